using System.Numerics;

namespace Engine;

/// <summary>One convex piece that a swept segment (with a radius) can meet.</summary>
internal interface IConvexPiece
{
    /// <summary>Distance from segment a-b to the piece, the closest points, and the unit direction from piece to segment.</summary>
    float Distance(Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onPiece, out Vector3 away);
}

internal readonly struct CapsulePiece : IConvexPiece
{
    readonly Vector3 _a, _b;
    readonly float _r;

    public CapsulePiece(Vector3 a, Vector3 b, float r)
    {
        _a = a;
        _b = b;
        _r = r;
    }

    public float Distance(Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onPiece, out Vector3 away)
    {
        float d = Geometry.SegmentSegment(a, b, _a, _b, out onSegment, out var core);
        away = Geometry.SafeNormalize(onSegment - core, Vector3.UnitY);
        onPiece = core + away * _r;
        return d - _r;
    }
}

internal readonly struct BoxPiece : IConvexPiece
{
    readonly OrientedBox _box;

    public BoxPiece(in OrientedBox box) => _box = box;

    public float Distance(Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onPiece, out Vector3 away)
    {
        float d = Geometry.SegmentBox(a, b, _box, out onSegment, out onPiece);
        away = Geometry.SafeNormalize(onSegment - onPiece, Vector3.UnitY);
        return d;
    }
}

internal readonly struct TrianglePiece : IConvexPiece
{
    readonly Vector3 _a, _b, _c;

    public TrianglePiece(Vector3 a, Vector3 b, Vector3 c)
    {
        _a = a;
        _b = b;
        _c = c;
    }

    public float Distance(Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onPiece, out Vector3 away)
    {
        float d = Geometry.SegmentTriangle(a, b, _a, _b, _c, out onSegment, out onPiece);
        var n = Vector3.Cross(_b - _a, _c - _a);
        away = Geometry.SafeNormalize(onSegment - onPiece, Geometry.SafeNormalize(n, Vector3.UnitY));
        return d;
    }
}

/// <summary>Sweeps of a segment with a radius against convex pieces.</summary>
internal static class Sweeps
{
    /// <summary>How close a sweep comes before it counts as touching.</summary>
    public const float Tolerance = 1e-4f;

    /// <summary>
    /// Conservative advancement. The distance between a translated convex body and a convex piece is convex along the
    /// path, so stepping to where its tangent reaches zero never passes the first contact, and reaches it in few
    /// steps. A piece already met at the start is not reported (the usual engine leaves such starts to the caller).
    /// </summary>
    public static bool Sweep<T>(in T piece, Vector3 a, Vector3 b, float radius, Vector3 dir, float maxDistance,
        out float distance, out Vector3 point, out Vector3 normal) where T : struct, IConvexPiece
    {
        distance = 0f;
        point = normal = default;
        float t = 0f;
        for (int i = 0; i < 48; i++)
        {
            var off = dir * t;
            float d = piece.Distance(a + off, b + off, out _, out var onPiece, out var away) - radius;
            if (i == 0 && d <= 0f) return false;
            if (d <= Tolerance)
            {
                distance = t;
                point = onPiece;
                normal = away;
                return true;
            }
            float rate = -Vector3.Dot(dir, away);
            if (rate <= 1e-6f) return false;
            t += d / rate;
            if (t > maxDistance) return false;
        }
        return false;
    }
}
