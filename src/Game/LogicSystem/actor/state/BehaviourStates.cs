using dataconfig;

namespace NS_Actor
{
    /// <summary>Idle: a hurt (unless auto-moving) or a cast puts the actor ready to fight.</summary>
    public class IdleStateBase : BehaviourStateBase
    {
        public IdleStateBase() : base(enumBehaviourType.eIdle) { }

        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            bool autoMove = Actor?.actorStateCtrl?.IsBitMaskState(EnumActorState.eAutoMove) ?? false;
            if ((e == BehaviourEvent.eSkillHurt && !autoMove) || e == BehaviourEvent.eCastSkill)
                Owner?.ChangeState(enumBehaviourType.eReadyFight);
            return null;
        }
    }

    /// <summary>Resting: weapons away until a hurt, a cast or a move; another blocking state ends the rest.</summary>
    public class RestState : BehaviourStateBase
    {
        readonly Callback<IActor?, EnumActorState, bool> m_onStateChange;
        bool m_listening;

        public RestState() : base(enumBehaviourType.eRest) => m_onStateChange = OnSkillStateChange;

        public bool IsNeedSendCmd() => Actor != null && Actor.m_IsHero;

        public override void BeforeExcute()
        {
            if (!IsNeedSendCmd()) return;
            LuaNotifier.Instance.dispatchCmd("MSG_STOP_AUTO_MOVE");
            if (!m_listening)
            {
                Messenger.AddListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onStateChange);
                m_listening = true;
            }
        }

        public override void Excute()
        {
            var actor = Actor;
            if (actor == null) return;
            actor.actorStateCtrl?.SetBitMaskState(EnumActorState.eHaveARest, true);
            if (actor.IsPlayer) actor.moveByNavmeshComp?.Stop(true);
            actor.HaveARest();
            actor.AvatarDataCtrl?.SetWeaponVisible(false);
            if (IsNeedSendCmd()) LuaNotifier.Instance.dispatchCmd("MSG_START_REST");
        }

        public override BehaviourStateBase? Event(BehaviourEvent e)
        {
            if (e is BehaviourEvent.eSkillHurt or BehaviourEvent.eCastSkill or BehaviourEvent.eMove) Owner?.ChangeState(enumBehaviourType.eIdle);
            return null;
        }

        public override void Exit()
        {
            var actor = Actor;
            if (actor == null) return;
            var state = actor.actorStateCtrl;
            state?.SetBitMaskState(EnumActorState.eHaveARest, false);
            if ((state == null || state.IsNoneState()) && actor is NS_Player.IPlayer player && actor.skillCtrl != null) player.NoTransitionStand();
            actor.AvatarDataCtrl?.SetWeaponVisible(true);
            if (IsNeedSendCmd())
            {
                LuaNotifier.Instance.dispatchCmd("MSG_END_REST");
                StopListening();
            }
        }

        void StopListening()
        {
            if (!m_listening) return;
            Messenger.RemoveListener(ActorStateComp.MSG_SKILL_STATE_CHANGE, m_onStateChange);
            m_listening = false;
        }

        void OnSkillStateChange(IActor? actor, EnumActorState state, bool on)
        {
            if (actor == null || !ReferenceEquals(actor, Actor) || state == EnumActorState.eHaveARest || !on) return;
            Exit();
        }
    }
}
