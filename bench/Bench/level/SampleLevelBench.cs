using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Framework;
using NS_Actor;
using NS_Level;
using NS_Monster;
using NS_Player;
using NS_SkillSys;

namespace Bench.level;

/// <summary>
/// The sample level running in process, set up as content/lua/sample/level.lua sets it up: every sample table, the
/// sample skill files, the kernel's services, the scene "first" of the content folder, level 1001's data from
/// content/levels, the sample hero at the birth point, the level entered and its waves started; the hero standing in
/// the first volume fires the first wave. Here that wave holds <c>Monsters</c> sample monsters on rings round the
/// birth point (the level's living limit raised to match; the second wave and the scene monster left out). The
/// monsters chase and bite with their behaviour tree; the hero swings its normal chain at the nearest one every
/// 0.45 s, as the play-through's autoplay does, under super armour (else fifty biters keep it in its hit reaction).
/// Both sides' hit points are raised so that nobody dies and the frame settles; the hits still land, count and show. Beside it the same level with no monsters. A frame is the
/// engine's frame at 60 Hz with the kernel's tick inside it.
/// </summary>
[MemoryDiagnoser]
public class SampleLevelBench
{
    public const uint Level = 1001;
    const int Hero = 100000, HeroGid = 10001, Wolf = 200002;
    // where a swing reaches and where a monster stands on the hero's toes, in metres (the play-through's)
    const float Reach = 1.6f, Close = 0.8f;
    const long Full = 1_000_000_000L;

    [Params(0, 50, 200, 1_000)]
    public int Monsters { get; set; }

    /// <summary>The largest wave the level's living limit lets in here.</summary>
    public const int MaxMonsters = 1_000;

    BenchWorld _world = null!;
    IPlayer _hero = null!;
    float _lastSwing = -1f;

    /// <summary>Hits that landed on monsters (their hurt notices), since the set-up.</summary>
    public int Hits { get; private set; }

    /// <summary>Swings the hero began.</summary>
    public int Swings { get; private set; }

    readonly Callback<IActor> _born;

    public SampleLevelBench() => _born = OnBorn;

    /// <summary>The level's data as the level builder reads it, with the first wave made of <paramref name="monsters"/>
    /// sample monsters in rings round the birth point and the rest of the monsters left out.</summary>
    public static LevelDataInfo Data(int monsters)
    {
        var info = Tools.Levels.LevelFiles.Parse(File.ReadAllText(Path.Combine(BenchWorld.Content, "levels", "level_1001.json")));
        var birth = info.birth![0].Position;
        var wave = new LevelMonster?[monsters];
        int ring = 5, first = 50;
        for (int i = 0; i < monsters; i++)
        {
            // rings of 10, 1.5 m apart from 2 m out; past the fifth, each ring as full as the first (a monster every
            // 1.26 m of it)
            float r, a;
            if (i < 50)
            {
                r = 2f + 1.5f * (i / 10);
                a = (i % 10) * MathF.Tau / 10f + (i / 10) * 0.3f;
            }
            else
            {
                int size = (int)(MathF.Tau * (2f + 1.5f * ring) / 1.26f);
                if (i - first >= size)
                {
                    first += size;
                    ring++;
                    size = (int)(MathF.Tau * (2f + 1.5f * ring) / 1.26f);
                }
                r = 2f + 1.5f * ring;
                a = (i - first) * MathF.Tau / size + ring * 0.3f;
            }
            var m = new LevelMonster { RoleID = Wolf, patrolRadius = 1 };
            m.normalAttr.Set(birth.x + r * MathF.Cos(a), 0f, birth.z + r * MathF.Sin(a), -MathF.Cos(a), 0f, -MathF.Sin(a), 1f, 1f, 1f);
            wave[i] = m;
        }
        info.Flock![0]!.SetMonster(wave);
        for (int f = 1; f < info.Flock.Length; f++) info.Flock[f]!.SetMonster(Array.Empty<LevelMonster?>());
        info.SetSceneMonster(Array.Empty<LevelMonster>());
        return info;
    }

    // the level's living limit (column allowMaxMonster of its row) raised to the wave
    static string RaiseLimit(string table, string text, int limit)
    {
        if (table != "dataconfig_levelconfig") return text;
        var lines = text.Split('\n');
        int column = -1;
        var sb = new StringBuilder();
        foreach (var line in lines)
        {
            var cells = line.Split('\t');
            if (column < 0 && !line.StartsWith('#')) column = Array.FindIndex(cells, c => c.StartsWith("allowMaxMonster:", StringComparison.Ordinal));
            else if (column >= 0 && cells[0] == Level.ToString()) cells[column] = limit.ToString();
            sb.Append(string.Join('\t', cells)).Append('\n');
        }
        return sb.ToString(0, sb.Length - 1);
    }

    [GlobalSetup]
    public void Setup()
    {
        Start();
        Enter(Monsters);
    }

    /// <summary>The world, the kernel, the scene and the hero, as the level page has them before it enters the level;
    /// with <paramref name="window"/> the engine draws in a window.</summary>
    public void Start(bool window = false)
    {
        _world = new BenchWorld(program: true, window);
        _world.LoadAllTables((table, text) => RaiseLimit(table, text, MaxMonsters));
        _world.UseProgramPackages();
        LevelActorMgr.Instance.UnInitialize();
        GameKernel.CreateForSkillDesigner();
        // the level's scene through the scene manager, as the level page loads it (its preload step reads the level's data)
        Enter(0, load: true);
        Messenger.AddListener(LevelObjectMgr.MSG_MONSTER_BORN, _born);
        var dc = GameKernel.GetDataCenter()!;
        var player = (PlayerData)dc.GetPlayerData()!;
        if (player.GetIntValue(25) == 0) player.InitializeToLua(HeroGid, Hero);
        _hero = dc.CreateHero() ?? throw new InvalidOperationException("no hero");
        var birth = LevelObjectMgr.Instance.GetLevelBatchDataCenter()!.m_DataInfo!.birth![0].Position;
        _hero.SetPosition(new Vector3(birth.x, birth.y, birth.z));
        SceneMgr.Instance.InitSceneComplete();
        Side(_hero, 1);
        // super armour, as a skill or buff gives it: fifty biters would stop every swing with a hit reaction; their
        // bites still hurt
        _hero.actorStateCtrl?.SetBitMaskState(EnumActorState.eBaTi, true, this);
        GiveSkills(player);
    }

    /// <summary>Leaves the level when one runs and enters it again with <paramref name="monsters"/> in its first wave;
    /// the wave comes (one monster every 0.03 s) and the fight settles for 10 s.</summary>
    public void Enter(int monsters)
    {
        Enter(monsters, false);
        for (int i = 0; i < 600 + 2 * monsters && Alive() < monsters; i++) Frame();
        for (int i = 0; i < 600; i++) Frame();
        int alive = Alive();
        if (alive != monsters) throw new InvalidOperationException($"{alive} monsters alive of {monsters}");
    }

    /// <summary>The living monsters of the level.</summary>
    public int Alive() => ((LevelSys)GameKernel.GetLevelSys()!).GetAllAliveMonster()?.Count ?? 0;

    /// <summary>As <see cref="Enter(int)"/>, but only up to the level's start: its first trigger placed, no frame run.</summary>
    public void EnterOnly(int monsters) => Enter(monsters, false);

    void Enter(int monsters, bool load)
    {
        var level = (LevelSys)GameKernel.GetLevelSys()!;
        if (level.IsActive()) level.Exit();
        var bytes = Tools.Levels.LevelFiles.Write(Data(monsters));
        LevelBatchDataCenter.FileLoader = (path, ext) => path == "LocalConfig/SubLevelData/level_1001" ? bytes : null;
        LevelObjectMgr.Instance.GetLevelBatchDataCenter()!.Uninitialize();
        if (load)
        {
            SceneMgr.Instance.LoadScene(0, Level, true, 0, false);
            _world.Step();
            for (int i = 0; i < 600 && SceneMgr.Instance.IsLoading; i++) _world.Step();
            if (SceneMgr.Instance.IsLoading || LevelObjectMgr.Instance.GetLevelBatchDataCenter()?.m_DataInfo == null)
                throw new InvalidOperationException("the level's scene did not load");
            return;
        }
        LevelObjectMgr.Instance.Initialize(Level);
        var birth = LevelObjectMgr.Instance.GetLevelBatchDataCenter()!.m_DataInfo!.birth![0].Position;
        _hero.SetPosition(new Vector3(birth.x, birth.y, birth.z));
        level.Enter(Level);
        // the play-through's stage once the level runs: the camera following the hero, a ground under it
        SamplePlayStage.Stage(_hero);
        level.GetLevelBatchMgr().Start();
    }

    void OnBorn(IActor a)
    {
        if (a is IMonster) Side(a, 2);
    }

    // the hero's side and the monsters' where the tables give none; hit points enough for the whole run
    static void Side(IActor a, uint camp)
    {
        if (a.GetActorData() is not { } d) return;
        if (d.mGroupCampID == 0) d.mGroupCampID = camp;
        d.MaxHp = (ulong)Full;
        d.Hp = Full;
    }

    // the hero's normal chain and button skills, as the play-through gives them
    void GiveSkills(PlayerData data)
    {
        void Add(int kind, int button, uint id) => data.AddSkillConfigInfo(new ConfigSkillInfo { nSkillType = kind, nBtnIndex = button, uSkillID = id, nLevel = 1 });
        Add(ConfigSkillInfo.Normal, 0, 10101);
        Add(ConfigSkillInfo.Normal, 0, 10121);
        Add(ConfigSkillInfo.Normal, 0, 10122);
        Add(ConfigSkillInfo.Active, 1, 10123);
        Add(ConfigSkillInfo.Active, 1, 10124);
        Add(ConfigSkillInfo.Active, 2, 10125);
        (_hero.skillCtrl as SkillInputCtrl)?.OnRefreshSkillConfig();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Messenger.RemoveListener(LevelObjectMgr.MSG_MONSTER_BORN, _born);
        (GameKernel.GetLevelSys() as LevelSys)?.Exit();
        GameKernel.Shutdown();
        LevelBatchDataCenter.FileLoader = Zorv.BundleConfig.LoadConfigFile;
        _world.Dispose();
    }

    /// <summary>One frame of the level: the hero's swing at the nearest monster when its time has come, then the engine's frame.</summary>
    [Benchmark]
    public void Frame()
    {
        Swing();
        _world.Step();
    }

    readonly List<double> _frameUs = new(600);

    // the calling thread's own time on a core, in ms (what the frame took less the time it waited for a core on a
    // loaded machine); NaN where the clock is not there
    static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return clock_gettime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
    }

    struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
    static extern int clock_gettime(int clock, out TimeSpec time);

    // a frame with its time kept for the spread
    void TimedFrame()
    {
        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        Frame();
        _frameUs.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t).TotalMicroseconds);
    }

    // the median and the worst of the frames timed since the last call, in µs
    (double median, double worst) FrameSpread()
    {
        _frameUs.Sort();
        var r = _frameUs.Count == 0 ? (0, 0) : (_frameUs[_frameUs.Count / 2], _frameUs[^1]);
        _frameUs.Clear();
        return r;
    }

    // the play-through's fight when it plays alone: walk to the nearest monster, step back from one on the hero's
    // toes, else face it and swing
    void Swing()
    {
        var here = _hero.GetPosition();
        IMonster? target = null;
        float best = float.MaxValue;
        var alive = ((LevelSys)GameKernel.GetLevelSys()!).GetAllAliveMonster();
        if (alive != null)
            for (int i = 0; i < alive.Count; i++)
            {
                var m = alive[i];
                if (m.IsDied) continue;
                float d = UtilTool.GetSqrDistNoYAxis(here, m.GetPosition());
                if (d < best) (best, target) = (d, m);
            }
        if (target != null)
        {
            var q = target.GetPosition();
            float d = MathF.Sqrt(best);
            if (d > Reach)
            {
                SamplePlayStage.Walk((q.X - here.X) / d, (q.Z - here.Z) / d);
                return;
            }
            if (d < Close)
            {
                SamplePlayStage.Walk(d > 0.01f ? (here.X - q.X) / d : 0, d > 0.01f ? (here.Z - q.Z) / d : -1);
                return;
            }
            SamplePlayStage.Push(0, 0);
            _hero.targetCtrl?.SetTargetID(1, target.GetID());
            _hero.targetCtrl?.SetTargetID(4, target.GetID());
            _hero.LookAt(q.X, q.Y, q.Z);
        }
        var now = Time.time;
        if (now - _lastSwing < 0.45f) return;
        _lastSwing = now;
        var input = _hero.skillCtrl as SkillInputCtrl;
        if (input != null && SkillSys.Instance!.InputSkillFromUI(_hero, input.GetNormalSkillID()) == 0) Swings++;
    }

    /// <summary>Hit points lost by the hero and by the living monsters since they came.</summary>
    public (long hero, long monsters) Damage()
    {
        long monsters = 0;
        foreach (var m in ((LevelSys)GameKernel.GetLevelSys()!).GetAllAliveMonster() ?? new List<IMonster>())
            monsters += Full - (m.GetActorData()?.Hp ?? Full);
        return (Full - (_hero.GetActorData()?.Hp ?? Full), monsters);
    }

    /// <summary>Time and bytes per frame in steady state, the fight beside the empty level; each with the sample
    /// build's development logs (its content errors among them) and as a release build logs.</summary>
    public static string Report(bool trace = false, int[]? counts = null, bool stacks = false)
    {
        var lines = new StringBuilder();
        var b = new SampleLevelBench();
        b.Start();
        var host = (NS_DataCenter.LocalConfigTableHost)NS_DataCenter.ConfigTableHost.Current;
        var empty = new double[2];
        // the empty level first: each count's cost a monster is taken above it
        foreach (int n in new[] { 0 }.Concat((counts ?? new[] { 50, 200, 1_000 }).Where(c => c != 0)))
        {
            b.Enter(n);
            // steady state: the first seconds of the fight fill the pools, caches and lists that the rest reuses
            for (int i = 0; i < 2000; i++) b.Frame();
            foreach (bool release in new[] { false, true })
            {
                host.IsReleaseVer = release;
                int swings = b.Swings;
                var (hero, monsters) = b.Damage();
                const int frames = 600;
                // what else ran in the window: collections, methods compiled (a tier-up still under way), and the
                // spread of the frames (a slow window of even frames is the machine, one of spikes a pause)
                int gcs = GC.CollectionCount(0);
                long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
                var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
                double cpu = ThreadCpuMs();
                var (us, bytes) = PerCall.Measure(frames, b.TimedFrame);
                cpu = (ThreadCpuMs() - cpu) / frames;
                gcs = GC.CollectionCount(0) - gcs;
                jitted = System.Runtime.JitInfo.GetCompiledMethodCount() - jitted;
                jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime;
                var (median, worst) = b.FrameSpread();
                var (hero2, monsters2) = b.Damage();
                if (n == 0) empty[release ? 1 : 0] = us;
                string each = n == 0 ? "" : $" ({(us - empty[release ? 1 : 0]) / n:0.00} µs a monster above the empty level)";
                lines.Append($"level 1001 with {n} monsters fighting, {(release ? "release" : "development")} logs: {us / 1000:0.###} ms{each}, {bytes:0.##} bytes per frame over {frames} frames "
                    + $"({b.Swings - swings} swings begun, {monsters2 - monsters} damage dealt, {hero2 - hero} taken; the hero at height {b._hero.GetPosition().Y:0.##}; "
                    + $"median frame {median / 1000:0.###} ms, worst {worst / 1000:0.###} ms, the thread on a core {cpu:0.###} ms a frame, {gcs} collections, {jitted} methods compiled, {jitTime.TotalMilliseconds:0.#} ms of compiling on the thread)\n");
                if (trace)
                {
                    var sites = Bench.diagnostics.FrameAllocations.Begin();
                    using var t = new Bench.diagnostics.AllocationTrace();
                    for (int i = 0; i < 10 * frames; i++) b.Frame();
                    lines.Append($"what {10 * frames} more frames allocate, by call site:\n{sites.Report(10 * frames)}\n"
                        + $"and by type (one sample about every 100 KB):\n{t.Report()}\n");
                }
                if (stacks)
                {
                    Bench.diagnostics.AllocationStacks.Begin();
                    for (int i = 0; i < 10 * frames; i++) b.Frame();
                    lines.Append($"{10 * frames} more frames, {Bench.diagnostics.AllocationStacks.End()}\n");
                }
            }
            host.IsReleaseVer = false;
        }
        b.Cleanup();
        return lines.ToString().TrimEnd();
    }

    /// <summary>The fight at <paramref name="counts"/> monsters and the empty level in interleaved rounds of one run:
    /// each round enters the level afresh with each count in turn (the order turned by one every round, so that no
    /// count always follows the same one), lets the wave in and the fight settle, then times <c>frames</c> frames
    /// with release logs, as the shipped program logs. Printed: each count's median over the rounds of its windows'
    /// mean frame, the cost a monster above the empty level of the same round, and per round the cost a monster at
    /// the largest count over its cost at the smallest (and the cost of each monster added between the two against
    /// the smallest's), with their medians.</summary>
    public static string RatioReport(int[] counts, int rounds, int frames = 300)
    {
        var order = new[] { 0 }.Concat(counts.Where(c => c > 0).Distinct().OrderBy(c => c)).ToArray();
        int low = order.Length > 1 ? order[1] : 0, high = order[^1];
        var windows = order.ToDictionary(n => n, _ => new List<double>());
        var medians = order.ToDictionary(n => n, _ => new List<double>());
        var bytes = order.ToDictionary(n => n, _ => new List<double>());
        var ratios = new List<double>();
        var added = new List<double>();
        var lines = new StringBuilder();
        var b = new SampleLevelBench();
        b.Start();
        var host = (NS_DataCenter.LocalConfigTableHost)NS_DataCenter.ConfigTableHost.Current;
        host.IsReleaseVer = true;
        // one round before the measured ones: the first entries compile and fill what the rest reuse
        for (int r = -1; r < rounds; r++)
        {
            var us = new Dictionary<int, double>();
            for (int k = 0; k < order.Length; k++)
            {
                int n = order[(k + Math.Max(r, 0)) % order.Length];
                b.Enter(n);
                for (int i = 0; i < 600; i++) b.Frame();
                b._frameUs.Clear();
                var (mean, allocated) = PerCall.Measure(frames, b.TimedFrame);
                var (median, _) = b.FrameSpread();
                us[n] = mean;
                if (r < 0) continue;
                windows[n].Add(mean);
                medians[n].Add(median);
                bytes[n].Add(allocated);
            }
            if (r < 0 || low == 0) continue;
            double perLow = (us[low] - us[0]) / low, perHigh = (us[high] - us[0]) / high;
            ratios.Add(perHigh / perLow);
            added.Add((us[high] - us[low]) / (high - low) / perLow);
        }
        host.IsReleaseVer = false;
        b.Cleanup();
        static double Median(List<double> v)
        {
            var s = v.OrderBy(x => x).ToList();
            return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        }
        double empty = Median(windows[0]);
        lines.Append($"level 1001, {rounds} interleaved rounds of {frames} frames each, release logs, load average {LoadAverage()}\n");
        foreach (int n in order)
        {
            string each = n == 0 ? "" : $", {(Median(windows[n]) - empty) / n:0.000} µs a monster above the empty level";
            lines.Append($"{n,5} monsters: median {Median(windows[n]) / 1000:0.000} ms a frame (windows {windows[n].Min() / 1000:0.000}–{windows[n].Max() / 1000:0.000} ms; "
                + $"the windows' median frames {Median(medians[n]) / 1000:0.000} ms){each}, {Median(bytes[n]):0.##} B a frame\n");
        }
        if (ratios.Count > 0)
        {
            lines.Append($"cost a monster at {high} over its cost at {low}, per round: median {Median(ratios):0.00}x ({string.Join(", ", ratios.Select(x => x.ToString("0.00")))})\n");
            lines.Append($"cost of each monster added from {low} to {high} over the cost a monster at {low}, per round: median {Median(added):0.00}x ({string.Join(", ", added.Select(x => x.ToString("0.00")))})\n");
        }
        return lines.ToString().TrimEnd();
    }

    static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>A 30-monster wave through the level's batches: the frames from the level's start until the last of the
    /// 30 is born (the hero in the volume fires the trigger, the flock spawns one monster every 0.03 s), then the
    /// frames of the wave fighting; twice, the second time on a level left and entered again. Beside them the empty
    /// level's frame.</summary>
    public static string FlockReport()
    {
        const int flock = 30, frames = 600;
        var lines = new StringBuilder();
        var b = new SampleLevelBench();
        b.Start();
        b.Enter(0);
        var (emptyUs, emptyBytes) = PerCall.Measure(frames, b.Frame);
        foreach (string round in new[] { "first", "again" })
        {
            b.EnterOnly(flock);
            int spawnFrames = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var w = System.Diagnostics.Stopwatch.StartNew();
            while (b.Alive() < flock && spawnFrames < 600)
            {
                b.Frame();
                spawnFrames++;
            }
            w.Stop();
            long spawnBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (b.Alive() != flock) throw new InvalidOperationException($"{b.Alive()} of the flock's {flock} born");
            for (int i = 0; i < 300; i++) b.Frame();
            var (us, bytes) = PerCall.Measure(frames, b.Frame);
            lines.Append($"a {flock}-monster flock ({round}): spawning {spawnFrames} frames, {w.Elapsed.TotalMilliseconds / spawnFrames:0.###} ms and {spawnBytes / 1024.0 / spawnFrames:0.#} KB per frame "
                + $"({spawnBytes / 1024.0 / flock:0.#} KB per monster); then fighting {us / 1000:0.###} ms, {bytes:0.##} bytes per frame\n");
        }
        lines.Append($"the empty level: {emptyUs / 1000:0.###} ms, {emptyBytes:0.##} bytes per frame");
        b.Cleanup();
        return lines.ToString();
    }
}
