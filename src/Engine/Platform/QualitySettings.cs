namespace Engine;

/// <summary>Priority of work done on background loading threads.</summary>
public enum ThreadPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}

public enum ColorSpace
{
    Gamma = 0,
    Linear = 1,
}

/// <summary>The engine's quality settings: the sun's shadow (drawn by the window backend) and the background
/// loading's upload budget per frame.</summary>
public static class QualitySettings
{
    /// <summary>The backends draw in gamma space.</summary>
    public static ColorSpace activeColorSpace => ColorSpace.Gamma;

    /// <summary>Whether the sun casts shadows: none, hard only, or hard and soft.</summary>
    public static ShadowQuality shadows { get; set; } = ShadowQuality.All;

    /// <summary>The shadow map's size (512, 1024, 2048 or 4096 texels) unless the light sets its own.</summary>
    public static ShadowResolution shadowResolution { get; set; } = ShadowResolution.Medium;

    /// <summary>How far from the camera shadows are drawn, in metres.</summary>
    public static float shadowDistance { get; set; } = 50f;

    /// <summary>Recorded: one map is drawn, fitted to the view and kept on whole texels.</summary>
    public static ShadowProjection shadowProjection { get; set; } = ShadowProjection.StableFit;

    /// <summary>Recorded: the map has one cascade.</summary>
    public static int shadowCascades { get; set; } = 1;

    public static ShadowmaskMode shadowmaskMode { get; set; } = ShadowmaskMode.Shadowmask;

    /// <summary>Milliseconds per frame spent uploading textures and meshes loaded in the background.</summary>
    public static int asyncUploadTimeSlice { get; set; } = 2;

    /// <summary>Size of the upload ring buffer in MB.</summary>
    public static int asyncUploadBufferSize { get; set; } = 4;

    /// <summary>Whether the upload buffer is kept between loads.</summary>
    public static bool asyncUploadPersistentBuffer { get; set; } = true;

    /// <summary>Priority of the background loading threads; recorded.</summary>
    public static ThreadPriority backgroundLoadingPriority { get; set; } = ThreadPriority.BelowNormal;

    static readonly string[] s_defaultNames = { "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic" };
    static string[] s_names = s_defaultNames;
    static int s_level = 3;
    static int s_vSyncCount = 1;

    /// <summary>The project's named quality levels, lowest first.</summary>
    public static string[] names
    {
        get => (string[])s_names.Clone();
        set
        {
            s_names = value is { Length: > 0 } ? (string[])value.Clone() : s_defaultNames;
            s_level = Math.Clamp(s_level, 0, s_names.Length - 1);
        }
    }

    public static int GetQualityLevel() => s_level;

    /// <summary>Switches to a level; an index outside the list takes the nearest level.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        int level = Math.Clamp(index, 0, s_names.Length - 1);
        if (level == s_level) return;
        s_level = level;
        activeQualityLevelChanged?.Invoke(level);
    }

    public static void IncreaseLevel(bool applyExpensiveChanges = false) => SetQualityLevel(s_level + 1, applyExpensiveChanges);

    public static void DecreaseLevel(bool applyExpensiveChanges = false) => SetQualityLevel(s_level - 1, applyExpensiveChanges);

    /// <summary>Raised with the new level after a switch.</summary>
    public static event Action<int>? activeQualityLevelChanged;

    /// <summary>Frames per display refresh to wait (0: no vertical sync); the window backend applies it.</summary>
    public static int vSyncCount
    {
        get => s_vSyncCount;
        set => s_vSyncCount = Math.Clamp(value, 0, 4);
    }

    /// <summary>Multisampling samples asked for (0, 2, 4 or 8); recorded, the window keeps the samples it opened with.</summary>
    public static int antiAliasing { get; set; } = 4;

    /// <summary>Back to the project's levels and settings.</summary>
    public static void ResetLevels()
    {
        s_names = s_defaultNames;
        s_level = 3;
        s_vSyncCount = 1;
        antiAliasing = 4;
        activeQualityLevelChanged = null;
    }
}
