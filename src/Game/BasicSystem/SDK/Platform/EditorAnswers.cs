using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

/// <summary>
/// What a platform without a publisher SDK answers to the start-up requests, shared by the editor platform and the
/// desktop Java side: initialisation succeeds, the host comes from the development gateway, the login is the test
/// account kept in the stored settings. Each answer is one compact callback envelope.
/// </summary>
public static class EditorAnswers
{
    public const int GatewayAttempts = 3;

    static readonly JsonWriterOptions s_compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The asynchronous GET of the gateway; tests put a recorder here.</summary>
    public static Action<string, Action<string, bool>> HttpGetAsync { get; set; } = (url, done) => Network.HttpUtil.Instance.RequestGetAsync(url, done);

    /// <summary>{"FunctionName", "ErrorCode" (a number), "Data" (a string, left out when null)}, in that order.</summary>
    public static string Envelope(string functionName, int code, string? data = null)
        => Write(w =>
        {
            w.WriteString("FunctionName", functionName);
            w.WriteNumber("ErrorCode", code);
            if (data != null) w.WriteString("Data", data);
        });

    /// <summary>The stored test account id; "" when none is stored.</summary>
    public static string StoredAccountId() => PlayerPrefs.GetString(DevelopSDKComp.PREFIX_MACHINE + DevelopSDKComp.prefsNameId, "");

    /// <summary>The login data: the account id as "openid" and "token", every other member empty.</summary>
    public static string LoginData(string accountId)
        => Write(w =>
        {
            w.WriteString("openid", accountId);
            w.WriteString("token", accountId);
            foreach (var m in new[] { "nickname", "appid", "sub_channel_id", "sdktype", "channel_id", "os", "exdata" }) w.WriteString(m, "");
        });

    public static string InitEnvelope() => Envelope(SDKBaseCallbackHandler.onInit, 0);

    public static string LoginEnvelope() => Envelope(SDKBaseCallbackHandler.onLogin, 0, LoginData(StoredAccountId()));

    /// <summary>
    /// Asks the development gateway up to three times without a pause; the first answer goes out as "OnInitHost"
    /// 0 with the answer as data. When all three fail, "OnInitHost" 1 with the gateway error text goes out, so the
    /// start-up offers its retry instead of waiting for ever.
    /// </summary>
    public static void AskGateway(string logTag, Action<string> send)
    {
        var url = SDKConstants.DEV_HOST_URL;
        void Attempt(int n) => HttpGetAsync(url, (text, isError) =>
        {
            if (!isError)
            {
                SDKConstants.Log(logTag, "InitHost>>" + LogSafe.MaskText(text));
                send(Envelope(SDKBaseCallbackHandler.onInitHost, 0, text ?? ""));
            }
            else if (n < GatewayAttempts) Attempt(n + 1);
            else
            {
                SDKConstants.LogError(logTag, "InitHost: the gateway " + LogSafe.Url(url) + " did not answer " + GatewayAttempts + " times");
                send(Envelope(SDKBaseCallbackHandler.onInitHost, 1, SDKText.Get(2794)));
            }
        });
        Attempt(1);
    }

    static string Write(Action<Utf8JsonWriter> body)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, s_compact))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }
}
