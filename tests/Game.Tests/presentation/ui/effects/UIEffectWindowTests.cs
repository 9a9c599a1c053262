/*
 * Checks on real pixels that a UI effect is drawn over or under its reference widget, and that a
 * soft-clipping panel cuts it off. WidgetAndEffect builds a page under the UI root with a red
 * widget and a green quad, and Shoot runs a few frames and takes the picture. The tests then
 * sample points whose colour tells which of the two is on top. Each test owns its engine and
 * disposes it on leaving, before the class's Dispose resets the static UI state.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.effects;

/// <summary>A UI effect's quad drawn in the window just under or just over its reference widget.</summary>
public sealed class UIEffectWindowTests : IDisposable
{
    public UIEffectWindowTests()
    {
        UIKit.ResetWithKernel();
        UIEffectManager.ResetForTests();
    }

    public void Dispose()
    {
        UIEffectManager.ResetForTests();
        UIKit.ResetWithKernel();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_effect_draws_over_its_widget_with_addQueue_and_under_it_without(bool addQueue)
    {
        // Ensure returns null on success and otherwise the reason, which becomes the assertion's
        // message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 640, height: 360, backend: new RaylibBackend());
        WidgetAndEffect(e, addQueue, null);
        var shot = Shoot(e);
        // UI pixels are half the screen's here, so the widget covers x 270 to 370 and the quad 295
        // to 345. The centre lies in both, and x = 360 lies in the widget alone.
        Color32 centre = shot.GetPixel(320, 180), edge = shot.GetPixel(320 + 40, 180);
        if (addQueue) Assert.True(centre.g > 200 && centre.r < 80, $"the effect over the widget: {centre.r},{centre.g},{centre.b}");
        else Assert.True(centre.r > 200 && centre.g < 80, $"the widget over the effect: {centre.r},{centre.g},{centre.b}");
        // beyond the quad the widget shows either way
        Assert.True(edge.r > 200 && edge.g < 80, $"the widget beside the quad: {edge.r},{edge.g},{edge.b}");
    }

    [Fact]
    public void A_soft_clipping_panel_clips_its_effects_through_the_clipper()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 640, height: 360, backend: new RaylibBackend());
        // a window 40 UI pixels wide over the middle of the 100-pixel quad (the UI's pixels are half the screen's here)
        var page = WidgetAndEffect(e, true, p =>
        {
            // The region is centre x, centre y, width and height. 40 UI pixels make 20 on screen,
            // so the window spans x 310 to 330.
            p.clipping = UIDrawCall.Clipping.SoftClip;
            p.baseClipRegion = new Vector4(0, 0, 40, 300);
        });
        // Added once the page is complete, so the effect is already below it.
        page.AddComponent<EffectClipper>();
        var shot = Shoot(e);
        // x = 325 is inside the window. x = 335 is outside it but still within the quad, which
        // ends at 345, so missing green there comes from the clipping and not from the quad's
        // edge.
        Color32 inside = shot.GetPixel(320 + 5, 180), outside = shot.GetPixel(320 + 15, 180);
        Assert.True(inside.g > 200 && inside.r < 80, $"the effect inside the panel's window: {inside.r},{inside.g},{inside.b}");
        // Red is not asked for here, because the panel's clipping applies to the widget as well.
        Assert.True(outside.g < 80, $"the effect clipped outside it: {outside.r},{outside.g},{outside.b}");
    }

    static Texture2D Shoot(TestEngine e)
    {
        // The panel needs frames to build its draw calls and place the effect before a picture is
        // worth taking.
        e.Step(3);
        var shot = WindowShot.Take(e);
        return shot!;
    }

    // a red 200 px widget and a green 100 px effect quad in front of it, on one page
    static GameObject WidgetAndEffect(TestEngine e, bool addQueue, Action<UIPanel>? panel)
    {
        e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var parent = GameAppInstaller.GetUIParent()!;
        var page = new GameObject("page") { layer = 5 };
        page.transform.SetParent(parent.transform, false);
        var p = page.AddComponent<UIPanel>();
        p.depth = 5;
        // Runs before the widget and the effect exist, so both are created under a panel that
        // already has its clipping.
        panel?.Invoke(p);
        var wgo = new GameObject("widget") { layer = 5 };
        wgo.transform.SetParent(page.transform, false);
        var w = wgo.AddComponent<UITexture>();
        w.mainTexture = Texture2D.whiteTexture;
        w.color = Color.red;
        w.SetDimensions(200, 200);

        var fxGo = new GameObject("fx") { layer = 5 };
        fxGo.transform.SetParent(page.transform, false);
        var quad = new GameObject("quad") { layer = 5 };
        quad.transform.SetParent(fxGo.transform, false);
        // The quad mesh is one unit wide, so this scale makes it 100 UI pixels, half the widget's
        // width.
        quad.transform.localScale = new Vector3(100, 100, 1);
        quad.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Quad);
        var mat = new Material(Shader.Find("Unlit/Transparent")) { color = Color.green };
        quad.AddComponent<MeshRenderer>().sharedMaterial = mat;
        // Added after the quad is parented below it, with the reference and side set before the
        // first frame.
        var fx = fxGo.AddComponent<UIEffect>();
        fx.widgetInFrontOfMe = w;
        fx.addQueue = addQueue;
        return page;
    }
}
