using System.Reflection;

namespace Engine;

/// <summary>
/// Runs an animator controller on its object: parameters, layers of states with transitions, cross-fades, events
/// and root motion. Animators step once per frame after the frame's updates (before late update) with the frame
/// time times <see cref="speed"/>; <see cref="Update(float)"/> steps one by hand.
/// </summary>
[DisallowMultipleComponent]
public sealed class Animator : Behaviour, IEngineCloneable
{
    RuntimeAnimatorController? _controller;
    AnimatorRuntime? _rt;
    Vector3 _deltaPos;
    Quaternion _deltaRot = Quaternion.Identity;
    // the first receiver in plain fields (the array is one object more to reach every step, and an actor has one
    // receiver), the rest in a plain array
    MonoBehaviour? _firstReceiver;
    Action? _firstMove;
    (MonoBehaviour owner, Action call)[] _moveReceivers = Array.Empty<(MonoBehaviour, Action)>();
    int _moveReceiverCount;
    // the object's component changes when the receivers were looked up (-1: not yet)
    int _receiverComponentCount = -1;

    internal override void OnCreated() => AnimationSystem.For(World.Current).Animators.Add(this);

    internal override void OnEngineDestroy() => AnimationSystem.For(World.Current).Animators.Remove(this);

    public static int StringToHash(string name) => NameHash.Of(name);

    // a copy starts from the controller, as a freshly loaded animator does
    void IEngineCloneable.CopyTo(Component target, Func<Object?, Object?> remap)
    {
        var a = (Animator)target;
        a._controller = _controller;
        a.speed = speed;
        a.applyRootMotion = applyRootMotion;
        a.cullingMode = cullingMode;
        a.updateMode = updateMode;
        a.avatar = avatar;
        a.fireEvents = fireEvents;
        // its runtime is made with the copy (a pool's object, an effect made ahead), not at its first step or play
        a.Runtime();
    }

    public float speed { get; set; } = 1f;
    public bool applyRootMotion { get; set; }
    public AnimatorCullingMode cullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;
    public Avatar? avatar { get; set; }
    public bool fireEvents { get; set; } = true;

    /// <summary>The controller run; setting one (also an override controller) restarts every layer.</summary>
    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _rt = null;
            Runtime();
        }
    }

    public bool isInitialized => Runtime() is not null;
    public bool hasBoundPlayables => Runtime() is not null;
    public int layerCount => Runtime()?.Layers.Length ?? 0;
    public int parameterCount => Runtime()?.Params.Length ?? 0;

    public AnimatorControllerParameter[] parameters
        => Runtime()?.Params.Select(p => new AnimatorControllerParameter { name = p.Name, type = p.Type, defaultFloat = p.Float, defaultInt = p.Int, defaultBool = p.Bool }).ToArray()
           ?? Array.Empty<AnimatorControllerParameter>();

    /// <summary>This frame's root movement, in world space, and turn.</summary>
    public Vector3 deltaPosition => _deltaPos;
    public Quaternion deltaRotation => _deltaRot;

    /// <summary>The runtime for the current controller, made on first need and again when an override's base changes.</summary>
    internal AnimatorRuntime? Runtime()
    {
        if (_controller is null || !_controller)
        {
            _rt = null;
            return null;
        }
        // a copied animator (Instantiate) builds its own runtime
        if (_rt is not null && (!ReferenceEquals(_rt.Owner, this) || !ReferenceEquals(_rt.Controller, RootController())))
            _rt = null;
        return _rt ??= new AnimatorRuntime(this, _controller);
    }

    AnimatorController? RootController()
    {
        var c = _controller;
        for (int guard = 0; guard < 16 && c is not null && c; guard++)
        {
            if (c is AnimatorController ac) return ac;
            c = (c as AnimatorOverrideController)?.runtimeAnimatorController;
        }
        return null;
    }

    // ---- parameters --------------------------------------------------------------------------------

    AnimatorRuntime.Param? P(int id, AnimatorControllerParameterType? type, string? name = null) => Runtime()?.FindParam(id, type, name);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    void SetFloat(int id, float value, string? name)
    {
        if (P(id, AnimatorControllerParameterType.Float, name) is { } p)
        {
            p.Float = value;
            p.Velocity = 0f;
        }
    }

    /// <summary>Moves the value toward the target, reaching it in about dampTime (a critically damped spring).</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => SetFloat(StringToHash(name), value, dampTime, deltaTime, name);
    public void SetFloat(int id, float value, float dampTime, float deltaTime) => SetFloat(id, value, dampTime, deltaTime, null);

    void SetFloat(int id, float value, float dampTime, float deltaTime, string? name)
    {
        if (P(id, AnimatorControllerParameterType.Float, name) is not { } p) return;
        if (dampTime <= 0f)
        {
            p.Float = value;
            p.Velocity = 0f;
            return;
        }
        p.Float = Mathf.SmoothDamp(p.Float, value, ref p.Velocity, dampTime, float.PositiveInfinity, deltaTime);
    }

    public float GetFloat(string name) => P(StringToHash(name), AnimatorControllerParameterType.Float, name)?.Float ?? 0f;
    public float GetFloat(int id) => P(id, AnimatorControllerParameterType.Float)?.Float ?? 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    void SetInteger(int id, int value, string? name)
    {
        if (P(id, AnimatorControllerParameterType.Int, name) is { } p) p.Int = value;
    }

    public int GetInteger(string name) => P(StringToHash(name), AnimatorControllerParameterType.Int, name)?.Int ?? 0;
    public int GetInteger(int id) => P(id, AnimatorControllerParameterType.Int)?.Int ?? 0;

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);

    void SetBool(int id, bool value, string? name)
    {
        if (P(id, AnimatorControllerParameterType.Bool, name) is { } p) p.Bool = value;
    }

    public bool GetBool(string name) => P(StringToHash(name), AnimatorControllerParameterType.Bool, name)?.Bool ?? false;
    public bool GetBool(int id) => P(id, AnimatorControllerParameterType.Bool)?.Bool ?? false;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken (or it is reset).</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, null);

    void SetTrigger(int id, string? name)
    {
        if (P(id, AnimatorControllerParameterType.Trigger, name) is { } p) p.Bool = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int id) => ResetTrigger(id, null);

    void ResetTrigger(int id, string? name)
    {
        if (P(id, AnimatorControllerParameterType.Trigger, name) is { } p) p.Bool = false;
    }

    // ---- playing -----------------------------------------------------------------------------------

    /// <summary>Whether the layer has a state of that name hash (short or "Layer.State").</summary>
    public bool HasState(int layerIndex, int stateID)
        => Runtime() is { } rt && layerIndex >= 0 && layerIndex < rt.Layers.Length && rt.FindState(rt.Layers[layerIndex], stateID) is not null;

    (AnimatorRuntime rt, AnimatorRuntime.LayerRt layer, AnimatorRuntime.StateRt state)? Target(int hash, int layer, string? nameForLog, string what)
    {
        var rt = Runtime();
        if (rt is null)
        {
            Debug.LogWarning($"Animator.{what} on '{name}': no controller");
            return null;
        }
        if (rt.Locate(layer, hash) is not { } hit)
        {
            Debug.LogWarning($"Animator.{what} on '{name}': state '{nameForLog ?? hash.ToString()}' could not be found");
            return null;
        }
        return (rt, hit.layer, hit.state);
    }

    /// <summary>Jumps to a state at once (layer -1: the first layer that has it). The default time restarts the
    /// state unless it already plays.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(StringToHash(stateName), layer, normalizedTime, stateName);
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? nameForLog)
    {
        if (Target(hash, layer, nameForLog, "Play") is { } t) t.rt.Play(t.layer, t.state, normalizedTime);
    }

    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity) => PlayInFixedTime(StringToHash(stateName), layer, fixedTime);

    public void PlayInFixedTime(int stateNameHash, int layer = -1, float fixedTime = float.NegativeInfinity)
    {
        if (Target(stateNameHash, layer, null, "PlayInFixedTime") is { } t)
            t.rt.Play(t.layer, t.state, float.IsNegativeInfinity(fixedTime) ? fixedTime : fixedTime / t.rt.LengthOf(t.state));
    }

    /// <summary>Fades to a state over a fraction of the current state's length, starting the new state at a
    /// fraction of its own (-infinity: its start).</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f)
        => CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, normalizedTransitionTime, stateName);

    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity, float normalizedTransitionTime = 0f)
        => CrossFade(stateHashName, normalizedTransitionDuration, layer, normalizedTimeOffset, normalizedTransitionTime, null);

    void CrossFade(int hash, float normalizedDuration, int layer, float normalizedOffset, float normalizedTransitionTime, string? nameForLog)
    {
        if (Target(hash, layer, nameForLog, "CrossFade") is not { } t) return;
        float curLen = t.layer.Cur is { } cur ? t.rt.LengthOf(cur) : 1f;
        float offset = float.IsNegativeInfinity(normalizedOffset) ? 0f : normalizedOffset * t.rt.LengthOf(t.state);
        t.rt.CrossFade(t.layer, t.state, normalizedDuration * curLen, offset);
        if (normalizedTransitionTime > 0f) t.layer.TransElapsed = normalizedTransitionTime * t.layer.TransDuration;
    }

    /// <summary>Fades to a state over seconds, starting it at a time in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f, float normalizedTransitionTime = 0f)
        => CrossFadeInFixedTime(StringToHash(stateName), fixedTransitionDuration, layer, fixedTimeOffset, normalizedTransitionTime, stateName);

    public void CrossFadeInFixedTime(int stateHashName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f, float normalizedTransitionTime = 0f)
        => CrossFadeInFixedTime(stateHashName, fixedTransitionDuration, layer, fixedTimeOffset, normalizedTransitionTime, null);

    void CrossFadeInFixedTime(int hash, float duration, int layer, float offset, float normalizedTransitionTime, string? nameForLog)
    {
        if (Target(hash, layer, nameForLog, "CrossFadeInFixedTime") is not { } t) return;
        t.rt.CrossFade(t.layer, t.state, duration, float.IsNegativeInfinity(offset) ? 0f : offset);
        if (normalizedTransitionTime > 0f) t.layer.TransElapsed = normalizedTransitionTime * t.layer.TransDuration;
    }

    // ---- state -------------------------------------------------------------------------------------

    AnimatorRuntime.LayerRt? Layer(int index)
    {
        var rt = Runtime();
        return rt is not null && index >= 0 && index < rt.Layers.Length ? rt.Layers[index] : null;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l is null) return default;
        if (l.Cur is null && l.Default is not null) _rt!.Play(l, l.Default, 0f);
        return _rt!.Info(l, l.Cur, l.CurTime);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l?.Next is null ? default : _rt!.Info(l, l.Next, l.NextTime);
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.Next is not null;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        return l?.Next is null ? default : new AnimatorTransitionInfo(Math.Clamp(l.TransElapsed / Math.Max(l.TransDuration, 1e-6f), 0f, 1f), l.TransDuration);
    }

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l?.Cur is null || _rt!.ClipOf(l.Cur) is not { } clip) return Array.Empty<AnimatorClipInfo>();
        float t = l.Next is null ? 0f : Math.Clamp(l.TransElapsed / Math.Max(l.TransDuration, 1e-6f), 0f, 1f);
        return new[] { new AnimatorClipInfo(clip, 1f - t) };
    }

    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layerIndex)
    {
        var l = Layer(layerIndex);
        if (l?.Next is null || _rt!.ClipOf(l.Next) is not { } clip) return Array.Empty<AnimatorClipInfo>();
        return new[] { new AnimatorClipInfo(clip, Math.Clamp(l.TransElapsed / Math.Max(l.TransDuration, 1e-6f), 0f, 1f)) };
    }

    // ---- layers ------------------------------------------------------------------------------------

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.Weight ?? 0f;

    /// <summary>Sets a layer's weight (clamped to 0..1); the base layer always plays at full weight.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (Layer(layerIndex) is not { } l) Debug.LogWarning($"Animator '{name}': no layer {layerIndex}");
        else if (float.IsNaN(weight)) Debug.LogWarning($"Animator '{name}': layer {layerIndex} weight is not a number; kept at {l.Weight}");
        else l.Weight = Math.Clamp(weight, 0f, 1f);
    }

    public int GetLayerIndex(string layerName)
    {
        var rt = Runtime();
        if (rt is null) return -1;
        for (int i = 0; i < rt.Layers.Length; i++)
            if (rt.Layers[i].Name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.Name ?? "";

    // ---- stepping ----------------------------------------------------------------------------------

    /// <summary>Finds the transforms again (after bones were added, renamed or replaced) and restarts the layers.</summary>
    public void Rebind()
    {
        _rt = null;
        Runtime();
        _receiverComponentCount = -1;
    }

    /// <summary>Steps the animator by hand by deltaTime seconds (times <see cref="speed"/>).</summary>
    public void Update(float deltaTime) => Step(deltaTime * speed);

    internal void Tick()
    {
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Step(dt * speed);
    }

    void Step(float dt)
    {
        var rt = Runtime();
        if (rt is null) return;
        RefreshReceivers();
        rt.Step(dt);
    }

    internal bool HasMoveReceiver
    {
        get
        {
            RefreshReceivers();
            return _moveReceiverCount > 0;
        }
    }

    /// <summary>Finds the object's move receivers now (an object made ahead into a pool), not at its first step.</summary>
    public void PrepareMoveReceivers() => RefreshReceivers();

    /// <summary>Readies the pose of a clip given ahead of its first play (an override slot filled for a state an
    /// actor made ahead plays first), so that the play binds nothing new.</summary>
    public void PrepareClip(AnimationClip? clip)
    {
        if (clip is not null && clip) Runtime()?.PrepareClipBinding(clip);
    }

    void RefreshReceivers()
    {
        var go = gameObject;
        if (go.m_ComponentChanges == _receiverComponentCount) return;
        _receiverComponentCount = go.m_ComponentChanges;
        var comps = go.m_Components;
        // the calls made before are kept for the receivers still there: a component added to the object (a body
        // at a spawn) makes no new ones
        var (oldFirst, oldFirstMove) = (_firstReceiver, _firstMove);
        var old = _moveReceivers;
        int oldCount = Math.Max(0, _moveReceiverCount - 1);
        var next = _spareReceivers.Length >= old.Length ? _spareReceivers : new (MonoBehaviour, Action)[old.Length];
        _firstReceiver = null;
        _firstMove = null;
        _moveReceiverCount = 0;
        foreach (var c in comps)
        {
            if (c is not MonoBehaviour mb || c.m_Destroyed) continue;
            var m = MoveMethod(c.GetType());
            if (m == null) continue;
            var call = KnownCall(mb, oldFirst, oldFirstMove, old, oldCount) ?? (Action)Delegate.CreateDelegate(typeof(Action), mb, m);
            if (_moveReceiverCount == 0)
            {
                (_firstReceiver, _firstMove) = (mb, call);
                _moveReceiverCount = 1;
                continue;
            }
            if (_moveReceiverCount - 1 == next.Length) Array.Resize(ref next, Math.Max(1, next.Length * 2));
            next[_moveReceiverCount++ - 1] = (mb, call);
        }
        Array.Clear(old);
        _spareReceivers = old;
        _moveReceivers = next;
    }

    (MonoBehaviour owner, Action call)[] _spareReceivers = Array.Empty<(MonoBehaviour, Action)>();

    static Action? KnownCall(MonoBehaviour mb, MonoBehaviour? first, Action? firstMove, (MonoBehaviour owner, Action call)[] rest, int count)
    {
        if (ReferenceEquals(first, mb)) return firstMove;
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(rest[i].owner, mb)) return rest[i].call;
        return null;
    }

    static readonly Dictionary<Type, MethodInfo?> s_moveMethods = new();

    static MethodInfo? MoveMethod(Type t)
    {
        lock (s_moveMethods)
        {
            if (s_moveMethods.TryGetValue(t, out var m)) return m;
            for (var cur = t; cur != null && cur != typeof(MonoBehaviour) && m == null; cur = cur.BaseType)
                m = cur.GetMethod("OnAnimatorMove", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null && m.ReturnType != typeof(void)) m = null;
            s_moveMethods[t] = m;
            return m;
        }
    }

    /// <summary>The root curves' change this step: handed to OnAnimatorMove receivers, else applied when root motion is on.</summary>
    internal void SetRootMotion(Vector3 localDelta, Quaternion localTurn)
    {
        var t = transform;
        // no move needs no world rotation (a walk up the parents each frame for a crowd standing in place)
        _deltaPos = localDelta == Vector3.Zero ? Vector3.Zero : Vector3.Transform(localDelta, t.rotation);
        _deltaRot = localTurn;
        if (_moveReceiverCount > 0)
        {
            for (int i = 0; i < _moveReceiverCount; i++)
            {
                var (owner, call) = i == 0 ? (_firstReceiver!, _firstMove!) : _moveReceivers[i - 1];
                if (!owner.isActiveAndEnabled) continue;
                try
                {
                    call();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
            return;
        }
        if (!applyRootMotion || (localDelta == Vector3.Zero && localTurn == Quaternion.Identity)) return;
        t.position += _deltaPos;
        t.rotation = Quaternion.Normalize(t.rotation * _deltaRot);
    }
}

/// <summary>Steps the world's animators and clip players once per frame in the animation phase.</summary>
internal sealed class AnimationSystem
{
    static AnimationSystem? s_current;
    static World? s_world;

    public readonly List<Animator> Animators = new();
    public readonly List<Animation> Players = new();
    readonly List<Animator> _scratch = new();
    readonly List<Animation> _scratchPlayers = new();

    public static AnimationSystem For(World w)
    {
        if (ReferenceEquals(s_world, w) && s_current is not null) return s_current;
        s_world = w;
        s_current = new AnimationSystem();
        w.AddSystem(FramePhase.Animation, s_current.Run);
        return s_current;
    }

    void Run()
    {
        // a copy: events and receivers may add or destroy animators
        _scratch.Clear();
        _scratch.AddRange(Animators);
        foreach (var a in _scratch)
        {
            if (a.m_Destroyed || !a.isActiveAndEnabled) continue;
            try
            {
                a.Tick();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        _scratchPlayers.Clear();
        _scratchPlayers.AddRange(Players);
        foreach (var p in _scratchPlayers)
        {
            if (p.m_Destroyed || !p.isActiveAndEnabled) continue;
            try
            {
                p.Tick(Time.deltaTime);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
