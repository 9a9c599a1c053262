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
    public void A_corrupt_file_is_set_aside_and_reported()
    {
        var dir = NewDir();
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"a\": {\"t\": \"i\", \"v\": ");
            using var e = new TestEngine(dataDir: dir);
            Assert.False(PlayerPrefs.HasKey("a"));
            PlayerPrefs.SetInt("a", 1);
            PlayerPrefs.Save();
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json.corrupt")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
