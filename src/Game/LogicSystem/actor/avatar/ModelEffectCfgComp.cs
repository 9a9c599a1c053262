using dataconfig;
using Engine;
using NS_DataCenter;

namespace NS_Actor
{
    /// <summary>One running model effect (a shake, a rim flash): its row and the working values of its player.</summary>
    public class ModelEffectData
    {
        public ModelEffect modelEffect = ModelEffect.DummyObj;
        public float curTime;
        public float curRimRef;
        public Color curRimRGB;
        public float curHDRDensity;
        public float nextRimRef;
        public Color nextRimRGB;
        public float nextHDRDensity;
        public float curTimePoint, nextTimePoint;
        public int index, curIndex = -1;
        public float delayTime, lerpTime, endTime;
    }

    /// <summary>
    /// Picks the model-effect row that applies to its actor when a skill or a hit asks for one, and keeps at most one
    /// running effect per effect type, so that effects of one type replace each other by priority.
    /// </summary>
    public class ModelEffectCfgComp : BaseComponent
    {
        public readonly Dictionary<uint, ModelEffectData> m_modeEffectDic = new();

        public ModelEffectCfgComp() : base(ComponentType.COMP_MODEL_EFFECT_CFG) { }

        public override void Initialize(IActor actor)
        {
            base.Initialize(actor);
            actor.modelEffectCfgCtrl = this;
        }

        /// <summary>Also empties the map: a pooled component brings nothing to its next actor.</summary>
        public override void Uninitialize()
        {
            Reset();
            var actor = m_actor;
            base.Uninitialize();
            if (actor != null && ReferenceEquals(actor.modelEffectCfgCtrl, this)) actor.modelEffectCfgCtrl = null;
            m_modeEffectDic.Clear();
        }

        public override void Reset() => base.Reset();

        /// <summary>The effect now in force for model-effect id <paramref name="id"/>: the first row passing all five tests.</summary>
        public ModelEffectData? GetModelEffectData(IActor? caster, uint id)
        {
            var owner = m_actor;
            if (owner == null) return null;
            var rows = ResBinData.Instance.GetModelEffectList(id);
            foreach (var row in rows)
            {
                if (!IsVisible(caster, row) || !CheckQuality(row) || !CheckBaTi(owner, row) || !IsTargetType(owner, row) || !CanReplace(row)) continue;
                var data = new ModelEffectData { modelEffect = row, curTime = 0f, curIndex = -1 };
                m_modeEffectDic[row.effectType] = data;
                return data;
            }
            return null;
        }

        public bool IsVisible(IActor? caster, ModelEffect row)
            => row.visibleTarget != 0 || caster == null || !caster.IsPlayer || caster.m_IsSkillDemon || ReferenceEquals(caster, HeroOfData());

        static IActor? HeroOfData() => (Framework.GameKernel.Get<IDataCenter>() as DataCenter)?.GetHero() ?? IActor.HeroActor;

        public bool CheckQuality(ModelEffect row)
        {
            int level = (Framework.GameKernel.Get<IDataCenter>() as DataCenter)?.GetLuaQualityLevel() ?? 0;
            return Contains(row.qualityID, unchecked((uint)level));
        }

        public bool CheckBaTi(IActor actor, ModelEffect row)
        {
            uint s = actor.actorStateCtrl?.IsBitMaskState(EnumActorState.eBaTi) ?? false ? 1u : 0u;
            return Contains(row.isBati, s);
        }

        public bool IsTargetType(IActor actor, ModelEffect row)
        {
            var list = row.targetType;
            bool boss = actor is NS_Monster.IMonster m && m.IsBoss();
            bool multi = ActorHooks.Current.IsInMultiPlayerLevel;
            for (int i = 0; i < list.Count; i++)
            {
                bool match = list[i] switch
                {
                    0 => actor.m_IsMonster && !boss,
                    1 => boss && multi,
                    2 => actor.IsPlayer,
                    3 => boss && !multi,
                    4 => actor.m_IsBeast,
                    _ => false,
                };
                if (match) return true;
            }
            return false;
        }

        public bool CanReplace(ModelEffect row)
        {
            if (!m_modeEffectDic.TryGetValue(row.effectType, out var running)) return true;
            var old = running.modelEffect;
            if (row.priorityLevel < old.priorityLevel) return true;
            if (row.priorityLevel > old.priorityLevel) return false;
            uint ms = unchecked(old.uncoveredTime + old.delayedStartTime);
            return running.curTime > ms * 0.001f;
        }

        public void RecoveryModelEffect(uint effectType) => m_modeEffectDic.Remove(effectType);

        static bool Contains(UInt32Array list, uint value)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i] == value) return true;
            return false;
        }
    }
}
