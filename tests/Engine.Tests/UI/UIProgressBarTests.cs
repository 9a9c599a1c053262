using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UIProgressBarTests
{
    [Fact]
    public void Setting_the_value_refreshes_the_bar_snaps_to_steps_and_notifies_each_change()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var barGo = new GameObject("bar") { layer = UIKit.UILayer };
        barGo.transform.SetParent(kit.Root.transform, false);
        var fg = UIKit.Add<UITexture>(barGo, "fg", w: 200, h: 20);
        fg.type = UIBasicSprite.Type.Filled;
        fg.fillDirection = UIBasicSprite.FillDirection.Horizontal;
        var bar = barGo.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fg;
        var seen = new List<float>();
        EventDelegate.Add(bar.onChange, () => seen.Add(UIProgressBar.current!.value));
        e.Step();
        Assert.Equal(new[] { 1f }, seen); // the start reports the first value

        bar.value = 0.25f;
        Assert.Equal(0.25f, fg.fillAmount);
        bar.value = 0.25f; // no change, no notice
        bar.fillDirection = UIProgressBar.FillDirection.RightToLeft;
        Assert.True(fg.invert);
        bar.numberOfSteps = 5;
        bar.value = 0.3f; // snaps to 0.25: the shown value does not change
        bar.value = 0.4f;
        Assert.Equal(0.5f, bar.value);
        Assert.Equal(0.5f, fg.fillAmount);
        Assert.Equal(new[] { 1f, 0.25f, 0.5f }, seen);
        bar.value = -3f;
        Assert.Equal(0f, bar.value);
    }

    [Fact]
    public void A_plain_foreground_is_resized_from_its_start_edge_and_the_thumb_rides_on_the_value()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var barGo = new GameObject("bar") { layer = UIKit.UILayer };
        barGo.transform.SetParent(kit.Root.transform, false);
        var bg = UIKit.Add<QuadWidget>(barGo, "bg", w: 200, h: 20);
        var fg = UIKit.Add<QuadWidget>(barGo, "fg", depth: 1, w: 200, h: 20);
        var thumb = UIKit.Add<QuadWidget>(barGo, "thumb", depth: 2, w: 10, h: 30);
        var bar = barGo.AddComponent<UIProgressBar>();
        bar.backgroundWidget = bg;
        bar.foregroundWidget = fg;
        bar.thumb = thumb.transform;
        e.Step();
        var cases = new (UIProgressBar.FillDirection dir, float value, Vector4 rect, Vector2 thumbAt)[]
        {
            (UIProgressBar.FillDirection.LeftToRight, 0.25f, new(-100, -10, -50, 10), new(-50, 0)),
            (UIProgressBar.FillDirection.RightToLeft, 0.25f, new(50, -10, 100, 10), new(50, 0)),
            (UIProgressBar.FillDirection.BottomToTop, 0.5f, new(-100, -10, 100, 0), new(0, 0)),
            (UIProgressBar.FillDirection.TopToBottom, 0.5f, new(-100, 0, 100, 10), new(0, 0)),
        };
        foreach (var (dir, value, rect, thumbAt) in cases)
        {
            bar.fillDirection = dir;
            bar.value = value;
            bar.ForceUpdate();
            var c = fg.localCorners;
            var p = fg.transform.localPosition;
            Assert.Equal(rect, new Vector4(p.X + c[0].X, p.Y + c[0].Y, p.X + c[2].X, p.Y + c[2].Y));
            Assert.Equal(thumbAt.X, thumb.transform.localPosition.X, 3);
            Assert.Equal(thumbAt.Y, thumb.transform.localPosition.Y, 3);
        }
        bar.value = 0f;
        Assert.False(fg.enabled);
        bar.value = 0.5f;
        Assert.True(fg.enabled);
    }

    [Fact]
    public void A_slider_follows_presses_and_drags_on_its_background_and_steps_by_arrow_keys()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        // the usual make-up: the slider, its background and its collider on one object
        var bg = UIKit.Add<QuadWidget>(kit.Root, "slider", w: 200, h: 20);
        UIKit.Collide(bg);
        var sliderGo = bg.gameObject;
        var fg = UIKit.Add<QuadWidget>(sliderGo, "fg", depth: 1, w: 200, h: 20);
        var slider = sliderGo.AddComponent<UISlider>();
        slider.backgroundWidget = bg;
        slider.foregroundWidget = fg;
        int finished = 0;
        slider.onDragFinished = () => finished++;
        var p = new UIPointer(e);
        e.Step();

        p.Press(-50, 0);
        Assert.Equal(0.25f, slider.value, 3);
        p.MoveTo(0, 5);
        p.MoveTo(60, 5);
        Assert.Equal(0.8f, slider.value, 3);
        p.MoveTo(400, 0); // beyond the end
        Assert.Equal(1f, slider.value, 3);
        p.Release();
        Assert.Equal(1, finished);

        // the press selected the slider: arrow keys step by an eighth, or by the steps
        slider.value = 0.5f;
        p.Tap(KeyCode.LeftArrow);
        Assert.Equal(0.375f, slider.value, 4);
        slider.numberOfSteps = 3;
        p.Tap(KeyCode.RightArrow);
        Assert.Equal(1f, slider.value, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_slider_with_its_hit_box_on_its_own_object_or_on_its_background_child_follows_a_drag(bool boxOnSlider)
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        // the creator's make-up: the slider's object holds the box, its background and foreground are children
        var sliderGo = new GameObject("slider") { layer = kit.Root.layer };
        sliderGo.transform.SetParent(kit.Root.transform, false);
        var bg = UIKit.Add<QuadWidget>(sliderGo, "bg", w: 200, h: 20);
        var fg = UIKit.Add<QuadWidget>(sliderGo, "fg", depth: 1, w: 200, h: 20);
        if (boxOnSlider) sliderGo.AddComponent<UIBoxCollider>().size = new Vector3(200f, 20f, 0f);
        else UIKit.Collide(bg);
        var slider = sliderGo.AddComponent<UISlider>();
        slider.backgroundWidget = bg;
        slider.foregroundWidget = fg;
        var p = new UIPointer(e);
        e.Step();

        p.Press(-50, 0);
        Assert.Equal(0.25f, slider.value, 3);
        p.MoveTo(0, 5);
        p.MoveTo(60, 5);
        Assert.Equal(0.8f, slider.value, 3);
        p.Release();
    }
}
