/*
 * Drives the client network layer from the test thread, calling in turn the engine's channel
 * factory, the sent-record queue, the round-trip grader, the keep-alive and the message
 * dispatcher. ChnlKit supplies the surroundings and records script calls in Calls and interface
 * commands in Notifier. Channels come from the NetEngine singleton, so a test that makes them ends
 * with Destroy, which also replaces the singleton. Dispatcher tests queue packets, call OnUpdate
 * as one frame, then Clear what is left. Pool balance is checked after that teardown, because
 * streams still queued count as lent out.
 */
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

/// <summary>The engine's channels and settings, the line grade, request records and the dispatcher's budget,
/// without a server.</summary>
public class NetEngineTests : IDisposable
{
    readonly ChnlKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Builds a packet as the receiving side would. The body comes from RecvThreadMsPool because
    /// that is the pool it is given back to after dispatch. The caller recycles the packet object;
    /// the stream must be returned separately.
    /// </summary>
    static CmdPack Pack(uint cmd, uint seq, params byte[] body)
    {
        var ms = MemoryStreamPool.RecvThreadMsPool.New();
        ms.Write(body);
        var p = CmdPackPool.GetCmdPack();
        p.Set(cmd, seq, ms, 0);
        return p;
    }

    [Fact]
    public void Channels_are_made_once_with_the_engine_settings_and_made_again_after_destruction()
    {
        // Id 10 supplies the compression size, 9 the game line's cipher switch and 1095 the social
        // line's. The two switches differ so that a mix-up between them would show in the
        // IsEncrypt checks below.
        NetEngine.GlobalConstant = id => id switch { 10 => 4096u, 9 => 0u, 1095 => 1u, _ => null };
        var engine = NetEngine.Instance;
        engine.Initialize();
        // GetCurrGameChnl only reports an existing channel, while GetGameChnl makes one when there
        // is none. The null check therefore has to come before the first GetGameChnl.
        Assert.Null(engine.GetCurrGameChnl());

        var game = (DataChnl)engine.GetGameChnl();
        Assert.Same(game, engine.GetGameChnl());
        Assert.Same(game, engine.GetCurrGameChnl());
        var alive = game.GetNetAlive();
        Assert.IsType<NetAliveGameSrv>(alive);
        var social = (DataChnl)engine.GetSocialChnl();
        var dir = (DataChnl)engine.GetDirChnl();
        Assert.Equal((DataChnlType.GAME, DataChnlType.SOCIAL, DataChnlType.PLAT, DataChnlType.VERSION),
            (game.ChnlType, social.ChnlType, dir.ChnlType, ((DataChnl)engine.GetVersionChnl()).ChnlType));
        Assert.Null(dir.GetNetAlive());
        // the social line uses its own cipher switch
        Assert.False(game.Chnl!.Codec(NetChnl.ThreadPackCodec.MainThread)!.IsEncrypt);
        Assert.True(social.Chnl!.Codec(NetChnl.ThreadPackCodec.ReceiverThread)!.IsEncrypt);
        Assert.Equal(4096u, social.Chnl.Codec(NetChnl.ThreadPackCodec.MainThread)!.CompressSize);

        engine.DestroyGameChnl();
        var again = (DataChnl)engine.GetGameChnl();
        Assert.NotSame(game, again);
        // The keep-alive belongs to the channel, so a new game channel must come with a new one.
        // Reusing the old would carry its listeners and hello state into the next connection.
        Assert.NotSame(alive, again.GetNetAlive());

        engine.Destroy();
        Assert.NotSame(engine, NetEngine.Instance);
    }

    [Fact]
    public void A_channel_object_made_again_keeps_cipher_key_and_compression()
    {
        var social = (DataChnl)NetEngine.Instance.GetSocialChnl();
        social.EnabledEncrypt(true);
        social.SetCompressSize(77);
        // Destroys only the inner transport object. The DataChnl around it lives on and must
        // answer 0 to sends and state queries while it has no transport.
        social.Chnl!.Destroy();
        Assert.Null(social.Chnl);
        Assert.Equal(0u, social.SendMsg(2001, ChnlKit.Body(1), null, 0, 0)); // nothing to send on
        Assert.Equal(0, social.GetNetState());

        // Connect makes the inner object anew and returns true before any outcome is known, so
        // nothing has to listen on port 1. The new codec can have got true and 77 only from the
        // values DataChnl kept.
        Assert.True(social.Connect("127.0.0.1", 1));
        var codec = social.Chnl!.Codec(NetChnl.ThreadPackCodec.MainThread)!;
        Assert.Equal((true, 77u), (codec.IsEncrypt, codec.CompressSize));
        Assert.IsType<NetAliveGameSrv>(social.GetNetAlive());
        NetEngine.Instance.Destroy();
        _kit.AssertPoolsBalanced();
    }

    [Fact]
    public void Sequence_numbers_start_at_1_per_channel_and_records_fill_their_defaults()
    {
        var a = (DataChnl)NetEngine.Instance.GetGameChnl();
        var b = (DataChnl)NetEngine.Instance.GetDirChnl();
        // C# and script sends draw from one counter, giving 1 then 2 on the first channel, while
        // the second channel starts at 1 again. 0 stays free to mean that nothing was sent.
        Assert.Equal(1u, a.SendMsg(1, ChnlKit.Body(), null, 0, 0));
        Assert.Equal(2u, a.SendMsgFromLua(1, new LuaByteBuffer([1, 2]), 0, 0));
        Assert.Equal(1u, b.SendMsg(1, ChnlKit.Body(), null, 0, 0));

        // The count is taken just before the null send, because the earlier sends may still hold
        // streams. A refused send must leave the number of lent streams as it was.
        int before = MemoryStreamPool.MainThreadMsPool.Outstanding;
        Assert.Equal(0u, a.SendMsgFromLua(1, null, 0, 0));
        Assert.Equal(before, MemoryStreamPool.MainThreadMsPool.Outstanding);
        NetEngine.Instance.Destroy();
        _kit.AssertPoolsBalanced();
    }

    [Fact]
    public void The_sent_cache_finds_records_by_sequence_in_order_also_when_numbers_are_shared()
    {
        static MsgInfo I(uint s) => new() { m_uSeqId = s };
        var q = new PackCacheQueue();
        MsgInfo a = I(7), b = I(8), c = I(7), d = I(9);
        // The queue holds sequences 7, 8, 7, 9. Take(7) removes a, after which Find(7) must move
        // on to c rather than lose the number. With d removed and c taken, only b remains.
        foreach (var x in new[] { a, b, c, d }) q.Push_Back(x);
        Assert.Same(a, q.Take(7));
        Assert.Same(c, q.Find(7));
        q.Remove(d);
        Assert.Null(q.Find(9));
        Assert.Same(c, q.Take(7));
        Assert.Null(q.Take(7));
        Assert.Equal([b], q.GetAll());
        var e = I(8);
        // A record pushed to the front wins over an older one with the same number, so Find(8)
        // gives e. Popping e must make b findable again.
        q.Push_Front(e);
        Assert.Same(e, q.Find(8));
        Assert.Same(e, q.Pop());
        Assert.Same(b, q.Find(8));
        q.Remove(e); // no longer held: nothing happens
        Assert.Equal(1, q.Count);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(10f, 10f)]
    public void A_time_out_below_one_second_means_five_and_the_comparison_is_strict(float asked, float used)
    {
        // Asking for 0.5 stores 5, so at SendTime + 5 the record is still alive and at SendTime +
        // 5.01 it has expired. Until hasBeenSent is set, no amount of elapsed time expires it,
        // which keeps waiting requests from being timed out.
        var info = MsgInfoPool.New(1, 2001, null, null, 0, asked, true, 0);
        Assert.Equal(used, info.m_Timeout);
        Assert.False(info.IsTimeOut(info.SendTime + used + 1)); // never sent
        info.hasBeenSent = true;
        Assert.False(info.IsTimeOut(info.SendTime + used));
        Assert.True(info.IsTimeOut(info.SendTime + used + 0.01f));
        MsgInfoPool.Delete(info);
    }

    [Theory]
    [InlineData(new[] { 0.1f }, EnmNetState.ENM_NET_STATE_NICE)]
    [InlineData(new[] { 0.15f }, EnmNetState.ENM_NET_STATE_NICE)]
    [InlineData(new[] { 0.2f }, EnmNetState.ENM_NET_STATE_MIDDLE)]
    [InlineData(new[] { 0.3f }, EnmNetState.ENM_NET_STATE_BLOCK)]
    [InlineData(new[] { 5f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f }, EnmNetState.ENM_NET_STATE_NICE)] // only the last ten
    public void The_line_is_graded_by_the_mean_of_the_last_ten_round_trips(float[] trips, EnmNetState grade)
    {
        var d = new NetStateDetection();
        float now = Engine.Time.realtimeSinceStartup;
        // A trip is given by its sending time, now - t, and measured against the clock on arrival.
        // In the eleven-trip case the mean of all would be 6 / 11, about 0.55 and far above the
        // 0.3 that grades as BLOCK; dropping the 5 leaves 0.1 and NICE.
        foreach (var t in trips) d.AddRecvSendPackTime(now - t, 1, 1);
        Assert.Equal(grade, d.CurrentNetState);
    }

    [Fact]
    public void The_grade_is_told_to_the_scripts_only_when_it_changes()
    {
        var d = new NetStateDetection();
        float now = Engine.Time.realtimeSinceStartup;
        d.AddRecvSendPackTime(now - 0.1f, 1, 1);
        d.AddRecvSendPackTime(now - 0.1f, 1, 1);
        // The first sample already counts as a change and is told; the second leaves the grade
        // alone and is not.
        Assert.Equal(["MSG_Refresh_NET_STATE_UI"], _kit.Notifier.Commands);
        // The first slow trip lifts the mean to (0.1 + 0.1 + 1) / 3 = 0.4, so the grade jumps from
        // NICE straight to BLOCK and stays there. That makes one more command, two in all; a
        // smaller step could pass through MIDDLE and add a third.
        for (int i = 0; i < 10; i++) d.AddRecvSendPackTime(now - 1f, 1, 1);
        Assert.Equal(2, _kit.Notifier.Commands.Count);
    }

    [Fact]
    public void The_keep_alive_breaks_the_line_only_after_a_login_was_accepted()
    {
        var alive = new NetAliveGameSrv();
        var codes = new List<int>();
        alive.AddListener(codes.Add);
        // SetNetBroken is called before, during and after the hello period. Just the middle call
        // is expected to reach the listener, with code 1, so a line without an accepted login is
        // not reported as broken.
        alive.SetNetBroken();
        Assert.Empty(codes);
        alive.StartHello();
        alive.SetNetBroken();
        alive.StopHello();
        alive.SetNetBroken();
        Assert.Equal([1], codes);
    }

    [Fact]
    public void The_server_time_reads_back_at_once()
    {
        NetEngine.srvtimestamp = 1000;
        // The value runs on with the clock after it is set, hence the one second of slack.
        Assert.InRange(NetEngine.srvtimestamp, 1000u, 1001u);
    }

    /// <summary>
    /// With 40 waiting the limit is 30, so 31 are handled and then the last 9. With 150 waiting it
    /// is 100, so 101 go first; the 49 left fall back to a limit of 30, which handles 31 and leaves
    /// 18 for Clear.
    /// </summary>
    [Theory]
    [InlineData(40, 31, 9)]
    [InlineData(150, 101, 31)]
    public void In_count_mode_a_frame_handles_the_limit_plus_one(int waiting, int first, int second)
    {
        _kit.Hardware.Level = 4; // MidLow
        var handler = new MsgHandler();
        var b = new Broadcast();
        int handled = 0;
        b.AddBroadcastEventHander(5000, (_, _, _, _) => handled++);
        for (int i = 0; i < waiting; i++)
        {
            var p = Pack(5000, 0, (byte)i);
            // The packet is recycled straight after queuing, and recycling wipes its fields. The
            // handler must therefore have taken over the numbers and the body stream before
            // AddDispathchMsg returns.
            handler.AddDispathchMsg(p);
            CmdPackPool.Recycle(p);
        }
        handler.OnUpdate(b);
        Assert.Equal(first, handled);
        handler.OnUpdate(b);
        Assert.Equal(first + second, handled);
        Assert.False(MsgHandler.GetUseTimeCtrl());
        handler.Clear();
        _kit.AssertPoolsBalanced();
    }

    [Fact]
    public void In_time_mode_every_frame_handles_at_least_one_message()
    {
        // With a budget of zero the time is spent as soon as any has passed. The one-millisecond
        // sleep in the callback makes sure of that, so the frame stops after one message and two
        // stay in the backlog. The first message is handled regardless, or a tiny budget would
        // stall the queue for good.
        MsgHandler.SetMaxCmdTime(0);
        var handler = new MsgHandler();
        var b = new Broadcast();
        int handled = 0;
        b.AddBroadcastEventHander(5000, (_, _, _, _) =>
        {
            handled++;
            Thread.Sleep(1);
        });
        for (int i = 0; i < 3; i++)
        {
            var p = Pack(5000, 0, 1);
            handler.AddDispathchMsg(p);
            CmdPackPool.Recycle(p);
        }
        handler.OnUpdate(b);
        Assert.Equal((1, 2), (handled, handler.GetBacklogCount()));
        handler.Clear();
        _kit.AssertPoolsBalanced();
    }

    [Theory]
    [InlineData(DataChnlType.GAME, "NetworkMgr")]
    [InlineData(DataChnlType.PLAT, "NetworkMgr")]
    [InlineData(DataChnlType.SOCIAL, "NetworkSocialMgr")]
    public void The_channel_type_picks_the_script_functions(DataChnlType type, string mgr)
    {
        var b = new Broadcast { dataChnlType = type };
        var p = Pack(3001, 0, 1);
        p.NotifyMsgSeqID = 5;
        b.DispatchMsg(p);
        var info = MsgInfoPool.New(9, 2001, null, null, 0, 1, true, 0);
        info.HandleCallBack(p.msBuf, type);
        info.HandleTimeout(CMsgResult.MsgTimeOut, type);
        // OnSocket gets command, sequence, notify number and body in hex. A broadcast has sequence
        // 0 and carries the notify number 5, while a reply takes command and sequence from its
        // request record, not from the packet.
        Assert.Equal([$"lua {mgr}.OnSocket 3001 0 5 01", $"lua {mgr}.OnSocket 2001 9 0 01", $"lua {mgr}.OnSocketTimeout 2001 9  3"], _kit.Calls);
        MsgInfoPool.Delete(info);
        // Neither DispatchMsg nor HandleCallBack returns the body, so it is done here. It must
        // precede Recycle, which sets msBuf to null and would lose the stream.
        MemoryStreamPool.RecvThreadMsPool.Delete(p.msBuf);
        CmdPackPool.Recycle(p);
    }

    [Fact]
    public void A_request_made_before_the_scripts_started_is_never_reported_to_them()
    {
        // The record notes at creation whether the scripts are running. Setting MainState
        // afterwards must not make it call them; only the C# callback hears of the time-out.
        _kit.Lua.MainState = null;
        var info = MsgInfoPool.New(9, 2001, null, _kit.Recorder("cb"), 0, 1, true, 0);
        _kit.Lua.MainState = new object();
        info.HandleTimeout(CMsgResult.MsgTimeOut, DataChnlType.GAME);
        Assert.Equal(["cb 2001 MsgTimeOut -"], _kit.Calls);
        MsgInfoPool.Delete(info);
    }

    [Fact]
    public void The_login_record_survives_its_reply_and_any_other_record_goes_back_to_the_pool()
    {
        var handler = new MsgHandler();
        var b = new Broadcast();
        var chnl = (DataChnl)NetEngine.Instance.GetGameChnl();
        var login = chnl.Chnl!.ComposeMsgInfo(1003, null, null, 0, 8, true, 0, 0);
        // The flag is what exempts the record from being pooled after its reply, so the login
        // request can still be used later. The other record shows its return by its command number
        // going back to 0.
        login.m_isLoginReq = true;
        var other = chnl.Chnl.ComposeMsgInfo(2001, ChnlKit.Body(1), null, 0, 8, true, 0, 0);
        foreach (var (info, seq) in new[] { (login, 1u), (other, 2u) })
        {
            var p = Pack(info.m_CmdId, seq, 9);
            handler.AddMsg(info, p);
            CmdPackPool.Recycle(p);
        }
        handler.OnUpdate(b);
        Assert.Equal(1003u, login.m_CmdId); // not reset, not pooled
        Assert.Equal(0u, other.m_CmdId);
        Assert.Contains("lua NetworkMgr.OnSocket 1003 1 0 09", _kit.Calls);
        NetEngine.Instance.Destroy();
        _kit.AssertPoolsBalanced();
    }
}
