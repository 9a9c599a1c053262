using Engine;
using Framework;
using Game.Tests.LogicSystem.actor;
using Game.Tests.presentation.ui.core;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.ui.hud;

/// <summary>The sample page's bars over actors as a script drives them: bars made ahead and a dead actor's bar are
/// parked out of view and given to the next actor, set as a new bar stands; tips made ahead go to the hits.</summary>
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
            function ReserveTips(page, n) page:ReserveTips(n) return page.TipsWaiting end
            function Tip(page) return page:NewTip() end
            function Hit(tip, n) tip:PlayTipNumberByOffset(0, 1, 5, 0, n, 100, 0, 0, 0) tip:PlayAnimationByIndex(0) return tip.meshText.Text end
            """);
        _k.Engine.InstallResources();
        GameAppInstaller.CreateUIRoot();
    }

    public void Dispose()
    {
        HurtUpdateManager.ResetForTests();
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

    [Fact]
    public void A_bar_takes_its_room_when_it_is_made_and_its_first_fill_draws_what_its_widgets_fill()
    {
        var page = (UIHudSample)Call("Bars");
        Parked(page, 1, "wolf");
        Add(page, Actor(), "wolf");
        Add(page, Actor(hero: true), "Sample");
        var widgets = page.GetComponentsInChildren<HudUpdater>().SelectMany(b => b.GetComponentsInChildren<UIWidget>()).ToArray();
        Assert.Equal(6, widgets.Length);
        var room = widgets.Select(w => w.geometry.verts.Capacity).ToArray();
        Assert.All(widgets, w => Assert.False(w.geometry.hasVertices, w.name));
        _k.Engine.Step();
        foreach (var (w, r) in widgets.Zip(room))
        {
            var (verts, uvs, cols) = (new List<Vector3>(), new List<Vector2>(), new List<Color>());
            w.OnFill(verts, uvs, cols);
            Assert.NotEmpty(verts);
            Assert.Equal(verts, w.geometry.verts);
            Assert.Equal(uvs, w.geometry.uvs);
            Assert.Equal(cols, w.geometry.cols);
            // the room taken at the making held the first fill
            Assert.Equal(r, w.geometry.verts.Capacity);
        }
        Assert.Empty(_k.Engine.Log.Errors);
    }

    // what a shown tip puts on screen: its glyph quads, their colours, its rise and fade, and what it draws with
    static (float[] x, Vector2[] uv, Color[] cols, float rise, float alpha, bool on, string? material) Look(HurtUpdater tip)
    {
        var text = tip.meshText!;
        var m = text.meshFilter!.sharedMesh!;
        return (m.vertices.Select(v => v.X).ToArray(), m.uv, m.colors, text.transform.localPosition.Y, text.alpha,
            tip.enabled && tip.autoUpdate, text.meshRenderer!.sharedMaterial?.mainTexture?.name);
    }

    [Fact]
    public void Tips_made_ahead_go_to_the_hits_first_each_once_and_show_a_number_as_one_made_at_the_hit()
    {
        var page = (UIHudSample)Call("Bars");
        Assert.Equal(3, Convert.ToInt32(Call("ReserveTips", page, 3)));
        // asked again, the tips waiting count; one lost before the fight is passed over
        Assert.Equal(3, Convert.ToInt32(Call("ReserveTips", page, 3)));
        var ahead = Enumerable.Range(0, 3).Select(_ => (HurtUpdater)Call("Tip", page)).ToArray();
        Assert.Equal(0, page.TipsWaiting);
        Assert.Equal(3, ahead.Distinct().Count());
        Assert.Equal(new[] { "tip0", "tip1", "tip2" }, ahead.Select(t => t.name));
        // one lost before a hit takes it is passed over
        Assert.Equal(2, Convert.ToInt32(Call("ReserveTips", page, 2)));
        Engine.Object.Destroy(GameObject.Find("tip3")!);
        _k.Engine.Step(3);
        Assert.Equal(1, page.TipsWaiting);
        Assert.Equal("tip4", ((HurtUpdater)Call("Tip", page)).name);
        Assert.All(ahead, t => Assert.False(t.enabled || t.autoUpdate));

        // a tip made ahead and one made at the hit, shown the same number: the same glyphs, colours, rise and fade
        var made = ahead[0];
        var atHit = (HurtUpdater)Call("Tip", page);
        Assert.Equal("tip5", atHit.name);
        foreach (var n in new long[] { 312, 7, 45 })
        {
            Assert.Equal(n.ToString(), Call("Hit", made, n));
            Assert.Equal(n.ToString(), Call("Hit", atHit, n));
            for (int f = 0; f < 4; f++)
            {
                _k.Engine.Step(5);
                var (want, got) = (Look(atHit), Look(made));
                Assert.Equal(want.x, got.x);
                Assert.Equal(want.uv, got.uv);
                Assert.Equal(want.cols, got.cols);
                Assert.Equal((want.rise, want.alpha, want.on, want.material), (got.rise, got.alpha, got.on, got.material));
            }
            Assert.True(made.meshText!.transform.localPosition.Y > 0);
            _k.Engine.Step(60);
            Assert.Equal((atHit.transform.position, atHit.enabled), (made.transform.position, made.enabled));
        }
        Assert.Empty(_k.Engine.Log.Errors);
    }
    // the tips' bridge to the script's pool is made with the tips made ahead; a pool the script defines only after
    // that staging is still the one a tip goes back to
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tip_made_ahead_goes_back_to_the_scripts_pool_defined_before_or_after_the_staging(bool before)
    {
        const string pool = "hurt_number_mgr = { recycled = {} }\nfunction hurt_number_mgr.RecycleTip(id) table.insert(hurt_number_mgr.recycled, id) end";
        if (before) _k.Lua.State.DoString(pool);
        var page = (UIHudSample)Call("Bars");
        Call("ReserveTips", page, 1);
        if (!before) _k.Lua.State.DoString(pool);
        var tip = (HurtUpdater)Call("Tip", page);
        Call("Hit", tip, 12L);
        _k.Engine.Step(120);
        var recycled = (NLua.LuaTable)_k.Lua.State["hurt_number_mgr.recycled"];
        Assert.Equal(new object[] { (long)tip.instanceID }, recycled.Values.Cast<object>().ToArray());
        Assert.Empty(_k.Engine.Log.Errors);
    }
}
