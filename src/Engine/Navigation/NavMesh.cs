using System.Numerics;

namespace Engine;

/// <summary>What a navigation query found.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; set; }
    public Vector3 normal { get; set; }
    public float distance { get; set; }
    /// <summary>The area bit of the polygon found.</summary>
    public int mask { get; set; }
    public bool hit { get; set; }
}

public enum NavMeshPathStatus
{
    PathComplete = 0,
    PathPartial = 1,
    PathInvalid = 2,
}

/// <summary>The corners of a path over the navigation mesh, from start to end.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> m_Corners;

    public NavMeshPath() => m_Corners = new();

    /// <summary>A path with room for that many corners, so that its first paths up to that length make no room.</summary>
    public NavMeshPath(int corners) => m_Corners = new(Math.Max(0, corners));

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public Vector3[] corners => m_Corners.ToArray();

    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, m_Corners.Count);
        for (int i = 0; i < n; i++) results[i] = m_Corners[i];
        return n;
    }

    public void ClearCorners()
    {
        m_Corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        m_Corners.Clear();
        m_Corners.AddRange(other.m_Corners);
        status = other.status;
    }
}

/// <summary>A mesh added to the running engine; removing it takes it out of every query.</summary>
public readonly struct NavMeshDataInstance
{
    internal readonly NavMeshData? Data;

    internal NavMeshDataInstance(NavMeshData data) => Data = data;

    public bool valid => Data != null && World.Current.Navigation.Meshes.Contains(Data);

    public void Remove() => NavMesh.RemoveNavMeshData(this);
}

/// <summary>Queries over the navigation meshes of the running engine. Areas are bits of the area mask (all = -1).</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    static NavigationWorld W => World.Current.Navigation;

    public static NavMeshDataInstance AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!W.Meshes.Contains(data))
        {
            W.Meshes.Add(data);
            W.Reserve(data);
        }
        return new NavMeshDataInstance(data);
    }

    public static void RemoveNavMeshData(NavMeshDataInstance instance)
    {
        if (instance.Data != null) W.Meshes.Remove(instance.Data);
    }

    public static void RemoveAllNavMeshData() => W.Meshes.Clear();

    public static void SetAreaCost(int areaIndex, float cost)
    {
        if ((uint)areaIndex > 31 || !(cost >= 1f))
        {
            Debug.LogError($"NavMesh.SetAreaCost: area must be in [0, 31] and cost at least 1, got {areaIndex} and {cost}");
            return;
        }
        W.AreaCost[areaIndex] = cost;
    }

    public static float GetAreaCost(int areaIndex) => (uint)areaIndex > 31 ? 0f : W.AreaCost[areaIndex];

    /// <summary>The built-in area names: "Walkable" 0, "Not Walkable" 1, "Jump" 2; -1 for others.</summary>
    public static int GetAreaFromName(string areaName) => areaName switch
    {
        "Walkable" => 0,
        "Not Walkable" => 1,
        "Jump" => 2,
        _ => -1,
    };

    /// <summary>The nearest point on the mesh within maxDistance of sourcePosition.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
        => W.Sample(sourcePosition, maxDistance, areaMask, out hit, out _, out _);

    /// <summary>
    /// A path from source to target over polygons of the allowed areas (A* over polygons, then a funnel pass). When the
    /// target cannot be reached the path ends at the nearest reachable point and is partial; false when either end is
    /// off the mesh.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return W.CalculatePath(sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>Walks the straight line from source to target over the mesh; true (with the point) when an edge blocks it.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
        => W.Raycast(sourcePosition, targetPosition, areaMask, out hit);

    /// <summary>The nearest border edge of the mesh from a point on it.</summary>
    public static bool FindClosestEdge(Vector3 sourcePosition, out NavMeshHit hit, int areaMask)
        => W.FindClosestEdge(sourcePosition, areaMask, out hit);
}

/// <summary>The meshes, area costs and agents of one engine run; agents move after Update.</summary>
internal sealed class NavigationWorld
{
    /// <summary>How far from the mesh a path's ends and an agent may lie and still be placed on it.</summary>
    public const float PlaceDistance = 2f;

    public readonly List<NavMeshData> Meshes = new();
    public readonly float[] AreaCost = Enumerable.Repeat(1f, 32).ToArray();
    public readonly List<NavMeshAgent> Agents = new();

    // search scratch, kept between queries so that a path query allocates little
    int[] _seen = Array.Empty<int>(), _closed = Array.Empty<int>(), _parent = Array.Empty<int>(), _parentEdge = Array.Empty<int>();
    float[] _g = Array.Empty<float>();
    Vector3[] _at = Array.Empty<Vector3>();
    int _stamp;
    readonly PriorityQueue<int, float> _open = new();
    readonly List<int> _chain = new();
    readonly List<(Vector3 left, Vector3 right)> _portals = new();

    public NavigationWorld(World world) => world.AddSystem(FramePhase.AfterUpdate, UpdateAgents);

    internal void UpdateAgents()
    {
        float dt = Time.deltaTime;
        var list = Agents;
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (!a.isActiveAndEnabled) continue;
            try
            {
                a.Tick(dt);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    public bool Sample(Vector3 p, float maxDistance, int areaMask, out NavMeshHit hit, out NavMeshData? data, out int poly)
    {
        hit = default;
        data = null;
        poly = -1;
        if (!(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        float best = float.MaxValue;
        foreach (var m in Meshes)
        {
            int i = m.Nearest(p, maxDistance, areaMask, out var q);
            if (i < 0) continue;
            float d = Vector3.Distance(p, q);
            if (d >= best) continue;
            best = d;
            data = m;
            poly = i;
            hit = new NavMeshHit { position = q, normal = m.Polys[i].Normal, distance = d, mask = 1 << m.Polys[i].Area, hit = true };
        }
        return data != null;
    }

    static bool Passable(NavMeshData m, int poly, int areaMask) => (areaMask & (1 << m.Polys[poly].Area)) != 0;

    void Grow(int n)
    {
        if (_seen.Length >= n) return;
        _seen = new int[n];
        _closed = new int[n];
        _parent = new int[n];
        _parentEdge = new int[n];
        _g = new float[n];
        _at = new Vector3[n];
        _stamp = 0;
    }

    // the search's room for a mesh, taken as it is added (a level's load): a path over it then finds it
    internal void Reserve(NavMeshData m)
    {
        int n = m.Polys.Length;
        Grow(n);
        _open.EnsureCapacity(n);
        _chain.EnsureCapacity(n);
        _portals.EnsureCapacity(n + 2);
    }

    public bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.m_Corners.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        if (!Sample(source, PlaceDistance, areaMask, out var sh, out var m, out int sp) || m == null) return false;
        var start = sh.position;
        // the end must be on a mesh too; on another mesh than the start it cannot be reached
        if (!Sample(target, PlaceDistance, areaMask, out var eh, out var em, out int ep)) return false;
        var end = eh.position;
        bool sameMesh = ReferenceEquals(em, m);

        Grow(m.Polys.Length);
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        int stamp = _stamp;
        _open.Clear();
        _seen[sp] = stamp;
        _g[sp] = 0f;
        _at[sp] = start;
        _parent[sp] = -1;
        _open.Enqueue(sp, Vector3.Distance(start, end));
        int reached = -1, closest = sp;
        float closestH = float.MaxValue;
        while (_open.TryDequeue(out int cur, out _))
        {
            if (_closed[cur] == stamp) continue;
            _closed[cur] = stamp;
            if (sameMesh && cur == ep)
            {
                reached = cur;
                break;
            }
            // for a partial path: the polygon entered nearest to the goal (its exact nearest point is found once, at the end)
            float h = Vector3.DistanceSquared(_at[cur], sameMesh ? end : target);
            if (h < closestH)
            {
                closestH = h;
                closest = cur;
            }
            ref readonly var pl = ref m.Polys[cur];
            float cost = AreaCost[pl.Area];
            for (int e = 0; e < pl.Nei.Length; e++)
            {
                int nb = pl.Nei[e];
                if (nb < 0 || _closed[nb] == stamp || !Passable(m, nb, areaMask)) continue;
                var mid = (m.V(cur, e) + m.V(cur, e + 1)) * 0.5f;
                float g = _g[cur] + Vector3.Distance(_at[cur], mid) * cost;
                if (_seen[nb] == stamp && g >= _g[nb]) continue;
                _seen[nb] = stamp;
                _g[nb] = g;
                _at[nb] = mid;
                _parent[nb] = cur;
                _parentEdge[nb] = e;
                _open.Enqueue(nb, g + Vector3.Distance(mid, end));
            }
        }
        int last = reached >= 0 ? reached : closest;
        if (reached < 0) end = m.ClosestOnPoly(last, target);

        _chain.Clear();
        for (int p = last; p >= 0; p = _parent[p]) _chain.Add(p);
        _chain.Reverse();
        Funnel(m, start, end, path.m_Corners);
        Shortcut(path.m_Corners, areaMask);
        path.status = reached >= 0 ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    /// <summary>String pulling through the shared edges of the polygon chain (the simple stupid funnel).</summary>
    void Funnel(NavMeshData m, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        _portals.Clear();
        _portals.Add((start, start));
        for (int i = 1; i < _chain.Count; i++)
        {
            int from = _parent[_chain[i]];
            int e = _parentEdge[_chain[i]];
            var a = m.V(from, e);
            var b = m.V(from, e + 1);
            // leaving a polygon wound anticlockwise seen from above, the edge's end lies on the left
            _portals.Add(m.Polys[from].Winding > 0 ? (b, a) : (a, b));
        }
        _portals.Add((end, end));

        corners.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < _portals.Count; i++)
        {
            var (pl, pr) = _portals[i];
            if (TriArea2(apex, right, pr) <= 0f)
            {
                if (Same(apex, right) || TriArea2(apex, left, pr) > 0f)
                {
                    right = pr;
                    rightIndex = i;
                }
                else
                {
                    Add(corners, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (TriArea2(apex, left, pl) >= 0f)
            {
                if (Same(apex, left) || TriArea2(apex, right, pl) < 0f)
                {
                    left = pl;
                    leftIndex = i;
                }
                else
                {
                    Add(corners, right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        Add(corners, end);
    }

    /// <summary>
    /// Drops a corner when the mesh lets one walk straight past it: the polygon search goes by edge midpoints, so
    /// its chain can take a small detour that the funnel then follows.
    /// </summary>
    void Shortcut(List<Vector3> corners, int areaMask)
    {
        for (int i = 0; i + 2 < corners.Count;)
        {
            // the walk must end on the same level as the corner (meshes may pass over themselves)
            if (!Raycast(corners[i], corners[i + 2], areaMask, out var h) && MathF.Abs(h.position.Y - corners[i + 2].Y) < 0.05f)
                corners.RemoveAt(i + 1);
            else i++;
        }
    }

    static void Add(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || Vector3.DistanceSquared(corners[^1], p) > 1e-10f) corners.Add(p);
    }

    static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = b.X - a.X, ay = b.Z - a.Z, bx = c.X - a.X, by = c.Z - a.Z;
        return bx * ay - ax * by;
    }

    static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-10f;

    /// <summary>Outward normal (horizontal, unit) of a polygon's edge.</summary>
    static Vector3 Outward(NavMeshData m, int poly, int e)
    {
        var d = m.V(poly, e + 1) - m.V(poly, e);
        var n = new Vector3(d.Z, 0f, -d.X) * m.Polys[poly].Winding;
        return Geometry.SafeNormalize(n, Vector3.UnitX);
    }

    public bool Raycast(Vector3 source, Vector3 target, int areaMask, out NavMeshHit hit)
    {
        hit = new NavMeshHit { position = source };
        if (!Sample(source, PlaceDistance, areaMask, out var sh, out var m, out int cur) || m == null) return true;
        var s = sh.position;
        var dir = new Vector3(target.X - s.X, 0f, target.Z - s.Z);
        for (int guard = 0; guard <= m.Polys.Length; guard++)
        {
            if (m.InsideXZ(cur, target) || dir.LengthSquared() < 1e-12f)
            {
                var end = new Vector3(target.X, m.HeightAt(cur, target.X, target.Z), target.Z);
                hit = new NavMeshHit { position = end, distance = Vector3.Distance(s, end), mask = 1 << m.Polys[cur].Area };
                return false;
            }
            // Cyrus-Beck: the segment leaves the convex polygon through the edge with the smallest exit parameter
            ref readonly var pl = ref m.Polys[cur];
            float tExit = float.MaxValue;
            int exitEdge = -1;
            for (int e = 0; e < pl.V.Length; e++)
            {
                var n = Outward(m, cur, e);
                float dn = Vector3.Dot(n, dir);
                if (dn <= 1e-9f) continue;
                float t = Vector3.Dot(n, m.V(cur, e) - s) / dn;
                // through a vertex two edges tie: go on through the one with a neighbour
                bool tie = exitEdge >= 0 && MathF.Abs(t - tExit) <= 1e-6f
                    && !(pl.Nei[exitEdge] >= 0 && Passable(m, pl.Nei[exitEdge], areaMask)) && pl.Nei[e] >= 0 && Passable(m, pl.Nei[e], areaMask);
                if (t < tExit - 1e-6f || tie)
                {
                    tExit = t;
                    exitEdge = e;
                }
            }
            if (exitEdge < 0 || tExit >= 1f - 1e-5f)
            {
                var end = new Vector3(target.X, m.HeightAt(cur, target.X, target.Z), target.Z);
                hit = new NavMeshHit { position = end, distance = Vector3.Distance(s, end), mask = 1 << pl.Area };
                return false;
            }
            int nb = pl.Nei[exitEdge];
            if (nb >= 0 && Passable(m, nb, areaMask))
            {
                cur = nb;
                continue;
            }
            var p = s + dir * MathF.Max(tExit, 0f);
            p.Y = m.HeightAt(cur, p.X, p.Z);
            hit = new NavMeshHit { position = p, normal = Outward(m, cur, exitEdge), distance = Vector3.Distance(s, p), mask = 1 << pl.Area, hit = true };
            return true;
        }
        return true;
    }

    public bool FindClosestEdge(Vector3 source, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        if (!Sample(source, PlaceDistance, areaMask, out var sh, out var m, out _) || m == null) return false;
        var p = sh.position;
        float best = float.MaxValue;
        for (int i = 0; i < m.Polys.Length; i++)
        {
            ref readonly var pl = ref m.Polys[i];
            if (!Passable(m, i, areaMask)) continue;
            for (int e = 0; e < pl.V.Length; e++)
            {
                int nb = pl.Nei[e];
                if (nb >= 0 && Passable(m, nb, areaMask)) continue;
                var q = Geometry.ClosestOnSegment(p, m.V(i, e), m.V(i, e + 1));
                float d = Vector3.Distance(p, q);
                if (d >= best) continue;
                best = d;
                hit = new NavMeshHit { position = q, normal = Outward(m, i, e), distance = d, mask = 1 << pl.Area, hit = true };
            }
        }
        return best < float.MaxValue;
    }

    /// <summary>Moves along the mesh surface from a point on it towards target, stopping at a border; answers the end.</summary>
    public Vector3 MoveAlongSurface(Vector3 from, Vector3 target, int areaMask, out bool onMesh)
    {
        onMesh = true;
        if (!Raycast(from, target, areaMask, out var hit))
            return hit.position;
        if (!hit.hit)
        {
            onMesh = false;
            return from;
        }
        // blocked: keep the slide along the border edge
        var n = hit.normal;
        var left = target - hit.position;
        left -= Vector3.Dot(left, n) * n;
        var back = hit.position - n * 1e-3f;
        if (Sample(back, PlaceDistance, areaMask, out var bh, out _, out _)) back = bh.position;
        if (left.LengthSquared() < 1e-10f) return back;
        if (!Raycast(back, back + new Vector3(left.X, 0f, left.Z), areaMask, out var slide)) return slide.position;
        return slide.hit ? slide.position - slide.normal * 1e-3f : back;
    }
}
