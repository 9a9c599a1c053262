/*
 * Displaces or flags the target of a hit through three timed skill atoms: a straight push away
 * from the caster, a bare knocked-up state, and a throw to a random walkable point. For the two
 * that move, Init settles the destination and raises an actor state, Update_impl covers the way in
 * steps, and NeedExcuteIfQuit lowers the state and makes up whatever distance is left. A
 * destination from the server takes the place of the locally computed one. PreExcutePos works out
 * a destination without touching the state. HitPushClip does the turning, clipping and moving that
 * both displacing atoms share.
 */
using System.Xml;
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>The file-driven knock-back: the target turns to the caster and is pushed straight back over <c>dist</c>.</summary>
    public class HitBackSkillProperty : SkillDisplacementBaseProperty
    {
        /// <summary>
        /// Time the push is spread over. Init raises anything below 0.05 to 0.05, including the 0
        /// that ResetLoaded leaves.
        /// </summary>
        public float m_fDurationTime = 0.05f;
        public float m_fDist;
        /// <summary>
        /// Updates seen since Init; it holds back movement on the first one.
        /// </summary>
        public int m_nCount;
        /// <summary>
        /// Taken from the owner in Init, so that the quit step can check it with Alive before it
        /// touches the owner.
        /// </summary>
        public Transform? m_ownerTrans;
        public Vector3 m_localEulerAngles;
        /// <summary>
        /// Last answer of CanHitDist. When false the owner is still turned and flagged, but neither
        /// the updates nor the quit step move it.
        /// </summary>
        public bool m_CanHitDist;

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;
        /// <summary>
        /// Hundredths of a distance unit with the fraction cut off, so a distance of 1.5 gives 150.
        /// </summary>
        public override int GetSrvPosDistance() => (int)(m_fDist * 100f);

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner != null)
            {
                m_CanHitDist = HitPushClip.CanHitDist(owner);
                // Has to come before the target is computed: once the owner faces the caster,
                // minus GetDir points away from the caster.
                HitPushClip.LookAtCaster(owner, HitCaster);
                if (m_CanHitDist)
                {
                    m_startPos = owner.GetPosition();
                    // Vector3.Zero stands for "no server position", and only then is the target
                    // worked out here.
                    var srv = HitPushClip.SrvPos(this);
                    if (srv != Vector3.Zero) m_targetPos = srv;
                    else
                    {
                        // An owner at the origin facing +Z with a distance of 2 gets (0, 0, -2),
                        // which Clip may then change through the ref argument.
                        m_targetPos = m_startPos - owner.GetDir() * m_fDist;
                        HitPushClip.Clip(m_startPos, ref m_targetPos, HitPushClip.Radius(owner), true);
                    }
                }
                // Outside the m_CanHitDist test, so an owner that cannot be pushed still gets the
                // state, and the quit step has to clear it in both cases.
                SetState(owner, EnumActorState.eHitBack, true);
                m_ownerTrans = owner.m_transform;
            }
            m_nCount = 0;
            if (m_fDurationTime < 0.05f) m_fDurationTime = 0.05f;
            // Comes last because it is handed the whole atom, whose start, target and duration are
            // settled by now.
            HitPushClip.BroadcastStart(this);
        }

        /// <summary>
        /// Computes the push from the owner's present position and returns the clipped result,
        /// without setting the state or asking for a server position. It does turn the owner and
        /// overwrite m_startPos and m_targetPos. Vector3.Zero is returned when the owner may not be
        /// displaced.
        /// </summary>
        public override Vector3 PreExcutePos()
        {
            var owner = ActorOwner;
            if (owner == null) return m_targetPos;
            HitPushClip.LookAtCaster(owner, HitCaster);
            m_CanHitDist = HitPushClip.CanHitDist(owner);
            if (!m_CanHitDist) return Vector3.Zero;
            m_startPos = owner.GetPosition();
            m_targetPos = m_startPos - owner.GetDir() * m_fDist;
            return HitPushClip.Clip(m_startPos, ref m_targetPos, HitPushClip.Radius(owner), true);
        }

        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            // The first update after Init only counts; movement starts with the second. LerpStep
            // yields a displacement for this step, not a position, and that is what Move takes.
            if (owner != null && m_nCount > 0 && m_CanHitDist)
                HitPushClip.Move(owner, m_lerpPos = LerpStep(owner, fEclipseTime, m_fDurationTime, true), true);
            m_nCount++;
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            // With the transform gone nothing is undone, not even the state.
            if (owner == null || !HitPushClip.Alive(m_ownerTrans)) return;
            SetState(owner, EnumActorState.eHitBack, false);
            if (!m_CanHitDist) return;
            // The remaining way from where the owner stands now, so the push ends at the target
            // however many updates ran. One frame of gravity is added to press the owner
            // downwards.
            m_lerpPos = m_targetPos - owner.GetPosition();
            m_lerpPos.Y -= Time.deltaTime * m_fGravity;
            HitPushClip.Move(owner, m_lerpPos, false);
            HitPushClip.Level(owner);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            // Zero, unlike the field initialiser; Init lifts the duration back to its minimum.
            m_fDurationTime = m_fDist = 0f;
        }

        /// <summary>
        /// Copies from this atom into sp2, not the other way round. Only the configured values go
        /// across; start, target and counter belong to a running atom.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not HitBackSkillProperty d) return;
            d.m_fDurationTime = m_fDurationTime;
            d.m_fDist = m_fDist;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_fDurationTime = XMLHelper.GetValueWithFloat(e, "durationTime");
            m_fDist = XMLHelper.GetValueWithFloat(e, "dist");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("durationTime", Text(m_fDurationTime));
            e.SetAttribute("dist", Text(m_fDist));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float("durationTime", m_fDurationTime);
            w.Float("dist", m_fDist);
        }

        /// <summary>
        /// Reads carry no names, so the order and types must match SaveBin exactly, after the base
        /// part.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            m_fDurationTime = ReadFloat(d, ref i, ref l);
            m_fDist = ReadFloat(d, ref i, ref l);
        }
    }

    /// <summary>Marks the target as knocked up for the atom's window; the hero reports where it lands.</summary>
    public class HitFlyActionProperty : SkillProperty
    {
        public override bool IsNeedStart(float sqrDistNoY) => true;

        /// <summary>
        /// Does nothing when the owner or its state controller is missing.
        /// </summary>
        public override void Init() => ActorOwner?.actorStateCtrl?.SetBitMaskState(EnumActorState.eHitFly, true);

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            owner.actorStateCtrl?.SetBitMaskState(EnumActorState.eHitFly, false);
            // Only the hero reports, and only after the state has been cleared.
            if (owner.m_IsHero) SkillSysAccess.Current?.SynchronouseSkillPos(owner, SkillCtrl.SkillFinishMoveState);
        }
    }

    /// <summary>Throws the target to a walkable point drawn from a grid in front of the caster.</summary>
    public class HitFly2PosActionProperty : SkillDisplacementBaseProperty
    {
        public float mDurationTime = 0.05f;
        public float mDist;
        /// <summary>
        /// Sets the spacing of the probe grid: neighbouring probes lie a fifth of this apart.
        /// </summary>
        public float mRadius;
        public Vector3 mLocalEulerAngles;

        /// <summary>The candidate landing points of the current probe, shared by every throw (main thread only).</summary>
        public static readonly Vector3[] pointList = new Vector3[50];

        /// <summary>The draw among the landing points; tests seed it.</summary>
        public static RandomStream Rng = Engine.Random.Create(Engine.Random.SeedFor("KnockAtoms.Rng"));

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        /// <summary>
        /// Collects walkable points around a spot mDist ahead of the caster, draws one and clips
        /// the way to it. Each call draws again, so two calls can give different targets. Without a
        /// caster, or without any walkable point, the target starts out as the owner's own
        /// position.
        /// </summary>
        public override Vector3 PreExcutePos()
        {
            var owner = ActorOwner;
            if (owner == null) return m_targetPos;
            var caster = HitCaster;
            int found = 0;
            if (caster != null)
            {
                HitPushClip.LookAtCaster(owner, caster);
                var b = caster.GetPosition();
                // The grid is based on the start position stored in the order 1 atom of the
                // caster's active skill, if there is one, and otherwise on the caster's current
                // position.
                var first = caster.skillCtrl?.GetCurActiveSkill()?.GetConfigData?.m_lstSkillProperty.Find(static p => p.m_nOrder == 1);
                if (first != null) b = first.m_fStartPos;
                var f = caster.GetDir();
                // Height always comes from the caster's current position, even when the base point
                // does not. Probes start 5 above it and search within 10.
                float y = caster.GetPosition().Y + 5f + f.Y * (1f + mDist);
                float cell = mRadius / 5f;
                // Nine by five gives 45 probes, which fit the 50 slots of pointList. The offsets
                // run along the world axes, not the caster's facing: with mRadius 5 they span -5
                // to +3 in X and 0 to +4 in Z.
                for (int i = -5; i <= 3; i++)
                    for (int j = 0; j <= 4; j++)
                    {
                        var probe = new Vector3(b.X + f.X * mDist + cell * i, y, b.Z + f.Z * mDist + cell * j);
                        if (found < pointList.Length && NavMesh.SamplePosition(probe, out var hit, 10f, NavMesh.AllAreas)) pointList[found++] = hit.position;
                    }
            }
            m_startPos = owner.GetPosition();
            // Only the first found entries belong to this probe; later slots may hold points of an
            // earlier throw.
            m_targetPos = found == 0 ? m_startPos : pointList[Rng.Range(0, found)];
            return HitPushClip.Clip(m_startPos, ref m_targetPos, HitPushClip.Radius(owner), true);
        }

        public override void Init()
        {
            var owner = ActorOwner;
            if (owner != null)
            {
                var srv = HitPushClip.SrvPos(this);
                if (srv != Vector3.Zero)
                {
                    m_startPos = owner.GetPosition();
                    m_targetPos = srv;
                }
                else PreExcutePos();
                SetState(owner, EnumActorState.eHitFly, true);
            }
            if (mDurationTime < 0.05f) mDurationTime = 0.05f;
        }

        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            // Moves from the first update on, with no skipped one as in the knock-back.
            if (owner != null) HitPushClip.Move(owner, m_lerpPos = LerpStep(owner, fEclipseTime, mDurationTime, true), true);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            SetState(owner, EnumActorState.eHitFly, false);
            // Covers the rest of the way in one move, so the throw ends at the drawn point even if
            // the updates fell short.
            m_lerpPos = m_targetPos - owner.GetPosition();
            m_lerpPos.Y -= Time.deltaTime * m_fGravity;
            HitPushClip.Move(owner, m_lerpPos, false);
            HitPushClip.Level(owner);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            mDurationTime = mDist = mRadius = 0f;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not HitFly2PosActionProperty d) return;
            d.mDurationTime = mDurationTime;
            d.mDist = mDist;
            d.mRadius = mRadius;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            mDurationTime = XMLHelper.GetValueWithFloat(e, "durationTime");
            mDist = XMLHelper.GetValueWithFloat(e, "dist");
            mRadius = XMLHelper.GetValueWithFloat(e, "radius");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("durationTime", Text(mDurationTime));
            e.SetAttribute("dist", Text(mDist));
            e.SetAttribute("radius", Text(mRadius));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.Float("durationTime", mDurationTime);
            w.Float("dist", mDist);
            w.Float("radius", mRadius);
        }

        /// <summary>
        /// Order and types mirror SaveBin; a value added to one must go into the other at the same
        /// place.
        /// </summary>
        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            mDurationTime = ReadFloat(d, ref i, ref l);
            mDist = ReadFloat(d, ref i, ref l);
            mRadius = ReadFloat(d, ref i, ref l);
        }
    }

    public sealed class HitBackFactory : SkillPropertyFactory<HitBackSkillProperty> { }
    public sealed class HitFlyFactory : SkillPropertyFactory<HitFlyActionProperty> { }
    public sealed class HitFly2PosFactory : SkillPropertyFactory<HitFly2PosActionProperty> { }
}
