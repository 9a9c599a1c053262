/*
 * Walks the start-up of a Russian desktop build from the tag file to a signed role report, with
 * SDKManager, the plugin and a Lua client working together. The constructor lays out the inputs
 * first, namely the tag file, the project configuration, the settings and the launcher's login,
 * then resets the singletons and starts Lua last. The single test runs Init, InitHost and the
 * script's login in that order, since each uses what the one before obtained. ChnlKit steps the
 * engine until a callback or the script's text shows progress.
 */
using System.Text;
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.BasicSystem.net;
using Network;
using Tools.Loopback;
using Vo_Scripts.KunoWin;
using Vo_Scripts.KunoWin.Bridge;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.KunoWin;

/// <summary>
/// A desktop build of the Russian channel on the real start-up road: its tag from "win_sdk_config.bytes", the
/// launcher's login on the command line, the configuration, gateway and user API on loopback servers, and the
/// shipped online script logging in through it.
/// </summary>
public sealed class RussiaStartupRoadTests : IDisposable
{
    const string Key = "server_abcdefghijkl012345678901";
    readonly ChnlKit _kit = new();
    /// <summary>
    /// The role's name is Cyrillic while the launcher's nickname is "Ivan", so a report shows which
    /// of the two it used.
    /// </summary>
    readonly GameServer _server = new() { RoleName = "Иван", RoleLevel = 12 };
    readonly LoopbackHttpServer _config;
    readonly LoopbackHttpServer _userApi = new(_ => (200, "{\"ok\":true}"));
    readonly MemoryLuaClient _lua;
    /// <summary>
    /// Taken by the field initialiser, before the constructor swaps in its own loader, so that
    /// Dispose can put the earlier one back.
    /// </summary>
    readonly IConfigFileLoader _configFiles = CoreHooks.ConfigFiles;
    readonly string _winConfig = Path.Combine(Application.dataPath, "StreamingAssets", "win_sdk_config.bytes");

    /// <summary>
    /// Answers for the project configuration only. Other paths get null, so nothing else is loaded
    /// through this hook.
    /// </summary>
    sealed class ProjectConfig(string json) : IConfigFileLoader
    {
        public byte[]? LoadConfigFile(string resPath, string fileSuffix)
            => resPath == "LocalConfig/" + ProjectConfigUtility.ConfigFileName ? Encoding.UTF8.GetBytes(json) : null;
    }

    sealed class Launcher(string arg) : ICommandLine
    {
        public string Line => "Client -- " + arg;
        public string[] Args => ["Client", arg];
    }

    public RussiaStartupRoadTests()
    {
        // The gateway address is read inside the handler, when the request comes in, and so leads
        // the client on to the game server.
        _config = new LoopbackHttpServer(_ => (200, "{\"status\":0,\"data\":{\"gate_way_url\":\"" + _server.GatewayUrl + "\"}}"));
        Directory.CreateDirectory(Path.GetDirectoryName(_winConfig)!);
        // The file ends in a line break, yet the test expects the bare tag R1201, so the reader
        // has to trim it.
        File.WriteAllText(_winConfig, "R1201\n");
        CoreHooks.ConfigFiles = new ProjectConfig("{\"BaseUrlInPc\":\"" + _config.Url("/Config/v2") + "\"}");
        PcChannelSettings.RussiaServerKey = Key;
        PcChannelSettings.RussiaApiHost = "127.0.0.1";
        var login = "{\"api_url\":\"" + _userApi.Url("/api") + "\",\"nickname\":\"Ivan\",\"game_server_id\":\"1\",\"game_user_id\":\"ru-7\",\"session_key\":\"s-1\",\"sig\":\"x\",\"ts\":\"1\"}";
        BaseUtil.CommandLine = new Launcher(Convert.ToBase64String(Encoding.UTF8.GetBytes(login)));
        InitConfigHelper.Reset();
        ChannelSdkPlugin.Reset();
        GameRoleInfo.Reset();
        // the real release component, whatever an earlier test left in the factory
        SDKManager.ResetForTests();
        var script = File.ReadAllText(Path.Combine(RepoPaths.Content, "lua", "sample", "online.lua"));
        // Started after the hooks and resets, so no script can run against an earlier test's
        // singletons. Main is empty, and the test starts the script itself.
        _lua = MemoryLuaClient.Start(("Main", "online = require 'sample.online' function Main() end"), ("sample/online", script));
    }

    public void Dispose()
    {
        _lua.Destroy();
        // A file left behind would give its tag to later tests that read the same folder.
        File.Delete(_winConfig);
        CoreHooks.ConfigFiles = _configFiles;
        SDKManager.ResetForTests();
        NetEngine.Instance.Destroy();
        KunoLog.CloseLogFile();
        TovikCallbackHelper.Instance.gameObject = null;
        BaseUtil.CommandLine = new ProcessCommandLine();
        PcChannelSettings.RussiaServerKey = PcChannelSettings.RussiaApiHost = "";
        InitConfigHelper.Reset();
        ChannelSdkPlugin.Reset();
        GameRoleInfo.Reset();
        _userApi.Dispose();
        _config.Dispose();
        _server.Dispose();
        _kit.Dispose();
    }

    /// <summary>
    /// Asks the script anew on each call, so it can be polled while the engine steps.
    /// </summary>
    string Text() => (string)_lua.State.DoString("return online.text()")[0];

    [Fact]
    public void Init_host_and_login_arrive_and_the_role_reaches_the_user_api_signed()
    {
        Assert.Equal("R1201", SDKFactory.BuildSdkTag());
        SDKManager.InitEnv();
        var sdk = SDKManager.GetSdkInstance()!;
        (bool ok, string text)? inited = null, hosted = null;
        sdk.Init((ok, text) => inited = (ok, text));
        // Null means no answer yet, and a failure is an answer too. That is why success is
        // asserted separately, with the message as the explanation.
        _kit.StepUntil(() => inited != null, "OnInit");
        Assert.True(inited!.Value.ok, inited.Value.text);
        Assert.IsType<Vo_Scripts.KunoWin.PlatformWindows>(sdk.CurrentPlatform);
        // Has to follow Init, because the gateway address it asks comes from the configuration
        // loaded there.
        sdk.InitHost((ok, text) => hosted = (ok, text));
        _kit.StepUntil(() => hosted != null, "OnInitHost");
        Assert.True(hosted!.Value.ok, hosted.Value.text);
        Assert.Equal(("127.0.0.1", _server.Port), (sdk.GetHostUrl(), sdk.GetPort()));
        // the gateway was asked through its signed address
        Assert.Contains("&sign=", _server.LastGatewayQuery);

        _lua.State.DoString("online.start()");
        _kit.StepUntil(() => Text().StartsWith("Иван, level 12"), "the role on the script's line");
        // The account the server saw is the launcher's user id, which shows that the command line
        // login reached the game server.
        Assert.Equal("ru-7", _server.LastAccount);

        // entering the server reports the server alone; a level-up reports the stored level
        _lua.State.DoString("""
            local sdk = SDKManager.GetSdkInstance()
            sdk:EnterServer('{"serverId":"1","serverName":"Loopback"}')
            sdk:RoleUpgrade('{"serverId":"1","roleId":"9","roleName":"Иван","roleLevel":"12"}')
            """);
        // In order of arrival: first the report from EnterServer, then the one from RoleUpgrade.
        var reports = _userApi.Requests.ToArray();
        // The 0 stands for a body without level 12, not for a level that was read. It tells the
        // first report from the second.
        Assert.Equal(new[] { 0, 12 }, reports.Select(r => r.Body.Contains("\"level\":12") ? 12 : 0));
        Assert.All(reports, r => Assert.Equal("/api/game-users/ru-7?session_key=s-1", r.Target));
        // The nickname is the launcher's "Ivan" although RoleUpgrade passed "Иван".
        Assert.Equal("{\"id\":\"ru-7\",\"game_server_id\":\"1\",\"nickname\":\"Ivan\",\"level\":12}", reports[1].Body);
        // The clock is real here, so the signature is rebuilt with the time each request carried
        // in its header.
        Assert.All(reports, r => Assert.Equal(EncryptUtil.MD5(r.Body + r.Headers["X-Sign-Time"] + Key), r.Headers["X-Signature"]));
    }
}
