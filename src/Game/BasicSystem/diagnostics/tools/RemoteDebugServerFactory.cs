using System.Reflection;
using Engine;

/// <summary>
/// Starts the remote scene-inspection server when its module is in the build: found by its type names among the
/// loaded code modules. This build carries no such module, so the factory logs that and does nothing; a second
/// factory removes its own object rather than start a second server.
/// </summary>
public sealed class RemoteDebugServerFactory : MonoBehaviour
{
    public const string ServerTypeName = "RemoteInspector.InspectorServer";
    public const string SettingsTypeName = "RemoteInspector.InspectorSettings";
    public const int DefaultPort = 12000;

    public int ServerPort = DefaultPort;
    public int BroadcastPort = DefaultPort;

    void Awake()
    {
        Type? server = null, settings = null;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            server ??= asm.GetType(ServerTypeName, false);
            settings ??= asm.GetType(SettingsTypeName, false);
            if (server != null && settings != null) break;
        }
        if (server == null || !typeof(Component).IsAssignableFrom(server))
        {
            ReleaseLogger.Log("RemoteDebugServer", 3, "Admin", "No remote inspection module in this build; nothing started");
            return;
        }
        if (Engine.Object.FindObjectsOfTypeAll(server).Length > 0)
        {
            Destroy(gameObject);
            return;
        }
        if (settings != null)
        {
            if (ServerPort == 0) ServerPort = DefaultPort;
            settings.GetField("DefaultServerPort", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.SetValue(null, ServerPort);
            if (BroadcastPort == 0) BroadcastPort = DefaultPort;
            settings.GetField("DefaultBroadcastPort", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.SetValue(null, BroadcastPort);
        }
        gameObject.AddComponent(server);
        Debug.Log("RemoteDebugServer Init Success!!");
    }
}
