/*
 * Checks the circular layout, the sprite width adjustment and two cullers that switch list items
 * on and off as they enter or leave a scroll view. The layout is refreshed by a direct call, while
 * the adjustment and the cullers do their work once the engine steps, so asserts follow a Step.
 * Items are placed just inside and just outside a limit to fix the exact boundary. The cullers are
 * then tested against changes made by hand and against a missing or non-clipping panel.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.lists;

public sealed class LayoutAndCullerTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// X is passed before Y, so the angle is measured from straight up and grows clockwise: (70.71,
    /// −70.71) gives 135. Rounding allows an exact comparison with the tables.
    /// </summary>
    static float AngleOf(Transform t) => MathF.Round(MathF.Atan2(t.localPosition.X, t.localPosition.Y) * 180f / MathF.PI, 3);

    [Fact]
    public void The_circle_spreads_its_children_about_the_start_angle_first_child_at_the_largest()
    {
        // By count, the step is 360 / children; otherwise the preset step of 20 stays. The first
        // child sits at (children − 1) / 2 steps: for four, 1.5 × 90 = 135, and each next one is a
        // step lower.
        var cases = new (int children, bool byCount, float[] angles, float offsetAfter)[]
        {
            (4, true, new[] { 135f, 45f, -45f, -135f }, 90f),
            (3, false, new[] { 20f, 0f, -20f }, 20f),
            (6, true, new[] { 150f, 90f, 30f, -30f, -90f, -150f }, 60f),
        };
        foreach (var (children, byCount, angles, offsetAfter) in cases)
        {
            var go = new GameObject("circle");
            var circle = go.AddComponent<UICircleTable>();
            circle.baseOnChildCnt = byCount;
            for (int i = 0; i < children; i++) ListKit.Child(go, "c" + i);
            // An inactive child must neither take a place nor change the step.
            ListKit.Child(go, "off").gameObject.SetActive(false);
            circle.RefreshSort();
            Assert.Equal(children, circle.childTrans.Count);
            Assert.Equal(angles, circle.childTrans.Select(AngleOf));
            Assert.All(circle.childTrans, t => Assert.Equal(100f, t.localPosition.Length(), 3));
            Assert.Equal(offsetAfter, circle.offsetAngle, 3);
        }
        var four = new GameObject("four").AddComponent<UICircleTable>();
        for (int i = 0; i < 4; i++) ListKit.Child(four.gameObject, "c" + i);
        four.RefreshSort();
        Assert.Equal(new Vector3(70.71f, -70.71f, 0), four.childTrans[0].localPosition, new Vec3(0.01f));

        var empty = new GameObject("empty").AddComponent<UICircleTable>();
        empty.RefreshSort();
        // With no children there is nothing to divide 360 by, so the step keeps its preset value.
        Assert.Equal(20f, empty.offsetAngle);
    }

    sealed class Vec3(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => (a - b).Length() <= tolerance;
        /// <summary>
        /// Equality within a tolerance cannot be matched by a real hash, so one constant keeps the
        /// rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void The_width_adjustment_gives_the_sprite_the_screen_beyond_the_design_width_after_start()
    {
        // The width is 640 × screen width / screen height, less 480, rounded to the nearest whole:
        // 1137.78 − 480 = 657.78 gives 658. Only the aspect ratio matters, so both 16:9 sizes
        // agree.
        Assert.Equal(658, ScrollViewAutoAdjust.AdjustedWidth(1920, 1080, 480));
        Assert.Equal(658, ScrollViewAutoAdjust.AdjustedWidth(1280, 720, 480));
        Assert.Equal(373, ScrollViewAutoAdjust.AdjustedWidth(640, 480, 480)); // 853.33 − 480
        var bar = ListKit.Widget(new GameObject("page"), "bar", 10, 10);
        var adjust = bar.gameObject.AddComponent<ScrollViewAutoAdjust>();
        adjust.forge = bar;
        // Adding the component changes nothing yet; the width is set once the engine has stepped.
        Assert.Equal(10, bar.width);
        _e.Step(2);
        Assert.Equal(ScrollViewAutoAdjust.AdjustedWidth(640, 360, 480), bar.width); // 1137.78 − 480 = 658
    }

    /// <summary>A grid object at the origin of a 400 × 400 view, with items along the axis at the given places.</summary>
    static (UIPanel panel, UIScrollView view, GameObject grid) Grid(float[] places, UIScrollView.Movement movement = UIScrollView.Movement.Vertical)
    {
        var root = ListKit.Root();
        var (panel, view) = ListKit.ScrollView(root, "view", 400, 400, movement);
        var grid = ListKit.Child(view.gameObject, "grid");
        bool h = movement == UIScrollView.Movement.Horizontal;
        for (int i = 0; i < places.Length; i++) ListKit.Widget(grid, "item" + i, 40, 40, h ? places[i] : 0, h ? 0 : places[i]);
        return (panel, view, grid);
    }

    /// <summary>
    /// Reads the states in child order, which is the order of the places given to Grid.
    /// </summary>
    static bool[] Active(GameObject grid) => Enumerable.Range(0, grid.transform.childCount).Select(i => grid.transform.GetChild(i).gameObject.activeSelf).ToArray();

    [Theory]
    [InlineData(UIScrollView.Movement.Vertical)]
    [InlineData(UIScrollView.Movement.Horizontal)]
    public void The_wrap_grid_keeps_on_the_items_within_a_hundred_of_the_view(UIScrollView.Movement movement)
    {
        var (panel, view, grid) = Grid(new[] { -300f, -299f, 0f, 299f, 300f }, movement);
        var culler = grid.AddComponent<UIWrapGrid>();
        _e.Step();
        // The limit is half the view plus the margin, 200 + 100 = 300, measured to the item's
        // position and exclusive: 299 stays on and 300 goes off.
        Assert.Equal(new[] { false, true, true, true, false }, Active(grid));
        Assert.NotNull(panel.onClipMove);
        // switched on by hand while outside: off again at the next clip move
        grid.transform.GetChild(0).gameObject.SetActive(true);
        // The two moves cancel out, so the items end where they were; they serve only to raise the
        // clip move.
        view.MoveRelative(Vector3.Zero with { Y = 0.5f });
        view.MoveRelative(Vector3.Zero with { Y = -0.5f });
        Assert.False(grid.transform.GetChild(0).gameObject.activeSelf);
        culler.InitGrid();
        Assert.Equal(new[] { false, true, true, true, false }, Active(grid));
    }

    [Fact]
    public void The_better_grid_hides_items_wholly_outside_the_clip_and_shows_again_only_those_it_hid()
    {
        // items 40 high: one at 220 touches the clip's top edge at 200, one at 221 lies wholly above it
        var (panel, view, grid) = Grid(new[] { -221f, -220f, 0f, 220f, 221f });
        var culler = grid.AddComponent<UIBetterGrid>();
        culler.itemWidth = culler.itemHeight = 40;
        _e.Step();
        Assert.Equal(new[] { false, true, true, true, false }, Active(grid));
        // A flag is true where the culler itself hid the item. Only those items may be shown again
        // later.
        Assert.Equal(new[] { true, false, false, false, true }, culler.m_itemActiveFlag);

        grid.transform.GetChild(2).gameObject.SetActive(false); // hidden by the screen
        grid.transform.GetChild(4).gameObject.SetActive(true);  // shown by hand while outside
        _e.Step();
        // Item 2 stays off because its flag is not set, so the culler leaves the screen's choice
        // alone. Item 4 is still outside and is hidden again.
        Assert.Equal(new[] { false, true, false, true, false }, Active(grid));
        view.MoveRelative(new Vector3(0, -30, 0)); // the clip moves up by 30: item 4 comes in, item 1 leaves
        _e.Step();
        // The clip now spans −170 to 230. Item 4 reaches down to 201 and shows; item 1 reaches up
        // to −200 and is hidden. Item 2 lies inside but remains off.
        Assert.Equal(new[] { false, false, false, true, true }, Active(grid));
        // Each rectangle is given by its top left and bottom right corners. Sharing the edge at x
        // = 10 counts as meeting; a gap of 0.5 does not.
        Assert.True(culler.IsEncirclement(new Vector2(0, 10), new Vector2(10, 0), new Vector2(10, 10), new Vector2(20, 0)));
        Assert.False(culler.IsEncirclement(new Vector2(0, 10), new Vector2(10, 0), new Vector2(10.5f, 10), new Vector2(20, 0)));
        // The offset is measured in the panel's own space, so the drag by 30 leaves it at −221.
        Assert.Equal(new Vector2(0, -221), culler.GetPanelOffset(grid.transform.GetChild(0)));
    }

    [Fact]
    public void The_cullers_stand_down_without_a_clipping_panel()
    {
        var root = ListKit.Root();
        var plain = ListKit.Child(root, "plain");
        // This panel has no clipping, so there is no area to cull against: the culler disables
        // itself and leaves the far item on.
        plain.AddComponent<UIPanel>();
        var grid = ListKit.Child(plain, "grid");
        ListKit.Widget(grid, "far", 40, 40, 0, 5000);
        var better = grid.AddComponent<UIBetterGrid>();
        var nowhere = new GameObject("nowhere");
        ListKit.Widget(nowhere, "far", 40, 40, 0, 5000);
        var lost = nowhere.AddComponent<UIBetterGrid>();
        var lostWrap = new GameObject("nowhere2").AddComponent<UIWrapGrid>();
        _e.Step(3);
        Assert.False(better.enabled);
        Assert.True(grid.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(nowhere.transform.GetChild(0).gameObject.activeSelf);
        // Calling the culler directly without a panel must do no harm and must not repeat the
        // message.
        lostWrap.WrapContent();
        // Three frames have passed, yet each culler reports its missing panel just once.
        Assert.Single(_e.Log.Messages.Select(m => m.message), m => m.Contains("UIBetterGrid on 'nowhere' sits below no panel"));
        Assert.Single(_e.Log.Messages.Select(m => m.message), m => m.Contains("UIWrapGrid on 'nowhere2' sits below no panel"));
        // Unlike a panel without clipping, a missing panel leaves the culler enabled.
        Assert.True(lost.enabled);
    }
}
