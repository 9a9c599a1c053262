namespace NS_Actor
{
    /// <summary>
    /// The actor's level of detail: one level, asked of the scripts at the right moments, and the lighter model
    /// paths that go with it.
    /// </summary>
    public class ActorLodComponent : BaseComponent
    {
        public bool Enable;
        public uint CurTargetLodLevel = ModelLodMgr.MaxLodLevel;
        protected string _curRealModelPath = "";

        public ActorLodComponent() : this(ComponentType.COMP_LOD_BASE) { }

        protected ActorLodComponent(ComponentType type) : base(type) { }

        public override void Initialize(IActor actor)
        {
            if (actor == null)
            {
                Enable = false;
                return;
            }
            base.Initialize(actor);
            actor.lodComp = this;
            Enable = true;
            Init();
        }

        public override void Uninitialize()
        {
            if (m_actor != null && ReferenceEquals(m_actor.lodComp, this)) m_actor.lodComp = null;
            Enable = false;
            CurTargetLodLevel = ModelLodMgr.MaxLodLevel;
            _curRealModelPath = "";
            base.Uninitialize();
        }

        public virtual void Init() => CurTargetLodLevel = CheckTargetLodLevel();

        public virtual uint CheckTargetLodLevel() => ModelLodMgr.MaxLodLevel;

        public virtual void RefreshLodLevel() { }

        /// <summary>The level-of-detail variant of a player part path (weapons follow their own rule).</summary>
        public virtual string GetPlayerLodPath(string prePath, bool bWeapon)
        {
            var actor = m_actor;
            if (actor == null) return prePath;
            return bWeapon
                ? ModelLodMgr.Instance.GetCommonLodPath(prePath, ModelLodMgr.LOD_WEAPON, false, actor.m_IsHero)
                : ModelLodMgr.Instance.GetActorLodPath(prePath, CurTargetLodLevel);
        }

        /// <summary>The model path of an actor that is not a player (mounts count as not players); players keep theirs.</summary>
        public string GetModelLodPath(string prePath)
        {
            var actor = m_actor;
            if (actor == null || (actor.IsPlayer && !actor.m_IsRider)) return prePath;
            _curRealModelPath = ModelLodMgr.Instance.GetActorLodPath(prePath, CurTargetLodLevel);
            return _curRealModelPath;
        }

        public string GetRealModelPath() => _curRealModelPath;
    }

    public class PlayerLodComponent : ActorLodComponent
    {
        public const uint U_PLAYER_SHOW_ACTION = 65;
        readonly Callback<int, int> _onQuality;

        public PlayerLodComponent() : base(ComponentType.COMP_LOD_PLAYER) => _onQuality = QualitySettingChange;

        public override void Init()
        {
            base.Init();
            Messenger.AddListener(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, _onQuality);
        }

        public override void Uninitialize()
        {
            Messenger.RemoveListener(MSG_DEFINE.MSG_QUALITY_SETTING_CHANGE, _onQuality);
            base.Uninitialize();
        }

        public override uint CheckTargetLodLevel() => ModelLodMgr.Instance.GetPlayerLodLevel(m_actor?.m_IsHero ?? false);

        public override void RefreshLodLevel()
        {
            var actor = m_actor;
            if (!Enable || actor == null) return;
            uint level = CheckTargetLodLevel();
            if (level == CurTargetLodLevel) return;
            CurTargetLodLevel = level;
            if (actor.GetActorData()?.GetIntValue(U_PLAYER_SHOW_ACTION) != 16) actor.RefreshModelByLod();
        }

        public void QualitySettingChange(int lastVal, int curVal)
        {
            if (!Enable || ModelLodMgr.Instance.IsFeatureCamera) return;
            ushort last = unchecked((ushort)lastVal), cur = unchecked((ushort)curVal);
            if (last == cur || NS_DataCenter.ResBinData.Instance.GetQualitySettingByID(cur, 0).Invalid()) return;
            RefreshLodLevel();
        }
    }

    public class RiderLodComponent : ActorLodComponent
    {
        public RiderLodComponent() : base(ComponentType.COMP_LOD_RIDER) { }

        public override uint CheckTargetLodLevel()
            => ModelLodMgr.Instance.GetCommonLodLevel(ModelLodMgr.LOD_RIDER, false, m_actor?.modelType == ModelType.HeroRider);
    }

    public class BeastLodComponent : ActorLodComponent
    {
        public BeastLodComponent() : base(ComponentType.COMP_LOD_BEAST) { }

        public override uint CheckTargetLodLevel()
            => ModelLodMgr.Instance.GetCommonLodLevel(ModelLodMgr.LOD_BEAST, false, m_actor?.modelType == ModelType.HeroBeast);
    }

    public class MonsterLodComponent : ActorLodComponent
    {
        public MonsterLodComponent() : base(ComponentType.COMP_LOD_MONSTER) { }

        public override uint CheckTargetLodLevel() => ModelLodMgr.Instance.GetCommonLodLevel(ModelLodMgr.LOD_MONSTER, false, false);
    }
}
