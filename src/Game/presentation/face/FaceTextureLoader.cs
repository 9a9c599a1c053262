using Engine;
using Zorv.ResourceSys;

/// <summary>How the face code loads and releases its assets: through the resource manager, each load a handle.</summary>
public interface IFaceAssetLoader
{
    uint LoadSync<T>(string path, out T? asset) where T : Engine.Object;
    uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object;
    void Unload(ref uint resUID);
}

public sealed class ResourceFaceAssetLoader : IFaceAssetLoader
{
    public uint LoadSync<T>(string path, out T? asset) where T : Engine.Object
    {
        asset = null;
        var rm = ResourceManager.Instance;
        return rm == null ? 0 : rm.LoadSync(path, out asset);
    }

    public uint LoadAsync<T>(string path, Action<uint, T?> done) where T : Engine.Object
    {
        var rm = ResourceManager.Instance;
        if (rm != null) return rm.LoadAsync(path, done);
        done(0, null);
        return 0;
    }

    public void Unload(ref uint resUID) => CacheHooks.Unloader.Unload(ref resUID);
}

public static class FaceAssets
{
    public static IFaceAssetLoader Loader { get; set; } = new ResourceFaceAssetLoader();

    /// <summary>Release builds keep the face code's error and warning texts out of the log.</summary>
    internal static bool IsRelease => BuildManifestUtility.GetBuildManifest().IsReleaseVer;
}
