using Game.Tests.dataconfig;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.BasicSystem.config;

public class GDataLuaTests
{
    const string T = "dataconfig_sentinel";

    [Fact]
    public void ScriptsReadRowsAndColumnsByName()
    {
        using var kit = new TableKit();
        kit.Load(T, SentinelSource.Text);
        long row = GDataLua.GetRow(T, "id", 1L);
        Assert.Equal(row, GDataLua.GetRow(T, "id", 1.0));
        Assert.Equal(new[] { row, GDataLua.GetRow(T, "id", 2L) }, GDataLua.GetAll(T));
        Assert.Equal(new[] { row }, GDataLua.GetRows(T, "I32", (long)int.MinValue));
        Assert.Equal(2u, GDataLua.GetCount(T));
        Assert.Equal("配置 ü\tx", GDataLua.GetField(row, "Text"));
        Assert.Equal(ulong.MaxValue, GDataLua.GetField(row, "U64"));
        Assert.Equal(new object?[] { "", "é", "三" }, (object?[])GDataLua.GetField(row, "Texts")!);
        var elements = (long[])GDataLua.GetField(row, "Attr")!;
        Assert.Equal(3, elements.Length);
        Assert.Equal(new object?[] { "a", "b", "c" }, (object?[])GDataLua.GetField(elements[0], "Names")!);
        Assert.Null(GDataLua.GetField(row, "Nope"));
        Assert.Equal(0L, GDataLua.GetRow(T, "id", 1.5));

        GData.Release();
        Assert.Null(GDataLua.GetField(row, "Text"));
    }
}
