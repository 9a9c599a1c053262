/*
 * Checks the matrix helpers, projections and frustum culling against hand-worked numbers. Elements
 * are addressed in column-vector form, row then column with the translation in column 3, while
 * System.Numerics stores the transpose, so m03 lives in M41. The element and point tests share the
 * read-only matrix M. The camera tests start a TestEngine before MakeCamera, because the camera is
 * a component on a GameObject, then take planes from CalculateFrustumPlanes and pass them to
 * TestPlanesAABB. The last test compares TRS bit by bit with the product of the three
 * System.Numerics matrices.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Maths;

public class MatrixTests
{
    /// <summary>
    /// Distance is NaN if a component is NaN, and NaN &lt; tol is false, so a broken result fails
    /// instead of slipping through.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    static void Near(Vector4 expected, Vector4 actual, float tol = 1e-4f)
        => Assert.True(Vector4.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    // position (1, 2, 3), a quarter turn about up, scale 2
    static readonly Matrix4x4 M = Matrix4x4.TRS(new(1, 2, 3), Quaternion.AngleAxis(90, Vector3.up), new(2, 2, 2));

    [Fact]
    public void Elements_read_in_the_column_vector_form()
    {
        // by hand: 2·Ry(90) = [0 0 2; 0 2 0; -2 0 0], translation in column 3
        var expected = new float[4, 4]
        {
            { 0, 0, 2, 1 },
            { 0, 2, 0, 2 },
            { -2, 0, 0, 3 },
            { 0, 0, 0, 1 },
        };
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - Mat4.Get(M, r, c)) < 1e-5f, $"[{r}, {c}] = {Mat4.Get(M, r, c)}");
        // The translation is compared exactly, the rotated elements only to five decimals, because
        // the sine and cosine of a quarter turn carry rounding.
        Assert.Equal(1f, M.m03);
        Assert.Equal(2f, M.m13);
        Assert.Equal(3f, M.m23);
        Assert.Equal(2f, M.m02, 5);
        Assert.Equal(-2f, M.m20, 5);
        Assert.Equal(1f, M.m33);
        Assert.Equal(0f, M.m30);
        Near(new Vector4(1, 2, 3, 1), M.GetColumn(3));
        Near(new Vector4(0, 0, -2, 0), Mat4.GetColumn(M, 0));
        Near(new Vector4(0, 0, 2, 1), Mat4.GetRow(M, 0));
        Near(new Vector4(0, 0, 0, 1), Mat4.GetRow(M, 3));
        // FromRows takes its sixteen values row by row in column-vector form, so the translation
        // stands at the end of each of the first three rows.
        var built = Mat4.FromRows(0, 0, 2, 1, 0, 2, 0, 2, -2, 0, 0, 3, 0, 0, 0, 1);
        for (int i = 0; i < 4; i++) Near(Mat4.GetRow(M, i), Mat4.GetRow(built, i));
    }

    [Fact]
    public void Elements_rows_and_columns_can_be_written()
    {
        var m = Matrix4x4.identity;
        // Row 0, column 3 must land in M41, the x translation of System.Numerics; writing M14
        // instead would break the transposed mapping.
        Mat4.Set(ref m, 0, 3, 5f);
        Assert.Equal(5f, m.M41);
        Assert.Equal(5f, m.m03);
        Mat4.SetRow(ref m, 1, new Vector4(1, 2, 3, 4));
        Near(new Vector4(1, 2, 3, 4), Mat4.GetRow(m, 1));
        Assert.Equal(4f, m.m13);
        // Column 2 crosses the row written before, so element (1, 2) changes from 3 to 8. Reading
        // the column back shows that the later write wins.
        m.SetColumn(2, new Vector4(7, 8, 9, 10));
        Near(new Vector4(7, 8, 9, 10), m.GetColumn(2));
        Assert.Equal(10f, m.m32);
        // Indices below 0 or above 3 throw instead of reading a neighbouring element.
        Assert.Throws<IndexOutOfRangeException>(() => Mat4.Get(m, 4, 0));
        Assert.Throws<IndexOutOfRangeException>(() => Mat4.GetRow(m, -1));
        Assert.Throws<IndexOutOfRangeException>(() => m.GetColumn(4));
    }

    [Fact]
    public void Points_vectors_inverse_and_transpose()
    {
        // Forward (0, 0, 1) turns to (1, 0, 0), doubles to (2, 0, 0) and moves by (1, 2, 3) to (3,
        // 2, 3). MultiplyVector leaves out the move and stops at (2, 0, 0).
        Near(new(3, 2, 3), M.MultiplyPoint3x4(Vector3.forward));
        Near(new(3, 2, 3), M.MultiplyPoint(Vector3.forward));
        Near(new(2, 0, 0), M.MultiplyVector(Vector3.forward));
        Near(Vector3.forward, M.inverse.MultiplyPoint3x4(new(3, 2, 3)));
        Assert.Equal(M.m03, M.transpose.m30);
        Assert.Equal(M.m20, Mat4.Transpose(M).m02);
        // no inverse: the zero matrix, not NaN
        Assert.Equal(Matrix4x4.zero, Matrix4x4.TRS(Vector3.one, Quaternion.identity, new(1, 0, 1)).inverse);
        // the engine's product: the right-hand matrix applies first
        var t = Matrix4x4.TRS(new(0, 0, 10), Quaternion.identity, Vector3.one);
        var r = Matrix4x4.TRS(Vector3.zero, Quaternion.AngleAxis(90, Vector3.up), Vector3.one);
        // The turn comes first, (0, 0, 1) to (1, 0, 0), and then the shift to (1, 0, 10). The
        // other order would give (11, 0, 0), so this row catches swapped operands.
        Near(new(1, 0, 10), Mat4.Multiply(t, r).MultiplyPoint3x4(Vector3.forward));
        Near(new Vector4(1, 0, 10, 1), Mat4.Multiply(Mat4.Multiply(t, r), new Vector4(0, 0, 1, 1)));
    }

    [Fact]
    public void Rotation_and_lossy_scale_rebuild_the_matrix_mirror_included()
    {
        // The negative x scale makes the matrix a mirror, which no rotation can express. The sign
        // therefore has to be moved into the scale before the rotation is read, or the angle to q
        // would be far off.
        var q = Quaternion.Euler(10, 20, 30);
        var m = Matrix4x4.TRS(new(4, 5, 6), q, new(-2, 3, 4));
        Assert.True(Quaternion.Angle(q, m.rotation) < 1e-2f);
        Near(new(-2, 3, 4), m.lossyScale);
        // A zero matrix has no axes to normalise, and its rotation reads as identity rather than
        // NaN.
        Assert.Equal(Quaternion.identity, Matrix4x4.zero.rotation);
        Near(Vector3.one, Matrix4x4.identity.lossyScale);
    }

    [Fact]
    public void Perspective_and_ortho_in_the_column_vector_form()
    {
        // fov 90: f = 1; aspect 2, near 1, far 101
        var p = Matrix4x4.Perspective(90, 2, 1, 101);
        // The elements follow from the inputs: m00 = f / aspect = 0.5, m22 = -(101 + 1) / 100 =
        // -1.02 and m23 = -2·101·1 / 100 = -2.02. With m32 = -1 the divisor w is -z, so the view
        // looks down negative z.
        Assert.Equal(0.5f, p.m00, 5);
        Assert.Equal(1f, p.m11, 5);
        Assert.Equal(-1.02f, p.m22, 5);
        Assert.Equal(-2.02f, p.m23, 5);
        Assert.Equal(-1f, p.m32);
        Assert.Equal(0f, p.m33);
        // Depth runs from -1 at the near plane to 1 at the far plane. At z = -101 the sum is
        // 103.02 - 2.02 = 101, which divided by w = 101 gives 1.
        Near(new(0, 0, -1), p.MultiplyPoint(new(0, 0, -1)));
        Near(new(0, 0, 1), p.MultiplyPoint(new(0, 0, -101)));
        Near(new(1, 1, -1), p.MultiplyPoint(new(2, 1, -1)));
        Assert.Equal(p, Camera.Perspective(90, 2, 1, 101));

        var o = Matrix4x4.Ortho(-2, 2, -1, 1, 0.5f, 10.5f);
        // Without a perspective divide the range is simply scaled: 2 / width = 0.5, 2 / height =
        // 1, -2 / 10 = -0.2 and -(10.5 + 0.5) / 10 = -1.1.
        Assert.Equal(0.5f, o.m00, 5);
        Assert.Equal(1f, o.m11, 5);
        Assert.Equal(-0.2f, o.m22, 5);
        Assert.Equal(-1.1f, o.m23, 5);
        Near(new(1, 1, -1), o.MultiplyPoint(new(2, 1, -0.5f)));
        Near(new(-1, -1, 1), o.MultiplyPoint(new(-2, -1, -10.5f)));
        // Camera.Ortho takes half extents, so 2 and 1 describe the same box as -2 to 2 and -1 to 1
        // above.
        Near(new(1, 1, -1), Camera.Ortho(2, 1, 0.5f, 10.5f).MultiplyPoint(new(2, 1, -0.5f)));
    }

    /// <summary>
    /// Needs a running TestEngine, which the calling tests create first. With a 90 degree view and
    /// aspect 1, the visible half width and half height equal the depth, which keeps the plane and
    /// box numbers easy to check by hand.
    /// </summary>
    static Camera MakeCamera(Vector3 position)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = position;
        cam.fieldOfView = 90f;
        cam.aspect = 1f;
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 100f;
        return cam;
    }

    [Fact]
    public void Frustum_planes_of_a_perspective_camera_point_inwards()
    {
        using var e = new TestEngine();
        var cam = MakeCamera(Vector3.zero);
        var planes = GeometryUtility.CalculateFrustumPlanes(cam);
        float s = MathF.Sqrt(0.5f);
        // The order is part of the contract: left, right, bottom, top, near, far. A point is on
        // the inner side when dot(normal, point) + distance is positive, so the near plane z > 1
        // has distance -1.
        var expected = new (Vector3 normal, float distance)[]
        {
            (new(s, 0, s), 0f), // left: x > -z
            (new(-s, 0, s), 0f), // right: x < z
            (new(0, s, s), 0f), // bottom
            (new(0, -s, s), 0f), // top
            (new(0, 0, 1), -1f), // near: z > 1
            (new(0, 0, -1), 100f), // far: z < 100
        };
        Assert.Equal(6, planes.Length);
        for (int i = 0; i < 6; i++)
        {
            Near(expected[i].normal, planes[i].normal);
            Assert.True(MathF.Abs(expected[i].distance - planes[i].distance) < 1e-3f, $"plane {i}: {planes[i]}");
        }
        // the camera's own projection agrees: a point on the right plane maps to the viewport's right edge
        Assert.Equal(1f, cam.WorldToViewportPoint(new(50, 0, 50)).X, 4);
        // A point straight ahead lands in the middle of the viewport, and the third component is
        // its distance in front of the camera, not a normalised depth.
        Near(new(0.5f, 0.5f, 50), cam.WorldToViewportPoint(new(0, 0, 50)));
    }

    /// <summary>
    /// Centres are relative to the camera, and sizes are full edge lengths. At depth 50 the view
    /// reaches 50 to each side, so a centre at x = 60 is out and one at x = -50 straddles the left
    /// plane. The box inside the near plane ends at z = 0.75, short of 1, and is culled.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "ahead", new(0, 0, 50), Vector3.one, true },
        { "behind", new(0, 0, -5), Vector3.one, false },
        { "off to the right", new(60, 0, 50), Vector3.one, false },
        { "across the left plane", new(-50, 0, 50), new(2, 2, 2), true },
        { "past the far plane", new(0, 0, 150), Vector3.one, false },
        { "inside the near plane", new(0, 0, 0.5f), new(0.5f, 0.5f, 0.5f), false },
        { "around the camera", new(0, 0, 0), new(10, 10, 10), true },
        { "above", new(0, 80, 50), Vector3.one, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void TestPlanesAABB_culls_boxes_outside_any_plane(string name, Vector3 center, Vector3 size, bool visible)
    {
        using var e = new TestEngine();
        // the camera stands back and turned, so the planes carry distances and the box its world place
        var cam = MakeCamera(new(10, 0, 0));
        cam.transform.rotation = Quaternion.Euler(0, 90, 0);
        var planes = GeometryUtility.CalculateFrustumPlanes(cam);
        // the scene above, turned with the camera: camera-relative (x, y, z) sits at world (10 + z, y, -x)
        var world = new Vector3(10 + center.Z, center.Y, -center.X);
        // A quarter turn swaps the x and z edges, so the turned box is still aligned with the axes
        // and no larger than before.
        var worldSize = new Vector3(size.Z, size.Y, size.X);
        Assert.True(visible == GeometryUtility.TestPlanesAABB(planes, new Bounds(world, worldSize)), name);
    }

    [Fact]
    public void Frustum_planes_of_an_orthographic_camera_and_bad_input()
    {
        using var e = new TestEngine();
        var cam = MakeCamera(Vector3.zero);
        cam.orthographic = true;
        // The orthographic size is half the height. With aspect 2 the view reaches 10 to each side
        // and 5 up and down, which are the distances expected below.
        cam.orthographicSize = 5f;
        cam.aspect = 2f;
        var planes = new Plane[6];
        GeometryUtility.CalculateFrustumPlanes(cam, planes);
        Near(Vector3.right, planes[0].normal);
        Assert.Equal(10f, planes[0].distance, 3);
        Near(Vector3.down, planes[3].normal);
        Assert.Equal(5f, planes[3].distance, 3);
        // The unit box at 9.5 ends at 10 and is kept, while the one at 11 starts at 10.5, beyond
        // the right plane, and is culled.
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(new(9.5f, 0, 50), Vector3.one)));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new(11f, 0, 50), Vector3.one)));

        Assert.Throws<ArgumentNullException>(() => GeometryUtility.CalculateFrustumPlanes((Camera)null!));
        // The array must have room for six planes. Assert.Throws wants exactly this type, so an
        // ArgumentNullException would not pass here.
        Assert.Throws<ArgumentException>(() => GeometryUtility.CalculateFrustumPlanes(cam, new Plane[5]));
        Assert.Throws<ArgumentNullException>(() => GeometryUtility.TestPlanesAABB(null!, default));
    }

    // the pose of every drawn bone goes through TRS: it must give the products' values to the bit, negative zeros,
    // negative and zero scales, tiny values and non-finite inputs included
    [Fact]
    public void TRS_gives_the_products_to_the_bit()
    {
        // The reference result. System.Numerics multiplies row vectors, so the leftmost factor,
        // the scale, applies first and the translation last.
        static Matrix4x4 Products(System.Numerics.Vector3 t, System.Numerics.Quaternion q, System.Numerics.Vector3 s)
            => Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(t);
        // The fixed seed repeats the same cases on each run, so a failure can be reproduced.
        var rng = new System.Random(7);
        float[] special = { 0f, -0f, 1f, -1f, 0.5f, -2f, 1e-30f, -1e-38f, float.Epsilon, 3e38f, float.NaN, float.PositiveInfinity };
        // About one value in three comes from the special list, the others lie between -10 and 10,
        // so odd values also meet ordinary ones within a case.
        float Pick() => rng.Next(3) == 0 ? special[rng.Next(special.Length)] : (float)(rng.NextDouble() * 20 - 10);
        var cases = new List<(System.Numerics.Vector3, System.Numerics.Quaternion, System.Numerics.Vector3)>
        {
            (default, System.Numerics.Quaternion.Identity, System.Numerics.Vector3.One),
            (new(-0f, -0f, -0f), new(-0f, -0f, -0f, 1f), new(-1f, -0f, 0f)),
        };
        for (int i = 0; i < 4000; i++)
        {
            var q = new System.Numerics.Quaternion(Pick(), Pick(), Pick(), Pick());
            // Even cases are normalised when the length is finite and above zero; odd ones stay
            // raw, so quaternions that are not of unit length are compared as well.
            if (i % 2 == 0 && q.Length() > 0f && float.IsFinite(q.Length())) q = System.Numerics.Quaternion.Normalize(q);
            cases.Add((new(Pick(), Pick(), Pick()), q, new(Pick(), Pick(), Pick())));
        }
        foreach (var (t, q, s) in cases)
        {
            var want = Products(t, q, s);
            var got = Mat4.TRS(t, q, s);
            // Bits are compared because == treats 0 and -0 as equal and NaN as different from
            // itself. Both sides are read through the same System.Numerics indexer, so no
            // transposing is involved.
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    Assert.True(System.BitConverter.SingleToInt32Bits(want[r, c]) == System.BitConverter.SingleToInt32Bits(got[r, c]),
                        $"[{r},{c}] of t={t} q={q} s={s}: {want[r, c]} against {got[r, c]}");
        }
    }
}
