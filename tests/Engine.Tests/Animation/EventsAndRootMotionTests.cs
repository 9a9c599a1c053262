/*
 * Checks what an Animator sends to the components on its object while a clip plays: the clip's
 * timed events, and the root's movement through OnAnimatorMove. Rig builds the clips, controllers
 * and actors, and small MonoBehaviours record the calls they get. Forward supplies a looping walk
 * whose curves move the animated object itself. Several tests add, disable or destroy receivers
 * between steps, to check that the set being called follows the object's components.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Animation;

public class EventsAndRootMotionTests
{
    sealed class Feet : MonoBehaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The time is written into the entry, so the expected list checks both the order of the
        /// calls and the frame they came in.
        /// </summary>
        void TakeFootstep(int side) => Calls.Add($"step{side}@{Time.time:0.###}");
        void HideWeapon(string rgb) => Calls.Add($"hide {rgb}");
        void PlayLeftEffect() => Calls.Add("left");
    }

    [Fact]
    public void Events_fire_once_per_pass_at_their_times()
    {
        // An eighth of a second is exact in binary, so the summed frame times land on the event
        // times without rounding drift.
        using var e = new TestEngine(frameDelta: 0.125f);
        var walk = Rig.Hold("Walk", 0f);
        walk.AddEvent(new AnimationEvent { time = 0f, functionName = "PlayLeftEffect" });
        walk.AddEvent(new AnimationEvent { time = 0.5f, functionName = "TakeFootstep", intParameter = 1 });
        var once = Rig.Hold("Draw", 0f, loop: false);
        once.AddEvent(new AnimationEvent { time = 0.25f, functionName = "HideWeapon", stringParameter = "255,0,0" });
        var (a, _) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", walk, once)));
        var feet = a.gameObject.AddComponent<Feet>();

        // two and a half passes of the one-second clip
        e.Step(20);
        // Twenty steps end at exactly 2.5 s. The event at time 0 fires at the start of each of the
        // three passes, and the third footstep falls on the last step.
        Assert.Equal(new[] { "left", "step1@0.5", "left", "step1@1.5", "left", "step1@2.5" }, feet.Calls);

        feet.Calls.Clear();
        a.Play("Draw");
        e.Step(20);
        // The same twenty steps run well past the end of this clip, yet its event fires once
        // because it does not loop.
        Assert.Equal(new[] { "hide 255,0,0" }, feet.Calls);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var walk = Rig.Hold("Walk", 0f);
        walk.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Nobody" });
        Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", walk)));
        e.Step(20);
        // Playback reaches the event at 0.5, 1.5 and 2.5 s, but only one error may name the
        // missing function.
        Assert.Single(e.Log.Errors, m => m.Contains("'Nobody'"));
    }

    /// <summary>
    /// The empty path makes the curves act on the animator's own object. Z goes from 0 to
    /// metresPerSecond over the one-second clip, so that value is the speed; a turn of 90 degrees
    /// ends at a Y and W of about 0.707 each.
    /// </summary>
    static AnimationClip Forward(float metresPerSecond, float turnDegrees = 0f)
    {
        var clip = new AnimationClip { name = "Walk", wrapMode = WrapMode.Loop };
        clip.AddCurve(new TransformCurve("", TransformProperty.LocalPosition, new[] { 0f, 1f }, new[] { Vector4.Zero, new Vector4(0, 0, metresPerSecond, 0) }));
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180f);
        clip.AddCurve(new TransformCurve("", TransformProperty.LocalRotation, new[] { 0f, 1f }, new[] { new Vector4(0, 0, 0, 1), new Vector4(q.X, q.Y, q.Z, q.W) }));
        return clip;
    }

    sealed class Mover : MonoBehaviour
    {
        public Vector3 Sum;
        public int Calls;

        /// <summary>
        /// Sums the deltas without applying them, so the actor moves only if something else moves
        /// it.
        /// </summary>
        void OnAnimatorMove()
        {
            var a = GetComponent<Animator>()!;
            Sum += a.deltaPosition;
            Calls++;
        }
    }

    [Fact]
    public void A_receiver_gets_the_root_deltas_and_moves_the_actor_itself()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var (a, _) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", Forward(2f))));
        a.applyRootMotion = false;
        var mover = a.gameObject.AddComponent<Mover>();
        // A quarter turn about Y carries +Z to +X, so the sums below also prove that deltaPosition
        // is given in world space, not in the actor's own axes.
        a.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        e.Step(12);
        Assert.Equal(12, mover.Calls);
        // 1.5 s at 2 m/s along the actor's forward, which faces +X; across the loop's end
        Assert.Equal(3f, mover.Sum.X, 3);
        Assert.Equal(0f, mover.Sum.Z, 3);
        // The receiver only adds up the deltas, so the actor must still be at its starting point.
        Assert.Equal(Vector3.Zero, a.transform.position);
    }

    // the first receiver is held apart from the rest: each one switched on gets every move, whichever it is
    [Fact]
    public void Every_switched_on_receiver_gets_the_move_the_first_and_the_rest_alike()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var (a, _) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", Forward(2f))));
        var movers = new[] { a.gameObject.AddComponent<Mover>(), a.gameObject.AddComponent<Mover>(), a.gameObject.AddComponent<Mover>() };
        movers[1].enabled = false;
        e.Step(2);
        Assert.Equal(new[] { 2, 0, 2 }, movers.Select(m => m.Calls));
        Object.DestroyImmediate(movers[0]);
        movers[1].enabled = true;
        e.Step(2);
        // The destroyed receiver keeps its count of 2, the one switched on starts from 0 and
        // reaches 2, and the third goes on from 2 to 4.
        Assert.Equal(new[] { 2, 2, 4 }, movers.Select(m => m.Calls));
    }

    sealed class Idle : MonoBehaviour
    {
    }

    // the receivers found again after a change of the object's components keep their own calls, each its own
    [Fact]
    public void Receivers_found_again_after_a_component_change_each_get_one_move()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var (a, _) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", Forward(2f))));
        var go = a.gameObject;
        var movers = new List<Mover> { go.AddComponent<Mover>(), go.AddComponent<Mover>(), go.AddComponent<Mover>() };
        e.Step();
        go.AddComponent<Idle>();
        e.Step();
        Assert.Equal(new[] { 2, 2, 2 }, movers.Select(m => m.Calls));
        // The new receiver goes to the front of this list only, which shifts the others: movers[2]
        // is now the second one added. Hence the counts 1 for the new one, 2 for the destroyed one
        // and 3 for the two that stayed.
        movers.Insert(0, go.AddComponent<Mover>());
        Object.DestroyImmediate(movers[2]);
        e.Step();
        Assert.Equal(new[] { 1, 3, 2, 3 }, movers.Select(m => m.Calls));
    }

    // found ahead (a pooled object), then the object changes before its first step: the receivers there then move
    [Fact]
    public void Receivers_found_ahead_follow_the_changes_before_the_first_step()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var (a, _) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", Forward(2f))));
        var go = a.gameObject;
        var first = go.AddComponent<Mover>();
        var gone = go.AddComponent<Mover>();
        // Looks the receivers up while first and gone are the only ones there; the changes that
        // follow make that result out of date.
        a.PrepareMoveReceivers();
        go.AddComponent<Idle>();
        var late = go.AddComponent<Mover>();
        Object.DestroyImmediate(gone);
        e.Step(2);
        Assert.Equal(new[] { 2, 0, 2 }, new[] { first.Calls, gone.Calls, late.Calls });
    }

    [Fact]
    public void A_receiver_taking_the_place_of_another_component_is_found()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var (a, _) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", Forward(2f))));
        var idle = a.gameObject.AddComponent<Idle>();
        // This step runs while the object has no receiver, so the animator has already worked with
        // the old set of components.
        e.Step();
        // as many components as before, one of them new
        Object.DestroyImmediate(idle);
        var mover = a.gameObject.AddComponent<Mover>();
        e.Step(4);
        Assert.Equal(4, mover.Calls);
    }

    [Fact]
    public void Root_motion_moves_and_turns_the_actor_when_on()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var (a, _) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", Forward(1f, turnDegrees: 90f))));
        a.applyRootMotion = true;
        e.Step();
        var d = a.deltaRotation;
        // W is the cosine of half the turn. The clamp matters because rounding can push W just
        // past 1, where Acos gives NaN.
        var angle = 2 * MathF.Acos(Math.Clamp(d.W, -1f, 1f)) * 180f / MathF.PI;
        // per-step turns are blended component-wise: near an eighth of 90 degrees
        Assert.InRange(angle, 9f, 13f);
        e.Step(7);
        // after one second the actor has turned 90 degrees
        var fwd = Vector3.Transform(Vector3.UnitZ, a.transform.rotation);
        // Eight steps make one second, and a 90 degree turn about Y points the actor's forward
        // along +X.
        Assert.Equal(1f, fwd.X, 2);
        Assert.True(a.transform.position.Length() > 0.5f);
    }

    [Fact]
    public void Without_root_motion_the_root_curves_pose_the_object()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var (a, _) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", Forward(2f))));
        e.Step(4);
        // After 0.5 s at 2 m/s the curve itself puts the object at Z = 1. The step's delta is
        // still reported, 0.25 m for 0.125 s, which times four gives the same 1 m.
        Assert.Equal(1f, a.transform.localPosition.Z, 3);
        Assert.Equal(new Vector3(0, 0, 1f), a.deltaPosition * 4f, new Vector3Comparer(1e-3f));
    }

    sealed class Vector3Comparer(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= eps;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a hash of
        /// the components could not promise.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
