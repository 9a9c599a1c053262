using Framework;
using Game.Tests.LogicSystem.battle;
using NS_Actor;
using Xunit;

namespace Game.Tests.BasicSystem.resource.cache;

/// <summary>The caches' view of the fight: the ready-to-fight state of the hero the kernel's data service built.</summary>
public sealed class HeroFightStateTests
{
    [Fact]
    public void The_caches_see_the_kernel_hero_s_ready_to_fight_state()
    {
        using var w = new HeroWorld();
        Assert.Same(w.Hero, GameKernel.GetPlayer());
        var state = w.Hero.actorStateCtrl!;
        state.SetBitMaskState(EnumActorState.eReadyFight, false);
        Assert.False(Zorv.AssetCacheHooks.IsHeroReadyFight());
        state.SetBitMaskState(EnumActorState.eReadyFight, true);
        Assert.True(Zorv.AssetCacheHooks.IsHeroReadyFight());
        // a hero gone from the data service is in no fight
        GameKernel.GetDataCenter()!.ClearHero();
        Assert.False(Zorv.AssetCacheHooks.IsHeroReadyFight());
    }
}
