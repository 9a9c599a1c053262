using Engine;

namespace Framework
{
    /// <summary>The download back end on a resident object: queues tasks for one agent and publishes their events to the bus and the scripts.</summary>
    public sealed class DownloadComponent : MonoBehaviour
    {
        public const string MSG_ON_DOWNLOAD_START = "MSG_ON_DOWNLOAD_START";
        public const string MSG_ON_DOWNLOAD_UPDATE = "MSG_ON_DOWNLOAD_UPDATE";
        public const string MSG_ON_DOWNLOAD_SUCCESS = "MSG_ON_DOWNLOAD_SUCCESS";
        public const string MSG_ON_DOWNLOAD_FAILURE = "MSG_ON_DOWNLOAD_FAILURE";
        public const string MSG_DOWNLOAD_TASK_START = "MSG_DOWNLOAD_TASK_START";
        public const string MSG_DOWNLOAD_TASK_UPDATE = "MSG_DOWNLOAD_TASK_UPDATE";
        public const string MSG_DOWNLOAD_TASK_SUCCESS = "MSG_DOWNLOAD_TASK_SUCCESS";
        public const string MSG_DOWNLOAD_TASK_FAILURE = "MSG_DOWNLOAD_TASK_FAILURE";

        DownloadManager m_DownloadManager = null!;

        public DownloadManager Manager => m_DownloadManager;
        public bool Paused => m_DownloadManager.Paused;
        public float CurrentSpeed => m_DownloadManager.CurrentSpeed;

        public float Timeout
        {
            get => m_DownloadManager.Timeout;
            set => m_DownloadManager.Timeout = value;
        }

        public int FlushSize
        {
            get => m_DownloadManager.FlushSize;
            set => m_DownloadManager.FlushSize = value;
        }

        void Awake()
        {
            m_DownloadManager = new DownloadManager();
            m_DownloadManager.DownloadStart += (_, e) => Publish(MSG_ON_DOWNLOAD_START, MSG_DOWNLOAD_TASK_START, e);
            m_DownloadManager.DownloadUpdate += (_, e) => Publish(MSG_ON_DOWNLOAD_UPDATE, MSG_DOWNLOAD_TASK_UPDATE, e);
            m_DownloadManager.DownloadSuccess += (_, e) => Publish(MSG_ON_DOWNLOAD_SUCCESS, MSG_DOWNLOAD_TASK_SUCCESS, e);
            m_DownloadManager.DownloadFailure += (_, e) => Publish(MSG_ON_DOWNLOAD_FAILURE, MSG_DOWNLOAD_TASK_FAILURE, e);
        }

        internal static void Publish(string busName, string luaName, DownloadEventArgs e)
        {
            Messenger.Broadcast(busName, e);
            LuaNotifier.Instance.dispatchCmd(luaName, (object?)e);
        }

        /// <summary>1: blocks written on the main thread; 2: blocks written by a writer thread. Any other value makes none.</summary>
        public void CreateDownloadAgent(int tpye)
        {
            if (tpye == 1) m_DownloadManager.CreateQueueDownloadAgent<QueueDownloadAgent>(transform);
            else if (tpye == 2) m_DownloadManager.CreateQueueDownloadAgent<ThreadDownloadAgent>(transform);
        }

        public int AddDownloadTask(string downloadUrl, string downloadPath) => AddDownloadTask(downloadUrl, downloadPath, null, 0L);

        public int AddDownloadTask(string downloadUrl, string downloadPath, string? md5) => AddDownloadTask(downloadUrl, downloadPath, md5, 0L);

        public int AddDownloadTask(string downloadUrl, string downloadPath, long fileLength) => AddDownloadTask(downloadUrl, downloadPath, null, fileLength);

        // the scripts name the file: it is written inside the persistent folder or not at all (a path that leads
        // out fails the task at once, as one with no path does)
        public int AddDownloadTask(string downloadUrl, string downloadPath, string? md5, long fileLength)
            => m_DownloadManager.AddDownloadTask(string.IsNullOrEmpty(downloadUrl) ? downloadUrl : Network.Ipv6Utility.FinalUrl(downloadUrl),
                string.IsNullOrEmpty(downloadPath) ? downloadPath : SafePath.Persistent(downloadPath) ?? "", md5, fileLength);

        public void RemoveDownloadTask(int serialId) => m_DownloadManager.RemoveDownloadTask(serialId);

        public void RemoveAllDownloadTasks() => m_DownloadManager.RemoveAllDownloadTasks();

        public void StartDownload() => m_DownloadManager.StartDownload();

        public void PauseDownload() => m_DownloadManager.PauseDownload();

        public void ShutdownDownload() => m_DownloadManager.Shutdown();

        void Update() => m_DownloadManager.Update(Time.unscaledDeltaTime);

        void OnDestroy() => m_DownloadManager.Shutdown();
    }
}
