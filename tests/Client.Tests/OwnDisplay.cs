using System.Diagnostics;
using Xunit;

namespace Client.Tests;

/// <summary>A virtual display server of a test's own, of the screen size it asks for, and xdotool on it.</summary>
public sealed class OwnDisplay : IDisposable
{
    static readonly object s_picking = new();
    readonly Process _server;
    public readonly int Number;
    public string Name => ":" + Number;

    public OwnDisplay(int width = 1280, int height = 720)
    {
        // test classes run side by side: one free number is picked and taken at a time
        lock (s_picking)
        {
            Number = Enumerable.Range(300, 80).First(i => !File.Exists($"/tmp/.X{i}-lock") && !File.Exists($"/tmp/.X11-unix/X{i}"));
            _server = Process.Start(new ProcessStartInfo("Xvfb", $"{Name} -screen 0 {width}x{height}x24 -nolisten tcp")
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            })!;
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{Number}"); i++) Thread.Sleep(100);
        }
        if (!File.Exists($"/tmp/.X11-unix/X{Number}"))
        {
            Dispose();
            Assert.Fail("Xvfb did not start");
        }
    }

    /// <summary>Ends the server, as a display that goes away under a program.</summary>
    public void Kill()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit();
    }

    public string Xdotool(string args) => Xdotool(Name, args);

    public static string Xdotool(string? display, string args)
    {
        var info = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, UseShellExecute = false };
        if (display != null) info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return output.Trim();
    }

    public void Dispose()
    {
        Kill();
        _server.Dispose();
        // a killed server leaves its lock and socket behind
        File.Delete($"/tmp/.X{Number}-lock");
        File.Delete($"/tmp/.X11-unix/X{Number}");
    }
}
