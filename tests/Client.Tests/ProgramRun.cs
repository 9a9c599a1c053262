using System.Diagnostics;
using System.Reflection;
using System.Text;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>The built program of this test build's configuration, run as a process.</summary>
public sealed class ProgramRun : IDisposable
{
    public static string Configuration =>
        typeof(ProgramRun).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

    /// <summary>The folder that the program's build writes (program, content, application package).</summary>
    public static string BuiltFolder => Path.Combine(RepoPaths.Root, "src", "Client", "bin", Configuration, "net10.0");

    /// <summary>A frame cap for runs that a page's reported moment ends: only a guard against a page that never gets there.</summary>
    public const string FrameGuard = "5000";

    readonly Process _p;
    readonly StringBuilder _out = new(), _err = new();

    /// <summary>Starts the program; unless <paramref name="verbose"/> is false its terminal gets the whole log
    /// (--verbose, given first: what follows a "--" is the launcher's), whose lines the tests wait for.</summary>
    public ProgramRun(string programFolder, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, bool verbose = true)
    {
        var dll = Path.Combine(programFolder, "Client.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"the program is not built ({Configuration}): {dll}");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        info.ArgumentList.Add(dll);
        if (verbose) info.ArgumentList.Add("--verbose");
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        _p = new Process { StartInfo = info };
        _p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.Append(e.Data).Append('\n'); };
        _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.Append(e.Data).Append('\n'); };
        _p.Start();
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    public int Id => _p.Id;

    public string Stdout { get { lock (_out) return _out.ToString(); } }

    public string Stderr { get { lock (_err) return _err.ToString(); } }

    /// <summary>Waits for the exit (killed after the time-out) and gives the exit code.</summary>
    public int Exit(int seconds = 60)
    {
        if (!_p.WaitForExit(seconds * 1000))
        {
            _p.Kill(entireProcessTree: true);
            _p.WaitForExit();
            throw new TimeoutException($"the program did not end within {seconds} s\n{Describe()}");
        }
        _p.WaitForExit();
        return _p.ExitCode;
    }

    /// <summary>Waits until stdout holds the text.</summary>
    public void WaitFor(string text, int seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!Stdout.Contains(text))
        {
            if (_p.HasExited || DateTime.UtcNow > until) throw new TimeoutException($"no '{text}' on stdout\n{Describe()}");
            Thread.Sleep(50);
        }
    }

    /// <summary>
    /// Waits until stdout holds the text (a page's report of its last moment), then quits the program as a signal
    /// does, and gives the exit code: the run lasts as long as the page needs, not a frame count guessed for it.
    /// </summary>
    public int EndAfter(string text, int seconds = 90)
    {
        WaitFor(text, seconds);
        using (var kill = Process.Start("kill", $"-TERM {_p.Id}")) kill.WaitForExit();
        return Exit();
    }

    /// <summary>
    /// The photo a sample page took at its moment `name` ("page_moment.png" in the data folder's "photo"): its script
    /// times it by its own frames, so it shows the moment however long the start-up took.
    /// </summary>
    public (Engine.Color32[] px, int w, int h) Photo(string dataFolder, string name)
    {
        var path = System.IO.Path.Combine(dataFolder, "photo", name);
        Assert.True(File.Exists(path), $"no photo {name}\n{Describe()}");
        var px = new Engine.RaylibImageCodec().Decode(File.ReadAllBytes(path), out int w, out int h);
        Assert.True(px != null && w == 1280 && h == 720, $"{name} is a 1280 by 720 picture ({w}x{h})");
        return (px!, w, h);
    }

    public string Describe() => $"--- stdout (tail)\n{Tail(Stdout)}\n--- stderr (tail)\n{Tail(Stderr)}";

    static string Tail(string s) => s.Length > 3000 ? s[^3000..] : s;

    public void Dispose()
    {
        if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        _p.Dispose();
    }
}

/// <summary>A scratch folder for one case, removed afterwards.</summary>
public sealed class Scratch : IDisposable
{
    public readonly string Dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "client-tests", Guid.NewGuid().ToString("N"));

    public Scratch() => Directory.CreateDirectory(Dir);

    public string Path(string relative) => System.IO.Path.Combine(Dir, relative);

    /// <summary>A copy of the built program to damage (native libraries of other platforms left out).</summary>
    public string CopyOfProgram()
    {
        var to = Path("program");
        Copy(new DirectoryInfo(ProgramRun.BuiltFolder), to);
        return to;
    }

    static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in from.GetFiles()) f.CopyTo(System.IO.Path.Combine(to, f.Name));
        foreach (var d in from.GetDirectories())
        {
            if (from.Name == "runtimes" && d.Name != "linux-x64") continue;
            Copy(d, System.IO.Path.Combine(to, d.Name));
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}
