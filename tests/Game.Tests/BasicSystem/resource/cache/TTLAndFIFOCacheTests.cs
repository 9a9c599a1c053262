/*
 * Checks that the TTL cache gives up entries by age as well as by capacity, and that the FIFO
 * cache goes by the order of adding alone. Scripts move the clock with @ and act on keys, and the
 * evictions heard through OnEliminate are compared with the expected ones. Expired keys leave in
 * sweeps as frames pass, and Release must end those sweeps.
 */
using Xunit;
using Zorv;
using static Game.Tests.BasicSystem.resource.cache.CacheScript;

namespace Game.Tests.BasicSystem.resource.cache;

public class TTLAndFIFOCacheTests
{
    // time-to-live 5, fighting state 20; the script starts at clock 0
    [Theory]
    [InlineData("+a @5", "", "a")]
    [InlineData("+a @5.25", "a=a", "")]
    [InlineData("+a @4 ?a @9", "", "a")]
    [InlineData("+a @4 ?a @9.25", "a=a", "")]
    [InlineData("*a @4 ?a @9.25", "a=a", "")]
    [InlineData("+a @4 %a @24", "", "a")]
    [InlineData("+a @4 %a @24.25", "a=a", "")]
    [InlineData("+a @4 !a @5.25", "a=a", "")]
    [InlineData("+a @4 +a @5.25", "a=a", "")]
    [InlineData("+a @4 =a @9", "", "a")]
    [InlineData("*a +b @6", "", "b a")]
    [InlineData("*a +b @20.25", "a=a b=b", "")]
    [InlineData("+a @1 +b @5.25", "a=a", "b")]
    [InlineData("+a +b +c +d", "a=a", "d c b")]
    public void Eviction_and_expiry_sequences(string script, string evicted, string keys)
    {
        using var e = NewEngine();
        var cache = new LRUCacheWithTTL<string, string>("fx", 3, 5, 20);
        var log = new List<string>();
        cache.OnEliminate += Recorder(log);
        // A key lives up to and including its limit: added at 0, it stays at 5 and goes at 5.25. A
        // ? at 4 moves the limit to 9 and a % at 4 to 24; = renews it too, but ! and a repeated
        // add do not. A sweep starts at the least recent key and stops at a live one: b is still
        // held at 6 behind *a, whose limit is 20, and both go at 20.25.
        Run(e, cache, script);
        Assert.Equal(evicted, string.Join(" ", log));
        Assert.Equal(keys, string.Join(" ", cache.Keys));
    }

    [Fact]
    public void Released_cache_is_no_longer_swept_and_debug_counts_time_outs()
    {
        using var e = NewEngine();
        var cache = new LRUCacheWithTTL<string, string>("fx", 3, 1, 1) { EnableDebug = true };
        Run(e, cache, "+a +b @1.25 ?a");
        var tool = cache.m_debugTool!;
        // Both keys time out by 1.25, so ?a misses a key that was once held, which counts as a
        // used hit.
        Assert.Equal((2u, 1u, 1u, 0), (tool.OutTimeTimes, tool.TotalGetTimes, tool.UsedHitTime, cache.Count));
        cache.DebugLog("S");
        Assert.Contains(e.Log.Messages, m => m.message ==
            "S fx capacity = 3 survive time = 1. cache strategy : LRUTTL.\n tryget times = 1, cache hit times = 0, used hit times = 1, out time times = 2.");

        var other = new LRUCacheWithTTL<string, string>("fx2", 3, 1, 1);
        var log = new List<string>();
        other.OnEliminate += Recorder(log);
        other.Add("k", "k", false);
        other.Release();
        Assert.Equal("k=k", string.Join(" ", log));
        e.Step(20);
        Assert.Single(log);
    }

    [Theory]
    [InlineData("+a +b +c ?a +d", "a=a", "b c d")]
    [InlineData("+a +b =a +c +d", "a=a'", "b c d")]
    [InlineData("+a +b +c +d +e", "a=a b=b", "c d e")]
    public void Fifo_gives_up_the_oldest_however_often_it_is_read(string script, string evicted, string left)
    {
        using var e = NewEngine();
        var cache = new FIFOCache<string, string>(3);
        var log = new List<string>();
        cache.OnEliminate += Recorder(log);
        // An update changes the value but not the place in the queue, so a still goes first, as
        // a=a'.
        Run(e, cache, script);
        Assert.Equal(evicted, string.Join(" ", log));
        Assert.All(left.Split(' '), k => Assert.True(cache.TryGet(k, out _)));
        cache.EnableDebug = true;
        Assert.True(cache.EnableDebug);
    }
}
