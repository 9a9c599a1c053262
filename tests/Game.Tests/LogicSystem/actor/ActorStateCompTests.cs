using NS_Actor;
using Xunit;
using S = NS_Actor.EnumActorState;

namespace Game.Tests.LogicSystem.actor;

public sealed class ActorStateCompTests : IDisposable
{
    readonly ActorKit _kit = new();

    public void Dispose() => _kit.Dispose();

    ActorStateComp State(IActor a) => (ActorStateComp)a.AddComponent(BaseComponentFactory.New_ActorStateComp());

    // states set -> the question asked -> the answer
    public static TheoryData<S[], string, bool> Questions => new()
    {
        { new S[0], "CanMove", true },
        { new[] { S.eHitBack }, "CanMove", false },
        { new[] { S.eFear }, "CanMove", true },
        { new[] { S.eFear }, "AmoralCoreCanMove", false },
        { new[] { S.eGod, S.eFear }, "AmoralCoreCanMove", true },
        { new[] { S.eGod, S.eFear }, "CanDir", true },
        { new[] { S.eGod, S.eDeath }, "CanDir", false },
        { new[] { S.eGod, S.eDeath }, "BuffCanMove", false },
        { new[] { S.eSilent }, "CanAttack", false },
        { new[] { S.eGangTi }, "CanAttack", true },
        { new[] { S.eSwim }, "CanRide", true },
        { new[] { S.eAdsorb }, "CanRide", false },
        { new[] { S.eMIRequestor }, "CanRide", false },
        { new[] { S.eRush }, "AICanMove", false },
        { new[] { S.eDance }, "CanMulti", false },
        { new[] { S.eAutoMove }, "CanRest", false },
        { new[] { S.eTrainPlay }, "CanJumpMap", false },
        { new[] { S.eSpa }, "Relax", false },
        { new[] { S.eImmune }, "BaTi", true },
        { new[] { S.eImmune }, "GetBaTi", false },
        { new[] { S.eBePrincessHug }, "ActiveMove", false },
        { new S[0], "ActiveMove", true },
        { new S[0], "ActiveDir", false },
    };

    static bool Ask(ActorStateComp s, string q) => q switch
    {
        "CanMove" => s.IsStateCanMove(),
        "AmoralCoreCanMove" => s.IsAmoralCoreCanMove(),
        "CanDir" => s.IsStateCanDir(),
        "BuffCanMove" => s.IsBuffStateCanMove(),
        "CanAttack" => s.IsStateCanAttack(),
        "CanRide" => s.IsStateCanRide(),
        "AICanMove" => s.IsAICanMove(),
        "CanMulti" => s.IsStateCanMultiInteraction(),
        "CanRest" => s.IsStateCanRest(),
        "CanJumpMap" => s.IsStateCanJumpMap(),
        "Relax" => s.InStateCanPlayRelaxAct(),
        "BaTi" => s.IsBitMaskState(S.eBaTi),
        "GetBaTi" => s.GetBitMaskState(S.eBaTi),
        "ActiveMove" => s.IsCanActiveMove(),
        "ActiveDir" => s.IsStateCanActiveDir(),
        _ => throw new ArgumentOutOfRangeException(nameof(q)),
    };

    [Theory]
    [MemberData(nameof(Questions))]
    public void Questions_answer_from_the_states_held(S[] states, string question, bool answer)
    {
        var s = State(new TestActor());
        foreach (var e in states) s.SetBitMaskState(e, true);
        Assert.Equal(answer, Ask(s, question));
    }

    [Fact]
    public void A_state_stays_on_while_any_source_holds_it()
    {
        var s = State(new TestActor());
        object buffA = new(), buffB = new();
        s.SetBitMaskState(S.eFear, true, buffA);
        s.SetBitMaskState(S.eFear, true, buffB);
        s.SetBitMaskState(S.eFear, false, buffA);
        Assert.True(s.IsBitMaskState(S.eFear));
        s.SetBitMaskState(S.eFear, false, buffB);
        Assert.False(s.IsBitMaskState(S.eFear));
        // the plain source is one hold however often it is set
        s.SetBitMaskState(S.eDodge, true);
        s.SetBitMaskState(S.eDodge, true);
        s.SetBitMaskState(S.eDodge, false);
        Assert.False(s.IsBitMaskState(S.eDodge));
        // a buff's hold survives the plain source's clear
        s.SetBitMaskState(S.eBlind, true, buffA);
        s.SetBitMaskState(S.eBlind, false);
        Assert.True(s.IsBitMaskState(S.eBlind));
    }

    [Fact]
    public void After_a_reset_no_hold_of_before_comes_back_as_a_pooled_actor_is_used_again()
    {
        var s = State(new TestActor());
        object buffA = new(), buffB = new();
        s.SetBitMaskState(S.eFear, true, buffA);
        s.SetBitMaskState(S.eDodge, true, buffA);
        s.Reset();
        Assert.False(s.IsBitMaskState(S.eFear));
        // each state read again after a change of its own: the old buff's hold is gone, not only the bits
        s.SetBitMaskState(S.eFear, true);
        s.SetBitMaskState(S.eFear, false);
        Assert.False(s.IsBitMaskState(S.eFear));
        // a new source takes a kept holder without its old states
        s.SetBitMaskState(S.eBlind, true, buffB);
        s.SetBitMaskState(S.eDodge, false);
        Assert.False(s.IsBitMaskState(S.eDodge));
        s.SetBitMaskState(S.eBlind, false, buffB);
        Assert.True(s.IsNoneState());
        // the old source may hold again afterwards, as any new one
        s.SetBitMaskState(S.eFear, true, buffA);
        s.SetBitMaskState(S.eFear, false, buffA);
        Assert.False(s.IsBitMaskState(S.eFear));
    }

    [Fact]
    public void A_fresh_set_reads_none_states_past_the_set_read_false_and_clearing_is_silent()
    {
        var s = State(_kit.Actor("Player"));
        Assert.True(s.IsNoneState());
        s.SetBitMaskState(S.eNone, true);
        Assert.False(s.IsNoneState());
        s.SetBitMaskState((S)64, true);
        Assert.True(s.GetBitMaskState((S)64));
        s.SetBitMaskState((S)128, true);
        Assert.False(s.GetBitMaskState((S)128));
        Assert.False(s.GetBitMaskState((S)(-1)));
        _kit.ClearNotices();
        s.ClearBitMaskState();
        Assert.True(s.IsNoneState());
        Assert.Empty(_kit.Notices);
        s.SetFightState(eFightState.eMax, true);
        s.SetFightState(eFightState.eAutoFight, true);
        s.Reset();
        Assert.True(s.IsAutoFight());
        Assert.Equal(2ul, s.m_uFightState);
    }

    [Fact]
    public void The_hero_tells_every_switch_and_other_actors_only_the_listed_ones()
    {
        var hero = State(_kit.Actor("Player"));
        var other = State(_kit.Actor());
        var heard = new List<string>();
        Callback<IActor?, S, bool> onChange = (a, e, on) => heard.Add($"{(a == hero.m_actor ? "hero" : "other")} {e} {on}");
        Messenger.AddListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, onChange);
        _kit.ClearNotices();
        hero.SetBitMaskState(S.eFear, true);
        hero.SetBitMaskState(S.eFear, true);
        other.SetBitMaskState(S.eFear, true);
        other.SetBitMaskState(S.eSwim, true);
        Assert.Equal(new[] { "hero eFear True", "hero eFear True", "other eSwim True" }, heard);
        Assert.Equal(3, _kit.Notices.Count(n => n.StartsWith("MSG_SKILL_STATE_CHANGE obj", StringComparison.Ordinal)));
        Assert.Contains("MSG_SKILL_STATE_CHANGE obj 46 true", _kit.Notices);
        Messenger.RemoveListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, onChange);
    }

    [Fact]
    public void Overlapping_knock_states_slow_the_hero_s_reports_once_and_the_normal_rate_returns_when_both_end()
    {
        var hero = new TestPlayer { gameObject = new Engine.GameObject("hero") { tag = "Player" } };
        var s = State(hero);
        var sync = (HeroTransSyncComp)hero.AddComponent(BaseComponentFactory.New_HeroTransSyncComp());
        foreach (var (state, on) in new[] { (S.eHitBack, true), (S.eHitFly, true), (S.eHitBack, true), (S.eHitBack, false) })
        {
            s.SetBitMaskState(state, on);
            Assert.Equal((FrequencyType.FREQUENCY_TYPE_DELAY, 1), (sync.m_cur_frequency_type, sync.m_nDelayTimes));
        }
        s.SetBitMaskState(S.eHitFly, false);
        Assert.Equal((FrequencyType.FREQUENCY_TYPE_NORMAL, 0), (sync.m_cur_frequency_type, sync.m_nDelayTimes));
    }

    [Fact]
    public void A_blocking_state_takes_the_riding_hero_off_and_the_button_returns_once_none_remains()
    {
        var hero = new TestPlayer();
        hero.gameObject = new Engine.GameObject("hero") { tag = "Player" };
        var s = State(hero);
        var sync = (HeroTransSyncComp)hero.AddComponent(BaseComponentFactory.New_HeroTransSyncComp());
        hero.Data.m_riderID = 5;
        _kit.ClearNotices();

        s.SetBitMaskState(S.eHitBack, true);
        Assert.Equal(FrequencyType.FREQUENCY_TYPE_DELAY, sync.m_cur_frequency_type);
        Assert.Equal(new[] { "MSG_SKILL_STATE_CHANGE obj 5 true", "MSG_GET_OFF_RIDE_NEED_SEND_SER obj", "MSG_RIDE_BTN_DISABLE" }, _kit.Notices);
        Assert.Equal(new[] { "GetOffRide True" }, hero.Calls);
        Assert.Equal(0u, hero.Data.m_riderID);

        s.SetBitMaskState(S.eStopFrame, true);
        _kit.ClearNotices();
        s.SetBitMaskState(S.eHitBack, false);
        Assert.Equal(FrequencyType.FREQUENCY_TYPE_NORMAL, sync.m_cur_frequency_type);
        // another blocking state still holds: the button stays off
        Assert.DoesNotContain("MSG_RIDE_BTN_ENABLE", _kit.Notices);
        s.SetBitMaskState(S.eStopFrame, false);
        Assert.Contains("MSG_RIDE_BTN_ENABLE", _kit.Notices);

        // swimming and the fight stance do not dismount
        hero.Data.m_riderID = 6;
        hero.Calls.Clear();
        s.SetBitMaskState(S.eSwim, true);
        s.SetBitMaskState(S.eReadyFight, true);
        Assert.Empty(hero.Calls);
        Assert.Equal(6u, hero.Data.m_riderID);
    }

    [Fact]
    public void The_state_set_goes_with_the_component()
    {
        var a = _kit.Actor();
        var s = State(a);
        Assert.Same(s, a.actorStateCtrl);
        a.Walklocker = true;
        Assert.True(a.Walklocker);
        Assert.False(a.IsCanMove());
        a.RemoveComponent(ComponentType.COMP_STATE_CTRL);
        Assert.Null(a.actorStateCtrl);
        Assert.True(s.IsNoneState());
        s.ClearBitMaskState();
        // without a state component the actor reads dead
        Assert.False(a.IsAlive);
        Assert.True(a.IsDied);
    }
}
