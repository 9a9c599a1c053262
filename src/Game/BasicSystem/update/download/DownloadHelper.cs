using System.Globalization;
using Engine;

namespace Framework
{
    /// <summary>
    /// One HTTP GET at a time through the engine's web request; every block goes to the owning agent as it arrives,
    /// in one receive buffer reused by every request. The helper never touches a file.
    /// </summary>
    public sealed class DownloadHelper : MonoBehaviour, IDisposable
    {
        public const int CachedBytesLength = 0x40000;
        const string Mod = "启动.DownloadHelper";

        readonly byte[] m_CachedBytes = new byte[CachedBytesLength];
        readonly object m_Sync = new();
        WebRequest? m_WebRequest;
        bool m_Disposed;
        bool m_IsResetting;
        float m_IsResettingTime;

        public bool IsContinueDownload { get; set; } = true;

        public event EventHandler<DownloadHelperEventArgs>? DownloadAgentHelperUpdateBytes;
        public event EventHandler<DownloadHelperEventArgs>? DownloadAgentHelperComplete;
        public event EventHandler<DownloadHelperEventArgs>? DownloadAgentHelperError;
        public event EventHandler<DownloadHelperEventArgs?>? DownloadMayBeHasProblem;

        public bool IsResetting
        {
            get { lock (m_Sync) return m_IsResetting; }
        }

        WebRequest? Request
        {
            get { lock (m_Sync) return m_WebRequest; }
        }

        /// <summary>Status of the running or just finished answer; 0 before its head arrived.</summary>
        public long ResponseCode => Request?.responseCode ?? 0;

        public string? GetResponseHeader(string name) => Request?.GetResponseHeader(name);

        public void Download(string downloadUri, object? userData) => Send(downloadUri, null, null);

        public void Download(string downloadUri, long fromPosition, object? userData)
            => Send(downloadUri, string.Format(CultureInfo.InvariantCulture, "bytes={0}-", fromPosition), null);

        /// <summary>The rest of a file from a byte on, only while the host still holds the version named by <paramref name="ifRange"/>.</summary>
        public void Download(string downloadUri, long fromPosition, string? ifRange, object? userData)
            => Send(downloadUri, string.Format(CultureInfo.InvariantCulture, "bytes={0}-", fromPosition), ifRange);

        public void Download(string downloadUri, long fromPosition, long toPosition, object? userData)
            => Send(downloadUri, string.Format(CultureInfo.InvariantCulture, "bytes={0}-{1}", fromPosition, toPosition), null);

        void Send(string downloadUri, string? range, string? ifRange)
        {
            if (DownloadAgentHelperUpdateBytes == null || DownloadAgentHelperComplete == null || DownloadAgentHelperError == null)
            {
                Debug.LogWarning("Download agent helper handler is invalid.");
                return;
            }
            if (string.IsNullOrEmpty(downloadUri))
            {
                Debug.LogWarning("Download Url is invalid.");
                return;
            }
            var request = new WebRequest(downloadUri, WebRequest.kHttpVerbGET, new ReceiveHandler(this, m_CachedBytes));
            lock (m_Sync)
            {
                if (m_IsResetting)
                {
                    Debug.LogWarning("PD：WebRequest Is Resetting");
                    request.Dispose();
                    return;
                }
                m_WebRequest = request;
            }
            if (range != null) request.SetRequestHeader("Range", range);
            if (!string.IsNullOrEmpty(ifRange)) request.SetRequestHeader("If-Range", ifRange);
            request.SendWebRequest();
        }

        void Update() => Step(Time.unscaledDeltaTime);

        /// <summary>The per-frame step: ends a finished request, or watches a release that takes too long.</summary>
        public void Step(float unscaledSeconds)
        {
            bool problem = false;
            lock (m_Sync)
            {
                if (m_IsResetting)
                {
                    m_IsResettingTime += unscaledSeconds;
                    if (m_IsResettingTime < 2f) return;
                    problem = true;
                    // forget the request without waiting for its release; a late release then changes nothing
                    m_WebRequest = null;
                    m_IsResetting = false;
                    m_IsResettingTime = 0f;
                }
            }
            if (problem)
            {
                DownloadMayBeHasProblem?.Invoke(this, null);
                Debug.LogWarning("PD：m_IsResettingTime Time out");
                return;
            }
            var request = Request;
            if (request == null || !request.isDone) return;
            if (request.isNetworkError || request.isHttpError)
                DownloadAgentHelperError?.Invoke(this, DownloadHelperEventArgs.Create(1, request.error ?? "HTTP " + request.responseCode));
            else
                DownloadAgentHelperComplete?.Invoke(this, DownloadHelperEventArgs.Create((long)request.downloadedBytes));
            Reset();
        }

        public void Reset()
        {
            lock (m_Sync)
            {
                if (m_IsResetting)
                {
                    Debug.LogWarning("PD：Is Resetting");
                    return;
                }
                if (m_WebRequest == null) return;
                m_IsResetting = true;
                m_IsResettingTime = 0f;
            }
            new Thread(ResetWebRequest) { IsBackground = true, Name = "DownloadHelper release" }.Start();
            Array.Clear(m_CachedBytes);
        }

        public void ResetWebRequest()
        {
            var request = Request;
            request?.Dispose();
            lock (m_Sync)
            {
                if (!m_IsResetting || !ReferenceEquals(request, m_WebRequest)) return;
                m_WebRequest = null;
                m_IsResetting = false;
                m_IsResettingTime = 0f;
            }
        }

        public void RevertIsResetting()
        {
            lock (m_Sync)
            {
                m_IsResetting = false;
                m_IsResettingTime = 0f;
                m_WebRequest = null;
            }
        }

        public void SetIsContinueDownload(bool isContinue) => IsContinueDownload = isContinue;

        public void Dispose() => Dispose(true);

        void Dispose(bool disposing)
        {
            if (m_Disposed) return;
            WebRequest? request;
            lock (m_Sync)
            {
                request = m_WebRequest;
                m_WebRequest = null;
            }
            if (disposing) request?.Dispose();
            m_Disposed = true;
        }

        void OnDestroy() => Dispose();

        sealed class ReceiveHandler : DownloadHandlerScript
        {
            readonly DownloadHelper m_Owner;
            // one record for every block: its listeners read it during the call and keep nothing of it
            readonly DownloadHelperEventArgs m_UpdateArgs = new();

            public ReceiveHandler(DownloadHelper owner, byte[] buffer) : base(buffer) => m_Owner = owner;

            protected override bool ReceiveData(byte[] data, int dataLength)
            {
                var request = m_Owner.Request;
                if (!m_Owner.IsResetting && dataLength > 0 && request != null)
                {
                    long code = request.responseCode;
                    // a body under an error status (a 404 page) is never handed on as file content
                    if (request.isNetworkError || request.isHttpError || code is not (200 or 206))
                        ReleaseLogger.Log(Mod, 3, "Admin", "PD：Invalid Data，ResponseCode：" + code);
                    else
                        m_Owner.DownloadAgentHelperUpdateBytes?.Invoke(this, m_UpdateArgs.Set(data, 0, dataLength, request.downloadProgress));
                }
                return m_Owner.IsContinueDownload;
            }
        }
    }
}
