using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Stored settings: typed key-value pairs in one file of the persistent folder. Saved on <see cref="Save"/> and
/// at shutdown, always through a temporary file and a rename, so an interrupted write leaves the old file whole.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";

    enum Kind : byte { Int, Float, String }

    readonly record struct Value(Kind Kind, long I, float F, string? S);

    static readonly object s_lock = new();
    static Dictionary<string, Value> s_values = new(StringComparer.Ordinal);
    static bool s_dirty;
    static string s_path = "";

    static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Reads the file of the current persistent folder (the engine calls it at start).</summary>
    internal static void Reload()
    {
        lock (s_lock)
        {
            s_path = FilePath;
            AtomicFile.RemoveLeftovers(s_path);
            s_values = Load(s_path);
            s_dirty = false;
        }
    }

    static Dictionary<string, Value> Load(string path)
    {
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        var bad = new List<string>();
        try
        {
            var bytes = File.ReadAllBytes(path);
            // the parser checks a string's UTF-8 only when the string is read, with an error of another kind
            if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new FormatException("the file is not UTF-8 text");
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the file holds no object of settings");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // one bad entry costs only itself
                if (TryRead(p.Value, out var value)) result[p.Name] = value;
                else bad.Add(p.Name);
            }
        }
        // a text escape that is no character (a lone surrogate) fails when the string is read
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // keep the unreadable file for inspection instead of overwriting it on the next save
            var aside = Backup(path, move: true);
            Debug.LogError($"Stored settings '{path}' are unreadable ({e.Message}); {(aside != null ? $"moved to '{aside}'" : "left in place")}, starting empty");
            result.Clear();
            return result;
        }
        if (bad.Count > 0)
        {
            var copy = Backup(path, move: false);
            Debug.LogError($"Stored settings '{path}': {bad.Count} unreadable entr{(bad.Count == 1 ? "y" : "ies")} dropped ({string.Join(", ", bad.Take(10).Select(k => $"'{k}'"))}); " +
                $"{result.Count} kept{(copy != null ? $"; the file as it was is in '{copy}'" : "")}");
        }
        return result;
    }

    static bool TryRead(JsonElement e, out Value value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out var t) || !e.TryGetProperty("v", out var v)) return false;
        switch (t.ValueKind == JsonValueKind.String ? t.GetString() : null)
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long i):
                value = new Value(Kind.Int, i, 0, null);
                return true;
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f):
                value = new Value(Kind.Float, 0, f, null);
                return true;
            case "s" when v.ValueKind == JsonValueKind.String:
                value = new Value(Kind.String, 0, 0, v.GetString() ?? "");
                return true;
            default:
                return false;
        }
    }

    /// <summary>The file moved or copied to the first free "&lt;file&gt;.corrupt.N", so that no earlier backup is lost; null when that failed.</summary>
    static string? Backup(string path, bool move)
    {
        try
        {
            for (int n = 1; ; n++)
            {
                var aside = $"{path}.corrupt.{n}";
                if (File.Exists(aside)) continue;
                if (move) File.Move(path, aside, overwrite: false);
                else File.Copy(path, aside, overwrite: false);
                return aside;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void Set(string key, Value v)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            s_values[key] = v;
            s_dirty = true;
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public static void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public static void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_lock)
            return s_values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.I : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_lock)
            return s_values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_lock)
            return s_values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;
    }

    public static bool HasKey(string key)
    {
        lock (s_lock) return s_values.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock)
            if (s_values.Remove(key)) s_dirty = true;
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            s_values.Clear();
            s_dirty = true;
        }
    }

    /// <summary>Writes the settings if they changed: to a temporary file, flushed, then renamed over the old one.</summary>
    public static void Save()
    {
        byte[] bytes;
        string path;
        lock (s_lock)
        {
            if (!s_dirty) return;
            path = s_path.Length > 0 ? s_path : FilePath;
            bytes = Serialize(s_values);
            s_dirty = false;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e)
        {
            lock (s_lock) s_dirty = true;
            Debug.LogError($"Stored settings could not be saved to '{path}': {e.Message}");
        }
    }

    static byte[] Serialize(Dictionary<string, Value> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(k);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteString("t", "i"); w.WriteNumber("v", v.I); break;
                    case Kind.Float: w.WriteString("t", "f"); w.WriteNumber("v", v.F); break;
                    default: w.WriteString("t", "s"); w.WriteString("v", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    internal static string Describe(string key)
    {
        lock (s_lock)
            return s_values.TryGetValue(key, out var v)
                ? v.Kind switch { Kind.Int => v.I.ToString(CultureInfo.InvariantCulture), Kind.Float => v.F.ToString(CultureInfo.InvariantCulture), _ => v.S! }
                : "";
    }
}

/// <summary>Whole-file writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    internal static Action<string>? BeforeRename;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = TemporaryFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            Commit(tmp, path);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    /// <summary>A file written by <paramref name="write"/> as it goes, in place only once it is whole.</summary>
    public static void Write(string path, Action<Stream> write)
    {
        var tmp = TemporaryFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            Commit(tmp, path);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    static string TemporaryFor(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
    }

    static void Commit(string tmp, string path)
    {
        BeforeRename?.Invoke(tmp);
        File.Move(tmp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Removes the temporary files a killed write of <paramref name="path"/> left: those of processes no longer
    /// running, and any a day old (a process number may be taken again).
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return;
        var prefix = "." + Path.GetFileName(path) + ".";
        foreach (var tmp in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
        {
            var parts = Path.GetFileName(tmp)[prefix.Length..].Split('.');
            if (parts.Length != 3 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
            try
            {
                if (pid == Environment.ProcessId || (Running(pid) && File.GetLastWriteTimeUtc(tmp) > DateTime.UtcNow.AddDays(-1))) continue;
                File.Delete(tmp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("A leftover temporary file cannot be removed: " + e.Message);
            }
        }
    }

    static bool Running(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
