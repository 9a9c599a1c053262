using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// The window: draws the engine's cameras, meshes, lights and 2D layer with raylib (OpenGL 3.3). The engine's
/// world is left-handed; the camera's view matrix already mirrors Z into raylib's right-handed space, so clockwise
/// front faces arrive counter-clockwise, as OpenGL expects. When no window can be opened the backend keeps running
/// like the headless one.
/// </summary>
public sealed unsafe class RaylibBackend : IRenderBackend
{
    const int MaxLights = 4;

    bool _open;
    bool _closeRequested;
    RL.Shader _lit;
    RL.Shader _ui;
    int _locClip, _locSoft, _locMask, _locUseMask;
    bool _uiValid;
    RL.Material _material;
    int _locAmbient, _locLightCount, _locLightType, _locLightPos, _locLightDir, _locLightColor, _locLightRange, _locLightSpot, _locUnlit, _locUvST;
    readonly RaylibText _text = new();
    readonly List<IDisposable> _released = new();
    readonly Stack<Rect> _clips = new();
    readonly Stack<Vector2> _clipSoftness = new();
    int _fps = -1;
    bool _fullScreen;
    (Matrix4x4 projection, Matrix4x4 modelView) _saved2D;

    public string Name => "raylib";
    public bool HasWindow => _open;
    public bool CloseRequested => _closeRequested;

    public void Open(EngineOptions options)
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.Msaa4xHint | RL.ConfigFlags.VSyncHint);
        RL.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.Raylib.IsWindowReady())
        {
            Debug.LogError("The window could not be opened; running without drawing");
            return;
        }
        _open = true;
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        _lit = RL.Raylib.LoadShaderFromMemory(LitVertex, LitFragment);
        if (!RL.Raylib.IsShaderValid(_lit))
        {
            Debug.LogError("The lit shader did not compile; meshes draw with raylib's default shader");
            _lit = RL.Raylib.LoadMaterialDefault().Shader;
        }
        _locAmbient = Loc("ambient");
        _locLightCount = Loc("lightCount");
        _locLightType = Loc("lightType");
        _locLightPos = Loc("lightPos");
        _locLightDir = Loc("lightDir");
        _locLightColor = Loc("lightColor");
        _locLightRange = Loc("lightRange");
        _locLightSpot = Loc("lightSpotCos");
        _locUnlit = Loc("unlit");
        _locUvST = Loc("uvST");
        _material = RL.Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _ui = RL.Raylib.LoadShaderFromMemory(UiVertex, UiFragment);
        _uiValid = RL.Raylib.IsShaderValid(_ui);
        if (!_uiValid) Debug.LogError("The UI shader did not compile; UI geometry draws without soft clipping");
        _locClip = RL.Raylib.GetShaderLocation(_ui, "clipRect");
        _locSoft = RL.Raylib.GetShaderLocation(_ui, "clipSoft");
        _locMask = RL.Raylib.GetShaderLocation(_ui, "maskTexture");
        _locUseMask = RL.Raylib.GetShaderLocation(_ui, "useMask");
    }

    int Loc(string name) => RL.Raylib.GetShaderLocation(_lit, name);

    public void PollInput(InputState input)
    {
        if (!_open) return;
        // raylib polls events when the frame is presented; here the frame's state is read
        if (RL.Raylib.WindowShouldClose()) _closeRequested = true;
        if (RL.Raylib.IsWindowResized()) Screen.Resized(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        foreach (var (key, rk) in RaylibKeys.Map) input.SetKey(key, RL.Raylib.IsKeyDown(rk));
        input.SetKey(KeyCode.Mouse0, RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left));
        input.SetKey(KeyCode.Mouse1, RL.Raylib.IsMouseButtonDown(RL.MouseButton.Right));
        input.SetKey(KeyCode.Mouse2, RL.Raylib.IsMouseButtonDown(RL.MouseButton.Middle));
        var m = RL.Raylib.GetMousePosition();
        // the engine's screen origin is the bottom left
        input.SetMousePosition(new Vector2(m.X, RL.Raylib.GetScreenHeight() - m.Y));
        var wheel = RL.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);
        for (int c = RL.Raylib.GetCharPressed(); c != 0; c = RL.Raylib.GetCharPressed())
            input.AddText(char.ConvertFromUtf32(c));
    }

    public void Resize(int width, int height, bool fullScreen)
    {
        if (_open)
        {
            if (fullScreen != _fullScreen)
            {
                RL.Raylib.ToggleFullscreen();
                _fullScreen = fullScreen;
            }
            RL.Raylib.SetWindowSize(width, height);
        }
        Screen.Resized(width, height);
    }

    public void BeginFrame()
    {
        if (!_open) return;
        FlushReleased();
        int target = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
        if (target != _fps) RL.Raylib.SetTargetFPS(_fps = target);
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
    }

    public void DrawCamera(in CameraFrame frame, IReadOnlyList<DrawItem> items)
    {
        if (!_open) return;
        RL.RenderTexture2D? target = frame.Target != null ? TargetFor(frame.Target) : null;
        if (target is { } t) RL.Raylib.BeginTextureMode(t);
        BeginCamera(frame);
        Clear(frame);
        SetLights(frame);
        foreach (var item in items) DrawItem(item);
        EndCamera(frame);
        if (target is not null) RL.Raylib.EndTextureMode();
    }

    void BeginCamera(in CameraFrame frame)
    {
        RL.Rlgl.DrawRenderBatchActive();
        // rlgl's matrix stack pushes the transform, not the modelview, so both are saved by hand
        _saved2D = (RL.Rlgl.GetMatrixProjection(), RL.Rlgl.GetMatrixModelview());
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
        var vp = frame.Viewport;
        RL.Rlgl.Viewport((int)vp.x, (int)vp.y, (int)vp.width, (int)vp.height);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();
        // front faces are clockwise on screen (the view mirror is undone by the projection)
        RL.Rlgl.SetCullFace(0);
    }

    void EndCamera(in CameraFrame frame)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(_saved2D.projection);
        RL.Rlgl.SetMatrixModelView(_saved2D.modelView);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.SetCullFace(1);
        int w = frame.Target?.width ?? RL.Raylib.GetRenderWidth(), h = frame.Target?.height ?? RL.Raylib.GetRenderHeight();
        RL.Rlgl.Viewport(0, 0, w, h);
    }

    static void Clear(in CameraFrame frame)
    {
        if (frame.ClearFlags == CameraClearFlags.Nothing) return;
        var vp = frame.Viewport;
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor((int)vp.x, (int)vp.y, (int)vp.width, (int)vp.height);
        bool colour = frame.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
        if (colour)
        {
            Color32 c = frame.Background;
            RL.Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        }
        // a depth-only clear: the colour mask also masks glClear
        else RL.Rlgl.ColorMask(false, false, false, false);
        RL.Rlgl.ClearScreenBuffers();
        if (!colour) RL.Rlgl.ColorMask(true, true, true, true);
        RL.Rlgl.DisableScissorTest();
    }

    void SetLights(in CameraFrame frame)
    {
        Span<int> types = stackalloc int[MaxLights];
        Span<Vector3> pos = stackalloc Vector3[MaxLights];
        Span<Vector3> dir = stackalloc Vector3[MaxLights];
        Span<Vector3> col = stackalloc Vector3[MaxLights];
        Span<float> range = stackalloc float[MaxLights];
        Span<float> spot = stackalloc float[MaxLights];
        int n = 0;
        foreach (var l in frame.Lights)
        {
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
        RL.Raylib.SetShaderValue(_lit, _locAmbient, amb, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(_lit, _locLightCount, n, RL.ShaderUniformDataType.Int);
        fixed (int* p = types) RL.Raylib.SetShaderValueV(_lit, _locLightType, p, RL.ShaderUniformDataType.Int, MaxLights);
        fixed (Vector3* p = pos) RL.Raylib.SetShaderValueV(_lit, _locLightPos, p, RL.ShaderUniformDataType.Vec3, MaxLights);
        fixed (Vector3* p = dir) RL.Raylib.SetShaderValueV(_lit, _locLightDir, p, RL.ShaderUniformDataType.Vec3, MaxLights);
        fixed (Vector3* p = col) RL.Raylib.SetShaderValueV(_lit, _locLightColor, p, RL.ShaderUniformDataType.Vec3, MaxLights);
        fixed (float* p = range) RL.Raylib.SetShaderValueV(_lit, _locLightRange, p, RL.ShaderUniformDataType.Float, MaxLights);
        fixed (float* p = spot) RL.Raylib.SetShaderValueV(_lit, _locLightSpot, p, RL.ShaderUniformDataType.Float, MaxLights);
    }

    static readonly int s_colorId = Shader.PropertyToID("_Color");
    static readonly int s_mainTexId = Shader.PropertyToID("_MainTex");
    static readonly int s_mainTexStId = Shader.PropertyToID("_MainTex_ST");

    void DrawItem(in DrawItem item)
    {
        RL.Mesh[]? parts = item.Skin is { } skin ? RaylibSkinnedMesh.For(item.Mesh, skin)?.Parts : RaylibMesh.For(item.Mesh)?.Parts;
        if (parts is null || item.SubMesh >= parts.Length || parts[item.SubMesh].VertexCount == 0) return;
        var mat = item.Material;
        var color = mat.color;
        var tex = mat.mainTexture;
        var scale = mat.mainTextureScale;
        var offset = mat.mainTextureOffset;
        var st = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        if (item.Block is { } block)
        {
            if (block.TryGet<Color>(s_colorId, out var c)) color = c;
            if (block.TryGet<Texture>(s_mainTexId, out var t)) tex = t;
            if (block.TryGet<Vector4>(s_mainTexStId, out var bst)) st = bst;
        }
        RL.Raylib.SetShaderValue(_lit, _locUvST, st, RL.ShaderUniformDataType.Vec4);
        bool unlit = mat.shader.name.StartsWith("Unlit/", StringComparison.Ordinal) || mat.shader.name.StartsWith("UI/", StringComparison.Ordinal);
        RL.Raylib.SetShaderValue(_lit, _locUnlit, unlit ? 1 : 0, RL.ShaderUniformDataType.Int);
        Color32 c32 = color;
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = new RL.Color(c32.r, c32.g, c32.b, c32.a);
        _material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = RaylibTextures.For(tex as Texture2D) ?? RaylibTextures.White;
        bool transparent = item.Queue >= 2500;
        if (transparent) RL.Rlgl.DisableDepthMask();
        RL.Raylib.DrawMesh(parts[item.SubMesh], _material, Matrix4x4.Transpose(item.World));
        if (transparent) RL.Rlgl.EnableDepthMask();
    }

    public void DrawLines(in CameraFrame frame, IReadOnlyList<DebugLine> lines)
    {
        if (!_open) return;
        BeginCamera(frame);
        foreach (var l in lines)
        {
            Color32 c = l.Color;
            RL.Raylib.DrawLine3D(l.Start, l.End, new RL.Color(c.r, c.g, c.b, c.a));
        }
        EndCamera(frame);
    }

    public void Draw2D(DrawList2D list)
    {
        if (!_open) return;
        _clips.Clear();
        _clipSoftness.Clear();
        foreach (var cmd in list.Commands)
        {
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quad:
                    DrawQuad(cmd);
                    break;
                case DrawCommandKind.Text:
                    if (_clips.Count > 0 && _clipSoftness.Peek() != Vector2.Zero) DrawSoftClippedText(cmd, _clips.Peek(), _clipSoftness.Peek());
                    else _text.Draw(cmd);
                    break;
                case DrawCommandKind.Triangles:
                    if (cmd.Triangles != null) DrawTriangles(cmd.Triangles);
                    break;
                case DrawCommandKind.PushClip:
                {
                    var r = _clips.Count > 0 ? Intersect(_clips.Peek(), cmd.Rect) : cmd.Rect;
                    _clips.Push(r);
                    _clipSoftness.Push(new Vector2(cmd.Uv.x, cmd.Uv.y));
                    Scissor(r);
                    break;
                }
                case DrawCommandKind.PopClip:
                    if (_clips.Count == 0) break;
                    _clips.Pop();
                    _clipSoftness.Pop();
                    if (_clips.Count > 0) Scissor(_clips.Peek());
                    else RL.Raylib.EndScissorMode();
                    break;
            }
        }
        if (_clips.Count > 0) RL.Raylib.EndScissorMode();
    }

    static void Scissor(Rect r)
    {
        RL.Raylib.EndScissorMode();
        RL.Raylib.BeginScissorMode((int)r.x, (int)r.y, Math.Max(0, (int)r.width), Math.Max(0, (int)r.height));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static void DrawQuad(in DrawCommand cmd)
    {
        var tex = RaylibTextures.For(cmd.Texture as Texture2D) ?? RaylibTextures.White;
        Color32 c = cmd.Color;
        var d = cmd.Rect;
        var uv = cmd.Uv;
        // textures keep the bottom row first, so GL's t runs with the engine's v (up)
        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        RL.Rlgl.TexCoord2f(uv.xMin, uv.yMax);
        RL.Rlgl.Vertex2f(d.xMin, d.yMin);
        RL.Rlgl.TexCoord2f(uv.xMin, uv.yMin);
        RL.Rlgl.Vertex2f(d.xMin, d.yMax);
        RL.Rlgl.TexCoord2f(uv.xMax, uv.yMin);
        RL.Rlgl.Vertex2f(d.xMax, d.yMax);
        RL.Rlgl.TexCoord2f(uv.xMax, uv.yMax);
        RL.Rlgl.Vertex2f(d.xMax, d.yMin);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    /// <summary>Text inside a clip with soft edges: the UI shader fades the glyphs towards the clip's edges.</summary>
    void DrawSoftClippedText(in DrawCommand cmd, Rect clip, Vector2 softness)
    {
        if (!_uiValid)
        {
            _text.Draw(cmd);
            return;
        }
        int h = RL.Raylib.GetRenderHeight();
        RL.Raylib.BeginShaderMode(_ui);
        RL.Raylib.SetShaderValue(_ui, _locClip, new Vector4(clip.xMin, h - clip.yMax, clip.xMax, h - clip.yMin), RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(_ui, _locSoft, softness, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(_ui, _locUseMask, 0, RL.ShaderUniformDataType.Int);
        _text.Draw(cmd);
        RL.Raylib.EndShaderMode();
    }

    /// <summary>
    /// UI geometry with its own clip: the shader drops (or fades, over the softness) pixels outside the clip
    /// rectangle, so no scissor is needed and soft edges work; scissors pushed around it still apply.
    /// </summary>
    void DrawTriangles(Triangles2D g)
    {
        var tex = RaylibTextures.For(g.Texture as Texture2D) ?? RaylibTextures.White;
        // mirrored sprites and flipped scales turn the winding; the UI draws both faces. (Flush first: a flush
        // forgets the extra textures, so the mask is registered after it.)
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableBackfaceCulling();
        if (_uiValid)
        {
            int h = RL.Raylib.GetRenderHeight();
            // gl_FragCoord has its origin at the bottom left
            var clip = g.Clip is { } c ? new Vector4(c.xMin, h - c.yMax, c.xMax, h - c.yMin) : new Vector4(-1e9f, -1e9f, 1e9f, 1e9f);
            var soft = g.Clip is null ? Vector2.Zero : g.Softness;
            RL.Raylib.BeginShaderMode(_ui);
            RL.Raylib.SetShaderValue(_ui, _locClip, clip, RL.ShaderUniformDataType.Vec4);
            RL.Raylib.SetShaderValue(_ui, _locSoft, soft, RL.ShaderUniformDataType.Vec2);
            var mask = g.Uvs2 != null ? RaylibTextures.For(g.Mask as Texture2D) : null;
            RL.Raylib.SetShaderValue(_ui, _locUseMask, mask is null ? 0 : 1, RL.ShaderUniformDataType.Int);
            // the second texture unit; the mask UVs ride in the normal, which the batch carries per vertex
            if (mask is { } m) RL.Raylib.SetShaderValueTexture(_ui, _locMask, m);
        }
        var uv2 = _uiValid && g.Mask != null ? g.Uvs2 : null;
        var pos = g.Positions;
        var uv = g.Uvs;
        var col = g.Colors;
        int tris = g.Indices is null ? g.Count / 4 * 2 : g.IndexCount / 3;
        const int Chunk = 1024;
        for (int t0 = 0; t0 < tris; t0 += Chunk)
        {
            int t1 = Math.Min(tris, t0 + Chunk);
            RL.Rlgl.CheckRenderBatchLimit((t1 - t0) * 3);
            // after Begin: a change of draw mode starts a new draw with the default texture
            RL.Rlgl.Begin(RL.DrawMode.Triangles);
            RL.Rlgl.SetTexture(tex.Id);
            for (int t = t0; t < t1; t++)
            {
                for (int k = 0; k < 3; k++)
                {
                    int i;
                    if (g.Indices is { } idx) i = idx[t * 3 + k];
                    else
                    {
                        // quad corners bottom-left, top-left, top-right, bottom-right: (0, 1, 2) and (0, 2, 3)
                        int q = t >> 1;
                        i = q * 4 + ((t & 1) == 0 ? k : k == 0 ? 0 : k + 1);
                    }
                    if ((uint)i >= (uint)g.Count) continue;
                    var c = col[i];
                    RL.Rlgl.Color4ub(c.r, c.g, c.b, c.a);
                    RL.Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
                    if (uv2 != null) RL.Rlgl.Normal3f(uv2[i].X, uv2[i].Y, 0f);
                    RL.Rlgl.Vertex2f(pos[i].X, pos[i].Y);
                }
            }
            RL.Rlgl.End();
        }
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        if (_uiValid) RL.Raylib.EndShaderMode();
    }

    public Texture2D? Capture()
    {
        if (!_open) return null;
        RL.Rlgl.DrawRenderBatchActive();
        var img = RL.Raylib.LoadImageFromScreen();
        try
        {
            if (img.Data == null) return null;
            RL.Raylib.ImageFormat(&img, RL.PixelFormat.UncompressedR8G8B8A8);
            RL.Raylib.ImageFlipVertical(&img);
            var tex = new Texture2D(img.Width, img.Height, TextureFormat.RGBA32, false) { name = "Capture" };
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
        if (_open) RL.Raylib.EndDrawing();
    }

    public bool CreateRenderTarget(RenderTexture rt) => true;

    RL.RenderTexture2D? TargetFor(RenderTexture rt)
    {
        if (rt.BackendData is RaylibTarget t && t.Width == rt.width && t.Height == rt.height) return t.Target;
        (rt.BackendData as IDisposable)?.Dispose();
        var made = new RaylibTarget(rt.width, rt.height);
        rt.BackendData = made;
        return made.Target;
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

    public string? GetClipboard() => _open ? RL.Raylib.GetClipboardText_() : null;

    public void SetClipboard(string text)
    {
        if (_open) RL.Raylib.SetClipboardText(text);
    }

    public void Dispose()
    {
        if (!_open) return;
        FlushReleased();
        _text.Dispose();
        RaylibTextures.DisposeWhite();
        RL.Raylib.UnloadShader(_lit);
        if (_uiValid) RL.Raylib.UnloadShader(_ui);
        RL.Raylib.CloseWindow();
        _open = false;
    }

    const string UiVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec2 fragMaskCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragMaskCoord = vertexNormal.xy;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string UiFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragMaskCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D maskTexture;
        uniform int useMask;
        uniform vec4 clipRect;
        uniform vec2 clipSoft;
        out vec4 finalColor;
        void main()
        {
            vec2 p = gl_FragCoord.xy;
            vec2 d = min(p - clipRect.xy, clipRect.zw - p);
            if (d.x < 0.0 || d.y < 0.0) discard;
            float f = 1.0;
            if (clipSoft.x > 0.0) f *= clamp(d.x / clipSoft.x, 0.0, 1.0);
            if (clipSoft.y > 0.0) f *= clamp(d.y / clipSoft.y, 0.0, 1.0);
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (useMask == 1) c.a *= texture(maskTexture, fragMaskCoord).a;
            finalColor = vec4(c.rgb, c.a * f);
        }
        """;

    const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            // texture scale and offset of the material (_MainTex_ST)
            fragTexCoord = vertexTexCoord * uvST.xy + uvST.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform int lightType[4];
        uniform vec3 lightPos[4];
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform float lightRange[4];
        uniform float lightSpotCos[4];
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < lightCount; i++)
            {
                vec3 l;
                float fall = 1.0;
                if (lightType[i] == 1) l = -normalize(lightDir[i]);
                else
                {
                    vec3 d = lightPos[i] - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    float k = clamp(1.0 - dist / lightRange[i], 0.0, 1.0);
                    fall = k * k;
                    if (lightType[i] == 0 && dot(-l, normalize(lightDir[i])) < lightSpotCos[i]) fall = 0.0;
                }
                light += lightColor[i] * max(dot(n, l), 0.0) * fall;
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;
}

/// <summary>A mesh on the GPU: one raylib mesh per sub-mesh, rebuilt when the mesh changes.</summary>
internal sealed unsafe class RaylibMesh : IDisposable
{
    public RL.Mesh[] Parts = Array.Empty<RL.Mesh>();
    public int Version;

    public static RaylibMesh? For(Mesh mesh)
    {
        if (mesh.BackendData is RaylibMesh g && g.Version == mesh.version) return g;
        (mesh.BackendData as IDisposable)?.Dispose();
        g = new RaylibMesh { Version = mesh.version };
        g.Parts = new RL.Mesh[mesh.subMeshCount];
        for (int s = 0; s < g.Parts.Length; s++) g.Parts[s] = Build(mesh, s);
        mesh.BackendData = g;
        return g;
    }

    // raylib's index buffers are 16-bit, so sub-meshes are drawn as plain triangle lists
    static RL.Mesh Build(Mesh mesh, int sub)
    {
        var tris = mesh.SubMeshSpan(sub);
        var verts = mesh.VerticesSpan;
        var normals = mesh.NormalsSpan;
        var uv = mesh.UvSpan;
        var colors = mesh.ColorsSpan;
        int n = tris.Length - tris.Length % 3;
        var m = new RL.Mesh { VertexCount = n, TriangleCount = n / 3 };
        if (n == 0) return m;
        m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        if (colors.Length == verts.Length) m.Colors = (byte*)RL.Raylib.MemAlloc((uint)(n * 4));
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
            if (m.Colors != null)
            {
                Color32 c = colors[v];
                m.Colors[i * 4] = c.r;
                m.Colors[i * 4 + 1] = c.g;
                m.Colors[i * 4 + 2] = c.b;
                m.Colors[i * 4 + 3] = c.a;
            }
        }
        RL.Raylib.UploadMesh(&m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var p in Parts)
            if (p.VertexCount > 0) RL.Raylib.UnloadMesh(p);
        Parts = Array.Empty<RL.Mesh>();
    }
}

/// <summary>Textures on the GPU, uploaded when first drawn and again after <c>Apply</c>.</summary>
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

    public static RL.Texture2D? For(Texture2D? tex)
    {
        if (tex is null || !tex) return null;
        if (tex.BackendData is Gpu g && g.Version == tex.version) return g.Texture;
        (tex.BackendData as IDisposable)?.Dispose();
        var made = new Gpu { Texture = Upload(tex), Version = tex.version };
        tex.BackendData = made;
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

internal sealed class RaylibTarget : IDisposable
{
    public readonly RL.RenderTexture2D Target;
    public readonly int Width, Height;

    public RaylibTarget(int w, int h)
    {
        Width = w;
        Height = h;
        Target = RL.Raylib.LoadRenderTexture(w, h);
    }

    public void Dispose() => RL.Raylib.UnloadRenderTexture(Target);
}

/// <summary>
/// Text through raylib glyph atlases, one per font file and pixel size. A glyph missing from the first file comes
/// from the next in the font's chain; an atlas grows (is rebuilt) when new characters appear, which is rare after
/// the first frames. Advances come from the engine's own font metrics, so layout matches the headless backend.
/// </summary>
internal sealed unsafe class RaylibText : IDisposable
{
    sealed class Atlas
    {
        public RL.Font Font;
        public readonly HashSet<int> Codepoints = new();
        public bool Loaded;
    }

    readonly Dictionary<(string file, int size), Atlas> _atlases = new();
    readonly List<int> _missing = new();

    public void Draw(in DrawCommand cmd)
    {
        var font = cmd.Font;
        if (font is null || cmd.Text is null) return;
        Color32 c = cmd.Color;
        var tint = new RL.Color(c.r, c.g, c.b, c.a);
        float x = cmd.Rect.x, y = cmd.Rect.y;
        foreach (var rune in cmd.Text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                x = cmd.Rect.x;
                y += cmd.Size;
                continue;
            }
            var file = font.Files[font.FileFor(cp)];
            if (cp != ' ')
            {
                // raylib sizes a font by its line height; the engine's size is the em
                int size = Math.Max(1, (int)MathF.Round(cmd.Size * (file.Ascent + file.Descent)));
                var atlas = Ensure(file.Path, size, cp);
                if (atlas.Loaded) RL.Raylib.DrawTextCodepoint(atlas.Font, cp, new Vector2(x, y), size, tint);
            }
            x += font.Advance(cp, cmd.Size) + cmd.Spacing;
        }
    }

    Atlas Ensure(string path, int size, int cp)
    {
        if (!_atlases.TryGetValue((path, size), out var a)) _atlases[(path, size)] = a = new Atlas();
        if (a.Codepoints.Contains(cp) && a.Loaded) return a;
        a.Codepoints.Add(cp);
        // start with printable ASCII so that most Latin text needs no rebuild
        if (a.Codepoints.Count == 1)
            for (int i = 32; i < 127; i++) a.Codepoints.Add(i);
        if (a.Loaded) RL.Raylib.UnloadFont(a.Font);
        var cps = a.Codepoints.ToArray();
        a.Font = RL.Raylib.LoadFontEx(path, size, cps, cps.Length);
        a.Loaded = RL.Raylib.IsFontValid(a.Font);
        if (!a.Loaded) Debug.LogError($"Font '{path}' could not be loaded at size {size}");
        return a;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
            if (a.Loaded) RL.Raylib.UnloadFont(a.Font);
        _atlases.Clear();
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
