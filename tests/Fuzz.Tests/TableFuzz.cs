using System.Text;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Tools.Tables;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The table module parses mutated table files and the table compiler reads mutated sources: a table
/// that does not fit is refused (false, or the compiler's own error naming the place), never an escape.</summary>
public sealed class TableFuzz : IDisposable
{
    readonly TableKit _kit = new();

    public void Dispose()
    {
        GData.Release();
        _kit.Dispose();
    }

    // the sentinel table's columns: every scalar, list and nested record kind the format has
    const string Header = "id:uint32\tU32s:uint32[]\tI32:int32\tU64:uint64\tI64:int64\tFlag:bool\tText:string\tI32s:int32[]\tU64s:uint64[]\tI64s:int64[]\tBools:bool[]\tTexts:string[]\tAttr:{Key:uint32,Big:uint64,Names:string[],Subs:{V:int32}[]}[]";

    static readonly string[] Sources =
    [
        Header + "\n" +
        "1\t[4294967295,0,7]\t-2147483648\t18446744073709551615\t-9223372036854775808\ttrue\t配置 ü\\tx\t[-1,0,1]\t[4294967296,1,2]\t[-4294967296,5,6]\t[true,false,true]\t[\"\",\"é\",\"三\"]\t[{1,4294967297,[\"a\",\"b\",\"c\"],[{-5},{6},{7}]},{2,3,[],[]},{3,0,[\"z\"],[]}]\n" +
        "2\t\t0\t0\t0\tfalse\t\t\t\t\t\t\t\n",
        "# a comment\nid:uint32\tname:string\n1\ta\n2\tb\n3\t\n",
        "id:int32\tpos:{x:int32,y:int32}[]\n-1\t[{1,2},{3,4}]\n",
    ];

    [Fact]
    public void The_table_module_parses_mutated_table_files_without_escaping()
    {
        var seeds = Sources.Select(TableKit.Compile).ToList();
        foreach (var seed in seeds)
        {
            Assert.True(GData.ParseConfigData("dataconfig_fuzz", false, seed, seed.Length));
            Assert.NotEqual(0u, GData.GetEntryCount("dataconfig_fuzz"));
            GData.Release();
        }
        FuzzRun.Run("table files", seeds, FuzzRun.Inputs(3000), input =>
        {
            if (!GData.ParseConfigData("dataconfig_fuzz", false, input, input.Length)) return;
            // read back what was accepted: every row, and its first column by key
            var rows = GData.GetAllData("dataconfig_fuzz", out int count);
            for (int i = 0; i < count; i++) GData.ReadUInt32(rows[i], 0);
            GData.Release();
        });
    }

    [Fact]
    public void The_table_compiler_reads_mutated_sources_with_its_own_error_only()
    {
        var seeds = Sources.Select(s => Encoding.UTF8.GetBytes(s)).ToList();
        FuzzRun.Run("table sources", seeds, FuzzRun.Inputs(3000), input =>
        {
            var text = new UTF8Encoding(false, true).GetString(input);
            var table = TableSource.Parse(text);
            var bytes = TableWriter.Write(table);
            // what the compiler writes the table module reads, row for row
            try
            {
                if (!GData.ParseConfigData("dataconfig_fuzz", false, bytes, bytes.Length)) throw new InvalidOperationException("the table module refuses what the compiler wrote");
                GData.GetAllData("dataconfig_fuzz", out int count);
                if (count != table.Rows.Count) throw new InvalidOperationException($"{count} rows read of the {table.Rows.Count} written");
            }
            finally
            {
                GData.Release();
            }
        }, typeof(TableSourceException), typeof(DecoderFallbackException));
    }
}
