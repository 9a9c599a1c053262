using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Labels as the 2D layer receives them and as the window draws them: turned with their object, and slanted
/// where the text is italic.</summary>
public class UILabelDrawTests
{
    static Font Mono() => new(FontLocator.Find("DejaVuSansMono.ttf") ?? throw new InvalidOperationException("DejaVu Sans Mono is not installed"));

    static UILabel Label(UIKit kit, Font font, string text, float x, float y, float turn = 0f, int size = 40)
    {
        var l = UIKit.Add<UILabel>(kit.Root, text, 1, 10, 10, x, y);
        l.trueTypeFont = font;
        l.fontSize = size;
        l.overflowMethod = UILabel.Overflow.ResizeFreely;
        l.text = text;
        l.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        return l;
    }

    [Fact]
    public void The_text_command_carries_the_labels_turn_and_its_italic_runs()
    {
        using var e = new TestEngine(width: 320, height: 240);
        var kit = new UIKit(240);
        var font = Mono();
        Label(kit, font, "[i]slanted[/i] upright", 0, 60);
        var styled = Label(kit, font, "styled", 0, 0);
        styled.fontStyle = FontStyle.Italic;
        Label(kit, font, "turned", 0, -60, turn: 30f);
        e.Step(2);

        var texts = e.Backend.Last2D.Where(c => c.Kind == DrawCommandKind.Text).ToDictionary(c => c.Text!.Trim());
        Assert.True(texts["slanted"].Italic);
        Assert.False(texts["upright"].Italic);
        Assert.True(texts["styled"].Italic);
        Assert.Equal(0f, texts["slanted"].Angle);
        // the engine turns counter-clockwise about z seen from the camera; the screen's y runs down
        Assert.Equal(-30f, texts["turned"].Angle, 2);
    }

    static Color32 At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.height - 1 - yFromTop);

    static bool Lit(Color32 c) => c.g > 128 && c.b < 100;

    /// <summary>The first lit column in a row, left to right within [x0, x1); -1 when none.</summary>
    static int FirstLit(Texture2D shot, int row, int x0, int x1)
    {
        for (int x = x0; x < x1; x++)
            if (Lit(At(shot, x, row))) return x;
        return -1;
    }

    [Fact]
    public void The_window_draws_a_turned_label_turned_and_an_italic_one_slanted()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        var kit = new UIKit(240);
        kit.Camera.clearFlags = CameraClearFlags.SolidColor;
        kit.Camera.backgroundColor = new Color(0f, 0f, 0.5f, 1f);
        var font = Mono();
        // full blocks: a bar of four, once as it stands and once turned upright, centred on (-80, 0) and (80, 0)
        Label(kit, font, "[00ff00]\u2588\u2588\u2588\u2588[-]", -80, 0, size: 24);
        Label(kit, font, "[00ff00]\u2588\u2588\u2588\u2588[-]", 80, 0, turn: 90f, size: 24);
        // one block upright and one italic, high up
        Label(kit, font, "[00ff00]\u2588[-]", -80, 80, size: 60);
        Label(kit, font, "[00ff00][i]\u2588[/i][-]", 80, 80, size: 60);
        e.Step(2);
        var shot = WindowShot.Take(e);

        // screen x = 160 + ui x, rows from the top = 120 - ui y; the bar is about 58 long and 28 thick
        Assert.True(Lit(At(shot, 160 - 80 + 22, 120)), "the standing bar reaches right");
        Assert.False(Lit(At(shot, 160 - 80, 120 - 22)), "the standing bar does not reach up");
        Assert.True(Lit(At(shot, 160 + 80, 120 - 22)), "the turned bar reaches up");
        Assert.True(Lit(At(shot, 160 + 80, 120 + 22)), "the turned bar reaches down");
        Assert.False(Lit(At(shot, 160 + 80 + 22, 120)), "the turned bar does not reach right");

        // the upright block's left edge is straight; the italic one's leans right from its foot to its head
        int top = 120 - 80 - 18, foot = 120 - 80 + 12;
        int uprightTop = FirstLit(shot, top, 0, 160), uprightFoot = FirstLit(shot, foot, 0, 160);
        int italicTop = FirstLit(shot, top, 160, 320), italicFoot = FirstLit(shot, foot, 160, 320);
        Assert.True(uprightTop >= 0 && uprightFoot >= 0 && italicTop >= 0 && italicFoot >= 0, $"blocks drawn: {uprightTop} {uprightFoot} {italicTop} {italicFoot}");
        Assert.InRange(uprightTop - uprightFoot, -1, 1);
        Assert.True(italicTop - italicFoot >= 4, $"the italic block leans: its left edge at {italicFoot} at the foot and {italicTop} at the head");
    }
}
