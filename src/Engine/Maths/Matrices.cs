namespace Engine;

// Two forms of one matrix. System.Numerics stores the row-vector form (p' = p·M, translation in M41..M43) and every
// Matrix4x4 in this engine is such a value. The engine's usual column-vector form (p' = M·p) is its transpose:
// element [row, col] of the engine form is M(col+1)(row+1) here, so m03/m13/m23 are the translation and GetColumn(3)
// is (M41, M42, M43, M44). The helpers below read and write in the engine's form.
//
// Which helper to call: `m.GetColumn(i)`, `m.m03`, `m.inverse`, `Matrix4x4.TRS`, ... come from the extension members
// below. System.Numerics keeps its own indexer `m[r, c]`, `GetRow`, `Transpose`, `Multiply` and `*`, all in its
// row-vector form (its `GetRow(i)` is the engine's column i, and `a * b` applies a first). `Mat4` carries every
// helper in the engine's form: `Mat4.Get(m, row, col)`, `Mat4.GetRow`, `Mat4.Multiply(a, b)` (b applies first).
// Element properties read only: write with `Mat4.Set(ref m, row, col, value)`.

/// <summary>Matrix4x4 helpers in the engine's column-vector form over System.Numerics' row-vector storage.</summary>
public static class Mat4
{
    public static Matrix4x4 identity => Matrix4x4.Identity;
    public static Matrix4x4 zero => default;

    /// <summary>A matrix from its elements given row by row in the engine's form.</summary>
    public static Matrix4x4 FromRows(
        float m00, float m01, float m02, float m03,
        float m10, float m11, float m12, float m13,
        float m20, float m21, float m22, float m23,
        float m30, float m31, float m32, float m33)
        => new(m00, m10, m20, m30, m01, m11, m21, m31, m02, m12, m22, m32, m03, m13, m23, m33);

    /// <summary>Element [row, col] of the engine's form.</summary>
    public static float Get(Matrix4x4 m, int row, int col)
    {
        Check(row, col);
        return m[col, row];
    }

    public static void Set(ref Matrix4x4 m, int row, int col, float value)
    {
        Check(row, col);
        m[col, row] = value;
    }

    static void Check(int row, int col)
    {
        if ((uint)row > 3 || (uint)col > 3) throw new IndexOutOfRangeException($"Invalid matrix index [{row}, {col}]");
    }

    static void Check(int index)
    {
        if ((uint)index > 3) throw new IndexOutOfRangeException($"Invalid matrix row or column {index}");
    }

    public static Vector4 GetColumn(Matrix4x4 m, int index)
    {
        Check(index);
        return m.GetRow(index);
    }

    public static Vector4 GetRow(Matrix4x4 m, int index)
    {
        Check(index);
        return new Vector4(m[0, index], m[1, index], m[2, index], m[3, index]);
    }

    public static void SetColumn(ref Matrix4x4 m, int index, Vector4 column)
    {
        Check(index);
        m = m.WithRow(index, column);
    }

    public static void SetRow(ref Matrix4x4 m, int index, Vector4 row)
    {
        Check(index);
        m[0, index] = row.X;
        m[1, index] = row.Y;
        m[2, index] = row.Z;
        m[3, index] = row.W;
    }

    /// <summary>Translation, rotation and scale: scales first, then rotates, then moves.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // every bone of every skeleton is posed through here each frame: the two products of scale, rotation and
        // move are written out, a rotation row scaled and the move below it. The same values to the bit as the
        // products give: each sum there has one term that is not zero, and a zero among them, which turns a
        // negative zero positive (the zero added here). Where anything is not finite the products' zero terms make
        // NaNs of their own, so those take the products as they are.
        // A row at a time: a rotation row's fourth element is 0, so its product stays 0 wherever the row's own
        // three are finite (sixteen single values through the stack and a call were most of a bone's pose).
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        var m = Matrix4x4.Create(
            r.X * scale.X + Vector4.Zero,
            r.Y * scale.Y + Vector4.Zero,
            r.Z * scale.Z + Vector4.Zero,
            new Vector4(position, 1f) + Vector4.Zero);
        // finite to the last element: x - x is 0 for a finite x and NaN otherwise, four elements at a time (a
        // chain of twelve dependent sums was the longest part of the work)
        var nan = (m.X - m.X) + (m.Y - m.Y) + (m.Z - m.Z) + (m.W - m.W);
        if (nan == Vector4.Zero) return m;
        return Products(position, r, scale);
    }

    // the long way, out of line: the short one is worked out in place in every bone's pose
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static Matrix4x4 Products(Vector3 position, Matrix4x4 r, Vector3 scale) => Matrix4x4.CreateScale(scale) * r * Matrix4x4.CreateTranslation(position);

    /// <summary>The engine's product a·b: b applies first, then a.</summary>
    public static Matrix4x4 Multiply(Matrix4x4 a, Matrix4x4 b) => b * a;

    /// <summary>The engine's product m·v of a matrix and a column vector.</summary>
    public static Vector4 Multiply(Matrix4x4 m, Vector4 v) => Vector4.Transform(v, m);

    /// <summary>A point through the full matrix, divided by w (projections included).</summary>
    public static Vector3 MultiplyPoint(Matrix4x4 m, Vector3 p)
    {
        var r = Vector4.Transform(new Vector4(p, 1f), m);
        return new Vector3(r.X, r.Y, r.Z) / r.W;
    }

    /// <summary>A point through an affine matrix (no projection, faster).</summary>
    public static Vector3 MultiplyPoint3x4(Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    /// <summary>A direction: rotation and scale only.</summary>
    public static Vector3 MultiplyVector(Matrix4x4 m, Vector3 v) => Vector3.TransformNormal(v, m);

    /// <summary>The inverse; the zero matrix when there is none (never NaN).</summary>
    public static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out var inv) ? inv : default;

    public static Matrix4x4 Transpose(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// The usual perspective projection: camera space looking down -Z to clip space with depth in [-1, 1]; fov is the
    /// vertical field of view in degrees.
    /// </summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        float f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        float nf = 1f / (zNear - zFar);
        return FromRows(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (zFar + zNear) * nf, 2f * zFar * zNear * nf,
            0, 0, -1, 0);
    }

    /// <summary>The usual orthographic projection of a box in camera space (looking down -Z), depth in [-1, 1].</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        float rl = 1f / (right - left), tb = 1f / (top - bottom), nf = 1f / (zNear - zFar);
        return FromRows(
            2f * rl, 0, 0, -(right + left) * rl,
            0, 2f * tb, 0, -(top + bottom) * tb,
            0, 0, 2f * nf, (zFar + zNear) * nf,
            0, 0, 0, 1);
    }

    static Vector3 Axis(Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    /// <summary>The rotation of a TRS matrix: its Z column gives forward, its Y column up; scale is ignored.</summary>
    public static Quaternion Rotation(Matrix4x4 m) => Engine.Rotation.LookRotation(Axis(m, 2), Axis(m, 1));

    /// <summary>The scale that, with <see cref="Rotation"/>, rebuilds the matrix; a mirror shows as a negative x.</summary>
    public static Vector3 LossyScale(Matrix4x4 m)
    {
        var r = Rotation(m);
        return new Vector3(
            Vector3.Dot(Vector3.Transform(Vector3.UnitX, r), Axis(m, 0)),
            Vector3.Dot(Vector3.Transform(Vector3.UnitY, r), Axis(m, 1)),
            Vector3.Dot(Vector3.Transform(Vector3.UnitZ, r), Axis(m, 2)));
    }
}

/// <summary>The Matrix4x4 helpers under their usual names (see the note at the top of this file).</summary>
public static class Matrix4x4Extensions
{
    extension(Matrix4x4)
    {
        public static Matrix4x4 identity => Matrix4x4.Identity;
        public static Matrix4x4 zero => default;
        public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale) => Mat4.TRS(position, rotation, scale);
        public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar) => Mat4.Perspective(fov, aspect, zNear, zFar);

        public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
            => Mat4.Ortho(left, right, bottom, top, zNear, zFar);
    }

    extension(Matrix4x4 m)
    {
        public Matrix4x4 inverse => Mat4.Inverse(m);
        public Matrix4x4 transpose => Matrix4x4.Transpose(m);
        public Quaternion rotation => Mat4.Rotation(m);
        public Vector3 lossyScale => Mat4.LossyScale(m);
        public Vector3 MultiplyPoint(Vector3 p) => Mat4.MultiplyPoint(m, p);
        public Vector3 MultiplyPoint3x4(Vector3 p) => Mat4.MultiplyPoint3x4(m, p);
        public Vector3 MultiplyVector(Vector3 v) => Mat4.MultiplyVector(m, v);
        public Vector4 GetColumn(int index) => Mat4.GetColumn(m, index);

        // element [row, col] of the engine's form is M(col+1)(row+1)
        public float m00 => m.M11;
        public float m01 => m.M21;
        public float m02 => m.M31;
        public float m03 => m.M41;
        public float m10 => m.M12;
        public float m11 => m.M22;
        public float m12 => m.M32;
        public float m13 => m.M42;
        public float m20 => m.M13;
        public float m21 => m.M23;
        public float m22 => m.M33;
        public float m23 => m.M43;
        public float m30 => m.M14;
        public float m31 => m.M24;
        public float m32 => m.M34;
        public float m33 => m.M44;
    }

    extension(ref Matrix4x4 m)
    {
        public void SetColumn(int index, Vector4 column) => Mat4.SetColumn(ref m, index, column);
    }
}

/// <summary>View-frustum tests.</summary>
public static class GeometryUtility
{
    /// <summary>
    /// The six planes of the camera's view (left, right, bottom, top, near, far), normals pointing inwards, so that a
    /// point inside lies on the positive side of all six.
    /// </summary>
    public static Plane[] CalculateFrustumPlanes(Camera camera)
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(camera, planes);
        return planes;
    }

    public static void CalculateFrustumPlanes(Camera camera, Plane[] planes)
    {
        ArgumentNullException.ThrowIfNull(camera);
        CalculateFrustumPlanes(camera.worldToCameraMatrix * camera.projectionMatrix, planes);
    }

    /// <summary>The planes of a world-to-clip matrix (a System.Numerics value: view * projection).</summary>
    public static Plane[] CalculateFrustumPlanes(Matrix4x4 worldToProjectionMatrix)
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(worldToProjectionMatrix, planes);
        return planes;
    }

    public static void CalculateFrustumPlanes(Matrix4x4 worldToProjectionMatrix, Plane[] planes)
    {
        ArgumentNullException.ThrowIfNull(planes);
        if (planes.Length < 6) throw new ArgumentException("The planes array must hold at least six planes", nameof(planes));
        var m = worldToProjectionMatrix;
        var r0 = Mat4.GetRow(m, 0);
        var r1 = Mat4.GetRow(m, 1);
        var r2 = Mat4.GetRow(m, 2);
        var r3 = Mat4.GetRow(m, 3);
        // inside means -w <= x, y, z <= w in clip space
        planes[0] = ToPlane(r3 + r0);
        planes[1] = ToPlane(r3 - r0);
        planes[2] = ToPlane(r3 + r1);
        planes[3] = ToPlane(r3 - r1);
        planes[4] = ToPlane(r3 + r2);
        planes[5] = ToPlane(r3 - r2);
    }

    static Plane ToPlane(Vector4 p)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float len = n.Length();
        var plane = new Plane();
        if (len > 0f)
        {
            plane.normal = n / len;
            plane.distance = p.W / len;
        }
        return plane;
    }

    /// <summary>True when the box is inside or crosses every plane (a box outside one plane is culled).</summary>
    public static bool TestPlanesAABB(Plane[] planes, Bounds bounds)
    {
        ArgumentNullException.ThrowIfNull(planes);
        var c = bounds.center;
        var e = bounds.extents;
        foreach (var p in planes)
        {
            var n = p.normal;
            // the corner furthest along the normal
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + p.distance + reach < 0f) return false;
        }
        return true;
    }
}
