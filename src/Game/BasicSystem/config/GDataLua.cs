namespace NS_DataCenter;

/// <summary>
/// The entry points of the scripts' "gdata" library, which the script binding registers in every Lua state (the
/// module's "luaopen_gdata"). Scripts hold row handles as integers and read columns by name; a handle whose table
/// was reloaded goes through the reload map, and one that no longer denotes a row reads as nil. Values are boxed
/// for the binding, so this path allocates, unlike the compiled views.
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
}
