/*
 * Checks where UIGrid and UITable put their children. Each test hangs quads under a plain
 * container, adds the layout component, and compares the children's local positions as one string
 * built by Positions. Most cases call Reposition directly; the sorting test leaves the work to the
 * engine's step, to cover the layout at the start and the one asked for through repositionNow.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Has no widget of its own, so the children are all there is to lay out; the layer is the one
    /// Add passes on to them.
    /// </summary>
    static GameObject Container(UIKit kit, string name)
    {
        var go = new GameObject(name) { layer = UIKit.UILayer };
        go.transform.SetParent(kit.Root.transform, false);
        return go;
    }

    /// <summary>
    /// Lists children in the order they were added, not the order they were laid out, so a sorted
    /// grid shows in the coordinates: "c(200,0) a(0,0)" means a came first.
    /// </summary>
    static string Positions(Transform parent, bool activeOnly = true)
    {
        var parts = new List<string>();
        for (int i = 0; i < parent.childCount; i++)
        {
            var t = parent.GetChild(i);
            if (activeOnly && !t.gameObject.activeSelf) continue;
            // + 0f turns a negative zero into zero
            parts.Add($"{t.name}({t.localPosition.X + 0f:0.#},{t.localPosition.Y + 0f:0.#})");
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void A_grid_lays_cells_out_by_arrangement_line_length_pivot_and_sorting()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        // Cells are 100 by 50. With two per line, the third child, d, starts the second row, or
        // the second column when Vertical. The Center pivot shifts the block of 2 by 3 cells by
        // half its spread, (-50, 50). A line length of 0 puts everything on one line.
        var cases = new (UIGrid.Arrangement arr, int perLine, UIWidget.Pivot pivot, UIGrid.Sorting sort, string expected)[]
        {
            (UIGrid.Arrangement.Horizontal, 2, UIWidget.Pivot.TopLeft, UIGrid.Sorting.None, "c(0,0) a(100,0) d(0,-50) b(100,-50) e(0,-100)"),
            (UIGrid.Arrangement.Vertical, 2, UIWidget.Pivot.TopLeft, UIGrid.Sorting.None, "c(0,0) a(0,-50) d(100,0) b(100,-50) e(200,0)"),
            (UIGrid.Arrangement.Horizontal, 2, UIWidget.Pivot.Center, UIGrid.Sorting.None, "c(-50,50) a(50,50) d(-50,0) b(50,0) e(-50,-50)"),
            (UIGrid.Arrangement.Horizontal, 0, UIWidget.Pivot.TopLeft, UIGrid.Sorting.Alphabetic, "c(200,0) a(0,0) d(300,0) b(100,0) e(400,0)"),
        };
        foreach (var (arr, perLine, pivot, sort, expected) in cases)
        {
            var go = Container(kit, "grid");
            foreach (var n in new[] { "c", "a", "d", "b", "e" }) UIKit.Add<QuadWidget>(go, n, w: 90, h: 40);
            var grid = go.AddComponent<UIGrid>();
            grid.arrangement = arr;
            grid.maxPerLine = perLine;
            grid.cellWidth = 100;
            grid.cellHeight = 50;
            grid.pivot = pivot;
            grid.sorting = sort;
            grid.Reposition();
            Assert.Equal(expected, Positions(go.transform));
            Object.Destroy(go);
        }
        e.Step();
    }

    [Fact]
    public void A_grid_sorts_by_place_leaves_inactive_children_out_and_repositions_on_request()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var go = Container(kit, "grid");
        // scattered: the vertical order is top to bottom, then left to right
        var spots = new (string name, float x, float y)[] { ("low", 0, -300), ("right", 500, 10), ("left", -500, 10), ("hidden", 0, 400) };
        foreach (var (n, x, y) in spots) UIKit.Add<QuadWidget>(go, n, x: x, y: y);
        // At y 400 it would sort first, so its absence from the list and from the places shows
        // that it is left out.
        go.transform.Find("hidden")!.gameObject.SetActive(false);
        var grid = go.AddComponent<UIGrid>();
        grid.sorting = UIGrid.Sorting.Vertical;
        grid.hideInactive = true;
        grid.cellWidth = 100;
        int repositioned = 0;
        grid.onReposition = () => repositioned++;
        // Already sorted before any layout: left and right share y 10, so x decides between them,
        // and low comes last.
        Assert.Equal(new[] { "left", "right", "low" }, grid.GetChildList().Select(t => t.name));
        e.Step(); // the start lays out once and the grid goes to sleep
        Assert.Equal("low(200,0) right(100,0) left(0,0)", Positions(go.transform));
        Assert.Equal(1, repositioned);
        Assert.False(grid.enabled);

        go.transform.Find("hidden")!.gameObject.SetActive(true);
        // Wakes the sleeping grid; the layout itself happens in the next step.
        grid.repositionNow = true;
        Assert.True(grid.enabled);
        e.Step();
        Assert.Equal(2, repositioned);
        // The sort reads the places left by the last layout: hidden is still at y 400 and goes
        // first, the others share y 0 and keep their order by x.
        Assert.Equal("low(300,0) right(200,0) left(100,0) hidden(0,0)", Positions(go.transform));
    }

    [Fact]
    public void A_table_places_cells_of_different_sizes_by_columns_padding_and_direction()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        // Padding of 5 goes on every side, and the places are cell centres. In two columns the
        // first is 100 + 10 wide, so B is at 110 + 5 + 30 = 145, and C lies below a row of 60, at
        // -(60 + 5 + 20) = -85. Upwards the row spans 0 to 60 and cells still align at its top: B
        // is at 60 - 5 - 15 = 40.
        var cases = new (int columns, UITable.Direction dir, string expected)[]
        {
            (2, UITable.Direction.Down, "A(55,-30) B(145,-20) C(45,-85)"),
            (0, UITable.Direction.Up, "A(55,30) B(145,40) C(225,35)"),
        };
        foreach (var (columns, dir, expected) in cases)
        {
            var go = Container(kit, "table");
            UIKit.Add<QuadWidget>(go, "A", w: 100, h: 50);
            UIKit.Add<QuadWidget>(go, "B", w: 60, h: 30);
            UIKit.Add<QuadWidget>(go, "C", w: 80, h: 40);
            // Larger than all the others, so it would widen its column and row if the inactive
            // child were counted.
            var off = UIKit.Add<QuadWidget>(go, "off", w: 500, h: 500);
            off.gameObject.SetActive(false);
            var table = go.AddComponent<UITable>();
            table.columns = columns;
            table.direction = dir;
            table.padding = new Vector2(5, 5);
            table.Reposition();
            Assert.Equal(expected, Positions(go.transform));
            Assert.Equal(3, table.GetChildList().Count);
            Object.Destroy(go);
        }
        e.Step();
    }
}
