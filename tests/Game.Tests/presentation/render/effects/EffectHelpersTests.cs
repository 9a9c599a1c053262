/*
 * Checks a set of small effect components and helpers, one or two per test, by building objects by
 * hand, running frames with Step and reading what changed on lights, materials, lines or shader
 * globals. Most tests use the shared engine, whose frames last 0.1 seconds; the wave test makes
 * its own at 60 frames a second. One test loads the shipped prefabs and another goes through Lua.
 * SkillLightHelper.currentSkill and Time.timeScale are static, so Dispose puts them back before
 * the engine goes. Some components look at their siblings when they wake, so their objects stay
 * inactive until complete.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.config;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.dataconfig;
using NS_Actor;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.presentation.render.effects;

/// <summary>The small effect pieces: foot effects, the wave centre, skill light, alpha fade, Bézier line, real-time animation, the wave step.</summary>
public sealed class EffectHelpersTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose()
    {
        // Cleared so that a helper from this test is not taken for the current skill in the next
        // one.
        SkillLightHelper.currentSkill = null;
        Time.timeScale = 1f;
        _e.Dispose();
    }

    /// <summary>
    /// Builds root, dust and sub, with a particle system on each of the last two. The dust system
    /// is returned; the nested one is there to show whether playing a foot also plays the children.
    /// </summary>
    static GameObject FootEffect(string name, out ParticleSystem ps)
    {
        var go = new GameObject(name);
        var child = new GameObject("dust");
        child.transform.SetParent(go.transform);
        ps = child.AddComponent<ParticleSystem>();
        var sub = new GameObject("sub");
        sub.transform.SetParent(child.transform);
        sub.AddComponent<ParticleSystem>();
        return go;
    }

    [Fact]
    public void A_footstep_plays_its_foots_system_alone_and_an_empty_effect_only_silences_it()
    {
        var foot = new FootEffectCtrl();
        var right = FootEffect("ef_step_r", out var rightPs);
        var left = FootEffect("ef_step_l", out var leftPs);
        foot.SetEffect(EnumBone.eFoot, right);
        foot.SetEffect(EnumBone.eFoot_L, left);

        // PlayLeftEffect(1) plays the system set for eFoot, and PlayRightEffect(0) below plays the
        // one for eFoot_L.
        foot.PlayLeftEffect(1);
        Assert.True(rightPs.isPlaying);
        Assert.False(leftPs.isPlaying);
        // The system under dust stays silent: only the foot's own system is played, without its
        // children.
        Assert.False(rightPs.transform.GetChild(0).GetComponent<ParticleSystem>()!.isPlaying);
        foot.PlayRightEffect(0);
        Assert.True(leftPs.isPlaying);
        // No foot was set up for 5; the call only has to pass without throwing.
        foot.PlayRightEffect(5);

        // an empty effect removes the particle entry; showing again brings the earlier object's system back
        foot.SetEffect(EnumBone.eFoot, new GameObject("ef_kong_right"));
        // Only particleDic loses its entry. effectDic keeps the earlier object, and that is what
        // showing the feet again rebuilds the entry from.
        Assert.False(foot.particleDic.ContainsKey(1));
        Assert.Same(right, foot.effectDic[EnumBone.eFoot]);
        foot.SetFootEffectVisible(false);
        Assert.Empty(foot.particleDic);
        foot.SetFootEffectVisible(true);
        Assert.Same(rightPs, foot.particleDic[1]);

        // a bone that is no foot changes the last request's bone only
        foot.SetEffect(EnumBone.eBipSpine1, new GameObject("x"));
        Assert.Equal(EnumBone.eBipSpine1, foot.enumBone);
        // The spine object was not stored, so just the two feet remain.
        Assert.Equal(2, foot.effectDic.Count);
    }

    [Fact]
    public void The_wave_centre_is_the_screens_middle_moved_by_the_rows_offsets()
    {
        using var tables = new TableKit(_e);
        tables.LoadRows(typeof(global::dataconfig.WaterWaveEffectCfg), "effectID=1 wavePlayPosType=0 screenOffset=[100,-50]", "effectID=2 wavePlayPosType=0");
        // Row 1's offsets of 100 and -50 move the centre by 0.1 and -0.05, from (0.5, 0.5) to
        // (0.6, 0.45), so the result is a fraction of the screen. Row 2 has no offsets and stays
        // in the middle.
        var cases = new (uint id, Vector2 centre)[] { (1, new Vector2(0.6f, 0.45f)), (2, new Vector2(0.5f, 0.5f)) };
        foreach (var (id, centre) in cases)
        {
            Assert.True(WaterWaveSkill.WaveCentre(new Game.Tests.LogicSystem.actor.TestActor(), ResBinData.Instance.GetWaterWaveEffectByID(id), out var c));
            Assert.True(Vector2.Distance(centre, c) < 1e-5f, c.ToString());
        }
        // no actor, no wave
        WaterWaveSkill.PlayWaterWave(null, 1, true);
    }

    [Fact]
    public void A_second_skill_light_takes_the_first_ones_default_and_only_the_current_one_restores_it()
    {
        var lightObj = new GameObject("sun") { tag = "MainLight" };
        var light = lightObj.AddComponent<Light>();
        // The helpers are handed no reference to this light and must find it themselves; 2 is the
        // intensity that has to come back at the end.
        light.intensity = 2f;
        SkillLightHelper Skill(string name, float black)
        {
            var go = new GameObject(name);
            // Kept inactive until the Animator and blackIntensity are in place, since enabling the
            // helper earlier would run it without them.
            go.SetActive(false);
            go.AddComponent<Animator>();
            var h = go.AddComponent<SkillLightHelper>();
            h.blackIntensity = black;
            go.SetActive(true);
            return h;
        }
        var first = Skill("first", 0.5f);
        _e.Step();
        // The default 2 less the black intensity 0.5. The second skill gives 2 - 1.5 = 0.5 in the
        // same way.
        Assert.Equal(1.5f, light.intensity, 4);
        Assert.Equal(0.5f, Shader.GetGlobalFloat("skillLightParam"), 4);
        var second = Skill("second", 1.5f);
        // The light stands at 1.5 at this moment. Taking that as the default would leave the scene
        // darker after both skills end, so the first helper's 2 is passed on.
        Assert.Equal(2f, second.defaultLightIntensity);
        _e.Step();
        Assert.Equal(0.5f, light.intensity, 4);
        // A black intensity of 0.5 reached the shader unchanged, while 1.5 arrives as 1.
        Assert.Equal(1f, Shader.GetGlobalFloat("skillLightParam"), 4);
        // The first helper is no longer the current one, so disabling it must leave the second
        // one's darkening alone.
        first.enabled = false;
        Assert.Equal(0.5f, light.intensity, 4);
        second.enabled = false;
        Assert.Equal(2f, light.intensity, 4);
        Assert.Equal(0f, Shader.GetGlobalFloat("skillLightParam"));

        // without its animator the component switches its object off
        var lone = new GameObject("lone").AddComponent<SkillLightHelper>();
        _e.Step();
        Assert.False(lone.gameObject.activeSelf);
    }

    [Fact]
    public void A_fade_reaches_its_end_after_its_length_and_stops_a_frame_later()
    {
        // frames of 0.1 s: alpha after each frame, and whether the fade still runs
        var cases = new (float length, bool hide, float[] alphas, int runningFrames)[]
        {
            (0.25f, true, new[] { 0.6f, 0.2f, 0f, 0f }, 3),
            (0f, false, new[] { 1f, 1f }, 1),
            (-1f, true, new[] { 1f }, 0),
        };
        // A hide of 0.25 seconds loses 0.1 / 0.25 = 0.4 a frame: 0.6, 0.2, then 0 and not -0.2;
        // IsUpdate is still true on that third frame and false on the fourth. Length 0 jumps to
        // its end in one frame, and a negative length starts no fade, leaving alpha at 1.
        foreach (var (length, hide, alphas, running) in cases)
        {
            var go = new GameObject("tray");
            // Inactive until the renderers and the child are in place, so the tray wakes with all
            // of them present.
            go.SetActive(false);
            var mat = new Material((Shader?)null);
            mat.SetFloat("_Alpha", 0.3f);
            var plain = new Material((Shader?)null);
            go.AddComponent<MeshRenderer>().sharedMaterials = new[] { mat };
            var other = new GameObject("other");
            other.transform.SetParent(go.transform);
            // The child shares the fading material and also has one without _Alpha, which must not
            // be given the property.
            other.AddComponent<MeshRenderer>().sharedMaterials = new[] { plain, mat };
            var tray = go.AddComponent<SpaTrayCtrl>();
            go.SetActive(true);
            // Waking alone sets alpha from 0.3 to 1, before any fade is asked for.
            Assert.Equal(1f, mat.GetFloat("_Alpha"));
            tray.RefreshTrayState(length, hide);
            for (int f = 0; f < alphas.Length; f++)
            {
                _e.Step();
                Assert.True(Math.Abs(alphas[f] - mat.GetFloat("_Alpha")) < 1e-4f, $"length {length} frame {f}: {mat.GetFloat("_Alpha")}");
                Assert.True((f < running) == tray.IsUpdate, $"length {length} frame {f} running {tray.IsUpdate}");
            }
            Assert.False(plain.HasProperty("_Alpha"));
            Engine.Object.DestroyImmediate(go);
        }

        // stopped game time holds the fade
        var held = new GameObject("held");
        var m = new Material((Shader?)null);
        m.SetFloat("_Alpha", 1f);
        held.AddComponent<MeshRenderer>().sharedMaterial = m;
        var t = held.AddComponent<SpaTrayCtrl>();
        t.RefreshTrayState(1f, false);
        Time.timeScale = 0f;
        _e.Step(3);
        // A fade in starts from 0, so the earlier 1 is gone, and three frames of no game time add
        // nothing to it.
        Assert.Equal(0f, m.GetFloat("_Alpha"));
        Assert.True(t.IsUpdate);
    }

    [Fact]
    public void A_bezier_line_of_one_segment_is_its_end_point_and_reuses_its_points()
    {
        var go = new GameObject("line");
        var line = go.AddComponent<LineRenderer>();
        var b = go.AddComponent<BezierInstance2>();
        var end = new GameObject("end").transform;
        end.position = new Vector3(4, 0, 0);
        var start = new GameObject("start").transform;
        new GameObject("c1").transform.SetParent(go.transform);
        new GameObject("c2").transform.SetParent(go.transform);
        // Slot 0 is the end of the line and slot 3 its start. The two middle slots are null, while
        // c1 and c2 hang below the line's own object.
        b.controlPoints = new[] { end, null, null, start };
        b._segmentNum = 1;
        _e.Step();
        Assert.Equal(1, line.positionCount);
        Assert.Equal(new Vector3(4, 0, 0), line.GetPosition(0));
        var points = b.points3;
        _e.Step();
        // With the segment number unchanged the same array is filled again, so no new one is
        // allocated each frame.
        Assert.Same(points, b.points3);
    }

    [Fact]
    public void Real_time_animation_goes_on_while_game_time_stands()
    {
        var go = new GameObject("ui_fx");
        var anim = go.AddComponent<Animation>();
        var clip = new AnimationClip { name = "spin", wrapMode = WrapMode.Loop };
        clip.AddCurve(new TransformCurve("", TransformProperty.LocalPosition, new[] { 0f, 2f }, new[] { Vector4.Zero, new Vector4(2, 0, 0, 0) }));
        anim.AddClip(clip, "spin");
        anim.clip = clip;
        anim.Play("spin");
        go.AddComponent<TimeControl_NoScale>();
        Time.timeScale = 0f;
        // This frame only gives the component a real time to measure from; its own 0.1 seconds is
        // not in the expected result.
        _e.Step();
        _e.Clock.Advance(2.5);
        _e.Step();
        // 2.5 seconds plus the 0.1 of the second frame is 2.6, which the looping two-second clip
        // wraps to 0.6.
        Assert.Equal(0.5f + 0.1f, anim["spin"]!.time, 3);
    }

    /// <summary>
    /// Replaces the base PhysicsUpdate, which only logs a warning, with a counter of the steps
    /// taken.
    /// </summary>
    sealed class CountingWave : WaveRenderer
    {
        public int Steps;
        public override void PhysicsUpdate() => Steps++;
    }

    [Fact]
    public void The_wave_steps_every_second_frame_at_sixty_and_the_base_warns_once()
    {
        using var e = new TestEngine(frameDelta: 1f / 60f);
        var w = new GameObject("wave").AddComponent<CountingWave>();
        e.Step(60);
        // Sixty frames with a step on every second one make 30; 29 is allowed for where the count
        // begins and for float rounding.
        Assert.InRange(w.Steps, 29, 30);
        new GameObject("base").AddComponent<WaveRenderer>();
        // Ten frames hold several steps, so a warning on each step would appear more than once.
        e.Step(10);
        Assert.Single(e.Log.Messages, m => m.message == "PhysicsUpdate No Impl");
    }

    [Fact]
    public void The_shipped_warning_shapes_and_sample_effects_load_with_their_parts()
    {
        // Component types and shader programs are registered before the first load, so that the
        // prefabs can resolve their scripts and shaders by name.
        ComponentTypes.RegisterAssembly(typeof(DrawHelp).Assembly);
        GameShaderPrograms.EnsureRegistered();
        var cf = ContentFolder.Mount(RepoPaths.Content);
        // The sector and the circle share the ring shader, and both rectangles share the other.
        foreach (var (shape, shader) in new[] { ("sec", "Zorv/SkillWarning/Ring"), ("sph", "Zorv/SkillWarning/Ring"), ("rec", "Zorv/SkillWarning/Rect"), ("rec_new", "Zorv/SkillWarning/Rect") })
        {
            var go = cf.Load<GameObject>($"prefabs/effect/scene/skill_early_warning_{shape}.prefab")!;
            Assert.Equal(shader, go.GetComponent<MeshRenderer>()!.sharedMaterial!.shader.name);
        }
        var dust = Engine.Object.Instantiate(cf.Load<GameObject>("prefabs/effect/scene/ef_foot_dust.prefab")!);
        var foot = new FootEffectCtrl();
        foot.SetEffect(EnumBone.eFoot, dust);
        foot.PlayLeftEffect(1);
        Assert.True(foot.particleDic[1].isPlaying);

        var line = Engine.Object.Instantiate(cf.Load<GameObject>("prefabs/effect/scene/ef_skill_line.prefab")!);
        var b = line.GetComponent<BezierInstance2>()!;
        // Only the two outer points are supplied; the middle ones are left as the prefab has them.
        b.controlPoints[0] = new GameObject("end").transform;
        b.controlPoints[3] = new GameObject("start").transform;
        _e.Step();
        // The test sets no segment number, so 30 points is what the loaded line brings with it.
        Assert.Equal(30, line.GetComponent<LineRenderer>()!.positionCount);
    }

    [Fact]
    public void The_scripts_make_a_foot_component_fade_a_tray_and_set_a_spin()
    {
        var tray = new GameObject("tray");
        var mat = new Material((Shader?)null);
        mat.SetFloat("_Alpha", 1f);
        tray.AddComponent<MeshRenderer>().sharedMaterial = mat;
        // The script writes this component's speed and target directly, which checks that Lua can
        // set a float and a Transform.
        var spin = new GameObject("spin").AddComponent<SpinWithSphere>();
        var c = MemoryLuaClient.Start(("Main", """
            function Main() end
            function run(tray, spin, effect)
              local foot = NS_Actor.FootEffectCtrl()
              foot:SetEffect(NS_Actor.EnumBone.eFoot, effect)
              foot:PlayLeftEffect(1)
              tray:RefreshTrayState(0.5, true)
              spin.speed = 3
              spin.target = effect.transform
              return foot
            end
            """));
        try
        {
            var effect = FootEffect("ef_step", out var ps);
            // The tray has no SpaTrayCtrl yet, so it is added here, after the renderer and its
            // material.
            var foot = (FootEffectCtrl)c.State.GetFunction("run").Call(tray.GetComponent<SpaTrayCtrl>() ?? tray.AddComponent<SpaTrayCtrl>(), spin, effect)[0];
            Assert.True(ps.isPlaying);
            Assert.Same(ps, foot.particleDic[1]);
            // No frame has run since the script asked for the half-second fade, so it must still
            // be going.
            Assert.True(tray.GetComponent<SpaTrayCtrl>()!.IsUpdate);
            Assert.Equal((3f, effect.transform), (spin.speed, spin.target));
        }
        finally
        {
            // Runs even after a failed assertion, so that the Lua client does not stay alive into
            // other tests.
            c.Destroy();
        }
    }
}
