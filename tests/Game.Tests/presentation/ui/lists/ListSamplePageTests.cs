/*
 * Opens the sample list page from Lua and checks its views on a running UI: the recycled loop list
 * under flings, the wrap list, the culled icon grid and strip, the circle and the width adjuster.
 * StartPage lays down the resources and the UI root before it starts the Lua client with the given
 * Main; the tests then step frames and read the page through UIListSample.Current. AssertBound is
 * the shared check of the loop list, used at rest, during flings and after a script error. The Lua
 * client and the UI kernel are reached through statics, so Dispose tears them down between tests.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.lists;

/// <summary>The sample list page, driven by the program's own list script through the Lua client.</summary>
public sealed class ListSamplePageTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    public ListSamplePageTests() => UIKit.ResetWithKernel();

    public void Dispose()
    {
        // The client goes first, while the UI and the engine its scripts may touch still exist.
        LuaClient.Instance?.Destroy();
        UIKit.ResetWithKernel();
        _e.Dispose();
    }

    MemoryLuaClient StartPage(string main)
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        return MemoryLuaClient.Start(("Main", main), ("sample/lists", UIKit.ContentScript("sample/lists.lua")));
    }

    /// <summary>
    /// Row 0 is 40 + 0 + 30 = 70 high, row 1 is 62 and row 14 is 40 + 44 + 30 = 114. This has to
    /// agree with the heights the page gives its rows, because AssertBound compares the two.
    /// </summary>
    static int RowHeight(int row) => 40 + 22 * (row % 3) + (row % 7 == 0 ? 30 : 0);

    /// <summary>Every visible row shows its own index, live rows are consecutive and edge to edge, and some row shows.</summary>
    static void AssertBound(UILoopScrollView loop)
    {
        var items = loop.itemsList!;
        Assert.NotEmpty(items);
        int visible = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            Assert.InRange(it.dataIndex, 0, loop.datasSize - 1);
            Assert.Same(loop.panel, it.widget!.panel);
            if (i > 0)
            {
                var prev = items[i - 1];
                Assert.Equal(prev.dataIndex + 1, it.dataIndex);
                float gap = prev.transform.localPosition.Y - it.transform.localPosition.Y;
                // Row positions are centres, so touching rows lie half of each height apart: rows
                // 0 and 1 are 70 / 2 + 62 / 2 = 66 units apart, plus gapDis.
                Assert.Equal(loop.gapDis + prev.widget!.height / 2f + it.widget!.height / 2f, gap, 2);
            }
            // Order and spacing must hold for rows outside the view as well; text and height are
            // compared with the index only for rows that show.
            if (!loop.IsVisible(it)) continue;
            visible++;
            Assert.Equal("chat line " + it.dataIndex, it.transform.Find(UIListSample.LabelName)!.GetComponent<UILabel>()!.text);
            Assert.Equal(RowHeight(it.dataIndex), it.widget!.height);
        }
        Assert.True(visible >= 5, $"{visible} rows show");
    }

    [Fact]
    public void A_flung_loop_list_of_a_thousand_mixed_rows_keeps_every_visible_row_bound_to_its_index()
    {
        StartPage("function Main() require('sample.lists').show() end");
        _e.Step(60);
        var page = UIListSample.Current!.GetComponent<UIListSample>()!;
        var loop = page.loop!;
        Assert.Equal(1000, loop.datasSize);
        AssertBound(loop);
        Assert.Equal(0, loop.firstItem!.dataIndex);

        // the loop view's centre is at (-440, -20) UI units: (-220, -10) pixels from the screen's centre
        var p = new ListKit.Pointer(_e);
        void Fling(float dy)
        {
            // With dy = 120 the press is at y = -70 and the four moves reach -40, -10, 20 and 50,
            // one a frame. The release follows straight after the last move, so the list coasts
            // on.
            p.Press(-220, -10 - dy / 2);
            for (int i = 1; i <= 4; i++) p.MoveTo(-220, -10 - dy / 2 + dy * i / 4);
            p.Release();
            for (int f = 0; f < 90; f++)
            {
                _e.Step();
                // Six checks in the 90 frames, at 0, 15, 30, 45, 60 and 75, catch a badly bound
                // row while the list is still moving.
                if (f % 15 == 0) AssertBound(loop);
            }
        }
        for (int n = 0; n < 12; n++) Fling(120);
        int deep = loop.firstItem!.dataIndex;
        Assert.True(deep > 30, $"flung down to row {deep}");
        Fling(-120);
        Assert.True(loop.firstItem!.dataIndex < deep, "and back up");
        AssertBound(loop);
        Assert.True(loop.itemLoop.Count <= UILoopScrollView.MaxIdleItems);
        // Script errors end up in the log and not as exceptions, so the log has to be searched for
        // them.
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed") || m.Contains("failed"));
    }

    [Fact]
    public void The_page_shows_the_wrap_list_at_row_28_and_culls_its_grids()
    {
        StartPage("function Main() require('sample.lists').show() end");
        _e.Step(10);
        var page = UIListSample.Current!.GetComponent<UIListSample>()!;
        var wrap = page.wrap!;
        var panel = wrap.transform.parent!.GetComponent<UIPanel>()!;
        Assert.Equal(400 - UIListSample.WrapRows * UIListSample.WrapPitch, panel.clipOffset.Y, 2);
        // the shown rows in order from the top: 23 to 30
        var shown = Enumerable.Range(0, wrap.transform.childCount).Select(i => wrap.transform.GetChild(i))
            .Where(t => t.gameObject.activeSelf && panel.IsVisible(t.GetComponent<UIWidget>()!))
            .OrderByDescending(t => t.localPosition.Y)
            .Select(t => t.Find(UIListSample.LabelName)!.GetComponent<UILabel>()!.text).ToArray();
        Assert.Equal(Enumerable.Range(23, 8).Select(r => "wrap row " + r), shown);

        var icons = page.grid!.transform;
        int on = Enumerable.Range(0, icons.childCount).Count(i => icons.GetChild(i).gameObject.activeSelf);
        // Culling switches icons off but removes none, so the child count stays whole while only
        // some are active.
        Assert.Equal(UIListSample.GridIcons, icons.childCount);
        Assert.InRange(on, 12 * 7, 12 * 9); // about 240 / 32 rows of 12 show
        var strip = page.strip!.transform;
        Assert.False(strip.GetChild(UIListSample.StripIcons - 1).gameObject.activeSelf);
        Assert.True(strip.GetChild(0).gameObject.activeSelf);
        Assert.Equal(8, page.circle!.childTrans.Count);
        Assert.Equal(110f, page.circle.childTrans[0].localPosition.Length(), 2);
        Assert.Equal(ScrollViewAutoAdjust.AdjustedWidth(640, 360, 480), page.adjust!.forge!.width);
    }

    [Fact]
    public void The_scripts_reach_the_list_views_and_a_failing_callback_is_logged_without_stopping_the_list()
    {
        // Poke's results are globals and not locals because the test reads them back by name from
        // the client's state. The callback raises its error before it counts, so row 1 is missing
        // from redrawn.
        var c = StartPage(@"
function Main()
  local lists = require('sample.lists')
  page = lists.show()
end
function Poke()
  local loop = page.loop
  direction = tostring(loop.arrangeDirection)
  first = loop.firstItem.dataIndex
  loop.itemOnUpdate = function(go, row) if row == 1 then error('bad row') end redrawn = (redrawn or 0) + 1 end
  loop:RefresScroll()
  loop:AddItem()
  size = loop.datasSize
  loop:DragFinish()
  local wrap = page.wrap
  wrap:ShowIndex(1)
  wrap:WrapContent_AfterSetPosition()
  realTop = wrap:GetRealIndexByItem(wrap.transform:GetChild(0))
  wrap:UpdateContent()
  local grid = page.grid
  grid.itemWidth = 24
  grid:RefreshClipPosition()
  grid:SetClipItemDeactive()
  touching = grid:IsEncirclement(grid:GetPanelOffset(grid.transform), grid:GetPanelOffset(grid.transform),
    grid:GetPanelOffset(grid.transform), grid:GetPanelOffset(grid.transform))
  grid.transform:GetChild(0).gameObject:SetActive(false) -- hidden by the screen while inside
  page.strip:WrapContent()
  local circle = page.circle
  circle.baseOnChildCnt = false
  circle.offsetAngle = 20
  circle:RefreshSort()
  offset = circle.offsetAngle
  page.adjust.width = 0
  page.adjust:Adjust()
  width = page.adjust.forge.width
end");
        _e.Step(20);
        c.State.GetFunction("Poke").Call();
        var s = c.State;
        Assert.StartsWith("Up_to_Down", (string)s["direction"]);
        Assert.Equal(0.0, s["first"]);
        Assert.True((double)s["redrawn"] >= 5);
        Assert.Equal(1001.0, s["size"]);
        Assert.Equal(0.0, s["realTop"]);
        Assert.Equal(true, s["touching"]);
        Assert.Equal(20.0, s["offset"]);
        Assert.Equal(1138.0, s["width"]); // 640 × 640 / 360 = 1137.8, rounded
        Assert.Single(_e.Log.Errors, m => m.Contains("redrawing row 1 failed") && m.Contains("bad row"));
        _e.Step(5);
        var page = UIListSample.Current!.GetComponent<UIListSample>()!;
        // The script's callback writes no text, so this passes only if the rows still stand for
        // the indexes they were drawn with before.
        AssertBound(page.loop!);
        // The script hid this icon while it was inside the view; five frames later the grid has
        // not shown it again, and its active flag is off as well.
        Assert.False(page.grid!.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(page.grid.m_itemActiveFlag[0]);
    }
}
