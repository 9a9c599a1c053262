using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.lists;

/// <summary>The sample grid page, driven by the program's own grid script through the Lua client.</summary>
public sealed class GridSamplePageTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    public GridSamplePageTests()
    {
        UIKit.ResetWithKernel();
        UILoopTitleGrid.m_uiRoot = null;
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        UIKit.ResetWithKernel();
        UILoopTitleGrid.m_uiRoot = null;
        _e.Dispose();
    }

    UIGridSample StartPage()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        MemoryLuaClient.Start(("Main", "function Main() require('sample.grids').show() end"), ("sample/grids", UIKit.ContentScript("sample/grids.lua")));
        _e.Step(80); // the first fill is paced one item a frame
        return UIGridSample.Current!.GetComponent<UIGridSample>()!;
    }

    static string Text(Transform item, string child) => item.Find(child)!.GetComponent<UILabel>()!.text;

    /// <summary>Every visible cell shows its entry's number, and a section's first cell (only) its title.</summary>
    static int AssertCellsBound(LuaUILoopTitleGrid grid)
    {
        var panel = grid.m_panel!;
        int visible = 0;
        foreach (var it in grid.m_items.SelectMany(l => l))
        {
            if (!it.gameObject.activeSelf || !panel.IsVisible(it.transform.position)) continue;
            visible++;
            var entry = grid.m_datas![it.m_index];
            Assert.Equal(entry?.ToString() ?? "", Text(it.transform, UIListSample.LabelName));
            bool first = it.lineIndex == 0 && grid.TryGetTitleData(it.gridIndex, out _);
            Assert.Equal(first ? "Section " + ((int)entry! / 100 + 1) : "", Text(it.transform, UIGridSample.TitleName));
        }
        return visible;
    }

    [Fact]
    public void A_flung_sample_grid_shows_every_visible_entry_and_section_title_and_the_chat_lines_fit_their_text()
    {
        var page = StartPage();
        var grid = page.grid!;
        Assert.Equal(1000, grid.m_datas!.Count); // sections of 100 fill their last lines of four
        int atStart = AssertCellsBound(grid);
        Assert.True(atStart >= 32, $"{atStart} cells show");

        // the grid view's centre is at (-320, -20) UI units: (-160, -10) pixels from the screen's centre
        var p = new ListKit.Pointer(_e);
        void Fling(float dy)
        {
            p.Press(-160, -10 - dy / 2);
            for (int i = 1; i <= 4; i++) p.MoveTo(-160, -10 - dy / 2 + dy * i / 4);
            p.Release();
            for (int f = 0; f < 60; f++)
            {
                _e.Step();
                if (f % 10 == 0) AssertCellsBound(grid);
            }
        }
        for (int n = 0; n < 10; n++) Fling(120);
        int deep = grid.m_lastDataIndex;
        Assert.True(deep > 20, $"flung down to line {deep}");
        Assert.True(AssertCellsBound(grid) >= 30);
        Fling(-120);
        Assert.True(grid.m_lastDataIndex < deep, "and back up");
        Assert.True(grid.m_items.Sum(l => l.Count) <= grid.m_maxArrangeNum * grid.maxPerLine);

        // a jump (whole cells, section gaps not counted) near the end of section 1 shows its last entries and the second title
        grid.MoveToIndex(84);
        _e.Step();
        var shown = grid.m_items.SelectMany(l => l).Where(i => i.gameObject.activeSelf && grid.m_panel!.IsVisible(i.transform.position)).ToList();
        Assert.Contains(shown, i => Text(i.transform, UIGridSample.TitleName) == "Section 2");
        Assert.Contains(shown, i => Text(i.transform, UIListSample.LabelName) == "99");
        AssertCellsBound(grid);

        var chat = page.chat!;
        var lines = chat.itemList.items!;
        Assert.Equal(14 + 3, lines.Count); // a 560-high view of lines of the template's 40
        foreach (var item in lines)
        {
            int h = 36 + 18 * (item.index % 3) + (item.index % 5 == 0 ? 26 : 0);
            Assert.Equal("chat line " + item.index + " of 200", Text(item.transform.Find(UIGridSample.BodyName)!, UIListSample.LabelName));
            Assert.Equal(h + UIGridSample.ChatSpace, item.widget!.height);
        }
        for (int i = 1; i < lines.Count; i++)
            Assert.Equal(lines[i - 1].transform.localPosition.Y - lines[i - 1].widget!.height, lines[i].transform.localPosition.Y, 2);
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed") || m.Contains("failed"));
    }
    [Fact]
    public void The_scripted_finger_drags_the_sample_grid_through_the_touch_events_and_hands_input_back_to_the_mouse()
    {
        var page = StartPage();
        var grid = page.grid!;
        var view = grid.m_scrollView!;
        float y0 = view.transform.localPosition.Y;
        // 100 pixels up on a 360-high screen of a 720-high design, less the touch's drag threshold of 40 pixels: 120
        // units, more than two lines
        Assert.True(UIScriptedPointer.DragBy(page.gridView, 0, 100, 10));
        Assert.True(UIScriptedPointer.busy);
        _e.Step(3);
        Assert.True(UICamera.processTouches);
        _e.Step(60);
        Assert.False(UIScriptedPointer.busy);
        Assert.False(UICamera.processTouches);
        Assert.True(view.transform.localPosition.Y - y0 > 110, $"moved {view.transform.localPosition.Y - y0}");
        Assert.True(grid.m_lastDataIndex >= 2, $"first line {grid.m_lastDataIndex}");
        AssertCellsBound(grid);

        Assert.False(UIScriptedPointer.DragBy(null, 0, 60, 10));
        Assert.False(UIScriptedPointer.busy);
    }
}
