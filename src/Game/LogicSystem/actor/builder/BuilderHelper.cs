using Engine;
using Zorv.ResourceSys;
using Zorv_Pool;

namespace NS_Actor
{
    /// <summary>
    /// Where the builders load actor assets. Every load answers a resource UID that goes back exactly once, through
    /// <see cref="CacheHooks.Unloader"/>, by the object that holds it; tests put a counting stand-in here.
    /// </summary>
    public interface IActorResources
    {
        uint LoadSync(string path, out GameObject? asset);
        uint LoadAsync(string path, Action<uint, GameObject?> done);
        uint LoadAsyncImportant(string path, Action<uint, GameObject?> done);
        bool AllResReady { get; }
    }

    /// <summary>The resource manager's loads.</summary>
    public sealed class ManagedActorResources : IActorResources
    {
        static ResourceManager? Res => Framework.GameKernel.ResourceMgr;

        public uint LoadSync(string path, out GameObject? asset)
        {
            asset = null;
            var rm = Res;
            return rm == null ? 0 : rm.LoadSync(path, out asset);
        }

        public uint LoadAsync(string path, Action<uint, GameObject?> done)
        {
            var rm = Res;
            if (rm != null) return rm.LoadAsync(path, done);
            done(0, null);
            return 0;
        }

        public uint LoadAsyncImportant(string path, Action<uint, GameObject?> done)
        {
            var rm = Res;
            if (rm != null) return rm.LoadAsyncImportant(path, done);
            done(0, null);
            return 0;
        }

        public bool AllResReady => Res?.AllResReady ?? true;
    }

    /// <summary>
    /// What every builder shares: asset paths from the resource table, loads, the colliders and trigger of a logic
    /// object, the model under it, and the pool of player logic objects.
    /// </summary>
    public static class BuilderHelper
    {
        public const string ModeSuffix = "_mode";
        public const string ModeFormat = "{0}_mode", HighModeFormat = "{0}_mode_g";
        public const string LogicPlayerTag = "LogicPlayer";

        public static IActorResources Resources { get; set; } = new ManagedActorResources();

        static Transform? m_PlayerParent;
        static GatherInstancePool<GameObject>? m_logicPlayerPool;

        static readonly LimitSetter s_noLimit30 = (ref bool on, ref int amount) => { on = false; amount = 30; };
        static readonly PreSetter s_pre5 = (ref bool on, ref int num, ref int perFrame, ref float delay) =>
        {
            on = true;
            num = 5;
            perFrame = 5;
            delay = 0f;
        };

        internal static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        static string Trace => LuaClient.Instance?.LuaTraceback() ?? "";

        public static string ModelPath(string path) => string.Format(ModeFormat, path);

        /// <summary>A named layer's number; the default layer when the content does not name it.</summary>
        public static int LayerOf(string name) => Math.Max(0, LayerMask.NameToLayer(name));

        /// <summary>The root of player logic objects in use, kept across scene loads.</summary>
        public static Transform PlayerParent
        {
            get
            {
                if (m_PlayerParent == null)
                {
                    var go = new GameObject("Player");
                    Engine.Object.DontDestroyOnLoad(go);
                    m_PlayerParent = go.transform;
                }
                return m_PlayerParent;
            }
        }

        /// <summary>The pool of player logic objects, one sub-pool per logic asset, filled on first use.</summary>
        public static GatherInstancePool<GameObject>? LogicPlayerPool
        {
            get
            {
                if (m_logicPlayerPool != null) return m_logicPlayerPool;
                var pool = Zorv.GameKernelPools.Manager.GetGatherInstancePool<GameObject>(LogicPlayerTag, s_noLimit30);
                if (pool == null) return null;
                m_logicPlayerPool = pool;
                pool.AddOnPoolClearCB(() => m_logicPlayerPool = null);
                PreCreateLogicPlayerObject();
                return pool;
            }
        }

        /// <summary>One sub-pool per hero row's logic asset, five objects made ahead with it.</summary>
        public static void PreCreateLogicPlayerObject()
        {
            var pool = m_logicPlayerPool;
            if (pool == null) return;
            var rows = NS_DataCenter.ResBinData.Instance.GetHeroProperties();
            foreach (var row in rows)
            {
                var path = GetAssetPath(unchecked((int)row.id));
                if (string.IsNullOrEmpty(path) || pool.ContainKey(path)) continue;
                uint uid = LoadResourcesSync(path, out var asset);
                if (asset == null)
                {
                    UnloadResource(ref uid);
                    continue;
                }
                // made with the pool, as its first object is, rather than by its next frame's late update
                var sub = pool.AddPool(path, asset, uid, null, null, s_pre5);
                sub.Stock(sub.preCreateAmount);
            }
        }

        /// <summary>The logic asset path of an actor id, or null with a warning when it has no resource row.</summary>
        public static string? GetAssetPath(int actorID) => dataconfig.ResourceRules.AssetPathOfActor(actorID, NS_DataCenter.ResBinData.Instance);

        /// <summary>The configured asset scale of an actor configuration: the resource row's percentage, 1 when unset.</summary>
        public static float GetAssetScale(int actorID) => dataconfig.ResourceRules.Scale(NS_DataCenter.ResBinData.Instance.GetResConfigByActorID(actorID));

        public static uint LoadResourcesSync(string path, out GameObject? asset) => Resources.LoadSync(path, out asset);

        public static uint LoadResourcesAsync(string path, Action<uint, GameObject?> done) => Resources.LoadAsync(path, done);

        public static void UnloadResource(ref uint resUID)
        {
            if (resUID == 0) return;
            CacheHooks.Unloader.Unload(ref resUID);
            resUID = 0;
        }

        public static bool AllResReady() => Resources.AllResReady;

        /// <summary>A player logic object from the pool, cleared of any model left from its earlier use.</summary>
        public static GameObject? GetPlayerLogicObject(string path, string name)
        {
            var pool = LogicPlayerPool;
            if (pool?.Parent == null)
            {
                Debug.LogError(string.Format("Logic warning : LogicPlayerPool.Parent is null! Will rebuild!  isNull: {0}  lua traceback : {1}", pool?.Parent == null, Trace));
                return null;
            }
            if (pool.Parent.gameObject.layer != 0)
                Debug.LogError(string.Format("Logic warning : LogicPlayerPool.Parent layer not default!  Layer: {0}  lua traceback : {1}", LayerMask.LayerToName(pool.Parent.gameObject.layer), Trace));
            if (string.IsNullOrEmpty(path) || !pool.ContainKey(path)) return null;
            var obj = pool.Spawn(path);
            if (obj == null) return null;
            var t = obj.transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i);
                if (!child.name.Contains("_mode_", StringComparison.Ordinal)) continue;
                // gone from the hierarchy now, so that the new model is the only one found
                child.SetParent(null, false);
                Engine.Object.Destroy(child.gameObject);
            }
            if (!string.IsNullOrEmpty(name)) obj.name = name;
            obj.SetActive(true);
            obj.transform.SetParent(PlayerParent, false);
            if (obj.layer == LayerMask.NameToLayer("UI"))
                Debug.LogError(string.Format("Logic Error : logicObj's layer is UI! Please check it!, obj's name:{0}, obj's layer:{1}, lua traceback : {2}", obj.name, LayerMask.LayerToName(obj.layer), Trace));
            return obj;
        }

        /// <summary>Gives a player logic object back to its sub-pool; one on the UI layer is refused.</summary>
        public static void RecoverLogicObject(string path, GameObject? obj)
        {
            if (string.IsNullOrEmpty(path))
            {
                Debug.LogError(string.Format("Logic Error : path is null! Please check it!, lua traceback : {0}", Trace));
                return;
            }
            if (obj == null)
            {
                Debug.LogError(string.Format("Logic Error : obj is null! Please check it!, lua traceback : {0}", Trace));
                return;
            }
            if (obj.layer == LayerMask.NameToLayer("UI"))
            {
                Debug.LogError(string.Format("Logic Error : obj's layer is UI! Please check it!, obj's name:{0}, obj's layer:{1}, lua traceback : {2}", obj.name, LayerMask.LayerToName(obj.layer), Trace));
                return;
            }
            var pool = LogicPlayerPool;
            if (pool?.Parent == null)
            {
                Debug.LogError(string.Format("Logic warning : LogicPlayerPool.Parent is null or layer not Hero! Will rebuild!  isNull: {0}  lua traceback : {1}", pool?.Parent == null, Trace));
                return;
            }
            if (pool.Parent.gameObject.layer != 0)
                Debug.LogError(string.Format("Logic warning : LogicPlayerPool.Parent layer not default!  Layer: {0}  lua traceback : {1}", LayerMask.LayerToName(pool.Parent.gameObject.layer), Trace));
            pool.Despawn(obj, path);
        }

        /// <summary>
        /// The colliders and hit trigger of a logic object: the hero moves by a character controller, every other
        /// actor by its navigation agent behind a trigger capsule.
        /// </summary>
        public static void InitLogicObjComp(GameObject? logicObj, bool isHero, uint resUID, float radius)
        {
            if (logicObj == null) return;
            if (resUID != 0) AddReleaseMarker(logicObj, resUID);
            var moc = Utility_GameObject.GetMOCTrigger(logicObj);
            if (moc == null) return;
            moc.m_tartgetTransform = logicObj.transform;
            moc.gameObject.tag = logicObj.tag;
            moc.gameObject.layer = logicObj.layer;
            if (isHero)
            {
                moc.mIsHero = true;
                var capsule = logicObj.GetComponent<CapsuleCollider>();
                if (capsule != null)
                {
                    capsule.enabled = false;
                    var cc = logicObj.GetComponent<CharacterController>() ?? logicObj.AddComponent<CharacterController>();
                    cc.radius = capsule.radius;
                    cc.height = capsule.height;
                    cc.center = capsule.center;
                    cc.slopeLimit = 45f;
                    cc.stepOffset = 1f;
                    cc.skinWidth = 0.001f;
                    cc.minMoveDistance = 0.001f;
                    cc.enabled = true;
                    Engine.Object.DestroyImmediate(capsule);
                }
                else
                {
                    var cc = logicObj.GetComponent<CharacterController>() ?? logicObj.AddComponent<CharacterController>();
                    cc.enabled = true;
                }
                return;
            }
            var ctrl = moc.gameObject.GetComponent<CharacterController>();
            if (ctrl != null)
            {
                ctrl.enabled = false;
                var capsule = logicObj.GetComponent<CapsuleCollider>() ?? logicObj.AddComponent<CapsuleCollider>();
                capsule.radius = radius == 0f ? ctrl.radius : radius;
                capsule.height = ctrl.height;
                capsule.center = ctrl.center;
                capsule.isTrigger = true;
                Engine.Object.DestroyImmediate(ctrl);
                return;
            }
            var c = logicObj.GetComponent<CapsuleCollider>() ?? logicObj.AddComponent<CapsuleCollider>();
            c.radius = radius;
            c.enabled = radius != 0f;
        }

        /// <summary>Links the model's animator to the logic object and its trigger.</summary>
        public static void InitModelObjComp(GameObject? logicObj)
        {
            if (logicObj == null) return;
            var moc = Utility_GameObject.GetMOCTrigger(logicObj);
            if (moc == null) return;
            var animator = logicObj.GetComponent<Animator>();
            if (animator == null)
            {
                var t = logicObj.transform;
                for (int i = 0; i < t.childCount && animator == null; i++)
                {
                    var child = t.GetChild(i);
                    if (!child.name.Contains(ModeSuffix, StringComparison.Ordinal)) continue;
                    // the model's animator sits on the model's root
                    animator = child.GetComponent<Animator>();
                    break;
                }
            }
            if (animator == null) return;
            var core = animator.gameObject.GetComponent<AmoralCore>() ?? animator.gameObject.AddComponent<AmoralCore>();
            core.attachActorObjectGo = logicObj;
            core.m_moc = moc;
        }

        /// <summary>The model clone under the logic object, holding its UID; null for a missing asset.</summary>
        public static GameObject? NormalModelInit(GameObject? modelAsset, GameObject logicObj, uint resUID)
        {
            if (modelAsset == null) return null;
            var model = (GameObject)Engine.Object.Instantiate(modelAsset);
            var scale = model.transform.localScale;
            model.tag = logicObj.tag;
            model.layer = logicObj.layer;
            var t = model.transform;
            t.SetParent(logicObj.transform, false);
            t.localPosition = Vector3.Zero;
            t.localRotation = Quaternion.Identity;
            t.localScale = scale;
            AddReleaseMarker(model, resUID);
            InitModelObjComp(logicObj);
            return model;
        }

        /// <summary>Destroying the object gives the UID back.</summary>
        public static Zorv.ResourceSys.LuaDestroyBundle AddReleaseMarker(GameObject go, uint resUID)
        {
            var marker = go.AddComponent<Zorv.ResourceSys.LuaDestroyBundle>();
            marker.resUID = resUID;
            return marker;
        }

        /// <summary>Forgets the player root and the pool (tests and a full restart).</summary>
        public static void Reset()
        {
            m_logicPlayerPool = null;
            m_PlayerParent = null;
        }
    }
}
