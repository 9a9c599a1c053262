/*
 * Steps an engine on a recording backend and reads back LastSteps, LastCameras and renderer
 * visibility to pin down how a frame is put together. Feature and NamedPass feed custom passes
 * into the pipeline, so their place among the built-in steps can be checked. Other tests cover
 * render scale, culling, visibility messages and a camera drawn from within another. Two tests
 * compare an engine routine, the frustum test and the draw sort, with a plain reference version
 * written here, on random input from fixed seeds.
 */
using Engine.Tests.UI;
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The frame as the headless backend records it: cameras, passes, built-in steps and draws, in order.</summary>
public class PipelineFrameTests
{
    sealed class NamedPass : ScriptableRenderPass
    {
        /// <summary>
        /// May be null: such a pass does nothing itself but still shows up as a step, which is
        /// enough to check its place.
        /// </summary>
        readonly Action<ScriptableRenderContext, RenderingData>? _run;

        public NamedPass(string name, RenderPassEvent evt, Action<ScriptableRenderContext, RenderingData>? run = null)
        {
            profilingName = name;
            renderPassEvent = evt;
            _run = run;
        }

        /// <summary>
        /// An Action has no ref parameter, so a delegate that assigns a new value to its data
        /// argument does not change the caller's.
        /// </summary>
        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData) => _run?.Invoke(context, renderingData);
    }

    /// <summary>Adds its passes (in a scrambled order) to base cameras and notes every call.</summary>
    sealed class Feature : ScriptableRendererFeature
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Shows that Create is not repeated for each frame or camera; a second call would also add
        /// all the passes to the list again.
        /// </summary>
        public int Creates;
        readonly List<ScriptableRenderPass> _passes = new();

        public override void Create()
        {
            Creates++;
            // Sets a keyword on the post-process material just before the final blit uses it; the
            // test later reads the keyword back from the same material.
            _passes.Add(new NamedPass("Uber", RenderPassEvent.BeforeRenderingPostProcessing, (_, d) => d.cameraData.renderer.postProcessPass.uberMaterial.EnableKeyword("_RADIAL_BLUR")));
            _passes.Add(new NamedPass("Second", RenderPassEvent.BeforeRenderingTransparents, (ctx, d) =>
            {
                var draw = CreateDrawingSettings(new ShaderTagId("TransparentSecondPass"), ref d, SortingCriteria.CommonTransparent);
                // Takes in the test shader's queue 3000 and leaves out the opaque cube.
                var filter = new FilteringSettings(new RenderQueueRange(2460, 3350));
                ctx.DrawRenderers(d.cullResults, ref draw, ref filter);
            }));
            _passes.Add(new NamedPass("Setup", RenderPassEvent.BeforeRendering));
            _passes.Add(new NamedPass("AfterOpaque", RenderPassEvent.AfterRenderingOpaques));
        }

        static DrawingSettings CreateDrawingSettings(ShaderTagId tag, ref RenderingData d, SortingCriteria s)
            => new(tag, new SortingSettings(d.cameraData.camera) { criteria = s });

        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
        {
            var cd = renderingData.cameraData;
            // Gives "main 0" for a base camera with a stack and "ui 2 last" for the end of that
            // stack; TrimEnd removes the space left when the camera is not last.
            Calls.Add($"{cd.camera.name} {cd.stackIndex} {(cd.isLastInStack ? "last" : "")}".TrimEnd());
            // Overlay cameras are noted but get no passes, which is why the expected steps show
            // Pass lines for the base camera alone.
            if (cd.renderType != CameraRenderType.Base) return;
            foreach (var p in _passes) renderer.EnqueuePass(p);
        }
    }

    /// <summary>Queues one pass for one camera.</summary>
    sealed class MainOnly(ScriptableRenderPass pass, Camera camera) : ScriptableRendererFeature
    {
        public override void Create() { }

        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
        {
            // Without this test the mirror pass would also be queued for the mirror camera it
            // draws, and would then start itself again without end.
            if (renderingData.cameraData.camera == camera) renderer.EnqueuePass(pass);
        }
    }

    /// <summary>
    /// Makes a camera five units back from the origin, so that primitives left at their default
    /// place are in front of it. The mask has one bit per layer: 1 is layer 0, 1 &lt;&lt; 3 is
    /// layer 3, -1 is all of them.
    /// </summary>
    static Camera Cam(string name, float depth, int mask)
    {
        var c = new GameObject(name).AddComponent<Camera>();
        c.depth = depth;
        c.cullingMask = mask;
        c.transform.position = new Vector3(0, 0, -5);
        return c;
    }

    [Fact]
    public void A_base_camera_runs_its_passes_and_steps_in_event_order_then_its_overlays_with_the_UI_last()
    {
        using var e = new TestEngine(width: 320, height: 240);
        var main = Cam("main", 0, 1);
        var overlay = Cam("overlay", 5, 1 << 3);
        // Made an overlay but never added to a stack, so it must not be drawn at all, although its
        // mask would let it see the cubes.
        var stray = Cam("stray overlay", 6, 1);
        stray.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Overlay;
        var kit = new UIKit(240);
        kit.Camera.name = "ui";
        var data = main.GetUniversalAdditionalCameraData();
        data.renderPostProcessing = true;
        overlay.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Overlay;
        kit.Camera.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Overlay;
        data.cameraStack.Add(overlay);
        data.cameraStack.Add(kit.Camera);
        var asset = GraphicsSettings.renderPipelineAsset;
        // Half of 320 by 240 gives the 160 by 120 target checked below.
        asset.renderScale = 0.5f;
        var feature = new Feature();
        asset.scriptableRendererData.rendererFeatures.Add(feature);
        var cb = new CommandBuffer { name = "cb" };
        cb.SetGlobalFloat("_FromBuffer", 3f);
        // Tied to the end of the opaque draw, so its step must come right after DrawOpaqueObjects
        // and before the AfterOpaque pass.
        main.AddCommandBuffer(CameraEvent.AfterForwardOpaque, cb);

        // Queue 3000 makes it transparent, and the extra pass tag lets the Second pass pick it
        // out. The glass cube is therefore drawn twice: once under TransparentSecondPass and once
        // with the transparent objects.
        var twoPass = Shader.Register("Test/TwoPass", 3000, ShaderDrawMode.Transparent, null, "TransparentSecondPass");
        var opaque = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var glass = GameObject.CreatePrimitive(PrimitiveType.Cube);
        glass.transform.position = new Vector3(1, 0, 0);
        glass.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(twoPass);
        UIKit.Add<QuadWidget>(kit.Root, "ui quad", 1, 50, 50);
        var begun = new List<string>();
        Action<ScriptableRenderContext, Camera> onBegin = (_, c) => begun.Add(c.name);
        // The event is static, so the handler has to come off even when a step throws; otherwise
        // it would go on hearing the cameras of later tests.
        RenderPipelineManager.beginCameraRendering += onBegin;
        try
        {
            e.Step(2);
        }
        finally
        {
            RenderPipelineManager.beginCameraRendering -= onBegin;
        }

        // Only the second of the two frames is kept here, while begun and Calls below gather over
        // both.
        var steps = e.Backend.LastSteps.Select(s => $"{s.Camera?.name}: {s.Kind} {s.Name} {s.Draws}").ToArray();
        Assert.Equal(new[]
        {
            "main: Clear Skybox 0",
            "main: Pass Setup 0",
            "main: Draw DrawOpaqueObjects 1",
            "main: CommandBuffer cb 0",
            "main: Pass AfterOpaque 0",
            "main: Pass Second 0",
            "main: Draw TransparentSecondPass 1",
            "main: Draw DrawTransparentObjects 1",
            "main: Pass Uber 0",
            "main: Blit UberPost 1",
            "overlay: Clear Depth 0",
            "overlay: Draw DrawOpaqueObjects 0",
            "overlay: Draw DrawTransparentObjects 0",
            "ui: Clear Depth 0",
            "ui: Draw DrawOpaqueObjects 0",
            "ui: Draw DrawTransparentObjects 1",
        }, steps);
        // The stack's order decides, base first, and each camera is announced once per frame.
        Assert.Equal(new[] { "main", "overlay", "ui", "main", "overlay", "ui" }, begun);
        Assert.Equal(1, feature.Creates);
        Assert.Equal(new[] { "main 0", "overlay 1", "ui 2 last" }, feature.Calls.TakeLast(3));
        // the base camera draws its 3D at half size into an intermediate texture; the overlays draw full size
        var baseTarget = e.Backend.LastSteps.First(s => s.Name == "DrawOpaqueObjects").Target;
        Assert.Equal((160, 120), (baseTarget!.width, baseTarget.height));
        // A null target means the screen itself, so the last overlay is not scaled down with the
        // 3D.
        Assert.Null(e.Backend.LastSteps.Last().Target);
        Assert.Equal(3f, Shader.GetGlobalFloat("_FromBuffer"));
        Assert.True(asset.scriptableRenderer.postProcessPass.uberMaterial.IsKeywordEnabled("_RADIAL_BLUR"));
        Assert.DoesNotContain(e.Backend.LastSteps, s => s.Camera == stray);
    }

    [Fact]
    public void Render_scale_is_clamped_and_a_pipeline_without_effects_draws_straight_to_the_screen()
    {
        using var e = new TestEngine(width: 320, height: 240);
        var asset = GraphicsSettings.renderPipelineAsset;
        asset.renderScale = 5f;
        Assert.Equal(2f, asset.renderScale);
        asset.renderScale = 0f;
        Assert.Equal(0.1f, asset.renderScale);
        asset.renderScale = 1f;
        Cam("main", 0, -1);
        e.Step();
        // At scale 1 and without post-processing no intermediate texture is needed, and so no blit
        // to bring one to the screen.
        Assert.All(e.Backend.LastSteps, s => Assert.Null(s.Target));
        Assert.DoesNotContain(e.Backend.LastSteps, s => s.Kind == "Blit");
    }

    sealed class VisibilityLog : MonoBehaviour
    {
        /// <summary>
        /// Filled by the two message methods below, which the engine finds by name; nothing in the
        /// code calls them.
        /// </summary>
        public readonly List<string> Seen = new();
        void OnBecameVisible() => Seen.Add("visible");
        void OnBecameInvisible() => Seen.Add("invisible");
    }

    /// <summary>
    /// The cube of size 20 centred at z = -3 spans -13 to 7, so its box reaches into view although
    /// its centre is behind the camera. The last two cases lie well within the far plane of 100,
    /// which leaves the layer's own limit of 20 to decide between z = 15 and z = 30.
    /// </summary>
    [Theory]
    [InlineData("in front", 0f, 0f, 10f, 1f, 0, true)]
    [InlineData("behind", 0f, 0f, -10f, 1f, 0, false)]
    [InlineData("beyond far", 0f, 0f, 150f, 1f, 0, false)]
    [InlineData("off to the side", 30f, 0f, 10f, 1f, 0, false)]
    [InlineData("centre behind, box reaching into view", 0f, 0f, -3f, 20f, 0, true)]
    [InlineData("inside its layer's cull distance", 0f, 0f, 15f, 1f, 9, true)]
    [InlineData("outside its layer's cull distance", 0f, 0f, 30f, 1f, 9, false)]
    public void Culling_keeps_what_the_camera_frustum_and_cull_distances_allow(string what, float x, float y, float z, float size, int layer, bool visible)
    {
        using var e = new TestEngine(width: 320, height: 240);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.farClipPlane = 100f;
        // The entries left at 0 set no limit of their own: the cube on layer 0 at z = 10 must
        // still be seen.
        var dists = new float[32];
        dists[9] = 20f;
        cam.layerCullDistances = dists;
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.layer = layer;
        cube.transform.position = new Vector3(x, y, z);
        cube.transform.localScale = Vector3.One * size;
        e.Step();
        var r = cube.GetComponent<MeshRenderer>()!;
        Assert.True(visible == r.isVisible, what);
        Assert.Equal(visible ? 1 : 0, e.Backend.LastCameras.Single().items);
    }

    // the cull keeps each renderer's switches and layer beside it until a write changes them: every such write must
    // be heard, by the renderer changed and by the renderers whose places shift when another leaves
    [Theory]
    [InlineData("renderer switched off")]
    [InlineData("object switched off")]
    [InlineData("parent switched off")]
    [InlineData("moved under a switched-off object")]
    [InlineData("moved to a layer the camera leaves out")]
    [InlineData("an earlier renderer destroyed, then this one switched off")]
    [InlineData("a copy switched off, then the original")]
    public void The_cull_hears_every_change_of_a_renderers_switches_and_layer(string what)
    {
        using var e = new TestEngine(width: 320, height: 240);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.cullingMask = ~(1 << 9);
        // Created first so that it stands before the tested cube among the renderers; destroying
        // it shifts the place of the cube's renderer.
        var earlier = GameObject.CreatePrimitive(PrimitiveType.Cube);
        earlier.transform.position = new Vector3(-2, 0, 10);
        var parent = new GameObject("parent");
        var off = new GameObject("off");
        off.SetActive(false);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.SetParent(parent.transform, false);
        cube.transform.position = new Vector3(0, 0, 10);
        var r = cube.GetComponent<MeshRenderer>()!;
        GameObject? copy = null;
        if (what.StartsWith("a copy"))
        {
            // Cloned before the first frame, so any kept state has to be made separately for the
            // copy and the original.
            copy = Object.Instantiate(cube, parent.transform);
            copy.transform.position = new Vector3(2, 0, 10);
        }
        // a frame first, so that the answers are kept
        e.Step();
        Assert.True(r.isVisible, what);
        (Action change, Action undo) = what switch
        {
            "renderer switched off" => (() => r.enabled = false, () => r.enabled = true),
            "object switched off" => (() => cube.SetActive(false), () => cube.SetActive(true)),
            "parent switched off" => (() => parent.SetActive(false), () => parent.SetActive(true)),
            "moved under a switched-off object" => (() => cube.transform.SetParent(off.transform, true), () => cube.transform.SetParent(parent.transform, true)),
            "moved to a layer the camera leaves out" => (() => cube.layer = 9, () => cube.layer = 0),
            "an earlier renderer destroyed, then this one switched off" => (() =>
            {
                Object.DestroyImmediate(earlier);
                r.enabled = false;
            }, () => r.enabled = true),
            _ => ((Action)(() =>
            {
                copy!.GetComponent<MeshRenderer>()!.enabled = false;
                r.enabled = false;
            }), (Action)(() => r.enabled = true)),
        };
        // Normally 2, the earlier cube and this one, and 1 after the change. With the earlier cube
        // destroyed it goes from 2 to 0; with a copy it goes from 3 to 1.
        int before = e.Backend.LastCameras.Single().items;
        change();
        e.Step();
        Assert.False(r.isVisible, what);
        // the copy's own switch is its own: switched off before the original, it stays off after
        Assert.Equal(before - 1 - (what.StartsWith("an earlier") || copy is not null ? 1 : 0), e.Backend.LastCameras.Single().items);
        undo();
        e.Step();
        Assert.True(r.isVisible, what);
        // The undo turned on the original alone, so a copy that shows again would mean the two
        // share one switch.
        if (copy is not null) Assert.False(copy.GetComponent<MeshRenderer>()!.isVisible);
    }

    // the box test written out must decide as the packed dot product did, for every box and view: zeros of
    // either sign, huge, tiny and non-finite values included
    [Fact]
    public void The_frustum_test_decides_as_the_dot_product_form()
    {
        // The reference: c is the box's centre and e its half size on each axis. r is how far the
        // box reaches along the plane's normal, so a box is outside once even its nearest corner
        // is behind one plane. A comparison with NaN is false, so a plane that yields NaN rejects
        // nothing, and the engine's version has to do the same.
        static bool Before(Vector4[] planes, Vector3 c, Vector3 e)
        {
            foreach (var p in planes)
            {
                var n = new Vector3(p.X, p.Y, p.Z);
                float r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
                if (Vector3.Dot(n, c) + p.W + r < 0f) return false;
            }
            return true;
        }
        var rng = new System.Random(11);
        float[] special = { 0f, -0f, 1f, -1f, 1e-38f, -3e38f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        // About one value in four comes from the special list, the others lie between -20 and 20.
        float Pick() => rng.Next(4) == 0 ? special[rng.Next(special.Length)] : (float)(rng.NextDouble() * 40 - 20);
        var f = new Frustum();
        var planes = new Vector4[6];
        int inside = 0;
        for (int view = 0; view < 200; view++)
        {
            var m = new Matrix4x4(Pick(), Pick(), Pick(), Pick(), Pick(), Pick(), Pick(), Pick(), Pick(), Pick(), Pick(), Pick(), Pick(), Pick(), Pick(), Pick());
            // Even views are real perspective matrices, which give a useful share of hits; odd
            // ones stay wholly random to bring in odd planes.
            if (view % 2 == 0) m = Matrix4x4.CreatePerspectiveFieldOfView(1f, 1.5f, 0.3f, 100f) * Matrix4x4.CreateTranslation(Pick(), 0, Pick());
            f.Set(m);
            // Points are row vectors here, so each clip coordinate is the dot product of the point
            // with one column of the matrix.
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            // Clip space keeps x, y and z between -w and w, so each axis gives two planes, w + x
            // >= 0 and w - x >= 0 for the first. They are not normalised, since only the sign of
            // the result counts.
            planes[0] = c4 + c1; planes[1] = c4 - c1; planes[2] = c4 + c2; planes[3] = c4 - c2; planes[4] = c4 + c3; planes[5] = c4 - c3;
            for (int box = 0; box < 100; box++)
            {
                var c = new Vector3(Pick(), Pick(), Pick());
                // Half sizes must not be negative, but they may still be infinite or NaN.
                var e = new Vector3(MathF.Abs(Pick()), MathF.Abs(Pick()), MathF.Abs(Pick()));
                bool want = Before(planes, c, e);
                Assert.True(want == f.Intersects(c, e), $"view {view} box {c} {e}");
                if (want) inside++;
            }
        }
        // both answers met often enough to mean something
        Assert.InRange(inside, 500, 19500);
    }

    [Fact]
    public void A_renderer_hears_when_it_becomes_visible_and_invisible()
    {
        using var e = new TestEngine(width: 320, height: 240);
        new GameObject("cam").AddComponent<Camera>();
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0, 0, 10);
        var log = cube.AddComponent<VisibilityLog>();
        // Two frames in the same state must give one message, since only a change is told.
        e.Step(2);
        cube.transform.position = new Vector3(0, 0, -10);
        e.Step(2);
        cube.transform.position = new Vector3(0, 0, 10);
        e.Step();
        Assert.Equal(new[] { "visible", "invisible", "visible" }, log.Seen);
    }

    [Fact]
    public void A_camera_drawn_by_hand_between_frames_does_not_count_in_the_next_frames_visibility()
    {
        using var e = new TestEngine(width: 320, height: 240);
        new GameObject("cam").AddComponent<Camera>();
        var back = new GameObject("back").AddComponent<Camera>();
        // Half a turn about the y axis makes it look along -z, straight at the cube that the first
        // camera has behind it.
        back.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Disabled, so that the frame loop passes it by and only the call to Render draws it.
        back.enabled = false;
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(0, 0, -10);
        var log = cube.AddComponent<VisibilityLog>();
        e.Step(2);
        // the turned camera sees it, drawn outside the frame; the frame's own camera does not
        back.Render();
        e.Step();
        Assert.False(cube.GetComponent<MeshRenderer>()!.isVisible);
        // The cube has been out of sight from the start, and that alone must not send an
        // "invisible" either.
        Assert.Empty(log.Seen);
        cube.transform.position = new Vector3(0, 0, 10);
        e.Step();
        Assert.Equal(new[] { "visible" }, log.Seen);
    }

    // the order compared on whole draws, as the draws were sorted before they had keys
    static readonly Comparison<DrawItem> DrawOrder = (a, b) =>
    {
        // Queues from 2500 up are transparent and come after all the opaque ones.
        bool ta = a.Queue >= 2500, tb = b.Queue >= 2500;
        if (ta != tb) return ta ? 1 : -1;
        // Sorting order outranks the queue, but only among transparent draws; opaque ones ignore
        // it.
        if (ta && a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        // Opaque draws go near to far, transparent ones far to near so that they blend over what
        // lies behind. CompareTo puts NaN below every number, so a NaN distance comes first among
        // opaque draws and last among transparent ones.
        int d = ta ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        // Order is the final tie-break and differs for each draw, so there is exactly one right
        // result even though List.Sort is not stable.
        return d != 0 ? d : a.Order.CompareTo(b.Order);
    };

    [Fact]
    public void The_draws_sort_by_their_keys_as_by_the_draw_order()
    {
        // opaque and transparent, queues, sorting orders, equal and not-a-number distances, collection order last
        var rng = new System.Random(7);
        var items = new List<DrawItem>();
        float[] dists = { 0f, 1f, -2f, 3.5f, float.NaN, 10f, 1f };
        // Order falls from 1000 to 501 as draws are added, so a sort that merely kept the
        // insertion order for ties would fail. Queues 2450 and 2500 lie on either side of the
        // transparent limit.
        for (int i = 0; i < 500; i++)
            items.Add(new DrawItem(null, 0, null!, Matrix4x4.Identity, null, new[] { 1000, 2000, 2450, 2500, 3000, 2000 }[rng.Next(6)], dists[rng.Next(dists.Length)])
                { SortingOrder = rng.Next(3) - 1, Order = 1000 - i });
        var expected = new List<DrawItem>(items);
        expected.Sort(DrawOrder);
        // Used for both sorts, so the second, with 100 draws, finds the scratch still sized and
        // filled for 500.
        var sc = new CameraScratch();
        Engine.Rendering.SortDraws(items, sc);
        // As no two draws share an Order, comparing these numbers compares the whole sequence.
        Assert.Equal(expected.Select(d => d.Order), items.Select(d => d.Order));
        // again, shuffled, with the keys kept from the first sort and fewer draws
        items = items.Skip(400).OrderBy(_ => rng.Next()).ToList();
        expected = new List<DrawItem>(items);
        expected.Sort(DrawOrder);
        Engine.Rendering.SortDraws(items, sc);
        Assert.Equal(expected.Select(d => d.Order), items.Select(d => d.Order));
    }

    [Fact]
    public void A_camera_drawn_from_inside_another_leaves_the_outer_cameras_draws_and_passes_alone()
    {
        using var e = new TestEngine(width: 320, height: 240);
        var main = Cam("main", 0, 1);
        var mirror = Cam("mirror", -5, 1 << 8);
        // Out of the frame loop: its steps can come only from the pass that draws it by hand.
        mirror.enabled = false;
        mirror.targetTexture = new RenderTexture(64, 64, 16) { name = "mirror" };
        GameObject.CreatePrimitive(PrimitiveType.Cube);
        // Two cubes for the mirror's layer against one for the main camera, so mixed-up draw lists
        // would show in the counts.
        for (int i = 0; i < 2; i++) GameObject.CreatePrimitive(PrimitiveType.Cube).layer = 8;
        var feature = new Feature();
        GraphicsSettings.renderPipelineAsset.scriptableRendererData.rendererFeatures.Add(feature);
        // Runs in the middle of the main camera's frame, before its opaque draw, while its draws
        // and remaining passes are still needed. The mirror is a base camera too, so Feature
        // queues the same pass objects for it in the meantime.
        var mirrorPass = new NamedPass("Mirror", RenderPassEvent.BeforeRenderingOpaques, (ctx, _) => RenderPipelineManager.RenderSingleCamera(ctx, mirror));
        GraphicsSettings.renderPipelineAsset.scriptableRendererData.rendererFeatures.Add(new MainOnly(mirrorPass, main));
        e.Step(2);
        var steps = e.Backend.LastSteps.Select(s => $"{s.Camera?.name}: {s.Kind} {s.Name} {s.Draws}").ToArray();
        Assert.Contains("mirror: Draw DrawOpaqueObjects 2", steps);
        Assert.Contains("main: Draw DrawOpaqueObjects 1", steps);
        // after the mirror, the main camera still runs the rest of its own passes
        int mirrorAt = Array.IndexOf(steps, "mirror: Draw DrawOpaqueObjects 2");
        // The steps are joined into the failure message, so a wrong order can be read straight
        // from the test's output.
        Assert.True(mirrorAt >= 0 && Array.IndexOf(steps, "main: Pass AfterOpaque 0") > mirrorAt, string.Join("\n", steps));
        Assert.Contains("main: Pass Uber 0", steps);
    }
}
