/*
 * Checks that bundles load from their stored forms: behind a 5-byte head, in place inside the
 * application package, or scrambled whole as ".ecp" files. The helpers Bundle, WithHead and Xor
 * build these forms from a plain bundle. The tests load them through EncryptAssetBundleLoadHelper
 * or EncryptBundleStream and compare the text of the asset inside. Bundles loaded for their text
 * are unloaded again before the test moves on.
 */
using Engine;
using Fixtures;
using Xunit;
using Zorv;
using Zorv.ResourceSys;

namespace Game.Tests.BasicSystem.resource.store;

/// <summary>Bundle files with their 5-byte head, the ".ecp" copies scrambled whole, and the unscrambling stream.</summary>
public class EncryptAssetBundleTests
{
    /// <summary>
    /// Holds one text asset reading "hello " plus the name, so a test can tell from the text which
    /// bundle it really opened.
    /// </summary>
    internal static byte[] Bundle(string name) => ContentKit.Package(name, w => w.AddFile("t/" + name + ".txt", "hello " + name));

    internal static byte[] WithHead(byte[] bundle, params byte[] head) => head.Concat(bundle).ToArray();

    /// <summary>
    /// Scrambles and unscrambles alike, since applying the same key twice restores the byte: 0x48 ^
    /// 0x3C is 0x74, and 0x74 ^ 0x3C is 0x48 again. The cast is needed because ^ on bytes yields an
    /// int.
    /// </summary>
    static byte[] Xor(byte[] bytes, byte key) => bytes.Select(b => (byte)(b ^ key)).ToArray();

    [Fact]
    public void A_bundle_file_opens_past_any_5_byte_head_and_not_without_one()
    {
        using var f = new StoreFixture();
        var path = f.Persist + "a.ab";
        // The head's values do not matter, just its length: the loader skips five bytes without
        // checking them. In the bare file below, the same skip cuts into the bundle itself, so the
        // load gives null.
        f.WriteBytes(path, WithHead(Bundle("a"), 0xDE, 0xAD, 0xBE, 0xEF, 0x00));
        var b = EncryptAssetBundleLoadHelper.LoadFromFile(path);
        Assert.NotNull(b);
        Assert.Equal("hello a", ((TextAsset)ResourceManager.LoadAssetFromBundle(b)!).text);
        b!.Unload(true);

        var bare = f.Persist + "bare.ab";
        f.WriteBytes(bare, Bundle("bare"));
        Assert.Null(EncryptAssetBundleLoadHelper.LoadFromFile(bare));

        var request = EncryptAssetBundleLoadHelper.LoadFromFileAsync(path);
        Assert.NotNull(request.assetBundle);
        // The length the loader skips; WithHead must be given as many bytes as this.
        Assert.Equal(5ul, ABEncryptManager.GarbageCount);
    }

    // a packaged bundle is read where it lies in the application package; the loose file of its path is the fallback
    [Fact]
    public void Packaged_bundles_open_in_place_and_fall_back_to_the_loose_file()
    {
        using var f = new StoreFixture();
        const string dir = "assets/AssetBundles/Android/";
        // Complete here; the package gets it without its last 8 bytes, which go into the entry
        // that follows.
        var cut = WithHead(Bundle("cut"), 0, 0, 0, 0, 0);
        File.WriteAllBytes(f.PackagePath, new ZipFixture()
            .Add(dir + "p.ab", WithHead(Bundle("p"), 1, 2, 3, 4, 5))
            .Add(dir + "z.ab", WithHead(Bundle("z"), 0, 0, 0, 0, 0), deflate: true)
            .Add(dir + "cut.ab", cut[..(cut.Length - 8)])
            // what follows a cut entry must not be read as its end
            .Add(dir + "after.bin", cut[^8..])
            .ToBytes());
        // The package was written straight to disk instead of through f.Package, so
        // StreamingAssetLoad has to let go of what it held before the first lookup.
        StreamingAssetLoad.Release();

        // only in the package, stored: both loaders read it there
        var p = BundleConfig.GetBundleUrlForLoad("p.ab")!;
        Assert.Equal(BundleConfig.BundlesPathForStreaming + "p.ab", p);
        // No loose file lies at this path, so the loads below can have come from the package
        // alone.
        Assert.False(File.Exists(p));
        var sync = EncryptAssetBundleLoadHelper.LoadFromFile(p);
        Assert.Equal("hello p", ((TextAsset)ResourceManager.LoadAssetFromBundle(sync)!).text);
        sync!.Unload(true);
        var async = EncryptAssetBundleLoadHelper.LoadFromFileAsync(p).assetBundle;
        Assert.Equal("hello p", ((TextAsset)ResourceManager.LoadAssetFromBundle(async)!).text);
        async!.Unload(true);

        // deflated in the package, so not readable in place: the loose file, and nothing without one
        var z = BundleConfig.GetBundleUrlForLoad("z.ab")!;
        Assert.Null(EncryptAssetBundleLoadHelper.LoadFromFile(z));
        // Written after the first attempt, so the same path is tried both without and with a loose
        // file.
        f.WriteBytes(z, WithHead(Bundle("z"), 0, 0, 0, 0, 0));
        var loose = EncryptAssetBundleLoadHelper.LoadFromFile(z);
        Assert.Equal("hello z", ((TextAsset)ResourceManager.LoadAssetFromBundle(loose)!).text);
        loose!.Unload(true);

        // an entry shorter than its bundle says is refused, not completed from the bytes after it
        Assert.Null(EncryptAssetBundleLoadHelper.LoadFromFile(BundleConfig.GetBundleUrlForLoad("cut.ab")!));
        Assert.Null(EncryptAssetBundleLoadHelper.LoadFromFileAsync(BundleConfig.GetBundleUrlForLoad("cut.ab")!).assetBundle);
        Assert.True(f.E.Log.Contains("is corrupt or truncated"));
        // Refused loads must not leave a half-opened bundle registered.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Enciphered_copies_round_trip_with_the_bundle_key()
    {
        using var f = new StoreFixture();
        BundleConfig.BundleEncryptKey = 0x3C;
        var path = f.Persist + "e.ab.ecp";
        // An ".ecp" file has no 5-byte head: the bundle is scrambled from its first byte, and the
        // loader goes by the ending and BundleEncryptKey.
        f.WriteBytes(path, Xor(Bundle("e"), 0x3C));
        var b = EncryptAssetBundleLoadHelper.LoadFromFile(path);
        Assert.Equal("hello e", ((TextAsset)ResourceManager.LoadAssetFromBundle(b)!).text);
        b!.Unload(true);
        Assert.NotNull(EncryptAssetBundleLoadHelper.LoadFromFileAsync(path).assetBundle);
        Assert.Null(ResourceManager.LoadEncryptAssetBundle(f.Persist + "missing.ecp"));
        Assert.True(f.E.Log.Contains("load ab " + f.Persist + "missing.ecp failed!"));
    }

    [Fact]
    public void The_stream_unscrambles_on_every_read_path()
    {
        using var f = new StoreFixture();
        // The cast wraps at 256, so plain[256] is 0 again.
        var plain = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        var path = f.Persist + "s.bin";
        f.WriteBytes(path, Xor(plain, 0x5A));
        // The reads follow on from one another: bytes 0 to 9 through the array, byte 10 alone, 11
        // to 99 through the span and 100 to 299 through CopyTo. Stream has a separate entry point
        // for each, and one left without unscrambling would return raw bytes.
        using (var s = new EncryptBundleStream(path, FileMode.Open, 0x5A))
        {
            var buffer = new byte[10];
            Assert.Equal(10, s.Read(buffer, 0, 10));
            Assert.Equal(plain.Take(10), buffer);
            Assert.Equal(plain[10], s.ReadByte());
            var span = new byte[89];
            s.ReadExactly(span);
            Assert.Equal(plain.Skip(11).Take(89), span);
            var rest = new MemoryStream();
            s.CopyTo(rest);
            Assert.Equal(plain.Skip(100), rest.ToArray());
            Assert.True(s.CanRead && s.CanSeek);
        }
        // the engine opens a bundle through it like any seekable stream
        var bpath = f.Persist + "sb.ab";
        f.WriteBytes(bpath, Xor(Bundle("sb"), 0x21));
        var stream = new EncryptBundleStream(bpath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, false, 0x21);
        var b = AssetBundle.LoadFromStream(stream);
        Assert.Equal("hello sb", ((TextAsset)ResourceManager.LoadAssetFromBundle(b)!).text);
        b!.Unload(true);
        // Disposed after the unload, because a bundle opened from a stream may still read from it
        // while loaded.
        stream.Dispose();
    }

    /// <summary>
    /// A scene bundle has no ordinary asset to hand out, so callers get a shared placeholder, the
    /// same object on a repeated call. Null is thus left to mean that there was no bundle.
    /// </summary>
    [Fact]
    public void A_scene_bundle_answers_the_placeholder()
    {
        using var f = new StoreFixture();
        var bytes = ContentKit.Package("scenes/s", w => w.AddFile("scenes/s.scene", "{\"roots\":[]}"), scenes: true);
        var b = AssetBundle.LoadFromMemory(bytes)!;
        var placeholder = ResourceManager.LoadAssetFromBundle(b);
        Assert.Equal("dummy_scene_asset", placeholder!.name);
        Assert.Same(placeholder, ResourceManager.LoadAssetFromBundle(b));
        Assert.Null(ResourceManager.LoadAssetFromBundle(null));
    }
}
