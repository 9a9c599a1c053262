/*
 * Exercises the scenario actions singly, mostly by Init and Start on a hero without any queue, and
 * looks at the state they end in and at what they asked of their surroundings. Cases about waiting
 * over several frames go through the hero's scenario queue instead, where each engine step has to
 * be followed by an update of the queue. Cameras, effects and object loading are replaced by
 * recorders, and their calls are compared as text or ids. Several of these hooks are static, so
 * they are saved before use and put back afterwards.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.move;
using Game.Tests.LogicSystem.skill.presentation;
using NS_Actor;
using Scenario;
using Xunit;

namespace Game.Tests.LogicSystem.level.scenario;

/// <summary>A camera hall that writes down what it is asked.</summary>
sealed class RecordingHall : IScenarioCameraHall
{
    /// <summary>
    /// Calls stay in the order they came; the tests join them with "|" or compare the whole list,
    /// so an extra or missing call fails.
    /// </summary>
    public readonly List<string> Calls = new();

    /// <summary>
    /// Invariant formatting with at most two decimals keeps the expected strings the same under
    /// every system culture.
    /// </summary>
    static string V(Vector3 v) => FormattableString.Invariant($"({v.X:0.##},{v.Y:0.##},{v.Z:0.##})");

    public void ChangeCamera(enumCamera kind) => Calls.Add("change " + kind);
    public void PlayAni(string aniName, IActor? attachActor, bool isHideUI) => Calls.Add($"ani {aniName} {attachActor != null} {isHideUI}");
    public void FixedToActor(GameObject? hero, Vector3 pos, Vector3 dir) => Calls.Add($"fixed {hero?.name} {V(pos)} {V(dir)}");
    public void SetStaticPos(Vector3 pos, GameObject? target, Vector3 offset) => Calls.Add($"static {V(pos)} {target?.name} {V(offset)}");
    public void SetStaticLine(Vector3 pos1, Vector3 pos2, Vector3 dir, GameObject? target, float minDistance, bool isSegment)
        => Calls.Add(FormattableString.Invariant($"line {target?.name} {isSegment} {V(pos1)} {V(pos2)} {V(dir)} {minDistance}"));
    public void ResetCamera(bool isSmooth) => Calls.Add("reset " + isSmooth);
    /// <summary>
    /// With a null target this would leave a trailing space after the flag, which sets it apart
    /// from the overload without a target.
    /// </summary>
    public void ResetCamera(bool isSmooth, Transform? targetTr) => Calls.Add($"reset {isSmooth} {targetTr?.name}");
    public void SetFieldOfView(float fieldOfView) => Calls.Add(FormattableString.Invariant($"fov {fieldOfView}"));
    public BaseCamera? GetCurCamera() => null;
}

/// <summary>The actions one by one: waits, moves, cameras, effects and scenario objects.</summary>
public sealed class ScenarioActionTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly TestActor _hero;
    /// <summary>
    /// Field initialisers run before the constructor and the test body, so this holds the hook as
    /// it was before a test replaces it.
    /// </summary>
    readonly Func<IScenarioCameraHall?> _hall = ScenarioCameras.Hall;

    public ScenarioActionTests()
    {
        _hero = _kit.Actor("Player", 1);
        _hero.m_IsHero = true;
        _hero.m_isResReady = true;
        // Adding this component is what gives the hero its ScenarioCtrl, which the queue tests use
        // without a null check.
        _hero.AddComponent(BaseComponentFactory.New_ScenarioActionComp());
    }

    public void Dispose()
    {
        ScenarioCameras.Hall = _hall;
        ScenarioObjMgr.Instance().ClearAll();
        NavMesh.RemoveAllNavMeshData();
        _kit.Dispose();
    }

    /// <summary>
    /// Starts an action outside the queue, so nobody updates it: a test that needs time to pass has
    /// to call Update itself. An action that is already finished on return did so inside its Start
    /// or through a message.
    /// </summary>
    T Started<T>(T a) where T : BaseAction
    {
        a.Init(_hero);
        a.Start();
        return a;
    }

    public static TheoryData<string> PartsMissing => new() { "walk without an agent", "cast without a skill control" };

    [Theory]
    [MemberData(nameof(PartsMissing))]
    public void A_step_whose_owner_lacks_the_part_it_needs_stays_current_and_holds_the_queue(string step)
    {
        // Any string but the first one yields the skill action, so a new case needs a branch of
        // its own here.
        BaseAction a = step == "walk without an agent" ? new MoveToAction { TargetPos = new Vector3(3, 0, 3) } : new SkillAction { SkillID = 1001 };
        var ctrl = _hero.ScenarioCtrl!;
        ctrl.AddAction(a);
        var after = ctrl.AddAction(new DelayAction());
        for (int i = 0; i < 3; i++)
        {
            _kit.Engine.Step();
            ctrl.Update();
        }
        // After three frames the first action is still started and the one behind it has not been
        // touched, which shows that the queue waits and does not skip the step.
        Assert.Equal((enumAction.Start, enumAction.None), (a.m_type, after.m_type));
        ctrl.ClearAction();
        Assert.True(ctrl.IsEmpty());
    }

    [Fact]
    public void A_delay_finishes_only_on_a_frame_strictly_later_than_its_end()
    {
        var zero = Started(new DelayAction());
        // The default delay ends at its own start time, and a time equal to the end is not enough.
        // Even a zero delay therefore outlasts the moment in which it starts.
        zero.Update(Time.time);
        Assert.Equal(enumAction.Start, zero.m_type);
        zero.Update(Time.time + 0.001f);
        Assert.Equal(enumAction.Finish, zero.m_type);
        var one = Started(new DelayAction { DelayTime = 1f });
        // Exactly 1 s after the start the action still runs; at 1.01 s it is over.
        one.Update(one.m_startTime + 1f);
        Assert.Equal(enumAction.Start, one.m_type);
        one.Update(one.m_startTime + 1.01f);
        Assert.Equal(enumAction.Finish, one.m_type);
    }

    [Theory]
    [InlineData("door", "gate", false)]
    [InlineData("door", "Door", false)]
    [InlineData("door", "door", true)]
    [InlineData("", "", true)]
    public void A_pause_is_released_by_its_own_tag_only(string tag, string sent, bool released)
    {
        // The pause has to start first, since it begins to listen in Start and would miss a
        // message sent before. Tags are compared with regard to case, and an empty tag is released
        // by an empty one.
        var pause = Started(new PauseAction { tag = tag });
        Started(new ResumeAction { tag = sent });
        Assert.Equal(released ? enumAction.Finish : enumAction.Start, pause.m_type);
        // Stop has to take the listener off both when the pause was released and when it still
        // waits; a leftover one would answer messages of later tests.
        pause.Stop();
        Assert.False(Messenger.HasListener<Callback<string>>(PauseAction.MSG_RESUME_SCENARIO_ACTION, pause.OnMsg));
    }

    [Theory]
    [InlineData("cut01(Clone)", true)]
    [InlineData("cut02(Clone)", false)]
    [InlineData("cut01", false)]
    [InlineData("short", false)]
    public void A_timeline_wait_ends_on_its_name_with_the_copy_suffix(string disposed, bool ends)
    {
        // The broadcast name has to be "cut01" plus "(Clone)" exactly; the bare name is not
        // enough. "short" has five characters, fewer than the seven of the suffix, so the
        // comparison must also cope with names that cannot hold it.
        var wait = Started(new WaitForTimelineFinish { Name = "cut01" });
        Messenger.Broadcast(WaitForTimelineFinish.MSG_TIMELINE_ITEM_DISPOS, disposed);
        Assert.Equal(ends ? enumAction.Finish : enumAction.Start, wait.m_type);
        wait.Stop();
    }

    [Fact]
    public void The_hero_walks_its_path_corner_by_corner_and_finishes_the_frame_after_the_last()
    {
        // an L of floor: along x, then up z, so the path turns at the inner corner
        var verts = new List<Vector3>();
        var polys = new List<int[]>();
        // Adds one unit floor tile as a quad with four vertices of its own. Neighbouring tiles
        // repeat the positions of their shared edge and do not share indices, so the mesh has to
        // join them by position for a path to cross.
        void Square(float x, float z)
        {
            int b = verts.Count;
            verts.AddRange(new[] { new Vector3(x, 0, z), new Vector3(x, 0, z + 1), new Vector3(x + 1, 0, z + 1), new Vector3(x + 1, 0, z) });
            polys.Add(new[] { b, b + 1, b + 2, b + 3 });
        }
        // Four tiles along x at z = 0 and three more up z at x = 3 make seven tiles, with the
        // inner corner of the L at (3, 0, 1).
        for (int x = 0; x < 4; x++) Square(x, 0);
        for (int z = 1; z < 4; z++) Square(3, z);
        NavMesh.AddNavMeshData(new NavMeshData(verts.ToArray(), polys));
        _hero.SetPosition(new Vector3(0.5f, 0, 0.5f));
        // Speed 4 at 0.1 s a frame is 0.4 units a frame. The path from the start over the inner
        // corner to the target is about 5.1 units long, some 13 frames, so the limit of 40 below
        // ends the loop only when the walk gets stuck.
        _hero.CurSpeed = 4f;
        var target = new Vector3(3.5f, 0, 3.5f);
        var move = new HeroMoveToAction { TargetPos = target };
        _hero.ScenarioCtrl!.AddAction(move);
        var seen = new List<Vector3>();
        for (int i = 0; i < 40 && move.m_type != enumAction.Finish; i++)
        {
            _kit.Engine.Step();
            _hero.ScenarioCtrl.Update();
            seen.Add(_hero.GetPosition());
        }
        // The corners begin with the starting point, which the hero has already left when its
        // position is first noted; that is why the check below skips it.
        var corners = move.m_navMeshPath.corners;
        Assert.True(corners.Length >= 3, "the path turns");
        // each corner is stood on exactly, and no step is longer than the speed allows
        foreach (var c in corners.Skip(1)) Assert.Contains(seen, p => Vector3.Distance(p, c) < 1e-4f);
        for (int i = 1; i < seen.Count; i++) Assert.True(Vector3.Distance(seen[i - 1], seen[i]) <= 4f * 0.1f + 1e-4f);
        Assert.Equal(enumAction.Finish, move.m_type);
        // The frame that finishes the action no longer moves the hero, so the last two noted
        // positions are the same.
        Assert.Equal(seen[^2], seen[^1]);
        Assert.True(Vector3.Distance(target, _hero.GetPosition()) < 1e-4f);

        // The target here is the starting point at the other end of the floor. Without blocking
        // the action is finished on return from Start, and the hero has not moved yet.
        var unblocked = Started(new HeroMoveToAction { TargetPos = new Vector3(0.5f, 0, 0.5f), IsBlock = false });
        Assert.Equal(enumAction.Finish, unblocked.m_type);
        Assert.True(Vector3.Distance(target, _hero.GetPosition()) < 1e-4f);
        // A target far off the floor ends the action at once, so an unreachable place does not
        // hold up a scenario.
        var nowhere = Started(new HeroMoveToAction { TargetPos = new Vector3(50, 0, 50) });
        Assert.Equal(enumAction.Finish, nowhere.m_type);
    }

    [Fact]
    public void A_play_without_an_animation_controller_gives_up_after_5_s_and_still_calls_back()
    {
        int called = 0;
        var play = new PlayAction { ActionName = "idle", StartAction = () => called++ };
        _hero.ScenarioCtrl!.AddAction(play);
        // The action starts in the first of these 50 frames, so at the end of the loop it has run
        // for 4.9 s and must still wait.
        for (int i = 0; i < 50; i++)
        {
            _kit.Engine.Step();
            _hero.ScenarioCtrl.Update();
        }
        Assert.Equal(enumAction.Start, play.m_type);
        Assert.Equal(0, called);
        // Two more engine steps bring it to 5.1 s, past the limit, and the single update after
        // them has to both finish the action and call StartAction exactly once.
        _kit.Engine.Step(2);
        _hero.ScenarioCtrl.Update();
        Assert.Equal(enumAction.Finish, play.m_type);
        Assert.Equal(1, called);
    }

    [Fact]
    public void The_hero_report_says_1_in_the_directions_y_and_leaves_dead_and_held_beasts_out()
    {
        // The shared kit is closed before ReportWorld sets up its own surroundings. Dispose closes
        // the kit again after the test, so closing it twice has to be harmless.
        _kit.Dispose();
        using var w = new ReportWorld();
        w.Hero.SetPosition(new Vector3(1f, 0f, 2f));
        w.Beast(11, Vector3.One, Vector3.UnitX, 2f);
        w.Beast(12, Vector3.One, Vector3.UnitX, 2f, dead: true);
        w.Beast(13, Vector3.One, Vector3.UnitX, 2f, held: true);
        var a = new UpdateServerHeroPos();
        a.Init(w.Hero);
        a.Start();
        Assert.Equal(enumAction.Finish, a.m_type);
        var (cmd, body) = w.Reports.Sent.Single();
        Assert.Equal(1035u, cmd);
        // Direct (0, 1, 100) then Pos (100, 0, 200), zigzag-coded
        byte[] head = [0x0A, 7, 0x08, 0, 0x10, 2, 0x18, 0xC8, 0x01, 0x12, 8, 0x08, 0xC8, 0x01, 0x10, 0, 0x18, 0x90, 0x03];
        // Only the leading bytes are compared; what follows them is checked on the decoded report
        // below.
        Assert.Equal(Convert.ToHexString(head), Convert.ToHexString(body[..head.Length]));
        var r = w.Reports.Heroes.Single();
        // Of the three beasts, 12 is dead and 13 is held, which leaves 11 as the only one
        // reported.
        Assert.Equal(new ulong[] { 11 }, r.BeastPosList!.Select(b => b.ActorID).ToArray());
        // The speed is sent in thousandths: 2 becomes 2000.
        Assert.Equal(2000u, r.BeastPosList![0].BeastSpeed);
        Assert.Equal(7u, r.MapID);
        Assert.Null(r.PetPos);

        // run again, once with a pet and once after it is gone: the pet goes only with the first of them
        var pet = new TestPet { gameObject = new GameObject("pet") };
        pet.SetPosition(new Vector3(2f, 0f, 3f));
        w.Hero.m_pet = pet;
        // The same action is started again without another Init. A finished action can be reused,
        // and each start has to build its report anew, or the pet would still be in the one after
        // it is gone.
        a.Start();
        w.Hero.m_pet = null;
        a.Start();
        var again = w.Reports.Heroes.Skip(1).ToArray();
        // Positions go out in hundredths: the pet at (2, 0, 3) is reported as x 200 and z 300.
        Assert.Equal((200, 300), (again[0].PetPos!.x, again[0].PetPos!.z));
        Assert.Null(again[1].PetPos);
        Assert.Null(again[1].PetDir);
        Assert.Equal(new ulong[] { 11 }, again[1].BeastPosList!.Select(b => b.ActorID).ToArray());
    }

    /// <summary>
    /// The rows hold factories because two of the actions create or refer to scene objects; they
    /// are built inside the test, once the kit's engine exists. The static position camera without
    /// a target expects an empty string, as it finishes without asking the hall. The line camera
    /// does ask without a target, hence the two spaces where the name would be.
    /// </summary>
    public static TheoryData<Func<BaseAction>, string> CameraCases => new()
    {
        { () => new StartCameraAction { AniName = "boss_in" }, "ani boss_in False False" },
        { () => new StopCameraScenario(), "change FullView3D" },
        { () => new ChangeCameraAction { pos = new Vector3(1, 2, 3), dir = Vector3.UnitZ }, "fixed actor (1,2,3) (0,0,1)" },
        { () => new StaticPosCameraAction { pos = Vector3.One, target = new GameObject("boss"), offset = Vector3.UnitY }, "static (1,1,1) boss (0,1,0)" },
        { () => new StaticPosCameraAction { pos = Vector3.One }, "" },
        { () => new StaticLineCameraAction { pos1 = Vector3.Zero, pos2 = Vector3.UnitX, dir = Vector3.UnitZ, minDistance = 2.5f, isSegment = true }, "line  True (0,0,0) (1,0,0) (0,0,1) 2.5" },
        { () => new SetCameraFieldOfView { fieldOfView = 30 }, "fov 30" },
        { () => new ResetCameraScenario { IsSmooth = false }, "reset False" },
    };

    [Theory]
    [MemberData(nameof(CameraCases))]
    public void Camera_actions_ask_the_hall_and_finish(Func<BaseAction> make, string expected)
    {
        var hall = new RecordingHall();
        ScenarioCameras.Hall = () => hall;
        // Some of the actions do nothing unless an object of this name exists, as the next test
        // shows, so it has to be there before the start.
        new GameObject("MainCamera");
        var a = Started(make());
        Assert.Equal(enumAction.Finish, a.m_type);
        Assert.Equal(expected, string.Join("|", hall.Calls));
    }

    [Fact]
    public void Main_camera_actions_need_the_main_camera_and_a_reset_forgets_its_target()
    {
        var hall = new RecordingHall();
        ScenarioCameras.Hall = () => hall;
        // There is no main camera here, so the action asks nothing of the hall but still finishes,
        // and a queue would go on.
        Assert.Equal(enumAction.Finish, Started(new StartCameraAction { AniName = "x" }).m_type);
        Assert.Empty(hall.Calls);
        var reset = new ResetCameraScenario { TargetTr = new GameObject("boss").transform };
        Started(reset);
        // The second start goes to the overload without a target, because the first one dropped
        // TargetTr. An action that is run again therefore needs its target set again.
        Started(reset);
        Assert.Equal(new[] { "reset True boss", "reset True" }, hall.Calls);
        ScenarioCameras.Hall = () => null;
        // A missing hall does not hold the queue either: the action finishes with nobody to ask.
        Assert.Equal(enumAction.Finish, Started(new StopCameraScenario()).m_type);
    }

    /// <summary>
    /// The four rows pin both ends of the range: 100 and 200 are still removed, while 99 and 201
    /// are left alone.
    /// </summary>
    [Theory]
    [InlineData(99u, "")]
    [InlineData(100u, "stop 100")]
    [InlineData(200u, "stop 200")]
    [InlineData(201u, "")]
    public void Only_the_scenario_effect_ids_are_removed(uint id, string expected)
    {
        var fx = new EffectLog();
        _hero.AddComponent(fx);
        Started(new StopAndRemoveEffectAction { id = id });
        Assert.Equal(expected, string.Join("|", fx.Calls));
    }

    [Fact]
    public void An_effect_on_a_missing_bone_plays_at_the_last_position_facing_the_owners_way()
    {
        var fx = new EffectLog();
        _hero.AddComponent(fx);
        _hero.AvatarDataCtrl = new AvatarData();
        _hero.SetDir(Vector3.UnitX, true);
        _hero.SetPosition(new Vector3(5, 0, 5));
        var a = new PosEffectAction();
        // The avatar data is empty, so the bone cannot be found. The effect then plays at the
        // action's own position, still (0,0,0), and not at the hero's (5,0,5), while its direction
        // is the hero's.
        a.SetBone("fx_hit", 2f, EnumBone.eWing, 7);
        Started(a);
        var b = new PosEffectAction();
        // Here position and direction are both given, so neither is taken from the hero.
        b.SetPos("fx_ring", 1f, new Vector3(1, 0, 2), 8);
        b.SetDir(Vector3.UnitZ);
        Started(b);
        Assert.Equal(new[] { "world 7 fx_hit at (0,0,0) dir (1,0,0) life 2 delay 0 force True", "world 8 fx_ring at (1,0,2) dir (0,0,1) life 1 delay 0 force True" }, fx.Calls);
        // without an avatar the action only finishes
        _hero.AvatarDataCtrl = null;
        fx.Calls.Clear();
        Assert.Equal(enumAction.Finish, Started(new PosEffectAction()).m_type);
        Assert.Empty(fx.Calls);
    }

    [Fact]
    public void Scenario_objects_are_released_on_delete_and_a_second_copy_on_a_key_in_use_only_by_ClearAll()
    {
        var template = new GameObject("prop");
        uint next = 40;
        var released = new List<uint>();
        var load = ScenarioObjMgr.Load;
        var release = ScenarioObjMgr.Release;
        // Each successful load hands out the next id, 41 and then 42, so the released list tells
        // which copy was given back. "missing" stands for a failed load, with no object and id 0.
        ScenarioObjMgr.Load = path => (path == "missing" ? null : template, path == "missing" ? 0 : ++next);
        ScenarioObjMgr.Release = released.Add;
        try
        {
            actor.avatar.AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_resconfig", "A prop of a scenario.",
                new[] { "ResID=9101", "szResName=prop", "szResFile=props/crate" }));
            var mgr = ScenarioObjMgr.Instance();
            var first = Started(new CreateObjAction { resId = 9101, keyId = 9, pos = new Vector3(1, 2, 3) });
            // The key is taken, yet the second copy is loaded under id 42 and the action finishes.
            // The manager keeps the first object under the key and has to remember the second one
            // for ClearAll.
            var second = Started(new CreateObjAction { resId = 9101, keyId = 9, pos = new Vector3(4, 5, 6) });
            Assert.Equal(enumAction.Finish, second.m_type);
            // The object is fetched before the delete removes its entry; it is needed further down
            // to see that it was destroyed.
            var kept = mgr.m_objDic[9].go;
            Assert.Equal(new Vector3(1, 2, 3), kept.transform.localPosition);
            Assert.Equal(41u, mgr.m_objDic[9].resUID);
            Started(new DeleltObjAction { keyId = 9 });
            Assert.Equal(new uint[] { 41 }, released);
            Assert.Empty(mgr.m_objDic);
            // The dictionary is already empty here, so id 42 can come only from what the manager
            // keeps besides it.
            mgr.ClearAll();
            Assert.Equal(new uint[] { 41, 42 }, released);
            // Destruction takes effect with the frame, so one step is needed before the engine
            // object compares equal to null.
            _kit.Engine.Step();
            Assert.True(kept == null);
            Assert.Equal(2, released.Count);

            // nothing to make: logged, and the action stays current
            Assert.Null(mgr.CreateObjByPath(3, "missing"));
            // The loaded table has no row 12345, so no object can be made. The action then never
            // finishes, and the delay behind it never starts.
            var stuck = _hero.ScenarioCtrl!.AddAction(new CreateObjAction { resId = 12345, keyId = 3 });
            var after = _hero.ScenarioCtrl.AddAction(new DelayAction());
            for (int i = 0; i < 3; i++)
            {
                _kit.Engine.Step();
                _hero.ScenarioCtrl.Update();
            }
            Assert.Equal((enumAction.Start, enumAction.None), (stuck.m_type, after.m_type));
            _hero.ScenarioCtrl.ClearAction();
            // An entry without an object is refused by a false return, not by an exception.
            Assert.False(mgr.AddObj(3, "x", null, 0));
        }
        finally
        {
            // The hooks are static, so they go back in a finally block: a failed assertion must
            // not leave the stubs in place for other tests.
            ScenarioObjMgr.Load = load;
            ScenarioObjMgr.Release = release;
        }
    }
}
