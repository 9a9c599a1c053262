using System.Collections;
using Engine;

namespace Framework
{
    /// <summary>
    /// Shows the version-update screen at start-up and runs the zero-patch reload, in which a fresh kernel replaces
    /// the running one without a restart.
    /// </summary>
    public sealed class UpdateSys : MonoBehaviour
    {
        public const string UpdateMgr = "UpdateMgr";
        public const string ScreenPath = "Prefabs/UI/VersionUpdate/version_update_ui";

        static UpdateSys? m_Instance;
        Texture2D? tex;
        GameObject? _screen;

        public static UpdateSys Instance
        {
            get
            {
                if (m_Instance == null)
                {
                    var go = new GameObject(UpdateMgr);
                    DontDestroyOnLoad(go);
                    m_Instance = go.AddComponent<UpdateSys>();
                }
                return m_Instance;
            }
        }

        public static bool Exists => m_Instance != null;

        /// <summary>Told each time the update screen is shown (after its component is on it).</summary>
        public static event Action<UpdateSys>? ScreenShown;

        /// <summary>The update screen, while it is shown.</summary>
        public GameObject? Screen => _screen;

        public void ShowUpdateUI()
        {
            using (var file = CoreHooks.StreamingAssets.GetFile("Frist_Loading.png"))
            {
                if (file != null)
                {
                    var bytes = new byte[file.Length];
                    file.ReadExactly(bytes);
                    tex = new Texture2D(2048, 1024, TextureFormat.RGBA32, true) { name = "Frist_Loading" };
                    if (!tex.LoadImage(bytes, true))
                    {
                        Destroy(tex);
                        tex = null;
                    }
                }
            }
            var template = Resources.Load<GameObject>(ScreenPath);
            KernelServices.Journal.GameEventInfoSDK("129", "3", "true");
            if (template == null) ReleaseLogger.LogError("UpdateSys", 1, "Admin", "The built-in update screen '" + ScreenPath + "' is missing; showing its plain form");
            _screen = template != null ? Instantiate(template) : BuildScreen();
            _screen.name = "version_update_ui";
            // the screen's component runs the update; a template without it still updates
            if (_screen.GetComponent<AssetUpdateManager>() == null) _screen.AddComponent<AssetUpdateManager>();
            var background = _screen.transform.Find("background");
            if (tex != null && background != null)
            {
                var t = background.GetComponent<UITexture>();
                if (t != null) t.mainTexture = tex;
                background.gameObject.SetActive(true);
            }
            DontDestroyOnLoad(_screen);
            var root = GameAppInstaller.GetUIParent();
            if (root != null)
            {
                _screen.transform.SetParent(root.transform, false);
                _screen.transform.localScale = Vector3.One;
            }
            // the video background is optional: a build that ships its template plays it behind the screen
            if (template != null && Resources.Load<GameObject>(AssetUpdateCG.TemplatePath) != null) AssetUpdateCG.CreateCG(_screen);
            ScreenShown?.Invoke(this);
        }

        // The update screen's plain form: its checking line.
        static GameObject BuildScreen()
        {
            var panel = new GameObject("version_update_ui") { layer = UIScreenKit.UILayer };
            panel.AddComponent<UIPanel>().depth = 10;
            var root = new GameObject("root") { layer = UIScreenKit.UILayer };
            root.transform.SetParent(panel.transform, false);
            UIScreenKit.AddLabel(root, "checkState", "", 26, new Vector2(0, -10), new Color(0.8f, 0.85f, 1f, 1f));
            return panel;
        }

        public void StartGame() => StartCoroutine(ReloadStartGame());

        IEnumerator ReloadStartGame()
        {
            ReleaseLogger.Log("UpdateSys", 3, "Admin", "ReloadStartGame Start time = {0}", Time.realtimeSinceStartup);
            Messenger.Broadcast(MSG_DEFINE.MSG_ZERO_PATCH_REFRESH_LOADING);
            yield return new WaitForEndOfFrame();
            GameKernel.Create();
            Messenger.Broadcast(MSG_DEFINE.MSG_ZERO_PATCH_REFRESH_LOADING);
            ReleaseLogger.Log("UpdateSys", 3, "Admin", "ReloadStartGame End time = {0}", Time.realtimeSinceStartup);
        }

        /// <summary>The loading picture and, at once, the update system's object (and its screen).</summary>
        public void Destroy()
        {
            if (tex != null) Destroy(tex);
            tex = null;
            AssetUpdateCG.DestroyCG();
            if (_screen != null) DestroyImmediate(_screen);
            _screen = null;
            if (ReferenceEquals(m_Instance, this)) m_Instance = null;
            DestroyImmediate(gameObject);
        }

        internal static void ResetForTests()
        {
            m_Instance = null;
            ScreenShown = null;
        }
    }
}

namespace Framework
{
    public sealed partial class GameKernel
    {
        /// <summary>The zero-patch reload's entry (called by the scripts).</summary>
        public static void ShowUpdateUI()
        {
            GameAppInstaller.DestroyUIRoot();
            GameAppInstaller.CreateUIRoot();
            if (!isReourceReload) UISys.Instance?.CreateUIByName("Loading");
            CreateForVisionUpdate();
            isStartGame = false;
            UpdateSys.Instance.StartGame();
        }
    }
}
