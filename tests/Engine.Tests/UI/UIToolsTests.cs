/*
 * Tests UITools.AddChild, UITools.CalculateRelativeWidgetBounds and the methods by which tweens
 * copy values to and from their object. Each test builds its own small hierarchy in a new
 * TestEngine and calls the helpers directly. No frame is stepped, so the values seen come from
 * those calls and not from a running clock. Expected numbers are in the local space of whichever
 * object the call names.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>The toolkit's helpers that the game's lists and screens build on: children made on the parent's layer,
/// widget bounds relative to an object, and tweens taking their ends from the current value.</summary>
public class UIToolsTests
{
    [Fact]
    public void Children_are_made_under_the_parent_on_its_layer_at_the_identity_pose()
    {
        using var e = new TestEngine();
        var parent = new GameObject("parent") { layer = UIKit.UILayer };
        var template = new GameObject("row");
        // A pose other than the identity, so that the checks on the copy fail if AddChild keeps
        // the template's position or scale.
        template.transform.localPosition = new Vector3(5, 6, 7);
        template.transform.localScale = new Vector3(2, 2, 2);
        // The child shows whether the layer reaches below the root of the copy.
        new GameObject("icon").transform.SetParent(template.transform, false);

        var copy = UITools.AddChild(parent, template);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal("row(Clone)", copy.name);
        Assert.Equal((Vector3.Zero, Vector3.One), (copy.transform.localPosition, copy.transform.localScale));
        // the whole copy goes to the parent's layer; the template keeps its own
        Assert.Equal(UIKit.UILayer, copy.transform.GetChild(0).gameObject.layer);
        Assert.Equal(0, template.transform.GetChild(0).gameObject.layer);

        var empty = UITools.AddChild(parent, "pool");
        Assert.Equal(("pool", UIKit.UILayer), (empty.name, empty.layer));
        Assert.Same(parent.transform, empty.transform.parent);
    }

    [Fact]
    public void Widget_bounds_relative_to_an_object_take_enabled_widgets_unless_asked_for_all()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var content = new GameObject("content") { layer = UIKit.UILayer };
        content.transform.SetParent(kit.Root.transform, false);
        content.transform.localPosition = new Vector3(30, 40, 0);
        UIKit.Add<QuadWidget>(content, "a", w: 100, h: 50, x: 0, y: 0);
        // Spans x from 190 to 210, beyond the first widget's right edge at 50, so it changes the
        // bounds whenever it is counted.
        var off = UIKit.Add<QuadWidget>(content, "b", w: 20, h: 20, x: 200, y: 0);
        off.enabled = false;

        var b = UITools.CalculateRelativeWidgetBounds(content.transform);
        // Half of 100 x 50 on each side of the origin. The content's own offset of (30, 40) does
        // not appear, because the bounds are in the content's space.
        Assert.Equal(new Vector3(-50, -25, 0), b.min);
        Assert.Equal(new Vector3(50, 25, 0), b.max);
        var all = UITools.CalculateRelativeWidgetBounds(content.transform, true);
        // The disabled widget moves the right edge to 200 + 10 = 210. The top stays at 25, since
        // that widget reaches only 10 up.
        Assert.Equal(new Vector3(210, 25, 0), all.max);
        // relative to another object: in that object's space
        var fromRoot = UITools.CalculateRelativeWidgetBounds(kit.Root.transform, content.transform);
        Assert.Equal(new Vector3(-20, 15, 0), fromRoot.min);

        // no widget: an empty box at the content's place
        var bare = new GameObject("bare");
        bare.transform.SetParent(content.transform, false);
        bare.transform.localPosition = new Vector3(1, 2, 0);
        var none = UITools.CalculateRelativeWidgetBounds(content.transform, bare.transform);
        Assert.Equal((new Vector3(1, 2, 0), Vector3.Zero), (none.center, none.size));
    }

    [Fact]
    public void Tweens_take_their_ends_from_the_current_value_and_put_it_back()
    {
        using var e = new TestEngine();
        var kit = new UIKit(360);
        var w = UIKit.Add<QuadWidget>(kit.Root, "w", w: 10, h: 10, x: 3, y: 4);
        var move = w.gameObject.AddComponent<TweenPosition>();
        var fade = w.gameObject.AddComponent<TweenAlpha>();
        var turn = w.gameObject.AddComponent<TweenRotation>();
        // The starts must be taken while these values are in place; the second set of values below
        // then becomes the ends.
        w.alpha = 0.25f;
        w.transform.localRotation = Rotation.Euler(0, 0, 30);
        move.SetStartToCurrentValue();
        fade.SetStartToCurrentValue();
        turn.SetStartToCurrentValue();
        w.transform.localPosition = new Vector3(10, 20, 0);
        w.alpha = 0.75f;
        w.transform.localRotation = Rotation.Euler(0, 0, 90);
        move.SetEndToCurrentValue();
        fade.SetEndToCurrentValue();
        turn.SetEndToCurrentValue();
        Assert.Equal((new Vector3(3, 4, 0), new Vector3(10, 20, 0)), (move.from, move.to));
        Assert.Equal((0.25f, 0.75f), (fade.from, fade.to));
        // The rotation ends are held as Euler angles in degrees, while the transform holds a
        // rotation, so they are compared to three decimals.
        Assert.Equal(30f, turn.from.Z, 3);
        Assert.Equal(90f, turn.to.Z, 3);

        // The widget stands at the end values here, so finding the start values afterwards proves
        // that each tween wrote its own back.
        move.SetCurrentValueToStart();
        fade.SetCurrentValueToStart();
        turn.SetCurrentValueToStart();
        Assert.Equal(new Vector3(3, 4, 0), w.transform.localPosition);
        Assert.Equal(0.25f, w.alpha, 4);
        Assert.Equal(30f, Rotation.ToEuler(w.transform.localRotation).Z, 3);
        move.SetCurrentValueToEnd();
        Assert.Equal(new Vector3(10, 20, 0), w.transform.localPosition);
    }
}
