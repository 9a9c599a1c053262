/*
 * Buff effects that change an actor's attributes or skill cooldowns for as long as the buff lasts.
 * Init computes the amounts from the buff's configuration, records them on the buff with
 * AddBuffVal and applies them to the owner's AttributeCalcCtrl; NeedExcuteIfQuit takes back what
 * was recorded instead of computing it again, so later changes to the inputs do not matter. The
 * attribute effects skip both halves when SrvAdd is set, which keeps them paired. The cooldown
 * percentage lives in the actor data and is tracked separately in mCDCorrectionValue. BuffReduceCD
 * alters no attribute: it registers with the owner's BuffCtrl and answers queries.
 */
using dataconfig;
using NS_Actor;
using NS_Battle;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>What the attribute effects share: the speed fix of the derate rules and the cooldown percentage.</summary>
    static class BuffAttrRules
    {
        public const uint SPEED_CORRECTION_KEY = 396, CD_CORRECTION_KEY = 360;

        /// <summary>
        /// The cast drops any fraction before the derate rules see the value; without a derateCtrl
        /// the value passes through unchanged, fraction included.
        /// </summary>
        public static double SpeedFix(IActor owner, double v) => owner.derateCtrl != null ? owner.derateCtrl.GetFinalValue((int)v) : v;

        public static void SpeedRefresh(IActor owner) => owner.derateCtrl?.RefreshSpeedTickChangeState();

        /// <summary>
        /// Works by difference on the current percentage, so contributions from other effects
        /// survive both applying and taking back.
        /// </summary>
        public static void AddCdPercent(IActor owner, int delta)
        {
            var data = owner.GetActorData();
            if (data == null || delta == 0) return;
            data.SetIntValue(SkillInfo.U_PLAYER_CD_PER, data.GetIntValue(SkillInfo.U_PLAYER_CD_PER) + delta);
        }

        /// <summary>Takes back what the buff recorded for each configured key.</summary>
        public static void Undo(BuffSkillProperty buff, IActor owner, AttrCalcCtrl calc)
        {
            var list = buff.BuffCfg.paramList;
            for (int i = 0; i < list.Count; i++)
            {
                uint key = list[i].key;
                double v = buff.GetBuffVal(key);
                // Subtracts only this buff's share: with 150 in the calculator and 40 recorded
                // here, 110 remains.
                calc.SetBuffVal(key, calc.GetBuffVal(key) - v);
                // Zeroing the record makes a key listed twice harmless, since the second pass
                // subtracts 0. A repeated call is harmless for the same reason.
                buff.GetBuffDictVal()[key] = 0;
                if (key == SPEED_CORRECTION_KEY) SpeedRefresh(owner);
            }
        }
    }

    /// <summary>Adds the configured amounts to the owner's attributes while the buff lasts.</summary>
    public class BuffAttribute : BuffSkillProperty
    {
        public const uint SPEED_CORRECTION_KEY = BuffAttrRules.SPEED_CORRECTION_KEY, CD_CORRECTION_KEY = BuffAttrRules.CD_CORRECTION_KEY;

        /// <summary>
        /// Sum of the cooldown parts applied by this buff, kept so that the end can subtract the
        /// same number.
        /// </summary>
        public int mCDCorrectionValue;

        public override void Init()
        {
            // InitBuffAttr adds to this field, so a repeated Init would otherwise carry over the
            // earlier total.
            mCDCorrectionValue = 0;
            base.Init();
            if (SrvAdd) return;
            InitBuffAttr();
        }

        /// <summary>The (key, amount) pairs the buff adds, in order.</summary>
        protected virtual void Amounts(IActor owner, List<(uint key, double value)> into)
        {
            var list = BuffCfg.paramList;
            for (int i = 0; i < list.Count; i++) into.Add((list[i].key, StepValue(list[i])));
        }

        /// <summary>
        /// When true, fractions are cut toward zero before the speed fix: 12.9 becomes 12 and -12.9
        /// becomes -12.
        /// </summary>
        protected virtual bool Truncates => false;

        /// <summary>
        /// Working list reused between calls; InitBuffAttr clears it before Amounts appends to it.
        /// </summary>
        readonly List<(uint, double)> m_amounts = new();

        public override void InitBuffAttr()
        {
            var owner = ActorOwner;
            var calc = owner?.AttributeCalcCtrl;
            if (owner == null || BuffCfg.Invalid()) return;
            m_amounts.Clear();
            Amounts(owner, m_amounts);
            foreach (var (key, raw) in m_amounts)
            {
                double v = Truncates ? Math.Truncate(raw) : raw;
                // Must come before the value is recorded, so that the end takes back the corrected
                // speed and not the configured one.
                if (key == SPEED_CORRECTION_KEY) v = BuffAttrRules.SpeedFix(owner, v);
                if (key == CD_CORRECTION_KEY) mCDCorrectionValue += (int)v;
                AddBuffVal(key, v);
                if (calc != null) AddBuffSource(calc, key, v);
                // Comes after the new amount has been handed to the calculator, as Undo also
                // refreshes only after its subtraction.
                if (key == SPEED_CORRECTION_KEY) BuffAttrRules.SpeedRefresh(owner);
            }
            // Applied once for the whole list. A total of zero or less leaves the percentage
            // alone, and NeedExcuteIfQuit uses the same test so that both sides match.
            if (mCDCorrectionValue > 0) BuffAttrRules.AddCdPercent(owner, mCDCorrectionValue);
            if (BuffCfg.paramList.Count > 0) NeedRefreshAttrData();
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            var owner = ActorOwner;
            if (SrvAdd || owner == null || BuffCfg.Invalid()) return;
            if (owner.AttributeCalcCtrl is { } calc) BuffAttrRules.Undo(this, owner, calc);
            if (mCDCorrectionValue > 0) BuffAttrRules.AddCdPercent(owner, -mCDCorrectionValue);
            mCDCorrectionValue = 0;
            if (BuffCfg.paramList.Count > 0) NeedRefreshAttrData();
        }
    }

    /// <summary>As <see cref="BuffAttribute"/>, the amounts coming from the buff formulas.</summary>
    public class BuffAttribute2 : BuffAttribute
    {
        protected override bool Truncates => true;

        protected override void Amounts(IActor owner, List<(uint key, double value)> into)
        {
            foreach (var (key, v) in BuffCalcCenter.Instance.GetBuffAttrValueByConfig(owner, BuffCfg, BuffLevel)) into.Add((key, v));
        }
    }

    /// <summary>Sets attributes to fixed values while the buff lasts; the end takes back only the difference it made.</summary>
    public class BuffSetAttribute : BuffSkillProperty
    {
        public const uint SPEED_CORRECTION_KEY = BuffAttrRules.SPEED_CORRECTION_KEY, CD_CORRECTION_KEY = BuffAttrRules.CD_CORRECTION_KEY;

        public int mCDCorrectionValue;

        public override void Init()
        {
            mCDCorrectionValue = 0;
            base.Init();
            var owner = ActorOwner;
            if (SrvAdd || owner == null || BuffCfg.Invalid()) return;
            var calc = owner.AttributeCalcCtrl;
            var data = owner.GetActorData();
            var list = BuffCfg.paramList;
            for (int i = 0; i < list.Count; i++)
            {
                uint key = list[i].key;
                double v = StepValue(list[i]);
                if (key == SPEED_CORRECTION_KEY) v = BuffAttrRules.SpeedFix(owner, v);
                if (calc != null)
                {
                    // The difference has to be taken before SetBuffVal overwrites the old value.
                    // Setting 40 to 100 records 60; if another effect then adds 10, the end leaves
                    // 110 - 60 = 50, keeping that addition.
                    AddBuffVal(key, v - calc.GetBuffVal(key));
                    calc.SetBuffVal(key, v);
                }
                if (key == SPEED_CORRECTION_KEY) BuffAttrRules.SpeedRefresh(owner);
                if (key == CD_CORRECTION_KEY && data != null)
                {
                    int cur = data.GetIntValue(SkillInfo.U_PLAYER_CD_PER);
                    // Same idea for the percentage: going from 100 to 300 stores 200. A second
                    // entry with this key adds its own step, so the sum still leads back to the
                    // starting value.
                    mCDCorrectionValue += (int)v - cur;
                    data.SetIntValue(SkillInfo.U_PLAYER_CD_PER, (int)v);
                }
                NeedRefreshAttrData();
            }
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            var owner = ActorOwner;
            if (SrvAdd || owner == null || BuffCfg.Invalid()) return;
            if (owner.AttributeCalcCtrl is { } calc) BuffAttrRules.Undo(this, owner, calc);
            // Tests for non-zero, not for positive, because setting a lower percentage stores a
            // negative difference that must also be returned.
            if (mCDCorrectionValue != 0) BuffAttrRules.AddCdPercent(owner, -mCDCorrectionValue);
            mCDCorrectionValue = 0;
            if (BuffCfg.paramList.Count > 0) NeedRefreshAttrData();
        }
    }

    /// <summary>Adds to one attribute a share of others (in ten-thousandths of their final values).</summary>
    public class BuffAttrByKey : BuffSkillProperty
    {
        /// <summary>
        /// The attribute that receives the total. It must be set before Init runs, because Init
        /// already records under it.
        /// </summary>
        public uint attKey;

        public override void Init()
        {
            base.Init();
            if (!SrvAdd) InitBuffAttr();
        }

        public override void InitBuffAttr()
        {
            var owner = ActorOwner;
            if (owner == null || BuffCfg.Invalid()) return;
            var calc = owner.AttributeCalcCtrl;
            var list = BuffCfg.paramList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].key == 0) continue;
                double v = StepValue(list[i]);
                // With a final value of 800 and a step value of 2500, the share is 800 * 2500 /
                // 10000 = 200.
                if (calc != null) v = calc.GetFinalVal(list[i].key) * v / 10000;
                AddBuffVal(attKey, v);
            }
            // The shares are applied together after the loop, so no entry's GetFinalVal sees what
            // an earlier entry of this buff contributes.
            double total = GetBuffVal(attKey);
            if (total == 0 || calc == null) return;
            AddBuffSource(calc, attKey, total);
            NeedRefreshAttrData();
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            var calc = ActorOwner?.AttributeCalcCtrl;
            double total = GetBuffVal(attKey);
            if (SrvAdd || calc == null || total == 0) return;
            AddBuffSource(calc, attKey, -total);
            // A second call then finds a total of 0 and returns early.
            GetBuffDictVal()[attKey] = 0;
            NeedRefreshAttrData();
        }
    }

    public class BuffFinalAttackByKey : BuffAttrByKey
    {
        public override void Init()
        {
            // Set ahead of base.Init, which computes and applies the shares at once.
            attKey = 301;
            base.Init();
        }
    }

    public class BuffFinalDodgeByKey : BuffAttrByKey
    {
        public override void Init()
        {
            attKey = 346;
            base.Init();
        }
    }

    /// <summary>Outer defence by the HP ratio at the buff's start.</summary>
    public class BuffAddDefByHPRadio : BuffSkillProperty
    {
        public uint m_key = 306;

        public override void Init()
        {
            base.Init();
            var owner = ActorOwner;
            var data = owner?.GetActorData();
            if (SrvAdd || owner == null || BuffCfg.Invalid()) return;
            double max = data?.MaxHp ?? 0;
            // Missing data or a maximum of 0 gives a ratio of 0, so only entries with key 0
            // contribute.
            double r = max > 0 ? data!.Hp / max : 0;
            double v = 0;
            var list = BuffCfg.paramList;
            // Key 0 adds its value flat; any other key is the ratio, in ten-thousandths, at which
            // the value counts in full. With key 5000, value 100 and HP at 25%, the result is 0.25
            // / 0.5 * 100 = 50; at full HP it is 200, as nothing caps it.
            for (int i = 0; i < list.Count; i++)
                v += list[i].key == 0 ? list[i].value : r / (list[i].key * 0.0001) * list[i].value;
            AddBuffVal(m_key, v);
            if (owner.AttributeCalcCtrl is { } calc) AddBuffSource(calc, m_key, v);
            if (v > 0) NeedRefreshAttrData();
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            var calc = ActorOwner?.AttributeCalcCtrl;
            if (SrvAdd || calc == null) return;
            double v = GetBuffVal(m_key);
            // Uses the amount recorded at the start, since the HP ratio may have changed since
            // then.
            AddBuffSource(calc, m_key, -v);
            GetBuffDictVal()[m_key] = 0;
            if (v > 0) NeedRefreshAttrData();
        }
    }

    /// <summary>Cuts a share of the cooldown of the listed skills, or of the skills of one kind.</summary>
    public class BuffReduceCD : BuffSkillProperty, IBuffReduceCD
    {
        /// <summary>
        /// Fraction of the cooldown to cut; a parameter of 2000 gives 0.2.
        /// </summary>
        public float m_reduceVal;
        public readonly List<uint> m_skillList = new();
        public uint m_SkillKind;
        bool m_registered;

        public override void Init()
        {
            // Cleared before the parameter check, so that an early return leaves no values from an
            // earlier run.
            m_reduceVal = 0f;
            m_skillList.Clear();
            m_SkillKind = 0;
            base.Init();
            if (!HasParams(1)) return;
            int n = BuffCfg.paramList.Count;
            m_reduceVal = P(0) * 1e-4f;
            // The second parameter names an ID set that is expanded into skill IDs; 0 means no
            // list.
            if (n >= 2 && P(1) != 0)
            {
                var set = ResBinData.Instance.GetIDSetByID((uint)P(1));
                if (!set.Invalid())
                    for (int i = 0; i < set.set.Count; i++) m_skillList.Add(set.set[i]);
            }
            if (n >= 3) m_SkillKind = (uint)P(2);
            InitBuffAttr();
        }

        public override void InitBuffAttr()
        {
            if (ActorOwner?.BuffCtrl is not { } buffs) return;
            buffs.AddBuffReduceCD(this);
            m_registered = true;
        }

        /// <summary>
        /// Returns the amount to cut, not the remaining cooldown: 0.2 on a cooldown of 10 gives 2.
        /// A skill matching both the list and the kind is still cut once, because the first match
        /// returns.
        /// </summary>
        public float CalcValue(uint skillId, UInt32Array skillKinds, float curCd)
        {
            if (m_skillList.Contains(skillId)) return m_reduceVal * curCd;
            for (int i = 0; i < skillKinds.Count; i++)
                if (skillKinds[i] == m_SkillKind) return m_reduceVal * curCd;
            return 0f;
        }

        public float GetReduceCD(uint skillID, UInt32Array skillKinds, float cd) => CalcValue(skillID, skillKinds, cd);

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            // Removal happens only after a successful registration, which InitBuffAttr skips when
            // the owner or its BuffCtrl is missing.
            if (m_registered) ActorOwner?.BuffCtrl?.RemoveBuffReduceCD(this);
            m_registered = false;
        }
    }
}
