/*
 * Buffs that step in when the owner would die or receive another buff: a single instant revival, a
 * staged revival with a fall and a rise, and an immunity with a limited number of blocks. Each
 * registers with one of the owner's controllers in InitBuffAttr, which Init calls itself unless
 * SrvAdd is set, and takes itself off in NeedExcuteIfQuit. In between the buff waits to be used,
 * through UseSelf for the revivals and IsCanAddBuff for the immunity. A buff that is used up ends
 * itself with ForceFinish.
 */
using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>Keeps the owner alive once: at 0 HP it heals at once and the buff is used up.</summary>
    public class BuffRevive : BuffSkillProperty
    {
        public const uint SINGLE_REVIVE_BUFF_ID = 80003;
        /// <summary>
        /// The first three are the parameter keys CalcRecoverHP understands; the last is the
        /// attribute that lowers healing.
        /// </summary>
        public const uint ENUM_CUR_HP = 256, ENUM_CHANGE_CURHP_PERCENT = 367, ENUM_CHANGE_MAXHP_PERCENT = 368, ENUM_REDUCE_HP_RECOVERY_EFFECT = 400;

        public double m_recoverHP;
        bool m_registered;

        public override void Init()
        {
            // Cleared before base.Init, so that a buff object started again carries nothing over
            // from its last run.
            m_recoverHP = 0;
            m_registered = false;
            base.Init();
            if (!SrvAdd) InitBuffAttr();
        }

        public override void InitBuffAttr()
        {
            if (ActorOwner?.reviveCtrl is not { } ctrl) return;
            ctrl.AddBuff(this);
            // Set only after the controller has taken the buff, so the quit removes only what was
            // added.
            m_registered = true;
        }

        public void UseSelf()
        {
            var owner = ActorOwner;
            if (owner == null) return;
            owner.AddBuffOrPerf(SINGLE_REVIVE_BUFF_ID, owner, (uint)BuffLevel, true, 1);
            // The heal is worked out and applied before ForceFinish, because quitting sets
            // m_recoverHP back to 0.
            CalcRecoverHP(owner);
            owner.Damage(IActor.ENUM_HURT_CURE, (long)m_recoverHP, owner, 0, true, true, null, false);
            ForceFinish();
        }

        /// <summary>
        /// Adds up the heal from all parameters, each with a step value for the buff's level.
        /// Without actor data or a valid row the sum stays 0.
        /// </summary>
        void CalcRecoverHP(IActor owner)
        {
            m_recoverHP = 0;
            var data = owner.GetActorData();
            if (data == null || BuffCfg.Invalid()) return;
            float max = data.MaxHp, cur = data.Hp;
            double reduce = owner.AttributeCalcCtrl?.GetTotleVal(ENUM_REDUCE_HP_RECOVERY_EFFECT) ?? 0;
            var list = BuffCfg.paramList;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                double s = StepHelper.Instance.GetStepVal(p.stepid, BuffLevel);
                // Percentages are in ten-thousandths: value 3000 of 20000 max HP with step 50
                // gives 6050. At 0 HP the share of current HP adds only its step value, and
                // unknown keys add nothing.
                double v = p.key switch
                {
                    ENUM_CHANGE_MAXHP_PERCENT => p.value * 0.0001 * max + s,
                    ENUM_CHANGE_CURHP_PERCENT => p.value * 0.0001 * cur + s,
                    ENUM_CUR_HP => p.value + s,
                    _ => 0,
                };
                // The reduction, also in ten-thousandths, applies only to gains: 6050 with a
                // reduction of 1000 becomes 5445, while a negative value counts in full.
                m_recoverHP += v > 0 ? v * (1 - reduce * 0.0001) : v;
            }
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            if (m_registered) ActorOwner?.reviveCtrl?.RemoveBuff(this);
            m_registered = false;
            m_recoverHP = 0;
        }
    }

    /// <summary>At 0 HP the owner falls and rises again with two skills, a limited number of times with a cooldown.</summary>
    public class BuffEffectRevive : BuffSkillProperty
    {
        public const uint SINGLE_REVIVE_BUFF_ID = 80003;
        public const string MSG_PLAYER_BUFF_EFFECTREVIVE = "MSG_PLAYER_BUFF_EFFECTREVIVE";
        const float Lowest = -3.4028235e38f;

        public bool _isTimer;
        /// <summary>
        /// _lastUseTimer starts at the lowest float, so the first use never waits for the cooldown.
        /// </summary>
        public float _startTimer, _totalTimer, _lastUseTimer = Lowest;
        public int _useTotal;
        public Action<bool>? _callback;
        bool m_registered;
        readonly Action<bool> m_rise;
        readonly List<uint> m_group = new(2);

        /// <summary>
        /// The delegate is made once here, so that a use does not allocate a new one.
        /// </summary>
        public BuffEffectRevive() => m_rise = Rise;

        public override void Init()
        {
            ClearTimer();
            _lastUseTimer = Lowest;
            _useTotal = 0;
            m_registered = false;
            base.Init();
            // Six parameters are needed: 0 the heal in ten-thousandths of max HP, 1 the time down
            // in ms, 2 and 3 the skills for falling and rising, 4 the cooldown in ms, 5 the number
            // of uses.
            if (!HasParams(6)) return;
            // The two skills are given to the owner even when SrvAdd is set; only the registration
            // then waits.
            if (ActorOwner?.skillCtrl is { } skills)
            {
                m_group.Clear();
                m_group.Add((uint)P(2));
                m_group.Add((uint)P(3));
                skills.AddSkillGrp(m_group);
            }
            if (!SrvAdd) InitBuffAttr();
        }

        public override void InitBuffAttr()
        {
            if (ActorOwner?.reviveCtrl is not { } ctrl) return;
            ctrl.AddEffectBuff(this);
            m_registered = true;
        }

        /// <summary>
        /// UseSelf does not repeat this test, so it has to be asked first. With a cooldown of 60000
        /// and two uses, a use at 100 s allows the next from 160 s, and after that none.
        /// </summary>
        public bool CanUse() => HasParams(6) && _useTotal < P(5) && Time.time - _lastUseTimer >= P(4) * 0.001f;

        public void UseSelf()
        {
            var owner = ActorOwner;
            if (SrvAdd || owner == null || !HasParams(6)) return;
            owner.AddBuffOrPerf(SINGLE_REVIVE_BUFF_ID, owner, (uint)BuffLevel, true, 1);
            // Keeps the owner above 0 HP while it lies down; the real heal comes in Rise.
            if (owner.GetActorData() is { } data) data.Hp = 1;
            owner.UnSelect = true;
            Notify(owner, true);
            HoldState(EnumActorState.eEffectRevive, true);
            owner.skillCtrl?.CastSkill((uint)P(2), true, null);
            _useTotal++;
            // The cooldown counts from the fall, not from the rise: with 3 s down and a cooldown
            // of 10 s, the next use is possible 7 s after rising.
            _lastUseTimer = _startTimer = Time.time;
            _totalTimer = P(1) * 0.001f;
            _callback = m_rise;
            _isTimer = true;
        }

        static void Notify(IActor owner, bool falling)
        {
            Messenger.Broadcast<IActor, bool>(MSG_PLAYER_BUFF_EFFECTREVIVE, owner, falling);
            LuaNotifier.Instance.dispatchCmd(MSG_PLAYER_BUFF_EFFECTREVIVE, owner, falling);
        }

        public override bool Update_impl(float timeNow)
        {
            // Measured with Time.time, the clock UseSelf took its stamp from, and not with
            // timeNow.
            if (_isTimer && Time.time - _startTimer >= _totalTimer)
            {
                _callback?.Invoke(true);
                // Rise clears the timer too, but not when it returns early; without this it would
                // be called again in each update.
                ClearTimer();
            }
            return base.Update_impl(timeNow);
        }

        /// <summary>
        /// The second half of a use. completed is true when the time down has run out and false
        /// when the buff ends while the owner is still down.
        /// </summary>
        void Rise(bool completed)
        {
            var owner = ActorOwner;
            if (owner == null || !HasParams(6)) return;
            owner.BuffCtrl?.RemoveBuff(SINGLE_REVIVE_BUFF_ID);
            long max = (long)(owner.GetActorData()?.MaxHp ?? 0);
            // The product is formed as a long, so a large max HP does not overflow: 50000 with
            // parameter 2000 heals 10000.
            owner.Damage(IActor.ENUM_HURT_CURE, (long)(0.0001 * (max * P(0))), owner, 0, false, true, null, false);
            Notify(owner, false);
            HoldState(EnumActorState.eEffectRevive, false);
            owner.skillCtrl?.CastSkill((uint)P(3), true, null);
            owner.UnSelect = false;
            ClearTimer();
            // The last use ends the buff, but not when called from the quit, where it is ending
            // already.
            if (completed && _useTotal >= P(5)) ForceFinish();
        }

        void ClearTimer()
        {
            _isTimer = false;
            _callback = null;
            _startTimer = _totalTimer = 0f;
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            // An owner still down is raised at once; otherwise it would keep the state and stay
            // unselectable after the buff is gone.
            if (_isTimer) _callback?.Invoke(false);
            ClearTimer();
            _lastUseTimer = Lowest;
            _useTotal = 0;
            if (m_registered) ActorOwner?.reviveCtrl?.RemoveEffectBuff(this);
            m_registered = false;
        }
    }

    /// <summary>Blocks new buffs of chosen logics a number of times; may purge them at the start.</summary>
    public class BuffImmune : BuffSkillProperty
    {
        public readonly List<uint> immuneLogicIDs = new();
        /// <summary>
        /// Blocks left; at 0 every buff is let through.
        /// </summary>
        public int nLeftNum;
        public bool isStartUse;
        public bool isImmuneDot;
        public bool isNotFilter;
        bool m_registered;

        public override void Init()
        {
            immuneLogicIDs.Clear();
            nLeftNum = 0;
            isStartUse = isImmuneDot = isNotFilter = false;
            m_registered = false;
            base.Init();
            var owner = ActorOwner;
            if (!BuffCfg.Invalid() && BuffCfg.paramList.Count > 4)
            {
                // Read outside InitBuffAttr, so the immune state is held from the start even when
                // SrvAdd is set.
                isNotFilter = P(4) == 1;
                if (isNotFilter) HoldState(EnumActorState.eImmune, true);
            }
            if (!SrvAdd && owner?.immuneCtrl != null) InitBuffAttr();
        }

        /// <summary>
        /// Needs an owner with an immuneCtrl; Init checks both before it calls.
        /// </summary>
        public override void InitBuffAttr()
        {
            var owner = ActorOwner!;
            if (!HasParams(4)) return;
            // An invalid set leaves the list empty, and the buff then blocks nothing.
            var set = ResBinData.Instance.GetIDSetByID((uint)P(0));
            if (!set.Invalid())
                for (int i = 0; i < set.set.Count; i++) immuneLogicIDs.Add(set.set[i]);
            nLeftNum = P(1);
            isStartUse = P(2) == 1;
            isImmuneDot = P(3) == 1;
            owner.immuneCtrl!.AddImmuneBuff(this);
            m_registered = true;
            // The purge asks the same question as for new buffs, so each buff removed costs a
            // block: with three blocks and two matches, one is left. Once they run out, the
            // remaining buffs stay. The buff itself is left out, or it could purge itself.
            if (isStartUse) owner.BuffCtrl?.RemoveAll(b => !ReferenceEquals(b, this) && !IsCanAddBuff(b.BuffCfg));
        }

        /// <summary>Whether the buff may come on; a block uses one of the blocks left, the last ends this buff.</summary>
        public bool IsCanAddBuff(BuffConfig row)
        {
            if (nLeftNum < 1 || row.Invalid() || !immuneLogicIDs.Contains(row.nBuffLogicID)) return true;
            // Buffs with a dot logic pass without using up a block unless isImmuneDot is set.
            if (!isImmuneDot && row.ndotLogicID != 0) return true;
            nLeftNum--;
            if (nLeftNum <= 0) ForceFinish();
            return false;
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            // Released only if this buff took the state in Init.
            if (isNotFilter) HoldState(EnumActorState.eImmune, false);
            if (m_registered) ActorOwner?.immuneCtrl?.RemoveImmuneBuff(this);
            m_registered = false;
        }
    }
}
