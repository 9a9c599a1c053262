/*
 * Checks that the background UIBlurHelper captures for a window is a blurred copy of the scene.
 * The constructor brings up a real render window, registers the blur shader, adds the UISys
 * component and clears the static state of the helper and the camera stack. The test then draws
 * thin white bars on black, takes a sharp screenshot, asks for the texture "bg" and runs a frame
 * so that the capture happens. It reads the texture back and compares the spread of brightness in
 * both pictures: a blur keeps the mean but flattens the bars.
 */
using Engine;
using Fixtures;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.effects;

/// <summary>Under Xvfb: a window background captured from a striped scene comes out blurred.</summary>
public sealed class UIBlurWindowTests : IDisposable
{
    readonly TestEngine _e;
    /// <summary>
    /// Kept in a field because the test reads the captured render texture back through this
    /// backend, after the engine has drawn with it.
    /// </summary>
    readonly RaylibBackend _window = new();

    public UIBlurWindowTests()
    {
        Assert.True(VirtualDisplay.Ensure() == null);
        _e = new TestEngine(width: 320, height: 240, backend: _window);
        UIKit.Reset();
        GameShaderPrograms.EnsureRegistered();
        Shader.Register(UIBlurHelper.blurShaderName, 2000, ShaderDrawMode.Unlit, UIBlurPrograms.Blur);
        new GameObject("uiroot").AddComponent<UISys>();
        CameraStackManager.ResetForTests();
        UIBlurHelper.captures = 0;
        // the class keeps its blur material across engine runs: this run makes its own
        UIBlurHelper.material = null;
        UIBlurHelper.copyMat = null;
    }

    public void Dispose()
    {
        // The helper goes at once, while the engine still runs, and before the static materials
        // and the camera stack are cleared for the next test.
        if (UIBlurHelper.instance is { } h) Engine.Object.DestroyImmediate(h);
        UIBlurHelper.copyMat = null;
        UIBlurHelper.material = null;
        CameraStackManager.ResetForTests();
        UIKit.Reset();
        _e.Dispose();
    }

    // over the middle of the picture, where the bars are
    static Color32[] Middle(Color32[] px, int w, int h)
        => Enumerable.Range(h / 4, h / 2).SelectMany(y => Enumerable.Range(w / 4, w / 2).Select(x => px[y * w + x])).ToArray();

    /// <summary>
    /// Folds the green channel into sum, sum of squares and count, then returns the mean of the
    /// squares minus the square of the mean. Half the pixels at 0 and half at 255 give 32512.5 -
    /// 16256.25 = 16256.25, while a flat picture gives 0.
    /// </summary>
    static double Variance(Color32[] px) => px.Select(c => (double)c.g).Aggregate((0.0, 0.0, 0), (a, v) => (a.Item1 + v, a.Item2 + v * v, a.Item3 + 1), a => a.Item2 / a.Item3 - a.Item1 / a.Item3 * (a.Item1 / a.Item3));

    [Fact]
    public void The_captured_background_is_the_scene_blurred()
    {
        var go = new GameObject("main camera");
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, -10);
        go.AddComponent<PostProcessLayer>().processResource.shaders.Add(Shader.Register("Hidden/PostProcessing/UIBlurCopy", 2000, ShaderDrawMode.Unlit, UIBlurPrograms.Copy));
        UIBlurHelperTests.LastOfTheStack(cam);
        // white bars two pixels wide, two apart
        var white = new Material(Shader.Find("Unlit/Color")) { color = Color.white };
        // The bars are 0.145 wide at a spacing of 0.29, so bar and gap are equal and an even blur
        // should land near half brightness.
        for (int i = -20; i <= 20; i++)
        {
            var bar = GameObject.CreatePrimitive(PrimitiveType.Cube);
            bar.transform.position = new Vector3(i * 0.29f, 0, 0);
            bar.transform.localScale = new Vector3(0.145f, 20, 0.1f);
            bar.GetComponent<MeshRenderer>()!.sharedMaterial = white;
        }
        _e.Step();
        // Taken before the blur is asked for, so it holds the plain scene.
        var sharp = Capture();
        UIBlurHelper.UpdateRenderTexture("bg");
        _e.Step();
        Assert.Equal(1, UIBlurHelper.captures);
        var rt = UIBlurHelper.GetRenderTexture("bg")!;
        var blurred = ((IRenderBackend)_window).ReadPixels(rt, out int w, out int h);
        Assert.NotNull(blurred);
        Assert.Equal((160, 120), (w, h));
        double before = Variance(Middle(sharp, 320, 240)), after = Variance(Middle(blurred!, w, h));
        double mean = Middle(blurred!, w, h).Average(c => c.g);
        // An all-black or all-white texture would have no variance and pass the next check, so the
        // mean has to lie between the extremes first.
        Assert.True(mean > 60 && mean < 200, $"the bars' light is kept: mean {mean}");
        Assert.True(after < before * 0.25, $"variance {before:0} before, {after:0} after the blur");
    }

    Color32[] Capture()
    {
        var tex = WindowShot.Take(_e);
        return tex!.GetPixels32();
    }
}
