/*
 * Computes closest points, distances, ray hits and overlaps for segments, triangles and oriented
 * boxes, keeping no state between calls. OrientedBox carries points into its own frame, where
 * clamping to the half sizes gives the nearest point, and back again. SegmentTriangle tries a ray
 * hit first, then falls back on the point-triangle and segment-segment solutions; SegmentBox
 * searches along the segment in box space. The box overlap tests look for an axis on which the two
 * projections leave a gap and report contact when none is found. The ray tests do not normalise
 * the direction, so their t counts multiples of it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>An oriented box in world space: centre, three unit axes and half sizes along them.</summary>
internal struct OrientedBox
{
    /// <summary>
    /// The methods rely on the axes being unit length and mutually perpendicular, and on Half
    /// having no negative component; code that writes these fields directly must keep both rules.
    /// </summary>
    public Vector3 Center, AxisX, AxisY, AxisZ, Half;

    /// <summary>
    /// The rotation should be a unit quaternion, since the axes are used as they come out, without
    /// normalising. Taking the absolute value of half keeps -Half &lt;= Half, which the clamps
    /// depend on.
    /// </summary>
    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = Vector3.Abs(half);
    }

    /// <summary>
    /// Projects the offset from the centre onto each axis. This undoes ToWorld only because the
    /// axes are orthonormal, and it preserves distances for the same reason.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToWorld(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    /// <summary>
    /// Leaves Center out, because a direction must turn with the box but not move with it.
    /// </summary>
    public readonly Vector3 DirToWorld(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    /// <summary>
    /// A point already inside is not changed by the clamp, so it comes back as itself apart from
    /// rounding; this does not push it out to the surface.
    /// </summary>
    public readonly Vector3 ClosestPoint(Vector3 p) => ToWorld(Vector3.Clamp(ToLocal(p), -Half, Half));

    public readonly Bounds Aabb
    {
        get
        {
            // Each world extent sums what the three axes contribute to it. A unit-half box turned
            // 45 degrees about Z gets e.X = 0.707 + 0.707 + 0 = 1.414. It is doubled below to turn
            // a half extent into a full size.
            var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
            return new Bounds(Center, e * 2f);
        }
    }
}

/// <summary>Closest points, distances and intersection tests shared by the colliders and the queries.</summary>
internal static class Geometry
{
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// Projects p on the line through a and b, then clamps to the ends. With a = (0,0,0), b =
    /// (10,0,0) and p = (4,3,0), t = 40 / 100 = 0.4 and the answer is (4,0,0).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment this short is treated as the point a, which avoids dividing by a length near
        // zero.
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2 (the usual clamped solution).</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        // The points sought are p1 + d1 * s and p2 + d2 * t with s and t in [0, 1]. The branches
        // below separate zero-length segments first, because a and e are used as divisors.
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.Distance(c1, c2);
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            // With the first segment reduced to p1, this is the projection of p1 on the second
            // segment, f being dot(d2, p1 - p2).
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom approaches zero for parallel segments, where many pairs are equally close;
                // s = 0 picks one, and the steps for t below still correct it at the ends.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // Best t for the chosen s. If it leaves [0, 1] it is pinned to an end and s must
                // be solved again for that end. For (0,0,0)-(10,0,0) against (4,3,0)-(4,8,0), s =
                // 0.4 and t = -15 / 25 = -0.6, so t becomes 0, s = 40 / 100 = 0.4 and the distance
                // is 3.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.Distance(c1, c2);
    }

    /// <summary>Closest point of triangle abc to p (Ericson's region test).</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        // The corner regions are tested before their edges, and the face comes last, so each later
        // formula may assume p is outside the regions already rejected.
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        // d1 - d3 equals the squared length of ab, so the quotient is the projection of p along
        // that edge. The other two edge cases divide by the squared lengths of ac and bc in the
        // same way.
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Here p projects inside the triangle; va, vb and vc are unscaled barycentric weights, and
        // dividing by their sum makes them add up to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>Ray (or segment, with maxT) against a triangle; back faces only when asked.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, bool backFaces, out float t)
    {
        // Read t only when the result is true: it stays 0 on the early exits and is negative when
        // the triangle lies behind the origin.
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        // front faces are wound so that cross(b - a, c - a) faces the viewer: det = -dot(d, normal) > 0 for them
        if (det < 1e-12f && (!backFaces || det > -1e-12f)) return false;
        float inv = 1f / det;
        var tv = o - a;
        // u is the weight of b and v, below, the weight of c; the hit is inside when both are
        // non-negative and their sum is at most 1.
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        var qv = Vector3.Cross(tv, e1);
        float v = Vector3.Dot(d, qv) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, qv) * inv;
        return t >= 0f;
    }

    /// <summary>Closest points between segment p-q and triangle abc; 0 when the segment pierces it.</summary>
    public static float SegmentTriangle(Vector3 p, Vector3 q, Vector3 a, Vector3 b, Vector3 c, out Vector3 onSeg, out Vector3 onTri)
    {
        var d = q - p;
        float len = d.Length();
        // A segment too short to give a direction is handled as the single point p, so the ray,
        // the q end and the edges are skipped.
        if (len > 1e-9f)
        {
            var dir = d / len;
            // Back faces are on because piercing counts from either side, and dir is unit length
            // so that t can be compared with len.
            if (RayTriangle(p, dir, a, b, c, true, out float t) && t <= len)
            {
                onSeg = onTri = p + dir * t;
                return 0f;
            }
        }
        // Without a piercing, the minimum lies either at an end of the segment against the
        // triangle or between the segment and one of the edges, so those five candidates are
        // enough.
        onTri = ClosestOnTriangle(p, a, b, c);
        onSeg = p;
        float best = Vector3.DistanceSquared(p, onTri);
        if (len > 1e-9f)
        {
            var tq = ClosestOnTriangle(q, a, b, c);
            float dq = Vector3.DistanceSquared(q, tq);
            if (dq < best)
            {
                best = dq;
                onSeg = q;
                onTri = tq;
            }
            Edge(p, q, a, b, ref best, ref onSeg, ref onTri);
            Edge(p, q, b, c, ref best, ref onSeg, ref onTri);
            Edge(p, q, c, a, ref best, ref onSeg, ref onTri);
        }
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// Compares squared distances and replaces the best pair only when strictly closer, so a tie
    /// keeps the earlier candidate. All three ref values change together.
    /// </summary>
    static void Edge(Vector3 p, Vector3 q, Vector3 e0, Vector3 e1, ref float best, ref Vector3 onSeg, ref Vector3 onTri)
    {
        SegmentSegment(p, q, e0, e1, out var c1, out var c2);
        float d = Vector3.DistanceSquared(c1, c2);
        if (d < best)
        {
            best = d;
            onSeg = c1;
            onTri = c2;
        }
    }

    /// <summary>
    /// Closest points between segment p-q and an oriented box. Distance to a convex set is convex along the segment,
    /// so a golden-section search over the segment's parameter finds the minimum.
    /// </summary>
    public static float SegmentBox(Vector3 p, Vector3 q, in OrientedBox box, out Vector3 onSeg, out Vector3 onBox)
    {
        // Moving both ends into the box frame keeps distances, and the same parameter s then
        // describes matching points on the local and the world segment.
        var lp = box.ToLocal(p);
        var lq = box.ToLocal(q);
        var h = box.Half;
        if (Vector3.DistanceSquared(lp, lq) < 1e-12f)
        {
            var cl = Vector3.Clamp(lp, -h, h);
            onSeg = p;
            onBox = box.ToWorld(cl);
            return Vector3.Distance(lp, cl);
        }
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = BoxDist2(lp, lq, x1, h), f2 = BoxDist2(lp, lq, x2, h);
        // Each pass keeps about 61.8% of the interval, so roughly 34 passes bring it down to 1e-7;
        // 40 is a ceiling.
        for (int i = 0; i < 40 && hi - lo > 1e-7f; i++)
        {
            // The minimum cannot lie beyond x2 here, so that part is dropped. The old x1 falls
            // exactly where the new x2 belongs, which leaves one new distance to evaluate per
            // pass.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = BoxDist2(lp, lq, x1, h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = BoxDist2(lp, lq, x2, h);
            }
        }
        // the ends themselves may be best (the search never evaluates them)
        float s = (lo + hi) * 0.5f;
        float fs = BoxDist2(lp, lq, s, h);
        float f0 = BoxDist2(lp, lq, 0f, h), fe = BoxDist2(lp, lq, 1f, h);
        if (f0 < fs) { s = 0f; fs = f0; }
        if (fe < fs) { s = 1f; fs = fe; }
        var ls = Vector3.Lerp(lp, lq, s);
        onSeg = Vector3.Lerp(p, q, s);
        onBox = box.ToWorld(Vector3.Clamp(ls, -h, h));
        return MathF.Sqrt(fs);
    }

    /// <summary>
    /// Squared distance from the box to the point at s along the local segment; zero anywhere
    /// inside the box.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float BoxDist2(Vector3 lp, Vector3 lq, float s, Vector3 h)
    {
        var x = Vector3.Lerp(lp, lq, s);
        return Vector3.DistanceSquared(x, Vector3.Clamp(x, -h, h));
    }

    /// <summary>Slab test against an oriented box from outside; the entry distance and face normal.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, in OrientedBox box, out float t, out Vector3 normal)
    {
        var lo = box.ToLocal(o);
        var ld = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        t = 0f;
        normal = default;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = box.Half[i];
            // A ray parallel to this pair of faces never crosses them, so it misses unless the
            // origin lies between them. This also avoids dividing by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            // Entering through the negative face gives sign -1. With half 1, origin -5 and
            // direction +1 the values are 4 and 6; from +5 with direction -1 they are 6 and 4, so
            // they are swapped and the sign becomes +1.
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            // The latest entry over the three axes is the real one, and its axis gives the normal.
            // On an exact tie, at an edge or corner, the earlier axis is kept.
            if (t1 > tmin)
            {
                tmin = t1;
                axis = i;
                sign = s;
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // an origin inside the box does not hit it
        if (tmin < 0f || axis < 0) return false;
        t = tmin;
        var ln = Vector3.Zero;
        ln[axis] = sign;
        normal = box.DirToWorld(ln);
        return true;
    }

    /// <summary>Separating-axis test between two oriented boxes.</summary>
    public static bool BoxBox(in OrientedBox a, in OrientedBox b)
    {
        // Three face normals from each box plus nine edge cross products make the 15 candidate
        // axes.
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.AxisX; axes[1] = a.AxisY; axes[2] = a.AxisZ;
        axes[3] = b.AxisX; axes[4] = b.AxisY; axes[5] = b.AxisZ;
        int n = 6;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                axes[n++] = Vector3.Cross(Axis(a, i), Axis(b, j));
        var t = b.Center - a.Center;
        for (int i = 0; i < n; i++)
        {
            var ax = axes[i];
            // Near-parallel edges give a cross product near zero, whose direction is mostly
            // rounding noise and could fake a gap.
            if (ax.LengthSquared() < 1e-10f) continue;
            float ra = Radius(a, ax), rb = Radius(b, ax);
            // Both sides scale with the length of ax, so it needs no normalising. The strict
            // comparison makes touching boxes count as overlapping.
            if (MathF.Abs(Vector3.Dot(t, ax)) > ra + rb) return false;
        }
        return true;
    }

    /// <summary>Separating-axis test between an oriented box and a triangle.</summary>
    public static bool BoxTriangle(in OrientedBox box, Vector3 a, Vector3 b, Vector3 c)
    {
        // work in the box's frame, where it is an axis-aligned box at the origin
        var v0 = box.ToLocal(a);
        var v1 = box.ToLocal(b);
        var v2 = box.ToLocal(c);
        var h = box.Half;
        // The box's own three axes: compares the triangle's extent on each with the half size.
        for (int i = 0; i < 3; i++)
        {
            float mn = MathF.Min(v0[i], MathF.Min(v1[i], v2[i])), mx = MathF.Max(v0[i], MathF.Max(v1[i], v2[i]));
            if (mn > h[i] || mx < -h[i]) return false;
        }
        // Next comes the triangle's plane, then the nine cross products of box axes and triangle
        // edges, 13 axes in all.
        var n = Vector3.Cross(v1 - v0, v2 - v0);
        if (AxisSeparates(n, v0, v1, v2, h)) return false;
        Span<Vector3> edges = stackalloc Vector3[3] { v1 - v0, v2 - v1, v0 - v2 };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var unit = Vector3.Zero;
                unit[j] = 1f;
                if (AxisSeparates(Vector3.Cross(unit, edges[i]), v0, v1, v2, h)) return false;
            }
        return true;
    }

    /// <summary>
    /// True when the triangle's projection lies wholly beyond the box's interval [-r, r]. A
    /// near-zero axis proves nothing and answers false.
    /// </summary>
    static bool AxisSeparates(Vector3 ax, Vector3 v0, Vector3 v1, Vector3 v2, Vector3 h)
    {
        if (ax.LengthSquared() < 1e-12f) return false;
        float p0 = Vector3.Dot(ax, v0), p1 = Vector3.Dot(ax, v1), p2 = Vector3.Dot(ax, v2);
        float r = h.X * MathF.Abs(ax.X) + h.Y * MathF.Abs(ax.Y) + h.Z * MathF.Abs(ax.Z);
        return MathF.Min(p0, MathF.Min(p1, p2)) > r || MathF.Max(p0, MathF.Max(p1, p2)) < -r;
    }

    static Vector3 Axis(in OrientedBox b, int i) => i == 0 ? b.AxisX : i == 1 ? b.AxisY : b.AxisZ;

    /// <summary>
    /// Half the length of the box's shadow on ax, multiplied by the length of ax.
    /// </summary>
    static float Radius(in OrientedBox b, Vector3 ax)
        => b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, ax)) + b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, ax)) + b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, ax));

    /// <summary>
    /// Returns the fallback unchanged for vectors too short to have a dependable direction, so the
    /// caller should pass one that is already unit length.
    /// </summary>
    public static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : fallback;
    }

    /// <summary>Bounds of a segment swept with a radius.</summary>
    public static Bounds CapsuleBounds(Vector3 a, Vector3 b, float r)
    {
        var bb = new Bounds();
        bb.SetMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        return bb;
    }
}
