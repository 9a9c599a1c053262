using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;

namespace Game.Tests.presentation.render.effects;

/// <summary>
/// An effect manager that loads nothing: each request is recorded with its handle and its load callback, which a
/// test finishes when it likes (optionally giving the handle an object).
/// </summary>
public sealed class FakeEffectManager : NewEffectManager
{
    public sealed record Request(EffectPosEnum Kind, string Path, ActorEffectCtrl.effectData Data, PauseEffectInfo Handle, Action<string>? Done, IActor? Caster);

    public readonly List<Request> Created = new();
    public readonly List<string> Recovered = new();
    public readonly HashSet<string> Loading = new();
    public bool Full;
    public bool Forced;
    /// <summary>Loads end inside the call, as for an instance the cache holds ready.</summary>
    public bool Instant;
    /// <summary>When set, a finished load gets this object and is placed as the real manager places it.</summary>
    public Func<string, GameObject>? Make;

    public override PauseEffectInfo? CreateEffect(EffectPosEnum effectPos, string path, IActor? caster, ActorEffectCtrl.effectData data, bool isPause, Action<string>? callback, bool bSync)
    {
        var h = new PauseEffectInfo { name = path };
        Created.Add(new Request(effectPos, path, data, h, callback, caster));
        if (Instant) callback?.Invoke(path);
        else Loading.Add(path);
        return h;
    }

    /// <summary>Ends the load of request <paramref name="i"/>: its asset is no longer loading and its callback runs.</summary>
    public void Finish(int i)
    {
        var r = Created[i];
        Loading.Remove(r.Path);
        if (Make != null)
        {
            r.Handle.AssignAsset(Make(r.Path));
            OnHandleLoaded(r.Handle, r.Path, r.Done, r.Kind, r.Caster, r.Data, false);
        }
        else r.Done?.Invoke(r.Path);
    }

    public override bool IsAssetLoading(string name) => Loading.Contains(name);

    public override void RecoverEffect(PauseEffectInfo? handle, string name) => Recovered.Add(name);

    public override bool IsCanShowEffect(IActor? actor) => true;

    public override bool IsForceCreateEffect(IActor? actor, EffectExtraData? extraData) => Forced;

    public override bool IsOutEffectNum(EffectExtraData? extraData, IActor? actor) => Full;
}

/// <summary>An actor world with the fake effect manager and a clean loading table; frames of 0.1 s.</summary>
public sealed class EffectKit : IDisposable
{
    public readonly ActorKit Actors;
    public readonly FakeEffectManager Mgr = new();

    public EffectKit(IRenderBackend? backend = null, int width = 640, int height = 360)
    {
        Actors = new ActorKit(backend: backend, width: width, height: height);
        NewEffectManager.Instance = Mgr;
        ActorEffectCtrl.mLoadingDic.Clear();
        ActorEffectCtrl.maxLoadingCount = 2;
        ActorEffectCtrl.isShowEffect = true;
    }

    public ActorEffectCtrl Ctrl(ulong id = 0)
    {
        var a = Actors.Actor(id: id);
        var c = new ActorEffectCtrl();
        a.AddComponent(c);
        return c;
    }

    /// <summary>One frame: the clock moves, then the controllers step.</summary>
    public void Step(params ActorEffectCtrl[] ctrls)
    {
        Actors.Engine.Step();
        foreach (var c in ctrls) c.Update();
    }

    public void Dispose()
    {
        NewEffectManager.Instance = null!;
        ActorEffectCtrl.mLoadingDic.Clear();
        ActorEffectCtrl.maxLoadingCount = 2;
        Actors.Dispose();
    }
}
