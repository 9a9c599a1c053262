using Game.Tests.BasicSystem.config;
using Game.Tests.dataconfig;
using dataconfig;
using NS_Level;
using Xunit;

namespace Game.Tests.LogicSystem.level.flow;

public sealed class LevelDataScriptTests : IDisposable
{
    readonly TableKit _kit = new();

    public LevelDataScriptTests()
    {
        var info = new LevelDataInfo { LevelID = 1001, SceneName = "first" };
        var flock = new LevelFlock();
        flock.AddMonster(new LevelMonster { RoleID = 200001 });
        flock.AddMonster(new LevelMonster { RoleID = 200001 });
        info.AddFlock(flock);
        info.SetSceneMonster(new[] { new LevelMonster { RoleID = 200002 } });
        var bytes = LevelDataStreamTests.Bytes(info);
        LevelBatchDataCenter.FileLoader = (path, ext) => path == "LocalConfig/SubLevelData/lv" ? bytes : null;
        new LevelBatchDataCenter().Uninitialize();
        _kit.LoadRows(typeof(LevelConfig), "id=1001 levelDataName=lv");
    }

    public void Dispose()
    {
        new LevelBatchDataCenter().Uninitialize();
        LevelBatchDataCenter.FileLoader = Zorv.BundleConfig.LoadConfigFile;
        _kit.Dispose();
    }

    static long N(object? v) => Convert.ToInt64(v);

    [Fact]
    public void The_scripts_read_and_edit_level_data_through_the_centre()
    {
        using var lua = new NLua.Lua();
        LuaBinder.Bind(lua);
        lua.DoString("""
            local C = NS_Level.LevelBatchDataCenter
            local data = C.GetLevelDataInfoByMapID(1001)
            scene = data.SceneName
            flocks = data.LevelFlockCount
            first = data:GetFlock(0).Monster[0].RoleID
            outside = data:GetFlock(1)
            local centre = C()
            centre:Initialize(1001)
            centre:PreloadInit()
            wolves = centre.DicDataFinally:get_Item(200001)
            centre:SetCDMonsterInfo(200002, 30)
            can = centre:CanCreate(200002)
            drop = centre:GeneralItemDropIdx(2)
            local sw = data:AddSceneSwitch()
            sw.switchID = 9
            found = data:GetSceneSwitch(9).switchID
            local m = NS_Level.LevelMonster()
            m:AddPatrolPoint(1, 2, 3)
            patrol = m:Clone().patrolPointCount
            picked = data:GetMosnter(NS_Level.FlockIndex(0, 1, -1)).RoleID
            """);
        Assert.Equal("first", lua["scene"]);
        Assert.Equal(1L, N(lua["flocks"]));
        Assert.Equal(200001L, N(lua["first"]));
        Assert.Null(lua["outside"]);
        Assert.Equal(2L, N(lua["wolves"]));
        Assert.Equal(false, lua["can"]);
        Assert.Equal(99000002L, N(lua["drop"]));
        Assert.Equal(9L, N(lua["found"]));
        Assert.Equal(1L, N(lua["patrol"]));
        Assert.Equal(200001L, N(lua["picked"]));
        // the loader seam and the batch callback stay out of the scripts' reach
        Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => lua.DoString("return NS_Level.LevelBatchDataCenter.RebuildBatches"));
    }
}
