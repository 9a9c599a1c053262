/*
 * Checks how an animation curve evaluates between and beyond its keys, and how its key list
 * behaves when edited. Evaluations feeds named curves to one theory, while other tests cover
 * wrapping, the factories and the stored enum numbers. The editing tests run as a sequence in
 * which each call depends on the keys left by the one before, so their steps cannot be reordered.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Maths;

public class AnimationCurveTests
{
    static AnimationCurve Curve(params Keyframe[] keys) => new(keys);

    /// <summary>
    /// Each row holds a name for the failure message, a curve, a time and the expected value. For
    /// the ease at 0.25, 3 × 0.0625 - 2 × 0.015625 = 0.15625. Keys given without tangents are flat,
    /// so the second segment passes 5 halfway from 10 to 0. An infinite out tangent holds the value
    /// until the next key is reached.
    /// </summary>
    public static TheoryData<string, AnimationCurve, float, float> Evaluations => new()
    {
        { "no keys", new AnimationCurve(), 0.5f, 0f },
        { "one key", Curve(new Keyframe(1, 7)), -3f, 7f },
        // the tween's default curve: tangents 1 inside make it a straight line
        { "default tween curve at 0.25", Curve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0)), 0.25f, 0.25f },
        { "default tween curve at 0.5", Curve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0)), 0.5f, 0.5f },
        // flat tangents: h01(s) = 3s² - 2s³
        { "ease at 0.25", AnimationCurve.EaseInOut(0, 0, 1, 1), 0.25f, 0.15625f },
        { "ease at 0.5", AnimationCurve.EaseInOut(0, 0, 1, 1), 0.5f, 0.5f },
        { "ease at 0.75", AnimationCurve.EaseInOut(0, 0, 1, 1), 0.75f, 0.84375f },
        // dt = 2, s = 0.5: h10·dt·out = 0.125·2·2 = 0.5, h01·1 = 0.5
        { "tangent scales with the segment", Curve(new Keyframe(0, 0, 0, 2), new Keyframe(2, 1, 0, 0)), 1f, 1f },
        { "second segment", Curve(new Keyframe(0, 0), new Keyframe(1, 10), new Keyframe(3, 0)), 2f, 5f },
        { "on a key", Curve(new Keyframe(0, 0), new Keyframe(1, 10), new Keyframe(3, 0)), 1f, 10f },
        { "step holds", Curve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5)), 0.9f, 1f },
        { "step lands", Curve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5)), 1f, 5f },
        { "linear", AnimationCurve.Linear(0, 0, 2, 4), 1.5f, 3f },
        { "constant", AnimationCurve.Constant(0, 2, 3), 1f, 3f },
        { "NaN time gives the first value", AnimationCurve.Linear(0, 1, 2, 4), float.NaN, 1f },
    };

    [Theory]
    [MemberData(nameof(Evaluations))]
    public void Evaluate_is_cubic_Hermite(string name, AnimationCurve curve, float time, float expected)
        => Assert.True(MathF.Abs(curve.Evaluate(time) - expected) < 1e-5f, $"{name}: {curve.Evaluate(time)} != {expected}");

    /// <summary>
    /// The keys span 0 to 2 with slope 2. Loop takes time 3 to 1, giving 2, and -0.5 to 1.5, giving
    /// 3. PingPong reflects with a period of 4: 3.5 becomes 0.5, giving 1, and 5 becomes 1, giving
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Clamp, 3f, 4f)]
    [InlineData(WrapMode.ClampForever, 10f, 4f)]
    [InlineData(WrapMode.Once, -5f, 0f)]
    [InlineData(WrapMode.Default, 3f, 4f)]
    [InlineData(WrapMode.Loop, 3f, 2f)]
    [InlineData(WrapMode.Loop, -0.5f, 3f)]
    [InlineData(WrapMode.PingPong, 3f, 2f)]
    [InlineData(WrapMode.PingPong, 5f, 2f)]
    [InlineData(WrapMode.PingPong, 3.5f, 1f)]
    [InlineData(WrapMode.PingPong, -0.5f, 1f)]
    public void Wrap_modes_before_and_after_the_keys(WrapMode mode, float time, float expected)
    {
        // a line from (0, 0) to (2, 4)
        var c = AnimationCurve.Linear(0, 0, 2, 4);
        // Both sides get the mode, so one row works whether its time lies before or after the
        // keys.
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void Wrapping_counts_from_the_first_key()
    {
        var c = AnimationCurve.Linear(1, 0, 3, 4);
        c.postWrapMode = WrapMode.Loop;
        // Time 4 is 3 past the first key. With a span of 2 that leaves 1, so the curve is read at
        // time 2, halfway up, which gives 2.
        Assert.Equal(2f, c.Evaluate(4f), 4);
        c.preWrapMode = WrapMode.Clamp;
        Assert.Equal(0f, c.Evaluate(0f), 4);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_one_per_time()
    {
        var c = new AnimationCurve();
        Assert.Equal(WrapMode.ClampForever, c.preWrapMode);
        Assert.Equal(WrapMode.ClampForever, c.postWrapMode);
        Assert.Equal(0, c.AddKey(2, 4));
        // AddKey returns the index after sorting, so a key placed in front of the first also gets
        // 0.
        Assert.Equal(0, c.AddKey(0, 0));
        // A time already in use is refused with -1, and the key there keeps its value of 4.
        Assert.Equal(-1, c.AddKey(new Keyframe(2, 9)));
        Assert.Equal(2, c.length);
        // a key added between two gets the slope through its neighbours, one at an end lies flat
        Assert.Equal(1, c.AddKey(1, 1));
        // The neighbours are (0, 0) and (2, 4), so the slope is 4 / 2 = 2, whatever the new key's
        // own value.
        Assert.Equal(2f, c[1].inTangent);
        Assert.Equal(2f, c[1].outTangent);
        Assert.Equal(3, c.AddKey(3, 0));
        Assert.Equal(0f, c[3].inTangent);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f }, c.keys.Select(k => k.time));

        // keys reads a copy; setting sorts
        var copy = c.keys;
        copy[0].value = 99;
        Assert.Equal(0f, c[0].value);
        // The whole key moves when sorting, so the tangent mode set on the key at time 5 turns up
        // at index 1.
        c.keys = new[] { new Keyframe(5, 1) { tangentMode = 3 }, new Keyframe(4, 2) };
        Assert.Equal(new[] { 4f, 5f }, c.keys.Select(k => k.time));
        Assert.Equal(3, c[1].tangentMode);
        // Null is accepted and empties the curve.
        c.keys = null!;
        Assert.Equal(0, c.length);
    }

    [Fact]
    public void MoveKey_and_RemoveKey()
    {
        var c = Curve(new Keyframe(0, 0), new Keyframe(1, 1), new Keyframe(2, 2));
        // Moving the first key to time 3 re-sorts the list, and the return value is its new index,
        // 2.
        Assert.Equal(2, c.MoveKey(0, new Keyframe(3, 5)));
        Assert.Equal(new[] { 1f, 2f, 3f }, c.keys.Select(k => k.time));
        // another key holds time 2: the moved key keeps its own time
        Assert.Equal(0, c.MoveKey(0, new Keyframe(2, 7)));
        Assert.Equal(new[] { 1f, 2f, 3f }, c.keys.Select(k => k.time));
        // Only the time was refused; the new value was taken over.
        Assert.Equal(7f, c[0].value);
        c.RemoveKey(1);
        Assert.Equal(new[] { 1f, 3f }, c.keys.Select(k => k.time));
    }

    [Fact]
    public void Factories_give_the_usual_keys()
    {
        var l = AnimationCurve.Linear(0, 1, 2, 5);
        Assert.Equal(2, l.length);
        // The slope is (5 - 1) / 2 = 2, set on both sides of both keys.
        Assert.All(l.keys, k => Assert.Equal(2f, k.outTangent));
        Assert.All(l.keys, k => Assert.Equal(2f, k.inTangent));
        // Equal start and end times leave no span to take a slope over, so a single key comes
        // back.
        Assert.Equal(1, AnimationCurve.Linear(1, 1, 1, 5).length);
        Assert.All(AnimationCurve.EaseInOut(0, 0, 1, 1).keys, k => Assert.Equal(0f, k.outTangent));
        Assert.All(AnimationCurve.Constant(0, 1, 3).keys, k => Assert.Equal((3f, 0f), (k.value, k.inTangent)));
    }

    [Fact]
    public void Wrap_modes_keep_their_stored_numbers()
    {
        // Once and Clamp share the number 1, so six names give five different values.
        Assert.Equal(new[] { 0, 1, 1, 2, 4, 8 },
            new[] { WrapMode.Default, WrapMode.Once, WrapMode.Clamp, WrapMode.Loop, WrapMode.PingPong, WrapMode.ClampForever }.Select(m => (int)m));
    }
}
