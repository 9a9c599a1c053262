/*
 * Drives a libcurl easy handle: Prepare turns the properties into options and opens the streams,
 * static callbacks find the instance through a GCHandle and collect head and body, and
 * ProcessResponse judges the attempt as Done, Retry or Again. Perform loops over this on the
 * calling thread, while MultiPerform hands the handle to a CurlMulti that reports back to
 * OnMultiPerform. There the result passes OnComplete and CompleteStep, for a download task also
 * CheckFile and Checked, and ends in Finish, which raises performCallback. _running admits one
 * request at a time. _gate keeps Abort from freeing the handle while OnMultiPerform or
 * MultiPerform works on it.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Framework
{
    /// <summary>Header names compare without regard to case, as HTTP has them.</summary>
    public sealed class CaseInsensiveComparer : IEqualityComparer<string>
    {
        public static readonly CaseInsensiveComparer Instance = new();

        public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.OrdinalIgnoreCase);

        /// <summary>
        /// Lower-cased first, because names that Equals treats as one must give one hash: "ETag"
        /// and "etag" both hash as "etag". With a hash that minded the case, the dictionary would
        /// miss the entry.
        /// </summary>
        public int GetHashCode(string obj) => StringComparer.Ordinal.GetHashCode(obj.ToLowerInvariant());
    }

    public sealed class HeaderDict : Dictionary<string, string>
    {
        /// <summary>
        /// The comparer makes a header that comes twice in different case land in one entry, where
        /// the later value replaces the earlier one.
        /// </summary>
        public HeaderDict() : base(CaseInsensiveComparer.Instance) { }
    }

    /// <summary>Renders request and response bodies for <see cref="CurlEasy.Dump"/>.</summary>
    public interface CurlDecoder
    {
        string DecodeOutData(CurlEasy easy);
        string DecodeInData(CurlEasy easy);
    }

    /// <summary>
    /// One libcurl request: method, headers, body, range, response to memory or a file, time-outs and speed limits,
    /// TLS verified against the system's CA bundle. In download-task mode it fetches one <see cref="DownloadTask"/>
    /// into its partial file, resuming it, and gives the file its name only after the check. Transfers run in a
    /// <see cref="CurlMulti"/> on the driver's thread; results reach the main thread through its dispatcher.
    /// </summary>
    public sealed unsafe class CurlEasy : IDisposable
    {
        public delegate void PerformStartCallback(DownloadEventArgs e);
        public delegate void PerformCallback(DownloadEventArgs e);
        public delegate void ProgressCallback(DownloadEventArgs e, long receiveSize);

        /// <summary>Redirects followed by one request at most; each goes to https or keeps the scheme.</summary>
        public const int MaxRedirects = 5;

        /// <summary>The most an answer kept in memory (no output file) may hold: a host that sends without end fails
        /// the request here instead of filling the memory.</summary>
        public const long MaxMemoryBody = Engine.DownloadHandlerBuffer.DefaultMaxLength;

        /// <summary>
        /// Guards the one-time start in EnsureGlobal, since the first instances may be constructed
        /// on several threads at once.
        /// </summary>
        static readonly object s_GlobalGate = new();
        static bool s_GlobalDone;
        /// <summary>
        /// Prepare hands libcurl this path when it is set, and s_caBytes only when it is null, so
        /// the two are not used together.
        /// </summary>
        static string? s_capath;
        static byte[]? s_caBytes;

        public Uri? uri { get; set; }
        /// <summary>
        /// GET, HEAD and POST have libcurl options of their own; another word is sent upper-cased
        /// as a custom request.
        /// </summary>
        public string method { get; set; } = "GET";
        public string contentType { get; set; } = "application/text";
        /// <summary>
        /// Null or empty keeps the body in memory and ends in inData; otherwise the body goes to
        /// this file and inData is left alone. StartDownloadTask overwrites it with the task's
        /// partial path.
        /// </summary>
        public string? outputPath { get; set; }
        /// <summary>
        /// First byte to ask for. With rangeEnd 0 the range is open: 100 and 0 send "100-", 100 and
        /// 199 send "100-199", 0 and 199 send "0-199", and 0 and 0 send no range.
        /// </summary>
        public long rangeStart { get; set; }
        public long rangeEnd { get; set; }
        /// <summary>
        /// Milliseconds for the whole transfer; 0 means no limit to libcurl. A large download must
        /// then rely on the low-speed rule to end a stalled connection.
        /// </summary>
        public int timeout { get; set; }
        public int connectionTimeout { get; set; } = 5000;
        /// <summary>
        /// Repeats after the first attempt, so 5 allows six attempts. Redirects and the restart
        /// after a 416 do not use them up.
        /// </summary>
        public int maxRetryCount { get; set; } = 5;
        /// <summary>
        /// Pause in milliseconds between a failed attempt and its repeat.
        /// </summary>
        public int retryInterval { get; set; } = 1000;
        /// <summary>
        /// Bytes a second. A transfer that stays below this for lowSpeedTimeout seconds is given
        /// up.
        /// </summary>
        public int lowSpeedLimit { get; set; } = 100;
        public int lowSpeedTimeout { get; set; } = 30;

        /// <summary>
        /// Milliseconds of a clock that the multi's passes read to apply the low-speed rule themselves, in place of
        /// libcurl's own timer (which averages over its last seconds of real time); none in the program.
        /// </summary>
        internal Func<long>? lowSpeedClock { get; set; }
        /// <summary>
        /// Bytes a second for sending, as inSpeedLimit is for receiving; 0 leaves the speed
        /// unlimited.
        /// </summary>
        public int outSpeedLimit { get; set; }
        public int inSpeedLimit { get; set; }
        /// <summary>
        /// Turns off both the check of the certificate chain and the check that the certificate
        /// names the host.
        /// </summary>
        public bool insecure { get; set; }
        /// <summary>
        /// Sends an empty "Expect:" header, which makes libcurl leave out its own "Expect:
        /// 100-continue" and so the wait for the server's go-ahead before a larger body.
        /// </summary>
        public bool disableExpect { get; set; } = true;
        /// <summary>
        /// When false, a plain request ends with the 3xx itself as its answer, while a download
        /// task fails with "HTTP 3xx" because it has no file to show for it.
        /// </summary>
        public bool followRedirect { get; set; } = true;
        public byte[]? outData { get; set; }
        /// <summary>
        /// Replaced after an attempt whose body went to memory, also after a failed one, which may
        /// leave a part of the body here. A refused answer of a plain request sets it to null.
        /// </summary>
        public byte[]? inData { get; set; }
        public string? httpVersion { get; private set; }
        public int status { get; private set; }
        public string? message { get; private set; }
        /// <summary>
        /// Read on several threads. It is set before a transfer is prepared and cleared before
        /// performCallback runs, so that a handler can start the next request on this instance.
        /// </summary>
        public bool running => Volatile.Read(ref _running) != 0;
        public PerformStartCallback? performStartCallback { get; set; }
        public PerformCallback? performCallback { get; set; }
        public ProgressCallback? progressCallback { get; set; }
        public bool debug { get; set; }
        public CurlDecoder? decoder { get; set; }
        /// <summary>
        /// Body bytes written in the current attempt. Prepare sets it back to 0, and bytes that
        /// were discarded or refused are not counted.
        /// </summary>
        public long recievedDataLength => Interlocked.Read(ref _received);
        /// <summary>The bytes the low-speed rule had counted at its last check (it runs after each transfer step).</summary>
        internal long lowSpeedCheckedLength => Interlocked.Read(ref _slowCheckBytes);
        public HeaderDict? userHeader { get; set; }
        public HeaderDict? outHeader { get; private set; }
        public HeaderDict? inHeader { get; private set; }

        public string? outText
        {
            get => outData == null ? null : Encoding.UTF8.GetString(outData);
            set => outData = value == null ? null : Encoding.UTF8.GetBytes(value);
        }

        public string? inText
        {
            get => inData == null ? null : Encoding.UTF8.GetString(inData);
            set => inData = value == null ? null : Encoding.UTF8.GetBytes(value);
        }

        /// <summary>
        /// The length libcurl knows from the headers, not the bytes moved so far. libcurl gives -1
        /// for an unknown length and that passes through; 0 comes back when the query itself fails.
        /// </summary>
        public long outDataLength => GetInfo(CurlOpt.INFO_CONTENT_LENGTH_UPLOAD, out double v) == 0 ? (long)v : 0;
        public long inDataLength => GetInfo(CurlOpt.INFO_CONTENT_LENGTH_DOWNLOAD, out double v) == 0 ? (long)v : 0;

        DownloadTask? currentTask;
        /// <summary>
        /// These three objects are filled anew for their events, so a handler that keeps one will
        /// see the values of a later event in it. It must copy what it needs.
        /// </summary>
        readonly DownloadEventArgs startEventArgs = new();
        readonly DownloadEventArgs updateEventArgs = new();
        readonly DownloadEventArgs completeEventArgs = new();
        /// <summary>
        /// Length of the file so far, counting what the partial held before this attempt. It is
        /// what the events report, and it falls back to 0 when the partial is started over.
        /// </summary>
        long savedLength;
        /// <summary>
        /// The count libcurl gave at the previous progress call; the difference to the next count
        /// is what newly arrived.
        /// </summary>
        long lastDownloadSize;
        float downloadProgress;
        const int maxCheckErrorRetryCount = 3;
        /// <summary>
        /// Downloads repeated because the finished file failed its check. It is kept apart from
        /// retryCount, which MultiPerform refills for such a repeat.
        /// </summary>
        int checkErrorRetryCount;
        IntPtr _easy;
        /// <summary>
        /// The multi that last took the handle. Abort needs it to take the handle out again, and
        /// SetInSpeedLimit needs its lock.
        /// </summary>
        CurlMulti? multi;
        /// <summary>
        /// Repeats left for the current request; it ends when this falls below 0.
        /// </summary>
        int retryCount;
        MemoryStream? _headerStream;
        Stream? _bodyStream;
        readonly MainThreadDispatcher _scheduler;

        // transfer-thread state, read by the main-thread steps
        int _running;
        long _received;
        /// <summary>
        /// State of LowSpeedExpired: clock time and byte count at the last check, and the start of
        /// the present slow stretch, where -1 means that the transfer is not slow.
        /// </summary>
        long _slowCheckAt, _slowCheckBytes, _slowSince = -1;
        /// <summary>
        /// Position in the file of the first body byte. It starts as the asked range start and goes
        /// to 0 when the server sends the whole file instead.
        /// </summary>
        long _rangeBase;
        long _pendingReceive;
        int _progressScheduled;
        /// <summary>
        /// The token libcurl passes back to the callbacks. It also keeps this object from being
        /// collected, so an instance that is not disposed stays in memory.
        /// </summary>
        GCHandle _self;
        /// <summary>
        /// Native list of request headers. libcurl keeps the pointer and makes no copy, so the list
        /// has to outlive the transfer; FreeHeaderList releases it at the next Prepare or in
        /// CleanUp.
        /// </summary>
        IntPtr _headerList;
        int _redirects;
        /// <summary>
        /// Lets a 416 restart the download from byte 0 once for a start; without it a server that
        /// keeps answering 416 would be asked forever.
        /// </summary>
        bool _restartedAfter416;
        /// <summary>
        /// Set by Abort and not cleared again, so an aborted instance cannot be used for another
        /// request.
        /// </summary>
        bool _aborted;
        // what the head of the answer allows the body to do in download-task mode
        BodyRule _rule;
        /// <summary>
        /// Why the answer was turned down; null if it was not. When set, it outranks libcurl's own
        /// result, which is then just the write error that the refusal caused.
        /// </summary>
        string? _refusal;
        // the head named Content-Length more than once with values that differ
        bool _lengthConflict;
        /// <summary>
        /// Held while an attempt is prepared and added, or judged, in multi mode. Abort takes it
        /// too, so the native handle is not freed in the middle of either.
        /// </summary>
        readonly object _gate = new();

        /// <summary>
        /// Discard swallows the body and lets the transfer end normally, so that a redirect can be
        /// read afterwards. Refuse makes libcurl break off with a write error.
        /// </summary>
        enum BodyRule { Write, Discard, Refuse }

        public CurlEasy(IntPtr ptr = default)
        {
            // Has to come before easy_init, because libcurl's global start must be done before its
            // handles are used.
            EnsureGlobal();
            _scheduler = MainThreadDispatcher.Instance;
            // A handle passed in becomes this object's own: CleanUp frees it, so nobody else may.
            // Without the native library _easy stays zero, the setters return -1 and MultiPerform
            // ends with FAILED_INIT.
            if (CurlNative.Available) _easy = ptr != IntPtr.Zero ? ptr : CurlNative.easy_init();
            // A normal handle, not a pinned one, is enough: native code receives just the token
            // and does not touch the object's memory.
            _self = GCHandle.Alloc(this, GCHandleType.Normal);
            foreach (var e in new[] { startEventArgs, updateEventArgs, completeEventArgs })
                e.ResetDownloadEventArgs(0, "", "", 0, "", 0, "", 0f, null);
        }

        public IntPtr Handle => _easy;

        public static explicit operator IntPtr(CurlEasy easy) => easy._easy;

        public static explicit operator CurlEasy(IntPtr ptr) => new(ptr);

        /// <summary>Where TLS peers are checked; the system's bundle unless set (tests name a test CA here).</summary>
        public static string? CaPath
        {
            get => s_capath;
            set => s_capath = value;
        }

        /// <summary>
        /// Once: the system's CA bundle, or only without one the bundle shipped as the resource "cacert", kept in
        /// memory so that no file in a writable folder can stand in for it. Then libcurl's global start.
        /// </summary>
        static void EnsureGlobal()
        {
            lock (s_GlobalGate)
            {
                // Without the native library the flag stays false, so a later instance comes
                // through here again.
                if (s_GlobalDone || !CurlNative.Available) return;
                s_GlobalDone = true;
                // A path set through CaPath beforehand is kept; otherwise the first of these files
                // that exists is taken.
                s_capath ??= new[] { "/etc/ssl/certs/ca-certificates.crt", "/etc/pki/tls/certs/ca-bundle.crt", "/etc/ssl/cert.pem" }.FirstOrDefault(File.Exists);
                if (s_capath == null)
                {
                    s_caBytes = Resources.Load<TextAsset>("cacert")?.bytes;
                    if (s_caBytes == null) Debug.LogWarning("[CurlEasy::cort] No cacert bytes file in Resource");
                }
                CurlNative.global_init(CurlOpt.GLOBAL_ALL);
            }
        }

        public DownloadTask? GetCurrentTask() => currentTask;

        // ---- download-task mode ----

        public void StartDownloadTask(DownloadTask? download)
        {
            // Runs in order: reset the state, find the resume point, raise performStartCallback,
            // then start the transfer or complete at once. The start event thus comes before the
            // completion even for a bad address or a file that is already whole.
            if (download == null)
            {
                Debug.LogWarning("[CurlEasy::StartDownloadTask] download == null");
                return;
            }
            if (running)
            {
                Debug.LogError("Can't preform a running handle again!");
                return;
            }
            currentTask = download;
            long resume = PartialLength(download);
            checkErrorRetryCount = 0;
            _restartedAfter416 = false;
            Interlocked.Exchange(ref savedLength, resume);
            Interlocked.Exchange(ref lastDownloadSize, 0);
            downloadProgress = 0f;
            // RelativeOrAbsolute lets a relative address through without an exception; the test
            // for an absolute one below then ends the task with URL_MALFORMAT and a normal
            // completion event.
            uri = string.IsNullOrEmpty(download.DownloadUrl) ? null : new Uri(download.DownloadUrl, UriKind.RelativeOrAbsolute);
            debug = false;
            connectionTimeout = 3000;
            outputPath = download.PartialPath;
            // With a partial of 1000 bytes the request asks for "1000-", and OpenBody appends at
            // the file's end, so both must come from the same length.
            rangeStart = resume;
            if (performStartCallback != null)
            {
                startEventArgs.ResetDownloadEventArgs(download.SerialId, download.DownloadUrl, download.DownloadPath, resume, "", 0, "", 0f, this);
                performStartCallback(startEventArgs);
            }
            if (string.IsNullOrEmpty(download.DownloadUrl) || string.IsNullOrEmpty(download.DownloadPath) || uri is not { IsAbsoluteUri: true })
            {
                // OnComplete and Finish clear the flag, so it is set here as a transfer would set
                // it. Until then a second start on this instance is turned away.
                Volatile.Write(ref _running, 1);
                OnComplete((int)CurlCode.URL_MALFORMAT, download.DownloadUrl ?? "");
                return;
            }
            // a partial as long as the file needs no request: its check decides
            if (download.FileLength > 0 && resume == download.FileLength)
            {
                Volatile.Write(ref _running, 1);
                OnComplete(0, "");
                return;
            }
            MultiPerform(null);
        }

        /// <summary>The resume point: the partial's length; one longer than the known file is stale and goes.</summary>
        static long PartialLength(DownloadTask t)
        {
            var p = t.PartialPath;
            if (!File.Exists(p)) return 0;
            long len = new FileInfo(p).Length;
            if (t.FileLength > 0 && len > t.FileLength)
            {
                File.Delete(p);
                return 0;
            }
            return len;
        }

        public bool RetryCurrentDownloadTask()
        {
            // Starts the task over from nothing: both the placed file and the partial are deleted,
            // because a file that failed its check does not show which bytes are bad. The caller
            // must have cleared _running, since MultiPerform refuses a running handle.
            if (currentTask == null) return false;
            if (File.Exists(currentTask.DownloadPath)) File.Delete(currentTask.DownloadPath!);
            if (File.Exists(currentTask.PartialPath)) File.Delete(currentTask.PartialPath);
            rangeStart = 0;
            Interlocked.Exchange(ref savedLength, 0);
            Interlocked.Exchange(ref lastDownloadSize, 0);
            downloadProgress = 0f;
            checkErrorRetryCount++;
            _restartedAfter416 = false;
            MultiPerform(null);
            return true;
        }

        /// <summary>Checks the partial before it takes the target name: MD5 whenever the task has one, length when known.</summary>
        public string CheckFile()
        {
            // An empty text means that the file passed; otherwise it is the reason. VerifyAndPlace
            // works on the closed partial, so this must not run before ProcessResponse has closed
            // the streams. CompleteStep calls it on a worker thread.
            var t = currentTask;
            if (t == null) return "task not exit";
            if (!File.Exists(t.PartialPath)) return "file length verification failed.";
            var (code, why) = DownloadTool.VerifyAndPlace(t.PartialPath, t.DownloadPath!, t.MD5, t.FileLength);
            return code == 0 ? "" : why;
        }

        // ---- transfers ----

        public void MultiPerform(CurlMulti? into)
        {
            if (running)
            {
                Debug.LogError("Can't preform a running handle again!");
                return;
            }
            // Without a multi from the caller the updater's shared one is used. If there is none,
            // or no native handle, the request still ends through OnComplete, so performCallback
            // hears of it.
            var m = into ?? CurlMultiUpdater.Instance?.DefaultMulti;
            if (m == null || _easy == IntPtr.Zero)
            {
                Volatile.Write(ref _running, 1);
                OnComplete((int)CurlCode.FAILED_INIT, "");
                return;
            }
            Volatile.Write(ref _running, 1);
            retryCount = maxRetryCount;
            _redirects = 0;
            multi = m;
            // Preparing and adding happen under one lock, so Abort comes either before both or
            // after both, when it can take the handle out of the multi.
            lock (_gate)
            {
                if (_aborted) return;
                // A request that cannot be set up ends here without a repeat, while a failure
                // during the transfer goes through the retries in OnMultiPerform.
                int prepared = Prepare();
                if (prepared != 0)
                {
                    OnComplete(prepared, CurlNative.CodeName(prepared));
                    return;
                }
                m.AddEasy(this);
            }
        }

        /// <summary>
        /// The low-speed rule on <see cref="lowSpeedClock"/>: true once the transfer has stayed below
        /// <see cref="lowSpeedLimit"/> bytes a second for <see cref="lowSpeedTimeout"/> seconds of that clock.
        /// </summary>
        internal bool LowSpeedExpired()
        {
            // False without a clock, because libcurl's own timer then applies the rule; Prepare
            // switches that timer off when a clock is set.
            if (lowSpeedClock is not { } clock || lowSpeedTimeout <= 0) return false;
            long now = clock(), got = recievedDataLength;
            long span = now - _slowCheckAt;
            if (span <= 0)
            {
                // bytes in no time at all are fast ones
                if (got != _slowCheckBytes) _slowSince = -1;
                _slowCheckBytes = got;
                return false;
            }
            // Compares bytes a second without dividing: at a limit of 100, 40 bytes in 500 ms give
            // 40000 against 50000 and are slow, while 50 bytes give 50000 and are not.
            bool slow = (got - _slowCheckBytes) * 1000 < (long)lowSpeedLimit * span;
            // One fast span ends the slow stretch. A new stretch starts at the beginning of the
            // slow span, not at its end, so the span itself counts towards the time-out.
            if (!slow) _slowSince = -1;
            else if (_slowSince < 0) _slowSince = _slowCheckAt;
            _slowCheckAt = now;
            _slowCheckBytes = got;
            // With a time-out of 30 and a slow stretch that began at 5000 ms, the transfer expires
            // at the first slow check at or after 35000 ms.
            return slow && now - _slowSince >= lowSpeedTimeout * 1000L;
        }

        public int Perform()
        {
            // Test and set in one step, so of two threads that call at once one gets -1. This path
            // blocks its caller and reports by return value: it raises no performCallback and does
            // not run the file check.
            if (Interlocked.CompareExchange(ref _running, 1, 0) != 0) return -1;
            int result;
            retryCount = maxRetryCount;
            _redirects = 0;
            try
            {
                while (true)
                {
                    result = Prepare();
                    if (result == 0) result = CurlNative.easy_perform(_easy);
                    var step = ProcessResponse(result);
                    if (step == Step.Done) break;
                    // Only a Retry costs one of the repeats and the pause below; an Again, for a
                    // redirect, goes round at once.
                    if (step == Step.Retry && --retryCount < 0) break;
                    if (step == Step.Retry) Thread.Sleep(retryInterval);
                }
                // The judged code goes before libcurl's. A task that meets a 404 stops libcurl
                // with a write error, but the caller gets HTTP_RETURNED_ERROR.
                if (_finalCode != 0) result = _finalCode;
            }
            finally
            {
                Volatile.Write(ref _running, 0);
            }
            return result;
        }

        public Task<int> PerformAsync() => Task.Run(Perform);

        /// <summary>Called by the multi on the transfer thread once libcurl reports the transfer done.</summary>
        internal void OnMultiPerform(int result, CurlMulti from)
        {
            // Without an updater there is nothing left to run a repeat, so the result is dropped.
            if (CurlMultiUpdater.Instance == null) return;
            Step step;
            lock (_gate)
            {
                if (_aborted) return;
                step = ProcessResponse(result);
            }
            if (step == Step.Retry)
            {
                // With maxRetryCount 5 the counter goes 4, 3, 2, 1, 0 over the repeats, and the
                // sixth failure takes it to -1 and completes with the last attempt's code and
                // message.
                if (--retryCount < 0)
                {
                    OnComplete(_finalCode, _finalMessage ?? CurlNative.CodeName(_finalCode));
                    return;
                }
                // The pause is taken outside the lock, so Abort does not have to wait for it. That
                // is why _aborted is tested again afterwards.
                CurlMultiUpdater.Instance?.Sleep(retryInterval);
            }
            if (step != Step.Done)
            {
                lock (_gate)
                {
                    if (_aborted || CurlMultiUpdater.Instance == null) return;
                    // a retry resumes from what the partial holds, so no byte is written twice
                    if (currentTask != null) rangeStart = PartialLength(currentTask);
                    // The partial may already be whole although the transfer reported an error. A
                    // range from its end would ask for nothing, so it counts as done and the file
                    // check decides.
                    if (currentTask is { FileLength: > 0 } t && rangeStart == t.FileLength)
                    {
                        step = Step.Done;
                        _finalCode = 0;
                    }
                    else
                    {
                        int prepared = Prepare();
                        if (prepared == 0)
                        {
                            // The handle goes back to the multi that reported it, and the request
                            // stays running without a completion event.
                            from.AddEasy(this);
                            return;
                        }
                        _finalCode = prepared;
                    }
                }
            }
            OnComplete(_finalCode, _finalCode == 0 ? "" : _finalMessage ?? CurlNative.CodeName(_finalCode));
        }

        /// <summary>
        /// Retry uses up one of the repeats and waits first; Again does neither.
        /// </summary>
        enum Step { Done, Retry, Again }

        /// <summary>
        /// Outcome of the latest attempt, 0 for success. Prepare clears it together with the
        /// message, so an earlier failure does not show through a later success.
        /// </summary>
        int _finalCode;
        string? _finalMessage;

        /// <summary>libcurl's code for a request that cannot even be set up; 0 when ready.</summary>
        int Prepare()
        {
            // Clears what the previous attempt left, since the same instance goes through here for
            // its first attempt, its repeats and its redirects.
            status = 0;
            message = null;
            _finalCode = 0;
            _finalMessage = null;
            _rule = BodyRule.Write;
            _refusal = null;
            Interlocked.Exchange(ref _received, 0);
            Interlocked.Exchange(ref lastDownloadSize, 0);
            try
            {
                IntPtr self = GCHandle.ToIntPtr(_self);
                // A null or relative uri throws here, and the general catch below turns that into
                // FAILED_INIT.
                SetOpt(CurlOpt.URL, uri!.AbsoluteUri);
                // Keeps libcurl to web addresses, so that an address with a scheme such as "file"
                // is not opened.
                SetOpt(CurlOpt.PROTOCOLS_STR, "http,https");
                // Transfers run on threads other than the main one, where libcurl must not use
                // signals for its time-outs.
                SetOpt(CurlOpt.NOSIGNAL, 1L);
                switch (method.ToUpperInvariant())
                {
                    case "GET": SetOpt(CurlOpt.HTTPGET, 1L); break;
                    // NOBODY rather than a custom "HEAD", because libcurl would otherwise wait for
                    // a body that a HEAD answer does not have.
                    case "HEAD": SetOpt(CurlOpt.NOBODY, 1L); break;
                    case "POST": SetOpt(CurlOpt.POST, 1L); break;
                    default: SetOpt(CurlOpt.CUSTOMREQUEST, method.ToUpperInvariant()); break;
                }
                SetOpt(CurlOpt.HTTP_VERSION, (long)CurlOpt.HTTP_VERSION_2TLS);
                // Waits to share an HTTP/2 connection that is being set up to the same host
                // instead of opening another.
                SetOpt(CurlOpt.PIPEWAIT, 1L);
                // 2 demands that the certificate names the host; 0 leaves that check out.
                SetOpt(CurlOpt.SSL_VERIFYHOST, insecure ? 0L : 2L);
                SetOpt(CurlOpt.SSL_VERIFYPEER, insecure ? 0L : 1L);
                if (s_capath != null) SetOpt(CurlOpt.CAINFO, s_capath);
                else if (s_caBytes != null) SetOpt(CurlOpt.CAINFO_BLOB, s_caBytes);

                // Must come before the first AppendHeader, or the headers of the previous attempt
                // would be sent a second time.
                FreeHeaderList();
                if (disableExpect) AppendHeader("Expect:");
                AppendHeader("Content-Type:" + contentType);
                if (userHeader != null)
                    foreach (var (k, v) in userHeader) AppendHeader(k + ":" + v);
                // With If-Range the server sends the rest only if the file is still the one the
                // partial came from; otherwise it answers 200 with the whole new file, which
                // OnHeadComplete writes from byte 0. Without it, parts of two versions could be
                // joined.
                if (currentTask?.Validator is { } validator && rangeStart > 0) AppendHeader("If-Range:" + validator);
                SetOpt(CurlOpt.HTTPHEADER, _headerList);

                if (outData is { Length: > 0 })
                {
                    // The size has to be set first: COPYPOSTFIELDS copies at the time of the call,
                    // and without a size libcurl would take the data as text ending at its first
                    // zero byte.
                    SetOpt(CurlOpt.POSTFIELDSIZE, (long)outData.Length);
                    fixed (byte* p = outData) CurlNative.easy_setopt_ptr(_easy, CurlOpt.COPYPOSTFIELDS, (IntPtr)p);
                }

                _headerStream = new MemoryStream();
                SetOpt(CurlOpt.HEADERDATA, self);
                SetOpt(CurlOpt.HEADERFUNCTION, (IntPtr)(delegate* unmanaged[Cdecl]<byte*, nuint, nuint, IntPtr, nuint>)&HeaderFunction);

                string? range = rangeStart > 0 && rangeEnd == 0 ? string.Format(CultureInfo.InvariantCulture, "{0}-", rangeStart)
                    : rangeStart > 0 || rangeEnd > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}-{1}", rangeStart, rangeEnd)
                    : null;
                // Clearing the option matters on a reused handle, which would otherwise repeat the
                // range of its previous attempt.
                if (range != null) SetOpt(CurlOpt.RANGE, range);
                else CurlNative.easy_setopt_ptr(_easy, CurlOpt.RANGE, IntPtr.Zero);

                // Noted before the transfer, for OnHeadComplete compares the start of a 206 with
                // it.
                _rangeBase = Math.Max(0, rangeStart);
                _bodyStream = OpenBody(range != null);
                SetOpt(CurlOpt.WRITEDATA, self);
                SetOpt(CurlOpt.WRITEFUNCTION, (IntPtr)(delegate* unmanaged[Cdecl]<byte*, nuint, nuint, IntPtr, nuint>)&WriteFunction);

                // outHeader is filled by DebugFunction, which libcurl calls only with VERBOSE on,
                // so the request headers are known in debug mode alone.
                if (debug)
                {
                    outHeader = null;
                    SetOpt(CurlOpt.VERBOSE, 1L);
                    SetOpt(CurlOpt.DEBUGDATA, self);
                    SetOpt(CurlOpt.DEBUGFUNCTION, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, byte*, nuint, IntPtr, int>)&DebugFunction);
                }
                else
                {
                    SetOpt(CurlOpt.VERBOSE, 0L);
                    CurlNative.easy_setopt_ptr(_easy, CurlOpt.DEBUGFUNCTION, IntPtr.Zero);
                }
                if (progressCallback != null)
                {
                    // libcurl calls the progress function only when NOPROGRESS is 0.
                    SetOpt(CurlOpt.NOPROGRESS, 0L);
                    SetOpt(CurlOpt.XFERINFODATA, self);
                    SetOpt(CurlOpt.XFERINFOFUNCTION, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, long, long, long, int>)&XferInfoFunction);
                }
                else
                {
                    SetOpt(CurlOpt.NOPROGRESS, 1L);
                    CurlNative.easy_setopt_ptr(_easy, CurlOpt.XFERINFOFUNCTION, IntPtr.Zero);
                }
                SetOpt(CurlOpt.CONNECTTIMEOUT_MS, (long)connectionTimeout);
                SetOpt(CurlOpt.TIMEOUT_MS, (long)timeout);
                SetOpt(CurlOpt.LOW_SPEED_LIMIT, (long)lowSpeedLimit);
                SetOpt(CurlOpt.LOW_SPEED_TIME, lowSpeedClock != null ? 0L : (long)lowSpeedTimeout);
                if (lowSpeedClock != null)
                {
                    // Each attempt is measured from its own start, so a slow stretch before a
                    // repeat does not count against the new transfer.
                    _slowCheckAt = lowSpeedClock();
                    _slowCheckBytes = 0;
                    _slowSince = -1;
                }
                SetOpt(CurlOpt.MAX_SEND_SPEED_LARGE, (long)outSpeedLimit);
                SetOpt(CurlOpt.MAX_RECV_SPEED_LARGE, (long)inSpeedLimit);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Unexpected exception: " + e.Message);
                CloseStreams();
                _finalMessage = e.Message;
                // Nothing was sent. MultiPerform and OnMultiPerform complete with this code, while
                // the loop in Perform passes it to ProcessResponse, which treats it as a failed
                // attempt to repeat.
                return (int)CurlCode.WRITE_ERROR;
            }
            catch (Exception e)
            {
                Debug.LogError("Unexpected exception: " + e.Message);
                CloseStreams();
                return (int)CurlCode.FAILED_INIT;
            }
        }

        /// <summary>
        /// Memory, or the output file: positioned at its end for a range (a 200 cuts it back later), else emptied,
        /// so no byte of an earlier answer stays behind the new one.
        /// </summary>
        Stream OpenBody(bool ranged)
        {
            if (string.IsNullOrEmpty(outputPath)) return new MemoryStream();
            var dir = Path.GetDirectoryName(Path.GetFullPath(outputPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // OpenOrCreate keeps the bytes of an existing partial. Others may read the file during
            // the transfer but not write to it.
            var fs = new FileStream(outputPath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 64 * 1024);
            if (ranged) fs.Seek(0, SeekOrigin.End);
            else fs.SetLength(0);
            return fs;
        }

        void AppendHeader(string line)
        {
            // slist_append reads a C string and copies it, so the text needs its closing zero and
            // has to stay pinned just for the call. If the append fails, it returns zero and the
            // list so far is kept without this line.
            var bytes = Encoding.UTF8.GetBytes(line + "\0");
            fixed (byte* p = bytes)
            {
                var list = CurlNative.slist_append(_headerList, p);
                if (list != IntPtr.Zero) _headerList = list;
            }
        }

        void FreeHeaderList()
        {
            if (_headerList == IntPtr.Zero) return;
            // Detached before it is freed, so the handle is not left pointing at released memory.
            CurlNative.easy_setopt_ptr(_easy, CurlOpt.HTTPHEADER, IntPtr.Zero);
            CurlNative.slist_free_all(_headerList);
            _headerList = IntPtr.Zero;
        }

        void CloseStreams()
        {
            // Disposing the file stream writes out its buffer of 64 KB. The fields go to null,
            // which makes a second call harmless and lets the callbacks see that there is no
            // stream.
            _headerStream?.Dispose();
            _headerStream = null;
            _bodyStream?.Dispose();
            _bodyStream = null;
        }

        /// <summary>Done, repeat after a pause (a transfer retry), or repeat now (a redirect, a restart after 416).</summary>
        Step ProcessResponse(int result)
        {
            try
            {
                var head = _headerStream?.ToArray() ?? [];
                if (_bodyStream is MemoryStream ms) inData = ms.ToArray();
                // Closed before anything is judged: the 416 branch compares the partial's length
                // on disk and may delete the file, and a repeat opens it anew.
                CloseStreams();
                // Parsed again although OnHeadComplete has done so, because a transfer that broke
                // off inside the head did not get that far.
                ParseHead(head);
                // a refused body (a wrong range, an error status) stops libcurl with a write error: the answer decides
                if (result != 0 && _refusal == null && !(currentTask != null && status >= 400))
                {
                    Debug.LogWarning(string.Format("Failed to request: {0}, reason: {1}", Redact(uri?.ToString()), CurlNative.CodeName(result)));
                    _finalCode = result;
                    return Step.Retry;
                }
                // A task turns an error status into a failure. A plain request goes on below, and
                // a 404 there is a successful transfer whose status the caller reads.
                if (currentTask != null) return ProcessTaskAnswer();
                if (_refusal != null)
                {
                    Debug.LogWarning(string.Format("Failed to request: {0}, reason: {1}", Redact(uri?.ToString()), _refusal));
                    inData = null;
                    return Fail(CurlCode.WEIRD_SERVER_REPLY, _refusal);
                }
                // Prepare does not ask libcurl to follow redirects; libcurl just names the target
                // here, so that each hop passes the limits in Redirect.
                if (status is >= 300 and < 400 && followRedirect && GetInfo(CurlOpt.INFO_REDIRECT_URL, out string? to) == 0 && to != null)
                    return Redirect(to);
                return Step.Done;
            }
            catch (Exception e)
            {
                Debug.LogError("Unexpected exception: " + e.Message);
                CloseStreams();
                _finalCode = (int)CurlCode.FAILED_INIT;
                return Step.Retry;
            }
        }

        /// <summary>
        /// A task's answer: a wrong range start is retried; statuses of 400 and up fail at once with nothing written;
        /// a 416 completes a whole partial, or else starts again from byte 0 once.
        /// </summary>
        Step ProcessTaskAnswer()
        {
            if (_refusal != null)
            {
                Debug.LogWarning(string.Format("Failed to request: {0}, reason: {1}", Redact(uri?.ToString()), _refusal));
                // Two Content-Length values that differ also arrive here as a refusal. A plain
                // request with the same refusal fails at once, but a task has a partial to go on
                // from and tries again.
                _finalCode = (int)CurlCode.RANGE_ERROR;
                _finalMessage = _refusal;
                return Step.Retry;
            }
            if (status is >= 300 and < 400)
            {
                if (followRedirect && GetInfo(CurlOpt.INFO_REDIRECT_URL, out string? to) == 0 && to != null) return Redirect(to);
                return Fail(CurlCode.HTTP_RETURNED_ERROR, "HTTP " + status);
            }
            if (status == 416)
            {
                long total = DownloadAgentBase.ParseContentRange(GetResponseHeader("Content-Range"), total: true);
                if (total >= 0 && total == PartialLength(currentTask!)) return Step.Done;
                if (_restartedAfter416) return Fail(CurlCode.HTTP_RETURNED_ERROR, "HTTP 416");
                _restartedAfter416 = true;
                File.Delete(currentTask!.PartialPath);
                rangeStart = 0;
                Interlocked.Exchange(ref savedLength, 0);
                return Step.Again;
            }
            if (status >= 400 || status < 200) return Fail(CurlCode.HTTP_RETURNED_ERROR, "HTTP " + status);
            return Step.Done;
        }

        Step Fail(CurlCode code, string why)
        {
            // Returns Done although the request failed, because the answer is final and a repeat
            // would use up time for the same one. The message joins both parts, as in
            // "HTTP_RETURNED_ERROR: HTTP 404".
            _finalCode = (int)code;
            _finalMessage = code + ": " + why;
            return Step.Done;
        }

        /// <summary>Only to https, or to the scheme already in use; at most <see cref="MaxRedirects"/> in a row.</summary>
        Step Redirect(string to)
        {
            if (!Uri.TryCreate(to, UriKind.Absolute, out var next)) return Fail(CurlCode.URL_MALFORMAT, "redirect to " + to);
            // Counted before the test, so five redirects are followed and the sixth fails.
            // MultiPerform and Perform set the count to 0, but a repeat does not.
            if (++_redirects > MaxRedirects) return Fail(CurlCode.TOO_MANY_REDIRECTS, "more than " + MaxRedirects + " redirects");
            if (next.Scheme != Uri.UriSchemeHttps && next.Scheme != uri?.Scheme)
                return Fail(CurlCode.UNSUPPORTED_PROTOCOL, "redirect from " + uri?.Scheme + " to " + next.Scheme + " refused");
            // Again leads to a new Prepare, which builds the request from the new address with the
            // same method, headers and range.
            uri = next;
            return Step.Again;
        }

        void ParseHead(byte[] head)
        {
            var text = Encoding.ASCII.GetString(head);
            // only the last answer's head counts (a 100 Continue may come first)
            int last = text.LastIndexOf("HTTP/", StringComparison.Ordinal);
            // Without a status line, as after a failed connection, status keeps the 0 that Prepare
            // gave it.
            if (last < 0) return;
            var lines = text[last..].Split("\r\n");
            // "HTTP/1.1 404 Not Found" gives "HTTP/1.1", 404 and "Not Found": the limit of three
            // parts keeps the spaces in the message. HTTP/2 sends no message, which then becomes
            // empty.
            var first = lines[0].Split(' ', 3);
            httpVersion = first[0];
            if (first.Length > 1 && int.TryParse(first[1], NumberStyles.None, CultureInfo.InvariantCulture, out var code)) status = code;
            message = first.Length > 2 ? first[2] : "";
            var headers = new HeaderDict();
            string? length = null;
            // Worked out from this head alone, so a conflict in an earlier answer, such as a
            // redirect, does not carry over.
            _lengthConflict = false;
            for (int i = 1; i < lines.Length && lines[i].Length > 0; i++)
            {
                int c = lines[i].IndexOf(':');
                // Skips lines without a colon or without a name before it.
                if (c <= 0) continue;
                string name = lines[i][..c].Trim(), value = lines[i][(c + 1)..].Trim();
                headers[name] = value;
                if (!name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) continue;
                // "Content-Length: 5, 7" is two of them as well; the same value repeated is harmless
                foreach (var one in value.Split(',', StringSplitOptions.TrimEntries))
                {
                    if (length != null && one != length) _lengthConflict = true;
                    length ??= one;
                }
            }
            inHeader = headers;
        }

        /// <summary>
        /// End of a task answer's head (transfer thread): a 200 to a ranged request replaces the partial from byte 0
        /// and gives its validator; a 206 must start at the asked byte; statuses of 300 and up write nothing.
        /// </summary>
        void OnHeadComplete()
        {
            // Runs before the first body byte arrives, so WriteFunction finds the rule already
            // set. A later head in the same transfer, such as the one after a 100, sets the rule
            // anew for a task.
            ParseHead(_headerStream!.ToArray());
            if (_lengthConflict && status is >= 200 and < 300)
            {
                // which length is the body's cannot be told: nothing of it is taken
                _rule = BodyRule.Refuse;
                _refusal = "The answer names two different Content-Length values";
                return;
            }
            if (currentTask == null || _bodyStream is not FileStream fs) return;
            if (status == 200)
            {
                // Kept on the task for a later resume, where Prepare sends it as If-Range. ETag is
                // preferred, and an answer with neither header leaves the earlier validator in
                // place.
                currentTask.Validator = GetResponseHeader("ETag") ?? GetResponseHeader("Last-Modified") ?? currentTask.Validator;
                // The server sent the whole file despite the range. Appending it behind the old
                // partial would spoil the file, so the partial is emptied first.
                if (fs.Length > 0)
                {
                    fs.SetLength(0);
                    fs.Position = 0;
                }
                _rangeBase = 0;
                Interlocked.Exchange(ref savedLength, 0);
                _rule = BodyRule.Write;
            }
            else if (status == 206)
            {
                // After asking for byte 1000, "bytes 1000-1999/2000" is accepted and "bytes
                // 0-1999/2000" is refused, since its bytes would be appended 1000 places too far
                // on.
                long from = DownloadAgentBase.RangeStart(GetResponseHeader("Content-Range"));
                if (from == _rangeBase) _rule = BodyRule.Write;
                else
                {
                    _rule = BodyRule.Refuse;
                    _refusal = string.Format(CultureInfo.InvariantCulture, "The answer starts at byte {0}, not at {1}", from, _rangeBase);
                }
            }
            else if (status >= 400) _rule = BodyRule.Refuse;
            else _rule = status is >= 200 and < 300 ? BodyRule.Write : BodyRule.Discard;
        }

        // ---- libcurl callbacks (transfer thread): nothing may throw out of them ----

        static CurlEasy? From(IntPtr user) => user == IntPtr.Zero ? null : GCHandle.FromIntPtr(user).Target as CurlEasy;

        /// <summary>
        /// libcurl calls this with one header line at a time. A return value other than the given
        /// size makes it stop the transfer, so 0 stands for failure and the catch keeps exceptions
        /// out of native code. The empty line closes the head and triggers OnHeadComplete.
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static nuint HeaderFunction(byte* data, nuint size, nuint nmemb, IntPtr user)
        {
            nuint n = size * nmemb;
            try
            {
                var easy = From(user);
                if (easy?._headerStream == null) return 0;
                var span = new ReadOnlySpan<byte>(data, (int)n);
                // a new status line starts a new answer's head
                if (span.StartsWith("HTTP/"u8)) easy._headerStream.SetLength(0);
                easy._headerStream.Write(span);
                if (span.SequenceEqual("\r\n"u8) || span.SequenceEqual("\n"u8)) easy.OnHeadComplete();
                return n;
            }
            catch (Exception)
            {
                return 0;
            }
        }

        /// <summary>
        /// Writes a piece of the body under the rule that the head has set. Returning n for Discard
        /// tells libcurl that the bytes were taken, while returning 0 ends the transfer with a
        /// write error, which is also how a full disk shows itself.
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static nuint WriteFunction(byte* data, nuint size, nuint nmemb, IntPtr user)
        {
            nuint n = size * nmemb;
            try
            {
                var easy = From(user);
                if (easy?._bodyStream == null) return 0;
                switch (easy._rule)
                {
                    case BodyRule.Refuse: return 0;
                    case BodyRule.Discard: return n;
                }
                // Tested before writing, so the stream does not grow past the limit; a body of
                // exactly MaxMemoryBody bytes still passes.
                if (easy._bodyStream is MemoryStream m && m.Length + (long)n > MaxMemoryBody)
                {
                    easy._refusal = string.Format(CultureInfo.InvariantCulture, "The answer is longer than {0} bytes", MaxMemoryBody);
                    return 0;
                }
                easy._bodyStream.Write(new ReadOnlySpan<byte>(data, (int)n));
                Interlocked.Add(ref easy._received, (long)n);
                return n;
            }
            catch (Exception)
            {
                return 0;
            }
        }

        /// <summary>
        /// Keeps the names and values of the sent request headers and ignores the other kinds of
        /// debug data. The first line is skipped because it is the request line, such as "GET /
        /// HTTP/1.1".
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static int DebugFunction(IntPtr handle, int type, byte* data, nuint size, IntPtr user)
        {
            try
            {
                var easy = From(user);
                if (easy == null || type != CurlOpt.INFOTYPE_HEADER_OUT) return 0;
                var lines = Encoding.ASCII.GetString(data, (int)size).Split("\r\n");
                easy.outHeader ??= new HeaderDict();
                foreach (var line in lines.Skip(1))
                {
                    if (line.Length == 0) continue;
                    int c = line.IndexOf(':');
                    if (c < 0) Debug.LogWarning("Invalid header: " + line);
                    else easy.outHeader[line[..c].Trim()] = line[(c + 1)..].Trim();
                }
            }
            catch (Exception)
            {
            }
            return 0;
        }

        /// <summary>
        /// Returns 0 also after an exception, because another value would make libcurl abort the
        /// transfer: a failure in reporting does not cost the download.
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static int XferInfoFunction(IntPtr user, long dltotal, long dlnow, long ultotal, long ulnow)
        {
            try
            {
                From(user)?.OnProgress(dltotal, dlnow);
            }
            catch (Exception)
            {
            }
            return 0;
        }

        /// <summary>
        /// Transfer thread: counts what arrived and asks the main thread for one progress step; calls made while a
        /// step waits add their bytes to it, so a frame sees at most one step per handle.
        /// </summary>
        void OnProgress(long dltotal, long dlnow)
        {
            // Nothing is reported while the total is unknown, nor for a body that is discarded or
            // refused, since its bytes do not reach the file.
            if (dltotal <= 0 || progressCallback == null || _rule != BodyRule.Write) return;
            // libcurl gives running totals: a count of 300 after one of 100 means 200 new bytes.
            // Calls without new bytes end on the next line.
            long receive = dlnow - Interlocked.Exchange(ref lastDownloadSize, dlnow);
            if (receive <= 0) return;
            // Share of this answer's body, not of the file: after a resume at 1000 of 2000 bytes,
            // 500 received give 0.5, while savedLength becomes 1500.
            Volatile.Write(ref downloadProgress, (float)dlnow / dltotal);
            Interlocked.Exchange(ref savedLength, _rangeBase + dlnow);
            Interlocked.Add(ref _pendingReceive, receive);
            // Only the call that turns the flag from 0 to 1 posts a step. The bytes are added
            // before this, so the posted step will find them.
            if (Interlocked.Exchange(ref _progressScheduled, 1) == 0) _scheduler.Post(ProgressStep);
        }

        void ProgressStep()
        {
            // The flag goes down before the bytes are taken. In the other order, bytes added in
            // between would find the flag still up, post no step and wait for a later call.
            Volatile.Write(ref _progressScheduled, 0);
            long receive = Interlocked.Exchange(ref _pendingReceive, 0);
            var t = currentTask;
            var cb = progressCallback;
            if (t == null || cb == null || receive <= 0 || _aborted) return;
            updateEventArgs.ResetDownloadEventArgs(t.SerialId, t.DownloadUrl, t.DownloadPath, Interlocked.Read(ref savedLength), t.MD5, -1, "", Volatile.Read(ref downloadProgress), this);
            cb(updateEventArgs, receive);
        }

        // ---- completion (main thread) ----

        void OnComplete(int result, string msg)
        {
            // The file check hangs on the posted step, so a task needs performCallback set for its
            // partial to be checked and placed.
            if (performCallback == null)
            {
                Volatile.Write(ref _running, 0);
                return;
            }
            _scheduler.Post(() => CompleteStep(result, msg));
        }

        void CompleteStep(int result, string msg)
        {
            // libcurl's codes are mapped to the download codes that the completion event carries.
            // A 0 for a task means only that the transfer ended well; the file is still to be
            // checked.
            int code = CurlNative.ToDownloadCode(result);
            if (code == 0 && currentTask != null && !_aborted)
            {
                // the check reads the whole file: off the main thread, back to it with the answer
                var task = currentTask;
                // A check that throws becomes a failed one with a text, because Checked takes an
                // empty text for success. The request stays running during the check.
                Task.Run(CheckFile).ContinueWith(c => _scheduler.Post(() => Checked(task, c.IsCompletedSuccessfully ? c.Result : "task not exit")), TaskScheduler.Default);
                return;
            }
            Finish(code, code == 0 ? "" : msg);
        }

        void Checked(DownloadTask task, string why)
        {
            // An abort during the check, or a change of task, makes its answer void.
            if (!ReferenceEquals(task, currentTask) || _aborted) return;
            if (why.Length == 0)
            {
                Finish(0, "");
                return;
            }
            // Three repeats are allowed, so a file that keeps failing is downloaded four times
            // before Finish reports code 4. _running has to be cleared first, or MultiPerform
            // would refuse the new attempt.
            if (checkErrorRetryCount < maxCheckErrorRetryCount)
            {
                Debug.LogWarning(string.Format("[CurlEasy::StartCompleteTask] retCode == 4, checkErrorRetryCount : {0}", checkErrorRetryCount));
                Volatile.Write(ref _running, 0);
                RetryCurrentDownloadTask();
                return;
            }
            Finish(4, why);
        }

        void Finish(int code, string msg)
        {
            Volatile.Write(ref _running, 0);
            var t = currentTask;
            // an attempt that brought nothing leaves no empty file behind
            if (code != 0 && t != null && !_aborted && File.Exists(t.PartialPath) && new FileInfo(t.PartialPath).Length == 0) File.Delete(t.PartialPath);
            // Also raised for plain requests, where the task's fields fall back to 0 or null.
            completeEventArgs.ResetDownloadEventArgs(t?.SerialId ?? 0, t?.DownloadUrl, t?.DownloadPath, Interlocked.Read(ref savedLength), t?.MD5, code, msg, Volatile.Read(ref downloadProgress), this);
            performCallback?.Invoke(completeEventArgs);
        }

        // ---- the rest of the surface ----

        public void Abort()
        {
            lock (_gate)
            {
                if (_aborted) return;
                _aborted = true;
                // libcurl demands that a handle leaves its multi before it is cleaned up, so this
                // comes ahead of CleanUp.
                multi?.RemoveEasy(this);
                if (_easy == IntPtr.Zero)
                {
                    if (_self.IsAllocated) _self.Free();
                    return;
                }
                CleanUp();
            }
            // Tells performCallback that a pending request has ended. _aborted is already set, so
            // the late steps of progress and check stay silent and just this completion gets
            // through.
            if (running) OnComplete((int)CurlCode.ABORTED_BY_CALLBACK, CurlCode.ABORTED_BY_CALLBACK.ToString());
        }

        public void Dispose() => Abort();

        void CleanUp()
        {
            // The token is freed last, because libcurl may still call a callback during
            // easy_cleanup. The streams are gone by then, so the header and write callbacks return
            // 0.
            CloseStreams();
            FreeHeaderList();
            CurlNative.easy_cleanup(_easy);
            _easy = IntPtr.Zero;
            if (_self.IsAllocated) _self.Free();
        }

        public void Reset()
        {
            // Puts the options back to libcurl's defaults and keeps open connections. The
            // properties here are untouched, and the next Prepare applies them again.
            if (_easy != IntPtr.Zero) CurlNative.easy_reset(_easy);
        }

        /// <summary>
        /// Copies the options of the native handle, not the properties of this object, so address,
        /// headers and body must be set on the copy. The copy has to be disposed separately.
        /// </summary>
        public CurlEasy Duplicate() => new(_easy == IntPtr.Zero ? IntPtr.Zero : CurlNative.easy_duphandle(_easy));

        /// <summary>
        /// The overloads for numbers, pointers, texts and bytes share one rule: -1 without a native
        /// handle, otherwise libcurl's own code, with 0 for success.
        /// </summary>
        public int SetOpt(int option, long value) => _easy == IntPtr.Zero ? -1 : CurlNative.easy_setopt_long(_easy, option, value);

        public int SetOpt(int option, int value) => SetOpt(option, (long)value);

        public int SetOpt(int option, bool value) => SetOpt(option, value ? 1L : 0L);

        public int SetOpt(int option, IntPtr value) => _easy == IntPtr.Zero ? -1 : CurlNative.easy_setopt_ptr(_easy, option, value);

        /// <summary>libcurl copies option texts, so the native copy lives only for the call.</summary>
        public int SetOpt(int option, string? value)
        {
            if (_easy == IntPtr.Zero) return -1;
            if (value == null) return CurlNative.easy_setopt_ptr(_easy, option, IntPtr.Zero);
            var p = CurlNative.Utf8(value);
            try
            {
                return CurlNative.easy_setopt_ptr(_easy, option, p);
            }
            finally
            {
                Marshal.FreeCoTaskMem(p);
            }
        }

        /// <summary>
        /// Must match libcurl's struct curl_blob in field order and size, because its address is
        /// passed straight to native code.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        struct CurlBlob
        {
            public IntPtr data;
            public nuint len;
            public uint flags;
        }

        /// <summary>A byte option (a blob): libcurl keeps its own copy.</summary>
        public int SetOpt(int option, byte[] value)
        {
            if (_easy == IntPtr.Zero) return -1;
            fixed (byte* p = value)
            {
                // The flag asks libcurl to copy the bytes, which is needed because the array is
                // pinned only until this block ends.
                var blob = new CurlBlob { data = (IntPtr)p, len = (nuint)value.Length, flags = 1 };
                return CurlNative.easy_setopt_ptr(_easy, option, (IntPtr)(&blob));
            }
        }

        /// <summary>
        /// The out type picks the overload and must be the type libcurl documents for that info,
        /// since libcurl writes it through the raw pointer.
        /// </summary>
        public int GetInfo(int info, out double value)
        {
            double v = 0;
            int r = _easy == IntPtr.Zero ? -1 : CurlNative.easy_getinfo(_easy, info, (IntPtr)(&v));
            value = v;
            return r;
        }

        public int GetInfo(int info, out long value)
        {
            long v = 0;
            int r = _easy == IntPtr.Zero ? -1 : CurlNative.easy_getinfo(_easy, info, (IntPtr)(&v));
            value = v;
            return r;
        }

        public int GetInfo(int info, out string? value)
        {
            IntPtr p = IntPtr.Zero;
            int r = _easy == IntPtr.Zero ? -1 : CurlNative.easy_getinfo(_easy, info, (IntPtr)(&p));
            // The text belongs to libcurl and may go with the next transfer, so it is copied into
            // a string at once and not freed here.
            value = r == 0 && p != IntPtr.Zero ? Marshal.PtrToStringUTF8(p) : null;
            return r;
        }

        public int GetInfo(int info, out string[]? value)
        {
            IntPtr p = IntPtr.Zero;
            int r = _easy == IntPtr.Zero ? -1 : CurlNative.easy_getinfo(_easy, info, (IntPtr)(&p));
            if (r != 0)
            {
                value = null;
                return r;
            }
            var list = new List<string>();
            // struct curl_slist { char *data; struct curl_slist *next; }
            for (var node = p; node != IntPtr.Zero; node = Marshal.ReadIntPtr(node, IntPtr.Size))
                list.Add(Marshal.PtrToStringUTF8(Marshal.ReadIntPtr(node)) ?? "");
            // Unlike a single text, a list is handed over to the caller, so it is freed here after
            // its texts have been copied.
            if (p != IntPtr.Zero) CurlNative.slist_free_all(p);
            value = list.ToArray();
            return r;
        }

        public void SetHeader(string key, string value)
        {
            userHeader ??= new HeaderDict();
            userHeader[key] = value;
        }

        public string? GetRequestHeader(string key) => userHeader != null && userHeader.TryGetValue(key, out var v) ? v : null;

        public HeaderDict? GetAllRequestHeaders() => userHeader;

        /// <summary>
        /// Tells two cases apart: "" while no head has been read, null when the head lacks this
        /// header. OnHeadComplete relies on the null to fall back from ETag to Last-Modified.
        /// </summary>
        public string? GetResponseHeader(string key) => inHeader == null ? "" : inHeader.TryGetValue(key, out var v) ? v : null;

        public HeaderDict? GetAllResponseHeaders() => inHeader;

        public string? Escape(string data)
        {
            if (_easy == IntPtr.Zero) return null;
            // The length 0 below makes libcurl measure the text up to the closing zero, so that
            // zero has to be added here. The result is libcurl's memory and goes back through its
            // own free.
            var bytes = Encoding.UTF8.GetBytes(data + "\0");
            fixed (byte* p = bytes)
            {
                var r = CurlNative.easy_escape(_easy, p, 0);
                if (r == IntPtr.Zero) return null;
                var s = Marshal.PtrToStringUTF8(r);
                CurlNative.free(r);
                return s;
            }
        }

        public string? Unescape(string data)
        {
            if (_easy == IntPtr.Zero) return null;
            var bytes = Encoding.UTF8.GetBytes(data + "\0");
            fixed (byte* p = bytes)
            {
                int len;
                // The length comes back separately because decoded text may contain zero bytes:
                // "a%00b" gives three characters, where reading up to the first zero would give
                // one.
                var r = CurlNative.easy_unescape(_easy, p, 0, &len);
                if (r == IntPtr.Zero) return null;
                var s = Marshal.PtrToStringUTF8(r, len);
                CurlNative.free(r);
                return s;
            }
        }

        public void SetInSpeedLimit(int speedLimit)
        {
            // Kept in the property as well, so that later attempts start with this limit through
            // Prepare.
            inSpeedLimit = speedLimit;
            // libcurl reads the limit as the transfer goes, so a running one slows at once; the multi's lock keeps
            // the transfer thread out of the handle meanwhile
            if (!running) return;
            if (multi != null) multi.Locked(() => SetOpt(CurlOpt.MAX_RECV_SPEED_LARGE, (long)speedLimit));
            else SetOpt(CurlOpt.MAX_RECV_SPEED_LARGE, (long)speedLimit);
        }

        /// <summary>One log entry on the last request; header names and sizes only, never header values or bodies.</summary>
        public void Dump()
        {
            try
            {
                GetInfo(CurlOpt.INFO_EFFECTIVE_URL, out string? url);
                GetInfo(CurlOpt.INFO_PRIMARY_IP, out string? ip);
                GetInfo(CurlOpt.INFO_TOTAL_TIME, out double total);
                var sb = new StringBuilder();
                // Lengths come in pairs: what libcurl knows from the headers, and in brackets the
                // bytes held in memory, which are 0 for a body written to a file. Seconds become
                // whole milliseconds, 1.25 giving 1250.
                sb.AppendFormat(CultureInfo.InvariantCulture, "[{0}] {1}({2}) [{3} {4} {5}] [{6}({7}) | {8}({9}) | {10} ms]",
                    method.ToUpperInvariant(), Redact(url), ip, httpVersion, status, message, outDataLength, outData?.Length ?? 0,
                    inDataLength, inData?.Length ?? 0, (long)(total * 1000));
                if (debug)
                {
                    sb.Append("\n-- Request Headers --");
                    if (outHeader != null) foreach (var k in outHeader.Keys) sb.Append("\n[").Append(k).Append(']');
                    sb.AppendFormat(CultureInfo.InvariantCulture, "\n-- Request Body -- [ {0} ]", outData?.Length ?? 0);
                    sb.Append("\n-- Response Headers --");
                    if (inHeader != null) foreach (var k in inHeader.Keys) sb.Append("\n[").Append(k).Append(']');
                    sb.AppendFormat(CultureInfo.InvariantCulture, "\n-- Response Body -- [ {0} ]", inData?.Length ?? 0);
                }
                Debug.Log(sb.ToString());
            }
            catch (Exception e)
            {
                Debug.LogError("Unexpected exception: " + e.Message);
            }
        }

        /// <summary>An address without what may carry a token: its user, its query, secrets in its path.</summary>
        static string? Redact(string? url) => url == null ? null : LogSafe.Url(url);
    }
}
