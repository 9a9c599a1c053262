/*
 * Drives the start of the program as a chain of coroutines on the main thread. Run unpacks the
 * shipped resources, then SendVersionRequest asks the service and hands the answer to Judge and
 * OnResult, which start the game, send the player to a new program or fill curUpdateList.
 * DownloadLoop and unZip work through that list in the same order, and Finish ends in startGame or
 * RestartApp. Blocking work runs on tasks and threads whose state the coroutines poll, so widgets
 * are touched only from the coroutine side. A failure box usually restarts the chain at an earlier
 * step, so those steps must stand being run again.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Zorv;

namespace Framework
{
    /// <summary>
    /// The update screen's component: asks the version service what to run, downloads the patch packages one after
    /// another, checks their digests, unpacks them with their binary diffs into the persistent folder and then
    /// starts the full kernel (or restarts the program when a package held program files). Every step is reported
    /// to the journal; every question and failure waits in the shared message box.
    /// </summary>
    public sealed class AssetUpdateManager : MonoBehaviour
    {
        const string Mod = "AssetUpdate";
        public const string PatchFolderName = "patch";
        /// <summary>
        /// This is 5 × 1048576 bytes, so 5 MiB. Only a larger download asks before using carrier
        /// data; one of exactly this size starts at once.
        /// </summary>
        const long MobileAskBytes = 5242880;

        /// <summary>
        /// When false, Run still unpacks the shipped resources but goes to startGame without asking
        /// the version service.
        /// </summary>
        public bool isEnableVersionUpdate = true;
        /// <summary>Milliseconds without progress before a download restarts (global constant 2221129).</summary>
        public int timeout = 6000;
        /// <summary>
        /// Limit of automatic restarts in a row. Start replaces it with global constant 2221130
        /// when that holds a usable value.
        /// </summary>
        public int m_MaxAutoRetryTimes = 10;
        /// <summary>
        /// Restarts used so far. It is a field because each restart begins a new DownloadLoop,
        /// where a local count would be lost; a finished package or the failure box sets it back to
        /// zero.
        /// </summary>
        public int m_AutoRetryTimes;
        public string httpUrl = "";
        public VersionInfo? verInfo;
        public string newVersion = "";
        /// <summary>
        /// Packages of the current update in ascending version order, rebuilt by
        /// HandlePatchPackageData. DownloadLoop walks the list across many frames, so changing it
        /// while that loop runs would make the enumeration throw.
        /// </summary>
        public readonly List<DownLoadFile> curUpdateList = new();
        /// <summary>
        /// Bytes still to fetch, not the size of the whole update: finished packages count as zero
        /// and partly loaded ones with their remainder.
        /// </summary>
        public long allSize;
        /// <summary>
        /// isCancelDownload means the player declined the carrier-data question and the screen
        /// waits for its download button. hasDllContent stays true once one package held program
        /// files, and makes Finish restart instead of starting the kernel.
        /// </summary>
        public bool isCancelDownload, isDownLoading, hasDllContent, isSkipAssetUpdate;
        public VersionUpdateType VersionResult;

        /// <summary>
        /// Read from PlayerPrefs in Run before the version request, because unZip later picks its
        /// target folder by it.
        /// </summary>
        public static bool bHasUnzipFirstPackage;
        /// <summary>
        /// Volatile because the main thread writes it while unpacking runs on a worker thread,
        /// which must see the change without a lock.
        /// </summary>
        static volatile bool s_isOnDestroy;

        /// <summary>Set when the screen goes; the unpacker stops on it.</summary>
        public static bool isOnDestroy { get => s_isOnDestroy; set => s_isOnDestroy = value; }

        /// <summary>Adds the download-while-playing manager when the screen closes (tests replace it).</summary>
        public static Action AddPlayingDownload { get; set; } = PlayingDownloadMgr.AddToResidentObject;

        /// <summary>Quits the program (tests record it).</summary>
        public static Action Quit { get; set; } = Application.Quit;

        ThreadDownLoad? _downloader;
        /// <summary>
        /// OnProgress only raises this flag; DownloadLoop lowers it and stamps _lastProgress, so
        /// the callback itself never reads the engine's clock.
        /// </summary>
        volatile bool _progressed;
        float _lastProgress;
        UILabel? _checkState, _version, _size, _speed;
        /// <summary>
        /// Zero means no speed sample has been taken yet, and the first sample then shows a speed
        /// of zero.
        /// </summary>
        float _lastSpeedTime;
        long _lastSpeedBytes;
        GameObject? _bar, _qr;
        UITexture? _qrCode;
        UISlider? _slider;

        static string Text(int id) => StartupServices.Text(id);

        /// <summary>
        /// A text whose placeholders do not fit the arguments, such as one using {1} when one value
        /// is passed, is shown raw, so a bad translation cannot stop the update.
        /// </summary>
        static string Format(int id, params object[] args)
        {
            try
            {
                return string.Format(CultureInfo.InvariantCulture, Text(id), args);
            }
            catch (FormatException)
            {
                return Text(id);
            }
        }

        static string WithCode(string text, int id) => text + VersionCheck.Code(id);

        /// <summary>
        /// Ordinary steps are reported with kind "3"; ErrorPoint sends its ids with kind "4".
        /// </summary>
        static void Point(string id, string kind = "3") => KernelServices.Journal.GameEventInfoSDK(id, kind, "true");

        static void ErrorPoint(int id) => Point(id.ToString(CultureInfo.InvariantCulture), "4");

        static string PatchFolder => BundleConfig.PersistPathForPatch + "/" + PatchFolderName;

        /// <summary>
        /// Prepares the records, listeners and widgets that Start relies on. An unreadable update
        /// record is only logged, and a widget missing from the screen stays null, which SetLabel,
        /// ShowBar and SetProgress accept by doing nothing.
        /// </summary>
        void Awake()
        {
            AssetUpdateRecord.Instance.InitPathData(Application.persistentDataPath);
            try
            {
                AssetUpdateRecord.Instance.GenData();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "The update record cannot be read: " + e.Message);
            }
            PlayingDownloadLog.Instance.InitPathData(Application.persistentDataPath);
            // Each listener added here needs its matching removal in OnDestroy; otherwise the
            // messenger would keep calling a destroyed component.
            Messenger.AddListener<Texture2D>(MSG_DEFINE.MSG_SHOW_LOGIN_QR_CODE, OnShowQrCode);
            Messenger.AddListener(MSG_DEFINE.MSG_QR_CODE_LOGIN_SUCCESS, OnQrLogin);
            Messenger.AddListener(MSG_DEFINE.MSG_DESTROY_VERSION_UPDATE_UI, destroySelf);
            _qr = transform.Find("root/qrcode")?.gameObject;
            _qrCode = Find<UITexture>("root/qrcode/code");
            _checkState = Find<UILabel>("root/checkState");
            _version = Find<UILabel>("root/lab_version");
            _size = Find<UILabel>("root/update/lab_downloadSize");
            _speed = Find<UILabel>("root/update/lab_speed");
            _bar = transform.Find("root/update/process_bar")?.gameObject;
            _slider = _bar?.GetComponent<UISlider>();
        }

        T? Find<T>(string path) where T : Component => transform.Find(path)?.GetComponent<T>();

        void OnDestroy()
        {
            // The flag is static and outlives this component, so Start and HandlePatchPackageData
            // lower it again before new work begins.
            isOnDestroy = true;
            Messenger.RemoveListener<Texture2D>(MSG_DEFINE.MSG_SHOW_LOGIN_QR_CODE, OnShowQrCode);
            Messenger.RemoveListener(MSG_DEFINE.MSG_QR_CODE_LOGIN_SUCCESS, OnQrLogin);
            Messenger.RemoveListener(MSG_DEFINE.MSG_DESTROY_VERSION_UPDATE_UI, destroySelf);
            _downloader?.ClearEvent();
        }

        /// <summary>The login QR code (a picture from the SDK's QR login) on the screen's code widget.</summary>
        void OnShowQrCode(Texture2D picture)
        {
            if (picture == null || _qrCode == null)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", picture == null ? "No login QR code picture to show" : "The update screen has no QR-code widget");
                return;
            }
            _qrCode.mainTexture = picture;
            if (_qr != null) _qr.SetActive(true);
        }

        /// <summary>
        /// Starts the version request once the login has succeeded. SendVersionRequest ends quietly
        /// if no version information has been read by then.
        /// </summary>
        void OnQrLogin()
        {
            Point("130");
            if (_qr != null) _qr.SetActive(false);
            StartCoroutine(SendVersionRequest());
        }

        void SetLabel(UILabel? label, string text)
        {
            if (label != null) label.text = text;
        }

        void ShowBar(bool shown)
        {
            if (_bar != null) _bar.SetActive(shown);
        }

        void SetProgress(float value)
        {
            if (_slider != null) _slider.value = Mathf.Clamp01(value);
        }

        /// <summary>The box with its text and buttons (text id, action); each press hides the box first.</summary>
        static void Box(string content, params (int caption, Action action)[] buttons)
        {
            var box = MessageBox.Shared();
            box.SetVisible(true);
            box.ShowMessageBox(Text(33), content, buttons.Select(b => new ButtonEvent(Text(b.caption), () =>
            {
                // Hiding must come before the action: the action may open another question in the
                // same shared box, and hiding afterwards would close that one.
                box.SetVisible(false);
                b.action();
            })).ToArray());
        }

        /// <summary>
        /// Quit is read when the button is pressed, not when the box is built, so a replacement set
        /// in between is the one that runs.
        /// </summary>
        static void QuitBox(string content, int caption = 32) => Box(content, (caption, () => Quit()));

        /// <summary>"12.34MB" at or above 1 MiB, else "12.34KB".</summary>
        public static string SizeText(long bytes)
            => bytes >= 1048576 ? (bytes / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture) + "MB"
                                : (bytes / 1024.0).ToString("0.00", CultureInfo.InvariantCulture) + "KB";

        void Start()
        {
            // Clears what an earlier screen's OnDestroy left behind; otherwise unpacking would see
            // the stop signal from the start.
            isOnDestroy = false;
            timeout = Global(2221129, timeout);
            m_MaxAutoRetryTimes = Global(2221130, m_MaxAutoRetryTimes);
            ShowBar(false);
            StartCoroutine(Run());
        }

        /// <summary>
        /// Accepts only values from 1 to int.MaxValue. A missing constant, a zero or a larger
        /// number keeps the fallback, so a zero for the timeout leaves 6000 in place.
        /// </summary>
        static int Global(uint id, int fallback)
        {
            var v = KernelServices.GlobalConstant(id);
            return v is > 0 and <= int.MaxValue ? (int)v.Value : fallback;
        }

        /// <summary>Too little memory to play: a box whose one button quits, and no version check.</summary>
        public static bool CheckRecommendPlay()
        {
            if (DeviceQuality.RecommendPlayByRam()) return true;
            QuitBox(Text(2697), 44);
            return false;
        }

        /// <summary>
        /// The main path from the memory check to the version request. Each early exit either shows
        /// a box that quits or starts the game, so the player is not left on a silent screen.
        /// </summary>
        IEnumerator Run()
        {
            if (!CheckRecommendPlay()) yield break;
            // the resources shipped inside the program come out once per program version, before any check reads them
            bool unpacked = false;
            // The callback may run before this call returns, when nothing needs unpacking, or many
            // frames later; the captured flag covers both cases.
            DecompressStramingResource(() => unpacked = true);
            while (!unpacked) yield return null;
            httpUrl = VersionCheckUrl();
            // An empty address also stands for an unreadable project configuration, because
            // VersionCheckUrl turns that failure into an empty string. In each of these cases the
            // game starts without a version check.
            if (!isEnableVersionUpdate || string.IsNullOrEmpty(httpUrl) || IsIosCheckEnv())
            {
                isSkipAssetUpdate = true;
                for (int i = 0; i < 3; i++) yield return null;
                startGame();
                yield break;
            }
            SetLabel(_checkState, Text(2693));
            verInfo = BundleConfig.GetCurrentVerNo(true, BundleConfig.Instance.IsCurOverlayPackage);
            // The request is built from this information, so without a readable and prepared
            // version there is nothing to ask with and quitting is the only choice offered.
            if (verInfo == null || !VersionCheck.Prepare(verInfo))
            {
                QuitBox(Text(2694));
                yield break;
            }
            bHasUnzipFirstPackage = PlayerPrefs.GetInt("PDFirstPackageUnziped", 0) == 1;
            ShowVersion(verInfo);
            yield return SendVersionRequest();
        }

        /// <summary>
        /// Release builds show the version number alone; other builds add the revision, date and
        /// time. Missing values are shown as empty text.
        /// </summary>
        void ShowVersion(VersionInfo info)
        {
            SetLabel(_version, BuildManifestUtility.GetBuildManifest().IsReleaseVer
                ? Format(2695, info.VersionNum ?? "")
                : Format(2696, info.VersionNum ?? "", info.SvnNum ?? "", info.CurrentDT ?? "", info.CurrentTime ?? ""));
        }

        static string VersionCheckUrl()
        {
            try
            {
                return ProjectConfigUtility.GetProjectConfig()?.VersionCheckUrl ?? "";
            }
            catch (System.Text.Json.JsonException e)
            {
                ProjectConfigUtility.ReportUnreadable(Mod, e);
                return "";
            }
        }

        public static bool IsIosCheckEnv() => VersionCheck.IsIosCheckEnv();

        public static bool IsIosM_CheckEnv() => VersionCheck.IsIosM_CheckEnv();

        // ---- version request -----------------------------------------------------------------------------

        IEnumerator SendVersionRequest()
        {
            // The shared version information wins over the one Run read, because Judge may have
            // replaced it since. This coroutine is also entered again from the QR login, the retry
            // button and a failed digest check.
            var info = VersionInfoData.CurrentVersionInfo ?? verInfo;
            if (info == null) yield break;
            Point("6");
            var query = VersionCheck.BuildQuery(info);
            var address = VersionCheck.Address(httpUrl, query);
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer)
                ReleaseLogger.Log(Mod, 3, "Admin", "Version request to {0}", LogSafe.Url(address));
            // Runs on a pool thread because file work and blocking requests would freeze the
            // screen. The pair starts as an error so that the loop is entered; it then stops at
            // the first success or after three attempts.
            var ask = Task.Run(() =>
            {
                BsPatchManager.CheckBsdiffFiles();
                (string text, bool isError) r = ("", true);
                for (int attempt = 0; attempt < 3 && r.isError; attempt++) r = VersionCheck.Post(address, query);
                return r;
            });
            yield return new WaitUntil(() => ask.IsCompleted);
            Point("7");
            // An exception inside the task, for example from the work on the diff files, is turned
            // into an error with its message, so Judge treats it like a failed request instead of
            // the coroutine breaking.
            var (text, isError) = ask.IsCompletedSuccessfully ? ask.Result : (ask.Exception?.GetBaseException().Message ?? "", true);
            Judge(text, isError);
        }

        /// <summary>
        /// Sorts the answer into three groups. A failed request can be repeated from its box, an
        /// unreadable or refused answer can only quit, and status -1 or 0 leads on to OnResult.
        /// </summary>
        void Judge(string text, bool isError)
        {
            if (isError)
            {
                ErrorPoint(3000003);
                ReleaseLogger.LogWarning(Mod, 2, "Admin", "The version request failed: " + text);
                Box(WithCode(Text(2698), 2698), (32, () => StartCoroutine(SendVersionRequest())));
                return;
            }
            var reply = VersionCheck.Parse(text, out _);
            if (reply == null)
            {
                ErrorPoint(3000003);
                QuitBox(WithCode(Text(2790), 2790));
                return;
            }
            switch (reply.status)
            {
                case -1:
                    // For an overlay package the version is read again with the overlay argument
                    // false before the game starts. If that gives nothing, the present information
                    // is kept.
                    if (BundleConfig.Instance.IsCurOverlayPackage)
                        VersionInfoData.CurrentVersionInfo = BundleConfig.GetCurrentVerNo(true, false) ?? VersionInfoData.CurrentVersionInfo;
                    OnResult(VersionUpdateType.NoNeedUpdate, reply);
                    return;
                case 0:
                    if (reply.data == null)
                    {
                        QuitBox(Format(2792, reply.status), 44);
                        return;
                    }
                    if (reply.data.type == "res")
                    {
                        // The list must pass this check before it goes on, because
                        // HandlePatchPackageData uses each package's name, version and digest
                        // without testing for null. A missing list is checked as an empty one.
                        var why = VersionCheck.CheckPatchList(reply.data.res_list ?? new List<PatchPackage>());
                        if (why != null)
                        {
                            ErrorPoint(3000003);
                            ReleaseLogger.LogError(Mod, 1, "Admin", "The version answer is refused: " + why);
                            QuitBox(WithCode(Text(2790), 2790));
                            return;
                        }
                        OnResult(VersionUpdateType.PatchPackageUpdate, reply);
                    }
                    else if (reply.data.type == "bin") OnResult(VersionUpdateType.ChannelPackageUpdate, reply);
                    else QuitBox(Format(2791, reply.status), 44);
                    return;
                default:
                    ErrorPoint(3000003);
                    QuitBox(string.IsNullOrEmpty(reply.message) ? Format(2793, reply.status) : reply.message);
                    return;
            }
        }

        /// <summary>
        /// Stores the result both here and in the shared VersionInfoData before acting on it, so
        /// that code started from here already finds the new value.
        /// </summary>
        void OnResult(VersionUpdateType result, VersionUpdateResp reply)
        {
            VersionResult = result;
            VersionInfoData.CurVersionUpdateType = result;
            switch (result)
            {
                case VersionUpdateType.NoNeedUpdate:
                    startGame();
                    break;
                case VersionUpdateType.ChannelPackageUpdate:
                    var url = reply.data?.bin_url ?? "";
                    Box(Text(817), (31, () => Quit()), (32, () =>
                    {
                        // The address comes from the service's answer, so it is tested before the
                        // system is asked to open it. The program quits whether or not it was
                        // opened.
                        if (VersionCheck.MayOpen(url, false)) Application.OpenURL(url);
                        else ReleaseLogger.LogError(Mod, 1, "Admin", "The new program's address is not an http(s) address; it is not opened");
                        Quit();
                    }));
                    break;
                default:
                    GameKernel.isStartGame = true;
                    HandlePatchPackageData(reply.data?.res_list ?? new List<PatchPackage>());
                    break;
            }
        }

        // ---- patch list and download ---------------------------------------------------------------------

        void HandlePatchPackageData(List<PatchPackage> list)
        {
            // The unpacker stops while this flag is set, so it has to be down before a new round
            // of packages starts.
            isOnDestroy = false;
            // Packages are unpacked one after another into the same folder, so ascending order
            // puts the newest content in last. It also makes the last entry's version the one the
            // update ends at.
            var sorted = list.OrderBy(p => p.ver, Comparer<string?>.Create(VersionNumber.Compare)).ToList();
            newVersion = sorted.Count > 0 ? sorted[^1].ver ?? "" : "";
            Directory.CreateDirectory(PatchFolder);
            curUpdateList.Clear();
            var resUrl = (SDKManager.GetSdkInstance()?.GetResUrl() ?? "").TrimEnd('/');
            bool release = BuildManifestUtility.GetBuildManifest().IsReleaseVer;
            foreach (var p in sorted)
            {
                // Version 1.2.3 is stored as patch_1_2_3.zip. The overlay marker is added when the
                // remote name carries it, so an overlay and an ordinary package of the same
                // version do not share a file.
                var name = p.res_name!;
                var df = new DownLoadFile
                {
                    remoteFile = resUrl + "/" + name.TrimStart('/'),
                    localFile = string.Format("{0}/patch_{1}{2}.zip", PatchFolder, p.ver!.Replace('.', '_'),
                        name.Contains(LZ4Helper.OverlayPatchMarker, StringComparison.Ordinal) ? LZ4Helper.OverlayPatchMarker : ""),
                    totalSize = p.size,
                    md5 = p.md5!.ToLowerInvariant(),
                };
                // One refused address ends the whole update before any download starts, since a
                // version chain with a gap must not be unpacked. Release builds pass their
                // stricter setting to the test.
                if (!VersionCheck.MayOpen(df.remoteFile, release))
                {
                    ErrorPoint(3000003);
                    ReleaseLogger.LogError(Mod, 1, "Admin", "The patch address {0} is refused: only https, or http to this machine", LogSafe.Url(df.remoteFile));
                    QuitBox(WithCode(Text(2790), 2790));
                    return;
                }
                long have = ThreadDownLoad.GetSize(df.localFile);
                // More bytes than announced cannot be the beginning of this package, so both the
                // finished and the partial file go. With 1000 announced and 1200 on disk, the
                // download starts again from zero.
                if (have > df.totalSize)
                {
                    ReleaseLogger.LogWarning(Mod, 2, "Admin", df.localFile + " Down load error");
                    if (File.Exists(df.localFile)) File.Delete(df.localFile);
                    if (File.Exists(df.PartialFile)) File.Delete(df.PartialFile);
                    have = 0;
                }
                // What is on disk is kept and only the rest is fetched: with 1000 announced and
                // 400 present, size is 600 and startSize is 400.
                df.size = df.totalSize - have;
                df.startSize = have;
                // The full size alone is not enough; the package must also exist under its final
                // name before DownloadLoop may skip it.
                if (df.size == 0 && File.Exists(df.localFile))
                {
                    df.isDownFinished = true;
                    ReleaseLogger.Log(Mod, 3, "Admin", df.localFile + " Down load finish");
                }
                curUpdateList.Add(df);
            }
            allSize = curUpdateList.Sum(d => d.isDownFinished ? 0 : d.size);
            // Nothing is left to fetch, so unpacking starts directly. Digests are still checked
            // there, which covers files kept from an earlier run.
            if (allSize == 0)
            {
                StartCoroutine(unZip());
                return;
            }
            if (!CheckAvaliableSize(allSize))
            {
                ErrorPoint(3000001);
                // The button runs this method again with the same list, so file sizes and free
                // space are measured anew after the player has made room.
                Box(Format(2701, SizeText(allSize)), (603, () => HandlePatchPackageData(list)));
                return;
            }
            var region = LocalizationMgr.Instance().GetLocalizeEnum();
            // The question needs all three conditions: carrier data, more than 5 MiB to fetch, and
            // a region other than the two named. Otherwise the download starts without asking.
            if (Application.internetReachability == NetworkReachability.ReachableViaCarrierDataNetwork && allSize > MobileAskBytes
                && region is not (EnumLocalize.Vietnam or EnumLocalize.GangTai))
            {
                AskMobile();
                return;
            }
            startUpdateAssets();
        }

        /// <summary>
        /// Declining does not end the update: isCancelDownload is set and the screen waits until
        /// OnClickLoadUI asks again.
        /// </summary>
        void AskMobile()
        {
            Box(Format(2702, SizeText(allSize)), (31, () =>
            {
                SetLabel(_size, Text(5602));
                isCancelDownload = true;
            }), (32, startUpdateAssets));
        }

        /// <summary>The screen's download button after a refused question: asks again.</summary>
        public void OnClickLoadUI()
        {
            // The button does nothing unless a refusal is pending. Lowering the flag before asking
            // keeps a second press from opening the question twice.
            if (!isCancelDownload) return;
            isCancelDownload = false;
            AskMobile();
        }

        /// <summary>Whether the storage holds <paramref name="need"/> bytes; an unreadable size lets the update go on.</summary>
        public static bool CheckAvaliableSize(long need)
        {
            long free = HardwareInfo.GetAvailableSdCardStorageSize();
            // Zero is taken as an unreadable size rather than a full disk, so the update goes on
            // and only a journal error is left.
            if (free == 0)
            {
                ErrorPoint(3000007);
                ReleaseLogger.LogWarning(Mod, 2, "Admin", "Cannot get access to the sd card");
                return true;
            }
            // The space must be strictly larger: needing 100 bytes with exactly 100 free counts as
            // short.
            return need < free;
        }

        /// <summary>
        /// Whether the storage holds twice <paramref name="total"/> bytes; when short, journal error 3000005 and a box
        /// (text 6082 with five times the size) whose button runs <paramref name="retry"/>.
        /// </summary>
        public static bool HasAvaliableSize(long total, Action retry)
        {
            if (CheckAvaliableSize(total * 2)) return true;
            ErrorPoint(3000005);
            Box(Format(6082, SizeText(total * 5)), (603, retry));
            return false;
        }

        // ---- first-package unpacking ---------------------------------------------------------------------

        public const string DecompressLogName = "GameResourceDecompressLog.txt";
        /// <summary>
        /// FirstPackageDone looks for the lower-case word "success" in the log, so the success text
        /// must contain it and the failure text must not.
        /// </summary>
        const string DecompressFail = "Game resource decompress fail!", DecompressSuccess = "Game resource decompress success!";

        static string DecompressLogPath => Path.Combine(Application.persistentDataPath, DecompressLogName);

        /// <summary>
        /// Unpacks the resource package shipped inside the program into the persistent bundle folder, unless the log
        /// says it succeeded and the program is not newer than the version the folder records; then runs
        /// <paramref name="onFinish"/>.
        /// </summary>
        public void DecompressStramingResource(Action onFinish) => StartCoroutine(Decompress(onFinish));

        /// <summary>
        /// A missing, unreadable or failed log gives false, which costs another unpacking but
        /// cannot skip one that is needed. After a recorded success, only a program newer than the
        /// recorded version gives false.
        /// </summary>
        static bool FirstPackageDone()
        {
            try
            {
                var path = DecompressLogPath;
                if (!File.Exists(path) || !File.ReadAllText(path).Contains("success", StringComparison.Ordinal)) return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "The resource unpack log cannot be read: " + e.Message);
                return false;
            }
            var app = Zorv.ResourceSys.StoreHooks.AppVersion.GetAppVersionName() ?? "";
            return !BundleConfig.CompareVersion(BundleConfig.LocalApkVersion, app);
        }

        static void WriteDecompressLog(string line)
        {
            var path = DecompressLogPath;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // The line is written to a temporary file and then moved over the log, so an
                // interrupted write does not leave a half-written log under the real name. A
                // failure here is logged and startup goes on.
                var temp = path + ".tmp";
                File.WriteAllText(temp, line);
                File.Move(temp, path, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "The resource unpack log cannot be written: " + e.Message);
            }
        }

        /// <summary>
        /// Calls onFinish on each way out, failed unpacking included, because Run waits for it
        /// before doing anything else.
        /// </summary>
        IEnumerator Decompress(Action onFinish)
        {
            if (FirstPackageDone())
            {
                onFinish();
                yield break;
            }
            var archive = OpenArchive(out bool copied);
            if (archive == null)
            {
                // The failure line makes the next start look for the archive again; the present
                // start continues with what is already in the folder.
                ReleaseLogger.LogWarning(Mod, 2, "Admin", "The program ships no resource archive {0}", BundleConfig.GameResourceZipName);
                WriteDecompressLog(DecompressFail);
                onFinish();
                yield break;
            }
            long length = new FileInfo(archive).Length;
            // Waits for enough room. When space is short a box is shown whose button sets the
            // captured flag; the inner loop polls it each frame, and the next pass measures the
            // storage again.
            while (true)
            {
                bool retried = false;
                if (HasAvaliableSize(length, () => retried = true)) break;
                while (!retried) yield return null;
            }
            var target = BundleConfig.BundlesPathForPersist;
            Directory.CreateDirectory(target);
            var worker = new LZ4UnzipWorker(archive, target, 0);
            var run = new Thread(() =>
            {
                // nothing may escape a worker thread: it would end the process
                try
                {
                    worker.StartUnzip();
                }
                catch (Exception e)
                {
                    worker.GetUnzipResult().Errors = true;
                    ReleaseLogger.LogError(Mod, 1, "Admin", "The packaged resources cannot be unpacked: " + e);
                }
            }) { Priority = System.Threading.ThreadPriority.Highest, IsBackground = true, Name = "ResourceUnzip" };
            run.Start();
            var result = worker.GetUnzipResult();
            ShowBar(true);
            // The worker only fills the result object, and this loop reads it every tenth of a
            // second and updates the widgets, which may be touched only from the main thread.
            while (run.IsAlive)
            {
                ShowDecompress(result.UnZipPercent);
                yield return new WaitForSeconds(0.1f);
            }
            // The last poll may have come shortly before the end, so success is drawn as a full
            // bar. After errors the bar stays at the share that was reached.
            ShowDecompress(result.Errors ? result.UnZipPercent : 1f);
            // Only the temporary copy may go; without the test this would delete the archive that
            // belongs to the program itself.
            if (copied) TryDelete(archive);
            WriteDecompressLog(result.Errors ? DecompressFail : DecompressSuccess);
            if (result.Errors) ReleaseLogger.LogError(Mod, 1, "Admin", DecompressFail);
            else ReleaseLogger.Log(Mod, 3, "Admin", DecompressSuccess);
            ShowBar(false);
            SetLabel(_size, "");
            onFinish();
        }

        /// <summary>
        /// The packaged resource archive as a file: the streaming folder's own, or a copy (in the persistent folder,
        /// <paramref name="copied"/> true) of the one inside the application package; null when there is none.
        /// </summary>
        static string? OpenArchive(out bool copied)
        {
            copied = false;
            var loose = BundleConfig.GameResourceZipStreamingPath;
            // A plain file in the streaming folder is used where it lies. Otherwise the archive is
            // copied out first, because the unpack worker takes a file path and not a stream.
            if (File.Exists(loose)) return loose;
            var copy = Path.Combine(Application.persistentDataPath, BundleConfig.GameResourceZipName + ".unpack");
            try
            {
                using var packaged = StreamingAssetLoad.GetFile(BundleConfig.GameResourceZipName);
                if (packaged == null) return null;
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                using (var to = new FileStream(copy, FileMode.Create, FileAccess.Write)) packaged.CopyTo(to);
                copied = true;
                return copy;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "The packaged resource archive cannot be read: " + e.Message);
                // A copy that broke off halfway is removed, so no truncated archive takes up
                // space, and null makes the caller treat it as not shipped.
                TryDelete(copy);
                return null;
            }
        }

        /// <summary>
        /// Failure to delete is only logged, because a leftover copy costs space but does not stop
        /// the start.
        /// </summary>
        static void TryDelete(string path)
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogWarning(Mod, 2, "Admin", "The copy " + path + " cannot be deleted: " + e.Message);
            }
        }

        /// <summary>
        /// The share runs from 0 to 1 and the percentage is cut, not rounded: 0.567 shows as 56%,
        /// so 100% appears only at the very end.
        /// </summary>
        void ShowDecompress(float share)
        {
            SetProgress(share);
            SetLabel(_size, string.Format(CultureInfo.InvariantCulture, "{0} {1}%", Text(6083), (int)(share * 100)));
        }

        /// <summary>
        /// Reports the start of the download once. Automatic and manual retries enter at
        /// StartDownloads, so they do not report another start.
        /// </summary>
        void startUpdateAssets()
        {
            Point("8");
            OperationJournalMgr.OnDownloadResStart(allSize, newVersion);
            StartDownloads();
        }

        void StartDownloads()
        {
            ThreadDownLoad.BeingAssetUpdate = true;
            _downloader ??= GetComponent<ThreadDownLoad>() ?? gameObject.AddComponent<ThreadDownLoad>();
            // Clears the downloader's pending work before a new loop adds its own, so that an
            // abandoned attempt does not report into the new one.
            _downloader.ClearEvent();
            ShowBar(true);
            StartCoroutine(DownloadLoop());
        }

        /// <summary>
        /// Passed to the downloader for each package. It only sets flags; the waiting, timing and
        /// drawing all happen in DownloadLoop.
        /// </summary>
        void OnProgress(DownLoadFile df)
        {
            _progressed = true;
            if (df.isDownFinished) isDownLoading = false;
        }

        void ShowDownloadProgress()
        {
            // Both sums cover all packages, including those finished before this run, so the bar
            // shows the share of the whole update, while allSize holds only what was missing at
            // the start.
            long total = curUpdateList.Sum(d => d.totalSize);
            long done = curUpdateList.Sum(d => d.DoneBytes);
            SetProgress(total > 0 ? (float)done / total : 1f);
            SetLabel(_size, Format(2703, SizeText(done), SizeText(total)));
            // The speed label is filled only for this region; elsewhere the method ends here.
            if (LocalizationMgr.Instance().GetLocalizeEnum() != EnumLocalize.Vietnam) return;
            float now = Time.realtimeSinceStartup;
            // Samples are at least a second apart, so the number stays readable and the divisor
            // cannot be close to zero.
            if (now - _lastSpeedTime < 1f) return;
            float spent = now - _lastSpeedTime;
            // Bytes gained divided by seconds passed: 2097152 bytes in 2 seconds give 1048576,
            // shown as 1.00MB/s. If the byte count fell after a restart the result is negative,
            // and the label shows zero instead.
            long perSecond = _lastSpeedTime > 0 && spent > 0 ? (long)((done - _lastSpeedBytes) / spent) : 0;
            _lastSpeedTime = now;
            _lastSpeedBytes = done;
            SetLabel(_speed, Format(17431, SizeText(done) + "/" + SizeText(total), SpeedText(Math.Max(0, perSecond))));
        }

        /// <summary>"12.34MB/s" at or above 1 MiB a second, else "12.34KB/s".</summary>
        public static string SpeedText(long bytesPerSecond) => SizeText(bytesPerSecond) + "/s";

        /// <summary>
        /// Fetches one package at a time. On failure the coroutine ends itself, and a new one
        /// started through StartDownloads walks the list from the top.
        /// </summary>
        IEnumerator DownloadLoop()
        {
            foreach (var df in curUpdateList)
            {
                // This lets a restarted loop pass over the packages already complete and go on at
                // the one that failed.
                if (df.isDownFinished) continue;
                df.failed = false;
                df.downSize = 0;
                // Read from disk again because an earlier attempt may have left more bytes than
                // HandlePatchPackageData found; the download then resumes from there.
                df.startSize = ThreadDownLoad.GetSize(df.localFile);
                isDownLoading = true;
                _progressed = false;
                // The waiting time starts with this package; an older stamp could count as a stall
                // before the first byte arrives.
                _lastProgress = Time.realtimeSinceStartup;
                _downloader!.AddEvent(df, OnProgress);
                while (!df.isDownFinished)
                {
                    ShowDownloadProgress();
                    if (_progressed)
                    {
                        _progressed = false;
                        _lastProgress = Time.realtimeSinceStartup;
                    }
                    // A reported failure and a silent stall are handled alike. With the default
                    // timeout of 6000, more than six seconds without a progress call restarts the
                    // package.
                    if (df.failed || (Time.realtimeSinceStartup - _lastProgress) * 1000 > timeout)
                    {
                        _downloader.ClearEvent();
                        // With a limit of 10, ten failures in a row restart by themselves and the
                        // eleventh shows the box.
                        if (m_AutoRetryTimes < m_MaxAutoRetryTimes)
                        {
                            Point("132");
                            ReleaseLogger.LogWarning(Mod, 2, "Admin", "Download autoRetry");
                            m_AutoRetryTimes++;
                            StartDownloads();
                        }
                        else
                        {
                            ErrorPoint(3000004);
                            ReleaseLogger.LogError(Mod, 1, "Admin", "Download Error");
                            // Cleared so that the box's retry button gets the full number of
                            // automatic restarts again.
                            m_AutoRetryTimes = 0;
                            ThreadDownLoad.BeingAssetUpdate = false;
                            Box(WithCode(Text(2705), 2705), (2704, () => Quit()), (2706, StartDownloads));
                        }
                        // This loop must end here, because a replacement is already running or
                        // will be started from the box; two loops would order the same packages
                        // twice.
                        yield break;
                    }
                    yield return null;
                }
                // The limit applies to each run of failures, so a long update with a few scattered
                // breaks does not use it up.
                m_AutoRetryTimes = 0;
            }
            // The inner loop ends without drawing its last state, so the finished total is drawn
            // once more here.
            ShowDownloadProgress();
            OperationJournalMgr.OnDownloadResOver();
            StartCoroutine(unZip());
        }

        // ---- unpack --------------------------------------------------------------------------------------

        /// <summary>Packages whose file is missing or whose digest differs (read off the main thread).</summary>
        static List<DownLoadFile> checkFiles(IReadOnlyList<DownLoadFile> list)
        {
            // Only collects the names and changes nothing on disk; unZip deletes the bad files and
            // asks the service again.
            var bad = new List<DownLoadFile>();
            foreach (var df in list)
            {
                if (!File.Exists(df.localFile))
                {
                    ReleaseLogger.LogWarning(Mod, 2, "Admin", df.localFile + "不存在");
                    bad.Add(df);
                    continue;
                }
                var local = FileUtils.getFileMd5(df.localFile);
                if (!string.Equals(local, df.md5, StringComparison.OrdinalIgnoreCase))
                {
                    ReleaseLogger.LogWarning(Mod, 2, "Admin", "MD5值不同 " + df.localFile + " sever MD5 " + df.md5 + " local MD5 " + local);
                    bad.Add(df);
                }
            }
            return bad;
        }

        IEnumerator unZip()
        {
            var cfg = BundleConfig.Instance;
            // The urgent folder is used only while the zero-patch state holds and the
            // first-package flag is not set; in all other cases the patches go into the ordinary
            // bundle folder.
            var target = cfg.IsZeroPatchVersion && !bHasUnzipFirstPackage ? BundleConfig.BundlesUrgentPathForPersist : BundleConfig.BundlesPathForPersist;
            Directory.CreateDirectory(target);
            AssetUpdateRecord.Instance.StartWriteRecord();
            Point("9");
            OperationJournalMgr.OnUnzipResStart();
            long total = curUpdateList.Sum(d => d.totalSize);
            long free = HardwareInfo.GetAvailableSdCardStorageSize();
            // Room for twice the package size is required, and zero again means unreadable and
            // passes. With 100 MB of packages and 150 MB free the box appears and names 500 MB;
            // its button starts unZip over.
            if (free != 0 && free < total * 2)
            {
                ErrorPoint(3000005);
                Box(WithCode(Format(2707, SizeText(total * 5)), 2707), (603, () => StartCoroutine(unZip())));
                yield break;
            }
            // A fixed copy for the checking task and the loop below, so a later rebuild of
            // curUpdateList cannot disturb them.
            var files = curUpdateList.ToArray();
            var check = Task.Run(() => checkFiles(files));
            yield return new WaitUntil(() => check.IsCompleted);
            // If the check itself breaks off, no package counts as proven and all of them are
            // treated as bad.
            var bad = check.IsCompletedSuccessfully ? check.Result : files.ToList();
            if (bad.Count > 0)
            {
                ErrorPoint(3000006);
                foreach (var df in bad)
                {
                    if (!File.Exists(df.localFile)) continue;
                    ReleaseLogger.LogWarning(Mod, 2, "Admin", "Delete Unvalidate File " + df.localFile);
                    // The file has to go: one with the right size but wrong content would
                    // otherwise count as finished in the next round and fail the same check again.
                    File.Delete(df.localFile);
                }
                Box(Text(2708), (32, () => StartCoroutine(SendVersionRequest())));
                yield break;
            }
            ShowBar(true);
            long unpackedBytes = 0;
            for (int i = 0; i < files.Length; i++)
            {
                var df = files[i];
                yield return new WaitForSeconds(0.5f);
                ReleaseLogger.Log(Mod, 3, "Admin", "Unzip Begin fileIndex = {0} {1} {2}", i, df.localFile, df.totalSize);
                var worker = new LZ4UnzipWorker(df.localFile, target, 0);
                var run = new Thread(() =>
                {
                    // nothing may escape a worker thread: it would end the process
                    try
                    {
                        worker.StartUnzip();
                        // Diffs are applied only after an unpacking without errors. They run on
                        // the same thread, so the loop below waits for them too, and an exception
                        // from them marks the package as failed.
                        if (!worker.GetUnzipResult().Errors) BsPatchManager.CheckBsdiffFiles();
                    }
                    catch (Exception e)
                    {
                        worker.GetUnzipResult().Errors = true;
                        ReleaseLogger.LogError(Mod, 1, "Admin", "The patch package cannot be unpacked: " + e);
                    }
                }) { Priority = System.Threading.ThreadPriority.Highest, IsBackground = true, Name = "PatchUnzip" };
                run.Start();
                var result = worker.GetUnzipResult();
                while (run.IsAlive)
                {
                    // Packages weigh by their size: after one of 100 bytes, a half-unpacked one of
                    // 300 gives (100 + 150) / 400 = 0.625, and the label shows 62%.
                    float share = total > 0 ? (unpackedBytes + df.totalSize * result.UnZipPercent) / total : 1f;
                    SetProgress(share);
                    SetLabel(_size, Text(4561) + string.Format(CultureInfo.InvariantCulture, " {0}/{1} ({2}%) ", i + 1, files.Length, (int)(share * 100)));
                    yield return new WaitForSeconds(0.1f);
                }
                if (result.Errors)
                {
                    Box(WithCode(Text(2710), 2710), (32, () => StartCoroutine(unZip())));
                    yield break;
                }
                // One package with program files is enough to need a restart, so a later package
                // without any must not clear the flag.
                hasDllContent |= result.hasDllFile;
                // Deleted only after unpacking and diffs have succeeded; if the program ends
                // earlier, the next start still finds the package and need not fetch it again.
                File.Delete(df.localFile);
                unpackedBytes += df.totalSize;
                Point("10");
                OperationJournalMgr.OnUnzipResOver();
            }
            Finish(unpackedBytes);
        }

        /// <summary>
        /// Closes a successful update: reads the new version from the folder, compares it with the
        /// one before, then restarts or starts the game.
        /// </summary>
        void Finish(long unpacked)
        {
            SetProgress(1);
            SetLabel(_checkState, Text(2693));
            ReleaseLogger.Log(Mod, 3, "Admin", "All file Unzip complete, unzip totalFileSize : {0}", unpacked);
            try
            {
                // An unreadable record is logged and does not stop the start, because the packages
                // themselves are already in place.
                BundleConfig.RefreshUrgentVerHighestStatus();
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or IOException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "The urgent patch's record cannot be read: " + e.Message);
            }
            // verInfo still holds the version from before the update, which CheckSvnNum needs to
            // tell whether the number rose.
            var old = verInfo;
            var now = BundleConfig.GetCurrentVerNo(true, BundleConfig.Instance.IsCurOverlayPackage);
            if (now != null)
            {
                VersionCheck.Prepare(now);
                CheckSvnNum(old, now);
                SetLabel(_version, Format(2695, now.VersionNum ?? ""));
            }
            // Replaced program files take effect only in a new process, so the kernel is not
            // created in this one.
            if (hasDllContent)
            {
                RestartApp();
                return;
            }
            AssetUpdateRecord.Instance.EndWriteRecord();
            startGame();
        }

        /// <summary>
        /// Only writes to the log and never stops the start. With 1200 before, 1100 now is logged
        /// as an error and 1200 as a warning; a revision missing or not a number ends the
        /// comparison.
        /// </summary>
        static void CheckSvnNum(VersionInfo? old, VersionInfo now)
        {
            if (old == null || !int.TryParse(old.SvnNum, out var a) || !int.TryParse(now.SvnNum, out var b)) return;
            if (b < a) ReleaseLogger.LogError(Mod, 1, "Admin", "更新到旧的补丁包，请检查补丁包或补丁包的后台配置");
            else if (b == a) ReleaseLogger.LogWarning(Mod, 2, "Admin", "更新到相同的补丁包，请检查补丁包或补丁包的后台配置");
        }

        public void RestartApp()
        {
            ReleaseLogger.Log(Mod, 3, "Admin", "Restart Game");
            SDKManager.GetSdkInstance()?.RestartApp();
        }

        // ---- hand over -----------------------------------------------------------------------------------

        void startGame()
        {
            // Reached without an update, when checks are skipped and after unpacking. The question
            // box is removed first, so none is left open over the started game.
            Point("11");
            GameKernel.ResourceMgr?.SetMainFestState();
            SetLabel(_checkState, "");
            SetLabel(_size, "");
            MessageBox.DestroyMessageBox();
            try
            {
                GameKernel.Create();
            }
            catch (Exception e)
            {
                // the creation stops at a failing service, before the scripts; the run cannot go on from here
                ReleaseLogger.LogError(Mod, 1, "Admin", "The kernel could not start: " + e);
                LuaClient.ReportStartFailure("the kernel could not start: " + e.Message);
                return;
            }
            // Comes only after the kernel was created: when creation fails, the method has already
            // returned and the update screen stays up.
            StartCoroutine(DestroyAfterFrame());
        }

        IEnumerator DestroyAfterFrame()
        {
            yield return new WaitForEndOfFrame();
            destroySelf();
        }

        /// <summary>
        /// Also reached through the messenger, so it removes the box itself instead of relying on
        /// startGame to have done so.
        /// </summary>
        void destroySelf()
        {
            MessageBox.DestroyMessageBox();
            BundleConfig.CheckAppVersion();
            // Lowered only at the very end, since Run, Judge and Finish choose the version to read
            // by this flag.
            BundleConfig.Instance.IsCurOverlayPackage = false;
            if (BuildManifestUtility.GetBuildManifest().isPlayingDownLoad) AddPlayingDownload();
            // When the update system exists it does the removal; otherwise the screen's own object
            // is destroyed directly.
            if (UpdateSys.Exists) UpdateSys.Instance.Destroy();
            else DestroyImmediate(gameObject);
        }

        /// <summary>
        /// Keeps the default action for ResetForTests. Static initializers run in the order
        /// written, so this field must stay below the property; above it, it would store null.
        /// </summary>
        static readonly Action s_addPlayingDownload = AddPlayingDownload;

        /// <summary>
        /// These static values outlive a single screen, so without the reset one test's
        /// replacements would reach the next.
        /// </summary>
        internal static void ResetForTests()
        {
            isOnDestroy = false;
            bHasUnzipFirstPackage = false;
            AddPlayingDownload = s_addPlayingDownload;
            Quit = Application.Quit;
        }
    }
}
