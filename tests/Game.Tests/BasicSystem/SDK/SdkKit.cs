using System.Text.Json.Nodes;
using Game.Tests.BasicSystem.core.lua;

namespace Game.Tests.BasicSystem.SDK;

/// <summary>A platform that records what it is asked and answers from a table (the empty text otherwise).</summary>
public sealed class RecordingPlatform : PlatformBase
{
    public readonly List<(string op, string data)> Asked = new();
    public readonly Dictionary<string, string?> Answers = new();

    public RecordingPlatform(string tag) : base(tag)
    {
    }

    public override string Call(string operation, string sendData)
    {
        Asked.Add((operation, sendData));
        return Answers.TryGetValue(operation, out var a) ? a! : "";
    }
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
        var lua = MemoryLuaClient.Start(("Main", Script));
        foreach (var n in FixedNames) lua.State.DoString("define('" + n + "')");
        return lua;
    }

    public static string Calls(MemoryLuaClient lua) => (string)lua.State.DoString("return table.concat(calls, '|')")[0];

    public static void Clear(MemoryLuaClient lua) => lua.State.DoString("calls = {}");

    /// <summary>A recording function named "slots.&lt;name&gt;", recording as name.</summary>
    public static LuaFunc Slot(string name) => SDKBaseCallbackHandler.Lookup("slots." + name)!;
}

public static class Envelope
{
    /// <summary>An envelope; code null leaves "ErrorCode" out, data null leaves "Data" out (data is double-encoded).</summary>
    public static string Of(string name, object? code, string? data = null)
    {
        var o = new JsonObject { ["FunctionName"] = name };
        if (code != null) o["ErrorCode"] = JsonValue.Create(code);
        if (data != null) o["Data"] = data;
        return o.ToJsonString();
    }
}
