using System.Diagnostics;
using System.Runtime.InteropServices;
using Bench.level;
using Engine;
using RL = Raylib_cs;

namespace Bench.Rendering;

/// <summary>
/// The sample level's frame in a 1280 × 720 window beside the same frame drawn by bare raylib calls, in one process
/// and one window. The level is set up as <see cref="SampleLevelBench"/> sets it up (the hero fighting a first wave
/// of sample wolves that chase and bite); its frame is the engine's whole frame: the level's logic, the scene walk,
/// culling, sorting, the shadow map, the camera's draws and the swap. The reference replays what the window backend
/// drew in the frame just before (written down by <see cref="RaylibDrawLog"/>): the same meshes on the GPU, the
/// same programs and textures, the same transforms, matrices, targets and clears, the same skinned vertices sent
/// again, with each uniform value and each switch of depth, culling and blending set only where it changes, as a
/// hand-written raylib program would; then the swap. Rounds interleave a block of reference frames and a block of
/// engine frames; the best and the median of each are taken. Under Xvfb the frame's pixels are drawn by Mesa's
/// software rasteriser on the processor, which both sides share: the absolute times say little about a GPU, the
/// ratio is the engine layer's own cost.
/// </summary>
public static unsafe class WindowRatioFigures
{
    /// <summary>The measure at each count of monsters in turn, in one window; with <paramref name="inView"/> the
    /// camera is pulled back to hold the whole crowd, and with more than one count the cost a monster of each side
    /// above the smallest count follows.</summary>
    public static void Print(int[] counts, int rounds, int block, bool inView = false)
    {
        var b = new SampleLevelBench();
        b.Start(window: true);
        if (!Application.isBatchMode)
        {
            // no wait for a frame rate: the frame's own time is measured
            Application.targetFrameRate = 1_000_000;
            QualitySettings.vSyncCount = 0;
        }
        else
        {
            b.Cleanup();
            Console.WriteLine("no window could be opened (a display is needed)");
            return;
        }
        var medians = new List<(int count, double engine, double reference)>();
        foreach (int monsters in counts) medians.Add(Measure(b, monsters, rounds, block, inView));
        b.Cleanup();
        if (medians.Count < 2) return;
        var (low, lowE, lowR) = medians.MinBy(m => m.count);
        Console.WriteLine($"cost a monster above {low} monsters (median frames), in view: {inView}; load {string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3))}");
        double? first = null;
        foreach (var (n, e, r) in medians.OrderBy(m => m.count))
        {
            if (n == low) continue;
            double each = (e - lowE) / (n - low) * 1000, bare = (r - lowR) / (n - low) * 1000;
            first ??= each;
            Console.WriteLine($"  {n,5}: engine {each,8:0.0} µs a monster, bare raylib {bare,8:0.0} µs; engine over bare {each / bare:0.00}x; engine's over its cost at the first count {each / first:0.00}x");
        }
    }

    static (int, double, double) Measure(SampleLevelBench b, int monsters, int rounds, int block, bool inView)
    {
        b.Enter(monsters);
        if (inView) WideCamera();
        for (int i = 0; i < 120; i++) b.Frame();
        var (drawnBefore, spread) = Drawn(b);
        Console.WriteLine($"  before the rounds: {drawnBefore} of {b.Alive()} monsters drawn; {spread}");
        var log = new RaylibDrawLog();
        using var bare = new BareFrame();
        var engine = new List<double>();
        var reference = new List<double>();
        long engineBytes = 0;
        double tick = 1000.0 / Stopwatch.Frequency;
        string? shots = Environment.GetEnvironmentVariable("WINDOW_RATIO_SHOTS");
        double differing = -1;
        for (int r = 0; r < rounds; r++)
        {
            // the frame written down, then drawn again bare: the log's objects live until the next engine frame
            Texture2D? picture = null;
            if (r == 0) ScreenCapture.CaptureScreenshotAsTexture(t => picture = t);
            RaylibDrawLog.Current = log;
            log.Clear();
            b.Frame();
            RaylibDrawLog.Current = null;
            bare.Compile(log);
            if (r == 0 && picture is not null)
            {
                // the two pictures of the same frame: what the replay leaves out shows here
                var replayed = bare.Picture();
                differing = Differing(picture.GetPixels32(), replayed);
                if (shots is not null)
                {
                    File.WriteAllBytes(Path.Combine(shots, "window-engine.png"), picture.EncodeToPNG());
                    var tex = new Texture2D(picture.width, picture.height, TextureFormat.RGBA32, false);
                    tex.SetPixels32(replayed);
                    tex.Apply();
                    File.WriteAllBytes(Path.Combine(shots, "window-bare.png"), tex.EncodeToPNG());
                }
            }
            bare.Draw(priming: true);
            for (int i = 0; i < block; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Draw(priming: false);
                reference.Add((Stopwatch.GetTimestamp() - t0) * tick);
            }
            for (int i = 0; i < block; i++)
            {
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                b.Frame();
                engine.Add((Stopwatch.GetTimestamp() - t0) * tick);
                engineBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            }
        }
        int alive = b.Alive();
        var (drawn, _) = Drawn(b);
        engine.Sort();
        reference.Sort();
        double Median(List<double> l) => l[l.Count / 2];
        Console.WriteLine($"level 1001 in a 1280 x 720 window, the hero and {alive} monsters fighting, {drawn} of them drawn in the last frame{(inView ? " (the camera pulled up and back to hold the whole crowd)" : "")}; {rounds} rounds of {block} frames each side");
        Console.WriteLine($"  drawn: {bare.Draws} draws ({bare.ShadowDraws} into the shadow map), {bare.Uploads} buffer uploads of {bare.Skins} skinned meshes skinned again by the bare side, {bare.Targets} render targets, {bare.Uniforms} of {bare.LoggedUniforms} uniform values needed again each frame, {bare.StateChanges} state switches; not replayed: {bare.Unlogged} 2D and line commands");
        Console.WriteLine($"  the replayed picture beside the engine's: {differing * 100:0.##} % of pixels differ (by more than 8 in a channel)");
        Console.WriteLine($"  engine frame:        best {engine[0],7:0.000} ms, median {Median(engine),7:0.000} ms, {engineBytes / (double)engine.Count:0.#} B a frame");
        Console.WriteLine($"  bare raylib frame:   best {reference[0],7:0.000} ms, median {Median(reference),7:0.000} ms");
        Console.WriteLine($"  ratio:               best {engine[0] / reference[0]:0.00}x, median {Median(engine) / Median(reference):0.00}x");
        return (monsters, Median(engine), Median(reference));
    }

    // the follow camera pulled up and back through the driver's own settings (as a script sets them), so that the
    // whole crowd round the hero is in its view
    static void WideCamera()
    {
        var at = Environment.GetEnvironmentVariable("WINDOW_RATIO_CAMERA") is { } e
            ? e.Split(',').Select(float.Parse).ToArray() : new[] { 62f, 48f };
        var hall = Engine.Object.FindObjectOfType<ThirdPersonCameraHall>() ?? throw new InvalidOperationException("no camera driver");
        hall.SetFullView3DCameraPitchAngle(-30f, 89f);
        hall.SetFullView3DCameraDistance(3f, at[1] + 1f);
        hall.CameraSwitchExcute(false, at[0], 0f, at[1], 0f, true);
    }

    // the monsters with a skinned renderer seen by the camera in the last frame, and how far the crowd spreads
    static (int drawn, string spread) Drawn(SampleLevelBench b)
    {
        var alive = ((NS_Level.LevelSys)Framework.GameKernel.GetLevelSys()!).GetAllAliveMonster();
        int n = 0;
        var far = new List<float>();
        var hero = Camera.main!.transform.position;
        foreach (var m in alive ?? new())
        {
            if (m.gameObject is not { } go) continue;
            foreach (var r in go.GetComponentsInChildren<SkinnedMeshRenderer>())
                if (r.isVisible)
                {
                    n++;
                    break;
                }
            far.Add(Vector3.Distance(hero, go.transform.position));
        }
        far.Sort();
        string spread = far.Count == 0 ? "" : $"from the camera {far[0]:0.0}-{far[^1]:0.0} m (median {far[far.Count / 2]:0.0})";
        return (n, spread);
    }

    static double Differing(Color32[] a, Color32[] b)
    {
        if (a.Length != b.Length) return 1;
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].r - b[i].r) > 8 || Math.Abs(a[i].g - b[i].g) > 8 || Math.Abs(a[i].b - b[i].b) > 8) n++;
        return n / (double)a.Length;
    }

    /// <summary>A logged frame made into bare raylib calls: one material per distinct program and texture set, and
    /// only the uniform values and state switches that differ from what the frame before left.</summary>
    sealed class BareFrame : IDisposable
    {
        enum K : byte { BeginTarget, EndTarget, BeginFramebuffer, EndFramebuffer, Matrices, Viewport, Clear, Uniform, Upload, Draw, DepthTest, DepthMask, Cull, CullFace, Blend, Locs, Skin }

        struct Cmd
        {
            public K K;
            public int A, B, C, D, Offset;
            public bool Flag;
            public Color32 Color;
            public Matrix4x4 M0, M1;
            public RL.Mesh Mesh;
            public RL.RenderTexture2D Target;
            public uint Id;
            public int Material;
            public void* Data;
            public int* Locs;
        }

        readonly List<Cmd> _steady = new(), _prime = new();
        Cmd[] _steadyArr = Array.Empty<Cmd>(), _primeArr = Array.Empty<Cmd>();
        byte[] _bytes = Array.Empty<byte>();
        readonly List<RL.Material> _materials = new();
        readonly List<int[]> _materialKeys = new();
        readonly List<IntPtr> _locs = new();
        public int Draws, ShadowDraws, Uploads, Targets, Uniforms, LoggedUniforms, StateChanges, Unlogged, Skins;
        RaylibDrawLog.SkinSource[] _skins = Array.Empty<RaylibDrawLog.SkinSource>();
        Vector3[] _skinnedV = Array.Empty<Vector3>(), _skinnedN = Array.Empty<Vector3>();

        public void Compile(RaylibDrawLog log)
        {
            _bytes = log.Bytes.ToArray();
            _skins = log.Skins.ToArray();
            Unlogged = log.Unlogged;
            // twice over: the first pass sets everything (after engine frames), the second only what one frame of
            // its own changes
            var values = new Dictionary<(uint, int), (int offset, int size)>();
            Run(log, _prime, values, reset: true);
            LoggedUniforms = log.Steps.Count(s => s.Op == RaylibDrawLog.Op.Uniform);
            Run(log, _steady, values, reset: false);
            Uniforms = _steady.Count(c => c.K == K.Uniform);
            StateChanges = _steady.Count(c => c.K is K.DepthTest or K.DepthMask or K.Cull or K.CullFace or K.Blend);
            Draws = _steady.Count(c => c.K == K.Draw);
            Uploads = _steady.Count(c => c.K == K.Upload);
            Skins = _steady.Count(c => c.K == K.Skin);
            Targets = _steady.Count(c => c.K is K.BeginTarget or K.BeginFramebuffer);
            _primeArr = _prime.ToArray();
            _steadyArr = _steady.ToArray();
        }

        // state as the replay leaves it; null: not known
        RaylibDrawLog.State? _state;
        readonly Dictionary<uint, int[]> _shaderLocs = new();

        void Run(RaylibDrawLog log, List<Cmd> cmds, Dictionary<(uint, int), (int offset, int size)> values, bool reset)
        {
            cmds.Clear();
            if (reset)
            {
                _state = null;
                _shaderLocs.Clear();
            }
            // uniform values wait for their program's next draw: only the last of each is sent, and only if changed
            var pending = new Dictionary<(uint, int), int>();
            var pendingOrder = new List<(uint, int)>();
            bool inShadow = false;
            // the bind of a target that stayed bound
            int kept = -1;
            ShadowDraws = 0;
            for (int i = 0; i < log.Steps.Count; i++)
            {
                var s = log.Steps[i];
                switch (s.Op)
                {
                    case RaylibDrawLog.Op.BeginTarget:
                        if (i == kept) break;
                        cmds.Add(new Cmd { K = K.BeginTarget, Target = s.Target });
                        break;
                    case RaylibDrawLog.Op.EndTarget:
                        // a target left and taken again with nothing drawn elsewhere between stays bound, as a
                        // program drawing one camera into it would keep it
                        if (!s.Flag && ResumedAfter(log, i, s.Target.Id) is int resumed)
                        {
                            kept = resumed;
                            break;
                        }
                        cmds.Add(new Cmd { K = K.EndTarget, Target = s.Target, Flag = s.Flag });
                        break;
                    case RaylibDrawLog.Op.BeginFramebuffer:
                        inShadow = true;
                        cmds.Add(new Cmd { K = K.BeginFramebuffer, Id = s.Framebuffer });
                        break;
                    case RaylibDrawLog.Op.EndFramebuffer:
                        inShadow = false;
                        cmds.Add(new Cmd { K = K.EndFramebuffer });
                        break;
                    case RaylibDrawLog.Op.Matrices:
                        cmds.Add(new Cmd { K = K.Matrices, M0 = s.M0, M1 = s.M1 });
                        break;
                    case RaylibDrawLog.Op.Viewport:
                        cmds.Add(new Cmd { K = K.Viewport, A = s.A, B = s.B, C = s.C, D = s.D });
                        break;
                    case RaylibDrawLog.Op.Clear:
                        cmds.Add(new Cmd { K = K.Clear, Flag = s.Flag, Color = s.Color, A = s.A, B = s.B, C = s.C, D = s.D });
                        // a clear writes depth: the mask is on after it
                        if (_state is { } st) _state = st with { DepthMask = true };
                        break;
                    case RaylibDrawLog.Op.Uniform:
                    {
                        var key = (s.Shader.Id, s.A);
                        if (!pending.ContainsKey(key)) pendingOrder.Add(key);
                        pending[key] = i;
                        break;
                    }
                    case RaylibDrawLog.Op.Skin:
                        cmds.Add(new Cmd { K = K.Skin, A = s.A });
                        break;
                    case RaylibDrawLog.Op.Upload:
                        cmds.Add(new Cmd { K = K.Upload, Mesh = s.Mesh, A = s.A, B = s.B, Data = s.Data });
                        break;
                    case RaylibDrawLog.Op.Draw:
                    {
                        uint shader = s.Shader.Id;
                        for (int p = 0; p < pendingOrder.Count; p++)
                        {
                            var key = pendingOrder[p];
                            if (key.Item1 != shader) continue;
                            var u = log.Steps[pending[key]];
                            bool same = !reset && values.TryGetValue(key, out var was) && was.size == u.D
                                && _bytes.AsSpan(was.offset, was.size).SequenceEqual(_bytes.AsSpan(u.Offset, u.D));
                            values[key] = (u.Offset, u.D);
                            if (!same) cmds.Add(new Cmd { K = K.Uniform, Id = shader, A = u.A, B = u.B, C = u.C, Offset = u.Offset });
                            pending.Remove(key);
                            pendingOrder.RemoveAt(p--);
                        }
                        SetState(cmds, s.State);
                        var locs = new int[RaylibDrawLog.MapCount];
                        for (int m = 0; m < locs.Length; m++) locs[m] = log.MapLocs[s.Offset + m];
                        if (!_shaderLocs.TryGetValue(shader, out var had) || !had.AsSpan().SequenceEqual(locs))
                        {
                            _shaderLocs[shader] = locs;
                            cmds.Add(new Cmd { K = K.Locs, Locs = s.Shader.Locs + RaylibDrawLog.MapBase, Offset = LocsIndex(locs) });
                        }
                        cmds.Add(new Cmd { K = K.Draw, Mesh = s.Mesh, M1 = s.M1, Material = MaterialFor(s.Shader, log, s.Offset) });
                        if (inShadow) ShadowDraws++;
                        break;
                    }
                }
            }
        }

        // the step that binds the same target again after step i, when the steps between draw nothing elsewhere
        static int? ResumedAfter(RaylibDrawLog log, int i, uint target)
        {
            for (int j = i + 1; j < log.Steps.Count; j++)
                switch (log.Steps[j].Op)
                {
                    case RaylibDrawLog.Op.Matrices or RaylibDrawLog.Op.Viewport or RaylibDrawLog.Op.Uniform:
                        continue;
                    case RaylibDrawLog.Op.BeginTarget when log.Steps[j].Target.Id == target:
                        return j;
                    default:
                        return null;
                }
            return null;
        }

        int LocsIndex(int[] locs)
        {
            var p = (int*)NativeMemory.Alloc((nuint)(locs.Length * sizeof(int)));
            for (int i = 0; i < locs.Length; i++) p[i] = locs[i];
            _locs.Add((IntPtr)p);
            return _locs.Count - 1;
        }

        void SetState(List<Cmd> cmds, RaylibDrawLog.State want)
        {
            var had = _state;
            if (had?.DepthTest != want.DepthTest) cmds.Add(new Cmd { K = K.DepthTest, Flag = want.DepthTest });
            if (had?.DepthMask != want.DepthMask) cmds.Add(new Cmd { K = K.DepthMask, Flag = want.DepthMask });
            if (had?.Cull != want.Cull) cmds.Add(new Cmd { K = K.Cull, Flag = want.Cull });
            if (had?.CullFace != want.CullFace) cmds.Add(new Cmd { K = K.CullFace, A = want.CullFace });
            if (had is not { } h || h.Blend != want.Blend || h.Src != want.Src || h.Dst != want.Dst)
                cmds.Add(new Cmd { K = K.Blend, A = (int)want.Blend, B = want.Src, C = want.Dst });
            _state = want;
        }

        // one raylib material per distinct program and map set, as a program would keep one per material
        int MaterialFor(RL.Shader shader, RaylibDrawLog log, int first)
        {
            var key = new int[1 + RaylibDrawLog.MapCount * 2];
            key[0] = (int)shader.Id;
            for (int m = 0; m < RaylibDrawLog.MapCount; m++)
            {
                var map = log.Maps[first + m];
                key[1 + m * 2] = (int)map.Texture.Id;
                key[2 + m * 2] = map.Color.R | map.Color.G << 8 | map.Color.B << 16 | map.Color.A << 24;
            }
            for (int i = 0; i < _materialKeys.Count; i++)
                if (_materialKeys[i].AsSpan().SequenceEqual(key)) return i;
            var mat = new RL.Material { Shader = shader, Maps = (RL.MaterialMap*)RL.Raylib.MemAlloc((uint)(RaylibDrawLog.MapCount * sizeof(RL.MaterialMap))) };
            for (int m = 0; m < RaylibDrawLog.MapCount; m++) mat.Maps[m] = log.Maps[first + m];
            _materials.Add(mat);
            _materialKeys.Add(key);
            return _materials.Count - 1;
        }

        /// <summary>One frame drawn from the start (every value and state set), its pixels read before the swap, rows from the bottom.</summary>
        public Color32[] Picture()
        {
            _reading = true;
            Draw(priming: true);
            _reading = false;
            return _read;
        }

        bool _reading;
        Color32[] _read = Array.Empty<Color32>();

        public void Draw(bool priming)
        {
            var cmds = priming ? _primeArr : _steadyArr;
            var mats = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_materials);
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
            uint enabled = 0;
            fixed (byte* bytes = _bytes)
                for (int i = 0; i < cmds.Length; i++)
                {
                    ref var c = ref cmds[i];
                    switch (c.K)
                    {
                        case K.BeginTarget:
                            RL.Raylib.BeginTextureMode(c.Target);
                            break;
                        case K.EndTarget:
                            RL.Raylib.EndTextureMode();
                            if (c.Flag)
                            {
                                int levels = 1;
                                RL.Rlgl.GenTextureMipmaps(c.Target.Texture.Id, c.Target.Texture.Width, c.Target.Texture.Height, c.Target.Texture.Format, &levels);
                            }
                            break;
                        case K.BeginFramebuffer:
                            RL.Rlgl.EnableFramebuffer(c.Id);
                            break;
                        case K.EndFramebuffer:
                            RL.Rlgl.DisableFramebuffer();
                            break;
                        case K.Matrices:
                            RL.Rlgl.SetMatrixProjection(c.M0);
                            RL.Rlgl.SetMatrixModelView(c.M1);
                            break;
                        case K.Viewport:
                            RL.Rlgl.Viewport(c.A, c.B, c.C, c.D);
                            break;
                        case K.Clear:
                            if (c.D > 0)
                            {
                                RL.Rlgl.EnableScissorTest();
                                RL.Rlgl.Scissor(c.A, c.B, c.C, c.D);
                            }
                            if (c.Flag) RL.Rlgl.ClearColor(c.Color.r, c.Color.g, c.Color.b, c.Color.a);
                            else RL.Rlgl.ColorMask(false, false, false, false);
                            RL.Rlgl.EnableDepthMask();
                            RL.Rlgl.ClearScreenBuffers();
                            if (!c.Flag) RL.Rlgl.ColorMask(true, true, true, true);
                            if (c.D > 0) RL.Rlgl.DisableScissorTest();
                            break;
                        case K.Uniform:
                            if (enabled != c.Id) RL.Rlgl.EnableShader(enabled = c.Id);
                            if (c.B == RaylibDrawLog.MatrixType) RL.Rlgl.SetUniformMatrix(c.A, *(Matrix4x4*)(bytes + c.Offset));
                            else RL.Rlgl.SetUniform(c.A, bytes + c.Offset, c.B, c.C);
                            break;
                        case K.Skin:
                            Skin(_skins[c.A]);
                            break;
                        case K.Upload:
                            RL.Raylib.UpdateMeshBuffer(c.Mesh, c.A, c.Data, c.B, 0);
                            break;
                        case K.DepthTest:
                            if (c.Flag) RL.Rlgl.EnableDepthTest();
                            else RL.Rlgl.DisableDepthTest();
                            break;
                        case K.DepthMask:
                            if (c.Flag) RL.Rlgl.EnableDepthMask();
                            else RL.Rlgl.DisableDepthMask();
                            break;
                        case K.Cull:
                            if (c.Flag) RL.Rlgl.EnableBackfaceCulling();
                            else RL.Rlgl.DisableBackfaceCulling();
                            break;
                        case K.CullFace:
                            RL.Rlgl.SetCullFace(c.A);
                            break;
                        case K.Blend:
                            switch ((RaylibDrawLog.Blend)c.A)
                            {
                                case RaylibDrawLog.Blend.Off:
                                    RL.Rlgl.DisableColorBlend();
                                    break;
                                case RaylibDrawLog.Blend.Custom:
                                    RL.Rlgl.EnableColorBlend();
                                    RL.Rlgl.SetBlendFactors(c.B, c.C, 0x8006);
                                    RL.Rlgl.SetBlendMode(RL.BlendMode.Custom);
                                    break;
                                default:
                                    RL.Rlgl.EnableColorBlend();
                                    RL.Rlgl.SetBlendMode((RaylibDrawLog.Blend)c.A == RaylibDrawLog.Blend.Additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
                                    break;
                            }
                            break;
                        case K.Locs:
                            var src = (int*)_locs[c.Offset];
                            for (int m = 0; m < RaylibDrawLog.MapCount; m++) c.Locs[m] = src[m];
                            break;
                        case K.Draw:
                            RL.Raylib.DrawMesh(c.Mesh, mats[c.Material], c.M1);
                            // the draw leaves no program bound
                            enabled = 0;
                            break;
                    }
                }
            if (_reading)
            {
                var img = RL.Raylib.LoadImageFromScreen();
                RL.Raylib.ImageFormat(&img, RL.PixelFormat.UncompressedR8G8B8A8);
                RL.Raylib.ImageFlipVertical(&img);
                _read = new ReadOnlySpan<Color32>(img.Data, img.Width * img.Height).ToArray();
                RL.Raylib.UnloadImage(img);
            }
            RL.Raylib.EndDrawing();
        }

        // linear blend skinning as a bare raylib program does it on the processor: each of the mesh's vertices
        // moved by each of its bones and summed by weight, its normal the same way; then each part's corners
        // written from their vertex into the buffers the uploads after it send
        void Skin(RaylibDrawLog.SkinSource s)
        {
            var v = s.Vertices;
            var nrm = s.Normals;
            var w = s.Weights;
            var bones = s.Bones;
            int n = v.Length;
            bool hasN = nrm.Length == n;
            if (_skinnedV.Length < n)
            {
                _skinnedV = new Vector3[n];
                _skinnedN = new Vector3[n];
            }
            for (int i = 0; i < n; i++)
            {
                var bw = w[i];
                Vector3 p = default, q = default;
                float total = 0;
                var vi = v[i];
                var ni = hasN ? nrm[i] : Vector3.UnitY;
                Add(ref p, ref q, ref total, vi, ni, bones, bw.boneIndex0, bw.weight0);
                Add(ref p, ref q, ref total, vi, ni, bones, bw.boneIndex1, bw.weight1);
                Add(ref p, ref q, ref total, vi, ni, bones, bw.boneIndex2, bw.weight2);
                Add(ref p, ref q, ref total, vi, ni, bones, bw.boneIndex3, bw.weight3);
                if (total <= 0f)
                {
                    p = vi;
                    q = ni;
                }
                _skinnedV[i] = p;
                float len = q.Length();
                _skinnedN[i] = len > 1e-12f ? q / len : Vector3.UnitY;
            }
            for (int part = 0; part < s.Parts.Length; part++)
            {
                var mesh = s.Parts[part];
                var corners = s.Corners[part];
                if (mesh.VertexCount == 0) continue;
                float* pv = mesh.Vertices, pn = mesh.Normals;
                for (int c = 0; c < corners.Length; c++)
                {
                    var a = _skinnedV[corners[c]];
                    pv[c * 3] = a.X;
                    pv[c * 3 + 1] = a.Y;
                    pv[c * 3 + 2] = a.Z;
                    var b = hasN ? _skinnedN[corners[c]] : Vector3.UnitY;
                    pn[c * 3] = b.X;
                    pn[c * 3 + 1] = b.Y;
                    pn[c * 3 + 2] = b.Z;
                }
            }
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        static void Add(ref Vector3 p, ref Vector3 q, ref float total, in Vector3 v, in Vector3 n, Matrix4x4[] bones, int bone, float weight)
        {
            if (weight <= 0f || (uint)bone >= (uint)bones.Length) return;
            ref readonly var m = ref bones[bone];
            p += Vector3.Transform(v, m) * weight;
            q += Vector3.TransformNormal(n, m) * weight;
            total += weight;
        }

        public void Dispose()
        {
            foreach (var m in _materials) RL.Raylib.MemFree(m.Maps);
            _materials.Clear();
            foreach (var p in _locs) NativeMemory.Free((void*)p);
            _locs.Clear();
        }
    }
}
