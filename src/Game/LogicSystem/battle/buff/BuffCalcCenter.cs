using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;
using NS_SkillSys;

namespace NS_Battle
{
    /// <summary>
    /// The numbers of a buff: the per-tick value of an over-time buff by its formula id, and the attribute bonuses of an
    /// attribute buff. Every missing actor, calculator, row or formula gives 0.
    /// </summary>
    public sealed class BuffCalcCenter
    {
        static BuffCalcCenter? s_instance;
        public static BuffCalcCenter Instance => s_instance ??= new BuffCalcCenter();

        public readonly Dictionary<uint, BuffCalcComponet> m_dict = new()
        {
            [201] = new BuffCalc201(),
            [202] = new BuffCalc202(),
            [203] = new BuffCalc203(),
            [204] = new BuffCalc204(),
            [207] = new BuffCalc207(),
        };

        public BuffCalcComponet? GetBuffCalcComp(uint id) => m_dict.GetValueOrDefault(id);

        /// <summary>The tick value (negative damages, positive heals), finished by the damage pipeline's after-tick step.</summary>
        public double CalcValue(IActor? caster, IActor? hitActor, Vector3 casterStartPos, BuffConfig buffConfig, int buffLevel)
        {
            if (caster == null || hitActor == null || buffConfig.Invalid()) return 0;
            if (caster.AttributeCalcCtrl == null || hitActor.AttributeCalcCtrl == null) return 0;
            var comp = GetBuffCalcComp(buffConfig.ndotLogicID);
            if (comp == null) return 0;
            double v = comp.CalcValue(caster, hitActor, buffConfig, buffLevel, casterStartPos);
            if (CommHelper.IsDoubleZero(v)) return v;
            CalcCenter.Instance.CalcValueAfterDot(caster, hitActor, casterStartPos, ref v);
            return v;
        }

        /// <summary>An attribute buff's bonuses by attribute id; empty for any other buff.</summary>
        public Dictionary<uint, double> GetBuffAttrValueByConfig(IActor? actorOwner, BuffConfig buffConfig, int buffLevel)
        {
            var map = new Dictionary<uint, double>();
            if (actorOwner == null || buffConfig.Invalid() || buffConfig.nBuffLogicID != 5) return map;
            var attrOwner = LevelActorMgr.Instance.GetMasterActor(actorOwner, false) ?? actorOwner;
            var list = buffConfig.paramList;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                double step = StepHelper.Instance.GetStepVal(e.stepid, buffLevel);
                if (e.key != 0)
                {
                    double cur = map.GetValueOrDefault(e.key) + step;
                    // a negative value names a formula to subtract
                    map[e.key] = e.value < 0
                        ? cur - GetKeyAttrValueByID(attrOwner, unchecked((uint)-(long)e.value))
                        : GetKeyAttrValueByID(attrOwner, (uint)e.value) + cur;
                }
                else if (i > 0 && list[i - 1].key is var p && p != 0)
                {
                    // a continuation line adds a plain number to the previous key
                    map[p] = map.GetValueOrDefault(p) + (e.value + step);
                }
            }
            return map;
        }

        /// <summary>The value of a key-attribute formula row for the owner.</summary>
        public double GetKeyAttrValueByID(IActor? actorOwner, uint key)
        {
            var row = ResBinData.Instance.GetSkillPerfKeyAttrBinData(key);
            if (row.Invalid()) return 0;
            double sum = 0;
            var terms = row.keyIDArray;
            for (int i = 0; i < terms.Count; i++)
            {
                var t = terms[i];
                double w = t.coef * BuffCalcComponet.r;
                if (t.keyID == 0) { sum += w; continue; }
                if (t.keyID == 658) { sum += w * (actorOwner?.GetActorData()?.level ?? 0); continue; }
                IActor? from = t.target switch
                {
                    1 => actorOwner,
                    // a beast reads its owner, a summon its (deep) master
                    3 => LevelActorMgr.Instance.GetMasterActor2(actorOwner),
                    _ => null,
                };
                sum += w * (t.target == 2 ? NS_Monster.ShenshouSys.GetFirstBeastAttrValue(actorOwner, t.keyID) : from?.AttributeCalcCtrl?.GetFinalVal(t.keyID) ?? 0);
            }
            return sum;
        }
    }

    /// <summary>One over-time formula; the base gives 0. The value group is shared scratch, cleared before each use.</summary>
    public class BuffCalcComponet
    {
        public const double r = 1.0 / 10000;
        public const int MaxAttr = 2010;
        static readonly double[] s_valGrp = new double[MaxAttr + 1];

        public virtual double CalcValue(IActor caster, IActor hit, BuffConfig buffConfig, int buffLevel, Vector3 startPos) => 0;

        /// <summary>
        /// The formula coefficients row (global 2); 201 and 207 give 0 while it is missing. Looked up at each use: a
        /// row kept from the first one would read as stale after a table reload, and every such formula would then give 0.
        /// </summary>
        public static GlobalConfig GlobalFormulaCoef => ResBinData.Instance.GetGlobalConfig(2);

        public static float GlobalCritRate
        {
            get
            {
                var row = ResBinData.Instance.GetGlobalConfig(3);
                return row.Invalid() ? 0f : row.GlobalValue;
            }
        }

        public static void InitValGrp(BuffConfig buffConfig, int buffLevel)
        {
            Array.Clear(s_valGrp);
            var list = buffConfig.dotEffect;
            for (int i = 0; i < list.Count; i++) LoadEntry(list[i], buffLevel);
        }

        protected static void ClearValGrp() => Array.Clear(s_valGrp);

        protected static void LoadEntry(BuffConfig.InternalType_dotEffect e, int buffLevel)
        {
            if (e.paramkey <= MaxAttr) s_valGrp[e.paramkey] = e.paramvalue + StepHelper.Instance.GetStepVal(e.stepid, buffLevel);
        }

        public static double GetVal(uint id) => id > MaxAttr ? 0 : s_valGrp[id];

        public static void SetVal(uint id, double value)
        {
            if (id <= MaxAttr) s_valGrp[id] = value;
        }

        /// <summary>T(actor, id): the actor's final value plus the buff's own addition.</summary>
        public static double GetTotleVal(AttrCalcCtrl calc, uint id) => calc.GetFinalVal(id) + GetVal(id);

        /// <summary>(1 + r·hurtCoef) · r · dotCoef · (atk² / (atk + def) + skillVal + dotVal); 0 when atk + def is 0.</summary>
        protected static double H(double atk, double def, double skillVal, double dotVal, double dotCoef, double hurtCoef)
        {
            double sum = atk + def;
            if (sum == 0) return 0;
            double sq = MathF.Pow((float)atk, 2);
            return (1 + r * hurtCoef) * r * dotCoef * (sq / sum + skillVal + dotVal);
        }

        protected static double Outer(AttrCalcCtrl c, AttrCalcCtrl h, double dotCoef)
            => H(GetTotleVal(c, 258), GetTotleVal(h, 259), GetTotleVal(c, 281), GetTotleVal(c, 370), dotCoef, GetTotleVal(c, 282));

        protected static double Inner(AttrCalcCtrl c, AttrCalcCtrl h)
            => H(GetTotleVal(c, 260), GetTotleVal(h, 261), GetTotleVal(c, 285), GetTotleVal(c, 372), GetTotleVal(c, 371), GetTotleVal(c, 286));
    }

    /// <summary>Outer and inner damage over time.</summary>
    public sealed class BuffCalc201 : BuffCalcComponet
    {
        public override double CalcValue(IActor caster, IActor hit, BuffConfig buffConfig, int buffLevel, Vector3 startPos)
        {
            if (GlobalFormulaCoef.Invalid()) return 0;
            var c = caster.AttributeCalcCtrl!;
            var h = hit.AttributeCalcCtrl!;
            InitValGrp(buffConfig, buffLevel);
            return -(Outer(c, h, GetTotleVal(c, 369)) + Inner(c, h));
        }
    }

    /// <summary>Elemental damage over time; a player caster turns part of its all-defence ignoring into each element.</summary>
    public sealed class BuffCalc202 : BuffCalcComponet
    {
        public override double CalcValue(IActor caster, IActor hit, BuffConfig buffConfig, int buffLevel, Vector3 startPos)
        {
            var c = caster.AttributeCalcCtrl!;
            var h = hit.AttributeCalcCtrl!;
            InitValGrp(buffConfig, buffLevel);
            var role = (caster.m_IsHero || caster.IsPlayer) && caster.GetActorData() is NS_Player.PlayerData pd ? pd.m_roleProperty : RoleBaseAttr.DummyObj;
            bool has = !role.Invalid();
            return -(Term(c, h, 262, 263, 374, 373, has ? role.AllDefToFireDefRate : 0)
                     + Term(c, h, 264, 265, 376, 375, has ? role.AllDefToWaterDefRate : 0)
                     + Term(c, h, 268, 269, 380, 379, has ? role.AllDefToWoodDefRate : 0)
                     + Term(c, h, 266, 267, 378, 377, has ? role.AllDefToEarthDefRate : 0));
        }

        static double Term(AttrCalcCtrl c, AttrCalcCtrl h, uint a, uint d, uint tv, uint tc, double q)
        {
            double atk = GetTotleVal(c, a);
            double p = GetTotleVal(h, d) - GetTotleVal(c, 271) * q + atk;
            if (p <= 0) p = 1;
            double den = p + GetTotleVal(c, tv);
            // a tick value that cancels the defence would divide by zero: such a term counts as 0
            if (den == 0) return 0;
            return r * GetTotleVal(c, tc) * (MathF.Pow((float)atk, 2) / den);
        }
    }

    /// <summary>Healing over time: fixed, by current HP and by maximum HP, lowered by the hit's recovery reduction.</summary>
    public sealed class BuffCalc203 : BuffCalcComponet
    {
        public override double CalcValue(IActor caster, IActor hit, BuffConfig buffConfig, int buffLevel, Vector3 startPos)
        {
            if (buffConfig.Invalid()) return 0;
            var data = hit.GetActorData();
            float m = data?.MaxHp ?? 0;
            float hp = data?.Hp ?? 0;
            double t = hit.AttributeCalcCtrl?.GetTotleVal(400) ?? 0;
            double C(double x) => x > 0 ? (1 - t * r) * x : x;
            double sum = 0;
            var list = buffConfig.dotEffect;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                double step = StepHelper.Instance.GetStepVal(e.stepid, buffLevel);
                sum += e.paramkey switch
                {
                    256 => C(e.paramvalue + step),
                    367 => C(e.paramvalue * r * hp + step),
                    368 => C(e.paramvalue * r * m + step),
                    _ => 0,
                };
            }
            return sum;
        }
    }

    /// <summary>A value scaled by the caster's attributes and its heal-rate pair (659 up, 660 down); not negated.</summary>
    public sealed class BuffCalc204 : BuffCalcComponet
    {
        public override double CalcValue(IActor caster, IActor hit, BuffConfig buffConfig, int buffLevel, Vector3 startPos)
        {
            if (buffConfig.Invalid()) return 0;
            var c = caster.AttributeCalcCtrl!;
            double sum = 0;
            var list = buffConfig.dotEffect;
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                double step = StepHelper.Instance.GetStepVal(e.stepid, buffLevel);
                sum += e.paramkey != 0 ? c.GetFinalVal(e.paramkey) * (step + e.paramvalue) * 0.01 : step + e.paramvalue;
            }
            return sum * (1 + r * (c.GetActiveValAndTotleVal(659) - c.GetActiveValAndTotleVal(660)));
        }
    }

    /// <summary>Damage over time that grows with the distance from the caster's start, capped by a second entry.</summary>
    public sealed class BuffCalc207 : BuffCalcComponet
    {
        public override double CalcValue(IActor caster, IActor hit, BuffConfig buffConfig, int buffLevel, Vector3 startPos)
        {
            double cur = CalcCurrValue(caster, hit, buffConfig, buffLevel, 0);
            float dist = Vector3.Distance(startPos, hit.GetPosition());
            var list = buffConfig.dotEffect;
            double a = list.Count > 2 ? list[2].paramvalue : 0;
            return -Math.Min(CalcCurrValue(caster, hit, buffConfig, buffLevel, 1), cur * (1 + Math.Ceiling(dist) * a * r));
        }

        public static double CalcCurrValue(IActor caster, IActor hit, BuffConfig buffConfig, int buffLevel, int k)
        {
            if (GlobalFormulaCoef.Invalid()) return 0;
            var c = caster.AttributeCalcCtrl!;
            var h = hit.AttributeCalcCtrl!;
            ClearValGrp();
            var list = buffConfig.dotEffect;
            if (k < list.Count) LoadEntry(list[k], buffLevel);
            double dotCoef = GetTotleVal(c, 369);
            return Outer(c, h, dotCoef == 0 ? 1000 : dotCoef) + Inner(c, h);
        }
    }
}
