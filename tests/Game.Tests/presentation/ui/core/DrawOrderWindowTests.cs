using Engine;
using Fixtures;
using Framework;
using Xunit;

namespace Game.Tests.presentation.ui.core;

/// <summary>
/// What ends up on top in the window: a window of a higher layer band over a lower one whatever the order they were
/// made in, a widget of higher depth over a lower one in a window, and of two see-through surfaces the nearer
/// blended last.
/// </summary>
public sealed class DrawOrderWindowTests : IDisposable
{
    const int W = 640, H = 360;
    readonly CountingTemplates _res = new();

    public DrawOrderWindowTests()
    {
        UIKit.ResetWithKernel();
        UIComponent<WinA>.ResetForTests();
        UIComponent<WinB>.ResetForTests();
    }

    public void Dispose()
    {
        UIComponent<WinA>.ResetForTests();
        UIComponent<WinB>.ResetForTests();
        UIKit.ResetWithKernel();
    }

    static TestEngine Window()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        return new TestEngine(width: W, height: H, backend: new RaylibBackend());
    }

    static UITexture Fill(GameObject parent, string name, Color color, int depth, int size)
    {
        var go = new GameObject(name) { layer = 5 };
        go.transform.SetParent(parent.transform, false);
        var t = go.AddComponent<UITexture>();
        t.mainTexture = Texture2D.whiteTexture;
        t.color = color;
        t.depth = depth;
        t.SetDimensions(size, size);
        return t;
    }

    static Color32 Centre(TestEngine e)
    {
        e.Step(3);
        return WindowShot.Take(e).GetPixel(W / 2, H / 2);
    }

    static bool Red(Color32 c) => c.r > 200 && c.g < 80 && c.b < 80;
    static bool Blue(Color32 c) => c.b > 200 && c.r < 80 && c.g < 80;

    void Serve<T>(string path, Vq_UILayer.Layer layer, Color color) where T : UIComponentBase
        => _res.Templates[path] = () =>
        {
            var t = UIKit.Template<T>(path, layer);
            // a lower depth inside the window than the other's: only the band can put it on top
            Fill(t, "fill", color, layer == Vq_UILayer.Layer.MsgBoxLayer ? 1 : 50, 300);
            t.SetActive(false);
            return t;
        };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_message_box_window_covers_a_page_window_whichever_was_opened_first(bool boxFirst)
    {
        using var e = Window();
        e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        UIComponentBase.TemplateLoader = _res;
        var parent = GameAppInstaller.GetUIParent()!;
        Serve<WinA>("ui/page", Vq_UILayer.Layer.MultiLayer, Color.red);
        Serve<WinB>("ui/box", Vq_UILayer.Layer.MsgBoxLayer, Color.blue);
        if (boxFirst) UIComponent<WinB>.Create(null, parent, null, "ui/box", false, 0);
        UIComponent<WinA>.Create(null, parent, null, "ui/page", false, 0);
        if (!boxFirst) UIComponent<WinB>.Create(null, parent, null, "ui/box", false, 0);
        UIComponent<WinA>.Instance!.gameObject.SetActive(true);
        UIComponent<WinB>.Instance!.gameObject.SetActive(true);
        var c = Centre(e);
        Assert.True(Blue(c), $"the message box on top: {c.r},{c.g},{c.b}");
    }

    [Fact]
    public void In_one_window_the_widget_of_higher_depth_covers_the_other_and_a_depth_change_swaps_them()
    {
        using var e = Window();
        e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var page = new GameObject("page") { layer = 5 };
        page.transform.SetParent(GameAppInstaller.GetUIParent()!.transform, false);
        page.AddComponent<UIPanel>().depth = 5;
        // the one made last is the lower: the order of making cannot decide it
        var blue = Fill(page, "blue", Color.blue, 3, 200);
        Fill(page, "red", Color.red, 2, 200);
        var c = Centre(e);
        Assert.True(Blue(c), $"depth 3 over depth 2: {c.r},{c.g},{c.b}");
        blue.depth = 1;
        c = Centre(e);
        Assert.True(Red(c), $"depth 2 over depth 1: {c.r},{c.g},{c.b}");
    }

    [Fact]
    public void Of_two_see_through_surfaces_the_nearer_is_blended_over_the_farther()
    {
        using var e = Window();
        var camGo = new GameObject("camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        // the nearer made first, so that the order of making gives the wrong answer
        Slab("near", 5f, new Color(0f, 1f, 0f, 0.5f));
        Slab("far", 10f, new Color(1f, 0f, 0f, 0.5f));
        var c = Centre(e);
        // far red over black, then near green over that: about (64, 128, 0); the other order gives about (128, 64, 0)
        Assert.True(c.g > c.r + 30 && c.r > 30, $"the nearer green over the farther red: {c.r},{c.g},{c.b}");
    }

    static void Slab(string name, float z, Color color)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.transform.position = new Vector3(0f, 0f, z);
        go.transform.localScale = new Vector3(z, z, 0.01f);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Transparent")) { color = color };
    }
}
