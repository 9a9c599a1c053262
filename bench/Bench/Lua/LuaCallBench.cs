using BenchmarkDotNet.Attributes;
using Engine;
using KeraLua;
using NS_DataCenter;
using Tools.Tables;
using KLua = KeraLua.Lua;

namespace Bench.Lua;

/// <summary>The member the scripts call in the Lua-to-C# benchmark: two numbers and a text.</summary>
public static class BenchCalls
{
    public static double Sum(double a, double b, string s) => a + b + s.Length;
}

/// <summary>The bench's own registration list: the same generator writes its wrapper as it does the client's.</summary>
[LuaBindingList]
public static class BenchBindList
{
    public static readonly LuaBind[] Classes = { new(typeof(BenchCalls), "Sum") };
}

/// <summary>
/// Calls across the script boundary, each beside raw KeraLua (and the reflective NLua call) in the same run: a
/// C#-to-Lua call and a Lua-to-C# call with two numbers and a text, a registered class's method called as
/// <c>Class.Method(...)</c> (looked up each call, and held in a local) beside a raw KeraLua function doing the same
/// stack work (three numbers in, one out), and a "gdata" row read from Lua. The Lua-side ones run 1,000 calls in
/// one Lua loop; ns and bytes per call.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBench
{
    const int Calls = 1_000;

    sealed class Client : LuaClient
    {
        public static readonly MemoryLuaLoader Scripts = new();

        protected override ILuaScriptLoader InitLoader() => Scripts;

        public NLua.Lua State => luaState!;
    }

    EngineHost _host = null!;
    Client _client = null!;
    KLua _l = null!;
    LuaCallback _callback = null!;
    NLua.LuaFunction _nluaFunction = null!;
    int _rawRef;
    NLua.LuaFunction _loopGenerated = null!, _loopRaw = null!, _loopReflective = null!, _loopGdata = null!, _loopEmpty = null!;
    NLua.LuaFunction _loopClass = null!, _loopClassLocal = null!, _loopRaw3 = null!, _loopRaw3Table = null!;

    static readonly LuaFunction s_raw = state =>
    {
        var l = KLua.FromIntPtr(state);
        double a = l.ToNumber(1), b = l.ToNumber(2);
        var s = l.ToString(3, false);
        l.PushNumber(a + b + s.Length);
        return 1;
    };

    // UnGfx.ClampAngle's stack work: three numbers in, one out
    static readonly LuaFunction s_raw3 = state =>
    {
        var l = KLua.FromIntPtr(state);
        double a = l.ToNumber(1), lo = l.ToNumber(2), hi = l.ToNumber(3);
        l.PushNumber(Math.Clamp(a, lo, hi));
        return 1;
    };

    static readonly LuaFunction s_empty = _ => 0;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-lua") });
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        var table = TableWriter.Write(TableSource.Parse("id:uint32\ttitle:string\n1\tClient %s\n"));
        GData.ParseConfigData("dataconfig_samplescreen", false, table, table.Length);
        Client.Scripts.Scripts["Main"] = "function f(a, b, s) end function Main() end";
        _client = new GameObject("lua").AddComponent<Client>();
        _client.Init();
        var lua = _client.State;
        _l = lua.State;
        _callback = _client.GetFunction("f")!.Callback;
        _nluaFunction = lua.GetFunction("f");
        _l.GetGlobal("f");
        _rawRef = _l.Ref(LuaRegistry.Index);

        var generated = BenchBindListWrappers.Entries().Single(e => e.Name == "Sum").Function;
        LuaDirect.OpenLibrary(_l, "bench", ("sum", generated));
        _l.PushCFunction(s_raw);
        _l.SetGlobal("raw_sum");
        _l.PushCFunction(s_empty);
        _l.SetGlobal("empty");
        _l.PushCFunction(s_raw3);
        _l.SetGlobal("raw3");
        lua.DoString("rawlib = { clamp = raw3 }");
        lua.RegisterFunction("reflective_sum", typeof(BenchCalls).GetMethod(nameof(BenchCalls.Sum)));
        NLua.LuaFunction Loop(string call) => (NLua.LuaFunction)lua.DoString(
            "local sum, raw_sum, reflective_sum, empty, gdata, raw3, clamp = bench.sum, raw_sum, reflective_sum, empty, gdata, raw3, UnGfx.ClampAngle\n" +
            "local row = gdata.get('dataconfig_samplescreen', 'id', 1)\n" +
            $"return function() for i = 1, {Calls} do {call} end end")[0];
        _loopGenerated = Loop("sum(1.5, 2, 'abc')");
        _loopRaw = Loop("raw_sum(1.5, 2, 'abc')");
        _loopReflective = Loop("reflective_sum(1.5, 2, 'abc')");
        _loopGdata = Loop("gdata.field(row, 'title')");
        _loopEmpty = Loop("empty(row, 'title')");
        _loopClass = Loop("UnGfx.ClampAngle(30, -90, 90)");
        _loopClassLocal = Loop("clamp(30, -90, 90)");
        _loopRaw3 = Loop("raw3(30, -90, 90)");
        _loopRaw3Table = Loop("rawlib.clamp(30, -90, 90)");
        // warm what caches
        _loopGenerated.Call();
        _loopGdata.Call();
        _loopClass.Call();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Destroy();
        GData.Release();
        _host.Dispose();
    }

    // no frame turns here, so each call starts the scripts' instruction budget afresh (an add, the same for every row)
    static void Loop(NLua.LuaFunction f)
    {
        LuaClient.RenewInstructionBudget();
        f.Call();
    }

    [Benchmark(Description = "C# to Lua: generated-path callback (2 numbers, a text)")]
    public void CsToLua()
    {
        LuaClient.RenewInstructionBudget();
        _callback.Call(1.5, 2.0, "abc");
    }

    [Benchmark(Description = "C# to Lua: raw KeraLua")]
    public void CsToLuaRaw()
    {
        LuaClient.RenewInstructionBudget();
        var l = _l;
        int top = l.GetTop();
        l.RawGetInteger(LuaRegistry.Index, _rawRef);
        l.PushNumber(1.5);
        l.PushNumber(2.0);
        l.PushString("abc");
        l.PCall(3, 0, 0);
        l.SetTop(top);
    }

    [Benchmark(Description = "C# to Lua: NLua LuaFunction.Call")]
    public void CsToLuaReflective()
    {
        LuaClient.RenewInstructionBudget();
        _nluaFunction.Call(1.5, 2.0, "abc");
    }

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua to C#: generated wrapper (2 numbers, a text)")]
    public void LuaToCs() => Loop(_loopGenerated);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua to C#: raw KeraLua function")]
    public void LuaToCsRaw() => Loop(_loopRaw);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua to C#: NLua reflective function")]
    public void LuaToCsReflective() => Loop(_loopReflective);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua to C#: Class.Method(3 numbers) looked up each call")]
    public void LuaToCsClass() => Loop(_loopClass);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua to C#: Class.Method(3 numbers) held in a local")]
    public void LuaToCsClassLocal() => Loop(_loopClassLocal);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua to C#: raw KeraLua function, 3 numbers, held in a local")]
    public void LuaToCsRaw3() => Loop(_loopRaw3);

    [Benchmark(OperationsPerInvoke = Calls, Description = "Lua to C#: raw KeraLua function, 3 numbers, looked up in a table each call")]
    public void LuaToCsRaw3Table() => Loop(_loopRaw3Table);

    [Benchmark(OperationsPerInvoke = Calls, Description = "gdata.field(row, text column) from Lua")]
    public void GdataRow() => Loop(_loopGdata);

    [Benchmark(OperationsPerInvoke = Calls, Description = "an empty raw KeraLua function with the same arguments")]
    public void EmptyRaw() => Loop(_loopEmpty);
}
