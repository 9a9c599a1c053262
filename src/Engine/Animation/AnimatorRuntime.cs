namespace Engine;

/// <summary>
/// One animator's running copy of a controller: parameter values, per layer the current state, the state being
/// faded to and their times, and the bindings of clip curves to the object's transforms. Built when the controller
/// is set; rebuilt by <see cref="Animator.Rebind"/>.
/// </summary>
internal sealed class AnimatorRuntime
{
    internal sealed class Param
    {
        public string Name = "";
        public int Hash;
        public AnimatorControllerParameterType Type;
        public float Float, Velocity;
        public int Int;
        public bool Bool;
    }

    internal sealed class StateRt
    {
        public AnimatorState Def = null!;
        public int ShortHash, FullHash, TagHash;
        public AnimatorStateTransition[] Transitions = Array.Empty<AnimatorStateTransition>();
        public StateRt[] Targets = Array.Empty<StateRt>();
        // the clip found for the state through the override controllers, with what the answer rests on: the
        // state's own clip and its name, and the override controllers' change count (a look-up by name, several
        // a frame per animator, otherwise)
        public AnimationClip? FoundFor, Found;
        public string? FoundName;
        public int FoundAt = -1;
    }

    internal sealed class LayerRt
    {
        public string Name = "";
        public float Weight;
        public StateRt[] States = Array.Empty<StateRt>();
        public StateRt? Default;
        public AnimatorStateTransition[] AnyTransitions = Array.Empty<AnimatorStateTransition>();
        public StateRt[] AnyTargets = Array.Empty<StateRt>();
        public StateRt? Cur, Next;
        public float CurTime, NextTime, PrevCurTime, PrevNextTime;
        // set by Play and fades: the next step includes the state's start time (events, exit times)
        public bool CurFresh, NextFresh, CurIncl, NextIncl;
        public float TransDuration, TransElapsed;
    }

    // one bound value: its target and, beside it, the step's sums and result, so that a pose walks one array
    struct Binding
    {
        // Default: the value the target held when the controller first bound it
        public Vector4 Acc, Final, Default;
        public float AccW;
        public bool FinalSet;
        public TransformProperty Property;
        public bool Root;
        public Transform? Target;
        // the target's skeleton and slot once one holds it (for good): the pose is written there without
        // reaching the transform
        public Skeleton? Skeleton;
        public int Slot;
        public string Path;
    }

    sealed class ClipBinding
    {
        public int Version;
        public int[] Slots = Array.Empty<int>();
    }

    public readonly Animator Owner;
    public readonly RuntimeAnimatorController Source;
    public readonly AnimatorController? Controller;
    public readonly Param[] Params;
    public readonly LayerRt[] Layers;
    // the first layer and the count held here: a step of a one-layer animator reaches its layer without the array
    readonly LayerRt? _first;
    readonly int _layerCount;
    readonly Dictionary<int, Param> _paramByHash = new();
    // made at the first warning
    HashSet<int>? _warnedParams;
    // each condition's parameter, looked up once rather than hashed every frame
    readonly Dictionary<AnimatorCondition, Param?> _condParam = new(ReferenceEqualityComparer.Instance);
    Binding[] _bindings = Array.Empty<Binding>();
    int _bindingCount;
    readonly Dictionary<(string, TransformProperty), int> _slotOf = new();
    readonly Dictionary<AnimationClip, ClipBinding> _clipBindings = new(ReferenceEqualityComparer.Instance);
    Vector3 _rootDeltaPos;
    Quaternion _rootDeltaRot = Quaternion.Identity;

    public AnimatorRuntime(Animator owner, RuntimeAnimatorController source)
    {
        Owner = owner;
        Source = source;
        Controller = RootOf(source);
        var c = Controller;
        if (c is null)
        {
            Params = Array.Empty<Param>();
            Layers = Array.Empty<LayerRt>();
        }
        else
        {
            var ps = c.parameters;
            Params = ps.Count == 0 ? Array.Empty<Param>() : new Param[ps.Count];
            _paramByHash.EnsureCapacity(ps.Count);
            for (int i = 0; i < ps.Count; i++)
            {
                var p = ps[i];
                var rt = Params[i] = new Param
                {
                    Name = p.name,
                    Hash = Animator.StringToHash(p.name),
                    Type = p.type,
                    Float = p.defaultFloat,
                    Int = p.defaultInt,
                    Bool = p.defaultBool,
                };
                _paramByHash.TryAdd(rt.Hash, rt);
            }
            var ls = c.layers;
            Layers = ls.Count == 0 ? Array.Empty<LayerRt>() : new LayerRt[ls.Count];
            var byName = new Dictionary<string, StateRt>(StringComparer.Ordinal);
            for (int i = 0; i < ls.Count; i++) Layers[i] = BuildLayer(ls[i], i, byName);
            ReserveBindings(c);
            PrepareClipBindings();
        }
        _layerCount = Layers.Length;
        _first = _layerCount > 0 ? Layers[0] : null;
    }

    static AnimatorController? RootOf(RuntimeAnimatorController? c)
    {
        for (int guard = 0; guard < 16 && c is not null && c; guard++)
        {
            if (c is AnimatorController ac) return ac;
            c = (c as AnimatorOverrideController)?.runtimeAnimatorController;
        }
        return null;
    }

    // a layer's states and, per state, the transitions leaving it and their target states, in the layer's order
    static LayerRt BuildLayer(AnimatorControllerLayer l, int index, Dictionary<string, StateRt> byName)
    {
        var lr = new LayerRt { Name = l.name, Weight = index == 0 ? 1f : l.defaultWeight };
        byName.Clear();
        var states = l.states;
        lr.States = states.Count == 0 ? Array.Empty<StateRt>() : new StateRt[states.Count];
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            var rt = lr.States[i] = new StateRt
            {
                Def = s,
                ShortHash = Animator.StringToHash(s.name),
                FullHash = NameHash.OfDotted(l.name, s.name),
                TagHash = Animator.StringToHash(s.tag),
            };
            byName.TryAdd(s.name, rt);
        }
        var ts = l.transitions;
        foreach (var st in lr.States)
            (st.Transitions, st.Targets) = Leaving(ts, st.Def.name, byName);
        (lr.AnyTransitions, lr.AnyTargets) = Leaving(ts, "", byName);
        lr.Default = byName.TryGetValue(l.defaultState, out var d) ? d : lr.States.Length > 0 ? lr.States[0] : null;
        return lr;
    }

    // room for the values and clips the states' own clips bind, so that their first poses grow nothing
    void ReserveBindings(AnimatorController c)
    {
        if (c.BoundValuesHint < 0)
        {
            var values = new HashSet<(string, TransformProperty)>();
            var clips = new HashSet<AnimationClip>(ReferenceEqualityComparer.Instance);
            foreach (var l in c.layers)
                foreach (var st in l.states)
                {
                    if (st.motion is not { } clip || !clip || !clips.Add(clip)) continue;
                    var curves = clip.curves;
                    for (int i = 0; i < curves.Count; i++) values.Add((curves[i].path, curves[i].property));
                }
            c.BoundClipsHint = Math.Min(clips.Count, MaxClipBindings);
            c.BoundValuesHint = values.Count;
        }
        if (c.BoundValuesHint > 0)
        {
            _bindings = new Binding[c.BoundValuesHint];
            _slotOf.EnsureCapacity(c.BoundValuesHint);
        }
        if (c.BoundClipsHint > 0) _clipBindings.EnsureCapacity(c.BoundClipsHint + 1);
    }

    // a binding and its slot array for each state's clip as it stands, made with the runtime (a pooled actor's is
    // made while its level loads); the slots are given at the clip's first pose, so that the pose walks no value
    // of a clip not played yet
    void PrepareClipBindings()
    {
        foreach (var l in Layers)
            foreach (var st in l.States)
            {
                if (_clipBindings.Count >= MaxClipBindings) return;
                if (ClipOf(st) is { } clip) PrepareClipBinding(clip);
            }
    }

    /// <summary>Makes the binding of a clip ahead of its first pose (one given to an override slot after the
    /// controller was set, for an actor made ahead of a fight); its slots are given at that pose.</summary>
    public void PrepareClipBinding(AnimationClip clip)
    {
        if (_clipBindings.Count >= MaxClipBindings || _clipBindings.ContainsKey(clip)) return;
        _clipBindings[clip] = new ClipBinding { Version = Unbound, Slots = new int[clip.curves.Count] };
    }

    // the version of a binding made ahead whose slots are not given yet (no clip has it)
    const int Unbound = int.MinValue;

    // the transitions from that state (empty: from any state) whose target is in the layer, and their targets
    static (AnimatorStateTransition[], StateRt[]) Leaving(List<AnimatorStateTransition> ts, string from, Dictionary<string, StateRt> byName)
    {
        int n = 0;
        for (int i = 0; i < ts.Count; i++)
            if (ts[i].from == from && byName.ContainsKey(ts[i].to)) n++;
        if (n == 0) return (Array.Empty<AnimatorStateTransition>(), Array.Empty<StateRt>());
        var found = new AnimatorStateTransition[n];
        var targets = new StateRt[n];
        n = 0;
        for (int i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (t.from != from || !byName.TryGetValue(t.to, out var target)) continue;
            found[n] = t;
            targets[n++] = target;
        }
        return (found, targets);
    }

    // ---- parameters --------------------------------------------------------------------------------

    public Param? FindParam(int hash, AnimatorControllerParameterType? type, string? nameForLog)
    {
        if (_paramByHash.TryGetValue(hash, out var p) && (type is null || p.Type == type || (type == AnimatorControllerParameterType.Bool && p.Type == AnimatorControllerParameterType.Trigger)))
            return p;
        if ((_warnedParams ??= new()).Add(hash))
            Debug.LogWarning(p is null ? $"Animator '{Owner.name}': parameter '{nameForLog ?? hash.ToString()}' does not exist." : $"Animator '{Owner.name}': parameter '{p.Name}' is not a {type}.");
        return null;
    }

    Param? ParamOf(AnimatorCondition c)
    {
        if (!_condParam.TryGetValue(c, out var p))
            _condParam[c] = p = _paramByHash.TryGetValue(Animator.StringToHash(c.parameter), out var found) ? found : null;
        return p;
    }

    bool Holds(AnimatorCondition c)
    {
        if (ParamOf(c) is not { } p) return false;
        float v = p.Type switch
        {
            AnimatorControllerParameterType.Float => p.Float,
            AnimatorControllerParameterType.Int => p.Int,
            _ => p.Bool ? 1f : 0f,
        };
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => p.Type == AnimatorControllerParameterType.Int ? p.Int == (int)c.threshold : v == c.threshold,
            AnimatorConditionMode.NotEqual => p.Type == AnimatorControllerParameterType.Int ? p.Int != (int)c.threshold : v != c.threshold,
            _ => false,
        };
    }

    void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (var c in t.conditions)
            if (ParamOf(c) is { Type: AnimatorControllerParameterType.Trigger } p) p.Bool = false;
    }

    // ---- states ------------------------------------------------------------------------------------

    public StateRt? FindState(LayerRt layer, int hash)
    {
        foreach (var s in layer.States)
            if (s.ShortHash == hash || s.FullHash == hash) return s;
        return null;
    }

    /// <summary>The layer holding the state (the given one, or the first that has it when negative).</summary>
    public (LayerRt layer, StateRt state)? Locate(int layer, int hash)
    {
        if (layer >= 0)
        {
            if (layer >= Layers.Length) return null;
            var s = FindState(Layers[layer], hash);
            return s is null ? null : (Layers[layer], s);
        }
        foreach (var l in Layers)
            if (FindState(l, hash) is { } st) return (l, st);
        return null;
    }

    /// <summary>The clip a state plays: the override's clip for its base clip's name, else the base clip.</summary>
    public AnimationClip? ClipOf(StateRt s)
    {
        var clip = s.Def.motion;
        if (clip is null || !clip) return null;
        if (Source is not AnimatorOverrideController) return clip;
        var name = clip.name;
        int changes = AnimatorOverrideController.Changes;
        // a found clip destroyed since is looked for again (the next override in the chain, else the state's own)
        if (s.FoundAt == changes && ReferenceEquals(s.FoundFor, clip) && ReferenceEquals(s.FoundName, name) && (s.Found is null || s.Found))
            return s.Found ?? clip;
        AnimationClip? found = null;
        for (var c = Source; c is AnimatorOverrideController o; c = o.runtimeAnimatorController)
            if (o.TryGetOverride(name, out var ov))
            {
                found = ov;
                break;
            }
        s.FoundFor = clip;
        s.FoundName = name;
        s.Found = found;
        s.FoundAt = changes;
        return found ?? clip;
    }

    public float LengthOf(StateRt s)
    {
        var clip = ClipOf(s);
        return clip is not null && clip.length > 0f ? clip.length : 1f;
    }

    public bool Loops(StateRt s) => s.Def.loop ?? (ClipOf(s) is { } c && c.isLooping);

    float SpeedOf(StateRt s)
    {
        float sp = s.Def.speed;
        if (!string.IsNullOrEmpty(s.Def.speedParameter) && _paramByHash.TryGetValue(Animator.StringToHash(s.Def.speedParameter), out var p) && p.Type == AnimatorControllerParameterType.Float)
            sp *= p.Float;
        return sp;
    }

    public AnimatorStateInfo Info(LayerRt l, StateRt? s, float time)
    {
        if (s is null) return default;
        float len = LengthOf(s);
        return new AnimatorStateInfo(s.FullHash, s.ShortHash, s.TagHash, time / len, len, s.Def.speed, SpeedOf(s) / (s.Def.speed == 0 ? 1 : s.Def.speed), Loops(s));
    }

    public void Play(LayerRt l, StateRt s, float normalizedTime)
    {
        float len = LengthOf(s);
        if (float.IsNegativeInfinity(normalizedTime)) normalizedTime = ReferenceEquals(l.Cur, s) && l.Next is null ? l.CurTime / len : 0f;
        l.Cur = s;
        l.CurTime = l.PrevCurTime = normalizedTime * len;
        l.CurFresh = true;
        l.Next = null;
    }

    public void CrossFade(LayerRt l, StateRt s, float durationSeconds, float offsetSeconds)
    {
        // a fade of no length (or of a broken one) is a jump
        if (!float.IsFinite(offsetSeconds)) offsetSeconds = 0f;
        if (l.Cur is null || !(durationSeconds > 0f) || float.IsInfinity(durationSeconds))
        {
            Play(l, s, offsetSeconds / LengthOf(s));
            return;
        }
        // a fade that interrupts a fade continues from the state being faded to
        if (l.Next is not null)
        {
            l.Cur = l.Next;
            l.CurTime = l.PrevCurTime = l.NextTime;
        }
        l.Next = s;
        l.NextTime = l.PrevNextTime = offsetSeconds;
        l.NextFresh = true;
        l.TransDuration = durationSeconds;
        l.TransElapsed = 0f;
    }

    // ---- the step ----------------------------------------------------------------------------------

    /// <summary>Advances every layer by dt, takes transitions, fires events, poses the transforms and hands over
    /// the root motion.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < _layerCount; i++)
        {
            var l = i == 0 ? _first! : Layers[i];
            if (l.Cur is null && l.Default is not null) Play(l, l.Default, 0f);
            if (l.Cur is null) continue;
            l.CurIncl = l.CurFresh;
            l.NextIncl = l.NextFresh;
            l.CurFresh = l.NextFresh = false;
            l.PrevCurTime = l.CurTime;
            l.CurTime += dt * SpeedOf(l.Cur);
            if (l.Next is not null)
            {
                l.PrevNextTime = l.NextTime;
                l.NextTime += dt * SpeedOf(l.Next);
                l.TransElapsed += Math.Abs(dt);
            }
        }
        FireEvents();
        for (int i = 0; i < _layerCount; i++)
        {
            var l = i == 0 ? _first! : Layers[i];
            if (l.Cur is null) continue;
            if (l.Next is not null && l.TransElapsed >= l.TransDuration)
            {
                l.Cur = l.Next;
                l.CurTime = l.NextTime;
                l.PrevCurTime = l.PrevNextTime;
                l.CurIncl = l.NextIncl;
                l.Next = null;
            }
            if (l.Next is null) TakeTransition(l);
        }
        Pose(dt);
    }

    void TakeTransition(LayerRt l)
    {
        var cur = l.Cur!;
        for (int i = 0; i < l.AnyTransitions.Length; i++)
        {
            // a transition from any state never restarts the state it leads to
            if (ReferenceEquals(l.AnyTargets[i], cur)) continue;
            if (TryFire(l, l.AnyTransitions[i], l.AnyTargets[i])) return;
        }
        for (int i = 0; i < cur.Transitions.Length; i++)
            if (TryFire(l, cur.Transitions[i], cur.Targets[i])) return;
    }

    bool TryFire(LayerRt l, AnimatorStateTransition t, StateRt target)
    {
        if (!t.hasExitTime && t.conditions.Count == 0) return false;
        foreach (var c in t.conditions)
            if (!Holds(c)) return false;
        var cur = l.Cur!;
        if (t.hasExitTime)
        {
            float len = LengthOf(cur);
            float a = l.PrevCurTime / len - t.exitTime, b = l.CurTime / len - t.exitTime;
            bool passed = t.exitTime < 1f && Loops(cur)
                ? b >= 0f && (MathF.Floor(b) > MathF.Floor(a) || (l.CurIncl && b == 0f))
                : b >= 0f;
            if (!passed) return false;
        }
        ConsumeTriggers(t);
        float targetLen = LengthOf(target);
        float dur = t.hasFixedDuration ? t.duration : t.duration * LengthOf(cur);
        CrossFade(l, target, dur, t.offset * targetLen);
        return true;
    }

    void FireEvents()
    {
        if (!Owner.fireEvents) return;
        var go = Owner.gameObject;
        for (int i = 0; i < _layerCount; i++)
        {
            var l = i == 0 ? _first! : Layers[i];
            if (l.Cur is null) continue;
            float w = i == 0 ? 1f : l.Weight;
            // a layer at weight 0 plays silently
            if (w <= 0f) continue;
            float t = l.Next is null ? 0f : Math.Clamp(l.TransElapsed / Math.Max(l.TransDuration, 1e-6f), 0f, 1f);
            if (ClipOf(l.Cur) is { } a && a.EventsRaw.Length > 0)
                AnimationEventDispatch.FireRange(go, a, l.PrevCurTime, l.CurTime, l.CurIncl, Loops(l.Cur), Info(l, l.Cur, l.CurTime), w * (1f - t));
            if (l.Next is not null && ClipOf(l.Next) is { } b && b.EventsRaw.Length > 0)
                AnimationEventDispatch.FireRange(go, b, l.PrevNextTime, l.NextTime, l.NextIncl, Loops(l.Next), Info(l, l.Next, l.NextTime), w * t);
            if (Owner.m_Destroyed || !go.activeInHierarchy) return;
        }
    }

    // ---- pose --------------------------------------------------------------------------------------

    static Transform? FindPath(Transform root, string path) => path.Length == 0 ? root : root.Find(path);

    static Vector4 LocalValue(Transform? t, TransformProperty property)
    {
        if (t is null) return default;
        switch (property)
        {
            case TransformProperty.LocalPosition:
                var p = t.localPosition;
                return new Vector4(p.X, p.Y, p.Z, 0f);
            case TransformProperty.LocalRotation:
                var q = t.localRotation;
                return new Vector4(q.X, q.Y, q.Z, q.W);
            default:
                var sc = t.localScale;
                return new Vector4(sc.X, sc.Y, sc.Z, 0f);
        }
    }

    // the last two clips bound (a state and the one faded to), ahead of the look-up by clip
    AnimationClip? _lastClip, _lastClip2;
    // their curves' slots and the clip versions bound, held here (the binding objects are not reached per step)
    int[]? _lastSlots, _lastSlots2;
    int _lastVersion, _lastVersion2;

    int[] SlotsOf(AnimationClip clip)
    {
        if (ReferenceEquals(clip, _lastClip) && _lastVersion == clip.version) return _lastSlots!;
        if (ReferenceEquals(clip, _lastClip2) && _lastVersion2 == clip.version)
        {
            (_lastClip, _lastClip2) = (_lastClip2, _lastClip);
            (_lastSlots, _lastSlots2) = (_lastSlots2, _lastSlots);
            (_lastVersion, _lastVersion2) = (_lastVersion2, _lastVersion);
            return _lastSlots!;
        }
        var found = Bind(clip);
        _lastClip2 = _lastClip;
        _lastSlots2 = _lastSlots;
        _lastVersion2 = _lastVersion;
        _lastClip = clip;
        _lastSlots = found.Slots;
        _lastVersion = found.Version;
        return found.Slots;
    }

    ClipBinding Bind(AnimationClip clip)
    {
        if (_clipBindings.TryGetValue(clip, out var cb) && cb.Version == clip.version) return cb;
        cb ??= new ClipBinding();
        var curves = clip.curves;
        // a binding made ahead takes its own array; one bound before gets a new one (the last clips' arrays stay
        // as they were bound)
        if (cb.Version != Unbound || cb.Slots.Length != curves.Count) cb.Slots = new int[curves.Count];
        cb.Version = clip.version;
        for (int i = 0; i < curves.Count; i++)
        {
            var key = (curves[i].path, curves[i].property);
            if (!_slotOf.TryGetValue(key, out var slot))
            {
                slot = _bindingCount++;
                _slotOf[key] = slot;
                if (_bindings.Length < _bindingCount) Array.Resize(ref _bindings, Math.Max(_bindingCount, _bindings.Length * 2));
                var target = FindPath(Owner.transform, key.path);
                _bindings[slot] = new Binding
                {
                    Target = target,
                    Default = LocalValue(target, key.property),
                    Path = key.path,
                    Property = key.property,
                    Root = key.path.Length == 0 && key.property != TransformProperty.LocalScale,
                };
            }
            cb.Slots[i] = slot;
        }
        if (!_clipBindings.ContainsKey(clip) && _clipBindings.Count >= MaxClipBindings) ForgetUnloadedClips();
        _clipBindings[clip] = cb;
        return cb;
    }

    // clips loaded on demand come and go (an actor's clip cache unloads them): keep no binding for a destroyed one
    const int MaxClipBindings = 32;

    void ForgetUnloadedClips()
    {
        List<AnimationClip>? gone = null;
        foreach (var c in _clipBindings.Keys)
            if (!c) (gone ??= new()).Add(c);
        if (gone is null) return;
        foreach (var c in gone) _clipBindings.Remove(c);
    }

    void Accumulate(AnimationClip clip, float time, float weight, bool loop)
    {
        if (weight <= 0f) return;
        var slots = SlotsOf(clip);
        var curves = clip.curves;
        float t = ClipTime(clip, time, loop);
        var bs = _bindings;
        for (int i = 0; i < curves.Count; i++)
        {
            ref var b = ref bs[slots[i]];
            var v = curves[i].Evaluate(t);
            if (curves[i].property == TransformProperty.LocalRotation && b.AccW > 0f && Vector4.Dot(b.Acc, v) < 0f) v = -v;
            b.Acc += v * weight;
            b.AccW += weight;
        }
    }

    static float ClipTime(AnimationClip clip, float time, bool loop)
    {
        float len = clip.length;
        if (len <= 0f) return 0f;
        if (!loop) return Math.Clamp(time, 0f, len);
        return clip.wrapMode == WrapMode.PingPong ? Mathf.PingPong(time, len) : Mathf.Repeat(time, len);
    }

    void Pose(float dt)
    {
        int n = _bindingCount;
        for (int s = 0; s < n; s++) _bindings[s].FinalSet = false;
        _rootDeltaPos = Vector3.Zero;
        _rootDeltaRot = Quaternion.Identity;
        for (int li = 0; li < _layerCount; li++)
        {
            var l = li == 0 ? _first! : Layers[li];
            float lw = li == 0 ? 1f : l.Weight;
            if (l.Cur is null || lw <= 0f) continue;
            for (int s = 0; s < n; s++)
            {
                ref var b = ref _bindings[s];
                b.Acc = default;
                b.AccW = 0f;
            }
            float t = l.Next is null ? 0f : Math.Clamp(l.TransElapsed / Math.Max(l.TransDuration, 1e-6f), 0f, 1f);
            var ca = ClipOf(l.Cur);
            var cbClip = l.Next is null ? null : ClipOf(l.Next);
            bool la = Loops(l.Cur), lb = l.Next is not null && Loops(l.Next);
            if (ca is not null) Accumulate(ca, l.CurTime, 1f - t, la);
            if (cbClip is not null) Accumulate(cbClip, l.NextTime, t, lb);
            if (li == 0)
            {
                if (ca is not null) RootDelta(ca, l.PrevCurTime, l.CurTime, 1f - t, la);
                if (cbClip is not null && !l.NextIncl) RootDelta(cbClip, l.PrevNextTime, l.NextTime, t, lb);
            }
            n = _bindingCount;
            for (int s = 0; s < n; s++)
            {
                ref var b = ref _bindings[s];
                // what the base layer's states leave of a value (all of it where neither moves it, the faded part
                // where one of the two does) is its default: a fall's turn of the body does not outlast the fall.
                // The root's motion is the mover's, not a pose.
                if (li == 0 && !b.Root && b.AccW < 1f && b.Target is not null)
                {
                    var d = b.Default;
                    if (b.Property == TransformProperty.LocalRotation && b.AccW > 0f && Vector4.Dot(b.Acc, d) < 0f) d = -d;
                    b.Acc += d * (1f - b.AccW);
                    b.AccW = 1f;
                }
                if (b.AccW <= 0f) continue;
                var v = b.Acc / b.AccW;
                if (b.Property == TransformProperty.LocalRotation) v = Vector4.Normalize(v);
                if (!b.FinalSet || lw >= 1f) b.Final = v;
                else if (b.Property == TransformProperty.LocalRotation)
                {
                    var a = b.Final;
                    if (Vector4.Dot(a, v) < 0f) v = -v;
                    b.Final = Vector4.Normalize(Vector4.Lerp(a, v, lw));
                }
                else b.Final = Vector4.Lerp(b.Final, v, lw);
                b.FinalSet = true;
            }
        }
        bool rootMotion = Owner.applyRootMotion || Owner.HasMoveReceiver;
        // each posed bone's value set and its subtree marked once in this pass (a mark reads no value, so the
        // order of the two makes no difference)
        int pass = Transform.NextMarkPass();
        var bindings = _bindings;
        for (int s = 0; s < n; s++)
        {
            ref var b = ref bindings[s];
            if (!b.FinalSet) continue;
            if (b.Target is null) continue;
            if (b.Root && rootMotion) continue;
            if (b.Skeleton is null)
            {
                if (b.Target.m_Destroyed) continue;
                if (b.Target.m_Skeleton is null)
                {
                    b.Target.SetLocalUnmarked(b.Property, b.Final);
                    b.Target.MarkDirtyOnce(pass);
                    continue;
                }
                b.Skeleton = b.Target.m_Skeleton;
                b.Slot = b.Target.m_Slot;
            }
            ref var m = ref b.Skeleton.Marks[b.Slot];
            if (m.Destroyed) continue;
            Transform.SetLocal(ref b.Skeleton.Data[b.Slot], b.Property, b.Final);
            if (m.MarkPass != pass && !m.SubtreeMarked) b.Skeleton.MarkOnce(b.Slot, pass);
            else m.MarkPass = pass;
        }
        Owner.SetRootMotion(_rootDeltaPos, _rootDeltaRot);
    }

    /// <summary>The change of the root curves between two times of a clip, through loop ends when it loops.</summary>
    void RootDelta(AnimationClip clip, float from, float to, float weight, bool loop)
    {
        if (weight <= 0f || to == from) return;
        var curves = clip.curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (c.path.Length != 0 || c.property == TransformProperty.LocalScale) continue;
            float len = clip.length;
            bool loops = loop && len > 0f;
            float a = loops ? Mathf.Repeat(from, len) : Math.Clamp(from, 0f, Math.Max(len, 0f));
            float b = loops ? Mathf.Repeat(to, len) : Math.Clamp(to, 0f, Math.Max(len, 0f));
            int laps = loops ? (int)MathF.Floor(to / len) - (int)MathF.Floor(from / len) : 0;
            if (c.property == TransformProperty.LocalPosition)
            {
                var d = c.Evaluate(b) - c.Evaluate(a);
                if (laps != 0) d += (c.Evaluate(len) - c.Evaluate(0f)) * laps;
                _rootDeltaPos += new Vector3(d.X, d.Y, d.Z) * weight;
            }
            else
            {
                var qa = ToQ(c.Evaluate(a));
                var qb = ToQ(c.Evaluate(b));
                var delta = laps > 0
                    ? Quaternion.Inverse(qa) * ToQ(c.Evaluate(len)) * (Quaternion.Inverse(ToQ(c.Evaluate(0f))) * qb)
                    : Quaternion.Inverse(qa) * qb;
                _rootDeltaRot = Quaternion.Normalize(_rootDeltaRot * Quaternion.Slerp(Quaternion.Identity, delta, weight));
            }
        }
    }

    static Quaternion ToQ(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
