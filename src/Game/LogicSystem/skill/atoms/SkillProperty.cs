/*
 * Drives one atom through the states None, Start and Finish. Reset puts it at None; then Update,
 * given the time elapsed, asks Check, which applies the filter and the time window and calls Start
 * or Finish when due, and only then reaches Update_impl. Subclasses hook in through Init,
 * Update_impl and NeedExcuteIfQuit, while the fixed methods decide when those run. Load and
 * LoadBin fill the fields from XML or bytes, Save and SaveBin write them, and Clone passes them to
 * a pooled atom of the same kind. Times are kept twice, as loaded and as scaled for the running
 * skill.
 */
using System.Xml;
using dataconfig;
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>
    /// One timed action of a skill: it starts at its start time on the skill's timeline, runs each frame of its window
    /// and ends after its finish time. Subclasses do the one thing each kind does; this base holds the timeline, the
    /// filter, the file records every kind shares, and (in <c>SkillProperty.Pool.cs</c>) the registry and pool through
    /// which every atom is made and returned.
    /// </summary>
    public partial class SkillProperty
    {
        public const float s_commonFarDis = 600f;
        public const string StartTimeAttribueStr = "startTime";
        public const string FinishTimeAttribueStr = "finishTime";
        public const string TypeAttribueStr = "type";
        public const string FilterAttrbueStr = "notFilter";
        public const string AtomElement = "Atom";

        /// <summary>
        /// Not part of either file format: loading leaves it at 0, and CopyData carries it to
        /// clones.
        /// </summary>
        public int m_nOrder;
        public eSkillPro m_skillProType;
        public ePropertyState m_state;
        public IActor? ActorOwner;
        public ulong m_casterID;
        public IActor? m_caster;
        public SkillConfig SkillCfg = SkillConfig.DummyObj;
        public SkillInfo? OwnerSkillInfo;
        /// <summary>
        /// The running times, which Check compares against; SetSkillLen and SetBeginEndTime rewrite
        /// them.
        /// </summary>
        public float m_fStartTime;
        public float m_fFinishTime;
        public bool m_bNotFilter;
        /// <summary>
        /// The times as loaded. Scaling starts from them and both savers write them, so a scaled
        /// atom still saves its loaded values.
        /// </summary>
        public float m_fOrigStartTime;
        public float m_fOrigFinishTime;
        public Vector3 m_fStartPos;
        public float lastRecovetTime;
        public bool isPreCreate;
        // the atom waits in the pool (a second return is refused)
        internal bool m_inPool;

        public int PropertyOrder { get => m_nOrder; set => m_nOrder = value; }
        public eSkillPro SkillPropertyType { get => m_skillProType; set => m_skillProType = value; }
        public ePropertyState PropertyState { get => m_state; set => m_state = value; }
        public ulong CasterID { get => m_casterID; set => m_casterID = value; }

        /// <summary>
        /// Setting the caster keeps m_casterID in step, with 0 for null. Setting CasterID does not
        /// work the other way: m_caster stays as it was.
        /// </summary>
        public IActor? HitCaster
        {
            get => m_caster;
            set
            {
                m_caster = value;
                m_casterID = value?.GetID() ?? 0;
            }
        }

        public uint OwnerSkillID => SkillCfg.Invalid() ? 0 : SkillCfg.nSkillID;

        protected static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        // ---- overridable steps ----

        public virtual void ResetData() { }
        public virtual float GetStartTime() => m_fStartTime;

        /// <summary>
        /// Always scales from the loaded times, so repeated calls do not add up: loaded times 0.25
        /// and 0.5 with a length of 2 give 0.5 and 1, and a later length of 4 gives 1 and 2.
        /// </summary>
        public virtual void SetSkillLen(float fLen)
        {
            m_fStartTime = m_fOrigStartTime * fLen;
            m_fFinishTime = m_fOrigFinishTime * fLen;
        }

        public virtual bool SendMessage(uint messageID, StateVar? param) => false;
        public virtual void Init() { }

        /// <summary>
        /// True means that the atom must not run. The m_bNotFilter flag or a missing owner switches
        /// the whole test off, including the state test at the end.
        /// </summary>
        public virtual bool IsFilter()
        {
            var owner = ActorOwner;
            if (m_bNotFilter || owner == null) return false;
            // The base IsNeedStart answers false, so a kind that does not override it is filtered
            // whenever it has an owner and m_bNotFilter is off.
            if (!IsNeedStart(owner.SqrDist2HeroNoY)) return true;
            // An owner in the eBaTi state is spared atoms cast by someone else, but not its own;
            // without a known caster the atom runs.
            return m_caster != null && !ReferenceEquals(owner, m_caster)
                   && owner.actorStateCtrl != null && owner.actorStateCtrl.IsBitMaskState(EnumActorState.eBaTi);
        }

        /// <summary>
        /// Returns true only inside the window, both ends included. It does not look for Finish
        /// itself: Update does that first, and a direct call on a finished atom past its end would
        /// run NeedExcuteIfQuit again.
        /// </summary>
        public virtual bool Check(float fEclipseTime)
        {
            // The filter comes before the times, so an atom filtered even ahead of its start is
            // finished for good and does not come back when the owner moves nearer.
            if (IsFilter())
            {
                // Only an atom that has started has something to undo; one still at None is closed
                // without the hook.
                if (m_state == ePropertyState.ePropertyState_Start)
                {
                    m_state = ePropertyState.ePropertyState_Finish;
                    NeedExcuteIfQuit();
                }
                m_state = ePropertyState.ePropertyState_Finish;
                return false;
            }
            if (fEclipseTime > m_fFinishTime)
            {
                // A long frame can jump over the whole window. With a window of 0.10 to 0.12 and
                // frames at 0.09 and 0.15, the atom starts and finishes in the second frame, so
                // Init and NeedExcuteIfQuit both run though Update_impl never does.
                if (m_state == ePropertyState.ePropertyState_None) Start();
                Finish();
                return false;
            }
            if (fEclipseTime < GetStartTime()) return false;
            if (m_state == ePropertyState.ePropertyState_None) Start();
            return true;
        }

        public virtual bool IsNeedStart(float sqrDistNoY) => false;
        /// <summary>
        /// While this is false, Update_impl is skipped but the atom still starts and finishes on
        /// time.
        /// </summary>
        public virtual bool IsNeedUpdate(float sqrDistNoY) => false;
        public virtual bool Update_impl(float fEclipseTime) => true;
        /// <summary>
        /// Called on the way to Finish, with the state already set, so an override sees IsFinish()
        /// as true.
        /// </summary>
        public virtual void NeedExcuteIfQuit() { }
        public virtual Vector3 PreExcutePos() => Vector3.Zero;

        /// <summary>Gives <paramref name="sp2"/> this atom's loaded data; the run-time binding is cleared there.</summary>
        public virtual void CopyData(SkillProperty sp2)
        {
            sp2.m_nOrder = m_nOrder;
            sp2.m_fStartTime = m_fStartTime;
            sp2.m_fFinishTime = m_fFinishTime;
            sp2.m_fOrigStartTime = m_fOrigStartTime;
            sp2.m_fOrigFinishTime = m_fOrigFinishTime;
            sp2.m_bNotFilter = m_bNotFilter;
            // The target may come from the pool and still hold the actor, caster and skill of its
            // last use. Its m_state is not touched here, so a reused atom left at Finish does
            // nothing until Reset.
            sp2.ActorOwner = null;
            sp2.m_caster = null;
            sp2.m_casterID = 0;
            sp2.OwnerSkillInfo = null;
            sp2.SkillCfg = SkillConfig.DummyObj;
        }

        /// <summary>Puts the loaded fields back to the kind's construction values; each kind extends it.</summary>
        protected virtual void ResetLoaded()
        {
            m_nOrder = 0;
            m_fStartTime = m_fFinishTime = m_fOrigStartTime = m_fOrigFinishTime = 0f;
            m_bNotFilter = false;
        }

        /// <summary>
        /// An override should call this first: ResetLoaded clears what an earlier use of the object
        /// left behind. The kind is not read here; it was set when the atom was made.
        /// </summary>
        public virtual void Load(XmlElement e)
        {
            ResetLoaded();
            m_fOrigStartTime = m_fStartTime = XMLHelper.GetValueWithFloat(e, StartTimeAttribueStr);
            m_fOrigFinishTime = m_fFinishTime = XMLHelper.GetValueWithFloat(e, FinishTimeAttribueStr);
            m_bNotFilter = XMLHelper.GetValueWithBool(e, FilterAttrbueStr);
        }

        /// <summary>
        /// Returns the element already attached to parent, so that a kind can add its own
        /// attributes to it.
        /// </summary>
        public virtual XmlElement? Save(XmlDocument doc, XmlNode parent)
        {
            var e = doc.CreateElement(AtomElement);
            e.SetAttribute(TypeAttribueStr, ((int)m_skillProType).ToString(Inv));
            e.SetAttribute(StartTimeAttribueStr, Text(m_fOrigStartTime));
            e.SetAttribute(FinishTimeAttribueStr, Text(m_fOrigFinishTime));
            e.SetAttribute(FilterAttrbueStr, Text(m_bNotFilter));
            parent.AppendChild(e);
            return e;
        }

        public virtual XmlElement? SaveSrv(XmlDocument doc, XmlNode parent) => null;
        public virtual int GetSrvPosDistance() => -1;
        public virtual void RegisterPropertyEvent() { }
        /// <summary>
        /// RecoveryProperty calls this on each atom it accepts, even one that was only stocked and
        /// never used, so an override must cope with nothing being registered.
        /// </summary>
        public virtual void UnRegisterPropertyEvent() { }

        /// <summary>
        /// The order of the records is the format: LoadBin reads by position and does not compare
        /// names, so a change here needs the same change there.
        /// </summary>
        public virtual void SaveBin(SkillBinWriter w)
        {
            w.Short(TypeAttribueStr, (int)m_skillProType);
            w.Float(StartTimeAttribueStr, m_fOrigStartTime);
            w.Float(FinishTimeAttribueStr, m_fOrigFinishTime);
            w.Bool(FilterAttrbueStr, m_bNotFilter);
        }

        /// <summary>
        /// The type record written first by SaveBin must already have been read by the caller, who
        /// passes it as etype; reading begins at the start time.
        /// </summary>
        public virtual void LoadBin(byte[] sourceData, ref int index, ref int preLength, int etype)
        {
            ResetLoaded();
            // This also decides which pool the atom returns to, so etype has to be the kind the
            // atom was made for.
            m_skillProType = (eSkillPro)etype;
            m_fOrigStartTime = m_fStartTime = ReadFloat(sourceData, ref index, ref preLength);
            m_fOrigFinishTime = m_fFinishTime = ReadFloat(sourceData, ref index, ref preLength);
            m_bNotFilter = ReadBool(sourceData, ref index, ref preLength);
        }

        // ---- the fixed sequence ----

        public void Start()
        {
            // The state is set before Init, so that code run from Init sees the atom as started.
            m_state = ePropertyState.ePropertyState_Start;
            Init();
        }

        /// <summary>
        /// Runs the end hook whatever the state was; ForceFinish is the one to use on an atom that
        /// may not have started.
        /// </summary>
        public void Finish()
        {
            m_state = ePropertyState.ePropertyState_Finish;
            NeedExcuteIfQuit();
        }

        /// <summary>
        /// For cutting a skill short: the end hook runs only if the atom is at Start, so calling it
        /// twice, or before the start, runs no hook needlessly.
        /// </summary>
        public void ForceFinish()
        {
            if (m_state == ePropertyState.ePropertyState_Start)
            {
                m_state = ePropertyState.ePropertyState_Finish;
                NeedExcuteIfQuit();
            }
            m_state = ePropertyState.ePropertyState_Finish;
        }

        public void Reset()
        {
            m_state = ePropertyState.ePropertyState_None;
            // Taken before ResetData so that an override can use it. Without an owner the earlier
            // position stays.
            if (ActorOwner != null) m_fStartPos = ActorOwner.GetPosition();
            ResetData();
        }

        /// <summary>
        /// To be called each frame with the time elapsed on the skill's timeline. False covers not
        /// yet started, filtered, finished and too far to update, so ask IsFinish to tell whether
        /// the atom is done.
        /// </summary>
        public bool Update(float fEclipseTime)
        {
            if (m_state == ePropertyState.ePropertyState_Finish) return false;
            if (!Check(fEclipseTime)) return false;
            // An atom without an owner is treated as being at distance 0.
            if (!IsNeedUpdate(ActorOwner?.SqrDist2HeroNoY ?? 0f)) return false;
            return Update_impl(fEclipseTime);
        }

        public bool IsFinish() => m_state == ePropertyState.ePropertyState_Finish;
        public bool IsNoneState() => m_state == ePropertyState.ePropertyState_None;

        /// <summary>
        /// Sets the running times only; a later SetSkillLen replaces them from the loaded ones.
        /// </summary>
        public void SetBeginEndTime(float fBegin, float fEnd)
        {
            m_fStartTime = fBegin;
            m_fFinishTime = fEnd;
        }

        /// <summary>A copy of this atom's loaded data in an atom from the pool; null when the kind has no factory.</summary>
        public SkillProperty? Clone()
        {
            // The pool supplies an atom of the same kind, so an override of CopyData can expect
            // its own type.
            var sp = CreateSkillPropertyByType((int)m_skillProType);
            if (sp == null) return null;
            CopyData(sp);
            return sp;
        }

        // ---- the kinds' record helpers: each skips the record's name and reads its value ----

        protected static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

        /// <summary>
        /// The invariant culture keeps the decimal point a point, whatever the machine's language
        /// settings.
        /// </summary>
        protected static string Text(float v) => v.ToString(Inv);
        protected static string Text(bool v) => v ? "True" : "False";
        protected static string Text(int v) => v.ToString(Inv);
        protected static string Text(uint v) => v.ToString(Inv);

        /// <summary>The skill file's writer keeps names and strings to 127 bytes: a larger length byte is damage.</summary>
        internal const int MaxBinName = 127;

        /// <summary>
        /// Both positions are passed by reference through the two calls, so records must be read
        /// one after another, in the order written.
        /// </summary>
        protected static float ReadFloat(byte[] d, ref int i, ref int l)
        {
            BinHelper.LoadNoReturnBinName(d, ref i, ref l, MaxBinName);
            return BinHelper.LoadBinFloatValue(d, ref i, ref l);
        }

        protected static int ReadInt(byte[] d, ref int i, ref int l)
        {
            BinHelper.LoadNoReturnBinName(d, ref i, ref l, MaxBinName);
            return BinHelper.LoadBinIntValue(d, ref i, ref l);
        }

        protected static short ReadShort(byte[] d, ref int i, ref int l)
        {
            BinHelper.LoadNoReturnBinName(d, ref i, ref l, MaxBinName);
            return BinHelper.LoadBinShortValue(d, ref i, ref l);
        }

        protected static bool ReadBool(byte[] d, ref int i, ref int l)
        {
            BinHelper.LoadNoReturnBinName(d, ref i, ref l, MaxBinName);
            return BinHelper.LoadBinBoolValue(d, ref i, ref l);
        }

        protected static string ReadString(byte[] d, ref int i, ref int l)
        {
            BinHelper.LoadNoReturnBinName(d, ref i, ref l, MaxBinName);
            // The limit is given again here because the value is itself a string with its own
            // length.
            return BinHelper.LoadBinName(d, ref i, ref l, MaxBinName);
        }
    }
}
