using System.Diagnostics;
using cs;
using Engine;
using Fixtures;
using Network;
using Xunit;

namespace Game.Tests.BasicSystem.net;

/// <summary>A script client that records what it was handed, in one list shared with the compiled handlers.</summary>
public sealed class FakeLua : ILuaClient
{
    public readonly List<string> Calls;
    public object? MainState = new();
    readonly Func1 _onSocket, _onSocial;

    public FakeLua(List<string> calls)
    {
        Calls = calls;
        _onSocket = new Func1("NetworkMgr.OnSocket", calls);
        _onSocial = new Func1("NetworkSocialMgr.OnSocket", calls);
    }

    sealed class Func1 : ILuaFunction
    {
        readonly List<string> _calls;

        public Func1(string name, List<string> calls)
        {
            Name = name;
            _calls = calls;
        }

        public string Name { get; }

        public void PCall(uint cmdID, uint seqNO, uint notifySeqNO, LuaByteBuffer body)
            => _calls.Add($"lua {Name} {cmdID} {seqNO} {notifySeqNO} {Convert.ToHexString(body.buffer)}");
    }

    public object? GetMainState() => MainState;

    public ILuaFunction? GetOnSocketFunc() => MainState == null ? null : _onSocket;

    public ILuaFunction? GetOnSocketSocialFunc() => MainState == null ? null : _onSocial;

    public void CallFunction(string name, object a1, object a2, object a3, object a4, bool logMissing)
        => Calls.Add($"lua {name} {a1} {a2} {Convert.ToHexString(((LuaByteBuffer)a3).buffer)} {a4}");
}

/// <summary>The hardware level the channel road reads, forced on the hardware manager.</summary>
public sealed class FixedHardware
{
    public int Level
    {
        get => HardwareManager.Instance.TestLevel;
        set => HardwareManager.Instance.TestLevel = value;
    }
}

public sealed class RecordingNotifier : ILuaNotifier
{
    public readonly List<string> Commands = new();

    public void dispatchCmd(string name) => Commands.Add(name);
}

/// <summary>
/// One test of the channels: a headless engine stepped in 10 ms frames, the script client recorded, every
/// network switch and static of the channel road set back, and the stream pools checked at the end.
/// </summary>
public sealed class ChnlKit : IDisposable
{
    public const float FrameDelta = 0.01f;

    public readonly TestEngine Engine;
    public readonly List<string> Calls = new();
    public readonly FakeLua Lua;
    public readonly FixedHardware Hardware = new();
    public readonly RecordingNotifier Notifier = new();
    readonly int _main, _recv;

    public ChnlKit(float frameDelta = FrameDelta)
    {
        Engine = new TestEngine(frameDelta);
        GameKit.ResetCore();
        RunMode.Instance.ResetForTests();
        ProtocolCountTool.ResetForTests();
        ResetStatics();
        Lua = new FakeLua(Calls);
        KernelHooks.Lua = Lua;
        Hardware.Level = 3;
        KernelHooks.Notifier = Notifier;
        GameRecorder.PersistentDataPath = () => Engine.DataDir;
        _main = MemoryStreamPool.MainThreadMsPool.Outstanding;
        _recv = MemoryStreamPool.RecvThreadMsPool.Outstanding;
    }

    static void ResetStatics()
    {
        NetEngine.ResetForTests();
        MsgHandler.ResetForTests();
        GameRecorder.ResetForTests();
        RecordPlayer.ResetForTests();
        KernelHooks.Reset();
        HardwareManager.ResetForTests();
    }

    /// <summary>One frame, then the recorder and player as the kernel ticks them.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            GameRecorder.Update();
            if (GameRecorder.enabled) RecordPlayer.Update();
        }
    }

    /// <summary>Steps frames until the condition holds; bounded by wall-clock time, not by a guess of frames.</summary>
    public int StepUntil(Func<bool> done, string what)
    {
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (!done())
        {
            Assert.True(sw.Elapsed < LoopbackServer.Timeout, "timed out waiting for " + what);
            Step();
            frames++;
            if (!done()) Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>The task's result, failing after the loopback time-out.</summary>
    public static T Await<T>(Task<T> t)
    {
        Assert.True(t.Wait(LoopbackServer.Timeout), "a server task did not finish");
        return t.Result;
    }

    public static MemoryStream Body(params byte[] bytes)
    {
        var ms = MemoryStreamPool.MainThreadMsPool.New();
        ms.Write(bytes);
        ms.Position = 0;
        return ms;
    }

    public CMsgDelegate Recorder(string tag) => (cmd, res, recv, send) =>
        Calls.Add($"{tag} {cmd} {res} {(recv == null ? "-" : Convert.ToHexString(recv.ToArray()))}");

    public void AssertPoolsBalanced()
    {
        Assert.Equal(_main, MemoryStreamPool.MainThreadMsPool.Outstanding);
        Assert.Equal(_recv, MemoryStreamPool.RecvThreadMsPool.Outstanding);
    }

    public void Dispose()
    {
        ResetStatics();
        RunMode.Instance.ResetForTests();
        ProtocolCountTool.ResetForTests();
        Engine.Dispose();
    }
}

/// <summary>The server side of a channel test: reads requests, answers them and pushes.</summary>
public static class ServerExt
{
    public static (uint cmd, uint seq, uint notify, byte[] body) ReadRequest(this LoopbackServer s)
    {
        var (_, payload) = s.ReadFrame();
        int h = payload[0];
        var head = CSPkgHead.Deserialize(payload[1..(1 + h)]);
        return (head.CmdID, head.MsgSeqID, head.NotifyMsgSeqID, payload[(1 + h)..]);
    }

    /// <summary>Reads one request while the engine runs the frames that send it.</summary>
    public static (uint cmd, uint seq, uint notify, string body) ReadRequest(this LoopbackServer s, ChnlKit kit)
    {
        var t = Task.Run(s.ReadRequest);
        kit.StepUntil(() => t.IsCompleted, "a request");
        var r = t.Result;
        return (r.cmd, r.seq, r.notify, Convert.ToHexString(r.body));
    }

    public static void Reply(this LoopbackServer s, uint cmd, uint seq, byte[] body, uint notify = 0)
        => s.Send(LoopbackServer.Frame(LoopbackServer.Child(cmd, seq, body, notify)));

    /// <summary>Accepts the client while the engine runs its frames.</summary>
    public static void AcceptWhileStepping(this LoopbackServer s, ChnlKit kit)
    {
        var t = s.Listener.AcceptSocketAsync();
        kit.StepUntil(() => t.IsCompleted, "the client to connect");
        s.Adopt(t.Result);
    }
}
