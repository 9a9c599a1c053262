using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// What the system knows about the device: network type and local address, the platform's device report, the
/// screen notch report and the battery level. Filled once at start-up from the engine and the platform's two
/// reports; only the battery level changes afterwards. A member a report leaves out keeps its value.
/// </summary>
public static class HardwareInfo
{
    public const string UPDATE_DEVICE_INFO = "UPDATE_DEVICE_INFO";
    public const string GET_NOTCH_INFO = "GET_NOTCH_INFO";

    public enum ENetType
    {
        CarrierData = 0,
        WIFIOrCable = 1,
        NoNet = 1000,
    }

    public static ENetType sNetType = ENetType.NoNet;
    public static string? sIp;
    public static string sDeviceId = "";
    public static string sOsVersionStr = "";
    public static string sManufacturer = "";
    public static string sDeviceModel = "";
    public static string sModel = "";
    public static string sCpuString = "";
    public static int sCoreNumbers;
    public static int sMaxCoreFreq;
    public static int sMemoryFree;
    public static int sMemoryTotal;
    public static string sProvidersName = "";
    public static string sTelephonyIMEI = "";
    public static string sLocalMacAddress = "";
    public static string sNetworkInfo = "";
    public static int sBatteryValue;
    public static bool isNotchScreen;
    public static int statusBarHeight;
    public static int currentPhoneWidth;
    public static int currentPhoneHeight;
    public static string? phoneModel;

    /// <summary>The network interfaces as (supports IPv4, unicast addresses), in the system's order; tests put a list here.</summary>
    public static Func<IEnumerable<(bool ipv4, IPAddress[] unicast)>> Interfaces { get; set; } = SystemInterfaces;

    /// <summary>The facts the device grading reads, live.</summary>
    public static readonly dataconfig.IDeviceFacts Facts = new LiveFacts();

    static bool Dev => !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

    static SDKBaseComponent? Sdk => SDKManager.GetSdkInstance();

    public static void Init()
    {
        UpdateNetInfo();
        var notch = Sdk?.GetNotchInfo() ?? "";
        if (notch.Length > 0)
        {
            if (Dev) Debug.Log(notch);
            try
            {
                if (Obj(SdkJson.Parse(notch))?[GET_NOTCH_INFO] is JsonObject n)
                {
                    Read(n, "isNotchScreen", ref isNotchScreen);
                    Read(n, "statusBarHeight", ref statusBarHeight);
                    Read(n, "currentPhoneWidth", ref currentPhoneWidth);
                    Read(n, "currentPhoneHeight", ref currentPhoneHeight);
                    ReadNullable(n, "phoneModel", ref phoneModel);
                }
                Debug.Log("[Notch]c#:isNotchScreen=" + isNotchScreen);
                Debug.Log("[Notch]c#:statusBarHeight=" + statusBarHeight);
                Debug.Log("[Notch]c#:currentPhoneWidth=" + currentPhoneWidth);
                Debug.Log("[Notch]c#:currentPhoneHeight=" + currentPhoneHeight);
                Debug.Log("[Notch]c#:phoneModel=" + phoneModel);
            }
            catch (Exception e) when (IsReadError(e))
            {
                if (Dev) Debug.LogError("The notch report does not read: " + e.Message);
            }
        }
        var device = Sdk?.GetDeviceInfo() ?? "";
        if (device.Length == 0) return;
        Debug.Log("HardwareInfo==>" + LogSafe.MaskText(device));
        try
        {
            ApplyDeviceReport(device);
        }
        catch (Exception e) when (IsReadError(e))
        {
            if (Dev) Debug.LogError("The device report does not read: " + e.Message);
        }
    }

    /// <summary>Copies the members of a device report that are present.</summary>
    public static void ApplyDeviceReport(string report)
    {
        var d = Obj(SdkJson.Parse(report)) ?? throw new JsonException("the device report is not a JSON object");
        Read(d, "DeviceId", ref sDeviceId);
        Read(d, "OsVersion", ref sOsVersionStr);
        Read(d, "Manufacturer", ref sManufacturer);
        Read(d, "DeviceModel", ref sDeviceModel);
        Read(d, "Model", ref sModel);
        Read(d, "CpuString", ref sCpuString);
        Read(d, "CoreNumbers", ref sCoreNumbers);
        Read(d, "MaxCoreFreq", ref sMaxCoreFreq);
        Read(d, "MemoryFree", ref sMemoryFree);
        Read(d, "MemoryTotal", ref sMemoryTotal);
        Read(d, "ProvidersName", ref sProvidersName);
        Read(d, "TelephonyIMEI", ref sTelephonyIMEI);
        Read(d, "LocalMacAddress", ref sLocalMacAddress);
        Read(d, "NetworkInfo", ref sNetworkInfo);
    }

    public static void UpdateNetInfo()
    {
        sNetType = Application.internetReachability switch
        {
            NetworkReachability.ReachableViaLocalAreaNetwork => ENetType.WIFIOrCable,
            NetworkReachability.ReachableViaCarrierDataNetwork => ENetType.CarrierData,
            _ => ENetType.NoNet,
        };
        try
        {
            foreach (var (ipv4, unicast) in Interfaces())
            {
                if (!ipv4 || unicast.Length == 0) continue;
                foreach (var a in unicast)
                {
                    if (a.AddressFamily != AddressFamily.InterNetwork) continue;
                    sIp = a.ToString();
                    return;
                }
            }
        }
        catch (Exception e) when (e is NetworkInformationException or SocketException or PlatformNotSupportedException)
        {
            if (Dev) Debug.LogWarning(string.Format("GetIpAddress: {0}", e.Message));
        }
    }

    static IEnumerable<(bool, IPAddress[])> SystemInterfaces()
        => NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.Supports(NetworkInterfaceComponent.IPv4),
            n.GetIPProperties().UnicastAddresses.Select(u => u.Address).ToArray()));

    /// <summary>An update report: the battery level when it names one.</summary>
    public static void TwUpdateInfo(string info)
    {
        try
        {
            if (Obj(SdkJson.Parse(info ?? ""))?[UPDATE_DEVICE_INFO] is JsonObject u) Read(u, "BatteryValue", ref sBatteryValue);
        }
        catch (Exception e) when (IsReadError(e))
        {
            if (!Dev) return;
            Debug.LogError("The device update does not read: " + e.Message);
            Debug.LogError(LogSafe.MaskText(info));
        }
    }

    public static bool ContainsKey(string jsonData, string name) => SDKBaseComponent.ContainsKey(jsonData, name);

    public static string GetDeviceName() => sModel;
    public static string GetsCpuString() => sCpuString;
    public static int GetGPUHz() => sMaxCoreFreq;
    public static int GetCPUCount() => sCoreNumbers;
    public static int GetMemoryFreeSize() => sMemoryFree;
    public static int GetMemorySize() => sMemoryTotal;
    public static string GetOSVersion() => sOsVersionStr;
    public static int GetBatteryPower() => sBatteryValue;
    public static ENetType GetNetworkType() => sNetType;
    public static string? GetIpAddress() => sIp;
    public static bool GetIsNotchScr() => isNotchScreen;
    public static int GetStatusBarHei() => statusBarHeight;
    public static int GetCurrentPhoneWidth() => currentPhoneWidth;
    public static int GetCurrentPhoneHeight() => currentPhoneHeight;
    public static string? GetPhoneModel() => phoneModel;

    public static long GetSystemAvailStorageSize() => Sdk?.GetSystemAvailSize() ?? 0;
    /// <summary>Free bytes where the downloads go; without a platform, the persistent folder's volume.</summary>
    public static long GetAvailableSdCardStorageSize()
        => Sdk?.GetSDCardAvailSize() ?? Engine.SystemInfo.GetAvailableBytes(Engine.Application.persistentDataPath);
    public static long GetAvailableSizeByPath(string path) => Sdk?.GetAvailableSizeByPath(path) ?? 0;
    public static long GetTotalAvailableStorageSize() => GetSystemAvailStorageSize() + GetAvailableSdCardStorageSize();

    /// <summary>Back to the values before <see cref="Init"/>.</summary>
    public static void Reset()
    {
        sNetType = ENetType.NoNet;
        sIp = null;
        sDeviceId = sOsVersionStr = sManufacturer = sDeviceModel = sModel = sCpuString = "";
        sProvidersName = sTelephonyIMEI = sLocalMacAddress = sNetworkInfo = "";
        sCoreNumbers = sMaxCoreFreq = sMemoryFree = sMemoryTotal = sBatteryValue = 0;
        isNotchScreen = false;
        statusBarHeight = currentPhoneWidth = currentPhoneHeight = 0;
        phoneModel = null;
        Interfaces = SystemInterfaces;
    }

    static bool IsReadError(Exception e) => e is JsonException or InvalidOperationException or FormatException or OverflowException;

    static JsonObject? Obj(JsonNode? n) => n as JsonObject;

    // a member of the wrong kind is a malformed report: it ends the step like any parse error
    static void Read(JsonObject o, string name, ref string field)
    {
        if (o.TryGetPropertyValue(name, out var v)) field = v?.GetValue<string>() ?? "";
    }

    static void ReadNullable(JsonObject o, string name, ref string? field)
    {
        if (o.TryGetPropertyValue(name, out var v)) field = v?.GetValue<string>();
    }

    static void Read(JsonObject o, string name, ref int field)
    {
        if (o.TryGetPropertyValue(name, out var v) && v != null) field = checked((int)v.GetValue<double>());
    }

    static void Read(JsonObject o, string name, ref bool field)
    {
        if (o.TryGetPropertyValue(name, out var v) && v != null) field = v.GetValue<bool>();
    }

    sealed class LiveFacts : dataconfig.IDeviceFacts
    {
        public string Model => sModel;
        public string CpuString => sCpuString;
        public long CoreNumbers => sCoreNumbers;
        public long MaxCoreFreq => sMaxCoreFreq;
        public long MemoryTotal => sMemoryTotal;
        public string OsVersion => sOsVersionStr;
    }
}
