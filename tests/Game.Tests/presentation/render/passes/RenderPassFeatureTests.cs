/*
 * Steps headless frames and checks which render passes each camera gets and what they leave in the
 * shader globals and the shared uber material. The constructor sets up a main camera with the
 * layer and two overlays, fx and ui; a test then changes settings, steps the engine, and reads the
 * backend's recorded steps or the material. CameraTypeProbe is a renderer feature added by one
 * test to sample a global in the middle of the frame.
 */
using Engine;
using Xunit;

namespace Game.Tests.presentation.render.passes;

/// <summary>The game's passes in a recorded headless frame: a main camera with its layer and two overlays.</summary>
public sealed class RenderPassFeatureTests : IDisposable
{
    readonly RenderKit _kit = new();
    readonly PostProcessLayer _layer;
    readonly Camera _main;

    /// <summary>Notes the global "_CameraType" as each camera draws.</summary>
    sealed class CameraTypeProbe : ScriptableRendererFeature
    {
        public readonly List<(string, float)> Seen = new();
        Probe? _pass;

        /// <summary>
        /// The global holds one value at a time, so it is read inside Execute while this camera is
        /// being drawn; after the frame only the last value would be left.
        /// </summary>
        sealed class Probe(CameraTypeProbe owner) : ScriptableRenderPass
        {
            public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
                => owner.Seen.Add((renderingData.cameraData.camera.name, Shader.GetGlobalFloat("_CameraType")));
        }

        public override void Create() => _pass = new Probe(this) { renderPassEvent = RenderPassEvent.AfterRenderingOpaques };

        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass!);
    }

    public RenderPassFeatureTests()
    {
        _main = RenderKit.Camera("main", Color.blue, main: true);
        _layer = _main.gameObject.AddComponent<PostProcessLayer>();
        RenderKit.Camera("fx", Color.clear, mask: 1 << 8, overlay: true);
        RenderKit.Camera("ui", Color.clear, mask: 1 << 5, overlay: true);
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Evaluated anew at each use, so it shows the passes of the last frame stepped, in recorded
    /// order.
    /// </summary>
    List<FrameStep> Passes => _kit.E.Backend.LastSteps.Where(s => s.Kind == "Pass").ToList();

    [Fact]
    public void Every_camera_gets_the_passes_of_every_camera_and_the_depth_clear_only_the_main_one()
    {
        _kit.E.Step();
        string Of(string cam) => string.Join(",", Passes.Where(p => p.Camera!.name == cam).Select(p => p.Name));
        Assert.Equal("CameraParmas,MultiPass,RenderTransparentsSecondPass,UIBlur,CustomDistortion,RadiaBlur,ClearFBO", Of("main"));
        Assert.Equal("CameraParmas,MultiPass,RenderTransparentsSecondPass,UIBlur,CustomDistortion,RadiaBlur", Of("ui"));
        Assert.Equal(Of("ui"), Of("fx"));
        // no object tagged "ScreenEffect": no pass, and a black screen-effect texture
        Assert.Same(Texture2D.blackTexture, Shader.GetGlobalTexture("_ScreenEffectTex"));
        var tagged = RenderKit.Quad(Vector3.Zero, Vector3.One, Color.red);
        tagged.tag = ScreenEffectRenderPassFeature.ScreenEffectTag;
        _kit.E.Step();
        Assert.Single(Passes, p => p.Name == "ScreenEffect" && p.Camera == _main);
    }

    [Fact]
    public void The_radial_blur_writes_the_uber_material_and_its_fade_reaches_the_last_curve_sample()
    {
        var uber = PostProcessLayer.UberMat!;
        _kit.E.Step();
        Assert.False(uber.IsKeywordEnabled("_RADIAL_BLUR"));
        _layer.OpenRadialBlur(0.25f, 0.75f, 3f, 12);
        var rb = _layer.Volume.profile!.components.OfType<RadialBlur>().Single();
        rb.reverseDirection.Override(true);
        _kit.E.Step();
        Assert.True(uber.IsKeywordEnabled("_RADIAL_BLUR"));
        Assert.Equal(new Vector4(0.25f, 0.75f, 0, 0), uber.GetVector("_RadialCenter"));
        Assert.Equal((3f, 12f, -1f), (uber.GetFloat("_BlurSize"), uber.GetFloat("_BlurCount"), uber.GetFloat("_UVOffsetSign")));
        Assert.Same(Texture2D.blackTexture, Shader.GetGlobalTexture("_AdditionalEffectTex"));

        // a fade over 0.5 s along a curve whose samples are their own index: at 0.5 s and after, sample 127
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 128f);
        // The expected sizes follow the index 127 * time / 0.5 with its fraction dropped: 0.2 s
        // gives 50.8, so sample 50, and 0.5 s gives 127, where it stays.
        rb.blurFade.Override(true);
        rb.blurAnimLength.Override(0.5f);
        rb.curve.Override(curve);
        var stackRb = VolumeManager.instance.stack.GetComponent<RadialBlur>();
        // The running time is kept on the volume stack's component, not on the profile's rb.
        // Starting it at zero makes the first step of 0.1 s land on a fifth of the fade.
        stackRb.time = 0f;
        var sizes = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            _kit.E.Step();
            sizes.Add(MathF.Round(uber.GetFloat("_BlurSize")));
        }
        Assert.Equal(new float[] { 25, 50, 76, 101, 127, 127, 127 }, sizes);
        // The time runs on past the fade's 0.5 s; only the sample is held at the last one.
        Assert.Equal(0.7f, stackRb.time, 3);
        _layer.CloseRadialBlur();
        _kit.E.Step();
        Assert.False(uber.IsKeywordEnabled("_RADIAL_BLUR"));
    }

    [Fact]
    public void The_camera_type_is_set_for_each_camera_type_drawn()
    {
        var probe = new CameraTypeProbe();
        GraphicsSettings.renderPipelineAsset.scriptableRendererData.rendererFeatures.Add(probe);
        var refl = RenderKit.Camera("reflection", Color.black, mask: 1 << 9);
        refl.cameraType = CameraType.Reflection;
        var preview = RenderKit.Camera("preview", Color.black, mask: 1 << 9);
        preview.cameraType = CameraType.Preview;
        // Depth 5 puts the preview camera last, while the overlays come straight after main
        // because they draw in its stack. The expected numbers are CameraType's own values: Game
        // 1, Preview 4, Reflection 16. Both extra cameras look at a layer without objects and
        // still run the probe.
        preview.depth = 5;
        _kit.E.Step();
        Assert.Equal("main 1,fx 1,ui 1,reflection 16,preview 4", string.Join(",", probe.Seen.Select(s => $"{s.Item1} {s.Item2}")));
    }
}
