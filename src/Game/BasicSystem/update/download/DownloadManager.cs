using Engine;

namespace Framework
{
    /// <summary>Owns one agent and the speed counter; turns the agent's reports into download events.</summary>
    public sealed class DownloadManager
    {
        readonly DownloadCounter m_DownloadCounter = new(1.0f, 10.0f);
        DownloadAgentBase? m_DownloadAgent;

        public float Timeout { get; set; } = 10.0f;
        public int FlushSize { get; set; } = (int)DownloadTool.OneMegaBytes;

        public event EventHandler<DownloadEventArgs>? DownloadStart;
        public event EventHandler<DownloadEventArgs>? DownloadUpdate;
        public event EventHandler<DownloadEventArgs>? DownloadSuccess;
        public event EventHandler<DownloadEventArgs>? DownloadFailure;

        public DownloadAgentBase? Agent => m_DownloadAgent;
        public bool Paused => m_DownloadAgent?.Paused ?? true;
        public float CurrentSpeed => m_DownloadCounter.CurrentSpeed;

        public void CreateQueueDownloadAgent<T>(Transform parent) where T : DownloadAgentBase, new()
        {
            var go = new GameObject("Download Agent Helper");
            var helper = go.AddComponent<DownloadHelper>();
            go.transform.SetParent(parent, false);
            go.transform.localScale = System.Numerics.Vector3.One;
            var agent = new T();
            agent.DownloadAgentStart += OnDownloadAgentStart;
            agent.DownloadAgentUpdate += OnDownloadAgentUpdate;
            agent.DownloadAgentSuccess += OnDownloadAgentSuccess;
            agent.DownloadAgentFailure += OnDownloadAgentFailure;
            agent.Initialize(helper);
            m_DownloadAgent = agent;
        }

        public int AddDownloadTask(string? downloadUrl, string? downloadPath, string? md5, long fileLength)
        {
            if (string.IsNullOrEmpty(downloadUrl)) Debug.LogWarning("Download Url is invalid.");
            if (string.IsNullOrEmpty(downloadPath)) Debug.LogWarning("Download Path is invalid.");
            if (m_DownloadAgent == null)
            {
                Debug.LogWarning("Download agent is invalid.");
                return -1;
            }
            var task = DownloadTask.Create(downloadUrl, downloadPath, md5, fileLength, FlushSize, Timeout, null);
            m_DownloadAgent.AddDownloadTask(task);
            return task.SerialId;
        }

        public bool RemoveDownloadTask(int serialId) => false;

        public void RemoveAllDownloadTasks() => m_DownloadAgent?.RemoveAllTasks();

        public void StartDownload()
        {
            if (m_DownloadAgent != null) m_DownloadAgent.Paused = false;
        }

        public void PauseDownload() => m_DownloadAgent?.PauseDownload();

        public void Update(float realElapseSeconds)
        {
            if (m_DownloadAgent == null) return;
            m_DownloadAgent.Update(realElapseSeconds);
            m_DownloadCounter.Update(realElapseSeconds);
        }

        public void Shutdown()
        {
            m_DownloadAgent?.Shutdown();
            m_DownloadCounter.Reset();
        }

        DownloadEventArgs? Record(DownloadAgentBase agent, Func<DownloadTask, DownloadEventArgs> make)
            => agent.CurTask is { } t ? make(t) : null;

        void OnDownloadAgentStart(DownloadAgentBase sender)
        {
            if (Record(sender, t => DownloadEventArgs.CreateStartEventArgs(t.SerialId, t.DownloadUrl, t.DownloadPath, sender.SavedLength, t.UserData)) is { } e)
                DownloadStart?.Invoke(this, e);
        }

        // one update record per task, refilled on each report
        DownloadEventArgs? m_UpdateArgs;

        void OnDownloadAgentUpdate(DownloadAgentBase sender, long lastDownloadedLength, float downloadProgress)
        {
            m_DownloadCounter.RecordDownloadedLength(lastDownloadedLength);
            if (sender.CurTask is not { } t) return;
            var e = m_UpdateArgs;
            if (e == null || e.SerialId != t.SerialId)
                m_UpdateArgs = e = DownloadEventArgs.CreateUpdateEventArgs(t.SerialId, t.DownloadUrl, t.DownloadPath, sender.SavedLength, downloadProgress, t.UserData);
            else
            {
                e.SavedLength = sender.SavedLength;
                e.DownloadProgress = downloadProgress;
            }
            DownloadUpdate?.Invoke(this, e);
        }

        void OnDownloadAgentSuccess(DownloadAgentBase sender, long lastDownloadedLength)
        {
            if (Record(sender, t => DownloadEventArgs.CreateSuccessEventArgs(t.SerialId, t.DownloadUrl, t.DownloadPath, sender.SavedLength, t.MD5, t.UserData)) is { } e)
                DownloadSuccess?.Invoke(this, e);
        }

        void OnDownloadAgentFailure(DownloadAgentBase sender, int errorCode, string errorMessage)
        {
            if (Record(sender, t => DownloadEventArgs.CreateFailureEventArgs(t.SerialId, t.DownloadUrl, t.DownloadPath, sender.SavedLength, errorCode, errorMessage, t.UserData)) is { } e)
                DownloadFailure?.Invoke(this, e);
        }
    }
}
