/*
 * Builds game objects in two halves, a logic object that carries the actor link and a visible
 * model placed under it. The immediate creators return both together; most background ones go
 * through LogicThenModel, which returns the logic object at once and runs the caller's step when
 * the model arrives. LinkModel then tells the actor its model is ready. Loads made through
 * BuilderHelper yield a uid that passes to the object built from it or goes back through
 * UnloadResource, and a script function is spent by CallOnce or released with Dispose. The UI
 * beast requests share lastShenshouPath, by which an arriving load learns whether it is still
 * wanted.
 */
using Engine;
using NLua;
using NS_Actor;
using NS_Monster;

/// <summary>
/// The factory's creators of non-combat objects: NPCs, followers, UI models of followers and divine beasts, scene
/// blocks, portals, fishing spots and plain scene objects. The asynchronous ones answer a script function exactly
/// once, or not at all where the request is dropped; the paths scripts pass are asset names only.
/// </summary>
public sealed partial class ActorFactory
{
    /// <summary>
    /// Follows the asset path in the warnings logged just before a UI model or UI beast is replaced
    /// by the default one.
    /// </summary>
    public const string MissingShenshouWarning = "找不到神兽资源，加载默认神兽";

    /// <summary>
    /// Warn and Error are silent in release builds. CheckName and CallOnce log through Debug
    /// directly, so their messages appear there too.
    /// </summary>
    static void Warn(string text)
    {
        if (!IsRelease) Debug.LogWarning(text);
    }

    static void Error(string text)
    {
        if (!IsRelease) Debug.LogError(text);
    }

    /// <summary>A script's asset name: relative, forward slashes, no way up or out.</summary>
    public static bool IsAssetName(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        // The colon test also turns away drive letters and URL schemes, which do not start with a
        // slash.
        if (path[0] == '/' || path.Contains('\\') || path.Contains(':') || path.Contains('\0')) return false;
        // Whole parts are compared, so "a/../b" is refused while "a..b/c" passes.
        foreach (var part in path.Split('/'))
            if (part == "..") return false;
        return true;
    }

    /// <summary>
    /// Callers stop on false, and those holding a script function must release it themselves, since
    /// this check knows nothing of it.
    /// </summary>
    static bool CheckName(string? path, string op)
    {
        if (IsAssetName(path)) return true;
        Debug.LogError(string.Format("{0}: refused asset name \"{1}\"", op, path));
        return false;
    }

    /// <summary>Calls the script's function once and lets it go; a failing script is logged, never thrown.</summary>
    static void CallOnce(LuaFunction? func, params object?[] args)
    {
        if (func == null) return;
        try
        {
            // Once the Lua state is gone the call is skipped, but the function is still released
            // in the finally block. The caller must not use it again either way.
            if (LuaClient.GetMainState() != null) func.Call(args);
        }
        catch (Exception e)
        {
            Debug.LogError("script callback failed: " + e.Message);
        }
        finally
        {
            func.Dispose();
        }
    }

    /// <summary>
    /// Does nothing unless the logic object has an ActorObjectData with an actor set on it. The
    /// model and the ready flag are stored before RefreshSelf, so that the refresh already sees
    /// both.
    /// </summary>
    static void LinkModel(GameObject logic, GameObject? model)
    {
        var link = logic.GetComponent<ActorObjectData>();
        if (link?.m_actor is not { } actor) return;
        link.ModelRootGo = model;
        actor.m_isResReady = true;
        actor.RefreshSelf(true);
    }

    /// <summary>
    /// The model keeps its own scale, and its own rotation too unless resetRotation is set; only
    /// its position is forced to the logic object's origin.
    /// </summary>
    static void Parent(GameObject model, GameObject logic, bool resetRotation)
    {
        var t = model.transform;
        t.SetParent(logic.transform, false);
        t.localPosition = Vector3.Zero;
        if (resetRotation) t.localRotation = Quaternion.Identity;
    }

    /// <summary>The logic object now and "{0}_mode" later; the step hears both only while the logic object lives.</summary>
    static GameObject? LogicThenModel(int roleIndex, string strName, string layer, Action<GameObject, GameObject>? onModel, bool important = false)
    {
        // A role without an asset path, or without a logic object, returns null before any model
        // is requested, so onModel will never run. Callers that hold a script function rely on
        // this to release it themselves.
        var path = BuilderHelper.GetAssetPath(roleIndex);
        if (path == null) return null;
        var go = CreateLogicGO(path, strName);
        if (go == null) return null;
        go.layer = BuilderHelper.LayerOf(layer);
        Action<GameObject?> arrived = model =>
        {
            if (model == null) return;
            // The variable is never reassigned, so it equals null here only when the logic object
            // was destroyed during the load. The model would then have no parent, so it is
            // destroyed as well.
            if (go == null)
            {
                Engine.Object.Destroy(model);
                return;
            }
            onModel?.Invoke(go, model);
        };
        if (important) CreateAssetGOAsyncImportant(BuilderHelper.ModelPath(path), arrived);
        else CreateAssetGOAsync(BuilderHelper.ModelPath(path), arrived);
        return go;
    }

    // ---- at once ----

    static GameObject? CreateOnLayer(int roleIndex, string strName, string layer)
    {
        // Only the root object gets the layer here; children keep theirs, unlike in the UI
        // creators, which set the layer all the way down.
        var go = CreateActor(BuilderHelper.GetAssetPath(roleIndex), strName);
        if (go == null) return null;
        go.layer = BuilderHelper.LayerOf(layer);
        return go;
    }

    public static GameObject? CreateNpc(int roleIndex, string strName)
    {
        var go = CreateOnLayer(roleIndex, strName, "Npc");
        // CreateActor has already built the model, so the link is handed its own ModelRootGo again
        // just to mark the actor ready and refresh it.
        if (go != null) LinkModel(go, go.GetComponent<ActorObjectData>()?.ModelRootGo);
        return go;
    }

    public static GameObject? CreateFollower(int roleIndex, string strName) => CreateOnLayer(roleIndex, strName, "Follower");

    public static GameObject? CreateSceneBlock(int roleIndex, string strName) => CreateOnLayer(roleIndex, strName, "Collider_SE");

    public static GameObject? CreateSceneSwitch(int roleIndex, string strName) => CreateOnLayer(roleIndex, strName, "Collider_SE");

    public static GameObject? CreateCatchFishPoint(int roleIndex, string strName) => CreateOnLayer(roleIndex, strName, "Collider_SE");

    public static GameObject? CreateUIFollower(int roleIndex, string strName)
    {
        var go = CreateActor(BuilderHelper.GetAssetPath(roleIndex), strName);
        if (go == null) return null;
        go.tag = "Follower";
        Utility_GameObject.RecursiveSetLayerValAll(go.transform, BuilderHelper.LayerOf("UI"));
        InitActorComponient(go, true);
        // The object serves as its own model here: logic and model are one and the same, so the
        // link points back to it.
        if (go.GetComponent<ActorObjectData>() != null) LinkModel(go, go);
        return go;
    }

    // ---- in the background ----

    public static GameObject? CreateNpcAsync(int roleIndex, string strName, LuaFunction? func)
    {
        // The model is placed, layered and linked before the script is called, so the script meets
        // a finished NPC. It receives the logic object, the role index and the model.
        var go = LogicThenModel(roleIndex, strName, "Npc", (logic, model) =>
        {
            Parent(model, logic, false);
            model.layer = logic.layer;
            LinkModel(logic, model);
            CallOnce(func, logic, roleIndex, model);
        });
        // Without a logic object the step above never runs, so the script function is released
        // here uncalled.
        if (go == null)
        {
            Error(string.Format("CreateNpcAsync go is null, roleIndo:{0}, strName:{1}", roleIndex, strName));
            func?.Dispose();
        }
        return go;
    }

    /// <summary>
    /// A client AI is started only when the server does not drive the switch. It starts on the
    /// logic object at once, without waiting for the model.
    /// </summary>
    public static GameObject? CreateSceneSwitchAsync(int roleIndex, bool isServerAI, string strName)
    {
        var go = LogicThenModel(roleIndex, strName, "Collider_SE", (logic, model) =>
        {
            Parent(model, logic, false);
            model.layer = logic.layer;
        });
        if (go == null) Error(string.Format("CreateNpcAsync go is null, roleIndo:{0}, strName:{1}", roleIndex, strName));
        else if (!isServerAI) Framework.GameKernel.GetAISystem()?.CreateClientAI(roleIndex, go);
        return go;
    }

    /// <summary>
    /// Takes no script function, so nothing tells the caller when the model has arrived under the
    /// returned object.
    /// </summary>
    public static GameObject? CreateCatchFishPointAsync(int roleIndex, string strName)
    {
        var go = LogicThenModel(roleIndex, strName, "Collider_SE", (logic, model) =>
        {
            Parent(model, logic, false);
            model.layer = logic.layer;
        });
        if (go == null) Error(string.Format("CreateNpcAsync go is null, roleIndo:{0}, strName:{1}", roleIndex, strName));
        return go;
    }

    /// <summary>
    /// Builds the logic object alone and requests no model, unlike CreateSceneSwitchAsync.
    /// </summary>
    public static GameObject? CreateSceneBlockAsync(int roleIndex, bool isServerAI, string strName)
    {
        var path = BuilderHelper.GetAssetPath(roleIndex);
        var go = path == null ? null : CreateLogicGO(path, strName);
        if (go == null) return null;
        go.tag = "Monster";
        go.layer = BuilderHelper.LayerOf("Collider_SE");
        return go;
    }

    /// <summary>
    /// The script function is given by name and looked up only when the model arrives. If the name
    /// is empty or not found by then, the follower is still completed and nobody is called.
    /// </summary>
    public static GameObject? CreateFollowerAsync(int roleIndex, string strName, string? funCallback)
    {
        var go = LogicThenModel(roleIndex, strName, "Follower", (logic, model) =>
        {
            Parent(model, logic, true);
            Warn(string.Format("{0}<---->{1}", model.name, model.transform.localRotation));
            model.layer = logic.layer;
            var named = string.IsNullOrEmpty(funCallback) ? null : LuaClient.Instance?.GetFunction(funCallback, false);
            named?.Call(logic, roleIndex);
        });
        if (go == null) Error(string.Format("CreateFollowerAsync go is null, roleIndo:{0}, strName:{1}", roleIndex, strName));
        return go;
    }

    public static GameObject? CreateUIFollowerAsync(int roleIndex, string strName, LuaFunction? func)
    {
        var go = LogicThenModel(roleIndex, strName, "UI", (logic, model) =>
        {
            Parent(model, logic, true);
            logic.tag = "Follower";
            model.tag = "Follower";
            model.layer = BuilderHelper.LayerOf("UI");
            InitActorComponient(logic, true);
            LinkModel(logic, model);
            // Runs after the model is attached and the components are set up, so that the whole
            // tree under the logic object takes the UI layer.
            Utility_GameObject.RecursiveSetLayerValAll(logic.transform, model.layer);
            CallOnce(func, logic);
        });
        if (go == null)
        {
            Error(string.Format("CreateUIFollowerAsync go is null, roleIndo:{0}, strName:{1}", roleIndex, strName));
            func?.Dispose();
        }
        return go;
    }

    // ---- NPCs in two steps ----

    public static GameObject? CreateNpcLogicPart(int roleIndex, string strName)
    {
        // First of the two steps: this makes the NPC without a model, and SyncLoadNpcMode or
        // AsyncLoadNpcMode adds the model later to the object returned here.
        var path = BuilderHelper.GetAssetPath(roleIndex);
        var go = path == null ? null : CreateLogicGO(path, strName);
        if (go == null) return null;
        BaseComponentFactory.New_ShadowQuad().Init(go, true);
        go.layer = BuilderHelper.LayerOf("Npc");
        // Makes sure the component is there for LinkModel, which still does nothing until an actor
        // has been set on it.
        if (go.GetComponent<ActorObjectData>() == null) go.AddComponent<ActorObjectData>();
        return go;
    }

    /// <summary>
    /// Returns null when the role has no asset path, the logic part is missing or the model does
    /// not load. Otherwise the model sits at the logic part's origin and carries its tag.
    /// </summary>
    public static GameObject? SyncLoadNpcMode(int roleIndex, GameObject? logicPart)
    {
        var path = BuilderHelper.GetAssetPath(roleIndex);
        if (path == null || logicPart == null) return null;
        var model = CreateAssetGO(path, logicPart);
        if (model == null) return null;
        model.transform.localPosition = Vector3.Zero;
        model.tag = logicPart.tag;
        LinkModel(logicPart, model);
        return model;
    }

    public static void AsyncLoadNpcMode(int roleIndex, GameObject? logicPart, LuaFunction? callback)
    {
        var path = BuilderHelper.GetAssetPath(roleIndex);
        if (path == null || logicPart == null)
        {
            callback?.Dispose();
            return;
        }
        CreateAssetGOAsyncImportant(BuilderHelper.ModelPath(path), model =>
        {
            if (model == null) return;
            // The logic part may have been destroyed while the model was loading. The model is
            // then thrown away and the script function released uncalled.
            if (logicPart == null)
            {
                Engine.Object.Destroy(model);
                callback?.Dispose();
                return;
            }
            Parent(model, logicPart, false);
            model.layer = logicPart.layer;
            model.tag = logicPart.tag;
            LinkModel(logicPart, model);
            // The script gets the model alone, since it already holds the logic part it passed in.
            CallOnce(callback, model);
        });
    }

    /// <summary>
    /// Gives back the shadow quad and clears the link to the model; it does not itself destroy the
    /// logic part or the model.
    /// </summary>
    public static void UnloadNpcModeResource(GameObject? logicPart, int roleIndex)
    {
        if (logicPart == null) return;
        ShadowQuad.Recycle(logicPart);
        var link = logicPart.GetComponent<ActorObjectData>();
        if (link != null) link.ModelRootGo = null;
    }

    public static void UnloadNpcResource(int roleIndex) { }

    // ---- UI models ----

    /// <summary>The default divine beast's logic asset path (resource row 510017), looked up once.</summary>
    public string? GetDefaultShenshouPath() => m_defaultShenshouPath ??= BuilderHelper.GetAssetPath(DEFAULT_SHENSHOU_ID);

    /// <summary>
    /// The effect component is added only when missing, so a second call on the same object does no
    /// harm.
    /// </summary>
    static void ToUILayer(GameObject go)
    {
        Utility_GameObject.RecursiveSetLayerValAll(go.transform, BuilderHelper.LayerOf("UI"));
        if (go.GetComponent<UIEffect>() == null) go.AddComponent<UIEffect>();
    }

    /// <summary>A UI model at once; an unknown model shows the default divine beast.</summary>
    public GameObject? CreateUIModel(string path, string goName)
    {
        if (!CheckName(path, "CreateUIModel")) return null;
        var logic = CreateLogicGO(path, goName);
        var model = logic == null ? null : CreateAssetGO(path, logic);
        var def = GetDefaultShenshouPath();
        // The default is tried once at most. If path is already the default, or no default is
        // known, a logic object whose model failed is returned without a model, and a missing
        // logic object gives null.
        if ((logic == null || model == null) && path != def && def != null)
        {
            Warn(path + " " + MissingShenshouWarning);
            if (logic != null) Engine.Object.Destroy(logic);
            logic = CreateLogicGO(def, goName);
            if (logic != null) CreateAssetGO(def, logic);
        }
        if (logic == null) return null;
        ToUILayer(logic);
        return logic;
    }

    /// <summary>
    /// A UI model whose model follows; a failed request warns, is asked again with the default divine beast, and its
    /// callback still runs once. A missing part is replaced by an empty object.
    /// </summary>
    public GameObject? CreateUIModelAsyn(string path, string goName, LuaFunction? callBack)
    {
        if (!CheckName(path, "CreateUIModelAsyn"))
        {
            callBack?.Dispose();
            return null;
        }
        var logic = CreateLogicGO(path, goName);
        // a missing model is heard too: the request then goes again with the default
        BuilderHelper.LoadResourcesAsync(BuilderHelper.ModelPath(path), (uid, asset) =>
        {
            GameObject? model = null;
            // A failed load still hands over a uid, which is given back at once; a good one is
            // tied to the new model by the marker below.
            if (asset == null) BuilderHelper.UnloadResource(ref uid);
            else
            {
                model = (GameObject)Engine.Object.Instantiate(asset);
                BuilderHelper.AddReleaseMarker(model, uid);
            }
            var def = GetDefaultShenshouPath();
            // The repeated request carries path equal to def, so this test fails the second time
            // and the recursion ends there, with empty objects filling any gap.
            if ((logic == null || model == null) && path != def && def != null)
            {
                Warn(path + " " + MissingShenshouWarning);
                // the default request answers the script: going on here too would call it twice, once with an
                // empty model that nobody releases
                if (model != null) Engine.Object.Destroy(model);
                if (logic != null) Engine.Object.Destroy(logic);
                CreateUIModelAsyn(def, goName, callBack);
                return;
            }
            // Reached with a missing half only when there is no other default to try, so the
            // script still receives an object, if an empty one.
            var l = logic ?? new GameObject(string.IsNullOrEmpty(goName) ? "UIModel" : goName);
            var m = model ?? new GameObject("empty_mode");
            m.transform.SetParent(l.transform, false);
            // Comes after the model is attached, so that the layer reaches the model too.
            ToUILayer(l);
            CallOnce(callBack, l);
        });
        // This object, which may be null, is not final: if the default is needed it is destroyed
        // and another is built. Scripts should keep the one passed to the callback.
        return logic;
    }

    /// <summary>
    /// Turns a loaded logic asset into a finished UI beast. When modelAsset is null, as
    /// CreateUIShenshou passes it, the model is loaded by path; otherwise the given asset is placed
    /// under the new object together with modelUid and then found again by name.
    /// </summary>
    UIShenshou? BuildUIShenshou(GameObject asset, uint uid, string path, string goName, int roleConfigID, GameObject? modelAsset, uint modelUid)
    {
        var actor = UIShenshou.Get();
        var go = (GameObject)Engine.Object.Instantiate(asset);
        if (!string.IsNullOrEmpty(goName)) go.name = goName;
        var link = go.GetComponent<ActorObjectData>() ?? go.AddComponent<ActorObjectData>();
        // The link receives the actor and the asset's uid before the components are set up and
        // SetObject runs. From here on the uid belongs to the link.
        link.Init(actor);
        link.resUID = uid;
        if (modelAsset != null) BuilderHelper.NormalModelInit(modelAsset, go, modelUid);
        InitLogicObjComp(go, false);
        actor.SetObject(0, go, roleConfigID, null!);
        if (modelAsset == null) link.ModelRootGo = CreateAssetGO(path, go);
        else link.ModelRootGo = go.transform.childCount > 0 ? FindModel(go) : null;
        Utility_GameObject.RecursiveSetLayerValAll(go.transform, BuilderHelper.LayerOf("UI"));
        return actor;
    }

    /// <summary>
    /// Looks at direct children only and returns the first whose name contains the model suffix,
    /// case included, or null when none does.
    /// </summary>
    static GameObject? FindModel(GameObject go)
    {
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).name.Contains(BuilderHelper.ModeSuffix, StringComparison.Ordinal)) return t.GetChild(i).gameObject;
        return null;
    }

    /// <summary>A divine beast for a UI screen at once, the default one standing in for a missing asset.</summary>
    public UIShenshou? CreateUIShenshou(string path, string goName, int roleConfigID)
    {
        if (!CheckName(path, "CreateUIShenshou")) return null;
        var def = GetDefaultShenshouPath();
        uint uid = BuilderHelper.LoadResourcesSync(path, out var asset);
        if (asset == null && path != def && def != null)
        {
            BuilderHelper.UnloadResource(ref uid);
            Warn(path + " " + MissingShenshouWarning);
            // path itself is switched, so that BuildUIShenshou loads the default beast's model and
            // not the one that is missing.
            path = def;
            uid = BuilderHelper.LoadResourcesSync(path, out asset);
        }
        if (asset == null)
        {
            BuilderHelper.UnloadResource(ref uid);
            // path still differs from def here only when no default path is known, because the
            // step above makes them equal in every other case.
            if (path != def) Error(string.Format("CreateActorSync go is null, roleConfigID:{0}", roleConfigID));
            return null;
        }
        return BuildUIShenshou(asset, uid, path, goName, roleConfigID, null, 0);
    }

    /// <summary>
    /// A divine beast for a UI screen whose asset loads in the background; only the newest request builds. A
    /// superseded or failed load is given back and builds nothing; a failed one is asked again with the default.
    /// </summary>
    public UIShenshou? CreateUIShenshouAsyn(string path, string goName, int roleConfigID, LuaFunction? callBack)
    {
        if (!CheckName(path, "CreateUIShenshouAsyn"))
        {
            callBack?.Dispose();
            return null;
        }
        // Two assets are involved: the logic asset comes from roleConfigID and loads at once,
        // while path names the model and loads in the background.
        var logicPath = BuilderHelper.GetAssetPath(roleConfigID);
        uint lUid = 0;
        GameObject? logicAsset = null;
        if (logicPath != null) lUid = BuilderHelper.LoadResourcesSync(logicPath, out logicAsset);
        if (logicAsset == null)
        {
            BuilderHelper.UnloadResource(ref lUid);
            Error(string.Format("CreateActorSync go is null, roleConfigID:{0}", roleConfigID));
            callBack?.Dispose();
            return null;
        }
        var actor = UIShenshou.Get();
        // Requests are told apart by path alone. Ask for A and then B, and A's arrival finds B
        // here and gives its loads back; ask for A twice, and both arrivals match.
        lastShenshouPath = path;
        BuilderHelper.LoadResourcesAsync(path, (uid, asset) =>
        {
            if (asset == null || lastShenshouPath != path)
            {
                BuilderHelper.UnloadResource(ref uid);
                // The logic asset was loaded before the model was known to be usable, so its uid
                // goes back as well. The repeated request loads the logic asset again for itself.
                BuilderHelper.UnloadResource(ref lUid);
                var def = GetDefaultShenshouPath();
                if (asset == null && lastShenshouPath == path && path != def && def != null)
                {
                    Warn(path + " " + MissingShenshouWarning);
                    // The script function moves on to the new request, so it must not be released
                    // here; in the other case nobody will call it, and it is disposed.
                    CreateUIShenshouAsyn(def, goName, roleConfigID, callBack);
                }
                else callBack?.Dispose();
                return;
            }
            var go = (GameObject)Engine.Object.Instantiate(logicAsset);
            if (!string.IsNullOrEmpty(goName)) go.name = goName;
            var link = go.GetComponent<ActorObjectData>() ?? go.AddComponent<ActorObjectData>();
            link.Init(actor);
            // The logic asset's uid now belongs to the link, and the model's uid goes to
            // NormalModelInit with its asset, so neither is unloaded on this path.
            link.resUID = lUid;
            var model = BuilderHelper.NormalModelInit(asset, go, uid);
            InitLogicObjComp(go, false);
            actor.SetObject(0, go, roleConfigID, null!);
            CreateAssetGO(path, go);
            link.ModelRootGo = model;
            Utility_GameObject.RecursiveSetLayerValAll(go.transform, BuilderHelper.LayerOf("UI"));
            CallOnce(callBack, actor);
        });
        // The record may still have no object, as SetObject runs only when the load arrives. After
        // a repeat with the default a different record is filled, so rely on the one passed to the
        // callback.
        return actor;
    }

    // ---- scene objects ----

    /// <summary>A scene object whose model follows; the script hears (role, model), or (role) alone when there is no object.</summary>
    public static GameObject? CreateSceneObjsAsync(int roleIndex, string strName, LuaFunction? func)
    {
        var path = BuilderHelper.GetAssetPath(roleIndex);
        uint uid = 0;
        GameObject? asset = null;
        if (path != null) uid = BuilderHelper.LoadResourcesSync(path, out asset);
        if (asset == null)
        {
            BuilderHelper.UnloadResource(ref uid);
            Error(string.Format("CreateSceneObjsAsync go is null, roleConfigID:{0}", roleIndex));
            CallOnce(func, roleIndex);
            return null;
        }
        var go = (GameObject)Engine.Object.Instantiate(asset);
        if (!string.IsNullOrEmpty(strName)) go.name = strName;
        // Hands the uid to the new object, which matches the UnloadResource call on the failure
        // path above.
        BuilderHelper.AddReleaseMarker(go, uid);
        BuilderHelper.LoadResourcesAsync(BuilderHelper.ModelPath(path!), (mUid, modelAsset) =>
        {
            // A missing model, or an object destroyed during the load, leaves the script
            // unanswered: its function is released uncalled. The answer with the role alone comes
            // only from the missing logic asset above.
            if (modelAsset == null || go == null)
            {
                BuilderHelper.UnloadResource(ref mUid);
                func?.Dispose();
                return;
            }
            var model = BuilderHelper.NormalModelInit(modelAsset, go, mUid);
            // The model takes the layer of the scene object all the way down. If no model was made
            // this is skipped, and the script receives null in its place.
            if (model != null) Utility_GameObject.RecursiveSetLayerValAll(model.transform, go.layer);
            CallOnce(func, roleIndex, model);
        });
        return go;
    }
}
