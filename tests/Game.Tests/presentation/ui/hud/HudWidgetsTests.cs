/*
 * Runs the head-up widgets on a small stage with a perspective game camera and an orthographic UI
 * camera, which the constructor publishes through static and component fields where the followers
 * look for them. Follower tests set a target, call ForceUpdate or step the engine, and compare the
 * result with UIOf, the same projection done by hand. The damage-number tests build MeshText tips
 * over a tiny glyph atlas and read back their meshes and property blocks, and two of them go
 * through Lua. Cameras, material cache, hurt manager and registry are static state, so Dispose or
 * the test itself has to put them back.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.ui.hud;

/// <summary>Head-up followers, 3D scaling and shared materials, and the damage-number tips.</summary>
public sealed class HudWidgetsTests : IDisposable
{
    readonly TestEngine _e = new(width: 640, height: 360);
    readonly Camera _game;
    readonly Camera _ui;

    public HudWidgetsTests()
    {
        var g = new GameObject("game camera");
        _game = g.AddComponent<Camera>();
        _game.fieldOfView = 60f;
        // Followers that were given no camera of their own project through this shared reference.
        ThirdPersonCameraHall.mainCamera = _game;
        var root = new GameObject("uiroot");
        var sys = root.AddComponent<UISys>();
        var u = new GameObject("ui camera");
        u.transform.SetParent(root.transform, false);
        _ui = u.AddComponent<Camera>();
        _ui.orthographic = true;
        // Half the view height is 1, so UI positions run from -1 to 1 vertically. That is why
        // positions are compared to three or more decimals.
        _ui.orthographicSize = 1f;
        sys.m_UICamera = _ui;
    }

    public void Dispose()
    {
        // Static references would outlive the engine and hand dead objects to the next test, so
        // they are dropped while the engine still exists.
        ThirdPersonCameraHall.mainCamera = null;
        HUDMaterialCache.Release();
        HurtUpdateManager.ResetForTests();
        LuaClient.Instance?.Destroy();
        _e.Dispose();
    }

    /// <summary>
    /// World point to game-screen pixel, then pixel to UI world, with the depth dropped. For (0, 1,
    /// 10) the 60 degree camera sees 10 * tan 30 = 5.77 units above its axis, so the point lands at
    /// 1 / 5.77, about 0.173 in UI height.
    /// </summary>
    Vector3 UIOf(Vector3 world)
    {
        var w = _ui.ScreenToWorldPoint(_game.WorldToScreenPoint(world));
        return new Vector3(w.X, w.Y, 0);
    }

    /// <summary>
    /// The screen spans 0 to 1 in viewport units. The rows at 1.04 and 1.06 show that a point
    /// slightly past the edge still counts as in view, with the limit between the two.
    /// </summary>
    public static TheoryData<float, float, float, bool> Views => new()
    {
        // viewport x, y, depth, in view
        { 0.5f, 0.5f, 10f, true },
        { 1.04f, 0.5f, 10f, true },
        { 1.06f, 0.5f, 10f, false },
        { 0.5f, 1.06f, 10f, false },
        { 0.5f, 0.5f, -10f, false },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_follower_sits_over_its_head_point_or_leaves_the_UI(float vx, float vy, float depth, bool inView)
    {
        // For a point behind the camera the viewport values are ignored and the head is put
        // straight on the negative Z axis.
        var head = depth > 0 ? _game.ViewportToWorldPoint(new Vector3(vx, vy, depth)) : new Vector3(0, 0, depth);
        var target = new GameObject("target");
        // The target stands 2 below the head point, and the offset of 2 given to SetTarget brings
        // the follower back up to it.
        target.transform.position = head - new Vector3(0, 2, 0);
        var hud = new GameObject("name").AddComponent<HudUpdater>();
        hud.SetTarget(target.transform, 2f);
        // Leaving the UI is a completed update as well, so the result is true for the out-of-view
        // rows too.
        Assert.True(hud.ForceUpdate());
        var expected = inView ? UIOf(head) : HudUpdater.OffUI;
        Assert.Equal(expected.X, hud.transform.position.X, 3);
        Assert.Equal(expected.Y, hud.transform.position.Y, 3);
        hud.CheckOcclusion();
        // The scene holds only bare objects, so nothing can stand in front of the head point.
        Assert.False(hud.BeOcclusion);
    }

    [Theory]
    [InlineData(0.002f, false)]
    [InlineData(0.004f, true)]
    public void A_follower_ignores_moves_below_its_threshold(float off, bool moves)
    {
        var target = new GameObject("target");
        target.transform.position = new Vector3(0, 0, 10);
        var hud = new GameObject("name").AddComponent<HudUpdater>();
        hud.SetTarget(target.transform, 0f);
        hud.ForceUpdate();
        var placed = hud.transform.position;
        // Moving the element instead of its target opens the same gap between the actual and the
        // wanted place, directly in UI units.
        hud.transform.position = placed + new Vector3(off, off, 0);
        hud.ForceUpdate();
        // A gap of 0.002 is left as it is, while 0.004 is closed and the element returns to where
        // it was placed.
        Assert.Equal(moves ? placed.X : placed.X + off, hud.transform.position.X, 5);
    }

    [Fact]
    public void Followers_without_a_point_or_a_camera_stay_and_a_lost_given_camera_stops_the_follower()
    {
        var dialog = new GameObject("dialog").AddComponent<SpaDialogUpdater>();
        dialog.transform.position = new Vector3(5, 5, 0);
        _e.Step(2);
        // Without a root position the dialog has nothing to project, so the steps must not pull it
        // to the origin.
        Assert.Equal(new Vector3(5, 5, 0), dialog.transform.position);
        dialog.SetRootPos(0, 1, 10);
        _e.Step();
        Assert.Equal(UIOf(new Vector3(0, 1, 10)).Y, dialog.transform.position.Y, 3);

        var target = new GameObject("target");
        target.transform.position = new Vector3(0, 0, 10);
        var hud = new GameObject("name").AddComponent<HudUpdater>();
        hud.SetTarget(target.transform, 0f);
        Assert.True(hud.ForceUpdate());
        Assert.Equal(UIOf(new Vector3(0, 0, 10)).X, hud.transform.position.X, 3);
        var other = new GameObject("other").AddComponent<Camera>();
        // From here the follower projects through this camera instead of the shared one.
        hud.SetCamera(other);
        Assert.True(hud.ForceUpdate());
        // the given camera stays the one followed: once it is gone the follower stops, the game camera notwithstanding
        var placed = hud.transform.position;
        Engine.Object.DestroyImmediate(other.gameObject);
        Assert.False(hud.ForceUpdate());
        Assert.Equal(placed, hud.transform.position);

        var plain = new GameObject("plain").AddComponent<HudUpdater>();
        plain.SetTarget(target.transform, 0f);
        // This one was given no camera, so it depends on the shared one. It works first, which
        // ties the later false to the loss of that camera.
        Assert.True(plain.ForceUpdate());
        ThirdPersonCameraHall.mainCamera = null;
        Engine.Object.DestroyImmediate(_game.gameObject);
        // With the reference cleared and the camera destroyed, the update reports false instead of
        // throwing.
        Assert.False(plain.ForceUpdate());
    }

    [Fact]
    public void A_3d_lock_waits_for_its_actors_avatar_then_follows_its_root_raised_and_scaled()
    {
        var actor = new Game.Tests.LogicSystem.actor.TestActor();
        actor.SetObject(5, new GameObject("monster"), 100000, new NS_Actor.ActorData());
        var lockGo = new GameObject("lock");
        var l = lockGo.AddComponent<LockUpdater3D>();
        l.NewSetTargetActor(actor, 0.5f, 2f);
        // A place the target never has, so any early move by the lock would show.
        lockGo.transform.position = new Vector3(9, 9, 9);
        _e.Step(2);
        // no avatar yet: the lock stays where it is
        Assert.Equal(new Vector3(9, 9, 9), lockGo.transform.position);

        // the avatar's data comes later: the next frame picks its root up
        actor.m_isResReady = true;
        // The ready flag, the avatar component, the root bone and a body part are all set before
        // the next step, because the lock looks its target up again while the engine steps.
        var avatar = NS_Actor.BaseComponentFactory.New_AvatarData();
        actor.AddComponent(avatar);
        var root = new GameObject("Bip001").transform;
        root.position = new Vector3(1, 0, 4);
        avatar.m_grpBone[(int)NS_Actor.EnumBone.eRoot] = root;
        avatar.m_dictChangePart["body"] = root;
        _e.Step();
        // The root at (1, 0, 4) raised by 0.5; the 2 passed with the actor becomes the scale on
        // the three axes.
        Assert.Equal(new Vector3(1, 0.5f, 4), lockGo.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), lockGo.transform.localScale);
        root.position = new Vector3(3, 0, 4);
        _e.Step();
        Assert.Equal(new Vector3(3, 0.5f, 4), lockGo.transform.position);

        l.ClearTarget();
        root.position = Vector3.Zero;
        _e.Step();
        // Clearing the target freezes the lock at its last place; it neither follows the root to
        // the origin nor resets itself.
        Assert.Equal(new Vector3(3, 0.5f, 4), lockGo.transform.position);
    }

    [Theory]
    [InlineData(-10f, -10f, 1f)]
    [InlineData(-30f, -10f, 0.7f)]
    [InlineData(-15f, -10f, 0.85f)]
    [InlineData(-5f, -10f, 1f)]
    public void Elements_behind_the_hero_shrink_up_to_their_limit(float z, float hero, float factor)
    {
        // Camera-space z is negative ahead, so a smaller z is farther away. The rows fit 1 - 0.3 *
        // (hero - z) / 10 with the fraction held between 0 and 1: at -15 against -10 it is 5 / 10
        // * 0.3 = 0.15 off, giving 0.85. At -30 the fraction stops at 1, giving 0.7, and an
        // element nearer than the hero keeps 1.
        Assert.Equal(factor, HudUpdater3D.DepthFactor(z, hero, 0.3f, 10f), 5);
    }

    [Fact]
    public void An_element_behind_the_camera_gets_scale_one_and_one_without_a_hero_keeps_its_scale()
    {
        var mount = new GameObject("mount");
        var el = new GameObject("hud3d").AddComponent<HudUpdater3D>();
        el.SetTarget(mount.transform, 0f);
        // A scale of 3 differs from the default of one, so both a kept and a reset scale can be
        // told apart.
        el.transform.localScale = new Vector3(3, 3, 3);
        // the camera looks along +Z, so camera-space z is negative in front of it
        mount.transform.position = new Vector3(0, 0, 10);
        el.ForceUpdate();
        Assert.Equal(new Vector3(3, 3, 3), el.transform.localScale);
        mount.transform.position = new Vector3(0, 0, -10);
        el.ForceUpdate();
        Assert.Equal(Vector3.One, el.transform.localScale);
        Assert.Equal(_game.transform.rotation, el.transform.rotation);
    }

    [Fact]
    public void Head_up_draw_calls_share_a_material_per_texture_and_depth_and_held_materials_die_with_their_last_holder()
    {
        // The draw calls ask this static hook for their material, so it has to be set before the
        // step that builds them. It is cleared again at the end of the test.
        UIDrawCall.hudMaterialCache = HUDMaterialCache.Hook;
        var go = new GameObject("hud");
        var panel = go.AddComponent<UIPanel>();
        // The texture is the same throughout and only the depths differ: 1, 1 and 2 must give two
        // materials over three draw calls.
        var quads = new[] { 1, 1, 2 }.Select((depth, i) =>
        {
            var w = new GameObject("w" + i) { tag = UIDrawCall.HudTag };
            w.transform.SetParent(go.transform, false);
            var t = w.AddComponent<UITexture>();
            t.mainTexture = Texture2D.whiteTexture;
            // Dynamic batching gives a widget a draw call of its own. Without it the quads could
            // be merged and sharing a material between draw calls would not be tested.
            t.batchMode = UIBatchMode.Dynamic;
            t.depth = depth;
            t.SetDimensions(10, 10);
            return t;
        }).ToArray();
        _e.Step();
        var mats = quads.Select(q => q.drawCall!.dynamicMaterial).ToArray();
        Assert.Equal(3, quads.Select(q => q.drawCall).Distinct().Count());
        Assert.Same(mats[0], mats[1]);
        Assert.NotSame(mats[0], mats[2]);
        Assert.True(HUDMaterialCache.CheckIsHudMat(mats[0]));
        // a full refill keeps the cached materials
        panel.RebuildAllDrawCalls();
        _e.Step();
        Assert.Same(mats[0], quads[0].drawCall!.dynamicMaterial);
        // The wrapper being the same is not enough: the engine material inside it must have
        // survived the refill too.
        Assert.NotNull(mats[0]!.mat);

        var held = new DynamicMaterial(new Material(Shader.Find("UI/Default")));
        var inner = held.mat!;
        // A new DynamicMaterial already counts one holder, so this makes two. The first Destroy
        // only lowers the count to one, and the second releases the material.
        held.AddRef();
        held.Destroy();
        Assert.NotNull(held.mat);
        held.Destroy();
        Assert.Null(held.mat);
        _e.Step();
        // After the step the engine object itself is gone: the C# reference is still held, but
        // converts to false.
        Assert.False(inner);
        // A missing texture yields null and a logged error, not an exception.
        Assert.Null(HUDMaterialCache.Get(null, 1));
        Assert.Contains("texture can not be null", _e.Log.Errors);
        UIDrawCall.hudMaterialCache = null;
    }

    /// <summary>
    /// A 64 x 16 atlas whose sprites are named by prefix plus character. At the text size of 10 a
    /// 16-high sprite scales by 10 / 16, so the 8-wide digits 1 and 2 become 5 wide and the 16-wide
    /// 3 becomes 10.
    /// </summary>
    static UIAtlas Digits()
    {
        var atlas = new GameObject("digits").AddComponent<UIAtlas>();
        atlas.texture = new Texture2D(64, 16);
        void Add(string n, int x, int w)
        {
            var d = new UISpriteData { name = n };
            d.SetRect(x, 0, w, 16);
            atlas.spriteList.Add(d);
        }
        Add("r_1", 0, 8);
        Add("r_2", 8, 8);
        Add("r_3", 16, 16);
        // The bare prefix is a sprite as well, shown when the text is empty.
        Add("r_", 32, 16);
        // Called after the list is filled, so that lookups by name see the new sprites.
        atlas.MarkSpriteListAsChanged();
        return atlas;
    }

    static MeshText Text(UIAtlas atlas, string prefix, MeshText.HorizontalAlignType align)
    {
        var go = new GameObject("tip");
        // The filter and renderer are added before MeshText, which draws through them.
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var t = go.AddComponent<MeshText>();
        t.uiAtlas = atlas;
        t.Size = 10;
        t.Prefix = prefix;
        t.HAlignType = align;
        return t;
    }

    /// <summary>
    /// Corners run left, left, right, right. "123" is 5 + 5 + 10 = 20 wide, so it starts at -10
    /// when centred, at -20 when aligned right and at 0 when aligned left. In "1x2" the x adds four
    /// zeros and the 2 still starts at 5, where the 1 ended.
    /// </summary>
    public static TheoryData<string, MeshText.HorizontalAlignType, float[]> Numbers => new()
    {
        // text, alignment, x of each quad's four corners
        { "123", MeshText.HorizontalAlignType.Center, new[] { -10f, -10, -5, -5, -5, -5, 0, 0, 0, 0, 10, 10 } },
        { "123", MeshText.HorizontalAlignType.Right, new[] { -20f, -20, -15, -15, -15, -15, -10, -10, -10, -10, 0, 0 } },
        // a missing glyph: an empty quad and no advance
        { "1x2", MeshText.HorizontalAlignType.Left, new[] { 0f, 0, 5, 5, 0, 0, 0, 0, 5, 5, 10, 10 } },
        // an empty text shows the prefix's own sprite
        { "", MeshText.HorizontalAlignType.Left, new[] { 0f, 0, 10, 10 } },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_are_laid_out_from_their_glyph_sprites(string text, MeshText.HorizontalAlignType align, float[] xs)
    {
        var t = Text(Digits(), "r_", align);
        t.Text = text;
        var m = t.meshFilter!.sharedMesh!;
        Assert.Equal(xs, m.vertices.Select(v => v.X));
        if (text == "123")
        {
            // Corners alternate top and bottom, and the text is centred on its height: 10 / 2 = 5
            // either way.
            Assert.Equal(new[] { 5f, -5, 5, -5 }, m.vertices.Take(4).Select(v => v.Y));
            // The first glyph covers 8 of the 64 texels across, hence 0.125, and the full height.
            Assert.Equal(new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(0.125f, 1), new Vector2(0.125f, 0) }, m.uv.Take(4));
            Assert.Equal(new[] { 0, 3, 1, 0, 2, 3 }, m.triangles.Take(6));
        }
    }

    [Fact]
    public void A_prepared_tip_leaves_its_renderer_unblocked_until_its_fade_which_reads_as_a_new_tips()
    {
        var atlas = Digits();
        var fresh = Text(atlas, "r_", MeshText.HorizontalAlignType.Left);
        var prepared = Text(atlas, "r_", MeshText.HorizontalAlignType.Left);
        prepared.Prepare(3);
        var renderer = prepared.meshRenderer!;
        // Preparing must not set a property block yet; the block comes with the first colour
        // refresh.
        Assert.False(renderer.HasPropertyBlock());
        // The second value makes sure an existing block is overwritten, not just filled once.
        foreach (var alpha in new[] { 0.4f, 0.1f })
        {
            foreach (var t in new[] { fresh, prepared })
            {
                t.alpha = alpha;
                t.RefreshColor();
            }
            var (want, got) = (new MaterialPropertyBlock(), new MaterialPropertyBlock());
            fresh.meshRenderer!.GetPropertyBlock(want);
            renderer.GetPropertyBlock(got);
            // The fade travels in the _Cutoff property of the block, so the material itself can
            // stay shared.
            Assert.Equal(alpha, want.GetFloat("_Cutoff"));
            Assert.Equal(alpha, got.GetFloat("_Cutoff"));
        }
    }

    [Fact]
    public void A_reused_or_prepared_tip_shows_each_text_as_a_new_one_would_and_a_number_as_its_text()
    {
        // one tip through texts of other lengths and back, as the pool reuses it, and one whose meshes were made
        // ahead: no glyph, colour or advance of an earlier text or of the preparation stays behind
        static (float[] x, Vector2[] uv, int[] tris, Color[] cols) Shape(MeshText t)
        {
            // Reads the mesh the filter is showing at this moment, so a tip that switches between
            // meshes is judged by the visible one.
            var m = t.meshFilter!.sharedMesh!;
            return (m.vertices.Select(v => v.X).ToArray(), m.uv, m.triangles, m.colors);
        }
        var atlas = Digits();
        var reused = Text(atlas, "r_", MeshText.HorizontalAlignType.Center);
        var prepared = Text(atlas, "r_", MeshText.HorizontalAlignType.Center);
        prepared.Prepare(3);
        // made ahead, it shows nothing yet
        Assert.Null(prepared.meshFilter!.sharedMesh);
        // An entry with a number goes through SetNumber and its text is unused. The lengths go
        // from three to one and back, and up to four for 4096, so that leftovers of a longer text
        // would show up.
        foreach (var (text, number) in new (string, long?)[] { ("123", null), ("3", null), ("1x2", null), ("", 321), ("123", null), ("", 12), ("", 7), ("", 4096) })
        {
            // A new tip for each entry is the yardstick, as it has no earlier text to leave
            // traces.
            var fresh = Text(atlas, "r_", MeshText.HorizontalAlignType.Center);
            fresh.Text = number?.ToString() ?? text;
            foreach (var t in new[] { reused, prepared })
            {
                // SetNumber has to give the same mesh as the written digits and also make Text
                // read back as those digits.
                if (number is { } n) t.SetNumber(n);
                else t.Text = text;
                var (want, got) = (Shape(fresh), Shape(t));
                Assert.Equal(fresh.Text, t.Text);
                Assert.Equal(want.x, got.x);
                Assert.Equal(want.uv, got.uv);
                Assert.Equal(want.tris, got.tris);
                Assert.Equal(want.cols, got.cols);
            }
        }
        // a changed prefix names other glyphs
        reused.Prefix = "q_";
        reused.Text = "1";
        // The atlas has no q_1, so the glyph becomes an empty quad. Glyphs found under the old
        // prefix must not be used again.
        Assert.Equal(new[] { 0f, 0, 0, 0 }, reused.meshFilter!.sharedMesh!.vertices.Select(v => v.X));
    }

    [Fact]
    public void A_script_shows_a_number_on_a_tip_and_reads_a_head_point_by_its_numbers()
    {
        // Show returns the text the tip ended up with. Head adds up the three coordinates, so that
        // one number checks the whole vector.
        var c = MemoryLuaClient.Start(("Main", "function Main() end\n" +
            "function Show(tip, n) tip:PlayTipNumberByOffset(0, 1, 10, 0, n, 100, 0, 0, 0) return tip.meshText.Text end\n" +
            "function Head(page, i) local p = page:HeadAt(i) return p.X + p.Y + p.Z end"));
        var go = new GameObject("tip");
        go.AddComponent<Animation>();
        var tip = go.AddComponent<HurtUpdater>();
        tip.meshText = Text(Digits(), "r_", MeshText.HorizontalAlignType.Left);
        Assert.Equal("312", c.State.GetFunction("Show").Call(tip, 312)[0]);
        Assert.Equal("-1", c.State.GetFunction("Show").Call(tip, -1)[0]);
        // The minus sign has no sprite in the atlas: it leaves an empty quad without advance, and
        // the 1 starts at 0.
        Assert.Equal(new[] { 0f, 0, 0, 0, 0, 0, 5, 5 }, tip.meshText.meshFilter!.sharedMesh!.vertices.Select(v => v.X));

        var page = new GameObject("page").AddComponent<UIHudSample>();
        foreach (var (at, lift) in new[] { (new Vector3(1, 2, 3), 0.5f), (new Vector3(-4, 0, 8), 1f) })
        {
            var target = new GameObject("shape");
            target.transform.position = at;
            var name = new GameObject("name").AddComponent<HudUpdater>();
            (name.targetTrans, name.yHudOffset) = (target.transform, lift);
            page.names.Add(name);
        }
        var head = c.State.GetFunction("Head");
        // The index counts from zero, as in the C# list: 1 + 2 + 3 with a lift of 0.5 gives 6.5,
        // and the second name gives -4 + 0 + 8 + 1 = 5.
        Assert.Equal(6.5, Convert.ToDouble(head.Call(page, 0)[0]), 4);
        Assert.Equal(5.0, Convert.ToDouble(head.Call(page, 1)[0]), 4);
        // the holder is the name's own, refreshed when asked again
        page.names[0].targetTrans!.position = Vector3.Zero;
        // The target now stands at the origin, so only the lift of 0.5 is left; a remembered point
        // would still give 6.5.
        Assert.Equal(0.5, Convert.ToDouble(head.Call(page, 0)[0]), 4);
    }

    [Fact]
    public void A_changed_alpha_reaches_the_renderer_in_the_same_frame()
    {
        var t = Text(Digits(), "r_", MeshText.HorizontalAlignType.Left);
        // This step gets the first colour out of the way, so what follows is caused by the alpha
        // change alone.
        _e.Step();
        t.alpha = 0.5f;
        _e.Step();
        var block = new MaterialPropertyBlock();
        t.meshRenderer!.GetPropertyBlock(block);
        Assert.Equal(0.5f, block.GetFloat("_Cutoff"));
        // The tip also keeps the alpha it last applied, which now equals the new one.
        Assert.Equal(0.5f, t.before);
    }

    [Fact]
    public void A_tip_follows_under_its_ceiling_and_reports_once_when_its_animation_ends()
    {
        // Stands in for the script side: finished tips report their id to RecycleTip, and the
        // table records the calls so they can be counted.
        var c = MemoryLuaClient.Start(("Main", "hurt_number_mgr = { recycled = {} }\n" +
            "function hurt_number_mgr.RecycleTip(id) table.insert(hurt_number_mgr.recycled, id) end\nfunction Main() end"));
        var go = new GameObject("tip");
        var anim = go.AddComponent<Animation>();
        var clip = new AnimationClip { length = 0.25f, legacy = true };
        anim.AddClip(clip, "rise");
        anim.AddClip(new AnimationClip { length = 0.25f, legacy = true }, "fall");
        anim.AddClip(new AnimationClip { length = 0.25f, legacy = true }, "crit");
        anim.playAutomatically = false;
        var tip = go.AddComponent<HurtUpdater>();
        // The names keep the order in which the clips were added, and that order is what an
        // animation index refers to.
        Assert.Equal(new[] { "rise", "fall", "crit" }, tip.aniNameList);

        var top = UIOf(new Vector3(0, 1, 10)).Y;
        // The head point would put the tip at top. The ceiling is set 0.1 lower, so the tip must
        // stop there.
        tip.PlayTipAnimByOffset(0, 1, 10, 0, "123", top - 0.1f, 0, 0, 0);
        Assert.Equal(top - 0.1f, tip.transform.position.Y, 4);
        // There are three clips, so index 5 names none; the call must leave the running "rise"
        // alone.
        tip.PlayAnimationByIndex(5);
        Assert.True(anim["rise"]!.enabled);
        _e.Step(5);
        var recycled = (NLua.LuaTable)c.State["hurt_number_mgr.recycled"];
        // The steps run past the end of the 0.25 second clip, and still there is a single report.
        // A second one would hand the same tip back to the pool twice.
        Assert.Single(recycled.Values.Cast<object>());
        // Lua tables count from 1 and its integers arrive as long, hence the cast.
        Assert.Equal((long)tip.instanceID, recycled[1]);
        // A finished tip is parked at farPos and disabled until it is played again.
        Assert.Equal(tip.farPos, tip.transform.position);
        Assert.False(tip.enabled);
    }

    [Fact]
    public void The_head_up_registry_follows_the_mode_and_other_components_are_tagged_once_per_record_set()
    {
        // The registry is static, so entries from elsewhere would upset the checks for an empty
        // one.
        HUDHelper.widgets.Clear();
        PostProcessLayer.Use3DHud = true;
        var off = HUDHelper.optimizationHud;
        try
        {
            // Builds panel, element and widget as parent, child and grandchild: the updater goes
            // on the element and finds the widget below it.
            GameObject Element(string name)
            {
                var go = new GameObject(name);
                var panel = new GameObject("p").AddComponent<UIPanel>();
                go.transform.SetParent(panel.transform, false);
                var w = new GameObject("w");
                w.transform.SetParent(go.transform, false);
                var t = w.AddComponent<UITexture>();
                t.mainTexture = Texture2D.whiteTexture;
                t.SetDimensions(10, 10);
                return go;
            }
            // optimised: widgets go to their own draw calls, tagged, and the registry stays empty
            HUDHelper.optimizationHud = 1;
            var a = Element("a").AddComponent<HudUpdater3D>();
            // Switching off and on runs the enabling path once more, which must not register the
            // widgets in this mode either.
            a.gameObject.SetActive(false);
            a.gameObject.SetActive(true);
            Assert.Empty(HUDHelper.widgets);
            var w = a.GetComponentInChildren<UITexture>()!;
            Assert.Equal(UIBatchMode.Dynamic, w.batchMode);
            Assert.Equal(UIDrawCall.HudTag, w.gameObject.tag);

            var other = Element("other");
            var ow = other.GetComponentInChildren<UITexture>()!;
            a.RefreshHUDOtherComp(other, false);
            Assert.Equal(UIDrawCall.HudTag, ow.gameObject.tag);
            // The tag is wiped by hand to tell whether the next call writes it again. The object
            // is already in the record set, so false leaves it alone and true tags it regardless.
            ow.gameObject.tag = "Untagged";
            a.RefreshHUDOtherComp(other, false);
            Assert.Equal("Untagged", ow.gameObject.tag);
            a.RefreshHUDOtherComp(other, true);
            Assert.Equal(UIDrawCall.HudTag, ow.gameObject.tag);

            // not optimised: shown elements register their widgets, whose draw calls the head-up feature draws
            HUDHelper.optimizationHud = 0;
            var b = Element("b").AddComponent<HudUpdater3D>();
            Assert.Contains(b.GetComponentInChildren<UITexture>()!, HUDHelper.widgets);
            var mount = new GameObject("mount");
            mount.transform.position = new Vector3(0, 0, 10);
            b.SetTarget(mount.transform, 1f);
            // The draw call exists only after the panel has been stepped, and Refresh3DHUD can
            // only collect draw calls that exist.
            _e.Step();
            HUDHelper.Refresh3DHUD();
            Assert.Contains(b.GetComponentInChildren<UITexture>()!.drawCall!, HUDFeature.renderers);
            b.gameObject.SetActive(false);
            Assert.Empty(HUDHelper.widgets);
            // an element that loses its mount leaves the registry too
            b.gameObject.SetActive(true);
            Engine.Object.DestroyImmediate(mount);
            // The updater learns of the destroyed mount when it updates, and takes its widgets out
            // of the registry then.
            b.ForceUpdate();
            Assert.Empty(HUDHelper.widgets);
        }
        finally
        {
            // The mode, the registry, the renderer list and the record set are static, so they are
            // put back even when a check fails.
            HUDHelper.optimizationHud = off;
            HUDHelper.widgets.Clear();
            HUDFeature.renderers.Clear();
            HudUpdater3D.recordTagPublicSet.Clear();
        }
    }
}
