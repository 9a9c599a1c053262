namespace Engine;

/// <summary>Width and colour from the start of a ribbon to its end.</summary>
public abstract class RibbonRenderer : Renderer
{
    OwnMesh _own;
    Vector3[] _scratch = Array.Empty<Vector3>();

    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.white;
    public Color endColor { get; set; } = Color.white;
    public AnimationCurve? widthCurve { get; set; }
    /// <summary>Colour along the ribbon; when set it replaces the start and end colours.</summary>
    public Gradient? colorGradient { get; set; }

    /// <summary>The points of the ribbon in world space, first to last.</summary>
    internal abstract int WorldPoints(ref Vector3[] buffer);

    internal virtual bool Loops => false;

    internal override Mesh? DrawnMesh => _own.Peek(this) is { vertexCount: > 0 } m ? m : null;

    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    internal override void PrepareDraw(Camera camera)
    {
        int n = WorldPoints(ref _scratch);
        Ribbon.Build(_own.For(this, "ribbon"), _scratch.AsSpan(0, n), this, camera.transform.position, Loops && n > 2);
    }

    /// <summary>The width at a point of the ribbon (0 its start, 1 its end).</summary>
    internal float WidthAt(float f) => (widthCurve is { length: > 0 } ? widthCurve.Evaluate(f) : startWidth + (endWidth - startWidth) * f) * widthMultiplier;

    internal Color ColorAt(float f) => colorGradient is { } g ? g.Evaluate(f) : Color.Lerp(startColor, endColor, f);

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        _own.Destroy(this);
    }
}

/// <summary>A line through set points, drawn as a camera-facing ribbon (chain lightning, aim lines).</summary>
public sealed class LineRenderer : RibbonRenderer
{
    Vector3[] _points = { Vector3.Zero, new(0, 0, 1) };
    int _count = 2;

    /// <summary>Points in world space, or in the object's own space when false.</summary>
    public bool useWorldSpace { get; set; } = true;
    public bool loop { get; set; }

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (_points.Length < value) Array.Resize(ref _points, value);
            for (int i = _count; i < value; i++) _points[i] = Vector3.Zero;
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Debug.LogError($"LineRenderer.SetPosition: index {index} outside the {_count} positions");
            return;
        }
        _points[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : Vector3.Zero;

    public void SetPositions(Vector3[] positions)
    {
        if (positions is null) return;
        int n = Math.Min(positions.Length, _count);
        Array.Copy(positions, _points, n);
    }

    public int GetPositions(Vector3[] positions)
    {
        int n = Math.Min(positions.Length, _count);
        Array.Copy(_points, positions, n);
        return n;
    }

    internal override bool Loops => loop;

    internal override int WorldPoints(ref Vector3[] buffer)
    {
        if (buffer.Length < _count) buffer = new Vector3[_count];
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < _count; i++) buffer[i] = useWorldSpace ? _points[i] : Vector3.Transform(_points[i], m);
        return _count;
    }
}

/// <summary>A ribbon left behind by a moving object: points older than <see cref="time"/> seconds fall away.</summary>
public sealed class TrailRenderer : RibbonRenderer
{
    readonly List<(Vector3 pos, float born)> _points = new();

    internal override void OnCreated()
    {
        base.OnCreated();
        EffectsSystem.For(World.Current).Trails.Add(this);
    }

    internal override void OnEngineDestroy()
    {
        base.OnEngineDestroy();
        EffectsSystem.For(World.Current).Trails.Remove(this);
    }

    /// <summary>How long a point lives, in seconds.</summary>
    public float time { get; set; } = 5f;
    public bool emitting { get; set; } = true;
    public float minVertexDistance { get; set; } = 0.1f;
    public bool autodestruct { get; set; }

    public int positionCount => _points.Count;

    public Vector3 GetPosition(int index) => (uint)index < (uint)_points.Count ? _points[index].pos : Vector3.Zero;

    /// <summary>Drops every point (a teleported object leaves no streak).</summary>
    public void Clear() => _points.Clear();

    public void AddPosition(Vector3 position) => _points.Add((position, Time.time));

    internal void Tick()
    {
        float now = Time.time;
        int old = 0;
        while (old < _points.Count && now - _points[old].born > time) old++;
        if (old > 0) _points.RemoveRange(0, old);
        if (emitting)
        {
            var p = transform.position;
            if (_points.Count == 0 || Vector3.Distance(_points[^1].pos, p) >= minVertexDistance) _points.Add((p, now));
        }
        if (autodestruct && !emitting && _points.Count == 0) Object.Destroy(gameObject);
    }

    internal override int WorldPoints(ref Vector3[] buffer)
    {
        // the ribbon starts at the head (the object, between recorded points) and ends at the oldest point
        int head = emitting && _points.Count > 0 ? 1 : 0;
        int n = _points.Count + head;
        if (buffer.Length < n) buffer = new Vector3[n];
        if (head == 1) buffer[0] = transform.position;
        for (int i = 0; i < _points.Count; i++) buffer[head + i] = _points[_points.Count - 1 - i].pos;
        return n;
    }
}
