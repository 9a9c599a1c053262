using System.Text;
using NS_DataCenter;
using Tools.Tables;

namespace Tools.SampleTables;

/// <summary>
/// Renders the sample tables (<see cref="SampleRows"/>) as table sources: the header is the record view's own
/// column list, every column a row does not name is zero, false or empty, and the result is parsed back against
/// the view, so a row that names a column the view lacks, or a bad value, stops the tool.
/// </summary>
public static class SampleSources
{
    public const string Marker = "Written by tools/SampleTables from its rows; edit the rows there and run it again.";

    public static SortedDictionary<string, string> Render()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var table in SampleRows.Tables) files[table.Name + ".txt"] = Render(table);
        return files;
    }

    /// <summary>One table's source, checked against its view.</summary>
    public static string Render(SampleTable table)
    {
        var name = table.Name + ".txt";
        if (!dataconfig.ConfigTableColumns.ByTable.TryGetValue(table.Name.Split("__")[0], out var view))
            throw new TableSourceException($"{name}: no record view declares this table");
        var columns = TableSource.Parse(view.Columns, view.View).Schemas[0];
        var sb = new StringBuilder();
        sb.Append("# ").Append(table.About).Append(" Sample content for running the client locally.\n");
        sb.Append("# ").Append(Marker).Append('\n');
        sb.Append(view.Columns).Append('\n');
        foreach (var row in table.Rows)
        {
            var cells = row.Select(c => c.Split('=', 2)).ToDictionary(c => c[0], c => c.Length == 2 ? c[1] : "", StringComparer.Ordinal);
            foreach (var unknown in cells.Keys.Where(k => columns.All(c => c.Name != k)))
                throw new TableSourceException($"{name}: column '{unknown}' is not in the view {view.View}");
            sb.Append(string.Join("\t", columns.Select(c => cells.GetValueOrDefault(c.Name) ?? Zero(c.Type)))).Append('\n');
        }
        var text = sb.ToString();
        TableSource.Parse(text, name, TableView.ForTable(table.Name));
        return text;
    }

    /// <summary>The sources in a folder that differ from the rendered ones.</summary>
    public static List<string> Stale(string folder, IDictionary<string, string> files)
        => files.Where(f => !File.Exists(Path.Combine(folder, f.Key)) || File.ReadAllText(Path.Combine(folder, f.Key)) != f.Value)
            .Select(f => f.Key).ToList();

    static string Zero(ColumnType t) => t switch
    {
        ColumnType.UInt32 or ColumnType.Int32 or ColumnType.UInt64 or ColumnType.Int64 => "0",
        ColumnType.Bool => "false",
        _ => "",
    };
}
