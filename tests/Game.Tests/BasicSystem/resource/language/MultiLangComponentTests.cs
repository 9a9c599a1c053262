/*
 * Checks the components that replace a label's text or a texture's image to suit the current
 * language. Objects are built inactive and switched on once complete, so a component sees its
 * final settings when it starts. The language manager decides whether to replace at all, while
 * texts come from the table host, which holds a language of its own; the label test therefore sets
 * both.
 */
using Engine;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.language;

public class MultiLangComponentTests
{
    static UILabel Label(string authored, int localizeID, out MultiLangLabel multi)
    {
        var go = new GameObject("label");
        // On an active object the component would start as soon as it is added, before localizeID
        // is set.
        go.SetActive(false);
        var label = go.AddComponent<UILabel>();
        label.text = authored;
        multi = go.AddComponent<MultiLangLabel>();
        multi.localizeID = localizeID;
        go.SetActive(true);
        return label;
    }

    [Fact]
    public void ALabelTakesItsTextOutsideTheMainLanguage()
    {
        using var kit = new LanguageKit();
        kit.Languages("ID=10 language=cn main=1", "ID=20 language=en");
        kit.Tables.Load("dataconfig_localchinese__en", Game.Tests.dataconfig.ViewKit.Source(typeof(global::dataconfig.LocalChinese), "ID=5 LanguageStr=Start", "ID=6 LanguageStr="));
        kit.Texts("ID=5 LanguageStr=开始");

        // the main language keeps what was authored
        var main = Label("开始游戏", 5, out _);
        Assert.Equal("开始游戏", main.text);

        MultiLangMgr.Instance().CurrLang = EnumLang.en;
        kit.Tables.Host.CurrLang = EnumLang.en;
        // Only id 5 has a text to show. Id 6 has an empty one, 0 is the unset value and 99 has no
        // row, and each of these leaves the authored text in place.
        var cases = new (int id, string expected)[] { (5, "Start"), (6, "authored"), (0, "authored"), (99, "authored") };
        foreach (var (id, expected) in cases) Assert.Equal(expected, Label("authored", id, out _).text);

        // an announcement reaches the live labels; a destroyed one no longer listens
        var live = Label("x", 5, out var multi);
        // Overwritten by hand, so "Start" can come back only through the announcement.
        live.text = "changed";
        MultiLangMgr.Instance().SetupLanguage(EnumLang.en);
        Assert.Equal("Start", live.text);
        // Only the language component is destroyed; the label lives on to show that its text is
        // left alone.
        Engine.Object.DestroyImmediate(multi);
        live.text = "changed";
        MultiLangMgr.Instance().SetupLanguage(EnumLang.en);
        Assert.Equal("changed", live.text);
    }

    [Fact]
    public void AResourceComponentWithoutAListEntryKeepsItsAsset()
    {
        using var kit = new LanguageKit();
        kit.Languages("ID=10 language=cn main=1", "ID=20 language=en");
        // The texture section exists but has no entry for "logo", the texture's own name, which is
        // the key of the lookup. It fails with a logged error and the texture stays.
        kit.ListFile(EnumLang.en, "###texture###\nother|UI/en/other\n");
        MultiLangMgr.Instance().CurrLang = EnumLang.en;
        var go = new GameObject("tex");
        go.SetActive(false);
        var ui = go.AddComponent<UITexture>();
        var tex = new Texture2D(2, 2) { name = "logo" };
        ui.mainTexture = tex;
        go.AddComponent<MultiLangTexture>();
        go.SetActive(true);
        Assert.Same(tex, ui.mainTexture);
        Assert.Contains("不存在 resName:logo", kit.E.Log.Errors);
    }
}
