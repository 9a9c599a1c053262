using System.Reflection;
using Engine;
using Framework;
using NS_Actor;

namespace Bench.diagnostics;

/// <summary>
/// Bytes allocated on the main thread, per call site of the frame: each behaviour's update, late update and fixed
/// update by its type, each kernel service's tick by its type (inside the kernel's own update), and the stretches of
/// the engine's frame between its phases (coroutines, timers, animation, rendering, destruction). <see cref="Begin"/>
/// wraps the calls of the running world; what joins later is not wrapped until the next. A bench diagnostic: it reaches private lists by reflection.
/// </summary>
public sealed class FrameAllocations
{
    static readonly FramePhase[] s_phases = Enum.GetValues<FramePhase>();
    readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    // bytes between two phases (from, to); the last row is the frame's start
    readonly long[,] _between = new long[s_phases.Length + 1, s_phases.Length];
    long _mark;
    int _since = s_phases.Length;

    static FrameAllocations? s_current;

    /// <summary>The tally of this world, emptied, with the calls that joined since the last one wrapped too.</summary>
    public static FrameAllocations Begin()
    {
        if (s_current == null || !ReferenceEquals(s_current._world, World.Current)) s_current = new FrameAllocations();
        var a = s_current;
        a._bytes.Clear();
        Array.Clear(a._between);
        a.WrapAll();
        a._since = s_phases.Length;
        a._mark = GC.GetAllocatedBytesForCurrentThread();
        a._counted = 0;
        return a;
    }

    readonly World _world = World.Current;

    FrameAllocations()
    {
        for (int p = 0; p < s_phases.Length; p++)
        {
            int at = p;
            EngineHost.AddSystem(s_phases[p], () => Mark(at));
        }
    }

    void WrapAll()
    {
        var world = _world;
        Wrap(world.Updates, 0);
        Wrap(world.LateUpdates, 1);
        Wrap(world.FixedUpdates, 2);
        if (GameKernel.Current is { } kernel)
        {
            WrapServices<IUpdateable>(kernel, "_orderedUpdateableList", s => s is LevelActorMgr r ? new RegistryTick(r, this) : new Tick(s, this));
            WrapServices<ILateUpdateable>(kernel, "_orderedLateUpdateableList", s => new LateTick(s, this));
        }
    }

    void Add(string site, long bytes)
    {
        if (bytes != 0) _bytes[site] = _bytes.GetValueOrDefault(site) + bytes;
    }

    // what the frame allocated since the last phase, less what the wrapped calls in it counted themselves
    long _counted;

    /// <summary>Leaves out of the stretches what the measuring code allocated since <paramref name="from"/> (the
    /// thread's count then), between two frames.</summary>
    public void Outside(long from) => _mark += GC.GetAllocatedBytesForCurrentThread() - from;

    void Mark(int phase)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        _between[_since, phase] += now - _mark - _counted;
        _mark = now;
        _counted = 0;
        _since = phase;
    }

    void Measure(string site, Action call)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        call();
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Add(site, used);
    }

    // The frame's call lists hold function pointers to each behaviour's method (called directly by the list's pass
    // unless the entry's kind is -1); a wrapped entry points at the pass's trampoline below, of no kind, which finds
    // the behaviour's own method here.
    static readonly string[] s_passes = { "update", "late update", "fixed update" };
    static readonly Dictionary<MonoBehaviour, nint>[] s_inner = { new(), new(), new() };
    readonly Dictionary<Type, string>[] _sites = { new(), new(), new() };

    static void MeasuredUpdate(MonoBehaviour b) => s_current!.Call(0, b);
    static void MeasuredLateUpdate(MonoBehaviour b) => s_current!.Call(1, b);
    static void MeasuredFixedUpdate(MonoBehaviour b) => s_current!.Call(2, b);

    unsafe void Call(int pass, MonoBehaviour b)
    {
        var inner = (delegate*<MonoBehaviour, void>)s_inner[pass][b];
        long before = GC.GetAllocatedBytesForCurrentThread();
        inner(b);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        var sites = _sites[pass];
        if (!sites.TryGetValue(b.GetType(), out var site)) sites[b.GetType()] = site = s_passes[pass] + " of " + b.GetType().Name;
        Add(site, used);
        _counted += used;
    }

    unsafe void Wrap(object hooks, int pass)
    {
        var t = hooks.GetType();
        var calls = (nint[])t.GetField("_calls", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(hooks)!;
        var targets = (MonoBehaviour?[])t.GetField("_targets", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(hooks)!;
        // the pass calls an entry through its pointer when its kind is -1
        var kinds = (int[])t.GetField("_kinds", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(hooks)!;
        int count = (int)t.GetField("_count", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(hooks)!;
        nint trampoline = pass switch
        {
            0 => (nint)(delegate*<MonoBehaviour, void>)&MeasuredUpdate,
            1 => (nint)(delegate*<MonoBehaviour, void>)&MeasuredLateUpdate,
            _ => (nint)(delegate*<MonoBehaviour, void>)&MeasuredFixedUpdate,
        };
        for (int i = 0; i < count; i++)
        {
            if (targets[i] is not { } b || calls[i] == trampoline) continue;
            s_inner[pass][b] = calls[i];
            calls[i] = trampoline;
            kinds[i] = -1;
        }
    }

    static void WrapServices<T>(GameKernel kernel, string field, Func<T, T> wrap)
    {
        var list = (List<T>)typeof(GameKernel).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(kernel)!;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is not Tick and not LateTick and not RegistryTick) list[i] = wrap(list[i]);
    }

    sealed class Tick(IUpdateable inner, FrameAllocations a) : IUpdateable
    {
        readonly string _site = "  service tick of " + inner.GetType().Name + " (inside the kernel's update)";
        readonly Action _call = inner.Update;
        public void Update() => a.Measure(_site, _call);
    }

    /// <summary>The registry's frame as it runs it (each actor's components with its distance to the hero, the
    /// notices to the scripts), each component's update counted by the component's type.</summary>
    sealed class RegistryTick : IUpdateable
    {
        readonly LevelActorMgr _r;
        readonly FrameAllocations _a;
        readonly Action _msg, _hurt;
        readonly Dictionary<Type, string> _names = new();
        readonly HashSet<IActor> _ticked = new();

        public RegistryTick(LevelActorMgr r, FrameAllocations a)
        {
            (_r, _a) = (r, a);
            _msg = (Action)Delegate.CreateDelegate(typeof(Action), r, typeof(LevelActorMgr).GetMethod("CallMsg2Lua", BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance)!);
            _hurt = r.CallShowHurtInfor;
        }

        string Name(object o)
        {
            var t = o.GetType();
            if (!_names.TryGetValue(t, out var n)) _names[t] = n = "  registry: update of " + t.Name;
            return n;
        }

        public void Update()
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            var heroPos = _r.GetHero()?.GetPosition() ?? Vector3.Zero;
            var actors = _r.GetActorList();
            _ticked.Clear();
            for (int i = 0; i < actors.Count; i++)
            {
                var actor = actors[i];
                if (!_ticked.Add(actor)) continue;
                Components(actor, actor.m_IsSkillDemon ? 0f : UtilTool.GetSqrDistNoYAxis(heroPos, actor.GetPosition()));
            }
            _a.Measure("  registry: notices to the scripts", _msg);
            _a.Measure("  registry: hurt numbers to the scripts", _hurt);
            _a.Add("  service tick of LevelActorMgr (inside the kernel's update)", GC.GetAllocatedBytesForCurrentThread() - start);
        }

        void Components(IActor actor, float d)
        {
            actor.SqrDist2HeroNoY = actor.IsHeroWatch ? 0f : d;
            var list = actor.m_components;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsNeedUpdate(actor.SqrDist2HeroNoY)) continue;
                long before = GC.GetAllocatedBytesForCurrentThread();
                c.Update();
                // read before the name: a type's first name is the measure's own string
                long used = GC.GetAllocatedBytesForCurrentThread() - before;
                _a.Add(Name(c), used);
            }
            if (actor.m_rideActor is { } ride) Components(ride, d);
            if (actor.runtimeAnimator is { m_IsNeedUpdate: true } anim)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                anim.Update();
                _a.Add("  registry: update of AnimatorRuntimeController", GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
    }

    sealed class LateTick(ILateUpdateable inner, FrameAllocations a) : ILateUpdateable
    {
        readonly string _site = "  service late tick of " + inner.GetType().Name + " (inside the kernel's late update)";
        readonly Action _call = inner.LateUpdate;
        public void LateUpdate() => a.Measure(_site, _call);
    }

    /// <summary>The bytes counted so far by call site and by stretch between phases.</summary>
    public Dictionary<string, long> Counted()
    {
        var all = new Dictionary<string, long>(_bytes, StringComparer.Ordinal);
        AddBetween(all);
        return all;
    }

    void AddBetween(Dictionary<string, long> into)
    {
        for (int a = 0; a <= s_phases.Length; a++)
            for (int b = 0; b < s_phases.Length; b++)
                if (_between[a, b] > 0)
                    into[$"between {(a == s_phases.Length ? "the frame's start" : s_phases[a])} and {s_phases[b]}, outside the wrapped calls"] = _between[a, b];
    }

    /// <summary>Bytes per frame by call site over <paramref name="frames"/> frames, largest first.</summary>
    public string Report(int frames)
    {
        AddBetween(_bytes);
        return string.Join("\n", _bytes.Where(p => p.Value > 0).OrderByDescending(p => p.Value)
            .Select(p => $"  {p.Value / (double)frames,10:0.##} B per frame  {p.Key}"));
    }
}
