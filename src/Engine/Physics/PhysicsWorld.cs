using System.Numerics;

namespace Engine;

/// <summary>
/// The colliders of one engine run, the layer collision matrix, and the trigger pass that runs in each fixed step
/// after the behaviours' FixedUpdate.
/// </summary>
internal sealed class PhysicsWorld
{
    readonly List<Collider> _colliders = new();
    readonly uint[] _ignore = new uint[32];
    public readonly List<RaycastHit> ScratchHits = new();
    public readonly List<Collider> ScratchColliders = new();
    public bool QueriesHitTriggers = true;
    public bool QueriesHitBackfaces;
    public Vector3 Gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld(World world) => world.AddSystem(FramePhase.FixedUpdate, StepTriggers);

    public void Add(Collider c)
    {
        _colliders.Add(c);
        // the trigger pass's messages reach the collider itself: its type's receivers are looked up now (a monster's
        // first contact with a wave's volume in the fight then reflects on nothing)
        var type = c.GetType();
        foreach (var m in TriggerMessages) MessageCache.Prepare(type, m);
        // the trigger pairs take their room as colliders are made (a level's load), not at a new peak of overlaps
        // in play; doubled, so that a crowd made one by one grows it a few times. A collider made by a trigger's
        // message comes while the pairs are walked: its room is then taken at the next pass's start
        if (_colliders.Count > _pairRoom)
        {
            _pairRoom = Math.Max(8, _pairRoom * 2);
            if (!_walkingPairs) TakePairRoom();
        }
    }

    int _pairRoom;
    bool _walkingPairs;

    void TakePairRoom()
    {
        _pairs.EnsureCapacity(_pairRoom);
        _nextPairs.EnsureCapacity(_pairRoom);
        // and the pass's list of awake colliders, so that a wave spawned in play finds its room made
        _active.EnsureCapacity(_pairRoom);
        // the keys' comparer is the runtime's, made at its first look-up: a pool's fill makes it, not the first contact
        _pairs.ContainsKey(0);
    }

    public void Remove(Collider c)
    {
        _colliders.Remove(c);
    }

    public IReadOnlyList<Collider> Colliders => _colliders;

    public void SetIgnore(int a, int b, bool ignore)
    {
        if (ignore)
        {
            _ignore[a] |= 1u << b;
            _ignore[b] |= 1u << a;
        }
        else
        {
            _ignore[a] &= ~(1u << b);
            _ignore[b] &= ~(1u << a);
        }
    }

    public bool Ignores(int a, int b) => (_ignore[a] & (1u << b)) != 0;

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer) => (int)~_ignore[layer];

    bool Accept(Collider c, int mask, QueryTriggerInteraction q)
    {
        if (!c.Active || (mask & (1 << c.gameObject.layer)) == 0) return false;
        if (!c.isTrigger) return true;
        return q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    static bool CheckDirection(ref Vector3 dir, ref float max)
    {
        if (float.IsNaN(max) || max < 0f) return false;
        float len = dir.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        dir /= len;
        return true;
    }

    // ---- rays --------------------------------------------------------------------------------------

    public bool Raycast(Vector3 o, Vector3 d, float max, int mask, QueryTriggerInteraction q, out RaycastHit hit)
    {
        hit = default;
        if (!CheckDirection(ref d, ref max)) return false;
        var ray = new Ray(o, d);
        float best = max;
        bool found = false;
        var list = _colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accept(c, mask, q)) continue;
            if (!c.WorldBounds().IntersectRay(ray, out float enter) || enter > best) continue;
            if (!c.RayShape(o, d, best, QueriesHitBackfaces, out float t, out var n, out int tri) || t > best) continue;
            best = t;
            hit = new RaycastHit(o + d * t, n, t, c, tri);
            found = true;
        }
        return found;
    }

    public void RaycastAll(Vector3 o, Vector3 d, float max, int mask, QueryTriggerInteraction q, List<RaycastHit> into, int limit)
    {
        if (!CheckDirection(ref d, ref max)) return;
        var ray = new Ray(o, d);
        var list = _colliders;
        for (int i = 0; i < list.Count && into.Count < limit; i++)
        {
            var c = list[i];
            if (!Accept(c, mask, q)) continue;
            if (!c.WorldBounds().IntersectRay(ray, out float enter) || enter > max) continue;
            if (c.RayShape(o, d, max, QueriesHitBackfaces, out float t, out var n, out int tri) && t <= max)
                into.Add(new RaycastHit(o + d * t, n, t, c, tri));
        }
    }

    // ---- sweeps ------------------------------------------------------------------------------------

    /// <summary>The nearest collider met by the segment a-b with radius r moved along d.</summary>
    public bool Sweep(Vector3 a, Vector3 b, float r, Vector3 d, float max, int mask, QueryTriggerInteraction q, Func<Collider, bool>? skip,
        out RaycastHit hit)
    {
        hit = default;
        if (!CheckDirection(ref d, ref max) || !(r >= 0f)) return false;
        float reach = float.IsPositiveInfinity(max) ? 1e6f : max;
        var swept = Geometry.CapsuleBounds(a, b, r);
        swept.Encapsulate(Geometry.CapsuleBounds(a + d * reach, b + d * reach, r));
        float best = reach;
        bool found = false;
        var list = _colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accept(c, mask, q) || (skip != null && skip(c))) continue;
            if (!c.WorldBounds().Intersects(swept)) continue;
            if (!c.SweepShape(a, b, r, d, best, out float t, out var p, out var n) || t > best) continue;
            best = t;
            hit = new RaycastHit(p, n, t, c);
            found = true;
        }
        return found;
    }

    public void SweepAll(Vector3 a, Vector3 b, float r, Vector3 d, float max, int mask, QueryTriggerInteraction q, List<RaycastHit> into)
    {
        if (!CheckDirection(ref d, ref max) || !(r >= 0f)) return;
        float reach = float.IsPositiveInfinity(max) ? 1e6f : max;
        var swept = Geometry.CapsuleBounds(a, b, r);
        swept.Encapsulate(Geometry.CapsuleBounds(a + d * reach, b + d * reach, r));
        foreach (var c in _colliders)
        {
            if (!Accept(c, mask, q) || !c.WorldBounds().Intersects(swept)) continue;
            if (c.SweepShape(a, b, r, d, reach, out float t, out var p, out var n)) into.Add(new RaycastHit(p, n, t, c));
        }
    }

    // ---- overlaps ----------------------------------------------------------------------------------

    public int OverlapCapsule(Vector3 a, Vector3 b, float r, int mask, QueryTriggerInteraction q, List<Collider>? into, int limit)
    {
        if (!(r >= 0f)) return 0;
        var box = Geometry.CapsuleBounds(a, b, r);
        int n = 0;
        foreach (var c in _colliders)
        {
            if (n >= limit) break;
            if (!Accept(c, mask, q) || !c.WorldBounds().Intersects(box)) continue;
            if (c.SegmentDistance(a, b, out _, out _) > r) continue;
            into?.Add(c);
            n++;
        }
        return n;
    }

    public int OverlapBox(in OrientedBox box, int mask, QueryTriggerInteraction q, List<Collider>? into, int limit)
    {
        var aabb = box.Aabb;
        int n = 0;
        foreach (var c in _colliders)
        {
            if (n >= limit) break;
            if (!Accept(c, mask, q) || !c.WorldBounds().Intersects(aabb)) continue;
            if (!c.OverlapsBox(box)) continue;
            into?.Add(c);
            n++;
        }
        return n;
    }

    // ---- triggers ----------------------------------------------------------------------------------

    readonly struct Pair
    {
        public readonly Collider A, B;

        public Pair(Collider a, Collider b)
        {
            A = a;
            B = b;
        }
    }

    Dictionary<long, Pair> _pairs = new(), _nextPairs = new();
    readonly List<(Collider c, Bounds b, bool body)> _active = new();

    static long Key(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    static bool HasBody(Collider c) => c is CharacterController || c.attachedRigidbody is not null;

    /// <summary>
    /// Enter, stay and exit for trigger-versus-collider pairs with a body (rigid body or controller) on one side,
    /// honouring the layer matrix. A pair whose side is switched off or destroyed is dropped without an exit, as the
    /// usual engine does.
    /// </summary>
    void StepTriggers()
    {
        _active.Clear();
        _nextPairs.Clear();
        TakePairRoom();
        _walkingPairs = true;
        try
        {
            WalkPairs();
        }
        finally
        {
            _walkingPairs = false;
        }
    }

    void WalkPairs()
    {
        // the boxes and bodies are only read against a trigger: a crowd of colliders with none awake costs one
        // look at each
        bool anyTrigger = false;
        foreach (var c in _colliders)
            if (c.isTrigger && c.Active)
            {
                anyTrigger = true;
                break;
            }
        if (anyTrigger)
        {
            foreach (var c in _colliders)
                if (c.Active) _active.Add((c, c.WorldBounds(), HasBody(c)));
            for (int i = 0; i < _active.Count; i++)
            {
                var (t, tb, tBody) = _active[i];
                if (!t.isTrigger) continue;
                for (int j = 0; j < _active.Count; j++)
                {
                    if (i == j) continue;
                    var (o, ob, oBody) = _active[j];
                    if (o.isTrigger && j < i) continue; // a trigger pair is taken once
                    if (!tBody && !oBody) continue;
                    // the boxes first: most colliders are far from a trigger, and the box test reads no object
                    if (!tb.Intersects(ob)) continue;
                    if (ReferenceEquals(o.gameObject, t.gameObject)) continue;
                    if (Ignores(t.gameObject.layer, o.gameObject.layer)) continue;
                    if (!t.Overlaps(o)) continue;
                    _nextPairs[Key(t, o)] = new Pair(t, o);
                }
            }
        }
        foreach (var (key, p) in _nextPairs)
            Notify(_pairs.ContainsKey(key) ? TriggerStay : TriggerEnter, p.A, p.B);
        foreach (var (key, p) in _pairs)
        {
            if (_nextPairs.ContainsKey(key)) continue;
            if (p.A.Active && p.B.Active) Notify(TriggerExit, p.A, p.B);
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
    }

    const string TriggerEnter = "OnTriggerEnter", TriggerStay = "OnTriggerStay", TriggerExit = "OnTriggerExit";

    /// <summary>The messages the trigger pass sends an object's components.</summary>
    internal static readonly string[] TriggerMessages = { TriggerEnter, TriggerStay, TriggerExit };

    static void Notify(string message, Collider a, Collider b)
    {
        Send(a, message, b);
        Send(b, message, a);
    }

    static void Send(Collider self, string message, Collider other)
    {
        if (!self.IsAlive()) return;
        var go = self.gameObject;
        go.SendMessage(message, other, SendMessageOptions.DontRequireReceiver);
        // a body's object hears about its child colliders too
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, go))
            body.gameObject.SendMessage(message, other, SendMessageOptions.DontRequireReceiver);
    }
}
