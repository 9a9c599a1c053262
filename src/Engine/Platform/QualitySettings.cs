namespace Engine;

/// <summary>Priority of work done on background loading threads.</summary>
public enum ThreadPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}

/// <summary>The engine's quality settings: the sun's shadow (drawn by the window backend) and the background
/// loading's upload budget per frame.</summary>
public static class QualitySettings
{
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
}
