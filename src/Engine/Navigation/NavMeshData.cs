/*
 * Holds walkable polygons with their neighbour links and a uniform grid over the XZ plane for
 * finding them by position. The constructor works in a fixed order: weld vertices, check and build
 * polygons, link shared edges, then size and fill the grid, each step reading what the one before
 * stored. Nearest and PolysNear turn a box into a range of grid cells and look at the polygons
 * listed there. Inside tests and convexity are judged from above, ignoring height, while nearest
 * distances are measured in 3D.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A navigation mesh: convex polygons over shared vertices, each with an area (0-31). Polygons that share an edge
/// (the same two vertex positions) are neighbours. Built once from level data; queries never change it.
/// </summary>
public sealed class NavMeshData
{
    internal struct Poly
    {
        public int[] V;          // vertex indices, in order around the polygon
        /// <summary>
        /// Holds positions in Polys, not in the polygon list given to the constructor; the two
        /// differ once a polygon has been left out.
        /// </summary>
        public int[] Nei;        // polygon across edge V[i] -> V[i + 1], or -1 at the mesh's border
        public int Area;
        public Vector3 Centre;
        public Vector3 Min, Max;
        public Vector3 Normal;   // upward
        public float PlaneD;     // dot(Normal, p) = PlaneD on the polygon's plane
        public float Winding;    // sign of the area seen from above
    }

    internal readonly Vector3[] Verts;
    internal readonly Poly[] Polys;
    /// <summary>
    /// One list per grid cell, at z * _nx + x, naming the polygons whose bounding box touches it. A
    /// cell that no box touches stays null, so readers must check.
    /// </summary>
    readonly List<int>[] _cells;
    readonly float _cell;
    readonly int _nx, _nz;
    readonly Vector3 _min;

    public Bounds bounds { get; }

    public int polygonCount => Polys.Length;

    /// <summary>
    /// Builds a mesh from polygons given as vertex index lists, with one area per polygon (0 when none is given).
    /// Polygons with fewer than three vertices, indices out of range, or a shape that is not convex seen from above
    /// are left out with a logged error.
    /// </summary>
    public NavMeshData(Vector3[] vertices, IReadOnlyList<int[]> polygons, IReadOnlyList<int>? areas = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(polygons);
        // weld equal positions so that neighbours are found even when the data repeats vertices
        var weld = new Dictionary<(long, long, long), int>();
        var verts = new List<Vector3>();
        var remap = new int[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            // Rounds to steps of 0.001: 0.9996 and 1.0004 both give 1000 and share a vertex, at
            // the position seen first. Points on either side of a rounding limit, such as 1.0004
            // and 1.0006, stay apart.
            var key = ((long)MathF.Round(v.X * 1000f), (long)MathF.Round(v.Y * 1000f), (long)MathF.Round(v.Z * 1000f));
            if (!weld.TryGetValue(key, out int idx))
            {
                idx = verts.Count;
                verts.Add(v);
                weld[key] = idx;
            }
            remap[i] = idx;
        }
        // Must be set before the polygon loop, because MakePoly reads its corners from Verts.
        Verts = verts.ToArray();
        var polys = new List<Poly>();
        int skipped = 0;
        for (int p = 0; p < polygons.Count; p++)
        {
            var src = polygons[p];
            int area = areas != null && p < areas.Count ? areas[p] : 0;
            // The uint cast turns a negative index into a huge one, so one comparison catches both
            // ends of the range. This check has to come before remap is indexed below. Areas stop
            // at 31 because each one is a bit of an int mask.
            if (src == null || src.Length < 3 || src.Any(i => (uint)i >= (uint)vertices.Length) || (uint)area > 31)
            {
                skipped++;
                continue;
            }
            var idx = src.Select(i => remap[i]).ToArray();
            if (!MakePoly(idx, area, out var poly))
            {
                skipped++;
                continue;
            }
            polys.Add(poly);
        }
        if (skipped > 0) Debug.LogError($"Navigation mesh: {skipped} polygon(s) left out (fewer than 3 vertices, bad index or area, or not convex)");
        Polys = polys.ToArray();
        // Needs the final Polys array, as the links are indices into it.
        Link();

        var bb = new Bounds();
        // Without polygons the float.MaxValue and float.MinValue starting values must not reach
        // the bounds.
        if (Polys.Length > 0)
        {
            var mn = new Vector3(float.MaxValue);
            var mx = new Vector3(float.MinValue);
            foreach (var p in Polys)
            {
                mn = Vector3.Min(mn, p.Min);
                mx = Vector3.Max(mx, p.Max);
            }
            bb.SetMinMax(mn, mx);
        }
        bounds = bb;
        _min = bb.min;
        var size = bb.size;
        // Aims at roughly one cell per polygon, but no cell is smaller than 0.5. For 100 polygons
        // over 50 by 30 the side is 50 / 10 = 5, which gives 11 by 7 cells.
        _cell = MathF.Max(0.5f, MathF.Max(size.X, size.Z) / MathF.Max(1f, MathF.Sqrt(Polys.Length)));
        _nx = Math.Clamp((int)(size.X / _cell) + 1, 1, 1024);
        _nz = Math.Clamp((int)(size.Z / _cell) + 1, 1, 1024);
        _cells = new List<int>[_nx * _nz];
        for (int i = 0; i < Polys.Length; i++)
        {
            // Cells depends on _min, _cell, _nx and _nz, so the grid can be filled only after they
            // are set. A polygon is entered in each cell its box covers, so large ones appear
            // several times.
            Cells(Polys[i].Min, Polys[i].Max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    (_cells[z * _nx + x] ??= new List<int>()).Add(i);
        }
    }

    /// <summary>A mesh of triangles (for example a walkable mesh exported with the level); one area for all.</summary>
    public static NavMeshData FromTriangles(Vector3[] vertices, int[] triangles, int area = 0)
    {
        var polys = new List<int[]>();
        // Left-over indices that do not fill a triangle are ignored: 7 indices give two triangles.
        for (int i = 0; i + 2 < triangles.Length; i += 3) polys.Add(new[] { triangles[i], triangles[i + 1], triangles[i + 2] });
        return new NavMeshData(vertices, polys, Enumerable.Repeat(area, polys.Count).ToArray());
    }

    bool MakePoly(int[] idx, int area, out Poly poly)
    {
        poly = default;
        int n = idx.Length;
        float sign = 0f;
        var centre = Vector3.Zero;
        var mn = new Vector3(float.MaxValue);
        var mx = new Vector3(float.MinValue);
        var normal = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var a = Verts[idx[i]];
            var b = Verts[idx[(i + 1) % n]];
            var c = Verts[idx[(i + 2) % n]];
            // The turn at each corner, seen from above. A convex outline turns one way throughout,
            // so a change of sign means a dent. Turns close to zero come from corners on a
            // straight line and are let through.
            float cr = Cross2(b - a, c - b);
            if (MathF.Abs(cr) > 1e-9f)
            {
                if (sign == 0f) sign = MathF.Sign(cr);
                else if (MathF.Sign(cr) != sign) return false;
            }
            centre += a;
            mn = Vector3.Min(mn, a);
            mx = Vector3.Max(mx, a);
            // Newell's method: robust for any convex outline
            normal += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        // Rejects outlines that have no area from above, such as a line or a vertical wall.
        // HeightAt divides by Normal.Y and relies on this.
        if (sign == 0f || MathF.Abs(normal.Y) < 1e-9f) return false;
        // The normal points up whichever way the outline runs. The vertex order is left as given,
        // and Winding records its direction for InsideXZ.
        if (normal.Y < 0f) normal = -normal;
        normal = Vector3.Normalize(normal);
        // The plane goes through the average of the vertices. If they are not quite flat, HeightAt
        // follows this averaged plane and not the exact vertex heights.
        centre /= n;
        poly = new Poly
        {
            V = idx,
            Nei = Enumerable.Repeat(-1, n).ToArray(),
            Area = area,
            Centre = centre,
            Min = mn,
            Max = mx,
            Normal = normal,
            PlaneD = Vector3.Dot(normal, centre),
            Winding = sign,
        };
        return true;
    }

    void Link()
    {
        var edges = new Dictionary<(int, int), (int poly, int edge)>();
        for (int p = 0; p < Polys.Length; p++)
        {
            var v = Polys[p].V;
            for (int i = 0; i < v.Length; i++)
            {
                int a = v[i], b = v[(i + 1) % v.Length];
                // Sorting the pair lets both directions meet: 7 to 3 and 3 to 7 both give (3, 7).
                // Whole edges must match, so a long edge facing two shorter ones stays a border.
                var key = a < b ? (a, b) : (b, a);
                if (edges.TryGetValue(key, out var other))
                {
                    Polys[p].Nei[i] = other.poly;
                    Polys[other.poly].Nei[other.edge] = p;
                    // Removing the matched edge limits a link to two polygons. A third one on the
                    // same edge starts a new entry and keeps -1 there unless a fourth turns up.
                    edges.Remove(key);
                }
                else edges[key] = (p, i);
            }
        }
    }

    /// <summary>
    /// The Y part of the cross product with its sign turned, so height plays no role. For a = (1,
    /// 0, 0) and b = (0, 0, 1) it is 1.
    /// </summary>
    internal static float Cross2(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    void Cells(Vector3 mn, Vector3 mx, out int x0, out int z0, out int x1, out int z1)
    {
        // Clamping maps a box outside the mesh to the border cells instead of to nothing, so a
        // caller still has to check the real distance.
        x0 = Math.Clamp((int)((mn.X - _min.X) / _cell), 0, _nx - 1);
        z0 = Math.Clamp((int)((mn.Z - _min.Z) / _cell), 0, _nz - 1);
        x1 = Math.Clamp((int)((mx.X - _min.X) / _cell), 0, _nx - 1);
        z1 = Math.Clamp((int)((mx.Z - _min.Z) / _cell), 0, _nz - 1);
    }

    internal Vector3 V(int poly, int i)
    {
        var v = Polys[poly].V;
        // Wraps in both directions: with 4 vertices, i = -1 gives (-1 + 4) % 4 = 3 and i = 4 gives
        // 0.
        return Verts[v[(i % v.Length + v.Length) % v.Length]];
    }

    internal bool InsideXZ(int poly, Vector3 p)
    {
        ref readonly var pl = ref Polys[poly];
        var v = pl.V;
        for (int i = 0; i < v.Length; i++)
        {
            var a = Verts[v[i]];
            var b = Verts[v[(i + 1) % v.Length]];
            // Multiplying by Winding makes the inner side positive for either vertex order. The
            // small tolerance counts points on an edge as inside, so a point on a shared edge
            // belongs to both polygons.
            if (Cross2(b - a, p - a) * pl.Winding < -1e-6f) return false;
        }
        return true;
    }

    internal float HeightAt(int poly, float x, float z)
    {
        ref readonly var pl = ref Polys[poly];
        // Solves the plane equation for y. With the normal (0, 1, 0) and PlaneD 2 the result is 2
        // everywhere.
        return (pl.PlaneD - pl.Normal.X * x - pl.Normal.Z * z) / pl.Normal.Y;
    }

    /// <summary>The point of the polygon nearest to p: straight below or above it when inside, else on its outline.</summary>
    internal Vector3 ClosestOnPoly(int poly, Vector3 p)
    {
        // On a slope this vertical point is not the closest in 3D: 1 above a 45 degree slope the
        // distance counts as 1, not about 0.71.
        if (InsideXZ(poly, p)) return new Vector3(p.X, HeightAt(poly, p.X, p.Z), p.Z);
        var v = Polys[poly].V;
        var best = Verts[v[0]];
        float bd = float.MaxValue;
        for (int i = 0; i < v.Length; i++)
        {
            var q = Geometry.ClosestOnSegment(p, Verts[v[i]], Verts[v[(i + 1) % v.Length]]);
            float d = Vector3.DistanceSquared(p, q);
            if (d < bd)
            {
                bd = d;
                best = q;
            }
        }
        return best;
    }

    /// <summary>The nearest polygon of an allowed area within maxDistance of p, and the point on it.</summary>
    internal int Nearest(Vector3 p, float maxDistance, int areaMask, out Vector3 point)
    {
        point = p;
        // Written as a negated comparison so that NaN is refused along with negative distances. On
        // -1 the point is p itself.
        if (Polys.Length == 0 || !(maxDistance >= 0f)) return -1;
        // Capped so that the conversion to a cell index does not overflow int for huge or infinite
        // distances. The distance test below still uses the full maxDistance.
        float reach = MathF.Min(maxDistance, 1e7f);
        Cells(p - new Vector3(reach), p + new Vector3(reach), out int x0, out int z0, out int x1, out int z1);
        int best = -1;
        float bd = maxDistance * maxDistance;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var cell = _cells[z * _nx + x];
                if (cell == null) continue;
                foreach (int i in cell)
                {
                    ref readonly var pl = ref Polys[i];
                    // Bit n of the mask admits area n, so a mask of 5 admits areas 0 and 2.
                    if ((areaMask & (1 << pl.Area)) == 0) continue;
                    var box = new Bounds();
                    box.SetMinMax(pl.Min, pl.Max);
                    // Passes over polygons whose box is already farther away than the best point,
                    // before the costlier outline work. Equal distances go on, since the tie rule
                    // below may still pick them.
                    if (box.SqrDistance(p) > bd) continue;
                    var q = ClosestOnPoly(i, p);
                    float d = Vector3.DistanceSquared(p, q);
                    // On a tie the lower index wins, so the answer on a shared edge does not
                    // depend on the order of the cells. The best < 0 case admits a point at
                    // exactly maxDistance.
                    if (d < bd || (d == bd && (best < 0 || i < best)))
                    {
                        bd = d;
                        best = i;
                        point = q;
                    }
                }
            }
        return best;
    }

    internal IEnumerable<int> PolysNear(Vector3 mn, Vector3 mx)
    {
        // Runs lazily, as the caller enumerates. A polygon is returned once for each visited cell
        // that lists it, and cells are coarser than the box, so callers must expect repeats and
        // polygons outside the box.
        Cells(mn, mx, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var cell = _cells[z * _nx + x];
                if (cell == null) continue;
                foreach (int i in cell) yield return i;
            }
    }
}
