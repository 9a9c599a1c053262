namespace Engine;

public enum PrimitiveType
{
    Sphere = 0,
    Capsule = 1,
    Cylinder = 2,
    Cube = 3,
    Plane = 4,
    Quad = 5,
}

/// <summary>
/// Triangle geometry. Front faces wind clockwise seen from the front, as in the left-handed world; the window
/// backend's mirror turns them into the graphics API's counter-clockwise fronts.
/// </summary>
public sealed class Mesh : Object, ICloneableAsset
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector4[] _tangents = Array.Empty<Vector4>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Vector2[] _uv2 = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    Bounds _bounds;
    Matrix4x4[] _bindposes = Array.Empty<Matrix4x4>();
    BoneWeight[] _boneWeights = Array.Empty<BoneWeight>();
    // a dynamic mesh (particles, ribbons) keeps arrays larger than its geometry: only the first _used vertices and
    // _usedIndices indices are real, so that a frame's rebuild writes in place instead of allocating
    int _used = -1, _usedIndices;

    public Mesh()
    {
        name = "";
        World.Current.Assets.Add(this);
    }

    /// <summary>Changes whenever the geometry changes; backends re-upload when it moves.</summary>
    public int version { get; private set; }

    /// <summary>Backend-owned GPU data for this mesh.</summary>
    internal object? BackendData;

    public bool isReadable => true;

    /// <summary>Per bone, the inverse of the bone's pose relative to the mesh when it was bound (skinned meshes).</summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])_bindposes.Clone();
        set
        {
            _bindposes = value is null ? Array.Empty<Matrix4x4>() : (Matrix4x4[])value.Clone();
            Changed();
        }
    }

    /// <summary>Per vertex, up to four bones and their weights (skinned meshes).</summary>
    public BoneWeight[] boneWeights
    {
        get => (BoneWeight[])_boneWeights.Clone();
        set
        {
            _boneWeights = value is null ? Array.Empty<BoneWeight>() : (BoneWeight[])value.Clone();
            Changed();
        }
    }

    public Vector3[] vertices
    {
        get => VerticesSpan.ToArray();
        set
        {
            EndDynamic();
            _vertices = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone();
            Changed();
            RecalculateBounds();
        }
    }

    /// <summary>Overwrites the vertex positions; with the same count they are written in place (no allocation).</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length == vertexCount) positions.CopyTo(_vertices);
        else
        {
            EndDynamic();
            _vertices = positions.ToArray();
        }
        Changed();
        RecalculateBounds();
    }

    /// <summary>Appends the vertex positions to <paramref name="into"/>.</summary>
    public void GetVertices(List<Vector3> into)
    {
        into.AddRange(VerticesSpan);
    }

    public int vertexCount => _used < 0 ? _vertices.Length : _used;

    public Vector3[] normals
    {
        get => NormalsSpan.ToArray();
        set
        {
            _normals = Checked(value, "normals");
            Changed();
        }
    }

    public Vector4[] tangents
    {
        get => (Vector4[])_tangents.Clone();
        set
        {
            _tangents = Checked(value, "tangents");
            Changed();
        }
    }

    public Vector2[] uv
    {
        get => UvSpan.ToArray();
        set
        {
            _uv = Checked(value, "uv");
            Changed();
        }
    }

    public Vector2[] uv2
    {
        get => Uv2Span.ToArray();
        set
        {
            _uv2 = Checked(value, "uv2");
            Changed();
        }
    }

    public Color[] colors
    {
        get => ColorsSpan.ToArray();
        set
        {
            _colors = Checked(value, "colors");
            Changed();
        }
    }

    /// <summary>Overwrites the texture coordinates of channel 0 or 1; with the same count they are written in place
    /// (no allocation).</summary>
    public void SetUVs(int channel, ReadOnlySpan<Vector2> values)
    {
        if (channel == 0) Put(ref _uv, values, "uv");
        else if (channel == 1) Put(ref _uv2, values, "uv2");
        else
        {
            Debug.LogError($"Mesh.SetUVs: channel {channel} is not 0 or 1");
            return;
        }
        Changed();
    }

    /// <summary>Overwrites the vertex colours; with the same count they are written in place (no allocation).</summary>
    public void SetColors(ReadOnlySpan<Color> values)
    {
        Put(ref _colors, values, "colors");
        Changed();
    }

    // a per-vertex array from a span, checked as the array setters check it; written into the mesh's own array
    // when the count stays (the arrays are never handed out, so nothing else sees them change)
    void Put<T>(ref T[] field, ReadOnlySpan<T> value, string what)
    {
        EndDynamic();
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            Debug.LogError($"Mesh.{what}: {value.Length} values for {_vertices.Length} vertices");
            field = Array.Empty<T>();
            return;
        }
        if (field.Length == value.Length) value.CopyTo(field);
        else field = value.ToArray();
    }

    T[] Checked<T>(T[]? value, string what)
    {
        value ??= Array.Empty<T>();
        EndDynamic();
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            Debug.LogError($"Mesh.{what}: {value.Length} values for {_vertices.Length} vertices");
            return Array.Empty<T>();
        }
        return (T[])value.Clone();
    }

    /// <summary>All triangles of all sub-meshes, in order.</summary>
    public int[] triangles
    {
        get
        {
            if (_used >= 0) return SubMeshSpan(0).ToArray();
            return _subMeshes.SelectMany(s => s).ToArray();
        }
        set => SetTriangles(value, 0);
    }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            value = Math.Max(1, value);
            while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>());
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            Changed();
        }
    }

    public int[] GetTriangles(int submesh) => SubMeshSpan(submesh).ToArray();

    /// <summary>Sets one sub-mesh's triangles (checked against the vertices); with the sub-mesh's count the
    /// indices are written into its own array (no allocation).</summary>
    public void SetTriangles(int[] triangles, int submesh, bool calculateBounds = true) =>
        SetTriangles(new ReadOnlySpan<int>(triangles), submesh, calculateBounds);

    /// <summary>As <see cref="SetTriangles(int[], int, bool)"/>, from a span.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int submesh, bool calculateBounds = true)
    {
        EndDynamic();
        if (triangles.Length % 3 != 0)
        {
            Debug.LogError($"Mesh.SetTriangles: {triangles.Length} indices is not a whole number of triangles");
            return;
        }
        foreach (var i in triangles)
            if ((uint)i >= (uint)_vertices.Length)
            {
                Debug.LogError($"Mesh.SetTriangles: index {i} is out of range for {_vertices.Length} vertices");
                return;
            }
        if (submesh >= _subMeshes.Count) subMeshCount = submesh + 1;
        var held = _subMeshes[submesh];
        if (held.Length == triangles.Length) triangles.CopyTo(held);
        else _subMeshes[submesh] = triangles.ToArray();
        Changed();
        if (calculateBounds) RecalculateBounds();
    }

    public void SetIndices(int[] indices, MeshTopology topology, int submesh) => SetTriangles(indices, submesh);

    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }
        var verts = VerticesSpan;
        if (verts.Length == 0)
        {
            _bounds = default;
            return;
        }
        var mn = verts[0];
        var mx = verts[0];
        foreach (var v in verts)
        {
            mn = Vector3.Min(mn, v);
            mx = Vector3.Max(mx, v);
        }
        _bounds = new Bounds((mn + mx) * 0.5f, mx - mn);
    }

    /// <summary>Area-weighted vertex normals from the triangles (clockwise fronts).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int sub = 0; sub < _subMeshes.Count; sub++)
        {
            var tris = SubMeshSpan(sub);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]];
                var b = _vertices[tris[i + 1]];
                var c = _vertices[tris[i + 2]];
                // clockwise from the front in a left-handed frame: cross(b - a, c - a) points out
                var fn = Vector3.Cross(b - a, c - a);
                n[tris[i]] += fn;
                n[tris[i + 1]] += fn;
                n[tris[i + 2]] += fn;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        Changed();
    }

    public void MarkDynamic() { }

    /// <summary>Sends the mesh to the device now, as its first draw would (the window's backend; nothing headless):
    /// for a mesh made ahead of the moment it is first shown. Its data stays readable.</summary>
    public void UploadNow() => World.Current.Backend.PrepareMesh(this);

    /// <summary>Becomes a snapshot of <paramref name="src"/> with the given positions and normals: the source's
    /// texture coordinates, colours and sub-meshes, written into this mesh's own arrays when their sizes match (a
    /// snapshot taken again each frame allocates nothing).</summary>
    internal void SetBaked(Mesh src, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals)
    {
        _used = -1;
        _usedIndices = 0;
        Reuse(ref _vertices, positions);
        Reuse(ref _normals, normals);
        Reuse(ref _uv, src.UvSpan);
        Reuse(ref _colors, src.ColorsSpan);
        _tangents = Array.Empty<Vector4>();
        _uv2 = Array.Empty<Vector2>();
        _boneWeights = Array.Empty<BoneWeight>();
        int subs = Math.Max(1, src.subMeshCount);
        while (_subMeshes.Count > subs) _subMeshes.RemoveAt(_subMeshes.Count - 1);
        while (_subMeshes.Count < subs) _subMeshes.Add(Array.Empty<int>());
        for (int s = 0; s < subs; s++)
        {
            var arr = _subMeshes[s];
            Reuse(ref arr, s < src.subMeshCount ? src.SubMeshSpan(s) : ReadOnlySpan<int>.Empty);
            _subMeshes[s] = arr;
        }
        Changed();
        RecalculateBounds();
    }

    static void Reuse<T>(ref T[] dst, ReadOnlySpan<T> src)
    {
        if (dst.Length != src.Length) dst = src.Length == 0 ? Array.Empty<T>() : new T[src.Length];
        src.CopyTo(dst);
    }

    public void Clear(bool keepVertexLayout = true)
    {
        _used = -1;
        _usedIndices = 0;
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _tangents = Array.Empty<Vector4>();
        _uv = Array.Empty<Vector2>();
        _uv2 = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        _bounds = default;
        _boneWeights = Array.Empty<BoneWeight>();
        Changed();
    }

    void Changed() => version++;

    /// <summary>
    /// Makes this a single sub-mesh dynamic mesh with room for at least the given vertices and indices, keeping the
    /// arrays when they are large enough; the caller then writes the first vertices and indices through the
    /// writable spans and ends with <see cref="CommitDynamic"/>. Growth doubles, so a steady state allocates nothing.
    /// Colours, normals and the second texture channel are there only when asked for.
    /// </summary>
    internal void BeginDynamic(int vertices, int indices, bool colors, bool normals = true, bool uv2 = false)
    {
        bool grow = _used < 0 || _vertices.Length < vertices || _subMeshes.Count != 1 || _subMeshes[0].Length < indices
            || (colors ? _colors.Length != _vertices.Length : _colors.Length != 0)
            || (normals ? _normals.Length != _vertices.Length : _normals.Length != 0)
            || (uv2 ? _uv2.Length != _vertices.Length : _uv2.Length != 0);
        if (!grow) return;
        int cap = Math.Max(vertices, Math.Max(16, _used < 0 ? 0 : _vertices.Length * 2));
        int icap = Math.Max(indices, cap / 4 * 6);
        _vertices = new Vector3[cap];
        _normals = normals ? new Vector3[cap] : Array.Empty<Vector3>();
        _uv = new Vector2[cap];
        _colors = colors ? new Color[cap] : Array.Empty<Color>();
        _tangents = Array.Empty<Vector4>();
        _uv2 = uv2 ? new Vector2[cap] : Array.Empty<Vector2>();
        _boneWeights = Array.Empty<BoneWeight>();
        _subMeshes.Clear();
        _subMeshes.Add(new int[icap]);
        _used = 0;
        _usedIndices = 0;
        Changed();
    }

    internal Span<Vector3> WritableVertices => _vertices;
    internal Span<Vector3> WritableNormals => _normals;
    internal Span<Vector2> WritableUv => _uv;
    internal Span<Vector2> WritableUv2 => _uv2;
    internal Span<Color> WritableColors => _colors;
    internal Span<int> WritableIndices => _subMeshes[0];

    /// <summary>Ends a dynamic rebuild: the first vertices and indices are the geometry now.</summary>
    internal void CommitDynamic(int vertices, int indices)
    {
        if (_used < 0) return;
        _used = Math.Clamp(vertices, 0, _vertices.Length);
        _usedIndices = Math.Clamp(indices - indices % 3, 0, _subMeshes[0].Length);
        RecalculateBounds();
        Changed();
    }

    /// <summary>A whole-array setter ends dynamic use: the arrays become exactly the geometry again.</summary>
    void EndDynamic()
    {
        if (_used < 0) return;
        int n = _used;
        Array.Resize(ref _vertices, n);
        _normals = _normals.Length >= n ? _normals[..n] : Array.Empty<Vector3>();
        _uv = _uv.Length >= n ? _uv[..n] : Array.Empty<Vector2>();
        _colors = _colors.Length >= n ? _colors[..n] : Array.Empty<Color>();
        _uv2 = _uv2.Length >= n ? _uv2[..n] : Array.Empty<Vector2>();
        _subMeshes[0] = _subMeshes[0][.._usedIndices];
        _used = -1;
    }

    float _uvMetric0 = float.NaN, _uvMetric1 = float.NaN;
    int _uvMetricVersion = -1;

    /// <summary>
    /// The mesh's UV distribution metric of a UV channel (0 or 1): its surface area over the area its triangles
    /// cover in that channel, the factor a texture-streaming estimate scales texel density by. 0 when the channel
    /// is missing or covers no area. Worked out once per geometry version.
    /// </summary>
    public float GetUVDistributionMetric(int uvSetIndex)
    {
        if (uvSetIndex is not (0 or 1)) return 0f;
        if (_uvMetricVersion != version)
        {
            _uvMetric0 = float.NaN;
            _uvMetric1 = float.NaN;
            _uvMetricVersion = version;
        }
        ref float slot = ref uvSetIndex == 0 ? ref _uvMetric0 : ref _uvMetric1;
        if (float.IsNaN(slot)) slot = UvMetric(uvSetIndex == 0 ? UvSpan : Uv2Span);
        return slot;
    }

    float UvMetric(ReadOnlySpan<Vector2> uvs)
    {
        var v = VerticesSpan;
        if (uvs.Length < v.Length || v.Length == 0) return 0f;
        double area = 0, uvArea = 0;
        for (int s = 0; s < subMeshCount; s++)
        {
            var t = SubMeshSpan(s);
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                int a = t[i], b = t[i + 1], c = t[i + 2];
                if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length) continue;
                area += Vector3.Cross(v[b] - v[a], v[c] - v[a]).Length() * 0.5;
                var e1 = uvs[b] - uvs[a];
                var e2 = uvs[c] - uvs[a];
                uvArea += Math.Abs(e1.X * e2.Y - e1.Y * e2.X) * 0.5;
            }
        }
        return uvArea > 0 ? (float)(area / uvArea) : 0f;
    }

    // read-only views for backends, without copies
    internal ReadOnlySpan<Vector3> VerticesSpan => _used < 0 ? _vertices : _vertices.AsSpan(0, _used);
    internal ReadOnlySpan<Vector3> NormalsSpan => _used < 0 ? _normals : _normals.AsSpan(0, Math.Min(_used, _normals.Length));
    internal ReadOnlySpan<Vector2> UvSpan => _used < 0 ? _uv : _uv.AsSpan(0, Math.Min(_used, _uv.Length));
    internal ReadOnlySpan<Vector2> Uv2Span => _used < 0 ? _uv2 : _uv2.AsSpan(0, Math.Min(_used, _uv2.Length));
    internal ReadOnlySpan<Color> ColorsSpan => _used < 0 ? _colors : _colors.AsSpan(0, Math.Min(_used, _colors.Length));
    internal ReadOnlySpan<int> SubMeshSpan(int i) => _used >= 0 && i == 0 ? _subMeshes[0].AsSpan(0, _usedIndices) : _subMeshes[i];
    internal ReadOnlySpan<Matrix4x4> BindposesSpan => _bindposes;
    internal ReadOnlySpan<BoneWeight> BoneWeightsSpan => _boneWeights;

    bool[]? _usedBones;
    int _usedBonesVersion = -1;

    /// <summary>Which bind poses carry a vertex (a weight above zero), worked out once per change of the mesh and
    /// read by every renderer drawing it.</summary>
    internal bool[] UsedBones()
    {
        if (_usedBones is { } kept && _usedBonesVersion == version && kept.Length == _bindposes.Length) return kept;
        var used = new bool[_bindposes.Length];
        foreach (var w in _boneWeights)
        {
            Used(used, w.boneIndex0, w.weight0);
            Used(used, w.boneIndex1, w.weight1);
            Used(used, w.boneIndex2, w.weight2);
            Used(used, w.boneIndex3, w.weight3);
        }
        _usedBones = used;
        _usedBonesVersion = version;
        return used;
    }

    // the mesh's box in each bone's own space, for the cull's test before a pose
    Vector4[]? _boneBoxes;
    int _boneBoxesVersion = -1;
    Bounds _boneBoxesBounds;

    /// <summary>For each bind pose that carries a vertex, the mesh's box (its <see cref="bounds"/>) taken into that
    /// bone's space by the bind pose, as a box of the bone's axes: two entries a bone, the centre and the half sizes
    /// (w 1 for a used bone, 0 for one that carries nothing). Worked out once per change of the mesh or its box.</summary>
    internal Vector4[] BoneBoxes()
    {
        var mb = bounds;
        if (_boneBoxes is { } kept && _boneBoxesVersion == version && _boneBoxesBounds == mb && kept.Length == 2 * _bindposes.Length) return kept;
        var used = UsedBones();
        var boxes = new Vector4[2 * _bindposes.Length];
        Vector3 c = mb.center, e = mb.extents;
        for (int i = 0; i < _bindposes.Length; i++)
        {
            if (!used[i]) continue;
            ref readonly var b = ref _bindposes[i];
            var mid = Vector3.Transform(c, b);
            var half = Bounds.CarriedExtents(b, e);
            boxes[2 * i] = new Vector4(mid, 1f);
            boxes[2 * i + 1] = new Vector4(half, 1f);
        }
        _boneBoxes = boxes;
        _boneBoxesVersion = version;
        _boneBoxesBounds = mb;
        return boxes;
    }

    static void Used(bool[] used, int i, float w)
    {
        if (w > 0f && (uint)i < (uint)used.Length) used[i] = true;
    }

    public object CloneAsset()
    {
        var m = new Mesh
        {
            _vertices = VerticesSpan.ToArray(),
            _normals = NormalsSpan.ToArray(),
            _tangents = (Vector4[])_tangents.Clone(),
            _uv = UvSpan.ToArray(),
            _uv2 = Uv2Span.ToArray(),
            _colors = ColorsSpan.ToArray(),
            _bounds = _bounds,
            _bindposes = (Matrix4x4[])_bindposes.Clone(),
            _boneWeights = (BoneWeight[])_boneWeights.Clone(),
        };
        m._subMeshes.Clear();
        for (int i = 0; i < _subMeshes.Count; i++) m._subMeshes.Add(SubMeshSpan(i).ToArray());
        return m;
    }

    internal override void OnEngineDestroy()
    {
        if (World.HasCurrent) World.Current.Backend.Release(this);
        BackendData = null;
    }
}

/// <summary>Up to four bones that move a vertex, with weights that add up to one.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;

    public bool Equals(BoneWeight o) => boneIndex0 == o.boneIndex0 && boneIndex1 == o.boneIndex1 && boneIndex2 == o.boneIndex2 && boneIndex3 == o.boneIndex3
        && weight0 == o.weight0 && weight1 == o.weight1 && weight2 == o.weight2 && weight3 == o.weight3;

    public override bool Equals(object? obj) => obj is BoneWeight b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(boneIndex0, boneIndex1, weight0, weight1);
}

public enum MeshTopology
{
    Triangles = 0,
    Quads = 2,
    Lines = 3,
    LineStrip = 4,
    Points = 5,
}

/// <summary>The built-in primitive meshes, made once per world.</summary>
public static class Primitives
{
    static readonly Dictionary<PrimitiveType, Mesh> s_cache = new();
    static World? s_world;

    public static Mesh Get(PrimitiveType type)
    {
        if (!ReferenceEquals(s_world, World.Current))
        {
            s_cache.Clear();
            s_world = World.Current;
        }
        if (s_cache.TryGetValue(type, out var m) && m) return m;
        m = type switch
        {
            PrimitiveType.Cube => Cube(),
            PrimitiveType.Plane => Grid(10f, 10),
            PrimitiveType.Quad => QuadMesh(),
            PrimitiveType.Sphere => Sphere(0.5f, 24, 16),
            PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 24),
            PrimitiveType.Capsule => Capsule(0.5f, 2f, 24, 8),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
        m.name = type.ToString();
        m.hideFlags = HideFlags.DontUnloadUnusedAsset;
        s_cache[type] = m;
        return m;
    }

    static Mesh Build(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        var m = new Mesh { vertices = v.ToArray() };
        m.normals = n.ToArray();
        m.uv = uv.ToArray();
        m.triangles = t.ToArray();
        return m;
    }

    /// <summary>Adds a quad with corners a, b, c, d listed clockwise seen from the front.</summary>
    static void Quad(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int i = v.Count;
        v.AddRange(new[] { a, b, c, d });
        n.AddRange(new[] { normal, normal, normal, normal });
        uv.AddRange(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
        t.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
    }

    static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        const float h = 0.5f;
        // each face: bottom-left, top-left, top-right, bottom-right as seen from outside (clockwise)
        Quad(v, n, uv, t, new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h), -Vector3.UnitZ); // back (-Z)
        Quad(v, n, uv, t, new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h), Vector3.UnitZ);     // front (+Z)
        Quad(v, n, uv, t, new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h), Vector3.UnitX);     // right
        Quad(v, n, uv, t, new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h), -Vector3.UnitX); // left
        Quad(v, n, uv, t, new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h), Vector3.UnitY);     // top
        Quad(v, n, uv, t, new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), -Vector3.UnitY); // bottom
        return Build(v, n, uv, t);
    }

    static Mesh QuadMesh()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        const float h = 0.5f;
        // faces -Z, so a camera looking along +Z sees it
        Quad(v, n, uv, t, new(-h, -h, 0), new(-h, h, 0), new(h, h, 0), new(h, -h, 0), -Vector3.UnitZ);
        return Build(v, n, uv, t);
    }

    static Mesh Grid(float size, int cells)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                v.Add(new Vector3(size * (x / (float)cells - 0.5f), 0, size * (z / (float)cells - 0.5f)));
                n.Add(Vector3.UnitY);
                uv.Add(new Vector2(x / (float)cells, z / (float)cells));
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + row, c = b + 1, d = a + 1;
                // seen from above (+Y): a(bottom-left) -> b(top-left) -> c -> d is clockwise
                t.AddRange(new[] { a, b, c, a, c, d });
            }
        return Build(v, n, uv, t);
    }

    static Mesh Sphere(float r, int slices, int stacks)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks; // 0 at the top
            for (int j = 0; j <= slices; j++)
            {
                float th = 2f * MathF.PI * j / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                v.Add(d * r);
                n.Add(d);
                uv.Add(new Vector2(j / (float)slices, 1f - i / (float)stacks));
            }
        }
        AddLatticeTriangles(t, slices, stacks);
        return Build(v, n, uv, t);
    }

    /// <summary>Triangles of a (slices+1) x (rows+1) lattice whose rows run top to bottom, fronts outward.</summary>
    static void AddLatticeTriangles(List<int> t, int slices, int rows, int offset = 0)
    {
        int w = slices + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = offset + i * w + j, b = a + 1, c = a + w, d = c + 1;
                // the angle grows from +Z towards +X, which seen from outside runs leftwards; a -> c goes down
                t.AddRange(new[] { a, c, d, a, d, b });
            }
    }

    static Mesh Cylinder(float r, float height, int slices)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        float h = height / 2f;
        for (int i = 0; i <= 1; i++)
            for (int j = 0; j <= slices; j++)
            {
                float th = 2f * MathF.PI * j / slices;
                var d = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
                v.Add(d * r + new Vector3(0, i == 0 ? h : -h, 0));
                n.Add(d);
                uv.Add(new Vector2(j / (float)slices, i == 0 ? 1 : 0));
            }
        AddLatticeTriangles(t, slices, 1);
        Cap(v, n, uv, t, r, h, slices, up: true);
        Cap(v, n, uv, t, r, -h, slices, up: false);
        return Build(v, n, uv, t);
    }

    static void Cap(List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, float r, float y, int slices, bool up)
    {
        int center = v.Count;
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        v.Add(new Vector3(0, y, 0));
        n.Add(normal);
        uv.Add(new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= slices; j++)
        {
            float th = 2f * MathF.PI * j / slices;
            v.Add(new Vector3(MathF.Sin(th) * r, y, MathF.Cos(th) * r));
            n.Add(normal);
            uv.Add(new Vector2(0.5f + 0.5f * MathF.Sin(th), 0.5f + 0.5f * MathF.Cos(th)));
        }
        for (int j = 0; j < slices; j++)
        {
            int a = center + 1 + j, b = a + 1;
            // seen from above the angle runs clockwise (from +Z to +X), so centre -> a -> b is clockwise
            if (up) t.AddRange(new[] { center, a, b });
            else t.AddRange(new[] { center, b, a });
        }
    }

    static Mesh Capsule(float r, float height, int slices, int capStacks)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        float half = MathF.Max(0f, height / 2f - r);
        int rows = 0;
        for (int i = 0; i <= capStacks * 2 + 1; i++)
        {
            // top hemisphere, then the bottom one; the gap between them is the side
            bool top = i <= capStacks;
            int k = top ? i : i - 1;
            float phi = MathF.PI * k / (capStacks * 2);
            float yOff = top ? half : -half;
            for (int j = 0; j <= slices; j++)
            {
                float th = 2f * MathF.PI * j / slices;
                var d = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                v.Add(d * r + new Vector3(0, yOff, 0));
                n.Add(d);
                uv.Add(new Vector2(j / (float)slices, 0.5f + (d.Y * r + yOff) / height));
            }
            rows++;
        }
        AddLatticeTriangles(t, slices, rows - 1);
        return Build(v, n, uv, t);
    }
}
