using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.actor;

public sealed class BehaviourStateTests : IDisposable
{
    readonly ActorKit _kit = new();

    public void Dispose() => _kit.Dispose();

    (TestPlayer hero, BehaviourStateComp b, ActorStateComp s) Hero()
    {
        var hero = new TestPlayer();
        hero.gameObject = new Engine.GameObject("hero") { tag = "Player" };
        var s = (ActorStateComp)hero.AddComponent(BaseComponentFactory.New_ActorStateComp());
        hero.AddComponent(BaseComponentFactory.New_SkillCtrl());
        hero.AddComponent(BaseComponentFactory.New_WeaponComp());
        hero.AddComponent(BaseComponentFactory.New_AvatarData());
        var b = (BehaviourStateComp)hero.AddComponent(BaseComponentFactory.New_BehaviourStateComp());
        _kit.ClearNotices();
        return (hero, b, s);
    }

    [Fact]
    public void The_machine_builds_its_fourteen_states_once_and_starts_idle()
    {
        var (_, b, _) = Hero();
        Assert.Equal(Enum.GetValues<enumBehaviourType>(), b.m_lstState.Select(x => x.EventType));
        Assert.All(b.m_lstState, x => Assert.Same(b, x.Owner));
        Assert.Equal(enumBehaviourType.eIdle, b.GetCurrentState());
        b.OnEnable();
        Assert.Equal(14, b.m_lstState.Count);
    }

    /// <summary>A state that writes what it is asked into a journal and goes idle when told to.</summary>
    sealed class Recording(enumBehaviourType type, string name, List<string> asked) : BehaviourStateBase(type)
    {
        public override void BeforeExcute() => asked.Add(name + " BeforeExcute");
        public override void Excute() => asked.Add(name + " Excute");
        public override void Exit() => asked.Add(name + " Exit");

        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            if (e == BehaviourEvent.eIdle) Owner?.ChangeState(enumBehaviourType.eIdle);
            return null;
        }
    }

    [Fact]
    public void A_change_runs_the_new_states_entry_check_before_the_old_ones_exit_and_uses_up_the_parameters()
    {
        var (hero, b, _) = Hero();
        state.PairKit.Swap(hero, new Recording(enumBehaviourType.eDodge, "Dodge", _kit.Asked));
        state.PairKit.Swap(hero, new Recording(enumBehaviourType.eGather, "Gather", _kit.Asked));
        b.ChangeState(enumBehaviourType.eDodge);
        _kit.Asked.Clear();
        b.AddVar(StateVar.CreateStateVar(3), null, StateVar.CreateStateVar("x"));
        Assert.Equal(2, b.LstVar.Count);
        b.ChangeState(enumBehaviourType.eGather);
        Assert.Equal(new[] { "Gather BeforeExcute", "Dodge Exit", "Gather Excute" }, _kit.Asked);
        Assert.Empty(b.LstVar);
        // again to the current one: no exit
        _kit.Asked.Clear();
        b.ChangeState(enumBehaviourType.eGather);
        Assert.Equal(new[] { "Gather BeforeExcute", "Gather Excute" }, _kit.Asked);
        // a type without a state changes nothing
        b.AddVar(StateVar.CreateStateVar(1));
        b.ChangeState((enumBehaviourType)40);
        Assert.Equal(enumBehaviourType.eGather, b.GetCurrentState());
        Assert.Single(b.LstVar);
        Assert.False(b.ExitBehaviourState(enumBehaviourType.eIdle));
        Assert.False(b.ExitBehaviourState(enumBehaviourType.eDodge));
        Assert.True(b.ExitBehaviourState(enumBehaviourType.eGather));
        Assert.Equal(enumBehaviourType.eIdle, b.GetCurrentState());
        // idle itself, the current state now, is never exited
        var idle = b.m_curState;
        Assert.Equal(enumBehaviourType.eIdle, idle?.EventType);
        Assert.False(b.ExitBehaviourState(enumBehaviourType.eIdle));
        Assert.Same(idle, b.m_curState);
    }

    [Fact]
    public void Idle_readies_for_a_fight_on_a_hurt_unless_auto_moving_and_on_a_cast()
    {
        var (_, b, s) = Hero();
        s.SetBitMaskState(EnumActorState.eAutoMove, true);
        b.Event(BehaviourEvent.eSkillHurt);
        Assert.Equal(enumBehaviourType.eIdle, b.GetCurrentState());
        b.Event(BehaviourEvent.eCastSkill);
        Assert.Equal(enumBehaviourType.eReadyFight, b.GetCurrentState());
    }

    [Fact]
    public void The_heros_rest_puts_weapons_away_tells_the_scripts_and_ends_on_a_move_or_another_state()
    {
        var (hero, b, s) = Hero();
        b.ChangeState(enumBehaviourType.eRest);
        Assert.True(s.IsBitMaskState(EnumActorState.eHaveARest));
        Assert.Equal(new[] { "HaveARest" }, hero.Calls);
        Assert.False(hero.weaponCtrl!.m_showWeapon);
        Assert.Equal(new[] { "MSG_STOP_AUTO_MOVE", "MSG_START_REST" }, _kit.Notices.Where(n => !n.StartsWith("MSG_SKILL", StringComparison.Ordinal) && !n.StartsWith("MSG_RIDE", StringComparison.Ordinal)));

        _kit.ClearNotices();
        hero.Calls.Clear();
        b.Event(BehaviourEvent.eMove);
        Assert.Equal(enumBehaviourType.eIdle, b.GetCurrentState());
        Assert.False(s.IsBitMaskState(EnumActorState.eHaveARest));
        Assert.Equal(new[] { "NoTransitionStand" }, hero.Calls);
        Assert.True(hero.weaponCtrl!.m_showWeapon);
        Assert.Contains("MSG_END_REST", _kit.Notices);

        // another state switched on ends the rest at once
        b.ChangeState(enumBehaviourType.eRest);
        s.SetBitMaskState(EnumActorState.eDodge, true);
        Assert.False(s.IsBitMaskState(EnumActorState.eHaveARest));
        // and after the rest no longer listens
        b.ChangeState(enumBehaviourType.eIdle);
        _kit.ClearNotices();
        s.SetBitMaskState(EnumActorState.eFear, true);
        Assert.DoesNotContain("MSG_END_REST", _kit.Notices);
    }

    [Fact]
    public void The_interaction_states_hold_their_flag_while_current()
    {
        var (hero, b, s) = Hero();
        hero.Data.SetIntValue(119, 4);
        b.ChangeState(enumBehaviourType.eMIRequestor);
        Assert.True(s.IsReqMultiInteraction());
        b.ChangeState(enumBehaviourType.eBePrincessHug);
        Assert.False(s.IsReqMultiInteraction());
        Assert.True(s.IsBitMaskState(EnumActorState.eBePrincessHug));
        b.Reset();
        Assert.False(s.IsInMultiInteraction());
        Assert.Equal(enumBehaviourType.eIdle, b.GetCurrentState());
    }

    [Fact]
    public void Pooled_state_values_keep_their_last_value_until_set_but_not_their_object()
    {
        var v = StateVar.CreateStateVar(12);
        Assert.True(v.IsType(StateVar.eType.eInt));
        StateVar.Recover(v);
        var again = StateVar.CreateStateVar(new object());
        Assert.Same(v, again);
        Assert.Equal(12, again.interger);
        Assert.Equal(StateVar.eType.eCustom, again.varType);
        var copy = StateVar.CreateStateVar(again)!;
        Assert.NotSame(again, copy);
        Assert.Same(again.objVar, copy.objVar);
        Assert.Null(StateVar.CreateStateVar((StateVar?)null));
        again.CheckType(StateVar.eType.eFloat);
        Assert.Equal(!BuildManifestUtility.GetBuildManifest().IsReleaseVer, _kit.Engine.Log.Errors.Any(m => m.Contains("type error:eFloat :eCustom")));
    }

    [Fact]
    public void Targets_are_kept_by_type_and_extra_type_and_an_unknown_position_is_not_a_number()
    {
        var hero = _kit.Actor("Player", 5);
        var t = (TargetComp)hero.AddComponent(BaseComponentFactory.New_TargetComp());
        var enemy = _kit.Actor(id: 9);
        enemy.SetPosition(new Vector3(1, 2, 3));
        LevelActorMgr.Instance.AddActor(enemy, 9);
        var heard = new List<ulong>();
        Callback<ulong, bool> onTarget = (id, _) => heard.Add(id);
        Messenger.AddListener(TargetComp.MSG_ATTACK_TARGET_CHANGE, onTarget);

        Assert.True(float.IsNaN(t.GetTargetPos(1).X));
        t.SetTargetID(1, 9);
        t.SetTargetID(3, 8, 2);
        Assert.Equal(new Vector3(1, 2, 3), t.GetTargetPos(1));
        Assert.Equal(8ul, t.GetTargetID(3, 2));
        Assert.Equal(0ul, t.GetTargetID(3));
        Assert.Equal(new[] { 9ul }, heard);
        t.RemoveTargetID(1);
        Assert.True(float.IsNaN(t.GetTargetPos(1).Y));
        Assert.Equal(131075u, TargetComp.GenerateNewKey(3, 2));
        Messenger.RemoveListener(TargetComp.MSG_ATTACK_TARGET_CHANGE, onTarget);
    }

    [Fact]
    public void Scale_effects_stack_and_recover_with_the_blend_ending_at_the_floor()
    {
        var a = _kit.Actor();
        var scale = (ScaleComp)a.AddComponent(BaseComponentFactory.New_ScaleComp());
        scale.ChangeScale(1.5f, false, 1f);
        float end = scale.m_endTime;
        scale.ChangeScale(1.5f, false, 3f);
        Assert.Equal(2f, scale.m_targetScale);
        Assert.Equal(end, scale.m_endTime);
        for (int i = 0; i < 20; i++)
        {
            _kit.Engine.Step();
            a.UpdateComponents(0);
        }
        Assert.Equal(2f, a.m_transform!.localScale.X, 2);
        scale.ChangeScale(1.5f, true, 0f);
        scale.ChangeScale(1.5f, true, 0f);
        Assert.Equal(1f, scale.m_targetScale);
        scale.ChangeScale(0f, false, 0f);
        scale.ChangeScale(-5f, false, 0f);
        Assert.Equal(0.01f, scale.m_targetScaleSafe);
        a.RemoveAllComponents();
        Assert.Null(a.scaleCtrl);
        // the size goes back to where it began, and the pool's reset keeps it there
        Assert.Equal(1f, a.m_transform.localScale.X);
    }

    [Theory]
    [InlineData("a change of size")]
    [InlineData("the blend's mark written")]
    public void An_idle_scale_blends_again_when_a_change_of_size_comes(string how)
    {
        var a = _kit.Actor();
        var scale = (ScaleComp)a.AddComponent(BaseComponentFactory.New_ScaleComp());
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                _kit.Engine.Step();
                a.UpdateComponents(0);
            }
        }
        Frames(3);
        if (how == "a change of size") scale.ChangeScale(1.5f, false, 1f);
        else
        {
            scale.m_targetScaleSafe = 1.5f;
            scale.m_endTime = Engine.Time.time + 1f;
            scale.m_shouldCheck = true;
        }
        Frames(20);
        Assert.True(a.m_transform!.localScale.X > 1.05f, $"scale {a.m_transform.localScale.X}");
    }

    [Fact]
    public void A_tail_is_kept_once_per_module_and_goes_back_to_its_pool()
    {
        var a = _kit.Actor();
        var tails = (ActorTailComp)a.AddComponent(BaseComponentFactory.New_ActorTailCtrl());
        int pooled = ActorTailComp.TailPool.Length();
        tails.AddTail(3);
        tails.AddTail(3);
        tails.AddTail(4);
        Assert.Equal(2, tails.m_TailDic.Count);
        tails.RemoveTail(3);
        a.RemoveAllComponents();
        Assert.Empty(tails.m_TailDic);
        Assert.Equal(Math.Max(pooled, 2), ActorTailComp.TailPool.Length());
    }
}
