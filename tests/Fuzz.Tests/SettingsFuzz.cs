using System.Text.Json;
using Engine;
using Fixtures;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The stored settings read a mutated file at start: an unreadable file is set aside whole with a logged
/// error and the store starts empty; a readable one keeps every entry it can read, with the values the file holds,
/// and a copy of the file set aside where an entry was dropped; what was read survives a save and a reload.</summary>
public sealed class SettingsFuzz : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    static readonly string[] Keys = ["widthKey", "volume", "name"];

    // what a reader must make of an entry, judged by the JSON library alone: a typed value, or nothing
    static object? Expected(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("t", out var t) || !entry.TryGetProperty("v", out var v)
            || t.ValueKind != JsonValueKind.String) return null;
        return t.GetString() switch
        {
            "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long i) => (object)(int)i,
            "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) => f,
            "s" when v.ValueKind == JsonValueKind.String => v.GetString(),
            _ => null,
        };
    }

    static object? Stored(string key) =>
        !PlayerPrefs.HasKey(key) ? null
        : PlayerPrefs.GetString(key, "\0none") is var s && s != "\0none" ? s
        : PlayerPrefs.GetFloat(key, float.NaN) is var f && !float.IsNaN(f) ? (object)f
        : PlayerPrefs.GetInt(key);

    [Fact]
    public void The_settings_store_reads_mutated_files_as_the_json_says_and_sets_aside_what_it_drops()
    {
        PlayerPrefs.SetInt("widthKey", 1280);
        PlayerPrefs.SetFloat("volume", 0.5f);
        PlayerPrefs.SetString("name", "中文 é \"q\"");
        PlayerPrefs.Save();
        string path = Path.Combine(Application.persistentDataPath, PlayerPrefs.FileName);
        var seeds = new List<byte[]> { File.ReadAllBytes(path) };
        string dir = Path.GetDirectoryName(path)!;
        FuzzRun.Run("settings", seeds, FuzzRun.Inputs(1000), input =>
        {
            foreach (var copy in Directory.GetFiles(dir, PlayerPrefs.FileName + ".*")) File.Delete(copy);
            File.WriteAllBytes(path, input);
            int errors = _engine.Log.Errors.Count();
            PlayerPrefs.Reload();
            var asides = Directory.GetFiles(dir, PlayerPrefs.FileName + ".corrupt.*");

            JsonDocument? doc = null;
            try
            {
                if (System.Text.Unicode.Utf8.IsValid(input)) doc = JsonDocument.Parse(input);
            }
            catch (JsonException)
            {
            }
            // a lone surrogate escaped in a name or a string fails only when it is read
            bool readable = doc != null && doc.RootElement.ValueKind == JsonValueKind.Object && ReadsWhole(doc.RootElement);
            using (doc)
            {
                if (!readable)
                {
                    Check(!File.Exists(path), "an unreadable file stays in place");
                    Check(asides.Length == 1 && File.ReadAllBytes(asides[0]).AsSpan().SequenceEqual(input), "an unreadable file is not set aside whole");
                    Check(_engine.Log.Errors.Count() > errors, "an unreadable file is not logged");
                    foreach (var key in Keys) Check(!PlayerPrefs.HasKey(key), $"'{key}' is read from an unreadable file");
                }
                else
                {
                    Check(File.ReadAllBytes(path).AsSpan().SequenceEqual(input), "a readable file was changed on reading");
                    // an entry that cannot be read costs only itself: a later twin of a key that was read leaves it
                    var entries = new Dictionary<string, object?>(StringComparer.Ordinal);
                    bool dropped = false;
                    foreach (var p in doc!.RootElement.EnumerateObject())
                        if (Expected(p.Value) is { } value) entries[p.Name] = value;
                        else dropped = true;
                    Check(dropped == (asides.Length == 1), dropped ? "a dropped entry's file is not set aside" : "a whole file is set aside");
                    if (dropped) Check(File.ReadAllBytes(asides[0]).AsSpan().SequenceEqual(input), "the copy set aside is not the file as it was");
                    foreach (var key in Keys)
                        Check(Equals(Stored(key), entries.GetValueOrDefault(key)), $"'{key}' reads {Stored(key) ?? "nothing"} where the file holds {entries.GetValueOrDefault(key) ?? "nothing"}");
                }
            }

            // what was read survives a save and a reload
            var before = Keys.Select(Stored).ToArray();
            PlayerPrefs.SetInt("fuzz-written", 1);
            PlayerPrefs.Save();
            PlayerPrefs.Reload();
            Check(Keys.Select(Stored).SequenceEqual(before), "a save and a reload changed what was read");
            Check(PlayerPrefs.GetInt("fuzz-written") == 1, "a save and a reload lost the entry written");
        });
    }

    // the names, and the strings an entry's reading takes, decode (a lone surrogate escaped there fails)
    static bool ReadsWhole(JsonElement root)
    {
        try
        {
            foreach (var p in root.EnumerateObject())
            {
                _ = p.Name;
                Expected(p.Value);
            }
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    static void Check(bool holds, string what)
    {
        if (!holds) throw new InvalidOperationException(what);
    }
}
