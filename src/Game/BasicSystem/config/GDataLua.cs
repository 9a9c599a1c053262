using KeraLua;
using KLua = KeraLua.Lua;

namespace NS_DataCenter;

/// <summary>
/// The scripts' "gdata" library, opened in every Lua state the client makes (the module's "luaopen_gdata").
/// Scripts hold row handles as integers and read columns by name; a handle whose table was reloaded goes through
/// the reload map, and one that no longer denotes a row reads as nil. In Lua:
/// <code>
/// gdata.get(table, key, value)   -- the first row whose key column has the value, or nil
/// gdata.gets(table, key, value)  -- every such row, in table order (a Lua array)
/// gdata.all(table), gdata.count(table)
/// gdata.field(row, column)       -- a scalar; a list column as a Lua array (structure lists: element handles)
/// gdata.len(row, column), gdata.item(row, column, i)  -- a list column read in place, i from 1
/// gdata.lang(table)              -- the table's name in the current language ("x" or "x__en")
/// </code>
/// The C# entry points below give the same answers as CLR values.
/// </summary>
public static class GDataLua
{
    /// <summary>gdata.get(table, key, value): the first row whose key column has the value, or 0.</summary>
    public static long GetRow(string table, string key, object? value) => value switch
    {
        string s => (long)GData.GetDataPtr(table, key, s),
        long n when n < 0 => (long)GData.GetDataPtr(table, key, (int)n),
        long n => (long)GData.GetDataPtr(table, key, (uint)n),
        double d when d == Math.Floor(d) => GetRow(table, key, (long)d),
        int n => GetRow(table, key, (long)n),
        uint n => GetRow(table, key, (long)n),
        _ => 0,
    };

    /// <summary>gdata.gets(table, key, value): all rows whose key column has the value, in table order.</summary>
    public static long[] GetRows(string table, string key, object? value)
    {
        var rows = value switch
        {
            string s => GData.GetDataPtrs(table, key, s, out _),
            long n when n < 0 => GData.GetDataPtrs(table, key, (int)n, out _),
            long n => GData.GetDataPtrs(table, key, (uint)n, out _),
            double d when d == Math.Floor(d) => d < 0 ? GData.GetDataPtrs(table, key, (int)d, out _) : GData.GetDataPtrs(table, key, (uint)d, out _),
            int n => GData.GetDataPtrs(table, key, n, out _),
            uint n => GData.GetDataPtrs(table, key, n, out _),
            _ => default,
        };
        var result = new long[rows.Length];
        for (int i = 0; i < rows.Length; i++) result[i] = (long)rows[i];
        return result;
    }

    /// <summary>gdata.all(table): every row in table order.</summary>
    public static long[] GetAll(string table)
    {
        var slots = GData.GetAllData(table, out int count);
        var result = new long[count];
        for (int i = 0; i < count; i++) result[i] = (long)slots[i];
        return result;
    }

    /// <summary>gdata.count(table): the number of rows.</summary>
    public static uint GetCount(string table) => GData.GetEntryCount(table);

    /// <summary>
    /// gdata.field(record, column): the column's value; an array column gives its items, a structure array its
    /// element handles (read with field again). Nil for an unknown column or a handle that is gone.
    /// </summary>
    public static object? GetField(long record, string column)
    {
        var handle = GData.RefreshPtr((IntPtr)record);
        if (column == null || !GDataModule.Record(handle, out _, out _, out var schema) || !schema.ByName.TryGetValue(column, out int c)) return null;
        var col = schema.Columns[c];
        int place = schema.Places[c];
        switch (col.Type)
        {
            case ColumnType.UInt32: return GData.ReadUInt32(handle, place);
            case ColumnType.Int32: return GData.ReadSInt32(handle, place);
            case ColumnType.UInt64: return GData.ReadUInt64(handle, place);
            case ColumnType.Int64: return GData.ReadSInt64(handle, place);
            case ColumnType.Bool: return GData.ReadBool(handle, place);
            case ColumnType.String: return GData.ReadString(handle, place);
        }
        var block = GData.GetVariableAttributePtr(handle, place);
        int count = block == IntPtr.Zero ? 0 : GData.ReadUInt16(block, 0);
        if (col.Type == ColumnType.StructArray)
        {
            var elements = new long[count];
            for (int i = 0; i < count; i++) elements[i] = (long)GData.GetRepeatedStructElementPtr(block, i);
            return elements;
        }
        var item = TableFormat.ItemType(col.Type);
        int width = TableFormat.Width(item);
        var items = new object?[count];
        for (int i = 0; i < count; i++)
        {
            int at = TableFormat.ArrayHead + width * i;
            items[i] = item switch
            {
                ColumnType.UInt32 => GData.ReadUInt32(block, at),
                ColumnType.Int32 => GData.ReadSInt32(block, at),
                ColumnType.UInt64 => GData.ReadUInt64(block, at),
                ColumnType.Int64 => GData.ReadSInt64(block, at),
                ColumnType.Bool => GData.ReadBool(block, at),
                _ => GData.ReadString(block, at),
            };
        }
        return items;
    }

    // ---- the Lua library ----

    static readonly (string Name, LuaFunction Fn)[] s_functions =
    {
        ("get", LGet), ("gets", LGets), ("all", LAll), ("count", LCount), ("field", LField), ("len", LLen), ("item", LItem), ("lang", LLang),
    };

    /// <summary>Opens "gdata" as a global and in the loaded-modules table.</summary>
    public static void Open(KLua l)
    {
        l.NewTable();
        foreach (var (name, fn) in s_functions)
        {
            l.PushCFunction(fn);
            l.SetField(-2, name);
        }
        l.PushCopy(-1);
        l.SetGlobal("gdata");
        l.GetGlobal("package");
        l.GetField(-1, "loaded");
        l.PushCopy(-3);
        l.SetField(-2, "gdata");
        l.Pop(3);
    }

    static int LGet(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        var h = Lookup(l, false, out _);
        if (h == IntPtr.Zero) l.PushNil();
        else l.PushInteger((long)h);
        return 1;
    }

    static int LGets(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        Lookup(l, true, out var rows);
        PushHandles(l, rows);
        return 1;
    }

    static int LAll(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        var table = LuaStrings.Read(l, 1);
        if (table == null) return Bad(l);
        var slots = GData.GetAllData(table, out int count);
        PushHandles(l, slots.AsSpan(0, count));
        return 1;
    }

    static int LCount(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        var table = LuaStrings.Read(l, 1);
        l.PushInteger(table == null ? 0 : GData.GetEntryCount(table));
        return 1;
    }

    static int LLang(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        var table = LuaStrings.Read(l, 1);
        if (table == null) return Bad(l);
        LuaStrings.Push(l, ResBinData.GetMultiConfigName(table));
        return 1;
    }

    static int LField(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        if (!Column(l, out var handle, out var col, out int place)) return Bad(l);
        if (!TableFormat.IsArray(col.Type))
        {
            PushScalar(l, col.Type, handle, place);
            return 1;
        }
        var block = GData.GetVariableAttributePtr(handle, place);
        int count = block == IntPtr.Zero ? 0 : GData.ReadUInt16(block, 0);
        l.CreateTable(count, 0);
        for (int i = 0; i < count; i++)
        {
            PushItem(l, col.Type, block, i);
            l.RawSetInteger(-2, i + 1);
        }
        return 1;
    }

    static int LLen(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        if (!Column(l, out var handle, out var col, out int place) || !TableFormat.IsArray(col.Type)) return Bad(l);
        var block = GData.GetVariableAttributePtr(handle, place);
        l.PushInteger(block == IntPtr.Zero ? 0 : GData.ReadUInt16(block, 0));
        return 1;
    }

    static int LItem(IntPtr state)
    {
        var l = KLua.FromIntPtr(state);
        if (!Column(l, out var handle, out var col, out int place) || !TableFormat.IsArray(col.Type)) return Bad(l);
        var block = GData.GetVariableAttributePtr(handle, place);
        int count = block == IntPtr.Zero ? 0 : GData.ReadUInt16(block, 0);
        long i = l.IsInteger(3) ? l.ToInteger(3) : 0;
        if (i < 1 || i > count) return Bad(l);
        PushItem(l, col.Type, block, (int)i - 1);
        return 1;
    }

    static int Bad(KLua l)
    {
        l.PushNil();
        return 1;
    }

    // gdata.get / gdata.gets: (table, key, value) with a text or an integer value
    static IntPtr Lookup(KLua l, bool all, out ReadOnlySpan<IntPtr> rows)
    {
        rows = default;
        var table = TableName(l, 1);
        var key = table == null ? null : KeyName(l, 2, table);
        if (table == null || key == null) return IntPtr.Zero;
        switch (l.Type(3))
        {
            case LuaType.String:
                var text = LuaStrings.Read(l, 3)!;
                if (all) rows = GData.GetDataPtrs(table, key, text, out _);
                return all ? IntPtr.Zero : GData.GetDataPtr(table, key, text);
            case LuaType.Number:
                long n;
                if (l.IsInteger(3)) n = l.ToInteger(3);
                else
                {
                    double d = l.ToNumber(3);
                    if (d != Math.Floor(d)) return IntPtr.Zero;
                    n = (long)d;
                }
                if (n < int.MinValue || n > uint.MaxValue) return IntPtr.Zero;
                if (n < 0)
                {
                    if (all) rows = GData.GetDataPtrs(table, key, (int)n, out _);
                    return all ? IntPtr.Zero : GData.GetDataPtr(table, key, (int)n);
                }
                if (all) rows = GData.GetDataPtrs(table, key, (uint)n, out _);
                return all ? IntPtr.Zero : GData.GetDataPtr(table, key, (uint)n);
        }
        return IntPtr.Zero;
    }

    static char[] s_name = new char[64];

    // a loaded table's and its key column's names as the module keeps them: a script's text makes no string of its
    // own; any other name (a table not loaded yet, a number) is read as before
    static string? TableName(KLua l, int index)
        => LuaStrings.ReadChars(l, index, ref s_name, out int n) && GDataModule.LoadedName(s_name.AsSpan(0, n)) is { } name ? name : LuaStrings.Read(l, index);

    static string? KeyName(KLua l, int index, string table)
        => LuaStrings.ReadChars(l, index, ref s_name, out int n) && GDataModule.ColumnName(table, s_name.AsSpan(0, n)) is { } name ? name : LuaStrings.Read(l, index);

    static void PushHandles(KLua l, ReadOnlySpan<IntPtr> rows)
    {
        l.CreateTable(rows.Length, 0);
        for (int i = 0; i < rows.Length; i++)
        {
            l.PushInteger((long)rows[i]);
            l.RawSetInteger(-2, i + 1);
        }
    }

    // (row, column) at stack places 1 and 2: the live handle and the column
    static bool Column(KLua l, out IntPtr handle, out ColumnDef col, out int place)
    {
        handle = IntPtr.Zero;
        col = default;
        place = 0;
        if (!l.IsInteger(1)) return false;
        handle = GData.RefreshPtr((IntPtr)l.ToInteger(1));
        int c;
        // a text is found by its characters: a column's name makes no string
        bool text = LuaStrings.ReadChars(l, 2, ref s_name, out int n);
        var column = text ? null : LuaStrings.Read(l, 2);
        if ((!text && column == null) || !GDataModule.Record(handle, out _, out _, out var schema)) return false;
        if (text ? !schema.ByName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(s_name.AsSpan(0, n), out c) : !schema.ByName.TryGetValue(column!, out c)) return false;
        col = schema.Columns[c];
        place = schema.Places[c];
        return true;
    }

    static void PushScalar(KLua l, ColumnType type, IntPtr handle, int place)
    {
        switch (type)
        {
            case ColumnType.UInt32: l.PushInteger(GData.ReadUInt32(handle, place)); break;
            case ColumnType.Int32: l.PushInteger(GData.ReadSInt32(handle, place)); break;
            case ColumnType.UInt64: l.PushInteger(unchecked((long)GData.ReadUInt64(handle, place))); break;
            case ColumnType.Int64: l.PushInteger(GData.ReadSInt64(handle, place)); break;
            case ColumnType.Bool: l.PushBoolean(GData.ReadBool(handle, place)); break;
            default: LuaStrings.PushUtf8(l, GDataModule.ReadString(handle, place)); break;
        }
    }

    static void PushItem(KLua l, ColumnType type, IntPtr block, int i)
    {
        if (type == ColumnType.StructArray)
        {
            l.PushInteger((long)GData.GetRepeatedStructElementPtr(block, i));
            return;
        }
        var item = TableFormat.ItemType(type);
        PushScalar(l, item, block, TableFormat.ArrayHead + TableFormat.Width(item) * i);
    }
}
