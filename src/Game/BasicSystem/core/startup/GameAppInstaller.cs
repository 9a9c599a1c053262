using System.Collections;
using Zorv;
using System.Globalization;
using Engine;

namespace Framework
{
    /// <summary>
    /// The first scene's component: takes the client from launch to the version-update screen (SDK, host, version
    /// change check, the minimal kernel, the first-start language), then removes its own object.
    /// </summary>
    public sealed class GameAppInstaller : MonoBehaviour
    {
        static readonly string[] MaskChannels = { "a1091", "a1092", "a1093", "a1094", "a1095", "a1096", "a1097", "a1098", "test" };

        static bool m_bInitialized;
        static GameObject? m_UIRoot;
        static GameObject? uiroot;
        public static int originalScreenHeight = 1080;

        /// <summary>Shared by every prompt of the sequence, the retries and the language question.</summary>
        static MessageBox? mMsgBox;
        GameObject? m_sdkMaskGo;

        public static bool Initialized => m_bInitialized;

        public static MessageBox? MsgBox => mMsgBox;

        static IOperationJournal Journal => KernelServices.Journal;

        static SDKBaseComponent Sdk => SDKManager.GetSdkInstance()!;

        void Awake()
        {
            if (m_bInitialized)
            {
                Destroy(gameObject);
                return;
            }
            originalScreenHeight = Screen.height;
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo("en-US");
            var resident = new GameObject("Resident");
            resident.AddComponent<ResidentCom>();
            DontDestroyOnLoad(resident);
            ResidentCom.AskCanQuit = () => SDKManager.GetSdkInstance()?.GetIsCanQuitGame() ?? true;
            CreateUIRoot();
            BuildManifestUtility.GetBuildManifest();
            StartCoroutine(StartInit());
        }

        public const string UIRootPath = "RootUIPrefab/uiroot_vq";

        // the built-in templates name the game's components
        static GameAppInstaller()
        {
            ComponentTypes.RegisterAssembly(typeof(GameAppInstaller).Assembly);
            TimeLineModule.TimelineTrackTypes.Register();
        }

        /// <summary>Finds or makes the UI root "uiroot_vq" from its built-in template, kept across scene loads.</summary>
        public static void CreateUIRoot()
        {
            var go = GameObject.Find("uiroot_vq");
            if (go == null)
            {
                var template = Resources.Load<GameObject>(UIRootPath);
                if (template != null) go = Instantiate(template);
                else
                {
                    ReleaseLogger.LogError("GameAppInstall", 1, "Admin", "The built-in UI root '" + UIRootPath + "' is missing; the UI has no camera");
                    go = new GameObject("uiroot_vq");
                }
            }
            go.name = "uiroot_vq";
            DontDestroyOnLoad(go);
            uiroot = m_UIRoot = go;
        }

        public static GameObject? GetUIRoot() => uiroot;

        /// <summary>Where screens go: under the UI root's camera, else (no template) the root itself.</summary>
        public static GameObject? GetUIParent()
        {
            var cam = UISys.Instance?.m_UICamera;
            if (cam != null && cam) return cam.gameObject;
            return uiroot != null && uiroot ? uiroot : null;
        }

        /// <summary>Destroys the UI root at once (the zero-patch reload makes a new one).</summary>
        internal static void DestroyUIRoot()
        {
            if (m_UIRoot != null) DestroyImmediate(m_UIRoot);
            m_UIRoot = uiroot = null;
        }

        IEnumerator StartInit()
        {
            yield return null;
            Localization.language = "Chinese";
            (Logger.Instance ?? new Logger()).Start();
            CVarTable.Start();
            SDKManager.InitEnv();
            Sdk.Init(OnInitSDKResult);
            var console = ConsoleMgr.Instance ?? new ConsoleMgr();
            if (Logger.Instance is { } logger)
            {
                logger.cmd = console;
                logger.FlushLog();
            }
        }

        void OnInitSDKResult(bool ret, string errDsc)
        {
            if (ret)
            {
                foreach (var p in new[] { "1", "2", "3", "4" }) Journal.GameEventInfoSDK(p, "3", "true");
                var sdk = Sdk;
                if (sdk.GetIsOuMeiChannel(sdk.GetChannelId())) OnInitHost(true, "Common Host Init Success:");
                else sdk.InitHost(OnInitHost);
                // the notice does not wait for the host's answer, nor is it asked again on a host retry
                sdk.InitNotice();
                QualitySettingMgr.RefreshResolution();
                return;
            }
            ReleaseLogger.Log("SDK", 1, "Admin", "初始化SDK失败");
            ShowRetry(errDsc, () => Sdk.Init(OnInitSDKResult));
        }

        void OnInitHost(bool result, string errDes)
        {
            if (result)
            {
                Journal.GameEventInfoSDK("5", "3", "true");
                StartCoroutine(init());
                return;
            }
            ReleaseLogger.Log("SDK", 1, "Admin", "初始化SDK网关失败");
            ShowRetry(errDes, () => Sdk.InitHost(OnInitHost));
        }

        static void ShowRetry(string content, Action retry)
        {
            var box = mMsgBox = MessageBox.Shared();
            box.SetVisible(true);
            box.ShowMessageBox(StartupServices.Text(60), content, new[]
            {
                new ButtonEvent(StartupServices.Text(603), () =>
                {
                    box.SetVisible(false);
                    retry();
                }),
            });
        }

        IEnumerator init()
        {
            var channel = Sdk.GetChannelId();
            Debug.Log("channel id: " + channel);
            if (!string.IsNullOrEmpty(channel) && MaskChannels.Contains(channel))
            {
                InitSDKMask();
                yield return new WaitForSeconds(0.5f);
            }
            Journal.GameEventInfoSDK("125", "3", "true");
            m_bInitialized = true;
            yield return new WaitForEndOfFrame();

            SDKManager.InitThirdSDK();
            Journal.GameEventInfoSDK("126", "3", "true");
            try
            {
                CheckAppVersion();
            }
            catch (Exception e)
            {
                ReleaseLogger.Log("GameAppInstall", 3, "Admin", "CheckAppVerHasInstalled exception {0}", e.Message);
            }
            Journal.GameEventInfoSDK("127", "3", "true");
            GameKernel.CreateForVisionUpdate();
            var lang = StartupServices.Language;
            if (lang.LanguageRows >= 2) DoBeforeShowUpdateUI();
            else
            {
                if (!lang.LangIsInConfig(lang.CurrLang)) lang.CurrLang = lang.MainLang;
                UpdateSys.Instance.ShowUpdateUI();
            }
            if (m_sdkMaskGo != null) Destroy(m_sdkMaskGo);
            yield return null;

            ScriptDebugLog = BuildManifestUtility.GetBuildManifest().HasDebugLogOutput;
            InitGameStaticClass();
            Destroy(gameObject);
        }

        /// <summary>The script layer's debug-log switch, from the build manifest.</summary>
        public static bool ScriptDebugLog { get; private set; }

        static void CheckAppVersion()
        {
            var cfg = Zorv.BundleConfig.Instance;
            bool same = Zorv.BundleConfig.CheckAppVerHasInstalled(out bool hasOldVer, Sdk.GetAppVersionName());
            if (hasOldVer && !same)
            {
                var running = Sdk.GetAppVersionName();
                var old = cfg.OldAppVersion;
                if (Zorv.BundleConfig.CheckPlayingDownLoadZipComplete() && Zorv.BundleConfig.CompareVersion(old, running)
                    && !Zorv.BundleConfig.CheckIsBigVersionUpdate(old, running))
                {
                    cfg.IsCurOverlayPackage = true;
                }
                else
                {
                    ReleaseLogger.Log("GameAppInstall", 3, "Admin", "覆盖安装，准备删除本地已下载文件");
                    Zorv.BundleConfig.DeleteBundlesPathForPersist();
                }
            }
            else Zorv.BundleConfig.DeleteBackupBundleDircectory();
        }

        /// <summary>First start: asks whether to take the system language, then shows the update screen.</summary>
        public static void DoBeforeShowUpdateUI()
        {
            var lang = StartupServices.Language;
            if (lang.IsFirstStartUp)
            {
                var sys = lang.SystemLang;
                if (sys != EnumLang.unknow && sys != lang.MainLang && lang.LangIsInConfig(sys))
                {
                    var box = mMsgBox = MessageBox.Shared();
                    box.SetVisible(true);
                    void Pick(EnumLang chosen)
                    {
                        lang.CurrLang = chosen;
                        lang.IsFirstStartUp = false;
                        UpdateSys.Instance.ShowUpdateUI();
                        box.SetVisible(false);
                    }
                    box.ShowMessageBox(StartupServices.Text(33), StartupServices.Text(35107), new[]
                    {
                        new ButtonEvent(StartupServices.Text(35105), () => Pick(lang.MainLang)),
                        new ButtonEvent(StartupServices.Text(35106), () => Pick(sys)),
                    });
                    return;
                }
                lang.CurrLang = lang.MainLang;
                lang.IsFirstStartUp = false;
            }
            else if (!lang.LangIsInConfig(lang.CurrLang)) lang.CurrLang = lang.MainLang;
            UpdateSys.Instance.ShowUpdateUI();
        }

        void InitSDKMask()
        {
            var template = Resources.Load<GameObject>("RootUIPrefab/sdkmask");
            if (template == null || m_UIRoot == null) return;
            m_sdkMaskGo = Instantiate(template);
            m_sdkMaskGo.transform.SetParent(m_UIRoot.transform, false);
            m_sdkMaskGo.transform.localScale = Vector3.One;
        }

        /// <summary>The attribute-calculation component builder exists before the first battle.</summary>
        static void InitGameStaticClass()
        {
            _ = CalcComponetBuilder.Instance;
        }

        internal static void ResetForTests()
        {
            m_bInitialized = false;
            m_UIRoot = uiroot = null;
            mMsgBox = null;
            MessageBox.ResetForTests();
            AssetUpdateManager.ResetForTests();
            CheckVersionManager.ResetForTests();
            ScriptDebugLog = false;
        }
    }
}
