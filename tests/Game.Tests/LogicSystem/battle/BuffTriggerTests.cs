/*
 * Tests buff triggers: which events meet a condition, how chance, cooldown and delay gate a
 * firing, what the actions do, and which actors a circle selects. A test loads buff and trigger
 * rows as text, adds buff 500 to the boss, sends the boss numbered messages or steps the clock,
 * then reads the result. Firings are mostly read as layers of buff 900, while action tests look at
 * HP, buffs or cooldowns directly. Rows have to be loaded before the buff that names them is
 * added. The chance draw is a static delegate, so each kit takes it over and gives it back on
 * disposal.
 */
using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.attribute;
using NS_Actor;
using NS_Monster;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

/// <summary>
/// A trigger world on the buff kit: the boss (2) carries buff 500 whose trigger is row 1; buff 900 stacks one layer
/// per firing of an action that adds it to the owner, so its layers count the firings. Other mobs stand where a
/// test puts them, in camps by group id (the boss is in camp 1).
/// </summary>
public sealed class TriggerKit : IDisposable
{
    public readonly BuffKit K;
    /// <summary>
    /// The number every chance draw returns. It starts at 0, which passes any probability, so tests
    /// that are not about chance can leave it alone.
    /// </summary>
    public int Draw;
    /// <summary>
    /// Mob ids count up from 10, clear of the caster (1) and the boss (2). Tests that compare ids
    /// rely on this creation order.
    /// </summary>
    ulong _next = 10;

    public TriggerKit(string script = "")
    {
        K = new BuffKit(script);
        // The lambda reads the field at each draw, so a value set after construction, as in an
        // object initializer, still takes effect.
        BuffTriggerCondition.Draw = () => Draw;
        K.Monster.Data.mGroupCampID = 1;
    }

    public HitMonster Owner => K.Monster;

    /// <summary>The buff rows: 500 with trigger 1, 900 stacking, and the test's own; each its own mutex group.</summary>
    public void Buffs(params string[] extra) => Rows(new[] { "nBuffID=500 nLastTime=100000 buffTriggerID=[1]", "nBuffID=900 nLastTime=100000 mutexType=2 num=99" }.Concat(extra).ToArray());

    /// <summary>
    /// A row without a mutexID gets its buff id as one: "nBuffID=700 nLastTime=100000" gains "
    /// mutexID=700". This takes the first field's value, so nBuffID has to come first in the row,
    /// with single spaces between fields.
    /// </summary>
    public void Rows(params string[] rows)
        => K.Rows(rows.Select(r => r.Contains("mutexID") ? r : r + " mutexID=" + r.Split(' ')[0].Split('=')[1]).ToArray());

    /// <summary>
    /// The first row gets its ID and level here; rows passed in `more` must bring their own, as
    /// "ID=2 lv=1 ...".
    /// </summary>
    public void Trigger(string row, params string[] more) => K.Tables.LoadRows(typeof(BuffTriggerCfg), new[] { "ID=1 lv=1 " + row }.Concat(more).ToArray());

    /// <summary>The row's trigger on buff 500 of the boss, counting its firings in buff 900.</summary>
    public void Arm(string condition, params string[] extraBuffs)
    {
        // Buff 500 is added last, once its own row and the trigger row it names are in the tables.
        Buffs(extraBuffs);
        Trigger(condition + " triggerLogicID=210 logicParams2=[900] triggerTarget=[1]");
        K.Buffs.AddClientBuffInfo(500, K.Caster, 1, 1);
    }

    /// <summary>
    /// Zero while buff 900 is absent, that is, before the first firing. Its row allows 99 layers
    /// and 100 s, so a test must stay below both for the count to hold.
    /// </summary>
    public int Fired => (int)(K.Buffs.GetBuffPropert(900)?.CurLayer ?? 0);

    public void Send(uint id, StateVar? param = null, List<ulong>? ids = null) => Owner.SendMessage(id, param, ids);

    /// <summary>
    /// Makes a mob with 100 HP and registers it, so that searches and id lookups find it. The
    /// default camp 2 makes it an enemy of the boss, a `master` other than 0 marks it as summoned,
    /// and `buffs` gives it a manager, needed where an action changes its buffs. A `config` other
    /// than the default brings MonsterData, which the radius test needs.
    /// </summary>
    public HitMonster Mob(float x, float z, uint camp = 2, ulong master = 0, bool buffs = false, int config = 100000)
    {
        var m = new HitMonster { Master = master };
        ulong id = _next++;
        m.SetObject(id, new GameObject("mob" + id) { tag = "Monster" }, config, config == 100000 ? new ActorData() : new MonsterData());
        m.AddComponent(BaseComponentFactory.New_ActorStateComp());
        m.AddComponent(BaseComponentFactory.New_AttrCalcCtrl());
        if (buffs) m.AddComponent(BaseComponentFactory.New_NewBuffManager());
        m.m_IsMonster = true;
        m.GetActorData()!.mGroupCampID = camp;
        m.GetActorData()!.MaxHp = 100;
        m.GetActorData()!.Hp = 100;
        m.gameObject!.transform.position = new Vector3(x, 0, z);
        LevelActorMgr.Instance.AddActor(m, id);
        return m;
    }

    public void Dispose()
    {
        // Both delegates are static and outlive the kit. Left as they were, a later test would
        // draw from this kit's field instead of at random.
        BuffTriggerCondition.Draw = () => Engine.Random.Range(0, BuffRules.ChanceScale);
        BuffTriggeredAction.Pick = n => Engine.Random.Range(0, n);
        K.Dispose();
    }
}

public sealed class BuffTriggerLogicTests
{
    /// <summary>
    /// The draw is compared inclusively: 5000 against a probability of 5000 fires and 5001 does
    /// not. By the same rule probability 0 still fires on a draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0u, 0, 1)]
    [InlineData(0u, 1, 0)]
    [InlineData(10000u, 9999, 1)]
    [InlineData(5000u, 5000, 1)]
    [InlineData(5000u, 5001, 0)]
    public void The_probability_holds_for_a_draw_not_above_it(uint probability, int draw, int fired)
    {
        using var t = new TriggerKit { Draw = draw };
        t.Arm($"triggerCondition=10 probability={probability}");
        t.Send(2202, StateVar.CreateStateVar(7), new List<ulong> { 1, 2 });
        Assert.Equal(fired, t.Fired);
    }

    [Fact]
    public void The_cooldown_holds_back_a_second_event_until_it_passes_or_is_cut()
    {
        // The cooldown of 1000 ms is ten frames. The first hurt fires and the one 0.5 s later is
        // held back; each firing that follows starts a new cooldown.
        using var t = new TriggerKit();
        t.Arm("triggerCondition=10 probability=10000 cdTime=1000");
        var logic = t.K.Buffs.GetBuffPropert(500)!.TriggerLogics[0];
        void Hurt() => t.Send(2202, StateVar.CreateStateVar(7), null);
        Hurt();
        t.K.Frames(5);
        Hurt();
        Assert.Equal(1, t.Fired);
        // -1 clears what is left of the cooldown, so the next hurt fires in the same frame.
        Assert.True(logic.ResetConditionCD(-1));
        Hurt();
        Assert.Equal(2, t.Fired);
        t.K.Frames(5);
        // With half the cooldown gone, a cut of 2 releases it. Of the two hurts that follow, the
        // first fires and restarts the cooldown, which stops the second.
        logic.ResetConditionCD(2);
        Hurt();
        Hurt();
        Assert.Equal(3, t.Fired);
        // Eleven frames are 1.1 s, just past the full cooldown without any cut.
        t.K.Frames(11);
        Hurt();
        Assert.Equal(4, t.Fired);
    }

    [Fact]
    public void Only_the_first_firing_waits_its_delay_and_a_buff_that_quits_meanwhile_never_acts()
    {
        // A delay of 500 ms falls between the two checks: nothing after 0.4 s, one firing after
        // 0.6 s. The second event then acts at once, with no frame stepped in between.
        using var t = new TriggerKit();
        t.Arm("triggerCondition=10 probability=10000 triggerDelay=500");
        t.Send(2202, StateVar.CreateStateVar(7), null);
        t.K.Frames(4);
        Assert.Equal(0, t.Fired);
        t.K.Frames(2);
        Assert.Equal(1, t.Fired);
        t.Send(2202, StateVar.CreateStateVar(7), null);
        Assert.Equal(2, t.Fired);

        // The static draw now reads this second kit, so `t` is not used again. The kits are
        // disposed in reverse order, `q` first.
        using var q = new TriggerKit();
        q.Arm("triggerCondition=10 probability=10000 triggerDelay=500");
        q.Send(2202, StateVar.CreateStateVar(7), null);
        // The buff goes while its delayed action is pending. Eight frames run past the 0.5 s delay
        // to show that the action was dropped, not just late.
        q.K.Buffs.RemoveBuffForClient(500);
        q.K.Frames(8);
        Assert.Equal(0, q.Fired);
    }

    [Fact]
    public void A_self_ending_row_acts_once_and_its_buff_ends_on_the_next_update()
    {
        // The row is written out instead of using Arm, which fixes a single target and has no
        // delSelf. The second event arrives before any update, while buff 500 is still listed; had
        // it acted too, the count would be 4 instead of 2.
        using var t = new TriggerKit();
        t.Buffs();
        t.Trigger("triggerCondition=10 probability=10000 triggerLogicID=210 logicParams2=[900] triggerTarget=[1,1] delSelf=1");
        t.K.Buffs.AddClientBuffInfo(500, t.K.Caster, 1, 1);
        t.Send(2202, StateVar.CreateStateVar(7), null);
        t.Send(2202, StateVar.CreateStateVar(7), null);
        // two filters naming the owner treat it twice, once per firing
        Assert.Equal(2, t.Fired);
        t.K.Frames(1);
        Assert.False(t.K.Buffs.IsHadBuff(500));
    }

    [Fact]
    public void Death_never_reaches_a_condition_the_moment_before_it_does()
    {
        using var t = new TriggerKit();
        t.Arm("triggerCondition=4 probability=10000");
        // No HP changes in this test, so the message id alone decides: 2002 is kept from the
        // condition and 2003 reaches it.
        t.Send(2002);
        Assert.Equal(0, t.Fired);
        t.Send(2003);
        Assert.Equal(1, t.Fired);
    }

    [Fact]
    public void A_missing_row_or_unknown_types_make_an_inert_trigger()
    {
        using var t = new TriggerKit();
        t.Buffs();
        t.Trigger("triggerCondition=999 probability=10000 triggerLogicID=210 logicParams2=[900] triggerTarget=[1]");
        t.K.Buffs.AddClientBuffInfo(500, t.K.Caster, 1, 1);
        t.Send(2202, StateVar.CreateStateVar(7), null);
        Assert.Equal(0, t.Fired);
        // No row 77 is loaded. Init has to leave the logic with id 0, and the message sent
        // afterwards passes the test simply by not throwing, even with null arguments.
        var lost = BuffTriggerLogic.Create(77, 1, t.Owner, null);
        lost.Init();
        Assert.Equal(0u, lost.GetID());
        lost.SendMessage(2202, null, null);
    }
}

public sealed class BuffTriggerConditionTests
{
    static StateVar I(int v) => StateVar.CreateStateVar(v);
    static StateVar F(float v) => StateVar.CreateStateVar(v);

    /// <summary>
    /// Each case holds a name, the condition part of trigger row 1, the events to send and the
    /// expected firings. The first two rows set no cdTime, yet additions 0.3 s apart count once and
    /// 0.6 s apart twice: condition 1 keeps a pause of its own between those lengths.
    /// </summary>
    public static TheoryData<string, string, Action<TriggerKit>, int> Cases => new()
    {
        { "two added buffs 0.3 s apart fire once", "triggerCondition=1 probability=10000 triggerParams2=[700]",
            t => { t.K.Buffs.AddClientBuffInfo(700, null, 1, 1); t.K.Frames(3); t.K.Buffs.AddClientBuffInfo(700, null, 1, 1); }, 1 },
        { "two added buffs 0.6 s apart fire twice", "triggerCondition=1 probability=10000 triggerParams2=[700]",
            t => { t.K.Buffs.AddClientBuffInfo(700, null, 1, 1); t.K.Frames(6); t.K.Buffs.AddClientBuffInfo(700, null, 1, 1); }, 2 },
        { "a removal fires without cooldown or chance", "triggerCondition=2 probability=0 cdTime=100000 triggerParams2=[700]",
            t => { for (int i = 0; i < 2; i++) { t.K.Buffs.AddClientBuffInfo(700, null, 1, 1); t.K.Buffs.RemoveBuffForClient(700); } }, 2 },
        { "HP quarters 1.0, 0.8, 0.74, 0.5", "triggerCondition=101 probability=10000 triggerParams1=[2500]",
            t => { foreach (float r in new[] { 1f, 0.8f, 0.74f, 0.5f }) t.Send(2206, F(r)); }, 3 },
        { "an HP band of width 0 never fires", "triggerCondition=101 probability=10000 triggerParams1=[0]", t => t.Send(2206, F(0.5f)), 0 },
        { "HP range takes its upper bound, not its lower", "triggerCondition=102 probability=10000 triggerParams1=[0,5000]",
            t => { foreach (float r in new[] { 0.5f, 0f, 0.6f }) t.Send(2206, F(r)); }, 1 },
        { "hit count 3 fires for three targets only", "triggerCondition=37 probability=10000 triggerParams1=[3]",
            t => { t.Send(2204, I(5), new List<ulong> { 2, 1, 3, 4 }); t.Send(2204, I(5), new List<ulong> { 2, 1, 3 }); }, 1 },
        { "kill code 4 fires for a monster, not a player", "triggerCondition=35 probability=10000 triggerParams1=[4]",
            t =>
            {
                // The message carries just an id, so the victim must be registered for its kind to
                // be looked up. Id 60 keeps the player clear of the mob ids.
                var player = new TestPlayer();
                player.Data.SetID(60);
                LevelActorMgr.Instance.AddActor(player, 60);
                var mob = t.Mob(1, 1);
                t.Send(2211, StateVar.CreateStateVar(60UL));
                t.Send(2211, StateVar.CreateStateVar(mob.GetID()));
            }, 1 },
        { "the own buff at 0 layers does not fire, another does", "triggerCondition=6 probability=10000",
            t => { t.Send(2217, null, new List<ulong> { 500, 0 }); t.Send(2217, null, new List<ulong> { 777, 0 }); }, 1 },
        { "a target layer fires on its buff and count", "triggerCondition=304 probability=10000 triggerParams1=[3] triggerParams2=[777]",
            t => { t.Send(2217, null, new List<ulong> { 777, 2 }); t.Send(2217, null, new List<ulong> { 777, 3 }); }, 1 },
        { "a buff stacked up to the target layer fires through its own notice", "triggerCondition=304 probability=10000 triggerParams1=[3] triggerParams2=[777]",
            t => { for (int i = 0; i < 4; i++) t.K.Buffs.AddClientBuffInfo(777, null, 1, 1); }, 1 },
        { "do-hurt pairs buff 501 with the caster and 502 with the attacker", "triggerCondition=39 probability=10000 triggerParams1=[501,502] triggerParams2=[1,3]",
            t =>
            {
                // Buff 501 has a row but is not added, so its pair with the caster cannot match.
                // The two events swap ids 2 and 9, and one of them fires through the pair of 502.
                t.K.Buffs.AddClientBuffInfo(502, null, 1, 1);
                t.Send(2216, StateVar.CreateStateVar((object)DoHurtStruct.Creator(2, 9)));
                t.Send(2216, StateVar.CreateStateVar((object)DoHurtStruct.Creator(9, 2)));
            }, 1 },
        { "a strike of a listed damage type and skill", "triggerCondition=13 probability=10000 triggerParams1=[2] triggerParams2=[8]",
            t =>
            {
                // Type and skill must both match: the first strike (2, 8) does, the second has the
                // wrong type and the third the wrong skill.
                t.Send(2215, StateVar.CreateStateVar((object)SkillStrikeStruct.Creator(2, 8, 1)));
                t.Send(2215, StateVar.CreateStateVar((object)SkillStrikeStruct.Creator(1, 8, 1)));
                t.Send(2215, StateVar.CreateStateVar((object)SkillStrikeStruct.Creator(2, 9, 1)));
            }, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_condition_fires_on_its_own_events(string name, string row, Action<TriggerKit> events, int fired)
    {
        using var t = new TriggerKit();
        // Buff 777 stacks so that its layers can climb. In the case that adds it four times, the
        // target of 3 is met once on the way, and the fourth layer does not fire again.
        t.Arm(row, "nBuffID=700 nLastTime=100000", "nBuffID=501 nLastTime=100000", "nBuffID=502 nLastTime=100000", "nBuffID=777 nLastTime=100000 mutexType=2 num=99");
        events(t);
        Assert.True(fired == t.Fired, name + ": fired " + t.Fired);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void The_interval_check_counts_unsummoned_enemies_in_range(int enemies, int fired)
    {
        using var t = new TriggerKit();
        // Reads as a check each 1000 ms for 2 to 3 enemies, both bounds included, within 500 cm.
        // The trigger is armed before any mob exists, so the check made on adding the buff finds
        // nobody.
        t.Arm("triggerCondition=5 probability=10000 triggerParams1=[1000,500] triggerParams2=[2,3] triggerParams3=[1]");
        for (int i = 0; i < enemies; i++) t.Mob(1 + i, 0);
        // Three mobs that must not count: a summoned one, one of the boss's own camp and one at 6
        // m. With a single real enemy, counting any of them would make two and fire.
        t.Mob(0, 2, master: 3);
        t.Mob(0, 2, camp: 1);
        t.Mob(6, 0);
        // the first tick came when the buff was added, the next one a second later
        t.K.Frames(11);
        Assert.Equal(fired, t.Fired);
    }
}

public sealed class BuffTriggerActionTests
{
    [Theory]
    [InlineData(2, 12)]
    [InlineData(5, 13)]
    public void The_enemy_ladder_gives_the_step_of_the_count_within_the_whole_metres_of_its_radius(int enemies, uint buff)
    {
        // Two enemies earn the second buff of the ladder, 12; five run past its three steps and
        // stay on the last, 13.
        using var t = new TriggerKit();
        t.Buffs("nBuffID=11 nLastTime=100000", "nBuffID=12 nLastTime=100000", "nBuffID=13 nLastTime=100000");
        t.Trigger("triggerCondition=10 probability=10000 triggerLogicID=222 logicParams1=[550] logicParams2=[11,12,13] triggerTarget=[1]");
        // The boss starts on the lowest step, so the test also shows that the ladder takes away
        // the step it leaves.
        t.K.Buffs.AddClientBuffInfo(11, null, 1, 1);
        t.K.Buffs.AddClientBuffInfo(500, t.K.Caster, 1, 1);
        // The small sideways offsets keep them all inside: the fifth stands at (4.9, 0.4), about
        // 4.92 m away.
        for (int i = 0; i < enemies; i++) t.Mob(4.9f, i * 0.1f);
        // 550 cm is 5 m: an enemy at 5.2 m is outside
        t.Mob(5.2f, 0);
        // With two real enemies, counting any one of the mobs placed from 5.2 m on would raise the
        // step from 12 to 13.
        t.Mob(5.2f, 0.1f);
        t.Mob(0, 1, master: 9);
        t.Mob(0, 1, camp: 1);
        // the dead do not count
        t.Mob(1, 1).Died();
        t.Send(2202, StateVar.CreateStateVar(7), null);
        // False sorts before true, so 500 comes first wherever it stands in the list. Comparing
        // the whole list also proves that buff 11 is gone.
        Assert.Equal(new[] { 500u, buff }, t.K.Buffs.m_lstBuffProperty.Select(b => b.BuffID).OrderBy(x => x != 500));
    }

    [Theory]
    [InlineData(4u, 22u)]
    [InlineData(0u, 21u)]
    public void Superposition_adds_the_step_of_the_reference_layers(uint layers, uint added)
    {
        // Four layers exceed the two steps and take the last, 22. A single layer takes the first,
        // 21.
        using var t = new TriggerKit();
        t.Buffs("nBuffID=800 nLastTime=100000 mutexType=2 num=9", "nBuffID=21 nLastTime=100000", "nBuffID=22 nLastTime=100000");
        t.Trigger("triggerCondition=10 probability=10000 triggerLogicID=212 logicParams1=[800] logicParams2=[21,22] triggerTarget=[1]");
        if (layers > 0) t.K.Buffs.AddClientBuffInfo(800, null, 1, layers);
        t.K.Buffs.AddClientBuffInfo(500, t.K.Caster, 1, 1);
        t.Send(2202, StateVar.CreateStateVar(7), null);
        // without the reference buff the owning buff's one layer counts
        Assert.True(t.K.Buffs.IsHadBuff(added));
        Assert.False(t.K.Buffs.IsHadBuff(added == 22 ? 21u : 22u));
    }

    [Fact]
    public void Minus_percent_leaves_the_target_its_floor_and_modify_layer_takes_two_from_each_target()
    {
        using var t = new TriggerKit();
        var other = t.Mob(1, 0, buffs: true);
        // Both rows answer the same event. Row 1 takes two layers of buff 31 from the owner and
        // from the listed target; row 2 takes HP from the listed target alone.
        t.Trigger("triggerCondition=32 probability=10000 triggerLogicID=216 logicParams2=[31] logicParams3=[-2] triggerTarget=[1,3]",
            "ID=2 lv=1 triggerCondition=32 probability=10000 triggerLogicID=232 logicParams1=[5000] logicParams2=[0] logicParams3=[1] triggerTarget=[3]");
        // Rows is called directly because buff 500 must name both triggers here, while Buffs gives
        // it just the first.
        t.Rows("nBuffID=500 nLastTime=100000 buffTriggerID=[1,2]", "nBuffID=31 nLastTime=100000 mutexType=2 num=9");
        t.K.Buffs.AddClientBuffInfo(31, null, 1, 5);
        other.BuffCtrl!.AddClientBuffInfo(31, null, 1, 5);
        t.K.Buffs.AddClientBuffInfo(500, t.K.Caster, 1, 1);
        other.Data.Hp = 30;
        // the cast-before-calculation list names the targets
        t.Send(2204, StateVar.CreateStateVar(7), new List<ulong> { other.GetID() });
        Assert.Equal(3u, other.BuffCtrl.GetBuffPropert(31)!.CurLayer);
        Assert.Equal(3u, t.K.Buffs.GetBuffPropert(31)!.CurLayer);
        // 5000 is half of the maximum of 100. Taking 50 from 30 HP would go below zero, so the
        // target stops at its floor of 1.
        Assert.Equal(1, other.Data.Hp);
    }

    // the owner (at most 1000 HP, `hp` now) carries a heal-by-key action on each hurt, a whole share of each key
    static TriggerKit HealByKey(long hp, (uint key, double value)[] keys, string budget = "2000", string targets = "1")
    {
        // The caller disposes the returned kit and adds buff 500 itself, which leaves room to
        // change attributes first. The budget is a share of maximum HP in ten-thousandths: 2000 of
        // 1000 HP is 200.
        var t = new TriggerKit();
        t.Owner.Data.MaxHp = 1000;
        t.Owner.Data.Hp = hp;
        foreach (var (key, value) in keys) t.Owner.AttributeCalcCtrl!.SetBuffVal(key, value);
        t.Buffs();
        t.Trigger($"triggerCondition=10 probability=10000 triggerLogicID=230 logicParams1=[{budget}] logicParams2=[{string.Join(",", keys.Select(k => k.key))}] " +
                  $"logicParams3=[{string.Join(",", keys.Select(_ => 10000))}] triggerTarget=[{targets}]");
        return t;
    }

    [Fact]
    public void Heal_by_key_passes_heals_within_its_budget_whole_and_the_first_above_it_spends_it_all()
    {
        using var t = HealByKey(300, [(277, 150)]);
        t.K.Buffs.AddClientBuffInfo(500, t.K.Caster, 1, 1);
        var action = (BuffTAAddCurHpByKey)t.K.Buffs.GetBuffPropert(500)!.TriggerLogics[0].m_triggeredAction!;
        // Heals of 150 fit the budget of 200 and leave it untouched: 300, 450, 600. The third,
        // 250, is cut to 200 and empties it, giving 800, so the fourth heals nothing.
        var seen = new List<(long hp, int budget)>();
        for (int i = 0; i < 4; i++)
        {
            // the third heal is 250, above the budget of a fifth of 1000
            if (i == 2) t.Owner.AttributeCalcCtrl!.SetBuffVal(277, 250);
            t.Send(2202, StateVar.CreateStateVar(7), null);
            seen.Add((t.Owner.Data.Hp, action.SurplusHp));
        }
        Assert.Equal(new[] { (450L, 200), (600L, 200), (800L, 0), (800L, 0) }, seen);

        // a budget spent on the first target of a firing leaves nothing for the next one (the owner twice here)
        using var twice = HealByKey(100, [(277, 250)], targets: "1,1");
        twice.K.Buffs.AddClientBuffInfo(500, twice.K.Caster, 1, 1);
        twice.Send(2202, StateVar.CreateStateVar(7), null);
        // The first pass is cut from 250 to 200 and spends the budget; the second adds nothing, so
        // 100 becomes 300.
        Assert.Equal(300, twice.Owner.Data.Hp);
    }

    [Fact]
    public void Heal_by_key_takes_the_casters_heal_factor_at_each_term_of_its_sum()
    {
        using var t = HealByKey(100, [(277, 100), (278, 100)], budget: "0");
        // the caster heals half again as much: 1.5 x (0 + 100), then 1.5 x (150 + 100); no budget (0)
        t.K.Caster.AttributeCalcCtrl!.SetBuffVal(BuffTAAddCurHpByKey.HealUpKey, 5000);
        t.K.Buffs.AddClientBuffInfo(500, t.K.Caster, 1, 1);
        t.Send(2202, StateVar.CreateStateVar(7), null);
        // The terms give 150 and then 375, and 100 + 375 = 475. Applying the factor once to the
        // sum would give 300 and end at 400.
        Assert.Equal(475, t.Owner.Data.Hp);
    }

    [Fact]
    public void A_script_adds_the_heal_buff_and_each_hurt_it_sends_heals_the_owner_whole_within_the_budget()
    {
        using var t = HealByKey(300, [(277, 150)]);
        // Each heal of 150 is below the budget of 200, so all three pass whole. The hurt message
        // comes with nil for both arguments, which condition 10 has to accept.
        t.K.Actors.Lua.State.DoString("""
            local boss = LevelActorMgr.Instance:GetActor(2)
            boss:AddBuffOrPerf(500, LevelActorMgr.Instance:GetActor(1), 1, true, 1)
            local seen = {}
            for i = 1, 3 do
              boss:SendMessage(2202, nil, nil)
              seen[i] = tostring(boss:GetActorData().Hp)
            end
            hp = table.concat(seen, ' ')
            """);
        Assert.Equal("450 600 750", t.K.Actors.Lua.State["hp"]);
    }

    /// <summary>
    /// The milliseconds are cut down to whole seconds: 1500 counts as 1 and 999 as 0. The share is
    /// taken from the skill's 4 s cooldown, so 5000 gives 2 s, and together with 1500 ms the
    /// reduction is 3 s.
    /// </summary>
    [Theory]
    [InlineData("", 1500, 1f)]
    [InlineData("", 999, 0f)]
    [InlineData("5000", 1500, 3f)]
    [InlineData("5000", 0, 2f)]
    public void Reduce_cd_takes_whole_seconds_of_its_milliseconds_and_a_share_of_the_cooldown(string percent, int ms, float reduced)
    {
        using var t = new TriggerKit();
        t.K.Tables.LoadRows(typeof(SkillConfig), "nSkillID=600 uType=1 uCDTime=4000");
        t.Owner.AddComponent(BaseComponentFactory.New_SkillCtrl());
        var skill = new SkillInfo { m_xlsData = NS_DataCenter.ResBinData.Instance.GetSkillXlsData(600), Owner = t.Owner };
        skill.SetMeanData();
        // The action finds skill 600 through the owner's skill controller, so it has to be
        // registered there.
        t.Owner.skillCtrl!.AddSkill2Dict(skill);
        // Set by hand to give the reduction a known start: taking 3 s off leaves 7.
        skill.m_resetCDTime = 10f;
        t.Buffs();
        t.Trigger($"triggerCondition=10 probability=10000 triggerLogicID=221 {(percent == "" ? "" : $"logicParams1=[{percent}]")} logicParams2=[600] logicParams3=[{ms}] triggerTarget=[1]");
        t.K.Buffs.AddClientBuffInfo(500, t.K.Caster, 1, 1);
        Assert.Equal(4f, skill.GetCD());
        t.Send(2202, StateVar.CreateStateVar(7), null);
        Assert.Equal(10f - reduced, skill.m_resetCDTime, 4);
    }
}

public sealed class BuffTriggerCircleTests
{
    /// <summary>The targets of a circle row for the owner, its buff added by the kit's caster (camp 1).</summary>
    static List<ulong> Circle(TriggerKit t, IActor owner, string p)
    {
        // Row 5 is meant for the logic built by hand below. Buff 500 names row 1, which these
        // tests do not load.
        t.K.Tables.LoadRows(typeof(BuffTriggerCfg), "ID=5 lv=1 triggerTarget=[7] " + p);
        t.K.Caster.Data.mGroupCampID = 1;
        t.Buffs();
        t.K.Buffs.AddClientBuffInfo(500, t.K.Caster, 1, 1);
        // Building the logic directly lets any actor be the centre, although buff 500 itself sits
        // on the boss and supplies the caster.
        var logic = BuffTriggerLogic.Create(5, 1, owner, t.K.Buffs.GetBuffPropert(500));
        logic.Init();
        // Fills the target list without running an action; Init must come first so that the row's
        // filters are in place.
        logic.GenerateTarget();
        return logic.m_targetActorList.Select(a => a.GetID()).ToList();
    }

    [Fact]
    public void Both_radii_widen_the_circle()
    {
        using var t = new TriggerKit();
        // A radius of 50 cm on each side widens the 200 cm circle to 2 + 0.5 + 0.5 = 3 m, which
        // separates the mobs at 2.9 m and 3.1 m.
        t.K.Tables.LoadRows(typeof(MonsterProperty), "id=300 radius=50");
        var owner = t.Mob(0, 0, camp: 1, config: 300);
        var near = t.Mob(2.9f, 0, config: 300);
        t.Mob(3.1f, 0, config: 300);
        Assert.Equal(new[] { near.GetID() }, Circle(t, owner, "targetParams1=[200] targetParams2=[1] targetParams3=[-1] targetParams4=[-1]"));
    }

    /// <summary>
    /// A limit of 0 keeps nobody, -1 keeps all, and 2 keeps the two farthest. The last row lists
    /// the owner (2) first, then player 21 at 2 m, then mob 12 at 3 m, leaving out the nearer
    /// player 20.
    /// </summary>
    [Theory]
    [InlineData("targetParams3=[0] targetParams4=[-1]", false, "")]
    [InlineData("targetParams3=[-1] targetParams4=[-1]", false, "12 11 10")]
    [InlineData("targetParams3=[2] targetParams4=[-1]", false, "12 11")]
    [InlineData("targetParams3=[3] targetParams4=[2] targetParams5=[1]", true, "2 21 12")]
    public void The_circle_keeps_the_farthest_and_players_first_when_asked(string p, bool players, string ids)
    {
        using var t = new TriggerKit();
        for (int i = 0; i < 3; i++) t.Mob(1 + i, 0);
        if (players)
            foreach (var (id, x) in new[] { (20UL, 1f), (21UL, 2f) })
            {
                // Players are put together by hand because Mob makes monsters. Being outside the
                // safe area and in camp 2 makes them candidates like the mobs.
                var player = new TestPlayer { gameObject = new GameObject("p" + id), Data = new NS_Player.PlayerData { m_bIsInSafeArea = false } };
                player.Data.SetID(id);
                player.Data.mGroupCampID = 2;
                player.AddComponent(BaseComponentFactory.New_ActorStateComp());
                player.gameObject.transform.position = new Vector3(x, 0, 0);
                LevelActorMgr.Instance.AddActor(player, id);
            }
        Assert.Equal(ids, string.Join(" ", Circle(t, t.Owner, "targetParams1=[500] targetParams2=[1] " + p)));
    }

    // 10 and 11 stand as far from the owner; the pairwise exchange leaves 11 before 10, so a cut to two keeps 11
    [Theory]
    [InlineData("targetParams3=[-1] targetParams4=[-1]", "12 11 10")]
    [InlineData("targetParams3=[2] targetParams4=[-1]", "12 11")]
    public void Actors_at_one_distance_are_ordered_by_the_pairwise_exchange(string p, string ids)
    {
        using var t = new TriggerKit();
        // Starting from 10, 11, 12 at 1, 1 and 2 m, the exchange swaps 10 with the farther 12 and
        // gives 12, 11, 10; equal distances are not swapped. A stable sort would give 12, 10, 11
        // and fail here.
        foreach (var x in new[] { 1f, -1f, 2f }) t.Mob(x, 0);
        Assert.Equal(ids, string.Join(" ", Circle(t, t.Owner, "targetParams1=[500] targetParams2=[1] " + p)));
    }
}
