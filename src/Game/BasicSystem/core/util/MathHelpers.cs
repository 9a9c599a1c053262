using Engine;

/// <summary>
/// Line, sphere, circle, plane and projection formulas, a horizontal signed angle and a stable sort. A division
/// by zero that a degenerate input would cause gives 0 for that quotient instead of NaN or infinity.
/// </summary>
public static class MathCalc
{
    public const int INSERTION_SORT_THRESHOLD = 10;

    /// <summary>Scratch of <see cref="CalcLineFunc"/>: the direction of the last line.</summary>
    public static Vector3 tmpValue;

    /// <summary>
    /// The roots of A·x² + B·x + C = 0 (NaN both when there is none); true for one double root or none. With A = 0
    /// the one root of the linear equation is given twice.
    /// </summary>
    public static bool CalcQuaEquationWithOneUnknown(double A, double B, double C, out double ret1, out double ret2)
    {
        if (A == 0.0)
        {
            ret1 = ret2 = B == 0.0 ? double.NaN : -C / B;
            return true;
        }
        double disc = B * B - 4.0 * A * C;
        if (disc < 0.0)
        {
            ret1 = ret2 = double.NaN;
        }
        else
        {
            double root = Math.Sqrt(disc);
            ret1 = (-B + root) / (2.0 * A);
            ret2 = (-B - root) / (2.0 * A);
        }
        return ret1.Equals(ret2);
    }

    /// <summary>The line through both points as x = A·z + B, y = C·z + D.</summary>
    public static void CalcLineFunc(Vector3 pos1, Vector3 pos2, out double A, out double B, out double C, out double D)
    {
        tmpValue = pos2 - pos1;
        A = Quotient(tmpValue.X, tmpValue.Z);
        B = pos1.X - pos1.Z * A;
        C = Quotient(tmpValue.Y, tmpValue.Z);
        D = pos1.Y - pos1.Z * C;
    }

    static float Quotient(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Where the line of <see cref="CalcLineFunc"/> meets the sphere; false (zero outputs) when it misses.</summary>
    public static bool CalcLineCrossSphere(Vector3 center, double r, double A, double B, double C, double D, out Vector3 pos1, out Vector3 pos2)
    {
        pos1 = pos2 = Vector3.Zero;
        double cx = center.X, cy = center.Y, cz = center.Z;
        double qa = A * A + C * C + 1.0;
        double qb = 2.0 * (A * B - cx * A + C * D - cy * C - cz);
        double qc = (B - cx) * (B - cx) + (D - cy) * (D - cy) + cz * cz - r * r;
        CalcQuaEquationWithOneUnknown(qa, qb, qc, out double z1, out double z2);
        if (double.IsNaN(z1)) return false;
        pos1 = new Vector3((float)(A * z1 + B), (float)(C * z1 + D), (float)z1);
        pos2 = new Vector3((float)(A * z2 + B), (float)(C * z2 + D), (float)z2);
        return true;
    }

    /// <summary>The line through both points in the x-y plane as y = k·x + b.</summary>
    public static void Calc2DLineFunc(Vector3 pos1, Vector3 pos2, out float k, out float b)
    {
        float dx = pos2.X - pos1.X;
        k = Quotient(pos2.Y - pos1.Y, dx);
        b = pos1.Y - pos1.X * k;
    }

    public static bool Calc2DLineCrossCircle(Vector3 center, float R, float k, float b, out Vector3 pos1, out Vector3 pos2)
    {
        pos1 = pos2 = Vector3.Zero;
        float cx = center.X, cy = center.Y;
        CalcQuaEquationWithOneUnknown(k * k + 1f, 2f * ((b - cy) * k - cx), cx * cx + (b - cy) * (b - cy) - R * R,
            out double x1, out double x2);
        if (double.IsNaN(x1)) return false;
        pos1 = new Vector3((float)x1, (float)(x1 * k + b), 0f);
        pos2 = new Vector3((float)x2, (float)(x2 * k + b), 0f);
        return true;
    }

    /// <summary>The plane A·x + B·y + C·z + D = 0 with the given normal through pos.</summary>
    public static void CalcPlaneFun(Vector3 normalVector, Vector3 pos, out double A, out double B, out double C, out double D)
    {
        A = normalVector.X;
        B = normalVector.Y;
        C = normalVector.Z;
        D = -(normalVector.X * pos.X) - normalVector.Y * pos.Y - normalVector.Z * pos.Z;
    }

    /// <summary>posN projected on the line through posM along n; posM itself when n is the zero vector.</summary>
    public static void CalcPosProjectionLine(Vector3 posM, Vector3 n, Vector3 posN, out Vector3 outPos)
    {
        float nn = Vector3.Dot(n, n);
        float t = nn == 0f ? 0f : Vector3.Dot(n, posN - posM) / nn;
        outPos = posM + n * t;
    }

    /// <summary>Degrees between the horizontal parts, negative when v1 × v2 points down; 0 without horizontal length.</summary>
    public static float CalcHorAngleByTwoVector(Vector3 v1, Vector3 v2)
    {
        var a = new Vector2(v1.X, v1.Z);
        var b = new Vector2(v2.X, v2.Z);
        float m = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (m < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / m, -1f, 1f)) * 57.29578f;
        return Vector3.Cross(v1, v2).Y < 0f ? -angle : angle;
    }

    /// <summary>Sorts array[left..right] (both included) in place, keeping equal elements in their order.</summary>
    public static void MergeInsertionSort<T>(List<T> array, int left, int right, Comparison<T> compare)
    {
        if (right - left <= INSERTION_SORT_THRESHOLD)
        {
            InsertionSort(array, left, right, compare);
            return;
        }
        if (left >= right) return;
        int mid = (left + right) / 2;
        MergeInsertionSort(array, left, mid, compare);
        MergeInsertionSort(array, mid + 1, right, compare);
        MergeList(array, left, mid, right, compare);
    }

    public static void MergeList<T>(List<T> array, int left, int mid, int right, Comparison<T> compare)
    {
        var l = array.GetRange(left, mid - left + 1);
        var r = array.GetRange(mid + 1, right - mid);
        int i = 0, j = 0, k = left;
        while (i < l.Count && j < r.Count) array[k++] = compare(l[i], r[j]) <= 0 ? l[i++] : r[j++];
        while (i < l.Count) array[k++] = l[i++];
        while (j < r.Count) array[k++] = r[j++];
    }

    public static void InsertionSort<T>(List<T> array, int left, int right, Comparison<T> compare)
    {
        for (int i = left + 1; i <= right; i++)
        {
            var item = array[i];
            int j = i - 1;
            for (; j >= left && compare(array[j], item) > 0; j--) array[j + 1] = array[j];
            array[j + 1] = item;
        }
    }

    public static void TestMergeInsertionSort()
    {
        var list = new List<int>();
        for (int i = 100; i >= 1; i--) list.Add(i);
        foreach (var v in list) Debug.Log("[MathCalc::TestMergeInsertionSort] val 1 : " + v);
        MergeInsertionSort(list, 0, list.Count - 1, (a, b) => a - b);
        foreach (var v in list) Debug.Log("[MathCalc::TestMergeInsertionSort] val2 : " + v);
    }
}

/// <summary>Quaternion logarithm, exponential, slerp, squad and an ease curve; quaternions as (x, y, z, w).</summary>
public static class MathUtils
{
    public static float GetQuatLength(Quaternion q) => MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);

    public static Quaternion GetQuatConjugate(Quaternion q) => new(-q.X, -q.Y, -q.Z, q.W);

    public static Quaternion GetQuatLog(Quaternion q)
    {
        var v = new Vector3(q.X, q.Y, q.Z);
        if (MathF.Abs(q.W) < 1f)
        {
            float a = MathF.Acos(q.W), s = MathF.Sin(a);
            if (MathF.Abs(s) > 0.0001f) v *= a / s;
        }
        return new Quaternion(v, 0f);
    }

    public static Quaternion GetQuatExp(Quaternion q)
    {
        var v = new Vector3(q.X, q.Y, q.Z);
        float a = v.Length(), s = MathF.Sin(a), w = MathF.Cos(a);
        if (MathF.Abs(s) > 0.0001f) v *= s / a;
        return new Quaternion(v, w);
    }

    /// <summary>
    /// Spherical interpolation without flipping q, so a negative dot product goes the long way; the result is not
    /// renormalised. Opposite quaternions turn through the perpendicular (−y, x, −w, z) of p.
    /// </summary>
    public static Quaternion Slerp(Quaternion p, Quaternion q, float t)
    {
        float dot = p.X * q.X + p.Y * q.Y + p.Z * q.Z + p.W * q.W;
        float c0, c1;
        if (1f + dot > 0.00001f)
        {
            if (1f - dot > 0.00001f)
            {
                float omega = MathF.Acos(dot), sin = MathF.Sin(omega);
                c0 = MathF.Sin((1f - t) * omega) / sin;
                c1 = MathF.Sin(t * omega) / sin;
            }
            else
            {
                c0 = 1f - t;
                c1 = t;
            }
            return new Quaternion(c0 * p.X + c1 * q.X, c0 * p.Y + c1 * q.Y, c0 * p.Z + c1 * q.Z, c0 * p.W + c1 * q.W);
        }
        c0 = MathF.Sin((1f - t) * MathF.PI * 0.5f);
        c1 = MathF.Sin(t * MathF.PI * 0.5f);
        return new Quaternion(c0 * p.X - c1 * p.Y, c0 * p.Y + c1 * p.X, c0 * p.Z - c1 * p.W, c0 * p.W + c1 * p.Z);
    }

    public static Quaternion GetQuatSquad(float t, Quaternion q0, Quaternion q1, Quaternion a0, Quaternion a1) =>
        Slerp(Slerp(q0, q1, t), Slerp(a0, a1, t), 2f * t * (1f - t));

    /// <summary>The squad control point at q1 between its neighbours q0 and q2.</summary>
    public static Quaternion GetSquadIntermediate(Quaternion q0, Quaternion q1, Quaternion q2)
    {
        var inv = GetQuatConjugate(q1);
        var p0 = GetQuatLog(inv * q0);
        var p2 = GetQuatLog(inv * q2);
        var sum = new Quaternion(-0.25f * (p0.X + p2.X), -0.25f * (p0.Y + p2.Y), -0.25f * (p0.Z + p2.Z), -0.25f * (p0.W + p2.W));
        return q1 * GetQuatExp(sum);
    }

    /// <summary>Sine acceleration up to k1, constant speed to k2, sine deceleration to 1; 0 at 0 and 1 at 1.</summary>
    public static float Ease(float t, float k1, float k2)
    {
        const float twoOverPi = 2f / MathF.PI;
        float f = k1 * twoOverPi + k2 - k1 + (1f - k2) * twoOverPi;
        float s;
        if (t < k1) s = k1 * twoOverPi * (MathF.Sin(Ratio(t, k1) * MathF.PI * 0.5f - MathF.PI * 0.5f) + 1f);
        else if (t < k2) s = k1 * twoOverPi + t - k1;
        else s = k1 * twoOverPi + k2 - k1 + (1f - k2) * twoOverPi * MathF.Sin(Ratio(t - k2, 1f - k2) * MathF.PI * 0.5f);
        return f == 0f ? 0f : s / f;
    }

    static float Ratio(float a, float b) => b == 0f ? 0f : a / b;
}

/// <summary>Points on linear, quadratic and cubic Bézier curves.</summary>
public static class BezierUtils
{
    public static Vector3 CalculateLineBezierPoint(float t, Vector3 p0, Vector3 p1) => (1f - t) * p0 + t * p1;

    /// <summary>The quadratic curve through three points.</summary>
    public static Vector3 CalculateCubicBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * u * t * p1 + t * t * p2;
    }

    /// <summary>The cubic curve through four points.</summary>
    public static Vector3 CalculateThreePowerBezierPoint(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>segmentNum points at t = 1/segmentNum … 1: the start point is left out, the end point is last.</summary>
    public static Vector3[] GetLineBeizerList(Vector3 startPoint, Vector3 endPoint, int segmentNum) =>
        Sample(segmentNum, true, t => CalculateLineBezierPoint(t, startPoint, endPoint));

    public static Vector3[] GetCubicBeizerList(Vector3 startPoint, Vector3 controlPoint, Vector3 endPoint, int segmentNum) =>
        Sample(segmentNum, true, t => CalculateCubicBezierPoint(t, startPoint, controlPoint, endPoint));

    public static Vector3[] GetThreePowerBeizerList(Vector3 startPoint, Vector3 controlPoint1, Vector3 controlPoint2, Vector3 endPoint, int segmentNum)
    {
        // a count below 1 is no curve, not an error
        var points = new Vector3[Math.Max(segmentNum, 0)];
        FillThreePowerBeizerList(startPoint, controlPoint1, controlPoint2, endPoint, points);
        return points;
    }

    /// <summary>The same points as <see cref="GetThreePowerBeizerList"/>, as many as <paramref name="points"/> holds, into it.</summary>
    public static void FillThreePowerBeizerList(Vector3 startPoint, Vector3 controlPoint1, Vector3 controlPoint2, Vector3 endPoint, Vector3[] points)
    {
        int n = points.Length;
        for (int i = 1; i <= n; i++) points[i - 1] = CalculateThreePowerBezierPoint(i / (float)n, startPoint, controlPoint1, controlPoint2, endPoint);
    }

    static Vector3[] Sample(int segmentNum, bool log, Func<float, Vector3> curve)
    {
        var points = new Vector3[Math.Max(segmentNum, 0)];
        for (int i = 1; i <= segmentNum; i++)
        {
            points[i - 1] = curve(i / (float)segmentNum);
            if (log) Debug.Log(points[i - 1]);
        }
        return points;
    }
}
