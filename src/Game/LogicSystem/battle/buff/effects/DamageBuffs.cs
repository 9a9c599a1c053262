/*
 * Buff effects that change the damage their owner takes: a front shield, sharing with the caster,
 * a budget per period, a cap per hit and an absorbing pool. In Init each reads its parameters,
 * mostly in ten-thousandths, and registers with the owner's damageCorrectCtrl or hpAbsorbCtrl;
 * NeedExcuteIfQuit removes it again. In between, its correction method receives the damage by
 * reference and rewrites it. Damage is a negative number in the methods that test the sign, and
 * they leave zero or positive values alone. The sharing, the budget and the pool are set up only
 * when SrvAdd is false.
 */
using Engine;
using NS_Actor;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>A directional shield: an attack from the protected side loses a share of its damage.</summary>
    public class BuffShield : BuffSkillProperty
    {
#pragma warning disable CS8981 // the side names are the configuration's
        public enum direction { none = 0, forward = 1, behind = 2, left = 3, right = 4 }
#pragma warning restore CS8981

        /// <summary>
        /// The protected side, as a number of the direction enum; the first parameter replaces the
        /// default.
        /// </summary>
        public int targetDir = (int)direction.forward;
        public float m_reduceVal;

        public override void Init()
        {
            targetDir = (int)direction.forward;
            m_reduceVal = 0f;
            base.Init();
            var ctrl = ActorOwner?.damageCorrectCtrl;
            // A shield with fewer than two parameters is not registered and keeps a reduction of
            // 0.
            if (ctrl == null || !HasParams(2)) return;
            ctrl.AddShieldBuff(this);
            targetDir = P(0);
            // Ten-thousandths to a fraction: 3000 becomes 0.3.
            m_reduceVal = 0.0001f * P(1);
        }

        /// <summary>The side of the owner an attack from <paramref name="startPos"/> meets (0 for an unknown start).</summary>
        public int CalcDirection(Vector3 startPos)
        {
            // The zero vector stands for an unknown start. It gives no side, so the hit is not
            // reduced.
            if (startPos == Vector3.Zero)
            {
                ReleaseLogger.LogError("Buff", 2, "Admin", "BUFF伤害修正中攻击方初始坐标有误，请检查！");
                return (int)direction.none;
            }
            var owner = ActorOwner;
            if (owner == null) return (int)direction.none;
            float a = SignedAngleXZ(owner.GetDir(), startPos - owner.GetPosition());
            // Each range excludes its lower bound and includes its upper one: 45 is forward, 135
            // is right, -45 is left and -135 is behind. What remains on either side of 180 is
            // behind.
            if (a > -45f && a <= 45f) return (int)direction.forward;
            if (a > 45f && a <= 135f) return (int)direction.right;
            if (a > -135f && a <= -45f) return (int)direction.left;
            return (int)direction.behind;
        }

        /// <summary>The signed horizontal angle in degrees from <paramref name="facing"/> to <paramref name="offset"/>.</summary>
        public static float SignedAngleXZ(Vector3 facing, Vector3 offset)
        {
            var f = new Vector3(facing.X, 0f, facing.Z);
            var o = new Vector3(offset.X, 0f, offset.Z);
            double lf = f.Length(), lo = o.Length();
            // Without a horizontal direction there is no angle, so 0 is returned, which
            // CalcDirection reads as forward; an attacker straight above counts as in front.
            if (lf < 1e-15 || lo < 1e-15) return 0f;
            // Rounding can push the quotient slightly beyond 1, where Acos would give NaN.
            double cos = Math.Clamp(Vector3.Dot(f, o) / (lf * lo), -1.0, 1.0);
            // rounded so that the side boundaries (45 and 135 degrees) hold exactly
            float angle = (float)Math.Round(Math.Acos(cos) * 180.0 / Math.PI, 3);
            // Facing (0, 0, 1) with an attacker at offset (1, 0, 0) gives a cross product with Y =
            // 1, so +90, the right side. Straight behind, Y is 0 and the result is +180.
            return Vector3.Cross(f, o).Y < 0f ? -angle : angle;
        }

        public void DamageCorrect(IActor? caster, Vector3 startPos, ref double value)
        {
            int d = CalcDirection(startPos);
            // as configured: only a front shield reduces on this client
            if (d == (int)direction.forward && targetDir == (int)direction.forward) value *= 1 - m_reduceVal;
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            ActorOwner?.damageCorrectCtrl?.RemoveShieldBuff(this);
        }
    }

    /// <summary>A share of each hit of the listed hurt types goes to the buff's caster instead.</summary>
    public class BuffShareHurt : BuffSkillProperty
    {
        /// <summary>
        /// The share as a fraction: it is taken off the owner's damage and also scales the caster's
        /// part.
        /// </summary>
        public float shareDamageVal;
        public readonly List<uint> shareDamageTypes = new();

        // a shared part is never shared again: two actors sharing with each other would hurt each other forever
        static bool s_sharing;

        public override void Init()
        {
            shareDamageVal = 0f;
            shareDamageTypes.Clear();
            base.Init();
            if (!SrvAdd && ActorOwner?.damageCorrectCtrl != null) InitBuffAttr();
        }

        public override void InitBuffAttr()
        {
            if (!HasParams(2)) return;
            shareDamageVal = P(0) * 1e-4f;
            // The second parameter is not a hurt type but the id of a set that lists them. An
            // invalid set leaves the list empty, and ShareDamage then returns at its first test.
            var set = ResBinData.Instance.GetIDSetByID((uint)P(1));
            if (!set.Invalid())
                for (int i = 0; i < set.set.Count; i++) shareDamageTypes.Add(set.set[i]);
            // The null-forgiving marks rely on the check in Init, so this method must not be
            // called for an owner without a damageCorrectCtrl.
            ActorOwner!.damageCorrectCtrl!.AddShareDamageBuff(this);
        }

        public void ShareDamage(int damageType, IActor? attacker, SkillInfo? skillInfo, CalcDamageStruct calcStruct, ref double value)
        {
            if (s_sharing || !shareDamageTypes.Contains(unchecked((uint)damageType))) return;
            // Done before the checks below, so the owner's damage is reduced even when no caster
            // is there to take the rest.
            value *= 1 - shareDamageVal;
            var caster = m_caster;
            if (caster == null || attacker == null || skillInfo == null) return;
            // The flag is static and so covers every sharing buff: damage dealt inside
            // caster.Damage is not shared on. The finally block clears it even if the calculation
            // throws; otherwise sharing would stay off.
            s_sharing = true;
            try
            {
                // The hit is calculated anew against the caster, so its part need not equal what
                // the owner was spared. With a share of 0.3 and a result of -800, the caster takes
                // about -240.
                double c = CalcCenter.Instance.CalcDamage(attacker, caster, skillInfo, calcStruct, Engine.Random.Range(0, 10000));
                caster.Damage(damageType, (long)(c * shareDamageVal), attacker, 0, true, true, null, false);
            }
            finally { s_sharing = false; }
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            ActorOwner?.damageCorrectCtrl?.RemoveShareDamageBuff(this);
        }
    }

    /// <summary>Each period the owner takes at most a share of its maximum HP; past that, hits pass (maybe scaled).</summary>
    public class BuffLockDamage : BuffSkillProperty
    {
        public float m_ActionTime;
        public float nextActionTime;
        public float m_LockDamageVal;
        /// <summary>
        /// What is left of this period's budget, kept as zero or a negative number so that it
        /// compares directly with damage.
        /// </summary>
        public long m_MaxLockDamage;
        public float m_hbDamageScale;
        public float m_hpRatio;
        /// <summary>
        /// Separates a scale that was not configured from one configured as 0, which would wipe out
        /// the remainder.
        /// </summary>
        public bool isHasHbScale;

        public override void Init()
        {
            m_ActionTime = nextActionTime = m_LockDamageVal = m_hbDamageScale = m_hpRatio = 0f;
            m_MaxLockDamage = 0;
            isHasHbScale = false;
            base.Init();
            if (!SrvAdd && ActorOwner?.damageCorrectCtrl != null) InitBuffAttr();
        }

        public override void InitBuffAttr()
        {
            // Two parameters are required, the period and the share. The third, a scale, and the
            // fourth, an HP ratio, are optional; without a ratio the HP test in LockDamage is off.
            if (!HasParams(2)) return;
            int n = BuffCfg.paramList.Count;
            m_ActionTime = P(0) * 0.001f;
            nextActionTime = Time.time + m_ActionTime;
            m_LockDamageVal = P(1) * 1e-4f;
            isHasHbScale = n >= 3;
            m_hbDamageScale = isHasHbScale ? P(2) * 1e-4f : 0f;
            m_hpRatio = n >= 4 ? P(3) * 1e-4f : 0f;
            ActorOwner!.damageCorrectCtrl!.AddLockDamageBuff(this);
            // Fills the first budget at once; otherwise hits would pass until the first period was
            // over.
            ResetMaxLockDamage();
        }

        void ResetMaxLockDamage()
        {
            // Without actor data the budget is 0, so damage passes through.
            float max = ActorOwner?.GetActorData()?.MaxHp ?? 0;
            m_MaxLockDamage = -(long)(m_LockDamageVal * max);
        }

        public override bool IsNeedUpdate(float sqrDistNoY) => !SrvAdd;

        public override bool Update_impl(float timeNow)
        {
            if (timeNow >= nextActionTime)
            {
                // The budget is set anew, not topped up: what was unused is lost, and a change of
                // maximum HP counts from here. The next period runs from this update, not from the
                // time that was due.
                ResetMaxLockDamage();
                nextActionTime = timeNow + m_ActionTime;
            }
            return base.Update_impl(timeNow);
        }

        public void LockDamage(ref long value)
        {
            if (value >= 0) return;
            var data = ActorOwner?.GetActorData();
            // Above the HP ratio the hit passes whole and the budget is not touched.
            if (m_hpRatio > 0 && data != null && data.MaxHp > 0 && (float)data.Hp / data.MaxHp > m_hpRatio) return;
            // The budget swallows damage first. With -2000 left, a hit of -500 gives -1500: the
            // hit becomes 0 and -1500 remains. A following hit of -2000 gives 500: the budget is
            // used up and -500 passes, or -250 with a scale of 0.5.
            long diff = m_MaxLockDamage - value;
            if (diff <= 0)
            {
                m_MaxLockDamage = diff;
                value = 0;
                return;
            }
            m_MaxLockDamage = 0;
            value = -diff;
            if (isHasHbScale) value = (long)(m_hbDamageScale * value);
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            ActorOwner?.damageCorrectCtrl?.RemoveLockDamageBuff(this);
        }
    }

    /// <summary>No single hit takes more than a share of the owner's maximum HP; each cut costs a layer.</summary>
    public class BuffRestrictDamage : BuffSkillProperty
    {
        /// <summary>
        /// The cap in ten-thousandths of maximum HP, kept as configured and converted at each hit.
        /// </summary>
        public int _restrictDamageValue;

        public int GetRestrictDamageValue() => _restrictDamageValue;

        public override void Init()
        {
            _restrictDamageValue = 0;
            base.Init();
            var ctrl = ActorOwner?.damageCorrectCtrl;
            if (ctrl == null || !HasParams(1)) return;
            _restrictDamageValue = P(0);
            ctrl.AddRestrictDamageBuff(this);
        }

        public void DamageCorrect(ref long value)
        {
            var owner = ActorOwner;
            if (value >= 0 || owner == null) return;
            long max = (long)(owner.GetActorData()?.MaxHp ?? 0);
            // With 10000 maximum HP and a value of 3000 the cap is 3000: a hit of -2500 passes
            // unchanged and costs nothing, while one of -5000 becomes -3000 and takes a layer.
            long cap = (long)(0.0001f * (max * _restrictDamageValue));
            if (cap >= -value) return;
            value = -cap;
            owner.BuffCtrl?.MofidyBuffLayerForClient(BuffID, -1, null, 1, this);
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            ActorOwner?.damageCorrectCtrl?.RemoveRestrictDamageBuff(this);
        }
    }

    /// <summary>A pool that swallows damage until it is used up; the buff then ends.</summary>
    public class BuffAbsorbHP : BuffSkillProperty
    {
        public const uint ENUM_HP_ABSORB_INCREASE = 693, ENUM_HP_ABSORB_DECREASE = 694;
        public const string MSG_PLAYER_ABSORB_HURT = "MSG_PLAYER_ABSORB_HURT";

        public uint m_key = 1;
        /// <summary>
        /// What is left of the pool; it falls below 0 when a hit is larger than the rest.
        /// </summary>
        public long m_canAbsorbValue;
        /// <summary>
        /// Set only after AddBuff, so the quit removes just a buff that was really added.
        /// </summary>
        bool m_registered;

        public long CanAbsorbValue => m_canAbsorbValue;

        public override void Init()
        {
            m_canAbsorbValue = 0;
            m_registered = false;
            base.Init();
            if (!SrvAdd) InitBuffAttr();
        }

        /// <summary>Whose attributes fill the pool: the owner's here.</summary>
        protected virtual IActor? PoolSource => ActorOwner;

        public override void InitBuffAttr()
        {
            base.InitBuffAttr();
            m_canAbsorbValue = 0;
            var owner = ActorOwner;
            if (owner == null || BuffCfg.Invalid()) return;
            var source = PoolSource?.AttributeCalcCtrl;
            var list = BuffCfg.paramList;
            for (int i = 0; i < list.Count; i++)
            {
                long final = (long)(source?.GetFinalVal(list[i].key) ?? 0);
                // Integer division drops the fraction of each entry: 5000 of an attribute of 3001
                // adds 1500. Without a source the attribute counts as 0.
                m_canAbsorbValue += list[i].value * final / 10000;
            }
            var calc = owner.AttributeCalcCtrl;
            // The two modifiers come from the owner even when the pool is filled from the caster.
            // An increase of 5000 with no decrease gives a factor of 1.5.
            double factor = calc == null ? 1 : (calc.GetActiveValAndTotleVal(ENUM_HP_ABSORB_INCREASE) - calc.GetActiveValAndTotleVal(ENUM_HP_ABSORB_DECREASE)) * 0.0001 + 1;
            m_canAbsorbValue = (long)(factor * m_canAbsorbValue);
            if (owner.hpAbsorbCtrl == null) return;
            owner.hpAbsorbCtrl.AddBuff(this);
            m_registered = true;
        }

        public override bool Check(float fEclipseTime)
        {
            if (!base.Check(fEclipseTime)) return false;
            // A buff from the server is exempt, since its pool is not filled here and would look
            // used up. For a local buff an empty pool forces the end.
            if (SrvAdd || m_canAbsorbValue > 0) return true;
            ForceFinish();
            return false;
        }

        /// <summary>Takes what the pool holds of the damage; true when it took all of it.</summary>
        public bool CanAbsorbHp(ref long value)
        {
            if (value >= 0) return false;
            // The pool is positive and damage negative, so the sum is what remains. From 1000, a
            // hit of -300 leaves 700 and is fully absorbed. A next hit of -900 gives -200: that
            // part goes on to the owner, and the next Check ends the buff.
            long r = m_canAbsorbValue + value;
            m_canAbsorbValue = r;
            if (r < 0)
            {
                value = r;
                return false;
            }
            value = 0;
            // Sent only for a hit that was absorbed completely, including one that empties the
            // pool exactly.
            LuaNotifier.Instance.dispatchCmd(MSG_PLAYER_ABSORB_HURT, ActorOwner);
            return true;
        }

        public override void NeedExcuteIfQuit()
        {
            base.NeedExcuteIfQuit();
            if (m_registered) ActorOwner?.hpAbsorbCtrl?.RemoveBuff(this);
            m_registered = false;
        }
    }

    /// <summary>A pool filled from the caster's attributes.</summary>
    public class BuffAbsorbHPForHitCaster : BuffAbsorbHP
    {
        /// <summary>
        /// Only the source changes; a null caster gives an empty pool, which Check then ends.
        /// </summary>
        protected override IActor? PoolSource => m_caster;
    }
}
