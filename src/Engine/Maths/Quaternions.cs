namespace Engine;

// Which helper to call: `Quaternion.Euler`, `Quaternion.LookRotation`, `q.eulerAngles` and `q * v` come from the
// extension members below. System.Numerics keeps its own Slerp, Lerp, Inverse, Dot, Normalize and Identity (Slerp
// and Lerp do not clamp t; Normalize of zero is NaN); `Quat` carries every helper with the engine's semantics.
// `eulerAngles` reads only: write `q = Quaternion.Euler(v)`.

/// <summary>Quaternion helpers with the engine's semantics (left-handed, degrees, Euler angles applied Z, X, Y).</summary>
public static class Quat
{
    public static Quaternion identity => Quaternion.Identity;

    /// <summary>The rotation that turns z degrees about Z, then x about X, then y about Y.</summary>
    public static Quaternion Euler(float x, float y, float z) => Rotation.Euler(x, y, z);

    public static Quaternion Euler(Vector3 euler) => Rotation.Euler(euler);

    /// <summary>The Euler angles (Z-X-Y order) of a rotation, each in [0, 360).</summary>
    public static Vector3 EulerAngles(Quaternion q) => Rotation.ToEuler(q);

    /// <summary>A turn of angle degrees about axis; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        float sq = axis.LengthSquared();
        if (sq < 1e-20f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / MathF.Sqrt(sq), angle * Mathf.Deg2Rad);
    }

    public static Quaternion LookRotation(Vector3 forward) => Rotation.LookRotation(forward, Vector3.UnitY);

    public static Quaternion LookRotation(Vector3 forward, Vector3 upwards) => Rotation.LookRotation(forward, upwards);

    /// <summary>The shortest turn that takes the direction from to the direction to; identity when either is zero.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        // opposite directions: half a turn about any axis at right angles
        if (d < -0.999999f) return Quaternion.CreateFromAxisAngle(Vec3.AnyPerpendicular(a), MathF.PI);
        return Quaternion.Normalize(new Quaternion(Vector3.Cross(a, b), 1f + d));
    }

    /// <summary>q scaled to unit length; identity for a (near) zero quaternion.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float sq = q.LengthSquared();
        return sq < 1e-20f ? Quaternion.Identity : q * (1f / MathF.Sqrt(sq));
    }

    public static float Dot(Quaternion a, Quaternion b) => Quaternion.Dot(a, b);

    /// <summary>The inverse rotation; zero stays zero rather than becoming NaN.</summary>
    public static Quaternion Inverse(Quaternion q) => q.LengthSquared() == 0f ? default : Quaternion.Inverse(q);

    /// <summary>The angle in degrees of the turn from a to b, in [0, 180].</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // the half-angle from sine and cosine of the difference stays exact for tiny angles
        var d = Quaternion.Conjugate(a) * b;
        float s = new Vector3(d.X, d.Y, d.Z).Length();
        return 2f * MathF.Atan2(s, MathF.Abs(d.W)) * Mathf.Rad2Deg;
    }

    /// <summary>Spherical interpolation the short way round; t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }
        if (dot > 0.9995f) return Normalize(a + (b - a) * t);
        float theta = MathF.Acos(MathF.Min(dot, 1f));
        float s = MathF.Sin(theta);
        return Normalize(a * (MathF.Sin((1f - t) * theta) / s) + b * (MathF.Sin(t * theta) / s));
    }

    /// <summary>Normalised linear interpolation the short way round; t clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        return Normalize(a + (b - a) * t);
    }

    /// <summary>Turns from towards to by at most maxDegreesDelta, never past it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f || maxDegreesDelta >= angle) return to;
        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>v turned by q.</summary>
    public static Vector3 Multiply(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
}

/// <summary>The Quaternion helpers under their usual names (see the note at the top of this file).</summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;
        public static Quaternion Euler(float x, float y, float z) => Quat.Euler(x, y, z);
        public static Quaternion Euler(Vector3 euler) => Quat.Euler(euler);
        public static Quaternion AngleAxis(float angle, Vector3 axis) => Quat.AngleAxis(angle, axis);
        public static Quaternion LookRotation(Vector3 forward) => Quat.LookRotation(forward);
        public static Quaternion LookRotation(Vector3 forward, Vector3 upwards) => Quat.LookRotation(forward, upwards);
        public static Quaternion FromToRotation(Vector3 from, Vector3 to) => Quat.FromToRotation(from, to);
        public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quat.SlerpUnclamped(a, b, t);
        public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t) => Quat.LerpUnclamped(a, b, t);
        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta) => Quat.RotateTowards(from, to, maxDegreesDelta);
        public static float Angle(Quaternion a, Quaternion b) => Quat.Angle(a, b);

        public static Vector3 operator *(Quaternion q, Vector3 v) => Vector3.Transform(v, q);
    }

    extension(Quaternion q)
    {
        public Vector3 eulerAngles => Rotation.ToEuler(q);
    }
}
