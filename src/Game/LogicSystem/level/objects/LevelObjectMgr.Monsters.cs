using dataconfig;
using NS_DataCenter;
using Zorv;
using Engine;
using Framework;
using NS_Actor;
using NS_Monster;

namespace NS_Level
{
    // monsters: made from the pool or the factory, placed, announced in a fixed order, registered; parked again
    public sealed partial class LevelObjectMgr
    {
        public const string MSG_MONSTER_BORN = "MSG_MONSTER_BORN";
        public const string MSG_MONSTER_RES_OUT = "MSG_MONSTER_RES_OUT";
        const int NoBirthType = 7;
        const float LandSample = 10f;

        /// <summary>Where a monster's table row is read (the table store).</summary>
        static MonsterProperty RowOf(int roleId) => ResBinData.Instance.GetMonsterAttrByID(roleId);

        static MonsterProperty RowOf(IMonster monster)
            => monster.GetActorData() is MonsterData d ? d.m_MonsterBaseAttr : RowOf(monster.GetConfigID());

        /// <summary>Types 9 and 14 float where they are placed; every other monster stands on the walkable mesh.</summary>
        static bool KeepsHeight(MonsterProperty row) => !row.Invalid() && (row.type == 9 || row.type == 14);

        static Vector3 SizeOf(MonsterProperty row, Vector3 scale)
            => !row.Invalid() && row.PrefabAmplify != 0 ? Vector3.One * (row.PrefabAmplify / 100f) : scale;

        static float SqrDistToHero(IActor actor)
            => UtilTool.GetSqrDistNoYAxis(LevelActorMgr.Instance.GetHero()?.GetPosition() ?? Vector3.Zero, actor.GetPosition());

        void PlaceMonster(IMonster? monster, Vector3 position, Vector3 rotate, Vector3 scale)
        {
            if (monster == null) return;
            var row = RowOf(monster);
            Utility_GameObject.SetObjectPosion(monster.m_gameObject, position, rotate, SizeOf(row, scale));
            monster.scaleCtrl?.InitScale();
            if (!KeepsHeight(row)) Utility_GameObject.AdjustCharacterToLand(monster.m_gameObject, LandSample);
            monster.SqrDist2HeroNoY = SqrDistToHero(monster);
        }

        static void MonsterReady(IMonster monster)
        {
            LuaNotifier.Instance.dispatchCmd(MSG_ACTOR_RES_COMPLETE, monster);
            Messenger.Broadcast<IActor>(MSG_ACTOR_RES_COMPLETE, monster);
            var go = monster.m_gameObject;
            var node = UnGfx.FindNode(go, "extend_hangpoint");
            if (node != null && go!.GetComponentInChildren<SkinnedMeshRenderer>() is { } skin) node.localScale = skin.transform.localScale;
            LuaNotifier.Instance.dispatchCmd(MSG_MONSTER_BORN, monster);
        }

        void MonsterReadyAsync(IMonster monster, int roleId, Vector3 position, Vector3 rotate, Vector3 scale, Action<IMonster?>? callback)
        {
            LuaNotifier.Instance.dispatchCmd(MSG_ACTOR_RES_COMPLETE, monster);
            Messenger.Broadcast<IActor>(MSG_ACTOR_RES_COMPLETE, monster);
            var row = RowOf(roleId);
            Utility_GameObject.SetObjectPosion(monster.m_gameObject, position, rotate, SizeOf(row, scale));
            if (!KeepsHeight(row)) Utility_GameObject.AdjustCharacterToLand(monster.m_gameObject, LandSample);
            monster.SqrDist2HeroNoY = SqrDistToHero(monster);
            LuaNotifier.Instance.dispatchCmd(MSG_MONSTER_BORN, monster);
            Messenger.Broadcast<IActor>(MSG_MONSTER_BORN, monster);
            LevelActorMgr.Instance.AddActor(monster, monster.GetID());
            callback?.Invoke(monster);
        }

        // a parked monster may have been made without a tree (ahead of time, or under the server's control); a kept
        // tree needs nothing, as the start on its ready notice begins it at its root again
        static void GiveTree(IMonster monster, int roleId)
        {
            // a tree made ahead with the pool is the monster's own from now on
            monster.m_treeForClientSpawn = false;
            var go = monster.m_gameObject;
            if (go != null && go.GetComponent<Engine.BehaviorTrees.BehaviorTree>() == null) AI?.CreateAI(roleId, go, false);
        }

        // a spawn that wants no client tree takes a copy counted as the server's as it was before its tree was made
        // ahead: without one, so that the start on its ready notice finds none
        static void KeepTreeless(IMonster monster)
        {
            if (!monster.m_treeForClientSpawn) return;
            monster.m_treeForClientSpawn = false;
            var tree = monster.m_gameObject?.GetComponent<Engine.BehaviorTrees.BehaviorTree>();
            if (tree != null) Engine.Object.DestroyImmediate(tree);
        }

        static void WakeFromPool(IMonster monster)
        {
            // a parked monster takes no hits and is no one's target: the mark goes when it is taken again
            monster.m_bInActorPool = false;
            // its fight values at the level it is taken at: the pool makes some ahead, before the hero exists
            (monster.GetActorData() as MonsterData)?.Regenerate();
            monster.AvatarDataCtrl?.SetVisible(true, true, 0, false, false);
            monster.particleSystemEffectCtrl?.RestartAll();
            monster.EnableAllComponents();
        }

        static void MonsterModelDone(IActor? actor, int roleId, bool isSrvControl, bool playBirth, Action<IMonster> ready)
        {
            if (actor != null && !isSrvControl) AI?.CreateAI(roleId, actor.m_gameObject, false);
            if (actor is not IMonster monster || monster.m_gameObject == null) return;
            ready(monster);
            if (playBirth) monster.Born();
            else monster.mocTrigger?.Init();
        }

        public IMonster? CreateMontserObject(int roleId, Vector3 position, Vector3 rotate, Vector3 scale, bool isSrvControl, ulong id, bool playBirth)
        {
            if (id == 0) id = GUIDGeneral.New();
            var row = RowOf(roleId);
            if (playBirth && !row.Invalid()) playBirth = row.type != NoBirthType;
            PreloadManager.Instance.ModifyPreloadNum(roleId);
            var monster = Pools.PopMonster(roleId);
            if (monster != null)
            {
                monster.SetID(id);
                WakeFromPool(monster);
                if (!isSrvControl) GiveTree(monster, roleId);
                else KeepTreeless(monster);
                PlaceMonster(monster, position, rotate, scale);
                MonsterReady(monster);
                if (playBirth) monster.Born();
            }
            else
            {
                monster = NewMonster(id, roleId, isSrvControl, playBirth);
                if (monster == null) return null;
                PlaceMonster(monster, position, rotate, scale);
            }
            Messenger.Broadcast<IActor>(MSG_MONSTER_BORN, monster);
            LevelActorMgr.Instance.AddActor(monster, monster.GetID());
            return monster;
        }

        // apart from the pooled path, so that only a new monster pays for the completion's captured state
        static IMonster? NewMonster(ulong id, int roleId, bool isSrvControl, bool playBirth)
            => Factory?.CreateActorByType((int)ActorFactory.ActorType.TYPE_MONSTER, id, roleId, null,
                (go, a) => MonsterModelDone(a, roleId, isSrvControl, playBirth, MonsterReady), true, null, -1) as IMonster;

        /// <summary>
        /// The monster through the callback, exactly once: at once for a pooled one, when its model is ready for a
        /// new one (the callback never hears of a creation still pending).
        /// </summary>
        public void CreateMontserObjectAsync(int roleId, Vector3 position, Vector3 rotate, Vector3 scale, Action<IMonster?>? callback,
            bool isSrvControl, ulong id, bool playBirth)
        {
            if (id == 0) id = GUIDGeneral.New();
            PreloadManager.Instance.ModifyPreloadNum(roleId);
            var monster = Pools.PopMonster(roleId);
            if (monster != null)
            {
                monster.SetID(id);
                WakeFromPool(monster);
                if (!isSrvControl) GiveTree(monster, roleId);
                else KeepTreeless(monster);
                MonsterReadyAsync(monster, roleId, position, rotate, scale, callback);
                if (playBirth) monster.Born();
                return;
            }
            var factory = Factory;
            if (factory == null)
            {
                callback?.Invoke(null);
                return;
            }
            NewMonsterAsync(factory, roleId, position, rotate, scale, callback, isSrvControl, id, playBirth);
        }

        void NewMonsterAsync(ActorFactory factory, int roleId, Vector3 position, Vector3 rotate, Vector3 scale, Action<IMonster?>? callback,
            bool isSrvControl, ulong id, bool playBirth)
            => factory.CreateActorAsyncByType((int)ActorFactory.ActorType.TYPE_MONSTER, id, roleId, null,
                (go, a) =>
                {
                    bool made = a is IMonster { m_gameObject: not null };
                    MonsterModelDone(a, roleId, isSrvControl, playBirth, m => MonsterReadyAsync(m, roleId, position, rotate, scale, callback));
                    // the caller hears once: with the monster when it is ready, with none only when none came
                    if (!made) callback?.Invoke(null);
                }, true, null, -1);

        public IMonster? CreateMonster(int roleId, Vector3 position, Vector3 rotate, Vector3 scale, GameObject? parent)
        {
            parent ??= m_SceneFlocksRoot;
            if (Utility_GameObject.IsMonster(roleId))
            {
                if (m_LevelBatchDataCenter != null && !m_LevelBatchDataCenter.CanCreate(unchecked((uint)roleId)))
                {
                    if (!IsRelease) Debug.LogWarning("monster in CD: " + roleId);
                    return null;
                }
                var monster = CreateMontserObject(roleId, position, rotate, scale, false, 0, true);
                Attach(monster?.m_gameObject, parent);
                return monster;
            }
            var block = ActorFactory.CreateSceneBlockAsync(roleId, true, "");
            if (block != null)
            {
                Utility_GameObject.SetObjectPosion(block, position, rotate, scale);
                block.SetActive(true);
                if (m_SceneConnaturalRoot != null) block.transform.SetParent(m_SceneConnaturalRoot.transform, true);
            }
            else if (!IsRelease) Debug.LogWarning("monsterObj is null");
            return null;
        }

        /// <summary>
        /// As <see cref="CreateMonster"/>, the monster through the callback; a role in its revival cooldown is only
        /// warned about here and made all the same.
        /// </summary>
        public void CreateMonsterAsync(int roleId, Vector3 position, Vector3 rotate, Vector3 scale, GameObject? parent, Action<IMonster?>? callback)
        {
            parent ??= m_SceneFlocksRoot;
            if (Utility_GameObject.IsMonster(roleId))
            {
                if (m_LevelBatchDataCenter != null && !m_LevelBatchDataCenter.CanCreate(unchecked((uint)roleId)) && !IsRelease)
                    Debug.LogWarning("monster in CD: " + roleId);
                CreateMontserObjectAsync(roleId, position, rotate, scale, m =>
                {
                    // a monster that failed to load still answers, so the caller's count of requests settles
                    if (m != null) Attach(m.m_gameObject, parent);
                    callback?.Invoke(m);
                }, false, 0, true);
                return;
            }
            var block = ActorFactory.CreateSceneBlockAsync(roleId, true, "");
            if (block == null) return;
            Utility_GameObject.SetObjectPosion(block, position, rotate, scale);
            block.SetActive(true);
            if (m_SceneConnaturalRoot != null) block.transform.SetParent(m_SceneConnaturalRoot.transform, true);
        }

        static void Attach(GameObject? go, GameObject? parent)
        {
            if (go == null) return;
            if (parent != null) go.transform.SetParent(parent.transform, true);
            go.SetActive(true);
        }

        public IMonster? CreateScenarioMonster(int roleId, Vector3 position, Vector3 rotate, Vector3 scale, ulong id, bool playBirth, bool createAI)
        {
            var monster = Pools.PopMonster(roleId);
            if (monster != null)
            {
                WakeFromPool(monster);
                if (createAI) GiveTree(monster, roleId);
                else KeepTreeless(monster);
                LuaNotifier.Instance.dispatchCmd(MSG_ACTOR_RES_COMPLETE, monster);
                Messenger.Broadcast<IActor>(MSG_ACTOR_RES_COMPLETE, monster);
            }
            else
            {
                monster = MonsterBuilder.Instance.CreateMonsterSync(GUIDGeneral.New(), roleId, null);
                if (monster == null) return null;
                if (createAI) AI?.CreateAI(roleId, monster.m_gameObject, false);
            }
            Utility_GameObject.SetObjectPosion(monster.m_gameObject, position, rotate, scale);
            if (!KeepsHeight(RowOf(monster))) Utility_GameObject.AdjustCharacterToLand(monster.m_gameObject, LandSample);
            if (id != 0) monster.SetID(id);
            monster.SqrDist2HeroNoY = SqrDistToHero(monster);
            Messenger.Broadcast<IActor>(MSG_MONSTER_BORN, monster);
            LuaNotifier.Instance.dispatchCmd(MSG_MONSTER_BORN, monster);
            LevelActorMgr.Instance.AddActor(monster, monster.GetID());
            if (playBirth) monster.Born();
            else monster.mocTrigger?.Init();
            return monster;
        }

        /// <summary>Unregisters the monster and stops its AI; parks it unless the scripts own its resources.</summary>
        public void DestroyMonster(IMonster? monster)
        {
            if (monster is not Monster) return;
            LevelActorMgr.Instance.RemoveActor(monster);
            AI?.StopAI(monster);
            if (monster.IsActorResDelegate())
            {
                LuaNotifier.Instance.dispatchCmd(MSG_MONSTER_RES_OUT, monster);
                return;
            }
            Pools.PushMonster(monster);
            ClearBlackBoard(monster);
            monster.Reset();
            // its record too: a monster taken again starts from its row (full hit points), not as it was left
            monster.GetActorData()?.Reset();
            monster.DisableAllComponents();
            monster.SetPosition(UtilTool.VECTOR3_FARAWAY);
            monster.AvatarDataCtrl?.SetVisible(false, true, 0, false, false);
        }

        public GameObject? CreateActorObjSync(int roleConfigId, string? tag, string? layer)
            => Factory?.CreateActorObjSyncByType((int)ActorFactory.ActorType.TYPE_MONSTER, roleConfigId);

        public void AddPreloadInfo(Dictionary<int, int> monsters)
        {
            // how many are made follows the map's rule; the spawns of this manager's own (the waves, the scripts', the
            // summons) drive their monsters from the client whatever the map, giving each a tree: made with the copies
            Pools.PreCreateMonsters(monsters, LevelRules.GetMapType(LevelActorMgr.SceneState.SceneConfig) != LevelRules.SingleLevelMapType, null, 2.0f, true);
            ReserveMoveLines(monsters);
            foreach (var t in FightBehaviours) MonoBehaviour.PrepareFrameCalls(t);
        }

        // the behaviours the fight brings with its frame calls (the hero's controls, the camera's driver and input, the
        // monsters' trees, the head-up page and its numbers): the frame passes are made for them with the pool, not
        // again in the fight when the first of each joins
        internal static readonly Type[] FightBehaviours =
        {
            typeof(PlayerCtrl), typeof(MOCTrigger), typeof(JiggleControl), typeof(CameraInputHelp), typeof(ThirdPersonCameraHall),
            typeof(Engine.BehaviorTrees.BehaviorTree), typeof(UIHudSample), typeof(HudUpdater), typeof(MeshText),
            typeof(HurtUpdater), typeof(FaceCamera),
        };

        // a developer build with the line view on draws a line a frame for a second for every moving actor
        // (IActor.SetPosition): the room for the level's monsters and the hero, made with the pool rather than in the fight
        static void ReserveMoveLines(Dictionary<int, int> monsters)
        {
            if (BuildManifestUtility.GetBuildManifest().IsReleaseVer || !Debug.showLines) return;
            int actors = 1;
            foreach (var count in monsters.Values) actors += Math.Max(0, count);
            int rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : 60;
            Debug.ReserveLines(actors * (rate + 1));
        }

        public void AddExtPreloadInfo(Dictionary<int, int> monsters) => AddPreloadInfo(monsters);
    }
}
