using System.Diagnostics;
using System.Reflection;
using System.Text;
using Xunit;
using Xunit.Sdk;

namespace Fuzz.Tests;

/// <summary>Rows for a method that the supervisor's own tests run as a test's targets (it is no test itself).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class FuzzRowsAttribute(params string[] rows) : Attribute
{
    public string[] Rows { get; } = rows;
}

/// <summary>
/// The test host's side: the targets of one test (every row of a theory) run in one process of their own, which
/// tells each target's start and end in a results file. A target that ends that process (a spin its watchdog
/// ends, a stack overflow, a crash) is a finding with its input, recovered from its in-flight file; a new process
/// takes up the targets not yet run. One that stops moving is ended from here.
/// </summary>
static class FuzzSupervisor
{
    static readonly Dictionary<(Type, string), Group> s_groups = new();

    /// <summary>The test method that called the runner: the first frame up the stack with a test's attribute.</summary>
    internal static (Type type, string method) CallingTest()
    {
        foreach (var frame in new StackTrace().GetFrames())
        {
            if (frame.GetMethod() is MethodInfo m && m.DeclaringType is { } t
                && (m.GetCustomAttribute<FactAttribute>() != null || m.GetCustomAttribute<FuzzRowsAttribute>() != null))
                return (t, m.Name);
        }
        throw new InvalidOperationException("a fuzz target runs from a test method");
    }

    public static void Run(string target, (Type type, string method) test)
    {
        // an input left in flight by an earlier, stopped run is run first by the target's own process (its
        // in-flight file is that of the target running now there, so it is not looked at from here)
        Group g;
        lock (s_groups)
            if (!s_groups.TryGetValue(test, out g!)) s_groups[test] = g = new Group(test.type, test.method);
        var failure = g.Await(target);
        Assert.True(failure == null, target + ":\n" + failure);
    }

    /// <summary>Forgets the processes of a test (the supervisor's own tests run one test's targets again).</summary>
    internal static void Forget((Type, string) test)
    {
        lock (s_groups)
            if (s_groups.Remove(test, out var g)) g.Dispose();
    }

    sealed class Group(Type type, string method) : IDisposable
    {
        readonly string _dir = Directory.CreateTempSubdirectory("fuzz-child-").FullName;
        readonly Dictionary<string, string?> _done = new(StringComparer.Ordinal);
        readonly HashSet<string> _started = new(StringComparer.Ordinal);
        Process? _child;
        int _children, _startedAtSpawn;
        string _results = "", _stderr = "";

        /// <summary>The target's failure, or null when it passed.</summary>
        public string? Await(string target)
        {
            var stillSince = Stopwatch.StartNew();
            (string? target, int index) last = (null, -1);
            while (true)
            {
                Refresh();
                if (_done.TryGetValue(target, out var result)) return result;
                if (_child == null || _child.HasExited)
                {
                    if (_child != null)
                    {
                        Ended();
                        if (_done.ContainsKey(target)) continue;
                        // a process that ran every row, or that ended before its first target, has nothing for this one
                        if (_child.ExitCode == 0 || _started.Count == _startedAtSpawn)
                            return $"its test's process of targets ended without running it (exit code {_child.ExitCode}): {Tail(_stderr)}";
                    }
                    // the targets still to run, in a new process
                    Start();
                    stillSince.Restart();
                    continue;
                }
                // a child whose input stops moving for far past the hang limit is ended from here
                var now = Current();
                if (now != last)
                {
                    last = now;
                    stillSince.Restart();
                }
                else if (stillSince.Elapsed > FuzzRun.HangLimit * 6 + TimeSpan.FromSeconds(60))
                {
                    try
                    {
                        _child.Kill(entireProcessTree: true);
                    }
                    catch (InvalidOperationException)
                    {
                    }
                    _child.WaitForExit();
                    continue;
                }
                Thread.Sleep(20);
            }
        }

        // the target running now in the child and the index of its input in flight
        (string?, int) Current()
        {
            var running = _started.FirstOrDefault(t => !_done.ContainsKey(t));
            if (running == null) return (null, -1);
            var path = Path.Combine(FuzzRun.FindingsDir, FuzzRun.Sanitize(running) + "-" + FuzzRun.Seed + ".running");
            try
            {
                using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                var head = new byte[4];
                return (running, s.ReadAtLeast(head, 4, throwOnEndOfStream: false) == 4 ? BitConverter.ToInt32(head) : -1);
            }
            catch (IOException)
            {
                return (running, -1);
            }
        }

        void Start()
        {
            _children++;
            _startedAtSpawn = _started.Count;
            _results = Path.Combine(_dir, $"results-{_children}.txt");
            _stderr = Path.Combine(_dir, $"stderr-{_children}.txt");
            var skip = Path.Combine(_dir, $"skip-{_children}.txt");
            File.WriteAllLines(skip, _started);
            var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
            var psi = new ProcessStartInfo(host)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { typeof(FuzzSupervisor).Assembly.Location, FuzzChild.Verb, type.FullName!, method }) psi.ArgumentList.Add(a);
            psi.Environment[FuzzChild.ResultsVariable] = _results;
            psi.Environment[FuzzChild.SkipVariable] = skip;
            psi.Environment["FUZZ_HANG_MS"] = ((int)FuzzRun.HangLimit.TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var child = new Process { StartInfo = psi };
            var err = new StreamWriter(_stderr) { AutoFlush = true };
            // a stack overflow writes its whole stack: the first lines are enough
            long written = 0;
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null || written > 64 * 1024) return;
                lock (err)
                {
                    written += e.Data.Length;
                    err.WriteLine(e.Data);
                }
            };
            child.OutputDataReceived += (_, _) => { };
            child.Exited += (_, _) => { };
            child.Start();
            child.BeginErrorReadLine();
            child.BeginOutputReadLine();
            _child = child;
        }

        // what the child told so far
        void Refresh()
        {
            if (_results.Length == 0 || !File.Exists(_results)) return;
            string[] lines;
            try
            {
                using var s = new FileStream(_results, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                lines = new StreamReader(s).ReadToEnd().Split('\n');
            }
            catch (IOException)
            {
                return;
            }
            // a line is whole once its newline is written
            foreach (var line in lines[..^1])
            {
                var f = line.Split('\t');
                if (f.Length >= 2 && f[0] == "start") _started.Add(Decode(f[1]));
                else if (f.Length >= 3 && f[0] == "done") _done[Decode(f[1])] = f[2] == "-" ? null : Decode(f[2]);
            }
        }

        // the child ended: a target it started and did not end is the one that ended it
        void Ended()
        {
            _child!.WaitForExit();
            Refresh();
            foreach (var t in _started.Where(t => !_done.ContainsKey(t)).ToList())
            {
                var input = InFlight.Recover(FuzzRun.FindingsDir, FuzzRun.Sanitize(t) + "-" + FuzzRun.Seed);
                _done[t] = $"an input ({input ?? "not recovered"}) ended its process (exit code {_child.ExitCode}): {Tail(_stderr)}";
            }
        }

        static string Tail(string file)
        {
            if (!File.Exists(file)) return "";
            var text = File.ReadAllText(file);
            return text.Length > 2000 ? text[..2000] + " …" : text;
        }

        static string Decode(string field) => Encoding.UTF8.GetString(Convert.FromBase64String(field));

        public void Dispose()
        {
            if (_child is { HasExited: false }) _child.Kill(entireProcessTree: true);
            _child?.Dispose();
        }
    }
}

/// <summary>
/// The process of one test's targets: runs each row of the test method in turn (a fresh instance each), skipping
/// the targets an earlier process ran, and tells each target's start and end (its failure, or that of the rest of
/// its row) in the results file.
/// </summary>
sealed class FuzzChild
{
    public const string Verb = "--fuzz-child", ResultsVariable = "FUZZ_CHILD_RESULTS", SkipVariable = "FUZZ_CHILD_SKIP";

    public static readonly FuzzChild? Current = Environment.GetEnvironmentVariable(ResultsVariable) is { Length: > 0 } r ? new FuzzChild(r) : null;

    readonly StreamWriter _results;
    readonly HashSet<string> _skip;
    readonly List<(string target, string? failure)> _row = new();

    FuzzChild(string results)
    {
        _results = new StreamWriter(new FileStream(results, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        var skip = Environment.GetEnvironmentVariable(SkipVariable);
        _skip = new HashSet<string>(skip is { Length: > 0 } && File.Exists(skip) ? File.ReadAllLines(skip) : [], StringComparer.Ordinal);
    }

    static string Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public void Run(string target, Action run)
    {
        if (_skip.Contains(target) || _row.Any(r => r.target == target)) return;
        _results.Write("start\t" + Encode(target) + "\n");
        string? failure = null;
        try
        {
            run();
        }
        catch (Exception e)
        {
            failure = e.Message;
            throw;
        }
        finally
        {
            _row.Add((target, failure));
        }
    }

    void EndRow(string? rowFailure)
    {
        foreach (var (target, failure) in _row)
        {
            var f = failure ?? rowFailure;
            _results.Write("done\t" + Encode(target) + "\t" + (f == null ? "-" : Encode(f)) + "\n");
        }
        _row.Clear();
    }

    /// <summary>Runs every row of the method; 0 when all ran.</summary>
    public static int RunRows(string typeName, string methodName)
    {
        var child = Current ?? throw new InvalidOperationException("no results file");
        var type = typeof(FuzzChild).Assembly.GetType(typeName, throwOnError: true)!;
        var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)!;
        foreach (var args in Rows(method))
        {
            string? failure = null;
            object? instance = null;
            try
            {
                instance = method.IsStatic ? null : Activator.CreateInstance(type);
                method.Invoke(instance, args);
            }
            catch (TargetInvocationException e)
            {
                failure = (e.InnerException ?? e).GetType().Name + ": " + (e.InnerException ?? e).Message;
            }
            finally
            {
                (instance as IDisposable)?.Dispose();
            }
            child.EndRow(failure);
        }
        return 0;
    }

    static IEnumerable<object?[]> Rows(MethodInfo method)
    {
        if (method.GetCustomAttribute<FuzzRowsAttribute>() is { } rows) return rows.Rows.Select(r => new object?[] { r });
        var data = method.GetCustomAttributes<DataAttribute>().SelectMany(a => a.GetData(method)).ToList();
        return data.Count > 0 ? data : [[]];
    }
}

static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == FuzzChild.Verb) return FuzzChild.RunRows(args[1], args[2]);
        Console.Error.WriteLine("the fuzz targets run under dotnet test");
        return 2;
    }
}
