/*
 * Turns a server's JSON list of resource packages into queued download and unpack tasks, and
 * answers which package folder a bundle belongs to. TryToWork takes the list from the cached copy,
 * the shipped asset or a background request; BuildWork then indexes the per-package files, makes
 * one entry per package and sorts the entries by two record files into unpacked, downloaded and
 * still to fetch. The lookup tables are static and can also be filled from disk without a manager,
 * while the work lists belong to the instance. Init must run first because it sets the paths the
 * other steps use, and the steps in BuildWork depend on their order.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Network;
using NS_DataCenter;
using Zorv;
using Zorv.ResourceSys;
using dataconfig;

namespace Framework
{
    /// <summary>
    /// Downloads and unpacks the resource sub-packages in the background while the player plays. This half gets the
    /// sub-package list (from its cached copy or the web), the per-package index files, the index of which
    /// sub-package folder holds a bundle, and the two work lists built from the record files.
    /// </summary>
    public sealed partial class PlayingDownloadMgr : MonoBehaviour
    {
        const string Mod = "PlayingDownload";
        public const string ResidentObjectName = "IgnorantDownLoad";
        /// <summary>
        /// With the default delays, twelve failed attempts have eleven pauses between them: 1 + 2 +
        /// 4 + 8 + 16 and then six of 30, so 211 seconds plus the time of the requests themselves.
        /// </summary>
        const int ListAttempts = 12;
        const int ListTimeoutMs = 8000;
        /// <summary>
        /// This counts repeats after the first try, so an index file is requested at most 1001
        /// times. With the default delays the pauses alone add up to 31 + 995 × 30 = 29881 seconds,
        /// a little over eight hours, before the player sees the quit box.
        /// </summary>
        const int IndexRetryTimes = 1000;

        public static PlayingDownloadMgr? Instance { get; private set; }

        static string? s_unZipFileRecordPath, s_subPackageConfigPath;
        /// <summary>
        /// Three tables joined by the package number from PackageNumber: number to index file path,
        /// bundle name to number, and number to folder name ending in "/". InitAssetsDict creates
        /// or clears them together, so a number never outlives the list it came from. A null
        /// m_AssetsSubDic means no index was built yet, and InitAssetsSubDic relies on that.
        /// </summary>
        static Dictionary<int, string>? m_AssetsMd5FileDic;
        static Dictionary<string, int>? m_AssetsSubDic;
        static Dictionary<int, string>? m_PakageToSubDic;
        static volatile bool s_md5FileHadDownload = true;
        /// <summary>
        /// Keeps the message about a missing address to one log line, since TryToWork returns false
        /// in that case and can be called again and again.
        /// </summary>
        static bool s_idleLogged;

        /// <summary>The pause before attempt n + 1 of a failed request: 1 s doubling to 30 s.</summary>
        internal static Func<int, TimeSpan> RetryDelay { get; set; } = DefaultRetryDelay;

        /// <summary>Quits the program from a quit box (tests record it).</summary>
        internal static Action Quit { get; set; } = Application.Quit;

        /// <summary>The store-review test of the update screen.</summary>
        internal static Func<bool> IsCheckEnv { get; set; } = AssetUpdateManager.IsIosCheckEnv;

        /// <summary>
        /// Attempts 1 to 5 give 1, 2, 4, 8 and 16 seconds; attempt 6 gives 32, cut to 30. The clamp
        /// on the shift matters for high attempt numbers: C# uses only the low five bits of an int
        /// shift count, so without it attempt 33 would fall back to 1 second.
        /// </summary>
        static TimeSpan DefaultRetryDelay(int attempt) => TimeSpan.FromSeconds(Math.Min(30, 1 << Math.Clamp(attempt - 1, 0, 5)));

        /// <summary>The unpack root: the persistent bundle folder, "/"-ended.</summary>
        static string m_LocalUnZipPath => BundleConfig.BundlesPathForPersist;

        /// <summary>
        /// These paths stay empty until Init fills them. Archives are saved straight under the
        /// persistent data folder, while the records, index files and unpacked folders live under
        /// the unpack root.
        /// </summary>
        string m_LocalDownloadPath = "";
        string m_DownloadFileRecordPath = "";
        string m_MD5FileRecordPath = "";
        string m_ExpansionPackPath = "";
        string m_PlayingDownloadUrl = "";

        /// <summary>
        /// SetAllPackageList sets the count, the total size and the list together from one
        /// document, so they describe the same packages.
        /// </summary>
        int m_AllPackageCount;
        long m_AllPackageSize;
        List<DownloadFileContent>? m_AllPackageList;
        /// <summary>
        /// Both dictionaries are keyed by the task id that the downloader or the unpacker handed
        /// out, not by the entry's downloadId. A finished task has to be looked up with its own id.
        /// </summary>
        Dictionary<int, DownloadFileContent>? m_NeedDwonloadFileDic;
        Dictionary<int, DownloadFileContent>? m_NeedUnZipFileDic;
        /// <summary>
        /// SetNeedDwonloadAndUnZipFileList recounts these from the record files on each run. For
        /// packages of 100, 200 and 300 bytes, where the first is unpacked, the second is only
        /// downloaded and the third is absent, both sizes become 300, the download count 2 and the
        /// unpack count 1.
        /// </summary>
        long m_AlreadyDownloadSize;
        long m_AlreadySavedSize;
        int m_AlreadyDownloadCount;
        int m_AlreadyUnZipCount;
        int m_CurDownloadIndex;
        GameObject? m_DownloadObj;
        /// <summary>
        /// Downloads go through one of these two: QueueDownload prefers the curl downloader when it
        /// is set and otherwise uses the component. CreateDownloadComponent decides which one gets
        /// made.
        /// </summary>
        DownloadComponent? m_DownloadComponent;
        CurlDownloader? m_CurlDownloader;
        GameObject? m_UnZipObj;
        UnZipComponent? m_UnZipComponent;
        /// <summary>
        /// Set once BuildWork has passed all its steps. While it is false, TryToWork may build
        /// everything again from the start.
        /// </summary>
        bool m_isWorking;
        bool m_IsDownloadFinish;

        /// <summary>
        /// Holds the background list request. While it is not null TryToWork starts no second one,
        /// so clearing it is what allows a new request.
        /// </summary>
        Task<string?>? _listRequest;
        /// <summary>
        /// Cancelling this ends the pause between list attempts at once and prevents further
        /// attempts; a request already being sent is not interrupted by it.
        /// </summary>
        readonly CancellationTokenSource _stop = new();

        /// <summary>
        /// The path is worked out on first use and then kept, so a later change of the bundle
        /// folder is not picked up. The same holds for SubPackageConfigPath.
        /// </summary>
        public static string UnZipFileRecordPath => s_unZipFileRecordPath ??= Path.Combine(m_LocalUnZipPath, "UnZipFileRecord.txt");

        public static string SubPackageConfigPath => s_subPackageConfigPath ??= Path.Combine(m_LocalUnZipPath, "SubPackageConfig.json");

        /// <summary>The application and resource versions the cached list was fetched for.</summary>
        static string SubPackageVersionPath => SubPackageConfigPath + ".version";

        /// <summary>False once an index file failed to arrive or to match, and in the store-review environment.</summary>
        public static bool md5FileHadDownload { get => s_md5FileHadDownload; set => s_md5FileHadDownload = value; }

        public bool IsWorking => m_isWorking;

        /// <summary>Adds the manager on the resident object unless one lives already.</summary>
        public static void AddToResidentObject()
        {
            // The component sets Instance in Init, which Awake calls, so this test is what keeps a
            // second call from adding a second manager to the resident object.
            if (Instance != null) return;
            var go = GameObject.Find(ResidentObjectName) ?? new GameObject(ResidentObjectName);
            DontDestroyOnLoad(go);
            go.AddComponent<PlayingDownloadMgr>();
        }

        /// <summary>
        /// Init belongs in Awake because Start calls TryToWork, which needs the address and the
        /// paths that Init sets.
        /// </summary>
        void Awake() => Init();

        void Start() => TryToWork();

        public void Init()
        {
            Instance = this;
            var url = ProjectConfigUtility.GetProjectConfig()?.PlayingDownLoadUrl ?? "";
            // An empty address stays empty instead of going through the address conversion,
            // because TryToWork tests for the empty string to decide that nothing can be
            // requested.
            m_PlayingDownloadUrl = string.IsNullOrEmpty(url) ? "" : Ipv6Utility.FinalUrl(url);
            m_LocalDownloadPath = BundleConfig.PersistentDataPath + "/";
            m_DownloadFileRecordPath = Path.Combine(m_LocalUnZipPath, "DownloadFileRecord.txt");
            m_MD5FileRecordPath = Path.Combine(m_LocalUnZipPath, "MD5FileRecord.txt");
            m_ExpansionPackPath = Path.Combine(m_LocalUnZipPath, "ExpansionPack.txt");
            try
            {
                // The record files, index files and cached list are written into this folder by
                // code that does not create it. A failure is logged and not thrown, so the manager
                // still comes up and the later writes report their own errors.
                Directory.CreateDirectory(m_LocalUnZipPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "PD：Cannot create {0}: {1}", m_LocalUnZipPath, e.Message);
            }
        }

        // ---- start ------------------------------------------------------------------------------------

        /// <summary>
        /// Builds the list, the asset index and the work lists once. A list that must come from the web is asked for
        /// off the main thread: this returns false meanwhile and the build goes on in a later frame.
        /// </summary>
        public bool TryToWork()
        {
            if (m_isWorking) return true;
            // A request under way or a manager being destroyed gives false without touching
            // anything, which makes the method cheap to call every frame.
            if (_listRequest != null || destroyFlag) return false;
            // The order of sources matters. A valid cached copy wins even in the store-review
            // environment; only without one does that environment get the shipped asset, which is
            // what a null text with false stands for. The web comes last.
            if (ReadCachedList() is { } cached) return BuildWork(GetSubPackageInfoJson(cached, false));
            if (IsCheckEnv()) return BuildWork(GetSubPackageInfoJson(null, false));
            if (string.IsNullOrEmpty(m_PlayingDownloadUrl))
            {
                if (!s_idleLogged) ReleaseLogger.Log(Mod, 3, "Admin", "PD：No sub-package address is configured and no list is cached; nothing is downloaded while playing");
                s_idleLogged = true;
                return false;
            }
            // The address is built here and handed to the worker as plain strings, because
            // building it reads the SDK, the device grade and engine values that belong to the
            // main thread. The token is taken here as well, so the worker touches no field of the
            // manager.
            var (url, query) = ListAddress();
            var stop = _stop.Token;
            _listRequest = Task.Run(() => RequestList(url, query, stop));
            return false;
        }

        bool BuildWork(SubPackageInfoJson? doc)
        {
            // The steps run left to right and stop at the first failure. The index files come
            // first because the last step reads m_AssetsMd5FileDic to repair a record, and the
            // package list must exist before it can be sorted into work. True does not mean that
            // the index files have arrived; those not on disk are still being fetched by
            // coroutines.
            if (doc == null || !DownloadAssetsMd5Files(doc) || !SetAllPackageList(doc) || !SetNeedDwonloadAndUnZipFileList()) return false;
            m_isWorking = true;
            return true;
        }

        /// <summary>The list text that arrived from the worker: checked, cached, and the work built from it.</summary>
        void OnListArrived(string? text)
        {
            // Null covers both twelve failed attempts and a cancelled request;
            // ReportListUnreachable tells them apart by destroyFlag and shows no box during
            // teardown.
            if (text == null)
            {
                ReportListUnreachable();
                return;
            }
            // Work starts here when a start was asked for before the list was there; otherwise the
            // lists are just left ready.
            if (BuildWork(GetSubPackageInfoJson(text, true)) && _startWhenReady) StartWork();
        }

        /// <summary>The cached list, or null; a copy fetched for another application or resource version is dropped.</summary>
        static string? ReadCachedList()
        {
            var path = SubPackageConfigPath;
            if (!File.Exists(path)) return null;
            try
            {
                // A missing version note reads as "", which can never equal a stamp because a
                // stamp holds at least the "|". A list without its note is therefore dropped like
                // one from another version.
                var noted = File.Exists(SubPackageVersionPath) ? File.ReadAllText(SubPackageVersionPath) : "";
                // a list asked for another version names that version's packages and digests, not this one's
                if (noted != VersionStamp())
                {
                    ReleaseLogger.Log(Mod, 3, "Admin", "PD：The cached sub-package list was fetched for another version; asking again");
                    DeleteCachedList();
                    return null;
                }
                var text = File.ReadAllText(path);
                if (ReadsAsList(text, out var why)) return text;
                // a damaged copy would be read again at every frame: it goes, and the list is asked for again
                RecordLines.SetAside(path, Mod, why);
                TryDelete(SubPackageVersionPath);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A read error leaves the file where it is and counts as having no cached list, so
                // the caller goes on to its next source.
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Cannot read {0}: {1}", path, e.Message);
                return null;
            }
        }

        /// <summary>
        /// For application version 1.2 and resource version 3.4 the stamp is "1.2|3.4"; without a
        /// resource version it is "1.2|". Either part changing is enough to make the cached list
        /// stale.
        /// </summary>
        static string VersionStamp() => Application.version + "|" + (BundleConfig.GetCurrentVerNo(false, false)?.VersionNum ?? "");

        static void DeleteCachedList()
        {
            // The list and its version note go together, so that a leftover note cannot vouch for
            // a list written later.
            TryDelete(SubPackageConfigPath);
            TryDelete(SubPackageVersionPath);
        }

        static void TryDelete(string path)
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Cannot delete {0}: {1}", path, e.Message);
            }
        }

        // ---- the list document ------------------------------------------------------------------------

        static readonly JsonSerializerOptions s_json = new() { IncludeFields = true };

        /// <summary>The list document, from the cache, the shipped copy in the store-review environment, or the web.</summary>
        public SubPackageInfoJson? GetSubPackageInfoJson()
        {
            // Unlike TryToWork, this waits on the calling thread for the web request, including
            // its pauses, so it can block for minutes when the server does not answer.
            var cached = ReadCachedList();
            if (cached != null || IsCheckEnv()) return GetSubPackageInfoJson(cached, false);
            var web = GetWebSubPackageInfo();
            return web == null ? null : GetSubPackageInfoJson(web, true);
        }

        SubPackageInfoJson? GetSubPackageInfoJson(string? text, bool fromWeb)
        {
            // The two arguments encode three sources: fromWeb with a text is a fresh answer, a
            // text without fromWeb is the cached copy, and no text without fromWeb means the
            // shipped asset. Only a web answer is written to the cache and updates the stored
            // patch flag; the cached copy skips the status check because it passed it before it
            // was kept.
            bool review = !fromWeb && text == null;
            SubPackageInfoJson? doc = null;
            if (review)
            {
                text = Resources.Load<TextAsset>("localPdJson")?.text;
                if (text == null) return null;
            }
            if (fromWeb || review)
            {
                if (fromWeb)
                {
                    doc = Parse(text!);
                    if (doc == null) return null;
                    // An answer without data ends in a quit box. A status other than zero is added
                    // to the text, so status 7 shows as "[7]".
                    if (doc.data == null)
                    {
                        var suffix = doc.status != 0 ? "[" + doc.status.ToString(CultureInfo.InvariantCulture) + "]" : "";
                        UploadTool.AutoUpLoadAllFile("边玩边下信息出逃" + suffix);
                        QuitBox(LocalizationMgr.GetLocalizedStrWithCodeByID(9532) + suffix);
                        return null;
                    }
                    // The flag is stored as 1 or -1, which lets a reader tell "no patch" from a
                    // key that was never written, since PlayerPrefs returns 0 for a missing
                    // integer by default. A missing resource list counts as no patch.
                    int hasPatch = doc.data.resource_list?.hasPatch ?? 0;
                    if (hasPatch == 1)
                    {
                        Debug.Log("first package has patch hasPatch =" + hasPatch);
                        PlayerPrefs.SetInt(strPDFirstPackagePatchFlag, 1);
                        BundleConfig.SetIsFirstPackageHasPatch(true);
                    }
                    else
                    {
                        Debug.Log("first package no patch hasPatch =" + hasPatch);
                        PlayerPrefs.SetInt(strPDFirstPackagePatchFlag, -1);
                    }
                    PlayerPrefs.Save();
                }
                JsonNode? node;
                try
                {
                    // The text is parsed a second time as a free JSON tree, because the status
                    // check and the server's "message" are read by key and do not depend on the
                    // typed document.
                    node = JsonNode.Parse(text!);
                }
                catch (JsonException e)
                {
                    ReleaseLogger.LogError(Mod, 2, "Admin", "PD：The sub-package list is not JSON: {0}", e.Message);
                    return null;
                }
                if (StatusOf(node) != 0)
                {
                    Debug.LogWarning("PD：SubPackageInfo ErrorCode[2]：分包配置Json获取异常。请检查[1.请求的URL配置是否正确]，[2.渠道号的配置前后台是否对应]，[3.版本号的配置前后台是否对应]，异常的Json数据:" + node?.ToJsonString());
                    UploadTool.AutoUpLoadAllFile("分包配置Json获取异常");
                    QuitBox((node as JsonObject)?["message"]?.ToString() ?? "");
                    return null;
                }
                doc ??= Parse(text!);
                if (doc == null || !IsSound(doc)) return null;
                // The text is cached exactly as the server sent it, after the status and name
                // checks and before AddExpansionPack. The extra packages are therefore never baked
                // into the cache and are merged anew at each load.
                if (!review) WriteCachedList(text!);
            }
            // For a cached text this is the first parse; for the other two sources the document is
            // already there and is kept. The names and host are checked here too, so a cached file
            // edited on disk has to pass the same rules as a web answer.
            doc ??= Parse(text!);
            if (doc == null || !IsSound(doc)) return null;
            LuaNotifier.Instance.dispatchCmd(MSG_DEFINE.MSG_ZERO_PATCH_HAS_PATCH, doc.data?.resource_list?.hasPatch ?? 0);
            return AddExpansionPack(doc);
        }

        /// <summary>
        /// A missing or null status counts as 0, success. A status that is not an integer, such as
        /// "0" in quotes or 1.5, makes GetValue throw and yields -1, so it is handled as an error
        /// and not as success.
        /// </summary>
        static int StatusOf(JsonNode? node)
        {
            try
            {
                return (node as JsonObject)?["status"]?.GetValue<int>() ?? 0;
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                return -1;
            }
        }

        /// <summary>Whether a cached list is a sound list document; <paramref name="why"/> says what is wrong when not.</summary>
        internal static bool ReadsAsList(string text, out string why)
        {
            // This tests just that the text parses and has data; host and names are left to
            // IsSound. For example {"status":0} parses but has no data, so it is refused with "it
            // holds no list".
            why = "";
            try
            {
                var doc = JsonSerializer.Deserialize<SubPackageInfoJson>(text, s_json);
                // only a list with its data is ever kept
                if (doc?.data != null) return true;
                why = "it holds no list";
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                why = e.Message;
            }
            return false;
        }

        static SubPackageInfoJson? Parse(string text)
        {
            try
            {
                return JsonSerializer.Deserialize<SubPackageInfoJson>(text, s_json);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：The sub-package list cannot be read: {0}", e.Message);
                return null;
            }
        }

        /// <summary>The address prefix is http(s) and every name a plain file name; anything else is refused.</summary>
        static bool IsSound(SubPackageInfoJson doc)
        {
            // A document without data has no names to check and passes; the callers deal with
            // missing data themselves. An empty host passes as well, and the download address is
            // then the bare file name.
            if (doc.data == null) return true;
            var domain = doc.data.domain ?? "";
            if (domain.Length > 0 && !domain.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !domain.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Refused a sub-package host that is not http(s): {0}", domain);
                return false;
            }
            var lists = doc.data.resource_list;
            // Names from both lists are joined to local folders and later written, deleted or
            // unpacked there. One name with a separator or ".." rejects the whole document, so no
            // package from it is used.
            foreach (var p in (lists?.subPackageList ?? []).Concat(lists?.md5FileList ?? []))
            {
                if (!IsPlainName(p.name))
                {
                    ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Refused a sub-package list naming a path: {0}", p.name ?? "");
                    return false;
                }
            }
            return true;
        }

        /// <summary>A file name alone: not empty, no folder separator, no "..".</summary>
        internal static bool IsPlainName(string? name)
            => !string.IsNullOrEmpty(name) && name.IndexOfAny(['/', '\\']) < 0 && !name.Contains("..", StringComparison.Ordinal);

        static void WriteCachedList(string text)
        {
            try
            {
                // The list is written before its version note. If the program stops between the
                // two, a first-time list has no note and is fetched again, instead of a note
                // standing beside a list that was never written.
                WriteAtomically(SubPackageConfigPath, text);
                WriteAtomically(SubPackageVersionPath, VersionStamp());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Cannot keep the sub-package list: {0}", e.Message);
            }
        }

        static void WriteAtomically(string path, string text)
        {
            // The text goes to a neighbouring ".tmp" file that then replaces the target in one
            // move, so a crash while writing leaves the former file whole. The temporary file must
            // sit in the same folder, because a move across volumes turns into a copy.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, text, new UTF8Encoding(false));
            File.Move(tmp, path, true);
        }

        // ---- the list request -------------------------------------------------------------------------

        /// <summary>The list request, blocking: the text, or null (reported with a quit box) after every attempt failed.</summary>
        public string? GetWebSubPackageInfo()
        {
            var (url, query) = ListAddress();
            var text = RequestList(url, query, _stop.Token);
            if (text == null) ReportListUnreachable();
            return text;
        }

        /// <summary>The address and query of the list request, signed as the address asks (main thread).</summary>
        (string url, string query) ListAddress()
        {
            Debug.Log("【PlayingDownload】请求URL：" + LogSafe.Url(m_PlayingDownloadUrl));
            // When the address itself mentions "sign", the helper returns a complete signed
            // address with the package level in it. The query is left empty, and RequestList then
            // adds no "?".
            if (m_PlayingDownloadUrl.Contains("sign", StringComparison.Ordinal))
            {
                m_PlayingDownloadUrl = HttpUtil.Instance.GetCustomSignUrl(m_PlayingDownloadUrl, "PackageLevel", GetPackageLevel());
                Debug.Log("【PlayingDownload】请求内容1：" + LogSafe.Url(m_PlayingDownloadUrl));
                return (m_PlayingDownloadUrl, "");
            }
            var sdk = SDKManager.GetSdkInstance();
            var version = sdk?.GetAppVersionName() ?? Application.version;
            var channel = sdk?.GetChannelId() ?? "";
            string query;
            // The "test" channel sends a signed set of keys collected by HttpPostSignUtils. Any
            // other channel sends a plain query such as
            // version=1.0&channel=5&os=android&PackageLevel=Low.
            if (channel == "test")
            {
                HttpPostSignUtils.AppendKeyValue("bin_ver", version);
                HttpPostSignUtils.AppendKeyValue("channel_id", channel);
                HttpPostSignUtils.AppendKeyValue("os", BundleConfig.GetCurrentVerNo(false, false)?.OsType ?? "");
                HttpPostSignUtils.AppendKeyValue("PackageLevel", GetPackageLevel());
                HttpPostSignUtils.AppendKeyValue("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
                HttpPostSignUtils.AppendKeyValue("sub_channel_id", "01");
                query = HttpPostSignUtils.GetPostSignResult();
            }
            else
            {
                query = string.Format(CultureInfo.InvariantCulture, "{0}&PackageLevel={1}",
                    string.Format(CultureInfo.InvariantCulture, "version={0}&channel={1}&os=", version, channel) + "android", GetPackageLevel());
            }
            Debug.Log("【PlayingDownload】请求内容3：" + LogSafe.Url(query));
            return (m_PlayingDownloadUrl, query);
        }

        /// <summary>Up to twelve attempts with a growing pause between them; null when all failed. Safe off the main thread.</summary>
        static string? RequestList(string url, string query, CancellationToken stop)
        {
            var full = string.IsNullOrEmpty(query) ? url : url + "?" + query;
            for (int attempt = 1; attempt <= ListAttempts && !stop.IsCancellationRequested; attempt++)
            {
                var text = HttpUtil.Instance.RequestSyncByGet(full, out var isError);
                Debug.Log("【PlayingDownload】回包内容：" + text);
                // Success is judged by the error flag alone; whether the text is a usable list is
                // decided later by the parser. A reply with broken JSON is therefore not requested
                // again here.
                if (!isError) return text;
                // Waiting on the token's handle serves as the pause: it returns false after the
                // delay and true at once on cancellation, which ends the loop. There is no pause
                // after the last attempt because nothing follows it.
                if (attempt < ListAttempts && stop.WaitHandle.WaitOne(RetryDelay(attempt))) break;
            }
            Debug.LogWarning("PD：SubPackageInfo ErrorCode[1]：网络请求分包配置Json失败。请检查[1.网络状况是否正常]，[2.请求的URL配置是否正确]，请求URL:" + LogSafe.Url(url));
            return null;
        }

        void ReportListUnreachable()
        {
            // A cancelled request ends with null just like a failed one, and a manager that is
            // going away must not put up a quit box for it.
            if (destroyFlag) return;
            UploadTool.AutoUpLoadAllFile("网络请求分包配置Json失败");
            QuitBox("PD：SubPackageInfo ErrorCode：1");
        }

        /// <summary>"Low" or "High" from the device grade.</summary>
        public string GetPackageLevel()
        {
            var hw = HardwareManager.Instance;
            // An unknown device is treated as a weak one, as is a failed grading, so the larger
            // package level is asked for only when the grade is known.
            if (hw == null) return "Low";
            return hw.mLevel switch
            {
                HardwareLevel.LOW or HardwareLevel.MidLow or HardwareLevel.FIALED => "Low",
                _ => "High",
            };
        }

        // ---- extra packages ---------------------------------------------------------------------------

        public SubPackageInfoJson AddExpansionPack(string text) => AddExpansionPack(Parse(text) ?? new SubPackageInfoJson());

        public SubPackageInfoJson AddExpansionPack(SubPackageInfoJson doc)
        {
            var lists = doc.data?.resource_list;
            try
            {
                // The file is created empty when absent, so the read below always finds one; an
                // empty file adds nothing.
                if (!File.Exists(m_ExpansionPackPath)) File.WriteAllText(m_ExpansionPackPath, "");
                if (lists != null)
                {
                    lists.subPackageList ??= new List<SubPackage>();
                    lists.md5FileList ??= new List<SubPackage>();
                    // One line describes a package and its index file in eight fields:
                    // name|md5|size|originalSize for the archive, then the same four for the
                    // index. Extras go to the end of both lists, so the numbering of the server's
                    // packages does not shift.
                    foreach (var line in RecordLines.Read(m_ExpansionPackPath, Mod, RecordLines.Fields(8, exact: true)))
                    {
                        var f = line.Split('|');
                        // A package that the server already lists keeps the server's digest and
                        // size. The same test lets just the first of two equal lines in the file
                        // count.
                        if (lists.subPackageList.Any(p => p.name == f[0])) continue;
                        if (!IsPlainName(f[0]) || !IsPlainName(f[4]))
                        {
                            ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Refused an extra package naming a path: {0}", line);
                            continue;
                        }
                        lists.subPackageList.Add(new SubPackage { name = f[0], md5 = f[1], size = f[2], originalSize = f[3] });
                        lists.md5FileList.Add(new SubPackage { name = f[4], md5 = f[5], size = f[6], originalSize = f[7] });
                    }
                }
                // In the store-review environment every listed package is written down as
                // downloaded and unpacked. SetNeedDwonloadAndUnZipFileList then finds nothing to
                // fetch and marks the resources ready without any network use.
                if (IsCheckEnv() && lists?.subPackageList != null)
                {
                    var now = Now();
                    var lines = lists.subPackageList.Select(p => p.name + "|" + now).ToArray();
                    File.WriteAllLines(m_DownloadFileRecordPath, lines);
                    File.WriteAllLines(UnZipFileRecordPath, lines);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Cannot read the extra packages: {0}", e.Message);
            }
            return doc;
        }

        static string Now() => DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

        // ---- index files ------------------------------------------------------------------------------

        public bool DownloadAssetsMd5Files(SubPackageInfoJson doc)
        {
            if (IsCheckEnv())
            {
                // No index file is fetched in this environment; the flag says so, and returning
                // true lets BuildWork go on to its other steps.
                md5FileHadDownload = false;
                return true;
            }
            var list = doc.data?.resource_list?.md5FileList;
            if (list == null || list.Count == 0)
            {
                Debug.LogWarning("PD：SubPackageInfo ErrorCode[3]：分包配置Json中的Md5文件数据为空，请检查[1.上传的分包配置Json文件是否有Md5文件数据]");
                // Dropping the cached copy makes the next start ask the server again; otherwise
                // the same empty list would be read back and end in the same box.
                DeleteCachedList();
                QuitBox("PD：SubPackageInfo ErrorCode：3");
                return false;
            }
            // The tables are cleared before the loop and filled entry by entry: at once for files
            // already on disk, and later by the coroutines for the rest. Bundle lookups can
            // therefore miss names until the downloads are done.
            InitAssetsDict();
            foreach (var item in list)
            {
                var url = (doc.data!.domain ?? "") + item.name;
                var local = Path.Combine(m_LocalUnZipPath, item.name!);
                // A file on disk is reused only when its digest matches the list. A stale one is
                // deleted first, so that an interrupted download does not leave the old index in
                // place.
                if (File.Exists(local))
                {
                    if (SameMd5(local, item.md5))
                    {
                        SetAssetsSubDic(local);
                        continue;
                    }
                    TryDelete(local);
                }
                StartCoroutine(StartDownloadAssetsMd5File(url, local, item.md5 ?? "", IndexRetryTimes));
            }
            return true;
        }

        /// <summary>
        /// An empty expected digest never matches. An index entry without an md5 is thus fetched at
        /// each build and then turned down by the check after the download. Letter case is ignored
        /// because hex digests come in both.
        /// </summary>
        static bool SameMd5(string path, string? md5)
            => !string.IsNullOrEmpty(md5) && string.Equals(FileUtils.getFileMd5(path), md5, StringComparison.OrdinalIgnoreCase);

        /// <summary>Fetches one index file across frames, retrying with a growing pause; checked by MD5 before use.</summary>
        public System.Collections.IEnumerator StartDownloadAssetsMd5File(string md5FileUrl, string md5FileLocalPath, string md5FileMd5, int retryTimes)
        {
            // The loop has no end condition: it leaves through yield break on success, on
            // teardown, on a write error, on a digest mismatch or when the repeats are used up.
            // The attempt number grows only to lengthen the pause, while retryTimes does the
            // limiting.
            for (int attempt = 1; ; attempt++)
            {
                var req = WebRequest.Get(Ipv6Utility.FinalUrl(md5FileUrl));
                byte[]? body = null;
                string? error = null;
                try
                {
                    // The wait sits in a try with only a finally, because C# forbids yield inside
                    // a try that has a catch. The body is taken out before the request is
                    // disposed, and a successful reply without data becomes an empty array, so a
                    // null body always means failure.
                    yield return req.SendWebRequest();
                    if (req.result != WebRequestResult.Success) error = req.error ?? req.result.ToString();
                    else body = req.downloadHandler?.data ?? [];
                }
                finally
                {
                    req.Dispose();
                }
                // The manager may have been destroyed while the request was under way; its tables
                // and boxes must not be touched after that.
                if (destroyFlag) yield break;
                if (body == null)
                {
                    if (retryTimes < 1)
                    {
                        md5FileHadDownload = false;
                        Debug.LogWarning("PD：SubPackageInfo ErrorCode：004：Md5文件网络下载失败。请检查[1.网络状况是否正常]，[2.MD5文件的请求URL配置是否正确]。请求的URL：" + LogSafe.Url(md5FileUrl) + "  错误信息：" + error);
                        QuitBox(LocalizationMgr.GetLocalizedStrWithCodeByID(10516) + "(PD：SubPackageInfo ErrorCode：004)");
                        yield break;
                    }
                    retryTimes--;
                    // Real time is used so that the pause still passes while the game's time scale
                    // is zero.
                    yield return new WaitForSecondsRealtime((float)RetryDelay(attempt).TotalSeconds);
                    continue;
                }
                try
                {
                    File.WriteAllBytes(md5FileLocalPath + ".tmp", body);
                    File.Move(md5FileLocalPath + ".tmp", md5FileLocalPath, true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Cannot write {0}: {1}", md5FileLocalPath, e.Message);
                    yield break;
                }
                // A wrong digest is not retried: the file is removed so that no later start picks
                // it up, and the player gets the quit box. Network failures are the ones that use
                // up retryTimes.
                if (!SameMd5(md5FileLocalPath, md5FileMd5))
                {
                    md5FileHadDownload = false;
                    TryDelete(md5FileLocalPath);
                    Debug.LogWarning("PD：SubPackageInfo ErrorCode：005：Md5文件的Md5值与Json配置的Md5值不匹配。请检查[1.Md5文件与配置的Md5值的正确性]，[2.MD5文件的请求URL配置是否正确]。请求的URL：" + LogSafe.Url(md5FileUrl) + "  错误回包信息：" + Encoding.UTF8.GetString(body, 0, Math.Min(body.Length, 512)));
                    QuitBox("PD：SubPackageInfo ErrorCode：5");
                }
                else SetAssetsSubDic(md5FileLocalPath);
                yield break;
            }
        }

        // ---- the asset index --------------------------------------------------------------------------

        public static void InitAssetsDict()
        {
            if (m_AssetsMd5FileDic == null) m_AssetsMd5FileDic = new Dictionary<int, string>();
            else m_AssetsMd5FileDic.Clear();
            if (m_AssetsSubDic == null) m_AssetsSubDic = new Dictionary<string, int>(StringComparer.Ordinal);
            else m_AssetsSubDic.Clear();
            if (m_PakageToSubDic == null) m_PakageToSubDic = new Dictionary<int, string>();
            else m_PakageToSubDic.Clear();
        }

        /// <summary>The package number of an index or archive name: its last "_" part, 0 without one (or when not a number).</summary>
        internal static int PackageNumber(string folder)
        {
            // "res_12" gives 12 and "res_a_3" gives 3, while "res" and "res_x" both give 0. Names
            // without a number therefore share package number 0.
            var parts = folder.Split('_');
            return parts.Length >= 2 && int.TryParse(parts[^1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }

        public static void SetAssetsSubDic(string md5FileLocalPath)
        {
            if (m_AssetsSubDic == null) InitAssetsDict();
            var folder = Path.GetFileNameWithoutExtension(md5FileLocalPath);
            int n = PackageNumber(folder);
            // For "res_3.txt" this stores 3 and "res_3/". An archive unpacks into a folder named
            // after itself without its extension, so an index file must share its archive's base
            // name for the stored folder to be the right one. The first file with a given number
            // wins.
            m_PakageToSubDic!.TryAdd(n, folder + "/");
            try
            {
                foreach (var line in File.ReadLines(md5FileLocalPath))
                {
                    var f = line.Split('|');
                    // The first field is the bundle name and the number is the package it is found
                    // in. A bundle named by several packages stays with the one indexed first, and
                    // lines without a "|" are skipped.
                    if (f.Length >= 2) m_AssetsSubDic!.TryAdd(f[0], n);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Cannot read the index {0}: {1}", md5FileLocalPath, e.Message);
            }
            m_AssetsMd5FileDic![n] = md5FileLocalPath;
        }

        /// <summary>Builds the asset index from the cached list and the index files already on disk; nothing is fetched.</summary>
        public static bool InitAssetsSubDic()
        {
            // An existing table is taken as it is, even when coroutines are still adding to it.
            // When there is no usable list the table stays null, so the next lookup tries again.
            if (m_AssetsSubDic != null) return true;
            string? text;
            try
            {
                text = File.Exists(SubPackageConfigPath) ? File.ReadAllText(SubPackageConfigPath) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Cannot read {0}: {1}", SubPackageConfigPath, e.Message);
                return false;
            }
            var list = text == null ? null : Parse(text)?.data?.resource_list?.md5FileList;
            if (list == null || list.Count == 0) return false;
            InitAssetsDict();
            foreach (var item in list)
            {
                if (!IsPlainName(item.name)) continue;
                var local = Path.Combine(m_LocalUnZipPath, item.name!);
                // Files that are missing or do not match are left out silently, since this path
                // may not fetch anything; their bundles are then reported as unknown.
                if (File.Exists(local) && SameMd5(local, item.md5)) SetAssetsSubDic(local);
            }
            return true;
        }

        /// <summary>The sub-package folder ("name/") holding a bundle, "" when none is known, null when its package has no folder.</summary>
        public static string? GetResSubDic(string resName)
        {
            // The order of the tests matters: InitAssetsSubDic returning true is what guarantees
            // that the table can be read without a null check.
            if (string.IsNullOrEmpty(resName) || !InitAssetsSubDic() || !m_AssetsSubDic!.TryGetValue(resName, out var n)) return "";
            return m_PakageToSubDic!.TryGetValue(n, out var folder) ? folder : null;
        }

        /// <summary>The number of the sub-package holding an asset (2 object, 1 scene), 0 when none does.</summary>
        public int GetResPakage(string resName, int resType)
        {
            var rm = ResourceManager.Instance;
            // The asset name is first turned into a bundle name, since the index knows bundles
            // only. The index is not built from here, so the answer is 0 until something else has
            // filled it; any other resType gives an empty bundle name and also 0.
            string? ab = rm == null ? null : resType switch
            {
                2 => rm.GetAbNameByAssetName(resName, typeof(Engine.Object)),
                1 => rm.GetAbNameByAssetName(resName, typeof(SceneAsset)),
                _ => "",
            };
            return !string.IsNullOrEmpty(ab) && m_AssetsSubDic != null && m_AssetsSubDic.TryGetValue(ab, out var n) ? n : 0;
        }

        /// <summary>Each package's archive length in list order; none before the list exists.</summary>
        public List<long>? GetPackageLengthList() => m_AllPackageList?.Select(p => p.fileLength).ToList();

        // ---- the work lists ---------------------------------------------------------------------------

        public bool SetAllPackageList(SubPackageInfoJson doc)
        {
            var list = doc.data?.resource_list?.subPackageList;
            if (list == null || list.Count == 0)
            {
                Debug.LogWarning("PD：SubPackageInfo ErrorCode[6]：分包配置Json中的分包文件数据为空。请检查[1.上传的分包配置Json文件是否有分包文件数据]");
                DeleteCachedList();
                QuitBox("PD：SubPackageInfo ErrorCode：6");
                return false;
            }
            // The totals restart here, so that building the list again does not add the sizes a
            // second time.
            m_AllPackageSize = 0;
            m_AllPackageList = new List<DownloadFileContent>(list.Count);
            m_AllPackageCount = list.Count;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                // Ids count from 1 in list order, and RepairMd5Record uses them to look up index
                // files by package number, so the server's order has to match the numbers in the
                // names. A second package "res_2.zip" gets id 2 and unpacks into "res_2/" under
                // the unpack root. The names were checked by IsSound and are not null here.
                var entry = new DownloadFileContent
                {
                    downloadId = i + 1,
                    resName = p.name,
                    md5 = p.md5,
                    fileLength = Size(p.size, p.name),
                    originalLength = Size(p.originalSize, p.name),
                    downloadUrl = (doc.data!.domain ?? "") + p.name,
                    downloadPath = Path.Combine(m_LocalDownloadPath, p.name!),
                    unZipPath = string.Format(CultureInfo.InvariantCulture, "{0}{1}/", m_LocalUnZipPath, Path.GetFileNameWithoutExtension(p.name)),
                };
                m_AllPackageSize += entry.fileLength;
                m_AllPackageList.Add(entry);
            }
            return true;
        }

        static long Size(string? text, string? name)
        {
            // Only bare digits are accepted: "1024" gives 1024, while "1,024", "-5", " 7", an
            // empty or a missing text gives 0 with a warning. The package is still listed, but it
            // adds nothing to the totals.
            if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return n;
            ReleaseLogger.LogWarning(Mod, 2, "Admin", "PD：Package {0} has no decimal size \"{1}\"; taken as 0", name ?? "", text ?? "");
            return 0;
        }

        static List<string> RecordedLines(string path)
        {
            if (!File.Exists(path))
            {
                // A missing record means nothing was done yet; creating it empty leaves both
                // records on disk after the first run. I/O errors are left to the caller, which
                // gives up the build.
                File.WriteAllText(path, "");
                return [];
            }
            return RecordLines.Read(path, Mod, RecordLines.Fields(2, exact: false));
        }

        /// <summary>
        /// The name is the text before the first "|", so a package recorded twice with different
        /// times counts once.
        /// </summary>
        static HashSet<string> Names(List<string> lines) => new(lines.Select(l => l.Split('|')[0]), StringComparer.Ordinal);

        public bool SetNeedDwonloadAndUnZipFileList()
        {
            if (m_AllPackageList == null || m_AllPackageList.Count == 0) return false;
            HashSet<string> downloaded, unzipped;
            try
            {
                var downloadLines = RecordedLines(m_DownloadFileRecordPath);
                var unzipLines = RecordedLines(UnZipFileRecordPath);
                downloaded = Names(downloadLines);
                unzipped = Names(unzipLines);
                if (unzipped.Any(n => !downloaded.Contains(n)))
                {
                    // what was unpacked was downloaded first: a download record that lost it gets it back, in order
                    WriteLinesAtomically(m_DownloadFileRecordPath, [.. unzipLines, .. downloadLines.Where(l => !unzipped.Contains(l.Split('|')[0]))]);
                    // The set in memory must follow the file that was just rewritten, because the
                    // sorting below reads the sets and not the files.
                    downloaded.UnionWith(unzipped);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "PD：Cannot read the records: {0}", e.Message);
                return false;
            }
            RepairMd5Record(unzipped);
            m_NeedDwonloadFileDic = new Dictionary<int, DownloadFileContent>();
            m_NeedUnZipFileDic = new Dictionary<int, DownloadFileContent>();
            m_AlreadyDownloadSize = m_AlreadySavedSize = 0;
            m_AlreadyDownloadCount = m_AlreadyUnZipCount = 0;
            // Both components have to exist before the loop. Without a downloader QueueDownload
            // refuses each package, and without an unpacker QueueUnZip drops the entry.
            CreateDownloadComponent();
            CreateUnZipComponent();
            int refused = 0;
            foreach (var entry in m_AllPackageList)
            {
                var name = entry.resName ?? "";
                // An unpacked package is accepted from its record alone; its archive is not looked
                // at, so it need not be on disk any more.
                if (unzipped.Contains(name))
                {
                    entry.isDownloaded = entry.isUnZiped = true;
                    entry.downloadSize = entry.fileLength;
                    m_AlreadySavedSize += entry.fileLength;
                    m_AlreadyDownloadCount++;
                    m_AlreadyUnZipCount++;
                }
                else if (downloaded.Contains(name) && !IsCheckEnv() && !SameMd5(entry.downloadPath!, entry.md5))
                {
                    // the archive went or changed since it was recorded: fetch it again
                    ReleaseLogger.LogWarning(Mod, 2, "Admin", "PD：The downloaded package {0} is missing or damaged; downloading it again", name);
                    // The record line goes before the download is queued, so that a stop before it
                    // completes does not leave the package listed as downloaded.
                    RemoveRecord(m_DownloadFileRecordPath, name);
                    if (!QueueDownload(entry)) refused++;
                }
                else if (downloaded.Contains(name))
                {
                    entry.isDownloaded = true;
                    entry.isUnZiped = false;
                    entry.downloadSize = entry.fileLength;
                    m_AlreadySavedSize += entry.fileLength;
                    m_AlreadyDownloadCount++;
                    QueueUnZip(entry);
                }
                else if (!QueueDownload(entry)) refused++;
                // The size was set in whichever branch ran: the full length for a package that is
                // here, 0 for one that has been queued or refused.
                m_AlreadyDownloadSize += entry.downloadSize;
            }
            // An empty download list has two meanings: all archives are here, or the back end took
            // none of them. The refused count separates the two, so resources are not marked ready
            // while packages are absent.
            if (m_NeedDwonloadFileDic.Count == 0)
            {
                if (refused > 0)
                {
                    // nothing runs, but the packages are not here either
                    ReleaseLogger.LogError(Mod, 1, "Admin", "PD：The download back end refused {0} package(s); the resources are not complete", refused);
                    m_CurDownloadIndex = m_AlreadyDownloadCount + 1;
                    return true;
                }
                // No download is left at this point, though unpack tasks may still be waiting in
                // m_NeedUnZipFileDic. The current index is 1-based and ends one past the last
                // package, so it is 4 when all three of three are here.
                m_IsDownloadFinish = true;
                SetAllResReady();
                DestroyDownloadComponent();
                m_CurDownloadIndex = m_AlreadyDownloadCount + 1;
            }
            return true;
        }

        /// <summary>
        /// The bundle list reads the index files of the unpacked packages from "MD5FileRecord.txt": a record that lost
        /// some of them (damaged and written again with its whole lines, or cut before a line was added) gets them back
        /// from the index files on disk, in the packages' order, so the bundles they brought load from here again.
        /// </summary>
        void RepairMd5Record(HashSet<string> unzipped)
        {
            // The table is null when no index was ever set up, as in the store-review environment,
            // and an empty path means that Init has not run; there is nothing to repair from in
            // either case.
            if (m_AssetsMd5FileDic == null || m_AllPackageList == null || m_MD5FileRecordPath.Length == 0) return;
            // Only packages whose index file is known and still on disk are expected. Index files
            // still being fetched are not in the table yet, so they are not added here.
            var expected = m_AllPackageList
                .Where(e => unzipped.Contains(e.resName ?? "") && m_AssetsMd5FileDic.ContainsKey(e.downloadId))
                .Select(e => m_AssetsMd5FileDic[e.downloadId])
                .Where(File.Exists)
                .Distinct(StringComparer.Ordinal)
                .ToList();
            if (expected.Count == 0) return;
            try
            {
                var lines = File.Exists(m_MD5FileRecordPath) ? RecordLines.Read(m_MD5FileRecordPath, Mod, _ => true) : [];
                var have = new HashSet<string>(lines.Select(l => l.Trim()), StringComparer.Ordinal);
                var missing = expected.Where(p => !have.Contains(p)).ToList();
                if (missing.Count == 0) return;
                // Lines already in the record keep their place and the missing paths follow in
                // package order. The comparison uses the trimmed whole path, one path per line.
                WriteLinesAtomically(m_MD5FileRecordPath, [.. lines, .. missing]);
                ReleaseLogger.LogWarning(Mod, 2, "Admin", "PD：{0} lacked the index files of {1} unpacked package(s): they are listed again from the files on disk",
                    Path.GetFileName(m_MD5FileRecordPath), missing.Count);
                // The bundle information has to be rebuilt after the write, because it was read
                // from the record that lacked these lines.
                AssetBundleExistsInfo.ForceInit();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "PD：Cannot write {0}: {1}", m_MD5FileRecordPath, e.Message);
            }
        }

        bool QueueDownload(DownloadFileContent entry)
        {
            entry.isDownloaded = entry.isUnZiped = false;
            entry.downloadSize = 0;
            // With neither downloader present the id becomes -1, the same as a refusal by the back
            // end. A refused entry is not stored, so the count of m_NeedDwonloadFileDic is the
            // number of downloads that were accepted.
            int id = m_CurlDownloader != null
                ? m_CurlDownloader.AddDownloadTask(entry.downloadUrl, entry.downloadPath, entry.md5, entry.fileLength)
                : m_DownloadComponent?.AddDownloadTask(entry.downloadUrl ?? "", entry.downloadPath ?? "", entry.md5, entry.fileLength) ?? -1;
            if (id < 0) return false;
            m_NeedDwonloadFileDic![id] = entry;
            return true;
        }

        void QueueUnZip(DownloadFileContent entry)
        {
            if (m_UnZipComponent == null) return;
            int id = m_UnZipComponent.AddUnZipTask(entry.downloadPath ?? "", entry.unZipPath ?? "", 1, true);
            m_NeedUnZipFileDic![id] = entry;
        }

        static void SetAllResReady()
        {
            if (ResourceManager.Instance is { } rm) rm.AllResReady = true;
        }

        /// <summary>libcurl when global 2222020 is 1 and libcurl is here, else the download component with agent 1604347.</summary>
        public void CreateDownloadComponent()
        {
            // A constant that cannot be read is null, which is not equal to 1, so the download
            // component is the fallback for a missing setting as well as for a missing library.
            if (GlobalValue(2222020) == 1)
            {
                if (CurlDownloader.IsAvailable)
                {
                    m_CurlDownloader ??= new CurlDownloader(gameObject);
                    return;
                }
                ReleaseLogger.LogWarning(Mod, 2, "Admin", "PD：libcurl is not on this machine; downloading through the download component");
            }
            // Running the build again keeps the component made before, so no second object is
            // created. When constant 1604347 cannot be read, the agent is created with 1.
            if (m_DownloadComponent != null) return;
            m_DownloadObj = new GameObject("DownloadComponent");
            m_DownloadComponent = m_DownloadObj.AddComponent<DownloadComponent>();
            m_DownloadComponent.CreateDownloadAgent((int)(GlobalValue(1604347) ?? 1));
            DontDestroyOnLoad(m_DownloadObj);
        }

        public void CreateUnZipComponent()
        {
            if (m_UnZipComponent != null) return;
            m_UnZipObj = new GameObject("UnZipComponent");
            m_UnZipComponent = m_UnZipObj.AddComponent<UnZipComponent>();
            m_UnZipComponent.CreateUnZipAgent(1);
            DontDestroyOnLoad(m_UnZipObj);
        }

        static uint? GlobalValue(uint id)
        {
            try
            {
                var row = ResBinData.Instance.GetGlobalConfig(id);
                // An invalid row and a failed lookup both give null, which leaves the choice of a
                // default to the caller.
                return row.Invalid() ? null : row.GlobalValue;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Cannot read global constant {0}: {1}", id, e.Message);
                return null;
            }
        }

        // ---- the pop-up -------------------------------------------------------------------------------

        /// <summary>The shared pop-up with one or two buttons; a press hides it before its action runs.</summary>
        public void ShowMessageBox(string title, string content, string firstBtnText, Action firstBtnAct, string secondBtnText, Action? secondBtnAct)
        {
            var box = MessageBox.Shared();
            // The cached animation belongs to the screen of the former box; when the shared box is
            // a new object, it has to be looked up again.
            if (!ReferenceEquals(box, m_MessageBox)) m_TweenScale = null;
            m_MessageBox = box;
            // The handler keeps the box it was built for, so a press hides that one even if the
            // shared box has been replaced meanwhile.
            var buttons = new List<ButtonEvent> { new(firstBtnText, () => Press(box, firstBtnAct)) };
            // a second button without an action would throw when pressed: it is not shown
            if (!string.IsNullOrEmpty(secondBtnText) && secondBtnAct != null) buttons.Add(new ButtonEvent(secondBtnText, () => Press(box, secondBtnAct)));
            box.SetVisible(true);
            box.ShowMessageBox(title, content, buttons);
            // the pop-up grows in each time it is shown
            m_TweenScale ??= box.Screen != null ? box.Screen.GetComponent<TweenScale>() : null;
            if (m_TweenScale != null)
            {
                m_TweenScale.ResetToBeginning();
                m_TweenScale.PlayForward();
            }
        }

        static void Press(MessageBox box, Action action)
        {
            // Hiding comes first because the action may open the shared box again; done the other
            // way round, the new message would be hidden at once.
            box.SetVisible(false);
            action();
        }

        TweenScale? m_TweenScale;

        /// <summary>
        /// Quit is read when the button is pressed and not when the box is built, so a delegate
        /// replaced in between is the one that runs. The box has this single button, as the second
        /// text is empty.
        /// </summary>
        void QuitBox(string content)
            => ShowMessageBox(LocalizationMgr.GetLocalizeStr(60), content, LocalizationMgr.GetLocalizeStr(7068), () => Quit(), "", null);

        internal static void ResetForTests()
        {
            // Static state outlives the component, so each static set by a test has to return to
            // its starting value here, the cached paths included. The manager object itself is not
            // destroyed, only forgotten.
            Instance = null;
            s_unZipFileRecordPath = s_subPackageConfigPath = null;
            m_AssetsMd5FileDic = null;
            m_AssetsSubDic = null;
            m_PakageToSubDic = null;
            md5FileHadDownload = true;
            s_idleLogged = false;
            RetryDelay = DefaultRetryDelay;
            Quit = Application.Quit;
            IsCheckEnv = AssetUpdateManager.IsIosCheckEnv;
            AvailableSize = HardwareInfo.GetAvailableSizeByPath;
            NetType = ReachabilityNetType;
        }
    }

    /// <summary>The loader's view of the sub-package folders.</summary>
    internal sealed class PlayingDownloadSubDic : IResSubDicSource
    {
        /// <summary>
        /// The loader gets "" both for an unknown bundle and for a package without a folder, so it
        /// need not handle the null that GetResSubDic uses to tell them apart.
        /// </summary>
        public string GetResSubDic(string resName) => PlayingDownloadMgr.GetResSubDic(resName) ?? "";
    }
}
