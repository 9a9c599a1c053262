namespace Engine;

public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

public enum ParticleSystemScalingMode
{
    Hierarchy = 0,
    Local = 1,
    Shape = 2,
}

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public enum ParticleSystemShapeType
{
    Sphere = 0,
    Hemisphere = 2,
    Cone = 4,
    Box = 5,
    Circle = 10,
}

public enum ParticleSystemRenderMode
{
    Billboard = 0,
    Stretch = 1,
    HorizontalBillboard = 2,
    VerticalBillboard = 3,
}

/// <summary>One particle: where it is, how it moves, how long it has left.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    public float remainingLifetime;
    public float startSize;
    public float rotation;
    public Color startColor;
    public uint randomSeed;

    /// <summary>How far through its life the particle is, 0 at birth to 1 at death.</summary>
    internal readonly float Life => 1f - remainingLifetime / Math.Max(startLifetime, 1e-6f);

    /// <summary>A fixed pick in 0..1 per particle and per use, so that a random-between-two value stays the same
    /// over the particle's life.</summary>
    internal readonly float Pick(int salt) => (((randomSeed ^ (uint)salt * 0x9E3779B9u) * 0x85EBCA6Bu) >> 16) / 65535f;

    /// <summary>The colour now: the start colour times the colour over lifetime.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system)
    {
        var col = system.colorOverLifetime;
        return col.enabled ? startColor * col.color.Evaluate(Life, Pick(1)) : startColor;
    }

    /// <summary>The size now: the start size times the size over lifetime.</summary>
    public readonly float GetCurrentSize(ParticleSystem system)
    {
        var sol = system.sizeOverLifetime;
        return sol.enabled ? startSize * sol.size.Evaluate(Life, Pick(2)) * sol.sizeMultiplier : startSize;
    }
}

/// <summary>A burst: a number of particles at a time of the system's cycle, repeated cycleCount times.</summary>
public struct Burst
{
    public Burst(float time, short count)
    {
        this.time = time;
        this.count = count;
        cycleCount = 1;
        repeatInterval = 0.01f;
        probability = 1f;
    }

    public Burst(float time, short count, int cycleCount, float repeatInterval)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        probability = 1f;
    }

    public float time;
    public MinMaxCurve count;
    /// <summary>How many times the burst fires per cycle; 0 means every repeat interval without end.</summary>
    public int cycleCount;
    public float repeatInterval;
    public float probability;
}

/// <summary>
/// Emits, moves and ages billboard particles: a main module (duration, loop, delay, lifetime, speed, size, colour,
/// gravity, simulation speed), emission by rate and bursts, and a cone, sphere or box shape. Child systems in the
/// object's tree follow Play, Stop, Pause, Clear and Simulate unless told otherwise. Counts and state are the same
/// with and without a window.
/// </summary>
[RequireComponent(typeof(ParticleSystemRenderer))]
public sealed class ParticleSystem : Component
{
    public sealed class MainModule
    {
        public float duration = 5f;
        public bool loop = true;
        public bool prewarm;
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;
        public bool useUnscaledTime;
        public bool playOnAwake = true;
        public int maxParticles = 1000;

        public float startLifetimeMultiplier
        {
            get => startLifetime.multiplier;
            set => startLifetime.multiplier = value;
        }

        public float startSpeedMultiplier
        {
            get => startSpeed.multiplier;
            set => startSpeed.multiplier = value;
        }

        public float startSizeMultiplier
        {
            get => startSize.multiplier;
            set => startSize.multiplier = value;
        }

        public float startRotationMultiplier
        {
            get => startRotation.multiplier;
            set => startRotation.multiplier = value;
        }

        public float gravityModifierMultiplier
        {
            get => gravityModifier.multiplier;
            set => gravityModifier.multiplier = value;
        }

        internal MainModule Copy() => (MainModule)MemberwiseClone();
    }

    public sealed class EmissionModule
    {
        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
        Burst[] _bursts = Array.Empty<Burst>();

        public float rateOverTimeMultiplier
        {
            get => rateOverTime.multiplier;
            set => rateOverTime.multiplier = value;
        }

        public int burstCount
        {
            get => _bursts.Length;
            set => Array.Resize(ref _bursts, Math.Max(0, value));
        }

        public void SetBursts(Burst[] bursts) => _bursts = (Burst[])(bursts ?? Array.Empty<Burst>()).Clone();

        public void SetBursts(Burst[] bursts, int size) => _bursts = (bursts ?? Array.Empty<Burst>()).Take(size).ToArray();

        public int GetBursts(Burst[] bursts)
        {
            int n = Math.Min(bursts.Length, _bursts.Length);
            Array.Copy(_bursts, bursts, n);
            return n;
        }

        public Burst GetBurst(int index) => _bursts[index];

        public void SetBurst(int index, Burst burst) => _bursts[index] = burst;

        internal Burst[] Raw => _bursts;

        internal EmissionModule Copy()
        {
            var c = (EmissionModule)MemberwiseClone();
            c._bursts = (Burst[])_bursts.Clone();
            return c;
        }
    }

    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Half-angle of the cone in degrees.</summary>
        public float angle = 25f;
        public float radius = 1f;
        public Vector3 position;
        public Vector3 rotation;
        public Vector3 scale = Vector3.One;

        internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();
    }

    /// <summary>Tints each particle over its life (multiplying its start colour).</summary>
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public MinMaxGradient color = Color.white;

        internal ColorOverLifetimeModule Copy() => (ColorOverLifetimeModule)MemberwiseClone();
    }

    /// <summary>Scales each particle's start size over its life.</summary>
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve size = 1f;

        public float sizeMultiplier
        {
            get => size.multiplier;
            set => size.multiplier = value;
        }

        internal SizeOverLifetimeModule Copy() => (SizeOverLifetimeModule)MemberwiseClone();
    }

    /// <summary>Adds a velocity over the particle's life, and scales its own speed by the speed modifier.</summary>
    public sealed class VelocityOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve x = 0f, y = 0f, z = 0f;
        public MinMaxCurve speedModifier = 1f;
        public ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.Local;

        public float speedModifierMultiplier
        {
            get => speedModifier.multiplier;
            set => speedModifier.multiplier = value;
        }

        internal VelocityOverLifetimeModule Copy() => (VelocityOverLifetimeModule)MemberwiseClone();
    }

    /// <summary>Turns each particle over its life, in degrees per second about the view axis.</summary>
    public sealed class RotationOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve z = 0f;

        internal RotationOverLifetimeModule Copy() => (RotationOverLifetimeModule)MemberwiseClone();
    }

    MainModule _main = new();
    EmissionModule _emission = new();
    ShapeModule _shape = new();
    ColorOverLifetimeModule _colorOverLifetime = new();
    SizeOverLifetimeModule _sizeOverLifetime = new();
    VelocityOverLifetimeModule _velocityOverLifetime = new();
    RotationOverLifetimeModule _rotationOverLifetime = new();
    // the particle buffer is this system's own; an Instantiate copy starts empty
    WeakReference<ParticleSystem>? _owner;
    Particle[] _particles = Array.Empty<Particle>();
    int _count;
    float _time, _delay, _emitCarry;
    int[] _burstFired = Array.Empty<int>();
    bool _playing, _paused, _emitting, _touched;
    // seeded at the first draw, and again after a restart or a new seed; the object is kept for the next seeding
    RandomStream? _random;
    bool _seeded;
    uint _seed;

    internal override void OnCreated() => EffectsSystem.For(World.Current).Systems.Add(this);

    internal override void OnEngineDestroy() => EffectsSystem.For(World.Current).Systems.Remove(this);

    internal override void OnCloned() => TakeOwnBuffer();

    public MainModule main => Own()._main;
    public EmissionModule emission => Own()._emission;
    public ShapeModule shape => Own()._shape;
    public ColorOverLifetimeModule colorOverLifetime => Own()._colorOverLifetime;
    public SizeOverLifetimeModule sizeOverLifetime => Own()._sizeOverLifetime;
    public VelocityOverLifetimeModule velocityOverLifetime => Own()._velocityOverLifetime;
    public RotationOverLifetimeModule rotationOverLifetime => Own()._rotationOverLifetime;

    public bool useAutoRandomSeed { get; set; } = true;

    public uint randomSeed
    {
        get => _seed;
        set
        {
            _seed = value;
            useAutoRandomSeed = false;
            _seeded = false;
        }
    }

    public bool isPlaying => Own()._playing && !_paused;
    public bool isPaused => Own()._paused;
    public bool isStopped => !Own()._playing && !_paused;
    public bool isEmitting => Own()._playing && _emitting && !_paused;
    public int particleCount => Own()._count;

    /// <summary>Seconds into the current cycle (after the start delay).</summary>
    public float time
    {
        get => Own()._time;
        set => Own()._time = Math.Max(0f, value);
    }

    public float totalTime { get; private set; }

    /// <summary>The renderer drawing this system's billboards.</summary>
    internal ParticleSystemRenderer? Renderer => gameObject.GetComponent<ParticleSystemRenderer>();

    ParticleSystem Own()
    {
        if (_owner is not null && _owner.TryGetTarget(out var o) && ReferenceEquals(o, this)) return this;
        // a copy made by Instantiate: own modules and an empty buffer
        if (_owner is not null)
        {
            _main = _main.Copy();
            _emission = _emission.Copy();
            _shape = _shape.Copy();
            _colorOverLifetime = _colorOverLifetime.Copy();
            _sizeOverLifetime = _sizeOverLifetime.Copy();
            _velocityOverLifetime = _velocityOverLifetime.Copy();
            _rotationOverLifetime = _rotationOverLifetime.Copy();
            _particles = Array.Empty<Particle>();
            _count = 0;
            _burstFired = Array.Empty<int>();
            // the original's stream is the original's
            _random = null;
            _seeded = false;
            _playing = _paused = _emitting = _touched = false;
            _time = _delay = _emitCarry = 0f;
            totalTime = 0f;
        }
        _owner = new WeakReference<ParticleSystem>(this);
        return this;
    }

    RandomStream Rng()
    {
        if (_seeded) return _random!;
        // the seed is drawn when the system first needs a number; only the stream's object is made with the copy
        if (useAutoRandomSeed) _seed = (uint)Random.Range(int.MinValue, int.MaxValue);
        _seeded = true;
        if (_random is null) return _random = new RandomStream(unchecked((int)_seed));
        _random.InitState(unchecked((int)_seed));
        return _random;
    }

    // ---- control -----------------------------------------------------------------------------------

    // lists of a tree walk, lent out one per walk in progress (a step may start another walk)
    [ThreadStatic] static Stack<List<ParticleSystem>>? s_treeLists;

    // what a walk does to each system of the tree: a kind rather than a delegate, so that a system's first play or
    // stop makes nothing
    enum TreeStep : byte { Play, Stop, StopAndClear, Pause, Clear, IsAlive, Simulate }

    /// <summary>Does <paramref name="step"/> to this system and, with <paramref name="withChildren"/>, to every
    /// system below it; whether any of them answered true (the alive test).</summary>
    bool ForTree(bool withChildren, TreeStep step, float t = 0f, bool restart = false, bool fixedTimeStep = false)
    {
        bool any = Step(step, t, restart, fixedTimeStep);
        if (!withChildren) return any;
        var lists = s_treeLists ??= new Stack<List<ParticleSystem>>();
        var list = lists.Count > 0 ? lists.Pop() : new List<ParticleSystem>();
        try
        {
            gameObject.GetComponentsInChildren(true, list);
            foreach (var ps in list)
                if (!ReferenceEquals(ps, this)) any |= ps.Step(step, t, restart, fixedTimeStep);
        }
        finally
        {
            list.Clear();
            lists.Push(list);
        }
        return any;
    }

    bool Step(TreeStep step, float t, bool restart, bool fixedTimeStep)
    {
        switch (step)
        {
            case TreeStep.Play:
                PlaySelf();
                return false;
            case TreeStep.Stop:
            case TreeStep.StopAndClear:
                StopSelf(step == TreeStep.StopAndClear);
                return false;
            case TreeStep.Pause:
                Own();
                _touched = true;
                if (_playing) _paused = true;
                return false;
            case TreeStep.Clear:
                Own()._count = 0;
                return false;
            case TreeStep.IsAlive:
                return Own()._count > 0 || (_playing && _emitting);
            default:
                SimulateSelf(t, restart, fixedTimeStep);
                return false;
        }
    }

    public void Play() => Play(true);

    /// <summary>Starts (or resumes) the system; a stopped system starts a new cycle after its delay.</summary>
    public void Play(bool withChildren) => ForTree(withChildren, TreeStep.Play);

    void PlaySelf()
    {
        Own();
        _touched = true;
        if (_paused)
        {
            _paused = false;
            _playing = true;
            return;
        }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
        totalTime = 0f;
        _delay = Math.Max(0f, _main.startDelay.Evaluate(0f, Rng().value));
        ResetBursts();
        if (_main.prewarm && _main.loop) Advance(_main.duration, stepped: true);
    }

    void ResetBursts()
    {
        if (_burstFired.Length != _emission.Raw.Length) _burstFired = new int[_emission.Raw.Length];
        else Array.Clear(_burstFired);
    }

    public void Stop() => Stop(true, ParticleSystemStopBehavior.StopEmitting);

    public void Stop(bool withChildren) => Stop(withChildren, ParticleSystemStopBehavior.StopEmitting);

    /// <summary>Stops emitting; live particles finish their lives unless the behaviour clears them.</summary>
    public void Stop(bool withChildren, ParticleSystemStopBehavior stopBehavior)
        => ForTree(withChildren, stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear ? TreeStep.StopAndClear : TreeStep.Stop);

    void StopSelf(bool clear)
    {
        Own();
        _touched = true;
        _emitting = false;
        _paused = false;
        if (clear)
        {
            _count = 0;
            _playing = false;
        }
        else if (_count == 0) _playing = false;
    }

    public void Pause() => Pause(true);

    public void Pause(bool withChildren) => ForTree(withChildren, TreeStep.Pause);

    public void Clear() => Clear(true);

    public void Clear(bool withChildren) => ForTree(withChildren, TreeStep.Clear);

    /// <summary>Whether the system (and its children) still has particles or is still emitting.</summary>
    public new bool IsAlive() => IsAlive(true);

    public bool IsAlive(bool withChildren) => ForTree(withChildren, TreeStep.IsAlive);

    /// <summary>Runs the system forward by t seconds at once (from a fresh start when restart is set) and leaves it
    /// paused there, as an editor preview or a UI effect shown at a moment does.</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
        => ForTree(withChildren, TreeStep.Simulate, t, restart, fixedTimeStep);

    void SimulateSelf(float t, bool restart, bool fixedTimeStep)
    {
        Own();
        _touched = true;
        if (restart)
        {
            _count = 0;
            _playing = _paused = false;
            _seeded = false;
            PlaySelf();
        }
        else if (!_playing) PlaySelf();
        _paused = false;
        Advance(t, fixedTimeStep);
        _paused = _playing;
    }

    /// <summary>Emits count particles now, playing or not.</summary>
    public void Emit(int count)
    {
        Own();
        _touched = true;
        for (int i = 0; i < count; i++) EmitOne();
        if (_count > 0) _playing = true;
    }

    public int GetParticles(Particle[] particles)
    {
        Own();
        int n = Math.Min(particles.Length, _count);
        Array.Copy(_particles, particles, n);
        return n;
    }

    public void SetParticles(Particle[] particles, int size)
    {
        Own();
        size = Math.Min(size, Math.Min(particles.Length, _main.maxParticles));
        if (_particles.Length < size) _particles = new Particle[Math.Max(size, _particles.Length * 2)];
        Array.Copy(particles, _particles, size);
        _count = size;
    }

    internal ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _count);

    /// <summary>How many particles its buffer holds without growing.</summary>
    internal int BufferRoom => _particles.Length;

    // ---- simulation --------------------------------------------------------------------------------

    internal void Tick()
    {
        Own();
        if (!_touched)
        {
            _touched = true;
            if (_main.playOnAwake) PlaySelf();
        }
        if (!_playing || _paused) return;
        float dt = _main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(dt, stepped: false);
    }

    void Advance(float seconds, bool stepped)
    {
        float dt = seconds * _main.simulationSpeed;
        if (dt <= 0f) return;
        // long spans (simulate, prewarm) in steps, so that emission and motion keep their shape
        const float step = 1f / 30f;
        while (dt > 0f)
        {
            float d = stepped ? Math.Min(step, dt) : dt;
            StepOnce(d);
            dt -= d;
        }
    }

    void StepOnce(float dt)
    {
        totalTime += dt;
        Age(dt);
        if (_emitting) Emission(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    void Age(float dt)
    {
        var g = new Vector3(0f, -9.81f, 0f);
        var vol = _velocityOverLifetime;
        var rol = _rotationOverLifetime;
        // the added velocity is turned into the simulation's space once per step
        bool local = _main.simulationSpace == ParticleSystemSimulationSpace.Local;
        Matrix4x4 volTo = Matrix4x4.Identity;
        if (vol.enabled && vol.space != _main.simulationSpace)
            volTo = local ? transform.worldToLocalMatrix : transform.localToWorldMatrix;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            float life = p.Life;
            p.velocity += g * (_main.gravityModifier.Evaluate(life, (p.randomSeed & 0xFFFF) / 65535f) * dt);
            var v = p.velocity;
            if (vol.enabled)
            {
                float r = p.Pick(3);
                var add = new Vector3(vol.x.Evaluate(life, r), vol.y.Evaluate(life, r), vol.z.Evaluate(life, r));
                v = v * vol.speedModifier.Evaluate(life, p.Pick(4)) + Vector3.TransformNormal(add, volTo);
            }
            p.position += v * dt;
            if (rol.enabled) p.rotation += rol.z.Evaluate(life, p.Pick(5)) * dt;
            i++;
        }
    }

    void Emission(float dt)
    {
        if (_delay > 0f)
        {
            _delay -= dt;
            if (_delay > 0f) return;
            dt = -_delay;
            _delay = 0f;
        }
        float duration = Math.Max(_main.duration, 1e-4f);
        float before = _time;
        float after = _time + dt;
        if (!_main.loop && after >= duration)
        {
            after = duration;
            _emitting = false;
        }
        Emit(before, Math.Min(after, duration));
        if (_main.loop && after >= duration)
        {
            // a new cycle: its bursts fire again
            after -= duration;
            while (after >= duration) after -= duration;
            ResetBursts();
            Emit(0f, after);
        }
        _time = after;
    }

    /// <summary>Emits what the rate and the bursts give between two times of a cycle.</summary>
    void Emit(float from, float to)
    {
        if (!_emission.enabled || to < from) return;
        float duration = Math.Max(_main.duration, 1e-4f);
        float rate = _emission.rateOverTime.Evaluate(from / duration, Rng().value);
        _emitCarry += rate * (to - from);
        int n = (int)_emitCarry;
        _emitCarry -= n;
        for (int i = 0; i < n; i++) EmitOne();
        var bursts = _emission.Raw;
        if (_burstFired.Length != bursts.Length) _burstFired = new int[bursts.Length];
        for (int b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            // every burst time up to now has fired (the cycle's start included), so the next one is due when reached
            while (burst.cycleCount <= 0 || _burstFired[b] < burst.cycleCount)
            {
                float at = burst.time + _burstFired[b] * Math.Max(burst.repeatInterval, 1e-4f);
                if (at > to || at >= duration) break;
                _burstFired[b]++;
                if (burst.probability < 1f && Rng().value > burst.probability) continue;
                int count = (int)MathF.Round(burst.count.Evaluate(at / duration, Rng().value));
                for (int i = 0; i < count; i++) EmitOne();
            }
        }
    }

    /// <summary>The most particles its settings keep alive at once: the rate over a particle's longest life (or the
    /// cycle, when it does not loop) and the bursts fired within that time, at most the system's maximum.</summary>
    internal int PeakEstimate()
    {
        int max = Math.Max(1, _main.maxParticles);
        if (!_emission.enabled) return Math.Min(16, max);
        float life = Math.Max(1e-4f, _main.startLifetime.Largest());
        float duration = Math.Max(_main.duration, 1e-4f);
        float window = _main.loop ? life : Math.Min(life, duration);
        double n = Math.Max(0f, _emission.rateOverTime.Largest()) * (double)window;
        // cycles whose bursts may still be alive together
        double cycles = _main.loop ? Math.Ceiling(life / duration) + 1 : 1;
        foreach (var b in _emission.Raw)
        {
            double per = Math.Max(0f, MathF.Round(b.count.Largest()));
            double fires = b.cycleCount > 0 ? b.cycleCount : Math.Ceiling(window / Math.Max(b.repeatInterval, 1e-4f)) + 1;
            n += per * fires * cycles;
        }
        return (int)Math.Clamp(Math.Ceiling(n) + 1, 1, max);
    }

    /// <summary>Its own modules and a buffer for its settings' most particles: a copy made ahead (a pool's object)
    /// takes them when it is made rather than at its first emission.</summary>
    internal void TakeOwnBuffer()
    {
        Own();
        if (_particles.Length == 0) _particles = new Particle[PeakEstimate()];
        // and its random stream, seeded at its first play
        _random ??= new RandomStream(0);
    }

    void EmitOne()
    {
        if (_count >= _main.maxParticles) return;
        if (_particles.Length == _count) Array.Resize(ref _particles, _particles.Length == 0 ? PeakEstimate() : Math.Max(16, Math.Min(_main.maxParticles, _particles.Length * 2)));
        var rng = Rng();
        float cycle = _time / Math.Max(_main.duration, 1e-4f);
        var (pos, dir) = ShapePoint(rng);
        float speed = _main.startSpeed.Evaluate(cycle, rng.value);
        var p = new Particle
        {
            startLifetime = Math.Max(1e-4f, _main.startLifetime.Evaluate(cycle, rng.value)),
            startSize = _main.startSize.Evaluate(cycle, rng.value),
            rotation = _main.startRotation.Evaluate(cycle, rng.value),
            startColor = _main.startColor.Evaluate(cycle, rng.value),
            randomSeed = rng.NextUInt(),
        };
        p.remainingLifetime = p.startLifetime;
        var shapeRot = Rotation.Euler(_shape.rotation.X, _shape.rotation.Y, _shape.rotation.Z);
        pos = Vector3.Transform(pos, shapeRot) + _shape.position;
        dir = Vector3.Transform(dir, shapeRot);
        if (_main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            var t = transform;
            p.position = t.TransformPoint(pos);
            p.velocity = t.TransformDirection(dir) * speed;
        }
        else
        {
            p.position = pos;
            p.velocity = dir * speed;
        }
        _particles[_count++] = p;
    }

    /// <summary>A start point and direction on the shape, in the system's own space (+Z forward).</summary>
    (Vector3 pos, Vector3 dir) ShapePoint(RandomStream rng)
    {
        if (!_shape.enabled) return (Vector3.Zero, Vector3.UnitZ);
        switch (_shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            {
                var d = rng.onUnitSphere;
                return (d * (_shape.radius * MathF.Cbrt(rng.value)), d);
            }
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = rng.onUnitSphere;
                if (d.Z < 0) d.Z = -d.Z;
                return (d * (_shape.radius * MathF.Cbrt(rng.value)), d);
            }
            case ParticleSystemShapeType.Box:
            {
                var s = _shape.scale;
                var p = new Vector3((rng.value - 0.5f) * s.X, (rng.value - 0.5f) * s.Y, (rng.value - 0.5f) * s.Z);
                return (p, Vector3.UnitZ);
            }
            case ParticleSystemShapeType.Circle:
            {
                float a = rng.value * MathF.Tau, r = _shape.radius * MathF.Sqrt(rng.value);
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                return (d * r, d);
            }
            default:
            {
                // a cone opening along +Z: the start point on its base disc, the direction spread by the angle
                float a = rng.value * MathF.Tau, k = MathF.Sqrt(rng.value);
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                float spread = MathF.Tan(Math.Clamp(_shape.angle, 0f, 89.9f) * MathF.PI / 180f);
                var dir = Vector3.Normalize(Vector3.UnitZ + radial * (spread * k));
                return (radial * (_shape.radius * k), dir);
            }
        }
    }
}

/// <summary>Draws a particle system's particles as quads facing the camera, with their colours and sizes at their
/// point of life. The quads are written in place into a mesh that keeps its room, so a steady effect allocates
/// nothing per frame.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    OwnMesh _own;
    ParticleSystem? _system;

    public ParticleSystemRenderMode renderMode { get; set; } = ParticleSystemRenderMode.Billboard;

    ParticleSystem? System => _system is not null && _system && ReferenceEquals(_system.gameObject, gameObject) ? _system : _system = gameObject.GetComponent<ParticleSystem>();

    internal override Mesh? DrawnMesh => System is { particleCount: > 0 } ? _own.Peek(this) : null;

    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    internal override void PrepareDraw(Camera camera)
    {
        var ps = System;
        if (ps is null || ps.particleCount == 0) return;
        var cam = camera.transform;
        Vector3 right = cam.right, up = cam.up;
        if (renderMode == ParticleSystemRenderMode.HorizontalBillboard)
        {
            right = Vector3.UnitX;
            up = Vector3.UnitZ;
        }
        else if (renderMode == ParticleSystemRenderMode.VerticalBillboard)
        {
            var f = cam.forward;
            f.Y = 0;
            right = f.LengthSquared() > 1e-8f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f)) : Vector3.UnitX;
            up = Vector3.UnitY;
        }
        bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = transform.localToWorldMatrix;
        float scale = ps.main.scalingMode == ParticleSystemScalingMode.Hierarchy ? transform.lossyScale.X : 1f;
        var live = ps.Live;
        var mesh = _own.For(this, "particles");
        // room for as many quads as the system's buffer holds (its settings' most alive at once), not the first
        // frames' few: a fire filling up would otherwise grow the mesh at each doubling
        int room = Math.Max(live.Length, ps.BufferRoom);
        mesh.BeginDynamic(room * 4, room * 6, colors: true);
        var v = mesh.WritableVertices;
        var uv = mesh.WritableUv;
        var c = mesh.WritableColors;
        var n = mesh.WritableNormals;
        var t = mesh.WritableIndices;
        var toEye = -cam.forward;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var pos = local ? Vector3.Transform(p.position, m) : p.position;
            float h = p.GetCurrentSize(ps) * scale * 0.5f;
            float rad = p.rotation * MathF.PI / 180f;
            float cs = MathF.Cos(rad), sn = MathF.Sin(rad);
            var r = (right * cs + up * sn) * h;
            var u = (up * cs - right * sn) * h;
            int b = i * 4;
            v[b] = pos - r - u;
            v[b + 1] = pos - r + u;
            v[b + 2] = pos + r + u;
            v[b + 3] = pos + r - u;
            uv[b] = new Vector2(0, 0);
            uv[b + 1] = new Vector2(0, 1);
            uv[b + 2] = new Vector2(1, 1);
            uv[b + 3] = new Vector2(1, 0);
            var col = p.GetCurrentColor(ps);
            c[b] = c[b + 1] = c[b + 2] = c[b + 3] = col;
            n[b] = n[b + 1] = n[b + 2] = n[b + 3] = toEye;
            int k = i * 6;
            t[k] = b;
            t[k + 1] = b + 1;
            t[k + 2] = b + 2;
            t[k + 3] = b;
            t[k + 4] = b + 2;
            t[k + 5] = b + 3;
        }
        mesh.CommitDynamic(live.Length * 4, live.Length * 6);
    }

    // a copy made ahead (a pool's effect) makes its billboards' mesh with room for its system's most particles
    // then, rather than at its first frames on screen
    internal override void OnCloned()
    {
        base.OnCloned();
        if (gameObject.GetComponent<ParticleSystem>() is not { } ps) return;
        int n = ps.PeakEstimate();
        var mesh = _own.For(this, "particles");
        mesh.BeginDynamic(n * 4, n * 6, colors: true);
        mesh.CommitDynamic(0, 0);
        // and its device copy, which its first particles on screen then fill
        mesh.UploadNow();
    }

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        _own.Destroy(this);
    }
}
