/*
 * Drives the hero's skill controller through scripted presses and a clock moved by hand, and
 * checks what starts, what the buttons show and which events reach the scripts. A World builds the
 * tables, skill files, player data, channel, Lua recorder and hero, then adds the controller.
 * Tests press with CastSkill, move time with Frame and read the answers from the controller's
 * queries or from Events, which empties the recorded list. The World replaces static hooks that
 * the controller reads, so each test disposes it to put them back. Server pushes enter through
 * PushChannel, which calls the handler the controller registered.
 */
using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.BasicSystem.net;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.move;
using Network;
using NS_Actor;
using NS_Player;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.input;

/// <summary>The hero's buttons, press buffer, chains, cooldowns and charges on the test clock (0.1 s a frame), with the scripts' events recorded.</summary>
public sealed class SkillInputCtrlTests
{
    /// <summary>
    /// Skill 701 has a table row but no constant and no group here: the hero must not hold it until
    /// a server cut makes it.
    /// </summary>
    public const uint N1 = 101, N2 = 102, N3 = 103, A = 201, A2 = 202, C = 301, Block = 601, D = 401, K5 = 501;

    /// <summary>
    /// Each call becomes one string of its name and arguments. Floats get two decimals, so a float
    /// 3 reads 3.00 while an integer 0 stays 0, and the expected strings depend on that difference.
    /// The table last keeps the raw first argument per command, because tostring would lose the
    /// content of a map.
    /// </summary>
    const string Recorder = """
        cmds = {}
        last = {}
        Notifier = { dispatchCmdForCSharp = function(cmd, ...)
          local t = { cmd }
          for i = 1, select('#', ...) do
            local v = select(i, ...)
            if math.type(v) == "float" then v = string.format("%.2f", v) end
            t[#t + 1] = tostring(v)
          end
          cmds[#cmds + 1] = table.concat(t, " ")
          last[cmd] = (...)
        end }
        function Main() end
        """;

    /// <summary>
    /// Adds nothing to its base: the group dictionaries that World fills are inherited.
    /// </summary>
    internal sealed class HeroData : IPlayerData { }

    /// <summary>
    /// A hero with the buttons of its player data: normal chain 101-103; button 1 the chain 201 (3 s cooldown) then
    /// 202; button 2 skill 301 with three charges of 2 s and a 0.5 s short cooldown; button 3 skill 601, which may be
    /// cut only after 0.8 s; key 5 skill 501 and the dodge 401 on the last button.
    /// </summary>
    internal sealed class World : IDisposable
    {
        public readonly SkillKit Kit = new();
        public readonly MemoryLuaClient Lua;
        public readonly TestActor Hero;
        public readonly SkillInputCtrl Ctrl;
        public readonly HeroData Data = new();
        /// <summary>
        /// Field initialisers run before the constructor body, so these hold the hooks as they were
        /// before this World replaced them; Dispose puts them back.
        /// </summary>
        readonly Func<SkillGroupData?> _source = SkillInputCtrl.PlayerDataSource;
        readonly Func<IDataChnl?> _chnl = SkillInputCtrl.GameChannel, _current = SkillInputCtrl.CurrentGameChannel;
        public readonly PushChannel Channel = new();

        public World()
        {
            // Cooldown times are in milliseconds: uCDTime=3000 comes out as 3.00 in the events and
            // IntervalCD=500 as 0.50.
            Kit.Tables.LoadRows(typeof(SkillConfig),
                "nSkillID=101 szSkillFileName=norm uType=1 uCategory=0 nActionTime=1000 priority=1",
                "nSkillID=102 szSkillFileName=norm uType=1 uCategory=0 nActionTime=1000 priority=1",
                "nSkillID=103 szSkillFileName=norm uType=1 uCategory=0 nActionTime=1000 priority=1",
                "nSkillID=201 szSkillFileName=btn uType=1 uCategory=1 nActionTime=1000 priority=1 uCDTime=3000",
                "nSkillID=202 szSkillFileName=btn uType=1 uCategory=1 nActionTime=1000 priority=1",
                "nSkillID=301 szSkillFileName=btn uType=1 uCategory=1 nActionTime=1000 priority=1 uCDTime=2000 uCDCumulativeNumber=[3] IntervalCD=500",
                "nSkillID=601 szSkillFileName=block uType=1 uCategory=1 nActionTime=1000 priority=1 uCDTime=1000",
                "nSkillID=401 szSkillFileName=btn uType=1 uCategory=1 nActionTime=500 priority=1",
                "nSkillID=501 szSkillFileName=btn uType=1 uCategory=1 nActionTime=500 priority=1",
                "nSkillID=701 szSkillFileName=btn uType=1 uCategory=1 nActionTime=500 priority=1");
            // The three times are input break, change time and input end, in seconds from the
            // start of the skill. With btn a press is taken from 0.2 s, the next skill can start
            // at 0.5 s, and the follow-up window closes at 0.6 s.
            File("norm", 0.2f, 0.4f, 0.7f);
            File("btn", 0.2f, 0.5f, 0.6f);
            File("block", 0.1f, 0.8f, 0.9f);
            Group(Data.m_DictNormalSkillGroup, 0, N1, N2, N3);
            Group(Data.m_DictActiveSkillGroup, 1, A, A2);
            Group(Data.m_DictActiveSkillGroup, 2, C);
            Group(Data.m_DictActiveSkillGroup, 3, Block);
            // Key 5 of the active groups and the dodge group compete for the last button. The
            // dodge gets it, and 501 stays known to the controller without a button.
            Group(Data.m_DictActiveSkillGroup, 5, K5);
            Group(Data.m_DictDodgeSkillGroup, 1, D);
            // Set before the controller is added, so that it loads these groups and registers its
            // push handler on this World's channel.
            SkillInputCtrl.PlayerDataSource = () => Data;
            SkillInputCtrl.GameChannel = () => Channel;
            SkillInputCtrl.CurrentGameChannel = () => Channel;
            // Started ahead of the controller so that its events find the recorder in place.
            Lua = MemoryLuaClient.Start(("Main", Recorder));
            Hero = Kit.Actor<TestActor>(1);
            // The lambda captures the local actor and not the World.
            Hero.m_IsHero = true;
            { var hero = Hero; LevelActorMgr.HeroId = () => hero.GetID(); }
            Ctrl = (SkillInputCtrl)Hero.AddComponent(BaseComponentFactory.New_SkillInputCtrl());
            Kit.Engine.Step();
        }

        /// <summary>
        /// Stores a skill file in its binary form under the path built from BinFolder. It holds the
        /// three times and no atoms, so these skills have timing but no effects.
        /// </summary>
        void File(string name, float inputBreak, float changeTime, float inputEnd)
        {
            var d = new SkillConfData();
            d.m_commonData.inputBreak = inputBreak;
            d.m_commonData.changeTime = changeTime;
            d.m_commonData.inputEndTime = inputEnd;
            Kit.Resource(SkillConfData.BinFolder + name + ".bytes", d.ToBin());
        }

        /// <summary>A skill group of level-1 skills the server has told of.</summary>
        internal static void Group(Dictionary<int, stSkillGroup> groups, int key, params uint[] ids)
        {
            var g = new stSkillGroup();
            foreach (uint id in ids)
            {
                var s = SkillData.Instance.CreateSkillInfo(id, null, null, null)!;
                var srv = new cs.PBSkillData();
                srv.SkillID = id;
                srv.SkillLevel = 1;
                s.SetSrvData(srv);
                g.skillGroup.Add(s);
            }
            // Assigning by key replaces a group already stored there.
            groups[key] = g;
        }

        /// <summary>
        /// The exclamation mark only quiets the compiler: an id the controller doesn't know still
        /// gives null. The test that expects null calls GetKnownSkill itself.
        /// </summary>
        public SkillInfo Skill(uint id) => Ctrl.GetKnownSkill(id)!;

        /// <summary>One frame of the clock and of the controller.</summary>
        public void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                // The clock moves first, so Update already sees the new time; after Frame(6) the
                // controller has looked at 0.6 s.
                Kit.Engine.Step();
                Ctrl.Update();
            }
        }

        /// <summary>
        /// Returns the events since the last call and clears the list, so a test calls it once
        /// beforehand to drop what the setup or an earlier step sent. The table last is not
        /// cleared.
        /// </summary>
        public string[] Events()
        {
            var r = Lua.State.DoString("local s = table.concat(cmds, '|'); cmds = {}; return s");
            var s = r.Length > 0 ? r[0] as string : null;
            // Splitting an empty string would give one empty entry, so no events is answered with
            // an empty array.
            return string.IsNullOrEmpty(s) ? Array.Empty<string>() : s.Split('|');
        }

        public void Dispose()
        {
            // The components go while the hooks still point at this World's channel, so the
            // controller takes its handler off the channel it registered on. The hooks, the Lua
            // client and the kit follow.
            Hero.RemoveAllComponents();
            SkillInputCtrl.PlayerDataSource = _source;
            SkillInputCtrl.GameChannel = _chnl;
            SkillInputCtrl.CurrentGameChannel = _current;
            LuaClient.Instance?.Destroy();
            Kit.Dispose();
        }
    }

    /// <summary>A game channel that keeps the push handlers registered on it and can deliver a push.</summary>
    internal sealed class PushChannel : NullDataChnl
    {
        /// <summary>
        /// One handler per command: a later registration for the same command replaces the earlier
        /// one.
        /// </summary>
        public readonly Dictionary<uint, CMsgDelegate> Handlers = new();

        public override void AddBroadcastEventHander(uint cmdID, CMsgDelegate callback) => Handlers[cmdID] = callback;

        public override void RemoveBroadcastEventHander(uint cmdID, CMsgDelegate callback)
        {
            // Only the delegate that is registered is removed. Delegates compare by target and
            // method, so a new delegate for the same method of the same object matches.
            if (Handlers.TryGetValue(cmdID, out var h) && h == callback) Handlers.Remove(cmdID);
        }

        /// <summary>
        /// Calls the handler directly on the test's thread, so its effects can be checked on the
        /// next line. Without a handler for the command the lookup throws.
        /// </summary>
        public void Push(uint cmdID, CMsgResult result, byte[] body) => Handlers[cmdID](cmdID, result, new MemoryStream(body), null);
    }

    // presses made while skill 601 runs (after its input break, before its change time) -> the skill started at its change time
    [Theory]
    [InlineData("201,101,102", A)]
    [InlineData("101,201,102", A)]
    [InlineData("101,102", N2)]
    [InlineData("101,201", A)]
    [InlineData("202", A2)]
    public void Presses_wait_for_the_change_time_and_the_newest_button_press_wins(string presses, uint started)
    {
        // A waiting button press is not displaced by later normal presses: in 201,101,102 skill
        // 201 still starts. With normal presses only, as in 101,102, the later one starts.
        using var w = new World();
        Assert.Equal(0, w.Ctrl.CastSkill(Block, true, null));
        // 0.2 s is past the 0.1 s input break of 601 and well before its change time of 0.8 s, so
        // the presses are accepted but must wait.
        w.Frame(2);
        foreach (var id in presses.Split(',').Select(uint.Parse))
            Assert.Equal(0, w.Ctrl.CastSkill(id, true, null));
        // The answer 0 means accepted, not started: 601 is still the running skill and the presses
        // sit in ReadySkills.
        Assert.Equal(Block, w.Ctrl.GetCurCommonSkillID());
        Assert.NotEmpty(w.Ctrl.ReadySkills);
        // Six more frames bring 601 to 0.8 s, its change time, where one press starts and the
        // buffer is emptied.
        w.Frame(6);
        Assert.Equal(started, w.Ctrl.GetCurCommonSkillID());
        Assert.Empty(w.Ctrl.ReadySkills);
    }

    [Fact]
    public void A_forbidden_hero_answers_8_until_allowed_and_hiding_the_fight_screen_drops_a_waiting_press()
    {
        // The counter hears a static messenger, so the finally block takes it off even when an
        // assertion fails.
        using var w = new World();
        var entered = 0;
        Callback count = () => entered++;
        Messenger.AddListener(SkillInputCtrl.MSG_HERO_SKILL_ENTER, count);
        try
        {
            // The argument says whether skills are allowed: false forbids and true allows.
            w.Ctrl.ForbinState(false);
            Assert.Equal(8, w.Ctrl.CastSkill(N1, true, null));
            // The ban answers 8 whatever the second argument is.
            Assert.Equal(8, w.Ctrl.CastSkill(A, false, null));
            w.Ctrl.ForbinState(true);
            Assert.Equal(0, w.Ctrl.CastSkill(Block, true, null));
            // Only the cast of 601 is counted; the two refused casts sent no enter message.
            Assert.Equal(1, entered);
            // too early for the input break: 6; an unknown skill: 4
            Assert.Equal(6, w.Ctrl.CastSkill(A, true, null));
            Assert.Equal(4, w.Ctrl.CastSkill(999, false, null));
            // Moves 601 past its 0.1 s input break, so the same press that was answered with 6 is
            // now taken and waits.
            w.Frame(2);
            Assert.Equal(0, w.Ctrl.CastSkill(A, true, null));
            Messenger.Broadcast(SkillInputCtrl.MSG_SWICH_SHOW_HIDE_FIGHT_UI, false);
            // Runs past the 0.8 s change time, where the waiting press would have started had the
            // message not dropped it. The enter count stays at 1 for the same reason.
            w.Frame(8);
            Assert.NotEqual(A, w.Ctrl.GetCurCommonSkillID());
            Assert.Equal(1, entered);
        }
        finally
        {
            Messenger.RemoveListener(SkillInputCtrl.MSG_HERO_SKILL_ENTER, count);
        }
    }

    [Fact]
    public void The_normal_chain_steps_0_1_2_0_and_falls_back_after_its_window_or_a_button_skill()
    {
        // 0.5 s lies between the change time of 0.4 s and the window's end at 0.7 s, so each press
        // starts at once and the chain is still open for the next.
        using var w = new World();
        var used = new List<uint>();
        for (int i = 0; i < 4; i++)
        {
            uint id = w.Ctrl.GetNormalSkillID();
            used.Add(id);
            Assert.Equal(0, w.Ctrl.CastSkill(id, true, null));
            w.Frame(5);
        }
        Assert.Equal(new[] { N1, N2, N3, N1 }, used);
        // Index 1 is the second skill of the chain; index 3 is past its three skills and gives 0.
        Assert.Equal((N2, 0u), (w.Ctrl.GetNormalSkillIDByIndex(1), w.Ctrl.GetNormalSkillIDByIndex(3)));
        // the window of the skill at place 0 (0.7 s) passes: back to place 0
        w.Frame(3);
        // 0.5 s from the loop and 0.3 s here make 0.8 s, beyond the 0.7 s window.
        Assert.Equal(N1, w.Ctrl.GetNormalSkillID());
        // a button skill between two normal presses
        Assert.Equal(0, w.Ctrl.CastSkill(N1, true, null));
        Assert.Equal(N2, w.Ctrl.GetNormalSkillID());
        // 0.3 s is past the input break of 0.2 s but short of the change time of 0.4 s. The button
        // skill replaces the running normal skill at once, where a press during 601 has to wait.
        w.Frame(3);
        Assert.Equal(0, w.Ctrl.CastSkill(C, true, null));
        Assert.Equal(C, w.Ctrl.GetCurCommonSkillID());
        Assert.Equal(N1, w.Ctrl.GetNormalSkillID());
    }

    [Fact]
    public void An_active_skill_asks_to_get_off_a_mount_known_by_its_rider_id_or_its_actor()
    {
        using var w = new World();
        // Drops the events of the setup, so the next check sees only those of the cast.
        w.Events();
        Assert.Equal(0, w.Ctrl.CastSkill(C, true, null));
        Assert.DoesNotContain(w.Events(), e => e.StartsWith("MSG_GET_OFF_RIDE_NEED_SEND_SER"));
        // Ends the running 301, so the second cast is not held back by the first.
        w.Ctrl.QuitAllSkill();
        // A rider id other than 0 is enough to count as mounted.
        w.Hero.Data.riderID = 7;
        Assert.Equal(0, w.Ctrl.CastSkill(C, true, null));
        Assert.Contains(w.Events(), e => e.StartsWith("MSG_GET_OFF_RIDE_NEED_SEND_SER"));
    }

    [Fact]
    public void A_two_skill_chain_shows_its_follow_up_then_cools_down_by_its_window_or_by_its_last_skill()
    {
        using var w = new World();
        w.Events();
        Assert.Equal((int)A, w.Ctrl.GetUISkillByIndex(1));
        Assert.Equal(0, w.Ctrl.CastSkill(A, true, null));
        // The button moves on to 202 as soon as 201 starts, before any frame has passed.
        Assert.Equal((int)A2, w.Ctrl.GetUISkillByIndex(1));
        // Asked by the id of the first skill, the query answers with the follow-up and sets next;
        // inCd stays false because the cooldown waits for the chain to end.
        Assert.Equal(A2, w.Ctrl.GetUISkillBySkillId(A, out bool next, out bool inCd));
        Assert.Equal((true, false), (next, inCd));
        w.Frame(1);
        // the follow-up window (0.6 s) passes without a press: the cooldown of the first skill starts
        w.Frame(6);
        // Events number the buttons from 0 while the UI queries number them from 1, so button 1
        // appears here as 0.
        Assert.Equal(new[] { "MSG_SKILL_UPDATEICON 0 202 false 0", "MSG_SKILL_ENTER_MONITOR 0 0.60", "MSG_SKILL_ENTER_CD 0 3.00 201 3.00" },
            w.Events().Where(e => !e.StartsWith("MSG_CAST_SPELL_SUCCESS")));
        Assert.Equal((int)A, w.Ctrl.GetUISkillByIndex(1));
        // The range allows for the frame grid: the cooldown starts in the frame that finds the
        // window closed.
        Assert.InRange(w.Ctrl.GetUISkillCDByIndex(1), 2.85f, 3.0f);
        w.Frame(10);
        Assert.InRange(w.Ctrl.GetUISkillCDByIndex(1), 1.85f, 2.0f);
        // With the ten frames before, 3.1 s have passed, more than the 3 s cooldown, and the time
        // left stops at 0.
        w.Frame(21);
        Assert.Equal(0f, w.Ctrl.GetUISkillCDByIndex(1));
        w.Events();

        // pressed through: the last skill running without charges starts the cooldown at once
        Assert.Equal(0, w.Ctrl.CastSkill(A, true, null));
        // At 0.3 s skill 201 takes the press, but 202 starts only at its change time of 0.5 s,
        // within the three frames that follow it.
        w.Frame(3);
        Assert.Equal(0, w.Ctrl.CastSkill(A2, true, null));
        w.Frame(3);
        Assert.Equal(A2, w.Ctrl.GetCurCommonSkillID());
        // Only the last two events are compared, since the first half of the chain sends its own
        // icon and window events again.
        var events = w.Events().Where(e => !e.StartsWith("MSG_CAST_SPELL_SUCCESS")).ToArray();
        Assert.Equal("MSG_SKILL_UPDATEICON 0 201 true 0", events[^2]);
        Assert.Equal("MSG_SKILL_ENTER_CD 0 3.00 201 3.00", events[^1]);
        // The chain shares one cooldown: both of its skills are marked, though only 201 has a
        // cooldown in its row.
        Assert.True(w.Skill(A).m_IsEnterCD && w.Skill(A2).m_IsEnterCD);
        // The UI buttons run from 1 to 5, so 0 and 6 lie just outside on either side and answer
        // -1.
        Assert.Equal(-1, w.Ctrl.GetUISkillByIndex(0));
        Assert.Equal(-1f, w.Ctrl.GetUISkillCDByIndex(6));
    }

    [Fact]
    public void Charges_count_down_with_short_cooldowns_and_a_reset_refills_every_button()
    {
        using var w = new World();
        w.Events();
        var c = w.Skill(C);
        // Both the charges left and the maximum start at the 3 from uCDCumulativeNumber.
        Assert.Equal((3, 3), (c.m_totalCDCount, c.MaxCDCount));
        // three uses 0.6 s apart, each after the running one's change time
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, w.Ctrl.CastSkill(C, true, null));
            // 0.6 s also outlasts the 0.5 s short cooldown, which would otherwise be in the way of
            // the next use.
            w.Frame(6);
        }
        // The uses fall at 0, 0.6 and 1.2 s. These frames bring the clock to 2.1 s, just past the
        // return of the first charge at 2 s.
        w.Frame(3);
        var events = w.Events().Where(e => !e.StartsWith("MSG_CAST_SPELL_SUCCESS")).ToArray();
        // While charges are left, a use starts the short cooldown. The third use leaves 0 charges,
        // so the full 2 s cooldown is announced in its place.
        Assert.Equal(new[]
        {
            "MSG_SKILL_CD_COUNT_CHANGE 301 2 3", "MSG_SKILL_ENTER_SHORT_CD 1 0.50 0.50", "MSG_SKILL_UPDATEICON 1 301 true 0",
            "MSG_SKILL_CD_COUNT_CHANGE 301 1 3", "MSG_SKILL_ENTER_SHORT_CD 1 0.50 0.50", "MSG_SKILL_UPDATEICON 1 301 true 0",
            "MSG_SKILL_CD_COUNT_CHANGE 301 0 3", "MSG_SKILL_UPDATEICON 1 301 true 0", "MSG_SKILL_ENTER_CD 1 2.00 301 2.00",
            // the first charge comes back 2 s after the first use
            "MSG_SKILL_CD_COUNT_CHANGE 301 1 3",
        }, events);
        // Pairs of charges left and maximum, one pair per button: 301 on button 2 has 1 of 3, and
        // the empty button 4 gives 0 and 0.
        Assert.Equal(new[] { 1, 1, 1, 3, 1, 1, 0, 0, 1, 1 }, w.Ctrl.GetSkillCDCount());

        w.Ctrl.ResetAllCD();
        // Buttons already full are announced as well, but the empty one with event number 3 is
        // skipped. Skill 301 goes from 1 charge back to 3.
        Assert.Equal(new[]
        {
            "MSG_SKILL_ENTER_CD 0 0 201 0", "MSG_SKILL_CD_COUNT_CHANGE 201 1 1",
            "MSG_SKILL_ENTER_CD 1 0 301 0", "MSG_SKILL_CD_COUNT_CHANGE 301 3 3",
            "MSG_SKILL_ENTER_CD 2 0 601 0", "MSG_SKILL_CD_COUNT_CHANGE 601 1 1",
            "MSG_SKILL_ENTER_CD 4 0 401 0", "MSG_SKILL_CD_COUNT_CHANGE 401 1 1",
        }, w.Events());
        Assert.Equal(0f, w.Ctrl.GetUISkillCDByIndex(2));
    }

    [Fact]
    public void Loading_puts_the_dodge_on_the_last_button_keeps_every_skill_and_answers_the_queries()
    {
        using var w = new World();
        Assert.Equal((int)D, w.Ctrl.GetUISkillByIndex(5));
        // 501 is found here although the dodge took its button: losing the button does not remove
        // the skill from the controller.
        Assert.All(new[] { N1, N2, N3, A, A2, C, Block, D, K5 }, id => Assert.Same(w.Hero, w.Skill(id).Owner));
        // 301 is found on button 2. 202 is only the second skill of button 1's chain, which is not
        // enough, and 5 is no skill at all.
        Assert.Equal((2, -1, -1), (w.Ctrl.CheckSkillIndexByID((int)C), w.Ctrl.CheckSkillIndexByID((int)A2), w.Ctrl.CheckSkillIndexByID(5)));
        // An id without a button comes back unchanged with both flags false, so a caller can show
        // the result without a check.
        Assert.Equal(777u, w.Ctrl.GetUISkillBySkillId(777, out bool next, out bool inCd));
        Assert.Equal((false, false), (next, inCd));
        // a reload with one button gone clears it; the same objects stay once in the controller
        w.Data.m_DictActiveSkillGroup.Remove(2);
        Messenger.Broadcast(PlayerData.MSG_HERO_SKILL_CONFIGDATA_CHANGE);
        Assert.Equal(-1, w.Ctrl.GetUISkillByIndex(2));
        // 301 has lost its button but its id is still answered with itself.
        Assert.Equal((uint)C, w.Ctrl.GetUISkillBySkillId(C, out _, out _));
        // The chain still steps after the reload: 201 casts and its button moves on to 202.
        Assert.Equal(0, w.Ctrl.CastSkill(A, true, null));
        Assert.Equal(A2, (uint)w.Ctrl.GetUISkillByIndex(1));
    }

    [Fact]
    public void Cooldowns_set_reset_and_cut_by_hand_move_the_buttons_clock()
    {
        using var w = new World();
        // The Buttons array counts from 0, so this is UI button 1.
        var button = w.Ctrl.Buttons[0]!;
        // an idle button is not cut
        button.ReduceCD(1f);
        Assert.Equal((0f, 0f), (button.BeginCool, w.Ctrl.GetUISkillCDByIndex(1)));
        // Puts the clock at 3 s or more, so that a cooldown start pushed back to 0 leaves nothing
        // of the 3 s cooldown.
        w.Frame(30);
        // Naming the follow-up 202 sets the clock of the button it shares with 201.
        w.Ctrl.SetLeftCDBySkillId(A2, 2f);
        Assert.Equal(2f, w.Ctrl.GetUISkillCDByIndex(1), 3);
        w.Ctrl.ReduceCommonSkillCD(A, 0.5f);
        Assert.Equal(1.5f, w.Ctrl.GetUISkillCDByIndex(1), 3);
        // more than the time passed since the start: the start goes to 0 and the rest follows from it
        w.Ctrl.ReduceCommonSkillCD(A, 100f);
        Assert.Equal(0f, button.BeginCool);
        Assert.Equal(0f, w.Ctrl.GetUISkillCDByIndex(1));
        // Starts a running cooldown again, since the cut before left nothing to reset.
        w.Ctrl.SetLeftCDBySkillId(A, 2f);
        w.Events();
        w.Ctrl.ResetCDBySkillID((int)A);
        // Resetting one skill sends only the cooldown event, unlike ResetAllCD, which also sends
        // the charge count.
        Assert.Equal(new[] { "MSG_SKILL_ENTER_CD 0 0 201 0" }, w.Events());
        Assert.Equal(0f, w.Ctrl.GetUISkillCDByIndex(1));
    }

    /// <summary>
    /// Builds the body of a server push. The cuts are in milliseconds and keep their order, and a
    /// skill may occur twice, so the receiver has to add them up.
    /// </summary>
    static byte[] Cut(ulong actor, params (int skill, int ms)[] cuts)
    {
        var msg = new cs.CSReduceSkillCDNotify();
        msg.ActorID = actor;
        msg.ReduceCDData = new List<cs.SkillCD>();
        foreach (var (skill, ms) in cuts)
        {
            var c = new cs.SkillCD();
            c.SkillID = skill;
            c.ReduceCD = ms;
            msg.ReduceCDData.Add(c);
        }
        var ms2 = new MemoryStream();
        cs.CSReduceSkillCDNotify.Serialize(ms2, msg);
        return ms2.ToArray();
    }

    /// <summary>
    /// Reads the map of the latest cut event as an object. It stays from one push to the next, so a
    /// push that sends nothing would still show the old map.
    /// </summary>
    Dictionary<int, float> LastCut(World w) => (Dictionary<int, float>)w.Lua.State["last.MSG_SKILL_REDUCE_CD"];

    [Fact]
    public void A_cooldown_cut_from_the_server_reaches_the_hero_and_its_beast_and_nobody_else()
    {
        using var w = new World();
        var beast = new TestBeast { m_IsBeast = true };
        beast.gameObject = new GameObject("beast");
        beast.Data.Initialize(50, 300001, false);
        beast.InitComponents();
        beast.AddComponent(BaseComponentFactory.New_SkillCtrl());
        // The beast and the stranger each get their own 301, so a cut on one can be told from a
        // cut on the other or on the hero.
        var bite = beast.skillCtrl!.AddSkillForTest(C)!;
        LevelActorMgr.Instance.AddActor(beast, 50);
        var stranger = w.Kit.Actor(60);
        stranger.AddComponent(BaseComponentFactory.New_SkillCtrl());
        var strangerSkill = stranger.skillCtrl!.AddSkillForTest(C)!;
        var owner = LevelActorMgr.BeastOwner;
        // Makes actor 1, the hero, the owner of this beast alone; the stranger gets owner 0.
        LevelActorMgr.BeastOwner = b => ReferenceEquals(b, beast) ? 1ul : 0ul;
        try
        {
            Assert.True(w.Channel.Handlers.ContainsKey(SkillInputCtrl.CmdReduceSkillCD));
            // Lets the clock run for 2 s first, so that cutting 1 s cannot push the cooldown's
            // start down to 0 and spoil the exact difference.
            w.Frame(20);
            Assert.Equal(0, w.Ctrl.CastSkill(A, true, null));
            // The 0.6 s window closes without a follow-up, so the 3 s cooldown is already running
            // when the values are read.
            w.Frame(10);
            float left = w.Ctrl.GetUISkillCDByIndex(1);
            float reset = w.Skill(A).m_resetCDTime;
            w.Events();

            // the hero: 500 ms twice on one skill cuts twice; the map holds the sum; a skill the hero lacks is left out
            w.Channel.Push(3649, CMsgResult.NoError, Cut(1, ((int)A, 500), ((int)A, 500), (999, 100)));
            Assert.Equal(left - 1f, w.Ctrl.GetUISkillCDByIndex(1), 3);
            Assert.Equal(reset - 1f, w.Skill(A).m_resetCDTime, 3);
            Assert.Equal(new Dictionary<int, float> { [(int)A] = 1f }, LastCut(w));
            // a configured skill the hero does not hold yet is made and cut
            Assert.Null(w.Ctrl.GetKnownSkill(701));
            w.Channel.Push(3649, CMsgResult.NoError, Cut(1, (701, 200)));
            // 200 ms is handed to the scripts as 0.2 s.
            Assert.Equal(new Dictionary<int, float> { [701] = 0.2f }, LastCut(w));
            Assert.NotNull(w.Ctrl.GetKnownSkill(701));

            // the hero's beast: the skill's own clock
            bite.m_fStartTime = 5f;
            float biteReset = bite.m_resetCDTime;
            w.Channel.Push(3649, CMsgResult.NoError, Cut(50, ((int)C, 1500)));
            // 1500 ms moves the start from 5 back to 3.5 and takes 1.5 s off the reset time as
            // well.
            Assert.Equal((3.5f, biteReset - 1.5f), (bite.m_fStartTime, bite.m_resetCDTime));
            Assert.Equal(new Dictionary<int, float> { [(int)C] = 1.5f }, LastCut(w));

            // a stranger and an unknown actor: an empty map; an error result: nothing at all
            strangerSkill.m_fStartTime = 5f;
            w.Channel.Push(3649, CMsgResult.NoError, Cut(60, ((int)C, 1500)));
            Assert.Empty(LastCut(w));
            Assert.Equal(5f, strangerSkill.m_fStartTime);
            w.Channel.Push(3649, CMsgResult.NoError, Cut(12345, ((int)C, 1500)));
            Assert.Empty(LastCut(w));
            // Emptied because the map in last would still be there; only an empty event list shows
            // that the error result sent nothing.
            w.Events();
            w.Channel.Push(3649, CMsgResult.NetworkError, Cut(1, ((int)A, 1500)));
            Assert.Empty(w.Events());

            // the controller's end takes its handler off the channel
            w.Hero.RemoveAllComponents();
            Assert.False(w.Channel.Handlers.ContainsKey(SkillInputCtrl.CmdReduceSkillCD));
        }
        finally
        {
            // BeastOwner is static and is not among the hooks that World.Dispose puts back.
            LevelActorMgr.BeastOwner = owner;
        }
    }

    [Fact]
    public void A_skill_turns_the_hero_along_its_aim_to_a_locked_enemy_or_along_the_stick()
    {
        using var w = new World();
        MoveCtrl.Instance.Init(w.Hero);
        try
        {
            // The enemy stands 3 units along negative X, opposite to the aim below, so turning to
            // the wrong one would show.
            var foe = w.Kit.Actor(70, new Vector3(-3f, 0f, 0f));
            var aims = SkillIndicatorMgr.Instance;
            // an aim of the hero for the skill as pressed wins
            aims.SetSkillIndicator(1, A, new Vector3(1f, 0f, 0f), Vector3.Zero);
            w.Ctrl.CastSkill(A, true, null);
            Assert.True(Vector3.Dot(w.Hero.GetDir(), Vector3.UnitX) > 0.999f);
            // The aim comes first in the choice of direction, so it is cleared before the other
            // sources are tried.
            aims.ClearSkillIndicator(1, A);
            // 1.2 s is longer than the action time of 1 s, so the next cast doesn't meet a running
            // skill.
            w.Frame(12);

            // a locked enemy within reach becomes the pre-target
            w.Skill(C).m_MaxDistance = 5f;
            // A reach of 5 covers the 3 units to the enemy.
            w.Hero.targetCtrl!.SetTargetID((uint)TargetComp.TargetType.E_ACTOR_LOCKENEMY_TARGET, 70);
            w.Ctrl.CastSkill(C, true, null);
            Assert.Equal(70ul, w.Hero.targetCtrl.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, C));
            w.Frame(12);

            // out of reach and no lock type: along the stick
            w.Skill(C).m_MaxDistance = 1f;
            // The enemy is still locked; only the reach of 1 rules it out and leaves the direction
            // to the stick.
            MoveCtrl.Instance.Data.JiggleDir = new Vector3(0f, 0f, -1f);
            w.Ctrl.CastSkill(C, true, null);
            Assert.True(Vector3.Dot(w.Hero.GetDir(), -Vector3.UnitZ) > 0.999f);
            Assert.True(w.Ctrl.IsOutLock(w.Skill(C), foe));
        }
        finally
        {
            // The stick direction belongs to a shared instance, so it is zeroed before the
            // controller is shut down.
            MoveCtrl.Instance.Data.JiggleDir = Vector3.Zero;
            MoveCtrl.Instance.DeInit();
        }
    }

    [Fact]
    public void The_scripts_press_buttons_and_read_them_through_the_hero_controller()
    {
        using var w = new World();
        var sys = new SkillSys();
        sys.Initialize();
        w.Lua.State["hero"] = w.Hero;
        // The script presses whatever id the button shows, as a UI would, and keeps the answers in
        // globals for the checks below. Its aim for actor 1 must then be found through the hero
        // object.
        w.Lua.State.DoString("""
            local ctrl = hero.skillCtrl
            pressed = NS_SkillSys.SkillSys.Instance:InputSkillFromUI(hero, ctrl:GetUISkillByIndex(1))
            shown = ctrl:GetUISkillByIndex(1)
            normal = ctrl:GetNormalSkillID()
            counts = ctrl:GetSkillCDCount().Count
            NS_SkillSys.SkillIndicatorMgr.Instance:SetSkillIndicator(1, 301, System.Numerics.Vector3(0, 0, 1), System.Numerics.Vector3(0, 0, 0))
            """);
        // Numbers from Lua can arrive boxed as different types, so they are converted before
        // comparing. Pressed is 0 for accepted, and the count of 10 is two numbers for each of
        // five buttons.
        Assert.Equal((0L, (long)A2, (long)N1, 10L),
            (Convert.ToInt64(w.Lua.State["pressed"]), Convert.ToInt64(w.Lua.State["shown"]), Convert.ToInt64(w.Lua.State["normal"]), Convert.ToInt64(w.Lua.State["counts"])));
        Assert.NotNull(SkillIndicatorMgr.Instance.GetSkillIndicatorInfo(w.Hero, w.Skill(C)));
        sys.UnInitialize();
    }
}
