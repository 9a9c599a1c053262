/*
 * Exercises the small input widgets, the tip window and the script bindings to the window
 * framework. Widget tests build bare objects and raise events by name, by message or by key, then
 * step frames of 0.01 s to let repeats and tweens run. Tests of windows call StartUI first, since
 * the tip needs the installed templates and the UI root. Listeners, notifier and script client
 * hang on shared state, so Dispose stops the scripts before it resets the UI and lets the engine
 * go.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.ui.core;

public sealed class UIEventWidgetsTests : IDisposable
{
    readonly TestEngine _e = new(0.01f);

    public UIEventWidgetsTests() => UIKit.ResetWithKernel();

    public void Dispose()
    {
        // Only a test that started scripts has a client, hence the null check. It goes first,
        // while the objects its handlers refer to still exist.
        LuaClient.Instance?.Destroy();
        UIKit.ResetWithKernel();
        _e.Dispose();
    }

    [Theory]
    [InlineData(35, 3)]
    [InlineData(9, 0)]
    public void A_held_press_repeats_every_tenth_of_a_second(int frames, int fired)
    {
        // Moves the clock off zero: fPressTime holds the time of the press and reads 0 when there
        // is none.
        _e.Step();
        var go = new GameObject("button");
        var l = UIEventListenerEx.GetEx(go);
        Assert.Same(l, UIEventListenerEx.GetEx(go));
        int n = 0;
        l.onPressed = _ => n++;
        UIEventListenerEx.DoEventWithParam_bool(l, "OnPress", true);
        // At 0.01 s a frame, 35 frames last 0.35 s and hold three full tenths; 9 frames last 0.09
        // s and hold none.
        _e.Step(frames);
        UIEventListenerEx.DoEventWithParam_bool(l, "OnPress", false);
        // Another 0.2 s after letting go must add nothing, so the release has to stop the repeat.
        _e.Step(20);
        Assert.Equal(fired, n);
    }

    [Fact]
    public void By_name_events_go_to_the_repeat_or_to_the_toolkit_listener()
    {
        _e.Step();
        var go = new GameObject("button");
        var l = UIEventListenerEx.GetEx(go);
        var seen = new List<string>();
        l.onPressed = _ => seen.Add("pressed");
        l.onClick = _ => seen.Add("click");
        l.onPress = (_, p) => seen.Add("press " + p);
        l.onHover = (_, h) => seen.Add("hover " + h);
        UIEventListenerEx.DoEventNoParam(l, "OnPressed");
        UIEventListenerEx.DoEventNoParam(l, "onClick");
        // An empty event name and a missing listener are both ignored; neither may throw or add an
        // entry.
        UIEventListenerEx.DoEventNoParam(l, "");
        UIEventListenerEx.DoEventNoParam(null, "onClick");
        UIEventListenerEx.DoEventWithParam_bool(l, "onHover", true);
        UIEventListenerEx.DoEventWithParam_bool(l, "OnPress", true);
        // "OnPressed" calls the repeat handler at once, while "OnPress" starts the timing and also
        // tells onPress. No frame passes in between, so no repeat slips into the list.
        Assert.Equal(new[] { "pressed", "click", "hover True", "press True" }, seen);
        // switched off: the press is forgotten; on an inactive object the time is kept but nobody is told
        go.SetActive(false);
        Assert.Equal(0f, l.fPressTime);
        UIEventListenerEx.DoEventWithParam_bool(l, "OnPress", true);
        Assert.Equal(Time.time, l.fPressTime);
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void Unregistering_a_button_clears_exactly_its_six_handlers()
    {
        var go = new GameObject("button");
        UIEventListener.VoidDelegate v = _ => { };
        UIEventListener.BoolDelegate b = (_, _) => { };
        UIEventNotifyHelper.RegistUIButton(go.transform, v);
        UIEventNotifyHelper.RegistOnPress(go, b);
        UIEventNotifyHelper.RegistOnDrag(go, (_, _) => { });
        UIEventNotifyHelper.RegistOnDragOver(go, v);
        UIEventNotifyHelper.RegistOnDragOut(go, v);
        UIEventNotifyHelper.RegistOnDrop(go, (_, _) => { });
        UIEventNotifyHelper.RegistOnSelect(go, b);
        UIEventNotifyHelper.RegistOnHover(go, b);
        var l = go.GetComponent<UIEventListener>()!;
        l.onSubmit = v;
        // Six handlers are cleared: click, drag over, drop, press, select and hover. Drag and drag
        // out stay although the helper registered them, so a caller must clear those itself.
        UIEventNotifyHelper.UnRegistUIButton(go);
        var left = new (string, Delegate?)[]
        {
            ("onClick", l.onClick), ("onDragOver", l.onDragOver), ("onDrop", l.onDrop), ("onPress", l.onPress), ("onSelect", l.onSelect),
            ("onHover", l.onHover), ("onDrag", l.onDrag), ("onDragOut", l.onDragOut), ("onSubmit", l.onSubmit),
        }.Where(p => p.Item2 != null).Select(p => p.Item1);
        Assert.Equal(new[] { "onDrag", "onDragOut", "onSubmit" }, left);
        var bare = new GameObject("bare");
        UIEventNotifyHelper.UnRegistUIButton(bare);
        // Unregistering fetches the listener in a way that creates it, so a bare object ends up
        // with an empty one.
        Assert.NotNull(bare.GetComponent<UIEventListener>());
    }

    [Fact]
    public void A_pressed_button_shrinks_and_never_stays_shrunk_when_switched_off()
    {
        var go = new GameObject("button");
        go.transform.localScale = new Vector3(2, 2, 2);
        var click = go.AddComponent<UIButtonClick>();
        go.SendMessage("OnPress", true);
        _e.Step(5);
        // Five frames, 0.05 s, are enough for the press to bring the scale from 2 down to 1.9.
        Assert.Equal(1.9f, go.transform.localScale.X, 3);
        click.enabled = false;
        Assert.Equal(2f, go.transform.localScale.X, 3);
        // The tween must stop as well, or it would go on pulling the restored scale down.
        Assert.False(go.GetComponent<TweenScale>()!.enabled);
    }

    /// <summary>
    /// Takes the place of the script notifier and keeps the command names in the order they were
    /// sent.
    /// </summary>
    sealed class Commands : ILuaNotifier
    {
        public readonly List<string> Sent = new();
        public void dispatchCmd(string name) => Sent.Add(name);
    }

    [Fact]
    public void The_engine_button_relays_its_click_and_the_return_key_as_commands()
    {
        var commands = new Commands();
        KernelHooks.Notifier = commands;
        var relay = new GameObject("relay").AddComponent<EngineButtonEvent>();
        relay.SendOnClickEvent();
        bool down = true;
        // The script reads the captured variable each time it runs, so changing down below
        // releases the key without installing a new script.
        _e.Backend.InputScript = s => s.SetKey(KeyCode.Return, down);
        _e.Step();
        down = false;
        // Two frames with the key up must send nothing more: one press gives one command.
        _e.Step(2);
        Assert.Equal(new[] { EngineButtonEvent.ClickCommand, EngineButtonEvent.EnterKeyCommand }, commands.Sent);
        Assert.True(_e.Log.Contains("EngineButtonEvent.SendOnClickEvent"));
    }

    [Fact]
    public void The_server_button_drives_its_toggle_and_caption()
    {
        var go = new GameObject("server");
        var button = go.AddComponent<ServerButton>();
        Assert.False(button.IsSelected());
        // With neither toggle nor label on the object, both calls must do nothing instead of
        // failing.
        button.SetCheck(true);
        button.SetButtonText("ignored without a label");
        var toggle = go.AddComponent<UIToggle>();
        button.m_lblName = new GameObject("name").AddComponent<UILabel>();
        button.SetGroup(3);
        button.SetCheck(true);
        button.SetButtonText("Server 1");
        button.AreaId = 7;
        // SetCheck shows in startsActive here, and AreaId writes through to m_iAreaId.
        Assert.Equal((3, true, "Server 1", 7), (toggle.group, toggle.startsActive, button.m_lblName.text, button.m_iAreaId));
        Assert.Equal(toggle.value, button.IsSelected());
        Assert.False(NoIntercept3D.PassesThrough(go));
        go.AddComponent<NoIntercept3D>();
        Assert.True(NoIntercept3D.PassesThrough(go));
    }

    void StartUI()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
    }

    [Theory]
    [InlineData("fifteen letters", true)]
    [InlineData("sixteen letters!", false)]
    public void A_short_tip_sizes_its_label(string text, bool free)
    {
        StartUI();
        var tip = Tip.Instance!;
        tip.ShowTip(text);
        // The limit lies between the two texts: 15 characters let the label grow freely, 16 make
        // the text shrink to fit.
        Assert.Equal(free ? UILabel.Overflow.ResizeFreely : UILabel.Overflow.ShrinkContent, tip.LblMsgText!.overflowMethod);
    }

    [Fact]
    public void The_tip_shows_on_the_root_fades_and_removes_itself_and_a_second_tip_restarts_it()
    {
        StartUI();
        var tip = Tip.Instance!;
        tip.ShowTip("first");
        Assert.True(tip.gameObject.activeInHierarchy);
        Assert.Same(UISys.Instance!.m_UICamera!.transform, tip.transform.parent);
        // The tip belongs to the chat broadcast layer, band 6, so its depth is 6 * 400 = 2400.
        Assert.Equal(6 * 400, tip.GetComponent<UIPanel>()!.depth);
        // After 5.5 s the fade has begun. The second tip sets it back to 0, and 6.5 s later the
        // window has removed itself.
        _e.Step(550);
        Assert.True(tip.ta!.tweenFactor > 0f);
        tip.ShowTip("second");
        Assert.Equal(0f, tip.ta.tweenFactor);
        Assert.Equal("second", tip.LblMsgText!.text);
        _e.Step(650);
        Assert.False(tip);
        Assert.Null(UISys.Instance.m_UITable["Tip"]);
        Assert.False(UIComponent<Tip>.HasInstance);
    }

    [Fact]
    public void The_scripts_reach_the_window_framework()
    {
        StartUI();
        LuaNotifier.Instance.Initialize();
        // Start runs Main before it returns, so the globals can be read right away. The root and
        // the notifier must be ready by then, because Main uses UISys and the tip.
        var c = MemoryLuaClient.Start(("Main", @"
cmds = {}
Notifier = { dispatchCmdForCSharp = function(cmd) cmds[#cmds + 1] = cmd end }
function Main()
  local sys = UISys.Instance
  shown = 0
  UIComponentBase.OnUIPanelShow:Add(function(panel, show) if show then shown = shown + 1 end end)
  local tip = Tip.Instance
  tip:ShowTip('from the script')
  layer = tostring(tip:GetUILayer())
  sys:DisableUICamera()
  sys:DisableUICamera()
  sys:EnableUICamera()
  hurt = sys:GetHurtTrans(4).name
  loadingKnown = Loading.HasInstance
  uses = UIDisableMainCamera.UseCount
  local root = sys.hudRoot
  UIEventNotifyHelper.RegistUIButton(root, function(go) clicked = go.name end)
  local ex = UIEventListenerEx.GetEx(sys.petRoot)
  ex.onPressed = function(go) pressed = go.name end
  UIEventListenerEx.DoEventNoParam(ex, 'OnPressed')
  sys:SetVisableByUIName('Tip', false)
  missingFails = not pcall(function() sys:CreateUIByName('NoSuchWindow') end)
end"));
        var s = c.State;
        // Only calls with show set are counted, so hiding the tip later in the script does not
        // change the 1. Script numbers arrive as doubles.
        Assert.Equal(1.0, s["shown"]);
        Assert.StartsWith("ChatBroadcastLayer", (string)s["layer"]);
        Assert.Equal("hurt_2", s["hurt"]);
        Assert.Equal(false, s["loadingKnown"]);
        Assert.Equal(0.0, s["uses"]);
        Assert.Equal("petRoot", s["pressed"]);
        Assert.Equal(true, s["missingFails"]);
        // Camera switches are counted: two disables and one enable leave 1, so the camera is still
        // off.
        Assert.Equal(1, UISys.Instance!.DisableUICamTimes);
        Assert.False(Tip.Instance!.gameObject.activeSelf);
        UIEventListener.Get(UISys.Instance.hudRoot!).onClick!(UISys.Instance.hudRoot!);
        // Calling the delegate from C# runs the script's function. The object behind hudRoot is
        // named "playerRoot", which is the name the script stores.
        Assert.Equal("playerRoot", s["clicked"]);
        // the tip's button relays its click to the scripts
        var button = Tip.Instance.transform.Find("bg")!.GetComponent<UIButton>()!;
        EventDelegate.Execute(button.onClick);
        // Script tables count from 1, so this is the first command received.
        Assert.Equal(EngineButtonEvent.ClickCommand, ((NLua.LuaTable)s["cmds"])[1]);
        Assert.DoesNotContain(_e.Log.Errors, m => m.Contains("Lua error") || m.Contains("not exposed"));
    }
}
