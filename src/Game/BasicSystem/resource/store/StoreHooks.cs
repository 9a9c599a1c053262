using Engine;

namespace Zorv.ResourceSys
{
    /// <summary>What the store asks of the version update and play-while-download records.</summary>
    public interface IUpdateRecords
    {
        /// <summary>True when the update records list the file as updated (a downloaded copy is the one to use).</summary>
        bool IsFileUpdated(string name);

        /// <summary>The sub-package folder ("name/") that the play-while-download lists assign to a file, or "".</summary>
        string GetResSubDic(string fileName);

        /// <summary>Whether the play-while-download asset list was fetched and matched its digest.</summary>
        bool Md5FileHadDownload { get; }

        /// <summary>The store-review check of the update manager.</summary>
        bool IsIosCheckEnv();

        /// <summary>Hands the current version record to the update system.</summary>
        void SetCurrentVersionInfo(Zorv.VersionInfo? info);
    }

    /// <summary>What the store asks of the platform SDK.</summary>
    public interface IAppVersionSource
    {
        /// <summary>The application version name that the platform reports.</summary>
        string GetAppVersionName();
    }

    /// <summary>What the store asks of the asset map.</summary>
    public interface IAssetMapLookup
    {
        /// <summary>The bundle that holds the asset, or null when the map does not list it.</summary>
        string? GetAbNameByAssetName(string assetName, Type type);
    }

    /// <summary>
    /// Where the store reaches subsystems that come later. Each slot starts with a plain local stand-in (the asset
    /// map with the resource manager's own); the real subsystem puts itself in when it starts.
    /// </summary>
    public static class StoreHooks
    {
        public static IUpdateRecords UpdateRecords { get; set; } = new Framework.UpdateRecordsService();

        public static IAppVersionSource AppVersion { get; set; } = new EngineAppVersion();

        public static IAssetMapLookup AssetMap { get; set; } = new ManagerAssetMap();

        internal static void Reset()
        {
            UpdateRecords = new Framework.UpdateRecordsService();
            AppVersion = new EngineAppVersion();
            AssetMap = new ManagerAssetMap();
        }
    }

    /// <summary>Stand-in until the SDK exists: the engine's application version.</summary>
    internal sealed class EngineAppVersion : IAppVersionSource
    {
        public string GetAppVersionName() => Application.version;
    }

    /// <summary>The resource manager's asset map (the service is made and initialized on first use, as the kernel's getter does).</summary>
    internal sealed class ManagerAssetMap : IAssetMapLookup
    {
        public string? GetAbNameByAssetName(string assetName, Type type) => ResourceManager.Instance?.GetAbNameByAssetName(assetName, type);
    }
}
