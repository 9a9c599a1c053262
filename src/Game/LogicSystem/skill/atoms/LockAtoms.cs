/*
 * Turns fractions of a skill's length into time windows and raises a lock or mode flag on the
 * owner while the skill's clock is inside one. Loading parses a range text into two parallel
 * lists, SetSkillLen rescales the working list from the loaded one, Init sends the first state,
 * and Update_impl calls the virtual SendLockEvent when the result changes. The subclasses decide
 * what that event touches: the hero's MoveCtrl, a state bit of the owner, or both. Until
 * SetSkillLen has run, the windows are still fractions, so it has to come before Init and the
 * updates.
 */
using System.Globalization;
using System.Xml;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>
    /// Switches a state of the owner on inside time windows of its own window and off outside them, sending an event
    /// at the first evaluation and at every change; its end always unlocks.
    /// </summary>
    public abstract class SkillLockProperty : SkillProperty
    {
        /// <summary>One lock window: begin and end on the skill's timeline.</summary>
        public struct RangeData
        {
            /// <summary>
            /// Both bounds are inclusive in Update_impl. A pair whose begin is greater than its end
            /// is kept but matches no time.
            /// </summary>
            public float fBegin;
            public float fEnd;
        }

        /// <summary>
        /// The last state sent: -1 for none yet, 0 unlocked, 1 locked. Since -1 equals neither
        /// result, the first evaluation after Init sends an event even when no window is open.
        /// </summary>
        public int m_nFlag = -1;
        /// <summary>
        /// The windows Update_impl tests. Entry i belongs to entry i of m_loaded, so both lists
        /// have to be filled, cleared and copied together.
        /// </summary>
        public readonly List<RangeData> m_listData = new();
        // the windows as loaded (fractions of the skill length); the scaled ones are made from these each time
        readonly List<RangeData> m_loaded = new();
        public MoveCtrl? m_moveCtrl;

        /// <summary>The owner's movement controller, for the hero only.</summary>
        protected static MoveCtrl? HeroMoveCtrl(IActor? owner) => owner != null && owner.m_IsHero ? MoveCtrl.Instance : null;

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            m_listData.Clear();
            m_loaded.Clear();
        }

        /// <summary>Reads a range string ("0.1-0.3;0.5-0.8") into the windows; a part that is no number drops its pair.</summary>
        protected void ParseRange(string? text)
        {
            m_loaded.Clear();
            m_listData.Clear();
            if (string.IsNullOrEmpty(text)) return;
            // Both separators give one flat list that is read two at a time: "0.1-0.3;0.5-0.8"
            // becomes 0.1, 0.3, 0.5, 0.8 and so two windows. As '-' separates, it is not read as a
            // sign, and a last number without a partner is ignored without a log.
            var parts = text.Split(new[] { ';', '-' }, StringSplitOptions.RemoveEmptyEntries);
            for (int i = 0; i + 1 < parts.Length; i += 2)
            {
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float b)
                    || !float.TryParse(parts[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float e))
                {
                    ReleaseLogger.LogError("Skill", 2, "Admin", "lock range \"{0}\": \"{1}-{2}\" is not a pair of numbers, dropped", text, parts[i], parts[i + 1]);
                    continue;
                }
                var r = new RangeData { fBegin = b, fEnd = e };
                m_loaded.Add(r);
                m_listData.Add(r);
            }
        }

        /// <summary>
        /// Scales from the loaded fractions and not from the working list, so repeated calls do not
        /// compound: 0.1-0.3 becomes 0.2-0.6 for a length of 2, and 0.3-0.9 for a later length of
        /// 3.
        /// </summary>
        public override void SetSkillLen(float fLen)
        {
            base.SetSkillLen(fLen);
            for (int i = 0; i < m_loaded.Count && i < m_listData.Count; i++)
                m_listData[i] = new RangeData { fBegin = m_loaded[i].fBegin * fLen, fEnd = m_loaded[i].fEnd * fLen };
        }

        /// <summary>
        /// The flag is reset and the controller fetched before the first evaluation, because that
        /// evaluation sends an event which uses the controller. At time 0.001 a window that begins
        /// at 0 already locks, while one that begins at 0.2 first sends an unlock.
        /// </summary>
        public override void Init()
        {
            m_nFlag = -1;
            m_moveCtrl = HeroMoveCtrl(ActorOwner);
            Update_impl(0.001f);
        }

        public override bool IsNeedStart(float sqrDistNoY) => true;
        public override bool IsNeedUpdate(float sqrDistNoY) => true;

        public override bool Update_impl(float fEclipseTime)
        {
            bool locked = false;
            // Windows may overlap or stand in any order, as one that holds the time is enough.
            // Touching windows such as 0.1-0.3 and 0.3-0.5 pass without an unlock between them.
            for (int i = 0; i < m_listData.Count; i++)
                if (m_listData[i].fBegin <= fEclipseTime && fEclipseTime <= m_listData[i].fEnd)
                {
                    locked = true;
                    break;
                }
            int flag = locked ? 1 : 0;
            // Only a change is sent, so a window that opens and closes between two evaluations
            // sends nothing.
            if (flag != m_nFlag)
            {
                m_nFlag = flag;
                SendLockEvent(locked);
            }
            return true;
        }

        /// <summary>
        /// Neither reads nor changes m_nFlag: the unlock goes out even if the atom was already
        /// unlocked, so overrides of SendLockEvent have to bear repeated unlocks.
        /// </summary>
        public override void NeedExcuteIfQuit() => SendLockEvent(false);

        /// <summary>
        /// Copies from this atom into sp2. Each atom keeps its own lists, so a copy can be rescaled
        /// without touching its template; m_nFlag and m_moveCtrl are left out because Init sets
        /// them.
        /// </summary>
        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not SkillLockProperty d) return;
            d.m_loaded.Clear();
            d.m_loaded.AddRange(m_loaded);
            d.m_listData.Clear();
            d.m_listData.AddRange(m_listData);
        }

        public virtual void SendLockEvent(bool bLock) { }

        protected void SetState(EnumActorState state, bool on) => ActorOwner?.actorStateCtrl?.SetBitMaskState(state, on);
    }

    /// <summary>A lock whose only setting is its range text, stored under one attribute.</summary>
    public abstract class SkillRangeLockProperty : SkillLockProperty
    {
        protected abstract string RangeAttr { get; }
        protected abstract string? RangeText { get; set; }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            // The exact type is compared because RangeText stands for a different field in each
            // subclass; otherwise a movement lock's text could land in a body-mode atom.
            if (sp2 is SkillRangeLockProperty d && d.GetType() == GetType()) d.RangeText = RangeText;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            RangeText = XMLHelper.GetValueWithString(e, RangeAttr);
            ParseRange(RangeText);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            e?.SetAttribute(RangeAttr, RangeText ?? "");
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String(RangeAttr, RangeText);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            RangeText = ReadString(d, ref i, ref l);
            ParseRange(RangeText);
        }
    }

    /// <summary>Locks the hero's movement inside its windows.</summary>
    public class SkillMoveLockProperty : SkillRangeLockProperty
    {
        public const string MoveLockAttr = "moveLock";
        public string? moveLock;

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            moveLock = null;
        }

        /// <summary>
        /// The controller is present only for the hero, but the state bit is set on any owner that
        /// has a state controller.
        /// </summary>
        public override void SendLockEvent(bool bLock)
        {
            if (m_moveCtrl != null) m_moveCtrl.MoveLock = bLock;
            SetState(EnumActorState.eSkillMoveLock, bLock);
        }

        protected override string RangeAttr => MoveLockAttr;
        protected override string? RangeText { get => moveLock; set => moveLock = value; }
    }

    /// <summary>Locks the hero's turning inside its windows, or imposes a turning speed; may keep the owner facing its target.</summary>
    public class SkillDirLockProperty : SkillLockProperty
    {
        public const string DirectLockAttr = "directLock", AngleSpeedAttr = "angleSpeed", LockTargetAttr = "lockTarget";
        /// <summary>The global constant of the normal turning speed.</summary>
        public const uint NormalTurnSpeedID = 292;
        public string? directLock;
        /// <summary>
        /// Chooses the mode: at zero or less the windows switch DirLock, while a positive value
        /// replaces the turning speed inside them and leaves DirLock alone.
        /// </summary>
        public float angleSpeed;
        public int lockTarget;
        public IActor? m_targetActor;

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            directLock = null;
            angleSpeed = 0f;
            lockTarget = 0;
        }

        /// <summary>
        /// The target is looked up before base.Init, because that already runs the Update_impl
        /// below, which turns the owner. It is kept for the whole run, so a later change of target
        /// is not followed; clearing it first drops the one of an earlier run.
        /// </summary>
        public override void Init()
        {
            m_targetActor = null;
            var owner = ActorOwner;
            ulong id = owner?.targetCtrl?.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, OwnerSkillID) ?? 0;
            if (id != 0) m_targetActor = LevelActorMgr.Instance.GetActor(id);
            base.Init();
        }

        public override bool Update_impl(float fEclipseTime)
        {
            base.Update_impl(fEclipseTime);
            var owner = ActorOwner;
            var target = m_targetActor;
            // Does not depend on the windows: with lockTarget at 1 the owner, hero or not, is
            // turned at every update until the target dies.
            if (lockTarget == 1 && owner != null && target != null && !target.IsDied)
            {
                var to = target.GetPosition() - owner.GetPosition();
                // A zero vector has no direction to normalize, so an owner standing on its target
                // keeps the direction it had.
                if (to != Vector3.Zero) owner.SetDir(Vector3.Normalize(to), true);
            }
            return true;
        }

        /// <summary>
        /// Unlocking does not bring back the speed found before the window; it sets the normal
        /// speed from the global table.
        /// </summary>
        public override void SendLockEvent(bool bLock)
        {
            var ctrl = m_moveCtrl;
            if (ctrl == null) return;
            if (angleSpeed <= 0f) ctrl.DirLock = bLock;
            else ctrl.AngleSpeed = bLock ? angleSpeed : NS_DataCenter.ResBinData.Instance.GetGlobalConfig(NormalTurnSpeedID).GlobalValue;
        }

        public override void CopyData(SkillProperty sp2)
        {
            base.CopyData(sp2);
            if (sp2 is not SkillDirLockProperty d) return;
            d.directLock = directLock;
            d.angleSpeed = angleSpeed;
            d.lockTarget = lockTarget;
        }

        public override void Load(XmlElement e)
        {
            base.Load(e);
            directLock = XMLHelper.GetValueWithString(e, DirectLockAttr);
            angleSpeed = XMLHelper.GetValueWithFloat(e, AngleSpeedAttr);
            lockTarget = XMLHelper.GetValueWithInt(e, LockTargetAttr);
            ParseRange(directLock);
        }

        public override XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = base.Save(doc, parent);
            if (e == null) return null;
            e.SetAttribute(DirectLockAttr, directLock ?? "");
            e.SetAttribute(AngleSpeedAttr, Text(angleSpeed));
            e.SetAttribute(LockTargetAttr, Text(lockTarget));
            return e;
        }

        public override void SaveBin(SkillBinWriter w)
        {
            base.SaveBin(w);
            w.String(DirectLockAttr, directLock);
            w.Float(AngleSpeedAttr, angleSpeed);
            w.Int(LockTargetAttr, lockTarget);
        }

        public override void LoadBin(byte[] d, ref int i, ref int l, int etype)
        {
            base.LoadBin(d, ref i, ref l, etype);
            directLock = ReadString(d, ref i, ref l);
            angleSpeed = ReadFloat(d, ref i, ref l);
            lockTarget = ReadInt(d, ref i, ref l);
            ParseRange(directLock);
        }
    }

    /// <summary>Switches the combined upper-body/lower-body movement mode inside its windows.</summary>
    public class UpperLowerBodyMoveProperty : SkillRangeLockProperty
    {
        public const string UpperLowerMoveAttr = "upperlowermove";
        public string? upperlowermove;

        protected override void ResetLoaded()
        {
            base.ResetLoaded();
            upperlowermove = null;
        }

        /// <summary>
        /// Owners other than the hero that move by navmesh get the skill's target as lock actor, or
        /// null without one. This holds for the whole run and not per window, so NeedExcuteIfQuit
        /// has to clear it.
        /// </summary>
        public override void Init()
        {
            base.Init();
            var owner = ActorOwner;
            if (owner == null || owner.m_IsHero || owner.moveByNavmeshComp == null) return;
            ulong id = owner.targetCtrl?.GetTargetID((uint)TargetComp.TargetType.E_ACTOR_PRE_TARGET, OwnerSkillID) ?? 0;
            owner.moveByNavmeshComp.SetLockActor(id == 0 ? null : LevelActorMgr.Instance.GetActor(id));
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            var owner = ActorOwner;
            if (owner != null && !owner.m_IsHero) owner.moveByNavmeshComp?.SetLockActor(null);
        }

        public override void SendLockEvent(bool bLock)
        {
            if (m_moveCtrl != null) m_moveCtrl.UpperLowerBodyMove = bLock;
            SetState(EnumActorState.eUpperLowerBodyMove, bLock);
        }

        protected override string RangeAttr => UpperLowerMoveAttr;
        protected override string? RangeText { get => upperlowermove; set => upperlowermove = value; }
    }

    public sealed class SkillMoveLockFactory : SkillPropertyFactory<SkillMoveLockProperty> { }
    public sealed class SkillDirLockFactory : SkillPropertyFactory<SkillDirLockProperty> { }
    public sealed class UpperLowerBodyMoveFactory : SkillPropertyFactory<UpperLowerBodyMoveProperty> { }
}
