using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using NS_Player;
using NS_SkillSys;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.player;

/// <summary>The player record: the attribute keys of a level, the first initialisation, skills grouped by kind.</summary>
public sealed class PlayerDataTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly FakeSkills _skills = new();

    /// <summary>Skill objects made by hand, each remembering the variant values it was made with.</summary>
    sealed class FakeSkills : ISkillData
    {
        public readonly List<uint> Made = new();
        public SkillInfo? CreateSkillInfo(uint id, IActor? owner, IActor? hitSkillCaster, List<int>? meanValue)
        {
            if (id == 404) return null;
            Made.Add(id);
            var s = new SkillInfo { m_oriSkillID = id };
            s.MeanValue = meanValue;
            return s;
        }
        public void RecoverSkillInfo(SkillInfo? info) { }
        public void RefreshHitSkillCaster(SkillInfo info, IActor? owner, IActor? hitSkillCaster) { }
    }

    // each column its own value, so that every key shows which column it took
    static readonly string[] s_columns =
    {
        "strength", "Endurance", "Quality", "Dexterity", "Shenfa", "Hp", "HpSpeed", "OutAttack", "OutDefence", "InterAttack",
        "InterDefence", "FireAttack", "FireDefence", "WaterAttack", "WaterDefence", "EarthAttack", "EarthDefence", "WoodAttack",
        "WoodDefence", "AllDefence", "IgnoreAllDef", "CritRate", "AntiCritRate", "CritHurt", "AntiCritHurt", "HitRate", "Dodge",
        "Block", "AntiBlock", "BlockHurtRate", "DefBlockHurtRate", "HolyAttack", "HolyDefence", "HurtToHp", "DefAddHP",
        "AttrEffectRate", "DefAttrEffectRate", "ErtigoRate", "DefErtigoRate", "FixedBodyRate", "DefFixedBodyRate", "SlowRate",
        "DefSlowRate", "SlientRate", "DefSlientRate", "AttrEffectTm", "DefAttrEffectTm", "ErtigoTm", "DefErtigoTm", "FixedBodyTm",
        "DefFixedBodyTm", "SlowTm", "DefSlowTm", "SilentTm", "DefSilentTm", "DefNegativeEffectRate", "DefNegativeEffectTm",
        "AllDefToFireDefRate", "AllDefToWaterDefRate", "AllDefToEarthDefRate", "AllDefToWoodDefRate",
    };

    static int V(string column) => 1000 + Array.IndexOf(s_columns, column);

    static string[] Row(int level, int weapon)
        => new[] { "level=" + level, "Weapon=" + weapon }.Concat(s_columns.Select(c => c + "=" + V(c))).ToArray();

    public PlayerDataTests()
    {
        AvatarKit.InstallTables(_kit.Engine.DataDir, SampleRows.Tables.Where(t => t.Name is "dataconfig_heroproperty"));
        AvatarKit.Load(new SampleTable("dataconfig_rolebaseattr", "test rows", Row(1, 1), Row(3, 2), Row(0, 2)));
        SkillGroupData.SkillMaker = _skills;
    }

    public void Dispose()
    {
        SkillGroupData.SkillMaker = null;
        RunMode.Instance.SingleMode = false;
        AvatarKit.ReleaseTables();
        _kit.Dispose();
    }

    [Fact]
    public void A_level_writes_its_columns_to_their_keys_once_and_level_0_every_time()
    {
        var d = new PlayerData();
        d.UpdateRoleBaseDataByLevel(3, 2);
        var expected = new Dictionary<uint, int>
        {
            [1] = V("strength"), [2] = V("Endurance"), [3] = V("Quality"), [4] = V("Dexterity"), [5] = V("Shenfa"), [8] = V("HpSpeed"),
            [10] = V("OutAttack"), [11] = V("OutDefence"), [12] = V("InterAttack"), [13] = V("InterDefence"),
            [14] = V("FireAttack"), [15] = V("FireDefence"), [16] = V("WaterAttack"), [17] = V("WaterDefence"),
            [18] = V("EarthAttack"), [19] = V("EarthDefence"), [20] = V("WoodAttack"), [21] = V("WoodDefence"),
            [22] = V("CritHurt"), [23] = V("CritHurt"), [24] = V("CritRate"),
        };
        Assert.Equal(expected.OrderBy(p => p.Key), d.m_ActorAttr.m_dictIntAttribute.OrderBy(p => p.Key));
        var cfg = d.GetActorConfigAttr();
        // a few of the 62 configuration ids, the two hit-point ones and the ends of the runs among them
        foreach (var (key, column) in new (uint, string)[]
                 {
                     (250, "strength"), (255, "Hp"), (256, "Hp"), (270, "AllDefence"), (273, "AntiCritRate"), (274, "CritHurt"),
                     (278, "HurtToHp"), (390, "AllDefToFireDefRate"), (393, "AllDefToWoodDefRate"), (419, "AttrEffectRate"),
                     (440, "DefNegativeEffectTm"), (441, "DefAddHP"), (523, "Block"), (536, "DefBlockHurtRate"), (549, "HolyDefence"),
                 })
            Assert.True(V(column) == cfg.GetIntValue(key), $"config key {key}: {cfg.GetIntValue(key)}, not {column}");
        Assert.Equal(62, cfg.m_ActorAttr.m_dictIntAttribute.Count);

        d.m_ActorAttr.ResetData();
        d.UpdateRoleBaseDataByLevel(3, 2);
        Assert.Empty(d.m_ActorAttr.m_dictIntAttribute);
        d.UpdateRoleBaseDataByLevel(0, 2);
        d.m_ActorAttr.ResetData();
        d.UpdateRoleBaseDataByLevel(0, 2);
        Assert.Equal(21, d.m_ActorAttr.m_dictIntAttribute.Count);
        // a missing row changes nothing
        d.m_ActorAttr.ResetData();
        d.UpdateRoleBaseDataByLevel(9, 9);
        Assert.Empty(d.m_ActorAttr.m_dictIntAttribute);
    }

    [Fact]
    public void The_first_initialisation_writes_speeds_camp_and_level_data_and_only_single_player_mode_repeats_the_level()
    {
        int heard = 0;
        Callback onChange = () => heard++;
        Messenger.AddListener(PlayerData.MSG_HERO_SKILL_CONFIGDATA_CHANGE, onChange);
        try
        {
            var d = PlayerData.Get();
            d.Initialize(5, 100001, true);
            Assert.Equal(100001, d.GetIntValue(25));
            Assert.Equal(52000, d.GetIntValue(41));
            Assert.Equal(52000, d.GetIntValue(50));
            Assert.Equal(1, d.GetIntValue(40));
            Assert.Equal(1, d.GetIntValue(26));
            Assert.Equal(1, d.GetIntValue(27));
            Assert.Equal(1, d.GetIntValue(29));
            Assert.Equal((ulong)V("Hp"), d.m_ActorAttr.GetUlongValue(6));
            Assert.Equal((ulong)V("Hp"), d.m_ActorAttr.GetUlongValue(37));
            Assert.False(d.IsFirstInited());
            Assert.Equal(1, heard);

            // a second initialisation keeps the level data where it was
            d.SetIntValue(26, 7);
            d.Initialize(5, 100001, true);
            Assert.Equal(7, d.GetIntValue(26));
            RunMode.Instance.SingleMode = true;
            d.Initialize(5, 100001, true);
            Assert.Equal(1, d.GetIntValue(26));
            Assert.Equal(1, heard);

            d.FactionName = "青云";
            Assert.Equal("青云", d.GetStringValue(55));
            PlayerData.Recovery(d);
            Assert.True(d.IsFirstInited());
            Assert.Same(d, PlayerData.Get());
        }
        finally
        {
            Messenger.RemoveListener(PlayerData.MSG_HERO_SKILL_CONFIGDATA_CHANGE, onChange);
        }
    }

    static ConfigSkillInfo Cfg(int type, int button, uint id, int level = 1, params uint[] means)
        => new() { nSkillType = type, nBtnIndex = button, uSkillID = id, nLevel = level, meanValue = means.ToList() };

    [Fact]
    public void Skills_join_their_kind_s_group_by_button_and_every_id_joins_the_list()
    {
        var d = new PlayerData();
        int anger = 0;
        Callback onAnger = () => anger++;
        Messenger.AddListener(SkillGroupData.MSG_REFRESH_ANGER_SKILL_DATA, onAnger);
        try
        {
            d.AddSkillConfigInfo(Cfg(1, 0, 101));
            d.AddSkillConfigInfo(Cfg(1, 0, 102));
            d.AddSkillConfigInfo(Cfg(2, 3, 201, level: 4));
            d.AddSkillConfigInfo(Cfg(3, 1, 301));
            d.AddSkillConfigInfo(Cfg(4, 0, 401));
            d.AddSkillConfigInfo(Cfg(5, 0, 501));
            d.AddSkillConfigInfo(Cfg(6, 0, 601));
            d.AddSkillConfigInfo(Cfg(2, 4, 404));
        }
        finally
        {
            Messenger.RemoveListener(SkillGroupData.MSG_REFRESH_ANGER_SKILL_DATA, onAnger);
        }
        string Ids(Dictionary<int, stSkillGroup> g) => string.Join(" ", g.OrderBy(p => p.Key).Select(p => p.Key + ":" + string.Join(",", p.Value.skillGroup.Select(s => s.m_oriSkillID))));
        Assert.Equal("0:101,102", Ids(d.m_DictNormalSkillGroup));
        Assert.Equal("3:201 4:", Ids(d.m_DictActiveSkillGroup));
        Assert.Equal("1:301", Ids(d.m_DictPassiveSkillGroup));
        Assert.Equal("0:401", Ids(d.m_DictDodgeSkillGroup));
        Assert.Equal("0:501", Ids(d.m_DictAngerSkillGroup));
        Assert.Equal(1, anger);
        Assert.Equal(new uint[] { 101, 102, 201, 301, 401, 501, 601, 404 }, d.m_skillList);
        Assert.Equal(4u, d.m_DictActiveSkillGroup[3].skillGroup[0].GetSrvData()!.SkillLevel);

        d.UnInitialize();
        Assert.Equal("0:101,102", Ids(d.m_DictNormalSkillGroup));
        Assert.Empty(d.m_DictActiveSkillGroup);
        Assert.Empty(d.m_DictAngerSkillGroup);
    }

    [Fact]
    public void A_cached_skill_object_is_reused_for_equal_variants_and_replaced_for_others_each_with_a_fresh_server_record()
    {
        var d = new PlayerData();
        var a = d.CreateSkillInfo(7, 1, new List<uint> { 1, 2 })!;
        var first = a.GetSrvData();
        var b = d.CreateSkillInfo(7, 2, new List<uint> { 1, 2 })!;
        Assert.Same(a, b);
        Assert.NotSame(first, b.GetSrvData());
        Assert.Equal(2u, b.GetSrvData()!.SkillLevel);
        var c = d.CreateSkillInfo(7, 2, new List<uint> { 1, 3 })!;
        Assert.NotSame(a, c);
        Assert.Same(c, d.m_SkillPool[7]);
        Assert.Equal(new uint[] { 7, 7 }, _skills.Made);
        Assert.Null(d.CreateSkillInfo(404, 1, null));

        _kit.Lua.State.DoString("""
            local d = NS_Player.PlayerData.Get()
            d:InitializeToLua(3, 100001)
            local cfg = NS_Player.ConfigSkillInfo()
            cfg.nSkillType = 2
            cfg.nBtnIndex = 1
            cfg.uSkillID = 8
            d:AddSkillConfigInfo(cfg)
            level, skills = d:GetIntValue(26), d.m_skillList.Count
            """);
        Assert.Equal(1.0, Convert.ToDouble(_kit.Lua.State["level"]));
        Assert.Equal(1.0, Convert.ToDouble(_kit.Lua.State["skills"]));

        d.SetPrioSkillInfo(new PrioSkillInfo { uSkillId = 7, nPriority = 1 });
        d.SetPrioSkillInfo(new PrioSkillInfo { uSkillId = 7, nPriority = 2 });
        Assert.Single(d.GetPrioSkillInfo());
    }
}
