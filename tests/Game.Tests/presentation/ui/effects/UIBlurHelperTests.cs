/*
 * Checks blurred screen captures that are requested, fetched and released by name. The constructor
 * sets up a UI system, a main camera with a post-process layer and a camera stack in which that
 * camera is last. A request prepares a texture and switches the helper on, and the next frame
 * makes the capture and switches it off again. The helper, its copy material and its capture
 * counter are static, so they are reset around each test.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.effects;

/// <summary>Blurred captures for window backgrounds, requested by name from a script.</summary>
public sealed class UIBlurHelperTests : IDisposable
{
    readonly TestEngine _e = new(width: 1280, height: 720);
    readonly Camera _cam;

    /// <summary>
    /// UIKit.Reset clears PostProcessLayer.instance, so it must run before the layer is added, and
    /// the stack manager is reset before the camera enters its stack.
    /// </summary>
    public UIBlurHelperTests()
    {
        UIKit.Reset();
        new GameObject("uiroot").AddComponent<UISys>();
        var go = new GameObject("main camera");
        _cam = go.AddComponent<Camera>();
        go.AddComponent<PostProcessLayer>();
        CameraStackManager.ResetForTests();
        LastOfTheStack(_cam);
        UIBlurHelper.captures = 0;
    }

    public void Dispose()
    {
        if (UIBlurHelper.instance is { } h) Engine.Object.DestroyImmediate(h);
        UIBlurHelper.copyMat = null;
        CameraStackManager.ResetForTests();
        LuaClient.Instance?.Destroy();
        UIKit.Reset();
        _e.Dispose();
    }

    // the blur runs after the last camera of the base camera's stack: a base that draws nothing holds this one last
    internal static void LastOfTheStack(Camera cam)
    {
        // The given camera is the stack's sole entry and therefore its last; one added after it
        // would take that place.
        var holder = new GameObject("base").AddComponent<Camera>();
        holder.enabled = false;
        var data = holder.GetUniversalAdditionalCameraData();
        CameraStackManager.Instance.SetBaseCameraData(data);
        data.cameraStack.Add(cam);
    }

    /// <summary>
    /// The request stops early: no texture exists under the name and no name is left waiting for a
    /// capture.
    /// </summary>
    [Fact]
    public void Without_the_copy_shader_a_request_makes_only_the_blur_material()
    {
        UIBlurHelper.UpdateRenderTexture("bag_bg");
        Assert.NotNull(UIBlurHelper.material);
        Assert.Null(UIBlurHelper.GetRenderTexture("bag_bg"));
        Assert.Null(UIBlurHelper.updateRTname);
    }

    [Fact]
    public void Requests_make_one_downsampled_texture_and_one_capture_per_frame_and_release_by_name()
    {
        // Has to precede the first request, which creates no texture without this shader.
        PostProcessLayer.instance!.processResource.shaders.Add(Shader.Register("Hidden/UIBlurCopy"));
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State.DoString("UIBlurHelper.UpdateRenderTexture('bag_bg') UIBlurHelper.UpdateRenderTexture('bag_bg')");
        var rt = UIBlurHelper.GetRenderTexture("bag_bg")!;
        // Half of the 1280 by 720 screen in each direction.
        Assert.Equal((640, 360), (rt.width, rt.height));
        Assert.True(UIBlurHelper.instance!.enabled);
        _e.Step();
        Assert.Equal(1, UIBlurHelper.captures);
        Assert.False(UIBlurHelper.instance.enabled);
        Assert.False(GraphicsSettings.renderPipelineAsset.m_OverlayCameraRenderTarget);
        // The helper switched itself off after the capture, so idle frames don't raise the count.
        _e.Step(2);
        Assert.Equal(1, UIBlurHelper.captures);

        // a name is a key, never a path; releasing one leaves the others
        c.State.DoString("UIBlurHelper.UpdateRenderTexture('../role_bg')");
        _e.Step();
        Assert.Equal(2, UIBlurHelper.captures);
        c.State.DoString("UIBlurHelper.ReleaseRenderTexture('bag_bg')");
        Assert.Null(UIBlurHelper.GetRenderTexture("bag_bg"));
        var other = UIBlurHelper.GetRenderTexture("../role_bg")!;
        Assert.True(other);
        // Destroying the helper also frees the textures nobody released, and a later lookup gives
        // null, not a dead texture.
        Engine.Object.DestroyImmediate(UIBlurHelper.instance);
        Assert.False(other);
        Assert.Null(UIBlurHelper.GetRenderTexture("../role_bg"));
    }
}
