/*
 * Checks the camera driver's settings calls, from C# and from Lua, together with layer culling and
 * the fixed, rail, actor, clip and director cameras. CameraKit.Driver builds a driver on a chosen
 * camera kind; a test then calls the driver, steps the engine where movement needs frames, and
 * reads the current camera or its transforms. Layer names, CameraSet and OrbitCamera hold static
 * state, so the constructor prepares it and Dispose clears it around each test.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.LogicSystem.actor;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>The driver's settings operations, the culling distances and the fixed, rail and actor cameras.</summary>
public sealed class CameraDriverSettingsTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.1 s, so the clip test's five steps make half a second.
    /// </summary>
    readonly CameraKit _kit = new(frameDelta: 0.1f);

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one. The layer
    /// names must exist before a test looks layers up by name.
    /// </summary>
    public CameraDriverSettingsTests()
    {
        GameLayers.Apply();
        CameraSet.ResetForTests();
        OrbitCamera.ResetForTests();
    }

    /// <summary>
    /// The Lua client goes first, while the engine it was started on still exists; it is null in
    /// tests that start no script. The two layer refreshes follow the loop so that they see the
    /// blanked names.
    /// </summary>
    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        _kit.Dispose();
        foreach (var (layer, _) in GameLayers.Table) LayerMask.SetLayerName(layer, "");
        LAYER_VAL.Refresh();
        ObjectLayer.Refresh();
        CameraSet.ResetForTests();
        OrbitCamera.ResetForTests();
    }

    /// <summary>
    /// The numeric columns are typed object and unboxed with exact casts in the test, so a row must
    /// write 65f; a plain 65 would fail the cast.
    /// </summary>
    public static TheoryData<enumCamera, object, object, object, bool> Queries => new()
    {
        // kind: world fov (-1: the engine camera's), distance, can change preset, a spa camera
        { enumCamera.FullView3D, -1f, 11f, true, false },
        { enumCamera.Inertial, 65f, 0f, false, false },
        { enumCamera.CreateRole, 65f, 11f, false, false },
        { enumCamera.HomelandSpa, 65f, 11f, false, true },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Queries_answer_for_their_kind_and_give_the_fixed_default_otherwise(enumCamera kind, object fov, object dis, object pre, bool spa)
    {
        var hall = CameraKit.Driver(kind, new GameObject("hero"));
        var cur = hall.GetCurCamera()!;
        // Writing 11 to the live camera shows that the query reads its distance and not a
        // constant. The inertial row skips this and expects 0.
        if (cur is FingerBaseCamera f) f.distance = 11f;
        Assert.Equal((float)fov < 0f ? hall.m_camera!.fieldOfView : (float)fov, hall.GetFull3DCameraFov());
        Assert.Equal((float)dis, hall.GetCameraDistance());
        Assert.Equal((bool)pre, hall.GetCanChangeCameraPreMode());
        Assert.False(hall.GetIsResetCamera());
        Assert.Equal(spa, hall.GetSpaCamera() != null);

        // setters of other kinds change nothing; the role and spa setters only reach their own kind
        hall.SetCreateRoleCameraSmoothTime(9f);
        hall.SetSpaCameraPitchAngle(1f, 2f);
        hall.SetThirdCameraDisLimit(2f, 30f);
        if (cur is FingerBaseCamera c)
        {
            // Comparing two booleans tests both directions at once: the setter must reach its own
            // kind and must leave the others unchanged.
            Assert.Equal(kind == enumCamera.CreateRole, c.smoothTime == 9f);
            Assert.Equal(kind == enumCamera.HomelandSpa, c.minPitchAngle == 1f && c.maxPitchAngle == 2f);
            Assert.Equal(kind == enumCamera.FullView3D, c.maxDistance == 30f);
        }
    }

    [Fact]
    public void World_limits_keep_what_a_zero_or_a_switched_off_range_leaves()
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D, new GameObject("hero"));
        var w = (FullView3DCamera)hall.GetCurCamera()!;
        (w.minDistance, w.maxDistance) = (3f, 18f);
        // A zero leaves that limit as it was: the minimum stays 3 while the maximum goes from 18
        // to 25. Two zeros change nothing.
        hall.SetThirdCameraDisLimit(0f, 25f);
        Assert.Equal((3f, 25f), (w.minDistance, w.maxDistance));
        hall.SetThirdCameraDisLimit(0f, 0f);
        Assert.Equal((3f, 25f), (w.minDistance, w.maxDistance));

        (w.minYawAngle, w.maxYawAngle) = (-360f, 360f);
        // Switched off, the flag is stored but the 10 and 20 are dropped, so the full range stays.
        // Switched on, both angles are taken.
        hall.SetFullView3DCameraYawAngle(false, 10f, 20f);
        Assert.Equal((false, -360f, 360f), (w.isSetYawRange, w.minYawAngle, w.maxYawAngle));
        hall.SetFullView3DCameraYawAngle(true, 10f, 20f);
        Assert.Equal((true, 10f, 20f), (w.isSetYawRange, w.minYawAngle, w.maxYawAngle));

        // The maximum is 25 at this point, so reaching 30 at once shows that the call bypasses it.
        hall.SetZoomScale(30f); // no limits, no smoothing
        Assert.Equal(30f, w.distance);
        hall.SetCameraAngleForce(12f, 34f);
        Assert.Equal((12f, 34f), (w.pitchAngle, w.yawAngle));
    }

    [Fact]
    public void Without_an_assigned_asset_each_call_gets_a_default_of_its_own()
    {
        var hall = CameraKit.Driver(enumCamera.Inertial);
        var a = hall.GetCameraClipInfo();
        // The change is made on the returned default. The next call still reads 50, so a caller
        // cannot alter what others get until an asset is assigned.
        a.dist = 1f;
        Assert.NotSame(a, hall.GetCameraClipInfo());
        Assert.Equal(50f, hall.GetCameraClipInfo().dist);
        Assert.NotSame(hall.GetCameraOHInfo(), hall.GetCameraOHInfo());
        var kept = new CameraClipInfo();
        hall.cameraClipInfo = kept;
        Assert.Same(kept, hall.GetCameraClipInfo());
    }

    [Fact]
    public void Scripts_reach_the_settings_operations()
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D, new GameObject("hero"));
        var w = (FullView3DCamera)hall.GetCurCamera()!;
        // Read before the script runs, because the script switches cameras and the engine camera's
        // value may differ afterwards.
        float fov = hall.m_camera!.fieldOfView;
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        var r = lua.State.DoString("""
            local hall = ThirdPersonCameraHall.GetThirdPersonCamera()
            hall:SetThirdCameraDisLimit(0, 22)
            hall:SetIsLockEnemyCamera(true)
            local fov = hall:GetFull3DCameraFov()
            hall:ChangeCamera(1)
            return fov, hall:GetFull3DCameraFov(), hall:GetCameraDistance()
            """);
        // Script numbers are converted to double before comparing. The first value belongs to the
        // world camera; after ChangeCamera(1) the answers are 65 and 0, the same as the inertial
        // row of Queries.
        Assert.Equal(((double)fov, 65.0, 0.0), (Convert.ToDouble(r[0]), Convert.ToDouble(r[1]), Convert.ToDouble(r[2])));
        // The world camera is no longer current here, but the object still holds the limit and the
        // focus flag set before the switch.
        Assert.Equal(22f, w.maxDistance);
        Assert.True(w.isTargetFocus);
    }

    [Fact]
    public void A_script_reset_of_the_settings_restores_the_tuning_forgets_the_poses_and_lets_a_steering_run_on()
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D, new GameObject("hero"));
        var w = (FullView3DCamera)hall.GetCurCamera()!;
        (w.pitchAngle, w.yawAngle, w.distance, w.minDistance, w.maxDistance) = (44f, 90f, 7f, 1f, 30f);
        (w.distanceCustom2_5d, w.zoomSpeed, w.smoothTime, w.colliderHeight, w.lookPointOffsetValue) = (5f, 2f, 1f, 0.9f, 2f);
        // Like the values above, this differs from the expected default, so a field the reset
        // missed would show up.
        w.targetOffset = new Vector3(1f, 2f, 3f);
        w.levelType = 4;
        // Gives the reset recorded poses to forget; tsDic is checked for being empty below.
        w.RecordTsCameraDic();
        // Both movements start before the reset and no frame is stepped afterwards, so the values
        // read below come from the reset alone.
        w.MoveToTarget(30f, 10f, 2f);
        w.SlideToTarget(9f);
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        lua.State.DoString("ThirdPersonCameraHall.GetThirdPersonCamera():ResetCameraSetting()");
        // The pitch itself returns to 20 while its steering target, checked below, remains 30; the
        // next frames would move it from the default toward that target.
        Assert.Equal((20f, -0.6f, 18f, 3f, 18f), (w.pitchAngle, w.yawAngle, w.distance, w.minDistance, w.maxDistance));
        Assert.Equal((12f, 0.65f, 0.3f, 0.3f, 0f), (w.distanceCustom2_5d, w.zoomSpeed, w.smoothTime, w.colliderHeight, w.lookPointOffsetValue));
        Assert.Equal((new Vector3(0f, 1.5f, 0f), 1.5f), (w.targetOffset, w.moveSpeedSmooth));
        Assert.Empty(w.tsDic);
        // steering is state, not tuning: it runs on toward its targets
        Assert.Equal((false, false, 30f, 9f), (w.isStopSmoothTarAngle, w.isStopSlideToTarDistance, w.targetPitchAngle, w.GetTargetDistance()));
    }

    /// <summary>
    /// With farDist 300 and a ratio of 0.5, SceneLagerObj is culled at 150. WalkMesh_land gets the
    /// unscaled mostFarDist of 900 on the main camera but 150 on another camera, and Pet and
    /// Default use dist, 40.
    /// </summary>
    [Fact]
    public void The_culling_distances_follow_the_layer_groups_and_the_ratios()
    {
        var hall = CameraKit.Driver(enumCamera.Inertial);
        hall.cameraClipInfo = new CameraClipInfo { dist = 40f, farDist = 300f, mostFarDist = 900f };
        var other = new GameObject("other").AddComponent<Camera>();
        // A camera whose own object is on the UI layer is left out of the culling, so its
        // distances must stay zero.
        var ui = new GameObject("ui") { layer = LayerMask.NameToLayer("UI") }.AddComponent<Camera>();
        var set = CameraSet.Instance;
        // The ratio has to be set before the two resets, since they work out the distances when
        // called.
        set.farDistRatio = 0.5f;
        set.ResetMainCamera();
        set.RestOtherCameras();
        var main = ThirdPersonCameraHall.mainCamera!;
        Assert.Equal(3000f, main.farClipPlane);
        foreach (var (layer, mainDist, otherDist) in new[]
                 {
                     ("SceneLagerObj", 150f, 150f), ("WalkMesh_land", 900f, 150f), ("FarScene", 900f, 900f),
                     ("Hero", 200f, 200f), ("OtherPlayer", 200f, 200f), ("Monster", 200f, 200f),
                     ("Npc", 100f, 100f), ("UI", 100f, 100f), ("Pet", 40f, 40f), ("Default", 40f, 40f),
                 })
        {
            int i = LayerMask.NameToLayer(layer);
            // The layer name is passed as the failure message, because the loop would otherwise
            // not tell which row broke.
            Assert.True((mainDist, otherDist) == (main.layerCullDistances[i], other.layerCullDistances[i]), layer);
        }
        Assert.All(ui.layerCullDistances, d => Assert.Equal(0f, d));

        set.ClearLayerCull();
        Assert.All(main.layerCullDistances, d => Assert.Equal(0f, d));
        // Passing null bypasses the driver's asset: index 0 gets the default dist of 50, not the
        // 40 assigned above.
        set.ResetMainCamera(null); // a default asset, without ratios
        Assert.Equal(150f, main.layerCullDistances[LayerMask.NameToLayer("SceneLagerObj")]);
        Assert.Equal(50f, main.layerCullDistances[0]);
    }

    /// <summary>
    /// Builds a rail camera without an engine camera, so only its root moves. The root starts at
    /// depth -20, far from the positions the rail cases expect, which makes a camera that failed to
    /// move easy to tell from one that did.
    /// </summary>
    static (StaticLineCamera cam, Transform root, GameObject target) Rail(Vector3 p1, Vector3 p2, bool segment, float distance = 3f)
    {
        var cam = new StaticLineCamera(null) { m_cameraRoot = new GameObject("root") };
        cam.m_cameraRoot.transform.position = new Vector3(0f, 0f, -20f);
        var target = new GameObject("target");
        cam.SetInfo(target, segment, p1, p2, Vector3.Zero, distance);
        return (cam, cam.m_cameraRoot.transform, target);
    }

    /// <summary>
    /// For depth 6 the camera aims at 6 - 3 = 3, where the rail is 3 * 0.2 = 0.6 high. For depth 20
    /// it aims at 17: a segment stops at its end, 10, while an endless line goes on to height 3.4.
    /// Depth 1 aims at -2, which a segment holds at its start. The clamp thus acts on the camera's
    /// point, after the distance is taken off.
    /// </summary>
    public static TheoryData<float, bool, Vector3> RailCases => new()
    {
        // target depth, segment → root; the rail rises 2 over 10 in depth and the camera keeps 3 behind
        { 6f, true, new Vector3(0f, 0.6f, 3f) },
        { 20f, true, new Vector3(0f, 2f, 10f) },
        { 20f, false, new Vector3(0f, 3.4f, 17f) },
        { 1f, true, Vector3.Zero },
        { 1f, false, new Vector3(0f, -0.4f, -2f) },
    };

    [Theory]
    [MemberData(nameof(RailCases))]
    public void The_rail_keeps_the_distance_behind_the_targets_projection(float depth, bool segment, Vector3 expected)
    {
        var (cam, root, target) = Rail(Vector3.Zero, new Vector3(0f, 2f, 10f), segment);
        target.transform.position = new Vector3(5f, 0f, depth); // off the rail: projected onto its ground line
        cam.LateUpdate();
        // Compared within a tolerance because projection and interpolation leave small float
        // errors.
        Assert.True(Vector3.Distance(expected, root.localPosition) < 1e-4f, root.localPosition.ToString());
    }

    [Fact]
    public void The_rail_holds_in_the_dead_band_applies_an_offset_once_and_refuses_a_flat_rail()
    {
        var (cam, root, target) = Rail(Vector3.Zero, new Vector3(0f, 2f, 10f), true);
        // equidistant ends off the line: point 1 wins the tie
        Assert.Equal(Vector3.Zero, cam.FixPos(new Vector3(100f, 1f, 5f)));

        // The wanted depth is 6 - 3 = 3, so the root is 0.05 short and stays put. It is not lifted
        // to the rail's height of 0.6 either.
        root.position = new Vector3(0f, 0f, 2.95f);
        target.transform.position = new Vector3(0f, 0f, 6f);
        cam.LateUpdate();
        Assert.Equal(new Vector3(0f, 0f, 2.95f), root.position);

        cam.AddDetlaPos(new Vector3(0f, 1f, 0f));
        cam.LateUpdate(); // still in the band: the offset waits
        Assert.Equal(new Vector3(0f, 0f, 2.95f), root.position);
        // The wanted depth is now 4, outside the band. The rail is 0.8 high there and the waiting
        // offset adds 1, giving 1.8.
        target.transform.position = new Vector3(0f, 0f, 7f);
        cam.LateUpdate();
        Assert.True(Vector3.Distance(new Vector3(0f, 1.8f, 4f), root.position) < 1e-4f, root.position.ToString());
        // At depth 5 the rail is 1 high and the root sits exactly there, so the offset was used up
        // by the previous move.
        target.transform.position = new Vector3(0f, 0f, 8f);
        cam.LateUpdate();
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 5f), root.position) < 1e-4f, root.position.ToString());

        // The first rail runs sideways with no extent in depth, and the second has both ends in
        // one place. Either way the root must keep its starting position.
        foreach (var flat in new[] { new Vector3(4f, 1f, 0f), Vector3.Zero })
        {
            var (c, r, t) = Rail(Vector3.Zero, flat, false);
            t.transform.position = new Vector3(0f, 0f, 6f);
            c.LateUpdate();
            Assert.Equal(new Vector3(0f, 0f, -20f), r.position);
        }
        Assert.Contains(_kit.Engine.Log.Errors, e => e.Contains("StaticLineCamera"));
    }

    [Fact]
    public void Fixed_cameras_place_the_root_and_the_actor_camera_hangs_back_where_it_was()
    {
        var hall = CameraKit.Driver(enumCamera.Inertial, new GameObject("hero"));
        // The root is captured before any actor takes the camera, because it is the parent the
        // camera must return to.
        var camT = hall.transform;
        var root = camT.parent!;
        var target = new GameObject("target");
        var parent = new GameObject("parent");
        // Moving the parent makes the target's world place differ from its local zero, so a camera
        // aiming at the local position would fail the direction check.
        parent.transform.position = new Vector3(10f, 0f, 0f);
        target.transform.SetParent(parent.transform, false);
        hall.SetStaticPos(new Vector3(0f, 5f, -5f), target, new Vector3(0f, 1f, 0f));
        Assert.IsType<StaticPosCamera>(hall.GetCurCamera());
        _kit.Engine.Step();
        Assert.Equal(new Vector3(0f, 5f, -5f), root.localPosition);
        // the target's world place plus the offset
        var look = Vector3.Normalize(new Vector3(10f, 1f, 0f) - camT.position);
        Assert.True(Vector3.Distance(look, camT.forward) < 1e-4f, camT.forward.ToString());

        hall.SetStaticPosAndRotate(new Vector3(1f, 2f, 3f), new Vector3(0f, 90f, 0f));
        // No frame is stepped before this check: the call itself places the root.
        Assert.Equal(new Vector3(1f, 2f, 3f), root.localPosition);

        var a = new GameObject("a");
        var b = new GameObject("b");
        hall.FixedToActor(a, new Vector3(0f, 2f, -3f), new Vector3(10f, 0f, 0f));
        Assert.Same(a.transform, camT.parent);
        Assert.Equal(new Vector3(0f, 2f, -3f), camT.localPosition);
        // Moves the camera straight from one actor to another. If this call recorded the parent
        // again, leaving the mode would hang the camera on actor a.
        hall.FixedToActor(b, Vector3.One, Vector3.Zero);
        Assert.Same(b.transform, camT.parent);
        hall.ChangeCamera(enumCamera.Inertial);
        Assert.Same(root, camT.parent); // the first recorded place, not the first actor
        Assert.Equal(Vector3.Zero, camT.localPosition);
        Assert.Equal(Quaternion.Identity, camT.localRotation);
    }

    [Fact]
    public void The_clip_camera_cuts_to_the_rig_plays_a_named_clip_and_hands_back_with_an_eased_blend()
    {
        var camObj = CameraKit.CameraObject();
        var brain = camObj.AddComponent<CameraBrain>();
        // The driver starts on the fixed camera because that is the one StopAni has to bring back.
        var hall = CameraKit.Driver(enumCamera.StaticPosAndRotate, cameraObject: camObj);
        hall.SetStaticPosAndRotate(new Vector3(0f, 3f, -8f), Vector3.Zero);
        var loads = new List<string>();
        uint next = 0;
        // The loader is static, records each path and returns a growing handle with a fresh clip.
        // The handle shows which load the camera holds now; Dispose resets OrbitCamera afterwards.
        OrbitCamera.ClipLoader = path =>
        {
            loads.Add(path);
            var clip = new AnimationClip { legacy = true };
            // Moves the rig's MainCamera child from depth 0 to -10 in one second, so the position
            // at any moment is easy to work out.
            clip.SetCurve("MainCamera", typeof(Transform), "localPosition.z", AnimationCurve.Linear(0f, 0f, 1f, -10f));
            return (++next, clip);
        };
        var actor = new GameObject("actor");
        actor.transform.position = new Vector3(5f, 0f, 0f);

        hall.PlayAni("swing", null, false);
        var orbit = Assert.IsType<OrbitCamera>(hall.GetCurCamera());
        Assert.Equal(CameraBlendStyle.Cut, brain.m_DefaultBlend.m_Style);
        hall.PlayAni("swing", null, false); // again: the old clip goes, its handle replaced
        hall.PlayAni("sweep", new TestActor { gameObject = actor }, false);
        Assert.Equal(new[] { "Animation/swing", "Animation/swing", "Animation/sweep" }, loads);
        // Handle 3 belongs to the last load, and a clip count of 1 shows that the earlier clips
        // were taken off the animation.
        Assert.Equal((3u, "Animation/sweep", 1), (orbit.m_resUID, orbit.m_name, orbit.m_curAnim!.GetClipCount()));
        Assert.Same(actor.transform, OrbitCamera.vcamRoot!.transform.parent);
        _kit.Engine.Step(5); // half a second of the clip
        // Half a second into the curve the depth is -5, and the actor the rig hangs on adds 5 in
        // x. The tolerance allows for a frame's difference in timing.
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, -5f), camObj.transform.position) < 0.2f, camObj.transform.position.ToString());

        // Names holding a path separator, and the empty name, are refused before the loader is
        // called: the current name is cleared and the load count stays at 3.
        foreach (var bad in new[] { "../secret", "a/b", "c:\\d", "" })
        {
            hall.PlayAni(bad, null, false);
            Assert.Equal("", orbit.m_name);
        }
        Assert.Equal(3, loads.Count);

        // Stopping switches back to the earlier camera, restores the eased default blend, turns
        // the virtual camera off and leaves the rig without a parent.
        hall.StopAni();
        Assert.IsType<StaticPosAndRotateCamera>(hall.GetCurCamera());
        Assert.Equal(CameraBlendStyle.EaseInOut, brain.m_DefaultBlend.m_Style);
        Assert.False(OrbitCamera.vcam!.enabled);
        Assert.Null(OrbitCamera.vcamRoot.transform.parent);
        _kit.Engine.Step();
        Assert.True(brain.IsBlending); // eased back to the fixed camera, not cut
    }

    [Fact]
    public void The_director_camera_ignores_touch_keeps_the_scripts_distance_and_stops_skill_effects()
    {
        var go = CameraKit.CameraObject();
        go.name = "DirectorCamera";
        var hero = new GameObject("hero");
        // The object is inactive while the component is added, so the follow target can be
        // assigned before the component is enabled.
        go.SetActive(false);
        var director = go.AddComponent<DirectorCameraHall>();
        director.objFollowTarget = hero;
        go.SetActive(true);
        Assert.Same(director, DirectorCameraHall.GetDirectorCamera());
        var w = Assert.IsType<FullView3DCamera>(director.GetCurCamera());
        Assert.Null(w.cameraInput);
        Assert.Equal((0f, true, 18f), (w.smoothTime, w.isCanOffsetTarget, w.maxDistance));
        director.SetCameraDistance(9f);
        // Several frames pass to show that the per-frame update does not pull the distance away
        // from the scripted 9.
        _kit.Engine.Step(3);
        Assert.Equal(9f, w.distance);

        var skill = (SkillCameralModel)w.TryGetAdditionModel(ICameraModelType.Skill)!;
        // Starting the distance change makes Skill the running model, which StopAllCameraEffect
        // must then end.
        skill.StartChangeDistance(5f, 10f);
        Assert.Equal(ICameraModelType.Skill, w.m_curModelType);
        director.StopAllCameraEffect();
        Assert.NotEqual(ICameraModelType.Skill, w.m_curModelType);

        // Disabling drops the current camera, so a reference held across a disable points to a
        // camera the driver no longer uses.
        go.SetActive(false);
        Assert.Null(director.GetCurCamera());
        go.SetActive(true);
        Assert.NotSame(w, director.GetCurCamera()); // a fresh world camera at each enable
    }

    [Fact]
    public void The_height_tween_takes_the_delay_for_a_whole_step_and_its_share_of_the_height_left()
    {
        var go = new GameObject("hall");
        var hall = go.AddComponent<CameraHall>();
        hall.Acc = 3;
        hall.PlayTween();
        var t = hall.m_Tween!;
        Assert.Equal((0.7f, new Vector3(0f, 3f, -6f), Vector3.Zero), (t.duration, t.to, t.from));

        // The second tween starts from the present position, not from zero, and its duration is
        // 0.7 * 1.5 = 1.05 s. That product is compared to four decimals.
        go.transform.localPosition = new Vector3(0f, 1.5f, -3f); // halfway up
        t.tweenFactor = 0.5f;
        hall.PlayTween();
        Assert.Equal(0.7f * 1.5f, hall.m_Tween!.duration, 4);
        Assert.Equal(new Vector3(0f, 1.5f, -3f), hall.m_Tween.from);
    }
}
