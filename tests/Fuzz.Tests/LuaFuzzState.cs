using Engine;
using Fixtures;
using Game.Tests;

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

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        (LuaClient.InstructionBudgetMillions, LuaClient.MemoryCapMB) = _limits;
        GameKit.ResetCore();
        _engine.Dispose();
    }
}
