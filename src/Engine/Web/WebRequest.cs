/*
 * Runs one HTTP(S) or file transfer per WebRequest on a thread-pool task while the main thread
 * polls it once per frame. SendWebRequest starts Run, which picks RunFile or RunHttp; both end in
 * ReadBody, which feeds the download handler. The two sides meet in _state: the worker writes 2
 * last, and Poll, called from the operation's Tick, turns 2 into 3, finishes the handler and only
 * then makes the result visible. Script handlers get their blocks inside Poll, with a semaphore
 * holding the reader back meanwhile. Set properties and headers before sending.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// ConnectionError also covers a malformed URL, an unsupported scheme, a missing file, a body that
/// ended short, an abort and a time-out. ProtocolError means a status of 400 or more, and
/// DataProcessingError a failure in the download handler.
/// </summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    ConnectionError = 2,
    ProtocolError = 3,
    DataProcessingError = 4,
}

/// <summary>The wait for a sent request; usable in coroutines, completed on the main thread.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation
{
    internal WebRequestAsyncOperation(WebRequest request)
    {
        // Tick dereferences webRequest, so it is set before Register.
        webRequest = request;
        Register();
    }

    public WebRequest webRequest { get; }

    /// <summary>
    /// Poll does the request's main-thread work as well as reporting its end, so script handlers
    /// get data only while this keeps being called.
    /// </summary>
    protected internal override void Tick()
    {
        progress = webRequest.downloadProgress;
        if (webRequest.Poll()) Complete();
    }
}

/// <summary>
/// An HTTP(S) or file request run on a transfer thread. Results, progress and main-thread handler calls reach the
/// caller through the frame loop; <see cref="Abort"/> and <see cref="Dispose"/> may be called from any thread.
/// TLS certificates are checked the standard way; nothing here accepts a certificate the system does not trust.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const string kHttpVerbGET = "GET";
    public const string kHttpVerbHEAD = "HEAD";
    public const string kHttpVerbPOST = "POST";
    public const string kHttpVerbPUT = "PUT";
    public const string kHttpVerbDELETE = "DELETE";

    /// <summary>
    /// One client is shared so that requests reuse pooled connections. Decompression is off, so the
    /// handler gets the bytes as the server encoded them and Check can compare their count with
    /// Content-Length.
    /// </summary>
    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 32,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.None,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request keeps its own time-out
    };

    readonly List<(string name, string value)> _headers = new();
    /// <summary>
    /// Serves both Abort and the time-out; _aborted and _timedOut tell the two apart afterwards.
    /// </summary>
    readonly CancellationTokenSource _cancel = new();
    Dictionary<string, string>? _responseHeaders;
    WebRequestAsyncOperation? _operation;
    volatile int _state; // 0 new, 1 running, 2 finished (worker), 3 done (main thread)
    volatile bool _aborted, _timedOut, _disposed;
    /// <summary>
    /// Both threads touch these 64-bit counters, hence the Interlocked access. A length of -1 means
    /// unknown, which keeps the progress at 0.
    /// </summary>
    long _downloaded, _expected = -1, _uploaded, _uploadLength = -1;
    long _responseCode;
    WebRequestResult _result;
    string? _error;

    // one block in flight for main-thread handlers
    readonly SemaphoreSlim _blockTaken = new(0, 1);
    /// <summary>
    /// Bytes waiting in the script handler's buffer, or -1 when no block waits. The reader sets it
    /// and Poll clears it.
    /// </summary>
    volatile int _blockLength = -1;
    long _announcedLength = -1;
    bool _lengthAnnounced;
    volatile bool _bodyStarted;

    public WebRequest(string url, string method = kHttpVerbGET, DownloadHandler? downloadHandler = null, UploadHandler? uploadHandler = null)
    {
        // A null URL does not throw here; it becomes an empty one, which Run reports as malformed.
        this.url = url ?? "";
        // Upper-cased because RunHttp compares the method with kHttpVerbHEAD by exact match.
        this.method = string.IsNullOrEmpty(method) ? kHttpVerbGET : method.ToUpperInvariant();
        this.downloadHandler = downloadHandler;
        this.uploadHandler = uploadHandler;
    }

    public static WebRequest Get(string url) => new(url, kHttpVerbGET, new DownloadHandlerBuffer());

    public static WebRequest Head(string url) => new(url, kHttpVerbHEAD);

    public static WebRequest Delete(string url) => new(url, kHttpVerbDELETE);

    /// <summary>A POST of text (UTF-8) with its content type.</summary>
    public static WebRequest Post(string url, string postData, string contentType)
        => Post(url, Encoding.UTF8.GetBytes(postData ?? ""), contentType);

    public static WebRequest Post(string url, byte[] postData, string contentType)
        => new(url, kHttpVerbPOST, new DownloadHandlerBuffer(), new UploadHandlerRaw(postData) { contentType = contentType });

    /// <summary>A form POST ("application/x-www-form-urlencoded").</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> form)
    {
        // Keys and values are escaped separately so that their own "&" and "=" cannot split the
        // form: the pair "a b", "c&d" becomes "a%20b=c%26d". A null value is sent as an empty one.
        var body = string.Join("&", form.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value ?? "")));
        return Post(url, body, "application/x-www-form-urlencoded");
    }

    public static WebRequest Put(string url, byte[] bodyData)
        => new(url, kHttpVerbPUT, new DownloadHandlerBuffer(), new UploadHandlerRaw(bodyData) { contentType = "application/octet-stream" });

    /// <summary>
    /// The transfer thread and Poll read these properties again at several points, so a handler
    /// swapped after sending would get only part of the calls.
    /// </summary>
    public string url { get; set; }
    public string method { get; set; }
    public DownloadHandler? downloadHandler { get; set; }
    public UploadHandler? uploadHandler { get; set; }
    /// <summary>
    /// Set to false when the handler must outlive the request.
    /// </summary>
    public bool disposeDownloadHandlerOnDispose { get; set; } = true;
    public bool disposeUploadHandlerOnDispose { get; set; } = true;

    /// <summary>Seconds before the request gives up; 0 waits for ever.</summary>
    public int timeout { get; set; }

    /// <summary>
    /// State 2 does not count as done: the worker has ended, but the handler's Finish has yet to
    /// run on the main thread and may still change the result.
    /// </summary>
    public bool isDone => _state == 3;
    public WebRequestResult result => _state == 3 ? _result : WebRequestResult.InProgress;
    public bool isNetworkError => result is WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError;
    public bool isHttpError => result == WebRequestResult.ProtocolError;
    public string? error => _state == 3 ? _error : null;
    /// <summary>
    /// Readable during the transfer: 0 until the response headers arrive, and 200 for a file that
    /// could be opened.
    /// </summary>
    public long responseCode => Interlocked.Read(ref _responseCode);
    public ulong downloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref _downloaded));
    public ulong uploadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref _uploaded));

    /// <summary>Fraction of the body received (0 while its length is unknown, 1 when done).</summary>
    public float downloadProgress
    {
        get
        {
            if (_state == 3) return 1f;
            long total = Interlocked.Read(ref _expected);
            // With 50 of 200 bytes received this gives 0.25. The division is done in double
            // because a float cannot hold large byte counts exactly.
            return total > 0 ? Math.Clamp((float)((double)Interlocked.Read(ref _downloaded) / total), 0f, 1f) : 0f;
        }
    }

    public float uploadProgress
    {
        get
        {
            if (_state == 3) return 1f;
            // Still -1 when there is no upload handler, and 0 for an empty body; both report 0
            // until the request is done.
            long total = Interlocked.Read(ref _uploadLength);
            return total > 0 ? Math.Clamp((float)((double)Interlocked.Read(ref _uploaded) / total), 0f, 1f) : 0f;
        }
    }

    public void SetRequestHeader(string name, string value)
    {
        // A line break would end the header early and turn the rest into another header, and a
        // colon would end the name, so both are refused before anything is stored.
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(new[] { '\r', '\n', ':' }) >= 0 || value == null || value.IndexOfAny(new[] { '\r', '\n' }) >= 0)
        {
            Debug.LogError($"WebRequest: header '{name}' is not a valid header name or value");
            return;
        }
        if (_state != 0)
        {
            Debug.LogError("WebRequest: headers cannot be set once the request was sent");
            return;
        }
        // Names match without regard to case, so setting "accept" after "Accept" leaves one entry
        // with the later value.
        _headers.RemoveAll(h => string.Equals(h.name, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add((name, value));
    }

    /// <summary>
    /// Looks only at headers set by SetRequestHeader; a content type that comes from the upload
    /// handler is not found here.
    /// </summary>
    public string? GetRequestHeader(string name)
    {
        foreach (var (n, v) in _headers)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    public string? GetResponseHeader(string name)
    {
        // The field changes from null to a filled dictionary on the transfer thread, so it is read
        // once into a local. It stays null for file requests and until the response headers
        // arrive.
        var h = _responseHeaders;
        if (h == null) return null;
        lock (h) return h.TryGetValue(name, out var v) ? v : null;
    }

    public Dictionary<string, string>? GetResponseHeaders()
    {
        var h = _responseHeaders;
        if (h == null) return null;
        // The caller gets a copy, so changing it does not affect later lookups.
        lock (h) return new Dictionary<string, string>(h, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Starts the transfer; the operation completes on the main thread.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (_operation != null)
        {
            Debug.LogError("WebRequest: a request can only be sent once");
            return _operation;
        }
        ObjectDisposedException.ThrowIf(_disposed, this);
        _operation = new WebRequestAsyncOperation(this);
        // Must come before Task.Run: a quick transfer could otherwise set 2 first and have it
        // overwritten by 1, and Poll would never see the end.
        _state = 1;
        var world = World.Current;
        Action abortAtShutdown = Abort;
        // Lets the world's shutdown stop a transfer that is still running; FinishOnMainThread
        // takes the entry out again.
        world.ShutdownActions.Add(abortAtShutdown);
        _ = Task.Run(async () =>
        {
            try
            {
                await Run().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // nothing escapes the transfer thread
                Fail(WebRequestResult.ConnectionError, e.Message);
            }
            finally
            {
                // Written last. The volatile write publishes _result and _error, which are plain
                // fields, to the main thread before Poll acts on them.
                _state = 2;
            }
        });
        return _operation;
    }

    /// <summary>Stops the transfer (any thread); the request ends with "Request aborted".</summary>
    public void Abort()
    {
        if (_state >= 2) return;
        // Set before Cancel, because the callbacks and the catch in Run read it to tell an abort
        // from a time-out, and Cancel runs registered callbacks on the calling thread.
        _aborted = true;
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The transfer is told to stop before its handlers are disposed.
        Abort();
        if (disposeDownloadHandlerOnDispose) downloadHandler?.Dispose();
        if (disposeUploadHandlerOnDispose) uploadHandler?.Dispose();
    }

    void Fail(WebRequestResult result, string message)
    {
        // The first failure wins. After a 404, for example, a body that breaks off keeps
        // ProtocolError and its message.
        if (_result != WebRequestResult.InProgress && _result != WebRequestResult.Success) return;
        _result = result;
        _error = message;
    }

    // ---- transfer thread ---------------------------------------------------------------------------

    async Task Run()
    {
        var token = _cancel.Token;
        // The clock covers the whole transfer: connecting, sending, receiving and the waits for
        // the main thread to take blocks.
        if (timeout > 0) _cancel.CancelAfter(TimeSpan.FromSeconds(timeout));
        // An abort cancels the same token, so only a cancellation without _aborted counts as a
        // time-out.
        using var timeoutWatch = token.Register(() => _timedOut = !_aborted);
        bool ok = false;
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
            {
                Fail(WebRequestResult.ConnectionError, $"Malformed URL: '{url}'");
                return;
            }
            if (uri.IsFile) ok = await RunFile(uri, token).ConfigureAwait(false);
            else if (uri.Scheme is "http" or "https") ok = await RunHttp(uri, token).ConfigureAwait(false);
            else Fail(WebRequestResult.ConnectionError, $"Unsupported protocol: '{uri.Scheme}'");
        }
        catch (OperationCanceledException)
        {
            // Both causes arrive as the same exception; the flag picks the message.
            Fail(WebRequestResult.ConnectionError, _aborted ? "Request aborted" : "Request timeout");
        }
        catch (HandlerException e)
        {
            Fail(WebRequestResult.DataProcessingError, e.InnerException?.Message ?? e.Message);
        }
        catch (HttpRequestException e)
        {
            Fail(WebRequestResult.ConnectionError, e.InnerException is { } inner && e.HttpRequestError != HttpRequestError.Unknown ? $"{e.Message} ({inner.Message})" : e.Message);
        }
        catch (IOException e)
        {
            Fail(WebRequestResult.ConnectionError, e.Message);
        }
        finally
        {
            try
            {
                // Runs on every way out, so End may come without a Begin, for instance after a
                // malformed URL. An HTTP error whose body arrived whole still counts as success
                // here, since the handler holds a complete answer.
                downloadHandler?.End(ok && _result is WebRequestResult.InProgress or WebRequestResult.Success or WebRequestResult.ProtocolError);
            }
            catch (Exception e)
            {
                // End can touch the disk, as when it creates the file for an empty body, so its
                // failure is recorded as the handler's.
                Fail(WebRequestResult.DataProcessingError, e.Message);
            }
        }
        // Reached only when no exception left the block above; a recorded ProtocolError stays.
        if (_result == WebRequestResult.InProgress) _result = WebRequestResult.Success;
    }

    /// <summary>
    /// Marks a failure that came from the handler. A full disk and a dropped connection can both
    /// surface as IOException, and without this wrapper Run would report either as ConnectionError.
    /// </summary>
    sealed class HandlerException : Exception
    {
        public HandlerException(Exception inner) : base(inner.Message, inner) { }
    }

    void HandlerBegin(long length)
    {
        try
        {
            downloadHandler?.Begin(length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HandlerException(e);
        }
    }

    async Task<bool> RunFile(Uri uri, CancellationToken token)
    {
        var path = uri.LocalPath;
        if (!File.Exists(path))
        {
            // Fails before the handler's Begin, so a file handler does not create or truncate its
            // target for a missing source.
            Fail(WebRequestResult.ConnectionError, $"Cannot open file: '{path}'");
            return false;
        }
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, true);
        Interlocked.Exchange(ref _responseCode, 200);
        return await ReadBody(stream, stream.Length, token).ConfigureAwait(false);
    }

    async Task<bool> RunHttp(Uri uri, CancellationToken token)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), uri);
        var up = uploadHandler;
        string? contentType = up?.contentType;
        foreach (var (name, value) in _headers)
        {
            // HttpClient takes Content-Type only on the content, not among the request headers. A
            // value set by the caller replaces the upload handler's, and without an upload handler
            // it goes unused.
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                contentType = value;
                continue;
            }
            if (!request.Headers.TryAddWithoutValidation(name, value))
                Debug.LogWarning($"WebRequest: header '{name}' cannot be sent on a request");
        }
        if (up != null)
        {
            var content = new CountingContent(up, this);
            if (!string.IsNullOrEmpty(contentType)) content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            Interlocked.Exchange(ref _uploadLength, up.Length);
            request.Content = content;
        }
        // Returning at the headers lets ReadBody stream the body block by block with progress,
        // where the other option would buffer all of it first.
        var completion = method == kHttpVerbHEAD ? HttpCompletionOption.ResponseContentRead : HttpCompletionOption.ResponseHeadersRead;
        using var response = await s_client.SendAsync(request, completion, token).ConfigureAwait(false);
        Interlocked.Exchange(ref _responseCode, (long)response.StatusCode);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Response and content headers come in two collections and are merged into one. A repeated
        // header is joined, so the values "a" and "b" read as "a, b".
        foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
        foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
        // Assigned only once filled, so that readers never meet a half-built dictionary.
        _responseHeaders = headers;
        // Records the failure but does not return: the error page's body is still read and given
        // to the handler.
        if ((int)response.StatusCode >= 400)
            Fail(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
        if (method == kHttpVerbHEAD) return true;
        long length = response.Content.Headers.ContentLength ?? -1;
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        return await ReadBody(body, length, token).ConfigureAwait(false);
    }

    async Task<bool> ReadBody(Stream body, long length, CancellationToken token)
    {
        Interlocked.Exchange(ref _expected, length);
        var handler = downloadHandler;
        if (handler == null)
        {
            // nobody wants the body: read it to the end for the count
            var sink = new byte[16 * 1024];
            int r;
            while ((r = await body.ReadAsync(sink, token).ConfigureAwait(false)) > 0) Interlocked.Add(ref _downloaded, r);
            // Even an unwanted body has to arrive whole for the request to succeed.
            return Check(length);
        }
        HandlerBegin(length);
        Interlocked.Exchange(ref _announcedLength, length);
        // Set after _announcedLength; this volatile write guarantees that the main thread, on
        // seeing true, also sees the length.
        _bodyStarted = true;
        var script = handler as DownloadHandlerScript;
        var buffer = script?.Buffer ?? new byte[handler.BlockSize];
        // the reader waits for the main thread without a token (a token's wait costs the main thread an allocation
        // per block when it lets the reader go on); a cancellation wakes it instead
        using var wake = script != null ? token.Register(static r => ((WebRequest)r!).LetReaderGoOn(), this) : default;
        while (true)
        {
            int n = await body.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n <= 0) break;
            if (script != null)
            {
                // one buffer in flight: the main thread takes the block, then lets the reader go on
                _blockLength = n;
                // The buffer belongs to the main thread from the moment _blockLength is set until
                // this wait ends; reading on earlier would overwrite the block while ReceiveData
                // uses it.
                await _blockTaken.WaitAsync().ConfigureAwait(false);
                // A cancellation releases the semaphore too, so waking up does not prove that the
                // block was taken.
                token.ThrowIfCancellationRequested();
                Interlocked.Add(ref _downloaded, n);
                if (_aborted) throw new OperationCanceledException();
                continue;
            }
            try
            {
                handler.Write(buffer, n);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new HandlerException(e);
            }
            // Counted after Write returned, so bytes the handler refused are not included.
            Interlocked.Add(ref _downloaded, n);
        }
        return Check(length);
    }

    bool Check(long length)
    {
        long got = Interlocked.Read(ref _downloaded);
        // With a length of 1000 and 600 bytes received, the message says 400 remain. A length of
        // -1 skips the test, and the end of the stream is then taken as the end of the body.
        if (length >= 0 && got != length)
        {
            Fail(WebRequestResult.ConnectionError, $"Transfer closed with {length - got} bytes remaining to read");
            return false;
        }
        return true;
    }

    /// <summary>The upload body, counted as it goes out.</summary>
    sealed class CountingContent : HttpContent
    {
        readonly UploadHandler _source;
        readonly WebRequest _owner;

        public CountingContent(UploadHandler source, WebRequest owner)
        {
            _source = source;
            _owner = owner;
        }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            // Opened on each call, so a body that has to be sent again starts from its first byte.
            await using var src = _source.Open();
            var buffer = new byte[64 * 1024];
            int n;
            while ((n = await src.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                await stream.WriteAsync(buffer.AsMemory(0, n)).ConfigureAwait(false);
                Interlocked.Add(ref _owner._uploaded, n);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            // Giving the length makes HttpClient send a Content-Length instead of a chunked body.
            length = _source.Length;
            return true;
        }
    }

    // ---- main thread -------------------------------------------------------------------------------

    /// <summary>Called each frame by the operation: hands a waiting block over; true once the request is done.</summary>
    internal bool Poll()
    {
        if (_state == 3) return true;
        if (downloadHandler is DownloadHandlerScript script)
        {
            if (!_lengthAnnounced && _bodyStarted) AnnounceLength(script);
            // Takes at most one block per call, so the buffer size limits the speed: 64 KB at 60
            // calls a second is about 3.9 MB/s.
            int n = _blockLength;
            if (n > 0)
            {
                // Cleared before the reader is let go. Afterwards the reader could already have
                // announced its next block, and clearing would erase that and leave it waiting.
                _blockLength = -1;
                bool goOn = true;
                // called in place, not through a closure: a block arrives every frame of a download
                if (!_aborted)
                {
                    try
                    {
                        goOn = script.ReceiveData(script.Buffer, n);
                    }
                    catch (Exception e)
                    {
                        // An exception from ReceiveData is only logged; goOn stays true, so the
                        // transfer continues with the next block.
                        Debug.LogException(e);
                    }
                }
                // Abort comes before the release, so the reader finds the token cancelled when it
                // wakes and does not read another block.
                if (!goOn) Abort();
                LetReaderGoOn();
            }
        }
        if (_state != 2) return false;
        FinishOnMainThread();
        return true;
    }

    // the end of a request and the length's announcement stay apart from the per-frame path: a lambda's captured
    // locals are allocated where they are declared, on every call of Poll
    void FinishOnMainThread()
    {
        // Set before the handler's Finish, so code called from there already sees the request as
        // done and can read its result.
        _state = 3;
        // A cancelled read or write may surface as another exception with its own message; this
        // gives every time-out the same text.
        if (_timedOut && _result == WebRequestResult.ConnectionError) _error = "Request timeout";
        var handler = downloadHandler;
        if (handler != null)
        {
            Call(() => handler.Finish(_result is WebRequestResult.Success or WebRequestResult.ProtocolError));
            // A body that arrived whole but could not be decoded turns success into
            // DataProcessingError. An HTTP error keeps its own result and message.
            if (handler.error != null && _result == WebRequestResult.Success)
            {
                _result = WebRequestResult.DataProcessingError;
                _error = handler.error;
            }
        }
        // This new delegate has the same target and method as the one added when sending, and so
        // equals it.
        if (_operation != null) World.Current.ShutdownActions.Remove(Abort);
    }

    void AnnounceLength(DownloadHandlerScript script)
    {
        _lengthAnnounced = true;
        long len = Interlocked.Read(ref _announcedLength);
        // An unknown length is not announced; cast to ulong, -1 would become 18446744073709551615.
        if (len >= 0) Call(() => script.ReceiveContentLengthHeader((ulong)len));
    }

    /// <summary>Lets the reader take its next block (from the main thread, or from a cancellation).</summary>
    void LetReaderGoOn()
    {
        try
        {
            // A release that comes before the reader waits is kept as a count of 1, so the wake-up
            // is not lost: the reader passes its wait at once and then checks the token.
            _blockTaken.Release();
        }
        catch (SemaphoreFullException)
        {
            // already let go: a cancellation and the main thread both woke it
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// Keeps exceptions from handler callbacks out of the frame loop, so that Poll can still bring
    /// the request to its end.
    /// </summary>
    static void Call(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
