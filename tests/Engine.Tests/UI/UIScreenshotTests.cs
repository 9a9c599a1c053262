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

        e.Step(2);
        var shot = WindowShot.Take(e);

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

    [Fact]
    public void A_scrolled_list_a_progress_bar_and_a_toggle_group_draw_where_expected()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        var kit = new UIKit(240);
        kit.Camera.clearFlags = CameraClearFlags.SolidColor;
        kit.Camera.backgroundColor = new Color(0f, 0f, 0.5f, 1f);
        var red = Atlas("red", Color.red, Color.red, 0);
        var white = Atlas("white", Color.white, Color.white, 0);
        var green = Atlas("green", Color.green, Color.green, 0);
        var grey = Atlas("grey", Color.grey, Color.grey, 0);
        var yellow = Atlas("yellow", Color.yellow, Color.yellow, 0);
        UISprite Box(GameObject parent, string name, UIAtlas atlas, int depth, int w, int h, float x, float y)
        {
            var s = UIKit.Add<UISprite>(parent, name, depth, w, h, x, y);
            s.atlas = atlas;
            s.spriteName = "s";
            return s;
        }

        // a list of 8 rows, red and white, 40 high, in a 140 x 160 view on the left, scrolled up by 60
        var viewGo = new GameObject("view") { layer = UIKit.UILayer };
        viewGo.transform.SetParent(kit.Root.transform, false);
        viewGo.transform.localPosition = new Vector3(-70, 0, 0);
        var panel = viewGo.AddComponent<UIPanel>();
        panel.depth = 1;
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 140, 160);
        var view = viewGo.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Vertical;
        for (int i = 0; i < 8; i++) Box(viewGo, "row" + i, i % 2 == 0 ? red : white, 0, 120, 40, 0, 60 - 40 * i);

        // a progress bar at a quarter
        var bg = Box(kit.Root, "bar", grey, 1, 100, 20, 80, -60);
        var fg = Box(bg.gameObject, "fill", green, 2, 100, 20, 0, 0);
        fg.type = UIBasicSprite.Type.Filled;
        fg.fillDirection = UIBasicSprite.FillDirection.Horizontal;
        var bar = bg.gameObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fg;
        bar.value = 0.25f;

        // two toggles of one group; the first is on
        var toggles = new List<UIToggle>();
        for (int i = 0; i < 2; i++)
        {
            var frame = Box(kit.Root, "toggle" + i, white, 1, 40, 40, 50 + 60 * i, 40);
            var check = Box(frame.gameObject, "check", yellow, 2, 20, 20, 0, 0);
            var t = frame.gameObject.AddComponent<UIToggle>();
            t.group = 3;
            t.activeSprite = check;
            t.startsActive = i == 0;
            t.instantTween = true;
            toggles.Add(t);
        }

        e.Step(2);
        view.MoveRelative(new Vector3(0, 60, 0));
        e.Step(2);
        var shot = WindowShot.Take(e);
        Assert.True(toggles[0].value && !toggles[1].value);

        // screen x = 160 + ui x, rows from the top = 120 - ui y
        var blue = new Color32(0, 0, 128, 255);
        Close(new Color32(255, 255, 255, 255), At(shot!, 160 - 70, 120 - 70), "row 1 at the view's top (row 0 scrolled out)");
        Close(new Color32(255, 0, 0, 255), At(shot!, 160 - 70, 120 - 40), "row 2");
        Close(new Color32(255, 255, 255, 255), At(shot!, 160 - 70, 120 - 0), "row 3");
        Close(blue, At(shot!, 160 - 70, 120 - 90), "above the view: clipped");
        Close(new Color32(0, 255, 0, 255), At(shot!, 160 + 40, 120 + 60), "filled quarter of the bar");
        Close(new Color32(128, 128, 128, 255), At(shot!, 160 + 100, 120 + 60), "rest of the bar");
        Close(new Color32(255, 235, 4, 255), At(shot!, 160 + 50, 120 - 40), "check of the toggle that is on");
        Close(new Color32(255, 255, 255, 255), At(shot!, 160 + 110, 120 - 40), "toggle that is off");
    }
}
