using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.runtime;

/// <summary>The actor's skill controller on fake actors and the test clock (0.1 s a frame).</summary>
public sealed class SkillCtrlTests
{
    const int AttackKind = 9002;
    const uint Attack = 10, Other = 11, Low = 12, Idle = 20, Hit = 30, PlainHit = 31, Charged = 40;

    /// <summary>An actor whose idle skill is skill 20 and that records the mana it spends.</summary>
    public sealed class Fighter : TestActor
    {
        public readonly List<string> Mana = new();

        public override object? GetStopMoveSkill() => skillCtrl?.GetSkillInCtrlByID(Idle, null);

        public override bool CastMp(int CastType, long lAmountMP)
        {
            Mana.Add($"{CastType} {lAmountMP}");
            return true;
        }
    }

    /// <summary>
    /// Attacks 10 and 11 (priority 5; input break 0.3, change time 0.5 of 1 s), 12 (priority 2, which 5 forbids), the
    /// idle 20, the hit 30, the move skill 19969, and 40 with two charges of 2.03 s. The attacks' order 1 is an
    /// attack atom (its hit skills are set by <see cref="Knows"/>).
    /// </summary>
    internal static void Rows(SkillKit kit)
    {
        ProbeAtom.Register();
        SkillProperty.AddFactory(AttackKind, new SkillPropertyFactory<SkillAttackBaseProperty>());
        kit.Tables.LoadRows(typeof(SkillConfig),
            "nSkillID=10 szSkillFileName=atk uType=1 nActionTime=1000 priority=5 ConsumeType=1 ConsumeVal=7",
            "nSkillID=11 szSkillFileName=atk uType=1 nActionTime=1000 priority=5",
            "nSkillID=12 szSkillFileName=atk uType=1 nActionTime=1000 priority=2",
            "nSkillID=20 szSkillFileName=idle uType=3 uCategory=21 nActionTime=100000 priority=1",
            "nSkillID=30 szSkillFileName=idle uType=2 nActionTime=500 priority=7",
            // a hit skill whose row is not of the get-hit type (the sample content's is of type 0)
            "nSkillID=31 szSkillFileName=idle uType=0 nActionTime=500 priority=7",
            "nSkillID=40 szSkillFileName=idle uType=1 nActionTime=100 priority=1 uCDTime=2030 uCDCumulativeNumber=[2]",
            "nSkillID=19969 szSkillFileName=atk uType=3 uCategory=20 nActionTime=100000 priority=5");
        kit.Tables.LoadRows(typeof(StateRelationConfig), "nID=5 paramList=[{1},{1},{0},{1},{1},{1}]");
        var atk = new SkillConfData();
        atk.m_commonData.inputBreak = 0.3f;
        atk.m_commonData.changeTime = 0.5f;
        var probe = SkillProperty.CreateSkillPropertyByType(ProbeAtom.Kind)!;
        probe.m_fOrigFinishTime = 1f;
        atk.AddProperty(probe);
        var hit = (SkillAttackBaseProperty)SkillProperty.CreateSkillPropertyByType(AttackKind)!;
        hit.PropertyOrder = 1;
        atk.AddProperty(hit);
        kit.Resource(SkillConfData.BinFolder + "atk.bytes", atk.ToBin());
        var idle = new SkillConfData();
        var idleProbe = SkillProperty.CreateSkillPropertyByType(ProbeAtom.Kind)!;
        idleProbe.m_fOrigFinishTime = 1f;
        idle.AddProperty(idleProbe);
        kit.Resource(SkillConfData.BinFolder + "idle.bytes", idle.ToBin());
    }

    internal static Fighter Make(SkillKit kit, ulong id)
    {
        var a = kit.Actor<Fighter>(id);
        a.AddComponent(BaseComponentFactory.New_SkillCtrl());
        return a;
    }

    /// <summary>The caster's skill, whose attack atom hits enemies with skill 30 and friends with nothing.</summary>
    static void Knows(IActor caster, uint id)
    {
        var skill = caster.skillCtrl!.GetSkillInCtrlByID(id, null)!;
        ((SkillAttackBaseProperty)skill.GetPropertyByOrder(1)!).m_hitSkillID = Hit;
    }

    static void Wait(SkillKit kit, float seconds)
    {
        float end = Time.time + seconds - 0.001f;
        while (Time.time < end) kit.Engine.Step();
    }

    // (skill running first, seconds after it, skill cast, checked, through the server-decided road) -> result
    public static TheoryData<uint, float, uint, bool, bool, int> Casts => new()
    {
        { 0, 0f, Attack, true, false, 0 },
        { Attack, 0.1f, Other, true, false, 6 },
        { Attack, 0.1f, Other, false, false, 0 },
        { Attack, 0.4f, Other, true, false, 0 },
        { Attack, 0.4f, Low, true, false, 9 },
        { 0, 0f, 999, true, false, 9 },
        { Attack, 0.4f, 19969, true, false, 6 },
        { Attack, 0.6f, 19969, true, false, 0 },
        { 0, 0f, 999, false, true, 14 },
        { 0, 0f, Attack, false, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void A_cast_answers_by_input_break_priority_change_time_and_known_skills(uint first, float after, uint cast, bool check, bool server, int expected)
    {
        using var kit = new SkillKit();
        Rows(kit);
        var a = Make(kit, 1);
        var ctrl = a.skillCtrl!;
        kit.Engine.Step();
        if (first != 0) Assert.Equal(0, ctrl.CastSkill(first, true, null));
        Wait(kit, after);
        int result = server ? ctrl.CastActiveSkillNotSendSrv(cast, true, false, null) : ctrl.CastSkill(cast, check, null);
        Assert.Equal(expected, result);
        Assert.Equal(expected == 0 ? cast : first, ctrl.GetCurCommonSkillID());
    }

    /// <summary>An actor whose move skill is the given one (none for 0).</summary>
    public sealed class Walker : TestActor
    {
        public uint Move;
        public override object? GetMoveSkill() => Move == 0 ? null : skillCtrl?.GetSkillInCtrlByID(Move, null);
    }

    // (skill running, the actor's move skill) -> whether the actor may move
    public static TheoryData<uint, uint, bool> Moves => new()
    {
        { 0, Low, true },
        // the idle has no priority rule, so any move skill breaks it
        { Idle, Low, true },
        // priority 5 forbids a priority-2 skill, and the attack is no move skill
        { Attack, Low, false },
        { Attack, 19969, true },
        // without a move skill only a running move skill lets the actor move
        { Idle, 0, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void An_actor_may_move_when_its_move_skill_may_break_the_running_skill_by_priority(uint running, uint move, bool canMove)
    {
        using var kit = new SkillKit();
        Rows(kit);
        var a = kit.Actor<Walker>(1);
        a.AddComponent(BaseComponentFactory.New_SkillCtrl());
        a.Move = move;
        kit.Engine.Step();
        if (running != 0) Assert.Equal(0, a.skillCtrl!.CastSkill(running, true, null));
        Assert.Equal(canMove, a.IsCanMove());
    }

    [Fact]
    public void Recasting_the_running_skill_keeps_its_targets_another_skill_clears_them_and_the_atoms_start_at_once()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var a = Make(kit, 1);
        var ctrl = a.skillCtrl!;
        var targets = a.targetCtrl!;
        kit.Engine.Step();
        Assert.Equal(0, ctrl.CastSkill(Attack, true, null));
        // the cast ran the controller at once: its atom at 0 started in the casting frame
        var probe = (ProbeAtom)ctrl.CurCommonSkill!.GetPropertyByOrder(0)!;
        Assert.Equal("Init", probe.Journal[0]);
        targets.SetTargetID(1, 55, Attack);
        Wait(kit, 0.4f);
        Assert.Equal(0, ctrl.CastSkill(Attack, true, null));
        Assert.Equal(55ul, targets.GetTargetID(1, Attack));
        Wait(kit, 0.4f);
        Assert.Equal(0, ctrl.CastSkill(Other, true, null));
        Assert.Equal(0ul, targets.GetTargetID(1, Attack));
        Assert.Equal(new[] { ctrl.CurCommonSkill! }, ctrl.CurSkillList);
    }

    [Fact]
    public void An_expired_skill_is_quit_and_the_idle_skill_starts_in_the_same_frame()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var a = Make(kit, 1);
        var ctrl = a.skillCtrl!;
        kit.Engine.Step();
        ctrl.CastSkill(Attack, true, null);
        var attack = ctrl.CurCommonSkill!;
        // 1 s after the cast it still runs; the frame after its time it is gone
        for (int i = 0; i < 9; i++)
        {
            kit.Engine.Step();
            ctrl.Update();
        }
        Assert.Equal(Attack, ctrl.GetCurCommonSkillID());
        for (int i = 0; i < 2 && ctrl.GetCurCommonSkillID() == Attack; i++)
        {
            kit.Engine.Step();
            ctrl.Update();
        }
        Assert.Equal(Idle, ctrl.GetCurCommonSkillID());
        Assert.False(attack.SkillIng);
        Assert.All(attack.GetConfigData!.m_lstSkillProperty, p => Assert.True(p.IsFinish()));
        // the idle skill's atom started in that same update, and the walk ended with one running skill
        Assert.Equal("Init", ((ProbeAtom)ctrl.CurCommonSkill!.GetPropertyByOrder(0)!).Journal[0]);
        Assert.Single(ctrl.CurSkillList);
    }

    // a fallen actor stays down: its last skill ends without the idle skill after it, and a blow plays no reaction
    // (the death skills aside); stood up again, it idles and reacts as before
    [Fact]
    public void A_fallen_actor_neither_idles_nor_reacts_to_blows_until_it_lives_again()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var caster = Make(kit, 1);
        var a = Make(kit, 2);
        var ctrl = a.skillCtrl!;
        kit.Engine.Step();
        ctrl.CastSkill(Attack, true, null);
        a.actorStateCtrl!.SetBitMaskState(EnumActorState.eDeath, true);
        Wait(kit, 1.3f);
        ctrl.Update();
        Assert.Null(ctrl.CurCommonSkill);
        Assert.Equal((int)CheckSpellResult.InvalidTarget, ctrl.CastHitSkill(Hit, caster, Vector3.Zero, false, false, null));
        Assert.Null(ctrl.CurCommonSkill);
        a.Alive();
        Assert.Equal(0, ctrl.CastHitSkill(Hit, caster, Vector3.Zero, false, false, null));
        Assert.Equal(Hit, ctrl.GetCurCommonSkillID());
        Wait(kit, 0.7f);
        ctrl.Update();
        Assert.Equal(Idle, ctrl.GetCurCommonSkillID());
    }

    // (source skill, hero caster, victim is the hero, caster is a skill demon, frames between the hits) -> second result
    public static TheoryData<uint, bool, bool, bool, int, int> SecondHits => new()
    {
        { Attack, false, false, false, 3, 1 },
        { Attack, false, false, false, 25, 0 },
        { 19969, false, false, false, 3, 0 },
        { Attack, true, false, false, 3, 0 },
        { Attack, false, true, false, 3, 0 },
        { Attack, false, false, true, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(SecondHits))]
    public void A_second_hit_within_25_frames_is_refused_unless_the_rule_lets_it_through(uint source, bool heroCaster, bool heroVictim, bool demon, int gap, int second)
    {
        using var kit = new SkillKit();
        Rows(kit);
        var caster = Make(kit, 1);
        caster.m_IsSkillDemon = demon;
        var victim = Make(kit, 2);
        victim.m_IsHero = heroVictim;
        var ctrl = victim.skillCtrl!;
        Knows(caster, source);
        kit.Engine.Step();
        Assert.Equal(0, ctrl.CastHitActiveSkill(2, source, 1, caster, Vector3.Zero, false, heroCaster));
        Assert.Equal(Hit, ctrl.GetCurCommonSkillID());
        Assert.Equal(caster, ctrl.CurCommonSkill!.GetPropertyByOrder(0)!.HitCaster);
        for (int i = 0; i < gap; i++) ctrl.Update();
        Assert.Equal(second, ctrl.CastHitActiveSkill(2, source, 1, caster, Vector3.Zero, false, heroCaster));
    }

    [Theory]
    [InlineData(Hit)]
    [InlineData(PlainHit)]
    public void A_hit_skill_goes_back_to_the_pool_when_it_ends_whatever_its_rows_type(uint hit)
    {
        using var kit = new SkillKit();
        Rows(kit);
        var caster = Make(kit, 1);
        var victim = Make(kit, 2);
        var ctrl = victim.skillCtrl!;
        kit.Engine.Step();
        Assert.Equal(0, ctrl.CastHitSkill(hit, caster, Vector3.Zero, false, false, null));
        var played = ctrl.CurCommonSkill!;
        Assert.Equal(hit, played.GetID());
        for (int i = 0; i < 10; i++)
        {
            kit.Engine.Step();
            ctrl.Update();
        }
        Assert.Equal(Idle, ctrl.GetCurCommonSkillID());
        // handed back: the idle skill that follows is made from it, or it lies emptied in the pool
        Assert.True(ReferenceEquals(played, ctrl.CurCommonSkill) || played.m_configData == null);
    }

    [Fact]
    public void Hits_without_a_caster_a_skill_or_a_hit_id_and_on_a_god_answer_their_codes_and_play_nothing()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var caster = Make(kit, 1);
        var victim = Make(kit, 2);
        var ctrl = victim.skillCtrl!;
        Knows(caster, Attack);
        kit.Engine.Step();
        Assert.Equal((int)CheckSpellResult.InvalidCaster, ctrl.CastHitActiveSkill(2, Attack, 1, null, Vector3.Zero, false, true));
        Assert.Equal((int)CheckSpellResult.InvalidSpellInfo, ctrl.CastHitActiveSkill(2, 999, 1, caster, Vector3.Zero, false, true));
        // a friend gets hit skill 0 from this atom: nothing plays, and the start refuses the missing skill; the pool
        // starts empty (an actor's skills may have left spares), so the refused hit's instance is a new one
        SkillData.Instance.m_skillInfoBuilder.ClearPool();
        int pooled = SkillData.Instance.m_skillInfoBuilder.Length();
        Assert.Equal((int)CheckSpellResult.InvalidPriority, ctrl.CastHitActiveSkill(3, Attack, 1, caster, Vector3.Zero, false, true));
        Assert.Equal((int)CheckSpellResult.PkScene, ctrl.CastHitSkill(0, caster, Vector3.Zero, true, false, null));
        Assert.Equal(pooled, SkillData.Instance.m_skillInfoBuilder.Length());
        Assert.Null(ctrl.CurCommonSkill);
        victim.actorStateCtrl!.SetBitMaskState(EnumActorState.eGod, true);
        Assert.Equal((int)CheckSpellResult.BaTiAvoid, ctrl.CastHitSkill(Hit, caster, Vector3.Zero, false, false, null));
        victim.actorStateCtrl.SetBitMaskState(EnumActorState.eGod, false);
        victim.actorStateCtrl.SetBitMaskState(EnumActorState.eBaTi, true);
        // a refused hit skill goes back to the pool
        Assert.Equal((int)CheckSpellResult.BaTiAvoid, ctrl.CastHitSkill(Hit, caster, Vector3.Zero, false, false, null));
        Assert.Equal(pooled + 1, SkillData.Instance.m_skillInfoBuilder.Length());
        Assert.Equal((int)CheckSpellResult.ResitanceImmuneAvoid, ctrl.CastHitSkill(Hit, caster, Vector3.Zero, false, true, null));
    }

    [Fact]
    public void An_actor_s_skills_made_from_the_pools_leave_spares_there_for_a_wide_hit()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var victims = Enumerable.Range(0, SkillSys.FightTargets).Select(i => Make(kit, 10 + (ulong)i)).ToList();
        var caster = Make(kit, 1);
        caster.skillCtrl!.AddSkillGrp(new[] { Attack, Other, Idle });
        var pool = SkillData.Instance.m_skillInfoBuilder;
        int spare = pool.Length();
        Assert.True(spare >= SkillSys.FightTargets);
        Assert.True(SkillCfgDataMgr.Instance.m_skillConfDatabuilder.Count >= SkillSys.FightTargets);
        kit.Engine.Step();
        // each target's hit skill is a spare: none is made, and each plays as its own
        foreach (var v in victims) Assert.Equal((int)CheckSpellResult.Success, v.skillCtrl!.CastHitSkill(Hit, caster, Vector3.Zero, false, false, null));
        Assert.Equal(spare - SkillSys.FightTargets, pool.Length());
        var played = victims.Select(v => v.skillCtrl!.CurCommonSkill!).ToList();
        Assert.All(played, p => Assert.Equal(Hit, p.GetID()));
        Assert.Equal(played.Count, played.Distinct().Count());
        Assert.Equal(played.Count, played.Select(p => p.m_configData).Distinct().Count());
    }

    [Fact]
    public void Charges_are_spent_by_casts_and_come_back_one_cooldown_apart()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var a = Make(kit, 1);
        var ctrl = a.skillCtrl!;
        var skill = ctrl.AddSkillByID(Charged, null)!;
        skill.SetSrvData(new cs.PBSkillData { SkillID = Charged, SkillLevel = 1 });
        Assert.Equal((2, 2), (skill.MaxCDCount, skill.TotalCDCount));
        kit.Engine.Step();
        ctrl.CastSkill(Charged, true, null);
        kit.Engine.Step();
        ctrl.CastSkill(Charged, true, null);
        Assert.Equal(0, skill.TotalCDCount);
        var seen = new List<int>();
        for (int i = 0; i < 41; i++)
        {
            kit.Engine.Step();
            ctrl.Update();
            seen.Add(skill.TotalCDCount);
        }
        // the clock started at the first cast (0.1 s): one charge back at 2.13 s (seen at 2.2), the second at 4.16 s (seen at 4.2)
        Assert.Equal(0, seen[18]);
        Assert.Equal(1, seen[19]);
        Assert.Equal(1, seen[38]);
        Assert.Equal(2, seen[39]);
    }

    // each way the counts or the list can change once the pass has found every charge full; the next pass must
    // give a charge back a cooldown after its clock (set long past here)
    [Theory]
    [InlineData("spent")]
    [InlineData("spent through the property")]
    [InlineData("more charges")]
    [InlineData("spent by a script")]
    [InlineData("a skill added short of charges")]
    [InlineData("listed by two controllers")]
    [InlineData("removed and listed elsewhere")]
    public void A_pass_that_found_every_charge_full_counts_again_after_any_change(string change)
    {
        using var kit = new SkillKit();
        Rows(kit);
        var ctrl = Make(kit, 1).skillCtrl!;
        var other = Make(kit, 2).skillCtrl!;
        var skill = ctrl.AddSkillByID(Charged, null)!;
        skill.SetSrvData(new cs.PBSkillData { SkillID = Charged, SkillLevel = 1 });
        kit.Engine.Step();
        if (change == "listed by two controllers") other.AddSkill2Dict(skill);
        ctrl.Update();
        other.Update();
        // full: nothing to give back, whatever the clock says
        skill.ResetCDTime = -100f;
        ctrl.Update();
        Assert.Equal(2, skill.TotalCDCount);
        var counted = skill;
        var counter = ctrl;
        switch (change)
        {
            case "spent": skill.m_totalCDCount = 0; break;
            case "spent through the property": skill.TotalCDCount = 1; break;
            case "more charges": skill.MaxCDCount = 3; break;
            case "spent by a script":
                var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
                try
                {
                    lua.State["skill"] = skill;
                    lua.State.DoString("skill.m_totalCDCount = 0");
                }
                finally
                {
                    LuaClient.Instance?.Destroy();
                }
                break;
            case "a skill added short of charges":
                counted = SkillData.Instance.CreateSkillInfo(Charged, ctrl.m_actor, null, null)!;
                counted.SetSrvData(new cs.PBSkillData { SkillID = Charged, SkillLevel = 1 });
                counted.m_totalCDCount = 0;
                counted.ResetCDTime = -100f;
                ctrl.AddSkill2Dict(counted);
                break;
            case "listed by two controllers": skill.m_totalCDCount = 0; break;
            case "removed and listed elsewhere":
                ctrl.RemoveSkill2Dict(skill, false);
                other.AddSkill2Dict(skill);
                other.Update();
                skill.m_totalCDCount = 0;
                counter = other;
                break;
        }
        int before = counted.TotalCDCount;
        counter.Update();
        Assert.Equal(before + 1, counted.TotalCDCount);
    }

    [Fact]
    public void After_a_cooldown_reset_the_next_cast_starts_the_charge_clock_again()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var ctrl = Make(kit, 1).skillCtrl!;
        var skill = ctrl.AddSkillByID(Charged, null)!;
        skill.SetSrvData(new cs.PBSkillData { SkillID = Charged, SkillLevel = 1 });
        kit.Engine.Step();
        ctrl.CastSkill(Charged, true, null);
        kit.Engine.Step();
        ctrl.CastSkill(Charged, true, null);
        for (int i = 0; i < 5; i++) { kit.Engine.Step(); ctrl.Update(); }
        skill.ResetCD();
        Assert.Equal(2, skill.TotalCDCount);
        // the first cast after the refill finds the charges full: the clock starts at this cast, not at the old one
        kit.Engine.Step();
        float cast = Time.time;
        ctrl.CastSkill(Charged, true, null);
        Assert.Equal(1, skill.TotalCDCount);
        Assert.Equal(cast, skill.ResetCDTime, 4);
        float back = -1f;
        for (int i = 0; i < 40 && back < 0f; i++)
        {
            kit.Engine.Step();
            ctrl.Update();
            if (skill.TotalCDCount == 2) back = Time.time;
        }
        // one cooldown (2.03 s) after the cast, seen on the next 0.1 s frame
        Assert.InRange(back - cast, 2.03f, 2.131f);
        // full again: the clock stays where the charge put it
        kit.Engine.Step(30);
        ctrl.Update();
        Assert.Equal(2, skill.TotalCDCount);
    }

    [Fact]
    public void Parallel_skills_run_beside_the_main_track_and_first_hit_records_keep_the_newest_eight()
    {
        using var kit = new SkillKit();
        Rows(kit);
        kit.Tables.LoadRows(typeof(SkillConfig),
            "nSkillID=10 szSkillFileName=atk uType=1 nActionTime=1000 priority=5",
            "nSkillID=20 szSkillFileName=idle uType=3 uCategory=21 nActionTime=100000 priority=1",
            "nSkillID=50 szSkillFileName=idle uType=1 nActionTime=100000 isParallelSkill=1",
            "nSkillID=51 szSkillFileName=idle uType=1 nActionTime=100000 isParallelSkill=1",
            "nSkillID=52 szSkillFileName=idle uType=1 nActionTime=100000 isParallelSkill=1");
        SkillData.ResetAll();
        var a = Make(kit, 1);
        var ctrl = a.skillCtrl!;
        kit.Engine.Step();
        ctrl.CastSkill(Attack, true, null);
        foreach (uint id in new uint[] { 50, 51, 52 }) Assert.Equal(0, ctrl.CastSkill(id, true, null));
        Assert.Equal(3, ctrl.ParallelSkillList.Count);
        Assert.Equal(Attack, ctrl.GetCurCommonSkillID());
        ctrl.QuitParallerSkill();
        Assert.Empty(ctrl.ParallelSkillList);
        Assert.Equal(new[] { ctrl.CurCommonSkill! }, ctrl.CurSkillList);

        for (uint s = 1; s <= 9; s++) ctrl.SetFirstHurtType(s, 1f, 7, new List<int> { (int)s });
        Assert.Equal(8, ctrl.m_firstHurtTypelist.Count);
        Assert.Null(ctrl.GetFirstHurtType(1, 1f, 7));
        // a record within 0.15 s is the same cast: a second actor joins it, the first keeps its types
        ctrl.SetFirstHurtType(9, 1.1f, 8, new List<int> { 3 });
        ctrl.SetFirstHurtType(9, 1.1f, 7, new List<int> { 4 });
        Assert.Equal(new[] { 9 }, ctrl.GetFirstHurtType(9, 1.05f, 7));
        Assert.Equal(new[] { 3 }, ctrl.GetFirstHurtType(9, 1f, 8));
        Assert.Null(ctrl.GetFirstHurtType(9, 1.2f, 8));
    }

    [Fact]
    public void A_known_skill_asked_for_other_variants_is_quit_and_replaced_and_the_scripts_cast_through_the_service()
    {
        using var kit = new SkillKit();
        Rows(kit);
        var a = Make(kit, 1);
        var ctrl = a.skillCtrl!;
        kit.Engine.Step();
        ctrl.CastSkill(Attack, true, null);
        var old = ctrl.CurCommonSkill!;
        var oldData = old.GetConfigData;
        var replaced = ctrl.GetSkillInCtrlByID(Attack, new List<int> { 1 })!;
        // quit before it went back to the pool (from which the new one may come)
        Assert.Null(ctrl.CurCommonSkill);
        Assert.Empty(ctrl.CurSkillList);
        Assert.False(replaced.SkillIng);
        Assert.Equal(new[] { 1 }, replaced.MeanValue);
        Assert.All(oldData!.m_lstSkillProperty, p => Assert.True(p.IsFinish() || p.IsNoneState()));
        Assert.Same(replaced, ctrl.GetKnownSkill(Attack));

        var sys = new SkillSys();
        sys.Initialize();
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            a.actorStateCtrl!.SetBitMaskState(EnumActorState.eFear, true);
            Assert.Equal((int)CheckSpellResult.ForbidCast, sys.InputSkillFromUI(a, Attack));
            a.actorStateCtrl.SetBitMaskState(EnumActorState.eFear, false);
            lua.State["caster"] = a;
            lua.State.DoString("""
                result = NS_SkillSys.SkillSys.Instance:InputSkillFromUI(caster, 10)
                limit = NS_Actor.SkillCtrl.hitFrameLimit
                breakCode = NS_SkillSys.CheckSpellResult.InvalidBreak
                current = caster.skillCtrl:GetCurCommonSkillID()
                """);
            Assert.Equal(0L, Convert.ToInt64(lua.State["result"]));
            Assert.Equal(25L, Convert.ToInt64(lua.State["limit"]));
            Assert.Equal(CheckSpellResult.InvalidBreak, lua.State["breakCode"]);
            Assert.Equal(10L, Convert.ToInt64(lua.State["current"]));
        }
        finally
        {
            LuaClient.Instance?.Destroy();
            sys.UnInitialize();
        }
    }
}
