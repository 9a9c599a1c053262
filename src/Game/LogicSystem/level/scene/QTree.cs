using System.Text;
using Engine;
using Framework;
using Utility;
using Zorv;

namespace SceneLoad
{
    /// <summary>Quadrant order of a node's children.</summary>
    public enum eQuadrant
    {
        UR = 0,
        UL = 1,
        LL = 2,
        LR = 3,
        Max = 4,
    }

    /// <summary>A node of the streaming tree: a rectangle on the ground (y is the world z axis).</summary>
    public class QTNode
    {
        public int id = -1;
        public int depth;
        public Rect rect;
        public bool isLeaf;
        public readonly QTNode?[] grp = new QTNode?[(int)eQuadrant.Max];
        public readonly Rect[] childRect = new Rect[(int)eQuadrant.Max];

        public virtual void toEditorString(StringBuilder sb) { }

        public virtual void update(bool load, bool isSync) { }

        public virtual bool isNearBy(int id) => false;

        public virtual int[]? GetNearBy() => null;

        public virtual bool IsSwapInCompleted() => false;

        public virtual bool IsSwapOutCompleted() => false;

        public bool Contains(float x, float z) => x >= rect.x && x < rect.x + rect.width && z >= rect.y && z < rect.y + rect.height;
    }

    /// <summary>A 32 × 32 leaf: its records, its state and the ids of the 3 × 3 block around it.</summary>
    public sealed class QTLeaf : QTNode
    {
        public enum eLeaf
        {
            None = 0,
            LoadingFinish = 1,
            UnloadingFinish = 2,
        }

        public eLeaf curState;
        public readonly List<GOInfo> Lst = new();
        public readonly int[] nearByGrp = { -1, -1, -1, -1, -1, -1, -1, -1, -1 };
        public bool bHadLoad;

        public QTLeaf() => isLeaf = true;

        public override void toEditorString(StringBuilder sb) => SceneTreeFile.Write(sb, id, Lst);

        public override bool isNearBy(int id) => Array.IndexOf(nearByGrp, id) >= 0;

        public override int[]? GetNearBy() => nearByGrp;

        /// <summary>Loads (asks a copy for every record without one) or recovers (parks every live copy); a state already reached does nothing.</summary>
        public override void update(bool load, bool isSync)
        {
            if (load)
            {
                if (curState == eLeaf.LoadingFinish) return;
                for (int i = 0; i < Lst.Count; i++)
                {
                    var info = Lst[i];
                    if (info.Go == null || !info.Go) LeafObjLoader.Instance.Add(info, id, info.infoid, isSync);
                }
                curState = eLeaf.LoadingFinish;
                bHadLoad = true;
            }
            else
            {
                if (curState == eLeaf.UnloadingFinish) return;
                for (int i = 0; i < Lst.Count; i++)
                    if (Lst[i].Go != null && Lst[i].Go) LeafObjLoader.Instance.Recovery(Lst[i]);
                curState = eLeaf.UnloadingFinish;
            }
        }

        /// <summary>Places a copy from the record with id <paramref name="id"/>; a record that is gone leaves the copy as made.</summary>
        public void UpdateGoInfo(GameObject? obj, int id, bool switchGray)
        {
            if (obj == null) return;
            GOInfo? info = null;
            for (int i = 0; i < Lst.Count; i++)
            {
                if (Lst[i].infoid != id) continue;
                info = Lst[i];
                break;
            }
            if (info == null) return;
            var t = obj.transform;
            t.rotation = info.Rotation;
            t.localPosition = info.Position;
            t.localScale = info.scale;
            info.Go = obj;
            if (obj.GetComponent<Renderer>() is { } r)
            {
                r.lightmapScaleOffset = info.lightmapOffsetScale;
                r.lightmapIndex = info.lightmapIndex;
            }
            if (switchGray) info.SetRendererInfoSwitch();
            else info.ResetRendererInfoSwitch();
        }

        internal void Clear()
        {
            curState = eLeaf.None;
            foreach (var info in Lst)
            {
                if (info.Go != null && info.Go) Engine.Object.Destroy(info.Go);
                info.Go = null;
            }
            Lst.Clear();
            bHadLoad = false;
        }
    }

    /// <summary>
    /// Streams the decoration of a large scene: a fixed tree over a 256 × 256 square splits the ground into 8 × 8
    /// leaves of 32 units; the leaf under the focus and its neighbours stay loaded, leaves leaving that block are
    /// recovered. The check runs at most once a second.
    /// </summary>
    public sealed class QTree
    {
        public const int LEVEL_NUM = 3;
        public const int LEAF_MAX_NUM = 64;
        public const int NODE_MAX_NUM = 21;
        public const float Size = 256f;
        public const int Glap = 32;

        static QTree? s_instance;

        public static QTree Instance => s_instance ??= new QTree();

        ObjectPoolArray<QTLeaf> m_leafBuilder = new(LEAF_MAX_NUM);
        ObjectPoolArray<QTNode> m_nodeBuilder = new(NODE_MAX_NUM);

        public QTNode? TreeRoot;
        public bool BInitCfg;
        public readonly QTLeaf?[] LearGrp = new QTLeaf?[LEAF_MAX_NUM];
        public readonly List<AreaGoInfo> LstArea = new();
        public int curID = -1;
        public List<int> curLstArea = new();
        public List<int> nowRecovery = new();
        public List<int> nowLoadLst = new();
        public float lastTime = -1f;
        public Vector3 heroPos;
        public bool mSwitchOnOff;

        static bool Dev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        QTree() => Messenger.AddListener<string>(MSG_DEFINE.MSG_SCENE_LOAD_START, OnSceneLoadStart);

        void OnSceneLoadStart(string sceneId) => ClearData(uint.TryParse(sceneId, out var id) ? id : 0u);

        internal static void ResetForTests()
        {
            if (s_instance != null) Messenger.RemoveListener<string>(MSG_DEFINE.MSG_SCENE_LOAD_START, s_instance.OnSceneLoadStart);
            s_instance = null;
        }

        // ---- building ----

        /// <summary>Builds the tree of scene <paramref name="sceneName"/> from its tree file and loads the hero's leaf at once.</summary>
        public void TempInitTestData(string sceneName)
        {
            if (!IsName(sceneName))
            {
                ReleaseLogger.LogError("Scene", 1, "Admin", "QTree: not a scene name: {0}", sceneName);
                return;
            }
            ReadSceneData(TreeFilePath(sceneName));
            if (LstArea.Count == 0) return;
            BInitCfg = true;
            LeafObjLoader.Instance.CurSceneName = sceneName;
            TreeRoot = CreateBranch(LEVEL_NUM, new Rect(0, 0, Size, Size));
            InitTreeLeaf(LstArea);
            OnlyUpdateOneArea(heroPos);
        }

        /// <summary>Where a scene's tree file lives, beside its diced assets (without the suffix).</summary>
        public static string TreeFilePath(string sceneName) => "LevelAssets/" + sceneName + "/" + sceneName;

        internal static bool IsName(string? s) =>
            !string.IsNullOrEmpty(s) && !s.Contains("..", StringComparison.Ordinal) && s.IndexOfAny(new[] { '/', '\\', ':' }) < 0;

        public void RevPosFromLua(float x, float y, float z) => heroPos = new Vector3(x, y, z);

        /// <summary>Reads the tree file <paramref name="path"/> ("bytes") into <see cref="LstArea"/>; a bad file leaves it empty.</summary>
        public void ReadSceneData(string path)
        {
            LstArea.Clear();
            try
            {
                ReadSceneTree(path, "bytes", reader => SceneTreeFile.Read(reader, LstArea));
            }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException or ArgumentException)
            {
                // a damaged tree file costs the scene its streamed decoration, not its load
                LstArea.Clear();
                ReleaseLogger.LogError("Scene", 1, "Admin", "Scene tree {0}.bytes: {1}", path, ex.Message);
            }
        }

        /// <summary>
        /// Opens <paramref name="resPath"/>.<paramref name="fileSuffix"/>: an updated copy from the urgent-patch or
        /// the package folder when the update records list it, else the built-in text resource.
        /// </summary>
        public static void ReadSceneTree(string resPath, string fileSuffix, Action<TextReader> callback)
        {
            if (string.IsNullOrEmpty(resPath) || resPath.Contains("..", StringComparison.Ordinal) || resPath.Contains('\\')
                || resPath.StartsWith('/') || System.IO.Path.IsPathRooted(resPath))
                throw new ArgumentException("not a resource path: " + resPath);
            var name = string.Format("{0}.{1}", resPath, fileSuffix);
            if (AssetBundleExistsInfo.CheckFileType(name))
            {
                bool urgentHighest = BundleConfig.IsUrgentVerHighest(false);
                string? chosen = null;
                if (urgentHighest && File.Exists(BundleConfig.BundlesUrgentPathForPersist + name)) chosen = BundleConfig.BundlesUrgentPathForPersist + name;
                else if (File.Exists(BundleConfig.BundlesPathForPersist + name)) chosen = BundleConfig.BundlesPathForPersist + name;
                else if (!urgentHighest) chosen = BundleConfig.BundlesUrgentPathForPersist + name;
                if (chosen == null || !File.Exists(chosen)) throw new FileNotFoundException("scene tree not found", name);
                using var reader = new StreamReader(chosen, Encoding.UTF8);
                callback(reader);
                return;
            }
            var text = Resources.Load<TextAsset>(resPath);
            if (text == null) return;
            using var r = new StringReader(Encoding.UTF8.GetString(text.bytes));
            callback(r);
        }

        /// <summary>Builds the branch of <paramref name="depth"/> levels over <paramref name="rect"/> from the pools.</summary>
        public QTNode CreateBranch(int depth, Rect rect)
        {
            if (depth > 0)
            {
                var node = m_nodeBuilder.GetObject();
                node.depth = depth;
                node.rect = rect;
                float w = rect.width * 0.5f, h = rect.height * 0.5f;
                node.grp[(int)eQuadrant.UR] = CreateBranch(depth - 1, new Rect(rect.x + w, rect.y + h, w, h));
                node.grp[(int)eQuadrant.UL] = CreateBranch(depth - 1, new Rect(rect.x, rect.y + h, w, h));
                node.grp[(int)eQuadrant.LL] = CreateBranch(depth - 1, new Rect(rect.x, rect.y, w, h));
                node.grp[(int)eQuadrant.LR] = CreateBranch(depth - 1, new Rect(rect.x + w, rect.y, w, h));
                return node;
            }
            var leaf = m_leafBuilder.GetObject();
            leaf.depth = 0;
            leaf.rect = rect;
            int x = (int)rect.x, y = (int)rect.y;
            leaf.id = y / 4 + x / Glap;
            if (leaf.id >= 0 && leaf.id < LEAF_MAX_NUM)
            {
                LearGrp[leaf.id] = leaf;
                InitNearBy(leaf, x, y, Glap);
            }
            return leaf;
        }

        /// <summary>Leaf id of a ground point; a negative result is −1.</summary>
        public static int CalcLeafID(int x, int y, int glap)
        {
            int id = x / glap + 8 * (y / glap);
            return id < 0 ? -1 : id;
        }

        // the 3 × 3 block in stored order; only a negative id is none: a column past the left or right edge falls
        // into the next row, which then loads a few far leaves with the near ones
        static void InitNearBy(QTLeaf leaf, int x, int y, int g)
        {
            ReadOnlySpan<(int dx, int dy)> at = stackalloc (int, int)[] { (0, 0), (-1, 1), (0, 1), (1, 1), (-1, 0), (1, 0), (-1, -1), (0, -1), (1, -1) };
            for (int i = 0; i < at.Length; i++) leaf.nearByGrp[i] = CalcLeafID(x + at[i].dx * g, y + at[i].dy * g, g);
        }

        /// <summary>Moves each area's records into its leaf (last first); areas naming no leaf are ignored.</summary>
        public void InitTreeLeaf(List<AreaGoInfo> areas)
        {
            foreach (var area in areas)
            {
                var leaf = FindLeafByID(area.leafID);
                if (leaf == null) continue;
                for (int i = area.LstGoInfo.Count - 1; i >= 0; i--) leaf.Lst.Add(area.LstGoInfo[i]);
                area.LstGoInfo.Clear();
            }
        }

        /// <summary>Adds each record to the leaf under its object's world position (for writing a scene's tree file).</summary>
        public void InitTreeForEditor(List<GOInfo> infos)
        {
            if (TreeRoot == null) return;
            foreach (var info in infos)
            {
                if (info.Go == null || !info.Go) continue;
                var p = info.Go.transform.position;
                if (FindLeafByPos(TreeRoot, p.X, p.Y, p.Z) is QTLeaf leaf) leaf.Lst.Add(info);
            }
        }

        /// <summary>Appends every leaf's records: the scene tree file.</summary>
        public void SaveStr(StringBuilder sb)
        {
            for (int i = 0; i < LEAF_MAX_NUM; i++) LearGrp[i]?.toEditorString(sb);
        }

        public QTLeaf? FindLeafByID(int id) => id >= 0 && id < LEAF_MAX_NUM ? LearGrp[id] : null;

        /// <summary>The leaf under (x, z) below <paramref name="node"/>, or null.</summary>
        public QTNode? FindLeafByPos(QTNode? node, float x, float y, float z)
        {
            while (node != null)
            {
                if (!node.Contains(x, z)) return null;
                if (node.isLeaf) return node;
                QTNode? next = null;
                foreach (var c in node.grp)
                {
                    if (c == null || !c.Contains(x, z)) continue;
                    next = c;
                    break;
                }
                node = next;
            }
            return null;
        }

        // ---- streaming ----

        public void update(float time, Vector3 focus) => update(time, focus.X, focus.Y, focus.Z);

        /// <summary>The focus moved: when a second has passed and the focus is over another leaf, recover and load.</summary>
        public void update(float time, float x, float y, float z)
        {
            if (TreeRoot == null || !BInitCfg) return;
            float now = Time.time;
            if (now - lastTime < 1f) return;
            lastTime = now;
            var leaf = FindLeafByPos(TreeRoot, x, y, z) as QTLeaf;
            int id = leaf?.id ?? -1;
            if (id == curID) return;
            curID = id;
            for (int i = curLstArea.Count - 1; i >= 0; i--)
                if (leaf == null || !leaf.isNearBy(curLstArea[i])) nowRecovery.Add(curLstArea[i]);
            curLstArea.Clear();
            if (leaf != null)
                foreach (int n in leaf.nearByGrp)
                    if (n != -1) curLstArea.Add(n);
            for (int i = nowRecovery.Count - 1; i >= 0; i--) FindLeafByID(nowRecovery[i])?.update(false, false);
            for (int i = curLstArea.Count - 1; i >= 0; i--) FindLeafByID(curLstArea[i])?.update(true, false);
            nowRecovery.Clear();
            LeafObjLoader.Instance.BeginLoadNewArea = true;
        }

        /// <summary>Loads only the leaf under <paramref name="pos"/>, synchronously (the tree's first area).</summary>
        public void OnlyUpdateOneArea(Vector3 pos)
        {
            curLstArea.Clear();
            if (TreeRoot == null || FindLeafByPos(TreeRoot, pos.X, pos.Y, pos.Z) is not QTLeaf leaf) return;
            curLstArea.Add(leaf.id);
            leaf.update(true, true);
        }

        /// <summary>Places a copy through its leaf; the scripts' answer is always false.</summary>
        public bool UpdateGoInfo(GameObject? obj, int leafID, int infoID)
        {
            FindLeafByID(leafID)?.UpdateGoInfo(obj, infoID, mSwitchOnOff);
            return false;
        }

        public void SetRendererInfoSwitch()
        {
            mSwitchOnOff = true;
            foreach (var leaf in LearGrp)
                if (leaf != null)
                    foreach (var info in leaf.Lst) info.SetRendererInfoSwitch();
        }

        public void ResetRendererInfoSwitch()
        {
            mSwitchOnOff = false;
            foreach (var leaf in LearGrp)
                if (leaf != null)
                    foreach (var info in leaf.Lst) info.ResetRendererInfoSwitch();
        }

        /// <summary>A scene load starts: streaming stops, every copy goes and the next tree starts from nothing.</summary>
        public void ClearData(uint sceneid)
        {
            BInitCfg = false;
            for (int i = 0; i < LEAF_MAX_NUM; i++)
            {
                LearGrp[i]?.Clear();
                LearGrp[i] = null;
            }
            m_leafBuilder.ClearPool();
            m_nodeBuilder.ClearPool();
            LeafObjLoader.Instance.ClearData();
            mSwitchOnOff = false;
            curID = -1;
            curLstArea.Clear();
            if (Dev) Engine.Debug.Log("QTree: cleared for scene " + sceneid);
        }
    }
}
