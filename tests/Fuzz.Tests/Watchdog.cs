using System.Diagnostics;
using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Fuzz.Tests;

/// <summary>
/// Watches the input the test thread runs, by the wall clock and by that thread's own processor time (the rest of
/// the process, its collector and its servers, works on besides): past <see cref="FuzzRun.HangLimit"/> (by <see cref="FuzzRun.Held"/>)
/// it interrupts the thread, which ends an input that blocks; one that still runs a few seconds later spins where
/// nothing can stop it, and the process ends with the report (its input saved first).
/// </summary>
sealed class Watchdog : IDisposable
{
    // how long an interrupted input may still run: a few seconds, less under a short limit
    static TimeSpan Grace => FuzzRun.HangLimit * 2 < TimeSpan.FromSeconds(5) ? FuzzRun.HangLimit * 2 : TimeSpan.FromSeconds(5);

    readonly ThreadClock _clock = new();

    readonly string _target;
    readonly Thread _runner = Thread.CurrentThread;
    readonly Thread _dog;
    readonly object _lock = new();
    readonly Stopwatch _wall = new();
    TimeSpan _cpu0;
    int _index;
    Func<string>? _save;
    bool _armed, _stop;
    volatile bool _fired;
    DateTime _firedAt;

    public Watchdog(string target)
    {
        _target = target;
        _dog = new Thread(Watch) { IsBackground = true, Name = "fuzz watchdog" };
        _dog.Start();
    }

    /// <summary>Whether the watchdog interrupted the current input.</summary>
    public bool Fired => _fired;

    public void Arm(int index, Func<string> save)
    {
        lock (_lock)
        {
            _index = index;
            _save = save;
            _fired = false;
            _cpu0 = _clock.Now;
            _wall.Restart();
            _armed = true;
        }
    }

    /// <summary>Stops watching; the hang report when the input was held.</summary>
    public string? Disarm()
    {
        TimeSpan wall, cpu;
        bool fired;
        lock (_lock)
        {
            _armed = false;
            wall = _wall.Elapsed;
            cpu = _clock.Now - _cpu0;
            fired = _fired;
        }
        if (fired)
        {
            // an interrupt that came as the input ended must not hit the next wait
            try
            {
                Thread.Sleep(0);
            }
            catch (ThreadInterruptedException)
            {
            }
        }
        if (!fired && !FuzzRun.Held(wall, cpu)) return null;
        return $"held the target for {wall.TotalSeconds:F1} s ({cpu.TotalSeconds:F1} s of processor time){(fired ? ", interrupted by the watchdog" : "")}";
    }

    void Watch()
    {
        while (true)
        {
            Thread.Sleep(200);
            lock (_lock)
            {
                if (_stop) return;
                if (!_armed) continue;
                var wall = _wall.Elapsed;
                if (!_fired)
                {
                    if (!FuzzRun.Held(wall, _clock.Now - _cpu0)) continue;
                    _fired = true;
                    _firedAt = DateTime.UtcNow;
                    _runner.Interrupt();
                    continue;
                }
                if (DateTime.UtcNow - _firedAt < Grace) continue;
                var report = $"fuzz target {_target}: input {_index} ({_save?.Invoke()}) runs on after {wall.TotalSeconds:F1} s and an interrupt: the process ends here";
                Console.Error.WriteLine(report);
                Environment.FailFast(report);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock) _stop = true;
        _dog.Join();
    }
}

/// <summary>
/// The processor time of the thread that made it, readable from any thread (the thread's own clock); where that
/// clock is missing, the whole process's.
/// </summary>
sealed class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "pthread_self")]
    static extern nuint PthreadSelf();

    [DllImport("libc", EntryPoint = "pthread_getcpuclockid")]
    static extern int PthreadGetCpuClockId(nuint thread, out int clock);

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    readonly int _clock = -1;

    public ThreadClock()
    {
        try
        {
            if (OperatingSystem.IsLinux() && PthreadGetCpuClockId(PthreadSelf(), out int c) == 0) _clock = c;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Whether the thread's own clock is read (else the process's).</summary>
    public bool OfThread => _clock != -1;

    public TimeSpan Now => _clock != -1 && ClockGetTime(_clock, out var t) == 0
        ? TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100)
        : Environment.CpuUsage.TotalTime;
}

/// <summary>
/// The input running now, in a file mapped into memory: a write is a copy, and what the process wrote stays in
/// the file when the process dies. A clean end removes the file; a file found at the start is the input that
/// ended an earlier run or was running when that run was stopped, and is run again first.
/// </summary>
sealed class InFlight : IDisposable
{
    readonly string _path;
    MemoryMappedFile? _file;
    MemoryMappedViewAccessor? _view;
    long _capacity;

    public InFlight(string dir, string name)
    {
        Directory.CreateDirectory(dir);
        _path = Path.Combine(dir, name + ".running");
    }

    /// <summary>Moves an earlier run's in-flight input to a finding's file; its path, or null.</summary>
    public static string? Recover(string dir, string name) => Recover(dir, name, out _);

    /// <summary>As <see cref="Recover(string, string)"/>, with the input's index.</summary>
    public static string? Recover(string dir, string name, out int index)
    {
        index = -1;
        var path = Path.Combine(dir, name + ".running");
        if (!File.Exists(path)) return null;
        try
        {
            using var s = File.OpenRead(path);
            var head = new byte[12];
            if (s.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12) return null;
            int at = BitConverter.ToInt32(head, 0);
            long length = BitConverter.ToInt64(head, 4);
            if (length < 0 || length > s.Length - 12) return null;
            var input = new byte[length];
            s.ReadExactly(input);
            var finding = Path.Combine(dir, $"{name}-{at}.bin");
            File.WriteAllBytes(finding, input);
            index = at;
            return finding;
        }
        finally
        {
            File.Delete(path);
        }
    }

    public void Hold(int index, byte[] input)
    {
        if (_view == null || input.Length + 12 > _capacity) Grow(input.Length + 12);
        _view!.Write(0, index);
        _view.Write(4, (long)input.Length);
        _view.WriteArray(12, input, 0, input.Length);
    }

    void Grow(long need)
    {
        Close();
        _capacity = Math.Max(need * 2, 1 << 16);
        _file = MemoryMappedFile.CreateFromFile(_path, FileMode.Create, null, _capacity, MemoryMappedFileAccess.ReadWrite);
        _view = _file.CreateViewAccessor(0, _capacity);
    }

    void Close()
    {
        _view?.Dispose();
        _file?.Dispose();
        _view = null;
        _file = null;
    }

    /// <summary>The run ended cleanly: nothing is in flight.</summary>
    public void Done()
    {
        Close();
        if (File.Exists(_path)) File.Delete(_path);
    }

    public void Dispose() => Done();
}
