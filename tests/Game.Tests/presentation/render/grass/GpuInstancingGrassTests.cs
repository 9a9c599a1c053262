using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.grass;

/// <summary>The grass's culling marks, gathering and batches, with the culling group's reports given by hand and a
/// draw sink that records each batch.</summary>
public sealed class GpuInstancingGrassTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    sealed class Recorder : IGrassDrawSink
    {
        public readonly List<(int count, Vector3 first, Vector4 firstColor)> Batches = new();

        public void Draw(Mesh mesh, Material material, Matrix4x4[] matrices, int count, MaterialPropertyBlock props, ShadowCastingMode castShadow, int layer)
            => Batches.Add((count, matrices[0].Translation, props.GetVectorArray("_InstanceColor")[0]));

        public int[] Counts => Batches.Select(b => b.count).ToArray();
    }

    /// <summary>One grass type; each cell lists its instances by index (heights given per instance).</summary>
    static GrassData Data(float[] heights, params int[][] cells)
    {
        var model = GameObject.CreatePrimitive(PrimitiveType.Cube);
        int n = heights.Length;
        var tr = new float[n * 5];
        for (int j = 0; j < n; j++)
        {
            tr[5 * j] = j * 0.1f;
            tr[5 * j + 1] = heights[j];
            tr[5 * j + 2] = 0f;
            tr[5 * j + 3] = 90f;
            tr[5 * j + 4] = 2f;
        }
        return new GrassData
        {
            prefabs = new GameObject?[] { model },
            transArray = new[] { new TransArray { transforms = tr, colors = Enumerable.Range(0, n).Select(j => new Color(j / (float)n, 0.5f, 0, 1)).ToArray(), normals = new Vector4[n] } },
            grids = cells.Select((c, i) => new GridNode { center = new Vector3(i * 20, 0, 0), typeIndexes = new int[c.Length], transformIndexes = c }).ToArray(),
        };
    }

    static int[] Range(int from, int count) => Enumerable.Range(from, count).ToArray();

    (GpuInstancingGrass grass, Recorder sink) Grass(GrassData data, GrassLevel level = GrassLevel.High)
    {
        var g = new GpuInstancingGrass { grassLevel = level };
        var sink = new Recorder();
        g.drawSink = sink;
        g.Init(data);
        return (g, sink);
    }

    void ToGatherFrame()
    {
        while (Time.frameCount % 4 != 0) _e.Step();
    }

    static void Report(GpuInstancingGrass g, int sphere, bool visible, int band = 0)
        => g.OnCullingStateChange(new CullingGroupEvent { index = sphere, isVisible = visible, currentDistance = band });

    [Theory]
    [InlineData(GrassLevel.High, new[] { 200, 200, 50 }, 0)]
    [InlineData(GrassLevel.Low, new[] { 200, 25 }, 1)]
    public void Visible_instances_go_in_batches_of_200_and_low_takes_odd_indexes(GrassLevel level, int[] batches, int firstIndex)
    {
        var (g, sink) = Grass(Data(new float[450], Range(0, 450)), level);
        Report(g, 0, true);
        ToGatherFrame();
        g.DrawPlant_DCOptimize(0, false, ShadowCastingMode.Off);
        Assert.Equal(batches, sink.Counts);
        // placed at its own position, the colour in linear space
        Assert.Equal(new Vector3(firstIndex * 0.1f, 0, 0), sink.Batches[0].first);
        Assert.Equal(new Color(firstIndex / 450f, 0.5f, 0, 1).linear.g, sink.Batches[0].firstColor.Y, 5);
    }

    [Fact]
    public void Nothing_is_drawn_before_the_group_reports_nor_in_a_far_band()
    {
        var (g, sink) = Grass(Data(new float[10], Range(0, 10)));
        ToGatherFrame();
        g.DrawPlant_DCOptimize(0, false, ShadowCastingMode.Off);
        Report(g, 0, true, band: 1);
        _e.Step(4);
        g.DrawPlant_DCOptimize(0, false, ShadowCastingMode.Off);
        Assert.Empty(sink.Batches);
    }

    [Fact]
    public void A_tall_cell_has_two_spheres_and_is_gathered_once()
    {
        var heights = new float[20];
        heights[19] = 30f;
        var (g, sink) = Grass(Data(heights, Range(0, 20)));
        Assert.Equal(2, g.cullObjs!.Length);
        Assert.Equal((0f, 30f), (g.cullObjs[0].position.Y, g.cullObjs[1].position.Y));
        Assert.Same(g.cullObjs[0].grid, g.cullObjs[1].grid);
        Report(g, 0, true);
        Report(g, 1, true);
        ToGatherFrame();
        g.DrawPlant_DCOptimize(0, false, ShadowCastingMode.Off);
        Assert.Equal(new[] { 20 }, sink.Counts);
    }

    [Fact]
    public void Between_gathers_the_old_list_is_drawn_again()
    {
        var (g, sink) = Grass(Data(new float[30], Range(0, 30)));
        Report(g, 0, true);
        ToGatherFrame();
        g.DrawPlant_DCOptimize(0, false, ShadowCastingMode.Off);
        Report(g, 0, false);
        for (int i = 1; i <= 4; i++)
        {
            _e.Step();
            g.DrawPlant_DCOptimize(0, false, ShadowCastingMode.Off);
        }
        Assert.Equal(new[] { 30, 30, 30, 30 }, sink.Counts);
    }

    [Fact]
    public void Entries_of_a_skipped_type_or_past_a_types_count_are_dropped_at_init()
    {
        var data = Data(new float[5], new[] { 0, 1, 2, 3, 4, 7 });
        data.grids[0].typeIndexes = new[] { 0, 0, 0, 0, 3, 0 };
        var (g, sink) = Grass(data);
        Report(g, 0, true);
        ToGatherFrame();
        g.DrawPlant_DCOptimize(0, false, ShadowCastingMode.Off);
        Assert.Equal(new[] { 4 }, sink.Counts);
        Assert.True(_e.Log.Contains("2 grid entries"));
    }

    [Fact]
    public void A_type_whose_model_cannot_be_read_is_logged_as_an_error_and_draws_nothing()
    {
        var data = Data(new float[3], new[] { 0, 1, 2 });
        data.prefabs[0] = new GameObject("bare");
        var (g, sink) = Grass(data);
        Assert.Contains(_e.Log.Errors, m => m.Contains("Grass type 0 skipped"));
        g.Render(new[] { 50f }, false, true, ShadowCastingMode.Off);
        Assert.Empty(sink.Counts);
    }

    [Fact]
    public void The_unoptimised_view_draws_every_cell_one_by_one_and_splits_a_crowded_cell()
    {
        var (g, sink) = Grass(Data(new float[460], Range(0, 450), Range(450, 10)));
        g.DrawPlant_OneGridOneDC(0, false, ShadowCastingMode.Off);
        Assert.Equal(new[] { 200, 200, 50, 10 }, sink.Counts);
    }

    [Theory]
    [InlineData(GrassLevel.None, "")]
    [InlineData(GrassLevel.High, "PowerVR Rogue GE8320")]
    public void No_grass_level_or_a_PowerVR_device_builds_nothing(GrassLevel level, string device)
    {
        var was = SystemInfo.graphicsDeviceName;
        SystemInfo.graphicsDeviceName = device;
        try
        {
            var (g, sink) = Grass(Data(new float[5], Range(0, 5)), level);
            Assert.Null(g.meshes);
            g.Render(new[] { 50f }, false, true, ShadowCastingMode.Off);
            Assert.Empty(sink.Batches);
        }
        finally
        {
            SystemInfo.graphicsDeviceName = was;
        }
    }

    [Fact]
    public void Dispose_releases_the_buffers_and_init_builds_again()
    {
        var data = Data(new float[5], Range(0, 5));
        var (g, _) = Grass(data);
        var mat = g.materials![0]!;
        Assert.True(mat.IsKeywordEnabled("INSTANCING_BY_SCRIPT"));
        g.Dispose();
        Assert.False(mat.IsKeywordEnabled("INSTANCING_BY_SCRIPT"));
        Assert.Null(g.matAll);
        g.Init(data);
        Assert.Single(g.cullObjs!);
    }

    [Fact]
    public void The_engine_group_reports_a_sphere_in_front_of_the_main_camera_in_its_band()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -30);
        var data = Data(new float[5], Range(0, 5), Range(0, 5));
        data.grids[1].center = new Vector3(0, 0, -100);
        var (g, sink) = Grass(data);
        g.Render(new[] { 60f, 200f }, false, true, ShadowCastingMode.Off);
        _e.Step();
        Assert.Equal(new byte[] { 1, 0 }, g.matSign);
        Assert.True(g.cullObjs![0].IsVisible());
        Assert.False(g.cullObjs[1].IsVisible());
    }
}
