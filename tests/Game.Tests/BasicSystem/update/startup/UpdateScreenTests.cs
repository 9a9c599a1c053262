/*
 * Checks how the update screen reacts to broadcast messages, first on single nodes and then in
 * pixels of a rendered frame. UpdateScreenKit builds the screen from its template with
 * AssetUpdateManager disabled, so no version check interferes. The tests then start the video
 * background or broadcast messages through Messenger, and read the widgets the screen changed. The
 * background, the QR generator, the journal and the messenger are shared beyond one screen, so
 * each test class cleans up what it touched. The window test does the same on a real rendering
 * backend and samples a screenshot.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.BasicSystem.update.startup;

/// <summary>The update screen as built from its template, with its run held so that only what a test sends happens.</summary>
public static class UpdateScreenKit
{
    /// <summary>
    /// Needs a running engine. The film is copied into the streaming assets and the UI root created
    /// before the template is instantiated, because the root becomes the screen's parent and the
    /// background plays that film.
    /// </summary>
    public static GameObject Screen(TestEngine e)
    {
        e.InstallResources();
        var video = Path.Combine(Application.streamingAssetsPath, "Video");
        Directory.CreateDirectory(video);
        // Overwriting lets a screen be built again over the same folder.
        File.Copy(Path.Combine(RepoPaths.Root, "content/streaming/Video/update_bg.vclip"), Path.Combine(video, "update_bg.vclip"), true);
        GameAppInstaller.CreateUIRoot();
        var screen = Engine.Object.Instantiate(Resources.Load<GameObject>(UpdateSys.ScreenPath)!);
        screen.GetComponent<AssetUpdateManager>()!.enabled = false; // listening, but no version check
        screen.transform.SetParent(GameAppInstaller.GetUIParent()!.transform, false);
        return screen;
    }

    /// <summary>
    /// The texture comes from the shared generator, so callers release it with ClearTexture when
    /// they clean up.
    /// </summary>
    public static Texture2D LoginCode() => QRCodeGenerator.Instance.GeneratorTexture2D("https://login.sample.invalid/qr?ticket=1234567890");
}

/// <summary>
/// Runs the screen without a window and reads its node states; the recording journal stands in for
/// the kernel's own so that reported points can be checked.
/// </summary>
public sealed class UpdateScreenTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly RecordingJournal _journal = new();
    readonly GameObject _screen;

    public UpdateScreenTests()
    {
        GameKit.ResetCore();
        // Set before the screen exists, so whatever the screen reports from its creation on lands
        // in this recorder.
        KernelServices.Journal = _journal;
        _screen = UpdateScreenKit.Screen(_e);
    }

    public void Dispose()
    {
        AssetUpdateCG.DestroyCG();
        QRCodeGenerator.Instance.ClearTexture();
        // the recording journal goes with this class: a later test reads the kernel's own
        KernelServices.Journal = OperationJournalMgr.Instance;
        GameKit.ResetCore();
        _e.Dispose();
    }

    /// <summary>
    /// Finds inactive nodes as well, which the checks on hidden widgets rely on. A wrong path ends
    /// the test with a null reference.
    /// </summary>
    GameObject Node(string path) => _screen.transform.Find(path)!.gameObject;

    [Fact]
    public void The_login_QR_code_shows_on_its_widget_until_the_QR_login_succeeds()
    {
        Assert.False(Node("root/qrcode").activeSelf);
        var code = UpdateScreenKit.LoginCode();
        Messenger.Broadcast(MSG_DEFINE.MSG_SHOW_LOGIN_QR_CODE, code);
        Assert.True(Node("root/qrcode").activeInHierarchy);
        Assert.Same(code, Node("root/qrcode/code").GetComponent<UITexture>()!.mainTexture);
        Messenger.Broadcast(MSG_DEFINE.MSG_QR_CODE_LOGIN_SUCCESS);
        Assert.False(Node("root/qrcode").activeSelf);
        Assert.Contains("130", _journal.Points);
        // a gone screen no longer listens
        Engine.Object.DestroyImmediate(_screen);
        // There is no assert after this: the test passes if the broadcast throws nothing.
        Messenger.Broadcast(MSG_DEFINE.MSG_SHOW_LOGIN_QR_CODE, code);
    }

    /// <summary>
    /// Follows the background through its life: created under the root in place of the still image,
    /// playing, stopped when the update finishes, and destroyed. The size label is reused for the
    /// loading tips.
    /// </summary>
    [Fact]
    public void The_video_background_plays_behind_the_screen_then_gives_way_to_the_loading_screen_and_its_tips()
    {
        AssetUpdateCG.CreateCG(_screen);
        var cg = AssetUpdateCG.Background!;
        Assert.Same(Node("root").transform, cg.transform.parent);
        Assert.False(Node("background").activeSelf);
        var player = AssetUpdateCG.MediaPlayer!;
        Assert.True(player.isPlaying);
        var film = cg.transform.Find("CGTexture")!.GetComponent<UITexture>()!;
        Assert.Same(player.texture, film.mainTexture);
        // 640 x 360 against the 1280 x 720 design: the design height, twice as wide
        Assert.Equal((1440, 720), (film.width, film.height));
        Assert.Equal(AssetUpdateCG.VideoSize(), (cg.transform.Find("Texture")!.GetComponent<UITexture>()!.width, 720));
        _e.Step(3);
        // Three steps make 0.3 s, and 0.3 times 8 is 2.4, so the player stands at whole frame 2.
        Assert.Equal(2, player.frame); // 8 frames a second at 0.1 s a step

        var size = Node("root/update/lab_downloadSize").GetComponent<UILabel>()!;
        for (int i = 0; i < 5; i++) Messenger.Broadcast(MSG_DEFINE.MSG_START_GAME_PROCESS);
        Assert.Equal(StartupServices.Text(19736), size.text); // the fifth tip is the first again

        Messenger.Broadcast(MSG_DEFINE.MSG_ASSET_UPDATE_FINISH);
        Assert.False(player.isPlaying);
        Assert.False(film.gameObject.activeSelf);
        Assert.False(Node("root/update/process_bar").activeSelf);
        Assert.False(Node("root/checkState").activeSelf);
        Assert.True(size.gameObject.activeSelf);

        AssetUpdateCG.DestroyCG();
        // The step lets the destruction take effect before the object is compared with null.
        _e.Step();
        Assert.True(cg == null);
        Assert.Null(AssetUpdateCG.Background);
        Messenger.Broadcast(MSG_DEFINE.MSG_START_GAME_PROCESS); // no longer listened to
        // Had the listener survived, this sixth broadcast would have moved the label on to the
        // second tip.
        Assert.Equal(StartupServices.Text(19736), size.text);
    }
}

/// <summary>The update screen in a window: the video background running and the login code over it.</summary>
public sealed class UpdateScreenWindowTests
{
    /// <summary>
    /// Ensure returns null when a display is ready and otherwise the reason, which becomes the
    /// failure message.
    /// </summary>
    [Fact]
    public void The_update_screen_shows_its_video_background_and_the_login_code()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        GameKit.ResetCore();
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 640, height: 360, backend: new RaylibBackend());
        try
        {
            var screen = UpdateScreenKit.Screen(e);
            screen.transform.Find("root/checkState")!.GetComponent<UILabel>()!.text = "Checking for updates";
            AssetUpdateCG.CreateCG(screen);
            Messenger.Broadcast(MSG_DEFINE.MSG_SHOW_LOGIN_QR_CODE, UpdateScreenKit.LoginCode());
            e.Step(10);
            Texture2D? shot = null;
            // The picture arrives through the callback during a later frame, so shot stays null
            // until the step below.
            ScreenCapture.CaptureScreenshotAsTexture(t => shot = t);
            e.Step();
            Assert.NotNull(shot);
            var file = Path.Combine(Path.GetTempPath(), "update_screen_video_and_qr.png");
            File.WriteAllBytes(file, shot!.EncodeToPNG());
            // the code's frame on the right is white and its modules black; the film's sky fills the left
            // (screen y up: the code spans about x 430..570, y 110..250)
            int dark = 0, light = 0;
            // Samples every third pixel inside the code's area, 40 by 40, so 1600 in all. Blended
            // edge pixels count for neither side, and 200 of each kind are enough to show a code
            // and not a flat patch.
            for (int x = 440; x < 560; x += 3)
                for (int y = 120; y < 240; y += 3)
                {
                    Color32 c = shot.GetPixel(x, y);
                    if (c.r < 40 && c.g < 40 && c.b < 40) dark++;
                    else if (c.r > 215 && c.g > 215 && c.b > 215) light++;
                }
            Assert.True(dark > 200 && light > 200, $"code modules {dark} dark, {light} light ({file})");
            // A point in the film's sky must be bluer than green and neither black nor near white,
            // which tells a drawn film from an empty background.
            Color32 sky = shot.GetPixel(60, 300);
            Assert.True(sky.b > sky.g && sky.r > 20 && !(sky.r > 215 && sky.g > 215), $"sky {sky} ({file})");
        }
        finally
        {
            // Runs before the engine is disposed, because e was declared outside the try.
            AssetUpdateCG.DestroyCG();
            QRCodeGenerator.Instance.ClearTexture();
            GameKit.ResetCore();
        }
    }
}
