/*
 * Tests widget buttons, their scale and sound companions, and grouped toggles by moving a
 * simulated pointer over them. Each test creates a TestEngine and a UIKit, adds widgets with
 * colliders, and lets UIPointer deliver the moves and clicks. Colour, scale and fade effects run
 * over time, so the tests step 0.1-second frames before reading final values. The sound hook is
 * static and has to be reset when its test ends.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UIButtonTests
{
    static (UIButton button, QuadWidget w) MakeButton(UIKit kit, string name, float x = 0)
    {
        var w = UIKit.Add<QuadWidget>(kit.Root, name, w: 80, h: 40, x: x);
        UIKit.Collide(w);
        var b = w.gameObject.AddComponent<UIButton>();
        b.hover = Color.green;
        b.pressed = Color.red;
        b.disabledColor = Color.grey;
        // With frames of 0.1 seconds a colour change takes about two frames, so the tests step
        // three before comparing colours.
        b.duration = 0.2f;
        return (b, w);
    }

    [Fact]
    public void A_button_colours_by_state_runs_its_click_list_and_ignores_clicks_while_disabled()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var kit = new UIKit(360);
        var (button, w) = MakeButton(kit, "ok");
        int clicks = 0;
        UIButton? during = null;
        EventDelegate.Add(button.onClick, () =>
        {
            clicks++;
            // UIButton.current is set while the click list runs and is null again afterwards, so
            // it has to be captured inside the callback.
            during = UIButton.current;
        });
        // an entry named by object and method, as lists set up in data name their handlers
        var counter = w.gameObject.AddComponent<ClickCounter>();
        button.onClick.Add(new EventDelegate(counter, "Hit"));
        // ClickCounter has no such method. The failed entry is logged as an error, and the other
        // entries still run once each.
        button.onClick.Add(new EventDelegate(counter, "Missing"));
        var p = new UIPointer(e);
        // The button covers x -40 to 40 and y -20 to 20, so this point is well off it and the
        // normal colour shows.
        p.MoveTo(300, 170, 2);
        Assert.Equal(Color.white, w.color);

        p.MoveTo(0, 0, 4); // hover, and the colour tween has run out
        Assert.Equal(UIButtonColor.State.Hover, button.state);
        Assert.Equal(Color.green, w.color);
        p.Press(0, 0);
        e.Step(3);
        Assert.Equal(Color.red, w.color);
        p.Release();
        Assert.Equal(UIButtonColor.State.Hover, button.state);
        Assert.Equal(1, clicks);
        Assert.Equal(1, counter.Count);
        Assert.Contains(e.Log.Errors, m => m.Contains("Missing"));
        Assert.Same(button, during);
        Assert.Null(UIButton.current);

        // the default colour shows at once when changed in the normal state
        p.MoveTo(300, 170, 3);
        button.defaultColor = Color.blue;
        button.UpdateColor(true);
        Assert.Equal(Color.blue, w.color);

        button.isEnabled = false;
        e.Step(3);
        Assert.Equal(Color.grey, w.color);
        p.Click(0, 0);
        Assert.Equal(1, clicks);
        // The pointer leaves before the button is enabled again, so the expected state is Normal
        // and not Hover.
        p.MoveTo(300, 170);
        button.isEnabled = true;
        Assert.Equal(UIButtonColor.State.Normal, button.state);
        e.Step(3);
        Assert.Equal(Color.blue, w.color);
        p.Click(0, 0);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Press_scale_grows_while_held_and_the_click_sound_goes_through_the_hook()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var kit = new UIKit(360);
        var (button, w) = MakeButton(kit, "ok");
        var scale = w.gameObject.AddComponent<UIButtonScale>();
        scale.pressed = new Vector3(1.2f, 1.2f, 1f);
        // After the release the pointer is still over the button, so the scale settles at the
        // hover value; a hover of one makes that the normal size.
        scale.hover = Vector3.One;
        var sound = w.gameObject.AddComponent<UIPlaySound>();
        sound.audioClip = AudioClip.Create("click", 441, 1, 44100, false);
        sound.volume = 0.5f;
        var played = new List<(string, float)>();
        // The hook replaces audible output with a record of clip name and volume. It outlives the
        // engine instance, hence the reset in the finally block.
        UIPlaySound.playHook = (clip, vol, pitch) => played.Add((clip.name, vol));
        try
        {
            var p = new UIPointer(e);
            p.MoveTo(0, 0);
            p.Press(0, 0);
            e.Step(3);
            Assert.Equal(1.2f, w.transform.localScale.X, 4);
            p.Release();
            e.Step(3);
            Assert.Equal(1f, w.transform.localScale.X, 4);
            Assert.Equal(new[] { ("click", 0.5f) }, played);

            button.isEnabled = false;
            // Disabling the button silences the sound component on the same object too, so the
            // list keeps its one entry.
            p.Click(0, 0);
            Assert.Single(played);
        }
        finally
        {
            UIPlaySound.playHook = null;
        }
    }

    [Fact]
    public void Toggles_in_a_group_act_as_radio_buttons_and_notify_each_change()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var kit = new UIKit(360);
        var toggles = new List<UIToggle>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The three toggles sit at x -100, 0 and 100, each 60 wide, so a click at one centre
            // cannot touch a neighbour.
            var w = UIKit.Add<QuadWidget>(kit.Root, "t" + i, w: 60, h: 40, x: -100 + i * 100);
            UIKit.Collide(w);
            var check = UIKit.Add<QuadWidget>(w.gameObject, "check", depth: 1, w: 20, h: 20);
            var t = w.gameObject.AddComponent<UIToggle>();
            t.group = 7;
            t.activeSprite = check;
            t.startsActive = i == 0;
            EventDelegate.Add(t.onChange, () => changes.Add($"{UIToggle.current!.name}={UIToggle.current.value}"));
            toggles.Add(t);
        }
        var lonerWidget = UIKit.Add<QuadWidget>(kit.Root, "loner", w: 60, h: 40, y: 100);
        UIKit.Collide(lonerWidget);
        // No group is assigned here, so this toggle is independent of the three above.
        var loner = lonerWidget.gameObject.AddComponent<UIToggle>();
        e.Step();
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.value));
        Assert.Equal(1f, toggles[0].activeSprite!.alpha);
        Assert.Equal(0f, toggles[1].activeSprite!.alpha);
        Assert.Same(toggles[0], UIToggle.GetActiveToggle(7));
        // Discards anything reported while the starting states were applied, leaving just the
        // changes caused by clicks.
        changes.Clear();

        var p = new UIPointer(e);
        p.Click(0, 0); // the middle one
        e.Step(3);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.value));
        // The toggle losing the choice reports before the one gaining it; code listening to
        // onChange can see a moment between the two reports.
        Assert.Equal(new[] { "t0=False", "t1=True" }, changes);
        Assert.Equal(0f, toggles[0].activeSprite!.alpha, 3); // faded out
        Assert.Equal(1f, toggles[1].activeSprite!.alpha, 3);

        // clicking the switched-on one keeps it on: a group has one choice
        changes.Clear();
        p.Click(0, 0);
        Assert.True(toggles[1].value);
        Assert.Empty(changes);

        // unless the group may have none
        toggles[1].optionCanBeNone = true;
        p.Click(0, 0);
        Assert.False(toggles[1].value);
        Assert.Null(UIToggle.GetActiveToggle(7));

        // a validator can refuse; a toggle outside any group just flips
        toggles[2].validator = _ => false;
        p.Click(100, 0);
        Assert.False(toggles[2].value);
        p.Click(0, 100);
        Assert.True(loner.value);
        p.Click(0, 100);
        Assert.False(loner.value);
    }
}

/// <summary>
/// Counts calls to a private method that the button's click list finds by its name, "Hit". Renaming
/// the method breaks that string lookup without a compile error.
/// </summary>
public class ClickCounter : MonoBehaviour
{
    public int Count;

    void Hit() => Count++;
}
