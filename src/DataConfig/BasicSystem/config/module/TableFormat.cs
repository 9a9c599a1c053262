namespace NS_DataCenter;

/// <summary>Column kinds of a table file (docs/tables.md). The numbers are stored in files: never renumber.</summary>
public enum ColumnType : byte
{
    UInt32 = 1,
    Int32 = 2,
    UInt64 = 3,
    Int64 = 4,
    Bool = 5,
    String = 6,

    UInt32Array = 0x11,
    Int32Array = 0x12,
    UInt64Array = 0x13,
    Int64Array = 0x14,
    BoolArray = 0x15,
    StringArray = 0x16,
    StructArray = 0x20,
}

/// <summary>One column of a record schema; <see cref="Nested"/> is the element schema of a structure array, else -1.</summary>
public readonly record struct ColumnDef(string Name, ColumnType Type, int Nested = -1);

/// <summary>
/// The table file format shared by the table module and the table compiler: constants and the column packing rule.
/// The same rule is the one the record views are generated with (bytes 0-1 of a record are not columns, fixed
/// columns packed from byte 2, variable columns numbered apart).
/// </summary>
public static class TableFormat
{
    public const uint Magic = 0x42544447; // "GDTB" little-endian
    public const ushort Version = 1;
    public const int HeaderSize = 24;
    public const int RecordHead = 2;
    public const int ArrayHead = 2;
    public const int StructArrayHead = 4;
    /// <summary>The longest string a cell may hold: the reader decodes through a buffer of this size.</summary>
    public const int MaxStringBytes = 65536;
    public const int MaxArrayCount = ushort.MaxValue;
    public const int MaxSchemas = ushort.MaxValue;
    /// <summary>How deep structure arrays may nest (a row's records inside records): records are checked and read
    /// by recursion, so the depth stays far inside what the stack holds; real tables nest two or three deep.</summary>
    public const int MaxNesting = 32;
    /// <summary>Columns of one schema: the count is a 16-bit field.</summary>
    public const int MaxColumns = ushort.MaxValue;

    public static bool IsArray(ColumnType t) => (byte)t >= 0x10;

    public static bool IsKnown(ColumnType t) => t is >= ColumnType.UInt32 and <= ColumnType.String
        or >= ColumnType.UInt32Array and <= ColumnType.StringArray or ColumnType.StructArray;

    /// <summary>Bytes a fixed column takes in a record, or an item of a scalar array.</summary>
    public static int Width(ColumnType t) => t switch
    {
        ColumnType.UInt32 or ColumnType.Int32 or ColumnType.String => 4,
        ColumnType.UInt64 or ColumnType.Int64 => 8,
        ColumnType.Bool => 1,
        ColumnType.UInt32Array or ColumnType.Int32Array or ColumnType.StringArray => 4,
        ColumnType.UInt64Array or ColumnType.Int64Array => 8,
        ColumnType.BoolArray => 1,
        _ => 0,
    };

    public static ColumnType ItemType(ColumnType array) => array switch
    {
        ColumnType.UInt32Array => ColumnType.UInt32,
        ColumnType.Int32Array => ColumnType.Int32,
        ColumnType.UInt64Array => ColumnType.UInt64,
        ColumnType.Int64Array => ColumnType.Int64,
        ColumnType.BoolArray => ColumnType.Bool,
        ColumnType.StringArray => ColumnType.String,
        _ => 0,
    };

    /// <summary>
    /// Applies the packing rule: <paramref name="places"/>[i] is the byte offset of fixed column i or the variable
    /// number of variable column i. Returns the fixed end (where the variable slots start) and the variable count.
    /// </summary>
    public static (int fixedEnd, int varCount) Layout(IReadOnlyList<ColumnDef> columns, Span<int> places)
    {
        int offset = RecordHead, vars = 0;
        for (int i = 0; i < columns.Count; i++)
        {
            if (IsArray(columns[i].Type)) places[i] = vars++;
            else
            {
                places[i] = offset;
                offset += Width(columns[i].Type);
            }
        }
        return (offset, vars);
    }

    /// <summary>Bytes of one record: the fixed part, then one 4-byte block offset per variable column.</summary>
    public static int Stride(int fixedEnd, int varCount) => fixedEnd + 4 * varCount;

    public static string TypeName(ColumnType t) => t switch
    {
        ColumnType.UInt32 => "uint32",
        ColumnType.Int32 => "int32",
        ColumnType.UInt64 => "uint64",
        ColumnType.Int64 => "int64",
        ColumnType.Bool => "bool",
        ColumnType.String => "string",
        ColumnType.StructArray => "struct[]",
        _ => IsArray(t) ? TypeName(ItemType(t)) + "[]" : "?",
    };
}
