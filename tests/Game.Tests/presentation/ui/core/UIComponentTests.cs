/*
 * Follows a window class through its life: registering, building, layering, showing and releasing.
 * Create stores the parent, template path and release type; the window is then built by Create
 * itself, by reading Instance or by name, and ReleaseObject or a by-name destroy ends it.
 * Templates come from a counting loader, so the tests can check that each load handle is given
 * back exactly once. The window's registration and instance are static, hence the resets on both
 * sides of each test.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.core;

/// <summary>
/// Passing the class to its own base gives each window type a separate set of statics, so resetting
/// UIComponent&lt;WinA&gt; touches no other window's instance.
/// </summary>
public sealed class WinA : UIComponent<WinA> { }
public sealed class WinB : UIComponent<WinB> { }
public sealed class WinC : UIComponent<WinC> { }
public sealed class WinD : UIComponent<WinD> { }
public sealed class WinM : UIComponent<WinM> { }

public sealed class UIComponentTests : IDisposable
{
    readonly TestEngine _e = new();
    /// <summary>
    /// Stands in for the resource loader and keeps the books: Issued lists handles given out,
    /// Unloads those returned, Live is the number still held, and NoneTwice tells that no handle
    /// was returned twice.
    /// </summary>
    readonly CountingTemplates _res = new();
    readonly GameObject _parent;

    public UIComponentTests()
    {
        GameKit.ResetCore();
        UIKit.Reset();
        UIComponent<WinA>.ResetForTests();
        // The loader is a static of the common base class, so it serves windows of any type built
        // during the test.
        UIComponentBase.TemplateLoader = _res;
        _parent = new GameObject("parent");
    }

    public void Dispose()
    {
        UIKit.Reset();
        UIComponent<WinA>.ResetForTests();
        GameKit.ResetCore();
        _e.Dispose();
    }

    void Serve(string path, Vq_UILayer.Layer? layer, int depth = 0, bool withWindow = true)
    {
        // Stores a factory and not an object, because a test may build the window several times
        // and each load needs a fresh template.
        _res.Templates[path] = () =>
        {
            var t = withWindow ? UIKit.Template<WinA>("tpl", layer, depth) : new GameObject("plain");
            // The template is inactive, so a built window starts hidden until Visable(true). That
            // decides whether a release acts at once or a frame later.
            t.SetActive(false);
            return t;
        };
    }

    [Theory]
    [InlineData(Vq_UILayer.Layer.MultiLayer, 0)]
    [InlineData(Vq_UILayer.Layer.MainBarLayer, 1)]
    [InlineData(Vq_UILayer.Layer.SingleLayer, 2)]
    [InlineData(Vq_UILayer.Layer.SubPanelLayer, 3)]
    [InlineData(Vq_UILayer.Layer.FuncGuideLayer, 4)]
    [InlineData(Vq_UILayer.Layer.MsgBoxLayer, 5)]
    [InlineData(Vq_UILayer.Layer.ChatBroadcastLayer, 6)]
    [InlineData(Vq_UILayer.Layer.GuideLayer, 7)]
    [InlineData(Vq_UILayer.Layer.DebugToolLayer, 8)]
    [InlineData((Vq_UILayer.Layer)12, 0)]
    public void A_layer_puts_the_window_in_its_band(Vq_UILayer.Layer layer, int band)
    {
        Serve("ui/a", layer, 7);
        // With the fifth argument false this only registers the window; reading Instance on the
        // next line builds it.
        UIComponent<WinA>.Create(null, _parent, null, "ui/a", false, 0);
        var w = UIComponent<WinA>.Instance!;
        var panel = w.GetComponent<UIPanel>()!;
        // A band is 400 depths wide and the template's own depth is kept inside it: SingleLayer
        // gives 2 * 400 + 7 = 807 at z -2000. The undefined layer 12 falls back to band 0, yet
        // GetUILayer still reports 12.
        Assert.Equal(band * 400 + 7, panel.depth);
        Assert.Equal(band * -1000f, w.transform.localPosition.Z, 3);
        Assert.Equal(layer, w.GetUILayer());
    }

    [Fact]
    public void Without_a_marker_a_window_has_no_band_and_reports_the_multi_layer()
    {
        Serve("ui/a", null, 7);
        UIComponent<WinA>.Create(null, _parent, null, "ui/a", false, 0);
        var w = UIComponent<WinA>.Instance!;
        Assert.Equal(7, w.GetComponent<UIPanel>()!.depth);
        Assert.Equal(Vq_UILayer.Layer.MultiLayer, w.GetUILayer());
        Assert.False(w.gameObject.activeSelf);
        Assert.Same(_parent.transform, w.transform.parent);
    }

    [Fact]
    public void Create_registers_the_by_name_pair_and_builds_only_when_asked()
    {
        Serve("ui/a", Vq_UILayer.Layer.SingleLayer);
        Assert.Null(UIComponent<WinA>.Create(null, _parent, null, "ui/a", false, 3));
        Assert.False(UIComponent<WinA>.HasInstance);
        // Registering must not load anything: no handle was issued yet.
        Assert.Empty(_res.Issued);
        UIComponentBase.CreateInstanceByName("WinA");
        Assert.True(UIComponent<WinA>.HasInstance);
        Assert.Equal(3, UIComponent<WinA>.Instance!.ReleaseType);
        // a second Create hands out the live instance, and replaces the path and release type for the next build
        var first = UIComponent<WinA>.Instance!;
        Serve("ui/a2", Vq_UILayer.Layer.SingleLayer, 5);
        Assert.Same(first, UIComponent<WinA>.Create(null, _parent, null, "ui/a2", true, 4));
        UIComponentBase.DestroyInstanceByName("WinA");
        UIComponentBase.CreateInstanceByName("WinA");
        var rebuilt = UIComponent<WinA>.Instance!;
        // Release type 4 and depth 2 * 400 + 5 = 805 come from the second Create, which shows that
        // the rebuild used the replaced path as well.
        Assert.Equal((4, 2 * 400 + 5), (rebuilt.ReleaseType, rebuilt.GetComponent<UIPanel>()!.depth));
        UIComponentBase.DestroyInstanceByName("WinA");
        // Destroying a name that was never registered must pass without an exception.
        UIComponentBase.DestroyInstanceByName("NoSuchWindow");
        Assert.False(UIComponent<WinA>.HasInstance);
        Assert.Equal(0, _res.Live);
        Assert.True(_res.NoneTwice);
    }

    [Fact]
    public void A_shown_window_goes_a_frame_later_with_its_own_handle_and_a_newer_instance_keeps_its_own()
    {
        Serve("ui/a", Vq_UILayer.Layer.SingleLayer);
        UIComponent<WinA>.Create(null, _parent, null, "ui/a", false, 0);
        var first = UIComponent<WinA>.Instance!;
        first.Visable(true);
        UIComponent<WinA>.ReleaseObject();
        // The window is visible, so release only marks it; until the frame ends it still counts as
        // the instance.
        Assert.True(UIComponent<WinA>.HasInstance);
        // never handed out while dying: a new one is built at once, with a handle of its own
        var second = UIComponent<WinA>.Instance!;
        Assert.NotSame(first, second);
        // The dying window and its replacement each hold a handle for the moment.
        Assert.Equal(2, _res.Live);
        _e.Step();
        // The engine's conversion to bool is false for a destroyed object, though the C# reference
        // itself is not null.
        Assert.False(first);
        Assert.True(second);
        Assert.Same(second, UIComponent<WinA>.Instance);
        Assert.Equal(1, _res.Live);
        // hidden: gone at once
        UIComponent<WinA>.ReleaseObject();
        Assert.False(UIComponent<WinA>.HasInstance);
        Assert.Equal(0, _res.Live);
        _e.Step();
        Assert.True(_res.NoneTwice);
        // The extra frame must not unload anything again: handles issued and handles returned stay
        // equal in number.
        Assert.Equal(_res.Issued.Count, _res.Unloads.Count);
    }

    [Theory]
    [InlineData("ui/missing", "did not load")]
    [InlineData("ui/plain", "has no WinA")]
    [InlineData("../outside", "refused template path")]
    [InlineData("/etc/a", "refused template path")]
    public void A_window_that_cannot_be_built_leaves_no_instance_and_no_handle(string path, string logged)
    {
        Serve("ui/plain", null, 0, withWindow: false);
        UIComponent<WinA>.Create(null, _parent, null, path, false, 0);
        Assert.Null(UIComponent<WinA>.Instance);
        Assert.Equal(0, _res.Live);
        Assert.True(_e.Log.Contains(logged));
        _e.Step();
        // An object loaded without the window component must not stay behind under the parent; the
        // step gives a delayed destroy time to finish.
        Assert.Equal(0, _parent.transform.childCount);
    }

    [Fact]
    public void A_handle_whose_window_went_with_its_parent_is_released_before_the_next_load()
    {
        Serve("ui/a", Vq_UILayer.Layer.SingleLayer);
        UIComponent<WinA>.Create(null, _parent, null, "ui/a", true, 0);
        // This kills the window without ReleaseObject, so its handle stays open until the next
        // Create notices the dead instance and returns it.
        Engine.Object.DestroyImmediate(_parent);
        var other = new GameObject("other");
        UIComponent<WinA>.Create(null, other, null, "ui/a", true, 0);
        Assert.Equal(1, _res.Live);
        Assert.True(_res.NoneTwice);
    }

    [Fact]
    public void Always_to_top_is_cleared_when_its_window_goes_and_the_depth_counter_resets_only_at_the_limit()
    {
        Serve("ui/a", Vq_UILayer.Layer.SingleLayer);
        UIComponent<WinA>.Create(null, _parent, null, "ui/a", false, 0);
        var w = UIComponent<WinA>.Instance!;
        w.AlwaysToTop();
        UIComponentBase.AdjustAlwaysToTopDlg();
        Assert.Equal(1020, w.GetComponent<UIPanel>()!.depth);
        UIComponentBase.m_nCurMaxDepth = 1 << 28;
        UIComponent<WinA>.ReleaseObject();
        Assert.Null(UIComponentBase.m_kAlwaysToTopGo);
        Assert.Equal(1000, UIComponentBase.m_nCurMaxDepth);
        UIComponentBase.m_nCurMaxDepth = 1 << 28;
        UIComponent<WinA>.ReleaseObject();
        // No window is left to release, so this call leaves the counter alone, although the same
        // value was reset to 1000 when a window was released.
        Assert.Equal(1 << 28, UIComponentBase.m_nCurMaxDepth);
    }

    [Fact]
    public void The_weak_reference_reads_none_once_the_engine_destroyed_its_target()
    {
        var r = new vqWeakRef<GameObject> { Target = _parent };
        Assert.True(r.IsValid);
        Engine.Object.DestroyImmediate(_parent);
        Assert.False(r.IsValid);
        // The field _parent still references the C# object, so the garbage collector keeps it and
        // IsAlive stays true. IsValid also asks the engine, so callers should test that one.
        Assert.True(r.IsAlive);
        r.Target = null;
        Assert.Null(r.Target);
    }

    [Fact]
    public void Visable_tells_listeners_first_then_switches_object_and_component()
    {
        Serve("ui/a", null);
        UIComponent<WinA>.Create(null, _parent, null, "ui/a", false, 0);
        var w = UIComponent<WinA>.Instance!;
        var seen = new List<(bool show, bool activeBefore)>();
        // Records the active state at the moment of the call: showing must report false and hiding
        // true, which proves that listeners run before the switch.
        UIComponentBase.UIPanelShow h = (p, s) => seen.Add((s, p.gameObject.activeSelf));
        UIComponentBase.OnUIPanelShow += h;
        try
        {
            w.Visable(true);
            Assert.True(w.enabled && w.gameObject.activeSelf);
            w.Visable(false);
            Assert.False(w.enabled || w.gameObject.activeSelf);
        }
        finally
        {
            // The event is static; a handler left on it would go on hearing windows of later
            // tests.
            UIComponentBase.OnUIPanelShow -= h;
        }
        Assert.Equal(new[] { (true, false), (false, true) }, seen);
    }
}
