/*
 * Holds the developer side of the resource manager, which reads the manager's live tables and
 * writes text files, log lines and one script event. The two record paths each write a name the
 * first time it is seen, with the player's level from ResourceDiagnosticsHooks, and share one
 * append routine that logs file errors. Leak sampling runs in a fixed order: BeginAssetRefSample
 * copies the explicit counts, EndAssetRefSample waits and copies them again, then AnalyzeAssetLeak
 * compares the copies, tells the scripts and saves the log. The dumps and script queries only
 * read, and LuaDestroyBundle ties a resource UID to the life of a scene object.
 */
using System.Collections;
using System.Collections.ObjectModel;
using System.Text;
using Engine;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>Where the diagnostics reach the player data and the scripts before those exist.</summary>
    public static class ResourceDiagnosticsHooks
    {
        /// <summary>The player's level (the player data's attribute 26); 0 while there is no data service.</summary>
        public static Func<int> PlayerLevel { get; set; } = () => 0;

        /// <summary>An event with one integer to the scripts.</summary>
        public static Action<string, int> SendToScripts { get; set; } = (name, value)
            => ReleaseLogger.Log("LuaNotifier", 4, "Admin", "No script notifier yet: " + name + " " + value);

        /// <summary>
        /// The hooks are static and outlive any one manager, so whatever was assigned to them stays
        /// until this puts the defaults back.
        /// </summary>
        internal static void Reset()
        {
            PlayerLevel = () => 0;
            SendToScripts = (name, value) => ReleaseLogger.Log("LuaNotifier", 4, "Admin", "No script notifier yet: " + name + " " + value);
        }
    }

    /// <summary>
    /// Diagnostics for developers and channel data collection: which bundles and assets a run loads (written to
    /// two record files), debug targets, dumps to the log, and leak sampling over the explicit reference counts.
    /// None of it changes what is loaded.
    /// </summary>
    public partial class ResourceManager
    {
        /// <summary>
        /// Name of the event sent after each analysis; its integer is 1 when at least one count
        /// rose, otherwise 0.
        /// </summary>
        public const string MSG_ASSET_LEAK_RESULT_FLAG = "MSG_ASSET_LEAK_RESULT_FLAG";

        /// <summary>
        /// Names the load record has already handled, kept apart from m_ABLoadHashSet so that a
        /// name can appear once in each of the two files.
        /// </summary>
        readonly HashSet<string> m_ABLoadHashSet1 = new(StringComparer.Ordinal);
        bool isInit;
        /// <summary>
        /// Names seen by the reference record under all package indexes together. A name met under
        /// index 2 and again under index 5 is filed under 2 only.
        /// </summary>
        HashSet<string>? m_ABLoadHashSet;
        Dictionary<int, HashSet<string>>? m_ABLoadSubDic;
        int packageIndex;
        /// <summary>
        /// The highest package index, not the number of packages: 15 allows 0 to 15, which makes 16
        /// sets.
        /// </summary>
        internal int packageCount = 15;
        /// <summary>
        /// The level RecordLine writes. Both recorders read it afresh just before they write, so a
        /// line carries the level at the first sight of its name.
        /// </summary>
        int level;
        readonly HashSet<string> m_debugAssetName = new(StringComparer.Ordinal);

        bool isSampling;
        string sampleContext = "Default";
        /// <summary>
        /// Explicit counts by asset name at the two ends of a sample. The dictionaries are made on
        /// first use and refilled by later samples.
        /// </summary>
        Dictionary<string, int>? m_snapshotExplicitRefsBegin, m_snapshotExplicitRefsEnd;
        /// <summary>
        /// Asset name to the rise of its count in the latest analysis; null until one has run.
        /// </summary>
        Dictionary<string, int>? m_singleSampleAssetLeakResult;
        /// <summary>
        /// Becomes true once the leak log has been opened in this run, and then makes later saves
        /// append.
        /// </summary>
        bool leakLogFile;

        internal string? leakLogFilePath => m_LeakLogPath;

        internal bool IsSampling => isSampling;

        internal IReadOnlyDictionary<string, int>? LastLeakResult => m_singleSampleAssetLeakResult;

        /// <summary>Lets a developer build switch the reference record on (nothing in the game does).</summary>
        internal void SetABLoadRefRecord(bool on) => _isABLoadRefRecord = on;

        // ---- the two record files -----------------------------------------------------------------------

        /// <summary>Each bundle or asset name once per run, with the player's level.</summary>
        public void ABLoadRecord(string assetName)
        {
            if (m_ABLoadHashSet1.Contains(assetName)) return;
            level = ResourceDiagnosticsHooks.PlayerLevel();
            // The name is marked before the write, so a line that could not be written is not
            // tried again in this run.
            m_ABLoadHashSet1.Add(assetName);
            OutPutRecordRealTime(assetName);
        }

        /// <summary>
        /// ABLoadtRefRecord calls this on first use. Calling it again starts with empty sets, after
        /// which names already recorded are written a second time.
        /// </summary>
        public void ABLoadtRefRecordInit()
        {
            isInit = true;
            m_ABLoadHashSet = new HashSet<string>(StringComparer.Ordinal);
            m_ABLoadSubDic = new Dictionary<int, HashSet<string>>();
            // The upper bound is included because SetPackageIndex accepts packageCount itself, and
            // ABLoadtRefRecord looks its set up without a check.
            for (int i = 0; i <= packageCount; i++) m_ABLoadSubDic[i] = new HashSet<string>(StringComparer.Ordinal);
        }

        public void ABLoadtRefRecord(string assetName)
        {
            if (!isInit) ABLoadtRefRecordInit();
            // Add returns false for a known name, so one call both tests and marks it.
            if (!m_ABLoadHashSet!.Add(assetName)) return;
            level = ResourceDiagnosticsHooks.PlayerLevel();
            m_ABLoadSubDic![packageIndex].Add(assetName);
            OutPutRefRecordRealTime(assetName);
        }

        public void OutPutRecordRealTime(string assetName) => AppendRecordLine(m_ABLoadRecordPath, assetName);

        public void OutPutRefRecordRealTime(string assetName) => AppendRecordLine(m_ABLoadRefRecordPath, assetName);

        /// <summary>
        /// For name "a" at level 12 in a release build the line is a|12|True. The invariant culture
        /// keeps the number the same on every machine.
        /// </summary>
        string RecordLine(string name)
            => name + "|" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + (IsReleaseBuild ? "True" : "False");

        /// <summary>A record that cannot be written is logged; the load that asked for it goes on.</summary>
        // a diagnostic file must not fail the load it describes (a full disk would otherwise stop every load)
        void AppendRecordLine(string? path, string name)
        {
            if (string.IsNullOrEmpty(path))
            {
                EngineDebug.LogError("The load record has no file; " + name + " is not written");
                return;
            }
            AppendLines(path, new[] { RecordLine(name) });
        }

        static void AppendLines(string path, IEnumerable<string> lines)
        {
            try
            {
                // Does nothing when the folder is already there; on a first run the writer could
                // otherwise find no folder to write into.
                Directory.CreateDirectory(BundleConfig.BundlesPathForPersist);
                // Opened to append and closed again in each call, so no file stays open between
                // records. The writer is declared inside the try, so an error raised while it
                // flushes on closing is caught as well.
                using var w = new StreamWriter(path, true, new UTF8Encoding(false));
                foreach (var line in lines) w.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineDebug.LogError("The load record " + path + " cannot be written: " + e.Message);
            }
        }

        /// <summary>
        /// An index outside 0 to packageCount is ignored and the former one stays in force. Only
        /// names first seen after the call go under the new index.
        /// </summary>
        public void SetPackageIndex(int index)
        {
            if (index >= 0 && index <= packageCount) packageIndex = index;
        }

        /// <summary>Appends every package index with the names first referenced under it; raises before the first reference record.</summary>
        public void OutPutRecord()
        {
            // the calling script hears that there is nothing to write yet
            if (m_ABLoadSubDic == null || string.IsNullOrEmpty(m_ABLoadRefRecordPath))
                throw new InvalidOperationException("OutPutRecord: there is no reference record to write yet");
            var lines = new List<string>();
            // Each index gets a line of its own even when its set is empty: with x and y under 0
            // and nothing under 1 the lines are 0, x, y, 1 and so on. They go to the end of the
            // same file that holds the name|level|flag lines, and each call adds the whole list
            // again.
            for (int k = 0; k <= packageCount; k++)
            {
                lines.Add(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (m_ABLoadSubDic.TryGetValue(k, out var set)) lines.AddRange(set);
            }
            AppendLines(m_ABLoadRefRecordPath, lines);
        }

        public void GetPlayerLevel() => EngineDebug.Log(ResourceDiagnosticsHooks.PlayerLevel().ToString(System.Globalization.CultureInfo.InvariantCulture));

        // ---- debug targets ------------------------------------------------------------------------------

        public void AddDebugTarget(string assetName) => m_debugAssetName.Add(assetName);

        public void ClearDebugTarget() => m_debugAssetName.Clear();

        /// <summary>
        /// A null name is never a target, and the count check skips hashing the name in the usual
        /// case of no targets.
        /// </summary>
        public bool IsDebugTarget(string? assetName) => assetName != null && m_debugAssetName.Count > 0 && m_debugAssetName.Contains(assetName);

        // ---- dumps --------------------------------------------------------------------------------------

        public void DebugABInfo()
        {
            EngineDebug.Log(string.Format("DebugABInfo start ab总数 m_refCountDic.Count = {0}", m_refCountDic.Count));
            foreach (var record in m_refCountDic.Values) EngineDebug.Log(record.ToString() ?? "");
            EngineDebug.Log("DebugABInfo end");
        }

        public void DebugAssetsInfo()
        {
            EngineDebug.Log("DebugAssetInfo start ");
            // Several resource ids can map to the same asset name; the set makes each name print
            // once.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var name in m_resIdDic.Values)
                if (seen.Add(name)) EngineDebug.Log(name);
            EngineDebug.Log("DebugAssetInfo end");
        }

        /// <summary>
        /// Takes the first bundle in the dependency list as the one that holds the asset, then
        /// reports one of four cases: no dependencies known, no record yet (loading or not
        /// started), bundle present with its asset names, or a record whose bundle is null.
        /// </summary>
        public void DebugSingleAsset(string assetName)
        {
            var deps = new List<string>();
            GetDependAbByAssetName(assetName, deps);
            if (deps.Count == 0)
            {
                EngineDebug.Log("找不到assetName = " + assetName + "的依赖列表");
                return;
            }
            var holder = deps[0];
            var record = GetAbInfoDataByAbName(holder);
            if (record == null)
                EngineDebug.Log("ssetName = " + assetName + "所属ab dependAbs[0] = " + holder + (GetAsyLoad(assetName) != null ? "正在加载中" : "没有开始加载"));
            else if (record.Bundle != null)
            {
                foreach (var n in record.Bundle.GetAllAssetNames()) EngineDebug.Log(n);
                EngineDebug.Log("assetName = " + assetName + "所属ab dependAbs[0] = " + holder + "已经完成加载 " + record.Bundle.name);
            }
            else EngineDebug.Log("assetName = " + assetName + "所属ab dependAbs[0] = " + holder + "加载出现异常，bundle为空 ");
        }

        /// <summary>Compares the bundles the reference records know with the bundles the engine holds open.</summary>
        public void AnalysisABRefCount()
        {
            // Counts on how many sides a bundle name turns up. The manager's map gives 1 and each
            // bundle open in the engine adds 1, so a name known to both ends at 2 and one known to
            // a single side stays at 1 and is printed below as abnormal.
            var tally = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (bundle, info) in m_bundleInfoMap)
            {
                tally[bundle.name] = 1;
                EngineDebug.Log(string.Format("ab名字{0} 引用计数 = {1} ImplicitRefered = {2}", bundle.name, info.ExplicitRefCout, info.ImplicitRefered ? "True" : "False"));
            }
            var loaded = AssetBundle.GetAllLoadedAssetBundles().ToArray();
            EngineDebug.Log(string.Format("engine loaded bundles = {0}, bundle info map = {1}", loaded.Length, m_bundleInfoMap.Count));
            // Compares totals only; the tally further down names the bundles that differ.
            if (loaded.Length != m_bundleInfoMap.Count)
                EngineDebug.LogError(string.Format("The engine holds {0} loaded bundles but the resource manager keeps {1}", loaded.Length, m_bundleInfoMap.Count));
            foreach (var b in loaded)
            {
                EngineDebug.Log("engine managed bundle: " + b.name);
                tally[b.name] = tally.TryGetValue(b.name, out var c) ? c + 1 : 1;
            }
            foreach (var (name, count) in tally)
                if (count == 1) EngineDebug.Log(string.Format("不正常的资源，名字= {0}  统计数值={1}", name, 1));
        }

        // ---- leak sampling ------------------------------------------------------------------------------

        public void BeginAssetRefSample(string? contex)
        {
            // Samples do not nest. A second begin is refused and the running sample keeps its own
            // context and starting counts.
            if (isSampling)
            {
                EngineDebug.LogError("In sampling, begin and end should be paired up!");
                return;
            }
            isSampling = true;
            sampleContext = contex ?? "";
            Snapshot(ref m_snapshotExplicitRefsBegin);
        }

        /// <summary>The sample ends a little later, so that releases made in the same frame are counted.</summary>
        public void EndAssetRefSample() => UpdatableRunner.Instance.StartCoroutine(EndSampleLater());

        IEnumerator EndSampleLater()
        {
            // isSampling stays true during the wait, so a begin made in these 0.2 seconds is
            // refused. If the end is asked for twice, the second coroutine finds the sample closed
            // and logs the error.
            yield return new WaitForSeconds(0.2f);
            if (!isSampling)
            {
                EngineDebug.LogError("Not in sampling, begin and end should be paired up!");
                yield break;
            }
            isSampling = false;
            Snapshot(ref m_snapshotExplicitRefsEnd);
            AnalyzeAssetLeak();
        }

        void Snapshot(ref Dictionary<string, int>? map)
        {
            map ??= new Dictionary<string, int>(StringComparer.Ordinal);
            map.Clear();
            // Copies the numbers rather than the reference objects, whose m_refCount goes on
            // changing after the sample.
            foreach (var (name, r) in m_explicitRefs) map[name] = r.m_refCount;
        }

        /// <summary>
        /// Lists names whose count rose between the snapshots; a name new at the end counts in
        /// full. With a=2, b=1 at the start and a=5, b=1, c=3 at the end the result is a=3, c=3.
        /// Equal or lower counts, and names gone by the end, are left out.
        /// </summary>
        public void AnalyzeAssetLeak()
        {
            m_singleSampleAssetLeakResult ??= new Dictionary<string, int>(StringComparer.Ordinal);
            m_singleSampleAssetLeakResult.Clear();
            if (m_snapshotExplicitRefsEnd != null)
                foreach (var (name, end) in m_snapshotExplicitRefsEnd)
                {
                    if (m_snapshotExplicitRefsBegin != null && m_snapshotExplicitRefsBegin.TryGetValue(name, out var begin))
                    {
                        if (begin < end) m_singleSampleAssetLeakResult[name] = end - begin;
                    }
                    else m_singleSampleAssetLeakResult[name] = end;
                }
            // Sent before the save, so the scripts hear the result even when there is no log path
            // or the file cannot be written.
            ResourceDiagnosticsHooks.SendToScripts(MSG_ASSET_LEAK_RESULT_FLAG, m_singleSampleAssetLeakResult.Count > 0 ? 1 : 0);
            SaveLeakInfo();
        }

        /// <summary>
        /// Writes the latest result, or a single line saying nothing changed when it is empty or no
        /// analysis has run. Without a path it does nothing.
        /// </summary>
        public void SaveLeakInfo()
        {
            var path = leakLogFilePath;
            if (string.IsNullOrEmpty(path)) return;
            var lines = new List<string>();
            var result = m_singleSampleAssetLeakResult;
            if (result == null || result.Count == 0) lines.Add("---------------不存在引用计数变化！----------------------");
            else
            {
                lines.Add("---------------存在资源引用计数增加，有泄露的可能性！----------------------");
                foreach (var (name, increase) in result)
                {
                    // Read at the time of saving, not from the end snapshot, so it can differ from
                    // the sampled count; 0 means the name is no longer in the table.
                    var now = m_explicitRefs.TryGetValue(name, out var r) ? r.m_refCount : 0;
                    lines.Add("[" + DateTime.Now.ToString("G", System.Globalization.CultureInfo.CurrentCulture) + "][" + sampleContext + "]" + name
                        + ",  引用计数新增: " + increase.ToString(System.Globalization.CultureInfo.InvariantCulture)
                        + ", 当前引用计数总数: " + now.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
            }
            try
            {
                // the first save of a run starts the log anew; later saves of the run append
                using var w = CheckLeakLogFile(path);
                foreach (var line in lines) w.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineDebug.LogError("The leak log " + path + " cannot be written: " + e.Message);
            }
        }

        /// <summary>
        /// Opens the log for the caller, who has to dispose the writer. The first save of a run
        /// overwrites the file.
        /// </summary>
        StreamWriter CheckLeakLogFile(string path)
        {
            var append = leakLogFile;
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var w = new StreamWriter(path, append, new UTF8Encoding(false));
            // Set only after the open has succeeded: if the first open fails, the next save still
            // starts the log anew.
            leakLogFile = true;
            return w;
        }

        // ---- queries for the scripts --------------------------------------------------------------------

        public bool AssetBundleHadBeDepend(string abName)
        {
            // The dependency lists hold positions in this array instead of names, so the name is
            // turned into its index first. With no array yet, or a name not in it, the answer is
            // false.
            var names = m_allBundleNames;
            if (names == null) return false;
            int i = Array.IndexOf(names, abName);
            if (i < 0) return false;
            // Looks through the lists one after another and stops at the first that contains the
            // index, so a bundle nobody depends on costs a full pass.
            foreach (var deps in m_assetsDependInfo.Values)
                if (Array.IndexOf(deps, i) >= 0) return true;
            return false;
        }

        // the scripts read the live tables but cannot change them
        public IReadOnlyDictionary<string, ExplicitRef> GetExpDic() => m_expView ??= new ReadOnlyDictionary<string, ExplicitRef>(m_explicitRefs);

        /// <summary>
        /// The wrapper is made once and shows later changes, since it wraps the table instead of
        /// copying it. It stays bound to the dictionary object that m_implicitRefs held at the
        /// first call.
        /// </summary>
        public IReadOnlyDictionary<string, ImplicitRef> GetImpDic() => m_impView ??= new ReadOnlyDictionary<string, ImplicitRef>(m_implicitRefs);

        /// <summary>
        /// Kept so that repeated calls from the scripts get the same wrapper instead of allocating
        /// a new one.
        /// </summary>
        ReadOnlyDictionary<string, ExplicitRef>? m_expView;
        ReadOnlyDictionary<string, ImplicitRef>? m_impView;

        /// <summary>All bundle names of the dependency index; empty before the index is built.</summary>
        public IReadOnlyList<string> GetAllABs() => Array.AsReadOnly(m_allBundleNames ?? Array.Empty<string>());

        /// <summary>
        /// Counts the entries of m_clientRef whose value is this bundle name; three such entries
        /// give count 3 and true, none gives 0 and false.
        /// </summary>
        public bool CheckAbHadLoad(string abName, out int count)
        {
            count = 0;
            foreach (var name in m_clientRef.Values)
                if (name == abName) count++;
            return count > 0;
        }
    }

    /// <summary>Put on a scene object by the scripts: the resource UID goes back when the object is destroyed.</summary>
    public class LuaDestroyBundle : MonoBehaviour
    {
        /// <summary>
        /// The UID to give back; 0 means there is none.
        /// </summary>
        public uint resUID;

        void OnDestroy()
        {
            // An object destroyed before a UID was set has nothing to return, so the unloader is
            // not called.
            if (resUID == 0) return;
            // Passed by reference, so the unloader works on the field itself and may change it.
            CacheHooks.Unloader.Unload(ref resUID);
        }
    }
}
