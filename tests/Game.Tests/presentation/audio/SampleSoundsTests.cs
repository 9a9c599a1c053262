using System.Text.Json;
using System.Xml.Linq;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.audio;

/// <summary>
/// The sample content's sounds: every event that a skill file or a monster row names is in the bank list and the
/// event manifest with a clip that exists. An event the bank list lacks plays nothing and logs an error each time
/// (a hit, a death).
/// </summary>
public sealed class SampleSoundsTests
{
    static readonly string Banks = Path.Combine(RepoPaths.Content, "streaming", "Audio", "GeneratedSoundBanks", "Windows");

    /// <summary>The events that the skill files and the monster table name, with where each is named.</summary>
    static List<(string Event, string Where)> NamedEvents()
    {
        var named = new List<(string, string)>();
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Content, "skills"), "*.xml"))
            foreach (var atom in XDocument.Load(file).Descendants("Atom"))
                foreach (var attr in new[] { "hitAudioName", "audio" })
                    if (atom.Attribute(attr)?.Value is { Length: > 0 } name) named.Add((name, Path.GetFileName(file) + " " + attr));
        var lines = File.ReadAllLines(Path.Combine(RepoPaths.Content, "tables", "dataconfig_monsterproperty.txt")).Where(l => !l.StartsWith('#')).ToList();
        var header = lines[0].Split('\t').Select(c => c.Split(':')[0]).ToList();
        foreach (var column in new[] { "deathAudioEvent", "BossMusic" })
        {
            int at = header.IndexOf(column);
            Assert.True(at >= 0, column);
            foreach (var row in lines.Skip(1).Select(l => l.Split('\t')))
                if (row[at].Length > 0) named.Add((row[at], $"monster {row[0]} {column}"));
        }
        return named;
    }

    [Fact]
    public void Every_event_the_sample_content_names_is_in_the_bank_list_with_its_clip()
    {
        var listed = XDocument.Load(Path.Combine(Banks, "SoundbanksInfo.xml")).Descendants("Event").Select(e => (string)e.Attribute("Name")!).ToHashSet();
        using var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(Banks, "SoundbanksEvents.json")));
        var clips = manifest.RootElement.GetProperty("events").EnumerateArray()
            .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.TryGetProperty("clip", out var c) ? c.GetString() : null);
        Assert.Equal(listed.Order(StringComparer.Ordinal), clips.Keys.Order(StringComparer.Ordinal));

        var named = NamedEvents();
        // the fight is heard: the normal attack's hit and the sample monster's death
        Assert.Contains(("Play_Sample_Hit", "skill_10101.xml hitAudioName"), named);
        Assert.Contains(("Play_Sample_Death", "monster 200002 deathAudioEvent"), named);
        foreach (var (name, where) in named)
        {
            Assert.True(listed.Contains(name), $"{where}: {name} is not in the bank list");
            Assert.True(clips[name] is { } clip && File.Exists(Path.Combine(Banks, clip)), $"{where}: {name} has no clip");
        }
    }
}
