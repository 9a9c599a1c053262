using dataconfig;
using Engine;
using Framework;
using NS_DataCenter;

/// <summary>
/// Graphics quality for everyone who asks: the quality row of the chosen level on this device, the device's grade
/// row, the feature switches and limits, the render resolution and the asset-upload settings of loading and play.
/// </summary>
public static class QualitySettingMgr
{
    public static bool deviceConfigHadInit;
    /// <summary>The chosen render height; 0 until one is chosen.</summary>
    public static int curResolution;
    public static int loadingTimeSlice = 33;
    public static int normalTimeSlice = 4;
    public static int bufferSize = 8;
    public static int loadingPriority = 1;
    public static bool hadInit;

    /// <summary>Below this a window made by <see cref="SetResolutionForPC"/> is not usable.</summary>
    public const int MinWindowWidth = 320, MinWindowHeight = 240;

    static CurrentQuality s_current = new();
    static IResBinData? s_store;

    /// <summary>The table store the rows come from (tests give their own).</summary>
    public static Func<IResBinData> Store { get; set; } = () => ResBinData.Instance;

    /// <summary>The data center's current quality level (the kernel binds the center under its interface).</summary>
    public static Func<int> CurrentLevel { get; set; } = DataCenterLevel;

    static int DataCenterLevel() => GameKernel.GetDataCenter()?.GetLuaQualityLevel() ?? 0;

    /// <summary>The hardware manager; null before the kernel binds one.</summary>
    public static Func<HardwareManager?> Hardware { get; set; } = GameKernel.GetHardwareMgr;

    /// <summary>The height of the display the window sits on.</summary>
    public static Func<int> ScreenHeight { get; set; } = () => Screen.height;

    internal static void Reset()
    {
        deviceConfigHadInit = false;
        curResolution = 0;
        loadingTimeSlice = 33;
        normalTimeSlice = 4;
        bufferSize = 8;
        loadingPriority = 1;
        hadInit = false;
        Store = () => ResBinData.Instance;
        CurrentLevel = DataCenterLevel;
        Hardware = GameKernel.GetHardwareMgr;
        ScreenHeight = () => Screen.height;
    }

    public static DeviceGrade GetDeviceInfo() => DeviceGrading.DeviceRow(HardwareInfo.sModel, Store());

    public static int GetHardwareDefaultQuality()
    {
        var row = GetDeviceInfo();
        return row.Invalid() ? 0 : (int)row.quality;
    }

    static uint DeviceLevel() => Hardware() is { } hw ? (uint)(int)hw.GetHardwareLevel() : 1;

    /// <summary>The row of a quality level on this device, read through the rule every quality reader shares.</summary>
    static CurrentQuality Record(int quality) => new(Store()) { Quality = (uint)quality, HardwareLevel = DeviceLevel() };

    static CurrentQuality Current
    {
        get
        {
            if (!ReferenceEquals(s_store, Store())) s_current = new CurrentQuality(s_store = Store());
            s_current.Quality = (uint)CurrentLevel();
            s_current.HardwareLevel = DeviceLevel();
            return s_current;
        }
    }

    public static QualitySetting GetQualitySetInfo(int quality) => Record(quality).Row;

    public static QualitySetting GetCurQualitySetInfo() => Current.Row;

    public static uint GetSelfHitEffectMaxNum() => Current.SelfBehitEffectNum;
    public static uint GetOtherHitEffectMaxNum() => Current.BehitEffectNum;
    public static bool CheckRadialBlur() => Current.RadialBlur;
    public static bool CheckDissolve() => Current.Dissolve;
    public static bool CheckWaterWave() => Current.WaterWave;
    public static bool CheckRenderEnv() => Current.RenderEnv;
    public static uint GetDownloadSleepTime() => Current.DownloadSleepTime;

    // ---- resolution ----

    public static void RefreshResolution()
    {
        if (curResolution != 0) UnGfx.SetResolution(curResolution, true);
        else SetResolution(ScreenHeight(), true, true);
    }

    public static void SetResolution(int height, bool flag, bool isLimit)
    {
        curResolution = height;
        int cap = isLimit && Hardware() is { } hw ? hw.maxResolution : ScreenHeight();
        if (cap < curResolution) curResolution = cap;
        // a height of 0 or less would ask the pipeline for an empty render target
        if (curResolution <= 0)
        {
            ReleaseLogger.LogError("QualitySettingMgr", 2, "Admin", "No render height to apply ({0})", curResolution);
            curResolution = 0;
            return;
        }
        UnGfx.SetResolution(curResolution, flag);
    }

    /// <summary>Sizes the window, kept within the display and above a usable minimum, and stores the choice.</summary>
    public static void SetResolutionForPC(int width, int height, bool flag)
    {
        var display = Screen.currentResolution;
        int maxW = Math.Max(MinWindowWidth, display.width), maxH = Math.Max(MinWindowHeight, ScreenHeight());
        int w = Math.Clamp(width, MinWindowWidth, flag ? int.MaxValue : maxW);
        int h = Math.Clamp(height, MinWindowHeight, flag ? int.MaxValue : maxH);
        if (w != width || h != height)
            ReleaseLogger.LogWarning("QualitySettingMgr", 3, "Admin", "Window {0}x{1} kept at {2}x{3}", width, height, w, h);
        Screen.SetResolution(w, h, flag);
        PlayerPrefs.SetInt("widthKey", w);
        PlayerPrefs.SetInt("heightKey", h);
        PlayerPrefs.SetString("fullScreenKey", flag ? "True" : "False");
    }

    // ---- asset upload ----

    public static void SetLoadingAUP() => SetAUP(loadingTimeSlice, 0, loadingPriority, true);

    public static void SetNormalAUP() => SetAUP(normalTimeSlice, 0, 0, true);

    /// <summary>The buffer follows the memory: 12 MB above 1 GB, else 6; the size argument is kept for callers.</summary>
    public static void SetAUP(int timeSlice, int bufferSize, int priority, bool isRemain)
    {
        hadInit = true;
        QualitySettings.backgroundLoadingPriority = priority switch
        {
            1 => Engine.ThreadPriority.Normal,
            2 => Engine.ThreadPriority.High,
            _ => Engine.ThreadPriority.BelowNormal,
        };
        QualitySettings.asyncUploadTimeSlice = timeSlice;
        QualitySettings.asyncUploadBufferSize = SystemInfo.systemMemorySize > 1024 ? 12 : 6;
        QualitySettings.asyncUploadPersistentBuffer = isRemain;
        ReleaseLogger.Log("QualitySettingMgr", 4, "Admin", "Upload settings: {0} ms, {1} MB, {2} priority, persistent {3}",
            timeSlice, QualitySettings.asyncUploadBufferSize, QualitySettings.backgroundLoadingPriority, isRemain);
    }

    public static void Use3DHUD(bool value)
    {
    }

    public static void OpenSRPBatch(bool isOpen) => GraphicsSettings.renderPipelineAsset.useSRPBatcher = isOpen;
}
