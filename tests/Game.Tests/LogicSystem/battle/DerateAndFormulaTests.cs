/*
 * Checks two parts of the buff system: the component that weakens repeated control effects, and
 * the formulas that turn a buff row into tick values and attribute bonuses. The derate tests load
 * global rows, attach DerateCtrlComp to the kit's monster, broadcast control states and advance
 * the clock frame by frame. The formula tests load one buff row, set attributes on caster and
 * monster, and call BuffCalcCenter. Tables, actors and the clock come from a BuffKit that each
 * test disposes, and rows must be loaded before the code that reads them runs.
 */
using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.attribute;
using NS_Actor;
using NS_Battle;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

public class DerateCtrlCompTests
{
    // 0.25 a second under control, 2 s hold at 1 (2900 ms in whole seconds), 0.1 a second decay; factor 1 - 100 x 0.01 x value;
    // priority 5 resists at 0.5, priority 7 adds 0.3
    static DerateCtrlComp Derate(BuffKit k)
    {
        // Rows go in before the component is added, so it finds them whenever it reads them. Rates
        // are in ten-thousandths: 2500 is 0.25 and 1000 is 0.1.
        k.Tables.LoadRows(typeof(GlobalConfig), "id=72 GlobalValue=2500", "id=81 GlobalValue=2900", "id=75 GlobalValue=1000",
            "id=74 GlobalValue=10000", "id=69 GlobalValue=100", "id=76 GlobalValue=100", "id=70 GlobalArry=[5,5000]", "id=73 GlobalArry=[7,3000]");
        return (DerateCtrlComp)k.Monster.AddComponent(BaseComponentFactory.New_DerateCtrlComp());
    }

    /// <summary>
    /// Sends only the message the component listens for and sets no state on the actor, so a state
    /// switched on here lasts until the test sends the matching off.
    /// </summary>
    static void Control(IActor a, EnumActorState s, bool on) => Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, a, s, on);

    static void Frames(BuffKit k, DerateCtrlComp d, int n, float delta = 0.5f)
    {
        // Raises the frame cap so that the 1.5 s frame used below is not cut short.
        Time.maximumDeltaTime = 2f;
        k.Actors.Engine.Clock.FrameDelta = delta;
        for (int i = 0; i < n; i++)
        {
            // The clock has to move first, since the component's update works with the new frame
            // time.
            k.Actors.Engine.Step();
            d.Update();
        }
    }

    [Fact]
    public void Control_builds_up_holds_at_full_and_decays()
    {
        using var k = new BuffKit();
        var d = Derate(k);
        Assert.Same(d, k.Monster.derateCtrl);
        Assert.Equal(2f, d.mImmuneDurationTime);
        Control(k.Monster, EnumActorState.eComa, true);
        // a step only once more than a whole second gathered
        Frames(k, d, 3);
        Assert.Equal(0.25f, d.CurDerateValue, 4);
        // The time past a whole second is kept: 0.5 s is left from the first step, the fifth frame
        // brings 1.5 s and the second step, and the sixth ends at 1.0 s, which is not yet enough
        // for a third.
        Frames(k, d, 3);
        Assert.Equal(0.5f, d.CurDerateValue, 4);
        // Reaching the threshold of 0.5 exactly is enough for priority 5; priority 6 has no entry
        // in the row and is not resisted.
        Assert.True(d.IsImmuneHitSkillID(5));
        Assert.False(d.IsImmuneHitSkillID(6));
        // Each call adds 0.3, so two take 0.5 to 1.1, which is capped at 1.
        d.TryAddValue(7);
        d.TryAddValue(7);
        Assert.Equal(1f, d.CurDerateValue);
        // full: the control buff lasts 0 derated and is refused; speeds are cut to nothing
        k.Rows("nBuffID=5 nLastTime=1000");
        Assert.False(d.IsCanAddBuff(ResBinData.Instance.GetBuffBinData(5)));
        // The factor is 1 - 100 x 0.01 x 1 = 0, so 300 becomes 0.
        Assert.Equal(0, d.GetFinalValue(300));
        // 0.5 s gathered when the control ends: one more interval, capped
        Frames(k, d, 1);
        Control(k.Monster, EnumActorState.eComa, false);
        Assert.Null(d.mCurRunningTickChange);
        // The hold is 2 s: three frames reach 1.5 s and it still stands, the fourth reaches 2.0 s
        // and ends it. Only then does the decay gather time, again needing more than a second for
        // its first 0.1.
        Frames(k, d, 3);
        Assert.Equal(1f, d.CurDerateValue);
        Assert.True(d.mIsImmuneStartTime);
        Frames(k, d, 1);
        Assert.False(d.mIsImmuneStartTime);
        Frames(k, d, 3);
        Assert.Equal(0.9f, d.CurDerateValue, 4);
        // death drops the records but keeps the value, which goes on decaying
        k.Monster.Died();
        Assert.Equal(0.9f, d.CurDerateValue, 4);
        Frames(k, d, 3);
        Assert.Equal(0.8f, d.CurDerateValue, 4);
    }

    [Fact]
    public void A_long_frame_adds_one_interval_and_the_rest_of_a_second_counts_whole()
    {
        using var k = new BuffKit();
        var d = Derate(k);
        Control(k.Monster, EnumActorState.eFear, true);
        Frames(k, d, 1, 1.5f);
        // 1.5 s passes the one-second mark once, so one interval is added and 0.5 s stays
        // gathered.
        Assert.Equal(0.25f, d.CurDerateValue, 4);
        Assert.Equal(0.5f, d.mInCtrlTimeCount, 4);
        // The remainder is an amount of value, not of time: any started second is worth the full
        // 0.25, so 0.5 s and, after the next frame, 0.8 s give the same.
        Assert.Equal(0.25f, d.GetTimeCountRemainder(), 4);
        Frames(k, d, 1, 0.3f);
        Assert.Equal(0.25f, d.GetTimeCountRemainder(), 4);
        // Ending the control pays out that remainder: 0.25 + 0.25 = 0.5.
        Control(k.Monster, EnumActorState.eFear, false);
        Assert.Equal(0.5f, d.CurDerateValue, 4);
        // other states and other actors build nothing
        Control(k.Monster, EnumActorState.eSilent, true);
        Control(k.Caster, EnumActorState.eFear, true);
        Assert.Null(d.mCurRunningTickChange);
    }

    [Fact]
    public void Of_two_sources_the_faster_runs_and_removing_it_leaves_none_running()
    {
        using var k = new BuffKit();
        var d = Derate(k);
        Control(k.Monster, EnumActorState.eComa, true);
        // The control state runs at 0.25, so the new record at 0.4 takes over as the running one.
        d.AddTickChangeClass(DerateTickType.SPEED_TYPE, 0.4f, 0);
        Assert.Equal(0.4f, d.mCurRunningTickChange!.addValueInterval);
        // a known key only changes its rate
        d.AddTickChangeClass(DerateTickType.CTRL_TYPE, 0.5f, 1UL << (int)EnumActorState.eComa);
        // Updating a known record does not choose again: the control record now has the higher
        // rate of 0.5, yet 0.4 keeps running and the count stays at 2.
        Assert.Equal(0.4f, d.mCurRunningTickChange!.addValueInterval);
        Assert.Equal(2, d.mTickClockCount);
        d.RemoveTickChangeClass(DerateTickType.SPEED_TYPE, 0);
        // the control state still holds, yet nothing builds up: the value starts its decay
        Assert.Null(d.mCurRunningTickChange);
        Assert.Equal(1, d.mTickClockCount);
        d.CurDerateValue = 0.5f;
        Frames(k, d, 3);
        // 1.5 s without a running source takes off one 0.1, with no 2 s hold first, because the
        // value was not full.
        Assert.Equal(0.4f, d.CurDerateValue, 4);
        // slows: a total below 0 builds at its share (the record added runs, none running), 0 or above removes it
        HitKit.Attrs(k.Monster, (DerateCtrlComp.ENUM_MOVE_SPEED_CORRECTION, -2000));
        d.RefreshSpeedTickChangeState();
        Assert.Equal(2, d.mTickClockCount);
        // A total of -2000 is a share of 0.2 in ten-thousandths, and that becomes the rate.
        Assert.Equal(0.2f, d.mCurRunningTickChange!.addValueInterval, 4);
        HitKit.Attrs(k.Monster, (DerateCtrlComp.ENUM_MOVE_SPEED_CORRECTION, 0));
        d.RefreshSpeedTickChangeState();
        // The record that remains is the control one, which was never switched off.
        Assert.Equal(1, d.mTickClockCount);
    }

    [Fact]
    public void The_buff_manager_refuses_a_control_buff_the_derating_shortens_away()
    {
        using var k = new BuffKit();
        var d = Derate(k);
        k.Rows("nBuffID=1 nBuffLogicID=111 nLastTime=1000 mutexID=1", "nBuffID=2 nLastTime=1000 mutexID=2");
        SkillProperty_Register(1204);
        d.CurDerateValue = 1f;
        // At value 1 the 1000 ms of buff 1 shrink to 0, so the manager returns null. Buff 2 has
        // the same length but a different mutexID and no such logic, and it is added at the same
        // value.
        Assert.Null(k.Buffs.AddNewBuff(1, null, 1, true, 1));
        Assert.NotNull(k.Buffs.AddNewBuff(2, null, 1, true, 1));
        d.CurDerateValue = 0f;
        // The hold flag is cleared together with the value, so nothing from the full state remains
        // and buff 1 keeps its whole length.
        d.mIsImmuneStartTime = false;
        Assert.NotNull(k.Buffs.AddNewBuff(1, null, 1, true, 1));
    }

    static void SkillProperty_Register(int atom) => NS_SkillSys.SkillProperty.AddFactory(atom, new NS_SkillSys.SkillPropertyFactory<PlainBuff>());

    /// <summary>
    /// Leaves 0.7 in a component, removes it and asks the factory for another. Only the value is
    /// compared, so the test holds whether or not the same instance comes back.
    /// </summary>
    [Fact]
    public void A_pooled_component_starts_clean()
    {
        using var k = new BuffKit();
        var d = Derate(k);
        d.CurDerateValue = 0.7f;
        k.Monster.RemoveComponent(ComponentType.COMP_DERATE_CTRL);
        Assert.Null(k.Monster.derateCtrl);
        var again = Derate(k);
        Assert.Equal(0f, again.CurDerateValue);
    }
}

public class BuffCalcCenterTests
{
    /// <summary>
    /// The row text gets id 1 in front, and globals may hold several rows split by semicolons. The
    /// default global row, id 2, is one the tick formulas need. The caller owns the kit and has to
    /// dispose it.
    /// </summary>
    static (BuffKit kit, BuffConfig row) World(string row, string globals = "id=2 GlobalValue=1")
    {
        var k = new BuffKit();
        k.Tables.LoadRows(typeof(GlobalConfig), globals.Split(';'));
        k.Rows("nBuffID=1 " + row);
        return (k, ResBinData.Instance.GetBuffBinData(1));
    }

    // formula, row columns, caster attributes, hit attributes -> tick value
    public static TheoryData<string, string, (uint, double)[], (uint, double)[], double> Cases => new()
    {
        // 201: outer 1000²/2000 = 500 and tick coefficient 10000 -> 500, hurt coefficient 0
        { "201 outer", "ndotLogicID=201", [(258, 1000), (369, 10000)], [(259, 1000)], -500 },
        // the buff's own dotEffect adds to the caster's attack (key 258 + 1000)
        { "201 own addition", "ndotLogicID=201 dotEffect=[{258,1000,0}]", [(369, 10000)], [(259, 1000)], -500 },
        { "201 inner with its hurt coefficient", "ndotLogicID=201", [(260, 1000), (371, 10000), (286, 10000)], [(261, 1000)], -1000 },
        { "201 nothing to add", "ndotLogicID=201", [], [], 0 },
        { "an unknown formula", "ndotLogicID=205", [(258, 1000), (369, 10000)], [(259, 1000)], 0 },
        // 202: fire p = 0 - 0 + 1000 = 1000 (+ tick value 0): 10000 x r x 1000² / 1000 = 1000
        { "202 fire", "ndotLogicID=202", [(262, 1000), (373, 10000)], [], -1000 },
        { "202 nothing", "ndotLogicID=202", [], [], 0 },
        // p + T(c, tv) = 0 would divide by zero
        { "202 cancelling tick value", "ndotLogicID=202", [(262, 1000), (373, 10000), (374, -1)], [(263, -1000)], 0 },
        // 203: 500 fixed + 10 % of current HP 5000 + 5 % of max HP 10000, the recovery cut 20 % on each
        { "203 heals", "ndotLogicID=203 dotEffect=[{256,500,0},{367,1000,0},{368,500,0},{999,77,0}]", [], [(400, 2000)], 1200 },
        // 204: 50 % of the caster's 258, raised 10 % by 659
        { "204 scaled", "ndotLogicID=204 dotEffect=[{258,50,0},{0,-30,0}]", [(258, 1000), (659, 1000)], [], 517 },
        // 207 at distance 0: min(entry 1, entry 0); entry 0's key adds 1000 to attack, entry 1's 2000
        { "207 capped", "ndotLogicID=207 dotEffect=[{258,1000,0},{258,3000,0},{0,5000,0}]", [(369, 10000)], [(259, 1000)], -500 },
    };

    /// <summary>
    /// Damage is expected as a negative value and healing as a positive one, so the sign is part of
    /// each case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Tick_values_by_formula(string what, string row, (uint, double)[] caster, (uint, double)[] hit, double expected)
    {
        var (k, cfg) = World(row);
        using var _ = k;
        // Formula 203 takes shares of these: 500 fixed + 10 % of 5000 + 5 % of 10000 = 1500, less
        // 20 % = 1200.
        k.Monster.Data.MaxHp = 10000;
        k.Monster.Data.Hp = 5000;
        // For formula 204 the fixed -30 is raised along with the share: (1000 x 50 % - 30) x 1.1 =
        // 517.
        HitKit.Attrs(k.Caster, caster);
        HitKit.Attrs(k.Monster, hit);
        Assert.True(Math.Abs(expected - BuffCalcCenter.Instance.CalcValue(k.Caster, k.Monster, k.Caster.GetPosition(), cfg, 1)) < 0.01, what);
    }

    [Fact]
    public void The_distance_formula_grows_with_the_rounded_up_distance_to_its_cap()
    {
        var (k, cfg) = World("ndotLogicID=207 dotEffect=[{258,1000,0},{258,3000,0},{0,5000,0}]");
        using var _ = k;
        // The caster has no attack of its own here; it comes from the buff's entries, 1000 in
        // entry 0 and 3000 in entry 1, giving 1000²/2000 = 500 and 3000²/4000 = 2250.
        HitKit.Attrs(k.Caster, (369, 10000));
        HitKit.Attrs(k.Monster, (259, 1000));
        k.Monster.SetPosition(new Vector3(0.4f, 0, 0));
        // entry 0 is 500, grown by ceil(0.4) x 50 % = 750; entry 1 caps at 2250
        Assert.Equal(-750, BuffCalcCenter.Instance.CalcValue(k.Caster, k.Monster, Vector3.Zero, cfg, 1), 2);
        // At distance 10 entry 0 would grow to 500 x (1 + 10 x 50 %) = 3000, which is over the
        // cap.
        k.Monster.SetPosition(new Vector3(10f, 0, 0));
        Assert.Equal(-2250, BuffCalcCenter.Instance.CalcValue(k.Caster, k.Monster, Vector3.Zero, cfg, 1), 2);
        // without the coefficients row nothing
        k.Tables.LoadRows(typeof(GlobalConfig), "id=3 GlobalValue=1");
        Assert.Equal(0, BuffCalcCenter.Instance.CalcValue(k.Caster, k.Monster, Vector3.Zero, cfg, 1));
    }

    [Fact]
    public void Missing_actors_and_calculators_give_nothing_and_the_group_ignores_high_keys()
    {
        var (k, cfg) = World("ndotLogicID=201 dotEffect=[{2011,5,0},{2010,6,0}]");
        using var _ = k;
        Assert.Equal(0, BuffCalcCenter.Instance.CalcValue(null, k.Monster, Vector3.Zero, cfg, 1));
        Assert.Equal(0, BuffCalcCenter.Instance.CalcValue(k.Caster, k.Actors.Actor(), Vector3.Zero, cfg, 1));
        // Fills a static group that GetVal then reads, so it has to come first. Key 2010 is still
        // stored, while 2011 is dropped and reads as 0.
        BuffCalcComponet.InitValGrp(cfg, 1);
        Assert.Equal(0, BuffCalcComponet.GetVal(2011));
        Assert.Equal(6, BuffCalcComponet.GetVal(2010));
    }

    [Fact]
    public void Attribute_bonuses_add_or_subtract_formula_rows_and_continuation_lines_add_numbers()
    {
        // An entry with key 0 continues the one before it, so its 40 is added to 258. A negative
        // formula id subtracts that formula's result.
        var (k, cfg) = World("nBuffLogicID=5 paramList=[{258,1203,0},{0,40,0},{259,-1203,0},{260,0,0}]");
        using var _ = k;
        // row 1203: 0.5 x the owner's 261 + 2 fixed
        k.Tables.LoadRows(typeof(SkillPerfKeyAttr), "ID=1203 keyIDArray=[{0,0,0,1,261,5000},{0,0,0,0,0,20000}]");
        // Gives row 1203 its input: 100 x 5000/10000 = 50, plus 20000/10000 = 2, makes the 52
        // expected below.
        HitKit.Attrs(k.Monster, (261, 100));
        var map = BuffCalcCenter.Instance.GetBuffAttrValueByConfig(k.Monster, cfg, 1);
        Assert.Equal(52 + 40, map[258], 3);
        Assert.Equal(-52, map[259], 3);
        Assert.Equal(0, map[260], 3);
        // target 3 reads a beast's owner, not the beast
        k.Tables.LoadRows(typeof(SkillPerfKeyAttr), "ID=1204 keyIDArray=[{0,0,0,3,261,10000}]");
        var beast = new Game.Tests.LogicSystem.move.TestBeast { m_IsBeast = true, gameObject = new GameObject("beast") };
        beast.InitComponents();
        beast.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        LevelActorMgr.Instance.AddActor(beast, 50);
        // Beast and owner get different values, 5 and 70, so the result tells whose attribute was
        // read.
        HitKit.Attrs(beast, (261, 5));
        HitKit.Attrs(k.Caster, (261, 70));
        var owner = LevelActorMgr.BeastOwner;
        // Names id 1, the caster, as this beast's owner. The delegate is static, so the finally
        // block restores it even when an assertion fails.
        LevelActorMgr.BeastOwner = b => ReferenceEquals(b, beast) ? 1ul : 0ul;
        try
        {
            Assert.Equal(70, BuffCalcCenter.Instance.GetKeyAttrValueByID(beast, 1204), 3);
            // The caster is no beast, so the same target 3 reads its own attribute.
            Assert.Equal(70, BuffCalcCenter.Instance.GetKeyAttrValueByID(k.Caster, 1204), 3);
        }
        finally
        {
            LevelActorMgr.BeastOwner = owner;
        }
        // any other logic has no bonuses
        k.Rows("nBuffID=2 nBuffLogicID=1 paramList=[{258,1203,0}]");
        Assert.Empty(BuffCalcCenter.Instance.GetBuffAttrValueByConfig(k.Monster, ResBinData.Instance.GetBuffBinData(2), 1));
    }
}
