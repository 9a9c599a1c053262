using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fixtures;

/// <summary>
/// A display for tests that open a window: the one in DISPLAY, else a private Xvfb started for the test run
/// (the window library reads DISPLAY from the process environment, so it is set natively too).
/// </summary>
public static class VirtualDisplay
{
    static readonly object s_lock = new();
    static bool s_tried;
    static string? s_error;

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>Null when a display is ready, else why not.</summary>
    public static string? Ensure()
    {
        lock (s_lock)
        {
            if (s_tried) return s_error;
            s_tried = true;
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current) && Exists(current)) return s_error = null;
            for (int n = 140; n < 170; n++)
            {
                // a lock left by a server that is gone is free: the new server replaces it
                if (File.Exists($"/tmp/.X{n}-lock") && !IsStale($"/tmp/.X{n}-lock")) continue;
                if (!File.Exists($"/tmp/.X{n}-lock") && File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                Process? p;
                try
                {
                    p = Process.Start(new ProcessStartInfo("Xvfb", $":{n} -screen 0 1280x720x24 -nolisten tcp")
                    {
                        RedirectStandardError = true,
                        RedirectStandardOutput = true,
                        UseShellExecute = false,
                    });
                }
                catch (Exception e)
                {
                    return s_error = $"no display and Xvfb could not start ({e.Message})";
                }
                if (p == null) return s_error = "no display and Xvfb could not start";
                for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
                if (!File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                AppDomain.CurrentDomain.ProcessExit += (_, _) =>
                {
                    // a terminated server removes its lock and socket; a killed one leaves them behind
                    try
                    {
                        if (kill(p.Id, 15) != 0 || !p.WaitForExit(2000)) p.Kill();
                    }
                    catch (InvalidOperationException) { }
                };
                Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
                setenv("DISPLAY", $":{n}", 1);
                return s_error = null;
            }
            return s_error = "no display and no free display number for Xvfb";
        }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    static bool IsStale(string lockFile)
    {
        try
        {
            var text = File.ReadAllText(lockFile).Trim();
            return int.TryParse(text, out int pid) && pid > 0 && !Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    static bool Exists(string display)
    {
        if (!display.StartsWith(':')) return true;
        return File.Exists($"/tmp/.X11-unix/X{display[1..].Split('.')[0]}");
    }
}
