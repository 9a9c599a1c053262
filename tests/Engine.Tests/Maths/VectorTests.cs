/*
 * Checks the vector helpers in 2D and 3D, both the members on Vector2 and Vector3 and the plain
 * statics in Vec2 and Vec3. Operations and Angles compute their results while the theory data is
 * built, so the theory bodies only compare a result with its expected value, within a tolerance.
 * SmoothDamp is tied to the scalar version by reusing the same expected numbers, and its velocity
 * travels through a ref argument that is set again for each new scenario.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Maths;

public class VectorTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-5f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    static void Near(Vector2 expected, Vector2 actual, float tol = 1e-5f)
        => Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Constants_follow_the_left_handed_axes()
    {
        // The rows put the extension constant beside the plain one, so the two sources cannot
        // drift apart. Forward is +z with right at +x and up at +y.
        var table = new (Vector3 ext, Vector3 plain, Vector3 expected)[]
        {
            (Vector3.zero, Vec3.zero, new(0, 0, 0)),
            (Vector3.one, Vec3.one, new(1, 1, 1)),
            (Vector3.up, Vec3.up, new(0, 1, 0)),
            (Vector3.down, Vec3.down, new(0, -1, 0)),
            (Vector3.left, Vec3.left, new(-1, 0, 0)),
            (Vector3.right, Vec3.right, new(1, 0, 0)),
            (Vector3.forward, Vec3.forward, new(0, 0, 1)),
            (Vector3.back, Vec3.back, new(0, 0, -1)),
        };
        foreach (var (ext, plain, expected) in table)
        {
            Assert.Equal(expected, ext);
            Assert.Equal(expected, plain);
        }
        Assert.Equal(new Vector2(0, 1), Vector2.up);
        Assert.Equal(new Vector2(-1, 0), Vector2.left);
    }

    /// <summary>
    /// The cut-off lies at length 1e-5: a vector of 2e-5 still becomes a unit vector, while one of
    /// exactly 1e-5 becomes zero. Very short vectors thus never yield a direction made of rounding
    /// noise.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Normalizations => new()
    {
        { new(3, 4, 0), new(0.6f, 0.8f, 0) },
        { new(0, 0, -2), new(0, 0, -1) },
        { new(2e-5f, 0, 0), new(1, 0, 0) },
        { new(1e-5f, 0, 0), Vector3.Zero },
        { new(1e-6f, 1e-6f, 0), Vector3.Zero },
        { Vector3.Zero, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Normalizations))]
    public void Normalize_gives_zero_at_or_below_1e5(Vector3 v, Vector3 expected)
    {
        Near(expected, Vec3.Normalize(v));
        Near(expected, v.normalized);
        // The 2D check reuses the 3D expectation with z dropped. That only works because the rows
        // have either z = 0 or x = y = 0; a row such as (1, 0, 1) would expect 0.707 where the 2D
        // result is 1.
        var v2 = new Vector2(v.X, v.Y);
        Near(new Vector2(expected.X, expected.Y), v2.normalized);
    }

    [Fact]
    public void Magnitudes_and_approximate_equality()
    {
        var v = new Vector3(3, 4, 12);
        Assert.Equal(13f, v.magnitude);
        Assert.Equal(169f, v.sqrMagnitude);
        Assert.Equal(5f, new Vector2(3, 4).magnitude);
        // The tolerance lies between 5e-6 and 2e-5, and the same offsets are used for the 2D
        // version below.
        Assert.True(Vector3.Approximately(v, v + new Vector3(5e-6f, 0, 0)));
        Assert.False(Vector3.Approximately(v, v + new Vector3(2e-5f, 0, 0)));
        Assert.True(Vec2.Approximately(Vector2.one, Vector2.one + new Vector2(0, 5e-6f)));
        Assert.False(Vec2.Approximately(Vector2.one, Vector2.one + new Vector2(0, 2e-5f)));
    }

    /// <summary>
    /// Rows hold a name, the result and the expectation. A negative MoveTowards step moves away
    /// from the target. Projecting on zero gives zero instead of dividing by its squared length.
    /// Slerp turns the direction and blends the length separately: halfway from length 1 to 3 is 2,
    /// at 45 degrees, so x and z are 2·0.7071 = 1.4142. A zero vector has no direction to turn, so
    /// Slerp then falls back to a straight blend.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Operations => new()
    {
        { "Lerp clamps", Vec3.Lerp(Vector3.zero, new(10, 0, 0), 1.5f), new(10, 0, 0) },
        { "LerpUnclamped", Vector3.LerpUnclamped(Vector3.zero, new(10, 0, 0), 1.5f), new(15, 0, 0) },
        { "MoveTowards steps", Vector3.MoveTowards(Vector3.zero, new(10, 0, 0), 3f), new(3, 0, 0) },
        { "MoveTowards arrives", Vector3.MoveTowards(Vector3.zero, new(10, 0, 0), 20f), new(10, 0, 0) },
        { "MoveTowards backs off", Vector3.MoveTowards(Vector3.zero, new(10, 0, 0), -1f), new(-1, 0, 0) },
        { "Project", Vector3.Project(new(1, 2, 3), new(0, 2, 0)), new(0, 2, 0) },
        { "Project on zero", Vector3.Project(new(1, 2, 3), Vector3.zero), Vector3.zero },
        { "ProjectOnPlane", Vector3.ProjectOnPlane(new(1, 2, 3), Vector3.up), new(1, 0, 3) },
        { "Reflect", Vec3.Reflect(new(1, -1, 0), Vector3.up), new(1, 1, 0) },
        { "Scale", Vector3.Scale(new(1, 2, 3), new(2, 3, 4)), new(2, 6, 12) },
        { "Min", Vec3.Min(new(1, 5, -3), new(2, 3, 4)), new(1, 3, -3) },
        { "Max", Vec3.Max(new(1, 5, -3), new(2, 3, 4)), new(2, 5, 4) },
        { "ClampMagnitude shortens", Vector3.ClampMagnitude(new(3, 4, 0), 2.5f), new(1.5f, 2, 0) },
        { "ClampMagnitude keeps short vectors", Vector3.ClampMagnitude(new(0.3f, 0.4f, 0), 2.5f), new(0.3f, 0.4f, 0) },
        { "Slerp turns and scales", Vector3.Slerp(Vector3.right, 3 * Vector3.forward, 0.5f), new(1.4142135f, 0, 1.4142135f) },
        { "Slerp clamps t", Vector3.Slerp(Vector3.right, 3 * Vector3.forward, 2f), new(0, 0, 3) },
        { "SlerpUnclamped goes on turning", Vector3.SlerpUnclamped(Vector3.right, Vector3.forward, 2f), new(-1, 0, 0) },
        { "Slerp from zero is a lerp", Vector3.Slerp(Vector3.zero, 2 * Vector3.right, 0.5f), new(1, 0, 0) },
        { "Cross of right and up is forward", Vec3.Cross(Vector3.right, Vector3.up), Vector3.forward },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Vector_operations(string name, Vector3 actual, Vector3 expected)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{name}: expected {expected}, got {actual}");

    /// <summary>
    /// Opposite vectors define no plane to turn in, so several midpoints are right. The test
    /// therefore asks only for unit length and a right angle to the start, not for a particular
    /// direction. A straight blend would give zero here.
    /// </summary>
    [Fact]
    public void Slerp_of_opposite_directions_stays_on_the_unit_sphere()
    {
        var mid = Vector3.Slerp(Vector3.right, Vector3.left, 0.5f);
        Assert.Equal(1f, mid.magnitude, 5);
        Assert.Equal(0f, Vec3.Dot(mid, Vector3.right), 5);
    }

    /// <summary>
    /// The tiny angle is 1e-4 radians; its cosine rounds to 1 in a float, so a plain arc cosine
    /// would return 0. Signed angles take their sign from the axis: forward to right is positive
    /// about up, and reversing the axis or swapping the vectors flips it. In 2D counter-clockwise
    /// is positive. An angle to the zero vector is defined as 0.
    /// </summary>
    public static TheoryData<string, float, float> Angles => new()
    {
        { "forward to right", Vector3.Angle(Vector3.forward, Vector3.right), 90f },
        { "forward to back", Vector3.Angle(Vector3.forward, Vector3.back), 180f },
        { "45 degrees", Vector3.Angle(Vector3.forward, new(1, 0, 1)), 45f },
        { "unnormalised", Vector3.Angle(new(0, 0, 5), new(0, 2, 2)), 45f },
        { "zero vector", Vector3.Angle(Vector3.zero, Vector3.right), 0f },
        { "tiny angle", Vector3.Angle(new(1, 0, 0), new(1, 1e-4f, 0)), 0.0057295779f },
        { "signed: forward to right about up", Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up), 90f },
        { "signed: forward to left about up", Vector3.SignedAngle(Vector3.forward, Vector3.left, Vector3.up), -90f },
        { "signed: right to forward about up", Vector3.SignedAngle(Vector3.right, Vector3.forward, Vector3.up), -90f },
        { "signed: about down flips", Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.down), -90f },
        { "2D angle", Vector2.Angle(new(1, 0), new(1, 1)), 45f },
        { "2D signed counter-clockwise", Vector2.SignedAngle(new(1, 0), new(0, 1)), 90f },
        { "2D signed clockwise", Vector2.SignedAngle(new(0, 1), new(1, 0)), -90f },
        { "Distance", Vec3.Distance(new(1, 2, 3), new(4, 6, 3)), 5f },
        { "Dot", Vec3.Dot(new(1, 2, 3), new(4, 5, 6)), 32f },
    };

    /// <summary>
    /// The tolerance is relative above 1 and absolute below: 180 may be off by 0.018, but the tiny
    /// angle only by 1e-4, small enough to tell it from 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Angles))]
    public void Angles_in_degrees(string name, float actual, float expected)
        => Assert.True(MathF.Abs(actual - expected) < 1e-4f * MathF.Max(1f, MathF.Abs(expected)), $"{name}: {actual} != {expected}");

    [Fact]
    public void SmoothDamp_on_vectors_matches_the_scalar_spring_and_limits_the_step()
    {
        var v = Vector3.zero;
        // Along a single axis the spring must give the scalar numbers, for position as well as
        // velocity.
        var p = Vector3.SmoothDamp(Vector3.zero, new(10, 0, 0), ref v, 1f, Mathf.Infinity, 0.1f);
        Near(new(0.17263406f, 0, 0), p);
        Near(new(3.2757886f, 0, 0), v);

        // the gap is cut to maxSpeed × smoothTime = 1 along (0.6, 0.8, 0)
        v = Vector3.zero;
        // The gap has length 50 and is shortened as a whole, keeping its direction. Limiting x and
        // y separately would cut both to 1 and send the step along the diagonal.
        p = Vector3.SmoothDamp(Vector3.zero, new(30, 40, 0), ref v, 1f, 1f, 0.1f);
        Near(new Vector3(0.6f, 0.8f, 0) * 0.017263406f, p);

        var v2 = Vector2.zero;
        var p2 = Vector2.SmoothDamp(Vector2.zero, new(0, 10), ref v2, 1f, Mathf.Infinity, 0.1f);
        Near(new(0, 0.17263406f), p2);
        Near(new(0, 3.2757886f), v2);
    }

    [Fact]
    public void SmoothDamp_on_vectors_settles_on_the_target_without_passing_it()
    {
        var target = new Vector3(4, -2, 7);
        var p = Vector3.zero;
        var v = Vector3.zero;
        // 300 frames of 1/60 s are 5 s, or 20 smoothing times, enough to come within 1e-3 of the
        // target.
        for (int i = 0; i < 300; i++)
        {
            p = Vector3.SmoothDamp(p, target, ref v, 0.25f, Mathf.Infinity, 1f / 60f);
            // The start is the origin, so the remaining gap points along target until it is
            // passed, and then the dot product turns negative. The small allowance covers
            // rounding.
            Assert.True(Vec3.Dot(target - p, target) >= -1e-4f, $"passed the target at step {i}: {p}");
        }
        Near(target, p, 1e-3f);

        // A step without time must return the position exactly and leave the given velocity alone,
        // even this close to the target.
        v = new Vector3(1, 2, 3);
        Assert.Equal(p, Vector3.SmoothDamp(p, target, ref v, 0.25f, Mathf.Infinity, 0f));
        Assert.Equal(new Vector3(1, 2, 3), v);
    }

    [Fact]
    public void Vector2_helpers()
    {
        Near(new(3, 0), Vector2.MoveTowards(Vector2.zero, new(10, 0), 3f));
        Near(new(1.5f, 2), Vector2.ClampMagnitude(new(3, 4), 2.5f));
        Near(new(1, 1), Vec2.Reflect(new(1, -1), Vector2.up));
        Near(new(2, 6), Vector2.Scale(new(1, 2), new(2, 3)));
        // The same t = 3 stops at the end with Lerp and runs on to 30 with LerpUnclamped.
        Near(new(10, 0), Vec2.Lerp(Vector2.zero, new(10, 0), 3f));
        Near(new(30, 0), Vector2.LerpUnclamped(Vector2.zero, new(10, 0), 3f));
        // The length 1e-6 is under the cut-off, so the result must be exactly zero, not merely
        // near it.
        Assert.Equal(Vector2.zero, Vec2.Normalize(new(1e-6f, 0)));
    }
}
