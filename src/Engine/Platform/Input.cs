namespace Engine;

/// <summary>Key codes (the values of the engine's usual enumeration for the keys the client reads).</summary>
public enum KeyCode
{
    None = 0,
    Backspace = 8,
    Tab = 9,
    Return = 13,
    Escape = 27,
    Space = 32,
    Quote = 39,
    Comma = 44,
    Minus = 45,
    Period = 46,
    Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59,
    Equals = 61,
    LeftBracket = 91,
    Backslash = 92,
    RightBracket = 93,
    BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter = 271,
    UpArrow = 273,
    DownArrow = 274,
    RightArrow = 275,
    LeftArrow = 276,
    Insert = 277,
    Home = 278,
    End = 279,
    PageUp = 280,
    PageDown = 281,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303,
    LeftShift = 304,
    RightControl = 305,
    LeftControl = 306,
    RightAlt = 307,
    LeftAlt = 308,
    Mouse0 = 323, Mouse1, Mouse2,
}

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public Vector2 rawPosition;
    public float deltaTime;
    public int tapCount;
    public TouchPhase phase;
}

/// <summary>
/// What the input device reports for one frame. Backends fill it; tests script it. Keys and buttons are the
/// current "held" sets; the engine derives pressed and released edges.
/// </summary>
public sealed class InputState
{
    internal readonly HashSet<KeyCode> Held = new(), Down = new(), Up = new();
    readonly HashSet<KeyCode> _prevHeld = new();
    internal readonly HashSet<KeyCode> NextHeld = new();
    internal Vector2 MousePosition, PrevMousePosition, MouseDelta;
    internal Vector2 NextMousePosition;
    internal Vector2 Scroll, NextScroll;
    internal string TypedText = "", NextTypedText = "";
    internal readonly List<Touch> Touches = new();
    internal readonly List<Touch> NextTouches = new();
    internal bool HasScriptedTouches;
    internal Vector3 Acceleration, NextAcceleration;

    /// <summary>The accelerometer reading in g from the next frame on (the desktop has none; tests script it).</summary>
    public void SetAcceleration(Vector3 g) => NextAcceleration = g;

    /// <summary>Set a key or mouse button held (true) or released (false) for the next frame.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        if (held) NextHeld.Add(key);
        else NextHeld.Remove(key);
    }

    public void SetMousePosition(Vector2 p) => NextMousePosition = p;

    public void AddScroll(Vector2 delta) => NextScroll += delta;

    public void AddText(string text) => NextTypedText += text;

    /// <summary>Touches for the next frame (the mobile branch); without them the mouse acts as the first touch.</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        NextTouches.Clear();
        NextTouches.AddRange(touches);
        HasScriptedTouches = true;
    }

    internal void EndSample()
    {
        _prevHeld.Clear();
        foreach (var k in Held) _prevHeld.Add(k);
        Held.Clear();
        foreach (var k in NextHeld) Held.Add(k);
        Down.Clear();
        Up.Clear();
        foreach (var k in Held)
            if (!_prevHeld.Contains(k)) Down.Add(k);
        foreach (var k in _prevHeld)
            if (!Held.Contains(k)) Up.Add(k);
        PrevMousePosition = MousePosition;
        MousePosition = NextMousePosition;
        MouseDelta = MousePosition - PrevMousePosition;
        Scroll = NextScroll;
        NextScroll = Vector2.Zero;
        TypedText = NextTypedText;
        NextTypedText = "";
        // the console key jolts the missing accelerometer for one frame, so the console's shake rule opens it
        Acceleration = Down.Contains(KeyCode.BackQuote) ? NextAcceleration + new Vector3(2.5f, 0f, 0f) : NextAcceleration;
        Touches.Clear();
        if (HasScriptedTouches)
        {
            Touches.AddRange(NextTouches);
            HasScriptedTouches = false;
            NextTouches.Clear();
        }
        else if (Input.simulateMouseWithTouches || Held.Contains(KeyCode.Mouse0) || Up.Contains(KeyCode.Mouse0))
        {
            MouseTouch();
        }
    }

    void MouseTouch()
    {
        bool down = Down.Contains(KeyCode.Mouse0), up = Up.Contains(KeyCode.Mouse0), held = Held.Contains(KeyCode.Mouse0);
        if (!down && !up && !held) return;
        var phase = down ? TouchPhase.Began : up ? TouchPhase.Ended : MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        Touches.Add(new Touch
        {
            fingerId = 0,
            position = MousePosition,
            rawPosition = MousePosition,
            deltaPosition = down ? Vector2.Zero : MouseDelta,
            deltaTime = Time.unscaledDeltaTime,
            tapCount = 1,
            phase = phase,
        });
    }
}

/// <summary>The frame's input, sampled once at the frame's start.</summary>
public static class Input
{
    static InputState S => World.Current.Input;

    /// <summary>When true, the mouse also reports as touch 0 while no button is held (off by default).</summary>
    public static bool simulateMouseWithTouches { get; set; }

    public static bool multiTouchEnabled { get; set; } = true;

    public static bool GetKey(KeyCode key) => S.Held.Contains(key);
    public static bool GetKeyDown(KeyCode key) => S.Down.Contains(key);
    public static bool GetKeyUp(KeyCode key) => S.Up.Contains(key);

    public static bool GetKey(string name) => TryKey(name, out var k) && GetKey(k);
    public static bool GetKeyDown(string name) => TryKey(name, out var k) && GetKeyDown(k);
    public static bool GetKeyUp(string name) => TryKey(name, out var k) && GetKeyUp(k);

    static bool TryKey(string name, out KeyCode key)
    {
        if (name.Length == 1 && char.IsLetterOrDigit(name[0]))
        {
            char c = char.ToLowerInvariant(name[0]);
            key = c is >= '0' and <= '9' ? KeyCode.Alpha0 + (c - '0') : (KeyCode)c;
            return true;
        }
        return Enum.TryParse(name.Replace(" ", ""), true, out key);
    }

    /// <summary>The usual virtual buttons: "Jump" is Space, "Submit" Return, "Cancel" Escape, "Fire1" the left
    /// button or Left Control; other names are never pressed.</summary>
    public static bool GetButton(string buttonName) => Button(buttonName, GetKey);

    public static bool GetButtonDown(string buttonName) => Button(buttonName, GetKeyDown);

    public static bool GetButtonUp(string buttonName) => Button(buttonName, GetKeyUp);

    static bool Button(string name, Func<KeyCode, bool> state) => name switch
    {
        "Jump" => state(KeyCode.Space),
        "Submit" => state(KeyCode.Return),
        "Cancel" => state(KeyCode.Escape),
        "Fire1" => state(KeyCode.Mouse0) || state(KeyCode.LeftControl),
        _ => false,
    };

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>Mouse position in pixels, origin at the bottom left as the engine's screen space has it.</summary>
    public static Vector3 mousePosition => new(S.MousePosition.X, S.MousePosition.Y, 0f);

    public static Vector2 mouseScrollDelta => S.Scroll;

    public static bool anyKey => S.Held.Count > 0;
    public static bool anyKeyDown => S.Down.Count > 0;

    public static string inputString => S.TypedText;

    public static int touchCount => S.Touches.Count;

    public static Touch[] touches => S.Touches.ToArray();

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)S.Touches.Count) throw new ArgumentException($"Index out of bounds: touch {index}");
        return S.Touches[index];
    }

    /// <summary>Touches the program itself plays for the next frame (a demonstration's pointer); they stand in for the
    /// device's touches of that frame.</summary>
    public static void SimulateTouches(params Touch[] touches) => S.SetTouches(touches);

    public static bool touchSupported => false;

    public static Vector3 acceleration => S.Acceleration;

    public static string[] GetJoystickNames() => Array.Empty<string>();

    /// <summary>"Mouse X"/"Mouse Y" in pixel deltas scaled as the engine does; "Mouse ScrollWheel"; the usual
    /// "Horizontal"/"Vertical" axes from the arrow and WASD keys.</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Mouse X" => S.MouseDelta.X * 0.1f,
        "Mouse Y" => S.MouseDelta.Y * 0.1f,
        "Mouse ScrollWheel" => S.Scroll.Y * 0.1f,
        "Horizontal" => Axis(KeyCode.RightArrow, KeyCode.D) - Axis(KeyCode.LeftArrow, KeyCode.A),
        "Vertical" => Axis(KeyCode.UpArrow, KeyCode.W) - Axis(KeyCode.DownArrow, KeyCode.S),
        _ => 0f,
    };

    public static float GetAxisRaw(string axisName) => MathF.Sign(GetAxis(axisName));

    static float Axis(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;
}
