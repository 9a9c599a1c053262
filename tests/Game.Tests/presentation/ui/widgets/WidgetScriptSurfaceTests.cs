using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.lists;
using Xunit;

namespace Game.Tests.presentation.ui.widgets;

/// <summary>What the widgets show the scripts, reached from a script through the Lua client.</summary>
public sealed class WidgetScriptSurfaceTests : IDisposable
{
    readonly TestEngine _e = new(0.1f);

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        _e.Dispose();
    }

    [Fact]
    public void A_script_steers_tweens_sets_gesture_and_drag_callbacks_and_tunes_bars_and_arcs()
    {
        var root = ListKit.Root();
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        var tweenGo = new GameObject("tween");
        var voiceGo = WidgetKit.Collided(root, "voice", 50, 50);
        var fingerGo = WidgetKit.Collided(root, "finger", 50, 50);
        var spin = new GameObject("spin").AddComponent<SpinWithMouseFor2DCamera>();
        var press = WidgetKit.Collided(root, "press", 50, 50).AddComponent<UIDragDropPressItem>();
        var mid = new GameObject("mid");
        var arc = new GameObject("arc").AddComponent<SliderManager_Lumo>();
        var arcItem = new GameObject("arc_item").AddComponent<SliderOne_Lumo>();
        var drop = WidgetKit.Collided(root, "drop", 50, 50).AddComponent<UILuaDropItem>();
        var bar = ListKit.Child(root, "hp").AddComponent<UISlider>();
        var hp = bar.gameObject.AddComponent<HudEffectShow>();
        var l = c.State;
        (l["tweenGo"], l["voiceGo"], l["fingerGo"], l["spin"], l["press"], l["mid"], l["arcItem"], l["drop"], l["hp"], l["target"])
            = (tweenGo, voiceGo, fingerGo, spin, press, mid, arcItem, drop, hp, new Vector3(4, 5, 0));
        l.DoString("""
            told = {}
            local t = TweenPositionLU.Begin(tweenGo, 0, target)
            tweenX = t.value.X
            local fu = TweenPositionFU.Begin(tweenGo, 1, target)
            fu.style = UITweenerFU.Style.PingPong
            fu.duration = 2
            fuDirection = fu.direction
            local v = UIVoiceSlipUp.Get(voiceGo, 0.5, 60)
            v.onClick = function(go) told[#told + 1] = "click " .. go.name end
            v.onLongPress = function(go, on) told[#told + 1] = "long " .. tostring(on) end
            local f = UIFingerDragDirection.GetEx(fingerGo)
            f.onRightDirCallback = function(go, under) told[#told + 1] = "right " .. go.name end
            spin.tilt = 10
            spin:SetRotation()
            press.onPressDragStart = function(go) told[#told + 1] = "drag " .. go.name end
            SliderManager_Lumo.Instance.radius = 0.2
            SliderManager_Lumo.Instance.midObj = mid
            arcItem:InitByOutSide()
            drop.isCross = true
            drop.luaAndFucName = "ui.moved"
            hp.totalTime = 0.25
            hp:SetCurrInfo(30, 100)
            """);
        Assert.Equal(4.0, (double)l["tweenX"]);
        Assert.Equal(UITweenerFU.Style.PingPong, tweenGo.GetComponent<TweenPositionFU>()!.style);
        Assert.Equal(1.0, (double)l["fuDirection"]);
        voiceGo.GetComponent<UIVoiceSlipUp>()!.onClick!(voiceGo);
        voiceGo.GetComponent<UIVoiceSlipUp>()!.onLongPress!(voiceGo, true);
        fingerGo.GetComponent<UIFingerDragDirection>()!.onRightDirCallback!(fingerGo, null);
        press.onPressDragStart!(press.gameObject);
        Assert.Equal("click voice|long true|right finger|drag press", (string)l.DoString("return table.concat(told, '|')")[0]);
        Assert.Equal(-10f, SignedX(spin.transform.localRotation.eulerAngles.X), 2);
        Assert.Equal(0.2f, arc.radius);
        Assert.True(arcItem.isSet && arcItem.isInit);
        Assert.True(drop.isCross);
        Assert.Equal("ui.moved", drop.luaAndFucName);
        Assert.Equal(0.25f, hp.totalTime);
        Assert.True(hp.isUpdate);
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }

    static float SignedX(float a) => a > 180f ? a - 360f : a;
}
