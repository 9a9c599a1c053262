using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The Java shell of an Android build as a desktop run has it, keyed by the Java class names. The bridge's strategy
/// answers initialisation, host and login the way the editor platform does, by an "SDKCallback" envelope on the next
/// frame; the utility and the screen adaptation report this machine (no notch, the volume's free bytes). Every
/// other call is logged by name only (its data may carry tokens) and gives the platform layer's default.
/// </summary>
public sealed class DesktopJavaSide : IJavaBridge
{
    public const string LogTag = "[DesktopJava]";
    public const string LoadingClassName = "com.pelmo.zorvgameload.LoadingClass";

    public IJavaObject NewObject(string className, params object?[] args) => className switch
    {
        PlatformAndroid.BRIDGE_CLASS => new Bridge(args.Length > 0 ? args[0] as string ?? "" : ""),
        LoadingClassName => new Logged(className, null),
        _ => throw new JavaException("no Java class " + className + " on the desktop"),
    };

    /// <summary>The picture every photo or avatar pick answers with: the sample photo of the streaming folder.</summary>
    public static string SamplePhotoPath => Application.streamingAssetsPath + "/SamplePhoto/sample_photo.jpg";

    public object? CallStatic(string className, string method, params object?[] args)
    {
        if (className == PlatformAndroid.SCREEN_ADAPTATION_CLASS && method == "getNotchInfo") return NotchReport();
        // the web pages are Java activities: the desktop names the call only (its data may carry tokens)
        if (className == WebViewAndroid.SdkClass && method == "getInstance") return new Logged(className, null);
        if (className == Zorv.TovikWebView.WebViewAndroid.ActivityClass && method == "Load")
        {
            SDKConstants.Log(LogTag, className + ".Load (nothing on the desktop)");
            return null;
        }
        throw new JavaException("no static method " + className + "." + method + " on the desktop");
    }

    public object? GetStatic(string className, string field)
    {
        if (className == JavaPlayer.ClassName && field == JavaPlayer.CurrentActivityField) return Activity;
        throw new JavaException("no static field " + className + "." + field + " on the desktop");
    }

    static readonly IJavaObject Activity = new Logged("android.app.Activity", null);

    /// <summary>No cut-out; the window's size and the machine's model.</summary>
    public static string NotchReport() => new JsonObject
    {
        [HardwareInfo.GET_NOTCH_INFO] = new JsonObject
        {
            ["isNotchScreen"] = false,
            ["statusBarHeight"] = 0,
            ["currentPhoneWidth"] = Screen.width,
            ["currentPhoneHeight"] = Screen.height,
            ["phoneModel"] = SystemInfo.deviceModel,
        },
    }.ToJsonString();

    /// <summary>The device report of this machine: memory in kB (the program's own use as "MemoryUsage") and the core
    /// frequency in kHz, as a phone reports them; no telephone, operator or network identifiers.</summary>
    public static string DeviceReport() => new JsonObject
    {
        ["DeviceId"] = "",
        ["OsVersion"] = Environment.OSVersion.Version.ToString(2),
        ["Manufacturer"] = "",
        ["DeviceModel"] = SystemInfo.deviceModel,
        ["Model"] = SystemInfo.deviceModel,
        ["CpuString"] = SystemInfo.processorType,
        ["CoreNumbers"] = SystemInfo.processorCount,
        ["MaxCoreFreq"] = SystemInfo.MaxCoreFrequencyKHz(),
        ["MemoryUsage"] = Environment.WorkingSet / 1024,
        ["MemoryFree"] = SystemInfo.MemAvailableKB(),
        ["MemoryTotal"] = SystemInfo.MemTotalKB(),
        ["ProvidersName"] = "",
        ["TelephonyIMEI"] = "",
        ["LocalMacAddress"] = "",
        ["NetworkInfo"] = Application.internetReachability.ToString(),
    }.ToJsonString();

    /// <summary>Free bytes on the volume of the path; 0 when it cannot be told.</summary>
    public static long FreeBytes(string? path) => string.IsNullOrEmpty(path) ? 0 : Engine.SystemInfo.GetAvailableBytes(path);

    // the platform layer's defaults for the calls nobody serves here: getters give the empty text
    static object? Default(string method) => method switch
    {
        "_checkFuncSupport" or "_exitDialog" => false,
        "_getSdkType" => "0",
        "_requestPermission" or "_getSyncSdkInfo" => "",
        _ when method.StartsWith("_get", StringComparison.Ordinal) => "",
        _ => null,
    };

    /// <summary>A Java object whose served methods answer from a table; every other call is logged.</summary>
    class Logged(string className, Dictionary<string, Func<object?[], object?>>? served) : IJavaObject
    {
        readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);

        protected readonly Dictionary<string, Func<object?[], object?>> Served = served ?? new(StringComparer.Ordinal);

        public string ClassName => className;

        public object? Call(string method, params object?[] args)
        {
            if (Served.TryGetValue(method, out var f)) return f(args);
            SDKConstants.Log(LogTag, ClassName + "." + method + " (nothing on the desktop)");
            return Default(method);
        }

        public object? Get(string field)
            => _fields.TryGetValue(field, out var v) ? v : throw new JavaException("no field " + ClassName + "." + field);

        protected void Set(string field, object? value) => _fields[field] = value;
    }

    /// <summary>The bridge: its strategy and utility exist once "_setStrategy" has chosen them for the receiver.</summary>
    sealed class Bridge : Logged
    {
        readonly string _receiver;

        public Bridge(string receiver) : base(PlatformAndroid.BRIDGE_CLASS, null)
        {
            _receiver = receiver;
            Set("currentStrategy", null);
            Set("gameUtility", null);
            Served["_setStrategy"] = _ =>
            {
                Choose();
                return null;
            };
        }

        void Choose()
        {
            Set("currentStrategy", new Logged("GameStrategy", new(StringComparer.Ordinal)
            {
                ["_init"] = _ => Later(EditorAnswers.InitEnvelope()),
                ["_initHost"] = _ =>
                {
                    EditorAnswers.AskGateway(LogTag, Deliver);
                    return null;
                },
                ["_login"] = _ => Later(EditorAnswers.LoginEnvelope()),
            }));
            Set("gameUtility", new Logged("GameUtility", new(StringComparer.Ordinal)
            {
                ["_getDeviceInfo"] = _ => DeviceReport(),
                ["_getSystemAvailSize"] = _ => FreeBytes(Application.persistentDataPath),
                // the desktop has no card: the downloads' storage is the persistent folder's volume
                ["_getSDCardAvailSize"] = _ => FreeBytes(Application.persistentDataPath),
                ["_getAvailSizeByPath"] = a => FreeBytes(a.Length > 0 ? a[0] as string : null),
                ["_showPhoneAlbum"] = _ => Later(Picked(SDKBaseCallbackHandler.onShowPhoneAlbum)),
                ["_showOriginalPhoneAlbum"] = _ => Later(Picked(SDKBaseCallbackHandler.onShowOriginalPhoneAlbum)),
                ["_selectAvatar"] = _ => Later(Picked(SDKBaseCallbackHandler.onSelectAvatar)),
            }));
        }

        // a pick always chooses the sample photo
        static string Picked(string functionName)
            => EditorAnswers.Envelope(functionName, 0, new JsonObject { ["path"] = SamplePhotoPath }.ToJsonString());

        // the Java side answers on a later frame, never inside the call
        object? Later(string envelope)
        {
            MainThreadDispatcher.Instance.Post(() => Deliver(envelope));
            return null;
        }

        void Deliver(string envelope)
        {
            var go = GameObject.Find(_receiver);
            if (go == null) SDKConstants.LogError(LogTag, "no receiver object " + _receiver + " for the answer");
            else go.SendMessage(SDKConstants.SDK_CALLBACK_METHODNAME, envelope, SendMessageOptions.DontRequireReceiver);
        }
    }
}
