using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.lua;

[CollectionDefinition(LuaLpegMemoryTests.Alone, DisableParallelization = true)]
public sealed class LuaLpegMemoryAlone
{
}

/// <summary>What the process holds while a substitution capture grows, measured as its peak resident memory.</summary>
[Collection(Alone)]
public sealed class LuaLpegMemoryTests : IDisposable
{
    // the peak is the whole process's: nothing else may run beside it
    public const string Alone = "lpeg memory, measured alone";

    readonly TestEngine _e = new();

    public LuaLpegMemoryTests() => GameKit.ResetCore();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    static long StatusKb(string key)
    {
        foreach (var line in File.ReadAllLines("/proc/self/status"))
            if (line.StartsWith(key + ":", StringComparison.Ordinal))
                return long.Parse(line[(key.Length + 1)..].Trim().Split(' ')[0]);
        throw new InvalidOperationException(key + " not in /proc/self/status");
    }

    [Fact]
    public void A_substitution_past_the_cap_is_refused_before_the_process_holds_more_than_the_cap()
    {
        var cap = LuaClient.MemoryCapMB;
        LuaClient.MemoryCapMB = 256;
        try
        {
            var c = MemoryLuaClient.Start(("Main", @"
local lpeg = require 'lpeg'
function subst(n) local s = ('x'):rep(1 << 20) return #lpeg.Cs((lpeg.P(1) / s)^0):match(('y'):rep(n)) end"));
            var subst = c.State.GetFunction("subst");
            // what fits is built whole
            Assert.Equal(16L << 20, Convert.ToInt64(Assert.Single(c.SafeCall(subst, "subst", 16)!)));
            _e.Step(1);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            long before = StatusKb("VmRSS");
            // the peak starts again from what is held now
            File.WriteAllText("/proc/self/clear_refs", "5");
            Assert.Null(c.SafeCall(subst, "subst", 1000));
            long grew = (StatusKb("VmHWM") - before) / 1024;
            Assert.Contains(_e.Log.Errors, m => m.Contains("Lua error in subst") && m.Contains("not enough memory"));
            // the cap, and a little for the state's own strings and the runtime
            Assert.True(grew < 256 + 48, $"the process grew by {grew} MB under a 256 MB cap");
            // and the scripts go on
            _e.Step(1);
            Assert.Equal(3L << 20, Convert.ToInt64(Assert.Single(c.SafeCall(subst, "subst", 3)!)));
        }
        finally
        {
            LuaClient.MemoryCapMB = cap;
        }
    }
}
