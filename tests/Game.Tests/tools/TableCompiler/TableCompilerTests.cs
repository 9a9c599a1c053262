using System.Diagnostics;
using System.Reflection;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Tools.Tables;
using Xunit;
using Zorv;

namespace Game.Tests.tools.TableCompiler;

public class TableCompilerTests
{
    public static TheoryData<string, string> Mistakes => new()
    {
        { "id:uint32\tname:string\n1\n", "t:2:2: 1 cells for 2 columns: 'name' and after are missing" },
        { "id:uint32\n1\t2\n", "t:2:3: 2 cells for 1 columns" },
        { "id:uint32\n-1\n", "t:2:1: column 'id': '-1' is not a uint32" },
        { "id:int32\n2147483648\n", "'2147483648' is not a int32" },
        { "id:float\n1\n", "unknown type 'float'" },
        { "id:uint32\tid:int32\n", "column 'id' appears twice" },
        { "# only a comment\n", "t:1:1: no header line" },
        { "id:uint32\tl:string[]\n1\t[\"open]\n", "t:2:4: unterminated string" },
        { "id:uint32\tl:{a:uint32}[]\n1\t[{1,2}]\n", "t:2:6: expected '}'" },
        { "id:uint32\tb:bool\n1\tyes\n", "'yes' is not a bool" },
        { "id:uint32\tl:{}[]\n1\t[{1}]\n", "expected '}'" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void SourceMistakesNameTheirLine(string source, string message)
    {
        var ex = Assert.Throws<TableSourceException>(() => TableWriter.Write(TableSource.Parse(source, "t")));
        Assert.Contains(message, ex.Message);
    }

    static readonly string Long = new('a', TableFormat.MaxStringBytes + 1);
    const string Global = "id:uint32\tGlobalValue:uint32\tGlobalArry:uint32[]\tTime:string[]";
    const string Advise = "skillGroup:uint32\tid:uint32\tparamList:{name:string,fullName:string,desc:string,isEquip:uint32,priority:uint32,weight:uint32}[]";

    // sources of tables that have a view: the message starts with "file:line:column"
    public static TheoryData<string, string, string> ViewMistakes => new()
    {
        { "dataconfig_globalconfig.txt", $"{Global}\n1\t0\t[]\t[]\n# a comment\n1\t5\t[]\t[]\n", "dataconfig_globalconfig.txt:4:1: key 'id' = 1 is already on line 2" },
        { "dataconfig_globalconfig.txt", $"{Global}\n1\tx\t[]\t[]\n", "dataconfig_globalconfig.txt:2:3: column 'GlobalValue': 'x' is not a uint32" },
        { "dataconfig_globalconfig.txt", $"{Global}\n1\t0\t[2, x]\t[]\n", "dataconfig_globalconfig.txt:2:9: column 'GlobalArry': 'x' is not a uint32" },
        { "dataconfig_globalconfig.txt", Global.Replace("id:uint32", "id:int32") + "\n", "dataconfig_globalconfig.txt:1:1: column 'id' is int32 here but uint32 in the view GlobalConfig" },
        { "dataconfig_globalconfig.txt", Global.Replace("\tTime:string[]", "") + "\n", "dataconfig_globalconfig.txt:1:49: column 'Time' of the view GlobalConfig is missing" },
        { "dataconfig_globalconfig.txt", Global.Replace("GlobalValue:uint32\t", "") + "\n", "dataconfig_globalconfig.txt:1:11: column 'GlobalValue' of the view GlobalConfig is missing" },
        { "dataconfig_globalconfig.txt", Global + "\tExtra:uint32\n", "dataconfig_globalconfig.txt:1:64: column 'Extra' is not in the view GlobalConfig" },
        { "dataconfig_globalconfig__en.txt", "GlobalValue:uint32\tid:uint32\tGlobalArry:uint32[]\tTime:string[]\n", "dataconfig_globalconfig__en.txt:1:20: column 'id' is column 2 here but column 1 in the view GlobalConfig" },
        { "dataconfig_globalconfig.txt", $"{Global}\n1\t0\t[]\t[\"{Long}\"]\n", "dataconfig_globalconfig.txt:2:9: column 'Time': a string of 65537 bytes is longer than 65536" },
        { "dataconfig_globalconfig.txt", $"{Global}\n1\t0\t[{string.Join(",", Enumerable.Repeat(0, TableFormat.MaxArrayCount + 1))}]\t[]\n", "dataconfig_globalconfig.txt:2:5: column 'GlobalArry' has 65536 items, more than 65535" },
        { "dataconfig_language.txt", $"ID:uint32\tlanguage:string\tmain:uint32\tdesc:string\n1\tcn\t1\t{Long}\n", "dataconfig_language.txt:2:8: column 'desc': a string of 65537 bytes is longer than 65536" },
        { "dataconfig_skilladvise.txt", Advise.Replace("priority:uint32", "priority:int32") + "\n", "dataconfig_skilladvise.txt:1:29: column 'paramList.priority' is int32 here but uint32 in the view SkillAdvise" },
        { "dataconfig_other__en.txt", "id:uint32\n", "dataconfig_other__en.txt:1:1: a language variant without its main table dataconfig_other.txt" },
    };

    [Theory]
    [MemberData(nameof(ViewMistakes))]
    public void SourcesAreCheckedAgainstTheirViews(string file, string source, string message)
    {
        var dir = Directory.CreateTempSubdirectory("tables-");
        try
        {
            // a variant is compiled with its main table
            if (file.StartsWith("dataconfig_globalconfig__")) File.WriteAllText(Path.Combine(dir.FullName, file.Split("__")[0] + ".txt"), Global + "\n");
            File.WriteAllText(Path.Combine(dir.FullName, file), source);
            var ex = Assert.Throws<TableSourceException>(() => TableBuild.Compile(dir.FullName, new[] { "en" }));
            Assert.Equal(message, ex.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    // a grouped table is read as groups of rows by its first column; other tables may repeat other columns
    [Fact]
    public void GroupedTablesAndOtherColumnsMayRepeat()
    {
        var upgrade = TableView.ForTable("dataconfig_skillupgrade")!;
        Assert.True(upgrade.Grouped);
        var header = string.Join("\t", upgrade.Schemas[0].Select(c => c.Name + ":" + TableFormat.TypeName(c.Type)));
        var row = string.Join("\t", upgrade.Schemas[0].Select(c => c.Type switch { ColumnType.String => "text", ColumnType.UInt32Array => "[]", _ => "1" }));
        Assert.Equal(2, TableSource.Parse($"{header}\n{row}\n{row}\n", "u", upgrade).Rows.Count);
        Assert.Equal(2, TableSource.Parse($"{Global}\n1\t7\t[]\t[]\n2\t7\t[]\t[]\n", "g", TableView.ForTable("dataconfig_globalconfig")).Rows.Count);
    }

    // some tables keep lists of elements without columns: only the count and each element's presence read
    [Fact]
    public void StructureArraysWithoutColumnsKeepTheirCount()
    {
        using var kit = new TableKit();
        kit.Load("dataconfig_t", "id:uint32\tl:{}[]\tn:uint32\n1\t[{},{},{}]\t7\n2\t\t8\n");
        var rows = GData.GetAllData("dataconfig_t", out int count);
        Assert.Equal(2, count);
        var block = GData.GetVariableAttributePtr(rows[0], 0);
        Assert.Equal(3, GData.ReadUInt16(block, 0));
        Assert.NotEqual(IntPtr.Zero, GData.GetRepeatedStructElementPtr(block, 2));
        Assert.Equal(7u, GData.ReadUInt32(rows[0], 6));
        Assert.Equal(IntPtr.Zero, GData.GetVariableAttributePtr(rows[1], 0));
        Assert.Empty(kit.Engine.Log.Errors);
    }

    public static TheoryData<string, byte[], string> UnreadableSources => new()
    {
        { "a byte that starts no UTF-8 sequence", [.. "id:uint32\tname:string\n1\tab"u8, 0xFF, .. "\n"u8], "t.txt:2:5: the bytes are not UTF-8 (0xFF at byte 26)" },
        { "a sequence cut short after a byte-order mark", [0xEF, 0xBB, 0xBF, .. "id:uint32\tname:string\n1\t\u00e9"u8, 0xC3, .. "\n"u8],
            "t.txt:2:4: the bytes are not UTF-8 (0xC3 at byte 29)" },
        { "an over-long encoding of '/'", [.. "id:uint32\n"u8, 0xC0, 0xAF, .. "\n"u8], "t.txt:2:1: the bytes are not UTF-8 (0xC0 at byte 10)" },
    };

    /// <summary>Bytes that are not UTF-8 stop the build at their place instead of becoming replacement characters
    /// in the table.</summary>
    [Theory]
    [MemberData(nameof(UnreadableSources))]
    public void Sources_that_are_not_UTF8_are_refused_at_their_line(string name, byte[] source, string message)
    {
        var dir = Directory.CreateTempSubdirectory("tables-");
        try
        {
            File.WriteAllBytes(Path.Combine(dir.FullName, "t.txt"), source);
            var ex = Assert.Throws<TableSourceException>(() => TableBuild.Compile(dir.FullName, []));
            Assert.True(message == ex.Message, $"{name}: {ex.Message}");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_header_nesting_deeper_than_the_reader_walks_is_refused()
    {
        static string Header(int depth) => "id:uint32\t" + string.Concat(Enumerable.Repeat("a:{", depth)) + "x:bool" + string.Concat(Enumerable.Repeat("}[]", depth));
        Assert.Equal(TableFormat.MaxNesting + 1, TableSource.Parse(Header(TableFormat.MaxNesting) + "\n", "t").Schemas.Count);
        foreach (int depth in new[] { TableFormat.MaxNesting + 1, 100_000 })
        {
            var ex = Assert.Throws<TableSourceException>(() => TableSource.Parse(Header(depth) + "\n", "t"));
            Assert.Equal("t:1:107: column 'a' nests structure arrays deeper than 32", ex.Message);
        }
    }

    /// <summary>A table wider than the file's 16-bit column count is refused; it was written as a table of no
    /// columns that read back as valid.</summary>
    [Fact]
    public void A_table_of_more_columns_than_the_file_holds_is_refused()
    {
        string header = string.Join("\t", Enumerable.Range(0, TableFormat.MaxColumns + 1).Select(i => $"c{i}:bool"));
        var ex = Assert.Throws<TableSourceException>(() => TableWriter.Write(TableSource.Parse(header + "\n", "t")));
        Assert.Equal("65536 columns, more than 65535", ex.Message);

        var widest = TableWriter.Write(TableSource.Parse(string.Join("\t", Enumerable.Range(0, TableFormat.MaxColumns).Select(i => $"c{i}:bool")) + "\n", "t"));
        Assert.Equal(0xFF, widest[TableFormat.HeaderSize]);
        Assert.Equal(0xFF, widest[TableFormat.HeaderSize + 1]);
    }

    [Fact]
    public void FolderBuildsTablesListsAndLanguageVariants()
    {
        using var kit = new TableKit();
        var src = Path.Combine(kit.Engine.DataDir, "src");
        Directory.CreateDirectory(src);
        const string header = "id:uint32\tGlobalValue:uint32\tGlobalArry:uint32[]\tTime:string[]\n";
        File.WriteAllText(Path.Combine(src, "dataconfig_globalconfig.txt"), header + "1\t10\t[]\t[\"中文\"]\n");
        File.WriteAllText(Path.Combine(src, "dataconfig_globalconfig__en.txt"), header + "1\t20\t[]\t[\"english\"]\n");
        File.WriteAllText(Path.Combine(src, "dataconfig_other.txt"), "id:uint32\n1\n");

        var outputs = TableBuild.Compile(src, new[] { "en" });
        Assert.Equal(new[] { "dataconfig_globalconfig.bytes", "dataconfig_globalconfig__en.bytes", "dataconfig_other.bytes", "dataconfig_other__en.bytes", "gdata_bytes_list.bytes", "gdata_bytes_list__en.bytes" },
            outputs.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("False\ndataconfig_globalconfig__en\ndataconfig_other__en\n", System.Text.Encoding.ASCII.GetString(outputs["gdata_bytes_list__en.bytes"]));
        Assert.Equal(outputs["dataconfig_other.bytes"], outputs["dataconfig_other__en.bytes"]);

        Assert.Equal(6, TableBuild.WriteAll(kit.TableDir, outputs));
        Assert.Equal(0, TableBuild.WriteAll(kit.TableDir, outputs));
        Assert.Empty(Directory.GetFiles(kit.TableDir, "*.tmp"));

        GDataCPPRelated.OnGameStart();
        Assert.Equal("中文", ResBinData.Instance.GetGlobalConfig(1).Time[0]);
        kit.Host.CurrLang = EnumLang.en;
        kit.Reload();
        var en = ResBinData.Instance.GetGlobalConfig(1);
        Assert.Equal(20u, en.GlobalValue);
        Assert.Equal("english", en.Time[0]);
        Assert.Equal(1u, GData.GetEntryCount("dataconfig_other__en"));
    }

    // the client's content build step, on a folder of its own: a source deleted after a build is a table deleted by
    // the next build (its time is no newer input, and the old table file would stay read as it was)
    [Fact]
    public void A_table_source_removed_is_a_table_removed_by_the_next_content_build()
    {
        var dir = Directory.CreateTempSubdirectory("tables-");
        try
        {
            var src = Directory.CreateDirectory(Path.Combine(dir.FullName, "src")).FullName;
            File.WriteAllText(Path.Combine(src, "dataconfig_a.txt"), "id:uint32\n1\n");
            File.WriteAllText(Path.Combine(src, "dataconfig_b.txt"), "id:uint32\n2\n");
            var tables = Path.Combine(dir.FullName, "out/Resources/ProtobufDataConfigs/cn");

            ContentBuild(src, dir.FullName);
            Assert.True(File.Exists(Path.Combine(tables, "dataconfig_b.bytes")));
            File.Delete(Path.Combine(src, "dataconfig_b.txt"));
            ContentBuild(src, dir.FullName);
            Assert.Equal(new[] { "dataconfig_a.bytes", "dataconfig_a__en.bytes", "gdata_bytes_list.bytes", "gdata_bytes_list__en.bytes" },
                Directory.GetFiles(tables).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.Equal("False\ndataconfig_a\n", File.ReadAllText(Path.Combine(tables, "gdata_bytes_list.bytes")));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    // a table compiles whatever its size, but rows past the store's slots for a whole-table read are said at build
    [Fact]
    public void The_compiler_warns_of_a_table_longer_than_a_whole_table_read()
    {
        var dir = Directory.CreateTempSubdirectory("tables-");
        try
        {
            var src = Directory.CreateDirectory(Path.Combine(dir.FullName, "src")).FullName;
            string Rows(int n) => "id:uint32\n" + string.Join("\n", Enumerable.Range(1, n)) + "\n";
            File.WriteAllText(Path.Combine(src, "dataconfig_fits.txt"), Rows(GData.PINVOKE_ARRAY_LEN));
            File.WriteAllText(Path.Combine(src, "dataconfig_long.txt"), Rows(GData.PINVOKE_ARRAY_LEN + 1));
            var tool = Path.Combine(AppContext.BaseDirectory, "TableCompiler.dll");
            var psi = new ProcessStartInfo("dotnet", [tool, src, Path.Combine(dir.FullName, "out"), "--lang", "en"]) { RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, err);
            Assert.Equal("warning: dataconfig_long.txt: 65537 rows, but a whole-table read gets only the first 65536", err.Trim());
            Assert.True(File.Exists(Path.Combine(dir.FullName, "out", "dataconfig_long.bytes")));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    static void ContentBuild(string sources, string work)
    {
        var config = typeof(TableCompilerTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
        var project = Path.Combine(Fixtures.RepoPaths.Root, "src", "Client", "Client.csproj");
        var psi = new ProcessStartInfo("dotnet", ["msbuild", project, "-t:BuildTables", "-nologo", "-v:m", "-nodeReuse:false", "-p:Configuration=" + config,
            "-p:TableSourceDir=" + sources, "-p:OutDir=" + Path.Combine(work, "out") + "/", "-p:IntermediateOutputPath=" + Path.Combine(work, "obj") + "/"])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, output + err.Result);
    }

    [Fact]
    public void StringsAreStoredOnceAndBlocksNever()
    {
        var one = TableKit.Compile("id:uint32\ts:string\tl:uint32[]\n1\tsame\t[1]\n");
        var two = TableKit.Compile("id:uint32\ts:string\tl:uint32[]\n1\tsame\t[1]\n2\tsame\t[1]\n");
        // the second row adds its record and its own block (2 + 4 bytes), but not the text again
        Assert.Equal(one.Length + 14 + 6, two.Length);
    }
}
