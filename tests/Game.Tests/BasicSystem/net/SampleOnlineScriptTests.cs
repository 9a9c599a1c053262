using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Network;
using Tools.Loopback;
using Xunit;

namespace Game.Tests.BasicSystem.net;

/// <summary>The sample's online script, as shipped, against the loopback game server.</summary>
public sealed class SampleOnlineScriptTests : IDisposable
{
    readonly ChnlKit _kit = new();
    readonly GameServer _server = new() { RoleName = "Ann Ñ", RoleLevel = 300 };
    readonly MemoryLuaClient _lua;

    public SampleOnlineScriptTests()
    {
        var script = File.ReadAllText(Path.Combine(RepoPaths.Content, "lua", "sample", "online.lua"));
        _lua = MemoryLuaClient.Start(("Main", "online = require 'sample.online' function Main() end"), ("sample/online", script));
    }

    public void Dispose()
    {
        _lua.Destroy();
        NetEngine.Instance.Destroy();
        _server.Dispose();
        _kit.Dispose();
    }

    string Text() => (string)_lua.State.DoString("return online.text()")[0];

    [Fact]
    public void The_script_logs_in_shows_the_role_and_the_map_pushes_then_reports_a_lost_line_and_the_reconnect()
    {
        const string entered = "Ann Ñ, level 300 · map 1001, 2 in view";
        _lua.State.DoString($"online.connect('127.0.0.1', {_server.Port})");
        _kit.StepUntil(() => Text() == entered, "the role, the map placement and the view on the script's line");
        Assert.Equal((1, 1), (_server.Logins, _server.MapEntries));
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.Contains("placed in map 1001 at (12.0, 0.0, -3.4) m"));

        _server.Faults.CloseMidFrame = true;
        _lua.State.DoString($"Network.NetEngine.Instance:GetGameChnl():SendMsgFromLua({GameServer.RoleRequestCmd}, '', 1, 1)");
        _kit.StepUntil(() => Text() == "reconnected, asking for the role", "the reconnect on the line");
        _kit.StepUntil(() => Text() == entered, "the role and map after the reconnect");
        Assert.Equal((2, 2), (_server.Logins, _server.MapEntries));
    }

    [Fact]
    public void A_server_that_refuses_the_login_shows_on_the_line()
    {
        _server.Faults.RefuseLogin = true;
        _lua.State.DoString($"online.connect('127.0.0.1', {_server.Port})");
        _kit.StepUntil(() => Text() == "server unreachable: refused or timed out", "the refusal on the line");
    }
}
