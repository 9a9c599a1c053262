/*
 * Tests the water wave simulation without a window: the factors of its wave equation, the
 * placement of the field, the timing of pulses and the hand-over to the water material. The
 * factors, the coordinates and the pulse are called directly with chosen numbers, while the last
 * test runs whole frames on a pool built by Pool. The wave speed and the render textures are
 * static, so the speed is reset around each test and one pool is destroyed before the next is
 * made.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

/// <summary>The wave equation's factors, the shader vectors and the pulse timing (headless).</summary>
public sealed class WaterWaveRendererTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    /// <summary>
    /// Coefficients may overwrite the static speed, so each test starts from 1 whatever ran before.
    /// </summary>
    public WaterWaveRendererTests() => WaterWaveRenderer.c = 1f;

    public void Dispose()
    {
        WaterWaveRenderer.c = 1f;
        _e.Dispose();
    }

    [Fact]
    public void With_worldsize_50_the_speed_and_step_stay_and_the_factors_follow()
    {
        float d = 50f / 512f;
        Assert.Equal(0.098f, d, 3);
        var (param, tp) = WaterWaveRenderer.Coefficients(50f, 512, 0.02f, 0.1f);
        Assert.Equal(1f, WaterWaveRenderer.c);
        Assert.Equal(0.02f, tp);
        // With these numbers f is about 0.042 and k about 0.4995, giving factors near 1.830,
        // -0.998 and 0.042.
        float f = 0.02f * 0.02f / (d * d), k = 1f / (0.1f * 0.02f + 2f);
        Assert.Equal(1f / 512f, param.X, 6);
        Assert.Equal((4 - 8 * f) * k, param.Y, 5);
        Assert.Equal((0.1f * 0.02f - 2) * k, param.Z, 5);
        Assert.Equal(2 * f * k, param.W, 5);
        // the factors add up to one: a level surface stays level
        Assert.Equal(1f, param.Y + param.Z + 4 * param.W, 5);
    }

    [Fact]
    public void A_speed_past_the_stability_limit_is_clamped_and_kept()
    {
        WaterWaveRenderer.c = 10f;
        WaterWaveRenderer.Coefficients(50f, 512, 0.02f, 0.1f);
        // The limit is cell size * sqrt(damping * step + 2) / (2 * step). A speed of 10 is cut to
        // about 3.45 and written back to the static field.
        float limit = 50f / 512f * MathF.Sqrt(0.1f * 0.02f + 2f) / 0.04f;
        Assert.Equal(3.45f, limit, 2);
        Assert.Equal(limit, WaterWaveRenderer.c, 4);
    }

    /// <summary>
    /// The first two values are the field's low corner, half a size from the trailer: 10 - 25 = -15
    /// and 30 - 25 = 5. The others are 1 / 50; the trailer's height plays no part.
    /// </summary>
    [Fact]
    public void The_wave_coordinates_place_the_field_centred_on_the_trailer()
        => Assert.Equal(new Vector4(-15f, 5f, 0.02f, 0.02f), WaterWaveRenderer.WaveCoord(new Vector3(10, 7, 30), 50f));

    [Fact]
    public void A_moving_trailer_pulses_every_0_2_s_and_a_standing_one_every_step()
    {
        var w = new GameObject("water").AddComponent<WaterWaveRenderer>();
        var times = new List<float>();
        // Calls come 0.034 s apart, so the sixth after a pulse is the first past 0.2 s: from 0.05
        // the pulses fall at 0.254, 0.458, 0.662 and 0.866, five in all.
        for (float now = 0.05f; now < 1.0f; now += 0.034f)
            if (w.Pulse(now, 0.04f, 1f / 60f) > 0f) times.Add(now);
        Assert.True(times.Count is 5, string.Join(", ", times));
        Assert.True(times.Zip(times.Skip(1)).All(p => p.Second - p.First >= 0.2f));

        int standing = 0;
        float s = 0;
        for (float now = 2f; now < 2.5f; now += 0.034f)
            if ((s = w.Pulse(now, 0f, 0.2f)) > 0f) standing++;
        // The loop makes 15 calls, and each one pulses, since no waiting time applies at speed 0.
        Assert.Equal(15, standing);
        // q 0 counts as the standing least 0.5: full strength up to half-second frames
        Assert.Equal(1f, s);
        Assert.Equal(1f, w.Pulse(3f, 0f, 0.5f));
        // Strength is 0.5 divided by the frame time, capped at 1: a one-second frame gives 0.5.
        Assert.Equal(0.5f, w.Pulse(4f, 0f, 1f), 4);
    }

    static (WaterWaveRenderer w, Material water) Pool(bool grid)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Plane);
        var water = new Material(Shader.Find("Standard")) { name = "water" };
        go.GetComponent<MeshRenderer>()!.sharedMaterial = water;
        if (grid) go.AddComponent<OceanSurfaceGrid>();
        // Switched off during setup, so shaders and trailer are in place when the wave component
        // starts.
        go.SetActive(false);
        var w = go.AddComponent<WaterWaveRenderer>();
        w.shader = Shader.Find("Unlit/Color");
        w.shaderWriter = Shader.Find("Unlit/Color");
        var trailer = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        trailer.transform.position = new Vector3(3, 0, 4);
        w.trailer = trailer.transform;
        go.SetActive(true);
        return (w, water);
    }

    [Fact]
    public void Each_step_hands_the_field_to_the_water_and_a_pool_without_its_surface_never_steps()
    {
        new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var (w, water) = Pool(true);
        _e.Step(10);
        Assert.True(water.IsKeywordEnabled(WaterWaveRenderer.WaterKeyword));
        Assert.Same(WaveRenderer.wavemap, water.GetTexture("_WaveTex"));
        Assert.Equal(WaterWaveRenderer.WaveCoord(new Vector3(3, 0, 4), 50f), water.GetVector("_WaveCoord"));
        Assert.Equal(RenderTextureFormat.ARGBHalf, WaveRenderer.wavemap!.format);
        Assert.Equal((RenderTextureFormat.RHalf, true), (WaveRenderer.trailmap!.format, WaveRenderer.trailmap.useMipMap));
        Assert.NotNull(GameObject.Find(WaveRenderer.trailCameraName));
        // Disabling only takes the keyword off the water; the shared wave map is released when the
        // object is destroyed.
        w.enabled = false;
        Assert.False(water.IsKeywordEnabled(WaterWaveRenderer.WaterKeyword));
        Engine.Object.DestroyImmediate(w.gameObject);
        Assert.Null(WaveRenderer.wavemap);

        var (bare, plain) = Pool(false);
        _e.Step(10);
        Assert.False(plain.IsKeywordEnabled(WaterWaveRenderer.WaterKeyword));
        Assert.Null(plain.GetTexture("_WaveTex"));
        Engine.Object.DestroyImmediate(bare.gameObject);
    }
}
