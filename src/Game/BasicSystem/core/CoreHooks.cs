using Engine;

/// <summary>Opens a file of the application package's streaming assets.</summary>
public interface IStreamingAssetLoad
{
    /// <summary>The named file for reading, or null when it does not exist.</summary>
    Stream? GetFile(string file);
}

/// <summary>Finds a configuration file, a downloaded copy before the built-in one.</summary>
public interface IConfigFileLoader
{
    /// <summary>The bytes of "&lt;resPath&gt;.&lt;fileSuffix&gt;", or null when none exists.</summary>
    byte[]? LoadConfigFile(string resPath, string fileSuffix);
}

/// <summary>What the core reads of the platform SDK component once it exists.</summary>
public interface ISDKComponent
{
    string GetHostUrl();
    int GetPort();
    string GetCheckVersionUpdataUrl();
    string GetPlayingDownloadUrl();
}

/// <summary>Where the download-while-playing manager put a resource: its sub-package folder.</summary>
public interface IResSubDicSource
{
    /// <summary>The folder ("&lt;asset list name&gt;/") holding the resource, or the empty string when none does.</summary>
    string GetResSubDic(string resName);
}

/// <summary>A physics ray cast against a layer mask.</summary>
public interface IPhysicsRaycast
{
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Vector3 hitPoint);
}

/// <summary>
/// Where the core reaches the package, the configuration files, the SDK, physics and the play-while-download lists.
/// Seams that tests replace; each slot's value is the program's own service.
/// </summary>
public static class CoreHooks
{
    public static IStreamingAssetLoad StreamingAssets { get; set; } = new FolderStreamingAssets();

    public static IConfigFileLoader ConfigFiles { get; set; } = new BundleConfigFiles();

    /// <summary>The current SDK component; none before the SDK has started.</summary>
    public static ISDKComponent? SdkComponent { get; set; }

    public static IPhysicsRaycast Physics { get; set; } = new EnginePhysicsRaycast();

    public static IResSubDicSource ResSubDic { get; set; } = new Framework.PlayingDownloadSubDic();

    /// <summary>Puts every slot back to the program's service.</summary>
    internal static void Reset()
    {
        StreamingAssets = new FolderStreamingAssets();
        ConfigFiles = new BundleConfigFiles();
        SdkComponent = null;
        Physics = new EnginePhysicsRaycast();
        ResSubDic = new Framework.PlayingDownloadSubDic();
    }
}

/// <summary>Resolves names from outside inside a root folder; anything that leads out is refused.</summary>
public static class SafePath
{
    /// <summary>The full path of <paramref name="name"/> under <paramref name="root"/>, or null (logged) when it leads out.</summary>
    public static string? Resolve(string root, string name)
    {
        if (string.IsNullOrEmpty(root)) return null;
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.Split('/', '\\').Contains(".."))
        {
            ReleaseLogger.LogError("SafePath", 2, "Admin", "Refused a path outside its folder: {0}", name ?? "");
            return null;
        }
        // no file name holds a null character; the path functions would throw on it
        if (name.Contains('\0'))
        {
            ReleaseLogger.LogError("SafePath", 2, "Admin", "Refused a path with a null character: {0}", name.Replace('\0', '?'));
            return null;
        }
        var fullRoot = Path.GetFullPath(root).TrimEnd('/') + "/";
        var full = Path.GetFullPath(Path.Combine(fullRoot, name));
        if (!full.StartsWith(fullRoot, StringComparison.Ordinal) || LeadsOut(full, fullRoot))
        {
            ReleaseLogger.LogError("SafePath", 2, "Admin", "Refused a path outside its folder: {0}", name);
            return null;
        }
        return full;
    }

    /// <summary>A file of the persistent folder named by the scripts, as a path under it or a full path into it, or
    /// null (logged) when it leads out.</summary>
    public static string? Persistent(string path)
    {
        var root = Engine.Application.persistentDataPath;
        return Path.IsPathRooted(path) ? Resolve(root, Path.GetRelativePath(root, path)) : Resolve(root, path);
    }

    // A link inside the root that points elsewhere is refused as well, be it the file or a folder on the way to it.
    static bool LeadsOut(string full, string fullRoot)
    {
        try
        {
            for (var p = full; p.Length > fullRoot.Length; p = Path.GetDirectoryName(p) ?? "")
            {
                FileSystemInfo info = Directory.Exists(p) ? new DirectoryInfo(p) : new FileInfo(p);
                if (!info.Exists || info.LinkTarget == null) continue;
                var target = info.ResolveLinkTarget(true);
                if (target == null || !(Path.GetFullPath(target.FullName) + "/").StartsWith(fullRoot, StringComparison.Ordinal)) return true;
            }
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }
}

/// <summary>The streaming folder on disk, until the program's start-up opens the application package (tests read their folder).</summary>
internal sealed class FolderStreamingAssets : IStreamingAssetLoad
{
    public Stream? GetFile(string file)
    {
        var path = SafePath.Resolve(Application.streamingAssetsPath, file);
        if (path == null) return null;
        if (!File.Exists(path))
        {
            if (BuildManifestUtility.IsKnownDevelopment) ReleaseLogger.LogWarning("StreamingAssetLoad", 2, "Admin", "file: {0} not find!", file);
            return null;
        }
        try
        {
            return File.OpenRead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReleaseLogger.LogError("StreamingAssetLoad", 2, "Admin", "Cannot open {0}: {1}", file, e.Message);
            return null;
        }
    }
}

/// <summary>
/// The resource store's configuration-file lookup: a downloaded copy (the urgent patch first when its version is the
/// highest), else the built-in resource. A copy that cannot be read is logged and answers none.
/// </summary>
internal sealed class BundleConfigFiles : IConfigFileLoader
{
    public byte[]? LoadConfigFile(string resPath, string fileSuffix)
    {
        try
        {
            return Zorv.BundleConfig.LoadConfigFile(resPath, fileSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReleaseLogger.LogError("BundleConfig", 2, "Admin", "Cannot read {0}.{1}: {2}", resPath, fileSuffix, e.Message);
            return null;
        }
    }
}
