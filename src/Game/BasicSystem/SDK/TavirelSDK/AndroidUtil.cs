using System.Globalization;
using System.Net.NetworkInformation;
using Engine;

namespace Tavirel;

/// <summary>The sixteen device facts every publisher request carries (the name is historical: it serves the PC).</summary>
public static class AndroidUtil
{
    static string? MAC_ADDR, VER_NAME, VER_CODE, OS_NAME, OS_CODE, MODEL, COUNTRY_CODE, DEVICE_ID, CHANNEL;

    /// <summary>The network interfaces as the system lists them: description and physical address.</summary>
    internal static Func<IEnumerable<(string description, string address)>> Interfaces = SystemInterfaces;

    public static Dictionary<string, string> GetDeviceInfo() => new()
    {
        ["model"] = GetDeviceModel(),
        ["versionType"] = "tavirel",
        ["platform"] = GetPlatform(),
        ["deviceType"] = GetDeviceModel(),
        ["deviceIdentifier"] = GetOsVerName(),
        ["appVersionCode"] = GetApkVerCode(),
        ["appVersionName"] = GetApkVerName(),
        ["sysVersionCode"] = GetOsVerCode(),
        ["sysVersionName"] = GetOsVerName(),
        ["imei"] = GetDeviceId(),
        ["channel"] = GetChannel(),
        ["language"] = GetLanguage(),
        ["screenSize"] = GetDisplaySize(),
        ["mac"] = GetMacAddr(),
        ["countryCode"] = GetCountryCode(),
        ["customerId"] = GetCustomerId(),
    };

    public static string GetPlatform() => "pc";

    public static string GetDeviceModel() => MODEL ??= SystemInfo.deviceModel;

    public static string GetOsVerName() => OS_NAME ??= SystemInfo.operatingSystem;

    public static string GetOsVerCode() => OS_CODE ??= SystemInfo.operatingSystem;

    public static string GetApkVerName()
    {
        if (VER_NAME == null) VER_NAME = VER_CODE = Application.version;
        return VER_NAME;
    }

    public static string GetApkVerCode()
    {
        if (VER_CODE == null) VER_NAME = VER_CODE = Application.version;
        return VER_CODE;
    }

    public static string GetLanguage() => Application.systemLanguage.ToString();

    public static string GetDisplaySize()
    {
        var r = Screen.currentResolution;
        return r.width + "x" + r.height;
    }

    public static string GetCountry()
    {
        try
        {
            return RegionInfo.CurrentRegion.Name;
        }
        catch (ArgumentException)
        {
            return "";
        }
    }

    // never filled: the region is read anew each time
    public static string GetCountryCode() => COUNTRY_CODE ?? GetCountry();

    public static string GetDeviceId() => DEVICE_ID ??= LocalStore.GetRegistryValue("key_deviceId", SystemInfo.deviceUniqueIdentifier);

    public static string GetChannel() => CHANNEL ??= LocalStore.GetRegistryValue("channel", "");

    /// <summary>The package and device's MD5, kept in the stored settings; recomputing it gives the same value.</summary>
    public static string GetCustomerId()
    {
        var id = LocalStore.GetPref("customerId", "");
        if (!string.IsNullOrEmpty(id)) return id;
        id = TextCodec.Md5Hex(SdkCore.Instance.GetPackage() + GetDeviceId());
        LocalStore.SetPref("customerId", id);
        return id;
    }

    public static string GetMacAddr()
    {
        if (MAC_ADDR != null) return MAC_ADDR;
        MAC_ADDR = "";
        foreach (var (description, address) in Interfaces())
        {
            Debug.Log(description);
            MAC_ADDR = address;
            if (description == "en0" || MAC_ADDR.Length > 0) break;
        }
        return MAC_ADDR;
    }

    static IEnumerable<(string, string)> SystemInterfaces()
    {
        NetworkInterface[] all;
        try
        {
            all = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            yield break;
        }
        foreach (var ni in all) yield return (ni.Description, ni.GetPhysicalAddress().ToString());
    }

    /// <summary>Forgets the cached facts (a new run of the process, for tests).</summary>
    internal static void Forget()
    {
        MAC_ADDR = VER_NAME = VER_CODE = OS_NAME = OS_CODE = MODEL = COUNTRY_CODE = DEVICE_ID = CHANNEL = null;
        Interfaces = SystemInterfaces;
    }
}
