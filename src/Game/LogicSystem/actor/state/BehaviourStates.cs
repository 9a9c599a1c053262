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
    public class RestState : ListeningState
    {
        public RestState() : base(enumBehaviourType.eRest) { }

        protected override EnumActorState OwnFlag => EnumActorState.eHaveARest;

        public override void BeforeExcute() => StopAutoMoveAndListen();

        // the rest ends its own steps; the state stays current until the next change
        protected override void OnOtherStateOn() => Exit();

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
    }
}
