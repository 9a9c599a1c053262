using Engine;

/// <summary>The performance-monitoring agent of the cloud testing service, as the client uses it.</summary>
public interface ITestingAgent
{
    void EnableDebugMode();
    void Start(string appId);
    void MarkLevelLoad(string sceneName, bool isCustomized);
    void MarkLevelLoadCompleted();
    void SetUserId(string userId);
    void SetLocale(string locale);
    void SetVersionIden(string version);
    void SetQuality(int quality);
    void SetCustomizedDeviceClass(string deviceClass);
    void UpdateNetLatency(int latency);
    void BeginExclude();
    void EndExclude();
}

/// <summary>The agent of a desktop run, where no testing service runs: every call is logged.</summary>
public sealed class LoggingTestingAgent : ITestingAgent
{
    static void Log(string what) => ReleaseLogger.Log("WeTestAgent", 3, "Admin", "testing agent: " + what);

    public void EnableDebugMode() => Log("debug mode");
    public void Start(string appId) => Log("start");
    public void MarkLevelLoad(string sceneName, bool isCustomized) => Log("loading " + sceneName);
    public void MarkLevelLoadCompleted() => Log("loaded");
    public void SetUserId(string userId) => Log("user id set");
    public void SetLocale(string locale) => Log("locale " + locale);
    public void SetVersionIden(string version) => Log("version " + version);
    public void SetQuality(int quality) => Log("quality " + quality);
    public void SetCustomizedDeviceClass(string deviceClass) => Log("device class " + deviceClass);
    public void UpdateNetLatency(int latency) => Log("latency " + latency);
    public void BeginExclude() => Log("exclude from");
    public void EndExclude() => Log("exclude to");
}

/// <summary>
/// Reports scene loads and a few player and device facts to the testing service's agent, the scene marks only in
/// the second mainland localisation and never in a test build on iOS.
/// </summary>
public sealed class WeTestAgent
{
    static WeTestAgent? instance;

    public string AppID = "";
    public bool isDebugMode;
    public bool isIOSTest = true;

    /// <summary>The service's application id (a setting).</summary>
    public static string ServiceAppId { get; set; } = "";

    /// <summary>The agent the calls go to; tests put a recorder here.</summary>
    public static ITestingAgent Agent { get; set; } = new LoggingTestingAgent();

    /// <summary>The build's localisation; tests put one here.</summary>
    public static Func<EnumLocalize> Localize { get; set; } = () => LocalizationMgr.Instance().GetLocalizeEnum();

    public static WeTestAgent Instance => instance ??= new WeTestAgent();

    bool Reporting => !isIOSTest && Localize() == EnumLocalize.China2;

    public void Init()
    {
        isIOSTest = CheckIOSSDKTagIsTest();
        if (isIOSTest || Application.platform == RuntimePlatform.WindowsEditor || Localize() != EnumLocalize.China2) return;
        if (isDebugMode) Agent.EnableDebugMode();
        Agent.Start(ServiceAppId);
    }

    public bool CheckIOSSDKTagIsTest()
        => BuildManifestUtility.GetBuildManifest().SDKTag == "test" && Application.platform == RuntimePlatform.IPhonePlayer;

    public void MarkLoadLevel(string scene_name)
    {
        if (Reporting) Agent.MarkLevelLoad(scene_name, false);
    }

    public void MarkLoadLevelComplete()
    {
        if (Reporting) Agent.MarkLevelLoadCompleted();
    }

    public void SetUserId(string userId) => Agent.SetUserId(userId);
    public void SetLocale(string locale) => Agent.SetLocale(locale);
    public void SetVersionIden(string version) => Agent.SetVersionIden(version);
    public void SetQuality(int quality) => Agent.SetQuality(quality);
    public void SetCustomizedDeviceClass(string deviceclass) => Agent.SetCustomizedDeviceClass(deviceclass);
    public void UpdateNetLatency(int latency) => Agent.UpdateNetLatency(latency);
    public void BeginExclude() => Agent.BeginExclude();
    public void EndExclude() => Agent.EndExclude();

    internal static void ResetForTests()
    {
        instance = null;
        Agent = new LoggingTestingAgent();
        Localize = () => LocalizationMgr.Instance().GetLocalizeEnum();
    }
}

/// <summary>Two device questions of the scripts, answered with fixed texts; real facts are in the device information.</summary>
public static class PhoneInfo
{
    public static string getDevice() => "window";

    public static string getIMEI() => "000000000000000";
}
