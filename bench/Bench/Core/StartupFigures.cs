using System.Diagnostics;

namespace Bench.Core;

/// <summary>
/// The built program's start, as a person sees it: the time from launching the process to its first frame and to
/// the scripts' start, and the peak memory (VmHWM) once the start screen has run for three seconds; headless, then
/// in a window when there is a display. Beside them, in the same run, an empty .NET process and a bare raylib
/// window (asking for the program's window hints) drawing its first frame. Each kind is launched once to warm the
/// file cache, then measured in turns. Given another build's output folder, that build is launched in the same turns
/// (on data folders of its own), so that a change is measured beside the build before it.
/// </summary>
public static class StartupFigures
{
    const string FirstFrame = "First frame drawn", ScriptsStarted = "Main: scripts started";

    sealed record Run(double FirstFrameMs, double ScriptsMs, double PeakMiB);

    public static void Print(string? before = null, int rounds = 5)
    {
        var program = Path.Combine(BenchWorld.ProgramFolder, "Client.dll");
        var reference = Path.Combine(AppContext.BaseDirectory, "StartupReference.dll");
        if (!File.Exists(program))
        {
            Console.WriteLine($"{program} is missing: build it first (dotnet build src/Client -c Release)");
            return;
        }
        var earlier = before is null ? null : Path.Combine(Path.GetFullPath(before), "Client.dll");
        if (earlier is not null && !File.Exists(earlier))
        {
            Console.WriteLine($"{earlier} is missing: give the output folder of the build to compare with");
            return;
        }
        var data = Directory.CreateTempSubdirectory("startup-");
        try
        {
            // a data folder for each way of starting: the record of compiled methods a run leaves for the next is
            // the previous start's of the same kind, as a player's is
            var headless = data.CreateSubdirectory("headless").FullName;
            var windowed = data.CreateSubdirectory("window").FullName;
            // the marks are log lines, which the terminal gets with --verbose, the build before's as well as this one's
            var kinds = new List<(string Name, string[] Args)>
            {
                ("program, headless", [program, "--verbose", "--headless", "--frames", "180", "--data", headless]),
                ("empty process", [reference]),
            };
            if (earlier is not null)
                kinds.Add(("before, headless", [earlier, "--verbose", "--headless", "--frames", "180", "--data", data.CreateSubdirectory("before-headless").FullName]));
            if (HasDisplay())
            {
                kinds.Add(("program, window", [program, "--verbose", "--frames", "180", "--data", windowed]));
                kinds.Add(("bare raylib window", [reference, "window"]));
                if (earlier is not null)
                    kinds.Add(("before, window", [earlier, "--verbose", "--frames", "180", "--data", data.CreateSubdirectory("before-window").FullName]));
            }
            else Console.WriteLine("no display: the window figures are left out");
            var runs = kinds.Select(_ => new List<Run>()).ToArray();
            foreach (var (_, args) in kinds) Launch(args);
            for (int r = 0; r < rounds; r++)
                for (int k = 0; k < kinds.Count; k++)
                    runs[k].Add(Launch(kinds[k].Args));
            for (int k = 0; k < kinds.Count; k++)
            {
                var list = runs[k];
                Console.WriteLine($"{kinds[k].Name,-20} first frame {Range(list.Select(x => x.FirstFrameMs))} ms" +
                    (list.Any(x => x.ScriptsMs > 0) ? $", scripts started {Range(list.Select(x => x.ScriptsMs))} ms" : "") +
                    $", peak {Range(list.Select(x => x.PeakMiB))} MiB  ({list.Count} runs, median first)");
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    static string Range(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return $"{sorted[sorted.Length / 2],6:0} ({sorted[0]:0}–{sorted[^1]:0})";
    }

    static bool HasDisplay()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        return !string.IsNullOrEmpty(display) && (!display.StartsWith(':') || File.Exists($"/tmp/.X11-unix/X{display[1..].Split('.')[0]}"));
    }

    // the process's marks timed from its launch, its peak read from /proc while it runs (the last reading is the peak)
    static Run Launch(string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        double first = -1, scripts = -1;
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            double now = watch.Elapsed.TotalMilliseconds;
            if (first < 0 && e.Data.Contains(FirstFrame, StringComparison.Ordinal)) first = now;
            if (scripts < 0 && e.Data.Contains(ScriptsStarted, StringComparison.Ordinal)) scripts = now;
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        long peakKiB = 0;
        var status = $"/proc/{process.Id}/status";
        while (!process.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                        peakKiB = Math.Max(peakKiB, long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim()));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                // the process has just ended
            }
            Thread.Sleep(5);
        }
        process.WaitForExit();
        return new Run(first, scripts, peakKiB / 1024.0);
    }
}
