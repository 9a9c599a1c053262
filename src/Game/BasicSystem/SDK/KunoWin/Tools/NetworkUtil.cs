using System.Collections;
using System.Text.Json.Nodes;
using Engine;
using Network;
using WebRequest = Engine.WebRequest;

namespace Vo_Scripts.KunoWin.Tools;

/// <summary>Deployment settings of the PC channel layer, outside the repository; never logged.</summary>
public static class PcChannelSettings
{
    /// <summary>The operator services' signing salt (32 lower-case hexadecimal characters).</summary>
    public static string SaltValue { get; set; } = "";

    /// <summary>The order service's app secret (16 letters and digits).</summary>
    public static string AppSecretValue { get; set; } = "";

    /// <summary>The SDK tags whose builds run on the PC channel layer.</summary>
    public static string[] ChannelTags { get; set; } = { "R1201", "OC1001", "OC2001" };

    /// <summary>The Russian operator's configuration service host (the service is http://host:13006/Config/v2).</summary>
    public static string RussiaConfigHost { get; set; } = "";

    /// <summary>The only host the launcher's user-API address may name.</summary>
    public static string RussiaApiHost { get; set; } = "";

    /// <summary>The host of the Russian payments page (https://host/api/payments?).</summary>
    public static string RussiaPayHost { get; set; } = "";

    /// <summary>The Russian operator's server key ("server_" and 24 letters and digits): only mixed into signatures.</summary>
    public static string RussiaServerKey { get; set; } = "";

    /// <summary>The Wemsi operator's configuration service host, for both of its channels.</summary>
    public static string WemsiConfigHost { get; set; } = "";

    /// <summary>The 360 platform's pay key for this game (32 letters and digits), passed to its pay window.</summary>
    public static string Game360PayKey { get; set; } = "";

    /// <summary>The flash launcher's test account that a failed real-name verification lets in (development builds only).</summary>
    public static string FlashExemptAccount { get; set; } = "";

    /// <summary>The configuration service on its fixed port and path, or empty when no host is set.</summary>
    public static string ConfigService(string host) => string.IsNullOrEmpty(host) ? "" : "http://" + host + ":13006/Config/v2";
}

/// <summary>
/// Blocking and routine-driven web requests of the PC channel layer over the game's HTTP helper, and the operator's
/// query signer. Requests report failure through <c>isError</c>; nothing is raised to the caller.
/// </summary>
public sealed class NetworkUtil
{
    public const string Tag = "NetworkUtils";

    static readonly object flag = new();
    static NetworkUtil? instance;

    public static NetworkUtil Instance
    {
        get
        {
            if (instance != null) return instance;
            lock (flag) return instance ??= new NetworkUtil();
        }
    }

    /// <summary>
    /// Collects pairs for one signed query: the names in ordinal order, each "name=value&amp;", then "sign" and the
    /// MD5 of that text with "salt=" and the operator's salt (the salt itself never in the result). Values are
    /// form-encoded, so a value cannot add a pair.
    /// </summary>
    public sealed class PostSign : SignedQuery
    {
        public PostSign() : base(() => "salt=" + PcChannelSettings.SaltValue) { }
    }

    /// <summary>The state of one asynchronous form POST.</summary>
    public sealed class RequestState
    {
        public string Content = "";
        public HttpUtil.HttpUtilHttpDelegate? HttpUtilHttpEvent;
        public WebRequest? request;
        public string? response;
    }

    static HttpUtil Http => HttpUtil.Instance;

    public string RequestSyncByType(string url, string content, string contentType, IReadOnlyDictionary<string, string>? headers, out bool isError)
        => Http.RequestSyncByType(url, content, contentType, headers, out isError);

    public string RequestSyncByType(string url, string content, string contentType, out bool isError)
        => Http.RequestSyncByType(url, content, contentType, null, out isError);

    public string RequestSync(string url, string content, out bool isError) => Http.RequestSync(url, content, out isError);

    public string RequestSyncByGet(string url, out bool isError) => Http.RequestSyncByGet(url, out isError);

    public string RequestSyncByGet(string url, string content, out bool isError) => Http.RequestSyncByGet(url, content, out isError);

    /// <summary>The URL re-signed by the operator's signer with the given pair added (any old "sign" dropped).</summary>
    public string GetCustomSignUrl(string sourceUrl, string key, string value) => new PostSign().ResignUrl(sourceUrl, key, value);

    /// <summary>One JSON POST whose answer is read and dropped.</summary>
    public IEnumerator HttpPost(string url, string jsonParam) => HttpUtil.HttpPost(url, jsonParam, 3000);

    /// <summary>
    /// A POST of form fields: the answer body goes to <paramref name="callback"/> a step later; a failure passes
    /// {"state":"false","message":"Post Request failed"}.
    /// </summary>
    public IEnumerator RequestByFormDataCo(string url, IEnumerable<KeyValuePair<string, string>> form, Action<string>? callback)
    {
        var req = WebRequest.Post(url, form);
        try
        {
            yield return req.SendWebRequest();
            if (req.result == WebRequestResult.Success)
            {
                var body = req.downloadHandler?.text ?? "";
                Debug.Log(LogSafe.MaskText(body));
                yield return null;
                Tell(callback, body);
            }
            else
            {
                Debug.Log("POST request failed");
                Tell(callback, new JsonObject { ["state"] = "false", ["message"] = "Post Request failed" }.ToJsonString());
            }
        }
        finally
        {
            req.Dispose();
        }
    }

    static void Tell(Action<string>? callback, string text)
    {
        try
        {
            callback?.Invoke(text);
        }
        catch (Exception e)
        {
            KunoLog.Error(Tag, "RequestByFormDataCo >> the callback failed: " + e.Message);
        }
    }

    /// <summary>A form POST of <see cref="RequestState.Content"/>; the answer's text reaches the state's event on the main thread.</summary>
    public void RequestAsync(string url, RequestState reqState)
    {
        var inner = new HttpUtil.RequestState
        {
            Content = reqState.Content ?? "",
            HttpUtilHttpEvent = text =>
            {
                reqState.response = text;
                reqState.request = null;
                reqState.HttpUtilHttpEvent?.Invoke(text);
            },
            HttpUtilHttpError = _ => reqState.request = null,
        };
        Http.RequestAsync(url, inner);
        reqState.request = inner.request;
    }
}
