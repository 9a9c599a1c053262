/*
 * Draws chain lightning: bolts that join a list of actors pair by pair for a limited time.
 * ChainLightningMgr.CreateChainGroup takes segments from ChainLightningFactory, files them with
 * the actor ids and the finish time under a new group id, and Update then places them between the
 * actors frame by frame. An ended group is handed back in two steps, first its segments to the
 * factory and then its lists to the manager's own stacks. The three dictionaries share the group
 * id as key and gain and lose entries together. A ChainLightning needs Init before positions reach
 * its bolt component.
 */
using dataconfig;
using Engine;
using NS_Actor;
using NS_DataCenter;

namespace NS_SkillSys
{
    /// <summary>
    /// The chain-lightning groups: an ordered list of actors (the attacker first) joined by one bolt per neighbouring
    /// pair for a while. Each frame every segment is placed between its pair's bones; a pair whose actor has left
    /// the level stops its segment and the rest of the chain, until the actor is back.
    /// </summary>
    public sealed class ChainLightningMgr : MonoBehaviour
    {
        public const string ObjectName = "ChainLightningMgr";

        static ChainLightningMgr? s_instance;

        public readonly Dictionary<ulong, List<ulong>> m_CLTargetGroupList = new();
        public readonly Dictionary<ulong, List<ChainLightning>> m_CLList = new();
        public readonly Dictionary<ulong, float> m_CLFinishTime = new();
        public readonly List<ulong> tmp_willDelete = new();
        public Vector3 tmp_startPos, tmp_endPos;
        public ulong m_groupCounter;

        /// <summary>
        /// Emptied lists wait here for the next group. Forget clears a list before pushing it, so
        /// CreateChainGroup can fill a popped one without checking it.
        /// </summary>
        readonly Stack<List<ulong>> m_idLists = new();
        readonly Stack<List<ChainLightning>> m_segLists = new();
        Callback<string>? m_onSceneLoad;

        public static ChainLightningMgr Instance
        {
            get
            {
                // The second test asks the engine whether the component still lives: a destroyed
                // one leaves a non-null reference behind, and a new object is then built.
                if (s_instance != null && s_instance) return s_instance;
                var go = new GameObject(ObjectName);
                s_instance = go.AddComponent<ChainLightningMgr>();
                s_instance.Initialize();
                return s_instance;
            }
        }

        internal static bool Exists => s_instance != null && s_instance;

        public void Initialize()
        {
            // The delegate is kept in a field because UnInitialize has to pass the same one to
            // RemoveListener.
            m_onSceneLoad ??= _ => ClearAll();
            Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_START, m_onSceneLoad);
        }

        public void UnInitialize()
        {
            if (m_onSceneLoad != null) Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_START, m_onSceneLoad);
        }

        void OnDestroy()
        {
            UnInitialize();
            // The static is cleared when it points at this component, so destroying a stray second
            // one leaves the live instance in place.
            if (ReferenceEquals(s_instance, this)) s_instance = null;
        }

        /// <summary>Joins the actors in order for <paramref name="durationTime"/> seconds (0: the effect row's own time); the group id, 0 when nothing was made.</summary>
        public ulong CreateChainGroup(int chainCfgID, List<ulong> actorIDList, IActor? actor, float durationTime)
        {
            // A bolt needs two ends, so a list of one actor makes nothing. Four actors give three
            // segments.
            if (actorIDList == null || actorIDList.Count < 2) return 0;
            var row = ResBinData.Instance.GetEffectCfgByCondition((uint)chainCfgID, actor, true);
            string path = EffectUtils.GetEffectName(row, actor, null, false);
            if (string.IsNullOrEmpty(path))
            {
                ReleaseLogger.LogWarning("Skill", 3, "Admin", "ChainLightning: effect {0} names no asset", chainCfgID);
                return 0;
            }
            var segments = m_segLists.Count > 0 ? m_segLists.Pop() : new List<ChainLightning>();
            var factory = ChainLightningFactory.Instance;
            for (int i = 0; i < actorIDList.Count - 1; i++)
            {
                var seg = factory.GetNewChain(path);
                // A segment that can't be made is left out, so a group may hold fewer segments
                // than pairs. UpdateGroups bounds its loop by both counts for this reason.
                if (seg == null) continue;
                seg.Init(row);
                seg.Start();
                segments.Add(seg);
            }
            // The counter is raised before use, so the first id is 1 and 0 stays free to mean that
            // nothing was made.
            ulong id = ++m_groupCounter;
            var ids = m_idLists.Count > 0 ? m_idLists.Pop() : new List<ulong>();
            // The ids are copied, so the caller may reuse or change its own list afterwards.
            ids.AddRange(actorIDList);
            m_CLTargetGroupList[id] = ids;
            m_CLList[id] = segments;
            // Time.time runs in seconds and the row's lastTime in thousandths: 1500 gives 1.5
            // seconds. A duration from the caller is taken as seconds unchanged.
            m_CLFinishTime[id] = Time.time + (durationTime == 0f ? row.lastTime * 0.001f : durationTime);
            return id;
        }

        /// <summary>Ends the group at the next frame.</summary>
        public void ClearChainGroup(ulong groupId)
        {
            // A finish time of 0 has passed at whatever time the next UpdateGroups runs, so the
            // normal ending path there does the cleanup. An unknown id is ignored.
            if (m_CLFinishTime.ContainsKey(groupId)) m_CLFinishTime[groupId] = 0f;
        }

        void Update() => UpdateGroups();

        /// <summary>Places every group's segments, and drops the groups that have ended.</summary>
        public void UpdateGroups()
        {
            tmp_willDelete.Clear();
            float now = Time.time;
            var level = LevelActorMgr.Instance;
            foreach (var (id, actors) in m_CLTargetGroupList)
            {
                // A group ends when its time is up, and also when its entry in either of the other
                // dictionaries is missing.
                if (!m_CLFinishTime.TryGetValue(id, out float end) || now >= end || !m_CLList.TryGetValue(id, out var segments))
                {
                    RecoveryOneGroup(id);
                    // The group's entries are removed after the loop, since the loop is still
                    // enumerating m_CLTargetGroupList. RecoveryOneGroup may run here because it
                    // changes just the segment list.
                    tmp_willDelete.Add(id);
                    continue;
                }
                // The first segment speaks for the whole group: once its needUpdate is off, the
                // bolts keep their last positions until the group ends.
                if (segments.Count > 0 && !segments[0].needUpdate) continue;
                int used = 0;
                // j walks the pairs and used walks the segments, and used moves on just for a pair
                // with both actors present. With actors A, B, C, D and B gone, the pairs AB and BC
                // are passed over, CD takes segment 0, and segments 1 and 2 are stopped below.
                for (int j = 0; j + 1 < actors.Count && used < segments.Count; j++)
                {
                    var seg = segments[used];
                    var a = level.GetActor(actors[j]);
                    var b = level.GetActor(actors[j + 1]);
                    if (a != null && b != null)
                    {
                        // Started again on each placement, because an earlier frame may have
                        // stopped this segment while an actor was away.
                        seg.Start();
                        var row = seg.effectCfg;
                        if (row.Invalid())
                        {
                            tmp_startPos = a.GetPosition();
                            tmp_endPos = b.GetPosition();
                        }
                        else
                        {
                            // The first bolt leaves the attacker from hangPoint. Later ones leave
                            // from hangPoint2, the point where the previous bolt ended, so in A,
                            // B, C both bolts meet at the same spot on B.
                            tmp_startPos = j == 0
                                ? BonePos(a, row.hangPoint, row.hangPointOffset)
                                : BonePos(a, row.hangPoint2, row.hangPointOffset2);
                            tmp_endPos = BonePos(b, row.hangPoint2, row.hangPointOffset2);
                        }
                        seg.SetStartPos(tmp_startPos);
                        seg.SetEndPos(tmp_endPos);
                        used++;
                    }
                    // A row that doesn't follow its actors is placed in one pass and then left
                    // alone. An invalid row has no such setting and goes on being placed.
                    if (!seg.effectCfg.Invalid() && !seg.effectCfg.isFollow) seg.needUpdate = false;
                }
                // The segments no pair has used this frame are stopped but stay in the group,
                // ready for when the actors return.
                for (int i = used; i < segments.Count; i++) segments[i].Stop();
            }
            foreach (ulong id in tmp_willDelete) Forget(id);
            tmp_willDelete.Clear();
        }

        static Vector3 BonePos(IActor actor, uint bone, Int32Array offset)
        {
            var avatar = actor.AvatarDataCtrl;
            var p = avatar != null ? avatar.GetPositionByEnum((int)bone) : actor.GetPosition();
            // The offset is stored in hundredths and counts just when it has exactly three
            // entries: 0, 150, 0 lifts the point by 1.5. It is added along the world axes and
            // doesn't turn with the actor.
            if (offset.Count == 3) p += new Vector3(offset[0], offset[1], offset[2]) * 0.01f;
            return p;
        }

        void RecoveryOneGroup(ulong id)
        {
            if (!m_CLList.TryGetValue(id, out var segments)) return;
            var factory = ChainLightningFactory.Instance;
            foreach (var seg in segments) factory.RecoveryChain(seg);
            // Emptying the list makes a second call for the same group harmless, as no segment is
            // left to give back.
            segments.Clear();
        }

        /// <summary>
        /// Drops the group's entries and keeps its lists for reuse. RecoveryOneGroup must run
        /// first: the segment list is cleared here without stopping or pooling what it holds.
        /// </summary>
        void Forget(ulong id)
        {
            if (m_CLTargetGroupList.Remove(id, out var ids))
            {
                ids.Clear();
                m_idLists.Push(ids);
            }
            if (m_CLList.Remove(id, out var segments))
            {
                segments.Clear();
                m_segLists.Push(segments);
            }
            m_CLFinishTime.Remove(id);
        }

        /// <summary>Returns every group's segments and forgets the groups (a scene starts loading).</summary>
        public void ClearAll()
        {
            tmp_willDelete.Clear();
            // The ids are gathered from both dictionaries before anything is removed, so no key
            // collection is enumerated while Forget shrinks it.
            tmp_willDelete.AddRange(m_CLTargetGroupList.Keys);
            foreach (ulong id in m_CLList.Keys)
                if (!tmp_willDelete.Contains(id)) tmp_willDelete.Add(id);
            foreach (ulong id in tmp_willDelete)
            {
                RecoveryOneGroup(id);
                Forget(id);
            }
            tmp_willDelete.Clear();
        }
    }

    /// <summary>The idle segments by resource path, parked far away under one persistent root.</summary>
    public sealed class ChainLightningFactory
    {
        public const int POOL_NUM = 15;
        public const string RootName = "ChainLightningPool";

        static ChainLightningFactory? s_instance;
        static GameObject? m_root;

        public static ChainLightningFactory Instance => s_instance ??= new ChainLightningFactory();

        /// <summary>
        /// Idle segments by resource path, compared by ordinal value. A segment in use is not in
        /// these lists.
        /// </summary>
        public readonly Dictionary<string, List<ChainLightning>> m_CL_pool = new(StringComparer.Ordinal);
        public ulong m_counter;

        /// <summary>Forgets the pool (a new world: tests, a restarted kernel); parked objects go with their root.</summary>
        internal static void ResetForTests()
        {
            if (m_root != null && m_root) Engine.Object.DestroyImmediate(m_root);
            m_root = null;
            s_instance = null;
        }

        static Transform Root
        {
            get
            {
                // The root is built on first use and again if the engine has destroyed it.
                // DontDestroyOnLoad keeps it, and the segments parked under it, across scene
                // changes.
                if (m_root == null || !m_root)
                {
                    m_root = new GameObject(RootName);
                    m_root.transform.position = UtilTool.VECTOR3_FARAWAY;
                    Engine.Object.DontDestroyOnLoad(m_root);
                }
                return m_root.transform;
            }
        }

        public ChainLightning? GetNewChain(string resPath)
        {
            ChainLightning? seg = null;
            if (m_CL_pool.TryGetValue(resPath, out var idle) && idle.Count > 0)
            {
                // The segment that has waited longest is taken. It leaves the root with its world
                // position kept, so it stays far away until UpdateGroups places it.
                seg = idle[0];
                idle.RemoveAt(0);
                seg.m_transform?.SetParent(null, true);
            }
            seg ??= CreateChain(resPath);
            if (seg == null) return null;
            // The number is new for each handout, so a pooled segment carries a different UID in
            // each group it serves.
            seg.UID = ++m_counter;
            seg.resPath = resPath;
            return seg;
        }

        /// <summary>
        /// Loads the template at once and builds a segment on a copy of it. The load handle goes
        /// into resUID and is held while the segment is in use or parked, until UnLoadChain gives
        /// it back.
        /// </summary>
        public ChainLightning? CreateChain(string resPath)
        {
            if (string.IsNullOrEmpty(resPath)) return null;
            var loader = Zorv.ResourceSys.ResourceManager.Instance;
            if (loader == null) return null;
            GameObject? template = null;
            uint uid = loader.LoadSync(resPath, out template);
            if (template == null)
            {
                ReleaseLogger.LogError("Skill", 2, "Admin", "ChainLightning: cannot load " + resPath);
                // The handle is returned on a failed load too, since no segment will be there to
                // release it later.
                loader.Unload(ref uid);
                return null;
            }
            var go = (GameObject)Engine.Object.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            return new ChainLightning { gameObject = go, resUID = uid, resPath = resPath };
        }

        public void RecoveryChain(ChainLightning? chain)
        {
            if (chain == null) return;
            chain.Stop();
            if (!m_CL_pool.TryGetValue(chain.resPath, out var idle))
            {
                idle = new List<ChainLightning>();
                m_CL_pool[chain.resPath] = idle;
            }
            // a segment given back twice is parked once, or two later groups would share it
            if (idle.Contains(chain)) return;
            // Past the limit the segment isn't parked: its resource handle is released and its
            // scene object destroyed.
            if (idle.Count > POOL_NUM)
            {
                UnLoadChain(chain);
                if (chain.gameObject != null) Engine.Object.Destroy(chain.gameObject);
                return;
            }
            idle.Add(chain);
            var t = chain.m_transform;
            if (t != null)
            {
                // The local position is set to zero after the reparenting, which puts the segment
                // exactly at the far-off root whatever place it had in the scene.
                t.SetParent(Root, false);
                t.localPosition = Vector3.Zero;
            }
        }

        /// <summary>Loads the path's object in the background and parks one idle segment of it, unless 15 wait already.</summary>
        public void PreCreateChain(string resPath)
        {
            if (string.IsNullOrEmpty(resPath)) return;
            if (m_CL_pool.TryGetValue(resPath, out var idle) && idle.Count >= POOL_NUM) return;
            CreateChainAsync(resPath, seg =>
            {
                if (seg == null) return;
                // Init with the dummy row finds the bolt component now, so that the Stop in
                // RecoveryChain reaches it and the later Init with a real row skips the lookup.
                seg.Init(EffectConfig.DummyObj);
                RecoveryChain(seg);
            });
        }

        /// <summary>
        /// Reports through the callback on each path, with null for a failure. For an empty path or
        /// a missing loader the callback runs before this method returns.
        /// </summary>
        public void CreateChainAsync(string resPath, Action<ChainLightning?> callback)
        {
            var loader = Zorv.ResourceSys.ResourceManager.Instance;
            if (string.IsNullOrEmpty(resPath) || loader == null)
            {
                callback(null);
                return;
            }
            loader.LoadAsync<GameObject>(resPath, (uid, template) =>
            {
                if (template == null)
                {
                    loader.Unload(ref uid);
                    callback(null);
                    return;
                }
                var go = (GameObject)Engine.Object.Instantiate(template, Vector3.Zero, Quaternion.Identity);
                callback(new ChainLightning { gameObject = go, resUID = uid, resPath = resPath, UID = ++m_counter });
            });
        }

        /// <summary>Releases the segment's resource handle.</summary>
        public void UnLoadChain(ChainLightning chain)
        {
            uint uid = chain.resUID;
            if (uid != 0) Zorv.ResourceSys.ResourceManager.Instance?.Unload(ref uid);
            // Zeroing the handle means a second call releases nothing.
            chain.resUID = 0;
        }
    }

    /// <summary>One bolt of a chain: its scene object and the bolt component on it.</summary>
    public sealed class ChainLightning
    {
        public ulong UID;
        public string resPath = "";
        public uint resUID;
        public Transform? m_transform;
        public UVChainLightning4Zorv? m_UVCLComp;
        public EffectConfig effectCfg = EffectConfig.DummyObj;
        public bool needUpdate = true;
        /// <summary>
        /// Set when the scene object changes and cleared by Init, so the component lookup is done
        /// once per object and not for each reuse.
        /// </summary>
        public bool m_bObjDirty = true;
        GameObject? m_gameObject;

        public GameObject? gameObject
        {
            get => m_gameObject;
            set
            {
                if (ReferenceEquals(m_gameObject, value)) return;
                m_gameObject = value;
                // The transform is cached with the object, so RecoveryChain and GetNewChain can
                // move the segment without asking the object for it.
                m_transform = value?.transform;
                m_bObjDirty = true;
            }
        }

        public void Init(EffectConfig effectConfig)
        {
            if (m_bObjDirty && m_gameObject != null)
            {
                m_UVCLComp = m_gameObject.GetComponent<UVChainLightning4Zorv>();
                // Without a bolt component the segment still takes its place in the chain, but its
                // position, start and stop calls do nothing.
                if (m_UVCLComp == null) ReleaseLogger.LogError("Skill", 2, "Admin", "ChainLightning: " + resPath + " has no bolt component");
                else
                {
                    m_UVCLComp.fixbyDis = true;
                    m_UVCLComp.RecordDis();
                }
                m_bObjDirty = false;
            }
            effectCfg = effectConfig;
            // Switched on again for each use: a pooled segment may come from a group that had
            // finished its single placement, and would otherwise not be placed.
            needUpdate = true;
        }

        public void SetStartPos(Vector3 v)
        {
            if (m_UVCLComp != null) m_UVCLComp.startPos = v;
        }

        public void SetEndPos(Vector3 v)
        {
            if (m_UVCLComp != null) m_UVCLComp.endPos = v;
        }

        public void Start() => m_UVCLComp?.StartEx();

        public void Stop() => m_UVCLComp?.StopEx();
    }
}
