using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.render.effects;

public sealed class SmallEffectComponentsTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void A_missing_shader_leaves_no_material_until_one_is_given()
    {
        var fx = new GameObject("cam").AddComponent<EffectBase>();
        Assert.Null(fx._Material);
        fx.shader = Shader.Find("Unlit/Color");
        Assert.Equal((HideFlags)52, fx._Material!.hideFlags);
        Assert.Same(fx._Material, fx._Material);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(0f, 0.1f)]
    public void A_real_time_particle_runs_on_real_time_only_while_game_time_is_slowed(float scale, float extraPerFrame)
    {
        var go = new GameObject("spark");
        var ps = go.AddComponent<ParticleSystem>();
        go.AddComponent<RealTimeParticle>();
        _e.Step();
        Time.timeScale = scale;
        float before = ps.time;
        _e.Step(3);
        // the system's own clock moves by game time; the component adds the real time on top
        Assert.Equal(before + 3 * (0.1f * scale + extraPerFrame), ps.time, 2);
        Time.timeScale = 1f;
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.25f, 3)]
    public void A_timed_switch_turns_its_object_off_when_its_life_is_over(float life, int frames)
    {
        var go = new GameObject("fx");
        var c = go.AddComponent<ActiveTimeController>();
        c.Initialize(life);
        _e.Step(frames - 1);
        Assert.True(go.activeSelf);
        _e.Step();
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void A_life_controlled_effect_is_destroyed_after_its_life()
    {
        var go = new GameObject("fx");
        go.AddComponent<LifeControl>().Initialize(0.35f);
        _e.Step(3);
        Assert.True(go);
        _e.Step(2);
        Assert.False(go);
    }

    [Fact]
    public void The_effect_point_light_sets_its_keyword_and_globals_while_on()
    {
        var go = new GameObject("light");
        go.transform.position = new Vector3(1, 2, 3);
        var l = go.AddComponent<EffectPointLighting>();
        l.color = new Color(0.5f, 0.25f, 0f, 1f);
        l.intensity = 2f;
        _e.Step();
        Assert.True(Shader.IsKeywordEnabled("USE_EFFECT_POINT_LIGHT"));
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector("G_PointlightPos"));
        Assert.Equal(new Color(1f, 0.5f, 0f, 2f), Shader.GetGlobalColor("G_PointlightColor"));
        Assert.Equal(10f, Shader.GetGlobalFloat("G_PointlightRange"));
        l.enabled = false;
        Assert.False(Shader.IsKeywordEnabled("USE_EFFECT_POINT_LIGHT"));
    }

    [Fact]
    public void Restarting_an_actor_s_particles_switches_stopped_ones_back_on_from_their_start()
    {
        var model = new GameObject("model");
        var child = new GameObject("spark");
        child.transform.SetParent(model.transform, false);
        var ps = child.AddComponent<ParticleSystem>();
        var actor = new TestActor { gameObject = model };
        var comp = new ParticleSystemEffectComp();
        comp.Initialize(actor);
        Assert.Same(comp, actor.particleSystemEffectCtrl);
        _e.Step(3);
        comp.StopAll();
        Assert.False(child.activeSelf);
        comp.RestartAll();
        Assert.True(child.activeSelf && ps.isPlaying);
        Assert.Equal(0f, ps.time, 3);
        comp.Uninitialize();
        Assert.Null(actor.particleSystemEffectCtrl);
        Assert.False(child.activeSelf);
    }
    [Fact]
    public void A_scatter_template_copies_its_entries_settings_and_a_made_root_starts_empty()
    {
        var template = new GameObject("scatter");
        template.SetActive(false);
        var tree = new GameObject("tree");
        var root = template.AddComponent<ScatterRoot>();
        root.scatteredObjects!.Add(new ScatterRoot.ScatteredObject
        {
            enabled = true, prefab = tree, randomScale = true, uniformScale = true,
            scaleMin = new Vector3(0.5f, 0.6f, 0.7f), scaleMax = new Vector3(1.5f, 1.6f, 1.7f),
            randomRotation = true, rotationMin = new Vector3(0, -90, 0), rotationMax = new Vector3(0, 90, 5),
            offset = new Vector3(0, -0.2f, 0), preview = Texture2D.whiteTexture,
        });
        var copy = Engine.Object.Instantiate(template).GetComponent<ScatterRoot>()!;
        var e = Assert.Single(copy.scatteredObjects!);
        Assert.Equal((true, tree, true, true, true), (e.enabled, e.prefab, e.randomScale, e.uniformScale, e.randomRotation));
        Assert.Equal((new Vector3(0.5f, 0.6f, 0.7f), new Vector3(1.5f, 1.6f, 1.7f)), (e.scaleMin, e.scaleMax));
        Assert.Equal((new Vector3(0, -90, 0), new Vector3(0, 90, 5), new Vector3(0, -0.2f, 0)), (e.rotationMin, e.rotationMax, e.offset));
        Assert.Same(Texture2D.whiteTexture, e.preview);
        copy.gameObject.SetActive(true); // made at run time: its list is emptied, the template's is kept
        Assert.Empty(copy.scatteredObjects!);
        Assert.Single(root.scatteredObjects);
    }
}
