using System.Runtime.CompilerServices;
using Xunit;

namespace Fuzz.Tests;

/// <summary>Targets with a fault planted in their second input, run by the supervisor's test as one test's rows.</summary>
public sealed class PlantedTargets
{
    static volatile bool s_forever = true;

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int Deeper(int n) => Deeper(n + 1) + 1;

    [FuzzRows("spin", "overflow", "sound")]
    public void Target(string kind) => FuzzRun.Run("planted " + kind, [[1], [2], [3]], 3, input =>
    {
        if (input[0] != 2) return;
        if (kind == "spin")
            while (s_forever)
            {
            }
        else if (kind == "overflow") Deeper(0);
    });
}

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
            var e = Record.Exception(() => FuzzRun.RunHere("watchdog block", [[1, 2, 3]], 1, _ => Thread.Sleep(Timeout.Infinite)));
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
    public void The_input_in_flight_when_an_earlier_run_stopped_is_run_first_by_the_next_and_told_only_if_it_fails()
    {
        Directory.CreateDirectory(FuzzRun.FindingsDir);
        var running = Path.Combine(FuzzRun.FindingsDir, $"watchdog_crash-{FuzzRun.Seed}.running");
        var finding = Path.Combine(FuzzRun.FindingsDir, $"watchdog_crash-{FuzzRun.Seed}-7.bin");
        // what a run stopped on its input 7 leaves: the index, the length, the bytes
        void Leave() => File.WriteAllBytes(running, [.. BitConverter.GetBytes(7), .. BitConverter.GetBytes(3L), 9, 8, 7]);

        // stopped from outside (a campaign's time-out): the input runs clean again, and is no finding
        Leave();
        var seen = new List<byte[]>();
        FuzzRun.RunHere("watchdog crash", [[1]], 2, seen.Add);
        Assert.Equal([9, 8, 7], seen[0]);
        Assert.False(File.Exists(running));
        Assert.False(File.Exists(finding));

        // an input that fails again is told under its own index and file
        Leave();
        var e = Record.Exception(() => FuzzRun.RunHere("watchdog crash", [[1]], 2, input =>
        {
            if (input[0] == 9) throw new InvalidOperationException("planted");
        }));
        Assert.Contains("input 7 (" + finding + "): System.InvalidOperationException: planted", e?.Message);
        Assert.Equal([9, 8, 7], File.ReadAllBytes(finding));
        Assert.False(File.Exists(running));
        File.Delete(finding);
    }

    [Fact]
    public void A_planted_spin_and_stack_overflow_end_only_their_own_target_and_are_reported_with_their_inputs()
    {
        var test = (typeof(PlantedTargets), nameof(PlantedTargets.Target));
        string Finding(string kind, int index) => Path.Combine(FuzzRun.FindingsDir, $"planted_{kind}-{FuzzRun.Seed}-{index}.bin");
        Directory.CreateDirectory(FuzzRun.FindingsDir);
        foreach (var old in Directory.GetFiles(FuzzRun.FindingsDir, "planted_*")) File.Delete(old);
        var limit = FuzzRun.HangLimit;
        FuzzRun.HangLimit = TimeSpan.FromMilliseconds(500);
        try
        {
            var spin = Record.Exception(() => FuzzSupervisor.Run("planted spin", test));
            Assert.Contains("runs on after", spin?.Message);
            Assert.Equal([2], File.ReadAllBytes(Finding("spin", 1)));
            var overflow = Record.Exception(() => FuzzSupervisor.Run("planted overflow", test));
            Assert.Contains("ended its process", overflow?.Message);
            Assert.Contains("Stack overflow", overflow?.Message);
            Assert.Equal([2], File.ReadAllBytes(Finding("overflow", 1)));
            // the target after them ran in a process of its own, and passed
            FuzzSupervisor.Run("planted sound", test);

            // what a run stopped on its input leaves is run first by the next: one that ends its process again is
            // told with its file
            var running = Path.Combine(FuzzRun.FindingsDir, $"planted_overflow-{FuzzRun.Seed}.running");
            File.Delete(Finding("overflow", 1));
            File.WriteAllBytes(running, [.. BitConverter.GetBytes(1), .. BitConverter.GetBytes(1L), 2]);
            FuzzSupervisor.Forget(test);
            var told = Record.Exception(() => FuzzSupervisor.Run("planted overflow", test));
            Assert.Contains("ended its process", told?.Message);
            Assert.Contains(Finding("overflow", 1), told?.Message);
            Assert.Equal([2], File.ReadAllBytes(Finding("overflow", 1)));
            Assert.False(File.Exists(running));
        }
        finally
        {
            FuzzRun.HangLimit = limit;
            FuzzSupervisor.Forget(test);
        }
    }

    [Fact]
    public void The_watchdog_counts_the_processor_time_of_the_target_s_thread_alone()
    {
        var clock = new ThreadClock();
        Assert.True(clock.OfThread);
        // work measured in processor time, not wall time: a loaded machine gives a spinning thread a share of a core
        static TimeSpan Cpu() => System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var start = clock.Now;
        var other = new Thread(() =>
        {
            var from = Cpu();
            for (var wall = System.Diagnostics.Stopwatch.StartNew(); Cpu() - from < TimeSpan.FromMilliseconds(400) && wall.Elapsed < TimeSpan.FromSeconds(30);)
            {
            }
        });
        other.Start();
        other.Join();
        Assert.True(clock.Now - start < TimeSpan.FromMilliseconds(150), $"{(clock.Now - start).TotalMilliseconds} ms counted for another thread's work");
        // this thread's own work moves it
        for (var wall = System.Diagnostics.Stopwatch.StartNew(); clock.Now - start < TimeSpan.FromMilliseconds(300) && wall.Elapsed < TimeSpan.FromSeconds(30);)
        {
        }
        Assert.True(clock.Now - start >= TimeSpan.FromMilliseconds(300), $"{(clock.Now - start).TotalMilliseconds} ms counted for 30 s of this thread's work");
    }
}
