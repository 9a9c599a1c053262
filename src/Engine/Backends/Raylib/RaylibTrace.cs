using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// raylib's own messages (it prints them itself otherwise) go into the engine's log: its errors as errors, the rest
/// as information for the log file. What a player must know of them (no sound device, no window) the backend says
/// in its own words.
/// </summary>
internal static unsafe class RaylibTrace
{
    static bool s_installed;

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        RL.Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = "raylib: " + RL.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (level >= (int)RL.TraceLogLevel.Error) Debug.LogError(message);
            else Debug.Log(message);
        }
        catch (Exception)
        {
            // nothing may leave a native callback
        }
    }
}
