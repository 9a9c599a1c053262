using System.Text.RegularExpressions;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>
/// The play-through played alone, without servers, loads every asset its content names: the start-up picture, the
/// hero-freeze overlay, the models of the resource table, the jump-point marker. A name that no package or streaming
/// file holds is logged by the loaders, and any such line fails the run.
/// </summary>
public sealed class SampleAssetsTests
{
    // what the synchronous and asynchronous loaders and the streaming files log for a name they cannot find
    static readonly Regex Missing = new(@"\[(LoadSync|AsynLoad|ResourceManager\.[A-Za-z]+)\]\[Exception\][^\n]*|file: [^\n]* not find!");

    [Fact]
    public void The_play_through_logs_no_asset_that_its_content_names_but_does_not_ship()
    {
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--headless", "--autoplay", "--frames", "6000", "--data", s.Path("data")]);
        Assert.True(run.Exit(180) == 0, run.Describe());
        Assert.Contains("playthrough: step 4 done: level 1001 loaded", run.Stdout);
        var log = File.ReadAllText(Path.Combine(s.Path("data"), "Debug.Log")) + run.Stdout + run.Stderr;
        var found = Missing.Matches(log).Select(m => m.Value).Distinct().ToList();
        Assert.True(found.Count == 0, "missing assets:\n" + string.Join("\n", found));
    }
}
