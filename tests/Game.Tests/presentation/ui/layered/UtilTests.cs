/*
 * Checks the general helpers: hexadecimal and colour conversion, number and rectangle arithmetic,
 * lookups in the object tree and the combined camera matrix. Most tests are plain calls with fixed
 * answers at the edges; the tree and matrix tests need a test engine for their objects. Two
 * settings are static and outlive a test, the random seed and the graphics device version, so
 * order and clean-up matter where they are set.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Nedra;
using Xunit;

namespace Game.Tests.presentation.ui.layered;

public class UtilTests
{
    /// <summary>
    /// Padding applies only below two digits. A negative number is written as its 32-bit two's
    /// complement, and HexToInt reads FFFFFFFF back as −1. It also ignores surrounding spaces.
    /// </summary>
    [Theory]
    [InlineData(10, "0A")]
    [InlineData(255, "FF")]
    [InlineData(4096, "1000")]
    [InlineData(0, "00")]
    [InlineData(-1, "FFFFFFFF")]
    public void IntToHex_writes_upper_case_with_two_digits_at_least(int v, string hex)
    {
        Assert.Equal(hex, Nedra.Util.IntToHex(v));
        Assert.Equal(v, Nedra.Util.HexToInt(" " + hex + " "));
    }

    /// <summary>
    /// Prefixes, signs and empty text are format errors. Nine digits are well formed but exceed 32
    /// bits, hence the different exception.
    /// </summary>
    [Theory]
    [InlineData("0x10", typeof(FormatException))]
    [InlineData("-1", typeof(FormatException))]
    [InlineData("", typeof(FormatException))]
    [InlineData("123456789", typeof(OverflowException))]
    public void Text_that_is_not_a_hexadecimal_number_fails_rather_than_reading_as_0(string text, Type error)
        => Assert.IsType(error, Record.Exception(() => Nedra.Util.HexToInt(text)));

    [Fact]
    public void A_colour_pair_that_is_not_hexadecimal_fails_rather_than_reading_as_white()
    {
        Assert.Throws<FormatException>(() => Nedra.Util.HexToColor("zz0000"));
        Assert.Throws<FormatException>(() => Nedra.Util.HexToColor("ff00ffq1"));
        // White is the answer for missing text or a wrong length only; a bad digit in a text of
        // valid length throws.
        Assert.Equal(Color.white, Nedra.Util.HexToColor(null));
    }

    /// <summary>
    /// Eight digits carry alpha, six imply an alpha of 1, and other lengths such as seven or none
    /// give white.
    /// </summary>
    [Theory]
    [InlineData("ff000080", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("00ff00", 0f, 1f, 0f, 1f)]
    [InlineData("00ff000", 1f, 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    public void HexToColor_by_length(string hex, float r, float g, float b, float a)
    {
        var c = Nedra.Util.HexToColor(hex);
        Assert.Equal(new[] { r, g, b, a }, new[] { c.r, c.g, c.b, c.a });
    }

    [Fact]
    public void ColorToHex_writes_two_digits_per_channel()
    {
        // Channels are truncated, not rounded: 0.5 × 255 = 127.5 becomes 127, which is 7F.
        // Likewise 10.9 becomes 10.
        Assert.Equal("FF7F0000", Nedra.Util.ColorToHex(new Color(1f, 0.5f, 0f, 0f)));
        Assert.Equal("0A", Nedra.Util.FloatToHex(10.9f));
    }

    /// <summary>
    /// A size of 0 still takes one full unit, so the result is never below stand in these cases.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 8)]
    [InlineData(8, 8, 8)]
    [InlineData(8, 9, 16)]
    [InlineData(4, 17, 20)]
    public void Align_rounds_up_to_a_multiple(int stand, int size, int expected) => Assert.Equal(expected, Nedra.Util.Align(stand, size));

    /// <summary>
    /// Positive angles lose turns only while above 360, so 360 stays and 720 ends at 360, not 0.
    /// Negative ones gain turns until they reach 0 or more.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(725f, 5f)]
    [InlineData(360f, 360f)]
    [InlineData(720f, 360f)]
    [InlineData(-360f, 0f)]
    public void ClampAngle_wraps_by_whole_turns(float angle, float expected) => Assert.Equal(expected, Nedra.Util.ClampAngle(angle), 3);

    [Fact]
    public void Numbers_flags_and_rectangles()
    {
        // Every bit of the mask must be set: 4 lacks the 1 in 5. An empty mask therefore always
        // matches.
        Assert.True(Nedra.Util.Hasflag(3, 0));
        Assert.True(Nedra.Util.Hasflag(7, 5));
        Assert.False(Nedra.Util.Hasflag(4, 5));
        Assert.Equal(1, Nedra.Util.Rand(1, 1));
        Assert.Equal(1, Nedra.Util.Rand2(1, 1));
        Nedra.Util.Seed = 3;
        var a = Enumerable.Range(0, 5).Select(_ => Nedra.Util.Rand2(0, 100)).ToArray();
        Nedra.Util.Seed = 3;
        Assert.Equal(a, Enumerable.Range(0, 5).Select(_ => Nedra.Util.Rand2(0, 100)).ToArray());
        // Both bounds are included and each number comes once; sorting removes the random order
        // before comparing.
        Assert.Equal([3, 4, 5], Nedra.Util.ShuffledArray(3, 5).Order());
        var rc = new Rect(0, 0, 10, 4);
        Assert.True(Nedra.Util.Contains(rc, 10, 4));
        // A rectangle that reaches beyond rc still counts here, but one that surrounds rc on all
        // sides does not, so this is neither full containment nor a general overlap test.
        Assert.True(Nedra.Util.Contains(rc, new Rect(5, 2, 20, 20)));
        Assert.False(Nedra.Util.Contains(rc, new Rect(-5, -5, 30, 30)));
        // The union spans x from −1 to 10 and y from 0 to 5 + 4 = 9.
        Assert.Equal(Rect.MinMaxRect(-1, 0, 10, 9), Nedra.Util.MergeRect(rc, new Rect(-1, 5, 2, 4)));
        Assert.Equal("12", Nedra.Util.OnlyNumbers("a1-b2"));
        Assert.True(Nedra.Util.IsValidEmail("write to me.you@mail.example.com please"));
        Assert.False(Nedra.Util.IsValidEmail("nobody at home"));
    }

    [Fact]
    public void Objects_are_found_by_path_name_and_component()
    {
        using var e = new TestEngine();
        var root = new GameObject("root").transform;
        var a = Nedra.Util.CreateEmptyObject(root, "a").transform;
        var b = Nedra.Util.CreateEmptyObject(a, "b").transform;
        // Switched off on purpose: the lookups below must find inactive objects too.
        b.gameObject.SetActive(false);
        var label = b.gameObject.AddComponent<UILabel>();

        Assert.Same(b, Nedra.Util.FindObject(root, "a/b"));
        Assert.Null(Nedra.Util.FindObject(root, "x/b"));
        var made = Nedra.Util.FindObject(root, "x/b", true)!;
        // A missing path is not built level by level. One child is created directly below the
        // root, with the whole path as its name.
        Assert.Same(root, made.parent);
        Assert.Equal("x/b", made.name);
        Assert.Same(b, Nedra.Util.FindObjectRecursively(root, "b"));
        // The recursive search covers descendants only, so the root does not find itself.
        Assert.Null(Nedra.Util.FindObjectRecursively(root, "root", true));
        Assert.Same(label, Nedra.Util.FindComponent<UILabel>(root));
        Assert.Same(label, Nedra.Util.FindComponent<UILabel>(root, "a"));
        Assert.Same(label, Nedra.Util.ClosestComponent<UILabel>(b));

        var added = Nedra.Util.FindComponent<BoxCollider>(root, true);
        Assert.NotNull(added);
        // The flag adds the component only if the search finds none, so a repeated call returns
        // the first one.
        Assert.Single(root.GetComponentsInChildren<BoxCollider>(true));
        Assert.Same(added, Nedra.Util.FindComponent<BoxCollider>(root, true));

        a.localScale = new Vector3(2, 3, 1);
        b.localScale = new Vector3(2, 1, 1);
        Assert.Equal(new Vector3(4, 3, 1), Nedra.Util.GetGlobalScale(b));
    }

    [Fact]
    public void GetMVP_maps_depth_for_Direct3D_only()
    {
        using var e = new TestEngine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var gl = Nedra.Util.GetMVP(cam, Matrix4x4.Identity);
        Assert.Equal(Mat4.Multiply(cam.projectionMatrix, cam.worldToCameraMatrix), gl);
        try
        {
            SystemInfo.graphicsDeviceVersion = "Direct3D 11.0";
            var d3d = Nedra.Util.GetMVP(cam, Matrix4x4.Identity);
            var p = cam.projectionMatrix;
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(-Mat4.Get(gl, 1, c), Mat4.Get(d3d, 1, c), 5);
                // Halving and adding the w row maps depth from −w..w to 0..w: z = −w gives 0 and z
                // = w gives w. The y row above is negated.
                Assert.Equal(0.5f * Mat4.Get(gl, 2, c) + 0.5f * Mat4.Get(gl, 3, c), Mat4.Get(d3d, 2, c), 5);
            }
        }
        finally
        {
            // The version is static, so leaving it set would switch later tests to the Direct3D
            // branch.
            SystemInfo.graphicsDeviceVersion = null!;
        }
    }
}
