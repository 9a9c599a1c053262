/*
 * Checks the Utility_GameObject helpers on a TestEngine that is rebuilt for each test: placing
 * positions on the navigation mesh or on physics ground, role id ranges, layers, components,
 * followers, and the sizes and scrolling of UI panels. Tests build small object trees, mostly
 * through Child, ScrollView and Content, call one helper and compare the resulting numbers.
 * Destroyed components, followers and springs act only when frames run, so _e.Step() comes before
 * those checks. Layer names are changed by some tests and put back in finally blocks.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

public sealed class Utility_GameObjectTests : IDisposable
{
    readonly TestEngine _e;

    public Utility_GameObjectTests()
    {
        GameKit.ResetCore();
        _e = new TestEngine();
    }

    public void Dispose()
    {
        _e.Dispose();
        GameKit.ResetCore();
    }

    // a 10 x 10 floor at y = 0 from (0, 0) to (10, 10)
    static void Floor()
    {
        // The square is split along its diagonal into two triangles that share corners 0 and 2.
        var v = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, 0) };
        NavMesh.AddNavMeshData(NavMeshData.FromTriangles(v, new[] { 0, 1, 2, 0, 2, 3 }));
    }

    public static TheoryData<float, uint, uint, uint, float[]> Radii => new()
    {
        { 5f, 1, 8, 3, new[] { 5f } },
        { 10f, 1, 8, 3, new[] { 10f } },
        { 40f, 0, 8, 3, new[] { 40f } },
        { float.MaxValue, 1, 8, 3, new[] { float.MaxValue } },
        { 40f, 1, 8, 3, new[] { 10f, 21f, 32f, 40f } },
        // the smallest step wins over a small computed one
        { 40f, 1, 20, 30, new[] { 10f, 30f, 40f } },
        // a zero divisor jumps straight to the distance
        { 40f, 1, 0, 0, new[] { 10f, 40f } },
    };

    /// <summary>
    /// With distance 40, smallest step 8 and divisor 3 the radii start at 10 and grow by 11, and
    /// the last is cut to 40 because 32 + 11 would pass it. Mode 0, a distance of 10 or less, or
    /// float.MaxValue gives the distance itself as the only radius.
    /// </summary>
    [Theory, MemberData(nameof(Radii))]
    public void Stepped_sampling_tries_these_radii(float distance, uint mode, uint minStep, uint divisor, float[] expected)
    {
        Assert.Equal(expected, Utility_GameObject.SampleRadii(distance, mode, minStep, divisor).ToArray());
    }

    [Fact]
    public void Stepped_sampling_stops_at_the_first_radius_that_reaches_the_mesh()
    {
        Floor();
        // 15 from the floor's edge: 10 misses, 21 reaches
        var p = Utility_GameObject.AdjustPosition(new Vector3(25, 0, 5), 40f, 1, 8, 3);
        // The point lands on the nearest edge of the floor, x = 10, and keeps its z. The second
        // point is 70 away, beyond the largest radius of 40, so it comes back as it was.
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(5f, p.Z, 3);
        // out of reach: unchanged
        Assert.Equal(new Vector3(80, 0, 5), Utility_GameObject.AdjustPosition(new Vector3(80, 0, 5), 40f, 1, 8, 3));
    }

    [Fact]
    public void Sampling_without_the_configuration_samples_once()
    {
        Floor();
        // no tables loaded: mode 0, so one sample at 12 reaches the edge 11 away
        var p = Utility_GameObject.AdjustPosition(new Vector3(21, 0, 5), 12f);
        Assert.Equal(10f, p.X, 3);
        // The out value is the point on the mesh below, here at height 0. The call after it fails
        // because x = 50 is 40 from the floor and the range is 10.
        Assert.True(Utility_GameObject.IsAboveNavMesh(new Vector3(5, 1, 5), out var on));
        Assert.Equal(0f, on.Y, 3);
        Assert.False(Utility_GameObject.IsAboveNavMesh(new Vector3(50, 0, 5), 10f));
        float x = 5, y = 3, z = 5;
        Utility_GameObject.AdjustPositionXYZ(ref x, ref y, ref z);
        // The adjusted point is written back through the ref arguments, so the height drops from 3
        // to the floor.
        Assert.Equal(0f, y, 3);
    }

    [Fact]
    public void Ground_by_physics_needs_the_walkable_layer()
    {
        LayerMask.SetLayerName(9, "WalkMesh_land");
        // The layer values are read from the layer names by Refresh, so it has to run after the
        // name is set and again after the name is cleared in the finally block.
        LAYER_VAL.Refresh();
        try
        {
            // The value is a mask with bit 9 set, 512, and not the layer index 9.
            Assert.Equal(1 << 9, LAYER_VAL.WalkMesh_land);
            var ground = new GameObject("ground") { layer = 9 };
            var box = ground.AddComponent<BoxCollider>();
            box.size = new Vector3(10, 1, 10);
            // The box is 1 high, so its centre at -0.5 puts its top exactly at y = 0, the height
            // expected below.
            ground.transform.position = new Vector3(0, -0.5f, 0);
            var other = new GameObject("roof") { layer = 0 };
            other.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
            // The roof spans y 1.5 to 2.5 above the tested point but is on layer 0. A result of 0
            // therefore shows that other layers are ignored.
            other.transform.position = new Vector3(0, 2, 0);

            var p = Utility_GameObject.AdjustPositionByPhysics(new Vector3(1, 0.5f, 1), out bool hit, 5, 5);
            Assert.True(hit);
            Assert.Equal(0f, p.Y, 3);
            var off = new Vector3(50, 0.5f, 1);
            // The ground reaches only to x = 5, so at x = 50 nothing is hit: the input comes back
            // unchanged and hit is false.
            Assert.Equal(off, Utility_GameObject.AdjustPositionByPhysics(off, out hit, 5, 5));
            Assert.False(hit);
            // no ground below: the navigation mesh decides
            Floor();
            var q = Utility_GameObject.ModifyPosByNavAndPhysics(new Vector3(15, 0, 5), 1, 1, 10);
            // x = 15 is off the physics ground but 5 from the mesh, within the range of 10, so the
            // point moves to the mesh edge.
            Assert.Equal(10f, q.X, 3);
        }
        finally
        {
            LayerMask.SetLayerName(9, "");
            LAYER_VAL.Refresh();
        }
    }

    /// <summary>
    /// The ids sit on both sides of the range limits. Hundred-thousand blocks 1, 2, 5, 7 and 9 are
    /// hero, monster, ride, pet and npc, and beasts run from 14,000,000 to 14,999,999. Negative ids
    /// belong to none, including int.MinValue, which has no positive counterpart.
    /// </summary>
    [Theory]
    [InlineData(99999, "")]
    [InlineData(100000, "hero")]
    [InlineData(199999, "hero")]
    [InlineData(200000, "monster")]
    [InlineData(299999, "monster")]
    [InlineData(300000, "")]
    [InlineData(500000, "ride")]
    [InlineData(600000, "")]
    [InlineData(799999, "pet")]
    [InlineData(800000, "")]
    [InlineData(900000, "npc")]
    [InlineData(999999, "npc")]
    [InlineData(1000000, "")]
    [InlineData(14000000, "beast")]
    [InlineData(14999999, "beast")]
    [InlineData(15000000, "")]
    [InlineData(-100000, "")]
    [InlineData(int.MinValue, "")]
    public void Role_ids_fall_in_one_range_at_most(int id, string kind)
    {
        var kinds = new (string name, Func<int, bool> test)[]
        {
            ("hero", Utility_GameObject.IsHero), ("monster", Utility_GameObject.IsMonster), ("ride", Utility_GameObject.IsRide),
            ("pet", Utility_GameObject.IsPet), ("npc", Utility_GameObject.IsNpc), ("beast", Utility_GameObject.IsBeast),
        };
        // Each id goes through all the tests, so one that falls in two ranges fails as surely as
        // one that falls in none.
        foreach (var (name, test) in kinds) Assert.Equal(name == kind, test(id));
        Assert.Equal(Utility_GameObject.ACTOR_TYPE_TO_ID, Utility_GameObject.CreateHeroConfigID());
    }

    [Fact]
    public void Layers_go_down_as_far_as_asked_and_skip_effects()
    {
        // The skip depends on this layer name, so layer 12 has to be named before the calls.
        LayerMask.SetLayerName(12, "Player_Effect");
        try
        {
            var root = new GameObject("root");
            var a = Child(root, "a");
            var a1 = Child(a, "a1");
            var fx = Child(root, "fx");
            fx.layer = 12;
            var fx1 = Child(fx, "fx1");

            // The first number is the depth below the given transform, which itself is not
            // changed. Depth 1 reaches a but not a1, and fx keeps its effect layer.
            Utility_GameObject.RecursiveSetLayerVal(root.transform, 1, 7);
            Assert.Equal((0, 7, 0, 12, 0), (root.layer, a.layer, a1.layer, fx.layer, fx1.layer));
            // Depth 5 is more than the tree has, so a1 is reached as well. fx1 stays at 0 because
            // the walk does not go below an effect object.
            Utility_GameObject.RecursiveSetLayerVal(root.transform, 5, 8);
            Assert.Equal((0, 8, 8, 12, 0), (root.layer, a.layer, a1.layer, fx.layer, fx1.layer));
            // Depth 0 changes nothing. RecursiveSetLayerValAll, in contrast, sets the root, the
            // effects and everything below them.
            Utility_GameObject.RecursiveSetLayerVal(root.transform, 0, 9);
            Assert.Equal(8, a.layer);
            Utility_GameObject.RecursiveSetLayerValAll(root.transform, 3);
            Assert.Equal((3, 3, 3, 3, 3), (root.layer, a.layer, a1.layer, fx.layer, fx1.layer));
        }
        finally
        {
            LayerMask.SetLayerName(12, "");
        }
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // Passing false keeps the local values, so the child sits at its parent's origin and takes
        // on the parent's scale and rotation. The tests with scaled or turned parents rely on
        // this.
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void Components_are_found_added_and_removed()
    {
        var root = new GameObject("root");
        var own = Utility_GameObject.AddMonoBehaviour<FollowNoRotation>(root);
        // A second call returns the component that is already there and does not add another.
        Assert.Same(own, Utility_GameObject.AddMonoBehaviour<FollowNoRotation>(root));
        Assert.Null(Utility_GameObject.AddMonoBehaviour<FollowNoRotation>(null));

        var bag = Child(root, "bag_slot");
        var hat = Child(root, "hat_slot");
        var inBag = bag.AddComponent<BoxCollider>();
        var inHat = hat.AddComponent<BoxCollider>();
        // Part of the child's name is enough, as "hat" finds "hat_slot". A null name accepts any
        // child, so the first in order is returned.
        Assert.Same(inHat, Utility_GameObject.GetComponentInChild<BoxCollider>(root, "hat"));
        Assert.Same(inBag, Utility_GameObject.GetComponentInChild<BoxCollider>(root, null));
        Assert.Null(Utility_GameObject.GetComponentInChild<BoxCollider>(root, "shoe"));

        // Only the first match in the tree goes, so the collider on the hat stays. The removal
        // takes effect when the frame ends, hence the step.
        Utility_GameObject.RemoveBehaviour<BoxCollider>(root);
        _e.Step();
        Assert.Null(bag.GetComponent<BoxCollider>());
        Assert.NotNull(hat.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Components_by_name_come_from_the_allowed_types_only()
    {
        var go = new GameObject("go");
        // Both the short name and the full name with its namespace work. A name that is not
        // allowed gives null and is logged.
        Assert.IsType<BoxCollider>(Utility_GameObject.AddComponentByTypeName(go, "BoxCollider"));
        Assert.IsType<SphereCollider>(Utility_GameObject.AddComponentByTypeName(go, "Engine.SphereCollider"));
        Assert.Null(Utility_GameObject.AddComponentByTypeName(go, "System.IO.File"));
        Assert.True(_e.Log.Contains("System.IO.File"));
        Assert.Null(Utility_GameObject.AddComponentByTypeName(go, ""));
        Assert.Null(Utility_GameObject.AddComponentByTypeName(null, "BoxCollider"));

        Assert.Equal(typeof(BoxCollider), Utility_GameObject.FindType("BoxCollider"));
        Assert.Equal(typeof(BoxCollider), Utility_GameObject.FindType("Engine.BoxCollider"));
        // A namespace that does not match is refused, even though the short name after it exists.
        Assert.Null(Utility_GameObject.FindType("Other.BoxCollider"));
        Assert.Null(Utility_GameObject.FindType(null));
    }

    [Fact]
    public void Placing_an_object_keeps_facing_and_scale_unless_given()
    {
        var go = new GameObject("go");
        go.transform.localScale = new Vector3(2, 2, 2);
        // A zero vector means "not given" for facing and scale, so the scale of 2 survives this
        // call and changes only with the next one.
        Utility_GameObject.SetObjectPosion(go, new Vector3(1, 2, 3), Vector3.Zero, Vector3.Zero);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Utility_GameObject.SetObjectPosion(go, Vector3.Zero, Vector3.UnitX, Vector3.One);
        Assert.True(Vector3.Distance(Vector3.UnitX, go.transform.forward) < 1e-5f);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Utility_GameObject.SetObjectPosion(null, Vector3.One, Vector3.One, Vector3.One);

        var child = Child(go, "c");
        child.SetActive(false);
        Utility_GameObject.SwitchObjActive(child, false);
        Assert.False(child.activeSelf);
        Utility_GameObject.SwitchObjActive(child, true);
        Assert.True(child.activeSelf);

        go.transform.position = new Vector3(10, 0, 0);
        // The object is at x = 10 and faces +X, so a point one unit further along X lies one unit
        // ahead, which is +Z in its own space.
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), Utility_GameObject.GetLocalPosInTransform(go.transform, new Vector3(11, 0, 0))) < 1e-5f);
    }

    [Fact]
    public void Followers_follow_after_the_frame_moved_things()
    {
        var target = new GameObject("target");
        var follower = new GameObject("f").AddComponent<FollowOnlyPosition>();
        follower.transform.rotation = Quat.Euler(0, 45, 0);
        follower.SetFollowTrans(target.transform);
        // The target moves after it was assigned. The follower must pick up the new position
        // within the single step below and keep its own turn of 45 degrees.
        target.transform.position = new Vector3(3, 4, 5);
        var parent = new GameObject("p");
        parent.transform.rotation = Quat.Euler(0, 90, 0);
        var upright = Child(parent, "u").AddComponent<FollowNoRotation>();
        _e.Step();
        Assert.Equal(new Vector3(3, 4, 5), follower.transform.position);
        Assert.True(Quat.Angle(Quat.Euler(0, 45, 0), follower.transform.rotation) < 1e-3f);
        // The parent is turned by 90 degrees, yet the child's world rotation ends at identity
        // because the component cancels what it inherits.
        Assert.True(Quat.Angle(Quaternion.Identity, upright.transform.rotation) < 1e-3f);

        var hits = new[] { 3f, float.NaN, 1f }.Select(d => new RaycastHit { distance = d }).ToList();
        hits.Sort(new CompareRaycastHit());
        // .NET's float comparison puts NaN before every number, so a NaN distance sorts first and
        // does not upset the order.
        Assert.Equal(new[] { float.NaN, 1f, 3f }, hits.Select(h => h.distance));
    }

    [Fact]
    public void UI_bounds_cover_the_widgets_under_the_node()
    {
        var root = new GameObject("panel");
        root.transform.localScale = new Vector3(2, 2, 2);
        var a = Child(root, "a").AddComponent<UIWidget>();
        a.SetDimensions(100, 50);
        var b = Child(root, "b").AddComponent<UIWidget>();
        b.SetDimensions(20, 20);
        b.transform.localPosition = new Vector3(100, 0, 0);
        // a spans -50..50 x -25..25, b 90..110 x -10..10 (centred pivots), in the panel's space
        Assert.Equal(new Vector2(160, 50), Utility_GameObject.GetUIBoundSize(root.transform, false));
        // The flag decides whether the node's own scale counts: 160 x 50 doubles to 320 x 100. A
        // missing node or one without widgets gives zero.
        Assert.Equal(new Vector2(320, 100), Utility_GameObject.GetUIBoundSize(root.transform, true));
        Assert.Equal(Vector2.Zero, Utility_GameObject.GetUIBoundSize(null, true));
        Assert.Equal(Vector2.Zero, Utility_GameObject.GetUIBoundSize(new GameObject("empty").transform, true));
        Utility_GameObject.RefreshAnchors(root.transform);
        Utility_GameObject.RefreshAnchors(null);
    }

    /// <summary>A scroll view on a clipped panel under a root, with one centred widget as its content.</summary>
    static (UIScrollView view, UIPanel panel) ScrollView(UIScrollView.Movement movement, Vector4 clip, UIDrawCall.Clipping clipping = UIDrawCall.Clipping.SoftClip, Vector2 softness = default)
    {
        var root = new GameObject("root");
        var go = Child(root, "view");
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = clipping;
        // The region holds the centre in x and y and the size in z and w, so (0, 0, 200, 200) is a
        // window from -100 to 100 both ways.
        panel.baseClipRegion = clip;
        panel.clipSoftness = softness;
        var view = go.AddComponent<UIScrollView>();
        view.movement = movement;
        return (view, panel);
    }

    static UIWidget Content(UIScrollView view, int w, int h, float x = 0, float y = 0)
    {
        var c = Child(view.gameObject, "content").AddComponent<UIWidget>();
        c.SetDimensions(w, h);
        c.transform.localPosition = new Vector3(x, y, 0);
        // The view keeps the content bounds it has measured. Without this call it could go on
        // using those from before the widget was added or sized.
        view.InvalidateBounds();
        return c;
    }

    const UIScrollView.Movement H = UIScrollView.Movement.Horizontal, V = UIScrollView.Movement.Vertical, Free = UIScrollView.Movement.Unrestricted;

    // movement, clip size (square, centred), clip offset y, content size and centre y, fits out of the view
    public static TheoryData<UIScrollView.Movement, float, float, int, int, float, bool> FitCases => new()
    {
        { V, 200, 0, 180, 300, 0, true },
        // edges that meet the clip exactly still fit
        { V, 200, 0, 180, 200, 0, false },
        { V, 200, 0, 180, 100, -60, true },
        { V, 200, 0, 180, 100, 60, true },
        // the clip offset moves the window, not the content
        { V, 200, 50, 180, 200, 0, true },
        // only the directions the view scrolls in count
        { H, 200, 0, 180, 300, 0, false },
        { H, 200, 0, 300, 100, 0, true },
        { V, 200, 0, 300, 100, 0, false },
        { Free, 200, 0, 300, 100, 0, true },
        // a zero-sized clip measures against the screen's width (640) and height (360)
        { H, 0, 0, 1200, 100, 0, false },
        { H, 0, 0, 1400, 100, 0, true },
        { V, 0, 0, 100, 700, 0, false },
        { V, 0, 0, 100, 800, 0, true },
    };

    /// <summary>
    /// True means that the content reaches outside the window. A height of 100 centred at -60 spans
    /// -110 to -10 and passes the lower edge at -100; an offset of 50 moves the window to -50..150,
    /// which a content of -100..100 leaves. Without a clip size the window reaches a full screen
    /// size to each side of the centre, so a width of 1200 (600 each way) fits within 640 and 1400
    /// does not.
    /// </summary>
    [Theory, MemberData(nameof(FitCases))]
    public void Scroll_view_content_fits_or_reaches_out(UIScrollView.Movement movement, float clip, float offsetY, int w, int h, float y, bool expected)
    {
        var (view, panel) = ScrollView(movement, new Vector4(0, 0, clip, clip));
        panel.clipOffset = new Vector2(0, offsetY);
        Content(view, w, h, 0, y);
        Assert.Equal(expected, Utility_GameObject.IsFitToScroll(view));
    }

    /// <summary>
    /// A missing view and a view without a panel are both answered with false or a zero vector, and
    /// neither throws.
    /// </summary>
    [Fact]
    public void Scroll_view_without_panel_or_view_never_fits_out()
    {
        Assert.False(Utility_GameObject.IsFitToScroll(null));
        Assert.Equal(Vector3.Zero, Utility_GameObject.CalcBottomPos(null));
        var bare = new GameObject("bare").AddComponent<UIScrollView>();
        Content(bare, 100, 1000);
        Assert.False(Utility_GameObject.IsFitToScroll(bare));
        Assert.Equal(Vector3.Zero, Utility_GameObject.CalcBottomPos(bare));
    }

    // movement, clipping, softness y, content height and centre y, the view's position expected
    public static TheoryData<UIScrollView.Movement, UIDrawCall.Clipping, float, int, float, Vector3> BottomCases => new()
    {
        // content -200..200 in a -100..100 window, view at y 20: lift by 100
        { V, UIDrawCall.Clipping.SoftClip, 0, 400, 0, new Vector3(5, 120, 0) },
        // the soft edge keeps the bottom clear of the fade
        { V, UIDrawCall.Clipping.SoftClip, 10, 400, 0, new Vector3(5, 130, 0) },
        { V, UIDrawCall.Clipping.ConstrainButDontClip, 10, 400, 0, new Vector3(5, 120, 0) },
        // short content (-50..50) comes down so its bottom meets the window's
        { V, UIDrawCall.Clipping.SoftClip, 0, 100, 0, new Vector3(5, -30, 0) },
        { V, UIDrawCall.Clipping.SoftClip, 0, 400, -50, new Vector3(5, 170, 0) },
        { Free, UIDrawCall.Clipping.SoftClip, 0, 400, 0, new Vector3(5, 120, 0) },
        // a view that does not scroll vertically stays
        { H, UIDrawCall.Clipping.SoftClip, 0, 400, 0, new Vector3(5, 20, 0) },
    };

    /// <summary>
    /// The view moves by the window's bottom minus the content's bottom, plus the softness when
    /// clipping is soft. Content 400 high centred at -50 ends at -250, so the move is -100 + 250 =
    /// 150, and 20 becomes 170. x stays at 5 throughout.
    /// </summary>
    [Theory, MemberData(nameof(BottomCases))]
    public void Bottom_position_shows_the_end_of_the_content(UIScrollView.Movement movement, UIDrawCall.Clipping clipping, float softY, int h, float y, Vector3 expected)
    {
        var (view, _) = ScrollView(movement, new Vector4(0, 0, 200, 200), clipping, new Vector2(0, softY));
        view.transform.localPosition = new Vector3(5, 20, 0);
        Content(view, 180, h, 0, y);
        var got = Utility_GameObject.CalcBottomPos(view);
        Assert.Equal(expected.X, got.X, 3);
        Assert.Equal(expected.Y, got.Y, 3);
        Assert.Equal(expected.Z, got.Z, 3);
    }

    [Fact]
    public void Bottom_position_of_empty_content_is_zero()
    {
        var (view, _) = ScrollView(V, new Vector4(0, 0, 200, 200));
        view.transform.localPosition = new Vector3(5, 20, 0);
        // Without content the result is the zero vector, not the view's current position of (5,
        // 20, 0), so a caller cannot take it to mean "stay here".
        Assert.Equal(Vector3.Zero, Utility_GameObject.CalcBottomPos(view));
    }

    // movement, the panel's target for a child at (30, -250, 4) in the panel's space, panel starting at (7, 9, 0)
    public static TheoryData<UIScrollView.Movement, Vector3> SpringCases => new()
    {
        { V, new Vector3(7, 250, -4) },
        { H, new Vector3(-30, 9, -4) },
        { Free, new Vector3(-30, 250, -4) },
    };

    /// <summary>
    /// The target is the child's position negated on the axes that scroll, while the other axis
    /// keeps the panel's start, 7 or 9. z is negated for each movement, which gives -4.
    /// </summary>
    [Theory, MemberData(nameof(SpringCases))]
    public void Spring_brings_the_child_to_the_panel_then_calls_back_once(UIScrollView.Movement movement, Vector3 expected)
    {
        var (view, panel) = ScrollView(movement, new Vector4(0, 0, 200, 200));
        view.transform.localPosition = new Vector3(7, 9, 0);
        var target = Content(view, 20, 20, 30, -250);
        // Content places its widget at z = 0, so the position is set again with a z of 4.
        target.transform.localPosition = new Vector3(30, -250, 4);
        int calls = 0;
        Utility_GameObject.BottomOnChild(target.transform, view, () => calls++);
        var spring = view.GetComponent<SpringPanel>()!;
        Assert.Equal(expected, spring.target);
        Assert.Equal(10f, spring.strength);
        // The loop ends as soon as the callback runs. The cap of 600 steps makes a spring that
        // never arrives fail on the next line and not hang.
        for (int i = 0; i < 600 && calls == 0; i++) _e.Step();
        Assert.Equal(1, calls);
        Assert.Equal(expected, view.transform.localPosition);
        Assert.False(spring.enabled);
        // the window stays where it was while the content moved
        Assert.Equal(9f - expected.Y, panel.clipOffset.Y, 3);
        // More frames after the arrival must not run the callback again.
        _e.Step(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Spring_without_callback_or_with_a_failing_one_still_arrives()
    {
        var (view, _) = ScrollView(V, new Vector4(0, 0, 200, 200));
        var target = Content(view, 20, 20, 0, -100);
        Utility_GameObject.BottomOnChild(target.transform, view, null);
        _e.Step(100);
        Assert.Equal(100f, view.transform.localPosition.Y, 3);

        Utility_GameObject.BottomOnChild(target.transform, view, () => throw new InvalidOperationException("boom"));
        _e.Step(100);
        // An exception from the callback is caught and logged with the name BottomOnChild. The
        // spring is still switched off, so the failing callback is not called on each later frame.
        Assert.Contains(_e.Log.Errors, m => m.Contains("BottomOnChild") && m.Contains("boom"));
        Assert.False(view.GetComponent<SpringPanel>()!.enabled);
    }

    [Fact]
    public void Spring_needs_a_target_and_a_view_with_a_panel()
    {
        var (view, _) = ScrollView(V, new Vector4(0, 0, 200, 200));
        var target = Content(view, 20, 20, 0, -100);
        Utility_GameObject.BottomOnChild(null, view, null);
        Utility_GameObject.BottomOnChild(target.transform, null, null);
        // With a missing child or view the call returns early and does not add a SpringPanel to
        // the view.
        Assert.Null(view.GetComponent<SpringPanel>());
        var bare = new GameObject("bare").AddComponent<UIScrollView>();
        // Here both arguments exist, but the view's object has no UIPanel to move, so no spring is
        // added either.
        Utility_GameObject.BottomOnChild(target.transform, bare, null);
        Assert.Null(bare.GetComponent<SpringPanel>());
    }

    [Fact]
    public void Model_materials_switch_to_their_UI_shaders()
    {
        var lit = Shader.Register("Test/Skin");
        // The UI version is found by name, the shader's own name plus " UI". No such shader is
        // registered for "Test/Plain", so that material keeps the one it has.
        var ui = Shader.Register("Test/Skin UI");
        var plain = Shader.Register("Test/Plain");
        var model = new GameObject("model");
        var part = Child(model, "part");
        // The part is inactive to show that renderers on hidden objects are switched too.
        part.SetActive(false);
        var r = part.AddComponent<SkinnedMeshRenderer>();
        r.sharedMaterials = new Material?[] { new Material(lit), new Material(plain) };
        Utility_GameObject.ModifyUIShader(model);
        Assert.Equal(new[] { ui, plain }, r.sharedMaterials.Select(m => m!.shader));
    }

    [Fact]
    public void The_position_applicator_is_the_objects_own_else_its_child_MOCs()
    {
        // Builds an actor with a trigger on itself, on an optional named child, on both or on
        // neither, so that the table below can cover the combinations.
        GameObject Actor(string? child, bool own, bool onChild)
        {
            var go = new GameObject("actor");
            if (own) go.AddComponent<MOCTrigger>();
            if (child != null)
            {
                var c = new GameObject(child);
                c.transform.SetParent(go.transform);
                if (onChild) c.AddComponent<MOCTrigger>();
            }
            return go;
        }

        // The actor's own trigger wins over the child's. The child's name must be exactly "MOC":
        // another case or a suffix is not accepted, and a child without a trigger gives null.
        var cases = new (string? child, bool own, bool onChild, string? expectedOn)[]
        {
            (null, true, false, "actor"),
            ("MOC", true, true, "actor"),
            ("MOC", false, true, "MOC"),
            ("MOC", false, false, null),
            ("moc", false, true, null),
            ("MOC_1", false, true, null),
            (null, false, false, null),
        };
        foreach (var (child, own, onChild, expectedOn) in cases)
            Assert.Equal(expectedOn, Utility_GameObject.GetMOCTrigger(Actor(child, own, onChild))?.gameObject.name);

        // deeper than a direct child does not count
        var root = new GameObject("actor");
        var mid = new GameObject("model");
        mid.transform.SetParent(root.transform);
        var deep = new GameObject("MOC");
        deep.transform.SetParent(mid.transform);
        deep.AddComponent<MOCTrigger>();
        Assert.Null(Utility_GameObject.GetMOCTrigger(root));
        Assert.Null(Utility_GameObject.GetMOCTrigger(null));
    }

    [Fact]
    public void ResetClipper_hands_inactive_effects_to_the_panel_that_now_draws_them()
    {
        var a = new GameObject("panel A").AddComponent<UIPanel>();
        var b = new GameObject("panel B").AddComponent<UIPanel>();
        var holder = new GameObject("fx");
        // The holder is inactive before the effect is added, so the effect does not find its panel
        // by itself and effectPanel starts as null. ResetClipper has to make the link.
        holder.SetActive(false);
        holder.transform.SetParent(a.transform);
        var fx = new GameObject("particles");
        fx.transform.SetParent(holder.transform);
        var effect = fx.AddComponent<UIEffect>();
        Assert.Null(effect.effectPanel);

        // Called on the panel's own object, it searches downwards through inactive children and
        // registers the effect in that panel's container.
        Utility_GameObject.ResetClipper(a.gameObject);
        Assert.Same(a, effect.effectPanel);
        Assert.Contains(effect, a.container);

        holder.transform.SetParent(b.transform);
        // Now it starts from the holder and finds the panel above it. The effect must leave A's
        // container as it joins B's, or both panels would hold it.
        Utility_GameObject.ResetClipper(holder);
        Assert.Same(b, effect.effectPanel);
        Assert.DoesNotContain(effect, a.container);
        Assert.Single(b.container, (IUIPanelEffect)effect);

        // a second reset changes nothing
        Utility_GameObject.ResetClipper(b.gameObject);
        Assert.Single(b.container, (IUIPanelEffect)effect);
        Utility_GameObject.ResetClipper(null);
    }
}
