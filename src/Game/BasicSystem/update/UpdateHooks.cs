namespace Framework
{
    /// <summary>
    /// The flags that stop an unpack, set on the main thread by the update screen, the download-while-playing
    /// manager and the scripts' direct patches; read by the unpack workers between blocks.
    /// </summary>
    public interface IUnpackStopFlags
    {
        /// <summary>The start-up update screen has been destroyed.</summary>
        bool isOnDestroy { get; }

        /// <summary>The download-while-playing manager exists and was told to stop its workers.</summary>
        bool m_forceClose { get; }

        /// <summary>The scripts are unpacking a patch of their own.</summary>
        bool IsWorking { get; }
    }

    /// <summary>Where the unpackers reach the stop flags: the play-while-download manager's while it lives, else the update screen's.</summary>
    public static class UpdateHooks
    {
        public static IUnpackStopFlags StopFlags { get; set; } = new GoOnStopFlags();

        internal static void Reset() => StopFlags = new GoOnStopFlags();
    }

    /// <summary>The update screen's flag and the scripts' patch while no download-while-playing manager lives: go on.</summary>
    internal sealed class GoOnStopFlags : IUnpackStopFlags
    {
        public bool isOnDestroy => AssetUpdateManager.isOnDestroy;
        public bool m_forceClose => false;
        public bool IsWorking => DirectPatchDownloadMgr.Instance.IsWorking;
    }
}
