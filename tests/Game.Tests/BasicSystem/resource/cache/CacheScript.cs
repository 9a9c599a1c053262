using Engine;
using Fixtures;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.cache;

/// <summary>
/// Runs a line of cache operations under the exact clock and records what the cache gave up.
/// "+k" add (value k), "=k" add with update (value k'), "*k" fighting-state add, "?k" get, "%k" fighting-state get,
/// "!k" get without update, "-k" remove, "@t" run frames until the frame clock reads t (the sweeps run in them).
/// </summary>
public static class CacheScript
{
    // a quarter second per frame: exact in binary, and below the engine's largest frame delta
    public const float Frame = 0.25f;

    public static TestEngine NewEngine() => new(frameDelta: Frame);

    public static void At(TestEngine e, float t)
    {
        while (Time.time < t) e.Step();
        Assert.Equal(t, Time.time);
    }

    /// <summary>A handler that notes "key=value" for every item given up.</summary>
    public static Action<string, string> Recorder(List<string> log) => (k, v) => log.Add(k + "=" + v);

    public static void Run(TestEngine e, IEliminateCache<string, string> cache, string script)
    {
        foreach (var op in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string k = op[1..];
            switch (op[0])
            {
                case '+': cache.Add(k, k, false); break;
                case '=': cache.Add(k, k + "'", true); break;
                case '*': ((IEliminateCacheComboState<string, string>)cache).ComboStateAdd(k, k, false); break;
                case '?': cache.TryGet(k, out _); break;
                case '%': ((IEliminateCacheComboState<string, string>)cache).ComboStateTryGet(k, out _); break;
                case '!': cache.TryGetNoUpdate(k, out _); break;
                case '-': cache.Remove(k); break;
                case '@': At(e, float.Parse(k, System.Globalization.CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException(op);
            }
        }
    }
}
