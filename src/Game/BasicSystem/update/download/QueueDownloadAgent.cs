using System.Globalization;

namespace Framework
{
    /// <summary>Writes each block on the main thread straight from the helper's buffer; checks the finished file on a thread of its own.</summary>
    public sealed class QueueDownloadAgent : DownloadAgentBase
    {
        const string QMod = "启动.QueueDownloadAgent";

        Thread? m_BeforeDownloadSuccessThread;
        DownloadHelperEventArgs? m_CheckFailure;

        public override void Update(float realElapseSeconds)
        {
            if (Paused || m_TaskQueue.Count == 0) return;
            PeekTaskQueue();
            switch (CurTask!.Status)
            {
                case DownloadTaskStatus.Todo:
                    StartCurTask();
                    break;
                case DownloadTaskStatus.Doing:
                    CheckIsTimeout(realElapseSeconds);
                    break;
                case DownloadTaskStatus.Done:
                    FinishCurTask();
                    break;
                case DownloadTaskStatus.Error:
                    Reset();
                    break;
                case DownloadTaskStatus.BeforeDone:
                    if (Interlocked.Exchange(ref m_CheckFailure, null) is { } failure) OnDownloadHelperError(this, failure);
                    break;
            }
        }

        void StartCurTask()
        {
            if (CurTask == null || m_Helper == null || Paused) return;
            if (m_Helper.IsResetting) return; // the last request is still being released: start next frame
            if (RefuseInvalidTask()) return;
            CurTask.Status = DownloadTaskStatus.Doing;
            try
            {
                SavedLength = StartLength = OpenPartialFile(CurTask);
                DownloadedLength = 0;
                DownloadAgentStart?.Invoke(this);
                ReleaseLogger.Log(QMod, 3, "Admin", string.Format(CultureInfo.InvariantCulture, "PD：StartCurTask，StartLength：{0}   NeedLength：{1}", StartLength, CurTask.FileLength));
                StartTransfer();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                ProcessStreamIOException(e.Message);
            }
        }

        protected override void OnDownloadHelperUpdateBytesImpl(object? sender, DownloadHelperEventArgs e)
        {
            if (m_FileStream == null) return;
            try
            {
                int n = (int)e.Length;
                m_FileStream.Write(e.GetBytes()!, e.Offset, n);
                m_WaitFlushSize += n;
                DownloadedLength += n;
                SavedLength += n;
                if (m_WaitFlushSize >= CurTask!.FlushSize)
                {
                    m_FileStream.Flush();
                    m_WaitFlushSize = 0;
                }
                DownloadAgentUpdate?.Invoke(this, n, e.DownloadProgress);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ProcessStreamIOException(ex.Message);
            }
        }

        protected override void OnDownloadHelperCompleteImpl(object? sender, DownloadHelperEventArgs e)
        {
            if (StartLength + DownloadedLength != SavedLength) ReleaseLogger.LogWarning(QMod, 2, "Admin", "Internal download error.");
            try
            {
                CloseFile();
            }
            catch (IOException ex)
            {
                ProcessStreamIOException(ex.Message);
                return;
            }
            var task = CurTask!;
            string partial = task.PartialPath, target = task.DownloadPath!, md5 = task.MD5 ?? "";
            long length = task.FileLength;
            m_BeforeDownloadSuccessThread = new Thread(() =>
            {
                var (code, message) = DownloadTool.VerifyAndPlace(partial, target, md5, length);
                if (code == 0) task.Status = DownloadTaskStatus.Done;
                else Volatile.Write(ref m_CheckFailure, DownloadHelperEventArgs.Create(code, message));
            }) { IsBackground = true, Name = "Download check" };
            m_BeforeDownloadSuccessThread.Start();
        }

        public override void Reset()
        {
            Volatile.Write(ref m_CheckFailure, null);
            base.Reset();
        }
    }
}
