/*
 * Checks three parts of the render pipeline by stepping a test engine and reading what a frame
 * leaves behind. Volumes end up in the volume manager's stack and from there in the post-process
 * material; command buffers leave shader globals, pixels and recorded steps; a render texture that
 * can't be made leaves one error and no steps. Command buffers and volume changes take effect only
 * when a camera renders, so each check follows a step.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

public class VolumeAndCommandTests
{
    static Volume Global(float intensity, float priority, float weight)
    {
        var profile = new VolumeProfile();
        profile.Add<Vignette>().intensity.Override(intensity);
        var v = new GameObject("volume").AddComponent<Volume>();
        v.sharedProfile = profile;
        v.priority = priority;
        v.weight = weight;
        return v;
    }

    [Fact]
    public void Volumes_blend_by_priority_and_weight_and_a_local_one_counts_only_around_the_camera()
    {
        using var e = new TestEngine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.GetUniversalAdditionalCameraData().renderPostProcessing = true;
        // the higher priority goes last: 0.2 then half way to 0.6
        Global(0.6f, 1, 0.5f);
        // Made second but with the lower priority, so creation order can't pass for priority. By
        // priority the blend is 0.2, then 0.2 + (0.6 - 0.2) × 0.5 = 0.4; in creation order the
        // full-weight 0.2 would come last and give 0.2.
        Global(0.2f, 0, 1f);
        var local = new GameObject("local");
        local.transform.position = new Vector3(50, 0, 0);
        // The box reaches from x = 45 to 55, so the camera at the origin is outside it and this
        // volume, despite the highest priority, adds nothing to the first frame.
        local.AddComponent<BoxCollider>().size = new Vector3(10, 10, 10);
        var lp = new VolumeProfile();
        lp.Add<Vignette>().intensity.Override(1f);
        var lv = local.AddComponent<Volume>();
        lv.isGlobal = false;
        lv.priority = 5;
        lv.sharedProfile = lp;

        e.Step();
        var stack = VolumeManager.instance.stack;
        var vig = stack.GetComponent<Vignette>();
        Assert.Equal(0.4f, vig.intensity.value, 4);
        // No profile overrides the smoothness, so the stack must hold its default and say that it
        // is not overridden.
        Assert.Equal(0.2f, vig.smoothness.value, 4);
        Assert.False(vig.smoothness.overrideState);
        var uber = GraphicsSettings.renderPipelineAsset.scriptableRenderer.postProcessPass.uberMaterial;
        Assert.True(uber.IsKeywordEnabled("_VIGNETTE"));
        Assert.False(uber.IsKeywordEnabled("_BLOOM"));
        Assert.Equal(0.4f, uber.GetFloat("_VignetteIntensity"), 4);

        // Inside the box the local volume is applied last, at full weight, and its 1 replaces the
        // 0.4. The stack fetched earlier is updated in place, so it is not fetched again.
        cam.transform.position = new Vector3(50, 0, 0);
        e.Step();
        Assert.Equal(1f, stack.GetComponent<Vignette>().intensity.value, 4);
        // the volume's own profile is a copy: changing it leaves the shared one alone
        lv.profile!.TryGet<Vignette>(out var own);
        own.intensity.value = 0.5f;
        Assert.True(lp.TryGet<Vignette>(out var shared));
        Assert.Equal(1f, shared.intensity.value);
        // A profile holds at most one component of a type, and a second Add throws.
        Assert.Throws<InvalidOperationException>(() => lp.Add<Vignette>());
    }

    [Fact]
    public void A_command_buffer_runs_its_targets_clears_and_blits_in_order_and_temporaries_go_back_after_the_camera()
    {
        using var e = new TestEngine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var result = new RenderTexture(8, 8, 0) { name = "result" };
        var tempId = Shader.PropertyToID("_Temp");
        // These calls only record commands. Nothing is allocated or drawn until the camera reaches
        // the event during the step, so the globals and pixels are checked after it.
        var cmd = new CommandBuffer { name = "effects" };
        cmd.GetTemporaryRT(tempId, 16, 16);
        cmd.SetRenderTarget(tempId);
        cmd.ClearRenderTarget(true, true, Color.red);
        cmd.Blit(tempId, result);
        cmd.SetGlobalTexture("_Result", result);
        cmd.EnableShaderKeyword("_FROM_BUFFER");
        cmd.ReleaseTemporaryRT(tempId);
        cam.AddCommandBuffer(CameraEvent.BeforeForwardAlpha, cmd);
        e.Step();
        Assert.Same(result, Shader.GetGlobalTexture("_Result"));
        Assert.True(Shader.IsKeywordEnabled("_FROM_BUFFER"));
        // ReadPixels copies from the active render texture, so the target is made active for the
        // read and reset afterwards.
        RenderTexture.active = result;
        var read = new Texture2D(8, 8, TextureFormat.RGBA32, false);
        read.ReadPixels(new Rect(0, 0, 8, 8), 0, 0);
        RenderTexture.active = null;
        Assert.Equal((Color32)Color.red, (Color32)read.GetPixel(3, 3));
        Assert.Equal(new[] { "effects" }, e.Backend.LastSteps.Where(s => s.Kind == "CommandBuffer").Select(s => s.Name));

        // the pool hands the released temporary out again
        var again = RenderTexture.GetTemporary(16, 16);
        Assert.Equal("TempBuffer", again.name);
        RenderTexture.ReleaseTemporary(again);
        Assert.Same(again, RenderTexture.GetTemporary(16, 16));
        RenderTexture.ReleaseTemporary(again);
        // With the buffer removed, no later frame asks for a temporary of this size, which lets
        // the pooled one grow stale.
        cam.RemoveCommandBuffer(CameraEvent.BeforeForwardAlpha, cmd);
        e.Step();
        Assert.DoesNotContain(e.Backend.LastSteps, s => s.Kind == "CommandBuffer");
        // and lets it go once it has lain unused for a while
        e.Step(RenderTexture.StaleFrames + 2);
        // The engine object converts to false once it is destroyed, although the C# reference
        // still exists.
        Assert.False(again);
    }

    [Fact]
    public void A_render_texture_that_cannot_be_made_says_so_once_and_draws_nothing()
    {
        using var e = new TestEngine();
        var huge = new RenderTexture(20000, 64, 0) { name = "huge" };
        Assert.False(huge.Create());
        Assert.False(huge.Create());
        Assert.False(huge.IsCreated());
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.targetTexture = huge;
        e.Step(2);
        // Two direct calls and two frames have met the failed texture by now, yet the log holds
        // one error for it.
        Assert.Single(e.Log.Errors, m => m.Contains("RenderTexture 'huge' (20000x64"));
        // the camera is left out rather than drawn over the screen
        Assert.Empty(e.Backend.LastSteps);
    }
}
