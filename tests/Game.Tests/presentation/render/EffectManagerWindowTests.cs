/*
 * Runs the effect manager, its cache and the actors' effect controllers against a real window and
 * checks both the counters and the pixels. The constructor clears the static effect and actor
 * state, builds the cache world and sets up an orthographic camera; Dispose clears that state
 * again before the world goes. Actor builds a registered actor with one spine bone and a
 * controller, Frame steps the engine and then those controllers, and Shot captures a frame. Drawn
 * turns a world point into a pixel and asks whether something covers the blue background there.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.resource.cache;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render;

/// <summary>
/// The real manager and cache under Xvfb, 160x120 at 30 pixels per unit with the origin at pixel (80, 60), over a
/// blue background: an effect hung on a bone of a moving model, and hit effects on another actor up to their limit.
/// </summary>
public sealed class EffectManagerWindowTests : IDisposable
{
    /// <summary>
    /// An orthographic size of 2 shows 4 units over the 120 rows, which gives the 30 pixels per
    /// unit used in Drawn; changing either size breaks that mapping.
    /// </summary>
    const int W = 160, H = 120;
    readonly GlobalCacheWorld _g;

    public EffectManagerWindowTests()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        // Effect counts, pending loads and registered actors are static and outlive a test, so
        // they are cleared before anything here can add to them.
        NewEffectManager.ResetState();
        ActorEffectCtrl.mLoadingDic.Clear();
        ActorEffectCtrl.isShowEffect = true;
        _g = new GlobalCacheWorld(backend: new RaylibBackend(), width: W, height: H);
        LevelActorMgr.Instance.UnInitialize();
        var cam = new GameObject("main").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 2f;
        cam.transform.position = new Vector3(0, 0, -5);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
    }

    public void Dispose()
    {
        NewEffectManager.ResetState();
        ActorEffectCtrl.mLoadingDic.Clear();
        LevelActorMgr.Instance.UnInitialize();
        _g.Dispose();
    }

    Texture2D Shot()
    {
        Texture2D? shot = null;
        // The capture is delivered through a callback while the frame runs, so the request has to
        // come before Frame.
        ScreenCapture.CaptureScreenshotAsTexture(t => shot = t);
        Frame();
        Assert.NotNull(shot);
        return shot!;
    }

    readonly List<ActorEffectCtrl> _ctrls = new();

    void Frame()
    {
        _g.E.Step();
        // The controllers are updated by hand after the engine step; a controller missing from the
        // list would not be updated here.
        foreach (var c in _ctrls) c.Update();
    }

    static bool Drawn(Texture2D t, Vector3 world)
    {
        // World (-1.5, -0.5) maps to pixel (35, 45). A pixel counts as drawn unless it is nearly
        // pure blue, so an effect of that colour would go unnoticed.
        Color32 c = t.GetPixel(80 + (int)MathF.Round(world.X * 30f), 60 + (int)MathF.Round(world.Y * 30f));
        return !(c.b > 200 && c.r < 40 && c.g < 40);
    }

    TestActor Actor(ulong id, bool hero, out Transform bone)
    {
        var a = new TestActor();
        // the hero is told by its object's tag
        a.SetObject(id, new GameObject("actor" + id) { tag = hero ? "Player" : "Untagged" }, 100000, new ActorData());
        a.m_isResReady = true;
        var avatar = BaseComponentFactory.New_AvatarData();
        a.AddComponent(avatar);
        bone = new GameObject("Bip001 Spine1").transform;
        bone.SetParent(a.m_transform, false);
        bone.localPosition = new Vector3(0, 1f, 0);
        // The bone is entered both in the bone table and as the body part, so a request for the
        // upper spine finds it without falling back.
        avatar.m_grpBone[(int)EnumBone.eBipSpine1] = bone;
        avatar.m_dictChangePart["body"] = bone;
        var ctrl = new ActorEffectCtrl();
        a.AddComponent(ctrl);
        _ctrls.Add(ctrl);
        LevelActorMgr.Instance.AddActor(a, id);
        return a;
    }

    [Fact]
    public void An_effect_on_a_bone_follows_the_moving_model_and_a_fourth_hit_is_refused()
    {
        var hero = Actor(1, true, out var spine);
        hero.m_transform!.position = new Vector3(-1.5f, -1.5f, 0);
        hero.actorEffectCtrl!.AddEffect2Actor(7, 50f, 0f, "P", EnumBone.eBipSpine1, false, 0f, false, null, null);
        for (int i = 0; i < 3; i++) Frame();
        // the hero's own effect is forced: live, but not counted
        Assert.Single(NewEffectManager.UseEffectSet);
        // Being left out of the count means the hero's effect takes no place from the effects that
        // are limited.
        Assert.Equal(0, NewEffectManager.EffectNum);
        var t = Shot();
        Assert.True(Drawn(t, spine.position), "the effect on the spine");
        hero.m_transform.position = new Vector3(-0.5f, -0.5f, 0);
        Frame();
        t = Shot();
        Assert.True(Drawn(t, spine.position), "the effect after the model moved");
        // The spine sat one unit above the model's old position, at (-1.5, -0.5), so this point
        // would still be covered if the effect had stayed behind.
        Assert.False(Drawn(t, new Vector3(-1.5f, -0.5f, 0)), "nothing left where it was");

        // hits on another actor that nobody on the hero's side struck: three live, the fourth refused
        var other = Actor(2, false, out _);
        other.SqrDist2HeroNoY = 10f;
        var spots = new[] { new Vector3(0.5f, 1.2f, 0), new Vector3(1.3f, 1.2f, 0), new Vector3(0.5f, 0.2f, 0), new Vector3(1.3f, 0.2f, 0) };
        foreach (var p in spots)
        {
            // Caster 99 is not a registered actor, so the hit is not forced and counts against the
            // limit for hits on others.
            other.actorEffectCtrl!.AddEffect2Pos(8, 50f, 0f, "P", Vector3.UnitZ, p, false, new EffectExtraData(true, 99), null);
            for (int i = 0; i < 3; i++) Frame();
        }
        Assert.Equal(3, NewEffectManager.OtherHitEffectNum);
        t = Shot();
        // One letter stands for each spot in order, so a failure shows which effect is missing or
        // should not be there.
        Assert.Equal("xxx.", string.Concat(spots.Select(p => Drawn(t, p) ? "x" : ".")));
    }
}
