/*
 * Covers the hero's shadow projector and the timeline mixer for character shadow settings. The
 * constructor ships the projector model and places a tagged sun and a hero, after which the tests
 * call ShadowProjector.Create and drive its update methods by hand. The mixer tests start from the
 * values in Light and blend towards those in Profile, either directly or through a timeline
 * player. The projector instance and XCharacter state are static, so both are cleared before and
 * after each test.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

/// <summary>The hero's projector made from the shipped model, on a device that may refuse large textures, and the
/// timeline track that blends the character light's shadow settings.</summary>
public sealed class ShadowProjectorTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly Transform _hero;

    public ShadowProjectorTests()
    {
        GameKit.ResetCore();
        ShadowProjectorKit.ShipModel(_e.DataDir);
        ShadowProjector.s_instance = null;
        XCharacter.ResetForTests();
        var sun = new GameObject("sun") { tag = "SunLight" };
        sun.AddComponent<Light>().type = LightType.Directional;
        sun.transform.rotation = Rotation.Euler(60, 30, 0);
        _hero = new GameObject("hero").transform;
        _hero.position = new Vector3(1, 0, 2);
    }

    public void Dispose()
    {
        // Only the script test starts a Lua client, so Instance may be null here.
        LuaClient.Instance?.Destroy();
        ShadowProjector.s_instance = null;
        XCharacter.ResetForTests();
        GameKit.ResetCore();
        _e.Dispose();
    }

    /// <summary>
    /// The backend accepts only widths below refuseFrom. With 128, the sizes 1024, 512, 256 and 128
    /// are refused and 64 is taken. With 1, even 64 is refused, so the texture stays null while the
    /// size fields remain at 64. Zero installs no limit.
    /// </summary>
    [Theory]
    [InlineData(0, 1024)]
    [InlineData(1024, 512)]
    [InlineData(128, 64)]
    [InlineData(1, 0)]
    public void A_refused_size_is_halved_down_to_64_and_the_created_size_is_kept(int refuseFrom, int made)
    {
        if (refuseFrom > 0) _e.Backend.AcceptTarget = rt => rt.width < refuseFrom;
        ShadowProjector.Create(_hero);
        var sp = ShadowProjector.s_instance!;
        if (made == 0)
        {
            Assert.Null(sp.shadowTexture);
            Assert.Equal((64, 64), (sp.textureWidth, sp.textureHeight));
            return;
        }
        Assert.Equal((made, made), (sp.textureWidth, sp.textureHeight));
        Assert.Equal(made, sp.shadowTexture!.width);
        Assert.Same(sp.shadowTexture, sp._camera!.targetTexture);
        Assert.Same(sp.shadowTexture, sp.projector!.material!.mainTexture);
        Assert.True(sp.projector.material.IsKeywordEnabled("PROJECTOR_PCF"));
        Assert.True(sp._camera.orthographic);
        Assert.Equal((0, 2.5f), (sp._camera.cullingMask, sp._camera.orthographicSize));
    }

    [Fact]
    public void The_projector_follows_the_hero_and_a_second_create_does_nothing()
    {
        ShadowProjector.Create(_hero);
        var sp = ShadowProjector.s_instance!;
        Assert.Equal(new Vector3(1, 0, 2), sp.transform.position);
        var other = new GameObject("other").transform;
        ShadowProjector.Create(other);
        Assert.Same(sp, ShadowProjector.s_instance);
        Assert.Same(_hero, sp.follow);
        // The projector is lifted by 5 before the hero walks from x = 1 to 3. The result (3, 5, 2)
        // shows that following keeps the projector's own height.
        sp.transform.position += new Vector3(0, 5, 0);
        _hero.position = new Vector3(3, 0, 2);
        sp.OnLateUpdate();
        Assert.Equal(new Vector3(3, 5, 2), sp.transform.position);
    }

    [Fact]
    public void Quality_zero_frees_the_texture_and_deactivates_and_one_brings_back_1024()
    {
        ShadowProjector.Create(_hero);
        var sp = ShadowProjector.s_instance!;
        // The old texture is kept so the test can see that it was really released, not merely
        // dropped from the field.
        var first = sp.shadowTexture!;
        sp.shadowQuality!.Int = 0;
        sp.OnUpdate();
        Assert.Null(sp.shadowTexture);
        Assert.False(sp.gameObject.activeSelf);
        Assert.False(first.IsCreated());
        // A second update at quality zero must leave the projector off; only the change to 1
        // brings it back.
        sp.OnUpdate();
        Assert.False(sp.gameObject.activeSelf);
        sp.shadowQuality.Int = 1;
        sp.OnUpdate();
        Assert.True(sp.gameObject.activeSelf);
        Assert.Equal(1024, sp.shadowTexture!.width);
        Assert.Equal(ShadowProjector.Quality.Medium, sp.quality);
    }

    [Fact]
    public void Without_a_sun_the_projector_removes_itself_and_destroying_it_clears_the_instance()
    {
        // The sun has to be gone before Create looks for it, hence the immediate destroy. The step
        // afterwards gives the projector time to remove itself.
        Engine.Object.DestroyImmediate(GameObject.FindWithTag("SunLight")!);
        ShadowProjector.Create(_hero);
        _e.Step();
        Assert.Null(ShadowProjector.s_instance);
    }

    [Fact]
    public void Scripts_make_the_projector_and_set_its_camera()
    {
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        lua.State["hero"] = _hero;
        // The variable w is deliberately not local, so that it can be read back as a Lua global;
        // its number type may vary, hence the conversion below.
        lua.State.DoString("ShadowProjector.Create(hero) local sp = ShadowProjector.s_instance sp._camera.cullingMask = 256 w = sp.textureWidth");
        Assert.Equal(256, ShadowProjector.s_instance!._camera!.cullingMask);
        Assert.Equal(1024, Convert.ToInt32(lua.State["w"]));
    }

    // ---- the shadow parameter track ----

    static XCharacterParams P(float x, float att) => new() { catchSaveLight = new Vector3(x, 1 - x, 0), shadowAttention = att };

    /// <summary>
    /// The starting point for every blend: mask 1, distance 10, softness 2, direction (1, 0, 0) and
    /// attentions 0.2 and 0.4.
    /// </summary>
    XCharacter Light()
    {
        var x = new GameObject("xchar").AddComponent<XCharacter>();
        x.lightMask = 1;
        x.shadowDistance = 10f;
        x.shadowSoftness = 2f;
        x.shadowBias = 0f;
        x.litParams = new XCharacterParams?[] { P(1, 0.2f), P(1, 0.4f) };
        return x;
    }

    /// <summary>
    /// The far end of the blend: distance, softness and attention differ from Light, and the
    /// direction is (0, 1, 0). The count of lit entries may differ from the light's two.
    /// </summary>
    static ShadowParamProfile Profile(int lits) => new()
    {
        lightMask = 6,
        shadowDistance = 20f,
        shadowSoftness = 4f,
        shadowBias = 1f,
        litParams = Enumerable.Range(0, lits).Select(_ => (XCharacterParams?)P(0, 1f)).ToArray(),
    };

    /// <summary>
    /// The mask cannot be blended, so any weight above zero switches it to 6. At 0.01 the distance
    /// is 10 + 0.01 * 10 = 10.1, the softness 2 + 0.01 * 2 = 2.02 and the attention 0.2 + 0.8 *
    /// 0.01 = 0.208.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 10f, 2f)]
    [InlineData(0.01f, 6, 10.1f, 2.02f)]
    [InlineData(1f, 6, 20f, 4f)]
    public void The_mixer_switches_the_mask_above_zero_and_blends_the_floats(float w, int mask, float distance, float softness)
    {
        var x = Light();
        var mixer = new ShadowParamMixerBehaviour();
        // OnGraphStart runs while the light still holds its starting values, before the first
        // blend changes them.
        mixer.OnGraphStart(Playable.Create(new PlayableGraph(null), mixer));
        mixer.SetShadowParam(w, Profile(2));
        Assert.Equal((mask, distance, softness), (x.lightMask.value, x.shadowDistance, x.shadowSoftness), new Near());
        Assert.Equal(0.2f + 0.8f * w, x.litParams[0]!.shadowAttention, 4);
        if (w == 1f) Assert.True(Vector3.Distance(new Vector3(0, 1, 0), x.litParams[1]!.catchSaveLight) < 1e-5f);
    }

    [Fact]
    public void A_profile_of_another_length_leaves_the_starting_directions_to_restore_exactly()
    {
        var x = Light();
        var asset = new TimelineAsset();
        var track = asset.CreateTrack<ShadowParamTrack>("shadow");
        // The profile has three entries against the light's two, so the array has to grow while
        // the clip plays; time 1 lies inside the clip, which runs from 0 to 2.
        track.CreateClip(new ShadowParamClip { template = new ShadowParamBehaviour { shadowParamProfile = Profile(3) } }, 0, 2);
        var player = new GameObject("tl").AddComponent<TimelinePlayer>();
        player.playableAsset = asset;
        player.time = 1;
        player.Evaluate();
        Assert.Equal(3, x.litParams.Length);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), x.litParams[0]!.catchSaveLight) < 1e-5f);
        Assert.Equal(6, x.lightMask.value);
        // Stopping must bring back the two-entry array and the original numbers, compared without
        // tolerance, so restoring by a reverse blend with rounding errors would not do.
        player.Stop();
        Assert.Equal(2, x.litParams.Length);
        Assert.Equal((new Vector3(1, 0, 0), 0.4f), (x.litParams[0]!.catchSaveLight, x.litParams[1]!.shadowAttention));
        Assert.Equal((1, 10f), (x.lightMask.value, x.shadowDistance));
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void Without_the_character_light_the_mixer_says_so_every_frame_outside_a_release_build(bool release, int said)
    {
        // The manifest decides whether the build counts as a release, so it is written before the
        // mixer runs. Two frames then give two messages, or none in a release.
        _e.Manifest(release ? "{\"IsReleaseVer\":true}" : "{\"IsReleaseVer\":false}");
        var mixer = new ShadowParamMixerBehaviour();
        var node = Playable.Create(new PlayableGraph(null), mixer);
        mixer.OnGraphStart(node);
        mixer.ProcessFrame(node, default, null);
        mixer.ProcessFrame(node, default, null);
        Assert.Equal(said, _e.Log.Messages.Count(m => m.message == "未发现场景里有ShaderLibs组件 请检查"));
    }

    /// <summary>
    /// Compares the mask exactly and the two floats within 0.0001, since blended values carry
    /// rounding errors. The constant hash is needed because values that count as equal must share a
    /// hash, and near floats would not.
    /// </summary>
    sealed class Near : IEqualityComparer<(int, float, float)>
    {
        public bool Equals((int, float, float) a, (int, float, float) b) => a.Item1 == b.Item1 && MathF.Abs(a.Item2 - b.Item2) < 1e-4f && MathF.Abs(a.Item3 - b.Item3) < 1e-4f;
        public int GetHashCode((int, float, float) o) => 0;
    }
}
