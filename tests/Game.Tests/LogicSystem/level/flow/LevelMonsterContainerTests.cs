using Engine;
using NS_Level;
using NS_Monster;
using Xunit;

namespace Game.Tests.LogicSystem.level.flow;

public sealed class LevelMonsterContainerTests : IDisposable
{
    readonly LevelFlowKit _k = new();
    readonly LevelMonsterContainer _box = new();
    readonly List<IMonster> _returned = new();

    public LevelMonsterContainerTests() => LevelMonsterContainer.ReturnMonster = _returned.Add;

    public void Dispose()
    {
        _box.Uninitialize();
        LevelMonsterContainer.ReturnMonster = m => LevelObjectMgr.Instance.DestroyMonster(m);
        _k.Dispose();
    }

    IMonster Born(int role, ulong id)
    {
        var m = _k.Kit.Make(role, id);
        Messenger.Broadcast<NS_Actor.IActor>(LevelMonsterContainer.MSG_MONSTER_BORN, m);
        return m;
    }

    [Fact]
    public void A_body_stays_its_rows_time_dissolves_at_the_threshold_and_goes_back_while_still_dead()
    {
        _box.Initialize();
        Assert.Equal(1f, _box.startDissolveTime, 3);
        var m = Born(LevelFlowKit.Lasting, 50);
        Assert.Same(m, Assert.Single(_box.GetAllAliveMonster()));
        LevelFlowKit.Kill(m);
        Assert.Empty(_box.GetAllAliveMonster());
        var body = Assert.Single(_box.m_listDeadGO);
        Assert.Equal(2.5f, body.fTime, 3);
        // 0.2 s ticks: the dissolve starts on the first tick with 1 s or less left, the body goes once 2.5 s are up
        float dissolvedAt = -1f;
        int ticks = 0;
        while (_returned.Count == 0 && ticks < 30)
        {
            _box.OnDeadTick(0.2f);
            ticks++;
            if (dissolvedAt < 0 && _box.m_listDeadGO.Count > 0 && _box.m_listDeadGO[0].bDissolve) dissolvedAt = _box.m_listDeadGO[0].fTime;
        }
        Assert.InRange(dissolvedAt, 0.79f, 1.0001f);
        Assert.Equal(13, ticks);
        Assert.Same(m, Assert.Single(_returned));
        Assert.Empty(_box.m_listDeadGO);
    }

    [Theory]
    // the general constant's text → the body's stay, and whether a bad text is reported
    [InlineData(" 4.5 ", 4.5f, false)]
    [InlineData("", 10f, false)]
    [InlineData("soon", 10f, true)]
    public void A_bodys_stay_is_the_general_constant_read_as_a_number_else_the_default(string text, float stay, bool reported)
    {
        Game.Tests.LogicSystem.actor.avatar.AvatarKit.Load(new Tools.SampleTables.SampleTable("dataconfig_generalconfig", "the body's stay", new[] { "id=1", "para1=" + text }));
        _box.Initialize();
        Assert.Equal(stay, _box.m_monsterBodyStaySec, 3);
        Assert.Equal(reported, _k.Engine.Log.Errors.Any(e => e.Contains("\"" + text + "\" is not a number")));
    }

    [Fact]
    public void Each_body_takes_a_fresh_entry_made_with_the_level_and_an_entry_kept_after_its_body_went_back_still_names_it()
    {
        _box.Initialize();
        _box.ReserveRoom(3);
        Assert.Equal(3, _box.DeadStock);
        var dead = Enumerable.Range(0, 4).Select(i => Born(LevelFlowKit.Lasting, 80UL + (ulong)i)).ToList();
        LevelFlowKit.Kill(dead[0]);
        // as a script may keep it
        var kept = Assert.Single(_box.m_listDeadGO);
        for (int i = 0; i < 13; i++) _box.OnDeadTick(0.2f);
        Assert.Same(dead[0], Assert.Single(_returned));
        Assert.Empty(_box.m_listDeadGO);
        // the bodies after it, one more than the stock, each in an entry of its own, none the kept one
        foreach (var m in dead.Skip(1)) LevelFlowKit.Kill(m);
        Assert.Equal(0, _box.DeadStock);
        Assert.Equal(dead.Skip(1), _box.m_listDeadGO.Select(b => b.obj));
        Assert.All(_box.m_listDeadGO, b => Assert.Equal((2.5f, false), (b.fTime, b.bDissolve)));
        Assert.Equal(4, _box.m_listDeadGO.Append(kept).Distinct().Count());
        Assert.Same(dead[0], kept.obj);
        Assert.True(kept.fTime <= 0f);
        // the next level's load makes its stock anew
        _box.ReserveRoom(2);
        Assert.Equal(2, _box.DeadStock);
    }

    [Fact]
    public void Five_bodies_due_in_one_tick_go_three_then_two_and_one_back_in_view_lives_again()
    {
        _box.Initialize();
        var dead = Enumerable.Range(0, 6).Select(i => Born(LevelFlowKit.Lasting, 60UL + (ulong)i)).ToList();
        foreach (var m in dead) LevelFlowKit.Kill(m);
        // the one that comes back into view is taken off the bodies and counted as living
        dead[5].actorStateCtrl!.ClearBitMaskState();
        Messenger.Broadcast<NS_Actor.IActor>(LevelMonsterContainer.MSG_MONSTER_ENTER_VIEW, dead[5]);
        Assert.Same(dead[5], Assert.Single(_box.GetAllAliveMonster()));
        Assert.Equal(5, _box.m_listDeadGO.Count);
        foreach (var b in _box.m_listDeadGO) b.fTime = 0.05f;
        _box.OnDeadTick(0.2f);
        Assert.Equal(3, _returned.Count);
        Assert.Equal(2, _box.m_listDeadGO.Count);
        _box.OnDeadTick(0.2f);
        Assert.Equal(dead.Take(5), _returned);
    }

    [Fact]
    public void Breakables_and_the_heros_friends_are_spared_and_events_count_only_between_init_and_uninit()
    {
        Born(LevelFlowKit.Wolf, 70);
        Assert.Empty(_box.GetAllAliveMonster());
        _box.Initialize();
        var wolf = Born(LevelFlowKit.Wolf, 71);
        var crate = Born(LevelFlowKit.Smash, 72);
        var friend = Born(LevelFlowKit.Friend, 73);
        friend.GetActorData()!.m_FactionID = 1;
        wolf.GetActorData()!.m_FactionID = 2;
        // neutral: the group camps do not decide it
        var loner = Born(LevelFlowKit.Wolf, 75);
        // the kit's monsters start without HP, and a monster at 0 takes no more damage
        foreach (var m in new[] { wolf, crate, friend, loner })
        {
            m.GetActorData()!.MaxHp = 100;
            m.GetActorData()!.Hp = 100;
        }
        _k.Hero.GetActorData()!.mGroupCampID = 1;
        wolf.GetActorData()!.mGroupCampID = 2;
        crate.GetActorData()!.mGroupCampID = 2;
        friend.GetActorData()!.mGroupCampID = 1;
        // the sample monster's row puts it in camp 2: the loner leaves its camp
        loner.GetActorData()!.mGroupCampID = 0;
        _box.AllMonsterDie();
        Assert.True(wolf.IsDied);
        Assert.DoesNotContain(wolf, _box.GetAllAliveMonster());
        Assert.False(loner.IsDied);
        Assert.False(crate.IsDied);
        Assert.False(friend.IsDied);
        Assert.Contains(crate, _box.GetAllAliveMonster());
        Assert.Contains(friend, _box.GetAllAliveMonster());
        _box.Uninitialize();
        Born(LevelFlowKit.Wolf, 74);
        Assert.Empty(_box.GetAllAliveMonster());
    }
}
