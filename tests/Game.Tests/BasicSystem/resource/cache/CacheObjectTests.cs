/*
 * Drives CacheObject with short scripts of adds, reads, life changes and updates, and judges it by
 * the handles that a recording unloader receives. The cache reaches its unloader through the
 * static CacheHooks, so the constructor sets it before each test and Dispose resets it along with
 * the engine. Adds and reads take their time from the frame clock, while Update is given its time
 * as an argument, so a script can jump far ahead without running frames.
 */
using Engine;
using Fixtures;
using Utility;
using Xunit;
using Zorv.ResourceSys;
using static Game.Tests.BasicSystem.resource.cache.CacheScript;

namespace Game.Tests.BasicSystem.resource.cache;

public class CacheObjectTests : IDisposable
{
    sealed class FakeUnloader : IResourceUnloader
    {
        public readonly List<uint> Unloaded = new();
        public void Unload(ref uint resUID)
        {
            Unloaded.Add(resUID);
            // Clearing the caller's handle through the ref marks it as given back, because the
            // cache treats 0 as nothing to unload.
            resUID = 0;
        }
    }

    readonly FakeUnloader _unloader = new();
    readonly TestEngine _e = NewEngine();

    public CacheObjectTests() => CacheHooks.Unloader = _unloader;

    public void Dispose()
    {
        CacheHooks.Reset();
        _e.Dispose();
    }

    // grace time 5; "+k:life" adds key k (handle k) at the current clock, "?k" reads it, "~k:d" sets its life,
    // "@t" moves the frame clock, "u t" is an Update at t
    [Theory]
    [InlineData("+1:10 u15", "")]
    [InlineData("+1:10 u15.25", "1")]
    [InlineData("+1:10 @12 ?1 u27", "")]
    [InlineData("+1:10 @12 ?1 u27.25", "1")]
    [InlineData("+1:-1 u1000", "")]
    [InlineData("+1:10 ~1:-5 u1000", "")]
    [InlineData("+1:10 ~1:2 u15.25", "1")]
    [InlineData("+1:10 ~1:20 u25.25", "1")]
    [InlineData("+1:10 ~1:20 u25", "")]
    [InlineData("+1:10 +2:10 +3:10 u100", "3 2 1")]
    [InlineData("+1:10 +2:-1 +3:10 u100", "3 1")]
    [InlineData("+1:10 +1:100 u15.25", "1")]
    [InlineData("+1:10 u15.25 u100", "1")]
    public void Items_are_unloaded_once_when_their_time_is_up(string script, string unloaded)
    {
        // An item goes once the update time is past its last use plus life plus grace: 0 + 10 + 5
        // keeps it at 15 and drops it at 15.25, and a read at 12 moves that limit to 27.
        var cache = new CacheObject<Texture2D>(5);
        foreach (var op in script.Split(' '))
        {
            var arg = op[1..].Split(':');
            float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
            switch (op[0])
            {
                case '+': cache.Add(null, int.Parse(arg[0]), "p" + arg[0], uint.Parse(arg[0]), 0, F(arg[1])); break;
                case '?': cache.GetVal(int.Parse(arg[0])); break;
                case '~': cache.SetCacheItemLifeCycleDuration(int.Parse(arg[0]), F(arg[1])); break;
                case '@': At(_e, F(arg[0])); break;
                case 'u': cache.Update(F(arg[0])); break;
            }
        }
        // One update unloads the newest item first, hence "3 2 1". A second add of a key leaves
        // the first life of 10 in force.
        Assert.Equal(unloaded, string.Join(" ", _unloader.Unloaded));
    }

    [Fact]
    public void GetVal_hands_back_the_object_and_Clear_unloads_everything_first_to_last()
    {
        var cache = new CacheObject<Texture2D>(5);
        var tex = new Texture2D(2, 2);
        cache.Add(tex, 7, "sound/a", 70, 3, -1);
        // The value is no Texture2D, so GetVal gives null for it, yet its handle 80 is still
        // unloaded by Clear.
        cache.Add("not an engine object", 8, "sound/b", 80, 0, 10);
        cache.Add(new Texture2D(1, 1), 9, "sound/c", 0, 0, 10);
        Assert.Same(tex, cache.GetVal(7));
        Assert.Null(cache.GetVal(8));
        Assert.Null(cache.GetVal(99));
        cache.SetCacheItemLifeCycleDuration(99, 5);
        cache.Clear();
        // a handle of 0 was never loaded and is not given back
        Assert.Equal(new uint[] { 70, 80 }, _unloader.Unloaded);
        Assert.Equal(0, cache.Count);
        cache.Update(1000);
        Assert.Equal(2, _unloader.Unloaded.Count);
    }

    [Fact]
    public void A_failing_unload_is_logged_and_the_item_is_still_gone()
    {
        CacheHooks.Unloader = new ThrowingUnloader();
        var cache = new CacheObject<Texture2D>(0);
        cache.Add(null, 1, "sound/x", 5, 0, 0);
        cache.Update(10);
        Assert.Equal(0, cache.Count);
        Assert.Contains(_e.Log.Errors, m => m.Contains("sound/x"));
    }

    sealed class ThrowingUnloader : IResourceUnloader
    {
        public void Unload(ref uint resUID) => throw new InvalidOperationException("no");
    }
}
