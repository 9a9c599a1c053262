/*
 * Checks which movement messages leave for the server, with which bytes and at what moments.
 * ReportWorld builds a hero, points the static hook PositionReports.Hero and the singletons
 * MoveCtrl and SceneMgr at it, and keeps all that is sent in its ReportChannel. The tests then
 * drive either the stick path (MoveMsg, SyncPos2Srv, MoveEnd) or the polling path (the components'
 * Update), and read Reports.Sent for raw bytes or Reports.Heroes for decoded hero reports. The
 * hooks are static, so a world must be disposed before the next one is built.
 */
using cs;
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>A beast for the report tests: its data record and, when given, the skills its data lists.</summary>
public sealed class TestBeast : NS_Beast.IBeast
{
    public ActorData Data = new();
    /// <summary>
    /// Handed out unchanged by GetMonsterData. ReportWorld leaves it null; the skill tests put a
    /// skill list here to limit what the beast may cast.
    /// </summary>
    public object? MonsterData;
    public override ActorData? GetActorData() => Data;
    public override object? GetMonsterData() => MonsterData;
    public override void Realive() { }
    public override bool IsBoss() => false;
}

public sealed class TestPet : NS_Pet.IPet
{
    /// <summary>
    /// A pet without a data record is enough here, because the hero report takes the pet's place
    /// and direction and the expected bytes hold no pet id.
    /// </summary>
    public override ActorData? GetActorData() => null;
}

/// <summary>The hero, its pet and beasts in a clean actor world, with every report kept.</summary>
public sealed class ReportWorld : IDisposable
{
    public readonly ActorKit Kit = new();
    public readonly ReportChannel Reports = new();
    public readonly TestPlayer Hero = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the hook as it was before
    /// the constructor replaces it, and Dispose can put it back.
    /// </summary>
    readonly Func<NS_Player.IPlayer?> _heroBefore = PositionReports.Hero;

    public ReportWorld(bool pastFirstInterval = true)
    {
        Hero.gameObject = new GameObject("hero") { tag = "Player" };
        Hero.AddComponent(BaseComponentFactory.New_SkillCtrl());
        Hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        Hero.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        MoveCtrl.Instance.Init(Hero);
        PositionReports.Hero = () => Hero;
        // The scene id goes into the hero report as its MapID, so the expected bytes of the first
        // test end in this 7.
        SceneMgr.Instance.mSceneId = 7;
        // past the first report interval of the engine clock
        if (pastFirstInterval) Kit.Engine.Step(10);
    }

    /// <summary>A beast of the hero that may move (or is dead or held when asked), placed and facing.</summary>
    public TestBeast Beast(ulong id, Vector3 pos, Vector3 dir, float speed, bool dead = false, bool held = false)
    {
        var b = new TestBeast();
        b.gameObject = new GameObject("beast" + id);
        b.Data.SetID(id);
        // The state component must be attached before the dead and held flags are set below, since
        // they go through actorStateCtrl.
        b.AddComponent(BaseComponentFactory.New_ActorStateComp());
        b.AddComponent(BaseComponentFactory.New_SpeedComp());
        b.CurSpeed = speed;
        b.SetPosition(pos);
        b.SetDir(dir);
        if (dead) b.actorStateCtrl!.SetBitMaskState(EnumActorState.eDeath, true);
        if (held) b.actorStateCtrl!.SetBitMaskState(EnumActorState.eWalkLocker, true);
        // Beasts join the hero's list in call order, and the reports keep that order. A test that
        // wants another owner has to take the beast out again.
        Hero.m_beastList.Add(b);
        return b;
    }

    public void Dispose()
    {
        // Undoes the constructor: the movement singleton and the static hook first, then the
        // channel, and last the kit, which was made first and carries the engine.
        MoveCtrl.Instance.DeInit();
        PositionReports.Hero = _heroBefore;
        SceneMgr.Instance.mSceneId = 0;
        Reports.Dispose();
        Kit.Dispose();
    }
}

/// <summary>The hero's reports: their bytes, what goes in them, and when they go out.</summary>
public sealed class PositionReportTests : IDisposable
{
    readonly ReportWorld _w = new();
    /// <summary>
    /// Looked up anew at each use from the MoveCtrl singleton. It relies on ReportWorld having
    /// called Init, which the field above does before a test body runs.
    /// </summary>
    MoveMsgSync Stick => MoveCtrl.Instance.Data.MoveSyncCtrl!;

    public void Dispose() => _w.Dispose();

    [Theory]
    // a report whose records are made at its first step, and one whose records were made with the hero
    [InlineData(false)]
    [InlineData(true)]
    public void A_stick_report_carries_the_pose_in_truncated_hundredths_with_the_move_state_in_the_direction_s_y(bool prepared)
    {
        var r = Stick.reportLoc;
        // Taking the four records away forces the report to make them itself. Both variants must
        // give the same bytes.
        if (!prepared) (r.Direct, r.Pos, r.PetDir, r.PetPos) = (null, null, null, null);
        else Assert.NotNull(r.PetPos);
        Stick.SyncPos2Srv(new Vector3(1.239f, 0.5f, -2.001f), new Vector3(0.6f, 0f, 0.8f), MoveState.eBegin);
        var (cmd, body) = _w.Reports.Sent.Single();
        Assert.Equal(1035u, cmd);
        // Protobuf layout: a tag byte, a length for nested records, then the values as varints.
        // The coordinates are zigzag coded, so 60 becomes 120 and -200 becomes 399, written 0x8F
        // 0x03. Truncation shows in 1.239, which gives 123 and not 124, and in -2.001, which gives
        // -200.
        byte[] expected =
        [
            0x0A, 7, 0x08, 120, 0x10, 4, 0x18, 0xA0, 0x01,          // Direct (60, state 2, 80)
            0x12, 8, 0x08, 0xF6, 0x01, 0x10, 100, 0x18, 0x8F, 0x03, // Pos (123, 50, -200)
            0x1A, 6, 0x08, 0, 0x10, 0, 0x18, 0,                     // PetDir, zero without a pet
            0x22, 6, 0x08, 0, 0x10, 0, 0x18, 0,                     // PetPos
            0x28, 0,                                                // ViewNotify
            0x38, 7,                                                // MapID: the scene
        ];
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(body));
        // the held report is cleared for the next one, its records kept
        Assert.Equal(0, Stick.reportLoc.Pos!.x);
    }

    [Fact]
    public void With_vertical_movement_the_direction_keeps_its_own_y()
    {
        // With yMove set, y carries the direction's own -0.6 as -60, so the move state passed in
        // does not appear there. Without it, y would hold the state, 2 for eBegin.
        MoveCtrl.Instance.yMove = true;
        Stick.SyncPos2Srv(Vector3.Zero, new Vector3(0f, -0.6f, 0.8f), MoveState.eBegin);
        Assert.Equal((0, -60, 80), Dir(_w.Reports.Heroes.Single().Direct!));
    }

    static (int, int, int) Dir(Triple t) => (t.x, t.y, t.z);

    [Fact]
    public void The_pet_and_the_beasts_that_may_move_and_live_go_with_the_hero_in_list_order()
    {
        var pet = new TestPet { gameObject = new GameObject("pet") };
        pet.SetPosition(new Vector3(2f, 0f, 3f));
        _w.Hero.m_pet = pet;
        var first = _w.Beast(11, new Vector3(1f, 0f, 1f), Vector3.UnitX, 6.5f);
        first.m_moveState = MoveState.eContinue;
        _w.Beast(12, Vector3.One, Vector3.UnitX, 5f, dead: true);
        _w.Beast(13, Vector3.One, Vector3.UnitX, 5f, held: true);
        // A speed of 0.0015 times 1000 is 1.5, which shows truncation: the report must hold 1, not
        // 2. This beast's move state is left untouched.
        _w.Beast(14, new Vector3(-1f, 0f, 0f), Vector3.UnitZ, 0.0015f);

        Stick.SyncPos2Srv(Vector3.Zero, Vector3.UnitZ, MoveState.eContinue);

        var r = _w.Reports.Heroes.Single();
        Assert.Equal((200, 0, 300), Dir(r.PetPos!));
        var beasts = r.BeastPosList!;
        // Beast 12 is dead and beast 13 is held by the walk lock, so both are left out, and the
        // remaining two keep their list order.
        Assert.Equal(new ulong[] { 11, 14 }, beasts.Select(b => b.ActorID));
        // Speed 6.5 is sent as 6500. The y of BeastDir is the beast's own move state, 3 for
        // eContinue, and not the hero's.
        Assert.Equal((6500u, (100, 3, 0), (100, 0, 100)), (beasts[0].BeastSpeed, Dir(beasts[0].BeastDir!), Dir(beasts[0].BeastPos!)));
        // speed × 1000 truncated; the state of a beast that never moved is 0
        Assert.Equal((1u, (0, 0, 100)), (beasts[1].BeastSpeed, Dir(beasts[1].BeastDir!)));
    }

    // (fast notify, delay requests, unforced normal requests, forced normal, frame time) -> frame of the first report,
    // frames from it to the second: both timers start again from 0 at a report (0.1 s and 0.05 s at 0.05 s frames
    // give 2; with the fast 0.1 s notify 3; the 3.05 s delay at 0.5 s frames 7; the 0.1 s interval at 0.5 s frames 1)
    [Theory]
    [InlineData(false, 0, 0, false, 0.05f, 2, 2)]
    [InlineData(true, 0, 0, false, 0.05f, 3, 3)]
    [InlineData(false, 1, 0, false, 0.5f, 7, 7)]
    [InlineData(false, 2, 1, false, 0.5f, 7, 7)]
    [InlineData(false, 2, 2, false, 0.5f, 1, 1)]
    [InlineData(false, 2, 0, true, 0.5f, 1, 1)]
    public void The_polling_reports_by_its_interval_and_notify_time_and_nested_delays_need_as_many_returns(
        bool fast, int delays, int normals, bool forced, float delta, int expectedFrame, int expectedGap)
    {
        var sync = (HeroTransSyncComp)_w.Hero.AddComponent(BaseComponentFactory.New_HeroTransSyncComp());
        sync.Enable = true;
        sync.SetSyncFast(fast);
        // Delays are counted. Two delays and one unforced return leave one outstanding, so the
        // 3.05 s wait still holds: at 0.5 s a frame, 3.0 s after six frames is too early and 3.5 s
        // after seven is enough. A forced return clears them at once.
        for (int i = 0; i < delays; i++) sync.DelayUpdatePos2SrvFrequecy();
        for (int i = 0; i < normals; i++) sync.NormalUpdatePos2SrvFrequecy(false);
        if (forced) sync.NormalUpdatePos2SrvFrequecy(true);

        int frame = 0;
        // The cap of 100 frames turns a polling that sends nothing into a failed assertion instead
        // of an endless loop.
        while (_w.Reports.Sent.Count == 0 && frame < 100)
        {
            frame++;
            // The hero moves one unit per frame, well over the 0.05 that counts as a change, so
            // the timers alone decide when a report goes out. The x value also shows which frame's
            // place was sent.
            sync.Update(delta, new Vector3(frame, 0f, 0f), Vector3.UnitZ);
        }
        Assert.Equal(expectedFrame, frame);
        Assert.Equal((frame * 100, 0, 0), Dir(_w.Reports.Heroes.Single().Pos!));

        int first = frame;
        while (_w.Reports.Sent.Count == 1 && frame < 100)
        {
            frame++;
            sync.Update(delta, new Vector3(frame, 0f, 0f), Vector3.UnitZ);
        }
        // The gap equals the first wait, which shows that the timers restart from zero at a report
        // and carry nothing over.
        Assert.Equal(expectedGap, frame - first);
        Assert.Equal((frame * 100, 0, 0), Dir(_w.Reports.Heroes[1].Pos!));
    }

    [Fact]
    public void Turning_on_the_spot_reports_nothing_and_the_first_step_after_it_reports_at_once()
    {
        var sync = (HeroTransSyncComp)_w.Hero.AddComponent(BaseComponentFactory.New_HeroTransSyncComp());
        sync.Enable = true;
        // Ten updates of 0.05 s make 0.5 s, far beyond the 0.1 s interval, while the place stays
        // the same. The timers have therefore run out by the time the step below changes the
        // place, and that single update is enough to report.
        for (int i = 1; i <= 10; i++) sync.Update(0.05f, Vector3.Zero, new Vector3(MathF.Sin(i), 0f, MathF.Cos(i)));
        Assert.Empty(_w.Reports.Sent);
        sync.Update(0.05f, new Vector3(0.5f, 0f, 0f), Vector3.UnitX);
        Assert.Single(_w.Reports.Sent);
    }

    [Fact]
    public void A_hero_that_may_neither_move_nor_turn_reports_only_with_a_pet_and_then_with_its_real_place()
    {
        var sync = (HeroTransSyncComp)_w.Hero.AddComponent(BaseComponentFactory.New_HeroTransSyncComp());
        // Being taunted takes away both moving and turning. The same request is made twice below,
        // so the pet is the one difference between silence and a report.
        _w.Hero.actorStateCtrl!.SetBitMaskState(EnumActorState.eBeTaunted, true);
        sync.ReqPosReport(Vector3.UnitX, new Vector3(1f, 0f, 2f));
        Assert.Empty(_w.Reports.Sent);

        _w.Hero.m_pet = new TestPet { gameObject = new GameObject("pet") };
        sync.ReqPosReport(Vector3.UnitX, new Vector3(1f, 0f, 2f));
        var r = _w.Reports.Heroes.Single();
        Assert.Equal(((100, 0, 200), (100, 0, 0)), (Dir(r.Pos!), Dir(r.Direct!)));
    }

    // (dx, dy, dz) from the last place -> still the same place
    [Theory]
    [InlineData(0.05f, 0f, 0f, false)]
    [InlineData(0f, 0f, 0.05f, false)]
    [InlineData(0.0499f, 0f, -0.0499f, true)]
    [InlineData(0f, 9f, 0f, true)]
    public void A_difference_of_0_05_on_x_or_z_counts_as_a_change_and_y_is_not_looked_at(float dx, float dy, float dz, bool same)
        => Assert.Equal(same, HeroTransSyncComp.PosEquals(Vector3.Zero, new Vector3(dx, dy, dz)));

    [Fact]
    public void Stick_moves_closer_than_0_07_s_are_dropped_reports_go_out_every_0_1_s_and_the_end_once()
    {
        var heard = new List<bool>();
        Callback<bool> onMove = heard.Add;
        // The messenger outlives the test, so the listener is removed in the finally block. The
        // delegate is kept in a variable so that the same one is added and removed.
        Messenger.AddListener(MoveMsgSync.MSG_HERO_MOVE_EVENT, onMove);
        try
        {
            var clock = _w.Kit.Engine.Clock;
            void At(float frame, Vector3 pos)
            {
                // The frame length is set before the step, so the clock moves by exactly that much
                // between one stick message and the next.
                clock.FrameDelta = frame;
                _w.Kit.Engine.Step();
                Stick.MoveMsg(pos, Vector3.UnitX);
            }

            // No move has begun yet, so an end has nothing to close: no report goes out and no
            // listener is called.
            Stick.MoveEnd(Vector3.Zero, Vector3.UnitX);
            Assert.Empty(_w.Reports.Sent);
            Assert.Empty(heard);

            At(0.01f, new Vector3(1f, 0f, 0f));   // begins, sent
            At(0.03f, new Vector3(2f, 0f, 0f));   // within 0.07 s: dropped
            At(0.05f, new Vector3(3f, 0f, 0f));   // accepted, 0.08 s after the send: kept back
            At(0.05f, new Vector3(4f, 0f, 0f));   // 0.05 s after the last accepted one: dropped
            At(0.03f, new Vector3(5f, 0f, 0f));   // accepted and sent
            // Counts accepted moves, not sent ones. Places 1, 3 and 5 were accepted at 0, 0.08 and
            // 0.16 s after the first, and 1 and 5 were sent.
            Assert.Equal(3, Stick.nMoveMsgNum);
            Stick.MoveEnd(new Vector3(6f, 0f, 0f), Vector3.UnitZ);
            Stick.MoveEnd(new Vector3(7f, 0f, 0f), Vector3.UnitZ);

            var sent = _w.Reports.Heroes.Select(r => (r.Pos!.x, r.Direct!.y)).ToArray();
            // In y stand the states begin (2), continue (3) and stop (1). The second MoveEnd adds
            // nothing, because the first one already closed the move.
            Assert.Equal(new[] { (100, 2), (500, 3), (600, 1) }, sent);
            Assert.Equal(new[] { true, false }, heard);
            // Ending a move sets the begin time back to -1, which marks that no move is running,
            // and the count back to 0.
            Assert.Equal((-1f, 0), (Stick.fBeginMoveTime, Stick.nMoveMsgNum));

            // a hero held in place only turns: its state says so
            MoveCtrl.Instance.MoveLock = true;
            At(0.2f, Vector3.Zero);
            Assert.Equal((int)MoveState.eOnlySyncDir, _w.Reports.Heroes[^1].Direct!.y);
        }
        finally
        {
            Messenger.RemoveListener(MoveMsgSync.MSG_HERO_MOVE_EVENT, onMove);
        }
    }

    [Fact]
    public void A_report_switched_off_sends_nothing()
    {
        // The call below is of the kind that sends one report in the first test, so the empty list
        // comes from this switch.
        MoveCtrl.Instance.SetSrvMsgActive(false);
        Stick.SyncPos2Srv(Vector3.One, Vector3.UnitZ, MoveState.eBegin);
        Assert.Empty(_w.Reports.Sent);
    }
}

/// <summary>The beasts' own movement states and the reports of robot players' beasts and AI players.</summary>
/// <summary>The hero's stick reports on a clock that has not yet moved.</summary>
public sealed class FirstMomentReportTests
{
    [Fact]
    public void A_stick_move_begun_at_engine_time_zero_is_a_move_and_its_end_is_reported()
    {
        // Skipping the engine steps keeps the clock at zero. A begin time of 0 must count as a
        // running move, which works because the idle mark is -1; were it 0, the end below would be
        // taken for one without a beginning.
        using var w = new ReportWorld(pastFirstInterval: false);
        var stick = MoveCtrl.Instance.Data.MoveSyncCtrl!;
        var heard = new List<bool>();
        Callback<bool> onMove = heard.Add;
        Messenger.AddListener(MoveMsgSync.MSG_HERO_MOVE_EVENT, onMove);
        try
        {
            Assert.Equal(0f, Time.time);
            stick.MoveMsg(new Vector3(1f, 0f, 0f), Vector3.UnitX);
            stick.MoveEnd(new Vector3(2f, 0f, 0f), Vector3.UnitX);
            Assert.Equal(new[] { true, false }, heard);
            // Looks at the last report alone, so the test does not fix whether the begin was sent
            // as well.
            Assert.Equal((200, (int)MoveState.eStop), (w.Reports.Heroes[^1].Pos!.x, w.Reports.Heroes[^1].Direct!.y));
        }
        finally
        {
            Messenger.RemoveListener(MoveMsgSync.MSG_HERO_MOVE_EVENT, onMove);
        }
    }
}

/// <summary>
/// Covers the beasts' own move states, the owner's report sent on a beast's behalf, and the two
/// messages for players other than the hero: 5150 and 5137.
/// </summary>
public sealed class BeastReportTests : IDisposable
{
    readonly ReportWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_beast_s_state_begins_continues_and_stops_with_its_own_steps_and_its_owner_reports_for_it()
    {
        var beast = _w.Beast(21, Vector3.Zero, Vector3.UnitZ, 5f);
        var sync = (BeastTransSyncComp)beast.AddComponent(BaseComponentFactory.New_BeastTransSyncComp());
        Assert.Same(_w.Hero, sync.m_follow);
        // Owner and beast stand in different places, so the coordinates in the report show whose
        // place was sent.
        _w.Hero.SetPosition(new Vector3(3f, 0f, 4f));
        var states = new List<MoveState>();
        // Each state comes from comparing with the step before: 0 to 1 begins, 1 to 2 continues,
        // and staying at 2 stops and remains stopped.
        foreach (float x in new[] { 1f, 2f, 2f, 2f })
        {
            sync.Update(0.05f, new Vector3(x, 0f, 0f), Vector3.UnitX);
            states.Add(beast.m_moveState);
        }
        Assert.Equal(new[] { MoveState.eBegin, MoveState.eContinue, MoveState.eStop, MoveState.eStop }, states);

        // switched on, it sends the hero report with the owner's place while the owner runs no move skill
        sync.Enable = true;
        sync.Update(0.05f, new Vector3(5f, 0f, 0f), Vector3.UnitX);
        sync.Update(0.05f, new Vector3(6f, 0f, 0f), Vector3.UnitX);
        Assert.Equal((300, 0, 400), Dir(_w.Reports.Heroes.Single().Pos!));
    }

    static (int, int, int) Dir(Triple t) => (t.x, t.y, t.z);

    [Fact]
    public void A_robot_player_s_beasts_go_out_as_5150_at_most_every_0_2_s_and_at_once_on_the_end()
    {
        var robot = new TestPlayer { gameObject = new GameObject("robot") };
        // An id is split into halves on the wire: the upper 32 bits give High 3 and the lower give
        // Low 9. The beast's 0x1_0000_0002 becomes 1 and 2 in the same way.
        robot.Data.SetID((3UL << 32) | 9);
        var req = (MultiBeastTransReqComp)robot.AddComponent(BaseComponentFactory.New_MultiBeastTransReqComp());
        var beast = _w.Beast(0x1_0000_0002, new Vector3(1f, 0f, -1f), Vector3.UnitX, 5f);
        beast.m_moveState = MoveState.eBegin;
        // The helper gives its beasts to the hero, so this one is moved over to the robot.
        _w.Hero.m_beastList.Remove(beast);
        robot.m_beastList.Add(beast);

        req.MoveMsg();
        // The clock has not moved since the first call, so this one falls inside the 0.2 s and is
        // dropped. MoveEnd ignores that wait, which makes two messages in all.
        req.MoveMsg();
        req.MoveEnd();
        Assert.Equal(new uint[] { 5150, 5150 }, _w.Reports.Sent.Select(s => s.cmd));
        var r = CSMultyBeastPosReport.Deserialize(_w.Reports.Sent[0].body);
        Assert.Equal((3u, 9u), (r.MasterID!.High, r.MasterID.Low));
        var e = r.PosInfoList!.Single();
        Assert.Equal((1u, 2u, (100, 2, 0), (100, 0, -100)), (e.ActorID!.High, e.ActorID.Low, (e.Dir!.x, e.Dir.y, e.Dir.z), (e.Pos!.x, e.Pos.y, e.Pos.z)));
    }

    [Fact]
    public void An_ai_player_and_its_beast_go_out_as_5137_with_both_states()
    {
        var ai = (PlayerAndBeastTransSyncComp)_w.Hero.AddComponent(BaseComponentFactory.New_PlayerAndBeastTransSyncComp());
        // The id comes from the argument and not from the actor. The places and directions follow
        // as player then beast, place before direction, as the expected bytes show.
        ai.MoveEnd((1UL << 32) | 5, MoveState.eBeastMove, new Vector3(1f, 2f, 3f), Vector3.UnitZ, Vector3.Zero, Vector3.UnitX);
        var (cmd, body) = _w.Reports.Sent.Single();
        Assert.Equal(5137u, cmd);
        // The two id halves are plain varints, so 5 stays 5, while the coordinates and states are
        // zigzag coded: state 7 is written 14, and 300 becomes 600, written 0xD8 0x04.
        byte[] expected =
        [
            0x0A, 4, 0x08, 1, 0x10, 5,                                      // RoleID (1, 5)
            0x12, 7, 0x08, 0, 0x10, 14, 0x18, 0xC8, 0x01,                   // Direct (0, state 7, 100)
            0x1A, 9, 0x08, 0xC8, 0x01, 0x10, 0x90, 0x03, 0x18, 0xD8, 0x04,  // Pos (100, 200, 300)
            0x22, 7, 0x08, 0xC8, 0x01, 0x10, 12, 0x18, 0,                   // BeastDir (100, state 6, 0)
            0x2A, 6, 0x08, 0, 0x10, 0, 0x18, 0,                             // BeastPos
        ];
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(body));
    }
}
