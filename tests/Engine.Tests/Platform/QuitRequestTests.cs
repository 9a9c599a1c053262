using Fixtures;
using Xunit;

namespace Engine.Tests.Platform;

/// <summary>A window whose close button a test presses.</summary>
internal sealed class ClosableBackend : IRenderBackend
{
    public bool Pressed;
    public string Name => "closable";
    public bool HasWindow => false;
    public bool CloseRequested => Pressed;
    public void CancelClose() => Pressed = false;
    public void Open(EngineOptions options) { }
    public void PollInput(InputState input) { }
    public void Resize(int width, int height, bool fullScreen) => Screen.Resized(width, height);
    public void BeginFrame() { }
    public void DrawCamera(in CameraFrame frame, IReadOnlyList<DrawItem> items) { }
    public void DrawLines(in CameraFrame frame, IReadOnlyList<DebugLine> lines) { }
    public void Draw2D(DrawList2D list) { }
    public Texture2D? Capture() => null;
    public void EndFrame() { }
    public bool CreateRenderTarget(RenderTexture rt) => true;
    public void Release(Object resource) { }
    public string? GetClipboard() => null;
    public void SetClipboard(string text) { }
    public void Dispose() { }
}

public class QuitRequestTests
{
    [Fact]
    public void A_quit_check_that_answers_false_keeps_the_program_running_until_it_agrees()
    {
        var window = new ClosableBackend();
        using var e = new TestEngine(backend: window);
        bool allow = false;
        int quitting = 0, asked = 0;
        Application.quitting += () => quitting++;
        Application.wantsToQuit += () => { asked++; return allow; };
        Application.wantsToQuit += () => throw new InvalidOperationException("a broken check");

        window.Pressed = true;
        e.Step();
        Application.Quit(3);
        Assert.False(e.Host.ShouldStop);
        Assert.False(window.Pressed);
        Assert.Equal((2, 0), (asked, quitting));
        Assert.Contains(e.Log.Messages, m => m.message.Contains("a broken check"));

        allow = true;
        window.Pressed = true;
        e.Step();
        Assert.True(e.Host.ShouldStop);
        Assert.Equal((3, 1), (asked, quitting));
    }
}
