/*
 * Exercises the sprite-based number font, the frame animation and the layer id component. Font()
 * builds ten digit sprites as letter sources, and the font shows a text by making one clone per
 * character, placed by its alignment relative to the "0" sprite. A change of text reaches the
 * letters during a later engine step, so each test sets the text, steps, and only then reads the
 * letters.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.layered;

public class PsdLayerSpriteFontTests
{
    /// <summary>Ten digit sprites 20 × 30 (the "5" only 20 high), the reference "0" at (100, 50).</summary>
    static PsdLayerSpriteFont Font(PsdLayerSpriteFont.Align align)
    {
        var go = new GameObject("font");
        // The object stays inactive until the digits and the alignment are in place, so the font
        // wakes up with its setup complete.
        go.SetActive(false);
        for (int d = 9; d >= 0; d--)
        {
            var s = new GameObject("num_" + d);
            s.transform.SetParent(go.transform, false);
            // The places are 7 apart, unlike the pitch of 20, so a letter put at its own sprite's
            // place can be told from one put at the pitch.
            s.transform.localPosition = new Vector3(100 + d * 7, 50, 0);
            s.AddComponent<UISprite>().SetDimensions(20, d == 5 ? 20 : 30);
            s.GetComponent<UISprite>()!.spriteName = "digit" + d;
        }
        var font = go.AddComponent<PsdLayerSpriteFont>();
        font.align = align;
        go.SetActive(true);
        return font;
    }

    static float[] Xs(PsdLayerSpriteFont f) => f.letters.Select(l => l.transform.localPosition.X).ToArray();

    /// <summary>
    /// With a pitch of 20 and the reference at 100, a right alignment puts the last letter on 100,
    /// the middle one centres the row there, and a left alignment starts from it.
    /// </summary>
    [Theory]
    [InlineData(PsdLayerSpriteFont.Align.MiddleRight, new[] { 60f, 80f, 100f })]
    [InlineData(PsdLayerSpriteFont.Align.Middle, new[] { 80f, 100f, 120f })]
    [InlineData(PsdLayerSpriteFont.Align.BottomLeft, new[] { 100f, 120f, 140f })]
    public void Letters_line_up_at_the_pitch_around_the_reference(PsdLayerSpriteFont.Align align, float[] xs)
    {
        using var e = new TestEngine();
        var font = Font(align);
        e.Step();
        // The digits were added from 9 down, so this order is not that of the children.
        Assert.Equal("0123456789", font.usingLetters);
        Assert.Equal(new Vector2(20, 30), font.letterSize);
        font.text = "123";
        e.Step();
        Assert.Equal(xs, Xs(font));
        Assert.Equal(["1", "2", "3"], font.letters.Select(l => l.gameObject.name));
        Assert.Equal(["digit1", "digit2", "digit3"], font.letters.Select(l => l.sprite.spriteName));
        Assert.All(font.letters, l => Assert.True(l.gameObject.activeSelf));
        Assert.All(font.letterSources.Values, l => Assert.False(l.gameObject.activeSelf));

        // a one-character text takes its own sprite's place
        font.text = "4";
        e.Step();
        // The "4" sprite was laid at 100 + 4 × 7 = 128, and the result is the same for each
        // alignment tested.
        Assert.Equal([128f], Xs(font));
    }

    /// <summary>
    /// The "5" is 20 high in a row of 30, so it has 10 to spare: half of that moves its centre up
    /// to 55 at the top, down to 45 at the bottom, and not at all in the middle.
    /// </summary>
    [Theory]
    [InlineData(PsdLayerSpriteFont.Align.TopLeft, 55f)]
    [InlineData(PsdLayerSpriteFont.Align.MiddleLeft, 50f)]
    [InlineData(PsdLayerSpriteFont.Align.BottomLeft, 45f)]
    public void A_short_letter_keeps_to_its_row(PsdLayerSpriteFont.Align align, float y)
    {
        using var e = new TestEngine();
        var font = Font(align);
        font.text = "05";
        e.Step(2);
        Assert.Equal(y, font.letters[1].transform.localPosition.Y);
    }

    [Fact]
    public void Only_a_change_of_length_clones_or_destroys_letters()
    {
        using var e = new TestEngine();
        var font = Font(PsdLayerSpriteFont.Align.MiddleRight);
        font.text = "12345";
        e.Step(2);
        // Ten sources and five clones.
        Assert.Equal(15, font.transform.childCount);
        var first = font.letters[0];
        font.text = "9";
        e.Step();
        Assert.Single(font.letters);
        // Shrinking keeps the front letter and destroys those behind it, leaving 10 + 1 children.
        Assert.Same(first, font.letters[0]);
        Assert.Equal(11, font.transform.childCount);
        font.text = "";
        e.Step();
        // An empty text changes nothing: the last letter stays, still active and still named "9".
        Assert.Equal(11, font.transform.childCount);
        Assert.True(first.gameObject.activeSelf);
        Assert.Equal("9", first.gameObject.name);
    }

    [Theory]
    [InlineData(true, new[] { "f0", "f1", "f2", "f0", "f1" })]
    [InlineData(false, new[] { "f0", "f1", "f2", "f2", "f2" })]
    public void Frame_animation_steps_once_per_period(bool loop, string[] frames)
    {
        // The tick equals one animation period at 32 fps, and 1/32 is exact in binary, so no
        // rounding can skip or repeat a frame.
        using var e = new TestEngine(1f / 32f);
        var go = new GameObject("anim");
        go.SetActive(false);
        var sprite = go.AddComponent<UISprite>();
        var anim = go.AddComponent<PsdLayerSpriteAnimation>();
        anim.fps = 32;
        anim.loop = loop;
        go.SetActive(true);
        anim.SetSprites(["f0", "f1", "f2"]);
        // This step is not recorded; the five after it start at f0.
        e.Step();
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++)
        {
            e.Step();
            seen.Add(sprite.spriteName);
        }
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void A_layer_id_is_a_fresh_standard_identifier()
    {
        using var e = new TestEngine();
        var a = new GameObject("a").AddComponent<PsdLayerGuid>();
        // The ids are read without a step, so they must exist as soon as the component is added.
        var b = new GameObject("b").AddComponent<PsdLayerGuid>();
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a.guid);
        Assert.NotEqual(a.guid, b.guid);
    }
}
