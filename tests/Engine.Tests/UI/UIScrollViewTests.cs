using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UIScrollViewTests
{
    /// <summary>A vertical list of 50-high rows in a 200 × 200 clipped view at the screen's centre.</summary>
    sealed class ListKit
    {
        public readonly UIKit Kit = new(360);
        public readonly UIPanel Panel;
        public readonly UIScrollView View;
        public readonly List<QuadWidget> Rows = new();

        public ListKit(int rows, UIScrollView.Movement movement = UIScrollView.Movement.Vertical)
        {
            var go = new GameObject("view") { layer = UIKit.UILayer };
            go.transform.SetParent(Kit.Root.transform, false);
            Panel = go.AddComponent<UIPanel>();
            Panel.depth = 1;
            Panel.clipping = UIDrawCall.Clipping.SoftClip;
            Panel.baseClipRegion = new Vector4(0, 0, 200, 200);
            View = go.AddComponent<UIScrollView>();
            View.movement = movement;
            for (int i = 0; i < rows; i++)
            {
                var w = UIKit.Add<QuadWidget>(go, "row" + i, w: 180, h: 50, y: 75 - i * 50);
                UIKit.Collide(w);
                w.gameObject.AddComponent<UIDragScrollView>();
                Rows.Add(w);
            }
        }

        public float Y => View.transform.localPosition.Y;
        public void AssertInStep() => Assert.Equal(0f, Y + Panel.clipOffset.Y, 3); // content moves, the window stays
    }

    [Fact]
    public void A_released_drag_coasts_on_its_momentum_slowing_down_until_it_stops()
    {
        using var e = new TestEngine(frameDelta: 1f / 60f);
        var k = new ListKit(10);
        int stopped = 0, started = 0, finished = 0;
        k.View.onStoppedMoving = () => stopped++;
        k.View.onDragStarted = () => started++;
        k.View.onDragFinished = () => finished++;
        var p = new UIPointer(e);
        e.Step();
        p.Drag(new Vector2(0, -40), new Vector2(0, 80), steps: 6, release: false);
        Assert.True(k.View.isDragging);
        Assert.Equal(Vector3.Zero, k.View.pressStartPosition);
        // the first step only passes the drag threshold; the other five move the content with the finger
        Assert.Equal(100f, k.Y, 2);
        k.AssertInStep();
        p.Release();
        Assert.Equal((1, 1), (started, finished));

        var steps = new List<float>();
        float last = k.Y;
        for (int i = 0; i < 240 && stopped == 0; i++)
        {
            e.Step();
            steps.Add(k.Y - last);
            last = k.Y;
        }
        Assert.Equal(1, stopped);
        Assert.True(steps[0] > 1f, $"coasts on: {steps[0]}");
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i] <= steps[i - 1] + 1e-4f, $"slows down at {i}");
        Assert.True(k.Y > 120f && k.Y <= 300f, $"ends at {k.Y}");
        k.AssertInStep();
        Assert.Equal(Vector3.Zero, k.View.currentMomentum);
    }

    [Fact]
    public void Pulled_past_the_top_the_content_follows_at_half_speed_and_springs_back_on_release()
    {
        using var e = new TestEngine(frameDelta: 1f / 60f);
        var k = new ListKit(10);
        var p = new UIPointer(e);
        e.Step();
        p.Drag(new Vector2(0, 40), new Vector2(0, -80), steps: 6, release: false);
        Assert.True(k.Y < -40f && k.Y > -100f, $"pulled to {k.Y}"); // beyond the edge the drag counts half
        p.Release();
        var spring = k.View.GetComponent<SpringPanel>();
        Assert.NotNull(spring);
        Assert.True(spring.enabled);
        Assert.Equal(Vector3.Zero, spring.target);
        float before = k.Y;
        e.Step(5);
        Assert.True(k.Y > before);
        e.Step(120);
        Assert.False(spring.enabled);
        Assert.Equal(0f, k.Y, 3);
        k.AssertInStep();
    }

    [Fact]
    public void After_the_content_shrinks_restricting_brings_it_back_into_the_view()
    {
        using var e = new TestEngine(frameDelta: 1f / 60f);
        var k = new ListKit(10);
        e.Step();
        k.View.SetDragAmount(0f, 1f, false); // the bottom: rows 6..9 show
        Assert.Equal(300f, k.Y, 2);
        k.AssertInStep();
        for (int i = 4; i < 10; i++) k.Rows[i].gameObject.SetActive(false);
        Assert.False(k.View.RestrictWithinBounds(true)); // still measured with the old rows
        k.View.InvalidateBounds();
        Assert.True(k.View.RestrictWithinBounds(true));
        Assert.Equal(0f, k.Y, 2);
        k.AssertInStep();

        // by the spring, when not instant
        for (int i = 4; i < 10; i++) k.Rows[i].gameObject.SetActive(true);
        k.View.InvalidateBounds();
        k.View.SetDragAmount(0f, 1f, false);
        for (int i = 2; i < 10; i++) k.Rows[i].gameObject.SetActive(false);
        k.View.InvalidateBounds();
        Assert.True(k.View.RestrictWithinBounds(false));
        e.Step(120);
        // two rows (100 high) in a 200-high view: the content's top meets the view's top
        Assert.Equal(0f, k.Y, 2);
        k.AssertInStep();
    }

    [Fact]
    public void Scroll_bars_follow_the_content_measure_the_real_height_and_move_it_back()
    {
        using var e = new TestEngine(frameDelta: 1f / 60f);
        var k = new ListKit(10);
        var barGo = UIKit.Add<QuadWidget>(k.Kit.Root, "bar", w: 10, h: 200, x: 120);
        var thumb = UIKit.Add<QuadWidget>(barGo.gameObject, "thumb", depth: 1, w: 10, h: 200);
        var bar = barGo.gameObject.AddComponent<UIScrollBar>();
        bar.backgroundWidget = barGo;
        bar.foregroundWidget = thumb;
        bar.fillDirection = UIProgressBar.FillDirection.TopToBottom;
        k.View.verticalScrollBar = bar;
        k.View.showScrollBars = UIScrollView.ShowCondition.Always;
        e.Step();
        k.View.ResetPosition();
        Assert.Equal(0f, bar.value, 3);
        Assert.Equal(0.4f, bar.barSize, 3); // 200 of 500 show
        // the thumb covers the top 40% of the bar
        Assert.Equal(20f, thumb.transform.localPosition.Y + thumb.localCorners[0].Y, 1);

        k.View.SetDragAmount(0f, 1f, false);
        k.View.UpdateScrollbars(true);
        Assert.Equal(1f, bar.value, 3);

        // a recycled list: only the live rows exist, the scroll bar measures the whole list
        k.View.ResetPosition();
        k.View.realContentHeight = 1000f;
        k.View.UpdateScrollbars(true);
        Assert.Equal(0.2f, bar.barSize, 3);

        // moving the bar moves the content
        k.View.realContentHeight = 0f;
        k.View.UpdateScrollbars(true);
        bar.value = 0.5f;
        Assert.Equal(150f, k.Y, 1);
        k.AssertInStep();
    }

    [Fact]
    public void The_wheel_scrolls_a_view_and_content_that_fits_does_not_drag_when_so_set()
    {
        using var e = new TestEngine(frameDelta: 1f / 60f);
        var k = new ListKit(10);
        e.Step();
        k.View.Scroll(-1f);
        e.Step(60);
        Assert.True(k.Y > 1f, $"wheel moved {k.Y}");
        k.AssertInStep();

        var small = new ListKit(3);
        small.View.disableDragIfFits = true;
        small.Panel.transform.localPosition = new Vector3(-1000, 0, 0);
        e.Step();
        small.View.Press(true);
        Assert.False(small.View.isDragging);
        small.View.Press(false);
        Assert.Equal(0f, small.Y);

        // content that shrinks to fit while held: the release still lets go
        var shrinking = new ListKit(10);
        shrinking.View.disableDragIfFits = true;
        shrinking.Panel.transform.localPosition = new Vector3(1000, 0, 0);
        e.Step();
        shrinking.View.Press(true);
        for (int i = 2; i < 10; i++) shrinking.Rows[i].gameObject.SetActive(false);
        shrinking.View.Press(false);
        for (int i = 2; i < 10; i++) shrinking.Rows[i].gameObject.SetActive(true);
        shrinking.View.MoveRelative(new Vector3(0, 30, 0));
        shrinking.View.Press(true); // a new press is a press again
        Assert.Equal(30f, shrinking.View.pressStartPosition.Y);
    }

    [Fact]
    public void Centre_on_child_springs_the_nearest_child_into_the_middle_of_the_view()
    {
        using var e = new TestEngine(frameDelta: 1f / 60f);
        var k = new ListKit(0, UIScrollView.Movement.Horizontal);
        var content = new GameObject("content") { layer = UIKit.UILayer };
        content.transform.SetParent(k.View.transform, false);
        for (int i = 0; i < 5; i++) UIKit.Add<QuadWidget>(content, "page" + i, w: 200, h: 200, x: i * 200);
        var centre = content.AddComponent<UICenterOnChild>();
        GameObject? centred = null;
        centre.onCenter = go => centred = go;
        e.Step();
        k.View.MoveRelative(new Vector3(-230, 0, 0)); // page 1 is the nearest to the centre now
        centre.Recenter();
        e.Step(120);
        Assert.Equal("page1", centred?.name);
        Assert.Equal(-200f, k.View.transform.localPosition.X, 2);
        Assert.Equal(200f, k.Panel.clipOffset.X, 2);

        centre.CenterOn(content.transform.GetChild(3));
        e.Step(120);
        Assert.Equal(-600f, k.View.transform.localPosition.X, 2);
    }
}
