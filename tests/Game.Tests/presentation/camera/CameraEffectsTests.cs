/*
 * Checks the effects laid over the main camera: screen shakes, field of view zooms, timed feature
 * shots and the timeline's shake clip. Rig builds the driver and the effect objects, and tests
 * pose those objects by hand. Calling an effect's Update reads the pose or the elapsed time, and
 * an engine step advances the clock and lets the camera take the result, so the order of the two
 * matters. The effect singletons are static and are reset before and after each test.
 */
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.LogicSystem.actor;
using NS_Battle;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>The shake, zoom and feature-shot effects on the main camera, and the timeline's shake track.</summary>
public sealed class CameraEffectsTests : IDisposable
{
    /// <summary>
    /// Frames of 0.25 s are exact in binary, so the elapsed times below add up without rounding.
    /// </summary>
    readonly CameraKit _kit = new(frameDelta: 0.25f);

    public CameraEffectsTests() => Reset();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        Reset();
        _kit.Dispose();
    }

    /// <summary>
    /// Called from both the constructor and Dispose, so a test neither inherits a running effect
    /// nor leaves one behind.
    /// </summary>
    static void Reset()
    {
        ShockScreenCtrl.ResetForTests();
        CameraZoomEffect.ResetForTests();
        BattleHelp.ResetForTests();
        CameraEffectAssets.ResetForTests();
    }

    /// <summary>The driver on the world camera, with the camera effect object as the template would make it.</summary>
    static (ThirdPersonCameraHall hall, Transform shake, Transform zoomIn, Transform zoomOut) Rig()
    {
        var template = new GameObject("CameraEffect");
        var shake = new GameObject(ShockScreenCtrl.ShakeObjectName);
        shake.transform.SetParent(template.transform, false);
        shake.AddComponent<Animator>();
        shake.SetActive(false);
        foreach (var n in new[] { "ZoomInEffect", "ZoomOutEffect" }) new GameObject(n).transform.SetParent(template.transform, false);
        template.SetActive(false);
        // Must be set before the effects are first asked for their camera object. Other paths give
        // no object.
        CameraEffectAssets.Load = path => path == ShockScreenCtrl.EffectPrefabsPath ? (0u, template) : (0u, null);
        var hall = CameraKit.Driver(enumCamera.FullView3D, new GameObject("hero"));
        var effect = ShockScreenCtrl.Instance.CameraObject!.transform.Find("CameraEffect")!;
        // The template is inactive, so the effect objects found under the camera are switched on
        // here; otherwise their children could not become active in the hierarchy.
        effect.gameObject.SetActive(true);
        var zoom = CameraZoomEffect.Instance.CameraObject!.transform.Find("CameraEffect")!;
        zoom.gameObject.SetActive(true);
        return (hall, effect.Find(ShockScreenCtrl.ShakeObjectName)!, zoom.Find("ZoomInEffect")!, zoom.Find("ZoomOutEffect")!);
    }

    [Theory]
    [InlineData(5, "", "SmallShake_UpperRight2LowerLeft")]
    [InlineData(12, "", "MidShake_Up2Down")]
    [InlineData(27, "", "BigShake_UpperLeft2LowerRight")]
    [InlineData(3, "", "LongShake")]
    [InlineData(40, "", "BigShake")] // out of the table: the current shake stays
    [InlineData(40, "Custom", "Custom")]
    public void A_shake_plays_the_named_state_or_the_tables_entry_for_its_type(int type, string name, string played)
    {
        Rig();
        var ctrl = ShockScreenCtrl.Instance;
        // Puts a type 0 shake in place first, whose name BigShake is what the out-of-table case
        // expects to find unchanged.
        ctrl.AddShock(1, 0, 1f, "");
        ctrl.AddShock(2, type, 1f, name);
        Assert.Equal(played, ctrl.m_newShock.strShockName);
        // With 28 entries the valid types are 0 to 27, so the cases cover the last entry and one
        // beyond the table. A given name wins over the type.
        Assert.Equal(28, ctrl.m_finalNameGrp.Length);
    }

    [Fact]
    public void The_shake_offsets_reach_the_current_camera_once_per_frame_until_it_ends()
    {
        var (hall, shake, _, _) = Rig();
        var ctrl = ShockScreenCtrl.Instance;
        var camObj = hall.transform;
        // With 0.25 s frames, a 0.6 s shake is still on after two steps (0.5) and over after three
        // (0.75).
        ctrl.AddShock(7, 0, 0.6f, "");
        shake.localPosition = new Vector3(0.2f, -0.1f, 0f);
        shake.localEulerAngles = new Vector3(0f, 0f, 3f);
        // Update switches the shake object on and passes its pose to the camera; the camera
        // applies it in the following step.
        ctrl.Update();
        Assert.True(shake.gameObject.activeSelf);
        _kit.Engine.Step();
        Assert.Equal(new Vector3(0.2f, -0.1f, 0f), camObj.localPosition); // this frame's offset, taken once
        Assert.Equal(3f, camObj.localEulerAngles.Z, 3);
        // No Update comes before this step, so there is no new offset and the camera returns to
        // its rest position.
        _kit.Engine.Step();
        Assert.Equal(Vector3.Zero, camObj.localPosition);

        ctrl.RemoveShock(99); // another caller's id: nothing
        Assert.Equal(ShockScreenCtrl.eShockState.eStart, ctrl.m_newShock.state);
        ctrl.Update(); // 0.5 s in: still on
        Assert.True(shake.gameObject.activeSelf);
        _kit.Engine.Step();
        ctrl.Update();
        Assert.False(shake.gameObject.activeSelf);
        Assert.Equal(ShockScreenCtrl.eShockState.eNone, ctrl.m_newShock.state);
        _kit.Engine.Step();
        Assert.Equal(Vector3.Zero, camObj.localPosition);

        // a shake started again after the first ended runs its own time from now, not the first one's
        _kit.Engine.Step();
        // The clock stands 1.25 s after the first shake began. Measured from that start, the 0.6 s
        // would already be over and the next Update would end the new shake at once.
        ctrl.AddShock(8, 12, 0.6f, "");
        Assert.Equal("MidShake_Up2Down", ctrl.m_newShock.strShockName);
        ctrl.Update();
        Assert.True(shake.gameObject.activeSelf);
        _kit.Engine.Step();
        Assert.Equal(new Vector3(0.2f, -0.1f, 0f), camObj.localPosition);
        _kit.Engine.Step();
        ctrl.Update(); // 0.5 s in: still on
        Assert.Equal((true, ShockScreenCtrl.eShockState.eStart), (shake.gameObject.activeSelf, ctrl.m_newShock.state));
        _kit.Engine.Step();
        ctrl.Update();
        Assert.False(shake.gameObject.activeSelf);
    }

    [Fact]
    public void A_zoom_follows_its_objects_height_and_finishing_gives_the_field_of_view_back()
    {
        var (hall, _, zoomIn, zoomOut) = Rig();
        var cam = ThirdPersonCameraHall.mainCamera!;
        var zoom = CameraZoomEffect.Instance;
        zoom.Finish(); // without a zoom: only the objects go
        Assert.False(zoomIn.gameObject.activeSelf);

        cam.fieldOfView = 60f;
        zoom.CameraZoomIn();
        // The object's height is subtracted from the recorded field of view: 60 - 10 = 50.
        zoomIn.localPosition = new Vector3(0, 10, 0);
        zoom.Update();
        Assert.Equal(50f, cam.fieldOfView);
        zoom.CameraZoomOut();
        // A negative height widens the view: 60 + 5 = 65. Starting from the zoomed 50 would give
        // 55.
        zoomOut.localPosition = new Vector3(0, -5, 0);
        zoom.Update();
        Assert.Equal(65f, cam.fieldOfView); // still from the field of view before the zoom-in
        // Finishing writes the recorded 60 back and sets the record to -1, which lets the next
        // zoom record a new value.
        zoom.Finish();
        Assert.Equal((60f, -1f, false), (cam.fieldOfView, zoom.m_fOldfileOfView, zoomOut.gameObject.activeSelf));

        cam.fieldOfView = 45f;
        zoom.CameraZoomOut(); // no zoom-in first: it records the field of view itself
        Assert.Equal(45f, zoom.m_fOldfileOfView);
        Assert.NotNull(hall);
    }

    /// <summary>
    /// A requested 0.1 s is raised to 0.3, so the shot is still on at 0.25 and off by 0.5. The 2 s
    /// shot is checked one frame before and one frame after its end.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.25f, 0.5f)] // never shorter than 0.3 s
    [InlineData(2f, 1.75f, 2.25f)]
    public void A_feature_shot_lasts_its_time_and_at_least_the_shortest(float lastTime, float stillOn, float off)
    {
        var (hall, _, _, _) = Rig();
        var help = BattleHelp.Instance;
        help.BeginFearture(new TestActor(), lastTime);
        Assert.Equal(enumCamera.Feature, hall.GetCurCamera()!.CameraType);
        float start = Time.time;
        // The 0.01 margin keeps a small float error in the time difference from adding an extra
        // frame.
        while (Time.time - start < stillOn - 0.01f)
        {
            _kit.Engine.Step();
            help.Update();
        }
        Assert.Equal(enumCamera.Feature, hall.GetCurCamera()!.CameraType);
        while (Time.time - start < off - 0.01f)
        {
            _kit.Engine.Step();
            help.Update();
        }
        // The shot ends on the inertial camera, although the world camera was current when it
        // began.
        Assert.Equal(enumCamera.Inertial, hall.GetCurCamera()!.CameraType);
        Assert.False(help.m_bFeature);
    }

    [Fact]
    public void A_seeded_shake_clip_goes_out_comes_back_holds_at_rest_and_then_picks_a_new_direction()
    {
        var camObj = CameraKit.CameraObject();
        var cam = camObj.GetComponent<Camera>()!;
        var rest = new Vector3(1f, 2f, 3f);
        cam.transform.localPosition = rest;
        var asset = new TimelineAsset();
        var track = asset.CreateTrack<CameraShakeTrack>("shake");
        // The clip's shake lasts 1 s each way and then holds for 1 s, so a full cycle takes 3 s of
        // the 5 s clip.
        var clip = new CameraShakeClip();
        (clip.template.duration, clip.template.sustain, clip.template.intensity) = (1f, 1f, 2f);
        track.CreateClip(clip, 0, 5);
        var player = new GameObject("director").AddComponent<TimelinePlayer>();
        player.playableAsset = asset;
        // With no extrapolation the player stops at the end of the timeline, which ends the
        // waiting loop below.
        player.extrapolationMode = DirectorWrapMode.None;
        // A fixed seed makes the random directions the same in each run.
        Engine.Random.InitState(7);
        player.Play();

        // frames of 0.25 s: out to the turn at 1 s, back by 2 s, at rest through the hold to 3 s, then a new direction
        var at = new List<Vector3>();
        for (int i = 0; i < 16; i++)
        {
            _kit.Engine.Step();
            // Sample i is the position at i * 0.25 s, so index 4 is the turn at 1 s and index 8
            // the return at 2 s.
            at.Add(cam.transform.localPosition);
        }
        var dist = at.Select(p => Vector3.Distance(p, rest)).ToList();
        Assert.Equal(4, dist.IndexOf(dist.Max()));
        Assert.True(dist[4] > 0.01f);
        for (int i = 1; i <= 4; i++) Assert.True(dist[i] > dist[i - 1]);
        for (int i = 5; i <= 8; i++) Assert.True(dist[i] < dist[i - 1]);
        // Exact equality is meant: the hold must give back the rest position itself, with no
        // drift. Index 13 is the first frame after the hold and has not moved yet.
        for (int i = 8; i <= 13; i++) Assert.Equal(rest, at[i]);
        Assert.True(dist[14] > 0f);

        // the timeline runs to its end, which gives the rest back; played again from a new rest, the clip starts
        // its shake afresh: out from the new rest for a whole second, then back
        while (player.IsPlaying) _kit.Engine.Step();
        Assert.Equal(rest, cam.transform.localPosition);
        var rest2 = new Vector3(-4f, 1f, 0f);
        // A different rest position reveals a clip that kept the one from its first run.
        cam.transform.localPosition = rest2;
        player.Play();
        var again = new List<float>();
        for (int i = 0; i < 9; i++)
        {
            _kit.Engine.Step();
            again.Add(Vector3.Distance(cam.transform.localPosition, rest2));
        }
        Assert.Equal(4, again.IndexOf(again.Max()));
        for (int i = 1; i <= 4; i++) Assert.True(again[i] > again[i - 1]);
        for (int i = 5; i <= 8; i++) Assert.True(again[i] < again[i - 1]);
        player.Stop();
        // An explicit Stop must leave the camera at its rest position, just as running to the end
        // does.
        Assert.Equal(rest2, cam.transform.localPosition);
    }

    [Fact]
    public void Scripts_shake_the_screen_and_start_a_feature_shot_through_the_bindings()
    {
        var (hall, _, _, _) = Rig();
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        // The shake gets type 12 with an empty name, so its name comes from the table. The feature
        // shot is given nil for its actor and must still switch the camera.
        var r = lua.State.DoString("""
            local shock = NS_Battle.ShockScreenCtrl.Instance
            shock:AddShock(3, 12, 1, "")
            NS_SkillSys.BattleHelp.Instance:BeginFearture(nil, 1)
            return shock.PrefabsPath
            """);
        Assert.Equal(ShockScreenCtrl.EffectPrefabsPath, r[0]);
        Assert.Equal((3u, "MidShake_Up2Down"), (ShockScreenCtrl.Instance.m_newShock.id, ShockScreenCtrl.Instance.m_newShock.strShockName));
        Assert.Equal(enumCamera.Feature, hall.GetCurCamera()!.CameraType);
    }
}
