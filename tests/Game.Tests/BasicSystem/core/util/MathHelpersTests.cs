/*
 * Fixes the numeric behaviour of the geometry, sorting, quaternion, easing and Bezier helpers with
 * small hand-checkable cases. The geometry tests chain calls: a line function fills coefficients A
 * to D (or k and b), which the intersection functions then take. Degenerate input such as vertical
 * lines, zero directions or empty phases has a defined result here, not an exception. Quaternion
 * results are mostly compared through Near, which allows for rounding, while exact equality is
 * kept for values that must come out unrounded.
 */
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

public class MathHelpersTests
{
    /// <summary>
    /// The return value is true unless there are two distinct real roots, so it is also true when
    /// there are none; NaN in both outputs marks that case. For 1, -3, 2 the discriminant is 1,
    /// giving (3 + 1) / 2 = 2 first and (3 - 1) / 2 = 1 second, so the larger root leads.
    /// </summary>
    [Theory]
    [InlineData(1.0, 2.0, 1.0, -1.0, -1.0, true)]
    [InlineData(1.0, 0.0, 1.0, double.NaN, double.NaN, true)]
    [InlineData(1.0, -3.0, 2.0, 2.0, 1.0, false)]
    [InlineData(0.0, 2.0, -4.0, 2.0, 2.0, true)]          // linear: the one root twice
    [InlineData(0.0, 0.0, 1.0, double.NaN, double.NaN, true)]
    public void Quadratic_roots(double a, double b, double c, double r1, double r2, bool single)
    {
        Assert.Equal(single, MathCalc.CalcQuaEquationWithOneUnknown(a, b, c, out var x1, out var x2));
        Assert.Equal(r1, x1);
        Assert.Equal(r2, x2);
    }

    [Fact]
    public void Lines_are_parametrised_by_z()
    {
        // The line is x = A·z + B and y = C·z + D. From the first point to the second x grows by
        // 2, y by 4 and z by 4, so A = 2/4 and B = 1 - 0.5·3 = -0.5, while C = 1 and D = 2 - 3 =
        // -1.
        MathCalc.CalcLineFunc(new Vector3(1f, 2f, 3f), new Vector3(3f, 6f, 7f), out var A, out var B, out var C, out var D);
        Assert.Equal((0.5, -0.5, 1.0, -1.0), (A, B, C, D));
        // The static tmpValue holds the second point minus the first after the call, so each call
        // overwrites it.
        Assert.Equal(new Vector3(2f, 4f, 4f), MathCalc.tmpValue);

        // no change in z: the quotients are 0, so the line is the point's x and y
        MathCalc.CalcLineFunc(new Vector3(1f, 2f, 3f), new Vector3(5f, 6f, 3f), out A, out B, out C, out D);
        Assert.Equal((0.0, 1.0, 0.0, 2.0), (A, B, C, D));
    }

    [Fact]
    public void Line_meets_sphere_or_misses_it()
    {
        // On the z axis all four coefficients are 0. A sphere of radius 2 centred at z = 5 is cut
        // at 7 and 3, and the point with the larger z comes first.
        MathCalc.CalcLineFunc(Vector3.Zero, Vector3.UnitZ, out var A, out var B, out var C, out var D);
        Assert.True(MathCalc.CalcLineCrossSphere(new Vector3(0f, 0f, 5f), 2.0, A, B, C, D, out var p1, out var p2));
        Assert.Equal(new Vector3(0f, 0f, 7f), p1);
        Assert.Equal(new Vector3(0f, 0f, 3f), p2);

        // Here x = y = z + 1, so the unit sphere gives 3z² + 4z + 1 = 0 with z = -1/3 and z = -1.
        // Both points must lie at distance 1 from the centre.
        MathCalc.CalcLineFunc(new Vector3(1f, 1f, 0f), new Vector3(2f, 2f, 1f), out A, out B, out C, out D);
        Assert.True(MathCalc.CalcLineCrossSphere(Vector3.Zero, 1.0, A, B, C, D, out p1, out p2));
        Assert.Equal(1f, p1.LengthSquared(), 4);
        Assert.Equal(1f, p2.LengthSquared(), 4);

        // The z axis passes this centre at distance 5, beyond the radius of 1. A miss returns
        // false and resets both points to zero, so results of the previous call do not survive.
        Assert.False(MathCalc.CalcLineCrossSphere(new Vector3(5f, 0f, 5f), 1.0, 0, 0, 0, 0, out p1, out p2));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (p1, p2));
    }

    [Fact]
    public void Line_and_circle_in_the_plane()
    {
        // Only x and y count; the 9 in z is ignored. Slope 4/2 = 2 and intercept 1 - 2·1 = -1.
        MathCalc.Calc2DLineFunc(new Vector3(1f, 1f, 9f), new Vector3(3f, 5f, 9f), out var k, out var b);
        Assert.Equal((2f, -1f), (k, b));
        // A vertical line has no slope, so k falls back to 0 and b to the first point's y.
        MathCalc.Calc2DLineFunc(new Vector3(1f, 1f, 0f), new Vector3(1f, 5f, 0f), out k, out b);
        Assert.Equal((0f, 1f), (k, b));

        // The arguments after the radius are k and b. The hits come back with z = 0 even though
        // the centre has z = 3.
        Assert.True(MathCalc.Calc2DLineCrossCircle(new Vector3(0f, 0f, 3f), 2f, 0f, 0f, out var p1, out var p2));
        Assert.Equal((new Vector3(2f, 0f, 0f), new Vector3(-2f, 0f, 0f)), (p1, p2));
        // The line y = 2 only touches the circle; a tangent counts as a hit and gives the same
        // point twice.
        Assert.True(MathCalc.Calc2DLineCrossCircle(new Vector3(0f, 1f, 0f), 1f, 0f, 2f, out p1, out p2));
        Assert.Equal((new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 0f)), (p1, p2));
        Assert.False(MathCalc.Calc2DLineCrossCircle(Vector3.Zero, 2f, 0f, 5f, out p1, out p2));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (p1, p2));
    }

    [Fact]
    public void Plane_through_a_point()
    {
        // The first argument is the normal, which becomes A, B and C; the second is the point. D
        // is minus their dot product: -(0·3 + 1·2 + 2·1) = -4.
        MathCalc.CalcPlaneFun(new Vector3(0f, 1f, 2f), new Vector3(3f, 2f, 1f), out var A, out var B, out var C, out var D);
        Assert.Equal((0.0, 1.0, 2.0, -4.0), (A, B, C, D));
    }

    [Fact]
    public void Projection_on_a_line()
    {
        // The second argument is a direction, not a second point, and need not have unit length:
        // with (2, 0, 0) the factor is 6/4, and 1.5 · 2 gives x = 3.
        MathCalc.CalcPosProjectionLine(Vector3.Zero, new Vector3(2f, 0f, 0f), new Vector3(3f, 4f, 5f), out var p);
        Assert.Equal(new Vector3(3f, 0f, 0f), p);
        // the origin is a point like any other
        MathCalc.CalcPosProjectionLine(new Vector3(1f, 1f, 0f), Vector3.UnitY, Vector3.Zero, out p);
        Assert.Equal(new Vector3(1f, 0f, 0f), p);
        // no direction: the line is the point posM
        MathCalc.CalcPosProjectionLine(new Vector3(1f, 2f, 3f), Vector3.Zero, new Vector3(7f, 7f, 7f), out p);
        Assert.Equal(new Vector3(1f, 2f, 3f), p);
    }

    /// <summary>
    /// The angle is measured about the vertical axis from the first vector to the second, ignoring
    /// y: heights 3 and -5 in the fourth row still give 0. Turning from +x to +z is negative, from
    /// +z to +x positive.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 3f, 1f, 2f, -5f, 2f, 0f)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, 0f)]      // no horizontal length
    public void Horizontal_signed_angle(float x1, float y1, float z1, float x2, float y2, float z2, float degrees) =>
        Assert.Equal(degrees, MathCalc.CalcHorAngleByTwoVector(new Vector3(x1, y1, z1), new Vector3(x2, y2, z2)), 3);

    [Fact]
    public void Merge_insertion_sort_of_100_descending()
    {
        // The bounds are first and last index, both inclusive, hence Count - 1.
        var list = Enumerable.Range(1, 100).Reverse().ToList();
        MathCalc.MergeInsertionSort(list, 0, list.Count - 1, (a, b) => a - b);
        Assert.Equal(Enumerable.Range(1, 100), list);
    }

    [Fact]
    public void Merge_insertion_sort_matches_a_stable_sort_on_random_lists()
    {
        // A fixed seed keeps a failure repeatable. Length 0 passes -1 as the last index, which
        // must be accepted as an empty range.
        var rng = new System.Random(1234);
        foreach (int length in new[] { 0, 1, 2, 10, 11, 12, 13, 23, 64, 100, 257 })
            for (int round = 0; round < 20; round++)
            {
                // few distinct keys, so equal keys are common; the second item is the input position
                var items = Enumerable.Range(0, length).Select(i => (key: rng.Next(4), at: i)).ToList();
                // OrderBy is stable, and the comparison passed to the sort sees only the key.
                // Comparing whole pairs therefore also fails if equal keys have changed their
                // input order.
                var expected = items.OrderBy(x => x.key).ToList();
                MathCalc.MergeInsertionSort(items, 0, items.Count - 1, (a, b) => a.key - b.key);
                Assert.Equal(expected, items);
            }
    }

    [Fact]
    public void Merge_insertion_sort_leaves_the_rest_of_the_list_alone()
    {
        var list = new List<int> { 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 19, 18, 17, 16, 15, 14, 13, 12, 11, 10 };
        // Indices 2 to 17 cover 16 items; the two before and the two after must keep their values
        // and places.
        MathCalc.MergeInsertionSort(list, 2, 17, (a, b) => a - b);
        Assert.Equal(new[] { 9, 8 }, list.Take(2));
        Assert.Equal(new[] { 11, 10 }, list.Skip(18));
        Assert.Equal(list.Skip(2).Take(16).OrderBy(x => x), list.Skip(2).Take(16));
    }

    [Fact]
    public void Self_test_logs_before_and_after()
    {
        using var e = new TestEngine();
        // The log holds 100 lines in descending order, then 100 sorted ones, so index 100 is the
        // first line after sorting and 199 the last.
        MathCalc.TestMergeInsertionSort();
        var lines = e.Log.Messages.Select(m => m.message).ToList();
        Assert.Equal("[MathCalc::TestMergeInsertionSort] val 1 : 100", lines[0]);
        Assert.Equal("[MathCalc::TestMergeInsertionSort] val2 : 1", lines[100]);
        Assert.Equal("[MathCalc::TestMergeInsertionSort] val2 : 100", lines[199]);
    }

    static Quaternion Q(float x, float y, float z, float w) => new(x, y, z, w);

    /// <summary>
    /// Measures the distance between the four components, so q and -q count as different although
    /// they describe the same rotation. The slerp tests depend on that distinction.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual, float tolerance = 1e-5f)
    {
        var d = new Vector4(expected.X - actual.X, expected.Y - actual.Y, expected.Z - actual.Z, expected.W - actual.W);
        Assert.True(d.Length() < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Quaternion_length_conjugate_log_and_exp()
    {
        // The length is taken over all four components: √(1 + 4 + 4 + 16) = 5.
        Assert.Equal(5f, MathUtils.GetQuatLength(Q(1f, 2f, 2f, 4f)));
        Assert.Equal(Q(-1f, -2f, -3f, 4f), MathUtils.GetQuatConjugate(Q(1f, 2f, 3f, 4f)));
        Assert.Equal(Q(0f, 0f, 0f, 0f), MathUtils.GetQuatLog(Quaternion.Identity));
        Assert.Equal(Quaternion.Identity, MathUtils.GetQuatExp(Q(0f, 0f, 0f, 0f)));

        // The log of a unit quaternion is its axis times half the rotation angle, with W = 0, so a
        // turn of 1.2 gives length 0.6 and the exponential leads back to q.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 1.2f);
        var log = MathUtils.GetQuatLog(q);
        Assert.Equal(0f, log.W);
        Assert.Equal(0.6f, new Vector3(log.X, log.Y, log.Z).Length(), 5);   // half the angle
        Near(q, MathUtils.GetQuatExp(log));
    }

    [Fact]
    public void Slerp_interpolates_without_flipping()
    {
        var p = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.4f);
        // Equal inputs have an angle of 0 between them, and dividing by its sine would give NaN;
        // the result must be p itself, exactly.
        Assert.Equal(p, MathUtils.Slerp(p, p, 0.3f));
        Near(p, MathUtils.Slerp(p, q, 0f));
        Near(q, MathUtils.Slerp(p, q, 1f));
        Near(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f), MathUtils.Slerp(p, q, 0.5f));

        // a negative dot product goes the long way round (no sign flip of q)
        var longWay = MathUtils.Slerp(p, -q, 0.5f);
        // The midpoint between p and -q is perpendicular to the one between p and q, so this dot
        // product is about 0. Flipping the sign of q would bring it to 1.
        Assert.True(Quaternion.Dot(longWay, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f)) < 0.5f);
    }

    /// <summary>
    /// For p and -p the sine of the angle between them is 0, so a perpendicular stands in for the
    /// second end: (-y, x, -w, z), whose dot product with p cancels to 0. The weights span only a
    /// quarter turn, so t = 1 ends on that perpendicular and not on -p.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Slerp_of_opposites_turns_through_the_perpendicular(float t)
    {
        var p = Quaternion.Normalize(Q(0.1f, 0.2f, 0.3f, 0.9f));
        float c0 = MathF.Sin((1f - t) * MathF.PI / 2f), c1 = MathF.Sin(t * MathF.PI / 2f);
        var expected = Q(c0 * p.X - c1 * p.Y, c0 * p.Y + c1 * p.X, c0 * p.Z - c1 * p.W, c0 * p.W + c1 * p.Z);
        var result = MathUtils.Slerp(p, -p, t);
        Near(expected, result);
        Assert.Equal(1f, result.Length(), 5);
    }

    [Fact]
    public void Squad_meets_its_ends_and_its_control_points()
    {
        var q0 = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f);
        var q1 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var q2 = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        // A control point is built from the previous, current and next key. The first key has no
        // predecessor, so q0 is passed twice.
        var a0 = MathUtils.GetSquadIntermediate(q0, q0, q1);
        var a1 = MathUtils.GetSquadIntermediate(q0, q1, q2);
        Near(q0, MathUtils.GetQuatSquad(0f, q0, q1, a0, a1));
        Near(q1, MathUtils.GetQuatSquad(1f, q0, q1, a0, a1));
        Assert.Equal(1f, MathUtils.GetQuatSquad(0.5f, q0, q1, a0, a1).Length(), 3);

        // on a great arc the control point is the middle point itself
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var c = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        // The neighbours lie equally far on either side of b, so their logs relative to b cancel
        // and leave b unchanged.
        Near(b, MathUtils.GetSquadIntermediate(a, b, c));
    }

    /// <summary>
    /// k1 and k2 bound the middle phase; the row 0.1, 0.1 makes that phase empty.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.8f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.5f, 0.9f)]
    public void Ease_runs_from_0_to_1_without_going_back(float k1, float k2)
    {
        Assert.Equal(0f, MathUtils.Ease(0f, k1, k2), 6);
        Assert.Equal(1f, MathUtils.Ease(1f, k1, k2), 6);
        float last = 0f;
        for (int i = 1; i <= 100; i++)
        {
            float v = MathUtils.Ease(i / 100f, k1, k2);
            // The small slack forgives rounding between neighbouring steps but not a real step
            // back.
            Assert.True(v >= last - 1e-6f, $"Ease went back at {i / 100f}");
            last = v;
        }
    }

    /// <summary>
    /// With k1 = 0 the first phase has no length, and with k2 = 1 the last has none. Neither may
    /// lead to a division by zero, even for a time outside 0 to 1.
    /// </summary>
    [Fact]
    public void Ease_with_empty_phases_gives_numbers()
    {
        Assert.False(float.IsNaN(MathUtils.Ease(-0.5f, 0f, 0.5f)));
        Assert.Equal(1f, MathUtils.Ease(1f, 0.2f, 1f), 6);
        Assert.Equal(1f, MathUtils.Ease(1.5f, 0.2f, 1f), 6);
    }

    [Fact]
    public void Bezier_points()
    {
        Vector3 a = new(0f, 0f, 0f), b = new(1f, 2f, 0f), c = new(2f, 0f, 0f), d = new(3f, 2f, 0f);
        Assert.Equal(new Vector3(0.25f, 0.5f, 0f), BezierUtils.CalculateLineBezierPoint(0.25f, a, b));
        // Despite its name this takes three points and is quadratic: ¼a + ½b + ¼c = (1, 1, 0). The
        // four-point function below is the cubic one: x = (3·1 + 3·2 + 3) / 8 = 1.5.
        Assert.Equal(new Vector3(1f, 1f, 0f), BezierUtils.CalculateCubicBezierPoint(0.5f, a, b, c));
        Assert.Equal(new Vector3(1.5f, 1f, 0f), BezierUtils.CalculateThreePowerBezierPoint(0.5f, a, b, c, d));
        Assert.Equal(d, BezierUtils.CalculateThreePowerBezierPoint(1f, a, b, c, d));
    }

    [Fact]
    public void Bezier_lists_leave_out_the_start_and_end_on_the_end_point()
    {
        using var e = new TestEngine();
        Vector3 a = new(0f, 0f, 0f), b = new(1f, 2f, 0f), c = new(2f, 0f, 0f), d = new(3f, 2f, 0f);
        var cubic = BezierUtils.GetThreePowerBeizerList(a, b, c, d, 4);
        // A count of 4 samples t = 1/4 to 4/4. A count of zero or less gives an empty list.
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }.Select(t => BezierUtils.CalculateThreePowerBezierPoint(t, a, b, c, d)), cubic);
        Assert.Empty(BezierUtils.GetThreePowerBeizerList(a, b, c, d, 0));
        Assert.Empty(BezierUtils.GetThreePowerBeizerList(a, b, c, d, -3));
        // This must come before the two simpler lists are built, because those write to the same
        // log.
        Assert.Empty(e.Log.Messages);

        Assert.Equal(new[] { new Vector3(0.5f, 1f, 0f), b }, BezierUtils.GetLineBeizerList(a, b, 2));
        Assert.Equal(new[] { c }, BezierUtils.GetCubicBeizerList(a, b, c, 1));
        // Two points from the line list plus one from the three-point list.
        Assert.Equal(3, e.Log.Messages.Count);   // the two simpler lists log each point
    }
}
