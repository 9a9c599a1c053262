using System.Globalization;
using System.Text;
using NS_DataCenter;

namespace Tools.Tables;

/// <summary>A table read from its source: schemas (0 is the row schema) and rows of values.</summary>
public sealed class TableData
{
    public List<List<ColumnDef>> Schemas { get; } = new();
    /// <summary>Each row holds one value per column: numbers, bool, string, List&lt;object&gt; for arrays, object[] for records.</summary>
    public List<object[]> Rows { get; } = new();
}

/// <summary>
/// A mistake in a table source. <see cref="At"/> is the offset inside the piece being read (a cell) until the
/// source reader places it as "file:line:column".
/// </summary>
public sealed class TableSourceException(string message, int? at = null) : Exception(message)
{
    public int? At { get; } = at;
}

/// <summary>The columns a record view reads, from the declarations (<see cref="dataconfig.ConfigTableColumns"/>).</summary>
public sealed class TableView
{
    public required string Name { get; init; }
    public required List<List<ColumnDef>> Schemas { get; init; }
    /// <summary>Rows may share the first column's value; every other table has one row per first-column value.</summary>
    public bool Grouped { get; init; }

    /// <summary>The view of a table ("dataconfig_x", or its variant "dataconfig_x__en"), or null when none declares it.</summary>
    public static TableView? ForTable(string table)
    {
        int variant = table.IndexOf("__", StringComparison.Ordinal);
        if (variant >= 0) table = table[..variant];
        if (!dataconfig.ConfigTableColumns.ByTable.TryGetValue(table, out var v)) return null;
        return new TableView { Name = v.View, Schemas = TableSource.Parse(v.Columns, v.View).Schemas, Grouped = v.Grouped };
    }
}

/// <summary>
/// Reads the text form of a table (docs/tables.md): lines starting with '#' are comments; the first other line
/// is the header of tab-separated "name:type" columns; every further line is a row of tab-separated cells.
/// Mistakes are reported as "file:line:column: what"; with a view, the header must be the view's columns.
/// </summary>
public static class TableSource
{
    public static TableData Parse(string text, string sourceName = "table", TableView? view = null)
    {
        var table = new TableData();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int[]? headerStarts = null;
        Dictionary<object, int>? keys = view is { Grouped: false } ? new() : null;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0 || line[0] == '#') continue;
            var starts = CellStarts(line);
            int cell = 0;
            try
            {
                if (headerStarts == null)
                {
                    headerStarts = starts;
                    ParseHeader(table, line, starts, ref cell);
                    if (view != null) Compare(table, 0, view, 0, "", starts, line.Length, ref cell);
                    continue;
                }
                var cols = table.Schemas[0];
                if (starts.Length != cols.Count)
                {
                    cell = Math.Min(starts.Length, cols.Count);
                    throw new TableSourceException(starts.Length < cols.Count
                        ? $"{starts.Length} cells for {cols.Count} columns: '{cols[starts.Length].Name}' and after are missing"
                        : $"{starts.Length} cells for {cols.Count} columns", cell < starts.Length ? 0 : line.Length - starts[^1]);
                }
                var row = new object[cols.Count];
                for (cell = 0; cell < cols.Count; cell++) row[cell] = ParseCell(table, cols[cell], Cell(line, starts, cell));
                cell = 0;
                if (keys != null && !TableFormat.IsArray(cols[0].Type))
                {
                    if (keys.TryGetValue(row[0], out int first))
                        throw new TableSourceException($"key '{cols[0].Name}' = {row[0]} is already on line {first}");
                    keys[row[0]] = n + 1;
                }
                table.Rows.Add(row);
            }
            catch (Exception e) when (e is TableSourceException or FormatException or OverflowException)
            {
                int at = starts[Math.Min(cell, starts.Length - 1)] + ((e as TableSourceException)?.At ?? 0);
                throw new TableSourceException($"{sourceName}:{n + 1}:{at + 1}: {e.Message}");
            }
        }
        if (headerStarts == null) throw new TableSourceException($"{sourceName}:1:1: no header line");
        return table;
    }

    static int[] CellStarts(string line)
    {
        var starts = new List<int> { 0 };
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '\t') starts.Add(i + 1);
        return starts.ToArray();
    }

    static string Cell(string line, int[] starts, int i)
        => line[starts[i]..(i + 1 < starts.Length ? starts[i + 1] - 1 : line.Length)];

    /// <summary>
    /// The header's columns against the view's: same names, same order, same types (structure elements too).
    /// <paramref name="cell"/> is left at the header cell that differs.
    /// </summary>
    static void Compare(TableData table, int schema, TableView view, int viewSchema, string path, int[] starts, int lineLength, ref int cell)
    {
        var mine = table.Schemas[schema];
        var theirs = view.Schemas[viewSchema];
        for (int i = 0; i < mine.Count; i++)
        {
            if (schema == 0) cell = i;
            if (!theirs.Any(c => c.Name == mine[i].Name))
                throw new TableSourceException($"column '{path}{mine[i].Name}' is not in the view {view.Name}");
        }
        for (int j = 0; j < theirs.Count; j++)
        {
            int i = mine.FindIndex(c => c.Name == theirs[j].Name);
            if (i < 0)
            {
                if (schema == 0) cell = Math.Min(j, starts.Length - 1);
                throw new TableSourceException($"column '{path}{theirs[j].Name}' of the view {view.Name} is missing",
                    schema == 0 && j >= starts.Length ? lineLength - starts[^1] : null);
            }
            if (schema == 0) cell = i;
            if (i != j)
                throw new TableSourceException($"column '{path}{theirs[j].Name}' is column {i + 1} here but column {j + 1} in the view {view.Name}");
            string here = TypeText(table.Schemas, mine[i]), there = TypeText(view.Schemas, theirs[j]);
            if (mine[i].Type == ColumnType.StructArray && theirs[j].Type == ColumnType.StructArray)
                Compare(table, mine[i].Nested, view, theirs[j].Nested, path + mine[i].Name + ".", starts, lineLength, ref cell);
            else if (here != there)
                throw new TableSourceException($"column '{path}{theirs[j].Name}' is {here} here but {there} in the view {view.Name}");
        }
    }

    static string TypeText(List<List<ColumnDef>> schemas, ColumnDef c) => c.Type == ColumnType.StructArray
        ? "{" + string.Join(",", schemas[c.Nested].Select(n => n.Name + ":" + TypeText(schemas, n))) + "}[]"
        : TableFormat.TypeName(c.Type);

    static void ParseHeader(TableData table, string line, int[] starts, ref int cell)
    {
        table.Schemas.Add(new List<ColumnDef>());
        // one name set per schema, so that a wide header is checked for repeats in linear time
        var names = new List<HashSet<string>> { new(StringComparer.Ordinal) };
        for (cell = 0; cell < starts.Length; cell++)
        {
            var text = Cell(line, starts, cell);
            var r = new Reader(text);
            AddColumn(table, names, 0, ref r, 0);
            if (!r.End) throw r.Fail($"unexpected '{r.Rest}' in column '{text}'");
        }
    }

    static void AddColumn(TableData table, List<HashSet<string>> names, int schema, ref Reader r, int depth)
    {
        int at = r.Pos;
        var name = r.Name();
        r.Expect(':');
        var cols = table.Schemas[schema];
        if (!names[schema].Add(name)) throw new TableSourceException($"column '{name}' appears twice", at);
        if (r.Peek == '{')
        {
            if (depth == TableFormat.MaxNesting)
                throw new TableSourceException($"column '{name}' nests structure arrays deeper than {TableFormat.MaxNesting}", at);
            r.Next();
            int nested = table.Schemas.Count;
            table.Schemas.Add(new List<ColumnDef>());
            names.Add(new HashSet<string>(StringComparer.Ordinal));
            // "{}[]": elements without columns, whose lists still keep a count
            if (!r.TryTake('}'))
            {
                do AddColumn(table, names, nested, ref r, depth + 1);
                while (r.TryTake(','));
                r.Expect('}');
            }
            r.Expect('[');
            r.Expect(']');
            cols.Add(new ColumnDef(name, ColumnType.StructArray, nested));
            return;
        }
        int typeAt = r.Pos;
        var type = r.Name();
        bool array = r.TryTake('[');
        if (array) r.Expect(']');
        ColumnType t = type switch
        {
            "uint32" => ColumnType.UInt32,
            "int32" => ColumnType.Int32,
            "uint64" => ColumnType.UInt64,
            "int64" => ColumnType.Int64,
            "bool" => ColumnType.Bool,
            "string" => ColumnType.String,
            _ => throw new TableSourceException($"column '{name}' has unknown type '{type}'", typeAt),
        };
        if (array) t = (ColumnType)((byte)t | 0x10);
        cols.Add(new ColumnDef(name, t));
    }

    static object ParseCell(TableData table, ColumnDef col, string cell)
    {
        if (col.Type == ColumnType.String) return CheckLength(Unescape(cell), col.Name, 0);
        var r = new Reader(cell);
        object value = TableFormat.IsArray(col.Type) && r.End ? new List<object>() : Value(table, col, ref r);
        if (!r.End) throw r.Fail($"unexpected '{r.Rest}' in column '{col.Name}'");
        return value;
    }

    static string CheckLength(string s, string column, int at)
    {
        int bytes = Encoding.UTF8.GetByteCount(s);
        if (bytes > TableFormat.MaxStringBytes)
            throw new TableSourceException($"column '{column}': a string of {bytes} bytes is longer than {TableFormat.MaxStringBytes}", at);
        return s;
    }

    static object Value(TableData table, ColumnDef col, ref Reader r)
    {
        if (!TableFormat.IsArray(col.Type)) return Scalar(col.Type, ref r, col.Name);
        var list = new List<object>();
        int at = r.Pos;
        r.Expect('[');
        if (!r.TryTake(']'))
        {
            do list.Add(col.Type == ColumnType.StructArray ? Record(table, col.Nested, ref r) : Scalar(TableFormat.ItemType(col.Type), ref r, col.Name));
            while (r.TryTake(','));
            r.Expect(']');
        }
        if (list.Count > TableFormat.MaxArrayCount)
            throw new TableSourceException($"column '{col.Name}' has {list.Count} items, more than {TableFormat.MaxArrayCount}", at);
        return list;
    }

    static object[] Record(TableData table, int schema, ref Reader r)
    {
        var cols = table.Schemas[schema];
        var values = new object[cols.Count];
        r.Expect('{');
        for (int c = 0; c < cols.Count; c++)
        {
            if (c > 0) r.Expect(',');
            values[c] = cols[c].Type == ColumnType.String ? Quoted(ref r, cols[c].Name) : Value(table, cols[c], ref r);
        }
        r.Expect('}');
        return values;
    }

    static string Quoted(ref Reader r, string column)
    {
        r.SkipSpace();
        int at = r.Pos;
        return CheckLength(r.Quoted(), column, at);
    }

    static object Scalar(ColumnType t, ref Reader r, string column)
    {
        if (t == ColumnType.String) return Quoted(ref r, column);
        r.SkipSpace();
        int at = r.Pos;
        var word = r.Word();
        var inv = CultureInfo.InvariantCulture;
        try
        {
            return t switch
            {
                ColumnType.UInt32 => uint.Parse(word, NumberStyles.None, inv),
                ColumnType.Int32 => int.Parse(word, NumberStyles.AllowLeadingSign, inv),
                ColumnType.UInt64 => ulong.Parse(word, NumberStyles.None, inv),
                ColumnType.Int64 => long.Parse(word, NumberStyles.AllowLeadingSign, inv),
                ColumnType.Bool => word switch
                {
                    "true" or "1" => true,
                    "false" or "0" => false,
                    _ => throw new FormatException($"'{word}' is not a bool"),
                },
                _ => throw new FormatException("bad type"),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new TableSourceException($"column '{column}': '{word}' is not a {TableFormat.TypeName(t)}", at);
        }
    }

    /// <summary>Cell text of a string column: backslash escapes \t \n \r \\ stand for themselves.</summary>
    public static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '\\' || i + 1 == s.Length)
            {
                sb.Append(s[i]);
                continue;
            }
            char c = s[++i];
            sb.Append(c switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => c });
        }
        return sb.ToString();
    }

    ref struct Reader(string s)
    {
        int _i;
        public readonly bool End => _i >= s.Length;
        public readonly char Peek => End ? '\0' : s[_i];
        public readonly string Rest => s[_i..];
        public readonly int Pos => _i;
        public void Next() => _i++;

        public readonly TableSourceException Fail(string message) => new(message, _i);

        public void SkipSpace()
        {
            while (!End && s[_i] == ' ') _i++;
        }

        public bool TryTake(char c)
        {
            SkipSpace();
            if (Peek != c) return false;
            _i++;
            SkipSpace();
            return true;
        }

        public void Expect(char c)
        {
            if (!TryTake(c)) throw Fail(End ? $"expected '{c}' at the end" : $"expected '{c}' at '{Rest}'");
        }

        public string Name()
        {
            SkipSpace();
            int start = _i;
            while (!End && (char.IsLetterOrDigit(s[_i]) || s[_i] == '_')) _i++;
            if (_i == start) throw Fail(End ? "expected a name at the end" : $"expected a name at '{Rest}'");
            var name = s[start.._i];
            SkipSpace();
            return name;
        }

        public string Word()
        {
            SkipSpace();
            int start = _i;
            while (!End && s[_i] is not (',' or ']' or '}' or ' ')) _i++;
            var w = s[start.._i];
            SkipSpace();
            return w;
        }

        public string Quoted()
        {
            SkipSpace();
            if (Peek != '"') throw Fail(End ? "expected a quoted string at the end" : $"expected a quoted string at '{Rest}'");
            int open = _i++;
            var sb = new StringBuilder();
            while (true)
            {
                if (End) throw new TableSourceException("unterminated string", open);
                char c = s[_i++];
                if (c == '"') break;
                if (c == '\\' && !End)
                {
                    char e = s[_i++];
                    sb.Append(e switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => e });
                }
                else sb.Append(c);
            }
            SkipSpace();
            return sb.ToString();
        }
    }
}
