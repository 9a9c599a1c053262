using System.Net;
using System.Net.Http.Headers;
using Engine;

namespace Framework
{
    /// <summary>One patch package to fetch. The transfer thread writes the counters; the main thread reads them each frame.</summary>
    public sealed class DownLoadFile
    {
        public string remoteFile = "";
        /// <summary>The finished package; the transfer writes beside it, to <see cref="PartialFile"/>.</summary>
        public string localFile = "";
        public string md5 = "";
        public long totalSize;
        long _size, _startSize, _downSize;
        volatile bool _finished, _failed;

        /// <summary>Bytes still missing when the package was queued.</summary>
        public long size { get => Interlocked.Read(ref _size); set => Interlocked.Exchange(ref _size, value); }

        /// <summary>Bytes the partial file held when this transfer began (0 again when the host sends the whole file).</summary>
        public long startSize { get => Interlocked.Read(ref _startSize); set => Interlocked.Exchange(ref _startSize, value); }

        /// <summary>Bytes received by this transfer.</summary>
        public long downSize { get => Interlocked.Read(ref _downSize); set => Interlocked.Exchange(ref _downSize, value); }

        public bool isDownFinished { get => _finished; set => _finished = value; }

        /// <summary>The transfer gave up (an error status, a broken or short answer); the flow takes it as a stall
        /// at once, since a known failure need not wait out the watchdog's time-out.</summary>
        public bool failed { get => _failed; set => _failed = value; }

        /// <summary>Bytes of the package on disk: what the partial held plus what came since.</summary>
        public long DoneBytes => isDownFinished ? totalSize : Math.Min(totalSize, startSize + downSize);

        public string PartialFile => localFile + ".download";

        /// <summary>Where the first answer's validator waits for the next resume.</summary>
        public string ValidatorFile => PartialFile + ".etag";

        internal void AddDown(long n) => Interlocked.Add(ref _downSize, n);
    }

    /// <summary>
    /// Fetches the queued patch packages one at a time on a thread of its own: resumes a partial file by its length
    /// with a ranged request that names the first answer's validator, appends only what starts at the asked byte,
    /// and renames the partial to the package's name once it holds every byte. No lock is held while the network is
    /// waited for; <see cref="ClearEvent"/> stops a transfer at once. The flow owns retries, sizes and digests.
    /// </summary>
    public sealed class ThreadDownLoad : MonoBehaviour
    {
        static readonly object m_lockObj = new();
        static readonly Queue<DownLoadFile> downloadsQueue = new();
        static volatile bool s_beingAssetUpdate;

        static readonly HttpClient s_client = new(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = TimeSpan.FromSeconds(10) })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };

        /// <summary>While false a transfer waits before writing its next block.</summary>
        public static bool BeingAssetUpdate { get => s_beingAssetUpdate; set => s_beingAssetUpdate = value; }

        Action<DownLoadFile>? callback;
        Thread? thread;
        volatile bool _stop;
        CancellationTokenSource _transfer = new();
        readonly AutoResetEvent _queued = new(false);

        /// <summary>Bytes per read; 4096 until the first frame reads global constant 2221137.</summary>
        public int bufferbytes = 4096;

        /// <summary>Milliseconds until the answer's head (global constant 2221135).</summary>
        public int requestTimeoutMs = 10000;

        /// <summary>Milliseconds one read of the body may wait (global constant 2221136).</summary>
        public int readTimeoutMs = 5000;

        /// <summary>A body that stays below this many bytes a second for <see cref="lowSpeedTimeMs"/> fails (a host that
        /// sends a byte now and then would wind the read watch up for ever), and the flow resumes it.</summary>
        public int lowSpeedLimit = 100;

        /// <summary>Milliseconds a body may stay below <see cref="lowSpeedLimit"/>.</summary>
        public int lowSpeedTimeMs = 30000;

        /// <summary>The clock of the read watch (tests drive their own, so that a stall needs no real wait).</summary>
        internal TimeProvider Clock { get; set; } = TimeProvider.System;

        public void AddEvent(DownLoadFile ev, Action<DownLoadFile> func)
        {
            lock (m_lockObj)
            {
                callback = func;
                downloadsQueue.Enqueue(ev);
            }
            _queued.Set();
        }

        /// <summary>Empties the queue and stops the transfer in progress; its bytes stay in the partial file.</summary>
        public void ClearEvent()
        {
            lock (m_lockObj)
            {
                downloadsQueue.Clear();
                _transfer.Cancel();
                _transfer = new CancellationTokenSource();
            }
        }

        /// <summary>Bytes of the package already on disk: the finished file's, else the partial's; 0 for neither.</summary>
        public static long GetSize(string localFile)
        {
            if (File.Exists(localFile)) return new FileInfo(localFile).Length;
            var partial = localFile + ".download";
            return File.Exists(partial) ? new FileInfo(partial).Length : 0;
        }

        void Awake()
        {
            thread = new Thread(OnUpdate) { IsBackground = true, Name = "ThreadDownLoad" };
        }

        void Start()
        {
            bufferbytes = Global(2221137, bufferbytes);
            requestTimeoutMs = Global(2221135, requestTimeoutMs);
            readTimeoutMs = Global(2221136, readTimeoutMs);
            thread?.Start();
        }

        static int Global(uint id, int fallback)
        {
            var v = KernelServices.GlobalConstant(id);
            return v is > 0 and <= int.MaxValue ? (int)v.Value : fallback;
        }

        void OnDestroy()
        {
            _stop = true;
            ClearEvent();
            _queued.Set();
            thread = null;
        }

        void OnUpdate()
        {
            while (!_stop)
            {
                DownLoadFile? df = null;
                CancellationToken token;
                Action<DownLoadFile>? cb;
                lock (m_lockObj)
                {
                    if (downloadsQueue.Count > 0) df = downloadsQueue.Dequeue();
                    token = _transfer.Token;
                    cb = callback;
                }
                if (df == null)
                {
                    _queued.WaitOne(100);
                    continue;
                }
                try
                {
                    httpDownFile(df, cb, token);
                }
                catch (OperationCanceledException) when (token.IsCancellationRequested)
                {
                    ReleaseLogger.Log("ThreadDownLoad", 3, "Admin", "--httpDownFile--> stopped: " + LogSafe.Url(df.remoteFile));
                }
                catch (Exception e)
                {
                    df.failed = true;
                    ReleaseLogger.LogWarning("ThreadDownLoad", 2, "Admin", "httpDownFileCallBack --ex-->" + e.Message + "<--LocalFile-->" + df.localFile);
                }
            }
        }

        void httpDownFile(DownLoadFile df, Action<DownLoadFile>? cb, CancellationToken token)
        {
            ReleaseLogger.Log("ThreadDownLoad", 3, "Admin", "--httpDownFile-->" + LogSafe.Url(df.remoteFile));
            if (df.isDownFinished) return;
            var partial = df.PartialFile;
            // a longer partial is no part of this package
            if (File.Exists(partial) && df.totalSize > 0 && new FileInfo(partial).Length > df.totalSize) DeletePartial(df);
            // the address and the file come first: a start that cannot write asks the host nothing
            var url = Network.Ipv6Utility.FinalUrl(df.remoteFile);
            try
            {
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    throw new UriFormatException("not an http address: " + LogSafe.Url(url));
                using (new FileStream(partial, FileMode.Append, FileAccess.Write, FileShare.Read)) { }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or UriFormatException or ArgumentException or NotSupportedException)
            {
                df.failed = true;
                ReleaseLogger.LogError("ThreadDownLoad", 2, "Admin", "--httpDownFile-->" + e.Message);
                return;
            }
            bool restarted = false;
            while (true)
            {
                long have = File.Exists(partial) ? new FileInfo(partial).Length : 0;
                df.startSize = have;
                df.downSize = 0;
                if (have > 0 && have == df.totalSize)
                {
                    Finish(df, cb);
                    return;
                }
                using var req = new HttpRequestMessage(HttpMethod.Get, url);
                if (have > 0)
                {
                    req.Headers.Range = new RangeHeaderValue(have, null);
                    var validator = File.Exists(df.ValidatorFile) ? File.ReadAllText(df.ValidatorFile).Trim() : "";
                    if (validator.Length > 0 && !IsValidator(validator))
                    {
                        // without its validator a partial cannot be told to be of this file: it starts again
                        RecordLines.SetAside(df.ValidatorFile, "ThreadDownLoad", "it is neither an entity tag nor a date");
                        DeletePartial(df);
                        continue;
                    }
                    if (validator.Length > 0) req.Headers.TryAddWithoutValidation("If-Range", validator);
                }
                using var head = CancellationTokenSource.CreateLinkedTokenSource(token);
                head.CancelAfter(requestTimeoutMs);
                using var res = s_client.Send(req, HttpCompletionOption.ResponseHeadersRead, head.Token);
                bool append;
                // the answer's status is checked: an error page or a body of another range is no part of the package
                switch (res.StatusCode)
                {
                    case HttpStatusCode.PartialContent:
                        if (have == 0 || res.Content.Headers.ContentRange?.From != have)
                            throw new IOException("the host answered a range that does not start at byte " + have);
                        append = true;
                        break;
                    case HttpStatusCode.OK:
                        // the whole file: what the partial held is dropped
                        append = false;
                        df.startSize = 0;
                        break;
                    case HttpStatusCode.RequestedRangeNotSatisfiable:
                        if (restarted) throw new IOException("the host refuses the range of a restarted download");
                        restarted = true;
                        DeletePartial(df);
                        continue;
                    default:
                        throw new IOException("the host answered " + (int)res.StatusCode + " " + res.ReasonPhrase);
                }
                var tag = res.Headers.ETag?.ToString() ?? res.Content.Headers.LastModified?.ToString("R") ?? "";
                if (!append) File.WriteAllText(df.ValidatorFile, tag);
                long expected = df.totalSize > 0 ? df.totalSize : (df.startSize + (res.Content.Headers.ContentLength ?? 0));
                Receive(df, res, append, cb, token);
                if (df.startSize + df.downSize != expected)
                    throw new IOException("the answer ended after " + (df.startSize + df.downSize) + " of " + expected + " bytes");
                Finish(df, cb);
                return;
            }
        }

        void Receive(DownLoadFile df, HttpResponseMessage res, bool append, Action<DownLoadFile>? cb, CancellationToken token)
        {
            using var body = res.Content.ReadAsStream(token);
            using var fs = new FileStream(df.PartialFile, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
            var buffer = new byte[Math.Max(1024, bufferbytes)];
            long limit = df.totalSize > 0 ? df.totalSize - df.startSize : long.MaxValue;
            // one watch for the whole body, wound up again before each read
            using var read = new CancellationTokenSource(Timeout.InfiniteTimeSpan, Clock);
            using var link = token.Register(static s => ((CancellationTokenSource)s!).Cancel(), read);
            // the low-speed rule: the bytes of a span of the same clock, counted from its start
            long spanStart = Clock.GetTimestamp(), spanBytes = 0;
            while (true)
            {
                int n;
                read.CancelAfter(readTimeoutMs);
                try
                {
                    var pending = body.ReadAsync(buffer, read.Token);
                    n = pending.IsCompletedSuccessfully ? pending.Result : pending.AsTask().GetAwaiter().GetResult();
                }
                catch (OperationCanceledException) when (!token.IsCancellationRequested)
                {
                    throw new TimeoutException("no byte came for " + readTimeoutMs + " ms");
                }
                if (n <= 0) return;
                if (df.downSize + n > limit) throw new IOException("the answer is longer than the package");
                spanBytes += n;
                var span = Clock.GetElapsedTime(spanStart);
                if (lowSpeedLimit > 0 && lowSpeedTimeMs > 0 && span.TotalMilliseconds >= lowSpeedTimeMs)
                {
                    if (spanBytes < lowSpeedLimit * span.TotalSeconds)
                        throw new TimeoutException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                            "{0} bytes came in {1:0.#} s, below {2} bytes a second", spanBytes, span.TotalSeconds, lowSpeedLimit));
                    spanStart = Clock.GetTimestamp();
                    spanBytes = 0;
                }
                while (!BeingAssetUpdate)
                {
                    token.ThrowIfCancellationRequested();
                    Thread.Sleep(10);
                }
                fs.Write(buffer, 0, n);
                // counted once on disk, so the progress never holds bytes that a failed write lost
                df.AddDown(n);
                cb?.Invoke(df);
            }
        }

        static void Finish(DownLoadFile df, Action<DownLoadFile>? cb)
        {
            File.Move(df.PartialFile, df.localFile, overwrite: true);
            if (File.Exists(df.ValidatorFile)) File.Delete(df.ValidatorFile);
            df.isDownFinished = true;
            cb?.Invoke(df);
        }

        /// <summary>What the host gave as the file's validator: an entity tag, or an HTTP date.</summary>
        internal static bool IsValidator(string text)
        {
            if (text.Length > 256 || text.Any(c => c < 0x20 || c > 0x7E)) return false;
            var tag = text.StartsWith("W/", StringComparison.Ordinal) ? text[2..] : text;
            if (tag.Length >= 2 && tag[0] == '"' && tag[^1] == '"' && tag.IndexOf('"', 1) == tag.Length - 1) return true;
            return DateTimeOffset.TryParseExact(text, "R", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _);
        }

        static void DeletePartial(DownLoadFile df)
        {
            if (File.Exists(df.PartialFile)) File.Delete(df.PartialFile);
            if (File.Exists(df.ValidatorFile)) File.Delete(df.ValidatorFile);
        }

        internal static void ResetForTests()
        {
            lock (m_lockObj) downloadsQueue.Clear();
            BeingAssetUpdate = false;
        }
    }
}
