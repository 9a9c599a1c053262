namespace Engine;

/// <summary>Priority of work done on background loading threads.</summary>
public enum ThreadPriority
{
    Low = 0,
    BelowNormal = 1,
    Normal = 2,
    High = 4,
}

/// <summary>The engine's asset-upload settings; recorded on the desktop, where uploads are not time-sliced.</summary>
public static class QualitySettings
{
    /// <summary>Milliseconds per frame spent uploading textures and meshes loaded in the background.</summary>
    public static int asyncUploadTimeSlice { get; set; } = 2;

    /// <summary>Size of the upload ring buffer in MB.</summary>
    public static int asyncUploadBufferSize { get; set; } = 4;

    /// <summary>Whether the upload buffer is kept between loads.</summary>
    public static bool asyncUploadPersistentBuffer { get; set; } = true;

    /// <summary>Priority of the background loading threads; recorded.</summary>
    public static ThreadPriority backgroundLoadingPriority { get; set; } = ThreadPriority.BelowNormal;
}
