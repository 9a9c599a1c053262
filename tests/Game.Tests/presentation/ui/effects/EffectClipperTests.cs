/*
 * Checks how UI effects adapt to their surroundings: particles shrink on narrow screens or through
 * a scale set from Lua, and a clipper passes a soft panel's region on to the effects below it.
 * Each test starts its own engine, builds a small object tree, steps frames so the components can
 * act, and reads back particle values or material state. Particles builds the systems with known
 * start values, from which the expected numbers follow.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.ui.effects;

/// <summary>The clipper of UI effects below a soft panel, and the particle scaling of UI effects.</summary>
public sealed class EffectClipperTests
{
    /// <summary>
    /// Speed 4, rotation 2 and gravity 1 are the base values behind the expected results, so
    /// changing one here means changing the tests that multiply it.
    /// </summary>
    static ParticleSystem Particles(GameObject parent, ParticleSystemScalingMode mode, MinMaxCurve size)
    {
        var go = new GameObject("ps");
        go.transform.SetParent(parent.transform, false);
        var ps = go.AddComponent<ParticleSystem>();
        var m = ps.main;
        m.scalingMode = mode;
        m.startSize = size;
        m.startSpeed = 4f;
        m.startRotation = 2f;
        m.gravityModifier = 1f;
        return ps;
    }

    /// <summary>
    /// The factor is the screen's ratio divided by 16:9, at most 1. For 480 by 360 that is 1.333 /
    /// 1.778 = 0.75; 640 by 360 is exactly 16:9, and 800 by 360 is wider but stays at 1.
    /// </summary>
    [Theory]
    [InlineData(480, 0.75f)]
    [InlineData(640, 1f)]
    [InlineData(800, 1f)]
    public void Effects_on_screens_narrower_than_16_by_9_shrink_their_particles(int width, float factor)
    {
        using var e = new TestEngine(width: width, height: 360);
        var fx = new GameObject("fx");
        var ps = Particles(fx, ParticleSystemScalingMode.Local, 2f);
        fx.AddComponent<UIEffect>();
        e.Step();
        var m = ps.main;
        Assert.Equal(2f * factor, m.startSizeMultiplier, 4);
        Assert.Equal(4f * factor, m.startSpeedMultiplier, 4);
        Assert.Equal(2f * factor, m.startRotationMultiplier, 4);
        Assert.Equal(1f * factor, m.gravityModifierMultiplier, 4);
        // Only the depth of the transform shrinks; its X scale remains 1.
        Assert.Equal(factor, ps.transform.localScale.Z, 4);
        Assert.Equal(1f, ps.transform.localScale.X, 4);
    }

    /// <summary>
    /// The argument is divided by 360, so 360 means factor 1 and 180 means 0.5. Local systems get
    /// their speed and transform scaled. In Shape mode a single size becomes the factor itself, 1
    /// and then 0.5 although it began as 2, while a range has both ends multiplied: 1 and 3 become
    /// 0.5 and 1.5.
    /// </summary>
    [Fact]
    public void SetScale_from_a_script_scales_speed_and_size_by_scaling_mode()
    {
        using var e = new TestEngine();
        var fx = new GameObject("fx");
        var local = Particles(fx, ParticleSystemScalingMode.Local, 2f);
        var shapeOne = Particles(fx, ParticleSystemScalingMode.Shape, 2f);
        var shapeTwo = Particles(fx, ParticleSystemScalingMode.Shape, new MinMaxCurve(1f, 3f));
        var size = fx.AddComponent<UIEffectParticlesSize>();
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State["size"] = size;
        c.State.DoString("size:SetScale(360)");
        Assert.Equal(4f, local.main.startSpeedMultiplier, 4);
        Assert.Equal(Vector3.One, local.transform.localScale);
        Assert.Equal(1f, shapeOne.main.startSize.constant, 4);
        Assert.Equal((1f, 3f), (shapeTwo.main.startSize.constantMin, shapeTwo.main.startSize.constantMax));
        c.State.DoString("size:SetScale(180)");
        Assert.Equal(2f, local.main.startSpeedMultiplier, 4);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), local.transform.localScale);
        Assert.Equal(0.5f, shapeOne.main.startSize.constant, 4);
        Assert.Equal((0.5f, 1.5f), (shapeTwo.main.startSize.constantMin, shapeTwo.main.startSize.constantMax));
        // The using statement ends only the engine; the Lua client is reached through a static and
        // needs its own end.
        LuaClient.Instance?.Destroy();
    }

    [Theory]
    [InlineData(UIDrawCall.Clipping.SoftClip, true)]
    [InlineData(UIDrawCall.Clipping.None, false)]
    public void A_clipper_clips_the_effects_of_a_soft_panel_and_fails_on_any_other(UIDrawCall.Clipping clipping, bool clips)
    {
        using var e = new TestEngine();
        var go = new GameObject("panel");
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = clipping;
        // Centre (10, 0) and size (100, 50) give the edges 10 - 50 = -40, 0 - 25 = -25, 10 + 50 =
        // 60 and 0 + 25 = 25, the order in which curClipArea is expected below.
        panel.baseClipRegion = new Vector4(10, 0, 100, 50);
        var w = new GameObject("w");
        w.transform.SetParent(go.transform, false);
        var t = w.AddComponent<UITexture>();
        t.mainTexture = Texture2D.whiteTexture;
        t.SetDimensions(10, 10);
        var fxGo = new GameObject("fx");
        fxGo.transform.SetParent(go.transform, false);
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.transform.SetParent(fxGo.transform, false);
        r.sharedMaterial = new Material(Shader.Find("Unlit/Transparent"));
        var fx = fxGo.AddComponent<UIEffect>();
        fx.widgetInFrontOfMe = t;
        go.AddComponent<EffectClipper>();
        e.Step(3);
        t.color = Color.red;
        e.Step(2);
        // Taken from the renderer after the steps, not from the set-up, so that the keyword is
        // checked on the material the renderer holds by then.
        var inst = r.sharedMaterials[0]!;
        Assert.Equal(clips, fx.isClip);
        Assert.Equal(clips, inst.IsKeywordEnabled("CLIP_ON_UI"));
        if (clips) Assert.Equal(new Vector4(-40, -25, 60, 25), fx.curClipArea);
        else Assert.Contains(e.Log.Messages, m => m.message.Contains("Don't need to clip"));
    }
}
