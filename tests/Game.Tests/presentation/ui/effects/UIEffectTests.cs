/*
 * Checks how UIEffect components are sorted among the widgets of a panel by render queue. The
 * helpers build a panel, a textured widget and an effect whose renderer hangs below it; stepping
 * the engine then lets the panel build its draw calls and hand out queues. The tests read the
 * results from the renderers' shared materials, the widgets' draw calls and the user counts in
 * UIEffectManager. They also cover parking effects while a panel is fast-hidden, and clipping set
 * from a script. The manager is static, so it is reset around each test.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.effects;

/// <summary>UI effects placed by render queue around their reference widget, with shared material instances.</summary>
public sealed class UIEffectTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly Material _glow = new(Shader.Find("Unlit/Transparent")) { name = "glow" };
    readonly Material _solid = new(Shader.Find("Standard")) { name = "solid" };

    public UIEffectTests() => UIEffectManager.ResetForTests();

    public void Dispose()
    {
        UIEffectManager.ResetForTests();
        _e.Dispose();
    }

    static UIPanel Panel(string name, UIPanel.RenderQueue mode, int start = 3000)
    {
        var p = new GameObject(name).AddComponent<UIPanel>();
        p.renderQueue = mode;
        p.startingRenderQueue = start;
        return p;
    }

    static UITexture Widget(UIPanel p, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(p.transform, false);
        var t = go.AddComponent<UITexture>();
        t.mainTexture = Texture2D.whiteTexture;
        t.SetDimensions(10, 10);
        return t;
    }

    /// <summary>
    /// The renderer and its materials are in place below the object before UIEffect is added, and
    /// the reference widget and side are set before any frame runs. The order of mats is the order
    /// of the renderer's sharedMaterials, which the tests index.
    /// </summary>
    UIEffect Effect(UIPanel p, UIWidget reference, bool addQueue, params Material[] mats)
    {
        var go = new GameObject("fx");
        go.transform.SetParent(p.transform, false);
        var r = new GameObject("r").AddComponent<MeshRenderer>();
        r.transform.SetParent(go.transform, false);
        r.sharedMaterials = mats;
        var fx = go.AddComponent<UIEffect>();
        fx.widgetInFrontOfMe = reference;
        fx.addQueue = addQueue;
        return fx;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, -1)]
    public void An_effect_draws_right_after_or_right_before_its_widget_and_opaque_materials_stay(bool addQueue, int offset)
    {
        var p = Panel("p", UIPanel.RenderQueue.Automatic);
        var w = Widget(p, "w");
        var fx = Effect(p, w, addQueue, _glow, _solid);
        // The widget's draw call and the effect's renderer list are read below without a null
        // check, so frames have to run first.
        _e.Step(2);
        var r = fx.renderers![0];
        int dcq = w.drawCall!.renderQueue;
        // The expected queue is relative to the widget's draw call: with the draw call at 3001,
        // the effect is at 3002 with addQueue and at 3000 without it.
        Assert.Equal(dcq + offset, r.sharedMaterials[0]!.renderQueue);
        // The transparent material is swapped for an instance, so the source keeps its own queue,
        // while the opaque one stays the same object in its slot.
        Assert.NotSame(_glow, r.sharedMaterials[0]);
        Assert.Same(_solid, r.sharedMaterials[1]);
    }

    [Fact]
    public void Two_effects_share_an_instance_and_effects_leave_queue_room_only_in_automatic_panels()
    {
        var a = Panel("a", UIPanel.RenderQueue.Automatic);
        var wa = Widget(a, "w");
        var fx1 = Effect(a, wa, true, _glow);
        var fx2 = Effect(a, wa, true, _glow);
        var b = Panel("b", UIPanel.RenderQueue.Automatic);
        Widget(b, "w");
        var s = Panel("s", UIPanel.RenderQueue.StartAt, 4000);
        var ws = Widget(s, "w");
        var fxS = Effect(s, ws, true, _glow);
        _e.Step(2);
        var inst = fx1.renderers![0].sharedMaterials[0]!;
        Assert.Same(inst, fx2.renderers![0].sharedMaterials[0]);
        // The record is found by the queue the instance now has and the id of the source material,
        // not of the instance. Both effects sit on the same side of the same widget, so they share
        // one record.
        Assert.Equal(2, UIEffectManager.Instance.GetMaterialData(inst.renderQueue, _glow.GetInstanceID())!.refCount);
        // panel a: one draw call, two effect renderers and the gap of 10 before panel b
        Assert.Equal(3000 + 1 + 2 + 10, b.drawCalls[0].renderQueue);
        // a StartAt panel's effects are left alone by the pass
        Assert.Same(_glow, fxS.renderers![0].sharedMaterials[0]);
        Assert.Equal(4000, ws.drawCall!.renderQueue);

        Engine.Object.Destroy(fx1.gameObject);
        // The destroyed effect gives up its use by the end of this frame, which takes the count
        // from 2 to 1; the other effect keeps the instance alive.
        _e.Step();
        Assert.Equal(1, UIEffectManager.Instance.GetMaterialData(inst.renderQueue, _glow.GetInstanceID())!.refCount);
    }

    [Fact]
    public void A_fast_hidden_panel_parks_its_effects_and_puts_them_back()
    {
        var p = Panel("p", UIPanel.RenderQueue.Automatic);
        var w = Widget(p, "w");
        var fx = Effect(p, w, true, _glow);
        fx.transform.localPosition = new Vector3(12, -7, 0);
        var far = Effect(p, w, true, _glow);
        // This effect starts very far out. After hide and show it is expected at the parking
        // position, unlike the first one, which returns to its own place.
        far.transform.localPosition = new Vector3(2_000_000, 0, 0);
        _e.Step();
        p.FastHide();
        Assert.Equal(UIPanel.NOT_VISIBLE_EFFECT_POS, fx.transform.localPosition);
        p.FastShow();
        Assert.Equal(new Vector3(12, -7, 0), fx.transform.localPosition);
        Assert.Equal(UIPanel.NOT_VISIBLE_EFFECT_POS, far.transform.localPosition);
        // a clip is set on the effect's instances and taken off again, from a script
        var c = Game.Tests.BasicSystem.core.lua.MemoryLuaClient.Start(("Main", "function Main() end"));
        // Handing the component to Lua as a global lets the script call the same methods that C#
        // code would.
        c.State["fx"] = fx;
        c.State.DoString("fx:SetClipper(-1, -1, 1, 1)");
        var inst = fx.renderers![0].sharedMaterials[0]!;
        Assert.True(inst.IsKeywordEnabled("CLIP_ON_UI"));
        c.State.DoString("fx:ResetClipper()");
        Assert.False(inst.IsKeywordEnabled("CLIP_ON_UI"));
        // Dispose in this class does not end the Lua client, so the test that starts it does.
        LuaClient.Instance?.Destroy();
    }
}
