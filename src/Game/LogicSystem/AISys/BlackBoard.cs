using Engine;
using Engine.BehaviorTrees;
using NS_Actor;

namespace NS_AI
{
    /// <summary>The actor message ids that go to the AI blackboard (the block 4000-4999).</summary>
    public enum EnumAIMessange : uint
    {
        eAIMessageBegin = 4000,
        /// <summary>Boolean: the hero controls the hurts of the bullet monster.</summary>
        eAIHurtCotrol = 4003,
        /// <summary>Boolean: the server drives the actor.</summary>
        eIsServerCtrl = 4004,
        eAIMessageEnd = 4999,
    }

    /// <summary>
    /// The values one actor's tree keeps: typed tables by key, the messages of the 4000 block by id, the actor it
    /// acts for and its configuration row. A vector never set reads as <see cref="UtilTool.VECTOR3_NAN"/>.
    /// </summary>
    public sealed class BlackBoard
    {
        readonly Dictionary<string, int> m_ints = new(StringComparer.Ordinal);
        readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
        readonly Dictionary<string, bool> m_bools = new(StringComparer.Ordinal);
        readonly Dictionary<string, string> m_strings = new(StringComparer.Ordinal);
        readonly Dictionary<string, Vector3> m_vectors = new(StringComparer.Ordinal);
        readonly Dictionary<string, object?> m_objects = new(StringComparer.Ordinal);
        readonly Dictionary<uint, StateVar> m_messages = new();
        // the server-control message's kept value, which every task asks each tick: read without the table's look-up
        StateVar? m_serverCtrl;

        /// <summary>The actor the tree acts for.</summary>
        public IActor? m_selfActor;
        /// <summary>The actor's monster row (invalid for actors without one).</summary>
        public dataconfig.MonsterProperty m_config = dataconfig.MonsterProperty.DummyObj;

        public IActor? SelfActor => m_selfActor;

        /// <summary>Binds the actor and reads its configuration.</summary>
        public void Init(IActor actor)
        {
            m_selfActor = actor;
            m_config = NS_DataCenter.ResBinData.Instance.GetMonsterAttrByID(actor.GetConfigID());
        }

        public int GetInt(string key, int fallback = 0) => m_ints.TryGetValue(key, out var v) ? v : fallback;
        public void SetInt(string key, int value) => m_ints[key] = value;
        public float GetFloat(string key, float fallback = 0f) => m_floats.TryGetValue(key, out var v) ? v : fallback;
        public void SetFloat(string key, float value) => m_floats[key] = value;
        public bool GetBool(string key) => m_bools.TryGetValue(key, out var v) && v;
        public void SetBool(string key, bool value) => m_bools[key] = value;
        public string GetString(string key) => m_strings.TryGetValue(key, out var v) ? v : "";
        public void SetString(string key, string value) => m_strings[key] = value ?? "";
        public Vector3 GetVector3(string key) => m_vectors.TryGetValue(key, out var v) ? v : UtilTool.VECTOR3_NAN;
        public void SetVector3(string key, Vector3 value) => m_vectors[key] = value;
        public object? GetObject(string key) => m_objects.GetValueOrDefault(key);
        public void SetObject(string key, object? value) => m_objects[key] = value;

        /// <summary>
        /// An actor message of the 4000 block: its value is kept under its id (a copy; the sender's is pooled). True
        /// when kept; ids outside the block and missing values are not.
        /// </summary>
        public bool OnMessage(uint messageID, StateVar? param)
        {
            if (messageID < (uint)EnumAIMessange.eAIMessageBegin || messageID > (uint)EnumAIMessange.eAIMessageEnd || param == null) return false;
            if (!m_messages.TryGetValue(messageID, out var kept)) m_messages[messageID] = kept = new StateVar();
            if (messageID == (uint)EnumAIMessange.eIsServerCtrl) m_serverCtrl = kept;
            kept.varType = param.varType;
            kept.interger = param.interger;
            kept.boolean = param.boolean;
            kept.floating = param.floating;
            kept.strVar = param.strVar;
            kept.ulVar = param.ulVar;
            kept.objVar = param.objVar;
            return true;
        }

        public StateVar? GetMessage(uint messageID) => m_messages.GetValueOrDefault(messageID);

        public bool GetMessageBool(EnumAIMessange id) => m_messages.TryGetValue((uint)id, out var v) && v.IsType(StateVar.eType.eBool) && v.boolean;

        /// <summary>The server drives the actor (message 4004): the client's tasks leave it alone.</summary>
        public bool IsServerCtrl => m_serverCtrl is { } v && v.IsType(StateVar.eType.eBool) && v.boolean;

        /// <summary>The hero controls the bullet monster's hurts (message 4003).</summary>
        public bool IsHurtControlledByHero => GetMessageBool(EnumAIMessange.eAIHurtCotrol);

        /// <summary>Empties every value table (the actor and its row stay).</summary>
        public void ClearData()
        {
            m_ints.Clear();
            m_floats.Clear();
            m_bools.Clear();
            m_strings.Clear();
            m_vectors.Clear();
            m_objects.Clear();
            m_messages.Clear();
            m_serverCtrl = null;
        }
    }

    /// <summary>Where tree assets come from: the resource manager in the game, a folder in tests.</summary>
    public interface ITreeSource
    {
        /// <summary>The asset's bytes at once, or null when there is none.</summary>
        byte[]? LoadSync(string path);
        /// <summary>The asset's bytes later (null when there is none); the callback runs exactly once.</summary>
        void LoadAsync(string path, Action<byte[]?> done);
    }

    /// <summary>Loads tree assets as text assets through the resource manager and lets the asset go once read.</summary>
    public sealed class ResourceTreeSource : ITreeSource
    {
        public byte[]? LoadSync(string path)
        {
            var rm = Zorv.ResourceSys.ResourceManager.Instance;
            if (rm == null) return null;
            uint uid = rm.LoadSync(path, typeof(TextAsset), out var asset);
            var bytes = (asset as TextAsset)?.bytes;
            rm.Unload(ref uid);
            return bytes;
        }

        public void LoadAsync(string path, Action<byte[]?> done)
        {
            var rm = Zorv.ResourceSys.ResourceManager.Instance;
            if (rm == null)
            {
                done(null);
                return;
            }
            rm.LoadAsync(path, typeof(TextAsset), (uid, asset) =>
            {
                var bytes = (asset as TextAsset)?.bytes;
                rm.Unload(ref uid);
                done(bytes);
            });
        }
    }

    /// <summary>
    /// The trees' shared state: parsed tree assets (a pool, trimmed by <see cref="RetainAssetByNum"/>), loads in
    /// flight with the trees waiting for them, and one blackboard per tree, released once.
    /// </summary>
    public sealed class BehaviorCacheMgr
    {
        static BehaviorCacheMgr? s_instance;
        public static BehaviorCacheMgr Instance => s_instance ??= new BehaviorCacheMgr();

        readonly TreeAssetPool m_pool = new();
        readonly Dictionary<string, List<BehaviorTree>> m_loading = new(StringComparer.Ordinal);
        readonly Dictionary<BehaviorTree, BlackBoard> m_bbs = new();

        public ITreeSource Source { get; set; } = new ResourceTreeSource();

        public TreeAssetPool Pool => m_pool;

        /// <summary>The tree's blackboard, made on first use.</summary>
        public BlackBoard GetBB(BehaviorTree tree)
        {
            if (!m_bbs.TryGetValue(tree, out var bb))
            {
                m_bbs[tree] = bb = new BlackBoard();
                tree.Blackboard = bb;
            }
            return bb;
        }

        /// <summary>The tree's blackboard when it has one.</summary>
        public BlackBoard? FindBB(BehaviorTree? tree) => tree != null && m_bbs.TryGetValue(tree, out var bb) ? bb : null;

        /// <summary>Releases the tree's blackboard (emptied); a second release does nothing.</summary>
        public void UninitBB(BehaviorTree? tree)
        {
            if (tree == null || !m_bbs.Remove(tree, out var bb)) return;
            bb.ClearData();
            bb.m_selfActor = null;
            if (ReferenceEquals(tree.Blackboard, bb)) tree.Blackboard = null;
        }

        /// <summary>Keeps the given number of the most recently used tree assets.</summary>
        public void RetainAssetByNum(int count) => m_pool.RetainAssetByNum(count);

        /// <summary>Gives the tree its asset: from the pool, at once when <paramref name="sync"/>, else when the load completes.</summary>
        public void Load(BehaviorTree tree, string path, bool sync)
        {
            if (m_pool.TryGet(path, out var pooled))
            {
                tree.SetAsset(pooled);
                return;
            }
            if (sync)
            {
                var asset = Parse(path, Source.LoadSync(path));
                if (asset != null) tree.SetAsset(asset);
                else tree.FailLoad();
                return;
            }
            tree.BeginLoad();
            if (m_loading.TryGetValue(path, out var waiting))
            {
                if (!waiting.Contains(tree)) waiting.Add(tree);
                return;
            }
            m_loading[path] = new List<BehaviorTree> { tree };
            Source.LoadAsync(path, bytes => Arrived(path, bytes));
        }

        void Arrived(string path, byte[]? bytes)
        {
            if (!m_loading.Remove(path, out var waiting)) return;
            var asset = Parse(path, bytes);
            foreach (var tree in waiting)
            {
                // the object may have gone while the asset was on its way
                if (!tree) continue;
                if (asset != null) tree.SetAsset(asset);
                else tree.FailLoad();
            }
        }

        TreeAsset? Parse(string path, byte[]? bytes)
        {
            if (bytes == null)
            {
                ReleaseLogger.LogError("AI", 1, "Admin", "behaviour tree '{0}' not found", path);
                return null;
            }
            try
            {
                var asset = TreeAsset.Parse(path, bytes);
                m_pool.Add(asset);
                return asset;
            }
            catch (TreeLoadException e)
            {
                ReleaseLogger.LogError("AI", 1, "Admin", e.Message);
                return null;
            }
        }

        /// <summary>Hands an actor message of the 4000 block to the actor's blackboard; its answer (false without one).</summary>
        public bool OnMessage(IActor actor, uint messageID, StateVar? param)
            => (actor.GetBlackBoard() as BlackBoard)?.OnMessage(messageID, param) ?? false;

        /// <summary>Forgets everything (kernel shutdown, tests).</summary>
        public void Clear()
        {
            m_pool.Clear();
            m_loading.Clear();
            foreach (var bb in m_bbs.Values) bb.ClearData();
            m_bbs.Clear();
        }
    }
}
