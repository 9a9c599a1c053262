using System.Collections;
using Engine;

/// <summary>A byte buffer handed to and from the scripts.</summary>
public sealed class LuaByteBuffer
{
    public byte[] buffer;

    public LuaByteBuffer(byte[] bytes) => buffer = bytes ?? Array.Empty<byte>();

    /// <summary>A copy of the stream's bytes from 0 to its length, wherever its position stands.</summary>
    public LuaByteBuffer(MemoryStream ms) => buffer = ms.ToArray();

    public int Length => buffer.Length;
}

/// <summary>A script function held by the script client; calls are protected (a failing script is logged, not thrown).</summary>
public interface ILuaFunction
{
    string Name { get; }

    void PCall(uint cmdID, uint seqNO, uint notifySeqNO, LuaByteBuffer body);
}

/// <summary>What the network reaches of the script client.</summary>
public interface ILuaClient
{
    /// <summary>The main script state, or null before the scripts have started.</summary>
    object? GetMainState();

    /// <summary>"NetworkMgr.OnSocket", looked up once the main script has run; null before.</summary>
    ILuaFunction? GetOnSocketFunc();

    /// <summary>"NetworkSocialMgr.OnSocket".</summary>
    ILuaFunction? GetOnSocketSocialFunc();

    /// <summary>A protected call of a function by name with four arguments; a missing function is logged when asked.</summary>
    void CallFunction(string name, object a1, object a2, object a3, object a4, bool logMissing);
}

/// <summary>Named commands to the scripts ("Notifier.dispatchCmdForCSharp").</summary>
public interface ILuaNotifier
{
    void dispatchCmd(string name);
}

/// <summary>The kernel's runner of routines that wait across frames.</summary>
public interface IRoutineRunner
{
    Coroutine? StartMonoCoroutine(IEnumerator routine);
}

/// <summary>The on-screen frame-rate counter, whose colour tells recording and replay apart.</summary>
public interface IFrameRateCounter
{
    void SetColor(Color color);

    /// <summary>Whoever hears each frames-per-second measurement (one listener).</summary>
    Action<int>? callback { get; set; }

    /// <summary>One frame of the given real duration.</summary>
    void Tick(float unscaledDeltaTime);
}

/// <summary>
/// Where the network reaches the kernel, the script client and the platform before they exist. Each slot starts
/// with a plain stand-in that logs what it was asked; the real subsystem puts itself in when it starts.
/// </summary>
public static class KernelHooks
{
    public static ILuaClient Lua { get; set; } = new StandInLuaClient();

    public static ILuaNotifier Notifier { get; set; } = new StandInLuaNotifier();

    public static IRoutineRunner Routines { get; set; } = new StandInRoutineRunner();

    public static IFrameRateCounter FrameCounter { get; set; } = new StandInFrameRateCounter();

    internal static void Reset()
    {
        Lua = new StandInLuaClient();
        Notifier = new StandInLuaNotifier();
        Routines = new StandInRoutineRunner();
        FrameCounter = new StandInFrameRateCounter();
    }
}

/// <summary>Stand-in: the scripts have not started, so nothing is reported to them (said once).</summary>
internal sealed class StandInLuaClient : ILuaClient
{
    bool _told;

    void Tell(string what)
    {
        if (_told) return;
        _told = true;
        ReleaseLogger.Log("LuaClient", 4, "Admin", "No script client yet: " + what);
    }

    public object? GetMainState()
    {
        Tell("no main state");
        return null;
    }

    public ILuaFunction? GetOnSocketFunc()
    {
        Tell("no socket function");
        return null;
    }

    public ILuaFunction? GetOnSocketSocialFunc()
    {
        Tell("no social socket function");
        return null;
    }

    public void CallFunction(string name, object a1, object a2, object a3, object a4, bool logMissing)
        => ReleaseLogger.Log("LuaClient", 4, "Admin", "No script client yet: call {0}({1}, {2}, ..., {3})", name, a1, a2, a4);
}

internal sealed class StandInLuaNotifier : ILuaNotifier
{
    public void dispatchCmd(string name) => ReleaseLogger.Log("LuaNotifier", 4, "Admin", "No script notifier yet: " + name);
}

/// <summary>Stand-in: routines run on a resident object of their own.</summary>
internal sealed class StandInRoutineRunner : IRoutineRunner
{
    sealed class Runner : MonoBehaviour
    {
    }

    Runner? _runner;

    public Coroutine? StartMonoCoroutine(IEnumerator routine)
    {
        if (_runner == null)
        {
            var go = new GameObject("KernelRoutines");
            Engine.Object.DontDestroyOnLoad(go);
            _runner = go.AddComponent<Runner>();
        }
        ReleaseLogger.Log("GameKernel", 4, "Admin", "StartMonoCoroutine on the stand-in runner");
        return _runner.StartCoroutine(routine);
    }
}

internal sealed class StandInFrameRateCounter : IFrameRateCounter
{
    readonly FrameRateCounter _counter = new();

    public Color Color => _counter.color;

    public Action<int>? callback
    {
        get => _counter.callback;
        set => _counter.callback = value;
    }

    public void Tick(float unscaledDeltaTime) => _counter.Tick(unscaledDeltaTime);

    public void SetColor(Color color)
    {
        _counter.color = color;
        ReleaseLogger.Log("FrameRate", 4, "Admin", "Frame counter colour {0}", color);
    }
}

