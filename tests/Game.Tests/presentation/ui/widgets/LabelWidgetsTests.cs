/*
 * Tests the widgets that show text: the fast log label, the label with icons and the group of text
 * meshes. MonoLabels supplies a fixed-width font, so widths can be counted in characters, and
 * other tests use it too. Fast joins a log label to its line buffer; pushed texts go into the
 * buffer, and ShowText wraps them into the cache from which the visible lines are taken. The tests
 * create a TestEngine before they build objects.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.widgets;

/// <summary>A fixed-width font (DejaVu Sans Mono) and labels whose blank or line widths are whole multiples of it.</summary>
public static class MonoLabels
{
    public const int FontSize = 10;

    /// <summary>
    /// Fails at once with a clear message when the font is missing, as another font would change
    /// the widths the tests count on.
    /// </summary>
    public static Font Mono() => new(FontLocator.Find("DejaVuSansMono.ttf") ?? throw new InvalidOperationException("DejaVu Sans Mono is not installed"));

    /// <summary>A label whose characters each print <paramref name="unit"/> wide (the spacing tops the glyph up).</summary>
    public static UILabel Label(GameObject go, float unit = 0f, int width = 100, int height = 20)
    {
        var label = go.AddComponent<UILabel>();
        label.trueTypeFont = Mono();
        label.fontSize = FontSize;
        label.pivot = UIWidget.Pivot.Left;
        // The font must be set first because its advance is read here. For a unit of 10, a glyph
        // advancing 6 would get a spacing of 4; a unit of 0 leaves the natural width.
        if (unit > 0f) label.spacingX = unit - label.trueTypeFont.Advance('a', FontSize);
        label.SetDimensions(width, height);
        return label;
    }
}

public class LabelWidgetsTests
{
    static (UIFastLabel fast, FastLabelData data, float adv) Fast(float widthInChars, int maxLines = 512)
    {
        var go = new GameObject("log");
        var fast = go.AddComponent<UIFastLabel>();
        fast.label = MonoLabels.Label(go);
        float adv = fast.label.trueTypeFont!.Advance('a', MonoLabels.FontSize);
        // The label width is a whole number of pixels. Asking for 10.5 characters leaves half a
        // character to absorb the rounding, so ten fit and eleven do not.
        fast.label.SetDimensions((int)MathF.Round(adv * widthInChars), 200);
        var data = new FastLabelData(maxLines);
        fast.SetTextData(data);
        return (fast, data, adv);
    }

    static List<string> Wrap(UIFastLabel fast, string text)
    {
        var lines = new List<string>();
        fast.WrapText(text, lines);
        return lines;
    }

    /// <summary>
    /// "hello world" is 11 characters and breaks after the blank, which stays on the first line. In
    /// the colour case ten visible letters fit; the cut adds [-] there and [FF0000] in front of the
    /// rest, so each display line carries complete markup.
    /// </summary>
    public static TheoryData<string, string[]> WrapCases => new()
    {
        // a 10.5-character line
        // a word longer than the line is cut at the character that does not fit
        { "abcdefghijklmnop", new[] { "abcdefghij", "klmnop" } },
        // a word break moves the unfinished word to the next line
        { "hello world again", new[] { "hello ", "world ", "again" } },
        // a colour open at the cut is closed and reopened in the encoded (upper-case) form
        { "[ff0000]abcdefghijklmno", new[] { "[ff0000]abcdefghij[-]", "[FF0000]klmno" } },
        // markup is not measured; a closed colour is not reopened
        { "[ff0000]ab[-]cdefghijklm", new[] { "[ff0000]ab[-]cdefghij", "klm" } },
        { "one\ntwo", new[] { "one", "two" } },
        // a text ending in a blank keeps its last word
        { "hello ", new[] { "hello " } },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Pushed_texts_wrap_into_display_lines(string text, string[] lines)
    {
        using var e = new TestEngine();
        var (fast, _, _) = Fast(10.5f);
        Assert.Equal(lines, Wrap(fast, text));
    }

    [Fact]
    public void The_buffer_and_the_cache_keep_their_newest_half_and_the_view_stays_inside()
    {
        using var e = new TestEngine();
        var big = new FastLabelData(512);
        // Fills the buffer exactly to its limit of 512; the next push triggers the cut.
        for (int i = 0; i < 512; i++) big.PushText("t" + i);
        big.textCache.Add("wrapped");
        big.PushText("t512");
        Assert.Equal(256, big.textList.Count);
        // Of t0 to t512 the newest 256 remain, so the first is 512 - 255 = t257. The wrapped cache
        // is dropped with them because it no longer matches the list.
        Assert.Equal("t257", big.textList[0]);
        Assert.Equal("t512", big.textList[^1]);
        Assert.Empty(big.textCache);
        big.PushText("c", 1, 0, 0, 1);
        Assert.Equal(256, big.textList.Count);

        var (fast, data, _) = Fast(20, maxLines: 16);
        for (int i = 0; i < 10; i++) fast.PushText("t" + i);
        // Passing true moves the view to the end: ten lines with eight visible start at index 2.
        fast.ShowText(true);
        Assert.Equal(2, fast.currentIdx);
        Assert.Equal(string.Join("\n", Enumerable.Range(2, 8).Select(i => "t" + i)), fast.GetDisplayString());
        // Scrolling forward at the end changes nothing, while scrolling back moves the view by one
        // line.
        fast.ScrollBar(true);
        Assert.Equal(2, fast.currentIdx);
        fast.ScrollBar(false);
        Assert.Equal(1, fast.currentIdx);

        // scrolled back, the view stays; at the trim it moves back with the lines
        for (int i = 10; i < 16; i++) fast.PushText("t" + i);
        // The sixteenth line reaches the limit and the cache keeps t8 to t15. The view was at 1
        // and eight lines went away, so 1 - 8 is held at 0. Passing false keeps the view from
        // jumping to the end.
        fast.ShowText(false);
        Assert.Equal(8, data.textCache.Count);
        Assert.Equal("t8", data.textCache[0]);
        Assert.Equal(0, fast.currentIdx);

        // a view past the shortened cache is brought back inside it
        for (int i = 16; i < 23; i++) fast.PushText("t" + i);
        fast.ShowText(true);
        // Fifteen lines are cached at this point, so 7 is the last full view and 8 lies past it.
        // The next push cuts the cache to t16 to t23, where the view must come back to 0.
        fast.currentIdx = 8;
        fast.PushText("t23");
        fast.ShowText(false);
        Assert.Equal(8, data.textCache.Count);
        Assert.Equal(0, fast.currentIdx);
        Assert.StartsWith("t16\n", fast.GetDisplayString());

        fast.ClearLog();
        Assert.Empty(data.textCache);
        Assert.Equal("", fast.GetDisplayString());
    }

    [Fact]
    public void The_log_feeds_the_label_outside_release_builds()
    {
        using var e = new TestEngine();
        e.Manifest("{\"IsReleaseVer\":true}");
        // Wide enough that the log line with its colour tags is not wrapped, as the assertion
        // looks for it in one piece.
        var (fast, _, _) = Fast(200);
        // In a release build the label refuses to follow the log and returns false; the same label
        // accepts once the manifest says otherwise.
        Assert.False(fast.FollowLog(64));
        e.Manifest("{\"IsReleaseVer\":false}");
        Assert.True(fast.FollowLog(64));
        Debug.LogWarning("careful");
        fast.ShowText(true);
        Assert.Contains("[ffcc00]careful[-]", fast.GetDisplayString());
    }

    [Fact]
    public void Icon_labels_put_pictures_over_their_blanks()
    {
        using var e = new TestEngine();
        var go = new GameObject("multi");
        // A character is 10 wide and the icon 30, so a picture takes three blanks.
        var label = MonoLabels.Label(go, unit: 10f, width: 300);
        var icon = new GameObject(MultiLabelBase.IconName);
        icon.transform.SetParent(go.transform, false);
        var sprite = icon.AddComponent<UISprite>();
        sprite.SetDimensions(30, 30);
        var multi = go.AddComponent<MultiLabelBase>();

        multi.Show("[img]a[-][img]b[-]", 300);
        // The copies are recognised by the "(Clone)" suffix that instantiating adds, which keeps
        // the template out of the count.
        var clones = Enumerable.Range(0, go.transform.childCount).Select(i => go.transform.GetChild(i)).Where(t => t.name == "Icon(Clone)").ToList();
        Assert.Equal(2, clones.Count);
        // The gaps start at columns 0 and 3, that is at 0 and 30, and a picture sits 2 to the
        // right of its gap.
        Assert.Equal(new[] { 2f, 32f }, clones.Select(c => c.localPosition.X));
        Assert.All(clones, c => Assert.Equal(-20f, c.localPosition.Y));
        Assert.Equal(new[] { "a", "b" }, clones.Select(c => c.GetComponent<UISprite>()!.spriteName));
        Assert.Equal(new string(' ', 6), label.text);

        // a new display replaces the pictures; an unclosed tag is shown as typed
        multi.Show("x [img]c", 300);
        // The old pictures are gone after the frame has run, so they are counted after this step.
        e.Step();
        Assert.DoesNotContain(Enumerable.Range(0, go.transform.childCount), i => go.transform.GetChild(i).name == "Icon(Clone)");
        Assert.Equal("x [img]c", label.text);
    }

    [Fact]
    public void A_text_mesh_group_shows_one_text_on_every_child()
    {
        using var e = new TestEngine();
        var go = new GameObject("group");
        for (int i = 0; i < 2; i++)
        {
            var child = new GameObject("t" + i);
            child.transform.SetParent(go.transform, false);
            child.AddComponent<TextMesh>();
        }
        // A child without a TextMesh must be passed over, which leaves two entries in the list.
        var plain = new GameObject("no text");
        plain.transform.SetParent(go.transform, false);
        var group = go.AddComponent<TextMeshF>();
        group.matFont = new Material(Shader.Find("Unlit/Color"));
        // Sets the field directly, before the first frame, where the group picks it up; the
        // strText property used further down updates the children at once, with no step.
        group.m_strText = "first";
        e.Step();
        Assert.Equal(2, group.textMeshList.Count);
        Assert.All(group.textMeshList, t => Assert.Equal("first", t.text));
        Assert.All(group.textMeshList, t => Assert.Same(group.matFont, t.meshRenderer.sharedMaterial));
        group.strText = "second";
        Assert.All(group.textMeshList, t => Assert.Equal("second", t.text));
        Assert.Equal("second", group.strText);
    }
}
