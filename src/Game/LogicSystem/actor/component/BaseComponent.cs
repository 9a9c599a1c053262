using Utility;

namespace NS_Actor
{
    /// <summary>The kinds of actor component; the value is also the key of the component's pool.</summary>
    public enum ComponentType
    {
        COMP_BASE_NULL = 0,
        COMP_HERO_TRANS_SYNC = 1,
        COMP_BEAST_TRANS_SYNC = 2,
        COMP_MULTI_BEAST_TRANS_SYNC = 3,
        COMP_PLAYER_AND_BEAST_TRANS_SYNC = 4,
        COMP_MULTI_BEAST_TRANS_REQ = 5,
        COMP_MOVE_BY_OPERATION = 6,
        COMP_SKILL_COMBO = 7,
        COMP_CONLLISION = 8,
        COMP_MONSTER_CONLLISION_SWITCH = 9,
        COMP_SCENARIO_CTRL = 10,
        COMP_BULLET_ROUTE_CTRL = 11,
        COMP_SPEED_CTRL = 12,
        COMP_BEASTSPEED_CTRL = 13,
        COMP_SKILL_RELATION_CTRL = 14,
        COMP_PLAYER_COLLISION_SWITCH = 15,
        COMP_HERO_COLLISION_PLAYER = 16,
        COMP_BEHAVIOUR_CTRL = 17,
        COMP_PICK_TRGGER = 18,
        COMP_DERATE_CTRL = 19,
        COMP_TARGET_CTRL = 20,
        COMP_WEAPON_CTRL = 21,
        COMP_SCALE_CTRL = 22,
        COMP_HP_ABSORB = 23,
        COMP_IMMUNE = 24,
        COMP_SHADOW_CTRL = 25,
        COMP_LOD_BASE = 26,
        COMP_LOD_PLAYER = 27,
        COMP_LOD_RIDER = 28,
        COMP_LOD_BEAST = 29,
        COMP_LOD_MONSTER = 30,
        COMP_CTRL_PRECREATE_BEGIN = 31,
        COMP_SKILL_DECISION_MOVE_CTRL = 32,
        COMP_STATE_CTRL = 33,
        COMP_EFFECT_CTRL = 34,
        COMP_FOOEFFECT_CTRL = 35,
        COMP_PLAYER_TRANS_SYNC = 36,
        COMP_SKILL_CTRL = 37,
        COMP_AVATAR_DATA = 38,
        COMP_BUFF_CTRL = 39,
        COMP_MOVE_BY_MAVMESH = 40,
        COMP_MODEL_EFFECT_CFG = 41,
        COMP_ACTOR_ANIM = 42,
        COMP_MONSTER_SPECIAL_TYPE_CFG = 43,
        COMP_CTRL_PRECREATE_END = 44,
        COMP_ATTR_CALC_CTRL = 45,
        COMP_HP_ABSORB_CTRL = 46,
        COMP_BUFF_REVIVE_CTRL = 47,
        COMP_MONSTER_PATH_MOVE = 48,
        COMP_MONSTER_PATH_FORWARDMOVE = 49,
        COMP_MONSTER_BATI_CTRL = 50,
        COMP_EQUIP2_SKILL_PERF_CTRL = 51,
        COMP_ACTOR_ATTR_CTRL = 52,
        COMP_MAT_OPERA_CTRL = 53,
        COMP_ANGER_SKILL = 54,
        COMP_PARTICLE_SYSTEM_EFFECT = 55,
        COMP_DAMAGE_CORRECT = 56,
        COMP_ACTOR_TAIL = 57,
    }

    /// <summary>
    /// Base of every actor component. Components come from per-type pools (<see cref="BaseComponentFactory"/>), are
    /// attached with <see cref="IActor.AddComponent"/> and go back to the pool of their own type when uninitialised.
    /// </summary>
    public abstract class BaseComponent
    {
        public static float s_commonFarDis = 600f;

        /// <summary>The pools by component type; class-wide, for the whole process.</summary>
        public static readonly Dictionary<ComponentType, SelfObjectPool<BaseComponent>> dictPool = new();

        public IActor? m_actor;
        public ComponentType m_type;
        // the component's place among its actor's updating components, set by the actor's walk
        internal int m_walkSlot = -1;

        protected BaseComponent(ComponentType type)
        {
            m_type = type;
            // whether the kind updates, looked up as it is made rather than at its first walk in a fight
            IActor.PrepareOwnUpdate(GetType());
        }

        /// <summary>
        /// Update has nothing to do until <see cref="Wake"/>: the actor's walk passes the component by without reading
        /// it (a change of the actor's component list wakes every one).
        /// </summary>
        protected void Doze() => m_actor?.DozeUpdater(this, true);

        /// <summary>The walk updates the component again from its next pass.</summary>
        protected void Wake() => m_actor?.DozeUpdater(this, false);

        public virtual void Initialize(IActor actor) => m_actor = actor;

        public virtual void ReimportRes() { }

        public virtual void OnEnable() { }

        public virtual void OnDisable() { }

        public virtual void Update() { }

        /// <summary>
        /// The hero's global components only lose their owner (the hero's global data keeps them); every other
        /// component is reset and goes back to the pool of its type.
        /// </summary>
        public virtual void Uninitialize()
        {
            if (m_actor != null && m_actor.m_IsHero && IsHeroGlobalComp())
            {
                m_actor = null;
                return;
            }
            ReturnToPool();
            m_actor = null;
        }

        /// <summary>Reset and back to the pool of its own type when one exists (a pooled object is never taken twice).</summary>
        internal void ReturnToPool()
        {
            if (!dictPool.TryGetValue(m_type, out var pool)) return;
            Reset();
            pool.RecoverObject(this);
        }

        public virtual void Reset() { }

        public virtual bool IsNeedUpdate(float sqrDistNoY) => true;

        public IActor? GetActor() => m_actor;

        public ComponentType GetComponentType() => m_type;

        public bool IsHeroGlobalComp() => m_type is ComponentType.COMP_SKILL_CTRL or ComponentType.COMP_ATTR_CALC_CTRL
            or ComponentType.COMP_EQUIP2_SKILL_PERF_CTRL or ComponentType.COMP_ANGER_SKILL;

        /// <summary>A component of the pool of <paramref name="type"/> (made with limit <paramref name="max"/> on first use), or a new one.</summary>
        public static T NewComponent<T>(ComponentType type, int max) where T : BaseComponent, new()
        {
            if (!dictPool.TryGetValue(type, out var pool))
            {
                pool = new SelfObjectPool<BaseComponent>(max);
                dictPool[type] = pool;
            }
            return pool.CreateObject<T>();
        }

        /// <summary>Makes the pool of <paramref name="type"/> with min(50, num) new components; nothing when it exists.</summary>
        public static void PreCreateComponet<T>(int num, ComponentType type) where T : BaseComponent, new()
        {
            if (dictPool.ContainsKey(type)) return;
            var pool = new SelfObjectPool<BaseComponent>(50);
            dictPool[type] = pool;
            pool.PreCreateObject<T>(num);
        }

        /// <summary>One new component into the pool of <paramref name="type"/> (made with limit <paramref name="max"/>
        /// when there is none) while it holds fewer than its limit: made ahead for an actor that will take one.</summary>
        public static void StockComponent<T>(ComponentType type, int max = 50) where T : BaseComponent, new()
        {
            if (!dictPool.TryGetValue(type, out var pool))
            {
                pool = new SelfObjectPool<BaseComponent>(max);
                dictPool[type] = pool;
            }
            if (pool.Length() < pool.Threshold) pool.RecoverObject(new T());
        }

        /// <summary>How many components the pool of <paramref name="type"/> holds (0 without a pool).</summary>
        public static int PoolCount(ComponentType type) => dictPool.TryGetValue(type, out var p) ? p.Length() : 0;
    }
}
