/*
 * Checks how NoteConfigData finds, parses and caches LocalConfig/notes, using files written into a
 * StoreFixture. Tests call Arrange, write their files and only then ask for the lists, because the
 * parsed result is kept until Clear.
 */
using Game.Tests.BasicSystem.resource;
using Xunit;

namespace Game.Tests.BasicSystem.config;

public class NoteConfigDataTests
{
    /// <summary>
    /// Packages version 1.0.0, the version an urgent copy is measured against. The caller disposes
    /// the fixture.
    /// </summary>
    static StoreFixture Arrange(bool release = false)
    {
        var f = new StoreFixture(release);
        f.Package(("assets/AssetBundles/Android/version.bytes", StoreFixture.Version("1.0.0")));
        return f;
    }

    [Fact]
    public void Notes_are_read_line_by_line_skipping_empty_lines()
    {
        using var f = Arrange();
        f.Write(f.Persist + "LocalConfig/notes.bytes", "7 1.5 2\n\n8 3.25 0 extra fields\r\n");
        var notes = NoteConfigData.GetInstance();
        // The first field goes into neither list, fields after the third are ignored, and the
        // carriage return does no harm.
        Assert.Equal(new[] { 1.5f, 3.25f }, notes.GetNoteTime());
        Assert.Equal(new[] { 2, 0 }, notes.GetNoteTrack());
        Assert.Same(notes.GetNoteTime(), NoteConfigData.GetInstance().GetNoteTime());
        Assert.Equal("StaticCombineGOs", NoteConfigData.COMBINE_GO_NAME);
    }

    [Fact]
    public void A_line_that_cannot_be_read_is_left_out_whole()
    {
        using var f = Arrange();
        // two spaces make an empty second field; then a missing track; then a track that is no number
        f.Write(f.Persist + "LocalConfig/notes.bytes", "1  1.5 2\n2 2.5\n3 3.5 x\n4 4.5 4\n");
        var notes = NoteConfigData.GetInstance();
        Assert.Equal(new[] { 4.5f }, notes.GetNoteTime());
        Assert.Equal(new[] { 4 }, notes.GetNoteTrack());
        Assert.Equal(3, f.E.Log.Messages.Count(m => m.message.Contains("LocalConfig/notes line")));
    }

    /// <summary>
    /// At 1.0.1 the urgent copy beats the persistent one, if it exists. At 0.9.0 the persistent
    /// copy comes first, then the urgent one, then the built-in one.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", true, true, "urgent")]
    [InlineData("1.0.1", true, false, "persist")]
    [InlineData("0.9.0", true, true, "persist")]
    [InlineData("0.9.0", false, true, "urgent")]
    [InlineData("0.9.0", false, false, "builtin")]
    public void The_urgent_copy_wins_only_as_the_highest_version(string urgentVersion, bool persist, bool urgent, string expected)
    {
        using var f = Arrange();
        var track = new Dictionary<string, string> { ["urgent"] = "1", ["persist"] = "2", ["builtin"] = "3" };
        f.Write(f.Urgent + "version.bytes", StoreFixture.Version(urgentVersion));
        if (urgent) f.Write(f.Urgent + "LocalConfig/notes.bytes", "n 1 1");
        if (persist) f.Write(f.Persist + "LocalConfig/notes.bytes", "n 1 2");
        f.Write(Path.Combine(f.E.DataDir, "Resources", "LocalConfig", "notes.bytes"), "n 1 3");
        Assert.Equal(int.Parse(track[expected]), NoteConfigData.GetInstance().GetNoteTrack().Single());
    }

    [Fact]
    public void Clear_reads_the_file_again()
    {
        using var f = Arrange();
        f.Write(f.Persist + "LocalConfig/notes.bytes", "a 1 1");
        Assert.Single(NoteConfigData.GetInstance().GetNoteTrack());
        f.Write(f.Persist + "LocalConfig/notes.bytes", "a 1 1\nb 2 2");
        // The file now has two lines, but the cached single note is still returned.
        Assert.Single(NoteConfigData.GetInstance().GetNoteTrack());
        NoteConfigData.Clear();
        Assert.Equal(2, NoteConfigData.GetInstance().GetNoteTrack().Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_file_the_lists_are_empty(bool release)
    {
        using var f = Arrange(release);
        var notes = NoteConfigData.GetInstance();
        Assert.Empty(notes.GetNoteTime());
        Assert.Empty(notes.GetNoteTrack());
        // The failed read is logged only when the fixture is not in release mode; the lists are
        // empty either way.
        Assert.Equal(!release, f.E.Log.Contains("读取TextAsset失败！ path=LocalConfig/notes"));
    }
}
