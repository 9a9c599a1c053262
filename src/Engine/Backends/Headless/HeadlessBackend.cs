namespace Engine;

/// <summary>
/// No window and no drawing: the engine runs the same frames, cameras and 2D lists, and records what each frame
/// asked for so that tests can look. A capture is the clear colour of the first camera, at screen size.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    string? _clipboard;
    Color _clear = Color.black;

    public string Name => "headless";
    public bool HasWindow => false;
    public bool CloseRequested => false;

    /// <summary>What the last frame drew: cameras in order and their item counts, and the 2D commands.</summary>
    public List<(Camera camera, int items)> LastCameras { get; } = new();
    public List<DrawCommand> Last2D { get; } = new();
    public int Frames { get; private set; }

    /// <summary>A test can feed input here; it is copied into the frame's input at the start of each frame.</summary>
    public Action<InputState>? InputScript { get; set; }

    public void Open(EngineOptions options) { }

    public void PollInput(InputState input) => InputScript?.Invoke(input);

    public void Resize(int width, int height, bool fullScreen) => Screen.Resized(width, height);

    public void BeginFrame()
    {
        LastCameras.Clear();
        Last2D.Clear();
        _clear = Color.black;
    }

    public void DrawCamera(in CameraFrame frame, IReadOnlyList<DrawItem> items)
    {
        if (LastCameras.Count == 0 && frame.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox) _clear = frame.Background;
        LastCameras.Add((frame.Camera, items.Count));
    }

    public void DrawLines(in CameraFrame frame, IReadOnlyList<DebugLine> lines) { }

    public void Draw2D(DrawList2D list) => Last2D.AddRange(list.Commands);

    public Texture2D? Capture()
    {
        var t = new Texture2D(Math.Max(1, Screen.width), Math.Max(1, Screen.height), TextureFormat.RGBA32, false) { name = "Capture" };
        var px = t.RawPixels;
        Color32 c = _clear with { a = 1f };
        Array.Fill(px, c);
        t.Apply();
        return t;
    }

    public void EndFrame() => Frames++;

    public bool CreateRenderTarget(RenderTexture rt) => true;

    public void Release(Object resource) { }

    public string? GetClipboard() => _clipboard;

    public void SetClipboard(string text) => _clipboard = text;

    public void Dispose() { }
}
