using Engine;
using Zorv.ResourceSys;

namespace Framework
{
    /// <summary>What the kernel asks of the platform SDK component.</summary>
    public interface IKernelSdk
    {
        void SetSendDataTime(uint value);

        void Exit(Callback<bool> callback);

        bool GetIsCanQuitGame();
    }

    /// <summary>The step-point journal of the version update ("3" marks a step point).</summary>
    public interface IOperationJournal
    {
        void GameEventInfoSDK(string point, string kind, string isSelfSDK);
    }

    /// <summary>The rendering, effects and tool work that the kernel starts and ends.</summary>
    public interface IKernelPresentation
    {
        void DestroyWarningTip();
        void ReleaseResourceCaches();
        void OpenRemoteDebugServer(string objectName);
    }

    /// <summary>The voice-chat and instant-message agents, paused with the application.</summary>
    public interface IKernelChat
    {
        void SetVoiceVolume(int volume);
        void OnPause(bool pause);
    }

    /// <summary>The platform settings cached until the scripts run.</summary>
    public interface IPlatformDataCache
    {
        void SetPlatformDataToLua();
    }

    /// <summary>
    /// Where the kernel reaches the SDK, the journal, the presentation, the platform data, the chat agents, the script
    /// loader and the tables. Seams that tests replace; each slot's value is the program's own service.
    /// </summary>
    public static class KernelServices
    {
        public static Func<IKernelSdk?> SdkSource { get; set; } = () => null;

        public static IKernelSdk? Sdk => SdkSource();

        public static IOperationJournal Journal { get; set; } = OperationJournalMgr.Instance;

        public static IKernelPresentation Presentation { get; set; } = new GameKernelPresentation();

        public static IPlatformDataCache PlatformData { get; set; } = new NoPlatformData();

        public static IKernelChat Chat { get; set; } = new OnlineKernelChat();

        /// <summary>The scripts' loader: the built packages and the downloaded-script folders.</summary>
        public static ILuaScriptLoader ScriptLoader { get; set; } = new PackageLuaLoader(null, LuaConst.luaUrgentResDir, LuaConst.luaResDir);

        /// <summary>A global constant of the table store, or null when its row is missing.</summary>
        public static Func<uint, uint?> GlobalConstant { get; set; } = id => Network.NetEngine.GlobalConstant(id);

        internal static class Tables
        {
            public static uint? GetGlobalConstant(uint id) => GlobalConstant(id);
        }

        internal static void Reset()
        {
            SdkSource = () => null;
            Journal = OperationJournalMgr.Instance;
            Presentation = new GameKernelPresentation();
            PlatformData = new NoPlatformData();
            Chat = new OnlineKernelChat();
            ScriptLoader = new PackageLuaLoader(null, LuaConst.luaUrgentResDir, LuaConst.luaResDir);
            GlobalConstant = id => Network.NetEngine.GlobalConstant(id);
        }
    }

    /// <summary>The kernel's presentation: the warning tips, the reload clean-up of resource caches, the remote inspector.</summary>
    internal sealed class GameKernelPresentation : IKernelPresentation
    {
        public void DestroyWarningTip() => WarningTipManager.DestroyUI();

        // a resource reload: what the old resources filled goes, so that the new kernel reads everything again
        public void ReleaseResourceCaches()
        {
            ResourceManager.Instance?.UnLoadAllAB();
            try
            {
                GlobalAssetCacheMgr.Instance.ForceCleanAllCache();
            }
            catch (Exception e)
            {
                // the services still go down
                ReleaseLogger.LogError("GameKernel", 2, "Admin", "ForceCleanAllCache failed: " + e);
            }
            BeastPreload.Instance.CleanObjectPool(true);
            MonsterPreload.Instance.CleanObjectPool();
            GameKernel.GetPoolManager()?.ClearAllPool();
            Zorv.CacheConfigUtility.Clear();
            CommonConfigUtility.Clear();
            NS_DataCenter.ConfigUtils.UnloadCfg();
            NS_Level.LevelPrefabData.Clear();
            NoteConfigData.Clear();
        }

        // the factory decides whether the inspection module is there to start
        public void OpenRemoteDebugServer(string objectName)
        {
            if (GameObject.Find("RemoteDebugServer") != null) return;
            var go = new GameObject("RemoteDebugServer");
            Engine.Object.DontDestroyOnLoad(go);
            go.AddComponent<RemoteDebugServerFactory>();
        }
    }

    internal sealed class NoPlatformData : IPlatformDataCache
    {
        public void SetPlatformDataToLua()
        {
        }
    }
}
