using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Engine;

/// <summary>
/// The platform's operation settings ("OnConfigOpeInfo"), kept from the SDK's answer, which comes during start-up,
/// until the scripts run. Every kernel creation hands the last answer to the scripts again.
/// </summary>
public sealed class PlaformSetDataCache : Framework.IPlatformDataCache
{
    public const string LuaReceiver = "platform_set_data.SetPlatformInfoCallBackData";

    static PlaformSetDataCache? s_instance;

    JsonObject? cacheData;
    LuaFunc? platformCallbackByLua;

    public static PlaformSetDataCache Instance => s_instance ??= new PlaformSetDataCache();

    public void SetCaCheData(JsonObject? data)
    {
        if (data != null) cacheData = data;
    }

    public JsonObject? GetCaCheData() => cacheData;

    public void SetPlatformDataToLua()
    {
        if (cacheData == null) return;
        var codeText = cacheData["ErrorCode"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : cacheData["ErrorCode"]?.ToJsonString();
        if (!int.TryParse(codeText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code) || code != 0) return;
        // kept across deliveries, but looked up anew when a reload started new scripts
        if (platformCallbackByLua is not { IsCurrent: true }) platformCallbackByLua = SDKBaseCallbackHandler.Lookup(LuaReceiver);
        if (!cacheData.ContainsKey("Data")) return;
        if (cacheData["Data"] is not JsonValue data || !data.TryGetValue<string>(out var text))
        {
            Debug.LogError("Platform data: \"Data\" is not a string");
            return;
        }
        try
        {
            if (SdkJson.Parse(text) is JsonObject obj) platformCallbackByLua?.Call(obj.ToJsonString());
        }
        catch (JsonException e)
        {
            Debug.LogError("Platform data is not JSON: " + e.Message);
        }
    }

    internal static void ResetForTests() => s_instance = null;
}

/// <summary>The start data that the PC launcher hands over: device, channel and client ids.</summary>
public sealed class KoreaPcDdata
{
    public string device_id { get; set; } = "";
    public string channel { get; set; } = "";
    public string client_id { get; set; } = "";

    static readonly JsonSerializerOptions s_json = new() { NumberHandling = JsonNumberHandling.AllowReadingFromString };

    /// <summary>The start data of a JSON object; an empty record (logged) when the text is not one.</summary>
    public static KoreaPcDdata FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return new KoreaPcDdata();
        try
        {
            var d = JsonSerializer.Deserialize<KoreaPcDdata>(json, s_json) ?? new KoreaPcDdata();
            d.device_id ??= "";
            d.channel ??= "";
            d.client_id ??= "";
            return d;
        }
        catch (JsonException e)
        {
            SDKConstants.LogError(SDKConstants.LOG_TAG, "Launcher start data is not a JSON object: " + e.Message);
            return new KoreaPcDdata();
        }
    }
}

/// <summary>The state of one photo upload over HTTP: what is sent, the read buffer and the script's callback.</summary>
public sealed class RequestMsg
{
    public const int BUFFER_SIZE = 1024;

    public StringBuilder requestData;
    public byte[] BufferRead;
    public HttpRequestMessage? request;
    public HttpResponseMessage? response;
    public Stream? streamResponse;
    public byte[]? imageBuffer;

    readonly NLua.LuaFunction? _cb;
    readonly NLua.LuaTable? _parms;
    readonly string _url;
    CancellationTokenSource? _abort;

    public RequestMsg(string url, byte[] imageBuffer, NLua.LuaTable? parms, NLua.LuaFunction? callbackfunc) : this(url, parms, callbackfunc)
        => this.imageBuffer = imageBuffer;

    public RequestMsg(string url, NLua.LuaTable? parms, NLua.LuaFunction? callbackfunc)
    {
        BufferRead = new byte[BUFFER_SIZE];
        requestData = new StringBuilder();
        request = null;
        streamResponse = null;
        _url = url ?? "";
        _parms = parms;
        _cb = callbackfunc;
    }

    public NLua.LuaFunction? cb => _cb;

    public NLua.LuaTable? parms => _parms;

    public string url => _url;

    /// <summary>The token the sender passes with the started request, so that <see cref="Abort"/> can stop it.</summary>
    public CancellationToken Start(HttpRequestMessage started)
    {
        request = started;
        _abort ??= new CancellationTokenSource();
        return _abort.Token;
    }

    /// <summary>Stops the request once it has started; before that there is nothing to stop.</summary>
    public void Abort()
    {
        if (request == null || _abort == null) return;
        _abort.Cancel();
    }
}

/// <summary>One conversation of the private-chat message cache: its key and its messages, oldest first.</summary>
public sealed class MsgItem
{
    public string key;
    public Queue<LuaByteBuffer> msgs;

    public MsgItem(string k, Queue<LuaByteBuffer> m)
    {
        key = k;
        msgs = m ?? new Queue<LuaByteBuffer>();
    }
}
