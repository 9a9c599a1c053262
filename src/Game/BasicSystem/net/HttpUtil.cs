using System.Collections;
using System.Net;
using System.Text;
using Engine;
using WebRequest = Engine.WebRequest;

namespace Network
{
    /// <summary>
    /// Collects key/value pairs and turns them into a signed form body: the pairs in ordinal key order, then
    /// "sign" = MD5 of that text and the salt. Keys and values are form-encoded, so a value cannot add a pair.
    /// Each signer makes one body: signing clears its pairs. Used by one thread at a time.
    /// </summary>
    public class SignedQuery
    {
        readonly List<string> _keyList = new();
        readonly Dictionary<string, string> _keyValueDic = new(StringComparer.Ordinal);
        readonly Func<string> _saltText;

        /// <param name="saltText">the text appended to the pairs before hashing ("salt=" and the salt); never logged</param>
        public SignedQuery(Func<string> saltText) => _saltText = saltText;

        /// <summary>Adds the name once (its first place kept) and sets or replaces its value.</summary>
        public void AppendKeyValue(string key, string value)
        {
            if (!_keyValueDic.ContainsKey(key)) _keyList.Add(key);
            _keyValueDic[key] = value ?? "";
        }

        public string GetPostSignResult()
        {
            _keyList.Sort(StringComparer.Ordinal);
            // the signature covers the plain pairs; the form carries them encoded, so a value cannot add a pair
            var plain = new StringBuilder();
            var form = new StringBuilder();
            foreach (var key in _keyList)
            {
                plain.Append(key).Append('=').Append(_keyValueDic[key]).Append('&');
                form.Append(Encode(key)).Append('=').Append(Encode(_keyValueDic[key])).Append('&');
            }
            var sign = FileUtils.getStringMd5(plain + _saltText());
            ClearData();
            return form + string.Format("{0}={1}", "sign", sign);
        }

        public void ClearData()
        {
            _keyList.Clear();
            _keyValueDic.Clear();
        }

        /// <summary>The URL with its query pairs (less any old "sign"), the given pair, and this signer's signature.</summary>
        public string ResignUrl(string sourceUrl, string key, string value)
        {
            int q = sourceUrl.IndexOf('?');
            string baseUrl = q < 0 ? sourceUrl : sourceUrl[..q];
            if (q >= 0)
            {
                foreach (var part in sourceUrl[(q + 1)..].Split('&'))
                {
                    if (part.Length == 0) continue;
                    var kv = part.Split('=');
                    var k = Decode(kv[0]);
                    if (k == "sign" || k.Length == 0) continue;
                    // a pair without "=" has an empty value
                    AppendKeyValue(k, kv.Length > 1 ? Decode(kv[1]) : "");
                }
            }
            AppendKeyValue(key, value);
            return baseUrl + "?" + GetPostSignResult();
        }

        // unreserved characters stay as they are, so a plain form is its signed text
        static string Encode(string s) => Uri.EscapeDataString(s);

        // the pairs are encoded again when signed, so what arrives encoded is taken back to plain text first
        static string Decode(string s)
        {
            try
            {
                return Uri.UnescapeDataString(s);
            }
            catch (UriFormatException)
            {
                return s;
            }
        }
    }

    /// <summary>The game services' signer: one shared set of pairs and the services' salt.</summary>
    public static class HttpPostSignUtils
    {
        static readonly SignedQuery s_query = new(() => SignSalt ?? "");

        /// <summary>The signing salt ("salt=" and 32 hex digits); it must match the server's. Never logged.</summary>
        public static string SignSalt { get; set; } = DefaultSalt;

        public const string DefaultSalt = "salt=4f1c9e27b3d8a6052e7c1b9d4a3f6e80";

        public static void AppendKeyValue(string key, string value) => s_query.AppendKeyValue(key, value);

        public static string GetPostSignResult() => s_query.GetPostSignResult();

        public static void ClearData() => s_query.ClearData();

        internal static string ResignUrl(string sourceUrl, string key, string value) => s_query.ResignUrl(sourceUrl, key, value);
    }

    /// <summary>
    /// Small HTTP helper: blocking GET and POST returning the response text, an asynchronous form POST and a JSON
    /// POST through the engine's web requests, and the re-signing of a URL. Certificates are checked the
    /// standard way; URLs are logged without their query, which may carry tokens.
    /// </summary>
    public sealed class HttpUtil
    {
        public delegate void HttpUtilHttpDelegate(string text);

        public delegate void HttpUtilHttpErrorDelegate(string error);

        /// <summary>One asynchronous request.</summary>
        public sealed class RequestState
        {
            public string Content = "";
            public HttpUtilHttpDelegate? HttpUtilHttpEvent;
            /// <summary>Told when the request fails or times out.</summary>
            public HttpUtilHttpErrorDelegate? HttpUtilHttpError;
            public WebRequest? request;
            public string? response;
        }

        static readonly object flag = new();
        static HttpUtil? instance;

        /// <summary>The most a blocking answer may hold: these are short texts (a gateway's, a notice, a sign-in's
        /// answer), and a host that sends without end would otherwise fill the memory before the time-out.</summary>
        public const int MaxAnswerBytes = 16 * 1024 * 1024;

        // blocking requests only: asynchronous ones go through the engine's web requests
        static readonly HttpClient s_client = new(new SocketsHttpHandler { AllowAutoRedirect = true })
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };

        public static HttpUtil Instance
        {
            get
            {
                lock (flag) return instance ??= new HttpUtil();
            }
        }

        /// <summary>Milliseconds a blocking request may take.</summary>
        public static int SyncTimeoutMs { get; set; } = 8000;

        /// <summary>Seconds an asynchronous form POST may take.</summary>
        public static int AsyncTimeoutSeconds { get; set; } = 20;

        public const int JsonPostTimeoutSeconds = 20;

        string Send(HttpRequestMessage req)
        {
            using var cts = new CancellationTokenSource(SyncTimeoutMs);
            try
            {
                using var res = s_client.Send(req, HttpCompletionOption.ResponseContentRead, cts.Token);
                res.EnsureSuccessStatusCode();
                using var stream = res.Content.ReadAsStream(cts.Token);
                using var reader = new StreamReader(stream, Encoding.UTF8);
                return reader.ReadToEnd();
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                throw new TimeoutException("The request timed out after " + SyncTimeoutMs + " ms");
            }
        }

        public string RequestSyncByGet(string url, out bool isError)
        {
            try
            {
                using var req = new HttpRequestMessage(HttpMethod.Get, url);
                var text = Send(req);
                isError = false;
                return text;
            }
            catch (Exception e) when (e is HttpRequestException or TimeoutException or InvalidOperationException or UriFormatException or IOException or NotSupportedException)
            {
                isError = true;
                NetLog.Warning("HttpUtil.RequestSyncByGet  url=" + LogSafe.Url(url));
                NetLog.Warning(e.Message);
                return "";
            }
        }

        public string RequestSyncByGet(string url, string content, out bool isError)
        {
            var full = string.IsNullOrEmpty(content) ? url : url + "?" + content;
            NetLog.Debug("【PlayingDownload】请求具体网址：" + LogSafe.Url(full));
            return RequestSyncByGet(full, out isError);
        }

        public string RequestSync(string url, string content, out bool isError)
            => RequestSyncByType(url, content, "application/x-www-form-urlencoded", out isError);

        public string RequestSyncByType(string url, string content, string contentType, out bool isError)
            => RequestSyncByType(url, content, contentType, null, out isError);

        /// <summary>A blocking POST with extra request headers.</summary>
        public string RequestSyncByType(string url, string content, string contentType, IReadOnlyDictionary<string, string>? headers, out bool isError)
        {
            try
            {
                using var req = new HttpRequestMessage(HttpMethod.Post, url)
                {
                    Version = HttpVersion.Version10,
                    VersionPolicy = HttpVersionPolicy.RequestVersionOrLower,
                    Content = new ByteArrayContent(Encoding.UTF8.GetBytes(content ?? "")),
                };
                req.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
                if (headers != null)
                    foreach (var (k, v) in headers) req.Headers.TryAddWithoutValidation(k, v);
                var text = Send(req);
                isError = false;
                return text;
            }
            catch (Exception e) when (e is HttpRequestException or TimeoutException or InvalidOperationException or UriFormatException or IOException or NotSupportedException)
            {
                isError = true;
                NetLog.Debug("[HttpUtil]Response Exception " + e.Message + "url:" + LogSafe.Url(url));
                return e.Message;
            }
        }

        /// <summary>
        /// A GET on a worker with the blocking time-out; the text and whether it failed are told on the main thread
        /// at a later frame, so a slow or dead host never holds the window.
        /// </summary>
        public void RequestGetAsync(string url, Action<string, bool> done)
            => OnWorker(() => (RequestSyncByGet(url, out var e), e), done);

        /// <summary>A form POST on a worker, told on the main thread like <see cref="RequestGetAsync"/>.</summary>
        public void RequestPostAsync(string url, string content, Action<string, bool> done)
            => OnWorker(() => (RequestSync(url, content, out var e), e), done);

        static void OnWorker(Func<(string text, bool isError)> work, Action<string, bool> done)
        {
            var main = MainThreadDispatcher.Instance;
            Task.Run(() =>
            {
                (string text, bool isError) r;
                try
                {
                    r = work();
                }
                catch (Exception e)
                {
                    r = (e.Message, true);
                }
                main.Post(() => done(r.text, r.isError));
            });
        }

        /// <summary>A form POST; the text or the failure is told on the main thread.</summary>
        public void RequestAsync(string url, RequestState reqState)
        {
            WebRequest req;
            try
            {
                req = WebRequest.Post(url, reqState.Content ?? "", "application/x-www-form-urlencoded");
                req.timeout = AsyncTimeoutSeconds;
                reqState.request = req;
                req.SendWebRequest().completed += _ => OnAsyncDone(req, url, reqState);
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("HttpUtil", 2, "Admin", "Cannot start a request to {0}: {1}", LogSafe.Url(url), e.Message);
                reqState.HttpUtilHttpError?.Invoke(e.Message);
            }
        }

        static void OnAsyncDone(WebRequest req, string url, RequestState reqState)
        {
            try
            {
                if (req.result == WebRequestResult.Success)
                {
                    reqState.response = req.downloadHandler?.text ?? "";
                    reqState.HttpUtilHttpEvent?.Invoke(reqState.response);
                }
                else
                {
                    var error = req.error ?? req.result.ToString();
                    NetLog.Warning("HttpUtil.RequestAsync url=" + LogSafe.Url(url) + " failed: " + error);
                    reqState.HttpUtilHttpError?.Invoke(error);
                }
            }
            catch (Exception e)
            {
                ReleaseLogger.LogError("HttpUtil", 2, "Admin", "The handler of a request to {0} failed: {1}", LogSafe.Url(url), e);
            }
            finally
            {
                req.Dispose();
                reqState.request = null;
            }
        }

        /// <summary>A JSON POST whose answer is read and dropped.</summary>
        public void StartHttpPostAsync(string url, string jsonParam) => KernelHooks.Routines.StartMonoCoroutine(HttpPost(url, jsonParam, JsonPostTimeoutSeconds));

        /// <summary>The routine of a JSON POST whose answer is read and dropped.</summary>
        internal static IEnumerator HttpPost(string url, string jsonParam, int timeoutSeconds)
        {
            var req = WebRequest.Post(url, Encoding.UTF8.GetBytes(jsonParam ?? ""), "application/json;charset=utf-8");
            req.timeout = timeoutSeconds;
            req.SetRequestHeader("Content-Type", "application/json;charset=utf-8");
            yield return req.SendWebRequest();
            if (req.result != WebRequestResult.Success)
                NetLog.Warning("HttpUtil.HttpPost url=" + LogSafe.Url(url) + " failed: " + (req.error ?? req.result.ToString()));
            _ = req.downloadHandler?.text;
            req.Dispose();
        }

        /// <summary>The URL with its query pairs (less any old "sign"), the given pair, and a new signature.</summary>
        public string GetCustomSignUrl(string sourceUrl, string key, string value) => HttpPostSignUtils.ResignUrl(sourceUrl, key, value);
    }
}
