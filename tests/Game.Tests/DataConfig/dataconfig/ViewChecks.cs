using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

/// <summary>The checks every table group runs over its views, written once.</summary>
public static class ViewChecks
{
    /// <summary>Whether a view reads its row handle as held, without the reload map.</summary>
    public static bool Held(Type view) => view.GetCustomAttribute<ConfigTableAttribute>()!.RefreshPtr == false;

    /// <summary>The names of the views that follow their rows across a reload, and of the held ones.</summary>
    public static (TheoryData<string> Remapped, TheoryData<string> Held) ByReload(IEnumerable<Type> views)
    {
        var (remapped, held) = (new TheoryData<string>(), new TheoryData<string>());
        foreach (var v in views) (Held(v) ? held : remapped).Add(v.Name);
        return (remapped, held);
    }

    /// <summary>Each record of the view (nested ones included) has the documented columns and places, and only its handle as state.</summary>
    public static void DocumentedPlaces(Type view, IReadOnlyDictionary<string, string> documented)
    {
        foreach (var (key, type) in ViewKit.WithNested(view))
        {
            Assert.True(documented.ContainsKey(key), key + " is not documented");
            Assert.Equal(documented[key], ViewKit.Layout(type));
            var fields = type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
            Assert.Equal("m_dataPtr", Assert.Single(fields).Name);
        }
    }

    public static void EveryDocumentedRecordDeclared(IEnumerable<Type> views, IReadOnlyDictionary<string, string> documented)
    {
        var declared = views.SelectMany(v => ViewKit.WithNested(v)).Select(n => n.key);
        Assert.Equal(documented.Keys.Order(), declared.Order());
    }

    /// <summary>A full sentinel row and an empty row go through the compiler and read back through the view.</summary>
    public static void SentinelRoundTrip(Type view)
    {
        var table = "dataconfig_" + view.Name.ToLowerInvariant();
        using var kit = new TableKit();
        kit.Load(table, ViewKit.SentinelSource(view, out var full, out var empty));
        var rows = GData.GetAllData(table, out int count).Take(count).ToArray();
        // a one-column row of empty text is a blank line, which sources skip
        bool blankEmptyRow = ViewKit.Columns(view) is [{ Kind: "string" }];
        Assert.Equal(blankEmptyRow ? 1 : 2, rows.Length);
        Assert.Equal(ViewKit.Render(full), ViewKit.Render(ViewKit.Read(ViewKit.Create(view, rows[0]))));
        if (!blankEmptyRow) Assert.Equal(ViewKit.Render(empty), ViewKit.Render(ViewKit.Read(ViewKit.Create(view, rows[1]))));
        Assert.Empty(kit.Engine.Log.Errors);
    }

    static readonly MethodInfo AllRows = typeof(ResBinData).GetMethod("GetConfigArray", BindingFlags.NonPublic | BindingFlags.Instance)!;

    static Delegate Creator(Type view)
        => Delegate.CreateDelegate(typeof(Func<,>).MakeGenericType(typeof(IntPtr), view), view.GetMethod("Creator")!);

    /// <summary>A view held over a zero-patch reload reads its row in the new table.</summary>
    public static void FollowsRowAcrossReload(Type view)
    {
        var table = "dataconfig_" + view.Name.ToLowerInvariant();
        using var kit = new TableKit();
        kit.Host.IsZeroPatchVersion = true;
        kit.WriteList("False\n" + table + "\n");
        kit.WriteTable(table, ViewKit.SentinelSource(view, out var full, out _));
        kit.Reload();
        var row = ((System.Collections.IList)AllRows.MakeGenericMethod(view).Invoke(ResBinData.Instance, new object[] { table, Creator(view) })!)[0]!;
        var before = ViewKit.Render(ViewKit.Read(row));
        Assert.Equal(ViewKit.Render(full), before);
        kit.Reload();
        Assert.False((bool)view.GetMethod("Invalid")!.Invoke(row, null)!);
        Assert.Equal(before, ViewKit.Render(ViewKit.Read(row)));
        Assert.Empty(kit.Engine.Log.Errors);
    }

    /// <summary>
    /// A view that reads its handle as held, kept over a zero-patch reload: it still tests as set but reads nothing of
    /// the released tables, and a fresh lookup reads the row in the new table.
    /// </summary>
    public static void HeldAcrossReloadReadsNothing(Type view)
    {
        var table = "dataconfig_" + view.Name.ToLowerInvariant();
        using var kit = new TableKit();
        kit.Host.IsZeroPatchVersion = true;
        kit.WriteList("False\n" + table + "\n");
        kit.WriteTable(table, ViewKit.SentinelSource(view, out var full, out var empty));
        kit.Reload();
        object Row() => ((System.Collections.IList)AllRows.MakeGenericMethod(view).Invoke(ResBinData.Instance, new object[] { table, Creator(view) })!)[0]!;
        var row = Row();
        Assert.Equal(ViewKit.Render(full), ViewKit.Render(ViewKit.Read(row)));
        kit.Reload();
        Assert.False((bool)view.GetMethod("Invalid")!.Invoke(row, null)!);
        Assert.Equal(ViewKit.Render(empty), ViewKit.Render(ViewKit.Read(row)));
        Assert.Equal(ViewKit.Render(full), ViewKit.Render(ViewKit.Read(Row())));
    }

    /// <summary>The companion "&lt;Table&gt;Array" holds the views as items; every record has Init and an invalid DummyObj.</summary>
    public static void CompanionAndRecordMembers(Type view)
    {
        var companion = view.Assembly.GetType("dataconfig." + view.Name + "Array");
        Assert.NotNull(companion);
        var items = companion!.GetField("items");
        Assert.Equal(typeof(List<>).MakeGenericType(view), items?.FieldType);
        var list = Activator.CreateInstance(typeof(List<>).MakeGenericType(view))!;
        Assert.Same(list, items!.GetValue(Activator.CreateInstance(companion, list)));
        foreach (var (_, type) in ViewKit.WithNested(view).Skip(1))
        {
            Assert.NotNull(type.GetMethod("Init"));
            var nestedDummy = type.GetField("DummyObj", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
            Assert.True((bool)type.GetMethod("Invalid")!.Invoke(nestedDummy, null)!);
        }
        var dummy = view.GetField("DummyObj", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        Assert.True((bool)view.GetMethod("Invalid")!.Invoke(dummy, null)!);
    }

    /// <summary>The scripts read a row by column name: the letters and the values are the view's own.</summary>
    public static void ScriptsReadByColumnName(Type view)
    {
        var table = "dataconfig_" + view.Name.ToLowerInvariant();
        using var kit = new TableKit();
        kit.Load(table, ViewKit.SentinelSource(view, out var full, out _));
        var row = GDataLua.GetAll(table)[0];
        Assert.Equal(ViewKit.Render(full), ViewKit.Render(ReadByName(row, view)));
    }

    static Dictionary<string, object?> ReadByName(long handle, Type view)
    {
        var values = new Dictionary<string, object?>();
        foreach (var c in ViewKit.Columns(view))
        {
            var v = GDataLua.GetField(handle, c.Name);
            values[c.Name] = c.Kind == "{}" ? ((long[])v!).Select(e => (object?)ReadByName(e, c.Element!)).ToList()
                : c.Kind.EndsWith("]") ? ((object?[])v!).ToList()
                : v;
        }
        return values;
    }
}
