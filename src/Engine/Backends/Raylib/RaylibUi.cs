using RL = Raylib_cs;

namespace Engine;

public sealed unsafe partial class RaylibBackend
{
    /// <summary>A UI draw call in its place among the camera's draws: its screen geometry, in the target's pixels.</summary>
    void DrawUi(in CameraFrame frame, DrawList2D list, Material material)
    {
        var (w, h) = SizeOf(frame.Target);
        var layout = frame.LayoutSize.X > 0 ? frame.LayoutSize : new Vector2(w, h);
        if (RaylibDrawLog.Current is { } log) log.Unlogged += list.Commands.Count;
        RL.Rlgl.DrawRenderBatchActive();
        var saved = (RL.Rlgl.GetMatrixProjection(), RL.Rlgl.GetMatrixModelview());
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.Viewport(0, 0, w, h);
        DrawList(list, layout, new Vector2(w / layout.X, h / layout.Y), material);
        RL.Rlgl.SetMatrixProjection(saved.Item1);
        RL.Rlgl.SetMatrixModelView(saved.Item2);
        var vp = frame.Viewport;
        RL.Rlgl.Viewport((int)vp.x, (int)vp.y, (int)vp.width, (int)vp.height);
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(0);
    }

    /// <summary>Text in the world: its glyphs taken from their plane to the world by <paramref name="world"/>, tested
    /// against the depth of what is drawn (not writing it), both faces.</summary>
    void DrawWorldText(DrawList2D list, in Matrix4x4 world)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        foreach (ref readonly var cmd in list.Span)
            if (cmd.Kind == DrawCommandKind.Text) _text.Draw(cmd, world);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    public void Draw2D(DrawList2D list)
    {
        if (!Opened) return;
        if (RaylibDrawLog.Current is { } log) log.Unlogged += list.Commands.Count;
        var (w, h) = SizeOf(null);
        DrawList(list, new Vector2(w, h), Vector2.One, null);
    }

    /// <summary>2D commands with the top-left origin over <paramref name="layout"/> pixels; <paramref name="scale"/>
    /// takes layout pixels to the target's (a smaller intermediate target).</summary>
    void DrawList(DrawList2D list, Vector2 layout, Vector2 scale, Material? material)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Mat4.Ortho(0, layout.X, layout.Y, 0, -1, 1)));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        RL.Rlgl.EnableColorBlend();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        // raylib's 2D quads face the viewer with back-face culling; a camera culls front faces (its mirror)
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.SetCullFace(1);
        _clips.Clear();
        _clipSoftness.Clear();
        foreach (ref readonly var cmd in list.Span)
        {
            switch (cmd.Kind)
            {
                case DrawCommandKind.Quad:
                    DrawQuad(cmd);
                    break;
                case DrawCommandKind.Text:
                    if (_clips.Count > 0 && _clipSoftness.Peek() != Vector2.Zero) DrawSoftClippedText(cmd, _clips.Peek(), _clipSoftness.Peek(), layout, scale);
                    else _text.Draw(cmd);
                    break;
                case DrawCommandKind.Triangles:
                    if (cmd.Triangles != null) DrawTriangles(cmd.Triangles, layout, scale, material);
                    break;
                case DrawCommandKind.PushClip:
                {
                    var r = _clips.Count > 0 ? Intersect(_clips.Peek(), cmd.Rect) : cmd.Rect;
                    _clips.Push(r);
                    _clipSoftness.Push(new Vector2(cmd.Uv.x, cmd.Uv.y));
                    Scissor(r, layout, scale);
                    break;
                }
                case DrawCommandKind.PopClip:
                    if (_clips.Count == 0) break;
                    _clips.Pop();
                    _clipSoftness.Pop();
                    if (_clips.Count > 0) Scissor(_clips.Peek(), layout, scale);
                    else
                    {
                        RL.Rlgl.DrawRenderBatchActive();
                        RL.Rlgl.DisableScissorTest();
                    }
                    break;
            }
        }
        RL.Rlgl.DrawRenderBatchActive();
        if (_clips.Count > 0) RL.Rlgl.DisableScissorTest();
    }

    static void Scissor(Rect r, Vector2 layout, Vector2 scale)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableScissorTest();
        // GL's scissor has its origin at the bottom left
        RL.Rlgl.Scissor((int)(r.x * scale.X), (int)((layout.Y - r.yMax) * scale.Y), Math.Max(0, (int)(r.width * scale.X)), Math.Max(0, (int)(r.height * scale.Y)));
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.xMin, b.xMin), y0 = Math.Max(a.yMin, b.yMin);
        float x1 = Math.Min(a.xMax, b.xMax), y1 = Math.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static void DrawQuad(in DrawCommand cmd)
    {
        var tex = RaylibTextures.For(cmd.Texture) ?? RaylibTextures.White;
        Color32 c = cmd.Color;
        var d = cmd.Rect;
        var uv = cmd.Uv;
        // corners top left, bottom left, bottom right, top right; a turned quad turns about its top left
        Vector2 tl = new(d.xMin, d.yMin), bl = new(d.xMin, d.yMax), br = new(d.xMax, d.yMax), tr = new(d.xMax, d.yMin);
        if (cmd.Angle != 0f)
        {
            float rad = cmd.Angle * (MathF.PI / 180f);
            var right = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            var down = new Vector2(-right.Y, right.X);
            bl = tl + down * d.height;
            tr = tl + right * d.width;
            br = bl + right * d.width;
        }
        // textures keep the bottom row first, so GL's t runs with the engine's v (up)
        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(c.r, c.g, c.b, c.a);
        RL.Rlgl.TexCoord2f(uv.xMin, uv.yMax);
        RL.Rlgl.Vertex2f(tl.X, tl.Y);
        RL.Rlgl.TexCoord2f(uv.xMin, uv.yMin);
        RL.Rlgl.Vertex2f(bl.X, bl.Y);
        RL.Rlgl.TexCoord2f(uv.xMax, uv.yMin);
        RL.Rlgl.Vertex2f(br.X, br.Y);
        RL.Rlgl.TexCoord2f(uv.xMax, uv.yMax);
        RL.Rlgl.Vertex2f(tr.X, tr.Y);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    RaylibProgram UiProgram(Material? material)
        => material is not null ? _programs.For(material, ShaderPrograms.UI) : _programs.Get(ShaderPrograms.UI, _noKeywords, ShaderDrawMode.Transparent);

    /// <summary>gl_FragCoord has its origin at the bottom left, in the target's pixels.</summary>
    static Vector4 ClipOnTarget(Rect c, Vector2 layout, Vector2 scale)
        => new(c.xMin * scale.X, (layout.Y - c.yMax) * scale.Y, c.xMax * scale.X, (layout.Y - c.yMin) * scale.Y);

    /// <summary>Text inside a clip with soft edges: the UI program fades the glyphs towards the clip's edges.</summary>
    void DrawSoftClippedText(in DrawCommand cmd, Rect clip, Vector2 softness, Vector2 layout, Vector2 scale)
    {
        var p = UiProgram(null);
        RL.Rlgl.DrawRenderBatchActive();
        EnableShader(p.Shader.Id);
        var cr = ClipOnTarget(clip, layout, scale);
        var soft = softness * scale;
        int no = 0;
        var white = Vector4.One;
        Uniform(p.Loc(s_clipRect), &cr, RL.ShaderUniformDataType.Vec4, 1);
        Uniform(p.Loc(s_clipSoft), &soft, RL.ShaderUniformDataType.Vec2, 1);
        Uniform(p.Loc(s_useMask), &no, RL.ShaderUniformDataType.Int, 1);
        Uniform(p.ColorLoc, &white, RL.ShaderUniformDataType.Vec4, 1);
        RL.Raylib.BeginShaderMode(p.Shader);
        _text.Draw(cmd);
        RL.Raylib.EndShaderMode();
    }

    /// <summary>
    /// UI geometry through the UI program: its own clip (pixels outside are dropped, or faded over the softness), the
    /// mask's coordinates in the second texture-coordinate attribute, and the mask texture in the next map. Scissors
    /// pushed around it still apply.
    /// </summary>
    void DrawTriangles(Triangles2D g, Vector2 layout, Vector2 scale, Material? material)
    {
        var gpu = RaylibUiMesh.For(g);
        if (gpu is null) return;
        RL.Rlgl.DrawRenderBatchActive();
        // mirrored sprites and flipped scales turn the winding; the UI draws both faces
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DisableDepthTest();
        var p = UiProgram(material);
        _material.Shader = p.Shader;
        EnableShader(p.Shader.Id);
        var clip = g.Clip is { } c ? ClipOnTarget(c, layout, scale) : new Vector4(-1e9f, -1e9f, 1e9f, 1e9f);
        var soft = g.Clip is null ? Vector2.Zero : g.Softness * scale;
        Uniform(p.Loc(s_clipRect), &clip, RL.ShaderUniformDataType.Vec4, 1);
        Uniform(p.Loc(s_clipSoft), &soft, RL.ShaderUniformDataType.Vec2, 1);
        var mask = g.Uvs2 != null ? RaylibTextures.For(g.Mask) : null;
        int use = mask is null ? 0 : 1;
        Uniform(p.Loc(s_useMask), &use, RL.ShaderUniformDataType.Int, 1);
        _material.Maps[0].Texture = RaylibTextures.For(g.Texture) ?? RaylibTextures.White;
        _material.Maps[0].Color = new RL.Color(255, 255, 255, 255);
        p.Shader.Locs[MapBase] = p.MainTexLoc;
        if (mask is { } m)
        {
            _material.Maps[1].Texture = m;
            p.Shader.Locs[MapBase + 1] = p.Loc(s_mask);
        }
        var mesh = gpu.Mesh;
        mesh.TriangleCount = gpu.Triangles;
        RL.Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
        ClearMaps();
        RL.Rlgl.EnableBackfaceCulling();
    }
}

/// <summary>A UI geometry's GPU mesh: positions, both texture-coordinate sets, colours and indices in dynamic
/// buffers, rewritten from the geometry each time it is drawn and grown when it outgrows them.</summary>
internal sealed unsafe class RaylibUiMesh : IDisposable
{
    const int MaxVertices = 65536;
    public RL.Mesh Mesh;
    public int Capacity, IndexCapacity, Triangles;
    public readonly int Generation = RaylibBackend.Generation;
    static bool s_warned;

    public static RaylibUiMesh? For(Triangles2D g)
    {
        int count = Math.Min(g.Count, MaxVertices);
        if (g.Count > MaxVertices && !s_warned)
        {
            s_warned = true;
            Debug.LogWarning($"A UI draw call has {g.Count} vertices; only the first {MaxVertices} are drawn");
        }
        int tris = g.Indices is { } idx ? Math.Min(g.IndexCount, idx.Length) / 3 : count / 4 * 2;
        if (count == 0 || tris == 0) return null;
        var m = WithRoom(g, count, tris * 3);
        m.Fill(g, count, tris);
        return m;
    }

    /// <summary>The geometry's device copy with room for this many, made now (kept when it has the room).</summary>
    public static void Prepare(Triangles2D g, int vertices, int indices)
    {
        vertices = Math.Min(vertices, MaxVertices);
        if (vertices == 0 || indices == 0) return;
        WithRoom(g, vertices, indices);
    }

    // the geometry's mesh, grown (to twice its room at least) when it lacks room for this many
    static RaylibUiMesh WithRoom(Triangles2D g, int vertices, int indices)
    {
        var m = g.BackendData as RaylibUiMesh;
        // pooled geometry outlives a window: buffers of a closed one are gone with its context
        if (m is not null && m.Generation != RaylibBackend.Generation) m = null;
        if (m is not null && m.Capacity >= vertices && m.IndexCapacity >= indices) return m;
        m?.Dispose();
        var grown = new RaylibUiMesh(Math.Max(vertices, (m?.Capacity ?? 0) * 2), Math.Max(indices, (m?.IndexCapacity ?? 0) * 2));
        g.BackendData = grown;
        return grown;
    }

    RaylibUiMesh(int vertices, int indices)
    {
        vertices = Math.Min(vertices, MaxVertices);
        Capacity = vertices;
        IndexCapacity = indices;
        var mesh = new RL.Mesh { VertexCount = vertices, TriangleCount = indices / 3 };
        mesh.Vertices = (float*)RL.Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        mesh.TexCoords2 = (float*)RL.Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        mesh.Colors = (byte*)RL.Raylib.MemAlloc((uint)(vertices * 4));
        mesh.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
        RL.Raylib.UploadMesh(&mesh, true);
        Mesh = mesh;
    }

    void Fill(Triangles2D g, int count, int tris)
    {
        var m = Mesh;
        for (int i = 0; i < count; i++)
        {
            var p = g.Positions[i];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = 0f;
            var uv = g.Uvs[i];
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
            var uv2 = g.Uvs2 is { } u2 && i < u2.Length ? u2[i] : Vector2.Zero;
            m.TexCoords2[i * 2] = uv2.X;
            m.TexCoords2[i * 2 + 1] = uv2.Y;
            var c = g.Colors[i];
            m.Colors[i * 4] = c.r;
            m.Colors[i * 4 + 1] = c.g;
            m.Colors[i * 4 + 2] = c.b;
            m.Colors[i * 4 + 3] = c.a;
        }
        int n = tris * 3;
        if (g.Indices is { } idx)
        {
            for (int i = 0; i < n; i++)
            {
                int v = idx[i];
                m.Indices[i] = (ushort)((uint)v < (uint)count ? v : 0);
            }
        }
        else
        {
            // quad corners bottom-left, top-left, top-right, bottom-right: (0, 1, 2) and (0, 2, 3)
            for (int q = 0; q < tris / 2; q++)
            {
                int v = q * 4, t = q * 6;
                m.Indices[t] = (ushort)v;
                m.Indices[t + 1] = (ushort)(v + 1);
                m.Indices[t + 2] = (ushort)(v + 2);
                m.Indices[t + 3] = (ushort)v;
                m.Indices[t + 4] = (ushort)(v + 2);
                m.Indices[t + 5] = (ushort)(v + 3);
            }
        }
        RL.Raylib.UpdateMeshBuffer(m, 0, m.Vertices, count * 3 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, 1, m.TexCoords, count * 2 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, 3, m.Colors, count * 4, 0);
        RL.Raylib.UpdateMeshBuffer(m, 5, m.TexCoords2, count * 2 * sizeof(float), 0);
        RL.Raylib.UpdateMeshBuffer(m, 6, m.Indices, n * sizeof(ushort), 0);
        Triangles = tris;
    }

    public void Dispose()
    {
        if (Mesh.VertexCount > 0) RL.Raylib.UnloadMesh(Mesh);
        Mesh = default;
    }
}
