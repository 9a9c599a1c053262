using Engine;
using NS_Battle;

namespace NS_Actor
{
    /// <summary>Kind of model an actor shows.</summary>
    public enum ModelType
    {
        None = 0,
        Hero = 1,
        HeroBeast = 2,
        OtherPlayer = 3,
        OtherBeast = 4,
        Monster = 5,
        HeroRider = 6,
        OtherRider = 7,
    }

    /// <summary>
    /// Base of every actor: its logic and model objects, its data record (whose id is the key every subsystem uses),
    /// its kind flags and its components, updated each frame in the order they were added.
    /// </summary>
    public abstract partial class IActor : NS_Battle.ICounterActor, dataconfig.IEffectActor
    {
        public const string MSG_ACTOR_RES_COMPLETE = "MSG_ACTOR_RES_COMPLETE";
        public const int EFFECT_SHOW_RANGE = 600;
        public static readonly Vector3 SDefaultSpinePos = new(0f, 1.2f, 0f);
        public static readonly Vector3 SDefaultHeadPos = new(0f, 1.6f, 0f);
        /// <summary>Display settings of the scripts: hide other actors' skill effects, hide the hero's own.</summary>
        public static bool isSetHide, isSetSelfHide;
        public static readonly Dictionary<string, bool> hideEffectDic = new(StringComparer.Ordinal);

        public bool ForceUpdate;
        public float SqrDist2HeroNoY = 1000f;
        public string LogicResPath = "";
        public GameObject? m_gameObject;
        public Transform? m_transform;
        public GameObject? m_modelObj;
        public int[] followPos = new int[4];
        public object? m_aiBlackBoard;
        public object? m_behaviorCtrl;
        public ModelType modelType;
        public bool m_IsHero, m_IsMonster, m_IsRider, m_IsBeast;
        public IActor? m_riderRoot;
        public bool m_IsFollower, m_IsFenShen;
        public uint m_BeastID;
        public bool m_IsIgnore, m_IsHeroWatch, m_IsSkillDemon, m_loadingChangeBody, m_isResReady, m_bInActorPool;
        public bool xF, zF;
        public FaceSystem.TextureParm[]? faceTextureParm;
        public int lastAffectDamgeType;
        public uint lastAffectSkillId;
        public IActor? lastAffectActor;
        public IActor? m_rideActor;
        public object? m_riderData;
        public IActor? m_PrimordialSpiritActor;
        public AnimatorRuntimeController? runtimeAnimator;
        public ActorObjectData? m_ActorObjectData;
        public bool m_IsMissChangeCloth;
        public uint m_HeroTranbuffID;
        public Animator? m_Animator;
        public AmoralCore? m_AmoralCore;
        public MOCTrigger? m_mocTrigger;
        public GhostEffect? m_ghostEffect;
        public CharacterController? m_characterCtrl;
        public Vector3 tempVector;
        public readonly List<BaseComponent> m_components = new();
        public bool isCfgHide;
        public bool showEffectByGrass;
        public float tempX, tempZ;
        public Vector3 currRotation;

        protected IActor()
        {
            isCfgHide = ReadCfgHide();
        }

        // skill effects of an actor are never hidden unless the global constant allows it
        static bool ReadCfgHide()
        {
            try
            {
                return NS_DataCenter.ResBinData.Instance.GetGlobalConfig(1604856).GlobalValue != 1;
            }
            catch (Exception)
            {
                return true;
            }
        }

        /// <summary>The hero: the data service's, else the live-actor registry's (no kernel in tools and tests).</summary>
        public static IActor? HeroActor
            => (Framework.GameKernel.Get<NS_DataCenter.IDataCenter>() as NS_DataCenter.DataCenter)?.GetHero() ?? LevelActorMgr.Instance.GetHero();

        static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        protected static void InvalidCall(string what)
        {
            if (!IsRelease) ReleaseLogger.LogError("Actor", 2, "Admin", "invalid call: " + what);
        }

        // ---- kinds ----

        public virtual bool IsPlayer => false;
        public virtual bool IsPet => false;
        public bool IsHero { get => m_IsHero; set => m_IsHero = value; }
        public bool IsMonster { get => m_IsMonster; set => m_IsMonster = value; }
        public bool IsRider { get => m_IsRider; set => m_IsRider = value; }
        public bool IsBeast { get => m_IsBeast; set => m_IsBeast = value; }
        public IActor? RiderPlayerActor { get => m_riderRoot; set => m_riderRoot = value; }
        public bool IsFollower { get => m_IsFollower; set => m_IsFollower = value; }
        public bool IsFenShen { get => m_IsFenShen; set => m_IsFenShen = value; }
        public uint BeastID { get => m_BeastID; set => m_BeastID = value; }
        public bool IsIgnore { get => m_IsIgnore; set => m_IsIgnore = value; }
        public bool IsHeroWatch { get => m_IsHeroWatch; set => m_IsHeroWatch = value; }
        public bool IsSkillDemon { get => m_IsSkillDemon; set => m_IsSkillDemon = value; }
        public bool LoadingChangeBody { get => m_loadingChangeBody; set => m_loadingChangeBody = value; }
        public bool IsResReady { get => m_isResReady; set => m_isResReady = value; }
        public bool IsInActorPool { get => m_bInActorPool; set => m_bInActorPool = value; }
        // a pooled copy counted as the server's whose tree was made ahead for a spawn the client drives
        internal bool m_treeForClientSpawn;
        public bool IsMissChangeCloth { get => m_IsMissChangeCloth; set => m_IsMissChangeCloth = value; }
        public uint HeroTranbuffID { get => m_HeroTranbuffID; set => m_HeroTranbuffID = value; }
        public int LastAffectDamgeType { get => lastAffectDamgeType; set => lastAffectDamgeType = value; }
        public uint LastAffectSkillId { get => lastAffectSkillId; set => lastAffectSkillId = value; }
        public IActor? LastAffectActor { get => lastAffectActor; set => lastAffectActor = value; }
        public IActor? rideActor { get => m_rideActor; set => m_rideActor = value; }
        public object? riderData { get => m_riderData; set => m_riderData = value; }
        public IActor? PrimordialSpiritActor { get => m_PrimordialSpiritActor; set => m_PrimordialSpiritActor = value; }

        // ---- identity ----

        public virtual ActorData? GetActorData() => null;

        public ulong GetID() => GetActorData()?.GetID() ?? 0;

        public void SetID(ulong guid) => GetActorData()?.SetID(guid);

        public long GetID_Helper() => unchecked((long)GetID());

        public void SetID_Helper(long guid) => SetID(unchecked((ulong)guid));

        public int GetConfigID() => GetActorData()?.GetConfigID() ?? 0;

        // what the counter rules and the effect lookups of the tables ask of an actor
        int NS_Battle.ICounterActor.GetIntValue(int key) => GetActorData()?.GetIntValue(unchecked((uint)key)) ?? 0;

        uint dataconfig.IEffectActor.ConfigID => unchecked((uint)GetConfigID());

        // ---- scene objects ----

        /// <summary>The logic object; setting it takes the kind flags from its tag.</summary>
        public GameObject? gameObject
        {
            get => m_gameObject;
            set
            {
                m_gameObject = value;
                if (value == null)
                {
                    m_transform = null;
                    return;
                }
                m_transform = value.transform;
                m_IsHero = value.CompareTag("Player");
                m_IsMonster = value.CompareTag("Monster");
                m_IsFollower = value.CompareTag("Follower");
                SetModelType();
            }
        }

        public Transform? transForm => m_transform;

        public GameObject? ModelObj { get => m_modelObj; set => m_modelObj = value; }

        public virtual GameObject? GetObject() => m_gameObject;

        public void DestroyModelObj()
        {
            if (m_modelObj == null) return;
            m_modelObj.transform.SetParent(null);
            Engine.Object.Destroy(m_modelObj);
            m_modelObj = null;
        }

        public void SetModelType()
        {
            if (m_IsHero) modelType = ModelType.Hero;
            else if (m_gameObject != null && m_gameObject.layer == LayerMask.NameToLayer("Hero") && m_IsRider) modelType = ModelType.HeroRider;
            else if (IsPlayer) modelType = m_IsRider ? ModelType.OtherRider : ModelType.OtherPlayer;
            else if (m_IsRider) modelType = ModelType.OtherRider;
            else if (m_IsMonster) modelType = ModelType.Monster;
            else if (m_IsBeast) modelType = LevelActorMgr.Instance.IsBelongHero(this) ? ModelType.HeroBeast : ModelType.OtherBeast;
        }

        public void RefreshTagFromActor(IActor actor)
        {
            var other = actor.m_gameObject;
            if (other == null || m_gameObject == null) return;
            m_gameObject.tag = other.tag;
            m_IsHero = other.CompareTag("Player");
            m_IsMonster = other.CompareTag("Monster");
            m_IsBeast = other.CompareTag("Beast");
            SetModelType();
        }

        public virtual GameObject? SetObject(ulong gID, GameObject go, int configID, ActorData actorData)
        {
            InvalidCall("SetObject");
            return null;
        }

        public virtual void SetFightState(bool isFight) => InvalidCall("SetFightState");

        public virtual void RefreshModelByLod() { }

        /// <summary>Drops the cached engine lookups and the behaviour tree with its blackboard.</summary>
        public virtual void ClearObject()
        {
            m_characterCtrl = null;
            m_mocTrigger = null;
            m_Animator = null;
            if (BehaviorCtrl is Engine.BehaviorTrees.BehaviorTree tree)
            {
                NS_AI.BehaviorCacheMgr.Instance.UninitBB(tree);
                Engine.Object.Destroy(tree);
            }
            m_aiBlackBoard = null;
            m_behaviorCtrl = null;
        }

        // ---- lazy lookups ----

        /// <summary>The behaviour tree of the logic object, looked up once it is there.</summary>
        public object? BehaviorCtrl => m_behaviorCtrl ??= m_gameObject != null ? m_gameObject.GetComponent<Engine.BehaviorTrees.BehaviorTree>() : null;

        /// <summary>The blackboard the behaviour-tree cache holds for that tree.</summary>
        public object? GetBlackBoard() => m_aiBlackBoard ??= NS_AI.BehaviorCacheMgr.Instance.FindBB(BehaviorCtrl as Engine.BehaviorTrees.BehaviorTree);

        /// <summary>The animator under the logic object, once the model object exists.</summary>
        public Animator? GetAnimator()
        {
            if (m_Animator == null && m_modelObj != null && m_gameObject != null)
                m_Animator = m_gameObject.GetComponentInChildren<Animator>(true);
            return m_Animator;
        }

        public AnimatorRuntimeController RuntimeAnimator
        {
            get
            {
                runtimeAnimator ??= new AnimatorRuntimeController();
                if (!runtimeAnimator.m_IsInit) runtimeAnimator.Initialize(this);
                return runtimeAnimator;
            }
        }

        public AmoralCore? GetAmoralCore()
        {
            if (m_AmoralCore != null) return m_AmoralCore;
            var animator = GetAnimator();
            if (animator == null) return null;
            m_AmoralCore = animator.gameObject.GetComponent<AmoralCore>() ?? animator.gameObject.AddComponent<AmoralCore>();
            return m_AmoralCore;
        }

        public MOCTrigger? mocTrigger
        {
            get
            {
                if (m_mocTrigger == null && m_gameObject != null)
                {
                    m_mocTrigger = m_gameObject.GetComponentInChildren<MOCTrigger>(true);
                    m_mocTrigger?.Init();
                }
                return m_mocTrigger;
            }
        }

        public GhostEffect? GhostEffect
        {
            get
            {
                if (m_ghostEffect == null && m_gameObject != null)
                    m_ghostEffect = m_gameObject.GetComponent<GhostEffect>() ?? m_gameObject.AddComponent<GhostEffect>();
                return m_ghostEffect;
            }
        }

        public CharacterController? GetCharacterCtrl()
        {
            if (m_characterCtrl == null && m_gameObject != null) m_characterCtrl = m_gameObject.GetComponentInChildren<CharacterController>(true);
            return m_characterCtrl;
        }

        public ActorObjectData? actorObjectData
        {
            get
            {
                if (m_ActorObjectData == null && m_gameObject != null)
                {
                    m_ActorObjectData = m_gameObject.GetComponent<ActorObjectData>() ?? m_gameObject.AddComponent<ActorObjectData>();
                    m_ActorObjectData.Init(this);
                }
                return m_ActorObjectData;
            }
        }

        // ---- life cycle ----

        public virtual void Initialize() { }

        public virtual void Uninitialize() => ClearData();

        /// <summary>
        /// Refreshes the actor; with its resources complete every component re-imports them in list order and
        /// "MSG_ACTOR_RES_COMPLETE" goes to the scripts and the event bus.
        /// </summary>
        public virtual void RefreshSelf(bool isResComplete)
        {
            if (GetAnimator() != null) GetAmoralCore()?.Reset();
            if (!isResComplete) return;
            m_isResReady = true;
            mocTrigger?.InitCtrl();
            AvatarDataCtrl?.RefreshRender();
            matOperationCtrl?.InitPartClr();
            for (int i = 0; i < m_components.Count; i++) m_components[i].ReimportRes();
            LuaNotifier.Instance.dispatchCmd(MSG_ACTOR_RES_COMPLETE, this);
            Messenger.Broadcast<IActor>(MSG_ACTOR_RES_COMPLETE, this);
        }

        /// <summary>A level recycles the actor: skills to idle, components reset last-added first.</summary>
        public void Reset()
        {
            skillCtrl?.ChangeCurSkill2Idle();
            for (int i = m_components.Count - 1; i >= 0; i--) m_components[i].Reset();
            m_IsIgnore = m_IsHeroWatch = m_IsSkillDemon = m_loadingChangeBody = false;
        }

        public void EnableAllComponents()
        {
            var animator = GetAnimator();
            if (animator != null) animator.enabled = true;
            if (mocTrigger != null) mocTrigger.enabled = true;
            for (int i = m_components.Count - 1; i >= 0; i--) m_components[i].OnEnable();
        }

        public void DisableAllComponents()
        {
            for (int i = m_components.Count - 1; i >= 0; i--) m_components[i].OnDisable();
            var animator = GetAnimator();
            if (animator != null) animator.enabled = false;
            if (mocTrigger != null) mocTrigger.enabled = false;
        }

        /// <summary>Removal or return to a pool: off the mount, components removed, objects and animator dropped.</summary>
        public virtual void ClearData()
        {
            GetOffRide(false);
            if (m_ActorObjectData != null) FaceTexturePool.GetInstance().SubRefFromFaceTextureDic(m_ActorObjectData);
            m_bInActorPool = m_IsIgnore = m_IsHeroWatch = m_IsSkillDemon = m_loadingChangeBody = false;
            RemoveAllComponents();
            ClearObject();
            m_isResReady = false;
            m_PrimordialSpiritActor = null;
            m_IsFenShen = false;
            m_BeastID = 0;
            m_IsMissChangeCloth = false;
            UninitAnimator();
        }

        /// <summary>The model was swapped by a change-body buff.</summary>
        public virtual void ResetByBodyChange()
        {
            m_Animator = null;
            matOperationCtrl?.Reset();
            runtimeAnimator = null;
            if (ActorHooks.Current.HideAnimatorSetting)
            {
                var animator = GetAnimator();
                if (animator != null) animator.enabled = true;
            }
        }

        // the components with an update of their own, in list order, with their slots, as the list stood at its
        // version _walkVersion: while the list is unchanged the walk reads these alone, not every slot of the list
        BaseComponent[] _updaters = Array.Empty<BaseComponent>();
        int[] _updaterSlots = Array.Empty<int>();
        // the updating components that said they have nothing to do until woken, by their place in _updaters
        bool[] _updaterDozing = Array.Empty<bool>();
        int _updaterCount, _walkVersion = -1;
        // how many walks of this actor's components are under way (an update may start another)
        int _walking;
        static readonly Dictionary<Type, bool> s_ownUpdate = new();

        static int VersionOf(List<BaseComponent> list) => ListVersion<BaseComponent>.Of(list);

        void Rewalk()
        {
            var list = m_components;
            if (_walking == 0 && _updaters.Length >= list.Count)
            {
                // no walk of this actor under way: the arrays are written over, nothing dozes yet
                Array.Clear(_updaters);
                Array.Clear(_updaterDozing);
            }
            else
            {
                // new arrays, never the old ones written over: a walk under way still reads its own; they take the
                // list's room, so that a component added later (a first move's) finds its place
                int room = list.Capacity;
                _updaters = new BaseComponent[room];
                _updaterSlots = new int[room];
                _updaterDozing = new bool[room];
            }
            int n = 0;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c == null || !OwnUpdate(c.GetType())) continue;
                c.m_walkSlot = n;
                _updaters[n] = c;
                _updaterSlots[n++] = i;
            }
            _updaterCount = n;
            _walkVersion = VersionOf(list);
        }

        /// <summary>Makes the walk of the updating components for the list as it stands, as a first update would:
        /// for an actor made ahead, before it comes out.</summary>
        public void PrepareComponentWalk()
        {
            if (VersionOf(m_components) != _walkVersion) Rewalk();
        }

        /// <summary>Looks up whether components of the kind have an update of their own, as each is made (a stock
        /// filled, an actor's load), so that no walk in a fight reflects on it.</summary>
        internal static void PrepareOwnUpdate(Type t) => OwnUpdate(t);

        // a kind whose Update is the base's empty one is skipped; every IsNeedUpdate only reads, so skipping it changes nothing
        static bool OwnUpdate(Type t)
        {
            if (s_ownUpdate.TryGetValue(t, out var own)) return own;
            var m = t.GetMethod(nameof(BaseComponent.Update), System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance, Type.EmptyTypes);
            own = m == null || m.DeclaringType != typeof(BaseComponent);
            s_ownUpdate[t] = own;
            return own;
        }

        /// <summary>Once per frame from the live-actor registry, with the squared horizontal distance to the hero.</summary>
        public void UpdateComponents(float sqrDistNoY)
        {
            SqrDist2HeroNoY = m_IsHeroWatch ? 0f : sqrDistNoY;
            var list = m_components;
            if (VersionOf(list) != _walkVersion) Rewalk();
            // most kinds have no update of their own: the walk passes them by without reaching into the list
            var updaters = _updaters;
            var slots = _updaterSlots;
            var dozing = _updaterDozing;
            int version = _walkVersion, count = _updaterCount;
            _walking++;
            try
            {
                for (int k = 0; k < count; k++)
                {
                    // a dozing component's update would do nothing: it is not even read
                    if (dozing[k]) continue;
                    var c = updaters[k];
                    if (c.IsNeedUpdate(SqrDist2HeroNoY)) c.Update();
                    if (VersionOf(list) == version) continue;
                    // an update changed the list: the rest of the walk takes it slot by slot as it now stands
                    WalkFrom(slots[k] + 1);
                    break;
                }
            }
            finally
            {
                _walking--;
            }
            m_rideActor?.UpdateComponents(sqrDistNoY);
            if (runtimeAnimator != null && runtimeAnimator.m_IsNeedUpdate) runtimeAnimator.Update();
        }

        internal void DozeUpdater(BaseComponent c, bool doze)
        {
            int k = c.m_walkSlot;
            if ((uint)k < (uint)_updaterCount && ReferenceEquals(_updaters[k], c)) _updaterDozing[k] = doze;
        }

        void WalkFrom(int start)
        {
            var list = m_components;
            for (int i = start; i < list.Count; i++)
            {
                var c = list[i];
                if (c == null || !OwnUpdate(c.GetType())) continue;
                if (c.IsNeedUpdate(SqrDist2HeroNoY)) c.Update();
            }
        }

        // ---- server skills and effects near the hero ----

        public bool IsNeedDoSrvSkill()
        {
            if (m_IsHero || SqrDist2HeroNoY < 25f) return true;
            return IsNeedDoSrvHitSkill();
        }

        public bool IsNeedDoSrvHitSkill()
        {
            if (m_IsHero) return true;
            if (m_modelObj == null) return false;
            var avatar = AvatarDataCtrl;
            if (avatar != null && !avatar.m_clientVisible && !avatar.IsHideBySkill) return false;
            return SqrDist2HeroNoY < EFFECT_SHOW_RANGE;
        }

        public bool IsModelHide()
        {
            if (m_modelObj == null) return true;
            var avatar = AvatarDataCtrl;
            return avatar != null && !avatar.m_clientVisible && !avatar.IsHideBySkill;
        }

        public bool IsNeedShowEffect()
            => m_IsHero || (actorStateCtrl?.IsBitMaskState(EnumActorState.eDance) ?? false) || SqrDist2HeroNoY < EFFECT_SHOW_RANGE;

        /// <summary>Whether a skill effect of this actor is hidden by the display settings (answers cached per effect).</summary>
        public bool IsHideSkill(string effectName)
        {
            if (isCfgHide) return false;
            if (!(m_IsHero ? isSetSelfHide : isSetHide)) return false;
            if (hideEffectDic.TryGetValue(effectName, out var hide)) return hide;
            hide = !dataconfig.EffectRules.StaysVisibleWhenHidden(effectName, NS_DataCenter.ResBinData.Instance);
            hideEffectDic[effectName] = hide;
            return hide;
        }
    }
}
