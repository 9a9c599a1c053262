/*
 * Checks how a monster's buff manager adds, refuses, stacks, sorts, times and ends buffs. The
 * tests build a fresh BuffKit, load buff rows written as field=value text, and drive the manager
 * through k.Buffs. Results are read from k.Live (ids and layers in list order), from the messages
 * the monster received and from the notices sent to the scripts. Time moves only when a test steps
 * it, a tenth of a second a frame, so ten frames take a 10 s buff down to 9 s. The fourth argument
 * of AddNewBuff separates a simulated buff (true) from a server record (false), and the two follow
 * different rules.
 */
using dataconfig;
using Game.Tests.dataconfig;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.battle;

public class NewBuffManagerTests
{
    // a live buff 10 (mutex group 1, level 5, 10 s, up to 5 layers) meets a second simulated buff of the mutex type:
    // the same id again, or buff 11 of the group at a lower, equal or higher level
    // -> live buffs "id:layers", buff 10's remaining seconds, the messages after the first add
    [Theory]
    [InlineData(0u, "same", "10:1", 9f, "2207 10")]
    [InlineData(1u, "same", "10:1", 19f, "2207 10")]
    [InlineData(2u, "same", "10:3", 9f, "2207 10")]
    [InlineData(3u, "same", "10:1", 9f, "2207 10")]
    [InlineData(4u, "same", "10:3", 10f, "2207 10")]
    [InlineData(7u, "same", "10:1", 9f, "2207 10")]
    [InlineData(0u, "lower", "10:1", 9f, "")]
    [InlineData(2u, "lower", "10:1", 9f, "")]
    [InlineData(0u, "equal", "10:1", 9f, "2207 11")]
    [InlineData(1u, "equal", "10:1 11:2", 9f, "2207 11")]
    [InlineData(2u, "equal", "10:1 11:2", 9f, "2207 11")]
    [InlineData(4u, "equal", "10:1 11:2", 9f, "2207 11")]
    [InlineData(0u, "higher", "11:2", -1f, "2208 10,2207 11")]
    [InlineData(3u, "higher", "11:2", -1f, "2208 10,2207 11")]
    public void Mutex_types_absorb_stack_extend_or_replace(uint type, string second, string live, float left, string messages)
    {
        using var k = new BuffKit();
        // A "same" case falls through to level 5, but there buff 11 is only a row in the table and
        // is not added.
        uint level = second switch { "lower" => 4, "equal" => 5, "higher" => 6, _ => 5 };
        k.Rows($"nBuffID=10 mutexType={type} mutexID=1 mutexLevel=5 nLastTime=10000 num=5",
               $"nBuffID=11 mutexType={type} mutexID=1 mutexLevel={level} nLastTime=10000 num=5");
        // Buff 10 starts with one layer. The second add below brings two, so stacking shows as 1 +
        // 2 = 3, under the limit of 5.
        Assert.NotNull(k.Buffs.AddNewBuff(10, k.Caster, 1, true, 1));
        // One second passes, which lets the remaining time tell the outcomes apart: 9 when left
        // alone, 9 + 10 = 19 when extended, 10 when started afresh.
        k.Actors.Engine.Step(10);
        k.Monster.Messages.Clear();
        var got = k.Buffs.AddNewBuff(second == "same" ? 10u : 11u, k.Caster, 1, true, 2);
        Assert.Equal(live, k.Live);
        // The message does not prove that a buff was made: type 0 at an equal level sends "2207
        // 11" although buff 11 never joins the list. In a replacement the old buff's 2208 comes
        // before the newcomer's 2207.
        Assert.Equal(messages, string.Join(",", k.Monster.Messages));
        // A buff that is no longer live reports -1, which is what the "higher" rows expect once 11
        // has replaced 10.
        Assert.Equal(left, k.Buffs.GetLeftTimeByBuffID(10), 2);
        // what came back: the buff made or the one that absorbed it; none when refused or when another of the group absorbed
        bool none = second == "lower" || (second == "equal" && type == 0);
        Assert.Same(none ? null : k.Buffs.GetBuffPropert(second == "same" ? 10u : 11u), got);
    }

    [Fact]
    public void A_server_record_of_a_live_buff_sets_its_layers_and_an_id_set_rejects()
    {
        using var k = new BuffKit();
        k.Tables.LoadRows(typeof(IDSet), "id=3 set=[21]");
        // Different mutex ids keep the three buffs out of one another's groups, so only the id set
        // of 22 can drive 21 out.
        k.Rows("nBuffID=20 nLastTime=10000 num=9 mutexID=2", "nBuffID=21 nLastTime=10000 mutexID=3", "nBuffID=22 nLastTime=10000 IDSet=3 mutexID=4");
        k.Buffs.AddNewBuff(20, null, 1, false, 1);
        k.Buffs.AddNewBuff(21, null, 1, false, 1);
        k.Monster.Messages.Clear();
        // A server record states the layer count instead of adding to it: the one layer becomes 4,
        // not 5. The limit of 9 is high enough not to hide the difference, and the same buff
        // object comes back without a message.
        Assert.Same(k.Buffs.GetBuffPropert(20), k.Buffs.AddNewBuff(20, null, 1, false, 4));
        Assert.Empty(k.Monster.Messages);
        // the newcomer's id set throws out 21, and then keeps it out
        k.Buffs.AddNewBuff(22, null, 1, false, 1);
        Assert.Equal("20:4 22:1", k.Live);
        // The refusal is silent as well: the message list checked next has nothing after the 2207
        // of buff 22.
        Assert.Null(k.Buffs.AddNewBuff(21, null, 1, false, 1));
        Assert.Equal("2208 21,2207 22", string.Join(",", k.Monster.Messages));
    }

    [Fact]
    public void A_logic_without_a_registered_effect_makes_nothing_but_still_tells_the_add_and_a_missing_row_says_nothing()
    {
        using var k = new BuffKit();
        k.Rows("nBuffID=30 nBuffLogicID=7 nLastTime=1000");
        // The row exists, so the add is announced even though no buff object can be made for logic
        // 7; callers must therefore check the result for null.
        Assert.Null(k.Buffs.AddNewBuff(30, null, 1, true, 1));
        Assert.Equal("2207 30", string.Join(",", k.Monster.Messages));
        // Id 99 has no row, so the add stops before the announcement and the message list stays as
        // it was.
        Assert.Null(k.Buffs.AddNewBuff(99, null, 1, true, 1));
        Assert.Equal("2207 30", string.Join(",", k.Monster.Messages));
    }

    [Theory]
    [InlineData(0u, 0u, 0, true)]
    [InlineData(1u, 0u, 0, true)]
    [InlineData(1u, 0u, 1, false)]
    [InlineData(1u, 10000u, 9999, true)]
    [InlineData(1u, 5000u, 5000, true)]
    [InlineData(1u, 5000u, 5001, false)]
    public void Simulated_buffs_take_their_chance(uint rateType, uint rate, int draw, bool added)
    {
        using var k = new BuffKit();
        // Fixes the random draw. The limit is inclusive: with a rate of 5000 a draw of 5000 still
        // adds the buff and 5001 does not, and for the same reason a rate of 0 lets a draw of 0
        // through.
        k.DrawValue = draw;
        k.Rows($"nBuffID=40 nLastTime=1000 buffRateType={rateType} buffRate={rate}");
        Assert.Equal(added, k.Buffs.AddNewBuff(40, k.Caster, 1, true, 1) != null);
        // a server record is not drawn for
        Assert.NotNull(k.Buffs.AddNewBuff(40, k.Caster, 1, false, 1));
    }

    [Fact]
    public void Death_ends_only_the_buffs_that_clear_on_death_on_the_next_update()
    {
        using var k = new BuffKit();
        k.Rows("nBuffID=50 nLastTime=10000 clearWhenDie=1 mutexID=1", "nBuffID=51 nLastTime=10000 mutexID=2", "nBuffID=52 nLastTime=10000 clearWhenDie=1 mutexID=3");
        foreach (uint id in new uint[] { 50, 51, 52 }) k.Buffs.AddNewBuff(id, null, 1, false, 1);
        k.Monster.Messages.Clear();
        // The message only marks the death; the list is still whole right after it, and the
        // removal waits for the next update.
        k.Monster.SendMessage(NewBuffManager.eMsgDeath);
        Assert.Equal("50:1 51:1 52:1", k.Live);
        k.Frames(1);
        Assert.Equal("51:1", k.Live);
        // ended without their removal messages
        Assert.Empty(k.Monster.Messages);
    }

    [Fact]
    public void Sorting_puts_timeless_and_natured_buffs_first_and_keeps_ties_in_start_order()
    {
        using var k = new BuffKit();
        // keys: 60 (timed) -10000, 61 (timeless) 0, 62 (timed, nature 2) -10020, 63 (timed) -10000, 64 timeless 0
        k.Rows("nBuffID=60 nLastTime=10000 mutexID=1", "nBuffID=61 mutexID=2", "nBuffID=62 nLastTime=10000 buffNature=2 mutexID=3",
               "nBuffID=63 nLastTime=10000 mutexID=4", "nBuffID=64 mutexID=5");
        var records = new List<cs.SingleBuffInfo>();
        // last first: 64 starts first
        foreach (uint id in new uint[] { 60, 61, 62, 63, 64 }) records.Add(new cs.SingleBuffInfo { uiBuffID = id, uiBuffLevel = 1, uiBuffLayer = 1, uiLastTime = 5000 });
        for (int i = records.Count - 1; i >= 0; i--)
        {
            // One record a call with a step after each gives the buffs different start times, in
            // the order 64, 63, 62, 61, 60.
            k.Buffs.AddBuffInfo(new List<cs.SingleBuffInfo> { records[i] }, null, false);
            k.Actors.Engine.Step();
        }
        // Higher keys come first: 64 and 61 at 0, then 63 and 60 at -10000, then 62 at -10020.
        // Within a tie the earlier start leads, so 64 stands before 61 and 63 before 60.
        Assert.Equal("64:1 61:1 63:1 60:1 62:1", k.Live);
    }

    [Fact]
    public void The_servers_whole_list_replaces_the_buffs_with_its_remaining_times()
    {
        using var k = new BuffKit();
        k.Rows("nBuffID=70 nLastTime=10000 mutexID=1", "nBuffID=71 nLastTime=10000 mutexID=2", "nBuffID=72 nLastTime=10000 mutexID=3");
        // Buff 72 is missing from the server's list, so it has to be gone after the refresh.
        k.Buffs.AddClientBuffInfo(72, k.Caster, 1, 1);
        var list = new List<cs.SingleBuffInfo>
        {
            new() { uiBuffID = 70, uiLastTime = 2500, uiBuffLevel = 3, uiBuffLayer = 1 },
            new() { uiBuffID = 71, uiLastTime = 400, uiBuffLevel = 1, uiBuffLayer = 1 },
        };
        k.Monster.RefreshAllBuf(list);
        Assert.Equal("71:1 70:1", k.Live);
        // The record's remaining time wins over the row's 10 s: 2500 ms reads as 2.5 s.
        Assert.Equal(2.5f, k.Buffs.GetLeftTimeByBuffID(70), 3);
        Assert.Equal(0.4f, k.Buffs.GetLeftTimeByBuffID(71), 3);
        Assert.True(k.Buffs.GetBuffPropert(70)!.SrvAdd);
        // Half a second outlasts the 0.4 s of buff 71, while 70 still has about 2 s to go.
        k.Frames(5);
        Assert.Equal("70:1", k.Live);
        // An empty list is an answer too, and clears everything instead of being ignored.
        k.Monster.RefreshAllBuf(new List<cs.SingleBuffInfo>());
        Assert.Equal("", k.Live);
    }

    [Fact]
    public void Changes_reach_the_scripts_with_the_buff_list_once_a_frame()
    {
        using var k = new BuffKit();
        k.Rows("nBuffID=80 nLastTime=10000 mutexID=1");
        k.Actors.ClearNotices();
        k.Buffs.AddClientBuffInfo(80, null, 2, 1);
        // The add itself reports nothing; it leaves a pending change that the next frame's update
        // sends.
        Assert.DoesNotContain(k.Actors.Notices, n => n.StartsWith("MSG_BUFF_CHANGE"));
        k.Frames(1);
        Assert.Single(k.Actors.Notices, n => n == "MSG_BUFF_CHANGE obj obj");
        var info = k.Buffs.buffInfoList;
        Assert.Equal(new uint[] { 80 }, info.buffIdList);
        Assert.Equal(new[] { 2 }, info.buffLevelList);
        // an ordinary monster is not reported
        k.Monster.Boss = false;
        k.Actors.ClearNotices();
        k.Buffs.RemoveBuffForClient(80);
        k.Frames(1);
        Assert.DoesNotContain(k.Actors.Notices, n => n.StartsWith("MSG_BUFF_CHANGE"));
    }

    // with no buff the manager dozes through the monster's component walk; each way of giving it work wakes it:
    // a buff added (it then runs out and is reported), one added by a skill or trigger to an ordinary monster (no
    // report, so nothing else wakes it: it still runs out), a death to finish, a change to report
    [Theory]
    [InlineData("buff added", "", "MSG_BUFF_CHANGE obj obj")]
    [InlineData("buff added quietly", "", "")]
    [InlineData("death", "", "")]
    [InlineData("event", "", "MSG_BUFF_CHANGE obj obj")]
    public void A_dozing_buff_manager_wakes_for_a_buff_a_death_or_an_event(string how, string live, string notice)
    {
        using var k = new BuffKit();
        k.Rows("nBuffID=90 nLastTime=300 mutexID=1");
        // Steps the clock and then runs the monster's own component walk, because the dozing under
        // test happens in that walk and calling the manager directly would bypass it.
        void Walk(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                k.Actors.Engine.Step();
                k.Monster.UpdateComponents(0f);
            }
        }
        // Two frames without a buff let the manager settle into its doze before the case wakes it.
        Walk(2);
        k.Actors.ClearNotices();
        switch (how)
        {
            case "buff added": k.Buffs.AddClientBuffInfo(90, null, 1, 1); break;
            case "buff added quietly":
                k.Monster.Boss = false;
                Assert.NotNull(k.Buffs.AddNewBuff(90, null, 1, true, 1));
                break;
            case "death": k.Monster.SendMessage(NewBuffManager.eMsgDeath); break;
            default: k.Buffs.m_bNeedSendEvent = true; break;
        }
        // Eight frames are 0.8 s, well past the buff's 300 ms, so a manager that had stayed asleep
        // would leave 90 in the list or a flag set.
        Walk(8);
        Assert.Equal(live, k.Live);
        Assert.False(k.Buffs.m_bDeathNeedToDo);
        Assert.False(k.Buffs.m_bNeedSendEvent);
        // An added buff can be reported twice, once when it comes and once when it runs out;
        // Distinct folds equal notices into one.
        Assert.Equal(notice, string.Join(",", k.Actors.Notices.Where(n => n.StartsWith("MSG_BUFF_CHANGE")).Distinct()));
    }

    // rate type, owner's and caster's attributes -> duration (ms) of a 1000 ms buff with 100 ms a level at level 2
    [Theory]
    [InlineData(0u, 0.0, 0.0, 1200u)]
    [InlineData(10u, 250.0, 0.0, 600u)]
    [InlineData(11u, 250.0, 250.0, 900u)]
    [InlineData(12u, 0.0, 250.0, 1800u)]
    [InlineData(14u, 750.0, 0.0, 300u)]
    [InlineData(10u, -250.0, 0.0, 1200u)]
    [InlineData(10u, -500.0, 0.0, 0u)]
    public void Durations_by_rate_type(uint rateType, double owner, double caster, uint ms)
    {
        // The base is 1000 + 2 x 100 = 1200 ms. The rows fit an owner factor of 250 / (250 +
        // value) and a caster factor of 1 + value / (250 + value): type 11 gives 1200 x 0.5 x 1.5
        // = 900. At -250 the divisor would be zero and the full 1200 stays; at -500 the product
        // would be negative and 0 comes out.
        using var k = new BuffKit();
        k.Rows($"nBuffID=90 nLastTime=1000 nStepTime=100 buffRateType={rateType}");
        var row = NS_DataCenter.ResBinData.Instance.GetBuffBinData(90);
        if (rateType == 10) Game.Tests.LogicSystem.attribute.HitKit.Attrs(k.Monster, (440u, owner));
        if (rateType >= 11)
        {
            // Types from 11 up use attribute pairs two apart, the caster's number just below the
            // owner's: 431 and 432 for type 11, 437 and 438 for type 14.
            Game.Tests.LogicSystem.attribute.HitKit.Attrs(k.Monster, (432u + (rateType - 11) * 2, owner));
            Game.Tests.LogicSystem.attribute.HitKit.Attrs(k.Caster, (431u + (rateType - 11) * 2, caster));
        }
        Assert.Equal(ms, BuffSkillProperty.GetFinalTime(row, 2, k.Monster, k.Caster));
    }

    // per tick, ticks seen -> hp after: 10000 - 3 x 100; untouched; a heal from 9000 of 3 x 250; 3 x 500 stops at the
    // 10000 maximum
    [Theory]
    [InlineData(-100, 3, 9700)]
    [InlineData(0, 0, 10000)]
    [InlineData(250, 3, 9750)]
    [InlineData(500, 3, 10000)]
    public void Damage_over_time_ticks_on_the_clock_and_ends(int perTick, int ticks, long hp)
    {
        using var k = new BuffKit();
        // formula 204 with no attribute: the entry's own value each second, for 3 s
        k.Rows($"nBuffID=100 nLastTime=3000 dotTime=1000 ndotLogicID=204 dotEffect=[{{0,{perTick},0}}]");
        // Heals start below the maximum so that there is room for them to show.
        k.Monster.Data.Hp = perTick > 0 ? 9000 : 10000;
        k.Buffs.AddClientBuffInfo(100, k.Caster, 1, 1);
        k.Actors.ClearNotices();
        // Runs 3.5 s, past the buff's 3 s, so that a tick too many would be counted.
        k.Frames(35);
        // Heals are counted through the same notice as damage. At 500 a tick the third one finds
        // the monster already full and still sends it, whereas an entry of 0 sends none.
        int seen = k.Actors.Notices.Count(n => n.StartsWith("MSG_GET_LEVEL_PLAYER_DAMAGE"));
        Assert.Equal(ticks, seen);
        Assert.Equal(hp, k.Monster.Data.Hp);
        Assert.Equal("", k.Live);
    }

    [Fact]
    public void Layers_move_the_owners_buff_values_and_the_end_takes_them_all_back()
    {
        using var k = new BuffKit();
        k.Rows("nBuffID=110 nLastTime=2000 mutexType=2 num=4 paramList=[{258,100,0},{259,-30,0}] dotTime=500 dotEffect=[{260,7,0}]");
        var calc = k.Monster.AttributeCalcCtrl!;
        k.Buffs.AddClientBuffInfo(110, null, 1, 3);
        // The first layer adds nothing here: the value is (layers - 1) x 100, so three layers give
        // 200.
        Assert.Equal(200, calc.GetBuffVal(258));
        // 3 + 5 would make 8 layers, but the row's num stops them at 4, hence 3 x 100 and 3 x -30
        // below.
        k.Buffs.AddClientBuffInfo(110, null, 1, 5);
        Assert.Equal("110:4", k.Live);
        Assert.Equal(300, calc.GetBuffVal(258));
        Assert.Equal(-90, calc.GetBuffVal(259));
        // A negative count takes layers off: 4 - 2 leaves 2, and the value falls back to 100.
        k.Buffs.MofidyBuffLayerForClient(110, -2, null, 1, null);
        Assert.Equal(100, calc.GetBuffVal(258));
        // At 1.2 s the 500 ms tick has come round and added to 260; ten more frames pass the 2 s
        // end, which must take back the ticked values along with the layered ones.
        k.Frames(12);
        Assert.True(calc.GetBuffVal(260) > 0);
        k.Frames(10);
        Assert.Equal("", k.Live);
        foreach (uint id in new uint[] { 258, 259, 260 }) Assert.Equal(0, calc.GetBuffVal(id));
    }

    [Fact]
    public void A_removed_buff_added_again_starts_over_from_one_layer_and_its_full_time()
    {
        using var k = new BuffKit();
        k.Rows("nBuffID=130 nLastTime=2000 mutexType=2 num=3 paramList=[{258,100,0}]");
        var calc = k.Monster.AttributeCalcCtrl!;
        var first = k.Buffs.AddNewBuff(130, null, 1, true, 3)!;
        Assert.Equal(200, calc.GetBuffVal(258));
        k.Frames(5);
        // Removal takes the values back at once, before any update runs.
        Assert.True(k.Buffs.RemoveBuff(130));
        Assert.Equal(0, calc.GetBuffVal(258));
        k.Frames(1);
        // the pooled object comes back for the next buff of its logic
        var again = k.Buffs.AddNewBuff(130, null, 1, true, 1);
        // Getting the same object back is what makes this test bite: layers, elapsed time or
        // values left over from its first life would show in the checks that follow.
        Assert.Same(first, again);
        Assert.Equal("130:1", k.Live);
        Assert.Equal(0, calc.GetBuffVal(258));
        // The first life had used half a second, so anything under 2 here would be its old clock.
        Assert.Equal(2f, k.Buffs.GetLeftTimeByBuffID(130), 3);
        Assert.Equal(new[] { "init 130", "end 130", "init 130" }, PlainBuff.Said);
        // and stacks from there to its limit again
        k.Buffs.AddNewBuff(130, null, 1, true, 1);
        Assert.Equal(100, calc.GetBuffVal(258));
        // 2 + 4 is cut to the limit of 3, which gives 2 x 100.
        k.Buffs.AddNewBuff(130, null, 1, true, 4);
        Assert.Equal("130:3", k.Live);
        Assert.Equal(200, calc.GetBuffVal(258));
    }

    [Fact]
    public void Layer_changes_tell_the_owner_and_the_scripts()
    {
        using var k = new BuffKit();
        k.Rows("nBuffID=120 nLastTime=2000 mutexType=2 num=3");
        k.Buffs.AddClientBuffInfo(120, null, 1, 1);
        k.Actors.ClearNotices();
        k.Buffs.AddClientBuffInfo(120, null, 1, 1);
        // The second add raises the layers from 1 to 2, and the notice carries the buff's id and
        // the new count.
        Assert.Contains("MSG_BUFF_BUFF_LAYER_CHANGE 2 120 2", k.Actors.Notices);
        // taking off at least the layers held ends the buff
        k.Buffs.MofidyBuffLayerForClient(120, -2, null, 1, null);
        Assert.Equal("", k.Live);
        Assert.Contains("2208 120", k.Monster.Messages);
    }
    // the scripts keep a buff notice's list and its columns only weakly: what outlives a full collection is what the
    // compiled side holds for them
    const string WeakNotice = """

        weak = setmetatable({}, { __mode = 'v' })
        seen = {}
        local inner = Notifier.dispatchCmdForCSharp
        Notifier.dispatchCmdForCSharp = function(cmd, a, b, ...)
          if cmd == 'MSG_BUFF_CHANGE' then
            local ids = {}
            for i = 0, b.buffIdList.Count - 1 do ids[#ids + 1] = b.buffIdList:get_Item(i) .. ':' .. b.buffLevelList:get_Item(i) end
            local same = weak[1] ~= nil and rawequal(weak[1], b) and rawequal(weak[2], b.buffIdList)
            seen[#seen + 1] = table.concat(ids, ',') .. (same and ' same' or '')
            weak[1], weak[2] = b, b.buffIdList
          end
          return inner(cmd, a, b, ...)
        end
        function Collect() collectgarbage('collect') collectgarbage('collect') return weak[1] ~= nil end
        """;

    [Fact]
    public void A_notice_prepared_ahead_hands_the_scripts_the_same_live_lists_across_collections_until_the_manager_goes()
    {
        // The script wraps the notice dispatcher before the test begins, recording ids with levels
        // and marking a notice "same" when its list objects are those of the one before.
        using var k = new BuffKit(WeakNotice);
        k.Rows("nBuffID=80 nLastTime=10000 mutexID=1", "nBuffID=81 nLastTime=10000 mutexID=2");
        // Called before the first buff, so that even the first notice uses the lists the manager
        // holds on to.
        k.Buffs.PrepareNotice();
        k.Buffs.AddClientBuffInfo(80, null, 2, 1);
        k.Frames(1);
        var collect = k.Actors.Lua.State.GetFunction("Collect");
        // Collect runs a full collection and tells whether the last notice's list is still alive;
        // the scripts hold it only weakly, so true means that the manager's side keeps it.
        Assert.Equal(true, collect.Call()[0]);
        k.Buffs.AddClientBuffInfo(81, null, 3, 1);
        k.Frames(1);
        Assert.Equal(true, collect.Call()[0]);
        k.Buffs.RemoveBuffForClient(80);
        k.Frames(1);
        var seen = (NLua.LuaTable)k.Actors.Lua.State["seen"];
        // The first notice has no predecessor and so no "same". The later two show the same
        // objects with new contents: 81 added, then 80 taken out.
        Assert.Equal(new object[] { "80:2", "80:2,81:3 same", "81:3 same" }, seen.Values.Cast<object>().ToArray());
        // the manager's end lets them go
        k.Buffs.Uninitialize();
        // After Uninitialize nothing holds the list any more, so the same collection now clears
        // it.
        Assert.Equal(false, collect.Call()[0]);
    }
}
