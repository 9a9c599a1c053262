using System.Numerics;

namespace Engine;

/// <summary>
/// A collision shape on an object. Queries read its world pose from the transform when they run, so moving the
/// object needs no extra call. Switching it off (or its object) takes it out of every query and trigger.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }

    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>(true);

    /// <summary>The world-space box around the shape.</summary>
    public Bounds bounds => WorldBounds();

    internal bool Active => m_Enabled && !m_Destroyed && gameObject.activeInHierarchy;

    internal override void OnCreated() => World.Current.Physics.Add(this);

    internal override void OnEngineDestroy() => World.Current.Physics.Remove(this);

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => ClosestPointShape(position);

    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>A ray against this collider alone (switched-off colliders are still tested, as the usual engine does).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (ray.direction == Vector3.Zero || !(maxDistance > 0f)) return false;
        if (!RayShape(ray.origin, ray.direction, maxDistance, Physics.queriesHitBackfaces, out float t, out var n, out int tri)) return false;
        hitInfo = new RaycastHit(ray.origin + ray.direction * t, n, t, this, tri);
        return true;
    }

    internal abstract Bounds WorldBounds();

    /// <summary>Nearest entry of the ray within max; an origin inside a solid shape does not hit it.</summary>
    internal abstract bool RayShape(Vector3 o, Vector3 d, float max, bool backFaces, out float t, out Vector3 normal, out int triangle);

    /// <summary>Sweeps segment a-b with a radius along d; a shape already touched at the start is not reported.</summary>
    internal abstract bool SweepShape(Vector3 a, Vector3 b, float r, Vector3 d, float max, out float t, out Vector3 point, out Vector3 normal);

    /// <summary>Distance from segment a-b to the shape (0 or less when it meets it) with the closest points.</summary>
    internal abstract float SegmentDistance(Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onShape);

    internal abstract bool OverlapsBox(in OrientedBox box);

    internal abstract Vector3 ClosestPointShape(Vector3 p);

    /// <summary>Whether two colliders touch (trigger tests). Two mesh colliders never do.</summary>
    internal bool Overlaps(Collider other)
    {
        if (this is ICapsuleShape cs)
        {
            cs.GetCapsule(out var a, out var b, out float r);
            return other.SegmentDistance(a, b, out _, out _) <= r;
        }
        if (other is ICapsuleShape) return other.Overlaps(this);
        if (this is BoxCollider box) return other.OverlapsBox(box.WorldBox());
        if (other is BoxCollider ob) return OverlapsBox(ob.WorldBox());
        return false;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}

/// <summary>A shape that is a segment with a radius: spheres, capsules and the character controller.</summary>
internal interface ICapsuleShape
{
    void GetCapsule(out Vector3 a, out Vector3 b, out float radius);
}

/// <summary>Shared code of the segment-with-radius shapes.</summary>
public abstract class RoundCollider : Collider, ICapsuleShape
{
    internal RoundCollider() { }

    internal abstract void GetCapsuleInternal(out Vector3 a, out Vector3 b, out float radius);

    void ICapsuleShape.GetCapsule(out Vector3 a, out Vector3 b, out float radius) => GetCapsuleInternal(out a, out b, out radius);

    internal override Bounds WorldBounds()
    {
        GetCapsuleInternal(out var a, out var b, out float r);
        return Geometry.CapsuleBounds(a, b, r);
    }

    internal override bool RayShape(Vector3 o, Vector3 d, float max, bool backFaces, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        GetCapsuleInternal(out var a, out var b, out float r);
        return Sweeps.Sweep(new CapsulePiece(a, b, r), o, o, 0f, d, max, out t, out _, out normal);
    }

    internal override bool SweepShape(Vector3 a, Vector3 b, float r, Vector3 d, float max, out float t, out Vector3 point, out Vector3 normal)
    {
        GetCapsuleInternal(out var ca, out var cb, out float cr);
        return Sweeps.Sweep(new CapsulePiece(ca, cb, cr), a, b, r, d, max, out t, out point, out normal);
    }

    internal override float SegmentDistance(Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onShape)
    {
        GetCapsuleInternal(out var ca, out var cb, out float cr);
        return new CapsulePiece(ca, cb, cr).Distance(a, b, out onSegment, out onShape, out _);
    }

    internal override bool OverlapsBox(in OrientedBox box)
    {
        GetCapsuleInternal(out var a, out var b, out float r);
        return Geometry.SegmentBox(a, b, box, out _, out _) <= r;
    }

    internal override Vector3 ClosestPointShape(Vector3 p)
    {
        GetCapsuleInternal(out var a, out var b, out float r);
        var core = Geometry.ClosestOnSegment(p, a, b);
        var off = p - core;
        float len = off.Length();
        return len <= r ? p : core + off * (r / len);
    }
}

public sealed class SphereCollider : RoundCollider
{
    public Vector3 center { get; set; }
    public float radius { get; set; } = 0.5f;

    internal override void GetCapsuleInternal(out Vector3 a, out Vector3 b, out float r)
    {
        a = b = transform.TransformPoint(center);
        r = MathF.Abs(radius) * MaxAbs(transform.lossyScale);
    }
}

public sealed class CapsuleCollider : RoundCollider
{
    public Vector3 center { get; set; }
    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction { get; set; } = 1;

    internal override void GetCapsuleInternal(out Vector3 a, out Vector3 b, out float r)
    {
        var s = Vector3.Abs(transform.lossyScale);
        int axis = Math.Clamp(direction, 0, 2);
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        r = MathF.Abs(radius) * across;
        float half = MathF.Max(MathF.Abs(height) * along * 0.5f - r, 0f);
        var local = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var dir = transform.TransformDirection(local);
        var c = transform.TransformPoint(center);
        a = c - dir * half;
        b = c + dir * half;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;

    internal OrientedBox WorldBox()
        => new(transform.TransformPoint(center), transform.rotation, size * transform.lossyScale * 0.5f);

    internal override Bounds WorldBounds() => WorldBox().Aabb;

    internal override bool RayShape(Vector3 o, Vector3 d, float max, bool backFaces, out float t, out Vector3 normal, out int triangle)
    {
        triangle = -1;
        return Geometry.RayBox(o, d, WorldBox(), out t, out normal) && t <= max;
    }

    internal override bool SweepShape(Vector3 a, Vector3 b, float r, Vector3 d, float max, out float t, out Vector3 point, out Vector3 normal)
        => Sweeps.Sweep(new BoxPiece(WorldBox()), a, b, r, d, max, out t, out point, out normal);

    internal override float SegmentDistance(Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onShape)
        => Geometry.SegmentBox(a, b, WorldBox(), out onSegment, out onShape);

    internal override bool OverlapsBox(in OrientedBox box) => Geometry.BoxBox(WorldBox(), box);

    internal override Vector3 ClosestPointShape(Vector3 p) => WorldBox().ClosestPoint(p);
}

/// <summary>
/// A collider made of a mesh's triangles, held in a bounding-volume tree in world space. The tree is rebuilt when
/// the mesh or the object's pose changes; level geometry that stays put builds it once.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? _mesh;
    MeshTree? _tree;
    int _treeVersion = -1;
    Matrix4x4 _treeMatrix;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _tree = null;
        }
    }

    /// <summary>Kept as a flag: the triangles are used as they are.</summary>
    public bool convex { get; set; }

    internal MeshTree? Tree
    {
        get
        {
            var mesh = _mesh;
            if (mesh is null || mesh.m_Destroyed) return null;
            var m = transform.localToWorldMatrix;
            if (_tree == null || _treeVersion != mesh.version || _treeMatrix != m)
            {
                _tree = new MeshTree(mesh.vertices, mesh.triangles, m);
                _treeVersion = mesh.version;
                _treeMatrix = m;
            }
            return _tree;
        }
    }

    internal override Bounds WorldBounds() => Tree?.Bounds ?? new Bounds(transform.position, Vector3.Zero);

    internal override bool RayShape(Vector3 o, Vector3 d, float max, bool backFaces, out float t, out Vector3 normal, out int triangle)
    {
        t = 0f;
        normal = default;
        triangle = -1;
        var tree = Tree;
        return tree != null && tree.Raycast(o, d, max, backFaces, out t, out triangle, out normal);
    }

    struct SweepVisitor : ITriangleVisitor
    {
        public Vector3 A, B, Dir;
        public float R, Best;
        public Vector3 Point, Normal;
        public bool Hit;

        public bool Visit(int triangle, Vector3 a, Vector3 b, Vector3 c)
        {
            if (Sweeps.Sweep(new TrianglePiece(a, b, c), A, B, R, Dir, Best, out float t, out var p, out var n) && t <= Best)
            {
                Best = t;
                Point = p;
                Normal = n;
                Hit = true;
            }
            return true;
        }
    }

    internal override bool SweepShape(Vector3 a, Vector3 b, float r, Vector3 d, float max, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f;
        point = normal = default;
        var tree = Tree;
        if (tree == null) return false;
        var box = Geometry.CapsuleBounds(a, b, r);
        box.Encapsulate(Geometry.CapsuleBounds(a + d * max, b + d * max, r));
        var v = new SweepVisitor { A = a, B = b, Dir = d, R = r, Best = max };
        tree.Query(box, ref v);
        if (!v.Hit) return false;
        t = v.Best;
        point = v.Point;
        normal = v.Normal;
        return true;
    }

    struct NearestVisitor : ITriangleVisitor
    {
        public Vector3 A, B, OnSeg, OnTri;
        public float Best;

        public bool Visit(int triangle, Vector3 a, Vector3 b, Vector3 c)
        {
            float d = Geometry.SegmentTriangle(A, B, a, b, c, out var s, out var t);
            if (d < Best)
            {
                Best = d;
                OnSeg = s;
                OnTri = t;
            }
            return d > 0f;
        }
    }

    internal override float SegmentDistance(Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onShape)
    {
        onSegment = a;
        onShape = a;
        var tree = Tree;
        if (tree == null) return float.PositiveInfinity;
        // grow the search box until it holds a triangle; most callers ask about nearby shapes
        float reach = 0.5f + Vector3.Distance(a, b);
        var all = tree.Bounds;
        for (int i = 0; i < 24; i++)
        {
            var box = Geometry.CapsuleBounds(a, b, reach);
            var v = new NearestVisitor { A = a, B = b, Best = float.PositiveInfinity };
            tree.Query(box, ref v);
            if (v.Best <= reach || (box.Contains(all.min) && box.Contains(all.max)))
            {
                if (float.IsPositiveInfinity(v.Best)) return v.Best;
                onSegment = v.OnSeg;
                onShape = v.OnTri;
                return v.Best;
            }
            reach *= 4f;
        }
        return float.PositiveInfinity;
    }

    struct BoxVisitor : ITriangleVisitor
    {
        public OrientedBox Box;
        public bool Hit;

        public bool Visit(int triangle, Vector3 a, Vector3 b, Vector3 c)
        {
            if (!Geometry.BoxTriangle(Box, a, b, c)) return true;
            Hit = true;
            return false;
        }
    }

    internal override bool OverlapsBox(in OrientedBox box)
    {
        var tree = Tree;
        if (tree == null) return false;
        var v = new BoxVisitor { Box = box };
        tree.Query(box.Aabb, ref v);
        return v.Hit;
    }

    internal override Vector3 ClosestPointShape(Vector3 p)
    {
        SegmentDistance(p, p, out _, out var onShape);
        return onShape;
    }
}

/// <summary>
/// A body that takes part in triggers. No rigid-body simulation runs: bodies move only when code moves them, and
/// the settings are kept for the code that reads them.
/// </summary>
[DisallowMultipleComponent]
public sealed class Rigidbody : Component
{
    public bool isKinematic { get; set; }
    public bool useGravity { get; set; } = true;
    public float mass { get; set; } = 1f;
    public float drag { get; set; }
    public float angularDrag { get; set; } = 0.05f;
    public bool detectCollisions { get; set; } = true;
    public Vector3 velocity { get; set; }
    public Vector3 angularVelocity { get; set; }

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void MovePosition(Vector3 target) => transform.position = target;

    public void MoveRotation(Quaternion target) => transform.rotation = target;
}
