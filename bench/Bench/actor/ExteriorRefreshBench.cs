using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_Player;

namespace Bench.actor;

/// <summary>
/// The staged exterior refresh of 10 players at once: each stage (weapon and cloth; the animator shown; hair;
/// waist; the looping effects) for all ten, the worst of which must fit in one frame. The baseline is the whole
/// refresh of the ten done in one frame, as it would be without stages. The players carry no outfit rows, so the
/// parts resolve to their defaults as a player whose packages are not unpacked does.
/// </summary>
[MemoryDiagnoser]
public class ExteriorRefreshBench
{
    const int Players = 10;

    EngineHost _host = null!;
    readonly List<Player> _players = new();

    static Player NewPlayer(int i)
    {
        var p = new Player();
        var logic = new GameObject("player" + i) { tag = "OtherPlayer" };
        p.SetObject((ulong)(100 + i), logic, 100000, new PlayerData());
        p.LogicResPath = "actors/100000";
        var model = new GameObject("model");
        model.transform.SetParent(logic.transform, false);
        model.AddComponent<Animator>();
        p.m_modelObj = model;
        p.AddComponent(BaseComponentFactory.New_ActorStateComp());
        p.AddComponent(BaseComponentFactory.New_ActorEffectCtrl());
        p.AddComponent(BaseComponentFactory.New_WeaponComp());
        p.AddComponent(BaseComponentFactory.New_AvatarData());
        p.RefreshSelf(true);
        return p;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        AvatarAssets.Current = new BenchAssets();
        BaseComponent.dictPool.Clear();
        for (int i = 0; i < Players; i++) _players.Add(NewPlayer(i));
        AllStagesInOneFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var p in _players) p.RemoveAllComponents();
        _players.Clear();
        AvatarAssets.Current = new CachedAvatarAssets();
        _host.Dispose();
    }

    void Stage(int stage)
    {
        for (int i = 0; i < _players.Count; i++) _players[i].ExteriorStage(stage, true, null);
    }

    [Benchmark(Baseline = true)]
    public void AllStagesInOneFrame()
    {
        for (int s = 0; s < Player.ExteriorStages; s++) Stage(s);
    }

    [Benchmark]
    public void WeaponAndCloth() => Stage(0);

    [Benchmark]
    public void AnimatorShown() => Stage(1);

    [Benchmark]
    public void Hair() => Stage(2);

    [Benchmark]
    public void Waist() => Stage(3);

    [Benchmark]
    public void LoopingEffects() => Stage(4);
}
