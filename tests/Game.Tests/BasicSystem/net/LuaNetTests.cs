/*
 * Runs a small script in a real Lua state and plays its server by hand over a loopback socket. The
 * script notes connect, close and socket calls as lines of text in its global table got, with
 * bodies in hex so that zero and high bytes can be compared. The tests step the client until got
 * has the expected length, then read the lines back through Got. The constructor starts Lua last,
 * because the script takes the game channel and registers its handlers as it loads.
 */
using Game.Tests.BasicSystem.core.lua;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

/// <summary>The scripts' side of a channel, run as real Lua against a loopback server: bodies cross as Lua strings.</summary>
public sealed class LuaNetTests : IDisposable
{
    readonly ChnlKit _kit = new();
    readonly LoopbackServer _server = new();
    readonly MemoryLuaClient _lua;

    /// <summary>
    /// This is a verbatim string, so the backslashes reach Lua as written: '\0\255' becomes the two
    /// bytes 00 FF that the server later reads as the login body.
    /// </summary>
    const string Script = @"
local function hex(s) return (s:gsub('.', function(c) return string.format('%02X', c:byte()) end)) end
got = {}
NetworkMgr = { OnSocket = function(cmd, seq, notify, body) got[#got + 1] = 'socket ' .. cmd .. ' ' .. seq .. ' ' .. notify .. ' ' .. type(body) .. ' ' .. hex(body) end }
function onConnect(ok, err, body, re) got[#got + 1] = 'connect ' .. tostring(ok) .. ' ' .. err .. ' ' .. hex(body) .. ' ' .. tostring(re) end
function onClose(err) got[#got + 1] = 'close ' .. err end
chnl = Network.NetEngine.Instance:GetGameChnl()
chnl:AddConnectEventHander(onConnect)
chnl:AddConnectEventHander(onConnect)
chnl:AddCloseEventHander(onClose)
chnl:SetLoginReqForLua(1003, '\0\255')
function Main() end";

    public LuaNetTests()
    {
        _lua = MemoryLuaClient.Start(("Main", Script));
    }

    public void Dispose()
    {
        _lua.Destroy();
        _server.Dispose();
        _kit.Dispose();
    }

    /// <summary>
    /// Lua counts from 1, so Got(1) is the first line noted.
    /// </summary>
    string Got(int i) => (string)((NLua.LuaTable)_lua.State["got"])[(long)i];

    [Fact]
    public void A_script_logs_in_sends_a_request_and_gets_the_replies_as_strings()
    {
        var data = (DataChnl)NetEngine.Instance.GetGameChnl();
        Assert.Equal(2, LuaDelegates.HeldBy(data)); // the same function twice is one handler
        _lua.State.DoString($"assert(chnl:Connect('127.0.0.1', {_server.Port}))");
        _server.AcceptWhileStepping(_kit);
        var login = _server.ReadRequest(_kit);
        Assert.Equal((1003u, "00FF"), (login.cmd, login.body));
        _server.Reply(1003, login.seq, [0x00, 0xFE, 0x41]);
        // The login reply adds two lines, the connect handler's and then OnSocket's; Lua integers
        // arrive here as long.
        _kit.StepUntil(() => _lua.State.DoString("return #got")[0] is 2L, "the login reply");
        Assert.Equal("connect true 0 00FE41 false", Got(1));
        Assert.Equal($"socket 1003 {login.seq} 0 string 00FE41", Got(2));

        // Lua's escapes are decimal, so \200 is the byte C8. The call returns the sequence number
        // that the reply must carry.
        var seq = (long)_lua.State.DoString("return chnl:SendMsgFromLua(2001, '\\1\\0\\200', 0, 30)")[0];
        var request = _server.ReadRequest(_kit);
        Assert.Equal((2001u, (uint)seq, "0100C8"), (request.cmd, request.seq, request.body));
        _server.Reply(2001, (uint)seq, [0x80, 0x00, 0xFF]);
        // Sequence 0 makes this a push. Its empty body must still arrive as a string, not nil,
        // hence the trailing space in the expected line.
        _server.Reply(2500, 0, []);
        _kit.StepUntil(() => _lua.State.DoString("return #got")[0] is 4L, "the reply and the push");
        Assert.Equal($"socket 2001 {seq} 0 string 8000FF", Got(3));
        Assert.Equal("socket 2500 0 0 string ", Got(4));

        // No frame is stepped before the check, so the close handler has to run inside this call.
        data.OnClose(7);
        Assert.Equal("close 7", Got(5));

        // a handler taken off is released; a missing body sends nothing
        _lua.State.DoString("chnl:RemoveConnectEventHander(onConnect) chnl:SendMsgFromLuaNoRes(2002, nil)");
        // Only onClose is still held.
        Assert.Equal(1, LuaDelegates.HeldBy(data));
        Assert.Equal(0L, _lua.State.DoString("return chnl:SendMsgFromLua(2003, nil, 0, 30)")[0]);
        // The dot instead of a colon passes 2001 as the channel itself; the error must name the
        // method.
        var e = Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => _lua.State.DoString("chnl.SendMsgFromLua(2001, 'x', 0, 30)"));
        Assert.Contains("DataChnl.SendMsgFromLua", e.Message);
        NetEngine.Instance.Destroy();
        _kit.AssertPoolsBalanced();
    }

    [Fact]
    public void A_script_sets_the_dispatchers_budget_and_takes_a_queued_record_from_its_pool()
    {
        var back = _lua.State.DoString(@"
local H = Network.MsgHandler
H.SetUseTimeCtrl(false)
H.SetMaxCmdTime(7.5)
local m = H.Get()
H.Recovery(m)
H.Recovery(nil)
local again = H.Get()
H.Recovery(again)
return H.GetUseTimeCtrl(), H.GetMaxCmdTime(), again == m");
        // The final true means that the pool handed the same record out again, and that recovering
        // nil in between did not disturb it.
        Assert.Equal(new object[] { false, 7.5, true }, back);
        Assert.False(MsgHandler.GetUseTimeCtrl());
        Assert.Equal(7.5, MsgHandler.GetMaxCmdTime());
    }
}
