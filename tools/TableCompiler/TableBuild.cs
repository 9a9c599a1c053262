using System.Text;

namespace Tools.Tables;

/// <summary>
/// Compiles a folder of table sources ("&lt;table&gt;.txt"; a language variant is "&lt;table&gt;__&lt;lang&gt;.txt") into
/// "&lt;table&gt;.bytes" files and the list file "gdata_bytes_list.bytes"; for each language asked for, every table
/// also as "&lt;table&gt;__&lt;lang&gt;.bytes" (from its variant source where there is one) and the list
/// "gdata_bytes_list__&lt;lang&gt;.bytes". Everything is compiled before anything is written, and files are
/// replaced whole, so a mistake leaves the old output in place; the table files of sources that are gone are removed.
/// </summary>
public static class TableBuild
{
    public const string ListName = "gdata_bytes_list";

    /// <summary>Compiles every source; what compiles but will not read as the author expects goes to
    /// <paramref name="warnings"/>.</summary>
    public static Dictionary<string, byte[]> Compile(string sourceDir, IEnumerable<string> languages, bool merged = false, List<string>? warnings = null)
    {
        var sources = Directory.GetFiles(sourceDir, "*.txt").ToDictionary(f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal);
        var main = sources.Keys.Where(n => !n.Contains("__", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal).ToList();
        // a variant is compiled with its main table: one without it would be left out unseen
        foreach (var name in sources.Keys.Order(StringComparer.Ordinal))
        {
            int variant = name.IndexOf("__", StringComparison.Ordinal);
            if (variant >= 0 && !sources.ContainsKey(name[..variant]))
                throw new TableSourceException($"{name}.txt:1:1: a language variant without its main table {name[..variant]}.txt");
        }
        var outputs = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var name in main) outputs[name + ".bytes"] = CompileFile(sources[name], warnings);
        outputs[ListName + ".bytes"] = List(main, merged);
        foreach (var lang in languages)
        {
            var names = new List<string>();
            foreach (var name in main)
            {
                var variant = name + "__" + lang;
                outputs[variant + ".bytes"] = CompileFile(sources.GetValueOrDefault(variant) ?? sources[name], warnings);
                names.Add(variant);
            }
            outputs[ListName + "__" + lang + ".bytes"] = List(names, merged);
        }
        return outputs;
    }

    /// <summary>One source, checked against the view that reads its table where one is declared.</summary>
    public static byte[] CompileFile(string path, List<string>? warnings = null)
    {
        var name = Path.GetFileName(path);
        var table = TableSource.Parse(ReadText(path, name), name, TableView.ForTable(Path.GetFileNameWithoutExtension(path)));
        // keyed lookups find every row, but a whole-table read hands out a fixed number of slots
        if (table.Rows.Count > NS_DataCenter.GData.PINVOKE_ARRAY_LEN && warnings != null
            && !warnings.Exists(w => w.StartsWith(name + ":", StringComparison.Ordinal)))
            warnings.Add($"{name}: {table.Rows.Count} rows, but a whole-table read gets only the first {NS_DataCenter.GData.PINVOKE_ARRAY_LEN}");
        try
        {
            return TableWriter.Write(table);
        }
        catch (TableSourceException e)
        {
            throw new TableSourceException($"{name}: {e.Message}");
        }
    }

    /// <summary>The source as UTF-8 text (a leading byte-order mark dropped); bytes that are not UTF-8 are refused
    /// at their line and column rather than read as replacement characters.</summary>
    public static string ReadText(string path, string name)
    {
        var bytes = File.ReadAllBytes(path);
        int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        int line = 1, column = 1;
        for (int i = start; i < bytes.Length;)
        {
            if (Rune.DecodeFromUtf8(bytes.AsSpan(i), out _, out int used) != System.Buffers.OperationStatus.Done)
                throw new TableSourceException($"{name}:{line}:{column}: the bytes are not UTF-8 (0x{bytes[i]:X2} at byte {i})");
            if (bytes[i] == (byte)'\n') (line, column) = (line + 1, 1);
            else column++;
            i += used;
        }
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>The list file: "True" or "False" for the merged flag, then one table name a line.</summary>
    public static byte[] List(IEnumerable<string> tables, bool merged)
        => Encoding.ASCII.GetBytes((merged ? "True" : "False") + "\n" + string.Join("\n", tables) + "\n");

    /// <summary>Writes the outputs into a folder; unchanged files are left alone.</summary>
    public static int WriteAll(string outDir, Dictionary<string, byte[]> outputs) => WriteAll(outDir, outputs, out _);

    /// <summary>Writes the outputs into a folder (unchanged files are left alone) and removes the table files that are
    /// not among them: a table whose source is gone is gone from the output, not read as it last was.</summary>
    public static int WriteAll(string outDir, Dictionary<string, byte[]> outputs, out int removed)
    {
        Directory.CreateDirectory(outDir);
        removed = 0;
        foreach (var path in Directory.GetFiles(outDir, "*.bytes").Concat(Directory.GetFiles(outDir, "*.bytes.tmp")))
        {
            if (outputs.ContainsKey(Path.GetFileName(path))) continue;
            File.Delete(path);
            removed++;
        }
        int written = 0;
        foreach (var (name, bytes) in outputs)
        {
            var path = Path.Combine(outDir, name);
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, true);
            written++;
        }
        return written;
    }
}
