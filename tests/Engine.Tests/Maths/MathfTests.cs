/*
 * Pins the scalar helpers of Mathf to values that can be worked out by hand, edge cases included:
 * ties, reversed ranges, angle wrap-around, zero, NaN and a frame that takes no time. Most
 * theories hand raw inputs to the test body, which then calls Mathf. Interpolations is different:
 * its getter makes the Mathf calls itself and passes on finished results, so the test body only
 * compares two numbers. The tests share no state, but SmoothDamp carries its velocity through a
 * ref argument, so those tests set it again before starting another scenario.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Maths;

public class MathfTests
{
    [Fact]
    public void Constants_are_the_usual_floats()
    {
        // No tolerance is given, so these must be the exact floats; Epsilon is the smallest
        // positive float, not a general comparison tolerance.
        Assert.Equal(3.1415927f, Mathf.PI);
        Assert.Equal(float.Epsilon, Mathf.Epsilon);
        Assert.Equal(0.017453292f, Mathf.Deg2Rad);
        Assert.Equal(57.29578f, Mathf.Rad2Deg);
        Assert.True(float.IsPositiveInfinity(Mathf.Infinity));
    }

    /// <summary>
    /// A tie goes to the even neighbour: 0.5 gives 0, while 1.5 and 2.5 both give 2. Rounding
    /// halves away from zero would fail on 0.5 and 2.5, and adding 0.5 then flooring would fail on
    /// 2.5. The last two rows are not ties and go to the nearest integer.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4f, 2)]
    [InlineData(2.6f, 3)]
    public void Rounding_goes_half_to_even(float f, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(f));
        Assert.Equal(expected, (int)Mathf.Round(f));
    }

    /// <summary>
    /// The negative row separates flooring from truncation: a plain int cast turns -1.5 into -1,
    /// but the floor must be -2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1, 2)]
    [InlineData(-1.5f, -2, -1)]
    [InlineData(3f, 3, 3)]
    public void Floor_and_ceil_to_int(float f, int floor, int ceil)
    {
        Assert.Equal(floor, Mathf.FloorToInt(f));
        Assert.Equal(ceil, Mathf.CeilToInt(f));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(-2f, -1f)]
    public void Sign_of_zero_is_plus_one(float f, float expected) => Assert.Equal(expected, Mathf.Sign(f));

    /// <summary>
    /// The allowed gap grows with the inputs: at 1e6 a difference of 0.5 passes and 2 fails, while
    /// at 1 a difference of 0.00001 already fails. Against zero a purely relative tolerance would
    /// shrink with the other value, so a tiny absolute floor lets 5e-45 pass and still rejects
    /// 1e-6.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 5e-45f, true)]
    [InlineData(0f, 1e-6f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(1e6f, 1000002f, false)]
    [InlineData(-1f, 1f, false)]
    public void Approximately_is_relative_with_a_floor_near_zero(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
        // Swapping the arguments must not change the answer, so the tolerance cannot depend on the
        // first argument alone.
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    /// <summary>
    /// Rows hold a name, the computed value and the expected one. DeltaAngle answers above -180 and
    /// up to 180, so -180 reads as 180 and 190 as -170. LerpAngle does not wrap its result: 350
    /// plus half of the 20 degree gap is 360, not 0. MoveTowardsAngle returns the target as given
    /// on arrival, so 10 rather than 370. SmoothStep at 0.25 is 3·0.0625 - 2·0.015625 = 0.15625 of
    /// the range. Gamma 0.04 lies on the straight part of the sRGB curve, 0.04 / 12.92.
    /// </summary>
    public static TheoryData<string, float, float> Interpolations => new()
    {
        { "Lerp clamps", Mathf.Lerp(0f, 10f, 1.5f), 10f },
        { "Lerp below 0", Mathf.Lerp(0f, 10f, -1f), 0f },
        { "LerpUnclamped", Mathf.LerpUnclamped(0f, 10f, 1.5f), 15f },
        { "InverseLerp", Mathf.InverseLerp(2f, 4f, 3f), 0.5f },
        { "InverseLerp clamps", Mathf.InverseLerp(2f, 4f, 5f), 1f },
        { "InverseLerp of an empty range", Mathf.InverseLerp(2f, 2f, 3f), 0f },
        { "DeltaAngle down across 0", Mathf.DeltaAngle(10f, 350f), -20f },
        { "DeltaAngle up across 0", Mathf.DeltaAngle(350f, 10f), 20f },
        { "DeltaAngle half turn", Mathf.DeltaAngle(0f, -180f), 180f },
        { "DeltaAngle 190", Mathf.DeltaAngle(0f, 190f), -170f },
        { "LerpAngle the short way", Mathf.LerpAngle(350f, 10f, 0.5f), 360f },
        { "MoveTowards steps", Mathf.MoveTowards(0f, 10f, 3f), 3f },
        { "MoveTowards stops at the target", Mathf.MoveTowards(0f, 2f, 3f), 2f },
        { "MoveTowards down", Mathf.MoveTowards(5f, 0f, 2f), 3f },
        { "MoveTowardsAngle across 0", Mathf.MoveTowardsAngle(350f, 10f, 5f), 355f },
        { "MoveTowardsAngle arrives", Mathf.MoveTowardsAngle(350f, 10f, 30f), 10f },
        { "Repeat above", Mathf.Repeat(370f, 360f), 10f },
        { "Repeat below", Mathf.Repeat(-10f, 360f), 350f },
        { "PingPong rising", Mathf.PingPong(1.5f, 2f), 1.5f },
        { "PingPong falling", Mathf.PingPong(3f, 2f), 1f },
        { "PingPong second round", Mathf.PingPong(5f, 2f), 1f },
        { "SmoothStep middle", Mathf.SmoothStep(0f, 10f, 0.5f), 5f },
        { "SmoothStep quarter", Mathf.SmoothStep(0f, 10f, 0.25f), 1.5625f },
        { "SmoothStep clamps", Mathf.SmoothStep(0f, 10f, 2f), 10f },
        { "Clamp reversed range", Mathf.Clamp(5f, 3f, 1f), 1f },
        { "Clamp01", Mathf.Clamp01(-0.5f), 0f },
        { "Gamma to linear", Mathf.GammaToLinearSpace(0.5f), 0.21404114f },
        { "Gamma to linear, linear part", Mathf.GammaToLinearSpace(0.04f), 0.003095975f },
        { "Linear to gamma", Mathf.LinearToGammaSpace(0.21404114f), 0.5f },
    };

    /// <summary>
    /// The tolerance is absolute. Neighbouring floats around 350 are about 3e-5 apart, so those
    /// angle rows have to match exactly. A NaN result fails too, because a comparison with NaN is
    /// false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Interpolations))]
    public void Interpolation_and_angles(string name, float actual, float expected) => Assert.True(MathF.Abs(actual - expected) < 1e-5f, $"{name}: {actual} != {expected}");

    [Fact]
    public void SmoothDamp_one_step_follows_the_critically_damped_formula()
    {
        // omega = 2, x = 0.2, e = 1 / (1 + x + 0.48x² + 0.235x³) = 0.81894716
        float v = 0f;
        // The gap is -10 and the temporary term (0 + 2·-10)·0.1 = -2. The position becomes 10 +
        // (-10 - 2)·e = 0.1726 and the velocity (0 - 2·-2)·e = 3.2758.
        float p = Mathf.SmoothDamp(0f, 10f, ref v, 1f, Mathf.Infinity, 0.1f);
        Assert.Equal(0.17263406f, p, 5);
        Assert.Equal(3.2757886f, v, 5);

        // with maxSpeed 1 the gap used is at most 1
        v = 0f;
        // The limit is maxSpeed × smoothTime = 1, a tenth of the real gap of 10, so position and
        // velocity both come out at a tenth of the values above.
        p = Mathf.SmoothDamp(0f, 10f, ref v, 1f, 1f, 0.1f);
        Assert.Equal(0.017263406f, p, 5);
        Assert.Equal(0.32757886f, v, 5);
    }

    [Fact]
    public void SmoothDamp_converges_without_overshooting_and_survives_a_frame_without_time()
    {
        float v = 0f, p = 0f;
        // 200 frames of 1/30 s are about 6.7 s, some 22 smoothing times, enough to settle to three
        // decimals. The check inside the loop has no tolerance, so not even a rounding step may
        // pass 10.
        for (int i = 0; i < 200; i++)
        {
            p = Mathf.SmoothDamp(p, 10f, ref v, 0.3f, Mathf.Infinity, 1f / 30f);
            Assert.True(p <= 10f);
        }
        Assert.Equal(10f, p, 3);

        // at the target with no time passing the velocity stays a number
        v = 0f;
        Assert.Equal(10f, Mathf.SmoothDamp(10f, 10f, ref v, 0.3f, Mathf.Infinity, 0f));
        Assert.Equal(0f, v);
        v = 2f;
        // Away from the target a step without time must hand back both position and velocity
        // unchanged, so a paused frame does not lose momentum.
        Assert.Equal(4f, Mathf.SmoothDamp(4f, 10f, ref v, 0.3f, Mathf.Infinity, 0f));
        Assert.Equal(2f, v);
    }

    /// <summary>
    /// Columns are the input, the next power, the closest power and whether the input is one. An
    /// exact power is its own next power. A tie goes up: 6 lies midway between 4 and 8 and gives 8,
    /// as 3 gives 4. Zero and negative inputs give 0 and false; zero needs its own care, since the
    /// usual bit test v &amp; (v - 1) is 0 for it as well.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, true)]
    [InlineData(5, 8, 4, false)]
    [InlineData(6, 8, 8, false)]
    [InlineData(3, 4, 4, false)]
    [InlineData(7, 8, 8, false)]
    [InlineData(64, 64, 64, true)]
    [InlineData(65, 128, 64, false)]
    [InlineData(0, 0, 0, false)]
    [InlineData(-3, 0, 0, false)]
    [InlineData(-8, 0, 0, false)]
    public void Powers_of_two(int v, int next, int closest, bool isPower)
    {
        Assert.Equal(next, Mathf.NextPowerOfTwo(v));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(v));
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(v));
    }

    [Fact]
    public void PerlinNoise_is_smooth_bounded_and_repeatable()
    {
        // The extremes start at the opposite ends of the 0 to 1 range, so the first sample
        // replaces them.
        float min = 1f, max = 0f;
        for (int i = 0; i < 100; i++)
            for (int j = 0; j < 100; j++)
            {
                // The steps are fractions of a cell and the offsets start below zero, so the
                // samples fall inside cells, cross cell borders and include negative coordinates.
                float x = i * 0.137f - 3f, y = j * 0.173f - 5f;
                float n = Mathf.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                Assert.Equal(n, Mathf.PerlinNoise(x, y));
                // A move of 0.001 may change the value by less than 0.01, so a jump at a cell
                // border would show up here.
                Assert.True(MathF.Abs(n - Mathf.PerlinNoise(x + 0.001f, y)) < 0.01f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        // A constant would pass the checks in the loop; the spread rules that out.
        Assert.True(max - min > 0.4f, $"noise range {min}..{max}");
        // Whole-number coordinates give the middle value 0.5, and NaN is answered with the same
        // 0.5 instead of spreading. The huge coordinates lie far beyond the int range and must
        // still give a bounded result.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, 7f));
        Assert.Equal(0.5f, Mathf.PerlinNoise(float.NaN, 1f));
        Assert.InRange(Mathf.PerlinNoise(1e30f, -1e30f), 0f, 1f);
    }
}
