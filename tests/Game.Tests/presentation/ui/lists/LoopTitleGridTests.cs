/*
 * Checks a grid that shows a long list, flat or split into sections, through a few reused line
 * objects. Grid builds one in a clipped view, ScrollTo places it at an absolute distance, and Live
 * flattens the line objects so that a test can compare line, slot and entry with the data.
 * Sections are set apart by a gap when the padding is above zero, and by a title line when it is
 * zero. The last tests drive the Lua variant, whose items report each fill to the Notifier table
 * in Recorder. The static m_uiRoot is cleared around each test, so that no root carries over.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.lists;

public sealed class LoopTitleGridTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    public LoopTitleGridTests()
    {
        UIKit.ResetWithKernel();
        UILoopTitleGrid.m_uiRoot = null;
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        UIKit.ResetWithKernel();
        UILoopTitleGrid.m_uiRoot = null;
        // One test switches to a development build; without this its manifest could stay in force
        // for later tests.
        BuildManifestUtility.Clear();
        _e.Dispose();
    }

    /// <summary>A grid of 100-unit cells in a vertical view of the given height, filled at once.</summary>
    static T Grid<T>(float viewHeight, int perLine, int cacheNum = 3, float padding = 0f) where T : UILoopTitleGrid
    {
        var root = ListKit.Root();
        var (_, view) = ListKit.ScrollView(root, "view", 400, viewHeight, UIScrollView.Movement.Vertical);
        var template = ListKit.Widget(root, "cell", 100, 100);
        // the first line's top at the view's top, so that the toolkit's bounds check leaves jumps where they land
        var grid = ListKit.Child(view.gameObject, "grid", 0, viewHeight / 2 - 50).AddComponent<T>();
        grid.itemTemplate = template.gameObject;
        grid.maxPerLine = perLine;
        grid.cellWidth = grid.cellHeight = 100;
        grid.m_cacheNum = cacheNum;
        grid.m_splitePadding = padding;
        grid.asyncLoad = false;
        return grid;
    }

    /// <summary>
    /// Scrolls to an absolute distance from the panel's start by moving only the difference: at
    /// 250, a target of 120 moves the view by -130.
    /// </summary>
    static void ScrollTo(UILoopTitleGrid grid, float distance)
    {
        var view = grid.m_scrollView!;
        float now = view.transform.localPosition.Y - grid.m_panelInitPos.Y;
        view.MoveRelative(new Vector3(0, distance - now, 0));
    }

    static IEnumerable<LoopGridBaseItem> Live(UILoopTitleGrid grid) => grid.m_items.SelectMany(l => l);

    [Theory]
    [InlineData(new[] { 100f }, 1, "3,4,5")]
    [InlineData(new[] { 250f }, 2, "6,4,5")] // the last line refills slot 0 only: slots 1 and 2 have no entry
    [InlineData(new[] { 250f, 0f }, 0, "0,1,2")]
    [InlineData(new[] { 250f, 120f }, 1, "0,1,2")] // a backward move keeps one line object before the first visible line
    [InlineData(new[] { -50f }, 0, "0,1,2")] // pulled beyond its start: nothing moves
    public void A_scroll_carries_the_line_object_onto_the_data_line_in_view(float[] script, int first, string slots)
    {
        var grid = Grid<UILoopTitleGrid>(100, 3, cacheNum: 0);
        _e.Step();
        grid.CreateScrollView(Enumerable.Range(0, 7).Cast<object?>().ToList(), typeof(LoopGridBaseItem));
        // Seven entries at three a line make three data lines, and a 100-unit view with no spare
        // lines gets a single line object, so the slots show exactly where that object went.
        Assert.Equal((3, 1), (grid.m_dataArrangeNum, grid.m_maxArrangeNum));
        foreach (float d in script) ScrollTo(grid, d);
        Assert.Equal(first, grid.m_lastDataIndex);
        Assert.Equal(slots, string.Join(",", grid.m_items[0].Select(i => i.m_index)));
        var last = grid.m_items[0][0];
        Assert.Equal(new Vector3(0, -100 * last.gridIndex, 0), last.transform.localPosition);
    }

    [Theory]
    [InlineData(10f, 0)]
    [InlineData(120f, 1)] // before the second mark only the first gap counts
    [InlineData(339f, 3)] // (339 − 20) / 100
    [InlineData(340f, 3)] // (340 − 40) / 100: the second mark's distance is 3 × 100 + 20 × 2
    [InlineData(445f, 4)]
    public void Section_gaps_are_taken_off_the_scroll_distance(float distance, int line)
    {
        var grid = Grid<UILoopTitleGrid>(300, 3, padding: 20);
        _e.Step();
        var sections = new OrderedDictionary<int, List<int>> { [1] = Enumerable.Range(0, 9).ToList(), [2] = Enumerable.Range(9, 30).ToList() };
        grid.CreateScrollView((System.Collections.IDictionary)sections, typeof(LoopGridBaseItem));
        Assert.Equal(new[] { 20f, 340f }, grid.m_spDistList);
        Assert.Equal(line, grid.CalDistance(-distance));
        Assert.Equal(40f, grid.GetSpliteSpaceByIndex(5));
        Assert.True(grid.TryGetNextTitleData(0, out int next) && next == 3);
        // With no later section the call returns false and still leaves 3 in next.
        Assert.False(grid.TryGetNextTitleData(3, out next));
        Assert.Equal(3, next);
        Assert.Equal((1, 2), (grid.GetTitleIndex(3), grid.GetTitleIndex(4)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Random_scrolling_keeps_few_items_alive_and_every_visible_cell_bound_to_its_entry(float padding)
    {
        var grid = Grid<UILoopTitleGrid>(300, 4, padding: padding);
        _e.Step();
        var sections = new OrderedDictionary<int, List<int>>();
        // 97 entries at four a line leave one for the last line (24 × 4 + 1), so each section ends
        // with three empty slots.
        for (int k = 0; k < 10; k++) sections[k] = Enumerable.Range(k * 100, 97).ToList();
        var flat = grid.CreateScrollView((System.Collections.IDictionary)sections, typeof(LoopGridBaseItem));
        var rnd = new System.Random(7);
        float at = 0, end = grid.m_maxDistance;
        for (int step = 0; step < 300; step++)
        {
            // The fixed seed repeats the same walk on each run. A step is -0.8 to 1.2 times 160,
            // so the walk drifts downwards; each 25th step uses 2000 instead and can go 2400 units
            // at once, far enough to leave the live lines behind.
            at = Math.Clamp(at + (float)(rnd.NextDouble() * 2 - 0.8) * (step % 25 == 0 ? 2000 : 160), 0, end);
            ScrollTo(grid, at);
            var live = Live(grid).ToList();
            Assert.True(live.Count <= grid.m_maxArrangeNum * grid.maxPerLine);
            var lines = grid.m_items.Select(l => l[0].gridIndex).ToList();
            Assert.Equal(Enumerable.Range(lines[0], lines.Count), lines);
            Assert.InRange(grid.m_lastDataIndex, lines[0], lines[^1]);
            Assert.True(lines[^1] >= Math.Min(grid.m_dataArrangeNum - 1, grid.m_lastDataIndex + grid.m_fillCount - 1), $"step {step}: lines {lines[0]}..{lines[^1]} from {grid.m_lastDataIndex}");
            // Slots past the end of the data have no entry and can keep an old index, as in the
            // 6,4,5 case above, so they are left out.
            foreach (var it in live.Where(i => i.gridIndex * 4 + i.lineIndex < flat.Count))
            {
                Assert.Equal(it.gridIndex * 4 + it.lineIndex, it.m_index);
                Assert.Equal(-grid.GetSpliteSpaceByIndex(it.gridIndex) - 100 * it.gridIndex, it.transform.localPosition.Y);
                Assert.Equal(flat[it.m_index] != null || it.m_titleData != null, it.gameObject.activeSelf);
            }
        }
    }

    [Fact]
    public void Jumps_arrows_refresh_and_an_empty_or_missing_list()
    {
        // a development build: the missing list is also logged
        _e.Manifest("{\"IsReleaseVer\":false}");
        var grid = Grid<UILoopTitleGrid>(300, 2);
        var up = ListKit.Child(grid.gameObject, "up");
        var down = ListKit.Child(grid.gameObject, "down");
        grid.upArrow = up;
        grid.downArrow = down;
        _e.Step();
        var list = Enumerable.Range(0, 40).Cast<object?>().ToList();
        grid.CreateScrollView(list, typeof(LoopGridBaseItem));
        Assert.False(up.activeSelf);
        Assert.True(down.activeSelf);
        grid.MoveToIndex(9); // a 0-based entry: line 9 / 2 = 4
        Assert.Equal(4, grid.m_lastDataIndex);
        Assert.True(up.activeSelf);
        grid.MoveRelative(100); // beyond the end: the last page, and the view rests on it
        Assert.Equal(grid.m_dataArrangeNum - grid.m_fillCount, grid.m_lastDataIndex);
        Assert.Equal(grid.m_panelInitPos.Y + 1700, grid.m_scrollView!.transform.localPosition.Y, 2);
        Assert.False(down.activeSelf);
        grid.UpArrowClick();
        Assert.Equal(16, grid.m_lastDataIndex);

        // The list is shortened in place and RefreshData takes no argument, so the grid must still
        // be reading the list it was given. Thirty entries leave 15 lines, and the view is pulled
        // back to the new last page.
        list.RemoveRange(30, 10);
        grid.RefreshData();
        Assert.All(Live(grid), i => Assert.True(i.m_index < 30));
        Assert.Equal(15 - grid.m_fillCount, grid.m_lastDataIndex);

        grid.CreateScrollView(new List<object?>(), typeof(LoopGridBaseItem));
        Assert.Empty(Live(grid));
        Assert.False(down.activeSelf);
        // a development build reports the missing list
        _e.Manifest("{\"IsReleaseVer\":false}");
        // The cast picks the list overload; a bare null would fit the dictionary one too.
        grid.CreateScrollView((List<object?>?)null, typeof(LoopGridBaseItem));
        Assert.Empty(Live(grid));
        Assert.Contains(_e.Log.Errors, m => m.Contains("绑定数据不能为空"));
    }

    [Fact]
    public void The_first_fill_is_paced_one_item_a_frame_and_stops_with_its_grid_and_needs_a_ui_root()
    {
        var grid = Grid<UILoopTitleGrid>(300, 2);
        grid.asyncLoad = true;
        _e.Step();
        grid.CreateScrollView(Enumerable.Range(0, 40).Cast<object?>().ToList(), typeof(LoopGridBaseItem));
        // One item is made in the call itself and one in each frame after it, hence four after
        // three frames.
        Assert.Single(Live(grid));
        Assert.False(grid.m_scrollViewDrag!.gameObject.activeSelf);
        _e.Step(3);
        Assert.Equal(4, Live(grid).Count());
        // Destroyed in the middle of its fill: pacing that ran on would touch dead objects, and
        // the log would show an exception.
        Engine.Object.Destroy(grid.gameObject);
        _e.Step(20);
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Exception"));

        // a later grid paces nothing after its first fill completed
        var second = Grid<UILoopTitleGrid>(300, 2);
        second.asyncLoad = true;
        _e.Step();
        second.CreateScrollView(Enumerable.Range(0, 6).Cast<object?>().ToList(), typeof(LoopGridBaseItem));
        _e.Step(10);
        Assert.True(second.m_isNotNeedAsync);
        second.CreateScrollView(Enumerable.Range(0, 6).Cast<object?>().ToList(), typeof(LoopGridBaseItem));
        Assert.Equal(6, Live(second).Count());

        // no UI root shown: logged, nothing bound
        foreach (var r in UIRoot.list.ToList()) r.gameObject.SetActive(false);
        UILoopTitleGrid.m_uiRoot = null;
        var orphan = ListKit.Child(second.transform.parent!.gameObject, "orphan").AddComponent<UILoopTitleGrid>();
        orphan.CreateScrollView(new List<object?> { 1 }, typeof(LoopGridBaseItem));
        Assert.Null(orphan.m_datas);
        Assert.Contains(_e.Log.Errors, m => m.Contains("a UI root that is not hidden must exist"));
    }

    /// <summary>
    /// The script side of a fill. An entry is recorded as value:key only after the failure switch,
    /// so a failing one leaves no trace in fills. Rebuild empties fills before it touches the grid,
    /// so whatever the list holds afterwards was drawn by the rebuild.
    /// </summary>
    const string Recorder = @"
Notifier = { dispatchCmdForCSharp = function(cmd, go, value, key)
  if cmd ~= 'MSG_LOOP_GRID_LUA_ITEM_FILLITEM' then return end
  if value == 71 and failOn71 then error('bad entry') end
  fills[#fills + 1] = value .. ':' .. key
end }
fills = {}
function Build(grid, keys, values)
  for i = 1, #keys do grid:AddDicDataByKey(keys[i], values[i]) end
  grid:CreateScrollDicView()
end
function Rebuild(grid)
  fills = {}
  grid:Clear()
  grid:CreateScrollDicView()
end";

    static string Fills(NLua.Lua s) => (string)s.DoString("return table.concat(fills, ' ')")[0];

    [Theory]
    [InlineData(2, 40f, "70:7 71:-1 30:3 -1:-1")] // gap mode: the first value carries the key, fillers are empty
    [InlineData(2, 0f, "7:7 -1:-1 70:-1 71:-1 3:3 -1:-1 30:-1 -1:-1")] // title lines
    [InlineData(1, 0f, "7:-1 70:7 71:-1 3:-1 30:3")] // one a line: the mark falls on the line after the title
    public void Script_items_report_object_value_and_section_key_for_keys_7_3_7(int perLine, float padding, string expected)
    {
        var grid = Grid<LuaUILoopTitleGrid>(1000, perLine, padding: padding);
        _e.InstallResources();
        var c = MemoryLuaClient.Start(("Main", Recorder));
        _e.Step();
        var s = c.State;
        s.DoString("keys = {7, 3, 7} values = {70, 30, 71}");
        s.GetFunction("Build").Call(grid, s["keys"], s["values"]);
        Assert.Equal(expected, Fills(s));
        Assert.Equal(2, grid.mDicData!.Count);
        // Key 7 comes twice but opens one section, and the sections keep the order in which they
        // were first added, not key order.
        Assert.Equal(new[] { 7, 3 }, grid.mDicData.Keys);

        s.GetFunction("Rebuild").Call(grid);
        Assert.Empty(Live(grid));
        Assert.Equal("", Fills(s));
    }

    [Fact]
    public void A_failing_script_draw_is_logged_and_the_grid_stays_bound()
    {
        var grid = Grid<LuaUILoopTitleGrid>(1000, 2, padding: 40);
        _e.InstallResources();
        var c = MemoryLuaClient.Start(("Main", Recorder));
        _e.Step();
        var s = c.State;
        s.DoString("keys = {7, 3, 7} values = {70, 30, 71} failOn71 = true");
        s.GetFunction("Build").Call(grid, s["keys"], s["values"]);
        Assert.Equal("70:7 30:3 -1:-1", Fills(s));
        Assert.Contains(_e.Log.Errors, m => m.Contains("bad entry"));
        // The error costs only the record of entry 71: its item is still bound to index 1, and the
        // entries after it are filled.
        Assert.Equal(new[] { 0, 1, 2, 3 }, Live(grid).Select(i => i.m_index));
        // before any section was added the grid binds empty
        var empty = Grid<LuaUILoopTitleGrid>(300, 2);
        empty.CreateScrollDicView();
        Assert.Empty(Live(empty));
        Assert.Empty(empty.m_datas!);
    }
}
