namespace Engine;

/// <summary>What a curve or clip does outside its keys. The numbers are the stored ones.</summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}

/// <summary>One key of a curve: a value at a time, with the slopes arriving and leaving.</summary>
public struct Keyframe
{
    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public float time { get; set; }
    public float value { get; set; }

    /// <summary>Slope (value per second) arriving at the key; infinite makes the segment before it a step.</summary>
    public float inTangent { get; set; }

    /// <summary>Slope leaving the key; infinite holds the key's value until the next key.</summary>
    public float outTangent { get; set; }

    /// <summary>How an editor set the tangents; stored and passed on, not used by evaluation.</summary>
    public int tangentMode { get; set; }

    public override readonly string ToString() => $"Keyframe({time}, {value}, {inTangent}, {outTangent})";
}

/// <summary>A curve through keys, cubic Hermite between them, with wrap modes before the first and after the last.</summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> _keys = new();

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public WrapMode preWrapMode { get; set; } = WrapMode.ClampForever;
    public WrapMode postWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>A copy of the keys in time order; setting replaces them all (sorted by time).</summary>
    public Keyframe[] keys
    {
        get => _keys.ToArray();
        set
        {
            _keys.Clear();
            if (value != null) _keys.AddRange(value.OrderBy(k => k.time));
        }
    }

    public int length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key with smooth tangents (flat at the ends); -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value));
        if (i < 0) return i;
        if (i > 0 && i < _keys.Count - 1)
        {
            var prev = _keys[i - 1];
            var next = _keys[i + 1];
            float slope = (next.value - prev.value) / (next.time - prev.time);
            _keys[i] = new Keyframe(time, value, slope, slope);
        }
        return i;
    }

    /// <summary>Adds a key in time order; -1 (and nothing added) when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = FindInsert(key.time);
        if (i < _keys.Count && _keys[i].time == key.time) return -1;
        _keys.Insert(i, key);
        return i;
    }

    /// <summary>Replaces the key at index, keeping time order; returns its new index. When another key holds the new
    /// time, the key keeps its old time.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = _keys[index];
        _keys.RemoveAt(index);
        int i = FindInsert(key.time);
        if (i < _keys.Count && _keys[i].time == key.time)
        {
            key.time = old.time;
            i = FindInsert(old.time);
        }
        _keys.Insert(i, key);
        return i;
    }

    public void RemoveKey(int index) => _keys.RemoveAt(index);

    // the first index whose key time is not below t
    int FindInsert(float t)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time < t) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The curve's value at time; 0 with no keys, the key's value with one.</summary>
    public float Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return 0f;
        var first = _keys[0];
        if (n == 1) return first.value;
        var last = _keys[n - 1];
        float start = first.time, span = last.time - first.time;
        if (time < start || time > last.time)
        {
            var mode = time < start ? preWrapMode : postWrapMode;
            if (span <= 0f) return time < start ? first.value : last.value;
            if (mode == WrapMode.Loop) time = start + Mathf.Repeat(time - start, span);
            else if (mode == WrapMode.PingPong) time = start + Mathf.PingPong(time - start, span);
            else return time < start ? first.value : last.value;
        }
        if (float.IsNaN(time)) return first.value;
        // the segment starts at the last key not after time; on the last key itself its value holds
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time <= time) lo = mid + 1;
            else hi = mid;
        }
        int i = Math.Max(lo - 1, 0);
        if (i >= n - 1) return last.value;
        return Segment(_keys[i], _keys[i + 1], time);
    }

    static float Segment(Keyframe a, Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (!(dt > 0f)) return a.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line between two points (one key when the times are equal).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>An S-curve between two points, flat at both ends (one key when the times are equal).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, 0f), new Keyframe(timeEnd, valueEnd, 0f, 0f));
    }

    /// <summary>The same value from timeStart to timeEnd.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => Linear(timeStart, value, timeEnd, value);
}
