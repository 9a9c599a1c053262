using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;

namespace Bench.Effects;

/// <summary>
/// 100 actors holding 10 live effects each, asked for 20 new effects per frame (eight names, half a second each)
/// under the two-name load limit: requests, queues and sheds, loads ending the frame after they start, expiry and
/// recovery. The effect manager is a stand-in that loads nothing and hands out pooled handles, so the frame is the
/// controller's own cost. Reference: the same records aged, expired and replaced by a plain loop over arrays, the
/// least such a frame can cost. Goal: 0 bytes per frame after warm-up.
/// </summary>
[MemoryDiagnoser]
public class ActorEffectsBench
{
    const int Actors = 100, Live = 10, PerFrame = 20;
    static readonly string[] Names = { "fx0", "fx1", "fx2", "fx3", "fx4", "fx5", "fx6", "fx7" };

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    /// <summary>Loads end one frame after they start; handles come from a stack and go back to it.</summary>
    sealed class Manager : NewEffectManager
    {
        readonly Stack<PauseEffectInfo> _free = new();
        readonly List<(Action<string> done, string path)> _pending = new(256), _ending = new(256);
        public int Shown, Recovered;

        public override PauseEffectInfo? CreateEffect(EffectPosEnum effectPos, string path, IActor? caster, ActorEffectCtrl.effectData data, bool isPause, Action<string>? callback, bool bSync)
        {
            var h = _free.Count > 0 ? _free.Pop() : new PauseEffectInfo();
            h.name = path;
            if (callback != null) _pending.Add((callback, path));
            Shown++;
            return h;
        }

        public void EndLoads()
        {
            _ending.Clear();
            _ending.AddRange(_pending);
            _pending.Clear();
            foreach (var (done, path) in _ending) done(path);
        }

        public override bool IsAssetLoading(string name) => false;

        public override void RecoverEffect(PauseEffectInfo? handle, string name)
        {
            Recovered++;
            if (handle != null) _free.Push(handle);
        }

        public override bool IsCanShowEffect(IActor? actor) => true;
        public override bool IsForceCreateEffect(IActor? actor, EffectExtraData? extraData) => false;
        public override bool IsOutEffectNum(EffectExtraData? extraData, IActor? actor) => false;
    }

    EngineHost? _host;
    readonly Manager _mgr = new();
    readonly List<ActorEffectCtrl> _ctrls = new();
    int _next;

    // the reference: one record of begin time and life per slot
    float[] _begin = Array.Empty<float>(), _life = Array.Empty<float>();
    int[] _name = Array.Empty<int>();
    int _refNext;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions
        {
            Headless = true,
            Clock = new TestClock(1f / 60f),
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "bench-data"),
        });
        NewEffectManager.Instance = _mgr;
        BaseComponent.dictPool.Clear();
        ActorEffectCtrl.mLoadingDic.Clear();
        // the live effects first, with the limit out of the way
        ActorEffectCtrl.maxLoadingCount = int.MaxValue;
        for (int i = 0; i < Actors; i++)
        {
            var a = new BenchActor();
            var c = new ActorEffectCtrl();
            a.AddComponent(c);
            for (int j = 0; j < Live; j++) c.AddEffect2Actor((uint)j, 1e6f, 0f, Names[j % Names.Length], EnumBone.eNone, true, 0f, false, null, null);
            _ctrls.Add(c);
        }
        _mgr.EndLoads();
        ActorEffectCtrl.maxLoadingCount = 2;
        _begin = new float[Actors * (Live + PerFrame)];
        _life = new float[_begin.Length];
        _name = new int[_begin.Length];
        for (int i = 0; i < 120; i++) Frame();
        for (int i = 0; i < 120; i++) Reference();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NewEffectManager.Instance = null!;
        ActorEffectCtrl.maxLoadingCount = 2;
        ActorEffectCtrl.mLoadingDic.Clear();
        _host?.Dispose();
    }

    /// <summary>One frame: the clock moves, loads started last frame end, 20 requests, every controller steps.</summary>
    [Benchmark]
    public void Frame()
    {
        _host!.Step();
        _mgr.EndLoads();
        for (int i = 0; i < PerFrame; i++)
        {
            int n = _next++;
            _ctrls[n % Actors].AddEffect2Actor(100u + (uint)(n % 7), 0.5f, 0f, Names[n % Names.Length], EnumBone.eNone, false, 0f, false, null, null);
        }
        foreach (var c in _ctrls) c.Update();
    }

    [Benchmark(Baseline = true)]
    public void Reference()
    {
        float now = _refNext / 60f;
        for (int i = 0; i < PerFrame; i++)
        {
            int slot = Actors * Live + (_refNext * PerFrame + i) % (Actors * PerFrame);
            _begin[slot] = now;
            _life[slot] = 0.5f;
            _name[slot] = i % Names.Length;
        }
        for (int i = 0; i < _begin.Length; i++)
            if (_life[i] > 0f && now > _begin[i] + _life[i]) _life[i] = 0f;
        _refNext++;
    }

    /// <summary>Effects that got an instance per second of game time, after <paramref name="frames"/> frames at 60 per second.</summary>
    public double ShownPerSecond(int frames)
    {
        int before = _mgr.Shown;
        for (int i = 0; i < frames; i++) Frame();
        return (_mgr.Shown - before) / (frames / 60.0);
    }
}
