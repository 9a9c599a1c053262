using Engine;
using Framework;

namespace Client;

/// <summary>
/// The first scene of the program: the installer component, which takes the client through the start-up
/// sequence and the update screen to the kernel and the scripts.
/// </summary>
public static class Startup
{
    /// <summary>Starts the sequence; false with the reason when the built content is not there to start from.</summary>
    public static bool Begin(ClientOptions options, out string error)
    {
        error = "";
        ComponentTypes.RegisterAssembly(typeof(Startup).Assembly);
        // before the content's shader list names them
        GameShaderPrograms.EnsureRegistered();
        GameLayers.Apply();
        var packages = Path.Combine(Application.streamingAssetsPath, "AssetBundles");
        if (ContentPackages.Mount(packages) == null)
        {
            error = $"The built content could not be mounted from '{packages}' (see the log); build the program again";
            return false;
        }
        // every packaged file is read through the application package; without it the start-up would go on blind
        var apk = ResourcesPath.dataPath;
        if (!File.Exists(apk))
        {
            error = $"The application package '{apk}' is missing; build the program again";
            return false;
        }
        StreamingAssetLoad.Init();
        if (StreamingAssetLoad.ApkFile?.IsOpen != true)
        {
            error = $"The application package '{apk}' cannot be opened as a zip archive; build the program again";
            return false;
        }
        // the core's small packaged files (the build manifest, the first loading picture) come from the package too
        CoreHooks.StreamingAssets = new PackageStreamingAssets();
        if (options.ServerHost != null || options.UpdateServer != null || options.GatewayUrl != null)
            DevelopServer.Use(options.ServerHost, options.ServerPort, options.UpdateServer, options.GatewayUrl);
        LuaScreen.Sample = options.Sample ?? "";
        LuaScreen.Autoplay = options.Autoplay;
        ScriptScreenshot.Wanted = options.Autoplay && options.Screenshot != null;
        // played alone, the run moves by the same game and real time each frame, finishes each load on the frame it
        // starts and draws the same random numbers, so that a loaded machine plays the same fight
        if (options.Autoplay)
        {
            Time.captureFramerate = 60;
            // one physics step a frame: with 50 steps a second against 60 frames, which frames take two steps would
            // follow the frame the level happens to start on, which the servers' answers move
            Time.fixedDeltaTime = Time.captureDeltaTime;
            Engine.Random.reproducible = true;
        }
        // the start-up's language choice and the build's region reach the tables through the language services
        Zorv.LanguageSettings.Bind();
        new GameObject("GameAppInstaller").AddComponent<GameAppInstaller>();
        var report = new GameObject("SampleContentLog");
        Engine.Object.DontDestroyOnLoad(report);
        report.AddComponent<SampleContentLog>();
        return true;
    }
}

/// <summary>
/// --server HOST:PORT, --update-server HOST:PORT and --gateway URL: the game server, the update host's gateway,
/// version service and sub-package list, and the development gateway, over the configuration's. The update host's gateway names the game
/// server and the patch addresses, so it is the one asked when both are given; the development gateway's host still
/// serves the login notices and the other development services.
/// </summary>
static class DevelopServer
{
    public static void Use(string? host, int port, string? update, string? gateway)
    {
        var inner = CoreHooks.ConfigFiles;
        CoreHooks.ConfigFiles = new Overlay(inner, host, port, update, gateway);
        // the loopback game server also answers the online services (chat, voice, storage)
        if (host != null) OnlineSettings.ServiceOrigin = "http://" + (host.Contains(':') ? "[" + host + "]" : host) + ":" + port;
        if (gateway == null) return;
        SDKConstants.DEV_HOST_URL = gateway;
        var origin = new Uri(gateway).GetLeftPart(UriPartial.Authority);
        foreach (var key in DevelopSDKComp.NoticeHosts.Keys.ToList())
            if (string.IsNullOrEmpty(DevelopSDKComp.NoticeHosts[key])) DevelopSDKComp.NoticeHosts[key] = origin;
    }

    sealed class Overlay(IConfigFileLoader inner, string? host, int port, string? update, string? gateway) : IConfigFileLoader
    {
        public byte[]? LoadConfigFile(string resPath, string fileSuffix)
        {
            var bytes = inner.LoadConfigFile(resPath, fileSuffix);
            if (resPath != "LocalConfig/" + ProjectConfigUtility.ConfigFileName) return bytes;
            var node = (bytes == null ? null : System.Text.Json.Nodes.JsonNode.Parse(bytes) as System.Text.Json.Nodes.JsonObject) ?? new();
            if (host != null)
            {
                node["GameServerIp"] = host;
                node["GameServerPort"] = port;
            }
            if (gateway != null) node["HostUrl"] = gateway;
            if (update != null)
            {
                node["HostUrl"] = "http://" + update + "/gateway";
                node["VersionCheckUrl"] = "http://" + update + "/version";
                node["PlayingDownLoadUrl"] = "http://" + update + "/subpackage";
            }
            return System.Text.Encoding.UTF8.GetBytes(node.ToJsonString());
        }
    }
}
