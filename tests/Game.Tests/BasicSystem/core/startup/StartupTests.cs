/*
 * Drives the game's start frame by frame, from the installer object through the SDK, its host and
 * the update screen to the full kernel and its Lua scripts. Launch creates the installer, Step
 * advances frames, and the tests then read what the recording SDK, the journal and the log
 * collected. Failures and questions show in a message box whose buttons the tests press. Much of
 * the state involved is static, so each test class resets it before and after every test. The last
 * class runs the sample scripts and tables from the content folder on a kernel it creates
 * directly.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.presentation.ui.core;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.core.startup;

/// <summary>An SDK that records what it is asked and fails its first answers as told.</summary>
public sealed class RecordingSdk : SDKBaseComponent
{
    public readonly List<string> Asked = new();
    public bool CanQuit;

    public override bool GetIsCanQuitGame()
    {
        Asked.Add("GetIsCanQuitGame");
        return CanQuit;
    }

    /// <summary>
    /// How many of the first calls fail. Each call lowers its count, which goes on below zero
    /// harmlessly once the calls succeed.
    /// </summary>
    public int InitFailures, HostFailures;
    public string Channel = "x1";

    public RecordingSdk() : base("rec")
    {
    }

    public override string GetChannelId() => Channel;

    /// <summary>
    /// The answer is given inside the call, so whatever the installer does on success or failure
    /// happens before Init returns.
    /// </summary>
    public override void Init(Callback<bool, string> onInit)
    {
        Asked.Add("Init");
        // The old count is tested but the lowered one is reported: starting from 2 the answers are
        // "init down 1", "init down 0", then "ok".
        if (InitFailures-- > 0) onInit(false, "init down " + InitFailures);
        else onInit(true, "ok");
    }

    public override void InitHost(Callback<bool, string> onInitHost)
    {
        Asked.Add("InitHost");
        if (HostFailures-- > 0) onInitHost(false, "host down");
        else onInitHost(true, "ok");
    }

    /// <summary>The journal's step points when the notice was asked, set by the test that looks at them.</summary>
    public Func<string>? PointsAtNotice;
    /// <summary>
    /// A snapshot taken during the InitNotice call. It stays null when no test has set
    /// PointsAtNotice.
    /// </summary>
    public string? NoticeSeen;

    public override void InitNotice()
    {
        Asked.Add("InitNotice");
        NoticeSeen = PointsAtNotice?.Invoke();
    }

    public override string GetAppVersionName() => "1.0.0";
}

public sealed class StartupTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly RecordingSdk _sdk = new();
    readonly RecordingJournal _journal = new();
    readonly StoredLanguage _lang = new();
    int _updateScreens;

    /// <summary>
    /// Reset must come first, because it puts a plain SDK into the factory and would undo the
    /// recording one installed below.
    /// </summary>
    public StartupTests()
    {
        Reset();
        _e.InstallResources();
        _e.Manifest("{\"SDKTag\":\"rec\"}");
        // The tag is ignored and the same instance is always returned, so the tests can look at
        // the very SDK the game talks to.
        SDKFactory.CreateReleaseComponent = _ => _sdk;
        KernelServices.Journal = _journal;
        StartupServices.Language = _lang;
        UpdateSys.ScreenShown += _ => _updateScreens++;
    }

    /// <summary>
    /// Covers the statics that a start touches. It runs before a test as well as after it, since
    /// tests of other classes may have left their own values.
    /// </summary>
    static void Reset()
    {
        KernelKit.Reset();
        SDKManager.ResetForTests();
        StartupServices.Reset();
        GameAppInstaller.ResetForTests();
        UpdateSys.ResetForTests();
        UIKit.Reset();
        // a device fact another test set (a small memory would refuse play)
        HardwareInfo.Reset();
        // Replaces a RecordingSdk left in the static factory, so a finished test's instance is not
        // handed to the next start.
        SDKFactory.CreateReleaseComponent = tag => new SDKBaseComponent(tag ?? "");
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        Reset();
        _e.Dispose();
    }

    /// <summary>
    /// AddComponent already builds the resident object and the UI root, but the SDK is first asked
    /// in the next Step.
    /// </summary>
    GameAppInstaller Launch()
    {
        var go = new GameObject("installer");
        return go.AddComponent<GameAppInstaller>();
    }

    [Theory]
    [InlineData("x1", false)]
    [InlineData("", false)]
    [InlineData("a1093", true)]  // the mask delays by 0.5 s
    [InlineData("test", true)]
    [InlineData("N1001", false)] // the Western channel never asks the host
    public void The_sequence_by_channel_reaches_the_update_screen_with_the_step_points_in_order(string channel, bool delayed)
    {
        _sdk.Channel = channel;
        // Evaluated when the notice is asked, not here, so it shows how far the journal had got at
        // that moment.
        _sdk.PointsAtNotice = () => string.Join(",", _journal.Points);
        Launch();
        Assert.NotNull(GameObject.Find("Resident"));
        Assert.NotNull(GameObject.Find("uiroot_vq"));
        Assert.Empty(_sdk.Asked);
        _e.Step();
        Assert.Equal(channel == "N1001" ? new[] { "Init", "InitNotice" } : new[] { "Init", "InitHost", "InitNotice" }, _sdk.Asked);
        var all = new[] { "1", "2", "3", "4", "5", "125", "126", "127", "128", "129" };
        // the Western channel's host answers at once: point 5 and the routine's first wait come before the notice
        if (channel == "N1001") Assert.Equal("1,2,3,4,5,125", _sdk.NoticeSeen);
        // without the mask the whole way to the update screen runs in the SDK's frame (the end-of-frame wait included)
        Assert.Equal(delayed ? all[..5] : all, _journal.Points);
        // Four more frames still fall inside the mask's 0.5 s, so no point is added. Two further
        // frames pass its end, and the remaining points arrive together.
        if (delayed)
        {
            _e.Step(4);
            Assert.Equal(all[..5], _journal.Points);
            _e.Step(2);
            Assert.Equal(all, _journal.Points);
        }
        // An undelayed start finishes within the first frame, but its installer object is still
        // found then and is gone only after one more Step.
        if (!delayed)
        {
            Assert.NotNull(GameObject.Find("installer"));
            _e.Step();
        }
        Assert.Equal(1, _updateScreens);
        Assert.True(GameAppInstaller.Initialized);
        Assert.Null(GameObject.Find("installer"));
        // Only these two services run while the update screen is up. The full kernel has 21, as
        // the hand-over test shows.
        Assert.Equal(new[] { "ResourceManager", "HardwareManager" }, GameKernel.Current!.Services.Select(s => s.GetType().Name));
    }

    [Fact]
    public void At_quit_the_resident_object_asks_the_sdk_whether_the_game_may_quit()
    {
        Launch();
        _e.Step();
        _sdk.CanQuit = true;
        var resident = GameObject.Find("Resident")!.GetComponent<ResidentCom>()!;
        // The handler is not public and no real quit takes place here, so it is invoked through
        // reflection.
        typeof(ResidentCom).GetMethod("OnApplicationQuit", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(resident, null);
        Assert.Equal("GetIsCanQuitGame", _sdk.Asked.Last());
    }

    [Fact]
    public void Sdk_and_host_failures_wait_behind_one_reused_box_and_each_press_retries()
    {
        // The expected course is two failed Inits, a third that succeeds, a failed InitHost, and
        // one that succeeds. That takes three presses, and the box shows "init down 1", "init down
        // 0" and "host down" in turn.
        _sdk.InitFailures = 2;
        _sdk.HostFailures = 1;
        Launch();
        _e.Step();
        var box = GameAppInstaller.MsgBox!;
        Assert.True(box.Visible);
        Assert.Equal(("初始化失败", "init down 1", "重试"), (box.Title, box.Content, box.Buttons.Single().caption));
        Assert.True(_e.Log.Contains("初始化SDK失败"));
        var screen = box.Screen!;
        Assert.Same(UISys.Instance!.m_UICamera!.transform, screen.transform.parent);
        // The expected panel depth is 5 * 400 + 50 = 2050.
        Assert.Equal(5 * 400 + 50, screen.GetComponent<UIPanel>()!.depth);
        Assert.Equal(("初始化失败", "init down 1"), (Label(screen, "title"), Label(screen, "content")));
        // The screen holds three button objects, and only as many are active as the box has
        // captions, here one.
        Assert.Equal(new[] { true, false, false }, Enumerable.Range(0, 3).Select(i => screen.transform.Find("buttons/btn_" + i)!.gameObject.activeSelf));
        Assert.Equal("重试", Label(screen, "buttons/btn_0/lb"));
        // the button's own click runs the action
        EventDelegate.Execute(screen.transform.Find("buttons/btn_0")!.GetComponent<UIButton>()!.onClick);
        Assert.Equal("init down 0", box.Content);
        box.Press(0);
        Assert.Same(box, GameAppInstaller.MsgBox);
        Assert.Equal("host down", box.Content);
        Assert.True(_e.Log.Contains("初始化SDK网关失败"));
        // Point 5 is missing because the host has not yet answered with success.
        Assert.Equal(new[] { "1", "2", "3", "4" }, _journal.Points);
        box.Press(0);
        Assert.False(box.Visible);
        // the notice is asked once, right after the first host call, without waiting for its answer
        Assert.Equal(new[] { "Init", "Init", "Init", "InitHost", "InitNotice", "InitHost" }, _sdk.Asked);
        _e.Step(3);
        Assert.Equal(1, _updateScreens);
    }

    [Fact]
    public void A_click_on_the_message_box_button_runs_its_action()
    {
        _sdk.InitFailures = 1;
        Launch();
        _e.Step();
        var box = GameAppInstaller.MsgBox!;
        Assert.True(box.Visible);
        // the one button sits centred at (0, -100) in the 1280 x 720 design: half that on the 640 x 360 test screen
        bool down = false;
        // The script captures the variable down and reads it anew each frame, so changing the
        // local between Steps presses or releases the mouse. Screen y counts upwards, so 50 below
        // the centre is 180 - 50 = 130.
        _e.Backend.InputScript = s =>
        {
            s.SetMousePosition(new Vector2(320, 180 - 50));
            s.SetKey(KeyCode.Mouse0, down);
        };
        // The first frame only places the pointer over the button. The press and the release
        // follow in frames of their own, and the box is checked after the release.
        _e.Step();
        down = true;
        _e.Step();
        down = false;
        _e.Step();
        Assert.False(box.Visible);
        Assert.Equal(new[] { "Init", "Init" }, _sdk.Asked.Take(2));
    }

    static string Label(GameObject screen, string path) => screen.transform.Find(path)!.GetComponent<UILabel>()!.text;

    [Theory]
    [InlineData(EnumLang.en, 1, false, EnumLang.cn)]      // one language row: no question
    [InlineData(EnumLang.unknow, 2, false, EnumLang.cn)]  // unknown system language
    [InlineData(EnumLang.cn, 2, false, EnumLang.cn)]      // the system language is the main one
    [InlineData(EnumLang.fr, 2, false, EnumLang.cn)]      // not configured
    [InlineData(EnumLang.en, 2, true, EnumLang.en)]       // asked; the second button takes the system language
    public void First_start_languages(EnumLang system, int rows, bool asked, EnumLang expected)
    {
        _lang.System = system;
        // The main language cn is configured in both cases; two rows add en, the only other
        // language that can be offered.
        _lang.Configured = rows == 1 ? new[] { EnumLang.cn } : new[] { EnumLang.cn, EnumLang.en };
        Launch();
        _e.Step(3);
        var box = GameAppInstaller.MsgBox;
        if (asked)
        {
            Assert.True(box!.Visible);
            Assert.Equal(("提示", "是否切换到系统语言？"), (box.Title, box.Content));
            Assert.Equal(new[] { "保持", "切换" }, box.Buttons.Select(b => b.caption));
            // The update screen waits for the answer.
            Assert.Equal(0, _updateScreens);
            _e.Step();
            // The installer is already gone while the question is still open, so the box and its
            // button actions must work without it.
            Assert.Null(GameObject.Find("installer"));
            box.Press(1);
            Assert.False(box.Visible);
        }
        else Assert.Null(box);
        // After a press no Step has run, so the screen must open within the press itself.
        Assert.Equal(1, _updateScreens);
        Assert.Equal(expected, _lang.CurrLang);
        if (rows == 2) Assert.False(_lang.IsFirstStartUp);
    }

    [Fact]
    public void A_second_installer_after_the_first_finished_destroys_itself()
    {
        Launch();
        _e.Step(4);
        Launch();
        _e.Step();
        // Both installers share this name, so finding none means that the second has gone as well
        // as the first.
        Assert.Null(GameObject.Find("installer"));
        Assert.Single(_sdk.Asked, a => a == "Init");
    }

    [Fact]
    public void Without_a_version_check_address_the_update_screen_hands_over_to_the_full_kernel_and_the_scripts()
    {
        var scripts = new MemoryLuaLoader();
        // The counter is set to 0 when the chunk loads, so a value of 1 later means Main ran once
        // since then.
        scripts.Scripts["Main"] = "mains = 0 function Main() mains = mains + 1 end";
        KernelServices.ScriptLoader = scripts;
        Launch();
        _e.Step();
        Assert.NotNull(UpdateSys.Instance.Screen);
        Assert.Same(UISys.Instance!.m_UICamera!.transform, UpdateSys.Instance.Screen!.transform.parent);
        Assert.NotNull(UpdateSys.Instance.Screen!.GetComponent<AssetUpdateManager>());
        Assert.Equal(2, GameKernel.Current!.Services.Count());
        // an empty version-check address skips the update: three frames, then the kernel
        _e.Step(2);
        // Three frames have run since Launch and the kernel is still the small one. Two more bring
        // the full set of services.
        Assert.Equal(2, GameKernel.Current!.Services.Count());
        _e.Step(2);
        Assert.Equal(21, GameKernel.Current!.Services.Count());
        Assert.Equal(1.0, LuaClient.GetMainState()!["mains"]);
        Assert.Null(GameObject.Find("version_update_ui"));
        Assert.Null(MessageBox.Live);
    }

    /// <summary>
    /// The rows are a missing script, a script that fails while loading, and a sound script with a
    /// kernel that cannot start.
    /// </summary>
    [Theory]
    [InlineData(null, "Main.lua did not run: script not found: Main.lua")]
    [InlineData("error('broken sample')", "Main.lua did not run: Main.lua:1: broken sample")]
    [InlineData("function Main() end", "the kernel could not start: Attempting to add listener with inconsistent signature")]
    public void A_hand_over_that_cannot_start_the_scripts_says_why(string? main, string why)
    {
        var scripts = new MemoryLuaLoader();
        if (main != null) scripts.Scripts["Main"] = main;
        KernelServices.ScriptLoader = scripts;
        // the beast AI cannot listen: a listener of another shape holds its event
        Callback<int> other = _ => { };
        // Messenger ties an event to one delegate type. With a Callback<int> already registered,
        // the kernel's own listener for this event is refused, which gives the third row's
        // message. The word "kernel" in the expected text selects that row.
        if (why.Contains("kernel")) Messenger.AddListener(NS_AI.AIBeastSystem.MSG_ENTER_LEVEL_IMAGE, other);
        var said = new List<string>();
        void Said(string w) => said.Add(w);
        LuaClient.StartFailed += Said;
        try
        {
            Launch();
            _e.Step(5);
        }
        finally
        {
            // The event and the messenger are static, so both handlers are taken off even when the
            // start throws.
            LuaClient.StartFailed -= Said;
            if (why.Contains("kernel")) Messenger.RemoveListener(NS_AI.AIBeastSystem.MSG_ENTER_LEVEL_IMAGE, other);
        }
        Assert.Single(said);
        // Only the beginning is compared, so further detail after the reason is allowed.
        Assert.StartsWith(why, said[0]);
    }

    [Fact]
    public void A_zero_patch_reload_passes_through_the_update_mode_for_one_frame()
    {
        var scripts = new MemoryLuaLoader();
        scripts.Scripts["Main"] = "function Main() end";
        KernelServices.ScriptLoader = scripts;
        // The UI root and the kernel are created directly, without an installer, to start from a
        // running game.
        GameAppInstaller.CreateUIRoot();
        GameKernel.Create();
        var old = GameAppInstaller.GetUIRoot();
        int refreshes = 0;
        Messenger.AddListener(MSG_DEFINE.MSG_ZERO_PATCH_REFRESH_LOADING, () => refreshes++);
        // Within this one call the UI root is replaced, the kernel drops to its two update
        // services and the refresh message is sent once. The next frame restores all 21 services
        // and sends the message again.
        GameKernel.ShowUpdateUI();
        Assert.NotSame(old, GameAppInstaller.GetUIRoot());
        Assert.Equal(2, GameKernel.Current!.Services.Count());
        Assert.Equal(1, refreshes);
        Assert.False(GameKernel.isStartGame);
        _e.Step();
        Assert.Equal(21, GameKernel.Current!.Services.Count());
        Assert.Equal(2, refreshes);
        Assert.True(_e.Log.Contains("ReloadStartGame End time"));
    }
}

public sealed class SampleScriptTests : IDisposable
{
    readonly TestEngine _e = new();

    public SampleScriptTests()
    {
        // This class creates the full kernel itself, so it uses the reset that includes the
        // kernel.
        UIKit.ResetWithKernel();
        _e.InstallResources();
    }

    public void Dispose()
    {
        UIKit.ResetWithKernel();
        NS_DataCenter.GDataModule.Release();
        // The static host still points into this engine's data folder, so it is replaced before
        // the engine is disposed.
        NS_DataCenter.ConfigTableHost.Current = new NS_DataCenter.LocalConfigTableHost();
        _e.Dispose();
    }

    static string Content(string folder) => Path.Combine(UIKit.ContentDir(), folder);

    [Theory]
    [InlineData(Zorv.EnumLang.cn, "客户端 ", "内核运行中，脚本已启动", "内核运行中，脚本第 30 帧")]
    [InlineData(Zorv.EnumLang.en, "Client ", "Kernel running; scripts started", "Kernel running; scripts at frame 30")]
    public void The_sample_main_shows_its_screen_with_the_texts_of_its_table_and_keeps_the_beat(Zorv.EnumLang lang, string title, string first, string later)
    {
        // the sample tables, compiled into the test world's table folder
        var tables = Path.Combine(_e.DataDir, "ProtobufDataConfigs", "cn");
        Directory.CreateDirectory(tables);
        // Both rows write to the same "cn" folder. The language under test enters only through
        // CurrLang below.
        foreach (var (name, bytes) in Tools.Tables.TableBuild.Compile(Content("tables"), new[] { "en" }))
            File.WriteAllBytes(Path.Combine(tables, name), bytes);
        NS_DataCenter.ConfigTableHost.Current = new NS_DataCenter.LocalConfigTableHost { Roots = new[] { _e.DataDir }, SystemMemorySize = 4096, CurrLang = lang };
        // The test never creates the "no-packages" folder, so the scripts come from the content's
        // lua folder.
        KernelServices.ScriptLoader = new PackageLuaLoader(Path.Combine(_e.DataDir, "no-packages"), Content("lua"));
        GameAppInstaller.CreateUIRoot();
        GameKernel.Create();
        Assert.True(_e.Log.Contains("Main: scripts started, version"), string.Join("\n", _e.Log.Errors));
        var screen = LuaScreen.Current!.transform;
        Assert.StartsWith(title, screen.Find(LuaScreen.TitleName)!.GetComponent<UILabel>()!.text);
        // The label is kept and read again after the frames below, so the script must update this
        // same object rather than build a new one.
        var line = screen.Find(LuaScreen.LineName)!.GetComponent<UILabel>()!;
        // no patch in the test world: the packaged note
        Assert.Equal(first + " · no patch", line.text);
        Assert.Same(UISys.Instance!.m_UICamera!.transform, LuaScreen.Current.transform.parent);
        // the start screen is the player's: no tip about the script that shows it
        Assert.False(UISys.Instance.m_UITable.GetValueOrDefault("Tip") is { } tip && tip.gameObject.activeInHierarchy,
            "a tip shows on the start screen");
        // One beat per frame: after 30 Steps the line reads frame 30, and the quit message logged
        // at Shutdown must give the same count.
        _e.Step(30);
        Assert.StartsWith(later, line.text);
        // the test world has no packages (that is logged); the scripts themselves report nothing
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error"));
        GameKernel.Shutdown();
        Assert.True(_e.Log.Contains("OnApplicationQuit after 30 frames"));
    }
}
