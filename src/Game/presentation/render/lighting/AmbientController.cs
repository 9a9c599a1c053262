/*
 * Turns sky, equator and ground colours into nine lighting coefficients per colour channel, and
 * packs finished coefficients for shaders. CalculateAmbientFaceProcessor clears the running total
 * and has ProjectSkyboxFaceIntoSH sample each cube face into tempProbe, scale it and add it to
 * finalAmbientProbe. Both probe tables hold red, then green, then blue, so coefficient k of
 * channel c is at 9 * c + k. GetShaderConstantsFromNormalizedSH is a separate step that works on
 * the probe it is given.
 */
using Engine;

/// <summary>
/// Trilight ambient colours as third-order spherical harmonics (a six-face gradient sky projected four samples a
/// face), and spherical harmonics as the seven constant vectors the shaders read. Works in shared scratch tables
/// made once: two computations must never overlap.
/// </summary>
public static class AmbientController
{
    public const float sqrtPI = 1.7724539f;
    /// <summary>
    /// Each factor is a basis function's own constant times the cosine-lobe weight of its band (1,
    /// 2/3 or 1/4); fC1, for example, is 0.4886 * 2/3 = 0.3257.
    /// </summary>
    public static readonly float fC0 = 1f / (2f * sqrtPI);
    public static readonly float fC1 = 1.7320508f / (3f * sqrtPI);
    public static readonly float fC2 = 3.8729835f / (8f * sqrtPI);
    public static readonly float fC3 = 2.236068f / (16f * sqrtPI);
    public static readonly float fC4 = fC2 * 0.5f;

    /// <summary>
    /// The minus signs cancel those in SHEvalDirection9, so the order must match its terms. Static
    /// fields initialise from top to bottom, so this must stay below fC0 to fC4.
    /// </summary>
    public static readonly float[] kNormalizationConstants = { fC0, -fC1, fC1, -fC1, fC2, -fC2, fC3, -fC2, fC4 };

    // per face: its X axis, its Y axis and the negated face direction
    public static readonly Vector3[] kCubemapOrthoBases =
    {
        new(0, 0, -1), new(0, -1, 0), new(-1, 0, 0),
        new(0, 0, 1), new(0, -1, 0), new(1, 0, 0),
        new(1, 0, 0), new(0, 0, 1), new(0, -1, 0),
        new(1, 0, 0), new(0, 0, -1), new(0, 1, 0),
        new(1, 0, 0), new(0, -1, 0), new(0, 0, -1),
        new(-1, 0, 0), new(0, -1, 0), new(0, 0, 1),
    };

    public static readonly Vector4[] outsh = new Vector4[3];
    public static readonly float[] tempProbe = new float[27];
    public static readonly float[] finalAmbientProbe = new float[27];
    public static readonly Color[] faces = new Color[6];

    /// <summary>
    /// The direction must have length 1, because the z term assumes that the three squares sum to
    /// 1.
    /// </summary>
    public static void SHEvalDirection9(Vector3 v)
    {
        float x = v.X, y = v.Y, z = v.Z;
        outsh[0] = new Vector4(0.282094806f, -0.488602519f * y, 0.488602519f * z, -0.488602519f * x);
        outsh[1] = new Vector4(1.09254849f * x * y, -1.09254849f * y * z, 0.946174681f * (z * z - 0.333333343f), -1.09254849f * x * z);
        // This constructor fills all four components with the ninth term; AddToCoefficients reads
        // X.
        outsh[2] = new Vector4(0.546274245f * (x * x - y * y));
    }

    public static void AddToCoefficients(Vector4[] evaluatedDirection, float[] dst, Color rgb)
    {
        for (int c = 0; c < 3; c++)
        {
            float s = c == 0 ? rgb.r : c == 1 ? rgb.g : rgb.b;
            StoreGetCoefficient(9 * c, evaluatedDirection[0] * s, dst);
            StoreGetCoefficient(9 * c + 4, evaluatedDirection[1] * s, dst);
            StoreGetCoefficient1(9 * c + 8, evaluatedDirection[2].X * s, dst);
        }
    }

    public static void StoreGetCoefficient(int offset, Vector4 value, float[] dst)
    {
        dst[offset] += value.X;
        dst[offset + 1] += value.Y;
        dst[offset + 2] += value.Z;
        dst[offset + 3] += value.W;
    }

    public static void StoreGetCoefficient1(int offset, float value, float[] dst) => dst[offset] += value;

    public static void AddWeighted(float[] src, float[] dst, float weight)
    {
        for (int i = 0; i < 27; i++) dst[i] += src[i] * weight;
    }

    /// <summary>One uniformly coloured cube face into <see cref="finalAmbientProbe"/>.</summary>
    public static void ProjectSkyboxFaceIntoSH(Vector3 basisX, Vector3 basisY, Vector3 basisZ, Color pixel)
    {
        Array.Clear(tempProbe);
        float sum = 0f;
        for (int j = 0; j < 2; j++)
        {
            for (int i = 0; i < 2; i++)
            {
                float v = j - 0.5f, u = i - 0.5f;
                var d = basisY * v + (basisZ + basisX * u);
                float r2 = v * v + u * u + 1f;
                // All four samples have r2 = 1.5, so each w is about 2.177 and sum ends near 8.71.
                float w = 4f / (r2 * MathF.Sqrt(r2));
                SHEvalDirection9(Vector3.Normalize(d));
                AddToCoefficients(outsh, tempProbe, pixel * w);
                sum += w;
            }
        }
        for (int c = 0; c < 3; c++)
            for (int k = 0; k < 9; k++)
                tempProbe[9 * c + k] *= kNormalizationConstants[k];
        // Scales the six faces together to the full sphere, 4 pi. With six white faces,
        // coefficient 0 becomes 0.2821 * 0.2821 * 12.566 = 1.
        AddWeighted(tempProbe, finalAmbientProbe, 12.566371f / sum / 6f);
    }

    public static void CalculateAmbientFaceProcessor(ref SphericalHarmonicsL2 l2, Color skyColor, Color equatorColor, Color groundColor)
    {
        // Faces add to this table, so without the clear the previous result would leak into this
        // one.
        Array.Clear(finalAmbientProbe);
        faces[0] = equatorColor;
        faces[1] = equatorColor;
        faces[2] = skyColor;
        faces[3] = groundColor;
        faces[4] = equatorColor;
        faces[5] = equatorColor;
        // The minus undoes the stored negation: face 2 then points to (0, 1, 0), matching the sky
        // colour in faces[2].
        for (int f = 0; f < 6; f++)
            ProjectSkyboxFaceIntoSH(kCubemapOrthoBases[3 * f], kCubemapOrthoBases[3 * f + 1], -kCubemapOrthoBases[3 * f + 2], faces[f]);
        for (int c = 0; c < 3; c++)
            for (int k = 0; k < 9; k++)
                l2[c, k] = finalAmbientProbe[9 * c + k];
    }

    /// <summary>
    /// The output array needs at least seven entries.
    /// </summary>
    public static void GetShaderConstantsFromNormalizedSH(SphericalHarmonicsL2 ambientProbe, Vector4[] outCoefficients)
    {
        for (int c = 0; c < 3; c++)
        {
            // Coefficient 6 weights 3z² - 1, so its -1 joins the constant and its 3 the z² factor.
            // With coefficient 0 at 1 and coefficient 6 at 0.1, these are 0.9 and 0.3.
            outCoefficients[c] = new Vector4(ambientProbe[c, 3], ambientProbe[c, 1], ambientProbe[c, 2], ambientProbe[c, 0] - ambientProbe[c, 6]);
            outCoefficients[3 + c] = new Vector4(ambientProbe[c, 4], ambientProbe[c, 5], 3f * ambientProbe[c, 6], ambientProbe[c, 7]);
        }
        outCoefficients[6] = new Vector4(ambientProbe[0, 8], ambientProbe[1, 8], ambientProbe[2, 8], 1f);
    }
}
