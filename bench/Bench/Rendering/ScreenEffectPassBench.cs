using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Rendering;

/// <summary>
/// The screen-effect pass, headless: 20 heat-distortion quads tagged "ScreenEffect" in front of the main camera
/// with its post-process layer, redrawn with their material copies into the pass's target, and the distortion pass
/// after it; beside it the same frame with the 20 quads untagged (drawn in the ordinary transparent pass). Goal:
/// 0 bytes per frame once every object has been seen.
/// </summary>
[MemoryDiagnoser]
public class ScreenEffectPassBench
{
    EngineHost? _host;
    bool _tagged;

    void Build(bool tagged)
    {
        if (_host is not null && _tagged == tagged) return;
        _host?.Dispose();
        _tagged = tagged;
        CameraStackManager.ResetForTests();
        PostProcessLayer.instance = null;
        _host = RenderPipelineBench.NewHost(false);
        var main = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        main.transform.position = new Vector3(0, 0, -10);
        main.gameObject.AddComponent<PostProcessLayer>();
        var shader = Shader.Register("Bench/R7_ScreenEffect", 3000, ShaderDrawMode.Transparent, GameShaderPrograms.ScreenEffect);
        for (int i = 0; i < 20; i++)
        {
            var go = GameObject.CreatePrimitive(PrimitiveType.Quad);
            go.transform.position = new Vector3(i % 5 * 2 - 4, i / 5 * 2 - 3, 0);
            var m = new Material(shader);
            m.EnableKeyword("SCREEN_HEATDISTORTION");
            m.SetInt("_ScreenEffectType", i % 3);
            m.SetFloat("_ScreenEffectPower", 1f);
            go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
            if (tagged) go.tag = ScreenEffectRenderPassFeature.ScreenEffectTag;
        }
        _host.Step(3);
    }

    [Benchmark(Baseline = true)]
    public void FrameWithPlainObjects()
    {
        Build(false);
        _host!.Step();
    }

    [Benchmark]
    public void FrameWith20ScreenEffects()
    {
        Build(true);
        _host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}

/// <summary>
/// The first load's shader warm-up as its frames see it (`-- --warm-up`; in a window when there is a display, where
/// each variant is compiled, linked and drawn once): the sample's two collections, each built in one frame and warmed
/// in the next, over a scene of 200 cubes; beside it the longest of 100 frames of the same scene without warm-up.
/// </summary>
public static class ShaderWarmUpFrames
{
    public static void Run()
    {
        bool window = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        using var host = RenderPipelineBench.NewHost(window);
        var cam = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -30);
        RenderPipelineBench.Cubes(200, 0, Material.Default, new Material(Shader.Find("Unlit/Color")));
        host.Step(10);
        double plain = 0;
        for (int i = 0; i < 100; i++) plain = Math.Max(plain, Timed(host.Step));

        // the sample collections: the scene's shaders with the keyword sets it does not draw yet
        var steps = new List<(string what, Action act)>();
        foreach (var (name, fill) in new (string, Action<ShaderVariantCollection>)[]
        {
            ("sample", c =>
            {
                var standard = c.Add("Standard", ShaderDrawMode.Lit);
                c.Add(new ShaderVariant(standard, PassType.ScriptableRenderPipeline, "FOG_LINEAR"));
                c.Add(new ShaderVariant(standard, PassType.ScriptableRenderPipeline, "FOG_LINEAR", "_EMISSION"));
                c.Add("Unlit/Texture", ShaderDrawMode.Unlit);
            }),
            ("sample_fx", c =>
            {
                var t = c.Add("Unlit/Transparent", ShaderDrawMode.Transparent);
                c.Add(new ShaderVariant(t, PassType.ScriptableRenderPipeline, "SOFTPARTICLES_ON"));
                c.Add("Particles/Additive", ShaderDrawMode.Additive);
            }),
        })
        {
            ShaderVariantCollection? svc = null;
            steps.Add(("load " + name, () => fill(svc = new ShaderVariantCollection { name = name })));
            steps.Add(("warm " + name, () => svc!.WarmUp()));
        }
        double longest = 0, own = 0;
        string at = "";
        foreach (var (what, act) in steps)
        {
            double step = 0;
            double ms = Timed(() =>
            {
                step = Timed(act);
                host.Step();
            });
            if (ms > longest) (longest, own, at) = (ms, step, what);
        }
        Console.WriteLine($"{(window ? "window" : "headless")}: longest warm-up frame {longest:0.##} ms ({at}: {own:0.##} ms of it); longest plain frame {plain:0.##} ms");
    }

    static double Timed(Action a)
    {
        var w = System.Diagnostics.Stopwatch.StartNew();
        a();
        return w.Elapsed.TotalMilliseconds;
    }
}
