namespace Vo_Scripts.KunoWin.Platform;

/// <summary>The server and role the game last reported, for the order request and the channels; empty values never
/// overwrite stored ones.</summary>
public sealed class GameRoleInfo
{
    static GameRoleInfo? s_instance;
    public static GameRoleInfo Instance => s_instance ??= new GameRoleInfo();

    string _serverId = "", _serverName = "", _roleId = "", _roleName = "", _roleLevel = "";

    static void Keep(ref string field, string? value)
    {
        if (!string.IsNullOrEmpty(value)) field = value;
    }

    public void SetServerId(string? v) => Keep(ref _serverId, v);
    public void SetServerName(string? v) => Keep(ref _serverName, v);
    public void SetRoleId(string? v) => Keep(ref _roleId, v);
    public void SetRoleName(string? v) => Keep(ref _roleName, v);
    public void SetRoleLevel(string? v) => Keep(ref _roleLevel, v);

    public string GetServerId() => _serverId;
    public string GetServerName() => _serverName;
    public string GetRoleId() => _roleId;
    public string GetRoleName() => _roleName;
    public string GetRoleLevel() => _roleLevel;

    /// <summary>Forgets everything (a new process state for tests).</summary>
    internal static void Reset() => s_instance = null;
}
