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
        { "id:uint32\tname:string\n1\n", "t:2: 1 cells for 2 columns" },
        { "id:uint32\n-1\n", "t:2: column 'id': '-1' is not a uint32" },
        { "id:int32\n2147483648\n", "'2147483648' is not a int32" },
        { "id:float\n1\n", "unknown type 'float'" },
        { "id:uint32\tid:int32\n", "column 'id' appears twice" },
        { "# only a comment\n", "no header line" },
        { "id:uint32\tl:string[]\n1\t[\"open]\n", "unterminated string" },
        { "id:uint32\tl:{a:uint32}[]\n1\t[{1,2}]\n", "expected '}'" },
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

    [Fact]
    public void StringsAreStoredOnceAndBlocksNever()
    {
        var one = TableKit.Compile("id:uint32\ts:string\tl:uint32[]\n1\tsame\t[1]\n");
        var two = TableKit.Compile("id:uint32\ts:string\tl:uint32[]\n1\tsame\t[1]\n2\tsame\t[1]\n");
        // the second row adds its record and its own block (2 + 4 bytes), but not the text again
        Assert.Equal(one.Length + 14 + 6, two.Length);
    }
}
