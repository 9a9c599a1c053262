using System.Text.RegularExpressions;
using Engine;
using Fixtures;
using Tools.Update;
using Xunit;

namespace Client.Tests;

/// <summary>
/// The default run played alone (--autoplay) against the loopback update host and game server: the patch, the login
/// and role list, the role created, the level loaded, the fight (hits shown, the guard's buff on the hero, both waves
/// killed) and the level won with its settlement, in that order; in a window its photos at the creator, the level's
/// start and the fight are held against reference pictures. Played alone, the run steps game time by a fixed 1/60 s a
/// frame, so that where the wolves stand at the first hit does not move with the machine's pace.
/// </summary>
public sealed class PlaythroughTests
{
    /// <summary>Each step's line, in the order the run must write them.</summary>
    static readonly string[] Steps =
    [
        "res 1.0.1, patch 1.0.1 applied",
        "playthrough: step 1 done: launched, 1.0.0 · res 1.0.1",
        "playthrough: step 2 done: logged in, role list: Loopback Hero, level 12",
        "playthrough: step 3: profession 1 (剑客) chosen",
        "playthrough: step 3 done: role created: Sample Swordsman, level 1, profession 1, face 1.00/0.90/1.00",
        "playthrough: step 4 done: level 1001 loaded, hero Sample Swordsman",
        "playthrough: cast normal 10101 -> ",
        "playthrough: first hit: ",
        "killed (6 so far)",
        "playthrough: step 5 done: 6 monsters born, 6 killed, ",
        "playthrough: step 6 done: level won, settlement shown: Sample Swordsman · 6 monsters defeated · ",
        "playthrough: done",
    ];

    sealed class Servers : IDisposable
    {
        public readonly Tools.Loopback.GameServer Game = new(0);
        public readonly UpdateServer Update = new(0);
        readonly Scratch _work = new();

        public Servers()
        {
            Update.GameHost = "127.0.0.1";
            Update.GamePort = Game.Port;
            var patch = SamplePatch.Build(RepoPaths.Content, _work.Dir);
            Update.AddPatch(patch.Name, patch.Version, patch.Bytes);
            // the download while playing asks for its list once the kernel runs
            SampleSubPackages.Serve(Update, RepoPaths.Content, _work.Dir);
        }

        public string[] Args => ["--autoplay", "--update-server", "127.0.0.1:" + Update.Port, "--gateway", Game.GatewayUrl];

        public void Dispose()
        {
            Update.Dispose();
            Game.Dispose();
            _work.Dispose();
        }
    }

    static void AssertSteps(ProgramRun run, Servers servers)
    {
        var log = run.Stdout;
        int at = 0;
        foreach (var step in Steps)
        {
            int i = log.IndexOf(step, at, StringComparison.Ordinal);
            Assert.True(i >= 0, $"no \"{step}\" after the step before it\n{run.Describe()}");
            at = i + step.Length;
        }
        // the level's own lines, in the order its systems keep
        foreach (var line in new[] { "LevelSys.Enter 1001", "level: entered level 1001, active true", "level: monster born: 200002",
                     "level: wave: group 1, flock 1", "playthrough: buff 20101 (护体) on the hero",
                     // a sweep that kills shows its numbers after the deaths it caused, so the first kill may come first
                     "killed (1 so far)" })
            Assert.True(log.Contains(line, StringComparison.Ordinal), $"no \"{line}\"\n{run.Describe()}");
        Assert.Equal(1, servers.Game.RoleCreations);
        Assert.Equal(1, servers.Game.RoleProfession);
        Assert.Equal(1, servers.Game.MapEntries);
        // the hero's damage rose over a monster as a number
        var hit = Regex.Match(log, @"playthrough: first hit: (\d+) damage shown");
        Assert.True(hit.Success && int.Parse(hit.Groups[1].Value) > 0, run.Describe());
        // the settlement counts what the fight did
        var won = Regex.Match(log, @"6 monsters defeated · (\d+) damage · (\d+) s");
        Assert.True(won.Success && int.Parse(won.Groups[1].Value) > 0 && int.Parse(won.Groups[2].Value) > 0, run.Describe());
        Assert.DoesNotContain("Hero Move Error", log);
        Assert.DoesNotContain("EffectArrayNum", log);
    }

    // the run ends itself after the settlement (about 700 frames when the servers answer at once); the cap is a
    // guard with room for a loaded machine, whose waits for the servers take frames too
    const string Frames = "6000";

    [Fact]
    public void Autoplay_headless_patches_logs_in_creates_the_role_and_starts_the_fight()
    {
        using var servers = new Servers();
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, [.. servers.Args, "--headless", "--frames", Frames, "--data", s.Path("data")]);
        Assert.True(run.Exit(180) == 0, run.Describe());
        AssertSteps(run, servers);
        // a packet's bytes, the network's lines per command and the content's optional files: the log file's alone
        var file = File.ReadAllText(Path.Combine(s.Path("data"), "Debug.Log"));
        foreach (var detail in new[] { "PackData send:cmdid=", "[Network]SendData::cmdid=", "can find config:" })
        {
            Assert.DoesNotContain(detail, run.Stdout + run.Stderr);
            Assert.Contains(detail, file);
        }
        // the device's rating gives a quality level that the sample quality table has (levels 1 to 3)
        var quality = Regex.Match(file, @"quality level (\d+) \(hardware level (\d+)\)");
        Assert.True(quality.Success, $"no quality level told\n{run.Describe()}");
        Assert.InRange(int.Parse(quality.Groups[1].Value), 1, 3);
    }

    /// <summary>The script's own lines of the fight, from the level's start to the settlement, without their stamps:
    /// each cast and its answer, the bites and the level's frame and places, the kills, the counts and the time.</summary>
    static List<string> Fight(string log)
    {
        var lines = new List<string>();
        bool on = false;
        foreach (var raw in log.Split('\n'))
        {
            var line = Regex.Replace(raw.TrimEnd('\r'), @"^\[[^\]]*\]", "");
            if (line.Contains("playthrough: step 4 done", StringComparison.Ordinal)) on = true;
            if (on && Regex.IsMatch(line, @"\] :(playthrough|level|fight screen): ")) lines.Add(line);
            if (line.Contains("playthrough: step 6 done", StringComparison.Ordinal)) break;
        }
        return lines;
    }

    // played alone the fight is the same whatever the machine's pace: a second run with every core kept busy and a
    // game server that answers late (so that the level starts on another frame) casts, bites and kills as the first,
    // frame for frame
    [Fact]
    public void Autoplay_plays_the_same_fight_on_a_busy_machine_against_a_slow_server()
    {
        List<string> Play(bool loaded)
        {
            using var servers = new Servers();
            using var s = new Scratch();
            using var stop = new CancellationTokenSource();
            var busy = new List<Thread>();
            if (loaded)
            {
                servers.Game.Faults.DelayMs = 70;
                for (int i = 0; i < Environment.ProcessorCount; i++)
                {
                    var t = new Thread(() => { while (!stop.IsCancellationRequested) Thread.SpinWait(1000); }) { IsBackground = true };
                    t.Start();
                    busy.Add(t);
                }
            }
            try
            {
                using var run = new ProgramRun(ProgramRun.BuiltFolder, [.. servers.Args, "--headless", "--frames", Frames, "--data", s.Path("data")]);
                Assert.True(run.Exit(240) == 0, run.Describe());
                var fight = Fight(run.Stdout);
                Assert.True(fight.Count > 10 && fight[^1].Contains("step 6 done", StringComparison.Ordinal), run.Describe());
                return fight;
            }
            finally
            {
                stop.Cancel();
                foreach (var t in busy) t.Join();
            }
        }
        var quiet = Play(false);
        var loaded = Play(true);
        Assert.Equal(quiet, loaded);
    }

    // a fresh build without the monster table's source: the level would open on an empty arena
    [Fact]
    public void A_level_whose_monsters_have_no_table_rows_stops_the_play_through_with_its_reason()
    {
        using var servers = new Servers();
        using var s = new Scratch();
        var program = s.CopyOfProgram();
        var tables = Path.Combine(program, "Resources/ProtobufDataConfigs/cn");
        foreach (var table in Directory.GetFiles(tables, "dataconfig_monsterproperty*.bytes")) File.Delete(table);
        foreach (var list in Directory.GetFiles(tables, "gdata_bytes_list*.bytes"))
            File.WriteAllLines(list, File.ReadAllLines(list).Where(l => !l.StartsWith("dataconfig_monsterproperty", StringComparison.Ordinal)));
        using var run = new ProgramRun(program, [.. servers.Args, "--headless", "--frames", Frames, "--data", s.Path("data")]);
        Assert.True(run.Exit(180) == 1, run.Describe());
        Assert.Contains("Level 1001 cannot be played: the monster table has no row for monster 200002", run.Stderr);
        Assert.DoesNotContain("playthrough: step 5", run.Stdout);
    }

    [Fact]
    public void Autoplay_in_a_window_wins_the_level_and_matches_the_reference_pictures_of_creator_level_and_fight()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var servers = new Servers();
        using var s = new Scratch();
        using var run = new ProgramRun(ProgramRun.BuiltFolder, [.. servers.Args, "--frames", Frames, "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Assert.True(run.Exit(180) == 0, run.Describe());
        AssertSteps(run, servers);
        Assert.True(File.Exists(Path.Combine(s.Path("data"), "photo", "playthrough_won.png")), $"no settlement photo\n{run.Describe()}");
        foreach (var name in new[] { "playthrough_creator.png", "playthrough_level.png", "playthrough_fight.png" })
        {
            var shot = Path.Combine(s.Path("data"), "photo", name);
            Assert.True(File.Exists(shot), $"no photo {name}\n{run.Describe()}");
            var verdict = ReferenceImage.Compare(shot, Path.Combine(ReferenceImage.Folder, name));
            // a shot that fails is kept beside the tests, to be looked at
            if (!verdict.Passed) File.Copy(shot, Path.Combine(AppContext.BaseDirectory, "failed-" + name), true);
            Assert.True(verdict.Passed, $"{name}: {verdict}");
        }
        // the fight photo, kept with the test results when test.sh names where (the README's picture is committed)
        var readmeShot = Environment.GetEnvironmentVariable("PLAYTHROUGH_FIGHT_SHOT");
        if (!string.IsNullOrEmpty(readmeShot) && Directory.Exists(Path.GetDirectoryName(readmeShot)))
            File.Copy(Path.Combine(s.Path("data"), "photo", "playthrough_fight.png"), readmeShot, true);
    }
}
