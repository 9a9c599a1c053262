using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fixtures;
using Xunit;

namespace Engine.Tests.Backends;

/// <summary>The window opened on its own thread while the engine starts, its context handed to the main thread.</summary>
public unsafe class RaylibWindowThreadTests
{
    static readonly ConcurrentQueue<string> s_traced = new();

    // raylib's own warnings (a GLFW error among them), by their format: the arguments are not read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Trace(int level, sbyte* text, sbyte* args)
    {
        if (level >= (int)Raylib_cs.TraceLogLevel.Warning) s_traced.Enqueue(Marshal.PtrToStringUTF8((nint)text) ?? "");
    }

    static Color32 At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.height - 1 - yFromTop);

    static void Close(Color32 expected, Color32 actual, int tolerance = 12)
        => Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance,
            $"expected {expected.r},{expected.g},{expected.b}, got {actual.r},{actual.g},{actual.b}");

    [Fact]
    public void The_main_thread_draws_in_a_window_opened_beside_it_and_the_swap_interval_changes_where_GLFW_has_the_context()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        s_traced.Clear();
        Raylib_cs.Raylib.SetTraceLogCallback(&Trace);
        try
        {
            var backend = new RaylibBackend();
            backend.BeginOpen(new EngineOptions { Width = 320, Height = 240, Title = "opened beside" });
            using (var e = new TestEngine(width: 320, height: 240, backend: backend))
            {
                // the scene is made while the window opens
                var cam = new GameObject("cam").AddComponent<Camera>();
                cam.clearFlags = CameraClearFlags.SolidColor;
                cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
                cam.transform.position = new Vector3(0, 0, -5);
                var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
                cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.red };
                Assert.True(e.Host.Backend.HasWindow);

                foreach (int vsync in new[] { 1, 0, 1 })
                {
                    QualitySettings.vSyncCount = vsync;
                    e.Step(2);
                    Assert.Equal(vsync > 0, (bool)Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.VSyncHint));
                    var shot = WindowShot.Take(e);
                    Assert.Equal((320, 240), (shot.width, shot.height));
                    Close(new Color32(255, 0, 0, 255), At(shot, 160, 120));
                    Close(new Color32(0, 0, 255, 255), At(shot, 160, 230));
                }
            }
            // closed on its own thread: a window opened the plain way afterwards draws as well
            using (var again = new TestEngine(width: 160, height: 120, backend: new RaylibBackend()))
            {
                var cam = new GameObject("cam").AddComponent<Camera>();
                cam.clearFlags = CameraClearFlags.SolidColor;
                cam.backgroundColor = new Color(0f, 1f, 0f, 1f);
                again.Step(2);
                Close(new Color32(0, 255, 0, 255), At(WindowShot.Take(again), 80, 60));
            }
            Assert.Empty(s_traced);
        }
        finally
        {
            Raylib_cs.Raylib.SetTraceLogCallback(null);
            QualitySettings.vSyncCount = 1;
        }
    }
    // the first frame's update does not wait for a window still opening; once taken, the window is read from as
    // before (here its own size, which differs from the engine's first guess)
    [Fact]
    public void The_window_is_read_from_once_taken_after_frames_that_ran_while_it_opened()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        var backend = new RaylibBackend();
        backend.BeginOpen(new EngineOptions { Width = 200, Height = 150, Title = "read once taken" });
        using var e = new TestEngine(width: 320, height: 240, backend: backend);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 1f, 0f, 1f);
        e.Step(3);
        Assert.True(e.Host.Backend.HasWindow);
        Assert.Equal((200, 150), (Screen.width, Screen.height));
        var shot = WindowShot.Take(e);
        Assert.Equal((200, 150), (shot.width, shot.height));
        Close(new Color32(0, 255, 0, 255), At(shot, 100, 75));
    }
}
