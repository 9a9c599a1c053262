using Engine;

/// <summary>
/// A finger the sample pages play through the UI camera's ordinary touch events: it presses on one object, holds,
/// moves in even steps to another object (or by an offset in screen pixels) and lifts. One gesture at a time; a new
/// one replaces a running one. While it plays the UI takes touches, as on a phone; afterwards the mouse again.
/// </summary>
public class UIScriptedPointer : MonoBehaviour
{
    static UIScriptedPointer? s_instance;

    Vector2 _from, _to;
    int _hold, _steps, _frame;
    bool _running, _touchesBefore;

    /// <summary>True while a gesture plays.</summary>
    public static bool busy => s_instance != null && s_instance && s_instance._running;

    /// <summary>Presses on <paramref name="from"/>, holds for <paramref name="holdFrames"/>, moves onto <paramref name="to"/> in <paramref name="frames"/> steps and lifts.</summary>
    public static bool Drag(GameObject? from, GameObject? to, int frames, int holdFrames)
    {
        if (ScreenOf(from) is not { } a || ScreenOf(to) is not { } b) return false;
        return Play(a, b, frames, holdFrames);
    }

    /// <summary>Presses on <paramref name="from"/> (a clipped panel: the middle of what it shows) and moves by (dx, dy) screen pixels in <paramref name="frames"/> steps, then lifts.</summary>
    public static bool DragBy(GameObject? from, float dx, float dy, int frames)
    {
        if (ScreenOf(from) is not { } a) return false;
        return Play(a, a + new Vector2(dx, dy), frames, 0);
    }

    static Vector2? ScreenOf(GameObject? go)
    {
        if (go == null || !go) return null;
        var cam = UICamera.FindCameraForLayer(go.layer);
        if (cam == null)
        {
            Debug.LogError($"UIScriptedPointer: no UI camera sees '{go.name}'");
            return null;
        }
        // a clipped panel moves as its content scrolls: its visible middle is where a finger would press
        var world = go.transform.position;
        if (go.GetComponent<UIPanel>() is { } panel && panel.clipping != UIDrawCall.Clipping.None)
        {
            var c = panel.worldCorners;
            world = (c[0] + c[2]) * 0.5f;
        }
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    static bool Play(Vector2 a, Vector2 b, int frames, int hold)
    {
        if (s_instance == null || !s_instance)
        {
            var go = new GameObject("scripted_pointer");
            DontDestroyOnLoad(go);
            s_instance = go.AddComponent<UIScriptedPointer>();
        }
        var p = s_instance;
        if (!p._running) p._touchesBefore = UICamera.processTouches;
        p._from = a;
        p._to = b;
        p._steps = Math.Max(1, frames);
        p._hold = Math.Max(0, hold);
        p._frame = 0;
        p._running = true;
        UICamera.processTouches = true;
        return true;
    }

    void Update()
    {
        if (!_running) return;
        // frame 0 presses, then the hold, the steps, and one more frame to lift at the end point
        int moving = _frame - _hold;
        TouchPhase phase;
        Vector2 at;
        if (_frame == 0) (phase, at) = (TouchPhase.Began, _from);
        else if (moving <= 0) (phase, at) = (TouchPhase.Stationary, _from);
        else if (moving <= _steps) (phase, at) = (TouchPhase.Moved, Vector2.Lerp(_from, _to, moving / (float)_steps));
        else (phase, at) = (TouchPhase.Ended, _to);
        Input.SimulateTouches(new Touch { fingerId = 0, position = at, rawPosition = at, phase = phase, tapCount = 1, deltaTime = Time.unscaledDeltaTime });
        _frame++;
        if (phase == TouchPhase.Ended) _running = false;
    }

    void LateUpdate()
    {
        // the lift has been delivered once the frame after it ran
        if (!_running && UICamera.processTouches && _frame > 0 && UICamera.touchCount == 0)
        {
            UICamera.processTouches = _touchesBefore;
            _frame = 0;
        }
    }
}
