/*
 * Answers each backend call with a fixed result or with nothing, so an engine can run with no
 * window. Size is the exception: Resize passes it straight to Screen. Tests derive from it, supply
 * Name and override the virtual calls.
 */
namespace Engine.Tests;

/// <summary>A backend with no window that draws nothing; a test overrides the calls it watches.</summary>
internal abstract class WindowlessTestBackend : IRenderBackend
{
    public abstract string Name { get; }
    public bool HasWindow => false;
    public virtual bool CloseRequested => false;
    public void Open(EngineOptions options) { }
    public void PollInput(InputState input) { }
    /// <summary>
    /// No window exists to report a new size, so Screen learns it here; fullScreen is ignored.
    /// </summary>
    public void Resize(int width, int height, bool fullScreen) => Screen.Resized(width, height);
    public virtual void BeginFrame() { }
    public virtual void DrawCamera(in CameraFrame frame, IReadOnlyList<DrawItem> items) { }
    public virtual void DrawLines(in CameraFrame frame, IReadOnlyList<DebugLine> lines) { }
    public void Draw2D(DrawList2D list) { }
    public Texture2D? Capture() => null;
    public void EndFrame() { }
    public bool CreateRenderTarget(RenderTexture rt) => true;
    public void Release(Object resource) { }
    public string? GetClipboard() => null;
    public void SetClipboard(string text) { }
    public void Dispose() { }
}
