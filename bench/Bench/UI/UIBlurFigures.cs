using Engine;

namespace Bench.UI;

/// <summary>
/// A window background's blur request at 1920 × 1080 (downSample 2, 2 iterations) in a window, beside the same
/// frame without a request: 1,000 cubes under the main camera, the capture of the finished picture, the copy and the
/// four blur passes. Needs a display of that size (Xvfb -screen 0 1920x1080x24).
/// </summary>
public static class UIBlurFigures
{
    public static void Print()
    {
        using var host = new EngineHost(new EngineOptions
        {
            Backend = new RaylibBackend(),
            Width = 1920,
            Height = 1080,
            Clock = new TestClock(1f / 60f),
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data"),
        });
        GameShaderPrograms.EnsureRegistered();
        Shader.Register(UIBlurHelper.blurShaderName, 2000, ShaderDrawMode.Unlit, UIBlurPrograms.Blur);
        var copy = Shader.Register("Hidden/PostProcessing/UIBlurCopy", 2000, ShaderDrawMode.Unlit, UIBlurPrograms.Copy);
        new GameObject("uiroot").AddComponent<UISys>();
        var go = new GameObject("main camera");
        var cam = go.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -30);
        go.AddComponent<PostProcessLayer>().processResource.shaders.Add(copy);
        CameraStackManager.Instance.cameraStackCache.Add(cam);
        var mat = new Material(Shader.Find("Standard"));
        for (int i = 0; i < 1000; i++)
        {
            var c = GameObject.CreatePrimitive(PrimitiveType.Cube);
            c.transform.position = new Vector3(i % 40 - 20, i / 40 % 5, i / 200 * 3);
            c.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
        }
        host.Step(10);
        double Frames(bool blur)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < 30; i++)
            {
                if (blur) UIBlurHelper.UpdateRenderTexture("bench_bg");
                host.Step(1);
            }
            return watch.Elapsed.TotalMilliseconds / 30;
        }
        Frames(true);
        double plain = Frames(false), blurred = Frames(true);
        var rt = UIBlurHelper.GetRenderTexture("bench_bg");
        Console.WriteLine($"UI blur at {Screen.width}x{Screen.height} into {rt?.width}x{rt?.height}: a frame with a request {blurred:0.##} ms, without {plain:0.##} ms (the request {blurred - plain:0.##} ms); captures {UIBlurHelper.captures}");
    }
}
