/*
 * Runs an actor's use of a furniture piece as a behaviour state. BeforeExcute clears the exit mark
 * and starts listening; Excute then finds the role-play row through the actor's data, casts its
 * skill if it has one and notifies the scripts. While the state lasts, Run, Stand and
 * NoTransitionStand go through Hold, which repeats the skill step and returns true. Exit undoes
 * this and needs the row kept in s_cfg to tell what ended.
 */
using dataconfig;

namespace NS_Actor
{
    /// <summary>An actor using a placed furniture piece: the role-play row it uses may cast a skill that holds the pose.</summary>
    public class FurnitureInteractState : ListeningState
    {
        public const uint U_PLAYER_HOME_FURNITURE_USE_ACTION = 142;
        public const string MSG_FURNITURE_EXECUTE_INTERACTION = "MSG_FURNITURE_EXECUTE_INTERACTION";
        public const string MSG_FURNITURE_EXIT_INTERACTION = "MSG_FURNITURE_EXIT_INTERACTION";

        /// <summary>
        /// Set first in Exit, so a Run or Stand request raised while leaving gets false from Hold
        /// and does not cast the skill anew.
        /// </summary>
        public bool m_willExit;
        /// <summary>The row in use; each actor's state keeps its own.</summary>
        public RolePlay s_cfg;

        public FurnitureInteractState() : base(enumBehaviourType.eFurnitureInteract) { }

        protected override EnumActorState OwnFlag => EnumActorState.eFurnitureInteract;

        public override void BeforeExcute()
        {
            m_willExit = false;
            StopAutoMoveAndListen();
        }

        public override void Excute()
        {
            var actor = Actor;
            if (actor == null) return;
            Flag(true);
            StopNavigation();
            // Without actor data the id is 0; the unchecked cast keeps the bits of a negative
            // value.
            uint id = unchecked((uint)(actor.GetActorData()?.GetIntValue(U_PLAYER_HOME_FURNITURE_USE_ACTION) ?? 0));
            s_cfg = ActionRules.RolePlayOf(id, NS_DataCenter.ResBinData.Instance);
            if (!s_cfg.Invalid())
            {
                SkillStep();
                LuaNotifier.Instance.dispatchCmd(MSG_FURNITURE_EXECUTE_INTERACTION, actor, s_cfg.ID);
            }
            // Outside the check above, so the weapon is hidden for an invalid row too; Exit shows
            // it again.
            actor.AvatarDataCtrl?.SetWeaponVisible(false);
        }

        void SkillStep()
        {
            if (ActionRules.CastsSkill(s_cfg)) Actor?.skillCtrl?.CastActiveSkillNotSendSrv(s_cfg.Param, false, false, null);
        }

        bool Hold()
        {
            if (m_willExit) return false;
            SkillStep();
            return true;
        }

        public override bool Run() => Hold();
        public override bool Stand() => Hold();
        public override bool NoTransitionStand() => Hold();

        public override void Exit()
        {
            m_willExit = true;
            var actor = Actor;
            if (actor == null) return;
            Flag(false);
            actor.skillCtrl?.ChangeCurSkill2Idle();
            if (actor.actorStateCtrl?.IsBitMaskState(EnumActorState.eAutoMove) == true) actor.Run();
            if (IsNeedSendCmd())
            {
                if (!s_cfg.Invalid()) LuaNotifier.Instance.dispatchCmd(MSG_FURNITURE_EXIT_INTERACTION, actor, s_cfg.ID);
                StopListening();
            }
            actor.AvatarDataCtrl?.SetWeaponVisible(true);
            // Cleared last, because the exit notification still needs the ID.
            s_cfg = default;
        }
    }
}
