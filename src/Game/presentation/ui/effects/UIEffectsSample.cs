/*
 * Builds a page that shows UIEffect ordering, painting and the blurred background side by side.
 * Show removes the previous page, makes sure a UI root exists, then creates the widgets, effects,
 * canvas and hidden background and returns the component through which they are reached. Widget
 * and Effect build the two comparison pairs, which differ only in position and addQueue.
 * ShowBackground connects the page to the textures kept by UIBlurHelper.
 */
using Engine;
using Framework;

/// <summary>
/// The sample effects page, built in code as a window template would be: two red panels, each with a green effect
/// quad placed by a UI effect (over the left one, under the right one), and a painting canvas the script draws a
/// stroke on (content/lua/sample/uieffects.lua).
/// </summary>
public class UIEffectsSample : MonoBehaviour
{
    public const string PageName = "sample_effects_ui";

    public UIEffect? over, under;
    public Painting? canvas;
    /// <summary>The page's background, showing a blurred capture once the script asks for one.</summary>
    public UITexture? background;
    public int ScreenWidth => Screen.width;
    public int ScreenHeight => Screen.height;

    static GameObject? s_page;

    public static UIEffectsSample Show()
    {
        // Only one page is kept at a time; the static reference may point to an object destroyed
        // elsewhere, hence the second test.
        if (s_page != null && s_page) Destroy(s_page);
        if (GameAppInstaller.GetUIRoot() is not { } r || !r) GameAppInstaller.CreateUIRoot();
        var page = UIScreenKit.AddPanel(GameAppInstaller.GetUIParent()!, PageName, 20);
        s_page = page;
        var sample = page.AddComponent<UIEffectsSample>();
        UIScreenKit.AddLabel(page, "title", "UI effects: over and under a widget; a painted stroke", 30, new Vector2(0, 315), Color.white).depth = 1;
        sample.over = Effect(page, Widget(page, "left", -300), true);
        sample.under = Effect(page, Widget(page, "right", 0), false);
        UIScreenKit.AddLabel(page, "l1", "addQueue true", 22, new Vector2(-300, -130), Color.white);
        UIScreenKit.AddLabel(page, "l2", "addQueue false", 22, new Vector2(0, -130), Color.white);

        var cgo = new GameObject("canvas") { layer = UIScreenKit.UILayer };
        cgo.transform.SetParent(page.transform, false);
        cgo.transform.localPosition = new Vector3(300, 0, 0);
        var shown = cgo.AddComponent<UITexture>();
        shown.SetDimensions(256, 144);
        shown.depth = 1;
        var canvas = cgo.AddComponent<Painting>();
        canvas.texture = shown;
        var brush = new Texture2D(16, 16) { name = "sample_brush" };
        var px = new Color[256];
        for (int i = 0; i < 256; i++)
        {
            // Pixel i is column i % 16, row i / 16, measured from the centre at 7.5. Pixel 113
            // (column 1, row 7) gives 42.25 + 0.25 = 42.5 and is white. The outermost rows and
            // columns reach at least 56.25, so the disc keeps a transparent rim of one pixel.
            float dx = i % 16 - 7.5f, dy = i / 16 - 7.5f;
            px[i] = dx * dx + dy * dy < 56f ? Color.white : new Color(1, 1, 1, 0);
        }
        brush.SetPixels(px);
        // The pixels set above reach the texture used for drawing only through Apply.
        brush.Apply();
        canvas.brushTypeTexture = brush;
        canvas.brushScale = 1f;
        canvas.mat = new Material(Shader.Find("Unlit/Transparent")) { name = "sample_brush" };
        sample.canvas = canvas;

        var bg = new GameObject("background") { layer = UIScreenKit.UILayer };
        bg.transform.SetParent(page.transform, false);
        sample.background = bg.AddComponent<UITexture>();
        sample.background.SetDimensions(1280, 720);
        sample.background.depth = -1;
        // Stays off until ShowBackground has a texture; depth -1 puts it below the page's other
        // widgets.
        sample.background.enabled = false;
        return sample;
    }

    /// <summary>Shows the blurred capture of that name behind the page (nothing until it exists).</summary>
    public void ShowBackground(string name)
    {
        // UIBlurHelper files the texture when the capture is requested, so it can be assigned
        // before the picture has been drawn into it.
        if (background == null || UIBlurHelper.GetRenderTexture(name) is not { } rt) return;
        background.mainTexture = rt;
        background.enabled = true;
    }

    static UITexture Widget(GameObject page, string name, float x)
    {
        var go = new GameObject(name) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(page.transform, false);
        go.transform.localPosition = new Vector3(x, 0, 0);
        var w = go.AddComponent<UITexture>();
        w.mainTexture = Texture2D.whiteTexture;
        w.color = new Color(0.85f, 0.2f, 0.2f, 1f);
        w.SetDimensions(200, 200);
        w.depth = 2;
        return w;
    }

    static UIEffect Effect(GameObject page, UITexture reference, bool addQueue)
    {
        var go = new GameObject("fx_" + reference.name) { layer = UIScreenKit.UILayer };
        go.transform.SetParent(page.transform, false);
        // Offset by 40, the 160-wide quad spans -40 to 120 against the widget's -100 to 100 on
        // both axes. They overlap, which shows the order, and 20 units stick out, which keeps the
        // quad visible even when it is underneath.
        go.transform.localPosition = reference.transform.localPosition + new Vector3(40, 40, 0);
        var quad = new GameObject("quad") { layer = UIScreenKit.UILayer };
        quad.transform.SetParent(go.transform, false);
        quad.transform.localScale = new Vector3(160, 160, 1);
        quad.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Quad);
        // The material has to count as transparent, since UIEffect leaves other materials at their
        // own queue.
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Transparent")) { name = "sample_glow", color = new Color(0.2f, 0.9f, 0.4f, 1f) };
        // Added only after the quad is in place, because UIEffect.Awake collects the child
        // renderers once. The reference and addQueue can follow, as they are read later, in
        // UpdateUIEffect.
        var fx = go.AddComponent<UIEffect>();
        fx.widgetInFrontOfMe = reference;
        fx.addQueue = addQueue;
        return fx;
    }
}
