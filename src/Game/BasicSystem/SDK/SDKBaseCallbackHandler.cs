using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>The receiver of the "SDKCallback" engine message: hands each envelope to the chain.</summary>
public sealed class SdkCallbackEntity : MonoBehaviour
{
    Action<string>? _chain;

    public void AddCallback(Action<string> callback) => _chain += callback;

    public void RemoveCallback(Action<string> callback) => _chain -= callback;

    public void SDKCallback(string result) => _chain?.Invoke(result);
}

/// <summary>
/// Decodes the SDK's callback envelopes ({"FunctionName", "ErrorCode", "Data"}) and passes them to the start-up
/// callbacks, the event bus and the script functions stored with the requests.
/// </summary>
public class SDKBaseCallbackHandler
{
    public static SDKBaseComponent? sdkComponent;

    public Callback<bool, string>? initCallback;
    public Callback<bool, string>? initHostCallback;
    public Callback<bool>? exitCallback;
    public LuaFunc? initHostCallbackByLua;
    public LuaFunc? loginCallbackByLua;
    public LuaFunc? logoutCallbackByLua;
    public LuaFunc? switchUserCallbackByLua;
    public LuaFunc? payCallbackByLua;
    public LuaFunc? realNameAuthCallbackByLua;
    public LuaFunc? realNameCheckCallbackByLua;

    readonly HashSet<string> limitDebugCallEventList = new(StringComparer.Ordinal) { "OnTrimMemory", "OnLowMemory" };
    readonly HashSet<string> briefDebugCallEventList = new(StringComparer.Ordinal) { "OnLogin", "OnPay" };
    readonly Dictionary<string, float> _lastLogged = new(StringComparer.Ordinal);

    protected GameObject sdkGo;
    protected SdkCallbackEntity callbackEntity;

    public SDKBaseCallbackHandler(string gameObjectName)
    {
        SDKConstants.Log(SDKConstants.CALLBACK_LOG_TAG, "Install====>" + gameObjectName);
        sdkGo = new GameObject(gameObjectName);
        callbackEntity = sdkGo.AddComponent<SdkCallbackEntity>();
        callbackEntity.AddCallback(OnPlatformCallBack);
        Engine.Object.DontDestroyOnLoad(sdkGo);
    }

    public SdkCallbackEntity Entity => callbackEntity;

    /// <summary>The script function of that dotted name, or null when the scripts have none.</summary>
    public static LuaFunc? Lookup(string? funcName)
        => string.IsNullOrEmpty(funcName) ? null : LuaClient.Instance?.GetFunction(funcName);

    public void OnPlatformCallBack(string result)
    {
        JsonObject? json;
        try
        {
            json = JsonNode.Parse(result) as JsonObject;
        }
        catch (JsonException e)
        {
            Debug.LogError("SDK callback is not JSON: " + e.Message);
            return;
        }
        if (json == null || json["FunctionName"] is not JsonValue nameValue || !nameValue.TryGetValue<string>(out var name)) return;
        CheckDebugSdkCallBack(name, result, json);
        try
        {
            Dispatch(name, json);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            Debug.LogError("SDK callback " + name + " could not be handled: " + e.Message);
        }
    }

    void CheckDebugSdkCallBack(string eventName, string result, JsonObject json)
    {
        var text = result;
        if (BuildManifestUtility.GetBuildManifest().IsReleaseVer)
        {
            if (limitDebugCallEventList.Contains(eventName))
            {
                float now = Time.realtimeSinceStartup;
                if (_lastLogged.TryGetValue(eventName, out var last) && now - last < 1f) return;
                _lastLogged[eventName] = now;
            }
            if (briefDebugCallEventList.Contains(eventName)) text = "FunctionName:" + eventName + "ErrorCode:" + CodeText(json);
        }
        SDKConstants.Log(SDKConstants.CALLBACK_LOG_TAG, "OnPlatformCallBack===>" + text);
    }

    static string CodeText(JsonObject json) => json["ErrorCode"] switch
    {
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonNode n => n.ToJsonString(),
        _ => "",
    };

    /// <summary>The "ErrorCode" as a 32-bit decimal number (numbers and numeric texts alike); null when it is neither.</summary>
    protected static int? Code(JsonObject json)
        => int.TryParse(CodeText(json), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var c) ? c : null;

    protected static string DataText(JsonObject json) => json["Data"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    static string DataJson(JsonObject json) => JsonNode.Parse(DataText(json))?.ToJsonString() ?? "null";

    protected virtual void Dispatch(string name, JsonObject json)
    {
        switch (name)
        {
            case "OnInit": OnInit(json); break;
            case "OnInitHost": OnInitHost(json); break;
            case "OnLogin":
                if (Code(json) == 0 && json["Data"] != null) loginCallbackByLua?.Call(DataJson(json));
                break;
            case "OnLogout":
                if (Code(json) == 0) (logoutCallbackByLua ?? Lookup("login_sys.Logout"))?.Call(true);
                break;
            case "OnSwitchAccount":
                if (Code(json) == 0) (switchUserCallbackByLua ?? Lookup("login_sys.Logout"))?.Call(true);
                break;
            case "OnPay":
                if (Code(json) is { } pay) (payCallbackByLua ?? Lookup("recharge_point_data.OnPay"))?.Call(pay.ToString(CultureInfo.InvariantCulture));
                break;
            case "OnRealNameAuth":
                if (Code(json) == 0) realNameAuthCallbackByLua?.Call(DataJson(json));
                break;
            case "OnRealNameCheck":
                if (Code(json) == 0) realNameCheckCallbackByLua?.Call(DataJson(json));
                break;
            case "OnLowMemory": Messenger.Broadcast("MSG_LOW_MEMORY_WARNING"); break;
            case "OnTrimMemory":
                if (Code(json) == 0 && JsonNode.Parse(DataText(json))?["level"]?.GetValue<int>() is 10 or 15) Messenger.Broadcast("MSG_LOW_MEMORY_WARNING");
                break;
            case "OnConfigurationChanged":
                if (Code(json) == 0)
                {
                    Messenger.Broadcast("MSG_CONFIGURATION_CHANGED", DataText(json));
                    LuaNotifier.Instance.dispatchCmd("MSG_CONFIGURATION_CHANGED", DataText(json));
                }
                break;
            case "OnScreenCapture":
                if (Code(json) == 0) Lookup("SDKLuaInterface.OnScreenCapture")?.Call();
                break;
            case "OnConfigOpeInfo": PlaformSetDataCache.Instance.SetCaCheData(json); break;
        }
    }

    protected virtual void OnInit(JsonObject json)
    {
        if (Code(json) is not { } code) return;
        if (initCallback == null)
        {
            SDKConstants.Log(SDKConstants.CALLBACK_LOG_TAG, "OnInit without a waiting start-up callback");
            return;
        }
        if (code == 0)
        {
            var sdk = sdkComponent;
            if (sdk != null && sdk.GetIsOuMeiChannel(sdk.GetChannelId()))
            {
                var data = JsonNode.Parse(DataText(json))!;
                var cdn = data["cdn"]?.GetValue<string>() ?? "";
                sdk.SetSDKInitSdkCallbackforOumei(cdn.Split(';'), 0, data["server_type"]?.ToString() ?? "");
            }
            Debug.Log("************************SdKBaseCallBackHandlerSdk Init***************************" + initCallback.Method.Name);
            initCallback(true, "SDKBaseCallbackHandler SDK Init Success:" + code);
            return;
        }
        var text = SDKText.Get(9532, code);
        var d = DataText(json);
        if (d.Length > 0 && d != "0") text += "[" + d + "]";
        initCallback(false, text);
    }

    protected virtual void OnInitHost(JsonObject json)
    {
        if (Code(json) is not { } code) return;
        if (initHostCallback == null)
        {
            SDKConstants.Log(SDKConstants.CALLBACK_LOG_TAG, "OnInitHost without a waiting start-up callback");
            return;
        }
        if (code != 0)
        {
            initHostCallback(false, SDKText.Get(9532, code));
            return;
        }
        var reply = JsonNode.Parse(DataText(json))!;
        var status = reply["status"]?.ToString() ?? "";
        if (status == "0")
        {
            var data = reply["data"]!;
            int.TryParse(data["port"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var port);
            int.TryParse(data["area_id"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var area);
            sdkComponent?.SetHostInfoFromSdkCallback(data["host"]?.ToString() ?? "", port, (data["resource_url"]?.ToString() ?? "").Split(';'),
                data["server_list"]?.ToJsonString() ?? "", area);
            initHostCallback(true, "Common Host Init Success:" + code);
            return;
        }
        var message = reply["message"]?.ToString();
        initHostCallback(false, message ?? SDKText.Get(9532, code) + "[" + status + "]");
    }
}

/// <summary>Localised texts of the SDK layer, by id, with the code; the localisation table comes with the resources.</summary>
public static class SDKText
{
    public static Func<int, string> Localised { get; set; } = id => id switch
    {
        9532 => "SDK error {0}",
        2794 => "Gateway error {0}",
        _ => "text " + id,
    };

    public static string Get(int id, int code) => string.Format(CultureInfo.InvariantCulture, Localised(id), code);
}

/// <summary>The platform's operation settings, kept from the SDK's answer until the scripts run.</summary>
public sealed class PlaformSetDataCache : Framework.IPlatformDataCache
{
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
        if (!int.TryParse(cacheData["ErrorCode"]?.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var code) || code != 0) return;
        if (platformCallbackByLua == null || LuaClient.GetMainState() == null)
            platformCallbackByLua = LuaClient.Instance?.GetFunction("platform_set_data.SetPlatformInfoCallBackData");
        if (cacheData["Data"] is not JsonValue data || !data.TryGetValue<string>(out var text)) return;
        try
        {
            if (JsonNode.Parse(text) is JsonObject obj) platformCallbackByLua?.Call(obj.ToJsonString());
        }
        catch (JsonException e)
        {
            Debug.LogError("Platform data is not JSON: " + e.Message);
        }
    }

    internal static void ResetForTests() => s_instance = null;
}
