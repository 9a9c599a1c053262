using cs;
using Network;
using Tools.Loopback;
using Xunit;

namespace Game.Tests.BasicSystem.net;

/// <summary>The game channel against the loopback game server: login, the role record, faults and a restart.</summary>
public class LoopbackEndToEndTests : IDisposable
{
    readonly ChnlKit _kit = new();
    GameServer _server = new();
    readonly DataChnl _data;
    readonly List<bool> _reconnects = new();
    readonly List<string> _ends = new();

    public LoopbackEndToEndTests()
    {
        _data = (DataChnl)NetEngine.Instance.GetGameChnl();
        _data.AddConnectEventHander((ok, _, _, re) => { if (ok) _reconnects.Add(re); });
        _data.SetLoginReq((uint)CSCmdType.CS_ACCOUNT_LOGIN_REQ, "account=tester"u8.ToArray());
    }

    public void Dispose()
    {
        NetEngine.Instance.Destroy();
        _server.Dispose();
        _kit.Dispose();
    }

    void LogIn(bool cipher)
    {
        _data.EnabledEncrypt(cipher);
        Assert.True(_data.Connect("127.0.0.1", _server.Port));
        _kit.StepUntil(() => _reconnects.Count == 1, "the login reply");
    }

    /// <summary>A role request whose end (reply or failure) is written down under its tag.</summary>
    void AskRole(string tag, float timeout = 8f, int retries = 0)
        => _data.SendMsg(GameServer.RoleRequestCmd, ChnlKit.Body(), (_, res, recv, _) =>
        {
            if (res != CMsgResult.NoError) _ends.Add($"{tag} {res}");
            else
            {
                var role = CSRoleData.Deserialize(recv!.ToArray());
                _ends.Add($"{tag} {role.RoleName} {role.RoleAttr!.Single(a => a.ikey == GameServer.LevelAttrKey).uValue}");
            }
        }, retries, timeout);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_channel_logs_in_and_receives_the_role(bool cipher)
    {
        LogIn(cipher);
        Assert.Equal([false], _reconnects);
        AskRole("a");
        _kit.StepUntil(() => _ends.Count == 1, "the role record");
        Assert.Equal(["a Loopback Hero 12"], _ends);
        Assert.Equal((1, 1), (_server.Logins, _server.RoleRequests));
    }

    [Fact]
    public void After_a_restart_the_channel_logs_in_again_and_every_request_ends_once()
    {
        LogIn(true);
        int port = _server.Port;
        _server.Faults.Drop = true;
        AskRole("lost", timeout: 1f);
        _kit.Step(5);
        _server.Dispose();
        _kit.StepUntil(() => !_data.GetCurEChnlState(), "the loss to be seen");
        _server = new GameServer(port);
        AskRole("b");
        AskRole("c");
        _kit.StepUntil(() => _ends.Count == 3, "every request to end");
        Assert.Equal([false, true], _reconnects);
        Assert.Equal(1, _server.Logins);
        Assert.Contains("b Loopback Hero 12", _ends);
        Assert.Contains("c Loopback Hero 12", _ends);
        Assert.Single(_ends, e => e.StartsWith("lost "));
    }

    /// <summary>The request sent before the cut is re-sent on the new line, once it has logged in, only when it has a
    /// retry left; without one it fails at its time-out. The re-send follows the new line, not the time-out, which
    /// here only bounds how long the reconnect may take.</summary>
    [Theory]
    [InlineData(0, 1f, "a MsgTimeOut", 1)]
    [InlineData(1, NetChnl.TIMEOUT_DEFAULT, "a Loopback Hero 12", 2)]
    public void A_reply_cut_mid_frame_loses_the_line_and_the_channel_logs_in_again(int retries, float timeout, string end, int asked)
    {
        LogIn(false);
        _server.Faults.CloseMidFrame = true;
        float asked0 = Engine.Time.realtimeSinceStartup;
        AskRole("a", timeout: timeout, retries: retries);
        _kit.StepUntil(() => _ends.Count == 1, "the request to end");
        float took = Engine.Time.realtimeSinceStartup - asked0;
        Assert.Equal([false, true], _reconnects);
        Assert.Equal([end], _ends);
        Assert.Equal((2, asked), (_server.Logins, _server.RoleRequests));
        if (retries > 0) Assert.True(took < timeout, $"the reply came {took} s after the request: it waited for the time-out");
    }

    [Fact]
    public void A_reply_past_the_frame_limit_fails_its_request_and_the_reconnects_back_off_then_stop()
    {
        LogIn(false);
        var closes = new List<int>();
        _data.AddCloseEventHander(code => closes.Add(code));
        // as the sample scripts do: ask for the role again on every reconnect
        _data.AddConnectEventHander((ok, _, _, re) => { if (ok && re) AskRole("again", retries: 1); });
        _server.Faults.ExtraRoleAttrs = 80_000;
        Assert.True(_server.RoleRecord().Length > ReceiverThread.MAX_LEN_CLI_PKG_DATA);
        AskRole("a", retries: 1);
        // 15 s of the channel's clock
        float until = Engine.Time.realtimeSinceStartup + 15f;
        _kit.StepUntil(() => Engine.Time.realtimeSinceStartup >= until || closes.Contains(2), "15 s of reconnects");
        // the first reconnect at once, then after 1, 2, 4 and 8 s: a handful, not one a reply
        Assert.InRange(_server.Logins, 2, 1 + NetChnl.MAX_LOST_RECONNECTS);
        Assert.Equal(_server.Logins, _server.RoleRequests);
        // the request whose reply could not be read is not sent again: each ends with the closed line
        Assert.All(_ends, e => Assert.EndsWith(" MsgChnlClose", e));
    }

    [Fact]
    public void A_delayed_reply_still_arrives()
    {
        LogIn(false);
        _server.Faults.DelayMs = 300;
        AskRole("slow");
        _kit.StepUntil(() => _ends.Count == 1, "the slow reply");
        Assert.Equal(["slow Loopback Hero 12"], _ends);
    }

    [Fact]
    public void A_refused_login_gives_up_after_the_retries_and_reports_the_lost_line()
    {
        var closes = new List<int>();
        _data.AddCloseEventHander(code => closes.Add(code));
        _server.Faults.RefuseLogin = true;
        Assert.True(_data.Connect("127.0.0.1", _server.Port));
        _kit.StepUntil(() => closes.Contains(2), "the channel to give up");
        Assert.Empty(_reconnects);
        Assert.Equal(0, _server.Logins);
        Assert.False(_data.GetCurEChnlState());
    }
}
