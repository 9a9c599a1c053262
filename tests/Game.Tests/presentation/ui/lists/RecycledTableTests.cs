/*
 * Exercises tables that show many rows through a few reused items: the bare item store, the loop
 * table, the chat table that fits each line to its content, and the pool size calculation.
 * TableKit sets up the view, the table and a switched-off template; LoopTable adds the component,
 * records its draws and fills it between two frames; ScrollBy then moves the view in small steps.
 * The tests compare item counts, live indexes and recorded draws, so an unneeded redraw fails them
 * as well.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.lists;

public sealed class RecycledTableTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    public void Dispose() => _e.Dispose();

    /// <summary>A one-column table (or a row of them) in a clipped view, and a template measured from its top edge.</summary>
    sealed class TableKit
    {
        public readonly UIPanel Panel;
        public readonly UIScrollView View;
        public readonly UITable Table;
        public readonly GameObject Template;

        public TableKit(float w, float h, int columns = 1, int itemW = 200, int itemH = 60, UIScrollView.Movement movement = UIScrollView.Movement.Vertical)
        {
            var root = ListKit.Root();
            (Panel, View) = ListKit.ScrollView(root, "view", w, h, movement);
            View.iOSDragEmulation = false;
            // The table's origin is the view's top-left corner and the template's pivot is
            // top-left too, so the first row starts at the edge with no half-size offset.
            var tableGo = ListKit.Child(View.gameObject, "table", -w / 2, h / 2);
            Table = tableGo.AddComponent<UITable>();
            Table.columns = columns;
            var t = ListKit.Widget(root, "row", itemW, itemH);
            t.pivot = UIWidget.Pivot.TopLeft;
            Template = t.gameObject;
            Template.SetActive(false);
        }
    }

    /// <summary>
    /// ToList takes the items at once; left lazy, each pass over the result would take further
    /// items from the store.
    /// </summary>
    static List<TableBaseItem> Made(TableItemList<TableBaseItem> list, int n) => Enumerable.Range(0, n).Select(_ => list.GetGridItem()).ToList();

    [Fact]
    public void The_item_store_hands_items_out_in_the_order_they_were_set_aside()
    {
        var k = new TableKit(300, 300);
        var list = new TableItemList<TableBaseItem>(new List<TableBaseItem>(), null) { panel = k.Panel, table = k.Table };
        var reported = new List<string>();
        // Set before the pool is made, so that it hears of all three items; a pool made for the
        // later request of nine would push the count above 3.
        list.findItemCallBack = go => reported.Add(go.name);
        list.CreateItemPool(k.Template, 3);
        var other = ListKit.Widget(k.Panel.gameObject, "other", 10, 10).gameObject;
        list.CreateItemPool(other, 9); // a second call keeps the first template and pool
        Assert.Same(k.Template, list.itemTemplate);
        Assert.Equal(3, reported.Count);

        list.items!.AddRange(Made(list, 3).OrderBy(i => i.ID));
        Assert.Equal(new[] { 0, 1, 2 }, list.items.Select(i => i.ID).OrderBy(i => i));
        list.StoreAllItem();
        // The list held IDs 0, 1, 2 and they come back as 2, 1, 0, so storing runs from the tail
        // of the list.
        Assert.Equal(new[] { 2, 1, 0 }, Made(list, 3).Select(i => i.ID));

        // set aside once more and sent to the pool: the highest ID comes back first, switched off
        var items = Made(list, 3);
        list.items.AddRange(items);
        foreach (var it in items) it.gameObject.SetActive(true);
        list.StoreAllItem();
        list.StoreQueuePoolItem();
        var top = list.GetGridItem();
        Assert.Equal(items.Max(i => i.ID), top.ID);
        Assert.False(top.gameObject.activeSelf);

        // two live items of one row: the later wins; not full, no refresh
        list.items.Clear();
        var a = list.GetGridItem();
        var b = list.GetGridItem();
        a.index = b.index = 4;
        list.items.AddRange(new[] { a, b });
        Assert.Same(b, list[4]);
        list.datasCount = 2;
        list.itemCount = 5;
        // Two rows cannot fill five items, so nothing is refreshed; nine rows can, and the refresh
        // goes through.
        Assert.False(list.RefreshTable());
        list.datasCount = 9;
        list.itemCount = 5;
        Assert.True(list.RefreshTable());
    }

    /// <summary>A loop table of <paramref name="rows"/> rows of mixed heights; the draws are recorded.</summary>
    (UILoopTableComponent table, List<int> drawn) LoopTable(TableKit k, int rows)
    {
        var c = k.View.gameObject.AddComponent<UILoopTableComponent>();
        c.scrollView = k.View;
        c.table = k.Table;
        c.itemTemplate = k.Template;
        var drawn = new List<int>();
        // Heights repeat as 40, 60, 80. The callback is set before RefreshView, or the first fill
        // would go unrecorded.
        c.OnItemUpdate = (go, index) =>
        {
            drawn.Add(index);
            go.GetComponent<UIWidget>()!.height = 40 + 20 * (index % 3);
        };
        _e.Step();
        c.RefreshView(rows);
        _e.Step();
        return (c, drawn);
    }

    /// <summary>
    /// The callers use steps of 30 units, less than the lowest row of 40, so no single step passes
    /// over a whole row.
    /// </summary>
    static void ScrollBy(UIScrollView view, float dy, int steps)
    {
        for (int i = 0; i < steps; i++) view.MoveRelative(new Vector3(0, dy, 0));
    }

    static void AssertStacked(UILoopTableComponent c)
    {
        var items = c.scrollItems!;
        for (int i = 1; i < items.Count; i++)
        {
            Assert.Equal(items[i - 1].index + 1, items[i].index);
            // Rows hang from their top edges, so the distance to the next row is the full height
            // of the upper one.
            Assert.Equal(items[i - 1].transform.localPosition.Y - items[i - 1].widget!.height, items[i].transform.localPosition.Y, 2);
        }
    }

    [Fact]
    public void A_loop_table_of_a_hundred_mixed_rows_keeps_eight_items_and_stops_at_row_92()
    {
        var k = new TableKit(300, 300);
        var (c, drawn) = LoopTable(k, 100);
        // Five rows of the template's 60 units fill the 300-unit view, and three spare items make
        // eight.
        Assert.Equal((5, 8), (c.poolCount, c.itemCount));
        Assert.Equal(Enumerable.Range(0, 8), drawn);
        AssertStacked(c);
        // 400 steps cover 12000 units against 5980 units of rows, so the list is pushed well past
        // its end. It stops at 100 - 8 = 92, with rows 92 to 99 live.
        ScrollBy(k.View, 30, 400);
        Assert.Equal(92, c.itemList!.lastIndex);
        Assert.Equal(99, c.maxIndex);
        AssertStacked(c);
        ScrollBy(k.View, -30, 400);
        Assert.Equal(0, c.itemList.lastIndex);
        Assert.Equal(8, c.scrollItems!.Count);

        // prepended rows: the same items show the same rows under new indexes, no redraw, and the origin moves up
        drawn.Clear();
        float before = c.lastPos.Y;
        var shown = c.scrollItems.Select(i => i.gameObject).ToList();
        c.FreshItemCount(110, true);
        Assert.Empty(drawn);
        Assert.Equal(shown, c.scrollItems.Select(i => i.gameObject));
        Assert.Equal(Enumerable.Range(10, 8), c.scrollItems.Select(i => i.index));
        Assert.Equal(before + UILoopTableComponent.PrependOffset, c.lastPos.Y, 2); // 420, whatever the rows
        Assert.Equal(10, c.itemList.lastIndex);

        c.FreshItemCount(115, false);
        Assert.Equal(8, c.itemCount);
        Assert.Empty(drawn);
    }

    [Fact]
    public void Deleting_a_row_in_each_of_the_three_cases()
    {
        // every row live: one item object goes back
        var few = new TableKit(300, 300);
        var (small, _) = LoopTable(few, 5);
        Assert.Equal(4, small.maxIndex);
        // Five rows are fewer than the eight items a long list gets, so each row has its own item
        // and a deleted row takes one along.
        small.DeleteItemView(1);
        Assert.Equal((4, 4, 3), (small.itemCount, small.listCount, small.maxIndex));
        Assert.Equal(4, small.scrollItems!.Count);

        // a long list whose last row is live: the item count stays, the last item moves to the front
        var end = new TableKit(300, 300);
        var (tail, drawn) = LoopTable(end, 20);
        ScrollBy(end.View, 30, 100);
        Assert.Equal(12, tail.itemList!.lastIndex);
        drawn.Clear();
        tail.DeleteItemView(15);
        Assert.Equal((8, 19, 11), (tail.itemCount, tail.listCount, tail.itemList.lastIndex));
        Assert.Equal(Enumerable.Range(11, 8), tail.scrollItems!.Select(i => i.index));
        // The live rows were 12 to 19. Row 11 is drawn by the item moved to the front, 15 to 18
        // now show what were rows 16 to 19, and 12 to 14 keep their content.
        Assert.Equal(new[] { 11, 15, 16, 17, 18 }, drawn);

        // the last row not live: only the items from that row on are drawn again
        var top = new TableKit(300, 300);
        var (head, drawnTop) = LoopTable(top, 20);
        drawnTop.Clear();
        head.DeleteItemView(5);
        Assert.Equal(new[] { 5, 6, 7 }, drawnTop);
        Assert.Equal((8, 19), (head.itemCount, head.listCount));
        AssertStacked(head);
    }

    [Theory]
    [InlineData(-6f, true, false)] // pulled beyond the start and sprung back within 8 units
    [InlineData(40f, false, true)]
    public void A_spring_end_reports_a_pull_down_or_a_pull_up(float restAt, bool down, bool up)
    {
        var k = new TableKit(300, 300);
        var (c, _) = LoopTable(k, 100);
        int downs = 0, ups = 0;
        c.OnPullDownFinish = () => downs++;
        c.OnPullUpFinish = () => ups++;
        // the toolkit's own spring (the drag release) clears the finish notification; the table hooks itself again
        SpringPanel.Begin(k.View.gameObject, new Vector3(0, c.startPosY + restAt, 0), 8f);
        k.View.onDragFinished?.Invoke();
        // 240 frames are four seconds, time for the spring to come to rest; a notice repeated on
        // later frames would show up as a count above 1.
        _e.Step(240);
        Assert.Equal((down ? 1 : 0, up ? 1 : 0), (downs, ups));
    }

    [Fact]
    public void The_builder_sizes_its_pool_to_the_view_and_the_chat_table_fits_each_line_to_its_content()
    {
        var wide = new TableKit(500, 100, columns: 0, itemW: 120, itemH: 80, movement: UIScrollView.Movement.Horizontal);
        // 500 / 120 = 4.17 is rounded up to 5, so a partly shown item is provided for. A template
        // without a widget has no size to divide by and gives 0.
        Assert.Equal(5, LumoEx.Init(wide.Table, wide.View, wide.Template));
        var bare = ListKit.Child(wide.Panel.gameObject, "bare");
        Assert.Equal(0, LumoEx.Init(wide.Table, wide.View, bare));

        var k = new TableKit(300, 300);
        var body = ListKit.Widget(k.Template, "body", 180, 76);
        body.pivot = UIWidget.Pivot.TopLeft;
        body.transform.localScale = new Vector3(1, 1.1f, 1); // 83.6 units of content
        var chat = k.View.gameObject.AddComponent<ChatTableComponent>();
        chat.scrollView = k.View;
        chat.table = k.Table;
        chat.itemTemplate = k.Template;
        chat.space = 10;
        var created = new List<GameObject>();
        var drawn = new List<(int count, int index)>();
        chat.OnItemCreate = go => created.Add(go);
        chat.OnItemUpdate = (count, index) =>
        {
            drawn.Add((count, index));
            // The callback gets only the row count and the index, so the item being drawn has to
            // be reachable through drawingItem.
            Assert.NotNull(chat.drawingItem);
        };
        _e.Step();
        chat.RefreshView(1);
        Assert.Equal(5 + 3, created.Count);
        Assert.Equal(new[] { (1, 0) }, drawn);
        var item = chat.itemList.items!.Single();
        // 76 × 1.1 = 83.6 units of content plus 10 of space make 93.6, and the height drops the
        // fraction.
        Assert.Equal(93, item.widget!.height);
        // A single row needs no recycling, so the clip move hook stays empty until 40 rows go in.
        Assert.Null(k.Panel.onClipMove);

        chat.RefreshView(40);
        Assert.Equal(8, chat.itemList.items!.Count);
        Assert.NotNull(k.Panel.onClipMove);
        chat.RefreshView(40);
        // one spring check per scroll view however often the view is rebuilt
        Assert.Single(k.View.onDragFinished!.GetInvocationList());
        Assert.Single(k.View.onMomentumMove!.GetInvocationList());
        Assert.Equal(8, created.Count);
    }
}
