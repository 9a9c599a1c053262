/*
 * Tracks which of a caller's spheres a camera can see and how far off they are, and calls back
 * when either changes. A group enters the current world's registry when constructed; EvaluateAll
 * walks that registry, and Evaluate builds six planes from the camera, tests the spheres and
 * compares the outcome with the state kept in _visible and _band. The query methods read that kept
 * state, so they answer as of the last evaluation. Set the sphere array first and then the count,
 * which starts at 0 and may not exceed the array's length.
 */
namespace Engine;

public struct BoundingSphere
{
    public Vector3 position;
    public float radius;

    public BoundingSphere(Vector3 pos, float rad)
    {
        position = pos;
        radius = rad;
    }
}

/// <summary>One sphere's change of visibility or distance band.</summary>
public readonly struct CullingGroupEvent
{
    public int index { get; init; }
    public bool isVisible { get; init; }
    public bool wasVisible { get; init; }
    public int currentDistance { get; init; }
    public int previousDistance { get; init; }
    /// <summary>
    /// An event raised for a change of band alone has isVisible equal to wasVisible, so this and
    /// hasBecomeInvisible are both false.
    /// </summary>
    public bool hasBecomeVisible => isVisible && !wasVisible;
    public bool hasBecomeInvisible => !isVisible && wasVisible;
}

/// <summary>
/// Spheres tested against a target camera's view once per frame, before the cameras draw, each given a distance band
/// from a reference point (band i: nearer than the i-th distance to the sphere's surface; past the last: the count of
/// distances). Changes are reported through <see cref="onStateChanged"/>, on the main thread.
/// </summary>
public sealed class CullingGroup : IDisposable
{
    public delegate void StateChanged(CullingGroupEvent sphere);

    BoundingSphere[] _spheres = Array.Empty<BoundingSphere>();
    int _count;
    bool[] _visible = Array.Empty<bool>();
    /// <summary>
    /// -1 marks a sphere not yet evaluated. Computed bands start at 0, so the first evaluation
    /// differs from it and raises an event even for a sphere out of view; callers are shown 0 in
    /// its place.
    /// </summary>
    int[] _band = Array.Empty<int>();
    float[] _distances = Array.Empty<float>();
    Vector3 _refPoint;
    Transform? _refTransform;
    bool _disposed;
    readonly Vector4[] _planes = new Vector4[6];

    public CullingGroup() => World.Current.Render.CullingGroups.Add(this);

    public Camera? targetCamera { get; set; }
    public bool enabled { get; set; } = true;
    public StateChanged? onStateChanged { get; set; }

    /// <summary>The spheres are read from this array every frame (the caller keeps and may change it).</summary>
    public void SetBoundingSpheres(BoundingSphere[] array)
    {
        _spheres = array ?? Array.Empty<BoundingSphere>();
        // A shorter array cuts the count, but a longer one does not raise it:
        // SetBoundingSphereCount must be called to take in the added spheres.
        _count = Math.Min(_count, _spheres.Length);
        Grow(_spheres.Length);
    }

    public void SetBoundingSphereCount(int count)
    {
        if (count < 0 || count > _spheres.Length) throw new ArgumentOutOfRangeException(nameof(count), $"count {count} is outside the sphere array of {_spheres.Length}");
        // Going from 5 to 3 resets spheres 3 and 4 without an event, so they are reported afresh
        // if the count rises again.
        for (int i = count; i < _count; i++)
        {
            _visible[i] = false;
            _band[i] = -1;
        }
        _count = count;
    }

    void Grow(int n)
    {
        if (_visible.Length >= n) return;
        int old = _visible.Length;
        Array.Resize(ref _visible, n);
        Array.Resize(ref _band, n);
        // Array.Resize fills new slots with 0, which would read as a real band.
        for (int i = old; i < n; i++) _band[i] = -1;
    }

    public void SetBoundingDistances(float[] distances)
    {
        // set again every frame by some owners: the copy kept is refilled when the count stays
        if (distances is not null && distances.Length == _distances.Length && !ReferenceEquals(distances, _distances)) distances.CopyTo(_distances, 0);
        else _distances = distances?.ToArray() ?? Array.Empty<float>();
    }

    public void SetDistanceReferencePoint(Vector3 point)
    {
        // Evaluate prefers the transform, so it must be dropped for the point to count.
        _refTransform = null;
        _refPoint = point;
    }

    public void SetDistanceReferencePoint(Transform transform) => _refTransform = transform;

    /// <summary>
    /// The cast turns a negative index into a huge one (-1 into 4294967295), so one comparison
    /// covers both ends.
    /// </summary>
    public bool IsVisible(int index) => (uint)index < (uint)_count && _visible[index];

    public int GetDistance(int index) => (uint)index < (uint)_count ? Math.Max(0, _band[index]) : 0;

    /// <summary>Indices of the spheres with that visibility, from <paramref name="firstIndex"/>; returns how many were written.</summary>
    public int QueryIndices(bool visible, int[] result, int firstIndex) => Query(visible, -1, result, firstIndex);

    public int QueryIndices(bool visible, int distanceIndex, int[] result, int firstIndex) => Query(visible, distanceIndex, result, firstIndex);

    /// <summary>
    /// Fills result from slot 0 and stops when it is full; firstIndex is the sphere to start at, so
    /// a search can go on from the last index returned plus one. A negative band matches any.
    /// </summary>
    int Query(bool visible, int band, int[] result, int firstIndex)
    {
        int n = 0;
        for (int i = Math.Max(0, firstIndex); i < _count && n < result.Length; i++)
            if (_visible[i] == visible && (band < 0 || Math.Max(0, _band[i]) == band)) result[n++] = i;
        return n;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        onStateChanged = null;
        World.Current.Render.CullingGroups.Remove(this);
    }

    internal static void EvaluateAll(RenderRegistry r)
    {
        var groups = r.CullingGroups;
        // Goes by index and rereads Count, so a callback that creates or disposes a group does not
        // invalidate the walk.
        for (int i = 0; i < groups.Count; i++)
        {
            try
            {
                groups[i].Evaluate();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>Tests every sphere against the target camera now and reports the changes.</summary>
    public void Evaluate()
    {
        var cam = targetCamera;
        // Leaving here keeps the last states, and the queries go on returning them.
        if (_disposed || !enabled || cam is null || !cam || !cam.isActiveAndEnabled) return;
        SetPlanes(cam.worldToCameraMatrix * cam.projectionMatrix);
        var refPoint = _refTransform is { } t && t ? t.position : _refPoint;
        for (int i = 0; i < _count; i++)
        {
            var s = _spheres[i];
            bool vis = Inside(s.position, s.radius);
            float d = MathF.Max(0f, Vector3.Distance(s.position, refPoint) - s.radius);
            // Starts past the last distance and takes the first one greater than d, so the
            // distances need rising order. With {10, 25}, a centre 14 away and a radius of 2 give
            // d = 12 and band 1; d = 25 gives band 2.
            int band = _distances.Length;
            for (int k = 0; k < _distances.Length; k++)
                if (d < _distances[k])
                {
                    band = k;
                    break;
                }
            bool wasVis = _visible[i];
            int wasBand = _band[i];
            if (vis == wasVis && band == wasBand) continue;
            // Stored before the callback, so a handler that queries sees this sphere's new state,
            // and one that throws is not given the same change again.
            _visible[i] = vis;
            _band[i] = band;
            onStateChanged?.Invoke(new CullingGroupEvent { index = i, isVisible = vis, wasVisible = wasVis, currentDistance = band, previousDistance = Math.Max(0, wasBand) });
        }
    }

    /// <summary>
    /// With row vectors, a point times column 1 is its clip x and times column 4 its clip w, so c4
    /// + c1 is non-negative where x &gt;= -w and c4 - c1 where x &lt;= w; y and z follow suit.
    /// </summary>
    void SetPlanes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            // Dividing by the normal's length turns the plane's value into a distance in world
            // units, which Inside needs to compare it with a radius. A zero normal is left alone
            // to avoid dividing by zero.
            if (len > 0f) _planes[i] = p / len;
        }
    }

    bool Inside(Vector3 c, float r)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            // Fails when the sphere lies wholly behind one plane: with radius 2, a centre 1.5
            // behind passes and 2.5 behind fails. A sphere just outside a corner can pass all six
            // tests and count as visible.
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -r) return false;
        }
        return true;
    }
}
