/*
 * Records rendering work as a list of plain command values and plays it back later in the order
 * recorded. The recording methods draw nothing themselves: they pack their arguments into a
 * Command and append it, and Execute hands the commands one by one to Run, which switches on the
 * op and calls Rendering, Graphics, Shader or the backend. Execute leaves the list as it is, so
 * one recording can run many times until Clear empties it. Temporary render textures live in a
 * table of the world's render registry rather than in the buffer, so an id names something once
 * its GetTemporaryRT has run.
 */
namespace Engine;

public enum CameraEvent
{
    BeforeDepthTexture = 0,
    AfterDepthTexture = 1,
    BeforeForwardOpaque = 4,
    AfterForwardOpaque = 5,
    BeforeImageEffectsOpaque = 6,
    AfterImageEffectsOpaque = 7,
    BeforeSkybox = 8,
    AfterSkybox = 9,
    BeforeForwardAlpha = 10,
    AfterForwardAlpha = 11,
    BeforeImageEffects = 12,
    AfterImageEffects = 13,
    AfterEverything = 14,
}

/// <summary>
/// A list of rendering commands, recorded now and run when a pass executes it (or at its point in a camera's frame,
/// when attached to the camera). Recording keeps the values given; the list is reused after <see cref="Clear"/>.
/// </summary>
public sealed class CommandBuffer : IDisposable
{
    /// <summary>
    /// An op needs its case in Run: the switch there has no default, so an op without one would be
    /// passed over with no error.
    /// </summary>
    internal enum Op
    {
        GetTemporaryRT,
        ReleaseTemporaryRT,
        SetRenderTarget,
        ClearRenderTarget,
        SetViewport,
        SetViewProjectionMatrices,
        DrawRenderer,
        DrawMesh,
        Blit,
        SetGlobalFloat,
        SetGlobalVector,
        SetGlobalTexture,
        SetGlobalMatrix,
        EnableKeyword,
        DisableKeyword,
    }

    /// <summary>
    /// One struct carries the arguments of all ops, and the op decides what a field means. A is a
    /// width for GetTemporaryRT, a submesh index for the draws and a pass for Blit; Flag0 asks for
    /// a depth clear in ClearRenderTarget but marks a plain texture in SetGlobalTexture. Run must
    /// read a field the way the recording method filled it. Materials, meshes and renderers are
    /// held by reference, so changes made to them before the run are seen by it.
    /// </summary>
    internal struct Command
    {
        public Op Op;
        public int Id;
        public int A, B, C;
        public float F;
        public Vector4 V;
        public Matrix4x4 M, M2;
        public Color Color;
        public RenderTargetIdentifier T0, T1;
        public Material? Material;
        public Renderer? Renderer;
        public Mesh? Mesh;
        public string? Text;
        public bool Flag0, Flag1;
        public RenderTextureFormat Format;
    }

    internal readonly List<Command> Commands = new();

    public string name { get; set; } = "";
    /// <summary>
    /// An estimate that counts 64 bytes a command, whatever the struct takes in memory: 10 commands
    /// give 640.
    /// </summary>
    public int sizeInBytes => Commands.Count * 64;

    void Add(in Command c) => Commands.Add(c);

    /// <summary>
    /// Both lists must be emptied together, because SetGlobalTexture commands hold indices into
    /// _textures that would point at wrong or missing entries if one list were cleared alone.
    /// </summary>
    public void Clear()
    {
        Commands.Clear();
        _textures.Clear();
    }

    public void Release() => Clear();

    /// <summary>
    /// Empties the lists and no more, so the buffer can be recorded into again afterwards.
    /// Temporaries created by a run are not given back here.
    /// </summary>
    public void Dispose() => Release();

    /// <summary>
    /// Sizes are stored as given, because a negative one is a divisor of the camera's size and the
    /// camera is not known until Run.
    /// </summary>
    public void GetTemporaryRT(int nameID, int width, int height, int depthBuffer = 0, FilterMode filter = FilterMode.Bilinear, RenderTextureFormat format = RenderTextureFormat.ARGB32)
        => Add(new Command { Op = Op.GetTemporaryRT, Id = nameID, A = width, B = height, C = depthBuffer, Format = format });

    public void GetTemporaryRT(int nameID, RenderTextureDescriptor desc, FilterMode filter = FilterMode.Bilinear)
        => GetTemporaryRT(nameID, desc.width, desc.height, desc.depthBufferBits, filter, desc.colorFormat);

    public void ReleaseTemporaryRT(int nameID) => Add(new Command { Op = Op.ReleaseTemporaryRT, Id = nameID });

    public void SetRenderTarget(RenderTargetIdentifier rt) => Add(new Command { Op = Op.SetRenderTarget, T0 = rt });

    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth) => SetRenderTarget(color);

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor, float depth = 1f)
        => Add(new Command { Op = Op.ClearRenderTarget, Flag0 = clearDepth, Flag1 = clearColor, Color = backgroundColor, F = depth });

    public void SetViewport(Rect pixelRect)
        => Add(new Command { Op = Op.SetViewport, V = new Vector4(pixelRect.x, pixelRect.y, pixelRect.width, pixelRect.height) });

    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 proj) => Add(new Command { Op = Op.SetViewProjectionMatrices, M = view, M2 = proj });

    public void DrawRenderer(Renderer renderer, Material material, int submeshIndex = 0, int shaderPass = -1)
        => Add(new Command { Op = Op.DrawRenderer, Renderer = renderer, Material = material, A = submeshIndex, B = shaderPass });

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submeshIndex = 0, int shaderPass = -1)
        => Add(new Command { Op = Op.DrawMesh, Mesh = mesh, M = matrix, Material = material, A = submeshIndex, B = shaderPass });

    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material? mat = null, int pass = -1)
        => Add(new Command { Op = Op.Blit, T0 = source, T1 = dest, Material = mat, A = pass });

    public void Blit(Texture source, RenderTargetIdentifier dest, Material? mat = null, int pass = -1)
        => Blit(source is RenderTexture rt ? new RenderTargetIdentifier(rt) : default, dest, mat, pass);

    public void SetGlobalFloat(string name, float v) => SetGlobalFloat(Shader.PropertyToID(name), v);
    public void SetGlobalFloat(int id, float v) => Add(new Command { Op = Op.SetGlobalFloat, Id = id, F = v });
    /// <summary>
    /// The value travels as a float, which holds whole numbers exactly up to 16777216; 16777217
    /// would arrive as 16777216.
    /// </summary>
    public void SetGlobalInt(int id, int v) => SetGlobalFloat(id, v);
    public void SetGlobalVector(string name, Vector4 v) => SetGlobalVector(Shader.PropertyToID(name), v);
    public void SetGlobalVector(int id, Vector4 v) => Add(new Command { Op = Op.SetGlobalVector, Id = id, V = v });
    public void SetGlobalColor(int id, Color c) => SetGlobalVector(id, new Vector4(c.r, c.g, c.b, c.a));
    public void SetGlobalTexture(string name, RenderTargetIdentifier tex) => SetGlobalTexture(Shader.PropertyToID(name), tex);
    public void SetGlobalTexture(int id, RenderTargetIdentifier tex) => Add(new Command { Op = Op.SetGlobalTexture, Id = id, T0 = tex });
    /// <summary>
    /// Resolve yields render textures, so a plain texture goes round it: Flag0 tells Run to take A
    /// as an index into _textures. Overloads are chosen by declared type, so a RenderTexture held
    /// in a Texture variable comes this way too.
    /// </summary>
    public void SetGlobalTexture(int id, Texture tex) => Add(new Command { Op = Op.SetGlobalTexture, Id = id, Flag0 = true, A = RememberTexture(tex) });
    public void SetGlobalTexture(string name, Texture tex) => SetGlobalTexture(Shader.PropertyToID(name), tex);
    public void SetGlobalTexture(int id, RenderTexture tex) => SetGlobalTexture(id, new RenderTargetIdentifier(tex));
    public void SetGlobalTexture(string name, RenderTexture tex) => SetGlobalTexture(Shader.PropertyToID(name), new RenderTargetIdentifier(tex));
    public void SetGlobalMatrix(string name, Matrix4x4 m) => SetGlobalMatrix(Shader.PropertyToID(name), m);
    public void SetGlobalMatrix(int id, Matrix4x4 m) => Add(new Command { Op = Op.SetGlobalMatrix, Id = id, M = m });
    public void EnableShaderKeyword(string keyword) => Add(new Command { Op = Op.EnableKeyword, Text = keyword });
    public void DisableShaderKeyword(string keyword) => Add(new Command { Op = Op.DisableKeyword, Text = keyword });

    // plain textures bound through a command are kept here, so that a command stays a value
    readonly List<Texture> _textures = new();

    /// <summary>
    /// Appends without looking for an earlier entry, so binding one texture twice takes two slots.
    /// Entries are not removed singly, which keeps a returned index valid until Clear.
    /// </summary>
    int RememberTexture(Texture t)
    {
        _textures.Add(t);
        return _textures.Count - 1;
    }

    /// <summary>Runs the commands now, for the camera being drawn (null outside a camera).</summary>
    internal void Execute(World w, Camera? camera)
    {
        var temps = w.Render.Temporaries;
        // The buffer must not be recorded into or cleared while this loop runs: a List changed
        // during a foreach throws at the next step, which lies outside the try below.
        foreach (var c in Commands)
        {
            // Caught per command, so one that throws is logged and those after it still run, with
            // whatever state it left behind.
            try
            {
                Run(w, camera, c, temps);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    void Run(World w, Camera? camera, in Command c, Dictionary<int, RenderTexture> temps)
    {
        switch (c.Op)
        {
            case Op.GetTemporaryRT:
                // The id may still hold a texture from an earlier command or run. It is given back
                // first, since overwriting the entry would lose the table's reference to it.
                if (temps.TryGetValue(c.Id, out var old)) RenderTexture.ReleaseTemporary(old);
                // A negative size divides the camera's pixels: -2 with a camera 1920 wide gives
                // 1920 / 2 = 960. With no camera a negative size becomes 1, and so does a size of
                // zero in either case.
                int tw = c.A < 0 && camera != null ? Math.Max(1, camera.pixelWidth / -c.A) : Math.Max(1, c.A);
                int th = c.B < 0 && camera != null ? Math.Max(1, camera.pixelHeight / -c.B) : Math.Max(1, c.B);
                temps[c.Id] = RenderTexture.GetTemporary(tw, th, c.C, c.Format);
                break;
            case Op.ReleaseTemporaryRT:
                // An id with no entry is passed over, so a second release of the same id has no
                // effect.
                if (temps.Remove(c.Id, out var rel)) RenderTexture.ReleaseTemporary(rel);
                break;
            case Op.SetRenderTarget:
                // Identifiers are resolved here and not at recording, so a target can be named
                // before its temporary exists.
                Rendering.SetCommandTarget(w, Resolve(w, c.T0));
                break;
            case Op.ClearRenderTarget:
                w.Backend.ClearTarget(Rendering.CommandTarget(w), c.Flag0, c.Flag1, c.Color);
                break;
            case Op.SetViewport:
                Rendering.CommandViewport = new Rect(c.V.X, c.V.Y, c.V.Z, c.V.W);
                break;
            case Op.SetViewProjectionMatrices:
                Rendering.CommandView = (c.M, c.M2);
                break;
            case Op.DrawRenderer:
                // Checked when run, as the renderer may have gone since it was recorded; without a
                // renderer or a material the draw is skipped. The buffer's name is also read now,
                // so the one set last is passed on.
                if (c.Renderer is { } r && r && c.Material is { } rm) Rendering.DrawOne(w, camera, r, rm, c.A, name);
                break;
            case Op.DrawMesh:
                if (c.Mesh is { } mesh && mesh && c.Material is { } mm) Rendering.DrawMeshNow(w, camera, mesh, c.M, mm, c.A, name);
                break;
            case Op.Blit:
                // An identifier that resolves to nothing becomes null, and Graphics.Blit takes a
                // null destination as the screen.
                Graphics.Blit(Resolve(w, c.T0) is { } src ? src : null, Resolve(w, c.T1), c.Material, c.A);
                break;
            case Op.SetGlobalFloat:
                Shader.SetGlobalFloat(c.Id, c.F);
                break;
            case Op.SetGlobalVector:
                Shader.SetGlobalVector(c.Id, c.V);
                break;
            case Op.SetGlobalTexture:
                // A counts as an index just when Flag0 is set; otherwise it is a default 0 and T0
                // names the texture.
                Shader.SetGlobalTexture(c.Id, c.Flag0 ? _textures[c.A] : Resolve(w, c.T0));
                break;
            case Op.SetGlobalMatrix:
                Shader.SetGlobalMatrix(c.Id, c.M);
                break;
            case Op.EnableKeyword:
                Shader.EnableKeyword(c.Text!);
                break;
            case Op.DisableKeyword:
                Shader.DisableKeyword(c.Text!);
                break;
        }
    }

    /// <summary>The texture an identifier names now: a render texture, a temporary by id, or the camera target.</summary>
    internal static RenderTexture? Resolve(World w, RenderTargetIdentifier id)
    {
        // The order decides: a texture held by the identifier wins, then the camera target, then
        // the id. Id 0 means no name and is not looked up; an id with no temporary at this moment
        // gives null.
        if (id.Texture is { } t) return t;
        if (id.IsCameraTarget) return Rendering.CameraColorTarget;
        return id.NameId != 0 && w.Render.Temporaries.TryGetValue(id.NameId, out var rt) ? rt : null;
    }
}
