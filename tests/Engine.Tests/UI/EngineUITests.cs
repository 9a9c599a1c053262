/*
 * Drives the component-based UI (buttons, toggles, input fields, drag handlers) with scripted
 * input and also checks a mesh's UV metric. The UI tests set the shared mouse, button, text and
 * key fields, and the InputScript installed by the constructor feeds those values to the engine
 * when a frame is stepped. A field change therefore has no effect until the next Step, and a press
 * and its release need separate frames. The mesh tests need no input and compare computed areas.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public sealed class EngineUITests : IDisposable
{
    readonly TestEngine _e = new(width: 640, height: 360);
    Vector2 _mouse;
    bool _down;
    /// <summary>
    /// Text waiting for the next frame. The input script empties it after delivery, so a string is
    /// typed once, whereas _mouse, _down and _keys hold their state until a test changes them.
    /// </summary>
    string _typed = "";
    readonly HashSet<KeyCode> _keys = new();

    public EngineUITests()
    {
        _e.Backend.InputScript = s =>
        {
            s.SetMousePosition(_mouse);
            s.SetKey(KeyCode.Mouse0, _down);
            // Every listed key is set each frame, including to false, so removing a key from _keys
            // releases it on the next step.
            foreach (var k in new[] { KeyCode.Return, KeyCode.Backspace, KeyCode.Space }) s.SetKey(k, _keys.Contains(k));
            if (_typed.Length > 0) s.AddText(_typed);
            _typed = "";
        };
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// Builds a 100 by 30 graphic at a local position. The parent is attached before the position
    /// is set, with world position not kept, so x and y are relative to that parent.
    /// </summary>
    static T Element<T>(string name, float x, float y, GameObject? parent = null) where T : Graphic
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0f);
        var g = go.AddComponent<T>();
        g.size = new Vector2(100f, 30f);
        return g;
    }

    /// <summary>
    /// Takes two frames, one with the button down and one with it up. The pointer stays at the
    /// given point afterwards.
    /// </summary>
    void Click(Vector2 at)
    {
        _mouse = at;
        _down = true;
        _e.Step();
        _down = false;
        _e.Step();
    }

    /// <summary>
    /// Records drag callbacks in order. Invariant formatting keeps the expected strings the same
    /// under any culture.
    /// </summary>
    sealed class Dragged : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = new();
        public void OnBeginDrag(PointerEventData e) => Calls.Add(FormattableString.Invariant($"begin {e.position.X}"));
        public void OnDrag(PointerEventData e) => Calls.Add(FormattableString.Invariant($"drag {e.position.X}"));
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }

    [Fact]
    public void A_click_runs_the_top_button_flips_a_toggle_and_changes_notify_only_on_change()
    {
        int clicks = 0, covered = 0;
        // Both buttons share the same rectangle; the one created later is on top and takes the
        // click, which is why covered stays 0.
        var under = Element<Button>("under", 100f, 100f);
        under.onClick.AddListener(() => covered++);
        var button = Element<Button>("button", 100f, 100f);
        button.onClick.AddListener(() => clicks++);
        var toggle = Element<Toggle>("toggle", 300f, 100f);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        Click(new Vector2(100f, 100f));
        Click(new Vector2(300f, 100f));
        // The click has already turned the toggle on, so assigning true changes nothing, and the
        // next call switches it off silently. That leaves a single true in seen.
        toggle.isOn = true;
        toggle.SetIsOnWithoutNotify(false);
        Click(new Vector2(500f, 300f));
        Assert.Equal((1, 0), (clicks, covered));
        Assert.Equal(new[] { true }, seen);
        button.interactable = false;
        Click(new Vector2(100f, 100f));
        Assert.Equal(1, clicks);
        // drawn every frame as a rectangle with its caption
        button.caption = "go";
        _e.Step();
        Assert.Contains(_e.Backend.Last2D, c => c.Kind == DrawCommandKind.Text && c.Text == "go");
    }

    [Fact]
    public void A_focused_field_takes_typed_text_and_return_or_a_click_elsewhere_ends_the_edit()
    {
        var field = Element<InputField>("field", 200f, 200f);
        field.characterLimit = 4;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        // Typed before the field has focus, so this text must be lost and not appear once the
        // field is clicked.
        _typed = "ab";
        _e.Step();
        Assert.Empty(changes);
        Click(new Vector2(200f, 200f));
        Assert.True(field.isFocused);
        _typed = "12345";
        _e.Step();
        Assert.Equal("1234", field.text);
        _keys.Add(KeyCode.Backspace);
        _e.Step();
        _keys.Clear();
        _keys.Add(KeyCode.Return);
        _e.Step();
        _keys.Clear();
        // Each accepted character notifies separately. The limit of 4 stops the 5 of "12345"
        // without a notification, and backspace then gives "123".
        Assert.Equal(new[] { "1", "12", "123", "1234", "123" }, changes);
        Assert.Equal(new[] { "123" }, ends);
        Assert.False(field.isFocused);
        // The second edit ends by a click outside the field, with the text untouched, and
        // onEndEdit still reports "123" again.
        Click(new Vector2(200f, 200f));
        Click(new Vector2(10f, 10f));
        Assert.Equal(new[] { "123", "123" }, ends);
    }

    [Fact]
    public void A_moving_press_drags_the_nearest_handler_up_the_parents_and_does_not_click()
    {
        var window = new GameObject("window");
        var handler = window.AddComponent<Dragged>();
        int clicks = 0;
        var title = Element<Button>("title", 100f, 100f, window);
        title.onClick.AddListener(() => clicks++);
        _mouse = new Vector2(100f, 100f);
        _down = true;
        // The second frame holds the pointer still: a press without movement must not begin a
        // drag.
        _e.Step();
        _e.Step();
        // The press lands on the title button, which has no drag handler, so its parent window
        // receives the calls. The first move yields both begin and drag at 110, the next just a
        // drag at 130.
        _mouse = new Vector2(110f, 100f);
        _e.Step();
        _mouse = new Vector2(130f, 100f);
        _e.Step();
        _down = false;
        _e.Step();
        Assert.Equal(new[] { "begin 110", "drag 110", "drag 130", "end" }, handler.Calls);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_jump_button_is_space()
    {
        _keys.Add(KeyCode.Space);
        _e.Step();
        Assert.True(Input.GetButtonDown("Jump") && Input.GetButton("Jump"));
        Assert.False(Input.GetButton("Nothing"));
    }
}

public sealed class MeshUVMetricTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void The_metric_is_surface_over_uv_area_and_zero_without_uvs()
    {
        // A 2 by 2 square made of two triangles, with a surface area of 4.
        var quad = new Mesh
        {
            vertices = new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0), new Vector3(0, 2, 0) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        Assert.Equal(0f, quad.GetUVDistributionMetric(0));
        quad.uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        // Surface 4 over UV area 1 gives 4; the half-size UVs below cover 0.25, and 4 / 0.25 gives
        // 16.
        Assert.Equal(4f, quad.GetUVDistributionMetric(0), 5);
        quad.uv = new[] { new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f) };
        Assert.Equal(16f, quad.GetUVDistributionMetric(0), 5);
        // Coordinates were assigned for index 0 alone; indices 1 and 7 yield 0 and do not throw.
        Assert.Equal(0f, quad.GetUVDistributionMetric(1));
        Assert.Equal(0f, quad.GetUVDistributionMetric(7));
    }
}
