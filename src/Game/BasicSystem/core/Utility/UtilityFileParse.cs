using System.Text;

/// <summary>Line-based text files as a list of distinct lines or a key|value table.</summary>
public static class UtilityFileParse
{
    public const string SEPARATOR = "|";

    /// <summary>The file's lines in order, each kept once (its first occurrence).</summary>
    public static List<string> ParseToStringList(string filePath)
    {
        var list = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in Lines(filePath))
            if (seen.Add(line)) list.Add(line);
        return list;
    }

    /// <summary>"key|value" lines; a line without "|" is skipped, a repeated key keeps its first value.</summary>
    public static Dictionary<string, string> ParseToStringDictionary(string filePath)
    {
        var dict = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in Lines(filePath))
        {
            var parts = line.Split(SEPARATOR);
            if (parts.Length >= 2) dict.TryAdd(parts[0], parts[1]);
        }
        return dict;
    }

    static IEnumerable<string> Lines(string filePath)
    {
        if (string.IsNullOrEmpty(filePath) || !File.Exists(filePath))
        {
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                ReleaseLogger.LogWarning("UtilityFileParse", 1, "Admin", "Not found file: " + filePath);
            return Array.Empty<string>();
        }
        return File.ReadAllLines(filePath, Encoding.UTF8);
    }
}
