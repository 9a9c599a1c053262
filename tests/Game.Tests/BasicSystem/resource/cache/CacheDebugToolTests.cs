/*
 * Feeds the cache debug tools scripted events with no cache behind them, then compares their three
 * counters and their log text with exact values. A script is read as pairs of an operation and a
 * key, so the counts depend only on the order of removals and gets.
 */
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.cache;

public class CacheDebugToolTests
{
    // "r k" the cache gave k up, "h k" a hit, "m k" a miss; the key log holds 2 keys
    [Theory]
    [InlineData("m a", 1u, 0u, 0u)]
    [InlineData("r a m a", 1u, 0u, 1u)]
    [InlineData("r a h a m b", 2u, 1u, 0u)]
    [InlineData("r a r b m a m b", 2u, 0u, 2u)]
    [InlineData("r a r b r c m a m b m c", 3u, 0u, 2u)]
    [InlineData("r a r b r a r c m a", 1u, 0u, 0u)]
    [InlineData("r a r a r b m a", 1u, 0u, 1u)]
    public void Key_log_turns_misses_on_recently_given_up_keys_into_used_hits(string script, uint total, uint hits, uint usedHits)
    {
        // With room for 2 keys, the removals a, b, a, c push a out: repeating a does not renew its
        // place, so the later miss on a is no used hit.
        var tool = new LRUDebugTool<string>(CacheDebugTool<string>.CacheTypeEnum.LRU, 2);
        var ops = script.Split(' ');
        for (int i = 0; i < ops.Length; i += 2)
        {
            if (ops[i] == "r") tool.OnCacheItemRemoved(ops[i + 1]);
            else tool.OnTryGet(ops[i + 1], ops[i] == "h");
        }
        Assert.Equal((total, hits, usedHits), (tool.TotalGetTimes, tool.CacheHitTimes, tool.UsedHitTime));
    }

    [Fact]
    public void An_LRUK_tool_with_nothing_entered_still_ends_its_line()
    {
        var tool = new LRUKDebugTool<string>(CacheDebugTool<string>.CacheTypeEnum.LRUK, 10);
        Assert.Equal("s cache strategy : LRUK\n level 1 cache : tryget times 0, cache hit times = 0, use hit times = 0..\n", tool.LogString("s"));
        var none = new CacheDebugTool<string>(CacheDebugTool<string>.CacheTypeEnum.None, 1);
        Assert.Equal("", none.LogString("s"));
    }
}
