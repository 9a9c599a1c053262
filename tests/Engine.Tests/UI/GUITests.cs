/*
 * Checks the immediate-mode GUI: how a leading size tag is parsed, where labels and a button are
 * drawn, and when the button reports a click. Overlay issues its calls from OnGUI, and the test
 * reads the resulting text commands from the backend's last 2D frame.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public sealed class GUITests
{
    sealed class Overlay : MonoBehaviour
    {
        public bool Clicked;

        void OnGUI()
        {
            GUILayout.Label("<size=30>big</size>");
            GUILayout.Label("plain <b>tag</b>");
            GUI.Label(new Rect(50, 90, 250, 40), "<size=x>odd");
            // The flag latches with |=, so a later OnGUI call that returns false cannot erase a
            // click already seen.
            Clicked |= GUI.Button(new Rect(100, 200, 140, 60), "press");
        }
    }

    /// <summary>
    /// A positive number in the tag is taken as the size, even without a closing tag. Zero or an
    /// empty value leaves the whole string, tag included, at the default size.
    /// </summary>
    [Theory]
    [InlineData("<size=30>big</size>", "big", 30f)]
    [InlineData("<size=12>no close", "no close", 12f)]
    [InlineData("plain", "plain", GUI.DefaultFontSize)]
    [InlineData("<size=0>zero</size>", "<size=0>zero</size>", GUI.DefaultFontSize)]
    [InlineData("<size=>empty", "<size=>empty", GUI.DefaultFontSize)]
    public void The_size_tag_sets_the_text_size_and_anything_else_stands_as_written(string text, string body, float size) =>
        Assert.Equal((body, size), GUI.Parse(text));

    [Fact]
    public void Labels_flow_down_from_the_top_left_each_frame_and_a_button_answers_a_click_inside_it()
    {
        using var e = new TestEngine();
        var o = new GameObject("gui").AddComponent<Overlay>();
        bool down = false;
        e.Backend.InputScript = s =>
        {
            // Mouse y counts from the bottom while GUI rectangles count from the top, so this is
            // (120, 220) in GUI terms, inside the button spanning x 100 to 240 and y 200 to 260.
            s.SetMousePosition(new Vector2(120, Screen.height - 220));
            s.SetKey(KeyCode.Mouse0, down);
        };
        e.Step(2);
        var texts = e.Backend.Last2D.Where(c => c.Kind == DrawCommandKind.Text).Select(c => (c.Text, c.Rect.y, c.Size)).ToArray();
        Assert.Equal(new (string?, float, float)[] { ("big", 0f, 30f), ("plain <b>tag</b>", 38f, GUI.DefaultFontSize), ("<size=x>odd", 90f, GUI.DefaultFontSize), ("press", 200f + 23f, GUI.DefaultFontSize) }, texts);
        Assert.False(o.Clicked);
        down = true;
        e.Step();
        Assert.True(o.Clicked);
    }
}
