/*
 * Checks how a CharacterController moves against ground, steps, slopes, walls and other bodies,
 * and how it reports its hits. A test builds a scene with Ground, Ramp or the Box helper of
 * PhysicsQueryTests, places a capsule with Hero, and then drives it through Move, mostly by way of
 * Walk. Move resolves the collisions at once and calls OnControllerColliderHit on components
 * beside the controller; the small MonoBehaviours here record those calls. Most expected positions
 * come from the capsule's radius: it halts with its centre one radius away from a wall.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Xunit;
using static Engine.Tests.Physics.PhysicsQueryTests;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// Nothing here calls the private handler: the engine finds it on the controller's object, so
    /// its name and parameter have to stay as they are.
    /// </summary>
    sealed class HitLog : MonoBehaviour
    {
        public readonly List<string> Tags = new();
        void OnControllerColliderHit(ControllerColliderHit hit) => Tags.Add(hit.gameObject.tag);
    }

    // keeps every hit it hears, as a handler may
    sealed class HitKeeper : MonoBehaviour
    {
        /// <summary>
        /// Holds the hit objects themselves, not copies of their values, so a hit object reused for
        /// a later move would show up in the test.
        /// </summary>
        public readonly List<ControllerColliderHit> Kept = new();
        void OnControllerColliderHit(ControllerColliderHit hit) => Kept.Add(hit);
    }

    // moves its controller again from the first hit it hears, as a knock-back would
    sealed class Rebound : MonoBehaviour
    {
        public readonly List<string> Heard = new();
        public bool Done;
        void OnControllerColliderHit(ControllerColliderHit hit)
        {
            // Recorded before the check of Done, so that hits from the handler's own move are
            // listed too.
            Heard.Add(hit.gameObject.tag);
            if (Done) return;
            // Set before Move, which calls this handler again before it returns; set afterwards,
            // the handler would keep calling itself.
            Done = true;
            GetComponent<CharacterController>()!.Move(new Vector3(-0.2f, -0.5f, 0));
        }
    }

    /// <summary>
    /// With height 2 and the centre at y = 1, the capsule's lowest point is the transform's
    /// position, so position.Y reads as the height of the feet.
    /// </summary>
    static CharacterController Hero(Vector3 at, float stepOffset = 0.3f)
    {
        var go = new GameObject("hero");
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.5f;
        cc.height = 2f;
        cc.center = new Vector3(0, 1, 0);
        cc.stepOffset = stepOffset;
        return cc;
    }

    /// <summary>
    /// One unit thick and centred at -0.5, which puts its top at y = 0.
    /// </summary>
    static void Ground() => Box(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), name: "ground").tag = "Ground";

    /// <summary>A ramp rising along +X from x = 2 at the given angle, as mesh triangles.</summary>
    static void Ramp(float degrees)
    {
        // The ramp runs 6 along X: at 30° it rises about 3.46, at 60° about 10.39.
        float len = 6f, rise = len * MathF.Tan(degrees * MathF.PI / 180f);
        var m = new Mesh
        {
            vertices = new[] { new Vector3(2, 0, -10), new Vector3(2 + len, rise, -10), new Vector3(2 + len, rise, 10), new Vector3(2, 0, 10) },
        };
        // Mesh faces are one-sided; this order turns both triangles upwards, towards the walker.
        m.triangles = new[] { 0, 3, 2, 0, 2, 1 };
        new GameObject("ramp").AddComponent<MeshCollider>().sharedMesh = m;
    }

    /// <summary>
    /// Adds a fixed drop of 0.98 to each move, which presses the capsule to the ground so that
    /// isGrounded and the Below flag are renewed. The drop does not grow from frame to frame as a
    /// real fall would.
    /// </summary>
    static void Walk(TestEngine e, CharacterController cc, Vector3 perFrame, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            cc.Move(perFrame + new Vector3(0, -9.8f * 0.1f, 0));
            e.Step();
        }
    }

    [Fact]
    public void Gravity_stops_at_the_ground_and_a_pure_fall_keeps_it_grounded()
    {
        using var e = new TestEngine();
        Ground();
        var cc = Hero(new Vector3(0, 2, 0));
        // Falling 0.98 a frame from y = 2, the capsule reaches the ground in the third frame; the
        // other two show that it stays there.
        Walk(e, cc, Vector3.Zero, 5);
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.Y, 0f, 0.01f);
        Assert.Equal(CollisionFlags.Below, cc.Move(new Vector3(0, -0.98f, 0)));
        Assert.InRange(cc.transform.position.Y, 0f, 0.01f);
        // below the minimum move distance nothing happens
        var before = cc.transform.position;
        Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(0.0001f, 0, 0)));
        Assert.Equal(before, cc.transform.position);
    }

    [Theory]
    [InlineData(0.4f, 0.5f, true)]
    [InlineData(0.8f, 0.5f, false)]
    [InlineData(0.9f, 1f, true)]
    public void Climbs_a_step_up_to_the_step_offset(float stepHeight, float stepOffset, bool climbs)
    {
        using var e = new TestEngine();
        Ground();
        // Centred at x = 5 and 6 wide, so the front face is at x = 2 and the top at stepHeight.
        Box(new Vector3(5, stepHeight / 2, 0), new Vector3(6, stepHeight, 10), name: "step");
        // Starts a millimetre above the ground, so that it does not begin in contact.
        var cc = Hero(new Vector3(0, 0.001f, 0), stepOffset);
        // 25 × 0.2 = 5 units of travel, which ends on top of the box if the step is climbed.
        Walk(e, cc, new Vector3(0.2f, 0, 0), 25);
        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.X > 3f, $"x {p.X}");
            Assert.Equal(stepHeight, p.Y, 1);
        }
        else
        {
            // Blocked, the centre halts one radius before the face: 2 - 0.5 = 1.5.
            Assert.InRange(p.X, 1.4f, 1.51f);
            Assert.InRange(p.Y, 0f, 0.01f);
        }
        Assert.True(cc.isGrounded);
    }

    [Theory]
    // a monster's capsule as tall as the hero's step, moved into the hero (as a kinematic body chasing it is) or met
    // in a long frame's stride: a still shape is a step the hero climbs; a body or another controller is walked
    // around (on a wolf's back, the hero's blows would pass over the wolf)
    [InlineData("still", 0.1f, 0.05f, true)]
    [InlineData("body", 0.1f, 0.05f, false)]
    [InlineData("controller", 0.1f, 0.05f, false)]
    [InlineData("still", 0.9f, 0.3f, true)]
    [InlineData("body", 0.9f, 0.3f, false)]
    [InlineData("controller", 0.9f, 0.3f, false)]
    public void Steps_onto_still_shapes_but_never_onto_the_backs_of_moving_bodies(string kind, float away, float stride, bool climbs)
    {
        using var e = new TestEngine();
        Ground();
        var wolf = new GameObject("wolf");
        // The small offset in z keeps the two capsules from meeting exactly head-on.
        wolf.transform.position = new Vector3(away, 0, 0.05f);
        if (kind == "controller")
        {
            var other = wolf.AddComponent<CharacterController>();
            (other.radius, other.height, other.center) = (0.35f, 1f, new Vector3(0, 0.5f, 0));
        }
        else
        {
            var capsule = wolf.AddComponent<CapsuleCollider>();
            (capsule.radius, capsule.height, capsule.center) = (0.35f, 1f, new Vector3(0, 0.5f, 0));
            // Only a Rigidbody sets this case apart from the still one; the capsule is the same.
            if (kind == "body") wolf.AddComponent<Rigidbody>().isKinematic = true;
        }
        // the hero's own capsule
        var cc = Hero(new Vector3(0, 0.001f, 0), stepOffset: 1f);
        (cc.radius, cc.height, cc.center) = (0.3f, 1.9f, new Vector3(0, 0.95f, 0));
        // The highest point is kept because the hero may climb onto the capsule and be down on the
        // far side before the last frame.
        float highest = 0f;
        for (int i = 0; i < 10; i++)
        {
            Walk(e, cc, new Vector3(stride, 0, 0), 1);
            highest = MathF.Max(highest, cc.transform.position.Y);
        }
        if (climbs) Assert.True(highest > 0.9f, $"highest {highest}");
        else
        {
            // The step offset equals the capsule's height of 1, so height alone would allow the
            // climb; staying at ground level shows that the kind of obstacle decided it.
            Assert.InRange(highest, 0f, 0.01f);
            Assert.True(cc.isGrounded);
        }
    }

    [Theory]
    [InlineData(30f, 0.3f, true)]
    [InlineData(60f, 0.3f, false)]
    [InlineData(60f, 1f, false)]
    public void Walks_up_gentle_slopes_and_is_stopped_by_steep_ones(float degrees, float stepOffset, bool climbs)
    {
        using var e = new TestEngine();
        Ground();
        Ramp(degrees);
        var cc = Hero(new Vector3(0, 0.001f, 0), stepOffset);
        // 30 × 0.2 = 6 units of travel, while the ramp's foot is only 2 away.
        Walk(e, cc, new Vector3(0.2f, 0, 0), 30);
        var p = cc.transform.position;
        // The 30° ramp passes height 1 at about x = 3.73, before the x = 4 asked for here. On the
        // steep one, even a step offset of 1 must not serve to climb it.
        if (climbs) Assert.True(p.Y > 1f && p.X > 4f, $"at {p}");
        else Assert.True(p.Y < stepOffset + 0.05f && p.X < 2.2f, $"at {p}");
    }

    [Fact]
    public void Slides_along_a_wall_and_reports_the_hit()
    {
        using var e = new TestEngine();
        Ground();
        // The wall's near face is at x = 2, so the hero's centre can get no further than 1.5.
        var wall = Box(new Vector3(2.5f, 1, 0), new Vector3(1, 2, 40), name: "wall");
        wall.tag = "Wall";
        var cc = Hero(new Vector3(0, 0.001f, 0));
        var log = cc.gameObject.AddComponent<HitLog>();
        CollisionFlags last = default;
        for (int i = 0; i < 10; i++)
        {
            last = cc.Move(new Vector3(0.3f, -0.98f, 0.3f));
            e.Step();
        }
        var p = cc.transform.position;
        Assert.InRange(p.X, 1.45f, 1.5f);
        // The wall takes the movement in x but leaves the movement in z whole: 10 × 0.3 = 3.
        Assert.InRange(p.Z, 2.9f, 3.01f);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, last);
        Assert.Contains("Wall", log.Tags);
        Assert.Contains("Ground", log.Tags);
        // A move of 0.3 reads as a velocity near 3: the value is a rate per second, not the step
        // of one move.
        Assert.True(cc.velocity.Z > 2.9f);
    }

    [Fact]
    public void A_handler_that_moves_again_hears_its_own_move_s_hits_and_then_the_rest_of_the_first()
    {
        using var e = new TestEngine();
        Ground();
        Box(new Vector3(2.5f, 1, 0), new Vector3(1, 2, 40), name: "wall").tag = "Wall";
        // Contact with the wall is at x = 1.5, so a move of 0.3 from 1.4 touches both the wall and
        // the ground.
        var cc = Hero(new Vector3(1.4f, 0.001f, 0));
        var log = cc.gameObject.AddComponent<Rebound>();
        cc.Move(new Vector3(0.3f, -0.98f, 0));
        // the first move touched the ground and the wall: the handler's move (the ground) is heard inside the first
        // hit, and the first move's other hit after it, each once
        Assert.True(log.Done);
        Assert.Equal(3, log.Heard.Count);
        // Leaves out index 1, the hit of the inner move, and sorts the two others, so the test
        // does not depend on whether ground or wall is reported first.
        Assert.Equal(new[] { "Ground", "Wall" }, log.Heard.Where((_, i) => i != 1).Order());
        // The inner move leads away from the wall and down, so the ground is all it touches.
        Assert.Equal("Ground", log.Heard[1]);
    }

    [Fact]
    public void A_receiver_added_after_moves_with_none_hears_the_next_moves_and_keeps_each_hit_as_it_was()
    {
        using var e = new TestEngine();
        Ground();
        var cc = Hero(new Vector3(0, 0.001f, 0));
        // no receiver yet: these moves touch the ground and tell no one
        Walk(e, cc, new Vector3(0.1f, 0, 0), 3);
        var keeper = cc.gameObject.AddComponent<HitKeeper>();
        Walk(e, cc, new Vector3(0.1f, 0, 0), 3);
        // One hit for each of the three moves, and none handed over late from the moves before the
        // component was added.
        Assert.Equal(3, keeper.Kept.Count);
        Assert.All(keeper.Kept, h => Assert.Equal("Ground", h.gameObject.tag));
        // each move's hit is an object of its own: a kept one still tells its own move
        Assert.Equal(3, keeper.Kept.Distinct().Count());
        Assert.All(keeper.Kept, h => Assert.Same(cc, h.controller));
        // The hero advances 0.1 per move, so the contact points of the first and third hit must
        // differ.
        Assert.NotEqual(keeper.Kept[0].point.X, keeper.Kept[2].point.X);
        // gone again: the next moves reach no one and the kept hits stay as they were
        Object.DestroyImmediate(keeper);
        var first = keeper.Kept[0].point;
        Walk(e, cc, new Vector3(0.1f, 0, 0), 2);
        Assert.Equal(3, keeper.Kept.Count);
        Assert.Equal(first, keeper.Kept[0].point);
    }

    [Fact]
    public void Ignored_layers_and_triggers_do_not_block()
    {
        using var e = new TestEngine();
        Ground();
        // Fills x = 2 to 3 on layer 9, which is ignored against the hero's layer 8 below.
        var wall = Box(new Vector3(2.5f, 1, 0), new Vector3(1, 2, 40), layer: 9);
        Box(new Vector3(5.5f, 1, 0), new Vector3(1, 2, 40), trigger: true);
        var cc = Hero(new Vector3(0, 0.001f, 0));
        cc.gameObject.layer = 8;
        Physics.IgnoreLayerCollision(8, 9);
        Walk(e, cc, new Vector3(0.5f, 0, 0), 16);
        // 16 × 0.5 = 8 units, reachable only if both the ignored wall and the trigger at x = 5 to
        // 6 let the hero through.
        Assert.True(cc.transform.position.X > 7.9f, $"{cc.transform.position}");
        // a controller started inside a wall is pushed out
        Physics.IgnoreLayerCollision(8, 9, false);
        // Inside the wall, which collides with the hero again from here on.
        cc.transform.position = new Vector3(2.1f, 0.001f, 0);
        cc.Move(new Vector3(0, -0.1f, 0));
        // Clear of the wall means a radius away from its faces at x = 2 and x = 3, less 0.01 of
        // tolerance; either side will do.
        Assert.True(cc.transform.position.X < 1.51f || cc.transform.position.X > 3.49f, $"{cc.transform.position}");
        // The added unit in y takes the test point from the feet to the capsule's centre.
        Assert.False(wall.bounds.Contains(cc.transform.position + new Vector3(0, 1, 0)));
    }

    [Fact]
    public void A_copied_controller_keeps_its_settings_and_collides_as_itself()
    {
        using var e = new TestEngine();
        Ground();
        var cc = Hero(new Vector3(0, 0.001f, 0), stepOffset: 0.4f);
        var copy = Object.Instantiate(cc.gameObject).GetComponent<CharacterController>()!;
        Assert.Equal(0.4f, copy.stepOffset);
        Assert.Equal(new Vector3(0, 1, 0), copy.center);
        // the copy stands where the original does: each must be free to move out of the other's way
        copy.transform.position = new Vector3(3, 0.001f, 0);
        // Below alone, without Sides, shows that the copy hits neither the original nor its own
        // shape.
        Assert.Equal(CollisionFlags.Below, copy.Move(new Vector3(0.5f, -0.1f, 0)));
        Assert.Equal(3.5f, copy.transform.position.X, 3);
        Assert.Equal(0f, cc.transform.position.X);
    }

    [Fact]
    public void Walks_across_a_triangle_mesh_floor_without_catching_on_its_edges()
    {
        using var e = new TestEngine();
        const int n = 20;
        var verts = new List<Vector3>();
        // 21 × 21 points that rise 0.05 per unit of x, with a ripple of at most 0.01 from row to
        // row, so that neighbouring triangles meet at slight creases.
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts.Add(new Vector3(x - 2, (x - 2) * 0.05f + MathF.Sin(z) * 0.01f, z - 10));
        var tris = new List<int>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // a and b are the same column in this row and the next; a + 1 and b + 1 complete
                // the square.
                int a = z * (n + 1) + x, b = a + n + 1;
                tris.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        var m = new Mesh { vertices = verts.ToArray() };
        m.triangles = tris.ToArray();
        new GameObject("floor").AddComponent<MeshCollider>().sharedMesh = m;
        var cc = Hero(new Vector3(0, 0.5f, 0.3f));
        Walk(e, cc, new Vector3(0.3f, 0, 0.1f), 40);
        var p = cc.transform.position;
        // Unhindered, 40 moves of 0.3 reach x = 12 and z = 0.3 + 4 = 4.3; the lower bounds allow
        // only a small loss.
        Assert.InRange(p.X, 11.5f, 12.01f);
        Assert.InRange(p.Z, 4.1f, 4.31f);
        Assert.True(cc.isGrounded);
        // Height above the even slope, which stays within the ripple and a small margin if the
        // hero neither sinks nor hops.
        Assert.InRange(p.Y - p.X * 0.05f, -0.02f, 0.03f);
    }
}
