using Engine;
using NS_Monster;

namespace NS_Actor
{
    /// <summary>
    /// The monsters' builder (kind 3): the logic object of the monster's asset with its trigger capsule sized by the
    /// monster's radius, the model in the background or at once. A monster whose asset is missing is built as the
    /// default monster (global constant 2222022) on the synchronous path only.
    /// </summary>
    public sealed class MonsterBuilder : BaseBuilder, ActorFactory.IActorBuilder
    {
        public const uint DefaultMonsterGlobalID = 2222022;
        public const string MissingAssetDialog = "好像是怪物资源不存在！要不您检查下？path = {0}, 怪物ID = {1}, 将加载默认资源!";

        static MonsterBuilder? s_instance;
        public static MonsterBuilder Instance => s_instance ??= new MonsterBuilder();

        int _defaultId = -1;
        string? _mDefaultResPath;

        public MonsterBuilder() : base("Monster", "Monster", -1) { }

        static bool IsRelease => BuilderHelper.IsRelease;

        static bool QuietMissing => IsRelease || BuildManifestUtility.GetBuildManifest().isPlayingDownLoad;

        public int DefaultId
        {
            get
            {
                if (_defaultId < 0) _defaultId = unchecked((int)NS_DataCenter.ResBinData.Instance.GetGlobalConfig(DefaultMonsterGlobalID).GlobalValue);
                return _defaultId;
            }
        }

        public string? DefaultResPath => _mDefaultResPath ??= DefaultId == 0 ? null : BuilderHelper.GetAssetPath(DefaultId);

        /// <summary>Drops the builder with its cached default and layer (the tables or layers were reloaded); the next use makes a new one.</summary>
        public static void Reset() => s_instance = null;

        static float Radius(int configID)
        {
            var row = NS_DataCenter.ResBinData.Instance.GetMonsterAttrByID(configID);
            return row.Invalid() || row.radius == 0 ? 0f : row.radius / 100f;
        }

        /// <summary>The monster on a clone of the loaded logic asset, bound and linked to it; the link holds the asset's UID.</summary>
        Monster Bind(ulong guid, int configID, ActorData? data, GameObject asset, uint uid, string? tag, int layer)
        {
            var monster = new Monster { m_itemDropIdx = -1, m_summonSkillLevel = 1, m_startAIWhenReady = true };
            var go = (GameObject)Engine.Object.Instantiate(asset);
            go.tag = tag ?? m_objTag;
            go.layer = layer == -1 ? m_objLayer : layer;
            BuilderHelper.InitLogicObjComp(go, false, 0, Radius(configID));
            monster.SetObject(guid, go, configID, data!);
            var link = go.GetComponent<ActorObjectData>() ?? go.AddComponent<ActorObjectData>();
            link.Init(monster);
            link.resUID = uid;
            return monster;
        }

        uint LoadLogic(int configID, out string? path, out GameObject? asset)
        {
            path = BuilderHelper.GetAssetPath(configID);
            asset = null;
            return path == null ? 0 : BuilderHelper.LoadResourcesSync(path, out asset);
        }

        public IActor? CreateActor(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        {
            uint uid = LoadLogic(roleConfigID, out var path, out var asset);
            int id = roleConfigID;
            var def = DefaultResPath;
            if (asset == null && path != def)
            {
                BuilderHelper.UnloadResource(ref uid);
                // the developer console's dialog (none in release builds); the log keeps it in every build. Said
                // also when no default monster is configured: the default then fails too, below.
                var text = string.Format(MissingAssetDialog, path, roleConfigID);
                ConsoleMgr.Instance?.ShowDialogLog(text);
                Debug.LogError(text);
                id = DefaultId;
                uid = def == null ? 0 : BuilderHelper.LoadResourcesSync(def, out asset);
            }
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                if (!QuietMissing) Debug.LogError(string.Format("CreateMonsterAsync go is null, roleConfigID:{0}", roleConfigID));
                asyncCB?.Invoke(null, null);
                return null;
            }
            var monster = Bind(guid, id, actorData, asset, uid, tag, layer);
            if (createModel) CreateModelAsync(monster, id, asyncCB);
            else asyncCB?.Invoke(null, monster);
            return monster;
        }

        public void CreateActorAsync(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        {
            var path = BuilderHelper.GetAssetPath(roleConfigID);
            void Missing()
            {
                if (!QuietMissing) Debug.LogError(string.Format("CreateMonsterAsync go is null, roleConfigID:{0}", roleConfigID));
                asyncCB?.Invoke(null, null);
            }
            if (path == null)
            {
                Missing();
                return;
            }
            BuilderHelper.LoadResourcesAsync(path, (uid, asset) =>
            {
                if (asset == null)
                {
                    BuilderHelper.UnloadResource(ref uid);
                    Missing();
                    return;
                }
                var monster = Bind(guid, roleConfigID, actorData, asset, uid, tag, layer);
                if (createModel) CreateModelAsync(monster, roleConfigID, asyncCB);
                else asyncCB?.Invoke(null, monster);
            });
        }

        public IActor? CreateActorSync(ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer)
        {
            uint uid = LoadLogic(roleConfigID, out _, out var asset);
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                if (!QuietMissing) Debug.LogError(string.Format("CreateActorSync go is null, roleConfigID:{0}", roleConfigID));
                return null;
            }
            var monster = Bind(guid, roleConfigID, null, asset, uid, tag, layer);
            CreateModelSync_Impl(monster, roleConfigID);
            return monster;
        }

        /// <summary>
        /// "{0}_mode" at the monster's level of detail, in the background. A model arriving for a logic object gone
        /// is given back; the callback hears once.
        /// </summary>
        public void CreateModelAsync(IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB)
        {
            var path = BuilderHelper.GetAssetPath(roleConfigID);
            var logic = actor.m_gameObject;
            if (path == null || logic == null)
            {
                asyncCB?.Invoke(null, null);
                return;
            }
            BuilderHelper.LoadResourcesAsync(GetPathWithLod(BuilderHelper.ModelPath(path), actor), (uid, asset) =>
            {
                if (asset == null || logic == null || actor.m_gameObject != logic)
                {
                    BuilderHelper.UnloadResource(ref uid);
                    asyncCB?.Invoke(null, null);
                    return;
                }
                var model = AttachModel(actor, logic, asset, uid);
                asyncCB?.Invoke(model, model == null ? null : actor);
            });
        }

        static GameObject? AttachModel(IActor actor, GameObject logic, GameObject asset, uint uid)
        {
            var model = BuilderHelper.NormalModelInit(asset, logic, uid);
            if (model == null) return null;
            Utility_GameObject.RecursiveSetLayerVal(model.transform, 2, logic.layer);
            var link = logic.GetComponent<ActorObjectData>() ?? logic.AddComponent<ActorObjectData>();
            link.ModelRootGo = model;
            actor.m_modelObj = model;
            actor.m_isResReady = true;
            actor.RefreshSelf(true);
            return model;
        }

        public GameObject? CreateActorObjAsync(int roleConfigID, Action<GameObject?>? asyncCB) => CreateActorObjAsync_Impl(roleConfigID, asyncCB);

        public GameObject? CreateActorObjSync(int roleConfigID) => CreateActorObjSync_Impl(roleConfigID);

        public GameObject? CreateModelSync(IActor actor, int roleConfigID) => CreateModelSync_Impl(actor, roleConfigID);

        /// <summary>The animator, the components (their timers with them) and the logic object go.</summary>
        public void ReleaseActor(IActor actor)
        {
            actor.UninitAnimator();
            actor.ClearData();
        }

        /// <summary>A monster with its model, all at once, tagged and layered "Monster"; null only when its logic asset is missing.</summary>
        public Monster? CreateMonsterSync(ulong guid, int configID, ActorData? data)
        {
            uint uid = LoadLogic(configID, out var path, out var asset);
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                return null;
            }
            var monster = Bind(guid, configID, data, asset, uid, null, -1);
            uint mUid = BuilderHelper.LoadResourcesSync(GetPathWithLod(BuilderHelper.ModelPath(path!), monster), out var modelAsset);
            if (modelAsset == null) BuilderHelper.UnloadResource(ref mUid);
            else AttachModel(monster, monster.m_gameObject!, modelAsset, mUid);
            return monster;
        }

        /// <summary>For preloading: the logic object holding its UID and its model (no level of detail); answers the model.</summary>
        public GameObject? CreateMonsterModelSync(int configID)
        {
            uint uid = LoadLogic(configID, out var path, out var asset);
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                if (!IsRelease) Debug.LogError(string.Format("CreateActorObjAsync go is null, roleConfigID:{0}", configID));
                return null;
            }
            var go = (GameObject)Engine.Object.Instantiate(asset);
            go.tag = m_objTag;
            go.layer = m_objLayer;
            BuilderHelper.InitLogicObjComp(go, false, uid, Radius(configID));
            uint mUid = BuilderHelper.LoadResourcesSync(BuilderHelper.ModelPath(path!), out var modelAsset);
            if (modelAsset == null)
            {
                BuilderHelper.UnloadResource(ref mUid);
                return null;
            }
            var model = BuilderHelper.NormalModelInit(modelAsset, go, mUid);
            if (model != null) Utility_GameObject.RecursiveSetLayerVal(model.transform, 2, go.layer);
            return model;
        }
    }
}
