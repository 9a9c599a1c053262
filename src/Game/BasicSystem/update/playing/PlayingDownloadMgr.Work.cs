using System.Globalization;
using Engine;
using NS_DataCenter;
using Zorv;
using Zorv.ResourceSys;
using dataconfig;

namespace Framework
{
    /// <summary>
    /// The second half: runs the work lists, reacts to the back ends' events, records every finished download and
    /// unpacking so a later start resumes, reports progress to the scripts and rolls the records back after a failed
    /// unpacking.
    /// </summary>
    public sealed partial class PlayingDownloadMgr : IUnpackStopFlags
    {
        public const string strPDFirstPackageUnziped = "PDFirstPackageUnziped";
        public const string strPDFirstPackagePatchFlag = "PDFirstPackagePatchFlag";
        public const string MSG_PLAYING_DOWNLOAD_PAUSE_CHANGE = "MSG_PLAYING_DOWNLOAD_PAUSE_CHANGE";
        public const string MSG_ON_PD_DOWNLOAD_SUCCESS = "MSG_ON_PD_DOWNLOAD_SUCCESS";
        public const string MSG_ON_PD_UNZIP_SUCCESS = "MSG_ON_PD_UNZIP_SUCCESS";
        public const string SynchroFunction = "playingDownloadLuaMgr.SynchroData";
        const float m_SynchroTimeInterval = 0.5f;
        const long SpaceAllowance = 41_943_040;
        const long SpaceMargin = 52_428_800;
        const int TotalUnZipReTryTimes = 0;

        /// <summary>Free bytes of the storage holding a folder; 0 when unknown.</summary>
        internal static Func<string, long> AvailableSize { get; set; } = HardwareInfo.GetAvailableSizeByPath;

        /// <summary>The network kind as the settings table keys it: 0 mobile data, 1 local-area network, 1000 none.</summary>
        internal static Func<int> NetType { get; set; } = ReachabilityNetType;

        static int ReachabilityNetType() => Application.internetReachability switch
        {
            NetworkReachability.ReachableViaLocalAreaNetwork => (int)HardwareInfo.ENetType.WIFIOrCable,
            NetworkReachability.ReachableViaCarrierDataNetwork => (int)HardwareInfo.ENetType.CarrierData,
            _ => (int)HardwareInfo.ENetType.NoNet,
        };

        int m_NeedDwonloadFileCount;
        bool m_IsLuaReady;
        double m_CurDownloadSpeed;
        float m_UnZipProgressVaule;
        bool m_IsUnzipFinish;
        bool m_IsStartWork;
        float m_LastSynchroTime;
        int CurUnzipReTryTimes;
        LuaFunc? luaSynchroFun;
        MessageBox? m_MessageBox;
        bool destroyFlag;
        volatile bool s_forceClose;
        bool _startWhenReady;
        bool _registered;
        int _downloadFailures;
        IUnpackStopFlags? _previousFlags;
        readonly object?[] _synchroArgs = new object?[7];

        Callback<DownloadEventArgs>? _onDownloadStart, _onDownloadUpdate, _onDownloadSuccess, _onDownloadFailure;
        Callback<UnZipEventArgs>? _onUnZipStart, _onUnZipUpdate, _onUnZipSuccess, _onUnZipFailure;

        /// <summary>Unpacking must stop; read by the unpack workers.</summary>
        public bool m_forceClose => s_forceClose;

        bool IUnpackStopFlags.isOnDestroy => AssetUpdateManager.isOnDestroy;

        bool IUnpackStopFlags.IsWorking => DirectPatchDownloadMgr.Instance.IsWorking;

        public bool IsDownloadFinish => m_IsDownloadFinish;

        public bool IsUnzipFinish => m_IsUnzipFinish;

        void OnEnable()
        {
            if (ReferenceEquals(UpdateHooks.StopFlags, this)) return;
            _previousFlags = UpdateHooks.StopFlags;
            UpdateHooks.StopFlags = this;
        }

        void Update()
        {
            if (_listRequest is not { IsCompleted: true } t) return;
            _listRequest = null;
            OnListArrived(t.IsCompletedSuccessfully ? t.Result : null);
        }

        void OnDestroy()
        {
            ForceDestroy();
            if (ReferenceEquals(UpdateHooks.StopFlags, this)) UpdateHooks.StopFlags = _previousFlags ?? new GoOnStopFlags();
            if (ReferenceEquals(Instance, this)) Instance = null;
        }

        // ---- starting ---------------------------------------------------------------------------------

        public void StartWork()
        {
            if (m_IsStartWork)
            {
                Debug.Log("PD：Not Need Start Work Again");
                return;
            }
            if (_listRequest != null)
            {
                // the list is on its way: start once it is here
                _startWhenReady = true;
                return;
            }
            m_IsStartWork = true;
            if (m_NeedDwonloadFileDic != null && m_NeedUnZipFileDic != null)
            {
                m_IsDownloadFinish = m_NeedDwonloadFileDic.Count == 0 && !HasRefusedDownloads;
                m_IsUnzipFinish = m_NeedUnZipFileDic.Count == 0 && m_AlreadyUnZipCount == m_AllPackageCount;
                if (!m_IsDownloadFinish || !m_IsUnzipFinish) StartDownloadAndUnZip();
                if (!m_IsDownloadFinish) return;
            }
            else
            {
                // nothing can run; the resources are not complete, so the loader keeps looking on disk
                m_IsDownloadFinish = m_IsUnzipFinish = true;
                DestroyDownloadComponent();
                DestroyUnZipComponent();
                Debug.Log("PD：All Complete");
                return;
            }
            if (!m_IsUnzipFinish) return;
            if (m_IsDownloadFinish) SetAllResReady();
            DestroyDownloadComponent();
            DestroyUnZipComponent();
            Debug.Log("PD：All Complete");
        }

        bool HasRefusedDownloads => m_AllPackageList != null && m_AlreadyDownloadCount + m_NeedDwonloadFileDic!.Count < m_AllPackageCount;

        void StartDownloadAndUnZip()
        {
            if (IsCheckEnv()) return;
            RegistEvent();
            if (m_NeedDwonloadFileDic!.Count > 0)
            {
                SetNeedDwonloadFileCount();
                m_CurDownloadIndex = m_AlreadyDownloadCount + 1;
                if (ShouldContinueDownload()) StartDownload();
            }
            if (m_NeedUnZipFileDic!.Count > 0) StartUnZip();
        }

        void RegistEvent()
        {
            if (_registered) return;
            _registered = true;
            Messenger.AddListener(DownloadComponent.MSG_ON_DOWNLOAD_START, _onDownloadStart ??= OnDownloadStart);
            Messenger.AddListener(DownloadComponent.MSG_ON_DOWNLOAD_UPDATE, _onDownloadUpdate ??= OnDownloadUpdate);
            Messenger.AddListener(DownloadComponent.MSG_ON_DOWNLOAD_SUCCESS, _onDownloadSuccess ??= OnDownloadSuccess);
            Messenger.AddListener(DownloadComponent.MSG_ON_DOWNLOAD_FAILURE, _onDownloadFailure ??= OnDownloadFailure);
            Messenger.AddListener(UnZipComponent.MSG_ON_UNZIP_START, _onUnZipStart ??= OnUnZipStart);
            Messenger.AddListener(UnZipComponent.MSG_ON_UNZIP_UPDATE, _onUnZipUpdate ??= OnUnZipUpdate);
            Messenger.AddListener(UnZipComponent.MSG_ON_UNZIP_SUCCESS, _onUnZipSuccess ??= OnUnZipSuccess);
            Messenger.AddListener(UnZipComponent.MSG_ON_UNZIP_FAILURE, _onUnZipFailure ??= OnUnZipFailure);
        }

        void RemoveEvent()
        {
            if (!_registered) return;
            _registered = false;
            Messenger.RemoveListener(DownloadComponent.MSG_ON_DOWNLOAD_START, _onDownloadStart!);
            Messenger.RemoveListener(DownloadComponent.MSG_ON_DOWNLOAD_UPDATE, _onDownloadUpdate!);
            Messenger.RemoveListener(DownloadComponent.MSG_ON_DOWNLOAD_SUCCESS, _onDownloadSuccess!);
            Messenger.RemoveListener(DownloadComponent.MSG_ON_DOWNLOAD_FAILURE, _onDownloadFailure!);
            Messenger.RemoveListener(UnZipComponent.MSG_ON_UNZIP_START, _onUnZipStart!);
            Messenger.RemoveListener(UnZipComponent.MSG_ON_UNZIP_UPDATE, _onUnZipUpdate!);
            Messenger.RemoveListener(UnZipComponent.MSG_ON_UNZIP_SUCCESS, _onUnZipSuccess!);
            Messenger.RemoveListener(UnZipComponent.MSG_ON_UNZIP_FAILURE, _onUnZipFailure!);
        }

        /// <summary>The packages that download one after another by themselves off a local-area network, from the settings table.</summary>
        void SetNeedDwonloadFileCount()
        {
            uint platform = Application.platform switch
            {
                RuntimePlatform.IPhonePlayer => 2,
                RuntimePlatform.Android => 1,
                _ => 0,
            };
            var channel = SDKManager.GetSdkInstance()?.GetChannelId() ?? "";
            try
            {
                m_NeedDwonloadFileCount = (int)ResourceRules.SilentDownloadCount(platform, channel, (uint)NetType(), ResBinData.Instance);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：Cannot read the download settings: {0}", e.Message);
                m_NeedDwonloadFileCount = platform == 1 ? 6 : 0;
            }
        }

        public void SetNeedDwonloadFileCount(int count) => m_NeedDwonloadFileCount = count;

        bool ShouldContinueDownload()
        {
            if (!CheckAvailableSpaceIsEnough())
            {
                KernelServices.Journal.GameEventInfoSDK("142", "3", "true");
                Debug.LogWarning("PD：Download ErrorCode：005：设备剩余存储空间不足。");
                QuitBox(LocalizationMgr.GetLocalizedStrWithCodeByID(10999));
                return false;
            }
            var manifest = BuildManifestUtility.GetBuildManifest();
            if (IsCheckEnv() || (!manifest.IsReleaseVer && manifest.IsPlayingDownLoadPause)) return false;
            return m_AlreadyDownloadCount < m_NeedDwonloadFileCount || NetType() == (int)HardwareInfo.ENetType.WIFIOrCable;
        }

        /// <summary>Enough free storage for the current package; a device that reports no size passes.</summary>
        internal bool CheckAvailableSpaceIsEnough()
        {
            if (m_AllPackageList == null || m_CurDownloadIndex < 1 || m_CurDownloadIndex > m_AllPackageList.Count) return true;
            long need = SpaceNeeded(m_AllPackageList, m_CurDownloadIndex, m_AlreadyUnZipCount);
            long free = AvailableSize(BundleConfig.PersistentDataPath);
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer) LogSpace(need, free);
            if (IsSpaceEnough(need, free)) return true;
            LogSpace(need, free);
            return false;
        }

        internal static bool IsSpaceEnough(long need, long free) => free == 0 || need < free;

        /// <summary>
        /// The current archive, every unpacked size still to come (current package included, 1-based) with a tenth
        /// more each up to 40 MiB in all, and 50 MiB to spare.
        /// </summary>
        internal static long SpaceNeeded(IReadOnlyList<DownloadFileContent> list, int current, int unzipped)
        {
            long need = list[current - 1].fileLength;
            long allowance = SpaceAllowance;
            for (int k = current; k >= unzipped + 1; k--)
            {
                long original = list[k - 1].originalLength;
                need += original;
                long tenth = original / 10;
                if (tenth > allowance)
                {
                    need += allowance;
                    allowance = 0;
                }
                else
                {
                    need += tenth;
                    allowance -= tenth;
                }
            }
            return need + SpaceMargin;
        }

        static void LogSpace(long need, long free)
        {
            Debug.Log("Need SD Card Size " + need.ToString(CultureInfo.InvariantCulture));
            Debug.Log("Aavaible SD Card Size " + free.ToString(CultureInfo.InvariantCulture));
        }

        // ---- controls ---------------------------------------------------------------------------------

        public void StartDownload()
        {
            if (m_CurlDownloader != null) m_CurlDownloader.StartDownload();
            else if (m_DownloadComponent == null) return;
            else m_DownloadComponent.StartDownload();
            if (m_IsLuaReady) LuaNotifier.Instance.dispatchCmd(MSG_PLAYING_DOWNLOAD_PAUSE_CHANGE, false);
        }

        public void PauseDownload()
        {
            if (m_CurlDownloader != null) m_CurlDownloader.Pause(true);
            else if (m_DownloadComponent == null) return;
            else m_DownloadComponent.PauseDownload();
            if (m_IsLuaReady) LuaNotifier.Instance.dispatchCmd(MSG_PLAYING_DOWNLOAD_PAUSE_CHANGE, true);
        }

        public bool IsDownloadPause()
        {
            if (m_CurlDownloader != null) return m_CurlDownloader.IsPaused();
            return m_DownloadComponent == null || m_DownloadComponent.Paused;
        }

        public void StartUnZip() => m_UnZipComponent?.StartUnZip();

        public void PauseUnZip() => m_UnZipComponent?.PauseUnZip();

        public static void LZ4HelperPause() => LZ4Helper.isPause = true;

        public static void LZ4HelperNotPause() => LZ4Helper.isPause = false;

        /// <summary>Below 1 the decompressor runs unthrottled; otherwise it sleeps after every <paramref name="speed"/> MiB.</summary>
        public static void SetUnZipSpeed(int speed)
        {
            if (speed < 1)
            {
                LZ4Helper.isNeedSleep = false;
                return;
            }
            LZ4Helper.needSleepSize = (int)Math.Min(int.MaxValue, speed * 1_048_576L);
            LZ4Helper.isNeedSleep = true;
        }

        public static void ClearLZ4HelpCache()
        {
            LZ4Helper.buffer = [];
            LZ4Helper.intBuff = [];
        }

        public void LuaGetReady() => m_IsLuaReady = true;

        public void SetMaxDownloadSpeed(int bandLimit) => m_CurlDownloader?.SetMaxSpeed(bandLimit);

        public void ForceDestroy()
        {
            if (!destroyFlag)
            {
                destroyFlag = true;
                s_forceClose = true;
                _stop.Cancel();
            }
            DestroyDownloadComponent();
            DestroyUnZipComponent();
            RemoveEvent();
        }

        public void ForceClose() => s_forceClose = true;

        public bool GetForceClose() => s_forceClose;

        /// <summary>Whether enough packages are unpacked for the mounts (global 140000; one more in two regions).</summary>
        public bool IsRideDLComplete()
        {
            long v = GlobalValue(140000) ?? 0;
            var region = LocalizationMgr.Instance().GetLocalizeEnum();
            return region is EnumLocalize.TaiWan or EnumLocalize.Korea ? m_AlreadyUnZipCount >= v + 1 : m_AlreadyUnZipCount >= v;
        }

        public long GetAlreadyDownloadSize() => m_AlreadyDownloadSize;

        public int GetAlreadyDownloadCount() => m_AlreadyDownloadCount;

        public int GetAlreadyUnZipCount() => m_AlreadyUnZipCount;

        public int GetNeedDwonloadFileCount() => m_NeedDwonloadFileCount;

        public int GetCurDownloadIndex() => m_CurDownloadIndex;

        public float GetUnZipProgressVaule() => m_UnZipProgressVaule;

        // ---- download events --------------------------------------------------------------------------

        /// <summary>The packages still to download, by task serial (tests).</summary>
        internal IReadOnlyDictionary<int, DownloadFileContent>? DownloadWork => m_NeedDwonloadFileDic;

        DownloadFileContent? DownloadEntry(int serial) => m_NeedDwonloadFileDic != null && m_NeedDwonloadFileDic.TryGetValue(serial, out var e) ? e : null;

        DownloadFileContent? CurrentEntry => m_AllPackageList != null && m_CurDownloadIndex >= 1 && m_CurDownloadIndex <= m_AllPackageList.Count ? m_AllPackageList[m_CurDownloadIndex - 1] : null;

        void OnDownloadStart(DownloadEventArgs e)
        {
            if (DownloadEntry(e.SerialId) is not { } entry) return;
            Debug.Log("PD：DownloadStart：" + entry.downloadId.ToString(CultureInfo.InvariantCulture));
            AssetUpdateJournal.SendPdEvent(entry.downloadId, entry.fileLength, AssetUpdateJournal.PdEvent.DownloadStart);
        }

        void OnDownloadUpdate(DownloadEventArgs e)
        {
            if (DownloadEntry(e.SerialId) is not { } entry) return;
            if (CurrentEntry is { } cur) cur.downloadSize = e.SavedLength;
            entry.downloadSize = e.SavedLength;
            m_AlreadyDownloadSize = m_AlreadySavedSize + e.SavedLength;
            m_CurDownloadSpeed = m_CurlDownloader != null ? m_CurlDownloader.GetDownloadSpeed() : m_DownloadComponent?.CurrentSpeed ?? 0;
            ThrottledSynchro();
        }

        void ThrottledSynchro()
        {
            float now = Time.realtimeSinceStartup;
            if (now - m_LastSynchroTime <= m_SynchroTimeInterval) return;
            m_LastSynchroTime = now;
            if (m_IsLuaReady) SynchroData2Lua();
        }

        void OnDownloadSuccess(DownloadEventArgs e)
        {
            if (DownloadEntry(e.SerialId) is not { } entry) return;
            _downloadFailures = 0;
            PauseDownload();
            m_AlreadyDownloadCount++;
            m_AlreadySavedSize += e.SavedLength;
            m_AlreadyDownloadSize = m_AlreadySavedSize;
            if (CurrentEntry is { } cur)
            {
                cur.isDownloaded = true;
                cur.downloadSize = e.SavedLength;
            }
            m_CurDownloadIndex = m_AlreadyDownloadCount + 1;
            entry.isDownloaded = true;
            entry.downloadSize = e.SavedLength;
            FinishRecord(entry, 1);
            Debug.Log("PD：DownloadSuccess：" + entry.downloadId.ToString(CultureInfo.InvariantCulture));
            AssetUpdateJournal.SendPdEvent(entry.downloadId, entry.fileLength, AssetUpdateJournal.PdEvent.DownloadOver);
            m_NeedDwonloadFileDic!.Remove(e.SerialId);
            if (m_AlreadyDownloadCount >= m_AllPackageCount)
            {
                m_IsDownloadFinish = true;
                SetAllResReady();
                DestroyDownloadComponent();
                Debug.Log("PD：All Dwonload");
            }
            else if (ShouldContinueDownload()) StartDownload();
            if (m_IsLuaReady)
            {
                SynchroData2Lua();
                LuaNotifier.Instance.dispatchCmd(MSG_ON_PD_DOWNLOAD_SUCCESS, m_AlreadyDownloadCount);
            }
            CreateUnZipComponent();
            QueueUnZip(entry);
            StartUnZip();
        }

        void OnDownloadFailure(DownloadEventArgs e)
        {
            if (DownloadEntry(e.SerialId) is null) return;
            var warning = "PD：Download ErrorCode：" + e.ErrorCode.ToString(CultureInfo.InvariantCulture) + "  ErrorMessage：" + e.ErrorMessage;
            Debug.LogWarning(warning);
            if (e.ErrorCode is 1 or 3 or 4)
            {
                // the task stays first in its queue: try it again after a growing pause
                StartCoroutine(RestartDownloadAfter(RetryDelay(++_downloadFailures)));
                return;
            }
            ShowMessageBox(LocalizationMgr.GetLocalizeStr(60), warning, LocalizationMgr.GetLocalizeStr(7068), () => Quit(),
                LocalizationMgr.GetLocalizeStr(603), StartDownload);
        }

        System.Collections.IEnumerator RestartDownloadAfter(TimeSpan delay)
        {
            if (delay > TimeSpan.Zero) yield return new WaitForSecondsRealtime((float)delay.TotalSeconds);
            if (!destroyFlag) StartDownload();
        }

        void FinishRecord(DownloadFileContent item, int finishType)
        {
            var path = finishType == 1 ? m_DownloadFileRecordPath : UnZipFileRecordPath;
            try
            {
                File.AppendAllText(path, item.resName + "|" + Now() + Environment.NewLine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "PD：Cannot write the record {0}: {1}", path, e.Message);
            }
        }

        // ---- progress to the scripts ------------------------------------------------------------------

        void SynchroData2Lua()
        {
            if (luaSynchroFun is not { IsCurrent: true })
            {
                luaSynchroFun = LuaClient.GetMainState() != null ? LuaClient.Instance?.GetFunction(SynchroFunction, false) : null;
            }
            if (luaSynchroFun == null || m_AllPackageList == null) return;
            bool allDown = m_IsDownloadFinish;
            var a = _synchroArgs;
            a[0] = m_CurDownloadIndex;
            a[1] = allDown ? 0L : CurrentEntry?.downloadSize ?? 0L;
            a[2] = m_AlreadyDownloadCount;
            a[3] = m_AlreadyUnZipCount;
            a[4] = m_AlreadyDownloadSize;
            a[5] = allDown ? 0L : (long)m_CurDownloadSpeed;
            a[6] = (double)m_UnZipProgressVaule;
            try
            {
                luaSynchroFun.Call(a);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ReleaseLogger.LogError(Mod, 2, "Admin", "PD：{0} failed: {1}", SynchroFunction, e.Message);
            }
        }

        // ---- unpack events ----------------------------------------------------------------------------

        DownloadFileContent? UnZipEntry(int serial) => m_NeedUnZipFileDic != null && m_NeedUnZipFileDic.TryGetValue(serial, out var e) ? e : null;

        void OnUnZipStart(UnZipEventArgs e)
        {
            if (UnZipEntry(e.SerialId) is not { } entry) return;
            m_UnZipProgressVaule = 0;
            Debug.Log("PD：UnZipStart：" + entry.downloadId.ToString(CultureInfo.InvariantCulture));
            AssetUpdateJournal.SendPdEvent(entry.downloadId, entry.fileLength, AssetUpdateJournal.PdEvent.UnzipStart);
        }

        void OnUnZipUpdate(UnZipEventArgs e)
        {
            if (UnZipEntry(e.SerialId) is null) return;
            m_UnZipProgressVaule = e.UnZipProgress;
            ThrottledSynchro();
        }

        void OnUnZipSuccess(UnZipEventArgs e)
        {
            if (UnZipEntry(e.SerialId) is not { } entry) return;
            if (m_AlreadyUnZipCount++ == 0)
            {
                PlayerPrefs.SetInt(strPDFirstPackageUnziped, 1);
                PlayerPrefs.Save();
                Debug.Log("[关键日志，勿删]第一个分包完成解压，做个记录");
                if (!BundleConfig.IsFirstPackageHasPatch())
                {
                    Debug.Log("PD: first package no patch, must reset unzip status of game start ");
                    BundleConfig.SetUnzipFirstPackageOnGameStart(true);
                    Debug.Log("[关键日志，勿删]第一个分包完成解压，马上刷新紧急补丁版本号优先级");
                    BundleConfig.RefreshUrgentVerHighestStatus();
                }
            }
            entry.isUnZiped = true;
            m_UnZipProgressVaule = 1;
            FinishRecord(entry, 2);
            Debug.Log("PD：UnZipSuccess：" + entry.downloadId.ToString(CultureInfo.InvariantCulture));
            AssetUpdateJournal.SendPdEvent(entry.downloadId, entry.fileLength, AssetUpdateJournal.PdEvent.UnzipOver);
            BsPatchManager.CheckBsdiffFiles();
            m_NeedUnZipFileDic!.Remove(e.SerialId);
            // the package's own index file, by its number: unpacking need not follow list order
            if (m_AssetsMd5FileDic != null && m_AssetsMd5FileDic.TryGetValue(entry.downloadId, out var md5Path))
            {
                AssetBundleExistsInfo.AddNewAbRecord(md5Path);
                Md5Record(md5Path);
            }
            else Debug.Log("PD：AssetsMd5File Not DownLoad：" + entry.downloadId.ToString(CultureInfo.InvariantCulture));
            if (m_AlreadyUnZipCount >= m_AllPackageCount)
            {
                m_IsUnzipFinish = true;
                DestroyUnZipComponent();
                RemoveEvent();
                ClearLZ4HelpCache();
                Debug.Log("PD：All UnZip");
            }
            if (m_IsLuaReady)
            {
                SynchroData2Lua();
                LuaNotifier.Instance.dispatchCmd(MSG_ON_PD_UNZIP_SUCCESS, m_AlreadyUnZipCount);
            }
        }

        void OnUnZipFailure(UnZipEventArgs e)
        {
            if (UnZipEntry(e.SerialId) is not { } entry) return;
            Debug.LogWarning("PD：UnZip ErrorCode：" + e.ErrorCode.ToString(CultureInfo.InvariantCulture) + "  ErrorMessage：" + e.ErrorMessage);
            KernelServices.Journal.GameEventInfoSDK("100100" + e.ErrorCode.ToString(CultureInfo.InvariantCulture), "4", "true");
            if (e.ErrorCode == 1)
            {
                // the archive is gone: it fails alone and goes back to download
                m_NeedUnZipFileDic!.Remove(e.SerialId);
                RedownloadMissing(entry);
                return;
            }
            if (e.ErrorCode != 2) return;
            if (CurUnzipReTryTimes < TotalUnZipReTryTimes)
            {
                CurUnzipReTryTimes++;
                StartUnZip();
                return;
            }
            CurUnzipReTryTimes = 0;
            RecoveryProcedure(LocalizationMgr.GetLocalizedStrWithCodeByID(10516));
        }

        void RedownloadMissing(DownloadFileContent entry)
        {
            RemoveRecord(m_DownloadFileRecordPath, entry.resName ?? "");
            m_AlreadyDownloadCount--;
            m_AlreadySavedSize -= entry.fileLength;
            m_AlreadyDownloadSize -= entry.fileLength;
            m_IsDownloadFinish = false;
            CreateDownloadComponent();
            if (!QueueDownload(entry)) return;
            m_CurDownloadIndex = m_AlreadyDownloadCount + 1;
            StartDownload();
        }

        void Md5Record(string md5FileName)
        {
            try
            {
                // a package unpacked again (its unpack record lost) is listed once
                if (File.Exists(m_MD5FileRecordPath) && File.ReadLines(m_MD5FileRecordPath).Any(l => l.Trim() == md5FileName)) return;
                File.AppendAllText(m_MD5FileRecordPath, md5FileName + Environment.NewLine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "PD：Cannot write {0}: {1}", m_MD5FileRecordPath, e.Message);
            }
        }

        // ---- recovery ---------------------------------------------------------------------------------

        public void RecoveryProcedure(string tips)
        {
            if (string.IsNullOrEmpty(tips)) tips = LocalizationMgr.GetLocalizeStr(10516);
            PauseDownload();
            RollBackDownloadRecord();
            QuitBox(tips);
        }

        /// <summary>Keeps the first lines of the download record that match the unpacked count; the rest download again.</summary>
        public void RollBackDownloadRecord()
        {
            try
            {
                var lines = File.Exists(m_DownloadFileRecordPath) ? File.ReadAllLines(m_DownloadFileRecordPath) : [];
                var kept = lines.Where(l => l.Split('|').Length >= 2).Take(m_AlreadyUnZipCount).ToArray();
                WriteLinesAtomically(m_DownloadFileRecordPath, kept);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "PD：Cannot roll back {0}: {1}", m_DownloadFileRecordPath, e.Message);
            }
            Debug.LogWarning("PD：Fix UnZip Error");
        }

        static void RemoveRecord(string path, string name)
        {
            try
            {
                if (!File.Exists(path)) return;
                var kept = File.ReadAllLines(path).Where(l => l.Split('|')[0] != name).ToArray();
                WriteLinesAtomically(path, kept);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReleaseLogger.LogError(Mod, 1, "Admin", "PD：Cannot rewrite {0}: {1}", path, e.Message);
            }
        }

        static void WriteLinesAtomically(string path, string[] lines)
        {
            var tmp = path + ".tmp";
            File.WriteAllLines(tmp, lines);
            File.Move(tmp, path, true);
        }

        // ---- shutting down ----------------------------------------------------------------------------

        void DestroyDownloadComponent()
        {
            if (m_CurlDownloader != null)
            {
                m_CurlDownloader.Dispose();
                m_CurlDownloader = null;
            }
            if (m_DownloadObj != null)
            {
                m_DownloadComponent?.ShutdownDownload();
                Engine.Object.DestroyImmediate(m_DownloadObj);
            }
            m_DownloadObj = null;
            m_DownloadComponent = null;
        }

        void DestroyUnZipComponent()
        {
            if (m_UnZipObj != null)
            {
                m_UnZipComponent?.ShutdownUnZip();
                Engine.Object.DestroyImmediate(m_UnZipObj);
            }
            m_UnZipObj = null;
            m_UnZipComponent = null;
        }
    }
}
