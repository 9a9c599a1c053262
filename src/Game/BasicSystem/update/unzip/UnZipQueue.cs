/*
 * Unpacks archives one at a time on a background thread and reports start, progress, success and
 * failure as events. UnZipComponent builds an UnZipManager in Awake, ticks it each frame and
 * republishes its events; the manager owns a QueueUnZipAgent, which holds the task queue and polls
 * the worker. Nothing runs until an agent has been created, a task added and StartUnZip called,
 * because a new agent is paused. Events are raised on the thread that calls Update, and their
 * records are built from the agent's CurTask, so that must stay set until the callbacks return.
 * UnzipWoker stands apart from the queue and unpacks a single zip.
 */
using System.Threading;
using Engine;

namespace Framework
{
    public enum UnZipTaskStatus
    {
        Todo = 0,
        Doing = 1,
        Done = 2,
        Error = 3,
    }

    /// <summary>One unpack job; serials are process-wide and rise across managers.</summary>
    public sealed class UnZipTask
    {
        /// <summary>
        /// Shared by all tasks and raised with Interlocked, so ids stay distinct even when tasks
        /// are created on several threads; the first task gets 1.
        /// </summary>
        static int s_Serial;

        public int SerialId { get; private set; }
        public UnZipTaskStatus Status { get; set; }
        public string? SourceFilePath { get; set; }
        public string? UnZipPath { get; set; }
        /// <summary>0: patch package; 1: expansion package; another type cannot be unpacked.</summary>
        public int UnZipType { get; set; }
        public bool IsDeleteSourceFileAfterUnZip { get; set; }
        public object? UserData { get; set; }

        public static UnZipTask Create(string? sourceFilePath, string? unZipPath, int unZipType, bool isDeleteSourceFileAfterUnZip, object? userData) => new()
        {
            SerialId = Interlocked.Increment(ref s_Serial),
            Status = UnZipTaskStatus.Todo,
            SourceFilePath = sourceFilePath,
            UnZipPath = unZipPath,
            UnZipType = unZipType,
            IsDeleteSourceFileAfterUnZip = isDeleteSourceFileAfterUnZip,
            UserData = userData,
        };

        /// <summary>
        /// Empties the task but keeps SerialId, so the cleared object still carries its old id.
        /// </summary>
        public void Clear()
        {
            Status = UnZipTaskStatus.Todo;
            SourceFilePath = null;
            UnZipPath = null;
            UnZipType = 0;
            IsDeleteSourceFileAfterUnZip = false;
            UserData = null;
        }
    }

    /// <summary>What the unzip queue tells the bus and the scripts about one task; each event has its own record.</summary>
    public sealed class UnZipEventArgs : EventArgs
    {
        /// <summary>
        /// Only the fields that fit the event are filled; the rest keep their defaults, such as
        /// progress 0 and error code 0 on a start record.
        /// </summary>
        public int SerialId { get; set; }
        public string? SourceFilePath { get; set; }
        public string? UnZipPath { get; set; }
        public int UnZipType { get; set; }
        public float UnZipProgress { get; set; }
        public string? ErrorMessage { get; set; }
        public int ErrorCode { get; set; }
        public object? UserData { get; set; }

        public static UnZipEventArgs CreateStartEventArgs(int serialId, string? sourceFilePath, string? unZipPath, int unZipType, object? userData)
            => new() { SerialId = serialId, SourceFilePath = sourceFilePath, UnZipPath = unZipPath, UnZipType = unZipType, UserData = userData };

        public static UnZipEventArgs CreateUpdateEventArgs(int serialId, string? sourceFilePath, string? unZipPath, int unZipType, float unZipProgress, object? userData)
            => new() { SerialId = serialId, SourceFilePath = sourceFilePath, UnZipPath = unZipPath, UnZipType = unZipType, UnZipProgress = unZipProgress, UserData = userData };

        /// <summary>
        /// Built exactly like a start record, so UnZipProgress is 0 here and not 1. Success is told
        /// by which event was raised, not by the record.
        /// </summary>
        public static UnZipEventArgs CreateSuccessEventArgs(int serialId, string? sourceFilePath, string? unZipPath, int unZipType, object? userData)
            => CreateStartEventArgs(serialId, sourceFilePath, unZipPath, unZipType, userData);

        public static UnZipEventArgs CreateFailureEventArgs(int serialId, string? sourceFilePath, string? unZipPath, int unZipType, int errorCode, string? errorMessage, object? userData)
            => new() { SerialId = serialId, SourceFilePath = sourceFilePath, UnZipPath = unZipPath, UnZipType = unZipType, ErrorCode = errorCode, ErrorMessage = errorMessage, UserData = userData };

        /// <summary>
        /// Unlike the task's Clear, this also zeroes SerialId, so the record no longer matches any
        /// task.
        /// </summary>
        public void Clear()
        {
            SerialId = 0;
            SourceFilePath = UnZipPath = ErrorMessage = null;
            UnZipType = ErrorCode = 0;
            UnZipProgress = 0f;
            UserData = null;
        }
    }

    /// <summary>
    /// The queue of unpack tasks and each task's states: the head is unpacked on a worker thread and polled once a
    /// frame. A failed unpack pauses the queue with its task back at the head; a missing package fails and leaves
    /// the queue, so its owner can fetch it again.
    /// </summary>
    public sealed class QueueUnZipAgent : IDisposable
    {
        /// <summary>
        /// Not locked: adding, removing and Update must all happen on one thread. The head stays in
        /// the queue while it is unpacked and leaves only when it is done, when its package is
        /// missing or when the queue is cleared.
        /// </summary>
        readonly Queue<UnZipTask> m_TaskQueue = new();
        LZ4UnzipWorker? m_UnzipWorker;
        Thread? m_UnZipThread;
        /// <summary>
        /// The result last polled from the worker. Reset leaves it alone, because RunningCurTask
        /// assigns it again before reading it.
        /// </summary>
        ZipResult? zipResult;
        string? m_NeedDeleteFileName;
        Thread? m_DeleteFileThread;
        bool m_Disposed;

        /// <summary>
        /// The task being worked on, or null between tasks. It is the queue's head, except during
        /// the success callback, when it has already been dequeued.
        /// </summary>
        public UnZipTask? CurTask { get; private set; }
        /// <summary>
        /// Starts true so that tasks can be queued before anything runs. Setting it only stops the
        /// polling; a worker thread already started is not touched.
        /// </summary>
        public bool Paused { get; set; } = true;
        public bool IsDisposed => m_Disposed;
        public int TaskCount => m_TaskQueue.Count;

        public Action<QueueUnZipAgent>? UnZipAgentStart;
        public Action<QueueUnZipAgent, float>? UnZipAgentUpdate;
        public Action<QueueUnZipAgent>? UnZipAgentSuccess;
        public Action<QueueUnZipAgent, int, string>? UnZipAgentFailure;

        public void AddUnZipTask(UnZipTask task) => m_TaskQueue.Enqueue(task);

        /// <summary>Queued tasks stay: a task leaves only by finishing.</summary>
        public bool RemoveTask(int serialId) => false;

        /// <summary>
        /// Drops the waiting tasks, then stops the running worker. No success or failure is raised
        /// for any of them.
        /// </summary>
        public void RemoveAllTasks()
        {
            m_TaskQueue.Clear();
            Reset();
        }

        public void Update()
        {
            if (!Paused && !m_Disposed) RunningTasks();
        }

        /// <summary>
        /// Stronger than setting Paused: the running worker is told to stop and its task will start
        /// again from the beginning after the pause.
        /// </summary>
        public void PauseUnZip()
        {
            Reset();
            Paused = true;
        }

        void RunningTasks()
        {
            if (m_TaskQueue.Count == 0) return;
            // Peek, not Dequeue, so a task that fails or is reset keeps its place at the head.
            CurTask ??= m_TaskQueue.Peek();
            // One step per call, so a task needs at least three Updates: the first starts the
            // worker, the second sees 1.0 and marks it Done, the third dequeues it and reports
            // success. The next task starts on the fourth.
            switch (CurTask.Status)
            {
                case UnZipTaskStatus.Todo: StartCurTask(); break;
                case UnZipTaskStatus.Doing: RunningCurTask(); break;
                case UnZipTaskStatus.Done:
                    // Dequeued before the callback, so a success handler sees a TaskCount without
                    // this task. CurTask is cleared only by the Reset that follows, since the
                    // event record is built from it.
                    m_TaskQueue.Dequeue();
                    OnUnZipComplete();
                    Reset();
                    break;
                case UnZipTaskStatus.Error:
                    Reset();
                    Paused = true;
                    break;
            }
        }

        void StartCurTask()
        {
            var t = CurTask!;
            if (string.IsNullOrEmpty(t.SourceFilePath) || !File.Exists(t.SourceFilePath))
            {
                // no success follows: the package has to be fetched again, and the queue goes on
                UnZipAgentFailure?.Invoke(this, 1, "SourceFilePath does not exist.");
                // Dequeued after the failure callback and without a pause, so the next Update goes
                // on to the following task.
                m_TaskQueue.Dequeue();
                Reset();
                return;
            }
            // An unsupported type such as 2, or an empty target, takes the Error path: no start
            // event, and the queue pauses with this task at its head. It fails the same way on
            // each resume until the task is changed or the queue is cleared.
            if (t.UnZipType is not (0 or 1) || string.IsNullOrEmpty(t.UnZipPath))
            {
                OnUnZipError(2, "Zip Error");
                return;
            }
            t.Status = UnZipTaskStatus.Doing;
            var worker = new LZ4UnzipWorker(t.SourceFilePath, t.UnZipPath, t.UnZipType);
            m_UnzipWorker = worker;
            // A background thread does not keep the process alive if the program exits in the
            // middle of an unpack.
            m_UnZipThread = new Thread(worker.StartUnzipByType) { IsBackground = true, Name = "unzip " + t.SerialId };
            m_UnZipThread.Start();
            UnZipAgentStart?.Invoke(this);
        }

        void RunningCurTask()
        {
            // With no worker the result is null, which counts as a failure just like a reported
            // error.
            zipResult = m_UnzipWorker?.GetUnzipResult();
            if (zipResult == null || zipResult.Errors) OnUnZipError(2, "Zip Error");
            else if (zipResult.UnZipPercent < 1.0f)
            {
                // a worker that ended short of its end without saying so has failed all the same
                if (m_UnZipThread is { IsAlive: false } && zipResult.UnZipPercent < 1.0f && !zipResult.Errors) OnUnZipError(2, "Zip Error");
                else UnZipAgentUpdate?.Invoke(this, zipResult.UnZipPercent);
            }
            else CurTask!.Status = UnZipTaskStatus.Done;
        }

        void OnUnZipError(int code, string message)
        {
            // Set before the callback, so a handler that looks at CurTask already sees Error. The
            // reset and pause follow on the next unpaused Update.
            CurTask!.Status = UnZipTaskStatus.Error;
            UnZipAgentFailure?.Invoke(this, code, message);
        }

        void OnUnZipComplete()
        {
            UnZipAgentSuccess?.Invoke(this);
            // CurTask is read again after the callback: a handler that reset the agent has made it
            // null, and then the source file is kept.
            if (CurTask is not { IsDeleteSourceFileAfterUnZip: true } t) return;
            m_NeedDeleteFileName = t.SourceFilePath;
            // The thread works on this local copy, because a later task may overwrite the field
            // before the deletion has run.
            var name = m_NeedDeleteFileName;
            m_DeleteFileThread = new Thread(() => DeleteFile(name)) { IsBackground = true };
            m_DeleteFileThread.Start();
        }

        void DeleteFile(string? name)
        {
            try
            {
                if (name != null && File.Exists(name)) File.Delete(name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("The unpacked package could not be deleted: " + e.Message);
            }
            // Clears the field only if it still holds this name, so a slow deletion does not wipe
            // the name that a later task has stored.
            Interlocked.CompareExchange(ref m_NeedDeleteFileName, null, name);
        }

        /// <summary>
        /// Stops a running worker before its next entry (every file it wrote is whole) and puts the task back at
        /// <see cref="UnZipTaskStatus.Todo"/>, so it unpacks again from its start.
        /// </summary>
        public void Reset()
        {
            m_UnzipWorker?.Stop();
            m_UnzipWorker = null;
            m_UnZipThread = null;
            // The task may still be the queue's head and be picked up again. Left at Doing with no
            // worker, it would be taken for a failed unpack instead of being started.
            if (CurTask != null) CurTask.Status = UnZipTaskStatus.Todo;
            CurTask = null;
        }

        public void Shutdown() => Dispose();

        /// <summary>
        /// Final for this agent: the flag is never cleared, so Update does nothing from here on,
        /// even when unpaused. Unpacking again needs a new agent.
        /// </summary>
        public void Dispose() => m_Disposed = true;
    }

    /// <summary>Owns the unzip agent and turns its callbacks into events with a fresh record each.</summary>
    public sealed class UnZipManager
    {
        QueueUnZipAgent? m_QueueUnZipAgent;

        public event EventHandler<UnZipEventArgs>? UnZipStart;
        public event EventHandler<UnZipEventArgs>? UnZipUpdate;
        public event EventHandler<UnZipEventArgs>? UnZipSuccess;
        public event EventHandler<UnZipEventArgs>? UnZipFailure;

        public QueueUnZipAgent? Agent => m_QueueUnZipAgent;

        public bool Paused
        {
            // Without an agent this reads as paused, and setting it has no effect. The setter does
            // not touch LZ4Helper.isPause; StartUnZip and PauseUnZip change both.
            get => m_QueueUnZipAgent?.Paused ?? true;
            set
            {
                if (m_QueueUnZipAgent != null) m_QueueUnZipAgent.Paused = value;
            }
        }

        public void CreateQueueUnZipAgent()
        {
            var a = new QueueUnZipAgent();
            a.UnZipAgentStart += OnUnZipAgentStart;
            a.UnZipAgentUpdate += OnUnZipAgentUpdate;
            a.UnZipAgentSuccess += OnUnZipAgentSuccess;
            a.UnZipAgentFailure += OnUnZipAgentFailure;
            m_QueueUnZipAgent = a;
        }

        public int AddUnZipTask(string? sourceFilePath, string? unZipPath) => AddUnZipTask(sourceFilePath, unZipPath, 0, false);

        public int AddUnZipTask(string? sourceFilePath, string? unZipPath, int unZipType, bool isDeleteSourceFileAfterUnZip)
        {
            // These checks only warn. A task with a bad path is still queued and fails when its
            // turn comes; with no agent it is queued nowhere, though an id is still returned.
            if (string.IsNullOrEmpty(sourceFilePath)) Debug.LogWarning("UnZip Url is invalid.");
            if (string.IsNullOrEmpty(unZipPath)) Debug.LogWarning("UnZip Path is invalid.");
            if (m_QueueUnZipAgent == null) Debug.LogWarning("UnZip agent is invalid.");
            var task = UnZipTask.Create(sourceFilePath, unZipPath, unZipType, isDeleteSourceFileAfterUnZip, null);
            m_QueueUnZipAgent?.AddUnZipTask(task);
            return task.SerialId;
        }

        public bool RemoveUnZipTask(int serialId) => m_QueueUnZipAgent?.RemoveTask(serialId) ?? false;

        public void RemoveAllUnZipTasks() => m_QueueUnZipAgent?.RemoveAllTasks();

        public void StartUnZip()
        {
            if (m_QueueUnZipAgent != null) m_QueueUnZipAgent.Paused = false;
            LZ4Helper.isPause = false;
        }

        /// <summary>Holds the queue and the decompressor; a running worker stays and its result is taken up later.</summary>
        public void PauseUnZip()
        {
            if (m_QueueUnZipAgent != null) m_QueueUnZipAgent.Paused = true;
            LZ4Helper.isPause = true;
        }

        public void Update() => m_QueueUnZipAgent?.Update();

        public void Shutdown()
        {
            m_QueueUnZipAgent?.Shutdown();
            LZ4Helper.ClearBuffer();
        }

        /// <summary>
        /// Each handler below raises its event only if someone listens and a current task exists,
        /// so the agent must invoke its callbacks before it resets.
        /// </summary>
        static UnZipTask? Cur(QueueUnZipAgent a) => a.CurTask;

        void OnUnZipAgentStart(QueueUnZipAgent a)
        {
            if (UnZipStart != null && Cur(a) is { } t) UnZipStart(this, UnZipEventArgs.CreateStartEventArgs(t.SerialId, t.SourceFilePath, t.UnZipPath, t.UnZipType, t.UserData));
        }

        // one update record per task, refilled each frame
        UnZipEventArgs? m_UpdateArgs;

        void OnUnZipAgentUpdate(QueueUnZipAgent a, float progress)
        {
            if (UnZipUpdate == null || Cur(a) is not { } t) return;
            var e = m_UpdateArgs;
            // A new record is made only when the serial changes. Listeners therefore get the same
            // object every frame and must copy UnZipProgress if they want to keep a value; a
            // retried task can go on using its earlier record.
            if (e == null || e.SerialId != t.SerialId) m_UpdateArgs = e = UnZipEventArgs.CreateUpdateEventArgs(t.SerialId, t.SourceFilePath, t.UnZipPath, t.UnZipType, progress, t.UserData);
            else e.UnZipProgress = progress;
            UnZipUpdate(this, e);
        }

        void OnUnZipAgentSuccess(QueueUnZipAgent a)
        {
            if (UnZipSuccess != null && Cur(a) is { } t) UnZipSuccess(this, UnZipEventArgs.CreateSuccessEventArgs(t.SerialId, t.SourceFilePath, t.UnZipPath, t.UnZipType, t.UserData));
        }

        void OnUnZipAgentFailure(QueueUnZipAgent a, int code, string message)
        {
            if (UnZipFailure != null && Cur(a) is { } t) UnZipFailure(this, UnZipEventArgs.CreateFailureEventArgs(t.SerialId, t.SourceFilePath, t.UnZipPath, t.UnZipType, code, message, t.UserData));
        }
    }

    /// <summary>The unzip queue on a scene object: ticks it once a frame and sends its events to the bus and the scripts.</summary>
    public sealed class UnZipComponent : MonoBehaviour
    {
        /// <summary>
        /// Each event has two names: the MSG_ON_UNZIP ones go to Messenger, the MSG_UNZIP_TASK ones
        /// to LuaNotifier.
        /// </summary>
        public const string MSG_ON_UNZIP_START = "MSG_ON_UNZIP_START";
        public const string MSG_ON_UNZIP_UPDATE = "MSG_ON_UNZIP_UPDATE";
        public const string MSG_ON_UNZIP_SUCCESS = "MSG_ON_UNZIP_SUCCESS";
        public const string MSG_ON_UNZIP_FAILURE = "MSG_ON_UNZIP_FAILURE";
        public const string MSG_UNZIP_TASK_START = "MSG_UNZIP_TASK_START";
        public const string MSG_UNZIP_TASK_UPDATE = "MSG_UNZIP_TASK_UPDATE";
        public const string MSG_UNZIP_TASK_SUCCESS = "MSG_UNZIP_TASK_SUCCESS";
        public const string MSG_UNZIP_TASK_FAILURE = "MSG_UNZIP_TASK_FAILURE";

        /// <summary>
        /// Set in Awake; the other members use it unchecked, so they may be called only after Awake
        /// has run.
        /// </summary>
        UnZipManager m_UnZipManager = null!;

        public UnZipManager Manager => m_UnZipManager;
        public bool Paused => m_UnZipManager.Paused;

        void Awake()
        {
            m_UnZipManager = new UnZipManager();
            m_UnZipManager.UnZipStart += OnUnZipStart;
            m_UnZipManager.UnZipUpdate += OnUnZipUpdate;
            m_UnZipManager.UnZipSuccess += OnUnZipSuccess;
            m_UnZipManager.UnZipFailure += OnUnZipFailure;
        }

        /// <summary>1 makes the queue agent; any other value makes none.</summary>
        public void CreateUnZipAgent(int tpye)
        {
            if (tpye == 1) m_UnZipManager.CreateQueueUnZipAgent();
        }

        public int AddUnZipTask(string sourceFilePath, string unZipPath) => m_UnZipManager.AddUnZipTask(sourceFilePath, unZipPath);

        public int AddUnZipTask(string sourceFilePath, string unZipPath, int unZipType, bool isDeleteSourceFileAfterUnZip)
            => m_UnZipManager.AddUnZipTask(sourceFilePath, unZipPath, unZipType, isDeleteSourceFileAfterUnZip);

        public bool RemoveUnZipTask(int serialId) => m_UnZipManager.RemoveUnZipTask(serialId);

        public void RemoveAllUnZipTasks() => m_UnZipManager.RemoveAllUnZipTasks();

        public void StartUnZip() => m_UnZipManager.StartUnZip();

        public void PauseUnZip() => m_UnZipManager.PauseUnZip();

        public void ShutdownUnZip() => m_UnZipManager.Shutdown();

        void Update() => m_UnZipManager.Update();

        public void OnUnZipStart(object? sender, UnZipEventArgs e) => Publish(MSG_ON_UNZIP_START, MSG_UNZIP_TASK_START, e);

        public void OnUnZipUpdate(object? sender, UnZipEventArgs e) => Publish(MSG_ON_UNZIP_UPDATE, MSG_UNZIP_TASK_UPDATE, e);

        public void OnUnZipSuccess(object? sender, UnZipEventArgs e) => Publish(MSG_ON_UNZIP_SUCCESS, MSG_UNZIP_TASK_SUCCESS, e);

        public void OnUnZipFailure(object? sender, UnZipEventArgs e) => Publish(MSG_ON_UNZIP_FAILURE, MSG_UNZIP_TASK_FAILURE, e);

        static void Publish(string busName, string luaName, UnZipEventArgs e)
        {
            // Both receivers get the same record object, Messenger first, so a change made by a
            // bus listener is visible to the scripts.
            Messenger.Broadcast(busName, e);
            LuaNotifier.Instance.dispatchCmd(luaName, (object?)e);
        }
    }

    /// <summary>Unpacks one zip archive with the zip helper, logging to the unpack log.</summary>
    public sealed class UnzipWoker
    {
        readonly string _zipFilePath;
        readonly string _targetPath;
        ZipResult _result = new();

        public UnzipWoker(string gzipFilePath, string targetPath)
        {
            _zipFilePath = gzipFilePath;
            _targetPath = targetPath;
        }

        public void StartUnzip()
        {
            var log = PlayingDownloadLog.Instance;
            log.HotUnZipLog("Try UnZip. \n\t_zipFilePath:" + _zipFilePath + "\n\t_targetPath:" + _targetPath);
            // With false as the last argument a damaged archive does not throw here; it sets
            // Errors on the result, which the closing log line then reports.
            ZipHelper.DecompressHot(_zipFilePath, _targetPath, ref _result, false);
            log.HotUnZipLog("End UnZip. \n\tErrors:" + (_result.Errors ? "True" : "False"));
        }

        /// <summary>
        /// UnZipPercent becomes 1 only once the whole archive is written, so it marks the end and
        /// gives no progress in between. Check Errors as well, since a failed unpack does not reach
        /// 1.
        /// </summary>
        public ZipResult GetUnzipResult() => _result;
    }
}
