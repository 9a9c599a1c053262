/*
 * Takes the hero through LevelSys.Enter and Exit and looks at the components it carries in
 * between. The equipment component belongs to the data centre and is only lent to the hero, so
 * Exit has to detach it without replacing it there.
 */
using Framework;
using Game.Tests.LogicSystem.battle;
using NS_Actor;
using NS_Level;
using Xunit;

namespace Game.Tests.LogicSystem.level.flow;

/// <summary>The kernel's hero as a single-player level prepares it and gives it back.</summary>
public sealed class LevelSysHeroTests : IDisposable
{
    readonly HeroWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_level_gives_the_hero_the_data_services_equipment_component_each_time_and_takes_it_back_at_the_end()
    {
        var kept = GameKernel.GetDataCenter()!.GetEquip2SkillPerfCompData();
        Assert.NotNull(kept);
        var sys = new LevelSys();
        // The second round shows that the first Exit left the lent component fit to be attached
        // again.
        for (int round = 0; round < 2; round++)
        {
            sys.Enter(1001);
            Assert.Same(kept, _w.Hero.GetComponent(ComponentType.COMP_EQUIP2_SKILL_PERF_CTRL));
            Assert.NotNull(_w.Hero.GetComponent(ComponentType.COMP_SKILL_RELATION_CTRL));
            sys.Exit();
            Assert.Null(_w.Hero.GetComponent(ComponentType.COMP_EQUIP2_SKILL_PERF_CTRL));
            Assert.Null(_w.Hero.GetComponent(ComponentType.COMP_SKILL_RELATION_CTRL));
        }
        Assert.Same(kept, GameKernel.GetDataCenter()!.GetEquip2SkillPerfCompData());
    }
}
