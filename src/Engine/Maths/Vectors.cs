namespace Engine;

// Which helper to call: `Vector3.up`, `Vector3.MoveTowards`, `v.magnitude` and the other extension members below read
// as usual. Where System.Numerics already has a member of that name (Lerp, Dot, Cross, Distance, Normalize, Min, Max,
// Reflect), System.Numerics wins and its meaning may differ: `Vector3.Lerp` does not clamp t and
// `Vector3.Normalize(zero)` is NaN. Call `Vec3`/`Vec2`, which carry every helper with the engine's semantics.

/// <summary>Vector3 helpers with the engine's semantics (left-handed, Y up, Z forward, degrees).</summary>
public static class Vec3
{
    /// <summary>Below this squared distance two vectors count as equal.</summary>
    public const float SqrEqualityTolerance = 1e-5f * 1e-5f;

    public static Vector3 zero => Vector3.Zero;
    public static Vector3 one => Vector3.One;
    public static Vector3 up => new(0f, 1f, 0f);
    public static Vector3 down => new(0f, -1f, 0f);
    public static Vector3 left => new(-1f, 0f, 0f);
    public static Vector3 right => new(1f, 0f, 0f);
    public static Vector3 forward => new(0f, 0f, 1f);
    public static Vector3 back => new(0f, 0f, -1f);

    public static float Magnitude(Vector3 v) => v.Length();
    public static float SqrMagnitude(Vector3 v) => v.LengthSquared();

    /// <summary>The unit vector along v, or zero when v is at most 1e-5 long.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float m = v.Length();
        return m > 1e-5f ? v / m : Vector3.Zero;
    }

    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SqrEqualityTolerance;

    public static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);
    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    public static Vector3 Min(Vector3 a, Vector3 b) => Vector3.Min(a, b);
    public static Vector3 Max(Vector3 a, Vector3 b) => Vector3.Max(a, b);

    /// <summary>Mirrors a direction in the plane with the given (unit) normal.</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - 2f * Vector3.Dot(normal, direction) * normal;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    /// <summary>Turns a towards b as directions, the length moving linearly between theirs; t clamped.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return LerpUnclamped(a, b, t);
        var da = a / la;
        var db = b / lb;
        float len = la + (lb - la) * t;
        float dot = Mathf.Clamp(Vector3.Dot(da, db), -1f, 1f);
        if (dot > 0.9999995f) return Normalize(LerpUnclamped(da, db, t)) * len;
        // the unit direction at right angles to da in the plane of the turn
        var ortho = dot < -0.9999995f ? AnyPerpendicular(da) : Normalize(db - da * dot);
        float theta = AngleRadians(da, db) * t;
        return (da * MathF.Cos(theta) + ortho * MathF.Sin(theta)) * len;
    }

    /// <summary>A unit vector at right angles to the unit vector d.</summary>
    internal static Vector3 AnyPerpendicular(Vector3 d)
    {
        var p = Vector3.Cross(d, MathF.Abs(d.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }

    /// <summary>Steps towards target by at most maxDistanceDelta, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var diff = target - current;
        float sq = diff.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        return current + diff / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Time.deltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    /// <summary>
    /// The critically damped spring of <see cref="Mathf.SmoothDamp(float, float, ref float, float, float, float)"/>
    /// on a vector; maxSpeed limits the length of the step. No time passing leaves value and velocity unchanged.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float exp = Mathf.DampFactor(omega * deltaTime);
        var originalTarget = target;
        var change = current - target;
        float maxChange = maxSpeed * smoothTime;
        float sq = change.LengthSquared();
        if (sq > maxChange * maxChange) change = change / MathF.Sqrt(sq) * maxChange;
        target = current - change;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Vector3.Zero;
        }
        return output;
    }

    /// <summary>The unsigned angle between two vectors in degrees, in [0, 180]; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to) => AngleRadians(from, to) * Mathf.Rad2Deg;

    // atan2 of sine and cosine keeps small angles exact, where acos of the dot loses them
    static float AngleRadians(Vector3 a, Vector3 b) => MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b));

    /// <summary>The angle from one vector to another, positive for a left-handed turn about axis (forward to right about up).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        => Angle(from, to) * Mathf.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));

    /// <summary>The part of v along onNormal; zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 v, Vector3 onNormal)
    {
        float sq = onNormal.LengthSquared();
        if (sq < 1e-30f) return Vector3.Zero;
        return onNormal * (Vector3.Dot(v, onNormal) / sq);
    }

    /// <summary>v with its part along planeNormal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => v - Project(v, planeNormal);

    /// <summary>v shortened to maxLength when longer.</summary>
    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = v.LengthSquared();
        if (sq > maxLength * maxLength) return v / MathF.Sqrt(sq) * maxLength;
        return v;
    }
}

/// <summary>Vector2 helpers with the engine's semantics; they run as the 3D ones with z = 0.</summary>
public static class Vec2
{
    public static Vector2 zero => Vector2.Zero;
    public static Vector2 one => Vector2.One;
    public static Vector2 up => new(0f, 1f);
    public static Vector2 down => new(0f, -1f);
    public static Vector2 left => new(-1f, 0f);
    public static Vector2 right => new(1f, 0f);

    static Vector3 W(Vector2 v) => new(v.X, v.Y, 0f);
    static Vector2 N(Vector3 v) => new(v.X, v.Y);

    public static float Magnitude(Vector2 v) => v.Length();
    public static float SqrMagnitude(Vector2 v) => v.LengthSquared();
    public static Vector2 Normalize(Vector2 v) => N(Vec3.Normalize(W(v)));
    public static bool Approximately(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < Vec3.SqrEqualityTolerance;
    public static float Dot(Vector2 a, Vector2 b) => Vector2.Dot(a, b);
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);
    public static Vector2 Scale(Vector2 a, Vector2 b) => a * b;
    public static Vector2 Min(Vector2 a, Vector2 b) => Vector2.Min(a, b);
    public static Vector2 Max(Vector2 a, Vector2 b) => Vector2.Max(a, b);
    public static Vector2 Reflect(Vector2 direction, Vector2 normal) => N(Vec3.Reflect(W(direction), W(normal)));
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta) => N(Vec3.MoveTowards(W(current), W(target), maxDistanceDelta));
    public static Vector2 ClampMagnitude(Vector2 v, float maxLength) => N(Vec3.ClampMagnitude(W(v), maxLength));
    public static float Angle(Vector2 from, Vector2 to) => Vec3.Angle(W(from), W(to));

    /// <summary>The angle from one vector to another, positive counter-clockwise (x towards y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) => Angle(from, to) * Mathf.Sign(from.X * to.Y - from.Y * to.X);

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, Mathf.Infinity, Time.deltaTime);

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed)
        => SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.deltaTime);

    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var v = W(currentVelocity);
        var r = Vec3.SmoothDamp(W(current), W(target), ref v, smoothTime, maxSpeed, deltaTime);
        currentVelocity = N(v);
        return N(r);
    }
}

/// <summary>The Vector3 helpers under their usual names (see the note at the top of this file).</summary>
public static class Vector3Extensions
{
    extension(Vector3)
    {
        public static Vector3 zero => Vec3.zero;
        public static Vector3 one => Vec3.one;
        public static Vector3 up => Vec3.up;
        public static Vector3 down => Vec3.down;
        public static Vector3 left => Vec3.left;
        public static Vector3 right => Vec3.right;
        public static Vector3 forward => Vec3.forward;
        public static Vector3 back => Vec3.back;

        public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => Vec3.LerpUnclamped(a, b, t);
        public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => Vec3.Slerp(a, b, t);
        public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t) => Vec3.SlerpUnclamped(a, b, t);
        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta) => Vec3.MoveTowards(current, target, maxDistanceDelta);

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime)
            => Vec3.SmoothDamp(current, target, ref currentVelocity, smoothTime);

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed)
            => Vec3.SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed);

        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
            => Vec3.SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);

        public static float Angle(Vector3 from, Vector3 to) => Vec3.Angle(from, to);
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) => Vec3.SignedAngle(from, to, axis);
        public static Vector3 Project(Vector3 v, Vector3 onNormal) => Vec3.Project(v, onNormal);
        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal) => Vec3.ProjectOnPlane(v, planeNormal);
        public static Vector3 Scale(Vector3 a, Vector3 b) => Vec3.Scale(a, b);
        public static Vector3 ClampMagnitude(Vector3 v, float maxLength) => Vec3.ClampMagnitude(v, maxLength);
        public static bool Approximately(Vector3 a, Vector3 b) => Vec3.Approximately(a, b);
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized => Vec3.Normalize(v);
    }
}

/// <summary>The Vector2 helpers under their usual names (see the note at the top of this file).</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vec2.zero;
        public static Vector2 one => Vec2.one;
        public static Vector2 up => Vec2.up;
        public static Vector2 down => Vec2.down;
        public static Vector2 left => Vec2.left;
        public static Vector2 right => Vec2.right;

        public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => Vec2.LerpUnclamped(a, b, t);
        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta) => Vec2.MoveTowards(current, target, maxDistanceDelta);

        public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime)
            => Vec2.SmoothDamp(current, target, ref currentVelocity, smoothTime);

        public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed)
            => Vec2.SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed);

        public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
            => Vec2.SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);

        public static float Angle(Vector2 from, Vector2 to) => Vec2.Angle(from, to);
        public static float SignedAngle(Vector2 from, Vector2 to) => Vec2.SignedAngle(from, to);
        public static Vector2 Scale(Vector2 a, Vector2 b) => Vec2.Scale(a, b);
        public static Vector2 ClampMagnitude(Vector2 v, float maxLength) => Vec2.ClampMagnitude(v, maxLength);
        public static bool Approximately(Vector2 a, Vector2 b) => Vec2.Approximately(a, b);
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized => Vec2.Normalize(v);
    }
}
