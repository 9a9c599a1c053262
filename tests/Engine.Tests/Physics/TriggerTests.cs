using System.Numerics;
using Engine;
using Fixtures;
using Xunit;
using static Engine.Tests.Physics.PhysicsQueryTests;

namespace Engine.Tests.Physics;

using Physics = Engine.Physics;

public class TriggerTests
{
    sealed class Events : MonoBehaviour
    {
        public readonly List<string> Seen = new();
        void OnTriggerEnter(Collider c) => Seen.Add("enter " + c.name);
        void OnTriggerStay(Collider c) => Seen.Add("stay " + c.name);
        void OnTriggerExit(Collider c) => Seen.Add("exit " + c.name);
    }

    [Fact]
    public void Enter_stay_exit_fire_in_the_fixed_step_for_pairs_with_a_body()
    {
        using var e = new TestEngine(frameDelta: 0.02f);
        var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        var zoneEvents = zone.gameObject.AddComponent<Events>();
        var mover = Sphere(new Vector3(5, 0, 0), 0.5f);
        mover.name = "mover";
        var moverEvents = mover.gameObject.AddComponent<Events>();
        var body = mover.gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;

        e.Step();
        Assert.Empty(zoneEvents.Seen);
        mover.transform.position = new Vector3(1.2f, 0, 0);
        e.Step();
        e.Step();
        Assert.Equal(new[] { "enter mover", "stay mover" }, zoneEvents.Seen);
        Assert.Equal(new[] { "enter zone", "stay zone" }, moverEvents.Seen);
        mover.transform.position = new Vector3(5, 0, 0);
        e.Step();
        Assert.Equal("exit mover", zoneEvents.Seen[^1]);
        e.Step();
        Assert.Equal(3, zoneEvents.Seen.Count);

        // no body on either side: nothing
        Object.DestroyImmediate(body);
        mover.transform.position = Vector3.Zero;
        e.Step();
        Assert.Equal(3, zoneEvents.Seen.Count);

        // a controller counts as a body; the layer matrix is honoured
        var cc = new GameObject("walker").AddComponent<CharacterController>();
        cc.gameObject.layer = 8;
        zone.gameObject.layer = 9;
        Physics.IgnoreLayerCollision(8, 9);
        e.Step();
        Assert.Equal(3, zoneEvents.Seen.Count);
        Physics.IgnoreLayerCollision(8, 9, false);
        e.Step();
        Assert.Equal("enter walker", zoneEvents.Seen[^1]);
    }

    // a level's trigger making its wave when the hero steps in
    sealed class Spawner : MonoBehaviour
    {
        public int Made;

        void OnTriggerEnter(Collider c)
        {
            for (int i = 0; i < 40; i++, Made++)
            {
                var s = Sphere(new Vector3(0.5f, 0, 0), 0.5f);
                s.name = "spawn" + Made;
                s.gameObject.AddComponent<Rigidbody>().isKinematic = true;
            }
        }
    }

    [Fact]
    public void Colliders_made_by_a_trigger_message_join_the_next_pass()
    {
        using var e = new TestEngine(frameDelta: 0.02f);
        var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        var spawner = zone.gameObject.AddComponent<Spawner>();
        var events = zone.gameObject.AddComponent<Events>();
        var hero = Sphere(new Vector3(1.2f, 0, 0), 0.5f);
        hero.name = "hero";
        hero.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        e.Step();
        Assert.Equal(new[] { "enter hero" }, events.Seen);
        e.Step();
        Assert.Equal(40 * 41, spawner.Made);
        Assert.Equal(41, events.Seen.Count(s => s.StartsWith("enter", StringComparison.Ordinal)));
        Assert.Contains("stay hero", events.Seen);
    }

    [Fact]
    public void A_switched_off_side_drops_the_pair_without_an_exit()
    {
        using var e = new TestEngine(frameDelta: 0.02f);
        var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        var events = zone.gameObject.AddComponent<Events>();
        var mover = Sphere(Vector3.Zero, 0.5f);
        mover.gameObject.AddComponent<Rigidbody>();
        e.Step();
        mover.gameObject.SetActive(false);
        e.Step();
        Assert.Equal(new[] { "enter sphere" }, events.Seen);
        mover.gameObject.SetActive(true);
        e.Step();
        Assert.Equal("enter sphere", events.Seen[^1]);
    }
}
