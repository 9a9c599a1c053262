/*
 * Forwards static calls to one lazily created SdkCore, which remembers the package, account,
 * server and role and turns each call into requests built by RequestFactory. Init comes first,
 * since it sets up the task host and the online heartbeat before the install or open report goes
 * out. SelectServer, then CreateRole or EnterGame, store the ids that later level events and
 * payments read, so calling them late sends empty ids. Answers arrive in callbacks, and only the
 * install, pay and feedback requests act on theirs.
 */
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Tavirel;

/// <summary>
/// The publisher's PC SDK as the game sees it. The publisher's launcher has logged the user in already; the SDK
/// takes that account over, reports the game's milestones, keeps the client marked online and asks for pay and
/// feedback pages. Nothing here blocks on the network.
/// </summary>
public static class TavirelSDK
{
    public static void Init(string packagName)
    {
        Debug.Log("packagName: " + packagName);
        SdkCore.Instance.Init(packagName);
    }

    public static string GetAccountId() => SdkCore.Instance.GetAccountId();
    public static string GetToken() => SdkCore.Instance.GetToken();
    public static void SelectGameServer(string serverId, string serverName) => SdkCore.Instance.SelectServer(serverId, serverName);
    public static void CreateGameRole(string roleId, string roleName) => SdkCore.Instance.CreateRole(roleId, roleName);
    public static void EnterGame(string roleId, string roleName, int roleLevel) => SdkCore.Instance.EnterGame(roleId, roleName, roleLevel);
    public static void RoleLevelUpgrade(int level) => SdkCore.Instance.RoleLevelUpgrade(level);
    public static void TrackEvent(string name, Dictionary<string, string> values) => SdkCore.Instance.TrackEvent(name, values);
    public static void Pay(PayInfo info, Action<string>? urlCallback) => SdkCore.Instance.Pay(info, urlCallback);
    public static void Feedback(string area) => SdkCore.Instance.Feedback(area);
}

/// <summary>The numbered parameters of the SDK's own events: "af_param_1", "af_param_2", … in list order.</summary>
public static class EventParams
{
    /// <summary>
    /// The position of a value decides its key, so reordering arguments changes what an event
    /// reports: ("7", "East") gives af_param_1 = 7 and af_param_2 = East. A null item becomes ""
    /// and still takes its number, which keeps the later values in place.
    /// </summary>
    public static Dictionary<string, string> NumberedParams(params string[] values)
    {
        var d = new Dictionary<string, string>(values.Length);
        for (int i = 0; i < values.Length; i++) d[string.Format(CultureInfo.InvariantCulture, "af_param_{0}", i + 1)] = values[i] ?? "";
        return d;
    }
}

/// <summary>The SDK's state (package, account, server, role) and its operations; one for the process.</summary>
public sealed class SdkCore
{
    /// <summary>
    /// IsMilestone searches this text for "L", the level and "/", so each entry needs both marks,
    /// the last one included.
    /// </summary>
    public const string MilestoneLevels = "L10/L25/L30/L40/L42/L70/L80/L90/L100/L110/L130/L135/L140/L150/";
    /// <summary>
    /// Preference key: 0 or absent until an install report has succeeded, then 1.
    /// </summary>
    public const string InstallKey = "isInstall";

    static SdkCore? s_instance;
    public static SdkCore Instance => s_instance ??= new SdkCore();

    /// <summary>
    /// Empty means not set yet; the methods that store server and role turn null into "".
    /// </summary>
    string appId = "", accountId = "", token = "", serverId = "", serverName = "", roleId = "", roleName = "";
    readonly Action<ApiRequest, RequestResult, string?> defaultCallback = (_, _, _) => { };

    SdkCore() { }

    public void Init(string appId)
    {
        // Stored before anything is sent, so GetPackage already answers when the first requests
        // are built.
        this.appId = appId ?? "";
        TaskHost.Create();
        OnlineHeartbeat.Instance.Start();
        TrackingInstall();
    }

    public string GetPackage() => appId;
    public string GetServerId() => serverId;
    public string GetServerName() => serverName;
    public string GetRoleId() => roleId;
    public string GetRoleName() => roleName;

    /// <summary>The launcher's account; an empty answer is asked for again next time.</summary>
    public string GetAccountId()
    {
        // Once a non-empty value is read it is kept for the life of this instance, so a later
        // change in the registry is not seen.
        if (accountId.Length == 0) accountId = LocalStore.GetRegistryValue("key_accountId", "");
        return accountId;
    }

    public string GetToken()
    {
        if (token.Length == 0) token = LocalStore.GetRegistryValue("key_token", "");
        return token;
    }

    // ---- tracking reports ----

    public void TrackingInstall()
    {
        if (LocalStore.GetPref(InstallKey, 0) != 0)
        {
            TrackingOpen();
            return;
        }
        RequestFactory.InstallRequest().SetCallback((_, result, _) =>
        {
            // Set only on success: after a failed report the flag stays 0 and the next start
            // reports the install again instead of an open.
            if (result == RequestResult.SUCCESS) LocalStore.SetPref(InstallKey, 1);
        }).Start();
        TrackEvent("first_open", new Dictionary<string, string> { ["first_open"] = "first_open" });
    }

    public void TrackingOpen() => RequestFactory.OpenRequest().Start();

    public void TrackEvent(string name, Dictionary<string, string> values)
        => RequestFactory.CustomEventRequest(name, values ?? new Dictionary<string, string>()).Start();

    public void SelectServer(string serverId, string serverName)
    {
        // Stored first because ServerRequest is passed no server, and so that the event carries
        // the null-free values.
        this.serverId = serverId ?? "";
        this.serverName = serverName ?? "";
        TrackEvent("selectServer", EventParams.NumberedParams(this.serverId, this.serverName));
        RequestFactory.ServerRequest().Start();
    }

    public void CreateRole(string roleId, string roleName)
    {
        this.roleId = roleId ?? "";
        this.roleName = roleName ?? "";
        // The server pair comes from an earlier SelectServer and takes numbers 1 and 2; the role
        // takes 3 and 4.
        TrackEvent("createRole", EventParams.NumberedParams(serverId, serverName, this.roleId, this.roleName));
        RequestFactory.RoleRequest().Start();
    }

    public void EnterGame(string roleId, string roleName, int level)
    {
        this.roleId = roleId ?? "";
        this.roleName = roleName ?? "";
        // The level goes into this request only and is not kept; RoleLevelUpgrade is given its
        // own.
        RequestFactory.OpenServerRequest(level).SetCallback(defaultCallback).Start();
    }

    public void RoleLevelUpgrade(int level)
    {
        var text = level.ToString(CultureInfo.InvariantCulture);
        var values = EventParams.NumberedParams(serverId, serverName, roleId, roleName, text);
        TrackEvent("roleLevelUpgrade", values);
        // Level 30 sends "roleLevelUpgrade" and then "roleLevel30" with the same five values;
        // level 31 sends only the first.
        if (IsMilestone(level)) TrackEvent("roleLevel" + text, values);
    }

    /// <summary>
    /// The closing slash forces a whole-number match: level 1 looks for "L1/", which "L10/" does
    /// not contain. The leading L likewise stops level 5 from matching inside "L25/".
    /// </summary>
    public static bool IsMilestone(int level) => MilestoneLevels.Contains("L" + level.ToString(CultureInfo.InvariantCulture) + "/", StringComparison.Ordinal);

    // ---- pay and feedback ----

    /// <summary>
    /// Asks for the payment page: <paramref name="urlCallback"/> hears "" as the request starts, then the page's
    /// address, or "" when none came. Without a callback the page opens in the browser.
    /// </summary>
    public void Pay(PayInfo info, Action<string>? urlCallback)
    {
        // Account, server and role are taken from the SDK's state, replacing whatever the caller
        // had put in these fields.
        info.setAccountId(GetAccountId());
        info.setServerId(serverId);
        info.setServerName(serverName);
        info.setRoleId(roleId);
        info.setRoleName(roleName);
        RequestFactory.PayRequest(info).SetCallback((_, result, answer) =>
        {
            if (result == RequestResult.SUCCESS)
            {
                using var doc = JsonDocument.Parse(answer ?? "");
                var root = doc.RootElement;
                var code = root.GetProperty("resultCode");
                // A successful request is not enough; the body must also carry 200 as a number.
                // The kind is tested first because TryGetInt32 throws on a non-number, so a text
                // "200" counts as no page.
                if (code.ValueKind == JsonValueKind.Number && code.TryGetInt32(out int c) && c == 200)
                {
                    var url = root.GetProperty("data").GetProperty("paymentUrl").GetString() ?? "";
                    if (urlCallback != null) urlCallback(url);
                    else Application.OpenURL(url);
                    // Leaves before the failure call below, so the callback does not hear "" after
                    // its address.
                    return;
                }
            }
            urlCallback?.Invoke("");
        }).Start();
    }

    public void Feedback(string area)
    {
        RequestFactory.FeedbackRequest(area).SetCallback((_, result, answer) =>
        {
            if (result != RequestResult.SUCCESS) return;
            using var doc = JsonDocument.Parse(answer ?? "");
            Application.OpenURL(doc.RootElement.GetProperty("data").GetProperty("url").GetString() ?? "");
        }).Start();
    }

    /// <summary>A new process's SDK (tests).</summary>
    internal static void Forget()
    {
        // Drops the cached account, token, server and role; the next use of Instance starts empty.
        // The install flag in LocalStore is not reset here.
        s_instance = null;
        TaskHost.Forget();
        OnlineHeartbeat.Forget();
        AndroidUtil.Forget();
    }
}
