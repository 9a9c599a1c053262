using System.Runtime.Versioning;
using System.Text.Json;
using Engine;

namespace Tavirel;

/// <summary>
/// Reads values under the current user's registry key. The launcher leaves the logged-in account there; only
/// Windows has that registry, other desktops read a JSON file of the same layout for manual runs.
/// </summary>
public interface IRegistryReader
{
    /// <summary>False when the key does not exist; otherwise the named value, null when the key lacks it.</summary>
    bool TryRead(string keyPath, string valueName, out object? value);
}

[SupportedOSPlatform("windows")]
public sealed class WindowsRegistryReader : IRegistryReader
{
    public bool TryRead(string keyPath, string valueName, out object? value)
    {
        using var key = Microsoft.Win32.Registry.CurrentUser.OpenSubKey(keyPath, false);
        value = key?.GetValue(valueName);
        return key != null;
    }
}

/// <summary>
/// A file standing in for the registry: {"Software\\TavirelName": {"key_accountId": "…", …}}. No file, or a file
/// that is not such an object, is a registry without the key.
/// </summary>
public sealed class JsonFileRegistryReader(string? path) : IRegistryReader
{
    public bool TryRead(string keyPath, string valueName, out object? value)
    {
        value = null;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return false;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(keyPath, out var key)
                || key.ValueKind != JsonValueKind.Object)
                return false;
            if (key.TryGetProperty(valueName, out var v))
                value = v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.Number when v.TryGetInt32(out int n) => n,
                    _ => v.GetRawText(),
                };
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"The registry file '{path}' cannot be read: {e.Message}");
            return false;
        }
    }
}

/// <summary>The SDK's two stores: typed values in the stored settings, and the launcher's registry values.</summary>
public static class LocalStore
{
    public const string RegistryKeyPrefix = @"Software\Tavirel";

    /// <summary>The JSON file the desktop reads in place of the registry (a setting; none by default).</summary>
    public static string? RegistryFile { get; set; }

    static IRegistryReader? s_reader;

    /// <summary>The registry of this machine: Windows' own, else the file named by <see cref="RegistryFile"/>.</summary>
    public static IRegistryReader Registry
    {
        get => s_reader ?? (OperatingSystem.IsWindows() ? new WindowsRegistryReader() : new JsonFileRegistryReader(RegistryFile));
        set => s_reader = value;
    }

    public static T GetPref<T>(string key, T defaultValue)
    {
        object result;
        if (typeof(T) == typeof(string)) result = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key, (string)(object)defaultValue!) : defaultValue!;
        else if (typeof(T) == typeof(int)) result = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key, (int)(object)defaultValue!) : defaultValue!;
        else if (typeof(T) == typeof(float)) result = PlayerPrefs.HasKey(key) ? PlayerPrefs.GetFloat(key, (float)(object)defaultValue!) : defaultValue!;
        else throw new NotSupportedException(string.Format("Retrieved cached value type {0} is not supported with key {1}", typeof(T), key));
        return (T)result;
    }

    /// <summary>Stores a text, 32-bit integer or 32-bit float and saves the settings at once.</summary>
    public static void SetPref(string key, object? value)
    {
        switch (value)
        {
            case string s: PlayerPrefs.SetString(key, s); break;
            case int i: PlayerPrefs.SetInt(key, i); break;
            case float f: PlayerPrefs.SetFloat(key, f); break;
            default: throw new NotSupportedException(string.Format("Stored value type {0} is not supported with key {1}", value?.GetType().ToString() ?? "null", key));
        }
        PlayerPrefs.Save();
    }

    /// <summary>A value of the game's key; a missing key or value, or one of another type, gives the default.</summary>
    public static T GetRegistryValue<T>(string name, T defaultValue)
    {
        var keyPath = RegistryKeyPrefix + SdkCore.Instance.GetPackage();
        bool exists;
        object? value;
        try
        {
            exists = Registry.TryRead(keyPath, name, out value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Debug.LogError($"The registry key cannot be read: {e.Message}");
            return defaultValue;
        }
        if (!exists)
        {
            Debug.Log("RegistryKey DOES NOT EXIST");
            return defaultValue;
        }
        if (value is T typed) return typed;
        Debug.Log("Key DOES NOT EXIST");
        return defaultValue;
    }
}
