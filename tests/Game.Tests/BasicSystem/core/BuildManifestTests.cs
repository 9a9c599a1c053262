/*
 * Pins how the build manifest is read, cached, rewritten and deciphered from the streaming folder,
 * and how its release flag governs what gets logged. Most tests write a manifest through the
 * engine fixture, read it through BuildManifestUtility and then inspect the value and the captured
 * log. The utility keeps the parsed manifest in static state, so a changed file is seen only after
 * Clear, and each test starts and ends with a core reset.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core;

public sealed class BuildManifestTests : IDisposable
{
    readonly TestEngine _e;

    public BuildManifestTests()
    {
        GameKit.ResetCore();
        _e = new TestEngine();
    }

    public void Dispose()
    {
        _e.Dispose();
        GameKit.ResetCore();
    }

    /// <summary>
    /// Each expected text lists ten members in the order Show joins them. Names must match in exact
    /// case: in the fourth case only isPlayingDownLoad lands, as the third value, while
    /// IsPlayingDownLoad and isreleasever are ignored. The last case also shows that a leading byte
    /// order mark is accepted.
    /// </summary>
    public static TheoryData<string, string> Parsing => new()
    {
        { "{\"IsReleaseVer\":true}", "True False False False False 0 - False - -" },
        { "{\"Foo\":1,\"Bar\":{\"x\":[1,2]}}", "False False False False False 0 - False - -" },
        { "{\"LocalizationID\":3,\"SDKTag\":\"test\"}", "False False False False False 3 test False - -" },
        { "{\"isPlayingDownLoad\":true,\"IsPlayingDownLoad\":false,\"isreleasever\":true}", "False False True False False 0 - False - -" },
        { "\uFEFF{\"HasDebugLogOutput\":true,\"IsSmallServer\":true,\"IsAppStoreVer\":true,\"BuildTime\":\"t\",\"ChannelID\":\"c\",\"IsPlayingDownLoadPause\":true}",
            "False True False True True 0 - True t c" },
    };

    /// <summary>
    /// Null strings become a dash, so an absent member can be told from one that holds empty text.
    /// </summary>
    static string Show(Zorv.BuildManifest m) => string.Join(" ", m.IsReleaseVer, m.HasDebugLogOutput, m.isPlayingDownLoad,
        m.IsPlayingDownLoadPause, m.IsSmallServer, m.LocalizationID, m.SDKTag ?? "-", m.IsAppStoreVer, m.BuildTime ?? "-", m.ChannelID ?? "-");

    [Theory]
    [MemberData(nameof(Parsing))]
    public void MembersMatchByExactName(string json, string expected)
    {
        _e.Manifest(json);
        Assert.Equal(expected, Show(BuildManifestUtility.GetBuildManifest()));
        Assert.Empty(_e.Log.Errors);
    }

    [Theory]
    [InlineData("{\"IsReleaseVer\":\"true\"}")]
    [InlineData("{\"LocalizationID\":-1}")]
    [InlineData("not json")]
    [InlineData("{\"IsReleaseVer\":true")]
    public void MalformedManifestIsLoggedOnceAndItsDefaultsCached(string json)
    {
        BuildConfiguration.s_override = BuildConfiguration.Build.Development;
        _e.Manifest(json);
        var first = BuildManifestUtility.GetBuildManifest();
        Assert.Same(first, BuildManifestUtility.GetBuildManifest());
        // In the cut-off case the flag was already true when the text broke off, so false here
        // shows that a failed parse yields plain defaults and not the members read so far.
        Assert.False(first.IsReleaseVer);
        // Two reads with one error show that the defaults were cached; parsing again would have
        // logged a second one.
        Assert.Single(_e.Log.Errors, m => m.Contains("Build Manifest is malformed"));
    }

    [Fact]
    public void MissingManifestIsADevelopmentBuildAndTheProgramSaysDevelopment()
    {
        BuildConfiguration.s_override = null;
        Assert.Equal(BuildConfiguration.Build.Development, BuildConfiguration.Current);
        _e.Manifest(null);
        var m = BuildManifestUtility.GetBuildManifest();
        // The result is dropped on purpose: this second read is there to show that the missing
        // file is reported once, not per call.
        BuildManifestUtility.GetBuildManifest();
        Assert.False(m.IsReleaseVer);
        Assert.Null(m.SDKTag);
        Assert.Single(_e.Log.Errors, l => l.Contains(":Build Manifest not exists!"));
    }

    [Fact]
    public void ClearReadsTheFileAgain()
    {
        _e.Manifest("{\"LocalizationID\":1}");
        Assert.Equal(1u, BuildManifestUtility.GetBuildManifest().LocalizationID);
        // Writing straight to disk changes the file alone, so the next read still gives the cached
        // 1 until Clear drops it.
        File.WriteAllText(Path.Combine(_e.StreamingDir(), "BuildManifest.bytes"), "{\"LocalizationID\":2}");
        Assert.Equal(1u, BuildManifestUtility.GetBuildManifest().LocalizationID);
        BuildManifestUtility.Clear();
        Assert.Equal(2u, BuildManifestUtility.GetBuildManifest().LocalizationID);
    }

    [Fact]
    public void ModifyLocalizationRewritesCompactJsonInFieldOrder()
    {
        _e.Manifest("{\"IsReleaseVer\":true,\"SDKTag\":\"abc\",\"Foo\":1}");
        BuildManifestUtility.ModifyLocalization(9);
        Assert.Equal(9u, BuildManifestUtility.GetBuildManifest().LocalizationID);
        // The rewrite comes from the known members, so Foo is lost, unset strings are written as
        // null and a newline ends the file.
        Assert.Equal("{\"IsReleaseVer\":true,\"HasDebugLogOutput\":false,\"isPlayingDownLoad\":false,\"IsPlayingDownLoadPause\":false,"
            + "\"IsSmallServer\":false,\"LocalizationID\":9,\"SDKTag\":\"abc\",\"IsAppStoreVer\":false,\"BuildTime\":null,\"ChannelID\":null}\n",
            File.ReadAllText(Path.Combine(_e.StreamingDir(), "BuildManifest.bytes")));
        // Without this the next read could be answered from memory and would say nothing about the
        // saved file.
        BuildManifestUtility.Clear();
        Assert.Equal("True False False False False 9 abc False - -", Show(BuildManifestUtility.GetBuildManifest()));
    }

    [Fact]
    public void GetFileOpensInsideTheStreamingFolderOnly()
    {
        _e.Put("ek.txt", "k", streaming: true);
        using (var s = BuildManifestUtility.GetFile("ek.txt"))
        {
            Assert.NotNull(s);
            Assert.True(s!.CanWrite);
        }
        Assert.Null(BuildManifestUtility.GetFile("missing.txt"));
        // A null result alone cannot tell a refused path from an absent file, so the file is
        // created and the refusal is also looked for in the log.
        _e.Put("outside.txt", "x");
        Assert.Null(BuildManifestUtility.GetFile("../outside.txt"));
        Assert.Null(BuildManifestUtility.GetFile(Path.Combine(_e.DataDir, "outside.txt")));
        Assert.Contains(_e.Log.Errors, m => m.Contains("Refused a path outside its folder"));
    }

    /// <summary>
    /// Builds what the utility must undo: DES in CBC mode with the key's UTF-8 bytes as both key
    /// and initialisation vector, PKCS7 padding, then Base64. DES takes exactly eight bytes, so the
    /// key must encode to that length.
    /// </summary>
    static string Encipher(string text, string key)
    {
        using var des = DES.Create();
        var k = Encoding.UTF8.GetBytes(key);
        des.Key = k;
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(text), k, PaddingMode.PKCS7));
    }

    [Fact]
    public void EncipheredManifestWithTheCallersKeyOrTheSetting()
    {
        _e.Manifest("{}");
        _e.Put("ebm.bytes", Encipher("{\"SDKTag\":\"秘\"}", "k3y-8byt"), streaming: true);
        Assert.Equal("{\"SDKTag\":\"秘\"}", BuildManifestUtility.GetDecryptedBuildManifestStr("k3y-8byt"));
        Assert.Equal("", BuildManifestUtility.GetEncryptKey());
        // The setting is static, so the finally block empties it even when an assertion fails;
        // otherwise it would carry over into later tests.
        BuildManifestUtility.EncryptKey = "k3y-8byt";
        try
        {
            Assert.Equal("k3y-8byt", BuildManifestUtility.GetEncryptKey());
            Assert.Equal("{\"SDKTag\":\"秘\"}", BuildManifestUtility.GetDecryptedBuildManifestStr(""));
            Assert.ThrowsAny<CryptographicException>(() => BuildManifestUtility.GetDecryptedBuildManifestStr("wrongkey"));
            // Five characters give five bytes, which DES rejects as a key, so this fails before
            // any deciphering, unlike the wrong key of proper length above.
            Assert.ThrowsAny<Exception>(() => BuildManifestUtility.GetDecryptedBuildManifestStr("short"));
        }
        finally
        {
            BuildManifestUtility.EncryptKey = "";
        }
        // Checked last so that it covers the successful and the failing calls alike: the key must
        // not reach the log.
        Assert.DoesNotContain(_e.Log.Messages, m => m.message.Contains("k3y-8byt"));
    }

    [Fact]
    public void MissingEncipheredManifestGivesEmptyText()
    {
        _e.Manifest("{}");
        // The plain manifest is present but does not stand in for the enciphered one; the caller
        // gets empty text and a logged error, not an exception.
        Assert.Equal("", BuildManifestUtility.GetDecryptedBuildManifestStr("k3y-8byt"));
        Assert.Contains(_e.Log.Errors, m => m.Contains("Build Manifest not exists!"));
    }

    [Fact]
    public void MissingStreamingFilesAreLoggedOnlyInKnownDevelopmentBuilds()
    {
        _e.Manifest("{}");
        // The manifest is loaded before the lookup, as the report depends on what it says: the
        // first missing file is logged, the second, under a release manifest, is not.
        BuildManifestUtility.GetBuildManifest();
        Assert.Null(CoreHooks.StreamingAssets.GetFile("nothing.bytes"));
        _e.Manifest("{\"IsReleaseVer\":true}");
        BuildManifestUtility.GetBuildManifest();
        Assert.Null(CoreHooks.StreamingAssets.GetFile("nothing2.bytes"));
        Assert.Single(_e.Log.Messages, m => m.message.Contains("not find!"));
        Assert.Contains(_e.Log.Messages, m => m.message.Contains("file: nothing.bytes not find!"));
    }

    [Fact]
    public void BuildConfigurationNames()
    {
        Assert.Equal("Final Release", BaseLoggerInfo.GetBuildConfiguration(BuildConfiguration.Build.FinalRelease));
        Assert.Equal("Development", BaseLoggerInfo.GetBuildConfiguration(BuildConfiguration.Build.Development));
        // The values are distinct single bits, which keeps them usable as a mask.
        Assert.Equal(new[] { 1, 2, 4, 8 }, Enum.GetValues<BuildConfiguration.Build>().Select(b => (int)b));
    }
}
