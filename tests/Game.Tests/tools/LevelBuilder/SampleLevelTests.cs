using Fixtures;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using NS_Level;
using Tools.Levels;
using Xunit;

namespace Game.Tests.tools.LevelBuilder;

public sealed class SampleLevelTests : IDisposable
{
    readonly TableKit _kit = new();
    readonly string _out = Path.Combine(Path.GetTempPath(), "level-builder-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        new LevelBatchDataCenter().Uninitialize();
        LevelBatchDataCenter.FileLoader = Zorv.BundleConfig.LoadConfigFile;
        WorldTableHooks.Reset();
        _kit.Dispose();
        if (Directory.Exists(_out)) Directory.Delete(_out, true);
    }

    [Fact]
    public void The_sample_level_is_built_and_read_through_its_level_row()
    {
        var written = LevelFiles.Build(Path.Combine(RepoPaths.Root, "content", "levels"), _out);
        Assert.Contains(written, f => f.EndsWith("LocalConfig/SubLevelData/level_1001.bytes", StringComparison.Ordinal));
        _kit.Load("dataconfig_levelconfig", File.ReadAllText(Path.Combine(RepoPaths.Root, "content", "tables", "dataconfig_levelconfig.txt")));
        LevelBatchDataCenter.FileLoader = (path, ext) => File.ReadAllBytes(Path.Combine(_out, path + "." + ext));
        new LevelBatchDataCenter().Uninitialize();

        var data = LevelBatchDataCenter.GetLevelDataInfoByMapID(1001)!;
        Assert.Equal(("arena", 1, 2, 3, 1), (data.SceneName, data.birthCount, data.LevelFlockCount, data.Flock![0]!.MonsterCount, data.NpcCount));
        Assert.Equal((TriggerBirth.MONSTER_ELAPSE_SEC, 1, -1), (data.Flock[0]!.Trigger.Birth, data.Flock[0]!.Trigger.monsterIndex, data.Flock[1]!.Trigger.monsterIndex));
        Assert.Equal(new Dictionary<int, int> { [200002] = 3 }, ResBinData.Instance.CalcMonsterListTobePreload(1001));
        // the monsters the level data places are the ones its preload row names
        var preload = File.ReadAllText(Path.Combine(RepoPaths.Root, "content", "tables", "dataconfig_preloadmonster.txt"));
        Assert.Contains("1001\t[{200002,3,false}]", preload);
    }

    [Fact]
    public void A_count_left_out_is_the_length_of_its_list_and_one_given_is_kept()
    {
        var info = LevelFiles.Parse("""
            { "Flock": [ { "MonsterCount": 1, "Monster": [ { "RoleID": 200001 }, { "RoleID": 200002 } ] }, {} ],
              "SceneMonsters": [ { "RoleID": 200003, "patrolPoints": [ { "x": 1 } ] } ] }
            """);
        Assert.Equal((2, 1, 2, 1, 1), (info.LevelFlockCount, info.Flock![0]!.MonsterCount, info.Flock[0]!.Monster!.Length, info.SceneMonsterCount, info.SceneMonsters![0]!.patrolPointCount));
        // a flock without monsters keeps its one spare slot, unused
        Assert.Equal((0, 1), (info.Flock[1]!.MonsterCount, info.Flock[1]!.Monster!.Length));
        Assert.Equal(1f, LevelDataStream.Read(LevelFiles.Write(info)).SceneMonsters![0]!.patrolPoints![0].x);
    }
}
