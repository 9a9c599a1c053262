/*
 * Static front for physics queries: it shapes the arguments and results, while the PhysicsWorld of
 * the current World does the searching and holds the settings and layer matrix. Rays go to Raycast
 * or RaycastAll there, spheres are passed as capsules whose two ends coincide, and boxes are
 * wrapped in an OrientedBox. The array-returning calls allocate a new list, whereas the NonAlloc
 * calls borrow a scratch list from the world, cap the search at the caller's array, copy out and
 * clear. The Check calls pass no list and ask for a single match.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Chosen per query and handed on unchanged to the PhysicsWorld, which applies it.
/// </summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>What a ray or sweep met.</summary>
public struct RaycastHit
{
    /// <summary>
    /// A default RaycastHit does not run this constructor, so its triangleIndex is 0 rather than
    /// -1. Look at the query's result or the collider before trusting the index.
    /// </summary>
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider, int triangleIndex = -1)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        m_Collider = collider;
        this.triangleIndex = triangleIndex;
    }

    /// <summary>
    /// Null in a default hit; transform and rigidbody are both worked out from it when read, so
    /// they follow the collider's present state rather than that at the time of the query.
    /// </summary>
    Collider? m_Collider;

    public Vector3 point { get; set; }
    public Vector3 normal { get; set; }
    public float distance { get; set; }

    /// <summary>The mesh triangle met, or -1 for other shapes.</summary>
    public int triangleIndex { get; }

    public readonly Collider? collider => m_Collider;
    /// <summary>The hit body's transform when the collider belongs to one, else the collider's own.</summary>
    public readonly Transform? transform => m_Collider is { } c && c ? (c.attachedRigidbody is { } body ? body.transform : c.transform) : null;
    /// <summary>
    /// The pattern rules out null and the second test asks the collider's own truth conversion;
    /// failing either gives null instead of touching its members.
    /// </summary>
    public readonly Rigidbody? rigidbody => m_Collider is { } c && c ? c.attachedRigidbody : null;
}

/// <summary>
/// Physics queries (rays, sweeps, overlaps) against the colliders of the running engine, the layer collision matrix,
/// and the settings they use. Queries are geometry: they give the same answers with or without a window.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer number: 1 &lt;&lt; 2 is 4, the bit of layer 2. Pass it where a layerMask
    /// is wanted, not to IgnoreLayerCollision.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Inverting 4 gives -5, which has every bit set except that of layer 2.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// -1 has all 32 bits set, so layer 2 is included too.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Looked up again on each use, so a method that needs the same world for several steps should
    /// keep it in a local.
    /// </summary>
    static PhysicsWorld W => World.Current.Physics;

    /// <summary>
    /// Stored in the current world rather than here, so the value read or written belongs to
    /// whichever world is current at that moment.
    /// </summary>
    public static bool queriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    public static bool queriesHitBackfaces
    {
        get => W.QueriesHitBackfaces;
        set => W.QueriesHitBackfaces = value;
    }

    /// <summary>Read by callers that apply their own gravity; nothing here falls by itself.</summary>
    public static Vector3 gravity
    {
        // Kept with the other settings in the current world, so a caller that caches it will not
        // see later changes.
        get => W.Gravity;
        set => W.Gravity = value;
    }

    // ---- layer collision matrix --------------------------------------------------------------------

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast turns a negative layer into a huge number, -1 becoming 4294967295, so one
        // comparison checks both ends of the range. A bad layer is logged and the matrix is left
        // alone.
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
        {
            Debug.LogError($"IgnoreLayerCollision: layers must be in [0, 31], got {layer1} and {layer2}");
            return;
        }
        W.SetIgnore(layer1, layer2, ignore);
    }

    /// <summary>
    /// Out-of-range layers answer false without logging, unlike the setter, and the range checks
    /// come first so that they never reach the matrix.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 <= 31 && (uint)layer2 <= 31 && W.Ignores(layer1, layer2);

    // ---- rays --------------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// Differs from the overload above just in handing the hit out. Use hitInfo only when the
    /// result is true.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// Unpacks the ray into its origin and direction; limits, mask and trigger choice go through as
    /// given.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Whether anything lies on the segment between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(start, end - start, Vector3.Distance(start, end), layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// Shares the overload above, which passes end - start without normalising and the distance
    /// between the points as the limit. From (0,0,0) to (0,3,4) that is direction (0,3,4) and
    /// maxDistance 5, so it relies on the world reading the limit as a distance, not as a multiple
    /// of the direction.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>One hit per collider on the ray, in no particular order (callers sort by distance).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The returned array is newly made and belongs to the caller; it has length zero when nothing
    /// is found.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        // int.MaxValue as the capacity means no practical cap on the hits gathered.
        W.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, list, int.MaxValue);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (as many hits as fit) and answers how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Reuses the world's hit list in place of a new one. That list is shared, so it must not be in
    /// use by another query while this one runs.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // A missing or empty array answers 0 without running the query, so 0 does not prove that
        // the ray is clear.
        if (results == null || results.Length == 0) return 0;
        // Held in a local so that the scratch list and the query surely come from the same world.
        var w = W;
        var list = w.ScratchHits;
        list.Clear();
        // The array length is passed as the cap because CopyTo throws if the list holds more than
        // the array can take. With a length of 8, a result of 8 may therefore mean that further
        // hits were left out.
        w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, list, results.Length);
        // Entries from the returned count onwards keep their old contents, so callers must stop at
        // the count.
        list.CopyTo(results);
        int n = list.Count;
        // Drops the collider references so that the scratch list does not keep them alive; the
        // count has to be read before this.
        list.Clear();
        return n;
    }

    // ---- sweeps ------------------------------------------------------------------------------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Sweep(origin, origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, null, out hitInfo);

    /// <summary>
    /// Gives the ray's origin as both capsule ends, which makes the swept shape a sphere.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Sweep(ray.origin, ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, null, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Sweep(ray.origin, ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, null, out _);

    /// <summary>
    /// Collects hits along the whole sweep instead of a single one, again with both ends at the
    /// origin.
    /// </summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        W.SweepAll(origin, origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    /// <summary>Sweeps the capsule between the centres of its two end spheres.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Sweep(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, null, out hitInfo);

    /// <summary>
    /// For callers that want just a yes or no; the sweep is the same and its hit is discarded.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Sweep(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, null, out _);

    /// <summary>
    /// point1 and point2 are the centres of the end spheres, so the capsule reaches radius beyond
    /// each of them.
    /// </summary>
    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        W.SweepAll(point1, point2, radius, direction, maxDistance, layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    // ---- overlaps ----------------------------------------------------------------------------------

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        // A sphere is a capsule of zero length, so the position goes in twice and one routine
        // serves both shapes.
        W.OverlapCapsule(position, position, radius, layerMask, queryTriggerInteraction, list, int.MaxValue);
        return list.ToArray();
    }

    /// <summary>
    /// Fills results from index 0 and returns the number written, at most results.Length; later
    /// entries are left untouched.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null || results.Length == 0) return 0;
        var list = Scratch();
        // The cap must match the array that Drain copies into, or the copy could throw.
        W.OverlapCapsule(position, position, radius, layerMask, queryTriggerInteraction, list, results.Length);
        return Drain(list, results);
    }

    /// <summary>
    /// The two points are the sphere centres at the ends; unlike the casts, layer 2 is included by
    /// default.
    /// </summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        W.OverlapCapsule(point0, point1, radius, layerMask, queryTriggerInteraction, list, int.MaxValue);
        return list.ToArray();
    }

    /// <summary>
    /// halfExtents reaches from the centre to the faces, so (1,1,1) is a box 2 units wide. Negative
    /// components are accepted, since OrientedBox takes their absolute value.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        W.OverlapBox(new OrientedBox(center, orientation, halfExtents), layerMask, queryTriggerInteraction, list, int.MaxValue);
        return list.ToArray();
    }

    /// <summary>
    /// Axis-aligned box with the default mask and trigger choice of the full overload.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// The orientation has no default here and follows the results array, unlike in OverlapBox.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null || results.Length == 0) return 0;
        var list = Scratch();
        W.OverlapBox(new OrientedBox(center, orientation, halfExtents), layerMask, queryTriggerInteraction, list, results.Length);
        return Drain(list, results);
    }

    /// <summary>
    /// Passing null for the list and 1 as the cap asks for the mere existence of a match, so no
    /// collider is collected. The default mask leaves out layer 2, whereas OverlapSphere includes
    /// it, so the two can disagree at the same spot.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.OverlapCapsule(position, position, radius, layerMask, queryTriggerInteraction, null, 1) > 0;

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.OverlapCapsule(start, end, radius, layerMask, queryTriggerInteraction, null, 1) > 0;

    /// <summary>
    /// Takes half sizes and an orientation as OverlapBox does, but its default mask is the narrower
    /// one used for rays.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.OverlapBox(new OrientedBox(center, orientation, halfExtents), layerMask, queryTriggerInteraction, null, 1) > 0;

    /// <summary>
    /// Lends out the current world's shared collider list, emptied first. Each borrower must finish
    /// with Drain before another query takes the list, because a second call here would wipe its
    /// contents.
    /// </summary>
    static List<Collider> Scratch()
    {
        var list = W.ScratchColliders;
        list.Clear();
        return list;
    }

    /// <summary>
    /// Second half of the pair with Scratch: copies the matches out, then empties the list so it
    /// holds no collider references. The results array must be at least as long as the list, and
    /// the count is taken before clearing.
    /// </summary>
    static int Drain(List<Collider> list, Collider[] results)
    {
        list.CopyTo(results);
        int n = list.Count;
        list.Clear();
        return n;
    }
}
