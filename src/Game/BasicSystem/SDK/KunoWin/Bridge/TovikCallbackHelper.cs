using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
using Engine;
using Vo_Scripts.KunoWin.Platform;
using Vo_Scripts.KunoWin.Tools;

namespace Vo_Scripts.KunoWin.Bridge;

/// <summary>
/// The one way out of the PC channel layer: every result becomes the envelope {FunctionName, ErrorCode, Data}
/// that the Android SDK would send, delivered as "SDKCallback" to the receiver named after the SDK tag. It also
/// joins the two halves of initialisation (configuration and channel) into one "OnInit".
/// </summary>
public sealed class TovikCallbackHelper
{
    public const string TAG = "TovikCallbackHelper";

    static TovikCallbackHelper? s_instance;
    public static TovikCallbackHelper Instance => s_instance ??= new TovikCallbackHelper();

    /// <summary>Compact JSON that keeps non-ASCII text as it is (markup-sensitive characters are still escaped).</summary>
    public static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>The receiver of the callbacks, looked up once by <see cref="init"/>.</summary>
    public GameObject? gameObject;

    // the login record's members in their order; all but appid, channel_id, sub_channel_id, sdktype and os come
    // from the channel's data
    static readonly string[] s_channelMembers = { ParamsConfig.CpAppId, ParamsConfig.Openid, ParamsConfig.Token, ParamsConfig.Nickname };
    static readonly string[] s_channelTail = { ParamsConfig.PI, ParamsConfig.Age, ParamsConfig.DeviceTokens };

    public void init(string sdkTag)
    {
        gameObject = string.IsNullOrEmpty(sdkTag) ? null : GameObject.Find(sdkTag);
        if (gameObject == null) KunoLog.Warn(TAG, "init >> no receiver named " + sdkTag);
    }

    public void OnResult(string functionName, int errorCode) => OnResult(functionName, errorCode, null);

    public void OnResult(string functionName, int errorCode, string? jsonString)
    {
        var envelope = new JsonObject
        {
            [ParamsConfig.FunctionName] = functionName,
            [ParamsConfig.ErrorCode] = errorCode,
        };
        if (!string.IsNullOrEmpty(jsonString)) envelope[ParamsConfig.Data] = jsonString;
        var text = envelope.ToJsonString(Json);
        // the login record carries the player's token: its line names the callback and the code only
        KunoLog.Info(TAG, functionName == FunctionConstant.OnLogin
            ? "OnResult >> " + functionName + " " + errorCode
            : "OnResult >> " + LogSafe.MaskText(text));
        var receiver = gameObject;
        if (receiver != null && receiver) receiver.SendMessage(FunctionConstant.SDKCallbackMethodName, text, SendMessageOptions.DontRequireReceiver);
    }

    /// <summary>"OnInit" 0 with the configuration's data once both halves have succeeded; the later half sends it.</summary>
    public void OnInitSuccess()
    {
        bool config = InitConfigHelper.Instance.IsInitConfigState();
        bool sdk = ChannelSdkPlugin.Instance.GetInitState();
        if (config && sdk)
        {
            OnResult(FunctionConstant.OnInit, ParamsConfig.StatusSuccess, InitConfigHelper.Instance.GetInitConfigData());
            return;
        }
        KunoLog.Info(TAG, "OnInitSuccess Cancel >> isInitConfigState:" + (config ? "True" : "False") + " sdkInitState:" + (sdk ? "True" : "False"));
    }

    public void OnInitFail(string errorMsg) => OnResult(FunctionConstant.OnInit, ParamsConfig.StatusFailed, errorMsg);

    public void OnInitSuccessForChannelSdk()
    {
        if (ChannelSdkPlugin.Instance.GetInitState()) return;
        ChannelSdkPlugin.Instance.UpdateInitState(true);
        OnInitSuccess();
    }

    public void OnInitFailForChannelSdk(string errorMsg)
    {
        ChannelSdkPlugin.Instance.UpdateInitState(false);
        OnInitFail(errorMsg);
    }

    public void OnInitHostSuccess(string jsonString) => OnResult(FunctionConstant.OnInitHost, ParamsConfig.StatusSuccess, jsonString);

    public void OnInitHostFail() => OnResult(FunctionConstant.OnInitHost, ParamsConfig.StatusFailed);

    /// <summary>"OnLogin" 0 with the login record built from the channel's data and the configuration's identity.</summary>
    public void OnLoginSuccess(string jsonString)
    {
        JsonObject? data = null;
        try
        {
            data = string.IsNullOrEmpty(jsonString) ? null : JsonNode.Parse(jsonString) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            KunoLog.Warn(TAG, "OnLoginSuccess >> the channel's login data is not JSON");
        }
        OnResult(FunctionConstant.OnLogin, ParamsConfig.StatusSuccess, LoginRecord(data).ToJsonString(Json));
    }

    public static JsonObject LoginRecord(JsonObject? channel)
    {
        var config = InitConfigHelper.Instance;
        var record = new JsonObject
        {
            [ParamsConfig.Appid] = config.GetAppId(),
            [ParamsConfig.ChannelID] = config.GetChannelId(),
            [ParamsConfig.SubChannelID] = config.GetSubChannelId(),
        };
        foreach (var key in s_channelMembers) record[key] = BaseUtil.OptString(channel, key);
        record[ParamsConfig.SDKType] = config.GetSdkType();
        foreach (var key in s_channelTail) record[key] = BaseUtil.OptString(channel, key);
        record[ParamsConfig.OS] = BaseUtil.GetOs();
        record[ParamsConfig.Exdata] = BaseUtil.OptString(channel, ParamsConfig.Exdata);
        return record;
    }

    public void OnLoginFail(string errorMsg)
        => OnResult(FunctionConstant.OnLogin, ParamsConfig.StatusFailed, new JsonObject { [ParamsConfig.Msg] = errorMsg ?? "" }.ToJsonString(Json));
}
