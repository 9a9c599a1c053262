/*
 * Holds the rectangle, extent and vector helpers for laying out and measuring objects in a plane.
 * BoundsEx.Set measures a transform with its descendants twice through GetBounds, once in world
 * space and once in the parent's space, and stores both boxes. The rectangle properties then
 * project a stored box onto two axes as a RectEx, which the gizmo methods draw. The boxes are a
 * snapshot, so Set has to run again after anything moves or scales. Vector3Ex stands apart and
 * converts to and from Vector3 implicitly.
 */
using System.Numerics;
using Engine;

namespace Nedra;

/// <summary>An axis-aligned rectangle with edge properties and a corner-overlap test.</summary>
public class RectEx : IEquatable<RectEx>
{
    public float X { get; set; }
    public float Y { get; set; }
    public float W { get; set; }
    public float H { get; set; }

    public RectEx(Rect rc)
    {
        X = rc.xMin;
        Y = rc.yMin;
        // Sizes are the far edge minus the near one, so X and Y must be assigned first.
        W = rc.xMax - X;
        H = rc.yMax - Y;
    }

    public RectEx(float x, float y, float w, float h)
    {
        X = x;
        Y = y;
        W = w;
        H = h;
    }

    public float Width { get => W; set => W = value; }
    public float Height { get => H; set => H = value; }
    /// <summary>
    /// Setting Left or Top moves the rectangle and keeps its size, while setting Right or Bottom
    /// resizes it and keeps its origin. With X 10 and W 20, Left = 15 moves Right to 35; Right = 30
    /// then makes W 15.
    /// </summary>
    public float Left { get => X; set => X = value; }
    public float Top { get => Y; set => Y = value; }
    public float Right { get => X + W; set => W = value - X; }
    public float Bottom { get => Y + H; set => H = value - Y; }

    public Rect ToRect() => new(X, Y, W, H);

    /// <summary>
    /// Near edges count as inside and far edges do not, so rectangles that share an edge never both
    /// claim a point on it.
    /// </summary>
    public bool Contains(float x, float y) => X <= x && x < X + W && Y <= y && y < Y + H;

    public bool Contains(Vector2 p) => Contains(p.X, p.Y);

    public bool Contains(Vector3 p) => Contains(p.X, p.Y);

    /// <summary>
    /// One corner of the argument inside is enough: a 5 by 5 rectangle at (8, 8) passes against a
    /// 10 by 10 one at the origin.
    /// </summary>
    public bool Contains(float x, float y, float w, float h) =>
        Contains(x, y) || Contains(x + w, y) || Contains(x + w, y + h) || Contains(x, y + h);

    public bool Contains(Rect rc) => Contains(rc.x, rc.y, rc.width, rc.height);

    public bool Contains(RectEx rc) => Contains(rc.X, rc.Y, rc.W, rc.H);

    /// <summary>
    /// Built from settable values, so a rectangle must not change while it is a key in a hash set
    /// or dictionary.
    /// </summary>
    public override int GetHashCode() => X.GetHashCode() ^ (W.GetHashCode() << 2) ^ (Y.GetHashCode() >> 2) ^ (H.GetHashCode() >> 1);

    public bool Equals(RectEx? o) => o is not null && X.Equals(o.X) && Y.Equals(o.Y) && W.Equals(o.W) && H.Equals(o.H);

    public override bool Equals(object? obj) => obj switch
    {
        RectEx o => Equals(o),
        Rect r => X.Equals(r.x) && Y.Equals(r.y) && W.Equals(r.width) && H.Equals(r.height),
        _ => false,
    };

    /// <summary>
    /// Compares with float ==, under which NaN differs from itself, whereas Equals treats two NaN
    /// values as equal. Both operands must be non-null, as their members are read directly.
    /// </summary>
    public static bool operator ==(RectEx a, RectEx b) => a.X == b.X && a.Y == b.Y && a.W == b.W && a.H == b.H;
    public static bool operator !=(RectEx a, RectEx b) => !(a == b);
    public static bool operator ==(RectEx a, Rect b) => a.X == b.x && a.Y == b.y && a.W == b.width && a.H == b.height;
    public static bool operator !=(RectEx a, Rect b) => !(a == b);

    public override string ToString() => $"({X}, {Y}, {W}, {H})";
}

/// <summary>The extent of an object and its descendants, each counted as a rectangle of its scale around its position.</summary>
public class BoundsEx
{
    public Transform? transform { get; set; }
    public Bounds Bounds { get; set; }
    public Bounds LocalBounds { get; set; }

    public BoundsEx() { }

    public BoundsEx(Transform t, bool swapYZ = false) => Set(t, swapYZ);

    public BoundsEx(ComponentEx c, bool swapYZ = false) => Set(c, swapYZ);

    public static Bounds GetBounds(Transform t) => GetBounds(t, true, false);

    public static Bounds GetBounds(Transform t, bool local) => GetBounds(t, local, false);

    /// <summary>
    /// Measured in the parent's plane (the world for a root). Positions and scales are read relative to the parent
    /// without re-parenting anything; nothing measured gives an empty box at the object.
    /// </summary>
    public static Bounds GetBounds(Transform t, bool local, bool onlyChildren)
    {
        var p = t.parent;
        var toParent = p != null ? p.worldToLocalMatrix : Matrix4x4.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(-float.MaxValue);
        var any = false;
        foreach (var x in t.GetComponentsInChildren<Transform>(true))
        {
            if (onlyChildren && x == t) continue;
            // Row vectors multiply from the left, so this goes from the object to the world and
            // then into the parent's space. The object itself already has that matrix as its local
            // one.
            var rel = x == t ? x.localMatrix : x.localToWorldMatrix * toParent;
            var pos = rel.Translation;
            // The length of a matrix row is the scale along that axis, free of rotation. An object
            // at (10, 0) with scale 4 by 2 therefore spans X 8 to 12 and Y -1 to 1, however it is
            // turned.
            var sx = new Vector3(rel.M11, rel.M12, rel.M13).Length();
            var sy = new Vector3(rel.M21, rel.M22, rel.M23).Length();
            Span<Vector3> corners =
            [
                new(pos.X - sx / 2, pos.Y + sy / 2, 0), new(pos.X - sx / 2, pos.Y - sy / 2, 0),
                new(pos.X + sx / 2, pos.Y - sy / 2, 0), new(pos.X + sx / 2, pos.Y + sy / 2, 0),
            ];
            foreach (var c in corners)
            {
                // Corners are built in the parent's space with Z 0; for a world result the parent
                // carries each one out, so its rotation and scale widen the box here. Without a
                // parent the two spaces are the same.
                var q = local || p == null ? c : p.TransformPoint(c);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
            any = true;
        }
        // Reached when onlyChildren leaves nothing to measure; without this the box would be made
        // from the inverted float extremes.
        if (!any) return new Bounds(local ? t.localPosition : t.position, Vector3.Zero);
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public void Set(Transform t, bool swapYZ = false)
    {
        transform = t;
        Bounds = GetBounds(t, false, false);
        LocalBounds = GetBounds(t, true, false);
        if (!swapYZ) return;
        // Puts the measured Y extent on Z, so XZRect gives what XYRect would have given. Centre
        // (1, 2, 0) with size (4, 6, 0) becomes (1, 0, 2) with (4, 0, 6), and XZRect is (-1, -1,
        // 4, 6).
        Bounds = Swap(Bounds);
        LocalBounds = Swap(LocalBounds);
    }

    public void Set(ComponentEx c, bool swapYZ = false)
    {
        // A cache not yet set has no transform, and the earlier bounds then stay as they were.
        if (c.transform != null) Set(c.transform, swapYZ);
    }

    static Bounds Swap(Bounds b) => new(new Vector3(b.center.X, b.center.Z, b.center.Y), new Vector3(b.size.X, b.size.Z, b.size.Y));

    /// <summary>
    /// The threshold is on the squared diagonal, so a box counts from a diagonal of about 0.00001
    /// upward.
    /// </summary>
    public bool IsExist => (Bounds.size - Vector3.Zero).LengthSquared() >= 1e-10f;

    /// <summary>
    /// Axes are numbered 0 for X, 1 for Y and 2 for Z; a1 becomes the rectangle's horizontal axis
    /// and a2 its vertical one, with the origin at the lower edge of both.
    /// </summary>
    static RectEx Plane(Bounds b, int a1, int a2)
    {
        float C(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
        return new RectEx(C(b.center, a1) - C(b.extents, a1), C(b.center, a2) - C(b.extents, a2), C(b.size, a1), C(b.size, a2));
    }

    public RectEx XYRect => Plane(Bounds, 0, 1);
    public RectEx XZRect => Plane(Bounds, 0, 2);
    public RectEx YZRect => Plane(Bounds, 1, 2);
    public RectEx LocalXYRect => Plane(LocalBounds, 0, 1);
    public RectEx LocalXZRect => Plane(LocalBounds, 0, 2);
    public RectEx LocalYZRect => Plane(LocalBounds, 1, 2);

    // outlines are drawn only where the engine shows debug lines
    public void DrawCubeGizmo()
    {
        if (transform == null) return;
        var c = transform.position + Bounds.center;
        var e = Bounds.extents;
        DrawRectGizmo(new RectEx(c.X - e.X, c.Z - e.Z, e.X * 2, e.Z * 2));
    }

    public void DrawXYRect() => DrawRectGizmo(XYRect);
    public void DrawXZRect() => DrawRectGizmo(XZRect);
    public void DrawYZRect() => DrawRectGizmo(YZRect);

    /// <summary>
    /// The rectangle's Y is drawn along world Z at a constant height of 10, whichever two axes it
    /// was taken from.
    /// </summary>
    public static void DrawRectGizmo(RectEx rc)
    {
        var a = new Vector3(rc.X, 10, rc.Y);
        var b = new Vector3(rc.X, 10, rc.Y + rc.H);
        var c = new Vector3(rc.X + rc.W, 10, rc.Y + rc.H);
        var d = new Vector3(rc.X + rc.W, 10, rc.Y);
        Debug.DrawLine(a, b);
        Debug.DrawLine(b, c);
        Debug.DrawLine(c, d);
        Debug.DrawLine(d, a);
    }
}

/// <summary>A three-float value with chainable per-axis setters.</summary>
public struct Vector3Ex
{
    public float x, y, z;

    public Vector3Ex(float x, float y)
    {
        this.x = x;
        this.y = y;
        z = 0f;
    }

    public Vector3Ex(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3Ex(Vector3 v) : this(v.X, v.Y, v.Z) { }

    public Vector3Ex(Vector3Ex v) : this(v.x, v.y, v.z) { }

    public static implicit operator Vector3(Vector3Ex v) => new(v.x, v.y, v.z);
    public static implicit operator Vector3Ex(Vector3 v) => new(v);

    /// <summary>
    /// Each setter changes the value it is called on and returns a copy, so a chain must be
    /// assigned to keep all its steps. From (0, 0, 0), v.SetX(1).SetY(2) returns (1, 2, 0) but
    /// leaves v at (1, 0, 0).
    /// </summary>
    public Vector3Ex SetX(float v) { x = v; return this; }
    public Vector3Ex SetY(float v) { y = v; return this; }
    public Vector3Ex SetZ(float v) { z = v; return this; }
    public Vector3Ex AddX(float v) { x += v; return this; }
    public Vector3Ex AddY(float v) { y += v; return this; }
    public Vector3Ex AddZ(float v) { z += v; return this; }
    public Vector3Ex SubX(float v) { x -= v; return this; }
    public Vector3Ex SubY(float v) { y -= v; return this; }
    public Vector3Ex SubZ(float v) { z -= v; return this; }
}
