using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using NS_Player;
using NS_SkillSys;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.player;

/// <summary>The mount record: its row and starting keys, and its skill groups' own rules.</summary>
public sealed class RiderDataTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly Maker _skills = new();

    sealed class Maker : ISkillData
    {
        public int Made;
        public SkillInfo? CreateSkillInfo(uint id, IActor? owner, IActor? hitSkillCaster, List<int>? meanValue)
        {
            Made++;
            return new SkillInfo { m_oriSkillID = id };
        }
        public void RecoverSkillInfo(SkillInfo? info) { }
        public void RefreshHitSkillCaster(SkillInfo info, IActor? owner, IActor? hitSkillCaster) { }
    }

    public RiderDataTests()
    {
        AvatarKit.InstallTables(_kit.Engine.DataDir, Array.Empty<SampleTable>());
        AvatarKit.Load(new SampleTable("dataconfig_rideres", "a test mount",
            new[] { "ResID=510017", "RideBinder=saddle", "IsSpin=0", "DoubleMount=1", "actorRunAction=11", "actorGoStopAction=12", "actorIdleAction=13", "runSound=hoof" }));
        SkillGroupData.SkillMaker = _skills;
        _kit.Engine.Manifest("{\"IsReleaseVer\":false}");
    }

    public void Dispose()
    {
        SkillGroupData.SkillMaker = null;
        AvatarKit.ReleaseTables();
        _kit.Dispose();
    }

    [Fact]
    public void A_mount_starts_at_level_1_without_points_and_reads_its_row()
    {
        var d = RiderData.Get();
        d.Initialize(0, 510017, false);
        Assert.Equal(1, d.GetIntValue(26));
        Assert.Equal(1, d.GetIntValue(27));
        Assert.Equal(1, d.GetIntValue(29));
        Assert.Equal(0, d.GetIntValue(7));
        Assert.Equal(0ul, d.m_ActorAttr.GetUlongValue(6));
        Assert.True(d.m_ActorAttr.m_dictULAttribute.ContainsKey(37));
        Assert.Equal("saddle", d.GetRideBinderName());
        Assert.False(d.GetRideIsSpin());
        Assert.True(d.IsDoubleRide());
        Assert.Equal("hoof", d.GetRunSound());
        Assert.Equal(new uint[] { 11, 12, 13 }, d.GetActorInHorseSkillGroup());

        var none = new RiderData();
        none.Initialize(0, 42, false);
        Assert.True(_kit.Engine.Log.Contains("CreateRide config is null, roleIndo:42"));
        Assert.False(none.m_ActorAttr.m_dictIntAttribute.ContainsKey(26));
        Assert.Equal(new uint[3], none.GetActorInHorseSkillGroup());
    }

    [Fact]
    public void An_active_button_takes_one_skill_and_skills_are_cached_by_id()
    {
        var d = new RiderData();
        ConfigSkillInfo Cfg(int type, int button, uint id) => new() { nSkillType = type, nBtnIndex = button, uSkillID = id };
        d.AddSkillConfigInfo(Cfg(2, 1, 31));
        d.AddSkillConfigInfo(Cfg(2, 1, 32));
        d.AddSkillConfigInfo(Cfg(1, 0, 31));
        d.AddSkillConfigInfo(Cfg(1, 0, 33));
        Assert.Single(d.m_DictActiveSkillGroup[1].skillGroup);
        Assert.Same(d.m_DictActiveSkillGroup[1].skillGroup[0], d.m_DictNormalSkillGroup[0].skillGroup[0]);
        Assert.Null(d.m_DictNormalSkillGroup[0].skillGroup[0].GetSrvData());
        Assert.Equal(2, _skills.Made);
        Assert.Equal(new uint[] { 31, 32, 31, 33 }, d.m_skillList);

        RiderData.Recovery(d);
        Assert.Empty(d.m_DictActiveSkillGroup);
        Assert.Equal(2, d.m_DictNormalSkillGroup[0].skillGroup.Count);
        Assert.False(d.IsFirstInited());
    }
}
