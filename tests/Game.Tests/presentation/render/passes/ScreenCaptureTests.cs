using Engine;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.render.passes;

public sealed class ScreenCaptureTests : IDisposable
{
    readonly RenderKit _kit = new(width: 320, height: 200);
    string Photos => Path.Combine(_kit.E.DataDir, ScreenCaptureMgr.PhotoFolder);

    public ScreenCaptureTests() => RenderKit.Camera("main", new Color(0f, 1f, 0f, 1f), main: true);

    public void Dispose()
    {
        ScreenCaptureMgr.Now = () => DateTime.Now;
        LuaClient.Instance?.Destroy();
        Logger.Instance = null;
        _kit.Dispose();
    }

    [Fact]
    public void Names_hold_the_full_time_and_a_count_and_the_error_pictures_the_date_in_words()
    {
        var t = new DateTime(2024, 3, 5, 14, 15, 2, 57);
        var a = ScreenCaptureMgr.NextFileName(t);
        var b = ScreenCaptureMgr.NextFileName(t);
        Assert.Matches(@"^20240305_141502_057_\d+\.png$", a);
        Assert.NotEqual(a, b);
        Assert.Equal("2024年3月5日14时15分2秒.png", ScreenShot.NameOf(t));
    }

    [Fact]
    public void A_script_takes_a_photo_that_decodes_to_the_screen_size_and_saves_it_under_the_persistent_folder()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State.DoString("""
            mgr = ScreenCaptureMgr.Instance
            got = nil
            mgr:startScreenShotNew(function()
              local tex = mgr:GetPhoto()
              got = tex.width .. "x" .. tex.height
              mgr:SharePhoto()
            end)
            ratio = PostProcessLayer.GetRatio()
            """);
        Texture2D? frame = null;
        ScreenCapture.CaptureScreenshotAsTexture(f => frame = f);
        _kit.E.Step();
        Assert.Equal("320x200", c.State["got"]);
        Assert.Equal(1.0, c.State["ratio"]);
        var mgr = ScreenCaptureMgr.Instance;
        // the photo is the captured frame itself, not a second frame-sized copy of it
        Assert.Same(frame, mgr.GetPhoto());
        var file = Path.Combine(Photos, mgr.filename);
        var back = new Texture2D(2, 2);
        Assert.True(back.LoadImage(File.ReadAllBytes(file)));
        Assert.Equal((320, 200), (back.width, back.height));
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)back.GetPixel(10, 10));
        // a whole-screen capture keeps the size of the last camera capture
        Assert.Equal(0, mgr.GetTexureSize());
        mgr.ClearTexture();
        Assert.Null(mgr.GetPhoto());
        mgr.SavePhoto();
        Assert.Single(Directory.GetFiles(Photos));
        Assert.Contains(_kit.E.Log.Errors, m => m.Contains("no photo to save"));
    }

    [Fact]
    public void A_camera_capture_draws_the_game_camera_and_the_UI_camera_into_one_picture_of_24_bits()
    {
        var ui = RenderKit.Camera("ui", Color.red, mask: 1 << 5);
        ui.enabled = false;
        bool done = false;
        var mgr = ScreenCaptureMgr.Instance;
        mgr.startScreenShot(Engine.Camera.main!.gameObject, ui.gameObject, () => done = true);
        Assert.True(ui.enabled);
        _kit.E.Step();
        Assert.True(done);
        Assert.Equal((320, 200, TextureFormat.RGB24), (mgr.texture!.width, mgr.texture.height, mgr.texture.format));
        Assert.Equal(320 * 200 * 3, mgr.GetTexureSize());
        Assert.Null(ui.targetTexture);
        mgr.UninitData();
        Assert.Equal((null, 0), (mgr.texture, mgr.GetTexureSize()));

        // without one of the two cameras the request does nothing
        var name = mgr.filename;
        foreach (var (scene, over) in new[] { (Engine.Camera.main!.gameObject, new GameObject("no camera")), (new GameObject("no camera"), ui.gameObject) })
        {
            done = false;
            mgr.startScreenShot(scene, over, () => done = true);
            _kit.E.Step();
            Assert.False(done);
            Assert.Equal((null, name), (mgr.texture, mgr.filename));
        }
    }

    [Fact]
    public void The_shotter_writes_the_next_frame_under_a_sortable_name()
    {
        ScreenCaptureMgr.Now = () => new DateTime(2024, 3, 5, 14, 15, 2);
        var s = new GameObject("shotter").AddComponent<ScreenShotter>();
        s.shot = true;
        _kit.E.Step();
        Assert.False(s.shot);
        Assert.True(File.Exists(Path.Combine(Photos, "TakePhoto_R7_20240305T141502.png")));
    }

    [Fact]
    public void The_error_recorder_keeps_one_picture_per_error_burst_and_drops_the_oldest_past_its_cap()
    {
        _kit.E.Manifest("{\"IsReleaseVer\":false}");
        _ = new Logger();
        new GameObject("recorder").AddComponent<ScreenShot>();
        int second = 0;
        ScreenCaptureMgr.Now = () => new DateTime(2024, 1, 1, 0, 0, second);
        var folder = Path.Combine(_kit.E.DataDir, ScreenShot.Folder);
        int saved = ScreenShot.MaxFiles;
        ScreenShot.MaxFiles = 2;
        try
        {
            for (second = 1; second <= 3; second++)
            {
                Logger.Instance!.OnLogCallBack("boom", "", LogType.Error);
                Logger.Instance.OnLogCallBack("again", "", LogType.Exception);
                Logger.Instance.OnLogCallBack("fine", "", LogType.Warning);
                _kit.E.Step(3);
            }
        }
        finally
        {
            ScreenShot.MaxFiles = saved;
        }
        Assert.Equal(new[] { "2024年1月1日0时0分2秒.png", "2024年1月1日0时0分3秒.png" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_release_build_keeps_no_error_pictures()
    {
        _kit.E.Manifest("{\"IsReleaseVer\":true}");
        _ = new Logger();
        new GameObject("recorder").AddComponent<ScreenShot>();
        Logger.Instance!.OnLogCallBack("boom", "", LogType.Error);
        _kit.E.Step(3);
        Assert.False(Directory.Exists(Path.Combine(_kit.E.DataDir, ScreenShot.Folder)));
    }
}
