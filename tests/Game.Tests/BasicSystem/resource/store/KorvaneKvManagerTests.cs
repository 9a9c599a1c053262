using Engine;
using Xunit;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.store;

/// <summary>The enciphered-resource layer with a test key: name tables, scrambled bundles, the decode pass.</summary>
public class KorvaneKvManagerTests
{
    const byte TestXor = 0x77;
    const string TestDes = "TkEy";

    const string Table = "{\"AssetBundles/Android/hero.ab\":{\"md5\":\"a1b2\",\"ext\":\".vesper\"}," +
        "\"noext.ab\":{\"md5\":\"x9\"}," +
        "\"UI/Logo.prefab\":{\"md5\":\"c3d4\",\"ext\":\".bin\"}," +
        "\"evil.ab\":{\"md5\":\"../../x\",\"ext\":\".vesper\"}}";

    static byte[] Scramble(byte[] bytes) => bytes.Select(b => (byte)(b ^ TestXor)).ToArray();

    static string Streaming(StoreFixture f) => f.E.StreamingDir();

    /// <summary>A fixture whose package holds the name table enciphered with the test key, plus the given entries.</summary>
    static StoreFixture Arrange(params (string name, byte[] data)[] more)
    {
        var f = new StoreFixture();
        KorvaneKvManager.XorKey = TestXor;
        KorvaneKvManager.DesKey = TestDes;
        var entries = new List<(string, byte[])> { ("assets/korvane.json", System.Text.Encoding.UTF8.GetBytes(StrEncryptTool.DesEncrypt(Table, TestDes))) };
        entries.AddRange(more);
        f.PackageBytes(entries.ToArray());
        KorvaneKvManager.Init();
        return f;
    }

    [Fact]
    public void Source_names_map_through_the_deciphered_table()
    {
        using var f = Arrange();
        var k = KorvaneKvManager.Instance;
        Assert.Equal("a1b2.vesper", k.FindEncryptFileName("AssetBundles/Android/hero.ab"));
        Assert.Null(k.FindEncryptFileName("noext.ab"));
        Assert.Null(k.FindEncryptFileName("evil.ab"));
        Assert.Null(k.FindEncryptFileName(""));
        Assert.Equal("other.ab", k.TryGetEncryptFileName("other.ab"));
        Assert.Equal("a1b2.vesper", k.CheckAndTryGetEncryptFileName("AssetBundles/Android/hero.ab", out var hit));
        Assert.True(hit);

        Assert.Equal("c3d4", k.CheckTryGetEncryptResourceFileName("UI/Logo", ".prefab", out hit));
        Assert.True(hit);
        Assert.Equal("UI/None", k.CheckTryGetEncryptResourceFileName("UI/None", ".prefab", out hit));
        Assert.False(hit);

        var s = Streaming(f);
        Assert.Equal(s + "/a1b2.vesper", k.GetEncryptFullName(s + "/AssetBundles/Android/hero.ab", s));
        Assert.Null(k.GetEncryptFullName(s + "/AssetBundles/Android/hero.ab", "/elsewhere"));
        Assert.Equal(s + "/a1b2.vesper", k.CheckTryGetEncryptFileFullName(s + "/AssetBundles/Android/hero.ab", out hit));
        Assert.True(hit);
        // a persistent path is never mapped
        var p = Application.persistentDataPath + "/AssetBundles/Android/hero.ab";
        Assert.Equal(p, k.CheckTryGetEncryptFileFullName(p, out hit));
        Assert.False(hit);

        KorvaneKvManager.IsMajar = false;
        Assert.Equal("UI/Logo", k.CheckTryGetEncryptResourceFileName("UI/Logo", ".prefab", out hit));
        Assert.Equal(s + "/AssetBundles/Android/hero.ab", k.CheckTryGetEncryptFileFullName(s + "/AssetBundles/Android/hero.ab", out hit));
        Assert.False(hit);
        Assert.Null(k.GetDecryptFileContent("x"));
    }

    [Fact]
    public void Without_tables_every_name_maps_to_itself()
    {
        using var f = new StoreFixture();
        f.Package(("assets/a.txt", "x"));
        KorvaneKvManager.Init();
        Assert.True(f.E.Log.Contains("cannot find korvane.json"));
        Assert.Equal("AssetBundles/Android/hero.ab", KorvaneKvManager.Instance.TryGetEncryptFileName("AssetBundles/Android/hero.ab"));
        Assert.Equal("s.wav", KorvaneKvManager.GetAudioEncryptName("s.wav"));
        Assert.True(f.E.Log.Contains("error sourceName = s.wav"));
    }

    [Fact]
    public void A_table_under_another_key_is_logged_without_the_key_and_maps_nothing()
    {
        using var f = Arrange(("assets/c3d4.bin", System.Text.Encoding.UTF8.GetBytes(StrEncryptTool.DesEncrypt("t", "oThr"))));
        KorvaneKvManager.DesKey = "WrNg";
        KorvaneKvManager.Init();
        Assert.Contains(f.E.Log.Errors, m => m.StartsWith("korvane.json cannot be deciphered", StringComparison.Ordinal));
        Assert.Equal("noext.ab", KorvaneKvManager.Instance.TryGetEncryptFileName("noext.ab"));
        Assert.DoesNotContain(f.E.Log.Messages, m => m.message.Contains("WrNg", StringComparison.Ordinal));
        Assert.Throws<ArgumentException>(() => KorvaneKvManager.DesKey = "five!");
        Assert.Equal("WrNg", KorvaneKvManager.DesKey);
    }

    [Fact]
    public void Texts_and_audio_names_decipher_with_the_key()
    {
        using var f = Arrange(
            ("assets/c3d4.bin", System.Text.Encoding.UTF8.GetBytes(StrEncryptTool.DesEncrypt("secret text", TestDes))),
            ("assets/vesperMisc.json", System.Text.Encoding.UTF8.GetBytes(StrEncryptTool.DesEncrypt("{\"hit.wav\":\"e77.bnk\"}", TestDes))));
        var k = KorvaneKvManager.Instance;
        Assert.Equal("secret text", k.GetDecryptFileContent("UI/Logo.prefab"));
        Assert.Null(k.GetDecryptFileContent("none.txt"));
        Assert.True(f.E.Log.Contains("cannot find fileContent none.txt"));
        k.MakeAllAudioFileDictionary();
        Assert.Equal("e77.bnk", KorvaneKvManager.GetAudioEncryptName("hit.wav"));
        // the keys never reach the log
        Assert.DoesNotContain(f.E.Log.Messages, m => m.message.Contains(TestDes, StringComparison.Ordinal));
    }

    [Fact]
    public void Bundles_open_plain_then_from_the_decoded_copy_then_from_the_package()
    {
        var packaged = EncryptAssetBundleTests.WithHead(EncryptAssetBundleTests.Bundle("packaged"), 1, 2, 3, 4, 5);
        using var f = Arrange(("assets/a1b2.vesper", Scramble(packaged)));
        var k = KorvaneKvManager.Instance;
        var source = Streaming(f) + "/AssetBundles/Android/hero.ab";

        var b = k.TryGetAssetBundle(source, out var asset, true);
        Assert.Equal("hello packaged", ((TextAsset)asset!).text);
        b!.Unload(true);

        f.WriteBytes(Application.persistentDataPath + "/KorvaneDir/a1b2.vesper", EncryptAssetBundleTests.WithHead(EncryptAssetBundleTests.Bundle("decoded"), 0, 0, 0, 0, 0));
        b = k.TryGetAssetBundle(source, out asset, true);
        Assert.Equal("hello decoded", ((TextAsset)asset!).text);
        b!.Unload(true);

        f.WriteBytes(source, EncryptAssetBundleTests.WithHead(EncryptAssetBundleTests.Bundle("plain"), 9, 9, 9, 9, 9));
        b = k.TryGetAssetBundle(source, out asset, false);
        Assert.Equal("plain", b!.name);
        Assert.Null(asset);
        b.Unload(true);

        KorvaneKvManager.IsMajar = false;
        File.Delete(source);
        Assert.Null(k.TryGetAssetBundle(source, out _, true));
        Assert.Null(k.TryGetAssetBundle("", out _, true));
    }

    [Fact]
    public void The_decode_pass_writes_unscrambled_copies_and_keeps_what_it_could_not_decode()
    {
        using var f = Arrange();
        var s = Streaming(f);
        var persist = Application.persistentDataPath;
        var b1 = EncryptAssetBundleTests.WithHead(EncryptAssetBundleTests.Bundle("b1"), 5, 5, 5, 5, 5);
        f.WriteBytes(s + "/b1.vesper", Scramble(b1));
        f.WriteBytes(s + "/b2.vesper", Scramble(b1));
        f.WriteBytes(persist + "/../evil.vesper", Scramble(b1));
        // a good copy whose source is gone stays
        f.WriteBytes(persist + "/KorvaneDir/gone.vesper", b1);
        f.Write(s + "/wynVesperT.txt", "b1,../evil,gone,b2,");

        KorvaneKvManager.DecodeABFileNotInTiShenServer();
        Assert.True(KorvaneKvManager.WaitForDecode(10000));
        Assert.True(KorvaneKvManager.IsCreateDecodeABThread);
        Assert.Equal(b1, File.ReadAllBytes(persist + "/KorvaneDir/b1.vesper"));
        Assert.Equal(b1, File.ReadAllBytes(persist + "/KorvaneDir/b2.vesper"));
        Assert.Equal(b1, File.ReadAllBytes(persist + "/KorvaneDir/gone.vesper"));
        Assert.False(File.Exists(persist + "/evil.vesper"));
        Assert.Equal("../evil,gone,", File.ReadAllText(persist + "/wynVesperT.txt"));
        Assert.True(f.E.Log.Contains("not a plain file name is skipped: ../evil"));

        // the next pass reads the written list and runs on the same thread
        f.WriteBytes(s + "/gone.vesper", Scramble(b1));
        KorvaneKvManager.DecodeABFile();
        Assert.True(KorvaneKvManager.WaitForDecode(10000));
        Assert.Equal("../evil,", File.ReadAllText(persist + "/wynVesperT.txt"));
    }

    [Fact]
    public void No_decode_list_anywhere_is_reported_and_no_pass_runs()
    {
        using var f = Arrange();
        KorvaneKvManager.DecodeABFile();
        Assert.True(f.E.Log.Contains("no abfilename find!"));
        Assert.True(KorvaneKvManager.IsDecodeAbFileComplete);
    }

    [Fact]
    public void Streams_are_for_large_bundles_and_at_most_620_of_them()
    {
        using var f = Arrange();
        var path = Application.persistentDataPath + "/big.ab";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var fs = File.Create(path)) fs.SetLength(KorvaneKvManager.MinAbSize - 1);
        Assert.False(KorvaneKvManager.IsLoadAssetBundleWithStream(path));
        using (var fs = File.OpenWrite(path)) fs.SetLength(KorvaneKvManager.MinAbSize);
        Assert.True(KorvaneKvManager.IsLoadAssetBundleWithStream(path));
        Assert.Equal(11_534_336, KorvaneKvManager.MinAbSize);

        var small = Application.persistentDataPath + "/s.bin";
        File.WriteAllBytes(small, new byte[1]);
        var bundles = new List<AssetBundle>();
        for (int i = 0; i < KorvaneKvManager.MaxStreamCount; i++)
        {
            var b = AssetBundle.LoadFromMemory(EncryptAssetBundleTests.Bundle("n" + i))!;
            bundles.Add(b);
            Assert.True(KorvaneKvManager.IsCanAddBundleStream());
            KorvaneKvManager.AddBundleStream(b, new EncryptBundleStream(small, FileMode.Open, FileAccess.Read, FileShare.Read, 16, false, 0));
        }
        Assert.False(KorvaneKvManager.IsCanAddBundleStream());
        Assert.False(KorvaneKvManager.IsLoadAssetBundleWithStream(path));
        // an unloaded bundle's stream is still closed
        bundles[0].Unload(true);
        KorvaneKvManager.DisposeBundleStream(bundles[0]);
        Assert.True(KorvaneKvManager.IsCanAddBundleStream());
        foreach (var b in bundles) b.Unload(true);
    }
}
