namespace dataconfig;

/// <summary>
/// Marks a record view of one table: a partial struct whose partial get-only properties are the table's columns in
/// order. The record generator writes the row handle, the factories, <c>Invalid</c>, the column reads (packing rule
/// of docs/tables.md) and the <c>...Array</c> companion; nested partial structs are the nested
/// <c>InternalType_...</c> records of its structure-array columns.
/// </summary>
[AttributeUsage(AttributeTargets.Struct, Inherited = false)]
public sealed class ConfigTableAttribute : Attribute
{
    /// <summary>False for a view that reads its handle as it holds it, without the reload map.</summary>
    public bool RefreshPtr { get; set; } = true;

    /// <summary>True for a table read in groups of rows that share the first column's value; the table compiler
    /// refuses a repeated first-column value in every other table.</summary>
    public bool Grouped { get; set; }
}

public enum ConfigArrayItem
{
    Bool,
    Int32,
    UInt32,
    Int64,
    UInt64,
    String,
}

/// <summary>Marks a scalar array view; the record generator writes it from the item kind.</summary>
[AttributeUsage(AttributeTargets.Struct, Inherited = false)]
public sealed class ConfigArrayAttribute(ConfigArrayItem item) : Attribute
{
    public ConfigArrayItem Item { get; } = item;

    /// <summary>Whether an index out of range logs "数组越界！" before it answers the item's default.</summary>
    public bool LogOutOfRange { get; set; } = true;
}
