using NS_DataCenter;

namespace dataconfig;

/// <summary>How the cameras read their rows: the units of the camera columns and the choice of rows by map and scene.</summary>
public static class CameraRules
{
    /// <summary>A value in hundredths.</summary>
    public static float Hundredths(long stored) => stored / 100f;

    /// <summary>A value in hundredths with the fraction dropped.</summary>
    public static int HundredthsWhole(long stored) => (int)(stored / 100);

    /// <summary>A preset angle or distance: in hundredths with the fraction dropped, except that a stored 1 reads as 1.</summary>
    public static int Preset(long stored) => stored == 1 ? 1 : (int)(stored / 100);

    /// <summary>The tween switch, off whenever the special preset view has a distance.</summary>
    public static uint IsNeedTs(cameraConfig row) => row.distancePreSp != 0 ? 0 : row.isNeedTs;

    /// <summary>
    /// The main camera's two rows for a map, each table looked up again by the default id when it has no row for the
    /// map; a row still missing is the invalid record.
    /// </summary>
    public static (cameraConfig main, cameraConfigVietnam locked) RowsForMap(uint mapId, uint defaultId, IResBinData store)
    {
        var main = store.GetGqCameraConfigBySceneID(mapId);
        if (main.Invalid()) main = store.GetGqCameraConfigBySceneID(defaultId);
        var locked = store.GetGqCameraConfigVietnamBySceneID(mapId);
        if (locked.Invalid()) locked = store.GetGqCameraConfigVietnamBySceneID(defaultId);
        return (main, locked);
    }

    /// <summary>The main camera's rows for the map the scripts report (0 while they are not running).</summary>
    public static (cameraConfig main, cameraConfigVietnam locked) RowsForCurrentMap(uint defaultId, IResBinData store)
        => RowsForMap(PresentationHooks.LuaMap.GetCurMapID(), defaultId, store);

    /// <summary>
    /// The close-up camera's row for a scene and the hero's model, else for the default id and the model; invalid
    /// when neither has one (the camera then keeps its settings).
    /// </summary>
    public static featurePersonCamera FeatureRow(uint sceneId, uint modelId, uint defaultId, IResBinData store)
    {
        var row = store.GeFeatureCameraBySceneID(sceneId, modelId);
        return row.Invalid() ? store.GeFeatureCameraBySceneID(defaultId, modelId) : row;
    }

    /// <summary>The close-up camera's target distance in world units, held between its smallest and largest.</summary>
    public static float FeatureDistance(featurePersonCamera row)
    {
        float min = Hundredths(row.minDistance), max = Hundredths(row.maxDistance), d = Hundredths(row.distance);
        return d < min ? min : d > max ? max : d;
    }
}
