/*
 * Caches a skinned mesh's device copy on the pose itself, in its BackendData, and refreshes it in
 * two stages. Built recreates the buffers when the mesh object or its version changes; For does
 * that too, then skins and sends vertices when the pose version differs from the last one sent.
 * Build expands the indexed triangles into one vertex per corner and remembers each corner's
 * source vertex, which Upload needs to spread the skinned results over the parts.
 */
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// A skinned renderer's vertices on the GPU: one dynamic raylib mesh per sub-mesh, skinned on the CPU with the
/// renderer's bone matrices and re-sent (positions and normals only) when the pose changes. The skinned vertices
/// are in world space, so the draw uses an identity model matrix.
/// </summary>
internal sealed unsafe class RaylibSkinnedMesh : IDisposable
{
    public RL.Mesh[] Parts = Array.Empty<RL.Mesh>();
    /// <summary>
    /// By sub-mesh, then by corner: the source vertex that corner copies. Its order must match the
    /// vertex order in Parts.
    /// </summary>
    int[][] _corners = Array.Empty<int[]>();
    Mesh? _source;
    int _meshVersion = -1, _poseVersion = -1;
    Vector3[] _skinnedV = Array.Empty<Vector3>(), _skinnedN = Array.Empty<Vector3>();

    public static RaylibSkinnedMesh? For(Mesh mesh, SkinPose pose)
    {
        var g = Built(mesh, pose);
        if (g._poseVersion != pose.Version) g.Upload(mesh, pose);
        return g;
    }

    /// <summary>The device copy of the mesh for this pose, made now; its vertices are sent at the first draw.</summary>
    public static RaylibSkinnedMesh Built(Mesh mesh, SkinPose pose)
    {
        if (pose.BackendData is not RaylibSkinnedMesh g)
        {
            (pose.BackendData as IDisposable)?.Dispose();
            pose.BackendData = g = new RaylibSkinnedMesh();
        }
        // The version alone is not enough, since two different meshes may carry the same number.
        if (!ReferenceEquals(g._source, mesh) || g._meshVersion != mesh.version) g.Build(mesh);
        return g;
    }

    void Build(Mesh mesh)
    {
        // Must come before the assignments: it unloads the old parts and also clears _source.
        Dispose();
        _source = mesh;
        _meshVersion = mesh.version;
        // The new buffers hold no skinned vertices yet, so the next For must see a different
        // version and upload.
        _poseVersion = -1;
        int subs = mesh.subMeshCount;
        Parts = new RL.Mesh[subs];
        _corners = new int[subs][];
        var uv = mesh.UvSpan;
        var colors = mesh.ColorsSpan;
        int nv = mesh.vertexCount;
        for (int s = 0; s < subs; s++)
        {
            var tris = mesh.SubMeshSpan(s);
            // Drops an incomplete last triangle: 8 indices give 8 - 2 = 6, two triangles.
            int n = tris.Length - tris.Length % 3;
            _corners[s] = tris[..n].ToArray();
            var m = new RL.Mesh { VertexCount = n, TriangleCount = n / 3 };
            if (n > 0)
            {
                // These come from raylib's allocator because UnloadMesh frees them with the mesh;
                // until then Upload rewrites them in place.
                m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
                m.Normals = (float*)RL.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
                m.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
                if (colors.Length == nv) m.Colors = (byte*)RL.Raylib.MemAlloc((uint)(n * 4));
                for (int i = 0; i < n; i++)
                {
                    int v = tris[i];
                    var t = uv.Length == nv ? uv[v] : Vector2.Zero;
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
                RL.Raylib.UploadMesh(&m, true);
            }
            // Stored only after the upload, which writes the buffer ids into this struct; Parts
            // keeps a copy.
            Parts[s] = m;
        }
        if (_skinnedV.Length != nv)
        {
            _skinnedV = new Vector3[nv];
            _skinnedN = new Vector3[nv];
        }
    }

    void Upload(Mesh mesh, SkinPose pose)
    {
        _poseVersion = pose.Version;
        var normals = mesh.NormalsSpan;
        // Each source vertex is skinned once here, however many corners share it.
        Skinning.Apply(mesh.VerticesSpan, normals, mesh.BoneWeightsSpan, pose.Matrices, _skinnedV, _skinnedN);
        bool hasN = normals.Length == mesh.vertexCount;
        RaylibDrawLog.Current?.Skin(mesh, pose.Matrices, _corners, Parts);
        for (int s = 0; s < Parts.Length; s++)
        {
            // A struct copy, but its pointers lead to the same arrays, so the writes below reach
            // the part.
            var m = Parts[s];
            var corners = _corners[s];
            if (m.VertexCount == 0) continue;
            for (int i = 0; i < corners.Length; i++)
            {
                var p = _skinnedV[corners[i]];
                m.Vertices[i * 3] = p.X;
                m.Vertices[i * 3 + 1] = p.Y;
                m.Vertices[i * 3 + 2] = p.Z;
                var nn = hasN ? _skinnedN[corners[i]] : Vector3.UnitY;
                m.Normals[i * 3] = nn.X;
                m.Normals[i * 3 + 1] = nn.Y;
                m.Normals[i * 3 + 2] = nn.Z;
            }
            // buffer 0 holds positions, 2 normals (raylib's attribute order)
            RaylibDrawLog.UpdateBuffer(m, 0, m.Vertices, corners.Length * 3 * sizeof(float));
            RaylibDrawLog.UpdateBuffer(m, 2, m.Normals, corners.Length * 3 * sizeof(float));
        }
    }

    public void Dispose()
    {
        foreach (var p in Parts)
            if (p.VertexCount > 0) RL.Raylib.UnloadMesh(p);
        Parts = Array.Empty<RL.Mesh>();
        // With no source, a later Built on this object rebuilds instead of returning empty parts.
        _source = null;
    }
}
