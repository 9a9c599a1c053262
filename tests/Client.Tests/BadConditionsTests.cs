using System.IO.Compression;
using System.Text;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>The program under bad conditions, one row per condition: the command, its exit code and what it says.</summary>
public sealed class BadConditionsTests
{
    /// <summary>What a row runs: the program folder (null for the built one), the arguments and environment changes.</summary>
    sealed record Setup(string? Program, string[] Args, Dictionary<string, string?>? Env = null);

    sealed record Case(Func<Scratch, Setup> Arrange, int Code, string Says, Action<Scratch, ProgramRun>? Then = null);

    static readonly string[] Quick = { "--headless", "--frames", "30" };

    // until the scripts have run or failed (a few frames after the start-up's 0.5 s mask), at most 10 s
    static readonly string[] ToTheScripts = { "--headless", "--frames", "600" };

    static string[] With(Scratch s, params string[] args) => [.. args, "--data", s.Path("data")];

    static readonly byte[] GarbageBytes = Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11)).ToArray();

    // a file written before the run; no environment changes
    static Dictionary<string, string?>? Garbage(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, GarbageBytes);
        return null;
    }

    static string Damaged(Scratch s, Action<string> damage)
    {
        var program = s.CopyOfProgram();
        damage(program);
        return program;
    }

    // a native library of a package, wherever the build put it: beside the program (a build for this platform) or
    // under the package's platform folder
    static void DeleteNative(string program, string file)
    {
        var places = new[] { Path.Combine(program, file), Path.Combine(program, "runtimes/linux-x64/native", file) }.Where(File.Exists).ToList();
        Assert.NotEmpty(places);
        foreach (var place in places) File.Delete(place);
    }

    static readonly Dictionary<string, Case> Cases = new()
    {
        ["a normal run says nothing twice and leaves no blank lines"] = new(s => new(null, With(s, ToTheScripts[0], "--frames", "90")), 0, "Main: scripts started",
            (_, run) => Assert.DoesNotContain("\n\n", run.Stdout)),
        // the record of compiled methods that speeds the next start: a damaged one is left unread and replaced
        ["a damaged record of compiled methods in the data folder"] = new(s => new(null, With(s, ToTheScripts[0], "--frames", "90"), Garbage(s.Path("data/Client.jitprofile"))),
            0, "Main: scripts started", (s, _) => Assert.NotEqual(GarbageBytes, File.ReadAllBytes(s.Path("data/Client.jitprofile")))),
        ["the script package is missing"] = new(s => new(Damaged(s, p => File.Delete(Path.Combine(p, "StreamingAssets/AssetBundles/lua"))), With(s, ToTheScripts)),
            1, "The scripts could not start: Main.lua did not run: script not found: Main.lua"),
        ["the script package is damaged"] = new(s => new(Damaged(s, p => FlipByteIn(Path.Combine(p, "StreamingAssets/AssetBundles/lua"), "-- Sample entry script")), With(s, ToTheScripts)),
            1, "The scripts could not start: Main.lua did not run"),
        // content that does not load is a failed start, as the scripts' are
        ["the monster table is missing"] = new(s => new(Damaged(s, p => File.Delete(Path.Combine(p, Tables, "dataconfig_monsterproperty.bytes"))), With(s, ToTheScripts)),
            1, "The scripts could not start: the configuration tables did not all load: dataconfig_monsterproperty (missing)"),
        ["the skill table is damaged"] = new(s => new(Damaged(s, p => Scramble(Path.Combine(p, Tables, "dataconfig_skillconfig.bytes"))), With(s, ToTheScripts)),
            1, "the configuration tables did not all load: dataconfig_skillconfig (damaged)"),
        // played alone, the run ends itself at the settlement; one that does not get there fails
        ["a play-through that does not finish in its frames"] = new(s => new(null, With(s, "--headless", "--autoplay", "--frames", "60")),
            1, "The play-through did not finish in 60 frames"),
        ["the native Lua library is missing"] = new(s => new(Damaged(s, p => DeleteNative(p, "liblua54.so")), With(s, ToTheScripts)),
            1, "The scripts could not start: the Lua library could not be loaded"),
        ["the window library is missing in a run without a window"] = new(s => new(Damaged(s, p => DeleteNative(p, "libraylib.so")), With(s, ToTheScripts[0], "--frames", "90")),
            0, "Main: scripts started", (_, run) => Assert.DoesNotContain("DllNotFoundException", run.Stdout + run.Stderr)),
        // the asset map is read as the kernel starts, near the end of the start-up's 0.5 s mask (30 frames): a run of 30 may end first
        ["a stored entry of the application package is changed"] = new(s => new(Damaged(s, p => FlipEntryByte(Path.Combine(p, "base.apk"), "assets/AssetBundles/Android/Assets2BundleMapping.ab")), With(s, "--headless", "--frames", "90")),
            0, "entry 'assets/AssetBundles/Android/Assets2BundleMapping.ab' is damaged (its CRC does not match)"),
        ["the application package is missing"] = new(s => new(Damaged(s, p => File.Delete(Path.Combine(p, "base.apk"))), With(s, Quick)),
            1, "/base.apk' is missing; build the program again", (_, run) => Assert.DoesNotContain("   at ", run.Stderr)),
        ["the home folder does not exist"] = new(s => new(null, Quick, new() { ["HOME"] = s.Path("no-home"), ["XDG_DATA_HOME"] = null }),
            1, "the home folder '", (s, _) => Assert.False(Directory.Exists(s.Path("no-home")))),
        // the window has begun opening by then: it is closed, and nothing is made in the default place
        ["the home folder does not exist, in a window"] = new(s => new(null, ["--frames", "30"], new(Window()) { ["HOME"] = s.Path("no-home"), ["XDG_DATA_HOME"] = null }),
            1, "the home folder '", (s, run) =>
            {
                Assert.False(Directory.Exists(s.Path("no-home")));
                Assert.DoesNotContain("   at ", run.Stderr);
            }),
        ["a screenshot without a window"] = new(s => new(null, With(s, "--headless", "--screenshot", s.Path("shot.png"))), 2, "--screenshot needs a window"),
        ["a screenshot without a display"] = new(s => new(null, With(s, "--screenshot", s.Path("shot.png")), new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }),
            2, "--screenshot needs a window, and no display was found"),
        // a person's run without a window would wait for keys nobody can press; played alone it goes on without one
        ["a run without a display and without --autoplay"] = new(s => new(null, With(s, "--frames", "600"), new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }),
            1, "No display found: the game needs a window", (s, run) => Assert.False(File.Exists(s.Path("data/Debug.Log")))),
        ["a run played alone without a display"] = new(s => new(null, With(s, "--autoplay", "--frames", "30"), new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }),
            1, "the play-through plays alone without a window", (_, run) => Assert.Contains("The play-through did not finish in 30 frames", run.Stderr)),
        ["a screenshot into a missing folder chain"] = new(s => new(null, With(s, "--screenshot", s.Path("a/b/shot.png"))), 1,
            "the folder '", (s, _) => Assert.False(Directory.Exists(s.Path("a")))),
        ["a screenshot that cannot be written"] = new(s => new(null, With(s, "--frames", "5", "--screenshot", Directory.CreateDirectory(s.Path("taken")).FullName), Window()), 1,
            "Screenshot could not be saved to '"),
        ["an option where a folder should be"] = new(s => new(null, ["--data", "--headless"]), 2, "--data needs a folder", (_, _) => Assert.False(Directory.Exists(Path.Combine(Path.GetTempPath(), "--headless")))),
        ["an IPv6 server address without brackets"] = new(s => new(null, With(s, "--headless", "--server", "::1")), 2, "an IPv6 address in brackets"),
        ["a sample page that does not exist"] = new(s => new(null, With(s, "--headless", "--sample", "nope")), 2, "--sample needs a page name: lists"),
        // what follows "--" is the launcher's (a PC channel's login), even when it looks like an option
        ["launcher arguments after the double dash"] = new(s => new(null, [.. With(s, Quick), "--", "eyJ0cyI6IjEifQ==", "--frames"]), 0, "Client started"),
        ["a gateway that is not a web address"] = new(s => new(null, With(s, "--headless", "--gateway", "ftp://h/GateWays/get")), 2, "--gateway needs an http or https URL"),
        // a dead gateway: three quick failures, the retry box, and the frames run on
        ["a gateway that does not answer"] = new(s => new(null, With(s, "--headless", "--frames", "120", "--gateway", "http://127.0.0.1:9/GateWays/get?version=0.1")), 0, "初始化SDK网关失败"),
        // a game server that refuses: the start screen says so where the role would show, and the frames run on
        ["a game server that refuses the connection"] = new(s => new(null, With(s, "--headless", "--frames", "360", "--server", "127.0.0.1:1")), 0, "Client started",
            (s, _) => Assert.Contains("playthrough: start screen: game server: server unreachable: refused or timed out", File.ReadAllText(s.Path("data/Debug.Log")))),
        ["a server name with a bad port"] = new(s => new(null, With(s, "--headless", "--server", "host:+80")), 2, "--server needs HOST:PORT"),
        ["an IPv6 server address in brackets"] = new(s => new(null, With(s, "--headless", "--frames", "60", "--server", "[::1]:9555")), 0, "local ::1:9555"),
        ["a log file that cannot be written"] = new(s =>
        {
            Directory.CreateDirectory(s.Path("data/Debug.Log"));
            return new(null, With(s, Quick));
        }, 0, "/Debug.Log' cannot be written"),
        ["a log file over 4 MiB"] = new(s =>
        {
            Directory.CreateDirectory(s.Path("data"));
            File.WriteAllBytes(s.Path("data/Debug.Log"), new byte[4 * 1024 * 1024 + 1]);
            return new(null, With(s, Quick));
        }, 0, "Client started", (s, _) =>
        {
            // the log starts again empty: no copy of the old one stays beside it
            Assert.False(File.Exists(s.Path("data/Debug.Log.old")));
            Assert.True(new FileInfo(s.Path("data/Debug.Log")).Length < 1024 * 1024);
        }),
        ["a settings file with one bad entry"] = new(s =>
        {
            Directory.CreateDirectory(s.Path("data"));
            File.WriteAllText(s.Path("data/prefs.json"), """{ "kept": {"t": "s", "v": "yes"}, "bad": {"t": "i", "v": "x"} }""");
            return new(null, With(s, Quick));
        }, 0, "1 unreadable entry dropped ('bad'); 1 kept", (s, _) =>
        {
            Assert.Contains("\"kept\"", File.ReadAllText(s.Path("data/prefs.json")));
            Assert.Contains("\"bad\"", File.ReadAllText(s.Path("data/prefs.json.corrupt.1")));
        }),
        ["a garbled project configuration"] = new(s => new(Damaged(s, p => File.WriteAllBytes(Path.Combine(p, "Resources/LocalConfig/ProjectConfig.bytes"),
            Encoding.UTF8.GetBytes("\u00e9garbled-config\u0001\u0002"))), With(s, Quick)), 0, "ProjectConfig.bytes is not valid JSON (line 1, byte 1)", (_, run) =>
        {
            Assert.Single(run.Stderr.Split('\n'), l => l.Contains("The project configuration cannot be read"));
            Assert.DoesNotContain("garbled-config", run.Stderr + run.Stdout);
            Assert.DoesNotContain("\u00e9", run.Stderr + run.Stdout);
        }),
    };

    /// <summary>The environment of a row that needs a window: a display (the test run's, else a private one).</summary>
    static Dictionary<string, string?> Window()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        return new() { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") };
    }

    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void The_program_says_what_is_wrong_and_exits_with_its_code(string name)
    {
        var c = Cases[name];
        using var s = new Scratch();
        var setup = c.Arrange(s);
        using var run = new ProgramRun(setup.Program ?? ProgramRun.BuiltFolder, setup.Args, setup.Env);
        int code = run.Exit();
        Assert.True(c.Code == code, $"exit code {code}, expected {c.Code}\n{run.Describe()}");
        Assert.True((run.Stdout + run.Stderr).Contains(c.Says), $"no \"{c.Says}\"\n{run.Describe()}");
        c.Then?.Invoke(s, run);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_a_signal_quits_the_first_cleanly()
    {
        using var s = new Scratch();
        using var first = new ProgramRun(ProgramRun.BuiltFolder, With(s, "--headless"));
        first.WaitFor("Main: scripts started");
        using (var second = new ProgramRun(ProgramRun.BuiltFolder, With(s, Quick)))
        {
            Assert.Equal(1, second.Exit());
            Assert.Contains($"Another copy of the client is running on the data folder '{s.Path("data")}'", second.Stderr);
        }
        // a window has begun opening by then: it is closed, and the refusal is as plain
        using (var windowed = new ProgramRun(ProgramRun.BuiltFolder, With(s, "--frames", "30"), Window()))
        {
            Assert.True(windowed.Exit() == 1, windowed.Describe());
            Assert.Contains($"Another copy of the client is running on the data folder '{s.Path("data")}'", windowed.Stderr);
        }
        Assert.Equal(0, Kill(first.Id, "TERM"));
        Assert.Equal(0, first.Exit());
        Assert.Contains("SIGTERM received: quitting", first.Stdout);
        Assert.Contains("OnApplicationQuit after", first.Stdout);
        // the first start's language step is a setting of the session (the language itself is stored only when it
        // changes, and the quality settings read it earlier now)
        Assert.Contains("multil-lang-first-key", File.ReadAllText(s.Path("data/prefs.json")));

        // the folder is free again
        using var third = new ProgramRun(ProgramRun.BuiltFolder, With(s, "--headless"));
        third.WaitFor("Client started");
        // a program started with SIGINT ignored (a background job of a script) keeps ignoring it, as it should
        var signal = InterruptIgnored() ? "TERM" : "INT";
        Assert.Equal(0, Kill(third.Id, signal));
        Assert.Equal(0, third.Exit());
        Assert.Contains($"SIG{signal} received: quitting", third.Stdout);
    }

    [Fact]
    public void A_signal_while_the_program_starts_quits_it_cleanly_as_a_later_one_does()
    {
        // the moment the data folder is locked, before the engine, its window and its sound are up
        var signal = InterruptIgnored() ? "TERM" : "INT";
        foreach (var name in new[] { "TERM", signal }.Distinct())
        {
            using var s = new Scratch();
            using var run = new ProgramRun(ProgramRun.BuiltFolder, With(s, "--headless", "--frames", "600"));
            var lockFile = s.Path("data/Client.lock");
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(lockFile) && DateTime.UtcNow < until) Thread.Sleep(1);
            Assert.True(File.Exists(lockFile), run.Describe());
            Assert.Equal(0, Kill(run.Id, name));
            Assert.Equal(0, run.Exit());
            Assert.Contains($"SIG{name} received: quitting", run.Stdout);
        }
    }

    // README: a play-through played alone that does not finish ends with 1, whatever stops it
    [Fact]
    public void A_signal_stops_a_play_through_played_alone_as_unfinished()
    {
        var signal = InterruptIgnored() ? "TERM" : "INT";
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, With(s, "--headless", "--autoplay", "--frames", ProgramRun.FrameGuard));
        run.WaitFor("Main: scripts started");
        Assert.Equal(0, Kill(run.Id, signal));
        Assert.True(run.Exit() == 1, run.Describe());
        Assert.Contains($"The play-through was stopped by SIG{signal} before it finished", run.Stderr);
    }

    // stopped before the logger opens its file, the run names no file that is not there
    [Fact]
    public void A_play_through_stopped_before_its_log_opens_names_no_log_file()
    {
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, With(s, "--headless", "--autoplay", "--frames", ProgramRun.FrameGuard));
        var lockFile = s.Path("data/Client.lock");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!File.Exists(lockFile) && DateTime.UtcNow < until) Thread.Sleep(1);
        Assert.True(File.Exists(lockFile), run.Describe());
        Assert.Equal(0, Kill(run.Id, "TERM"));
        Assert.True(run.Exit() == 1, run.Describe());
        Assert.Contains("The play-through was stopped by SIGTERM before it finished", run.Stderr);
        var log = s.Path("data/Debug.Log");
        if (File.Exists(log)) Assert.Contains($"(the details are in {log})", run.Stderr);
        else Assert.Contains("(the details are in the console's output; no log file was written)", run.Stderr);
    }

    static bool InterruptIgnored()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line[7..].Trim(), 16) & 2) != 0;
    }

    static int Kill(int pid, string signal)
    {
        using var k = System.Diagnostics.Process.Start("kill", $"-{signal} {pid}");
        k.WaitForExit();
        return k.ExitCode;
    }

    const string Tables = "Resources/ProtobufDataConfigs/cn";

    /// <summary>Turns a run of bytes in the middle of a file into others (offsets and lengths point astray).</summary>
    static void Scramble(string file)
    {
        var bytes = File.ReadAllBytes(file);
        for (int i = bytes.Length / 3; i < bytes.Length / 3 + 40; i++) bytes[i] ^= 0x55;
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Changes one byte of the first place where the text is stored (inside the script that must run; an
    /// entry's first bytes stay literal in its compressed form).</summary>
    static void FlipByteIn(string file, string text)
    {
        var bytes = File.ReadAllBytes(file);
        int at = bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(text));
        Assert.True(at >= 0, $"'{text}' is not stored in {file}");
        bytes[at + text.Length / 2] ^= 0x55;
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Changes one byte in the middle of a stored entry's data, leaving the archive's records as they were.</summary>
    static void FlipEntryByte(string apk, string entry)
    {
        long at;
        using (var zip = ZipFile.OpenRead(apk))
        {
            var e = zip.GetEntry(entry) ?? throw new InvalidOperationException(entry + " is not in the package");
            Assert.Equal(e.Length, e.CompressedLength);
            at = e.Length / 2;
        }
        var bytes = File.ReadAllBytes(apk);
        // the local header of the entry: its name follows 30 bytes in
        int name = Encoding.Latin1.GetString(bytes).IndexOf(entry, StringComparison.Ordinal);
        int start = name + entry.Length + BitConverter.ToUInt16(bytes, name - 2);
        bytes[start + at] ^= 0x55;
        File.WriteAllBytes(apk, bytes);
    }
}
