using System.Text;
using Engine;
using Framework;
using Zorv;

/// <summary>
/// Lets the graphics setting thin out a scene: each engine scene's detail file names the objects shown only at the
/// highest setting and those shown at the middle setting and above. The file is read after each load; the scripts
/// apply the setting.
/// </summary>
public sealed class SceneSlicedData : IInitializeable
{
    public const string DATA_PATH = "LocalConfig/SceneSlicedData/";

    string m_lastSceneName = "";
    public readonly List<GameObject> LstGoLow = new();
    public readonly List<GameObject> LstGoMid = new();
    int mSystemSet = -1;

    Callback? _onComplete, _onPre;

    public int SystemSet => mSystemSet;

    public void Initialize() => RegisterEvents();

    public void UnInitialize()
    {
        UnRegisterEvents();
        OnClearData();
    }

    void RegisterEvents()
    {
        Messenger.AddListener(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE, _onComplete ??= OnSceneLoadComplete);
        Messenger.AddListener(MSG_DEFINE.MSG_SCENE_LOAD_PRE, _onPre ??= OnClearData);
    }

    void UnRegisterEvents()
    {
        if (_onComplete != null) Messenger.RemoveListener(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE, _onComplete);
        if (_onPre != null) Messenger.RemoveListener(MSG_DEFINE.MSG_SCENE_LOAD_PRE, _onPre);
    }

    public void OnSceneLoadComplete()
    {
        var scene = SceneMgr.Instance.CurrentScene;
        if (string.IsNullOrEmpty(scene) || scene == m_lastSceneName) return;
        m_lastSceneName = scene;
        var bytes = ReadFile(scene);
        if (bytes != null) InitData(bytes);
    }

    /// <summary>The scene's detail file: the patched copies first, then the built-in one; null for none or a name that is not plain.</summary>
    public static byte[]? ReadFile(string name)
    {
        if (string.IsNullOrEmpty(name) || !SceneMgr.IsPlainName(name, "scene detail list")) return null;
        var p = DATA_PATH + name;
        var bytes = BundleConfig.ReadPatchedFile(p, FileUtils.GetResSubDic(p));
        if (bytes != null) return bytes;
        var asset = Resources.Load<TextAsset>(p);
        if (asset == null) return null;
        bytes = asset.bytes;
        Resources.UnloadAsset(asset);
        return bytes;
    }

    /// <summary>"low;low$mid;mid": the first list shows only at setting 2, the second at 1 and 2.</summary>
    public void InitData(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        if (text.Length > 0)
        {
            var parts = text.Split('$');
            if (parts.Length == 2)
            {
                Fill(LstGoLow, parts[0]);
                Fill(LstGoMid, parts[1]);
            }
        }
        if (mSystemSet != -1) ResetDataVisible(mSystemSet);
    }

    static void Fill(List<GameObject> list, string paths)
    {
        foreach (var path in paths.Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (GameObject.Find(path.Trim('\r', '\n')) is { } go) list.Add(go);
    }

    public void ResetDataVisible(int val)
    {
        foreach (var go in LstGoLow)
            if (go) go.SetActive(val == 2);
        foreach (var go in LstGoMid)
            if (go) go.SetActive(val is 1 or 2);
        mSystemSet = val;
    }

    public void OnClearData()
    {
        LstGoLow.Clear();
        LstGoMid.Clear();
        mSystemSet = -1;
        m_lastSceneName = "";
    }
}
