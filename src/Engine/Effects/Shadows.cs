using System.Runtime.InteropServices;
namespace Engine;

/// <summary>
/// Throws its material onto the mesh renderers inside its box (orthographic) or frustum along its forward axis: the
/// triangles it reaches are copied into a decal mesh whose texture coordinates come from the projection, drawn just
/// in front of the surfaces. Used for a character's projected shadow and for ground markings.
/// </summary>
public sealed class Projector : Renderer
{
    OwnMesh _own;
    readonly List<Vector3> _v = new();
    readonly List<Vector2> _uv = new();
    readonly List<int> _t = new();
    int _builtFrame = -1;

    public float nearClipPlane { get; set; } = 0.1f;
    public float farClipPlane { get; set; } = 100f;
    public float fieldOfView { get; set; } = 60f;
    public float aspectRatio { get; set; } = 1f;
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 10f;
    /// <summary>Layers (as a mask) the projection does not fall on.</summary>
    public int ignoreLayers { get; set; }

    /// <summary>The projected material (shared; the projector makes no copy).</summary>
    public new Material? material
    {
        get => sharedMaterial;
        set => sharedMaterial = value;
    }

    internal override Mesh? DrawnMesh => _own.Peek(this) is { vertexCount: > 0 } m ? m : null;

    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    internal override void PrepareDraw(Camera camera)
    {
        if (_builtFrame == Time.frameCount) return;
        _builtFrame = Time.frameCount;
        Build();
    }

    /// <summary>Where a projector-space point lands in the texture (0..1 across the box), and whether it is inside.</summary>
    bool Project(Vector3 p, out Vector2 uv)
    {
        float halfH = orthographic ? orthographicSize : MathF.Max(p.Z, 1e-4f) * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float halfW = halfH * aspectRatio;
        uv = new Vector2(p.X / (2 * halfW) + 0.5f, p.Y / (2 * halfH) + 0.5f);
        return p.Z >= nearClipPlane && p.Z <= farClipPlane && uv.X >= 0 && uv.X <= 1 && uv.Y >= 0 && uv.Y <= 1;
    }

    void Build()
    {
        _v.Clear();
        _uv.Clear();
        _t.Clear();
        var toLocal = transform.worldToLocalMatrix;
        var fwd = transform.forward;
        var lift = -fwd * 0.01f;
        foreach (var r in World.Current.Render.Renderers)
        {
            if (r is not MeshRenderer mr || !mr.enabled || mr.m_Destroyed || !mr.gameObject.activeInHierarchy) continue;
            if ((ignoreLayers & (1 << mr.gameObject.layer)) != 0) continue;
            var mesh = mr.DrawnMesh;
            if (mesh is null || !mesh) continue;
            var world = mr.transform.localToWorldMatrix;
            var verts = mesh.VerticesSpan;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                var tris = mesh.SubMeshSpan(s);
                for (int i = 0; i + 2 < tris.Length; i += 3)
                {
                    var a = Vector3.Transform(verts[tris[i]], world);
                    var b = Vector3.Transform(verts[tris[i + 1]], world);
                    var c = Vector3.Transform(verts[tris[i + 2]], world);
                    // only surfaces that face the projector receive it (clockwise fronts)
                    if (Vector3.Dot(Vector3.Cross(b - a, c - a), fwd) >= 0f) continue;
                    bool ia = Project(Vector3.Transform(a, toLocal), out var ua);
                    bool ib = Project(Vector3.Transform(b, toLocal), out var ub);
                    bool ic = Project(Vector3.Transform(c, toLocal), out var uc);
                    if (!ia && !ib && !ic) continue;
                    int k = _v.Count;
                    _v.Add(a + lift);
                    _v.Add(b + lift);
                    _v.Add(c + lift);
                    _uv.Add(ua);
                    _uv.Add(ub);
                    _uv.Add(uc);
                    _t.Add(k);
                    _t.Add(k + 1);
                    _t.Add(k + 2);
                }
            }
        }
        // rebuilt every frame into the mesh's own arrays, grown only when the projection grows
        var decal = _own.For(this, "projection");
        int n = _v.Count;
        decal.BeginDynamic(n, n, colors: false);
        CollectionsMarshal.AsSpan(_v).CopyTo(decal.WritableVertices);
        CollectionsMarshal.AsSpan(_uv).CopyTo(decal.WritableUv);
        // as a mesh without normals draws: facing up
        decal.WritableNormals[..n].Fill(Vector3.UnitY);
        CollectionsMarshal.AsSpan(_t).CopyTo(decal.WritableIndices);
        decal.CommitDynamic(n, n);
    }

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        _own.Destroy(this);
    }
}

/// <summary>A soft dark disc lying flat under its object: the cheap shadow of actors.</summary>
public sealed class BlobShadow : Renderer
{
    OwnMesh _own;
    static Texture2D? s_texture;
    static World? s_world;

    /// <summary>Width of the disc in metres.</summary>
    public float size { get; set; } = 1f;
    /// <summary>Height of the disc above the object's origin (keeps it off the ground it stands on).</summary>
    public float height { get; set; } = 0.02f;

    internal override void OnCreated()
    {
        base.OnCreated();
        sharedMaterial = new Material(Shader.Find("Unlit/Transparent")) { name = "BlobShadow", color = new Color(0, 0, 0, 0.6f), mainTexture = Disc() };
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
    }

    /// <summary>A white disc whose alpha falls off toward its edge, made once per engine run.</summary>
    internal static Texture2D Disc()
    {
        if (s_texture is not null && s_texture && ReferenceEquals(s_world, World.Current)) return s_texture;
        s_world = World.Current;
        const int n = 32;
        var t = new Texture2D(n, n, TextureFormat.RGBA32, false) { name = "BlobShadowDisc", wrapMode = TextureWrapMode.Clamp, hideFlags = HideFlags.DontUnloadUnusedAsset };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3 - 2 * a)));
            }
        t.Apply();
        return s_texture = t;
    }

    internal override Mesh? DrawnMesh
    {
        get
        {
            var mesh = _own.For(this, "blob shadow");
            if (mesh.vertexCount == 0)
            {
                // a unit quad, front face up (clockwise seen from above)
                mesh.vertices = new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -0.5f) };
                mesh.uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
                mesh.triangles = new[] { 0, 1, 2, 0, 2, 3 };
            }
            return mesh;
        }
    }

    /// <summary>Flat on the ground under the object, not turning or tilting with it.</summary>
    internal override Matrix4x4 DrawMatrix => Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(transform.position + new Vector3(0, height, 0));

    public override Bounds bounds => new(transform.position + new Vector3(0, height, 0), new Vector3(size, 0, size));

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        _own.Destroy(this);
    }
}
