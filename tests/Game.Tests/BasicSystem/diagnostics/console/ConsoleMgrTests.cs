/*
 * Drives ConsoleMgr the way its callers do: typed lines, log calls, script calls, device shakes
 * and the console key. Most tests build a manager, clear its greeting, submit a line through
 * OnInputString and compare the paragraphs waiting in textdata.textList, where the echoed line
 * comes first and the answers follow. Window tests call PutView first so that there is a UI root
 * to open in, and need an engine step before each Update. Commands, variables and the Lua client
 * are static state, so the core is reset around every test.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.console;

public sealed class ConsoleMgrTests : IDisposable
{
    readonly TestEngine _e = new();

    /// <summary>
    /// The manifest and the variable table must be ready before a test creates its ConsoleMgr. The
    /// empty manifest gives a development build; the release test replaces it before creating its
    /// own.
    /// </summary>
    public ConsoleMgrTests()
    {
        GameKit.ResetCore();
        _e.Manifest("{}");
        CVarTable.Start();
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    /// <summary>
    /// Copies the pending texts into a new list, so a result stays as it was when paragraphs are
    /// cleared and reused. It needs a development console, as textdata is null in a release build.
    /// </summary>
    static List<string> Texts(ConsoleMgr m) => m.textdata!.textList.Select(p => p.text).ToList();

    /// <summary>
    /// Prepares what opening the window depends on: the component types its layout names, the
    /// resources, and then the UI root that becomes the window's parent.
    /// </summary>
    void PutView()
    {
        ComponentTypes.RegisterAssembly(typeof(UIConsole).Assembly);
        _e.InstallResources();
        Framework.GameAppInstaller.CreateUIRoot();
    }

    // the file logger lends each line to the console for the call; the line's string then serves the next line of
    // its length, so the store must have kept a copy
    [Fact]
    public void Log_lines_stay_in_the_store_as_they_were_after_their_strings_serve_later_lines()
    {
        // A fixed clock makes the line head predictable; the 7 milliseconds print as ".7", without
        // padding. The finally block puts the real clock back because the delegate is static.
        LoggerCommonFunc.Now = static () => new DateTime(2024, 3, 5, 9, 5, 3, 7);
        var logger = new Logger();
        try
        {
            logger.Start();
            var m = new ConsoleMgr();
            logger.cmd = m;
            // The flush hands over lines cached before the console was attached; clearing
            // afterwards leaves only the three logged below.
            logger.FlushLog();
            m.textdata!.Clear();
            int n = 2;
            ReleaseLogger.Log("M", 1, "A", "first");
            ReleaseLogger.LogWarning("M", 1, "A", $"wave{n}");
            ReleaseLogger.Log("M", 1, "A", "third");
            const string head = "[20240305 09:05:03.7][CS][M][Key][A] :";
            // Only the warning gets the "* " mark, and each line keeps the newline the logger
            // ended it with.
            Assert.Equal([head + "first\n", "* " + head + "wave2\n", head + "third\n"], Texts(m));
        }
        finally
        {
            logger.Destroy();
            LoggerCommonFunc.Now = static () => DateTime.Now;
        }
    }

    [Fact]
    public void A_development_console_greets_and_lists_its_commands_in_green()
    {
        var m = new ConsoleMgr();
        Assert.Equal(["#  Debug Console", "#  Type '/?' for available commands.", " "], Texts(m));
        m.textdata!.Clear();
        m.OnInputString("/?");
        Assert.Equal(">>> /?", Texts(m)[0]);
        var list = m.textdata.textList[1];
        Assert.Equal(Color.green, list.clr);
        // The whole listing is a single paragraph with line breaks inside, which is why the "= "
        // mark has to be repeated on each of its lines.
        Assert.Equal("= Command List Count is: 11\n= close\n= clear\n= sys\n= showdev\n= set\n= /?\n= list\n= memory\n= showlevel\n= gc\n= quit\n= End Of Command List", list.text);
    }

    /// <summary>
    /// Each row pairs a typed line with the beginnings of the paragraphs it must produce, in order.
    /// Beginnings are enough because reports continue with values that depend on the machine.
    /// </summary>
    public static TheoryData<string, string[]> Lines => new()
    {
        // trimmed, any case: the device report
        { "  sHoWDeV  ", [">>> sHoWDeV", "= Processor Type is: "] },
        // an unknown name: the line, then the warning with the lower-cased name
        { "NoSuch 1", [">>> NoSuch 1", "* *** Unknown Command: nosuch ***"] },
        { "set x", [">>> set x", "= set cmd error"] },
        { "set nothere 1", [">>> set nothere 1", "= SetVar: nothere = 1", "* invalid watch var name string: nothere"] },
        { "ShowLevel", [">>> ShowLevel", "= Current level "] },
        { "sys", [">>> sys", "= Engine version: "] },
        { "   ", [] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_typed_line_becomes_its_paragraphs(string line, string[] starts)
    {
        var m = new ConsoleMgr();
        m.textdata!.Clear();
        m.OnInputString(line);
        var got = Texts(m);
        // The count must match exactly, so an extra paragraph fails the test even when the
        // expected beginnings are all there; a blank line must add none.
        Assert.Equal(starts.Length, got.Count);
        for (var i = 0; i < starts.Length; i++) Assert.StartsWith(starts[i], got[i]);
        // the log file is told once a line is answered, by its command's name alone (what follows may be a value set)
        var told = _e.Log.Messages.Select(l => l.message).Where(l => l.Contains("the console answered a line", StringComparison.Ordinal)).Select(l => l.TrimEnd()).ToList();
        if (line.Trim().Length == 0) Assert.Empty(told);
        else Assert.EndsWith(": " + line.Trim().Split(' ')[0].ToLowerInvariant(), Assert.Single(told));
    }

    [Fact]
    public void The_system_report_writes_the_window_size_as_width_x_height_and_a_cache_path_inside_the_data_folder()
    {
        var m = new ConsoleMgr();
        m.textdata!.Clear();
        m.OnInputString("sys");
        var report = Texts(m)[1];
        Assert.Contains($"Resolution: {Screen.width}x{Screen.height}\n", report);
        // The data path is brought to forward slashes without a trailing one, so that adding "/"
        // below proves the cache lies inside the folder and not in a sibling whose name merely
        // starts alike.
        var data = Application.persistentDataPath.Replace('\\', '/').TrimEnd('/');
        var cache = System.Text.RegularExpressions.Regex.Match(report, "Cache Path: ([^\n]*)");
        Assert.True(cache.Success, report);
        Assert.StartsWith(data + "/", cache.Groups[1].Value);
    }

    [Fact]
    public void Set_changes_a_writable_variable_and_refuses_a_read_only_one()
    {
        var save = CVar.GetSafeCvar("saveLog", true);
        // The third argument makes the variable read-only, so the later "set fixed 9" must leave
        // it at 3.
        CVar.GetSafeCvar("fixed", 3, true);
        var m = new ConsoleMgr();
        m.textdata!.Clear();
        m.OnInputString("set saveLog false");
        m.OnInputString("set fixed 9");
        Assert.False(save.Bool);
        Assert.Equal(3, CVar.GetSafeCvar("fixed").Int);
        // The "SetVar" line is written before the outcome is known: it appears for the refused
        // change too, followed by the warning.
        Assert.Equal([">>> set saveLog false", "= SetVar: saveLog = false", ">>> set fixed 9", "= SetVar: fixed = 9", "* watch var fixed is readonly"], Texts(m));
        // a value the variable cannot parse leaves it alone and shows one warning
        m.OnInputString("set saveLog maybe");
        Assert.False(save.Bool);
        Assert.StartsWith("* Command set failed", Texts(m)[^1]);
    }

    [Fact]
    public void A_failing_handler_warns_and_the_next_still_runs()
    {
        var m = new ConsoleMgr();
        var ran = false;
        // The throwing handler is registered first, so the second can only run if the exception is
        // caught per handler and not around the whole loop.
        CmdTable.RegisterCommand("boom", _ => throw new InvalidOperationException("bad"));
        CmdTable.RegisterCommand("boom", _ => ran = true);
        m.OnInputString("boom");
        Assert.True(ran);
        Assert.Equal("* Command boom failed: bad", Texts(m)[^1]);
    }

    [Fact]
    public void Listings_find_textures_materials_and_root_objects_and_kill_on_request()
    {
        var m = new ConsoleMgr();
        var wall = new Texture2D(64, 32, TextureFormat.RGBA32, false) { name = "Wall_Tex" };
        var floor = new Texture2D(16, 16, TextureFormat.RGBA32, false) { name = "floor" };
        var sky = new Cubemap(32, TextureFormat.RGBA32, true) { name = "sky_cube" };
        var mat = new Material((Shader?)null) { name = "brick", mainTexture = wall };
        var hiddenMat = new Material((Shader?)null) { name = "inner", hideFlags = HideFlags.HideAndDontSave };
        var house = new GameObject("House");
        // The renderer holds one material twice, a hidden one and an empty slot, so "list mat" has
        // to skip the last two and list "brick" once.
        house.AddComponent<MeshRenderer>().sharedMaterials = [mat, hiddenMat, mat, null];
        var textures = m.GetAllTextures();
        // Positions are looked up and not hard-coded, since the list may hold textures this test
        // did not create. They are taken before any command destroys one.
        var at = textures.IndexOf(wall);
        var skyAt = textures.IndexOf(sky);

        // Runs one command on a cleared store and drops the echoed ">>>" line, so index 0 is the
        // first answer.
        string[] Run(string line)
        {
            m.textdata!.Clear();
            m.OnInputString(line);
            return Texts(m).Skip(1).ToArray();
        }

        var tex = Run("list tex");
        Assert.Equal("= Textures: " + textures.Count, tex[0]);
        // 64 x 32 pixels at 4 bytes each make 8192 bytes, shown as 8 KB.
        Assert.Contains($"= {at}. Wall_Tex, width 64 height 32 Format RGBA32 Size: 8 KB", tex);
        // six faces of 32 x 32 x 4 bytes
        Assert.Contains($"= {skyAt}. sky_cube, width 32 height 32 Format RGBA32 Size: 24 KB", tex);
        Assert.Equal($"= wall is exists in {at}, width 64 height 32 Format RGBA32 size 8", Run("list tex wall")[1]);
        // The search lower-cases the texture's name but not the token: "wall" is found in
        // "wall_tex", while "WALL" can match nothing.
        Assert.Equal("= WALL is not exists", Run("list tex WALL")[1]);
        // only the scene's own materials, once each
        Assert.Equal(["= 0. brick"], Run("list mat"));
        Assert.Equal(["= brick is exists in 0"], Run("/? mat brick"));
        // object names are lower-cased, the token is not
        Assert.Equal(["= House is not exists"], Run("list go House"));
        Assert.StartsWith("= House is exists in", Run("list go hou kill")[0]);
        // The C# reference is still set; the object converts to false because "kill" destroyed it.
        Assert.False(house);
        // a texture name to "GC": the one a material shows goes first, then any other texture holding the name
        Assert.Equal("= Remove material brick reference texture Wall", Run("GC Wall")[1]);
        Assert.False(wall);
        Run("list tex floor kill");
        Assert.False(floor);
        // Only the first word of each line is compared, as the figures after it vary from run to
        // run.
        var mem = Run("memory").Select(l => l.Split(' ')[0]).ToArray();
        Assert.Equal(["All", "Textures", "AudioClips", "Meshes", "Materials", "GameObjects", "Components", "Managed"], mem);
    }

    [Fact]
    public void History_keeps_repeats_once_and_trims_to_the_newest_51()
    {
        var m = new ConsoleMgr();
        m.OnInputString("close");
        m.OnInputString("close");
        Assert.Equal(["close"], m.history);
        for (var i = 1; i <= 100; i++) m.OnInputString("close " + i);
        // "close" and the hundred numbered lines make 101 distinct entries. The newest 51 run from
        // "close 50" to "close 100", and the index points at the last, 50.
        Assert.Equal(51, m.history.Count);
        Assert.Equal(("close 50", "close 100", 50), (m.history[0], m.current, m.index));
    }

    /// <summary>
    /// Line breaks at the start and end are stripped, while one in the middle starts a new line
    /// with the type's mark again. Empty text still gets its mark, and Normal adds none.
    /// </summary>
    [Theory]
    [InlineData("\n\nfirst\nsecond\n", MessageTypes.Output, "= first\n= second")]
    [InlineData("", MessageTypes.Output, "= ")]
    [InlineData("x", MessageTypes.Error, "** x")]
    [InlineData("x", MessageTypes.Normal, "x")]
    public void Texts_get_their_type_prefix(string text, MessageTypes type, string want) =>
        Assert.Equal(want, ConsoleMgr.FormatText(text, type));

    [Fact]
    public void A_shake_of_two_g_opens_the_window_once_and_its_close_lets_it_open_again()
    {
        PutView();
        var m = new ConsoleMgr();
        // The count is static and may already be above zero, so the test compares against its
        // starting value.
        var vibrations = Handheld.VibrateCount;
        // The step carries the scripted reading into Input, and only then can Update see it;
        // without the step the manager would judge the previous frame.
        void Shake(float g)
        {
            _e.Backend.InputScript = s => s.SetAcceleration(new Vector3(g, g, g));
            _e.Step();
            m.Update();
        }
        // Just below the limit of 2, so nothing opens; exactly 2 on the next shake is enough.
        Shake(1.9f);
        Assert.Null(m.console);
        Shake(0);
        Shake(2.0f);
        Assert.Equal(2f, Input.acceleration.X);
        var view = Assert.IsType<UIConsole>(m.console);
        Assert.Equal("Console", view.gameObject.name);
        Assert.Same(m.textdata, view.textDatas);
        Assert.Same(UIRoot.list[0].transform, view.transform.parent);
        Shake(-2f);
        Assert.Same(view, m.console);
        Assert.Equal(vibrations + 1, Handheld.VibrateCount); // an open window takes no shakes
        // the window's enter runs the line; "close" closes it
        m.OnInputString("sys");
        view.input!.value = "close";
        view.OnEnter(null);
        Assert.Null(m.console);
        Assert.False(m.beShow);
        // The history now holds "sys" and "close", so the newest entry is at 1.
        Assert.Equal(1, m.index); // the position of "close"
        // the console key jolts the accelerometer (the device held still first: no shake)
        _e.Backend.InputScript = s => s.SetAcceleration(new Vector3(-2f, -2f, -2f));
        _e.Step();
        m.Update();
        Assert.Null(m.console);
        _e.Backend.InputScript = s => s.SetKey(KeyCode.BackQuote, true);
        _e.Step();
        m.Update();
        Assert.NotNull(m.console);
        // A reopened window starts with the last submitted line in its input.
        Assert.Equal("close", m.console!.input!.value);
    }

    [Fact]
    public void A_release_build_keeps_nothing_and_opens_only_after_SpuerOpen()
    {
        PutView();
        _e.Manifest("{\"IsReleaseVer\": true}");
        var m = new ConsoleMgr();
        Assert.True(BuildManifestUtility.GetBuildManifest().IsReleaseVer);
        Assert.Null(m.textdata);
        // A release console registers no commands of its own and makes no store, so logging to it
        // has to cope with a null textdata.
        Assert.Empty(CmdTable.cmdTable);
        m.Log("kept?");
        m.Show(true);
        // 3 g is well above the opening limit, so it is the release flag that keeps the window
        // shut, for the shake as for Show.
        _e.Backend.InputScript = s => s.SetAcceleration(new Vector3(3, 0, 0));
        _e.Step();
        m.Update();
        Assert.Null(m.console);
        m.ShowDialogLog("missing asset");
        m.SpuerOpen();
        m.Show(true);
        Assert.NotNull(m.console);
        // SpuerOpen lifts the ban on opening only; the store is still not created.
        Assert.Null(m.textdata);
    }

    [Fact]
    public void The_scripts_reach_the_console_and_repeated_error_reports_go_once()
    {
        var m = new ConsoleMgr();
        // The stub notifier records each report that C# dispatches, joined with colons, so the
        // test can count and read them from Lua.
        var lua = MemoryLuaClient.Start(("Main", @"
sent = {}
Notifier = { dispatchCmdForCSharp = function(cmd, title, content) sent[#sent + 1] = cmd .. ':' .. title .. ':' .. content end }
function Main() end"));
        lua.State.DoString(@"
local c = ConsoleMgr.Instance
c:LogCmd('from script')
c:LogWarning('careful')
c:SpuerOpen()");
        Assert.Equal(["= from script", "* careful"], Texts(m).TakeLast(2));
        Messenger.Broadcast("MSG_SEND_ERROR_HTTP", "ab资源丢失", "pkg a");
        Messenger.Broadcast("MSG_SEND_ERROR_HTTP", "other", "pkg a");
        Messenger.Broadcast("MSG_SEND_ERROR_HTTP", "other", "pkg b");
        // Repeats are recognised by the last argument alone: the second "pkg a" is dropped despite
        // its different title, and "pkg b" goes through, which makes two. Lua integers come back
        // as long, hence 2L.
        Assert.Equal(2L, lua.State.DoString("return #sent")[0]);
        Assert.Equal("MSG_SEND_ERROR_HTTP:ab资源丢失:pkg a", lua.State.DoString("return sent[1]")[0]);
    }

    [Fact]
    public void The_logger_replays_its_cached_lines_into_the_console()
    {
        var logger = new Logger();
        // Logged before any console exists, so the logger has to hold the line until FlushLog
        // finds one attached. It then lands after the greeting, marked as a warning.
        logger.Log("early", "", LogType.Warning);
        var m = new ConsoleMgr();
        logger.cmd = m;
        logger.FlushLog();
        Assert.Equal("* early", Texts(m)[^1]);
        logger.Destroy();
    }
}
