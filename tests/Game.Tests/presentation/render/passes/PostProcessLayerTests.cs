/*
 * Checks the camera layer that scales the render resolution, blanks and restores the main camera,
 * and plays water waves. Each test calls Layer() once for a main camera carrying the layer, inside
 * an engine of 640x360 held by RenderKit, which also clears the layer's static instance. Effects
 * that run over time move on only when the engine is stepped, so the wave is checked between
 * steps.
 */
using Engine;
using Xunit;

namespace Game.Tests.presentation.render.passes;

public sealed class PostProcessLayerTests : IDisposable
{
    readonly RenderKit _kit = new(width: 640, height: 360);

    public void Dispose() => _kit.Dispose();

    static PostProcessLayer Layer() => RenderKit.Camera("main", Color.blue, main: true).gameObject.AddComponent<PostProcessLayer>();

    [Fact]
    public void The_ratio_is_one_without_a_layer_and_before_a_resolution_and_then_follows_the_applied_scale()
    {
        Assert.Equal(1f, PostProcessLayer.GetRatio());
        var layer = Layer();
        Assert.Same(layer, PostProcessLayer.instance);
        Assert.Equal(1f, PostProcessLayer.GetRatio());
        Assert.Equal((640, 360), (layer.GetCurResWidth(), layer.GetCurResHeight()));
        Assert.False(layer.GetIsOpenResolution());
    }

    // screen 640x360: the reference height and the highest height start at 360, the render scale at most 1
    [Theory]
    [InlineData(0, 0f, false, 180, 180, 320, 0.5f)]
    [InlineData(0, 0f, false, 720, 360, 640, 1f)]
    [InlineData(1080, 2f, false, 20, 20, 12, 0.1f)]
    [InlineData(1080, 2f, true, 720, 720, 427, 0.6666667f)]
    [InlineData(2000, 3f, true, 1440, 1440, 853, 1.3333334f)]
    public void Resolutions_set_the_height_the_width_and_a_clamped_render_scale(int refHeight, float maxScale, bool raiseMax, int asked, int height, int width, float scale)
    {
        // The width is 640 * height / reference and the scale is height / reference, held at 0.1
        // or more: 20 / 1080 gives a width of 11.85, rounded to 12, and a scale of 0.0185, raised
        // to 0.1. A reference of 2000 counts as 1080 here, since 1440 / 1080 = 1.3333. Without
        // raiseMax, 720 is cut to 360.
        var layer = Layer();
        if (refHeight > 0) layer.ResolutuonCorrection(refHeight, maxScale);
        layer.SetMainCameraResolution(asked, raiseMax);
        Assert.True(layer.GetIsOpenResolution());
        Assert.Equal(height, layer.GetMainCameraResolution());
        Assert.Equal(width, layer.GetMainCameraWidth());
        Assert.Equal(scale, GraphicsSettings.renderPipelineAsset.renderScale, 4);
        Assert.Equal(1f / scale, PostProcessLayer.GetRatio(), 4);
    }

    [Fact]
    public void The_main_camera_is_blanked_only_after_it_was_recorded_and_comes_back_with_the_pipeline_texture_settings()
    {
        var layer = Layer();
        var cam = Engine.Camera.main!;
        cam.cullingMask = 0x13;
        var data = cam.GetUniversalAdditionalCameraData();
        // Nothing is recorded yet, so blanking must leave the mask alone: there would be nothing
        // to restore it from.
        layer.MainCameraDisabledRender();
        Assert.Equal(0x13, cam.cullingMask);

        // The reset takes the texture flags from the pipeline asset: depth is switched on here and
        // must come back true.
        GraphicsSettings.renderPipelineAsset.supportsCameraDepthTexture = true;
        layer.RecordMainCameraData();
        layer.MainCameraDisabledRender();
        Assert.Equal((0, CameraClearFlags.SolidColor, false), (cam.cullingMask, cam.clearFlags, data.renderPostProcessing));
        Assert.Equal(0f, cam.backgroundColor.a);
        layer.ResetMainCameraData();
        Assert.Equal((0x13, Color.blue, true, true, false), (cam.cullingMask, cam.backgroundColor, data.renderPostProcessing, data.requiresDepthTexture, data.requiresColorTexture));
    }

    [Fact]
    public void The_entry_wave_needs_its_quality_switch_and_a_skill_wave_runs_for_its_time()
    {
        var layer = Layer();
        layer.PlayEnterImageEffect();
        Assert.Null(layer.waterWave);

        layer.PlayWaterWaveEffect(12f, -3f, 0.4f, 0.2f, new Vector4(0.3f, 0.6f, 0, 0), 0.35f, 2f);
        var wave = layer.waterWave!;
        Assert.True(wave.active);
        Assert.All(wave.parameters, p => Assert.True(p.overrideState));
        Assert.Equal((12f, 0.2f), (wave.distance.value, wave.waveWidth.value));
        _kit.E.Step(2);
        var uber = PostProcessLayer.UberMat!;
        Assert.True(uber.IsKeywordEnabled("_WATER_WAVE"));
        Assert.Equal(0.4f, wave.curWaveDis.value, 3);
        // A step is 0.1 s, so a wave of 0.35 s still runs after two steps and is over after five.
        _kit.E.Step(3);
        Assert.False(wave.active);
        Assert.False(uber.IsKeywordEnabled("_WATER_WAVE"));
    }
}
