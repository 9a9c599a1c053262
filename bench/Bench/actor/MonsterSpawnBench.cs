using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_DataCenter;

namespace Bench.actor;

/// <summary>
/// 50 monsters spawned through the monster builder from loaded assets (logic object, components, record from the
/// tables, model under it) and released, beside the bare engine work of cloning and destroying the same 50 logic
/// objects with their models. Divide by 50 for one spawn; the allocation column is per 50 after warm-up.
/// </summary>
[MemoryDiagnoser]
public class MonsterSpawnBench
{
    const int Count = 50, Id = 200002;

    BenchWorld _world = null!;

    /// <summary>The engine the monsters live in.</summary>
    public EngineHost Host => _world.Host;
    readonly NS_Monster.Monster?[] _made = new NS_Monster.Monster?[Count];
    readonly GameObject[] _bare = new GameObject[Count];
    GameObject _logic = null!, _model = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchWorld.Monsters();
        BuilderHelper.Resources.LoadSync("actors/200002", out var logic);
        BuilderHelper.Resources.LoadSync(BuilderHelper.ModelPath("actors/200002"), out var model);
        (_logic, _model) = (logic!, model!);
        NS_Monster.Monster? probe = MonsterBuilder.Instance.CreateMonsterSync(1, Id, null);
        if (probe?.m_modelObj == null) throw new InvalidOperationException("the bench monster was not built: " + (probe == null ? "no monster " + BuilderHelper.GetAssetPath(Id) + " " + ResBinData.Instance.GetMonsterAttrByID(Id).Invalid() : "no model"));
        probe.ClearData();
        // warm: the component pools hold what 50 monsters take
        Spawn50();
        BareClone50();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Spawn50()
    {
        for (int i = 0; i < Count; i++) _made[i] = MonsterBuilder.Instance.CreateMonsterSync((ulong)(i + 10), Id, null);
        for (int i = 0; i < Count; i++) _made[i]!.ClearData();
        _world.Step();
    }

    [Benchmark(Baseline = true)]
    public void BareClone50()
    {
        for (int i = 0; i < Count; i++)
        {
            var go = (GameObject)Engine.Object.Instantiate(_logic);
            var m = (GameObject)Engine.Object.Instantiate(_model);
            m.transform.SetParent(go.transform, false);
            _bare[i] = go;
        }
        for (int i = 0; i < Count; i++) Engine.Object.Destroy(_bare[i]);
        _world.Step();
    }

    /// <summary>Time per spawn and bytes per 50 spawns (with their release) after warm-up, beside the bare clones.</summary>
    public static string Report()
    {
        var b = new MonsterSpawnBench();
        b.Setup();
        const int rounds = 200;
        (double us, double bytes) Measure(Action round)
        {
            var (us, bytes) = PerCall.Measure(rounds, round);
            return (us / Count, bytes);
        }
        var spawn = Measure(b.Spawn50);
        var bare = Measure(b.BareClone50);
        b.Cleanup();
        return $"50 monsters spawned through the builder and released: {spawn.us:0.#} us per spawn, {spawn.bytes / 1024:0.#} KB per 50 (bare clones: {bare.us:0.#} us per clone pair, {bare.bytes / 1024:0.#} KB per 50)";
    }
}
