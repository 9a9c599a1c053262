/*
 * Checks which model steers the world camera at a given moment and what values it gives the pitch,
 * distance, field of view and followed object. World builds the camera behind a hero, Model
 * fetches one of its models, and a test then starts that model through focus flags, broadcast
 * messages or a StartChange call. The models compete for one camera, and m_curModelType tells
 * which one holds it, with Normal when none does. Frame time is fixed by the CameraKit, which must
 * be created before World, so each expected number follows from the count of steps.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;
using static EnemyLockCameraModel;
using static SkillCameralModel;

namespace Game.Tests.presentation.camera;

/// <summary>The world camera's enemy-lock, fast-run and skill models on a camera stepped with a fixed frame time.</summary>
public sealed class CameraModelsTests
{
    /// <summary>
    /// Sent as the actor of the run-state messages. It is shared by the tests, which never change
    /// it, and unlike a Foe it is given no scene object.
    /// </summary>
    static readonly TestActor Hero = new() { m_IsHero = true };

    static (FullView3DCamera world, GameObject hero) World()
    {
        var hero = new GameObject("hero");
        var hall = CameraKit.Driver(enumCamera.FullView3D, hero);
        var w = (FullView3DCamera)hall.GetCurCamera()!;
        // Ends any slide towards the default distance, which would otherwise mix with the distance
        // changes that the tests measure.
        w.StopSlideToTarDistance();
        return (w, hero);
    }

    /// <summary>
    /// A model of another class fails here on the cast; a missing one comes back as null and fails
    /// at its first use.
    /// </summary>
    static T Model<T>(FullView3DCamera w, ICameraModelType type) where T : ICameraModel => (T)w.TryGetAdditionModel(type)!;

    static TestActor Foe(Vector3 at)
    {
        var foe = new TestActor();
        // Comes before the position is set, because the position is written through the actor's
        // m_transform.
        foe.SetObject(9, new GameObject("foe"), 1, new ActorData());
        foe.m_transform!.position = at;
        return foe;
    }

    /// <summary>
    /// Fixes the lock's settings so the expected angles and times don't hang on its defaults, then
    /// asks for the lock through the camera's focus fields. Callers step the engine before they
    /// expect the lock to hold the camera.
    /// </summary>
    static EnemyLockCameraModel Lock(FullView3DCamera w, TestActor foe)
    {
        var m = Model<EnemyLockCameraModel>(w, ICameraModelType.EnemyLock);
        (m.m_pitchAngle, m.m_distance, m.m_angleSpeed, m.m_distanceMin, m.m_horizontalAngleMax, m.m_pauseTime) = (30f, 10f, 3f, 2f, 20f, 0.5f);
        w.FocusTarget = foe;
        w.isTargetFocus = true;
        return m;
    }

    [Fact]
    public void The_lock_turns_behind_the_hero_toward_the_target_then_corrects_only_outside_the_cone()
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        var (w, _) = World();
        var foe = Foe(new Vector3(10, 0, 0));
        var m = Lock(w, foe);
        float pitchBefore = w.pitchAngle, disBefore = w.distance;

        kit.Engine.Step();
        Assert.Equal(ICameraModelType.EnemyLock, w.m_curModelType);
        Assert.False(w.GetCanChangeCameraPreMode());
        Assert.Equal(EnemyLockCameraState.Enter, m.m_curState);
        kit.Engine.Step();
        // The target lies on +x as seen from the hero, and that direction is yaw 180 here; later
        // target angles are added to this 180.
        Assert.Equal((180f, 30f, 10f), (m.m_curHorizontalAngle, w.targetPitchAngle, w.targetDistance));
        // The turn may take up to 60 steps, or 6 s; the bound makes a lock that never arrives fail
        // on the next assertion instead of looping forever.
        for (int i = 0; i < 60 && m.m_curState == EnemyLockCameraState.Enter; i++) kit.Engine.Step();
        Assert.Equal(EnemyLockCameraState.Runing, m.m_curState);
        Assert.True(w.GetTwoAngleOffset(w.yawAngle, 180f) <= 1f);
        // Three more seconds let the view settle, since entering ends within 1° of the goal and
        // the cone cases below need a finer start.
        kit.Engine.Step(30);

        // target angle from the view (+x) → whether the lock steers, and where
        foreach (var (angle, far, steers) in new[] { (20.05f, true, false), (35f, true, true), (35f, false, false) })
        {
            float r = far ? 10f : 1.5f;
            foe.m_transform!.position = new Vector3(r * MathF.Cos(angle * Mathf.Deg2Rad), 0, r * MathF.Sin(angle * Mathf.Deg2Rad));
            // Clears the steering left by the previous case, so the flag read after the step
            // belongs to this case alone.
            w.StopFocusToTarAngel();
            kit.Engine.Step();
            Assert.Equal(steers, !w.isStopFocusToTagAngle);
            if (steers) Assert.Equal(180f + angle - 20f, w.targetYawAngle, 1); // the cone's nearer edge
        }

        // the player's handling pauses the lock; it resumes half a second after the last touch
        w.isMoving = true;
        kit.Engine.Step(3);
        Assert.Equal(EnemyLockCameraState.Pause, m.m_curState);
        w.isMoving = false;
        // Changed during the pause to show that the pitch to go back to is recorded anew when the
        // lock enters again.
        w.pitchAngle = 44f;
        kit.Engine.Step(4); // the last handled frame counts: 0.5 s after it began
        Assert.Equal(EnemyLockCameraState.Pause, m.m_curState);
        kit.Engine.Step();
        Assert.Equal(EnemyLockCameraState.Enter, m.m_curState);
        Assert.Equal(44f, m.m_RevertPitchAngle);

        // switching locking off goes back to the recorded pose and releases the presets
        w.isTargetFocus = false;
        kit.Engine.Step(2);
        Assert.Equal(ICameraModelType.Normal, w.m_curModelType);
        Assert.True(w.GetCanChangeCameraPreMode());
        // The pitch is the 44 set during the pause, while the distance is the one read before the
        // lock first began.
        Assert.Equal((44f, disBefore), (w.targetPitchAngle, w.targetDistance));
        // Guards the check above: if the camera had started at 44, it could not tell the new
        // record from the first one.
        Assert.NotEqual(44f, pitchBefore);
    }

    [Fact]
    public void A_lock_suspended_by_a_skill_resumes_after_it_and_keeps_the_presets_blocked_until_it_runs_and_exits()
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        var (w, _) = World();
        var m = Lock(w, Foe(new Vector3(0, 0, 10)));
        kit.Engine.Step(2);
        var skill = Model<SkillCameralModel>(w, ICameraModelType.Skill);
        // Takes the camera within the call, before any step. The lock loses the camera but keeps
        // its Enter state.
        skill.StartChangeDistance(9f, 0.3f);
        Assert.Equal(ICameraModelType.Skill, w.m_curModelType);
        Assert.Equal(EnemyLockCameraState.Enter, m.m_curState);
        // 0.5 s outlasts the 0.3 s change, so the skill has let go and the lock, still wanted, is
        // back.
        kit.Engine.Step(5);
        Assert.Equal(ICameraModelType.EnemyLock, w.m_curModelType); // asked again by itself, state kept
        Assert.Equal(EnemyLockCameraState.Enter, m.m_curState);

        // no longer wanted while the skill holds the camera: not exited, the presets stay blocked
        skill.StartChangeDistance(8f, 0.3f);
        w.isTargetFocus = false;
        kit.Engine.Step();
        Assert.Equal(EnemyLockCameraState.Enter, m.m_curState);
        Assert.False(w.GetCanChangeCameraPreMode());
        kit.Engine.Step(5);
        // No model holds the camera now, yet the presets stay blocked, because the lock never got
        // a turn in which to exit.
        Assert.Equal((ICameraModelType.Normal, false), (w.m_curModelType, w.GetCanChangeCameraPreMode()));

        // until the lock runs again and exits
        w.isTargetFocus = true;
        kit.Engine.Step();
        Assert.Equal(ICameraModelType.EnemyLock, w.m_curModelType);
        w.isTargetFocus = false;
        // With the camera in its hands the lock can exit, which sets its state to Null and frees
        // the presets.
        kit.Engine.Step(2);
        Assert.Equal(EnemyLockCameraState.Null, m.m_curState);
        Assert.True(w.GetCanChangeCameraPreMode());
    }

    [Fact]
    public void The_fast_run_widens_and_narrows_linearly_and_snaps_back_when_a_lock_takes_over()
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        var (w, _) = World();
        var fast = Model<FastRunCameraModel>(w, ICameraModelType.FastRun);
        (fast.m_fovOffset, fast.m_fovEnterTime, fast.m_fovExitTime, fast.isOpen) = (10f, 1f, 1f, true);
        var cam = w.m_camera!;
        Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, Hero, EnumActorState.eAccRun, true);
        Assert.Equal(ICameraModelType.FastRun, w.m_curModelType);
        kit.Engine.Step(5);
        // Half of the 1 s widening has passed: 60 + 10 × 0.5 = 65.
        Assert.Equal(65f, cam.fieldOfView, 3);
        // Goes 0.1 s past the end of the widening, to show that the view stops at 70.
        kit.Engine.Step(6);
        Assert.Equal((70f, 2u), (cam.fieldOfView, fast.m_state));
        Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, Hero, EnumActorState.eAccRun, false);
        kit.Engine.Step(4);
        // 0.4 s into the 1 s narrowing: 70 - 10 × 0.4 = 66.
        Assert.Equal(66f, cam.fieldOfView, 3);
        kit.Engine.Step(8);
        Assert.Equal(60f, cam.fieldOfView, 3);
        Assert.Equal(ICameraModelType.Normal, w.m_curModelType);

        Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, Hero, EnumActorState.eAccRun, true);
        // Leaves the widening halfway, at 65, so the return to 60 in a single step below can only
        // be a snap and not the linear narrowing.
        kit.Engine.Step(5);
        w.pitchAngle = 35f;
        Lock(w, Foe(new Vector3(10, 0, 0)));
        kit.Engine.Step();
        Assert.Equal(ICameraModelType.EnemyLock, w.m_curModelType);
        Assert.Equal(60f, cam.fieldOfView, 3);
        // The lock already moves the pitch in the step in which it takes over.
        Assert.NotEqual(35f, w.pitchAngle);
        Assert.False(fast.m_IsRunning); // it keeps asking, and is refused while the lock runs
    }

    /// <summary>
    /// From 10 to 6 in 2 s is 0.5 per frame of 0.25 s: four frames give 8, and ten frames reach 6
    /// and stay there after the skill has let go.
    /// </summary>
    [Theory]
    // skill exit at 1 s or not → distance at 1 s, at 2.5 s
    [InlineData(false, 8f, 6f)]
    [InlineData(true, 10f, 10f)]
    public void A_distance_change_is_linear_stays_at_its_target_and_is_taken_back_only_when_the_skill_ends_early(bool exitAt1s, float at1, float after)
    {
        using var kit = new CameraKit(frameDelta: 0.25f);
        var (w, _) = World();
        w.SetDistance(10f, false);
        var skill = Model<SkillCameralModel>(w, ICameraModelType.Skill);
        skill.StartChangeDistance(6f, 2f);
        kit.Engine.Step(4);
        // No step follows before the check, so the distance of 10 has to be restored while the
        // message is handled.
        if (exitAt1s) Messenger.Broadcast(MSG_DEFINE.MSG_HERO_SKILL_EXIT);
        Assert.Equal(at1, w.distance, 3);
        kit.Engine.Step(6);
        Assert.Equal(after, w.distance, 3);
        Assert.Equal(ICameraModelType.Normal, w.m_curModelType);
    }

    [Fact]
    public void A_pitch_change_goes_in_holds_and_comes_back_and_a_touch_ends_it_where_the_player_leaves_it()
    {
        using var kit = new CameraKit(frameDelta: 0.25f);
        var (w, _) = World();
        var skill = Model<SkillCameralModel>(w, ICameraModelType.Skill);
        skill.StartChangePitchAngle(40f, 0.5f, 1f, 0.5f);
        // The pitch starts at 20. Two frames go in (30, 40), four hold at 40, two come back (30,
        // 20), and a last frame shows that it stays.
        var wanted = new[] { 30f, 40f, 40f, 40f, 40f, 40f, 30f, 20f, 20f };
        foreach (var pitch in wanted)
        {
            kit.Engine.Step();
            Assert.Equal(pitch, w.targetPitchAngle, 3);
        }
        Assert.False(skill.CheckCameraTypeIsRunning(ISkillCameralType.PitchAngle));
        Assert.Equal(ICameraModelType.Normal, w.m_curModelType);

        skill.StartChangePitchAngle(40f, 0.5f, 1f, 0.5f);
        // One second in is the middle of the hold, so the touch arrives before the way back has
        // begun.
        kit.Engine.Step(4);
        w.isMoving = true;
        float left = w.targetPitchAngle;
        kit.Engine.Step();
        Assert.Equal(left, w.targetPitchAngle);
        Assert.Equal(ICameraModelType.Normal, w.m_curModelType);

        // phases of no length are instant
        w.isMoving = false;
        // With phases of zero length, a share computed as elapsed time over duration could become
        // 0 / 0, which is why NaN is checked below.
        skill.StartChangePitchAngle(30f, 0f, 0.5f, 0f);
        kit.Engine.Step();
        Assert.Equal(30f, w.targetPitchAngle);
        kit.Engine.Step(2);
        Assert.False(float.IsNaN(w.targetPitchAngle));
        Assert.False(skill.CheckCameraTypeIsRunning(ISkillCameralType.PitchAngle));
    }

    [Fact]
    public void Stepped_distances_move_step_by_step_and_give_the_distance_back()
    {
        using var kit = new CameraKit(frameDelta: 0.25f);
        var (w, _) = World();
        var skill = Model<SkillCameralModel>(w, ICameraModelType.Skill);
        // the second change runs on the single the first gave back to the pool, from its own start
        foreach (float from in new[] { 10f, 14f })
        {
            w.SetDistance(from, false);
            skill.StartChangeDisArray(1, new[] { 2f, -1f }, new[] { 0.5f, 0.5f });
            // Steps add up: +2 in two frames, then -1 from there, so the third frame is at 1.5.
            // The fourth would be at 1, but the change ends in that frame and gives the distance
            // back, hence 0.
            foreach (var dis in new[] { 1f, 2f, 1.5f, 0f })
            {
                kit.Engine.Step();
                Assert.Equal(from + dis, w.distance, 3);
            }
            Assert.Equal(ICameraModelType.Normal, w.m_curModelType);
        }
    }

    [Fact]
    public void When_the_applied_stepped_distance_ends_the_greatest_id_of_the_others_takes_over_whatever_their_start_order()
    {
        using var kit = new CameraKit(frameDelta: 0.25f);
        var (w, _) = World();
        w.SetDistance(10f, false);
        var skill = Model<SkillCameralModel>(w, ICameraModelType.Skill);
        skill.StartChangeDisArray(900, new[] { 2f }, new[] { 10f });
        skill.StartChangeDisArray(5, new[] { 4f }, new[] { 10f });
        // Started last, so it is the one applied; its only frame ends with the distance back at
        // 10.
        skill.StartChangeDisArray(7, new[] { 1f }, new[] { 0.25f }); // applied at once, over after one frame
        kit.Engine.Step();
        Assert.Equal(10f, w.distance, 3);
        // Both waiting changes have counted the first frame too, so 0.5 s has passed for each and
        // 5 would give 10.2.
        kit.Engine.Step(); // 900 (10 + 2 × 0.5 / 10), not the later-started 5 (10 + 4 × 0.5 / 10)
        Assert.Equal(10.1f, w.distance, 3);
    }

    [Fact]
    public void Overlapping_field_of_view_changes_apply_the_latest_and_hand_back_to_the_earlier_one()
    {
        using var kit = new CameraKit(frameDelta: 0.25f);
        var (w, _) = World();
        var cam = w.m_camera!;
        var skill = Model<SkillCameralModel>(w, ICameraModelType.Skill);
        skill.StartChangeFov(900, new[] { 10f }, new[] { 2f });
        kit.Engine.Step(2);
        Assert.Equal(62.5f, cam.fieldOfView, 3);
        // a lower id started later still wins: the start order decides, not the id
        skill.StartChangeFov(5, new[] { 20f }, new[] { 0.5f });
        // Half of 0.5 s gives 60 + 20 × 0.5 = 70. The next step ends this change and shows the
        // plain 60 for one frame before the earlier change takes over.
        kit.Engine.Step();
        Assert.Equal(70f, cam.fieldOfView, 3);
        kit.Engine.Step();
        Assert.Equal(60f, cam.fieldOfView, 3);
        kit.Engine.Step();
        // The covered change kept its clock running: five frames make 1.25 s, and 60 + 10 × 1.25 /
        // 2 = 66.25.
        Assert.Equal(66.25f, cam.fieldOfView, 3);

        // giving an id back that is not applied still restores at once
        skill.ForceEndChangeFov(12345);
        Assert.Equal(60f, cam.fieldOfView, 3);
        // Two more seconds run well past the 0.75 s that the earlier change had left.
        kit.Engine.Step(8);
        Assert.Equal(60f, cam.fieldOfView, 3);
        Assert.Equal(ICameraModelType.Normal, w.m_curModelType);
    }

    [Fact]
    public void Force_exit_snaps_the_pitch_back_and_leaves_the_distance_at_its_target()
    {
        using var kit = new CameraKit(frameDelta: 0.25f);
        var (w, _) = World();
        w.SetDistance(10f, false);
        w.pitchAngle = 20f;
        var skill = Model<SkillCameralModel>(w, ICameraModelType.Skill);
        skill.StartChangeDistance(6f, 2f);
        skill.StartChangePitchAngle(40f, 0.5f, 1f, 0.5f);
        skill.StartChangeDisArray(3, new[] { 1f }, new[] { 5f });
        // Stops at 1 s with all three changes unfinished: the distance is halfway, the pitch is in
        // its hold and the stepped change has 4 s to go.
        kit.Engine.Step(4);
        skill.ForceExit();
        Assert.Equal(20f, w.pitchAngle);
        Assert.Equal(ICameraModelType.Normal, w.m_curModelType);
        Assert.False(skill.CheckHadCameraTypeIsRunning());
        kit.Engine.Step();
        // Unlike the hero's skill-exit message, which brings the distance back to its start, a
        // forced exit finishes the move to 6, seen here one step later.
        Assert.Equal(6f, w.distance, 3);
    }

    [Fact]
    public void An_empty_stepped_start_still_takes_the_camera_and_gives_it_back_next_step()
    {
        using var kit = new CameraKit(frameDelta: 0.1f);
        var (w, _) = World();
        var fast = Model<FastRunCameraModel>(w, ICameraModelType.FastRun);
        (fast.m_fovOffset, fast.m_fovEnterTime, fast.m_fovExitTime, fast.isOpen) = (10f, 1f, 1f, true);
        Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, Hero, EnumActorState.eAccRun, true);
        kit.Engine.Step(3);
        var skill = Model<SkillCameralModel>(w, ICameraModelType.Skill);
        // No values but one duration: there is nothing to animate, yet the skill takes the camera
        // at once. The fast run, at 63 after 0.3 s, therefore drops back to 60 before any step.
        skill.StartChangeFov(1, Array.Empty<float>(), new[] { 1f });
        Assert.Equal(ICameraModelType.Skill, w.m_curModelType);
        Assert.Equal(60f, w.m_camera!.fieldOfView, 3);
        kit.Engine.Step(2);
        // The run state was never switched off, so the fast run gets the camera back without a new
        // message.
        Assert.Equal(ICameraModelType.FastRun, w.m_curModelType);
    }

    [Fact]
    public void A_look_point_change_follows_the_shipped_animated_point_for_its_time_then_the_hero_and_reuses_the_point()
    {
        using var kit = new CameraKit(frameDelta: 0.25f);
        var cf = ContentFolder.Mount(Fixtures.RepoPaths.Content);
        var loads = new List<string>();
        // Replaces the static loader with one that notes each requested path and returns the
        // prefab from the content folder with resource id 7. It must be put back in the finally
        // block, or later tests would load through this folder.
        CameraEffectAssets.Load = p =>
        {
            loads.Add(p);
            return (7u, cf.Load<GameObject>("prefabs/camera/ActorCameraLookPoint.prefab"));
        };
        try
        {
            var (w, hero) = World();
            var skill = Model<SkillCameralModel>(w, ICameraModelType.Skill);
            var v = skill.GetCameraVarietyByType<LookPointSkillCameraVariety>(ISkillCameralType.LookPoint)!;
            // The second round repeats every check on the kept point; the single entry in loads at
            // the end proves that it was not loaded again.
            for (int round = 0; round < 2; round++)
            {
                skill.StartChangeLookPoint("Sweep", 2f);
                var point = v.m_lookPointTrans!;
                Assert.Equal(("ActorCameraLookPoint", 7u), (point.gameObject.name, point.GetComponent<Zorv.ResourceSys.LuaDestroyBundle>()!.resUID));
                Assert.True(v.m_lookPointAnimator!.GetCurrentAnimatorStateInfo(0).IsName("Sweep"));
                // Seven frames are 1.75 s, still inside the 2 s change; the two further steps
                // below reach 2.25 s, when it is over.
                kit.Engine.Step(7);
                Assert.Same(point.gameObject, w.m_followedObject);
                Assert.Equal(ICameraModelType.Skill, w.m_curModelType);
                kit.Engine.Step(2);
                Assert.Same(hero, w.m_followedObject);
                Assert.True(v.m_lookPointAnimator.GetCurrentAnimatorStateInfo(0).IsName("Empty"));
                Assert.Equal((false, false), (v.IsRunning, v.m_lookPointRootFollow!.enabled));
                Assert.Equal(ICameraModelType.Normal, w.m_curModelType);
            }
            Assert.Equal(new[] { "Prefabs/Camera/ActorCameraLookPoint" }, loads);
        }
        finally
        {
            CameraEffectAssets.ResetForTests();
        }
    }
}
