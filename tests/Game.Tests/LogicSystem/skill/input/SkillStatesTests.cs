using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.input;

/// <summary>The hall and ready-to-fight stance pairs.</summary>
public sealed class SkillStatesTests
{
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
