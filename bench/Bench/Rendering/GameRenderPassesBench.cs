using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Rendering;

/// <summary>
/// The game's passes on the pipeline, headless: 1,000 cubes under the main camera with its post-process layer and
/// two overlay cameras on the camera stack (an effect camera and a UI camera), with four of the game's features
/// (camera type, second transparent pass, radial blur with its fade, depth clear) and the uber pass; beside it the
/// same frame with no game feature. Goal: 0 bytes per frame after warm-up.
/// </summary>
[MemoryDiagnoser]
public class GameRenderPassesBench
{
    EngineHost? _host;
    bool _game;

    void Build(bool game)
    {
        if (_host is not null && _game == game) return;
        _host?.Dispose();
        _game = game;
        CameraStackManager.ResetForTests();
        PostProcessLayer.instance = null;
        _host = RenderPipelineBench.NewHost(false);
        var mainGo = new GameObject("main") { tag = "MainCamera" };
        var main = mainGo.AddComponent<Camera>();
        main.farClipPlane = 200f;
        main.transform.position = new Vector3(0, 0, -10);
        main.GetUniversalAdditionalCameraData().renderPostProcessing = true;
        Overlay("effects", 1 << 3);
        Overlay("ui", 1 << 5);
        var glass = new Material(Shader.Register("Bench/TwoPass", 3000, ShaderDrawMode.Transparent, null, "TransparentSecondPass"));
        RenderPipelineBench.Cubes(1_000, 0, Material.Default, glass);
        if (game)
        {
            var layer = mainGo.AddComponent<PostProcessLayer>();
            // four of the game's features
            GraphicsSettings.renderPipelineAsset.scriptableRendererData.rendererFeatures.RemoveAll(f =>
                f is not (CameraParmasRenderPassFeature or TransparentRenderPassFeature or RadiaBlurRenderPassFeature or ClearFBORenderPassFeature));
            layer.OpenRadialBlur(0.5f, 0.5f, 2f, 8);
            var rb = layer.Volume.profile!.components.OfType<RadialBlur>().Single();
            rb.blurFade.Override(true);
            rb.blurAnimLength.Override(1000f);
        }
        _host.Step(3);
    }

    static void Overlay(string name, int mask)
    {
        var go = new GameObject(name);
        var cam = go.AddComponent<Camera>();
        cam.cullingMask = mask;
        cam.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Overlay;
        go.AddComponent<CameraOverlayAttach>();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutGamePasses()
    {
        Build(false);
        _host!.Step();
    }

    [Benchmark]
    public void FrameWithGamePasses()
    {
        Build(true);
        _host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
