using Engine;
using Fixtures;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.input;

/// <summary>The hall and ready-to-fight stance pairs, and the stance's change on the sample hero.</summary>
public sealed class SkillStatesTests
{
    // the sample hero's controller holds the states the stance's change plays ("enter" into the fight's stance,
    // "out" of it); each plays once and the hero stands again
    [Theory]
    [InlineData("enter")]
    [InlineData("out")]
    public void The_sample_hero_plays_the_stance_change_and_stands_again(string state)
    {
        using var e = new TestEngine(1f / 30f);
        var content = ContentFolder.Mount(RepoPaths.Content);
        var hero = new GameObject("100000_mode_g(Clone)");
        var animator = hero.AddComponent<Animator>();
        animator.runtimeAnimatorController = content.Load<RuntimeAnimatorController>("actors/hero100000.controller");
        e.Step(2);
        animator.Play(state);
        e.Step(1);
        Assert.DoesNotContain(e.Log.Messages, m => m.message.Contains("could not be found"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        e.Step(90);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Stand"));
    }

    [Fact]
    public void Each_stance_skill_pairs_with_its_twin_both_ways_and_nothing_else_pairs()
    {
        ReadyFightTrans.Initialize();
        try
        {
            var pairs = new (uint hall, uint fight)[] { (19971, 20000), (19969, 19998), (19970, 19999) };
            foreach (var (hall, fight) in pairs)
            {
                Assert.Equal(fight, ReadyFightTrans.TryGetHallStateSkill(hall));
                Assert.Equal(hall, ReadyFightTrans.TryGetHallStateSkill(fight));
                Assert.True(ReadyFightTrans.ContainsHallSkill(hall) && ReadyFightTrans.ContainsHallSkill(fight));
            }
            Assert.Equal(0u, ReadyFightTrans.TryGetHallStateSkill(19997));
            Assert.False(ReadyFightTrans.ContainsHallSkill(10101));
        }
        finally
        {
            ReadyFightTrans.UnInitialize();
        }
        Assert.Equal(0u, ReadyFightTrans.TryGetHallStateSkill(19971));
    }
}
