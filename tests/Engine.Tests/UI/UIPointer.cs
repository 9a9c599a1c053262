using Fixtures;

namespace Engine.Tests.UI;

/// <summary>Scripts the mouse in UI units (a 640 × 360 screen at design height 360: one unit a pixel, origin at the centre).</summary>
sealed class UIPointer
{
    readonly TestEngine _e;
    public Vector2 At;
    public bool Down;
    public string Text = "";
    public readonly HashSet<KeyCode> Keys = new();

    public UIPointer(TestEngine e)
    {
        _e = e;
        e.Backend.InputScript = s =>
        {
            s.SetMousePosition(new Vector2(320 + At.X, 180 + At.Y));
            s.SetKey(KeyCode.Mouse0, Down);
            foreach (var k in new[] { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Backspace, KeyCode.Delete, KeyCode.Home, KeyCode.End, KeyCode.LeftShift, KeyCode.LeftControl, KeyCode.A, KeyCode.C, KeyCode.V, KeyCode.X, KeyCode.Return, KeyCode.Escape })
                s.SetKey(k, Keys.Contains(k));
            if (Text.Length > 0) s.AddText(Text);
            Text = "";
        };
    }

    public void MoveTo(float x, float y, int frames = 1)
    {
        At = new Vector2(x, y);
        _e.Step(frames);
    }

    /// <summary>Moves there first when the pointer is elsewhere (a held button keeps the hovered object).</summary>
    public void Press(float x, float y)
    {
        if (At != new Vector2(x, y)) MoveTo(x, y);
        Down = true;
        _e.Step();
    }

    public void Release()
    {
        Down = false;
        _e.Step();
    }

    public void Click(float x, float y)
    {
        _e.Clock.Advance(1);
        Press(x, y);
        Release();
    }

    /// <summary>Presses at the start, moves in even steps to the end (one frame each) and, unless told, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Press(from.X, from.Y);
        for (int i = 1; i <= steps; i++) MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
        if (release) Release();
    }

    public void Tap(KeyCode key, params KeyCode[] held)
    {
        foreach (var h in held) Keys.Add(h);
        Keys.Add(key);
        _e.Step();
        Keys.Remove(key);
        foreach (var h in held) Keys.Remove(h);
        _e.Step();
    }

    public void Type(string text)
    {
        Text = text;
        _e.Step();
    }
}
