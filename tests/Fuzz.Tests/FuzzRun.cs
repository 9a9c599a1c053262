using System.Text;
using Xunit;

namespace Fuzz.Tests;

/// <summary>
/// Runs one target over mutated inputs: each input is a seed changed by a few random edits. An input that throws
/// anything but the target's own error types, or that holds the target for longer than <see cref="HangLimit"/>
/// while its thread works (or six times that while it waits), is a finding: it is written to the findings folder
/// and fails the run. Each test's targets run in a process of their own (<see cref="FuzzChild"/>), so that an input
/// that spins or overflows the stack costs only its own target: its input is reported and the other targets run
/// on. The run is deterministic for a given seed; FUZZ_INPUTS sets the inputs per target (a short run by default;
/// a long one reaches a million and more), FUZZ_SEED the random seed, FUZZ_REPLAY a finding's file to run again
/// alone, FUZZ_HANG_MS the hang limit.
/// </summary>
public static class FuzzRun
{
    public static TimeSpan HangLimit { get; internal set; } =
        int.TryParse(Environment.GetEnvironmentVariable("FUZZ_HANG_MS"), out int ms) && ms > 0 ? TimeSpan.FromMilliseconds(ms) : TimeSpan.FromSeconds(10);

    // a stalled machine holds an input long in wall time but gives its thread little processor time; a reader
    // that loops burns it, and one that blocks shows up at six times the limit
    internal static bool Held(TimeSpan wall, TimeSpan cpu) => wall > HangLimit && (cpu > HangLimit / 2 || wall > HangLimit * 6);

    public static int Inputs(int shortRun) =>
        int.TryParse(Environment.GetEnvironmentVariable("FUZZ_INPUTS"), out int n) && n > 0 ? n : shortRun;

    internal static int Seed => int.TryParse(Environment.GetEnvironmentVariable("FUZZ_SEED"), out int s) ? s : 1;

    public static string FindingsDir =>
        Environment.GetEnvironmentVariable("FUZZ_FINDINGS") is { Length: > 0 } dir ? dir : Path.Combine(Path.GetTempPath(), "fuzz-findings");

    /// <summary>Runs the target: in the test's own process of targets (started on the first target of its test),
    /// or here when this is that process. Its findings fail the calling test.</summary>
    public static void Run(string target, IReadOnlyList<byte[]> seeds, int inputs, Action<byte[]> probe, params Type[] expected)
    {
        if (FuzzChild.Current is { } child)
        {
            child.Run(target, () => RunHere(target, seeds, inputs, probe, expected));
            return;
        }
        FuzzSupervisor.Run(target, FuzzSupervisor.CallingTest());
    }

    /// <summary>Runs <paramref name="probe"/> on <paramref name="inputs"/> mutated inputs (the seeds themselves
    /// first), here, accepting only the <paramref name="expected"/> exception types. Each input is put in the target's
    /// in-flight file before it runs, so one that ends the process is left behind for the supervisor to tell (and
    /// one in flight when the whole run is stopped is run first by the next), and runs under a watchdog: one that blocks is interrupted and reported, one that
    /// spins ends the process with its report, its input already in the findings folder.</summary>
    internal static void RunHere(string target, IReadOnlyList<byte[]> seeds, int inputs, Action<byte[]> probe, params Type[] expected)
    {
        // FUZZ_REPLAY names a finding's file: its target runs that input alone, the other targets nothing
        if (Environment.GetEnvironmentVariable("FUZZ_REPLAY") is { Length: > 0 } replay)
        {
            if (!Path.GetFileName(replay).StartsWith(Sanitize(target) + "-", StringComparison.Ordinal)) return;
            seeds = [File.ReadAllBytes(replay)];
            inputs = 1;
        }
        // an input left in flight by an earlier run either ended that run or was running when the run was stopped
        // from outside (a campaign's time-out): it runs again first, held like any other, so one that ends this
        // process too is told with its file, and one that runs clean is no finding
        var leftover = InFlight.Recover(FindingsDir, Sanitize(target) + "-" + Seed, out int leftoverIndex);
        var findings = new List<string>();
        var mutator = new Mutator(new Random(Seed ^ StableHash(target)), seeds);
        using var flight = new InFlight(FindingsDir, Sanitize(target) + "-" + Seed);
        using var dog = new Watchdog(target);
        if (leftover != null)
        {
            int before = findings.Count;
            Try(leftoverIndex, File.ReadAllBytes(leftover));
            if (findings.Count == before)
            {
                File.Delete(leftover);
                Console.Error.WriteLine($"{target}: the input {leftoverIndex} in flight when an earlier run stopped runs clean");
            }
        }
        for (int i = 0; i < inputs && findings.Count < 5; i++) Try(i, i < seeds.Count ? seeds[i] : mutator.Next());
        flight.Done();
        Assert.True(findings.Count == 0, target + ":\n" + string.Join("\n", findings));

        void Try(int i, byte[] input)
        {
            flight.Hold(i, input);
            dog.Arm(i, () => Save(target, i, input));
            try
            {
                probe(input);
            }
            catch (ThreadInterruptedException) when (dog.Fired)
            {
            }
            catch (Exception e) when (expected.Any(t => t.IsInstanceOfType(e)))
            {
            }
            catch (Exception e)
            {
                dog.Disarm();
                findings.Add($"input {i} ({Save(target, i, input)}): {e.GetType().FullName}: {e.Message}\n{e.StackTrace}");
                return;
            }
            if (dog.Disarm() is { } held) findings.Add($"input {i} ({Save(target, i, input)}): {held}");
        }
    }

    internal static string Save(string target, int index, byte[] input)
    {
        Directory.CreateDirectory(FindingsDir);
        string path = Path.Combine(FindingsDir, $"{Sanitize(target)}-{Seed}-{index}.bin");
        File.WriteAllBytes(path, input);
        return path;
    }

    internal static string Sanitize(string name) => string.Concat(name.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_'));

    // FNV-1a: string.GetHashCode differs between runs
    internal static int StableHash(string text)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * 16777619;
        return (int)h;
    }
}
