/*
 * Plays the server by hand over a loopback socket while stepping the game channel frame by frame.
 * ChnlKit runs the frames and notes callbacks and script calls as text in Calls, so one list shows
 * both what arrived and in which order; a missing body reads as "-". A typical test connects,
 * sends, reads the request on the server side, replies, and steps until Calls has the expected
 * length. Most end by destroying the channels and checking that the stream pools balance, which
 * catches a body that some path forgot to give back.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

/// <summary>The channel road against a loopback server: connect, requests and replies, pushes, time-outs,
/// reconnection with the stored login, the frame budget and the network switch.</summary>
public class NetChnlTests : IDisposable
{
    readonly ChnlKit _kit = new();
    readonly LoopbackServer _server = new();
    readonly DataChnl _data;

    public NetChnlTests()
    {
        // The kit's field initializer has run by now, so the channel is created inside the kit's
        // environment.
        _data = (DataChnl)NetEngine.Instance.GetGameChnl();
    }

    public void Dispose()
    {
        _server.Dispose();
        _kit.Dispose();
    }

    /// <summary>
    /// No login is stored here, so the channel counts as connected as soon as the line is up. Tests
    /// that call SetLoginReq have to answer the login first.
    /// </summary>
    void ConnectPlain()
    {
        Assert.True(_data.Connect("127.0.0.1", _server.Port));
        _server.AcceptWhileStepping(_kit);
        _kit.StepUntil(() => _data.GetCurEChnlState(), "the channel to connect");
    }

    /// <summary>Destroys every channel, then checks that every stream went back to its pool.</summary>
    void EndAndCheckPools()
    {
        // A channel may still hold the bodies of unanswered requests; destroying it gives them
        // back, so the check has to come second.
        NetEngine.Instance.Destroy();
        _kit.AssertPoolsBalanced();
    }

    /// <summary>Reads every request the client sends until it closes the connection.</summary>
    Task<ConcurrentQueue<(uint cmd, uint seq, uint notify, byte[] body)>> ReadAll()
    {
        var server = _server;
        // The reads block, so they run on another thread while the test keeps stepping the client.
        // Only an exception from the closed line ends the loop: destroy the channel before
        // awaiting the task, or the wait cannot finish.
        return Task.Run(() =>
        {
            var q = new ConcurrentQueue<(uint, uint, uint, byte[])>();
            try
            {
                while (true) q.Enqueue(server.ReadRequest());
            }
            catch (Exception e) when (e is IOException or EndOfStreamException or ObjectDisposedException)
            {
            }
            return q;
        });
    }

    [Fact]
    public void Replies_are_matched_by_sequence_and_go_to_the_callback_then_the_script()
    {
        ConnectPlain();
        uint s1 = _data.SendMsg(2001, ChnlKit.Body(0x11), _kit.Recorder("cb1"), 0, 30);
        uint s2 = _data.SendMsg(2002, ChnlKit.Body(0x22), _kit.Recorder("cb2"), 0, 30);
        // Sequence numbers start at 1 and are handed out when the message is queued, before
        // anything is sent.
        Assert.Equal((1u, 2u), (s1, s2));
        Assert.Equal(0, _data.GetCurPackCacheCount()); // queued, packed on the next tick

        var r1 = _server.ReadRequest(_kit);
        var r2 = _server.ReadRequest(_kit);
        Assert.Equal((2001u, 1u, "11"), (r1.cmd, r1.seq, r1.body));
        Assert.Equal((2002u, 2u, "22"), (r2.cmd, r2.seq, r2.body));
        Assert.Equal(2, _data.GetCurPackCacheCount());

        // The replies go back in reverse order, so matching by arrival would give cb1 the body B2.
        _server.Reply(2002, 2, [0xB2]);
        _server.Reply(2001, 1, [0xB1]);
        _kit.StepUntil(() => _kit.Calls.Count == 4, "both replies");
        Assert.Equal(
            ["cb2 2002 NoError B2", "lua NetworkMgr.OnSocket 2002 2 0 B2", "cb1 2001 NoError B1", "lua NetworkMgr.OnSocket 2001 1 0 B1"],
            _kit.Calls);
        Assert.Equal(0, _data.GetCurPackCacheCount());
        Assert.InRange(_data.GetCurNetDelayTime(), 0, 10_000);
        Assert.Equal(0, _data.Chnl!.PendingRoundTrips);

        // a reply nobody waits for is dropped and its body given back
        _server.Reply(2001, 99, [0xEE]);
        _server.Reply(2001, 0, [0xEF]); // a push marks the end of what was sent
        // The line keeps its order, so once the push is in, the stray reply has been handled too.
        // Five calls, four from before and one push, mean that it reached neither a callback nor
        // the script.
        _kit.StepUntil(() => _kit.Calls.Count == 5, "the push after the stray reply");
        Assert.Equal("lua NetworkMgr.OnSocket 2001 0 0 EF", _kit.Calls[^1]);
        EndAndCheckPools();
    }

    [Fact]
    public void A_request_s_queued_and_sent_lines_read_as_their_texts_in_the_current_culture()
    {
        // The culture belongs to the thread, which also steps the client; it is put back in the
        // finally block so that a failed assertion cannot leave it changed for later tests.
        var culture = CultureInfo.CurrentCulture;
        // a decimal comma: the times read as the culture writes them
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        // the channel's lines are a development build's
        _kit.Engine.Manifest("{\"IsReleaseVer\":false}");
        try
        {
            ConnectPlain();
            uint seq = _data.SendMsg(2001, ChnlKit.Body(0x11), _kit.Recorder("cb1"), 2, 30);
            var r1 = _server.ReadRequest(_kit);
            var lines = _kit.Engine.Log.Messages.Select(m => m.message).ToList();
            // the release logger's lines of the channel, each the whole text after its time
            const string head = @"^\[\d{8} [\d:.]+\]\[CS\]\[NetChnl\]\[Location\]\[Admin\] :";
            Assert.Single(lines, l => Regex.IsMatch(l, head + Regex.Escape($"[Network]SendData::cmdid=2001,seqNo={seq},retrytime=2") + "\n$"));
            // The time may be a whole number or have a decimal comma; a decimal point would not
            // match. With 2 retries the first send already reads leftTry:1, because the count goes
            // down as the message leaves.
            Assert.Single(lines, l => Regex.IsMatch(l, head + $@"send2srv cmdID:2001  time:\d+(,\d+)? seqNo:{seq}  leftTry:1\n$"));
            _server.Reply(2001, r1.seq, [0xB1]);
            _kit.StepUntil(() => _kit.Calls.Count == 2, "the reply");
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
        EndAndCheckPools();
        _kit.Engine.Manifest(null);
    }

    [Fact]
    public void The_figures_of_a_running_collection_fill_only_for_the_categories_switched_on()
    {
        var stats = ProtocolCountTool.instance;
        stats.Init();
        stats.CS_Collect_ENM_SMT_SEND_FREQ = true;
        stats.CS_Collect_ENM_SMT_HANDLE_CMD = true;
        ProtocolCountTool.isStart = true;
        ConnectPlain();
        _data.SendMsg(2001, ChnlKit.Body(0x11), _kit.Recorder("cb1"), 0, 30);
        var r1 = _server.ReadRequest(_kit);
        _server.Reply(2001, r1.seq, [0xB1]);
        _kit.StepUntil(() => _kit.Calls.Count == 2, "the reply");

        // One request went out and one reply was handled, so each switched-on figure is exactly 1.
        Assert.Equal((1, 1), (stats.CStatSend_Count, stats.CStatHandleCmd_Count));
        // the receive cache, the per-command details and the close codes are switched off
        Assert.Equal(0, stats.CStatRecvCache_Count);
        Assert.Empty(stats.CStatRecvCmdDetail_CostsDic!);
        EndAndCheckPools();
        // Checked after the channels are destroyed, so that closing the line has had its chance to
        // add a code.
        Assert.Empty(stats.CStatTcpClose_ErrorCode!);
    }

    [Fact]
    public void Pushes_go_to_the_compiled_handler_then_the_script_and_a_failing_handler_costs_only_its_push()
    {
        ConnectPlain();
        var handler = _kit.Recorder("push");
        _data.AddBroadcastEventHander(3001, handler);
        _data.AddBroadcastEventHander(3001, handler); // registered once
        _data.AddBroadcastEventHander(3002, (_, _, _, _) => throw new InvalidOperationException("handler fault"));
        // The three pushes share one frame, so the fault in the second could also cost the third
        // if it were not contained.
        _server.Send(LoopbackServer.Frame(LoopbackServer.Concat([
            LoopbackServer.Child(3001, 0, [0x01], notify: 7),
            LoopbackServer.Child(3002, 0, [0x02]),
            LoopbackServer.Child(3003, 0, [0x03]),
        ])));
        // 3001 makes two calls, its handler's and the script's; 3002 makes none, as the throwing
        // handler also keeps its push from the script; 3003 has no handler and makes one.
        _kit.StepUntil(() => _kit.Calls.Count == 3, "three pushes");
        Assert.Equal(["push 3001 NoError 01", "lua NetworkMgr.OnSocket 3001 0 7 01", "lua NetworkMgr.OnSocket 3003 0 0 03"], _kit.Calls);
        Assert.Contains(_kit.Engine.Log.Messages, m => m.message.Contains("这个协议报错了：3002") && m.message.Contains("handler fault"));

        // the answer to a push echoes its notify number
        _data.ReplyNotifyNoRes(3001, 7, ChnlKit.Body(0x09));
        var answer = _server.ReadRequest(_kit);
        Assert.Equal((3001u, 7u, "09"), (answer.cmd, answer.notify, answer.body));

        // without its only handler the command reaches the script alone
        _data.RemoveBroadcastEventHander(3001, handler);
        _kit.Calls.Clear();
        _server.Reply(3001, 0, [0x04]);
        _kit.StepUntil(() => _kit.Calls.Count == 1, "the push");
        Assert.Equal("lua NetworkMgr.OnSocket 3001 0 0 04", _kit.Calls[0]);
        EndAndCheckPools();
    }

    [Fact]
    public void A_request_made_while_the_server_is_unreachable_fails_at_its_time_out_once()
    {
        // a port nothing listens on: the connection is refused and the channel keeps trying
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system choose a free port; stopping the probe leaves that port with no
        // listener.
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _data.Connect("127.0.0.1", port);
        _data.SendMsg(2001, ChnlKit.Body(0x05), _kit.Recorder("cb"), 0, 1f);
        _kit.StepUntil(() => _kit.Calls.Count > 0, "the time-out");
        Assert.Equal("cb 2001 MsgTimeOut -", _kit.Calls[0]);
        // Disconnecting fails whatever is still outstanding, so a request left in the cache after
        // its time-out would call back a second time here.
        _data.Disconnect();
        _kit.Step(5);
        Assert.Single(_kit.Calls, c => c.StartsWith("cb ", StringComparison.Ordinal));
        EndAndCheckPools();
    }

    [Fact]
    public void Messages_without_reply_wait_for_the_line_within_a_bound_and_a_new_hero_report_replaces_the_old()
    {
        // queued before the channel can send: nothing leaves until it connects
        for (int i = 0; i < 3; i++) _data.SendMsgNoRes((uint)cs.CSCmdType.CS_REPORT_HERO_LOCATION, ChnlKit.Body((byte)i));
        uint req = _data.SendMsg(2002, ChnlKit.Body(0xAA), _kit.Recorder("cb"), 0, 30);
        // The body carries the index, low byte first, so that the server side can tell which
        // messages survived: 9999 is 0x270F and is sent as 0F 27.
        for (int i = 0; i < 10_000; i++) _data.SendMsgNoRes(2001, ChnlKit.Body((byte)i, (byte)(i >> 8)));
        _data.SendMsgNoRes((uint)cs.CSCmdType.CS_REPORT_HERO_LOCATION, ChnlKit.Body(0x33));
        // the request stays; of the rest the newest report and the newest others up to the bound
        Assert.Equal(1 + NetChnl.MAX_PENDING_NO_RES, _data.Chnl!.GetPeddingCount());
        // Thousands of messages are dropped, yet the warning is logged once.
        Assert.Single(_kit.Engine.Log.Messages, m => m.message.Contains("messages without reply wait for"));

        ConnectPlain();
        var got = new List<(uint cmd, uint seq, string body)>();
        for (int i = 0; i < 1 + NetChnl.MAX_PENDING_NO_RES; i++)
        {
            // The first read steps the client until it sends. The others only read the socket, so
            // they succeed only if the client needs no further frames to send the rest.
            var r = i == 0 ? _server.ReadRequest(_kit) : ToText(_server.ReadRequest());
            got.Add((r.cmd, r.seq, r.body));
        }
        // The request comes first although three hero reports were queued before it: the newer
        // report took their place at the end of the queue.
        Assert.Equal((2002u, req, "AA"), got[0]);
        // The hero report takes one place of the bound. With a bound of 100, for example, 99
        // others would stay, from 10,000 - 99 = 9901 up to 9999.
        int first = 10_000 - (NetChnl.MAX_PENDING_NO_RES - 1);
        Assert.Equal(Enumerable.Range(first, NetChnl.MAX_PENDING_NO_RES - 1).Select(i => (2001u, Convert.ToHexString([(byte)i, (byte)(i >> 8)]))),
            got.Skip(1).Take(NetChnl.MAX_PENDING_NO_RES - 1).Select(g => (g.cmd, g.body)));
        Assert.Equal(((uint)cs.CSCmdType.CS_REPORT_HERO_LOCATION, "33"), (got[^1].cmd, got[^1].body));
        Assert.Equal(0, _data.Chnl!.GetPeddingCount());
        EndAndCheckPools();
    }

    /// <summary>
    /// Gives a blocking read the same shape as the stepping one, whose body is already hex text.
    /// </summary>
    static (uint cmd, uint seq, uint notify, string body) ToText((uint cmd, uint seq, uint notify, byte[] body) r)
        => (r.cmd, r.seq, r.notify, Convert.ToHexString(r.body));

    /// <summary>
    /// The last number counts the frames on the wire, the first send included: 2 retries make 3
    /// sends, or 2 under the loss policy, and no retries make 1 either way.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 3)] // every retry is used
    [InlineData(true, 2, 2)]  // the protocol-loss policy re-sends once
    [InlineData(false, 0, 1)]
    [InlineData(true, 0, 1)]
    public void A_request_without_reply_is_resent_by_its_policy_then_failed_once(bool solveLoss, int retries, int sends)
    {
        ConnectPlain();
        _data.SetIsSolveProtoLoss(solveLoss);
        var reader = ReadAll();
        uint seq = _data.SendMsg(2001, ChnlKit.Body(0x05), _kit.Recorder("cb"), retries, 1f);
        _kit.StepUntil(() => _kit.Calls.Count > 0, "the failure");
        _kit.Step(200); // two more time-outs' worth: nothing else may follow
        // The callback gets no body, but the script gets the request's own body (05) back. The
        // last figure goes with the result: 3 here for a time-out, 4 in the test where the channel
        // closes.
        Assert.Equal(["cb 2001 MsgTimeOut -", "lua NetworkMgr.OnSocketTimeout 2001 1 05 3"], _kit.Calls);
        Assert.Equal(0, _data.GetCurPackCacheCount());
        Assert.Equal(0, _data.Chnl!.PendingRoundTrips);

        // Closing the line is what ends the reader, so this must come before the await.
        NetEngine.Instance.Destroy();
        var frames = ChnlKit.Await(reader).ToList();
        Assert.Equal(sends, frames.Count);
        // A re-send keeps its sequence number, so the server can recognise a repeat.
        Assert.All(frames, f => Assert.Equal((2001u, seq), (f.cmd, f.seq)));
        _kit.AssertPoolsBalanced();
    }

    [Fact]
    public void A_reply_after_a_resend_still_reaches_its_callback()
    {
        ConnectPlain();
        _data.SendMsg(2001, ChnlKit.Body(0x05), _kit.Recorder("cb"), 2, 1f);
        var first = _server.ReadRequest(_kit);
        // The stepping read runs the client's clock past the 1 s time-out, which triggers the
        // re-send.
        var resent = _server.ReadRequest(_kit); // after the client's time-out

        // Both copies carry one number, so a reply to either finds the waiting callback.
        Assert.Equal(first.seq, resent.seq);
        _server.Reply(2001, first.seq, [0x55]);
        _kit.StepUntil(() => _kit.Calls.Count == 2, "the reply");
        Assert.Equal("cb 2001 NoError 55", _kit.Calls[0]);
        EndAndCheckPools();
    }

    [Fact]
    public void After_the_server_closes_the_channel_reconnects_logs_in_again_and_sends_what_waited()
    {
        var connects = new List<string>();
        _data.AddConnectEventHander((ok, err, buf, re) => connects.Add($"{ok} {err} {Convert.ToHexString(buf!.buffer)} {re}"));
        _data.SetLoginReq(1003, [0xAA, 0xBB]);
        Assert.True(_data.Connect("127.0.0.1", _server.Port));
        _server.AcceptWhileStepping(_kit);
        var login = _server.ReadRequest(_kit);
        Assert.Equal((1003u, 2u, "AABB"), (login.cmd, login.seq, login.body)); // storing took 1
        _server.Reply(1003, login.seq, [0x01]);
        _kit.StepUntil(() => connects.Count == 1, "the login reply");
        Assert.Equal("True 0 01 False", connects[0]);
        Assert.True(((NetAliveGameSrv)_data.GetNetAlive()!).IsWorking);

        _server.Drop();
        // The request below must be made after the client has noticed the loss; only then does it
        // wait for the new line instead of going out on the old one.
        _kit.StepUntil(() => !_data.GetCurEChnlState(), "the loss to be seen");
        uint seq = _data.SendMsg(2001, ChnlKit.Body(0x07), _kit.Recorder("cb"), 0, 30);
        // Storing the login took 1, the first login 2, so this request gets 3.
        Assert.Equal(3u, seq);
        _server.AcceptWhileStepping(_kit);
        var login2 = _server.ReadRequest(_kit);
        // The new login has the higher number, 4, but goes out before request 3, which waits until
        // the login is answered.
        Assert.Equal((1003u, 4u, "AABB"), (login2.cmd, login2.seq, login2.body));
        _server.Reply(1003, login2.seq, [0x02]);
        _kit.StepUntil(() => connects.Count == 2, "the second login reply");
        Assert.Equal("True 0 02 True", connects[1]);

        var waited = _server.ReadRequest(_kit);
        Assert.Equal((2001u, 3u), (waited.cmd, waited.seq));
        _server.Reply(2001, 3, [0x33]);
        _kit.StepUntil(() => _kit.Calls.Contains("cb 2001 NoError 33"), "the reply");
        // Login replies reach the script as well as the connect handlers.
        Assert.Contains("lua NetworkMgr.OnSocket 1003 2 0 01", _kit.Calls);
        EndAndCheckPools();
    }

    [Fact]
    public void Each_loss_after_another_reconnects_and_logs_in_again_like_the_first()
    {
        var connects = new List<string>();
        _data.AddConnectEventHander((ok, err, buf, re) => connects.Add($"{ok} {err} {re}"));
        _data.SetLoginReq(1003, [0xAA]);
        Assert.True(_data.Connect("127.0.0.1", _server.Port));
        _server.AcceptWhileStepping(_kit);
        _server.Reply(1003, _server.ReadRequest(_kit).seq, [0x01]);
        _kit.StepUntil(() => connects.Count == 1, "the login reply");
        // more losses than the three connect attempts each one may take
        for (int loss = 1; loss <= 4; loss++)
        {
            _server.Drop();
            _kit.StepUntil(() => !_data.GetCurEChnlState(), "the loss to be seen");
            uint seq = _data.SendMsg(2001, ChnlKit.Body((byte)loss), _kit.Recorder("cb"), 0, 30);
            _server.AcceptWhileStepping(_kit);
            var login = _server.ReadRequest(_kit);
            Assert.Equal((1003u, "AA"), (login.cmd, login.body));
            Assert.True(login.seq > seq, "the login again takes a new sequence number");
            _server.Reply(1003, login.seq, [0x01]);
            _kit.StepUntil(() => connects.Count == loss + 1, "the login reply after the loss");
            // Index 0 holds the first login, so the entry at loss belongs to this reconnect; its
            // last field is True because it is not the first.
            Assert.Equal("True 0 True", connects[loss]);
            var waited = _server.ReadRequest(_kit);
            Assert.Equal((2001u, seq), (waited.cmd, waited.seq));
            // The body differs in each round (31, 32, 33, 34), so a callback from an earlier round
            // cannot satisfy the wait below.
            _server.Reply(2001, seq, [(byte)(0x30 + loss)]);
            _kit.StepUntil(() => _kit.Calls.Contains($"cb 2001 NoError 3{loss}"), "the reply after the loss");
        }
        Assert.True(((NetAliveGameSrv)_data.GetNetAlive()!).IsWorking);
        EndAndCheckPools();
    }

    [Fact]
    public void Connecting_again_to_the_same_address_does_nothing_and_to_another_fails_what_was_outstanding()
    {
        ConnectPlain();
        Assert.False(_data.Connect("127.0.0.1", _server.Port));
        _data.SendMsg(2001, ChnlKit.Body(1), _kit.Recorder("cb"), 0, 30);
        // Reading the request proves that it was sent and is now waiting for its reply.
        _server.ReadRequest(_kit);
        using var other = new LoopbackServer();
        Assert.True(_data.Connect("127.0.0.1", other.Port));
        // No frame runs in between: Connect itself fails the outstanding request before it turns
        // to the new address.
        Assert.Equal(["cb 2001 MsgChnlClose -", "lua NetworkMgr.OnSocketTimeout 2001 1 01 4"], _kit.Calls);
        other.AcceptWhileStepping(_kit);
        _kit.StepUntil(() => _data.GetCurEChnlState(), "the new connection");
        EndAndCheckPools();
    }

    /// <summary>
    /// Opens connections until one does not complete within 200 ms, which shows that the listener's
    /// queue is full, or until eight are open. The caller owns the clients and must keep them open
    /// for as long as connects have to hang, then dispose them.
    /// </summary>
    static List<System.Net.Sockets.TcpClient> FillQueue(int port)
    {
        var fillers = new List<System.Net.Sockets.TcpClient>();
        for (int i = 0; i < 8; i++)
        {
            var c = new System.Net.Sockets.TcpClient();
            if (!c.ConnectAsync("127.0.0.1", port).Wait(200))
            {
                c.Dispose();
                break;
            }
            fillers.Add(c);
        }
        return fillers;
    }

    [Fact]
    public void A_connect_that_never_completes_ends_after_five_seconds_with_close_code_2()
    {
        // a listener that accepts nothing: once its queue is full, further connects hang unanswered
        using var full = new LoopbackServer(backlog: 0);
        var fillers = FillQueue(full.Port);
        try
        {
            var closes = new List<int>();
            _data.AddCloseEventHander(closes.Add);
            int lost = 0;
            Messenger.AddListener(MSG_DEFINE.MSG_LOST_CONNECT_TO_SERVER, () => lost++);
            _data.Connect("127.0.0.1", full.Port);
            int frames = _kit.StepUntil(() => closes.Count > 0, "the channel's connect timer");
            Assert.Equal((2, 1, 1), (closes[0], closes.Count, lost));
            // The time is counted in stepped frames, not on the wall clock, so a slow machine does
            // not move the result.
            Assert.InRange(frames * ChnlKit.FrameDelta, 5f, 5.1f);
            Assert.False(_data.ShouldShowFlower());
        }
        finally
        {
            foreach (var c in fillers) c.Dispose();
        }
        EndAndCheckPools();
    }

    [Fact]
    public void Connecting_elsewhere_while_an_attempt_hangs_connects_at_once()
    {
        using var full = new LoopbackServer(backlog: 0);
        var fillers = FillQueue(full.Port);
        try
        {
            _data.Connect("127.0.0.1", full.Port);
            _kit.Step(10);
            // The flag is up while an attempt is under way; the test above sees it down once the
            // channel has given up.
            Assert.True(_data.ShouldShowFlower());
            Assert.True(_data.Connect("127.0.0.1", _server.Port));
            _server.AcceptWhileStepping(_kit);
            int frames = _kit.StepUntil(() => _data.GetCurEChnlState(), "the channel to connect");
            // 4 s is below the five seconds after which a hanging attempt ends by itself, so
            // waiting for that timer would fail the check.
            Assert.True(frames * ChnlKit.FrameDelta < 4f, "the hanging attempt held the transport");
        }
        finally
        {
            foreach (var c in fillers) c.Dispose();
        }
        EndAndCheckPools();
    }

    [Fact]
    public void A_login_without_answer_takes_the_channel_through_a_new_connection_and_a_new_login()
    {
        _data.SetLoginReq(1003, [0xAA]);
        _data.Connect("127.0.0.1", _server.Port);
        _server.AcceptWhileStepping(_kit);
        var first = _server.ReadRequest(_kit);
        // no answer: after its 8 s the channel connects and logs in again
        _server.AcceptWhileStepping(_kit);
        var second = _server.ReadRequest(_kit);
        Assert.Equal((1003u, 1003u), (first.cmd, second.cmd));
        Assert.True(second.seq > first.seq);
        // The line is up again, but the channel still counts as busy until the login is answered.
        Assert.True(_data.ShouldShowFlower());
        _server.Reply(1003, second.seq, [0x01]);
        _kit.StepUntil(() => _data.GetCurEChnlState(), "the login");
        EndAndCheckPools();
    }

    [Fact]
    public void A_line_declared_broken_waits_for_the_user_and_the_next_request_reconnects()
    {
        _data.SetLoginReq(1003, [0xAA]);
        _data.Connect("127.0.0.1", _server.Port);
        _server.AcceptWhileStepping(_kit);
        _server.Reply(1003, _server.ReadRequest(_kit).seq, [0x01]);
        _kit.StepUntil(() => _data.GetCurEChnlState(), "the login");
        int lost = 0;
        Messenger.AddListener(MSG_DEFINE.MSG_LOST_CONNECT_TO_SERVER, () => lost++);
        var closes = new List<int>();
        _data.AddCloseEventHander(closes.Add);

        ((NetAliveGameSrv)_data.GetNetAlive()!).SetNetBroken();
        // Checked without stepping: the event is raised and the state changed inside SetNetBroken.
        Assert.Equal((1, false), (lost, _data.GetCurEChnlState()));
        _kit.Step(20);
        Assert.Empty(closes); // only codes 2 and 5 reach the data channel's close handlers

        _data.SendMsg(2001, ChnlKit.Body(1), _kit.Recorder("cb"), 0, 30);
        _server.AcceptWhileStepping(_kit);
        // The request set off the reconnect, but the stored login is sent first and has to be
        // answered before the request follows.
        _server.Reply(1003, _server.ReadRequest(_kit).seq, [0x01]);
        var req = _server.ReadRequest(_kit);
        Assert.Equal(2001u, req.cmd);
        EndAndCheckPools();
    }

    [Fact]
    public void A_request_too_large_for_the_sender_fails_at_once()
    {
        ConnectPlain();
        // The stream comes from the main thread's pool and passes to the channel with SendMsg. The
        // channel must give it back on this failure too, which the pool check at the end proves.
        var big = MemoryStreamPool.MainThreadMsPool.New();
        big.Write(new byte[600_000]);
        _data.SendMsg(2001, big, _kit.Recorder("cb"), 3, 30);
        // One frame is enough: the 3 retries and the 30 s are not used, since sending the same
        // body again could not succeed.
        _kit.Step();
        Assert.Equal("cb 2001 InternalError -", _kit.Calls[0]);
        Assert.Equal(0, _data.GetCurPackCacheCount());
        EndAndCheckPools();
    }

    [Fact]
    public void A_refusing_server_costs_three_attempts_then_one_lost_event_and_close_code_2()
    {
        int port;
        // Opening and disposing a server yields a port that refuses connections.
        using (var gone = new LoopbackServer()) port = gone.Port;
        int lost = 0;
        Messenger.AddListener(MSG_DEFINE.MSG_LOST_CONNECT_TO_SERVER, () => lost++);
        var closes = new List<int>();
        _data.AddCloseEventHander(c => closes.Add(c));
        // Failed attempts are counted from the log lines, so changing that log text breaks this
        // test.
        int Attempts() => _kit.Engine.Log.Messages.Count(m => m.message.Contains("NetChnl.OnCollect bConnect= False"));

        _data.Connect("127.0.0.1", port);
        _kit.StepUntil(() => closes.Count == 1, "the close");
        Assert.Equal((3, 1, 2), (Attempts(), lost, closes[0]));

        // a request made now waits and sets off three more attempts
        _data.SendMsg(2001, ChnlKit.Body(1), _kit.Recorder("cb"), 0, 30);
        _kit.StepUntil(() => closes.Count == 2, "the second close");
        // Both figures are totals: 3 + 3 attempts, and one lost event for each round.
        Assert.Equal((6, 2), (Attempts(), lost));
        // Giving up with code 2 does not fail the waiting request; only its time-out or, as below,
        // a disconnect does.
        Assert.Empty(_kit.Calls);
        _data.Disconnect();
        Assert.Equal("cb 2001 MsgChnlClose -", _kit.Calls[0]);
        EndAndCheckPools();
    }

    [Fact]
    public void A_burst_of_pushes_is_spread_over_frames_in_arrival_order()
    {
        _kit.Hardware.Level = 1; // count mode: at most 31 a frame
        ConnectPlain();
        var got = new List<uint>();
        for (uint c = 4000; c < 4100; c++) _data.AddBroadcastEventHander(c, (cmd, _, _, _) => got.Add(cmd));
        // All hundred pushes travel in one frame, so they reach the client together and only the
        // dispatcher's budget can spread them.
        _server.Send(LoopbackServer.Frame(LoopbackServer.Concat(Enumerable.Range(0, 100).Select(i => LoopbackServer.Child(4000 + (uint)i, 0, [(byte)i])))));
        var perFrame = new List<int>();
        _kit.StepUntil(() =>
        {
            // Notes how many pushes were handled since the previous check: if the total reads 61
            // and then 92, the entries are 61 and 92 - 61 = 31.
            perFrame.Add(got.Count - perFrame.Sum());
            return got.Count == 100;
        }, "the burst");
        Assert.Equal(Enumerable.Range(4000, 100).Select(i => (uint)i), got);
        Assert.All(perFrame, n => Assert.InRange(n, 0, 61)); // a backlog of 51 to 100 allows 61
        // With at most 61 a frame, 100 pushes need two frames or more.
        Assert.True(perFrame.Count(n => n > 0) >= 2);
        EndAndCheckPools();
    }

    [Fact]
    public void Single_mode_fails_every_queued_request_with_a_network_error_and_sends_nothing()
    {
        ConnectPlain();
        var reader = ReadAll();
        // Switched on only after connecting, so a working line exists and the empty reader below
        // shows that the mode, not a missing connection, held the request back.
        RunMode.Instance.SingleMode = true;
        _data.SendMsg(2001, ChnlKit.Body(1), _kit.Recorder("cb"), 0, 30);
        _kit.Step();
        Assert.Equal("cb 2001 NetworkError -", _kit.Calls[0]);
        NetEngine.Instance.Destroy();
        Assert.Empty(ChnlKit.Await(reader));
        _kit.AssertPoolsBalanced();
    }
}
