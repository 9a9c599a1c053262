/*
 * Keeps the scene objects that scenario steps create, runs steps written as Lua classes, and links
 * scene triggers and compiled callers to the scenario scripts. ScenarioObjMgr loads an asset,
 * instantiates it and records the copy with its resource handle, so that DeleteObj or ClearAll can
 * destroy the one and release the other. ScenarioaLuaBase must go through Init before its other
 * steps have any script functions to call, and Stop lets go of every Lua reference it holds.
 * ScenarioTrigger and ScenarioUtil keep no script objects and reach the scripts by function name
 * through ScenarioLua.
 */
using Engine;
using NLua;
using NS_Actor;
using Zorv.ResourceSys;

namespace Scenario
{
    /// <summary>The scene objects made by scenario steps, under numeric keys the scripts choose.</summary>
    public class ScenarioObjMgr
    {
        /// <summary>
        /// Ties a copy to the handle of the asset it came from, since both must be let go together.
        /// A resUID of 0 means there is no handle to release.
        /// </summary>
        public struct ObjInfo
        {
            public string path;
            public GameObject go;
            public uint resUID;
        }

        static ScenarioObjMgr? s_instance;

        /// <summary>
        /// An entry owns its object and handle: taking one out without passing it to Drop leaves
        /// both alive.
        /// </summary>
        public Dictionary<uint, ObjInfo> m_objDic = new();

        // copies made under a key already in use: not in the map, but destroyed and released by ClearAll, since
        // nobody else holds their resource handle
        readonly List<ObjInfo> _unkeyed = new();

        /// <summary>Loads an asset synchronously: the asset and its resource handle (tests put their own).</summary>
        internal static Func<string, (GameObject? asset, uint resUID)> Load { get; set; } = path =>
        {
            // Without a resource manager the answer has the same form as a failed load, and the 0
            // tells CreateObjByPath that nothing needs releasing.
            var mgr = ResourceManager.Instance;
            if (mgr == null) return (null, 0);
            uint uid = mgr.LoadSync<GameObject>(path, out var asset);
            return (asset, uid);
        };

        /// <summary>Releases a resource handle.</summary>
        internal static Action<uint> Release { get; set; } = uid => ResourceManager.Instance?.Unload(ref uid);

        public static ScenarioObjMgr Instance() => s_instance ??= new ScenarioObjMgr();

        public void init() { }

        /// <summary>
        /// Returns null when the path is empty, the load fails or no copy can be made; on each
        /// failure after a load, the handle is released here because no entry will hold it. If key
        /// 7 is used twice, the caller still gets the second copy, but DeleteObj(7) destroys the
        /// first and the second lives until ClearAll.
        /// </summary>
        public GameObject? CreateObjByPath(uint key, string path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            var (asset, uid) = Load(path);
            if (asset == null)
            {
                // A load can hand back a handle without a usable asset, so the handle is checked
                // apart from the asset.
                if (uid != 0) Release(uid);
                return null;
            }
            var copy = Engine.Object.Instantiate(asset) as GameObject;
            if (copy == null)
            {
                Release(uid);
                return null;
            }
            if (!AddObj(key, path, copy, uid)) _unkeyed.Add(new ObjInfo { path = path, go = copy, resUID = uid });
            return copy;
        }

        public GameObject? CreateObjByResId(uint key, int resId)
        {
            // The cast keeps the bits, so a negative id does not throw: -1 is looked up as
            // 4294967295.
            var row = NS_DataCenter.ResBinData.Instance.GetResConfigByID(unchecked((uint)resId));
            if (row.Invalid()) return null;
            return CreateObjByPath(key, row.szResFile ?? "");
        }

        /// <summary>
        /// True means the map has taken over the object and its handle. False, for a null object or
        /// a key in use, leaves both with the caller, and the existing entry is not replaced.
        /// </summary>
        public bool AddObj(uint key, string path, GameObject? value, uint resUID)
        {
            if (value == null) return false;
            if (m_objDic.ContainsKey(key))
            {
                BaseAction.DevLog("ScenarioObjMgr warning. Key is all ready in dictionary. key:" + key);
                return false;
            }
            m_objDic[key] = new ObjInfo { path = path, go = value, resUID = resUID };
            return true;
        }

        public void DeleteObj(uint key)
        {
            if (!m_objDic.Remove(key, out var info)) return;
            Drop(info);
        }

        public void ClearAll()
        {
            // The keys are copied first because DeleteObj removes entries while the loop runs.
            foreach (var key in new List<uint>(m_objDic.Keys)) DeleteObj(key);
            var rest = _unkeyed.ToArray();
            _unkeyed.Clear();
            foreach (var info in rest) Drop(info);
        }

        static void Drop(ObjInfo info)
        {
            if (info.go != null) Engine.Object.Destroy(info.go);
            if (info.resUID != 0) Release(info.resUID);
        }
    }

    /// <summary>A step whose behaviour is a Lua class: the module's "Create" makes the instance, its functions run the step.</summary>
    public class ScenarioaLuaBase : BaseAction
    {
        public string fullLuaFileName = "";
        public LuaTable? luaTable;
        public string m_luaFileName = "";
        public string m_luaClassName = "";
        public LuaTable? self;
        public LuaFunction? onInit, onStart, onUpdate, onFinish;

        /// <summary>
        /// Loads the module, calls Create on the class named after the file, then binds the
        /// instance's functions and calls its Init. When there is no Lua client or state it returns
        /// early, self stays null and the later steps skip their script calls.
        /// </summary>
        public override void Init(IActor? actor)
        {
            base.Init(actor);
            var client = LuaClient.Instance;
            var lua = LuaClient.GetMainState();
            if (client == null || lua == null) return;
            fullLuaFileName = (fullLuaFileName ?? "").Replace('\\', '/');
            // The class name is the part after the last slash: "a\b\Step" becomes "a/b/Step",
            // which is required as a whole, and the class is then looked up as "Step".
            int slash = fullLuaFileName.LastIndexOf('/');
            m_luaFileName = slash < 0 ? fullLuaFileName : fullLuaFileName[(slash + 1)..];
            // every look-up and call runs protected: a full state or a failing __index is a logged error
            using (var require = client.FindFunction("require"))
                if (require != null) client.SafeCall(require, "require " + fullLuaFileName, fullLuaFileName);
            m_luaClassName = m_luaFileName;
            var cls = client.FindValue(null, m_luaClassName) as LuaTable;
            object?[]? made = null;
            if (cls != null && client.FindFunction(cls, "Create") is { } create)
            {
                made = client.SafeCall(create, m_luaClassName + ".Create", luaTable);
                create.Dispose();
            }
            cls?.Dispose();
            // A missing class, a missing Create, a failed call and a first result that is not a
            // table all end here, so past this point self is a real instance.
            if (made is not { Length: > 0 } || made[0] is not LuaTable instance)
                throw new NLua.Exceptions.LuaException(m_luaClassName + " does not have a New function !");
            self = instance;
            // Binding comes before the script's Init, so Init can already reach this action
            // through self.Class.
            InitLuaFunc();
            if (onInit != null) client.SafeCall(onInit, m_luaClassName + ".Init", self, actor);
        }

        public void InitLuaFunc()
        {
            var client = LuaClient.Instance;
            if (client == null || LuaClient.GetMainState() == null || self == null) return;
            using var rawget = client.FindFunction("rawget");
            using var rawset = client.FindFunction("rawset");
            if (rawget == null || rawset == null) return;
            // rawget ignores metatables, so a function is found only if it sits in the instance
            // table itself; one inherited through __index gives null and that step is skipped.
            LuaFunction? Get(string name) => client.SafeCall(rawget, "rawget", self, name) is { Length: > 0 } r ? r[0] as LuaFunction : null;
            onInit = Get("Init");
            onStart = Get("Start");
            onUpdate = Get("Update");
            onFinish = Get("Finish");
            client.SafeCall(rawset, "rawset", self, "Class", this);
        }

        public override void Start()
        {
            base.Start();
            if (onStart != null) LuaClient.Instance?.SafeCall(onStart, m_luaClassName + ".Start", self);
        }

        public override void Update(float timeNow)
        {
            if (onUpdate != null) LuaClient.Instance?.SafeCall(onUpdate, m_luaClassName + ".Update", self, (double)timeNow);
        }

        public override void Finish()
        {
            base.Finish();
            if (onFinish != null) LuaClient.Instance?.SafeCall(onFinish, m_luaClassName + ".Finish", self);
        }

        /// <summary>
        /// The script's Stop runs first, while self is still usable. The references are then
        /// disposed and set to null, so a late Update or a second Stop finds nothing to call
        /// instead of using a disposed object.
        /// </summary>
        public override void Stop()
        {
            if (self != null && LuaClient.Instance?.FindFunction(self, "Stop") is { } stop)
            {
                LuaClient.Instance?.SafeCall(stop, m_luaClassName + ".Stop", self);
                stop.Dispose();
            }
            onInit?.Dispose();
            onStart?.Dispose();
            onUpdate?.Dispose();
            onFinish?.Dispose();
            self?.Dispose();
            onInit = onStart = onUpdate = onFinish = null;
            self = null;
            base.Stop();
        }
    }
}

/// <summary>Starts a scenario by id when something enters the trigger volume; fires once in its lifetime.</summary>
public class ScenarioTrigger : MonoBehaviour
{
    public string scenarioId = "";
    /// <summary>
    /// Chooses which script function gets the id; the limit of one firing per trigger comes from
    /// _hasTriggered, whatever this says.
    /// </summary>
    public bool onlyPlayOnce;
    public bool _hasTriggered;

    void OnTriggerEnter(Collider other) => Fire();

    internal void Fire()
    {
        if (_hasTriggered) return;
        // An empty id starts nothing but still uses up the trigger, so an id filled in afterwards
        // has no effect.
        if (!string.IsNullOrEmpty(scenarioId))
            Scenario.ScenarioLua.Call(onlyPlayOnce ? "scenario_mgr_copy.start_scenario_once" : "scenario_mgr_copy.start_scenario", scenarioId);
        _hasTriggered = true;
    }
}

/// <summary>The scripts' scenario state, for compiled callers.</summary>
public static class ScenarioUtil
{
    public static int GetScenarioState()
    {
        // asked by skill steps often: a missing function is not worth a line each time
        var r = Scenario.ScenarioLua.CallIf("scenario_mgr_copy.GetSCEState", false);
        // The number may arrive as long, double or int; a double loses its fraction, so 2.0 gives
        // 2. No result, or one of another type, gives 0.
        return r is { Length: > 0 } ? r[0] switch { long l => (int)l, double d => (int)d, int i => i, _ => 0 } : 0;
    }
}
