/*
 * Turns start-up, download and unpack milestones into small JSON messages for the SDK component.
 * GameEventInfoSDK takes step points and error codes, while the OnDownload and OnUnzip methods
 * send a plain platform event and then hand the same moment to AssetUpdateJournal, which adds
 * size, version and elapsed seconds. The clock, the region, the version and the SDK are read
 * through the replaceable Site. Timing is kept in static fields, so a start event has to come
 * before its matching over event.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using dataconfig;
using Engine;
using NS_DataCenter;
using Zorv;

namespace Framework
{
    /// <summary>What the journal reads of the rest of the client; tests put their own here.</summary>
    public class JournalSite
    {
        /// <summary>
        /// Null means there is no SDK to report to; the senders then drop the message through the
        /// null-conditional call instead of failing.
        /// </summary>
        public virtual SDKBaseComponent? Sdk => SDKManager.GetSdkInstance();

        public virtual bool IsKorea => LocalizationMgr.Instance().GetLocalizeEnum() == EnumLocalize.Korea;

        /// <summary>The point's description in the client-dot table when it is reported, else empty.</summary>
        public virtual string StepPointEvent(string point) => OperationJournalMgr.GetStepPointData(point);

        /// <summary><c>VersionNum</c> of the current version record, or empty.</summary>
        public virtual string VersionNum => UpdateRecordsService.CurrentVersion?.VersionNum ?? "";

        public virtual double Now => Time.realtimeSinceStartupAsDouble;
    }

    /// <summary>Builds the journal's small JSON objects, keys in the order given.</summary>
    static class JournalJson
    {
        public static string Object(params (string key, object value)[] fields)
        {
            var ms = new MemoryStream();
            // The relaxed encoder leaves Chinese text and characters such as & and + as they are
            // instead of writing them as escapes.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                foreach (var (k, v) in fields)
                {
                    // Only long and int become JSON numbers. Other values are written as strings,
                    // so true becomes "True" and null becomes empty text; the invariant culture
                    // keeps that text the same under any device language.
                    if (v is long l) w.WriteNumber(k, l);
                    else if (v is int i) w.WriteNumber(k, i);
                    else w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture));
                }
                w.WriteEndObject();
            }
            // The writer holds output back until it is disposed, so the bytes are taken only after
            // its block has closed.
            return Encoding.UTF8.GetString(ms.ToArray());
        }
    }

    /// <summary>
    /// Step points and error codes of the start-up update, the download while playing and the application core,
    /// sent to the publisher's analytics through the SDK as JSON.
    /// </summary>
    public sealed class OperationJournalMgr : IOperationJournal
    {
        static readonly OperationJournalMgr s_instance = new();

        public static OperationJournalMgr Instance => s_instance;

        /// <summary>
        /// Read again at each call, so a replacement takes effect with the next event.
        /// </summary>
        internal static JournalSite Site { get; set; } = new();

        /// <summary>
        /// The text reported for a step point given as decimal text: its client-dot description when the point is
        /// reported, else empty text.
        /// </summary>
        public static string GetStepPointData(string pointID) => LocaleRules.StepPointData(pointID, ResBinData.Instance);

        /// <summary>
        /// Anything but "1", "2" and "3", null included, counts as an error log.
        /// </summary>
        static string TypeOf(string kind) => kind switch
        {
            "1" => "r7playing",
            "2" => "r7mainfb",
            "3" => "r7step_point",
            _ => "r7error_log",
        };

        /// <summary>
        /// Sends step points and playing points once each, remembered in PlayerPrefs, and the other
        /// types on each call. Kind "3" with point "120" is remembered as "r7step_point120", so the
        /// same number under kind "1" has a mark of its own.
        /// </summary>
        public void GameEventInfoSDK(string pointID, string eventID, string isSelfSDK)
        {
            var site = Site;
            var sdk = site.Sdk;
            var type = TypeOf(eventID);
            var version = site.VersionNum;
            if (type is not ("r7step_point" or "r7playing"))
            {
                sdk?.GameEventInfo(JournalJson.Object(("isSelfSDK", isSelfSDK), ("point", pointID), ("type", type), ("patch_version", version)));
                return;
            }
            var key = type + pointID;
            // Korea neither obeys nor sets the mark, so a repeated point is reported there each
            // time.
            if (site.IsKorea || PlayerPrefs.GetString(key, "") != "1")
            {
                if (!site.IsKorea) PlayerPrefs.SetString(key, "1");
                sdk?.GameEventInfo(JournalJson.Object(("isSelfSDK", isSelfSDK), ("point", pointID), ("type", type), ("patch_version", version)));
            }
            // This copy stands outside the once-only check, so a matching channel gets it on each
            // call, with the point's description as its event.
            if (sdk != null && sdk.GetIsOuMeiChannel(sdk.GetChannelId()))
                sdk.GameEventInfo(JournalJson.Object(("isSelfSDK", "false"), ("point", pointID), ("type", "vasp_data"), ("patch_version", version), ("event", site.StepPointEvent(pointID))));
        }

        /// <summary>The caller's keys with "isSelfSDK" "false".</summary>
        public static void SendLogToPlatform(params (string key, object value)[] fields)
            => Site.Sdk?.GameEventInfo(JournalJson.Object([.. fields, ("isSelfSDK", "false")]));

        /// <summary>
        /// Has to come first in an update: the later events reuse the size and version passed on
        /// here.
        /// </summary>
        public static void OnDownloadResStart(long size, string newVersion)
        {
            SendLogToPlatform(("event", "download_start"));
            AssetUpdateJournal.AssetUpdateEvent(AssetUpdateJournal.AUEvent.DownloadStart, size, newVersion);
        }

        public static void OnDownloadResOver()
        {
            SendLogToPlatform(("event", "download_over"));
            // The 0 and the empty version are ignored, since AssetUpdateEvent takes both from a
            // download start only.
            AssetUpdateJournal.AssetUpdateEvent(AssetUpdateJournal.AUEvent.DownloadOver, 0, "");
        }

        public static void OnUnzipResStart()
        {
            SendLogToPlatform(("event", "unzip_start"));
            AssetUpdateJournal.AssetUpdateEvent(AssetUpdateJournal.AUEvent.UnzipStart, 0, "");
        }

        public static void OnUnzipResOver()
        {
            SendLogToPlatform(("event", "unzip_over"));
            AssetUpdateJournal.AssetUpdateEvent(AssetUpdateJournal.AUEvent.UnzipOver, 0, "");
        }

        /// <summary>
        /// Puts back the default site and the timing state; marks already written to PlayerPrefs
        /// stay.
        /// </summary>
        internal static void ResetForTests()
        {
            Site = new JournalSite();
            AssetUpdateJournal.ResetForTests();
        }
    }

    /// <summary>The timing of downloads and unpacks, as the analytics' update and download-while-playing events.</summary>
    public static class AssetUpdateJournal
    {
        public enum AUEvent
        {
            None = 0,
            DownloadStart = 1,
            DownloadOver = 2,
            UnzipStart = 3,
            UnzipOver = 4,
        }

        public enum PdEvent
        {
            None = 0,
            DownloadStart = 1,
            DownloadOver = 2,
            UnzipStart = 3,
            UnzipOver = 4,
        }

        /// <summary>
        /// Clock readings of the last start event, one for updates and one for packages fetched
        /// while playing. Download and unzip share a reading, so an unzip started before its
        /// download is over would shorten the download's reported time.
        /// </summary>
        static double s_auNoted, s_pdNoted;
        static long s_auSize;
        static string s_newVersion = "";

        /// <summary>Whole MiB rounded up; below 1 MiB counts 0.</summary>
        public static long GetSize(long byteSize) => byteSize < 1048576 ? 0 : (byteSize + 1048575) / 1048576;

        /// <summary>
        /// Rounds up, so 2.1 seconds count as 3; a clock that reads earlier than the noted time
        /// gives 0, not a negative value.
        /// </summary>
        static long SecondsSince(double noted) => (long)Math.Ceiling(Math.Max(0, OperationJournalMgr.Site.Now - noted));

        /// <summary>
        /// A start event stores the clock and reports 0 seconds, and an over event reports the time
        /// since then. The size and version of the last DownloadStart are repeated in the events
        /// after it, whatever the caller passes.
        /// </summary>
        public static void AssetUpdateEvent(AUEvent eventType, long size, string newVersion)
        {
            var site = OperationJournalMgr.Site;
            long last = 0;
            switch (eventType)
            {
                case AUEvent.DownloadStart:
                    s_auNoted = site.Now;
                    s_newVersion = newVersion ?? "";
                    s_auSize = size;
                    break;
                case AUEvent.UnzipStart:
                    s_auNoted = site.Now;
                    break;
                case AUEvent.DownloadOver:
                case AUEvent.UnzipOver:
                    last = SecondsSince(s_auNoted);
                    break;
            }
            // Here source_version is the current version and patch_version the new one, while in
            // the playing event patch_version is the current version. A download of 1048577 bytes
            // is sent as size 2.
            site.Sdk?.GameEventInfo(JournalJson.Object(("isSelfSDK", "true"), ("type", "r7patch"), ("source_version", site.VersionNum),
                ("patch_version", s_newVersion), ("size", GetSize(s_auSize)), ("action", (int)eventType), ("last_time", last)));
        }

        /// <summary>
        /// Only the clock is remembered between calls; index and size are sent as given, so the
        /// caller has to pass them again with the over event.
        /// </summary>
        public static void SendPdEvent(int packageIndex, long byteSize, PdEvent eventType)
        {
            var site = OperationJournalMgr.Site;
            long last = 0;
            // The separate clock field keeps a package fetched while playing from disturbing the
            // update's timing.
            if (eventType is PdEvent.DownloadStart or PdEvent.UnzipStart) s_pdNoted = site.Now;
            else if (eventType is PdEvent.DownloadOver or PdEvent.UnzipOver) last = SecondsSince(s_pdNoted);
            site.Sdk?.GameEventInfo(JournalJson.Object(("isSelfSDK", "true"), ("type", "r7playing"), ("patch_version", site.VersionNum),
                ("patch_id", packageIndex), ("pacth_size", GetSize(byteSize)), ("action", (int)eventType), ("last_time", last)));
        }

        internal static void ResetForTests()
        {
            s_auNoted = s_pdNoted = 0;
            s_auSize = 0;
            s_newVersion = "";
        }
    }
}
