/*
 * Checks how camera settings are read: stored hundredths become distances, and rows are chosen by
 * map or by scene and model with a fall-back to a default id. Lookups run against rows loaded into
 * a TableKit, while the plain conversions are called directly. The current map comes from the
 * static PresentationHooks.LuaMap, which a test that replaces it must reset.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.presentation;

public class CameraTableTests
{
    sealed class FixedMap(uint id) : ILuaMapId
    {
        public uint GetCurMapID() => id;
    }

    /// <summary>
    /// The value is divided by 100 and cut toward zero, so 150 gives 1 and -150 gives -1, not -2.
    /// The stored 1 is the exception: division would give 0.
    /// </summary>
    public static TheoryData<long, int> PresetCases => new()
    {
        { 1, 1 },
        { 150, 1 },
        { 250, 2 },
        { 99, 0 },
        { 0, 0 },
        { -150, -1 },
        { 100, 1 },
    };

    [Theory]
    [MemberData(nameof(PresetCases))]
    public void APresetReadsInWholeHundredthsExceptThatOneIsOne(long stored, int value)
        => Assert.Equal(value, CameraRules.Preset(stored));

    [Fact]
    public void DistancesInHundredthsDropTheirFraction()
    {
        Assert.Equal(3, CameraRules.HundredthsWhole(399));
        // only presets read a stored 1 as 1
        Assert.Equal(0, CameraRules.HundredthsWhole(1));
        Assert.Equal(0.01f, CameraRules.Hundredths(1), 6);
    }

    public static TheoryData<uint, uint, uint> MapCases => new()
    {
        // a map with a main row but no locked-view row mixes its row with the default locked view
        { 5, 70, 40 },
        // a map without rows takes both from the default id
        { 9, 60, 40 },
        { 6, 60, 45 },
    };

    [Theory]
    [MemberData(nameof(MapCases))]
    public void EachCameraTableFallsBackToTheDefaultIdOnItsOwn(uint map, uint fov, uint fovLock)
    {
        using var kit = new TableKit();
        // The global qualifier is needed because inside Game.Tests the plain name dataconfig means
        // Game.Tests.dataconfig.
        kit.LoadRows(typeof(global::dataconfig.cameraConfig), "id=0 fov=60", "id=5 fov=70");
        kit.LoadRows(typeof(cameraConfigVietnam), "id=0 fovLock=40", "id=6 fovLock=45");
        var (main, locked) = CameraRules.RowsForMap(map, 0, ResBinData.Instance);
        Assert.Equal((fov, fovLock), (main.fov, locked.fovLock));
    }

    [Fact]
    public void TheMapComesFromTheScriptsAndIsZeroWithoutThem()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(global::dataconfig.cameraConfig), "id=0 fov=60", "id=5 fov=70", "id=8 fov=80");
        try
        {
            // the stand-in reports map 0: the row of map 0 itself, not the default id
            Assert.Equal(60u, CameraRules.RowsForCurrentMap(8, ResBinData.Instance).main.fov);
            PresentationHooks.LuaMap = new FixedMap(5);
            Assert.Equal(70u, CameraRules.RowsForCurrentMap(8, ResBinData.Instance).main.fov);
            // Map 7 has no row, so the default id 8 passed in answers with fov 80.
            PresentationHooks.LuaMap = new FixedMap(7);
            Assert.Equal(80u, CameraRules.RowsForCurrentMap(8, ResBinData.Instance).main.fov);
            // neither the map nor the default id has a row
            Assert.True(CameraRules.RowsForCurrentMap(3, ResBinData.Instance).locked.Invalid());
        }
        finally
        {
            // The hook is static, so it is put back even when an assertion fails; otherwise a
            // later test could see map 5 or 7.
            PresentationHooks.Reset();
        }
    }

    public static TheoryData<uint, uint, uint?> FeatureCases => new()
    {
        // two rows for the same scene and model: the first wins
        { 10, 100001, 1u },
        { 10, 100002, 3u },
        // the scene has no row for the model: the default id's row for it
        { 11, 100002, 5u },
        { 10, 100005, null },
    };

    [Theory]
    [MemberData(nameof(FeatureCases))]
    public void TheCloseUpRowIsTheFirstForTheSceneAndModelElseTheDefaults(uint scene, uint model, uint? fov)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(featurePersonCamera),
            "id=10 modelID=100001 fov=1", "id=10 modelID=100001 fov=2", "id=10 modelID=100002 fov=3",
            "id=11 modelID=100001 fov=4", "id=0 modelID=100002 fov=5");
        var row = CameraRules.FeatureRow(scene, model, 0, ResBinData.Instance);
        Assert.Equal(fov, row.Invalid() ? null : row.fov);
        // The store lookup itself has no fall-back: scene 11 lacks the model, and it is FeatureRow
        // that goes on to id 0.
        Assert.True(ResBinData.Instance.GeFeatureCameraBySceneID(11, 100002).Invalid());
    }

    [Theory]
    [InlineData(0u, 1u, 1)]
    [InlineData(500u, 0u, 0)]
    public void TheTweenSwitchIsOffWhenTheSpecialPresetHasADistance(uint distancePreSp, uint isNeedTs, int expected)
    {
        using var kit = new TableKit();
        // Row 1 has its switch on, so the 0 expected for distancePreSp=500 can only come from that
        // distance. Row 2 has no distance and must give its stored switch unchanged.
        kit.LoadRows(typeof(global::dataconfig.cameraConfig), $"id=1 isNeedTs=1 distancePreSp={distancePreSp}", $"id=2 isNeedTs={isNeedTs} distancePreSp=0");
        var store = ResBinData.Instance;
        Assert.Equal((uint)expected, CameraRules.IsNeedTs(store.GetGqCameraConfigBySceneID(1)));
        Assert.Equal(isNeedTs, CameraRules.IsNeedTs(store.GetGqCameraConfigBySceneID(2)));
    }

    [Theory]
    [InlineData(300u, 3f)]
    [InlineData(100u, 2f)]
    [InlineData(900u, 5f)]
    public void TheCloseUpDistanceIsHeldBetweenItsBounds(uint distance, float expected)
    {
        using var kit = new TableKit();
        // The bounds are stored in hundredths like the distance: with 200 and 500, a distance of
        // 100 is raised to 2 and 900 is lowered to 5.
        kit.LoadRows(typeof(featurePersonCamera), $"id=1 modelID=2 minDistance=200 distance={distance} maxDistance=500");
        Assert.Equal(expected, CameraRules.FeatureDistance(ResBinData.Instance.GeFeatureCameraBySceneID(1, 2)), 5);
    }
}
