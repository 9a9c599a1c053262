/*
 * Binds a mount's scene object to a pooled actor, so that a player can be seated on it and it can
 * move, stand and take hits. An instance comes from Get; SetObject then gives it its object and
 * record, looks up the saddle node and adds the components. Postures are played by casting fixed
 * skill ids, and changes to hit points and mana are handed to HitPoints with this actor as the
 * target. ClearObject undoes SetObject, and many methods check for a null record or object because
 * neither exists outside that span.
 */
using Engine;
using NS_Actor;

namespace NS_Player
{
    /// <summary>
    /// A mount: its record, the saddle node its rider sits on, and its postures. A mount whose model failed to load
    /// shows the default mount (<see cref="fakeModel"/>). Riders are pooled.
    /// </summary>
    public class Rider : IRider
    {
        public const uint BornSkill = 19991, MoveSkill = 19977, StopSkill = 19978, GoStopSkill = 19979, RealiveSkill = 19994;

        public static readonly Utility.SelfObjectPool<IRider> mIRiderPool = new(100);

        public RiderData? m_roleData;
        public int hitSkillID;
        /// <summary>
        /// While this is set, RidePool.RecoveryRide destroys the mount once the mounts' download is
        /// complete instead of parking it for reuse.
        /// </summary>
        public bool fakeModel;
        public int realModelID;
        /// <summary>
        /// Null when the row names no node or the model has none of that name;
        /// RidePool.GetOnRideNormal then leaves the rider's model where it is.
        /// </summary>
        public Transform? bindTransform;

        public static Rider Get() => mIRiderPool.CreateObject<Rider>();

        public static void Recovery(IRider? rider)
        {
            if (rider == null) return;
            // Cleared before it is handed back, so the next Get does not receive this mount's
            // state.
            rider.ClearData();
            mIRiderPool.RecoverObject(rider);
        }

        public override bool IsPlayer => true;

        public override ActorData? GetActorData() => m_roleData;

        public override IRiderData? GetRiderData() => m_roleData;

        public override GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
        {
            if (go == null) return null;
            m_IsRider = true;
            gameObject = go;
            // A RiderData passed in is used itself, not copied; null or another kind of record is
            // replaced by one from the record pool.
            m_roleData = actorData as RiderData ?? RiderData.Get();
            if (go.CompareTag("Player"))
            {
                // Under this tag a record is initialised only while its first-init flag is true,
                // but the mode id is written either way.
                if (m_roleData.IsFirstInited()) m_roleData.Initialize(gID, configID, false);
                m_roleData.SetIntValue(ActorData.U_ACTOR_BASE_MODE_ID_ATTR, configID);
            }
            else
            {
                m_roleData.Initialize(gID, configID, false);
            }
            // Must follow the record's initialisation, which looks up the row that holds the node
            // name.
            FindBinder();
            InitActorComponents();
            return go;
        }

        /// <summary>The base components, then a shadow quad, the behaviour states and the mount's level of detail.</summary>
        public void InitActorComponents()
        {
            InitComponents();
            AddComponent(BaseComponentFactory.New_ShadowQuad());
            AddComponent(BaseComponentFactory.New_BehaviourStateComp());
            AddComponent(BaseComponentFactory.New_RiderLOD());
        }

        void FindBinder()
        {
            var name = m_roleData?.GetRideBinderName();
            bindTransform = string.IsNullOrEmpty(name) || m_transform == null ? null : FindDepthFirst(m_transform, name);
        }

        /// <summary>
        /// Each child's whole subtree is searched before its next sibling, and the starting node
        /// itself is not tested. With children A (holding "Seat") and a second "Seat", the one
        /// under A is returned.
        /// </summary>
        static Transform? FindDepthFirst(Transform t, string name)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                if (c.name == name) return c;
                var deeper = FindDepthFirst(c, name);
                if (deeper != null) return deeper;
            }
            return null;
        }

        public override void RefreshSelf(bool isResComplete)
        {
            base.RefreshSelf(isResComplete);
            // Searches again once the model is complete, since the node may have been missing in
            // SetObject; a node already found is kept.
            if (isResComplete && bindTransform == null) FindBinder();
        }

        /// <summary>The record back to its pool and the scene object destroyed.</summary>
        public override void ClearObject()
        {
            base.ClearObject();
            RiderData.Recovery(m_roleData);
            m_roleData = null;
            bindTransform = null;
            // a pooled rider must not carry one mount's substitute flag into the next
            fakeModel = false;
            realModelID = 0;
            hitSkillID = 0;
            // The object is destroyed before the reference to it is dropped.
            if (m_gameObject != null) Engine.Object.Destroy(m_gameObject);
            gameObject = null;
        }

        // ---- postures ----

        public override void Born() => CastSkill(BornSkill);

        public override void Run()
        {
            base.Run();
            // Only a mount whose row says it spins casts here; a missing record or invalid row
            // counts as not spinning.
            if (m_roleData?.GetRideIsSpin() == true) CastSkill(dataconfig.RideRules.SpinSkill);
        }

        public override void Walk()
        {
            base.Walk();
            CastSkill(MoveSkill);
        }

        public override void Stand()
        {
            base.Stand();
            // Stopping out of the move skill (19977) casts 19979; any other current skill, or no
            // skill controller, casts 19978.
            CastSkill(skillCtrl?.GetCurCommonSkillID() == MoveSkill ? GoStopSkill : StopSkill);
        }

        public void NoTransitionStand() => CastSkill(StopSkill);

        public override object? GetMoveSkill() => skillCtrl?.GetSkillInCtrlByID(MoveSkill, null);

        public override object? GetStopMoveSkill() => skillCtrl?.GetSkillInCtrlByID(StopSkill, null);

        public void RecordSkillHit(int skillID) => hitSkillID = skillID;

        public bool IsBelongHero() => HeroActor != null && m_roleData != null && m_roleData.BelongID == HeroActor.GetID();

        public override void Realive() => HitPoints.Realive(this, RealiveSkill);

        // ---- hit points and mana ----

        public override bool CastHp(int nDamgeType, long lDamegHP, IActor? actAttacker, bool bShowTips, bool ZeroHPDeath)
        {
            // The result tells only that the mount has a scene object, not that its points
            // changed.
            if (m_gameObject == null) return false;
            HitPoints.Change(this, nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, null, false, true);
            return true;
        }

        public override bool Damage(int nDamgeType, long lDamegHP, IActor? actAttacker, uint affectSkillId, bool bShowTips, bool ZeroHPDeath, object? passthroughInfo, bool isForceDeath)
        {
            if (m_gameObject == null) return false;
            // Recorded before the change, so code that runs during it already sees this hit's
            // type, skill and source.
            lastAffectDamgeType = nDamgeType;
            lastAffectSkillId = affectSkillId;
            lastAffectActor = actAttacker;
            HitPoints.Change(this, nDamgeType, lDamegHP, actAttacker, bShowTips, ZeroHPDeath, passthroughInfo, isForceDeath, true);
            if (affectSkillId == unchecked((uint)hitSkillID)) LuaNotifier.Instance.dispatchCmd(Player.MSG_HIT_BY_SKILL, this, affectSkillId);
            return true;
        }

        /// <summary>
        /// The amount is the negated maximum: 500 gives -500, and no record gives 0. Caster and
        /// skill are not passed on, so the last attacker becomes null and the last skill 0.
        /// </summary>
        public override void ForceDeath(bool showTip, ulong casterId, uint skillID, bool deathAway, uint orderId)
            => Damage(1, -unchecked((long)(m_roleData?.MaxHp ?? 0)), null, 0, showTip, true, null, true);

        public override bool CastMp(int CastType, long lAmountMP) => HitPoints.CastMp(this, CastType, lAmountMP);

        public override void LookAt(float x, float y, float z)
        {
            if (m_transform == null) return;
            // The point becomes a direction by subtracting the mount's position: (3, 0, 4) seen
            // from (1, 0, 4) gives (2, 0, 0).
            SetDir(new Vector3(x, y, z) - m_transform.position, true);
        }

        public void InitShadowState()
        {
            if (m_gameObject != null) AvatarDataCtrl?.SetShadowVisible(true);
        }
    }
}
