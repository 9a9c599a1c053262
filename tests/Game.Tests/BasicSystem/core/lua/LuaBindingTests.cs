using System.Reflection;
using Engine;
using Fixtures;
using Xunit;
using AsyncOperation = Engine.AsyncOperation;

namespace Game.Tests.BasicSystem.core.lua;

/// <summary>What the scripts reach through the registration list, and what they are refused, run as real Lua.</summary>
public sealed class LuaBindingTests : IDisposable
{
    readonly TestEngine _e = new();

    public LuaBindingTests() => GameKit.ResetCore();

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        GameKit.ResetCore();
        _e.Dispose();
    }

    [Fact]
    public void Every_listed_member_exists_and_every_class_is_listed_once()
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var missing = LuaBindList.Classes.Where(c => c.Members != null)
            .SelectMany(c => c.Members!.Where(m => c.Type.GetMember(m, all).Length == 0).Select(m => c.Type.Name + "." + m));
        Assert.True(!missing.Any(), string.Join(", ", missing));
        Assert.Equal(LuaBindList.Classes.Length, LuaBindList.Classes.Select(c => c.Type).Distinct().Count());
    }

    public static TheoryData<string, object?> Reached => new()
    {
        { "return Util.md5('abc')", "900150983cd24fb0d6963f7d28e17f72" },
        { "return UtilTool.CustomStartsWith('ab', 'abc')", true },
        { "return FileUtils.getStringMd5('')", "d41d8cd98f00b204e9800998ecf8427e" },
        { "return Utility_GameObject.IsMonster(200001)", true },
        { "return UnGfx.UN_PI > 3.14", true },
        { "return BuildManifestUtility.BuildManifestFileName", "BuildManifest.bytes" },
        { "return type(NS_DataCenter.GDataCPPRelated.AddUnloadResBinDataCB)", "function" },
        { "return type(Network.NetEngine.Instance:GetGameChnl())", "userdata" },
        { "return Network.NetEngine.Instance:GetGameChnl():GetNetState()", 0L },
        { "return CVarType.Int ~= nil", true },
        { "return Zorv.BuildManifest().IsReleaseVer", false },
        { "return Zorv.ResourceSys.ResourceManager.Instance.assetMapABName", "Assets2BundleMapping.ab" },
        { "Notifier = { dispatchCmdForCSharp = function(c, a) got = c .. a end } LuaNotifier.Instance:dispatchCmd('X', 'y') return got", "Xy" },
        { "return StreamingAssetLoad.HasStreamingFile('no/such/file')", false },
        { "return Network.HttpPostSignUtils ~= nil and RunMode.Instance.m_bLogNetwork", true },
    };

    [Theory]
    [MemberData(nameof(Reached))]
    public void A_listed_member_is_reached_from_a_script(string script, object? expected)
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var r = c.State.DoString(script)[0];
        Assert.Equal(expected, r is double d && expected is long ? (long)d : r);
    }

    [Theory]
    // a member of a listed class that the list does not name
    [InlineData("return Network.NetEngine.Instance.m_uCompressSize")]
    [InlineData("return Network.NetEngine.GlobalConstant")]
    [InlineData("return Utility_GameObject.Equals(1, 1)")]
    // the same written, on an object and on a class
    [InlineData("Network.NetEngine.Instance.m_uCompressSize = 5")]
    [InlineData("Network.NetEngine.GlobalConstant = nil")]
    // an object of a class that is not listed, however a script came by it
    [InlineData("given.Capacity = 64")]
    [InlineData("return given.Length")]
    [InlineData("return given:Append('x')")]
    // the class of an object that is not listed
    [InlineData("return Network.NetChnl:ToString()")]
    // loading a binary chunk, and making one
    [InlineData("local f, e = load(chunk) assert(f, e)")]
    [InlineData("local f, e = load(chunk, 'x', 'b') assert(f, e)")]
    [InlineData("return string.dump(function() end)")]
    public void A_script_is_refused(string script)
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        LuaDirect.PushObject(c.State.State, new System.Text.StringBuilder("abc"));
        c.State.State.SetGlobal("given");
        using (var raw = new KeraLua.Lua())
        {
            raw.DoString("return string.dump(function() return 42 end)");
            var chunk = raw.ToBuffer(-1);
            c.State.State.PushBuffer(chunk);
            c.State.State.SetGlobal("chunk");
        }
        var e = Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString(script));
        Assert.DoesNotContain("42", e.Message);
        // the object still shows its text, and nothing else broke
        Assert.Equal("abc", c.State.DoString("return given:ToString()")[0]);
    }

    [Theory]
    // the generated wrappers: a method called directly, its argument checks, and the object a method needs
    [InlineData("return type(Util.md5)", null, "function")]
    [InlineData("return Util.md5()", "Util.md5 takes no such number of arguments", null)]
    [InlineData("return Utility_GameObject.IsMonster('x')", "argument 1 of Utility_GameObject.IsMonster must be a number", null)]
    [InlineData("return Network.NetEngine.Instance.DestroyDirChnl(5)", "NetEngine.DestroyDirChnl was called without its object", null)]
    [InlineData("return FileUtils.getBytesMd5('\\0\\255')", null, "d07d34efac6328007ad67c7e0a985e00")]
    public void A_generated_wrapper_reads_its_arguments_by_type(string script, string? error, string? expected)
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        if (error == null)
        {
            Assert.Equal(expected, c.State.DoString(script)[0]);
            return;
        }
        var e = Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString(script));
        Assert.Contains(error, e.Message);
    }

    sealed class Operation : AsyncOperation
    {
        public void Finish() => isDone = true;
    }

    [Fact]
    public void A_script_logs_in_its_layout_switches_loggers_and_modules_and_sets_a_console_variable()
    {
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State.DoString(@"
            LuaReleaseLogger.Log('[Net]', '[Key]', '[me]', 'hello from a script')
            LuaDevLogger.Log('[Net]', '[Key]', '[me]', 'not written', '', false)
            StandardLogger.useDevLog = true
            LuaDevLogger.Log('[Net]', '[Key]', '[me]', 'written', 'trace', false)
            LogModule.Instance:SetLogModuleStatus(1, true)
            local v = CVar.GetSafeCvar('lua_cvar', 3)
            v.Int = 9");
        Assert.True(_e.Log.Contains("[Lua][Net][Key][me] :hello from a script"));
        Assert.False(_e.Log.Contains("not written"));
        Assert.True(_e.Log.Contains("[Lua][Net][Key][me] :written"));
        Assert.Equal(9, CVarTable.GetWatchVar("lua_cvar")!.Int);
        StandardLogger.useDevLog = false;
        CVarTable.RemoveWatchVar("lua_cvar");
    }

    [Fact]
    public void A_script_waits_frames_seconds_and_an_operation()
    {
        var op = new Operation();
        var c = MemoryLuaClient.Start(("Main", @"log = ''
            function go()
              coroutine.start(function() coroutine.step(2) log = log .. 'f' end)
              coroutine.start(function() coroutine.wait(2) log = log .. 's' end)
              coroutine.start(function() coroutine.www(op) log = log .. 'o' end)
            end"));
        c.State["op"] = op;
        c.State.DoString("go()");
        _e.Step();
        Assert.Equal("", c.State["log"]);
        _e.Step();
        Assert.Equal("f", c.State["log"]);
        op.Finish();
        _e.Step();
        Assert.Equal("fo", c.State["log"]);
        _e.Step((int)Math.Ceiling(2 / Time.deltaTime));
        Assert.Equal("fos", c.State["log"]);
        Assert.ThrowsAny<NLua.Exceptions.LuaException>(() => c.State.DoString("coroutine.step(1)"));
    }

    [Fact]
    public void A_lua_function_handed_to_a_listed_method_is_a_callback_taken_off_with_its_remover()
    {
        var c = MemoryLuaClient.Start(("Main", "n = 0 function onUnload() n = n + 1 end function Main() end"));
        var owner = typeof(NS_DataCenter.GDataCPPRelated);
        c.State.DoString("NS_DataCenter.GDataCPPRelated.AddUnloadResBinDataCB(onUnload) NS_DataCenter.GDataCPPRelated.AddUnloadResBinDataCB(onUnload)");
        Assert.Equal(1, LuaDelegates.HeldBy(owner));
        NS_DataCenter.GDataCPPRelated.RunUnloadResBinDataCB();
        Assert.Equal(1.0, c.State["n"]);
        c.State.DoString("NS_DataCenter.GDataCPPRelated.RemoveUnloadResBinDataCB(onUnload)");
        Assert.Equal(0, LuaDelegates.HeldBy(owner));
        NS_DataCenter.GDataCPPRelated.RunUnloadResBinDataCB();
        Assert.Equal(1.0, c.State["n"]);
    }

    [Fact]
    public void A_lua_function_made_a_callback_is_called_and_released_with_its_owner()
    {
        var c = MemoryLuaClient.Start(("Main", "sum = 0 function add(a, b, s) sum = sum + a + b text = s end function Main() end"));
        var owner = new object();
        var l = c.State.State;
        l.GetGlobal("add");
        var add = LuaDelegates.Make<Action<int, double, string>>(l, -1, owner, "add", cb => (a, b, s) => cb.Call(a, b, s))!;
        l.Pop(1);
        add(1, 2.5, "one");
        add(1, 0, "two");
        Assert.Equal(4.5, c.State["sum"]);
        Assert.Equal("two", c.State["text"]);
        Assert.Equal(1, LuaDelegates.Release(owner));
        add(100, 0, "after");
        Assert.Equal(4.5, c.State["sum"]);
        Assert.Equal(0, LuaDelegates.HeldBy(owner));
    }
}
