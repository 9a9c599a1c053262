/*
 * Declares which classes and members the Lua scripts may reach, as a static table of LuaBind
 * records; the table is plain data and does no binding itself. Each record pairs a type with
 * either the names to show, or null for the public members less an exclusion list. The public
 * constructor makes the first kind, and the factories All and AllExcept make the second through
 * the private constructor. The attribute on LuaBindList marks the table for the generator of the
 * wrappers, which read their arguments and push their results through LuaArgs. The static
 * initializer fills the whole table before its first use, so callers need no set-up call.
 */
using Network;
using NS_DataCenter;
using Zorv;
using Zorv.ResourceSys;

/// <summary>
/// What the scripts can reach: one entry per class, with the members the class shows them (on the class and on
/// its objects), bound in this order at start-up. A class not listed here shows the scripts nothing, whatever
/// hands one of its objects over. An entry made with <see cref="LuaBind.All"/> shows every public member the class
/// declares or inherits from a listed base.
/// </summary>
[LuaBindingList]
public static class LuaBindList
{
    /// <summary>
    /// LuaBindingListAttribute fixes the name of this field, so it cannot be renamed on its own.
    /// The compiler checks each typeof, but the member names are plain strings: when a class
    /// renames a member, its string here must follow letter for letter, unusual spellings such as
    /// SpuerOpen included. Name members one by one to keep a new public member hidden until it is
    /// added here; with All it becomes visible without an edit to this table. Building the array
    /// runs no static constructor of the listed classes, because typeof only fetches the type.
    /// Readonly protects the reference, not the elements, so leave those unchanged.
    /// </summary>
    public static readonly LuaBind[] Classes =
    {
        // application core
        new(typeof(Framework.GameKernel), "Create", "CreateForVisionUpdate", "CreateForInitData", "CreateForSkillDesigner", "Shutdown",
            "ShowUpdateUI", "SetResourceReload", "StartMonoCoroutine", "StopMonoCoroutine", "LoadRemoteDebugServer", "Get",
            "GetHardwareMgr", "GetPoolManager", "GetLevelSys", "GetLevelSysMulti", "ResourceMgr", "GetCurMapId", "ClearState", "OpenABRefUnload", "IsUnloadAB", "isStartGame", "isSDKPayOpen",
            "TraceMemoryInfo", "AddMemoryInfoSnapshot", "TraceMemoryPointsInfo"),
        new(typeof(LuaNotifier), "Instance", "dispatchCmd"),
        new(typeof(Lua2csMessenger), "AddListener", "AddListenerString", "RemoveListener", "Broadcast"),
        new(typeof(LuaScreen), "Show", "SetLine", "Sample"),
        LuaBind.All(typeof(Zorv.BuildManifest)),
        new(typeof(BuildManifestUtility), "GetBuildManifest", "Clear", "ModifyLocalization", "GetFile", "GetDecryptedBuildManifestStr",
            "GetEncryptKey", "BuildManifestFileName", "EncryptBuildManifestFileName", "EncryptKeyFileName"),
        LuaBind.All(typeof(Framework.GameSetting)),
        new(typeof(BinaryCheckUtil), "Instance", "isHadMsgUILoadingClose"),
        new(typeof(CSMacroSys), "GetStateByStr"),
        LuaBind.All(typeof(FileUtils)),
        LuaBind.All(typeof(Util)),
        LuaBind.All(typeof(UtilTool)),
        LuaBind.All(typeof(UnGfx)),
        LuaBind.All(typeof(Utility_GameObject)),
        new(typeof(System.Numerics.Vector3), "X", "Y", "Z"),
        new(typeof(System.Numerics.Vector2), "X", "Y"),
        new(typeof(Engine.AsyncOperation), "isDone", "progress", "priority", "allowSceneActivation"),
        // the scene objects the compiled code hands the scripts (windows, roots, buttons): names, activity, the tree
        new(typeof(Engine.GameObject), "name", "transform", "tag", "layer", "activeSelf", "activeInHierarchy", "SetActive"),
        new(typeof(Engine.Transform), "name", "gameObject", "parent", "childCount", "GetChild", "Find", "SetParent",
            "localPosition", "position", "localScale"),
        // configuration table store
        new(typeof(GDataCPPRelated), "AddUnloadResBinDataCB", "RemoveUnloadResBinDataCB", "Started", "ResetStartState"),
        new(typeof(NoteConfigData), "GetInstance", "Clear", "GetNoteTime", "GetNoteTrack", "COMBINE_GO_NAME"),
        // resources
        new(typeof(ResourceManager), "Instance", "LoadAllAssetsMap", "LoadAssetMapAB", "UnLoadAssetMapAB", "InitAsset2ABDepIndex",
            "InitAssetMapDic", "MarkRebuildABDep", "GetAbNameByAssetName", "GetDependAbByAssetName", "GetAssetDepInfoByAssetName",
            "GetAbAssetPathByAssetName", "GetAbInfoDataByAssetName", "UnLoadAllAB", "Unload", "DebugAsynLoadNode", "DebugABInfo",
            "DebugAssetsInfo", "DebugSingleAsset", "RemoveAsyLoadFromDic", "LoadScene", "AnalysisABRefCount", "AddDebugTarget",
            "ClearDebugTarget", "LoadSyncImplicitly", "LoadSync", "LoadAsyncImplicitly", "LoadAsync", "LoadAsyncImportant",
            "UnloadUnusedAssets", "UnloadScene", "AddCallBack", "LoadAssetFromBundle", "GetLoadedBundleFromExpRef", "GetDepInfo",
            "SetDebugMode", "SetAsyncLoadCountLimit", "SetMainFestState", "AddNextFrameCallBack", "CheckFileHadExists",
            "SyncLoadTexture2dInStreamingAsset", "Update", "SetPackageIndex", "GetPlayerLevel", "OutPutRecord", "BeginAssetRefSample",
            "EndAssetRefSample", "AssetBundleHadBeDepend", "GetExpDic", "GetImpDic", "CheckAbHadLoad", "GetAllABs", "assetMapABName",
            "assetABDepInfoName", "IsABLoadRefRecord", "UseAssetBundle", "isUsingLevelDesigner", "OneCostTime", "IsABLoadRecord",
            "ContinueIfDepResMissed", "AllResReady", "TreatAssetWaringAsError"),
        LuaBind.AllExcept(typeof(BundleConfig), "DeleteBundlesPathForPersist", "DeleteBackupBundleDircectory", "CheckAppVerHasInstalled",
            "CheckPlayingDownLoadZipComplete", "GetOverlayFirstPackageVersion", "CheckIsPcPackage"),
        new(typeof(LuaDestroyBundle), "resUID"),
        new(typeof(StreamingAssetLoad), "Init", "Release", "GetFile", "EachAllFile", "HasStreamingFile"),
        new(typeof(GlobalAssetCacheMgr), "Instance", "InitTextureCache", "CreateGameObjectCache", "ForceCleanAllCache",
            "CleanAllNoRefCache", "CacheLog", "LogAllAsset", "ReleaseUnuseAsset", "OpenRevertInvaildAssetMode", "StartCleanCache",
            "StopCleanCache", "bUseNewCacheLogic", "EffecetInfoCache", "MissileCache", "TextureCache",
            "POOL_BOPENDEAD", "POOL_DEADTIME", "POOL_INTERVALTIME", "POOL_DEADREMAIN", "POOL_BPRECREATE", "POOL_PREFRAME",
            "POOL_PREDELAY", "POOL_PRECREATE_AMOUNT", "POOL_LIMIT_BOPEN", "POOL_LIMIT_AMOUNT", "POOL_CULL_BOPEN",
            "POOL_CULL_THRESHOLD", "POOL_CULL_MAXPERPASS", "POOL_CULL_DELAY"),
        new(typeof(AssetCache<>), "GetCacheName", "AddOnCacheClearCB", "ResetcacheStrategy", "GetSync", "GetAsync", "Return",
            "Release", "DebugLog", "GetClientRefBucket", "ForceCleanAllAsset", "CleanAllNoRefAsset", "ReleaseUnuseAsset", "LogAllAsset",
            "OpenTestMode", "Tag", "EnableDebug"),
        LuaBind.All(typeof(AssetCache<>.Bucket)),
        new(typeof(LRUCache<string, AssetCache<Engine.GameObject>.Bucket>), "Add", "TryGet", "Release", "DebugLog", "LogAllAsset",
            "ReleaseUnuseAsset", "EnableDebug", "KeyLogCapacityCoefficient", "m_debugTool", "OnEliminate", "Resize", "UpdateValue"),
        new(typeof(LRUKCache<string, AssetCache<Engine.GameObject>.Bucket>), "Add", "TryGet", "Release", "DebugLog", "LogAllAsset",
            "ReleaseUnuseAsset", "EnableDebug", "KeyLogCapacityCoefficient", "m_debugTool", "OnEliminate"),
        LuaBind.All(typeof(EnumLang)),
        new(typeof(MultiLangMgr), "Instance", "GetResPath", "GetMultiLangById", "QuitApplicationForNewLang", "SetupLanguage",
            "GetStringByEnum", "GetEnumByString", "GetCurrLangCode", "LangIsInConfig", "onLanguageChanged", "MainLang",
            "SystemLang", "CurrLang", "TargetLang", "IsFirstStartUp"),
        LuaBind.All(typeof(EnumLocalize)),
        new(typeof(LocalizationMgr), "Instance", "GetCurLocalocaztionID", "GetCurLocalocaztionName", "Uninitialize",
            "GetLocalizeStrByID", "GetLocalizedStrWithCodeByID", "GetLocalizeEnum", "CheckLocalizeEnum", "curLocalizationInfo", "IsOuMei"),
        new(typeof(PreloadManager), "Instance", "ProcessPreloadAssetURI", "PreloadSyncAssets", "UnloadPreloadedAssets",
            "PreloadSceneAsset", "PreLoadSyncAllAsset", "PreloadSyncAndAsyncAssets", "StartToLoadMonster",
            "LoadAssetsAfterLoadingScene", "StopToLoadMonster", "ModifyPreloadNum", "UpdateMonsterLoading", "GetRootNode"),
        new(typeof(PreloadResult), "TotalCount", "Index", "PreloadPercent", "name"),
        // network
        new(typeof(NetEngine), "Initialize", "UnInitialize", "Destroy", "DestroyDirChnl", "DestroyGameChnl", "DestroyVersionChnl",
            "DestroySocialChnl", "GetGameChnl", "GetSocialChnl", "GetDirChnl", "GetVersionChnl", "GetCurrGameChnl", "srvtimestamp",
            "IsAnalyzeDomain", "Instance"),
        LuaBind.All(typeof(DataChnl)),
        LuaBind.All(typeof(NetAliveGameSrv)),
        LuaBind.All(typeof(GameRecorder)),
        LuaBind.All(typeof(RecordPlayer)),
        LuaBind.All(typeof(RunMode)),
        LuaBind.All(typeof(NetChnlDebug)),
        LuaBind.All(typeof(HttpUtil)),
        LuaBind.All(typeof(HttpPostSignUtils)),
        // platform SDK
        LuaBind.All(typeof(SDKManager)),
        LuaBind.All(typeof(SDKBaseComponent)),
        LuaBind.All(typeof(ShockPhone)),
        new(typeof(WeTestAgent), "Instance", "MarkLoadLevel", "MarkLoadLevelComplete", "SetUserId", "SetLocale", "SetVersionIden", "SetQuality",
            "SetCustomizedDeviceClass", "UpdateNetLatency", "BeginExclude", "EndExclude"),
        new(typeof(PhoneInfo), "getDevice", "getIMEI"),
        // the stored settings the scripts write, as the test account of the development login
        new(typeof(Engine.PlayerPrefs), "GetString", "SetString", "HasKey"),
        // diagnostics
        LuaBind.All(typeof(LuaReleaseLogger)),
        LuaBind.All(typeof(LuaDevLogger)),
        new(typeof(ReleaseLogger), "Log", "LogWarning", "LogError"),
        new(typeof(LogModule), "Instance", "SetLogModuleStatus"),
        LuaBind.All(typeof(LogModuleCode)),
        new(typeof(StandardLogger), "useDevLog", "useReleaseLog"),
        new(typeof(CVar), "GetSafeCvar", "String", "Float", "Int", "Bool", "Name", "Type", "Parse"),
        LuaBind.All(typeof(CVarType)),
        new(typeof(ConsoleMgr), "Instance", "Log", "LogWarning", "LogError", "LogCmd", "Show", "SpuerOpen", "ShowDialogLog", "SendErrorToServer", "Fetch", "Destroy"),
        LuaBind.All(typeof(MessageTypes)),
        new(typeof(DebugExpand), "LogLuaTraceBack"),
        LuaBind.All(typeof(DebugExpand.LogState)),
        new(typeof(CmdTable), "cmdTable", "RegisterCommand", "RegisterLuaCmd", "GetCommand", "UnRegisterCommand", "Destroy"),
        // actors: the base object, its data record, components and factory, control and behaviour states
        LuaBind.All(typeof(NS_Actor.IActor)),
        LuaBind.All(typeof(NS_Actor.ModelType)),
        LuaBind.All(typeof(NS_Actor.ActorData)),
        LuaBind.All(typeof(NS_Actor.ActorAttribute)),
        LuaBind.All(typeof(NS_Actor.ActorAttrConfigDataComp)),
        LuaBind.All(typeof(NS_Actor.BaseComponent)),
        LuaBind.All(typeof(NS_Actor.ComponentType)),
        LuaBind.All(typeof(NS_Actor.BaseComponentFactory)),
        LuaBind.All(typeof(NS_Actor.BaseComponentFactory.ActorType4Comp)),
        LuaBind.All(typeof(NS_Actor.ActorStateComp)),
        LuaBind.All(typeof(NS_Actor.EnumActorState)),
        LuaBind.All(typeof(NS_Actor.eFightState)),
        LuaBind.All(typeof(NS_Actor.BehaviourStateComp)),
        LuaBind.All(typeof(NS_Actor.enumBehaviourType)),
        LuaBind.All(typeof(NS_Actor.BehaviourEvent)),
        LuaBind.All(typeof(NS_Actor.StateVar)),
        LuaBind.All(typeof(NS_Actor.StateVar.eType)),
        LuaBind.All(typeof(NS_Actor.TargetComp)),
        LuaBind.All(typeof(NS_Actor.GUIDGeneral)),
        LuaBind.All(typeof(NS_Actor.ScaleComp)),
        LuaBind.All(typeof(NS_Actor.ActorTailComp)),
        LuaBind.All(typeof(NS_Actor.ActorObjectData)),
        LuaBind.All(typeof(NS_Player.IPlayer)),
        LuaBind.All(typeof(NS_Player.IPlayerData)),
        LuaBind.All(typeof(NS_Pet.IPet)),
        LuaBind.All(typeof(NS_Monster.IMonster)),
        LuaBind.All(typeof(NS_Beast.IBeast)),
        new(typeof(LevelActorMgr), "Instance", "GetActor", "GetPlayer", "GetHero", "IsBelongHero"),

        // the toolkit's widgets the windows and lists hand the scripts: size, depth, colour, text
        new(typeof(Engine.UIWidget), "width", "height", "depth", "color", "alpha", "gameObject", "transform", "enabled"),
        new(typeof(Engine.UISprite), "spriteName"),
        new(typeof(Engine.UILabel), "text"),
        // the window framework: UI root, window classes, reload screen, adaptation, listeners
        new(typeof(UISys), "Instance", "CreateUIByName", "SetVisableByUIName", "DestroyUIByName", "DestroyLuaPanel",
            "m_UICamera", "m_UICameraComp", "hudRoot", "monsterRoot", "skillRoot", "npcRoot", "petRoot", "bubbleRoot", "hud3DRoot",
            "GetHurtTrans", "HideHurtTrans", "HideUICameraAll", "ShowUICameraAll", "ChangeUICameraCullingMask",
            "RecoveryUICameraCullingMask", "BlockTouch", "ActiveTouch", "DisableUICamera", "EnableUICamera"),
        new(typeof(UIComponentBase), "m_Anchor", "tweenTarget", "enableFadeInOut", "duration", "duration1", "mScale", "ReleaseType", "GetUILayer", "Visable", "CreateInstanceByName", "DestroyInstanceByName", "AlwaysToTop", "OnUIPanelShow", "gameObject", "transform", "enabled"),
        LuaBind.All(typeof(UIComponentBase.UIPanelShow)),
        new(typeof(Loading), "Create", "ReleaseObject", "AddChildToObject", "HasInstance", "Instance", "DestroyLoading"),
        new(typeof(Tip), "Instance", "HasInstance", "ShowTip", "SetText", "ResetTeen", "TweenFinish", "LblMsgText"),
        LuaBind.All(typeof(Vq_UILayer.Layer)),
        new(typeof(UIReload), "Attach", "NewUIReload", "SetTotalTime", "SetRefreshTime", "SetProgressEnd", "ReStart", "RefreshLoading",
            "gameObject", "enabled"),
        new(typeof(UIReloadProgress), "ReStart", "SetProgressEnd", "SetTotalTime"),
        new(typeof(UIDisableMainCamera), "UseCount"),
        new(typeof(UIEventListenerEx), "GetEx", "DoEventNoParam", "DoEventWithParam_bool", "onPressed", "gameObject"),
        LuaBind.All(typeof(UIEventNotifyHelper)),
        new(typeof(UIButtonClick), "tweenTarget"),
        // level data: the level data file's records and the level data centre
        new(typeof(NS_Level.LevelBatchDataCenter), "CreateLevelObjectWithFile", "GetLevelDataInfoByMapID", "Initialize",
            "Uninitialize", "CreateLevelDataWithFile", "GetDataInfo", "SetCDMonsterInfo", "CanCreate", "AddMonster", "AddSceneSwitch",
            "GeneralItemDropIdx", "GetAllMonsterItemDropIdx", "PreloadInit", "CalcMonsterListTobePreload", "AddPreloadInfo",
            "m_DataInfo", "m_monsterIDInCD", "levelDataInfoInited", "DicDataFinally", "bytesStr"),
        LuaBind.All(typeof(NS_Level.LevelDataInfo)),
        LuaBind.All(typeof(NS_Level.LevelFlock)),
        LuaBind.All(typeof(NS_Level.LevelTrigger)),
        LuaBind.All(typeof(NS_Level.LevelMonster)),
        LuaBind.All(typeof(NS_Level.FeildFlock)),
        LuaBind.All(typeof(NS_Level.FeildTrigger)),
        LuaBind.All(typeof(NS_Level.SpecialFlock)),
        LuaBind.All(typeof(NS_Level.SpecialMonster)),
        LuaBind.All(typeof(NS_Level.LevelNpc)),
        LuaBind.All(typeof(NS_Level.LevelCommPoint)),
        LuaBind.All(typeof(NS_Level.LevelSceneBlock)),
        LuaBind.All(typeof(NS_Level.LevelSceneBlockAttr)),
        LuaBind.All(typeof(NS_Level.LevelSceneSwitch)),
        LuaBind.All(typeof(NS_Level.LevelSafeArea)),
        LuaBind.All(typeof(NS_Level.LevelImageTrigger)),
        LuaBind.All(typeof(NS_Level.LevelCameraSwitch)),
        LuaBind.All(typeof(NS_Level.LevelPracticeArea)),
        LuaBind.All(typeof(NS_Level.LevelSceneAnimator)),
        LuaBind.All(typeof(NS_Level.NormalAttr)),
        LuaBind.All(typeof(NS_Level.CameraAttr)),
        LuaBind.All(typeof(NS_Level.FlockIndex)),
        LuaBind.All(typeof(Utility.Vector3Serializer)),
        LuaBind.All(typeof(NS_Level.TriggerBirth)),
        LuaBind.All(typeof(NS_Level.TriggerType)),
        LuaBind.All(typeof(NS_Level.TriggerPlayerType)),
        LuaBind.All(typeof(NS_Level.MonsterBirthType)),
        LuaBind.All(typeof(NS_Level.SpecialMonsterBirthType)),
        LuaBind.All(typeof(NS_Level.SceneBlockTrigger)),
        LuaBind.All(typeof(NS_Level.CameraSwitchWay)),
        LuaBind.All(typeof(NS_Level.PracticeAreaType)),
        LuaBind.All(typeof(NS_Level.CommPointType)),
        // list views and cullers: loop list, circle table, width adjustment, wrap lists, grid cullers
        new(typeof(UILoopScrollView), "onInitializeItem", "itemOnUpdate", "arrangeDirection", "itemTemplate", "datasSize", "scrollView",
            "itemParent", "itemStartPos", "gapDis", "uiScrollbar", "InitMinCount", "itemsList", "firstItem", "lastItem", "isDisable",
            "SetOnInitializeItem", "Init", "AddItem", "AddToBack", "RefresScroll", "RefresData", "DragFinish", "ReSetItemPos",
            "gameObject", "transform"),
        LuaBind.All(typeof(UILoopScrollView.ArrangeDirection)),
        LuaBind.All(typeof(UILoopScrollView.ItemOnInitializeItem)),
        LuaBind.All(typeof(UILoopScrollView.ItemOnUpdate)),
        new(typeof(UILoopScrollViewItem), "widget", "dataIndex", "gameObject", "transform"),
        new(typeof(UICircleTable), "radius", "startAngle", "baseOnChildCnt", "offsetAngle", "hideInactive", "RefreshSort", "ResetChild",
            "SetChildPos", "gameObject", "transform"),
        new(typeof(ScrollViewAutoAdjust), "forge", "panel", "width", "Adjust", "gameObject"),
        new(typeof(Engine.UIWrapContent), "itemSize", "cullContent", "minIndex", "maxIndex", "hideInactive", "onInitializeItem", "onInitFinish",
            "SortBasedOnScrollMovement", "SortAlphabetically", "WrapContent", "ResetPosition", "ResetPositionDown", "ShowIndex",
            "ClearChildrenLst", "AddChildTran", "RemoveChildTran", "UpdateChildren", "WrapContent_AfterSetPosition", "GetRealIndexByItem",
            "UpdateContent", "gameObject", "transform"),
        LuaBind.All(typeof(Engine.UIWrapContent.OnInitializeItem)),
        LuaBind.All(typeof(Engine.UIWrapContent.OnInitFinish)),
        new(typeof(UIWrapGrid), "InitGrid", "WrapContent", "gameObject", "transform"),
        new(typeof(UIBetterGrid), "itemHeight", "itemWidth", "RefreshClipPosition", "RefreshItemData", "SetClipItemDeactive",
            "IsEncirclement", "GetPanelOffset", "gameObject", "transform", "enabled"),
        new(typeof(UIListSample), "Show", "SetRow", "Current", "loop", "wrap", "grid", "strip", "circle", "adjust", "gameObject"),
        // version update: the scripts' own patch downloads
        new(typeof(Framework.DirectPatchDownloadMgr), "Instance", "IsWorking", "HandleUnZipSuccess"),
        // ---- audio: the two sound services, scene sound components, voice clips, voice matching ----
        new(typeof(AudioSysNew), "Instance", "Play2DSound", "Play3DSound", "PlayUISound", "PlayClickSound", "PlaySkillSound",
            "OnPlaySceneMusic", "PlayImageSceneMusic", "PauseSceneMusic", "PauseSoundEffect", "AddAudioComponent",
            "AddNormalAudioComponent", "RefuseSound", "AllowSound", "RefuseNormalSound", "AllowNormalSound", "StopPlayingID",
            "StopByGameObject", "UnloadBanks", "SetState", "SetSwitch", "SetRTPCValue", "SetRTPCValueByPlayingID", "ResetRTPCValue",
            "StartProfilerCapture", "Initialize", "UnInitialize", "printLog", "PrintLogInEditor", "AudioCmdPool", "cmdPoolMaxSize",
            "sceneMusicID", "gameObject"),
        new(typeof(AudioSys), "Instance", "PlaySingleSceneVictory", "PlaySound", "PlayNormalMusic", "Stop", "StopPlaySounde",
            "BeginAccountsMusic", "PauseSceneMusic", "PlaySceneFadeDown", "PlaySceneFadeUp", "SetSecneBossMscVolume",
            "SetSceneVolumPercent", "SetBossVolumPercent", "SetSkillVolumPercent", "ForbinSkillVolume", "IsCanPlayInBattle",
            "AddBattleSound", "DealBattleReplaceSound", "OnClearData", "SceneMusic", "SounderRoot", "AudioRootGo", "SceneMscVol",
            "BossMscVol", "SkillMscVol", "SceneVolumPer", "BossVolumPer", "SkillVolumPer", "DebugFlag", "SkillVolForbin",
            "m_nSceneMusic", "Initialize", "UnInitialize", "Update", "PlaySkillSound", "OnPlaySceneMusic", "LoginMusic",
            "SetSoundLimit", "CountDown"),
        new(typeof(ActorSound), "SetTimerCell", "AddClip", "SoundedList", "time", "Length", "source"),
        new(typeof(AudioUtil), "Instance", "PlayAudioClip", "StopPlayAudio", "ToAudioClip", "UploadAudioClip", "DownloadVoice", "tool"),
        new(typeof(AudioMatchCalculator), "CalcMatchScore", "CalcMatchScoreAsync"),
        // ---- end of audio ----
        // ---- graphics quality ----
        new(typeof(QualitySettingMgr), "GetDeviceInfo", "GetHardwareDefaultQuality", "GetQualitySetInfo", "GetCurQualitySetInfo",
            "GetSelfHitEffectMaxNum", "GetOtherHitEffectMaxNum", "CheckRadialBlur", "CheckDissolve", "CheckWaterWave", "CheckRenderEnv",
            "GetDownloadSleepTime", "RefreshResolution", "SetResolution", "SetResolutionForPC", "SetLoadingAUP", "SetNormalAUP", "SetAUP",
            "Use3DHUD", "OpenSRPBatch", "loadingTimeSlice", "normalTimeSlice", "bufferSize", "loadingPriority"),
        LuaBind.AllExcept(typeof(HardwareManager), "Initialize", "UnInitialize"),
        new(typeof(AutoQualityLevel), "Init", "UnInit", "Enable", "UpCheckTime", "DownCheckTime", "UpdateFps", "StartLoadScene",
            "EndLoadScene", "UpQualityLevel", "DownQualityLevel", "ResetUpData", "ResetDownData", "ResetData"),
        new(typeof(GHzParameter), "GetScore", "ComputeValue", "mType", "mScore"),
        new(typeof(RatingBinData), "GetCpuHzArray", "GetCpuCountArray", "GetMemeryArray", "GetOSVersionArray"),
        // ---- end of graphics quality ----
        // ---- diagnostics: time-cost hooks and the batch counter ----
        new(typeof(TimeCostLog), "Instance", "Record", "WriteLog", "WiriteLog", "WriteLogToFile"),
        LuaBind.All(typeof(TimeCostType)),
        new(typeof(BatchTimes), "Instance", "CurBatchTimes", "Initialize", "UnInitialize", "MutiAddBathTimes", "Clear"),
        // ---- diagnostics: log upload, report mail and feedback (the mail settings stay out of reach) ----
        new(typeof(UploadTool), "uploadPathPrefix", "fullZipFilePath", "needUploadFileList", "AddNeedUploadFile", "ClearUploadFile",
            "GenUploadFileInfo", "CompressFile", "UploadFile", "AutoUpLoadAllFile"),
        new(typeof(MailSender), "SendFile"),
        new(typeof(FeedbackTool), "GetInstance", "UploadFeedbackInfo", "GetIpAdress"),
        // ---- diagnostics: memory profiler and profiling tools ----
        new(typeof(QzMemoryProfiler), "AddMemorySnapshot", "ClearMemorySnapshot", "PrintAllMemorySnapshot", "StartRemoteDebug", "EndRemoteDebug"),
        LuaBind.All(typeof(ProfileDebugTool)),
        LuaBind.All(typeof(LuaProfiler)),
        new(typeof(PowerTool), "enabled"),
    };
}

/// <summary>One class the scripts can reach and the members it shows them (null: every public member).</summary>
public sealed class LuaBind
{
    /// <summary>
    /// The exact type the entry stands for, and for generics the form matters. AssetCache&lt;&gt;
    /// is given open, without a type argument, while LRUCache is given closed over string and the
    /// GameObject bucket; another closed form of LRUCache is a different Type and is not equal to
    /// this one. Value types may be listed too, as System.Numerics.Vector3 is: LuaArgs.SelfValue
    /// hands out a reference into the box the script holds, so a write through it changes the
    /// script's own value and not a copy.
    /// </summary>
    public readonly Type Type;
    /// <summary>
    /// Null and empty mean different things: null stands for every public member, less those in
    /// Except, while an empty array names no member at all. Code that reads this must test for null
    /// before it loops. A name carries no parameter types, so an entry cannot pick out one overload
    /// of a method. Choosing between overloads is the work of the Fit methods in LuaArgs, whose
    /// scores are summed by Add: an exact and a loose argument give 1 + 0 = 1, and a single misfit
    /// of -1 makes the whole overload -1.
    /// </summary>
    public readonly string[]? Members;
    /// <summary>
    /// Has a meaning only while Members is null, since a list of names already leaves out whatever
    /// it does not mention. The initializer runs before either constructor body, so an entry made
    /// from names keeps the empty array and readers can loop over this field without a null test.
    /// For BundleConfig it holds six names, among them CheckIsPcPackage, and the other public
    /// members of that class stay visible.
    /// </summary>
    public readonly string[] Except = Array.Empty<string>();

    /// <summary>
    /// Makes an entry that shows just the named members. Because of params, the names can be
    /// written straight after the type: new(typeof(UILabel), "text") arrives with members holding
    /// one string. With no names at all the compiler passes an empty array, which is not the same
    /// as All. A bare null in place of the names is taken as the array itself and gives Members
    /// null, the same state All produces; write All for that, so that the wide exposure can be seen
    /// in the table.
    /// </summary>
    public LuaBind(Type type, params string[] members)
    {
        // The type is stored without being inspected, and the names are not compared with its
        // members, so building an entry costs no reflection over the class. It is therefore up to
        // whoever edits the table to give names that the class really has, and a type that is not
        // null.
        Type = type;
        // The array is kept as passed, not copied. Names written inline get an array of their own
        // for each entry, so entries share nothing; a caller that passes an existing array shares
        // it with the entry and must not change it afterwards. For PowerTool this leaves Members
        // as the single name "enabled" and Except empty.
        Members = members;
    }

    /// <summary>
    /// Kept private so that outside code reaches the exclusion form only through All and AllExcept,
    /// which both pass null for members. That keeps the rule that an entry has either a list of
    /// shown names or a list of hidden ones, not both; a new factory should respect it, as nothing
    /// here checks it. The calls with three arguments cannot land on the public constructor,
    /// because its params form would need each argument after the type to be a single string, and
    /// the last one here is an array.
    /// </summary>
    LuaBind(Type type, string[]? members, string[] except)
    {
        // The two constructors do not chain, so each sets the fields on its own. A field added to
        // LuaBind has to be assigned in both, or given an initializer as Except is; otherwise
        // entries made by the other route would keep its default value.
        Type = type;
        // Null arrives here from both factories and must stay null. Turning it into an empty array
        // to spare readers a null test would change the meaning from every public member to none,
        // and would empty each entry written with All or AllExcept.
        Members = members;
        // Replaces the empty array set by the initializer. All passes Array.Empty, a shared
        // instance, so its many entries allocate nothing for this field, and AllExcept called
        // without names gives an equivalent entry. For HardwareManager the result is Members null
        // and Except holding "Initialize" and "UnInitialize", which keeps start-up and shutdown of
        // that class away from scripts. These strings must match the member names exactly: a name
        // that matches nothing hides nothing, so renaming an excluded member without changing its
        // string here would make it visible to the scripts.
        Except = except;
    }

    /// <summary>Every public member of the class.</summary>
    public static LuaBind All(Type type) => new(type, null, Array.Empty<string>());

    /// <summary>Every public member of the class but those named.</summary>
    public static LuaBind AllExcept(Type type, params string[] except) => new(type, null, except);
}
