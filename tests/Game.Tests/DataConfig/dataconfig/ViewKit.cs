using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;

namespace Game.Tests.dataconfig;

/// <summary>
/// Works on any record view by reflection: its columns in declaration order, their places by the packing rule,
/// a compiler source of distinct sentinel values for its columns, and the values read back through the view.
/// </summary>
public static class ViewKit
{
    public sealed record Col(string Name, string Kind, Type? Element);

    /// <summary>The view's columns: its public instance properties in declaration order.</summary>
    public static List<Col> Columns(Type view) => view.GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .OrderBy(p => p.MetadataToken)
        .Select(p => new Col(p.Name, KindOf(p.PropertyType), p.PropertyType.IsGenericType ? p.PropertyType.GetGenericArguments()[0] : null))
        .ToList();

    static string KindOf(Type t) => t switch
    {
        _ when t == typeof(uint) => "uint32",
        _ when t == typeof(int) => "int32",
        _ when t == typeof(ulong) => "uint64",
        _ when t == typeof(long) => "int64",
        _ when t == typeof(bool) => "bool",
        _ when t == typeof(string) => "string",
        _ when t == typeof(UInt32Array) => "uint32[]",
        _ when t == typeof(Int32Array) => "int32[]",
        _ when t == typeof(UInt64Array) => "uint64[]",
        _ when t == typeof(Int64Array) => "int64[]",
        _ when t == typeof(BoolArray) => "bool[]",
        _ when t == typeof(StringArray) => "string[]",
        _ when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(StructArray<>) => "{}",
        _ => "?" + t.Name,
    };

    static ColumnType TypeOf(string kind) => kind switch
    {
        "uint32" => ColumnType.UInt32,
        "int32" => ColumnType.Int32,
        "uint64" => ColumnType.UInt64,
        "int64" => ColumnType.Int64,
        "bool" => ColumnType.Bool,
        "string" => ColumnType.String,
        "uint32[]" => ColumnType.UInt32Array,
        "int32[]" => ColumnType.Int32Array,
        "uint64[]" => ColumnType.UInt64Array,
        "int64[]" => ColumnType.Int64Array,
        "bool[]" => ColumnType.BoolArray,
        "string[]" => ColumnType.StringArray,
        _ => ColumnType.StructArray,
    };

    /// <summary>
    /// "name:kind@place" per column, places recomputed by the packing rule: a byte offset for fixed columns,
    /// "v" and the variable index for lists.
    /// </summary>
    public static string Layout(Type view)
    {
        var cols = Columns(view);
        var places = new int[cols.Count];
        TableFormat.Layout(cols.Select(c => new ColumnDef(c.Name, TypeOf(c.Kind))).ToArray(), places);
        return string.Join(" ", cols.Select((c, i) => $"{c.Name}:{c.Kind}@{(TableFormat.IsArray(TypeOf(c.Kind)) ? "v" : "")}{places[i]}"));
    }

    /// <summary>The view and its nested record views, keyed "View" and "View.InternalType_X".</summary>
    public static IEnumerable<(string key, Type type)> WithNested(Type view, string? key = null)
    {
        key ??= view.Name;
        yield return (key, view);
        foreach (var c in Columns(view).Where(c => c.Kind == "{}"))
            foreach (var n in WithNested(c.Element!, key + "." + c.Element!.Name)) yield return n;
    }

    /// <summary>
    /// A compiler source of a view's table from rows written "column=cell column=cell" (cells without spaces);
    /// columns left out are zero, false, "" or empty.
    /// </summary>
    public static string Source(Type view, params string[] rows)
    {
        var cols = Columns(view);
        var sb = new StringBuilder(Header(view)).Append('\n');
        foreach (var row in rows)
        {
            var cells = row.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => c.Split('=', 2)).ToDictionary(c => c[0], c => c[1]);
            foreach (var name in cells.Keys)
                if (cols.All(c => c.Name != name)) throw new ArgumentException($"{view.Name} has no column {name}");
            sb.AppendJoin('\t', cols.Select(c => cells.TryGetValue(c.Name, out var v) ? v : c.Kind switch
            {
                "bool" => "false",
                "uint32" or "int32" or "uint64" or "int64" => "0",
                _ => "",
            })).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Loads a view's table ("dataconfig_" + its name in lower case) from rows as <see cref="Source"/> takes them.</summary>
    public static void LoadRows(this TableKit kit, Type view, params string[] rows)
        => kit.Load("dataconfig_" + view.Name.ToLowerInvariant(), Source(view, rows));

    // ---- sentinel round trip ----

    /// <summary>The compiler header of a view's table.</summary>
    public static string Header(Type view) => string.Join("\t", Columns(view).Select(c => c.Name + ":" + HeaderType(c)));

    static string HeaderType(Col c) => c.Kind == "{}"
        ? "{" + string.Join(",", Columns(c.Element!).Select(n => n.Name + ":" + HeaderType(n))) + "}[]"
        : c.Kind;

    /// <summary>
    /// A source of two rows: the first with a distinct value in every column (unsigned values above 2^31, negative
    /// signed ones, non-ASCII text, three-item lists), the second with zero values and empty lists. The expected
    /// values come out in the shape <see cref="Read"/> gives.
    /// </summary>
    public static string SentinelSource(Type view, out object expectedFull, out object expectedEmpty)
    {
        int seed = 1;
        var full = new List<string>();
        var fullValues = new Dictionary<string, object?>();
        foreach (var c in Columns(view))
        {
            full.Add(Cell(c, ref seed, out var v, topLevel: true));
            fullValues[c.Name] = v;
        }
        var empty = new List<string>();
        var emptyValues = new Dictionary<string, object?>();
        foreach (var c in Columns(view))
        {
            empty.Add(c.Kind switch
            {
                "string" => "",
                "bool" => "false",
                _ when c.Kind.EndsWith("]") || c.Kind == "{}" => "",
                _ => "0",
            });
            emptyValues[c.Name] = c.Kind switch
            {
                "string" => "",
                "bool" => false,
                "uint32" => 0u,
                "int32" => 0,
                "uint64" => 0UL,
                "int64" => 0L,
                _ => new List<object?>(),
            };
        }
        expectedFull = fullValues;
        expectedEmpty = emptyValues;
        return Header(view) + "\n" + string.Join("\t", full) + "\n" + string.Join("\t", empty) + "\n";
    }

    static string Cell(Col c, ref int seed, out object? value, bool topLevel)
    {
        int s = seed++;
        var inv = CultureInfo.InvariantCulture;
        switch (c.Kind)
        {
            case "uint32": value = 3_000_000_000u + (uint)s; return ((uint)value).ToString(inv);
            case "int32": value = -1_000_000 - s; return ((int)value).ToString(inv);
            case "uint64": value = (1UL << 33) + (ulong)s; return ((ulong)value).ToString(inv);
            case "int64": value = -(1L << 33) - s; return ((long)value).ToString(inv);
            case "bool": value = s % 2 == 1; return (bool)value ? "true" : "false";
            case "string":
                value = $"值{s}é";
                return topLevel ? (string)value : "\"" + value + "\"";
            case "{}":
            {
                var items = new List<object?>();
                var cells = new List<string>();
                for (int e = 0; e < 3; e++)
                {
                    var record = new Dictionary<string, object?>();
                    var parts = new List<string>();
                    foreach (var n in Columns(c.Element!))
                    {
                        parts.Add(Cell(n, ref seed, out var v, topLevel: false));
                        record[n.Name] = v;
                    }
                    items.Add(record);
                    cells.Add("{" + string.Join(",", parts) + "}");
                }
                value = items;
                return "[" + string.Join(",", cells) + "]";
            }
            default:
            {
                var item = new Col(c.Name, c.Kind[..^2], null);
                var items = new List<object?>();
                var cells = new List<string>();
                for (int e = 0; e < 3; e++)
                {
                    cells.Add(Cell(item, ref seed, out var v, topLevel: false));
                    items.Add(v);
                }
                value = items;
                return "[" + string.Join(",", cells) + "]";
            }
        }
    }

    /// <summary>Every column of a record read through its view: scalars, lists of items, lists of records.</summary>
    public static Dictionary<string, object?> Read(object record)
    {
        var result = new Dictionary<string, object?>();
        var type = record.GetType();
        foreach (var c in Columns(type))
        {
            var v = type.GetProperty(c.Name)!.GetValue(record);
            if (c.Kind == "{}" || c.Kind.EndsWith("]"))
            {
                var list = new List<object?>();
                var at = v!.GetType().GetProperty("Item")!;
                int count = (int)v.GetType().GetProperty("Count")!.GetValue(v)!;
                for (int i = 0; i < count; i++)
                {
                    var item = at.GetValue(v, new object[] { i });
                    list.Add(c.Kind == "{}" ? Read(item!) : item);
                }
                result[c.Name] = list;
            }
            else result[c.Name] = v;
        }
        return result;
    }

    /// <summary>A readable, comparable text of a value tree.</summary>
    public static string Render(object? value)
    {
        var sb = new StringBuilder();
        Render(sb, value);
        return sb.ToString();
    }

    static void Render(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case Dictionary<string, object?> d:
                sb.Append('{');
                foreach (var (k, v) in d)
                {
                    sb.Append(k).Append('=');
                    Render(sb, v);
                    sb.Append("; ");
                }
                sb.Append('}');
                break;
            case IList l when value is not string:
                sb.Append('[');
                foreach (var v in l)
                {
                    Render(sb, v);
                    sb.Append(',');
                }
                sb.Append(']');
                break;
            case null:
                sb.Append("null");
                break;
            default:
                sb.Append(value.GetType().Name).Append(':').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>Wraps a row handle in the view through its generated <c>Creator</c>.</summary>
    public static object Create(Type view, IntPtr row) => view.GetMethod("Creator", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, new object[] { row })!;
}
