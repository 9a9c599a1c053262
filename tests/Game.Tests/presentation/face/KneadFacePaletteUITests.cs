/*
 * Covers the colour palette of the face editor: a hue ring whose pressed colour rebuilds a square
 * board, and the board from which the final shade is picked. Both report through the static
 * KneadFacePaletteUI.Send, which each test replaces with a recorder, so the checks read the
 * messages in _sent. Positions passed to TrackLocal are measured from the widget's centre, while
 * texture pixels count from a corner, so the tests add half the widget's height to compare them.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.face;

public class KneadFacePaletteUITests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly List<(string msg, Color32 c)> _sent = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the earlier delegate
    /// before the recorder takes its place.
    /// </summary>
    readonly Action<string, Color32> _oldSend = KneadFacePaletteUI.Send;

    public KneadFacePaletteUITests() => KneadFacePaletteUI.Send = (m, c) => _sent.Add((m, c));

    /// <summary>
    /// xUnit disposes the instance after each test; without this the static Send would go on
    /// writing to a finished test's list.
    /// </summary>
    public void Dispose()
    {
        KneadFacePaletteUI.Send = _oldSend;
        _engine.Dispose();
    }

    static KneadFacePaletteUI Palette(int ringHeight)
    {
        var go = new GameObject("palette");
        // The object stays inactive until the ring and the source picture are assigned, so the
        // palette starts up with both in place and can build its first board.
        go.SetActive(false);
        var ring = go.AddComponent<UITexture>();
        ring.height = ringHeight;
        var p = go.AddComponent<KneadFacePaletteUI>();
        p.ringTexture = ring;
        var source = new Texture2D(ringHeight, ringHeight) { wrapMode = TextureWrapMode.Clamp };
        var px = new Color[ringHeight * ringHeight];
        // The whole source is green, so a press anywhere on the band gives the same hue and the
        // ring tests need no angle.
        Array.Fill(px, Color.green);
        source.SetPixels(px);
        source.Apply();
        p.colorBoardSource = source;
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void TheBoardRunsFromWhiteThroughTheHueToBlack()
    {
        var p = Palette(301);
        var board = p.CalcArrayColor(Color.red);
        // The board is stored row by row, 256 to a row. x runs from white to the hue and y from
        // black to full brightness.
        Color32 At(int x, int y) => board[y * 256 + x];
        Assert.Equal(new Color32(255, 0, 0, 255), At(255, 255));
        Assert.Equal(new Color32(255, 255, 255, 255), At(0, 255));
        for (int x = 0; x < 256; x += 51) Assert.Equal(new Color32(0, 0, 0, 255), At(x, 0));
        // At the right edge only y darkens the hue, so row 128 gives red at 128 / 255.
        Assert.Equal(new Color(128 / 255f, 0, 0, 1), board[128 * 256 + 255]);
        // the board made on creation is that of red
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)p.colorBoardResult!.GetPixel(255, 255));
    }

    static Texture2D Picture(string name)
    {
        var t = new Texture2D(2, 2);
        Assert.True(t.LoadImage(File.ReadAllBytes(Path.Combine(RepoPaths.Content, "prefabs", "ui", name))));
        return t;
    }

    // the sample creator window's layout: its ring and board widgets' sizes and the ring's hue picture
    static (int ring, int board, string source) Layout()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepoPaths.Content, "prefabs", "ui", "ui_kneadface_sample.prefab")));
        int ring = 0, board = 0;
        string source = "";
        foreach (var child in doc.RootElement.GetProperty("children").EnumerateArray())
            foreach (var c in child.GetProperty("components").EnumerateArray())
            {
                string kind = c.GetProperty("component").GetString()!;
                if (kind == "UITexture" && child.GetProperty("name").GetString() == "ring") ring = c.GetProperty("height").GetInt32();
                if (kind == "UITexture" && child.GetProperty("name").GetString() == "board") board = c.GetProperty("height").GetInt32();
                if (kind == "KneadFacePaletteUI") source = c.GetProperty("colorBoardSource").GetString()!;
            }
        // Only the file name is returned, because Picture adds the folder itself.
        return (ring, board, Path.GetFileName(source));
    }

    public static TheoryData<float> Angles => new() { 0f, 60f, 120f, 200f, 240f, 300f };

    [Theory]
    [MemberData(nameof(Angles))]
    public void The_sample_window_picks_the_colour_drawn_under_the_pointer_opaque(float degrees)
    {
        var (ringHeight, boardHeight, source) = Layout();
        var drawn = Picture("kneadface_hue_ring.png");
        var p = Palette(ringHeight);
        // The plain green source is exchanged for the window's own picture before the press, which
        // is when the hue is taken from it.
        p.colorBoardSource = Picture(source);
        // a press on the band's middle at that angle: the board is that of the hue drawn there
        float a = degrees * MathF.PI / 180f, r = p.centerRingRadius;
        var local = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        p.TrackLocal(local, false);
        Color32 under = drawn.GetPixel((int)(local.X + ringHeight / 2f), (int)(local.Y + ringHeight / 2f));
        Color32 hue = p.colorBoardResult!.GetPixel(255, 255);
        // The drawn ring and the picture sampled for hues are read separately, so their colours
        // may differ by up to 12 in total over the three channels.
        Assert.True(Math.Abs(under.r - hue.r) + Math.Abs(under.g - hue.g) + Math.Abs(under.b - hue.b) <= 12, $"drawn {under}, board of {hue}");
        Assert.Equal(255, hue.a);
        Assert.Equal(255, _sent[^1].c.a);

        // the board widget covers its picture pixel for pixel: a pick takes the pixel under the pointer
        var board = new GameObject("board").AddComponent<ColorBoardUI>();
        board.boardLength = boardHeight;
        Assert.Equal(p.TexPixelLength, boardHeight);
        // On a board 256 high, (-60, 20) reads pixel (68, 148), and (127, -127) reads (255, 1),
        // close to a corner.
        foreach (var (x, y) in new[] { (100f, 100f), (-60f, 20f), (127f, -127f) })
        {
            board.TrackLocal(new Vector3(x, y, 0));
            Color32 shown = p.colorBoardResult.GetPixel((int)(x + boardHeight / 2f), (int)(y + boardHeight / 2f));
            // The sent colour must be opaque whatever alpha the board's pixel has.
            Assert.Equal(new Color32(shown.r, shown.g, shown.b, 255), _sent[^1].c);
        }
    }

    [Fact]
    public void TheRingBandAndItsReleaseRules()
    {
        var p = Palette(301);
        // A height of 301 gives an outer radius of 150, and the centre line lies midway between
        // the edges: (150 + 95) / 2 = 122.5.
        Assert.Equal((150f, 95f, 122.5f), (p.outerRingRadius, p.innerRingRadius, p.centerRingRadius));
        // on either edge is outside the band
        p.TrackLocal(new Vector2(95, 0), false);
        Assert.False(p.dragState);
        p.TrackLocal(new Vector2(0, 150), false);
        Assert.False(p.dragState);
        Assert.Empty(_sent);
        // inside: the marker sits on the centre line and the ring's hue rebuilds the board
        p.TrackLocal(new Vector2(0, 120), false);
        Assert.True(p.dragState);
        Assert.Equal(KneadFacePaletteUI.ColorChange, _sent[^1].msg);
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)p.colorBoardResult!.GetPixel(255, 255));

        // the board picks only inside its square and always sends the final colour on release
        var boardGo = new GameObject("board");
        var board = boardGo.AddComponent<ColorBoardUI>();
        board.boardLength = 256;
        _sent.Clear();
        // Half of 256 is 128, so x = 128 is just outside the square, while (127, 127) is the last
        // pixel inside it, where the board shows the full hue.
        board.TrackLocal(new Vector3(128, 0, 0));
        Assert.Empty(_sent);
        board.TrackLocal(new Vector3(127, 127, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), _sent[^1].c);
        boardGo.SendMessage("OnPress", false);
        Assert.Equal(KneadFacePaletteUI.FinalColor, _sent[^1].msg);

        // the ring sends its final colour only after a press inside the band
        _sent.Clear();
        // The earlier press left dragState true, so this press at radius 0 must end it, or the
        // release below would send a colour.
        p.TrackLocal(Vector2.Zero, false);
        p.gameObject.SendMessage("OnPress", false);
        Assert.Empty(_sent);
        Engine.Object.DestroyImmediate(p.gameObject);
        Assert.Null(KneadFacePaletteUI.Instance);
        // The board reports only while a palette exists: with Instance cleared, its release sends
        // nothing and does not fail.
        boardGo.SendMessage("OnPress", false);
        Assert.Empty(_sent);
    }
}
