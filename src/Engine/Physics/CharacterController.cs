using System.Numerics;

namespace Engine;

[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>What a controller's move touched; sent to the controller's object as OnControllerColliderHit.</summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        this.controller = controller;
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    public CharacterController controller { get; }
    public Collider collider { get; }
    public Vector3 point { get; }
    public Vector3 normal { get; }
    public Vector3 moveDirection { get; }
    public float moveLength { get; }
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

/// <summary>
/// An upright capsule moved by code: <see cref="Move"/> slides along walls, climbs steps up to the step offset,
/// walks slopes up to the slope limit, and reports what it touched. Nothing moves it by itself; callers add their
/// own gravity.
/// </summary>
[DisallowMultipleComponent]
public sealed class CharacterController : RoundCollider, IEngineCloneable
{
    const int MaxSlides = 4;

    public float radius { get; set; } = 0.5f;
    public float height { get; set; } = 2f;
    public Vector3 center { get; set; }
    public float slopeLimit { get; set; } = 45f;
    public float stepOffset { get; set; } = 1f;
    public float skinWidth { get; set; } = 0.001f;
    public float minMoveDistance { get; set; } = 0.001f;

    /// <summary>When false, other controllers pass through this one.</summary>
    public bool detectCollisions { get; set; } = true;

    public bool enableOverlapRecovery { get; set; } = true;

    public bool isGrounded { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }
    public Vector3 velocity { get; private set; }

    // a move's touches, made into hit objects only when the object has a receiver for them (a receiver may keep
    // its hit, so each is its own object); room for the few a crowd gives, taken with the controller
    readonly List<Touch> _hits = new(TouchRoom), _sending = new(TouchRoom);
    const int TouchRoom = 8;
    // the object's component changes when its receivers were looked for (-1: not yet)
    int _receiverChanges = -1;
    bool _hasReceiver;

    readonly record struct Touch(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 Direction, float Length);
    // what the sweeps pass over, made with the controller rather than at its first move
    readonly Func<Collider, bool> _skip;
    bool _warnedInactive;

    public CharacterController() => _skip = Skip;

    void IEngineCloneable.CopyTo(Component target, Func<Object?, Object?> remap)
    {
        var t = (CharacterController)target;
        t.isTrigger = isTrigger;
        t.radius = radius;
        t.height = height;
        t.center = center;
        t.slopeLimit = slopeLimit;
        t.stepOffset = stepOffset;
        t.skinWidth = skinWidth;
        t.minMoveDistance = minMoveDistance;
        t.detectCollisions = detectCollisions;
        t.enableOverlapRecovery = enableOverlapRecovery;
    }

    internal override void GetCapsuleInternal(out Vector3 a, out Vector3 b, out float r)
    {
        var s = Vector3.Abs(transform.lossyScale);
        r = MathF.Abs(radius) * MathF.Max(s.X, s.Z);
        float half = MathF.Max(MathF.Abs(height) * s.Y * 0.5f - r, 0f);
        var c = transform.position + center * s;
        a = c - Vector3.UnitY * half;
        b = c + Vector3.UnitY * half;
    }

    bool Skip(Collider c)
        => ReferenceEquals(c.gameObject, gameObject) || c is CharacterController { detectCollisions: false }
           || (c.attachedRigidbody is { detectCollisions: false });

    /// <summary>Moves by <paramref name="motion"/> (world units), resolving collisions; answers what was touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Active)
        {
            if (!_warnedInactive) Debug.LogWarning($"CharacterController.Move called on inactive controller '{name}'");
            _warnedInactive = true;
            return CollisionFlags.None;
        }
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Debug.LogError($"CharacterController.Move of '{name}' given a motion that is not finite: {motion}");
            return CollisionFlags.None;
        }
        var start = transform.position;
        if (motion.Length() < minMoveDistance)
        {
            velocity = Vector3.Zero;
            return CollisionFlags.None;
        }
        _hits.Clear();
        var pos = start;
        if (enableOverlapRecovery) Recover(ref pos);

        var flags = CollisionFlags.None;
        var side = new Vector3(motion.X, 0f, motion.Z);
        float upMove = MathF.Max(motion.Y, 0f), downMove = MathF.Max(-motion.Y, 0f);
        float step = side.LengthSquared() > 1e-12f && motion.Y <= 0f ? MathF.Max(stepOffset, 0f) : 0f;

        var before = pos;
        var tryFlags = MoveOnce(ref pos, side, upMove, downMove, step, out bool steepLanding);
        if (steepLanding)
        {
            // the step would land the capsule on a slope too steep to stand on, or on the back of a body that moves
            // (a wolf that a long frame's step would climb): walk without it
            pos = before;
            _hits.Clear();
            tryFlags = MoveOnce(ref pos, side, upMove, downMove, 0f, out _);
        }
        flags |= tryFlags;

        transform.position = pos;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        SendHits();
        return flags;
    }

    /// <summary>Up by the step and any rise, across with sliding, then down by what was risen plus any fall.</summary>
    CollisionFlags MoveOnce(ref Vector3 pos, Vector3 side, float upMove, float downMove, float step, out bool steepLanding)
    {
        steepLanding = false;
        var flags = CollisionFlags.None;
        float startY = pos.Y;

        float rise = upMove + step;
        float risen = 0f;
        if (rise > 0f)
        {
            if (Cast(pos, Vector3.UnitY, rise, out var hit))
            {
                risen = MathF.Max(0f, hit.distance - skinWidth);
                if (upMove > 0f && risen < upMove + step) flags |= CollisionFlags.Above;
                Record(hit, Vector3.UnitY, rise);
            }
            else risen = rise;
            pos.Y += risen;
        }
        float stepGained = MathF.Min(risen, step);

        flags |= Slide(ref pos, side);

        float fall = stepGained + downMove;
        if (fall > 0f)
        {
            if (Cast(pos, -Vector3.UnitY, fall, out var hit))
            {
                pos.Y -= MathF.Max(0f, hit.distance - skinWidth);
                flags |= CollisionFlags.Below;
                Record(hit, -Vector3.UnitY, fall);
                if (stepGained > 0f && (!Walkable(hit.normal) || Moves(hit.collider)) && pos.Y > startY + skinWidth) steepLanding = true;
            }
            else pos.Y -= fall;
        }
        return flags;
    }

    CollisionFlags Slide(ref Vector3 pos, Vector3 motion)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            var dir = remaining / len;
            if (!Cast(pos, dir, len, out var hit))
            {
                pos += remaining;
                break;
            }
            float moved = MathF.Max(0f, hit.distance - skinWidth);
            pos += dir * moved;
            Record(hit, dir, len);
            var left = dir * (len - moved);
            var n = hit.normal;
            if (Walkable(n))
            {
                // a slope we may walk: follow its surface
                left -= Vector3.Dot(left, n) * n;
            }
            else
            {
                // a wall or a steep slope: keep only the part along it, never upwards
                flags |= CollisionFlags.Sides;
                var nh = new Vector3(n.X, 0f, n.Z);
                if (nh.LengthSquared() < 1e-12f) break;
                nh = Vector3.Normalize(nh);
                left = new Vector3(left.X, MathF.Min(left.Y, 0f), left.Z);
                left -= MathF.Min(Vector3.Dot(left, nh), 0f) * nh;
                left.Y = MathF.Min(left.Y, 0f);
            }
            // stop when sliding would turn back against the wanted motion
            if (Vector3.Dot(left, motion) <= 0f) break;
            remaining = left;
        }
        return flags;
    }

    // a body that moves by itself (a monster's capsule on its kinematic body, another character) is walked around,
    // never climbed onto
    static bool Moves(Collider? c) => c != null && (c.attachedRigidbody != null || c is CharacterController);

    bool Walkable(Vector3 normal)
    {
        float cos = Math.Clamp(normal.Y, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI) <= slopeLimit + 0.01f;
    }

    bool Cast(Vector3 pos, Vector3 dir, float dist, out RaycastHit hit)
    {
        GetCapsuleAt(pos, out var a, out var b, out float r);
        var w = World.Current.Physics;
        return w.Sweep(a, b, r, dir, dist + skinWidth, w.CollisionMask(gameObject.layer), QueryTriggerInteraction.Ignore, _skip, out hit);
    }

    void GetCapsuleAt(Vector3 pos, out Vector3 a, out Vector3 b, out float r)
    {
        GetCapsuleInternal(out a, out b, out r);
        var off = pos - transform.position;
        a += off;
        b += off;
    }

    /// <summary>Pushes the capsule out of what it already overlaps (after a teleport or a moved wall).</summary>
    void Recover(ref Vector3 pos)
    {
        var w = World.Current.Physics;
        int mask = w.CollisionMask(gameObject.layer);
        for (int pass = 0; pass < 3; pass++)
        {
            GetCapsuleAt(pos, out var a, out var b, out float r);
            var box = Geometry.CapsuleBounds(a, b, r);
            bool moved = false;
            var colliders = w.Colliders;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (!c.Active || c.isTrigger || (mask & (1 << c.gameObject.layer)) == 0 || Skip(c)) continue;
                if (!c.WorldBounds().Intersects(box)) continue;
                float d = c.SegmentDistance(a, b, out var onSeg, out var onShape);
                if (d >= r) continue;
                Vector3 push;
                float depth;
                if (d > 1e-5f)
                {
                    push = Vector3.Normalize(onSeg - onShape);
                    depth = r - d + skinWidth;
                }
                else if (c is BoxCollider bc) BoxExit(bc.WorldBox(), a, b, r + skinWidth, out push, out depth);
                else
                {
                    // the core is inside: leave away from the shape's middle
                    var mid = (a + b) * 0.5f;
                    push = Geometry.SafeNormalize(mid - c.WorldBounds().center, Vector3.UnitY);
                    depth = r + skinWidth;
                }
                pos += push * depth;
                a += push * depth;
                b += push * depth;
                moved = true;
            }
            if (!moved) break;
        }
    }

    /// <summary>The shortest way out of a box along its axes for a segment with a radius.</summary>
    static void BoxExit(in OrientedBox box, Vector3 a, Vector3 b, float r, out Vector3 dir, out float depth)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        dir = Vector3.UnitY;
        depth = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float lo = MathF.Min(la[i], lb[i]), hi = MathF.Max(la[i], lb[i]), h = box.Half[i];
            var axis = Vector3.Zero;
            axis[i] = 1f;
            float up = h + r - lo, down = hi + h + r;
            if (up < depth)
            {
                depth = up;
                dir = box.DirToWorld(axis);
            }
            if (down < depth)
            {
                depth = down;
                dir = -box.DirToWorld(axis);
            }
        }
    }

    void Record(in RaycastHit hit, Vector3 dir, float length)
    {
        var c = hit.collider;
        if (c is null) return;
        foreach (var h in _hits)
            if (ReferenceEquals(h.Collider, c)) return;
        _hits.Add(new Touch(c, hit.point, hit.normal, dir, length));
    }

    const string HitMessage = "OnControllerColliderHit";

    bool HasHitReceiver()
    {
        var go = gameObject;
        if (go.m_ComponentChanges == _receiverChanges) return _hasReceiver;
        _receiverChanges = go.m_ComponentChanges;
        _hasReceiver = false;
        foreach (var c in go.m_Components)
            if (!c.m_Destroyed && MessageCache.Receives(c.GetType(), HitMessage, typeof(ControllerColliderHit)))
            {
                _hasReceiver = true;
                break;
            }
        return _hasReceiver;
    }

    void SendHits()
    {
        if (_hits.Count == 0) return;
        if (!HasHitReceiver())
        {
            _hits.Clear();
            return;
        }
        // after the move, so that a handler may move the controller again: the move's hits are handed over from a
        // list of their own, which a move made by a handler does not touch
        var hits = _sending.Count == 0 ? _sending : new List<Touch>();
        hits.AddRange(_hits);
        _hits.Clear();
        try
        {
            foreach (var h in hits)
            {
                if (!IsAlive() || !h.Collider.IsAlive()) break;
                gameObject.SendMessage(HitMessage, new ControllerColliderHit(this, h.Collider, h.Point, h.Normal, h.Direction, h.Length), SendMessageOptions.DontRequireReceiver);
            }
        }
        finally
        {
            hits.Clear();
        }
    }

    /// <summary>Moves along the ground plane at a speed (units per second) with gravity, as the usual helper does.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        _fallSpeed = isGrounded ? 0f : _fallSpeed + World.Current.Physics.Gravity.Y * Time.deltaTime;
        var motion = new Vector3(speed.X, _fallSpeed, speed.Z) * Time.deltaTime;
        Move(motion);
        return isGrounded;
    }

    float _fallSpeed;
}
