namespace Engine;

/// <summary>Facts about the machine the program runs on; each can be set (tests switch them).</summary>
public static partial class SystemInfo
{
    static string? s_graphicsDeviceVersion;

    /// <summary>The graphics API and version text; the window backend draws through OpenGL.</summary>
    public static string graphicsDeviceVersion
    {
        get => s_graphicsDeviceVersion ?? "OpenGL 3.3";
        set => s_graphicsDeviceVersion = value;
    }
}
