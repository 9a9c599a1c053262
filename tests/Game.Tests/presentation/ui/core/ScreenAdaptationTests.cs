/*
 * Checks the components that fit pictures, widgets, sprites and cameras to the screen, and the
 * counter that blanks the main camera behind full-screen windows. A case sets the resolution
 * first, then adds a toolkit root if it needs one, and only then activates the component, because
 * the result is read straight after activation with no frame stepped. The screen size and the
 * camera counter are static, so the resets before and after each case keep them apart.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.core;

public sealed class ScreenAdaptationTests : IDisposable
{
    readonly TestEngine _e = new();

    public ScreenAdaptationTests()
    {
        GameKit.ResetCore();
        UIKit.Reset();
    }

    public void Dispose()
    {
        UIKit.Reset();
        GameKit.ResetCore();
        _e.Dispose();
    }

    // built switched off, so the fields are set before the component acts
    static T Make<T>(Action<GameObject>? before = null, Action<T>? set = null) where T : Component
    {
        var go = new GameObject(typeof(T).Name);
        go.SetActive(false);
        // Sibling components such as a sprite or camera are added here, before the adjustor
        // itself, so that it finds them when the object is switched on.
        before?.Invoke(go);
        var c = go.AddComponent<T>();
        set?.Invoke(c);
        go.SetActive(true);
        return c;
    }

    static GameObject Root(int manualWidth, int manualHeight)
    {
        var go = new GameObject("uiroot_vq");
        var r = go.AddComponent<UIRoot>();
        // Constrained fits the 1280x720 design area into the screen: at 2400x1080 the height stays
        // 720 and the visible width grows to 1600 units.
        r.scalingStyle = UIRoot.Scaling.Constrained;
        r.manualWidth = manualWidth;
        r.manualHeight = manualHeight;
        return go;
    }

    [Theory]
    [InlineData(2400, 1080, 1600, 800)]
    [InlineData(2048, 1536, 1920, 960)]
    [InlineData(1280, 720, 1440, 720)]
    public void The_full_screen_picture_covers_the_visible_area(int w, int h, int width, int height)
    {
        Screen.SetResolution(w, h, false);
        Root(1280, 720);
        var tex = Make<UITexture>();
        Make<FullScreenUIAdapter>(set: a => a.target = tex);
        // The expected sizes are the smallest 2:1 pictures that cover the visible area. 2400x1080
        // shows 1600x720, so the width decides and gives 1600x800; 2048x1536 shows 1280x960, so
        // the height decides and gives 1920x960.
        Assert.Equal((width, height), (tex.width, tex.height));
    }

    [Theory]
    [InlineData(true, 2400, 1080, -800, -360, 1600, 720)]
    [InlineData(false, 640, 360, -320, -180, 640, 360)]  // no toolkit root: the screen in pixels
    public void The_safe_area_widget_covers_the_visible_ui_area(bool root, int w, int h, int left, int bottom, int width, int height)
    {
        Screen.SetResolution(w, h, false);
        if (root) Root(1280, 720);
        var widget = Make<UISafeArea>(go => go.AddComponent<UITexture>()).widget!;
        Assert.Equal((width, height), (widget.width, widget.height));
        // The rows give the left and bottom edges, while localPosition is the centre: -800 + 1600
        // / 2 = 0 and -360 + 720 / 2 = 0.
        Assert.Equal(new Vector3(left + width / 2, bottom + height / 2, 0), widget.transform.localPosition);
    }

    [Theory]
    [InlineData(UIBasicSprite.Type.Simple, 1280, 600, 1024, 600, 1.25f)]   // wider: scaled by the ratio of ratios
    [InlineData(UIBasicSprite.Type.Simple, 800, 600, 1024, 600, 1.28f)]    // narrower
    [InlineData(UIBasicSprite.Type.Simple, 1280, 600, 2048, 600, 1f)]      // the sprite is wide enough already
    [InlineData(UIBasicSprite.Type.Sliced, 1280, 600, 1024, 600, 1f)]
    public void The_background_adjustor_scales_a_simple_sprite_only(UIBasicSprite.Type type, int w, int h, int spriteW, int spriteH, float scale)
    {
        Screen.SetResolution(w, h, false);
        var adj = Make<UIBackgroundAdjustor>(go =>
        {
            var s = go.AddComponent<UISprite>();
            s.type = type;
            s.width = spriteW;
            s.height = spriteH;
        });
        // The heights are equal, so the ratio of ratios comes down to the widths, larger over
        // smaller: 1280 / 1024 = 1.25 and 1024 / 800 = 1.28. The sliced row repeats the first
        // row's sizes, so only the type differs.
        Assert.Equal(scale, adj.transform.localScale.X, 3);
        Assert.Equal((w, h), ((int)adj.device_width, (int)adj.device_height));
    }

    [Theory]
    [InlineData(1024, 768, 1.333f, 1.333f)]  // 4:3 under the 16:9 standard
    [InlineData(2400, 1080, 1f, 1f)]         // wider devices are left alone
    public void The_camera_and_sprite_adjustors_widen_narrow_devices(int w, int h, float ortho, float spriteX)
    {
        Screen.SetResolution(w, h, false);
        var cam = Make<UICameraAdjustor>(go => go.AddComponent<Camera>().orthographicSize = 1f);
        // 16:9 divided by 4:3 is 1.333, the factor for both the camera's size and the sprite's x
        // scale. 2400x1080 is 2.22, above 1.78, so its factor stays 1.
        Assert.Equal(ortho, cam.GetComponent<Camera>()!.orthographicSize, 3);
        var sprite = Make<UISpriteAdjustor>(go => go.AddComponent<UISprite>(), s => { s.standard_width = 1920; s.standard_height = 1080; });
        Assert.Equal(spriteX, sprite.transform.localScale.X, 3);
    }

    [Fact]
    public void The_main_camera_comes_back_after_the_last_full_screen_window_and_only_counted_switches_count()
    {
        // No main camera exists yet, so switching this one on and off must leave the count at 0,
        // not at -1.
        var alone = Make<UIDisableMainCamera>();
        alone.enabled = false;
        Assert.Equal(0, UIDisableMainCamera.UseCount);
        var main = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        main.cullingMask = 0x55;
        var layer = main.gameObject.AddComponent<PostProcessLayer>();
        var a = Make<UIDisableMainCamera>();
        var b = Make<UIDisableMainCamera>();
        Assert.Equal(2, UIDisableMainCamera.UseCount);
        Assert.Equal(0, main.cullingMask);
        a.enabled = false;
        Assert.Equal(0, main.cullingMask);
        // This component is already off, so setting it again must not take away the use that b
        // still holds.
        alone.enabled = false;
        Assert.Equal(1, UIDisableMainCamera.UseCount);
        b.gameObject.SetActive(false);
        Assert.Equal(0, UIDisableMainCamera.UseCount);
        // The mask returns to the exact value it had before the first window, and only once the
        // count reaches 0.
        Assert.Equal(0x55, main.cullingMask);
    }
}
