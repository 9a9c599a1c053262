using Game.Tests.dataconfig;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.BasicSystem.config;

/// <summary>The scripts' "gdata" library, run in a Lua state over the sentinel table.</summary>
public sealed class GDataLuaTests : IDisposable
{
    const string T = "dataconfig_sentinel";
    readonly TableKit _kit = new();
    readonly NLua.Lua _lua = new();

    public GDataLuaTests()
    {
        _kit.Load(T, SentinelSource.Text);
        _lua.State.Encoding = System.Text.Encoding.UTF8;
        GDataLua.Open(_lua.State);
        _lua.DoString("T = '" + T + "' row = gdata.get(T, 'id', 1)");
    }

    public void Dispose()
    {
        _lua.Dispose();
        _kit.Dispose();
    }

    public static TheoryData<string, object?> Reads => new()
    {
        // rows by key (integers, a whole float, a negative key, a text key), every row, the count
        { "return gdata.get(T, 'id', 1.0) == row and gdata.get(T, 'id', 2) ~= nil", true },
        { "return #gdata.gets(T, 'I32', -2147483648) == 1 and gdata.gets(T, 'I32', -2147483648)[1] == row", true },
        { "return gdata.get(T, 'Text', '配置 ü\\tx') == row", true },
        { "local a = gdata.all(T) return #a == 2 and a[1] == row", true },
        { "return gdata.count(T)", 2L },
        // scalars as the schema types them (a uint64 above 2^63 reads as Lua's wrapped integer)
        { "return gdata.field(row, 'Text')", "配置 ü\tx" },
        { "return gdata.field(row, 'U64')", -1L },
        { "return gdata.field(row, 'I32')", (long)int.MinValue },
        { "return gdata.field(row, 'Flag')", true },
        // a list column as a Lua array, and read in place as an array view
        { "return table.concat(gdata.field(row, 'Texts'), ',')", ",é,三" },
        { "return gdata.len(row, 'U32s') .. ':' .. gdata.item(row, 'U32s', 1) .. ':' .. gdata.item(row, 'U32s', 3)", "3:4294967295:7" },
        { "local e = gdata.item(row, 'Attr', 1) return table.concat(gdata.field(e, 'Names'), '')", "abc" },
        { "local e = gdata.field(row, 'Attr')[1] return gdata.item(gdata.field(e, 'Subs')[1], 'V', 1) == nil and gdata.field(gdata.field(e, 'Subs')[1], 'V')", -5L },
        { "return gdata.len(gdata.get(T, 'id', 2), 'Texts')", 0L },
        // what answers nil: a fractional key, a missing row, column or item, a scalar read as a list
        { "return gdata.get(T, 'id', 1.5)", null },
        { "return gdata.get(T, 'id', 99)", null },
        { "return gdata.get('dataconfig_none', 'id', 1)", null },
        { "return gdata.field(row, 'Nope')", null },
        // names are matched as written: another case, or a number, names no table or column
        { "return gdata.get(T, 'ID', 1)", null },
        { "return gdata.get(string.upper(T), 'id', 1)", null },
        { "return gdata.field(row, 'text')", null },
        { "return gdata.field(row, 1)", null },
        { "return gdata.item(row, 'U32s', 4)", null },
        { "return gdata.item(row, 'U32s', 0)", null },
        { "return gdata.len(row, 'Text')", null },
        { "return gdata.field('x', 'Text')", null },
        // the library is a module too
        { "return require == nil or package.loaded.gdata == gdata", true },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_script_reads_rows_columns_and_lists(string script, object? expected)
        => Assert.Equal(expected, _lua.DoString(script)[0]);

    [Fact]
    public void A_row_of_a_released_table_reads_nil_and_the_language_names_its_variant()
    {
        Assert.Equal(T, _lua.DoString("return gdata.lang(T)")[0]);
        _kit.Host.CurrLang = Zorv.EnumLang.en;
        Assert.Equal(T + "__en", _lua.DoString("return gdata.lang(T)")[0]);
        GData.Release();
        Assert.Null(_lua.DoString("return gdata.field(row, 'Text')")[0]);
    }
}
