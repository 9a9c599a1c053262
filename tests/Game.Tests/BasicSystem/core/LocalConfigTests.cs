/*
 * Pins how the two local configuration files are found and read: the line-based common table,
 * loaded once and kept until Clear, and the JSON project settings, read afresh on each call with
 * the SDK's answers laid over them. Both come through the resource store, where a downloaded copy
 * wins once the update records mark it. The fixture installs fake records after the resets, and a
 * missing file gives empty values or null, not an exception.
 */
using System.Text.Json;
using Fixtures;
using Game.Tests.BasicSystem.resource;
using Xunit;

namespace Game.Tests.BasicSystem.core;

public sealed class LocalConfigTests : IDisposable
{
    readonly TestEngine _e;
    readonly FakeUpdateRecords _records = new();

    public LocalConfigTests()
    {
        GameKit.ResetCore();
        _e = new TestEngine();
        ResourceKit.Reset(Zorv.TargetPlatform.Android);
        // Set after the resource reset, so that the reset cannot replace it.
        Zorv.ResourceSys.StoreHooks.UpdateRecords = _records;
        _e.Manifest("{}");
    }

    public void Dispose()
    {
        _e.Dispose();
        ResourceKit.Reset(Zorv.TargetPlatform.Android);
        GameKit.ResetCore();
    }

    // the built-in copy ships among the resources
    void Builtin(string name, string text) => _e.Put(Path.Combine("Resources", "LocalConfig", name), text);

    static Dictionary<string, string> Parse(string text)
    {
        var t = new Dictionary<string, string>();
        CommonConfigUtility.Parse(text, t);
        return t;
    }

    static string Show(Dictionary<string, string> t) => string.Join(";", t.Select(kv => kv.Key + "=" + kv.Value));

    /// <summary>
    /// Each case gives the text, the resulting table and the number of lines reported. A line is
    /// trimmed, cut at a space followed by two dashes, then split at single spaces; the first two
    /// pieces give key and value. So two spaces leave an empty value, a tab inside a line does not
    /// separate, and dashes within an address are kept. A note that starts its line is not
    /// recognised after trimming, hence the entry --=a.
    /// </summary>
    public static TheoryData<string, string, int> CommonLines => new()
    {
        { "key=a value=b", "a=b", 0 },
        { "a b", "a=b", 0 },
        { "key=a value=b --note here", "a=b", 0 },
        { "key=a --note here", "", 1 },
        { "key=a  value=b", "a=", 1 },
        { "key=a value=b\r\nkey=c value=d\r\n", "a=b;c=d", 0 },
        { "key=a value=b extra pieces", "a=b", 0 },
        { "key=a value=1\nkey=a value=2", "a=2", 0 },
        { "\n\n   \n -- a whole-line note\n", "--=a", 0 },
        { "\tkey=a value=b\t", "a=b", 0 },
        { "key=a\tvalue=b", "", 1 },
        { "key=url value=http://x/y--z", "url=http://x/y--z", 0 },
        { "key=Key value=v\nkey=key value=w", "Key=v;key=w", 0 },
    };

    [Theory]
    [MemberData(nameof(CommonLines))]
    public void CommonConfigLines(string text, string table, int reported)
    {
        Assert.Equal(table, Show(Parse(text)));
        Assert.Equal(reported, _e.Log.Messages.Count(m => m.message.Contains("CommonConfig line")));
    }

    [Fact]
    public void ReportedLinesNameTheLineNumberNeverTheText()
    {
        Parse("key=YouMiAppKey value=k\nYouMiAppSecret=s3cr3t");
        // The second line has no space and so only one piece, which gets it reported; its content
        // could be a credential, so the message carries just the position.
        var line = Assert.Single(_e.Log.Messages, m => m.message.Contains("CommonConfig line"));
        Assert.Contains("line 2", line.message);
        Assert.DoesNotContain("s3cr3t", line.message);
    }

    [Fact]
    public void CommonConfigLoadsOnceUntilClearAndPrefersTheDownloadedCopy()
    {
        Assert.Equal("", CommonConfigUtility.GetConfigValue("YouMiAppKey"));
        Builtin("CommonConfig.bytes", "\uFEFFkey=YouMiAppKey value=builtin");
        // a missing file gave an empty table: no retry before Clear
        Assert.Equal("", CommonConfigUtility.GetConfigValue("YouMiAppKey"));
        CommonConfigUtility.Clear();
        // The built-in copy begins with a byte order mark, and its first key is still found.
        Assert.Equal("builtin", CommonConfigUtility.GetConfigValue("YouMiAppKey"));
        // a downloaded copy the update records mark as updated
        _e.Put(Path.Combine(Zorv.BundleConfig.BundlePlatformStr, "LocalConfig/CommonConfig.bytes"), "key=YouMiAppKey value=downloaded");
        _records.Updated.Add("LocalConfig/CommonConfig.bytes");
        // Marking the download changes nothing by itself, as the table already in memory answers
        // until Clear.
        Assert.Equal("builtin", CommonConfigUtility.GetConfigValue("YouMiAppKey"));
        CommonConfigUtility.Clear();
        Assert.Equal("downloaded", CommonConfigUtility.GetConfigValue("YouMiAppKey"));
        Assert.Equal("", CommonConfigUtility.GetConfigValue("absent"));
    }

    /// <summary>
    /// Asked counts the two address queries only, so the test can tell whether a remembered address
    /// was asked for again.
    /// </summary>
    sealed class Sdk : ISDKComponent
    {
        public string Check = "", Playing = "";
        public int Asked;
        public string GetHostUrl() => "10.0.0.1";
        public int GetPort() => 7000;
        public string GetCheckVersionUpdataUrl() { Asked++; return Check; }
        public string GetPlayingDownloadUrl() { Asked++; return Playing; }
    }

    /// <summary>
    /// Holds one member, Other, that the settings do not know; it must be ignored.
    /// </summary>
    const string Project = "{\"VersionCheckUrl\":\"v\",\"HostUrl\":\"h\",\"GameServerIp\":\"ip\",\"GameServerPort\":1,"
        + "\"PlayingDownLoadUrl\":\"p\",\"YouMIAppSecret\":\"sec\",\"IsOpenRemoteDebugServer\":true,\"BaseUrlInPc\":\"pc\",\"Other\":3}";

    [Fact]
    public void ProjectConfigIsReadOnEveryCallWithTheSdkLaidOver()
    {
        Assert.Null(ProjectConfigUtility.GetProjectConfig());
        Assert.Contains(_e.Log.Messages, m => m.message.Contains("can find config:LocalConfig/ProjectConfig"));
        Builtin("ProjectConfig.bytes", Project);

        var plain = ProjectConfigUtility.GetProjectConfig()!;
        Assert.Equal(("v", "h", "ip", 1, "p", "sec", true, "pc"), (plain.VersionCheckUrl, plain.HostUrl, plain.GameServerIp,
            plain.GameServerPort, plain.PlayingDownLoadUrl, plain.YouMIAppSecret, plain.IsOpenRemoteDebugServer, plain.BaseUrlInPc));
        // A new object each time means that a caller changing its copy does not affect the next
        // one.
        Assert.NotSame(plain, ProjectConfigUtility.GetProjectConfig());

        var sdk = new Sdk();
        CoreHooks.SdkComponent = sdk;
        var empty = ProjectConfigUtility.GetProjectConfig()!;
        // Host and port are taken from the SDK, while its empty addresses leave the file's v and p
        // in place.
        Assert.Equal(("10.0.0.1", 7000, "v", "p"), (empty.GameServerIp, empty.GameServerPort, empty.VersionCheckUrl, empty.PlayingDownLoadUrl));

        sdk.Check = "sdk-v";
        sdk.Playing = "sdk-p";
        var over = ProjectConfigUtility.GetProjectConfig()!;
        // The empty answers given before were not remembered, or these new addresses would not
        // appear.
        Assert.Equal(("sdk-v", "sdk-p"), (over.VersionCheckUrl, over.PlayingDownLoadUrl));
        // remembered once known
        int asked = sdk.Asked;
        sdk.Check = "changed";
        Assert.Equal("sdk-v", ProjectConfigUtility.GetProjectConfig()!.VersionCheckUrl);
        // An unchanged count shows that the address came from memory and that the SDK was not
        // asked a second time.
        Assert.Equal(asked, sdk.Asked);

        var raw = ProjectConfigUtility.GetProjectConfigWithoutSDK()!;
        // The remembered SDK address must not leak into this variant, which gives the file's own
        // values.
        Assert.Equal(("ip", "v"), (raw.GameServerIp, raw.VersionCheckUrl));
    }

    [Fact]
    public void MalformedProjectConfigRaisesToTheCaller()
    {
        Builtin("ProjectConfig.bytes", "{\"GameServerPort\":\"x\"}");
        // Text where a number belongs fails the parse, and the exception passes through to the
        // caller, unlike a malformed build manifest, which is logged and replaced by defaults.
        Assert.Throws<JsonException>(() => ProjectConfigUtility.GetProjectConfig());
    }

    [Fact]
    public void ConfigPathsCannotLeaveTheirFolders()
    {
        _e.Put("secret.bytes", "x");
        // A path that climbs out of its folder or starts at the root gives null, the same answer
        // as a missing file, so callers need no separate handling.
        Assert.Null(CoreHooks.ConfigFiles.LoadConfigFile("../secret", "bytes"));
        Assert.Null(CoreHooks.ConfigFiles.LoadConfigFile("/etc/passwd", "bytes"));
    }
}
