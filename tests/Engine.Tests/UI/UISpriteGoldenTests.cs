using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>
/// Exact vertices, UVs and colours per fill type on a small configuration: a 64 x 64 atlas whose sprite "box" is
/// its top-left 32 x 32 (UVs 0..0.5 across, 0.5..1 up), drawn 100 x 100 around the centre. The expected values are
/// worked out by hand from the fill rules, not read back from the code.
/// </summary>
public class UISpriteGoldenTests
{
    const float I = 1f / 64; // the seam inset of a 64-wide texture

    static UISprite Box(UIBasicSprite.Type type, int left = 0, int bottom = 0, int right = 0, int top = 0, int w = 100, int h = 100)
    {
        var s = new GameObject("s").AddComponent<UISprite>();
        s.atlas = UISpriteTests.MakeAtlas("golden" + type + left + bottom + right + top, left, bottom, right, top);
        s.spriteName = "box";
        s.type = type;
        s.SetDimensions(w, h);
        return s;
    }

    static UIGeometry Fill(UIWidget w)
    {
        w.geometry.Clear();
        w.OnFill(w.geometry.verts, w.geometry.uvs, w.geometry.cols);
        return w.geometry;
    }

    static void Same(float[] expected, IReadOnlyList<Vector2> actual, string what)
    {
        Assert.Equal(expected.Length / 2, actual.Count);
        for (int i = 0; i < actual.Count; i++)
        {
            Assert.True(MathF.Abs(expected[2 * i] - actual[i].X) < 1e-3f && MathF.Abs(expected[2 * i + 1] - actual[i].Y) < 1e-3f,
                $"{what} {i}: expected ({expected[2 * i]}, {expected[2 * i + 1]}), got ({actual[i].X}, {actual[i].Y})");
        }
    }

    static List<Vector2> XY(UIGeometry g) => g.verts.Select(v => new Vector2(v.X, v.Y)).ToList();

    public static TheoryData<UIBasicSprite.Type, float[], float[]> Plain => new()
    {
        // type, vertices (x, y per vertex), UVs (u, v per vertex); corner order BL, TL, TR, BR
        {
            UIBasicSprite.Type.Simple,
            new float[] { -50, -50, -50, 50, 50, 50, 50, -50 },
            new float[] { 0, .5f, 0, 1, .5f, 1, .5f, .5f }
        },
        {
            // left half as stored, right half mirrored; the seam one texel in
            UIBasicSprite.Type.Y_Sym,
            new float[] { -50, -50, -50, 50, 0, 50, 0, -50, /**/ 0, -50, 0, 50, 50, 50, 50, -50 },
            new float[] { 0, .5f, 0, 1, .5f - I, 1, .5f - I, .5f, /**/ .5f - I, .5f, .5f - I, 1, 0, 1, 0, .5f }
        },
        {
            UIBasicSprite.Type.X_Sym,
            new float[] { -50, 0, -50, 50, 50, 50, 50, 0, /**/ -50, -50, -50, 0, 50, 0, 50, -50 },
            new float[] { 0, .5f + I, 0, 1, .5f, 1, .5f, .5f + I, /**/ 0, 1, 0, .5f + I, .5f, .5f + I, .5f, 1 }
        },
        {
            // top-left, bottom-left, bottom-right, top-right
            UIBasicSprite.Type.Quarter,
            new float[]
            {
                -50, 0, -50, 50, 0, 50, 0, 0, /**/ -50, -50, -50, 0, 0, 0, 0, -50,
                0, -50, 0, 0, 50, 0, 50, -50, /**/ 0, 0, 0, 50, 50, 50, 50, 0,
            },
            new float[]
            {
                0, .5f + I, 0, 1, .5f - I, 1, .5f - I, .5f + I, /**/ 0, 1, 0, .5f + I, .5f - I, .5f + I, .5f - I, 1,
                .5f - I, 1, .5f - I, .5f + I, 0, .5f + I, 0, 1, /**/ .5f - I, .5f + I, .5f - I, 1, 0, 1, 0, .5f + I,
            }
        },
        {
            // no border: the sliced types draw as their plain counterparts
            UIBasicSprite.Type.Sliced,
            new float[] { -50, -50, -50, 50, 50, 50, 50, -50 },
            new float[] { 0, .5f, 0, 1, .5f, 1, .5f, .5f }
        },
        {
            UIBasicSprite.Type.Sliced_Y_Sym,
            new float[] { -50, -50, -50, 50, 0, 50, 0, -50, /**/ 0, -50, 0, 50, 50, 50, 50, -50 },
            new float[] { 0, .5f, 0, 1, .5f - I, 1, .5f - I, .5f, /**/ .5f - I, .5f, .5f - I, 1, 0, 1, 0, .5f }
        },
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void Each_type_emits_the_expected_vertices_and_uvs(UIBasicSprite.Type type, float[] verts, float[] uvs)
    {
        using var e = new TestEngine();
        var g = Fill(Box(type));
        Same(verts, XY(g), "vertex");
        Same(uvs, g.uvs, "uv");
        Assert.All(g.verts, v => Assert.Equal(0f, v.Z));
    }

    [Fact]
    public void Colours_follow_the_gradient_stops_and_the_quarter_rounds_to_8_bits()
    {
        using var e = new TestEngine();
        // simple with a horizontal gradient: vertex indices (1,1) (1,2) (2,2) (2,1): left, left, right, right
        var s = Box(UIBasicSprite.Type.Simple);
        s.gradientType = UIBasicSprite.GradientType.Horizontally;
        s.gradientLeft = Color.red;
        s.gradientRight = Color.green;
        Assert.Equal(new[] { Color.red, Color.red, Color.green, Color.green }, Fill(s).cols);
        // vertically: bottom, top, top, bottom
        s.gradientType = UIBasicSprite.GradientType.Vertically;
        s.gradientTop = Color.blue;
        s.gradientBottom = Color.yellow;
        Assert.Equal(new[] { Color.yellow, Color.blue, Color.blue, Color.yellow }, Fill(s).cols);

        // a mirrored sliced part carries the whole gradient unmirrored: each half's first column is left-coloured
        var sy = Box(UIBasicSprite.Type.Sliced_Y_Sym, 4, 4, 4, 4);
        sy.gradientType = UIBasicSprite.GradientType.Horizontally;
        sy.gradientLeft = Color.red;
        sy.gradientRight = Color.green;
        var g = Fill(sy);
        Assert.Equal(2 * 9 * 4, g.verts.Count);
        for (int part = 0; part < 2; part++)
        {
            int first = part * 36;
            Assert.Equal(Color.red, g.cols[first]);          // column 0, first vertex (index 0)
            Assert.Equal(Color.red, g.cols[first + 3]);      // its right edge is stop 1
            Assert.Equal(Color.green, g.cols[first + 6 * 4 + 3]); // column 2's right edge is stop 3
        }

        // tiled and the plain mirrored types ignore the gradient
        var y = Box(UIBasicSprite.Type.Y_Sym);
        y.gradientType = UIBasicSprite.GradientType.Vertically;
        y.color = new Color(0.1f, 0.5f, 0.9f, 1f);
        Assert.All(Fill(y).cols, c => Assert.Equal(y.color, c));

        // the quarter's colour is taken at 8 bits per channel
        var q = Box(UIBasicSprite.Type.Quarter);
        q.color = new Color(0.1f, 0.5f, 0.9f, 1f);
        var expected = new Color(26 / 255f, 128 / 255f, 230 / 255f, 1f);
        Assert.All(Fill(q).cols, c =>
        {
            Assert.Equal(expected.r, c.r, 5);
            Assert.Equal(expected.g, c.g, 5);
            Assert.Equal(expected.b, c.b, 5);
        });
    }

    // tan(pi / 8): the height of a 22.5 degree ray over 100 units, as a fraction
    const float T = 0.41421356f;

    public static TheoryData<UIBasicSprite.FillDirection, float, bool, float[]> Radial => new()
    {
        // direction, fill, invert, vertices (BL, TL, TR, BR after the cut)
        // a quarter of 90 degrees from the bottom edge: the triangle under the ray from the bottom-left corner
        { UIBasicSprite.FillDirection.Radial90, .25f, false, new float[] { -50, -50, 50, -50 + 100 * T, 50, -50 + 100 * T, 50, -50 } },
        // inverted it runs from the left edge
        { UIBasicSprite.FillDirection.Radial90, .25f, true, new float[] { -50, -50, -50, 50, -50 + 100 * T, 50, -50 + 100 * T, 50 } },
        { UIBasicSprite.FillDirection.Radial90, .5f, false, new float[] { -50, -50, 50, 50, 50, 50, 50, -50 } },
        { UIBasicSprite.FillDirection.Radial90, .5f, true, new float[] { -50, -50, -50, 50, 50, 50, 50, 50 } },
        { UIBasicSprite.FillDirection.Radial90, .9995f, false, new float[] { -50, -50, -50, 50, 50, 50, 50, -50 } },
        // inverted, 0.9995 is not whole: the bottom-right corner lifts by a hair
        { UIBasicSprite.FillDirection.Radial90, .9995f, true, new float[] { -50, -50, -50, 50, 50, 50, 50, -50 + 100 * 0.000785398f } },
        // a quarter of 360 degrees is the whole top-left quadrant; inverted the top-right one
        { UIBasicSprite.FillDirection.Radial360, .25f, false, new float[] { -50, 0, -50, 50, 0, 50, 0, 0 } },
        { UIBasicSprite.FillDirection.Radial360, .25f, true, new float[] { 0, 0, 0, 50, 50, 50, 50, 0 } },
        // half of 180 degrees: the left half
        { UIBasicSprite.FillDirection.Radial180, .5f, false, new float[] { -50, -50, -50, 50, 0, 50, 0, -50 } },
    };

    [Theory]
    [MemberData(nameof(Radial))]
    public void Radial_cuts_follow_the_fill_and_the_invert_rule(UIBasicSprite.FillDirection dir, float fill, bool invert, float[] verts)
    {
        using var e = new TestEngine();
        var s = Box(UIBasicSprite.Type.Filled);
        s.fillDirection = dir;
        s.fillAmount = fill;
        s.invert = invert;
        var g = Fill(s);
        Same(verts, XY(g), "vertex");
        // UVs are cut with the same fractions as the positions
        for (int i = 0; i < g.verts.Count; i++)
        {
            Assert.Equal((g.verts[i].X + 50) / 100 * .5f, g.uvs[i].X, 3);
            Assert.Equal(.5f + (g.verts[i].Y + 50) / 100 * .5f, g.uvs[i].Y, 3);
        }
    }

    [Fact]
    public void Sliced_x_sym_puts_the_top_border_at_the_very_bottom_and_the_bottom_border_beside_the_seam()
    {
        using var e = new TestEngine();
        var s = Box(UIBasicSprite.Type.Sliced_X_Sym, 4, 4, 4, 10);
        var g = Fill(s);
        Assert.Equal(2 * 9 * 4, g.verts.Count);
        var ys = g.verts.Select(v => v.Y).Distinct().OrderBy(y => y).ToArray();
        // bottom part [-50, 0] mirrored: 10 at the bottom, 4 at the seam; top part [0, 50]: 4 at the seam, 10 at the top
        Assert.Equal(new float[] { -50, -40, -4, 0, 4, 40, 50 }, ys);
        // the bottom part's lowest row shows the stored part's top border (V from the outer top down to the inner top)
        int bottomPart = 36;
        Assert.Equal(-50f, g.verts[bottomPart].Y);
        Assert.Equal(1f, g.uvs[bottomPart].Y, 5);
        Assert.Equal(1f - 10f / 64, g.uvs[bottomPart + 1].Y, 5);

        // flipped vertically the mirror cancels in the bottom part: it shows the stored half as it is
        s.flip = UIBasicSprite.Flip.Vertically;
        g = Fill(s);
        Assert.Equal(-50f, g.verts[bottomPart].Y);
        Assert.Equal(.5f + I, g.uvs[bottomPart].Y, 5);
    }

    [Fact]
    public void Min_size_rounds_half_to_even_before_rounding_up_to_an_even_number()
    {
        using var e = new TestEngine();
        // a pixel size of 1.5 on borders 3 + 4 gives 10.5: 10 (half to even), already even
        var s = Box(UIBasicSprite.Type.Advanced, left: 3, right: 4, bottom: 5, top: 4);
        s.atlas!.pixelSize = 1.5f;
        Assert.Equal(10, s.minWidth);
        // 13.5 rounds to 14
        Assert.Equal(14, s.minHeight);
        s.type = UIBasicSprite.Type.Sliced_Y_Sym;
        Assert.Equal(2, s.minWidth);
    }
}
