namespace Engine;

/// <summary>Points in the frame where engine systems (animation, UI pass, physics) hook in.</summary>
public enum FramePhase
{
    EarlyUpdate,
    FixedUpdate,
    PreUpdate,
    AfterUpdate,
    Animation,
    AfterLateUpdate,
    PreRender,
    PostRender,
    EndOfFrame,
}

/// <summary>
/// All engine state for one run: scenes, per-frame call lists, coroutines, timers, time and the backend.
/// One world is current at a time; a host (or a test) makes a fresh one.
/// </summary>
internal sealed class World
{
    static World? s_current;

    public static World Current => s_current ??= new World(new EngineOptions { Headless = true });

    public static bool HasCurrent => s_current != null;

    internal static World Reset(EngineOptions options)
    {
        s_current?.Shutdown();
        s_current = new World(options);
        s_current.Init();
        return s_current;
    }

    public readonly EngineOptions Options;
    public readonly int MainThreadId = Environment.CurrentManagedThreadId;
    public readonly SceneRegistry Scenes;
    public readonly HookList Updates = new(), LateUpdates = new(), FixedUpdates = new();
    public readonly List<MonoBehaviour> PendingStarts = new();
    public readonly List<MonoBehaviour> GuiBehaviours = new();
    public readonly CoroutineScheduler Coroutines = new();
    public readonly InvokeScheduler Invokes = new();
    public readonly AssetRegistry Assets = new();
    public readonly TimeState Time;
    public readonly MainThreadDispatcher Dispatcher = new();
    public readonly InputState Input = new();
    public readonly RenderRegistry Render = new();
    /// <summary>Objects by tag ("Untagged" left out); destroyed ones leave at the next lookup.</summary>
    public readonly Dictionary<string, List<GameObject>> Tagged = new(StringComparer.Ordinal);
    public readonly List<AsyncOperation> Operations = new();
    readonly List<AsyncOperation> _pollScratch = new();
    readonly List<(Object obj, float due)> _timedDestroys = new();
    readonly List<Object> _frameDestroys = new();
    readonly Dictionary<FramePhase, List<Action>> _systems = new();
    public IRenderBackend Backend;
    public bool QuitRequested;
    // engine services made on first use; each hooks its own frame phases
    PhysicsWorld? _physics;
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);
    NavigationWorld? _navigation;
    public NavigationWorld Navigation => _navigation ??= new NavigationWorld(this);
    AudioSystem? _audio;
    public AudioSystem Audio => _audio ??= new AudioSystem(this);
    /// <summary>Run at shutdown after the scenes are gone (devices closed, transfers aborted).</summary>
    public readonly List<Action> ShutdownActions = new();
    bool _shutdown;

    World(EngineOptions options)
    {
        Options = options;
        Time = new TimeState(options.Clock ?? new SystemClock());
        Scenes = new SceneRegistry(this);
        Backend = options.Backend ?? new HeadlessBackend();
        // the codecs come with the backend (the window's and the headless one bring the same decoders)
        ImageCodecs.Install(Backend.ImageCodec ?? new PngCodec());
        AudioCodecs.Install(Backend.AudioCodec);
        if (options.Random != null) Random.InitState(options.Random.Value);
    }

    void Init()
    {
        ScreenState.Reset(Options.Width, Options.Height);
        ApplicationState.Reset(Options);
        PlayerPrefs.Reload();
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public void AddSystem(FramePhase phase, Action action)
    {
        if (!_systems.TryGetValue(phase, out var list)) _systems[phase] = list = new List<Action>();
        list.Add(action);
    }

    public void RemoveSystem(FramePhase phase, Action action)
    {
        if (_systems.TryGetValue(phase, out var list)) list.Remove(action);
    }

    void RunSystems(FramePhase phase)
    {
        if (!_systems.TryGetValue(phase, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    // ---- destruction -------------------------------------------------------------------------------

    public void QueueDestroy(Object obj, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroys.Add((obj, Time.time + delay));
            return;
        }
        if (obj.m_DestroyQueued) return;
        obj.m_DestroyQueued = true;
        _frameDestroys.Add(obj);
    }

    public void DestroyNow(Object obj)
    {
        if (obj.m_Destroyed) return;
        switch (obj)
        {
            case GameObject go:
                Activation.DestroyGameObject(go);
                break;
            case Component c:
                Activation.DestroyComponent(c);
                break;
            default:
                obj.m_Destroyed = true;
                obj.OnEngineDestroy();
                break;
        }
    }

    void FlushDestroys()
    {
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, due) = _timedDestroys[i];
            if (obj.m_Destroyed) _timedDestroys.RemoveAt(i);
            else if (Time.time >= due)
            {
                _timedDestroys.RemoveAt(i);
                QueueDestroy(obj, 0f);
            }
        }
        // destroying may queue more (OnDestroy handlers); keep going until the queue is empty
        for (int i = 0; i < _frameDestroys.Count; i++)
        {
            var o = _frameDestroys[i];
            o.m_DestroyQueued = false;
            DestroyNow(o);
        }
        _frameDestroys.Clear();
    }

    // ---- the frame ---------------------------------------------------------------------------------

    /// <summary>One frame, in the engine's fixed order.</summary>
    public void RunFrame()
    {
        Time.BeginFrame();
        Backend.PollInput(Input);
        if (Backend.CloseRequested && !QuitRequested) Application.WindowCloseRequested(Backend);
        Input.EndSample();
        RunSystems(FramePhase.EarlyUpdate);
        Dispatcher.Drain();
        PollOperations();

        int steps = Time.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Time.EnterFixedStep(i);
            FixedUpdates.Run();
            RunSystems(FramePhase.FixedUpdate);
            Coroutines.ResumeFixed();
        }
        Time.LeaveFixedSteps();

        RunSystems(FramePhase.PreUpdate);
        Activation.RunPendingStarts(this);
        Updates.Run();
        RunSystems(FramePhase.AfterUpdate);
        Invokes.Run(Time.time);
        Coroutines.ResumeFrame();
        RunSystems(FramePhase.Animation);
        Activation.RunPendingStarts(this);
        LateUpdates.Run();
        RunSystems(FramePhase.AfterLateUpdate);

        RunSystems(FramePhase.PreRender);
        Rendering.RenderFrame(this);
        RunSystems(FramePhase.PostRender);

        Coroutines.ResumeEndOfFrame();
        RunSystems(FramePhase.EndOfFrame);
        FlushDestroys();
        Time.EndFrame();
    }

    public void RunGui()
    {
        if (GuiBehaviours.Count == 0) return;
        // a scratch copy kept across frames (an OnGUI may switch others on or off), emptied after so that it
        // holds nobody; a nested pass takes a copy of its own
        var list = _guiScratch ?? new List<MonoBehaviour>();
        _guiScratch = null;
        list.AddRange(GuiBehaviours);
        try
        {
            foreach (var b in list)
            {
                if (!b.isActiveAndEnabled) continue;
                try
                {
                    b.m_Hooks.OnGUI?.Invoke(b);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            list.Clear();
            _guiScratch = list;
        }
    }

    List<MonoBehaviour>? _guiScratch = new();

    void PollOperations()
    {
        if (Operations.Count == 0) return;
        // a scratch copy kept across frames: an operation may finish or start others while ticking
        var ops = _pollScratch;
        ops.Clear();
        ops.AddRange(Operations);
        foreach (var op in ops)
        {
            try
            {
                op.Tick();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                op.Fail();
            }
            if (op.isDone)
            {
                Operations.Remove(op);
                op.RaiseCompleted();
            }
        }
        ops.Clear();
    }

    public void Shutdown()
    {
        if (_shutdown) return;
        _shutdown = true;
        Activation.ApplicationHook(this, "quit", false);
        foreach (var go in Scenes.AllRoots().ToArray()) DestroyNow(go);
        FlushDestroys();
        foreach (var action in ShutdownActions.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        ShutdownActions.Clear();
        // objects made while the world closed (a destroy hook reaching a resident singleton) go with it too
        foreach (var go in Scenes.AllRoots().ToArray()) DestroyNow(go);
        FlushDestroys();
        try
        {
            PlayerPrefs.Save();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        Backend.Dispose();
        if (ReferenceEquals(s_current, this)) s_current = null;
    }
}
