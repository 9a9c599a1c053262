using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// The window: draws the engine's cameras, meshes, lights, UI geometry and 2D layer with raylib (OpenGL 3.3). The
/// engine's world is left-handed; the camera's view matrix already mirrors Z into raylib's right-handed space, so
/// clockwise front faces arrive counter-clockwise, as OpenGL expects. Each material draws with its shader's program
/// variant (keywords as #defines), its draw mode's blend and depth state, and the global, material and per-renderer
/// values its program declares. When no window can be opened the backend keeps running like the headless one.
/// </summary>
public sealed unsafe partial class RaylibBackend : IRenderBackend
{
    const int MaxLights = 4;
    const int MapBase = (int)RL.ShaderLocationIndex.MapAlbedo;
    const int MaxMaps = 12;

    bool _open;
    bool _closeRequested;
    RaylibPrograms _programs = null!;
    RL.Material _material;
    readonly RaylibText _text = new();
    readonly List<IDisposable> _released = new();
    readonly Stack<Rect> _clips = new();
    readonly Stack<Vector2> _clipSoftness = new();
    int _fps = 60;
    readonly HashSet<int> _tapped = new();
    // what the window's events brought between two frames: they are read several times a frame (see EndFrame), so
    // that a press let go before the next frame still counts for it, a mouse button as a key
    static readonly RL.MouseButton[] s_buttons = { RL.MouseButton.Left, RL.MouseButton.Right, RL.MouseButton.Middle };
    readonly bool[] _clicked = new bool[3];
    static readonly KeyCode[] s_mouseKeys = { KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2 };
    X11Presses? _presses;
    readonly List<int> _typed = new();
    Vector2 _wheel;
    readonly System.Diagnostics.Stopwatch _pace = System.Diagnostics.Stopwatch.StartNew();
    double _frameDue;
    /// <summary>How often the window's events are read while a frame waits for its time, in seconds.</summary>
    internal const double EventSlice = 0.002;
    bool _fullScreen;
    int _lightStamp;
    (Matrix4x4 projection, Matrix4x4 modelView) _saved2D;
    RL.Mesh _quad;
    readonly List<string> _noKeywords = new();

    static readonly int s_mainTex = Shader.PropertyToID("_MainTex");
    static readonly int s_mainTexSt = Shader.PropertyToID("_MainTex_ST");
    static readonly int s_color = Shader.PropertyToID("_Color");
    static readonly int s_mask = Shader.PropertyToID("_MaskTex");
    static readonly int s_clipRect = Shader.PropertyToID("clipRect");
    static readonly int s_clipSoft = Shader.PropertyToID("clipSoft");
    static readonly int s_useMask = Shader.PropertyToID("useMask");
    static readonly int s_ambient = Shader.PropertyToID("ambient");
    static readonly int s_lightCount = Shader.PropertyToID("lightCount");
    static readonly int s_lightType = Shader.PropertyToID("lightType");
    static readonly int s_lightPos = Shader.PropertyToID("lightPos");
    static readonly int s_lightDir = Shader.PropertyToID("lightDir");
    static readonly int s_lightColor = Shader.PropertyToID("lightColor");
    static readonly int s_lightRange = Shader.PropertyToID("lightRange");
    static readonly int s_lightSpot = Shader.PropertyToID("lightSpotCos");
    static readonly int s_ambientEquator = Shader.PropertyToID("ambientEquator");
    static readonly int s_ambientGround = Shader.PropertyToID("ambientGround");
    static readonly int s_fogColor = Shader.PropertyToID("fogColor");
    static readonly int s_fogParams = Shader.PropertyToID("fogParams");
    static readonly int s_eyePos = Shader.PropertyToID("eyePos");
    static readonly int s_shadowMap = Shader.PropertyToID("_ShadowMapTex");
    static readonly int s_shadowMatrix = Shader.PropertyToID("shadowMatrix");
    static readonly int s_shadowParams = Shader.PropertyToID("shadowParams");
    static readonly int s_shadowLight = Shader.PropertyToID("shadowLight");
    static readonly int s_shadowReceive = Shader.PropertyToID("shadowReceive");
    // the last map slots are the sun's shadow map's and the light map's; material textures take the ones before
    const int ShadowSlot = MaxMaps - 1, LightmapSlot = MaxMaps - 2;
    static readonly int s_lightmap = Shader.PropertyToID("_LightmapTex");
    static readonly int s_instanceId = Shader.PropertyToID("instanceID");
    static readonly int s_lightmapSt = Shader.PropertyToID("lightmapST");
    static readonly int s_lightmapOn = Shader.PropertyToID("lightmapOn");
    // which pass of a several-pass material a blit or an immediate draw runs
    static readonly int s_passIndex = Shader.PropertyToID("_PassIndex");
    RaylibShadowMap? _shadowMap;
    int _shadowVersion = -1;

    /// <summary>Counts opened windows; GPU objects kept by pooled engine objects belong to one of them.</summary>
    internal static int Generation;

    public string Name => "raylib";
    public bool HasWindow => Opened;
    public bool CloseRequested => _closeRequested;

    // a window that is gone stays closed whatever a quit check answers
    public void CancelClose() => _closeRequested = _open && X11Errors.WindowGone;

    const int OpenAttempts = 3;

    // the thread that opened the window when it was not the main one; while it opens, the options and the main thread
    RaylibWindowThread? _window;
    EngineOptions? _opening;
    int _mainThread;
    bool _pressesRead;

    // every use of the window waits first for one still opening
    bool Opened
    {
        get
        {
            if (_opening != null) Ready();
            return _open;
        }
    }

    /// <summary>Starts opening the window on a thread of its own, ahead of the engine (which then takes it with
    /// <see cref="Open"/>): the program's start runs its managed steps meanwhile, and the backend's first use waits
    /// for the window. Where the window's context cannot change threads, the window opens in <see cref="Open"/> as
    /// it would without this call.</summary>
    public void BeginOpen(EngineOptions options)
    {
        if (_window != null || _open) return;
        SetHints();
        _window = RaylibWindowThread.Start(say => OpenWindow(options, say));
        _opening = options;
    }

    static void SetHints()
    {
        RaylibTrace.Install();
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.Msaa4xHint | RL.ConfigFlags.VSyncHint);
    }

    public void Open(EngineOptions options)
    {
        if (_window != null && _opening != null)
        {
            _mainThread = Environment.CurrentManagedThreadId;
            ScreenState.Opening = Ready;
            // the pointer's presses come from a connection of our own to the display, not from the window
            ReadPresses();
            return;
        }
        _opening = null;
        SetHints();
        if (OpenWindow(options, Say)) OpenedHere();
    }

    static void Say(LogType type, string text)
    {
        if (type == LogType.Error) Debug.LogError(text);
        else if (type == LogType.Warning) Debug.LogWarning(text);
        else Debug.Log(text);
    }

    /// <summary>Opens the window, trying again a moment later when the display refuses it.</summary>
    static bool OpenWindow(EngineOptions options, Action<LogType, string> say)
    {
        // a display server that is busy starting or short of memory can refuse a window once; a moment later it
        // gives one
        for (int attempt = 1; ; attempt++)
        {
            RL.Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (RL.Raylib.IsWindowReady())
            {
                FitScreen(options.Width, options.Height, say);
                return true;
            }
            if (attempt == OpenAttempts)
            {
                say(LogType.Error, $"The window could not be opened ({OpenAttempts} tries); running without drawing");
                return false;
            }
            say(LogType.Warning, $"The window could not be opened (try {attempt} of {OpenAttempts}); trying again");
            Thread.Sleep(300);
        }
    }

    /// <summary>A window larger than its screen (a small laptop's) would have its edges, and the controls drawn
    /// there, out of sight: it is made as large as fits, of the same shape, in the middle of the screen.</summary>
    static void FitScreen(int width, int height, Action<LogType, string> say)
    {
        int m = RL.Raylib.GetCurrentMonitor();
        int sw = RL.Raylib.GetMonitorWidth(m), sh = RL.Raylib.GetMonitorHeight(m);
        var (w, h) = FitWithin(width, height, sw, sh);
        if (w == width && h == height) return;
        RL.Raylib.SetWindowSize(w, h);
        var at = RL.Raylib.GetMonitorPosition(m);
        RL.Raylib.SetWindowPosition((int)at.X + (sw - w) / 2, (int)at.Y + (sh - h) / 2);
        say(LogType.Log, $"The screen is {sw}x{sh}: the window opens at {w}x{h}");
    }

    /// <summary>The largest size of the window's shape within the screen; the window's own when it fits (or when
    /// the screen's size is not known).</summary>
    internal static (int Width, int Height) FitWithin(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || width <= 0 || height <= 0) return (width, height);
        if (width <= screenWidth && height <= screenHeight) return (width, height);
        double scale = Math.Min((double)screenWidth / width, (double)screenHeight / height);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)));
    }

    /// <summary>Waits for a window opening on its thread and takes its context; on the main thread only (a
    /// question from another thread meanwhile is answered as before the window).</summary>
    void Ready()
    {
        if (_opening is not { } options || Environment.CurrentManagedThreadId != _mainThread) return;
        _opening = null;
        ScreenState.Opening = null;
        // while the window still opens, the system font's files are read: the first frame's text needs them
        if (_window!.IsOpening) _text.ReadAhead(Font.Default);
        var outcome = _window.Join(out var said);
        foreach (var (type, text) in said) Say(type, text);
        if (outcome == RaylibWindowThread.Outcome.Opened)
        {
            OpenedHere();
            return;
        }
        _window = null;
        if (outcome == RaylibWindowThread.Outcome.NotHandedOver && OpenWindow(options, Say))
        {
            OpenedHere();
            return;
        }
        _presses?.Dispose();
        _presses = null;
    }

    void ReadPresses()
    {
        _pressesRead = true;
        _presses = X11Presses.Open(out string why);
        if (_presses == null) Debug.Log($"Quick clicks are read from the window's state only ({why})");
    }

    // the window is open and its context current on this thread
    void OpenedHere()
    {
        _open = true;
        Generation++;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        RL.Raylib.SetTargetFPS(0);
        _frameDue = _pace.Elapsed.TotalSeconds;
        if (!_pressesRead) ReadPresses();
        ReadMonitor();
        _programs = new RaylibPrograms();
        RaylibGraphicsFacts.Read();
        _material = RL.Raylib.LoadMaterialDefault();
        _quad = MakeQuad();
        // a window destroyed under the program is a close, not the end of the process
        if (X11Errors.Install())
        {
            var own = X11Errors.FindOwnWindow();
            X11Errors.Watch(own);
            X11Errors.WatchConnection(X11Errors.ContextDisplay());
            Debug.Log(own != 0 ? $"The window is 0x{own:x} on the X display" : "The window was not found on the X display; any window's loss counts as its own");
        }
    }

    /// <summary>A raylib call that asks GLFW for the current context, made where GLFW counts it current.</summary>
    void OnWindowThread(Action action)
    {
        if (_window != null) _window.Invoke(action);
        else action();
    }

    /// <summary>A unit quad in x and y (0 to 1) with uv running with it, for blits.</summary>
    static RL.Mesh MakeQuad()
    {
        var m = new RL.Mesh { VertexCount = 6, TriangleCount = 2 };
        m.Vertices = (float*)RL.Raylib.MemAlloc(6 * 3 * sizeof(float));
        m.TexCoords = (float*)RL.Raylib.MemAlloc(6 * 2 * sizeof(float));
        ReadOnlySpan<float> xy = [0, 0, 1, 0, 1, 1, 0, 0, 1, 1, 0, 1];
        for (int i = 0; i < 6; i++)
        {
            m.Vertices[i * 3] = xy[i * 2];
            m.Vertices[i * 3 + 1] = xy[i * 2 + 1];
            m.Vertices[i * 3 + 2] = 0;
            m.TexCoords[i * 2] = xy[i * 2];
            m.TexCoords[i * 2 + 1] = xy[i * 2 + 1];
        }
        RL.Raylib.UploadMesh(&m, false);
        return m;
    }

    /// <summary>The monitor's density from its size in pixels and millimetres, and its refresh rate.</summary>
    static void ReadMonitor()
    {
        int m = RL.Raylib.GetCurrentMonitor();
        int px = RL.Raylib.GetMonitorWidth(m), mm = RL.Raylib.GetMonitorPhysicalWidth(m);
        ScreenState.Dpi = Screen.DpiOf(px, mm);
        int hz = RL.Raylib.GetMonitorRefreshRate(m);
        if (hz > 0) ScreenState.RefreshRate = hz;
    }

    public void PollInput(InputState input)
    {
        // a window still opening has no input to read yet: the first frame's update runs meanwhile, and the first
        // use that needs the window (at the latest the frame's drawing) waits for it
        if (_opening != null && _window is { IsOpening: true }) return;
        if (!Opened) return;
        // raylib polls events when the frame is presented; here the frame's state is read
        if (RL.Raylib.WindowShouldClose()) _closeRequested = true;
        X11Errors.Tell();
        if (X11Errors.WindowGone) _closeRequested = true;
        // focus and minimising reach the behaviours' hooks (each call reports changes only)
        Application.SetFocus(RL.Raylib.IsWindowFocused());
        Application.SetPaused(RL.Raylib.IsWindowMinimized());
        // the window's own size each frame: a window manager or a full-screen switch can change it unannounced
        int sw = RL.Raylib.GetScreenWidth(), sh = RL.Raylib.GetScreenHeight();
        if (sw > 0 && sh > 0 && (sw != Screen.width || sh != Screen.height)) Screen.Resized(sw, sh);
        // a key or a button pressed and let go within one frame is in the presses gathered since the last frame only:
        // it counts as held for this frame
        Gather();
        // the newest events, the pointer's place among them, then the server's presses up to now
        RL.Raylib.PollInputEvents();
        Gather();
        // (presses elsewhere on the screen are read and forgotten)
        _presses?.Drain(RL.Raylib.IsWindowFocused() && RL.Raylib.IsCursorOnScreen() ? _clicked : null);
        foreach (var (key, rk) in RaylibKeys.Map) input.SetKey(key, RL.Raylib.IsKeyDown(rk) || _tapped.Contains((int)rk));
        for (int i = 0; i < s_buttons.Length; i++)
            input.SetKey(s_mouseKeys[i], RL.Raylib.IsMouseButtonDown(s_buttons[i]) || _clicked[i]);
        Array.Clear(_clicked);
        var m = RL.Raylib.GetMousePosition();
        // the engine's screen origin is the bottom left
        input.SetMousePosition(new Vector2(m.X, RL.Raylib.GetScreenHeight() - m.Y));
        if (_wheel != Vector2.Zero) input.AddScroll(_wheel);
        foreach (int c in _typed) input.AddText(char.ConvertFromUtf32(c));
        _tapped.Clear();
        _typed.Clear();
        _wheel = Vector2.Zero;
    }

    /// <summary>What the last read of the window's events brought: keys and characters from raylib's queues (which
    /// each read empties), the wheel, and the mouse buttons that went down.</summary>
    void Gather()
    {
        for (int k = RL.Raylib.GetKeyPressed(); k != 0; k = RL.Raylib.GetKeyPressed()) _tapped.Add(k);
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed()) _typed.Add(c);
        _wheel += RL.Raylib.GetMouseWheelMoveV();
        for (int i = 0; i < s_buttons.Length; i++)
            if (RL.Raylib.IsMouseButtonPressed(s_buttons[i])) _clicked[i] = true;
    }

    public void Resize(int width, int height, bool fullScreen)
    {
        if (Opened)
        {
            if (fullScreen != _fullScreen)
            {
                OnWindowThread(RL.Raylib.ToggleFullscreen);
                _fullScreen = fullScreen;
            }
            RL.Raylib.SetWindowSize(width, height);
        }
        Screen.Resized(width, height);
    }

    // the window opens with vertical sync
    int _vSync = 1;

    public void BeginFrame()
    {
        if (!Opened) return;
        FlushReleased();
        // the frame's pace is kept here (EndFrame), not by raylib, which would read the events once a frame only
        _fps = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        int vsync = QualitySettings.vSyncCount;
        if (vsync != _vSync)
        {
            if (vsync > 0) OnWindowThread(static () => RL.Raylib.SetWindowState(RL.ConfigFlags.VSyncHint));
            else OnWindowThread(static () => RL.Raylib.ClearWindowState(RL.ConfigFlags.VSyncHint));
            _vSync = vsync;
        }
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
    }

    // ---- targets -----------------------------------------------------------------------------------

    RenderTexture? _boundTarget;
    bool _targetBound;

    /// <summary>Draws into a render texture (or the screen) until the next call; raylib's 2D matrices follow.</summary>
    void BindTarget(RenderTexture? rt)
    {
        if (_targetBound && ReferenceEquals(_boundTarget, rt)) return;
        RL.Rlgl.DrawRenderBatchActive();
        if (_targetBound && _boundTarget is not null) Leave(_boundTarget);
        _boundTarget = rt;
        _targetBound = true;
        if (rt is not null && RaylibTarget.For(rt) is { } t)
        {
            RL.Raylib.BeginTextureMode(t.Target);
            RaylibDrawLog.Current?.Add(new RaylibDrawLog.Step { Op = RaylibDrawLog.Op.BeginTarget, Target = t.Target });
        }
        else _boundTarget = null;
    }

    void UnbindTarget()
    {
        if (!_targetBound) return;
        RL.Rlgl.DrawRenderBatchActive();
        if (_boundTarget is not null) Leave(_boundTarget);
        _boundTarget = null;
        _targetBound = false;
    }

    /// <summary>Ends drawing into a target; one with mip levels has them made again from what was drawn.</summary>
    static void Leave(RenderTexture rt)
    {
        RL.Raylib.EndTextureMode();
        bool mips = rt.useMipMap && RaylibTarget.For(rt) is not null;
        RaylibDrawLog.Current?.Add(new RaylibDrawLog.Step { Op = RaylibDrawLog.Op.EndTarget, Target = RaylibTarget.For(rt)?.Target ?? default, Flag = mips });
        if (mips) RaylibTarget.For(rt)!.MakeMips();
    }

    static (int w, int h) SizeOf(RenderTexture? rt) => rt is null ? (RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight()) : (rt.width, rt.height);

    public bool CreateRenderTarget(RenderTexture rt)
    {
        if (!Opened) return true;
        return RaylibTarget.For(rt) is not null;
    }

    // ---- cameras -----------------------------------------------------------------------------------

    public void DrawCamera(in CameraFrame frame, IReadOnlyList<DrawItem> items)
    {
        if (!Opened) return;
        if (frame.Shadow is { } shadow && shadow.Version != _shadowVersion) DrawShadowMap(shadow);
        BindTarget(frame.Target);
        BeginCamera(frame);
        Clear(frame);
        _lightStamp++;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Ui is { } ui) DrawUi(frame, ui, item.Material);
            else if (item.Text is { } text) DrawWorldText(text, item.World);
            else DrawItem(frame, item);
        }
        EndCamera(frame);
        UnbindTarget();
    }

    void BeginCamera(in CameraFrame frame)
    {
        RL.Rlgl.DrawRenderBatchActive();
        // rlgl's matrix stack pushes the transform, not the modelview, so both are saved by hand
        _saved2D = (RL.Rlgl.GetMatrixProjection(), RL.Rlgl.GetMatrixModelview());
        SetMatrices(Matrix4x4.Transpose(frame.Projection), Matrix4x4.Transpose(frame.View));
        var vp = frame.Viewport;
        SetViewport((int)vp.x, (int)vp.y, (int)vp.width, (int)vp.height);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();
        // front faces are clockwise on screen (the view mirror is undone by the projection); a mirrored camera
        // (reflections) flips the winding once more and asks for the other face
        RL.Rlgl.SetCullFace(GL.invertCulling ? 1 : 0);
    }

    void EndCamera(in CameraFrame frame)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(_saved2D.projection);
        RL.Rlgl.SetMatrixModelView(_saved2D.modelView);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.SetCullFace(1);
        var (w, h) = SizeOf(frame.Target);
        RL.Rlgl.Viewport(0, 0, w, h);
    }

    static void Clear(in CameraFrame frame)
    {
        if (frame.ClearFlags == CameraClearFlags.Nothing) return;
        var vp = frame.Viewport;
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor((int)vp.x, (int)vp.y, (int)vp.width, (int)vp.height);
        ClearNow(frame.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox, frame.Background, vp);
        RL.Rlgl.DisableScissorTest();
    }

    static void ClearNow(bool colour, Color background, Rect scissor = default)
    {
        RaylibDrawLog.Current?.Add(new RaylibDrawLog.Step { Op = RaylibDrawLog.Op.Clear, Flag = colour, Color = background, A = (int)scissor.x, B = (int)scissor.y, C = (int)scissor.width, D = (int)scissor.height });
        if (colour)
        {
            Color32 c = background;
            RL.Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        }
        // a depth-only clear: the colour mask also masks glClear
        else RL.Rlgl.ColorMask(false, false, false, false);
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.ClearScreenBuffers();
        if (!colour) RL.Rlgl.ColorMask(true, true, true, true);
    }

    public void ClearTarget(RenderTexture? target, bool depth, bool color, Color background)
    {
        if (!Opened || (!depth && !color)) return;
        bool was = _targetBound;
        var prev = _boundTarget;
        BindTarget(target);
        if (color) ClearNow(true, background);
        else ClearNow(false, background);
        if (was) BindTarget(prev);
        else UnbindTarget();
    }

    /// <summary>The camera's values a program declares: lights and ambient, fog and the eye, the sun's shadow. Set
    /// once per program and camera draw.</summary>
    void SetFrameValues(RaylibProgram p, in CameraFrame frame, bool additive)
    {
        if (p.LightStamp == _lightStamp && p.AdditiveFog == additive) return;
        p.LightStamp = _lightStamp;
        p.AdditiveFog = additive;
        EnableShader(p.Shader.Id);
        var fog = frame.Fog;
        // additive surfaces fade to nothing in fog, not to the fog's colour
        var fc = additive ? Vector4.Zero : new Vector4(fog.Color.r, fog.Color.g, fog.Color.b, 1f);
        var fp = new Vector4((int)fog.Mode, fog.Start, fog.End, fog.Density);
        var eye = frame.Camera is { } cam && cam ? cam.transform.position : Vector3.Zero;
        Uniform(p.Loc(s_fogColor), &fc, RL.ShaderUniformDataType.Vec4, 1);
        Uniform(p.Loc(s_fogParams), &fp, RL.ShaderUniformDataType.Vec4, 1);
        Uniform(p.Loc(s_eyePos), &eye, RL.ShaderUniformDataType.Vec3, 1);
        if (!p.Lit) return;
        int sunIndex = -1;
        if (frame.Shadow is { } sh && _shadowMap is { Valid: true } && _shadowVersion == sh.Version)
        {
            sunIndex = sh.LightIndex;
            int loc = p.Loc(s_shadowMatrix);
            UniformMatrix(loc, Matrix4x4.Transpose(sh.View * sh.Projection));
            var sp = new Vector4(sh.Strength, sh.Bias, 1f / sh.Resolution, sh.Soft ? 1f : 0f);
            Uniform(p.Loc(s_shadowParams), &sp, RL.ShaderUniformDataType.Vec4, 1);
        }
        Uniform(p.Loc(s_shadowLight), &sunIndex, RL.ShaderUniformDataType.Int, 1);
        Span<int> types = stackalloc int[MaxLights];
        Span<Vector3> pos = stackalloc Vector3[MaxLights];
        Span<Vector3> dir = stackalloc Vector3[MaxLights];
        Span<Vector3> col = stackalloc Vector3[MaxLights];
        Span<float> range = stackalloc float[MaxLights];
        Span<float> spot = stackalloc float[MaxLights];
        int n = 0;
        // by index: the list's enumerator through its interface is a new object each time
        var lights = frame.Lights;
        if (lights != null)
            for (int i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (n == MaxLights) break;
                if (l.Type == LightType.Area) continue;
                types[n] = (int)l.Type;
                // lighting runs in the engine's own world space: no mirror needed
                pos[n] = l.Position;
                dir[n] = l.Direction;
                col[n] = new Vector3(l.Color.r, l.Color.g, l.Color.b) * l.Intensity;
                range[n] = Math.Max(0.001f, l.Range);
                spot[n] = MathF.Cos(l.SpotAngle * 0.5f * MathF.PI / 180f);
                n++;
            }
        var amb = new Vector3(frame.Ambient.r, frame.Ambient.g, frame.Ambient.b);
        // a frame made by hand without the other two ambient colours lights evenly
        var eq = frame.AmbientEquator.a > 0f ? new Vector3(frame.AmbientEquator.r, frame.AmbientEquator.g, frame.AmbientEquator.b) : amb;
        var gr = frame.AmbientGround.a > 0f ? new Vector3(frame.AmbientGround.r, frame.AmbientGround.g, frame.AmbientGround.b) : amb;
        Uniform(p.Loc(s_ambient), &amb, RL.ShaderUniformDataType.Vec3, 1);
        Uniform(p.Loc(s_ambientEquator), &eq, RL.ShaderUniformDataType.Vec3, 1);
        Uniform(p.Loc(s_ambientGround), &gr, RL.ShaderUniformDataType.Vec3, 1);
        Uniform(p.Loc(s_lightCount), &n, RL.ShaderUniformDataType.Int, 1);
        fixed (int* q = types) Uniform(p.Loc(s_lightType), q, RL.ShaderUniformDataType.Int, MaxLights);
        fixed (Vector3* q = pos) Uniform(p.Loc(s_lightPos), q, RL.ShaderUniformDataType.Vec3, MaxLights);
        fixed (Vector3* q = dir) Uniform(p.Loc(s_lightDir), q, RL.ShaderUniformDataType.Vec3, MaxLights);
        fixed (Vector3* q = col) Uniform(p.Loc(s_lightColor), q, RL.ShaderUniformDataType.Vec3, MaxLights);
        fixed (float* q = range) Uniform(p.Loc(s_lightRange), q, RL.ShaderUniformDataType.Float, MaxLights);
        fixed (float* q = spot) Uniform(p.Loc(s_lightSpot), q, RL.ShaderUniformDataType.Float, MaxLights);
    }

    static void Uniform(int loc, void* v, RL.ShaderUniformDataType type, int count)
    {
        if (loc < 0) return;
        RL.Rlgl.SetUniform(loc, v, (int)type, count);
        RaylibDrawLog.Current?.Uniform(s_enabled, loc, v, (int)type, count, RaylibDrawLog.SizeOf((int)type, count));
    }

    static void UniformMatrix(int loc, Matrix4x4 m)
    {
        if (loc < 0) return;
        RL.Rlgl.SetUniformMatrix(loc, m);
        RaylibDrawLog.Current?.Uniform(s_enabled, loc, &m, RaylibDrawLog.MatrixType, 1, 64);
    }

    // the program uniforms go to (for the draw log)
    static uint s_enabled;

    static void EnableShader(uint id)
    {
        RL.Rlgl.EnableShader(id);
        s_enabled = id;
    }

    static void SetMatrices(Matrix4x4 projection, Matrix4x4 modelView)
    {
        RL.Rlgl.SetMatrixProjection(projection);
        RL.Rlgl.SetMatrixModelView(modelView);
        RaylibDrawLog.Current?.Add(new RaylibDrawLog.Step { Op = RaylibDrawLog.Op.Matrices, M0 = projection, M1 = modelView });
    }

    static void SetViewport(int x, int y, int w, int h)
    {
        RL.Rlgl.Viewport(x, y, w, h);
        RaylibDrawLog.Current?.Add(new RaylibDrawLog.Step { Op = RaylibDrawLog.Op.Viewport, A = x, B = y, C = w, D = h });
    }

    static void LogDraw(in RL.Mesh mesh, in RL.Material material, in Matrix4x4 transform, bool depthTest, bool depthMask, bool cull, int cullFace, RaylibDrawLog.Blend blend, int src = 0, int dst = 0)
        => RaylibDrawLog.Current?.Draw(mesh, material, transform, new RaylibDrawLog.State(depthTest, depthMask, cull, cullFace, blend, src, dst));

    void DrawItem(in CameraFrame frame, in DrawItem item)
    {
        if (item.Mesh is null) return;
        RL.Mesh[]? parts = item.Skin is { } skin ? RaylibSkinnedMesh.For(item.Mesh, skin)?.Parts : RaylibMesh.For(item.Mesh)?.Parts;
        if (parts is null || item.SubMesh >= parts.Length || parts[item.SubMesh].VertexCount == 0) return;
        var mat = item.Material;
        var prog = _programs.For(mat);
        bool additive = mat.shader.drawMode == ShaderDrawMode.Additive;
        SetFrameValues(prog, frame, additive);
        ApplyMaterial(prog, mat, item.Block, null);
        if (item.Instance > 0)
        {
            int instance = item.Instance - 1;
            Uniform(prog.Loc(s_instanceId), &instance, RL.ShaderUniformDataType.Int, 1);
        }
        if (prog.Lit) BindMaps(prog, item);
        bool blended = additive || mat.shader.drawMode == ShaderDrawMode.Transparent || item.Queue >= 2500;
        SetBlend(blended, additive);
        // a material that names its own factors (see-through scenery) blends by them
        var blend = !blended ? RaylibDrawLog.Blend.Off : additive ? RaylibDrawLog.Blend.Additive : RaylibDrawLog.Blend.Alpha;
        int src = 0, dst = 0;
        if (blended && !additive && mat.HasProperty(s_srcBlend) && mat.HasProperty(s_dstBlend))
        {
            (src, dst) = (GlFactor(mat.GetInt(s_srcBlend)), GlFactor(mat.GetInt(s_dstBlend)));
            RL.Rlgl.SetBlendFactors(src, dst, GlFuncAdd);
            RL.Rlgl.SetBlendMode(RL.BlendMode.Custom);
            blend = RaylibDrawLog.Blend.Custom;
        }
        // blended surfaces leave depth alone unless their shader asks to write it
        bool keepDepth = blended && !(mat.shader.Tags.TryGetValue("ZWrite", out var zw) && zw == "On");
        if (keepDepth) RL.Rlgl.DisableDepthMask();
        var transform = Matrix4x4.Transpose(item.World);
        LogDraw(parts[item.SubMesh], _material, transform, true, !keepDepth, true, GL.invertCulling ? 1 : 0, blend, src, dst);
        RL.Raylib.DrawMesh(parts[item.SubMesh], _material, transform);
        if (keepDepth) RL.Rlgl.EnableDepthMask();
        ClearMaps();
    }

    void BindMaps(RaylibProgram p, in DrawItem item)
    {
        float baked = 0f;
        if (item.Lightmap is { } lm && p.Loc(s_lightmap) is var lmLoc && lmLoc >= 0 && RaylibTextures.For(lm) is { } lmTex)
        {
            baked = 1f;
            _material.Maps[LightmapSlot].Texture = lmTex;
            p.Shader.Locs[MapBase + LightmapSlot] = lmLoc;
            var st = item.LightmapScaleOffset;
            Uniform(p.Loc(s_lightmapSt), &st, RL.ShaderUniformDataType.Vec4, 1);
        }
        Uniform(p.Loc(s_lightmapOn), &baked, RL.ShaderUniformDataType.Float, 1);
        float receive = item.NoShadows ? 0f : 1f;
        Uniform(p.Loc(s_shadowReceive), &receive, RL.ShaderUniformDataType.Float, 1);
        int loc = p.Loc(s_shadowMap);
        if (loc < 0 || _shadowMap is not { Valid: true } map) return;
        _material.Maps[ShadowSlot].Texture = new RL.Texture2D { Id = map.Depth, Width = map.Size, Height = map.Size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR32 };
        p.Shader.Locs[MapBase + ShadowSlot] = loc;
    }

    /// <summary>Draws the casters' depth as the sun sees them into the shadow map, once per camera.</summary>
    void DrawShadowMap(ShadowFrame shadow)
    {
        _shadowVersion = shadow.Version;
        bool was = _targetBound;
        var prev = _boundTarget;
        UnbindTarget();
        if (_shadowMap is null || _shadowMap.Size != shadow.Resolution)
        {
            _shadowMap?.Dispose();
            _shadowMap = new RaylibShadowMap(shadow.Resolution);
            if (!_shadowMap.Valid) Debug.LogError($"The {shadow.Resolution} shadow map could not be made; drawing without shadows");
        }
        if (_shadowMap.Valid)
        {
            var prog = _programs.Get(ShaderPrograms.ShadowDepth, _noKeywords, ShaderDrawMode.Unlit);
            var saved = (RL.Rlgl.GetMatrixProjection(), RL.Rlgl.GetMatrixModelview());
            RL.Rlgl.EnableFramebuffer(_shadowMap.Fbo);
            RaylibDrawLog.Current?.Add(new RaylibDrawLog.Step { Op = RaylibDrawLog.Op.BeginFramebuffer, Framebuffer = _shadowMap.Fbo });
            SetViewport(0, 0, _shadowMap.Size, _shadowMap.Size);
            SetMatrices(Matrix4x4.Transpose(shadow.Projection), Matrix4x4.Transpose(shadow.View));
            RL.Rlgl.EnableDepthTest();
            RL.Rlgl.EnableDepthMask();
            RL.Rlgl.DisableColorBlend();
            // both faces: thin and open meshes cast too; the bias keeps surfaces off themselves
            RL.Rlgl.DisableBackfaceCulling();
            RL.Rlgl.ClearScreenBuffers();
            RaylibDrawLog.Current?.Add(new RaylibDrawLog.Step { Op = RaylibDrawLog.Op.Clear, Flag = true });
            _material.Shader = prog.Shader;
            var casters = shadow.CasterList;
            for (int i = 0; i < casters.Count; i++)
            {
                var c = casters[i];
                if (c.Mesh is null) continue;
                RL.Mesh[]? parts = c.Skin is { } skin ? RaylibSkinnedMesh.For(c.Mesh, skin)?.Parts : RaylibMesh.For(c.Mesh)?.Parts;
                if (parts is null || c.SubMesh >= parts.Length || parts[c.SubMesh].VertexCount == 0) continue;
                var transform = Matrix4x4.Transpose(c.World);
                LogDraw(parts[c.SubMesh], _material, transform, true, true, false, 0, RaylibDrawLog.Blend.Off);
                RL.Raylib.DrawMesh(parts[c.SubMesh], _material, transform);
            }
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.DisableFramebuffer();
            RaylibDrawLog.Current?.Add(new RaylibDrawLog.Step { Op = RaylibDrawLog.Op.EndFramebuffer });
            RL.Rlgl.EnableBackfaceCulling();
            RL.Rlgl.EnableColorBlend();
            RL.Rlgl.SetMatrixProjection(saved.Item1);
            RL.Rlgl.SetMatrixModelView(saved.Item2);
            SetViewport(0, 0, RL.Raylib.GetRenderWidth(), RL.Raylib.GetRenderHeight());
        }
        if (was) BindTarget(prev);
    }

    static readonly int s_srcBlend = Shader.PropertyToID("_SrcBlend"), s_dstBlend = Shader.PropertyToID("_DstBlend");
    const int GlFuncAdd = 0x8006;

    // the engine's factor numbers (BlendMode) as the GL constants
    static int GlFactor(int engine) => (BlendMode)engine switch
    {
        BlendMode.Zero => 0,
        BlendMode.One => 1,
        BlendMode.DstColor => 0x0306,
        BlendMode.SrcColor => 0x0300,
        BlendMode.OneMinusDstColor => 0x0307,
        BlendMode.SrcAlpha => 0x0302,
        BlendMode.OneMinusSrcColor => 0x0301,
        BlendMode.DstAlpha => 0x0304,
        BlendMode.OneMinusDstAlpha => 0x0305,
        BlendMode.SrcAlphaSaturate => 0x0308,
        BlendMode.OneMinusSrcAlpha => 0x0303,
        _ => 1,
    };

    static void SetBlend(bool blended, bool additive)
    {
        if (!blended)
        {
            RL.Rlgl.DisableColorBlend();
            return;
        }
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetBlendMode(additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
    }

    /// <summary>
    /// Values reach the program in order globals, material, per-renderer block (later wins); the main texture is map
    /// 0 and the colour the map colour; other textures take the next maps, bound to the uniform of their name.
    /// </summary>
    void ApplyMaterial(RaylibProgram p, Material mat, MaterialPropertyBlock? block, Texture? mainOverride)
    {
        _material.Shader = p.Shader;
        EnableShader(p.Shader.Id);
        int slot = 1;
        foreach (var (id, v) in Shader.Globals) SetValue(p, id, v, ref slot);
        foreach (var (id, v) in mat.Properties) SetValue(p, id, v, ref slot);
        var st = mat.TextureST(s_mainTex);
        var color = mat.color;
        var tex = mainOverride ?? mat.mainTexture;
        if (block is not null)
        {
            foreach (var (id, v) in block.Values) SetValue(p, id, v, ref slot);
            if (block.TryGet<Color>(s_color, out var c)) color = c;
            if (block.TryGet<Texture>(s_mainTex, out var t)) tex = t;
            if (block.TryGet<Vector4>(s_mainTexSt, out var bst)) st = bst;
        }
        Uniform(p.Loc(s_mainTexSt), &st, RL.ShaderUniformDataType.Vec4, 1);
        Color32 c32 = color;
        _material.Maps[0].Color = new RL.Color(c32.r, c32.g, c32.b, c32.a);
        _material.Maps[0].Texture = RaylibTextures.For(tex) ?? RaylibTextures.White;
        p.Shader.Locs[MapBase] = p.MainTexLoc;
    }

    void SetValue(RaylibProgram p, int id, object v, ref int slot)
    {
        if (id == s_mainTex || id == s_color) return;
        int loc = p.Loc(id);
        if (loc < 0) return;
        switch (v)
        {
            case float f:
                Uniform(loc, &f, RL.ShaderUniformDataType.Float, 1);
                break;
            case Vector4 v4:
                Uniform(loc, &v4, RL.ShaderUniformDataType.Vec4, 1);
                break;
            case Color c:
                var cv = new Vector4(c.r, c.g, c.b, c.a);
                Uniform(loc, &cv, RL.ShaderUniformDataType.Vec4, 1);
                break;
            case Matrix4x4 m:
                UniformMatrix(loc, Matrix4x4.Transpose(m));
                break;
            case Vector4[] arr when arr.Length > 0:
                fixed (Vector4* q = arr) Uniform(loc, q, RL.ShaderUniformDataType.Vec4, arr.Length);
                break;
            case float[] fa when fa.Length > 0:
                fixed (float* q = fa) Uniform(loc, q, RL.ShaderUniformDataType.Float, fa.Length);
                break;
            case Texture t when slot < LightmapSlot:
                if (RaylibTextures.For(t) is not { } gpu) return;
                _material.Maps[slot].Texture = gpu;
                p.Shader.Locs[MapBase + slot] = loc;
                slot++;
                break;
        }
    }

    void ClearMaps()
    {
        for (int i = 1; i < MaxMaps; i++) _material.Maps[i].Texture = default;
    }

    public void DrawLines(in CameraFrame frame, IReadOnlyList<DebugLine> lines)
    {
        if (!Opened) return;
        if (RaylibDrawLog.Current is { } log) log.Unlogged += lines.Count;
        BindTarget(frame.Target);
        BeginCamera(frame);
        foreach (var l in lines)
        {
            Color32 c = l.Color;
            RL.Raylib.DrawLine3D(l.Start, l.End, new RL.Color(c.r, c.g, c.b, c.a));
        }
        EndCamera(frame);
        UnbindTarget();
    }

    // ---- blits, reads, immediate drawing -------------------------------------------------------------

    public void Blit(Texture? source, RenderTexture? dest, Material? material, int pass, Rect? viewport)
    {
        if (!Opened) return;
        bool was = _targetBound;
        var prev = _boundTarget;
        BindTarget(dest);
        var (w, h) = SizeOf(dest);
        var vp = viewport ?? new Rect(0, 0, w, h);
        RL.Rlgl.DrawRenderBatchActive();
        var saved = (RL.Rlgl.GetMatrixProjection(), RL.Rlgl.GetMatrixModelview());
        SetMatrices(Matrix4x4.Transpose(Mat4.Ortho(0, 1, 0, 1, -1, 1)), Matrix4x4.Identity);
        SetViewport((int)vp.x, (int)vp.y, (int)vp.width, (int)vp.height);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableBackfaceCulling();
        var mat = material ?? BlitMaterial;
        var prog = material is null || material.shader.programName is null && material.shader.name == "Hidden/Blit" ? _programs.For(mat, ShaderPrograms.Blit) : _programs.For(mat);
        ApplyMaterial(prog, mat, null, source);
        int passIndex = Math.Max(0, pass);
        Uniform(prog.Loc(s_passIndex), &passIndex, RL.ShaderUniformDataType.Int, 1);
        if (material is null) _material.Maps[0].Color = new RL.Color(255, 255, 255, 255);
        bool blended = mat.shader.drawMode is ShaderDrawMode.Transparent or ShaderDrawMode.Additive;
        SetBlend(blended, mat.shader.drawMode == ShaderDrawMode.Additive);
        LogDraw(_quad, _material, Matrix4x4.Identity, false, true, false, 0,
            !blended ? RaylibDrawLog.Blend.Off : mat.shader.drawMode == ShaderDrawMode.Additive ? RaylibDrawLog.Blend.Additive : RaylibDrawLog.Blend.Alpha);
        RL.Raylib.DrawMesh(_quad, _material, Matrix4x4.Identity);
        ClearMaps();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetMatrixProjection(saved.Item1);
        RL.Rlgl.SetMatrixModelView(saved.Item2);
        SetViewport(0, 0, w, h);
        if (was) BindTarget(prev);
        else UnbindTarget();
    }

    Material? _blit;
    Material BlitMaterial => _blit is not null && _blit ? _blit : _blit = new Material(Shader.Find("Hidden/Blit")) { name = "Blit", hideFlags = HideFlags.DontUnloadUnusedAsset };

    public Color32[]? ReadPixels(RenderTexture? source, out int width, out int height)
    {
        width = height = 0;
        if (!Opened) return null;
        RL.Rlgl.DrawRenderBatchActive();
        if (source is null)
        {
            var img = ScreenImage();
            try
            {
                if (img.Data == null) return null;
                width = img.Width;
                height = img.Height;
                return new ReadOnlySpan<Color32>(img.Data, width * height).ToArray();
            }
            finally
            {
                RL.Raylib.UnloadImage(img);
            }
        }
        if (RaylibTarget.For(source) is not { } t) return null;
        // the target's rows are bottom first, as the engine's textures keep them
        void* data = RL.Rlgl.ReadTexturePixels(t.Target.Texture.Id, t.Width, t.Height, RL.PixelFormat.UncompressedR8G8B8A8);
        if (data == null) return null;
        try
        {
            width = t.Width;
            height = t.Height;
            return new ReadOnlySpan<Color32>(data, width * height).ToArray();
        }
        finally
        {
            RL.Raylib.MemFree(data);
        }
    }

    // the screen drawn so far as RGBA rows from the bottom up, as the engine's textures keep them (no data when unread)
    static RL.Image ScreenImage()
    {
        var img = RL.Raylib.LoadImageFromScreen();
        if (img.Data == null) return img;
        RL.Raylib.ImageFormat(&img, RL.PixelFormat.UncompressedR8G8B8A8);
        RL.Raylib.ImageFlipVertical(&img);
        return img;
    }

    public void DrawImmediate(GLBatch batch)
    {
        if (!Opened || batch.Count == 0) return;
        if (RaylibDrawLog.Current is { } log) log.Unlogged++;
        bool was = _targetBound;
        var prev = _boundTarget;
        BindTarget(batch.Target);
        RL.Rlgl.DrawRenderBatchActive();
        var saved = (RL.Rlgl.GetMatrixProjection(), RL.Rlgl.GetMatrixModelview());
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(batch.Projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(batch.View));
        RL.Rlgl.DisableBackfaceCulling();
        var mat = batch.Material ?? BlitMaterial;
        var prog = batch.Material is null ? _programs.For(mat, ShaderPrograms.Unlit) : _programs.For(mat);
        ApplyMaterial(prog, mat, null, null);
        int passIndex = Math.Max(0, batch.Pass);
        Uniform(prog.Loc(s_passIndex), &passIndex, RL.ShaderUniformDataType.Int, 1);
        // the batch does not carry the material colour: it tints the vertices instead
        var col = _material.Maps[0].Color;
        var white = Vector4.One;
        Uniform(prog.ColorLoc, &white, RL.ShaderUniformDataType.Vec4, 1);
        var tex = _material.Maps[0].Texture;
        bool additive = mat.shader.drawMode == ShaderDrawMode.Additive;
        RL.Rlgl.SetBlendMode(additive ? RL.BlendMode.Additive : RL.BlendMode.Alpha);
        RL.Raylib.BeginShaderMode(prog.Shader);
        var mode = batch.Mode switch
        {
            GL.LINES => RL.DrawMode.Lines,
            GL.TRIANGLES => RL.DrawMode.Triangles,
            _ => RL.DrawMode.Quads,
        };
        int per = mode == RL.DrawMode.Lines ? 2 : mode == RL.DrawMode.Triangles ? 3 : 4;
        RL.Rlgl.CheckRenderBatchLimit(batch.Count);
        RL.Rlgl.Begin(mode);
        RL.Rlgl.SetTexture(tex.Id);
        int n = batch.Count - batch.Count % per;
        for (int i = 0; i < n; i++)
        {
            var c = batch.Colors[i];
            RL.Rlgl.Color4ub((byte)(c.r * col.R / 255), (byte)(c.g * col.G / 255), (byte)(c.b * col.B / 255), (byte)(c.a * col.A / 255));
            RL.Rlgl.TexCoord2f(batch.Uvs[i].X, batch.Uvs[i].Y);
            var p = batch.Positions[i];
            RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        RL.Raylib.EndShaderMode();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetMatrixProjection(saved.Item1);
        RL.Rlgl.SetMatrixModelView(saved.Item2);
        if (was) BindTarget(prev);
        else UnbindTarget();
    }

    public void PrepareSkin(Mesh mesh, SkinPose pose)
    {
        if (Opened) RaylibSkinnedMesh.Built(mesh, pose);
    }

    public void PrepareMesh(Mesh mesh)
    {
        if (Opened && mesh) RaylibMesh.For(mesh);
    }

    public void PrepareTexture(Texture2D texture)
    {
        if (Opened) RaylibTextures.For(texture);
    }

    public void PrepareTriangles(Triangles2D geometry, int vertices, int indices)
    {
        if (Opened) RaylibUiMesh.Prepare(geometry, vertices, indices);
    }

    public void WarmUp(Shader shader, IReadOnlyCollection<string> keywords)
    {
        if (!Opened || shader is null) return;
        var kw = new List<string>(keywords);
        foreach (var k in Shader.GlobalKeywords)
            if (!kw.Contains(k)) kw.Add(k);
        var prog = _programs.Get(ShaderPrograms.ProgramOf(shader), kw, shader.drawMode);
        // one triangle off-screen, so that the driver finishes the program now rather than at its first real draw
        var rt = RenderTexture.GetTemporary(4, 4);
        if (rt.EnsureCreated())
        {
            BindTarget(rt);
            var m = new Material(shader);
            ApplyMaterial(prog, m, null, null);
            RL.Raylib.DrawMesh(_quad, _material, Matrix4x4.Identity);
            ClearMaps();
            UnbindTarget();
            Object.DestroyImmediate(m);
        }
        RenderTexture.ReleaseTemporary(rt);
    }

    public void Record(Camera? camera, string kind, string name, int draws) { }

    public Texture2D? Capture() => Capture(null);

    public Texture2D? Capture(Texture2D? into)
    {
        if (!Opened) return null;
        RL.Rlgl.DrawRenderBatchActive();
        // straight from raylib's image into the texture: no frame-sized array between them
        var img = ScreenImage();
        try
        {
            if (img.Data == null) return null;
            // a texture given back from an earlier capture of this size is refilled whole
            var tex = into is not null && into && into.width == img.Width && into.height == img.Height && into.format == TextureFormat.RGBA32
                ? into
                : new Texture2D(img.Width, img.Height, TextureFormat.RGBA32, false) { name = "Capture" };
            new ReadOnlySpan<Color32>(img.Data, img.Width * img.Height).CopyTo(tex.RawPixels);
            tex.Apply(false);
            return tex;
        }
        finally
        {
            RL.Raylib.UnloadImage(img);
        }
    }

    public void EndFrame()
    {
        if (!Opened) return;
        UnbindTarget();
        RL.Raylib.EndDrawing();
        // the rest of the frame's time, the window's events read every few milliseconds (a click is over in ten)
        double frame = 1.0 / _fps, now = _pace.Elapsed.TotalSeconds;
        // a frame late by more than a frame's time is not caught up: the next one is due from now
        _frameDue += frame;
        if (_frameDue < now - frame) _frameDue = now;
        while (true)
        {
            Gather();
            double left = _frameDue - _pace.Elapsed.TotalSeconds;
            if (left <= 0) break;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, EventSlice)));
            RL.Raylib.PollInputEvents();
        }
    }

    public void Release(Object resource)
    {
        object? data = resource switch
        {
            Mesh m => m.BackendData,
            Texture t => t.BackendData,
            SkinnedMeshRenderer r => r.PoseData.BackendData,
            _ => null,
        };
        // GPU objects go at the start of the next frame, never in the middle of a batch
        if (data is IDisposable d) _released.Add(d);
        if (resource is Mesh mesh) mesh.BackendData = null;
        else if (resource is Texture tex) tex.BackendData = null;
        else if (resource is SkinnedMeshRenderer smr) smr.PoseData.BackendData = null;
    }

    void FlushReleased()
    {
        foreach (var d in _released) d.Dispose();
        _released.Clear();
    }

    public IImageCodec ImageCodec { get; } = new RaylibImageCodec();

    public IAudioCodec AudioCodec { get; } = new RaylibAudioCodec();

    IAudioDevice? IRenderBackend.OpenAudioDevice() => RaylibAudioDevice.TryOpen();

    public string? GetClipboard() => Opened ? RL.Raylib.GetClipboardText_() : null;

    public void SetClipboard(string text)
    {
        if (Opened) RL.Raylib.SetClipboardText(text);
    }

    public void Dispose()
    {
        // a window begun but never taken by an engine (the start stopped before it): waited for and closed on its
        // thread, with nothing of the engine's made for it
        if (_opening != null && _mainThread == 0 && _window != null)
        {
            _opening = null;
            if (_window.Join(out _) == RaylibWindowThread.Outcome.Opened) _window.Invoke(RL.Raylib.CloseWindow, last: true);
            _window = null;
            return;
        }
        if (!Opened) return;
        if (X11Errors.ConnectionLost)
        {
            // the display is gone with the window and what it held: a close would wait on it for ever
            _open = false;
            return;
        }
        FlushReleased();
        _text.Dispose();
        _shadowMap?.Dispose();
        _shadowMap = null;
        RaylibTextures.DisposeWhite();
        _programs.Dispose();
        RL.Raylib.UnloadMesh(_quad);
        _presses?.Dispose();
        _presses = null;
        if (_window != null) _window.Invoke(RL.Raylib.CloseWindow, last: true);
        else RL.Raylib.CloseWindow();
        _window = null;
        _open = false;
    }
}

/// <summary>Textures on the GPU: pixels uploaded when first drawn and again after <c>Apply</c>; a render texture
/// is its target's colour texture.</summary>
internal static unsafe class RaylibTextures
{
    static RL.Texture2D? s_white;

    public static RL.Texture2D White => s_white ??= Upload(Texture2D.whiteTexture);

    public static void DisposeWhite()
    {
        if (s_white is { } w) RL.Raylib.UnloadTexture(w);
        s_white = null;
    }

    sealed class Gpu : IDisposable
    {
        public RL.Texture2D Texture;
        public int Version;
        public void Dispose() => RL.Raylib.UnloadTexture(Texture);
    }

    public static RL.Texture2D? For(Texture? tex)
    {
        if (tex is RenderTexture rt) return RaylibTarget.For(rt)?.Target.Texture;
        if (tex is not Texture2D t2 || !t2) return null;
        if (t2.BackendData is Gpu g && g.Version == t2.version) return g.Texture;
        (t2.BackendData as IDisposable)?.Dispose();
        var made = new Gpu { Texture = Upload(t2), Version = t2.version };
        t2.BackendData = made;
        return made.Texture;
    }

    static RL.Texture2D Upload(Texture2D tex)
    {
        fixed (Color32* p = tex.RawPixels)
        {
            var img = new RL.Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.Raylib.LoadTextureFromImage(img);
            RL.Raylib.SetTextureFilter(t, tex.filterMode == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
            RL.Raylib.SetTextureWrap(t, tex.wrapMode == TextureWrapMode.Clamp ? RL.TextureWrap.Clamp : RL.TextureWrap.Repeat);
            return t;
        }
    }
}

/// <summary>The sun's shadow map: a framebuffer with a depth texture only, sampled by the lit program.</summary>
internal sealed class RaylibShadowMap : IDisposable
{
    public readonly uint Fbo, Depth;
    public readonly int Size;
    public readonly bool Valid;

    public RaylibShadowMap(int size)
    {
        Size = size;
        Fbo = RL.Rlgl.LoadFramebuffer();
        if (Fbo == 0) return;
        Depth = RL.Rlgl.LoadTextureDepth(size, size, false);
        RL.Rlgl.FramebufferAttach(Fbo, Depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        Valid = Depth != 0 && RL.Rlgl.FramebufferComplete(Fbo);
        RL.Rlgl.DisableFramebuffer();
    }

    // unloading the framebuffer deletes its depth texture too
    public void Dispose()
    {
        if (Fbo != 0) RL.Rlgl.UnloadFramebuffer(Fbo);
    }
}

/// <summary>A render texture on the GPU: a framebuffer with a colour texture (8-bit or half float) and a depth
/// buffer, remade when the size changes.</summary>
internal sealed class RaylibTarget : IDisposable
{
    public readonly RL.RenderTexture2D Target;
    public readonly int Width, Height;
    readonly RenderTextureFormat _format;
    public bool Valid;
    public readonly int Generation = RaylibBackend.Generation;

    RaylibTarget(int w, int h, RenderTextureFormat format, FilterMode filter, TextureWrapMode wrap)
    {
        Width = w;
        Height = h;
        _format = format;
        var pf = format is RenderTextureFormat.ARGBHalf ? RL.PixelFormat.UncompressedR16G16B16A16
            : format is RenderTextureFormat.RHalf ? RL.PixelFormat.UncompressedR16
            : RL.PixelFormat.UncompressedR8G8B8A8;
        uint fbo = RL.Rlgl.LoadFramebuffer();
        if (fbo == 0) return;
        unsafe
        {
            uint tex = RL.Rlgl.LoadTexture(null, w, h, pf, 1);
            uint depth = RL.Rlgl.LoadTextureDepth(w, h, true);
            RL.Rlgl.FramebufferAttach(fbo, tex, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
            RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Renderbuffer, 0);
            Valid = tex != 0 && RL.Rlgl.FramebufferComplete(fbo);
            Target = new RL.RenderTexture2D
            {
                Id = fbo,
                Texture = new RL.Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = pf },
                Depth = new RL.Texture2D { Id = depth, Width = w, Height = h, Mipmaps = 1, Format = (RL.PixelFormat)19 },
            };
        }
        RL.Rlgl.DisableFramebuffer();
        if (!Valid) return;
        RL.Raylib.SetTextureFilter(Target.Texture, filter == FilterMode.Point ? RL.TextureFilter.Point : RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(Target.Texture, wrap == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
    }

    /// <summary>The texture's target, made on first use; null when it cannot be made.</summary>
    public static RaylibTarget? For(RenderTexture rt)
    {
        if (rt.BackendData is RaylibTarget t && t.Generation == RaylibBackend.Generation && t.Width == rt.width && t.Height == rt.height && t._format == rt.format) return t.Valid ? t : null;
        // a target of a closed window went with its context
        if (rt.BackendData is RaylibTarget { } old && old.Generation == RaylibBackend.Generation) old.Dispose();
        var made = new RaylibTarget(rt.width, rt.height, rt.format, rt.filterMode, rt.wrapMode);
        rt.BackendData = made;
        return made.Valid ? made : null;
    }

    /// <summary>The colour texture's mip chain from its top level, sampled trilinearly from then on.</summary>
    public unsafe void MakeMips()
    {
        if (!Valid) return;
        var tex = Target.Texture;
        int levels = 1;
        RL.Rlgl.GenTextureMipmaps(tex.Id, tex.Width, tex.Height, tex.Format, &levels);
        if (_mipped || levels <= 1) return;
        _mipped = true;
        var withMips = tex with { Mipmaps = levels };
        RL.Raylib.SetTextureFilter(withMips, RL.TextureFilter.Trilinear);
    }

    bool _mipped;

    public void Dispose()
    {
        if (Target.Id == 0) return;
        RL.Rlgl.UnloadFramebuffer(Target.Id);
        if (Target.Texture.Id != 0) RL.Rlgl.UnloadTexture(Target.Texture.Id);
    }
}

/// <summary>A mesh on the GPU: one raylib mesh per sub-mesh. When the mesh changes, a part whose buffers are large
/// enough and of the same layout is rewritten in place (a dynamic mesh then costs no GPU allocation per frame);
/// a part that outgrows its buffers is made again with room to grow.</summary>
internal sealed unsafe class RaylibMesh : IDisposable
{
    public RL.Mesh[] Parts = Array.Empty<RL.Mesh>();
    int[] _capacity = Array.Empty<int>();
    public int Version;
    bool _updated;

    public static RaylibMesh? For(Mesh mesh)
    {
        if (mesh.BackendData is RaylibMesh g && g.Version == mesh.version) return g;
        if (mesh.BackendData is RaylibMesh same && same.Parts.Length == mesh.subMeshCount)
        {
            same.Version = mesh.version;
            same._updated = true;
            for (int s = 0; s < same.Parts.Length; s++) same.Update(mesh, s);
            return same;
        }
        (mesh.BackendData as IDisposable)?.Dispose();
        g = new RaylibMesh { Version = mesh.version };
        g.Parts = new RL.Mesh[mesh.subMeshCount];
        g._capacity = new int[g.Parts.Length];
        for (int s = 0; s < g.Parts.Length; s++) g.Parts[s] = g.Build(mesh, s, 0, out g._capacity[s]);
        mesh.BackendData = g;
        return g;
    }

    static int Corners(Mesh mesh, int sub)
    {
        int n = mesh.SubMeshSpan(sub).Length;
        return n - n % 3;
    }

    void Update(Mesh mesh, int s)
    {
        int n = Corners(mesh, s);
        bool colours = mesh.ColorsSpan.Length == mesh.vertexCount && mesh.vertexCount > 0;
        bool uv2 = HasUv2(mesh);
        ref var part = ref Parts[s];
        if (n > _capacity[s] || n > 0 && part.Vertices == null || colours != (part.Colors != null) || uv2 != (part.TexCoords2 != null))
        {
            if (part.VertexCount > 0 || part.Vertices != null) RL.Raylib.UnloadMesh(part);
            // a mesh that changes keeps changing: room for growth, and buffers meant for updates
            part = Build(mesh, s, Math.Max(n, _capacity[s] * 2), out _capacity[s]);
            return;
        }
        if (n > 0)
        {
            Fill(mesh, s, part, n);
            RaylibDrawLog.UpdateBuffer(part, 0, part.Vertices, n * 3 * sizeof(float));
            RaylibDrawLog.UpdateBuffer(part, 1, part.TexCoords, n * 2 * sizeof(float));
            RaylibDrawLog.UpdateBuffer(part, 2, part.Normals, n * 3 * sizeof(float));
            if (part.Colors != null) RaylibDrawLog.UpdateBuffer(part, 3, part.Colors, n * 4);
            if (part.TexCoords2 != null) RaylibDrawLog.UpdateBuffer(part, 5, part.TexCoords2, n * 2 * sizeof(float));
        }
        part.VertexCount = n;
        part.TriangleCount = n / 3;
    }

    // raylib's index buffers are 16-bit, so sub-meshes are drawn as plain triangle lists
    RL.Mesh Build(Mesh mesh, int sub, int capacity, out int made)
    {
        int n = Corners(mesh, sub);
        int cap = Math.Max(n, capacity);
        made = cap;
        var m = new RL.Mesh { VertexCount = cap, TriangleCount = cap / 3 };
        if (cap == 0) return m;
        m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(cap * 3 * sizeof(float)));
        m.Normals = (float*)RL.Raylib.MemAlloc((uint)(cap * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(cap * 2 * sizeof(float)));
        if (mesh.ColorsSpan.Length == mesh.vertexCount) m.Colors = (byte*)RL.Raylib.MemAlloc((uint)(cap * 4));
        // the second texture coordinates place the light map
        if (HasUv2(mesh)) m.TexCoords2 = (float*)RL.Raylib.MemAlloc((uint)(cap * 2 * sizeof(float)));
        Fill(mesh, sub, m, n);
        RL.Raylib.UploadMesh(&m, _updated);
        m.VertexCount = n;
        m.TriangleCount = n / 3;
        return m;
    }

    static bool HasUv2(Mesh mesh) => mesh.vertexCount > 0 && mesh.Uv2Span.Length == mesh.vertexCount;

    static void Fill(Mesh mesh, int sub, in RL.Mesh m, int n)
    {
        var uv2 = mesh.Uv2Span;
        var tris = mesh.SubMeshSpan(sub);
        var verts = mesh.VerticesSpan;
        var normals = mesh.NormalsSpan;
        var uv = mesh.UvSpan;
        var colors = mesh.ColorsSpan;
        for (int i = 0; i < n; i++)
        {
            int v = tris[i];
            var p = verts[v];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            var nn = normals.Length == verts.Length ? normals[v] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            var t = uv.Length == verts.Length ? uv[v] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X;
            m.TexCoords[i * 2 + 1] = t.Y;
            if (m.TexCoords2 != null)
            {
                m.TexCoords2[i * 2] = uv2[v].X;
                m.TexCoords2[i * 2 + 1] = uv2[v].Y;
            }
            if (m.Colors != null)
            {
                Color32 c = colors[v];
                m.Colors[i * 4] = c.r;
                m.Colors[i * 4 + 1] = c.g;
                m.Colors[i * 4 + 2] = c.b;
                m.Colors[i * 4 + 3] = c.a;
            }
        }
    }

    public void Dispose()
    {
        foreach (var p in Parts)
            if (p.VertexCount > 0 || p.Vertices != null) RL.Raylib.UnloadMesh(p);
        Parts = Array.Empty<RL.Mesh>();
    }
}

internal static class RaylibKeys
{
    public static readonly (KeyCode key, RL.KeyboardKey rl)[] Map = Build();

    static (KeyCode, RL.KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, RL.KeyboardKey)>
        {
            (KeyCode.Backspace, RL.KeyboardKey.Backspace), (KeyCode.Tab, RL.KeyboardKey.Tab),
            (KeyCode.Return, RL.KeyboardKey.Enter), (KeyCode.Escape, RL.KeyboardKey.Escape),
            (KeyCode.Space, RL.KeyboardKey.Space), (KeyCode.Quote, RL.KeyboardKey.Apostrophe),
            (KeyCode.Comma, RL.KeyboardKey.Comma), (KeyCode.Minus, RL.KeyboardKey.Minus),
            (KeyCode.Period, RL.KeyboardKey.Period), (KeyCode.Slash, RL.KeyboardKey.Slash),
            (KeyCode.Semicolon, RL.KeyboardKey.Semicolon), (KeyCode.Equals, RL.KeyboardKey.Equal),
            (KeyCode.LeftBracket, RL.KeyboardKey.LeftBracket), (KeyCode.Backslash, RL.KeyboardKey.Backslash),
            (KeyCode.RightBracket, RL.KeyboardKey.RightBracket), (KeyCode.BackQuote, RL.KeyboardKey.Grave),
            (KeyCode.Delete, RL.KeyboardKey.Delete), (KeyCode.KeypadEnter, RL.KeyboardKey.KpEnter),
            (KeyCode.UpArrow, RL.KeyboardKey.Up), (KeyCode.DownArrow, RL.KeyboardKey.Down),
            (KeyCode.RightArrow, RL.KeyboardKey.Right), (KeyCode.LeftArrow, RL.KeyboardKey.Left),
            (KeyCode.Insert, RL.KeyboardKey.Insert), (KeyCode.Home, RL.KeyboardKey.Home),
            (KeyCode.End, RL.KeyboardKey.End), (KeyCode.PageUp, RL.KeyboardKey.PageUp),
            (KeyCode.PageDown, RL.KeyboardKey.PageDown),
            (KeyCode.RightShift, RL.KeyboardKey.RightShift), (KeyCode.LeftShift, RL.KeyboardKey.LeftShift),
            (KeyCode.RightControl, RL.KeyboardKey.RightControl), (KeyCode.LeftControl, RL.KeyboardKey.LeftControl),
            (KeyCode.RightAlt, RL.KeyboardKey.RightAlt), (KeyCode.LeftAlt, RL.KeyboardKey.LeftAlt),
        };
        for (int i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, RL.KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, RL.KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, RL.KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, RL.KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
