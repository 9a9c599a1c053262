/*
 * Checks how an Animator picks its states and writes its clips' values to the bones, using small
 * skeletons built in code. Rig chains the setup: clips go into layers, layers into a controller,
 * and the controller onto an actor whose one bone is read back. Since a held clip puts the hips at
 * one fixed X, that number tells which state is playing, or how far two are blended. A test opens
 * its TestEngine first, with a frame length that makes the times easy to add up, then gives the
 * animator orders and steps frames before it reads poses. Orders given between two steps show in
 * the pose only after the next step, while state queries can answer at once.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>A rig made in code: "actor" (animator) with a child "Hips"; clips move Hips along X to a constant.</summary>
internal static class Rig
{
    /// <summary>
    /// The two keys hold the same value, so the pose is x at whatever time the clip is sampled. The
    /// length therefore changes only timing (normalized time, exit times, fades) and never the
    /// pose.
    /// </summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true)
    {
        var clip = new AnimationClip { name = name, wrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        clip.AddCurve(new TransformCurve("Hips", TransformProperty.LocalPosition, new[] { 0f, length }, new[] { new Vector4(x, 0, 0, 0), new Vector4(x, 0, 0, 0) }));
        return clip;
    }

    /// <summary>
    /// Names each state after its clip, so a test can play a state by the clip's name. The first
    /// clip's state is the default one, which makes the order of the arguments matter. A test that
    /// needs a state named otherwise than its clip adds it to the layer's states itself.
    /// </summary>
    public static AnimatorControllerLayer Layer(string name, params AnimationClip[] clips)
    {
        var l = new AnimatorControllerLayer { name = name };
        foreach (var c in clips) l.states.Add(new AnimatorState { name = c.name, motion = c });
        l.defaultState = clips.Length > 0 ? clips[0].name : "";
        return l;
    }

    /// <summary>
    /// The order of the arguments is the layer index: the first is layer 0, the base that later
    /// layers blend over.
    /// </summary>
    public static AnimatorController Controller(params AnimatorControllerLayer[] layers)
    {
        var c = new AnimatorController { name = "ctl" };
        c.layers.AddRange(layers);
        return c;
    }

    /// <summary>
    /// The bone hangs directly under the animator's object and carries the name the curves use,
    /// because curve paths such as "Hips" start below that object. It is in place before the
    /// controller is set. Deeper bones are added by the tests themselves, before the first step.
    /// </summary>
    public static (Animator animator, Transform hips) Actor(RuntimeAnimatorController controller)
    {
        var go = new GameObject("actor");
        var hips = new GameObject("Hips").transform;
        hips.SetParent(go.transform, false);
        var a = go.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return (a, hips);
    }

    /// <summary>
    /// The duration is in seconds, as hasFixedDuration is set, and its default of 0 switches states
    /// within one step. The exit time is a fraction of the source state's length and counts only
    /// when exit is true. All the conditions given must hold together.
    /// </summary>
    public static AnimatorStateTransition To(string from, string to, float duration = 0f, bool exit = false, float exitTime = 1f, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorStateTransition { from = from, to = to, duration = duration, hasExitTime = exit, exitTime = exitTime, hasFixedDuration = true };
        t.conditions.AddRange(conditions);
        return t;
    }

    /// <summary>
    /// The threshold matters to the comparing modes (Greater, Less, Equals); an If condition on a
    /// bool or a trigger leaves it at 0.
    /// </summary>
    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
        => new() { parameter = parameter, mode = mode, threshold = threshold };
}

public class AnimatorTests
{
    /// <summary>
    /// Both clips are played before the change, so the animator has already tied their curves to
    /// bones. A tie kept from then would go on moving the hips and leave the tail still.
    /// </summary>
    [Fact]
    public void A_clip_whose_curves_change_while_it_plays_is_bound_again()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var walk = Rig.Hold("Walk", 1f);
        var run = Rig.Hold("Run", 5f);
        var (a, hips) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", walk, run)));
        var tail = new GameObject("Tail").transform;
        tail.SetParent(hips, false);
        e.Step();
        // the two clips bound in turn, then the playing one's only curve moved to another bone
        a.Play("Run");
        e.Step();
        a.Play("Walk");
        e.Step();
        walk.ClearCurves();
        walk.AddCurve(new TransformCurve("Hips/Tail", TransformProperty.LocalPosition, new[] { 0f, 1f }, new[] { new Vector4(0, 2, 0, 0), new Vector4(0, 2, 0, 0) }));
        e.Step();
        Assert.Equal(new Vector3(0, 2, 0), tail.localPosition);
        // the hips, which the playing clip no longer moves, stand at their default
        Assert.Equal(Vector3.Zero, hips.localPosition);
        // The change to one clip must not disturb the other: Run still drives the hips to its 5.
        a.Play("Run");
        e.Step();
        Assert.Equal(new Vector3(5, 0, 0), hips.localPosition);
    }

    /// <summary>
    /// Here the clips change after the animator's first step but before their own first play, so
    /// nothing worked out about them at the start may be relied on. Hit goes from one curve to two,
    /// and Die keeps none of its old ones.
    /// </summary>
    [Fact]
    public void Clips_changed_after_the_animator_started_pose_as_they_stand_at_their_first_play()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var idle = Rig.Hold("Idle", 1f);
        var hit = Rig.Hold("Hit", 3f);
        var die = Rig.Hold("Die", 4f);
        var (a, hips) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", idle, hit, die)));
        var tail = new GameObject("Tail").transform;
        tail.SetParent(hips, false);
        e.Step();
        Assert.Equal(new Vector3(1, 0, 0), hips.localPosition);
        // before either is played, one clip gains a curve and the other's only curve moves to another bone
        hit.AddCurve(new TransformCurve("Hips/Tail", TransformProperty.LocalPosition, new[] { 0f, 1f }, new[] { new Vector4(0, 2, 0, 0), new Vector4(0, 2, 0, 0) }));
        die.ClearCurves();
        // The rotation goes in first, so the position curve now stands second in the clip, where
        // the old clip had its only curve first. A lookup by the old place would find a curve of
        // another kind and bone.
        die.AddCurve(new TransformCurve("Hips/Tail", TransformProperty.LocalRotation, new[] { 0f, 1f }, new[] { new Vector4(0, 0, 0, 1), new Vector4(0, 0, 0, 1) }));
        die.AddCurve(new TransformCurve("Hips/Tail", TransformProperty.LocalPosition, new[] { 0f, 1f }, new[] { new Vector4(0, 6, 0, 0), new Vector4(0, 6, 0, 0) }));
        a.Play("Hit");
        e.Step();
        Assert.Equal((new Vector3(3, 0, 0), new Vector3(0, 2, 0)), (hips.localPosition, tail.localPosition));
        a.Play("Die");
        e.Step();
        Assert.Equal(new Vector3(0, 6, 0), tail.localPosition);
    }

    /// <summary>
    /// The hand has no curve of its own, yet its world position changes with the bones above it, so
    /// its hasChanged flag must rise too.
    /// </summary>
    [Fact]
    public void A_posed_skeleton_marks_every_bone_below_a_posed_one_moved_each_frame()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var clip = Rig.Hold("Walk", 1f);
        // a second posed bone below the first, and a bone below it that no curve moves
        clip.AddCurve(new TransformCurve("Hips/Spine", TransformProperty.LocalRotation, new[] { 0f, 1f },
            new[] { new Vector4(0, 0, 0.7071068f, 0.7071068f), new Vector4(0, 0, 0.7071068f, 0.7071068f) }));
        var (_, hips) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", clip)));
        var spine = new GameObject("Spine").transform;
        spine.SetParent(hips, false);
        spine.localPosition = new Vector3(0, 1, 0);
        var hand = new GameObject("Hand").transform;
        hand.SetParent(spine, false);
        hand.localPosition = new Vector3(0, 1, 0);
        // The second round writes the same values as the first, and the flags must still rise
        // after being cleared. The position is worked out as hips (1, 0, 0) plus spine (0, 1, 0),
        // then the hand's (0, 1, 0) turned a quarter about Z into (-1, 0, 0), which gives (0, 1,
        // 0).
        for (int frame = 0; frame < 2; frame++)
        {
            foreach (var t in new[] { hips, spine, hand }) t.hasChanged = false;
            e.Step();
            Assert.All(new[] { hips, spine, hand }, t => Assert.True(t.hasChanged, t.name));
            // the hand hangs off the turned spine: (1, 1, 0) + a quarter turn of (0, 1, 0)
            Assert.Equal(0f, hand.position.X, 4);
            Assert.Equal(1f, hand.position.Y, 4);
        }
    }

    /// <summary>
    /// The centre's rotation belongs to Fall alone and its position to the upper layer alone.
    /// Leaving Fall must undo the rotation without touching the blend of the position.
    /// </summary>
    [Fact]
    public void A_value_only_an_earlier_state_moved_goes_back_to_its_default_when_the_base_layer_leaves_it()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var stand = Rig.Hold("Stand", 0f);
        // the fall turns the body's centre, which no other state moves
        var fall = Rig.Hold("Fall", 0f, loop: false);
        // A quarter turn about X: 0.7071068 is both the sine and the cosine of half of 90 degrees.
        var lying = new Vector4(0.7071068f, 0, 0, 0.7071068f);
        fall.AddCurve(new TransformCurve("Hips/Centre", TransformProperty.LocalRotation, new[] { 0f, 1f }, new[] { lying, lying }));
        var wave = new AnimationClip { name = "Wave", wrapMode = WrapMode.Loop };
        wave.AddCurve(new TransformCurve("Hips/Centre", TransformProperty.LocalPosition, new[] { 0f, 1f }, new[] { new Vector4(0, 3, 0, 0), new Vector4(0, 3, 0, 0) }));
        var upper = Rig.Layer("Upper", wave);
        upper.defaultWeight = 0.5f;
        var (a, hips) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", stand, fall), upper));
        var centre = new GameObject("Centre").transform;
        centre.SetParent(hips, false);
        centre.localPosition = new Vector3(0, 1, 0);
        e.Step();
        a.Play("Fall");
        e.Step();
        e.Step();
        Assert.True(Vector4.Distance(lying, new Vector4(centre.localRotation.X, centre.localRotation.Y, centre.localRotation.Z, centre.localRotation.W)) < 1e-4f);
        // halfway through the fade back the turn is half undone, and at its end the centre stands as it was made
        a.CrossFadeInFixedTime("Stand", 0.25f);
        e.Step();
        // The fade lasts 0.25 s, so one step of 0.125 s is half of it and 45 of the 90 degrees are
        // left. The dot product with the identity is the cosine of half that angle, cos 22.5° =
        // 0.924; it would be 0.707 with nothing undone and 1 with everything undone.
        float half = Quaternion.Dot(centre.localRotation, Quaternion.Identity);
        Assert.InRange(half, 0.90f, 0.95f);
        e.Step();
        e.Step();
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(centre.localRotation, Quaternion.Identity)), 4);
        // an upper layer still blends over the default: half way from 1 to 3
        Assert.Equal(2f, centre.localPosition.Y, 4);
    }

    /// <summary>
    /// Run holds X at 1 and Idle at 0, so the hips' X is the weight of Run itself. Both ways of
    /// giving a fade's length are covered: as a fraction of the current state and in seconds.
    /// </summary>
    [Fact]
    public void A_cross_fade_blends_the_two_states_over_its_duration()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var (a, hips) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", Rig.Hold("Idle", 0f), Rig.Hold("Run", 1f, length: 2f))));
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Idle"));
        Assert.Equal(0f, hips.localPosition.X, 4);

        // half of Idle's one-second length: 0.5 s
        a.CrossFade("Run", 0.5f);
        Assert.True(a.IsInTransition(0));
        var weights = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            e.Step();
            weights.Add(hips.localPosition.X);
        }
        // Each step adds 0.125 / 0.5 = 0.25 to the weight, so the fourth ends the fade and Run
        // becomes the current state.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, weights.Select(w => MathF.Round(w, 3)));
        Assert.False(a.IsInTransition(0));
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.Equal(2f, info.length, 4);
        // The incoming state runs during the fade: four steps make 0.5 s of Run's 2 s, a quarter.
        Assert.Equal(0.25f, info.normalizedTime, 3);

        // in fixed time, with a start offset of 0.5 s into Idle
        a.CrossFadeInFixedTime("Idle", 0.2f, 0, 0.5f);
        e.Step();
        // After 0.125 s of 0.2 s the weight of Idle is 0.625, which leaves 1 - 0.625 = 0.375 of
        // Run. Idle's own time also reads 0.625 on the next check, but from another sum: the
        // offset 0.5 plus 0.125 s of its one second.
        Assert.Equal(0.375f, hips.localPosition.X, 3);
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0.625f, a.GetNextAnimatorStateInfo(0).normalizedTime, 3);
    }

    /// <summary>
    /// The states hold X at 0, 1, 2 and 3, and the transitions have no duration, so one step is
    /// enough to see a condition answered both in the state and in the pose.
    /// </summary>
    [Fact]
    public void Conditions_pick_transitions_and_a_trigger_is_consumed_once()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var layer = Rig.Layer("Base Layer", Rig.Hold("Idle", 0f), Rig.Hold("Attack", 1f, loop: false), Rig.Hold("Run", 2f), Rig.Hold("Swim", 3f));
        layer.transitions.Add(Rig.To("", "Attack", conditions: Rig.When("attack", AnimatorConditionMode.If)));
        layer.transitions.Add(Rig.To("Attack", "Idle", exit: true, exitTime: 1f));
        layer.transitions.Add(Rig.To("Idle", "Run", conditions: Rig.When("speed", AnimatorConditionMode.Greater, 0.5f)));
        layer.transitions.Add(Rig.To("Run", "Idle", conditions: Rig.When("speed", AnimatorConditionMode.Less, 0.5f)));
        // Two conditions on one transition, a bool and an equal int, to show that one alone does
        // not open it.
        layer.transitions.Add(Rig.To("Idle", "Swim", conditions: new[] { Rig.When("water", AnimatorConditionMode.If), Rig.When("mode", AnimatorConditionMode.Equals, 2) }));
        var c = Rig.Controller(layer);
        c.parameters.Add(new AnimatorControllerParameter { name = "attack", type = AnimatorControllerParameterType.Trigger });
        c.parameters.Add(new AnimatorControllerParameter { name = "speed", type = AnimatorControllerParameterType.Float });
        c.parameters.Add(new AnimatorControllerParameter { name = "water", type = AnimatorControllerParameterType.Bool });
        c.parameters.Add(new AnimatorControllerParameter { name = "mode", type = AnimatorControllerParameterType.Int });
        var (a, hips) = Rig.Actor(c);
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.SetTrigger("attack");
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        // Taking the transition used the trigger up; GetBool reads a trigger's state as well.
        Assert.False(a.GetBool("attack"));
        // the one-second attack ends by its exit time and does not start again
        e.Step(7);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        e.Step(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        a.SetFloat(Animator.StringToHash("speed"), 0.8f);
        e.Step();
        Assert.Equal(2f, hips.localPosition.X, 4);
        // 0.1 opens the way from Run back to Idle and keeps the way from Idle to Run shut, so the
        // state settles in Idle.
        a.SetFloat("speed", 0.1f);
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // both conditions must hold
        a.SetBool("water", true);
        a.SetInteger("mode", 1);
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetInteger("mode", 2);
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Swim"));

        // a trigger reset before the step does nothing
        a.SetTrigger("attack");
        a.ResetTrigger("attack");
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Swim"));
    }

    /// <summary>
    /// The transition needs both its condition and its time. Three steps reach 0.375, the fourth
    /// 0.5, where the condition holds but 0.55 is not reached yet, and the fifth 0.625, past it.
    /// </summary>
    [Fact]
    public void An_exit_time_below_one_fires_at_that_point_of_the_loop()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var layer = Rig.Layer("Base Layer", Rig.Hold("Idle", 0f), Rig.Hold("Fidget", 1f));
        layer.transitions.Add(Rig.To("Idle", "Fidget", exit: true, exitTime: 0.55f, conditions: Rig.When("bored", AnimatorConditionMode.If)));
        var c = Rig.Controller(layer);
        c.parameters.Add(new AnimatorControllerParameter { name = "bored", type = AnimatorControllerParameterType.Bool });
        var (a, _) = Rig.Actor(c);
        e.Step(3);
        a.SetBool("bored", true);
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        e.Step();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fidget"));
    }

    /// <summary>
    /// Walks one animator through lookups, layer weights, bad arguments and manual updates. The
    /// parts run in order on the same actor, so each starts from the state and weights the last one
    /// left.
    /// </summary>
    [Fact]
    public void Play_by_name_or_hash_and_unknown_states()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var (a, hips) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", Rig.Hold("Idle", 0f), Rig.Hold("Run", 1f)), Rig.Layer("Upper", Rig.Hold("Wave", 3f))));
        Assert.True(a.isInitialized);
        Assert.Equal(2, a.layerCount);
        Assert.Equal(1, a.GetLayerIndex("Upper"));
        Assert.Equal(-1, a.GetLayerIndex("Legs"));
        // A state answers to its short name and to its name with the layer's in front, but only in
        // its own layer: Run is not found in layer 1.
        Assert.True(a.HasState(0, Animator.StringToHash("Run")));
        Assert.True(a.HasState(0, Animator.StringToHash("Base Layer.Run")));
        Assert.False(a.HasState(1, Animator.StringToHash("Run")));

        a.Play(Animator.StringToHash("Run"), 0, 0.5f);
        // Read without a step in between: Play sets the state and its start time at once.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        // the second layer starts at weight 0 here
        a.SetLayerWeight(1, 0f);
        e.Step();
        Assert.Equal(1f, hips.localPosition.X, 4);
        a.SetLayerWeight(1, 0.5f);
        e.Step();
        // The upper layer's 3 laid over the base's 1 at half weight: 1 + (3 - 1) × 0.5 = 2.
        Assert.Equal(2f, hips.localPosition.X, 4);
        Assert.Equal(0.5f, a.GetLayerWeight(1));

        // broken numbers from callers leave the animator working
        a.SetLayerWeight(1, float.NaN);
        // A weight that is not a number is dropped and the last good one stays.
        Assert.Equal(0.5f, a.GetLayerWeight(1));
        // A fade of no valid length acts as an immediate switch, so one step later Idle is current
        // and no transition is left open.
        a.CrossFade("Idle", float.NaN);
        e.Step();
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Puts Run back, so the failed Play of an unknown state below can be seen to leave the
        // current state alone.
        a.Play("Run", 0, 0.5f);

        a.Play("Jump");
        Assert.True(e.Log.Contains("'Jump' could not be found"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.Equal(0f, a.GetFloat("nothing"));
        Assert.True(e.Log.Contains("'nothing' does not exist"));

        // manual steps, at the animator's speed
        a.enabled = false;
        a.speed = 2f;
        a.Play("Idle", 0, 0f);
        // With the animator disabled only this call moves time: 0.1 s at speed 2 is 0.2 of the
        // one-second clip. The engine's own step after it must add nothing.
        a.Update(0.1f);
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        e.Step();
        Assert.Equal(0.2f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
    }

    /// <summary>
    /// The full hash is made from the layer's name, a dot and the state's name, and the state's
    /// info must report that same number. The rows with accents, Chinese characters and emoji check
    /// that names beyond ASCII hash alike on both sides.
    /// </summary>
    [Theory]
    [InlineData("Base Layer", "Run")]
    [InlineData("", "Run")]
    [InlineData("上半身", "跑步")]
    [InlineData("Émotes 🙂", "Wave ✋")]
    public void A_state_is_found_by_its_layer_and_name_together(string layer, string state)
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var (a, hips) = Rig.Actor(Rig.Controller(Rig.Layer(layer, Rig.Hold("Idle", 0f), Rig.Hold(state, 1f))));
        int full = Animator.StringToHash(layer + "." + state);
        Assert.True(a.HasState(0, full));
        Assert.False(a.HasState(0, Animator.StringToHash(layer + "." + "Idle2")));
        a.Play(full, 0, 0f);
        e.Step();
        Assert.Equal(full, a.GetCurrentAnimatorStateInfo(0).fullPathHash);
        Assert.Equal(1f, hips.localPosition.X, 4);
    }

    /// <summary>
    /// No frame is stepped: the time comes in with each call. Forty calls of 0.05 s make 2 s, ten
    /// times the damping time of 0.2 s, long enough to settle on the target.
    /// </summary>
    [Fact]
    public void A_damped_float_moves_toward_its_target()
    {
        using var e = new TestEngine();
        var c = Rig.Controller(Rig.Layer("Base Layer", Rig.Hold("Idle", 0f)));
        c.parameters.Add(new AnimatorControllerParameter { name = "speed", type = AnimatorControllerParameterType.Float });
        var (a, _) = Rig.Actor(c);
        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            a.SetFloat("speed", 1f, 0.2f, 0.05f);
            seen.Add(a.GetFloat("speed"));
        }
        Assert.True(seen[0] > 0f && seen[0] < 0.5f, $"first step {seen[0]}");
        // Neighbouring values are compared in pairs, so the value may rest but never fall back; an
        // overshoot that swings back would fail here.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(1f, seen[^1], 2);
    }

    /// <summary>
    /// A slot is found by the name of the clip the controller was built with, not by the state's
    /// name. The state is added by hand so that the two names differ.
    /// </summary>
    [Fact]
    public void Override_slots_replace_clips_by_name()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var slot = Rig.Hold("AgentAnimationClip_0", 0f);
        var baseCtl = Rig.Controller(Rig.Layer("Base Layer", Rig.Hold("Idle", 5f)));
        baseCtl.layers[0].states.Add(new AnimatorState { name = "Attack", motion = slot });
        var over = new AnimatorOverrideController(baseCtl);
        var (a, hips) = Rig.Actor(over);
        a.Play("Attack");
        e.Step();
        Assert.Equal(0f, hips.localPosition.X, 4);

        // a clip that arrives later fills the slot while the state plays
        over["AgentAnimationClip_0"] = Rig.Hold("attack01", 7f, length: 2f);
        e.Step();
        // The new clip takes over without another Play, and the state's length follows it, from 1
        // s to 2 s.
        Assert.Equal(7f, hips.localPosition.X, 4);
        Assert.Equal("attack01", a.GetCurrentAnimatorClipInfo(0).Single().clip.name);
        Assert.Equal(2f, a.GetCurrentAnimatorStateInfo(0).length);
        Assert.Same(baseCtl, over.runtimeAnimatorController);

        over["NoSuchSlot"] = slot;
        Assert.True(e.Log.Contains("no clip named 'NoSuchSlot'"));
        // Null empties the slot, and the state falls back to its own clip at X 0.
        over["AgentAnimationClip_0"] = null;
        e.Step();
        Assert.Equal(0f, hips.localPosition.X, 4);
    }

    /// <summary>
    /// Runs the same scene twice, without and with PrepareClip ahead of Play. Preparing may only
    /// move work earlier, so both poses must be equal.
    /// </summary>
    [Fact]
    public void A_clip_readied_for_its_slot_before_its_play_poses_as_one_bound_at_its_play()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var poses = new List<(Vector3 position, Vector3 scale)>();
        foreach (bool ahead in new[] { false, true })
        {
            var baseCtl = Rig.Controller(Rig.Layer("Base Layer", Rig.Hold("Idle", 5f)));
            baseCtl.layers[0].states.Add(new AnimatorState { name = "Run", motion = Rig.Hold("Slot", 0f) });
            var over = new AnimatorOverrideController(baseCtl);
            var (a, hips) = Rig.Actor(over);
            // the runtime is made with the slot's own clip; the run's clip fills it afterwards
            e.Step();
            var run = new AnimationClip { name = "run", wrapMode = WrapMode.Loop };
            // The scale comes before the position and the slot's own clip has only a position, so
            // the two clips differ in both the number and the order of their curves.
            run.AddCurve(new TransformCurve("Hips", TransformProperty.LocalScale, new[] { 0f, 1f }, new[] { new Vector4(2, 2, 2, 0), new Vector4(2, 2, 2, 0) }));
            run.AddCurve(new TransformCurve("Hips", TransformProperty.LocalPosition, new[] { 0f, 1f }, new[] { new Vector4(7, 0, 0, 0), new Vector4(7, 0, 0, 0) }));
            over["Slot"] = run;
            if (ahead) a.PrepareClip(run);
            a.Play("Run");
            e.Step();
            poses.Add((hips.localPosition, hips.localScale));
        }
        // The pose without preparing is checked against known numbers first; otherwise two equally
        // wrong poses would pass the comparison after it.
        Assert.Equal((new Vector3(7, 0, 0), new Vector3(2, 2, 2)), poses[0]);
        Assert.Equal(poses[0], poses[1]);
    }

    /// <summary>
    /// An override controller can stand on another one, and the clip a state plays is looked up
    /// through that chain. Attack is played once and never again, so each change must reach the
    /// state while it is playing.
    /// </summary>
    [Fact]
    public void A_state_takes_the_clip_its_overrides_give_now_after_a_clip_is_destroyed_or_a_chain_changes()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var slot = Rig.Hold("Slot", 0f);
        var baseCtl = Rig.Controller(Rig.Layer("Base Layer", Rig.Hold("Idle", 5f)));
        baseCtl.layers[0].states.Add(new AnimatorState { name = "Attack", motion = slot });
        var inner = new AnimatorOverrideController(baseCtl);
        inner["Slot"] = Rig.Hold("inner", 3f);
        var outer = new AnimatorOverrideController(baseCtl);
        var own = Rig.Hold("outer", 7f);
        outer["Slot"] = own;
        var (a, hips) = Rig.Actor(outer);
        a.Play("Attack");
        // The order of the rows matters, as each change stays for the next. The outer clip must be
        // gone before the inner controller's 3 can show through, and the rename comes last because
        // it cuts the slot off from the overrides.
        var steps = new (string what, Action change, float x)[]
        {
            ("the override", () => { }, 7f),
            ("its clip destroyed: the state's own clip", () => Object.DestroyImmediate(own), 0f),
            ("another override controller under it: its slot", () => outer.runtimeAnimatorController = inner, 3f),
            ("the plain controller under it again", () => outer.runtimeAnimatorController = baseCtl, 0f),
            ("and back", () => outer.runtimeAnimatorController = inner, 3f),
            ("the state's own clip renamed: no slot of that name", () => slot.name = "Other", 0f),
        };
        foreach (var (what, change, x) in steps)
        {
            change();
            e.Step(2);
            Assert.True(MathF.Abs(hips.localPosition.X - x) < 1e-4f, $"{what}: {hips.localPosition.X}");
        }
    }

    /// <summary>
    /// The actor is copied after a step, when its animator is already running. The copy must drive
    /// its own Hips: after its Play, its bone stands at 1 while the first actor's stays at Idle's
    /// 0.
    /// </summary>
    [Fact]
    public void A_copied_actor_animates_on_its_own()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var (a, hips) = Rig.Actor(Rig.Controller(Rig.Layer("Base Layer", Rig.Hold("Idle", 0f), Rig.Hold("Run", 1f))));
        e.Step();
        var copy = (GameObject)Object.Instantiate(a.gameObject);
        var ca = copy.GetComponent<Animator>()!;
        ca.Play("Run");
        e.Step();
        Assert.Equal(1f, copy.transform.Find("Hips")!.localPosition.X, 4);
        Assert.Equal(0f, hips.localPosition.X, 4);
    }
}
