/*
 * Checks rotations through two routes, the members on Quaternion and the plain static helpers in
 * Quat. Most results are judged by where they turn an axis vector, since q and -q are the same
 * rotation and comparing components would tell them apart; Same makes that comparison by angle.
 * Exact equality is kept for cases that must return a given value, such as arriving at a target or
 * handling a zero quaternion. The two data properties feed their theories, and no state is shared
 * between the tests.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Maths;

public class QuaternionTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>Same rotation: q and -q count as equal.</summary>
    static void Same(Quaternion expected, Quaternion actual, float tolDeg = 1e-2f)
        => Assert.True(Quat.Angle(expected, actual) < tolDeg, $"expected {expected}, got {actual} ({Quat.Angle(expected, actual)}°)");

    /// <summary>
    /// A positive heading turns forward towards right: at 30 degrees x is sin 30 = 0.5 and z is cos
    /// 30 = 0.866. The vector and scalar overloads of Euler must agree.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(30f, 0.5f, 0.8660254f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(270f, -1f, 0f)]
    public void A_heading_faces_sin_h_0_cos_h(float h, float x, float z)
    {
        Near(new(x, 0, z), Quaternion.Euler(0, h, 0) * Vector3.forward);
        Near(new(x, 0, z), Quat.Multiply(Quat.Euler(new Vector3(0, h, 0)), Vector3.forward));
    }

    /// <summary>
    /// The first two rows fix the order of the axes. For Z then Y, up rolls to left and then turns
    /// to forward; with Y first, up would stay put and end at left. The degenerate rows have no
    /// defined answer in the maths: a zero axis or zero direction gives no turn, looking along up
    /// needs a substitute up vector, and a half turn may use whichever perpendicular axis it likes,
    /// so only the turned vector is checked.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Turns => new()
    {
        // z applies first, then x, then y
        { "Z then Y", Quaternion.Euler(0, 90, 90) * Vector3.up, Vector3.forward },
        { "Z then X", Quaternion.Euler(90, 0, 90) * Vector3.right, Vector3.forward },
        { "positive X pitches forward down", Quaternion.Euler(90, 0, 0) * Vector3.forward, Vector3.down },
        { "positive Z rolls right to up", Quaternion.Euler(0, 0, 90) * Vector3.right, Vector3.up },
        { "AngleAxis", Quaternion.AngleAxis(90, Vector3.up) * Vector3.forward, Vector3.right },
        { "AngleAxis of a long axis", Quaternion.AngleAxis(90, new(0, 5, 0)) * Vector3.forward, Vector3.right },
        { "AngleAxis of no axis", Quaternion.AngleAxis(90, Vector3.zero) * Vector3.forward, Vector3.forward },
        { "LookRotation", Quaternion.LookRotation(Vector3.right) * Vector3.forward, Vector3.right },
        { "LookRotation keeps up", Quaternion.LookRotation(Vector3.right) * Vector3.up, Vector3.up },
        { "LookRotation rolls to the up given", Quaternion.LookRotation(Vector3.forward, Vector3.right) * Vector3.up, Vector3.right },
        { "LookRotation along up", Quaternion.LookRotation(Vector3.up) * Vector3.forward, Vector3.up },
        { "LookRotation of zero", Quaternion.LookRotation(Vector3.zero) * Vector3.forward, Vector3.forward },
        { "FromToRotation", Quaternion.FromToRotation(Vector3.forward, Vector3.right) * Vector3.forward, Vector3.right },
        { "FromToRotation half turn", Quaternion.FromToRotation(Vector3.up, Vector3.down) * Vector3.up, Vector3.down },
        { "FromToRotation long vectors", Quaternion.FromToRotation(2 * Vector3.up, new(3, 3, 0)) * Vector3.up, new(0.70710677f, 0.70710677f, 0) },
        { "FromToRotation from zero", Quaternion.FromToRotation(Vector3.zero, Vector3.right) * Vector3.up, Vector3.up },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Rotations_turn_vectors_left_handed(string name, Vector3 actual, Vector3 expected)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{name}: expected {expected}, got {actual}");

    /// <summary>
    /// Pairs of angles set and angles read back, the latter wrapped to 0 up to 360, so -10 reads as
    /// 350. In the last row x is 90, where y and z turn about the same line and only their
    /// difference counts; the reading puts it into y and leaves z at 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerReadings => new()
    {
        { new(30, 40, 50), new(30, 40, 50) },
        { new(-10, 0, 0), new(350, 0, 0) },
        { new(0, 370, 0), new(0, 10, 0) },
        { new(0, -90, 0), new(0, 270, 0) },
        { new(0, 0, 0), new(0, 0, 0) },
        { new(90, 30, 0), new(90, 30, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerReadings))]
    public void Euler_angles_read_back_in_0_to_360(Vector3 set, Vector3 read)
    {
        var q = Quaternion.Euler(set);
        // Near knows nothing of wrapping, so 359.999 read for an expected 0 would fail. The
        // tolerance is wider than the default because these are degrees, and the reading is
        // sensitive to rounding near the pole.
        Near(read, q.eulerAngles, 2e-3f);
        Near(read, Quat.EulerAngles(q), 2e-3f);
    }

    [Fact]
    public void Interpolation_takes_the_short_way_and_clamps()
    {
        var q90 = Quaternion.AngleAxis(90, Vector3.up);
        Same(Quaternion.AngleAxis(45, Vector3.up), Quat.Slerp(Quaternion.identity, q90, 0.5f));
        Same(q90, Quat.Slerp(Quaternion.identity, q90, 2f));
        // Unclamped, t = 2 carries the quarter turn on to a half turn, so forward ends at back.
        // The clamped call above stops at q90.
        Near(Vector3.back, Quaternion.SlerpUnclamped(Quaternion.identity, q90, 2f) * Vector3.forward);
        // -q90 is the same rotation; going the long way would give 135 degrees
        Same(Quaternion.AngleAxis(45, Vector3.up), Quat.Slerp(Quaternion.identity, -q90, 0.5f));

        var l = Quat.Lerp(Quaternion.identity, q90, 0.5f);
        // The straight midpoint between these two quaternions has length cos 22.5° = 0.92, so a
        // unit length shows that Lerp normalises its result.
        Assert.Equal(1f, l.Length(), 5);
        Near(new(0.70710677f, 0, 0.70710677f), l * Vector3.forward);
        Same(q90, Quat.Lerp(Quaternion.identity, q90, 3f));
        Same(Quaternion.AngleAxis(45, Vector3.up), Quat.Lerp(Quaternion.identity, -q90, 0.5f));
    }

    [Fact]
    public void RotateTowards_and_Angle()
    {
        // Half of 0.01 degrees has a cosine of about 1 - 4e-9, which a float rounds to 1. An angle
        // taken from the arc cosine of the dot product would therefore be 0 in the smallest case
        // below.
        var q90 = Quaternion.AngleAxis(90, Vector3.up);
        Assert.Equal(90f, Quaternion.Angle(Quaternion.identity, q90), 3);
        Assert.Equal(0f, Quaternion.Angle(q90, -q90), 3);
        Assert.Equal(180f, Quaternion.Angle(Quaternion.identity, Quaternion.AngleAxis(180, Vector3.right)), 3);
        // small angles stay exact instead of collapsing to 0
        Assert.Equal(0.01f, Quaternion.Angle(Quaternion.identity, Quaternion.AngleAxis(0.01f, Vector3.up)), 4);

        var step = Quaternion.RotateTowards(Quaternion.identity, q90, 30f);
        Same(Quaternion.AngleAxis(30, Vector3.up), step);
        // A step of 200 exceeds the 90 degrees left, so the target itself must come back, exact to
        // the bit pattern that equality sees, and not overshoot. The next line has no angle left
        // to cover, where dividing the step by the angle would fail.
        Assert.Equal(q90, Quaternion.RotateTowards(Quaternion.identity, q90, 200f));
        Assert.Equal(q90, Quaternion.RotateTowards(q90, q90, 5f));
    }

    [Fact]
    public void Inverse_dot_normalize_and_identity()
    {
        var q = Quaternion.Euler(10, 20, 30);
        Same(Quaternion.identity, Quat.Inverse(q) * q);
        Near(Vector3.forward, Quat.Inverse(q) * (q * Vector3.forward));
        // Zero has no inverse: dividing by its squared length would give NaN, so the result is the
        // zero quaternion. Normalize answers the same input differently, with identity, which is
        // usable as a rotation.
        Assert.Equal(default, Quat.Inverse(default));
        Assert.Equal(Quaternion.Identity, Quat.Normalize(default));
        Assert.Equal(1f, Quat.Dot(q, q), 5);
        Assert.Equal(Quaternion.Identity, Quat.identity);
    }
}
