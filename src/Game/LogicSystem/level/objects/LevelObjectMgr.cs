/*
 * Creates a level's actors and takes beasts back, around one manager whose roots are built on the
 * first use of Instance. Initialize hands the level's id to the data centre; Uninitialize closes
 * the data centre, cleans the pools and then destroys what still hangs under the roots, which
 * themselves stay for the next level. Players and mounts come from the factory and get their
 * components here, while beasts are taken from a pool first. A new beast is finished by the
 * factory's callback, which may come during the create call or after it. Factory and AI system are
 * looked up at each use and may be absent.
 */
using System.Collections;
using Engine;
using Framework;
using NS_Actor;
using NS_Beast;
using NS_Follower;
using NS_Monster;
using NS_Pet;
using NS_Player;

namespace NS_Level
{
    /// <summary>
    /// Makes and unmakes the objects of a level: the scene roots level objects hang under, the parking roots of the
    /// monster and beast pools, the level's data centre, and every level actor with the components its kind needs.
    /// It also answers the ride pool's question for new mounts.
    /// </summary>
    public sealed partial class LevelObjectMgr : IRidePoolHooks
    {
        public const string MSG_BEAST_BORN = "MSG_BEAST_BORN";
        public const string MSG_ACTOR_RES_COMPLETE = "MSG_ACTOR_RES_COMPLETE";
        /// <summary>
        /// Where PushIObjectParent moves a beast; unlike a monster, it is parked by position and
        /// keeps its parent.
        /// </summary>
        static readonly Vector3 BeastParkAt = new(10000f, 10000f, 10000f);

        static LevelObjectMgr? s_instance;

        public GameObject? m_Root;
        public GameObject? m_SceneFlocksRoot;
        public GameObject? m_SceneConnaturalRoot;
        public GameObject[]? FragileCargos;
        public GameObject[]? FragileCargosPreBroken;
        public GameObject? MonsterPoolRootGO;
        public GameObject? BeastPoolRootGO;
        public LevelBatchDataCenter? m_LevelBatchDataCenter = new();

        /// <summary>The monster and beast pools (the preloaders once they are built).</summary>
        public static ILevelObjectPools Pools { get; set; } = new PreloadPools();

        public static LevelObjectMgr Instance
        {
            get
            {
                if (s_instance == null)
                {
                    // Stored before the roots are built, so that anything asking for Instance
                    // during InitRootObject gets this manager and does not start a second one.
                    s_instance = new LevelObjectMgr();
                    s_instance.InitRootObject();
                }
                return s_instance;
            }
        }

        /// <summary>The manager when one was made, without making one.</summary>
        public static LevelObjectMgr? Existing => s_instance;

        /// <summary>Drops the singleton (its roots are destroyed); the next <see cref="Instance"/> builds a fresh one.</summary>
        internal static void ResetForTests()
        {
            if (s_instance == null) return;
            // The flock and connatural roots are children of m_Root and go with it. Destruction is
            // immediate, so the next manager's roots do not stand beside the old ones for the rest
            // of the frame.
            foreach (var go in new[] { s_instance.m_Root, s_instance.MonsterPoolRootGO, s_instance.BeastPoolRootGO, s_instance.root })
                if (go != null) Engine.Object.DestroyImmediate(go);
            s_instance = null;
        }

        /// <summary>The actor factory used here when set (tests), else the kernel's.</summary>
        internal static ActorFactory? FactoryOverride;

        /// <summary>
        /// Asked anew at each use, so an override or a kernel factory set later takes effect at
        /// once. Null when neither is there, which the callers meet with ?. and a null result.
        /// </summary>
        static ActorFactory? Factory => FactoryOverride ?? GameKernel.GetActorFactory();

        /// <summary>The AI system used here when set (tests), else the kernel's.</summary>
        internal static NS_AI.AISystem? AIOverride;

        static NS_AI.AISystem? AI => AIOverride ?? GameKernel.GetAISystem();
        static bool IsRelease => BuilderHelper.IsRelease;

        // ---- roots ----

        public void InitRootObject()
        {
            // The flock and connatural roots survive a scene change through m_Root, their parent.
            // The two pool roots have no parent, so each is marked to survive on its own.
            m_Root = CreateRoot("LevelObjectMgr", null);
            Engine.Object.DontDestroyOnLoad(m_Root);
            m_SceneFlocksRoot = CreateRoot("SceneFlocksRoot", m_Root);
            m_SceneConnaturalRoot = CreateRoot("ConnaturalActorRoot", m_Root);
            MonsterPoolRootGO = CreateRoot("MonsterPool", null);
            // Objects hung here with their local place kept, such as the stocked trigger volumes,
            // end up far from the level; those parented with their world pose kept do not move.
            MonsterPoolRootGO.transform.position = UtilTool.VECTOR3_FARAWAY;
            Engine.Object.DontDestroyOnLoad(MonsterPoolRootGO);
            BeastPoolRootGO = CreateRoot("BeastPool", null);
            BeastPoolRootGO.transform.position = UtilTool.VECTOR3_FARAWAY;
            Engine.Object.DontDestroyOnLoad(BeastPoolRootGO);
        }

        public GameObject CreateRoot(string name, GameObject? parent)
        {
            var go = new GameObject(name);
            var tr = go.transform;
            tr.position = Vector3.Zero;
            // The root is turned to face +X, so a child's local rotation is not simply its world
            // rotation. Code that needs a world pose must keep it when parenting or set it
            // afterwards.
            tr.forward = Vector3.UnitX;
            tr.localScale = Vector3.One;
            if (parent != null) tr.SetParent(parent.transform, true);
            go.SetActive(true);
            go.name = name;
            return go;
        }

        // ---- life cycle ----

        public void Initialize(uint levelId) => m_LevelBatchDataCenter?.Initialize(levelId);

        public void Uninitialize()
        {
            // The data centre closes first, then the pools are cleaned, and only then are the
            // objects left under the roots destroyed, so the pools do their cleaning while their
            // parked objects still exist.
            m_LevelBatchDataCenter?.Uninitialize();
            PreloadUnInit();
            CleanAllObject();
        }

        public void PreloadUnInit()
        {
            Pools.CleanMonsterPool();
            Pools.CleanBeastPool(true);
        }

        public void CleanAllObject()
        {
            // The stock is forgotten before its objects are destroyed under the monster pool's
            // root, so no later placing is offered one of them.
            ForgetStockedTriggers();
            CleanObjectChildren(m_SceneFlocksRoot, 2);
            CleanObjectChildren(m_SceneConnaturalRoot, 1);
            CleanObjectChildren(MonsterPoolRootGO, 1);
            CleanObjectChildren(BeastPoolRootGO, 1);
        }

        /// <summary>Destroys the children (and their children down to the depth); destruction lands at the frame's end.</summary>
        public void CleanObjectChildren(GameObject? parent, int depth)
        {
            // The depth counts levels below the parent, which itself stays. With depth 2, a root
            // with 3 children of 4 children each gets 12 and 3, so 15 destroy calls; with depth 1
            // it gets 3.
            if (depth <= 0 || parent == null) return;
            var tr = parent.transform;
            int count = tr.childCount;
            // Destroyed children stay in the list until the frame ends, so the index moves
            // forward. The second bound covers a child list that shrinks during the loop.
            for (int i = 0; i < count && i < tr.childCount; i++)
            {
                var child = tr.GetChild(i).gameObject;
                CleanObjectChildren(child, depth - 1);
                Engine.Object.Destroy(child);
            }
        }

        public void DestoryObject(GameObject? obj)
        {
            if (obj != null) Engine.Object.Destroy(obj);
        }

        public GameObject? GetSceneFlockRoot() => m_SceneFlocksRoot;

        public LevelBatchDataCenter? GetLevelBatchDataCenter() => m_LevelBatchDataCenter;

        /// <summary>The parent of parked monsters, made when the roots are not there yet.</summary>
        public Transform MonsterPoolRoot
        {
            get
            {
                // Sets the root up as InitRootObject does, far away and surviving scene changes,
                // so stock made through this property has a lasting parent.
                if (MonsterPoolRootGO == null)
                {
                    MonsterPoolRootGO = CreateRoot("MonsterPool", null);
                    MonsterPoolRootGO.transform.position = UtilTool.VECTOR3_FARAWAY;
                    Engine.Object.DontDestroyOnLoad(MonsterPoolRootGO);
                }
                return MonsterPoolRootGO.transform;
            }
        }

        /// <summary>The pools' parking: a monster under the monster pool root, a beast far away; other actors are not parked.</summary>
        public bool PushIObjectParent(IActor? actor)
        {
            // True means the kind of actor is handled here, not that something moved: a monster
            // without an object, or without a pool root, also gives true.
            if (actor is IMonster)
            {
                var go = actor.m_gameObject;
                // The world pose is kept, so this alone does not take the monster out of sight;
                // DestroyMonster sets the far position itself.
                if (go != null && MonsterPoolRootGO != null) go.transform.SetParent(MonsterPoolRootGO.transform, true);
                return true;
            }
            if (actor is IBeast)
            {
                actor.SetPosition(BeastParkAt);
                return true;
            }
            return false;
        }

        // ---- players ----

        public IPlayer? CreateHero(int roleConfigId, PlayerData? playerData)
        {
            var player = Player.Get();
            var go = ActorFactory.CreateHero(roleConfigId, "");
            if (go == null) return null;
            // Without player data the hero is set up with id 0.
            player.SetObject(playerData?.GetID() ?? 0, go, roleConfigId, playerData!);
            var data = go.GetComponent<ActorObjectData>();
            // The hero's object comes straight from CreateHero and not through a factory callback,
            // so the ready mark is set by hand.
            if (data?.m_actor != null) data.m_actor.m_isResReady = true;
            // Takes the place of the New_SkillCtrl component that CreatePlayer gives to other
            // players; the rest of the common set comes from AddSharedComponets.
            player.AddComponent(BaseComponentFactory.New_SkillInputCtrl());
            go.AddComponent<PlayerCtrl>().Init(player);
            player.AddComponent(BaseComponentFactory.New_CollisionTriggerComp());
            // This component is borrowed from the data centre rather than made here, and is left
            // out when the kernel has no data centre.
            if (GameKernel.GetDataCenter()?.GetAttrCalcCtrlData() is BaseComponent calc) player.AddComponent(calc);
            player.AddComponent(BaseComponentFactory.New_ScenarioActionComp());
            AddSharedComponets(player, go);
            return player;
        }

        public IPlayer? CreatePlayer(ulong id, int roleConfigId, PlayerData? playerData, bool createModel)
        {
            // A missing factory, a failed creation and an actor of another kind all end here as
            // null, with an error logged outside release builds only.
            if (Factory?.CreateActorByType((int)ActorFactory.ActorType.TYPE_PLAYER, id, roleConfigId, playerData, null, createModel, null, -1) is not IPlayer player)
            {
                if (!IsRelease) Debug.LogError("gameobject is null guid=" + id);
                return null;
            }
            player.AddComponent(BaseComponentFactory.New_SkillCtrl());
            AddSharedComponets(player, player.m_gameObject);
            return player;
        }

        /// <summary>
        /// The bits of the id are kept, not its value: -1 becomes 18446744073709551615, and no
        /// overflow is thrown.
        /// </summary>
        public IPlayer? CreatePlayer(long id, int roleConfigId, PlayerData? playerData, bool createModel)
            => CreatePlayer(unchecked((ulong)id), roleConfigId, playerData, createModel);

        /// <summary>
        /// Both CreateHero and CreatePlayer end here, so a component added to this list reaches the
        /// hero and other players alike, but not mounts, which have their own list in CreateRide.
        /// </summary>
        public void AddSharedComponets(IActor player, GameObject? obj)
        {
            player.AddComponent(BaseComponentFactory.New_ActorStateComp());
            player.AddComponent(BaseComponentFactory.New_FootEffectCtrl());
            player.AddComponent(BaseComponentFactory.New_ActorEffectCtrl());
            player.AddComponent(BaseComponentFactory.New_NewBuffManager());
            player.AddComponent(BaseComponentFactory.New_PlayerLOD());
            player.AddComponent(BaseComponentFactory.New_AvatarData());
            player.AddComponent(BaseComponentFactory.New_MaterialsOperationComp());
            player.AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
            player.AddComponent(BaseComponentFactory.New_ActorAnimComp());
        }

        // ---- rides, pets, followers ----

        public IRider? CreateRide(uint rideId, string? tag, string layerName)
        {
            // The mount is made with id 0 and is not registered here. A ride id above 2147483647
            // wraps to a negative number instead of throwing.
            if (Factory?.CreateActorSyncByType((int)ActorFactory.ActorType.TYPE_RIDER, 0, unchecked((int)rideId), null, tag, BuilderHelper.LayerOf(layerName)) is not IRider rider)
            {
                if (!IsRelease) Debug.LogError("gameobject is null ResId=" + rideId);
                return null;
            }
            // The players' common set without the foot effect and LOD components, and with the
            // skill control added.
            rider.AddComponent(BaseComponentFactory.New_SkillCtrl());
            rider.AddComponent(BaseComponentFactory.New_ActorStateComp());
            rider.AddComponent(BaseComponentFactory.New_ActorEffectCtrl());
            rider.AddComponent(BaseComponentFactory.New_NewBuffManager());
            rider.AddComponent(BaseComponentFactory.New_AvatarData());
            rider.AddComponent(BaseComponentFactory.New_MaterialsOperationComp());
            rider.AddComponent(BaseComponentFactory.New_ModelEffectCfgComp());
            rider.AddComponent(BaseComponentFactory.New_ActorAnimComp());
            return rider;
        }

        IActor? IRidePoolHooks.CreateRide(ActorObjectData owner, uint rideId, string layerName) => CreateRide(rideId, "Ride", layerName);

        /// <summary>
        /// A missing download manager counts as not complete.
        /// </summary>
        bool IRidePoolHooks.MountDownloadComplete => Framework.PlayingDownloadMgr.Instance?.IsRideDLComplete() == true;

        public IPet? CreatePet(IActor? owner, int roleConfigId, Vector3 position, Vector3 rotate, Vector3 scale)
        {
            if (Factory?.CreateActorByType((int)ActorFactory.ActorType.TYPE_PET, GUIDGeneral.New(), roleConfigId, null, null, true, null, -1) is not IPet pet)
            {
                if (!IsRelease) Debug.LogError("gameobject is null roleConfigID=" + roleConfigId);
                return null;
            }
            Utility_GameObject.SetObjectPosion(pet.m_gameObject, position, rotate, scale);
            // Only the hero keeps a reference to the pet; for any other owner the link is the
            // owner's id on the pet.
            if (owner is IPlayer player && owner.m_IsHero) player.Pet = pet;
            if (owner != null) pet.m_ownerID = owner.GetID();
            return pet;
        }

        public IFollower? CreateFollowerObject(int followerId, long roleId, Vector3 position, Vector3 rotate, Vector3 scale, string? luaCallback)
        {
            // The follower is only requested here, under a name such as npc_7 for id 7, and the
            // result is null each time, so callers must not read null as a failure.
            ActorFactory.CreateFollowerAsync(followerId, "npc_" + followerId, luaCallback);
            return null;
        }

        public IEnumerator createAI(int roleId, GameObject? obj)
        {
            // Run as a coroutine, this puts the tree off to the next frame; the AI system is
            // looked up after the wait, not when the coroutine is made.
            yield return null;
            AI?.CreateAI(roleId, obj, false);
        }

        // ---- beasts ----

        /// <summary>
        /// A level beast from the pool or the factory, registered; the placement, birth and notices run at once for
        /// a pooled beast (before it registers) and when the model is ready for a new one.
        /// </summary>
        public IBeast? CreateBeastObject(int roleId, Vector3 position, Vector3 rotate, Vector3 scale, ulong id, bool born, bool isSrvControl,
            IActor? owner, NLua.LuaFunction? luaCallback, bool showModel)
        {
            if (id == 0) id = GUIDGeneral.New();
            var beast = Pools.PopBeast(roleId, owner);
            if (beast != null)
            {
                beast.SetID(id);
                SetBeastOwner(beast, owner);
                // State bits from the beast's earlier use go before its components are enabled
                // again and before the AI and the notices see it.
                beast.actorStateCtrl?.ClearBitMaskState();
                beast.particleSystemEffectCtrl?.RestartAll();
                beast.EnableAllComponents();
                if (!isSrvControl) AI?.CreateAI(roleId, beast.m_gameObject, true);
                BeastReady(beast, position, rotate, scale, born, luaCallback);
            }
            else
            {
                var data = BeastData.Get();
                // The owner's id must be in the data before the factory call, which is given this
                // data.
                if (owner != null) data.m_belongID = owner.GetID();
                // These two settle who finishes the beast. A callback during the create call finds
                // no beast yet and only sets ready, so BeastReady runs further down; a callback
                // after it finds the beast here and runs BeastReady itself.
                IBeast? made = null;
                bool ready = false;
                var result = Factory?.CreateActorByType((int)ActorFactory.ActorType.TYPE_BEAST, id, roleId, data, (go, a) =>
                {
                    // the factory may call back before it returns: the placement waits for the beast
                    if (made != null) BeastReady(made, position, rotate, scale, born, luaCallback);
                    else ready = true;
                }, showModel, null, -1);
                // Nothing is registered on this path, and since made stays null, a later callback
                // does not run BeastReady.
                if (result is not IBeast b) return null;
                made = beast = b;
                if (b.m_gameObject != null && BeastPoolRootGO != null) b.m_gameObject.transform.SetParent(BeastPoolRootGO.transform, true);
                if (!isSrvControl) AI?.CreateAI(roleId, b.m_gameObject, true);
                if (ready) BeastReady(b, position, rotate, scale, born, luaCallback);
            }
            beast.m_bInActorPool = false;
            // A new beast whose model is still loading is registered before it is placed and
            // announced, so code that walks the actors can meet one that BeastReady has not
            // reached.
            LevelActorMgr.Instance.AddActor(beast, beast.GetID());
            beast.mocTrigger?.Init();
            return beast;
        }

        void BeastReady(IBeast beast, Vector3 position, Vector3 rotate, Vector3 scale, bool born, NLua.LuaFunction? luaCallback)
        {
            Utility_GameObject.SetObjectPosion(beast.m_gameObject, position, rotate, scale);
            // Measured after the placing, since it reads the beast's position. Without a hero the
            // old value stays, whereas a monster is then measured from the zero point.
            if (LevelActorMgr.Instance.GetHero() is { } hero)
                beast.SqrDist2HeroNoY = UtilTool.GetSqrDistNoYAxis(beast.GetPosition(), hero.GetPosition());
            // The birth and its notice come before the ready notice, the reverse of the monsters'
            // order. A beast that is not born here sends only the ready notice.
            if (born)
            {
                beast.Born();
                LuaNotifier.Instance.dispatchCmd(MSG_BEAST_BORN, beast);
            }
            LuaNotifier.Instance.dispatchCmd(MSG_ACTOR_RES_COMPLETE, beast);
            Messenger.Broadcast<IActor>(MSG_ACTOR_RES_COMPLETE, beast);
            if (luaCallback != null)
            {
                // A script error is logged and goes no further, so CreateBeastObject still reaches
                // the registration of the beast.
                try { luaCallback.Call(beast); }
                catch (Exception e) { ReleaseLogger.LogError("LevelObjectMgr", 1, "Admin", "beast callback: {0}", e.Message); }
            }
        }

        static void SetBeastOwner(IBeast beast, IActor? owner)
        {
            // Without an owner the id already in the data is left as it is, not set to zero.
            if (owner != null && beast.GetActorData() is BeastData data) data.m_belongID = owner.GetID();
        }

        /// <summary>A beast for the beast pool: made at once, handed to its player owner; not registered.</summary>
        public IBeast? CreateBeast(IActor? owner, int beastId)
        {
            // Made with id 0, as CreateBeastObject sets the real id when it takes a beast from the
            // pool.
            if (Factory?.CreateActorSyncByType((int)ActorFactory.ActorType.TYPE_BEAST, 0, beastId, null, null, -1) is not IBeast beast)
            {
                if (!IsRelease) Debug.LogError("gameobject is null beastId =" + beastId);
                return null;
            }
            // An owner that is no player gets neither the beast nor his id on it, though the beast
            // is still returned.
            if (owner is IPlayer player)
            {
                player.AddBeast(beast);
                SetBeastOwner(beast, owner);
            }
            return beast;
        }

        public void DestroyBeast(IBeast? beast)
        {
            if (beast == null || !beast.m_IsBeast) return;
            // Missiles are looked up by the beast's id, so this comes before the resets below.
            MissileMgr.Instance.RemoveActorMissiles(beast.GetID());
            // The owner is looked up before the beast's data is reset. From here the beast is
            // handed to the pool while the steps below still clean it, so none of them may lead to
            // taking a beast.
            Pools.PushBeast(beast, LevelActorMgr.Instance.GetBelongActor(beast));
            LevelActorMgr.Instance.RemoveActor(beast);
            ClearBlackBoard(beast);
            beast.Reset();
            beast.GetActorData()?.Reset();
            // A beast's AI is paused, while DestroyMonster stops a monster's; CreateBeastObject
            // asks for the AI again when a client-driven beast is taken.
            AI?.PauseAI(beast);
            beast.SetPosition(UtilTool.VECTOR3_FARAWAY);
            beast.AvatarDataCtrl?.SetVisible(false, true, 0, false, false);
            // CreateBeastObject clears this mark when the beast is used again.
            beast.m_bInActorPool = true;
        }

        public void DestroyAllBeast(bool force) => Pools.CleanBeastPool(force);

        /// <summary>
        /// Shared by the destroying of monsters and beasts, so that a reused actor does not start
        /// with old entries; an actor without such a board is passed over.
        /// </summary>
        static void ClearBlackBoard(IActor actor)
        {
            (actor.GetBlackBoard() as NS_AI.BlackBoard)?.ClearData();
        }
    }
}
