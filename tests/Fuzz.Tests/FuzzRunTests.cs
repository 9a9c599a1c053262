using Xunit;

namespace Fuzz.Tests;

public class FuzzRunTests
{
    // seconds of wall time and of processor time an input took
    [Theory]
    [InlineData(9, 9, false)]
    [InlineData(11, 6, true)]
    [InlineData(11, 1, false)]
    [InlineData(59, 0, false)]
    [InlineData(61, 0, true)]
    public void An_input_is_held_when_it_works_past_the_limit_or_waits_far_past_it(int wall, int cpu, bool held)
        => Assert.Equal(held, FuzzRun.Held(TimeSpan.FromSeconds(wall), TimeSpan.FromSeconds(cpu)));

    [Fact]
    public void An_input_that_blocks_is_interrupted_reported_and_saved()
    {
        var limit = FuzzRun.HangLimit;
        FuzzRun.HangLimit = TimeSpan.FromMilliseconds(300);
        try
        {
            var e = Record.Exception(() => FuzzRun.Run("watchdog block", [[1, 2, 3]], 1, _ => Thread.Sleep(Timeout.Infinite)));
            Assert.NotNull(e);
            Assert.Contains("interrupted by the watchdog", e.Message);
            Assert.True(File.Exists(Path.Combine(FuzzRun.FindingsDir, $"watchdog_block-{FuzzRun.Seed}-0.bin")));
        }
        finally
        {
            FuzzRun.HangLimit = limit;
        }
    }

    [Fact]
    public void The_input_that_ended_an_earlier_run_is_reported_by_the_next()
    {
        Directory.CreateDirectory(FuzzRun.FindingsDir);
        // what a run that died on its input 7 leaves: the index, the length, the bytes
        var running = Path.Combine(FuzzRun.FindingsDir, $"watchdog_crash-{FuzzRun.Seed}.running");
        File.WriteAllBytes(running, [.. BitConverter.GetBytes(7), .. BitConverter.GetBytes(3L), 9, 8, 7]);
        var e = Record.Exception(() => FuzzRun.Run("watchdog crash", [[1]], 2, _ => { }));
        Assert.Contains("ended an earlier run", e?.Message);
        Assert.Equal([9, 8, 7], File.ReadAllBytes(Path.Combine(FuzzRun.FindingsDir, $"watchdog_crash-{FuzzRun.Seed}-7.bin")));
        Assert.False(File.Exists(running));
        // a clean run leaves nothing in flight
        FuzzRun.Run("watchdog crash", [[1]], 2, _ => { });
        Assert.False(File.Exists(running));
    }
}
