/*
 * Builds what a level's data lists (blocks, switches, monsters, fishing points) and makes the
 * trigger volumes of monster groups. PreladMonsterFinish walks the lists through the data centre
 * and ends with a broadcast; fixed objects are created from their record, placed, then hung under
 * the connatural root. Trigger volumes take a second path: StockBatchTriggers may make them during
 * loading, and PlaceBatchTrigger takes one from that stock or makes a new one. The stock is keyed
 * by group and flock, and its objects wait under the monster pool's root, so emptying that root
 * also ends the stock.
 */
using Engine;
using NS_Actor;

namespace NS_Level
{
    // the fixed objects a level's data lists, and the volumes that release monster groups
    public sealed partial class LevelObjectMgr
    {
        public const string MSG_LEVEL_SINGLE_ALL_MONSTER_KNOWED = "MSG_LEVEL_SINGLE_ALL_MONSTER_KNOWED";
        public const string MSG_CREATE_SCENE_SWITCH = "MSG_CREATE_SCENE_SWITCH";
        public const string TriggerNamePrefix = "MonsterGroupTrigger_";
        public const string TriggerLayer = "Collider_Trigger";

        LevelDataInfo? DataInfo => m_LevelBatchDataCenter?.m_DataInfo;

        static void Place(GameObject? go, NormalAttr attr) => Utility_GameObject.SetObjectPosion(go, attr.Position.V3, attr.Rotate.V3, attr.Scale.V3);

        /// <summary>
        /// Under server control, or without a data centre, nothing is built and nothing is
        /// broadcast. Otherwise the broadcast comes after all four passes, so its listeners run
        /// when the lists have been worked through.
        /// </summary>
        public void PreladMonsterFinish(bool isSrvControl)
        {
            if (m_LevelBatchDataCenter == null || isSrvControl) return;
            CreateSceneBlocksObjects();
            CreateSceneSwitchsObjects();
            CreateSceneMonsterObjects();
            CreateCatchFishObjects();
            Messenger.Broadcast(MSG_LEVEL_SINGLE_ALL_MONSTER_KNOWED, DataInfo);
        }

        void AttachFixed(GameObject? go)
        {
            if (go == null) return;
            // The object was placed in world terms before this, so the parenting keeps its world
            // pose; the root's own facing would turn it otherwise. It is switched on last, already
            // under its parent.
            if (m_SceneConnaturalRoot != null) go.transform.SetParent(m_SceneConnaturalRoot.transform, true);
            go.SetActive(true);
        }

        public bool CreateSceneBlocksObjects()
        {
            var data = DataInfo;
            if (data?.SceneBlocks == null || data.SceneBlocksCount <= 0) return true;
            // The loop stops at the smaller of the stated count and the array's length: a count of
            // 5 over 3 slots makes 3, a count of 2 over 8 slots makes 2. Empty slots are skipped.
            for (int i = 0; i < data.SceneBlocksCount && i < data.SceneBlocks.Length; i++)
                if (data.SceneBlocks[i] is { } record) AttachFixed(CreateSceneBlockObject(record));
            return true;
        }

        public bool CreateSceneSwitchsObjects()
        {
            var data = DataInfo;
            if (data?.SceneSwitchs == null || data.SceneSwitchs.Length == 0 || data.SceneSwitchsCount <= 0) return true;
            for (int i = 0; i < data.SceneSwitchsCount && i < data.SceneSwitchs.Length; i++)
                if (data.SceneSwitchs[i] is { } record) AttachFixed(CreateSceneSwitchObject(record));
            return true;
        }

        public bool CreateCatchFishObjects()
        {
            var data = DataInfo;
            if (data?.catchFishPoints == null || data.catchFishPoints.Length == 0 || data.CatchFishPointCount <= 0) return true;
            for (int i = 0; i < data.CatchFishPointCount && i < data.catchFishPoints.Length; i++)
                if (data.catchFishPoints[i] is { } record) AttachFixed(CreateCatchFishObject(record));
            return true;
        }

        public bool CreateSceneMonsterObjects()
        {
            var data = DataInfo;
            if (data?.SceneMonsters == null || m_SceneConnaturalRoot == null || data.SceneMonsterCount <= 0) return true;
            for (int i = 0; i < data.SceneMonsterCount && i < data.SceneMonsters.Length; i++)
            {
                if (data.SceneMonsters[i] is not { } record) continue;
                var a = record.normalAttr;
                // CreateMonster also returns null for a role in its cooldown and for a role that
                // is no monster, which it places as a scene block instead; neither gets the
                // settings below.
                var monster = CreateMonster(record.RoleID, a.Position.V3, a.Rotate.V3, a.Scale.V3, m_SceneConnaturalRoot);
                if (monster == null) continue;
                monster.m_gameObject?.SetActive(true);
                // The drop index comes from the record's place in the list, so a skipped record
                // does not shift the others: when record 1 fails, record 2 still asks with 2.
                monster.SetItemDropIdx(m_LevelBatchDataCenter!.GeneralItemDropIdx(i));
                monster.SetSceneMonster(true);
            }
            return true;
        }

        public GameObject? CreateSceneBlockObject(LevelSceneBlock record)
        {
            var go = ActorFactory.CreateSceneBlockAsync(record.RoleID, true, "");
            if (go == null) return null;
            Place(go, record.normalAttr);
            go.AddComponent<LevelSceneBlockProcess>().m_blockAttr = record.Attr;
            return go;
        }

        /// <summary>
        /// The scripts are told once the switch stands in its place, but before the level pass
        /// hangs it under its root, so a handler should not count on the parent.
        /// </summary>
        public GameObject? CreateSceneSwitchObject(LevelSceneSwitch record)
        {
            var go = ActorFactory.CreateSceneSwitchAsync(record.RoleID, true, "");
            if (go == null) return null;
            Place(go, record.normalAttr);
            LuaNotifier.Instance.dispatchCmd(MSG_CREATE_SCENE_SWITCH, go, record.switchID);
            return go;
        }

        /// <summary>
        /// Writes the switch into the level's data first and then builds it from that record, the
        /// same way as a listed one. It does not pass through AttachFixed, so the caller receives
        /// it without a parent set here.
        /// </summary>
        public GameObject? AddSceneSwitch(int roleId, int startId, int endId, Vector3 position, Vector3 rotate, Vector3 scale)
        {
            var record = m_LevelBatchDataCenter?.AddSceneSwitch();
            if (record == null) return null;
            record.RoleID = roleId;
            record.switchID = startId;
            record.switchEndID = endId;
            // The record keeps the adjusted point rather than the caller's, and the object is
            // placed from the record.
            var at = Utility_GameObject.AdjustPosition(position, 10f);
            record.normalAttr.Position.Fill(at.X, at.Y, at.Z);
            record.normalAttr.Rotate.Fill(rotate.X, rotate.Y, rotate.Z);
            record.normalAttr.Scale.Fill(scale.X, scale.Y, scale.Z);
            return CreateSceneSwitchObject(record);
        }

        public GameObject? CreateCatchFishObject(LevelCommPoint record)
        {
            var go = ActorFactory.CreateCatchFishPointAsync(record.RoleID, "");
            if (go == null) return null;
            Place(go, record.normalAttr);
            return go;
        }

        /// <summary>
        /// The group comes before the flock in the name, the reverse of the parameters: flock 3 of
        /// group 12 gives MonsterGroupTrigger_12_3. Making and finding a volume both go through
        /// here, so they agree.
        /// </summary>
        static string TriggerName(int flock, int group) => TriggerNamePrefix + group + "_" + flock;

        public GameObject? GetBatchControlObject(int flock, int group) => GameObject.Find(TriggerName(flock, group));

        public void CreateBatchTriggerObject(LevelTrigger record, int flock, int group, int count)
        {
            var a = record.normalAttr;
            var go = PlaceBatchTrigger(a.Position.V3, a.Rotate.V3, a.Scale.V3, flock, group, count, TriggerPlayerType.HERO,
                m_SceneFlocksRoot != null ? m_SceneFlocksRoot.transform : null);
            var trigger = go.GetComponent<LevelMonsterFlockTrigger>()!;
            // The volume is made with HERO as a placeholder type; the record's own type replaces
            // it here, after the volume has been switched on.
            trigger.triggerType = record.TrigPlayerType;
            trigger.controledByScript = record.Birth == TriggerBirth.CONTROL_BY_SCRIPTS;
        }

        /// <summary>An invisible box the size of the scale triple (the object keeps unit scale) that reports the hero walking in.</summary>
        public GameObject CreateBatchTriggerObject(Vector3 position, Vector3 rotate, Vector3 scale, int flock, int group, int count, TriggerPlayerType type)
            => PlaceBatchTrigger(position, rotate, scale, flock, group, count, type, null);

        // the volume placed under the parent (the scene's root when none), where the position says in the world
        GameObject PlaceBatchTrigger(Vector3 position, Vector3 rotate, Vector3 scale, int flock, int group, int count, TriggerPlayerType type, Transform? parent)
        {
            var go = TakeStockedTrigger(flock, group);
            // Remembered because the two kinds are parented at different moments: a stocked volume
            // before it is placed, a new one after it is switched on.
            bool stocked = go != null;
            if (stocked)
            {
                // one made with the level goes from the pool's root straight to its parent, switched off as it is
                go!.transform.SetParent(parent, false);
                // Placing must follow the parenting here: SetParent with false keeps the local
                // values, so the world pose changes with the parent and is set anew.
                Utility_GameObject.SetObjectPosion(go, position, rotate, Vector3.One);
            }
            else
            {
                go = NewBatchTrigger(flock, group);
                Utility_GameObject.SetObjectPosion(go, position, rotate, Vector3.One);
            }
            // The size goes into the box and not into the transform: a scale of (8, 4, 8) gives a
            // box of 8 by 4 by 8 on an object of scale 1.
            go.GetComponent<BoxCollider>()!.size = scale;
            var trigger = go.GetComponent<LevelMonsterFlockTrigger>()!;
            trigger.nFlockID = flock;
            trigger.triggerType = type;
            trigger.nGroupID = group;
            trigger.nTriggerCount = count;
            // Switched on only after flock, type, group and count are set, so the trigger does not
            // wake with empty values.
            go.SetActive(true);
            if (!stocked && parent != null) go.transform.SetParent(parent, true);
            return go;
        }

        // the volume's object switched off, with its box, body and trigger; it wakes when placed
        static GameObject NewBatchTrigger(int flock, int group)
        {
            var go = new GameObject(TriggerName(flock, group));
            // Off before any component is added, so none of them wakes half set up.
            go.SetActive(false);
            go.layer = BuilderHelper.LayerOf(TriggerLayer);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            var body = go.AddComponent<Rigidbody>();
            // Without gravity the non-kinematic body does not fall away from where the volume is
            // placed.
            body.useGravity = false;
            body.mass = 1f;
            body.isKinematic = false;
            body.drag = 0f;
            go.AddComponent<LevelMonsterFlockTrigger>();
            // its receivers of the hero's entering found with it, not at the fight's first enter
            go.PrepareTriggerMessages();
            return go;
        }

        // the volumes of the level's flocks made with the level, by group and flock, each placed once
        readonly Dictionary<(int group, int flock), Stack<GameObject>> m_stockedTriggers = new();

        /// <summary>
        /// Makes, while the level loads, the volumes the flock will place (one a pass): a placing takes one of them
        /// instead of making its own in the fight. They wait switched off under the pool's root.
        /// </summary>
        internal void StockBatchTriggers(int flock, int group, int passes)
        {
            if (passes <= 0) return;
            var key = (group, flock);
            if (!m_stockedTriggers.TryGetValue(key, out var stock)) m_stockedTriggers[key] = stock = new Stack<GameObject>(passes);
            var root = MonsterPoolRoot;
            // Tops the stock up to the number of passes rather than adding to it: with 3 passes, a
            // second call makes none, and after one was taken it makes one.
            while (stock.Count < passes)
            {
                var go = NewBatchTrigger(flock, group);
                go.transform.SetParent(root, false);
                stock.Push(go);
            }
        }

        /// <summary>
        /// Hands out a volume at most once, or null when the stock has none fit for use, and the
        /// caller then makes its own. A volume that is gone or has left the pool's root is dropped
        /// on the way, not put back.
        /// </summary>
        GameObject? TakeStockedTrigger(int flock, int group)
        {
            if (!m_stockedTriggers.TryGetValue((group, flock), out var stock)) return null;
            while (stock.Count > 0)
            {
                var go = stock.Pop();
                // the pool's root may have been emptied since
                if (go != null && go.transform.parent == MonsterPoolRootGO?.transform) return go;
            }
            return null;
        }

        /// <summary>
        /// Drops only the references; CleanAllObject calls this before it destroys the waiting
        /// objects under the pool's root.
        /// </summary>
        void ForgetStockedTriggers() => m_stockedTriggers.Clear();

        /// <summary>Room under the flocks' root for that many more of the level's objects (its monsters and volumes).</summary>
        internal void ReserveFlockRoom(int objects)
        {
            if (m_SceneFlocksRoot != null) m_SceneFlocksRoot.transform.ReserveChildren(objects);
        }
    }
}
