/*
 * Drives missiles frame by frame on a controlled engine clock and checks flight, bookkeeping and
 * hits at three levels. The lowest builds a flight record and updates one missile by hand; the
 * middle one creates missiles through the shared manager, which engine steps then advance; the top
 * one loads skill atoms from XML text, runs them through a caster's skill controller and reads the
 * hits that caster recorded. Each test gets a fresh kit and skill system, while hooks, random
 * sources, effect count and manager are static, so setup replaces them and teardown puts back or
 * destroys what would leak. Actor 1 is the attacker in its own camp, and the other ids are its
 * enemies.
 */
using dataconfig;
using Engine;
using Framework;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_Battle;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.missile;

/// <summary>Missiles on a test clock: the flight, the manager's bookkeeping, and the missile atoms' targets and hits.</summary>
public sealed class MissileTests : IDisposable
{
    /// <summary>
    /// Serves both as the effect name of row 900, which the atoms reach through bulletEffectId, and
    /// as the path handed straight to the manager.
    /// </summary>
    const string Path = "fx/missile";

    /// <summary>A caster that keeps each offline hit it reports with the split generation and rate in force.</summary>
    public sealed class Shooter : TestActor
    {
        /// <summary>
        /// One text per hit message, in the order received: "g1 r0.5 [3]" is generation 1 at half
        /// rate striking actor 3, and "[]" is an arrival with no targets.
        /// </summary>
        public readonly List<string> Hits = new();

        public override bool SendMessage(uint messageID, StateVar? param, List<ulong>? paramList)
        {
            // Generation and rate are read while the message is being sent, because the controller
            // is back at 0 and 1 once the arrival has been handled; reading them after the run
            // would lose them.
            if (messageID == 2213)
                Hits.Add(FormattableString.Invariant($"g{skillCtrl?.CurSplitMissileGeneration} r{skillCtrl?.m_curSplitMissileHurtRate} [{string.Join(",", paramList ?? new())}]"));
            return base.SendMessage(messageID, param, paramList);
        }
    }

    readonly SkillKit _kit = new();
    /// <summary>
    /// Captured by a field initialiser, which runs before the constructor body swaps the hooks, so
    /// Dispose can put the former ones back.
    /// </summary>
    readonly IActorHooks _hooks = ActorHooks.Current;
    readonly SkillSys _sys = new();

    public MissileTests()
    {
        // offline, and everyone is everyone else's enemy
        ActorHooks.Current = new runtime.SkillSysTests.Online(false);
        _sys.Initialize();
        _kit.Tables.LoadRows(typeof(EffectConfig), $"id=900 effectName={Path} lastTime=100");
        // The file names must match those given to Caster, since a skill id finds its atoms
        // through this column.
        _kit.Tables.LoadRows(typeof(SkillConfig),
            "nSkillID=600 szSkillFileName=msl uType=1 uTargetType=1 nActionTime=1000",
            "nSkillID=601 szSkillFileName=multi uType=1 uTargetType=1 nActionTime=1000");
        // Fixed seeds make the random draws repeat from run to run; the effect count is static too
        // and has to start at zero for the budget test to mean anything.
        Missile.Rng = Engine.Random.Create(5);
        SkillAttackBaseProperty.Rng = Engine.Random.Create(5);
        NewEffectManager.EffectNum = 0;
    }

    /// <summary>
    /// Exists is asked first so that teardown destroys only a manager that some test really made.
    /// The kit goes last, after everything that was built on top of it.
    /// </summary>
    public void Dispose()
    {
        if (MissileMgr.Exists) Engine.Object.DestroyImmediate(MissileMgr.Instance.gameObject);
        _sys.UnInitialize();
        ActorHooks.Current = _hooks;
        NewEffectManager.EffectNum = 0;
        _kit.Dispose();
    }

    /// <summary>
    /// Places an actor on the ground plane with 100 maximum hit points. The id decides the camp, so
    /// a test that wants an attacker has to give it id 1.
    /// </summary>
    T Unit<T>(ulong id, float x, float z, long hp = 100) where T : TestActor, new()
    {
        var a = _kit.Actor<T>(id, new Vector3(x, 0f, z));
        a.Data.MaxHp = 100;
        a.Data.Hp = hp;
        // the caster's camp against everyone else's
        a.Data.mGroupCampID = id == 1 ? 1u : 2u;
        return a;
    }

    TestActor Unit(ulong id, float x, float z, long hp = 100) => Unit<TestActor>(id, x, z, hp);

    /// <summary>
    /// Resets the record before filling it, so fields not named here hold their reset values. End
    /// mode 1 aims at the target and 0 at a point in the owner's frame; tracking 12 is the value
    /// the lost-target case flies with.
    /// </summary>
    static MissileBaseDataStruct Record(Vector3 from, ulong target, float duration, float speed = 0f, int endMode = 1, int tracking = 0)
    {
        var r = new MissileBaseDataStruct();
        r.Reset();
        r.initPos = from;
        r.targetID = target;
        r.durationTime = duration;
        r.initSpeed = speed;
        r.endOffsetType = endMode;
        r.targetType = tracking;
        r.turnTime = 0f;
        return r;
    }

    // ---- flight ----

    public enum Case { OnTime, Near, NoSlowDown, SlowDown, LostTarget, BackToOwner }

    [Theory]
    // the missile lands on the target at the planned time, and only once
    [InlineData(Case.OnTime, 0f, 0f, 5f, 0.85f, 1.1f)]
    // 0.05 away at launch, yet not before a tenth of its 2 s
    [InlineData(Case.Near, 0f, 0f, 5f, 0.2f, 0.4f)]
    // launched at 10/s for 5 units in 2 s: braking, it still gets there before its time (its speed never turns
    // back), and told never to slow down it gets there at 10/s
    [InlineData(Case.NoSlowDown, 0f, 0f, 5f, 0.8f, 1.2f)]
    [InlineData(Case.SlowDown, 0f, 0f, 5f, 0.5f, 0.7f)]
    // the tracked target leaves the level after moving: the missile ends at where it was last seen
    [InlineData(Case.LostTarget, 2f, 0f, 5f, 0.85f, 1.1f)]
    // end mode 0: a point in the owner's own frame, here 3 ahead of it
    [InlineData(Case.BackToOwner, 1f, 0f, 3f, 0.85f, 1.1f)]
    public void A_missile_arrives_once_at_its_end_point_within_its_window(Case c, float endX, float endY, float endZ, float earliest, float latest)
    {
        // The owner stands at x = 1 in the owner-frame case, so the offset (0, 0, 3) must come out
        // as (1, 0, 3); with the owner at the origin, a missile that ignored its position would
        // pass as well.
        var owner = Unit(1, c == Case.BackToOwner ? 1f : 0f, 0f);
        var target = Unit(2, 0f, 5f);
        // The near case starts at z = 4.95 with the target at 5 and has 2 s to fly, so its
        // earliest allowed arrival is a tenth of that, 0.2 s. The braking pair share one record
        // and differ only in slowDown, set below.
        var r = c switch
        {
            Case.Near => Record(new Vector3(0, 0, 4.95f), 2, 2f),
            Case.NoSlowDown or Case.SlowDown => Record(Vector3.Zero, 2, 2f, 10f),
            Case.LostTarget => Record(Vector3.Zero, 2, 1f, 0f, 1, 12),
            Case.BackToOwner => Record(new Vector3(1, 0, -2), 0, 1f, 0f, 0),
            _ => Record(Vector3.Zero, 2, 1f, 2f),
        };
        if (c == Case.SlowDown) r.slowDown = 1;
        if (c == Case.BackToOwner) r.endOffset = new Vector3(0, 0, 3);
        r.effectTime = 0.3f;
        var m = new Missile();
        m.Init(r, owner);
        var arrivals = new List<float>();
        m.onArrive = x => arrivals.Add(Time.time);
        // The first update happens before any step, so the start time read next is the moment the
        // flight began.
        m.update();
        float start = Time.time;
        // The cap of 40 frames ends the loop for a missile that never finishes; the single-arrival
        // check then reports it.
        for (int i = 0; i < 40 && m.State != MissileState.STATE_FINISH; i++)
        {
            _kit.Engine.Step();
            // The move comes two frames before the removal, so the missile has updates in which to
            // see the new place. Ending at x = 2 proves it kept the last seen position and not the
            // one at launch.
            if (c == Case.LostTarget && i == 2) target.gameObject!.transform.position = new Vector3(2f, 0f, 5f);
            if (c == Case.LostTarget && i == 4) LevelActorMgr.Instance.RemoveActor(2);
            m.update();
        }
        // Single fails on no arrival as well as on a second one, which covers the "once" of the
        // test's name.
        float at = Assert.Single(arrivals) - start;
        Assert.InRange(at, earliest, latest);
        Assert.Equal(MissileState.STATE_FINISH, m.State);
        Assert.True(Vector3.Distance(new Vector3(endX, endY, endZ), m.CurrentPos) < 0.3f, $"ended at {m.CurrentPos}");
        Assert.Equal(c == Case.LostTarget, m.IsLostTarget);
    }

    // ---- the manager ----

    MissileBaseDataStruct Flight(float duration) => Record(Vector3.Zero, 2, duration, 5f);

    /// <summary>
    /// Actor 1 owns a short and a long flight and actor 3 a short one. Removing actor 1's missiles
    /// must leave just actor 3's, and its callback alone may be heard.
    /// </summary>
    [Fact]
    public void Finished_missiles_leave_and_are_reused_and_an_actor_s_missiles_go_with_it_unreported()
    {
        var a = Unit(1, 0f, 0f);
        var b = Unit(3, 1f, 0f);
        Unit(2, 0f, 5f);
        var mgr = MissileMgr.Instance;
        var heard = new List<ulong>();
        var made = new List<Missile>
        {
            mgr.CreateMissile(Path, Flight(0.3f), a, m => heard.Add(m.GetOwnerID()))!,
            mgr.CreateMissile(Path, Flight(5f), a, m => heard.Add(m.GetOwnerID()))!,
            mgr.CreateMissile(Path, Flight(0.3f), b, m => heard.Add(m.GetOwnerID()))!,
        };
        Assert.Null(mgr.CreateMissile("", Flight(1f), a, null));
        Assert.Equal(2, mgr.GetMissiles(1).Count);
        _kit.Engine.Step();
        mgr.RemoveActorMissiles(1);
        Assert.Equal(3ul, Assert.Single(mgr.m_allMissiles.Values).GetOwnerID());
        // Here the engine step moves the missiles through the manager, with no update by hand; ten
        // frames are enough for a 0.3 s flight.
        _kit.Engine.Step(10);
        Assert.Equal(new ulong[] { 3 }, heard);
        Assert.Empty(mgr.m_allMissiles);
        // the pool hands the recycled missile out again, with the next id, to fly and arrive as a new one
        var again = mgr.CreateMissile(Path, Flight(0.3f), b, m => heard.Add(100 + m.GetOwnerID()))!;
        // The reused object must look new: it takes id 4 after the three made above, and its
        // arrived flag is cleared. The added 100 tells the new callback from the old, so hearing
        // 103 and no second 3 shows that the earlier callback was not kept.
        Assert.Contains(again, made);
        Assert.Equal(4ul, again.ID);
        Assert.False(again.IsArrive);
        _kit.Engine.Step(10);
        Assert.Equal(new ulong[] { 3, 103 }, heard);
        Assert.Empty(mgr.m_allMissiles);
    }

    [Fact]
    public void A_scene_load_drops_every_missile_without_arrival_and_ids_keep_counting()
    {
        var a = Unit(1, 0f, 0f);
        Unit(2, 0f, 5f);
        var mgr = MissileMgr.Instance;
        int heard = 0;
        var m1 = mgr.CreateMissile(Path, Flight(0.2f), a, _ => heard++)!;
        // The drop happens within the broadcast, before any further frame, and the steps that
        // follow outlast the 0.2 s flight to show that no late arrival is reported.
        Messenger.Broadcast(MSG_DEFINE.MSG_SCENE_LOAD_PRE);
        Assert.Empty(mgr.m_allMissiles);
        _kit.Engine.Step(5);
        Assert.Equal(0, heard);
        // The id counter survives the drop, so an id remembered from before the load cannot match
        // a newer missile.
        Assert.Equal(m1.ID + 1, mgr.CreateMissile(Path, Flight(0.2f), a, _ => heard++)!.ID);
    }

    [Fact]
    public void Scripts_list_count_and_remove_an_actor_s_missiles_and_switch_the_visuals_off()
    {
        var a = Unit(1, 0f, 0f);
        Unit(2, 0f, 5f);
        MissileMgr.Instance.CreateMissile(Path, Flight(5f), a, null);
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            // The script leaves its results in Lua globals for the assertions to read. The
            // returned list is a C# one, so its first element is at index 0, not Lua's usual 1.
            lua.State.DoString("""
                local mgr = MissileMgr.Instance
                local list = mgr:GetMissiles(1)
                mine, shown, target = list.Count, mgr:GetMissileCount(), list[0]:GetTargetID()
                mgr:RemoveActorMissiles(1)
                left = mgr:GetMissiles(1).Count
                MissileMgr.showEffect = false
                """);
            Assert.Equal((1L, 1L, 2L, 0L), (Convert.ToInt64(lua.State["mine"]), Convert.ToInt64(lua.State["shown"]),
                Convert.ToInt64(lua.State["target"]), Convert.ToInt64(lua.State["left"])));
            Assert.False(MissileMgr.showEffect);
            // it still flies, bare
            Assert.True(MissileMgr.Instance.m_emptyDic.ContainsKey(MissileMgr.Instance.CreateMissile(Path, Flight(5f), a, null)!.ID));
        }
        finally
        {
            // The switch is static and the script has turned it off, so it must be turned on again
            // even when an assertion fails, or later tests would fly bare missiles.
            MissileMgr.showEffect = true;
            LuaClient.Instance?.Destroy();
        }
    }

    [Fact]
    public void Over_the_effect_budget_a_monster_s_missile_flies_without_a_visual_and_still_arrives_while_the_hero_s_gets_one()
    {
        var monster = Unit(1, 0f, 0f);
        var hero = Unit(3, 1f, 0f);
        hero.m_IsHero = true;
        Unit(2, 0f, 5f);
        // With the count already at the limit, the monster's missile goes to the bare dictionary
        // while the hero's still gets its visual.
        NewEffectManager.EffectNum = NewEffectManager.EffectLimit;
        var mgr = MissileMgr.Instance;
        int heard = 0;
        var m = mgr.CreateMissile(Path, Flight(0.3f), monster, _ => heard++)!;
        var h = mgr.CreateMissile(Path, Flight(0.3f), hero, _ => heard++)!;
        Assert.True(mgr.m_emptyDic.ContainsKey(m.ID));
        Assert.True(mgr.m_missileDic.ContainsKey(h.ID));
        // Both missiles are in the full table, but GetMissileCount leaves out the bare one, hence
        // 2 against 1.
        Assert.Equal((2, 1), (mgr.m_allMissiles.Count, mgr.GetMissileCount()));
        // with the effects switched off, missiles still fly and report, bare
        MissileMgr.showEffect = false;
        try
        {
            var bare = mgr.CreateMissile(Path, Flight(0.3f), hero, _ => heard++)!;
            Assert.True(mgr.m_emptyDic.ContainsKey(bare.ID));
        }
        finally
        {
            MissileMgr.showEffect = true;
        }
        _kit.Engine.Step(8);
        Assert.Equal(3, heard);
    }

    // ---- atoms ----

    static T Atom<T>(string attributes) where T : SkillProperty
    {
        // The type number must agree with T, because the factory picks the class from it and the
        // cast below would otherwise throw. Going through XML makes the tests cover the attribute
        // parsing as well.
        var kind = typeof(T) == typeof(SkillSplitMissileProperty) ? 401 : typeof(T) == typeof(SkillMissileMultipleProperty) ? 410 : 400;
        var doc = new System.Xml.XmlDocument();
        doc.LoadXml($"<Atom type=\"{kind}\" order=\"1\" {attributes} />");
        var atom = (T)SkillProperty.CreateSkillPropertyByType(kind)!;
        atom.Load(doc.DocumentElement!);
        return atom;
    }

    /// <summary>
    /// Actors 3 and 4 tie at 20 hit points and the earlier one wins; actor 5 has just 1 but stands
    /// 30 away, outside the range of 10. Actors 2, 3, 4 and 6 to 12 then make ten in range, so
    /// actor 13 is the eleventh and its 5 hit points change nothing.
    /// </summary>
    [Fact]
    public void Mode_13_takes_the_first_lowest_hit_points_and_a_random_mode_weighs_only_the_first_ten_in_range()
    {
        var owner = Unit(1, 0f, 0f);
        Unit(2, 1f, 0f, 50);
        Unit(3, 2f, 0f, 20);
        Unit(4, 3f, 0f, 20);
        Unit(5, 30f, 0f, 1);
        var atom = Atom<SkillMissileProperty>("targetType=\"13\" Range=\"10\"");
        atom.ActorOwner = owner;
        atom.SkillCfg = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(600);
        Assert.Equal(3ul, atom.RandomTarget(owner));
        // eleven in range: the eleventh, the weakest, is never weighed
        for (ulong id = 6; id <= 12; id++) Unit(id, 4f, 0f, 30);
        Unit(13, 5f, 0f, 5);
        Assert.Equal(3ul, atom.RandomTarget(owner));
    }

    /// <summary>
    /// Stores the atom in binary form under the skill's file name, then gives actor 1 a skill
    /// controller and a pre-target. The pre-target is kept per skill id, so the file name also
    /// selects 600 or 601; 0 means no pre-target, and the target actor may be created afterwards.
    /// </summary>
    Shooter Caster(string file, SkillProperty atom, ulong preTarget)
    {
        var data = new SkillConfData();
        data.AddProperty(atom);
        _kit.Resource(SkillConfData.BinFolder + file + ".bytes", data.ToBin());
        var owner = Unit<Shooter>(1, 0f, 0f);
        owner.AddComponent(BaseComponentFactory.New_SkillCtrl());
        owner.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, preTarget, file == "msl" ? 600u : 601u);
        return owner;
    }

    /// <summary>
    /// Enters the skill, then repeats one frame order: the engine step advances the clock and the
    /// missiles, the global timer follows, and the skill is updated last with the new time.
    /// </summary>
    void Run(IActor owner, uint skill, int frames)
    {
        var info = owner.skillCtrl!.GetSkillInCtrlByID(skill, null)!;
        info.Enter(owner);
        for (int i = 0; i < frames; i++)
        {
            _kit.Engine.Step();
            GlobalTimer.Instance.Update();
            info.NewUpdate(Time.time);
        }
    }

    /// <summary>
    /// The first number of endOffset is the end mode, so "0,0,0,3" ends 3 ahead of the caster. The
    /// only enemy stands at 40, far outside the radius of 1, yet a hit message with an empty list
    /// is expected.
    /// </summary>
    [Fact]
    public void An_arrival_that_finds_nobody_is_reported_all_the_same()
    {
        var atom = Atom<SkillMissileProperty>("startTime=\"0\" finishTime=\"0.1\" outRadius=\"1\" flyingTime=\"0.3\" flyingSpeed=\"5\" "
            + "endOffset=\"0,0,0,3\" bulletEffectId=\"900\"");
        var owner = Caster("msl", atom, 0);
        Unit(2, 0f, 40f);
        Run(owner, 600, 25);
        Assert.Equal(new[] { "g0 r1 []" }, owner.Hits);
    }

    /// <summary>
    /// Actors 3 and 4 each stand 5 from the struck actor 2, inside the split radius of 20. The
    /// damage change counts in ten-thousandths, so 5000 gives the rate 0.5. A chain count of 1
    /// allows generation 1 and no generation 2.
    /// </summary>
    [Fact]
    public void A_split_missile_with_chain_count_1_splits_once_and_each_generation_reports_its_number_and_rate()
    {
        var atom = Atom<SkillSplitMissileProperty>(
            "startTime=\"0\" finishTime=\"0.1\" outRadius=\"1\" flyingTime=\"0.3\" flyingSpeed=\"5\" endOffset=\"1,0,0,0\" bulletEffectId=\"900\" "
            + "splitOutRadius=\"20\" splitTargetCount=\"5\" splitPvpTargetCount=\"5\" splitChainCount=\"1\" splitAmountCount=\"10\" "
            + "splitDamageChange=\"5000\" splitSearchRange=\"20.5\"");
        Assert.Equal(20.5f, atom.m_splitSearchRange);
        var owner = Caster("msl", atom, 2);
        Unit(2, 0f, 5f);
        Unit(3, 5f, 5f);
        Unit(4, -5f, 5f);
        Run(owner, 600, 25);
        // Sorted before comparing, so the order in which the two split missiles report does not
        // matter.
        Assert.Equal(new[] { "g0 r1 [2]", "g1 r0.5 [3]", "g1 r0.5 [4]" }, owner.Hits.OrderBy(h => h));
        Assert.Equal((0, 1f), (owner.skillCtrl!.CurSplitMissileGeneration, owner.skillCtrl.m_curSplitMissileHurtRate));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void An_arrival_that_hits_shakes_the_screen_for_its_shake_time_unless_shake_is_switched_off(bool shakeOff, bool shakes)
    {
        ShockScreenCtrl.ResetForTests();
        _ = new GameObject(ShockScreenCtrl.CameraObjectName);
        SystemSettingMgr.isCloseShakeCamera = shakeOff;
        try
        {
            var atom = Atom<SkillMissileProperty>("startTime=\"0\" finishTime=\"0.1\" outRadius=\"1\" flyingTime=\"0.3\" flyingSpeed=\"5\" "
                + "endOffset=\"1,0,0,0\" bulletEffectId=\"900\" shockTarget=\"1\" shockName=\"shake_light\" shockLastTime=\"0.5\"");
            var owner = Caster("msl", atom, 2);
            Unit(2, 0f, 5f);
            Run(owner, 600, 25);
            // The hit is required in both cases, so a missing shake can be put down to the switch
            // and not to a miss.
            Assert.Single(owner.Hits);
            var shock = ShockScreenCtrl.Instance.m_newShock;
            Assert.Equal(shakes, shock.state == ShockScreenCtrl.eShockState.eStart);
            if (shakes) Assert.Equal(("shake_light", 0.5f), (shock.strShockName, shock.lastTime));
        }
        finally
        {
            SystemSettingMgr.isCloseShakeCamera = false;
            ShockScreenCtrl.ResetForTests();
        }
    }

    /// <summary>
    /// Actors 2 to 6 stand at distances equal to their ids. With a pre-target, it takes the last of
    /// the three places, giving 2, 3, 6. Launches are 0.2 s apart, at 0, 0.2 and 0.4 s, so an end
    /// at 0.3 s leaves two. The 5 s flights keep every launched missile in the table to be read.
    /// </summary>
    [Theory]
    // three targets: the two nearest and the far pre-target; the atom's early end cancels the third launch
    [InlineData(true, 1f, "2,3,6")]
    [InlineData(false, 1f, "2,3,4")]
    [InlineData(true, 0.3f, "2,3")]
    public void A_multiple_missile_atom_launches_at_the_nearest_and_its_pre_target_one_by_one(bool preTarget, float finish, string targets)
    {
        var atom = Atom<SkillMissileMultipleProperty>(
            $"startTime=\"0\" finishTime=\"{finish}\" outRadius=\"1\" flyingTime=\"5\" flyingSpeed=\"1\" endOffset=\"1,0,0,0\" bulletEffectId=\"900\" "
            + "maxMissileTargetCount=\"3\" Range=\"10\" deltaTime=\"0.2\"");
        var owner = Caster("multi", atom, preTarget ? 6ul : 0ul);
        for (ulong id = 2; id <= 6; id++) Unit(id, id, 0f);
        Run(owner, 601, 10);
        Assert.Equal(targets, string.Join(",", MissileMgr.Instance.m_allMissiles.Values.Select(m => m.GetTargetID())));
    }

    [Fact]
    public void A_multiple_missile_atom_without_a_skill_row_launches_one_missile_at_nobody()
    {
        var atom = Atom<SkillMissileMultipleProperty>("flyingTime=\"5\" flyingSpeed=\"1\" endOffset=\"0,0,0,3\" bulletEffectId=\"900\" "
            + "maxMissileTargetCount=\"3\" Range=\"10\" deltaTime=\"0.2\"");
        var owner = Caster("multi", atom, 6);
        for (ulong id = 2; id <= 6; id++) Unit(id, id, 0f);
        atom.ActorOwner = owner;
        Assert.True(atom.SkillCfg.Invalid());
        // a pre-target kept under the id an absent row reads as
        owner.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, 6, 0);
        // Init is called directly, without running the skill, so the atom keeps its invalid row.
        // It must launch at target 0 and leave the kept pre-target alone.
        atom.Init();
        Assert.Empty(atom.m_allSplitTargetList);
        Assert.Equal(new[] { 0ul }, MissileMgr.Instance.m_allMissiles.Values.Select(m => m.GetTargetID()));
    }

    /// <summary>
    /// Exact equality is wanted, and 1e-7 would vanish in a text with a fixed, small number of
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(0.25f, -1.5f, 1e-7f)]
    [InlineData(123.456f, 0f, -0.1f)]
    public void A_vector_text_of_the_binary_form_reads_back_exactly(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);
        string text = SkillMissileProperty.VectorText(v);
        Assert.StartsWith("(", text);
        Assert.Equal(v, SkillMissileProperty.ParseVectorText(text));
    }

    [Fact]
    public void Short_or_unreadable_texts_give_zeros_and_a_short_rate_list_gives_rate_1()
    {
        // The flying type keeps its leading 1 though the rest is too short to use, while an
        // unreadable or missing part of an offset zeroes the mode along with the vector.
        var atom = Atom<SkillSplitMissileProperty>("flyingType=\"1,5\" startOffSet=\"1,a,2,3\" endOffset=\"2,1,1\" splitDamageChange=\"5000,x\"");
        Assert.Equal((1, 0f, 0f), (atom.m_flyingType, atom.m_leftDir, atom.m_turnTime));
        Assert.Equal((0, Vector3.Zero, 0, Vector3.Zero), (atom.m_startOffsetType, atom.m_startOffset, atom.m_endOffsetType, atom.m_endOffset));
        atom.m_hurtRadios = SkillSplitMissileProperty.ParseRates(atom.m_splitDamageChange);
        // Generation 0 has the rate 1, generation 1 takes the first list entry, 5000 or 0.5, and
        // both the unreadable second entry and the one past the end fall back to 1.
        Assert.Equal((1f, 0.5f, 1f, 1f), (atom.RateOf(0), atom.RateOf(1), atom.RateOf(2), atom.RateOf(3)));
        var keep = Atom<SkillMissileProperty>("flyingType=\"3,1,2,3,4,5\"");
        Assert.Equal(5f, keep.m_turnTime);
        var copy = (SkillMissileProperty)keep.Clone()!;
        Assert.Equal((3, 1f, 5f), (copy.m_flyingType, copy.m_leftDir, copy.m_turnTime));
    }
}
