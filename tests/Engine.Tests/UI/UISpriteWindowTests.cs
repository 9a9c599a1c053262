/*
 * Draws a sprite of each UIBasicSprite type in a real window and reads the result back from a
 * screenshot. The test lays the sprites out in a grid and records their centres in screen pixels,
 * steps the engine, takes one shot and then probes it through At and Near. Checker supplies a
 * picture whose cells can be told apart and from the black background, so a probe shows both that
 * something was drawn and which part of the picture landed there. The screenshot must come after
 * the steps, since they draw the frame.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Every sprite type drawn in the window over a checker of distinct cells, probed on the screenshot.</summary>
public class UISpriteWindowTests
{
    const int Size = 80;

    /// <summary>
    /// Turns a distance from the top into the texture's row, which counts from the bottom: in a
    /// shot 360 high, 0 from the top is row 359. Fractions are cut off, not rounded.
    /// </summary>
    static Color32 At(Texture2D shot, float x, float yFromTop) => shot.GetPixel((int)x, shot.height - 1 - (int)yFromTop);

    /// <summary>
    /// Compares each channel on its own, with the tolerance included, and ignores alpha.
    /// </summary>
    static bool Near(Color32 a, Color32 b, int tolerance = 16)
        => Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    static string S(Color32 c) => $"{c.r},{c.g},{c.b}";

    /// <summary>A 32 x 32 picture of 4 x 4 cells, each its own colour, with a 4-texel border, as sprite "s".</summary>
    static UIAtlas Checker()
    {
        var tex = new Texture2D(32, 32, TextureFormat.RGBA32, false) { name = "checker", filterMode = FilterMode.Point };
        // The integer division comes before the multiplication, so x = 17 gives column 2 and red
        // 0.6. Red tells the column and green the row. Blue is at least 0.4, so no cell can pass
        // for the black background. Point filtering keeps the cells from blending at their edges.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                tex.SetPixel(x, y, new Color(x / 8 * 0.3f, y / 8 * 0.3f, (x / 8 + y / 8) % 2 == 0 ? 0.9f : 0.4f, 1f));
        tex.Apply();
        var atlas = new GameObject("checker").AddComponent<UIAtlas>();
        atlas.texture = tex;
        var s = new UISpriteData { name = "s" };
        s.SetRect(0, 0, 32, 32);
        s.SetBorder(4, 4, 4, 4);
        atlas.spriteList.Add(s);
        return atlas;
    }

    [Fact]
    public void Every_type_draws_and_the_mirrored_halves_and_the_quarter_fill_land_where_expected()
    {
        // A null result means that a display is ready; otherwise the text is the reason and
        // becomes the failure message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 640, height: 360, backend: new RaylibBackend());
        var kit = new UIKit(360);
        kit.Camera.clearFlags = CameraClearFlags.SolidColor;
        kit.Camera.backgroundColor = Color.black;
        var atlas = Checker();

        var types = Enum.GetValues<UIBasicSprite.Type>();
        var centres = new Dictionary<UIBasicSprite.Type, Vector2>();
        for (int i = 0; i < types.Length; i++)
        {
            // two rows of six, 100 apart, one UI unit per pixel around the screen's centre
            float x = -250 + 100 * (i % 6), y = i < 6 ? 80 : -80;
            var s = UIKit.Add<UISprite>(kit.Root, types[i].ToString(), i, Size, Size, x, y);
            s.atlas = atlas;
            s.spriteName = "s";
            s.type = types[i];
            if (types[i] == UIBasicSprite.Type.Filled)
            {
                s.fillDirection = UIBasicSprite.FillDirection.Radial360;
                s.fillAmount = 0.25f;
            }
            // UI y grows upwards from the middle of the 640 x 360 window and screen y downwards
            // from the top. Sprite 7, at (-150, -80), is therefore recorded at (170, 260).
            centres[types[i]] = new Vector2(320 + x, 180 - y);
        }

        e.Step(2);
        var shot = WindowShot.Take(e);
        var black = new Color32(0, 0, 0, 255);

        // every type draws over its whole rectangle except the quarter fill
        foreach (var (type, c) in centres)
        {
            if (type == UIBasicSprite.Type.Filled) continue;
            // The sprites reach 40 pixels from their centres, so probes at 30 stay inside each
            // corner region.
            foreach (var (dx, dy) in new[] { (-30, -30), (30, 30), (-30, 30), (30, -30) })
                Assert.False(Near(black, At(shot!, c.X + dx, c.Y + dy), 4), $"{type} draws at ({dx}, {dy})");
        }

        // a radial 360 fill of 0.25 covers the top-left quadrant only
        var f = centres[UIBasicSprite.Type.Filled];
        Assert.False(Near(black, At(shot!, f.X - 20, f.Y - 20), 4), "quarter fill: top-left");
        foreach (var (dx, dy) in new[] { (20, -20), (20, 20), (-20, 20) })
            Assert.True(Near(black, At(shot!, f.X + dx, f.Y + dy), 4), $"quarter fill: empty at ({dx}, {dy}): {S(At(shot!, f.X + dx, f.Y + dy))}");

        // each mirrored half is the other one flipped: probes the same distance from the seam match
        int[] offsets = { 4, 13, 24, 35 };
        foreach (var type in new[] { UIBasicSprite.Type.Y_Sym, UIBasicSprite.Type.Quarter, UIBasicSprite.Type.Sliced_Y_Sym, UIBasicSprite.Type.SlicedQuarter })
        {
            var c = centres[type];
            var seen = new HashSet<(byte, byte, byte)>();
            foreach (int d in offsets)
            {
                // Column c.X is the first one right of the seam and c.X - 1 the first one left of
                // it. The extra 1 makes the distances equal: for d = 4 each probe has four pixels
                // between itself and the seam.
                var left = At(shot!, c.X - d - 1, c.Y - 20);
                var right = At(shot!, c.X + d, c.Y - 20);
                Assert.True(Near(left, right), $"{type}: left {S(left)} and right {S(right)} at {d} from the seam");
                seen.Add((left.r, left.g, left.b));
            }
            // Two blank or evenly coloured halves would also match, so the probes must show
            // several cells. Where 32 texels are scaled evenly over 40 pixels, the offsets fall on
            // texels 3, 10, 19 and 28, one in each cell.
            Assert.True(seen.Count >= 3, $"{type} shows the checker's cells");
        }
        // X_Sym types mirror top to bottom and Y_Sym types left to right; the quarter types do
        // both and so appear in both loops.
        foreach (var type in new[] { UIBasicSprite.Type.X_Sym, UIBasicSprite.Type.Quarter, UIBasicSprite.Type.Sliced_X_Sym, UIBasicSprite.Type.SlicedQuarter })
        {
            var c = centres[type];
            foreach (int d in offsets)
            {
                var top = At(shot!, c.X - 20, c.Y - d - 1);
                var bottom = At(shot!, c.X - 20, c.Y + d);
                Assert.True(Near(top, bottom), $"{type}: top {S(top)} and bottom {S(bottom)} at {d} from the seam");
            }
        }
    }
}
