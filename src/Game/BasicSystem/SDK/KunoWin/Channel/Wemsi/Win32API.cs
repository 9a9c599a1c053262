using System.Runtime.InteropServices;

namespace Vo_Scripts.KunoWin.Channel.Wemsi;

/// <summary>Finds the game's own top-level window; tests give their own.</summary>
public interface IProcessWindowFinder
{
    /// <summary>The first top-level window of this process, or 0.</summary>
    nint GetProcessWnd();
}

/// <summary>The window search over user32: off Windows there is no window to find.</summary>
public sealed unsafe class ProcessWindowSearch : IProcessWindowFinder
{
    [ThreadStatic] static nint t_found;

    public nint GetProcessWnd()
    {
        if (!OperatingSystem.IsWindows()) return 0;
        t_found = 0;
        bool finished = Win32API.Native.EnumWindows(&Visit, Environment.ProcessId) != 0;
        // the callback stops the enumeration and clears the last error once it keeps a window
        return !finished && Marshal.GetLastPInvokeError() == 0 ? t_found : 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvStdcall) })]
    static int Visit(nint hWnd, nint processId)
    {
        if (Win32API.Native.GetParent(hWnd) != 0) return 1;
        Win32API.Native.GetWindowThreadProcessId(hWnd, out uint owner);
        if (owner != (uint)processId) return 1;
        t_found = hWnd;
        Win32API.Native.SetLastError(0);
        return 0;
    }
}

/// <summary>The Windows functions the Wemsi channels need: the game window and the launcher DLL.</summary>
public static class Win32API
{
    /// <summary>The window search both wrappers use; tests bind a fake.</summary>
    public static IProcessWindowFinder WindowFinder { get; set; } = new ProcessWindowSearch();

    /// <summary>The game's window for this call, or 0.</summary>
    public static nint GetProcessWnd() => WindowFinder.GetProcessWnd();

    internal static unsafe class Native
    {
        [DllImport("user32.dll", SetLastError = true)]
        public static extern int EnumWindows(delegate* unmanaged[Stdcall]<nint, nint, int> callback, nint lParam);

        [DllImport("user32.dll")]
        public static extern nint GetParent(nint hWnd);

        [DllImport("user32.dll")]
        public static extern uint GetWindowThreadProcessId(nint hWnd, out uint processId);

        [DllImport("kernel32.dll")]
        public static extern void SetLastError(uint code);

        [DllImport("kernel32.dll", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern nint GetModuleHandleA([MarshalAs(UnmanagedType.LPStr)] string moduleName);

        [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
        public static extern nint LoadLibraryExW([MarshalAs(UnmanagedType.LPWStr)] string path, nint file, uint flags);

        [DllImport("kernel32.dll", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern nint GetProcAddress(nint module, [MarshalAs(UnmanagedType.LPStr)] string procName);
    }

    /// <summary>Load with the DLL's own folder as its search path.</summary>
    public const uint LoadWithAlteredSearchPath = 8;
}

/// <summary>The 360 channel's window search: it keeps the last window found.</summary>
public static class WinDllHelper
{
    public static nint ptrWnd;

    public static nint GetProcessWnd()
    {
        var found = Win32API.WindowFinder.GetProcessWnd();
        if (found != 0) ptrWnd = found;
        return found;
    }
}
