using Engine;

namespace NS_Actor
{
    /// <summary>
    /// The shared steps of every kind's builder: the logic object with its colliders, the model under it, and the
    /// substitute model shown while a kind's real asset is still downloading. A failure is logged and answered
    /// with null; every UID a load returns is parked on the object that depends on it or given back.
    /// </summary>
    public class BaseBuilder
    {
        public string m_objTag;
        public int m_objLayer;
        public int m_fakeConfigID;
        public string? m_fakeConfigPath;

        public BaseBuilder(string tag, string layerName, int fakeConfigID)
        {
            m_objTag = tag;
            m_objLayer = BuilderHelper.LayerOf(layerName);
            m_fakeConfigID = fakeConfigID;
        }

        static bool IsRelease => BuilderHelper.IsRelease;

        public void InitializeLogicGo(GameObject? go, uint resUID)
        {
            if (go == null) return;
            go.tag = m_objTag;
            go.layer = m_objLayer;
            BuilderHelper.InitLogicObjComp(go, false, resUID, 0f);
        }

        public string? GetFakeActorPrefabPath()
        {
            if (m_fakeConfigID == -1) return null;
            return m_fakeConfigPath ??= BuilderHelper.GetAssetPath(m_fakeConfigID);
        }

        public static void OverrideLayerAndTag(GameObject? go, string? tag, int layer)
        {
            if (go == null) return;
            if (tag != null) go.tag = tag;
            if (layer != -1) go.layer = layer;
        }

        /// <summary>The logic asset's path; true when the substitute's stands in for one not downloaded yet.</summary>
        public bool GetLogicPrefabPath(int configID, out string? path)
        {
            path = BuilderHelper.GetAssetPath(configID);
            if (path == null && !BuilderHelper.AllResReady() && m_fakeConfigID != -1)
            {
                path = GetFakeActorPrefabPath();
                return path != null;
            }
            return false;
        }

        /// <summary>The model clone under the logic object, bound as the actor's model; a clone that cannot be bound gives its UID back.</summary>
        public GameObject? OnModelObjLoaded(GameObject? modelAsset, uint resUID, GameObject? logicObj)
        {
            if (modelAsset == null || logicObj == null)
            {
                BuilderHelper.UnloadResource(ref resUID);
                return null;
            }
            var link = logicObj.GetComponent<ActorObjectData>();
            if (link == null)
            {
                Debug.LogError("logicobj does not have ActorObjectData!");
                BuilderHelper.UnloadResource(ref resUID);
                return null;
            }
            var model = BuilderHelper.NormalModelInit(modelAsset, logicObj, resUID);
            if (model == null) return null;
            Utility_GameObject.RecursiveSetLayerVal(model.transform, 1, logicObj.layer);
            link.ModelRootGo = model;
            if (link.m_actor != null)
            {
                link.m_actor.m_isResReady = true;
                link.m_actor.RefreshSelf(true);
            }
            return model;
        }

        /// <summary>
        /// The actor's logic object, loaded at once and bound to the actor; true when the substitute's asset was
        /// used. The object comes back null on failure.
        /// </summary>
        public bool CreateActorObjSync(IActor actor, ActorData? actorData, ulong guid, int configID, out GameObject? logicObj, bool initialize, string? tag, int layer)
        {
            logicObj = null;
            bool fake = GetLogicPrefabPath(configID, out var path);
            if (path == null)
            {
                Debug.LogError("Create Actor failed! Cannot find prefab path for config id" + configID);
                return false;
            }
            uint uid = BuilderHelper.LoadResourcesSync(path, out var asset);
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                Debug.LogError("Create Actor failed! Cannot load prefab " + path + " for config id" + configID);
                return false;
            }
            var go = (GameObject)Engine.Object.Instantiate(asset);
            if (initialize) InitializeLogicGo(go, 0);
            OverrideLayerAndTag(go, tag, layer);
            if (fake) configID = m_fakeConfigID;
            actor.SetObject(guid, go, configID, actorData ?? new ActorData());
            var link = go.GetComponent<ActorObjectData>() ?? go.AddComponent<ActorObjectData>();
            link.Init(actor);
            link.resUID = uid;
            logicObj = go;
            return fake;
        }

        /// <summary>The model of an existing actor, loaded at once (the hero on foot shows its high-detail model).</summary>
        public GameObject? CreateModelSync_Impl(IActor actor, int roleConfigID)
        {
            var logic = actor.m_gameObject;
            if (logic == null)
            {
                Debug.LogError("CreateModelSync failed! iactor does not have LogicObj");
                return null;
            }
            if (logic.GetComponent<ActorObjectData>() == null)
            {
                Debug.LogError("CreateModelSync failed! iactor's logicobj does not have ActorObjectData");
                return null;
            }
            GetLogicPrefabPath(roleConfigID, out var path);
            if (path == null)
            {
                Debug.LogError(string.Format("CreateModelSync failed! invalid roleConfigID:{0} ", roleConfigID));
                return null;
            }
            var modelPath = GetPathWithLod(string.Format(actor.m_IsHero && !actor.m_IsRider ? BuilderHelper.HighModeFormat : BuilderHelper.ModeFormat, path), actor);
            uint uid = BuilderHelper.LoadResourcesSync(modelPath, out var asset);
            return OnModelObjLoaded(asset, uid, logic);
        }

        public static string GetPathWithLod(string path, IActor? actor)
        {
            var lod = actor?.lodComp;
            return lod == null ? path : lod.GetModelLodPath(path);
        }

        /// <summary>
        /// A bare logic object (no actor) returned at once, its model following; the callback hears the model, or
        /// null once when there is none (every callback is heard once, so a caller waiting on it learns of the
        /// failure). A model arriving after the object was destroyed is given back.
        /// </summary>
        public GameObject? CreateActorObjAsync_Impl(int roleConfigID, Action<GameObject?>? asyncCB)
        {
            var go = LoadBareLogic(roleConfigID, "CreateActorObjAsync go is null, roleConfigID:{0}", out var path);
            if (go == null)
            {
                asyncCB?.Invoke(null);
                return null;
            }
            BuilderHelper.LoadResourcesAsync(BuilderHelper.ModelPath(path!), (uid, asset) =>
            {
                if (go == null)
                {
                    BuilderHelper.UnloadResource(ref uid);
                    return;
                }
                if (asset == null)
                {
                    BuilderHelper.UnloadResource(ref uid);
                    asyncCB?.Invoke(null);
                    return;
                }
                var model = BuilderHelper.NormalModelInit(asset, go, uid);
                if (model != null) Utility_GameObject.RecursiveSetLayerVal(model.transform, 1, go.layer);
                asyncCB?.Invoke(model);
            });
            return go;
        }

        /// <summary>A bare logic object with its model, both loaded at once; the object even without a model.</summary>
        public GameObject? CreateActorObjSync_Impl(int roleConfigID)
        {
            var go = LoadBareLogic(roleConfigID, "CreateActorObjSync go is null, roleConfigID:{0}", out var path);
            if (go == null) return null;
            uint uid = BuilderHelper.LoadResourcesSync(BuilderHelper.ModelPath(path!), out var asset);
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                return go;
            }
            // the model's own marker holds its UID (one release per UID)
            var model = BuilderHelper.NormalModelInit(asset, go, uid);
            if (model != null) Utility_GameObject.RecursiveSetLayerVal(model.transform, 1, go.layer);
            return go;
        }

        GameObject? LoadBareLogic(int roleConfigID, string missing, out string? path)
        {
            GetLogicPrefabPath(roleConfigID, out path);
            uint uid = 0;
            GameObject? asset = null;
            if (path != null) uid = BuilderHelper.LoadResourcesSync(path, out asset);
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                if (!IsRelease) Debug.LogError(string.Format(missing, roleConfigID));
                return null;
            }
            var go = (GameObject)Engine.Object.Instantiate(asset);
            go.tag = m_objTag;
            go.layer = m_objLayer;
            BuilderHelper.InitLogicObjComp(go, false, uid, 0f);
            return go;
        }
    }
}
