/*
 * Checks the physics queries (rays, sweeps, overlaps, closest points) against shapes whose
 * distances can be worked out by hand, along with adding colliders by name and the layer matrix.
 * Each test opens a TestEngine, places colliders with Box, Sphere or Quad, and queries Physics
 * straight away, without stepping the engine. Changes to a transform, mesh or collider must
 * therefore show in the next query. The query settings on Physics are static; the tests that
 * change them set them back before they go on. CharacterControllerTests builds its scenes with Box
 * too.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// The position is the centre and the size is the full extent, so a box of size 2 at z = 5 has
    /// its front face at z = 4.
    /// </summary>
    internal static BoxCollider Box(Vector3 pos, Vector3 size, int layer = 0, bool trigger = false, string name = "box")
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = pos;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    internal static SphereCollider Sphere(Vector3 pos, float r, int layer = 0)
    {
        var go = new GameObject("sphere") { layer = layer };
        go.transform.position = pos;
        var c = go.AddComponent<SphereCollider>();
        c.radius = r;
        return c;
    }

    /// <summary>A quad mesh facing up (+Y) with corners at ±half on X and Z.</summary>
    internal static Mesh Quad(float half)
    {
        var m = new Mesh
        {
            vertices = new[] { new Vector3(-half, 0, -half), new Vector3(-half, 0, half), new Vector3(half, 0, half), new Vector3(half, 0, -half) },
        };
        // This order makes the cross product of each triangle's edges point up, which is the side
        // that rays hit by default.
        m.triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    /// <summary>
    /// Compares by distance, because computed points and normals carry rounding errors that exact
    /// equality would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 2e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Ray_hits_the_nearest_shape_with_point_normal_and_distance()
    {
        using var e = new TestEngine();
        var near = Box(new Vector3(0, 0, 5), new Vector3(2, 2, 2), name: "near");
        Box(new Vector3(0, 0, 10), new Vector3(2, 2, 2), name: "far");

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.collider);
        Assert.Equal(4f, hit.distance, 4);
        Near(new Vector3(0, 0, 4), hit.point);
        Near(-Vector3.UnitZ, hit.normal);
        Assert.Same(near.transform, hit.transform);
        // a collider on a child of a body reports the body's transform
        var body = new GameObject("body").AddComponent<Rigidbody>();
        // The body stands at the origin unrotated, so the box stays where it was and the same ray
        // hits it again.
        near.transform.SetParent(body.transform);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f));
        Assert.Same(body.transform, hit.transform);
        Assert.Same(body, hit.rigidbody);

        // The front face is at distance 4, just beyond this reach.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.9f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f));
        // A zero direction counts as a miss and does not throw.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f));
        // an origin inside a solid shape does not hit it, but finds what lies beyond
        Assert.True(Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out hit));
        // The ray starts at the centre of the near box, so the far one is the first it can report.
        Assert.Equal("far", hit.collider!.name);
    }

    [Theory]
    [InlineData("sphere", 3.2f, 0.6f)]
    [InlineData("capsule-side", 13.1f, 0.3f)]
    [InlineData("capsule-cap", 1f, 0.5f)]
    [InlineData("mesh-front", 2f, 0f)]
    public void Ray_against_each_shape(string shape, float expectedDistance, float expectedPointX)
    {
        using var e = new TestEngine();
        var go = new GameObject(shape);
        Vector3 origin, dir;
        switch (shape)
        {
            case "sphere":
                // The ray passes 0.6 beside the centre of a sphere of radius 1 and enters √(1 -
                // 0.36) = 0.8 before it: 4 - 0.8 = 3.2.
                go.transform.position = new Vector3(0, 0, 4);
                go.AddComponent<SphereCollider>().radius = 1f;
                origin = new Vector3(0.6f, 0, 0);
                dir = Vector3.UnitZ;
                break;
            case "capsule-side":
                // The ray passes 0.3 beside the axis and meets the round side √(0.25 - 0.09) = 0.4
                // before it, at z = 3.1, which is 13.1 from the start at -10.
                go.transform.position = new Vector3(0, 0, 3.5f);
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = 0.5f;
                cap.height = 3f;
                origin = new Vector3(0.3f, 0, -10f);
                dir = Vector3.UnitZ;
                break;
            case "capsule-cap":
                go.transform.position = new Vector3(0.5f, 3f, 0);
                var cap2 = go.AddComponent<CapsuleCollider>();
                cap2.radius = 0.5f;
                // The height includes both caps, so the cap centres lie 1 from the middle. The ray
                // from y = 0.5 meets the bottom after 1.
                cap2.height = 3f; // lower cap centre at y = 2, bottom at y = 1.5
                origin = new Vector3(0.5f, 0.5f, 0);
                dir = Vector3.UnitY;
                break;
            default:
                // The quad lies 2 below the origin and faces up, so a ray going down meets its
                // front.
                go.transform.position = new Vector3(0, -2f, 0);
                go.AddComponent<MeshCollider>().sharedMesh = Quad(5f);
                origin = Vector3.Zero;
                dir = -Vector3.UnitY;
                break;
        }
        Assert.True(Physics.Raycast(origin, dir, out var hit, 100f), shape);
        Assert.Equal(expectedDistance, hit.distance, 2);
        Assert.Equal(expectedPointX, hit.point.X, 2);
    }

    [Fact]
    public void Mesh_faces_are_one_sided_unless_back_faces_are_asked_for_and_follow_the_object()
    {
        using var e = new TestEngine();
        var go = new GameObject("ground");
        var mc = go.AddComponent<MeshCollider>();
        mc.sharedMesh = Quad(5f);
        Assert.False(Physics.Raycast(new Vector3(0, -1, 0), Vector3.UnitY, 10f));
        Physics.queriesHitBackfaces = true;
        Assert.True(Physics.Raycast(new Vector3(0, -1, 0), Vector3.UnitY, out var back, 10f));
        // The reported normal is turned towards the ray's side, not left as the face's own +Y.
        Near(-Vector3.UnitY, back.normal);
        Physics.queriesHitBackfaces = false;

        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.distance, 3);
        // The point (1, 1) lies on the diagonal that both triangles share, so either index is
        // right.
        Assert.InRange(hit.triangleIndex, 0, 1);
        go.transform.position = new Vector3(0, 2, 0);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out hit));
        // The object moved up by 2, so the distance falls from 5 to 3.
        Assert.Equal(3f, hit.distance, 3);
        // x = 6 lies beyond the quad's edge at 5.
        Assert.False(Physics.Raycast(new Vector3(6, 5, 0), -Vector3.UnitY, 10f));

        // the mesh edited after those queries: the next ones see the new faces
        mc.sharedMesh!.vertices = mc.sharedMesh.vertices.Select(v => v + Vector3.UnitY).ToArray();
        Assert.True(Physics.Raycast(new Vector3(1, 5, 1), -Vector3.UnitY, out hit));
        // The object's height of 2 and the vertices' new height of 1 add up to 3, which leaves 2
        // below the ray's start at 5.
        Assert.Equal(2f, hit.distance, 3);
    }

    [Fact]
    public void Masks_triggers_and_switched_off_colliders()
    {
        using var e = new TestEngine();
        // Along the ray come the layer 2 box at z = 2, the trigger at 3 and this one at 5, so the
        // collider returned tells which of the nearer ones were filtered out.
        var other = Box(new Vector3(0, 0, 5), Vector3.One, layer: 8);
        var trigger = Box(new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var ignored = Box(new Vector3(0, 0, 2), Vector3.One, layer: 2);

        // "Ignore Raycast" is left out by default; the trigger is hit by default
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(trigger, hit.collider);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Same(other, hit.collider);
        // The global switch applies when a call does not say how to treat triggers.
        Physics.queriesHitTriggers = false;
        Assert.Same(other, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit) ? hit.collider : null);
        // The mask -1 has all bits set, so it takes in layer 2 as well, and the nearest box wins.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, -1, QueryTriggerInteraction.Collide));
        Assert.Same(ignored, hit.collider);
        Physics.queriesHitTriggers = true;

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 9));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 8));
        Assert.Same(other, hit.collider);
        other.enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 8));
        // Each way of switching the box off is undone before the next, so every miss has a single
        // cause.
        other.enabled = true;
        other.gameObject.SetActive(false);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 8));
        other.gameObject.SetActive(true);
        Object.DestroyImmediate(other.gameObject);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 8));
    }

    [Fact]
    public void RaycastAll_gives_one_hit_per_collider_and_NonAlloc_stops_at_the_array()
    {
        using var e = new TestEngine();
        for (int i = 1; i <= 3; i++) Box(new Vector3(0, 0, i * 3), Vector3.One);
        var all = Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(3, all.Length);
        // Front faces lie half a unit before the centres at 3, 6 and 9. The distances are sorted
        // first, so the test relies on no order in the result.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Select(h => MathF.Round(h.distance, 3)).OrderBy(d => d));
        var two = new RaycastHit[2];
        // Three boxes lie on the ray, but the count is limited to the two slots.
        Assert.Equal(2, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), two));
        Assert.Equal(0, Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitZ), Array.Empty<RaycastHit>()));
    }

    [Fact]
    public void Sphere_and_capsule_sweeps_report_travel_contact_point_and_normal()
    {
        using var e = new TestEngine();
        var wall = Box(new Vector3(0, 0, 10), new Vector3(4, 4, 2)); // front face at z = 9
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 100f));
        Assert.Same(wall, hit.collider);
        // The distance is how far the sphere's centre travels until it touches: 9 - 0.5 = 8.5. The
        // contact point itself lies at z = 9.
        Assert.Equal(8.5f, hit.distance, 2);
        Near(new Vector3(0, 0, 9), hit.point);
        Near(-Vector3.UnitZ, hit.normal);
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 8f));
        // past the box's side edge (x = 2) by more than the radius: a miss
        Assert.False(Physics.SphereCast(new Vector3(2.6f, 0, 0), 0.5f, Vector3.UnitZ, out _, 100f));

        // a capsule lying along X whose end sphere reaches the sphere collider first
        var ball = Sphere(new Vector3(3, 0, 6), 1f);
        // The ball's front is at z = 5, so the capsule's end touches it after 5 - 0.5 = 4.5, well
        // before the wall at 8.5.
        Assert.True(Physics.CapsuleCast(new Vector3(-1, 0, 0), new Vector3(3, 0, 0), 0.5f, Vector3.UnitZ, out hit, 100f));
        Assert.Same(ball, hit.collider);
        Assert.Equal(4.5f, hit.distance, 2);
        Near(new Vector3(3, 0, 5), hit.point);

        // what the sweep overlaps at its start is not reported
        Assert.False(Physics.SphereCast(new Vector3(3, 0, 6), 0.5f, Vector3.UnitX, out _, 0.2f));
        // both the wall's edge and the ball lie on this path
        Assert.Equal(2, Physics.SphereCastAll(new Vector3(1.8f, 0, 0), 0.5f, Vector3.UnitZ).Length);
    }

    [Fact]
    public void Sweep_along_a_mesh_floor_finds_the_wall_and_not_the_floor_it_glides_over()
    {
        using var e = new TestEngine();
        var floor = new GameObject("floor").AddComponent<MeshCollider>();
        floor.sharedMesh = Quad(20f);
        var wall = Box(new Vector3(0, 1, 6), new Vector3(10, 2, 1));
        // the sphere glides 1 mm above the floor
        Assert.True(Physics.SphereCast(new Vector3(0, 0.501f, 0), 0.5f, Vector3.UnitZ, out var hit, 20f));
        Assert.Same(wall, hit.collider);
        // The wall's face is at z = 5.5; less the radius, that leaves 5 to travel.
        Assert.Equal(5f, hit.distance, 2);
        // The same floor does count when the sphere moves towards it: 3 - 0.5 = 2.5.
        Assert.True(Physics.SphereCast(new Vector3(0, 3f, 0), 0.5f, -Vector3.UnitY, out hit, 20f));
        Assert.Same(floor, hit.collider);
        Assert.Equal(2.5f, hit.distance, 2);
    }

    [Fact]
    public void Overlaps_and_checks_honour_masks_and_triggers()
    {
        using var e = new TestEngine();
        var a = Box(new Vector3(0, 0, 0), Vector3.One, layer: 8);
        var b = Sphere(new Vector3(3, 0, 0), 0.5f, layer: 9);
        var t = Box(new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var floor = new GameObject("floor").AddComponent<MeshCollider>();
        floor.sharedMesh = Quad(10f);
        floor.transform.position = new Vector3(0, -3, 0);

        // The box's face at x = 0.5 is 0.7 away, within 0.75; the sphere's surface at 2.5 is 1.3
        // away.
        Assert.Equal(new Collider[] { a }, Physics.OverlapSphere(new Vector3(1.2f, 0, 0), 0.75f));
        // From x = 1.5 both surfaces are exactly 1 away, within the reach of 1.1.
        Assert.Equal(2, Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.1f).Length);
        Assert.Empty(Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.1f, 1 << 10));
        // The query lies wholly inside the trigger, which still counts as an overlap, and triggers
        // are included by default.
        Assert.Equal(new Collider[] { t }, Physics.OverlapSphere(new Vector3(0, 0, 3), 0.1f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 3), 0.1f, -1, QueryTriggerInteraction.Ignore));
        // Two radii of 0.5 touch at a centre distance of 1, so 0.9 overlaps and 1.1 does not.
        Assert.True(Physics.CheckSphere(new Vector3(3, 0.9f, 0), 0.5f));
        Assert.False(Physics.CheckSphere(new Vector3(3, 1.1f, 0), 0.5f));
        // The floor is a thin sheet at y = -3: a centre 0.4 above it is within the radius, one 0.6
        // above is not.
        Assert.True(Physics.CheckSphere(new Vector3(2, -2.6f, 2), 0.5f));
        Assert.False(Physics.CheckSphere(new Vector3(2, -2.4f, 2), 0.5f));

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // a box turned 45° reaches 0.707 from its centre along X
        Assert.Equal(new Collider[] { a }, Physics.OverlapBox(new Vector3(1.2f, 0, 0), new Vector3(0.5f), rot));
        Assert.Empty(Physics.OverlapBox(new Vector3(1.25f, 0, 0), new Vector3(0.5f), Quaternion.Identity, 1 << 8).Where(c => c != a).ToArray());
        // 1.3 - 0.707 leaves the turned corner at about 0.59, short of the face at 0.5.
        Assert.Empty(Physics.OverlapBox(new Vector3(1.3f, 0, 0), new Vector3(0.5f), rot, 1 << 8));
        // Reaches from y = -3.5 to -2.9 and so crosses the floor; a turn about Y leaves that
        // height as it is.
        Assert.True(Physics.CheckBox(new Vector3(0, -3.2f, 0), new Vector3(1, 0.3f, 1), rot));
        var into = new Collider[1];
        // Two colliders overlap, but the array holds one, and the count follows the array.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(1.5f, 0, 0), 1.1f, into));
        Assert.Equal(1, Physics.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(0.1f), into, Quaternion.Identity));
        Assert.Same(a, into[0]);
    }

    [Fact]
    public void Closest_point_and_bounds()
    {
        using var e = new TestEngine();
        var box = Box(new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        // The scale doubles the width in x from 2 to 4, so the face moves out to x = 2.
        box.transform.localScale = new Vector3(2, 1, 1);
        Near(new Vector3(2, 0, 0), box.ClosestPoint(new Vector3(5, 0, 0)));
        // A point inside the box is its own closest point.
        Near(new Vector3(0.3f, 0, 0), box.ClosestPoint(new Vector3(0.3f, 0, 0)));
        Near(new Vector3(4, 2, 2), box.bounds.size);
        var s = Sphere(new Vector3(0, 5, 0), 1f);
        Near(new Vector3(0, 4, 0), s.ClosestPoint(Vector3.Zero));
        // Asks this one collider only; the box around the ray's origin plays no part.
        Assert.True(s.Raycast(new Ray(Vector3.Zero, Vector3.UnitY), out var hit, 10f));
        Assert.Equal(4f, hit.distance, 3);
    }

    [Fact]
    public void Colliders_can_be_added_by_type_name()
    {
        using var e = new TestEngine();
        var go = new GameObject("named");
        Assert.IsType<BoxCollider>(go.AddComponent("BoxCollider"));
        // The name may be given with its namespace or without it.
        Assert.IsType<CharacterController>(go.AddComponent("Engine.CharacterController"));
        Assert.IsType<NavMeshAgent>(go.AddComponent("NavMeshAgent"));
        Assert.IsType<AudioSource>(go.AddComponent("AudioSource"));
        // An unknown name gives null and does not throw.
        Assert.Null(go.AddComponent("RoundCollider"));
    }

    [Fact]
    public void Layer_matrix_is_symmetric_and_checked()
    {
        using var e = new TestEngine();
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
        Physics.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the pair has no order, and the reset below goes the
        // other way round.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Physics.IgnoreLayerCollision(9, 8, false);
        Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
        // Layers are bits of a 32-bit mask, so 40 is out of range; the call logs an error and does
        // not throw.
        Physics.IgnoreLayerCollision(40, 1);
        Assert.Contains(e.Log.Errors, m => m.Contains("IgnoreLayerCollision"));
    }
}
