/*
 * Checks how the language manager chooses, stores and announces the language, and how it reads the
 * list files that map resource names to a language's paths. Assigning a different language to
 * CurrLang stores it, tells the SDK and loads its list, while SetupLanguage sets the language and
 * raises the event without storing. The manager's cached state is static and the choice lives in
 * PlayerPrefs; kit.Restart clears the first and keeps the second, which stands for the next run.
 * First-start tests go through StartUp, which binds the manager to the start-up code.
 */
using Engine;
using Framework;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.language;

public class MultiLangMgrTests
{
    /// <summary>
    /// Asked for anew at each use, so that after a restart the tests talk to the manager of the new
    /// run.
    /// </summary>
    static MultiLangMgr M => MultiLangMgr.Instance();

    static readonly string[] ThreeLanguages = { "ID=10 language=cn main=1", "ID=20 language=en main=0", "ID=30 language=fr main=0" };

    /// <summary>The start-up's language step over the language manager, counting the update screens it shows.</summary>
    sealed class StartUp : IDisposable
    {
        public int Shown;

        /// <summary>
        /// Create this after the kit, since Bind wraps the kit's table host. The shared services
        /// are cleared first, so the counter and the binding go onto a clean state; using
        /// declarations then undo both objects in reverse order.
        /// </summary>
        public StartUp()
        {
            Reset();
            UpdateSys.ScreenShown += _ => Shown++;
            LanguageSettings.Bind();
        }

        /// <summary>
        /// Null both when no box was made and when the box is no longer visible, so a pressed box
        /// counts as gone.
        /// </summary>
        public MessageBox? Box => GameAppInstaller.MsgBox is { Visible: true } box ? box : null;

        public void Run() => GameAppInstaller.DoBeforeShowUpdateUI();

        static void Reset()
        {
            StartupServices.Reset();
            GameAppInstaller.ResetForTests();
            UpdateSys.ResetForTests();
        }

        public void Dispose() => Reset();
    }

    [Fact]
    public void NamesAndValuesConvertOnlyByTheExactName()
    {
        // "2" gives unknow although Enum.Parse would accept a number, and neither case nor a
        // leading space is forgiven.
        var cases = new (string? text, EnumLang lang)[]
        {
            ("en", EnumLang.en), ("EN", EnumLang.unknow), ("2", EnumLang.unknow), ("", EnumLang.unknow),
            (null, EnumLang.unknow), ("unknow", EnumLang.unknow), ("th", EnumLang.th), (" en", EnumLang.unknow),
        };
        foreach (var (text, lang) in cases) Assert.Equal(lang, MultiLangMgr.GetEnumByString(text));
        // A value outside the enum has no name and falls back to "unknow".
        Assert.Equal("unknow", MultiLangMgr.GetStringByEnum((EnumLang)99));
        Assert.Equal("fr", MultiLangMgr.GetStringByEnum(EnumLang.fr));
    }

    [Theory]
    [InlineData("en", true)]        // offered, not the main language: the player is asked
    [InlineData("cn", false)]       // the main language
    [InlineData("", false)]         // the SDK has no answer
    [InlineData("EN", false)]       // not a language name
    [InlineData("de", false)]       // a language without a row
    public void AFirstStartAsksOnlyForAnOfferedSystemLanguage(string answer, bool asks)
    {
        using var kit = new LanguageKit();
        kit.Languages(ThreeLanguages);
        // The box takes its title from text 33, its question from 35107 and its two buttons from
        // 35105 and 35106, in that order.
        kit.Texts("ID=33 LanguageStr=提示", "ID=35107 LanguageStr=切换语言？", "ID=35105 LanguageStr=保持", "ID=35106 LanguageStr=切换");
        kit.Sdk.Answer = answer;
        using var start = new StartUp();
        start.Run();
        // The SDK is asked in every case; what differs is what its answer leads to.
        Assert.Equal("{\"type\":\"VASP-GET-SDK-LANGUAGE\"}", kit.Sdk.Queries[0]);
        if (!asks)
        {
            // With nothing to ask, the update screen comes at once, the main language stays, and
            // the first start is marked as done with a 1. The default of -1 tells a missing key
            // from a stored value.
            Assert.Null(start.Box);
            Assert.Equal(1, start.Shown);
            Assert.Equal(EnumLang.cn, M.CurrLang);
            Assert.Equal(1, PlayerPrefs.GetInt(MultiLangMgr.mFirstStartUpKey, -1));
            return;
        }
        var box = start.Box!;
        Assert.Equal(new[] { "提示", "切换语言？", "保持", "切换" }, new[] { box.Title, box.Content }.Concat(box.Buttons.Select(b => b.caption)));
        // The update screen is held back until the player has answered.
        Assert.Equal(0, start.Shown);
        // Button 1 switches to the system language; button 0 keeps the main one.
        box.Press(1);
        Assert.Equal(1, start.Shown);
        Assert.Null(start.Box);
        Assert.Equal(EnumLang.en, M.CurrLang);
        Assert.Equal("en", PlayerPrefs.GetString(MultiLangMgr.mCustomLangKey));
        Assert.Equal("{\"type\":\"VASP-SETTING-LANGUAGE\",\"params\":{\"languageCode\":\"en\"}}", Assert.Single(kit.Sdk.Commands));

        // the next start is not a first one and keeps the stored choice
        kit.Restart();
        start.Shown = 0;
        start.Run();
        Assert.Equal(1, start.Shown);
        Assert.Equal(EnumLang.en, M.CurrLang);
        // One query over both runs: a start that is not the first does not ask the SDK.
        Assert.Empty(kit.Sdk.Queries.Skip(1));
    }

    [Fact]
    public void KeepingTheMainLanguageAtTheFirstStartStoresIt()
    {
        using var kit = new LanguageKit();
        kit.Languages(ThreeLanguages);
        kit.Sdk.Answer = "fr";
        using var start = new StartUp();
        start.Run();
        start.Box!.Press(0);
        Assert.Equal(EnumLang.cn, M.CurrLang);
        Assert.True(M.IsFirstStartUp);     // the flag read this run stays
        kit.Restart();
        Assert.False(M.IsFirstStartUp);
    }

    [Fact]
    public void ALaterStartFallsBackFromALanguageNoLongerOffered()
    {
        using var kit = new LanguageKit();
        kit.Languages(ThreeLanguages);
        // "de" is a valid language name but has no row, and the 1 below marks the first start as
        // already done, so no question is asked.
        PlayerPrefs.SetString(MultiLangMgr.mCustomLangKey, "de");
        PlayerPrefs.SetInt(MultiLangMgr.mFirstStartUpKey, 1);
        using var start = new StartUp();
        start.Run();
        Assert.Equal(EnumLang.cn, M.CurrLang);
        // reading fell back without storing; the unchanged main language is not written either
        Assert.Equal("de", PlayerPrefs.GetString(MultiLangMgr.mCustomLangKey));
        Assert.Empty(kit.Sdk.Commands);
    }

    [Fact]
    public void WritingTheLanguage()
    {
        using var kit = new LanguageKit();
        kit.Languages(ThreeLanguages);
        kit.ListFile(EnumLang.en, "###atlas###\nui_main|UI/en/ui_main\n");
        Assert.Equal(EnumLang.cn, M.CurrLang);

        M.CurrLang = EnumLang.unknow;
        Assert.Contains("不能给CurrLang赋值unknow", kit.E.Log.Errors);
        Assert.Equal(EnumLang.cn, M.CurrLang);

        M.CurrLang = EnumLang.cn;   // already current: nothing stored, nothing sent
        Assert.False(PlayerPrefs.HasKey(MultiLangMgr.mCustomLangKey));
        Assert.Empty(kit.Sdk.Commands);

        int raised = 0;
        MultiLangMgr.onLanguageChanged += _ => raised++;
        M.CurrLang = EnumLang.en;
        Assert.True(M.GetResPath("ui_main", "atlas", out var path));
        Assert.Equal("UI/en/ui_main", path);
        // The code is the ID column of the current language's row, 20 for en.
        Assert.Equal(20u, M.GetCurrLangCode());
        // Assigning CurrLang does not raise the event; only SetupLanguage is shown to do that.
        Assert.Equal(0, raised);

        M.CurrLang = EnumLang.cn;   // the main language empties the map
        Assert.False(M.GetResPath("ui_main", "atlas", out path));
        Assert.Null(path);
        Assert.Contains("不存在 mResNameToPathMap[\"atlas\"]", kit.E.Log.Errors);
        // One command for en and one for the return to cn. The refused unknow and the repeated cn
        // sent none.
        Assert.Equal(2, kit.Sdk.Commands.Count);
    }

    [Fact]
    public void SetupLanguageAnnouncesWithoutStoring()
    {
        using var kit = new LanguageKit();
        kit.Languages(ThreeLanguages);
        var heard = new List<string>();
        // The prefixes show that both listeners are called, in the order they subscribed.
        MultiLangMgr.onLanguageChanged += l => heard.Add("a" + l);
        MultiLangMgr.onLanguageChanged += l => heard.Add("b" + l);
        M.SetupLanguage(EnumLang.fr);
        Assert.Equal(new[] { "afr", "bfr" }, heard);
        Assert.Equal(EnumLang.fr, M.CurrLang);
        Assert.False(PlayerPrefs.HasKey(MultiLangMgr.mCustomLangKey));
        Assert.Empty(kit.Sdk.Commands);
    }

    [Fact]
    public void WithoutAMainRowTheLanguageStaysUnresolvedAndIsAskedAgain()
    {
        using var kit = new LanguageKit();
        Assert.Equal(0u, M.GetCurrLangCode());     // looks for "unknow", which no row bears
        Assert.Equal(EnumLang.unknow, M.CurrLang);
        Assert.Equal(EnumLang.unknow, M.SystemLang);
        Assert.Equal(EnumLang.unknow, M.SystemLang);
        // An unresolved system language is not kept, so two reads made two queries.
        Assert.Equal(2, kit.Sdk.Queries.Count);
        // Rows that arrive later are used without a restart, because the unresolved language was
        // not kept either.
        kit.Languages(ThreeLanguages);
        Assert.Equal(EnumLang.cn, M.CurrLang);
        kit.Sdk.Answer = "fr";
        Assert.Equal(EnumLang.fr, M.SystemLang);
        Assert.Equal(EnumLang.fr, M.SystemLang);
        // The read that resolved to fr made the third query, and the one after it was answered
        // from the kept value.
        Assert.Equal(3, kit.Sdk.Queries.Count);
    }

    [Fact]
    public void TheFirstStartFlagReadsOncePerRun()
    {
        using var kit = new LanguageKit();
        Assert.True(M.IsFirstStartUp);
        M.IsFirstStartUp = false;
        // The assignment goes to the stored setting, while the value read earlier serves for the
        // rest of the run; the restart below brings the new one in.
        Assert.True(M.IsFirstStartUp);
        kit.Restart();
        Assert.False(M.IsFirstStartUp);
        M.TargetLang = EnumLang.it;
        Assert.Equal(EnumLang.it, M.TargetLang);
        MultiLangMgr.QuitApplicationForNewLang();
        Assert.Equal(1, kit.Sdk.Restarts);
    }

    /// <summary>
    /// In the first row the later entry for a wins, its third field is ignored, and a section
    /// without entries still exists. A repeated heading continues its section, and blank lines or
    /// lines without a bar are skipped silently. An unknown section is reported while earlier
    /// entries stay. An entry before the first heading ends the reading, so not even the atlas
    /// section after it appears.
    /// </summary>
    [Theory]
    [InlineData("###atlas###\na|p1\na|p2|extra\n###texture###\n", "atlas:a=p2;texture:", "")]
    [InlineData("###atlas###\na|p1\n###font###\nb|p3\n", "atlas:a=p1", "资源类型font不是约定类型，请检查")]
    [InlineData("a|p1\n###atlas###\n", "", "解析有误，行头不是\"###资源类型###\"格式")]
    [InlineData("###atlas###\nb|p1\n###texture###\nt|tp\n###atlas###\nc|p2\n", "atlas:b=p1,c=p2;texture:t=tp", "")]
    [InlineData("###atlas###\n\nno bar\nb|p1\n", "atlas:b=p1", "")]
    [InlineData("###atlas\nb|p1\n", "", "缺少结尾")]
    public void ListFilesReadBySection(string text, string expected, string error)
    {
        using var kit = new LanguageKit();
        kit.Languages(ThreeLanguages);
        kit.ListFile(EnumLang.fr, text);
        M.CurrLang = EnumLang.fr;
        Assert.Equal(expected, Dump());
        // (the store may log about the test package lacking a version record; only the list file counts here)
        if (error == "") Assert.DoesNotContain(kit.E.Log.Errors, l => l.Contains("请检查") || l.Contains("不存在") || l.Contains("跳过"));
        else Assert.Contains(kit.E.Log.Errors, l => l.Contains(error));
    }

    [Fact]
    public void AListFileIsLookedForInThePersistentThenTheStreamingFolder()
    {
        using var kit = new LanguageKit();
        kit.Languages(ThreeLanguages);
        // Only the streaming folder has a list for fr, so it is used; en has one in both folders,
        // and the different paths show that the persistent one wins.
        kit.ListFile(EnumLang.fr, "###material###\nm|streamed\n", streaming: true);
        M.CurrLang = EnumLang.fr;
        Assert.Equal("material:m=streamed", Dump());
        kit.ListFile(EnumLang.en, "###material###\nm|persisted\n");
        kit.ListFile(EnumLang.en, "###material###\nm|streamed\n", streaming: true);
        M.CurrLang = EnumLang.en;
        Assert.Equal("material:m=persisted", Dump());
        kit.Restart();
        // Neither folder has a list for this language, so the map stays empty and the error names
        // the file.
        M.CurrLang = EnumLang.it;
        Assert.Equal("", Dump());
        Assert.Contains(kit.E.Log.Errors, l => l.StartsWith("不存在文件路径：") && l.EndsWith("_multilingual_it.txt"));
    }

    [Fact]
    public void ADamagedUrgentRecordLeavesTheUrgentListOutAndTheLanguageStillSwitches()
    {
        using var kit = new LanguageKit();
        kit.Languages(ThreeLanguages);
        kit.ListFile(EnumLang.fr, "###material###\nm|persisted\n");
        Directory.CreateDirectory(BundleConfig.BundlesUrgentPathForPersist);
        // The record is broken JSON, while the urgent list beside it is well formed. Its path
        // differs from the persistent one, so the dump tells which list was read.
        File.WriteAllText(BundleConfig.BundlesUrgentPathForPersist + "version.bytes", "{ broken");
        File.WriteAllText(BundleConfig.BundlesUrgentPathForPersist + string.Format(MultiLangMgr.mResPathMapFileName, EnumLang.fr), "###material###\nm|urgent\n");
        // Drops what is remembered of the urgent version, so that the damaged record is read at
        // the switch below.
        BundleConfig.ResetUrgentVerHighestForTests();
        M.CurrLang = EnumLang.fr;
        Assert.Equal(EnumLang.fr, M.CurrLang);
        Assert.Equal("material:m=persisted", Dump());
        Assert.Contains(kit.E.Log.Errors, l => l.Contains("urgent patch's version record is unreadable"));
    }

    [Fact]
    public void LookupsReportWhatIsMissing()
    {
        using var kit = new LanguageKit();
        kit.Languages(ThreeLanguages);
        kit.ListFile(EnumLang.en, "###texture###\nt|p\n");
        M.CurrLang = EnumLang.en;
        // Four ways to fail: an empty name, an empty section key, a section the list does not
        // have, and a name missing from a section it has. Each returns false with a null path and
        // logs an error of its own.
        var cases = new (string name, string key, string error)[]
        {
            ("", "texture", "resName: , typeKey:texture"),
            ("t", "", "resName:t , typeKey:"),
            ("t", "atlas", "不存在 mResNameToPathMap[\"atlas\"]"),
            ("u", "texture", "不存在 resName:u"),
        };
        foreach (var (name, key, error) in cases)
        {
            Assert.False(M.GetResPath(name, key, out var path));
            Assert.Null(path);
            Assert.Contains(error, kit.E.Log.Errors);
        }
    }

    // the map as "key:name=path,...;key:..." in section and entry order
    static string Dump()
    {
        var parts = new List<string>();
        foreach (var key in new[] { MultiLangMgr.AtlasKey, MultiLangMgr.TextureKey, MultiLangMgr.MaterialKey })
        {
            // A section that was not read is left out altogether, while one without entries prints
            // as "texture:", so the expected strings can tell the two apart.
            var section = MultiLangMgr.SectionForTests(key);
            if (section != null) parts.Add(key + ":" + string.Join(",", section.Select(e => e.Key + "=" + e.Value)));
        }
        return string.Join(";", parts);
    }
}
