using System.Text;
using System.Text.Json;
using Engine;
using Zorv.ResourceSys;
using EngineDebug = Engine.Debug;

namespace Zorv
{
    /// <summary>
    /// The settings of the resource store: where resources can be (the package, the persistent bundle folder, its
    /// urgent-patch folder), which copy wins, the version records, the first-package flags, the record of installed
    /// application versions and the names bundles and assets go by. Names from outside (bundle names, list
    /// entries) never lead out of their folder: such a name is refused with a logged error.
    /// </summary>
    public sealed class BundleConfig
    {
        public const string UrgentPatchDirectoryName = "UrgentPatch";
        public const string OverlayPatchTag = "_OverlayPatch";

        /// <summary>The engine's scene-file extension followed by ".ab".</summary>
        public const string SCENE_AB_SURFIX = ".scene.ab";

        public static string EncrypFilePostfix = "ecp";
        public static string CompleteEncrypFilePostfix = ".ecp";
        public static string ConfusedFolder = "ojbf";
        public static string GameResourceZipName = "GameResource.zip";
        public static bool IsConfuseModel;

        /// <summary>Set by the scripts; while 0 no enciphered bundle copies are looked for.</summary>
        public static byte BundleEncryptKey;

        /// <summary>Set and read by the scripts for their own files.</summary>
        public static byte LuaEncryptKey;

        public static bool IsIosCheck;

        const string NoZeroPatchMarker = "NoZeroPatchVersion.txt";
        const string AppVersionRecordName = "AppVersionRecord.txt";

        static readonly object flag = new();
        static volatile BundleConfig? s_instance;

        /// <summary>The platform whose folder names the layout uses; a setting so that each platform's paths can be checked.</summary>
        internal static TargetPlatform s_platform = TargetPlatform.Android;

        static VersionInfo? curVerInfo;
        static BoolClass? bUrgentVerHighest;
        static bool bHasUnzipFirstPackageOnGameStart = true;
        static bool bFirstPackageHasPatch;
        static readonly Dictionary<string, bool> errorABStateDic = new(StringComparer.Ordinal);
        static readonly Dictionary<Type, string> _dictTypeStr = new();
        static BackupDeletion? m_DeletBackupBundleThread;
        static BackupDeletion? s_lastDeletion;
        static readonly object s_deletionLock = new();

        static string? s_platformStr, s_soundPlatform, s_streaming, s_abDirectory, s_bundlesStreaming, s_persistent,
            s_bundlesPersist, s_bundlesUrgent, s_backup, s_appVersionRecord;

        public string DependFileName = "Depend.bytes";
        public string VersionFileName = "version.bytes";
        public string ChannelFileName = "channel.bytes";
        public string BundleSuffix = ".ab";
        public string BsDiffConfigFileName = "bsdiffconfig.txt";

        public bool IsZeroPatchVersion;
        public bool IsCurOverlayPackage;
        public string OverlayFirstPackageName = "";
        public string OldAppVersion = "";

        bool? _hadOpenGm;

        BundleConfig() { }

        public static BundleConfig Instance
        {
            get
            {
                var i = s_instance;
                if (i != null) return i;
                lock (flag)
                {
                    if (s_instance == null)
                    {
                        var made = new BundleConfig();
                        bool bExist = StreamingAssetLoad.HasStreamingFile(NoZeroPatchMarker);
                        made.IsZeroPatchVersion = !bExist;
                        s_instance = made;
                        Info(string.Format("文件NoZeroPatchVersion.txt是否存在bExist ={0} instance.IsZeroPatchVersion = {1}", bExist, made.IsZeroPatchVersion));
                    }
                    return s_instance;
                }
            }
        }

        // ---- platform and folders -----------------------------------------------------------------------

        public static TargetPlatform BundlePlatform => s_platform;

        public static string BundlePlatformStr => s_platformStr ??= s_platform.ToString();

        /// <summary>The sound engine's platform name; the scripts read and may change it.</summary>
        public static string soundWwisePlatfromStr
        {
            get => s_soundPlatform ??= s_platform.ToString();
            set => s_soundPlatform = value;
        }

        public static string SoundWwisePlatfromStr => soundWwisePlatfromStr;

        public static bool CheckIsPcPackage() => false;

        public static string StreamingAssetPath => s_streaming ??= Application.streamingAssetsPath;

        public static string AssetBundleDirectory => s_abDirectory ??= "AssetBundles/" + BundlePlatformStr;

        public static string BundlesPathForStreaming => s_bundlesStreaming ??= string.Format("{0}/{1}/", StreamingAssetPath, AssetBundleDirectory);

        public static string PersistentDataPath => s_persistent ??= Application.persistentDataPath;

        public static string BundlesPathForPersist => s_bundlesPersist ??= PersistentDataPath + "/" + BundlePlatformStr + "/";

        public static string BundlesUrgentPathForPersist => s_bundlesUrgent ??= BundlesPathForPersist + UrgentPatchDirectoryName + "/";

        /// <summary>A sibling of the persistent bundle folder ("AndroidBackup"), so renaming into it never nests a folder in itself.</summary>
        internal static string BackupBundlePath => s_backup ??= PersistentDataPath + "/" + BundlePlatformStr + "Backup/";

        public static string PersistPathForPatch => PersistentDataPath;

        public static string ConfusedLuaResPath() => string.Format("{0}Lua", BundlesPathForPersist);

        public static string ConfuseLuaResUrgentPath() => string.Format("{0}Lua", BundlesUrgentPathForPersist);

        public static string GameResourceZipStreamingPath => StreamingAssetPath + "/" + GameResourceZipName;

        internal static string strAppVersionRecordPath => s_appVersionRecord ??= PersistentDataPath + "/" + AppVersionRecordName;

        internal static string GetBundleRelativePath(string bundleName) => AssetBundleDirectory + "/" + bundleName;

        internal static string GetPathInStreamingAssetPath(string uri) => BundlesPathForStreaming + uri;

        // ---- versions -----------------------------------------------------------------------------------

        public static bool CompareVersion(string oldVersion, string newVersion) => VersionNumber.Compare(newVersion, oldVersion) > 0;

        /// <summary>True when the second part grew (1.2.7 to 1.3.0); both versions need three parts or more.</summary>
        public static bool CheckIsBigVersionUpdate(string oldVersion, string newVersion)
        {
            if (string.IsNullOrEmpty(oldVersion) || string.IsNullOrEmpty(newVersion)) return false;
            var o = oldVersion.Split('.');
            var n = newVersion.Split('.');
            if (o.Length < 3 || n.Length < 3) return false;
            if (!int.TryParse(o[1], out var om) || !int.TryParse(n[1], out var nm)) return false;
            if (om >= nm) return false;
            Info("OverlayPatchlog--大版本更新，覆盖安装，需要删除可读可写目录下的资源： " + oldVersion + "   " + newVersion);
            return true;
        }

        /// <summary>
        /// The current version: the packaged record, replaced by a strictly higher urgent record and then by a
        /// persistent record at least as high (on an overlay install: urgent, else persistent, else packaged with
        /// the first sub-package's version). Cached until <paramref name="isForce"/>.
        /// </summary>
        public static VersionInfo? GetCurrentVerNo(bool isForce, bool isCurOverlayPackage)
        {
            if (curVerInfo != null && !isForce) return curVerInfo;
            var cfg = Instance;
            var packaged = string.Format("AssetBundles/{0}/{1}", BundlePlatformStr, cfg.VersionFileName);
            try
            {
                string? text = null;
                using (var s = StreamingAssetLoad.GetFile(packaged))
                    if (s != null) text = ReadText(s);
                if (text == null)
                {
                    Info("这里抛出了异常！！！！");
                    Error(string.Format("本地版本文件不存在，{0}", packaged));
                    return curVerInfo;
                }
                var p = VersionInfo.Parse(text);
                Info("streamingVerInfo     :" + p);
                curVerInfo = p;
                var reference = p.VersionNum;
                bool urgentTaken = false;
                var u = GetUrgentVersionInfo();
                if (u != null)
                {
                    Info("urgentVer     :" + u);
                    if (isCurOverlayPackage)
                    {
                        Info("OverlayPatchlog--当次是覆盖安装，紧急目录下有version.bytes");
                        curVerInfo = u;
                        reference = u.VersionNum;
                        urgentTaken = true;
                    }
                    else if (VersionNumber.Compare(u.VersionNum, reference) > 0)
                    {
                        curVerInfo = u;
                        reference = u.VersionNum;
                        Info("OverlayPatchlog--紧急补丁目录下的版本号更高： " + u.VersionNum);
                    }
                }
                var persistPath = BundlesPathForPersist + cfg.VersionFileName;
                var r = File.Exists(persistPath) ? ReadPersistentVersion(persistPath) : null;
                if (r != null)
                {
                    Info("persistentVerInfo     :" + r);
                    if (isCurOverlayPackage && !urgentTaken)
                    {
                        Info("OverlayPatchlog--当次是覆盖安装，紧急目录下没有找到version.bytes,可读可写目录下有");
                        curVerInfo = r;
                    }
                    else if (VersionNumber.Compare(r.VersionNum, reference) >= 0)
                    {
                        curVerInfo = r;
                        Info("OverlayPatchlog--可读可写目录下的版本号更高： " + r.VersionNum);
                    }
                }
                else if (isCurOverlayPackage && !urgentTaken)
                {
                    Info("OverlayPatchlog--当次是覆盖安装，并且紧急目录或者可读可写都没有version.bytes");
                    var first = GetOverlayFirstPackageVersion();
                    if (!string.IsNullOrEmpty(first)) curVerInfo.VersionNum = first;
                    Info("OverlayPatchlog--拿分包文件夹的资源版本号:  " + curVerInfo.VersionNum);
                }
                Info("curVerInfo  :" + curVerInfo);
                StoreHooks.UpdateRecords.SetCurrentVersionInfo(curVerInfo);
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
            {
                Error("FileUtils: get current version fail !");
                ReleaseLogger.LogError("BundleConfig", 3, "Admin", e.Message);
            }
            return curVerInfo;
        }

        /// <summary>
        /// The persistent folder's version record, or null when it is damaged: then it is logged and kept aside
        /// (".damaged"), and the version falls back to the packaged or urgent record, so that the next update
        /// brings the patches again and writes the record anew.
        /// </summary>
        static VersionInfo? ReadPersistentVersion(string path)
        {
            try
            {
                var r = VersionInfo.Parse(File.ReadAllText(path));
                // a number that does not read is as damaged as text that does not
                VersionNumber.Compare(r.VersionNum, "0.0");
                return r;
            }
            catch (Exception e) when (e is JsonException or FormatException or DecoderFallbackException or ArgumentException)
            {
                ReleaseLogger.LogError("BundleConfig", 2, "Admin", "The version record {0} is damaged ({1}): kept aside as {0}.damaged", Path.GetFileName(path), e.Message);
                try
                {
                    File.Move(path, path + ".damaged", overwrite: true);
                }
                catch (Exception m) when (m is IOException or UnauthorizedAccessException)
                {
                    ReleaseLogger.LogError("BundleConfig", 2, "Admin", "The damaged version record could not be kept aside: {0}", m.Message);
                }
                Framework.BsPatchManager.DropForLostVersion();
                return null;
            }
        }

        /// <summary>The urgent-patch folder's record, or null; an unreadable record raises.</summary>
        public static VersionInfo? GetUrgentVersionInfo()
        {
            var path = BundlesUrgentPathForPersist + Instance.VersionFileName;
            return File.Exists(path) ? VersionInfo.Parse(File.ReadAllText(path)) : null;
        }

        /// <summary>
        /// Whether the urgent patch is at least the current version; cached until <paramref name="force"/>. Without a
        /// current version to compare with (no packaged record) the answer is false. An unreadable urgent record or
        /// version number raises.
        /// </summary>
        public static bool IsUrgentVerHighest(bool force)
        {
            if (bUrgentVerHighest != null && !force) return bUrgentVerHighest.ret;
            var urgent = GetUrgentVersionInfo();
            bool answer = false;
            if (urgent != null)
            {
                var cur = GetCurrentVerNo(force, false);
                if (cur == null) Error("There is no current version to compare the urgent patch with; it is not taken as the highest");
                else
                {
                    answer = VersionNumber.Compare(urgent.VersionNum, cur.VersionNum) >= 0;
                    Info("紧急补丁版本号 curVerInfo.VersionNum = " + cur.VersionNum + "  urgentVerInfo.VersionNum = " + urgent.VersionNum);
                }
            }
            Info(string.Format("紧急补丁版本号是否是最高版本号IsUrgentVerHighest = {0}", answer));
            bUrgentVerHighest = new BoolClass(answer);
            return answer;
        }

        public static void RefreshUrgentVerHighestStatus() => IsUrgentVerHighest(true);

        // The look-ups go on without the urgent copies when its record is damaged (a broken download), said once.
        internal static bool UrgentHighestForLookup()
        {
            try
            {
                return IsUrgentVerHighest(false);
            }
            catch (Exception e) when (e is JsonException or FormatException or IOException or UnauthorizedAccessException)
            {
                Error("The urgent patch's version record is unreadable; the urgent patch is not taken as the highest: " + e.Message);
                bUrgentVerHighest = new BoolClass(false);
                return false;
            }
        }

        /// <summary>The "VersionNum" of the persistent "ApkVersion.bytes", or "0.0.0.0" without a readable one.</summary>
        public static string LocalApkVersion
        {
            get
            {
                var path = BundlesPathForPersist + "ApkVersion.bytes";
                if (!File.Exists(path)) return "0.0.0.0";
                try
                {
                    return VersionInfo.Parse(File.ReadAllText(path)).VersionNum ?? "0.0.0.0";
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
                {
                    Error("ApkVersion.bytes is unreadable: " + e.Message);
                    return "0.0.0.0";
                }
            }
        }

        /// <summary>Developer mode: the current record says "HadGm" is "true", and this is not a release build.</summary>
        public bool hadOpenGm => _hadOpenGm ??= GetCurrentVerNo(false, false)?.HadGm == "true" && !BuildManifestUtility.GetBuildManifest().IsReleaseVer;

        public static string? GetOverlayFirstPackageVersion()
        {
            var name = Instance.OverlayFirstPackageName;
            if (string.IsNullOrEmpty(name)) return null;
            int cut = name.IndexOf('_');
            return cut < 0 ? name : name.Substring(0, cut);
        }

        public static void SetIosCheckVer(bool IsEnv) => IsIosCheck = IsEnv;

        public static bool GetIosCheckEnv() => StoreHooks.UpdateRecords.IsIosCheckEnv();

        // ---- first-package flags ------------------------------------------------------------------------

        public static void SetUnzipFirstPackageOnGameStart(bool bUnzip)
        {
            if (Instance.IsZeroPatchVersion) bHasUnzipFirstPackageOnGameStart = bUnzip;
            else Info(string.Format("非零补丁功能版本，保持bHasUnzipFirstPackageOnGameStart={0}的值， 不需要改变为bUnzip = {1}", bHasUnzipFirstPackageOnGameStart, bUnzip));
        }

        public static bool HasUnzipFirstPackageOnGameStart() => bHasUnzipFirstPackageOnGameStart;

        public static void SetIsFirstPackageHasPatch(bool hasPatch)
        {
            if (bFirstPackageHasPatch == hasPatch) return;
            Info(string.Format("First package has patch status :{0} to {1}", bFirstPackageHasPatch, hasPatch));
            bFirstPackageHasPatch = hasPatch;
        }

        public static bool IsFirstPackageHasPatch() => bFirstPackageHasPatch;

        // ---- files and bundles --------------------------------------------------------------------------

        /// <summary>
        /// A configuration file "resPath.fileSuffix": a downloaded copy when the update records mark it as updated
        /// (or in developer mode), else the built-in resource at resPath; null when there is none.
        /// </summary>
        public static byte[]? LoadConfigFile(string resPath, string fileSuffix)
        {
            var f = resPath + "." + fileSuffix;
            if (!IsInside(f)) return null;
            if (StoreHooks.UpdateRecords.IsFileUpdated(f) || Instance.hadOpenGm)
            {
                bool urgentHigh = UrgentHighestForLookup();
                if (urgentHigh && ReadIfExists(BundlesUrgentPathForPersist, f) is { } u) return u;
                if (bHasUnzipFirstPackageOnGameStart)
                {
                    if (ReadIfExists(BundlesPathForPersist, f) is { } p) return p;
                    var sub = StoreHooks.UpdateRecords.GetResSubDic(f);
                    if (!string.IsNullOrEmpty(sub) && ReadIfExists(BundlesPathForPersist, sub + f) is { } s) return s;
                    if (!urgentHigh && ReadIfExists(BundlesUrgentPathForPersist, f) is { } last) return last;
                }
            }
            var asset = Resources.Load<TextAsset>(resPath);
            if (asset != null)
            {
                var bytes = asset.bytes;
                Resources.UnloadAsset(asset);
                return bytes;
            }
            // a configuration the content may leave out: for the log file, as the caller says what it goes without
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer) EngineDebug.LogDetail("can find config:" + resPath, LogType.Error);
            return null;
        }

        /// <summary>
        /// A file of the urgent-patch or the persistent bundle folder, the urgent one first when its version is the
        /// highest; null when neither holds it or the name leads out of them.
        /// </summary>
        public static byte[]? ReadPatchedFile(string relative)
        {
            if (string.IsNullOrEmpty(relative) || !IsInside(relative)) return null;
            bool urgentFirst = UrgentHighestForLookup();
            return urgentFirst
                ? ReadIfExists(BundlesUrgentPathForPersist, relative) ?? ReadIfExists(BundlesPathForPersist, relative)
                : ReadIfExists(BundlesPathForPersist, relative) ?? ReadIfExists(BundlesUrgentPathForPersist, relative);
        }

        /// <summary>
        /// A downloaded file that may also lie in a resource sub-folder of the persistent folder: the urgent copy when
        /// the urgent patch is the newest, the persistent copy, the persistent sub-folder's copy, then the urgent copy.
        /// </summary>
        public static byte[]? ReadPatchedFile(string relative, string? persistSubFolder)
        {
            if (string.IsNullOrEmpty(relative) || !IsInside(relative)) return null;
            bool urgentFirst = UrgentHighestForLookup();
            if (urgentFirst && ReadIfExists(BundlesUrgentPathForPersist, relative) is { } urgent) return urgent;
            if (ReadIfExists(BundlesPathForPersist, relative) is { } persist) return persist;
            if (!string.IsNullOrEmpty(persistSubFolder) && IsInside(persistSubFolder + relative)
                && ReadIfExists(BundlesPathForPersist, persistSubFolder + relative) is { } inSub) return inSub;
            return urgentFirst ? null : ReadIfExists(BundlesUrgentPathForPersist, relative);
        }

        /// <summary>The file to load a bundle from: a downloaded copy, its enciphered copy, the packaged one, or null.</summary>
        public static string? GetBundleUrlForLoad(string bundleName)
        {
            if (string.IsNullOrEmpty(bundleName) || !IsInside(bundleName)) return null;
            var records = StoreHooks.UpdateRecords;
            bool updated = false;
            if (records.IsFileUpdated(bundleName))
            {
                var p = GetBundlePathInPersistentPath(bundleName);
                if (p != null) return p;
                updated = true;
            }
            bool packaged = StreamingAssetLoad.HasStreamingFile(GetBundleRelativePath(bundleName));
            if (Instance.hadOpenGm || !(updated || packaged) || !records.Md5FileHadDownload)
            {
                var p = GetBundlePathInPersistentPath(bundleName);
                if (p != null && PersistentExists(p)) return p;
                if (BundleEncryptKey != 0)
                {
                    var e = GetEncryptBundlePathInPersistentPath(bundleName);
                    if (e != null && File.Exists(e)) return e;
                    return packaged ? GetPathInStreamingAssetPath(bundleName) : null;
                }
            }
            return packaged ? GetPathInStreamingAssetPath(bundleName) : null;
        }

        /// <summary>The bundle's place in the persistent folders; an unchecked default when no copy exists, null when none may be used.</summary>
        public static string? GetBundlePathInPersistentPath(string bundleName)
            => string.IsNullOrEmpty(bundleName) ? null : PersistentWalk(bundleName, StoreHooks.UpdateRecords.GetResSubDic(bundleName));

        internal static string? GetEncryptBundlePathInPersistentPath(string bundleName)
            => string.IsNullOrEmpty(bundleName) ? null : PersistentWalk(bundleName + "." + EncrypFilePostfix, StoreHooks.UpdateRecords.GetResSubDic(bundleName));

        static string? PersistentWalk(string f, string? sub)
        {
            if (!IsInside(f)) return null;
            bool urgentHigh = UrgentHighestForLookup();
            var urgent = BundlesUrgentPathForPersist + f;
            if (urgentHigh && File.Exists(urgent)) return urgent;
            if (!bHasUnzipFirstPackageOnGameStart) return null;
            var persist = BundlesPathForPersist + f;
            if (File.Exists(persist)) return persist;
            if (!string.IsNullOrEmpty(sub) && IsInside(sub + f) && File.Exists(BundlesPathForPersist + sub + f)) return BundlesPathForPersist + sub + f;
            return urgentHigh ? persist : urgent;
        }

        // the file system is asked once per path for the rest of the run
        static bool PersistentExists(string path)
        {
            if (!errorABStateDic.TryGetValue(path, out var exists))
            {
                exists = File.Exists(path);
                errorABStateDic[path] = exists;
            }
            return exists;
        }

        /// <summary>Whether the bundle that holds the asset exists anywhere.</summary>
        public static bool GetBundleHadExit(string assetName, Type type)
        {
            if (string.IsNullOrEmpty(assetName)) return false;
            var ab = StoreHooks.AssetMap.GetAbNameByAssetName(assetName, type);
            if (string.IsNullOrEmpty(ab) || !IsInside(ab)) return false;
            var records = StoreHooks.UpdateRecords;
            if (records.IsFileUpdated(ab)) return true;
            if (Instance.hadOpenGm || !records.Md5FileHadDownload)
            {
                var p = GetBundlePathInPersistentPath(ab);
                return p != null && PersistentExists(p);
            }
            return StreamingAssetLoad.HasStreamingFile(GetBundleRelativePath(ab));
        }

        /// <summary>The type suffix of asset-map keys and bundle names: the type's short name ("rac" for controllers).</summary>
        public static string GetStrByType(Type type)
        {
            if (_dictTypeStr.TryGetValue(type, out var s)) return s;
            if (type == typeof(Engine.Object) || type == typeof(GameObject))
            {
                s = AssetTypes.ShortName(typeof(GameObject));
                _dictTypeStr[typeof(Engine.Object)] = s;
                _dictTypeStr[typeof(GameObject)] = s;
                return s;
            }
            s = typeof(RuntimeAnimatorController).IsAssignableFrom(type) && !typeof(AnimatorOverrideController).IsAssignableFrom(type)
                ? "rac"
                : AssetTypes.ShortName(type);
            _dictTypeStr[type] = s;
            return s;
        }

        /// <summary>The runtime bundle name of an asset named by its project path.</summary>
        public static string EditorAssetURI2RuntimeAssetName(string assetURI, Type type)
        {
            if (type == typeof(Shader) || type == typeof(ShaderVariantCollection)) return "shaderbundle.ab";
            if (type == typeof(SceneAsset)) return (assetURI + SCENE_AB_SURFIX).ToLowerInvariant();
            string suffix = UtilTool.CustomStartsWith(assetURI, "Vo_Atlases") ? "atlas"
                : UtilTool.CustomStartsWith(assetURI, "Vo_Fonts") ? "font"
                : GetStrByType(type);
            var name = (assetURI + "." + suffix).Replace(" ", "_").Replace("/", ".").Replace("\\", ".").Replace("..", ".");
            return (name + ".ab").ToLowerInvariant();
        }

        // ---- installed versions -------------------------------------------------------------------------

        /// <summary>Appends the running application version to the installed-versions record unless it is the last line already.</summary>
        public static void CheckAppVersion()
        {
            var v = StoreHooks.AppVersion.GetAppVersionName();
            if (string.IsNullOrEmpty(v))
            {
                Release("No application version to record");
                return;
            }
            var path = strAppVersionRecordPath;
            try
            {
                bool existed = File.Exists(path);
                var lines = existed ? ReadLines(path) : new List<string>();
                if (existed && lines.Count > 0 && lines[^1] == v) return;
                lines.Add(v);
                // the whole record is rewritten through a temporary file: an interrupted write keeps the old one
                AtomicFile.WriteAllText(path, string.Join("\n", lines) + "\n");
                Release(existed ? "写入版本号 " + v + path : "写入版本号 " + v);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Release("Cannot write the installed-versions record: " + e.Message);
            }
        }

        /// <summary>Reads the installed-versions record (moved from its older place first); true when its last line is <paramref name="appVer"/>.</summary>
        public static bool CheckAppVerHasInstalled(out bool hasOldVer, string appVer)
        {
            if (string.IsNullOrEmpty(appVer)) appVer = StoreHooks.AppVersion.GetAppVersionName();
            var record = strAppVersionRecordPath;
            var old = BundlesPathForPersist + AppVersionRecordName;
            hasOldVer = false;
            try
            {
                if (!File.Exists(record))
                {
                    if (!File.Exists(old)) return false;
                    // the old record goes only once its copy is in place
                    if (CopyFile(old, record))
                    {
                        File.Delete(old);
                        Release("delete " + old + " and copy to " + record);
                    }
                }
                hasOldVer = true;
                var lines = ReadLines(File.Exists(record) ? record : old);
                if (lines.Count == 0) return false;
                Instance.OldAppVersion = lines[^1];
                return lines[^1] == appVer;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Release("Cannot read the installed-versions record: " + e.Message);
                return false;
            }
        }

        /// <summary>True when the installed-versions record has more than one line.</summary>
        public static bool IsAppbyCoverInstallation()
        {
            var path = File.Exists(strAppVersionRecordPath) ? strAppVersionRecordPath : BundlesPathForPersist + AppVersionRecordName;
            try
            {
                return File.Exists(path) && ReadLines(path).Count > 1;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Release("Cannot read the installed-versions record: " + e.Message);
                return false;
            }
        }

        /// <summary>Whether every play-while-download sub-package was unpacked; sets <see cref="OverlayFirstPackageName"/> when so.</summary>
        public static bool CheckPlayingDownLoadZipComplete()
        {
            var c = BundlesPathForPersist + "SubPackageConfig.json";
            if (!File.Exists(c))
            {
                Info("OverlayPatchlog--没有找到分包json文件： " + c);
                return false;
            }
            List<string>? names = null;
            try
            {
                names = ReadSubPackageNames(File.ReadAllText(c));
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                ReleaseLogger.LogError("BundleConfig", 3, "Admin", "SubPackageConfig.json is unreadable: " + e.Message);
            }
            if (names == null)
            {
                Info("OverlayPatchlog--如果json读取为空 或者 拉取异常： " + c);
                return false;
            }
            var d = BundlesPathForPersist + "UnZipFileRecord.txt";
            if (!File.Exists(d))
            {
                Info("OverlayPatchlog--没有找到分包解压进度记录文件： " + d);
                return false;
            }
            int n = names.Count;
            int l;
            try
            {
                l = Framework.RecordLines.Read(d, "BundleConfig", _ => true).Count;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError("BundleConfig", 3, "Admin", "UnZipFileRecord.txt is unreadable: " + e.Message);
                return false;
            }
            if (n == 0)
            {
                // nothing to name the first sub-package by: the downloads are not kept
                Info("OverlayPatchlog--分包列表为空： " + c);
                return false;
            }
            if (l >= n)
            {
                Instance.OverlayFirstPackageName = Path.GetFileNameWithoutExtension(names[0]);
                Info("OverlayPatchlog--分包解压完毕： " + l + "   " + n);
                return true;
            }
            Info("OverlayPatchlog--分包未解压完成，最后返回false！！！！！！！！ ");
            return false;
        }

        // status 0 and data.resource_list.subPackageList[].name, or null for any other answer
        static List<string>? ReadSubPackageNames(string json)
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("status", out var st) || st.ValueKind != JsonValueKind.Number || st.GetInt32() != 0) return null;
            if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object
                || !data.TryGetProperty("resource_list", out var list) || list.ValueKind != JsonValueKind.Object
                || !list.TryGetProperty("subPackageList", out var subs) || subs.ValueKind != JsonValueKind.Array) return null;
            var names = new List<string>();
            foreach (var sp in subs.EnumerateArray())
                names.Add(sp.ValueKind == JsonValueKind.Object && sp.TryGetProperty("name", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString()! : "");
            return names;
        }

        // ---- discarding downloads -----------------------------------------------------------------------

        /// <summary>Throws the downloaded resources (renamed to the backup folder, deleted on a worker) and every stored setting away.</summary>
        public static void DeleteBundlesPathForPersist()
        {
            Release("DeleteBundlesPathForPersist start");
            try
            {
                var persist = BundlesPathForPersist.TrimEnd('/');
                if (Directory.Exists(persist))
                {
                    if (Directory.Exists(BackupBundlePath.TrimEnd('/'))) Release("backupPath = " + BackupBundlePath + " exist,no need rename");
                    else
                    {
                        Directory.Move(persist, BackupBundlePath.TrimEnd('/'));
                        Release("Rename complete");
                    }
                    DeleteBackupBundleDircectory();
                }
                Release("PlayerPrefs.DeleteAll start");
                PlayerPrefs.DeleteAll();
                Release("PlayerPrefs.DeleteAll end");
                PlayerPrefs.Save();
                Release("PlayerPrefs.Save end");
            }
            catch (Exception e)
            {
                Release(string.Format("DeleteBundlesPathForPersist exception {0}", e));
            }
        }

        /// <summary>Deletes the backup folder on a worker thread; a deletion already running is asked to stop first.</summary>
        public static void DeleteBackupBundleDircectory()
        {
            var backup = BackupBundlePath.TrimEnd('/');
            if (!Directory.Exists(backup)) return;
            Release("启动线程删除文件夹" + BackupBundlePath);
            lock (s_deletionLock)
            {
                var previous = m_DeletBackupBundleThread;
                previous?.Cancel();
                m_DeletBackupBundleThread = null;
                var worker = new BackupDeletion(backup, previous);
                m_DeletBackupBundleThread = worker;
                s_lastDeletion = worker;
                worker.Start();
            }
        }

        /// <summary>Waits for the last started deletion (tests).</summary>
        internal static bool WaitForBackupDeletion(int milliseconds) => s_lastDeletion?.Join(milliseconds) ?? true;

        sealed class BackupDeletion
        {
            readonly string _path;
            readonly BackupDeletion? _previous;
            readonly CancellationTokenSource _stop = new();
            readonly Thread _thread;

            public BackupDeletion(string path, BackupDeletion? previous)
            {
                _path = path;
                _previous = previous;
                _thread = new Thread(Run) { IsBackground = true, Name = "DeleteBackupBundle" };
            }

            public void Start() => _thread.Start();

            public void Cancel() => _stop.Cancel();

            public bool Join(int ms) => _thread.Join(ms);

            void Run()
            {
                try
                {
                    // one deletion at a time: the stopped one ends at its next file
                    _previous?.Join(Timeout.Infinite);
                    DeleteTree(_path, _stop.Token);
                }
                catch (Exception e)
                {
                    // the folder stays until the next deletion; nothing leaves the worker
                    if (e is not OperationCanceledException)
                        ReleaseLogger.Log("BundleConfig", 3, "Admin", "Deleting the backup folder stopped: " + e.Message);
                    lock (s_deletionLock)
                        if (m_DeletBackupBundleThread == this) m_DeletBackupBundleThread = null;
                }
            }

            static void DeleteTree(string dir, CancellationToken stop)
            {
                if (!Directory.Exists(dir)) return;
                foreach (var f in Directory.EnumerateFiles(dir))
                {
                    stop.ThrowIfCancellationRequested();
                    File.Delete(f);
                }
                foreach (var d in Directory.EnumerateDirectories(dir))
                {
                    stop.ThrowIfCancellationRequested();
                    // a link is removed itself, never followed
                    if (new DirectoryInfo(d).LinkTarget != null) Directory.Delete(d);
                    else DeleteTree(d, stop);
                }
                stop.ThrowIfCancellationRequested();
                Directory.Delete(dir);
            }
        }

        // ---- helpers ------------------------------------------------------------------------------------

        // A name from outside stays in the store's folders: no "..", no absolute path, no link that leads out.
        static bool IsInside(string relative)
            => SafePath.Resolve(BundlesPathForPersist, relative) != null && !FolderLinkLeadsOut(BundlesPathForPersist, relative);

        // a linked folder on the way to the file counts as well as a linked file
        static bool FolderLinkLeadsOut(string root, string relative)
        {
            var fullRoot = Path.GetFullPath(root).TrimEnd('/') + "/";
            var parts = relative.Split('/', StringSplitOptions.RemoveEmptyEntries);
            var dir = fullRoot;
            for (int i = 0; i < parts.Length - 1; i++)
            {
                dir = Path.Combine(dir, parts[i]);
                var info = new DirectoryInfo(dir);
                if (!info.Exists) return false;
                if (info.LinkTarget == null) continue;
                var target = info.ResolveLinkTarget(true);
                if (target == null || !(Path.GetFullPath(target.FullName).TrimEnd('/') + "/").StartsWith(fullRoot, StringComparison.Ordinal))
                {
                    ReleaseLogger.LogError("SafePath", 2, "Admin", "Refused a path outside its folder: {0}", relative);
                    return true;
                }
            }
            return false;
        }

        static byte[]? ReadIfExists(string root, string relative)
        {
            if (SafePath.Resolve(root, relative) == null || FolderLinkLeadsOut(root, relative)) return null;
            var path = root + relative;
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }

        // the installed-versions record: one application version a line; a damaged one is told and written again
        static List<string> ReadLines(string path) => Framework.RecordLines.Read(path, "BundleConfig", IsVersionLine);

        static bool IsVersionLine(string line)
            => line.Length <= 64 && line.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '+' or ' ');

        // copies through a temporary file, so a failed copy leaves the destination as it was
        static bool CopyFile(string source, string destination)
        {
            var tmp = destination + ".tmp";
            try
            {
                File.Copy(source, tmp, true);
                File.Move(tmp, destination, true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try
                {
                    File.Delete(tmp);
                }
                catch (IOException)
                {
                }
                Info("拷贝文件" + source + "发生错误，请检查是否存在");
                return false;
            }
        }

        static string ReadText(Stream s)
        {
            using var r = new StreamReader(s, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            return r.ReadToEnd();
        }

        static void Info(string message) => EngineDebug.Log(message);

        static void Error(string message) => EngineDebug.LogError(message);

        static void Release(string message) => ReleaseLogger.Log("BundleConfig", 3, "Admin", message);

        internal static void ResetUrgentVerHighestForTests() => bUrgentVerHighest = null;

        internal static void ResetForTests(TargetPlatform platform = TargetPlatform.Android)
        {
            lock (s_deletionLock)
            {
                m_DeletBackupBundleThread?.Cancel();
                s_lastDeletion?.Join(5000);
                m_DeletBackupBundleThread = null;
                s_lastDeletion = null;
            }
            s_instance = null;
            s_platform = platform;
            curVerInfo = null;
            bUrgentVerHighest = null;
            bHasUnzipFirstPackageOnGameStart = true;
            bFirstPackageHasPatch = false;
            errorABStateDic.Clear();
            _dictTypeStr.Clear();
            s_platformStr = s_soundPlatform = s_streaming = s_abDirectory = s_bundlesStreaming = s_persistent = s_bundlesPersist = s_bundlesUrgent = s_backup = s_appVersionRecord = null;
            BundleEncryptKey = 0;
            LuaEncryptKey = 0;
            IsIosCheck = false;
            IsConfuseModel = false;
            EncrypFilePostfix = "ecp";
            CompleteEncrypFilePostfix = ".ecp";
            ConfusedFolder = "ojbf";
            GameResourceZipName = "GameResource.zip";
        }
    }
}

namespace Zorv.ResourceSys
{
    /// <summary>Asset-map keys and bundle paths for the resource manager.</summary>
    public static class PathManager
    {
        public static string AbExtension = "";

        /// <summary>The lower-case asset-map key of an asset ("vo_scenes/buildlevels/town.sceneasset" for a scene).</summary>
        public static string ComposeAssetMapName(string assetName, Type type)
        {
            bool scene = type == typeof(SceneAsset);
            return ((scene ? "vo_scenes/buildlevels/" : "") + assetName + "." + (scene ? "sceneasset" : BundleConfig.GetStrByType(type))).ToLowerInvariant();
        }

        public static string? ComposeAbPath(string abName) => BundleConfig.GetBundleUrlForLoad(abName);

        public static string ComposeAbName(string abName) => string.Format("{0}{1}", abName, AbExtension);
    }
}
