/*
 * Moves or turns an actor in the course of a hit or a dash: dashes that stop before a body, a pull
 * towards the caster, random staggering, hanging on a caster's bone and a turn to face the caster.
 * Both dashes share BodySweep for their end point and DashFile for their attributes. Init fixes
 * the goal, Update_impl steps towards it by elapsed time, and NeedExcuteIfQuit clears the state;
 * the dashes and the pull also cover the remaining distance there. A server position, where one is
 * used, replaces the computed goal and must be applied after it.
 */
using System.Xml;
using Engine;
using NS_Actor;
using NS_DataCenter;
using NS_Monster;

namespace NS_SkillSys
{
    /// <summary>The body sweep the dashes and the step-in share: a capsule 2 units tall of the owner's radius.</summary>
    public static class BodySweep
    {
        /// <summary>Monsters, the scene's solid walls and, for the hero, the other players; for anyone else the hero.</summary>
        public static int Mask(IActor owner) => LAYER_VAL.MONSTER | LAYER_VAL.Collider_SE | (owner.m_IsHero ? LAYER_VAL.PLAYER : LAYER_VAL.HERO);

        /// <summary>The first body in the way of the owner's capsule from <paramref name="start"/>; the owner's own is passed over.</summary>
        public static bool Cast(IActor owner, Vector3 start, Vector3 dir, float length, out RaycastHit hit)
        {
            // Callers must go by the return value: after a hit on the owner itself the method
            // returns false although this struct has been filled.
            hit = default;
            // A sweep without length or direction has nothing to find; a negative length ends here
            // as well.
            if (length <= 1e-4f || dir.LengthSquared() < 1e-12f) return false;
            float r = HitPushClip.Radius(owner);
            if (!Physics.CapsuleCast(start, start + Vector3.UnitY * 2f, r, dir, out hit, length, Mask(owner))) return false;
            var own = owner.m_transform;
            // A hit counts as the owner's own when its transform is the owner's or lies below it.
            // If either transform is missing, the hit is taken as a foreign body.
            return !(own != null && hit.transform is { } t && (t == own || t.IsChildOf(own)));
        }

        /// <summary>The ground distance to a hit point: where on a wall's height the capsule touched does not count.</summary>
        public static float Flat(Vector3 a, Vector3 b)
        {
            // From (0, 0, 0) to (3, 7, 4) the result is 5; the height of 7 plays no part.
            float dx = b.X - a.X, dz = b.Z - a.Z;
            return MathF.Sqrt(dx * dx + dz * dz);
        }

        /// <summary>
        /// The end of a dash of <paramref name="dist"/> along <paramref name="dir"/>: one radius short of the first body in
        /// the way, never behind the start.
        /// </summary>
        public static Vector3 DashEnd(IActor owner, Vector3 start, Vector3 dir, float dist)
        {
            // The length is right only for a unit direction, since dir is scaled here without
            // being normalised.
            var end = start + dir * dist;
            if (!Cast(owner, start, dir, dist, out var hit)) return end;
            var u = end - start;
            u = u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : Vector3.Zero;
            // With a body 4 units away and a radius of 0.5, a dash of 6 ends at 3.5. A body 0.3
            // away would give -0.2, which is raised to 0, so the owner stays at its start.
            return start + u * MathF.Max(0f, Flat(start, hit.point) - HitPushClip.Radius(owner));
        }
    }

    /// <summary>A dash of the owner along its facing up to one radius short of the first body in the way.</summary>
    public class DashToActorProperty : SkillDisplacementBaseProperty
    {
        public float m_fDurationTime = 0.05f;
        public float m_fDist;
        public int m_nCount;
        /// <summary>
        /// Taken in Init and tested in NeedExcuteIfQuit, so that the final move is not made with a
        /// transform that is gone.
        /// </summary>
        public Transform? m_ownerTrans;
        public Vector3 m_localEulerAngles;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        /// <summary>
        /// Sets start and goal as well as returning the goal. Each call measures again from the
        /// owner's present position and facing.
        /// </summary>
        public override Vector3 PreExcutePos()
        {
            var owner = ActorOwner;
            if (owner == null) return Vector3.Zero;
            m_startPos = owner.GetPosition();
            return m_targetPos = BodySweep.DashEnd(owner, m_startPos, owner.GetDir(), m_fDist);
        }

        public override void Init()
        {
            var owner = ActorOwner;
            m_nCount = 0;
            if (owner == null) return;
            if (owner.m_IsHero) owner.heroCollisionMgrCtrl?.CastSkill(OwnerSkillID);
            // Must come before the server position is applied, because it overwrites m_targetPos.
            PreExcutePos();
            var srv = HitPushClip.SrvPos(this);
            // A zero vector stands for no server position, in which case the locally swept goal
            // remains.
            if (srv != Vector3.Zero) m_targetPos = srv;
            SetState(owner, EnumActorState.eDash2Actor, true);
            m_ownerTrans = owner.m_transform;
            // Sent last, when the goal is final and the state is set.
            HitPushClip.BroadcastStart(this);
        }

        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            // The first update makes no move and only counts. Its time is not lost, because the
            // next step is worked out from the elapsed time.
            if (owner != null && m_nCount > 0) HitPushClip.Move(owner, m_lerpPos = LerpStep(owner, fEclipseTime, m_fDurationTime, true), true);
            m_nCount++;
            return true;
        }

        /// <summary>
        /// Moves the owner over whatever is left to the goal, so a dash cut short still aims for
        /// its end point. The transform test guards the move and the state; the collision record is
        /// cleared in either case.
        /// </summary>
        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            if (HitPushClip.Alive(m_ownerTrans))
            {
                // Measured from the present position, so it is close to zero when the updates have
                // already reached the goal.
                m_lerpPos = m_targetPos - owner.GetPosition();
                m_lerpPos.Y -= Time.deltaTime * m_fGravity;
                HitPushClip.Move(owner, m_lerpPos, false);
                SetState(owner, EnumActorState.eDash2Actor, false);
                HitPushClip.Level(owner);
            }
            owner.heroCollisionMgrCtrl?.ClearConllision();
            m_ownerTrans = null;
        }

        /// <summary>
        /// Writes only the dash length and returns null, so the caller gets no element for this
        /// atom.
        /// </summary>
        public override XmlElement? SaveSrv(XmlDocument doc, XmlNode parent) => DashFile.SaveSrvDistance(doc, parent, m_fDist);

        /// <summary>
        /// Both values become 0, not the 0.05 a new object starts with, so the duration must then
        /// come from a load or a copy.
        /// </summary>
        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fDurationTime = m_fDist = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not DashToActorProperty d) return;
            d.m_fDurationTime = m_fDurationTime;
            d.m_fDist = m_fDist;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            DashFile.Load(e, out m_fDurationTime, out m_fDist);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
            => DashFile.Save(base.Save(doc, parent), m_fDurationTime, m_fDist);

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            DashFile.SaveBin(w, m_fDurationTime, m_fDist);
        }

        /// <summary>
        /// Duration and distance in the order of DashFile.SaveBin. The reading is done in each
        /// class, so a change to that order has to be repeated in every LoadBin that relies on it.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fDurationTime = ReadFloat(d, ref i, ref l);
            m_fDist = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>The dash's file attributes (<c>durationTime</c>, <c>dist</c>) and its server distance, shared by both dashes.</summary>
    static class DashFile
    {
        public static void Load(XmlElement e, out float duration, out float dist)
        {
            duration = XMLHelper.GetValueWithFloat(e, "durationTime");
            dist = XMLHelper.GetValueWithFloat(e, "dist");
        }

        /// <summary>
        /// Accepts null so that it can be wrapped directly around base.Save; the null then reaches
        /// the caller unchanged.
        /// </summary>
        public static XmlElement? Save(XmlElement? e, float duration, float dist)
        {
            if (e == null) return null;
            // The invariant culture keeps the decimal point on systems that would otherwise write
            // a comma.
            e.SetAttribute("durationTime", duration.ToString(System.Globalization.CultureInfo.InvariantCulture));
            e.SetAttribute("dist", dist.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return e;
        }

        public static void SaveBin(SkillBinWriter w, float duration, float dist)
        {
            w.Float("durationTime", duration);
            w.Float("dist", dist);
        }

        /// <summary>Appends the dash length in centimetres; no atom element, so the server counts no atom for it.</summary>
        public static XmlElement? SaveSrvDistance(XmlDocument doc, XmlNode parent, float dist)
        {
            var e = doc.CreateElement("distance");
            // The cast cuts off fractions of a centimetre and does not round: 2.567 units become
            // 256.
            e.InnerText = ((int)(dist * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            parent.AppendChild(e);
            return null;
        }
    }

    /// <summary>The dash with its body test made at start and no server position; no factory makes it.</summary>
    public class DashCollisionProperty : SkillProperty
    {
        public float m_fDurationTime = 0.05f;
        public float m_fDist;
        /// <summary>
        /// This class does not derive from the displacement base, so it holds its own gravity,
        /// positions and interpolation.
        /// </summary>
        public float m_fGravity = 9.8f;
        public Vector3 m_targetPos, m_startPos, m_lerpPos, mCapsuleUp;
        public int m_nCount;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override void Init()
        {
            m_nCount = 0;
            var owner = ActorOwner;
            if (owner == null) return;
            if (owner.m_IsHero) owner.heroCollisionMgrCtrl?.CastSkill(OwnerSkillID);
            m_startPos = owner.GetPosition();
            mCapsuleUp = m_startPos + Vector3.UnitY * 2f;
            // Found once at the start; bodies that move into the way later do not change the goal,
            // only what Move can cover.
            m_targetPos = BodySweep.DashEnd(owner, m_startPos, owner.GetDir(), m_fDist);
            SetStateOf(owner, true);
            HitPushClip.BroadcastStart(this);
        }

        /// <summary>
        /// Steps to the point where the owner should be by now, measured from where it is, so a
        /// shortfall in one frame is caught up in the next. With start 0, goal 3 and a duration of
        /// 0.3, the owner should be at 1 after 0.1 s; standing at 0.8, it gets a step of 0.2.
        /// </summary>
        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (owner != null && m_nCount > 0)
            {
                // A duration of zero or less counts as finished at once, which also avoids the
                // division.
                float f = m_fDurationTime > 0f ? Math.Clamp((fEclipseTime - m_fStartTime) / m_fDurationTime, 0f, 1f) : 1f;
                m_lerpPos = m_startPos + (m_targetPos - m_startPos) * f - owner.GetPosition();
                m_lerpPos.Y -= Time.deltaTime * m_fGravity;
                HitPushClip.Move(owner, m_lerpPos, true);
            }
            m_nCount++;
            return true;
        }

        /// <summary>
        /// Makes the remaining way in one move before the state is cleared, so the owner is still
        /// marked as dashing while it travels.
        /// </summary>
        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            m_lerpPos = m_targetPos - owner.GetPosition();
            m_lerpPos.Y -= Time.deltaTime * m_fGravity;
            HitPushClip.Move(owner, m_lerpPos, false);
            SetStateOf(owner, false);
            HitPushClip.Level(owner);
            owner.heroCollisionMgrCtrl?.ClearConllision();
        }

        static void SetStateOf(IActor owner, bool on) => owner.actorStateCtrl?.SetBitMaskState(EnumActorState.eDash2Actor, on);

        public override XmlElement? SaveSrv(XmlDocument doc, XmlNode parent) => DashFile.SaveSrvDistance(doc, parent, m_fDist);

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fDurationTime = m_fDist = 0f;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            DashFile.Load(e, out m_fDurationTime, out m_fDist);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
            => DashFile.Save(base.Save(doc, parent), m_fDurationTime, m_fDist);

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            DashFile.SaveBin(w, m_fDurationTime, m_fDist);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fDurationTime = ReadFloat(d, ref i, ref l);
            m_fDist = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>Pulls the struck owner towards an anchor beside the caster, ending <c>dist</c> short of it; never pushes it away.</summary>
    public class DragSkillProperty : SkillDisplacementBaseProperty
    {
        public float m_fDurationTime = 0.05f;
        public float m_fDist;
        /// <summary>
        /// Offsets of the anchor from the caster, X to its right and Z along its facing, so the
        /// anchor turns with the caster.
        /// </summary>
        public float m_offsetX;
        public float m_offsetZ;
        public int m_nCount;
        public Transform? m_ownerTrans;
        public Vector3 m_localEulerAngles;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;
        /// <summary>
        /// The stopping distance in whole centimetres, with fractions cut off.
        /// </summary>
        public override int GetSrvPosDistance() => (int)(m_fDist * 100f);

        /// <summary>
        /// Works out the pull and turns the owner towards the anchor on the way, since the path is
        /// taken from its facing. With the anchor 5 units off and a dist of 2 the owner moves 3; at
        /// 1.5 units off it stays. Without a caster the distance is 0, so for a dist of zero or
        /// more the goal is the start.
        /// </summary>
        public override Vector3 PreExcutePos()
        {
            var owner = ActorOwner;
            if (owner == null) return Vector3.Zero;
            float d = 0f;
            var caster = HitCaster;
            var at = owner.GetPosition();
            if (caster != null)
            {
                var anchor = caster.GetPosition() + caster.GetDir() * m_offsetZ + Right(caster) * m_offsetX;
                // Brings the anchor to the owner's height, so that both the distance and the turn
                // are purely horizontal.
                anchor.Y = at.Y;
                d = Vector3.Distance(at, anchor);
                owner.LookAt(anchor.X, anchor.Y, anchor.Z);
            }
            m_startPos = owner.GetPosition();
            // The comparison keeps the length positive; without it an owner already inside dist
            // would be sent backwards.
            m_targetPos = d > m_fDist ? m_startPos + owner.GetDir() * (d - m_fDist) : m_startPos;
            return m_targetPos;
        }

        /// <summary>
        /// Without a transform there is no right-hand direction, and the sideways offset then drops
        /// out.
        /// </summary>
        static Vector3 Right(IActor a) => a.m_transform?.right ?? Vector3.Zero;

        public override void Init()
        {
            var owner = ActorOwner;
            PreExcutePos();
            var srv = HitPushClip.SrvPos(this);
            // Replaces only the goal; the start and the turn towards the anchor stay as
            // PreExcutePos made them.
            if (srv != Vector3.Zero) m_targetPos = srv;
            if (owner != null)
            {
                SetState(owner, EnumActorState.eDrag, true);
                m_ownerTrans = owner.m_transform;
            }
            m_nCount = 0;
            // The pull fills the atom's own window, whatever duration was loaded: a start of 0.2
            // and a finish of 0.6 give 0.4. The lower limit covers windows that are empty or
            // reversed.
            m_fDurationTime = MathF.Max(m_fFinishTime - m_fStartTime, 0.05f);
            HitPushClip.BroadcastStart(this);
        }

        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (owner != null && m_nCount > 0)
            {
                m_lerpPos = LerpStep(owner, fEclipseTime, m_fDurationTime, false);
                // Height is left alone in each step, and unlike the dashes no downward pull is
                // added.
                m_lerpPos.Y = 0f;
                HitPushClip.Move(owner, m_lerpPos, true);
            }
            m_nCount++;
            return true;
        }

        /// <summary>
        /// Completes the pull in one horizontal move. If the transform is gone, nothing is done at
        /// all.
        /// </summary>
        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null || !HitPushClip.Alive(m_ownerTrans)) return;
            m_lerpPos = m_targetPos - owner.GetPosition();
            m_lerpPos.Y = 0f;
            HitPushClip.Move(owner, m_lerpPos, false);
            SetState(owner, EnumActorState.eDrag, false);
            HitPushClip.Level(owner);
            m_ownerTrans = null;
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_fDurationTime = m_fDist = m_offsetX = m_offsetZ = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not DragSkillProperty d) return;
            d.m_fDurationTime = m_fDurationTime;
            d.m_fDist = m_fDist;
            d.m_offsetX = m_offsetX;
            d.m_offsetZ = m_offsetZ;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            // Uses the dashes' attribute names; the duration read here is replaced in Init but is
            // still written back by Save.
            DashFile.Load(e, out m_fDurationTime, out m_fDist);
            m_offsetX = XMLHelper.GetValueWithFloat(e, "offsetX");
            m_offsetZ = XMLHelper.GetValueWithFloat(e, "offsetZ");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = DashFile.Save(base.Save(doc, parent), m_fDurationTime, m_fDist);
            if (e == null) return null;
            e.SetAttribute("offsetX", Text(m_offsetX));
            e.SetAttribute("offsetZ", Text(m_offsetZ));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            DashFile.SaveBin(w, m_fDurationTime, m_fDist);
            w.Float("offsetX", m_offsetX);
            w.Float("offsetZ", m_offsetZ);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fDurationTime = ReadFloat(d, ref i, ref l);
            m_fDist = ReadFloat(d, ref i, ref l);
            m_offsetX = ReadFloat(d, ref i, ref l);
            m_offsetZ = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>Sends the struck owner staggering: segments of <c>subTime</c> at <c>speed</c>, each in a random direction.</summary>
    public class ImpactActorSkillProperty : SkillDisplacementBaseProperty
    {
        public float m_speed;
        /// <summary>
        /// Length of one segment in seconds; zero or less leaves the actor on its first segment.
        /// </summary>
        public float m_subTime;
        public float m_distance;
        /// <summary>
        /// Holds Euler angles in degrees, not a direction vector.
        /// </summary>
        public Vector3 m_newDir;
        public float m_subStartTime;
        /// <summary>
        /// Number of segments begun so far, the current one included; it also sets the time at
        /// which the next one is due.
        /// </summary>
        public uint m_curCount;

        /// <summary>The directions' draws; tests seed it.</summary>
        public static RandomStream Rng = Engine.Random.Create(Engine.Random.SeedFor("HitMoveAtoms.Rng"));

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        /// <summary>
        /// Answers true for the collision event and false for any other message; it takes no action
        /// and does not read param.
        /// </summary>
        public override bool SendMessage(uint messageID, StateVar? param) => messageID == CollisionTriggerComp.SkillCollisionEvent;

        public override void Init()
        {
            base.Init();
            var owner = ActorOwner;
            if (owner?.collisionTriggerCtrl is { } trigger)
            {
                // Set before the trigger is enabled, so that its first contact already carries
                // this event.
                trigger.m_uEventValue = CollisionTriggerComp.SkillCollisionEvent;
                trigger.SetEnable(true);
            }
            m_curCount = 0;
            // Speed 4 with a segment time of 0.5 gives segments 2 units long. Must be known before
            // the first segment, which uses it for its goal.
            m_distance = m_speed * m_subTime;
            BeginSegment(m_fStartTime);
        }

        /// <summary>
        /// Starts from where the owner stands, so a segment that was blocked passes its real end
        /// point on to the next.
        /// </summary>
        void BeginSegment(float t)
        {
            m_curCount++;
            var owner = ActorOwner;
            if (owner == null) return;
            SetState(owner, EnumActorState.eImpact, true);
            m_subStartTime = t;
            m_startPos = owner.GetPosition();
            var e = owner.GetRotation();
            // Only the turn about the up axis is drawn; pitch and roll keep their values.
            m_newDir = new Vector3(e.X, Rng.Range(0f, 360f), e.Z);
            owner.SetRotation(m_newDir);
            // Uses the facing just set by SetRotation, so the two steps cannot change places.
            m_targetPos = m_startPos + owner.GetDir() * m_distance;
        }

        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (owner == null) return true;
            float f = m_subTime > 0f ? Math.Clamp((fEclipseTime - m_subStartTime) / m_subTime, 0f, 1f) : 1f;
            m_lerpPos = m_startPos + (m_targetPos - m_startPos) * f - owner.GetPosition();
            HitPushClip.Move(owner, m_lerpPos, true);
            // a zero segment time would begin a segment every frame at the same spot; it stays on its first
            if (m_subTime > 0f && fEclipseTime > m_subTime * m_curCount) BeginSegment(fEclipseTime);
            return true;
        }

        /// <summary>
        /// The counters and positions are reset even without an owner; the state and the trigger
        /// need one.
        /// </summary>
        public override void NeedExcuteIfQuit()
        {
            m_curCount = 0;
            m_distance = 0f;
            m_startPos = m_targetPos = Vector3.Zero;
            var owner = ActorOwner;
            if (owner == null) return;
            SetState(owner, EnumActorState.eImpact, false);
            owner.collisionTriggerCtrl?.SetEnable(false);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_speed = m_subTime = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not ImpactActorSkillProperty d) return;
            d.m_speed = m_speed;
            d.m_subTime = m_subTime;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_speed = XMLHelper.GetValueWithFloat(e, "speed");
            m_subTime = XMLHelper.GetValueWithFloat(e, "subTime");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("speed", Text(m_speed));
            e.SetAttribute("subTime", Text(m_subTime));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float("speed", m_speed);
            w.Float("subTime", m_subTime);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_speed = ReadFloat(d, ref i, ref l);
            m_subTime = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>Holds the struck owner on a bone of the caster until the atom ends or the caster dies.</summary>
    public class AdsorbSkillProperty : SkillDisplacementBaseProperty
    {
        public int MHangingPoint = (int)EnumBone.eRoot;
        public float MOffsetX, MOffsetY, MOffsetZ;
        /// <summary>
        /// True while the owner hangs on the bone. It decides whether updates are wanted and
        /// whether there is anything to release.
        /// </summary>
        public bool _hasSetTarget;
        public Transform? _mTargetParentTrans;
        public Vector3 _mOffsetVector3;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => _hasSetTarget;

        public override void Init()
        {
            // Cleared before the early returns, so a failed start cannot leave the bone of an
            // earlier run in use.
            _hasSetTarget = false;
            _mTargetParentTrans = null;
            var owner = ActorOwner;
            var avatar = HitCaster?.AvatarDataCtrl;
            if (owner?.actorStateCtrl == null || avatar == null) return;
            var bone = avatar.GetTransformByEnum(MHangingPoint);
            if (!HitPushClip.Alive(bone)) return;
            _hasSetTarget = true;
            _mTargetParentTrans = bone;
            // Taken from the settings once; changing an offset during the hold has no effect until
            // the next Init.
            _mOffsetVector3 = new Vector3(MOffsetX, MOffsetY, MOffsetZ);
            SetState(owner, EnumActorState.eAdsorb, true);
            HitPushClip.BroadcastStart(this);
        }

        public override bool Update_impl(float fEclipseTime)
        {
            if (!_hasSetTarget) return true;
            var owner = ActorOwner;
            var caster = HitCaster;
            if (owner == null) return true;
            // Checked on each update, because the caster can die or its bone disappear during the
            // hold; the owner is then let go before the atom ends.
            if (caster == null || caster.IsDied || !HitPushClip.Alive(_mTargetParentTrans))
            {
                Release(owner);
                return true;
            }
            // The offset is in the bone's own space, so it follows the bone's rotation and scale.
            // The position is set directly and not through HitPushClip.Move.
            owner.SetPosition(_mTargetParentTrans!.TransformPoint(_mOffsetVector3));
            return true;
        }

        /// <summary>
        /// Reached from an update or from the end of the atom. Clearing the flag makes sure that
        /// the later of the two does not release the owner again.
        /// </summary>
        void Release(IActor owner)
        {
            _hasSetTarget = false;
            _mTargetParentTrans = null;
            PutOnMesh(owner, 10f);
            SetState(owner, EnumActorState.eAdsorb, false);
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner != null && _hasSetTarget) Release(owner);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            MHangingPoint = 0;
            MOffsetX = MOffsetY = MOffsetZ = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not AdsorbSkillProperty d) return;
            d.MHangingPoint = MHangingPoint;
            d.MOffsetX = MOffsetX;
            d.MOffsetY = MOffsetY;
            d.MOffsetZ = MOffsetZ;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            MHangingPoint = XMLHelper.GetValueWithInt(e, "hangPoint");
            MOffsetX = XMLHelper.GetValueWithFloat(e, "offsetX");
            MOffsetY = XMLHelper.GetValueWithFloat(e, "offsetY");
            MOffsetZ = XMLHelper.GetValueWithFloat(e, "offsetZ");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("hangPoint", Text(MHangingPoint));
            e.SetAttribute("offsetX", Text(MOffsetX));
            e.SetAttribute("offsetY", Text(MOffsetY));
            e.SetAttribute("offsetZ", Text(MOffsetZ));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            // Written as a short although the field and the XML value are ints, so the bone number
            // has to fit that range; LoadBin reads it back with ReadShort.
            w.Short("hangPoint", MHangingPoint);
            w.Float("offsetX", MOffsetX);
            w.Float("offsetY", MOffsetY);
            w.Float("offsetZ", MOffsetZ);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            MHangingPoint = ReadShort(d, ref i, ref l);
            MOffsetX = ReadFloat(d, ref i, ref l);
            MOffsetY = ReadFloat(d, ref i, ref l);
            MOffsetZ = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>Turns the struck owner to face the caster; towers keep their facing.</summary>
    public class LookAtCasterSkillProperty : SkillProperty
    {
        /// <summary>
        /// Unlike the other atoms here, this one starts only below a limit; the argument is a
        /// squared distance, so the limit is compared with a square.
        /// </summary>
        public override bool IsNeedStart(float sqrDistNoY) => sqrDistNoY < s_commonFarDis;

        /// <summary>
        /// Turns the owner once, at the start; it does not go on following a caster who moves
        /// afterwards.
        /// </summary>
        public override void Init()
        {
            base.Init();
            var owner = ActorOwner;
            if (owner == null || HitCaster == null) return;
            // The tower test needs both the monster interface and monster data. A monster with any
            // other kind of data is turned like everyone else.
            if (owner is IMonster && owner.GetActorData() is IMonsterData md && md.IsMonsterType((int)cs.Enum_Monster_Type.Enum_Monster_Tower)) return;
            HitPushClip.LookAtCaster(owner, HitCaster);
        }
    }

    public sealed class DashToActorFactory : SkillPropertyFactory<DashToActorProperty> { }
    public sealed class DragFactory : SkillPropertyFactory<DragSkillProperty> { }
    public sealed class ImpactActorFactory : SkillPropertyFactory<ImpactActorSkillProperty> { }
    public sealed class AdsorbFactory : SkillPropertyFactory<AdsorbSkillProperty> { }
    public sealed class LookAtCasterFactory : SkillPropertyFactory<LookAtCasterSkillProperty> { }
}
