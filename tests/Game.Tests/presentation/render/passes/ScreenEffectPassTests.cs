using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.passes;

/// <summary>The screen-effect and distortion passes in recorded headless frames of a main camera with its layer.</summary>
public sealed class ScreenEffectPassTests : IDisposable
{
    RenderKit? _kit;
    Camera? _main;
    PostProcessLayer? _layer;
    readonly List<Texture?> _boundAtDistortion = new();

    /// <summary>Notes the global "_ScreenEffectTex" between the screen-effect pass and the distortion pass.</summary>
    sealed class BindingProbe(List<Texture?> seen) : ScriptableRendererFeature
    {
        Probe? _pass;

        sealed class Probe(List<Texture?> seen) : ScriptableRenderPass
        {
            public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
                => seen.Add(Shader.GetGlobalTexture("_ScreenEffectTex"));
        }

        public override void Create() => _pass = new Probe(seen) { renderPassEvent = (RenderPassEvent)540 };

        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData)
        {
            if (renderingData.cameraData.renderType == CameraRenderType.Base) renderer.EnqueuePass(_pass!);
        }
    }

    RenderKit Kit(int width = 640, int height = 360)
    {
        _kit = new RenderKit(width, height);
        _main = RenderKit.Camera("main", Color.blue, main: true);
        _layer = _main.gameObject.AddComponent<PostProcessLayer>();
        GraphicsSettings.renderPipelineAsset.scriptableRendererData.rendererFeatures.Add(new BindingProbe(_boundAtDistortion));
        return _kit;
    }

    public void Dispose()
    {
        Shader.globalMaximumLOD = int.MaxValue;
        _kit?.Dispose();
    }

    static Shader EffectShader() => Shader.Register("Test/R7_ScreenEffect", 3000, ShaderDrawMode.Transparent, GameShaderPrograms.ScreenEffect);

    /// <summary>A tagged quad with an effect material of a type (keyword on unless told).</summary>
    static GameObject Effect(int type, bool keyword = true, string name = "fx")
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Quad);
        go.name = name;
        go.tag = ScreenEffectRenderPassFeature.ScreenEffectTag;
        var m = new Material(EffectShader()) { name = name };
        if (keyword) m.EnableKeyword("SCREEN_HEATDISTORTION");
        m.SetInt("_ScreenEffectType", type);
        m.SetFloat("_ScreenEffectPower", 1f);
        m.SetVector("_World_Normal_Dir", new Vector4(type, 2, 3, 4));
        m.SetFloat("_dist_Speed_X", 0.25f);
        m.SetFloat("_dist_Speed_Y", 0.5f);
        m.SetFloat("_Dissloved_disslove_Value", 0.3f);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        return go;
    }

    List<FrameStep> EffectDraws => _kit!.E.Backend.LastSteps.Where(s => s.Kind == "Draw" && s.Name == "R7 ScreenEffect").ToList();

    ScreenEffectRenderPassFeature.ScreenEffectRenderPass Pass
        => GraphicsSettings.renderPipelineAsset.scriptableRendererData.rendererFeatures.OfType<ScreenEffectRenderPassFeature>().Single().renderPass!;

    static Material Uber => PostProcessLayer.UberMat!;

    [Theory]
    [InlineData(300, 1920, 1080, 960, 540)]
    [InlineData(301, 1920, 1080, 1920, 1080)]
    [InlineData(200, 1081, 601, 540, 300)]
    public void The_target_is_halved_at_a_shader_detail_of_300_or_less(int lod, int width, int height, int tw, int th)
    {
        Kit(width, height);
        Shader.globalMaximumLOD = lod;
        Effect(0);
        _kit!.E.Step();
        var draw = Assert.Single(EffectDraws);
        Assert.Equal((tw, th), (draw.Target!.width, draw.Target.height));
    }

    [Fact]
    public void Types_one_then_two_are_both_drawn_and_leave_the_flash_values_for_the_post_processing()
    {
        Kit();
        var knife = Effect(1, name: "knife");
        var flash = Effect(2, name: "flash");
        _kit!.E.Step();
        Assert.Equal(2, EffectDraws.Count);
        Assert.Equal((0f, 1f), (Shader.GetGlobalFloat("_ScreenEffect_ScreenKnife"), Shader.GetGlobalFloat("_ScreenEffect_BlackWhiteFlash")));
        Assert.Equal(new Vector4(2, 2, 3, 4), Shader.GetGlobalVector("_ScreenEffect_remapVec4"));
        Assert.Equal(0.3f, Shader.GetGlobalFloat("_BWStep"), 5);
        // the knife's values were set before its own draw and stay until changed
        Assert.Equal((0.25f, 0.5f), (Shader.GetGlobalFloat("_SK_X_mul"), Shader.GetGlobalFloat("_SK_Y_mul")));
        // drawn here, off in the ordinary passes; the copies' power is 0 and the shared materials keep theirs
        Assert.False(knife.GetComponent<MeshRenderer>()!.enabled || flash.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(0f, Pass.tempMats[knife].GetFloat("_ScreenEffectPower"));
        Assert.Equal(1f, knife.GetComponent<MeshRenderer>()!.sharedMaterial!.GetFloat("_ScreenEffectPower"));
        // the target is bound for the distortion pass, the keyword is on and the flag set
        var bound = _boundAtDistortion.Last();
        Assert.True(bound is RenderTexture rt && rt.width == 640, "the screen-effect target is not bound");
        Assert.True(PostProcessLayer.EffectDistEnabled);
        Assert.True(Uber.IsKeywordEnabled("_CUSTOM_DISTORTION"));
        Assert.Same(Texture2D.blackTexture, Uber.GetTexture("_DistortionFullScreenNoiseTex"));
        // after the camera the released target is no longer bound
        Assert.Same(Texture2D.blackTexture, Shader.GetGlobalTexture("_ScreenEffectTex"));
    }

    public static TheoryData<string, int, bool, bool> Undrawn => new()
    {
        // case, effect type, keyword, still drawn in the ordinary passes
        { "type 3", 3, true, false },
        { "no keyword", 0, false, true },
    };

    [Theory]
    [MemberData(nameof(Undrawn))]
    public void An_object_alone_that_is_not_drawn_into_the_target_binds_nothing(string name, int type, bool keyword, bool ordinary)
    {
        Kit();
        var go = Effect(type, keyword);
        _kit!.E.Step();
        Assert.Empty(EffectDraws);
        Assert.Equal(ordinary, go.GetComponent<MeshRenderer>()!.enabled);
        Assert.False(_boundAtDistortion.Last() is RenderTexture, "the screen-effect target is bound");
        Assert.False(PostProcessLayer.EffectDistEnabled);
        Assert.False(Uber.IsKeywordEnabled("_CUSTOM_DISTORTION"));
    }

    [Fact]
    public void The_mesh_renderer_wins_and_the_particle_renderer_serves_when_the_mesh_has_no_material()
    {
        Kit();
        var both = Effect(0, name: "both");
        var psrBoth = both.AddComponent<ParticleSystemRenderer>();
        psrBoth.sharedMaterial = both.GetComponent<MeshRenderer>()!.sharedMaterial;
        var particles = Effect(0, name: "particles");
        var mr = particles.GetComponent<MeshRenderer>()!;
        var psr = particles.AddComponent<ParticleSystemRenderer>();
        psr.sharedMaterial = mr.sharedMaterial;
        mr.sharedMaterial = null;
        _kit!.E.Step();
        Assert.Same(both.GetComponent<MeshRenderer>(), Pass.rrs[both]);
        Assert.Same(psr, Pass.rrs[particles]);
        Assert.True(psrBoth.enabled && mr.enabled);
        Assert.False(psr.enabled);
    }

    [Fact]
    public void An_object_gets_its_renderer_back_when_it_leaves_the_targets_is_pooled_or_dies()
    {
        Kit();
        var go = Effect(0);
        var mr = go.GetComponent<MeshRenderer>()!;
        _kit!.E.Step();
        var copy = Pass.tempMats[go];
        Assert.False(mr.enabled);
        // a later change of the object's own material does not reach the pass
        mr.sharedMaterial!.SetInt("_ScreenEffectType", 3);
        _kit.E.Step();
        Assert.Single(EffectDraws);
        Assert.Same(copy, Pass.tempMats[go]);

        // untagged: out of the targets; the copy is destroyed and every entry goes
        go.tag = "Untagged";
        _kit.E.Step();
        Assert.True(mr.enabled);
        Assert.False(copy);
        Assert.Empty(Pass.dic_gobj);
        Assert.Empty(Pass.rrs);

        // back with a fresh copy of the material as it is now
        go.tag = ScreenEffectRenderPassFeature.ScreenEffectTag;
        mr.sharedMaterial.SetInt("_ScreenEffectType", 0);
        var other = Effect(0, name: "other");
        _kit.E.Step();
        Assert.False(mr.enabled);
        // pooled (inactive), then destroyed
        go.SetActive(false);
        _kit.E.Step();
        Assert.True(mr.enabled);
        Assert.Equal(new[] { other }, Pass.dic_gobj);
        Engine.Object.Destroy(other);
        _kit.E.Step(2);
        Assert.Empty(Pass.dic_gobj);
        Assert.Empty(Pass.tempMats);
    }

    public static TheoryData<string, float, float, bool, bool, bool> Volumes => new()
    {
        // case, speed, strength, screen effect drew, keyword expected, black noise expected
        { "speed 0 is inactive", 0f, 1f, false, false, false },
        { "active without a noise texture", 0.5f, 1f, false, true, true },
        { "inactive, the screen effect drew", 0f, 1f, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void The_distortion_pass_follows_the_volume_and_the_screen_effect(string name, float speed, float strength, bool drew, bool keyword, bool black)
    {
        Kit();
        if (drew) Effect(0);
        var d = _layer!.Volume.profile!.Add<Distortion>();
        d.speed.Override(speed);
        d.strength.Override(strength);
        _kit!.E.Step();
        Assert.True(keyword == Uber.IsKeywordEnabled("_CUSTOM_DISTORTION"), name);
        if (black) Assert.Same(Texture2D.blackTexture, Uber.GetTexture("_DistortionFullScreenNoiseTex"));
        if (keyword && !drew) Assert.Equal((strength, speed), (Uber.GetFloat("_HeatForce"), Uber.GetFloat("_HeatTime")));
    }

    [Fact]
    public void The_scripts_switch_the_volume_haze()
    {
        Kit();
        var lua = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() PostProcessLayer.instance:SetDistortion(true) end"));
        try
        {
            lua.State.DoString("Main()");
            _kit!.E.Step();
            Assert.True(Uber.IsKeywordEnabled("_CUSTOM_DISTORTION"));
            Assert.Equal((1f, 0.5f), (Uber.GetFloat("_HeatForce"), Uber.GetFloat("_HeatTime")));
            lua.State.DoString("PostProcessLayer.instance:SetDistortion(false)");
            _kit.E.Step();
            Assert.False(Uber.IsKeywordEnabled("_CUSTOM_DISTORTION"));
        }
        finally
        {
            lua.Destroy();
        }
    }
}
