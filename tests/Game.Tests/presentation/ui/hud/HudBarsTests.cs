using Engine;
using Framework;
using Game.Tests.LogicSystem.actor;
using Game.Tests.presentation.ui.core;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.ui.hud;

/// <summary>The sample page's bars over actors as a script drives them: bars made ahead and a dead actor's bar are
/// parked out of view and given to the next actor, set as a new bar stands.</summary>
public sealed class HudBarsTests : IDisposable
{
    readonly ActorKit _k;

    public HudBarsTests()
    {
        UIKit.ResetWithKernel();
        _k = new ActorKit();
        _k.Lua.State.DoString("""
            function Bars() return UIHudSample.ShowBars() end
            function Reserve(page, n, name) page:Reserve(n, name) return page.ParkedCount end
            function Add(page, actor, name) page:AddActor(actor, name) return page.ParkedCount end
            """);
        _k.Engine.InstallResources();
        GameAppInstaller.CreateUIRoot();
    }

    public void Dispose()
    {
        _k.Dispose();
        UIKit.ResetWithKernel();
    }

    object Call(string f, params object[] args) => _k.Lua.State.GetFunction(f).Call(args)[0];

    int Parked(UIHudSample page, int n, string name) => Convert.ToInt32(Call("Reserve", page, n, name));

    int Add(UIHudSample page, IActor a, string name) => Convert.ToInt32(Call("Add", page, a, name));

    static HudUpdater BarOf(UIHudSample page, IActor a) =>
        page.GetComponentsInChildren<HudUpdater>().Single(h => ReferenceEquals(h.targetTrans, a.gameObject!.transform));

    static UILabel Label(HudUpdater bar) => bar.transform.Find(UIHudSample.StackName)!.Find("name")!.GetComponent<UILabel>()!;

    static UITexture Fill(HudUpdater bar) => bar.transform.Find(UIHudSample.StackName)!.Find("fill")!.GetComponent<UITexture>()!;

    TestActor Actor(bool hero = false)
    {
        var a = _k.Actor();
        a.m_IsHero = hero;
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        a.GetActorData()!.MaxHP = 40;
        a.GetActorData()!.mHp = 40;
        return a;
    }

    static readonly Color Green = new(0.3f, 0.9f, 0.35f, 1f), Red = new(0.95f, 0.25f, 0.2f, 1f);

    [Fact]
    public void Parked_bars_go_to_the_next_actors_reset_as_new_ones()
    {
        var page = (UIHudSample)Call("Bars");
        Assert.Equal(2, Parked(page, 2, "wolf"));
        // asked again, the bars already parked count
        Assert.Equal(2, Parked(page, 2, "wolf"));
        Assert.All(page.GetComponentsInChildren<HudUpdater>(), h => Assert.Equal(HudUpdater.OffUI, h.transform.position));

        // another name takes a parked bar when none of its own is there, renamed and green for the hero
        var hero = Actor(hero: true);
        Assert.Equal(1, Add(page, hero, "Sample"));
        var heroBar = BarOf(page, hero);
        Assert.Equal(("hud_Sample", "Sample", Green), (heroBar.name, Label(heroBar).text, Fill(heroBar).color));

        var wolf = Actor();
        Assert.Equal(0, Add(page, wolf, "wolf"));
        var bar = BarOf(page, wolf);
        wolf.GetActorData()!.mHp = 20;
        _k.Engine.Step();
        Assert.Equal(32, Fill(bar).width);
        var stack = bar.transform.Find(UIHudSample.StackName)!;
        stack.localPosition = new Vector3(0, 44, 0);

        // its death parks the bar out of view, where it stays while the body moves
        wolf.actorStateCtrl!.SetBitMaskState(EnumActorState.eDeath, true);
        _k.Engine.Step();
        wolf.gameObject!.transform.position = new Vector3(3, 0, 3);
        _k.Engine.Step();
        Assert.Null(bar.targetTrans);
        Assert.Equal(HudUpdater.OffUI, bar.transform.position);
        Assert.True(bar.gameObject.activeSelf);

        var next = Actor();
        Assert.Equal(0, Add(page, next, "boar"));
        Assert.Same(bar, BarOf(page, next));
        Assert.Equal(("hud_boar", "boar", Red, 64), (bar.name, Label(bar).text, Fill(bar).color, Fill(bar).width));
        Assert.Equal(Vector3.Zero, stack.localPosition);
        Assert.Equal(-8f, Fill(bar).transform.localPosition.X, 3);

        // with nothing parked, a new bar is made
        int bars = page.GetComponentsInChildren<HudUpdater>().Length;
        Add(page, Actor(), "wolf");
        Assert.Equal(bars + 1, page.GetComponentsInChildren<HudUpdater>().Length);
        Assert.Empty(_k.Engine.Log.Errors);
    }
}
