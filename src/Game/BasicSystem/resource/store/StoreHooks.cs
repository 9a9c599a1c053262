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
    /// Where the store reaches the update records, the SDK and the asset map. Seams that tests replace; the program's
    /// values are the update records service, the SDK component and the resource manager's asset map.
    /// </summary>
    public static class StoreHooks
    {
        public static IUpdateRecords UpdateRecords { get; set; } = new Framework.UpdateRecordsService();

        public static IAppVersionSource AppVersion { get; set; } = new SdkAppVersion();

        public static IAssetMapLookup AssetMap { get; set; } = new ManagerAssetMap();

        internal static void Reset()
        {
            UpdateRecords = new Framework.UpdateRecordsService();
            AppVersion = new SdkAppVersion();
            AssetMap = new ManagerAssetMap();
        }
    }

    /// <summary>The current SDK component's application version name; "" before the SDK has started.</summary>
    internal sealed class SdkAppVersion : IAppVersionSource
    {
        public string GetAppVersionName() => SDKManager.GetSdkInstance()?.GetAppVersionName() ?? "";
    }

    /// <summary>The resource manager's asset map (the service is made and initialized on first use, as the kernel's getter does).</summary>
    internal sealed class ManagerAssetMap : IAssetMapLookup
    {
        public string? GetAbNameByAssetName(string assetName, Type type) => ResourceManager.Instance?.GetAbNameByAssetName(assetName, type);
    }
}
