/*
 * Drives the LRU cache, together with its TTL, FIFO and LRU-K relatives where behaviour can be
 * compared, and pins which key is given up, in what order and with which value. Scripts such as
 * "+a ?a" are played on a cache by Run, while a handler from Recorder, attached beforehand, logs
 * each eviction as key=value. The expected strings are then compared with that log and with Keys,
 * which lists the most recently used key first.
 */
using Xunit;
using Zorv;
using static Game.Tests.BasicSystem.resource.cache.CacheScript;

namespace Game.Tests.BasicSystem.resource.cache;

public class LRUCacheTests
{
    /// <summary>
    /// A ? lookup or an = update moves a key to the front, but a ! lookup or adding a held key does
    /// not. In row 2, reading a leaves the order a c b, so d pushes out b; in row 4, !a leaves c b
    /// a and a goes. An update stores a', as the eviction a=a' shows, and - takes a key out without
    /// telling the handler.
    /// </summary>
    [Theory]
    [InlineData(3, "+a +b +c +d", "a=a", "d c b")]
    [InlineData(3, "+a +b +c ?a +d", "b=b", "d a c")]
    [InlineData(3, "+a +b +c ?c +d", "a=a", "d c b")]
    [InlineData(3, "+a +b +c !a +d", "a=a", "d c b")]
    [InlineData(2, "+a +b +a +c", "a=a", "c b")]
    [InlineData(2, "+a +b =a +c", "b=b", "c a")]
    [InlineData(2, "+a +b =a +c +d", "b=b a=a'", "d c")]
    [InlineData(2, "+a +b -a +c", "", "c b")]
    [InlineData(1, "+a +a +b ?a", "a=a", "b")]
    public void Eviction_sequences(uint capacity, string script, string evicted, string keys)
    {
        using var e = NewEngine();
        var cache = new LRUCache<string, string>("t", capacity);
        var log = new List<string>();
        cache.OnEliminate += Recorder(log);
        Run(e, cache, script);
        Assert.Equal(evicted, string.Join(" ", log));
        Assert.Equal(keys, string.Join(" ", cache.Keys));
        Assert.True(cache.Count <= capacity);
    }

    /// <summary>
    /// The third argument of Add decides what happens to a held key: false keeps and answers the
    /// stored value, true overwrites it. So the answers run 1, 1, 3.
    /// </summary>
    [Fact]
    public void Add_answers_the_stored_or_new_value_and_an_evicted_entry_is_gone_before_its_handler_runs()
    {
        var cache = new LRUCache<string, string>("t", 1);
        Assert.Equal("1", cache.Add("a", "1", false));
        Assert.Equal("1", cache.Add("a", "2", false));
        Assert.Equal("3", cache.Add("a", "3", true));
        Assert.True(cache.TryGet("a", out var v));
        Assert.Equal("3", v);
        // Starts as true, so the test also fails if the handler is not called at all; only a
        // lookup that misses inside the handler turns it false.
        bool seen = true;
        cache.OnEliminate += (k, _) => seen = cache.TryGetNoUpdate(k, out string? _);
        cache.Add("b", "b", false);
        Assert.False(seen);
        // Updating or removing an absent key passes quietly, and the update must not insert it.
        cache.UpdateValue("zz", "x");
        cache.Remove("zz");
        Assert.False(cache.TryGet("zz", out _));
    }

    [Theory]
    [InlineData(5, 3, "a=a b=b", "e d c")]
    [InlineData(5, 7, "", "e d c b a")]
    [InlineData(2, 1, "a=a", "b")]
    public void Resize_evicts_only_what_exceeds(int filled, uint newCapacity, string evicted, string keys)
    {
        var cache = new LRUCache<string, string>("t", 5);
        var log = new List<string>();
        cache.OnEliminate += Recorder(log);
        foreach (var k in "abcde"[..filled]) cache.Add(k.ToString(), k.ToString(), false);
        // Keys went in alphabetically, so cutting five entries to three gives up a, then b;
        // growing to seven gives up nothing.
        cache.Resize(newCapacity);
        Assert.Equal(evicted, string.Join(" ", log));
        Assert.Equal(keys, string.Join(" ", cache.Keys));
        Assert.Equal(Math.Max(1u, newCapacity), cache.Capacity);
    }

    [Fact]
    public void Release_orders_and_handlers_per_kind()
    {
        using var e = NewEngine();
        var lru = new LRUCache<string, string>("t", 5);
        var ttl = new LRUCacheWithTTL<string, string>("t", 5, 10, 20);
        var fifo = new FIFOCache<string, string>(5);
        var logs = new[] { new List<string>(), new List<string>(), new List<string>() };
        IEliminateCache<string, string>[] caches = { lru, ttl, fifo };
        for (int i = 0; i < 3; i++)
        {
            caches[i].OnEliminate += Recorder(logs[i]);
            // The script leaves a as most recent, then c, then b; in the FIFO cache the order
            // stays a, b, c because reading does not reorder it.
            Run(e, caches[i], "+a +b +c ?a");
        }

        // release: least recent first (LRU), most recent first (TTL), oldest first (FIFO)
        foreach (var c in caches) c.Release();
        Assert.Equal("b=b c=c a=a", string.Join(" ", logs[0]));
        Assert.Equal("a=a c=c b=b", string.Join(" ", logs[1]));
        Assert.Equal("a=a b=b c=c", string.Join(" ", logs[2]));
    }

    [Fact]
    public void ReleaseUnuseAsset_gives_up_most_recent_first_and_leaves_a_usable_cache()
    {
        using var e = NewEngine();
        foreach (var cache in new IEliminateCache<string, string>[] { new LRUCache<string, string>("t", 3), new LRUCacheWithTTL<string, string>("t", 3, 10, 20) })
        {
            var log = new List<string>();
            cache.OnEliminate += Recorder(log);
            // a handler that adds during the walk neither disturbs it nor is given up by it
            cache.OnEliminate += (k, _) =>
            {
                // n arrives while c is being given up, so a walk over the live list could meet n
                // or lose its place.
                if (k == "c") cache.Add("n", "n", false);
            };
            Run(e, cache, "+a +b +c ?b");
            cache.ReleaseUnuseAsset();
            Assert.Equal("b=b c=c a=a", string.Join(" ", log));
            log.Clear();
            Assert.True(cache.TryGetNoUpdate("n", out _));
            // Only n is held now, so x and y fill the three places and z pushes out n; entries
            // left over from a, b or c would cause other evictions.
            Run(e, cache, "+x +y +z");
            Assert.Equal("n=n", string.Join(" ", log));
        }
    }

    [Fact]
    public void Debug_counts_lookups_and_the_dumps_carry_tag_and_capacity()
    {
        using var e = NewEngine();
        var cache = new LRUCache<string, string>("Tex", 2);
        cache.DebugLog("quiet");
        Assert.Null(cache.m_debugTool);
        cache.EnableDebug = true;
        // Debugging can be switched on but not off again: the later false is ignored, and the
        // counters exist from the first true.
        cache.EnableDebug = false;
        Assert.True(cache.EnableDebug);
        // c has pushed out a, so ?a misses but counts as a used hit, ?c hits, and ?z misses a key
        // that was never held; !b is not counted. That gives 3 lookups, 1 hit and 1 used hit.
        Run(e, cache, "+a +b +c ?a ?c !b ?z");
        var tool = cache.m_debugTool!;
        Assert.Equal((3u, 1u, 1u), (tool.TotalGetTimes, tool.CacheHitTimes, tool.UsedHitTime));

        cache.Release();
        Assert.Contains(e.Log.Messages, m => m.message ==
            "Tex Tex capacity = 2. cache strategy : LRU\n tryget times = 3, cache hit times = 1, used hit times = 1.");
        var listed = new LRUCache<string, string>("T", 3);
        Run(e, listed, "+a +b");
        listed.LogAllAsset("H:");
        Assert.Contains(e.Log.Messages, m => m.message == "H:LRUCache, tag = T 资源列表：\nb\na\n");
    }

    // every key lands in one hash bucket: the caches must still tell them apart by the whole key
    readonly record struct Colliding(string Name)
    {
        public override int GetHashCode() => 1;
    }

    [Fact]
    public void Keys_that_share_a_hash_code_stay_apart()
    {
        using var e = NewEngine();
        var lru = new LRUCache<Colliding, string>("t", 2);
        var lruk = new LRUKCache<Colliding, string>("t", 2, 2, 2, 0);
        var given = new List<string>();
        lru.OnEliminate += (k, v) => given.Add(k.Name + "=" + v);
        lruk.RegiestEvent((k, v) => given.Add(k.Name + "=" + v));
        foreach (IEliminateCache<Colliding, string> c in new IEliminateCache<Colliding, string>[] { lru, lruk })
        {
            c.Add(new("a"), "A", false);
            c.Add(new("b"), "B", false);
            Assert.True(c.TryGet(new("a"), out var a) && a == "A");
            Assert.True(c.TryGet(new("b"), out var b) && b == "B");
            c.Add(new("c"), "C", false);
        }
        // One a=A comes from each cache. In the LRU-K cache a single read is below k = 2, so a and
        // b stay in level 1 with equal counts and the older one goes.
        Assert.Equal(new[] { "a=A", "a=A" }, given);
    }
}
