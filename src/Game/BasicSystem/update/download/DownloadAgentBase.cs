using System.Globalization;
using Engine;

namespace Framework
{
    /// <summary>
    /// Works a queue of tasks one at a time through one helper: the head is the current task until it finishes.
    /// A task writes the partial file beside its target and takes the target name only once it has been checked.
    /// </summary>
    public abstract class DownloadAgentBase : IDisposable
    {
        protected const string Mod = "启动.DownloadAgentBase";

        protected DownloadHelper? m_Helper;
        protected readonly Queue<DownloadTask> m_TaskQueue = new();
        protected FileStream? m_FileStream;
        protected int m_WaitFlushSize;
        /// <summary>Guards the partial file, the lengths and the task's status against this agent's own worker threads.</summary>
        protected readonly object SyncRoot = new();
        bool m_Disposed;
        bool m_AnswerChecked;
        bool m_RestartedAfter416;

        public DownloadTask? CurTask { get; protected set; }
        public float WaitTime { get; protected set; }
        public long StartLength { get; protected set; }
        public long DownloadedLength { get; protected set; }
        public long SavedLength { get; protected set; }
        public bool Paused { get; set; } = true;

        public Action<DownloadAgentBase>? DownloadAgentStart;
        public Action<DownloadAgentBase, long, float>? DownloadAgentUpdate;
        public Action<DownloadAgentBase, long>? DownloadAgentSuccess;
        public Action<DownloadAgentBase, int, string>? DownloadAgentFailure;

        protected bool IsDisposed => m_Disposed;

        public void Initialize(DownloadHelper? downloadAgentHelper)
        {
            if (downloadAgentHelper == null)
            {
                ReleaseLogger.LogWarning(Mod, 2, "Admin", "Download serial agent helper is invalid.");
                // there is no helper to subscribe to: going on would fail on it
                return;
            }
            m_Helper = downloadAgentHelper;
            m_Helper.DownloadAgentHelperUpdateBytes += OnDownloadHelperUpdateBytes;
            m_Helper.DownloadAgentHelperComplete += OnDownloadHelperComplete;
            m_Helper.DownloadAgentHelperError += OnDownloadHelperError;
            m_Helper.DownloadMayBeHasProblem += OnDownloadMayBeHasProblem;
        }

        public void AddDownloadTask(DownloadTask downloadTask) => m_TaskQueue.Enqueue(downloadTask);

        /// <summary>Queued tasks stay: a task leaves the queue only by finishing.</summary>
        public bool RemoveTask(int serialId) => false;

        public void RemoveAllTasks()
        {
            m_TaskQueue.Clear();
            Reset();
        }

        public void PeekTaskQueue()
        {
            lock (SyncRoot)
                if (CurTask == null && m_TaskQueue.Count > 0) CurTask = m_TaskQueue.Peek();
        }

        public DownloadTask? DequeueTaskQueue() => m_TaskQueue.Count > 0 ? m_TaskQueue.Dequeue() : null;

        public int GetTaskQueueCount() => m_TaskQueue.Count;

        public void PauseDownload()
        {
            Paused = true;
            Reset();
        }

        public virtual void Update(float realElapseSeconds) { }

        public void CheckIsTimeout(float realElapseSeconds)
        {
            if (CurTask == null || m_Helper == null || Paused) return;
            WaitTime += realElapseSeconds;
            if (WaitTime >= CurTask.Timeout) OnDownloadHelperError(this, DownloadHelperEventArgs.Create(3, "Timeout"));
        }

        public void ProcessStreamIOException(string exString)
            => OnDownloadHelperError(this, DownloadHelperEventArgs.Create(2,
                exString.Contains("Disk full", StringComparison.Ordinal) ? LocalizationMgr.GetLocalizedStrWithCodeByID(10999) : exString));

        /// <summary>
        /// A task without a path fails at once: its partial file would land in the working folder, outside the data
        /// folders. One without an address runs: the helper asks nothing and the time-out fails it.
        /// </summary>
        protected bool RefuseInvalidTask()
        {
            if (CurTask == null || !string.IsNullOrEmpty(CurTask.DownloadPath)) return false;
            OnDownloadHelperError(this, DownloadHelperEventArgs.Create(1, "Download Path is invalid."));
            return true;
        }

        /// <summary>
        /// Opens the partial file at its end and returns its length; a partial longer than the known length is
        /// stale and starts again empty.
        /// </summary>
        protected long OpenPartialFile(DownloadTask task)
        {
            var path = task.PartialPath;
            if (File.Exists(path) && task.FileLength > 0 && new FileInfo(path).Length > task.FileLength) File.Delete(path);
            if (!File.Exists(path))
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            }
            // not opened for appending: a 200 to a ranged request must be able to cut the partial back to 0
            m_FileStream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            return m_FileStream.Seek(0, SeekOrigin.End);
        }

        /// <summary>Whole file, the rest of it, or nothing to fetch when the partial already holds the known length.</summary>
        protected void StartTransfer()
        {
            var task = CurTask!;
            m_AnswerChecked = false;
            if (StartLength < 1) m_Helper!.Download(task.DownloadUrl!, task.UserData);
            else if (task.FileLength == 0 || StartLength < task.FileLength) m_Helper!.Download(task.DownloadUrl!, StartLength, task.Validator, task.UserData);
            else OnDownloadHelperComplete(this, DownloadHelperEventArgs.Create(0L));
        }

        /// <summary>
        /// First block of an answer: a 200 to a ranged request replaces the partial from byte 0; a 206 must start at
        /// the byte asked. The first whole answer's validator is kept for later ranged requests.
        /// </summary>
        bool CheckAnswer()
        {
            if (m_AnswerChecked || m_Helper == null || CurTask == null) return true;
            m_AnswerChecked = true;
            long code = m_Helper.ResponseCode;
            if (code == 200)
            {
                CurTask.Validator ??= m_Helper.GetResponseHeader("ETag") ?? m_Helper.GetResponseHeader("Last-Modified");
                if (StartLength > 0)
                {
                    lock (SyncRoot)
                    {
                        m_FileStream?.SetLength(0);
                        StartLength = SavedLength = 0;
                    }
                }
                return true;
            }
            long from = RangeStart(m_Helper.GetResponseHeader("Content-Range"));
            if (code == 206 && from == StartLength) return true;
            OnDownloadHelperError(this, DownloadHelperEventArgs.Create(1, string.Format(CultureInfo.InvariantCulture, "The answer starts at byte {0}, not at {1}", from, StartLength)));
            return false;
        }

        /// <summary>"bytes 3000-9999/10000" gives 3000, "bytes */10000" gives the total; -1 when unreadable.</summary>
        internal static long RangeStart(string? contentRange) => ParseContentRange(contentRange, total: false);

        internal static long ParseContentRange(string? contentRange, bool total)
        {
            if (contentRange == null || !contentRange.StartsWith("bytes ", StringComparison.OrdinalIgnoreCase)) return -1;
            var rest = contentRange[6..].Trim();
            int slash = rest.IndexOf('/');
            var part = total ? (slash >= 0 ? rest[(slash + 1)..] : "") : rest.Split('-', '/')[0];
            return long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1;
        }

        protected void OnDownloadHelperUpdateBytes(object? sender, DownloadHelperEventArgs e)
        {
            if (CurTask == null || m_Helper == null || Paused || CurTask.Status != DownloadTaskStatus.Doing) return;
            if (!CheckAnswer()) return;
            WaitTime = 0f;
            OnDownloadHelperUpdateBytesImpl(sender, e);
        }

        protected void OnDownloadHelperComplete(object? sender, DownloadHelperEventArgs e)
        {
            if (CurTask == null || m_Helper == null) return;
            WaitTime = 0f;
            lock (SyncRoot)
            {
                DownloadedLength = e.Length;
                CurTask.Status = DownloadTaskStatus.BeforeDone;
            }
            OnDownloadHelperCompleteImpl(sender, e);
        }

        protected void OnDownloadHelperError(object? sender, DownloadHelperEventArgs e)
        {
            if (CurTask == null || m_Helper == null) return;
            if (ReferenceEquals(sender, m_Helper) && m_Helper.ResponseCode == 416 && Handle416()) return;
            lock (SyncRoot)
            {
                CurTask.Status = DownloadTaskStatus.Error;
                SaveReceived();
                CloseFile();
                // an answer that brought nothing leaves no empty file behind
                var partial = CurTask.PartialPath;
                if (File.Exists(partial) && new FileInfo(partial).Length == 0) File.Delete(partial);
            }
            m_Helper.Reset();
            Paused = true;
            DownloadAgentFailure?.Invoke(this, e.ErrorCode, e.ErrorMessage ?? "");
        }

        /// <summary>
        /// The host has nothing from the asked byte on: a partial as long as the file is complete; any other starts
        /// again from byte 0, once per task.
        /// </summary>
        bool Handle416()
        {
            long total = ParseContentRange(m_Helper!.GetResponseHeader("Content-Range"), total: true);
            if (total >= 0 && total == SavedLength)
            {
                m_Helper.Reset();
                OnDownloadHelperComplete(this, DownloadHelperEventArgs.Create(0L));
                return true;
            }
            if (m_RestartedAfter416) return false;
            m_RestartedAfter416 = true;
            m_Helper.Reset();
            lock (SyncRoot)
            {
                CloseFile();
                File.Delete(CurTask!.PartialPath);
            }
            ResetTask();
            return true;
        }

        void OnDownloadMayBeHasProblem(object? sender, DownloadHelperEventArgs? e)
        {
            if (m_TaskQueue.Count == 0) return;
            ReleaseLogger.Log("启动.ThreadDownloadAgent", 3, "Admin", "PD：NeedCheckMD5");
            m_TaskQueue.Peek().NeedCheckMD5 = true;
        }

        /// <summary>Before a failed transfer closes the file: whatever was received and not yet written, so the next attempt resumes after it.</summary>
        protected virtual void SaveReceived() { }

        protected virtual void OnDownloadHelperUpdateBytesImpl(object? sender, DownloadHelperEventArgs e) { }

        protected virtual void OnDownloadHelperCompleteImpl(object? sender, DownloadHelperEventArgs e) { }

        /// <summary>Finishes the head task after its check: out of the queue, reported, agent ready for the next.</summary>
        protected void FinishCurTask()
        {
            m_TaskQueue.Dequeue();
            m_RestartedAfter416 = false;
            DownloadAgentSuccess?.Invoke(this, DownloadedLength);
            Reset();
        }

        protected void CloseFile()
        {
            m_FileStream?.Dispose();
            m_FileStream = null;
        }

        void ResetTask()
        {
            lock (SyncRoot)
            {
                m_WaitFlushSize = 0;
                if (CurTask != null) CurTask.Status = DownloadTaskStatus.Todo;
                CurTask = null;
                WaitTime = 0f;
                StartLength = DownloadedLength = SavedLength = 0;
            }
        }

        public virtual void Reset()
        {
            m_Helper?.Reset();
            lock (SyncRoot) CloseFile();
            ResetTask();
        }

        public void Shutdown()
        {
            Dispose();
            if (m_Helper == null) return;
            m_Helper.DownloadAgentHelperUpdateBytes -= OnDownloadHelperUpdateBytes;
            m_Helper.DownloadAgentHelperComplete -= OnDownloadHelperComplete;
            m_Helper.DownloadAgentHelperError -= OnDownloadHelperError;
            m_Helper.DownloadMayBeHasProblem -= OnDownloadMayBeHasProblem;
        }

        public void Dispose()
        {
            Dispose(true);
            GC.SuppressFinalize(this);
        }

        protected virtual void Dispose(bool disposing)
        {
            if (m_Disposed) return;
            if (disposing) lock (SyncRoot) CloseFile();
            m_Disposed = true;
        }
    }
}
