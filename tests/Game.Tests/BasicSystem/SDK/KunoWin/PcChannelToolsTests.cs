/*
 * Checks the helpers that the PC channels share: the log and its file, the request signer, digests
 * and Base64, the tolerant JSON readers, the command line split and the HTTP requests. Each test
 * runs on a fresh TestEngine, whose captured messages and data folder are the evidence, and
 * requests go to a loopback server. The helpers keep their salt, command line source, debug switch
 * and open log file in statics, so the constructor sets what the tests rely on and Dispose resets
 * it. Expected signatures are built with the same MD5 helper, which has its own test against
 * literal digests.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.net;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.KunoWin;

public sealed class PcChannelToolsTests : IDisposable
{
    /// <summary>
    /// The tests append this to the plain text when they compute an expected signature, so it must
    /// equal what the constructor stores in the settings.
    /// </summary>
    const string Salt = "0123456789abcdef0123456789abcdef";
    readonly TestEngine _e = new();

    public PcChannelToolsTests()
    {
        PcChannelSettings.SaltValue = Salt;
        // The log file is static state. One left open by an earlier test would break the check
        // that no file exists before Init.
        KunoLog.CloseLogFile();
    }

    public void Dispose()
    {
        // Closed before the engine is disposed, because the file lies in that engine's data
        // folder.
        KunoLog.CloseLogFile();
        InitConfigHelper.Instance.SetDebug(false);
        BaseUtil.CommandLine = new ProcessCommandLine();
        PcChannelSettings.SaltValue = "";
        _e.Dispose();
    }

    string LogFile => Path.Combine(_e.DataDir, "PlatformWin.log");

    [Fact]
    public void Lines_go_to_the_engine_log_at_their_level_and_to_the_file_once_it_is_open()
    {
        KunoLog.Info("before the file");
        Assert.False(File.Exists(LogFile));

        KunoLog.Init();
        // A second Init on an open file must change nothing. The count of three lines below would
        // show a doubled or truncated file.
        KunoLog.Init();
        KunoLog.Info("only a message");
        KunoLog.Warn("Chan", "careful");
        KunoLog.Error("Chan", "broken");
        // With the test level off this line reaches neither the engine log nor the file, so both
        // expected lists leave it out.
        KunoLog.Test("Chan", "hidden while the test level is off");

        // The prefix keeps the channel lines and drops the log's own notices, which start with
        // "KunoLog".
        var engine = _e.Log.Messages.Where(m => m.message.StartsWith("KunoPc")).ToList();
        Assert.Equal(new (LogType, string)[]
        {
            (LogType.Log, "KunoPc_ [Info][before the file]"),
            (LogType.Log, "KunoPc_ [Info][only a message]"),
            (LogType.Warning, "KunoPc_Chan [Warn][careful]"),
            (LogType.Error, "KunoPc_Chan [Error][broken]"),
        }, engine);
        Assert.True(_e.Log.Contains("KunoLog Init >> LogFilePath:" + _e.DataDir + Path.DirectorySeparatorChar + "PlatformWin.log"));

        var lines = File.ReadAllLines(LogFile);
        // Four lines reached the engine log but three the file: the one logged before Init is not
        // written later when the file opens.
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\[\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\]\[CS\] KunoPc_ \[Info\]\[only a message\]$", lines[0]);
        Assert.EndsWith("][CS] KunoPc_Chan [Error][broken]", lines[2]);

        // closed, the file keeps what it has; opened again, it appends
        KunoLog.CloseLogFile();
        // Must not reach the file. The count of four further down is the three old lines plus the
        // one logged after reopening.
        KunoLog.Info("while closed");
        KunoLog.Init();
        KunoLog.OpenDebug();
        KunoLog.Test("Chan", "now shown");
        KunoLog.CloseLogFile();
        lines = File.ReadAllLines(LogFile);
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("KunoPc_Chan [Test][now shown]", lines[3]);
        Assert.True(_e.Log.Contains("KunoLog CloseLogFile >>"));
    }

    [Fact]
    public void Quitting_closes_the_file()
    {
        KunoLog.Init();
        Assert.True(KunoLog.IsFileOpen);
        Application.Quit();
        _e.Step();
        // Nothing here calls CloseLogFile, so the file can only have been closed by the handler of
        // the quitting event, which also logs the line checked next.
        Assert.False(KunoLog.IsFileOpen);
        Assert.True(_e.Log.Contains("KunoLog Application.quitting >> !!!"));
    }

    [Fact]
    public void The_test_display_hook_is_told_each_line_only_while_the_debug_switch_is_on()
    {
        // The list is static and may hold lines from other tests, while the assertion compares its
        // whole content.
        Vo_Scripts.KunoWin.MockTest.TestSdkInit.Shown.Clear();
        KunoLog.Info("no switch");
        InitConfigHelper.Instance.SetDebug(true);
        KunoLog.Warn("Chan", "switched on");
        // One entry proves that the line logged before SetDebug was held back. The hook gets the
        // bare tag first and then the full formatted line.
        Assert.Equal(["KunoPc|KunoPc_Chan [Warn][switched on]"], Vo_Scripts.KunoWin.MockTest.TestSdkInit.Shown);
    }

    [Fact]
    public void The_signer_sorts_names_keeps_a_repeated_name_in_its_first_place_and_signs_with_the_salt()
    {
        var sign = new NetworkUtil.PostSign();
        sign.AppendKeyValue("b", "2");
        sign.AppendKeyValue("a", "1");
        sign.AppendKeyValue("b", "3");
        var query = sign.GetPostSignResult();
        // The name b is added as 2 and then 3: the later value wins and the pair appears once. The
        // salt joins only the hashed text, as a last pair, and the query carries the digest in its
        // place.
        Assert.Equal("a=1&b=3&sign=" + EncryptUtil.MD5("a=1&b=3&salt=" + Salt), query);
        Assert.DoesNotContain(Salt, query);
        // signing empties the signer
        Assert.Equal("sign=" + EncryptUtil.MD5("salt=" + Salt), sign.GetPostSignResult());

        // a value is encoded in the query, so it cannot add a pair; the signature covers the plain text
        sign.AppendKeyValue("name", "x&admin=1");
        Assert.Equal("name=x%26admin%3D1&sign=" + EncryptUtil.MD5("name=x&admin=1&salt=" + Salt), sign.GetPostSignResult());
    }

    [Fact]
    public void A_url_is_signed_again_with_the_new_pair_and_without_its_old_sign()
    {
        var url = NetworkUtil.Instance.GetCustomSignUrl("http://127.0.0.1:13006/Config/v2?x=1&sign=old&c=2", "t", "5");
        // The old sign is dropped before sorting, otherwise it would be signed as an ordinary
        // pair. The new t then falls between c and x.
        Assert.Equal("http://127.0.0.1:13006/Config/v2?c=2&t=5&x=1&sign=" + EncryptUtil.MD5("c=2&t=5&x=1&salt=" + Salt), url);
        Assert.Same(NetworkUtil.Instance, NetworkUtil.Instance);
    }

    /// <summary>
    /// The accented case pins the encoding: é is the two bytes C3 A9 in UTF-8, which gives w6k=,
    /// and a one-byte encoding would give another digest and another Base64 text.
    /// </summary>
    [Theory]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72", "YWJj")]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e", "")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f", "w6k=")]
    public void Digests_and_base64_of_utf8_text(string text, string md5, string base64)
    {
        Assert.Equal(md5, EncryptUtil.MD5(text));
        Assert.Equal(base64, EncryptUtil.EncodeBase64(text));
        Assert.Equal(text, EncryptUtil.DecodeBase64(base64));
    }

    [Fact]
    public void Text_that_is_not_base64_decodes_to_nothing_with_a_warning()
    {
        // Bad input gives an empty string and a warning instead of an exception, so a caller can't
        // tell it from encoded empty text by the result alone.
        Assert.Equal("", EncryptUtil.DecodeBase64("not base64!"));
        Assert.True(_e.Log.Contains("DecodeBase64 >> not Base64"));
    }

    [Fact]
    public void Optional_members_read_with_their_fallbacks()
    {
        // The odd members are "ns", a number held in a string, "bad", a string that is no number,
        // and "nul", a JSON null.
        var o = JsonNode.Parse("""{"s":"text","n":12,"b":true,"ns":"34","bad":"x","nul":null}""")!.AsObject();
        // Numbers and booleans come back as their JSON text. A missing member gives an empty
        // string unless a fallback is passed, and a null object is read like one without members.
        Assert.Equal(new[] { "text", "12", "true", "", "fb" },
            new[] { BaseUtil.OptString(o, "s"), BaseUtil.OptString(o, "n"), BaseUtil.OptString(o, "b"), BaseUtil.OptString(o, "missing"), BaseUtil.OptString(null, "s", "fb") });
        // The fallback is 1 when none is passed, not 0. It covers missing, unparsable and null
        // members alike, while "34" is parsed to 34.
        Assert.Equal(new[] { 12, 34, 1, 7, 1, 1 },
            new[] { BaseUtil.OptInt(o, "n"), BaseUtil.OptInt(o, "ns"), BaseUtil.OptInt(o, "missing"), BaseUtil.OptInt(o, "missing", 7), BaseUtil.OptInt(o, "bad"), BaseUtil.OptInt(o, "nul") });
        // Presence and value differ: a null member counts as contained although OptInt gives its
        // fallback for it.
        Assert.True(BaseUtil.ContainsKey(o, "nul"));
        Assert.False(BaseUtil.ContainsKey(o, "missing"));
        Assert.False(BaseUtil.ContainsKey(null, "s"));
    }

    sealed class FixedCommandLine : ICommandLine
    {
        public string Line => "game.exe -- port=1 id=2";
        public string[] Args => ["game.exe", "--", "port=1", "id=2"];
    }

    [Fact]
    public void Device_application_and_command_line_facts()
    {
        BaseUtil.CommandLine = new FixedCommandLine();
        Assert.Equal("game.exe -- port=1 id=2", BaseUtil.GetCommandLine());
        Assert.Equal(["game.exe", "--", "port=1", "id=2"], BaseUtil.GetCommandLineArgs());
        Assert.Equal(("0", "windows"), (BaseUtil.GetOs(), BaseUtil.GetOsName()));
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, BaseUtil.GetDeviceId());
        // The tool reads the clock first, so the difference is 0, or -1 when the second turns
        // between the two reads.
        Assert.InRange(BaseUtil.GetTimeStamp() - DateTimeOffset.UtcNow.ToUnixTimeSeconds(), -1, 0);
        Assert.Equal(Application.version, BaseUtil.GetAppVersion());
    }

    /// <summary>
    /// The program name stays in first place and what precedes the double dash is dropped with it.
    /// Without a dash, or with nothing behind it, only the program name is left.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Client", "--headless", "--", "bG9naW4=", "x" }, new[] { "Client", "bG9naW4=", "x" })]
    [InlineData(new[] { "Client", "--headless" }, new[] { "Client" })]
    [InlineData(new[] { "Client", "--" }, new[] { "Client" })]
    public void The_launchers_arguments_are_those_after_the_double_dash(string[] all, string[] launcher)
        => Assert.Equal(launcher, ProcessCommandLine.LauncherArgs(all));

    [Theory]
    [InlineData(200, "{\"ok\":1}")]
    [InlineData(500, "{\"state\":\"false\",\"message\":\"Post Request failed\"}")]
    public void A_form_post_routine_hands_its_body_or_the_failure_text_to_its_callback(int status, string told)
    {
        // The server sends the same body with both statuses, so the failure text in the 500 case
        // must come from the client.
        using var server = new LoopbackHttpServer(_ => (status, "{\"ok\":1}"));
        var host = new GameObject("host").AddComponent<RoutineHost>();
        var heard = new List<string>();
        host.StartCoroutine(NetworkUtil.Instance.RequestByFormDataCo(server.Url("/form"), [new("a", "1"), new("b", "x y")], heard.Add));
        var sw = Stopwatch.StartNew();
        // The routine advances only as the engine steps, so the loop steps it until the callback
        // is heard. The 20 second limit turns a hang into a failure.
        while (heard.Count == 0)
        {
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(20), "timed out");
            _e.Step();
            Thread.Sleep(5);
        }
        Assert.Equal([told], heard);
        Assert.True(server.Requests.TryDequeue(out var req));
        Assert.Equal(("POST", "a=1&b=x%20y"), (req.Method, req.Body));
        Assert.Equal(status != 200, _e.Log.Contains("POST request failed"));
    }

    [Fact]
    public void Blocking_requests_report_through_their_error_flag()
    {
        // Echoes the custom header and the body with a bar between them, so one answer shows that
        // both arrived.
        using var server = new LoopbackHttpServer(r => (200, r.Headers.GetValueOrDefault("X-Sig", "") + "|" + r.Body));
        var text = NetworkUtil.Instance.RequestSyncByType(server.Url("/api"), "{}", "application/json", new Dictionary<string, string> { ["X-Sig"] = "abc" }, out bool isError);
        Assert.Equal(("abc|{}", false), (text, isError));
        Assert.True(server.Requests.TryDequeue(out var req));
        Assert.Equal(("HTTP/1.0", "application/json"), (req.Version, req.Headers["Content-Type"]));

        // Closes the port so that the next two requests find no listener. The using statement
        // disposes the server again at the end.
        server.Dispose();
        Assert.Equal("", NetworkUtil.Instance.RequestSyncByGet(server.Url("/gone"), out isError));
        Assert.True(isError);
        // A failed GET gave an empty string but a failed POST gives some text, so callers have to
        // test the flag and not the text.
        Assert.NotEqual("", NetworkUtil.Instance.RequestSync(server.Url("/gone"), "a=1", out isError));
        Assert.True(isError);
    }
}

/// <summary>
/// Has no behaviour of its own: a coroutine can only be started on a component, and this is the
/// smallest one.
/// </summary>
public sealed class RoutineHost : MonoBehaviour
{
}
