using System.Buffers.Binary;
using System.Text;
using NS_DataCenter;

namespace Tools.Tables;

/// <summary>
/// Writes a table file (docs/tables.md, version 1): header, schemas, the rows at a fixed stride, then a heap of
/// strings (each text once) and blocks (each array once: handles name one place, so blocks are never shared).
/// </summary>
public static class TableWriter
{
    public static byte[] Write(TableData table)
    {
        if (table.Schemas.Count == 0) throw new TableSourceException("no schema");
        if (table.Schemas.Count > TableFormat.MaxSchemas) throw new TableSourceException("too many nested records");
        var schemas = table.Schemas.Select(s => new Layout(s)).ToArray();
        var w = new Writer(schemas);
        w.Reserve(TableFormat.HeaderSize);
        foreach (var s in table.Schemas)
        {
            if (s.Count > TableFormat.MaxColumns) throw new TableSourceException($"{s.Count} columns, more than {TableFormat.MaxColumns}");
            w.U16(w.Reserve(2), s.Count);
            foreach (var c in s)
            {
                var name = Encoding.UTF8.GetBytes(c.Name);
                if (name.Length > ushort.MaxValue) throw new TableSourceException($"column name '{c.Name}' is too long");
                int at = w.Reserve(6 + name.Length);
                w.Data[at] = (byte)c.Type;
                w.U16(at + 2, c.Type == ColumnType.StructArray ? c.Nested : 0xFFFF);
                w.U16(at + 4, name.Length);
                name.CopyTo(w.Data, at + 6);
            }
        }
        int rowsAt = w.Reserve(checked(table.Rows.Count * schemas[0].Stride));
        for (int r = 0; r < table.Rows.Count; r++)
        {
            try
            {
                w.Record(rowsAt + r * schemas[0].Stride, 0, table.Rows[r]);
            }
            catch (TableSourceException e)
            {
                throw new TableSourceException($"row {r + 1}: {e.Message}");
            }
        }
        var d = w.Data;
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(0), TableFormat.Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(4), TableFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(8), (ushort)table.Schemas.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(12), (uint)table.Rows.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(16), (uint)rowsAt);
        BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(20), (uint)w.Length);
        return d.AsSpan(0, w.Length).ToArray();
    }

    sealed class Layout
    {
        public readonly List<ColumnDef> Columns;
        public readonly int[] Places;
        public readonly int FixedEnd, Stride;

        public Layout(List<ColumnDef> columns)
        {
            Columns = columns;
            Places = new int[columns.Count];
            (FixedEnd, int vars) = TableFormat.Layout(columns, Places);
            Stride = TableFormat.Stride(FixedEnd, vars);
        }
    }

    sealed class Writer(Layout[] schemas)
    {
        public byte[] Data = new byte[4096];
        public int Length;
        readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);

        public int Reserve(int n)
        {
            int at = Length;
            long end = (long)at + n;
            if (end > int.MaxValue) throw new TableSourceException("table is larger than 2 GB");
            if (end > Data.Length) Array.Resize(ref Data, (int)Math.Max(end, Math.Min((long)Data.Length * 2, int.MaxValue)));
            Length = (int)end;
            return at;
        }

        // a count the 16-bit field cannot hold is refused, never written as its low bits
        public void U16(int at, int v) => BinaryPrimitives.WriteUInt16LittleEndian(Data.AsSpan(at),
            (uint)v <= ushort.MaxValue ? (ushort)v : throw new TableSourceException($"{v} does not fit a 16-bit field of the table file"));
        void U32(int at, uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Data.AsSpan(at), v);

        public void Record(int at, int schema, object[] values)
        {
            var s = schemas[schema];
            if (values.Length != s.Columns.Count) throw new TableSourceException($"{values.Length} values for {s.Columns.Count} columns");
            U16(at, schema);
            for (int c = 0; c < values.Length; c++)
            {
                var col = s.Columns[c];
                int p = s.Places[c];
                var v = values[c];
                switch (col.Type)
                {
                    case ColumnType.UInt32: U32(at + p, Convert.ToUInt32(v)); break;
                    case ColumnType.Int32: BinaryPrimitives.WriteInt32LittleEndian(Data.AsSpan(at + p), Convert.ToInt32(v)); break;
                    case ColumnType.UInt64: BinaryPrimitives.WriteUInt64LittleEndian(Data.AsSpan(at + p), Convert.ToUInt64(v)); break;
                    case ColumnType.Int64: BinaryPrimitives.WriteInt64LittleEndian(Data.AsSpan(at + p), Convert.ToInt64(v)); break;
                    case ColumnType.Bool: Data[at + p] = (bool)v ? (byte)1 : (byte)0; break;
                    case ColumnType.String: U32(at + p, (uint)String((string)v, col.Name)); break;
                    default:
                        var list = (List<object>)v;
                        // the block comes after the record is reserved, so the record's place does not move
                        U32(at + s.FixedEnd + 4 * p, list.Count == 0 ? 0 : (uint)Block(col, list));
                        break;
                }
            }
        }

        int Block(ColumnDef col, List<object> items)
        {
            if (items.Count > TableFormat.MaxArrayCount) throw new TableSourceException($"column '{col.Name}' has {items.Count} items, more than {TableFormat.MaxArrayCount}");
            if (col.Type == ColumnType.StructArray)
            {
                int stride = schemas[col.Nested].Stride;
                int at = Reserve(TableFormat.StructArrayHead + items.Count * stride);
                U16(at, items.Count);
                U16(at + 2, col.Nested);
                for (int i = 0; i < items.Count; i++) Record(at + TableFormat.StructArrayHead + i * stride, col.Nested, (object[])items[i]);
                return at;
            }
            var item = TableFormat.ItemType(col.Type);
            int width = TableFormat.Width(item);
            int block = Reserve(TableFormat.ArrayHead + items.Count * width);
            U16(block, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                int p = block + TableFormat.ArrayHead + i * width;
                var v = items[i];
                switch (item)
                {
                    case ColumnType.UInt32: U32(p, Convert.ToUInt32(v)); break;
                    case ColumnType.Int32: BinaryPrimitives.WriteInt32LittleEndian(Data.AsSpan(p), Convert.ToInt32(v)); break;
                    case ColumnType.UInt64: BinaryPrimitives.WriteUInt64LittleEndian(Data.AsSpan(p), Convert.ToUInt64(v)); break;
                    case ColumnType.Int64: BinaryPrimitives.WriteInt64LittleEndian(Data.AsSpan(p), Convert.ToInt64(v)); break;
                    case ColumnType.Bool: Data[p] = (bool)v ? (byte)1 : (byte)0; break;
                    case ColumnType.String: U32(p, (uint)String((string)v, col.Name)); break;
                }
            }
            return block;
        }

        int String(string s, string column)
        {
            if (s.Length == 0) return 0;
            if (_strings.TryGetValue(s, out int at)) return at;
            var bytes = Encoding.UTF8.GetBytes(s);
            if (bytes.Length > TableFormat.MaxStringBytes)
                throw new TableSourceException($"column '{column}': a string of {bytes.Length} bytes is longer than {TableFormat.MaxStringBytes}");
            at = Reserve(4 + bytes.Length);
            U32(at, (uint)bytes.Length);
            bytes.CopyTo(Data, at + 4);
            _strings[s] = at;
            return at;
        }
    }
}
