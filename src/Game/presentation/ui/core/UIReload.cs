/*
 * Runs a loading screen on two clocks: summed frame time fills the bar, and real time since the
 * start decides when the pictures change. Awake builds the separate root and shows the first
 * pictures, then Start finds the slider, subscribes to the refresh message and opens the native
 * screen. RefreshLoading then advances both, called by Update and by that message, until
 * SetProgressEnd sets bEnd; ReStart clears it again. A second, independent component fills a
 * slider on its own object in the same timed way.
 */
using Engine;
using Framework;

/// <summary>
/// The stand-alone loading screen of a zero-patch reload: hides the UI root, builds its own root from the built-in
/// resources, changes the background and tip pictures every few seconds, fills a bar over a set time and drives the
/// native loading screen with the same progress. Attached and ended by the scripts.
/// </summary>
public class UIReload : MonoBehaviour
{
    public float mTotalTime = 10f;
    public UISlider? mSlider;
    /// <summary>
    /// The moment the run began, in real time since startup, not the time elapsed; that is found by
    /// subtracting it from the present.
    /// </summary>
    public float mCurrentTime;
    public float mProgressTotalDeltaTime;
    public bool bEnd;
    public string mStrResReLoad = "uiroot_res_reload";
    public GameObject? mNewRootGo;
    /// <summary>
    /// Shares its index with m_tips_list, so the two lists must stay in step, and UpdateBgAndTips
    /// wraps at a fixed 5 entries.
    /// </summary>
    public string[] m_bg_list =
    {
        "Texture/loading/bg_loading_29", "Texture/loading/bg_loading_26", "Texture/loading/bg_loading_27",
        "Texture/loading/bg_loading_28", "Texture/loading/bg_loading_32",
    };
    /// <summary>
    /// Base names only: UpdateBgAndTips appends "2" for the right-hand picture and "1" for the
    /// left-hand one.
    /// </summary>
    public string[] m_tips_list =
    {
        "Texture/tips/text_loding_shuangqiang", "Texture/tips/text_loding_san", "Texture/tips/text_loding_jian",
        "Texture/tips/text_loding_changqiang", "Texture/tips/text_loding_qitian",
    };
    public int mCurrBgIndex;
    public float mBgRefreshTime = 5f;
    public static uint[] percents = { 20, 40, 60, 80, 99 };
    public static uint[] times = { 2, 2, 2, 2, 2 };
    public GameObject? mLoadingTransform;
    public UITexture? mLoadingBg;
    public UIBoxCollider? mLoadingCollider;
    public UIWidget? mLoadingWidget;
    public UITexture? mTipsRightg, mTipsLeft;

    Callback? _onRefresh;
    bool _listening;

    void Awake()
    {
        var normal = GameObject.Find("uiroot_vq");
        if (normal != null) normal.SetActive(false);
        var template = Resources.Load<GameObject>("RootUIPrefab/" + mStrResReLoad);
        if (template == null)
        {
            ReleaseLogger.LogError("UIReload", 1, "Admin", "The reload root 'RootUIPrefab/" + mStrResReLoad + "' is missing");
            // Without the root the component still runs: progress is kept in _bar and sent to the
            // native screen, while the picture updates return early.
            return;
        }
        mNewRootGo = Instantiate(template);
        mNewRootGo.name = mStrResReLoad;
        mNewRootGo.transform.position = Vector3.Zero;
        var panel = mNewRootGo.GetComponent<UIPanel>();
        if (panel != null) panel.depth = 21000;
        DontDestroyOnLoad(mNewRootGo);
        UpdateBgAndTips(mCurrBgIndex);
        // Replaces both field defaults, so other durations must be set after Awake. Attach returns
        // after Awake has run, so setters called on its result take effect.
        mTotalTime = 3f;
        mBgRefreshTime = 3f;
    }

    void Start()
    {
        mSlider = mNewRootGo != null ? mNewRootGo.transform.Find("Camera/process_bar")?.GetComponent<UISlider>() : null;
        if (mSlider != null) mSlider.value = 0f;
        // Start clears the end flag and subscribes, so SetProgressEnd only holds if it is called
        // after Start.
        bEnd = false;
        Listen(true);
        mCurrentTime = Time.realtimeSinceStartup;
        // the native screen shows the progress; without one the bar stays
        if (mSlider != null && PelmoLoading.IsNative) mSlider.gameObject.SetActive(false);
        PelmoLoading.setPercentAndTime(Joined(percents), Joined(times));
        PelmoLoading.open();
        PelmoLoading.setTrueProgress(((int)Bar).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void Update() => RefreshLoading();

    void OnDestroy() => Listen(false);

    void Listen(bool on)
    {
        // Makes repeated calls harmless: SetProgressEnd followed by OnDestroy removes the listener
        // once, and ReStart on a running screen does not add it twice.
        if (on == _listening) return;
        _listening = on;
        _onRefresh ??= RefreshLoading;
        if (on) Messenger.AddListener(MSG_DEFINE.MSG_ZERO_PATCH_REFRESH_LOADING, _onRefresh);
        else Messenger.RemoveListener(MSG_DEFINE.MSG_ZERO_PATCH_REFRESH_LOADING, _onRefresh);
    }

    static string Joined(uint[] values) => string.Join(",", values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    float Bar
    {
        // Progress runs from 0 to 1. The setter writes both places, so the screen keeps counting
        // when no slider was found.
        get => mSlider != null ? mSlider.value : _bar;
        set
        {
            _bar = value;
            if (mSlider != null) mSlider.value = value;
        }
    }

    float _bar;

    /// <summary>How the scripts put the screen up: a new object, kept across scene loads, carrying the component.</summary>
    public static UIReload Attach()
    {
        var go = new GameObject("UIReload");
        DontDestroyOnLoad(go);
        return go.AddComponent<UIReload>();
    }

    public bool NewUIReload() => true;

    public void SetTotalTime(float totalTIme) => mTotalTime = totalTIme;

    public void SetRefreshTime(float refreshTime) => mBgRefreshTime = refreshTime;

    public void SetProgressEnd()
    {
        // Unsubscribing and setting bEnd stop both sources of refreshes, so nothing overwrites the
        // full bar. The objects stay alive, which lets ReStart use them again.
        Listen(false);
        ReleaseLogger.Log(" ZeroPatchLoading", 3, "Location", string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Zero Patch cost time = {0}", Time.realtimeSinceStartup - mCurrentTime));
        Bar = 1f;
        bEnd = true;
        PelmoLoading.setTrueProgress("100");
        PelmoLoading.close();
        Resources.UnloadUnusedAssets();
    }

    // both clocks start again with the bar, and the screen listens again after an end
    public void ReStart()
    {
        Bar = 0f;
        bEnd = false;
        mCurrentTime = Time.realtimeSinceStartup;
        mProgressTotalDeltaTime = 0f;
        Listen(true);
    }

    public void RefreshLoading()
    {
        // Each call adds a frame's deltaTime, so a refresh message moves the bar on in addition to
        // Update.
        if (bEnd) return;
        RefreshLoadingProgress();
        RefreshLoadingBg();
    }

    void RefreshLoadingProgress()
    {
        if (Bar >= 1f) return;
        mProgressTotalDeltaTime += Time.deltaTime;
        // With a total of 3 s and 0.75 s summed, the bar is 0.25 and "25" is sent. A total of zero
        // or less gives 1 at once and never reaches the division. A full bar does not end the
        // screen; the pictures go on changing until SetProgressEnd.
        Bar = mTotalTime <= mProgressTotalDeltaTime ? 1f : mProgressTotalDeltaTime / mTotalTime;
        int percent = Math.Min((int)(Bar * 100f), 100);
        PelmoLoading.setTrueProgress(percent.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    void RefreshLoadingBg()
    {
        // With 3 s per picture, index 0 gives way at the first refresh after any time has passed,
        // index 1 after 3 s and index 2 after 6 s. Each call moves on by at most one picture, so a
        // long stall is caught up over several calls.
        if (mBgRefreshTime * mCurrBgIndex < Time.realtimeSinceStartup - mCurrentTime)
        {
            mCurrBgIndex++;
            UpdateBgAndTips(mCurrBgIndex);
        }
    }

    void UpdateBgAndTips(int index)
    {
        if (mNewRootGo == null) return;
        // Wraps any index into 0 to 4, negative ones included: 7 gives 2 and -1 gives 4.
        int i = ((index % 5) + 5) % 5;
        if (mLoadingTransform == null)
        {
            var bg = mNewRootGo.transform.Find("Camera/bg");
            mLoadingTransform = new GameObject("bg_loading") { layer = LayerMask.NameToLayer("UI") };
            mLoadingTransform.transform.SetParent(bg ?? mNewRootGo.transform, false);
            mLoadingTransform.transform.localScale = Vector3.One;
            mLoadingBg = mLoadingTransform.AddComponent<UITexture>();
        }
        // Must come before AdjustBg: showing a picture sets the widget to the picture's own size,
        // from which AdjustBg takes the proportions.
        Show(mLoadingBg!, m_bg_list[i]);
        mLoadingWidget ??= mLoadingTransform.GetComponent<UIWidget>();
        // The covering size is worked out only once, with the first picture, and kept in the
        // collider.
        if (mLoadingCollider == null)
        {
            mLoadingCollider = mLoadingTransform.AddComponent<UIBoxCollider>();
            AdjustBg();
        }
        if (mLoadingWidget != null)
        {
            // Show has just reset the widget to the new picture's size, so the covering size is
            // put back from the collider.
            mLoadingWidget.width = (int)mLoadingCollider.size.X;
            mLoadingWidget.height = (int)mLoadingCollider.size.Y;
        }
        mTipsRightg ??= Tip("tips_right", new Vector3(863, -1, 0));
        mTipsLeft ??= Tip("tips_left", new Vector3(-640, -215, 0));
        Show(mTipsRightg, m_tips_list[i] + "2");
        Show(mTipsLeft, m_tips_list[i] + "1");
    }

    UITexture Tip(string name, Vector3 position)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("UI") };
        go.transform.SetParent(mLoadingTransform!.transform, false);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = position;
        return go.AddComponent<UITexture>();
    }

    static void Show(UITexture target, string picture)
    {
        var tex = Resources.Load<Texture2D>(picture);
        if (tex == null) ReleaseLogger.LogWarning("UIReload", 1, "Admin", "Loading picture '" + picture + "' is missing");
        // A missing picture clears the texture and leaves the widget's size as it was.
        target.mainTexture = tex;
        if (tex != null) target.MakePixelPerfect();
    }

    /// <summary>The visible area in UI units for a screen and a design size: the design fits, the other side grows.</summary>
    public static Vector2 VisibleArea(float w, float h, float mw, float mh)
        => w / h < mw / mh ? new Vector2(mw, mw * h / w) : new Vector2(mh * w / h, mh);

    /// <summary>The size that covers the visible area with a picture of the given size, overflowing along one axis.</summary>
    public static Vector2 Cover(float width, float height, Vector2 visible)
    {
        float k = width / height;
        // Compares how far the picture falls short on each axis and fits the worse one exactly. A
        // 1280 by 720 picture over a visible 1600 by 720 has ratios 0.8 and 1, so it becomes 1600
        // by 900 and overflows in height.
        return width / visible.X < height / visible.Y ? new Vector2(visible.X, visible.X / k) : new Vector2(visible.Y * k, visible.Y);
    }

    void AdjustBg()
    {
        if (mLoadingWidget == null || mLoadingCollider == null || mNewRootGo == null) return;
        Debug.Log(" uireload uiWidget.width = " + mLoadingWidget.width);
        Debug.Log(" uireload uiWidget.height = " + mLoadingWidget.height);
        var root = mNewRootGo.GetComponent<UIRoot>();
        float mw = root != null ? root.manualWidth : 1280, mh = root != null ? root.manualHeight : 720;
        // A 2400 by 1080 screen with a 1280 by 720 design is wider than the design, so the height
        // stays 720 and the width grows to 1600.
        var visible = VisibleArea(Screen.width, Screen.height, mw, mh);
        var size = Cover(mLoadingWidget.width, mLoadingWidget.height, visible);
        mLoadingWidget.width = (int)size.X;
        mLoadingWidget.height = (int)size.Y;
        mLoadingCollider.size = new Vector3(size.X, size.Y, 1f);
        var bar = mNewRootGo.transform.Find("Camera/process_bar")?.GetComponent<UIWidget>();
        // The bar spans the visible width, not the background's, which may reach past the screen
        // edges.
        if (bar != null) bar.width = (int)visible.X;
    }
}

/// <summary>A plain timed progress bar for the slider on the same object.</summary>
public class UIReloadProgress : MonoBehaviour
{
    public float mTotalTime = 10f;
    public float mCostTime;
    public UISlider? mSlider;

    void Start()
    {
        mSlider = GetComponent<UISlider>();
        if (mSlider != null) mSlider.value = 0f;
    }

    void Update()
    {
        if (Input.GetKeyUp(KeyCode.B)) SetProgressEnd();
        // A finished bar is left alone. A total of zero or less also stops here, so the division
        // below always has a positive total.
        if (mTotalTime - mCostTime <= 0f) return;
        mCostTime += Time.deltaTime;
        if (mTotalTime <= mCostTime)
        {
            mCostTime = mTotalTime;
            SetBar(1f);
        }
        else SetBar(mCostTime / mTotalTime);
    }

    void SetBar(float v)
    {
        if (mSlider != null) mSlider.value = v;
    }

    public void ReStart()
    {
        mCostTime = 0f;
        SetBar(0f);
    }

    public void SetProgressEnd()
    {
        // Raising the elapsed time to the total makes the next Update return early, so the bar
        // stays full.
        mCostTime = mTotalTime;
        SetBar(1f);
    }

    /// <summary>
    /// The elapsed time is kept, so raising the total after the end resumes the bar: 10 s elapsed
    /// of a new 20 s continues from about half.
    /// </summary>
    public void SetTotalTime(float totalTIme) => mTotalTime = totalTIme;
}
