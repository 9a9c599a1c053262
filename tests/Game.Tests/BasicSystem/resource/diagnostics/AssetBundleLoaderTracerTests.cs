/*
 * Drives the bundle load tracer's hooks by hand, with no real bundle behind them, and checks the
 * entries kept per bundle name, the errors collected and the text written to the log file. The
 * tracer is a static instance, so each test creates a TestEngine, then takes a cleared tracer from
 * Fresh, and sets Enable when the hooks are meant to record. LogLines has the tracer write its
 * file and splits the text, so that expected lines can be addressed by index.
 */
using Engine;
using Fixtures;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.diagnostics;

/// <summary>The tracer's entries and errors over a scripted load, and its log file.</summary>
public class AssetBundleLoaderTracerTests
{
    static AssetBundleLoaderTracer Fresh()
    {
        // The reset comes before Instance is read, so entries, errors and the switch of an earlier
        // test cannot show up; the switched-off test relies on Enable being false after it.
        AssetBundleLoaderTracer.ResetForTests();
        return AssetBundleLoaderTracer.Instance;
    }

    static string[] LogLines(TestEngine e)
    {
        AssetBundleLoaderTracer.Log();
        // Splitting keeps an empty last element when the text ends in a line break, which is why
        // the expected arrays end in "".
        return File.ReadAllText(Application.persistentDataPath + "/ab_load_tracing.log").Split('\n');
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_reaches_the_caller()
    {
        using var e = new TestEngine();
        Fresh();
        // A directory at the log file's path makes the write fail, and the exception has to pass
        // through Log unchanged.
        Directory.CreateDirectory(Application.persistentDataPath + "/" + AssetBundleLoaderTracer.LogFileName);
        Assert.ThrowsAny<UnauthorizedAccessException>(AssetBundleLoaderTracer.Log);
    }

    [Fact]
    public void A_scripted_load_is_stamped_stage_by_stage_and_written_out()
    {
        using var e = new TestEngine();
        var t = Fresh();
        t.Enable = true;
        Assert.True(e.Log.Contains("AssetBundleLoaderTracer set state to True"));
        e.Step(25);
        // Read with no step before the hook, so the stamp can be compared exactly with start times
        // the scale factor.
        var start = Time.realtimeSinceStartup;
        t.OnABLoadStart("a.ab", true);
        t.OnABLoadFinished("a.ab", true);
        t.OnAssetLoadStart("a.ab", false);
        t.OnAssetLoadFinished("a.ab");
        t.OnABUnloaded("a.ab", true);
        // Single also proves that all five hooks filled one entry instead of opening new ones.
        var entry = t.FetchEntries("a.ab", false)!.Single();
        Assert.Equal(AssetBundleLoaderTracer.LIFECYCLE.ASSET_UNLOADED, entry.Stage);
        Assert.Equal(start * AssetBundleLoaderTracer.TIME_SCALE_FACTOR, entry.ABLoadStart);
        Assert.NotNull(entry.StackTrace);

        // loaded again after a full unload: a second entry, no error; then unloaded without its assets
        e.Step();
        t.OnABLoadStart("a.ab", false);
        t.OnABUnloaded("a.ab", false);
        Assert.Equal(2, t.FetchEntries("a.ab", false)!.Count);
        Assert.Empty(t.Errors);

        var c = System.Globalization.CultureInfo.CurrentCulture;
        var lines = LogLines(e);
        Assert.Equal("AB: a.ab ", lines[0]);
        Assert.Equal("\t loading 0 time:", lines[1]);
        Assert.Equal("\t\tab True load begin at" + entry.ABLoadStart.ToString(c), lines[2]);
        Assert.Equal("\t\tasset False load begin at" + entry.AssetLoadStart.ToString(c), lines[4]);
        Assert.Equal("\t\tasset unload at" + entry.AssetUnloaded.ToString(c), lines[7]);
        Assert.Equal("\t loading 1 time:", lines[8]);
        Assert.Equal("\t\tasset unload atdangling", lines[14]);
        Assert.Equal(new[] { "", "Error Message Begin", "" }, lines[15..]);
    }

    [Fact]
    public void Out_of_order_hooks_record_errors()
    {
        using var e = new TestEngine();
        var t = Fresh();
        t.Enable = true;
        t.OnABLoadStart("a.ab", false);
        t.OnABLoadStart("a.ab", false);
        // The repeated start adds no second entry, because the first was not unloaded; its error
        // is checked further down.
        Assert.Single(t.FetchEntries("a.ab", false)!);
        foreach (var (hook, text) in new (Action, string)[]
        {
            (() => t.OnABLoadFinished("x.ab", true), "ab load finished while not started???"),
            (() => t.OnAssetLoadStart("x.ab", true), "asset loading start while no loading info???"),
            (() => t.OnAssetLoadFinished("x.ab"), "asset loading finished while no loading info???"),
            (() => t.OnABUnloaded("x.ab", true), "ab unload while no loading info??"),
        })
        {
            hook();
            // The errors of x.ab pile up over the four hooks, so the last one belongs to the hook
            // just called.
            Assert.Equal(text, t.Errors["x.ab"][^1]);
        }
        Assert.Null(t.FetchEntries("x.ab", false));
        Assert.Equal(new[] { "Load new ab while same previous ab still not unloaded??" }, t.Errors["a.ab"]);
        var lines = LogLines(e);
        Assert.Contains("a.ab: Load new ab while same previous ab still not unloaded??", lines);
        // The line after the heading is the one error of a.ab, and the next is the first of the
        // four for x.ab.
        Assert.Equal("x.ab: ab load finished while not started???", lines[Array.IndexOf(lines, "Error Message Begin") + 2]);
    }

    [Fact]
    public void Switched_off_it_records_nothing()
    {
        using var e = new TestEngine();
        var t = Fresh();
        t.OnABLoadStart("a.ab", true);
        t.OnABLoadFinished("b.ab", true);
        Assert.Null(t.FetchEntries("a.ab", false));
        Assert.Empty(t.Errors);
        Assert.Equal(new[] { "Error Message Begin", "" }, LogLines(e));
    }
}
