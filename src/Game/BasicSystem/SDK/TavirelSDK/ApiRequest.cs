using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Tavirel;

/// <summary>Where the publisher's API is and the key that signs for it; both chosen per deployment.</summary>
public static class SdkSettings
{
    /// <summary>The one address every request goes to (no path is added).</summary>
    public static string ApiEndpoint { get; set; } = "";

    /// <summary>Enters only the signature: never sent, never logged.</summary>
    public static string ClientApiKey { get; set; } = "";
}

public enum RequestResult
{
    START = 0,
    SUCCESS = 1,
    FAILURE = 2,
}

/// <summary>
/// One exchange with the publisher's API: the parameters completed with the core's values and the device facts,
/// signed, written as JSON, sent Base64 in a form field of a random name; the handler hears START, then SUCCESS
/// with the decoded answer or FAILURE with the error.
/// </summary>
public sealed class ApiRequest
{
    public Dictionary<string, string>? postData;
    public string eventName;
    public Action<ApiRequest, RequestResult, string?>? callback;

    public ApiRequest(string eventName, Dictionary<string, string>? postData)
    {
        this.eventName = eventName ?? "";
        this.postData = postData;
    }

    public sealed class Builder
    {
        public string eventName = "";
        public Dictionary<string, string>? postData;

        public ApiRequest Build() => new(eventName, postData);
    }

    public string GetEventName() => eventName;

    public ApiRequest SetCallback(Action<ApiRequest, RequestResult, string?>? handler)
    {
        callback = handler;
        return this;
    }

    /// <summary>Sends the request as a frame task of the SDK's host; it is on its way when this returns.</summary>
    public void Start()
    {
        var host = TaskHost.Instance;
        if (host == null)
        {
            Debug.LogError($"Request {eventName} cannot start before the SDK is initialised");
            return;
        }
        host.GetBehaviour().StartCoroutine(Execute());
    }

    public IEnumerator Execute()
    {
        Debug.Log("Request " + eventName + " starts");
        Notify(RequestResult.START, null);
        var body = BuildBody();
        return ApiTransport.Request(body, OnSuccess, OnFailure);
    }

    /// <summary>The web request of this request, not sent and with no handler called (the heartbeat sends it).</summary>
    public WebRequest CreateWebRequest()
    {
        Debug.Log("Request " + eventName + " starts");
        return ApiTransport.CreatePost(BuildBody());
    }

    void OnSuccess(string answer)
    {
        try
        {
            Debug.Log("Request " + eventName + ", Response: " + LogSafe.MaskText(answer));
            callback?.Invoke(this, RequestResult.SUCCESS, answer);
        }
        catch (Exception e)
        {
            // a handler that cannot read the answer hears the failure instead
            Debug.Log("Request " + eventName + ", Error Response: " + e);
            Notify(RequestResult.FAILURE, e.Message);
        }
    }

    void OnFailure(string error)
    {
        Debug.Log("Request " + eventName + ", Failure Response: " + error);
        Notify(RequestResult.FAILURE, error);
    }

    void Notify(RequestResult result, string? text)
    {
        try
        {
            callback?.Invoke(this, result, text);
        }
        catch (Exception e)
        {
            Debug.LogError($"Request {eventName}: the {result} handler failed: {e}");
        }
    }

    static readonly JsonWriterOptions s_json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Completes, sorts and signs the parameters and writes them as one flat JSON object, signature last.</summary>
    public string BuildBody()
    {
        var data = postData ??= new Dictionary<string, string>();
        data["event"] = eventName;
        var core = SdkCore.Instance;
        data.TryAdd("time", (SdkClock.NowMilliseconds() / 1000).ToString(CultureInfo.InvariantCulture));
        if (!data.ContainsKey("accountId")) data["accountId"] = core.GetAccountId();
        data.TryAdd("serverId", core.GetServerId());
        data.TryAdd("serverName", core.GetServerName());
        data.TryAdd("roleId", core.GetRoleId());
        data.TryAdd("roleName", core.GetRoleName());
        data.TryAdd("package", core.GetPackage());
        if (!data.ContainsKey("token")) data["token"] = core.GetToken();
        foreach (var (key, value) in AndroidUtil.GetDeviceInfo()) data[key] = value;
        data.Remove("signature");
        ParamSorter.SortAscend(data);

        var signing = new StringBuilder();
        var logged = new StringBuilder();
        foreach (var (key, value) in data)
        {
            if (signing.Length > 0)
            {
                signing.Append('&');
                logged.Append('&');
            }
            signing.Append(key).Append('=').Append(value);
            logged.Append(key).Append('=').Append(LogSafe.IsSecret(key) ? LogSafe.Masked : value);
        }
        Debug.Log("param: " + logged);
        signing.Append(SdkSettings.ClientApiKey);
        data["signature"] = Sign(signing.ToString());

        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_json))
        {
            w.WriteStartObject();
            foreach (var (key, value) in data) w.WriteString(key, value ?? "");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    public static string Sign(string text) => TextCodec.Md5Hex(text).Trim();
}

/// <summary>The named requests of the SDK; none has a handler.</summary>
public static class RequestFactory
{
    public static ApiRequest CreateRequest(string eventName, Dictionary<string, string>? postData)
        => new ApiRequest.Builder { eventName = eventName, postData = postData }.Build();

    public static ApiRequest FeedbackRequest(string area) => CreateRequest("feedback", new() { ["area"] = area ?? "" });

    public static ApiRequest PayRequest(PayInfo info) => CreateRequest("tpp", new()
    {
        ["productId"] = info.getProductId() ?? "",
        ["extra"] = info.getExtra() ?? "",
        ["amount"] = info.getAmount() ?? "",
        ["currencyCode"] = info.getCurrencyCode() ?? "",
        ["accountId"] = info.getAccountId() ?? "",
        ["serverId"] = info.getServerId() ?? "",
        ["serverName"] = info.getServerName() ?? "",
        ["roleId"] = info.getRoleId() ?? "",
        ["roleName"] = info.getRoleName() ?? "",
        ["pid"] = info.getPid() ?? "",
    });

    public static ApiRequest OnlineRequest() => CreateRequest("online", null);
    public static ApiRequest InstallRequest() => CreateRequest("tracking-install", null);
    public static ApiRequest OpenRequest() => CreateRequest("tracking-open", null);
    public static ApiRequest ServerRequest() => CreateRequest("tracking-server", null);
    public static ApiRequest RoleRequest() => CreateRequest("tracking-role", null);

    public static ApiRequest OpenServerRequest(int level)
        => CreateRequest("tracking-open-server", new() { ["level"] = level.ToString(CultureInfo.InvariantCulture) });

    public static ApiRequest CustomEventRequest(string name, Dictionary<string, string> values)
        => CreateRequest("tracking-customer-event", new() { ["trackingCustomerEvent"] = name ?? "", ["data"] = DictionaryToText(values) });

    /// <summary>"{", " key:value " per entry in order, "}"; keys and values unchanged.</summary>
    public static string DictionaryToText(Dictionary<string, string> values)
    {
        var sb = new StringBuilder("{");
        foreach (var (key, value) in values) sb.Append(' ').Append(key).Append(':').Append(value).Append(' ');
        return sb.Append('}').ToString();
    }
}

/// <summary>The form, its random field name and the POST to the API endpoint.</summary>
public static class ApiTransport
{
    const string FieldChars = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const int TimeoutSeconds = 30;

    public static List<KeyValuePair<string, string>> BuildForm(string? body, System.Random? random = null)
    {
        var form = new List<KeyValuePair<string, string>>();
        if (body != null) form.Add(new(RandomFieldName(random), TextCodec.ToBase64(body)));
        return form;
    }

    public static string RandomFieldName(System.Random? random = null)
    {
        random ??= new System.Random(Environment.TickCount);
        var name = new char[random.Next(16) + 1];
        for (int i = 0; i < name.Length; i++) name[i] = FieldChars[random.Next(FieldChars.Length)];
        return new string(name);
    }

    public static IEnumerator Request(string? body, Action<string> successCallback, Action<string> failureCallback)
    {
        var form = BuildForm(body);
        Debug.Log("Request-params: " + LogSafe.MaskText(body));
        return Request(form, successCallback, failureCallback);
    }

    public static IEnumerator Request(List<KeyValuePair<string, string>> form, Action<string> successCallback, Action<string> failureCallback)
    {
        using var request = Post(form);
        yield return request.SendWebRequest();
        if (request.result != WebRequestResult.Success)
        {
            var raw = request.downloadHandler?.text;
            var decoded = TextCodec.TryFromBase64(raw);
            Debug.Log("result: " + LogSafe.MaskText(decoded ?? raw));
            var error = request.error ?? "request failed";
            if (!string.IsNullOrEmpty(decoded) && MessageOf(decoded) is { } message) error = message;
            failureCallback(error);
            yield break;
        }
        var answer = TextCodec.TryFromBase64(request.downloadHandler?.text);
        // an answer that is not Base64 is a failure the handler hears, not a task that dies silently
        if (answer == null) failureCallback("the answer is not Base64");
        else successCallback(answer);
    }

    public static WebRequest CreatePost(string? body)
    {
        var form = BuildForm(body);
        Debug.Log("Request-params: " + LogSafe.MaskText(body));
        return Post(form);
    }

    static WebRequest Post(List<KeyValuePair<string, string>> form)
    {
        var request = WebRequest.Post(SdkSettings.ApiEndpoint, form);
        request.timeout = TimeoutSeconds;
        return request;
    }

    static string? MessageOf(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("message", out var m)
                   && m.ValueKind == JsonValueKind.String ? m.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

public static class TextCodec
{
    public static string ToBase64(string text) => Convert.ToBase64String(Encoding.Default.GetBytes(text ?? ""));

    public static string FromBase64(string text) => Encoding.Default.GetString(Convert.FromBase64String(text));

    /// <summary>The decoded text, or null when it is not Base64.</summary>
    public static string? TryFromBase64(string? text)
    {
        if (text == null) return null;
        try
        {
            return FromBase64(text.Trim());
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));
}

public static class ParamSorter
{
    // the order the API checks the signature in: "en-US", whatever the machine's culture
    static readonly StringComparer s_order = StringComparer.Create(CultureInfo.GetCultureInfo("en-US"), false);

    /// <summary>Rebuilds the dictionary with its entries in ascending key order, so it enumerates sorted.</summary>
    public static void SortAscend(Dictionary<string, string> data)
    {
        var entries = data.ToArray();
        Array.Sort(entries, (a, b) => s_order.Compare(a.Key, b.Key));
        data.Clear();
        foreach (var (key, value) in entries) data[key] = value;
    }
}

public static class SdkClock
{
    /// <summary>Milliseconds since 1970 UTC; tests fix it.</summary>
    internal static Func<long> Now = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static long NowMilliseconds() => Now();
}

/// <summary>The component that runs the SDK's frame tasks; it does nothing else.</summary>
public sealed class TaskHostBehaviour : MonoBehaviour
{
}

/// <summary>
/// Owns the object that runs the SDK's requests and heartbeat. The object is kept across scene loads, so a load
/// never ends a pay request or the heartbeat; should it be destroyed anyway, the next use makes a new one.
/// </summary>
public sealed class TaskHost
{
    public static TaskHost? Instance { get; private set; }

    TaskHostBehaviour? _behaviour;

    public static TaskHost Create() => Instance ??= new TaskHost();

    public TaskHostBehaviour GetBehaviour()
    {
        if (_behaviour == null)
        {
            var go = new GameObject("TavirelTaskHost");
            Engine.Object.DontDestroyOnLoad(go);
            _behaviour = go.AddComponent<TaskHostBehaviour>();
        }
        return _behaviour;
    }

    /// <summary>A new process's host (tests): the old object and its tasks go.</summary>
    internal static void Forget()
    {
        if (Instance?._behaviour != null) Engine.Object.Destroy(Instance._behaviour.gameObject);
        Instance = null;
    }
}
