using Engine;

namespace Framework
{
    /// <summary>The scripts' switch for patches that they download and unpack themselves.</summary>
    public sealed class DirectPatchDownloadMgr
    {
        static readonly DirectPatchDownloadMgr s_instance = new();
        volatile bool m_isWorking;

        public static DirectPatchDownloadMgr Instance => s_instance;

        public bool IsWorking
        {
            get => m_isWorking;
            set => m_isWorking = value;
        }

        /// <summary>Closes the update record; restarts the application through the SDK when asked.</summary>
        public void HandleUnZipSuccess(bool restartApp)
        {
            AssetUpdateRecord.Instance.EndWriteRecord();
            if (!restartApp) return;
            ReleaseLogger.Log("DirectPatchDownloadMgr", 3, "Admin", "Restart Game");
            SDKManager.GetSdkInstance()?.RestartApp();
        }
    }
}
