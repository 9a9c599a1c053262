/*
 * Starts the engine at a named or detected quality grade and then steps it up or down. Initialize
 * applies a named grade directly; Auto goes through Check, which detects only once until Reset.
 * The grade kept here and the engine's own level are separate: a step copies the level back only
 * when the grade is not Auto, while GetPerformanceLevel copies any valid one. A second class holds
 * static switches and their defaults.
 */
using Engine;
using dataconfig;

/// <summary>
/// The engine's named quality levels as performance grades: set one, detect one from the graphics capabilities,
/// step up and down, and whether the memory is enough to recommend playing.
/// </summary>
public static class DeviceQuality
{
    /// <summary>
    /// The numbers 0 to 5 double as indexes of the engine's quality levels, so reordering them
    /// would select other levels; Auto asks for detection.
    /// </summary>
    public enum Performance
    {
        Fastest = 0,
        Fast = 1,
        Simple = 2,
        Good = 3,
        Beautiful = 4,
        Fantastic = 5,
        Auto = 6,
    }

    /// <summary>
    /// Stays Auto after a detected start, because Check sets the engine's level without storing a
    /// grade.
    /// </summary>
    static Performance performance = Performance.Auto;
    static bool beInitialized;
    static bool s_unreadMemoryLogged;

    /// <summary>Memory total above which play is recommended, in the device report's unit.</summary>
    const long RecommendMemory = 1_000_000;

    public static Performance PerformanceGrade => performance;

    static bool Dev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    public static void Initialize(Performance suggestion)
    {
        if (suggestion == Performance.Auto)
        {
            Check();
            return;
        }
        performance = suggestion;
        SetPerformanceLevel(performance);
    }

    public static void Check()
    {
        if (beInitialized) return;
        beInitialized = true;
        SetPerformanceLevel(GetDetectedPerformanceLevel());
    }

    public static Performance GetDetectedPerformanceLevel()
    {
        if (SystemInfo.supportedRenderTargetCount > 1 || SystemInfo.supportsInstancing) return Performance.Beautiful;
        if (SystemInfo.supportsStencil == 0 || !SystemInfo.supportsImageEffects || !SystemInfo.supportsRenderTextures
            || SystemInfo.graphicsShaderLevel <= 20 || !SystemInfo.supportsVertexPrograms)
            return Performance.Fastest;
        int memory = SystemInfo.systemMemorySize;
        // All four limits must be passed, or the result is Fast. Then memory of 1024 gives Simple
        // and 2048 gives Good; 4096 gives Good on 4 processors and Beautiful on 8.
        if (memory > 512 && SystemInfo.graphicsMemorySize > 127 && SystemInfo.processorCount > 2 && SystemInfo.maxTextureSize > 2048)
        {
            if (memory < 1025) return Performance.Simple;
            if (memory < 2049 || SystemInfo.processorCount < 5) return Performance.Good;
            return Performance.Beautiful;
        }
        return Performance.Fast;
    }

    public static void SetPerformanceLevel(Performance perfLevel)
    {
        // A grade without a matching name is dropped silently and the current level stays; with
        // six names that turns away Auto, 6.
        if ((int)perfLevel >= QualitySettings.names.Length || perfLevel < 0) return;
        QualitySettings.SetQualityLevel((int)perfLevel, true);
        // Set after the level switch, so that these zeros win over whatever the new level brings.
        QualitySettings.vSyncCount = 0;
        QualitySettings.antiAliasing = 0;
        if (!Dev) return;
        ReleaseLogger.Log("DeviceQuality", 3, "Admin", "Set game quality level:" + performance);
        ReleaseLogger.Log("DeviceQuality", 3, "Admin", "Current quality level is " + QualitySettings.names[QualitySettings.GetQualityLevel()]);
    }

    public static bool IsTegra3() =>
        SystemInfo.processorCount >= 4
        && SystemInfo.graphicsDeviceVendor.ToUpperInvariant().Contains("NVIDIA", StringComparison.Ordinal)
        && SystemInfo.graphicsDeviceName.ToUpperInvariant().Contains("TEGRA 3", StringComparison.Ordinal);

    public static void DecreaseLevel()
    {
        QualitySettings.DecreaseLevel();
        Follow();
    }

    public static void IncreaseLevel()
    {
        QualitySettings.IncreaseLevel();
        Follow();
    }

    /// <summary>
    /// Reads the level back instead of counting the step, so the grade stays right when the engine
    /// does not move.
    /// </summary>
    static void Follow()
    {
        int level = QualitySettings.GetQualityLevel();
        if (level is >= 0 and <= 5 && performance != Performance.Auto) performance = (Performance)level;
    }

    public static int GetQualityLevel() => QualitySettings.GetQualityLevel();

    /// <summary>
    /// Reading also writes: after a detected start at engine level 3 this turns Auto into Good, and
    /// a later DecreaseLevel to 2 then moves the grade to Simple. Any level outside 0 to 5 returns
    /// Auto and leaves the stored grade alone.
    /// </summary>
    public static Performance GetPerformanceLevel()
    {
        int level = QualitySettings.GetQualityLevel();
        if (level is >= 0 and <= 5)
        {
            performance = (Performance)level;
            return performance;
        }
        if (Dev) ReleaseLogger.LogError("DeviceQuality", 2, "Admin", "Error level in QualitySettings" + level);
        return Performance.Auto;
    }

    public static bool IsRecommendPlay() => true;

    /// <summary>Whether the memory is enough to play; a memory total that could not be read does not stop the game.</summary>
    public static bool RecommendPlayByRam()
    {
        long memory = HardwareInfo.Facts.MemoryTotal;
        if (Dev) ReleaseLogger.Log("DeviceQuality", 3, "Admin", "Hardware memory size " + memory);
        // The limit itself is not enough: 1,000,000 gives false, 1,000,001 true. Zero or less
        // counts as unread.
        if (memory > 0) return memory > RecommendMemory;
        if (!s_unreadMemoryLogged)
        {
            s_unreadMemoryLogged = true;
            ReleaseLogger.LogWarning("DeviceQuality", 2, "Admin", "the memory total could not be read; play is recommended");
        }
        return true;
    }

    /// <summary>
    /// Clears only the state kept here; the engine stays at its current level.
    /// </summary>
    internal static void Reset()
    {
        performance = Performance.Auto;
        beInitialized = false;
        s_unreadMemoryLogged = false;
    }
}

/// <summary>Switches of the player's settings that the scripts set and skill, camera and actor code read.</summary>
public static class SystemSettingMgr
{
    /// <summary>The player's "camera shake off": skill shakes, dims and camera moves show nothing.</summary>
    public static bool isCloseShakeCamera;
    static bool isOpenCameraEnv = true;
    static bool isOpenHideAnimator = true;
    static bool isOpenOtherFlyingSowrd = true;

    public static bool HideAnimatorRepairFlag = true;

    /// <summary>
    /// Shares its storage with the public field, so a write through either shows in both.
    /// </summary>
    public static bool IsCloseShakeCamera { get => isCloseShakeCamera; set => isCloseShakeCamera = value; }
    public static bool IsOpenCameraEnv { get => isOpenCameraEnv; set => isOpenCameraEnv = value; }
    public static bool IsOpenHideAnimator { get => isOpenHideAnimator; set => isOpenHideAnimator = value; }
    public static bool IsOpenOtherFlyingSowrd { get => isOpenOtherFlyingSowrd; set => isOpenOtherFlyingSowrd = value; }

    /// <summary>
    /// These values must match the field initializers, or a reset would differ from a fresh start.
    /// </summary>
    internal static void Reset()
    {
        isCloseShakeCamera = false;
        isOpenCameraEnv = true;
        isOpenHideAnimator = true;
        isOpenOtherFlyingSowrd = true;
        HideAnimatorRepairFlag = true;
    }
}
