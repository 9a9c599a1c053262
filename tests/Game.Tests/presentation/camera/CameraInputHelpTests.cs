/*
 * Feeds scripted input frames to a CameraInputHelp component and compares the gestures it raises
 * with expected lines of text. Record hooks the gesture callbacks to a log, and the backend's
 * InputScript supplies the input for each engine step. Touch tests go through PlayTouches, while
 * the desktop test scripts a mouse by changing captured variables between steps. A CameraKit has
 * to exist before any GameObject is made, because it resets the static state and builds the engine
 * that the steps run on.
 */
using System.Globalization;
using Engine;
using Game.Tests.presentation.ui.lists;
using Game.Tests.presentation.ui.widgets;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>Input frames in, the gesture log out: the touch branch (mobile platform) and the desktop's mouse.</summary>
public sealed class CameraInputHelpTests
{
    // one frame of touches: (finger, x, y, dx, dy, phase)
    public sealed record Finger(int Id, float X, float Y, float Dx, float Dy, TouchPhase Phase);

    static Touch T(Finger f) => new()
    {
        fingerId = f.Id,
        position = new Vector2(f.X, f.Y),
        deltaPosition = new Vector2(f.Dx, f.Dy),
        phase = f.Phase,
    };

    /// <summary>
    /// Assigns the callbacks instead of adding to them, so a second call on the same input sends
    /// all later gestures to the new log only. Numbers are rounded to two decimals in the invariant
    /// culture, which hides float noise and keeps the expected strings the same on every machine.
    /// </summary>
    static List<string> Record(CameraInputHelp input)
    {
        var log = new List<string>();
        string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
        input.singleMove = (x, y, _) => log.Add($"slide {N(x)} {N(y)}");
        input.zoomMove = (d, s) => log.Add($"zoom {N(d)} {s}");
        input.zoomMoveFinish = (a, b) => log.Add($"zoomEnd {a} {b}");
        input.slideMoveFinish = (x, y) => log.Add($"slideEnd {N(x)} {N(y)}");
        return log;
    }

    // the frames, then one frame without touches
    static List<string> PlayTouches(CameraKit kit, CameraInputHelp input, IEnumerable<Finger[]> frames)
    {
        var log = Record(input);
        var queue = new Queue<Finger[]>(frames);
        // The script runs once per step and takes one frame off the queue; when the queue is empty
        // it reports no touches, which is what lets an open gesture end.
        kit.Engine.Backend.InputScript = s => s.SetTouches((queue.Count > 0 ? queue.Dequeue() : Array.Empty<Finger>()).Select(T));
        // Counted before stepping, because the script empties the queue as the steps run.
        int n = queue.Count;
        kit.Engine.Step(n + 1);
        return log;
    }

    const TouchPhase B = TouchPhase.Began, M = TouchPhase.Moved, E = TouchPhase.Ended;

    /// <summary>
    /// Each row is a description, the touches of each frame and the whole expected log, so a
    /// gesture too many fails as well as a missing one. In the pinch row the fingers are 100,
    /// 100.8, 101.8 and 99.8 px apart: the 0.8 change is dropped, then +1 and -2 are logged. An end
    /// line repeats the last slide or zoom direction, as in "slideEnd 1 0" after slides of 3 and 1.
    /// </summary>
    public static TheoryData<string, Finger[][], string[]> TouchCases => new()
    {
        {
            "a 1.5 px slide from rest is in the dead zone; once started any movement passes",
            new[]
            {
                new[] { new Finger(1, 400, 100, 0, 0, B) }, new[] { new Finger(1, 401.5f, 100, 1.5f, 0, M) },
                new[] { new Finger(1, 404.5f, 100, 3, 0, M) }, new[] { new Finger(1, 405.5f, 100, 1, 0, M) },
                new[] { new Finger(1, 405.5f, 100, 0, 0, E) },
            },
            new[] { "slide 3 0", "slide 1 0", "slideEnd 1 0" }
        },
        {
            "a pinch of 0.8 px raises nothing, of 1 px zooms in; lifting ends it",
            new[]
            {
                new[] { new Finger(1, 400, 100, 0, 0, B), new Finger(2, 500, 100, 0, 0, B) },
                new[] { new Finger(1, 400, 100, 0, 0, M), new Finger(2, 500.8f, 100, 0.8f, 0, M) },
                new[] { new Finger(1, 400, 100, 0, 0, M), new Finger(2, 501.8f, 100, 1, 0, M) },
                new[] { new Finger(1, 400, 100, 0, 0, M), new Finger(2, 499.8f, 100, -2, 0, M) },
                Array.Empty<Finger>(),
            },
            new[] { "zoom 1 INTING", "zoom -2 OUTING", "zoomEnd OUTING NONE" }
        },
        {
            "the joystick's finger is left out, even over the scene: a second finger slides alone, no pinch",
            new[]
            {
                new[] { new Finger(1, 100, 100, 0, 0, B) }, new[] { new Finger(1, 110, 100, 10, 0, M) },
                new[] { new Finger(1, 400, 100, 290, 0, M), new Finger(2, 450, 200, 0, 0, B) },
                new[] { new Finger(1, 420, 100, 20, 0, M), new Finger(2, 460, 200, 10, 0, M) },
            },
            new[] { "slide 10 0", "slideEnd 10 0" }
        },
        {
            "a press that began on a button is ignored until it ends; the next press slides",
            new[]
            {
                new[] { new Finger(3, 320, 300, 0, 0, B) }, new[] { new Finger(3, 400, 250, 80, -50, M) },
                new[] { new Finger(3, 400, 250, 0, 0, E) }, Array.Empty<Finger>(),
                new[] { new Finger(4, 400, 150, 0, 0, B) }, new[] { new Finger(4, 410, 150, 10, 0, M) },
            },
            new[] { "slide 10 0", "slideEnd 10 0" }
        },
    };

    [Theory]
    [MemberData(nameof(TouchCases))]
    public void Touch_frames_give_the_gestures(string what, Finger[][] frames, string[] expected)
    {
        using var kit = new CameraKit(platform: RuntimePlatform.Android);
        Assert.True(Application.isMobilePlatform);
        // the interface: the joystick's background at the bottom left, a button at the top (screen 640 x 360)
        var ui = ListKit.Root();
        // Offsets count from the screen's centre at (320, 180): the joystick is centred on (100,
        // 100) and the button on (320, 300), which is where the ignored fingers of the cases
        // begin.
        WidgetKit.Collided(ui, "JiggleControlBG", 120, 120, -220, -80);
        WidgetKit.Collided(ui, "button", 100, 60, 0, 120);
        var input = new GameObject("input").AddComponent<CameraInputHelp>();
        // One step without touches lets the new component start before the first scripted frame.
        kit.Engine.Step();
        Assert.Equal(expected, PlayTouches(kit, input, frames));
        // The description only labels the case; this is its single use in the body.
        Assert.NotNull(what);
    }

    /// <summary>
    /// The 3 px drag is logged as 0.3, so the dead zone of 2 must be compared with the pixels and
    /// not with the reported value, or this drag would be dropped too.
    /// </summary>
    [Fact]
    public void On_the_desktop_a_drag_is_judged_in_pixels_and_a_wheel_notch_is_one_zoom_step()
    {
        using var kit = new CameraKit();
        var input = new GameObject("input").AddComponent<CameraInputHelp>();
        var log = Record(input);
        var at = new Vector2(300, 200);
        bool down = false;
        float wheel = 0f;
        kit.Engine.Backend.InputScript = s =>
        {
            s.SetMousePosition(at);
            s.SetKey(KeyCode.Mouse0, down);
            if (wheel != 0f) s.AddScroll(new Vector2(0, wheel));
            // Cleared once sent, so a notch lasts a single frame and the following frame, with no
            // scroll, ends the zoom.
            wheel = 0f;
        };
        // A frame with the button up comes first, so the next one is seen as a fresh press.
        kit.Engine.Step();
        down = true;
        kit.Engine.Step();
        at += new Vector2(1, 0); // 1 px: inside the dead zone of 2 px
        kit.Engine.Step();
        at += new Vector2(3, 0);
        kit.Engine.Step();
        down = false;
        kit.Engine.Step();
        wheel = 1f; // one notch forward
        kit.Engine.Step();
        kit.Engine.Step();
        Assert.Equal(new[] { "slide 0.3 0", "slideEnd 0.3 0", "zoom 0.1 INTING", "zoomEnd INTING NONE" }, log);
    }

    [Fact]
    public void An_interrupt_ends_the_press_and_a_joystick_move_is_reported_when_the_camera_is_not_steered()
    {
        using var kit = new CameraKit(platform: RuntimePlatform.Android);
        var ui = ListKit.Root();
        WidgetKit.Collided(ui, "button", 100, 60, 0, 120);
        var input = new GameObject("input").AddComponent<CameraInputHelp>();
        int free = 0, ends = 0;
        input.joystickMoveWithOutControllingCamera = () => free++;
        input.joystickMoveEnd = () => ends++;
        // a press on the button is ignored; the interrupt makes the next frame a new press
        var frames = new[]
        {
            new[] { new Finger(1, 320, 300, 0, 0, B) }, new[] { new Finger(1, 330, 300, 10, 0, M) },
        };
        Assert.Empty(PlayTouches(kit, input, frames));
        // the interrupt is consumed at the end of the next reading, which still ignores the press
        input.interruptCameraInput = true;
        // Both frames move by 10 px and neither has a Began phase, yet only one slide is expected:
        // the first frame is still ignored and the second counts as the new press.
        var log = PlayTouches(kit, input, new[] { new[] { new Finger(1, 330, 100, 10, 0, M) }, new[] { new Finger(1, 340, 100, 10, 0, M) } });
        Assert.Equal(new[] { "slide 10 0", "slideEnd 10 0" }, log);
        Assert.False(input.interruptCameraInput);

        // the game's stick, made as the first hero makes it, is the one the camera reads once the joystick moves
        var stick = new GameObject("JiggleControl").AddComponent<JiggleControl>();
        input.OnJoystickMove(new MovingJoystick { joystickAxis = new Vector2(0, -0.8f) });
        Assert.False(input.isNeedMoveToBack);
        // Without a script no touches are fed in, so the step sees only the joystick. The count of
        // exactly 1 also shows that none of the earlier touch frames raised this callback.
        kit.Engine.Backend.InputScript = null;
        kit.Engine.Step();
        Assert.Equal(1, free);
        Assert.Same(GameObject.Find("JiggleControl")!.GetComponent<JiggleControl>(), input.Stick);
        Assert.Same(stick, input.Stick);
        input.OnJoystickMoveEnd(new MovingJoystick());
        Assert.Equal(1, ends);
    }
}
