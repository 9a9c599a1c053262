/*
 * Lets two players share a pose: the requestor side swaps both animation controllers, hangs the
 * partner under its own root bone and plays matching motions on both, while the responder side
 * attaches itself and otherwise stays passive. The work starts in the requestor's Update_Impl,
 * which looks up the partner and the pair's data, starts the controller swaps and waits;
 * OnSwitched collects the completions and PlayAction finishes the pairing. Swaps complete through
 * callbacks, so a ticket number separates current answers from outdated ones. Exit on either side
 * returns the carried player to the "Player" object and rebuilds the exterior. PairPose holds the
 * steps used by both sides.
 */
using dataconfig;
using Engine;

namespace NS_Actor
{
    /// <summary>
    /// The numbers are data keys, not just labels: the value is cast to uint to look up the
    /// double-action row and the pair's motions, so renumbering would select other rows.
    /// </summary>
    public enum EnmDoubleInteractionType
    {
        ENM_ERROR_TYPE = 0,
        ENM_PRINCESS_HUG_TYPE = 1,
        ENM_INTIMATE_TYPE = 2,
        ENM_HAND_IN_HAND_TYPE = 3,
        ENM_LEAN_CLOSE_TO_TYPE = 4,
    }

    /// <summary>What both sides of a two-person pose share: the actor values they read and the steps around them.</summary>
    static class PairPose
    {
        /// <summary>
        /// Attribute 118 holds the partner's actor ID and 119 the interaction type being shown;
        /// both are read from the actor's data.
        /// </summary>
        public const uint U_PLAYER_SHOW_PARAM = 118, U_PLAYER_SHOW_TYPE = 119;
        public const string ReCheckFunction = "OtherActorMgr.ReCheckAllPlayer4MN";

        /// <summary>Asks the scripts to look at every other player again (the pose changes who is shown how).</summary>
        public static void ReCheckAllPlayers()
        {
            var f = LuaClient.Instance?.GetFunction(ReCheckFunction, false);
            if (f == null) return;
            f.Call();
            // The function is looked up anew on each call, so its handle is let go after use.
            f.Callback.Release();
        }

        /// <summary>
        /// 0 stands for no partner data.
        /// </summary>
        public static ulong PartnerID(IActor actor) => actor.GetActorData()?.GetUlongValue(U_PLAYER_SHOW_PARAM) ?? 0;

        public static int ModelID(IActor actor) => actor.GetActorData()?.GetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR) ?? 0;

        /// <summary>The hero's auto-move stops through the scripts; another player's navigation stops here.</summary>
        public static void StopAutoMove(IActor actor)
        {
            if (actor.m_IsHero) LuaNotifier.Instance.dispatchCmd("MSG_STOP_AUTO_MOVE");
            else actor.moveByNavmeshComp?.Stop(true);
        }

        /// <summary>The exterior of a player is rebuilt; once done the player runs again when it was auto-moving.</summary>
        public static void RefreshExterior(IActor actor)
        {
            if (actor is not NS_Player.IPlayer player) return;
            // The callback captures the ID and not the actor: the rebuild may finish after the
            // player has left, and the fresh lookup then gives null and nothing runs.
            ulong id = actor.GetID();
            player.RefreshExterior(false, true, ok =>
            {
                if (!ok) return;
                var again = LevelActorMgr.Instance.GetPlayer(id);
                if (again?.actorStateCtrl?.IsBitMaskState(EnumActorState.eAutoMove) == true) again.Run();
            });
        }

        /// <summary>Puts <paramref name="node"/> under <paramref name="parent"/> at its origin, leaving <paramref name="keep"/>'s local position as it was.</summary>
        public static void Attach(Transform node, Transform parent, Transform? keep)
        {
            // The carrier's local position is read before the reparenting and written back
            // afterwards, so taking on the partner does not shift the carrier.
            var kept = keep?.localPosition ?? Vector3.Zero;
            node.SetParent(parent, false);
            node.localPosition = Vector3.Zero;
            node.localRotation = Quaternion.Identity;
            if (keep != null) keep.localPosition = kept;
        }

        public static Transform? PlayerRoot() => GameObject.Find("Player")?.transform;

        /// <summary>
        /// The negative-to-uint wrap is deliberate in the cast: -1 asks for row 4294967295 instead
        /// of throwing. Missing data asks for row 0.
        /// </summary>
        public static DoubleAction RowOfShownType(IActor? actor)
            => ResBin.GetDoubleActionCfgByID(unchecked((uint)(actor?.GetActorData()?.GetIntValue(U_PLAYER_SHOW_TYPE) ?? 0)));

        public static int ShownType(IActor? actor) => actor?.GetActorData()?.GetIntValue(U_PLAYER_SHOW_TYPE) ?? 0;

        public static NS_DataCenter.IResBinData ResBin => NS_DataCenter.ResBinData.Instance;

        public static bool PlayMotion(IActor actor, string motion) => actor.PlayAction(motion, 0f, 0, -1f);
    }

    /// <summary>
    /// The asking side of a two-person pose: switches both players' controllers to the pair's, then carries the partner
    /// under its own root bone and plays the pair's motions on both.
    /// </summary>
    public abstract class requestorBaseState : BehaviourStateBase
    {
        public int m_enmDIType;
        /// <summary>
        /// The partner of the latest pairing attempt. RecoveryTarget needs it to find the player to
        /// put down, so it may change only after that has run.
        /// </summary>
        public ulong m_targetID;
        /// <summary>
        /// True once the partner is attached and the stand motions have been started; false again
        /// when the partner changes or the state exits.
        /// </summary>
        public bool m_bComplete;
        /// <summary>
        /// True while controller swaps are under way; Update_Impl starts nothing new until it
        /// drops.
        /// </summary>
        public bool m_bWaiting;
        /// <summary>
        /// Starts as true because the state has not been entered yet; Excute sets it to false and
        /// Exit back to true.
        /// </summary>
        public bool m_bExit = true;
        public bool selfAnimatorChangeComplete;
        /// <summary>
        /// The transform of the "Player" object as found by PlayAction, to which the partner is
        /// returned; it is not read from the partner's previous parent.
        /// </summary>
        public Transform? m_lastParent;
        public GameObject? playerRoot;
        /// <summary>
        /// The kind of motion last started through PlayPair for each side, so that repeated calls
        /// do not restart it.
        /// </summary>
        public int m_selfActionType, m_targetActionType;
        public string m_selfRunName = "", m_targetRunName = "", m_selfStandName = "", m_targetStandName = "";

        const int ActionNone = 0, ActionRun = 1, ActionStand = 2;

        // a switch started for an earlier pairing (or before an exit) carries an older ticket and is ignored
        int m_switchTicket;
        bool m_targetAnimatorChangeComplete;

        protected requestorBaseState(enumBehaviourType type) : base(type) { }

        /// <summary>
        /// Both halves are needed: m_bExit covers the time during Exit, when m_curState can still
        /// point here, and the owner check covers a state that has been replaced.
        /// </summary>
        bool IsCurrent => !m_bExit && Owner != null && ReferenceEquals(Owner.m_curState, this);

        public override void Excute()
        {
            // The owner skips Exit when the same state is entered again, so a running pose is left
            // untouched here instead of being set up twice.
            if (!m_bExit) return;
            m_bExit = false;
            var actor = Actor;
            if (actor == null) return;
            PairPose.StopAutoMove(actor);
            actor.AvatarDataCtrl?.SetWeaponVisible(false);
            // Runs before the first Update_Impl because the common side sets m_enmDIType there,
            // which the pair lookup depends on.
            Excute_impl();
            m_bComplete = false;
            PairPose.ReCheckAllPlayers();
        }

        public override void Update_Impl(float deltaTime)
        {
            var actor = Actor;
            if (actor == null || actor.m_modelObj == null) return;
            ulong selfID = actor.GetID();
            ulong targetID = PairPose.PartnerID(actor);
            // Done with this partner, or still waiting for swaps. A partner that changes during
            // the wait is picked up later: OnSwitched compares the ID again, leaves m_bComplete
            // false, and the next frame pairs with the new one.
            if ((m_bComplete && targetID == m_targetID) || m_bWaiting) return;
            // Puts the old partner down while m_bComplete and m_targetID still describe it; both
            // are overwritten further down.
            RecoveryTarget();
            m_bComplete = false;

            var target = LevelActorMgr.Instance.GetPlayer(targetID);
            // The partner may not be loaded yet or may lack a model. Nothing is marked as waiting
            // in that case, so the lookup repeats on each update until it succeeds.
            if (target == null || actor.AvatarDataCtrl == null || target.AvatarDataCtrl == null || target.m_modelObj == null || targetID == selfID) return;
            var pair = PairPose.ResBin.GetDAActionData(unchecked((uint)m_enmDIType), unchecked((uint)PairPose.ModelID(actor)), unchecked((uint)PairPose.ModelID(target)));
            // Checked before the arrays are indexed. In the pair's data, index 0 belongs to the
            // requestor and index 1 to the partner.
            if (!ActionRules.Usable(pair)) return;

            m_selfRunName = pair.RunMotion[0] ?? "";
            m_targetRunName = pair.RunMotion[1] ?? "";
            m_selfStandName = pair.StandMotion[0] ?? "";
            m_targetStandName = pair.StandMotion[1] ?? "";
            // Waiting, target and ticket are set before the swaps start, because ChangeAnimator
            // can answer at once: without an avatar it calls done(false) directly. Setting
            // m_bWaiting afterwards would overwrite that answer and leave the state waiting.
            m_bWaiting = true;
            m_targetID = targetID;
            m_targetAnimatorChangeComplete = false;
            int ticket = ++m_switchTicket;
            // The requestor keeps its controller across partners, so after a partner change or a
            // failed partner swap only the partner's side is swapped again.
            if (!selfAnimatorChangeComplete)
                ChangeAnimator(actor, pair.Animator[0] ?? "", ok => OnSwitched(ticket, ok, true, selfID, targetID));
            ChangeAnimator(target, pair.Animator[1] ?? "", ok => OnSwitched(ticket, ok, false, selfID, targetID));
        }

        /// <summary>Swaps an actor's animation controller; the completion says whether it took.</summary>
        protected virtual void ChangeAnimator(IActor actor, string controller, Action<bool> done)
        {
            var avatar = actor.AvatarDataCtrl;
            if (avatar == null) done(false);
            else avatar.ChangeAnimator(controller, done);
        }

        void OnSwitched(int ticket, bool ok, bool self, ulong selfID, ulong targetID)
        {
            // Example: a swap starts with ticket 3, Exit raises it to 4, and a new entry starts
            // with 5. The late answer for 3 is dropped, although the state is current again.
            if (ticket != m_switchTicket || !IsCurrent) return;
            if (!ok)
            {
                // the pairing is tried again on the next frame
                m_bWaiting = false;
                return;
            }
            if (self) selfAnimatorChangeComplete = true;
            else m_targetAnimatorChangeComplete = true;
            // The two answers may come in either order; the first one stops here and the second
            // one goes on.
            if (!selfAnimatorChangeComplete || !m_targetAnimatorChangeComplete) return;
            m_bWaiting = false;
            var actor = Actor;
            // The actor may have been given another partner during the swap. m_bComplete then
            // stays false, as it does when PlayAction fails, and Update_Impl starts over.
            if (actor != null && PairPose.PartnerID(actor) == targetID && PlayAction(selfID, targetID, m_selfStandName, m_targetStandName))
                m_bComplete = true;
        }

        /// <summary>
        /// Looks both players up by ID again, since time has passed since the swap began. False,
        /// for a missing player or a missing "Player" object, makes the pairing start over on a
        /// later update.
        /// </summary>
        public bool PlayAction(ulong selfID, ulong targetID, string selfMotion, string targetMotion)
        {
            var self = LevelActorMgr.Instance.GetPlayer(selfID);
            var target = LevelActorMgr.Instance.GetPlayer(targetID);
            if (self == null || target == null) return false;
            PairPose.PlayMotion(self, selfMotion);
            PairPose.PlayMotion(target, targetMotion);
            playerRoot = GameObject.Find("Player");
            if (playerRoot == null) return false;
            m_lastParent = playerRoot.transform;
            var root = self.AvatarDataCtrl?.GetTransformByEnum(EnumBone.eRoot);
            // The requestor's own transform is handed over as the one to hold still while the
            // partner is hung under its bone.
            if (root != null && target.m_transform != null) PairPose.Attach(target.m_transform, root, self.m_transform);
            return true;
        }

        public void RecoveryTarget()
        {
            // Without a completed pairing there is no partner to put down. The flag is not cleared
            // here; Update_Impl and Exit do so after the call.
            if (!m_bComplete) return;
            var node = LevelActorMgr.Instance.GetPlayer(m_targetID)?.m_transform;
            if (node == null || m_lastParent == null) return;
            node.SetParent(m_lastParent, true);
            // Reparenting that keeps the world placement can leave a changed local scale behind,
            // so it is set back to one.
            node.localScale = Vector3.One;
        }

        public override bool Run() => PlayPair(ActionRun, m_selfRunName, m_targetRunName);

        public override bool Stand() => PlayPair(ActionStand, m_selfStandName, m_targetStandName);

        /// <summary>
        /// False until the requestor's own controller has been swapped, since the pair's motions
        /// belong to that controller; after that true, even when nothing new is started. Calling
        /// Run on ten frames in a row starts the run motion once, and a Stand afterwards starts the
        /// stand motion once.
        /// </summary>
        bool PlayPair(int kind, string selfMotion, string targetMotion)
        {
            var actor = Actor;
            if (!selfAnimatorChangeComplete || actor == null) return false;
            if (m_selfActionType != kind)
            {
                PairPose.PlayMotion(actor, selfMotion);
                m_selfActionType = kind;
            }
            // Checked apart from the requestor's own motion: if the pairing completes while the
            // requestor is already running, the next Run call starts only the partner's motion.
            if (m_bComplete && m_targetActionType != kind && LevelActorMgr.Instance.GetPlayer(m_targetID) is { } target)
            {
                PairPose.PlayMotion(target, targetMotion);
                m_targetActionType = kind;
            }
            return true;
        }

        public override bool NoTransitionStand() => selfAnimatorChangeComplete;

        public override bool CanMove()
        {
            var row = GetCfg();
            // Without a valid row the pair stays where it is; otherwise the configuration decides,
            // and IsCanDir follows the same answer.
            return !row.Invalid() && row.CanMove;
        }

        public override bool IsCanDir() => CanMove();

        public override void Exit()
        {
            // Set first so that a swap answered during the steps below is ignored through
            // IsCurrent.
            m_bExit = true;
            // Has to come before m_bComplete is reset, or the partner would stay under the
            // requestor's bone.
            RecoveryTarget();
            Exit_impl();
            var actor = Actor;
            actor?.AvatarDataCtrl?.SetWeaponVisible(true);
            if (actor != null) PairPose.RefreshExterior(actor);
            PairPose.ReCheckAllPlayers();
            // The next entry swaps the requestor's controller again, as the exterior has been
            // rebuilt here.
            selfAnimatorChangeComplete = false;
            m_bComplete = false;
            m_bWaiting = false;
            // Outdates swaps still under way, so their answers are ignored even if the state is
            // entered again before they arrive.
            m_switchTicket++;
            m_selfActionType = m_targetActionType = ActionNone;
        }

        protected virtual void Excute_impl() { }
        protected virtual void Exit_impl() { }

        /// <summary>The interaction's double-action row; none in the base.</summary>
        public virtual DoubleAction GetCfg() => default;

        protected void Flag(EnumActorState state, bool on) => Actor?.actorStateCtrl?.SetBitMaskState(state, on);
    }

    /// <summary>The answering side of a two-person pose: it hangs under the requestor's root bone, which drives the pose.</summary>
    public abstract class responderBaseState : BehaviourStateBase
    {
        public int m_enmDIType;
        public GameObject? playerRoot;
        public string m_runName = "", m_standName = "";

        protected responderBaseState(enumBehaviourType type) : base(type) { }

        public override void Excute()
        {
            var actor = Actor;
            if (actor == null) return;
            PairPose.StopAutoMove(actor);
            actor.AvatarDataCtrl?.SetWeaponVisible(false);
            if (actor.GetActorData() != null && actor.m_transform != null)
            {
                // If the partner is not there yet, the attaching is skipped; the requestor's
                // PlayAction does the same from its side once the pairing completes.
                var partner = LevelActorMgr.Instance.GetPlayer(PairPose.PartnerID(actor));
                var root = partner?.AvatarDataCtrl?.GetTransformByEnum(EnumBone.eRoot);
                if (root != null) PairPose.Attach(actor.m_transform, root, partner!.m_transform);
            }
            Excute_impl();
            PairPose.ReCheckAllPlayers();
        }

        public override void Exit()
        {
            // Detached before the exterior is rebuilt, so the rebuild does not happen under the
            // partner's bone.
            RecoveryParent();
            Exit_impl();
            var actor = Actor;
            actor?.AvatarDataCtrl?.SetWeaponVisible(true);
            if (actor != null) PairPose.RefreshExterior(actor);
            PairPose.ReCheckAllPlayers();
        }

        public void RecoveryParent()
        {
            playerRoot = GameObject.Find("Player");
            var node = Actor?.m_transform;
            // The requestor's RecoveryTarget may already have moved this player back; with the
            // right parent in place nothing is done.
            if (playerRoot == null || node == null || ReferenceEquals(node.parent, playerRoot.transform)) return;
            node.SetParent(playerRoot.transform, true);
            node.localScale = Vector3.One;
        }

        /// <summary>
        /// Run and Stand answer true without playing anything, because the requestor starts the
        /// motions for both players.
        /// </summary>
        public override bool Run() => true;
        public override bool Stand() => true;
        public override bool NoTransitionStand() => true;
        /// <summary>
        /// The player hangs under the partner's bone, so moving or turning by itself would pull it
        /// out of the pose.
        /// </summary>
        public override bool CanMove() => false;
        public override bool IsCanDir() => false;

        protected virtual void Excute_impl() { }
        protected virtual void Exit_impl() { }
        public virtual DoubleAction GetCfg() => default;

        protected void Flag(EnumActorState state, bool on) => Actor?.actorStateCtrl?.SetBitMaskState(state, on);
    }

    /// <summary>The princess carry's row, loaded once for every actor.</summary>
    static class PrincessHugRow
    {
        static DoubleAction s_cfg;
        static bool s_loaded;

        public static DoubleAction Get()
        {
            // The cached row points into table data, so it is fetched again when that data is no
            // longer loaded. s_loaded is tested first, which keeps a row that was never loaded
            // from being asked for its pointer.
            if (!s_loaded || !NS_DataCenter.ResBinData.StillLoaded(s_cfg.m_dataPtr))
            {
                s_cfg = PairPose.ResBin.GetDoubleActionCfgByID((uint)EnmDoubleInteractionType.ENM_PRINCESS_HUG_TYPE);
                // An invalid row is not counted as loaded, so the next call looks it up again.
                s_loaded = !s_cfg.Invalid();
            }
            return s_cfg;
        }
    }

    /// <summary>Carrying the partner in a princess hug.</summary>
    public class PrincessHugState : requestorBaseState
    {
        /// <summary>
        /// The type is fixed at 1 here, whereas the common states read it from the actor on entry.
        /// </summary>
        public PrincessHugState() : base(enumBehaviourType.ePrincessHug) => m_enmDIType = (int)EnmDoubleInteractionType.ENM_PRINCESS_HUG_TYPE;

        protected override void Excute_impl() => Flag(EnumActorState.ePrincessHug, true);
        protected override void Exit_impl() => Flag(EnumActorState.ePrincessHug, false);
        public override DoubleAction GetCfg() => PrincessHugRow.Get();
    }

    /// <summary>Being carried in a princess hug.</summary>
    public class BePrincessHugState : responderBaseState
    {
        public BePrincessHugState() : base(enumBehaviourType.eBePrincessHug) => m_enmDIType = (int)EnmDoubleInteractionType.ENM_PRINCESS_HUG_TYPE;

        protected override void Excute_impl() => Flag(EnumActorState.eBePrincessHug, true);
        protected override void Exit_impl() => Flag(EnumActorState.eBePrincessHug, false);
        public override DoubleAction GetCfg() => PrincessHugRow.Get();
    }

    /// <summary>The asking side of any other pose: the type the actor shows (attribute 119), with its row while current.</summary>
    public class RequestorCommonState : requestorBaseState
    {
        // each actor's own row: two players may show different poses at once
        public DoubleAction m_cfg;

        public RequestorCommonState() : base(enumBehaviourType.eMIRequestor) { }

        protected override void Excute_impl()
        {
            // Read once on entry and then used by Update_Impl for the pair's motions: a shown type
            // of 3 gives m_enmDIType 3 and row 3. A change of attribute 119 while the pose runs
            // has no effect until the state has been left and entered again.
            m_enmDIType = PairPose.ShownType(Actor);
            m_cfg = PairPose.RowOfShownType(Actor);
            Flag(EnumActorState.eMIRequestor, true);
        }

        protected override void Exit_impl()
        {
            Flag(EnumActorState.eMIRequestor, false);
            // Dropped after the flag is lowered, so the row is available for as long as the flag
            // is up.
            m_cfg = default;
        }

        public override DoubleAction GetCfg() => m_cfg;
    }

    /// <summary>The answering side of any other pose.</summary>
    public class ResponderCommonState : responderBaseState
    {
        public DoubleAction m_cfg;

        public ResponderCommonState() : base(enumBehaviourType.eMIResponder) { }

        protected override void Excute_impl()
        {
            m_enmDIType = PairPose.ShownType(Actor);
            // Kept per instance, so this player's row does not depend on what other pairs are
            // showing.
            m_cfg = PairPose.RowOfShownType(Actor);
            Flag(EnumActorState.eMIResponder, true);
        }

        protected override void Exit_impl()
        {
            Flag(EnumActorState.eMIResponder, false);
            m_cfg = default;
        }

        public override DoubleAction GetCfg() => m_cfg;
    }
}
