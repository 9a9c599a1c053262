/*
 * Covers the two unload strategies for motion clips, which report each dropped path through a
 * MotionUnLoadEvent that Unloads collects. LRU drops the clip used longest ago. LRU_K first keeps
 * a clip in a history of limited size, where the least-read one is dropped, and promotes it to an
 * inner LRU after three reads within 30 seconds of the add. Its clock is passed in as a function,
 * so the tests set the time themselves.
 */
using Fixtures;
using NS_Battle;
using Xunit;

namespace Game.Tests.BasicSystem.resource.cache;

public class MotionCacheTests
{
    sealed class Unloads
    {
        public readonly List<string> Paths = new();
        public readonly MotionUnLoadEvent<string> Event = new();
        public Unloads() => Event.AddListener(Paths.Add);
    }

    // "+p" add, "?p" get, "@t" clock to t seconds
    static void Run(IMotionUnLoadStrategy<string> cache, string script, Action<double> setClock)
    {
        foreach (var op in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string k = op[1..];
            if (op[0] == '+') cache.Add(k, "clip:" + k);
            else if (op[0] == '?') cache.Get(k);
            else setClock(double.Parse(k, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Adding a held path does not refresh it: in row 3 a is still the oldest and goes when d
    /// comes.
    /// </summary>
    [Theory]
    [InlineData(3, "+a +b +c +d", "a", "d c b")]
    [InlineData(3, "+a +b +c ?a +d", "b", "d a c")]
    [InlineData(3, "+a +b +c +a +d", "a", "d c b")]
    [InlineData(2, "+a +b +c +d +e", "a b c", "e d")]
    public void LRU_unloads_the_clip_used_longest_ago(int capacity, string script, string unloaded, string left)
    {
        using var e = new TestEngine();
        var u = new Unloads();
        var cache = new LRU<string>(capacity, u.Event);
        Run(cache, script, _ => { });
        Assert.Equal(unloaded, string.Join(" ", u.Paths));
        Assert.Equal(left, string.Join(" ", cache.Keys));
        Assert.Equal(left.Split(' ').Length, cache.GetAll().Count);
        Assert.False(cache.IsFull());
    }

    [Fact]
    public void LRU_of_ten_clips_protects_the_one_read()
    {
        using var e = new TestEngine();
        var u = new Unloads();
        var cache = new LRU<string>(10, u.Event);
        for (int i = 0; i < 10; i++) cache.Add("clip" + i, "c" + i);
        Assert.Equal("c0", cache.Get("clip0"));
        cache.Add("clip10", "c10");
        // Reading clip0 moved it to the front, which leaves clip1 as the one used longest ago.
        Assert.Equal(new[] { "clip1" }, u.Paths);
        cache.Add("clip0", "again");
        Assert.Contains("该链表已经存在 Key = [clip0]", e.Log.Messages.Select(m => m.message));
        cache.Replace("clip0", "new");
        Assert.Equal("new", cache.Get("clip0"));
        Assert.Null(cache.Get("nothing"));
    }

    // history of capacity 3; promotion on the third read within 30 s of the add
    [Theory]
    [InlineData("+a +b +c +d", "a", "b c d", "")]
    [InlineData("+a +b +c ?a +d", "b", "a c d", "")]
    [InlineData("+a +b +c ?a ?a ?a +d +e", "b", "c d e", "a")]
    [InlineData("+a ?a ?a @29.9 ?a", "", "", "a")]
    [InlineData("+a ?a ?a @30 ?a ?a", "", "a", "")]
    [InlineData("+a @31 ?a ?a ?a ?a ?a", "", "a", "")]
    [InlineData("+a +b +c ?c ?b ?a +d +e", "d e", "a b c", "")]
    public void LRU_K_promotes_three_reads_within_the_window_and_unloads_the_least_read(string script, string unloaded, string history, string inner)
    {
        using var e = new TestEngine();
        double now = 0;
        var u = new Unloads();
        var cache = new LRU_K<string>(3, u.Event, () => now);
        // The newcomer takes part in the choice of victim: with a, b and c read once each, d has
        // no reads and is itself unloaded, then e. On equal counts the oldest goes, as a does in
        // row 1. The window runs from the add and excludes its end: a third read at 29.9 promotes,
        // one at 30 does not, and further reads do not open a new window.
        Run(cache, script, t => now = t);
        Assert.Equal(unloaded, string.Join(" ", u.Paths));
        var all = cache.GetAll();
        var keys = all.Keys.Where(k => !cache.IsContainLRU(k)).OrderBy(k => k);
        Assert.Equal(history, string.Join(" ", keys));
        Assert.Equal(inner, string.Join(" ", all.Keys.Where(cache.IsContainLRU)));
        // GetAll covers the history and the inner part, but _count covers the history alone.
        Assert.Equal(cache._count, keys.Count());
        Assert.All(u.Paths, p => Assert.False(cache.IsContain(p)));
        Assert.Equal(u.Paths.Count, u.Paths.ToHashSet().Count);
    }

    [Fact]
    public void LRU_K_promotion_frees_its_place_in_the_history()
    {
        using var e = new TestEngine();
        var u = new Unloads();
        var cache = new LRU_K<string>(2, u.Event, () => 0);
        cache.Add("a", "A");
        for (int i = 0; i < 3; i++) Assert.Equal("A", cache.Get("a"));
        Assert.True(cache.IsContainLRU("a"));
        // The promoted a no longer takes one of the two history places, so b and c fit without an
        // unload.
        cache.Add("b", "B");
        cache.Add("c", "C");
        Assert.Empty(u.Paths);
        Assert.False(cache.IsFull());
        // the inner part unloads through the same event
        for (int i = 0; i < 10; i++)
        {
            string k = "p" + i;
            cache.Add(k, k);
            for (int r = 0; r < 3; r++) cache.Get(k);
        }
        // p0 finds b and c filling the history and pushes out b, the oldest unread path. The
        // promotions that follow overflow the inner part, where a was read longest ago and so goes
        // first.
        Assert.Equal(new[] { "b", "a" }, u.Paths.Take(2));
        Assert.Equal(u.Paths.Count, u.Paths.ToHashSet().Count);
    }

    [Fact]
    public void LRU_K_adding_a_held_path_again_changes_nothing()
    {
        using var e = new TestEngine();
        var u = new Unloads();
        var cache = new LRU_K<string>(2, u.Event, () => 0);
        cache.Add("a", "A");
        cache.Add("a", "A2");
        cache.Add("b", "B");
        // A second entry for a would make b exceed the capacity of 2 and cause an unload; the
        // first value also stays, since only Replace changes it.
        Assert.Equal((2, "A"), (cache._count, cache.Get("a")));
        Assert.Empty(u.Paths);
        cache.Replace("b", "B2");
        Assert.Equal("B2", cache.Get("b"));
    }
}
