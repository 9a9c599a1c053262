/*
 * Drives the DrawHelp singleton against small quad prefabs that the constructor packs into a
 * bundle and lists in an asset map before any test draws. Draw calls return an int key, the hash
 * code of the shape's game object, and the tests follow that key into mGoDictCache and
 * mMeshRenderDictCache to check the object and the property block on its renderer. Hidden shapes
 * stay in the cache for reuse, so the expected counts depend on which shapes earlier calls in the
 * same test made, showed or hid. Dispose destroys the singleton's object, then the load world, to
 * keep one test's shapes out of the next.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.BasicSystem.resource.loading;
using Zorv.ResourceSys;
using Xunit;

namespace Game.Tests.presentation.render.effects;

/// <summary>The warning shapes: which asset a ring takes, what it writes, reuse, self-hiding and attaching.</summary>
public sealed class DrawHelpTests : IDisposable
{
    /// <summary>
    /// The same strings serve as prefab names, file names and asset paths, and the tests tell
    /// shapes apart by comparing go.name with them.
    /// </summary>
    static readonly string[] Shapes = { DrawHelp.m_warningSecPb, DrawHelp.m_warningSphPb, DrawHelp.m_warningRecPb_new };
    readonly LoadWorld _w = new();
    readonly DrawHelp _d;

    public DrawHelpTests()
    {
        var map = new List<(string, string, string[])>();
        _w.WriteBundle("fx.ab", "fx", b =>
        {
            foreach (var s in Shapes) b.AddFile($"fx/{s}.prefab", $$"""{ "name": "{{s}}", "components": [ { "component": "MeshFilter", "sharedMesh": "builtin:Quad" } ] }""");
        });
        // Each map row ties the composed name of a path and type to a file in fx.ab; a shape
        // without a row could not be found by its scene path.
        foreach (var s in Shapes) map.Add((PathManager.ComposeAssetMapName("Prefabs/effect/scene/" + s, typeof(GameObject)), $"fx/{s}.prefab", new[] { "fx.ab" }));
        _w.WriteMap(map.ToArray());
        _d = DrawHelp.Instance;
    }

    public void Dispose()
    {
        Engine.Object.DestroyImmediate(_d.gameObject);
        _w.Dispose();
    }

    /// <summary>
    /// The key is the shape's hash code, so this works only for shapes still in the cache.
    /// </summary>
    MeshRenderer Mr(int key) => _d.mMeshRenderDictCache[key];

    /// <summary>
    /// Copies the renderer's values into a fresh block, which keeps the reading apart from the
    /// shared scratch block that the drawing code uses.
    /// </summary>
    static MaterialPropertyBlock Block(MeshRenderer mr)
    {
        var pb = new MaterialPropertyBlock();
        mr.GetPropertyBlock(pb);
        return pb;
    }

    [Fact]
    public void A_ring_takes_the_sector_or_the_circle_and_writes_its_radii()
    {
        // Inner radius 2 and outer radius 5 go in each time. Below 360 degrees the sector gets (5,
        // 5), so the inner 2 does not reach the block; at 360 the circle gets (5, 2), outer first.
        var cases = new (int angle, string shape, Vector4 radius)[]
        {
            (120, DrawHelp.m_warningSecPb, new Vector4(5, 5, 0, 0)),
            (90, DrawHelp.m_warningSecPb, new Vector4(5, 5, 0, 0)),
            (359, DrawHelp.m_warningSecPb, new Vector4(5, 5, 0, 0)),
            (360, DrawHelp.m_warningSphPb, new Vector4(5, 2, 0, 0)),
        };
        foreach (var (angle, shape, radius) in cases)
        {
            // The last argument is the duration in seconds; -1 leaves the ring up until it is
            // disabled.
            int key = _d.DrawRingObject(angle, Vector3.UnitX, new Vector3(1, 0, 2), 2f, 5f, Color.red, -1f);
            var go = _d.mGoDictCache[key];
            Assert.Equal(shape, go.name);
            Assert.True(go.activeSelf);
            var pb = Block(Mr(key));
            Assert.Equal(radius, pb.GetVector("_Radius"));
            Assert.Equal((float)angle, pb.GetFloat("_Angle"));
            Assert.Equal(Color.red, pb.GetColor("_BaseTint"));
            Assert.Equal(new Vector3(1, 0, 2), go.transform.position);
            // Hiding the ring frees it for the next pass: three sector draws share one object and
            // the 360 draw makes the second, which gives the count of 2 below.
            _d.DisableObject(key);
        }
        // the hidden sector was reused each time
        Assert.Equal(2, _d.mGoDictCache.Count);
    }

    [Fact]
    public void Shown_shapes_are_distinct_and_hidden_ones_are_reused_first_found()
    {
        int a = _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, -1f);
        int b = _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, -1f);
        Assert.NotEqual(a, b);
        _d.DisableObject(a);
        _d.DisableObject(b);
        // Disabling also puts the shape back under the DrawHelp transform, wherever it was
        // attached before.
        Assert.Same(_d.transform, _d.mGoDictCache[a].transform.parent);
        // Both sectors are hidden now, and the one made first is handed out.
        Assert.Equal(a, _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, -1f));

        // a new shape made while showing is off stays cached, hidden; a hidden one is handed out regardless
        _d.m_bShow = false;
        // The object is made and cached all the same, but the caller gets 0 in place of a key and
        // cannot address it.
        Assert.Equal(0, _d.DrawRingObject(360, Vector3.UnitZ, Vector3.Zero, 1f, 3f, Color.white, -1f));
        var made = _d.mGoDictCache.Values.Single(g => g.name == DrawHelp.m_warningSphPb);
        Assert.False(made.activeSelf);
        // m_bShow is still false here, yet the cached circle is found hidden and its real key
        // comes back.
        Assert.Equal(made.GetHashCode(), _d.DrawRingObject(360, Vector3.UnitZ, Vector3.Zero, 1f, 3f, Color.white, -1f));
    }

    // a skill walk makes the shapes of its warnings ahead, hidden, once per kind: the first warning shows that one
    [Fact]
    public void Shapes_made_ahead_wait_hidden_and_the_first_warning_of_their_kind_shows_them()
    {
        // The number is a total to have ready, not an amount to add: 90 and 120 degrees are both
        // the sector, so the second call finds one and makes nothing.
        _d.Prepare(DrawHelp.RingShape(90), 1);
        _d.Prepare(DrawHelp.RingShape(120), 1);
        _d.Prepare(DrawHelp.RingShape(360), 1);
        _d.Prepare(DrawHelp.RectShape(), 1);
        var made = _d.mGoDictCache.Values.ToList();
        // The comparison is ordered and follows the cache's enumeration, which here is the order
        // of the Prepare calls: sector, circle, rectangle.
        Assert.Equal(new[] { DrawHelp.m_warningSecPb, DrawHelp.m_warningSphPb, DrawHelp.m_warningRecPb_new }, made.Select(g => g.name));
        Assert.All(made, g => Assert.False(g.activeSelf));
        int ring = _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, -1f);
        int rect = _d.DrawRectObject(Vector3.UnitZ, Vector3.UnitX, 2f, 6f, Vector3.Zero, Color.green);
        Assert.Same(made[0], _d.mGoDictCache[ring]);
        Assert.Same(made[2], _d.mGoDictCache[rect]);
        Assert.True(made[0].activeSelf && made[2].activeSelf);
        Assert.Equal(3, _d.mGoDictCache.Count);
    }

    [Fact]
    public void Shapes_made_ahead_are_hidden_and_taken_by_the_next_warnings_before_any_new_one()
    {
        // made ahead whether or not new shapes are handed out now
        _d.m_bShow = false;
        _d.Prepare(DrawHelp.RingShape(90), 2);
        _d.m_bShow = true;
        // Two sectors already exist, so asking for one adds none; with the circle that makes
        // three.
        _d.Prepare(DrawHelp.RingShape(90), 1);
        _d.Prepare(DrawHelp.RingShape(360), 1);
        Assert.Equal(3, _d.mGoDictCache.Count);
        Assert.All(_d.mGoDictCache.Values, go => Assert.False(go.activeSelf));
        var made = _d.mGoDictCache.Keys.ToHashSet();

        int a = _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, -1f);
        int b = _d.DrawRingObject(120, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, -1f);
        int c = _d.DrawRingObject(360, Vector3.UnitZ, Vector3.Zero, 1f, 3f, Color.white, -1f);
        // Equal sets mean that each draw took a different prepared shape and that none was made
        // new.
        Assert.Equal(made, new HashSet<int> { a, b, c });
        Assert.Equal((DrawHelp.m_warningSecPb, DrawHelp.m_warningSecPb, DrawHelp.m_warningSphPb), (_d.mGoDictCache[a].name, _d.mGoDictCache[b].name, _d.mGoDictCache[c].name));
        Assert.True(_d.mGoDictCache[a].activeSelf);
        // the shown ones still count: asking for two again makes none, a third warning makes its own
        _d.Prepare(DrawHelp.RingShape(90), 2);
        Assert.Equal(3, _d.mGoDictCache.Count);
        Assert.NotEqual(0, _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, -1f));
        Assert.Equal(4, _d.mGoDictCache.Count);
    }

    [Fact]
    public void A_rectangle_is_raised_a_fifth_and_sized_length_then_width()
    {
        // Width 2 is passed before length 6, but the block stores length first, as (6, 2). The
        // colour goes to _ProgressTint, where a ring writes its own to _BaseTint.
        int key = _d.DrawRectObject(Vector3.UnitZ, Vector3.UnitX, 2f, 6f, new Vector3(0, 10, 0), Color.green);
        var go = _d.mGoDictCache[key];
        Assert.Equal(DrawHelp.m_warningRecPb_new, go.name);
        // The given height of 10 becomes 10.2; the comparison is rounded to four decimals because
        // the sum is a float.
        Assert.Equal(10.2f, go.transform.position.Y, 4);
        var pb = Block(Mr(key));
        Assert.Equal(new Vector4(6, 2, 0, 0), pb.GetVector("_RectSize"));
        Assert.Equal(Color.green, pb.GetColor("_ProgressTint"));
        _d.SetDrawObjectRatio(key, "_WarningTimeRatio", 0.5f);
        Assert.Equal(0.5f, Block(Mr(key)).GetFloat("_WarningTimeRatio"));
        // laid flat: the quad's normal (local z) is vertical
        Assert.True(Math.Abs(Math.Abs(go.transform.forward.Y) - 1f) < 1e-4f);
    }

    // what the shader reads of a shape's block, by name: a shape made with room and boxes for every shape value holds
    // the values its draws set and none of the others, as a renderer never prepared does
    static readonly string[] ShapeValues = { "_Angle", "_BaseTint", "_ProgressTint", "_Radius", "_RectSize", "_WarningTimeRatio" };

    /// <summary>
    /// Prints the values in the order of ShapeValues with a dash for one that was never set, so an
    /// unset value and a zero differ. The invariant culture keeps the decimal point the same on
    /// every machine.
    /// </summary>
    static string Seen(MeshRenderer mr)
    {
        var pb = Block(mr);
        return string.Join(" ", ShapeValues.Select(n => !pb.HasProperty(n) ? "-"
            : n is "_BaseTint" or "_ProgressTint" ? pb.GetColor(n).ToString()
            : n is "_Radius" or "_RectSize" ? pb.GetVector(n).ToString()
            : pb.GetFloat(n).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_ring_on_a_shape_made_ahead_gives_the_shader_what_a_plain_renderer_gets()
    {
        // the shared scratch block readied with the level is left empty, its spare boxes taken by the rings
        RenderUtilTool.ComPropertyBlock.Clear();
        RenderUtilTool.PrepareComPropertyBlock();
        // Preparing must not leave values behind, since anything in the scratch block could be
        // carried into the first ring drawn.
        Assert.True(RenderUtilTool.ComPropertyBlock.isEmpty);
        _d.Prepare(DrawHelp.RingShape(90), 1);
        var shape = _d.mGoDictCache.Values.Single();
        var plainGo = new GameObject("plain");
        var plain = plainGo.AddComponent<MeshRenderer>();
        // Registered by hand under its object's hash code, because SetDrawObjectRatio looks the
        // renderer up by key in the fill step.
        _d.mMeshRenderDictCache[plainGo.GetHashCode()] = plain;
        var targets = new (GameObject go, MeshRenderer mr)[] { (shape, Mr(shape.GetHashCode())), (plainGo, plain) };
        // a rectangle drawn between leaves its values in the shared scratch block
        var steps = new (string what, Action<GameObject, MeshRenderer> draw)[]
        {
            ("a first ring", (go, mr) => _d.DrawRingMesh(go, mr, 90, Vector3.UnitZ, Vector3.Zero, 1f, 3f, Color.red)),
            ("a rectangle elsewhere, then the ring again", (go, mr) =>
            {
                // Runs once before each target's ring, so both face a scratch block last used for
                // a rectangle; its _RectSize and _ProgressTint must not turn up on the ring.
                _d.DrawRectObject(Vector3.UnitZ, Vector3.UnitX, 2f, 6f, Vector3.Zero, Color.green);
                _d.DrawRingMesh(go, mr, 200, Vector3.UnitX, Vector3.Zero, 2f, 5f, Color.blue);
            }),
            ("its fill", (go, _) => _d.SetDrawObjectRatio(go.GetHashCode(), "_WarningTimeRatio", 0.4f)),
            ("a ring over the fill", (go, mr) => _d.DrawRingMesh(go, mr, 45, Vector3.UnitZ, Vector3.Zero, 0f, 4f, Color.white)),
        };
        foreach (var (what, draw) in steps)
        {
            // Both targets take the step before they are compared, so each comparison covers the
            // whole history up to that step.
            foreach (var (go, mr) in targets) draw(go, mr);
            Assert.True(Seen(targets[1].mr) == Seen(targets[0].mr), $"{what}: {Seen(targets[1].mr)} / {Seen(targets[0].mr)}");
        }
        // Angle 45, white base tint, no progress tint, outer radius 4 with inner 0, no rectangle
        // size, and the 0.4 fill from the step before, which a new ring does not clear.
        Assert.Equal("45 RGBA(1.000, 1.000, 1.000, 1.000) - <4, 0, 0, 0> - 0.4", Seen(targets[0].mr));
    }

    [Fact]
    public void A_ring_with_a_duration_hides_itself_unless_attached_also_when_hidden_and_shown_again()
    {
        int timed = _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, 1.5f);
        int kept = _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, -1f);
        int attached = _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, 1.5f);
        var owner = new GameObject("monster");
        owner.transform.position = new Vector3(4, 0, 0);
        // Attaching cancels the 1.5 second hide and makes the ring a child of the owner, so it is
        // destroyed along with it.
        _d.SetGoParent(attached, owner.transform);
        // 1.4 seconds is short of the 1.5 second expiry; the further 0.2 passes it.
        _w.E.Clock.Advance(1.4f);
        _w.E.Step();
        Assert.True(_d.mGoDictCache[timed].activeSelf);
        _w.E.Clock.Advance(0.2f);
        _w.E.Step();
        Assert.False(_d.mGoDictCache[timed].activeSelf);
        Assert.True(_d.mGoDictCache[kept].activeSelf);
        Assert.True(_d.mGoDictCache[attached].activeSelf);

        // paused and shown again, the shape keeps its expiry
        int again = _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, 0.5f);
        // The expired ring is the only hidden sector, so it is the one reused, now with an expiry
        // of 0.5 seconds.
        Assert.Equal(timed, again);
        _d.SetActive(again, false);
        _d.SetActive(again, true);
        // Hiding and showing neither restarts nor drops the countdown: at 0.4 seconds the ring is
        // up, and at 0.6 it is gone.
        _w.E.Clock.Advance(0.4f);
        _w.E.Step();
        Assert.True(_d.mGoDictCache[again].activeSelf);
        _w.E.Clock.Advance(0.2f);
        _w.E.Step();
        Assert.False(_d.mGoDictCache[again].activeSelf);
        // drawn again without a duration, the reused shape stays
        Assert.Equal(timed, _d.DrawRingObject(90, Vector3.UnitZ, Vector3.Zero, 0f, 3f, Color.white, -1f));
        // Longer than the earlier 0.5 seconds, so an expiry left over from the previous use would
        // show up here.
        _w.E.Clock.Advance(1f);
        _w.E.Step();
        Assert.True(_d.mGoDictCache[timed].activeSelf);

        // a shape destroyed with its owner leaves the cache on the next request of any kind
        Engine.Object.DestroyImmediate(owner);
        _d.DrawRectObject(Vector3.UnitZ, Vector3.UnitX, 1f, 1f, Vector3.Zero, Color.white);
        Assert.False(_d.mGoDictCache.ContainsKey(attached));

        // hash codes of shapes never made change nothing
        _d.SetActive(12345, false);
        // Nothing is asserted for these keys; the calls pass by not throwing.
        _d.SetGoParent(12345, null);
        _d.DisableObject(12345);
        _d.SetDrawObjectRatio(12345, "_WarningTimeRatio", 1f);
    }

    [Fact]
    public void The_scripts_draw_fill_and_hide_a_warning_and_switch_effects()
    {
        // The script uses the same singleton as _d, so a key returned from Lua can be looked up in
        // the caches here.
        var c = MemoryLuaClient.Start(("Main", """
            function Main() end
            local V = System.Numerics.Vector3
            function draw()
              local d = DrawHelp.Instance
              local key = d:DrawRingObject(90, V(0, 0, 1), V(1, 0, 0), 0, 4, Engine.Color.red, -1)
              d:SetDrawObjectRatio(key, "_WarningTimeRatio", 0.5)
              NewEffectManager.ShowEffetct = false
              NewEffectManager.HeroHitEffectLimit = 1
              NewEffectManager.AddEffectNum(1)
              return key
            end
            function hide(key) DrawHelp.Instance:DisableObject(key) end
            """));
        try
        {
            // Lua hands back a boxed number whose type need not be int, so it is converted, not
            // cast.
            int key = Convert.ToInt32(c.State.GetFunction("draw").Call()[0]);
            Assert.Equal(0.5f, Block(Mr(key)).GetFloat("_WarningTimeRatio"));
            Assert.False(NewEffectManager.ShowEffetct);
            // With the limit at 1, a single AddEffectNum(1) is enough: reaching the limit already
            // counts as out.
            Assert.True(NewEffectManager.IsOutEffectNum(EffectLimitType.HeroHit));
            c.State.GetFunction("hide").Call(key);
            Assert.False(_d.mGoDictCache[key].activeSelf);
        }
        finally
        {
            // These settings are static and would outlast the test, so they are reset even when an
            // assertion fails.
            NewEffectManager.ResetState();
            c.Destroy();
        }
    }
}
