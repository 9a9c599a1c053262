namespace Engine;

/// <summary>One step of a recorded frame: a camera's draw of a pipeline step or pass, a pass beginning, a blit.</summary>
public readonly record struct FrameStep(string Kind, Camera? Camera, string Name, int Draws, RenderTexture? Target);

/// <summary>
/// No window and no drawing: the engine runs the same frames, cameras and 2D lists, and records what each frame
/// asked for so that tests can look. A capture is the clear colour of the first camera, at screen size; a render
/// texture reads back as the colour it was last cleared to.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend
{
    string? _clipboard;
    Color _clear = Color.black;
    bool _screenCleared;
    readonly Dictionary<RenderTexture, Color> _targetClears = new();

    public string Name => "headless";
    public bool HasWindow => false;
    public bool CloseRequested => false;

    /// <summary>What the last frame drew: cameras in order and their item counts, and the 2D commands.</summary>
    public List<(Camera camera, int items)> LastCameras { get; } = new();
    public List<DrawCommand> Last2D { get; } = new();
    /// <summary>The texts standing in the world that the last frame drew: the camera, the matrix from the text's plane
    /// to the world, and its lines.</summary>
    public List<(Camera? camera, Matrix4x4 world, List<DrawCommand> lines)> LastWorldText { get; } = new();
    /// <summary>The last frame's steps in order: per camera the clear, each pass, each draw and blit.</summary>
    public List<FrameStep> LastSteps { get; } = new();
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
        LastWorldText.Clear();
        LastSteps.Clear();
        _clear = Color.black;
        _screenCleared = false;
    }

    public void DrawCamera(in CameraFrame frame, IReadOnlyList<DrawItem> items)
    {
        bool colour = frame.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
        if (colour)
        {
            if (frame.Target is { } rt) _targetClears[rt] = frame.Background;
            else if (!_screenCleared) _clear = frame.Background;
        }
        if (frame.Target is null && frame.ClearFlags != CameraClearFlags.Nothing) _screenCleared = true;
        if (frame.Camera is { } cam)
        {
            int at = -1;
            for (int i = 0; i < LastCameras.Count && at < 0; i++)
                if (ReferenceEquals(LastCameras[i].camera, cam)) at = i;
            if (at < 0) LastCameras.Add((cam, items.Count));
            else LastCameras[at] = (cam, LastCameras[at].items + items.Count);
        }
        if (frame.Pass != "Clear" || items.Count > 0) LastSteps.Add(new FrameStep("Draw", frame.Camera, frame.Pass ?? "", items.Count, frame.Target));
        else LastSteps.Add(new FrameStep("Clear", frame.Camera, ClearName(frame.ClearFlags), 0, frame.Target));
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Ui is { } ui) Last2D.AddRange(ui.Commands);
            if (items[i].Text is { } text) LastWorldText.Add((frame.Camera, items[i].World, text.Commands.ToList()));
        }
    }

    static string ClearName(CameraClearFlags f) => f switch
    {
        CameraClearFlags.Skybox => "Skybox",
        CameraClearFlags.SolidColor => "SolidColor",
        CameraClearFlags.Depth => "Depth",
        _ => "Nothing",
    };

    public void DrawLines(in CameraFrame frame, IReadOnlyList<DebugLine> lines) { }

    public void Draw2D(DrawList2D list) => Last2D.AddRange(list.Commands);

    public void Blit(Texture? source, RenderTexture? dest, Material? material, int pass, Rect? viewport)
    {
        if (dest is not null && source is RenderTexture src && _targetClears.TryGetValue(src, out var c)) _targetClears[dest] = c;
    }

    public void ClearTarget(RenderTexture? target, bool depth, bool color, Color background)
    {
        if (!color) return;
        if (target is null) _clear = background;
        else _targetClears[target] = background;
    }

    public Color32[]? ReadPixels(RenderTexture? source, out int width, out int height)
    {
        width = source?.width ?? Math.Max(1, Screen.width);
        height = source?.height ?? Math.Max(1, Screen.height);
        var px = new Color32[width * height];
        Color32 c = (source is null ? _clear : _targetClears.GetValueOrDefault(source, Color.black)) with { a = 1f };
        Array.Fill(px, c);
        return px;
    }

    public void Record(Camera? camera, string kind, string name, int draws) => LastSteps.Add(new FrameStep(kind, camera, name, draws, null));

    // the frame's record of 2D commands holds every UI draw call's: a wave's head-up bars first drawn in the fight
    // find the room their pages took when staged
    public void Reserve2D(int commands) => Last2D.EnsureCapacity(commands);

    public Texture2D? Capture() => Capture(null);

    public Texture2D? Capture(Texture2D? into)
    {
        // nothing is drawn without a window: the frame is its clear colour, kept as that colour alone
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        Color32 c = _clear with { a = 1f };
        if (into is not null && into && into.width == w && into.height == h && into.format == TextureFormat.RGBA32)
        {
            into.FillWith(c);
            into.Apply();
            return into;
        }
        var t = Texture2D.Uniform(w, h, TextureFormat.RGBA32, c);
        t.name = "Capture";
        t.Apply();
        return t;
    }

    public void EndFrame() => Frames++;

    /// <summary>Which targets the device makes (all when unset): a test's device that refuses large textures.</summary>
    public Func<RenderTexture, bool>? AcceptTarget { get; set; }

    public bool CreateRenderTarget(RenderTexture rt) => AcceptTarget?.Invoke(rt) ?? true;

    public void Release(Object resource)
    {
        if (resource is RenderTexture rt) _targetClears.Remove(rt);
    }

    // the window's decoders need no window: without one the same files read the same
    public IImageCodec ImageCodec { get; } = new HeadlessImageCodec();

    public IAudioCodec AudioCodec { get; } = new HeadlessAudioCodec();

    public string? GetClipboard() => _clipboard;

    public void SetClipboard(string text) => _clipboard = text;

    public void Dispose() { }
}
