using Game.Tests.BasicSystem.resource;
using PackageBuilder;
using Xunit;

namespace Game.Tests.tools.PackageBuilder;

public class AppPackageTests
{
    [Fact]
    public void The_streaming_folder_becomes_a_package_the_client_reads_with_bundles_in_place()
    {
        using var f = new StoreFixture();
        var streaming = Path.Combine(f.E.DataDir, "build", "StreamingAssets");
        f.Write(Path.Combine(streaming, "AssetBundles", "AssetBundles"), "manifest");
        f.Write(Path.Combine(streaming, "AssetBundles", "scenes", "first"), "scene package");
        f.Write(Path.Combine(streaming, "ProtobufDataConfigs", "cn", "t.bytes"), new string('t', 500));
        f.Write(Path.Combine(streaming, ".hidden", "x"), "left out");

        Assert.True(AppPackage.Write(streaming, f.PackagePath));
        var names = new List<string>();
        StreamingAssetLoad.EachAllFile(names.Add);
        Assert.Equal(new[] { "AssetBundles/AssetBundles", "AssetBundles/scenes/first", "ProtobufDataConfigs/cn/t.bytes" }, names);

        Assert.True(StreamingAssetLoad.GetFile("AssetBundles/scenes/first", out string path, out int offset));
        Assert.Equal("scene package", System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(path), offset, "scene package".Length));
        Assert.False(StreamingAssetLoad.GetFile("ProtobufDataConfigs/cn/t.bytes", out path, out offset));
        using (var s = StreamingAssetLoad.GetFile("ProtobufDataConfigs/cn/t.bytes"))
            Assert.Equal(new string('t', 500), new StreamReader(s!).ReadToEnd());
        StreamingAssetLoad.Release();

        // the same folder gives the same bytes, and the file is left alone
        var stamp = File.GetLastWriteTimeUtc(f.PackagePath);
        Assert.False(AppPackage.Write(streaming, f.PackagePath));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(f.PackagePath));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_symbolic_link_out_of_the_folder_is_refused(string kind)
    {
        using var f = new StoreFixture();
        var streaming = Path.Combine(f.E.DataDir, "build", "StreamingAssets");
        var outside = Path.Combine(f.E.DataDir, "secret");
        f.Write(Path.Combine(outside, "key"), "private");
        f.Write(Path.Combine(streaming, "AssetBundles", "ok"), "ok");
        if (kind == "file") File.CreateSymbolicLink(Path.Combine(streaming, "AssetBundles", "key"), Path.Combine(outside, "key"));
        else Directory.CreateSymbolicLink(Path.Combine(streaming, "AssetBundles", "more"), outside);
        var e = Assert.Throws<BuildException>(() => AppPackage.Write(streaming, f.PackagePath));
        Assert.Contains("symbolic link", e.Message);
        Assert.False(File.Exists(f.PackagePath));
    }
}
