using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.kernel;
using Game.Tests.LogicSystem.actor.avatar;
using Game.Tests.LogicSystem.actor.monster;
using Game.Tests.LogicSystem.attribute;
using NS_Actor;
using NS_DataCenter;
using NS_Level;
using NS_Monster;
using NS_Player;
using NS_SkillSys;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

/// <summary>
/// The sample hero with the sample buff 20206 among three sample monsters: two within its 3 m circle (left and right
/// of it), one outside; the left one has a following summon. The left one hits the hero.
/// </summary>
public sealed class TriggerScene : IDisposable
{
    readonly HeroWorld _world;
    public readonly Monster Left, Right, Far;
    public IMonster? Summon;
    ulong _next = 300;

    public MonsterKit Kit => _world.Kit;
    public Player Hero => _world.Hero;

    public TriggerScene(IRenderBackend? backend = null)
    {
        _world = new HeroWorld(backend);
        Left = Kit.Make(MonsterKit.Sample, 11);
        Right = Kit.Make(MonsterKit.Sample, 12);
        Far = Kit.Make(MonsterKit.Sample, 13);
        Place(Left, -1.6f, 1f);
        Place(Right, 1.6f, 1f);
        Place(Far, 4.5f, 1f);
        Camps.Enemies(Hero, Left);
        Camps.Friend(Left, Right);
        Camps.Friend(Left, Far);

        LevelObjectMgr.Pools = new FactoryPools(Kit, () => _next++);
        SummonMonsterMgr.Instance.ResetData();
        Summon = SummonMonsterMgr.Instance.CreateSummonActor(Left, 200003, new System.Numerics.Vector3(-3.6f, 0, 3.5f), System.Numerics.Vector3.Zero);
        Hero.BuffCtrl!.AddClientBuffInfo(20206, Hero, 1, 1);
    }

    static void Place(IActor a, float x, float z)
    {
        a.m_transform!.position = new Vector3(x, 0, z);
        a.SetDir(new Vector3(0, 0, -1), true);
    }

    /// <summary>The left monster's skill 30101 hits the hero: the hurt and the hero's hurt event, as the damage and skill code send them.</summary>
    public void Hit()
    {
        Hero.Damage(1, -120, Left, 30101, false, true, null, false);
        Hero.SendMessage(NewBuffManager.eOwnerHurtEvent, StateVar.CreateStateVar(30101), new List<ulong> { Left.GetID(), Hero.GetID() });
    }

    public void Run(float seconds)
    {
        float end = Time.time + seconds;
        while (Time.time < end)
        {
            Kit.Engine.Step();
            foreach (var a in new IActor[] { Hero, Left, Right, Far }) a.BuffCtrl?.Update();
        }
    }

    public void Dispose()
    {
        SummonMonsterMgr.Instance.ResetData();
        LevelObjectMgr.Pools = new PreloadPools();
        _world.Dispose();
    }
}

public sealed class SampleHeroTriggerTests
{
    [Fact]
    public void A_hit_on_the_sample_hero_heals_it_by_key_and_grows_the_enemies_in_its_circle_and_a_summon_dies_with_its_master()
    {
        using var s = new TriggerScene();
        Assert.NotNull(s.Summon);
        s.Hit();
        // 600 - 120, then its outer attack of 100 back
        Assert.Equal(580, s.Hero.GetActorData()!.Hp);
        Assert.True(s.Left.BuffCtrl!.IsHadBuff(20203));
        Assert.True(s.Right.BuffCtrl!.IsHadBuff(20203));
        Assert.False(s.Far.BuffCtrl!.IsHadBuff(20203));
        // within the cooldown a second hit neither heals nor buffs
        s.Hit();
        Assert.Equal(460, s.Hero.GetActorData()!.Hp);
        s.Run(1.1f);
        // the budget is a fifth of the maximum: heals of 100 stay within it and pass whole, every time
        s.Hit();
        Assert.Equal(440, s.Hero.GetActorData()!.Hp);
        s.Run(1.1f);
        s.Hit();
        Assert.Equal(420, s.Hero.GetActorData()!.Hp);

        Assert.False(s.Summon!.IsDied);
        s.Left.ForceDeath(false, 0, 0, false, 0);
        Assert.True(s.Summon.IsDied);
        Assert.False(s.Right.IsDied);
    }
}

/// <summary>On screen: the hero's hurt trigger grows the two sample monsters in its circle, not the one outside it.</summary>
public sealed class SampleHeroTriggerWindowTests
{
    // the sample wolf's grey fur, lit or shaded, against the blue clear colour
    static bool IsFur(Color32 c) => c.r > 60 && Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) < 24;

    [Fact]
    public void The_window_shows_the_two_monsters_in_the_circle_grown_and_the_far_one_as_it_was()
    {
        var why = Fixtures.VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var s = new TriggerScene(new RaylibBackend());
        var e = s.Kit.Engine;
        var cam = WindowShot.Stage(new Vector3(1.4f, 2.6f, -6.5f), new Vector3(1.4f, 0.9f, 1f), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, 0.6f));
        Color32[] Shot(string name)
        {
            var tex = WindowShot.Take(e, "trigger-scene-" + name);
            return tex.GetPixels32();
        }
        e.Step(3);
        var before = Shot("0-before");
        s.Hit();
        s.Run(0.6f);
        var after = Shot("1-after");

        int w = Screen.width, h = Screen.height;
        // the highest fur row in a narrow band about the monster's screen column (rows count up from the bottom): the
        // summon stands close on the left
        int Top(Color32[] px, IActor a)
        {
            var p = cam.WorldToScreenPoint(a.GetPosition() + new Vector3(0, 0.9f, 0));
            int x0 = Math.Max(0, (int)p.X - w / 40), x1 = Math.Min(w, (int)p.X + w / 40), top = -1;
            for (int y = 0; y < h; y++)
                for (int x = x0; x < x1; x++)
                    if (IsFur(px[y * w + x])) top = Math.Max(top, y);
            return top;
        }
        foreach (var m in new IActor[] { s.Left, s.Right })
            Assert.True(Top(after, m) > Top(before, m) + 10, $"monster {m.GetID()} top from row {Top(before, m)} to {Top(after, m)}");
        Assert.True(Math.Abs(Top(after, s.Far) - Top(before, s.Far)) <= 2, $"the far monster's top from row {Top(before, s.Far)} to {Top(after, s.Far)}");
    }
}
