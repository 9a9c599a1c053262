/*
 * Moves a skill's owner by its own action: a dash by distance, an approach to a selected target, a
 * charge after a moving point, an instant jump and a trial dash. The dashes and the approach fix
 * their goal in Init, cover part of it on each Update_impl and settle the owner in
 * NeedExcuteIfQuit. The charge finds its goal anew on each update, and the jump does its moving in
 * NeedExcuteIfQuit. Init has to come first, because the later steps use the start, direction or
 * minimum duration it sets. Settings pass through matching Load/Save and LoadBin/SaveBin pairs.
 */
using System.Xml;
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>A dash of fixed length along the owner's facing turned by <c>rushDir</c>, driven by the displacement sum.</summary>
    public class SelfRushSkillProperty : SkillDisplacementBaseProperty
    {
        public float m_fDistance;
        public float m_fRushTime;
        public float m_fRushDir;
        public bool m_bCollisionMove;
        /// <summary>
        /// A target whose free gap is no larger than this makes the dash unnecessary; 0 turns the
        /// test off, so the dash is made at any gap.
        /// </summary>
        public float mCrossDistance;
        public int m_nCount;
        /// <summary>
        /// The whole displacement of the dash, the share covered up to this frame and the share
        /// covered up to the frame before; a frame's step is the difference of the last two.
        /// </summary>
        public Vector3 m_targetDelta, m_curDelta, m_oldDelta;
        /// <summary>
        /// Decided once in Init. While false, updates move nothing and the end of the atom reports
        /// no position.
        /// </summary>
        public bool mNeedCross = true;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override void Init()
        {
            // Called before the owner is looked up, so it happens even when the rest of Init is
            // skipped.
            OwnerSkillInfo?.StopPropertyByType(m_skillProType, m_fStartTime);
            var owner = ActorOwner;
            if (owner == null) return;
            var target = PreTarget(owner);
            if (target != null)
            {
                // The free space between the two bodies: centres 5 apart with radii of 0.5 each
                // leave a gap of 4. Overlapping bodies give a negative gap.
                float gap = Vector3.Distance(owner.GetPosition(), target.GetPosition()) - HitPushClip.Radius(target) - HitPushClip.Radius(owner);
                // For a gap of 4, a crossDistance of 3 lets the dash go ahead, while 4 or more
                // holds it back because the target is already near enough.
                mNeedCross = mCrossDistance < gap || mCrossDistance == 0f;
            }
            else mNeedCross = true;
            m_curDelta = m_oldDelta = Vector3.Zero;
            m_nCount = 0;
            if (mNeedCross)
            {
                // a positive angle turns right about the up axis (left-handed, +Y up)
                var dir = Vector3.Transform(owner.GetDir(), Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_fRushDir * MathF.PI / 180f));
                owner.SetDir(dir, true);
                m_startPos = owner.GetPosition();
                // Reads the facing back from the owner after the turn, so the path follows the
                // direction the actor now reports.
                m_targetDelta = owner.GetDir() * m_fDistance;
            }
            if (owner.m_IsHero) Messenger.Broadcast(ActionSkillProperty.MSG_HERO_SKILL_MOVE_EVENT, m_bCollisionMove);
            // Set even when no dash is needed; NeedExcuteIfQuit clears it in both cases, so the
            // two calls stay paired.
            SetState(owner, EnumActorState.eRush, true);
            // Update_impl divides by this time, so it must not be zero. The raised value stays in
            // the field and is what a later save or copy sees.
            if (m_fRushTime < 0.05f) m_fRushTime = 0.05f;
        }

        /// <summary>
        /// Moves by the growth of a running sum and not towards a fixed point, so distance lost
        /// against an obstacle is not made up later. For 6 units in 0.3 s, the sum is 1 after 0.05
        /// s and 2 after 0.1 s, which gives a step of 1 between those two frames.
        /// </summary>
        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (owner == null || !mNeedCross) return true;
            m_nCount++;
            m_oldDelta = m_curDelta;
            // Stays at 0 before the start time and at 1 once the rush time is over; from then on
            // the sum no longer grows and only the downward pull is left in the step.
            float f = Math.Clamp((fEclipseTime - m_fStartTime) / m_fRushTime, 0f, 1f);
            m_curDelta = m_targetDelta * f;
            var step = m_curDelta - m_oldDelta;
            // An upward share of the dash is dropped and a downward one kept. The pull is a
            // constant speed, since m_fGravity is multiplied by the frame time once and nothing
            // accumulates between frames.
            step.Y = MathF.Min(step.Y, 0f) - Time.deltaTime * m_fGravity;
            HitPushClip.Move(owner, step, true);
            return true;
        }

        /// <summary>
        /// Ends the dash where the owner stands, without covering any distance still open. The
        /// state flag goes first, and the position is reported only after the owner has been put on
        /// the mesh.
        /// </summary>
        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            SetState(owner, EnumActorState.eRush, false);
            m_nCount = 0;
            Messenger.Broadcast(ActionSkillProperty.MSG_HERO_SKILL_MOVE_EVENT, false);
            if (!owner.m_IsHero) PutOnMesh(owner, 100f);
            if (mNeedCross) ReportPos(owner);
            // Clears the sums so that nothing of this run is left in them; Init sets them again
            // for the next one.
            m_targetDelta = m_curDelta = m_oldDelta = Vector3.Zero;
        }

        /// <summary>
        /// Clears the loadable settings only; the values of a running dash belong to Init and
        /// NeedExcuteIfQuit.
        /// </summary>
        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fDistance = m_fRushTime = m_fRushDir = mCrossDistance = 0f;
            m_bCollisionMove = false;
        }

        /// <summary>
        /// Copies from this object into sp2, not the other way round. A target of another type
        /// receives just what the base class copies.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not SelfRushSkillProperty d) return;
            d.m_fDistance = m_fDistance;
            d.m_fRushTime = m_fRushTime;
            d.m_fRushDir = m_fRushDir;
            d.m_bCollisionMove = m_bCollisionMove;
            d.mCrossDistance = mCrossDistance;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_fDistance = XMLHelper.GetValueWithFloat(e, "distance");
            m_fRushTime = XMLHelper.GetValueWithFloat(e, "rushTime");
            m_fRushDir = XMLHelper.GetValueWithFloat(e, "rushDir");
            m_bCollisionMove = XMLHelper.GetValueWithBool(e, "bCollisionMove");
            mCrossDistance = XMLHelper.GetValueWithFloat(e, "crossDistance");
        }

        /// <summary>
        /// A null from the base means there is no element to fill, and it is handed on to the
        /// caller.
        /// </summary>
        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("distance", Text(m_fDistance));
            e.SetAttribute("rushTime", Text(m_fRushTime));
            e.SetAttribute("rushDir", Text(m_fRushDir));
            e.SetAttribute("bCollisionMove", Text(m_bCollisionMove));
            e.SetAttribute("crossDistance", Text(mCrossDistance));
            return e;
        }

        /// <summary>
        /// The order of these writes is the binary layout: LoadBin reads by position and passes no
        /// names, so a field added or moved here has to change there in the same way.
        /// </summary>
        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float("distance", m_fDistance);
            w.Float("rushTime", m_fRushTime);
            w.Float("rushDir", m_fRushDir);
            w.Bool("bCollisionMove", m_bCollisionMove);
            w.Float("crossDistance", mCrossDistance);
        }

        /// <summary>
        /// The base reads its part first and advances i and l, which leaves them at the first field
        /// of this class.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fDistance = ReadFloat(d, ref i, ref l);
            m_fRushTime = ReadFloat(d, ref i, ref l);
            m_fRushDir = ReadFloat(d, ref i, ref l);
            m_bCollisionMove = ReadBool(d, ref i, ref l);
            mCrossDistance = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>An approach to the pre-selected target that stops <c>offsetDis</c> short, or a straight dash without one.</summary>
    public class ClosingInTargetSkillProperty : SkillDisplacementBaseProperty
    {
        /// <summary>
        /// Distance from the target's centre, not from its surface, at which the approach ends;
        /// body radii are not taken off.
        /// </summary>
        public float m_fOffsetDis;
        /// <summary>
        /// Length of the straight dash used when there is no living target.
        /// </summary>
        public float m_fRushDis;
        public float m_fRushTime;
        public bool m_bCollisionMove;
        /// <summary>
        /// Scratch vectors shared by all instances. Init writes them just before reading them, so
        /// they must not be relied on to hold a value between calls.
        /// </summary>
        public static Vector3 s_tmpV3, s_tmpV3_2;
        public static int s_debugRing;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;
        /// <summary>
        /// Gives no position in advance and changes no state; the goal is worked out in Init.
        /// </summary>
        public override Vector3 PreExcutePos() => Vector3.Zero;

        public override void Init()
        {
            OwnerSkillInfo?.StopPropertyByType(m_skillProType, m_fStartTime);
            var owner = ActorOwner;
            if (owner == null) return;
            if (owner.m_IsHero) Messenger.Broadcast(ActionSkillProperty.MSG_HERO_SKILL_MOVE_EVENT, m_bCollisionMove);
            // Recorded before the goal, because both the direction from the target and the
            // straight dash are measured from it.
            m_startPos = owner.GetPosition();
            var target = PreTarget(owner);
            if (target != null && target.IsAlive)
            {
                s_tmpV3 = target.GetPosition();
                s_tmpV3_2 = Unit(m_startPos - s_tmpV3);
                // The goal lies on the line from the target back to the owner. With the target at
                // x = 0, the owner at x = 10 and an offset of 2, it is x = 2. An owner standing at
                // x = 1 also gets x = 2 and so moves outwards.
                m_targetPos = s_tmpV3 + s_tmpV3_2 * m_fOffsetDis;
            }
            else m_targetPos = m_startPos + owner.GetDir() * m_fRushDis;
            // The ray returns true when the walkable mesh ends before the goal; the goal is then
            // pulled back to that edge. This must follow the choice of goal, as it applies to both
            // branches.
            if (NavMesh.Raycast(m_startPos, m_targetPos, out var hit, NavMesh.AllAreas)) m_targetPos = hit.position;
            SetState(owner, EnumActorState.eRush, true);
            if (m_fRushTime < 0.05f) m_fRushTime = 0.05f;
        }

        /// <summary>
        /// The goal stays as Init left it, so a target that walks on is not followed. LerpStep
        /// turns the elapsed time and the rush time into this frame's move.
        /// </summary>
        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (owner != null) HitPushClip.Move(owner, LerpStep(owner, fEclipseTime, m_fRushTime, true), true);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            if (owner.m_IsHero) Messenger.Broadcast(ActionSkillProperty.MSG_HERO_SKILL_MOVE_EVENT, false);
            SetState(owner, EnumActorState.eRush, false);
            // Comes before ReportPos, so that the position sent is the one after landing.
            PutOnMesh(owner, 100f);
            ReportPos(owner);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fOffsetDis = m_fRushDis = m_fRushTime = 0f;
            m_bCollisionMove = false;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not ClosingInTargetSkillProperty d) return;
            d.m_fOffsetDis = m_fOffsetDis;
            d.m_fRushDis = m_fRushDis;
            d.m_fRushTime = m_fRushTime;
            d.m_bCollisionMove = m_bCollisionMove;
        }

        /// <summary>
        /// The same four attribute names appear in Save; a name changed on one side alone would no
        /// longer be found on the other.
        /// </summary>
        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_fOffsetDis = XMLHelper.GetValueWithFloat(e, "offsetDis");
            m_fRushDis = XMLHelper.GetValueWithFloat(e, "rushDis");
            m_fRushTime = XMLHelper.GetValueWithFloat(e, "rushTime");
            m_bCollisionMove = XMLHelper.GetValueWithBool(e, "bCollisionMove");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("offsetDis", Text(m_fOffsetDis));
            e.SetAttribute("rushDis", Text(m_fRushDis));
            e.SetAttribute("rushTime", Text(m_fRushTime));
            e.SetAttribute("bCollisionMove", Text(m_bCollisionMove));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float("offsetDis", m_fOffsetDis);
            w.Float("rushDis", m_fRushDis);
            w.Float("rushTime", m_fRushTime);
            w.Bool("bCollisionMove", m_bCollisionMove);
        }

        /// <summary>
        /// Distance, dash length, time and flag, in the order SaveBin writes them.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fOffsetDis = ReadFloat(d, ref i, ref l);
            m_fRushDis = ReadFloat(d, ref i, ref l);
            m_fRushTime = ReadFloat(d, ref i, ref l);
            m_bCollisionMove = ReadBool(d, ref i, ref l);
        }
    }

    /// <summary>A charge at constant speed towards a point that moves with the enemy or the beast's master.</summary>
    public class ChargeToTargetSkillProperty : SkillDisplacementBaseProperty
    {
        /// <summary>
        /// Sent through LuaNotifier when the charge ends, whatever ended it, so listeners hear of a
        /// broken-off charge as well as a completed one.
        /// </summary>
        public const string MSG_BEAST_RUSH_SKILL_END = "MSG_BEAST_RUSH_SKILL_END";

        /// <summary>
        /// Chooses the reference point: 0 is near the enemy, 1 near the master on the enemy's side,
        /// 2 near the enemy on the master's side, and any other value beside the master.
        /// </summary>
        public int m_nTargetType;
        public float m_fOffsetDis;
        /// <summary>
        /// Read only for the placement beside the master: 1 front, 2 back, 3 left, 4 right. Any
        /// other value means the master's own position.
        /// </summary>
        public int m_nOffsetDir;
        public float m_fSpeed;
        /// <summary>
        /// The distance still to go, measured on each update. Unlike the field of the same name in
        /// SelfRushSkillProperty it is no setting, so it is neither loaded nor copied.
        /// </summary>
        public float m_fDistance;
        public float m_disRatio;
        public Vector3 m_tmpV3;
        public Vector3 m_deltaPos;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;
        public override Vector3 PreExcutePos() => Vector3.Zero;

        /// <summary>
        /// Sets just the state flag; start and goal are read afresh on each update.
        /// </summary>
        public override void Init()
        {
            var owner = ActorOwner;
            if (owner != null) SetState(owner, EnumActorState.eRush, true);
        }

        /// <summary>Where the charge goes this frame; the owner's own position when an actor it needs is missing or dead.</summary>
        public Vector3 Destination(IActor owner)
        {
            // Returning this point makes the remaining distance zero, which Update_impl takes as
            // arrival. A missing actor therefore ends the charge and does not leave the owner
            // waiting.
            var self = owner.GetPosition();
            var enemy = PreTarget(owner);
            if (enemy != null && !enemy.IsAlive) enemy = null;
            // Only a beast can have a master here. For other owners this stays null, and every
            // target type but 0 ends the charge on its first update.
            IActor? master = owner is NS_Beast.Beast b ? b.GetOwer as IActor : null;
            if (master != null && !master.IsAlive) master = null;
            switch (m_nTargetType)
            {
                case 0:
                    if (enemy == null) return self;
                    // Besides finding the point, this method turns the owner, so calling it just
                    // to look up the goal has a visible effect.
                    owner.SetDir(enemy.GetPosition() - self, true);
                    return enemy.GetPosition() + Unit(self - enemy.GetPosition()) * m_fOffsetDis;
                case 1:
                case 2:
                    if (enemy == null || master == null) return self;
                    owner.SetDir(enemy.GetPosition() - master.GetPosition(), true);
                    // With the master at x = 0, the enemy at x = 10 and an offset of 2, type 1
                    // gives x = 2 and type 2 gives x = 8. The owner faces from master to enemy in
                    // both cases.
                    return m_nTargetType == 1
                        ? master.GetPosition() + Unit(enemy.GetPosition() - master.GetPosition()) * m_fOffsetDis
                        : enemy.GetPosition() + Unit(master.GetPosition() - enemy.GetPosition()) * m_fOffsetDis;
                default:
                    if (master == null) return self;
                    var f = master.GetDir();
                    // left-handed with +Y up: up × forward is the right hand
                    var right = Vector3.Cross(Vector3.UnitY, f);
                    // For a master facing +Z the right hand is +X, so direction 4 with an offset
                    // of 2 places the goal two units along +X from the master.
                    Vector3 side = m_nOffsetDir switch { 1 => f, 2 => -f, 3 => -right, 4 => right, _ => Vector3.Zero };
                    // Without a side there is no direction to face, so the owner keeps its present
                    // one.
                    if (side != Vector3.Zero) owner.SetDir(side, true);
                    return master.GetPosition() + side * m_fOffsetDis;
            }
        }

        /// <summary>
        /// Covers speed times frame time of the remaining way. At speed 10, with 4 units left and a
        /// frame of 0.02 s, the ratio is 0.05 and the step 0.2. With 0.1 units left the ratio would
        /// be 2; it is capped at 1, so the owner does not overshoot.
        /// </summary>
        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (owner == null) return true;
            m_startPos = owner.GetPosition();
            m_tmpV3 = Destination(owner);
            m_fDistance = Vector3.Distance(m_startPos, m_tmpV3);
            // nothing left to cover: the charge ends at once (no division by zero); without speed it stands still
            float r = m_fDistance <= 1e-6f ? 1f : MathF.Min(m_fSpeed / m_fDistance * Time.deltaTime, 1f);
            m_disRatio = r;
            // The upper bound is already kept by r; the lower one turns a negative speed into no
            // movement.
            m_deltaPos = (m_tmpV3 - m_startPos) * Math.Clamp(r, 0f, 1f);
            m_deltaPos.Y -= Time.deltaTime * m_fGravity;
            HitPushClip.Move(owner, m_deltaPos, true);
            // Tested after the move, so the last step is made before the charge is ended. The pull
            // downwards is not part of the ratio and cannot delay the end.
            if (MathF.Abs(r - 1f) < 1e-5f) ForceFinish();
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            // The owner is put on the mesh before its position is reported and before listeners
            // are told, so both see the settled position.
            PutOnMesh(owner, 100f);
            SetState(owner, EnumActorState.eRush, false);
            ReportPos(owner);
            LuaNotifier.Instance.dispatchCmd(MSG_BEAST_RUSH_SKILL_END, owner);
            // The pre-selected target is kept under the skill's id and dropped here, after the end
            // message has been sent.
            if (owner.skillCtrl != null && owner.targetCtrl != null)
                owner.targetCtrl.RemoveTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, OwnerSkillID);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_nTargetType = m_nOffsetDir = 0;
            m_fOffsetDis = m_fSpeed = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not ChargeToTargetSkillProperty d) return;
            d.m_nTargetType = m_nTargetType;
            d.m_fOffsetDis = m_fOffsetDis;
            d.m_nOffsetDir = m_nOffsetDir;
            d.m_fSpeed = m_fSpeed;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_nTargetType = XMLHelper.GetValueWithInt(e, "targetType");
            m_fOffsetDis = XMLHelper.GetValueWithFloat(e, "offsetDis");
            m_nOffsetDir = XMLHelper.GetValueWithInt(e, "offsetDir");
            m_fSpeed = XMLHelper.GetValueWithFloat(e, "speed");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("targetType", Text(m_nTargetType));
            e.SetAttribute("offsetDis", Text(m_fOffsetDis));
            e.SetAttribute("offsetDir", Text(m_nOffsetDir));
            e.SetAttribute("speed", Text(m_fSpeed));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Int("targetType", m_nTargetType);
            w.Float("offsetDis", m_fOffsetDis);
            w.Int("offsetDir", m_nOffsetDir);
            w.Float("speed", m_fSpeed);
        }

        /// <summary>
        /// An int, a float, an int and a float, in SaveBin's order; reading one with the wrong type
        /// would shift the fields after it.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_nTargetType = ReadInt(d, ref i, ref l);
            m_fOffsetDis = ReadFloat(d, ref i, ref l);
            m_nOffsetDir = ReadInt(d, ref i, ref l);
            m_fSpeed = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>An instant jump along the facing at the end of the window, stopped by walkable ground and dropped onto it.</summary>
    public class TelesportProperty : SkillProperty
    {
        /// <summary>
        /// Five units apply to an object made in code; ResetLoaded sets 0, so after a reset the
        /// distance has to come from a load or a copy.
        /// </summary>
        public float m_fDist = 5f;
        public Vector3 m_startPos, m_targetPos, m_lerpPos, m_dir;

        public override bool IsNeedStart(float sqrDistNoY) => true;

        /// <summary>
        /// Only notes the start, the facing and the unobstructed goal. A turn made during the
        /// window no longer changes the direction of the jump.
        /// </summary>
        public override void Init()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            m_startPos = owner.GetPosition();
            m_dir = owner.GetDir();
            m_targetPos = m_startPos + m_dir * m_fDist;
        }

        /// <summary>
        /// Makes the whole jump when the atom ends. The goal from Init is first shortened by the
        /// forward ray, then lowered by the downward one, and the step is taken from where the
        /// owner stands now, so movement during the window does not shift the landing point.
        /// </summary>
        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            // Lifts the origin of the forward ray by one unit. The goal computed in Init is not
            // lifted, so without a hit it keeps the owner's original height.
            m_startPos.Y += 1f;
            if (owner.gameObject?.GetComponent<CharacterController>() is { } cc && cc)
            {
                // the sweep fires the controller's contacts along the way; the owner stays where it was
                var local = cc.transform.localPosition;
                cc.Move(m_dir * m_fDist);
                cc.transform.localPosition = local;
            }
            // A jump of 0.01 or less skips the ray and keeps the goal from Init.
            if (m_fDist > 0.01f && Physics.Raycast(m_startPos, m_dir, out var hit, m_fDist, LAYER_VAL.WalkMesh_land)) m_targetPos = hit.point;
            // Starts from the goal after any shortening. If nothing lies within 500 units below,
            // the goal keeps its height.
            if (Physics.Raycast(m_targetPos, -Vector3.UnitY, out var down, 500f, LAYER_VAL.WalkMesh_land)) m_targetPos = down.point;
            m_lerpPos = m_targetPos - owner.GetPosition();
            // Added on top of the height difference: with owner and landing point level, the
            // requested step has a Y of -10.
            m_lerpPos.Y -= 10f;
            HitPushClip.Move(owner, m_lerpPos, false);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fDist = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is TelesportProperty d) d.m_fDist = m_fDist;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_fDist = XMLHelper.GetValueWithFloat(e, "dist");
        }

        /// <summary>
        /// The null-conditional call lets a missing base element pass through as null.
        /// </summary>
        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            e?.SetAttribute("dist", Text(m_fDist));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float("dist", m_fDist);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fDist = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>
    /// A straight dash along the owner's facing turned by <c>m_fAngle</c> degrees, clipped to the walkable mesh. It has
    /// no factory and no type number, so no skill file can name it: code makes it to try a dash out.
    /// </summary>
    public class TestSkillProperty : SkillDisplacementBaseProperty
    {
        public float m_fDistance;
        public float m_fTime;
        public float m_fAngle;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            // a positive angle turns right about the up axis, as the dashes' rushDir
            var dir = Vector3.Transform(owner.GetDir(), Quaternion.CreateFromAxisAngle(Vector3.UnitY, m_fAngle * MathF.PI / 180f));
            // Facing +Z, an angle of 90 turns the owner to +X. The facing is read back below, so
            // the turn has to come before the goal is computed.
            owner.SetDir(dir, true);
            m_startPos = owner.GetPosition();
            m_targetPos = m_startPos + owner.GetDir() * m_fDistance;
            if (NavMesh.Raycast(m_startPos, m_targetPos, out var hit, NavMesh.AllAreas)) m_targetPos = hit.position;
            // Keeps the duration above zero for the interpolation in Update_impl.
            if (m_fTime < 0.05f) m_fTime = 0.05f;
        }

        /// <summary>
        /// Also keeps the step in m_lerpPos, where it can be read until NeedExcuteIfQuit clears it.
        /// </summary>
        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (owner != null) HitPushClip.Move(owner, m_lerpPos = LerpStep(owner, fEclipseTime, m_fTime, false), true);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            PutOnMesh(owner, 10f);
            m_lerpPos = Vector3.Zero;
        }

        /// <summary>
        /// The only way the settings get from one object to another, since this class adds no file
        /// format of its own.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not TestSkillProperty d) return;
            d.m_fDistance = m_fDistance;
            d.m_fTime = m_fTime;
            d.m_fAngle = m_fAngle;
        }
    }

    /// <summary>
    /// The type argument alone says which atom a factory is for, so the classes need no body.
    /// </summary>
    public sealed class TelesportFactory : SkillPropertyFactory<TelesportProperty> { }
    public sealed class SelfRushFactory : SkillPropertyFactory<SelfRushSkillProperty> { }
    public sealed class ClosingInTargetFactory : SkillPropertyFactory<ClosingInTargetSkillProperty> { }
    public sealed class ChargeToTargetFactory : SkillPropertyFactory<ChargeToTargetSkillProperty> { }
}
