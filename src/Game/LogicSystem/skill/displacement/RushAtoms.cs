/*
 * Moves a skill's caster toward enemies, with two atoms driven by the same start, update and quit
 * calls but sharing no state. Init captures the caster's position and facing; Update_impl works
 * out from them where the caster should be by now and passes HitPushClip.Move the difference from
 * where it stands; NeedExcuteIfQuit settles what is left. In RushSkillProperty, contacts arrive
 * through SendMessage, which starts the attack phase and queues targets for Report.
 * NormalSkillRushProperty picks its one target in Init and then only travels. The rush atom also
 * reads and writes its settings as XML and as a positional binary stream.
 */
using System.Xml;
using Engine;
using NS_Actor;
using NS_Battle;
using NS_DataCenter;
using NS_Monster;

namespace NS_SkillSys
{
    /// <summary>
    /// An attack rush: the caster runs ahead at one speed, then, when its rush time is up or its body touches an enemy,
    /// at the attack speed; the enemies touched go to the server as hits.
    /// </summary>
    public class RushSkillProperty : SkillAttackBaseProperty
    {
        public string? m_strRushActName;
        public float m_fRushSpeed = 50f;
        public float m_fRushTime = 0.1f;
        public string? m_strAttackActName;
        public float m_fAttackRushSpeed = 20f;
        public float m_fAttckRushTime = 0.05f;
        public string? m_effectName;
        public float m_effectLastTime;
        public int m_hangingPoint = (int)EnumBone.eRoot;
        /// <summary>
        /// Phase lengths as loaded. SetSkillLen scales from these, and Save and SaveBin write them,
        /// while the movement uses the scaled m_fRushTime and m_fAttckRushTime.
        /// </summary>
        public float m_fOrigRushTime = 0.1f, m_fOrigAttkRushTime = 0.05f;

        public bool m_bStartAttck;
        /// <summary>
        /// The first two are the seconds spent in each phase, and together they fix the position;
        /// m_fAttackTime is the Time.time at which the attack phase counts as begun.
        /// </summary>
        public float m_fRushTimeEclispse, m_fAttackRushEclipseTime, m_fAttackTime;
        public Vector3 m_startPos, m_dir, m_lerpPos, mCurPos;
        public RaycastHit mHit;
        public bool m_bStopMove;
        public readonly List<IActor> m_lstTarget = new();
        /// <summary>
        /// Time.time of the oldest contact still waiting in a batch, or -1 when none waits.
        /// </summary>
        public float m_fSrvGlap = -1f;
        // read when the rush moves: the skill file tools load atoms where no layer names exist
        public int mWalkMeshLayer => LAYER_VAL.WalkMesh_land;
        readonly List<ulong> m_targetIds = new();

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;
        // the server hits the touched enemies in a rectangle (area type 3)
        public override void InitSrvAreaType() => m_srvType = 3;
        /// <summary>
        /// Both phases at their current lengths: the defaults give 50 * 0.1 + 20 * 0.05 = 6 units.
        /// </summary>
        public override float GetMaxAttackDistance() => m_fRushSpeed * m_fRushTime + m_fAttckRushTime * m_fAttackRushSpeed;

        public override void SetSkillLen(float fLen)
        {
            base.SetSkillLen(fLen);
            // Scaling from the original keeps repeated calls from compounding: a 0.1 s rush set to
            // 2 and then to 1.5 lasts 0.15 s, not 0.3 s.
            m_fRushTime = m_fOrigRushTime * fLen;
            m_fAttckRushTime = m_fOrigAttkRushTime * fLen;
        }

        /// <summary>
        /// Decides when contacts are sent: true makes SendMessage hold them for Update_impl or the
        /// quit call, false sends each one at once.
        /// </summary>
        bool Batched => OwnerSkillInfo is { MsgNeedSendSrv: true } && SkillSys.Send2Srv;

        public override void Init()
        {
            // State from an earlier run is cleared first, so that BeginAttack can fire again and
            // no old target is reported.
            m_fSrvGlap = -1f;
            m_fAttackTime = Time.time;
            m_bStartAttck = m_bStopMove = false;
            m_fRushTimeEclispse = m_fAttackRushEclipseTime = 0f;
            m_lstTarget.Clear();
            var owner = ActorOwner;
            if (owner != null)
            {
                owner.actorStateCtrl?.SetBitMaskState(EnumActorState.eRush, true);
                m_startPos = owner.GetPosition();
                // The facing is taken once, so turning during the rush does not bend the path.
                m_dir = owner.GetDir();
                if (!string.IsNullOrEmpty(m_strRushActName)) owner.PlayAction(m_strRushActName, 0f, -1, 0.01f);
                if (owner.collisionTriggerCtrl is { } trigger)
                {
                    // The event value is set before the trigger is enabled, because SendMessage
                    // ignores contacts that carry another id.
                    trigger.m_uEventValue = CollisionTriggerComp.SkillCollisionEvent;
                    trigger.SetEnable(true);
                }
            }
            // Sent even without an owner; NeedExcuteIfQuit sends the matching false on the same
            // terms.
            Messenger.Broadcast(ActionSkillProperty.MSG_HERO_SKILL_MOVE_EVENT, true);
        }

        public override bool Update_impl(float fEclipseTime)
        {
            float now = Time.time;
            // a batch goes on the first frame after its first contact; one 0.1 s old or more waits for the atom's end
            if (Batched && now < m_fSrvGlap + 0.1f) Report();
            // The cap holds the caster at full reach if the atom outlasts the attack phase. The
            // rush clock is left alone in this branch, so the distance already rushed is kept.
            if (m_bStartAttck) m_fAttackRushEclipseTime = MathF.Min(now - m_fAttackTime, m_fAttckRushTime);
            else
            {
                m_fRushTimeEclispse = fEclipseTime - m_fStartTime;
                if (m_fRushTimeEclispse > m_fRushTime)
                {
                    // Time past the end of the rush counts toward the attack phase. With the
                    // defaults, an update 0.13 s after the start gives 0.1 s of rush and 0.03 s of
                    // attack: 5 + 0.6 = 5.6 units.
                    m_fAttackRushEclipseTime = m_fRushTimeEclispse - m_fRushTime;
                    m_fRushTimeEclispse = m_fRushTime;
                    BeginAttack();
                    // Must follow BeginAttack, which sets m_fAttackTime to the present. Moving it
                    // back by the overshoot lets the next frame count on from 0.03 s instead of
                    // from zero.
                    m_fAttackTime = now - m_fAttackRushEclipseTime;
                }
            }
            // The goal is measured from the start position, not from the last frame, so uneven
            // frames or outside pushes do not add up to a drift.
            m_lerpPos = m_startPos + m_dir * (m_fRushTimeEclispse * m_fRushSpeed) + m_dir * (m_fAttackRushEclipseTime * m_fAttackRushSpeed);
            var owner = ActorOwner;
            // After a stop the caster is no longer moved, but the clocks and the batch report
            // above go on.
            if (owner == null || m_bStopMove) return true;
            // The ray starts 0.1 above the caster's position, and the goal is put at the same
            // height, so d is a purely horizontal distance.
            mCurPos = owner.GetPosition() + Vector3.UnitY * 0.1f;
            m_lerpPos.Y = mCurPos.Y;
            float d = Vector3.Distance(mCurPos, m_lerpPos);
            if (d > 0.01f && Physics.Raycast(mCurPos, m_dir, out mHit, d, mWalkMeshLayer))
            {
                // The rush ends at the walk mesh it ran into; the flag stays set until the next
                // Init.
                m_lerpPos = mHit.point;
                m_bStopMove = true;
            }
            mCurPos.Y -= 0.1f;
            m_lerpPos.Y -= 0.1f;
            // Looks up to 3 units down from the goal so that the step follows falling ground. If
            // nothing is found, the height worked out above is kept.
            if (Physics.Raycast(m_lerpPos, -Vector3.UnitY, out mHit, 3f, mWalkMeshLayer)) m_lerpPos = mHit.point;
            owner.ClearDetlaPos();
            HitPushClip.Move(owner, m_lerpPos - mCurPos, false);
            return true;
        }

        void BeginAttack()
        {
            // Reached both from the clock in Update_impl and from each contact. The first to come
            // wins, so the action and effect start once per run.
            if (m_bStartAttck) return;
            m_bStartAttck = true;
            m_fAttackTime = Time.time;
            var owner = ActorOwner;
            if (owner == null) return;
            if (!string.IsNullOrEmpty(m_strAttackActName)) owner.PlayAction(m_strAttackActName, 0f, -1, 0.0161f);
            if (!string.IsNullOrEmpty(m_effectName) && owner.actorEffectCtrl is { } fx)
                fx.AddEffect2Actor(OwnerSkillID, m_effectLastTime, 0f, m_effectName, (EnumBone)m_hangingPoint, false, 0f, false, null, null);
        }

        /// <summary>
        /// A collision event starts the attack phase even when it names no usable actor; the actor
        /// lookup only decides whether there is a target to report.
        /// </summary>
        public override bool SendMessage(uint messageID, StateVar? param)
        {
            if (messageID != CollisionTriggerComp.SkillCollisionEvent) return false;
            // the rush time reached stays: the attack speed takes over from there
            BeginAttack();
            // a second contact before the report is a second hit, as it is when contacts go out at once
            if (param != null && LevelActorMgr.Instance.GetActor(param.ulVar) is { } a && !a.m_IsIgnore) m_lstTarget.Add(a);
            // In a batch the first contact sets the time stamp and later ones join without moving
            // it, so the wait is counted from the oldest.
            if (!Batched) Report();
            else if (m_fSrvGlap < 0f) m_fSrvGlap = Time.time;
            return true;
        }

        /// <summary>
        /// Sends the waiting targets as one message and closes the batch. With an empty list
        /// nothing is sent, but the stamp is still reset, so a contact without a target does not
        /// leave a batch open.
        /// </summary>
        void Report()
        {
            if (m_lstTarget.Count > 0)
            {
                // One list is reused for each message; its contents hold only until the next
                // report refills it.
                m_targetIds.Clear();
                for (int i = 0; i < m_lstTarget.Count; i++) m_targetIds.Add(m_lstTarget[i].GetID());
                SkillSysAccess.Current?.SendNodeMsg2Srv(ActorOwner, OwnerSkillID, m_nOrder, m_targetIds, null, null);
            }
            m_lstTarget.Clear();
            m_fSrvGlap = -1f;
        }

        public override void NeedExcuteIfQuit()
        {
            // Sends what a batch still holds, before the next Init would clear it. A contact at
            // 12.00 whose next update comes at 12.15 has missed the 0.1 s window and goes out
            // here.
            Report();
            var owner = ActorOwner;
            if (owner != null)
            {
                // From here on, what Init switched on is switched off again: the trigger, the rush
                // state and the move event, along with the effect from BeginAttack.
                owner.collisionTriggerCtrl?.SetEnable(false);
                owner.actorStateCtrl?.SetBitMaskState(EnumActorState.eRush, false);
                owner.actorEffectCtrl?.StopAndRemoveEffect(OwnerSkillID);
            }
            Messenger.Broadcast(ActionSkillProperty.MSG_HERO_SKILL_MOVE_EVENT, false);
        }

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_hitSkillID = m_hitSkillID4C = m_selfSkillID = m_friendSkillID = m_pvpEnemySkillID = 0;
            m_strRushActName = m_strAttackActName = m_effectName = null;
            // These become zero, not the field initialisers' values, so the atom has no speed or
            // reach until it is loaded again.
            m_fRushSpeed = m_fRushTime = m_fAttackRushSpeed = m_fAttckRushTime = m_effectLastTime = 0f;
            m_fOrigRushTime = m_fOrigAttkRushTime = 0f;
            m_hangingPoint = 0;
        }

        /// <summary>
        /// Copies from this object into sp2, not the other way round; an atom of another type gets
        /// only the base data. Current and original times both go over, so a scaled copy stays
        /// scaled and can be scaled afresh. Running state is left for Init to set.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not RushSkillProperty d) return;
            d.m_hitSkillID = m_hitSkillID;
            d.m_hitSkillID4C = m_hitSkillID4C;
            d.m_selfSkillID = m_selfSkillID;
            d.m_friendSkillID = m_friendSkillID;
            d.m_pvpEnemySkillID = m_pvpEnemySkillID;
            d.m_strRushActName = m_strRushActName;
            d.m_fRushSpeed = m_fRushSpeed;
            d.m_fRushTime = m_fRushTime;
            d.m_strAttackActName = m_strAttackActName;
            d.m_fAttackRushSpeed = m_fAttackRushSpeed;
            d.m_fAttckRushTime = m_fAttckRushTime;
            d.m_effectName = m_effectName;
            d.m_effectLastTime = m_effectLastTime;
            d.m_hangingPoint = m_hangingPoint;
            d.m_fOrigRushTime = m_fOrigRushTime;
            d.m_fOrigAttkRushTime = m_fOrigAttkRushTime;
            d.m_srvType = m_srvType;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            m_hitSkillID = (uint)XMLHelper.GetValueWithInt(e, "hitSkillID");
            m_hitSkillID4C = (uint)XMLHelper.GetValueWithInt(e, "hitSkillID4C");
            m_selfSkillID = (uint)XMLHelper.GetValueWithInt(e, "selfSkillID");
            m_friendSkillID = (uint)XMLHelper.GetValueWithInt(e, "friendSkillID");
            m_pvpEnemySkillID = (uint)XMLHelper.GetValueWithInt(e, "pvpEmenySkillID");
            m_strRushActName = XMLHelper.GetValueWithString(e, "rushActName");
            m_fRushSpeed = XMLHelper.GetValueWithFloat(e, "rushSpeed");
            // One value fills both fields, so the phase runs at its file length until SetSkillLen
            // scales it.
            m_fOrigRushTime = m_fRushTime = XMLHelper.GetValueWithFloat(e, "rushTime");
            m_strAttackActName = XMLHelper.GetValueWithString(e, "attackActName");
            m_fAttackRushSpeed = XMLHelper.GetValueWithFloat(e, "attackRushSpeed");
            m_fOrigAttkRushTime = m_fAttckRushTime = XMLHelper.GetValueWithFloat(e, "attackRushTime");
            m_effectName = XMLHelper.GetValueWithString(e, "effectName");
            m_effectLastTime = XMLHelper.GetValueWithFloat(e, "lastTime");
            m_hangingPoint = XMLHelper.GetValueWithInt(e, "hangPoint");
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute("rushActName", m_strRushActName ?? "");
            e.SetAttribute("rushSpeed", Text(m_fRushSpeed));
            // The original time is written, so a scaled length is not stored and then scaled a
            // second time after loading.
            e.SetAttribute("rushTime", Text(m_fOrigRushTime));
            e.SetAttribute("attackActName", m_strAttackActName ?? "");
            e.SetAttribute("attackRushSpeed", Text(m_fAttackRushSpeed));
            e.SetAttribute("attackRushTime", Text(m_fOrigAttkRushTime));
            e.SetAttribute("hangPoint", Text(m_hangingPoint));
            e.SetAttribute("effectName", m_effectName ?? "");
            e.SetAttribute("lastTime", Text(m_effectLastTime));
            e.SetAttribute("hitSkillID", Text(m_hitSkillID));
            e.SetAttribute("hitSkillID4C", Text(m_hitSkillID4C));
            e.SetAttribute("selfSkillID", Text(m_selfSkillID));
            e.SetAttribute("friendSkillID", Text(m_friendSkillID));
            // The key's spelling must stay the same as in Load, or the id is not found again.
            e.SetAttribute("pvpEmenySkillID", Text(m_pvpEnemySkillID));
            return e;
        }

        /// <summary>The reach in centimetres, then a rectangle atom the server hits the touched enemies with.</summary>
        public override XmlElement? SaveSrv(XmlDocument doc, XmlNode parent)
        {
            // The same sum as GetMaxAttackDistance, cut to whole centimetres: 6 units give "600".
            // It is written twice, as a distance element directly under the parent and as the
            // atom's outRadius.
            string reach = ((int)((m_fRushTime * m_fRushSpeed + m_fAttckRushTime * m_fAttackRushSpeed) * 100f)).ToString(Inv);
            var dist = doc.CreateElement("distance");
            dist.InnerText = reach;
            parent.AppendChild(dist);
            var e = doc.CreateElement(AtomElement);
            // Values become child elements here, whereas Save writes them as attributes.
            void Child(string name, string value)
            {
                var c = doc.CreateElement(name);
                c.InnerText = value;
                e.AppendChild(c);
            }
            Child("type", Text(m_srvType));
            Child("order", Text(m_nOrder));
            Child("startTime", Text(m_fOrigStartTime));
            Child("finishTime", Text(m_fOrigFinishTime));
            Child("outRadius", reach);
            Child("inRadius", "50");
            Child("hitSkillID", Text(m_hitSkillID));
            Child("selfSkillID", Text(m_selfSkillID));
            Child("friendSkillID", Text(m_friendSkillID));
            Child("pvpEmenySkillID", Text(m_pvpEnemySkillID));
            parent.AppendChild(e);
            return e;
        }

        /// <summary>
        /// LoadBin reads by position, not by these names, so a field added, removed or moved here
        /// needs the same change there, and data already written no longer fits.
        /// </summary>
        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String("rushActName", m_strRushActName);
            w.Float("rushSpeed", m_fRushSpeed);
            w.Float("rushTime", m_fOrigRushTime);
            w.String("attackActName", m_strAttackActName);
            w.Float("attackRushSpeed", m_fAttackRushSpeed);
            w.Float("attackRushTime", m_fOrigAttkRushTime);
            w.Short("hangPoint", m_hangingPoint);
            w.String("effectName", m_effectName ?? "");
            w.Float("lastTime", m_effectLastTime);
            // The cast keeps the bits, so an id above int.MaxValue survives: 4000000000 is stored
            // as -294967296, and the cast back to uint in LoadBin restores it.
            w.Int("hitSkillID", unchecked((int)m_hitSkillID));
            w.Int("hitSkillID4C", unchecked((int)m_hitSkillID4C));
            w.Int("selfSkillID", unchecked((int)m_selfSkillID));
            w.Int("friendSkillID", unchecked((int)m_friendSkillID));
            w.Int("pvpEmenySkillID", unchecked((int)m_pvpEnemySkillID));
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            // The base fields come first in the stream. Each read moves i on for the next one, so
            // no read may be skipped, even for an unused value.
            base.LoadBin(d, ref i, ref l, etype);
            m_strRushActName = ReadString(d, ref i, ref l);
            m_fRushSpeed = ReadFloat(d, ref i, ref l);
            m_fOrigRushTime = m_fRushTime = ReadFloat(d, ref i, ref l);
            m_strAttackActName = ReadString(d, ref i, ref l);
            m_fAttackRushSpeed = ReadFloat(d, ref i, ref l);
            m_fOrigAttkRushTime = m_fAttckRushTime = ReadFloat(d, ref i, ref l);
            m_hangingPoint = ReadShort(d, ref i, ref l);
            m_effectName = ReadString(d, ref i, ref l);
            m_effectLastTime = ReadFloat(d, ref i, ref l);
            m_hitSkillID = (uint)ReadInt(d, ref i, ref l);
            m_hitSkillID4C = (uint)ReadInt(d, ref i, ref l);
            m_selfSkillID = (uint)ReadInt(d, ref i, ref l);
            m_friendSkillID = (uint)ReadInt(d, ref i, ref l);
            m_pvpEnemySkillID = (uint)ReadInt(d, ref i, ref l);
            // Comes after the base load so that area type 3 replaces whatever was set there.
            InitSrvAreaType();
        }
    }

    /// <summary>
    /// The normal attack's step-in: at start it looks along a narrow strip ahead for the farthest target and, when
    /// there is room, closes in on it over five frames.
    /// </summary>
    public class NormalSkillRushProperty : SkillProperty
    {
        /// <summary>
        /// Number of the last step, not the count: steps 0 to 4 make five moves.
        /// </summary>
        public int m_excuteFrame = 4;
        public float m_fWidth = 0.15f;
        public int m_curExcute;
        /// <summary>
        /// True from an Init that found room until the last step or a quit; while false, update and
        /// quit do nothing.
        /// </summary>
        public bool m_bNeedRush;
        public Vector3 m_curPos, m_targetPos, m_dir, m_right;
        /// <summary>
        /// Corners in the order near left, near right, far right, far left; m_edgeGrp[i] runs from
        /// corner i to the next. InStrip relies on this order.
        /// </summary>
        public readonly Vector3[] m_vGrp = new Vector3[4];
        public readonly Vector3[] m_edgeGrp = new Vector3[4];
        public Vector3 m_checkPos, m_tmpDir;

        // kinds never stepped at: traps, pick-ups, fish, music games, dandelions, treasure packages, quiz posts
        static readonly int[] s_neverRushed = { 7, 12, 14, 17, 18, 21, 22 };

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override void Init()
        {
            base.Init();
            m_curExcute = 0;
            m_bNeedRush = false;
            var owner = ActorOwner;
            // A caster that may not move keeps m_bNeedRush false, so the whole atom passes without
            // effect.
            if (owner?.actorStateCtrl is not { } state || !state.IsBuffStateCanMove()) return;
            m_dir = owner.GetDir();
            m_right = owner.m_transform?.right ?? Vector3.Zero;
            m_curPos = owner.GetPosition();
            float w = m_fWidth;
            // the column is in centimetres, as the skill input reads it
            float len = (SkillCfg.Invalid() ? 0f : SkillCfg.lockInnerDist * 0.01f) / 2f;
            // The strip is m_fWidth across in total and half the lock distance long: a
            // lockInnerDist of 600 gives 3 units.
            m_vGrp[0] = m_curPos - m_right * (w / 2f);
            m_vGrp[1] = m_curPos + m_right * (w / 2f);
            m_vGrp[2] = m_curPos + m_dir * len + m_right * (w / 2f);
            m_vGrp[3] = m_curPos + m_dir * len - m_right * (w / 2f);
            for (int i = 0; i < 4; i++) m_edgeGrp[i] = m_vGrp[(i + 1) % 4] - m_vGrp[i];

            uint code = SkillCfg.Invalid() ? 0u : SkillCfg.uTargetType;
            var actors = LevelActorMgr.Instance.GetActorList();
            IActor? best = null;
            // Starting at -1 lets an actor at horizontal distance 0 be chosen. Height is ignored,
            // and of two equally far actors the earlier in the list is kept.
            float bestSqr = -1f;
            for (int i = 0; i < actors.Count; i++)
            {
                var a = actors[i];
                if (ReferenceEquals(a, owner) || a.IsDied || NeverRushed(a) || !CampRelation.Instance.IsTarget(code, owner, a) || !InStrip(a)) continue;
                var p = a.GetPosition();
                float dx = p.X - m_curPos.X, dz = p.Z - m_curPos.Z, sqr = dx * dx + dz * dz;
                if (sqr > bestSqr)
                {
                    bestSqr = sqr;
                    best = a;
                }
            }
            if (best == null) return;

            m_targetPos = best.GetPosition();
            float r = MathF.Max(HitPushClip.Radius(best), 0.5f), own = HitPushClip.Radius(owner);
            float far = Vector3.Distance(m_curPos, m_targetPos);
            // The sweep may meet a body nearer than the chosen target, and the stop point is then
            // set from that body. If it meets nothing, the goal stays the target's own position.
            if (BodySweep.Cast(owner, m_curPos, m_dir, far, out var hit))
            {
                // Adding the capsule's radius takes the distance from its surface to about its
                // centre. A hit at 2.0 on a 0.5 capsule gives 2.5; with an own radius of 0.4 and r
                // of 0.5, the caster stops 1.6 units ahead.
                float h = BodySweep.Flat(m_curPos, hit.point) + ((hit.collider as CapsuleCollider)?.radius ?? 0f);
                var u = m_targetPos - m_curPos;
                u = u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : Vector3.Zero;
                m_targetPos = m_curPos + u * (h - own - r);
            }
            // Short moves are dropped: with the radii above, 1.6 passes the limit of 0.91. A stop
            // point that fell behind the caster, because h was less than both radii, lies too
            // close to pass, so the caster is not pulled backwards.
            m_bNeedRush = Vector3.Distance(m_curPos, m_targetPos) >= r + 0.01f + own;
        }

        /// <summary>
        /// Only monsters with monster data can be excluded; other actors go on to the camp test.
        /// </summary>
        static bool NeverRushed(IActor a)
        {
            if (a is not IMonster || a.GetActorData() is not IMonsterData md) return false;
            foreach (int k in s_neverRushed)
                if (md.IsMonsterType(k)) return true;
            return false;
        }

        /// <summary>The point of the actor's circle farthest from the owner lies inside the strip.</summary>
        bool InStrip(IActor a)
        {
            var p = a.GetPosition();
            m_tmpDir = p - m_curPos;
            m_tmpDir = m_tmpDir.LengthSquared() > 1e-12f ? Vector3.Normalize(m_tmpDir) : Vector3.Zero;
            // Testing the far rim shortens the useful strip: in one 3 units long, a target centred
            // 2.8 ahead with radius 0.5 is tested at 3.3 and rejected.
            m_checkPos = p + m_tmpDir * HitPushClip.Radius(a);
            int sum = 0;
            // Each edge checks that the point lies on the forward side of its own start, and in a
            // rectangle four passes mean inside. With a width of 0.15, a point 0.1 to the right
            // fails one edge, giving 3 - 1 = 2.
            for (int i = 0; i < 4; i++) sum += Vector3.Dot(m_checkPos - m_vGrp[i], m_edgeGrp[i]) < 0f ? -1 : 1;
            return sum == 4 || sum == -4;
        }

        public override bool Update_impl(float fEclipseTime)
        {
            var owner = ActorOwner;
            if (owner == null || !m_bNeedRush) return true;
            // The fractions run 0, 0.25, 0.5, 0.75, 1, so the first move makes no headway and the
            // fifth reaches the goal. Progress goes by frames, not by time.
            float f = Math.Clamp(m_curExcute / (float)m_excuteFrame, 0f, 1f);
            var step = m_curPos + (m_targetPos - m_curPos) * f - owner.GetPosition();
            // Adds a downward pull of 9.8 units per second, about 0.16 in a frame of 1/60 s. It
            // does not build up, since each step is taken anew from the present position.
            step.Y -= Time.deltaTime * 9.8f;
            HitPushClip.Move(owner, step, true);
            if (++m_curExcute > m_excuteFrame) m_bNeedRush = false;
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            var owner = ActorOwner;
            // After the fifth step the flag is already false, so a finished step-in is not placed
            // again.
            if (owner == null || !m_bNeedRush) return;
            m_bNeedRush = false;
            // An interrupted step-in jumps straight to its goal, so the caster ends there however
            // many frames it was given.
            owner.SetPosition(Utility_GameObject.AdjustPosition(m_targetPos, 10f));
        }
    }

    /// <summary>
    /// The factories only tie the generic base to one atom class each; their behaviour is all
    /// inherited.
    /// </summary>
    public sealed class RushSkillFactorty : SkillPropertyFactory<RushSkillProperty> { }
    public sealed class NormalSkillRushFactory : SkillPropertyFactory<NormalSkillRushProperty> { }
}
