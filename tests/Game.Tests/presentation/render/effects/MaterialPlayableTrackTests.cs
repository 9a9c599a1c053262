using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.effects;

/// <summary>The material track's mixer over synthetic inputs, and the track and the light track in a played timeline.</summary>
public sealed class MaterialPlayableTrackTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    sealed class Table : IExposedPropertyTable
    {
        readonly Dictionary<string, Engine.Object?> _v = new();
        public void SetReferenceValue(string id, Engine.Object? value) => _v[id] = value;
        public Engine.Object? GetReferenceValue(string id, out bool idValid) => (idValid = _v.TryGetValue(id, out var v)) ? v : null;
        public void ClearReferenceValue(string id) => _v.Remove(id);
    }

    static MaterialControl Control(string type, float v1, string name = "mat", AnimationCurve? curve = null) => new()
    {
        targetMaterial = new ExposedReference<Material> { exposedName = name },
        propertyName = "_P",
        propertyType = type,
        enabled = true,
        curve = curve ?? new AnimationCurve(),
        vector0 = Vector4.Zero,
        vector1 = new Vector4(v1, v1, v1, 1f),
        originValue = new Vector4(-1, -1, -1, -1),
    };

    /// <summary>A mixer outside a director over clips of 1 s at the given weights and local times.</summary>
    static (Playable mixer, MaterialPlayableMixer m) Mixer(Material mat, MaterialControl control, params (float weight, float time)[] clips)
    {
        var t = new Table();
        t.SetReferenceValue("mat", mat);
        var graph = new PlayableGraph(t);
        var m = new MaterialPlayableMixer { controls = new[] { control } };
        var p = Playable.Create(graph, m, clips.Length);
        for (int i = 0; i < clips.Length; i++)
        {
            var c = Playable.Create(graph, new MaterialPlayableBehaviour());
            c.Duration = 1d;
            c.Time = clips[i].time;
            p.ConnectInput(i, c, clips[i].weight);
        }
        m.OnGraphStart(p);
        return (p, m);
    }

    [Fact]
    public void The_mixer_writes_the_weighted_sum_clamped_and_truncates_ints()
    {
        var over = AnimationCurve.Linear(0f, 3f, 1f, 3f);
        var cases = new (string what, string type, float v1, (float, float)[] clips, AnimationCurve? curve, float expect)[]
        {
            ("a quarter into a full clip", "float", 2f, new[] { (1f, 0.25f) }, null, 0.5f),
            ("two halves at value 1", "float", 2f, new[] { (0.5f, 1f), (0.5f, 1f) }, null, 2f),
            ("a sum above 1 is clamped", "float", 2f, new[] { (1f, 0.5f) }, over, 2f),
            ("an int at 2.7", "int", 2.7f, new[] { (1f, 1f) }, null, 2f),
            ("an int at -2.7", "int", -2.7f, new[] { (1f, 1f) }, null, -2f),
        };
        foreach (var (what, type, v1, clips, curve, expect) in cases)
        {
            var mat = new Material((Shader?)null);
            var (p, m) = Mixer(mat, Control(type, v1, curve: curve), clips);
            m.ProcessFrame(p, default, null);
            Assert.True(Math.Abs(expect - mat.GetFloat("_P")) < 1e-5f, $"{what}: {mat.GetFloat("_P")}");
        }
    }

    [Fact]
    public void Controls_that_do_not_resolve_or_name_no_exact_type_get_no_action()
    {
        var mat = new Material((Shader?)null);
        foreach (var c in new[] { Control("Float", 1f), Control("float", 1f, name: "missing") })
        {
            var (p, m) = Mixer(mat, c, (1f, 0.5f));
            Assert.Null(m._actions![0]);
            m.ProcessFrame(p, default, null);
            Assert.False(mat.HasProperty("_P"));
        }
        Assert.Null(MaterialControlAction.CreateAction(mat, "_P", null));
        Assert.IsType<MaterialColorAction>(MaterialControlAction.CreateAction(mat, "_P", "color"));
    }

    [Fact]
    public void A_colour_already_there_is_not_written_again_and_a_texture_comes_from_its_reference()
    {
        var mat = new Material((Shader?)null);
        var color = new MaterialColorAction(mat, "_C");
        var control = Control("color", 1f);
        color.Invoke_ctrl(control, 1f, null, false);
        Assert.False(color.Set(new Color(1, 1, 1, 1)));

        var tex = new Texture2D(2, 2);
        var rest = new Texture2D(2, 2);
        var t = new Table();
        t.SetReferenceValue("tex", tex);
        var texAction = new MaterialTextureAction(mat, "_T");
        var tc = new MaterialControl { tex = new ExposedReference<Texture> { exposedName = "tex" }, originTex = rest };
        texAction.Invoke_ctrl(tc, 0f, t, false);
        Assert.Same(tex, mat.GetTexture("_T"));
        texAction.Invoke_ctrl(tc, 0f, t, true);
        Assert.Same(rest, mat.GetTexture("_T"));
        t.ClearReferenceValue("tex");
        texAction.Invoke_ctrl(tc, 0f, t, false);
        Assert.Null(mat.GetTexture("_T"));
    }

    /// <summary>A timeline of a material track with clips over 0-0.5 s and 1-3 s, and a light track with a clip over 1-3 s.</summary>
    (TimelinePlayer player, Material mat, Light light) Timeline(DirectorWrapMode mode)
    {
        var mat = new Material((Shader?)null);
        var track = new MaterialPlayableTrack();
        track.template.controls = new[] { Control("float", 2f) };
        track.clips.Add(new TimelineClip { start = 0d, duration = 0.5d, asset = new MaterialPlayableAsset() });
        track.clips.Add(new TimelineClip { start = 1d, duration = 2d, asset = new MaterialPlayableAsset() });
        var lightTrack = new LightControlTrack();
        lightTrack.clips.Add(new TimelineClip { start = 1d, duration = 2d, asset = new LightControlClip { template = { intensity = 5f, position = new Vector3(0, 3, 0) } } });
        var asset = new TimelineAsset();
        asset.tracks.Add(track);
        asset.tracks.Add(lightTrack);
        var player = new GameObject("director").AddComponent<TimelinePlayer>();
        player.playableAsset = asset;
        player.extrapolationMode = mode;
        player.SetReferenceValue("mat", mat);
        var light = new GameObject("lamp").AddComponent<Light>();
        light.intensity = 2f;
        player.SetGenericBinding(lightTrack, light);
        return (player, mat, light);
    }

    static void Near(float expect, float actual, string what) => Assert.True(Math.Abs(expect - actual) < 0.02f, $"{what}: {actual}, not {expect}");

    [Fact]
    public void Between_clips_the_rest_value_is_written_and_after_the_end_hold_keeps_the_last_loop_replays_and_none_rests()
    {
        var cases = new (DirectorWrapMode mode, float afterEnd)[] { (DirectorWrapMode.Hold, 1.9f), (DirectorWrapMode.Loop, 0.4f), (DirectorWrapMode.None, -1f) };
        foreach (var (mode, afterEnd) in cases)
        {
            var (player, mat, light) = Timeline(mode);
            player.Play();
            // the start of play puts the property to rest; at the track's very start nothing more is written
            Near(-1f, mat.GetFloat("_P"), "start");
            _e.Step(3);
            Near(1.2f, mat.GetFloat("_P"), "0.3 s, 60 % into the first clip");
            _e.Step(4);
            Near(-1f, mat.GetFloat("_P"), "0.7 s, between the clips");
            Near(2f, light.intensity, "the light before its clip");
            _e.Step(13);
            Near(1f, mat.GetFloat("_P"), "2 s, half-way through the second clip");
            Near(5f, light.intensity, "the light inside its clip");
            Near(3f, light.transform.localPosition.Y, "the light's place inside its clip");
            _e.Step(9);
            Near(1.9f, mat.GetFloat("_P"), "2.9 s");
            _e.Step(2);
            Near(afterEnd, mat.GetFloat("_P"), $"{mode} after the end");
            if (mode == DirectorWrapMode.None)
            {
                Assert.False(player.IsGraphBuilt);
                Near(2f, light.intensity, "the light put back");
                Near(0f, light.transform.localPosition.Y, "the light's place put back");
            }
            Engine.Object.DestroyImmediate(player.gameObject);
        }
    }
}
