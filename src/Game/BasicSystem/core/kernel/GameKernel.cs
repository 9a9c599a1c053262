/*
 * Builds the set of game services, drives them from the engine's frame callbacks and takes them
 * down again. A creation method adds the component to a lasting object, binds services into the
 * container, sorts them into ordered lists and initialises them; the full path also loads the
 * tables, registers message listeners and starts the script side. Update, LateUpdate and
 * FixedUpdate then walk those lists and raise matching events. Static getters look services up
 * through the current instance and mostly cache them, so shutdown has to clear the caches together
 * with the container. A resource reload requested by message is only flagged and runs at the end
 * of Update.
 */
using System.Collections;
using Engine;
using Network;
using NS_DataCenter;
using Zorv.ResourceSys;

namespace Framework
{
    /// <summary>
    /// The client's kernel: binds the game services, initialises them, ticks them each frame and shuts them down in
    /// reverse order. At most one exists; creating one first shuts the previous one down. It is also the script client.
    /// </summary>
    public sealed partial class GameKernel : LuaClient, IRoutineRunner
    {
        /// <summary>
        /// Names the object at creation and finds it again at shutdown, so both must keep using
        /// this constant.
        /// </summary>
        public const string ObjectName = "GameKernel";
        public const string AudioInitializerName = "AkInitializer";

        /// <summary>
        /// Set once AddComponent has returned and cleared after DoShutdown has finished, so it is
        /// null during Awake but still valid while services uninitialise.
        /// </summary>
        static GameKernel? _instance;

        public static bool isSDKPayOpen;
        /// <summary>
        /// Shutdown does not reset this, so the setting carries over to the next kernel.
        /// </summary>
        public static bool enableUnloadAB;
        public static bool isStartGame;
        /// <summary>
        /// Raised by SetResourceReload and used up by the next shutdown, which then releases the
        /// resource caches once.
        /// </summary>
        public static bool isReourceReload;

        /// <summary>
        /// Caches for the static getters, filled at first use. DoShutdown sets them to null;
        /// otherwise the getters would go on returning services of a kernel that is gone.
        /// </summary>
        static ResourceManager? sResMgr;
        static HardwareManager? mHardwareManager;
        static NS_SkillSys.SkillSys? mSkillSys;
        static NS_DataCenter.DataCenter? mDataCenter;
        static ActorFactory? mActorFactory;
        static NS_AI.AISystem? mAISystem;
        static NS_AI.AIBeastSystem? mAIBeastSystem;
        static NS_Battle.IProfessionalRestraint? mProfessionalRestraint;
        static Zorv_Pool.pool_manager? pool_instance;

        /// <summary>
        /// Null after shutdown, which makes Get return null and Services come back empty.
        /// </summary>
        ServiceContainer? _serviceContainer = new();
        readonly List<IInitializeable> _orderedInitializeableList = new();
        readonly List<IUpdateable> _orderedUpdateableList = new();
        readonly List<ILateUpdateable> _orderedLateUpdateableList = new();
        readonly List<IFixedUpdateable> _orderedFixedUpdateableList = new();
        readonly List<Type> _inializeablesOrder = new();
        readonly List<Type> _updateablesOrder = new();
        readonly List<Type> _lateupdateablesOrder = new();
        readonly List<Type> _fixedupdateablesOrder = new();

        /// <summary>
        /// Both level systems are set in CreateAllService, so under a minimal kernel they stay null
        /// and IsInMultiPlayerLevel gives false.
        /// </summary>
        ILevelSys? _levelSys;
        ILevelSysMulti? _levelSysMulti;
        /// <summary>
        /// Lets the quit sequence close the scripts once, even if the engine's quit callback comes
        /// again.
        /// </summary>
        bool beQuit;
        bool hasLoadLua;
        float starttime;
        /// <summary>
        /// Set by the zero-patch message and cleared in ZeroPatchReload; Update tests it after each
        /// service.
        /// </summary>
        bool bZeroPathResReload;
        GameObject? akGo;
        /// <summary>
        /// The delegates are kept so that shutdown removes the same ones that were added. Null
        /// means the listener was never registered, as with the minimal and skill designer kernels.
        /// </summary>
        Callback<string>? _onSceneLoaded;
        Callback? _onZeroPatchReload;

        /// <summary>
        /// The empty handler keeps the events non-null, so the frame methods can raise them without
        /// a check.
        /// </summary>
        public event Action UpdateEvent = delegate { };
        public event Action LateUpdateEvent = delegate { };
        public event Action FixedUpdateEvent = delegate { };

        /// <summary>The kernel, or null when none exists.</summary>
        public static GameKernel? Current => _instance;

        public bool HasLoadLua => hasLoadLua;

        /// <summary>The services in binding order (empty after shutdown).</summary>
        public IEnumerable<object> Services => _serviceContainer?.AllServices ?? Array.Empty<object>();

        // ---- creation ------------------------------------------------------------------------------------

        /// <summary>The full kernel: every service, the tables and the scripts.</summary>
        public static void Create()
        {
            // Needed first, because AddGameKernel does nothing while an instance exists and
            // FullCreate would then bind the services a second time on the old kernel.
            Shutdown();
            AddGameKernel();
            _instance!.FullCreate();
            AfterCreate();
        }

        /// <summary>The kernel that the version-update screen needs: the resource manager, then the hardware manager.</summary>
        public static void CreateForVisionUpdate()
        {
            ReleaseLogger.Log("GameKernel", 3, "Admin", "CreateForVisionUpdate Start");
            Shutdown();
            AddGameKernel();
            KernelServices.Journal.GameEventInfoSDK("128", "3", "true");
            _instance!.CreateMinimal();
            ReleaseLogger.Log("GameKernel", 3, "Admin", "CreateForVisionUpdate End");
        }

        /// <summary>
        /// Binds the same two services as CreateForVisionUpdate, but writes no log lines or journal
        /// entry. An existing kernel is shut down first.
        /// </summary>
        public static void CreateForInitData()
        {
            Shutdown();
            AddGameKernel();
            _instance!.CreateMinimal();
        }

        /// <summary>Every service, but no tables, events or scripts; nothing when a kernel exists.</summary>
        public static void CreateForSkillDesigner()
        {
            if (_instance != null) return;
            AddGameKernel();
            var k = _instance!;
            // The order matters: the audio object must exist before binding, binding must come
            // before sorting, and InitializeAll walks the sorted list.
            k.CreateAudioInitializer();
            k.CreateAllService();
            k.SortLists();
            k.InitializeAll();
        }

        static void AddGameKernel()
        {
            if (_instance != null) return;
            var go = new GameObject(ObjectName);
            // Keeps the object alive across scene loads, and with it the kernel and its services.
            DontDestroyOnLoad(go);
            _instance = go.AddComponent<GameKernel>();
        }

        // The component's creation step (runs inside AddComponent, before _instance is set).
        protected override void Awake()
        {
            base.Awake();
            // Set here rather than after creation, so that code run later in Awake can start
            // routines through the hook while the static StartMonoCoroutine still returns null.
            KernelHooks.Routines = this;
            // A key that was never stored reads as 0 and so counts as not unzipped; the patch flag
            // below works the same way.
            bool unzipped = PlayerPrefs.GetInt("PDFirstPackageUnziped", 0) == 1;
            Zorv.BundleConfig.SetUnzipFirstPackageOnGameStart(unzipped);
            Zorv.BundleConfig.SetIsFirstPackageHasPatch(PlayerPrefs.GetInt("PDFirstPackagePatchFlag", 0) == 1);
            ReleaseLogger.Log("GameKernel", 3, "Admin", "关键日志，勿删.Game start: first package has patch: {0}, bHasUnzipFirstPackage = {1}",
                Zorv.BundleConfig.IsFirstPackageHasPatch(), unzipped);
            GameSetting.Instance.InitSetting();
            LoadRemoteDebugServer(false, "uiroot_vq");
        }

        /// <summary>
        /// The late and fixed update lists are not sorted here and stay empty, so under this kernel
        /// LateUpdate and FixedUpdate just raise their events. No listeners are registered and Init
        /// is not called.
        /// </summary>
        void CreateMinimal()
        {
            _serviceContainer!.BindService<ResourceManager>(ResourceManager.Instance!);
            _serviceContainer.BindService<HardwareManager>(HardwareManager.Instance);
            _serviceContainer.SortServiceInOrder(_inializeablesOrder, _orderedInitializeableList);
            _serviceContainer.SortServiceInOrder(_updateablesOrder, _orderedUpdateableList);
            InitializeAll();
        }

        void FullCreate()
        {
            // Must precede CreateAllService, which binds AudioSysNew.Instance, and that instance
            // is set when the component is created.
            CreateAudioInitializer();
            CreateAllService();
            if (!GDataCPPRelated.OnGameStart())
            {
                // content that does not load is a failed start: the game would run on without its rows
                var which = GDataCPPRelated.Failed.Count > 0 ? ": " + string.Join(", ", GDataCPPRelated.Failed) : " (see the log)";
                ReleaseLogger.LogError("GameKernel", 1, "Admin", "The configuration tables did not all load" + which);
                LuaClient.ReportStartFailure("the configuration tables did not all load" + which);
            }
            // Runs after the table load, so the services' Initialize methods come after the
            // attempt to load the configuration.
            SortLists();
            InitializeAll();
            KernelServices.Presentation.DestroyWarningTip();
            ShaderLibs.Init();
            // Registered after InitializeAll, so the kernel does not react to scene or reload
            // messages while services are still being initialised.
            Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, _onSceneLoaded ??= OnSceneLoaded);
            Messenger.AddListener(MSG_DEFINE.MSG_ZERO_PATCH_RES_RELOAD, _onZeroPatchReload ??= OnZeroPatchReload);
            Init();
            QualitySettingMgr.SetNormalAUP();
        }

        // The global constant 1190041 sets the SDK's data-sending time; the platform data reaches the scripts.
        static void AfterCreate()
        {
            var sdk = KernelServices.Sdk;
            var value = KernelServices.Tables.GetGlobalConstant(1190041);
            // Without an SDK, without the constant or with a value of 20000 nothing is set; a
            // constant of 5000 is passed on unchanged.
            if (sdk != null && value is { } v && v != 20000) sdk.SetSendDataTime(v);
            KernelServices.PlatformData.SetPlatformDataToLua();
        }

        void CreateAudioInitializer()
        {
            // The object outlives the kernel, since DoShutdown leaves it alone. A later creation
            // finds it by name and does not add a second audio component.
            akGo = GameObject.Find(AudioInitializerName);
            if (akGo == null)
            {
                akGo = new GameObject(AudioInitializerName);
                DontDestroyOnLoad(akGo);
            }
            // the audio service rides on the initialiser object; its creation sets its instance
            if (akGo.GetComponent<AudioSysNew>() == null) akGo.AddComponent<AudioSysNew>();
        }

        /// <summary>The binding table, in its fixed order.</summary>
        void CreateAllService()
        {
            var c = _serviceContainer!;
            c.BindService<HardwareManager>(HardwareManager.Instance);
            c.BindService<ResourceManager>(ResourceManager.Instance!);
            // Bound under the interface, so lookups must ask for IDataCenter; GetDataCenter casts
            // the result back to the class. The skill and AI systems follow the same pattern.
            c.BindService<IDataCenter>(new NS_DataCenter.DataCenter());
            c.BindService<ActorFactory>(new ActorFactory());
            c.BindService<InputDetermine>(new InputDetermine());
            c.BindService<ISkillSys>(new NS_SkillSys.SkillSys());
            c.BindService<IAISystem>(new NS_AI.AISystem());
            c.BindService<NS_AI.AIBeastSystem>(new NS_AI.AIBeastSystem());
            c.BindService<NS_Battle.IProfessionalRestraint>(new NS_Battle.ProfessionalRestraint());
            c.BindService<ILevelSys>(new NS_Level.LevelSys());
            c.BindService<ILevelSysMulti>(new LevelSysMulti());
            c.BindService<LevelActorMgr>(LevelActorMgr.Instance);
            c.BindService<AudioSys>(AudioSys.Instance);
            c.BindService<AudioSysNew>(AudioSysNew.Instance!);
            c.BindService<NetEngine>(NetEngine.Instance);
            c.BindService<LuaNotifier>(LuaNotifier.Instance);
            // Called at this point in the table, so whatever it binds comes after LuaNotifier and
            // before SceneSlicedData in the binding order.
            BindServiceHooks();
            c.BindService<SceneSlicedData>(new SceneSlicedData());
            c.BindService<ServerLogMgr>(new ServerLogMgr());
            c.BindService<Zorv_Pool.pool_manager>(new Zorv_Pool.pool_manager());
            c.BindService<RidePool>(RidePool.Instance);
            c.BindService<BeastPool>(BeastPool.Instance);
            // Kept in fields so that the level getters read them directly instead of searching the
            // container at each call.
            _levelSysMulti = c.GetService<ILevelSysMulti>();
            _levelSys = c.GetService<ILevelSys>();
        }

        void SortLists()
        {
            // Must run after the last binding, because a service bound later would be missing from
            // the lists and so be neither initialised nor ticked.
            var c = _serviceContainer!;
            c.SortServiceInOrder(_inializeablesOrder, _orderedInitializeableList);
            c.SortServiceInOrder(_updateablesOrder, _orderedUpdateableList);
            c.SortServiceInOrder(_lateupdateablesOrder, _orderedLateUpdateableList);
            c.SortServiceInOrder(_fixedupdateablesOrder, _orderedFixedUpdateableList);
        }

        // Failures here are not caught: the creation stops at the failing service.
        void InitializeAll()
        {
            foreach (var s in _orderedInitializeableList) s.Initialize();
        }

        protected override ILuaScriptLoader InitLoader() => KernelServices.ScriptLoader;

        protected override void LoadLuaFiles()
        {
            // The flag is set after this call, so HasLoadLua is still false while it runs and
            // stays false if it throws.
            OnLoadFinished();
            hasLoadLua = true;
        }

        // ---- shutdown ------------------------------------------------------------------------------------

        public static void Shutdown()
        {
            if (_instance == null) return;
            // The instance is cleared only afterwards, so a service can still reach the kernel and
            // its neighbours from UnInitialize.
            _instance.DoShutdown();
            _instance = null;
        }

        void DoShutdown()
        {
            if (_onSceneLoaded != null) Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_COMPLETE, _onSceneLoaded);
            if (_onZeroPatchReload != null) Messenger.RemoveListener(MSG_DEFINE.MSG_ZERO_PATCH_RES_RELOAD, _onZeroPatchReload);
            // The flag is lowered after use, so a later shutdown keeps the caches unless a reload
            // is requested again.
            if (isReourceReload)
            {
                KernelServices.Presentation.ReleaseResourceCaches();
                isReourceReload = false;
            }
            GloableData.Instance.DestoryHairLight();
            ShaderLibs.UnInit();
            FaceTexturePool.GetInstance().ClearPool();
            // Services initialised as A, B, C are taken down as C, B, A, so each one goes before
            // those that were initialised ahead of it.
            for (int i = _orderedInitializeableList.Count - 1; i >= 0; i--)
            {
                var s = _orderedInitializeableList[i];
                try
                {
                    s.UnInitialize();
                }
                catch (Exception e)
                {
                    // One failing service must not keep the others from being taken down, so the
                    // error is logged outside release builds and the loop goes on.
                    if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                        ReleaseLogger.LogError("GameKernel", 1, "Admin", "Error when UnInitialize service {0}: {1}", s, e.Message);
                }
            }
            // Dropped after the loop, because services may still call Get while they uninitialise.
            _serviceContainer = null;
            _orderedInitializeableList.Clear();
            NS_Level.LevelPrefabData.Clear();
            // With these lists empty, a frame callback that still arrives on this kernel ticks no
            // service.
            _orderedUpdateableList.Clear();
            _orderedLateUpdateableList.Clear();
            _orderedFixedUpdateableList.Clear();
            sResMgr = null;
            mHardwareManager = null;
            mSkillSys = null;
            mDataCenter = null;
            mActorFactory = null;
            mAISystem = null;
            mAIBeastSystem = null;
            mProfessionalRestraint = null;
            pool_instance = null;
            // the scripts live with the kernel object; a kernel that goes closes them
            if (GetMainState() != null && ReferenceEquals(Instance, this)) Destroy();
            // Replaces the runner only if it is still this kernel; a runner that someone else has
            // installed stays. Later routines then no longer go to a dead component.
            if (ReferenceEquals(KernelHooks.Routines, this)) KernelHooks.Routines = new ResidentRoutineRunner();
            var go = GameObject.Find(ObjectName);
            if (go != null) Engine.Object.Destroy(go);
        }

        // ---- frame ---------------------------------------------------------------------------------------

        void Update()
        {
            // Read once per frame, so a switch that changes midway cannot push a cost without a
            // start time.
            bool costs = ProtocolCountTool.isStart && ProtocolCountTool.instance.CS_Collect_ENM_SMT_UPDATE;
            if (costs) starttime = Time.realtimeSinceStartup;
            // The console and the frame counter run before the services, so they advance even in a
            // frame that a reload cuts short.
            ConsoleMgr.Instance?.Update();
            KernelHooks.FrameCounter.Tick(Time.unscaledDeltaTime);
            // Counts by index because a service may shut the kernel down from its own Update: the
            // cleared list has Count 0 and the loop ends, where a foreach would throw.
            for (int i = 0; i < _orderedUpdateableList.Count; i++)
            {
                _orderedUpdateableList[i].Update();
                // The remaining services skip this frame, so they do not tick between the reload
                // request and the reload itself.
                if (bZeroPathResReload) break;
            }
            if (!bZeroPathResReload)
            {
                // the recorder's clock stamps what it saves; the player replays by that clock
                if (GameRecorder.enabled)
                {
                    GameRecorder.Update();
                    RecordPlayer.Update();
                }
                Messenger.Update();
                GlobalTimer.Instance.Update();
                UpdateEvent();
                // Without an SDK the key does nothing here; with one, the scripts' exit dialog
                // waits for its answer.
                if (Input.GetKeyDown(KeyCode.Escape)) KernelServices.Sdk?.Exit(_exitCallback ??= OnExitAnswer);
                if (costs) ProtocolCountTool.instance.PushCStatUpdate_CostList(starttime);
                // Messages, timers and UpdateEvent handlers can raise the flag as well, so it is
                // tested again; a reload asked for there still runs in this frame.
                if (!bZeroPathResReload) return;
            }
            ZeroPatchReload();
        }

        /// <summary>
        /// Made at the first press of Escape and reused for later ones.
        /// </summary>
        Callback<bool>? _exitCallback;

        // Whatever the SDK answers, the scripts show their exit dialog.
        void OnExitAnswer(bool result) => GetFunction("ui_exit.Show", false)?.Call();

        void ZeroPatchReload()
        {
            // Cleared before the script call, so a request raised during the reload is kept for
            // the next frame and not lost.
            bZeroPathResReload = false;
            var f = GetFunction("ResourcesReloadMgr.ZeroPathResReloadProc", false);
            f?.Call();
        }

        void LateUpdate()
        {
            // A foreach over the live list: a service must not change it from LateUpdate, for
            // example by shutting the kernel down, or the enumeration throws. FixedUpdate has the
            // same rule.
            foreach (var s in _orderedLateUpdateableList) s.LateUpdate();
            LateUpdateEvent();
        }

        void FixedUpdate()
        {
            foreach (var s in _orderedFixedUpdateableList) s.FixedUpdate();
            FixedUpdateEvent();
        }

        void OnSceneLoaded(string sceneName)
        {
            // The loading scene is only a stop on the way, so the scripts are not told of it;
            // levelLoaded may be null, in which case nothing is called.
            if (sceneName != "se_else_loading") levelLoaded?.Call();
        }

        /// <summary>
        /// Only marks the request. The reload waits for Update, so it does not run in the middle of
        /// message delivery.
        /// </summary>
        void OnZeroPatchReload() => bZeroPathResReload = true;

        /// <summary>
        /// The engine's quit: unless the SDK lets the game quit as it is, the scripts close once and then the
        /// download while playing stops (its own destruction stops it in any case).
        /// </summary>
        void OnApplicationQuit()
        {
            var sdk = KernelServices.Sdk;
            // Leaves before the journal entry and the script shutdown, so nothing below happens
            // when the SDK allows a plain quit.
            if (sdk != null && sdk.GetIsCanQuitGame()) return;
            KernelServices.Journal.GameEventInfoSDK("131", "3", "true");
            if (beQuit) return;
            ReleaseLogger.Log("GameKernel", 3, "Admin", "Begin quit");
            // Set before Destroy, so a quit callback that arrives during the closing returns
            // above.
            beQuit = true;
            Destroy();
            PlayingDownloadMgr.Instance?.ForceDestroy();
        }

        /// <summary>Voice goes quiet and instant messages pause while the application is in the background.</summary>
        void OnApplicationPause(bool pause)
        {
            // The resolution is refreshed on return to the foreground, not on the way out.
            if (!pause) QualitySettingMgr.RefreshResolution();
            KernelServices.Chat.SetVoiceVolume(pause ? 0 : 100);
            KernelServices.Chat.OnPause(pause);
        }

        void OnApplicationFocus(bool focus)
        {
            // Scripts are told only once they have loaded, while Messenger listeners hear of every
            // change. The scripts come first, then the resolution, then the broadcast.
            if (hasLoadLua) LuaNotifier.Instance.dispatchCmd(MSG_DEFINE.MSG_ON_APPLICATION_FOCUS, focus);
            if (focus) QualitySettingMgr.RefreshResolution();
            Messenger.Broadcast(MSG_DEFINE.MSG_ON_APPLICATION_FOCUS, focus);
        }

        // ---- exposed operations --------------------------------------------------------------------------

        public static T? Get<T>() where T : class => _instance?._serviceContainer?.GetService<T>();

        public static void SetResourceReload() => isReourceReload = true;

        /// <summary>
        /// Without a kernel the routine is not started and the result is null, so callers must not
        /// count on it running.
        /// </summary>
        public static Coroutine? StartMonoCoroutine(IEnumerator routine) => _instance == null ? null : _instance.StartCoroutine(routine);

        /// <summary>
        /// Runs on this component and not through _instance, so it works through
        /// KernelHooks.Routines even during Awake.
        /// </summary>
        Coroutine? IRoutineRunner.StartMonoCoroutine(IEnumerator routine) => StartCoroutine(routine);

        public static void StopMonoCoroutine(Coroutine routine) => _instance?.StopCoroutine(routine);

        public static void OpenABRefUnload() => enableUnloadAB = true;

        public static bool IsUnloadAB() => enableUnloadAB;

        public static ResourceManager? ResourceMgr
        {
            get
            {
                if (_instance == null)
                {
                    // Before any kernel exists, callers still get a working manager: the singleton
                    // is initialised at first use and cached. If it is null, nothing is cached and
                    // the next call tries again.
                    if (sResMgr == null)
                    {
                        sResMgr = ResourceManager.Instance;
                        sResMgr?.Initialize();
                    }
                    return sResMgr;
                }
                return sResMgr ??= Get<ResourceManager>();
            }
        }

        /// <summary>
        /// A null result is not kept, so a call made before the service is bound does no harm to
        /// later ones. The other caching getters work the same way.
        /// </summary>
        public static HardwareManager? GetHardwareMgr() => mHardwareManager ??= Get<HardwareManager>();

        public static NS_DataCenter.DataCenter? GetDataCenter() => mDataCenter ??= Get<IDataCenter>() as NS_DataCenter.DataCenter;

        public static NS_SkillSys.SkillSys? GetSkillSys() => mSkillSys ??= Get<ISkillSys>() as NS_SkillSys.SkillSys;

        public static NS_AI.AISystem? GetAISystem() => mAISystem ??= Get<IAISystem>() as NS_AI.AISystem;

        public static NS_AI.AIBeastSystem? GetAIBeastSystem() => mAIBeastSystem ??= Get<NS_AI.AIBeastSystem>();

        public static ActorFactory? GetActorFactory() => mActorFactory ??= Get<ActorFactory>();

        public static NS_Battle.IProfessionalRestraint? GetProfessionalRestraint() => mProfessionalRestraint ??= Get<NS_Battle.IProfessionalRestraint>();

        /// <summary>
        /// Looked up at each call rather than cached, so shutdown has no field to clear for it.
        /// </summary>
        public static InputDetermine? GetInputDetermine() => Get<InputDetermine>();

        public static SceneSlicedData? GetSceneSliceData() => Get<SceneSlicedData>();

        /// <summary>The data service's hero.</summary>
        public static NS_Player.IPlayer? GetPlayer() => GetDataCenter()?.GetHero();

        /// <summary>
        /// False for every id while there is no kernel, data service or hero.
        /// </summary>
        public static bool IsHero(ulong id) => GetPlayer() is { } hero && hero.GetID() == id;

        /// <summary>True while the server-driven (multiplayer) level system is the active one.</summary>
        public static bool IsInMultiPlayerLevel() => _instance?._levelSysMulti?.IsActive == true;

        public static bool IsInNetLevel() => IsInMultiPlayerLevel();

        /// <summary>Single mode runs without a server: every channel fails its requests at once.</summary>
        public static void SetAppRunMode(bool single) => RunMode.Instance.SingleMode = single;

        public static Zorv_Pool.pool_manager? GetPoolManager() => pool_instance ??= Get<Zorv_Pool.pool_manager>();

        public static ILevelSys? GetLevelSys() => _instance?._levelSys;

        public static ILevelSysMulti? GetLevelSysMulti() => _instance?._levelSysMulti;

        /// <summary>
        /// "map_controller.GetCurMapID": a number or a decimal string; 0 without scripts, without the function or for
        /// a reply that is no map id.
        /// </summary>
        public static uint GetCurMapId()
        {
            var r = LuaClient.Instance?.GetFunction("map_controller.GetCurMapID", false)?.Call();
            // Covers missing scripts, a missing function and a reply without values in one test.
            if (r is not { Length: > 0 }) return 0u;
            // The number 7.9 gives 7 and "012" gives 12; "-3", "1 " and "" give 0, because the
            // style allows digits alone.
            return r[0] switch
            {
                double d => (uint)d,
                long l => (uint)l,
                string s when uint.TryParse(s, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) => id,
                _ => 0u,
            };
        }

        /// <summary>The remote scene inspector: only when forced or configured, and never in a release build.</summary>
        public static void LoadRemoteDebugServer(bool isForceOpen, string objectName)
        {
            // The configuration is read only when the call is not forced; the release check below
            // applies to forced calls too.
            if (!isForceOpen && !RemoteDebugConfigured()) return;
            if (BuildManifestUtility.GetBuildManifest().IsReleaseVer)
            {
                ReleaseLogger.Log("GameKernel", 3, "Admin", "The remote debug server stays closed in a release build");
                return;
            }
            KernelServices.Presentation.OpenRemoteDebugServer(objectName);
        }

        static bool RemoteDebugConfigured()
        {
            try
            {
                // A missing configuration counts as switched off.
                return ProjectConfigUtility.GetProjectConfigWithoutSDK()?.IsOpenRemoteDebugServer == true;
            }
            catch (System.Text.Json.JsonException e)
            {
                // Unreadable JSON is reported and treated as switched off, so a broken
                // configuration does not stop Awake; other exceptions reach the caller.
                ProjectConfigUtility.ReportUnreadable("GameKernel", e);
                return false;
            }
        }

        /// <summary>The device's free memory from the operating system's memory table, in kilobytes.</summary>
        public static void TraceMemoryInfo()
        {
            Meminfo.GetMemInfo();
            Debug.Log("used memory: " + Meminfo.minf.memfree);
        }

        public static void AddMemoryInfoSnapshot(string name) => QzMemoryProfiler.AddMemorySnapshot(name);

        public static void TraceMemoryPointsInfo() => QzMemoryProfiler.PrintAllMemorySnapshot();

        /// <summary>Drops the kernel's reference to the script state without closing it.</summary>
        public static void ClearState()
        {
            if (_instance != null) _instance.luaState = null;
        }
    }
}
