/*
 * Runs one Lua script against a hero, another player and a monster, then checks from C# what the
 * calls left behind. It guards the names and argument shapes that scripts depend on, so renaming a
 * component member used in the script breaks this test at run time and not at compile time.
 */
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>What the scripts reach of the position reports, the path following and the monsters' path walking.</summary>
public sealed class PositionSyncScriptTests : IDisposable
{
    readonly ReportWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Scripts_switch_the_hero_s_polling_move_another_player_and_walk_a_monster()
    {
        LevelActorMgr.Instance.AddActor(_w.Hero, 1);
        var other = new TestPlayer { gameObject = new GameObject("other") };
        other.Data.SetID(2);
        other.AddComponent(BaseComponentFactory.New_ActorStateComp());
        LevelActorMgr.Instance.AddActor(other, 2);
        var monster = _w.Kit.Actor("Monster", 3);
        monster.AddComponent(BaseComponentFactory.New_ActorStateComp());
        LevelActorMgr.Instance.AddActor(monster, 3);

        // The script finds the actors by the ids 1, 2 and 3 registered above. It leaves far and
        // outside without local, which makes them globals that the assertions can read back.
        _w.Kit.Lua.State.DoString("""
            local V = System.Numerics.Vector3
            local F = NS_Actor.BaseComponentFactory
            local hero = LevelActorMgr.Instance:GetActor(1)
            local sync = hero:AddComponent(F.New_HeroTransSyncComp())
            sync.Enable = true
            sync:SetSyncFast(true)
            sync:DelayUpdatePos2SrvFrequecy()
            sync:NormalUpdatePos2SrvFrequecy(true)
            sync.DelayFrequency = 2
            sync:ForceUpdatePosDir(V(0, 0, 0), V(0, 0, 1))
            sync:ReqPosReport(V(0, 0, 1), V(4, 0, 5))

            local other = LevelActorMgr.Instance:GetActor(2)
            other:AddComponent(F.New_MoveByNavmeshComp())
            local follow = other:AddComponent(F.New_PlayerTransSyncComp())
            follow:SetPlayerSpeed(4)
            follow:SetPlayerPos(V(1, 0, 0), V(1, 0.01, 0))
            far = follow:CheckTargetPosOutDist(V(1, 0, 0))

            local m = LevelActorMgr.Instance:GetActor(3)
            local nav = m:AddComponent(F.New_MonsterNavMoveComp())
            nav.Speed = 3
            nav:SetForceTargetPos(V(0, 0, 2), V(1, 0, 0))
            outside = nav:CheckTargetPosOutDist(V(0, 0, 2))
            """);

        var sync = _w.Hero.heroTransSyncComp!;
        // The fast switch set the notify time to 0.1 s, and the forced return undid the delay, so
        // the frequency type is normal again.
        Assert.Equal((true, 0.1f, 2f, FrequencyType.FREQUENCY_TYPE_NORMAL), (sync.m_bEnabled, sync.m_timer_pos_notify_interval, sync.DelayFrequency, sync.m_cur_frequency_type));
        // Single shows that ForceUpdatePosDir sent nothing by itself. The one report comes from
        // ReqPosReport, whose x of 4 is sent as 400.
        Assert.Equal(400, _w.Reports.Heroes.Single().Pos!.x);
        // The one SetPlayerPos call left one point in the path of the navmesh mover.
        Assert.Single(other.moveByNavmeshComp!.m_lstPos);
        Assert.Equal(true, _w.Kit.Lua.State["far"]);
        Assert.Equal(3f, monster.monsterNavMoveComp!.Speed);
        Assert.Equal(true, _w.Kit.Lua.State["outside"]);
    }
}
