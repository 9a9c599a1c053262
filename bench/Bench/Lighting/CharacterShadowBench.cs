/*
 * Builds one headless scene holding a 30-cube model, 200 beasts and an after-image actor, and
 * times each engine path over the same objects as a hand-written equivalent. Setup fills the
 * fields that the benchmarks read, so it has to run before them, and Cleanup clears the static
 * state it leaves behind. The benchmark methods run under BenchmarkDotNet or through Measure,
 * which calls them with a stopwatch and an allocation counter. MeasureDraw stands apart: it lets
 * FillFive build the snapshots and then times whole frames. The snapshot paths share one
 * GhostEffect, so they stop and restart it before use.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;

namespace Bench.Lighting;

/// <summary>
/// Character rendering's per-frame costs, each beside the engine call it stands on: the focused model's shadow map
/// for a 30-renderer model (reference: the same 30 renderers drawn by one command buffer with no scan or fit); the
/// shadow level applied to 200 beasts (reference: the same renderers' casting mode set by hand); one after-image
/// snapshot of 8 skinned parts of 5,000 vertices (reference: the 8 bakes alone) and the draw of 5 snapshots of 9
/// parts (reference: the same 45 meshes queued by hand).
/// </summary>
[MemoryDiagnoser]
public class CharacterShadowBench
{
    /// <summary>
    /// The least an actor needs here: one ActorData kept for its whole life, no monster data, and
    /// never a boss. It serves both as the 200 beasts and as the owner of the after-image.
    /// </summary>
    sealed class BenchBeast : NS_Beast.IBeast
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
        public override object? GetMonsterData() => null;
        public override void Realive() { }
        public override bool IsBoss() => false;
    }

    EngineHost? _host;
    XCharacter? _x;
    Camera? _cam;
    GhostEffect? _ghost;
    IActor? _ghostActor;
    readonly List<Renderer> _model = new();
    readonly List<Renderer> _beastRenderers = new();
    readonly List<SkinnedMeshRenderer> _parts = new();
    readonly List<Mesh> _bakes = new();
    Material? _mat;
    /// <summary>
    /// Reused by each reference run, which clears it before recording.
    /// </summary>
    readonly CommandBuffer _ref = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        GameShaderPrograms.EnsureRegistered();
        // Both shaders are registered under the names the components use, before an XCharacter or
        // GhostEffect exists to look for them.
        Shader.Register(XCharacter.ShadowShaderName, 2000, ShaderDrawMode.Unlit, GameShaderPrograms.CharacterShadowCast);
        Shader.Register(GhostEffect.GHOST_SHSDER, 3000, ShaderDrawMode.Transparent, GameShaderPrograms.Ghost);
        _cam = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.forward = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        RenderSettings.sun = sun;
        _mat = new Material(Shader.Find("Standard")!);
        _mat.SetFloat("XCHAR_SHADOW_PROPERTY", 1f);

        // the focused model
        var model = new GameObject("model");
        for (int i = 0; i < 30; i++)
        {
            var part = GameObject.CreatePrimitive(PrimitiveType.Cube);
            part.transform.SetParent(model.transform, false);
            // Five columns by six rows, 0.3 apart; the integer division picks the row. Part 7 is
            // in column 2 of row 1, at (0.6, 0.3, 0).
            part.transform.localPosition = new Vector3(i % 5 * 0.3f, i / 5 * 0.3f, 0);
            var r = part.GetComponent<MeshRenderer>()!;
            r.sharedMaterial = _mat;
            _model.Add(r);
        }
        _x = new GameObject("xchar").AddComponent<XCharacter>();
        _host.Step(1);
        XCharacter.OnMainCameraBegin(model, XCharacterType.showActor, -1, false, false);
        _x.shadowDistance = 5f;

        // the beasts
        for (int i = 0; i < 200; i++)
        {
            var b = new BenchBeast();
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            b.gameObject = go;
            b.m_IsBeast = true;
            // Ids run from 10 to 209, and the beast and the actor manager must be given the same
            // one.
            b.SetID((ulong)(i + 10));
            b.AddComponent(BaseComponentFactory.New_AvatarData());
            LevelActorMgr.Instance.AddActor(b, (ulong)(i + 10));
            _beastRenderers.Add(go.GetComponent<MeshRenderer>()!);
        }

        // the after-image actor: 8 parts of 5,000 vertices and a weapon
        var actorGo = new GameObject("ghostActor");
        var actor = new BenchBeast();
        actor.gameObject = actorGo;
        actor.AddComponent(BaseComponentFactory.New_AvatarData());
        // The side is cut to a whole number, so 5000 gives a 70 by 70 grid of 4,900 vertices. All
        // eight parts share this mesh, but each has its own bake target.
        var big = Grid(5000);
        for (int i = 0; i < 8; i++)
        {
            var p = new GameObject("part" + i);
            p.transform.SetParent(actorGo.transform, false);
            var smr = p.AddComponent<SkinnedMeshRenderer>();
            smr.sharedMesh = big;
            smr.sharedMaterial = _mat;
            // The parts are listed in the avatar data as well as parented, and this has to happen
            // before the effect is started on the actor below.
            actor.AvatarDataCtrl!.LstSMRenderer.Add(smr);
            _parts.Add(smr);
            _bakes.Add(new Mesh());
        }
        _ghostActor = actor;
        _ghost = actorGo.AddComponent<GhostEffect>();
        _ghost.ghostEffectSetting = new GhostEffectSetting();
        var set = _ghost.ghostEffectSetting.effectSet;
        (set.ghostMaxNum, set.createTimeSpeed, set.fadeoutSpeed) = (5, 1000f, 0.0001f);
        _ghost.PlayGhostEffect(actor, 0);
    }

    static Mesh Grid(int vertices)
    {
        int side = (int)MathF.Sqrt(vertices);
        var v = new Vector3[side * side];
        // Vertex i sits at column i % side and row i / side, scaled by 0.01: with a side of 70,
        // vertex 71 is at (0.01, 0.01, 0).
        for (int i = 0; i < v.Length; i++) v[i] = new Vector3(i % side, i / side, 0) * 0.01f;
        var t = new List<int>();
        // Stops one short of the side on both axes, because each cell also uses the vertices of
        // the next column and the next row.
        for (int y = 0; y < side - 1; y++)
            for (int x = 0; x < side - 1; x++)
            {
                int a = y * side + x;
                // Two triangles share the diagonal from a + 1 to a + side. With a side of 70, the
                // first cell gives 0, 70, 1 and 1, 70, 71.
                t.AddRange(new[] { a, a + side, a + 1, a + 1, a + side, a + side + 1 });
            }
        var m = new Mesh { vertices = v };
        m.SetTriangles(t.ToArray(), 0);
        return m;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The actor manager and XCharacter are reached through statics that outlive the host, so
        // they are reset first; otherwise the next Setup in this process would start with their
        // old state.
        LevelActorMgr.Instance.UnInitialize();
        XCharacter.ResetForTests();
        _host?.Dispose();
    }

    [Benchmark]
    public void CheckShadow() => _x!.CheckShadow(false);

    [Benchmark]
    public void CheckShadowReference()
    {
        // Without this, each run would also replay the draws recorded by the earlier ones.
        _ref.Clear();
        var mat = XCharacter.shadowMat ?? _mat!;
        foreach (var r in _model) _ref.DrawRenderer(r, mat, 0, 0);
        Graphics.ExecuteCommandBuffer(_ref);
    }

    [Benchmark]
    public void SetShadowLevel() => ShadowSetting.SetShadowLevel(2, 18, 50, false);

    [Benchmark]
    public void SetShadowLevelReference()
    {
        // The renderers were collected in Setup, so only the property writes are timed, with no
        // actor or component lookup.
        foreach (var r in _beastRenderers) r.shadowCastingMode = ShadowCastingMode.Off;
    }

    /// <summary>One snapshot: the trigger forced, the oldest released first so that one is always free.</summary>
    [Benchmark]
    public void Snapshot()
    {
        _ghost!.StopGhostEffect(false);
        _ghost.ghostEffectSetting ??= Settings();
        _ghost.PlayGhostEffect(_ghostActor, 0);
        // The camera callback is called directly instead of stepping the host, which keeps the
        // rest of a frame out of the figure.
        _ghost.OnBeginCameraRendering(default, _cam!);
    }

    /// <summary>
    /// Must hold the same values as those set in Setup, so that a snapshot costs the same whichever
    /// settings object is in use.
    /// </summary>
    GhostEffectSetting Settings()
    {
        var s = new GhostEffectSetting();
        (s.effectSet.ghostMaxNum, s.effectSet.createTimeSpeed, s.effectSet.fadeoutSpeed) = (5, 1000f, 0.0001f);
        return s;
    }

    [Benchmark]
    public void SnapshotReference()
    {
        // Parts and bakes are paired by index, and the target meshes already exist, so no mesh
        // object is created here.
        for (int i = 0; i < _parts.Count; i++) _parts[i].BakeMesh(_bakes[i]);
    }

    /// <summary>The per-frame draw of 5 snapshots of 9 parts (8 skinned and the copy of one).</summary>
    public void FillFive()
    {
        _ghost!.StopGhostEffect(false);
        _ghost.ghostEffectSetting ??= Settings();
        _ghost.ghostEffectSetting.effectSet.createTimeSpeed = 1000f;
        _ghost.PlayGhostEffect(_ghostActor, 0);
        // Five passes match the ghostMaxNum of 5.
        for (int i = 0; i < 5; i++)
        {
            _host!.Step(1);
            _ghost.OnBeginCameraRendering(default, _cam!);
        }
    }

    /// <summary>Frames with the five snapshots drawn by the after-image, then with the same 40 meshes queued by hand.</summary>
    public (double ghostUs, double refUs) MeasureDraw(int frames)
    {
        FillFive();
        _ghost!.ghostEffectSetting!.effectSet.createTimeSpeed = 0f;
        // A copy, so that changes to the effect's list during the timed frames do not alter what
        // the reference loop draws.
        var live = _ghost.useMeshDatasList.ToArray();
        var w = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) _host!.Step(1);
        // Milliseconds times 1000 over the frame count gives microseconds per frame: 50 ms over
        // 100 frames is 500.
        double ghost = w.Elapsed.TotalMilliseconds * 1000 / frames;
        // Switched off so that the effect does not work alongside the meshes queued by hand, and
        // back on before returning.
        _ghost.enabled = false;
        w.Restart();
        for (int i = 0; i < frames; i++)
        {
            foreach (var d in live)
                if (d.mesh != null && d.materialData?.material is { } m) Graphics.DrawMesh(d.mesh, d.matrix, m, 0, _cam);
            _host!.Step(1);
        }
        double reference = w.Elapsed.TotalMilliseconds * 1000 / frames;
        _ghost.enabled = true;
        return (ghost, reference);
    }

    /// <summary>
    /// The Us figures are microseconds and the Ms figures milliseconds, each per call. Rounds must
    /// be above zero, since the byte counts divide by it as integers.
    /// </summary>
    public (double snapshotMs, double snapshotRefMs, double checkUs, double checkRefUs, long checkBytes, double levelMs, double levelRefMs, long levelBytes, long snapshotBytes) Measure(int rounds)
    {
        double Time(Action a, int n)
        {
            // One untimed call first, so that compiling and first-use set-up stay out of the
            // average.
            a();
            var w = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < n; i++) a();
            return w.Elapsed.TotalMilliseconds / n;
        }
        // the headless backend keeps each frame's draw record until the next frame begins: a frame begins before
        // each call, as it would in the running program, so that the record's growth is not counted
        var backend = World.Current.Backend;
        long Bytes(Action a, int n)
        {
            backend.BeginFrame();
            a();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++)
            {
                backend.BeginFrame();
                a();
            }
            // Integer division rounds down: 1,000 bytes over 300 calls reads as 3, and less than
            // one byte per call reads as 0. Anything BeginFrame allocates is included.
            return (GC.GetAllocatedBytesForCurrentThread() - before) / n;
        }
        double snap = Time(Snapshot, rounds), snapRef = Time(SnapshotReference, rounds);
        double check = Time(CheckShadow, rounds * 10) * 1000;
        double checkRef = Time(CheckShadowReference, rounds * 10) * 1000;
        double level = Time(SetShadowLevel, rounds), levelRef = Time(SetShadowLevelReference, rounds);
        long checkBytes = Bytes(CheckShadow, rounds * 10), levelBytes = Bytes(SetShadowLevel, rounds), snapBytes = Bytes(Snapshot, rounds);
        return (snap, snapRef, check, checkRef, checkBytes, level, levelRef, levelBytes, snapBytes);
    }
}
