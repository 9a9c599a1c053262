using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor;

public sealed class ActorDataTests : IDisposable
{
    readonly ActorKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // key, hero record, earlier value, value -> the mirror read back, the notice to the scripts (null: none)
    public static TheoryData<uint, bool, int, int, long, string?> Mirrors => new()
    {
        { 26, true, 5, 6, 6, "MSG_HERO_ATTR_CHANGE_LEVEL 26 5 6" },
        { 26, true, 6, 6, 6, null },
        { 26, false, 5, 6, 6, null },
        { 52, true, 0, 2, 2, "MSG_HERO_ATTR_CHANGE_LEVEL 52 0 2" },
        { 52, false, 0, 2, 2, null },
        // the hit and magic points read the 32-bit value unsigned
        { 37, true, 0, -5, 4294967291, null },
        { 38, false, 0, 300, 300, null },
        { 38, false, 0, -1, 4294967295, null },
        { 108, false, 0, 9, 9, null },
    };

    static long Mirror(ActorData d, uint key) => key switch
    {
        26 => d.Level,
        52 => d.PKMode,
        37 => d.Hp,
        38 => d.MP,
        108 => d.HurtAbsorb,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void SetIntValue_updates_its_mirror_and_tells_the_scripts_of_the_heros_changes(uint key, bool hero, int before, int value, long mirror, string? notice)
    {
        var d = new ActorData();
        d.Initialize(0, 100000, hero);
        d.SetIntValue(key, before);
        _kit.ClearNotices();
        d.SetIntValue(key, value);
        Assert.Equal(mirror, Mirror(d, key));
        Assert.Equal(value, d.GetIntValue(key));
        Assert.Equal(notice == null ? Array.Empty<string>() : new[] { notice }, _kit.Notices);
    }

    [Fact]
    public void The_camp_change_is_told_for_the_record_whose_id_is_the_heros()
    {
        var hero = _kit.Actor("Player", 77);
        LevelActorMgr.Instance.AddActor(hero, 77);
        var other = new ActorData();
        other.Initialize(78, 100000, true);
        _kit.ClearNotices();
        hero.Data.GroupCampID = 3;
        other.GroupCampID = 4;
        hero.Data.GroupCampID = 3;
        Assert.Equal(new[] { "MSG_HERO_ATTR_CHANGE_CAMPID 40 0 3" }, _kit.Notices);
        Assert.Equal(4u, other.GroupCampID);
    }

    [Fact]
    public void Ids_come_from_the_generator_and_a_given_id_is_reserved()
    {
        var a = new ActorData();
        a.SetID(0);
        Assert.Equal(1ul, a.GetID());
        a.SetID(40);
        Assert.Equal(40ul, a.GetID());
        a.SetID(0);
        Assert.Equal(41ul, a.GetID());
        GUIDGeneral.CheckIDStart(5);
        Assert.Equal(42ul, GUIDGeneral.New());
        // the largest id does not wrap the counter round to 0
        GUIDGeneral.CheckIDStart(ulong.MaxValue);
        Assert.NotEqual(0ul, GUIDGeneral.New());
    }

    [Fact]
    public void The_stores_are_apart_and_the_properties_keep_their_rules()
    {
        var d = new ActorData();
        d.SetIntValue(37, 10);
        Assert.Equal(0ul, d.GetUlongValue(37));
        d.SetUlongValue(37, 12);
        Assert.Equal(12, d.Hp);
        Assert.Equal(10, d.GetIntValue(37));
        Assert.Equal(12ul, d.GetAttributeValue(37));
        Assert.Null(d.GetAttributeValue(999));
        Assert.Equal("", d.GetStringValue(5));

        d.walkSpeed = 1.5f;
        Assert.Equal(15000, d.GetIntValue(50));
        Assert.Equal(1.5f, d.walkSpeed);
        d.weaponID = 0;
        Assert.Equal(100001010u, d.weaponID);
        Assert.Equal(4, d.weaponType);
        d.SetIntValue(29, 2);
        d.weaponType = 9;
        Assert.Equal(2, d.weaponType);
        d.SetIntValue(25, 100000);
        Assert.True(d.IsMale);
        d.SetEquipTypeID(0, 5);
        Assert.Equal((100001010u, 5u), (d.m_weaponID, d.m_clothID));
        Assert.Throws<KeyNotFoundException>(() => d.GetOutWardColorByType(1));
    }

    [Fact]
    public void UnInitialize_clears_the_id_equipment_outward_ids_and_attributes_and_keeps_the_colours_mirrors_and_settings()
    {
        var d = new ActorData();
        d.Initialize(9, 100000, true);
        d.SetIntValue(26, 30);
        d.SetUlongValue(37, 500);
        d.SetOutWardIdDict(1, 11);
        d.SetOutWardDyeIdDict(1, 12);
        d.SetLevelZhuanWeaponData(3, 13);
        d.SetOutWardColorDict(1, 1, 0, 0, 1);
        d.SetIntValue2AttrConfig(3, 4);
        d.SetEquipTypeID(7, 6);
        d.wingID = 8;
        d.UseSkill = 5;
        d.m_riderID = 2;
        d.flyingSwordID = 3;
        d.UnInitialize();
        Assert.Equal((0ul, false), (d.GetID(), d.IsHero));
        Assert.Equal((0u, 0u, 0u), (d.GetOutWardIdByType(1), d.GetOutWardDyeIdByType(1), d.GetWeaponDataByLevelZhuan(3)));
        Assert.Equal((0, 0ul), (d.GetIntValue(26), d.GetUlongValue(37)));
        Assert.Equal((100001010u, 0u, 0u, 0u), (d.m_weaponID, d.m_clothID, d.m_riderID, d.flyingSwordID));
        // what the record keeps for its next actor
        Assert.True(d.IsContainOutWardColor(1));
        Assert.Equal(4, d.GetActorConfigAttr().GetIntValue(3));
        Assert.Equal((30u, 500L), (d.Level, d.Hp));
        Assert.Equal((8u, 5u), (d.wingID, d.UseSkill));
    }

    [Fact]
    public void Clearing_the_follow_target_queues_the_clear_event()
    {
        var d = new ActorData();
        var follow = NS_AI.FollowFightTreeData.Instance();
        int cleared = 0;
        Callback onClear = () => cleared++;
        Messenger.AddListener(ActorData.MSG_CLEAR_FOLLOW_ENEMY, onClear);
        d.SetFollowFightTargetID(5);
        Assert.True(follow.IsInit);
        d.SetFollowFightTargetID(0);
        Assert.False(follow.IsInit);
        Assert.Equal(0, cleared);
        // the kernel flushes the queue once a frame
        Messenger.Update();
        Assert.Equal(1, cleared);
        Assert.Equal(0L, d.FollowFightTargetID);
        Messenger.RemoveListener(ActorData.MSG_CLEAR_FOLLOW_ENEMY, onClear);
    }
}
