/*
 * Checks the journal texts sent to the SDK: step points, other event kinds, and the timing of
 * downloads and unpacking. Use installs a fake site and an SDK that stores each message, the test
 * calls the journal, and the stored strings are compared. Time comes from the test engine's clock,
 * so durations are set by Advance and not by waiting. The journal is static, so it is reset before
 * and after use.
 */
using Fixtures;
using Framework;
using Xunit;

namespace Game.Tests.BasicSystem.update;

public sealed class JournalTests : IDisposable
{
    /// <summary>An SDK that keeps every journal object; a Western channel when told.</summary>
    sealed class JournalSdk(string channel) : SDKBaseComponent("rec")
    {
        public readonly List<string> Sent = new();
        public override string GetChannelId() => channel;
        public override void GameEventInfo(string eventInfo) => Sent.Add(eventInfo);
    }

    /// <summary>
    /// Supplies what the journal asks of its surroundings. Point 8 has an event text and other
    /// points have an empty one, and Now follows the clock that the tests move by hand.
    /// </summary>
    sealed class Site(JournalSdk sdk, bool korea, TestEngine e) : JournalSite
    {
        public override SDKBaseComponent? Sdk => sdk;
        public override bool IsKorea => korea;
        public override string StepPointEvent(string point) => point == "8" ? "下载开始" : "";
        public override string VersionNum => "1.2.3";
        public override double Now => e.Clock.Now;
    }

    readonly TestEngine _e = new();

    /// <summary>
    /// Builds the SDK and the site for one test. The site is set after the journal's reset, so the
    /// journal starts clean and with this site; without Use a test would have no Sent list to read.
    /// </summary>
    JournalSdk Use(bool korea = false, string channel = "x1")
    {
        GameKit.ResetCore();
        var sdk = new JournalSdk(channel);
        OperationJournalMgr.ResetForTests();
        OperationJournalMgr.Site = new Site(sdk, korea, _e);
        return sdk;
    }

    /// <summary>
    /// The journal is reset while the engine still exists, since the site reads that engine's
    /// clock.
    /// </summary>
    public void Dispose()
    {
        OperationJournalMgr.ResetForTests();
        _e.Dispose();
    }

    /// <summary>
    /// Whole strings are compared, so the order of the fields counts as well as their values.
    /// </summary>
    const string Step8 = "{\"isSelfSDK\":\"true\",\"point\":\"8\",\"type\":\"r7step_point\",\"patch_version\":\"1.2.3\"}";

    /// <summary>
    /// Two equal calls are made per case. Outside Korea the second is held back, which leaves one
    /// message; in Korea both go out. Channel N1001 adds a copy with type vasp_data on each call,
    /// giving one plus two, and that copy says isSelfSDK false although the caller passed true.
    /// </summary>
    [Theory]
    [InlineData(false, "x1", new[] { Step8 })]
    [InlineData(true, "x1", new[] { Step8, Step8 })]
    [InlineData(false, "N1001", new[] { Step8, "{\"isSelfSDK\":\"false\",\"point\":\"8\",\"type\":\"vasp_data\",\"patch_version\":\"1.2.3\",\"event\":\"下载开始\"}", "{\"isSelfSDK\":\"false\",\"point\":\"8\",\"type\":\"vasp_data\",\"patch_version\":\"1.2.3\",\"event\":\"下载开始\"}" })]
    public void A_step_point_is_sent_once_per_installation_outside_korea_and_its_western_copy_every_time(bool korea, string channel, string[] expected)
    {
        var sdk = Use(korea, channel);
        var journal = KernelServices.Journal;
        Assert.Same(OperationJournalMgr.Instance, journal);
        journal.GameEventInfoSDK("8", "3", "true");
        journal.GameEventInfoSDK("8", "3", "true");
        Assert.Equal(expected, sdk.Sent);
    }

    [Fact]
    public void Other_kinds_go_every_time_under_their_type_without_a_western_copy()
    {
        var sdk = Use(channel: "N1001");
        // The unknown kind x is sent as an error log, just like 4. The channel is one that gets a
        // copy of step points, so a count of exactly two shows that these kinds have none.
        foreach (var (kind, type) in new[] { ("2", "r7mainfb"), ("4", "r7error_log"), ("x", "r7error_log") })
        {
            sdk.Sent.Clear();
            OperationJournalMgr.Instance.GameEventInfoSDK("3000001", kind, "true");
            OperationJournalMgr.Instance.GameEventInfoSDK("3000001", kind, "true");
            Assert.Equal(2, sdk.Sent.Count);
            Assert.All(sdk.Sent, s => Assert.Contains("\"type\":\"" + type + "\"", s));
        }
    }

    [Fact]
    public void Update_timing_sends_sizes_in_mib_and_whole_seconds_rounded_up()
    {
        var sdk = Use();
        // Size and version are given here alone, yet the three later messages repeat them, so the
        // journal keeps them between calls and the start must come first.
        OperationJournalMgr.OnDownloadResStart(1048577, "1.3.0");
        _e.Clock.Advance(2.2);
        OperationJournalMgr.OnDownloadResOver();
        OperationJournalMgr.OnUnzipResStart();
        _e.Clock.Advance(0.5);
        OperationJournalMgr.OnUnzipResOver();
        string T(int action, long last) => "{\"isSelfSDK\":\"true\",\"type\":\"r7patch\",\"source_version\":\"1.2.3\",\"patch_version\":\"1.3.0\",\"size\":2,\"action\":" + action + ",\"last_time\":" + last + "}";
        string P(string ev) => "{\"event\":\"" + ev + "\",\"isSelfSDK\":\"false\"}";
        // Each step sends a plain event and then a timing record. 1,048,577 bytes is one over a
        // MiB and becomes 2; 2.2 seconds become 3 and 0.5 becomes 1, while the two start records
        // carry 0.
        Assert.Equal([P("download_start"), T(1, 0), P("download_over"), T(2, 3), P("unzip_start"), T(3, 0), P("unzip_over"), T(4, 1)], sdk.Sent);

        sdk.Sent.Clear();
        AssetUpdateJournal.SendPdEvent(7, 1048575, AssetUpdateJournal.PdEvent.DownloadStart);
        _e.Clock.Advance(4);
        AssetUpdateJournal.SendPdEvent(7, 1048575, AssetUpdateJournal.PdEvent.DownloadOver);
        Assert.Equal("{\"isSelfSDK\":\"true\",\"type\":\"r7playing\",\"patch_version\":\"1.2.3\",\"patch_id\":7,\"pacth_size\":0,\"action\":2,\"last_time\":4}", sdk.Sent[1]);
        // Rounding up begins only at one full MiB: one byte less gives 0 and not 1, exactly
        // 1,048,576 gives 1, and one byte more gives 2.
        foreach (var (bytes, mib) in new[] { (0L, 0L), (1048575L, 0L), (1048576L, 1L), (1048577L, 2L) })
            Assert.Equal(mib, AssetUpdateJournal.GetSize(bytes));
    }
}
