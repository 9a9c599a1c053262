/*
 * Runs a recycling scroll list frame by frame on a test engine and checks which rows are bound,
 * where they stand and how many item objects exist. LoopKit builds the view, the item parent and
 * the template, and its initialise callback records each bound row in Bound and gives the item its
 * size. The tests step once after building, call Init with a row count, then step further frames
 * before they look, since the list is filled over frames. Clearing Bound between two actions
 * separates the binds of the later one.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.lists;

public sealed class UILoopScrollViewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every case has its own engine,
    /// which Dispose ends.
    /// </summary>
    readonly TestEngine _e = new(1f / 60f);

    public void Dispose() => _e.Dispose();

    /// <summary>A loop list in a 300 × 300 clipped view at the screen's centre, over a backdrop that forwards drags.</summary>
    sealed class LoopKit
    {
        public readonly UIPanel Panel;
        public readonly UIScrollView View;
        public readonly UILoopScrollView Loop;
        public readonly GameObject Items;
        /// <summary>
        /// Row numbers in the order they were bound, repeats included.
        /// </summary>
        public readonly List<int> Bound = new();

        /// <summary>
        /// sizeOf gives a row's length along the scroll axis: its height in a vertical list, its
        /// width in a horizontal one. The list gets all its settings here, before the first frame
        /// in which it could check them.
        /// </summary>
        public LoopKit(UILoopScrollView.ArrangeDirection dir, Func<int, int> sizeOf, float gap = 0f, Vector3 start = default)
        {
            var root = ListKit.Root();
            bool vertical = dir is UILoopScrollView.ArrangeDirection.Up_to_Down or UILoopScrollView.ArrangeDirection.Down_to_Up;
            (Panel, View) = ListKit.ScrollView(root, "view", 300, 300, vertical ? UIScrollView.Movement.Vertical : UIScrollView.Movement.Horizontal);
            // With the emulation on, a drag past the content's edge moves the view by less than
            // the pointer's travel, and the pull test expects the full distance.
            View.iOSDragEmulation = false;
            var backdrop = ListKit.Widget(View.gameObject, "backdrop", 300, 300);
            backdrop.gameObject.AddComponent<UIBoxCollider>().ResizeToWidget();
            backdrop.gameObject.AddComponent<UIDragScrollView>();
            Items = ListKit.Child(View.gameObject, "items");
            // Made under the root and not under Items, so the tests that count the children of
            // Items count list items alone.
            var template = ListKit.Widget(root, "row", 200, 50);
            Loop = View.gameObject.AddComponent<UILoopScrollView>();
            Loop.arrangeDirection = dir;
            Loop.itemTemplate = template.gameObject;
            Loop.scrollView = View;
            Loop.itemParent = Items;
            Loop.gapDis = gap;
            Loop.itemStartPos = start;
            // The size is set during binding because the rows are placed by their sizes: a row
            // that kept the template's 50 would put its neighbours elsewhere.
            Loop.onInitializeItem = (go, row) =>
            {
                Bound.Add(row);
                var w = go.GetComponent<UIWidget>()!;
                if (vertical) w.height = sizeOf(row);
                else w.width = sizeOf(row);
            };
        }

        /// <summary>
        /// Single throws when the row has no item or has two, so each lookup also checks that the
        /// row is live exactly once.
        /// </summary>
        public UILoopScrollViewItem Live(int row) => Loop.itemsList!.Single(i => i.dataIndex == row);
    }

    /// <summary>
    /// The distance is from centre to centre: half of row 0 (40), the gap (10) and half of row 1
    /// (20) make 70. The direction picks the axis and the sign.
    /// </summary>
    [Theory]
    [InlineData(UILoopScrollView.ArrangeDirection.Up_to_Down, 0f, -70f)]
    [InlineData(UILoopScrollView.ArrangeDirection.Down_to_Up, 0f, 70f)]
    [InlineData(UILoopScrollView.ArrangeDirection.Left_to_Right, 70f, 0f)]
    [InlineData(UILoopScrollView.ArrangeDirection.Right_to_Left, -70f, 0f)]
    public void Rows_follow_each_other_edge_to_edge_with_the_gap(UILoopScrollView.ArrangeDirection dir, float x, float y)
    {
        var k = new LoopKit(dir, row => row == 0 ? 80 : 40, gap: 10f);
        _e.Step();
        k.Loop.Init(2);
        _e.Step(3);
        Assert.Equal(new[] { 0, 1 }, k.Bound);
        Assert.Equal(Vector3.Zero, k.Live(0).transform.localPosition);
        Assert.Equal(new Vector3(x, y, 0), k.Live(1).transform.localPosition);
        // Relies on the order of the enum: both vertical directions stand at or after Up_to_Down,
        // both horizontal ones before it. The kit set the movement itself, so this checks that the
        // list left it in agreement.
        Assert.Equal(k.View.movement, dir >= UILoopScrollView.ArrangeDirection.Up_to_Down ? UIScrollView.Movement.Vertical : UIScrollView.Movement.Horizontal);
        Assert.False(k.Loop.itemTemplate!.activeSelf);
    }

    [Fact]
    public void An_empty_list_creates_nothing_and_missing_settings_are_logged()
    {
        var k = new LoopKit(UILoopScrollView.ArrangeDirection.Up_to_Down, _ => 50);
        // This list gets no template, view or parent, and must log that once over three frames.
        // The complete list k is never given Init, so it stays empty without logging this error.
        var bare = ListKit.Child(k.View.gameObject, "bare").AddComponent<UILoopScrollView>();
        _e.Step(3);
        Assert.Empty(k.Loop.itemsList!);
        Assert.Equal(0, k.Items.transform.childCount);
        Assert.Single(_e.Log.Errors, m => m.Contains("a property was not assigned"));
        // Even when asked for three rows, the list without settings must make no items and must
        // not throw.
        bare.Init(3);
        _e.Step();
        Assert.Empty(bare.itemsList!);
    }

    [Fact]
    public void Returned_items_wait_in_a_queue_of_five_and_the_rest_are_destroyed()
    {
        // The view reaches from 150 to -150, so a first row of height 20 centred at 140 has its
        // top on the upper edge.
        var k = new LoopKit(UILoopScrollView.ArrangeDirection.Up_to_Down, _ => 20, start: new Vector3(0, 140, 0));
        k.Loop.InitMinCount = 2;
        _e.Step();
        k.Loop.Init(100);
        _e.Step(30);
        int live = k.Loop.itemsList!.Count;
        Assert.Equal(17, live); // 15 rows fill the view, the 16th touches its edge, the 17th is the one beyond
        // Goes back to InitMinCount rows: of 17 items 2 stay live and 15 are returned, of which 5
        // wait in the queue and 10 are destroyed.
        k.Loop.RefresData();
        Assert.Equal(new[] { 0, 1 }, k.Loop.itemsList.Select(i => i.dataIndex));
        Assert.Same(k.Loop.itemsList[1], k.Loop.lastItem);
        Assert.Equal(UILoopScrollView.MaxIdleItems, k.Loop.itemLoop.Count);
        Assert.All(k.Loop.itemLoop, i => Assert.True(i.dataIndex == -1 && !i.gameObject.activeSelf));
        // Gives the destroyed objects a frame to leave the hierarchy before the children are
        // counted; 2 live and 5 idle ones remain.
        _e.Step();
        Assert.Equal(2 + UILoopScrollView.MaxIdleItems, k.Items.transform.childCount);
    }

    [Fact]
    public void A_list_emptied_and_filled_again_binds_and_places_every_row_as_the_first_time()
    {
        var k = new LoopKit(UILoopScrollView.ArrangeDirection.Up_to_Down, row => 20, start: new Vector3(0, 140, 0));
        k.Loop.InitMinCount = 2;
        _e.Step();
        for (int round = 0; round < 2; round++)
        {
            // Drops what the refresh at the end of the round before may have bound, so the list
            // holds the binds of this Init and its frames.
            k.Bound.Clear();
            k.Loop.Init(100);
            _e.Step(30);
            var items = k.Loop.itemsList!;
            Assert.Equal(Enumerable.Range(0, 17), items.Select(i => i.dataIndex));
            // the second time the two rows the refresh kept stay bound; only the rest are bound again
            int kept = round == 0 ? 0 : 2;
            // Distinct and Order leave open how often and in which order rows are bound; what
            // counts is that rows 0 to 16, or 2 to 16 in the second round, all were.
            Assert.Equal(Enumerable.Range(kept, 17 - kept), k.Bound.Distinct().Order());
            for (int row = 0; row < 17; row++) Assert.Equal(140f - 20f * row, k.Live(row).transform.localPosition.Y, 3);
            Assert.All(items, i => Assert.True(i.gameObject.activeSelf));
            Assert.Same(items[^1], k.Loop.lastItem);
            k.Loop.RefresData();
        }
        // the idle ones were taken again: no more than one list's worth of items was ever made
        _e.Step();
        Assert.Equal(2 + UILoopScrollView.MaxIdleItems, k.Items.transform.childCount);
    }

    [Fact]
    public void Adding_a_row_adds_an_item_while_there_is_room_else_every_live_row_moves_on_by_one()
    {
        // Rows of 100 centred at 100, 0 and -100 fill the view exactly, so a third row still finds
        // room. No step follows AddItem: the new row must be bound and placed within the call.
        var room = new LoopKit(UILoopScrollView.ArrangeDirection.Up_to_Down, _ => 100, start: new Vector3(0, 100, 0));
        _e.Step();
        room.Loop.Init(2);
        _e.Step(3);
        room.Bound.Clear();
        room.Loop.AddItem();
        Assert.Equal(new[] { 2 }, room.Bound);
        Assert.Equal(3, room.Loop.datasSize);
        Assert.Equal(-100f, room.Live(2).transform.localPosition.Y);

        // Five rows are live here: three fill the view, the fourth touches its edge and the fifth
        // lies beyond. With no room left, AddItem makes no sixth item but binds rows 1 to 5 to the
        // same five.
        var full = new LoopKit(UILoopScrollView.ArrangeDirection.Up_to_Down, _ => 100, start: new Vector3(0, 100, 0));
        _e.Step();
        full.Loop.Init(10);
        _e.Step(10);
        var fullItems = full.Loop.itemsList!;
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, fullItems.Select(i => i.dataIndex));
        full.Bound.Clear();
        full.Loop.AddItem();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, full.Bound);
        Assert.Equal(11, full.Loop.datasSize);
        Assert.Equal(5, fullItems.Count);
    }

    /// <summary>
    /// One unit on either side of the limit of 60.
    /// </summary>
    [Theory]
    [InlineData(61f, true)]
    [InlineData(59f, false)]
    public void Pulling_the_first_row_down_beyond_sixty_pauses_recycling_until_the_drag_ends(float pull, bool paused)
    {
        var k = new LoopKit(UILoopScrollView.ArrangeDirection.Up_to_Down, _ => 50, start: new Vector3(0, 125, 0));
        var p = new ListKit.Pointer(_e);
        _e.Step();
        k.Loop.Init(50);
        _e.Step(12);
        Assert.Equal(8, k.Loop.itemsList!.Count); // the 7th row touches the bottom edge, the 8th is the one beyond
        p.Press(0, 0);
        p.MoveTo(0, -10); // the drag threshold
        // The first 10 units are used up by the drag threshold, so the view itself moves by pull.
        // The move takes two frames, which is why 8 rows less one a frame leave 6 when recycling
        // stays on.
        p.MoveTo(0, -10 - pull, 2);
        Assert.True(k.View.isDragging);
        Assert.Equal(-pull, k.View.transform.localPosition.Y, 2);
        Assert.Equal(paused, k.Loop.isDisable);
        // with recycling on, the rows pushed out at the bottom are returned, one a frame
        Assert.Equal(paused ? 8 : 6, k.Loop.itemsList!.Count);
        p.Release();
        Assert.False(k.Loop.isDisable);
    }

    [Fact]
    public void Rows_outside_the_count_are_never_bound()
    {
        var k = new LoopKit(UILoopScrollView.ArrangeDirection.Up_to_Down, _ => 50, start: new Vector3(0, 125, 0));
        _e.Step();
        k.Loop.Init(20);
        _e.Step(12);
        // No step follows: the second Init must cut the live rows to the new count at once and
        // move lastItem back to row 2.
        k.Loop.Init(3);
        var items = k.Loop.itemsList!;
        Assert.Equal(new[] { 0, 1, 2 }, items.Select(i => i.dataIndex));
        Assert.Same(items[2], k.Loop.lastItem);
        k.Bound.Clear();
        // Asks directly for row 3 while the count is 3, so valid rows end at 2: the list must log
        // the request and not bind it. Peek leaves the item in the idle queue.
        k.Loop.AddToBack(k.Loop.lastItem!, k.Loop.itemLoop.Peek(), 3);
        k.Loop.datasSize = 2; // a script may shrink the count by hand
        k.Loop.RefresScroll();
        _e.Step(3);
        // Covers both steps above: row 3 was refused, and after the count shrank to 2 the refresh
        // left row 2 out as well.
        Assert.Equal(new[] { 0, 1 }, k.Bound);
        Assert.Contains(_e.Log.Errors, m => m.Contains("row 3 is outside 0..2"));
    }
}
