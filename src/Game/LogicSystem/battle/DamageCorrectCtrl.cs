using Engine;
using NS_SkillSys;

namespace NS_Actor
{
    /// <summary>
    /// The damage-shaping buffs of one actor, asked at fixed points of a hit: after the skill formula (hurt by HP
    /// rate, shield, shared damage), after a tick (shield) and before HP changes (final correction, lock, cap).
    /// </summary>
    public class DamageCorrectCtrl : BaseComponent
    {
        public const uint ENUM_ADD_HURT_BY_HP_RATE = 695, ENUM_FINAL_HURT_BUFF_CORRECTION = 667, ENUM_HP_RECOVER_BUFF_CORRECTION = 668;

        public BuffShield? m_shield;
        public BuffShareHurt? m_ShareHurt;
        public BuffLockDamage? m_LockDamage;
        public readonly List<BuffRestrictDamage> m_RestrictDamageList = new();
        public BuffRestrictDamage? m_RestrictDamage;

        public DamageCorrectCtrl() : base(ComponentType.COMP_DAMAGE_CORRECT) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.damageCorrectCtrl = this;
        }

        public override void Uninitialize()
        {
            Reset();
            if (m_actor != null && ReferenceEquals(m_actor.damageCorrectCtrl, this)) m_actor.damageCorrectCtrl = null;
            base.Uninitialize();
        }

        public override void Reset()
        {
            m_shield = null;
            m_ShareHurt = null;
            m_LockDamage = null;
            m_RestrictDamageList.Clear();
            m_RestrictDamage = null;
        }

        // ---- registration: one slot each, the newest buff wins ----

        public void AddShieldBuff(BuffShield buff) => m_shield = buff;
        public void RemoveShieldBuff(BuffShield buff) { if (ReferenceEquals(m_shield, buff)) m_shield = null; }
        public void AddShareDamageBuff(BuffShareHurt buff) => m_ShareHurt = buff;
        public void RemoveShareDamageBuff(BuffShareHurt buff) { if (ReferenceEquals(m_ShareHurt, buff)) m_ShareHurt = null; }
        public void AddLockDamageBuff(BuffLockDamage buff) => m_LockDamage = buff;
        public void RemoveLockDamageBuff(BuffLockDamage buff) { if (ReferenceEquals(m_LockDamage, buff)) m_LockDamage = null; }

        public void AddRestrictDamageBuff(BuffRestrictDamage buff)
        {
            if (!m_RestrictDamageList.Contains(buff)) m_RestrictDamageList.Add(buff);
        }

        public void RemoveRestrictDamageBuff(BuffRestrictDamage buff)
        {
            m_RestrictDamageList.Remove(buff);
            if (ReferenceEquals(m_RestrictDamage, buff)) m_RestrictDamage = null;
        }

        // ---- the fixed points ----

        /// <summary>Before HP changes (outside server-run levels): the final correction, then the lock, then the cap.</summary>
        public void CorrecBeforeDamage(IActor? caster, ref long value)
        {
            FinalHPCorrect(ref value);
            m_LockDamage?.LockDamage(ref value);
            RestrictDamageCorrect(ref value);
        }

        /// <summary>After the skill formula's damage: hurt by HP rate, then the shield, then shared damage.</summary>
        public void CorrectAfer211(IActor? caster, SkillInfo? skillInfo, int damageType, CalcDamageStruct calcStruct, ref double value)
        {
            AddHurtByHp(caster, ref value);
            if (m_shield != null && value < 0) m_shield.DamageCorrect(caster, StartPos(skillInfo, calcStruct.PropertyOrder), ref value);
            if (m_ShareHurt != null && value < 0) m_ShareHurt.ShareDamage(damageType, caster, skillInfo, calcStruct, ref value);
        }

        /// <summary>After a tick of damage over time: the shield only.</summary>
        public void CorrectAferDot(IActor? caster, Vector3 startPos, ref double value) => CommonCorrect(caster, startPos, ref value);

        public void CommonCorrect(IActor? caster, Vector3 startPos, ref double value)
        {
            if (m_shield != null && value < 0) m_shield.DamageCorrect(caster, startPos, ref value);
        }

        static Vector3 StartPos(SkillInfo? skill, int order)
        {
            if (skill == null) return Vector3.Zero;
            return skill.GetPropertyByOrder(order) is { } p ? p.m_fStartPos : skill.PosWhenCastSkill;
        }

        /// <summary>The side of the shield an attack from the position meets; -1 without a shield.</summary>
        public int GetBuffShieldDirection(Vector3 startPos) => m_shield?.CalcDirection(startPos) ?? -1;

        public bool IsNeedLockDamage() => m_LockDamage != null;

        public void LockDamage(ref long value) => m_LockDamage?.LockDamage(ref value);

        public virtual void AddHurtByHp(IActor? caster, ref double value)
        {
            var calc = caster?.AttributeCalcCtrl;
            if (calc == null || value >= 0) return;
            double r = calc.GetActiveSkillVal(ENUM_ADD_HURT_BY_HP_RATE);
            if (r <= 0) return;
            value += value * r * 0.0001;
        }

        /// <summary>The owner's buff multiplier on damage (667) or healing (668); 10000 keeps the value.</summary>
        public virtual void FinalHPCorrect(ref long value)
        {
            var calc = m_actor?.AttributeCalcCtrl;
            if (calc == null || ActorHooks.Current.IsInMultiPlayerLevel) return;
            double a = calc.GetBuffVal(value < 1 ? ENUM_FINAL_HURT_BUFF_CORRECTION : ENUM_HP_RECOVER_BUFF_CORRECTION);
            if (Math.Abs(a) < 1e-6) return;
            value = (long)(a * 0.0001 * value);
        }

        /// <summary>The smallest cap of the registered cap buffs cuts the hit (equal caps keep their order).</summary>
        public void RestrictDamageCorrect(ref long value)
        {
            var list = m_RestrictDamageList;
            if (value >= 0 || list.Count == 0) return;
            for (int i = 1; i < list.Count; i++)
            {
                var x = list[i];
                int j = i - 1;
                for (; j >= 0 && list[j].GetRestrictDamageValue().CompareTo(x.GetRestrictDamageValue()) > 0; j--) list[j + 1] = list[j];
                list[j + 1] = x;
            }
            m_RestrictDamage = list[0];
            m_RestrictDamage.DamageCorrect(ref value);
        }
    }

    /// <summary>The absorption pools of one actor, asked before HP is lost; pooled, 50 kept.</summary>
    public class HpAbsorbCtrl : BaseComponent
    {
        public const string MSG_REFRESH_PLAYER_ABSORB = "MSG_REFRESH_PLAYER_ABSORB";

        public readonly List<BuffAbsorbHP> m_buffList = new();
        public readonly List<Action> m_lstCallBack = new();

        public HpAbsorbCtrl() : base(ComponentType.COMP_HP_ABSORB_CTRL) { }

        public static HpAbsorbCtrl CreateHpAbsorbCtrl() => BaseComponentFactory.New_HurtAbComp();

        /// <summary>Cleared and given back to the pool.</summary>
        public static void Recovery(HpAbsorbCtrl ctrl)
        {
            ctrl.Clear();
            ctrl.ReturnToPool();
        }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.hpAbsorbCtrl = this;
        }

        public override void Uninitialize()
        {
            Clear();
            if (m_actor != null && ReferenceEquals(m_actor.hpAbsorbCtrl, this)) m_actor.hpAbsorbCtrl = null;
            base.Uninitialize();
        }

        public override void Reset() => Clear();

        public void Clear()
        {
            m_buffList.Clear();
            m_lstCallBack.Clear();
        }

        /// <summary>
        /// Offers the damage to each pool in order: a pool that takes it all ends the walk (true); one that takes a
        /// part passes the rest on.
        /// </summary>
        public bool CanAbsorbHP(ref long value)
        {
            if (m_buffList.Count == 0) return false;
            bool all = false;
            for (int i = 0; i < m_buffList.Count && !all; i++) all = m_buffList[i].CanAbsorbHp(ref value);
            SetAbsorb();
            return all;
        }

        /// <summary>The pools' total left, shown as the owner's absorb value.</summary>
        public void SetAbsorb()
        {
            int sum = 0;
            for (int i = 0; i < m_buffList.Count; i++)
            {
                long v = m_buffList[i].CanAbsorbValue;
                if (v >= 1) sum = unchecked(sum + (int)v);
            }
            var owner = m_actor;
            if (owner?.GetActorData() is { } data) data.HurtAbsorb = unchecked((uint)sum);
            LuaNotifier.Instance.dispatchCmd(MSG_REFRESH_PLAYER_ABSORB, owner);
        }

        public void AddBuff(BuffAbsorbHP buff)
        {
            m_buffList.Add(buff);
            SetAbsorb();
        }

        public void RemoveBuff(BuffAbsorbHP buff)
        {
            m_buffList.Remove(buff);
            SetAbsorb();
        }
    }
}
