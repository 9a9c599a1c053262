using Engine;
using Xunit;

namespace Game.Tests.BasicSystem.resource.store;

public class ResourcesPathTests
{
    [Fact]
    public void The_split_package_beside_the_base_package_is_preferred()
    {
        using var f = new StoreFixture();
        Assert.Equal(f.PackagePath, ResourcesPath.dataPath);
        Assert.Equal(Application.streamingAssetsPath + "/", ResourcesPath.streamingAssetsPath);

        var split = Path.Combine(f.E.DataDir, ResourcesPath.SplitPackageName);
        File.WriteAllBytes(split, new ZipFixture().Add("assets/from-split.txt", "s").ToBytes());
        // fixed once known
        Assert.Equal(f.PackagePath, ResourcesPath.dataPath);

        ResourcesPath.ResetForTests(f.PackagePath);
        Assert.Equal(split, ResourcesPath.dataPath);
        Assert.True(StreamingAssetLoad.HasStreamingFile("from-split.txt"));
    }

    [Fact]
    public void By_default_the_package_lies_beside_the_program()
    {
        using var f = new StoreFixture();
        ResourcesPath.ResetForTests(null);
        Assert.Equal(Path.Combine(Application.dataPath, "base.apk"), ResourcesPath.dataPath);
    }
}
