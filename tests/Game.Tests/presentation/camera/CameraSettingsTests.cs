/*
 * Checks how camera settings are read from table rows and how scene areas then steer the camera.
 * The settings tests load rows through TableKit, name the map either by a fixed hook or by real
 * scripts, run InitCameraConfig and compare the converted values. The area tests build objects
 * under the areas root, call Init once and then feed positions to CalcByPos while the kit's clock
 * advances. The map hook, the scene id and the script client are shared by the whole process, so
 * each test that changes one puts it back in a finally block.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.dataconfig;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.presentation.camera;

public sealed class CameraSettingsTests
{
    /// <summary>
    /// Stands in for the scripts' answer, so a test can name the current map without starting a
    /// script client.
    /// </summary>
    sealed class FixedMap(uint id) : ILuaMapId
    {
        public uint GetCurMapID() => id;
    }

    [Fact]
    public void The_record_takes_presets_by_the_preset_rule_plain_hundredths_elsewhere_and_the_default_row_for_an_unknown_map()
    {
        using var tables = new TableKit();
        // Row 1 serves as the default and row 7 as a map of its own. The odd values exercise the
        // conversions: 1 among the presets, 150 that does not divide evenly, and a negative angle.
        tables.LoadRows(typeof(global::dataconfig.cameraConfig),
            "id=1 fov=40 pitchAnglePre1=1 pitchAnglePre2=2000 pitchAnglePre3=150 pitchAnglePreSp=-4550 minDistance=1 maxDistance=1850 " +
            "distancePreSp=300 isNeedTs=2 countDown=150 zoomSpeed=5",
            "id=7 fov=55 isNeedTs=2");
        // This table only has row 1, so the lock values come from it for map 42 and for map 7
        // alike.
        tables.LoadRows(typeof(cameraConfigVietnam), "id=1 pitchAngleLock=3550 distanceLock=1 fovLock=30");
        try
        {
            var cfg = new CameraSceneCfg();
            PresentationHooks.LuaMap = new FixedMap(42);
            cfg.InitCameraConfig(ResBinData.Instance);
            var c = cfg.config!;
            // A preset of 1 stays 1, while the others are divided by 100 and cut toward zero: 2000
            // gives 20, 150 gives 1 and -4550 gives -45.
            Assert.Equal(new[] { 1, 20, 1, -45 }, c.pitchAngleArray);
            Assert.Equal((0u, 18u), (c.minDistance, c.maxDistance)); // no exception for 1 outside the presets
            Assert.Equal(0u, c.isNeedTs); // a special preset distance clears it
            // The id is the map asked for, 42, although the values come from row 1. The lock
            // distance of 1 stays 1, so it follows the preset rule, and 3550 becomes 35.
            Assert.Equal((42u, 40u, 30u, 35, 1u), (c.id, c.fov, c.fovLock, c.pitchAngleLock, c.distanceLock));
            Assert.Equal(1.5f, c.countDown, 5);
            Assert.Equal(0.05f, c.zoomSpeed, 5);
            Assert.True(c.needChange); // no scripts: the yaw may change

            // Row 7 has no special preset distance, so its isNeedTs of 2 survives, which also
            // shows that the cleared value of the first load does not linger.
            PresentationHooks.LuaMap = new FixedMap(7);
            cfg.InitCameraConfig(ResBinData.Instance);
            Assert.Same(c, cfg.config); // refilled, not replaced
            Assert.Equal((7u, 55u, 2u, 30u), (c.id, c.fov, c.isNeedTs, c.fovLock));
        }
        finally
        {
            PresentationHooks.Reset();
        }
    }

    [Theory]
    // which of the two map functions the scripts define → the map id and whether the yaw may change
    [InlineData(true, true, 7u, false)]
    [InlineData(false, true, 0u, true)] // no map function: map 0 and the yaw free, whatever the yaw rule says
    [InlineData(true, false, 7u, true)]
    public void The_scripts_name_the_map_and_its_yaw_rule_and_without_the_map_function_the_yaw_stays_free(bool mapFunction, bool yawRule, uint id, bool needChange)
    {
        using var kit = new CameraKit();
        using var tables = new TableKit();
        tables.LoadRows(typeof(global::dataconfig.cameraConfig), "id=1 fov=40", "id=7 fov=55");
        tables.LoadRows(typeof(cameraConfigVietnam), "id=1 fovLock=30");
        // The map id is returned as the text "7", so the case also covers turning a script string
        // into a number. Leaving a table out altogether stands for scripts that do not define it.
        string script = "function Main() end\n"
            + (mapFunction ? "map_controller = { GetCurMapID = function() return \"7\" end }\n" : "")
            + (yawRule ? "map_image_controller = { CanChangeYawAngleWhenResetCamera = function() return false end }\n" : "");
        MemoryLuaClient.Start(("Main", script));
        try
        {
            var cfg = new CameraSceneCfg();
            cfg.InitCameraConfig(ResBinData.Instance);
            // The yaw is held only when both functions exist and the rule answers false. In the
            // case without a map function the id stays 0 even though the default row supplies the
            // settings.
            Assert.Equal((id, needChange), (cfg.config!.id, cfg.config.needChange));
        }
        finally
        {
            LuaClient.Instance?.Destroy();
        }
    }

    [Theory]
    // the scene being shown, whatever map the scripts report → the close-up's fov and distances
    [InlineData(7u, 12f, 2f, 5f, 3f)]
    [InlineData(9u, 30f, 1f, 2f, 1.5f)] // no row of its own: the default scene's
    public void The_close_up_takes_the_row_of_the_scene_being_shown_else_the_default_one(uint scene, float fov, float min, float max, float steer)
    {
        using var tables = new TableKit();
        // Lengths are stored in hundredths: for scene 7, 200, 500 and 300 become 2, 5 and 3. The
        // fov is taken as it stands. Scene 9 has no row and falls to the one with id 1.
        tables.LoadRows(typeof(featurePersonCamera),
            "id=7 modelID=0 offsetValue=150 minDistance=200 distance=300 maxDistance=500 fov=12",
            "id=1 modelID=0 offsetValue=100 minDistance=100 distance=150 maxDistance=200 fov=30");
        var scenes = SceneMgr.Instance;
        uint kept = scenes.mSceneId;
        try
        {
            scenes.mSceneId = scene;
            // The scripts report map 1 while scene 7 is shown. Were the row chosen by map, the
            // first case would get fov 30 instead of 12.
            PresentationHooks.LuaMap = new FixedMap(1);
            var close = new FeaturePersonCamera(null);
            close.InitConfigToCamera(ResBinData.Instance);
            Assert.Equal((fov, min, max, steer), (close.cameraFov, close.minDistance, close.maxDistance, close.GetTargetDistance()));
            Assert.True(close.isStartFovChange);
        }
        finally
        {
            scenes.mSceneId = kept;
            PresentationHooks.Reset();
        }
    }

    /// <summary>
    /// Builds one area under the root: its position and scale set the ground it covers, while
    /// offset and fov are what the camera takes on inside it.
    /// </summary>
    static CameraSceneInfo Area(GameObject root, string name, Vector3 center, Vector3 scale, Vector3 offset, float fov, bool main = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.position = center;
        go.transform.localScale = scale;
        var info = go.AddComponent<CameraSceneInfo>();
        info.mCameraPos = offset;
        info.fiewOfCamera = fov;
        info.MainCamera = main;
        return info;
    }

    [Fact]
    public void An_area_holds_its_edges_the_first_found_wins_and_the_offset_blends_over_one_and_a_half_seconds()
    {
        using var kit = new CameraKit(frameDelta: 0.25f);
        var root = new GameObject(CameraSceneCfg.m_strSceCmrRoot);
        // The areas are numbered in the order they are added here, main 0, a 1 and b 2, and the
        // index checks below rely on it.
        Area(root, "main", Vector3.Zero, Vector3.One, new Vector3(1, 1, 1), 30f, main: true);
        // scale x along forward (z), z along right (x): x in -1..1, z in -2..2
        var a = Area(root, "a", Vector3.Zero, new Vector3(4, 1, 2), new Vector3(4, 4, 4), 40f);
        // Centred at x 1, it covers x from 0 to 2 and so overlaps a between 0 and 1.
        Area(root, "b", new Vector3(1, 0, 0), new Vector3(4, 1, 2), new Vector3(8, 8, 8), 50f);
        var cases = new (Vector3 pos, bool inside)[]
        {
            (new Vector3(0, 0, 0), true),
            (new Vector3(1, 0, 0), true),   // on the right edge: a dot product of 0 counts as inside
            (new Vector3(0, 0, -2), true),  // on the back edge
            (new Vector3(1.01f, 0, 0), false),
            (new Vector3(0, 5, 1.9f), true), // the height does not matter for a flat area
            (new Vector3(0, 0, 2.1f), false),
        };
        foreach (var (pos, inside) in cases) Assert.True(a.IsInArea(pos) == inside, $"{pos}");

        var cam = CameraKit.CameraObject().GetComponent<Camera>()!;
        var owner = new InertiaCamera(cam) { CameraHight = Vector3.Zero };
        var cfg = new CameraSceneCfg(owner);
        Assert.True(cfg.Init());
        Assert.Equal(0, cfg.m_mainIndex);
        kit.Engine.Step(); // clock 0.25
        cfg.CalcByPos(new Vector3(0.5f, 0, 0)); // in a and b: a was found first
        Assert.Equal((1, 40f), (cfg.m_curIndex, cam.fieldOfView));
        // Three steps of 0.25 s are half of the 1.5 s blend, so the offset is halfway from zero to
        // (4, 4, 4).
        kit.Engine.Step(3); // 0.75 s into the blend: halfway
        cfg.CalcByPos(new Vector3(0.5f, 0, 0));
        Assert.Equal(new Vector3(2, 2, 2), owner.CameraHight);
        // One more second brings the blend to 1.75 s, past its end. The next switch therefore
        // starts from a's full offset (4, 4, 4), not from the (2, 2, 2) last read.
        kit.Engine.Step(4);
        cfg.CalcByPos(new Vector3(5, 0, 5)); // outside both: the main setting, blending from where it stood
        Assert.Equal((0, 30f), (cfg.m_curIndex, cam.fieldOfView));
        Assert.Equal(new Vector3(4, 4, 4), cfg.m_from);
    }

    [Fact]
    public void Without_the_areas_object_there_is_nothing_to_track()
    {
        using var kit = new CameraKit();
        var cfg = new CameraSceneCfg(new InertiaCamera(null));
        Assert.False(cfg.Init());
        // Even after a failed Init a position may be passed in: the call returns quietly and the
        // index stays at -1.
        cfg.CalcByPos(Vector3.Zero);
        Assert.Equal(-1, cfg.m_curIndex);
    }
}
