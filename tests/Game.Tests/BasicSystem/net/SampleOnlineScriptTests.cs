/*
 * Runs the sample's Lua script in an in-memory Lua client against a loopback server that also
 * answers as the gateway. The constructor loads the script as the global `online`; a test then
 * starts a login or a host lookup and steps frames through `_kit.StepUntil` until the script's
 * line or a callback shows the result. xUnit builds a new instance for each test, but the config
 * hook, the SDK, the preferences and the network engine are static, so `Dispose` has to put them
 * back.
 */
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Network;
using Tools.Loopback;
using Xunit;

namespace Game.Tests.BasicSystem.net;

/// <summary>The sample's online script, as shipped, against the loopback game server and its gateway.</summary>
public sealed class SampleOnlineScriptTests : IDisposable
{
    readonly ChnlKit _kit = new();
    readonly GameServer _server = new() { RoleName = "Ann Ñ", RoleLevel = 300 };
    readonly MemoryLuaClient _lua;
    /// <summary>
    /// Read while the instance is built, before a test swaps the hook, so that Dispose can restore
    /// the loader that was there.
    /// </summary>
    readonly IConfigFileLoader _config = CoreHooks.ConfigFiles;

    sealed class Config(string json) : IConfigFileLoader
    {
        /// <summary>
        /// Answers for one path only and gives null for others; the suffix plays no part in the
        /// match.
        /// </summary>
        public byte[]? LoadConfigFile(string resPath, string fileSuffix)
            => resPath == "LocalConfig/" + ProjectConfigUtility.ConfigFileName ? System.Text.Encoding.UTF8.GetBytes(json) : null;
    }

    public SampleOnlineScriptTests()
    {
        // The script is registered under the name that `require 'sample.online'` looks up, and the
        // Main chunk keeps the module in a global, which the later DoString calls need.
        var script = File.ReadAllText(Path.Combine(RepoPaths.Content, "lua", "sample", "online.lua"));
        _lua = MemoryLuaClient.Start(("Main", "online = require 'sample.online' function Main() end"), ("sample/online", script));
    }

    /// <summary>
    /// The Lua client and the network engine are taken down before the server they talk to. The
    /// role id key is deleted because a value left behind would change which account the next
    /// `online.start()` names.
    /// </summary>
    public void Dispose()
    {
        _lua.Destroy();
        CoreHooks.ConfigFiles = _config;
        SDKManager.ResetForTests();
        Engine.PlayerPrefs.DeleteKey("PREFIX_MACHINElogin_role_id");
        NetEngine.Instance.Destroy();
        _server.Dispose();
        _kit.Dispose();
    }

    string Text() => (string)_lua.State.DoString("return online.text()")[0];

    [Fact]
    public void The_development_login_asks_the_gateway_once_and_logs_in_with_the_stored_test_account()
    {
        _kit.Engine.Manifest("{\"SDKTag\":\"test\"}");
        CoreHooks.ConfigFiles = new Config("{\"HostUrl\":\"" + _server.GatewayUrl + "\"}");
        SDKManager.InitEnv();
        var sdk = SDKManager.GetSdkInstance()!;
        bool? hosted = null;
        sdk.Init((_, _) => { });
        sdk.InitHost((ok, _) => hosted = ok);
        _kit.StepUntil(() => hosted != null, "the gateway's answer");
        Assert.True(hosted);
        // One request in all shows that Init and InitHost together asked the gateway only once.
        Assert.Equal(("127.0.0.1", _server.Port, 1), (sdk.GetHostUrl(), sdk.GetPort(), _server.GatewayRequests));

        // a first start stores the sample's test account, which the login then names
        _lua.State.DoString("online.start()");
        _kit.StepUntil(() => Text() == "Ann Ñ, level 300 · map 1001, 2 in view · HIGH", "the role, the map and the hardware level on the script's line");
        Assert.Equal("sample-tester", _server.LastAccount);
        Engine.PlayerPrefs.SetString("PREFIX_MACHINElogin_role_id", "u-42");
        // Without this the first login's connection would still be there; the second start has to
        // log in anew to name the changed account.
        NetEngine.Instance.Destroy();
        _lua.State.DoString("online.start()");
        _kit.StepUntil(() => _server.LastAccount == "u-42", "the stored account's login");
        Assert.Equal(1, _server.GatewayRequests);
    }

    [Fact]
    public void A_gateway_that_is_down_fails_the_host_without_holding_the_frames_and_the_retry_asks_again()
    {
        _kit.Engine.Manifest("{\"SDKTag\":\"test\"}");
        CoreHooks.ConfigFiles = new Config("{\"HostUrl\":\"" + _server.GatewayUrl + "\"}");
        SDKManager.InitEnv();
        var sdk = SDKManager.GetSdkInstance()!;
        _server.Faults.GatewayDown = true;
        (bool ok, string text)? got = null;
        sdk.InitHost((ok, text) => got = (ok, text));
        // Nothing has stepped yet, so a result here would mean that InitHost had waited for the
        // gateway inside the call.
        Assert.Null(got);
        _kit.StepUntil(() => got != null, "the failure after three attempts");
        Assert.Equal((false, LocalizationMgr.GetLocalizedStrWithCodeByID(2794)), got);
        // what the retry box's button runs
        _server.Faults.GatewayDown = false;
        // Cleared so that the wait below ends on the retry's callback and not on the earlier
        // failure.
        got = null;
        sdk.InitHost((ok, text) => got = (ok, text));
        _kit.StepUntil(() => got != null, "the host on the retry");
        Assert.True(got!.Value.ok);
        // The attempts made while the gateway was down are not in this count; the 1 is the retry.
        Assert.Equal(1, _server.GatewayRequests);
    }

    [Fact]
    public void The_script_logs_in_shows_the_role_and_the_map_pushes_then_reports_a_lost_line_and_the_reconnect()
    {
        const string entered = "Ann Ñ, level 300 · map 1001, 2 in view · HIGH";
        _lua.State.DoString($"online.connect('127.0.0.1', {_server.Port}, 'a1', 't1')");
        _kit.StepUntil(() => Text() == entered, "the role, the map placement and the view on the script's line");
        Assert.Equal("a1", _server.LastAccount);
        Assert.Equal((1, 1), (_server.Logins, _server.MapEntries));
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.Contains("placed in map 1001 at (12.0, 0.0, -3.4) m"));

        // Set only after the first entry is complete, so the role request sent next is the one
        // whose exchange is cut.
        _server.Faults.CloseMidFrame = true;
        _lua.State.DoString($"Network.NetEngine.Instance:GetGameChnl():SendMsgFromLua({GameServer.RoleRequestCmd}, '', 1, {NetChnl.TIMEOUT_DEFAULT})");
        _kit.StepUntil(() => Text().StartsWith("reconnected, asking for the role"), "the reconnect on the line");
        // the request cut goes again on the new line, ahead of the one the script asks on the reconnect
        _kit.StepUntil(() => _server.MapEntries == 3 && Text() == entered, "the role and map after the reconnect");
        // Four role requests: the one after the first login, the one cut, its repeat on the new
        // line, and the one the script asks on the reconnect.
        Assert.Equal((2, 4), (_server.Logins, _server.RoleRequests));
    }

    // a name past all reason in the role reply: the line, the role and the log hold its first characters
    [Fact]
    public void A_role_name_past_all_reason_is_cut_where_the_script_reads_it()
    {
        // In UTF-8 the name takes 1000 × 3 + 499,000 = 502,000 bytes, the figure the log line must
        // give.
        _server.RoleName = new string('名', 1000) + new string('n', 499_000);
        _lua.State.DoString($"online.connect('127.0.0.1', {_server.Port}, 'a1', 't1')");
        // The first 64 characters are three bytes each, so a cut counted in bytes would give a
        // shorter name than this.
        var name = new string('名', 64);
        _kit.StepUntil(() => Text() == name + ", level 300 · map 1001, 2 in view · HIGH", "the cut name on the script's line");
        Assert.Equal(name, (string)_lua.State.DoString("return online.role.name")[0]);
        Assert.Single(_kit.Engine.Log.Messages, m => m.message.Contains("online: a role name of 502000 bytes is cut to its first 64 characters"));
        Assert.DoesNotContain(_kit.Engine.Log.Messages, m => m.message.Length > 1000);
    }

    [Fact]
    public void A_server_that_refuses_the_login_shows_on_the_line()
    {
        _server.Faults.RefuseLogin = true;
        _lua.State.DoString($"online.connect('127.0.0.1', {_server.Port}, 'a1', 't1')");
        _kit.StepUntil(() => Text().StartsWith("server unreachable: refused or timed out"), "the refusal on the line");
    }
}
