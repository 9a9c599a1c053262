/*
 * Checks the command table, shared by C# and scripts, and the paragraph store behind the console.
 * The command tests register handlers, fetch them by name and invoke them directly, with no
 * console in between. The table is static, so both command classes reset the core before and after
 * each test. The store tests need no engine: they fill a ConsoleData through its ring or its
 * pending list and read the paragraphs back.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.console;

public sealed class CmdTableTests : IDisposable
{
    readonly TestEngine _e = new();

    public CmdTableTests() => GameKit.ResetCore();

    public void Dispose()
    {
        // Only the script tests start a Lua client, hence the null check for the rest.
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    [Theory]
    [InlineData("showdev")]
    [InlineData("SHOWDEV")]
    [InlineData("ShowDev")]
    public void A_name_is_found_in_any_case(string typed)
    {
        var runs = 0;
        CmdTable.RegisterCommand("ShowDev", _ => runs++);
        foreach (var h in CmdTable.GetCommand(typed)!) h([typed]);
        Assert.Equal(1, runs);
        // The handler was registered as "ShowDev" but the key is stored lower-cased, so lookups
        // must lower their argument too.
        Assert.Equal(["showdev"], CmdTable.cmdTable.Keys);
    }

    [Fact]
    public void Removing_one_of_two_handlers_keeps_the_other_and_the_last_removes_the_name()
    {
        var got = new List<string>();
        Command a = _ => got.Add("a"), b = _ => got.Add("b");
        CmdTable.RegisterCommand("go", a);
        CmdTable.RegisterCommand("GO", b);
        CmdTable.UnRegisterCommand("Go", a);
        foreach (var h in CmdTable.GetCommand("go")!) h(["go"]);
        Assert.Equal(["b"], got);
        CmdTable.UnRegisterCommand("go", b);
        // Removing the last handler drops the key itself, so callers get null rather than an empty
        // collection and must check for it.
        Assert.Null(CmdTable.GetCommand("go"));
        Assert.False(CmdTable.cmdTable.ContainsKey("go"));
        CmdTable.UnRegisterCommand("none", b); // an unknown name does nothing
    }

    [Fact]
    public void A_script_command_gets_every_token_as_a_string()
    {
        // The manifest is in place before the Lua client starts, since the Main script registers
        // its command while loading.
        _e.Manifest("""{ "IsReleaseVer": false }""");
        var lua = MemoryLuaClient.Start(("Main", @"
got = nil
CmdTable.RegisterLuaCmd('Spawn', function(...) got = table.concat({...}, '|') .. '#' .. select('#', ...) .. type(select(2, ...)) end)
function Main() end"));
        foreach (var h in CmdTable.GetCommand("spawn")!) h(["spawn", "12", "boss"]);
        // The command name counts as the first argument, giving three in all. type() looks at the
        // second one, "12", which arrives as a string and not as a number.
        Assert.Equal("spawn|12|boss#3string", lua.State["got"]);
        // a failing script command is reported, not raised
        lua.State.DoString("CmdTable.RegisterLuaCmd('bad', function() error('boom') end)");
        foreach (var h in CmdTable.GetCommand("bad")!) h(["bad"]);
        Assert.Equal(true, lua.State.DoString("return CmdTable.GetCommand('BAD') ~= nil")[0]);
        lua.State.DoString("CmdTable.Destroy()");
        // Destroying the table from a script empties the same static dictionary that C# reads.
        Assert.Empty(CmdTable.cmdTable);
    }
}

public sealed class ScriptCommandReleaseTests : IDisposable
{
    readonly TestEngine _e = new();

    public ScriptCommandReleaseTests() => GameKit.ResetCore();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    [Fact]
    public void A_release_build_takes_script_commands_too_and_the_caches_log_the_script_stack()
    {
        _e.Manifest("""{ "IsReleaseVer": true }""");
        var lua = MemoryLuaClient.Start(("Main", @"
CmdTable.RegisterLuaCmd('spawn', function() end)
function Main() end"));
        // The release flag doesn't stop a script's registration: exactly one handler is found.
        Assert.Single(CmdTable.GetCommand("spawn")!);
        // the caches' error lines carry the script stack of the moment
        Assert.Equal(DebugExpand.Trace(), Zorv.AssetCacheHooks.LuaTraceback());
        Assert.StartsWith("stack traceback:", Zorv.AssetCacheHooks.LuaTraceback());
    }
}

public sealed class ConsoleDataTests
{
    [Fact]
    public void The_ring_keeps_the_newest_lines_in_place()
    {
        var d = new ConsoleData(512);
        Assert.Equal(UnGfx.Space, d.GetParagraph(0).text);
        for (var i = 0; i < 600; i++) d.AddToRingCache("L" + i, i % 2 == 0 ? Color.red : Color.green);
        // Head and Tail are running counts, not slots: after 600 adds to 512 places, Tail is 600
        // and Head is 600 - 512 = 88, the oldest line still held.
        Assert.Equal((88, 600, 512), (d.Head, d.Tail, d.Count));
        // An index wraps by the capacity: 599 - 512 = 87, so both calls reach one paragraph
        // object, whose old text L87 has been overwritten.
        Assert.Same(d.GetParagraph(87), d.GetParagraph(599));
        Assert.Equal(("L599", Color.green), (d.GetParagraph(599).text, d.GetParagraph(599).clr));
        Assert.Equal("L88", d.GetParagraph(88).text);
        d.ClearCache();
        Assert.Equal((0, 0, UnGfx.Space), (d.Head, d.Tail, d.GetParagraph(87).text));
    }

    [Fact]
    public void A_full_pending_list_drops_the_oldest_and_restarts_the_ring()
    {
        var d = new ConsoleData(512);
        d.AddToRingCache("shown", Color.white);
        for (var i = 0; i < 512; i++) d.PushText("P" + i);
        // Exactly 512 pending lines still fit, and the ring keeps its one shown line; only the
        // next push overflows.
        Assert.Equal(1, d.Count);
        d.PushText("P512", Color.yellow);
        // The overflow drops the oldest 128 lines in one go: 512 - 128 + 1 = 385, which leaves
        // P128 as the first.
        Assert.Equal(385, d.textList.Count);
        Assert.Equal(("P128", "P512", Color.yellow), (d.textList[0].text, d.textList[^1].text, d.textList[^1].clr));
        Assert.Equal((0, UnGfx.Space), (d.Count, d.GetParagraph(0).text));
        // freed paragraphs come back white and blank before they are filled
        d.ClearTextList();
        Assert.Empty(d.textList);
        var p = d.Alloc();
        Assert.Equal((UnGfx.Space, Color.white), (p.text, p.clr));
    }
    // the store keeps its own copy of what was pushed, in paragraphs that go round: a paragraph read once and then
    // dropped and pushed into again reads its new text, and the buffer a text came from may change at once
    [Fact]
    public void Pushed_texts_read_back_as_pushed_while_their_source_and_their_paragraphs_are_reused()
    {
        var d = new ConsoleData(512);
        // Five characters hold exactly "P" and four digits, so each round overwrites the whole
        // buffer.
        var source = new char[5];
        for (var i = 0; i < 1300; i++)
        {
            $"P{i:D4}".CopyTo(source);
            d.PushText("* ", source, i % 2 == 0 ? Color.yellow : Color.red);
            // Overwriting the source right after the push would show up in the next check if the
            // store only referred to the buffer.
            source.AsSpan().Fill('x');
            Assert.Equal($"* P{i:D4}", d.textList[^1].text);
        }
        // Drops happen in blocks, so the first survivor is worked out from the count: seven
        // overflows of 128 lines remove 896, leaving 404 of the 1300.
        var first = 1300 - d.textList.Count;
        Assert.Equal(
            Enumerable.Range(first, d.textList.Count).Select(i => ($"* P{i:D4}", i % 2 == 0 ? Color.yellow : Color.red)),
            d.textList.Select(p => (p.text, p.clr)));
        d.PushText("a line far longer than the room a paragraph is made with: " + new string('y', 300), Color.white);
        Assert.Equal("a line far longer than the room a paragraph is made with: " + new string('y', 300), d.textList[^1].text);
    }
}
