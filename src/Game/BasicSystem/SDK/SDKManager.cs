using System.Text;
using Engine;

/// <summary>Log tags, the callback message name and the settings of the SDK layer.</summary>
public static class SDKConstants
{
    public const string LOG_TAG = "[SDK_LOG]";
    public const string CALLBACK_LOG_TAG = "[SDKBaseCallbackHandler]";
    public const string PLATFORM_ANDROID_LOG_TAG = "[PlatformAndroid]";
    public const string PLATFORM_EDITOR_LOG_TAG = "[PlatformEditor]";
    public const string SDK_CALLBACK_METHODNAME = "SDKCallback";
    public const string ANDROID_BRIDGE_JAVA_CLASS = "com.pelmo.zorv.oversea.api.tovik.GameBridge";

    /// <summary>The development gateway (a setting).</summary>
    public static string DEV_HOST_URL { get; set; } = "http://127.0.0.1:8080/GateWays/get?version=0.1&channel=10000";

    public const string DEV_GATEWAY_PATH = "/GateWays/get?version=0.1&channel=10000";

    static string? s_devServiceOrigin;

    /// <summary>Scheme, host and port of the development notice and feedback services (a setting); by default the
    /// development gateway's.</summary>
    public static string DevServiceOrigin
    {
        get => s_devServiceOrigin ?? (Uri.TryCreate(DEV_HOST_URL, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Authority) : "");
        set => s_devServiceOrigin = value;
    }

    /// <summary>The request-signing salt ("salt=" and 32 hex digits), a setting shared with the signing routine; never logged.</summary>
    public static string SALT_VALUE
    {
        get => Network.HttpPostSignUtils.SignSalt;
        set => Network.HttpPostSignUtils.SignSalt = value ?? "";
    }

    /// <summary>The 16-character application secret of the PC channel code (a setting); never logged.</summary>
    public static string APP_SECRET { get; set; } = DefaultAppSecret;

    public const string DefaultAppSecret = "7d2f0b9c4e6a1835";

    public static void Log(string logtag, string msg) => ReleaseLogger.Log("SDK", 1, "Admin", string.Format("{0}==>{1}", logtag, msg));

    public static void LogError(string logtag, string msg) => ReleaseLogger.LogError("SDK", 1, "Admin", string.Format("{0}==>{1}", logtag, msg));
}

/// <summary>The one entry to the platform SDK: creates the component of the build's SDK tag and its callback handler.</summary>
public static class SDKManager
{
    static SDKBaseComponent? mSdkImpl;

    public static void InitEnv()
    {
        mSdkImpl = SDKFactory.CreateSDKComponent();
        var handler = SDKFactory.CreateSDKCallbackHandler();
        mSdkImpl.InitCallbackHandler(handler);
        CoreHooks.SdkComponent = mSdkImpl;
        Framework.KernelServices.SdkSource = () => mSdkImpl;
        Framework.KernelServices.PlatformData = PlaformSetDataCache.Instance;
        Zorv.LanguageHooks.Sdk = mSdkImpl;
    }

    /// <summary>Once the host is ready: the device information, then the testing agent.</summary>
    public static void InitThirdSDK()
    {
        HardwareInfo.Init();
        WeTestAgent.Instance.Init();
    }

    public static SDKBaseComponent? GetSdkInstance() => mSdkImpl;

    /// <summary>XXTEA of the text under the key, as Base64; the text unchanged (with a warning) when either is empty.</summary>
    public static string EncryptToBase64StrByXxtea(string key, string str)
    {
        if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(str))
        {
            Debug.LogWarning("encrypt key is null or empty");
            return str;
        }
        var data = Encoding.UTF8.GetBytes(str);
        using var ms = new Network.XXTea().xxtea_encrypt_ext(data, data.Length, Encoding.UTF8.GetBytes(key), out int len);
        return Convert.ToBase64String(ms.GetBuffer(), 0, len);
    }

    /// <summary>A component without the start-up road, for tests of the platforms that read it.</summary>
    internal static void UseForTests(SDKBaseComponent? component) => mSdkImpl = component;

    internal static void ResetForTests()
    {
        if (ReferenceEquals(Zorv.LanguageHooks.Sdk, mSdkImpl)) Zorv.LanguageHooks.Sdk = new Zorv.NoLanguageSdk();
        mSdkImpl = null;
        SDKBaseCallbackHandler.sdkComponent = null;
        SDKFactory.CreateReleaseComponent = tag => new SDKReleaseComponent(tag ?? "");
    }
}

/// <summary>Chooses the component by the build manifest's SDK tag: "test" (exactly) is the development one.</summary>
public static class SDKFactory
{
    /// <summary>The component for tags other than "test" (a null tag included); start-up tests put a recorder here.</summary>
    public static Func<string?, SDKBaseComponent> CreateReleaseComponent { get; set; } = tag => new SDKReleaseComponent(tag ?? "");

    public static SDKBaseComponent CreateSDKComponent()
    {
        var tag = BuildSdkTag();
        return tag == "test" ? new DevelopSDKComp(tag) : CreateReleaseComponent(tag);
    }

    public static SDKBaseCallbackHandler CreateSDKCallbackHandler() => new(BuildSdkTag() ?? "");

    /// <summary>The build's SDK tag: a desktop build's "win_sdk_config.bytes" when the streaming folder holds one,
    /// else the build manifest's.</summary>
    public static string? BuildSdkTag() => File.Exists(WinSdkConfigPath) ? GetWinSDK() : BuildManifestUtility.GetBuildManifest().SDKTag;

    static string WinSdkConfigPath => Path.Combine(Application.dataPath, "StreamingAssets", "win_sdk_config.bytes");

    /// <summary>The tag of a desktop build from "win_sdk_config.bytes"; "test" when missing or unreadable.</summary>
    public static string GetWinSDK()
    {
        try
        {
            var path = WinSdkConfigPath;
            return File.Exists(path) ? File.ReadAllText(path).Trim() : "test";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "test";
        }
    }
}
