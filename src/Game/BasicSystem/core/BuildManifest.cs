using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Zorv
{
    /// <summary>What kind of build this is; written by the build pipeline. Member names are the JSON names.</summary>
    public sealed class BuildManifest
    {
        public bool IsReleaseVer;
        public bool HasDebugLogOutput;
        public bool isPlayingDownLoad;
        public bool IsPlayingDownLoadPause;
        public bool IsSmallServer;
        public uint LocalizationID;
        public string? SDKTag;
        public bool IsAppStoreVer;
        public string? BuildTime;
        public string? ChannelID;
    }
}

/// <summary>The kind of build the program itself was made as.</summary>
public static class BuildConfiguration
{
    [Flags]
    public enum Build
    {
        Development = 1,
        FinalRelease = 2,
        Distribution = 4,
        Review = 8,
    }

    internal static Build? s_override;

    /// <summary>Always <see cref="Build.Development"/>: what kind of build is shipped is the manifest's to say.</summary>
    public static Build Current => s_override ?? Build.Development;
}

/// <summary>
/// The manifest's reader and writer, compiled with the program: the first frame reads the manifest, and the
/// reflective serializer's first use cost it 25 ms.
/// </summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(Zorv.BuildManifest))]
internal sealed partial class BuildManifestJson : System.Text.Json.Serialization.JsonSerializerContext;

/// <summary>Reads the build manifest once and hands out the shared record.</summary>
public static class BuildManifestUtility
{
    public const string BuildManifestFileName = "BuildManifest.bytes";
    public const string EncryptBuildManifestFileName = "ebm.bytes";
    public const string EncryptKeyFileName = "ek.txt";

    static readonly object s_lock = new();
    static volatile Zorv.BuildManifest? _manifest;
    static bool s_reading;

    /// <summary>
    /// The key of the enciphered manifest, a deployment setting (empty by default). Used when the caller gives
    /// none; never logged.
    /// </summary>
    public static string EncryptKey { get; set; } = "";

    /// <summary>The cached record, read on first use. Readers must not change it.</summary>
    public static Zorv.BuildManifest GetBuildManifest()
    {
        var m = _manifest;
        return m ?? Load();
    }

    /// <summary>True once the manifest is known and says development build (never reads it).</summary>
    internal static bool IsKnownDevelopment => _manifest is { IsReleaseVer: false };

    public static void Clear() => _manifest = null;

    static Zorv.BuildManifest Load()
    {
        lock (s_lock)
        {
            if (_manifest is { } cached) return cached;
            // A nested request while reading (the package reader asking whether to log) sees the fallback.
            if (s_reading) return Fallback();
            s_reading = true;
            try
            {
                return Read();
            }
            finally
            {
                s_reading = false;
            }
        }
    }

    // Without a readable manifest the client acts as a development build.
    static Zorv.BuildManifest Fallback() => new();

    static Zorv.BuildManifest Read()
    {
        string? text = null;
        using (var s = CoreHooks.StreamingAssets.GetFile(BuildManifestFileName))
            if (s != null) text = ReadText(s);
        if (text == null)
        {
            // cached before logging: log receivers ask the manifest
            _manifest = Fallback();
            ReleaseLogger.LogError("BuildManifest", 1, "Admin", "Build Manifest not exists!");
            return _manifest;
        }
        try
        {
            _manifest = JsonSerializer.Deserialize(text, BuildManifestJson.Default.BuildManifest) ?? Fallback();
            return _manifest;
        }
        catch (JsonException e)
        {
            _manifest = Fallback();
            ReleaseLogger.LogError("BuildManifest", 1, "Admin", "Build Manifest is malformed, defaults used: " + e.Message);
            return _manifest;
        }
    }

    static string ReadText(Stream s)
    {
        using var r = new StreamReader(s, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return r.ReadToEnd();
    }

    /// <summary>Sets the localisation in the cached record and rewrites the manifest in the streaming folder.</summary>
    public static void ModifyLocalization(uint localizationID)
    {
        var m = GetBuildManifest();
        m.LocalizationID = localizationID;
        try
        {
            AtomicFile.WriteAllText(Path.Combine(Application.streamingAssetsPath, BuildManifestFileName), ToJson(m) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReleaseLogger.LogError("BuildManifest", 1, "Admin", "Cannot rewrite the build manifest: " + e.Message);
        }
    }

    internal static string ToJson(Zorv.BuildManifest m) => JsonSerializer.Serialize(m, BuildManifestJson.Default.BuildManifest);

    /// <summary>Opens a streaming-folder file for reading and writing, or null when it is missing or cannot be opened.</summary>
    public static Stream? GetFile(string file)
    {
        var path = SafePath.Resolve(Application.streamingAssetsPath, file);
        if (path == null || !File.Exists(path)) return null;
        try
        {
            return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!GetBuildManifest().IsReleaseVer) ReleaseLogger.LogError("BuildManifest", 1, "Admin", e.ToString());
            return null;
        }
    }

    /// <summary>
    /// The text of the enciphered manifest: Base64, then DES (CBC, PKCS#7) with the key's UTF-8 bytes as key and
    /// initialisation vector. An empty key means the <see cref="EncryptKey"/> setting. Deciphering errors go to the caller.
    /// </summary>
    public static string GetDecryptedBuildManifestStr(string keyStr)
    {
        string? text = null;
        using (var s = CoreHooks.StreamingAssets.GetFile(EncryptBuildManifestFileName))
            if (s != null) text = ReadText(s);
        if (text == null)
        {
            ReleaseLogger.LogError("BuildManifest", 1, "Admin", "Build Manifest not exists!");
            return "";
        }
        var key = Encoding.UTF8.GetBytes(string.IsNullOrEmpty(keyStr) ? EncryptKey : keyStr);
        var cipher = Convert.FromBase64String(text);
        using var des = DES.Create();
        des.Key = key;
        return Encoding.UTF8.GetString(des.DecryptCbc(cipher, key, PaddingMode.PKCS7));
    }

    /// <summary>The key setting (empty unless the deployment sets one).</summary>
    public static string GetEncryptKey() => EncryptKey;
}
