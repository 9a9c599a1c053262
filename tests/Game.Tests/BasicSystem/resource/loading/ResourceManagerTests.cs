/*
 * Checks the resource service that is reached through ResourceManager.Instance: UID issue, the
 * id-to-name table, report texts, map reloading, load recording and event subscriptions. A test
 * first makes a StoreFixture, then reads Instance, which yields a running service, and compares
 * return values or the lines caught in the fixture's log. Order matters where files or the channel
 * are involved, because the service takes them in when it starts. Tests that need a second service
 * destroy the first one's game object and read Instance again.
 */
using Engine;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.loading;

/// <summary>The service itself: its start, the resource UIDs and the shared reporting.</summary>
public class ResourceManagerTests
{
    [Fact]
    public void UIDs_start_at_1_skip_empty_URIs_and_start_again_in_a_new_service()
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        // Empty and null URIs give 0 and use up no number, so the first real request below still
        // gets 1. The same URI asked for again gets 2: a UID stands for a request, not for a name.
        Assert.Equal(0u, rm.IssueUID(""));
        Assert.Equal(0u, rm.IssueUID(null));
        Assert.Equal(1u, rm.IssueUID("a"));
        Assert.Equal(2u, rm.IssueUID("a"));
        // the service ends (a kernel shutdown for a resource reload) and the next one counts afresh
        Engine.Object.DestroyImmediate(rm.gameObject);
        // Reading Instance after the destroy builds a new service. DestroyImmediate is used so
        // that the old one is already gone at this read.
        var next = ResourceManager.Instance!;
        Assert.NotSame(rm, next);
        Assert.Equal(1u, next.IssueUID("a"));
    }

    [Fact]
    public void The_UID_table_keeps_the_first_name_and_reports_a_second()
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        rm.AddResId(7, "a.gameobject");
        rm.AddResId(7, "b.gameobject");
        Assert.Equal("a.gameobject", rm.GetAssetNameByResId(7));
        Assert.True(f.E.Log.Contains(" resId = 7 已经存在！！"));
        rm.RemoveResId(7);
        // Removing an id that is no longer in the table must pass quietly, and the lookup after it
        // gives an empty string, not null.
        rm.RemoveResId(7);
        Assert.Equal("", rm.GetAssetNameByResId(7));
    }

    [Theory]
    [InlineData(false, false, LogType.Warning, "ResourceManager Asset Warning: m{0}")]
    [InlineData(false, true, LogType.Error, "ResourceManager Asset Error: m{0}")]
    [InlineData(true, false, LogType.Error, "ResourceManager Asset Error: m{0}")]
    public void Asset_errors_are_warnings_unless_forced_or_treated_as_errors(bool treat, bool force, LogType type, string line)
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        rm.TreatAssetWaringAsError = treat;
        // No arguments go with the format, so the {0} has to reach the log unchanged. Either
        // switch alone is enough to raise the warning to an error.
        rm.AssetError("m{0}", force);
        Assert.Contains((type, line), f.E.Log.Messages);
    }

    [Fact]
    public void Report_lines_keep_their_texts()
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        rm.LogicError("x");
        rm.LogicWarning("y");
        rm.CheckToLogError(null, null, "n");
        rm.LogLoadABFailedError("/p");
        Assert.Contains((LogType.Error, "ResourceManager Logic Error: x"), f.E.Log.Messages);
        Assert.Contains((LogType.Warning, "ResourceManager Logic Warning: y"), f.E.Log.Messages);
        Assert.True(f.E.Log.Contains("ResourceManager Asset Warning: assetName n bundle nil!"));
        Assert.True(f.E.Log.Contains("ResourceManager Asset Warning: load ab /p failed!"));
    }

    [Fact]
    public void A_missing_bundle_is_told_to_the_scripts_before_it_is_logged()
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        (string, string, bool)? heard = null;
        // The listener looks into the log at the moment it is called. The false expected in the
        // tuple below therefore proves that the message went out before the log line was written.
        Messenger.AddListener<string, string>("MSG_SEND_ERROR_HTTP", (a, b) => heard = (a, b, f.E.Log.Contains("cannot be found")));
        rm.LogABPathNotExistError("x.ab");
        Assert.Equal(("ab资源丢失", "All ab downloaded but x.ab cannot be found!", false), heard);
        Assert.True(f.E.Log.Contains("ResourceManager Asset Warning: All ab downloaded but x.ab cannot be found!"));
    }

    [Fact]
    public void A_later_Initialize_reloads_the_map_only_once_the_game_started()
    {
        using var f = new StoreFixture();
        // The map goes to disk before Instance is first read, since that read loads it. The lookup
        // later asks for "a" with the GameObject type and finds the entry "a.gameobject".
        AssetMapTests.WriteMap(f.Persist, ("a.gameobject", "a.ab"));
        var rm = ResourceManager.Instance!;
        Assert.NotNull(Engine.GameObject.Find("dummy_scene_asset"));
        AssetMapTests.WriteMap(f.Persist, ("a.gameobject", "b.ab"));
        rm.Initialize();
        Assert.Equal("a.ab", rm.GetAbNameByAssetName("a", typeof(GameObject)));
        // This call sets the host's isStartGame flag. Before it, Initialize leaves the loaded map
        // alone and the answer stays a.ab; after it, the same call reads the file again and gives
        // b.ab.
        rm.SetMainFestState();
        Assert.True(ResourceHooks.Host.isStartGame);
        rm.Initialize();
        Assert.Equal("b.ab", rm.GetAbNameByAssetName("a", typeof(GameObject)));
    }

    [Fact]
    public void Load_recording_follows_the_channel_and_the_download_switches()
    {
        using var f = new StoreFixture();
        Assert.False(ResourceManager.Instance!.IsABLoadRecord);
        ResourceKit.Reset(Zorv.TargetPlatform.Android);
        // The channel and the manifest switches are both in place before the service is read
        // again, as IsABLoadRecord and the record path depend on them.
        f.E.Manifest("{\"IsReleaseVer\":false,\"isPlayingDownLoad\":false,\"IsPlayingDownLoadPause\":true}");
        var rm = ResourceManager.Instance!;
        Assert.True(rm.IsABLoadRecord);
        Assert.EndsWith("Android/ABLoadRecord.txt", rm.m_ABLoadRecordPath);
        Assert.False(rm.IsABLoadRefRecord);
    }

    [Fact]
    public void The_bus_subscriptions_end_with_the_service()
    {
        using var f = new StoreFixture();
        var rm = ResourceManager.Instance!;
        Engine.Object.DestroyImmediate(rm.gameObject);
        _ = ResourceManager.Instance;
        // one subscriber per event: the old service's handlers went with it
        var table = (Dictionary<string, Delegate?>)typeof(Messenger).GetField("m_eventListenTable", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;
        // The listener table is private and static, so it outlives a service and is read by
        // reflection. A handler left behind by the destroyed service would make this list two
        // long.
        Assert.Single(table["MSG_SCENE_LOAD_PRE"]!.GetInvocationList());
        Assert.Single(table["MSG_SCENE_LOAD_COMPLETE"]!.GetInvocationList());
    }
}
