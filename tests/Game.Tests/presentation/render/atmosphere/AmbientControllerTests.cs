/*
 * Checks AmbientController's two calculations: projecting sky, equator and ground colours to nine
 * harmonic terms per channel, and packing those terms into seven shader vectors. The projection is
 * compared with known terms, and the packing is fed numbers that reveal which term lands in which
 * lane. No engine instance is needed, as both work on values passed in.
 */
using Engine;
using Xunit;

namespace Game.Tests.presentation.render.atmosphere;

/// <summary>The trilight spherical harmonics and the shader constants made from them.</summary>
public sealed class AmbientControllerTests
{
    static readonly Color W = Color.white, K = Color.black;

    // sky, equator, ground; then the expected terms of each channel (the unlisted ones are 0)
    public static TheoryData<string, Color, Color, Color, (int term, float value)[]> Cases => new()
    {
        { "white", W, W, W, new[] { (0, 1f) } },
        { "black", K, K, K, Array.Empty<(int, float)>() },
        { "sky", W, K, K, new[] { (0, 0.166667f), (1, 0.272166f), (6, -0.026042f), (8, -0.078125f) } },
        { "ground", K, K, W, new[] { (0, 0.166667f), (1, -0.272166f), (6, -0.026042f), (8, -0.078125f) } },
        { "equator", K, W, K, new[] { (0, 0.666667f), (6, 0.052083f), (8, 0.15625f) } },
    };

    /// <summary>
    /// The cases fit together: sky, equator and ground terms add up to the white case. Term 0 gives
    /// 0.166667 + 0.666667 + 0.166667 = 1, and terms 1, 6 and 8 cancel out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Trilight_colours_project_to_the_expected_terms(string name, Color sky, Color equator, Color ground, (int term, float value)[] expected)
    {
        var sh = new SphericalHarmonicsL2();
        // a stale value everywhere: the computation overwrites all 27
        for (int c = 0; c < 3; c++)
            for (int k = 0; k < 9; k++) sh[c, k] = 9f;
        AmbientController.CalculateAmbientFaceProcessor(ref sh, sky, equator, ground);
        for (int c = 0; c < 3; c++)
            for (int k = 0; k < 9; k++)
            {
                // A term that is not listed finds the default tuple, whose value is 0, so it is
                // required to be 0.
                float want = expected.FirstOrDefault(e => e.term == k).value;
                Assert.True(MathF.Abs(sh[c, k] - want) < 1e-5f, $"{name}: channel {c} term {k} = {sh[c, k]}, want {want}");
            }
    }

    [Fact]
    public void Black_ambient_gives_zero_constants_but_the_last_lane()
    {
        var sh = new SphericalHarmonicsL2();
        AmbientController.CalculateAmbientFaceProcessor(ref sh, Color.black, Color.black, Color.black);
        var outv = new Vector4[7];
        AmbientController.GetShaderConstantsFromNormalizedSH(sh, outv);
        for (int i = 0; i < 6; i++) Assert.Equal(Vector4.Zero, outv[i]);
        Assert.Equal(new Vector4(0, 0, 0, 1), outv[6]);
    }

    [Fact]
    public void Shader_constants_take_their_terms_from_the_listed_places()
    {
        var sh = new SphericalHarmonicsL2();
        // Each value spells its own place: 24 is channel 2, term 4.
        for (int c = 0; c < 3; c++)
            for (int k = 0; k < 9; k++) sh[c, k] = 10 * c + k;
        var o = new Vector4[7];
        AmbientController.GetShaderConstantsFromNormalizedSH(sh, o);
        // Channel 1 gives terms 3, 1 and 2, then term 0 less term 6.
        Assert.Equal(new Vector4(13, 11, 12, 10 - 16), o[1]);
        // Channel 2 gives terms 4 to 7, with term 6 tripled.
        Assert.Equal(new Vector4(24, 25, 3 * 26, 27), o[5]);
        // Term 8 of the three channels, closed by a constant 1.
        Assert.Equal(new Vector4(8, 18, 28, 1), o[6]);
    }
}
