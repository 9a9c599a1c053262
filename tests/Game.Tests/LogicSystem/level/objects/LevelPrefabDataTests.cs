/*
 * Checks how LevelPrefabData turns the LevelPrefabs text into lists of templates by scene, and
 * which copy of that file it reads. The parsed instance is shared and static, so a test must write
 * its files before the first GetInstance call, and the constructor and Dispose both clear it to
 * keep one test's data out of the next.
 */
using Game.Tests.BasicSystem.resource;
using NS_Level;
using Xunit;

namespace Game.Tests.LogicSystem.level.objects;

public sealed class LevelPrefabDataTests : IDisposable
{
    readonly StoreFixture _f = new();

    public LevelPrefabDataTests()
    {
        // The 1.0.0 here is what the urgent copy's version is measured against in the precedence
        // cases below.
        _f.Package(("assets/AssetBundles/Android/version.bytes", StoreFixture.Version("1.0.0")));
        LevelPrefabData.Clear();
    }

    public void Dispose()
    {
        LevelPrefabData.Clear();
        _f.Dispose();
    }

    /// <summary>
    /// A path counts only once ';' closes it, so "a$x;y;z" drops z. A path with no scene before it
    /// goes to the empty-named scene only if an earlier "$p;" made that entry; otherwise it is
    /// dropped, as x is in "x;a$y;".
    /// </summary>
    [Theory]
    [InlineData("a$x;y;z", "a:x,y")]
    [InlineData("$x;", ":x")]
    [InlineData("a$x;\nb$p;\na$y;", "a:x,y|b:p")]
    [InlineData("\uFEFFa$x;\r\n\r\nb$q;r;\r\n", "a:x|b:q,r")]
    [InlineData("x;a$y;", "a:y")]
    [InlineData("a$x;b$y;", "a:x|b:y")]
    // each line starts with no scene and an empty buffer: neither the scene nor an unfinished path carries over
    [InlineData("a$x;\ny;", "a:x")]
    [InlineData("a$x;y\nz;", "a:x")]
    [InlineData("$p;\na$x;\nq;", ":p,q|a:x")]
    public void Lines_name_a_scene_then_its_templates(string text, string expected)
    {
        _f.Write(_f.Persist + "LocalConfig/LevelPrefabs.bytes", text);
        // Scenes are sorted so the check doesn't rest on dictionary order; the templates keep
        // their file order.
        var got = LevelPrefabData.GetInstance().SceneToPrefabs.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Key + ":" + string.Join(",", p.Value));
        Assert.Equal(expected, string.Join("|", got));
    }

    [Fact]
    public void An_unlisted_scene_gets_a_new_empty_list_each_time_and_clear_reads_again()
    {
        _f.Write(_f.Persist + "LocalConfig/LevelPrefabs.bytes", "a$x;");
        var data = LevelPrefabData.GetInstance();
        var none = data.GetPrefabs("b");
        Assert.Empty(none);
        none.Add("kept?");
        Assert.Empty(data.GetPrefabs("b"));
        Assert.Same(data, LevelPrefabData.GetInstance());
        _f.Write(_f.Persist + "LocalConfig/LevelPrefabs.bytes", "b$y;");
        // The rewritten file is not seen yet, because the cached instance still answers.
        Assert.Equal(new[] { "x" }, LevelPrefabData.GetInstance().GetPrefabs("a"));
        LevelPrefabData.Clear();
        Assert.Equal(new[] { "y" }, LevelPrefabData.GetInstance().GetPrefabs("b"));
    }

    /// <summary>
    /// Urgent 1.0.1 beats persist, but 0.9.0 loses to it; with no persist copy, even 0.9.0 is read
    /// ahead of the builtin one.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", true, true, "urgent")]
    [InlineData("1.0.1", true, false, "persist")]
    [InlineData("0.9.0", true, true, "persist")]
    [InlineData("0.9.0", false, true, "urgent")]
    [InlineData("0.9.0", false, false, "builtin")]
    public void The_urgent_copy_wins_only_as_the_highest_version(string urgentVersion, bool persist, bool urgent, string expected)
    {
        _f.Write(_f.Urgent + "version.bytes", StoreFixture.Version(urgentVersion));
        if (urgent) _f.Write(_f.Urgent + "LocalConfig/LevelPrefabs.bytes", "s$urgent;");
        if (persist) _f.Write(_f.Persist + "LocalConfig/LevelPrefabs.bytes", "s$persist;");
        _f.Write(Path.Combine(_f.E.DataDir, "Resources", "LocalConfig", "LevelPrefabs.bytes"), "s$builtin;");
        Assert.Equal(new[] { expected }, LevelPrefabData.GetInstance().GetPrefabs("s"));
    }

    [Fact]
    public void Without_a_file_every_scene_has_an_empty_list()
    {
        Assert.Empty(LevelPrefabData.GetInstance().SceneToPrefabs);
        // A missing file is logged rather than thrown.
        Assert.Contains(_f.E.Log.Messages, m => m.message.Contains("LocalConfig/LevelPrefabs"));
    }
}
