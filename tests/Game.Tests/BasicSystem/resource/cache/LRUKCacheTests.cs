/*
 * Exercises the two-level LRU-K cache: a new key starts in level 1 and moves to level 2 once it
 * has been read k times. Level 1 gives up its least-read key when full and sweeps out keys left
 * unread beyond the survival time, while level 2 is a plain LRU cache with its own capacity.
 * Handlers attached with RegiestEvent hear both levels, those on OnEliminate only the first. The
 * tests play scripts or step frames, then compare the eviction log with the keys left in each
 * level.
 */
using Xunit;
using Zorv;
using static Game.Tests.BasicSystem.resource.cache.CacheScript;

namespace Game.Tests.BasicSystem.resource.cache;

public class LRUKCacheTests
{
    // evicted: what the owner heard (registered on both levels); level1/level2: the keys, level 2 most recent first
    [Theory]
    [InlineData(1u, 3u, 3u, 0f, "+a ?a", "", "", "a")]
    [InlineData(2u, 3u, 3u, 0f, "+a ?a", "", "a", "")]
    [InlineData(2u, 3u, 3u, 0f, "+a ?a ?a", "", "", "a")]
    [InlineData(3u, 2u, 3u, 0f, "+a +b ?b +c", "a=a", "b c", "")]
    [InlineData(3u, 2u, 3u, 0f, "+a ?a +b +c", "b=b", "a c", "")]
    [InlineData(3u, 2u, 3u, 0f, "+a +b +c +d", "a=a b=b", "c d", "")]
    [InlineData(3u, 3u, 3u, 0f, "+a ?a +b ?b +c ?c +d", "a=a", "b c d", "")]
    [InlineData(1u, 3u, 1u, 0f, "+a ?a +b ?b", "a=a", "", "b")]
    // a removed level-1 key leaves its list too: filling past the capacity gives up a key still held, never the gone one
    [InlineData(3u, 2u, 3u, 0f, "+a +b ?b -a +c +d", "c=c", "b d", "")]
    [InlineData(3u, 2u, 3u, 0f, "+a ?a +b -a +c +d", "b=b", "c d", "")]
    [InlineData(1u, 3u, 3u, 0f, "+a ?a +x ?a", "", "x", "a")]
    [InlineData(1u, 3u, 3u, 0f, "+a ?a -a +b -b", "", "", "")]
    [InlineData(2u, 3u, 3u, 0f, "+a +b +c =a ?a +d", "b=b", "a c d", "")]
    [InlineData(2u, 3u, 3u, 10f, "+a @10", "", "a", "")]
    [InlineData(2u, 3u, 3u, 10f, "+a @10.25", "a=a", "", "")]
    [InlineData(3u, 3u, 3u, 10f, "+a @5 ?a @15", "", "a", "")]
    [InlineData(3u, 3u, 3u, 10f, "+a @5 ?a @15.25", "a=a", "", "")]
    [InlineData(3u, 3u, 3u, 10f, "+a @5 !a @10.25", "a=a", "", "")]
    [InlineData(1u, 3u, 3u, 1f, "+a ?a @30", "", "", "a")]
    public void Eviction_sequences(uint k, uint shortCap, uint longCap, float survive, string script, string evicted, string level1, string level2)
    {
        using var e = NewEngine();
        var cache = new LRUKCache<string, string>("tex", k, shortCap, longCap, survive);
        var log = new List<string>();
        cache.RegiestEvent(Recorder(log));
        cache.RegiestEvent(Recorder(log));
        // With k = 3 and two places, "+a ?a +b +c" gives up b although a is older, since b has no
        // reads; on equal counts the older goes. In the row with "=a ?a" and k = 2, a stays in
        // level 1, so an update does not count as a read. With survival 10 a key stays at 10 and
        // goes at 10.25; ? restarts that time, ! does not, and a key in level 2 does not expire.
        Run(e, cache, script);
        // Two recorders are registered, so each eviction is logged twice. Repeats are dropped
        // here, and the next check wants two entries per eviction, which a key given up twice
        // would break.
        Assert.Equal(evicted, string.Join(" ", log.Where((x, i) => log.IndexOf(x) == i)));
        Assert.Equal(log.Count, log.ToHashSet().Count * 2);
        // The keys named in the script are probed one by one, and ShortTermTimes answers null for
        // a key outside level 1. Sorting makes the expected column alphabetical, not an order of
        // use.
        var inLevel1 = script.Split(' ').Select(o => o[1..]).ToHashSet().Where(x => cache.ShortTermTimes(x) != null).OrderBy(x => x);
        Assert.Equal(level1, string.Join(" ", inLevel1));
        Assert.Equal(level2, string.Join(" ", cache.LongTerm.Keys));
        Assert.True(cache.ShortTermCount <= shortCap);
        Assert.DoesNotContain("LRUKCache layer sweep out error!", e.Log.Errors);
    }

    [Fact]
    public void Only_a_registered_owner_hears_level_two_and_adds_answer_the_stored_value()
    {
        using var e = NewEngine();
        var cache = new LRUKCache<string, string>("go", 1, 3, 1, 0);
        var direct = new List<string>();
        cache.OnEliminate += Recorder(direct);
        Assert.Equal("1", cache.Add("a", "1", false));
        cache.TryGet("a", out _);
        Assert.Equal("1", cache.Add("a", "2", false));
        Assert.Equal("3", cache.Add("a", "3", true));
        Assert.True(cache.TryGetNoUpdate("a", out var v));
        Assert.Equal("3", v);
        // With k = 1 one read promotes b, and level 2 has a single place, so a is pushed out there
        // without direct hearing of it.
        cache.Add("b", "b", false);
        cache.TryGet("b", out _);
        Assert.Empty(direct);
        Assert.Equal("b", string.Join(" ", cache.LongTerm.Keys));
    }

    [Fact]
    public void Update_keeps_the_hit_count_and_test_mode_sweeps_everything_unless_survival_is_zero()
    {
        using var e = NewEngine();
        var cache = new LRUKCache<string, string>("go", 3, 3, 3, 100);
        Run(e, cache, "+a ?a =a");
        Assert.Equal(1u, cache.ShortTermTimes("a"));
        Assert.True(cache.TryGet("a", out var v) && v == "a'");
        Assert.Equal(2u, cache.ShortTermTimes("a"));
        var log = new List<string>();
        cache.OnEliminate += Recorder(log);
        cache.Add("b", "b", false);
        // Test mode overrides the survival time of 100 and clears level 1 on the next frame. A
        // survival time of zero switches sweeping off altogether, so the second cache keeps its
        // key.
        cache.OpenTestMode();
        e.Step();
        Assert.Equal(new[] { "a=a'", "b=b" }, log.OrderBy(x => x));

        var endless = new LRUKCache<string, string>("go", 3, 3, 3, 0);
        endless.Add("a", "a", false);
        endless.OpenTestMode();
        e.Step(3);
        Assert.Equal(1, endless.ShortTermCount);
    }

    [Fact]
    public void ReleaseUnuseAsset_empties_both_levels_and_Release_gives_up_everything_once()
    {
        using var e = NewEngine();
        var cache = new LRUKCache<string, string>("go", 1, 2, 2, 0);
        var log = new List<string>();
        cache.RegiestEvent(Recorder(log));
        Run(e, cache, "+a ?a +b");
        cache.ReleaseUnuseAsset();
        // a had been promoted and b had not, so this order shows level 2 being emptied before
        // level 1.
        Assert.Equal("a=a b=b", string.Join(" ", log));
        Assert.Equal((0, 0), (cache.ShortTermCount, cache.LongTerm.Count));
        log.Clear();
        Run(e, cache, "+x +y +z");
        Assert.Equal("x=x", string.Join(" ", log));
        log.Clear();
        Run(e, cache, "?y");
        cache.Release();
        Assert.Equal("y=y z=z", string.Join(" ", log));
        // Frames that run after Release must not give up anything a second time.
        e.Step(2);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Debug_dump_carries_both_levels_in_one_entry()
    {
        using var e = NewEngine();
        var cache = new LRUKCache<string, string>("go", 2, 2, 4, 3) { EnableDebug = true };
        // Level 1 counts a ! lookup too: two ?a, ?z and !b make 4 tries, and only z misses, which
        // leaves 3 hits. The two reads reach k = 2, so the listing shows a under level 2 and b
        // under level 1.
        Run(e, cache, "+a ?a ?a +b ?z !b");
        cache.DebugLog("H:");
        Assert.Contains(e.Log.Messages, m => m.message ==
            "H:level 1 capacity = 2 survive time = 3, level 2 capacity = 4.\n cache strategy : LRUK\n level 1 cache : tryget times 4, cache hit times = 3, use hit times = 0.\n k = 0, cache key times = 2\n k = 1, cache key times = 1.\n"
            + " level 2 capacity = 4. cache strategy : LRU\n tryget times = 5, cache hit times = 0, used hit times = 0.");
        cache.LogAllAsset("L:");
        Assert.Contains(e.Log.Messages, m => m.message == "L:LRUKCache tag = go,一级缓存资源列表\nb\n二级缓存：LRUCache, tag = level 2 资源列表：\na\n");
    }
}
