/*
 * Checks the cache that keeps chat messages per conversation in a text file under the persistent
 * folder. MsgCacheTool is static: InitData selects the file by id, sets the limits, loads what is
 * stored and returns the messages, and AddMsg then works on that state and saves it. Each test
 * therefore calls InitData first, and all but the refused path use an id of their own.
 */
using System.Text;
using Engine;
using Xunit;

namespace Game.Tests.BasicSystem.SDK.Online;

public sealed class MsgCacheToolTests : IDisposable
{
    readonly OnlineKit _k = new();

    public void Dispose() => _k.Dispose();

    static string FileOf(string id) => Path.Combine(Application.persistentDataPath, id + ".text");

    string Read(string chunk) => (string)_k.Do(chunk)[0];

    [Fact]
    public void A_conversation_is_written_as_counts_lengths_and_one_character_per_byte()
    {
        MsgCacheTool.InitData("p1", 5, 40);
        MsgCacheTool.AddMsg("ab", new LuaByteBuffer(new byte[] { 1, 2 }));
        MsgCacheTool.AddMsg("ab", new LuaByteBuffer(new byte[] { 0x41 }));
        // Reads as 2 messages, a key of 2 characters, ab, then each message as its length, a hash
        // and its characters: 2#, the bytes 1 and 2, then 1#A. Nothing separates one message from
        // the next, so the lengths must be exact.
        Assert.Equal("2#2#ab2#\u0001\u00021#A", File.ReadAllText(FileOf("p1"), Encoding.UTF8));
    }

    [Fact]
    public void Keys_and_bytes_with_hashes_and_high_bytes_survive_a_save_and_a_read_from_the_scripts()
    {
        // Every byte value once, including the hash sign and those above 127.
        var all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        MsgCacheTool.InitData("p2", 5, 40);
        MsgCacheTool.AddMsg("k#é", new LuaByteBuffer(all));
        MsgCacheTool.AddMsg("#", new LuaByteBuffer("#1#"u8.ToArray()));
        // A second InitData reads the file again. It returns one flat list across the
        // conversations, oldest first, hence lengths 256 and 3.
        var back = Read("""
            local got = MsgCacheTool.InitData('p2', 5, 40)
            local t = {}
            for i = 0, got.Length - 1 do t[#t + 1] = got[i].Length end
            return table.concat(t, ',')
            """);
        Assert.Equal("256,3", back);
        var items = MsgCacheTool.mitems!.ToArray();
        Assert.Equal(new[] { "k#é", "#" }, items.Select(i => i.key));
        Assert.Equal(all, items[0].msgs.Peek().buffer);
        // no temporary file is left beside the cache
        Assert.Equal(new[] { "p2.text" }, Directory.GetFiles(Application.persistentDataPath, "p2*").Select(Path.GetFileName));
    }

    /// <summary>
    /// Limits below 1 count as 1. With 5 and 40, c0 is dropped when c5 arrives. c5 then receives 1
    /// + 41 messages and keeps the newest 40, the last of which holds 40.
    /// </summary>
    [Theory]
    [InlineData(0, -3, 1, 1)]
    [InlineData(5, 40, 5, 40)]
    public void The_limits_drop_the_oldest_conversation_and_message(int maxItem, int maxMsg, int items, int msgs)
    {
        MsgCacheTool.InitData("p3", maxItem, maxMsg);
        for (int c = 0; c < 6; c++) MsgCacheTool.AddMsg("c" + c, new LuaByteBuffer(new[] { (byte)c }));
        for (int m = 0; m < 41; m++) MsgCacheTool.AddMsg("c5", new LuaByteBuffer(new[] { (byte)m }));
        Assert.Equal(items, MsgCacheTool.mitems!.Count);
        Assert.Equal("c5", MsgCacheTool.mitems.Last().key);
        Assert.Equal(msgs, MsgCacheTool.mitems.Last().msgs.Count);
        Assert.Equal(40, MsgCacheTool.mitems.Last().msgs.Last().buffer[0]);
    }

    /// <summary>
    /// Writing to a again does not move it behind b, so with a limit of 2 the arrival of c drops a.
    /// </summary>
    [Fact]
    public void A_used_conversation_keeps_its_place_and_is_still_dropped_first()
    {
        MsgCacheTool.InitData("p4", 2, 40);
        MsgCacheTool.AddMsg("a", new LuaByteBuffer(new byte[] { 1 }));
        MsgCacheTool.AddMsg("b", new LuaByteBuffer(new byte[] { 2 }));
        MsgCacheTool.AddMsg("a", new LuaByteBuffer(new byte[] { 3 }));
        MsgCacheTool.AddMsg("c", new LuaByteBuffer(new byte[] { 4 }));
        Assert.Equal(new[] { "b", "c" }, MsgCacheTool.mitems!.Select(i => i.key));
    }

    /// <summary>
    /// An empty file is valid and gives no warning. In the third row the second conversation
    /// promises 3 characters but has 2, so only xy from the first is returned. A count that is not
    /// a number stops the reading at once.
    /// </summary>
    [Theory]
    [InlineData("", 0, false)]
    [InlineData("1#2#ab2#xy", 1, false)]
    [InlineData("1#2#ab2#xy1#2#cd3#ab", 1, true)]
    [InlineData("1#2#ab2#xy1#", 1, true)]
    [InlineData("x#2#ab", 0, true)]
    public void An_empty_or_cut_file_gives_the_messages_before_the_cut(string text, int count, bool warned)
    {
        File.WriteAllText(FileOf("p5"), text);
        Assert.Equal(count, MsgCacheTool.InitData("p5", 5, 40).Length);
        Assert.Equal(warned, _k.E.Log.Messages.Any(m => m.message == "读取私聊数据失败"));
    }

    [Fact]
    public void An_id_that_names_a_path_elsewhere_is_refused()
    {
        Assert.Empty(MsgCacheTool.InitData("../evil", 5, 40));
        // After the refusal a message can still be added without an exception, and it must not
        // create the file either.
        MsgCacheTool.AddMsg("a", new LuaByteBuffer(new byte[] { 1 }));
        Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, "..", "evil.text")));
        Assert.Contains(_k.E.Log.Errors, m => m.Contains("refused the cache name"));
    }
}
