namespace Engine;

/// <summary>Copies between textures through a material, and draws meshes outside the renderers.</summary>
public static class Graphics
{
    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="dest"/> (null: the screen) with the
    /// material's program (a plain copy when none); the destination becomes <see cref="RenderTexture.active"/>.</summary>
    public static void Blit(Texture? source, RenderTexture? dest, Material? mat = null, int pass = -1)
    {
        var w = World.Current;
        if (dest is not null && !dest.EnsureCreated()) return;
        RenderTexture.active = dest;
        w.Backend.Blit(source, dest, mat, pass, null);
        Rendering.RecordStep(w, "Blit", mat?.shader.name ?? "Hidden/Blit", 1);
    }

    public static void Blit(Texture? source, RenderTexture? dest, Material mat) => Blit(source, dest, mat, -1);

    public static void Blit(Texture? source, Material mat, int pass = -1) => Blit(source, RenderTexture.active, mat, pass);

    /// <summary>Runs a command buffer at once, for the camera being drawn (none outside a camera).</summary>
    public static void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        if (cmd is null) return;
        var cam = Rendering.CurrentCamera ?? RenderPipelineManager.Beginning;
        if (cam is null) Rendering.ExecuteLoose(World.Current, cmd);
        else cmd.Execute(World.Current, cam);
    }

    /// <summary>Draws a mesh now with the current camera (or the active target's pixels when there is none).</summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, int submesh = 0)
    {
        var mat = GL.CurrentMaterial ?? Material.Default;
        Rendering.DrawMeshNow(World.Current, Camera.current, mesh, matrix, mat, submesh, "DrawMeshNow");
    }

    /// <summary>Queues a mesh for the cameras of this frame, like a renderer would be.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null, int submeshIndex = 0, MaterialPropertyBlock? properties = null)
    {
        if (mesh is null || !mesh || material is null || !material) return;
        World.Current.Render.QueuedMeshes.Add(new QueuedMesh(mesh, matrix, material, layer, camera, submeshIndex, properties));
    }

    /// <summary>One mesh drawn many times, one per matrix. Each copy is its own draw whose program reads
    /// "instanceID" (its index in the batch), so per-batch arrays in the block are indexed per copy; the block's values
    /// are taken at the call, so the caller may refill it for the next batch.</summary>
    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count = -1, MaterialPropertyBlock? properties = null)
        => DrawMeshInstanced(mesh, submeshIndex, material, matrices, count, properties, ShadowCastingMode.On, true, 0, null);

    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count, MaterialPropertyBlock? properties,
        ShadowCastingMode castShadows, bool receiveShadows, int layer, Camera? camera = null)
    {
        if (matrices is null || mesh is null || !mesh || material is null || !material) return;
        int n = count < 0 ? matrices.Length : Math.Min(count, matrices.Length);
        if (n == 0) return;
        var r = World.Current.Render;
        MaterialPropertyBlock? block = null;
        if (properties is not null)
        {
            block = r.BatchBlocks.Next();
            block.Assign(properties);
        }
        for (int i = 0; i < n; i++)
            r.QueuedMeshes.Add(new QueuedMesh(mesh, matrices[i], material, layer, camera, submeshIndex, block) { Instance = i + 1, NoShadows = !receiveShadows });
        RecordInstanced(r, n);
    }

    static void RecordInstanced(RenderRegistry r, int n)
    {
        r.InstancedBatches++;
        r.InstancedCopies += n;
    }
}

/// <summary>The blocks instanced batches copy their values into; reused from frame to frame.</summary>
internal sealed class BlockPool
{
    readonly List<MaterialPropertyBlock> _blocks = new();
    int _used;

    public MaterialPropertyBlock Next()
    {
        if (_used == _blocks.Count) _blocks.Add(new MaterialPropertyBlock());
        return _blocks[_used++];
    }

    public void Reset() => _used = 0;
}

internal readonly record struct QueuedMesh(Mesh Mesh, Matrix4x4 Matrix, Material Material, int Layer, Camera? Camera, int SubMesh, MaterialPropertyBlock? Block)
{
    /// <summary>The copy's index in its instanced batch plus one (0: not instanced).</summary>
    public int Instance { get; init; }
    public bool NoShadows { get; init; }
}

/// <summary>Immediate drawing: vertices given one by one between <see cref="Begin"/> and <see cref="End"/>, drawn at
/// End into <see cref="RenderTexture.active"/> (or the screen) with the material of the last <c>SetPass</c>.</summary>
public static class GL
{
    public const int TRIANGLES = 4;
    public const int TRIANGLE_STRIP = 5;
    public const int QUADS = 7;
    public const int LINES = 1;
    public const int LINE_STRIP = 2;

    static readonly GLBatch s_batch = new();
    static readonly Stack<(Matrix4x4 model, Matrix4x4? proj)> s_stack = new();
    static Matrix4x4 s_model = Matrix4x4.Identity;
    static Matrix4x4? s_proj;
    static Color s_color = Engine.Color.white;
    static Vector3 s_uv;
    internal static Material? CurrentMaterial;
    internal static int CurrentPass;

    /// <summary>Front faces are counter-clockwise instead (mirrored reflection cameras).</summary>
    public static bool invertCulling { get; set; }
    public static bool wireframe { get; set; }
    public static bool sRGBWrite { get; set; }

    public static void PushMatrix() => s_stack.Push((s_model, s_proj));

    public static void PopMatrix()
    {
        if (s_stack.Count == 0) return;
        (s_model, s_proj) = s_stack.Pop();
    }

    /// <summary>x and y in [0, 1] over the target, origin at the bottom left.</summary>
    public static void LoadOrtho()
    {
        s_proj = Mat4.Ortho(0, 1, 0, 1, -1, 100);
        s_model = Matrix4x4.Identity;
    }

    /// <summary>Pixels of the target, origin at the bottom left.</summary>
    public static void LoadPixelMatrix()
    {
        var t = RenderTexture.active;
        s_proj = Mat4.Ortho(0, t?.width ?? Screen.width, 0, t?.height ?? Screen.height, -1, 100);
        s_model = Matrix4x4.Identity;
    }

    public static void LoadIdentity() => s_model = Matrix4x4.Identity;
    public static void LoadProjectionMatrix(Matrix4x4 m) => s_proj = m;
    public static void MultMatrix(Matrix4x4 m) => s_model = m * s_model;
    public static Matrix4x4 modelview { get => s_model; set => s_model = value; }

    public static void Begin(int mode)
    {
        s_batch.Clear();
        s_batch.Mode = mode;
    }

    public static void Color(Color c) => s_color = c;
    public static void TexCoord(Vector3 uv) => s_uv = uv;
    public static void TexCoord2(float x, float y) => s_uv = new Vector3(x, y, 0);
    public static void MultiTexCoord2(int unit, float x, float y) => TexCoord2(x, y);
    public static void Vertex3(float x, float y, float z) => Vertex(new Vector3(x, y, z));
    public static void Vertex(Vector3 v) => s_batch.Add(v, new Vector2(s_uv.X, s_uv.Y), s_color);

    public static void End()
    {
        var w = World.Current;
        var cam = Camera.current;
        s_batch.Target = RenderTexture.active;
        if (s_proj is { } p)
        {
            s_batch.View = s_model;
            s_batch.Projection = p;
        }
        else if (cam is not null)
        {
            s_batch.View = s_model * cam.worldToCameraMatrix;
            s_batch.Projection = cam.projectionMatrix;
        }
        else
        {
            s_batch.View = s_model;
            s_batch.Projection = Mat4.Ortho(0, 1, 0, 1, -1, 100);
        }
        s_batch.Material = CurrentMaterial;
        s_batch.Pass = CurrentPass;
        s_batch.InvertCulling = invertCulling;
        if (s_batch.Count > 0)
        {
            if (s_batch.Target is { } t) t.EnsureCreated();
            w.Backend.DrawImmediate(s_batch);
            Rendering.RecordStep(w, "GL", CurrentMaterial?.shader.name ?? "", s_batch.Count);
        }
        s_batch.Clear();
    }

    /// <summary>Clears the active target (or the screen).</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor, float depth = 1f)
        => World.Current.Backend.ClearTarget(RenderTexture.active, clearDepth, clearColor, backgroundColor);

    public static void Flush() { }
    public static void IssuePluginEvent(int eventId) { }
}

/// <summary>The vertices of one immediate draw; reused from draw to draw.</summary>
public sealed class GLBatch
{
    public Vector3[] Positions = new Vector3[64];
    public Vector2[] Uvs = new Vector2[64];
    public Color32[] Colors = new Color32[64];
    public int Count;
    public int Mode;
    public Matrix4x4 View = Matrix4x4.Identity;
    public Matrix4x4 Projection = Matrix4x4.Identity;
    public RenderTexture? Target;
    public Material? Material;
    public bool InvertCulling;
    /// <summary>The pass of the material's shader the draw runs ("_PassIndex" in its program).</summary>
    public int Pass;

    internal void Add(Vector3 p, Vector2 uv, Color32 c)
    {
        if (Count == Positions.Length)
        {
            Array.Resize(ref Positions, Count * 2);
            Array.Resize(ref Uvs, Count * 2);
            Array.Resize(ref Colors, Count * 2);
        }
        Positions[Count] = p;
        Uvs[Count] = uv;
        Colors[Count] = c;
        Count++;
    }

    internal void Clear() => Count = 0;
}
