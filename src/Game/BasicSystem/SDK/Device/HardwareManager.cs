using dataconfig;
using Engine;
using Framework;
using NS_DataCenter;

/// <summary>The table rating: the device-grade row of the device's model; no row is a failed rating.</summary>
public sealed class DeviceRating : IHardwareRatin
{
    public HardwareLevel GetHardwareLevel()
    {
        var row = DeviceGrading.DeviceRow(HardwareInfo.sModel, ResBinData.Instance);
        var level = row.Invalid() ? HardwareLevel.FIALED : (HardwareLevel)row.Level;
        if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer) Debug.Log(level.ToString());
        return level;
    }

    public int GetHardwareScore() => 0;
}

/// <summary>The iOS rating; nothing here makes one.</summary>
public sealed class iOSDeviceRating : IHardwareRatin
{
    public HardwareLevel GetHardwareLevel() => HardwareLevel.MEDIUM;

    public int GetHardwareScore() => 0;
}

public sealed class iOSDeviceMapping
{
}

/// <summary>
/// Grades the device once into a hardware level, which quality, shader warm-up, the message budget, preloading and
/// the version update read. It also fixes the resolution limits from the start-up screen, runs the automatic
/// quality, throttles low-memory warnings on their way to the scripts, and passes the device information on.
/// </summary>
public sealed class HardwareManager : IInitializeable
{
    /// <summary>Low-memory warnings closer than this (engine seconds) to the last one forwarded are dropped.</summary>
    public const float ClearPoolInterval = 30f;

    static HardwareManager? _instance;

    IHardwareRatin? mHardWareInfo;
    public HardwareLevel mLevel = HardwareLevel.LOW;
    public string CPUName = "";
    public int maxResolution = 1080;
    public const int maxSceneResolution = 1080;
    public int maxResolutionWidth = 1920;
    public const bool isDirChangeResolution = false;
    int testLevel;
    float lastClearTime;
    bool mCleared;
    bool mInited;
    bool simulateBelowIphone6;
    readonly Callback _clearPool;

    /// <summary>The automatic quality, from the grading until <see cref="UnInitialize"/>.</summary>
    public AutoQualityLevel? mAutoQul { get; private set; }

    /// <summary>Whether the quality follows the frame rate, as last switched.</summary>
    public bool autoQualityLv { get; private set; }

    public HardwareManager() => _clearPool = ClearPool;

    /// <summary>The single instance; the first use makes and grades it.</summary>
    public static HardwareManager Instance
    {
        get
        {
            if (_instance != null) return _instance;
            _instance = new HardwareManager();
            _instance.Initialize();
            return _instance;
        }
    }

    public int TestLevel
    {
        get => testLevel;
        set => testLevel = value is >= 1 and <= 6 ? value : 0;
    }

    public IHardwareRatin? Rating => mHardWareInfo;

    public void Initialize()
    {
        if (mInited) return;
        mLevel = HardwareLevel.HIGH;
        Application.lowMemory -= ClearPool;
        Application.lowMemory += ClearPool;
        Messenger.AddListener("MSG_LOW_MEMORY_WARNING", _clearPool);
        CPUName = HardwareInfo.sCpuString ?? "";
        mLevel = Grade();
        if (!simulateBelowIphone6)
        {
            mAutoQul?.UnInit();
            mAutoQul = new AutoQualityLevel();
            mAutoQul.Init(mLevel);
        }
        maxResolution = GameAppInstaller.originalScreenHeight;
        maxResolutionWidth = maxResolution * 1920 / 1080;
        Debug.Log(string.Format("[关键日志，勿删]Hardware mLevel = {0}", mLevel));
        mInited = true;
    }

    // the table row when one names the device, else the processor rating; a failed rating is low
    HardwareLevel Grade()
    {
        try
        {
            bool listed = !DeviceGrading.DeviceRow(HardwareInfo.sModel, ResBinData.Instance).Invalid();
            mHardWareInfo = listed ? new DeviceRating() : new AndroidRating();
            return DeviceGrading.Rate(HardwareInfo.Facts, ResBinData.Instance).level;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or IndexOutOfRangeException or NullReferenceException)
        {
            ReleaseLogger.LogError("HardwareManager", 1, "Admin", "The device grading tables do not read ({0}); the device counts as low", e.Message);
            mHardWareInfo = new AndroidRating();
            return HardwareLevel.LOW;
        }
    }

    public void UnInitialize()
    {
        mInited = false;
        Application.lowMemory -= ClearPool;
        Messenger.RemoveListener("MSG_LOW_MEMORY_WARNING", _clearPool);
        mAutoQul?.UnInit();
        mAutoQul = null;
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The level the rest of the system works with: the forced test level, else the graded one.</summary>
    public float GetHardwareLevel()
    {
        if (!mInited) Initialize();
        return testLevel != 0 ? testLevel : (float)mLevel;
    }

    public HardwareLevel HwLevel() => mLevel;

    public string GetHardwareCPU()
    {
        if (!mInited) Initialize();
        return CPUName;
    }

    public int GetMaxResolution() => maxResolution;
    public int GetMaxResolutionWidth() => maxResolutionWidth;
    public int GetMaxSceneResolution() => maxSceneResolution;
    public bool IsDirChangeResolution() => isDirChangeResolution;

    public void EnableAutoQualityLv(bool val)
    {
        autoQualityLv = val;
        mAutoQul?.Enable(val);
    }

    public void SetAutoQualityLvUpTime(float val)
    {
        if (mAutoQul != null) mAutoQul.UpCheckTime = val;
    }

    public void SetAutoQualityLvDownTime(float val)
    {
        if (mAutoQul != null) mAutoQul.DownCheckTime = val;
    }

    /// <summary>A low-memory warning: forwarded to the scripts at most once in 30 seconds of engine time.</summary>
    public void ClearPool()
    {
        float now = Time.time;
        if (mCleared && now - lastClearTime < ClearPoolInterval) return;
        mCleared = true;
        lastClearTime = now;
        KernelHooks.Notifier.dispatchCmd("MSG_LOW_MEMORY_WARNING");
    }

    public bool IsIOSAndBelowIphone6() => simulateBelowIphone6;

    public bool SetSimulateBelowIphone6() => simulateBelowIphone6 = !simulateBelowIphone6;

    public float GetBatteryPower() => HardwareInfo.sBatteryValue;
    public float GetGPUHz() => HardwareInfo.sMaxCoreFreq;
    public float GetMemorySize() => HardwareInfo.sMemoryTotal;
    public float GetMemoryFreeSize() => HardwareInfo.sMemoryFree;
    public string GetDeviceName() => HardwareInfo.sModel;
    public string GetOSVersion() => HardwareInfo.sOsVersionStr;
    public string? GetIp() => HardwareInfo.sIp;
    public string? GetPhoneModel() => HardwareInfo.phoneModel;
    public int GetNetType() => (int)HardwareInfo.sNetType;
    public int GetCPUCount() => HardwareInfo.sCoreNumbers;
    public int GetStatusBarHeight() => HardwareInfo.statusBarHeight;
    public int GetCurrentPhoneWidth() => HardwareInfo.currentPhoneWidth;
    public int GetCurrentPhoneHeight() => HardwareInfo.currentPhoneHeight;
    public bool GetIsNotchScreen() => HardwareInfo.isNotchScreen;

    /// <summary>Forgets the single instance (uninitialising it), so the next use grades afresh.</summary>
    internal static void ResetForTests() => _instance?.UnInitialize();
}
