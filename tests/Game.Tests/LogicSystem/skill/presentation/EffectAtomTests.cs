using Game.Tests.dataconfig;
using dataconfig;
using Engine;
using NS_Actor;
using NS_SkillSys;
using Xunit;
using static Game.Tests.LogicSystem.skill.presentation.AtomRun;

namespace Game.Tests.LogicSystem.skill.presentation;

/// <summary>The effect atoms against an effect controller that says what it is asked.</summary>
public sealed class EffectAtomTests
{
    static (TestActorHandle owner, EffectLog log) Owner(SkillKit kit, bool hero = true)
    {
        var owner = kit.Actor(1);
        owner.m_IsHero = hero;
        var log = new EffectLog();
        owner.actorEffectCtrl = log;
        return (new TestActorHandle(owner), log);
    }

    public readonly record struct TestActorHandle(Game.Tests.LogicSystem.actor.TestActor Actor);

    public static TheoryData<string, string[]> EffectCases => new()
    {
        // attached to a bone, tracked under the skill id; the skill's end stops the group
        { "actor notFollow=False hangPoint=1", new[] { "bone 7 fx_hand eRoot life 2 delay 0.2 force False followPos False", "stop 7" } },
        // tracked under 0: the end of the skill leaves it to its life time (the stop asks for the skill's group only)
        { "actor notFollow=False notForceFinish=True IsBornEffect=True", new[] { "bone 0 fx_hand eNone life 2 delay 0.2 force True followPos False", "stop 7" } },
        // in the world where a bone the model lacks would be: the owner's own place and facing
        { "actor notFollow=True hangPoint=5", new[] { "world 7 fx_hand at (1,0,3) dir (0,0,1) life 2 delay 0.2 force False", "stop 7" } },
        // two metres behind the owner
        { "pos dist=-2", new[] { "world 7 fx_hand at (1,0,1) dir (0,0,1) life 2 delay 0.2 force False", "stop 7" } },
    };

    [Theory]
    [MemberData(nameof(EffectCases))]
    public void Actor_and_position_effects_ask_the_controller_and_stop_the_skills_group_at_their_end(string spec, string[] calls)
    {
        using var kit = new SkillKit();
        var (h, log) = Owner(kit);
        SkillSys.EffectLevel = 2;
        h.Actor.m_transform!.position = new Vector3(1, 0, 3);
        var parts = spec.Split(' ');
        var atom = FromXml<EffectProperty>($"<Atom type=\"{(parts[0] == "actor" ? 4 : 5)}\" startTime=\"0\" finishTime=\"0.5\" effectName=\"fx_hand\" lastTime=\"2\" delayTime=\"0.2\" lvl=\"2\" "
            + string.Join(' ', parts.Skip(1).Select(p => p.Replace("=", "=\"") + "\"")) + " />");
        Assert.True(atom.m_bNotFilter);
        var info = Enter(kit, h.Actor, 7, "", atom);
        At(info, 0.1f);
        At(info, 1.5f);
        Assert.Equal(calls, log.Calls);
    }

    [Theory]
    // the hero's level must match unless the atom is an anger effect; other actors never take the test
    [InlineData(true, 1, false, false)]
    [InlineData(true, 2, false, true)]
    [InlineData(true, 1, true, true)]
    [InlineData(false, 1, false, true)]
    public void The_heros_effect_plays_only_at_the_skills_effect_level(bool hero, int level, bool anger, bool plays)
    {
        using var kit = new SkillKit();
        var (h, log) = Owner(kit, hero);
        SkillSys.EffectLevel = 2;
        var a = Make<ActorEffectProperty>(eSkillPro.eSkillPro_AcotrEffect, 0f, 0.5f);
        (a.m_strEffectPath, a.m_nLevel, a.m_bAnger, a.m_bIsNotFollow) = ("fx", level, anger, false);
        At(Enter(kit, h.Actor, 7, "", a), 0.1f);
        Assert.Equal(plays, log.Calls.Any(c => c.StartsWith("bone")));
    }

    [Fact]
    public void Lesser_owners_play_the_other_name_and_the_hero_the_first()
    {
        using var kit = new SkillKit();
        var (h, _) = Owner(kit, hero: false);
        var a = Make<ActorEffectProperty>(eSkillPro.eSkillPro_AcotrEffect, 0f, 0.5f);
        (a.m_strEffectPath, a.m_strOtherEffectPath, a.ActorOwner) = ("fx", "fx_low", h.Actor);
        Assert.Equal("fx_low", a.GetEffectName());
        h.Actor.m_IsHero = true;
        Assert.Equal("fx", a.GetEffectName());
        a.m_strOtherEffectPath = null;
        h.Actor.m_IsHero = false;
        Assert.Equal("fx", a.GetEffectName());
    }

    [Fact]
    public void A_table_effect_detaches_at_its_break_time_of_the_skill_length_and_scales_its_delay_from_milliseconds()
    {
        using var kit = new SkillKit();
        kit.Tables.LoadRows(typeof(EffectConfig), "id=11 effectName=fx11 lowEffectName=fx11 lowContortEffectName=fx11 HighEffectName=fx11 lastTime=1500 delayTime=200");
        var (h, log) = Owner(kit);
        var a = Make<EffectIDProperty>(eSkillPro.eSkillPro_EffectIdEffect, 0f, 0.9f);
        (a.mEffectId, a.m_bIsNotFollow, a.m_changeTime, a.m_onlyFollowPos) = (11, false, 0.5f, 1);
        var info = Enter(kit, h.Actor, 7, "", a);
        foreach (var t in new[] { 0f, 0.9f, 0.99f }) At(info, t);
        Assert.Equal(new[] { "bone 11 fx11 eRoot life 1.5 delay 0.2 force False followPos True" }, log.Calls);
        At(info, 1.0f);
        At(info, 1.2f);
        Assert.Equal(new[] { "detach 11" }, log.Calls.Skip(1).Take(1));
        At(info, 1.9f);
        Assert.Equal("stop 11", log.Calls[^1]);
        Assert.Single(log.Calls, c => c.StartsWith("detach"));
    }

    [Fact]
    public void A_hit_reaction_shows_no_effect_on_an_actor_that_cannot_move_and_stops_one_already_playing()
    {
        using var kit = new SkillKit();
        var (h, log) = Owner(kit, hero: false);
        var a = Make<PosEffectProperty>(eSkillPro.eSkillPro_PosEffect, 0f, 1f);
        a.m_strEffectPath = "fx_hit";
        var info = Enter(kit, h.Actor, 8, "uType=2", a);
        At(info, 0.1f);
        Assert.Single(log.Calls);
        var state = h.Actor.actorStateCtrl!;
        (state.m_bInitType, state.m_bForbinMove) = (true, true);
        At(info, 0.2f);
        Assert.Equal(new[] { "world 8 fx_hit at (0,0,0) dir (0,0,1) life 1 delay 0 force False", "stop 8" }, log.Calls);
    }

    [Theory]
    [InlineData(true, 1u, true)]
    [InlineData(false, 1u, false)]
    [InlineData(true, 0u, false)]
    public void After_images_run_only_on_the_hero_with_the_quality_switch_on(bool hero, uint ghost, bool runs)
    {
        using var kit = new SkillKit();
        AtomRun.Quality(kit, $"GhostEffect={ghost}");
        try
        {
            var (h, _) = Owner(kit, hero);
            var a = Make<GhostEffectSkillProperty>(eSkillPro.eSkillPro_GhostEffect, 0f, 1f);
            a.mGhostEffectId = 3;
            At(Enter(kit, h.Actor, 7, "", a), 0.1f);
            Assert.Equal(!runs, a.mBFilter);
            Assert.Equal(runs, h.Actor.m_ghostEffect != null);
        }
        finally
        {
            QualitySettingMgr.Reset();
        }
    }

    [Fact]
    public void A_refused_hit_skill_replays_only_its_effects_and_sounds()
    {
        using var kit = new SkillKit();
        var sounds = new GameObject("audio").AddComponent<AudioSysNew>();
        var (h, log) = Owner(kit, hero: false);
        h.Actor.AddComponent(BaseComponentFactory.New_SkillCtrl());
        var fx = Make<ActorEffectProperty>(eSkillPro.eSkillPro_AcotrEffect, 0.5f, 0.9f);
        (fx.m_strEffectPath, fx.m_bIsNotFollow) = ("fx_hit", false);
        var pos = Make<PosEffectProperty>(eSkillPro.eSkillPro_PosEffect, 0.5f, 0.9f);
        (pos.m_strEffectPath, pos.m_fDist) = ("fx_ground", 1f);
        var audio = Make<AudioSkillProperty>(eSkillPro.eSkillPro_Audio, 0.5f, 0.9f);
        audio.m_strAudioName = "Play_hit";
        var shake = Make<ShockScreenProperty>(eSkillPro.eSkillPro_ShockScreen, 0.5f, 0.9f);
        // the hit effect takes its names from the skill's hit record and plays under skill id 0
        var hit = Make<HitEffectCommonProperty>(eSkillPro.eSkillPro_HitEffectCommon, 0.5f, 0.9f);
        kit.Tables.LoadRows(typeof(SkillConfig), "nSkillID=8 nActionTime=2000 uType=2");
        var scd = new SkillConfData();
        foreach (var a in new SkillProperty[] { fx, pos, audio, shake, hit }) scd.AddProperty(a);
        var info = new SkillInfo();
        info.SetSkillData(NS_DataCenter.ResBinData.Instance.GetSkillXlsData(8), scd, h.Actor, null, null);
        (info.PassthroughInfo.HitEffectName, info.PassthroughInfo.IsNotFollow, info.PassthroughInfo.LastTime) = ("fx_struck", false, 1f);
        h.Actor.skillCtrl!.OnlyShowSkillEffectAudio(info);
        Assert.Equal(3, log.Calls.Count);
        Assert.StartsWith("bone 0 fx_struck", log.Calls[2]);
        Assert.Equal(new[] { "bone 8 fx_hit eRoot life 1 delay 0 force False followPos False", "world 8 fx_ground at (0,0,1) dir (0,0,1) life 1 delay 0 force False" }, log.Calls.Take(2));
        Assert.Equal(new[] { "Play_hit" }, sounds.AudioCmdPool.Select(c => c.eventName));
    }
}
