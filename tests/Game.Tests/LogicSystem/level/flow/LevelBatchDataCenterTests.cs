using System.Numerics;
using dataconfig;
using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using NS_DataCenter;
using NS_Level;
using Xunit;

namespace Game.Tests.LogicSystem.level.flow;

/// <summary>A monster record of a class that level data files do not hold.</summary>
public class StrangeMonster : LevelMonster
{
    public int extra;
}

public sealed class LevelBatchDataCenterTests : IDisposable
{
    readonly TableKit _kit = new();
    readonly Dictionary<string, byte[]> _files = new();
    readonly List<string> _reads = new();

    public LevelBatchDataCenterTests()
    {
        // warnings are written by development builds
        _kit.Engine.Manifest("{\"IsReleaseVer\":false}");
        LevelBatchDataCenter.FileLoader = (path, ext) =>
        {
            _reads.Add(path + "." + ext);
            return _files.GetValueOrDefault(path + "." + ext);
        };
        new LevelBatchDataCenter().Uninitialize();
        _kit.LoadRows(typeof(LevelConfig), "id=1001 levelDataName=lv", "id=1002 levelDataName=gone", "id=1003 levelDataName=../lv");
    }

    public void Dispose()
    {
        new LevelBatchDataCenter().Uninitialize();
        LevelBatchDataCenter.FileLoader = Zorv.BundleConfig.LoadConfigFile;
        LevelBatchDataCenter.RebuildBatches = null;
        _kit.Dispose();
    }

    void Put(string name, LevelDataInfo info) => _files["LocalConfig/SubLevelData/" + name + ".bytes"] = LevelDataStreamTests.Bytes(info);

    static LevelFlock Flock(params int[] roles)
    {
        var f = new LevelFlock();
        foreach (var r in roles) f.AddMonster(new LevelMonster { RoleID = r });
        return f;
    }

    static LevelDataInfo Waves(params LevelFlock[] flocks)
    {
        var info = new LevelDataInfo();
        info.SetFlock(flocks);
        return info;
    }

    [Fact]
    public void A_file_is_read_once_between_clears()
    {
        Put("lv", Waves(Flock(200101)));
        var first = LevelBatchDataCenter.GetLevelDataInfoByMapID(1001);
        Assert.NotNull(first);
        Assert.Same(first, LevelBatchDataCenter.CreateLevelObjectWithFile("lv"));
        var centre = new LevelBatchDataCenter();
        centre.Initialize(1001);
        Assert.Same(first, centre.GetDataInfo());
        Assert.Single(_reads);
        centre.Uninitialize();
        Assert.Null(centre.GetDataInfo());
        Assert.NotSame(first, LevelBatchDataCenter.CreateLevelObjectWithFile("lv"));
        Assert.Equal(2, _reads.Count);
    }

    [Fact]
    public void Missing_files_unknown_levels_and_unsafe_names_give_no_data()
    {
        var centre = new LevelBatchDataCenter();
        centre.Initialize(1002);
        Assert.Null(centre.GetDataInfo());
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.Contains("invalid level data info : gone"));
        Assert.Null(LevelBatchDataCenter.GetLevelDataInfoByMapID(4242));
        foreach (var name in new[] { "", " ", "..", "a/b", "a\\b", "/etc/lv", "x..y" })
            Assert.Null(LevelBatchDataCenter.CreateLevelObjectWithFile(name));
        centre.Initialize(1003);
        Assert.Null(centre.GetDataInfo());
        // the unsafe names never reach the loader; the missing file is asked for again, not kept as nothing
        Assert.Null(LevelBatchDataCenter.GetLevelDataInfoByMapID(1002));
        Assert.Equal(new[] { "LocalConfig/SubLevelData/gone.bytes", "LocalConfig/SubLevelData/gone.bytes" }, _reads);
    }

    public static TheoryData<string, Func<byte[]>, string> Refused => new()
    {
        { "wrong root", () => { var ms = new MemoryStream(); Utility.NrbfWriter.Write(ms, new LevelFlock()); return ms.ToArray(); }, "root" },
        { "unknown class", () => { var i = new LevelDataInfo(); i.SetSceneMonster(new LevelMonster[] { new StrangeMonster() }); return LevelDataStreamTests.Bytes(i); }, "LevelDataInfo.SceneMonsters[0]" },
        { "forged count", () => { var i = Waves(Flock(200101)); i.Flock![0]!.MonsterCount = 9; return LevelDataStreamTests.Bytes(i); }, "LevelDataInfo.Flock[0].MonsterCount" },
        { "negative count", () => { var i = new LevelDataInfo(); i.AddBirth(); i.birthCount = -1; return LevelDataStreamTests.Bytes(i); }, "LevelDataInfo.birthCount" },
        { "count without array", () => new LevelDataInfo { NpcCount = 1 } is var i ? LevelDataStreamTests.Bytes(i) : null!, "LevelDataInfo.NpcCount" },
        { "truncated", () => LevelDataStreamTests.Bytes(Waves(Flock(200101)))[..^12], "does not decode" },
        { "not a stream", () => "level"u8.ToArray(), "does not decode" },
        // a header, then a class record whose name's length prefix reads as -1
        { "forged name length", () => [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 5, 1, 0, 0, 0, 255, 255, 255, 255, 15], "does not decode" },
        { "oversize", () => new byte[LevelDataStream.MaxBytes + 1], "larger than" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_stream_logs_one_error_naming_the_file_and_member_and_is_not_kept(string what, Func<byte[]> bytes, string member)
    {
        _files["LocalConfig/SubLevelData/lv.bytes"] = bytes();
        var centre = new LevelBatchDataCenter();
        centre.Initialize(1001);
        Assert.Null(centre.GetDataInfo());
        var error = Assert.Single(_kit.Engine.Log.Errors, e => e.Contains("LocalConfig/SubLevelData/lv.bytes"));
        Assert.True(error.Contains(member), what + ": " + error);
        Put("lv", Waves(Flock(200101)));
        Assert.NotNull(LevelBatchDataCenter.CreateLevelObjectWithFile("lv"));
    }

    [Fact]
    public void Preload_counts_keep_the_most_of_each_monster_in_one_flock()
    {
        var centre = new LevelBatchDataCenter();
        centre.AddPreloadInfo(new Dictionary<int, int> { [200101] = 4 });
        var data = Waves(Flock(200101, 200101, 200101, 100, 300000), Flock(200101, 200101, 200101, 200101, 200101, 199999, 200102));
        // entries beyond a flock's count and flocks beyond the level's count are not read
        data.Flock![1]!.Monster = data.Flock[1]!.Monster!.Append(new LevelMonster { RoleID = 200103 }).ToArray();
        data.AddFlock(Flock(200104));
        data.LevelFlockCount = 2;
        centre.CalcMonsterListTobePreload(data);
        Assert.Equal(new Dictionary<int, int> { [200101] = 5, [200102] = 1 }, centre.DicDataFinally);
    }

    [Fact]
    public void A_monster_in_cooldown_has_no_drop_index_until_the_level_is_cleared()
    {
        var info = new LevelDataInfo();
        info.SetSceneMonster(new[] { new LevelMonster { RoleID = 200101 }, new LevelMonster { RoleID = 200102 }, new LevelMonster { RoleID = 200101 } });
        Put("lv", info);
        var centre = new LevelBatchDataCenter();
        centre.Initialize(1001);
        centre.SetCDMonsterInfo(200101, 30);
        Assert.False(centre.CanCreate(200101));
        var drops = new Dictionary<int, int>();
        centre.GetAllMonsterItemDropIdx(drops);
        Assert.Equal(new Dictionary<int, int> { [99_000_001] = 200102 }, drops);
        centre.Uninitialize();
        Assert.True(centre.CanCreate(200101));
        drops.Clear();
        centre.GetAllMonsterItemDropIdx(drops);
        Assert.Empty(drops);
    }

    [Fact]
    public void Replacing_the_data_rebuilds_the_batches_and_monsters_join_their_flock()
    {
        Put("other", Waves(Flock(200101)));
        var centre = new LevelBatchDataCenter();
        LevelBatchDataCenter? rebuilt = null;
        LevelBatchDataCenter.RebuildBatches = c => rebuilt = c;
        var data = centre.CreateLevelDataWithFile("other");
        Assert.Same(centre, rebuilt);
        Assert.True(centre.levelDataInfoInited);
        centre.AddMonster(0, 200105, new Vector3(1, 2, 3), Vector3.Zero, Vector3.One, 4);
        centre.AddMonster(1, 200106, Vector3.Zero, Vector3.Zero, Vector3.One, 4);
        Assert.Equal(2, data!.Flock![0]!.MonsterCount);
        Assert.Equal((200105, 3f, 4f), (data.Flock[0]!.Monster![1]!.RoleID, data.Flock[0]!.Monster![1]!.normalAttr.Position.z, data.Flock[0]!.Monster![1]!.patrolRadius));
        centre.Initialize(4242);
        Assert.False(centre.levelDataInfoInited);
        Assert.Null(centre.GetDataInfo());
    }

    [Fact]
    public void The_store_reads_the_level_files_for_its_preload_lists()
    {
        WorldTableHooks.Reset();
        Put("lv", Waves(Flock(200101, 200101, 200101), Flock(200101, 200102)));
        Assert.Equal(new Dictionary<int, int> { [200101] = 3, [200102] = 1 }, ResBinData.Instance.CalcMonsterListTobePreload(1001));
    }
}
