using System.Collections;
using dataconfig;
using Engine;
using NS_DataCenter;
using Zorv.ResourceSys;

/// <summary>
/// The loading screen: the level's picture, a hint for the server's open day, a bar and a ring with the percentage.
/// It follows the scene loader's progress, never backwards, and closes itself 0.1 s after a value above 99.
/// </summary>
public class Loading : UIComponent<Loading>
{
    public const string DEFAULT_BG_NAME = "bg_loading_di2";
    public const string BgNameFunction = "loading.GetLoadingBgNameForCS";
    public const string FirstEnterKey = "FIRST_ENTER_GAME_FOR_LOADING";
    public const int FirstEnterTextId = 18090;
    public const int LoginSceneTextId = 5908;
    public const string LoginScene = "se_else_login";
    public const float CloseDelay = 0.1f;

    public static int forTipIndex;

    /// <summary>Where the data service comes from (the kernel's); tests give their own.</summary>
    public static Func<DataCenter?> Data { get; set; } = Framework.GameKernel.GetDataCenter;

    int m_openDay;
    readonly List<tips> m_tipsID = new();
    public int loadProcess;
    public float loadProcessNormalize;
    uint m_resUID;
    public readonly Vector3 offset = new(0f, 0f, -1000f);

    GameObject? commonGo;
    UITexture? bg;
    UILabel? tip;
    UISlider? common_process;
    UISlider? process_circle_fg;
    UILabel? process_circle_num;
    Texture2D? tex;

    Callback<int>? _onProcess;
    Callback? _onComplete;
    bool _closing;
    IEnumerator? _close;
    WaitForSeconds? _closeWait;

    public IReadOnlyList<tips> Tips => m_tipsID;

    void Awake()
    {
        AlwaysToTop();
        InitData();
        InitLoadUI();
    }

    void Start()
    {
        transform.localPosition = offset;
        // the close made with the screen: the fight's first frame, which the close's last progress comes in, makes none of it
        MakeCoroutinesAhead(1);
        _closeWait = new WaitForSeconds(CloseDelay);
        _close = CloseLater();
        Messenger.AddListener(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, _onProcess ??= OnProcessChange);
        Messenger.AddListener(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE, _onComplete ??= OnLevelLoadingComplete);
        OnProcessChange(Engine.Random.Range(4, 15));
    }

    void OnDestroy()
    {
        LuaNotifier.Instance.dispatchCmd(MSG_DEFINE.MSG_UILOADING_CLOSE);
        if (_onProcess != null) Messenger.RemoveListener(MSG_DEFINE.MSG_LOADING_PROCESS_CHANGE, _onProcess);
        if (_onComplete != null) Messenger.RemoveListener(MSG_DEFINE.MSG_HIDE_LEVEL_LOADING_COMPLETE, _onComplete);
        commonGo = null;
        bg = null;
        tip = null;
        common_process = process_circle_fg = null;
        process_circle_num = null;
        if (tex != null) Destroy(tex);
        tex = null;
        ResourceManager.Instance?.Unload(ref m_resUID);
        m_resUID = 0;
    }

    void OnLevelLoadingComplete() { }

    public static void DestroyLoading() => UISys.Instance?.DestroyUIByName("Loading");

    // ---- hints ----

    void InitData()
    {
        var data = Data();
        if (data == null) return;
        if (data.Open_day != m_openDay)
        {
            m_openDay = data.Open_day;
            m_tipsID.Clear();
        }
        if (m_tipsID.Count == 0) m_tipsID.AddRange(ResBinData.Instance.GetTipsByOpenDay(m_openDay));
    }

    public void InitLoadUI()
    {
        var root = transform;
        commonGo = root.Find("common")?.gameObject;
        bg = root.Find("common/bg")?.GetComponent<UITexture>();
        tip = root.Find("common/tip/tip")?.GetComponent<UILabel>();
        common_process = root.Find("common/process_bar")?.GetComponent<UISlider>();
        process_circle_fg = root.Find("common/process_circle")?.GetComponent<UISlider>();
        process_circle_num = root.Find("common/process_circle/process_num")?.GetComponent<UILabel>();
        // room for the widest figure, "100%": the last step of the progress comes as the level's fight begins
        process_circle_num?.Reserve(4);
        if (common_process != null) common_process.value = 0f;
        if (process_circle_fg != null) process_circle_fg.value = 0f;
        commonGo?.SetActive(true);
        SetLoadingBG();
        SetLoadingTipText();
        var id = LocalizationMgr.Instance().curLocalizationInfo?.LocalizationID ?? 0;
        if (Framework.CheckVersionManager.IsIosCheckEnv() && id is 4 or 10) HideProgress(true);
    }

    void HideProgress(bool hideTip)
    {
        if (hideTip) tip?.gameObject.SetActive(false);
        common_process?.gameObject.SetActive(false);
        process_circle_fg?.gameObject.SetActive(false);
    }

    void SetLoadingTipText()
    {
        if (Data() == null)
        {
            if (tip != null) tip.text = "";
            return;
        }
        if (Util.GetInt(FirstEnterKey) != 1)
        {
            if (tip != null) tip.text = LocalizationMgr.Instance().GetLocalizeStrByID(FirstEnterTextId);
            Util.SetInt(FirstEnterKey, 1);
            return;
        }
        if (m_tipsID.Count == 0)
        {
            tip?.gameObject.SetActive(false);
            return;
        }
        int index = DrawTipIndex(m_tipsID.Count);
        forTipIndex = index;
        if (tip == null) return;
        var localization = LocalizationMgr.Instance().curLocalizationInfo?.LocalizationID ?? 0;
        if (Framework.CheckVersionManager.IsIosCheckEnv() && localization == 4)
        {
            transform.Find("common/tip/tip/tween")?.gameObject.SetActive(false);
            tip.text = m_tipsID[index].tip;
            return;
        }
        if (SceneMgr.Instance.CurrentScene == LoginScene)
        {
            tip.text = LocalizationMgr.Instance().GetLocalizeStrByID(LoginSceneTextId);
            if (Framework.AssetUpdateManager.IsIosCheckEnv() && (SDKManager.GetSdkInstance()?.GetSdkType() ?? 0) > 0) HideProgress(true);
            return;
        }
        tip.text = m_tipsID[index].tip;
    }

    /// <summary>The hint to show: the only row of one, the second of two, else any but the first and the last shown.</summary>
    public static int DrawTipIndex(int count)
    {
        if (count <= 1) return 0;
        if (count == 2) return 1;
        int index;
        do index = Engine.Random.Range(1, count);
        while (index == forTipIndex);
        return index;
    }

    // ---- background ----

    void SetLoadingBG()
    {
        if (bg == null) return;
        var name = BgName();
        var streamed = GetTextureForStreaming(name);
        if (streamed != null)
        {
            tex = streamed;
            bg.mainTexture = tex;
            bg.MarkAsChanged();
            return;
        }
        Texture2D? found = null;
        foreach (var path in new[]
                 {
                     "UITextures/loading/" + name, "_Localization/UITextures/loading/" + name,
                     "UITextures/loading/" + DEFAULT_BG_NAME, "_Localization/UITextures/loading/" + DEFAULT_BG_NAME,
                 })
        {
            var rm = ResourceManager.Instance;
            if (rm == null) break;
            rm.Unload(ref m_resUID);
            m_resUID = rm.LoadSync(path, out found);
            if (found != null) break;
        }
        bg.mainTexture = found;
        bg.MarkAsChanged();
    }

    // the scripts' picture for the level; anything but a plain name falls back to the default: an empty name names
    // no picture, and a path would reach outside the pictures' folder
    static string BgName()
    {
        var f = LuaClient.Instance?.GetFunction(BgNameFunction, false);
        uint level = SceneMgr.Instance.SceneConfig.Invalid() ? 0 : SceneMgr.Instance.SceneConfig.id;
        if (f?.Call(level) is { Length: > 0 } r && r[0] is string s && s.Length > 0 && SceneMgr.IsPlainName(s, "loading picture")) return s;
        return DEFAULT_BG_NAME;
    }

    /// <summary>A picture of the packaged streaming files (path + ".png"), decoded; null when missing or not a picture.</summary>
    public static Texture2D? GetTextureForStreaming(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..") || Path.IsPathRooted(path) || path.Contains('\\')) return null;
        using var file = StreamingAssetLoad.GetFile(path + ".png");
        if (file == null) return null;
        using var mem = new MemoryStream();
        file.CopyTo(mem);
        var t = new Texture2D(2048, 1024, TextureFormat.RGBA32, true);
        if (!t.LoadImage(mem.ToArray(), true))
        {
            Destroy(t);
            return null;
        }
        t.name = path;
        return t;
    }

    // ---- progress ----

    public void OnProcessChange(int progress)
    {
        int value = progress == 0 ? 1 : progress;
        loadProcess = Math.Max(loadProcess, value);
        loadProcessNormalize = loadProcess * 0.01f;
        if (common_process != null && process_circle_fg != null && process_circle_num != null)
        {
            common_process.value = loadProcess * 0.01f;
            process_circle_fg.value = loadProcess * 0.01f;
            // the figure written into the label's own buffer: the last progress comes in the fight's first frame
            Span<char> percent = stackalloc char[12];
            int n = loadProcess.TryFormat(percent, out int written) ? written : 0;
            percent[n++] = '%';
            process_circle_num.SetText(percent[..n]);
        }
        if (value > 99 && !_closing)
        {
            _closing = true;
            StartCoroutine(_close ?? CloseLater());
            _close = null;
        }
    }

    IEnumerator CloseLater()
    {
        yield return _closeWait ?? new WaitForSeconds(CloseDelay);
        DestroyLoading();
    }
}
