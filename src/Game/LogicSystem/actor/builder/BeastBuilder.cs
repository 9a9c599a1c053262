using Engine;
using NS_Beast;
using NS_Pet;

namespace NS_Actor
{
    /// <summary>
    /// The divine beasts' builder (kind 6): a pooled beast on the logic object of its asset, or of the fallback beast
    /// 600076 while the resources are not all present; the model at once or in the background.
    /// </summary>
    public sealed class BeastBuilder : BaseBuilder, ActorFactory.IActorBuilder
    {
        public const int DEFAULT_BEAST_ID = 600076;

        static BeastBuilder? s_instance;
        public static BeastBuilder Instance => s_instance ??= new BeastBuilder();

        string? m_defaultBeastPath;

        public BeastBuilder() : base("Beast", "Pet", DEFAULT_BEAST_ID) { }

        /// <summary>Drops the builder with its cached path and layer; the next use makes a new one.</summary>
        public static void Reset() => s_instance = null;

        public string? GetDefaultPath() => m_defaultBeastPath ??= BuilderHelper.GetAssetPath(DEFAULT_BEAST_ID);

        Beast? Bind(ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer, out int modelId)
        {
            var beast = Beast.Get();
            bool fake = CreateActorObjSync(beast, actorData ?? BeastData.Get(), guid, roleConfigID, out var logic, true, tag, layer);
            modelId = fake ? DEFAULT_BEAST_ID : roleConfigID;
            if (logic == null)
            {
                Beast.Recovery(beast);
                return null;
            }
            beast.fakeModel = fake;
            beast.realModelID = modelId;
            return beast;
        }

        public IActor? CreateActor(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        {
            var beast = Bind(guid, roleConfigID, actorData, tag, layer, out int modelId);
            if (beast == null)
            {
                asyncCB?.Invoke(null, null);
                return null;
            }
            if (createModel) CreateModelAsync(beast, modelId, asyncCB);
            else asyncCB?.Invoke(null, beast);
            return beast;
        }

        public IActor? CreateActorSync(ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer)
        {
            var beast = Bind(guid, roleConfigID, actorData, tag, layer, out int modelId);
            if (beast == null) return null;
            CreateModelSync_Impl(beast, modelId);
            return beast;
        }

        /// <summary>Builds nothing; the caller hears (null, null) at once so that it never waits.</summary>
        public void CreateActorAsync(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
            => asyncCB?.Invoke(null, null);

        public GameObject? CreateActorObjAsync(int roleConfigID, Action<GameObject?>? asyncCB) => CreateActorObjAsync_Impl(roleConfigID, asyncCB);

        public GameObject? CreateActorObjSync(int roleConfigID) => CreateActorObjSync_Impl(roleConfigID);

        /// <summary>For the beast preloader: a logic object holding its UID with its model, both at once; answers the model.</summary>
        public GameObject? CreateActorModelSync(int roleConfigId)
        {
            var path = BuilderHelper.GetAssetPath(roleConfigId);
            GameObject? asset = null;
            uint uid = path == null ? 0 : BuilderHelper.LoadResourcesSync(path, out asset);
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                if (!BuilderHelper.IsRelease) Debug.LogError(string.Format("CreateActorModelSync go is null, roleConfigId:{0}", roleConfigId));
                return null;
            }
            var go = (GameObject)Engine.Object.Instantiate(asset);
            go.tag = m_objTag;
            go.layer = m_objLayer;
            BuilderHelper.InitLogicObjComp(go, false, uid, 0f);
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

        /// <summary>
        /// "{0}_mode" at the beast's level of detail, in the background; a model arriving for a logic object gone,
        /// a beast reused meanwhile or a beast that already has one is given back. The callback hears once.
        /// </summary>
        public void CreateModelAsync(IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB)
            => ModelLoads.Load(actor, roleConfigID, asyncCB, true, true);

        /// <summary>The animator's runtime controller goes, then the beast back to its pool.</summary>
        public void ReleaseActor(IActor actor)
        {
            if (actor is not Beast beast) return;
            if (beast.runtimeAnimator != null) beast.UninitAnimator();
            Beast.Recovery(beast);
        }
    }

    /// <summary>The pets' builder (kind 5): a new pet on a clone of its logic asset, the model at once or in the background.</summary>
    public sealed class PetBuilder : BaseBuilder, ActorFactory.IActorBuilder
    {
        static PetBuilder? s_instance;
        public static PetBuilder Instance => s_instance ??= new PetBuilder();

        public PetBuilder() : base("Pet", "Pet", -1) { }

        public static void Reset() => s_instance = null;

        GameObject? Clone(int roleConfigID, string missing, string? tag, int layer, out uint uid)
        {
            var path = BuilderHelper.GetAssetPath(roleConfigID);
            GameObject? asset = null;
            uid = path == null ? 0 : BuilderHelper.LoadResourcesSync(path, out asset);
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                if (!BuilderHelper.IsRelease) Debug.LogError(string.Format(missing, roleConfigID));
                return null;
            }
            var go = (GameObject)Engine.Object.Instantiate(asset);
            go.tag = tag ?? m_objTag;
            go.layer = layer == -1 ? m_objLayer : layer;
            return go;
        }

        public IActor? CreateActor(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        {
            var pet = new Pet();
            var go = Clone(roleConfigID, "CreateActor go is null, roleConfigID:{0}", tag, layer, out uint uid);
            if (go == null)
            {
                asyncCB?.Invoke(null, null);
                return null;
            }
            BuilderHelper.InitLogicObjComp(go, false, 0, 0f);
            pet.SetObject(guid, go, roleConfigID, actorData!);
            var link = go.GetComponent<ActorObjectData>() ?? go.AddComponent<ActorObjectData>();
            link.Init(pet);
            link.resUID = uid;
            if (createModel) CreateModelAsync(pet, roleConfigID, asyncCB);
            else asyncCB?.Invoke(null, pet);
            return pet;
        }

        public IActor? CreateActorSync(ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer)
        {
            var pet = new Pet();
            var go = Clone(roleConfigID, "CreateActorSync go is null, roleConfigID:{0}", tag, layer, out uint uid);
            if (go == null) return null;
            BuilderHelper.InitLogicObjComp(go, true, uid, 0f);
            pet.SetObject(guid, go, roleConfigID, actorData!);
            CreateModelSync_Impl(pet, roleConfigID);
            return pet;
        }

        public GameObject? CreateModelSync(IActor actor, int roleConfigID) => CreateModelSync_Impl(actor, roleConfigID);

        public void CreateModelAsync(IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB)
            => ModelLoads.Load(actor, roleConfigID, asyncCB, false, false);

        /// <summary>Builds nothing; the caller hears (null, null) at once so that it never waits.</summary>
        public void CreateActorAsync(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
            => asyncCB?.Invoke(null, null);

        public GameObject? CreateActorObjAsync(int roleConfigID, Action<GameObject?>? asyncCB) => CreateActorObjAsync_Impl(roleConfigID, asyncCB);

        public GameObject? CreateActorObjSync(int roleConfigID) => CreateActorObjSync_Impl(roleConfigID);

        public void ReleaseActorObj(GameObject? go) { }

        /// <summary>The animator's runtime controller goes and the pet lets its logic object go.</summary>
        public void ReleaseActor(IActor actor)
        {
            if (actor.runtimeAnimator != null) actor.UninitAnimator();
            actor.gameObject = null;
        }
    }

    /// <summary>The background model loads of the beast and pet builders, with the checks their callbacks share.</summary>
    static class ModelLoads
    {
        /// <summary>
        /// Loads "{0}_mode" (at the actor's level of detail when asked) and attaches it under the logic object the
        /// actor had when asked; a model that cannot be attached is given back and the callback hears (null, null).
        /// </summary>
        public static void Load(IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB, bool withLod, bool onlyWithoutModel)
        {
            var path = BuilderHelper.GetAssetPath(roleConfigID);
            var logic = actor.m_gameObject;
            if (path == null || logic == null)
            {
                asyncCB?.Invoke(null, null);
                return;
            }
            var modelPath = BuilderHelper.ModelPath(path);
            if (withLod) modelPath = BaseBuilder.GetPathWithLod(modelPath, actor);
            ulong id = actor.GetID();
            BuilderHelper.LoadResourcesAsync(modelPath, (uid, asset) =>
            {
                bool stale = logic == null || actor.m_gameObject != logic || actor.GetID() != id;
                if (asset == null || stale || (onlyWithoutModel && actor.m_modelObj != null))
                {
                    BuilderHelper.UnloadResource(ref uid);
                    asyncCB?.Invoke(null, null);
                    return;
                }
                var model = BuilderHelper.NormalModelInit(asset, logic!, uid);
                if (model == null)
                {
                    asyncCB?.Invoke(null, null);
                    return;
                }
                Utility_GameObject.RecursiveSetLayerVal(model.transform, 2, logic!.layer);
                var link = logic.GetComponent<ActorObjectData>() ?? logic.AddComponent<ActorObjectData>();
                link.ModelRootGo = model;
                actor.m_modelObj = model;
                actor.m_isResReady = true;
                actor.RefreshSelf(true);
                asyncCB?.Invoke(model, actor);
            });
        }
    }
}
