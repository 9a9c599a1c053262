/*
 * Tests the actor registry, LevelActorMgr: how ids are given out, how actors are looked up, ticked
 * and removed, how damage is gathered for the scripts and what a teardown does. The registry is a
 * singleton whose hero and scene are supplied through static hooks, which the tests set as they
 * need. Damage is queued by the Add calls and told to the scripts by the next Update, so those
 * tests queue, tick and then read the notices. Small helper actors and components count ticks and
 * teardowns.
 */
using Xunit;
using Engine;
using Game.Tests.LogicSystem.actor;
using Game.Tests.presentation.render.lighting;
using NS_Actor;

namespace Game.Tests.LogicSystem.level.objects;

/// <summary>A component that counts the frames its actor was ticked.</summary>
sealed class TickCounter : BaseComponent
{
    public int Ticks;
    public TickCounter() : base(ComponentType.COMP_SCENARIO_CTRL) { }
    public override void Update() => Ticks++;
}

/// <summary>An actor that counts its teardowns.</summary>
sealed class TornActor : TestActor
{
    public int Uninitialized;
    public override void Uninitialize()
    {
        Uninitialized++;
        base.Uninitialize();
    }
}

/// <summary>
/// Lets a test switch the image map on and off between two teardowns through the registry's
/// SceneState hook.
/// </summary>
sealed class ImageMapState : NS_Level.ILevelSceneState
{
    public bool IsInImageMap { get; set; }
    public global::dataconfig.LevelConfig SceneConfig => default;
}

public sealed class LevelActorMgrTests : IDisposable
{
    readonly ActorKit _kit = new();

    static LevelActorMgr Reg => LevelActorMgr.Instance;

    /// <summary>
    /// Reads and empties in one go, so each call gives just the damage commands sent since the call
    /// before.
    /// </summary>
    List<string> Seen()
    {
        var got = _kit.Notices.Where(n => n.StartsWith("MSG_ALL_ACTOR", StringComparison.Ordinal) || n.StartsWith("MSG_CALL_SHOW_HURT", StringComparison.Ordinal)).ToList();
        _kit.ClearNotices();
        return got;
    }

    TestMonster Monster(ulong id)
    {
        var m = new TestMonster { Data = new TestMonsterData() };
        m.gameObject = new GameObject("monster" + id);
        m.m_IsMonster = true; // after the object, whose tag would clear it
        m.Data.Initialize(id, 200002, false);
        return m;
    }

    public void Dispose()
    {
        // SceneState is static, and an ImageMapState left in it would change teardowns in later
        // tests.
        LevelActorMgr.SceneState = NS_Level.LevelSceneState.Default;
        _kit.Dispose();
    }

    /// <summary>
    /// The literal's suffix picks the overload. With 0UL the counter is used and then moved, giving
    /// 1 and 2; with 0L it is moved first, so the first actor lands on 2 and id 1 stays empty.
    /// </summary>
    [Fact]
    public void Ids_made_by_the_registry_count_from_one_and_the_binding_integer_overload_moves_the_counter_first()
    {
        var a = _kit.Actor();
        Reg.AddActor(a, 0UL);
        Reg.AddActor(a, 0UL);
        Assert.Same(a, Reg.GetActor(1UL));
        Assert.Same(a, Reg.GetActor(2UL));
        // UnInitialize also starts the counter again, without which the next block could not
        // expect 2.
        Reg.UnInitialize();

        var b = _kit.Actor();
        Reg.AddActor(b, 0L);
        Assert.Null(Reg.GetActor(1UL));
        Assert.Same(b, Reg.GetActor(2UL));
        Reg.UnInitialize();

        // the scripts reach the signed overload: the counter moves first there too
        _kit.Lua.State["scriptActor"] = b;
        _kit.Lua.State.DoString("LevelActorMgr.Instance:AddActor(scriptActor, 0)");
        Assert.Null(Reg.GetActor(1UL));
        Assert.Same(b, Reg.GetActor(2UL));
    }

    [Fact]
    public void An_actor_under_two_ids_is_listed_twice_ticks_once_and_leaves_by_id_or_whole()
    {
        var a = _kit.Actor();
        var ticks = (TickCounter)a.AddComponent(new TickCounter());
        Reg.AddActor(a, 5UL);
        Reg.AddActor(a, 6UL);
        Assert.Equal(2, Reg.GetActorList().Count);
        // The list has two entries for the actor, but Update ticks its component once.
        Reg.Update();
        Assert.Equal(1, ticks.Ticks);

        Reg.RemoveActor(5UL);
        Assert.Equal((1, (IActor?)null, (IActor?)a), (Reg.GetActorList().Count, Reg.GetActor(5UL), Reg.GetActor(6UL)));
        Reg.AddActor(a, 5UL);
        // The cast selects removal by actor instead of by id. Both ids stop resolving, while the
        // list goes from two entries to one.
        Reg.RemoveActor((IActor)a);
        Assert.Equal((1, (IActor?)null, (IActor?)null), (Reg.GetActorList().Count, Reg.GetActor(5UL), Reg.GetActor(6UL)));
    }

    [Fact]
    public void Each_damaged_kind_reaches_the_scripts_once_a_frame_without_repeats_or_actors_removed_before_it()
    {
        var hero = _kit.Actor("Player", 1);
        var player = new TestPlayer();
        player.gameObject = new GameObject("p");
        player.Data.Initialize(2, 100000, false);
        var m1 = Monster(10);
        var m2 = Monster(11);
        foreach (var x in new IActor[] { hero, player, m1, m2 }) Reg.AddActor(x, x.GetID());
        LevelActorMgr.HeroId = () => 1;

        // Queued twice on purpose: a monster hit several times in one frame is listed once.
        Reg.AddHurtMonster2Lst(m1);
        Reg.AddHurtMonster2Lst(m1);
        Reg.AddHurtMonster2Lst(m2);
        Reg.AddHurtActor2Lst(player);
        var infor = HurtInfor.Get();
        infor.SetData(-5, 1, true, hero, m1, true);
        Reg.AddHurtInfor(infor);
        Reg.RemoveActor(m2.GetID());
        Reg.Update();
        // Three kinds give three commands in a fixed order: players, monsters, then the hurt
        // numbers. Several damaged monsters still share one command.
        Assert.Equal(new[] { "MSG_ALL_ACTOR_PLAYER_DAMAGE", "MSG_ALL_ACTOR_MONSTER_DAMAGE", "MSG_CALL_SHOW_HURT" }, Seen());
        Assert.Empty(Reg.HurtInfors);

        // the only damaged monster leaves before the flush: no command at all
        Reg.AddHurtMonster2Lst(m1);
        Reg.RemoveActor((IActor)m1);
        Reg.Update();
        Assert.Empty(Seen());

        // a clearing of the registry drops queued player damage but monster damage is still told on the next tick
        Reg.AddActor(m2, 11UL);
        Reg.AddActor(player, player.GetID());
        Reg.AddHurtMonster2Lst(m2);
        Reg.AddHurtActor2Lst(player);
        // The two queues differ here: clearing the registry empties the players' one, while the
        // monster queue lives on until the next Update tells and empties it.
        Reg.RemoveAllActor();
        Reg.Update();
        Assert.Equal(new[] { "MSG_ALL_ACTOR_MONSTER_DAMAGE" }, Seen());
        Assert.Empty(Reg.GetHurtMonsterLst());
    }

    [Fact]
    public void Without_a_hero_distances_are_measured_from_the_last_known_place()
    {
        var hero = _kit.Actor("Player", 1);
        var far = _kit.Actor(id: 2);
        far.SetPosition(new Vector3(3, 9, 4));
        Reg.AddActor(far, 2UL);
        Reg.Update();
        // No hero has been seen yet, so the distance runs from the origin with y left out: 3*3 +
        // 4*4 = 25, the height of 9 not counting.
        Assert.Equal(25f, far.SqrDist2HeroNoY);
        hero.SetPosition(new Vector3(3, 0, 0));
        Reg.AddActor(hero, 1UL);
        LevelActorMgr.HeroId = () => 1;
        Reg.Update();
        // With the hero at (3, 0, 0) just the z difference is left: 4*4 = 16.
        Assert.Equal(16f, far.SqrDist2HeroNoY);
        Reg.RemoveActor(1UL);
        // Moved after his removal, the hero must no longer be followed; the distance stays at 16,
        // measured from where he last was while registered.
        hero.SetPosition(new Vector3(100, 0, 100));
        Reg.Update();
        Assert.Equal(16f, far.SqrDist2HeroNoY);
    }

    [Fact]
    public void Lookups_by_config_and_master_pick_the_earliest_and_the_latest_hall_players_come_first_and_a_second_under_one_id_fails()
    {
        var a = _kit.Actor(id: 1);
        var b = _kit.Actor(id: 2);
        Reg.AddActor(a, 1UL);
        Reg.AddActor(b, 2UL);
        // Both actors are made with the same config id, and the one registered first is returned.
        Assert.Same(a, Reg.GetActorByConfigId(100000));
        var hall = _kit.Actor(id: 2);
        _kit.Lua.State["hall"] = hall;
        _kit.Lua.State["twin"] = _kit.Actor(id: 2);
        // a second hall player under the same id fails in the script and leaves the first
        var r = _kit.Lua.State.DoString("LevelActorMgr.Instance:AddHallPlayer(hall) return pcall(function() LevelActorMgr.Instance:AddHallPlayer(twin) end)");
        Assert.Equal(false, r[0]);
        Assert.Contains("id already present 2", r[1]?.ToString());
        Assert.Same(hall, Assert.Single(Reg.GetHallPlayer()).Value);
        // Id 2 exists both as the plain actor b and as a hall player, and the hall player wins. Id
        // 1 has no hall player, so the lookup falls through to the plain actors.
        Assert.Same(hall, Reg.GetPlayer(2UL));
        Assert.Same(a, Reg.GetPlayer(1UL));
        var picked = (System.Collections.IList)_kit.Lua.State.DoString("return LevelActorMgr.Instance:GetActorByAction(function(x) return x:GetID() == 2 end)")[0];
        Assert.Same(b, picked[0]);
        // When no actor satisfies the script's function the result is null and not an empty list,
        // which callers have to allow for.
        Assert.Null(_kit.Lua.State.DoString("return LevelActorMgr.Instance:GetActorByAction(function(x) return false end)")[0]);
    }

    [Fact]
    public void A_teardown_inside_an_image_map_keeps_the_enemies_and_the_next_one_outside_tears_them_down()
    {
        TornActor Make(ulong id, uint camp, bool hero = false)
        {
            var a = new TornActor { m_IsMonster = !hero };
            // the hero flag follows the object's tag
            var go = new GameObject("actor" + id) { tag = hero ? "Player" : "Untagged" };
            a.SetObject(id, go, hero ? 100000 : 200002, new ActorData());
            // The camp decides who is an enemy: the hero and the friend are in camp 1, the foes in
            // camp 2.
            a.Data.mGroupCampID = camp;
            Reg.AddActor(a, id);
            return a;
        }
        var hero = Make(1, 1, hero: true);
        var foe = Make(2, 2);
        var friend = Make(3, 1);
        LevelActorMgr.HeroPlayer = () => hero;
        LevelActorMgr.HeroId = () => 1UL;
        var scene = new ImageMapState { IsInImageMap = true };
        LevelActorMgr.SceneState = scene;

        Reg.DestroyAllActors();
        // Inside the image map the registry is emptied but nobody is torn down; the foe is
        // remembered for later.
        Assert.Equal((0, 0, 0), (hero.Uninitialized, foe.Uninitialized, friend.Uninitialized));
        Assert.Empty(Reg.GetActorList());

        // back outside: the hero registered again with a new foe; the kept foe goes with them
        scene.IsInImageMap = false;
        Reg.AddActor(hero, 1UL);
        var next = Make(4, 2);
        Reg.DestroyAllActors();
        // The remembered foe and the new one are torn down once each. The hero is spared, and the
        // friend, dropped by the first call, is not among those kept.
        Assert.Equal((0, 1, 0, 1), (hero.Uninitialized, foe.Uninitialized, friend.Uninitialized, next.Uninitialized));

        // the kept list was emptied: a further teardown leaves the old foe alone
        Reg.DestroyAllActors();
        Assert.Equal(1, foe.Uninitialized);
    }
}
