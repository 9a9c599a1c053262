/*
 * Measures whole engine frames over two scenes, each built on demand. A benchmark method calls Use
 * with its scene number, which keeps the current host if it already holds that scene and otherwise
 * disposes it, builds the other and steps it three times; the method then steps one more frame.
 * The stacked scene adds four Feature objects, whose passes do small pieces of work at different
 * points of the frame. NewHost and Cubes hold no state of their own and also serve
 * GameRenderPassesBench.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Rendering;

/// <summary>
/// The render pipeline's engine side, headless (culling, sorting, passes, command buffers, volumes, the uber
/// material): one frame of 1,000 cubes in view under a base camera with two overlay cameras (the last a UI camera
/// with a panel), four renderer features and post-processing; and one frame of 10,000 cubes of which 90% lie behind
/// the camera. Goal: 0 bytes per frame after warm-up.
/// </summary>
[MemoryDiagnoser]
public class RenderPipelineBench
{
    sealed class Feature : ScriptableRendererFeature
    {
        readonly int _kind;
        /// <summary>
        /// Null until Create runs, so AddRenderPasses depends on Create having been called first;
        /// the same pass object is then queued again without a new allocation.
        /// </summary>
        Pass? _pass;

        public Feature(int kind) => _kind = kind;

        sealed class Pass : ScriptableRenderPass
        {
            public int Kind;
            readonly CommandBuffer _cmd = new() { name = "globals" };
            static readonly int s_id = Shader.PropertyToID("_BenchValue");
            static readonly ShaderTagId s_tag = new("TransparentSecondPass");
            float _value;

            public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
            {
                // Kind 3 matches no case, so its pass is queued and executed but does no work of
                // its own.
                switch (Kind)
                {
                    case 0:
                        // Picks from the camera's culling results only renderers whose shader has
                        // the TransparentSecondPass tag, the one BuildStacked registers for its
                        // glass material.
                        var draw = new DrawingSettings(s_tag, new SortingSettings(renderingData.cameraData.camera) { criteria = SortingCriteria.CommonTransparent });
                        var filter = new FilteringSettings(new RenderQueueRange(2460, 3350));
                        context.DrawRenderers(renderingData.cullResults, ref draw, ref filter);
                        break;
                    case 1:
                        // The buffer is reused, so without Clear it would gain one more command
                        // per execution and replay the old ones.
                        _cmd.Clear();
                        // The value flips between 1 and 0, starting with 1, so each execution sets
                        // something different from the last.
                        _cmd.SetGlobalFloat(s_id, _value = 1f - _value);
                        context.ExecuteCommandBuffer(_cmd);
                        break;
                    case 2:
                        renderingData.cameraData.renderer.postProcessPass.uberMaterial.EnableKeyword("_RADIAL_BLUR");
                        break;
                }
            }
        }

        public override void Create() => _pass = new Pass
        {
            Kind = _kind,
            renderPassEvent = _kind switch { 0 => RenderPassEvent.BeforeRenderingTransparents, 1 => RenderPassEvent.BeforeRendering, 2 => RenderPassEvent.BeforeRenderingPostProcessing, _ => RenderPassEvent.AfterRenderingTransparents },
        };

        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass!);
    }

    /// <summary>Draws in a window (a display is needed) instead of headless: the window backend's own cost and bytes.</summary>
    public bool Window { get; set; }

    EngineHost Host() => NewHost(Window);

    /// <summary>A 1280×720 engine on a 60 Hz test clock, headless or in a window.</summary>
    internal static EngineHost NewHost(bool window) => new(new EngineOptions
    {
        Headless = !window,
        Backend = window ? new RaylibBackend() : null,
        Width = 1280,
        Height = 720,
        Clock = new TestClock(1f / 60f),
        PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data"),
    });

    /// <summary>
    /// Lays cubes on a grid 40 wide and 25 high, which repeats after 1,000. For example, with
    /// behindEvery 0, i = 47 lands at x -13, y -11, z 18 and takes material a; every fourth cube
    /// takes b.
    /// </summary>
    internal static void Cubes(int count, int behindEvery, Material a, Material b)
    {
        for (int i = 0; i < count; i++)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
            // One cube in behindEvery stays in front: with 10, cubes 0 and 10 are in front and 1
            // to 9 behind. Zero puts all in front and also guards the remainder from dividing by
            // zero.
            bool behind = behindEvery > 0 && i % behindEvery != 0;
            go.transform.position = new Vector3(i % 40 - 20, i / 40 % 25 - 12, behind ? -20 - i % 7 : 10 + i % 13);
            go.GetComponent<MeshRenderer>()!.sharedMaterial = i % 4 == 0 ? b : a;
        }
    }

    EngineHost? _current;
    int _which = -1;

    /// <summary>The scene of a benchmark, built on its first frame (the engine keeps one current world at a time).</summary>
    internal void Use(int which)
    {
        // Only the scene number is compared, so changing Window has no effect until a host is next
        // built.
        if (_which == which && _current is not null) return;
        _current?.Dispose();
        _which = which;
        _current = Host();
        if (which == 0) BuildStacked();
        else BuildCulled();
        // Steps the new scene here so that first-frame work is done before the caller's own step.
        _current.Step(3);
    }

    void BuildCulled()
    {
        // The camera keeps its starting position, so the 1,000 cubes at z 10 to 22 lie ahead and
        // the other 9,000, at z -20 to -26, behind.
        var only = new GameObject("cam").AddComponent<Camera>();
        only.farClipPlane = 200f;
        Cubes(10_000, 10, Material.Default, Material.Default);
    }

    void BuildStacked()
    {
        var main = new GameObject("main").AddComponent<Camera>();
        main.farClipPlane = 200f;
        main.transform.position = new Vector3(0, 0, -10);
        var data = main.GetUniversalAdditionalCameraData();
        data.renderPostProcessing = true;
        var overlay = new GameObject("overlay").AddComponent<Camera>();
        overlay.cullingMask = 1 << 3;
        overlay.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Overlay;
        var root = new GameObject("UI Root") { layer = 5 };
        var ui = root.AddComponent<UIRoot>();
        ui.scalingStyle = UIRoot.Scaling.Constrained;
        ui.manualHeight = 720;
        var camGo = new GameObject("Camera") { layer = 5 };
        camGo.transform.SetParent(root.transform, false);
        var uiCam = camGo.AddComponent<Camera>();
        uiCam.orthographic = true;
        uiCam.orthographicSize = 1f;
        // Camera and texture both sit at the root's local origin, so the near plane must be
        // negative for the texture to fall inside the view.
        uiCam.nearClipPlane = -10f;
        uiCam.farClipPlane = 10f;
        // Bit 5 matches the layer 5 given to the UI objects above and below; the two must change
        // together.
        uiCam.cullingMask = 1 << 5;
        camGo.AddComponent<UICamera>();
        uiCam.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Overlay;
        root.AddComponent<UIPanel>();
        var tex = new GameObject("w") { layer = 5 };
        tex.transform.SetParent(root.transform, false);
        var t = tex.AddComponent<UITexture>();
        t.mainTexture = new Texture2D(8, 8);
        t.SetDimensions(100, 100);
        // Stack order is drawing order, so the UI camera goes last to draw on top.
        data.cameraStack.Add(overlay);
        data.cameraStack.Add(uiCam);
        var profile = new VolumeProfile();
        profile.Add<Vignette>().intensity.Override(0.3f);
        profile.Add<Bloom>().intensity.Override(0.5f);
        new GameObject("volume").AddComponent<Volume>().sharedProfile = profile;
        // k runs from 0 to 3, adding one feature of each kind.
        for (int k = 0; k < 4; k++) GraphicsSettings.renderPipelineAsset.scriptableRendererData.rendererFeatures.Add(new Feature(k));
        var glass = new Material(Shader.Register("Bench/TwoPass", 3000, ShaderDrawMode.Transparent, null, "TransparentSecondPass"));
        Cubes(1_000, 0, Material.Default, glass);
    }

    [Benchmark]
    public void StackedFrame()
    {
        // Returns at once when the scene stands; the first call also pays for the build.
        Use(0);
        _current!.Step();
    }

    [Benchmark]
    public void MostlyCulledFrame()
    {
        Use(1);
        _current!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _current?.Dispose();
}
