/*
 * Answers ray and box queries over a mesh by skipping groups of triangles whose bounds are missed.
 * The constructor transforms the vertices to world space, builds the nodes recursively over an
 * order array, then rearranges the triangle data to match, so a leaf is a plain range. Raycast
 * walks nearer children first and shrinks its range with each hit, while Query hands candidates to
 * a visitor that can stop it. Nothing updates the tree afterwards, so a moved or altered mesh
 * needs a new one.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The triangle number is that of the mesh, not the tree position, and the corners are in world
/// space. Meeting boxes does not mean the triangle itself is touched, so an exact test is up to the
/// visitor.
/// </summary>
internal interface ITriangleVisitor
{
    /// <summary>Called for each triangle whose box meets the query box; false stops the walk.</summary>
    bool Visit(int triangle, Vector3 a, Vector3 b, Vector3 c);
}

/// <summary>
/// A bounding-volume tree over a mesh's triangles in world space: median splits along the longest axis, small
/// leaves, walked with a fixed stack so that queries allocate nothing.
/// </summary>
internal sealed class MeshTree
{
    const int LeafSize = 4;
    /// <summary>
    /// Limits the recursion in Build and sizes the stacks of both walks. Going down one level
    /// replaces one entry by two, so at most 61 entries are pending, well within the 124 slots.
    /// </summary>
    const int MaxDepth = 60;

    struct Node
    {
        public Vector3 Min, Max;
        public int Left;   // first child (the second is Left + 1) or -1 for a leaf
        /// <summary>
        /// Range in tree order, valid for the triangle arrays once the constructor has permuted
        /// them.
        /// </summary>
        public int Start, Count;
    }

    /// <summary>
    /// Parallel arrays: position i in each belongs to the same triangle, so they must be permuted
    /// together.
    /// </summary>
    readonly Vector3[] _a, _b, _c;
    readonly int[] _index; // tree order -> mesh triangle index
    Node[] _nodes;
    int _nodeCount;

    public int TriangleCount => _index.Length;

    public Bounds Bounds { get; }

    public MeshTree(Vector3[] vertices, int[] triangles, in Matrix4x4 toWorld)
    {
        // Integer division ignores one or two left-over indices at the end.
        int n = triangles.Length / 3;
        _a = new Vector3[n];
        _b = new Vector3[n];
        _c = new Vector3[n];
        _index = new int[n];
        var centroids = new Vector3[n];
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            int i0 = triangles[i * 3], i1 = triangles[i * 3 + 1], i2 = triangles[i * 3 + 2];
            // The unsigned casts catch negative indices as well as ones past the end. Such a
            // triangle is left out, but _index keeps the mesh numbering of those that remain.
            if ((uint)i0 >= (uint)vertices.Length || (uint)i1 >= (uint)vertices.Length || (uint)i2 >= (uint)vertices.Length) continue;
            _a[k] = Vector3.Transform(vertices[i0], toWorld);
            _b[k] = Vector3.Transform(vertices[i1], toWorld);
            _c[k] = Vector3.Transform(vertices[i2], toWorld);
            centroids[k] = (_a[k] + _b[k] + _c[k]) / 3f;
            _index[k] = i;
            k++;
        }
        if (k != n)
        {
            Array.Resize(ref _a, k);
            Array.Resize(ref _b, k);
            Array.Resize(ref _c, k);
            Array.Resize(ref _index, k);
        }
        // A starting size only, as Build grows it when needed; the minimum of 1 leaves room for a
        // root even without triangles.
        _nodes = new Node[Math.Max(1, 2 * k / LeafSize + 2)];
        var order = new int[k];
        for (int i = 0; i < k; i++) order[i] = i;
        _nodeCount = 1;
        Build(0, order, centroids, 0, k, 0);
        // put the triangle arrays in tree order so that leaves read them in sequence
        Permute(_a, order);
        Permute(_b, order);
        Permute(_c, order);
        Permute(_index, order);
        var root = _nodes[0];
        var bb = new Bounds();
        bb.SetMinMax(root.Min, root.Max);
        Bounds = bb;
    }

    /// <summary>
    /// Reads from a copy because writing in place would overwrite items still to be moved.
    /// </summary>
    static void Permute<T>(T[] data, int[] order)
    {
        var copy = (T[])data.Clone();
        for (int i = 0; i < order.Length; i++) data[i] = copy[order[i]];
    }

    /// <summary>
    /// Fills the given node, then splits its range of order in two and recurses. Only order is
    /// rearranged here; the triangle arrays stay put until the build is over, since t indexes them.
    /// </summary>
    void Build(int node, int[] order, Vector3[] centroids, int start, int count, int depth)
    {
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        var cmn = mn;
        var cmx = mx;
        for (int i = start; i < start + count; i++)
        {
            int t = order[i];
            mn = Vector3.Min(mn, Vector3.Min(_a[t], Vector3.Min(_b[t], _c[t])));
            mx = Vector3.Max(mx, Vector3.Max(_a[t], Vector3.Max(_b[t], _c[t])));
            cmn = Vector3.Min(cmn, centroids[t]);
            cmx = Vector3.Max(cmx, centroids[t]);
        }
        // Without this an empty mesh would keep the inverted float limits as its bounds.
        if (count == 0) mn = mx = Vector3.Zero;
        // This reference points into the current array, so it must not be used after the resize
        // below; that is why Left is later written through _nodes[node].
        ref var nd = ref _nodes[node];
        nd.Min = mn;
        nd.Max = mx;
        nd.Start = start;
        nd.Count = count;
        nd.Left = -1;
        var ext = cmx - cmn;
        // The last test stops when the centroids practically coincide, where no axis could
        // separate them.
        if (count <= LeafSize || depth >= MaxDepth || ext.X + ext.Y + ext.Z < 1e-9f) return;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        // Splitting by count keeps both halves non-empty. For start = 8 and count = 9, mid is 12,
        // giving 4 triangles on the left and 5 on the right.
        int mid = start + count / 2;
        // partial sort around the median centroid on that axis
        Array.Sort(order, start, count, Comparer<int>.Create((x, y) => centroids[x][axis].CompareTo(centroids[y][axis])));
        if (_nodeCount + 2 > _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        // The two children are reserved side by side before recursing, which is what lets a node
        // store the left index alone.
        int left = _nodeCount;
        _nodeCount += 2;
        _nodes[node].Left = left;
        Build(left, order, centroids, start, mid - start, depth + 1);
        Build(left + 1, order, centroids, mid, start + count - mid, depth + 1);
    }

    /// <summary>
    /// Slab test with the reciprocal direction worked out once per ray. An origin inside the box
    /// enters at 0, and maxT cuts off boxes that start beyond it.
    /// </summary>
    static bool RayBox(Vector3 o, Vector3 invD, Vector3 mn, Vector3 mx, float maxT, out float tEnter)
    {
        var t1 = (mn - o) * invD;
        var t2 = (mx - o) * invD;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        float tExit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return tEnter <= tExit;
    }

    /// <summary>The nearest triangle along the ray within maxT.</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, bool backFaces, out float t, out int triangle, out Vector3 normal)
    {
        // t doubles as the search limit: it shrinks with each hit and prunes farther nodes. On a
        // miss it is still maxT, in multiples of d.
        t = maxT;
        triangle = -1;
        normal = default;
        if (_index.Length == 0) return false;
        var invD = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        Span<int> stack = stackalloc int[MaxDepth * 2 + 4];
        int sp = 0;
        stack[sp++] = 0;
        int best = -1;
        while (sp > 0)
        {
            ref readonly var nd = ref _nodes[stack[--sp]];
            // Tested again after the pop because t may have shrunk since the node was pushed.
            if (!RayBox(o, invD, nd.Min, nd.Max, t, out _)) continue;
            if (nd.Left < 0)
            {
                for (int i = nd.Start; i < nd.Start + nd.Count; i++)
                {
                    if (Geometry.RayTriangle(o, d, _a[i], _b[i], _c[i], backFaces, out float ti) && ti <= t)
                    {
                        t = ti;
                        best = i;
                    }
                }
                continue;
            }
            // nearer child last so that it is popped first
            ref readonly var l = ref _nodes[nd.Left];
            ref readonly var r = ref _nodes[nd.Left + 1];
            bool hl = RayBox(o, invD, l.Min, l.Max, t, out float tl);
            bool hr = RayBox(o, invD, r.Min, r.Max, t, out float tr);
            if (hl && hr)
            {
                if (tl <= tr)
                {
                    stack[sp++] = nd.Left + 1;
                    stack[sp++] = nd.Left;
                }
                else
                {
                    stack[sp++] = nd.Left;
                    stack[sp++] = nd.Left + 1;
                }
            }
            else if (hl) stack[sp++] = nd.Left;
            else if (hr) stack[sp++] = nd.Left + 1;
        }
        if (best < 0) return false;
        // Converts the tree position to the mesh's own triangle number.
        triangle = _index[best];
        var n = Vector3.Cross(_b[best] - _a[best], _c[best] - _a[best]);
        normal = Geometry.SafeNormalize(n, Vector3.UnitY);
        if (Vector3.Dot(normal, d) > 0f) normal = -normal; // a back face seen from behind
        return true;
    }

    /// <summary>Visits every triangle whose bounds meet the box.</summary>
    public void Query<TV>(in Bounds box, ref TV visitor) where TV : struct, ITriangleVisitor
    {
        if (_index.Length == 0) return;
        var qmn = box.min;
        var qmx = box.max;
        Span<int> stack = stackalloc int[MaxDepth * 2 + 4];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var nd = ref _nodes[stack[--sp]];
            // Strict comparisons, so boxes that merely touch still count as meeting.
            if (nd.Min.X > qmx.X || nd.Max.X < qmn.X || nd.Min.Y > qmx.Y || nd.Max.Y < qmn.Y || nd.Min.Z > qmx.Z || nd.Max.Z < qmn.Z) continue;
            if (nd.Left >= 0)
            {
                stack[sp++] = nd.Left;
                stack[sp++] = nd.Left + 1;
                continue;
            }
            for (int i = nd.Start; i < nd.Start + nd.Count; i++)
            {
                var a = _a[i];
                var b = _b[i];
                var c = _c[i];
                var tmn = Vector3.Min(a, Vector3.Min(b, c));
                var tmx = Vector3.Max(a, Vector3.Max(b, c));
                // A leaf's box can meet the query when some of its triangles do not, so each is
                // checked by itself.
                if (tmn.X > qmx.X || tmx.X < qmn.X || tmn.Y > qmx.Y || tmx.Y < qmn.Y || tmn.Z > qmx.Z || tmx.Z < qmn.Z) continue;
                // Ends the whole walk, not just this leaf.
                if (!visitor.Visit(_index[i], a, b, c)) return;
            }
        }
    }
}
