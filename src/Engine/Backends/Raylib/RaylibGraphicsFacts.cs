/*
 * Asks the GL driver for its name strings and two limits and copies the answers into SystemInfo.
 * Read does the work and needs a GL context current on the calling thread. Text and Integer wrap
 * the native calls and give null or 0 when there is no answer, which Read skips, so that field
 * keeps its earlier value.
 */
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The graphics facts of the window's GL context, read once it is current.</summary>
internal static unsafe class RaylibGraphicsFacts
{
    const uint GL_VENDOR = 0x1F00, GL_RENDERER = 0x1F01, GL_VERSION = 0x1F02;
    const uint GL_MAX_TEXTURE_SIZE = 0x0D33, GL_MAX_DRAW_BUFFERS = 0x8824;

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    static extern byte* GetString(uint name);

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    static extern void GetIntegerv(uint name, int* value);

    public static void Read()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The imports bind at their first call, so a missing library surfaces inside this try.
        try
        {
            if (Text(GL_RENDERER) is { } renderer) SystemInfo.graphicsDeviceName = renderer;
            if (Text(GL_VENDOR) is { } vendor) SystemInfo.graphicsDeviceVendor = vendor;
            if (Text(GL_VERSION) is { } version) SystemInfo.graphicsDeviceVersion = "OpenGL " + version;
            if (Integer(GL_MAX_TEXTURE_SIZE) is > 0 and var size) SystemInfo.maxTextureSize = size;
            if (Integer(GL_MAX_DRAW_BUFFERS) is > 0 and var targets) SystemInfo.supportedRenderTargetCount = targets;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // another GL library: the facts keep the backend's defaults
            Debug.LogWarning("The graphics facts could not be read: " + e.Message);
        }
    }

    static string? Text(uint name)
    {
        var p = GetString(name);
        return p == null ? null : Marshal.PtrToStringUTF8((nint)p);
    }

    static int Integer(uint name)
    {
        // Starts at 0 because GL writes nothing for a name it rejects.
        int v = 0;
        GetIntegerv(name, &v);
        return v;
    }
}
