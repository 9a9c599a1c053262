using BenchmarkDotNet.Running;
using Bench.Core;
using Bench.UI;

// dotnet run -c Release --project bench/Bench -- --filter '*'
// dotnet run -c Release --project bench/Bench -- --alloc   (bytes allocated per frame after warm-up, quick)
// dotnet run -c Release --project bench/Bench -- --alloc skinned   (the same for 200 animated skinned actors)
// dotnet run -c Release --project bench/Bench -- --alloc actors   (200 actors x 20 components and their state questions)
// dotnet run -c Release --project bench/Bench -- --alloc actor-effects   (100 actors x 10 live effects, 20 requests a frame)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "skinned")
{
    var actors = new Bench.Skinning.SkinnedActorsBench();
    actors.Setup();
    const int frames = 600;
    var watch = System.Diagnostics.Stopwatch.StartNew();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) actors.Frame();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    watch.Stop();
    actors.Cleanup();
    Console.WriteLine($"frame of 200 skinned actors x 30 bones: {watch.Elapsed.TotalMilliseconds / frames:0.###} ms, {bytes / (double)frames:0.##} bytes per frame");
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc level   (the level registry's frame: 300 actors, 100 damage reports)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "level")
{
    var level = new Bench.level.LevelActorMgrBench();
    level.Setup();
    for (int i = 0; i < 200; i++) level.RegistryFrame();
    foreach (var (name, frame) in new (string, Action)[] { ("registry frame", level.RegistryFrame), ("plain dictionary walk", level.PlainDictionaryWalk) })
    {
        const int frames = 2000;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        Console.WriteLine($"{name}, 300 actors and 100 damage reports: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.#} us, {bytes / (double)frames:0.##} bytes per frame");
    }
    level.Cleanup();
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc ai   (200 sample monsters ticking the sample tree, beside plain looks)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "ai")
{
    Console.WriteLine(Bench.AISys.SampleTreeBench.Report());
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc level-fight   (the sample level with the hero and 50, 200 and 1,000 monsters fighting, beside it empty; counts may follow; `trace` adds the allocated types)
if (args.Length >= 2 && args[0] == "--alloc" && args[1] == "level-fight")
{
    // monster counts may follow (`--alloc level-fight 1000`); `trace` adds the allocations
    bool trace = args.Skip(2).Contains("trace"), stacks = args.Skip(2).Contains("stacks");
    var counts = args.Skip(2).Where(a => a is not "trace" and not "stacks").Select(int.Parse).ToArray();
    Console.WriteLine(Bench.level.SampleLevelBench.Report(trace, counts.Length > 0 ? counts : null, stacks));
    return;
}
// dotnet run -c Release --project bench/Bench -- --fight-ratio [rounds] [counts]   (the fight at 200 and 1,000 monsters and the empty level in interleaved rounds: medians and the cost a monster at 1,000 over 200's)
if (args.Length >= 1 && args[0] == "--fight-ratio")
{
    int rounds = args.Length > 1 ? int.Parse(args[1]) : 9;
    var counts = args.Skip(2).Select(int.Parse).ToArray();
    Console.WriteLine(Bench.level.SampleLevelBench.RatioReport(counts.Length > 0 ? counts : new[] { 200, 1_000 }, rounds));
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc level-flock   (a 30-monster flock of the sample level spawning, then fighting)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "level-flock")
{
    Console.WriteLine(Bench.level.SampleLevelBench.FlockReport());
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc level-monsters   (a wave monster made and parked: from the pool against new)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "level-monsters")
{
    Console.WriteLine(Bench.level.LevelMonsterPoolBench.Report());
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc level-pushes   (the cast budget with 100 waiting casts; a hit push through its handler)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "level-pushes")
{
    Bench.level.LevelSysMultiBench.Print();
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc remote-move   (50 followers and 100 monster walkers a frame; a stick report)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "remote-move")
{
    var move = new Bench.move.RemoteMovementBench();
    move.Setup();
    const int frames = 600;
    var watch = System.Diagnostics.Stopwatch.StartNew();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) move.FollowersAndMonsters();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    watch.Stop();
    string where = move.Where;
    move.Cleanup();
    Console.WriteLine($"frame of 50 followers and 100 monster walkers: {watch.Elapsed.TotalMilliseconds / frames:0.###} ms, {bytes / (double)frames:0.##} bytes per frame (first two at {where})");
    var report = new Bench.move.PositionReportBench();
    report.Setup();
    for (int i = 0; i < 100; i++) report.PooledReport();
    before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) report.PooledReport();
    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    report.Cleanup();
    Console.WriteLine($"stick report into a pooled stream: {bytes / (double)frames:0.##} bytes per report");
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc factory   (worst frame of filling the logic-player pool)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "factory")
{
    Console.WriteLine(Bench.actor.ActorFactoryBench.FillReport());
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc worldcamera   (a world camera frame among 100 to 10,000 colliders, beside its 7 plain rays)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "worldcamera")
{
    foreach (var n in new[] { 100, 1000, 10000 })
    {
        var b = new Bench.Cameras.WorldCameraFrameBench { Colliders = n };
        b.Setup();
        const int frames = 1000;
        foreach (var (name, step) in new (string, Action)[] { ("world camera frame", b.Frame), ("7 plain rays", () => b.SevenRays()) })
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Stop();
            Console.WriteLine($"{name}, {n} colliders: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.##} us, {bytes / (double)frames:0.##} bytes per frame");
        }
        b.Cleanup();
    }
    return;
}
// each step warmed, then timed and its bytes counted over n runs
static void SkillSteps((string name, Func<int> step, int n)[] steps)
{
    foreach (var (name, step, n) in steps)
    {
        for (int i = 0; i < n / 10; i++) step();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        Console.WriteLine($"{name}: {watch.Elapsed.TotalMilliseconds * 1000 / n:0.##} us, {bytes / (double)n:0.##} bytes each");
    }
}

// dotnet run -c Release --project bench/Bench -- --alloc skills   (200 skill controllers' frame and a warm cast with its hit, beside their bare action data)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "skills")
{
    var b = new Bench.skill.SkillCtrlFrameBench();
    b.Setup();
    SkillSteps(new (string, Func<int>, int)[]
    {
        ("200 controllers x 2 skills x 20 atoms", b.Frame, 2000), ("the same 400 action data advanced straight", b.Bare, 2000),
        ("warm cast with its hit on a target", b.WarmCast, 20000), ("the attack's action data entered, run and left", b.BareCast, 20000),
    });
    b.Cleanup();
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc scopes   (20 scope atoms among 500 actors and 50 chain groups of 4 bolts, beside their bare loops)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "scopes")
{
    var b = new Bench.skill.ScopeChainBench();
    b.Setup();
    SkillSteps(new (string, Func<int>, int)[]
    {
        ("20 circle scopes start among 500 actors", b.ScopesStart, 2000), ("the same 20 x 500 distances tested straight", b.ScopesBare, 2000),
        ("chain manager frame, 50 groups x 4 bolts", b.ChainFrame, 2000), ("the same 200 bolts stepped straight", b.ChainBare, 2000),
    });
    b.Cleanup();
    return;
}

// dotnet run -c Release --project bench/Bench -- --alloc hitmoves   (100 knock-backs and 20 rushes in one frame, beside the same movers stepped straight)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "hitmoves")
{
    var b = new Bench.skill.HitMoveBench();
    b.Setup();
    SkillSteps(new (string, Func<int>, int)[]
    {
        ("100 knock-backs and 20 rushes, one frame", b.Frame, 5000), ("the same 120 movers handed a step straight", b.Bare, 5000),
    });
    b.Cleanup();
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc missiles   (1,000 live missiles, the preloader's missile frame, 200 far effect-heavy skills)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "missiles")
{
    static void Run(IEnumerable<(string name, Func<object> step, int n)> steps)
    {
        foreach (var (name, step, n) in steps)
        {
            for (int i = 0; i < n / 10; i++) step();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++) step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            watch.Stop();
            // each step's answer is boxed (24 B) for the table: that box is the harness's, not the step's
            Console.WriteLine($"{name}: {watch.Elapsed.TotalMilliseconds * 1000 / n:0.##} us, {bytes / (double)n - 24:0.##} bytes each (answer {step()})");
        }
    }
    var m = new Bench.skill.MissileFlightBench();
    m.Setup();
    Run(new (string, Func<object>, int)[]
    {
        ("1,000 missiles with visuals: a manager frame", () => m.Shown(), 300), ("1,000 missiles without visuals: a manager frame", () => m.Bare(), 300),
        ("1,000 plain positions stepped", () => m.Plain(), 300), ("preloader frame of 200 missile names", () => m.PreloadFrame(), 2000),
    });
    m.Cleanup();
    var far = new Bench.skill.FarEffectAtomsBench();
    far.Setup();
    Run(new (string, Func<object>, int)[]
    {
        ("200 far skills x 12 presentation atoms: a frame", () => far.FarFrame(), 2000), ("200 near skills x 12 untargetable atoms: a frame", () => far.NearFrame(), 2000),
    });
    far.Cleanup();
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc fightcamera   (a world camera frame with a lock, two stepped changes and a shake, beside a standing one)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "fightcamera")
{
    foreach (var fight in new[] { false, true })
    {
        var b = new Bench.Cameras.FightCameraFrameBench { Fight = fight };
        b.Setup();
        const int frames = 3000;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) b.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        b.Cleanup();
        Console.WriteLine($"world camera frame, fight {fight}: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.##} us, {bytes / (double)frames:0.##} bytes per frame");
    }
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc monsters   (50 monsters spawned through the builder, beside bare clones)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "monsters")
{
    Console.WriteLine(Bench.actor.MonsterSpawnBench.Report());
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc preload   (50 monsters from the preloaded lists, beside builder spawns)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "preload")
{
    Console.WriteLine(Bench.actor.PreloadSpawnBench.Report());
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc camera   (a frame of the camera driver and inertia camera, beside none)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "camera")
{
    foreach (var driver in new[] { false, true })
    {
        var b = new Bench.Cameras.CameraFrameBench { Driver = driver };
        b.Setup();
        const int frames = 3000;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) b.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        b.Cleanup();
        Console.WriteLine($"camera frame, driver {driver}: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.##} us, {bytes / (double)frames:0.##} bytes per frame");
    }
    return;
}
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "actors")
{
    var actors = new Bench.actor.ActorComponentsBench();
    actors.Setup();
    const int frames = 2_000;
    actors.UpdateComponents();
    actors.StateQuestions();
    var watch = System.Diagnostics.Stopwatch.StartNew();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++)
    {
        actors.UpdateComponents();
        actors.StateQuestions();
    }
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    watch.Stop();
    actors.Cleanup();
    Console.WriteLine($"frame of 200 actors x 20 components and 5 state questions each: {watch.Elapsed.TotalMilliseconds / frames:0.###} ms, {bytes / (double)frames:0.##} bytes per frame");
    return;
}
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "character-shadows")
{
    var cs = new Bench.Lighting.CharacterShadowBench();
    cs.Setup();
    var m = cs.Measure(50);
    var d = cs.MeasureDraw(200);
    cs.Cleanup();
    Console.WriteLine($"frame with 5 after-image snapshots of 8 parts: {d.ghostUs:0.#} us (the same 40 meshes queued by hand {d.refUs:0.#} us)");
    Console.WriteLine($"after-image snapshot of 8 parts x 5,000 vertices: {m.snapshotMs:0.###} ms (bakes alone {m.snapshotRefMs:0.###} ms); CheckShadow of 30 renderers: {m.checkUs:0.#} us (plain buffer {m.checkRefUs:0.#} us), {m.checkBytes} bytes; SetShadowLevel over 200 beasts: {m.levelMs:0.###} ms (casting set by hand {m.levelRefMs:0.###} ms), {m.levelBytes} bytes; snapshot {m.snapshotBytes} bytes");
    return;
}
// dotnet run -c Release --project bench/Bench -- --world   (planar reflection on and off over 1,000 cubes; the wave step in a window)
if (args.Length == 1 && args[0] == "--world")
{
    var wb = new Bench.Lighting.WorldSurfacesBench();
    wb.Setup(false);
    var (on, off) = wb.MeasureFrames(200);
    wb.Cleanup();
    Console.WriteLine($"headless frame of 1,000 cubes: reflection on {on:0.###} ms, off {off:0.###} ms");
    var ww = new Bench.Lighting.WorldSurfacesBench();
    ww.Setup(true);
    var (won, woff) = ww.MeasureFrames(60);
    var (gpu, cpu) = ww.MeasureWaterStep(60);
    ww.Cleanup();
    Console.WriteLine($"window frame of 1,000 cubes: reflection on {won:0.###} ms, off {woff:0.###} ms; wave step 512x512: GPU {gpu:0.###} ms, processor {cpu:0.###} ms");
    return;
}
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "actor-effects")
{
    var fx = new Bench.Effects.ActorEffectsBench();
    fx.Setup();
    const int frames = 2_000;
    var watch = System.Diagnostics.Stopwatch.StartNew();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) fx.Frame();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    watch.Stop();
    double shown = fx.ShownPerSecond(600);
    var refWatch = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) fx.Reference();
    refWatch.Stop();
    fx.Cleanup();
    Console.WriteLine($"frame of 100 actors x 10 live effects, 20 requests: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.#} us (plain loop {refWatch.Elapsed.TotalMilliseconds * 1000 / frames:0.##} us), {bytes / (double)frames:0.##} bytes per frame; {shown:0} effects shown per second under the two-name limit");
    return;
}
if (args.Length == 1 && args[0] == "--alloc")
{
    var frame = new FrameLoopBench();
    frame.Setup();
    const int frames = 2_000;
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) frame.Frame();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    frame.Cleanup();
    Console.WriteLine($"frame of 10,000 objects x 3 behaviours: {bytes / (double)frames:0.##} bytes per frame");

    var ui = new UIPanelBench();
    ui.Setup();
    before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) ui.NothingChanged();
    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    ui.Cleanup();
    Console.WriteLine($"UI panel of 1,000 widgets, nothing changed: {bytes / (double)frames:0.##} bytes per frame");

    var sv = new UIScrollViewBench();
    sv.Setup();
    before = GC.GetAllocatedBytesForCurrentThread();
    sv.DragFrames();
    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"scroll view of 200 rows dragged 600 frames: {bytes / 600.0:0.##} bytes per frame");
    before = GC.GetAllocatedBytesForCurrentThread();
    sv.DragFramesThroughEvents();
    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    sv.Cleanup();
    Console.WriteLine($"the same through the UI camera's events: {bytes / 600.0:0.##} bytes per frame");

    var lists = new ListCullerBench();
    lists.Setup();
    before = GC.GetAllocatedBytesForCurrentThread();
    lists.GridFrames();
    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    Console.WriteLine($"better grid of 1,000 icons, clip moving: {bytes / (double)ListCullerBench.Frames:0.##} bytes per frame");
    before = GC.GetAllocatedBytesForCurrentThread();
    lists.WrapFlingFrames();
    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    lists.Cleanup();
    Console.WriteLine($"wrap list flung 600 frames: {bytes / (double)ListCullerBench.Frames:0.##} bytes per frame");
    foreach (var (which, what) in new[] { (0, "render pipeline, 1,000 cubes, base + 2 overlays, 4 features, uber pass"), (1, "render pipeline, 10,000 cubes, 90% behind the camera") })
        PipelineFrames(which, what, false);

    var vv = new Bench.UI.PsdLayerVirtualViewBench();
    vv.Setup();
    var watch = System.Diagnostics.Stopwatch.StartNew();
    before = GC.GetAllocatedBytesForCurrentThread();
    vv.Fling();
    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    watch.Stop();
    vv.Cleanup();
    Console.WriteLine($"virtual view of 1,000 items flung 600 frames: {watch.Elapsed.TotalMicroseconds / 600:0.#} us, {bytes / 600.0:0.##} bytes per frame");
    return;
}
// dotnet run -c Release --project bench/Bench -- --grid-fling   (the scripts' grid flung over 10,000 rows beside the toolkit's wrap list)
if (args.Length == 1 && args[0] == "--grid-fling")
{
    var fling = new Bench.UI.LoopGridFlingBench();
    fling.Setup();
    for (int r = 0; r < 3; r++)
    {
        var g = fling.MeasureGrid();
        var w = fling.MeasureWrap();
        Console.WriteLine($"grid of {Bench.UI.LoopGridFlingBench.Rows:N0} rows flung {Bench.UI.LoopGridFlingBench.Frames} frames (to line {g.lastLine}): {g.us:0.##} us, {g.refills:0.##} items refilled, {g.bytes:0.##} bytes per frame; {g.created} items made after warm-up; {g.luaCalls} script calls for {g.rebinds} rebinds");
        Console.WriteLine($"  wrap list, same fling: {w.us:0.##} us, {w.refills:0.##} items refilled, {w.bytes:0.##} bytes per frame");
    }
    fling.Cleanup();
    return;
}
// dotnet run -c Release --project bench/Bench -- --async-load   (a 64 MiB entry loaded while frames go on)
if (args.Length == 1 && args[0] == "--async-load")
{
    Bench.resource.AsyncEntryLoadBench.Run();
    return;
}
// dotnet run -c Release --project bench/Bench -- --leaf-stream   (1,000 streamed placements: new copies, parked copies, engine instancing)
if (args.Length == 1 && args[0] == "--leaf-stream")
{
    Bench.level.SceneStreamingBench.Run();
    return;
}
// dotnet run -c Release --project bench/Bench -- --warm-up   (the first load's shader warm-up frames; in a window when there is a display)
if (args.Length == 1 && args[0] == "--warm-up")
{
    Bench.Rendering.ShaderWarmUpFrames.Run();
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc looks   (200 actors x 4 renderers flashing)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "looks")
{
    var looks = new Bench.Rendering.ActorLooksBench();
    looks.Setup();
    Console.WriteLine(looks.State());
    const int frames = 2_000;
    var watch = System.Diagnostics.Stopwatch.StartNew();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) looks.Flashing();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    watch.Stop();
    var hand = System.Diagnostics.Stopwatch.StartNew();
    long handBefore = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < frames; i++) looks.BlockWritesByHand();
    long handBytes = GC.GetAllocatedBytesForCurrentThread() - handBefore;
    hand.Stop();
    long reqBefore = GC.GetAllocatedBytesForCurrentThread();
    var req = System.Diagnostics.Stopwatch.StartNew();
    for (int i = 0; i < 2_000; i++) looks.NewFlashRequest();
    req.Stop();
    long reqBytes = GC.GetAllocatedBytesForCurrentThread() - reqBefore;
    Console.WriteLine($"a new flash request: {req.Elapsed.TotalMilliseconds * 1000 / 2_000:0.##} us, {reqBytes / 2_000.0:0} bytes");
    looks.Cleanup();
    Console.WriteLine($"frame of 200 actors x 4 renderers flashing: {watch.Elapsed.TotalMilliseconds / frames:0.###} ms, {bytes / (double)frames:0.##} bytes per frame (the block writes by hand: {hand.Elapsed.TotalMilliseconds / frames:0.###} ms, {handBytes / (double)frames:0.##} bytes)");
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc effects   (20 particle systems of 500 and 20 trails; headless, then in a window)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "effects")
{
    foreach (var window in new[] { false, true })
    {
        var fx = new Bench.Effects.EffectsFrameBench { Window = window };
        fx.Setup();
        const int frames = 600;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) fx.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();
        int live = fx.LiveParticles();
        fx.Cleanup();
        var plain = new Bench.Effects.EffectsFrameBench();
        var w2 = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) plain.PlainLoop();
        w2.Stop();
        Console.WriteLine($"{(window ? "window" : "headless")}: 20 particle systems ({live} particles) and 20 trails: {watch.Elapsed.TotalMilliseconds / frames:0.###} ms, {bytes / (double)frames:0.##} bytes per frame (plain loop over the same particles: {w2.Elapsed.TotalMilliseconds / frames:0.###} ms)");
    }
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc window   (the render pipeline drawn in a window; needs a display)
if (args.Length == 2 && args[0] == "--alloc" && args[1] == "window")
{
    foreach (var (which, what) in new[] { (0, "window: render pipeline, 1,000 cubes, base + 2 overlays, 4 features, uber pass"), (1, "window: render pipeline, 10,000 cubes, 90% behind the camera") })
        PipelineFrames(which, what, true);
    return;
}

static void PipelineFrames(int which, string what, bool window)
{
    var rp = new Bench.Rendering.RenderPipelineBench { Window = window };
    Action frame = which == 0 ? rp.StackedFrame : rp.MostlyCulledFrame;
    rp.Use(which);
    for (int i = 0; i < 50; i++) frame();
    var watch = System.Diagnostics.Stopwatch.StartNew();
    long before = GC.GetAllocatedBytesForCurrentThread();
    for (int i = 0; i < 500; i++) frame();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    watch.Stop();
    rp.Cleanup();
    Console.WriteLine($"{what}: {watch.Elapsed.TotalMilliseconds / 500:0.###} ms, {bytes / 500.0:0.##} bytes per frame");
}

// dotnet run -c Release --project bench/Bench -- --window-ratio [monsters] [rounds] | --window-ratio in-view [rounds] [counts]   (the sample level's frame in a window beside the same draws by bare raylib calls; needs a display)
if (args.Length >= 1 && args[0] == "--window-ratio")
{
    // in-view [rounds] [counts]: every monster in the camera's view, the counts in turn (0, 200 and 1,000 when none)
    if (args.Length > 1 && args[1] == "in-view")
    {
        int viewRounds = args.Length > 2 ? int.Parse(args[2]) : 20;
        int[] viewCounts = args.Length > 3 ? args[3..].Select(int.Parse).ToArray() : new[] { 0, 200, 1_000 };
        Bench.Rendering.WindowRatioFigures.Print(viewCounts, viewRounds, 5, inView: true);
        return;
    }
    int monsters = args.Length > 1 ? int.Parse(args[1]) : 50;
    int rounds = args.Length > 2 ? int.Parse(args[2]) : 60;
    Bench.Rendering.WindowRatioFigures.Print(new[] { monsters }, rounds, 5);
    return;
}
// dotnet run -c Release --project bench/Bench -- --net-alloc   (main-thread bytes per packet through the loopback)
if (args.Length == 1 && args[0] == "--net-alloc")
{
    bool throughputOnly = Environment.GetEnvironmentVariable("NET_THROUGHPUT_ONLY") != null;
    foreach (var size in throughputOnly ? [] : new[] { 64, 4096 })
        foreach (var cipher in new[] { false, true })
        {
            var net = new Bench.net.LoopbackPacketBench { BodySize = size, Cipher = cipher };
            net.Setup();
            int rounds = Environment.GetEnvironmentVariable("NET_ROUNDS") is { } r ? int.Parse(r) : 200;
            // the send buffers grow once to the largest burst
            for (int i = 0; i < 5; i++) net.Round();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < rounds; i++) net.Round();
            sw.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            net.Cleanup();
            double packets = rounds * (double)Bench.net.LoopbackPacketBench.Batch;
            Console.WriteLine($"{size,5}-byte bodies, cipher {(cipher ? "on " : "off")}: {packets / sw.Elapsed.TotalSeconds,10:0} packets/s each way, {bytes / packets:0.##} main-thread bytes per packet");
        }
    {
        // 64-byte messages one way through the channel's threads, beside a plain socket moving (and cutting) the same bytes in
        // the same run; the best of interleaved rounds
        var t = new Bench.net.LoopbackThroughputBench();
        t.Setup();
        var ways = new (string name, Action run)[] { ("receive", () => t.ChannelReceive()), ("raw receive", () => t.RawReceive()), ("send", t.ChannelSend), ("raw send", t.RawSend) };
        var best = new double[ways.Length];
        var bytes = new long[ways.Length];
        Array.Fill(best, double.MaxValue);
        int rounds = Environment.GetEnvironmentVariable("NET_ROUNDS") is { } r ? int.Parse(r) : 40;
        // past the tiered compiler's first tiers, on the worker threads too
        for (var warm = System.Diagnostics.Stopwatch.StartNew(); warm.ElapsedMilliseconds < 2000;)
            foreach (var way in ways) way.run();
        // each pass's time, so that the median and the worst pass are told beside the best
        var passes = new long[ways.Length, rounds];
        for (int rep = 0; rep < rounds; rep++)
            for (int i = 0; i < ways.Length; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                ways[i].run();
                long took = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
                passes[i, rep] = took;
                best[i] = Math.Min(best[i], took);
                bytes[i] += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
        t.Cleanup();
        // the receive passes are longer than the send passes
        int messages(int i) => i < 2 ? Bench.net.LoopbackThroughputBench.ReceiveMessages : Bench.net.LoopbackThroughputBench.Messages;
        double rate(int i, double ticks) => messages(i) * (double)System.Diagnostics.Stopwatch.Frequency / ticks;
        double perSecond(int i) => rate(i, best[i]);
        for (int i = 0; i < ways.Length; i += 2)
        {
            // a pass beside the plain socket's pass of the same round
            var shares = Enumerable.Range(0, rounds).Select(r => passes[i + 1, r] / (double)passes[i, r] * 100).ToArray();
            var times = Enumerable.Range(0, rounds).Select(r => (double)passes[i, r]).OrderBy(x => x).ToArray();
            var raws = Enumerable.Range(0, rounds).Select(r => (double)passes[i + 1, r]).OrderBy(x => x).ToArray();
            var sortedShares = shares.OrderBy(x => x).ToArray();
            Console.WriteLine($"64-byte messages, {ways[i].name,-7}: best {perSecond(i),12:0} a second, {bytes[i] / (rounds * (double)messages(i)):0.##} main-thread bytes each; plain socket {perSecond(i + 1),12:0} a second; {perSecond(i) / perSecond(i + 1) * 100:0.0} % of it");
            Console.WriteLine($"  median of {rounds} interleaved rounds {rate(i, times[rounds / 2]),12:0} a second beside the plain socket's {rate(i + 1, raws[rounds / 2]),12:0}; a pass beside the plain socket's of its round: median {sortedShares[rounds / 2]:0.0} %, lowest {sortedShares[0]:0.0} %, first {shares[0]:0.0} %, the first five {string.Join(" ", shares.Take(5).Select(x => x.ToString("0.0")))} %");
            Console.WriteLine($"  every pass in turn: {string.Join(" ", shares.Select(x => x.ToString("0.0")))} %");
        }
    }
    foreach (var cipher in throughputOnly ? [] : new[] { false, true })
    {
        var rt = new Bench.net.LoopbackServerRoundTripBench { Cipher = cipher };
        rt.Setup();
        int rounds = Environment.GetEnvironmentVariable("NET_ROUNDS") is { } r ? int.Parse(r) : 200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < rounds; i++) rt.Round();
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        rt.Cleanup();
        double packets = rounds * (double)Bench.net.LoopbackServerRoundTripBench.Batch;
        Console.WriteLine($"loopback server heartbeats, cipher {(cipher ? "on " : "off")}: {packets / sw.Elapsed.TotalSeconds,10:0} round trips/s, {bytes / packets:0.##} main-thread bytes per packet");
    }
    return;
}
// dotnet run -c Release --project bench/Bench -- --frame-ratio   (the frame beside the plain loop, the median of interleaved rounds)
if (args.Length == 1 && args[0] == "--frame-ratio")
{
    foreach (int n in new[] { 1_000, 10_000, 100_000 })
    {
        var b = new Bench.Core.FrameLoopBench { Objects = n };
        b.Setup();
        // past the tiered compiler's first tiers
        for (var warm = System.Diagnostics.Stopwatch.StartNew(); warm.ElapsedMilliseconds < 1500;)
        {
            b.Frame();
            b.PlainLoop();
        }
        // the median of many interleaved rounds (the best beside it): each round times the frame, then the plain loop
        int reps = n >= 100_000 ? 41 : 401;
        var frames = new double[reps];
        var plains = new double[reps];
        var ratios = new double[reps];
        for (int r = 0; r < reps; r++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            b.Frame();
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            b.PlainLoop();
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            (frames[r], plains[r], ratios[r]) = (t1 - t0, t2 - t1, (t1 - t0) / (double)(t2 - t1));
        }
        Array.Sort(frames);
        Array.Sort(plains);
        Array.Sort(ratios);
        b.Cleanup();
        double us = 1e6 / System.Diagnostics.Stopwatch.Frequency;
        Console.WriteLine($"{n,7} objects: frame {frames[reps / 2] * us,9:0.0} µs, plain loop {plains[reps / 2] * us,9:0.0} µs, {ratios[reps / 2]:0.00}x (median of {reps} rounds; best {frames[0] * us:0.0} / {plains[0] * us:0.0} µs)");
    }
    return;
}
// dotnet run -c Release --project bench/Bench -- --reference-schema   (rewrites the role record's schema for the reference runtime)
if (args.Length == 1 && args[0] == "--reference-schema")
{
    var path = Path.Combine(AppContext.BaseDirectory, "../../../protocol/reference/role_data.proto");
    File.WriteAllText(Path.GetFullPath(path), Bench.protocol.ReferenceSchema.Write(typeof(cs.CSRoleData), "refrole"));
    Console.WriteLine(Path.GetFullPath(path));
    return;
}
// dotnet run -c Release --project bench/Bench -- --codec-ratio   (decode and encode beside the reference, the median of interleaved rounds)
if (args.Length == 1 && args[0] == "--codec-ratio")
{
    var c = new Bench.protocol.CodecCompareBench();
    c.Setup();
    var pairs = new List<(string name, Func<long> ours, Func<long> theirs)>
    {
        ("head encode", () => c.HeadEncode(), () => c.RefHeadEncode()),
        ("head encode, stream", () => c.HeadEncodeStream(), () => c.RefHeadEncode()),
        ("head, pool's stream", () => c.HeadEncodePooledStream(), () => c.RefHeadEncode()),
        ("bodiless PackData", () => c.PackBodiless(), () => c.RefPackBodiless()),
        ("head decode", () => c.HeadDecode(), () => c.RefHeadDecode()),
        ("stop-move encode", () => c.StopEncode(), () => c.RefStopEncode()),
        ("stop-move decode", () => c.StopDecode(), () => c.RefStopDecode()),
    };
    foreach (int points in new[] { 10, 100, 1000 })
    {
        var p = new Bench.protocol.PathPushCompareBench { Points = points };
        p.Setup();
        pairs.Add(($"path encode {points}", () => p.Encode(), () => p.RefEncode()));
        pairs.Add(($"path decode {points}", () => p.Decode(), () => p.RefDecode()));
    }
    foreach (var (name, ours, theirs) in pairs)
    {
        for (var warm = System.Diagnostics.Stopwatch.StartNew(); warm.ElapsedMilliseconds < 300;)
        {
            ours();
            theirs();
        }
        // as many calls per timing as take about 0.2 ms
        int calls = 1;
        for (var w = System.Diagnostics.Stopwatch.StartNew(); ; calls *= 2)
        {
            w.Restart();
            for (int i = 0; i < calls; i++) ours();
            if (w.Elapsed.TotalMilliseconds > 0.2) break;
        }
        const int reps = 201;
        var oursTimes = new double[reps];
        var theirTimes = new double[reps];
        var ratios = new double[reps];
        long oursBytes = 0;
        for (int rep = 0; rep < reps; rep++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < calls; i++) ours();
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            oursBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            for (int i = 0; i < calls; i++) theirs();
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            (oursTimes[rep], theirTimes[rep], ratios[rep]) = (t1 - t0, t2 - t1, (t1 - t0) / (double)(t2 - t1));
        }
        // the median of the interleaved rounds, and of each round's ratio
        Array.Sort(oursTimes);
        Array.Sort(theirTimes);
        Array.Sort(ratios);
        double ns = 1e9 / System.Diagnostics.Stopwatch.Frequency / calls;
        Console.WriteLine($"{name,-20} ours {oursTimes[reps / 2] * ns,9:0.0} ns, reference {theirTimes[reps / 2] * ns,9:0.0} ns, {ratios[reps / 2]:0.00}x (median of {reps} rounds), ours {oursBytes / ((double)reps * calls):0.##} B a call");
    }
    return;
}
// dotnet run -c Release --project bench/Bench -- --keyed-reads   (each table kind's keyed read, the median of interleaved rounds)
if (args.Length == 1 && args[0] == "--keyed-reads")
{
    var k = new Bench.dataconfig.KeyedReadBench();
    k.Setup();
    var reads = new (string name, Func<int> run)[]
    {
        ("plain dictionary", k.PlainDictionary), ("dense number key", k.DenseNumberKey), ("signed key", k.SignedKey),
        ("sparse number key", k.SparseNumberKey), ("text key", k.TextKey), ("skill row", k.SkillRowCache),
        ("two tables in turn", k.TwoTablesInTurn), ("monster fight row", k.MonsterFightRow), ("plain dict, sparse", k.PlainDictionarySparse),
        ("plain dict, text", k.PlainDictionaryText), ("text key, module", k.TextKeyModule),
    };
    // the median of 51 interleaved rounds, each timing every read in turn (the best beside it)
    const int rounds = 51;
    var times = new double[reads.Length][];
    for (int i = 0; i < reads.Length; i++) times[i] = new double[rounds];
    for (var warm = System.Diagnostics.Stopwatch.StartNew(); warm.ElapsedMilliseconds < 1500;)
        foreach (var r in reads) r.run();
    for (int rep = 0; rep < rounds; rep++)
        for (int i = 0; i < reads.Length; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            reads[i].run();
            times[i][rep] = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        }
    double ns = 1e9 / System.Diagnostics.Stopwatch.Frequency / Bench.dataconfig.KeyedReadBench.Reads;
    for (int i = 0; i < reads.Length; i++)
    {
        Array.Sort(times[i]);
        Console.WriteLine($"{reads[i].name,-20} {times[i][rounds / 2] * ns,6:0.0} ns (median of {rounds} rounds; best {times[i][0] * ns:0.0} ns)");
    }
    return;
}
// dotnet run -c Release --project bench/Bench -- --cache-hits   (hit ratios of the replacement caches on a skewed trace)
if (args.Length == 1 && args[0] == "--cache-hits")
{
    Bench.Resource.CacheHitRatio.Print();
    return;
}
// dotnet run -c Release --project bench/Bench -- --update-formats   (unpack MB/s and bytes per entry, bspatch time and memory)
if (args.Length == 1 && args[0] == "--patch-download")
{
    Bench.Update.PatchDownloadFigures.Print();
    return;
}
// dotnet run -c Release --project bench/Bench -- --playing-download   (background sub-packages: main-thread time and bytes per frame)
if (args.Length == 1 && args[0] == "--playing-download")
{
    Bench.Update.PlayingDownloadFigures.Print();
    return;
}
if (args.Length == 1 && args[0] == "--update-formats")
{
    Bench.Update.UpdateFormatsFigures.Print();
    return;
}
// dotnet run -c Release --project bench/Bench -- --face-pool [window]   (render textures alive over 1,000 face compositions)
if (args.Length >= 1 && args[0] == "--face-pool")
{
    Bench.face.FacePoolFigures.Print(args.Length == 2 && args[1] == "window");
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc start-screen [PAGE | autoplay] [trace]   (the built program's start screen, a sample page or the play-through in process: bytes per frame once settled)
// ... --alloc start-screen PAGE probe 'LUA' ['LUA' ...]   (the same, then the bytes of each script snippet run on the settled page)
if (args.Length >= 4 && args[0] == "--alloc" && args[1] == "start-screen" && args[3] == "probe")
{
    Bench.Core.StartScreenFigures.Print(args[2], probes: args[4..]);
    return;
}
if (args.Length >= 2 && args[0] == "--alloc" && args[1] == "start-screen")
{
    // `stacks FROM TO` (the play-through's fight) marks those frames of the fight alone
    int at = Array.IndexOf(args, "stacks");
    (int from, int to)? only = at > 0 && args.Length == at + 3 ? (int.Parse(args[at + 1]), int.Parse(args[at + 2])) : null;
    var rest = only is null ? args : args[..^2];
    bool traced = rest[^1] == "trace", stacks = rest[^1] == "stacks";
    string? page = rest.Length > (traced || stacks ? 3 : 2) ? rest[2] : null;
    Bench.Core.StartScreenFigures.Print(page, traced, stacks: stacks, stackFrames: only);
    return;
}
// dotnet run -c Release --project bench/Bench -- --alloc-stacks FILE THREAD FROM TO [TOP]   (the allocations by stack of a run marked with `stacks`)
if (args.Length is 5 or 6 && args[0] == "--alloc-stacks")
{
    Console.WriteLine(Bench.diagnostics.AllocationStacks.Report(args[1], int.Parse(args[2]), long.Parse(args[3]), long.Parse(args[4]),
        top: args.Length == 6 ? int.Parse(args[5]) : 20));
    return;
}
// dotnet run -c Release --project bench/Bench -- --startup [folder]   (the built program's first frame, scripts' start and peak memory, beside an empty process and a bare raylib window; with a folder, that build's output launched in the same turns)
if (args.Length is 1 or 2 && args[0] == "--startup")
{
    Bench.Core.StartupFigures.Print(args.Length == 2 ? args[1] : null);
    return;
}
// dotnet run -c Release --project bench/Bench -- --blur   (a UI blur request at 1920 x 1080 in a window; needs a display that size)
if (args.Length == 1 && args[0] == "--blur")
{
    Bench.UI.UIBlurFigures.Print();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
