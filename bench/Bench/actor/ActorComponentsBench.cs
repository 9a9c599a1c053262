using BenchmarkDotNet.Attributes;
using NS_Actor;

namespace Bench.actor;

/// <summary>
/// 200 actors of 20 components each through the per-frame component walk, and the control-state questions that
/// movement, input and AI ask each frame; both must allocate nothing. The baselines do the same work by hand: a
/// plain virtual call per component, and the same bit tests on one word.
/// </summary>
[MemoryDiagnoser]
public class ActorComponentsBench
{
    const int Actors = 200;

    sealed class BenchActor : IActor
    {
        readonly ActorData _data = new();
        public override ActorData? GetActorData() => _data;
    }

    readonly List<BenchActor> _actors = new();
    BaseComponent[][] _plain = Array.Empty<BaseComponent[]>();
    ActorStateComp[] _states = Array.Empty<ActorStateComp>();
    ulong[] _words = Array.Empty<ulong>();

    static BaseComponent[] Twenty() => new BaseComponent[]
    {
        BaseComponentFactory.New_SpeedComp(), BaseComponentFactory.New_HurtAbComp(), BaseComponentFactory.New_ImmuneComp(),
        BaseComponentFactory.New_DamageCorrectComp(), BaseComponentFactory.New_BehaviourStateComp(), BaseComponentFactory.New_ReviveComp(),
        BaseComponentFactory.New_PlayerTransSyncComp(), BaseComponentFactory.New_SkillCtrl(), BaseComponentFactory.New_ActorStateComp(),
        BaseComponentFactory.New_ActorEffectCtrl(), BaseComponentFactory.New_FootEffectCtrl(), BaseComponentFactory.New_NewBuffManager(),
        BaseComponentFactory.New_WeaponComp(), BaseComponentFactory.New_PlayerLOD(), BaseComponentFactory.New_AvatarData(),
        BaseComponentFactory.New_ShadowQuad(), BaseComponentFactory.New_MaterialsOperationComp(), BaseComponentFactory.New_ScaleComp(),
        BaseComponentFactory.New_TargetComp(), BaseComponentFactory.New_ActorTailCtrl(),
    };

    [GlobalSetup]
    public void Setup()
    {
        BaseComponent.dictPool.Clear();
        _actors.Clear();
        for (int i = 0; i < Actors; i++)
        {
            var a = new BenchActor();
            foreach (var c in Twenty()) a.AddComponent(c);
            // a mix: some feared, some knocked back, some immune, most free
            var s = a.actorStateCtrl!;
            if (i % 5 == 0) s.SetBitMaskState(EnumActorState.eFear, true);
            if (i % 7 == 0) s.SetBitMaskState(EnumActorState.eHitBack, true, a);
            if (i % 11 == 0) s.SetBitMaskState(EnumActorState.eImmune, true);
            _actors.Add(a);
        }
        _plain = _actors.Select(a => a.m_components.ToArray()).ToArray();
        _states = _actors.Select(a => a.actorStateCtrl!).ToArray();
        _words = _states.Select(s => s.mulActorStates![0]).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var a in _actors) a.RemoveAllComponents();
        _actors.Clear();
    }

    /// <summary>One frame: every actor's components with a distance each.</summary>
    [Benchmark]
    public void UpdateComponents()
    {
        for (int i = 0; i < _actors.Count; i++) _actors[i].UpdateComponents(i * 3f);
    }

    [Benchmark(Baseline = true)]
    public void PlainVirtualCalls()
    {
        var all = _plain;
        for (int i = 0; i < all.Length; i++)
        {
            var list = all[i];
            for (int j = 0; j < list.Length; j++)
                if (list[j].IsNeedUpdate(i * 3f)) list[j].Update();
        }
    }

    /// <summary>Five questions of every actor's state component.</summary>
    [Benchmark]
    public int StateQuestions()
    {
        int yes = 0;
        var states = _states;
        for (int i = 0; i < states.Length; i++)
        {
            var s = states[i];
            if (s.IsStateCanMove()) yes++;
            if (s.IsAICanMove()) yes++;
            if (s.IsStateCanDir()) yes++;
            if (s.IsBitMaskState(EnumActorState.eBaTi)) yes++;
            if (s.IsCanActiveMove()) yes++;
        }
        return yes;
    }

    readonly object _buff = new();

    /// <summary>A buff takes hold of a state on every actor and lets go again (its holder is reused).</summary>
    [Benchmark]
    public void BuffHoldOnAndOff()
    {
        var states = _states;
        for (int i = 0; i < states.Length; i++)
        {
            states[i].SetBitMaskState(EnumActorState.eSilent, true, _buff);
            states[i].SetBitMaskState(EnumActorState.eSilent, false, _buff);
        }
    }

    /// <summary>The same answers from bit masks on a copy of each first word.</summary>
    [Benchmark]
    public int StateQuestionsByHand()
    {
        const ulong move = 1UL << 5 | 1UL << 13 | 1UL << 33 | 1UL << 37 | 1UL << 24 | 1UL << 31;
        const ulong amoral = 1UL << 2 | 1UL << 3 | 1UL << 1 | 1UL << 4 | 1UL << 8 | 1UL << 24 | 1UL << 30 | 1UL << 31;
        const ulong ai = 1UL << 20 | 1UL << 17 | 1UL << 25;
        const ulong dir = 1UL << 2 | 1UL << 3 | 1UL << 1 | 1UL << 4 | 1UL << 5 | 1UL << 23 | 1UL << 24 | 1UL << 30 | 1UL << 31;
        int yes = 0;
        var words = _words;
        for (int i = 0; i < words.Length; i++)
        {
            ulong w = words[i];
            bool canMove = (w & move) == 0;
            bool buff = (w & 1UL << 11) == 0 && ((w & 1UL << 10) != 0 || (w & amoral) == 0);
            if (canMove) yes++;
            if (canMove && buff && (w & ai) == 0) yes++;
            if ((w & (1UL << 11 | 1UL << 37)) == 0 && ((w & 1UL << 10) != 0 || (w & dir) == 0)) yes++;
            if ((w & (1UL << 12 | 1UL << 28)) != 0) yes++;
            if (canMove && buff && (w & (1UL << 23 | 1UL << 41)) == 0) yes++;
        }
        return yes;
    }
}
