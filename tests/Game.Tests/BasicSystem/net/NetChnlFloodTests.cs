using System.Buffers.Binary;
using System.Diagnostics;
using System.Net.Sockets;
using Network;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.BasicSystem.net;

/// <summary>A server that pushes as fast as the line takes it: what waits for the handler stays bounded, the
/// frames go on, the pushes are handled in order, and the client says so once.</summary>
public class NetChnlFloodTests : IDisposable
{
    readonly ChnlKit _kit = new();
    readonly LoopbackServer _server = new();
    readonly DataChnl _data;
    readonly ITestOutputHelper _out;

    public NetChnlFloodTests(ITestOutputHelper output)
    {
        _out = output;
        _data = (DataChnl)NetEngine.Instance.GetGameChnl();
    }

    public void Dispose()
    {
        _server.Dispose();
        _kit.Dispose();
    }

    const uint FloodCmd = 3001;
    const int ChildrenPerFrame = 200;

    // frames of pushes numbered from 0, written until stopped or the line goes
    static Thread Flood(Socket peer, Func<bool> stop, Action<long> sent, Action blocked)
    {
        var t = new Thread(() =>
        {
            // a blocking send that times out may have sent part of its bytes without saying how many
            peer.Blocking = false;
            var body = new byte[4];
            var children = new byte[ChildrenPerFrame][];
            long n = 0;
            try
            {
                while (!stop())
                {
                    for (int i = 0; i < ChildrenPerFrame; i++)
                    {
                        BinaryPrimitives.WriteUInt32LittleEndian(body, (uint)n++);
                        children[i] = LoopbackServer.Child(FloodCmd, 0, body);
                    }
                    var frame = LoopbackServer.Frame(LoopbackServer.Concat(children));
                    // a frame begun is finished: the line stays framed for what follows
                    for (int off = 0; off < frame.Length;)
                    {
                        off += peer.Send(frame, off, frame.Length - off, SocketFlags.None, out var error);
                        // the client reads nothing now: the line is full
                        if (error == SocketError.WouldBlock)
                        {
                            blocked();
                            peer.Poll(200_000, SelectMode.SelectWrite);
                        }
                        else if (error != SocketError.Success) return;
                    }
                    sent(n);
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
            }
        }) { IsBackground = true, Name = "flood" };
        t.Start();
        return t;
    }

    [Fact]
    public void A_flooding_server_leaves_the_backlog_bounded_the_frames_going_and_the_pushes_in_order()
    {
        // count mode handles at most 201 a frame, far fewer than the line brings
        _kit.Hardware.Level = 1;
        _kit.Lua.MainState = null; // the scripts take no copy of each push
        Assert.True(_data.Connect("127.0.0.1", _server.Port));
        _server.AcceptWhileStepping(_kit);
        _kit.StepUntil(() => _data.GetCurEChnlState(), "the channel to connect");

        long handled = 0, outOfOrder = 0, sent = 0, blocked = 0;
        _data.AddBroadcastEventHander(FloodCmd, (_, _, recv, _) =>
        {
            long got = BinaryPrimitives.ReadUInt32LittleEndian(recv!.GetBuffer().AsSpan(0, 4));
            if (got != handled) outOfOrder++;
            handled++;
        });
        var chnl = _data.Chnl!;
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("FLOOD_SECONDS"), out int s) ? s : 3;
        var sw = Stopwatch.StartNew();
        var flood = Flood(_server.Peer!, () => sw.Elapsed.TotalSeconds > seconds, v => Interlocked.Exchange(ref sent, v), () => Interlocked.Increment(ref blocked));
        int frames = 0, maxBacklog = 0, maxRecv = 0;
        long peakRss = 0;
        while (sw.Elapsed.TotalSeconds <= seconds)
        {
            _kit.Step();
            frames++;
            maxBacklog = Math.Max(maxBacklog, chnl.Handler!.GetBacklogCount());
            maxRecv = Math.Max(maxRecv, MemoryStreamPool.RecvThreadMsPool.Outstanding);
            if (frames % 50 == 0) peakRss = Math.Max(peakRss, Environment.WorkingSet);
            Thread.Sleep(2);
        }
        _kit.StepUntil(() => !flood.IsAlive, "the flood to stop");
        _out.WriteLine($"{seconds} s: {frames} frames, {Interlocked.Read(ref sent)} pushes sent, {handled} handled, backlog at most {maxBacklog}, receive streams out at most {maxRecv}, peak RSS {peakRss / (1 << 20)} MB");

        // one frame's children may pass the bound; the take never starts a frame beyond it
        Assert.InRange(maxBacklog, 1, MsgHandler.MAX_BACKLOG + ChildrenPerFrame);
        Assert.InRange(maxRecv, 1, MsgHandler.MAX_BACKLOG + 2 * ReceiverThread.MaxPacketsPerTake);
        Assert.True(Interlocked.Read(ref blocked) > 0, "the line never held the server back");
        Assert.True(frames >= 20 * seconds, $"{frames} frames in {seconds} s");
        Assert.Single(_kit.Engine.Log.Messages, m => m.message.Contains("received messages wait to be handled"));

        // the line still carries the rest in order once the client catches up (timed handling drains faster)
        MsgHandler.SetUseTimeCtrl(true);
        _server.Send(LoopbackServer.Frame(LoopbackServer.Child(FloodCmd + 1, 0, [0x01])));
        bool last = false;
        _data.AddBroadcastEventHander(FloodCmd + 1, (_, _, _, _) => last = true);
        _kit.StepUntil(() => last, "the push after the flood");
        Assert.Equal(0, outOfOrder);
        Assert.Equal(Interlocked.Read(ref sent), handled);
        NetEngine.Instance.Destroy();
        _kit.AssertPoolsBalanced();
    }
}
