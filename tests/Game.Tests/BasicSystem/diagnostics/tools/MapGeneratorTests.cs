using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.tools;

public sealed class MapGeneratorTests : IDisposable
{
    readonly TestEngine _e = new();

    public MapGeneratorTests()
    {
        GameKit.ResetCore();
        Directory.CreateDirectory(MapGenerator.Folder);
    }

    public void Dispose()
    {
        _e.Dispose();
        GameKit.ResetCore();
    }

    [Theory]
    [InlineData(0, 255, 0)]        // top left
    [InlineData(0, 0, 255)]        // bottom left
    [InlineData(255, 255, 65280)]  // top right
    public void One_lit_pixel_lights_one_cell_by_column_then_row_from_the_top(int x, int yFromBottom, int cell)
    {
        var px = new Color32[256 * 256];
        px[yFromBottom * 256 + x] = new Color32(0, 0, 1, 255);
        var grid = MapGenerator.BuildGrid(px, 256, 256, out bool any);
        Assert.True(any);
        Assert.Equal(65536, grid.Length);
        Assert.Equal(1, grid[cell]);
        Assert.Equal(1, grid.Sum(b => b));
        Assert.Equal(new Color32(255, 255, 255, 255), px[yFromBottom * 256 + x]);
        Assert.Equal(new Color32(0, 0, 0, 255), px[(yFromBottom * 256 + x + 1) % px.Length]);
    }

    [Fact]
    public void The_sample_navigation_patch_exports_once_as_a_picture_and_a_grid()
    {
        // the sample patch from the content: a yard and a road on the navigation layer
        var dir = Path.Combine(_e.DataDir, "pkg");
        var package = ContentKit.WritePackage(dir, "prefabs", w => w
            .AddFile("prefabs/navpatch_sample.prefab", File.ReadAllText(Path.Combine(RepoPaths.Content, "prefabs", "navpatch_sample.prefab")))
            .AddFile("materials/gold.mat", File.ReadAllText(Path.Combine(RepoPaths.Content, "materials", "gold.mat"))));
        var bundle = AssetBundle.LoadFromFile(package)!;
        Engine.Object.Instantiate(bundle.LoadAsset<GameObject>("prefabs/navpatch_sample.prefab")!);
        bundle.Unload(false);
        var cam = new GameObject("MapCamera");
        cam.AddComponent<Camera>();
        var gen = cam.AddComponent<MapGenerator>();
        gen.DoMake("city");
        _e.Step(2);
        Assert.True(gen.done);
        Assert.Equal("city.bytes", gen.fileName);
        var grid = File.ReadAllBytes(MapGenerator.Folder + "city.bytes");
        Assert.Equal(65536, grid.Length);
        // the road covers x 120..136 and z 32..224; the yard x 32..96 and z 176..208
        Assert.Equal(1, grid[128 * 256 + (255 - 100)]);
        Assert.Equal(1, grid[64 * 256 + (255 - 190)]);
        Assert.Equal(0, grid[64 * 256 + (255 - 100)]);
        Assert.Equal(16 * 192 + 64 * 32, grid.Sum(b => b));
        var png = new Texture2D(2, 2);
        Assert.True(png.LoadImage(File.ReadAllBytes(MapGenerator.Folder + "city.png")));
        Assert.Equal((256, 256), (png.width, png.height));
        // a later frame, even with a new name, exports nothing more
        gen.DoMake("town");
        _e.Step(2);
        Assert.False(File.Exists(MapGenerator.Folder + "town.bytes"));
        Assert.Equal(1 << MapGenerator.NavLayer, cam.GetComponent<Camera>()!.cullingMask);
        Assert.True(cam.GetComponent<Camera>()!.orthographic);
    }

    [Fact]
    public void An_empty_capture_still_writes_both_files_under_the_default_name_and_says_there_is_no_data()
    {
        BuildConfiguration.s_override = BuildConfiguration.Build.Development;
        var gen = new GameObject("MapCamera").AddComponent<MapGenerator>();
        gen.Export(new Color32[256 * 256]);
        Assert.True(File.Exists(MapGenerator.Folder + "server_map.png"));
        Assert.All(File.ReadAllBytes(MapGenerator.Folder + "server_map.bytes"), b => Assert.Equal(0, b));
        Assert.Contains(MapGenerator.NoDataError, _e.Log.Errors);
    }

    [Fact]
    public void A_name_that_leaves_the_export_folder_is_refused()
    {
        var gen = new GameObject("MapCamera").AddComponent<MapGenerator>();
        Assert.False(gen.SaveFile("../escape.bytes", new byte[] { 1 }));
        Assert.False(File.Exists(Path.Combine(Application.dataPath, "escape.bytes")));
        Assert.True(gen.SaveFile("ok.bytes", new byte[] { 1 }));
    }
}
