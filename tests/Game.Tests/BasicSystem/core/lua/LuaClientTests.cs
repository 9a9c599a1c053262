/*
 * Exercises the Lua script client from C#: scripts held in memory are started, frames are stepped,
 * and what scripts and game did is read back through globals, call results, bus events and the
 * engine's log. Start publishes a fresh loader in a static field, then adds the component and
 * initialises it, and InitLoader hands that same loader to the client. The client instance, the
 * core singletons, the loader and the two script limits are process-wide state, so the fixture
 * resets the core around each test, and tests that change a limit put it back in a finally block.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.lua;

/// <summary>A script client reading its scripts from memory.</summary>
public sealed class MemoryLuaClient : LuaClient
{
    /// <summary>
    /// Static because InitLoader takes no argument through which a test could pass its scripts.
    /// Start replaces it, so a client sees the scripts of the latest Start, and two clients started
    /// at once would share one field.
    /// </summary>
    public static MemoryLuaLoader Scripts = new();

    protected override ILuaScriptLoader InitLoader() => Scripts;

    /// <summary>
    /// Returns a client that is already initialised, though no frame has been stepped yet. Names
    /// are the loader's keys, with a slash between folders ("ui/status"), and a name given twice
    /// keeps its last text.
    /// </summary>
    public static MemoryLuaClient Start(params (string name, string text)[] scripts)
    {
        // A new loader rather than a cleared one, so no script of an earlier test stays loadable.
        // It must be filled before the component is added and initialised, since that is when the
        // client may ask for it.
        Scripts = new MemoryLuaLoader();
        foreach (var (n, t) in scripts) Scripts.Scripts[n] = t;
        var c = new GameObject("lua").AddComponent<MemoryLuaClient>();
        c.Init();
        return c;
    }

    /// <summary>
    /// The exclamation mark only quiets the compiler; it checks nothing. Read this between Start
    /// and Destroy, because the client drops its state when destroyed.
    /// </summary>
    public NLua.Lua State => luaState!;
}

/// <summary>
/// xUnit makes a new instance for each test and each row of a theory, so each gets its own engine
/// and a reset core, and Dispose runs even when an assertion failed.
/// </summary>
public sealed class LuaClientTests : IDisposable
{
    readonly TestEngine _e = new();

    public LuaClientTests() => GameKit.ResetCore();

    public void Dispose()
    {
        // The client goes first: destroying it can still run the scripts' OnApplicationQuit,
        // broadcast on the game's bus and write to the engine's log, so the core and the engine
        // have to outlive it. The null check covers a test that started no client.
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    [Fact]
    public void Main_runs_once_and_the_beat_calls_update_each_frame()
    {
        // Update counts itself, so three steps must give exactly 3, while Main stays at 1. The
        // numbers compare as doubles because the state's indexer turns a Lua integer into a
        // double; values in a call's result array or read from a table stay long, which is why
        // other assertions use 1L.
        var c = MemoryLuaClient.Start(("Main", "mains = 0 updates = 0 function Main() mains = mains + 1 end function Update(dt) updates = updates + 1 end"));
        _e.Step(3);
        Assert.Equal(1.0, c.State["mains"]);
        Assert.Equal(3.0, c.State["updates"]);
        Assert.True(_e.Log.Contains("Init luaState end"));
    }

    [Fact]
    public void A_script_that_never_returns_or_grows_without_end_fails_with_a_clear_error_and_the_next_frame_runs()
    {
        // Both limits are static and would carry over into later tests, so they are saved here and
        // restored in the finally block even if a case fails.
        var (budget, cap) = (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB);
        LuaClient.InstructionBudgetMillions = 20;
        LuaClient.MemoryCapMB = 64;
        try
        {
            var c = MemoryLuaClient.Start(("Main", @"
updates = 0
function Update() updates = updates + 1 end
function spin() while true do end end
function cospin() coroutine.start(function() while true do end end) end
function catch() while true do pcall(function() while true do end end) end end
function handlerspin() xpcall(function() error('x') end, function(m) while true do end end) end
function bothspin() xpcall(function() while true do end end, function(m) while true do end end) end
function catchspin() while true do xpcall(function() while true do end end, function(m) while true do end end) end end
function grow() local t = {} for i = 1, 1e9 do t[i] = { i } end end
function big() return ('x'):rep(1e9) end
function unhook() return debug.sethook end
function concat() local s = ('x'):rep(30 * 1024 * 1024) return #(s .. s .. s) end
function tconcat() local t, s = {}, ('x'):rep(1 << 20) for i = 1, 100 do t[i] = s end return #table.concat(t) end
function backtrack() return ('a'):rep(300):find('(.-)(.-)(.-)(.-)b') end
function encodebig() local s, t = ('x'):rep(1 << 20), {} for i = 1, 300 do t[i] = s end return #cjson.encode(t) end
function decodebig() return #cjson.decode('[' .. ('[],'):rep(4000000) .. '[]]') end
function substbig() local lpeg = require 'lpeg' local s = ('x'):rep(1 << 20) return #lpeg.Cs((lpeg.P(1) / s)^0):match(('y'):rep(100)) end
function wrapbig() return #Assets.Vo_Scripts.BasicSystem.SDK.Platform.QQPlatform.QQPlatformInfo.UrlEncode(('/'):rep(20 << 20)) end"));
            // Sizes are chosen against the 64 MB cap. Three copies of a 30 MB string make 90 MB,
            // tconcat and substbig build 100 MB out of a single shared 1 MB string, and encodebig
            // aims at 300 MB, so the inputs fit and the result does not. catch and catchspin
            // swallow errors in an endless loop, so they finish only if the limit's error gets
            // past pcall and xpcall.
            var cases = new (string fn, string error)[]
            {
                ("spin", "script instruction budget exceeded"),
                ("cospin", "script instruction budget exceeded"),
                ("catch", "script instruction budget exceeded"),
                // a message handler is held to the same budget, whether the body or the handler spins
                ("handlerspin", "script instruction budget exceeded"),
                ("bothspin", "script instruction budget exceeded"),
                ("catchspin", "script instruction budget exceeded"),
                ("grow", "script memory cap exceeded: 64 MB"),
                ("big", "script memory cap exceeded: string.rep"),
                ("concat", "not enough memory"),
                ("tconcat", "not enough memory"),
                ("backtrack", "pattern too complex"),
                // what the game's code builds for a script counts against the cap, and running out there is a script error
                ("encodebig", "Cannot serialise: not enough memory"),
                ("decodebig", "Cannot decode: not enough memory"),
                ("substbig", "not enough memory"),
                // a result a compiled wrapper pushes: refused before the push, raised by the wrapper's gate at the
                // caller's line, not by the allocator across the wrapper's frames
                ("wrapbig", "Main.lua:19: not enough memory"),
            };
            // Expected value of the script's frame counter. It grows by one per case, so a case
            // that left the state unable to run the next frame's Update shows up at once, under
            // that case.
            var updates = 0.0;
            foreach (var (fn, error) in cases)
            {
                // SafeCall answers null for a failed call and logs the error under the name passed
                // as its second argument, so the log check below can tell this case's message from
                // those of earlier cases.
                Assert.Null(c.SafeCall(c.State.GetFunction(fn), fn));
                Assert.Contains(_e.Log.Errors, m => m.Contains("Lua error in " + fn) && m.Contains(error));
                // the next frame's scripts run as before
                _e.Step(1);
                Assert.Equal(++updates, c.State["updates"]);
            }
            // the hook cannot be taken away, and a fair string.rep still works
            Assert.Null(Assert.Single(c.SafeCall(c.State.GetFunction("unhook"), "unhook")!));
            // A null result would hide the cause, so the throw puts the logged errors into the
            // test's failure message. The line above differs: there the call succeeds and returns
            // one value, nil, showing that debug.sethook is absent.
            Assert.Equal("xxx", Assert.Single(c.SafeCall(c.State.LoadString("return ('x'):rep(3)", "t"), "rep") ?? throw new InvalidOperationException(string.Join("|", _e.Log.Errors))));
            // a handler that returns still shapes the error, also after a limit was hit
            Assert.Equal(new object[] { false, "h:x" }, c.SafeCall(c.State.LoadString("return xpcall(function() error('x', 0) end, function(m) return 'h:' .. m end)", "t"), "handler"));
            // and what fits is built as before, its charge given back
            Assert.Equal(2L * (1 << 20) + 7, Assert.Single(c.SafeCall(c.State.LoadString("local s = ('x'):rep(1 << 20) return #cjson.encode({ s, s })", "t"), "fits")!));
            // Each of the three y's is replaced by 1 MB, giving 3 << 20 bytes, well under the cap.
            // In the encoding above, the extra 7 bytes are the JSON around the two strings: two
            // brackets, four quotes and one comma.
            Assert.Equal(3L << 20, Assert.Single(c.SafeCall(c.State.LoadString("local lpeg = require 'lpeg' local s = ('x'):rep(1 << 20) return #lpeg.Cs((lpeg.P(1) / s)^0):match('yyy')", "t"), "fits") ?? throw new InvalidOperationException(string.Join("|", _e.Log.Errors.TakeLast(1)))));
        }
        finally
        {
            (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB) = (budget, cap);
        }
    }

    /// <summary>
    /// Finalizers are put off to the next frame instead of running inside the collection. That is
    /// what lets a collection return, and lets the instruction budget stop a finalizer that loops
    /// for ever.
    /// </summary>
    [Fact]
    public void A_finalizer_runs_at_the_next_frame_under_the_budget_and_cannot_hold_a_collection_or_the_close()
    {
        var budget = LuaClient.InstructionBudgetMillions;
        LuaClient.InstructionBudgetMillions = 20;
        try
        {
            // good and spin drop their object at once and collect twice, so it is due for
            // finalizing before the call returns. keep stores its object in the global held, so
            // that one is still alive when the client is destroyed.
            var c = MemoryLuaClient.Start(("Main", @"
updates, finalized = 0, 0
function Update() updates = updates + 1 end
local mt = { __gc = function(o) finalized = finalized + o.n end }
function good() setmetatable({ n = 2 }, mt) collectgarbage() collectgarbage() end
function spin() setmetatable({}, { __gc = function() while true do end end }) collectgarbage() collectgarbage() end
function keep() held = setmetatable({}, { __gc = function() while true do end end }) end"));
            c.SafeCall(c.State.GetFunction("good"), "good");
            // The finalizer adds the object's n, which is 2, so finalized goes from 0 to 2 once
            // this frame has run.
            _e.Step(1);
            Assert.Equal(2.0, c.State["finalized"]);
            // A non-null result means the call came back normally although its garbage has an
            // endless finalizer. Had the finalizer run inside collectgarbage, this call would have
            // hit the budget and answered null.
            Assert.NotNull(c.SafeCall(c.State.GetFunction("spin"), "spin"));
            _e.Step(1);
            Assert.Contains(_e.Log.Errors, m => m.Contains("script instruction budget exceeded"));
            // Two frames were stepped and both Updates counted, so the finalizer that ran out of
            // budget in the second frame did not cost the scripts their turn.
            Assert.Equal(2.0, c.State["updates"]);
            // a finalizer still pending at the close is never run
            c.SafeCall(c.State.GetFunction("keep"), "keep");
            // The assertion is that this returns at all: running the held object's endless
            // finalizer during the close would hold it up.
            c.Destroy();
        }
        finally
        {
            LuaClient.InstructionBudgetMillions = budget;
        }
    }

    /// <summary>
    /// Stepping frames keeps the budget fresh in the other tests. Code that calls scripts many
    /// times without a frame in between, such as a loading loop, has to call RenewInstructionBudget
    /// itself.
    /// </summary>
    [Fact]
    public void Outside_the_frame_loop_the_budget_runs_out_unless_renewed()
    {
        var budget = LuaClient.InstructionBudgetMillions;
        LuaClient.InstructionBudgetMillions = 20;
        try
        {
            // about two million instructions a call, and no frame in between
            var c = MemoryLuaClient.Start(("Main", "function work() local x = 0 for i = 1, 1e6 do x = x + i end return x end"));
            var work = c.State.GetFunction("work");
            // Counts the calls that succeeded out of 30. Failed calls do not stop the loop, so
            // without renewal the count shows how far one budget reached.
            int Runs(bool renew)
            {
                int ok = 0;
                for (int i = 0; i < 30; i++)
                {
                    if (renew) LuaClient.RenewInstructionBudget();
                    if (c.SafeCall(work, "work") != null) ok++;
                }
                return ok;
            }
            Assert.Equal(30, Runs(renew: true));
            // A budget of 20 million at about 2 million a call lasts for roughly ten calls, one of
            // which the renewed run before has already used. The range is wide because the cost
            // per call is approximate; what matters is that some calls pass and the rest of the 30
            // fail.
            Assert.InRange(Runs(renew: false), 1, 15);
            Assert.Contains(_e.Log.Errors, m => m.Contains("script instruction budget exceeded"));
        }
        finally
        {
            LuaClient.InstructionBudgetMillions = budget;
        }
    }

    // each line: a call whose results the stock string library and the bounded one must give alike
    public static TheoryData<string> PatternCalls => new()
    {
        "string.find('hello world', 'o w')", "string.find('hello', 'l+')", "string.find('a.b', '.', 1, true)", "string.find('abc', 'b', -1)",
        "string.find('abc', '', 10)", "string.find('abc', '', 4)", "string.find(' x=1 ', '(%w+)=(%d)')", "string.find('abc', '()b()')",
        "string.match('key = value', '(%w+)%s*=%s*(%w+)')", "string.match('THE (quick) fox', '%((%a+)%)')", "string.match('f(a(b)c)d', '%b()')",
        "string.match('THE quick', '%f[%a]%a+', 4)", "string.match('aaab', '^(a-)b$')", "string.match('x1y22z', '%d+', 3)", "string.match('abab', '(ab)%1')",
        "string.match('[x]', '[%]x[]+')", "string.match('a-b', '[a%-]+')", "string.match('Zz9', '[^%l]+')", "string.match('ab', 'a?b?c?$')",
        "string.gsub('hello world', 'o', '0')", "string.gsub('abc', '', '-')", "string.gsub('abc', '%w', '%0%0')", "string.gsub('hello world', '(%w+)', '<%1>')",
        "string.gsub('abc', '^a', 'x')", "string.gsub('a b c', ' ', '', 1)", "string.gsub('$x $y', '%$(%w+)', { x = 'X' })",
        "string.gsub('1 2 3', '%d', function(d) return d * 2 end)", "string.gsub('abc', '()', '%1')", "string.gsub('x = y', '%s*=%s*', '=')",
        "(function() local t = {} for k, v in string.gmatch('a=1, b=2', '(%w+)=(%w+)') do t[#t + 1] = k .. v end return table.concat(t, ',') end)()",
        "(function() local t = {} for w in string.gmatch('one two  three', '%a*') do t[#t + 1] = '[' .. w .. ']' end return table.concat(t) end)()",
        "(function() local t = {} for w in ('abc'):gmatch('', 2) do t[#t + 1] = 'e' end return #t end)()",
        "pcall(string.find, 'a', '%')", "pcall(string.find, 'a', '[a')", "pcall(string.match, 'a', '(a')", "pcall(string.gsub, 'a', 'a', '%2')",
        "pcall(string.match, 'a', '%1')", "pcall(string.gsub, 'a', 'a', true)", "string.find(123, 2)", "string.gsub('a\0b', '%z', 'Z')",
    };

    [Theory]
    [MemberData(nameof(PatternCalls))]
    public void The_bounded_pattern_functions_answer_as_the_stock_ones(string call)
    {
        // Wraps the call so that all its results become one comparable string of type and value:
        // string.find('hello', 'l+') gives "number:3|number:4". table.pack keeps nil results in
        // place through its n, and the gsub strips a leading "chunk:line: " so that error messages
        // compare by their text alone.
        const string show = "local function show(...) local t = table.pack(...) for i = 1, t.n do t[i] = type(t[i]) .. ':' .. tostring(t[i]):gsub('^.-:%d+: ', '') end return table.concat(t, '|') end return show(";
        // A plain interpreter without the client's changes gives the expected answer, so no
        // expected values are written by hand. A new row only needs an expression that is valid in
        // both states.
        using var stock = new NLua.Lua();
        var expected = stock.DoString(show + call + ")")[0];
        var c = MemoryLuaClient.Start(("Main", ""));
        var actual = c.State.DoString(show + call + ")")[0];
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Leaving out Main, Update or a looked-up function is allowed: lookups answer null, a call by
    /// name does nothing, and the missing Main is noted in the log without counting as an error.
    /// </summary>
    [Fact]
    public void A_missing_function_is_skipped()
    {
        var c = MemoryLuaClient.Start(("Main", "x = 1"));
        _e.Step(2);
        Assert.Null(c.GetFunction("NetworkMgr.OnSocket"));
        Assert.Null(c.GetOnSocketFunc());
        Assert.True(_e.Log.Contains("Lua function Main not exists"));
        c.CallFunction("no.such", 1, 2, 3, 4, false);
        Assert.Empty(_e.Log.Errors);
    }

    [Fact]
    public void A_script_error_is_logged_with_its_trace_back_and_the_frame_goes_on()
    {
        // Update raises after it has counted, so n reaches 2 only if a failing Update is called
        // again on the next frame. late is set only if LateUpdate still runs after the failure.
        var c = MemoryLuaClient.Start(("Main", "n = 0 function Main() end function Update() n = n + 1 error('boom') end function LateUpdate() late = true end"));
        _e.Step(2);
        Assert.Equal(2.0, c.State["n"]);
        Assert.Equal(true, c.State["late"]);
        Assert.Equal(2, _e.Log.Errors.Count());
        Assert.All(_e.Log.Errors, err => Assert.Contains("boom", err));
        Assert.All(_e.Log.Errors, err => Assert.Contains("stack traceback", err));
    }

    [Fact]
    public void OnApplicationQuit_runs_at_destroy_and_the_state_goes()
    {
        // The script reports through the bus, so the C# listener proves both that the quit
        // function ran and that the bus still worked while the client was being destroyed.
        var c = MemoryLuaClient.Start(("Main", "function OnApplicationQuit() Lua2csMessenger.Broadcast('QUIT_SEEN') end"));
        int seen = 0;
        Messenger.AddListener("QUIT_SEEN", () => seen++);
        c.Destroy();
        Assert.Equal(1, seen);
        Assert.Null(LuaClient.GetMainState());
        Assert.True(_e.Log.Contains("luaState = null"));
    }

    [Fact]
    public void Globals_that_refuse_an_unknown_name_make_each_lookup_a_logged_error_and_the_quit_goes_on()
    {
        // a strict mode many script sets keep: reading a global never set is an error
        var c = MemoryLuaClient.Start(("Main", "function Main() end setmetatable(_G, { __index = function(_, k) error('undefined global ' .. k, 2) end })"));
        // Under the strict globals the lookup itself raises inside Lua. The client has to turn
        // that into null and a log entry, as an exception here would end the test.
        Assert.Null(c.GetFunction("Missing.Name"));
        Assert.Null(c.FindFunction("Missing"));
        // Destroy looks up OnApplicationQuit, which these scripts do not define, so the quit meets
        // the same error. The state must be closed all the same.
        c.Destroy();
        Assert.Null(LuaClient.GetMainState());
        Assert.Contains(_e.Log.Errors, e => e.Contains("undefined global OnApplicationQuit"));
        Assert.Contains(_e.Log.Errors, e => e.Contains("undefined global Missing"));
    }

    /// <summary>
    /// Each entry is a different way from the game into Lua. With the state full, even pushing a
    /// string or looking up a name can fail, and that failure has to end as a logged error rather
    /// than an exception in the caller.
    /// </summary>
    [Fact]
    public void Every_call_into_a_state_full_to_its_cap_is_a_logged_error_and_the_quit_still_closes_it()
    {
        var (budget, cap) = (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB);
        // without the count hook's softer cap only the allocator refuses
        (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB) = (0, 32);
        try
        {
            // nothing here names the quit's function, so its name is a new string when the quit looks it up
            var c = MemoryLuaClient.Start(("Main", @"
held = false
-- the state filled to the last block it gives (Lua collects before it refuses, so nothing is left to free)
function fill() while true do held = { held } end end
function grow(s) return s .. s end
Notifier = { dispatchCmdForCSharp = function(id, s) return id .. s end }
Lua2csMessenger.AddListener('FULL_EVENT', function() return { {} } end)
function Update() held2 = { held2 } end
function Main() end"));
            // The profiler table and the two functions are fetched while there is still room; once
            // the state is full these lookups would fail themselves. Its stop creates a table, so
            // calling it on a full state has to allocate.
            var profiler = (NLua.LuaTable)c.State.DoString("return { stop = function(self) self.stopped = { 1 } end }")[0];
            var (fill, grow) = (c.FindFunction("fill")!, c.FindFunction("grow")!);
            var entries = new (string what, Action act)[]
            {
                ("a dotted lookup", () => Assert.Null(c.GetFunction("Missing.Deeper.Name"))),
                ("a function lookup", () => Assert.Null(c.FindFunction("Missing.Deeper.Name"))),
                ("a protected call with a text", () => Assert.Null(c.SafeCall(grow, "grow", "abc"))),
                ("a held function with a text", () => c.CallFunction("grow", "abc", 1, 2, 3, false)),
                ("the scripts' notices", () => LuaNotifier.Instance.dispatchCmd("ID", "text")),
                ("a game event a script listens to", () => Messenger.Broadcast("FULL_EVENT")),
                ("a script run by name", () => Assert.False(c.RunScript("Missing.Script"))),
                ("the frame's beat", () => _e.Step(1)),
                ("a quality change", () => new AutoQualityLevel().DownQualityLevel()),
                ("the scripts' trace-back", () => DebugExpand.Trace()),
                ("the quit", () =>
                {
                    // Attached just before Destroy, so that the quit has both a stop and an
                    // OnApplicationQuit lookup to get through on a full state. This entry must
                    // stay last, since it closes the state the others use.
                    c.profiler = profiler;
                    c.Destroy();
                }),
            };
            foreach (var (what, act) in entries)
            {
                // Filled again before each entry, because the one before may have left memory
                // free. The error count is taken after the fill, as the fill logs a "not enough
                // memory" of its own that must not satisfy the check.
                Assert.Null(c.SafeCall(fill, "fill"));
                int errors = _e.Log.Errors.Count();
                act();
                Assert.True(_e.Log.Errors.Skip(errors).Any(e => e.Contains("not enough memory")), what + ": " + string.Join("|", _e.Log.Errors.Skip(errors)));
            }
            Assert.Null(LuaClient.GetMainState());
            Assert.True(_e.Log.Contains("luaState = null"));
        }
        finally
        {
            (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB) = (budget, cap);
        }
    }

    /// <summary>
    /// The order of the two broadcasts shows the order of the quit: "STOP_p QUIT" when stop works,
    /// and just "QUIT" when it raises before broadcasting. The name after "STOP_" comes from self,
    /// so stop must be called with the profiler table as its argument.
    /// </summary>
    [Theory]
    [InlineData("function(self) Lua2csMessenger.Broadcast('STOP_' .. self.name) end", "STOP_p QUIT")]
    [InlineData("function(self) error('stuck') end", "QUIT")]
    public void An_attached_profiler_is_stopped_before_the_quit_is_heard_and_a_failing_stop_is_logged(string stop, string heard)
    {
        var c = MemoryLuaClient.Start(("Main", "function OnApplicationQuit() Lua2csMessenger.Broadcast('QUIT') end"));
        var seen = new List<string>();
        Messenger.AddListener("STOP_p", () => seen.Add("STOP_p"));
        Messenger.AddListener("QUIT", () => seen.Add("QUIT"));
        c.profiler = (NLua.LuaTable)c.State.DoString("return { name = 'p', stop = " + stop + " }")[0];
        c.Destroy();
        Assert.Equal(heard, string.Join(" ", seen));
        Assert.Null(c.profiler);
        // Checks both ways at once: the failing stop must be logged together with its cause, and
        // the working one must leave no such entry.
        Assert.Equal(heard == "QUIT", _e.Log.Errors.Any(e => e.Contains("The script profiler did not stop") && e.Contains("stuck")));
    }

    [Fact]
    public void Scripts_reach_only_registered_classes_and_load_only_through_the_loader()
    {
        // The script is stored as "ui/status" and required as "ui.status", so the name's dots have
        // to become slashes before the loader is asked.
        var c = MemoryLuaClient.Start(("Main", "function Main() end"), ("ui/status", "return { text = 'ok' }"));
        // Four results come back: the chain of nil checks, the required text, pcall's success flag
        // and the type of a registered class. The parentheses around pcall drop its error message,
        // which would otherwise shift nothing here but is not wanted among the results.
        var r = c.State.DoString(@"return luanet == nil and import == nil and dofile == nil and loadfile == nil and io == nil
            and os.execute == nil and package.loadlib == nil, require('ui.status').text, (pcall(require, '../secret')), type(ReleaseLogger)");
        Assert.Equal(true, r[0]);
        Assert.Equal("ok", r[1]);
        Assert.Equal(false, r[2]);
        Assert.Equal("userdata", r[3]);
        Assert.True(_e.Log.Contains("Refused script name"));
    }

    /// <summary>
    /// A null expectation means the script must raise, whether it reads or assigns a member that
    /// was not bound. The other rows show that bound members of the same classes still work.
    /// </summary>
    [Theory]
    [InlineData("return type(Zorv.PreloadManager.Instance.PreloadSyncAssets)", "function")]
    [InlineData("return Zorv.PreloadManager.Instance.frameInterval", null)]
    [InlineData("return Zorv.PreloadManager.Loader", null)]
    [InlineData("Zorv.PreloadManager.Loader = nil", null)]
    [InlineData("return type(Zorv.MultiLangMgr.Instance().MainLang)", "userdata")]
    [InlineData("return Zorv.MultiLangMgr.mCustomLangKey", null)]
    [InlineData("return LocalizationMgr.Instance().IsOuMei and 'west' or 'east'", "east")]
    [InlineData("return LocalizationMgr.Instance().LocalizationTag", null)]
    [InlineData("return LuaNotifier.DispatchFunction", null)]
    public void A_class_bound_with_members_shows_only_those(string script, string? expected)
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        if (expected == null) Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString(script));
        else Assert.Equal(expected, c.State.DoString(script)[0]);
    }

    /// <summary>
    /// Each row must raise. The checks after it show that ordinary use survives the refusals: an
    /// exposed object still answers ToString, and debug.traceback is still there.
    /// </summary>
    [Theory]
    [InlineData("return LuaNotifier.Instance:GetType()")]
    [InlineData("return LuaNotifier.GetType(LuaNotifier.Instance)")]
    [InlineData("return given.Assembly")]
    [InlineData("return given:GetMethods()")]
    [InlineData("return method.DeclaringType")]
    [InlineData("return debug.getregistry()")]
    [InlineData("return debug.getupvalue(getmetatable(LuaNotifier.Instance).__index, 1)")]
    public void Scripts_cannot_reach_reflection(string script)
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        // however a script came by a reflection object, its members stay closed
        c.State["given"] = typeof(string);
        c.State["method"] = typeof(string).GetMethod("Trim", Type.EmptyTypes);
        Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString(script));
        var r = c.State.DoString("return LuaNotifier.Instance:ToString(), type(debug.traceback)");
        Assert.Equal("LuaNotifier", r[0]);
        Assert.Equal("function", r[1]);
    }

    [Theory]
    [InlineData("{\"a\":1,\"b\":[true,false,\"中\"],\"c\":{\"d\":1.5}}")]
    [InlineData("[1,2,3]")]
    [InlineData("\"x\"")]
    public void Cjson_round_trips_through_lua_tables(string json)
    {
        var c = MemoryLuaClient.Start(("Main", ""));
        // The JSON is pasted into a single-quoted Lua string, so a row must not contain a single
        // quote or a backslash unless it is escaped for Lua as well.
        var r = c.State.DoString("local cjson = require 'cjson' return cjson.encode(cjson.decode(...))".Replace("...", "'" + json + "'"));
        // Compared as parsed trees, because a Lua table does not keep the order of its keys. An
        // escaped character would pass this comparison too, so the next line checks that the
        // Chinese character is written out as itself.
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(json), System.Text.Json.Nodes.JsonNode.Parse((string)r[0])), (string)r[0]);
        if (json.Contains('中')) Assert.Contains("中", (string)r[0]);
    }

    // a table is an array only when its keys are exactly 1..n: a hole or a key past the end makes it an object
    [Theory]
    [InlineData("{ 'a', 'b' }", "[\"a\",\"b\"]")]
    [InlineData("{ [1] = 'a', [3] = 'c' }", "{\"1\":\"a\",\"3\":\"c\"}")]
    [InlineData("{ [2] = 'b' }", "{\"2\":\"b\"}")]
    [InlineData("{ [1] = 'a', [2] = 'b', [4] = 'd' }", "{\"1\":\"a\",\"2\":\"b\",\"4\":\"d\"}")]
    [InlineData("{ 'a', x = 1 }", "{\"1\":\"a\",\"x\":1}")]
    public void Cjson_encodes_a_table_with_holes_as_an_object(string table, string json)
    {
        var c = MemoryLuaClient.Start(("Main", ""));
        var r = c.State.DoString("return require('cjson').encode(" + table + ")");
        Assert.True(System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(json), System.Text.Json.Nodes.JsonNode.Parse((string)r[0])), (string)r[0]);
    }

    [Fact]
    public void Cjson_raises_and_cjson_safe_answers_nil_and_a_message()
    {
        var c = MemoryLuaClient.Start(("Main", ""));
        // The plain module raises, so pcall gives false; the safe one returns nil and a message.
        // JSON null decodes to the cjson.null value, so the key x stays present in the table, and
        // an empty table encodes as an object, not an array.
        var r = c.State.DoString(@"local ok = pcall(require('cjson').decode, '{bad')
            local v, e = require('cjson.safe').decode('{bad')
            local n = require('cjson').decode('{""x"":null}')
            return ok, v, type(e), n.x == require('cjson').null, require('cjson').encode({})");
        Assert.Equal(false, r[0]);
        Assert.Null(r[1]);
        Assert.Equal("string", r[2]);
        Assert.Equal(true, r[3]);
        Assert.Equal("{}", r[4]);
    }

    /// <summary>Nesting up to the limit encodes (the stack is reserved for every level); deeper nesting and a
    /// table that holds itself are refused with a message, never a crash.</summary>
    [Theory]
    [InlineData(64, "ok")]
    [InlineData(65, "Cannot serialise: excessive nesting")]
    [InlineData(5000, "Cannot serialise: excessive nesting")]
    [InlineData(-1, "Cannot serialise: excessive nesting")]
    public void Cjson_encodes_deep_tables_up_to_its_limit_and_refuses_deeper_ones(int depth, string expected)
    {
        var c = MemoryLuaClient.Start(("Main", ""));
        // A negative depth builds a table that contains itself. Otherwise the loop wraps an empty
        // table depth times, giving depth + 1 opening braces: 65 for a depth of 64. Having both k
        // and 1 as keys makes each level an object, so counting braces counts levels. On a wrong
        // count the JSON itself is returned and appears in the failure.
        var r = c.State.DoString(@"local depth = ...
            local t = {}
            if depth < 0 then t.self = t else for i = 1, depth do t = { k = t, [1] = 'x' } end end
            local s, e = require('cjson.safe').encode(t)
            if s == nil then return e end
            return select(2, s:gsub('{', '')) == depth + 1 and 'ok' or s".Replace("...", depth.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(expected, r[0]);
    }

    [Fact]
    public void The_notifier_sends_commands_only_while_the_scripts_run_and_scripts_hear_bus_events()
    {
        // No client exists yet, so the command must be dropped quietly. It is not kept for later
        // either: got[1] below is MSG_A and got[2] is empty.
        LuaNotifier.Instance.dispatchCmd("EARLY");
        var c = MemoryLuaClient.Start(("Main", @"got = {}
            Notifier = { dispatchCmdForCSharp = function(cmd, a, b) got[#got + 1] = cmd .. ':' .. tostring(a) .. ':' .. tostring(b) end }
            heard = ''
            Lua2csMessenger.AddListenerString('MSG_X', function(s) heard = heard .. s end)
            function Main() end"));
        LuaNotifier.Instance.dispatchCmd("MSG_A", "t", 5);
        Messenger.Broadcast("MSG_X", "hi");
        Assert.Equal("MSG_A:t:5", ((NLua.LuaTable)c.State["got"])[1L]);
        Assert.Null(((NLua.LuaTable)c.State["got"])[2L]);
        Assert.Equal("hi", c.State["heard"]);
        c.Destroy();
        // With the client destroyed, the script's listener and the notifier must not touch the
        // closed state. There is nothing left to read back, so these two lines pass by not
        // throwing.
        Messenger.Broadcast("MSG_X", "after");
        LuaNotifier.Instance.dispatchCmd("LATE");
    }

    [Fact]
    public void The_notifier_looks_for_the_scripts_function_again_while_it_has_none()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        // the scripts run but have not defined their notifier yet
        LuaNotifier.Instance.dispatchCmd("EARLY");
        c.State.DoString("got = {} Notifier = { dispatchCmdForCSharp = function(cmd) got[#got + 1] = cmd end }");
        // The failed search for EARLY must not be remembered, or this command would be lost too.
        // EARLY itself is gone, so MSG_B is the first entry.
        LuaNotifier.Instance.dispatchCmd("MSG_B");
        Assert.Equal("MSG_B", ((NLua.LuaTable)c.State["got"])[1L]);
        c.Destroy();
    }

    [Fact]
    public void A_class_the_notices_will_hand_over_is_shown_to_the_scripts_ahead_and_a_notice_then_carries_it()
    {
        var list = new List<long> { 7 };
        LuaNotifier.Instance.Prepare(list); // no scripts: nothing
        var c = MemoryLuaClient.Start(("Main", @"got = -1
            Notifier = { dispatchCmdForCSharp = function(cmd, l) got = l.Count end }
            function Main() end"));
        var l = c.State.State;
        int top = l.GetTop();
        // Looks in the Lua registry for the class's metatable, stored under its assembly-qualified
        // name. GetField pushes what it finds, even nil, so the stack is set back to top before
        // returning; otherwise the later check that Prepare leaves the stack level would fail.
        bool Made()
        {
            bool made = l.GetField(KeraLua.LuaRegistry.Index, typeof(List<long>).AssemblyQualifiedName!) == KeraLua.LuaType.Table;
            l.SetTop(top);
            return made;
        }
        Assert.False(Made());
        LuaNotifier.Instance.Prepare(list);
        Assert.True(Made());
        Assert.Equal(top, l.GetTop());
        LuaNotifier.Instance.dispatchCmd("MSG_HIT", list);
        Assert.Equal(1.0, Convert.ToDouble(c.State["got"]));
        c.Destroy();
    }

    [Fact]
    public void The_fight_s_classes_readied_at_the_level_s_load_read_write_and_call_as_at_their_first_object()
    {
        NS_Level.LevelScriptClasses.Prepare(); // no scripts: nothing
        // Here the command text is itself a Lua chunk: the notifier compiles it and calls it with
        // the object. Each entry of got is then pcall's success flag followed by the chunk's
        // results, or by the error message.
        var c = MemoryLuaClient.Start(("Main", @"got = {}
            Notifier = { dispatchCmdForCSharp = function(cmd, o) got[#got + 1] = table.pack(pcall(load(cmd), o)) end }
            function Main() end"));
        var l = c.State.State;
        int top = l.GetTop();
        bool Made(Type type)
        {
            bool made = l.GetField(KeraLua.LuaRegistry.Index, type.AssemblyQualifiedName!) == KeraLua.LuaType.Table;
            l.SetTop(top);
            return made;
        }
        Assert.DoesNotContain(NS_Level.LevelScriptClasses.Classes, Made);
        NS_Level.LevelScriptClasses.Prepare();
        LuaNotifier.Instance.Prepare(typeof(LevelActorMgr));
        Assert.Equal(top, l.GetTop());
        Assert.All(NS_Level.LevelScriptClasses.Classes, t => Assert.True(Made(t), t.Name));
        // a listed class's generated wrappers are there before any script reads one of its objects
        Assert.True(LuaDirectBindings.IsClassRegistered(typeof(NS_Actor.HurtInfor)));
        Assert.True(LuaDirectBindings.IsClassRegistered(typeof(NS_Battle.BuffInfoList)));
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("could not be made"));

        var hurt = new NS_Actor.HurtInfor { text = 12, hurtType = 3, hurtPos = new System.Numerics.Vector3(1, 2, 3) };
        var buffs = new NS_Battle.BuffInfoList();
        buffs.buffIdList.Add(41);
        var ids = new List<long> { 7, 8 };
        // Only the first case changes its object: hurtType starts at 3, reads back 4 in the first
        // round and 5 in the second. That is why expected results are given per round, and why the
        // final check on the C# object is 5.
        var cases = new (object value, string script, object?[] first, object?[] later)[]
        {
            // a field read (its direct reader) and written, then read again
            (hurt, "local o = ... o.hurtType = o.hurtType + 1 return o.text, o.hurtType, o.hurtPos.Y", [12L, 4L, 2.0], [12L, 5L, 2.0]),
            // a list member of a class and a list handed over on its own
            (buffs, "local o = ... return o.Count, o.buffIdList:get_Item(0)", [1L, 41L], [1L, 41L]),
            (ids, "local o = ... return o.Count, o:get_Item(1)", [2L, 8L], [2L, 8L]),
            // a member written by hand answers in place of the generated one
            (LevelActorMgr.Instance, "local o = ... local ok, e = pcall(function() return o:AddActor() end) return ok, e:match('takes an actor and an id') ~= nil", [false, true], [false, true]),
            // what no script may read stays refused
            (hurt, "local o = ... local ok, e = pcall(function() return o.Nope end) return ok, e:match('not exposed') ~= nil", [false, true], [false, true]),
        };
        for (int round = 0; round < 2; round++)
            foreach (var (value, script, first, later) in cases)
            {
                LuaNotifier.Instance.dispatchCmd(script, value);
                // got holds just the keys 1 to n, so its key count is the index of the newest
                // entry. Index 1 of that entry is the success flag, so the results are read from
                // index 2 on.
                var got = (NLua.LuaTable)((NLua.LuaTable)c.State["got"])[(long)((NLua.LuaTable)c.State["got"]).Keys.Count]!;
                Assert.True((bool)got[1L]!, script + ": " + got[2L]);
                var expected = round == 0 ? first : later;
                var results = Enumerable.Range(2, expected.Length).Select(i => got[(long)i]).ToArray();
                Assert.Equal(expected, results);
            }
        Assert.Equal(5, hurt.hurtType);
        c.Destroy();
    }

    // A native call inside a handler is made through its method, which the runtime binds at the first such call and
    // allocates for then; the client's start has them bound ahead, so a first one in a fight allocates nothing.
    [Theory]
    [InlineData("lua_type", 0)]
    [InlineData("lua_pushnumber", 1)]
    [InlineData("lua_settop", 1)]
    public unsafe void The_client_s_start_binds_the_interpreter_s_native_calls_so_a_first_call_through_one_allocates_nothing(string name, int grows)
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!LuaFast.NativeCallsBound && waited.ElapsedMilliseconds < 10_000) Thread.Sleep(5);
        // Binding may still be going on when Start returns, hence the wait above, limited to ten
        // seconds so that a binding that never finishes fails here instead of hanging.
        Assert.True(LuaFast.NativeCallsBound);
        var native = typeof(KeraLua.Lua).Assembly.GetType("KeraLua.NativeMethods")!
            .GetMethod(name, System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)!;
        // The pointer is the managed entry of the native method, so it is called through managed
        // function pointer types whose parameters must match the method's signature exactly;
        // nothing checks a mismatch.
        IntPtr entry = native.MethodHandle.GetFunctionPointer(), l = c.State.State.Handle;
        int top = c.State.State.GetTop();
        // Starts at a value the call should not give. The index just above the top of the stack is
        // empty, so lua_type must answer None.
        int type = -2;
        // Nothing but the native call belongs between the two readings: the counter covers this
        // whole thread, so an assertion or a string built in between would be charged to the call.
        // The results are therefore checked afterwards.
        long before = GC.GetAllocatedBytesForCurrentThread();
        switch (name)
        {
            case "lua_type": type = ((delegate*<IntPtr, int, int>)entry)(l, top + 1); break;
            case "lua_pushnumber": ((delegate*<IntPtr, double, void>)entry)(l, 2.5); break;
            case "lua_settop": ((delegate*<IntPtr, int, void>)entry)(l, top + 1); break;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (name == "lua_type") Assert.Equal((int)KeraLua.LuaType.None, type);
        Assert.Equal(top + grows, c.State.State.GetTop());
        // Takes off the slot that lua_pushnumber or lua_settop added, so the state is closed with
        // its stack as it was.
        c.State.State.SetTop(top);
        Assert.Equal(0, after - before);
        c.Destroy();
    }
}
