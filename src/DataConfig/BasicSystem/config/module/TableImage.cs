/*
 * Turns the bytes of a table file into an image whose rows are read in place by byte offset, not
 * decoded into objects. Parse copies the bytes and ParseChecked goes through header, schemas,
 * nesting depths and rows in that order, each step relying on bounds proved by the ones before.
 * Checker then follows the string and array offsets in the records, recursing into structure
 * arrays; the first failure ends the parse with null and a reason. RecordSchema supplies the
 * column places for this. On a parsed image, HandleBase must be set before Handle is used, while
 * Index fills its cache on demand.
 */
using System.Buffers.Binary;
using System.Text;

namespace NS_DataCenter;

/// <summary>A record schema of a parsed table, with its packed places worked out once.</summary>
internal sealed class RecordSchema
{
    public readonly ColumnDef[] Columns;
    /// <summary>
    /// Parallel to Columns, with two meanings: a byte offset within the record for a fixed column,
    /// but a variable number for an array column, which VarSlot must turn into an offset.
    /// </summary>
    public readonly int[] Places;
    public readonly int FixedEnd, VarCount, Stride;
    public readonly Dictionary<string, int> ByName;

    public RecordSchema(ColumnDef[] columns)
    {
        Columns = columns;
        Places = new int[columns.Length];
        (FixedEnd, VarCount) = TableFormat.Layout(columns, Places);
        // Columns UInt32, Int32Array, String give places 2, 0, 6, so FixedEnd is 10, VarCount 1
        // and Stride 14, with the array's slot at byte 10.
        Stride = TableFormat.Stride(FixedEnd, VarCount);
        ByName = new Dictionary<string, int>(columns.Length, StringComparer.Ordinal);
        // Maps a name to its column number, not to its place. TryAdd would keep the first of two
        // equal names, but the parser refuses repeats before it gets here.
        for (int i = 0; i < columns.Length; i++) ByName.TryAdd(columns[i].Name, i);
    }

    /// <summary>Byte place of the variable slot of variable column <paramref name="varIndex"/>.</summary>
    public int VarSlot(int varIndex) => FixedEnd + 4 * varIndex;
}

/// <summary>
/// One parsed table file, checked whole when it is parsed so that reads need only a bounds test. The bytes are a
/// private copy: the caller's buffer is valid only during the parse.
/// </summary>
internal sealed class TableImage
{
    public readonly string Name;
    /// <summary>
    /// Must stay unchanged after the parse: the checks ran once on these bytes, and offsets read
    /// from them later are not checked against the schemas again.
    /// </summary>
    public readonly byte[] Data;
    public readonly RecordSchema[] Schemas;
    public readonly int RowCount, RowsOffset;
    /// <summary>
    /// A null value records a column that cannot be a key, so the failed build is not tried again.
    /// </summary>
    Dictionary<string, KeyIndex?>? _indexes;

    TableImage(string name, byte[] data, RecordSchema[] schemas, int rowCount, int rowsOffset)
    {
        Name = name;
        Data = data;
        Schemas = schemas;
        RowCount = rowCount;
        RowsOffset = rowsOffset;
    }

    /// <summary>Generation and slot bits of this table's handles, set when the module takes the table.</summary>
    public long HandleBase;

    /// <summary>
    /// The offset fills the low 32 bits, so HandleBase must keep those clear for the OR to leave
    /// both parts readable. The uint cast stops a sign extension into the upper bits.
    /// </summary>
    public IntPtr Handle(int offset) => (IntPtr)(HandleBase | (uint)offset);

    public RecordSchema RowSchema => Schemas[0];

    /// <summary>
    /// Does not test the row. For 0 to RowCount - 1 the product cannot overflow, because the parse
    /// proved that the rows end inside the array.
    /// </summary>
    public int RowOffset(int row) => RowsOffset + row * Schemas[0].Stride;

    /// <summary>Parses and checks a table file; null with a reason when it is malformed.</summary>
    public static TableImage? Parse(string name, ReadOnlySpan<byte> bytes, out string error)
    {
        try
        {
            return ParseChecked(name, bytes.ToArray(), out error);
        }
        catch (Exception e) when (e is ArgumentException or DecoderFallbackException or OverflowException)
        {
            // Reached, for example, when a column name is not valid UTF-8: the strict decoder
            // throws, and the caller gets a reason like that of any other malformed file.
            error = e.Message;
            return null;
        }
    }

    static TableImage? ParseChecked(string name, byte[] d, out string error)
    {
        error = "";
        // Must come first: the header reads below use fixed offsets up to byte 23 without a bounds
        // test of their own.
        if (d.Length < TableFormat.HeaderSize) return Fail(out error, $"file of {d.Length} bytes is shorter than the header");
        if (U32(d, 0) != TableFormat.Magic) return Fail(out error, "not a table file (bad magic)");
        ushort version = U16(d, 4);
        if (version != TableFormat.Version)
            return Fail(out error, $"table file version {version} is not the version this client reads ({TableFormat.Version})");
        int schemaCount = U16(d, 8);
        uint rowCount = U32(d, 12), rowsOffset = U32(d, 16), fileSize = U32(d, 20);
        if (fileSize != d.Length) return Fail(out error, $"file is {d.Length} bytes but its header says {fileSize} (truncated or padded)");
        if (schemaCount == 0) return Fail(out error, "no record schema");

        var schemas = new RecordSchema[schemaCount];
        int pos = TableFormat.HeaderSize;
        // The second argument makes invalid bytes throw; otherwise they would become replacement
        // characters, and two different names could turn equal.
        var utf8 = new UTF8Encoding(false, true);
        for (int s = 0; s < schemaCount; s++)
        {
            if (!Has(d, pos, 2)) return Fail(out error, $"schema {s} runs past the end");
            int n = U16(d, pos);
            pos += 2;
            var cols = new ColumnDef[n];
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int c = 0; c < n; c++)
            {
                // A column head is 6 bytes: type at 0, element schema at 2, name length at 4, then
                // the name itself. Byte 1 is not read.
                if (!Has(d, pos, 6)) return Fail(out error, $"schema {s} column {c} runs past the end");
                var type = (ColumnType)d[pos];
                int nested = U16(d, pos + 2), nameLen = U16(d, pos + 4);
                pos += 6;
                if (!Has(d, pos, nameLen)) return Fail(out error, $"schema {s} column {c} name runs past the end");
                string colName = utf8.GetString(d, pos, nameLen);
                pos += nameLen;
                if (!TableFormat.IsKnown(type)) return Fail(out error, $"column '{colName}' has unknown type {(byte)type}");
                if (colName.Length == 0 || !names.Add(colName)) return Fail(out error, $"schema {s} has an empty or repeated column name '{colName}'");
                if (type == ColumnType.StructArray)
                {
                    // element schemas come after their owner: no cycles, and the check below ends
                    if (nested <= s || nested >= schemaCount) return Fail(out error, $"column '{colName}' names element schema {nested} out of order");
                }
                else if (nested != 0xFFFF) return Fail(out error, $"column '{colName}' is not a structure array but names an element schema");
                // The file marks "no element schema" as 0xFFFF, while ColumnDef uses -1.
                cols[c] = new ColumnDef(colName, type, type == ColumnType.StructArray ? nested : -1);
            }
            schemas[s] = new RecordSchema(cols);
        }

        // element schemas come after their owners, so depths are known from the last schema back
        var depth = new int[schemaCount];
        // If schema 0 holds an array of schema 1 and that one an array of schema 2, the loop sets
        // depth[2] = 0, depth[1] = 1, depth[0] = 2. Going forward would read depths not yet worked
        // out.
        for (int s = schemaCount - 1; s >= 0; s--)
        {
            foreach (var c in schemas[s].Columns)
                if (c.Type == ColumnType.StructArray) depth[s] = Math.Max(depth[s], depth[c.Nested] + 1);
            if (depth[s] > TableFormat.MaxNesting)
                return Fail(out error, $"schema {s} nests structure arrays {depth[s]} deep, more than {TableFormat.MaxNesting}");
        }

        // Computed as long, since a 32-bit row count times the stride can pass the int range. Once
        // the end is known to lie within the array, the int casts below lose nothing.
        long rowsEnd = rowsOffset + (long)rowCount * schemas[0].Stride;
        if (rowsOffset < pos || rowsEnd > d.Length) return Fail(out error, $"{rowCount} rows do not fit in the file");
        // One checker serves all rows, so its set of blocks also catches an array shared between
        // two rows.
        var check = new Checker(d, schemas);
        for (int r = 0; r < rowCount; r++)
        {
            if (!check.Record((int)rowsOffset + r * schemas[0].Stride, 0, out error))
                return Fail(out error, $"row {r}: {error}");
        }
        return new TableImage(name, d, schemas, (int)rowCount, (int)rowsOffset);
    }

    /// <summary>Walks every record, string and block once. A block reached twice is refused: handles must name one place.</summary>
    readonly struct Checker(byte[] d, RecordSchema[] schemas)
    {
        /// <summary>
        /// Holds start offsets of arrays only. Strings are not entered, so several cells may point
        /// at the same text.
        /// </summary>
        readonly HashSet<int> _blocks = new();

        public bool Record(int at, int schema, out string error)
        {
            var s = schemas[schema];
            // The first two bytes of a record repeat its schema number, which ties the bytes to
            // the schema used to read them.
            int got = U16(d, at);
            if (got != schema) return Fail2(out error, $"record at {at} has schema {got}, expected {schema}");
            for (int c = 0; c < s.Columns.Length; c++)
            {
                var col = s.Columns[c];
                if (col.Type == ColumnType.String)
                {
                    if (!String(U32(d, at + s.Places[c]), out error)) return Fail2(out error, $"column '{col.Name}': {error}");
                }
                else if (TableFormat.IsArray(col.Type))
                {
                    uint block = U32(d, at + s.VarSlot(s.Places[c]));
                    // Offset 0 means no array. The clamp keeps an offset above int.MaxValue from
                    // turning negative in the cast; it then fails the bounds test in Block.
                    if (block != 0 && !Block((int)Math.Min(block, int.MaxValue), col, out error)) return Fail2(out error, $"column '{col.Name}': {error}");
                }
            }
            error = "";
            return true;
        }

        bool Block(int at, ColumnDef col, out string error)
        {
            if (at < TableFormat.HeaderSize || !Has(d, at, TableFormat.ArrayHead)) return Fail2(out error, $"array at {at} is outside the file");
            if (!_blocks.Add(at)) return Fail2(out error, $"array at {at} is shared");
            int count = U16(d, at);
            if (col.Type == ColumnType.StructArray)
            {
                if (!Has(d, at, TableFormat.StructArrayHead)) return Fail2(out error, $"array at {at} is outside the file");
                if (U16(d, at + 2) != col.Nested) return Fail2(out error, $"array at {at} names the wrong element schema");
                int stride = schemas[col.Nested].Stride;
                // The long product matters: 65535 elements of stride 40000 make 2,621,400,000
                // bytes, more than an int holds.
                if (!Has(d, at + TableFormat.StructArrayHead, (long)count * stride)) return Fail2(out error, $"{count} elements at {at} run past the end");
                for (int i = 0; i < count; i++)
                {
                    // Record and Block call each other here. The recursion ends because an element
                    // schema has a higher number than its owner, and its depth was limited before
                    // the rows were checked.
                    if (!Record(at + TableFormat.StructArrayHead + i * stride, col.Nested, out error))
                        return Fail2(out error, $"element {i}: {error}");
                }
            }
            else
            {
                var item = TableFormat.ItemType(col.Type);
                int w = TableFormat.Width(item);
                // Items start right after the 2-byte count: three UInt64 items need 2 + 24 = 26
                // bytes from the array's start.
                if (!Has(d, at + TableFormat.ArrayHead, (long)count * w)) return Fail2(out error, $"{count} items at {at} run past the end");
                if (item == ColumnType.String)
                {
                    for (int i = 0; i < count; i++)
                        if (!String(U32(d, at + TableFormat.ArrayHead + 4 * i), out error)) return Fail2(out error, $"item {i}: {error}");
                }
            }
            error = "";
            return true;
        }

        bool String(uint at, out string error)
        {
            error = "";
            // Offset 0 is accepted as a cell without string data; any other offset must lie past
            // the header.
            if (at == 0) return true;
            if (at < TableFormat.HeaderSize || !Has(d, at, 4)) return Fail2(out error, $"string at {at} is outside the file");
            uint len = U32(d, (int)at);
            if (len > TableFormat.MaxStringBytes) return Fail2(out error, $"string of {len} bytes is longer than {TableFormat.MaxStringBytes}");
            // The sum cannot wrap, as the test above already placed the 4-byte length inside the
            // file.
            if (!Has(d, at + 4, len)) return Fail2(out error, $"string at {at} runs past the end");
            return true;
        }
    }

    static TableImage? Fail(out string error, string reason)
    {
        error = reason;
        return null;
    }

    static bool Fail2(out string error, string reason)
    {
        error = reason;
        return false;
    }

    /// <summary>
    /// Works in long so that the sum cannot overflow. A length of 0 passes even at the very end of
    /// the data.
    /// </summary>
    static bool Has(byte[] d, long at, long n) => at >= 0 && n >= 0 && at + n <= d.Length;
    static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at));
    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(at));

    /// <summary>The key index of a row column, made on its first use; null when the column cannot be a key.</summary>
    public KeyIndex? Index(string column)
    {
        // Repeated lookups with the same string instance skip hashing. An equal name in another
        // instance just takes the dictionary path and gets the same index.
        if (ReferenceEquals(column, _lastColumn)) return _lastIndex;
        _indexes ??= new Dictionary<string, KeyIndex?>(StringComparer.Ordinal);
        if (!_indexes.TryGetValue(column, out var index))
        {
            index = KeyIndex.Build(this, column);
            _indexes[column] = index;
        }
        _lastColumn = column;
        _lastIndex = index;
        return index;
    }

    /// <summary>Whether the key index of a column is built already.</summary>
    internal bool HasIndex(string column) => _indexes?.ContainsKey(column) == true;

    string? _lastColumn;
    KeyIndex? _lastIndex;
}
