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
/// Where the network reaches the kernel, the script client and the frame counter. The script client, the notifier
/// and the kernel put themselves in while they run; before and after, the slots say that there are no scripts and
/// run routines on a resident object of their own.
/// </summary>
public static class KernelHooks
{
    public static ILuaClient Lua { get; set; } = new NoScriptClient();

    public static ILuaNotifier Notifier { get; set; } = new NoScriptNotifier();

    public static IRoutineRunner Routines { get; set; } = new ResidentRoutineRunner();

    public static IFrameRateCounter FrameCounter { get; set; } = new OnScreenFrameRateCounter();

    internal static void Reset()
    {
        Lua = new NoScriptClient();
        Notifier = new NoScriptNotifier();
        Routines = new ResidentRoutineRunner();
        FrameCounter = new OnScreenFrameRateCounter();
    }
}

/// <summary>No scripts are running (before they start, after they close): nothing is reported to them (said once).</summary>
internal sealed class NoScriptClient : ILuaClient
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

internal sealed class NoScriptNotifier : ILuaNotifier
{
    public void dispatchCmd(string name) => ReleaseLogger.Log("LuaNotifier", 4, "Admin", "No script notifier yet: " + name);
}

/// <summary>Without a kernel, routines run on a resident object of their own.</summary>
internal sealed class ResidentRoutineRunner : IRoutineRunner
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
        ReleaseLogger.Log("GameKernel", 4, "Admin", "StartMonoCoroutine without a kernel: on the resident runner");
        return _runner.StartCoroutine(routine);
    }
}

/// <summary>
/// The frame counter shown in the top-left corner: the last measurement in the colour the packet recorder and
/// player set (red while recording, green while replaying). Its resident object is made on the first frame.
/// </summary>
public sealed class OnScreenFrameRateCounter : IFrameRateCounter
{
    /// <summary>The object that draws the figure.</summary>
    public const string ObjectName = "FrameRateCounter";

    readonly FrameRateCounter _counter = new();
    Label? _label;

    public Color Color => _counter.color;

    /// <summary>The last measurement; 0 before the first second has passed.</summary>
    public int Fps => _counter.fps;

    public Action<int>? callback
    {
        get => _counter.callback;
        set => _counter.callback = value;
    }

    public void Tick(float unscaledDeltaTime)
    {
        if (_label == null)
        {
            var go = new GameObject(ObjectName);
            Engine.Object.DontDestroyOnLoad(go);
            _label = go.AddComponent<Label>();
            _label.Owner = this;
        }
        _counter.Tick(unscaledDeltaTime);
    }

    public void SetColor(Color color) => _counter.color = color;

    /// <summary>The figure as drawn; made again only when the measurement changes (it is drawn every frame).</summary>
    public string Text
    {
        get
        {
            int fps = _counter.fps;
            if (_text == null || fps != _textFps)
            {
                _text = fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " FPS";
                _textFps = fps;
            }
            return _text;
        }
    }

    string? _text;
    int _textFps;

    sealed class Label : MonoBehaviour
    {
        public OnScreenFrameRateCounter? Owner;

        void OnGUI()
        {
            var o = Owner;
            if (o == null) return;
            var before = GUI.color;
            GUI.color = o.Color;
            GUI.Label(new Rect(4f, 4f, 120f, 20f), o.Text);
            GUI.color = before;
        }
    }
}
