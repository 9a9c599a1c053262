using Engine;

namespace Framework
{
    /// <summary>One received block, copied out of the helper's buffer, which the next block overwrites.</summary>
    public sealed class SimpleDownloadArgs : IDisposable
    {
        byte[]? m_Bytes;

        public SimpleDownloadArgs(byte[] bytes, int offset, int len, float progress)
        {
            m_Bytes = new byte[DownloadHelper.CachedBytesLength];
            SetDownloadArgs(bytes, offset, len, progress);
        }

        public int Offset { get; private set; }
        public int Length { get; private set; }
        public float DownloadProgress { get; private set; }

        public void SetDownloadArgs(byte[] bytes, int offset, int len, float progress)
        {
            Buffer.BlockCopy(bytes, offset, m_Bytes!, 0, len);
            Offset = 0;
            Length = len;
            DownloadProgress = progress;
        }

        public byte[]? GetBytes() => m_Bytes;

        public void Reset()
        {
            if (Length == 0) return;
            Array.Clear(m_Bytes!);
            Offset = Length = 0;
            DownloadProgress = 0f;
        }

        public void Clear()
        {
            m_Bytes = null;
            Offset = Length = 0;
            DownloadProgress = 0f;
        }

        public void Dispose() => Clear();
    }

    /// <summary>
    /// Leaves all file work to a writer thread of its own: blocks are copied into pooled buffers and queued; the
    /// writer opens, writes, flushes and checks the partial file and answers through a one-slot status record.
    /// </summary>
    public sealed class ThreadDownloadAgent : DownloadAgentBase
    {
        const string TMod = "启动.ThreadDownloadAgent";

        DownloadFileInfo WriteFileInfo = new(DownloadFileStatus.None);
        Thread? WriteDownloadFileThread;
        volatile bool m_StopWriter;
        Queue<SimpleDownloadArgs>? DownloadFileArgsQueue = new();
        Queue<SimpleDownloadArgs>? DownloadFileArgsPool = new();

        public int SleepTime { get; } = (int)QualitySettingMgr.GetDownloadSleepTime();

        public override void Update(float realElapseSeconds)
        {
            if (Paused || IsDisposed) return;
            OnUpdateDownloadFileInfo();
            RunningTasks(realElapseSeconds);
        }

        void OnUpdateDownloadFileInfo()
        {
            DownloadFileInfo info;
            lock (SyncRoot) info = WriteFileInfo;
            switch (info.FileStatus)
            {
                case DownloadFileStatus.Create:
                    if (m_Helper is { IsResetting: true }) return; // the last request is still being released
                    SetDownloadFileInfo(DownloadFileStatus.None, "");
                    StartCurTask();
                    break;
                case DownloadFileStatus.Flush:
                    SetDownloadFileInfo(DownloadFileStatus.None, "");
                    DownloadAgentUpdate?.Invoke(this, info.Length, info.DownloadProgress);
                    break;
                case DownloadFileStatus.CheckError:
                    OnDownloadHelperError(this, DownloadHelperEventArgs.Create(4, info.ExString));
                    break;
                case DownloadFileStatus.FileError:
                    ProcessStreamIOException(info.ExString);
                    break;
            }
        }

        void RunningTasks(float realElapseSeconds)
        {
            if (m_TaskQueue.Count == 0) return;
            PeekTaskQueue();
            switch (CurTask!.Status)
            {
                case DownloadTaskStatus.Todo:
                    if (RefuseInvalidTask()) return;
                    if (WriteDownloadFileThread == null)
                    {
                        WriteDownloadFileThread = new Thread(OnThreadWriteDownloadFile) { IsBackground = true, Name = "Download writer" };
                        WriteDownloadFileThread.Start();
                    }
                    break;
                case DownloadTaskStatus.Doing:
                    CheckIsTimeout(realElapseSeconds);
                    break;
                case DownloadTaskStatus.Done:
                    FinishCurTask();
                    break;
                case DownloadTaskStatus.Error:
                    // a transfer error resumes the partial; a failed check already removed it
                    Reset();
                    break;
            }
        }

        void StartCurTask()
        {
            if (CurTask == null || m_Helper == null || Paused) return;
            DownloadAgentStart?.Invoke(this);
            lock (SyncRoot) CurTask.Status = DownloadTaskStatus.Doing;
            StartTransfer();
        }

        protected override void OnDownloadHelperUpdateBytesImpl(object? sender, DownloadHelperEventArgs e)
        {
            lock (SyncRoot)
            {
                if (DownloadFileArgsQueue == null || DownloadFileArgsPool == null) return;
                var args = GetSimpleDownloadArgs(e.GetBytes()!, e.Offset, (int)e.Length, e.DownloadProgress);
                DownloadFileArgsQueue.Enqueue(args);
            }
        }

        SimpleDownloadArgs GetSimpleDownloadArgs(byte[] data, int offset, int len, float progress)
        {
            if (DownloadFileArgsPool!.TryDequeue(out var args))
            {
                args.SetDownloadArgs(data, offset, len, progress);
                return args;
            }
            return new SimpleDownloadArgs(data, offset, len, progress);
        }

        void OnThreadWriteDownloadFile()
        {
            while (!m_StopWriter)
            {
                DownloadTask? check = null;
                lock (SyncRoot)
                {
                    if (!m_StopWriter && CurTask != null && !Paused && WriteFileInfo.FileStatus == DownloadFileStatus.None)
                    {
                        switch (CurTask.Status)
                        {
                            case DownloadTaskStatus.Todo:
                                OnCreateDownloadFile();
                                break;
                            case DownloadTaskStatus.Doing or DownloadTaskStatus.BeforeDone when DownloadFileArgsQueue is { Count: > 0 }:
                                OnWriteDownloadFile();
                                break;
                            case DownloadTaskStatus.BeforeDone:
                                check = BeforeDownloadSuccess();
                                break;
                        }
                    }
                }
                // the digest of a large file is read without the lock, so the main thread never waits on it
                if (check != null) CheckDownloadedFile(check);
                Thread.Sleep(SleepTime);
            }
        }

        void OnCreateDownloadFile()
        {
            try
            {
                SavedLength = StartLength = OpenPartialFile(CurTask!);
                DownloadedLength = 0;
                SetDownloadFileInfo(DownloadFileStatus.Create, "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                SetDownloadFileInfo(DownloadFileStatus.FileError, e.Message);
            }
        }

        /// <summary>
        /// Writes every queued block in one step and reports their sum: one report per frame at most. One block a
        /// frame would cap the speed at a block times the frame rate, and on a faster line the queue of copied
        /// blocks would grow without end.
        /// </summary>
        void OnWriteDownloadFile()
        {
            if (m_FileStream == null) return;
            long written = 0;
            float progress = 0f;
            try
            {
                while (DownloadFileArgsQueue!.TryDequeue(out var args))
                {
                    try
                    {
                        m_FileStream.Write(args.GetBytes()!, args.Offset, args.Length);
                        m_WaitFlushSize += args.Length;
                        written += args.Length;
                        progress = args.DownloadProgress;
                    }
                    finally
                    {
                        AddDownloadFileArgsToPool(args);
                    }
                    if (m_WaitFlushSize >= CurTask!.FlushSize)
                    {
                        m_FileStream.Flush();
                        m_WaitFlushSize = 0;
                    }
                }
                m_FileStream.Flush();
                m_WaitFlushSize = 0;
                DownloadedLength += written;
                SavedLength += written;
                SetDownloadFileInfo(DownloadFileStatus.Flush, "", written, progress);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SetDownloadFileInfo(DownloadFileStatus.FileError, e.Message);
            }
        }

        protected override void SaveReceived()
        {
            if (DownloadFileArgsQueue is not { Count: > 0 } || WriteFileInfo.FileStatus is DownloadFileStatus.FileError or DownloadFileStatus.CheckError) return;
            OnWriteDownloadFile();
            if (WriteFileInfo.FileStatus == DownloadFileStatus.Flush) SetDownloadFileInfo(DownloadFileStatus.None, "");
        }

        DownloadTask? BeforeDownloadSuccess()
        {
            try
            {
                CloseFile();
            }
            catch (IOException e)
            {
                SetDownloadFileInfo(DownloadFileStatus.FileError, e.Message);
                return null;
            }
            SetDownloadFileInfo(DownloadFileStatus.Done, "");
            return CurTask;
        }

        void CheckDownloadedFile(DownloadTask task)
        {
            var (code, message) = DownloadTool.VerifyAndPlace(task.PartialPath, task.DownloadPath!, task.MD5, task.FileLength);
            lock (SyncRoot)
            {
                // a reset while checking has already moved on
                if (!ReferenceEquals(task, CurTask) || WriteFileInfo.FileStatus != DownloadFileStatus.Done)
                {
                    if (code == 0) task.Status = DownloadTaskStatus.Done;
                    return;
                }
                if (code == 0) task.Status = DownloadTaskStatus.Done;
                else SetDownloadFileInfo(code == 4 ? DownloadFileStatus.CheckError : DownloadFileStatus.FileError, message);
            }
        }

        void AddDownloadFileArgsToPool(SimpleDownloadArgs args)
        {
            args.Reset();
            DownloadFileArgsPool?.Enqueue(args);
        }

        public void SetDownloadFileInfo(DownloadFileStatus fileStatus, string exString)
        {
            lock (SyncRoot) WriteFileInfo.SetFileInfo(fileStatus, exString);
        }

        public void SetDownloadFileInfo(DownloadFileStatus fileStatus, string exString, long len, float progress)
        {
            lock (SyncRoot) WriteFileInfo.SetFileInfo(fileStatus, exString, len, progress);
        }

        void ResetDownloadFileArgs()
        {
            lock (SyncRoot)
                while (DownloadFileArgsQueue != null && DownloadFileArgsQueue.TryDequeue(out var args)) AddDownloadFileArgsToPool(args);
        }

        void ClearAllDownloadFileArgs()
        {
            lock (SyncRoot)
            {
                foreach (var q in new[] { DownloadFileArgsQueue, DownloadFileArgsPool })
                    while (q != null && q.TryDequeue(out var args)) args.Dispose();
                DownloadFileArgsQueue = null;
                DownloadFileArgsPool = null;
            }
        }

        public override void Reset()
        {
            lock (SyncRoot)
            {
                ResetDownloadFileArgs();
                SetDownloadFileInfo(DownloadFileStatus.None, "");
                base.Reset();
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (IsDisposed) return;
            base.Dispose(disposing);
            if (!disposing) return;
            m_StopWriter = true;
            if (WriteDownloadFileThread != null && WriteDownloadFileThread != Thread.CurrentThread) WriteDownloadFileThread.Join();
            SetDownloadFileInfo(DownloadFileStatus.None, "");
            ClearAllDownloadFileArgs();
            Util.ClearMemory();
        }
    }
}
