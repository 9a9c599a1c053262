using Engine;

namespace Framework
{
    /// <summary>Download speed in bytes per second: the last whole second's, and the mean of every such second.</summary>
    public sealed class CurlSpeedRecord
    {
        const double OneSecond = 1000.0;

        long _count;
        int _lastSecondCheckpoint;
        long _lastTransferredBytesCount;

        /// <summary>The millisecond tick count; a test gives its own clock.</summary>
        public Func<int> Ticks { get; set; } = () => Environment.TickCount;

        public double Speed { get; private set; }
        public double AverageSpeed { get; private set; }

        public CurlSpeedRecord() => SecondCheckpoint();

        public void CalculateSpeed(long receivedBytesCount)
        {
            long elapsed = (long)Ticks() - Volatile.Read(ref _lastSecondCheckpoint) + 1;
            long bytes = Interlocked.Add(ref _lastTransferredBytesCount, receivedBytesCount);
            if (elapsed <= OneSecond) return;
            Speed = bytes * OneSecond / elapsed;
            AverageSpeed = (Speed + AverageSpeed * _count) / (_count + 1);
            _count++;
            SecondCheckpoint();
        }

        public void Reset()
        {
            SecondCheckpoint();
            _count = 0;
            Speed = 0;
            AverageSpeed = 0;
        }

        public void SecondCheckpoint()
        {
            Interlocked.Exchange(ref _lastSecondCheckpoint, Ticks());
            Interlocked.Exchange(ref _lastTransferredBytesCount, 0);
        }
    }

    /// <summary>One event on its way to the bus and the scripts; the downloader reuses one.</summary>
    public sealed class MsgPackage
    {
        public string? sharpMsg;
        public string? luaMsg;
        public DownloadEventArgs? eventArgs;

        public void Reset(string msg1, string msg2, DownloadEventArgs? args)
        {
            sharpMsg = msg1;
            luaMsg = msg2;
            eventArgs = args;
        }
    }

    /// <summary>
    /// The libcurl downloader: a first-in first-out queue of tasks fetched one at a time by one request handle, with
    /// pause, a speed limit and a measured speed; each task's events go to the bus and then to the scripts. A task
    /// that fails goes back to the head of the queue, so the next <see cref="StartDownload"/> resumes it.
    /// </summary>
    public sealed class CurlDownloader : IDisposable
    {
        sealed class SyncDelivery
        {
            readonly CurlDownloader _owner;

            public SyncDelivery(CurlDownloader owner) => _owner = owner;

            public void Send(MsgPackage value) => _owner.OnReceiveSyncMessage(value);
        }

        bool isDispose;
        public int FlushSize = (int)DownloadTool.OneMegaBytes;
        public float Timeout = 10f;
        public CurlEasy? CurrentEasy { get; private set; }
        public LinkedList<DownloadTask>? DownloadQueue { get; private set; }
        readonly MsgPackage msgPackage = new();
        SyncDelivery? SyncContext;
        public CurlSpeedRecord? SpeedRecord { get; private set; }
        CurlMultiUpdater? _driver;

        /// <summary>Whether libcurl is on this machine; without it callers use the download component.</summary>
        public static bool IsAvailable => CurlNative.Available;

        public CurlDownloader(GameObject? parentObj)
        {
            if (parentObj == null)
            {
                Debug.LogError("[CurlDownloader::Start] parentObj == null");
                return;
            }
            if (!CurlNative.Available) return;
            SyncContext = new SyncDelivery(this);
            SpeedRecord = new CurlSpeedRecord();
            CurrentEasy = new CurlEasy
            {
                performStartCallback = OnPerformStartCallback,
                progressCallback = OnProgressCallback,
                performCallback = OnPerformCallback,
            };
            _driver = parentObj.AddComponent<CurlMultiUpdater>();
            DownloadQueue = new LinkedList<DownloadTask>();
            Debug.Log("[CurlDownloader] created over " + CurlNative.Version);
        }

        public int AddDownloadTask(string? downloadUrl, string? downloadPath, string? md5, long fileLength)
        {
            if (string.IsNullOrEmpty(downloadUrl))
            {
                Debug.LogWarning("Download Url is invalid.");
                return -1;
            }
            if (string.IsNullOrEmpty(downloadPath))
            {
                Debug.LogWarning("Download Path is invalid.");
                return -1;
            }
            if (DownloadQueue == null || isDispose)
            {
                Debug.LogWarning("Download agent is invalid.");
                return -1;
            }
            var task = DownloadTask.Create(downloadUrl, downloadPath, md5, fileLength, FlushSize, Timeout, null);
            DownloadQueue.AddLast(task);
            return task.SerialId;
        }

        public int QueueCount => DownloadQueue?.Count ?? 0;

        public void StartDownload()
        {
            var driver = CurlMultiUpdater.Instance;
            if (CurrentEasy == null || driver == null || isDispose) return;
            driver.Pause(false);
            if (CurrentEasy.running || DownloadQueue is not { Count: > 0 } queue) return;
            driver.ManualStart();
            var next = queue.First!.Value;
            queue.RemoveFirst();
            CurrentEasy.StartDownloadTask(next);
        }

        public void Pause(bool value) => CurlMultiUpdater.Instance?.Pause(value);

        public bool IsPaused() => CurlMultiUpdater.Instance?.IsPaused() ?? true;

        public double GetDownloadSpeed() => SpeedRecord?.AverageSpeed ?? 0;

        public void SetMaxSpeed(int bandLimit)
        {
            if (isDispose || CurrentEasy == null) return;
            CurrentEasy.SetInSpeedLimit(Math.Max(0, bandLimit));
        }

        public void Dispose()
        {
            if (isDispose) return;
            isDispose = true;
            SyncContext = null;
            DownloadQueue?.Clear();
            if (_driver != null) Engine.Object.DestroyImmediate(_driver);
            CurrentEasy?.Abort();
        }

        public Task Shutdown() => _driver != null ? _driver.Shutdown() : Task.CompletedTask;

        public void OnPerformStartCallback(DownloadEventArgs? eventArgs)
        {
            if (eventArgs == null)
            {
                Debug.LogError("[CurlDownloader::OnPerformStartCallback] eventArgs == null");
                return;
            }
            if (SyncContext == null) return;
            DownloadComponent.Publish(DownloadComponent.MSG_ON_DOWNLOAD_START, DownloadComponent.MSG_DOWNLOAD_TASK_START, eventArgs);
        }

        public void OnProgressCallback(DownloadEventArgs? eventArgs, long receiveSize)
        {
            if (eventArgs == null) return;
            SpeedRecord?.CalculateSpeed(receiveSize);
            msgPackage.Reset(DownloadComponent.MSG_ON_DOWNLOAD_UPDATE, DownloadComponent.MSG_DOWNLOAD_TASK_UPDATE, eventArgs);
            SyncContext?.Send(msgPackage);
        }

        public void OnPerformCallback(DownloadEventArgs? eventArgs)
        {
            if (eventArgs == null)
            {
                Debug.LogError("[CurlDownloader::OnPerformCallback] eventArgs == null");
                return;
            }
            bool ok = eventArgs.ErrorCode == 0;
            // a failed task stays first in line: the caller's next start resumes it from its partial
            if (!ok && !isDispose && CurrentEasy?.GetCurrentTask() is { } failed && DownloadQueue != null) DownloadQueue.AddFirst(failed);
            msgPackage.Reset(ok ? DownloadComponent.MSG_ON_DOWNLOAD_SUCCESS : DownloadComponent.MSG_ON_DOWNLOAD_FAILURE,
                ok ? DownloadComponent.MSG_DOWNLOAD_TASK_SUCCESS : DownloadComponent.MSG_DOWNLOAD_TASK_FAILURE, eventArgs);
            SyncContext?.Send(msgPackage);
        }

        public void OnReceiveSyncMessage(MsgPackage? value)
        {
            if (value?.eventArgs == null || SyncContext == null) return;
            DownloadComponent.Publish(value.sharpMsg!, value.luaMsg!, value.eventArgs);
        }
    }
}
