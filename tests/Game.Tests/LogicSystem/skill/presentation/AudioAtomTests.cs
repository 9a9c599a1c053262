/*
 * Runs the sound atoms at chosen times and checks what they ask to be played. Each test builds a
 * kit and an actor, makes an atom, enters it as a skill and moves that skill to a moment inside
 * the atom's window. Skill sounds are read from the command pool of a sound system made for the
 * test, and run sounds from the name the atom settled on.
 */
using Game.Tests.dataconfig;
using dataconfig;
using Engine;
using NS_Actor;
using NS_SkillSys;
using Xunit;
using static Game.Tests.LogicSystem.skill.presentation.AtomRun;

namespace Game.Tests.LogicSystem.skill.presentation;

/// <summary>The skill sound, the hero's run sound and the mount's run sound.</summary>
public sealed class AudioAtomTests
{
    static AudioSysNew Sounds() => new GameObject("audio").AddComponent<AudioSysNew>();

    /// <summary>
    /// Type 0 accepts any of the models tried, here even 5, while the others are tied to a model
    /// id: 1 accepts 100000, 2 refuses it, and 3 accepts 100002 but not 100001.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true)]
    [InlineData(1, 100000, true)]
    [InlineData(2, 100000, false)]
    [InlineData(3, 100002, true)]
    [InlineData(3, 100001, false)]
    public void A_skill_sound_plays_only_on_its_body_model(int sexType, int config, bool plays)
    {
        using var kit = new SkillKit();
        var sounds = Sounds();
        var owner = kit.Actor(1);
        owner.Data.Initialize(1, config, false);
        var a = Make<AudioSkillProperty>(eSkillPro.eSkillPro_Audio, 0f, 0.5f);
        (a.m_strAudioName, a.mSexType) = ("Play_swing", sexType);
        At(Enter(kit, owner, 7, "", a), 0.1f);
        Assert.Equal(plays ? new[] { "Play_swing" } : Array.Empty<string>(), sounds.AudioCmdPool.Select(c => c.eventName));
    }

    /// <summary>
    /// A chance of 0 plays every time, as 100 does. At 50 about 200 of the 400 tries should play
    /// and at 1 about 4, with wide bounds around both.
    /// </summary>
    [Theory]
    [InlineData(0f, 400, 400)]
    [InlineData(100f, 400, 400)]
    [InlineData(50f, 140, 260)]
    [InlineData(1f, 0, 16)]
    public void The_chance_is_a_percent_against_a_draw_from_0_to_99(float chance, int least, int most)
    {
        using var kit = new SkillKit();
        var sounds = Sounds();
        AudioSkillProperty.Rng = Engine.Random.Create(11);
        var a = Make<AudioSkillProperty>(eSkillPro.eSkillPro_Audio, 0f, 0.5f);
        (a.m_strAudioName, a.mPlayProbability, a.ActorOwner) = ("Play_hit", chance, kit.Actor(1));
        int played = 0;
        for (int i = 0; i < 400; i++)
        {
            // Emptied before each try, so the count added below is that try's alone. The call
            // returns 0 whether or not the draw let the sound play.
            sounds.AudioCmdPool.Clear();
            Assert.Equal(0, a.PlayAudio(false));
            played += sounds.AudioCmdPool.Count;
        }
        Assert.InRange(played, least, most);
    }

    [Fact]
    public void The_heros_run_sound_switches_when_the_fast_run_flag_changes_and_stops_at_the_end()
    {
        using var kit = new SkillKit();
        kit.Tables.LoadRows(typeof(ProfessionState), "id=0 modeID=100000 runSound=run_walk fastRunSound=run_fast");
        var hero = kit.Actor(1);
        hero.m_IsHero = true;
        var animator = AnimatorOn(hero);
        var a = Make<RunAudioCommonProperty>(eSkillPro.eSkillPro_RunAudio, 0f, 0.9f);
        var info = Enter(kit, hero, 7, "", a);
        var played = new List<string>();
        foreach (var t in new[] { 0.1f, 0.2f, 0.3f })
        {
            // The flag changes just before the third update, so the switch to run_fast shows that
            // the atom reads it again while running and not only on entry.
            if (t == 0.3f) animator.SetBool(RunAudioCommonProperty.AccRunHash, true);
            At(info, t);
            played.Add(a.m_strAudioName);
        }
        Assert.Equal(new[] { "run_walk", "run_walk", "run_fast" }, played);

        // another actor's run plays nothing
        var other = kit.Actor(2);
        var b = Make<RunAudioCommonProperty>(eSkillPro.eSkillPro_RunAudio, 0f, 0.9f);
        At(Enter(kit, other, 8, "", b), 0.1f);
        Assert.Equal("", b.m_strAudioName);
    }
    // (mount's configuration id, carrying a rider) -> the run sound it plays ("" for none)
    [Theory]
    [InlineData(510017, true, "hoof")]
    [InlineData(510018, true, "")]
    [InlineData(510019, true, "")]
    [InlineData(510017, false, "")]
    public void A_mount_plays_its_resource_rows_run_sound_while_it_carries_a_rider(int config, bool rider, string sound)
    {
        using var kit = new SkillKit();
        kit.Tables.LoadRows(typeof(rideres), "ResID=510017 runSound=hoof", "ResID=510018");
        var mount = kit.Actor(3);
        mount.Data.Initialize(3, config, false);
        (mount.m_IsHero, mount.m_IsRider) = (true, rider);
        var a = Make<ShenShouRunAudioProperty>(eSkillPro.eSkillPro_ShenShouRunAudio, 0f, 0.9f);
        At(Enter(kit, mount, 7, "", a), 0.1f);
        // the name it asked to play: none without a row or a name, and none for a mount that carries nobody
        Assert.Equal(sound, a.m_strAudioName);
    }
}
