using Fixtures;
using Xunit;

namespace Engine.Tests.Platform;

public class PlayerPrefsTests
{
    static string NewDir() => Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Values_survive_a_reopen_with_their_types()
    {
        var dir = NewDir();
        try
        {
            using (new TestEngine(dataDir: dir))
            {
                PlayerPrefs.SetInt("i", -7);
                PlayerPrefs.SetFloat("f", 2.5f);
                PlayerPrefs.SetString("s", "名字 \"quoted\"");
                PlayerPrefs.SetString("gone", "x");
                PlayerPrefs.DeleteKey("gone");
                PlayerPrefs.Save();
            }
            using (new TestEngine(dataDir: dir))
            {
                Assert.Equal(-7, PlayerPrefs.GetInt("i"));
                Assert.Equal(2.5f, PlayerPrefs.GetFloat("f"));
                Assert.Equal("名字 \"quoted\"", PlayerPrefs.GetString("s"));
                Assert.False(PlayerPrefs.HasKey("gone"));
                // a value read as another type gives the default
                Assert.Equal(9, PlayerPrefs.GetInt("s", 9));
                PlayerPrefs.DeleteAll();
                PlayerPrefs.Save();
            }
            using (new TestEngine(dataDir: dir))
                Assert.False(PlayerPrefs.HasKey("i"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_interrupted_write_leaves_the_old_file_whole()
    {
        var dir = NewDir();
        try
        {
            using (var e = new TestEngine(dataDir: dir))
            {
                PlayerPrefs.SetInt("level", 3);
                PlayerPrefs.Save();
                PlayerPrefs.SetInt("level", 4);
                AtomicFile.BeforeRename = _ => throw new IOException("power cut");
                try
                {
                    PlayerPrefs.Save();
                }
                finally
                {
                    AtomicFile.BeforeRename = null;
                }
                Assert.Contains(e.Log.Errors, m => m.Contains("power cut"));
                Assert.Empty(Directory.GetFiles(dir, "*.tmp", SearchOption.AllDirectories));
                var onDisk = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
                Assert.Equal(3, onDisk.RootElement.GetProperty("level").GetProperty("v").GetInt32());
            }
            // the unsaved change is written again when the application quits
            using (new TestEngine(dataDir: dir))
                Assert.Equal(4, PlayerPrefs.GetInt("level"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_temporary_files_of_a_killed_save_are_removed_at_the_next_start()
    {
        var dir = NewDir();
        try
        {
            Directory.CreateDirectory(dir);
            var dead = Path.Combine(dir, $".prefs.json.{int.MaxValue}.{Guid.NewGuid():N}.tmp");
            var other = Path.Combine(dir, ".other.json.1.x.tmp");
            File.WriteAllText(dead, "{\"level\":");
            File.WriteAllText(other, "not ours");
            using (new TestEngine(dataDir: dir))
            {
                Assert.False(File.Exists(dead));
                Assert.True(File.Exists(other));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The JSON parser checks a string's UTF-8 and escapes only when it is read, with an error of another
    /// kind: a settings file that is not UTF-8 (here in a key) or holds half a character is set aside like any
    /// unreadable file, not an escape at start.</summary>
    [Fact]
    public void A_file_that_is_not_utf8_or_holds_half_a_character_is_set_aside()
    {
        var dir = NewDir();
        try
        {
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "prefs.json");
            using var e = new TestEngine(dataDir: dir);
            File.WriteAllBytes(file, [.. "{\"a"u8, 0xC3, 0x28, .. "\": {\"t\": \"i\", \"v\": 1}}"u8]);
            PlayerPrefs.Reload();
            Assert.Contains(e.Log.Errors, m => m.Contains("are unreadable (the file is not UTF-8 text)"));
            Assert.True(File.Exists(file + ".corrupt.1"));
            // valid UTF-8 whose escape is half a character
            File.WriteAllText(file, "{\"a\": {\"t\": \"s\", \"v\": \"\\ude2d\"}}");
            PlayerPrefs.Reload();
            Assert.False(PlayerPrefs.HasKey("a"));
            Assert.True(File.Exists(file + ".corrupt.2"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Unreadable_files_are_set_aside_under_numbers_that_never_overwrite_an_earlier_one()
    {
        var dir = NewDir();
        try
        {
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "prefs.json");
            using var e = new TestEngine(dataDir: dir);
            foreach (var text in new[] { "{\"a\": {\"t\": \"i\", \"v\": ", "[1, 2]" })
            {
                File.WriteAllText(file, text);
                PlayerPrefs.Reload();
                Assert.False(PlayerPrefs.HasKey("a"));
                Assert.Contains(e.Log.Errors, m => m.Contains("are unreadable"));
                PlayerPrefs.SetInt("a", 1);
                PlayerPrefs.Save();
            }
            Assert.Equal("{\"a\": {\"t\": \"i\", \"v\": ", File.ReadAllText(file + ".corrupt.1"));
            Assert.Equal("[1, 2]", File.ReadAllText(file + ".corrupt.2"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Bad_entries_cost_only_themselves_and_the_file_as_it_was_is_kept()
    {
        var dir = NewDir();
        try
        {
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "prefs.json");
            const string text = """
                { "good": {"t": "i", "v": 3}, "kind": {"t": "x", "v": 1}, "type": {"t": "i", "v": "3"}, "big": {"t": "i", "v": 1e40},
                  "bare": 5, "missing": {"t": "s"}, "f": {"t": "f", "v": 1.5}, "s": {"t": "s", "v": "ok"} }
                """;
            using var e = new TestEngine(dataDir: dir);
            File.WriteAllText(file, text);
            PlayerPrefs.Reload();
            Assert.Equal(3, PlayerPrefs.GetInt("good"));
            Assert.Equal(1.5f, PlayerPrefs.GetFloat("f"));
            Assert.Equal("ok", PlayerPrefs.GetString("s"));
            foreach (var k in new[] { "kind", "type", "big", "bare", "missing" }) Assert.False(PlayerPrefs.HasKey(k), k);
            Assert.Contains(e.Log.Errors, m => m.Contains("5 unreadable entries dropped") && m.Contains("3 kept"));
            Assert.Equal(text, File.ReadAllText(file + ".corrupt.1"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
