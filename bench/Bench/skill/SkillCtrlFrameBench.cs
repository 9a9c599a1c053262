using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;

namespace Bench.skill;

/// <summary>
/// The skill controllers' frame: 200 actors, each running a main-track and a parallel skill of 20 atoms, every atom
/// inside its window; beside it the same 400 action data advanced straight, without the controllers. And a warm
/// cast with its hit path: a known attack cast through the controller's checks, its attack atom's hit on a target
/// (the hit rule, the pooled hit record, a hit skill taken from the data centre's pool and started on the target),
/// then both skills quit and the hit skill given back; beside it the attack's own action data entered, run and left.
/// Goal: 0 B per frame and per cast.
/// </summary>
[MemoryDiagnoser]
public class SkillCtrlFrameBench
{
    const int Actors = 200, Atoms = 20, AttackKind = 9002;
    const uint Main = 100, Parallel = 101, Attack = 110, Hit = 120;

    EngineHost _host = null!;
    string _data = "";
    readonly List<SkillCtrl> _ctrls = new();
    readonly List<SkillInfo> _running = new();
    SkillCtrl _caster = null!, _target = null!;
    SkillInfo _attack = null!;
    float _elapsed;

    // 20 atoms (animations, untargetable windows, a hit counter; the attack's second is its attack atom), their
    // windows all holding the middle of the skill
    static SkillConfData Skill(bool withAttack)
    {
        var scd = new SkillConfData();
        for (int i = 0; i < Atoms; i++)
        {
            // one hit counter, as the sample attack has; every hit on an actor asks each live counter
            var kind = withAttack && i == 1 ? (eSkillPro)AttackKind
                : i == 2 ? eSkillPro.eSkillPro_Count
                : i % 2 == 0 ? eSkillPro.eSkillPro_Action : eSkillPro.eSkillPro_UnSelect;
            var a = SkillProperty.CreateSkillPropertyByType((int)kind)!;
            a.PropertyOrder = i;
            a.m_fOrigStartTime = i * 0.02f;
            a.m_fOrigFinishTime = 0.6f + i * 0.02f;
            if (a is ActionSkillProperty act) act.actName = "Attack0" + (i % 3);
            scd.AddProperty(a);
        }
        return scd;
    }

    static SkillCtrl Make(ulong id)
    {
        var a = new BenchActor();
        var go = new GameObject("actor" + id);
        a.SetObject(id, go, 100000, new ActorData());
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        a.AddComponent(BaseComponentFactory.New_TargetComp());
        a.AddComponent(BaseComponentFactory.New_SkillCtrl());
        LevelActorMgr.Instance.AddActor(a, id);
        return a.skillCtrl!;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = SkillBenchWorld.Open("bench-skill-", out _data);
        SkillCfgDataMgr.ResetAll();
        SkillData.ResetAll();
        SkillProperty.AddFactory(AttackKind, new SkillPropertyFactory<SkillAttackBaseProperty>());
        // long skills, so that none ends while measured; the hit skill runs 0.5 s
        attribute.DamageBench.Load("dataconfig_skillconfig",
            $"nSkillID={Main} szSkillFileName=bench_main uType=1 nActionTime=100000 priority=5",
            $"nSkillID={Parallel} szSkillFileName=bench_main uType=1 nActionTime=100000 priority=5 isParallelSkill=true",
            $"nSkillID={Attack} szSkillFileName=bench_attack uType=1 nActionTime=1000 priority=5",
            $"nSkillID={Hit} szSkillFileName=bench_main uType=2 nActionTime=500 priority=7");
        var bin = Path.Combine(_data, "Resources", SkillConfData.BinFolder);
        Directory.CreateDirectory(bin);
        foreach (var (name, attack) in new[] { ("bench_main", false), ("bench_attack", true) })
        {
            var scd = Skill(attack);
            File.WriteAllBytes(Path.Combine(bin, name + ".bytes"), scd.ToBin());
            scd.RecoveryProperty();
        }
        _host.Step(1);

        for (ulong id = 1; id <= Actors; id++)
        {
            var ctrl = Make(id);
            if (ctrl.CastSkill(Main, true, null) != 0 || ctrl.CastSkill(Parallel, true, null) != 0)
                throw new InvalidOperationException("the frame's skills did not start");
            _ctrls.Add(ctrl);
            _running.AddRange(ctrl.CurSkillList);
        }
        if (_running.Count != 2 * Actors) throw new InvalidOperationException($"{_running.Count} skills run");
        // the middle of the long skills: every atom inside its window
        for (int i = 0; i < 3000; i++) _host.Step(1);
        _elapsed = Time.time - _running[0].m_fStartTime;

        _caster = Make(Actors + 1);
        _target = Make(Actors + 2);
        _attack = _caster.GetSkillInCtrlByID(Attack, null)!;
        ((SkillAttackBaseProperty)_attack.GetPropertyByOrder(1)!).m_hitSkillID = Hit;
        // warm the pools: the hit skills, the hit records and the atoms
        for (int i = 0; i < 8; i++)
            if (WarmCast() != 0) throw new InvalidOperationException("the warm cast failed");
        Frame();
        Bare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LevelActorMgr.Instance.UnInitialize();
        SkillProperty.ClearRegistry();
        SkillCfgDataMgr.ResetAll();
        SkillData.ResetAll();
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Benchmark(Description = "200 controllers x 2 skills x 20 atoms")]
    public int Frame()
    {
        for (int i = 0; i < _ctrls.Count; i++) _ctrls[i].Update();
        return _ctrls.Count;
    }

    [Benchmark(Baseline = true, Description = "the same 400 action data advanced straight")]
    public int Bare()
    {
        for (int i = 0; i < _running.Count; i++) _running[i].GetConfigData!.Update(_elapsed);
        return _running.Count;
    }

    [Benchmark(Description = "warm cast with its hit on a target")]
    public int WarmCast()
    {
        int cast = _caster.CastSkill(Attack, true, null);
        int hit = _target.CastHitActiveSkill(2, Attack, 1, _caster.GetActor(), Vector3.Zero, false, true);
        if (_target.GetCurCommonSkillID() != Hit) cast = -1;
        _target.QuitAllSkill();
        _caster.QuitAllSkill();
        return cast | hit;
    }

    [Benchmark(Description = "the attack's action data entered, run and left")]
    public int BareCast()
    {
        var scd = _attack.GetConfigData!;
        scd.Enter();
        scd.Update(0.1f);
        scd.Exit();
        return scd.m_lstSkillProperty.Count;
    }
}

/// <summary>An actor with nothing but its record and components, for the skill benchmarks.</summary>
internal sealed class BenchActor : IActor
{
    readonly ActorData _data = new();
    public override ActorData? GetActorData() => _data;

    public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
    {
        gameObject = go;
        _data.Initialize(gID, configID, m_IsHero);
        InitComponents();
        return go;
    }

    public void Camp(uint camp) => _data.mGroupCampID = camp;
}

/// <summary>A headless engine at 60 frames a second over an empty table store, with an empty actor registry and atom registry.</summary>
internal static class SkillBenchWorld
{
    public static EngineHost Open(string prefix, out string data)
    {
        Engine.Debug.echoToConsole = false;
        data = Path.Combine(Path.GetTempPath(), prefix + Environment.ProcessId);
        var host = new EngineHost(new EngineOptions
        {
            Headless = true,
            Clock = new TestClock(1f / 60f),
            PersistentDataPath = data,
            ResourcesPath = Path.Combine(data, "Resources"),
        });
        ConfigTableHost.Current = new LocalConfigTableHost { Roots = Array.Empty<string>() };
        GData.Release();
        BaseComponent.dictPool.Clear();
        LevelActorMgr.Instance.UnInitialize();
        SkillProperty.ClearRegistry();
        return host;
    }
}
