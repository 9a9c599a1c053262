/*
 * Runs what a struck actor shows: the knock-back, the knock-back on death and the hit effect, as
 * skill atoms fed from the skill instance's hit record. The two push atoms work alike: Init fixes
 * a start and an end point, Update_impl moves the owner along the line by elapsed time, and
 * NeedExcuteIfQuit covers what is left. HitPushClip holds the steps they share, above all the
 * shortening of a push at mesh edges and walls. HitEffectCommonProperty moves nothing; it picks
 * effect names and angles in Init and hands them to the owner's effect controller.
 */
using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>
    /// Where a pushed target may end: the navigation mesh and the scene's solid colliders ("Collider_SE") cut the
    /// straight push short, keeping twice the target's radius plus a little from the wall.
    /// </summary>
    public static class HitPushClip
    {
        public const string MSG_ACT_STATE_START = "MSG_ACT_STATE_START";

        /// <summary>
        /// The end point of a push from <paramref name="start"/> towards <paramref name="target"/>, written back to
        /// <paramref name="target"/>. With <paramref name="stayNearMeshEdge"/> a mesh edge nearer than 2r keeps the
        /// target where it is; without, the target stops on the edge.
        /// </summary>
        public static Vector3 Clip(Vector3 start, ref Vector3 target, float r, bool stayNearMeshEdge)
        {
            var p = target;
            // The mesh is tested first, so the collider ray below runs just to the point the mesh
            // allows and can shorten the push further. For r = 0.5 and stayNearMeshEdge, an edge
            // 0.8 away leaves the target at the start, and one 3 away lets it go to the edge.
            if (NavMesh.Raycast(start, p, out var h, NavMesh.AllAreas))
                p = stayNearMeshEdge && Vector3.Distance(start, h.position) < 2f * r ? start : h.position;
            var d = p - start;
            float len = d.Length();
            // The length test guards the division: when the mesh step has already put the end on
            // the start, there is no direction to cast along.
            if (len > 1e-6f && Physics.Raycast(start, d / len, out var hit, len, LAYER_VAL.Collider_SE))
            {
                float e = Vector3.Distance(start, hit.point);
                // The way to the wall is flattened, so the clipped end lies at the start's height.
                // With r = 0.5 and a wall 3 away on level ground, the push ends 3 - 1 - 0.1 = 1.9
                // from the start.
                var h2 = new Vector3(hit.point.X - start.X, 0f, hit.point.Z - start.Z);
                h2 = h2.LengthSquared() > 1e-12f ? Vector3.Normalize(h2) : Vector3.Zero;
                // a wall just past 2r would give a negative length: the target then stays
                p = e < 2f * r ? start : start + h2 * MathF.Max(0f, e - 2f * r - 0.1f);
            }
            target = p;
            return p;
        }

        /// <summary>The owner's body radius (0 without actor data).</summary>
        public static float Radius(IActor owner) => owner.GetActorData()?.Radius ?? 0f;

        /// <summary>Whether the monster special-type row lets this owner be pushed (false without the component).</summary>
        public static bool CanHitDist(IActor owner) => owner.monsterSpecialTypeCfgCtrl?.CanHitDist() ?? false;

        /// <summary>Turns the owner to the caster's position taken at the owner's own height.</summary>
        public static void LookAtCaster(IActor owner, IActor? caster)
        {
            if (caster == null) return;
            var c = caster.GetPosition();
            // Using the owner's own height keeps it from tilting up or down towards a caster on
            // other ground.
            owner.LookAt(c.X, owner.GetPosition().Y, c.Z);
        }

        /// <summary>A move of the owner by <paramref name="step"/> through its mover.</summary>
        public static void Move(IActor owner, Vector3 step, bool beTry) => owner.AddDetlaPostion(step.X, step.Y, step.Z, beTry);

        /// <summary>Pitch and roll cleared, the yaw kept.</summary>
        public static void Level(IActor owner)
        {
            var e = owner.GetRotation();
            owner.SetRotation(new Vector3(0f, e.Y, 0f));
        }

        /// <summary>The skill instance's server position, zero when the server sent none.</summary>
        public static Vector3 SrvPos(SkillProperty atom) => atom.OwnerSkillInfo?.m_srvData.srvPos ?? Vector3.Zero;

        public static void BroadcastStart(SkillProperty atom)
            => Messenger.Broadcast<IActor?, IActor?, SkillProperty>(MSG_ACT_STATE_START, atom.HitCaster, atom.ActorOwner, atom);

        /// <summary>
        /// Tests for null and then asks the engine whether the object still exists, as a destroyed
        /// transform can remain referenced.
        /// </summary>
        public static bool Alive(Transform? t) => t is { } tr && tr;
    }

    /// <summary>The common knock-back: the target turns and is pushed back over the hit record's distance.</summary>
    public class HitCommonProperty : SkillProperty
    {
        public Vector3 m_targetPos, m_startPos, m_lerpPos;
        public float m_fGravity = 9.8f;
        /// <summary>
        /// Counts the Update_impl calls since Init, which sets it back to zero.
        /// </summary>
        public int m_nCount;
        public float m_fDurationTime = 0.05f;
        public float m_fDist;
        public int mHitBackDirType;
        public int mExcuteServerPos;
        public Transform? m_ownerTrans;
        public Vector3 m_localEulerAngles;
        /// <summary>
        /// Whether this owner may be pushed at all. It is read once in Init or PreExcutePos, and
        /// without it the owner still turns but isn't moved.
        /// </summary>
        public bool m_CanHitDist;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;
        /// <summary>
        /// The distance in hundredths, cut to a whole number: 2.5 gives 250.
        /// </summary>
        public override int GetSrvPosDistance() => (int)(m_fDist * 100f);

        /// <summary>
        /// Takes the push values from the hit record. Without a record the fields keep what they
        /// had.
        /// </summary>
        void CopyRecord()
        {
            var rec = OwnerSkillInfo?.PassthroughInfo;
            if (rec == null) return;
            m_fDist = rec.hitDistance;
            m_fDurationTime = rec.hitDurationTime;
            mHitBackDirType = rec.HitBackDirType;
            mExcuteServerPos = rec.HitBackExcuteServerPos;
        }

        /// <summary>
        /// The order matters: the record supplies the distance and m_CanHitDist the permission that
        /// InitPos uses. The start message goes out last, when the points and the duration are set,
        /// and is sent without an owner too.
        /// </summary>
        public override void Init()
        {
            CopyRecord();
            var owner = ActorOwner;
            if (owner != null)
            {
                m_CanHitDist = HitPushClip.CanHitDist(owner);
                InitPos(owner, true);
                // NeedExcuteIfQuit clears this bit under the same distance test, so the two
                // conditions must change together.
                if (m_fDist > 0f) owner.actorStateCtrl?.SetBitMaskState(EnumActorState.eHitBack, true);
                m_ownerTrans = owner.m_transform;
            }
            m_nCount = 0;
            // The duration is a divisor in Update_impl, so a zero or tiny value from the record is
            // raised to 0.05.
            if (m_fDurationTime < 0.05f) m_fDurationTime = 0.05f;
            HitPushClip.BroadcastStart(this);
        }

        void Face(IActor owner)
        {
            var caster = HitCaster;
            if (caster == null) return;
            if (mHitBackDirType != 0)
            {
                // The owner is set to face against the caster's direction. As the push runs
                // opposite to the owner's facing, it then follows the caster's: a caster facing +Z
                // turns the owner to -Z and drives it towards +Z. With type 0 the owner faces the
                // caster and is driven straight away from it.
                var f = caster.GetDir();
                owner.SetDir(new Vector3(-f.X, 0f, -f.Z), true);
            }
            else HitPushClip.LookAtCaster(owner, caster);
        }

        /// <summary>
        /// Turns the owner and fixes the start and end of the push. Face must come first, because
        /// the end is measured from the owner's new direction.
        /// </summary>
        Vector3 InitPos(IActor owner, bool useServer)
        {
            Face(owner);
            if (!m_CanHitDist) return m_targetPos;
            m_startPos = owner.GetPosition();
            var srv = useServer ? HitPushClip.SrvPos(this) : Vector3.Zero;
            // A position sent by the server is taken as the end without clipping. Zero stands for
            // none, and the end is then worked out here.
            if (srv != Vector3.Zero) m_targetPos = srv;
            else
            {
                m_targetPos = m_startPos - owner.GetDir() * m_fDist;
                HitPushClip.Clip(m_startPos, ref m_targetPos, HitPushClip.Radius(owner), false);
            }
            return m_targetPos;
        }

        /// <summary>
        /// Works out the end of the push from the record alone, without the server's position. It
        /// isn't a pure query: the owner is turned and the stored start and end are overwritten.
        /// Zero comes back when there is no owner or it may not be pushed.
        /// </summary>
        public override Vector3 PreExcutePos()
        {
            CopyRecord();
            var owner = ActorOwner;
            if (owner == null) return Vector3.Zero;
            m_CanHitDist = HitPushClip.CanHitDist(owner);
            Face(owner);
            if (!m_CanHitDist) return Vector3.Zero;
            m_startPos = owner.GetPosition();
            m_targetPos = m_startPos - owner.GetDir() * m_fDist;
            return HitPushClip.Clip(m_startPos, ref m_targetPos, HitPushClip.Radius(owner), false);
        }

        /// <summary>
        /// The vertical part of a step. A floating owner gets 0, so the push neither lifts nor
        /// drops it; otherwise gravity acts as a constant fall speed, and a frame of 0.02 seconds
        /// takes off 0.196.
        /// </summary>
        float Vertical(IActor owner, float y)
            => owner.actorStateCtrl?.IsCommonFloatingState() == true ? 0f : y - Time.deltaTime * m_fGravity;

        public override bool Update_impl(float fEclipseTime)
        {
            m_nCount++;
            var owner = ActorOwner;
            // The first call after Init moves nothing; the count lets movement begin with the
            // second.
            if (!m_CanHitDist || m_nCount <= 1 || owner == null) return true;
            // The share of the push done so far, held between 0 and 1 so a late frame can't
            // overshoot. With a duration of 0.2, 0.05 seconds in give 0.25, which is 1 of a push
            // of 4.
            float t = Math.Clamp((fEclipseTime - m_fStartTime) / m_fDurationTime, 0f, 1f);
            var w = m_startPos + (m_targetPos - m_startPos) * t;
            // The step is measured from where the owner really is, not from the last planned
            // point, so a move that was blocked or cut short is made up in later frames.
            m_lerpPos = w - owner.GetPosition();
            m_lerpPos.Y = Vertical(owner, m_lerpPos.Y);
            HitPushClip.Move(owner, m_lerpPos, true);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            // m_ownerTrans is set in Init when there is an owner. If it is missing or its object
            // destroyed, nothing is left to move.
            if (owner == null || !HitPushClip.Alive(m_ownerTrans)) return;
            if (m_fDist > 0f) owner.actorStateCtrl?.SetBitMaskState(EnumActorState.eHitBack, false);
            if (!m_CanHitDist) return;
            // Covers the rest of the way in one move, so a push broken off early still heads for
            // the agreed end.
            m_lerpPos = m_targetPos - owner.GetPosition();
            m_lerpPos.Y = Vertical(owner, m_lerpPos.Y);
            HitPushClip.Move(owner, m_lerpPos, false);
            HitPushClip.Level(owner);
        }
    }

    /// <summary>The death knock-back: a dying non-player target is pushed back over the hit record's death distance.</summary>
    public class DeathHitCommonProperty : SkillProperty
    {
        public Vector3 m_targetPos, m_startPos, m_lerpPos;
        public float m_fGravity = 9.8f;
        public int m_nCount;
        public float m_fDurationTime = 0.05f;
        public float m_fDist;
        public Transform? m_ownerTrans;
        public Vector3 m_localEulerAngles;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;
        public override int GetSrvPosDistance() => (int)(m_fDist * 100f);

        /// <summary>
        /// The conditions for the death push, asked again in Update_impl and NeedExcuteIfQuit, so
        /// an owner that stops meeting them is no longer moved.
        /// </summary>
        bool Applies(IActor? owner) => owner != null && !owner.IsPlayer && OwnerSkillInfo?.PassthroughInfo.IsDeathHitback == true;

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner == null || !Applies(owner))
            {
                // Ends the atom before a state bit is set or the start message sent.
                Finish();
                return;
            }
            var rec = OwnerSkillInfo!.PassthroughInfo;
            m_fDist = rec.DeathHitDistance;
            m_fDurationTime = rec.DeathHitDurationTime;
            HitPushClip.LookAtCaster(owner, HitCaster);
            m_startPos = owner.GetPosition();
            var srv = HitPushClip.SrvPos(this);
            if (srv != Vector3.Zero) m_targetPos = srv;
            else
            {
                m_targetPos = m_startPos - owner.GetDir() * m_fDist;
                // Passing true keeps the body where it is when a mesh edge lies nearer than twice
                // its radius, where the common knock-back would move it up to the edge.
                HitPushClip.Clip(m_startPos, ref m_targetPos, HitPushClip.Radius(owner), true);
            }
            owner.actorStateCtrl?.SetBitMaskState(EnumActorState.eHitBack, true);
            m_ownerTrans = owner.m_transform;
            m_nCount = 0;
            if (m_fDurationTime < 0.05f) m_fDurationTime = 0.05f;
            HitPushClip.BroadcastStart(this);
        }

        public override Vector3 PreExcutePos()
        {
            var owner = ActorOwner;
            if (owner == null) return Vector3.Zero;
            HitPushClip.LookAtCaster(owner, HitCaster);
            m_startPos = owner.GetPosition();
            m_targetPos = m_startPos - owner.GetDir() * m_fDist;
            return HitPushClip.Clip(m_startPos, ref m_targetPos, HitPushClip.Radius(owner), true);
        }

        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (!Applies(owner)) return true;
            // The count is tested before it is raised, so the first call moves nothing and the
            // second makes the first step.
            if (m_nCount > 0)
            {
                float t = Math.Clamp((fEclipseTime - m_fStartTime) / m_fDurationTime, 0f, 1f);
                m_lerpPos = m_startPos + (m_targetPos - m_startPos) * t - owner!.GetPosition();
                m_lerpPos.Y -= Time.deltaTime * m_fGravity;
                HitPushClip.Move(owner, m_lerpPos, true);
            }
            m_nCount++;
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null || !HitPushClip.Alive(m_ownerTrans)) return;
            // The bit is cleared before Applies is asked, so it comes off even when the owner no
            // longer meets the conditions.
            owner.actorStateCtrl?.SetBitMaskState(EnumActorState.eHitBack, false);
            if (!Applies(owner)) return;
            m_lerpPos = m_targetPos - owner.GetPosition();
            m_lerpPos.Y -= Time.deltaTime * m_fGravity;
            HitPushClip.Move(owner, m_lerpPos, false);
            HitPushClip.Level(owner);
        }
    }

    /// <summary>The hit effect on or at the struck target, named by the hit record or its effect-table row.</summary>
    public class HitEffectCommonProperty : SkillProperty
    {
        public string EffectName = "";
        public int EffectId;
        public string OtherEffectName = "";
        public float LastTime = 1f;
        public EnumBone HangingPoint = EnumBone.eRoot;
        public bool IsNotFollow = true;
        public float CameraOffset = 0.3f;
        public EffectConfig effectConfig = EffectConfig.DummyObj;

        // one class-wide unload callback: a table unload moves the generation on, and each atom's cached row with
        // an older generation reads as invalid (nothing keeps the atoms alive through a callback list)
        static int s_tableGeneration;
        static bool s_unloadHooked;
        /// <summary>
        /// Starts at -1 while the shared generation starts at 0, so the first Row call looks the
        /// row up.
        /// </summary>
        int m_rowGeneration = -1;

        /// <summary>The draws of the effect name and the offset angles; tests seed it.</summary>
        public static RandomStream Rng = Engine.Random.Create(Engine.Random.SeedFor("HitReactionAtoms.Rng"));

        /// <summary>Whether the client runs against the store-review server, where no hit effect plays.</summary>
        public static Func<bool> IsIosCheckEnv = static () => Framework.AssetUpdateManager.IsIosCheckEnv();

        public HitEffectCommonProperty()
        {
            if (s_unloadHooked) return;
            // The flag is static, so the first atom built registers the callback for the whole
            // class and later ones add nothing.
            s_unloadHooked = true;
            GDataCPPRelated.AddUnloadResBinDataCB(UnLoadCfg);
        }

        static void UnLoadCfg() => s_tableGeneration++;

        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        void CopyRecord()
        {
            var rec = OwnerSkillInfo?.PassthroughInfo;
            if (rec == null) return;
            EffectName = rec.HitEffectName ?? "";
            EffectId = rec.HitEffectId;
            OtherEffectName = rec.HitOtherEffectName ?? "";
            LastTime = rec.LastTime;
            HangingPoint = (EnumBone)rec.HangingPoint;
            IsNotFollow = rec.IsNotFollow;
            CameraOffset = rec.CamreraOffset;
        }

        public override void Init()
        {
            CopyRecord();
            PlayEffect(OwnerSkillID, false);
        }

        /// <summary>
        /// The cached row is looked up again when it is invalid, when a table unload has moved the
        /// generation on, or when EffectId has changed. Read the row through this method and not
        /// from the field, which may be left over from an unloaded table.
        /// </summary>
        EffectConfig Row()
        {
            if (effectConfig.Invalid() || m_rowGeneration != s_tableGeneration || effectConfig.id != unchecked((uint)EffectId))
            {
                effectConfig = ResBinData.Instance.GetEffectCfgByID(unchecked((uint)EffectId));
                m_rowGeneration = s_tableGeneration;
            }
            return effectConfig;
        }

        static float RandomAngle(Int32Array list)
        {
            if (list.Count < 2) return 0f;
            float v = Rng.Range(list[0], list[1]);
            // The remainder keeps whole-number angles within 180 either way and keeps the sign:
            // 180 stays, 200 becomes 19 and -200 becomes -19.
            return v % 181f;
        }

        /// <summary>The world angle W and the offset angle O of the effect (zero unless the row says).</summary>
        public void Angles(out Vector3 world, out Vector3 offset)
        {
            world = offset = Vector3.Zero;
            if (EffectId < 1) return;
            var row = Row();
            var caster = HitCaster;
            var owner = ActorOwner;
            if (caster == null || row.Invalid()) return;
            offset = new Vector3(RandomAngle(row.XaxisRotation), RandomAngle(row.YaxisRotation), 0f);
            Vector3 dir = Vector3.Zero;
            // Kind 1 points from the owner to the caster, kind 2 against the caster's facing.
            // Other kinds leave dir at zero and so the world angle too, as does a caster standing
            // exactly on the owner.
            if (row.behitEffectDirection == 1 && owner != null) dir = caster.GetPosition() - owner.GetPosition();
            else if (row.behitEffectDirection == 2) dir = -caster.GetDir();
            if (dir.LengthSquared() > 1e-12f)
                world = Quat.FromToRotation(Vector3.UnitZ, Vector3.Normalize(dir)).eulerAngles;
        }

        /// <summary>The main effect path and the second one (empty unless both play).</summary>
        public void Names(out string main, out string second)
        {
            if (EffectName.Contains(';'))
            {
                var parts = EffectName.Split(';');
                // One of the names separated by semicolons is drawn and written back, so later
                // calls keep that choice until CopyRecord loads the list again.
                EffectName = parts[Rng.Range(0, parts.Length)];
            }
            second = "";
            var owner = ActorOwner;
            if (EffectId < 1)
            {
                // Without an effect row there is a single effect: the record's other name if it
                // has one and the owner's kind calls for it, else the main name.
                main = OtherEffectName.Length > 0 && owner != null && UsesOtherEffect(owner) ? OtherEffectName : EffectName;
                return;
            }
            var row = Row();
            bool gethit = OwnerSkillInfo?.IsSkillType((uint)EnumSpellType.ENUM_SPELL_TYPE_GETHIT) == true;
            // The caster is passed on just for a skill of the get-hit type. If no name comes back,
            // the row's plain effectName is used, and an invalid row gives an empty one, which
            // PlayEffect skips.
            main = EffectUtils.GetEffectName(row, owner, gethit ? HitCaster : null, gethit);
            if (string.IsNullOrEmpty(main)) main = row.Invalid() ? "" : row.effectName;
            // With an effect row, the record's own name doesn't replace the row's effect but plays
            // beside it.
            if (EffectName.Length > 0) second = EffectName;
        }

        // not a player, not the hero, and not a monster of the fighting kinds 1-4
        static bool UsesOtherEffect(IActor owner)
        {
            if (owner.IsPlayer || owner.m_IsHero) return false;
            if (!owner.m_IsMonster) return true;
            // A monster whose data can't be read as monster data counts as none of the four kinds
            // and gets the other effect.
            if (owner.GetActorData() is not NS_Monster.IMonsterData md) return true;
            return !(md.IsMonsterType(1) || md.IsMonsterType(2) || md.IsMonsterType(3) || md.IsMonsterType(4));
        }

        /// <summary>
        /// Plays the chosen effects on the owner's effect controller, and does nothing without an
        /// owner or a controller. With needInitData the record is copied first, for a call that
        /// doesn't come through Init.
        /// </summary>
        public void PlayEffect(uint id, bool needInitData)
        {
            if (IsIosCheckEnv()) return;
            if (needInitData) CopyRecord();
            var owner = ActorOwner;
            var ctrl = owner?.actorEffectCtrl;
            if (owner == null || ctrl == null) return;
            var extra = EffectExtraData.ForHit(HitCaster?.GetID() ?? 0);
            // Angles and Names can both draw from Rng, so swapping them would change the outcome
            // for a given seed.
            Angles(out var w, out var o);
            Names(out var n, out var s);
            // A following effect is hung on the bone and CameraOffset is passed along. One that
            // doesn't follow gets a fixed world position, worked out below.
            if (!IsNotFollow)
            {
                if (n.Length > 0) ctrl.AddEffect2Actor(id, LastTime, 0f, n, HangingPoint, w, o, false, CameraOffset, false, extra, null);
                if (s.Length > 0) ctrl.AddEffect2Actor(id, LastTime, 0f, s, HangingPoint, false, CameraOffset, false, extra, null);
                return;
            }
            // The owner's own position and direction serve when the bone or the main camera is
            // missing.
            var p = owner.GetPosition();
            var d = owner.GetDir();
            var bone = owner.AvatarDataCtrl?.GetTransformByEnum(HangingPoint);
            var cam = ThirdPersonCameraHall.mainCamera;
            if (bone != null && cam is { } c && c)
            {
                var b = bone.position;
                var toCam = c.transform.position - b;
                var nrm = toCam.LengthSquared() > 1e-12f ? Vector3.Normalize(toCam) : Vector3.Zero;
                // The point is drawn from the bone towards the camera, by half as much in height.
                // With CameraOffset 0.3 and a unit direction of (0, 0.6, 0.8) it rises 0.09 and
                // moves 0.24 along Z.
                p = new Vector3(b.X + nrm.X * CameraOffset, b.Y + 0.5f * nrm.Y * CameraOffset, b.Z + nrm.Z * CameraOffset);
                d = bone.forward;
            }
            if (n.Length > 0) ctrl.AddEffect2Pos(id, LastTime, 0f, n, d, p, w, o, false, extra, null);
            // The second effect goes to the same point but without the angles, which come from the
            // effect row and belong to the main one.
            if (s.Length > 0) ctrl.AddEffect2Pos(id, LastTime, 0f, s, d, p, false, extra, null);
        }
    }

    /// <summary>
    /// The factories need no body: the type argument alone tells the generic base which atom it
    /// deals with.
    /// </summary>
    public sealed class HitCommonFactory : SkillPropertyFactory<HitCommonProperty> { }
    public sealed class HitEffectCommonFactory : SkillPropertyFactory<HitEffectCommonProperty> { }
    public sealed class DeathHitCommonFactory : SkillPropertyFactory<DeathHitCommonProperty> { }
}
