using System.Text;
using Xunit;

namespace Game.Tests.BasicSystem.resource.store;

public class StreamingAssetLoadTests
{
    static string ReadAll(Stream? s)
    {
        Assert.NotNull(s);
        using (s) return new StreamReader(s!, Encoding.UTF8).ReadToEnd();
    }

    [Fact]
    public void Index_names_follow_the_package_rules()
    {
        using var f = new StoreFixture();
        var zip = new ZipFixture()
            .Add("assets/AssetBundles/Android/MainFest.ab", "manifest")
            .Add("assets/x/assets/y.txt", "twice", deflate: true)
            .Add("res/raw/a.ab.bin", "outside")
            .Add("assets/bin/Data/level0", "engine data")
            .Add("assets/bin/Data/shared.ab", "engine bundle")
            .Add("classes.dex", "code")
            .Directory("assets/folder/");
        File.WriteAllBytes(f.PackagePath, zip.ToBytes());

        var cases = new (string ask, string? content)[]
        {
            ("AssetBundles/Android/MainFest.ab", "manifest"),
            ("assets/AssetBundles/Android/MainFest.ab", null),
            ("x/y.txt", "twice"),
            ("res/raw/a.ab.bin", "outside"),
            ("bin/Data/level0", null),
            ("assets/bin/Data/level0", null),
            ("bin/Data/shared.ab", "engine bundle"),
            ("classes.dex", null),
            ("folder/", null),
        };
        foreach (var (ask, content) in cases)
        {
            Assert.Equal(content != null, StreamingAssetLoad.HasStreamingFile(ask));
            if (content != null) Assert.Equal(content, ReadAll(StreamingAssetLoad.GetFile(ask)));
            else Assert.Null(StreamingAssetLoad.GetFile(ask));
        }
        var names = new List<string>();
        StreamingAssetLoad.EachAllFile(names.Add);
        Assert.Equal(new[] { "AssetBundles/Android/MainFest.ab", "x/y.txt", "res/raw/a.ab.bin", "bin/Data/shared.ab" }, names);
        Assert.True(f.E.Log.Contains("mZipEntrys.keys:4"));
        Assert.True(f.E.Log.Contains("file: classes.dex not find!"));

        // records of entries that are not indexed are dropped; directories are kept as they are
        var entries = StreamingAssetLoad.ApkFile!.mZipfile!.Entries;
        Assert.Null(entries[3]);
        Assert.Null(entries[5]);
        Assert.Equal("assets/folder/", entries[6]!.Name);
    }

    [Fact]
    public void Two_entries_with_one_index_name_keep_the_first_and_the_rest_is_indexed()
    {
        using var f = new StoreFixture();
        var zip = new ZipFixture()
            .Add("assets/a.txt", "first")
            .Add("assets/assets/a.txt", "second")
            .Add("assets/b.txt", "after");
        File.WriteAllBytes(f.PackagePath, zip.ToBytes());

        Assert.Equal("first", ReadAll(StreamingAssetLoad.GetFile("a.txt")));
        Assert.Equal("after", ReadAll(StreamingAssetLoad.GetFile("b.txt")));
        Assert.Contains(f.E.Log.Errors, m => m.Contains("'assets/assets/a.txt'") && m.Contains("earlier one is kept"));
    }

    [Fact]
    public void Stored_entries_are_located_in_place_and_compressed_ones_are_not()
    {
        using var f = new StoreFixture();
        var zip = new ZipFixture()
            .Add("assets/AssetBundles/Android/stored.ab", "stored bytes")
            .Add("assets/packed.txt", "packed text packed text packed text", deflate: true);
        File.WriteAllBytes(f.PackagePath, zip.ToBytes());

        Assert.True(StreamingAssetLoad.GetFile("AssetBundles/Android/stored.ab", out string dst, out int offset));
        Assert.Equal(f.PackagePath, dst);
        var bytes = File.ReadAllBytes(dst);
        Assert.Equal("stored bytes", Encoding.UTF8.GetString(bytes, offset, "stored bytes".Length));

        Assert.False(StreamingAssetLoad.GetFile("packed.txt", out dst, out offset));
        Assert.Equal(("", 0), (dst, offset));
        Assert.Equal("packed text packed text packed text", ReadAll(StreamingAssetLoad.GetFile("packed.txt")));

        Assert.False(StreamingAssetLoad.GetFile("missing.ab", out dst, out offset));
        Assert.Equal(("", 0), (dst, offset));
    }

    [Fact]
    public void Entries_past_4_GiB_keep_their_whole_offset()
    {
        using var f = new StoreFixture();
        const long far = 0x1_0000_0010;
        var archive = new ZipFixture()
            .Add("assets/near.txt", "near")
            .Add("assets/AssetBundles/Android/far.ab", Encoding.UTF8.GetBytes("far away"), at: far)
            .Build();
        var zip = new AssetZip();
        zip.Init(archive, "sparse package");
        StreamingAssetLoad.ApkFile = zip;

        Assert.True(StreamingAssetLoad.GetFile("AssetBundles/Android/far.ab", out string _, out long wide));
        // local header 30 bytes, the name, 4 bytes of local extra field
        Assert.Equal(far + 30 + "assets/AssetBundles/Android/far.ab".Length + 4, wide);
        Assert.Equal("far away", ReadAll(StreamingAssetLoad.GetFile("AssetBundles/Android/far.ab")));

        // a 32-bit offset cannot say it: refused, never cut short
        Assert.False(StreamingAssetLoad.GetFile("AssetBundles/Android/far.ab", out string dst, out int narrow));
        Assert.Equal(("", 0), (dst, narrow));
        Assert.Contains(f.E.Log.Errors, m => m.Contains("past a 32-bit offset"));
        Assert.Equal("near", ReadAll(StreamingAssetLoad.GetFile("near.txt")));
    }

    [Fact]
    public void Release_reopens_the_package_with_a_fresh_index()
    {
        using var f = new StoreFixture();
        File.WriteAllBytes(f.PackagePath, new ZipFixture().Add("assets/old.txt", "x").ToBytes());
        Assert.True(StreamingAssetLoad.HasStreamingFile("old.txt"));

        // no reload while it is open
        File.WriteAllBytes(f.PackagePath, new ZipFixture().Add("assets/new.txt", "y").ToBytes());
        Assert.True(StreamingAssetLoad.HasStreamingFile("old.txt"));

        StreamingAssetLoad.Release();
        Assert.Null(StreamingAssetLoad.ApkFile);
        Assert.False(StreamingAssetLoad.HasStreamingFile("old.txt"));
        Assert.True(StreamingAssetLoad.HasStreamingFile("new.txt"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_or_damaged_package_answers_nothing_and_logs_outside_release_builds(bool release)
    {
        using var f = new StoreFixture(release);
        foreach (var damaged in new[] { null, Array.Empty<byte>(), Encoding.UTF8.GetBytes("not a zip at all, just text"), new ZipFixture().Add("assets/a.txt", "abc").ToBytes()[..^5] })
        {
            StreamingAssetLoad.Release();
            if (damaged == null) File.Delete(f.PackagePath);
            else File.WriteAllBytes(f.PackagePath, damaged);
            var count = f.E.Log.Messages.Count(m => m.message.StartsWith("AssetZip.init error!"));

            var names = new List<string>();
            StreamingAssetLoad.EachAllFile(names.Add);
            Assert.Empty(names);
            Assert.False(StreamingAssetLoad.HasStreamingFile("a.txt"));
            Assert.Null(StreamingAssetLoad.GetFile("a.txt"));
            Assert.Equal(release ? count : count + 1, f.E.Log.Messages.Count(m => m.message.StartsWith("AssetZip.init error!")));
        }
    }

    [Fact]
    public void An_empty_index_is_reported()
    {
        using var f = new StoreFixture();
        File.WriteAllBytes(f.PackagePath, new ZipFixture().Add("classes.dex", "code").ToBytes());
        Assert.False(StreamingAssetLoad.HasStreamingFile("classes.dex"));
        Assert.True(f.E.Log.Contains("mZipEntrys.keys:0"));
        Assert.Contains(f.E.Log.Errors, m => m.StartsWith("can't read file in zip(apk or ipa)!"));
    }

    [Fact]
    public void Entries_whose_sizes_do_not_hold_are_refused_when_opened()
    {
        using var f = new StoreFixture();
        var bytes = new ZipFixture().Add("assets/a.txt", "abcdef", deflate: true).Add("assets/b.txt", "stored").ToBytes();
        // the central directory's uncompressed size of a.txt grows past what the deflated data gives
        var text = Encoding.Latin1.GetString(bytes);
        int cd = text.IndexOf("PK\u0001\u0002", StringComparison.Ordinal);
        bytes[cd + 24] = 60;
        File.WriteAllBytes(f.PackagePath, bytes);

        using (var s = StreamingAssetLoad.GetFile("a.txt"))
        {
            Assert.NotNull(s);
            Assert.ThrowsAny<IOException>(() => new StreamReader(s!).ReadToEnd());
        }
        Assert.Equal("stored", ReadAll(StreamingAssetLoad.GetFile("b.txt")));

        // the core's reader reports it as missing
        Assert.Null(new PackageStreamingAssets().GetFile("a.txt"));
        Assert.Equal("stored", ReadAll(new PackageStreamingAssets().GetFile("b.txt")));
        Assert.Contains(f.E.Log.Errors, m => m.StartsWith("file: a.txt cannot be read from the package"));

        // damaged compressed data reads as an I/O error too
        bytes[text.IndexOf("assets/a.txt", StringComparison.Ordinal) + "assets/a.txt".Length + 4] ^= 0xFF;
        bytes[cd + 24] = 6;
        File.WriteAllBytes(f.PackagePath, bytes);
        StreamingAssetLoad.Release();
        using (var s = StreamingAssetLoad.GetFile("a.txt"))
        {
            var ex = Record.Exception(() => new StreamReader(s!).ReadToEnd());
            Assert.True(ex is null or IOException, ex?.GetType().Name);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Changed_bytes_inside_an_entry_fail_its_check_and_the_entry_reads_as_missing(bool deflate)
    {
        using var f = new StoreFixture();
        const string name = "assets/AssetBundles/Android/a.ab";
        var bytes = new ZipFixture().Add(name, "the entry's content, long enough to change a byte in its middle", deflate).Add("assets/b.txt", "whole").ToBytes();
        // a byte inside the data, which starts after the local header (30 bytes, the name, a 4-byte extra field)
        bytes[30 + name.Length + 4 + 12] ^= 0x20;
        File.WriteAllBytes(f.PackagePath, bytes);

        using (var s = StreamingAssetLoad.GetFile("AssetBundles/Android/a.ab"))
        {
            var ex = Assert.IsAssignableFrom<IOException>(Record.Exception(() => new StreamReader(s!).ReadToEnd()));
            Assert.Contains($"entry '{name}'", ex.Message);
            if (!deflate) Assert.Contains("is damaged (its CRC does not match)", ex.Message);
        }
        Assert.Null(new PackageStreamingAssets().GetFile("AssetBundles/Android/a.ab"));
        Assert.Contains(f.E.Log.Errors, m => m.StartsWith("file: AssetBundles/Android/a.ab cannot be read from the package"));
        Assert.Equal("whole", ReadAll(new PackageStreamingAssets().GetFile("b.txt")));
    }
}
