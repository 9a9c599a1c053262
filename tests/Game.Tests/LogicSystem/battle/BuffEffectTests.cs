/*
 * Checks buff effects from their table rows to what they do to an actor. A test writes rows as
 * text, adds a buff by its ID through the kit's buff manager, advances time with Frames, and reads
 * the outcome off the monster's controllers, its data or the Live string of "buffID:layers". Rows,
 * and attributes a buff computes from, have to be in place before the buff is added. One frame
 * counts as 0.1 s against row times in milliseconds, shares are ten-thousandths, and damage is a
 * negative number that correctors change by reference. Tests that touch shared singletons or
 * registries restore or clear them in a finally block.
 */
using dataconfig;
using Game.Tests.dataconfig;
using Engine;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

/// <summary>The buff effects on the buff kit's monster: states, wandering, hit-stop, attributes, damage shaping, revive, immunity, bullets.</summary>
public class BuffEffectTests
{
    /// <summary>
    /// Builds a kit whose buffs run their real effects and gives the monster the optional
    /// controllers a test needs. Types without an arm of their own fall to the last one and yield
    /// the immunity component, so a new controller type needs its own arm here.
    /// </summary>
    static BuffKit Kit(params ComponentType[] extra)
    {
        var k = new BuffKit(realEffects: true);
        foreach (var t in extra)
            k.Monster.AddComponent(t switch
            {
                ComponentType.COMP_DAMAGE_CORRECT => BaseComponentFactory.New_DamageCorrectComp(),
                ComponentType.COMP_HP_ABSORB_CTRL => BaseComponentFactory.New_HurtAbComp(),
                ComponentType.COMP_BUFF_REVIVE_CTRL => BaseComponentFactory.New_ReviveComp(),
                _ => BaseComponentFactory.New_ImmuneComp(),
            });
        return k;
    }

    /// <summary>
    /// Five triples, with the value in the middle of the last one set to 1. Only the immunity case
    /// of the theory below passes it; the other logics run without a parameter list.
    /// </summary>
    const string FifthParamOne = "paramList=[{0,0,0},{0,0,0},{0,0,0},{0,0,0},{0,1,0}]";

    // two buffs of one kind: the first ends and the state stays for the second; the second's removal clears it
    [Theory]
    [InlineData(121u, EnumActorState.eFear, "")]
    [InlineData(122u, EnumActorState.eBlind, "")]
    [InlineData(111u, EnumActorState.eComa, "")]
    [InlineData(123u, EnumActorState.eSleep, "")]
    [InlineData(124u, EnumActorState.eSilent, "")]
    [InlineData(103u, EnumActorState.ePrison, "")]
    [InlineData(120u, EnumActorState.eBeTaunted, "")]
    [InlineData(141u, EnumActorState.eGod, "")]
    [InlineData(142u, EnumActorState.eBaTi, "")]
    [InlineData(144u, EnumActorState.eGangTi, "")]
    [InlineData(191u, EnumActorState.eMagicStone, "")]
    [InlineData(133u, EnumActorState.eAvoidHurt, "")]
    [InlineData(125u, EnumActorState.eUnSelect, "")]
    [InlineData(181u, EnumActorState.eBlowingFly, "")]
    [InlineData(210u, EnumActorState.eImmune, FifthParamOne)]
    public void A_control_buff_holds_its_state_for_itself(uint logic, EnumActorState state, string extra)
    {
        using var k = Kit();
        // Different mutex IDs let the two buffs run side by side, and the different lifetimes, 1 s
        // and 3 s, make them end apart.
        k.Rows($"nBuffID=40 nBuffLogicID={logic} nLastTime=1000 mutexID=40 {extra}", $"nBuffID=41 nBuffLogicID={logic} nLastTime=3000 mutexID=41 {extra}");
        var s = k.Monster.actorStateCtrl!;
        Assert.NotNull(k.Buffs.AddNewBuff(40, k.Caster, 1, true, 1));
        Assert.True(s.GetBitMaskState(state));
        k.Buffs.AddNewBuff(41, k.Caster, 1, true, 1);
        // 12 frames are 1.2 s, past the first buff's 1 s and well inside the second's 3 s, so a
        // state cleared by the first one's end would show here.
        k.Frames(12);
        Assert.Equal("41:1", k.Live);
        Assert.True(s.GetBitMaskState(state));
        Assert.True(k.Buffs.RemoveBuff(41));
        Assert.False(s.GetBitMaskState(state));
        // Beyond the bit under test, no other state may be left behind by either buff.
        Assert.True(s.IsNoneState());
    }

    // a following effect keeps to the bone's position alone only when its row says exactly 1
    [Theory]
    [InlineData(1u, true)]
    [InlineData(0u, false)]
    [InlineData(2u, false)]
    public void A_buff_effect_that_follows_its_owner_follows_the_position_only_when_its_row_says_so(uint onlyPosition, bool expected)
    {
        using var k = new BuffKit();
        var fx = new Game.Tests.LogicSystem.skill.presentation.EffectLog();
        // The recording controller has to replace the monster's own before the buff is added,
        // because the effect is played during the add.
        k.Monster.actorEffectCtrl = fx;
        k.Tables.LoadRows(typeof(EffectConfig), $"id=900 effectName=fx_buff isFollow=true hangPoint=3 OnlyFollowPosition={onlyPosition}");
        k.Rows("nBuffID=40 nBuffLogicID=1 nLastTime=1000 mutexID=40 buffEffectID=900");
        Assert.NotNull(k.Buffs.AddNewBuff(40, k.Caster, 1, true, 1));
        // Single also fails if the effect is played twice. The rest of the recorded text ends in
        // the flag as a bool prints it, "True" or "False".
        var call = Assert.Single(fx.Calls, c => c.StartsWith("bone 40 fx_buff", StringComparison.Ordinal));
        Assert.EndsWith("followPos " + expected, call);
    }

    [Fact]
    public void Fear_wanders_from_its_second_frame_on_every_half_second_but_not_under_super_armour_nor_for_a_server_fear_elsewhere()
    {
        using var k = Kit();
        // The wander direction is drawn at random; a fixed seed makes the comparison of the first
        // and second direction repeatable.
        Engine.Random.InitState(11);
        k.Rows("nBuffID=50 nBuffLogicID=121 nLastTime=20000 mutexID=50", "nBuffID=51 nBuffLogicID=142 nLastTime=20000 mutexID=51",
               "nBuffID=52 nBuffLogicID=121 nLastTime=20000 mutexID=52");
        // late enough that any update could pick a direction: the add's own update only arms the walk
        for (int i = 0; i < 20 && Time.time <= 0.6f; i++) k.Frames(1);
        // The walk object is kept by reference, so the later reads see its live fields.
        var walk = ((BuffFear)k.Buffs.AddNewBuff(50, k.Caster, 1, true, 1)!).m_randomPos;
        Assert.Equal((0, Vector3.Zero), (walk.m_nCount, walk.m_dir));
        k.Frames(1);
        Assert.NotEqual(Vector3.Zero, walk.m_dir);
        var first = walk.m_dir;
        float switched = walk.m_fInterVal;
        // Despite its name, m_fInterVal holds the moment of the last change of direction, not a
        // length of time.
        Assert.Equal(Time.time, switched);
        Assert.Equal(0f, first.Y);
        // the monster looks where it walks
        Assert.True(Vector3.Distance(first, Vector3.Normalize(k.Monster.GetDir() with { Y = 0 })) < 1e-3f);
        // Four frames after the pick are 0.4 s, still short of the half second; three more make
        // 0.7 s and must have brought a new direction.
        k.Frames(4);
        Assert.Equal(first, walk.m_dir);
        k.Frames(3);
        Assert.NotEqual(first, walk.m_dir);
        // super armour stops the walk, the fear stays
        k.Buffs.AddNewBuff(51, k.Caster, 1, true, 1);
        // Direction and switch time are copied together: an unchanged time shows that no new pick
        // was made at all, not merely that the same direction came up.
        var held = (walk.m_dir, walk.m_fInterVal);
        k.Frames(10);
        Assert.Equal(held, (walk.m_dir, walk.m_fInterVal));
        Assert.True(k.Monster.actorStateCtrl!.GetBitMaskState(EnumActorState.eFear));
        // a fear the server put on a monster walks on the server's side only
        var server = ((BuffFear)k.Buffs.AddNewBuff(52, null, 1, false, 1)!).m_randomPos;
        // Super armour goes first, so that it cannot be the reason why the second walk stays at
        // zero over the next second.
        k.Buffs.RemoveBuff(51);
        k.Frames(10);
        Assert.Equal(Vector3.Zero, server.m_dir);
    }

    [Fact]
    public void Hit_stop_freezes_the_animator_for_its_pause_and_lets_go_at_once_when_removed_early()
    {
        using var k = Kit();
        // The pause of 300 ms is far shorter than the buff's 5 s, which separates the end of the
        // pause from the end of the buff.
        k.Rows("nBuffID=60 nBuffLogicID=192 nLastTime=5000 mutexID=60 paramList=[{0,300,0}]", "nBuffID=61 nBuffLogicID=192 nLastTime=5000 mutexID=61");
        var animator = k.Monster.m_gameObject!.AddComponent<Animator>();
        k.Monster.m_Animator = animator;
        var s = k.Monster.actorStateCtrl!;
        k.Buffs.AddNewBuff(60, k.Caster, 1, true, 1);
        Assert.Equal((0f, true), (animator.speed, s.GetBitMaskState(EnumActorState.eStopFrame)));
        // 0.4 s is past the 0.3 s pause: the animator runs again although the buff itself is still
        // on the monster.
        k.Frames(4);
        Assert.Equal((1f, false), (animator.speed, s.GetBitMaskState(EnumActorState.eStopFrame)));
        // The buff still has most of its 5 s left, so it is removed to let the next add start a
        // fresh pause.
        k.Buffs.RemoveBuff(60);
        k.Buffs.AddNewBuff(60, k.Caster, 1, true, 1);
        k.Frames(1);
        // Only 0.1 s of the 0.3 s pause has passed, so the speed and the state can only have been
        // restored by the removal.
        k.Buffs.RemoveBuff(60);
        Assert.Equal((1f, false), (animator.speed, s.GetBitMaskState(EnumActorState.eStopFrame)));
        // a row without its pause is a plain buff
        k.Buffs.AddNewBuff(61, k.Caster, 1, true, 1);
        Assert.Equal((1f, false), (animator.speed, s.GetBitMaskState(EnumActorState.eStopFrame)));
    }

    [Theory]
    [InlineData("paramList=[{0,300,0}]", true)]
    [InlineData("", false)]
    public void Lurking_stops_position_reports_for_its_last_moments_and_its_end_turns_them_on_again(string ps, bool pauses)
    {
        using var k = Kit();
        k.Rows($"nBuffID=62 nBuffLogicID=161 nLastTime=1000 mutexID=62 {ps}");
        var move = MoveCtrl.Instance;
        // MoveCtrl is one shared instance; its flag is remembered here and put back in the finally
        // block, as is the message listener, so that other tests are not affected.
        bool was = move.GetSrvMsgActive();
        var heard = new List<IActor?>();
        Callback<IActor?> onLurk = a => heard.Add(a);
        Messenger.AddListener(BuffLurking.MSG_BUFF_LURKING, onLurk);
        try
        {
            move.SetSrvMsgActive(true);
            k.Buffs.AddNewBuff(62, k.Caster, 1, true, 1);
            Assert.Same(k.Monster, Assert.Single(heard));
            // After 0.6 s there are 0.4 s left, more than the 0.3 s of the row, so reports still
            // go out.
            k.Frames(6);
            Assert.True(move.GetSrvMsgActive());
            // real time 0.8 s of 1 s: inside the last 0.3 s
            k.Frames(2);
            // Without the parameter there is no quiet stretch, and the flag stays on until the
            // end.
            Assert.Equal(!pauses, move.GetSrvMsgActive());
            k.Buffs.RemoveBuff(62);
            Assert.True(move.GetSrvMsgActive());
        }
        finally
        {
            Messenger.RemoveListener(BuffLurking.MSG_BUFF_LURKING, onLurk);
            move.SetSrvMsgActive(was);
        }
    }

    // logic and parameters, base attributes, a buff source set before, the attribute watched: its buff source while
    // the buff lasts, the cooldown percentage while it lasts; after the end both are back
    public static TheoryData<string, uint, string, (uint, double)[], (uint, double)[], uint, double, int> AttrCases => new()
    {
        { "amounts and a cooldown cut", 1, "[{360,500,0},{258,70,0}]", [], [], 258, 70, 500 },
        { "a negative cooldown total leaves the percentage", 1, "[{360,-500,0}]", [], [], 360, -500, 0 },
        { "final attack by key", 1301, "[{258,2000,0}]", [(258, 5000)], [], 301, 1000, 0 },
        { "a negative share is added and removed", 1346, "[{258,-2000,0}]", [(258, 5000)], [], 346, -1000, 0 },
        { "set to a value", 2, "[{259,1000,0}]", [], [(259, 300)], 259, 1000, 0 },
        { "defence by the HP ratio", 2306, "[{0,100,0},{5000,200,0}]", [], [], 306, 300, 0 },
    };

    /// <summary>
    /// The shares work on the base value: 2000 of 10000 on a base attack of 5000 gives 1000, and
    /// -2000 gives -1000. "Set to a value" starts from a source of 300, reads 1000 during the buff
    /// and must come back to 300, not to 0. In the HP ratio case, at 5000 HP, both amounts count:
    /// 100 + 200 = 300.
    /// </summary>
    [Theory]
    [MemberData(nameof(AttrCases))]
    public void An_attribute_buff_changes_its_attribute_while_it_lasts_and_gives_back_exactly_that(string name, uint logic, string ps,
        (uint, double)[] bases, (uint, double)[] sources, uint key, double during, int cd)
    {
        using var k = Kit();
        k.Rows($"nBuffID=70 nBuffLogicID={logic} nLastTime=5000 paramList={ps}");
        // Base values, earlier sources and HP are all set before the add, since the amount
        // expected from the buff depends on them.
        Game.Tests.LogicSystem.attribute.HitKit.Attrs(k.Monster, bases);
        var calc = k.Monster.AttributeCalcCtrl!;
        foreach (var (id, v) in sources) calc.SetBuffVal(id, v);
        // The value before the buff is read after the sources are set, so the last comparison
        // proves that a foreign contribution survives.
        double before = calc.GetBuffVal(key);
        k.Monster.Data.Hp = 5000;
        k.Buffs.AddNewBuff(70, k.Caster, 1, true, 1);
        // Assert.True with the case's name is used so that a failure tells which row of the data
        // broke; the values are compared exactly.
        Assert.True(during == calc.GetBuffVal(key), name);
        Assert.Equal(cd, k.Monster.Data.GetIntValue(SkillInfo.U_PLAYER_CD_PER));
        k.Buffs.RemoveBuff(70);
        Assert.Equal(before, calc.GetBuffVal(key));
        Assert.Equal(0, k.Monster.Data.GetIntValue(SkillInfo.U_PLAYER_CD_PER));
    }

    [Fact]
    public void A_blind_buff_keeps_its_own_values_on_an_owner_without_attributes()
    {
        using var k = Kit();
        k.Rows("nBuffID=72 nBuffLogicID=122 nLastTime=5000 paramList=[{17,500,0}]");
        // With the attribute controller gone before the add, the 500 read below can only come from
        // the buff's own values, and both add and removal must cope without the controller.
        k.Monster.AttributeCalcCtrl = null;
        var blind = k.Buffs.AddNewBuff(72, k.Caster, 1, true, 1)!;
        Assert.True(k.Monster.actorStateCtrl!.GetBitMaskState(EnumActorState.eBlind));
        Assert.Equal(500, blind.GetBuffVal(17));
        Assert.True(k.Buffs.RemoveBuff(72));
        Assert.False(k.Monster.actorStateCtrl.GetBitMaskState(EnumActorState.eBlind));
    }

    [Fact]
    public void A_cooldown_buff_cuts_its_share_of_a_listed_skill_while_it_lasts()
    {
        using var k = Kit();
        k.Tables.LoadRows(typeof(IDSet), "id=9 set=[777]");
        // The first entry is the share, 2000 of 10000 or 20 %, the second the ID of the skill set.
        // A 10 s cooldown of skill 777 becomes 8 s; 778 is not in set 9 and keeps its 10 s.
        k.Rows("nBuffID=71 nBuffLogicID=220 nLastTime=5000 paramList=[{0,2000,0},{0,9,0}]");
        k.Buffs.AddNewBuff(71, k.Caster, 1, true, 1);
        Assert.Equal((8f, 10f), (k.Buffs.GetReduceCD(777, default, 10f), k.Buffs.GetReduceCD(778, default, 10f)));
        k.Buffs.RemoveBuff(71);
        // Once the last cooldown buff is gone, the manager must also report that there is nothing
        // left to calculate.
        Assert.False(k.Buffs.IsNeedCalc());
    }

    /// <summary>
    /// The cases pin the edges: 45 degrees still counts as front (1), while -45 already belongs to
    /// side 3. 90 is side 4, and 180 and -150 both fall to the back, 2.
    /// </summary>
    [Theory]
    [InlineData(45f, 1)]
    [InlineData(-45f, 3)]
    [InlineData(90f, 4)]
    [InlineData(180f, 2)]
    [InlineData(-150f, 2)]
    public void A_shield_reports_the_side_an_attack_meets_and_reduces_only_from_the_front(float degrees, int side)
    {
        using var k = Kit(ComponentType.COMP_DAMAGE_CORRECT);
        k.Rows("nBuffID=80 nBuffLogicID=147 nLastTime=5000 paramList=[{0,1,0},{0,4000,0}]");
        k.Buffs.AddNewBuff(80, k.Caster, 1, true, 1);
        var ctrl = k.Monster.damageCorrectCtrl!;
        float r = degrees * MathF.PI / 180f;
        // The angle is turned into an attack position 5 m away, measured from the Z axis towards
        // X: 90 degrees gives (5, 0, 0), 180 gives (0, 0, -5).
        var from = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 5f;
        Assert.Equal(side, ctrl.GetBuffShieldDirection(from));
        double v = -1000;
        ctrl.CorrectAferDot(k.Caster, from, ref v);
        // 4000 is a reduction of 40 %: from the front -1000 becomes -600, from the other sides it
        // stays whole. The comparison is to three decimals because the value is a double.
        Assert.Equal(side == 1 ? -600 : -1000, v, 3);
        // an unknown start (zero) is direction 0 and reduces nothing
        Assert.Equal(0, ctrl.GetBuffShieldDirection(Vector3.Zero));
        k.Buffs.RemoveBuff(80);
        // -1 means that no shield is up, which callers can tell from 0, a shield whose attacker's
        // position is unknown.
        Assert.Equal(-1, ctrl.GetBuffShieldDirection(from));
    }

    [Fact]
    public void Before_HP_changes_the_final_correction_then_the_lock_then_the_smallest_cap_shape_a_hit()
    {
        using var k = Kit(ComponentType.COMP_DAMAGE_CORRECT);
        // lock 10 % a second, past it hits pass at half; caps 30 % and 5 % (one layer each)
        k.Rows("nBuffID=81 nBuffLogicID=230 nLastTime=10000 mutexID=81 paramList=[{0,1000,0},{0,1000,0},{0,5000,0}]",
               "nBuffID=82 nBuffLogicID=2307 nLastTime=10000 mutexID=82 paramList=[{0,3000,0}]",
               "nBuffID=83 nBuffLogicID=2307 nLastTime=10000 mutexID=83 paramList=[{0,500,0}]");
        var ctrl = k.Monster.damageCorrectCtrl!;
        k.Buffs.AddNewBuff(81, k.Caster, 1, true, 1);
        // The lock's budget is 1000 for a period. The first hit of 300 is swallowed whole and
        // leaves 700; of the next 900, 700 are swallowed and the other 200 pass at half, -100; the
        // third hit finds nothing left, so 400 becomes -200.
        long v = -300;
        ctrl.CorrecBeforeDamage(k.Caster, ref v);
        Assert.Equal(0, v);
        v = -900;
        ctrl.CorrecBeforeDamage(k.Caster, ref v);
        Assert.Equal(-100, v);
        v = -400;
        ctrl.CorrecBeforeDamage(k.Caster, ref v);
        Assert.Equal(-200, v);
        // a new period renews the budget
        k.Frames(11);
        // 1.1 s later the full budget is back, and a hit of exactly 1000 still fits into it.
        v = -1000;
        ctrl.CorrecBeforeDamage(k.Caster, ref v);
        Assert.Equal(0, v);
        // The lock is removed so that the caps and the correction are seen without it.
        k.Buffs.RemoveBuff(81);
        // 667 at 5000 halves, the smaller cap cuts and loses its layer
        k.Monster.AttributeCalcCtrl!.SetBuffVal(667, 5000);
        k.Buffs.AddNewBuff(82, k.Caster, 1, true, 1);
        k.Buffs.AddNewBuff(83, k.Caster, 1, true, 1);
        v = -4000;
        ctrl.CorrecBeforeDamage(k.Caster, ref v);
        // The order shows in the numbers: 4000 is halved to 2000 and then capped at 500. Capping
        // first would give 500 halved, 250.
        Assert.Equal(-500, v);
        Assert.Equal("82:1", k.Live);
        v = -4000;
        ctrl.CorrecBeforeDamage(k.Caster, ref v);
        // Only the 30 % cap is left, 3000, and the halved 2000 lies below it. The cap is therefore
        // not used; capping before halving would have given 1500.
        Assert.Equal(-2000, v);
        v = 600;
        ctrl.CorrecBeforeDamage(k.Caster, ref v);
        // A positive change is healing, not damage, and passes untouched.
        Assert.Equal(600, v);
    }

    [Fact]
    public void A_shared_hurt_takes_its_share_off_the_owner_and_hurts_the_caster_by_the_same_hit_but_is_never_shared_back()
    {
        using var h = new Game.Tests.LogicSystem.attribute.HitKit();
        // The registry is static, so it is emptied before the factories are registered and again
        // in the finally block.
        SkillProperty.ClearRegistry();
        SkillProperty.RegisterFactory();
        try
        {
            h.Tables.LoadRows(typeof(IDSet), "id=9 set=[1]");
            // The first entry is the share taken over, 5000 or half, the second the ID of the set
            // of hurt types that are shared.
            h.Tables.LoadRows(typeof(BuffConfig), "nBuffID=85 nBuffLogicID=200 buffRate=10000 nLastTime=5000 paramList=[{0,5000,0},{0,9,0}]");
            h.Perf("nID=1 sType=211");
            h.SkillRow("", "1");
            // the guardian shares the monster's hurt, and the monster the guardian's
            var guardian = new Game.Tests.LogicSystem.attribute.HitMonster();
            guardian.SetObject(3, new GameObject("guardian"), 200, new ActorData());
            guardian.Data.MaxHp = 10000;
            guardian.Data.Hp = 10000;
            LevelActorMgr.Instance.AddActor(guardian, 3);
            foreach (var a in new IActor[] { h.Monster, guardian })
            {
                // The attribute controller is added only where it is missing, while the state
                // controller and buff manager are added to both actors.
                if (a.AttributeCalcCtrl == null) a.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
                a.AddComponent(BaseComponentFactory.New_ActorStateComp());
                a.AddComponent(BaseComponentFactory.New_NewBuffManager());
                Game.Tests.LogicSystem.attribute.HitKit.Attrs(a, (259, 1000));
            }
            Game.Tests.LogicSystem.attribute.Camps.Friend(h.Monster, guardian);
            Game.Tests.LogicSystem.attribute.HitKit.Attrs(h.Caster, (258, 1000));
            // The buff sits on the one who is protected, and its caster is the one who takes the
            // share. Both actors carry it for each other, which is what would let a hit bounce
            // back and forth.
            Assert.NotNull(h.Monster.BuffCtrl!.AddNewBuff(85, guardian, 1, true, 1));
            Assert.NotNull(guardian.BuffCtrl!.AddNewBuff(85, h.Monster, 1, true, 1));
            CalcCenter.Instance.Random = new Game.Tests.LogicSystem.attribute.Draws(0.99);
            // 500 on the monster: half stays, and half of the same hit on the guardian (500) reaches the guardian
            Assert.Equal("2 t1 r2 37:-250,42:0 b", h.Hit(1, h.Monster));
            // The full hit is 1000² / (1000 + 1000) = 500, so the guardian loses 250. Were its
            // part shared back, it would lose less than that. The monster's own part appears only
            // in the hit's result text; its HP is unchanged here.
            Assert.Equal((10000L, 9750L), (h.Monster.Data.Hp, guardian.Data.Hp));
            // a hurt type outside the set passes whole
            h.Tables.LoadRows(typeof(IDSet), "id=9 set=[2]");
            // The buff is put on anew after the set is changed, so the check does not depend on
            // whether a running buff rereads its row.
            h.Monster.BuffCtrl.RemoveBuff(85);
            h.Monster.BuffCtrl.AddNewBuff(85, guardian, 1, true, 1);
            Assert.Equal("2 t1 r2 37:-500,42:0 b", h.Hit(1, h.Monster));
            Assert.Equal(9750L, guardian.Data.Hp);
        }
        finally { SkillProperty.ClearRegistry(); }
    }

    [Fact]
    public void Absorption_pools_take_a_hit_in_order_show_what_is_left_and_an_emptied_pool_ends_next_frame()
    {
        using var k = Kit(ComponentType.COMP_HP_ABSORB_CTRL);
        // The pools are sized from the monster's attack when the buffs are added: 10 % and 5 % of
        // 1000 give 100 and 50, together 150.
        Game.Tests.LogicSystem.attribute.HitKit.Attrs(k.Monster, (258, 1000));
        k.Rows("nBuffID=90 nBuffLogicID=145 nLastTime=10000 mutexID=90 paramList=[{258,1000,0}]",
               "nBuffID=91 nBuffLogicID=145 nLastTime=10000 mutexID=91 paramList=[{258,500,0}]");
        k.Buffs.AddNewBuff(90, k.Caster, 1, true, 1);
        k.Buffs.AddNewBuff(91, k.Caster, 1, true, 1);
        Assert.Equal(150u, k.Monster.Data.HurtAbsorb);
        long v = -120;
        Assert.True(k.Monster.hpAbsorbCtrl!.CanAbsorbHP(ref v));
        // The hit of 120 empties the first pool and takes 20 from the second, leaving 30. True
        // means that nothing of the hit is left over.
        Assert.Equal((0L, 30u), (v, k.Monster.Data.HurtAbsorb));
        k.Frames(1);
        Assert.Equal("91:1", k.Live);
        v = -100;
        // Only 30 of the 100 can be absorbed; false tells the caller that the rest, -70, still has
        // to be applied.
        Assert.False(k.Monster.hpAbsorbCtrl.CanAbsorbHP(ref v));
        Assert.Equal(-70, v);
    }

    [Fact]
    public void A_revive_buff_is_used_before_an_effect_revive_which_rises_after_its_time_and_keeps_its_cooldown_and_uses()
    {
        using var k = Kit(ComponentType.COMP_BUFF_REVIVE_CTRL);
        // Row 80003 is never added by the test itself: using the revive buff puts it on the
        // monster, as the Live string below shows, so its row has to exist.
        k.Rows("nBuffID=80003 nLastTime=1000 mutexID=3", "nBuffID=92 nBuffLogicID=182 nLastTime=60000 mutexID=92 paramList=[{368,5000,0}]",
               "nBuffID=93 nBuffLogicID=3 nLastTime=120000 mutexID=93 paramList=[{0,3000,0},{0,1000,0},{0,0,0},{0,0,0},{0,30000,0},{0,2,0}]");
        k.Buffs.AddNewBuff(92, k.Caster, 1, true, 1);
        k.Buffs.AddNewBuff(93, k.Caster, 1, true, 1);
        var revive = k.Monster.reviveCtrl!;
        var effect = (BuffEffectRevive)k.Buffs.GetBuffPropert(93)!;
        var s = k.Monster.actorStateCtrl!;
        // The effect revive is asked only if the plain one declines. The use count of 0 below
        // confirms that it was not touched.
        Assert.True(revive.CheckRevive() || revive.CheckEffectRevive());
        k.Frames(1);
        Assert.Equal("93:1 80003:1", k.Live);
        Assert.Equal(0, effect._useTotal);
        // the next death falls and rises
        Assert.False(revive.CheckRevive());
        Assert.True(revive.CheckEffectRevive());
        Assert.True(s.GetBitMaskState(EnumActorState.eEffectRevive) && k.Monster.UnSelect);
        // While it lies down the monster is kept at 1 HP and cannot be selected.
        Assert.Equal(1, k.Monster.Data.Hp);
        k.Frames(11);
        Assert.False(s.GetBitMaskState(EnumActorState.eEffectRevive) || k.Monster.UnSelect);
        // a death within the cooldown is a death; after it the second and last use ends the buff
        Assert.False(revive.CheckEffectRevive());
        // 300 frames are 30 s, the cooldown of the row, on top of the 1.1 s already spent on the
        // first rise.
        k.Frames(300);
        Assert.True(revive.CheckEffectRevive());
        k.Frames(11);
        // The buff had a lifetime of 120 s and is far from it, so it is the use limit of 2 that
        // ends it.
        Assert.DoesNotContain("93:", k.Live);
        Assert.Empty(revive.m_effectBuffList);
    }

    [Fact]
    public void An_immune_buff_purges_what_it_blocks_at_its_start_spending_its_blocks_and_ends_with_the_last()
    {
        using var k = Kit(ComponentType.COMP_IMMUNE);
        k.Tables.LoadRows(typeof(IDSet), "id=7 set=[111]");
        // Logic 111 is the only one in set 7. The immunity row names that set first and its number
        // of blocks, 3, second.
        k.Rows("nBuffID=94 nBuffLogicID=111 nLastTime=10000 mutexID=94", "nBuffID=95 nBuffLogicID=111 nLastTime=10000 mutexID=95",
               "nBuffID=96 nBuffLogicID=210 nLastTime=10000 mutexID=96 paramList=[{0,7,0},{0,3,0},{0,1,0},{0,0,0}]",
               "nBuffID=97 nBuffLogicID=123 nLastTime=10000 mutexID=97");
        k.Buffs.AddNewBuff(94, k.Caster, 1, true, 1);
        k.Buffs.AddNewBuff(95, k.Caster, 1, true, 1);
        var immune = (BuffImmune)k.Buffs.AddNewBuff(96, k.Caster, 1, true, 1)!;
        Assert.Equal("96:1", k.Live);
        // The two stuns already on the monster cost one block each: 3 - 2 = 1.
        Assert.Equal(1, immune.nLeftNum);
        Assert.False(k.Monster.actorStateCtrl!.GetBitMaskState(EnumActorState.eComa));
        // another logic passes; the last block ends the immunity, and the next stun lands
        Assert.NotNull(k.Buffs.AddNewBuff(97, k.Caster, 1, true, 1));
        // A blocked add returns null, which is how a caller learns that the buff did not land.
        Assert.Null(k.Buffs.AddNewBuff(94, k.Caster, 1, true, 1));
        k.Frames(1);
        Assert.Equal("97:1", k.Live);
        Assert.NotNull(k.Buffs.AddNewBuff(94, k.Caster, 1, true, 1));
    }

    [Fact]
    public void A_volley_flies_at_the_caster_spread_over_the_yaw_range_with_alternating_pitch_halves()
    {
        using var k = Kit();
        k.Tables.LoadRows(typeof(EffectConfig), "id=31 effectName=fx/bullet lowEffectName=fx/bullet lowContortEffectName=fx/bullet HighEffectName=fx/bullet lastTime=100");
        k.Tables.LoadRows(typeof(BulletConfig), "id=5 bullets=3 leftDir=-30 rightDir=30 upDir=20 downDir=-20 initSpeed=500 flyingTime=800 effectID=31 maxDis=300");
        k.Rows("nBuffID=98 nBuffLogicID=300 nLastTime=1000 paramList=[{0,5,0}]", "nBuffID=99 nBuffLogicID=300 nLastTime=1000 mutexID=9 paramList=[{0,6,0}]");
        // The caster stands 4 m away; at 5 m/s the bullets need 0.8 s.
        k.Caster.m_transform!.position = new Vector3(0f, 0f, 4f);
        var mgr = MissileMgr.Instance;
        try
        {
            for (int seed = 1; seed <= 10; seed++)
            {
                // Ten seeds give ten volleys of three, so the range checks below see varied random
                // directions. Removing the buff after each volley lets the next add fire again.
                Engine.Random.InitState(seed);
                k.Buffs.AddNewBuff(98, k.Caster, 1, true, 1);
                k.Buffs.RemoveBuff(98);
            }
            // Sorting by ID restores the firing order, on which the i % 3 arithmetic below relies.
            var all = mgr.m_allMissiles.Values.OrderBy(m => m.ID).ToList();
            Assert.Equal(30, all.Count);
            for (int i = 0; i < all.Count; i++)
            {
                // The row's initSpeed of 500 arrives as 5, a hundredth of it. The target is the
                // caster, whereas the owner checked below is the monster that carries the buff.
                var d = all[i].m_baseData;
                // the row's maxDis is not read: the reach stays 20 m
                Assert.Equal((11, 1UL, 5f, 20f), (d.targetType, d.targetID, d.initSpeed, d.maxDis));
                // initial direction (-pitch, yaw, 0): a third of the yaw range each, pitch halves alternating
                Assert.InRange(d.initDir.Y, -30f + i % 3 * 20f, -10f + i % 3 * 20f);
                // The yaw thirds are -30 to -10, -10 to 10 and 10 to 30. The middle bullet takes
                // the upper pitch half, the outer two the lower; the alternation starts over with
                // each volley, hence i % 3 and not i % 2.
                if (i % 3 == 1) Assert.InRange(-d.initDir.X, 0f, 20f);
                else Assert.InRange(-d.initDir.X, -20f, 0f);
                Assert.Same(k.Monster, all[i].ActorOwner);
            }
            // the buff's end leaves its missiles flying; each arrives and lets go of the buff's handler
            for (int f = 0; f < 12; f++)
            {
                // Frames advances the time and the manager is ticked by hand; 12 rounds are 1.2 s,
                // more than the flight needs.
                k.Frames(1);
                mgr.Tick();
            }
            Assert.All(all, m => Assert.True(m.IsArrive));
            // an unknown bullet row fires nothing
            k.Buffs.AddNewBuff(99, k.Caster, 1, true, 1);
            // The finished missiles may still be in the dictionary, so the check looks for any
            // that is not finished instead of counting.
            Assert.DoesNotContain(mgr.m_allMissiles.Values, m => m.State != MissileState.STATE_FINISH);
        }
        finally { Engine.Object.DestroyImmediate(mgr.gameObject); }
    }
}
