using Engine;
using Framework;
using Zorv;

namespace SceneLoad
{
    /// <summary>One placement waiting for a copy.</summary>
    public readonly struct LoadInfo
    {
        public readonly int nodeid;
        public readonly int infoid;
        public readonly string parent;

        public LoadInfo(int nodeid, int infoid, string parent)
        {
            this.nodeid = nodeid;
            this.infoid = infoid;
            this.parent = parent;
        }
    }

    /// <summary>How the loader gets the diced assets (the resource manager; tests give their own).</summary>
    public interface ILeafAssets
    {
        uint LoadSync(string path, out GameObject? asset);

        uint LoadAsync(string path, Action<uint, GameObject?> done);

        void Unload(ref uint resId);
    }

    sealed class ManagedLeafAssets : ILeafAssets
    {
        public uint LoadSync(string path, out GameObject? asset)
        {
            asset = null;
            var rm = GameKernel.ResourceMgr;
            return rm == null ? 0 : rm.LoadSync(path, out asset);
        }

        public uint LoadAsync(string path, Action<uint, GameObject?> done)
        {
            var rm = GameKernel.ResourceMgr;
            if (rm != null) return rm.LoadAsync(path, done);
            done(0, null);
            return 0;
        }

        public void Unload(ref uint resId) => GameKernel.ResourceMgr?.Unload(ref resId);
    }

    /// <summary>
    /// Loads the diced assets of the streamed leaves, makes their copies a few per frame, parks recovered copies
    /// by name for reuse, and raises "MSG_LEAR_AREA_FINISH" when an area change is fully placed.
    /// </summary>
    public sealed class LeafObjLoader
    {
        /// <summary>Timing record of one asset (diagnostics).</summary>
        public sealed class TInfo
        {
            public string name = "";
            public float times;
            public float maxTime;
            public float num;

            public void Add(float startTime)
            {
                float dt = Time.realtimeSinceStartup - startTime;
                times += dt;
                if (dt > maxTime) maxTime = dt;
                num++;
            }
        }

        static LeafObjLoader? s_instance;

        public static LeafObjLoader Instance => s_instance ??= new LeafObjLoader();

        internal static void ResetForTests() => s_instance = null;

        public static ILeafAssets Assets { get; set; } = new ManagedLeafAssets();

        public readonly Dictionary<string, List<LoadInfo>> needLoadDict = new(StringComparer.Ordinal);
        public readonly Dictionary<string, GameObject> dictObj = new(StringComparer.Ordinal);
        public readonly List<string> needInstanceGO = new();
        public readonly Dictionary<string, List<GameObject>> dictGo = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Transform?> dictParent = new(StringComparer.Ordinal);
        public readonly List<uint> _resList = new();
        public readonly Dictionary<string, TInfo> dictTest = new(StringComparer.Ordinal);

        public int totleNum = 5;
        public int curNum;
        public int nNeedLoadAB;
        public bool BeginLoadNewArea;
        public string CurSceneName = "";

        // loads answered after a clear belong to the scene before it
        int m_generation;

        static bool Dev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        /// <summary>Asks a copy of <paramref name="info"/>'s asset for leaf <paramref name="nodeid"/>: a parked one at once, else after its load.</summary>
        public void Add(GOInfo info, int nodeid, int infoid, bool isSync)
        {
            var name = info.Name;
            if (dictGo.TryGetValue(name, out var parked) && parked.Count > 0)
            {
                var go = parked[0];
                parked.RemoveAt(0);
                go.transform.SetParent(GetParent(info.Path), false);
                go.SetActive(true);
                QTree.Instance.UpdateGoInfo(go, nodeid, infoid);
                return;
            }
            bool existed = needLoadDict.TryGetValue(name, out var list);
            if (!existed) needLoadDict[name] = list = new List<LoadInfo>();
            list!.Add(new LoadInfo(nodeid, infoid, info.Path));
            if (existed)
            {
                if (!needInstanceGO.Contains(name)) needInstanceGO.Add(name);
                return;
            }
            var path = "LevelAssets/" + CurSceneName + "/diced/" + name;
            if (isSync)
            {
                uint uid = Assets.LoadSync(path, out var asset);
                if (uid != 0) _resList.Add(uid);
                if (asset == null && Dev) Engine.Debug.LogWarning("LeafObjLoader: cannot load " + path);
                CallBackSync(name, asset, true);
                return;
            }
            nNeedLoadAB++;
            int gen = m_generation;
            uint id = Assets.LoadAsync(path, (_, asset) =>
            {
                if (gen != m_generation) return;
                // a failed load is uncounted too, so the area's finish is not held back for ever
                nNeedLoadAB--;
                if (asset == null && Dev) Engine.Debug.LogWarning("LeafObjLoader: cannot load " + path);
                CallBackSync(name, asset, false);
            });
            if (id != 0) _resList.Add(id);
        }

        /// <summary>A load answered: keep the asset and queue its placements, instancing at once when asked.</summary>
        public void CallBackSync(string name, GameObject? asset, bool immediate)
        {
            if (asset == null || !needLoadDict.ContainsKey(name)) return;
            dictObj[name] = asset;
            if (!needInstanceGO.Contains(name)) needInstanceGO.Add(name);
            if (immediate) update();
        }

        /// <summary>Per frame: makes at most <see cref="totleNum"/> copies, or raises the area's finish when nothing is left.</summary>
        public void update()
        {
            if (needInstanceGO.Count == 0)
            {
                if (BeginLoadNewArea && nNeedLoadAB <= 1)
                {
                    BeginLoadNewArea = false;
                    Messenger.BroadcastAsync(MSG_DEFINE.MSG_LEAR_AREA_FINISH);
                }
                return;
            }
            int made = 0;
            for (int n = 0; n < needInstanceGO.Count; n++)
            {
                var name = needInstanceGO[n];
                if (!needLoadDict.TryGetValue(name, out var list) || !dictObj.TryGetValue(name, out var asset)) continue;
                for (int i = curNum; i < list.Count; i++)
                {
                    var li = list[i];
                    var go = Engine.Object.Instantiate(asset, GetParent(li.parent), false);
                    go.name = name;
                    QTree.Instance.UpdateGoInfo(go, li.nodeid, li.infoid);
                    if (++made < totleNum) continue;
                    curNum = i + 1;
                    needInstanceGO.RemoveRange(0, n);
                    return;
                }
                curNum = 0;
                list.Clear();
            }
            needInstanceGO.Clear();
        }

        /// <summary>Parks a record's live copy by name, inactive at the scene root.</summary>
        public void Recovery(GOInfo info)
        {
            var go = info.Go;
            if (go == null || !go) return;
            if (!dictGo.TryGetValue(info.Name, out var parked)) dictGo[info.Name] = parked = new List<GameObject>();
            parked.Add(go);
            go.transform.SetParent(null, true);
            go.SetActive(false);
            info.ResetRendererInfoSwitch();
            info.Go = null;
        }

        /// <summary>
        /// The object at a scene path, looked up once (a missing one is remembered as missing); one destroyed since is
        /// looked up again, since a copy placed under it would be destroyed with it.
        /// </summary>
        public Transform? GetParent(string path)
        {
            if (string.IsNullOrEmpty(path)) return null;
            if (dictParent.TryGetValue(path, out var t) && (t == null || t)) return t;
            t = GameObject.Find(path)?.transform;
            dictParent[path] = t;
            return t;
        }

        /// <summary>Forgets the scene's assets, copies and placements and releases every load.</summary>
        public void ClearData()
        {
            m_generation++;
            foreach (var parked in dictGo.Values)
                foreach (var go in parked)
                    if (go != null && go) Engine.Object.Destroy(go);
            needInstanceGO.Clear();
            dictGo.Clear();
            dictObj.Clear();
            dictParent.Clear();
            needLoadDict.Clear();
            for (int i = 0; i < _resList.Count; i++)
            {
                uint id = _resList[i];
                Assets.Unload(ref id);
            }
            _resList.Clear();
            curNum = 0;
            nNeedLoadAB = 0;
            BeginLoadNewArea = false;
        }

        public void Debug()
        {
            if (!Dev) return;
            foreach (var t in dictTest.Values)
            {
                var line = t.name + " times:" + t.times + "  maxTime:" + t.maxTime + " num:" + t.num;
                if (t.num > 0) line += "  avt:" + t.times / t.num;
                Engine.Debug.Log(line);
            }
        }
    }
}
