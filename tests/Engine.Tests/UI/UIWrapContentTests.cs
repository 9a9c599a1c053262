/*
 * Checks two recycling lists, UIWrapContent and UIWrapContent2, which reuse a few child items to
 * show many rows inside a clipped scroll view. WrapKit builds the view, the children and the list
 * component, and records each binding callback in Bound. The first e.Step() starts the list; after
 * it the tests scroll with MoveRelative or ShowIndex and read item positions, bindings and the
 * panel's clip offset. Rows down a vertical list have real indices 0, -1, -2 and so on, so
 * minIndex is the last row; a horizontal list counts upwards to maxIndex.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UIWrapContentTests
{
    /// <summary>A vertical scroll view, 400 high, with a list of <paramref name="items"/> children at pitch 100.</summary>
    sealed class WrapKit<T> where T : MonoBehaviour
    {
        public readonly UIPanel Panel;
        public readonly UIScrollView View;
        public readonly GameObject List;
        public readonly T Wrap;
        /// <summary>
        /// Bindings in the order they arrive: item name, index among the children, and real row
        /// index. Tests clear it after the first frame to see only what a scroll causes.
        /// </summary>
        public readonly List<(string item, int wrap, int real)> Bound = new();

        /// <summary>
        /// The list is set up completely before any frame runs, because the first step is when it
        /// lays out and binds its items. For a horizontal list, height is the length of the window
        /// along x.
        /// </summary>
        public WrapKit(int items, int minIndex = 0, int maxIndex = 0, int height = 400, bool horizontal = false, int itemSize = 100, float listY = 0f)
        {
            var kit = new UIKit(360);
            var go = new GameObject("view") { layer = UIKit.UILayer };
            go.transform.SetParent(kit.Root.transform, false);
            Panel = go.AddComponent<UIPanel>();
            Panel.clipping = UIDrawCall.Clipping.SoftClip;
            // The region is centre and size, so a height of 400 reaches from 200 above the view's
            // origin to 200 below it.
            Panel.baseClipRegion = horizontal ? new Vector4(0, 0, height, 200) : new Vector4(0, 0, 200, height);
            View = go.AddComponent<UIScrollView>();
            View.movement = horizontal ? UIScrollView.Movement.Horizontal : UIScrollView.Movement.Vertical;
            List = new GameObject("list") { layer = UIKit.UILayer };
            List.transform.SetParent(go.transform, false);
            List.transform.localPosition = new Vector3(0, listY, 0);
            // items a pitch apart (100 where the pitch is refused)
            int pitch = itemSize > 0 ? itemSize : 100;
            for (int i = 0; i < items; i++)
                UIKit.Add<QuadWidget>(List, "item" + i, w: 180, h: pitch - 10, x: horizontal ? i * pitch : 0, y: horizontal ? 0 : -i * pitch);
            Wrap = List.AddComponent<T>();
            ((UIWrapListBase)(object)Wrap).itemSize = itemSize;
            // Each list type declares its own limits and callback, so they are set per type, while
            // itemSize comes from the shared base.
            switch (Wrap)
            {
                case UIWrapContent w:
                    w.minIndex = minIndex;
                    w.maxIndex = maxIndex;
                    w.onInitializeItem = (g, wi, ri) => Bound.Add((g.name, wi, ri));
                    break;
                case UIWrapContent2 w2:
                    w2.minIndex = minIndex;
                    w2.maxIndex = maxIndex;
                    w2.onInitializeItem = (g, wi, ri) => Bound.Add((g.name, wi, ri));
                    break;
            }
        }

        public float ItemY(int i) => List.transform.Find("item" + i)!.localPosition.Y;
    }

    [Fact]
    public void Start_lays_items_out_down_the_axis_and_binds_each_to_its_row()
    {
        using var e = new TestEngine();
        var k = new WrapKit<UIWrapContent>(5, minIndex: -20);
        int finished = 0;
        k.Wrap.onInitFinish = () => finished++;
        e.Step();
        // Item i lies at -100 * i, and dividing by the pitch gives the real index -i.
        Assert.Equal(new[] { ("item0", 0, 0), ("item1", 1, -1), ("item2", 2, -2), ("item3", 3, -3), ("item4", 4, -4) }, k.Bound);
        Assert.Equal(1, finished);
        Assert.Equal(-400f, k.ItemY(4));
        // The list hooks itself to the panel's clip movement, which is how scrolling reaches it
        // without a frame in between.
        Assert.Same(k.Panel.onClipMove!.Target, k.Wrap);
    }

    /// <summary>
    /// Five items of pitch 100 make a span of 500, and an item wraps once it is more than half of
    /// that, 250, from the window's centre. At 260 item0 would move to -500, which is row -5:
    /// allowed with a minimum of -20, refused with -4.
    /// </summary>
    [Fact]
    public void An_item_beyond_the_window_wraps_by_one_span_when_its_new_row_is_in_range_else_the_view_restricts()
    {
        var cases = new (int minIndex, float expectedY, bool restrict)[]
        {
            (-20, -500f, false), // moved down by 500, bound to row -5
            (-4, 0f, true),      // row -5 is out of range: the item stays and the view keeps the content in
        };
        foreach (var (minIndex, expectedY, restrict) in cases)
        {
            using var e = new TestEngine();
            var k = new WrapKit<UIWrapContent>(5, minIndex: minIndex);
            e.Step();
            k.Bound.Clear();
            k.View.MoveRelative(new Vector3(0, 260, 0)); // the window's centre is now 260 below item0: d = 260
            Assert.Equal(expectedY, k.ItemY(0));
            Assert.Equal(restrict, k.View.restrictWithinPanel);
            if (!restrict) Assert.Equal(new[] { ("item0", 0, -5) }, k.Bound);
            else Assert.Empty(k.Bound);
            // The content height counts the rows in the range, not the items: a minimum of -20
            // gives 21 rows and 2100.
            Assert.Equal(100f * (Math.Abs(minIndex) + 1), k.View.realContentHeight);
        }
    }

    [Fact]
    public void Culling_keeps_items_on_up_to_one_pitch_past_the_window()
    {
        using var e = new TestEngine();
        // the window runs from 200 above the list's origin to 200 below it; items 60 apart
        var k = new WrapKit<UIWrapContent>(10, minIndex: -29, itemSize: 60);
        // The window reaches 200 down and one pitch adds 60, so the limit for staying on is 260.
        e.Step();
        k.Wrap.WrapContent();
        // item 4 (240 down) is past the window's edge but within a pitch: on; item 5 (300 down) is further: off
        Assert.Equal(new[] { true, true, true, true, true, false }, Enumerable.Range(0, 6).Select(i => k.List.transform.Find("item" + i)!.gameObject.activeSelf));
    }

    [Fact]
    public void A_single_item_is_only_bound_again_and_never_culled()
    {
        using var e = new TestEngine();
        var k = new WrapKit<UIWrapContent>(1, minIndex: -20);
        e.Step();
        k.Bound.Clear();
        // The distance is far beyond any span, yet the one item keeps its place and row; each move
        // only binds it again.
        k.View.MoveRelative(new Vector3(0, 2000, 0));
        k.View.MoveRelative(new Vector3(0, 10, 0));
        Assert.Equal(new[] { ("item0", 0, 0), ("item0", 0, 0) }, k.Bound);
        Assert.True(k.List.transform.GetChild(0).gameObject.activeSelf);
    }

    /// <summary>
    /// Both limits are zero here, which leaves the rows unbounded. From 1260 down, item0 has to
    /// come within 250 of the centre: -500 and -1000 are still too far (760 and 260), -1500 is 240
    /// away, so three spans are needed.
    /// </summary>
    [Fact]
    public void The_lean_list_catches_up_over_several_spans_in_one_pass()
    {
        using var e = new TestEngine();
        var lean = new WrapKit<UIWrapContent2>(5);
        e.Step();
        lean.View.MoveRelative(new Vector3(0, 1260, 0));
        Assert.Equal(-1500f, lean.ItemY(0));

        using var e2 = new TestEngine();
        var plain = new WrapKit<UIWrapContent>(5);
        e2.Step();
        plain.View.MoveRelative(new Vector3(0, 1260, 0));
        Assert.Equal(-500f, plain.ItemY(0)); // one span per pass
        // This call repeats the wrapping until the items have caught up, where a plain scroll
        // moves an item by a single span.
        plain.Wrap.WrapContent_AfterSetPosition();
        Assert.Equal(-1500f, plain.ItemY(0));
    }

    [Fact]
    public void Show_index_scrolls_a_row_to_the_top_or_shows_the_last_page_keeping_content_and_clip_in_step()
    {
        using var e = new TestEngine();
        var k = new WrapKit<UIWrapContent>(5, minIndex: -29); // 30 rows
        e.Step();
        // Row n goes to the top at -(n - 1) * 100, so row 5 gives -400. The offset stops at the
        // last page, 3000 - 400 = 2600, which caps row 28 (2700) and is just what row 27 needs.
        // The order also makes the list jump backwards.
        var cases = new (int index, float clipY)[] { (1, 0f), (28, -2600f), (5, -400f), (27, -2600f) };
        foreach (var (index, clipY) in cases)
        {
            k.Wrap.ShowIndex(index);
            Assert.Equal(clipY, k.Panel.clipOffset.Y, 2);
            // The view moves opposite to the clip offset; if the sum were not zero, the window
            // would drift from its place on screen.
            Assert.Equal(0f, k.View.transform.localPosition.Y + k.Panel.clipOffset.Y, 2);
        }

        // 3 rows in a panel with room for 4: nothing happens
        using var e2 = new TestEngine();
        var few = new WrapKit<UIWrapContent>(3, minIndex: -2);
        e2.Step();
        few.Wrap.ShowIndex(3);
        Assert.Equal(0f, few.Panel.clipOffset.Y);
    }

    [Fact]
    public void A_bounded_list_shown_at_its_last_page_shows_its_last_row_and_binds_nothing_past_it()
    {
        // 30 rows of 50 with 10 items in a 400-high view, the first row at the view's top
        using var e = new TestEngine();
        // A row is 50 high, so a centre at 175 puts the first row's upper edge at 200, the
        // window's top.
        var k = new WrapKit<UIWrapContent>(10, minIndex: -29, itemSize: 50, listY: 175);
        e.Step();
        k.Wrap.ShowIndex(28);
        k.Wrap.WrapContent_AfterSetPosition();
        Assert.Equal(400 - 30 * 50, k.Panel.clipOffset.Y, 2);

        string[] Shown() => Children(k.List.transform)
            .Where(t => t.gameObject.activeSelf && k.Panel.IsVisible(t.GetComponent<UIWidget>()!))
            .OrderByDescending(t => t.localPosition.Y)
            .Select(t => "row " + (1 - k.Wrap.GetRealIndexByItem(t))).ToArray();
        // the last page: rows 23 to 30, the last row drawn at the bottom
        Assert.Equal(Enumerable.Range(23, 8).Select(r => "row " + r), Shown());
        // Single also proves that no two items stand for the last row.
        var last = Children(k.List.transform).Single(t => k.Wrap.GetRealIndexByItem(t) == -29);
        Assert.True(last.gameObject.activeSelf);
        Assert.Contains(k.Bound, b => b.real == -29);
        Assert.DoesNotContain(k.Bound, b => b.real < -29);

        // pulled on past the end: no item wraps beyond the last row, and the view holds the content in
        k.Bound.Clear();
        k.View.MoveRelative(new Vector3(0, 120, 0));
        Assert.DoesNotContain(k.Bound, b => b.real < -29);
        Assert.True(k.View.restrictWithinPanel);
        Assert.True(last.gameObject.activeSelf);
        Assert.Equal(50f * 30, k.View.realContentHeight);
    }

    [Fact]
    public void A_horizontal_show_index_mirrors_the_vertical_case()
    {
        using var e = new TestEngine();
        var k = new WrapKit<UIWrapContent>(5, minIndex: 0, maxIndex: 29, horizontal: true);
        e.Step();
        // Same sums as the vertical case with the sign turned: row 5 gives 400, and row 28 is
        // capped at 2600.
        foreach (var (index, clipX) in new[] { (1, 0f), (5, 400f), (28, 2600f) })
        {
            k.Wrap.ShowIndex(index);
            Assert.Equal(clipX, k.Panel.clipOffset.X, 2);
            Assert.Equal(0f, k.Panel.clipOffset.Y);
            Assert.Equal(0f, k.View.transform.localPosition.X + k.Panel.clipOffset.X, 2);
        }
    }

    [Fact]
    public void A_pitch_of_zero_or_less_is_refused_with_a_logged_error_instead_of_looping()
    {
        foreach (int size in new[] { 0, -100 })
        {
            using var e = new TestEngine();
            var plain = new WrapKit<UIWrapContent>(5, minIndex: -20, itemSize: size);
            var lean = new WrapKit<UIWrapContent2>(5, minIndex: -20, itemSize: size);
            e.Step();
            plain.View.MoveRelative(new Vector3(0, 1260, 0));
            lean.View.MoveRelative(new Vector3(0, 1260, 0));
            plain.Wrap.WrapContent_AfterSetPosition();
            plain.Wrap.ShowIndex(3);
            Assert.Equal(0f, plain.ItemY(0));
            Assert.Equal(0f, lean.ItemY(0));
            // Two errors in all for the two lists, although the calls above reach the refused size
            // again and again.
            Assert.Equal(2, e.Log.Errors.Count(m => m.Contains($"itemSize {size} is refused")));
        }
    }

    /// <summary>
    /// Moving the children down by one pitch puts the last one a row below minIndex. The two
    /// repairs end in the same layout here, so the cases differ only in the number of items.
    /// </summary>
    [Fact]
    public void Update_children_brings_rows_beyond_the_range_back_by_a_reset_or_by_one_pitch()
    {
        var cases = new (int items, float[] expected)[]
        {
            (5, new[] { 0f, -100f, -200f, -300f, -400f }),        // fewer than 6: laid out again from row 0
            (6, new[] { 0f, -100f, -200f, -300f, -400f, -500f }), // 6 or more: all shifted up by one pitch
        };
        foreach (var (items, expected) in cases)
        {
            using var e = new TestEngine();
            // A window of 1000 holds the whole list, so neither wrapping nor culling disturbs the
            // positions.
            var k = new WrapKit<UIWrapContent>(items, minIndex: -(items - 1), height: 1000);
            e.Step();
            foreach (Transform t in Children(k.List.transform)) t.localPosition += new Vector3(0, -100, 0);
            k.Wrap.UpdateChildren();
            Assert.Equal(expected, Enumerable.Range(0, items).Select(k.ItemY));
        }

        using var e3 = new TestEngine();
        // With the minimum above the maximum, validation raises the maximum to the minimum.
        var v = new WrapKit<UIWrapContent>(2, minIndex: 3, maxIndex: -1);
        v.Wrap.OnValidate();
        Assert.Equal(3, v.Wrap.maxIndex);
    }

    static IEnumerable<Transform> Children(Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }
}
