using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_Battle;
using NS_DataCenter;
using Tools.Tables;

namespace Bench.actor;

/// <summary>
/// The runtime controller's work per frame: a cross-fade to a state whose clip is cached, 30 actors asking a new
/// state in one frame (each clip loaded on demand, completed at once, then evicted by the next), and the hit shake
/// of one frame. The baselines do the bare engine work: the animator's own cross-fade, and a model moved by a sine.
/// Goal: no bytes allocated on the cached paths.
/// </summary>
[MemoryDiagnoser]
public class ActorAnimBench
{
    const int Crowd = 30, States = 12;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    /// <summary>Clips made in setup, handed out at once; unloads do nothing.</summary>
    sealed class ReadyClips : BenchAssets
    {
        public readonly Dictionary<string, AnimationClip> Clips = new(StringComparer.Ordinal);
        public override uint LoadAsync<T>(string path, Action<uint, T?> done) where T : class
        {
            done(1, Clips.GetValueOrDefault(path) as T);
            return 1;
        }
    }

    EngineHost _host = null!;
    readonly ReadyClips _clips = new();
    BenchActor _one = null!, _shaken = null!;
    readonly List<BenchActor> _crowd = new();
    Animator _bare = null!, _bareOverride = null!;
    Transform _bareModel = null!;
    int _frame;
    float _t;

    static string State(int i) => "S" + i;

    static AnimatorController Controller()
    {
        var c = new AnimatorController { name = "bench" };
        var layer = new AnimatorControllerLayer { defaultState = "Stand" };
        layer.states.Add(new AnimatorState { name = "Stand", motion = new AnimationClip { name = "Stand", length = 1f } });
        for (int i = 1; i <= States; i++)
            layer.states.Add(new AnimatorState { name = State(i), motion = new AnimationClip { name = "AgentAnimationClip_" + i, length = 1f } });
        c.layers.Add(layer);
        return c;
    }

    BenchActor Actor(string name)
    {
        var a = new BenchActor();
        var logic = new GameObject(name);
        a.gameObject = logic;
        var model = new GameObject("model");
        model.transform.SetParent(logic.transform, false);
        model.AddComponent<Animator>().runtimeAnimatorController = Controller();
        a.m_modelObj = model;
        return a;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data") });
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        ResBinData.ResetForTests();
        var sb = new StringBuilder("AnimatorName:string\tStateName:string\tMotionPath:string\tAlwaysMotion:uint32\n");
        sb.Append("bench\tStand\tclips/stand.anim\t1\n");
        for (int i = 1; i <= States; i++) sb.Append('\t').Append(State(i)).Append("\tclips/").Append(State(i)).Append(".anim\t0\n");
        var bytes = TableWriter.Write(TableSource.Parse(sb.ToString()));
        GData.ParseConfigData("dataconfig_animatorcontrollerconfig", false, bytes, bytes.Length);
        // the sample table's own columns, with a shake that lasts longer than any run
        const string header = "id:uint32\teffectType:uint32\ttargetType:uint32[]\teffectPart:uint32\tisBati:uint32[]\tvisibleTarget:uint32\tpriorityLevel:uint32\tuncoveredTime:uint32\tdelayedStartTime:uint32\teffectTime:uint32\tqualityID:uint32[]\tshakeTpye:uint32\tshakeRange:uint32[]\tshake:uint32\tnormalz:uint32\trimPower:uint32\trimStep:int32\trimFeather:int32\trimStepOut:int32\trimFeatherOut:int32\tEffectIDArray:{rimRef:uint32,rimColor:uint32[],time:uint32}[]";
        sb.Clear().Append(header).Append('\n').Append("1\t4\t[0]\t0\t[0]\t1\t2\t0\t0\t4000000000\t[0]\t0\t[20,30]\t4\t0\t0\t0\t0\t0\t0\t\n");
        bytes = TableWriter.Write(TableSource.Parse(sb.ToString()));
        GData.ParseConfigData("dataconfig_modeleffect", false, bytes, bytes.Length);

        for (int i = 1; i <= States; i++) _clips.Clips["clips/" + State(i)] = new AnimationClip { name = State(i), length = 1f };
        AvatarAssets.Current = _clips;
        BaseComponent.dictPool.Clear();

        _one = Actor("one");
        _one.PlayAction("S1", 0.1f, 0, 0f);
        _one.PlayAction("S2", 0.1f, 0, 0f);
        for (int i = 0; i < Crowd; i++) _crowd.Add(Actor("crowd" + i));

        _shaken = Actor("shaken");
        _shaken.m_IsMonster = true;
        _shaken.AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
        _shaken.AddComponent(BaseComponentFactory.New_ActorAnimComp());
        _shaken.actorAnimCtrl!.SetModelShakeID(null, 1);
        if (!_shaken.actorAnimCtrl.m_activeShake) throw new InvalidOperationException("the bench shake did not start");
        _shaken.actorAnimCtrl.UpdateShake(1f / 60f);
        _shaken.actorAnimCtrl.UpdateShake(1f / 60f);
        if (_shaken.actorAnimCtrl.m_curDeltaVal == 0f)
            throw new InvalidOperationException($"the bench shake does not move: active {_shaken.actorAnimCtrl.m_activeShake}, time {_shaken.actorAnimCtrl.m_modelShakeData?.curTime}, length {_shaken.actorAnimCtrl.m_shakeLastTime}");

        var bare = new GameObject("bare");
        _bare = bare.AddComponent<Animator>();
        _bare.runtimeAnimatorController = Controller();
        _bareModel = new GameObject("bareModel").transform;
        _bareOverride = new GameObject("bareOverride").AddComponent<Animator>();
        var over = new AnimatorOverrideController(Controller());
        over["AgentAnimationClip_1"] = _clips.Clips["clips/S1"];
        over["AgentAnimationClip_2"] = _clips.Clips["clips/S2"];
        _bareOverride.runtimeAnimatorController = over;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _one.UninitAnimator();
        foreach (var a in _crowd) a.UninitAnimator();
        _crowd.Clear();
        _shaken.RemoveAllComponents();
        AvatarAssets.Current = new CachedAvatarAssets();
        GData.Release();
        _host.Dispose();
    }

    /// <summary>Back and forth between two states whose clips are cached.</summary>
    [Benchmark]
    public void CrossFadeCached() => _one.PlayAction((_frame++ & 1) == 0 ? "S1" : "S2", 0.1f, 0, 0f);

    [Benchmark(Baseline = true)]
    public void AnimatorCrossFade() => _bare.CrossFade((_frame++ & 1) == 0 ? "S1" : "S2", 0.1f, 0, 0f);

    /// <summary>The same on an animator whose controller is an override with two slots filled.</summary>
    [Benchmark]
    public void AnimatorCrossFadeOverride() => _bareOverride.CrossFade((_frame++ & 1) == 0 ? "S1" : "S2", 0.1f, 0, 0f);

    /// <summary>30 actors each ask a state whose clip is not cached: 30 loads, 30 slots filled, 30 cross-fades.</summary>
    [Benchmark]
    public void CrowdAsksNewStates()
    {
        // twelve states in a cache of ten: each round trip evicts and reloads
        string state = State(_frame++ % States + 1);
        for (int i = 0; i < _crowd.Count; i++) _crowd[i].PlayAction(state, 0.1f, 0, 0f);
    }

    /// <summary>One frame of a running shake (the row lasts long enough never to end).</summary>
    [Benchmark]
    public void ShakeFrame() => _shaken.actorAnimCtrl!.UpdateShake(1f / 60f);

    [Benchmark]
    public void SineMoveByHand()
    {
        _t += 1f / 60f;
        _bareModel.localPosition = new Vector3(0.25f * MathF.Sin(_t * MathF.PI * 8f), 0, 0);
    }
}
