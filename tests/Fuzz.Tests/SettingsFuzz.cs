using Engine;
using Fixtures;
using Xunit;

namespace Fuzz.Tests;

/// <summary>The stored settings read a mutated file at start: an unreadable file or entry is set aside with a
/// logged error and the store starts with what it could read, never an escape.</summary>
public sealed class SettingsFuzz : IDisposable
{
    readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_settings_store_reads_mutated_files_without_escaping()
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
            File.WriteAllBytes(path, input);
            PlayerPrefs.Reload();
            PlayerPrefs.GetInt("widthKey");
            PlayerPrefs.GetString("name");
            // the copies of unreadable files set aside
            foreach (var copy in Directory.GetFiles(dir, PlayerPrefs.FileName + ".*")) File.Delete(copy);
        });
    }
}
