using System.Reflection;
using dataconfig;
using NS_DataCenter;
using Tools.Tables;
using Xunit;

namespace Game.Tests.dataconfig;

public class ContentTablesTests
{
    static string ContentTables()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var tables = Path.Combine(dir.FullName, "content", "tables");
            if (Directory.Exists(tables)) return tables;
        }
        throw new DirectoryNotFoundException("content/tables");
    }

    static ColumnType Kind(Type t) => t switch
    {
        _ when t == typeof(uint) => ColumnType.UInt32,
        _ when t == typeof(int) => ColumnType.Int32,
        _ when t == typeof(ulong) => ColumnType.UInt64,
        _ when t == typeof(long) => ColumnType.Int64,
        _ when t == typeof(bool) => ColumnType.Bool,
        _ when t == typeof(string) => ColumnType.String,
        _ when t == typeof(UInt32Array) => ColumnType.UInt32Array,
        _ when t == typeof(Int32Array) => ColumnType.Int32Array,
        _ when t == typeof(UInt64Array) => ColumnType.UInt64Array,
        _ when t == typeof(Int64Array) => ColumnType.Int64Array,
        _ when t == typeof(BoolArray) => ColumnType.BoolArray,
        _ when t == typeof(StringArray) => ColumnType.StringArray,
        _ => ColumnType.StructArray,
    };

    // A content table and the view that reads it must agree column for column, or the view reads wrong places.
    [Fact]
    public void ContentTablesMatchTheirDeclaredViews()
    {
        var views = typeof(GlobalConfig).Assembly.GetTypes()
            .Where(t => t.GetCustomAttribute<ConfigTableAttribute>() != null)
            .ToDictionary(t => "dataconfig_" + t.Name.ToLowerInvariant());
        int checkedTables = 0;
        foreach (var file in Directory.GetFiles(ContentTables(), "*.txt"))
        {
            var name = Path.GetFileNameWithoutExtension(file).Split("__")[0];
            if (!views.TryGetValue(name, out var view)) continue;
            var table = TableSource.Parse(File.ReadAllText(file), Path.GetFileName(file));
            var declared = view.GetProperties(BindingFlags.Public | BindingFlags.Instance).OrderBy(p => p.MetadataToken)
                .Select(p => (p.Name, Kind(p.PropertyType)));
            Assert.Equal(declared, table.Schemas[0].Select(c => (c.Name, c.Type)));
            checkedTables++;
        }
        Assert.NotEqual(0, checkedTables);
    }
}
