using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

/// <summary>The area fog's two attribute records, the fog volume's blend, and the environment timeline's routines.</summary>
public sealed class EnvironmentTransitionTests : IDisposable
{
    readonly TestEngine _e = new(1f / 60f);

    public void Dispose() => _e.Dispose();

    [Fact]
    public void Fog_blend_moves_colours_and_distances_but_takes_the_direct_fields_at_once()
    {
        var cube = new Texture2D(2, 2);
        var from = new AreaFogChange.FogAttribute();
        var to = new AreaFogChange.FogAttribute
        {
            fogColor = Color.black, fogEndDistance = 100f, ambientMode = XAmbientMode.Vector, cube = cube, cubeIntenstiy = 3f,
            eyeLightDir1 = new Vector2(10, 20), ambientVector = Vector3.One, AmbientBalance = 0.9f, skyColor = Color.red,
        };
        from.Lerp(to, 0f);
        Assert.Equal((Color.white, 600f, Color.white), (from.fogColor, from.fogEndDistance, from.skyColor));
        Assert.Equal((XAmbientMode.Vector, (Texture?)cube, 3f, new Vector2(10, 20), Vector3.One, 0.9f),
            (from.ambientMode, from.cube, from.cubeIntenstiy, from.eyeLightDir1, from.ambientVector, from.AmbientBalance));
        from.Lerp(to, 0.5f);
        Assert.Equal(350f, from.fogEndDistance, 3);
        from.Lerp(to, 7f);
        Assert.Equal((Color.black, 100f, Color.red), (from.fogColor, from.fogEndDistance, from.skyColor));
    }

    // from angle, to angle, t -> angle, intensity (from 0 to 2: half way is 1, past the end stays at 2)
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f, 1f)]
    [InlineData(10f, 350f, 0.5f, 0f, 1f)]
    [InlineData(300f, 60f, 0.5f, 0f, 1f)]
    [InlineData(20f, 40f, 0.25f, 25f, 0.5f)]
    [InlineData(20f, 40f, 2f, 40f, 2f)]
    [InlineData(20f, 40f, -1f, 20f, 0f)]
    public void The_sun_turns_the_short_way_round(float a, float b, float t, float want, float intensity)
    {
        var from = new AreaFogChange.LightAttribute { lightAngle = new Vector3(a, 0, 0), lightIntensity = 0f };
        var to = new AreaFogChange.LightAttribute { lightAngle = new Vector3(b, 0, 0), lightIntensity = 2f };
        from.Lerp(to, t);
        Assert.Equal(0f, Mathf.DeltaAngle(from.lightAngle.X, want), 3);
        Assert.Equal(intensity, from.lightIntensity, 4);
    }

    [Fact]
    public void The_fog_volume_blends_the_controller_and_sun_while_the_object_is_inside_and_back_when_it_leaves()
    {
        var fc = new GameObject("fog").AddComponent<FogController>();
        fc.fogColor = Color.white;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        RenderSettings.sun = sun;
        var area = new GameObject("area");
        var box = area.AddComponent<BoxCollider>();
        box.isTrigger = true;
        var change = area.AddComponent<AreaFogChange>();
        change.changeTime = 0.5f;
        change.fogColor = Color.red;
        change.lightIntensity = 3f;
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        LayerMask.SetLayerName(8, "Hero");
        ball.layer = 8;
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().isKinematic = true;
        ball.transform.position = new Vector3(10, 0, 0);
        _e.Step(3);
        Assert.Equal(Color.white, fc.fogColor);

        ball.transform.position = Vector3.Zero;
        _e.Step(40);
        Assert.Equal(Color.red, fc.fogColor);
        // the light's blend ends on its last whole frame step before the change time
        Assert.InRange(sun.intensity, 2.4f, 3f);

        ball.transform.position = new Vector3(10, 0, 0);
        _e.Step(40);
        Assert.Equal(Color.white, fc.fogColor);
        Assert.Equal(1f, sun.intensity, 4);
    }

    static AreaEnvControlBehaviour Env(double duration, List<double> times)
    {
        var go = new GameObject("env");
        var player = go.AddComponent<TimelinePlayer>();
        // a timeline of one empty clip as long as asked
        var track = new TrackAsset();
        track.clips.Add(new TimelineClip { start = 0d, duration = duration });
        player.playableAsset = new TimelineAsset { tracks = { track } };
        player.evaluated += p => times.Add(p.time);
        var env = go.AddComponent<AreaEnvControlBehaviour>();
        env.skyBoxMaterial = new Material(Shader.Find("Unlit/Color")) { name = "area sky" };
        return env;
    }

    [Fact]
    public void The_environment_timeline_runs_its_own_length_forwards_and_back()
    {
        var before = new Material(Shader.Find("Unlit/Color")) { name = "scene sky" };
        RenderSettings.skybox = before;
        var times = new List<double>();
        var env = Env(2.0, times);
        _e.Step();
        env.PlayAnimation();
        Assert.Same(env.skyBoxMaterial, RenderSettings.skybox);
        int frames = 0;
        while (env.m_isPlaying && frames < 1000)
        {
            _e.Step();
            frames++;
        }
        // 2 s at 60 frames a second, give or take the last frame
        Assert.InRange(frames, 119, 122);
        Assert.Equal(1.9, times[^1], 6);
        Assert.True(times.Zip(times.Skip(1)).All(p => p.Second >= p.First));

        times.Clear();
        env.ReverseAnimation();
        Assert.Same(before, RenderSettings.skybox);
        frames = 0;
        while (env.m_isPlaying && frames < 1000)
        {
            _e.Step();
            frames++;
        }
        Assert.InRange(frames, 119, 122);
        Assert.Equal(0.0, times[^1]);
    }

    [Fact]
    public void A_volume_enters_only_for_its_layer_and_swaps_the_lights()
    {
        var times = new List<double>();
        var env = Env(0.5, times);
        env.checkLayer = 1 << 3;
        var box = env.gameObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        env.originLight = new GameObject("origin");
        env.changeLight = new GameObject("change");
        env.changeLight.SetActive(false);
        env.skyColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>().isKinematic = true;
        ball.transform.position = Vector3.Zero;
        _e.Step(3);
        Assert.True(env.originLight.activeSelf);
        Assert.Empty(times);

        ball.transform.position = new Vector3(10, 0, 0);
        ball.layer = 3;
        _e.Step(2);
        ball.transform.position = Vector3.Zero;
        _e.Step(2);
        Assert.False(env.originLight.activeSelf);
        Assert.True(env.changeLight.activeSelf);
        Assert.Equal(env.skyColor, RenderSettings.ambientSkyColor);
        Assert.NotEmpty(times);
    }

    [Fact]
    public void A_half_second_look_change_at_60_frames_takes_30_or_31_steps_and_lands_on_its_ends()
    {
        var profile = new VolumeProfile();
        var v = profile.Add<Vignette>();
        var c = profile.Add<ColorAdjustments>();
        var go = new GameObject("volume");
        go.AddComponent<Volume>().sharedProfile = profile;
        var control = go.AddComponent<URPControlBehaviour>();
        (control.time, control.IntensityFrom, control.IntensityTo, control.ContrastFrom, control.ContrastTo, control.SaturationFrom, control.SaturationTo) = (0.5f, 0.1f, 0.7f, 2f, 20f, 5f, -40f);
        _e.Step();
        int Run()
        {
            int steps = 0;
            while (control.IsPlaying && steps < 100)
            {
                _e.Step();
                steps++;
            }
            return steps;
        }
        control.PlayAnimation();
        Assert.InRange(Run(), 30, 31);
        Assert.Equal((0.7f, 20f, -40f), (v.intensity.value, c.contrast.value, c.saturation.value));
        control.ReverseAnimation();
        Assert.InRange(Run(), 30, 31);
        Assert.Equal((0.1f, 2f, 5f), (v.intensity.value, c.contrast.value, c.saturation.value));
    }

    [Fact]
    public void New_records_of_the_neighbouring_components_start_unmarked()
    {
        Assert.True(new SpaTrayCtrl.TransObjAttr().transFlag);
        var grid = new GridNode();
        var node = new GrassSphere.MarkedGridNode(grid);
        Assert.False(node.rendered);
        Assert.Same(grid, node.node);
    }
}
