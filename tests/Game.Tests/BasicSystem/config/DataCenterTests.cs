using NS_DataCenter;
using Xunit;

namespace Game.Tests.BasicSystem.config;

public class DataCenterTests
{
    sealed class Loader : VLData { public int Released; public override void UnInitialize() { Released++; base.UnInitialize(); } }

    sealed class Hooks : IDataCenterHooks
    {
        public readonly Loader Res = new();
        public readonly List<(int? limit, int? budget)> Streaming = new();
        public readonly List<Action> Pending = new();
        public int Cleared, Resets;
        public object? CreateData(VLDataType type, IDataCenter parent) => type == VLDataType.RES_LOAD ? Res : null;
        public void ReleaseData(VLDataType type, object data) { }
        public void ClearLevel() => Cleared++;
        public void QualityChanged(int last, int current) { }
        public void ApplyTextureStreaming(int? textureLimit, int? budgetMB) => Streaming.Add((textureLimit, budgetMB));
        public void NextFrame(Action action) => Pending.Add(action);
        public void ResetSceneMaterials() => Resets++;
        public IEnumerable<Engine.Light> DirectionalLights() => Array.Empty<Engine.Light>();
    }

    static (DataCenter dc, Hooks hooks, IDisposable kit) Start()
    {
        var kit = new TableKit();
        var hooks = new Hooks();
        DataCenterHooks.Current = hooks;
        var dc = new DataCenter();
        dc.Initialize();
        return (dc, hooks, kit);
    }

    [Fact]
    public void DataObjectsAreRegisteredOnceUnderTheirTypes()
    {
        var (dc, hooks, kit) = Start();
        using var _ = kit;
        try
        {
            Assert.Same(ResBinData.Instance, dc.GetResBinData());
            Assert.Same(ResBinData.Instance, dc.GetDataType<IResBinData>());
            Assert.Same(hooks.Res, dc.GetDataType<Loader>());
            Assert.Same(dc, hooks.Res.m_Parent);
            // nothing is made for the anger data
            dc.CreateDataType(VLDataType.ANGER2SKILL_DATA);
            Assert.Null(dc.GetData(VLDataType.ANGER2SKILL_DATA));
            dc.UnInitialize();
            Assert.Equal(1, hooks.Res.Released);
            Assert.Equal(1, hooks.Cleared);
            Assert.Null(dc.GetResBinData());
            Assert.Null(dc.GetDataType<Loader>());
        }
        finally { DataCenterHooks.Current = new NoDataCenterHooks(); }
    }

    [Fact]
    public void UnInitializeRemovesEveryListener()
    {
        var (dc, hooks, kit) = Start();
        using var _ = kit;
        try
        {
            Messenger.Broadcast(DataCenter.MSG_CURRENT_MAP_TYPE, 4);
            Messenger.Broadcast(DataCenter.MSG_SCENE_LOAD_START, "s");
            Assert.Equal((4, 1), (dc.mapType, hooks.Resets));
            dc.UnInitialize();
            Messenger.Broadcast(DataCenter.MSG_CURRENT_MAP_TYPE, 9);
            Messenger.Broadcast(DataCenter.MSG_SCENE_LOAD_START, "s");
            Messenger.Broadcast(DataCenter.MSG_SCENE_LOAD_COMPLETE, "s");
            Messenger.Broadcast(DataCenter.MSG_QUALITY_SETTING_CHANGE, 1, 2);
            Assert.Equal((4, 1, 0), (dc.mapType, hooks.Resets, dc.GetLuaQualityLevel()));
        }
        finally { DataCenterHooks.Current = new NoDataCenterHooks(); }
    }

    [Theory]
    [InlineData(0, null, null)]
    [InlineData(1, 1, 180)]
    [InlineData(2, 1, 220)]
    [InlineData(3, 0, 260)]
    [InlineData(4, 0, 320)]
    [InlineData(5, 0, 320)]
    [InlineData(6, null, null)]
    public void AQualityChangeSetsTextureStreamingOnTheNextFrame(int level, int? limit, int? budget)
    {
        var (dc, hooks, kit) = Start();
        using var _ = kit;
        try
        {
            dc.QualitySettingChange(0, level);
            Assert.Equal(level, dc.GetLuaQualityLevel());
            Assert.Empty(hooks.Streaming);
            hooks.Pending.Single()();
            Assert.Equal((limit, budget), hooks.Streaming.Single());
            dc.UnInitialize();
        }
        finally { DataCenterHooks.Current = new NoDataCenterHooks(); }
    }

    [Fact]
    public void FlagsAboveTheLastAreIgnoredAndIdListsAreScanned()
    {
        var dc = new DataCenter();
        dc.SetBitMask(eGlobleData.eHeroSkillMove, true);
        dc.SetBitMask(eGlobleData.eMax, true);
        Assert.True(dc.IsBitMask(eGlobleData.eHeroSkillMove));
        Assert.False(dc.IsBitMask(eGlobleData.eMax));
        dc.SetBitMask(eGlobleData.eHeroSkillMove, false);
        Assert.False(dc.IsBitMask(eGlobleData.eHeroSkillMove));

        dc.AddFoemanList(-1);
        dc.AddTeamList(5);
        dc.AddEnemyListData(6);
        Assert.True(dc.IsFoemanForCSharp(ulong.MaxValue));
        Assert.True(dc.IsTeamForCSharp(5) && dc.IsInEnemyList(6) && !dc.IsTeamForCSharp(6));
        dc.ClearTeamList();
        Assert.False(dc.IsTeamForCSharp(5));
    }
}
