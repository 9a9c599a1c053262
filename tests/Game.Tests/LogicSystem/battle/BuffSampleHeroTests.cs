using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor.monster;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

/// <summary>The buff effects on the sample hero: every kind beside a sample monster, the skin tint, and on screen the tint, the growth and the lift.</summary>
public sealed class BuffSampleHeroTests
{
    // the live-actor registry ticks the actors' buffs each frame
    static void Run(HeroWorld w, float seconds)
    {
        float end = Time.time + seconds;
        while (Time.time < end) w.Kit.Engine.Step();
    }

    // the sample model's materials are plain lit ones; a character's body and face carry a skin shader
    static Material[] GiveSkin(IActor hero)
    {
        var skin = Shader.Register("Test/Hero_Skin");
        var avatar = hero.AvatarDataCtrl!;
        var made = new List<Material>();
        foreach (var r in new Renderer?[] { avatar.BodySkinMeshRender, avatar.GetMeshrenderer(9) })
        {
            if (r == null) continue;
            var m = new Material(skin) { color = r.sharedMaterial!.color };
            r.sharedMaterials = new Material?[] { m };
            made.Add(m);
        }
        return made.ToArray();
    }

    // each effect kind runs two seconds on the sample hero (cast by a sample monster) and on the monster (cast by
    // the hero), then is removed: neither keeps a state, an attribute, a look or a registration of it
    [Fact]
    public void Every_effect_kind_leaves_the_sample_hero_and_monster_as_it_found_them()
    {
        foreach (uint logic in ((IEnumerable<object[]>)BuffSampleMonsterTests.EveryLogic).Select(r => (uint)r[0]))
        {
            using var w = new HeroWorld(null, BuffSampleMonsterTests.EveryKindRow(logic));
            var monster = w.Kit.Make(MonsterKit.Sample, 9);
            var pairs = new (IActor owner, IActor caster)[] { (w.Hero, monster), (monster, w.Hero) };
            var before = pairs.Select(p => logic + ": " + BuffSampleMonsterTests.EndState(p.owner)).ToArray();
            foreach (var (owner, caster) in pairs)
            {
                var buff = owner.BuffCtrl!.AddNewBuff(30000, caster, 1, true, 1);
                Assert.True(buff != null, $"logic {logic} on {owner.GetID()}");
                Assert.Equal(NewBuffManager.AtomOf(logic), (int)buff!.m_skillProType);
            }
            Run(w, 2f);
            foreach (var (owner, _) in pairs) owner.BuffCtrl!.RemoveBuff(30000);
            Run(w, 1f);
            Assert.Equal(before, pairs.Select(p => logic + ": " + BuffSampleMonsterTests.EndState(p.owner)).ToArray());
        }
    }

    [Theory]
    [InlineData(20202u, true)]
    [InlineData(30001u, false)]
    public void A_tint_colours_the_heros_skin_while_it_lasts_and_a_row_of_three_values_does_nothing(uint buffID, bool tints)
    {
        using var w = new HeroWorld(null, new[] { "nBuffID=30001", "nBuffLogicID=193", "buffRate=10000", "nLastTime=5000", "mutexID=301",
            "paramList=[{0,255,0},{0,0,0},{0,0,0}]" });
        var skins = GiveSkin(w.Hero);
        Assert.NotEmpty(skins);
        var before = skins.Select(m => m.color).ToArray();
        var buff = (BuffChangeTextureColor)w.Hero.BuffCtrl!.AddNewBuff(buffID, w.Hero, 1, true, 1)!;
        // the sample tint is (255, 70, 70, 255)
        var red = new Color(1f, 70 / 255f, 70 / 255f, 1f);
        Assert.Equal(skins.Select((m, i) => tints ? red : before[i]), skins.Select(m => m.color));
        Assert.Equal(tints ? skins.Length : 0, buff._changeDic.Count);
        w.Hero.BuffCtrl.RemoveBuff(buffID);
        Assert.Equal(before, skins.Select(m => m.color));
        Assert.Empty(buff._changeDic);
    }

    // rise 0.4 s to 3 m, hold until 1.2 s, fall until 1.6 s, on the ground until 2 s, spinning 180° a second at full
    // speed; with four parameters the state holds and the hero stays on the ground (no walkable surface here to set it down on)
    [Theory]
    [InlineData("[{0,400,0},{0,400,0},{0,400,0},{0,300,0},{0,180,0}]", 1.5f, 3f)]
    [InlineData("[{0,400,0},{0,400,0},{0,400,0},{0,300,0}]", 0f, 0f)]
    public void A_lift_rises_holds_and_spins_the_owner_on_the_clock(string ps, float halfRise, float held)
    {
        using var w = new HeroWorld(null, new[] { "nBuffID=30004", "nBuffLogicID=181", "buffRate=10000", "nLastTime=2000", "mutexID=304", $"paramList={ps}" });
        var m = w.Hero;
        var buffs = m.BuffCtrl!;
        float yaw = m.m_transform!.localEulerAngles.Y;
        buffs.AddNewBuff(30004, m, 1, true, 1);
        Assert.True(m.actorStateCtrl!.GetBitMaskState(EnumActorState.eBlowingFly));
        // the live-actor registry ticks the hero's buffs each frame
        void Frames(int n) => w.Kit.Engine.Step(n);
        Frames(2);
        Assert.Equal(halfRise, m.GetPosition().Y, 3);
        Frames(6);
        Assert.Equal(held, m.GetPosition().Y, 3);
        // 0.1 s frames at a quarter, a half, three quarters of the rise, then five at full speed: 6.5 × 18°
        Assert.Equal(held > 0 ? 117f : 0f, Mathf.DeltaAngle(yaw, m.m_transform.localEulerAngles.Y), 1);
        Assert.True(m.actorStateCtrl.GetBitMaskState(EnumActorState.eBlowingFly));
        buffs.RemoveBuff(30004);
        Assert.False(m.actorStateCtrl.GetBitMaskState(EnumActorState.eBlowingFly));
    }

    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    /// <summary>The hero's figure on the shot: its top and bottom rows (counted from the bottom) and its mean red.</summary>
    static (int top, int bottom, float red) Figure(Color32[] px, int w)
    {
        int top = -1, bottom = int.MaxValue, n = 0, h = px.Length / w;
        double r = 0;
        for (int i = 0; i < px.Length; i++)
        {
            if (IsBackground(px[i])) continue;
            int y = i / w;
            // the frame counter in the top-left corner is not the hero
            if (i % w < 140 && y >= h - 28) continue;
            top = Math.Max(top, y);
            bottom = Math.Min(bottom, y);
            r += px[i].r - (px[i].g + px[i].b) / 2.0;
            n++;
        }
        Assert.True(n > 500, $"the hero covers {n} pixels");
        return (top, bottom, (float)(r / n));
    }

    [Fact]
    public void The_window_shows_the_hero_tinted_red_then_grown_to_half_as_big_again_then_lifted_into_the_air()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var w = new HeroWorld(new RaylibBackend());
        var e = w.Kit.Engine;
        var hero = w.Hero;
        hero.m_transform!.position = Vector3.Zero;
        hero.SetDir(new Vector3(0, 0, -1), true);
        GiveSkin(hero);
        var cam = WindowShot.Stage(new Vector3(0f, 2.5f, -8f), new Vector3(0, 2f, 0), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, 0.6f));
        Color32[] Shot(string name)
        {
            var tex = WindowShot.Take(e, "hero-buffs-" + name);
            return tex.GetPixels32();
        }
        void Live(float seconds) => Run(w, seconds);
        int width = Screen.width;
        e.Step(3);
        var plain = Figure(Shot("0-plain"), width);
        var buffs = hero.BuffCtrl!;
        buffs.AddClientBuffInfo(20202, hero, 1, 1);
        Live(0.2f);
        var tinted = Figure(Shot("1-tinted"), width);
        Assert.True(tinted.red > plain.red + 15, $"the hero's red from {plain.red} to {tinted.red}");
        buffs.AddClientBuffInfo(20203, hero, 1, 1);
        Live(0.6f);
        var grown = Figure(Shot("2-grown"), width);
        float plainHeight = plain.top - plain.bottom, grownHeight = grown.top - grown.bottom;
        Assert.True(grownHeight > plainHeight * 1.35f, $"the hero's height from {plainHeight} to {grownHeight} rows");
        // the lift rises 3 m in 0.5 s and holds there for a second
        buffs.AddClientBuffInfo(20204, hero, 1, 1);
        Live(0.9f);
        Assert.InRange(hero.GetPosition().Y, 2.9f, 3.1f);
        var lifted = Figure(Shot("3-lifted"), width);
        Assert.True(lifted.bottom > grown.bottom + 40, $"the hero's feet from row {grown.bottom} to {lifted.bottom}");
    }
}
