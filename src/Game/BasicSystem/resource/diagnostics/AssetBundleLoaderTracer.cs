/*
 * Keeps, for each bundle URL, a list with one entry per load and moves the newest entry through
 * its stages as the hooks are called. OnABLoadStart is the hook that opens entries; the others go
 * through Last, which hands them the newest entry, or logs an error and gives null when the URL
 * has no list. Entries and errors gather in two dictionaries on the single Instance until Clear
 * empties them, and Log turns both into one text file. Enable has to be set before the loads of
 * interest, because a bundle whose start was missed shows up as an error at its next event.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using EngineDebug = Engine.Debug;

namespace Zorv.ResourceSys
{
    /// <summary>
    /// A developer tool that follows each bundle through load, asset read and unload, checks that a bundle is only
    /// loaded again after it was unloaded, and writes what it saw to "ab_load_tracing.log". Off at start; while
    /// off its hooks do nothing.
    /// </summary>
    public sealed class AssetBundleLoaderTracer
    {
        /// <summary>
        /// Turns seconds into the stamp unit: 2.5 s after start becomes 250000.
        /// </summary>
        public const float TIME_SCALE_FACTOR = 100000f;

        /// <summary>
        /// The stage of a bundle's newest entry decides what OnABLoadStart does next: INIT reuses
        /// the entry, AB_UNLOADED and ASSET_UNLOADED lead to a new one, and the four stages between
        /// count as still loaded.
        /// </summary>
        public enum LIFECYCLE
        {
            INIT = 0,
            AB_LOADING = 1,
            AB_LOADED = 2,
            ASSET_LOADING = 3,
            ASSET_LOADED = 4,
            AB_UNLOADED = 5,
            ASSET_UNLOADED = 6,
        }

        /// <summary>One load of one bundle; time stamps in units of 10 microseconds of real time, 0 while unset.</summary>
        public sealed class LoadingInfoEntry
        {
            public string ABURL { get; set; } = "";
            public LIFECYCLE Stage { get; set; }
            public bool ABLoadSync { get; set; }
            public float ABLoadStart { get; set; }
            public float ABLoadFinished { get; set; }
            public bool BundleLoadSuccess { get; set; }
            public bool AssetLoadSync { get; set; }
            public float AssetLoadStart { get; set; }
            public float AssetLoadFinished { get; set; }
            public float ABUnloaded { get; set; }
            public float AssetUnloaded { get; set; }
            /// <summary>
            /// Set by an unload that left the loaded assets alive; Log then prints "dangling" where
            /// the asset unload time would stand.
            /// </summary>
            public bool DanglingAsset { get; set; }
            public string? StackTrace;
            public bool AssetNotDestroyOnLoad { get; set; }

            static float Now() => Time.realtimeSinceStartup * TIME_SCALE_FACTOR;

            public void OnABLoadStart(bool syncing)
            {
                var now = Now();
                Stage = LIFECYCLE.AB_LOADING;
                ABLoadSync = syncing;
                ABLoadStart = now;
                // Skips one frame, this method itself, so the trace begins at its caller; false
                // leaves out file names and line numbers.
                StackTrace = new StackTrace(1, false).ToString();
            }

            /// <summary>
            /// A failed load reaches AB_LOADED as well; only BundleLoadSuccess tells the two apart.
            /// The next load of that URL therefore still expects an unload first.
            /// </summary>
            public void OnABLoadFinished(bool success)
            {
                var now = Now();
                Stage = LIFECYCLE.AB_LOADED;
                ABLoadFinished = now;
                BundleLoadSuccess = success;
            }

            /// <summary>
            /// An entry has room for one asset read, so a second read from the same bundle
            /// overwrites the stamps of the first and moves the stage back to ASSET_LOADING.
            /// </summary>
            public void OnAssetLoadStart(bool syncing)
            {
                var now = Now();
                Stage = LIFECYCLE.ASSET_LOADING;
                AssetLoadStart = now;
                AssetLoadSync = syncing;
            }

            public void OnAssetLoadFinished()
            {
                var now = Now();
                Stage = LIFECYCLE.ASSET_LOADED;
                AssetLoadFinished = now;
            }

            public void OnABUnloaded(bool unloadAsset)
            {
                var now = Now();
                Stage = LIFECYCLE.AB_UNLOADED;
                ABUnloaded = now;
                DanglingAsset = !unloadAsset;
                // When the assets go with the bundle, the entry passes straight on to
                // ASSET_UNLOADED and gets both stamps. Otherwise it rests at AB_UNLOADED with
                // AssetUnloaded still 0.
                if (unloadAsset)
                {
                    Stage = LIFECYCLE.ASSET_UNLOADED;
                    AssetUnloaded = Now();
                }
            }
        }

        static AssetBundleLoaderTracer? s_instance;

        public static AssetBundleLoaderTracer Instance => s_instance ??= new AssetBundleLoaderTracer();

        bool m_enable;
        /// <summary>
        /// Bundle URL to its loads, oldest first. FetchEntries creates each list with one entry in
        /// it, which is why callers can take list[^1] without a count check.
        /// </summary>
        readonly Dictionary<string, List<LoadingInfoEntry>> m_loadingInfo = new(StringComparer.Ordinal);
        readonly Dictionary<string, List<string>> m_loadingErrMsg = new(StringComparer.Ordinal);

        /// <summary>
        /// Switching off keeps what was collected. Events missed while off leave a stage behind: if
        /// an unload goes unseen, the next load after switching on again is reported as a double
        /// load.
        /// </summary>
        public bool Enable
        {
            get => m_enable;
            set
            {
                m_enable = value;
                EngineDebug.LogWarning("AssetBundleLoaderTracer set state to " + (value ? "True" : "False"));
            }
        }

        internal IReadOnlyDictionary<string, List<string>> Errors => m_loadingErrMsg;

        /// <summary>
        /// With create false an unknown URL gives null, which Last reports as an error. With create
        /// true it gets a new list holding one INIT entry, which the first load then fills.
        /// </summary>
        internal List<LoadingInfoEntry>? FetchEntries(string abUrl, bool create)
        {
            if (m_loadingInfo.TryGetValue(abUrl, out var list)) return list;
            if (!create) return null;
            list = new List<LoadingInfoEntry> { new() { ABURL = abUrl, Stage = LIFECYCLE.INIT } };
            m_loadingInfo[abUrl] = list;
            return list;
        }

        /// <summary>
        /// Keeps the bare message under its URL for Log and prints it at once with the time in
        /// plain seconds, not in the scaled unit of the entries. It does not look at m_enable; the
        /// hooks check that before they get here.
        /// </summary>
        internal void LogError(string abUrl, string errMsg)
        {
            if (!m_loadingErrMsg.TryGetValue(abUrl, out var list)) m_loadingErrMsg[abUrl] = list = new List<string>();
            list.Add(errMsg);
            EngineDebug.LogError(string.Format("{0}  error: {1}", Time.realtimeSinceStartup, errMsg));
        }

        /// <summary>
        /// Example: load, unload with assets, load again gives two entries, the first at
        /// ASSET_UNLOADED and the second at AB_LOADING. Two loads with no unload between them give
        /// one entry and one error.
        /// </summary>
        public void OnABLoadStart(string abUrl, bool syncing)
        {
            if (!m_enable) return;
            var list = FetchEntries(abUrl, true)!;
            var last = list[^1];
            switch (last.Stage)
            {
                case LIFECYCLE.INIT:
                    // the first load of a bundle starts the entry made with its list
                    last.OnABLoadStart(syncing);
                    return;
                case LIFECYCLE.AB_UNLOADED:
                    // OnABUnloaded leaves an entry in this stage only with DanglingAsset set, so
                    // this checks that the two agree. The new load is recorded either way.
                    if (!last.DanglingAsset) LogError(abUrl, "ab unloaded while asset not dangling??");
                    break;
                case LIFECYCLE.ASSET_UNLOADED:
                    break;
                default:
                    LogError(abUrl, "Load new ab while same previous ab still not unloaded??");
                    // No new entry is made for the refused load, so the hooks that follow write
                    // their stamps into the earlier one.
                    return;
            }
            var entry = new LoadingInfoEntry { ABURL = abUrl, Stage = LIFECYCLE.INIT };
            list.Add(entry);
            entry.OnABLoadStart(syncing);
        }

        public void OnABLoadFinished(string abUrl, bool success) => Last(abUrl, "ab load finished while not started???")?.OnABLoadFinished(success);

        public void OnAssetLoadStart(string abUrl, bool syncing) => Last(abUrl, "asset loading start while no loading info???")?.OnAssetLoadStart(syncing);

        public void OnAssetLoadFinished(string abUrl) => Last(abUrl, "asset loading finished while no loading info???")?.OnAssetLoadFinished();

        public void OnABUnloaded(string abUrl, bool unloadAsset) => Last(abUrl, "ab unload while no loading info??")?.OnABUnloaded(unloadAsset);

        public void OnTransferFromAsyncToSync(string abUrl) { }

        /// <summary>
        /// Common gate of the hooks after the load start: null while tracing is off, and null plus
        /// the logged text when no load of this URL was seen. The callers' ?. then drops the event.
        /// </summary>
        LoadingInfoEntry? Last(string abUrl, string missing)
        {
            if (!m_enable) return null;
            var list = FetchEntries(abUrl, false);
            if (list == null)
            {
                LogError(abUrl, missing);
                return null;
            }
            return list[^1];
        }

        public const string LogFileName = "ab_load_tracing.log";

        /// <summary>Writes every entry and error to the log file, replacing an older one; a failed write raises.</summary>
        public static void Log()
        {
            var t = Instance;
            // Numbers follow the machine's culture, so the decimal sign in the file can differ
            // between machines.
            var c = CultureInfo.CurrentCulture;
            var sb = new StringBuilder();
            foreach (var (url, entries) in t.m_loadingInfo)
            {
                sb.Append("AB: ").Append(url).Append(' ').Append('\n');
                // Loads are numbered from 0 in the order they began. A step that has not happened
                // prints its unset stamp, 0.
                for (int i = 0; i < entries.Count; i++)
                {
                    var e = entries[i];
                    sb.Append('\t').Append(" loading ").Append(i.ToString(c)).Append(" time:").Append('\n');
                    sb.Append("\t\tab ").Append(B(e.ABLoadSync)).Append(" load begin at").Append(e.ABLoadStart.ToString(c)).Append('\n');
                    sb.Append("\t\tab load finished at ").Append(e.ABLoadFinished.ToString(c)).Append('\n');
                    sb.Append("\t\tasset ").Append(B(e.AssetLoadSync)).Append(" load begin at").Append(e.AssetLoadStart.ToString(c)).Append('\n');
                    sb.Append("\t\tasset load finished at").Append(e.AssetLoadFinished.ToString(c)).Append('\n');
                    sb.Append("\t\tab unload at").Append(e.ABUnloaded.ToString(c)).Append('\n');
                    sb.Append("\t\tasset unload at").Append(e.DanglingAsset ? "dangling" : e.AssetUnloaded.ToString(c)).Append('\n');
                }
                sb.Append('\n');
            }
            sb.Append("Error Message Begin").Append('\n');
            foreach (var (url, texts) in t.m_loadingErrMsg)
                foreach (var text in texts) sb.Append(url).Append(": ").Append(text).Append('\n');
            // a developer's call: a file that cannot be written is the caller's to hear
            File.WriteAllText(Application.persistentDataPath + "/" + LogFileName, sb.ToString(), new UTF8Encoding(false));
        }

        static string B(bool b) => b ? "True" : "False";

        /// <summary>
        /// Leaves Enable as it is. Bundles still loaded at this point are forgotten too, so their
        /// later unload is logged as one without loading info.
        /// </summary>
        public static void Clear()
        {
            Instance.m_loadingInfo.Clear();
            Instance.m_loadingErrMsg.Clear();
        }

        /// <summary>
        /// The next use of Instance builds a new tracer, with tracing off and nothing recorded.
        /// </summary>
        internal static void ResetForTests() => s_instance = null;
    }
}
