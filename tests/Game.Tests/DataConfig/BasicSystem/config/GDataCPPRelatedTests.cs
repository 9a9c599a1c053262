/*
 * Drives table loading at game start, from the list file and table files on disk to rows that can
 * be queried. A test writes its files through its own TableKit, runs GDataCPPRelated.OnGameStart
 * or one of the calls behind it, and then checks row counts, values and the engine log. The parsed
 * tables sit behind static classes, so a test that wants a second load calls kit.Reload, because a
 * repeated OnGameStart alone does no work. Row counts and cell values are chosen so that they
 * reveal which file was read.
 */
using dataconfig;
using NS_DataCenter;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.config;

public class GDataCPPRelatedTests
{
    const string Global = "dataconfig_globalconfig";
    /// <summary>
    /// Gives one row with id 1, so GetGlobalConfig(1) finds it and the value tells which source was
    /// loaded. The first line names and types the columns, and the cells are split by tabs.
    /// </summary>
    static string GlobalSource(uint value) => $"id:uint32\tGlobalValue:uint32\tGlobalArry:uint32[]\tTime:string[]\n1\t{value}\t[]\t[]\n";

    /// <summary>
    /// The first line of a list is a flag and never a table name, and both of its values load the
    /// tables here. Names end at their first dot, so "dataconfig_b.x.y" gives dataconfig_b, while
    /// ".hidden" and blank lines give no table and no error.
    /// </summary>
    public static TheoryData<string, string[]> Lists => new()
    {
        { "True", Array.Empty<string>() },
        { "True\n", Array.Empty<string>() },
        { "False\ndataconfig_a\ndataconfig_b", new[] { "dataconfig_a", "dataconfig_b" } },
        { "True\r\ndataconfig_a\r\ndataconfig_b\r\n", new[] { "dataconfig_a", "dataconfig_b" } },
        { "False\ndataconfig_a.bytes\n\r\n.hidden\ndataconfig_b.x.y", new[] { "dataconfig_a", "dataconfig_b" } },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void ListFileVariantsNameTheTablesToParse(string list, string[] loaded)
    {
        using var kit = new TableKit();
        kit.WriteTable("dataconfig_a", "id:uint32\n1\n");
        kit.WriteTable("dataconfig_b", "id:uint32\n2\n");
        kit.WriteList(list);
        Assert.True(GDataCPPRelated.OnGameStart());
        Assert.True(GDataCPPRelated.Started);
        // nothing asks for missing tables here: the read callback would load them
        GData.SetReadConfigFunc(null);
        // Each table has a single row, so a count of 1 means it was parsed and 0 means the list
        // did not name it.
        Assert.Equal(loaded, new[] { "dataconfig_a", "dataconfig_b" }.Where(t => GData.GetEntryCount(t) == 1));
        Assert.Empty(kit.Engine.Log.Errors);
    }

    [Fact]
    public void MissingFilesAreLoggedAndTheRestLoads()
    {
        using var kit = new TableKit();
        Assert.False(GDataCPPRelated.OnGameStart());
        Assert.Contains("Cannot ReadConfigFile: gdata_bytes_list", kit.Engine.Log.Errors);
        // through the release logger
        Assert.Contains(kit.Engine.Log.Messages, m => m.message.Contains("[CS][Gdata][") && m.message.EndsWith(" :GDATA开始配置卸载\n"));
        Assert.Contains(kit.Engine.Log.Messages, m => m.message.Contains("[CS][Gdata][") && m.message.EndsWith(" :GDATA完成配置卸载\n"));

        kit.WriteTable("dataconfig_a", "id:uint32\n1\n");
        kit.WriteList("False\ndataconfig_gone\ndataconfig_a\n");
        // The second start returns true but must add no log line, even though the list now names a
        // table that has no file. That shows it returned without reading anything.
        int lines = kit.Engine.Log.Messages.Count;
        Assert.True(GDataCPPRelated.OnGameStart());
        Assert.Equal(lines, kit.Engine.Log.Messages.Count);
        // a failed start can be retried once its state is reset
        kit.Reload();
        Assert.Contains("no config file: dataconfig_gone", kit.Engine.Log.Errors);
        Assert.Equal(1u, GData.GetEntryCount("dataconfig_a"));
    }

    [Fact]
    public void CorruptTableIsReportedAsAFailedLoadAndLoadsWhenMended()
    {
        using var kit = new TableKit();
        kit.WriteFile("dataconfig_a", new byte[] { 1, 2, 3 });
        kit.WriteList("False\ndataconfig_a\n");
        Assert.False(GDataCPPRelated.OnGameStart());
        Assert.Contains(kit.Engine.Log.Errors, m => m.StartsWith("GData: table dataconfig_a:"));
        kit.WriteTable("dataconfig_a", "id:uint32\n1\n");
        // The mended bytes replace the file on disk, but they only count once Reload has parsed
        // the list again.
        kit.Reload();
        Assert.Equal(1u, GData.GetEntryCount("dataconfig_a"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData("dataconfig_a\\..")]
    public void TableNamesNeverLeaveTheTableFolder(string name)
    {
        using var kit = new TableKit();
        File.WriteAllBytes(Path.Combine(kit.Engine.DataDir, "secret.bytes"), new byte[] { 1 });
        Assert.Null(GDataCPPRelated.ReadConfigFile(name));
        // The null result does not say why nothing was read; this log line shows that the name
        // itself was turned down.
        Assert.Contains(kit.Engine.Log.Errors, m => m.StartsWith("refused table name"));
    }

    [Fact]
    public void SmallServerFolderIsTriedFirst()
    {
        using var kit = new TableKit();
        kit.Host.IsSmallServer = true;
        kit.WriteTable("dataconfig_a", "id:uint32\n1\n");
        // The small folder's copy has two rows and the normal one has one, so the count of 2
        // proves which was used. Table b exists only in the normal folder and shows the fallback,
        // and c exists in neither.
        kit.WriteFile("dataconfig_a", TableKit.Compile("id:uint32\n1\n2\n"), "ProtobufDataConfigsSmall");
        kit.WriteTable("dataconfig_b", "id:uint32\n1\n");
        kit.WriteList("False\ndataconfig_a\ndataconfig_b\ndataconfig_c\n");
        GDataCPPRelated.OnGameStart();
        Assert.Equal(2u, GData.GetEntryCount("dataconfig_a"));
        Assert.Equal(1u, GData.GetEntryCount("dataconfig_b"));
        Assert.Contains("can not find config:ProtobufDataConfigs/cn/dataconfig_c", kit.Engine.Log.Messages.Select(m => m.message));
    }

    [Fact]
    public void LanguageVariantsAreReadOutsideTheMainLanguage()
    {
        using var kit = new TableKit();
        kit.WriteTable(Global, GlobalSource(1));
        kit.WriteTable(Global + "__en", GlobalSource(2));
        kit.WriteList("False\n" + Global);
        // The list file carries the language suffix as well, and the names inside it are already
        // the suffixed ones.
        kit.WriteList("False\n" + Global + "__en", "gdata_bytes_list__en");
        GDataCPPRelated.OnGameStart();
        Assert.Equal(1u, ResBinData.Instance.GetGlobalConfig(1).GlobalValue);

        // The language has to change before the reload, since that is when the list and tables for
        // it are read.
        kit.Host.CurrLang = EnumLang.en;
        kit.Reload();
        Assert.Equal(2u, ResBinData.Instance.GetGlobalConfig(1).GlobalValue);
        Assert.Equal(Global + "__en", ResBinData.GetMultiConfigName(Global));
    }

    [Fact]
    public void LazyModeParsesEachTableOnFirstUse()
    {
        using var kit = new TableKit();
        // This memory size is what turns LazyLoad on, so it must be set before the start.
        kit.Host.SystemMemorySize = 2048;
        Assert.True(GDataCPPRelated.LazyLoad);
        kit.WriteTable(Global, GlobalSource(5));
        kit.WriteList("False\n" + Global);
        GDataCPPRelated.OnGameStart();
        // No parse may have happened yet; the lookup on the next line is what triggers it.
        Assert.DoesNotContain(kit.Engine.Log.Messages, m => m.message.Contains("GData lazy parse"));
        Assert.Equal(5u, ResBinData.Instance.GetGlobalConfig(1).GlobalValue);
        Assert.Contains(kit.Engine.Log.Messages, m => m.message == "[trace 5] GData lazy parse : " + Global);
        // a table that is not there is asked for once, then answers empty until the next start
        Assert.True(ResBinData.Instance.GetData("dataconfig_none", "id", 1u, GlobalConfig.Ctor).Invalid());
        // The file exists from here on, so the second invalid answer comes from the remembered
        // miss and not from an empty disk.
        kit.WriteTable("dataconfig_none", GlobalSource(6));
        Assert.True(ResBinData.Instance.GetData("dataconfig_none", "id", 1u, GlobalConfig.Ctor).Invalid());
        kit.Reload();
        Assert.Equal(6u, ResBinData.Instance.GetData("dataconfig_none", "id", 1u, GlobalConfig.Ctor).GlobalValue);
    }

    [Fact]
    public void AnAnswerOutsideAReadConfigRequestIsRefused()
    {
        using var kit = new TableKit();
        kit.WriteTable("dataconfig_a", "id:uint32\n1\n");
        // Only Init runs, so no read request is open when the answer below arrives.
        GDataCPPRelated.Init();
        GDataCPPRelated.CPPLazyLoadConfig("dataconfig_a\0\0"u8);
        Assert.Contains("GData: OnReadConfig called outside a read-config callback", kit.Engine.Log.Errors);
        // With the callback still set, the count query could load the table by itself and hide
        // whether the refused answer had been taken.
        GData.SetReadConfigFunc(null);
        Assert.Equal(0u, GData.GetEntryCount("dataconfig_a"));
    }
}
