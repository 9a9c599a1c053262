/*
 * Checks how chat text with caret codes such as ^001 turns into a label with sprites laid over it.
 * Chat loads the table rows and builds a label whose child objects serve as emoticon and lace-face
 * templates. The layout tests call Show on the manager and then read back the label text and the
 * placed entries of e_list. The remaining tests cover the emoticon pool, the atlas name index, the
 * character filter and the same calls made from Lua. Table data lives in a TableKit, which has to
 * exist before Chat is called and is disposed when the test ends.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.presentation.ui.widgets;

public class EmoticonTests
{
    /// <summary>
    /// Written as an escape because a no-break space looks just like an ordinary blank in the
    /// expected strings, and the two compare as different.
    /// </summary>
    const string Nb = "\u00A0";

    /// <summary>
    /// Expected gap for an emoticon: the template is 20 wide and a character 10, so one emoticon
    /// takes Blanks(2).
    /// </summary>
    static string Blanks(int n) => string.Concat(Enumerable.Repeat(Nb, n));

    /// <summary>A chat label whose characters print 10 wide, with a 20 x 20 template emoticon and a lace-face sprite.</summary>
    static (EmoticonMgr mgr, UILabel label) Chat(TableKit kit)
    {
        // The rows differ in what the animation test reads: ^001 is static, ^002 animates with
        // FrameNum 0 and so gets the default rate, and ^003 animates at its own rate of 6.
        kit.LoadRows(typeof(expression),
            "ID=1 PictureName=smile Expressionname=^001 isDynamic=0 FrameNum=0",
            "ID=2 PictureName=wave Expressionname=^002 isDynamic=1 FrameNum=0",
            "ID=3 PictureName=spin Expressionname=^003 isDynamic=1 FrameNum=6");
        kit.LoadRows(typeof(LaceyFace), "ID=1 LaceyIcon=big_cat LaceyName=cat");
        var go = new GameObject("chat");
        // With a unit of 10, an x position is the column times 10, so expected positions can be
        // counted from the text.
        var label = MonoLabels.Label(go, unit: 10f, width: 100);
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        // Both children take their names from the manager's constants and are in place before the
        // manager component is added in the return statement.
        var emo = new GameObject(EmoticonMgr.EmoticonChild);
        emo.transform.SetParent(go.transform, false);
        emo.AddComponent<UISprite>().SetDimensions(20, 20);
        var lacey = new GameObject(EmoticonMgr.LaceyChild);
        lacey.transform.SetParent(go.transform, false);
        lacey.AddComponent<UISprite>();
        return (go.AddComponent<EmoticonMgr>(), label);
    }

    /// <summary>
    /// Emoticon x values count from the start of their own line. In "ab^001cd" two letters come
    /// first, so the gap starts at 2 * 10 = 20. In "abcdefghi^001" the letters take 90 and the gap
    /// would end at 110, past 100, so it moves to x = 0 on the next line. In split mode that line
    /// becomes eight letters and three dots, 110 wide by count, and no emoticon is placed.
    /// </summary>
    public static TheoryData<string, int, bool, string, float[]> Layouts => new()
    {
        // text, width, split, label text, emoticon x positions
        { "ab^001cd", 100, false, "ab" + Blanks(2) + "cd", new[] { 20f } },
        // a code that does not fit moves to the next line; the first line sets the width
        { "abcdefghi^001", 100, false, "abcdefghi\n" + Blanks(2), new[] { 0f } },
        // split mode ends the first line in "..."
        { "abcdefghi^001", 100, true, "abcdefgh...", new float[0] },
        { "ab\ncd^001", 100, true, "ab...", new float[0] },
        // an unknown code stays text; blanks become no-break spaces
        { "a ^999b", 100, false, "a" + Nb + "^999b", new float[0] },
        // the code the player was still typing is dropped; a complete one stays
        { "hi^1", 100, false, "hi", new float[0] },
        { "^002^001", 100, false, Blanks(4), new[] { 0f, 20f } },
        // without a caret the text is shown as it is
        { "a b", 100, false, "a b", new float[0] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Codes_become_gaps_with_an_emoticon_over_each(string text, int width, bool split, string shown, float[] xs)
    {
        using var kit = new TableKit();
        var (mgr, label) = Chat(kit);
        mgr.Show(text, width, split, false);
        Assert.Equal(shown, label.text);
        // e_list can hold objects left from an earlier Show, so m_curIndex limits the check to
        // those in use now.
        var placed = mgr.e_list!.Take(mgr.m_curIndex).ToList();
        Assert.Equal(xs, placed.Select(e => e.transform.localPosition.X));
        Assert.All(placed, e => Assert.True(e.gameObject.activeSelf));
    }

    [Fact]
    public void Emoticons_sit_on_their_line_and_animate_at_their_rate()
    {
        using var kit = new TableKit();
        var (mgr, label) = Chat(kit);
        // Nine letters fill 90 of the 100, so the first code wraps and both emoticons land on the
        // second line.
        mgr.Show("abcdefghi^002^003", 100, false, false);
        // The first line is the wider one: 90 against 40 for the two gaps below it.
        Assert.True(mgr.GetMaxWidth() <= 90);
        Assert.Equal(2, mgr.m_curIndex);
        var wave = mgr.e_list![0];
        var spin = mgr.e_list[1];
        Assert.Equal("wave", wave.spriteEmoticon!.spriteName);
        // second line: -((h - 1) * 1 + h / 2 - spacingY + 2)
        int h = mgr.per_height;
        // The division is on integers, so an odd height rounds down. With h = 20 the result is
        // -(19 + 10 + 2) = -31; spacingY counts as 0 here.
        Assert.Equal(-((h - 1) + h / 2 + 2), wave.transform.localPosition.Y);
        Assert.True(wave.spriteAniEmoticon!.enabled);
        // FrameNum is 0 in the row for wave, which selects the default rate instead of stopping
        // the animation.
        Assert.Equal(EmoticonMgr.faceFrameNum, wave.spriteAniEmoticon.framesPerSecond);
        Assert.Equal("wave", wave.spriteAniEmoticon.namePrefix);
        Assert.Equal(6, spin.spriteAniEmoticon!.framesPerSecond);

        // shown again with a static one, the reused object stops animating and takes the default rate
        mgr.Show("^001", 100, false, false);
        Assert.False(mgr.e_list[0].spriteAniEmoticon!.enabled);
        // The second object is not needed by the new text; it is switched off and stays in e_list
        // for reuse.
        Assert.False(mgr.e_list[1].gameObject.activeSelf);
        Assert.Equal(0f, mgr.e_list[0].transform.localPosition.X);
        _ = label;
    }

    [Fact]
    public void A_lace_face_replaces_the_text_and_player_text_keeps_its_markup()
    {
        using var kit = new TableKit();
        var (mgr, label) = Chat(kit);
        Assert.Equal(EmoticonMgr.perLaceyStr + "cat", EmoticonMgr.AddPreLaceyFace("cat"));
        // The marker is found in the middle of a text too, but the name after it must have a
        // LaceyFace row: "cat" has one and "dog" does not.
        Assert.True(EmoticonMgr.IsLaceyFace("look " + EmoticonMgr.perLaceyStr + "cat"));
        Assert.False(EmoticonMgr.IsLaceyFace(EmoticonMgr.perLaceyStr + "dog"));
        mgr.Show(EmoticonMgr.AddPreLaceyFace("cat"), 100, false, false);
        // The picture stands in for the whole message, so the label is emptied, and the sprite
        // name comes from the LaceyIcon of the row matched by LaceyName.
        Assert.Equal("", label.text);
        var lacey = mgr.transform.Find(EmoticonMgr.LaceyChild)!;
        Assert.True(lacey.gameObject.activeSelf);
        Assert.Equal("big_cat", lacey.GetComponent<UISprite>()!.spriteName);

        // another player's "[ff0000]" is measured as text and shown as typed; the code still works
        mgr.plainText = true;
        // The width is 200 because nine characters and the gap need 110. As markup is counted as
        // text here, the emoticon sits at 9 * 10 = 90; with the tag skipped it would be at 10.
        mgr.Show("[ff0000]x^001", 200, false, false);
        Assert.False(label.supportEncoding);
        Assert.False(lacey.gameObject.activeSelf);
        Assert.Equal("[ff0000]x" + Blanks(2), label.text);
        Assert.Equal(90f, mgr.e_list![0].transform.localPosition.X);
        // A code is a caret with three digits, so ^02 does not count. ^123 does, although no table
        // row has it: counting does not look codes up.
        Assert.Equal(2, mgr.FindSymbolCount("^001 ^02 ^123"));
        Assert.Equal(0, mgr.FindSymbolCount(""));
    }

    [Fact]
    public void An_emoticon_without_a_sprite_is_still_shown_and_placed_with_a_logged_error()
    {
        using var kit = new TableKit();
        var (mgr, _) = Chat(kit);
        var emo = mgr.transform.Find(EmoticonMgr.EmoticonChild)!.gameObject;
        // Removed at once, so the template has no sprite by the time Show uses it; a deferred
        // destroy would leave it there until the frame ends.
        Engine.Object.DestroyImmediate(emo.GetComponent<UISprite>()!);
        // With the template switched off, the active state asserted below has to come from Show.
        emo.SetActive(false);
        mgr.Show("ab^001cd", 100, false, false);
        var placed = mgr.e_list![0];
        Assert.True(placed.gameObject.activeSelf);
        Assert.Equal(20f, placed.transform.localPosition.X);
        Assert.Contains(kit.Engine.Log.Errors, l => l.Contains("spriteEmoticon == null"));
    }

    [Fact]
    public void Empty_strings_pools_and_the_atlas_index()
    {
        using var kit = new TableKit();
        var (mgr, _) = Chat(kit);
        // At 4 per blank a gap of 10 needs 2.5 blanks, and the result is 3, so the gap is never
        // narrower than asked for in this case.
        mgr.space_width = 4;
        Assert.Equal(Blanks(3), mgr.GetEmptyString(10));
        Assert.Equal("", mgr.GetEmptyString(0));

        var pool = new GameObject("pool").AddComponent<EmoticonPoolMgr>();
        pool.emjiItemNum = 2;
        pool.templateEmoji = new GameObject("tpl");
        pool.templateEmoji.AddComponent<UISprite>().SetDimensions(24, 24);
        Assert.Equal(24, pool.GetTemplateEmojiSprite()!.width);
        // The second call must add nothing: the pool stays at emjiItemNum = 2 instead of growing
        // to 4.
        pool.InitCreatPoolItem();
        pool.InitCreatPoolItem();
        Assert.Equal(2, pool.emoticonsPool.Count);
        var a = pool.GetOneEmotionItem()!;
        var b = pool.GetOneEmotionItem()!;
        // The pool held two items, so the third request finds it empty and must still deliver a
        // new object.
        var c = pool.GetOneEmotionItem()!;
        Assert.NotSame(a, b);
        Assert.NotSame(b, c);
        // used where a line put it, hidden with its label, then given back twice
        a.transform.SetParent(new GameObject("line").transform, false);
        a.transform.localScale = new Vector3(2f, 2f, 2f);
        a.transform.localPosition = new Vector3(30f, -12f, 0f);
        a.gameObject.SetActive(false);
        pool.RecycleEmotionItem(a);
        // A second return of the same item is ignored. Were it stored twice, two later callers
        // would receive the same object.
        pool.RecycleEmotionItem(a);
        Assert.Single(pool.emoticonsPool);
        // handed out again as new
        Assert.Same(a, pool.GetOneEmotionItem());
        // Parent, scale, position and active state were changed above, and the pool restores them
        // before handing the item out.
        Assert.Same(pool.transform, a.transform.parent);
        Assert.Equal((Vector3.One, Vector3.Zero, true), (a.transform.localScale, a.transform.localPosition, a.gameObject.activeSelf));

        var index = new EmotionAssetMgr();
        var atlas = new GameObject("atlas").AddComponent<UIAtlas>();
        foreach (var n in new[] { "wave2", "wave10", "wave1", "smile" }) atlas.spriteList.Add(new UISpriteData { name = n });
        index.InitEmojiSpriteList(atlas);
        // Names are sorted as text, not by number, so wave10 comes before wave2; the atlas order
        // plays no part.
        Assert.Equal(new[] { "wave1", "wave10", "wave2" }, index.GetEmojiSpriteNameList("wave"));
        Assert.Equal(new[] { "smile" }, index.GetEmojiSpriteNameList("smile"));
        // An unknown name gives null, not an empty list, and logs an error, so callers have to
        // check for it.
        Assert.Null(index.GetEmojiSpriteNameList("cry"));
        Assert.Contains(kit.Engine.Log.Errors, l => l.Contains("cry"));
    }

    /// <summary>
    /// Surrogate pairs, U+FFFE, U+FFFF and control characters are removed, while tab, carriage
    /// return and line feed stay.
    /// </summary>
    [Theory]
    [InlineData("a\uD83D\uDE00b", "ab")]
    [InlineData("\uD83D\uDE00\uD83D\uDE01", "")]
    [InlineData("\uFFFEx\uFFFF", "x")]
    [InlineData("a\tb\r\n", "a\tb\r\n")]
    [InlineData("\u0001ok\u001F", "ok")]
    [InlineData("中文", "中文")]
    public void The_filter_keeps_what_the_font_can_show(string text, string kept)
    {
        Assert.Equal(kept, EmojiFilter.filterEmoji(text));
        // containsEmoji must agree with the filter: it is true when something would be removed,
        // even if that is a control character and no emoji.
        Assert.Equal(text != kept, EmojiFilter.containsEmoji(text));
    }

    [Fact]
    public void Scripts_show_emoticon_and_icon_labels_and_set_sprite_fills()
    {
        using var kit = new TableKit();
        GameKit.ResetCore();
        var (mgr, label) = Chat(kit);
        var sprite = new GameObject("bar").AddComponent<UISprite>();
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            c.State["mgr"] = mgr;
            c.State["bar"] = sprite;
            // The script stores its results in globals for the assertions below. A fillAmount of
            // 1.5 is set on purpose to see it read back as 1, the upper limit.
            c.State.DoString(@"
mgr:Show('hi^001', 100, false, false)
width = mgr:GetMaxWidth()
lacey = EmoticonMgr.IsLaceyFace(EmoticonMgr.AddPreLaceyFace('cat'))
empty = mgr:GetEmptyString(0)
bar.type = Engine.UIBasicSprite.Type.Filled
bar.fillDirection = Engine.UIBasicSprite.FillDirection.Radial360
bar.fillAmount = 1.5
amount = bar.fillAmount
kind = tostring(bar.type)
gradient = tostring(Engine.UIBasicSprite.GradientType.Vertically)
");
            Assert.Equal("hi" + Blanks(2), label.text);
            // Lua numbers come back as double, so the integer width is cast before comparing.
            Assert.Equal((double)mgr.GetMaxWidth(), c.State["width"]);
            Assert.Equal(true, c.State["lacey"]);
            Assert.Equal("", c.State["empty"]);
            Assert.Equal(1.0, c.State["amount"]);
            Assert.StartsWith("Filled", (string)c.State["kind"]);
            Assert.StartsWith("Vertically", (string)c.State["gradient"]);
            // A script failure may show up just as a logged error, so the log is searched as well.
            Assert.DoesNotContain(kit.Engine.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
        }
        finally
        {
            // Runs even when an assertion fails, so the Lua client and core state do not leak into
            // the next test.
            LuaClient.Instance?.Destroy();
            GameKit.ResetCore();
        }
    }
}
