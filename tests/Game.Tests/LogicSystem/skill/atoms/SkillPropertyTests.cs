using Engine;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.atoms;

/// <summary>The atom's timeline, filter and life, and the registry and pool every atom goes through.</summary>
public sealed class SkillPropertyTests
{
    static ProbeAtom Probe(float start, float finish)
    {
        ProbeAtom.Register();
        var p = (ProbeAtom)SkillProperty.CreateSkillPropertyByType(ProbeAtom.Kind)!;
        p.m_fOrigStartTime = start;
        p.m_fOrigFinishTime = finish;
        p.SetSkillLen(1f);
        return p;
    }

    public static TheoryData<float, float, float[], bool, string> Timelines => new()
    {
        // the window's ends both run Update_impl; only a time past the finish ends the atom
        { 0.2f, 0.4f, new[] { 0.1f, 0.2f, 0.4f, 0.41f }, false, "Init|Update 0.2|Update 0.4|Quit" },
        // a window wholly between two frames: on start and on end in the frame after it, no Update_impl
        { 0.2f, 0.3f, new[] { 0.1f, 0.35f, 0.5f }, false, "Init|Quit" },
        // a window of zero length at 0 runs in the first frame, ends in the next
        { 0f, 0f, new[] { 0f, 0.02f }, false, "Init|Update 0|Quit" },
        // forced to finish while running: its on end once, and nothing after
        { 0.1f, 0.9f, new[] { 0.2f }, true, "Init|Update 0.2|Quit" },
        // forced before it started: no on end
        { 0.5f, 0.9f, new[] { 0.2f }, true, "" },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void An_atom_runs_its_window_in_the_fixed_sequence(float start, float finish, float[] frames, bool force, string journal)
    {
        using var kit = new SkillKit();
        var p = Probe(start, finish);
        p.ActorOwner = kit.Actor(1);
        p.Reset();
        foreach (var t in frames) p.Update(t);
        if (force)
        {
            p.ForceFinish();
            p.ForceFinish();
            p.Update(frames[^1] + 0.05f);
        }
        Assert.Equal(journal, string.Join("|", p.Journal));
        if (force || frames[^1] > finish) Assert.True(p.IsFinish());
    }

    [Fact]
    public void The_filter_drops_far_atoms_and_hit_atoms_on_a_super_armoured_owner_unless_told_not_to()
    {
        using var kit = new SkillKit();
        var owner = kit.Actor(1);
        var caster = kit.Actor(2);

        // a kind that does not want to start is filtered in its first check and never runs
        var far = Probe(0f, 1f);
        far.NeedStart = false;
        far.ActorOwner = owner;
        far.Update(0.5f);
        Assert.True(far.IsFinish());
        Assert.Empty(far.Journal);

        owner.actorStateCtrl!.SetBitMaskState(EnumActorState.eBaTi, true);
        var hit = Probe(0f, 1f);
        hit.ActorOwner = owner;
        hit.HitCaster = caster;
        Assert.Equal(caster.GetID(), hit.CasterID);
        hit.Update(0.5f);
        Assert.Empty(hit.Journal);

        var own = Probe(0f, 1f);
        own.ActorOwner = owner;
        own.HitCaster = owner;
        own.Update(0.5f);
        Assert.Equal("Init|Update 0.5", string.Join("|", own.Journal));

        var told = Probe(0f, 1f);
        told.ActorOwner = owner;
        told.HitCaster = caster;
        told.m_bNotFilter = true;
        told.NeedStart = false;
        told.Update(0.5f);
        Assert.Equal("Init|Update 0.5", string.Join("|", told.Journal));

        // a running atom that becomes filtered ends with its on end
        own.HitCaster = caster;
        own.Update(0.6f);
        Assert.Equal("Init|Update 0.5|Quit", string.Join("|", own.Journal));
    }

    [Fact]
    public void The_skill_length_scales_the_loaded_fractions_each_time_afresh()
    {
        using var kit = new SkillKit();
        var p = Probe(0.25f, 0.5f);
        p.SetSkillLen(0.8f);
        Assert.Equal((0.2f, 0.4f), (p.m_fStartTime, p.m_fFinishTime));
        p.SetSkillLen(1f);
        p.SetSkillLen(2f);
        Assert.Equal((0.5f, 1f), (p.GetStartTime(), p.m_fFinishTime));
        p.SetBeginEndTime(3f, 4f);
        Assert.Equal((0.25f, 0.5f), (p.m_fOrigStartTime, p.m_fOrigFinishTime));
    }

    [Fact]
    public void The_registry_makes_only_built_kinds_and_the_newest_factory_wins()
    {
        using var kit = new SkillKit();
        kit.Engine.Manifest("""{ "IsReleaseVer": false }""");
        foreach (int none in new[] { 0, 3, 1200, 1236, 77 })
            Assert.Null(SkillProperty.CreateSkillPropertyByType(none));
        Assert.IsType<ActionSkillProperty>(SkillProperty.CreateSkillPropertyByType(1));
        Assert.IsType<DeathSkillProperty>(SkillProperty.CreateSkillPropertyByType(12));
        Assert.Equal(eSkillPro.eSkillPro_Count, SkillProperty.CreateSkillPropertyByType(36)!.SkillPropertyType);
        // the built kinds join in the registry's order; of those, the action and scope atoms are made ahead of need
        var keys = SkillProperty.ms_dictFactory.Keys.ToList();
        Assert.Equal(SkillProperty.RegisterOrder.Where(keys.Contains), keys);
        Assert.Subset(keys.ToHashSet(), new HashSet<int> {
            1, 12, 102, 13, 50, 36, 11, 10, 101, 150, 151, 152, 200, 7, 29, 30, 31, 32, 33, 34, 35, 40, 403, 404, 405, 406,
            407, 37, 70, 8, 4, 5, 306, 307, 310, 311, 303, 304, 400, 401, 410, 300, 301, 302, 201, 205, 206, 2, 41, 42, 43,
        });
        Assert.Equal(30, SkillProperty.ms_dictProperty[151].Count);
        Assert.Equal(59, SkillProperty.ms_dictProperty[1].Count);
        Assert.All(SkillProperty.ms_dictProperty[1], a => Assert.True(a.isPreCreate));

        SkillProperty.AddFactory(12, new SkillPropertyFactory<UnSelectSkillProperty>());
        Assert.Contains(kit.Engine.Log.Errors, e => e.Contains("eSkillPro RepeateSkillPro_Death"));
        Assert.IsType<UnSelectSkillProperty>(SkillProperty.CreateSkillPropertyByType(12));
    }

    [Fact]
    public void A_scene_load_tops_the_hit_atoms_up_and_adds_none_to_a_stocked_pool()
    {
        using var kit = new SkillKit();
        // a fight took some action atoms and kept them; the hit atoms were never made
        var taken = Enumerable.Range(0, 20).Select(_ => SkillProperty.CreateSkillPropertyByType(1)!).ToList();
        SkillProperty.PrepareHitKinds();
        Assert.Equal(60, SkillProperty.ms_dictProperty[1].Count);
        Assert.Equal(16, SkillProperty.ms_dictProperty[(int)eSkillPro.eSkillPro_HitCommon].Count);
        Assert.Equal(16, SkillProperty.ms_dictProperty[(int)eSkillPro.eSkillPro_HitEffectCommon].Count);
        // the taken ones back: the next load adds nothing
        foreach (var a in taken) SkillProperty.RecoveryProperty(a);
        SkillProperty.PrepareHitKinds();
        Assert.Equal(80, SkillProperty.ms_dictProperty[1].Count);
        Assert.Equal(16, SkillProperty.ms_dictProperty[(int)eSkillPro.eSkillPro_HitCommon].Count);
        var hit = SkillProperty.CreateSkillPropertyByType((int)eSkillPro.eSkillPro_HitCommon)!;
        Assert.IsType<HitCommonProperty>(hit);
        Assert.Equal(eSkillPro.eSkillPro_HitCommon, hit.SkillPropertyType);
        // handed out, it may go back once
        SkillProperty.RecoveryProperty(hit);
        Assert.DoesNotContain(kit.Engine.Log.Errors, e => e.Contains("returned twice"));
    }

    [Fact]
    public void The_pool_hands_out_the_longest_waiting_atom_and_refuses_a_second_return()
    {
        using var kit = new SkillKit();
        var a = Probe(0f, 1f);
        var b = Probe(0f, 1f);
        SkillProperty.RecoveryProperty(a);
        SkillProperty.RecoveryProperty(b);
        SkillProperty.RecoveryProperty(a);
        Assert.Contains(kit.Engine.Log.Errors, e => e.Contains("returned twice"));
        Assert.Same(a, SkillProperty.CreateSkillPropertyByType(ProbeAtom.Kind));
        Assert.Same(b, SkillProperty.CreateSkillPropertyByType(ProbeAtom.Kind));
        Assert.NotSame(a, SkillProperty.CreateSkillPropertyByType(ProbeAtom.Kind));
    }

    [Fact]
    public void The_idle_sweep_drops_atoms_idle_past_120_seconds_but_keeps_those_made_ahead()
    {
        using var kit = new SkillKit();
        var old = Probe(0f, 1f);
        var ahead = Probe(0f, 1f);
        var young = Probe(0f, 1f);
        ahead.isPreCreate = true;
        SkillProperty.RecoveryProperty(old);
        SkillProperty.RecoveryProperty(ahead);
        kit.Engine.Clock.Advance(2);
        kit.Engine.Step();
        SkillProperty.RecoveryProperty(young);
        var pool = SkillProperty.ms_dictProperty[ProbeAtom.Kind];

        // returned 121 s and 119 s before the sweep
        kit.Engine.Clock.Advance(119);
        kit.Engine.Step();
        float sweepAt = Time.realtimeSinceStartup;
        Assert.InRange(sweepAt - old.lastRecovetTime, 121f, 121.5f);
        Assert.InRange(sweepAt - young.lastRecovetTime, 119f, 119.5f);
        SkillProperty.RecoveryUnuseProperty();
        Assert.Equal(new SkillProperty[] { ahead, young }, pool);
        // the next sweep waits its interval
        kit.Engine.Clock.Advance(10);
        kit.Engine.Step();
        SkillProperty.RecoveryUnuseProperty();
        Assert.Equal(2, pool.Count);
        kit.Engine.Clock.Advance(111);
        kit.Engine.Step();
        SkillProperty.RecoveryUnuseProperty();
        Assert.Equal(new SkillProperty[] { ahead }, pool);
    }
}
