/*
 * Steps the hero's normal attack through its chain and feeds the attack input to the animator.
 * NormalAttack moves on in two ways: OnHandleUseAtk follows an attack the controller has started,
 * while OnResponseSkillAction, once OnUseSkill or Use has set the attack flag, broadcasts the
 * skill itself. Both share m_state, the next place, and m_curSkill, whose input window Update
 * watches in order to reset the chain. NormalAssist stands apart: it holds one input value, lets
 * it expire and writes it to the animator on each InputProcess.
 */
using Engine;
using NS_Actor;

namespace NS_SkillSys
{
    /// <summary>
    /// The hero's normal-attack chain: which of its skills the next press uses, when the chain falls back to its first
    /// skill, and whether the hero may press at all.
    /// </summary>
    public class NormalAttack
    {
        public const string MSG_SKILL_USE_NORMALSKILL = "MSG_SKILL_USE_NORMALSKILL";

        IActor? m_ownActor;
        SkillInfo?[] m_normalSkill = new SkillInfo?[4];
        int m_iFire = -1;
        /// <summary>
        /// Place of the next attack. It is read before Step moves it, so after a press it already
        /// points past m_curSkill.
        /// </summary>
        int m_state;
        SkillInfo? m_curSkill;
        /// <summary>
        /// Set by OnUseSkill and Use, cleared by Back2Normal. OnResponseSkillAction does nothing
        /// while it is false.
        /// </summary>
        bool m_bIsNormalAttack;
        /// <summary>
        /// Starts forbidden, so SetForbidState(false) has to be called before IsForbidState reports
        /// that attacks are allowed.
        /// </summary>
        bool mIsForbidState = true;
        bool m_bInit;
        readonly Callback m_onCommonSkill;

        public NormalAttack() => m_onCommonSkill = OnCastingCommonSkill;

        public int GetFireKey() => m_iFire;
        public bool IsNormalAttack() => m_bIsNormalAttack;
        public bool IsForbidState() => mIsForbidState;
        public void SetForbidState(bool b) => mIsForbidState = b;
        public int State => m_state;
        public SkillInfo? CurSkill => m_curSkill;
        public IReadOnlyList<SkillInfo?> Skills => m_normalSkill;

        public void Init(List<SkillInfo>? lstSkill, int inputFire, IActor? actor)
        {
            if (!m_bInit)
            {
                m_bInit = true;
                Messenger.AddListener(SkillInputCtrl.MSG_SKILL_USE_COMMONSKILL, m_onCommonSkill);
            }
            m_ownActor = actor;
            m_iFire = inputFire;
            // Runs before the null check, so a failed Init also leaves the chain at rest with its
            // places emptied.
            Clear();
            if (lstSkill == null)
            {
                if (SkillInputCtrl.NotRelease) ReleaseLogger.LogError("Skill", 1, "Admin", "NormalAttack init Error");
                return;
            }
            // Sized to the list, without a limit of four. An empty list gives length 0, which is
            // why the methods that index the array check for it first.
            m_normalSkill = new SkillInfo?[lstSkill.Count];
            for (int i = 0; i < lstSkill.Count; i++) m_normalSkill[i] = lstSkill[i];
        }

        public void Clear()
        {
            Back2Normal();
            Array.Clear(m_normalSkill);
        }

        /// <summary>The controller started a normal attack: the place that holds it (or turns into it by a buff) takes it.</summary>
        public bool OnHandleUseAtk(SkillInfo? sInfo, SkillCtrl? skillCtrl)
        {
            if (sInfo == null) return false;
            for (int i = 0; i < m_normalSkill.Length; i++)
            {
                var place = m_normalSkill[i];
                if (place == null) continue;
                if (ReferenceEquals(place, sInfo))
                {
                    UseAtk();
                    return true;
                }
                if (skillCtrl != null && ReferenceEquals(skillCtrl.GetSkillInfoByBuff(place.GetID()), sInfo))
                {
                    // The controller started the substitute, so the skill held in the place is
                    // entered here as well.
                    place.Enter(m_ownActor);
                    UseAtk();
                    return true;
                }
            }
            return false;
        }

        /// <summary>
        /// Makes the skill at m_state current and then steps. The order matters, as Step may wrap
        /// m_state to 0.
        /// </summary>
        public void UseAtk()
        {
            if (m_normalSkill.Length == 0) return;
            m_curSkill = m_normalSkill[m_state];
            Step();
        }

        /// <summary>
        /// Wraps at the end of the chain: with three skills the place runs 0, 1, 2 and then 0
        /// again.
        /// </summary>
        void Step() => m_state = m_state + 1 >= m_normalSkill.Length ? 0 : m_state + 1;

        public void OnResponseSkillAction(int index)
        {
            if (!m_bIsNormalAttack || m_normalSkill.Length == 0) return;
            m_curSkill = m_normalSkill[m_state];
            // An empty place sends nothing, but the chain still steps past it.
            if (m_curSkill != null) Messenger.Broadcast(MSG_SKILL_USE_NORMALSKILL, m_curSkill);
            Step();
        }

        /// <summary>
        /// Only sets the attack flag, and only for a skill in the chain; the place moves later, in
        /// OnResponseSkillAction or OnHandleUseAtk.
        /// </summary>
        public int OnUseSkill(SkillInfo? sInfo)
        {
            if (sInfo == null || Array.IndexOf(m_normalSkill, sInfo) < 0) return (int)CheckSpellResult.InvalidParam;
            m_bIsNormalAttack = true;
            return (int)CheckSpellResult.Success;
        }

        public void Use() => m_bIsNormalAttack = true;

        public void Update(float now)
        {
            // When the input window of the last attack closes without another press, the next
            // press begins again at the first skill.
            if (m_curSkill != null && m_curSkill.IsInputEndTime(now)) Back2Normal();
        }

        /// <summary>Called while the hero may not attack; the chain keeps its place.</summary>
        public void UpdateIfForbinAttack() { }

        /// <summary>
        /// Casting a common skill breaks off the chain, but only while the attack flag is set.
        /// </summary>
        void OnCastingCommonSkill()
        {
            if (m_bIsNormalAttack) Back2Normal();
        }

        public void Back2Normal()
        {
            m_bIsNormalAttack = false;
            m_state = 0;
            m_curSkill = null;
        }

        /// <summary>
        /// Gives the table id of the next attack, or 0 when the chain is empty, the place holds
        /// nothing or its table row is invalid.
        /// </summary>
        public uint GetCurStateSkillID()
        {
            if (m_state < 0 || m_state >= m_normalSkill.Length) return 0;
            var s = m_normalSkill[m_state];
            return s == null || s.m_xlsData.Invalid() ? 0 : s.m_xlsData.nSkillID;
        }

        public uint GetSkillIDByIndex(int index)
            => index < 0 || index >= m_normalSkill.Length || m_normalSkill[index] == null ? 0 : m_normalSkill[index]!.GetID();

        /// <summary>
        /// Only drops the listener; the skills and the place stay until Clear or the next Init.
        /// </summary>
        public void OnDestroy()
        {
            if (!m_bInit) return;
            m_bInit = false;
            Messenger.RemoveListener(SkillInputCtrl.MSG_SKILL_USE_COMMONSKILL, m_onCommonSkill);
        }
    }

    /// <summary>Feeds the attack-input value to the owner's animator ("AtkType"); 1 and 10 fall back to 0 after 0.75 s.</summary>
    public class NormalAssist
    {
        public const string AtkType = "AtkType";

        Animator? m_animator;
        public bool NeedUpdate = true;
        int m_nInputFire;
        public float m_fDelayInputFire = 0.75f;
        /// <summary>
        /// Seconds left before InputProcess clears the input value.
        /// </summary>
        float m_fCurDelayInputFire;

        public void Init(IActor? owner) => m_animator = owner?.GetAnimator();

        public int InputFire
        {
            get => m_nInputFire;
            set
            {
                // Setting 1 or 10 again restarts the full delay, so repeated presses keep the
                // value alive.
                if (value is 1 or 10) m_fCurDelayInputFire = m_fDelayInputFire;
                m_nInputFire = value;
            }
        }

        /// <summary>
        /// Counts down first and writes afterwards, so an expired value reaches the animator as 0
        /// in the same call. With a delay of 0.75 and frames of 0.25, a value of 1 is written twice
        /// and the third call writes 0.
        /// </summary>
        public void InputProcess()
        {
            m_fCurDelayInputFire -= Time.deltaTime;
            if (m_fCurDelayInputFire <= 0f && m_nInputFire != 0) m_nInputFire = 0;
            if (m_animator != null && m_animator.runtimeAnimatorController != null && NeedUpdate) m_animator.SetInteger(AtkType, m_nInputFire);
        }

        public void Reset()
        {
            m_fCurDelayInputFire = 0f;
            m_nInputFire = 0;
        }

        /// <summary>
        /// True lets InputProcess write to the animator and false stops it; the countdown runs
        /// either way.
        /// </summary>
        public void ForbinState(bool b) => NeedUpdate = b;
    }
}
