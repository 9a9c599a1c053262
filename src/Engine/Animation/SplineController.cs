namespace Engine;

/// <summary>How a path follower turns its object: as the path's nodes are turned, or along the path.</summary>
public enum eOrientationMode
{
    NODE = 0,
    TANGENT = 1,
}

/// <summary>What a path follower does at the end of its path: stop there, or start again.</summary>
public enum eWrapMode
{
    ONCE = 0,
    LOOP = 1,
}

/// <summary>One timed point of a path, relative to the path's root.</summary>
public struct SplineNode
{
    public Vector3 pos;
    public Quaternion rot;
    public float Time;

    public SplineNode(Vector3 pos, Quaternion rot, float time)
    {
        this.pos = pos;
        this.rot = rot;
        Time = time;
    }
}

/// <summary>
/// Moves its object along the children of <see cref="SplineRoot"/> in <see cref="Duration"/> seconds: the points are
/// timed evenly, joined by straight lines or, with <see cref="smooth"/>, by a curve through every point; a closed
/// path returns to the first point. The object starts on its own when <see cref="AutoStart"/> is set.
/// </summary>
public class SplineController : MonoBehaviour
{
    GameObject? m_root;
    readonly List<SplineNode> m_nodes = new();
    bool m_dirty = true;
    float m_time;
    bool m_running;

    public float Duration = 10f;
    public bool smooth = true;
    public eOrientationMode OrientationMode = eOrientationMode.NODE;
    public eWrapMode WrapMode = eWrapMode.ONCE;
    public bool AutoStart = true;
    public bool AutoClose = true;

    /// <summary>The object whose children, in order, are the path's points.</summary>
    public GameObject? SplineRoot
    {
        get => m_root;
        set
        {
            m_root = value;
            m_dirty = true;
        }
    }

    /// <summary>The timed points, read from the root's children when the root or the settings changed.</summary>
    public List<SplineNode> posList
    {
        get
        {
            if (m_dirty) SetupSpline();
            return m_nodes;
        }
    }

    /// <summary>Seconds since the follower started (within one pass when it loops).</summary>
    public float CurrentTime => m_time;

    public bool IsRunning => m_running;

    void Start()
    {
        if (AutoStart) FollowSpline();
    }

    /// <summary>Reads the points again: even times over the duration, the first point once more at the end of a closed path.</summary>
    public void SetupSpline()
    {
        m_dirty = false;
        m_nodes.Clear();
        if (m_root == null || !m_root) return;
        var root = m_root.transform;
        int n = root.childCount;
        if (n == 0) return;
        int segments = AutoClose && n > 1 ? n : n - 1;
        float step = segments > 0 ? Duration / segments : 0f;
        for (int i = 0; i < n; i++)
        {
            var c = root.GetChild(i);
            m_nodes.Add(new SplineNode(c.localPosition, c.localRotation, i * step));
        }
        if (AutoClose && n > 1) m_nodes.Add(new SplineNode(m_nodes[0].pos, m_nodes[0].rot, n * step));
    }

    /// <summary>Starts again from the first point.</summary>
    public void FollowSpline()
    {
        if (m_dirty) SetupSpline();
        m_time = 0f;
        m_running = m_nodes.Count > 0;
        if (m_running) Apply();
    }

    public void Stop() => m_running = false;

    void Update()
    {
        if (!m_running) return;
        if (m_dirty) SetupSpline();
        if (m_nodes.Count == 0)
        {
            m_running = false;
            return;
        }
        m_time += Time.deltaTime;
        float total = m_nodes[^1].Time;
        if (WrapMode == eWrapMode.LOOP && total > 0f) m_time %= total;
        else if (m_time >= total)
        {
            m_time = total;
            m_running = false;
        }
        Apply();
    }

    void Apply()
    {
        Sample(m_time, out var pos, out var rot);
        var root = m_root != null && m_root ? m_root.transform : null;
        transform.position = root != null ? root.TransformPoint(pos) : pos;
        transform.rotation = root != null ? root.rotation * rot : rot;
    }

    /// <summary>Where (relative to the root) and how turned the path is at <paramref name="time"/> seconds, clamped to the path.</summary>
    public void Sample(float time, out Vector3 pos, out Quaternion rot)
    {
        var nodes = posList;
        if (nodes.Count == 0)
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        int last = nodes.Count - 1;
        if (last == 0 || time <= nodes[0].Time)
        {
            pos = nodes[0].pos;
            rot = Orient(nodes, 0, 0f, nodes[0].rot);
            return;
        }
        if (time >= nodes[last].Time)
        {
            pos = nodes[last].pos;
            rot = Orient(nodes, last - 1, 1f, nodes[last].rot);
            return;
        }
        int i = 0;
        while (i < last - 1 && time >= nodes[i + 1].Time) i++;
        float span = nodes[i + 1].Time - nodes[i].Time;
        float u = span > 0f ? (time - nodes[i].Time) / span : 1f;
        pos = Point(nodes, i, u);
        rot = Orient(nodes, i, u, Quaternion.Slerp(nodes[i].rot, nodes[i + 1].rot, u));
    }

    Quaternion Orient(List<SplineNode> nodes, int segment, float u, Quaternion nodeRot)
    {
        if (OrientationMode == eOrientationMode.NODE || nodes.Count < 2) return nodeRot;
        const float h = 1e-3f;
        var a = Point(nodes, segment, MathF.Max(0f, u - h));
        var b = Point(nodes, segment, MathF.Min(1f, u + h));
        var d = b - a;
        return d.LengthSquared() > 1e-12f ? Quat.LookRotation(Vector3.Normalize(d)) : nodeRot;
    }

    // a Catmull-Rom segment from point i to i + 1 when smooth, else a straight line; a closed path takes its
    // neighbours across the seam
    Vector3 Point(List<SplineNode> nodes, int i, float u)
    {
        var p1 = nodes[i].pos;
        var p2 = nodes[i + 1].pos;
        if (!smooth) return p1 + (p2 - p1) * u;
        bool closed = AutoClose && nodes.Count > 2;
        int last = nodes.Count - 1;
        var p0 = i > 0 ? nodes[i - 1].pos : closed ? nodes[last - 1].pos : p1;
        var p3 = i + 2 <= last ? nodes[i + 2].pos : closed ? nodes[1].pos : p2;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
