/*
 * Provides doubles for both ends of the SDK layer: a platform that notes what it is asked, script
 * functions that note how they are called, and a builder for the envelopes in between.
 * RecordingPlatform sends its operations through Ask, which first records and then answers from a
 * table that the test fills beforehand. LuaRecorder.Start loads a Lua script and defines the fixed
 * function names in it, after which Calls reads the shared list in call order. Envelope.Of writes
 * the JSON text that the callback handler takes in.
 */
using System.Text.Json.Nodes;
using Game.Tests.BasicSystem.core.lua;

namespace Game.Tests.BasicSystem.SDK;

/// <summary>A platform that records every operation it is asked, with its arguments joined by ",", and answers
/// from a table (the empty text otherwise; a getter's text is read as its number or truth value).</summary>
public sealed class RecordingPlatform : PlatformBase
{
    /// <summary>
    /// Holds one entry per call in call order, repeats included, so a test can check sequence as
    /// well as arguments.
    /// </summary>
    public readonly List<(string op, string data)> Asked = new();
    /// <summary>
    /// Keyed by the operation's method name. A stored null is returned as null, while an absent key
    /// gives the empty text, so a test can tell the two cases apart. Fill it before the call it
    /// should answer.
    /// </summary>
    public readonly Dictionary<string, string?> Answers = new();

    /// <summary>
    /// The tag serves as the object name and cannot change afterwards, since the property has no
    /// setter.
    /// </summary>
    public RecordingPlatform(string tag) => ObjectName = tag;

    public string ObjectName { get; }

    /// <summary>
    /// The call is recorded before the table is looked up, so an operation without a prepared
    /// answer is still listed in Asked.
    /// </summary>
    string? Ask(string op, string data)
    {
        Asked.Add((op, data));
        return Answers.TryGetValue(op, out var a) ? a : "";
    }

    /// <summary>
    /// The invariant culture keeps numbers the same on each machine. Null becomes the empty text,
    /// so in Asked a null argument looks the same as an operation without arguments.
    /// </summary>
    static string Str(object? v) => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Operations that return nothing drop Ask's answer; for them only the record counts.
    /// </summary>
    public override void Init() => Ask("Init", "");
    public override string? GetGateWayUrl() => Ask("GetGateWayUrl", "");
    public override string? GetVerUpdateUrl() => Ask("GetVerUpdateUrl", "");
    public override string? GetPlayingDownloadUrl() => Ask("GetPlayingDownloadUrl", "");
    public override string? GetLoginNotice() => Ask("GetLoginNotice", "");
    public override string? GetPayNotifyEnv() => Ask("GetPayNotifyEnv", "");
    public override string? GetOrderUrl() => Ask("GetOrderUrl", "");
    public override string? GetCustomerServiceUrl() => Ask("GetCustomerServiceUrl", "");
    public override string? GetFirstOpenServerTime() => Ask("GetFirstOpenServerTime", "");
    public override void InitHost(string jsonData) => Ask("InitHost", Str(jsonData));
    public override void CallInitConfigOpeInfo() => Ask("CallInitConfigOpeInfo", "");
    public override void StartLoadingUI() => Ask("StartLoadingUI", "");
    public override void Login(string jsonData) => Ask("Login", Str(jsonData));
    public override void AgainLogin() => Ask("AgainLogin", "");
    public override void FastLogin() => Ask("FastLogin", "");
    public override void TokenVerify(string jsonData) => Ask("TokenVerify", Str(jsonData));
    public override void SwitchUser() => Ask("SwitchUser", "");
    public override void Logout() => Ask("Logout", "");
    public override void Pay(string jsonData) => Ask("Pay", Str(jsonData));
    public override void CallOrderInfo(string jsonData) => Ask("CallOrderInfo", Str(jsonData));
    public override void EnterServer(string jsonData) => Ask("EnterServer", Str(jsonData));
    public override void CreateRole(string jsonData) => Ask("CreateRole", Str(jsonData));
    public override void StartGame(string jsonData) => Ask("StartGame", Str(jsonData));
    public override void RoleUpgrade(string jsonData) => Ask("RoleUpgrade", Str(jsonData));
    public override void RoleHeartBeat(string jsonData) => Ask("RoleHeartBeat", Str(jsonData));
    /// <summary>
    /// The answer "true" in any letter case gives true. Without a prepared answer the empty text
    /// does not parse, so the result is false.
    /// </summary>
    public override bool CheckFuncSupport(int funcType) => bool.TryParse(Ask("CheckFuncSupport", Str(funcType)), out var b) && b;
    public override void CallFunction(int funcType) => Ask("CallFunction", Str(funcType));
    public override void RoleRename(string jsonData) => Ask("RoleRename", Str(jsonData));
    public override void GameEventInfo(string jsonData) => Ask("GameEventInfo", Str(jsonData));
    public override void CustomEvent(string jsonData) => Ask("CustomEvent", Str(jsonData));
    public override void OnClickUIToSDK(string jsonData) => Ask("OnClickUIToSDK", Str(jsonData));
    public override string? GetSyncSdkInfo(string jsonData) => Ask("GetSyncSdkInfo", Str(jsonData));
    public override bool ExitDialog() => bool.TryParse(Ask("ExitDialog", ""), out var b) && b;
    public override void KillGame() => Ask("KillGame", "");
    public override void RestartApp() => Ask("RestartApp", "");
    public override void RealNameAuth() => Ask("RealNameAuth", "");
    public override void CheckRealName() => Ask("CheckRealName", "");
    public override void SetRealNameMode(int mode) => Ask("SetRealNameMode", Str(mode));
    public override void ActivePermissions(string jsonData) => Ask("ActivePermissions", Str(jsonData));
    public override string? RequestPermission(string jsonData) => Ask("RequestPermission", Str(jsonData));
    public override void AskPermission(string jsonData) => Ask("AskPermission", Str(jsonData));
    public override void CheckPermission(string jsonData) => Ask("CheckPermission", Str(jsonData));
    public override void CheckPermissions(string jsonData) => Ask("CheckPermissions", Str(jsonData));
    public override void JumpToAppSettingsPage() => Ask("JumpToAppSettingsPage", "");
    public override void DoCopy(string copyInfo) => Ask("DoCopy", Str(copyInfo));
    public override void CorrelationPhone() => Ask("CorrelationPhone", "");
    public override void SetSendDataTime(int time) => Ask("SetSendDataTime", Str(time));
    public override void SavePhoto(string path) => Ask("SavePhoto", Str(path));
    public override void ShowPhoneAlbum() => Ask("ShowPhoneAlbum", "");
    public override void ScanPhoto() => Ask("ScanPhoto", "");
    public override void SelectAvatar(int flag) => Ask("SelectAvatar", Str(flag));
    public override void ShowPhoneAlbumOri() => Ask("ShowPhoneAlbumOri", "");
    public override void OpenRoleCenter() => Ask("OpenRoleCenter", "");
    public override void GuideToAppStoreReview() => Ask("GuideToAppStoreReview", "");
    public override void GetWebAccountCode() => Ask("GetWebAccountCode", "");
    public override void ReportDeviceInfo(string jsonData) => Ask("ReportDeviceInfo", Str(jsonData));
    public override void UpLoadBuglyUserId(string buglyId) => Ask("UpLoadBuglyUserId", Str(buglyId));
    public override string? GetClientTokenUrl() => Ask("GetClientTokenUrl", "");
    public override string? GetVietnamSpePcPointUrl() => Ask("GetVietnamSpePcPointUrl", "");
    public override string? GetStartGameData() => Ask("GetStartGameData", "");
    public override string? GetAccountBindState() => Ask("GetAccountBindState", "");
    public override void ScanQRCode() => Ask("ScanQRCode", "");
    public override string? GetQRUrl() => Ask("GetQRUrl", "");
    public override void ShareBigLottoAward(string jsonData) => Ask("ShareBigLottoAward", Str(jsonData));
    public override void DoStatistics(string jsonData) => Ask("DoStatistics", Str(jsonData));
    public override void UserDeletion() => Ask("UserDeletion", "");
    public override void InitServerList(string jsonData) => Ask("InitServerList", Str(jsonData));
    public override void InitMyServerList() => Ask("InitMyServerList", "");
    public override string? GetOs() => Ask("GetOs", "");
    public override string? GetAppVersionName() => Ask("GetAppVersionName", "");
    public override string? GetGameId() => Ask("GetGameId", "");
    public override string? GetChannelId() => Ask("GetChannelId", "");
    public override string? GetSubChannelId() => Ask("GetSubChannelId", "");
    public override string? GetSdkType() => Ask("GetSdkType", "");
    public override string? GetSDKBaseJson() => Ask("GetSDKBaseJson", "");
    public override string? GetNotchInfo() => Ask("GetNotchInfo", "");
    public override string? GetDeviceId() => Ask("GetDeviceId", "");
    public override string? GetDeviceInfo() => Ask("GetDeviceInfo", "");
    public override string? GetDeviceIMEI() => Ask("GetDeviceIMEI", "");
    /// <summary>
    /// Text that is not a whole number, the default empty text included, reads as 0 bytes; set
    /// Answers["GetSDCardAvailSize"] to "1024" to get 1024.
    /// </summary>
    public override long GetSDCardAvailSize() => long.TryParse(Ask("GetSDCardAvailSize", ""), out var v) ? v : 0;
    public override long GetSystemAvailSize() => long.TryParse(Ask("GetSystemAvailSize", ""), out var v) ? v : 0;
    public override long GetAvailSizeByPath(string path) => long.TryParse(Ask("GetAvailSizeByPath", Str(path)), out var v) ? v : 0;
    /// <summary>
    /// Unlike the other truth values, this one defaults to true. The empty text fails to parse, and
    /// the negated TryParse then gives true; only a prepared "false" parses and yields false.
    /// </summary>
    public override bool GetChannelIsCanQuitGame() => !bool.TryParse(Ask("GetChannelIsCanQuitGame", ""), out var b) || b;
    public override string? GetToken() => Ask("GetToken", "");
    public override void LuaSubmitDataToPlatform(string jsonData) => Ask("LuaSubmitDataToPlatform", Str(jsonData));
    /// <summary>
    /// Back to the usual default: not logged in unless the table says "true".
    /// </summary>
    public override bool GetCurPlatformIsLogin() => bool.TryParse(Ask("GetCurPlatformIsLogin", ""), out var b) && b;
}

/// <summary>Script functions that write each call as "name(arg,arg)" into one list, read back joined by "|".</summary>
public static class LuaRecorder
{
    /// <summary>The fixed names the callback handler looks up, each recording under its own name.</summary>
    public static readonly string[] FixedNames =
    {
        "login_sys.Logout", "recharge_point_data.OnPay", "recharge_point_data.SetMonetaryUnitOfTheCurrentRegion",
        "recharge_point_data.OnInitOumeiData", "SDKLuaInterface.OnScreenCapture", "SDKLuaInterface.OnUploadLog",
        "SDKLuaInterface.OnSendSdkInfoToClientLua", "email_bind_ui.OnGetBindReceive", "survey_ui.OnGetSdkInfo",
        "login_official_website.OnLoginCode", "login_official_website.OnFastLogin", "knead_face_view.OnScanPhoto",
        "platform_set_data.SetPlatformInfoCallBackData",
    };

    /// <summary>
    /// rec(n) makes a function that appends one line to calls. It counts arguments with select('#',
    /// ...), so nil arguments, trailing ones too, are kept and written as "nil". slots makes its
    /// recorders on first lookup and stores them with rawset, so a later lookup gives the same
    /// function. define walks a dotted path from _G and creates missing tables: for
    /// "login_sys.Logout" it makes the table login_sys and puts a recorder under Logout that writes
    /// the full path.
    /// </summary>
    const string Script = @"
calls = {}
function rec(n)
  return function(...)
    local a = {}
    for i = 1, select('#', ...) do a[i] = tostring((select(i, ...))) end
    calls[#calls + 1] = n .. '(' .. table.concat(a, ',') .. ')'
  end
end
slots = setmetatable({}, { __index = function(t, k) local f = rec(k) rawset(t, k, f) return f end })
function define(path)
  local t = _G
  local parts = {}
  for p in string.gmatch(path, '[^.]+') do parts[#parts + 1] = p end
  for i = 1, #parts - 1 do t[parts[i]] = t[parts[i]] or {} t = t[parts[i]] end
  t[parts[#parts]] = rec(path)
end
";

    public static MemoryLuaClient Start()
    {
        // The script has to load first, because the loop below calls its define function.
        var lua = MemoryLuaClient.Start(("Main", Script));
        // The name goes into a Lua literal in single quotes, so a fixed name must not contain a
        // single quote or a backslash.
        foreach (var n in FixedNames) lua.State.DoString("define('" + n + "')");
        return lua;
    }

    /// <summary>
    /// DoString returns an array of results, and the joined text is the first. With no calls yet,
    /// the join of an empty list gives the empty text.
    /// </summary>
    public static string Calls(MemoryLuaClient lua) => (string)lua.State.DoString("return table.concat(calls, '|')")[0];

    /// <summary>
    /// Replaces the list instead of emptying it. The recorders look up the global calls each time
    /// they run, so functions already handed out write into the new list.
    /// </summary>
    public static void Clear(MemoryLuaClient lua) => lua.State.DoString("calls = {}");

    /// <summary>A recording function named "slots.&lt;name&gt;", recording as name.</summary>
    public static LuaFunc Slot(string name) => SDKBaseCallbackHandler.Lookup("slots." + name)!;
}

/// <summary>
/// Builds envelopes with a JSON writer, so quotes in names or data need no escaping by the caller,
/// unlike the literals written by hand in the tests.
/// </summary>
public static class Envelope
{
    /// <summary>An envelope; code null leaves "ErrorCode" out, data null leaves "Data" out (data is double-encoded).</summary>
    public static string Of(string name, object? code, string? data = null)
    {
        var o = new JsonObject { ["FunctionName"] = name };
        // The code keeps its type: the int 0 is written as 0 and the text "0" as "0", which lets a
        // test try both forms.
        if (code != null) o["ErrorCode"] = JsonValue.Create(code);
        // Assigned as a string, so JSON passed in is escaped as text: {"a":1} becomes
        // "Data":"{\"a\":1}".
        if (data != null) o["Data"] = data;
        return o.ToJsonString();
    }
}
