/*
 * Drives the static WwiseManager against an AudioWorld, whose Rec lists the calls that reach the
 * sound engine, reports the end of posts and can refuse them, while Now sets the server clock. A
 * typical test builds the world, calls Init to fill eventDict from the bank list, then posts
 * events, which load banks into banksDict and raise their RefCount. Ends lower the count and stamp
 * the bank, and Update unloads banks that stayed idle too long. The manager's tables are static,
 * so a world must exist before the manager is used and is disposed when the test ends.
 */
using Engine;
using Game.Tests.BasicSystem.resource;
using Xunit;

namespace Game.Tests.presentation.audio;

public class WwiseManagerTests
{
    [Fact]
    public void The_bank_list_keeps_this_language_and_SFX_first_entries_and_media_banks()
    {
        using var w = new AudioWorld();
        WwiseManager.Init();
        var d = WwiseManager.eventDict;
        // The keys are sorted because a dictionary promises no order. Play_Voice_CN is present and
        // Play_Voice_EN absent, since the language set here is Chinese.
        Assert.Equal(new[] { "Mute_Mus", "Play_Click", "Play_Dup", "Play_Short", "Play_Tap__Z_UITest", "Play_Town", "Play_Voice_CN" }, d.Keys.Order());
        Assert.Equal("UI", d["Play_Dup"].Bank.Name);
        // The media bank's name is the event bank's name without its last four letters: Town_BGM
        // gives Town.
        Assert.Equal("Town", d["Play_Town"].MediaBank!.Name);
        // a name too short to lose its last four letters keeps its events, without a media bank
        Assert.Null(d["Play_Short"].MediaBank);
        // A bad entry is logged and skipped; the good banks around it still reach the table
        // checked above.
        Assert.Contains(w.F.E.Log.Errors, m => m.Contains("BadId") && m.Contains("bad Id"));
        Assert.Contains(w.F.E.Log.Errors, m => m.Contains("Abc") && m.Contains("too short"));
        // Init sets the language and the base path but loads no bank; loading waits for the first
        // post that needs it.
        Assert.Equal(new[] { "lang Chinese", "path " + Zorv.BundleConfig.BundlesPathForPersist + "Audio" }, w.Rec.Calls);

        // a post loads both banks and counts in both
        var id = WwiseManager.PostEvent("Play_Town", null);
        Assert.NotEqual(0u, id);
        // Skip(2) drops the two calls made by Init. Both banks must be loaded before the post, or
        // the engine would not know the event or its media.
        Assert.Equal(new[] { "load Town_BGM", "load Town", "post Play_Town" }, w.Rec.Calls.Skip(2));
        Assert.Equal(1u, WwiseManager.banksDict["Town_BGM"].RefCount);
        Assert.Equal(1u, WwiseManager.banksDict["Town"].RefCount);
        // other languages, unknown and empty names play nothing and count nothing
        Assert.Equal(0u, WwiseManager.PostEvent("Play_Voice_EN", null));
        Assert.Equal(0u, WwiseManager.PostEvent("", null));
        Assert.Contains(w.F.E.Log.Errors, m => m.Contains("event=Play_Voice_EN"));
    }

    [Theory]
    [InlineData("<SoundBanksInfo><SoundBanks>", "not well-formed")]
    // broken after a whole bank: nothing of it is kept
    [InlineData("<SoundBanksInfo><SoundBanks><SoundBank Id=\"1\" Language=\"SFX\"><ShortName>UI</ShortName><IncludedEvents><Event Id=\"1\" Name=\"Play_Click\"/></IncludedEvents></SoundBank></SoundBanks><Broken></SoundBanksInfo>", "not well-formed")]
    [InlineData(null, "音频系统初始化失败")]
    public void A_broken_or_missing_bank_list_is_logged_and_leaves_the_table_empty(string? text, string error)
    {
        using var w = new AudioWorld(text);
        WwiseManager.Init();
        Assert.Empty(WwiseManager.eventDict);
        Assert.Contains(w.F.E.Log.Errors, m => m.Contains(error));
        // After a failed Init a post must still return 0 instead of throwing, so a game without
        // sound data keeps running.
        Assert.Equal(0u, WwiseManager.PostEvent("Play_Click", null));
    }

    /// <summary>
    /// The packaged version is 1.0.0. An urgent 1.0.1 is higher and wins even over a persistent
    /// list; an urgent 0.9.0 is lower, so the order becomes persistent, urgent, packaged.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", true, true, "urgent")]
    [InlineData("0.9.0", true, true, "persist")]
    [InlineData("0.9.0", false, true, "urgent")]
    [InlineData("0.9.0", false, false, "package")]
    public void The_bank_list_is_found_urgent_when_highest_then_persistent_urgent_and_packaged(string urgentVersion, bool persist, bool urgent, string expected)
    {
        using var w = new AudioWorld(null);
        // Each list's text is the name of its place, so the string GetFile returns tells which
        // copy was read.
        w.F.Package(("assets/AssetBundles/Android/version.bytes", StoreFixture.Version("1.0.0")),
            ("assets/Audio/GeneratedSoundBanks/Windows/SoundbanksInfo.xml", "package"));
        // The urgent version file is written even when the urgent list is not, so the last case
        // has a version without a list and must fall through to the package.
        w.F.Write(w.F.Urgent + "version.bytes", StoreFixture.Version(urgentVersion));
        if (urgent) w.F.Write(w.F.Urgent + "Audio/SoundbanksInfo.xml", "urgent");
        if (persist) w.F.Write(w.F.Persist + "Audio/SoundbanksInfo.xml", "persist");
        Assert.Equal(expected, WwiseXmlParser.GetFile());
    }

    [Fact]
    public void Idle_banks_unload_after_more_than_15_server_seconds_and_late_callbacks_change_nothing()
    {
        using var w = new AudioWorld();
        WwiseManager.Init();
        var a = WwiseManager.PostEvent("Play_Click", null);
        var b = WwiseManager.PostEvent("Play_Click", null);
        var ui = WwiseManager.banksDict["UI"];
        Assert.Equal(2u, ui.RefCount);
        w.Rec.End(a);
        // The clock starts at 1000. An end lowers the count and stamps the bank with the current
        // second, even while another post still plays.
        Assert.Equal((1u, 1000u), (ui.RefCount, ui.TimeStamp));
        // 20 seconds after the stamp the bank is old enough to go, so here it is the count of 1
        // that keeps it.
        w.Now = 1020;
        WwiseManager.Update();
        Assert.True(WwiseManager.banksDict.ContainsKey("UI")); // one post still plays
        // This end moves the stamp to 1020. At 1035 the bank is idle for exactly 15 seconds and
        // stays; at 1036 it is 16 and goes.
        w.Rec.End(b);
        w.Now = 1035; // 15 seconds after the last end: stays
        WwiseManager.Update();
        Assert.True(WwiseManager.banksDict.ContainsKey("UI"));
        w.Now = 1036;
        WwiseManager.Update();
        Assert.False(WwiseManager.banksDict.ContainsKey("UI"));
        // Unloading clears the bank object itself. The same object is used again when the bank
        // returns, which is why ui can still be checked further down.
        Assert.Equal((0u, 0u), (ui.RefCount, ui.TimeStamp));

        // a post of the unloaded bank's load ends after the bank came back: the new load's count stays
        var c = WwiseManager.PostEvent("Play_Click", null);
        // UnloadBanks drops the bank although c still plays. The count restarts at 0 and d raises
        // it to 1; if the late end of c were counted, the bank would look idle while d plays.
        WwiseManager.UnloadBanks();
        var d = WwiseManager.PostEvent("Play_Click", null);
        w.Rec.End(c);
        w.Rec.End(c); // a second report is no end either
        Assert.Equal(1u, ui.RefCount);
        w.Rec.End(d);
        w.Rec.End(d);
        Assert.Equal(0u, ui.RefCount); // never below 0
        Assert.Contains("stopall -", w.Rec.Calls);

        // posts the engine refuses do not count
        w.Rec.FailPosts = true;
        Assert.Equal(0u, WwiseManager.PostEvent("Play_Click", null));
        Assert.Equal(0u, ui.RefCount);
    }

    [Fact]
    public void Cookies_made_at_a_scenes_load_serve_the_posts_playing_at_once_and_each_end_counts_down_its_own_post()
    {
        using var w = new AudioWorld();
        WwiseManager.Init();
        WwiseManager.ReserveCookies(3);
        // The free cookies are static and may be left over from earlier tests, so the check is for
        // at least 3 and later checks compare with this number.
        int free = WwiseManager.FreeCookies;
        Assert.True(free >= 3);
        var a = WwiseManager.PostEvent("Play_Click", null);
        var b = WwiseManager.PostEvent("Play_Town", null);
        var c = WwiseManager.PostEvent("Play_Click", null);
        // the three posts took cookies made ahead
        Assert.Equal(free - 3, WwiseManager.FreeCookies);
        var (ui, town) = (WwiseManager.banksDict["UI"], WwiseManager.banksDict["Town"]);
        // The posts end in another order than they began. Ending b must touch Town and leave UI at
        // 2, which shows that a cookie leads back to its own post's banks.
        w.Rec.End(b);
        Assert.Equal((2u, 0u), (ui.RefCount, town.RefCount));
        w.Rec.End(a);
        Assert.Equal(1u, ui.RefCount);
        w.Rec.End(c);
        Assert.Equal(0u, ui.RefCount);
        // Ended posts hand their cookies back, so the next reservation of 3 finds enough and makes
        // none.
        Assert.Equal(free, WwiseManager.FreeCookies);
        // free cookies already there are enough for the next scene
        WwiseManager.ReserveCookies(3);
        Assert.Equal(free, WwiseManager.FreeCookies);
    }

    [Fact]
    public void A_bank_unloaded_when_idle_is_loaded_again_by_the_next_post_and_unloads_again()
    {
        using var w = new AudioWorld();
        WwiseManager.Init();
        WwiseBank ui;
        for (uint round = 0; round < 2; round++)
        {
            // The rounds start at 1000 and 1100, so the clock runs forward and the second round
            // meets a bank that has already been unloaded once.
            uint start = 1000 + round * 100;
            w.Now = start;
            var id = WwiseManager.PostEvent("Play_Click", null);
            Assert.NotEqual(0u, id);
            ui = WwiseManager.banksDict["UI"];
            Assert.Equal(1u, ui.RefCount);
            w.Now = start + 5;
            w.Rec.End(id);
            // Idle time counts from the end at start + 5, not from the post: start + 20 is 15
            // seconds later and start + 21 is 16.
            Assert.Equal((0u, start + 5), (ui.RefCount, ui.TimeStamp));
            w.Now = start + 20;
            WwiseManager.Update();
            Assert.True(WwiseManager.banksDict.ContainsKey("UI"));
            w.Now = start + 21;
            WwiseManager.Update();
            Assert.False(WwiseManager.banksDict.ContainsKey("UI"));
        }
        // the engine was asked for the bank each time it came back
        Assert.Equal(2, w.Rec.Calls.Count(c => c == "load UI"));
        Assert.Equal(2, w.Rec.Calls.Count(c => c == "unload UI"));
        Assert.Equal(2, w.Rec.Calls.Count(c => c == "post Play_Click"));
    }

    [Fact]
    public void A_bank_whose_post_did_not_play_stays_15_seconds_from_its_load()
    {
        using var w = new AudioWorld();
        WwiseManager.Init();
        w.Now = 5000;
        w.Rec.FailPosts = true;
        Assert.Equal(0u, WwiseManager.PostEvent("Play_Click", null));
        var ui = WwiseManager.banksDict["UI"];
        // A refused post never reports an end, so the stamp must come from the load. With a stamp
        // of 0 the bank would seem idle for 5000 seconds and go at the next Update.
        Assert.Equal((0u, 5000u), (ui.RefCount, ui.TimeStamp));
        w.Now = 5015;
        WwiseManager.Update();
        Assert.True(WwiseManager.banksDict.ContainsKey("UI"));
        w.Now = 5016;
        WwiseManager.Update();
        Assert.False(WwiseManager.banksDict.ContainsKey("UI"));
    }

    [Fact]
    public void Two_passes_in_one_server_second_do_the_work_once()
    {
        using var w = new AudioWorld();
        WwiseManager.Init();
        w.Rec.End(WwiseManager.PostEvent("Play_Click", null));
        // The end was stamped 1000, so 1016 is the first second at which the bank may go.
        w.Now = 1016;
        WwiseManager.Update();
        Assert.False(WwiseManager.banksDict.ContainsKey("UI"));
        WwiseManager.PostEvent("Play_Click", null);
        // Setting the count by hand makes the bank idle without an end callback, which would have
        // stamped it with the current second.
        WwiseManager.banksDict["UI"].RefCount = 0; // idle, stamp 0
        WwiseManager.Update(); // same second
        Assert.True(WwiseManager.banksDict.ContainsKey("UI"));
    }

    [Theory]
    [InlineData(EnumLocalize.Korea, "Korea", new[] { "Chinese", "English(US)" })]
    [InlineData(EnumLocalize.China, "Chinese", new[] { "English(US)" })]
    [InlineData(EnumLocalize.Russia, "Chinese", new[] { "English(US)" })]
    public void The_language_follows_the_region(EnumLocalize region, string lang, string[] filter)
    {
        using var w = new AudioWorld();
        // The region is read when the language is asked for, so no Init is needed. Russia has no
        // voice language of its own here and gets Chinese.
        LocalizationMgr.Instance().curLocalizationInfo = new Zorv.LocalizationInfo { LocalizationID = (uint)region };
        Assert.Equal(lang, WwiseManager.GetLanguageString());
        Assert.Equal(filter, WwiseManager.FilterList());
        Assert.True(WwiseManager.ShouldFilter("English(US)"));
    }

    [Fact]
    public void A_profiler_capture_stays_inside_the_data_folders()
    {
        using var w = new AudioWorld();
        WwiseManager.StartProfilerCapture("cap.prof");
        WwiseManager.StartProfilerCapture("../../etc/cap.prof");
        WwiseManager.StartProfilerCapture("/tmp/cap.prof");
        // The whole call list is compared, so neither the path climbing out of the folder nor the
        // absolute one reached the engine. The plain name is joined to the persistent data path.
        Assert.Equal(new[] { "capture " + Path.Combine(Path.GetFullPath(Application.persistentDataPath), "cap.prof") }, w.Rec.Calls);
        Assert.Equal(2, w.F.E.Log.Errors.Count(m => m.Contains("profiler capture refused")));
    }
}
