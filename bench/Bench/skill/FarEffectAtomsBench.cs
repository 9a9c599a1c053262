using BenchmarkDotNet.Attributes;
using Engine;
using NS_Actor;
using NS_SkillSys;

namespace Bench.skill;

/// <summary>
/// 200 actors beyond the near range, each with a running skill of 12 presentation atoms (effect rows, hit-stops,
/// warnings, hidden models, cast bars) inside their windows: a frame runs only the distance filter, so each atom
/// ends at its first check and the frames after it touch nothing (goal 0 B per frame). Beside it the same count of
/// untargetable atoms near the hero, which run their windows.
/// </summary>
[MemoryDiagnoser]
public class FarEffectAtomsBench
{
    const int Actors = 200, Atoms = 12;

    static readonly eSkillPro[] s_kinds =
    {
        eSkillPro.eSkillPro_EffectIdEffect, eSkillPro.eSkillPro_PauseFrame, eSkillPro.eSkillPro_DrawRing, eSkillPro.eSkillPro_DrawRect,
        eSkillPro.eSkillPro_HideModel, eSkillPro.eSkillPro_HideShadow, eSkillPro.eSkillPro_HideWeaponModel, eSkillPro.eSkillPro_ShowProgressBar,
        eSkillPro.eSkillPro_EffectIdEffect, eSkillPro.eSkillPro_PauseFrame, eSkillPro.eSkillPro_DrawRing, eSkillPro.eSkillPro_HideModel,
    };

    /// <summary>A bare actor with its data and components (the skill benchmarks' owners).</summary>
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
    }

    EngineHost _host = null!;
    readonly List<SkillConfData> _far = new(), _near = new();
    float _t;

    static SkillConfData Skill(IActor owner, Func<int, eSkillPro> kind)
    {
        var scd = new SkillConfData();
        for (int i = 0; i < Atoms; i++)
        {
            var a = SkillProperty.CreateSkillPropertyByType((int)kind(i))!;
            a.m_fOrigStartTime = 0f;
            a.m_fOrigFinishTime = 1f;
            a.ActorOwner = owner;
            a.SetSkillLen(1000f);
            scd.AddProperty(a);
        }
        return scd;
    }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.echoToConsole = false;
        var data = Path.Combine(Path.GetTempPath(), "bench-far-effects-" + Environment.ProcessId);
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 60f), PersistentDataPath = data, ResourcesPath = Path.Combine(data, "Resources") });
        SkillProperty.ClearRegistry();
        for (int i = 0; i < Actors; i++)
        {
            var far = new BenchActor();
            far.SetObject((ulong)(i + 1), new GameObject("far" + i), 200001, new ActorData());
            far.SqrDist2HeroNoY = 2500f;
            _far.Add(Skill(far, k => s_kinds[k]));
            var near = new BenchActor();
            near.SetObject((ulong)(i + 1000), new GameObject("near" + i), 200001, new ActorData());
            _near.Add(Skill(near, _ => eSkillPro.eSkillPro_UnSelect));
        }
        foreach (var s in _far) s.Enter();
        foreach (var s in _near) s.Enter();
        FarFrame();
        NearFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SkillProperty.ClearRegistry();
        _host.Dispose();
    }

    [Benchmark(Description = "200 far skills of 12 presentation atoms: one frame")]
    public int FarFrame() => Frame(_far);

    [Benchmark(Baseline = true, Description = "200 near skills of 12 untargetable atoms: one frame")]
    public int NearFrame() => Frame(_near);

    int Frame(List<SkillConfData> skills)
    {
        _t += 0.016f;
        int n = 0;
        foreach (var s in skills)
        {
            s.Update(_t);
            n += s.m_lstSkillProperty.Count;
        }
        return n;
    }
}
