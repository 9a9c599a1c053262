using Fixtures;
using Xunit;

namespace Engine.Tests.UI;

public class UIScreenshotTests
{
    static Color32 At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.height - 1 - yFromTop);

    static void Close(Color32 expected, Color32 actual, string where, int tolerance = 24)
        => Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance,
            $"{where}: expected {expected.r},{expected.g},{expected.b}, got {actual.r},{actual.g},{actual.b}");

    /// <summary>A size x size atlas in one colour with a border of another, as one sprite "s".</summary>
    static UIAtlas Atlas(string name, Color inner, Color edge, int border, int size = 32)
    {
        var tex = new Texture2D(size, size, TextureFormat.RGBA32, false) { name = name, filterMode = FilterMode.Point };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool isEdge = x < border || y < border || x >= size - border || y >= size - border;
                tex.SetPixel(x, y, isEdge ? edge : inner);
            }
        tex.Apply();
        var atlas = new GameObject(name).AddComponent<UIAtlas>();
        atlas.texture = tex;
        var s = new UISpriteData { name = "s" };
        s.SetRect(0, 0, size, size);
        s.SetBorder(border, border, border, border);
        atlas.spriteList.Add(s);
        return atlas;
    }

    [Fact]
    public void A_panel_with_a_sliced_sprite_a_coloured_label_and_a_clipped_child_draws_where_expected()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        // one UI unit per pixel, the origin at the screen's centre, y up
        var kit = new UIKit(240);
        kit.Camera.clearFlags = CameraClearFlags.SolidColor;
        kit.Camera.backgroundColor = new Color(0f, 0f, 0.5f, 1f);

        var frame = UIKit.Add<UISprite>(kit.Root, "frame", 1, 120, 80, x: -80, y: 40);
        frame.atlas = Atlas("frame", Color.white, Color.red, 8);
        frame.spriteName = "s";
        frame.type = UIBasicSprite.Type.Sliced;

        var label = UIKit.Add<UILabel>(kit.Root, "label", 2, 10, 10, x: -80, y: -60);
        label.trueTypeFont = new Font(FontLocator.Find("DejaVuSansMono.ttf")!);
        label.fontSize = 40;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.text = "[00ff00]\u2588\u2588[-]";

        var clipGo = new GameObject("clip") { layer = UIKit.UILayer };
        clipGo.transform.SetParent(kit.Root.transform, false);
        clipGo.transform.localPosition = new Vector3(80, 0, 0);
        var clip = clipGo.AddComponent<UIPanel>();
        clip.depth = 1;
        clip.clipping = UIDrawCall.Clipping.SoftClip;
        clip.baseClipRegion = new Vector4(0, 0, 60, 60);
        clip.clipSoftness = new Vector2(4, 4);
        var inner = UIKit.Add<UISprite>(clipGo, "inner", 0, 140, 140);
        inner.atlas = Atlas("inner", Color.yellow, Color.yellow, 0);
        inner.spriteName = "s";

        // a label in the clipped panel that crosses the region's right edge
        var clippedText = UIKit.Add<UILabel>(clipGo, "clippedText", 1, 10, 10, x: 20, y: 0);
        clippedText.trueTypeFont = label.trueTypeFont;
        clippedText.fontSize = 40;
        clippedText.overflowMethod = UILabel.Overflow.ResizeFreely;
        clippedText.text = "[00ff00]\u2588[-]";

        // a simple sprite masked by a texture that is opaque on its left half only
        var masked = UIKit.Add<UISprite>(kit.Root, "masked", 3, 80, 40, x: 80, y: -80);
        masked.atlas = Atlas("cyan", Color.cyan, Color.cyan, 0);
        masked.spriteName = "s";
        var mask = new Texture2D(2, 1, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        mask.SetPixel(0, 0, Color.white);
        mask.SetPixel(1, 0, Color.clear);
        mask.Apply();
        masked.maskTexture = mask;

        Texture2D? shot = null;
        e.Step(2);
        ScreenCapture.CaptureScreenshotAsTexture(t => shot = t);
        e.Step();
        Assert.NotNull(shot);

        var blue = new Color32(0, 0, 128, 255);
        Close(new Color32(255, 255, 255, 255), At(shot!, 80, 80), "sliced centre");
        Close(new Color32(255, 0, 0, 255), At(shot!, 80 - 60 + 3, 80), "sliced left border");
        Close(new Color32(255, 0, 0, 255), At(shot!, 80, 80 - 40 + 3), "sliced top border");
        // the border keeps its 8 pixels though the sprite is stretched
        Close(new Color32(255, 255, 255, 255), At(shot!, 80 - 60 + 12, 80), "inside the border");
        Close(blue, At(shot!, 80 - 70, 80), "left of the sprite");

        Close(new Color32(0, 255, 0, 255), At(shot!, 80, 180), "green label");

        Close(new Color32(255, 235, 4, 255), At(shot!, 240, 120), "clipped child inside");
        Close(blue, At(shot!, 240 + 45, 120), "clipped child outside the region");
        Close(blue, At(shot!, 240, 120 - 45), "clipped child above the region");
        Close(new Color32(0, 255, 255, 255), At(shot!, 240 - 20, 200), "masked sprite, opaque half");
        Close(blue, At(shot!, 240 + 20, 200), "masked sprite, masked half");

        Close(new Color32(0, 255, 0, 255), At(shot!, 255, 120), "clipped label inside");
        var textEdge = At(shot!, 269, 120);
        Assert.True(textEdge.g < 200, $"clipped label fades at the soft edge: {textEdge.r},{textEdge.g},{textEdge.b}");
        Close(blue, At(shot!, 272, 120), "clipped label outside");

        // the soft edge fades: half way through the softness is between the two
        var edge = At(shot!, 240 + 28, 120);
        Assert.True(edge.r is > 40 and < 230, $"soft edge: {edge.r},{edge.g},{edge.b}");
    }
}
