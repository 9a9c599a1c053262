/*
 * Checks how the scene's fog controller pushes its fields into the renderer and the shader
 * globals, and how volumes, a timeline clip and scripts change those fields. Where volumes take
 * part, the controller is made first, then the volumes, and one engine step lets them start and
 * snapshot the usual fog. A request to enter or leave a volume is then carried out by the
 * following steps, whose length the test sets so that the blend can be computed by hand. The
 * controller, the layer names and the script client are reached through statics, so state is reset
 * around the tests.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Framework;
using Xunit;

namespace Game.Tests.presentation.render.atmosphere;

/// <summary>A scene's fog controller, its area volumes and the fog clip, stepped with an exact clock.</summary>
public sealed class FogControllerTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so adding up frame times brings in no rounding error.
    /// </summary>
    readonly TestEngine _e = new(0.25f);
    readonly Light _sun;

    public FogControllerTests()
    {
        GameKit.ResetCore();
        // Raised so that the longer frames some tests ask for, 0.375 and 0.5 seconds, reach the
        // controller without being clamped.
        Time.maximumDeltaTime = 1f;
        // xUnit builds a new object of this class for each test case, but these statics outlive
        // it, so a controller left by an earlier case has to be forgotten here.
        FogController.instance = null;
        FogController.HasChangeState = false;
        // The trigger test looks this layer up by name, so the name must exist before its body
        // runs.
        LayerMask.SetLayerName(8, "Hero");
        _sun = new GameObject("sun").AddComponent<Light>();
        _sun.type = LightType.Directional;
        // Differs from the 2.5 expected after a frame, which proves that the controller wrote the
        // sun's intensity.
        _sun.intensity = 4f;
        RenderSettings.sun = _sun;
    }

    public void Dispose()
    {
        // Just the script test starts a client, hence the null check. It goes before the engine,
        // which is disposed last.
        LuaClient.Instance?.Destroy();
        FogController.instance = null;
        FogController.HasChangeState = false;
        LayerMask.SetLayerName(8, "");
        GameKit.ResetCore();
        _e.Dispose();
    }

    static FogController Controller() => new GameObject("fog").AddComponent<FogController>();

    [Fact]
    public void One_frame_writes_the_renderer_fog_and_the_global_values()
    {
        var fc = Controller();
        // The end is deliberately nearer than the start. The frame keeps the start and pushes the
        // end just past it, so 80 and 40 come out as 80 and 80.1.
        fc.fogStartDistance = 80f;
        fc.fogEndDistance = 40f;
        fc.heightAtt = 30f;
        fc.heightStart = 2f;
        fc.scatterVerticalAngle = 90f;
        fc.scatterHorizonalAngle = 90f;
        fc.characterMainLightColor = new Color(0.5f, 0.25f, 1f, 0.3f);
        fc.characterMainLightIntensity = 2f;
        fc.shadowColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        fc.cubeIntenstiy = 0.75f;
        fc.AmbientBalance = 0f;
        var custom = new Texture2D(1, 1);
        RenderSettings.customReflection = custom;
        // Starts at 0 so that the 0.1 asserted below can come from nothing but the frame's own
        // write.
        RenderSettings.reflectionIntensity = 0f;
        _e.Step();

        Assert.Equal((FogMode.Linear, 80f, 80.1f, 1.3f), (RenderSettings.fogMode, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance, RenderSettings.fogDensity));
        Assert.Equal(0.1f, RenderSettings.reflectionIntensity);
        // v = h = 90: (-sin v sin h, cos v, sin v cos h)
        var dir = Shader.GetGlobalVector("_FogLightDir");
        // The sine and cosine of 90 degrees carry float error, so X and Y are compared to four
        // decimals, while W is expected to be exactly 0.
        Assert.Equal(-1f, dir.X, 4);
        Assert.Equal(0f, dir.Y, 4);
        Assert.Equal(0f, dir.W);
        Assert.Equal(new Vector4(0, 0, 30, 2), Shader.GetGlobalVector("_FogParams"));
        Assert.Equal(new Color(0f, 0.125f, 0.33f, 1f), Shader.GetGlobalColor("_RayleighColor"));
        // The intensity of 2 multiplies red, green and blue, giving 1, 0.5 and 2, and leaves the
        // alpha at 0.3.
        Assert.Equal(new Color(1f, 0.5f, 2f, 0.3f), Shader.GetGlobalColor("CharacterMainLightColor"));
        Assert.Equal(new Color(1f, 1f, 1f, 0f), Shader.GetGlobalColor("CameraLightColor"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), Shader.GetGlobalColor("_ShadowColor"));
        Assert.Same(custom, Shader.GetGlobalTexture("_XReflectionCube"));
        // With cubeIntenstiy at 0.75 the shader receives 1.5, twice the field.
        Assert.Equal(1.5f, Shader.GetGlobalFloat("_XReflectionCube_Setting"));
        // A culling mask of -1 has all its bits set, so the sun lights every layer.
        Assert.Equal((LightShadows.Soft, 2.5f, -1), (_sun.shadows, _sun.intensity, _sun.cullingMask));
        Assert.NotEqual(Vector4.Zero, Shader.GetGlobalVector("_GlobalTime"));

        // white trilight at balance 0: the constant lane is 1 in each colour
        var names = new[] { "XSHAr", "XSHAg", "XSHAb", "XSHBr", "XSHBg", "XSHBb", "XSHC" };
        var expect = new Vector4[7];
        var sh = new SphericalHarmonicsL2();
        // The expected constants come from the same ambient functions, fed with the controller's
        // default sky, equator and ground colours. This checks which constant goes to which shader
        // name, not the harmonics themselves.
        AmbientController.CalculateAmbientFaceProcessor(ref sh, Color.white, Color.white, Color.black);
        AmbientController.GetShaderConstantsFromNormalizedSH(sh, expect);
        for (int i = 0; i < 7; i++) Assert.Equal(expect[i], Shader.GetGlobalVector(names[i]));

        // Disabling must neutralise the globals at once, with no further frame, yet leave the
        // controller registered as the instance.
        fc.enabled = false;
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_FogParams"));
        Assert.Equal(new Color(1f, 1f, 1f, 0f), Shader.GetGlobalColor("CharacterMainLightColor"));
        Assert.Equal(Color.black, Shader.GetGlobalColor("_ShadowColor"));
        Assert.Same(fc, FogController.instance);
    }

    [Theory]
    [InlineData(XAmbientMode.Vector, 0.5f, 0.6f)]
    [InlineData(XAmbientMode.TrilightVector, 0.5f, 0.6f)]
    [InlineData(XAmbientMode.Vector, 0.5f, 0f)]
    public void The_first_term_comes_from_the_ambient_vector_and_the_balance_mixes_the_renderer_probe(XAmbientMode mode, float balance, float probeTerm0)
    {
        var fc = Controller();
        fc.ambientMode = mode;
        fc.ambientVector = new Vector3(0.2f, 0.4f, 0.8f);
        fc.AmbientBalance = balance;
        var probe = new SphericalHarmonicsL2();
        // Index 0, 0 is the red channel's first term. The probe's other terms stay 0, so the
        // balance only scales the controller's own share of them.
        probe[0, 0] = probeTerm0;
        RenderSettings.ambientProbe = probe;
        _e.Step();
        // XSHAr.w is term 0 minus term 6 of red; in Vector mode term 6 is xxx[6].x
        float term6 = mode == XAmbientMode.Vector ? fc.xxx[6].X * (1 - balance) : fc.SHCoefficients[3].Z / 3f;
        // With a balance of 0.5 and a probe term of 0.6 this is 0.2 * 0.5 + 0.6 * 0.5 = 0.4; with
        // a probe term of 0 it is 0.1.
        float red0 = 0.2f * (1 - balance) + probeTerm0 * balance;
        // The packed constants hold three times term 6 in the Z lane of the fourth vector, which
        // is why the trilight case above divides by 3 to get it back.
        Assert.Equal(red0 - term6, fc.SHCoefficients[0].W, 5);
        if (mode == XAmbientMode.Vector) Assert.Equal(fc.xxx[3].X * (1 - balance), fc.SHCoefficients[0].X, 5);
    }

    /// <summary>A volume with the given special fog start, and the special set's other distances 0.</summary>
    static AreaFogChange Volume(string name, float specialStart, FOGCHANGEMODE mode = FOGCHANGEMODE.Transition)
    {
        var v = new GameObject(name).AddComponent<AreaFogChange>();
        v.changeMode = mode;
        // A change time of one second makes the elapsed seconds equal to the blended fraction.
        v.changeTime = 1f;
        v.fogStartDistance = specialStart;
        v.fogEndDistance = specialStart + 100f;
        // A grey unlike the controller's white sky, so a return that failed to restore the colour
        // would show.
        v.skyColor = new Color(0.2f, 0.2f, 0.2f, 1f);
        return v;
    }

    [Fact]
    public void A_blended_change_ends_in_the_third_frame_a_growing_fraction_short_and_a_return_lands_the_colours_exactly()
    {
        var fc = Controller();
        fc.fogStartDistance = 0f;
        var a = Volume("A", 100f);
        var child = new GameObject("inside");
        child.transform.SetParent(a.transform, false);
        // The volume starts in this step: it records the usual fog and switches its children off
        // until a change into it has finished.
        _e.Step();
        Assert.False(child.activeSelf);

        a.InitFog();
        foreach (var t in new[] { 0.25f, 0.25f, 0.375f })
        {
            Assert.True(a.usualToSpecial);
            // The frame length has to be set before the step that uses it. The flag is checked
            // first, which shows that the change is still running when each of the three frames
            // begins.
            _e.Clock.FrameDelta = t;
            _e.Step();
        }
        // 0.25, 0.5, 0.875 of the way; the third frame ends it (1 - 0.875 < 0.375)
        Assert.False(a.usualToSpecial);
        // Each frame blends from the current value, not from the starting one, so the remainders
        // multiply: 0.75 * 0.5 * 0.125 = 0.046875. The fog start therefore stops at 95.3125 and
        // does not snap to 100.
        Assert.Equal(100f * (1f - 0.046875f), fc.fogStartDistance, 3);
        Assert.True(child.activeSelf);
        Assert.Equal(1, fc.GetAreaFogChangeListCount());

        a.UnInitFog();
        // The bound of eight frames makes a return that never ends fail the next assertion and not
        // hang the run.
        for (int i = 0; i < 8 && a.specialToUsual; i++) _e.Step();
        Assert.False(a.specialToUsual);
        Assert.Equal(0, fc.GetAreaFogChangeListCount());
        Assert.Equal((Color.white, Color.white, Color.black), (fc.skyColor, fc.equatorColor, fc.groundColor));
        Assert.False(child.activeSelf);
    }

    [Theory]
    [InlineData("AB", "B", 200f, 0f)]
    [InlineData("BA", "B", 100f, 50f)]
    public void Volumes_entered_in_turn_leave_to_the_first_ones_usual_snapshot(string order, string firstOut, float afterFirstOut, float afterBoth)
    {
        var fc = Controller();
        _e.Clock.FrameDelta = 0.5f;
        var a = Volume("A", 100f, FOGCHANGEMODE.WithoutTransition);
        var b = Volume("B", 200f, FOGCHANGEMODE.WithoutTransition);
        fc.fogStartDistance = 0f;
        // Both volumes start in this step and record a usual fog start of 0, so the override below
        // has to come after it.
        _e.Step();
        // B's usual snapshot was read when B started at fog start 0; for the BA order B reads 50
        if (order == "BA") b.usualFog!.fogStartDistance = 50f;
        foreach (var n in order)
        {
            (n == 'A' ? a : b).InitFog();
            // A volume without transition still needs a frame to apply its values, and stepping
            // between the entries fixes their order in the list.
            _e.Step();
        }
        Assert.Equal(2, fc.GetAreaFogChangeListCount());
        (firstOut == "A" ? a : b).UnInitFog();
        _e.Step();
        // While another volume is still listed, leaving does not touch the fog, which keeps the
        // values of the last one entered: 200 for AB, 100 for BA.
        Assert.Equal(afterFirstOut, fc.fogStartDistance);
        (firstOut == "A" ? b : a).UnInitFog();
        _e.Step();
        // The last to leave restores the snapshot of the first entered: A's 0 for AB, B's 50 for
        // BA.
        Assert.Equal(afterBoth, fc.fogStartDistance);
    }

    [Theory]
    [InlineData("Hero", true, true)]
    [InlineData("Default", true, false)]
    [InlineData("Hero", false, false)]
    public void Only_a_hero_collider_starts_the_change_and_only_while_the_trigger_is_used(string layer, bool useTrigger, bool starts)
    {
        Controller();
        var a = Volume("A", 100f);
        a.isUseTrigger = useTrigger;
        _e.Step();
        var walker = new GameObject("walker") { layer = LayerMask.NameToLayer(layer) };
        var col = walker.AddComponent<BoxCollider>();
        // Calls the handler by name, so neither a physics step nor overlapping shapes are needed.
        a.gameObject.SendMessage("OnTriggerEnter", col);
        Assert.Equal(starts, a.usualToSpecial);
    }

    [Fact]
    public void A_fog_clip_writes_at_zero_weight_and_pausing_restores()
    {
        var fc = Controller();
        fc.fogStartDistance = 7f;
        var asset = new TimelineAsset();
        var track = asset.CreateTrack<TrackAsset>("fog");
        // The clips cover seconds 1 to 2 and 3 to 4, leaving a gap in which no clip is active.
        track.CreateClip(new TimeLineModule.FogAsset { FogStartDistance = 33f, cubeIntenstiy = 0.5f }, 1, 1);
        track.CreateClip(new TimeLineModule.FogAsset { FogStartDistance = 44f }, 3, 1);
        var player = new GameObject("tl").AddComponent<TimelinePlayer>();
        player.playableAsset = asset;
        player.time = 1.5;
        player.Evaluate();
        Assert.Equal((33f, 0.5f), (fc.fogStartDistance, fc.cubeIntenstiy));

        // the clip's behaviour writes whatever its weight
        var mixer = Playable.Create(new PlayableGraph(null), new PlayableBehaviour());
        var clip = new FogBehaviour { FogStartDistance = 12f };
        clip.ProcessFrame(mixer, new FrameData { weight = 0f }, null);
        Assert.Equal(12f, fc.fogStartDistance);

        // 2.5 lies in the gap, so the first clip pauses and puts back the values from before it
        // played, 7 and 1, not the 12 written directly in between.
        player.time = 2.5;
        player.Evaluate();
        Assert.Equal((7f, 1f), (fc.fogStartDistance, fc.cubeIntenstiy));
    }

    [Fact]
    public void Scripts_drive_the_controller_and_a_volume()
    {
        var fc = Controller();
        var a = Volume("A", 100f, FOGCHANGEMODE.WithoutTransition);
        _e.Step();
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        lua.State["vol"] = a;
        // The request is merely noted here, so count0 is still 0. The step after the script
        // applies the fog and lists the volume.
        lua.State.DoString("""
            local fc = FogController.instance
            fc.fogEndDistance = 321
            vol:LuaToControlFog(true)
            count0 = fc:GetAreaFogChangeListCount()
            """);
        Assert.Equal(321f, fc.fogEndDistance);
        _e.Step();
        Assert.Equal(100f, fc.fogStartDistance);
        lua.State.DoString("count1 = FogController.instance:GetAreaFogChangeListCount() vol:ToUsualWithoutTransition()");
        Assert.Equal(0, Convert.ToInt32(lua.State["count0"]));
        Assert.Equal(1, Convert.ToInt32(lua.State["count1"]));
        // The return acts without a step and restores the snapshot from the volume's start, so the
        // script's 321 gives way to the controller's initial 600.
        Assert.Equal((50f, 600f), (fc.fogStartDistance, fc.fogEndDistance));
    }
}
