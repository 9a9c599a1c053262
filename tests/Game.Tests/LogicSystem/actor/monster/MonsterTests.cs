using Engine;
using Framework;
using NS_Actor;
using NS_Monster;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.actor.monster;

/// <summary>The monster actor: binding, its record, hit points, deaths and their notices, super-armour and shadows.</summary>
public sealed class MonsterTests : IDisposable
{
    readonly MonsterKit _kit = new();

    public void Dispose() => _kit.Dispose();

    TestActor Hero(uint level)
    {
        var hero = _kit.Actors.Actor("Player", 1);
        hero.GetActorData()!.Level = level;
        { var levelHero = hero; LevelActorMgr.HeroId = () => levelHero?.GetID(); }
        LevelActorMgr.Instance.AddActor(hero, 1);
        return hero;
    }

    [Fact]
    public void The_factory_builds_a_monster_of_kind_3_with_its_components_in_order_and_refuses_a_second_binding()
    {
        var m = _kit.Make(MonsterKit.Sample);
        Assert.Equal("Monster", m.m_gameObject!.tag);
        Assert.Equal(11, m.m_gameObject.layer);
        Assert.True(m.m_IsMonster);
        Assert.NotNull(m.m_modelObj);
        Assert.Equal(11, m.m_modelObj!.layer);
        Assert.Equal(0.4f, m.m_gameObject.GetComponent<CapsuleCollider>()!.radius, 3);
        Assert.Same(m, m.m_gameObject.GetComponent<ActorObjectData>()!.m_actor);
        Assert.Equal(string.Join(" ", new[]
        {
            "SpeedComp", "HpAbsorbCtrl", "ImmuneCtrl", "DamageCorrectCtrl", "SkillCtrl", "AttrCalcCtrl", "ActorStateComp", "ActorEffectCtrl",
            "weaponComp", "MonsterLodComponent", "AvatarData", "ShadowQuad", "MaterialsOperationComp", "NewBuffManager", "MonsterBatiCtrl",
            "MonsterConllisionWithPlayer", "CollisionTriggerComp", "ParticleSystemEffectComp", "ScaleComp", "TargetComp", "ModelEffectCfgComp",
            "ActorAnimComp", "MonsterSpecialTypeCfgComp",
        }), string.Join(" ", m.m_components.Select(c => c is SkillCtrl ? "SkillCtrl" : c.GetType().Name)));
        Assert.Contains(20103u, m.GetMonsterData()!.GetSkillGroup()!);
        // speeds in ten-thousandths of the configured value
        Assert.Equal(0.03f, m.CurSpeed, 4);
        Assert.Equal(0.015f, m.WalkSpeed, 4);

        var data = m.m_data;
        Assert.Null(m.SetObject(9, new GameObject("again"), MonsterKit.Boss, new MonsterData()));
        Assert.Same(data, m.m_data);
        Assert.Equal((ulong)7, m.GetID());
        Assert.Equal(MonsterKit.Sample, m.GetConfigID());
    }

    // every attribute the record takes from its rows
    static string Attributes(ActorData d)
    {
        var cfg = d.GetActorConfigAttr();
        var own = Enumerable.Range(10, 12).Select(i => d.GetIntValue((uint)i));
        var configured = Enumerable.Range(258, 12).Concat(new[] { 272, 273, 276, 277, 528 }).Select(i => cfg.GetIntValue((uint)i));
        return $"lv {d.Level} hp {d.Hp}/{d.MaxHp} own {string.Join(",", own)} cfg {string.Join(",", configured)} speed {d.GetIntValue(ActorData.U_ACTOR_MOVE_SPEED)}";
    }

    [Theory]
    // made before the hero's level is known (the pool's fill), given back at the hero's, with a fresh one of that
    // level made before the return or after it
    [InlineData(0u, 6u, true)]
    [InlineData(0u, 6u, false)]
    [InlineData(5u, 7u, true)]
    [InlineData(7u, 5u, false)]
    public void A_monster_given_back_at_another_level_has_every_attribute_a_fresh_one_of_that_level_has(uint made, uint returned, bool freshFirst)
    {
        var hero = Hero(made);
        var parked = _kit.Make(MonsterKit.Sample, 20).m_data!;
        var before = Attributes(parked);
        hero.GetActorData()!.Level = returned;
        ActorData? fresh = freshFirst ? _kit.Make(MonsterKit.Sample, 21).m_data : null;
        parked.Hp = 1;
        parked.SetIntValue(10, 1);
        parked.Reset();
        fresh ??= _kit.Make(MonsterKit.Sample, 21).m_data!;
        Assert.Equal(Attributes(fresh), Attributes(parked));
        // the row's formulas at that level, worked out here
        var row = ((MonsterData)parked).m_monsterFightAttr;
        Assert.Equal((global::dataconfig.MonsterRules.Hp(row, returned), global::dataconfig.MonsterRules.Attr(row, "OutAttack", row.OutAttack, returned)),
            (parked.MaxHp, parked.GetIntValue(10)));
        Assert.NotEqual(before, Attributes(parked));
        // and back at the first level, its values are that level's again
        hero.GetActorData()!.Level = made;
        parked.Reset();
        Assert.Equal(before, Attributes(parked));
    }

    [Fact]
    public void The_configured_row_handed_out_as_an_object_is_one_object_while_the_row_stays_and_follows_a_new_row()
    {
        var monster = (Monster)_kit.Make(MonsterKit.Sample);
        var data = Assert.IsType<MonsterData>(monster.m_data);
        var row = data.GetConfigBaseInfoAttr();
        Assert.Same(row, data.GetConfigBaseInfoAttr());
        Assert.Equal((uint)MonsterKit.Sample, Assert.IsType<global::dataconfig.MonsterProperty>(row).id);
        Assert.Equal(data.m_MonsterBaseAttr.deathAudioEvent, monster.DeathAudioEvent);
        data.GenMonsterData(MonsterKit.Boss);
        var boss = data.GetConfigBaseInfoAttr();
        Assert.NotSame(row, boss);
        Assert.Equal((uint)MonsterKit.Boss, Assert.IsType<global::dataconfig.MonsterProperty>(boss).id);
        Assert.Equal((uint)MonsterKit.Boss, data.ConfigRow!.Value.id);
        // the death's sound, kept with the row, follows it
        Assert.Equal(("Play_Sample_Death", data.m_MonsterBaseAttr.deathAudioEvent), (((global::dataconfig.MonsterProperty)row).deathAudioEvent, monster.DeathAudioEvent));
        Assert.NotEqual("Play_Sample_Death", monster.DeathAudioEvent);
    }

    [Fact]
    public void Fight_attributes_come_plain_at_the_row_s_level_or_by_formula_at_the_hero_s()
    {
        var hero = Hero(5);
        var formula = _kit.Make(MonsterKit.Sample).m_data!;
        Assert.Equal(5u, formula.Level);
        Assert.Equal(900ul, formula.MaxHp);
        Assert.Equal(900L, formula.Hp);
        Assert.Equal(80, formula.GetIntValue(10));
        Assert.Equal(35, formula.GetIntValue(11));
        Assert.Equal(80, formula.GetActorConfigAttr().GetIntValue(258));
        Assert.Equal(9000, formula.GetActorConfigAttr().GetIntValue(276));
        // a reset (a monster parked for reuse) gives the row's values back; at another level they are the new level's
        formula.MaxHp = 40;
        formula.Hp = 0;
        formula.SetIntValue(10, 1);
        formula.Reset();
        Assert.Equal((900ul, 900L, 80), (formula.MaxHp, formula.Hp, formula.GetIntValue(10)));
        hero.GetActorData()!.Level = 6;
        formula.Reset();
        var at6 = _kit.Make(MonsterKit.Sample, 9).m_data!;
        Assert.Equal((6u, at6.MaxHp, at6.GetIntValue(10)), (formula.Level, formula.MaxHp, formula.GetIntValue(10)));
        Assert.NotEqual(900ul, formula.MaxHp);
        hero.GetActorData()!.Level = 5;

        var boss = _kit.Make(MonsterKit.Boss, 8);
        var plain = boss.m_data!;
        Assert.Equal(30u, plain.Level);
        Assert.Equal(5000ul, plain.MaxHp);
        Assert.Equal((300, 150, 11, 21), (plain.GetIntValue(10), plain.GetIntValue(11), plain.GetIntValue(12), plain.GetIntValue(21)));
        var cfg = plain.GetActorConfigAttr();
        Assert.Equal(new[] { 300, 21, 400, 401, 9500, 402, 403 }, new uint[] { 258, 269, 272, 273, 276, 277, 528 }.Select(cfg.GetIntValue));
        Assert.Equal(400, plain.GetIntValue(ActorData.U_ACTOR_MOVE_SPEED));
        Assert.Equal(0.6f, plain.Radius, 3);
        Assert.Equal(new uint[] { 30101, 30102, 30103, 30104, 30106 }, plain.GetSkillGroup());
        Assert.Equal(new Vector3(2, 2, 2), boss.m_gameObject!.transform.localScale);
        Assert.Equal(30201u, boss.GetDieSkillId());
        Assert.Equal(30202u, boss.GetDieFlySkillId());
        Assert.True(boss.IsBoss());
    }

    public static TheoryData<long, long, bool, bool, bool, long> HitPoints => new()
    {
        // hp, delta, avoid-hurt, zero-hp death, forced -> hp after
        { 300, -100, false, false, false, 200 },
        { 300, -100, true, false, false, 300 },
        { 300, 50, true, false, false, 350 },
        { 300, 500, false, false, false, 400 },
        { 300, -999, false, false, false, 1 },
        { 300, -999, false, true, false, 0 },
        { 300, -999, false, true, true, 0 },
    };

    [Theory]
    [MemberData(nameof(HitPoints))]
    public void Hit_points_are_held_by_avoid_hurt_kept_within_the_maximum_and_floored_at_1_unless_death_is_allowed(long hp, long delta, bool avoid, bool zeroDeath, bool forced, long after)
    {
        var m = _kit.Make(MonsterKit.Sample);
        m.m_data!.Hp = hp;
        m.actorStateCtrl!.SetBitMaskState(EnumActorState.eAvoidHurt, avoid);
        // an empty absorption pool: it is drawn on (and passes all) unless the change is forced or held off before
        var pool = new NS_SkillSys.BuffAbsorbHP();
        m.hpAbsorbCtrl!.m_buffList.Add(pool);
        Assert.Equal(after, m.CalcHP(delta, zeroDeath, forced, null));
        Assert.Equal(after, m.m_data.Hp);
        Assert.Equal(!forced && !avoid && delta < 0 ? delta : 0, pool.CanAbsorbValue);
    }

    [Fact]
    public void A_monster_at_0_takes_nothing_and_is_not_killed_again()
    {
        var m = _kit.Make(MonsterKit.Sample);
        m.m_data!.Hp = 0;
        Assert.Equal(0, m.CastHP(1, -10, null, true, true, false, 0));
        _kit.Actors.ClearNotices();
        m.Damage(1, -10, null, 0, true, true, null, false);
        m.actorStateCtrl!.SetBitMaskState(EnumActorState.eDeath, false);
        m.CastHp(1, -10, null, true, true);
        Assert.Empty(_kit.Actors.Notices);
    }

    public static TheoryData<bool, bool, EnumActorState?, string> Deaths => new()
    {
        // hit-fly record, attacker alive, super-armour flag -> how it dies
        { false, true, null, "SkillCtrl CastHitSkill 30201" },
        { true, true, null, "SkillCtrl CastSkill 30202 1" },
        { true, false, null, "SkillCtrl CastHitSkill 30201" },
        { true, true, EnumActorState.eBaTi, "SkillCtrl CastHitSkill 30201" },
        { true, true, EnumActorState.eGangTi, "SkillCtrl CastHitSkill 30201" },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void A_killing_blow_throws_the_monster_only_towards_a_living_attacker_outside_super_armour_with_its_notices_in_order(bool hitFly, bool attackerAlive, EnumActorState? armour, string dies)
    {
        var hero = Hero(1);
        var m = _kit.Make(MonsterKit.Boss, 8);
        if (armour is { } a) m.actorStateCtrl!.SetBitMaskState(a, true);
        var pass = SkillPassthroughInfo.Get();
        pass.IsHitFly = hitFly;
        Callback<IActor> onDeath = x => _kit.Actors.Asked.Add("bus death");
        Messenger.AddListener(Monster.MSG_MONSTER_DEATH, onDeath);
        try
        {
            if (!attackerAlive) hero.m_gameObject = null;
            _kit.Actors.ClearNotices();
            m.Damage(1, -99999, hero, 0, true, true, pass, false);
        }
        finally
        {
            Messenger.RemoveListener(Monster.MSG_MONSTER_DEATH, onDeath);
        }
        Assert.Equal(0L, m.m_data!.Hp);
        Assert.True(m.IsDied);
        var order = _kit.Actors.Asked.Where(s => s.StartsWith("SkillCtrl Cast", StringComparison.Ordinal) || s.StartsWith("SkillCtrl ReceiveMessage 2", StringComparison.Ordinal) || s == "bus death").ToList();
        var expected = new List<string> { "SkillCtrl ReceiveMessage 2206", "SkillCtrl ReceiveMessage 2003", dies, "SkillCtrl ReceiveMessage 2002", "bus death" };
        Assert.Equal(expected, order.Distinct().ToList());
        var notices = new List<string> { "MSG_MONSTER_DAMAGE obj obj", "MSG_MONSTER_DEATH obj obj" };
        if (armour != null) notices.Add("MSG_MONSTER_DEATH_INBATI obj");
        Assert.Equal(notices, _kit.Actors.Notices.Where(n => n.StartsWith("MSG_MONSTER", StringComparison.Ordinal) && !n.StartsWith("MSG_MONSTER_BATICAST", StringComparison.Ordinal)));
        Assert.Single(LevelActorMgr.Instance.HurtInfors);
        Assert.True(LevelActorMgr.Instance.HurtInfors[0].bHeroAttack);
    }

    [Theory]
    [InlineData(30110u, true)]
    [InlineData(30111u, false)]
    [InlineData(0u, false)]
    public void A_die_fly_from_a_killing_blow_breaks_the_screen_only_when_the_blow_s_skill_does(uint blow, bool breaks)
    {
        NS_SkillSys.SkillData.ResetAll();
        avatar.AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_skillconfig", "the boss's die-fly and two killing blows, one breaking the screen",
            new[] { "nSkillID=30202", "uType=3", "nActionTime=100000" },
            new[] { "nSkillID=30110", "uType=3", "isBrokenScreen=1" },
            new[] { "nSkillID=30111", "uType=3" }));
        BrokenScreenEffct.ResetForTests();
        var hero = Hero(1);
        hero.m_transform!.position = new Vector3(0f, 0f, 3f);
        var m = _kit.Make(MonsterKit.Boss, 8);
        var pass = SkillPassthroughInfo.Get();
        pass.IsHitFly = true;
        m.Damage(1, -99999, hero, 30111, true, false, null, false);
        m.Damage(1, -99999, hero, blow, true, true, pass, false);
        // the throw casts the die-fly, which then runs as the monster's current skill
        Assert.Contains($"SkillCtrl CastSkill {m.GetDieFlySkillId()} 1", _kit.Actors.Asked);
        ((RecordingSkillCtrl)m.skillCtrl!).curCommonSkillID = m.GetDieFlySkillId();
        // the hall camera looks down on the body's back, so the throw flies into the lens
        var f = m.m_transform!.forward;
        var cam = new GameObject("hall").AddComponent<Camera>();
        cam.transform.rotation = Quaternion.Euler(45f, MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, 0f);
        ThirdPersonCameraHall.mainCamera = cam;
        try
        {
            Assert.True(m.mocTrigger!.MoveAfterDie(new Vector3(0.1f, 0f, 0f)));
            Assert.Equal(breaks, BrokenScreenEffct.Instance.IsFlyingProcess);
            Assert.Equal(breaks, m.mocTrigger.mCanBrokenScreen);
            Assert.True(m.mocTrigger.mIsCheckBrokenScreen);
        }
        finally
        {
            ThirdPersonCameraHall.mainCamera = null;
            BrokenScreenEffct.ResetForTests();
        }
    }

    [Fact]
    public void A_death_roll_that_breaks_nothing_leaves_the_die_fly_free_to_break_the_screen()
    {
        BrokenScreenEffct.ResetForTests();
        var m = _kit.Make(MonsterKit.Boss, 8);
        var moc = m.mocTrigger!;
        var roll = MOCTrigger.BrokenScreenRoll;
        var cam = new GameObject("hall").AddComponent<Camera>();
        try
        {
            // a failed roll, then a roll with no hall camera: neither starts the effect nor marks the death checked
            MOCTrigger.BrokenScreenRoll = () => 99;
            ThirdPersonCameraHall.mainCamera = cam;
            Assert.False(moc.CheckBrokenScreenStateByMonster(50));
            MOCTrigger.BrokenScreenRoll = () => 0;
            ThirdPersonCameraHall.mainCamera = null;
            Assert.False(moc.CheckBrokenScreenStateByMonster(50));
            Assert.False(moc.mIsCheckBrokenScreen);
            // a roll that throws the body into the lens starts it and marks both
            var f = m.m_transform!.forward;
            cam.transform.rotation = Quaternion.Euler(45f, MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, 0f);
            ThirdPersonCameraHall.mainCamera = cam;
            Assert.True(moc.CheckBrokenScreenStateByMonster(50));
            Assert.True(moc.mIsCheckBrokenScreen && moc.mCanBrokenScreen);
            Assert.False(moc.CheckBrokenScreenStateByMonster(50));
        }
        finally
        {
            MOCTrigger.BrokenScreenRoll = roll;
            ThirdPersonCameraHall.mainCamera = null;
            BrokenScreenEffct.ResetForTests();
        }
    }

    // (the caster's death effect: 1 throws, 2 knocks back; deathAway; does the caster know the skill) -> the death skill played
    [Theory]
    [InlineData(1, true, true, "SkillCtrl CastSkill 19996 1")]
    [InlineData(2, true, true, "SkillCtrl CastHitSkill 19997")]
    [InlineData(1, false, true, "SkillCtrl CastHitSkill 19997")]
    [InlineData(1, true, false, "SkillCtrl CastHitSkill 19997")]
    public void A_forced_death_from_the_server_asks_the_casters_skill_for_its_death_and_gives_the_record_back(int effect, bool away, bool known, string played)
    {
        var m = _kit.Make(MonsterKit.Sample);
        var caster = _kit.Make(MonsterKit.Sample, 8);
        caster.m_gameObject!.transform.position = new System.Numerics.Vector3(0, 0, 3);
        if (known)
        {
            var skill = caster.skillCtrl!.GetKnownSkill(20103) ?? caster.skillCtrl.AddSkillForTest(20103)!;
            skill.m_configData = new SkillConfData();
            skill.m_configData.AddProperty(new SkillAttackBaseProperty { PropertyOrder = 3, DeathEffectType = effect, DeathEffectProbability = 100 });
        }
        int idle = SkillPassthroughInfo.mPool.Length();
        _kit.Actors.ClearNotices();
        _kit.Actors.Asked.Clear();
        m.ForceDeath(false, 8, known ? 20103u : 12345u, away, 3);
        Assert.Equal(0L, m.m_data!.Hp);
        Assert.Contains(played, _kit.Actors.Asked);
        Assert.Equal(new[] { "MSG_MONSTER_DAMAGE obj obj", "MSG_MONSTER_DEATH obj obj" }, _kit.Actors.Notices.Where(n => n.StartsWith("MSG_MONSTER_D", StringComparison.Ordinal)));
        // the record borrowed for the death is back in its pool
        Assert.Equal(known ? Math.Max(idle, 1) : idle, SkillPassthroughInfo.mPool.Length());
    }

    [Fact]
    public void Broken_armour_recovers_after_the_interval_in_whole_seconds_on_the_global_timer()
    {
        _kit.Actors.RecordBuffs();
        var m = _kit.Make(MonsterKit.Boss, 8);
        var bati = m.BatiCtrl!;
        Assert.Equal((80u, 80u), (bati.curBatiValue, bati.maxBatiValue));
        Assert.Equal(80, m.m_data!.GetIntValue(IActor.U_NPC_BATI_VALUE));
        _kit.Actors.ClearNotices();
        bati.Cast(30);
        Assert.Equal(30u, bati.curBatiValue);
        bati.Cast(0);
        Assert.Equal(0, bati.Cast(50));
        Assert.Equal(0u, bati.curBatiValue);
        Assert.Contains("NewBuffManager RemoveBuffForClient 7001", _kit.Actors.Asked);
        // 2500 ms: recovered after 2 s
        _kit.Engine.Step(19);
        GlobalTimer.Instance.Update();
        Assert.Equal(0u, bati.curBatiValue);
        _kit.Engine.Step(2);
        // a timer that is due runs at the next poll, or later when other timers' callbacks (ones earlier tests left on
        // the shared timer) change the table first: a poll stops walking a changed table, so one poll a timer will do;
        // counted before polling, as those callbacks may remove their own timers
        int timers = GlobalTimer.Instance.Count;
        for (int poll = 0; poll <= timers && bati.curBatiValue == 0; poll++) GlobalTimer.Instance.Update();
        Assert.Equal(80u, bati.curBatiValue);
        Assert.Equal(80, m.m_data.GetIntValue(IActor.U_NPC_BATI_VALUE));
        Assert.Contains("NewBuffManager AddClientBuffInfo 7001 1 1", _kit.Actors.Asked);
        Assert.Equal(new[] { "MSG_MONSTER_BATICAST obj 30", "MSG_MONSTER_BATICAST obj 0", "MSG_MONSTER_BATICAST obj 80" },
            _kit.Actors.Notices.Where(n => n.StartsWith("MSG_MONSTER_BATICAST", StringComparison.Ordinal)));

        // once gone, its timer goes with it
        bati.Cast(0);
        m.RemoveComponent(ComponentType.COMP_MONSTER_BATI_CTRL);
        Assert.Null(m.BatiCtrl);
        _kit.Engine.Step(30);
        GlobalTimer.Instance.Update();
        Assert.Equal(0u, bati.curBatiValue);
    }

    [Theory]
    [InlineData(MonsterKit.Boss, true, false)]
    [InlineData(MonsterKit.Elite, false, true)]
    [InlineData(MonsterKit.Sample, false, true)]
    [InlineData(MonsterKit.NoBlob, false, false)]
    public void Shadows_follow_the_quality_of_the_monster_s_class_and_type_7_never_shows_the_blob(int id, bool casts, bool blob)
    {
        var m = _kit.Make(id, 9);
        var quad = new GameObject("ShadowQuad");
        quad.AddComponent<MeshRenderer>();
        quad.transform.SetParent(m.m_transform!, false);
        m.shadowCtrl!.Init(m.m_gameObject, false);
        m.InitShadowState();
        Assert.All(m.m_modelObj!.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(casts ? ShadowCastingMode.On : ShadowCastingMode.Off, r.shadowCastingMode));
        Assert.Equal(blob, quad.GetComponent<MeshRenderer>()!.enabled);
    }

    [Theory]
    [InlineData(MonsterKit.Boss, true, true)]
    [InlineData(MonsterKit.Elite, false, false)]
    [InlineData(MonsterKit.Sample, false, false)]
    public void The_special_type_row_says_whether_distance_hits_reach_and_whether_control_buffs_are_asked_about(int id, bool hitDist, bool asksBuffs)
    {
        _kit.Actors.RecordBuffs();
        var m = _kit.Make(id, 9);
        var special = m.monsterSpecialTypeCfgCtrl!;
        Assert.Equal(hitDist, special.CanHitDist());
        _kit.Actors.Asked.Clear();
        // buff 5 has no row: no control buff
        Assert.False(special.IsImmuneControlBuff(5));
        Assert.Equal(asksBuffs, _kit.Actors.Asked.Contains("NewBuffManager IsControlBuff 5"));
    }

    [Fact]
    public void Scripts_make_the_sample_and_the_default_monster_through_the_factory_and_kill_one_with_its_notices_in_order()
    {
        _kit.Actors.Lua.State["factory"] = _kit.Factory;
        _kit.Actors.Lua.State.DoString("""
            sample = factory:CreateActorByType4Lua(3, 21, 200002, nil, nil, true)
            fallback = factory:CreateActorByType4Lua(3, 22, 299998, nil, nil, false)
            """);
        while (_kit.Res.Pending.Count > 0) _kit.Res.Complete();
        var sample = (Monster)_kit.Actors.Lua.State["sample"];
        var fallback = (Monster)_kit.Actors.Lua.State["fallback"];
        _kit.Made.Add(sample);
        _kit.Made.Add(fallback);
        Assert.NotNull(sample.m_modelObj);
        Assert.Equal(MonsterKit.Sample, fallback.GetConfigID());
        Assert.Contains("好像是怪物资源不存在！要不您检查下？path = , 怪物ID = 299998, 将加载默认资源!", _kit.Engine.Log.Errors);
        _kit.Actors.ClearNotices();
        _kit.Actors.Lua.State.DoString("""
            hp = sample:GetActorData().Hp
            sample:Damage(1, -100, nil, 0, false, true, nil, false)
            left = sample:GetActorData().Hp
            sample:Damage(1, -99999, nil, 0, false, true, nil, false)
            dead = sample.IsDied
            name = sample:GetMonsterName()
            """);
        Assert.Equal(400L, Convert.ToInt64(_kit.Actors.Lua.State["hp"]));
        Assert.Equal(300L, Convert.ToInt64(_kit.Actors.Lua.State["left"]));
        Assert.Equal(true, _kit.Actors.Lua.State["dead"]);
        Assert.Equal("样例怪物", _kit.Actors.Lua.State["name"]);
        // the death skill's cast is told before the death
        Assert.Equal(new[] { "MSG_MONSTER_DAMAGE obj nil", "MSG_MONSTER_DAMAGE obj nil", "MSG_MONSTER_CAST_SKILL obj 19997", "MSG_MONSTER_DEATH obj nil" },
            _kit.Actors.Notices.Where(n => n.StartsWith("MSG_MONSTER", StringComparison.Ordinal)));
    }

    sealed class LevelHooks(bool multi) : IActorHooks
    {
        public Vector3 AdjustPosition(float x, float y, float z, float sampleDistance) => new(x, y, z);
        public bool HideAnimatorSetting => false;
        public bool IsInMultiPlayerLevel => multi;
    }

    // (model-effect target type, monster, a multiplayer level runs) -> the row is the monster's
    [Theory]
    [InlineData(1, MonsterKit.Boss, true, true)]
    [InlineData(1, MonsterKit.Boss, false, false)]
    [InlineData(3, MonsterKit.Boss, false, true)]
    [InlineData(3, MonsterKit.Boss, true, false)]
    [InlineData(1, MonsterKit.Sample, true, false)]
    [InlineData(3, MonsterKit.Sample, false, false)]
    [InlineData(0, MonsterKit.Sample, true, true)]
    [InlineData(0, MonsterKit.Boss, false, false)]
    public void A_boss_takes_model_effects_meant_for_inside_or_outside_a_multiplayer_level(int target, int monster, bool multi, bool taken)
    {
        avatar.AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_modeleffect", "one row per target type",
            new[] { 0, 1, 3 }.Select(t => new[] { $"id={30 + t}", "effectType=1", $"targetType=[{t}]", "isBati=[0]", "visibleTarget=1", "priorityLevel=2", "qualityID=[0]" }).ToArray()));
        var before = ActorHooks.Current;
        try
        {
            var m = _kit.Make(monster);
            ActorHooks.Current = new LevelHooks(multi);
            Assert.Equal(taken, m.modelEffectCfgCtrl!.GetModelEffectData(null, (uint)(30 + target)) != null);
        }
        finally { ActorHooks.Current = before; }
    }
}
