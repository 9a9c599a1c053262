using Engine;
using Fixtures;
using Game.Tests;
using Xunit;

namespace Fuzz.Tests;

/// <summary>A script state for the script targets, with small limits so that a mutated loop or a growing table
/// ends soon; the limits and the core are put back when it goes.</summary>
public abstract class LuaFuzzState : IDisposable
{
    protected sealed class FuzzLuaClient : LuaClient
    {
        public static MemoryLuaLoader Scripts = new();
        protected override ILuaScriptLoader InitLoader() => Scripts;
        public NLua.Lua State => luaState!;
    }

    protected readonly TestEngine _engine = new();
    readonly (int budget, int cap) _limits = (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB);
    protected readonly FuzzLuaClient _client;

    protected LuaFuzzState()
    {
        GameKit.ResetCore();
        LuaClient.InstructionBudgetMillions = 5;
        LuaClient.MemoryCapMB = 64;
        FuzzLuaClient.Scripts = new MemoryLuaLoader();
        FuzzLuaClient.Scripts.Scripts["Main"] = "";
        _client = new GameObject("lua").AddComponent<FuzzLuaClient>();
        _client.Init();
    }

    /// <summary>Runs <paramref name="script"/> once per input, the input in the global "input", each in a frame of
    /// its own (the instruction budget is counted per frame); the limits may end a run, and the state must answer after.
    /// <paramref name="check"/> is given what a run that the limits did not end returned.</summary>
    protected void RunProbe(string target, IReadOnlyList<byte[]> seeds, int inputs, string script, string chunk, Action<byte[], object[]>? check = null)
    {
        var state = _client.State;
        var run = state.LoadString(script, chunk);
        try
        {
            FuzzRun.Run(target, seeds, inputs, input =>
            {
                _engine.Step();
                state.State.PushBuffer(input);
                state.State.SetGlobal("input");
                try
                {
                    var answer = run.Call();
                    check?.Invoke(input, answer);
                }
                catch (NLua.Exceptions.LuaScriptException e) when (e.Message.Contains("budget") || e.Message.Contains("memory"))
                {
                    // the limits end a mutated loop or a table that grows without end
                }
                Assert.Equal(2L, state.DoString("return 1 + 1")[0]);
            });
        }
        finally
        {
            run.Dispose();
        }
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB) = _limits;
        GameKit.ResetCore();
        _engine.Dispose();
    }
}
