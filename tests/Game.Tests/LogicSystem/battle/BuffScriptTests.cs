/*
 * Checks what scripts see of the buff system. The Lua snippet wraps the notifier's dispatch
 * function, so each buff change leaves the listed buffs in the global `seen` and the first one's
 * remaining time in `left` before the call goes on to the wrapped function. The tests then drive
 * the kit's frames and read those globals back from the Lua state.
 */
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

public class BuffScriptTests
{
    // the scripts read the buff list handed with each change
    const string Watch = "\n" + """
        local told = Notifier.dispatchCmdForCSharp
        Notifier.dispatchCmdForCSharp = function(cmd, a, b, c)
          if cmd == 'MSG_BUFF_CHANGE' then
            local ids = {}
            for i = 0, b.Count - 1 do ids[#ids + 1] = tostring(b.buffIdList[i]) .. 'x' .. tostring(b.buffSuperpositionList[i]) end
            seen = table.concat(ids, ',')
            left = b.Count > 0 and b.listLeftTime[0] or -1
          end
          told(cmd, a, b, c)
        end
        """;

    [Fact]
    public void The_scripts_get_the_buff_list_and_ask_the_camp_rules()
    {
        using var k = new BuffKit(Watch);
        k.Caster.Data.mGroupCampID = 1;
        k.Monster.Data.mGroupCampID = 2;
        k.Actors.Lua.State.DoString("""
            local m = LevelActorMgr.Instance:GetActor(2)
            local c = LevelActorMgr.Instance:GetActor(1)
            enemy = NS_Battle.CampRelation.Instance:IsEnemy(c, m)
            target = NS_Battle.CampRelation.Instance:IsTarget(2, c, m)
            grade = NS_Battle.CampRelation.Instance:CheckRelation(c, m) == NS_Battle.RelationAtkResult.NONE
            """);
        Assert.Equal(true, k.Actors.Lua.State["enemy"]);
        Assert.Equal(false, k.Actors.Lua.State["target"]);
        Assert.Equal(true, k.Actors.Lua.State["grade"]);
    }

    [Fact]
    public void A_sample_monster_takes_server_and_client_buffs_loses_hp_to_the_poison_and_the_scripts_hear_it_end()
    {
        using var k = new BuffKit(Watch);
        // the sample rows: a timed server mark and a poison the client simulates (100 a second for 3 s)
        k.Rows("nBuffID=7 nLastTime=10000 num=3 mutexID=1",
               "nBuffID=9 nLastTime=3000 mutexID=2 dotTime=1000 ndotLogicID=204 dotEffect=[{0,-100,0}]");
        // The 2000 ms given here overrides the row's nLastTime of 10000, which the remaining time
        // read below shows.
        var list = new List<cs.SingleBuffInfo> { new() { uiBuffID = 7, uiLastTime = 2000, uiBuffLevel = 1, uiBuffLayer = 2 } };
        k.Monster.RefreshAllBuf(list);
        k.Frames(1);
        Assert.Equal("7x2", k.Actors.Lua.State["seen"]);
        // One frame of 0.1 s has passed: 2.0 - 0.1 = 1.9 s.
        Assert.Equal(1.9, Convert.ToDouble(k.Actors.Lua.State["left"]), 2);
        k.Monster.AddBuffOrPerf(9, k.Caster, 1, true, 1);
        k.Frames(1);
        Assert.Equal("7x2,9x1", k.Actors.Lua.State["seen"]);
        // Forty frames are 4 s, past the mark's 2 s and the poison's 3 s. Three poison ticks of
        // 100 take 10000 HP to 9700, and the last notice carries an empty list.
        k.Frames(40);
        Assert.Equal(9700, k.Monster.Data.Hp);
        Assert.Equal("", k.Actors.Lua.State["seen"]);
    }
}
