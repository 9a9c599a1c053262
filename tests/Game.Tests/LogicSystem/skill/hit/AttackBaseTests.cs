using dataconfig;
using Game.Tests.dataconfig;
using Game.Tests.LogicSystem.attribute;
using Game.Tests.LogicSystem.level.objects;
using NS_DataCenter;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.hit;

/// <summary>What an attack atom hands to its targets: hit skills, pause, death effect and summons.</summary>
public sealed class AttackBaseTests
{
    const int Kind = 9002;

    static SkillAttackBaseProperty Attack()
    {
        SkillProperty.AddFactory(Kind, new SkillPropertyFactory<SkillAttackBaseProperty>());
        return (SkillAttackBaseProperty)SkillProperty.CreateSkillPropertyByType(Kind)!;
    }

    [Theory]
    [InlineData(0u, 1234u, 1234u)]
    [InlineData(99u, 1234u, 99u)]
    public void The_client_hit_skill_falls_back_to_the_server_one(uint forClient, uint hit, uint expected)
    {
        using var kit = new SkillKit();
        var a = Attack();
        a.m_hitSkillID4C = forClient;
        a.m_hitSkillID = hit;
        Assert.Equal(expected, a.GetHitSkillID4C);
    }

    [Theory]
    [InlineData(1, 0.05f)]
    [InlineData(2, 0.1f)]
    [InlineData(7, 0.1f)]
    [InlineData(0, 0f)]
    [InlineData(-3, 0f)]
    public void The_pause_type_gives_the_pause_length(int pause, float seconds)
    {
        using var kit = new SkillKit();
        var a = Attack();
        a.m_pauseType = pause;
        Assert.Equal((seconds, pause > 0), (a.PauseFrameTime, a.IsPauseFrame));
    }

    [Fact]
    public void Hit_skills_are_chosen_by_target_kind_pvp_and_who_resolves_the_hit()
    {
        using var kit = new SkillKit();
        var a = Attack();
        a.PropertyOrder = 1;
        (a.m_selfSkillID, a.m_friendSkillID, a.m_pvpEnemySkillID, a.m_hitSkillID, a.m_hitSkillID4C) = (4, 3, 22, 20, 21);
        var scd = new SkillConfData();
        scd.AddProperty(a);
        Assert.Equal(new uint[] { 4, 3, 22, 21, 0, 0 },
            new[] { scd.GetPropertyHitSkillID(1, 4, false), scd.GetPropertyHitSkillID(1, 3, false), scd.GetPropertyHitSkillID(1, 2, true),
                    scd.GetPropertyHitSkillID(1, 2, false), scd.GetPropertyHitSkillID(1, 1, false), scd.GetPropertyHitSkillID(2, 4, false) });
    }

    [Fact]
    public void A_file_without_a_camera_offset_reads_0_and_its_copy_carries_the_0()
    {
        using var kit = new SkillKit();
        var a = Attack();
        Assert.Equal(0.3f, a.EffectCameraOffset);
        var doc = SkillConfData.ParseXml("<Skill><Atom type=\"9002\" order=\"2\" effectName=\"fx\" /></Skill>", "t")!;
        a.Load((System.Xml.XmlElement)doc.DocumentElement!.FirstChild!);
        Assert.Equal((0f, 2, "fx", 0f), (a.EffectCameraOffset, a.PropertyOrder, a.EffectName, a.EffectLastTime));
        var copy = (SkillAttackBaseProperty)a.Clone()!;
        // the binary form reaches the skills through copies: both forms of one file give one value
        Assert.Equal((0f, 2, "fx"), (copy.EffectCameraOffset, copy.PropertyOrder, copy.EffectName));
    }

    [Theory]
    [InlineData(2, 40)]
    [InlineData(1, 70)]
    [InlineData(0, 100)]
    public void The_death_effect_roll_draws_1_to_99_against_the_probability(int type, int probability)
    {
        using var kit = new SkillKit();
        var a = Attack();
        a.PropertyOrder = 1;
        (a.DeathEffectType, a.DeathEffectProbability, a.DeathHitDist, a.DeathHitDurationTime, a.EffectName, a.m_stateFilter) = (type, probability, 3f, 0.6f, "fx", 8);
        var scd = new SkillConfData();
        scd.AddProperty(a);
        SkillAttackBaseProperty.Rng = Engine.Random.Create(11);
        var same = Engine.Random.Create(11);
        int yes = 0;
        for (int i = 0; i < 200; i++)
        {
            var r = new SkillPassthroughInfo();
            Assert.Equal(type, scd.GetPropertySkillPassthroughInfo(r, 1, 2));
            Assert.Equal(("fx", 8u), (r.HitEffectName, r.stateFilter));
            bool expected = type != 0 && same.Range(1, 100) < probability;
            Assert.Equal(expected, type == 2 ? r.IsDeathHitback : r.IsHitFly);
            if (type == 2) Assert.Equal((3f, 0.6f), (r.DeathHitDistance, r.DeathHitDurationTime));
            if (expected) yes++;
        }
        // no draw is made without a death effect: the streams stay together
        Assert.Equal(same.Range(0, 1000000), SkillAttackBaseProperty.Rng.Range(0, 1000000));
        if (type == 2) Assert.InRange(yes, 50, 110);
    }

    public static TheoryData<uint, int, bool> BornRates => new()
    {
        { 5000u, 0, true }, { 5000u, 50, true }, { 5000u, 51, false }, { 20000u, 0, false }, { 0u, 99, true }, { 10000u, 99, true },
    };

    [Theory]
    [MemberData(nameof(BornRates))]
    public void A_summon_happens_when_the_draw_is_within_the_born_rate(uint bornRate, int draw, bool summoned)
    {
        using var kit = new SkillKit();
        kit.Tables.LoadRows(typeof(MonsterProperty), "id=200001 BornRate=" + bornRate);
        Assert.Equal(summoned, MonsterRules.SummonApplies(ResBinData.Instance.GetMonsterAttrByID(200001), draw));
    }

    [Fact]
    public void The_atom_summons_the_rows_and_variants_monsters_of_its_order_offline_only()
    {
        using var kit = new SkillKit();
        kit.Tables.LoadRows(typeof(SkillConfig), "nSkillID=8 nActionTime=1000 EffectIDArray=[{[],[],[],200001},{[],[],[],0}] TrueSkillEffectID1=[81]");
        kit.Tables.LoadRows(typeof(SkillConfigExtend), "SkillExtendID=81 EffectIDArray=[{[],[],[],200002}]");
        kit.Tables.LoadRows(typeof(MonsterProperty), "id=200001", "id=200002 BornRate=20000");
        var owner = kit.Actor(1, new System.Numerics.Vector3(1, 0, 2));
        var a = Attack();
        a.PropertyOrder = 1;
        a.m_npcOffsetHight = 0.5f;
        a.m_npcForwardDir = 90;
        var info = new SkillInfo();
        var scd = new SkillConfData();
        scd.AddProperty(a);
        info.SetSkillData(ResBinData.Instance.GetSkillXlsData(8), scd, owner, null, new List<int> { 1 });
        Assert.Equal(new uint[] { 200001, 200002 }, a.GetSummonMonsterIDList());
        var pools = new ParkingPools();
        NS_Level.LevelObjectMgr.Pools = pools;
        try
        {
            var summon = new HitMonster();
            summon.SetObject(50, new Engine.GameObject("summon"), 200001, new NS_Actor.ActorData());
            pools.PushMonster(summon);
            Assert.True(a.SummonMonster(new System.Numerics.Vector3(3, 1, 4)));
            // the first row's monster stands at the target as the owner's summon; the second row's rate (200) never summons
            Assert.Equal(owner.GetID(), summon.Master);
            Assert.Equal((3f, 4f), (summon.GetPosition().X, summon.GetPosition().Z));
            Assert.Same(summon, LevelActorMgr.Instance.GetActor(summon.GetID()));
            // it keeps the summoning skill's talent switches
            Assert.Equal(new uint[] { 1 }, summon.SummonMean);
        }
        finally
        {
            NS_Level.LevelObjectMgr.Pools = new NS_Level.PreloadPools();
        }

        a.PropertyOrder = 0;
        Assert.Empty(a.GetSummonMonsterIDList());
        Assert.False(a.SummonMonster(System.Numerics.Vector3.Zero));
        a.PropertyOrder = 2;
        Assert.Equal(new uint[0], a.GetSummonMonsterIDList());
    }
}
