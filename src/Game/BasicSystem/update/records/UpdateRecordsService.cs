using Zorv.ResourceSys;

namespace Framework
{
    /// <summary>
    /// The store's view of the update records: a file is updated when a patch or a downloaded sub-package brought
    /// it; the sub-package folders and the asset-list state are the download-while-playing manager's.
    /// </summary>
    public sealed class UpdateRecordsService : IUpdateRecords
    {
        /// <summary>The current version record that the store handed over, or null.</summary>
        public static Zorv.VersionInfo? CurrentVersion => VersionInfoData.CurrentVersionInfo;

        public bool IsFileUpdated(string name) => Zorv.AssetBundleExistsInfo.CheckFileType(name);

        public string GetResSubDic(string fileName) => PlayingDownloadMgr.GetResSubDic(fileName) ?? "";

        public bool Md5FileHadDownload => PlayingDownloadMgr.md5FileHadDownload;

        public bool IsIosCheckEnv() => AssetUpdateManager.IsIosCheckEnv();

        public void SetCurrentVersionInfo(Zorv.VersionInfo? info) => VersionInfoData.CurrentVersionInfo = info;

        internal static void ResetForTests() => VersionInfoData.ResetForTests();
    }
}
