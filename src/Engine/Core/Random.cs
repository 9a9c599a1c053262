namespace Engine;

/// <summary>
/// The engine's shared generator (xorshift128, seedable). A user that reseeds for its own stream makes an
/// instance with <see cref="Random.Create"/>.
/// </summary>
public sealed class RandomStream
{
    uint _x, _y, _z, _w;

    public RandomStream(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        // the same seeding as the usual engine generator: a linear congruential fill of the four words
        _x = (uint)seed;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
    }

    public (uint, uint, uint, uint) State
    {
        get => (_x, _y, _z, _w);
        set => (_x, _y, _z, _w) = value;
    }

    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>In [0, 1], both ends included.</summary>
    public float value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An integer in [min, max); min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            var v = insideUnitSphere;
            return v.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(v);
        }
    }

    public Quaternion rotation => Rotation.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}

/// <summary>The engine's shared random generator.</summary>
public static class Random
{
    static RandomStream s_shared = new(Environment.TickCount);
    static bool s_reproducible;

    public static RandomStream Create(int seed) => new(seed);

    /// <summary>
    /// Whether every seed is fixed: the shared generator and each stream made from <see cref="SeedFor"/> then give
    /// the same numbers on every run (a scripted run that must play the same fight); otherwise seeds follow the clock.
    /// Set it before the streams are made: a stream keeps the seed it was made with.
    /// </summary>
    public static bool reproducible
    {
        get => s_reproducible;
        set
        {
            s_reproducible = value;
            if (value) s_shared.InitState(SeedFor("Engine.Random"));
        }
    }

    /// <summary>The seed of a named stream: fixed by its name when <see cref="reproducible"/>, else from the clock
    /// (its name still set apart, so that streams made in one tick differ).</summary>
    public static int SeedFor(string stream)
    {
        // FNV-1a: the runtime's string hash differs from process to process
        uint h = 2166136261u;
        foreach (char c in stream) h = (h ^ c) * 16777619u;
        return s_reproducible ? (int)h : Environment.TickCount ^ (int)h;
    }

    public static void InitState(int seed) => s_shared.InitState(seed);

    public static (uint, uint, uint, uint) state
    {
        get => s_shared.State;
        set => s_shared.State = value;
    }

    public static float value => s_shared.value;
    public static int Range(int min, int max) => s_shared.Range(min, max);
    public static float Range(float min, float max) => s_shared.Range(min, max);
    public static Vector3 insideUnitSphere => s_shared.insideUnitSphere;
    public static Vector2 insideUnitCircle => s_shared.insideUnitCircle;
    public static Vector3 onUnitSphere => s_shared.onUnitSphere;
    public static Quaternion rotation => s_shared.rotation;
}
