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

/// <summary>A mistake in a table source, with its line.</summary>
public sealed class TableSourceException(string message) : Exception(message);

/// <summary>
/// Reads the text form of a table (docs/tables.md): lines starting with '#' are comments; the first other line
/// is the header of tab-separated "name:type" columns; every further line is a row of tab-separated cells.
/// </summary>
public static class TableSource
{
    public static TableData Parse(string text, string sourceName = "table")
    {
        var table = new TableData();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        bool header = false;
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                if (!header)
                {
                    ParseHeader(table, line);
                    header = true;
                    continue;
                }
                var cells = line.Split('\t');
                var cols = table.Schemas[0];
                if (cells.Length != cols.Count) throw new TableSourceException($"{cells.Length} cells for {cols.Count} columns");
                var row = new object[cols.Count];
                for (int c = 0; c < cols.Count; c++) row[c] = ParseCell(table, cols[c], cells[c]);
                table.Rows.Add(row);
            }
            catch (Exception e) when (e is TableSourceException or FormatException or OverflowException)
            {
                throw new TableSourceException($"{sourceName}:{n + 1}: {e.Message}");
            }
        }
        if (!header) throw new TableSourceException($"{sourceName}: no header line");
        return table;
    }

    static void ParseHeader(TableData table, string line)
    {
        table.Schemas.Add(new List<ColumnDef>());
        foreach (var cell in line.Split('\t'))
        {
            var r = new Reader(cell);
            AddColumn(table, 0, ref r);
            if (!r.End) throw new TableSourceException($"unexpected '{r.Rest}' in column '{cell}'");
        }
    }

    static void AddColumn(TableData table, int schema, ref Reader r)
    {
        var name = r.Name();
        r.Expect(':');
        var cols = table.Schemas[schema];
        if (cols.Any(c => c.Name == name)) throw new TableSourceException($"column '{name}' appears twice");
        if (r.Peek == '{')
        {
            r.Next();
            int nested = table.Schemas.Count;
            table.Schemas.Add(new List<ColumnDef>());
            // "{}[]": elements without columns, whose lists still keep a count
            if (!r.TryTake('}'))
            {
                do AddColumn(table, nested, ref r);
                while (r.TryTake(','));
                r.Expect('}');
            }
            r.Expect('[');
            r.Expect(']');
            cols.Add(new ColumnDef(name, ColumnType.StructArray, nested));
            return;
        }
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
            _ => throw new TableSourceException($"column '{name}' has unknown type '{type}'"),
        };
        if (array) t = (ColumnType)((byte)t | 0x10);
        cols.Add(new ColumnDef(name, t));
    }

    static object ParseCell(TableData table, ColumnDef col, string cell)
    {
        if (col.Type == ColumnType.String) return Unescape(cell);
        var r = new Reader(cell);
        object value = TableFormat.IsArray(col.Type) && r.End ? new List<object>() : Value(table, col, ref r);
        if (!r.End) throw new TableSourceException($"unexpected '{r.Rest}' in column '{col.Name}'");
        return value;
    }

    static object Value(TableData table, ColumnDef col, ref Reader r)
    {
        if (!TableFormat.IsArray(col.Type)) return Scalar(col.Type, ref r, col.Name);
        var list = new List<object>();
        r.Expect('[');
        if (!r.TryTake(']'))
        {
            do list.Add(col.Type == ColumnType.StructArray ? Record(table, col.Nested, ref r) : Scalar(TableFormat.ItemType(col.Type), ref r, col.Name));
            while (r.TryTake(','));
            r.Expect(']');
        }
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
            values[c] = cols[c].Type == ColumnType.String ? r.Quoted() : Value(table, cols[c], ref r);
        }
        r.Expect('}');
        return values;
    }

    static object Scalar(ColumnType t, ref Reader r, string column)
    {
        if (t == ColumnType.String) return r.Quoted();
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
            throw new TableSourceException($"column '{column}': '{word}' is not a {TableFormat.TypeName(t)}");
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
        public void Next() => _i++;

        void SkipSpace()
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
            if (!TryTake(c)) throw new TableSourceException(End ? $"expected '{c}' at the end" : $"expected '{c}' at '{Rest}'");
        }

        public string Name()
        {
            SkipSpace();
            int start = _i;
            while (!End && (char.IsLetterOrDigit(s[_i]) || s[_i] == '_')) _i++;
            if (_i == start) throw new TableSourceException(End ? "expected a name at the end" : $"expected a name at '{Rest}'");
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
            if (Peek != '"') throw new TableSourceException(End ? "expected a quoted string at the end" : $"expected a quoted string at '{Rest}'");
            _i++;
            var sb = new StringBuilder();
            while (true)
            {
                if (End) throw new TableSourceException("unterminated string");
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
