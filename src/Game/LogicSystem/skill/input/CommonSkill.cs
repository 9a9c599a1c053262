/*
 * Tracks one skill button from press to cooldown and reports to the scripts through LuaNotifier.
 * Init fills the places; a started skill arrives at OnHandleUse, which calls Use to make the skill
 * at m_iState current and step m_iState on. Update then watches the current skill and, through
 * CheckBeginCool, calls EnterCD, which times the chain by the first skill's cooldown and returns
 * it to the first place. The cooldown is held as a start and a length, so it ends only when a
 * later Update compares them with the clock. OnDestroy has to follow Init to drop the standby
 * listener.
 */
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>
    /// One skill button of the hero: a chain of up to four skills (the first shown on the button, the others its
    /// follow-ups), the place the next press uses, and the button's cooldown. What the player sees goes to the
    /// scripts as events.
    /// </summary>
    public class CommonSkill
    {
        public const int Places = 4;

        IActor? m_ownActor;
        readonly SkillInfo?[] m_skills = new SkillInfo?[Places];
        /// <summary>
        /// Holds the configured id of each skill, or the skill's own id when it has no config data;
        /// isSkillInList searches only this list.
        /// </summary>
        readonly List<uint> m_skillIDs = new();
        int m_index = -1;
        /// <summary>
        /// Place the next press uses. It stays within 0 to 3, because Use sets it back to 0 as soon
        /// as the next place is empty or past the end.
        /// </summary>
        int m_iState;
        /// <summary>
        /// Length of the running cooldown in seconds; zero or less means none is running, which is
        /// what lets CheckBeginCool start one.
        /// </summary>
        float m_fTotleCoolTime = -1f;
        float m_fBeginCool;
        SkillInfo? m_curSkill;
        bool m_bInit;
        /// <summary>
        /// True once the input-window event has gone out for the current skill, so that
        /// CheckBeginCool sends it once per press and not on every Update.
        /// </summary>
        bool m_bResetMonitorTime;
        bool m_bIsFinalSkill;
        /// <summary>
        /// Kept in a field so that OnDestroy removes the same delegate that Init added.
        /// </summary>
        readonly Callback m_onStandby;

        public CommonSkill() => m_onStandby = OnInitFightUIBtn;

        public IReadOnlyList<SkillInfo?> Skills => m_skills;
        public int Index => m_index;
        public int State => m_iState;
        public SkillInfo? CurSkill => m_curSkill;
        public float TotleCoolTime => m_fTotleCoolTime;
        public float BeginCool => m_fBeginCool;

        static float Now => Time.time;

        public void Init(List<SkillInfo>? lstSkill, int index, IActor? actor)
        {
            // Init may run again with new skills; the flag keeps the listener from being added
            // twice.
            if (!m_bInit)
            {
                m_bInit = true;
                Messenger.AddListener(SkillInputCtrl.MSG_SKILL_FIGHTUI_STANDBY, m_onStandby);
            }
            if (lstSkill == null)
            {
                if (SkillInputCtrl.NotRelease) ReleaseLogger.LogError("Skill", 1, "Admin", "Common init Error");
                return;
            }
            m_ownActor = actor;
            m_skillIDs.Clear();
            m_fTotleCoolTime = -1f;
            m_index = index;
            if (lstSkill.Count > Places && SkillInputCtrl.NotRelease) ReleaseLogger.LogError("Skill", 1, "Admin", "Common init out of range");
            // Skills beyond the fourth are dropped, so a list of six fills four places.
            int n = Math.Min(lstSkill.Count, Places);
            for (int i = 0; i < n; i++)
            {
                var s = lstSkill[i];
                m_skills[i] = s;
                if (s != null) m_skillIDs.Add(s.GetConfigData?.ID ?? s.GetID());
            }
            SendSkillIconEvent(m_skills[0], false);
        }

        /// <summary>Back to rest with no skills; a cleared button also forgets which ids it held.</summary>
        public void Clear()
        {
            Back2Normal();
            m_fTotleCoolTime = 0f;
            Array.Clear(m_skills);
            m_skillIDs.Clear();
        }

        public void OnDestroy()
        {
            if (m_bInit)
            {
                m_bInit = false;
                Messenger.RemoveListener(SkillInputCtrl.MSG_SKILL_FIGHTUI_STANDBY, m_onStandby);
            }
            Clear();
        }

        /// <summary>
        /// Ends the chain but leaves the cooldown and the skills alone, so EnterCD can call it in
        /// the middle of starting a cooldown.
        /// </summary>
        public void Back2Normal()
        {
            m_curSkill = null;
            m_iState = 0;
        }

        // ---- presses ----

        /// <summary>A started skill: the place holding it (or turning into it by a buff) takes it and the chain steps on.</summary>
        public bool OnHandleUse(SkillInfo? sInfo, SkillCtrl? skillCtrl)
        {
            if (sInfo == null) return false;
            for (int i = 0; i < Places; i++)
            {
                var place = m_skills[i];
                if (place == null) continue;
                if (ReferenceEquals(place, sInfo))
                {
                    Use();
                    return true;
                }
                // No direct match: ask whether a buff currently turns this place's skill into the
                // one that started.
                if (skillCtrl == null || !ReferenceEquals(skillCtrl.GetSkillInfoByBuff(place.GetID()), sInfo)) continue;
                // The substitute is what started, so the skill in the place has to be entered, and
                // its charge taken, by hand here.
                place.Enter(m_ownActor);
                if (place.IsSkillType((uint)EnumSpellType.ENUM_SPELL_TYPE_NORMAL) && place.m_totalCDCount > 0)
                {
                    // The recharge time is noted only when the first charge of a full stock is
                    // spent. With a maximum of 3, going from 3 to 2 sets it, and going from 2 to 1
                    // leaves it as it was.
                    if (place.m_totalCDCount == place.MaxCDCount) place.m_resetCDTime = Now;
                    place.m_totalCDCount--;
                    if (m_ownActor != null && m_ownActor.m_IsHero && place.MaxCDCount > 1)
                        LuaNotifier.Instance.dispatchCmd(SkillCtrl.MSG_SKILL_CD_COUNT_CHANGE, place.GetID(), place.m_totalCDCount, place.MaxCDCount);
                }
                Use();
                return true;
            }
            return false;
        }

        /// <summary>
        /// Moves the chain one place. With skills A and B, the first press makes A current and
        /// shows B; the second makes B current, finds no third skill, wraps to place 0 and shows A
        /// greyed.
        /// </summary>
        public void Use()
        {
            m_curSkill = m_skills[m_iState];
            m_iState++;
            m_bResetMonitorTime = false;
            m_bIsFinalSkill = IsFinalSkill(m_curSkill);
            if (m_iState < Places && m_skills[m_iState] != null)
            {
                SendSkillIconEvent(m_skills[m_iState], false);
                return;
            }
            m_iState = 0;
            var first = m_skills[0];
            uint interval = first == null || first.m_xlsData.Invalid() ? 0 : first.m_xlsData.IntervalCD;
            // Only a skill with charges left gets the short pause between presses. The table value
            // is scaled by 0.001 for the scripts, so 500 is sent as 0.5.
            if (m_curSkill != null && m_curSkill.m_totalCDCount > 0 && interval != 0)
                LuaNotifier.Instance.dispatchCmd(SkillInputCtrl.MSG_SKILL_ENTER_SHORT_CD, m_index, interval * 0.001f, interval * 0.001f);
            SendSkillIconEvent(first, true);
        }

        /// <summary>
        /// Searches from the end for the last filled place, so a chain of two ends at its second
        /// skill although there are four places.
        /// </summary>
        public bool IsFinalSkill(SkillInfo? sInfo)
        {
            if (sInfo == null) return false;
            for (int i = Places - 1; i >= 0; i--)
                if (m_skills[i] != null) return ReferenceEquals(m_skills[i], sInfo);
            return false;
        }

        public int FindIndexBySkill(SkillInfo? sInfo)
        {
            if (sInfo == null) return -1;
            for (int i = 0; i < Places; i++)
                if (ReferenceEquals(m_skills[i], sInfo)) return i;
            return -1;
        }

        // ---- cooldown ----

        public void Update(float now)
        {
            // The time passed in must come from the same clock as Time.time, since SetLeftCDTime
            // and GetLeftCDTime read that clock themselves. A cooldown of 5 begun at 10 is dropped
            // by the first Update after 15.
            if (m_fTotleCoolTime > 0f && m_fBeginCool + m_fTotleCoolTime < now)
            {
                m_fTotleCoolTime = -1f;
                m_fBeginCool = 0f;
            }
            CheckBeginCool(now);
        }

        /// <summary>
        /// Decides whether the current skill starts the cooldown. It does nothing without a current
        /// skill or while a cooldown runs, and EnterCD clears the current skill, so one chain
        /// starts one cooldown.
        /// </summary>
        public void CheckBeginCool(float now)
        {
            var cur = m_curSkill;
            if (cur == null || m_fTotleCoolTime >= 0.001f) return;
            if (m_bIsFinalSkill || cur.m_bResetCD)
            {
                // The last skill of a chain has no follow-up to wait for, so its cooldown starts
                // while it is still being cast, provided no charges are left.
                if (cur.m_bSkilling && !cur.m_bResetCD && cur.m_totalCDCount <= 0) EnterCD(now);
                return;
            }
            // A follow-up is still possible: the cooldown waits until the input window closes, and
            // the scripts are told once when that will be.
            if (!cur.IsInputEndTime(now))
            {
                if (m_bResetMonitorTime) return;
                m_bResetMonitorTime = true;
                LuaNotifier.Instance.dispatchCmd(SkillInputCtrl.MSG_SKILL_ENTER_MONITOR, m_index, cur.GetInputEndTime());
                return;
            }
            EnterCD(now);
        }

        public void EnterCD(float now)
        {
            m_fBeginCool = now;
            // Must be read before Back2Normal, which clears the current skill.
            int noted = FindIndexBySkill(m_curSkill);
            Back2Normal();
            var first = m_skills[0];
            m_fTotleCoolTime = first?.GetCD() ?? 0f;
            LuaNotifier.Instance.dispatchCmd(SkillInputCtrl.MSG_SKILL_ENTER_CD, m_index, m_fTotleCoolTime, FirstID, m_fTotleCoolTime);
            // Marks the skills from the first up to the one last used. If the current skill was
            // not found, noted is -1 and none is marked.
            for (int i = 0; i <= noted; i++)
                if (m_skills[i] != null) m_skills[i]!.m_IsEnterCD = true;
        }

        uint FirstID => m_skills[0] is { } s && !s.m_xlsData.Invalid() ? s.m_xlsData.nSkillID : 0;

        public void ResetCD()
        {
            m_fTotleCoolTime = -1f;
            m_fBeginCool = 0f;
            var first = m_skills[0];
            if (first == null) return;
            first.ResetCD();
            LuaNotifier.Instance.dispatchCmd(SkillInputCtrl.MSG_SKILL_ENTER_CD, m_index, 0, FirstID, Consumption(first));
        }

        /// <summary>
        /// Shortens the cooldown by moving its start back, not by changing its length. Begun at 20
        /// with length 10, a cut of 3 moves the start to 17 and the end from 30 to 27. The start
        /// stops at 0.
        /// </summary>
        public void ReduceCD(float seconds)
        {
            if (m_fBeginCool > 0f) m_fBeginCool = MathF.Max(0f, m_fBeginCool - seconds);
            else if (m_fBeginCool < 0f) m_fBeginCool = 0f;
        }

        public float GetLeftCDTime()
        {
            // Without a cooldown the length is zero or negative, so the sum falls at or below zero
            // and 0 is returned.
            float left = m_fBeginCool + m_fTotleCoolTime - Now;
            return left > 0f ? left : 0f;
        }

        /// <summary>
        /// Starts a fresh cooldown of this length from now and passes the same value to the first
        /// skill, so button and skill agree.
        /// </summary>
        public void SetLeftCDTime(float seconds)
        {
            m_fTotleCoolTime = seconds;
            m_fBeginCool = Now;
            m_skills[0]?.SetLeftCD(seconds);
        }

        // ---- what the button shows ----

        public int GetWillUseSkillIDForUI()
        {
            var next = m_skills[m_iState];
            if (next == null) return -1;
            if (m_curSkill == null) return unchecked((int)next.GetID());
            int at = FindIndexBySkill(m_curSkill);
            // While the current skill has a follow-up, the button names the next skill. After the
            // last one m_iState is already back at 0, so the current skill's id is given until the
            // chain comes to rest.
            if (at >= 0 && at + 1 < Places && m_skills[at + 1] != null) return unchecked((int)next.GetID());
            return unchecked((int)m_curSkill.GetID());
        }

        public int GetWillUseSkillIDForUI(out bool isNextSkill, out bool isInCd)
        {
            isNextSkill = m_skills.Length > 1;
            isInCd = GetLeftCDTime() > 0f;
            return GetWillUseSkillIDForUI();
        }

        public int GetFirstSkillIDForUI() => m_skills[0] == null ? -1 : unchecked((int)m_skills[0]!.GetID());

        public bool isSkillInList(uint id) => m_skillIDs.Contains(id);

        int Consumption(SkillInfo s) => s.GetComsumeVal(m_ownActor?.AttributeCalcCtrl);

        public void SendSkillIconEvent(SkillInfo? sInfo, bool bGrey)
        {
            if (sInfo == null || sInfo.m_xlsData.Invalid()) return;
            LuaNotifier.Instance.dispatchCmd(SkillInputCtrl.MSG_SKILL_UPDATEICON, m_index, sInfo.m_xlsData.nSkillID, bGrey, Consumption(sInfo));
        }

        public void SendNxtSkillMsg(bool bGrey) => SendSkillIconEvent(m_skills[m_iState], bGrey);

        /// <summary>
        /// Answers the standby event by sending the icon again; an index below 0 means Init has not
        /// yet given the button its place.
        /// </summary>
        public void OnInitFightUIBtn()
        {
            if (m_index >= 0) SendNxtSkillMsg(false);
        }
    }
}
