using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

/// <summary>Reads a view's columns by name and the bytes under them, for the checks of packing places.</summary>
public static class TrapKit
{
    public static string Table(Type view) => "dataconfig_" + view.Name.ToLowerInvariant();

    public static IntPtr Row(Type view, int i = 0) => GData.GetAllData(Table(view), out _)[i];

    public static object Get(object record, string column) => record.GetType().GetProperty(column)!.GetValue(record)!;

    public static object Item(object list, int i) => list.GetType().GetProperty("Item")!.GetValue(list, new object[] { i })!;

    public static IntPtr Handle(object record)
        => (IntPtr)record.GetType().GetField("m_dataPtr", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(record)!;

    /// <summary>"List.Column" names a column of the list's first element.</summary>
    public static (object record, string column) Walk(object record, string path)
    {
        var steps = path.Split('.');
        for (int i = 0; i < steps.Length - 1; i++) record = Item(Get(record, steps[i]), 0);
        return (record, steps[^1]);
    }

    public static object Raw(IntPtr at, int offset, object like) => like switch
    {
        long => GData.ReadSInt64(at, offset),
        ulong => GData.ReadUInt64(at, offset),
        int => GData.ReadSInt32(at, offset),
        uint => GData.ReadUInt32(at, offset),
        string => GData.ReadString(at, offset),
        _ => throw new ArgumentException(like.GetType().Name),
    };

    /// <summary>One row loaded: the column (or "List.Column") reads its value through the view and at its byte.</summary>
    public static void ColumnLiesAt(Type view, string row, string path, int offset, object value)
    {
        using var kit = new TableKit();
        kit.LoadRows(view, row);
        var (record, column) = Walk(ViewKit.Create(view, Row(view)), path);
        Assert.Equal(value, Get(record, column));
        Assert.Equal(value, Raw(Handle(record), offset, value));
        Assert.Empty(kit.Engine.Log.Errors);
    }
}
