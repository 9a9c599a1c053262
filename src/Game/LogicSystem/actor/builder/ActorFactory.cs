/*
 * Maps a kind number to a builder and forwards create and release calls to it. Initialize fills
 * that map, so it has to run before the ByType methods can find anything, and SetBuilder may alter
 * the map afterwards. The static helpers work apart from the map: they load an asset, clone it,
 * and either tie the load's UID to the clone through a release marker or give it back. CreateActor
 * chains logic object, model and ActorObjectData link, and the hero methods then set tag and layer
 * before InitActorComponient copies them to the hit trigger. For UI heroes the work can also be
 * split, with the logic object made first and the model following through a callback.
 */
using Engine;
using Framework;
using NS_Actor;

/// <summary>
/// The kernel's actor factory: one builder per actor kind, every creation and release dispatched by the kind's
/// number, and the scene-object helpers the other creators share. A kind without a builder answers null and, outside
/// release builds, warns.
/// </summary>
public sealed partial class ActorFactory : IInitializeable
{
    /// <summary>
    /// The numeric values are the keys of m_builderDic and arrive as plain ints in the ByType
    /// methods, so renumbering a member changes which builder such a caller reaches.
    /// </summary>
    public enum ActorType
    {
        TYPE_NONE = 0, TYPE_HERO = 1, TYPE_PLAYER = 2, TYPE_MONSTER = 3, TYPE_RIDER = 4, TYPE_PET = 5, TYPE_BEAST = 6,
    }

    /// <summary>What each kind's builder does, in this order.</summary>
    public interface IActorBuilder
    {
        IActor? CreateActor(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer);
        void CreateActorAsync(ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer);
        IActor? CreateActorSync(ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer);
        GameObject? CreateActorObjAsync(int roleConfigID, Action<GameObject?>? asyncCB);
        GameObject? CreateActorObjSync(int roleConfigID);
        void CreateModelAsync(IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB);
        void ReleaseActor(IActor actor);
    }

    public const int DEFAULT_SHENSHOU_ID = 510017;
    public string? m_defaultShenshouPath, lastShenshouPath;

    /// <summary>The builders of the kinds built so far, one each per factory, registered in kind order at start.</summary>
    public static readonly List<(ActorType type, Func<IActorBuilder> builder)> Builders = new()
    {
        (ActorType.TYPE_HERO, () => new HeroBuilder()),
        (ActorType.TYPE_PLAYER, () => new PlayerBuilder()),
        (ActorType.TYPE_MONSTER, () => MonsterBuilder.Instance),
        (ActorType.TYPE_RIDER, () => new RiderBuilder()),
        (ActorType.TYPE_PET, () => PetBuilder.Instance),
        (ActorType.TYPE_BEAST, () => BeastBuilder.Instance),
    };

    /// <summary>
    /// Keyed by the ActorType value cast to int, with one builder per key. Registering a kind again
    /// replaces its entry rather than adding a second.
    /// </summary>
    readonly Dictionary<int, IActorBuilder> m_builderDic = new();

    static bool IsRelease => BuilderHelper.IsRelease;

    public void Initialize()
    {
        // Clearing first means builders set through SetBuilder before this call are lost;
        // replacements have to be registered after Initialize.
        m_builderDic.Clear();
        // Sorting by kind number makes the order of construction independent of the order of the
        // Builders list. If a kind were listed twice, the later entry would win, since the sort is
        // stable and the indexer overwrites.
        foreach (var (type, builder) in Builders.OrderBy(b => (int)b.type)) m_builderDic[(int)type] = builder();
        BaseComponentFactory.PreCreateComp();
    }

    public void UnInitialize() { }

    /// <summary>Registers (or replaces) a kind's builder.</summary>
    public void SetBuilder(ActorType type, IActorBuilder? builder)
    {
        // Passing null unregisters the kind, after which its ByType calls get null from Builder
        // and do nothing more.
        if (builder == null) m_builderDic.Remove((int)type);
        else m_builderDic[(int)type] = builder;
    }

    /// <summary>
    /// Single lookup behind the ByType methods, which use ?. on the result, so an unknown kind
    /// turns the call into a no-op or a null result instead of an exception. The op text serves
    /// only the warning.
    /// </summary>
    IActorBuilder? Builder(int type, string op)
    {
        if (m_builderDic.TryGetValue(type, out var b)) return b;
        if (!IsRelease) Debug.LogWarning(op + ". no builder. type == " + ((ActorType)type).ToString());
        return null;
    }

    public IActor? CreateActorByType(int type, ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        => Builder(type, "CreateActorByType")?.CreateActor(guid, roleConfigID, actorData, asyncCB, createModel, tag, layer);

    /// <summary>
    /// Script entry point taking a signed id. The unchecked cast keeps the 64 bits as they are, so
    /// -1 becomes 18446744073709551615 rather than failing. The null tag and layer -1 are the
    /// values BaseBuilder.OverrideLayerAndTag reads as "leave unchanged".
    /// </summary>
    public IActor? CreateActorByType4Lua(int type, long gID, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel)
        => CreateActorByType(type, unchecked((ulong)gID), roleConfigID, actorData, asyncCB, createModel, null, -1);

    public IActor? CreateActorSyncByType(int type, ulong guid, int roleConfigID, ActorData? actorData, string? tag, int layer)
        => Builder(type, "CreateActorSyncByType")?.CreateActorSync(guid, roleConfigID, actorData, tag, layer);

    public IActor? CreateActorSyncByType4Lua(int type, long gID, int roleConfigID, ActorData? actorData)
        => CreateActorSyncByType(type, unchecked((ulong)gID), roleConfigID, actorData, null, -1);

    public void CreateActorAsyncByType(int type, ulong guid, int roleConfigID, ActorData? actorData, Action<GameObject?, IActor?>? asyncCB, bool createModel, string? tag, int layer)
        => Builder(type, "CreateActorByType")?.CreateActorAsync(guid, roleConfigID, actorData, asyncCB, createModel, tag, layer);

    public GameObject? CreateActorObjAsyncByType(int type, int roleConfigID, Action<GameObject?>? asyncCB)
        => Builder(type, "CreateActorObjAsyncByType")?.CreateActorObjAsync(roleConfigID, asyncCB);

    public GameObject? CreateActorObjSyncByType(int type, int roleConfigID)
        => Builder(type, "CreateActorObjSyncByType")?.CreateActorObjSync(roleConfigID);

    public void CreateModelAsyncByType(int type, IActor actor, int roleConfigID, Action<GameObject?, IActor?>? asyncCB)
        => Builder(type, "CreateModelAsyncByType")?.CreateModelAsync(actor, roleConfigID, asyncCB);

    public void ReleaseActorByType(int type, IActor actor) => Builder(type, "ReleaseActorByType")?.ReleaseActor(actor);

    // ---- scene-object helpers ----

    /// <summary>The logic asset's clone; a named clone gives its UID back when destroyed, an unnamed one at once.</summary>
    public static GameObject? CreateLogicGO(string path, string goName)
    {
        uint uid = BuilderHelper.LoadResourcesSync(path, out var asset);
        if (asset == null)
        {
            BuilderHelper.UnloadResource(ref uid);
            if (!IsRelease) Debug.LogError(string.Format("asset [{0}] is not an Actor", path));
            return null;
        }
        var go = (GameObject)Engine.Object.Instantiate(asset);
        if (!string.IsNullOrEmpty(goName))
        {
            go.name = goName;
            // The marker takes over the UID together with the clone, so the UID must not also be
            // unloaded here.
            BuilderHelper.AddReleaseMarker(go, uid);
        }
        else
        {
            // nothing would hold it: the clone stands alone
            BuilderHelper.UnloadResource(ref uid);
        }
        return go;
    }

    /// <summary>The model ("{0}_mode") cloned under the logic object, holding its UID.</summary>
    public static GameObject? CreateAssetGO(string path, GameObject? logicGo)
    {
        GameObject? asset = null;
        uint uid = 0;
        // The parent is checked before loading, so a missing logic object costs no load and uid
        // stays 0. The error below tells the two failures apart by printing "null" or the parent's
        // name.
        if (logicGo != null) uid = BuilderHelper.LoadResourcesSync(BuilderHelper.ModelPath(path), out asset);
        if (logicGo == null || asset == null)
        {
            BuilderHelper.UnloadResource(ref uid);
            if (!IsRelease) Debug.LogError(string.Format("asset [{0}] is not an Actor or logicGo is {1}", path, logicGo == null ? "null" : logicGo.name));
            return null;
        }
        var go = (GameObject)Engine.Object.Instantiate(asset);
        // With false the clone keeps its local values instead of its world placement. The next
        // line then resets the rotation only, so the asset's own local position and scale remain.
        go.transform.SetParent(logicGo.transform, false);
        go.transform.localRotation = Quaternion.Identity;
        BuilderHelper.AddReleaseMarker(go, uid);
        return go;
    }

    public static void CreateAssetGOAsync(string path, Action<GameObject?>? act) => AssetGOAsync(path, act, false);

    public static void CreateAssetGOAsyncImportant(string path, Action<GameObject?>? act) => AssetGOAsync(path, act, true);

    /// <summary>
    /// Shared body of the two public variants. The path is used as given, without the model suffix
    /// CreateAssetGO applies, so callers pass the full model path; the important flag changes only
    /// which load call is used.
    /// </summary>
    static void AssetGOAsync(string path, Action<GameObject?>? act, bool important)
    {
        Action<uint, GameObject?> done = (uid, asset) =>
        {
            if (asset == null)
            {
                BuilderHelper.UnloadResource(ref uid);
                return;
            }
            var go = (GameObject)Engine.Object.Instantiate(asset);
            // The marker is attached before act runs, so the clone already holds its UID if act
            // destroys it.
            BuilderHelper.AddReleaseMarker(go, uid);
            act?.Invoke(go);
        };
        if (important) BuilderHelper.Resources.LoadAsyncImportant(path, done);
        else BuilderHelper.Resources.LoadAsync(path, done);
    }

    /// <summary>Logic object, its model and the actor link (whose actor, if any, takes the model).</summary>
    public static GameObject? CreateGOByAssetPath(string path, string goName)
    {
        var go = CreateLogicGO(path, goName);
        if (go == null) return null;
        // The model may be null here, and the logic object is still returned without it. A
        // non-null result therefore proves only that the logic part loaded.
        var model = CreateAssetGO(path, go);
        var link = go.GetComponent<ActorObjectData>() ?? go.AddComponent<ActorObjectData>();
        // A link just added by the line above has had no Init call, so the model is normally
        // recorded only when the object already carried a bound link.
        if (link.m_actor != null) link.ModelRootGo = model;
        return go;
    }

    public static GameObject? CreateActor(string? path, string goName)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var go = CreateGOByAssetPath(path, goName);
        if (go == null && !IsRelease) Debug.LogError("Cannot create " + path);
        return go;
    }

    /// <summary>Ties the model's animator and the hit trigger to the logic object; the hero keeps its controller.</summary>
    public static void InitActorComponient(GameObject? go, bool isHero)
    {
        if (go == null) return;
        // The animator is searched for under the model child, so the model has to be parented to
        // go before this method is called.
        var animator = FindModelAnimator(go);
        var moc = Utility_GameObject.GetMOCTrigger(go);
        // Both parts are required; if either is missing, nothing on the object has been changed
        // yet.
        if (animator == null || moc == null) return;
        moc.m_tartgetTransform = go.transform;
        var core = animator.gameObject.GetComponent<AmoralCore>() ?? animator.gameObject.AddComponent<AmoralCore>();
        core.attachActorObjectGo = go;
        core.m_moc = moc;
        TriggerSetUp(go, moc, isHero);
    }

    /// <summary>
    /// Counterpart of InitActorComponient for an object that has no model yet: it needs no
    /// animator. The disabled agent is added before the trigger is looked up, so an object without
    /// a trigger still gets one.
    /// </summary>
    public static void InitLogicObjComp(GameObject? logicObj, bool isHero)
    {
        if (logicObj == null) return;
        AddDisabledAgent(logicObj);
        var moc = Utility_GameObject.GetMOCTrigger(logicObj);
        if (moc == null) return;
        moc.m_tartgetTransform = logicObj.transform;
        TriggerSetUp(logicObj, moc, isHero);
    }

    /// <summary>
    /// Copies tag and layer from go, so callers must have set them beforehand; a later change on go
    /// does not reach the trigger through this method.
    /// </summary>
    static void TriggerSetUp(GameObject go, MOCTrigger moc, bool isHero)
    {
        moc.gameObject.tag = go.tag;
        moc.gameObject.layer = go.layer;
        if (isHero)
        {
            moc.mIsHero = true;
            AddDisabledAgent(go);
            return;
        }
        // For anything but a hero, the controller on the trigger's object is replaced by a trigger
        // capsule of the same radius, height and center on go itself. Without a controller there
        // are no measures to copy and no capsule is added.
        var ctrl = moc.gameObject.GetComponent<CharacterController>();
        if (ctrl == null) return;
        ctrl.enabled = false;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = ctrl.radius;
        capsule.height = ctrl.height;
        capsule.center = ctrl.center;
        capsule.isTrigger = true;
        // Destroyed only after its measures were read. Because it is gone at once, a second call
        // stops at the null check above instead of adding another capsule.
        Engine.Object.DestroyImmediate(ctrl);
    }

    static void AddDisabledAgent(GameObject go)
    {
        var agent = go.GetComponent<NavMeshAgent>() ?? go.AddComponent<NavMeshAgent>();
        agent.enabled = false;
    }

    /// <summary>
    /// Looks at direct children only and settles on the first whose name contains the mode suffix,
    /// even if that child has no Animator. The true argument includes inactive objects in the
    /// search below it.
    /// </summary>
    static Animator? FindModelAnimator(GameObject go)
    {
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.name.Contains(BuilderHelper.ModeSuffix, StringComparison.Ordinal))
                return child.GetComponentInChildren<Animator>(true);
        }
        return null;
    }

    /// <summary>
    /// NormalModelInit of the builders: the model clone under the logic object with its UID, linked to the trigger.
    /// </summary>
    public static GameObject? NormalModelInit(GameObject? modelAsset, GameObject logicObj, uint resUID) => BuilderHelper.NormalModelInit(modelAsset, logicObj, resUID);

    /// <summary>The number after the last "_" of the file name (before its extension); 0 when there is none.</summary>
    public static uint GetLevelObjectId(string? path)
    {
        // The directory is cut first so that underscores in folder names do not count. For
        // "maps/a_b/level_12.prefab" the steps leave "level_12.prefab", "12.prefab" and "12",
        // giving 12. A name without an underscore is parsed whole, so "12.prefab" also gives 12.
        if (string.IsNullOrEmpty(path)) return 0;
        var s = path;
        int i = s.LastIndexOf('/');
        if (i > 0) s = s[(i + 1)..];
        i = s.LastIndexOf('_');
        if (i > 0) s = s[(i + 1)..];
        i = s.LastIndexOf('.');
        if (i > 0) s = s[..i];
        // NumberStyles.None accepts digits only, so signs and spaces give 0, as does a value above
        // 4294967295. A 0 result can thus mean either a real zero or no usable number.
        return s.Length > 0 && uint.TryParse(s, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;
    }

    public static void InitActorComp(IActor actor) { }

    // ---- the hero's objects ----

    public static GameObject? CreateHero(int roleIndex, string strName)
    {
        var go = CreateActor(BuilderHelper.GetAssetPath(roleIndex), strName);
        if (go == null) return null;
        // Tag and layer are set on the root first because the recursive pass and
        // InitActorComponient both read them from it.
        go.tag = "Player";
        go.layer = BuilderHelper.LayerOf("Hero");
        Utility_GameObject.RecursiveSetLayerValAll(go.transform, go.layer);
        ShadowProjector.Create(go.transform);
        InitActorComponient(go, true);
        return go;
    }

    public static GameObject? CreateUIHero(int roleIndex, string strName)
    {
        var go = CreateActor(BuilderHelper.GetAssetPath(roleIndex), strName);
        if (go == null) return null;
        go.tag = "Player";
        // Differs from CreateHero in using the UI layer and creating no shadow projector.
        go.layer = BuilderHelper.LayerOf("UI");
        Utility_GameObject.RecursiveSetLayerValAll(go.transform, go.layer);
        InitActorComponient(go, true);
        return go;
    }

    public static GameObject? CreateUIHeroLogicPart(int roleIndex, out string? resPath, string strName)
    {
        // resPath is filled before the object is created, so it can be non-null even when the
        // method returns null.
        resPath = BuilderHelper.GetAssetPath(roleIndex);
        if (resPath == null) return null;
        var go = BuilderHelper.GetPlayerLogicObject(resPath, strName);
        if (go == null) return null;
        go.tag = "Player";
        go.layer = BuilderHelper.LayerOf("UI");
        return go;
    }

    /// <summary>The high-detail model under a UI hero's logic object; the script's function hears the object.</summary>
    public static void CreateUIHeroAssets(int roleIndex, GameObject? tempGo, NLua.LuaFunction? func)
    {
        var path = BuilderHelper.GetAssetPath(roleIndex);
        if (path == null)
        {
            // No load is started on this path, so the callback's finally block will not run and
            // the script function is released here.
            func?.Dispose();
            return;
        }
        CreateAssetGOAsync(string.Format(BuilderHelper.HighModeFormat, path), model =>
        {
            try
            {
                // The load may finish after tempGo has gone. The fresh clone then has no parent to
                // join and is destroyed; its UID is held by the marker AssetGOAsync attached.
                if (tempGo == null || model == null)
                {
                    if (model != null) Engine.Object.Destroy(model);
                    return;
                }
                var t = model.transform;
                t.SetParent(tempGo.transform, false);
                t.localPosition = Vector3.Zero;
                t.localRotation = Quaternion.Identity;
                float s = BuilderHelper.GetAssetScale(roleIndex);
                t.localScale = new Vector3(s, s, s);
                model.tag = tempGo.tag;
                model.layer = tempGo.layer;
                // Has to follow SetParent, since FindModelAnimator searches the children of
                // tempGo.
                InitActorComponient(tempGo, true);
                var link = tempGo.GetComponent<ActorObjectData>();
                if (link?.m_actor is { } actor)
                {
                    // Removes the previous model before the link is overwritten, as the link's
                    // reference to it is lost on the next line. The comparison keeps the new model
                    // from being destroyed if it is already the linked one.
                    if (link.ModelRootGo != null && link.ModelRootGo != model) Engine.Object.DestroyImmediate(link.ModelRootGo);
                    link.ModelRootGo = model;
                    // Set before RefreshSelf so the refresh sees the resources as ready.
                    actor.m_isResReady = true;
                    actor.RefreshSelf(true);
                }
                // The earlier layer assignment covers only the model's root; this pass reaches the
                // objects beneath it.
                Utility_GameObject.RecursiveSetLayerValAll(tempGo.transform, tempGo.layer);
                // The script is called only while a main Lua state exists, and after the model is
                // fully set up.
                if (func != null && LuaClient.GetMainState() != null) func.Call(tempGo);
            }
            finally
            {
                // Runs on the early return and on exceptions too, so once the callback has
                // started, func is disposed whether or not it was called.
                func?.Dispose();
            }
        });
    }
}
