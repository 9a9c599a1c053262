/*
 * Checks the window system: the stack of windows in a layer, camera switching, the root's objects
 * and calls by window name, including from Lua. The constructor resets static state, installs a
 * counting template loader, builds the UI root and registers five test windows under their type
 * names. Stack tests drive these windows with short scripts through Run, then read the result as
 * text through State and Shown. The template loader's counts show whether each destroyed window
 * gave its handle back.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.ui.core;

public sealed class UISysTests : IDisposable
{
    readonly TestEngine _e = new();
    readonly CountingTemplates _res = new();
    readonly List<(string name, bool show)> _told = new();
    /// <summary>
    /// Kept in a field because the event is static: Dispose must remove the very delegate that was
    /// added, or it would go on reporting into a finished test.
    /// </summary>
    readonly UIComponentBase.UIPanelShow _listener;

    /// <summary>
    /// The order matters. UIKit.Reset installs a template loader of its own, so _res has to be set
    /// after it, and Register needs the UISys instance that CreateUIRoot brings.
    /// </summary>
    public UISysTests()
    {
        GameKit.ResetCore();
        UIKit.Reset();
        ResetWindows();
        GameAppInstaller.ResetForTests();
        _e.InstallResources();
        UIComponentBase.TemplateLoader = _res;
        _listener = (p, s) => _told.Add((p.GetType().Name, s));
        UIComponentBase.OnUIPanelShow += _listener;
        GameAppInstaller.CreateUIRoot();
        Register();
    }

    public void Dispose()
    {
        UIComponentBase.OnUIPanelShow -= _listener;
        ResetWindows();
        UIKit.Reset();
        GameAppInstaller.ResetForTests();
        GameKit.ResetCore();
        _e.Dispose();
    }

    /// <summary>
    /// Each closed generic type has its own static fields, so every window class needs its own
    /// reset. A new test window has to be added here, in Register and in the letter lists of Shown
    /// and The_layer_stack.
    /// </summary>
    static void ResetWindows()
    {
        UIComponent<WinA>.ResetForTests();
        UIComponent<WinB>.ResetForTests();
        UIComponent<WinC>.ResetForTests();
        UIComponent<WinD>.ResetForTests();
        UIComponent<WinM>.ResetForTests();
    }

    /// <summary>
    /// Looked up on each use, since some tests destroy and rebuild the root and a stored reference
    /// would go stale.
    /// </summary>
    static UISys Sys => UISys.Instance!;

    /// <summary>
    /// Makes a window available by name without showing it. The loader finds the factory by the
    /// path given to Create, so both must use the same string, while the table key is the type name
    /// that Run puts together from "Win" and a letter.
    /// </summary>
    void Serve<T>(Vq_UILayer.Layer layer) where T : UIComponent<T>
    {
        var path = "ui/" + typeof(T).Name;
        _res.Templates[path] = () =>
        {
            var t = UIKit.Template<T>(typeof(T).Name, layer);
            t.SetActive(false);
            return t;
        };
        Sys.m_UITable[typeof(T).Name] = UIComponent<T>.Create(Sys, Sys.gameObject, Sys.m_UICamera, path, false, 0);
    }

    void Register()
    {
        Serve<WinA>(Vq_UILayer.Layer.SingleLayer);
        Serve<WinB>(Vq_UILayer.Layer.SingleLayer);
        Serve<WinC>(Vq_UILayer.Layer.SingleLayer);
        Serve<WinD>(Vq_UILayer.Layer.SingleLayer);
        Serve<WinM>(Vq_UILayer.Layer.MainBarLayer);
    }

    // "+A" shows, "-A" hides, "*A" builds A's instance without showing it; "&" joins steps within one frame
    void Run(string script)
    {
        // Spaces separate frames, and the engine steps once after each. "+A +B&-B" thus shows A,
        // steps, then shows and hides B before the second step, so B is closed again before a
        // frame has passed.
        foreach (var frame in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var step in frame.Split('&'))
            {
                var name = "Win" + step[1..];
                if (step[0] == '*') UIComponentBase.CreateInstanceByName(name);
                else if (step[0] == '+') Sys.CreateUIByName(name);
                else Sys.SetVisableByUIName(name, false);
            }
            _e.Step();
        }
    }

    /// <summary>
    /// The pattern only rules out a null reference; the second test of w rules out a window whose
    /// engine object has been destroyed but is still in the table.
    /// </summary>
    static string Shown() => string.Join(" ", new[] { "A", "B", "C", "D", "M" }.Where(n => Sys.m_UITable["Win" + n] is { } w && w && w.gameObject.activeInHierarchy));

    /// <summary>
    /// Gives "current | waiting", with "-" for no current window and the waiting ones front first.
    /// "C | A B" means C is current and A is the next to come back.
    /// </summary>
    static string State(Vq_UILayer.Layer layer)
    {
        var (cur, queue) = UISys.LayerState(layer);
        return (cur ?? "-").Replace("Win", "") + " | " + string.Join(" ", queue).Replace("Win", "");
    }

    /// <summary>
    /// Take "+A +B +C +D *B -B": after four shows D is current and A B C wait. Taking out B moves
    /// A, which stood ahead of it, behind C, so the state ends as "D | C A".
    /// </summary>
    [Theory]
    [InlineData("+A +B +C", "C | A B", "C")]               // each show pushes the current one out
    [InlineData("+A +B +C -C", "A | B", "A")]              // hiding the newest brings back the first in
    [InlineData("+A +A", "A | ", "A")]                     // showing the current again changes nothing
    [InlineData("+A -A", "- | ", "")]                      // no current window left
    [InlineData("+A +B +C *A -A", "C | B", "C")]           // a queued window hidden: only taken out
    [InlineData("+A +B +C +D *B -B", "D | C A", "D")]      // those ahead of it go behind the rest
    [InlineData("+A +B&-B", "A | ", "A")]                  // shown and hidden in one frame: A comes back and lives
    [InlineData("+A +M +B -M", "B | A", "B")]              // the main bar stays out of the stack
    [InlineData("+A +M", "A | ", "A M")]
    [InlineData("+A -A +A", "A | ", "A")]                  // closed and opened again: current once more
    [InlineData("+A +B -B +B", "B | A", "B")]              // the newest closed and opened again pushes A out again
    [InlineData("+A +B *A -A +A", "A | B", "A")]           // a queued window taken out and opened again comes in on top
    public void The_layer_stack(string script, string state, string shown)
    {
        Run(script);
        Assert.Equal(state, State(Vq_UILayer.Layer.SingleLayer));
        Assert.Equal(shown, Shown());
        Assert.Equal("- | ", State(Vq_UILayer.Layer.MainBarLayer));
        // This alone would also pass if nothing were ever unloaded, so the count of live handles
        // below is needed to catch a leak.
        Assert.True(_res.NoneTwice);
        // one live handle per live window
        int live = new[] { "A", "B", "C", "D", "M" }.Count(n => Sys.m_UITable["Win" + n] is { } w && w);
        Assert.Equal(live, _res.Live);
    }

    [Fact]
    public void Hiding_a_window_that_is_not_current_tells_its_listeners_twice()
    {
        Run("+A +B *A");
        // Drops the notices from the set-up, so that only those caused by the next hide are
        // compared.
        _told.Clear();
        Run("-A");
        Assert.Equal(new[] { ("WinA", false), ("WinA", false) }, _told);
        // the current one is told once
        _told.Clear();
        Run("-B");
        Assert.Equal(("WinB", false), _told[0]);
        Assert.Single(_told, t => t.name == "WinB");
    }

    /// <summary>
    /// The layer state is static and isn't cleared with the root, so the names survive although no
    /// test window is registered again. UIKit.Reset therefore has to clear it between tests.
    /// </summary>
    [Fact]
    public void The_layer_maps_outlive_a_rebuilt_root()
    {
        Run("+A +B");
        GameAppInstaller.DestroyUIRoot();
        Assert.Null(UISys.Instance);
        GameAppInstaller.CreateUIRoot();
        Assert.NotNull(UISys.Instance);
        Assert.Equal("B | A", State(Vq_UILayer.Layer.SingleLayer));
    }

    [Fact]
    public void An_unregistered_name_fails_the_call_in_the_script_and_changes_nothing()
    {
        var lua = MemoryLuaClient.Start(("Main", "function Main() end\n" +
            "function Try(f, name) local ok, e = pcall(function() if f == 'show' then UISys.Instance:CreateUIByName(name) else UISys.Instance:SetVisableByUIName(name, false) end end) return ok, tostring(e) end"));
        // Gives the layer a current window, so that the last checks can tell an untouched stack
        // from an emptied one.
        Run("+A");
        foreach (var f in new[] { "show", "hide" })
        {
            var r = lua.State.GetFunction("Try").Call(f, "NoSuchWindow");
            Assert.Equal(false, r[0]);
            Assert.Contains("no window registered as 'NoSuchWindow'", (string)r[1]);
        }
        Assert.Throws<KeyNotFoundException>(() => Sys.CreateUIByName("NoSuchWindow"));
        // destroying by an unknown name stays quiet
        Sys.DestroyUIByName("NoSuchWindow");
        Assert.Equal("A | ", State(Vq_UILayer.Layer.SingleLayer));
        Assert.False(Sys.m_UITable.ContainsKey("NoSuchWindow"));
    }

    /// <summary>
    /// Each disable adds one and each enable takes one off, down to 0, and the camera is on only at
    /// 0. Surplus enables aren't saved up: "E E D" goes 0, 0, 1 and leaves the camera off.
    /// </summary>
    [Theory]
    [InlineData("D", 1, false)]
    [InlineData("D D E", 1, false)]
    [InlineData("D D E E", 0, true)]
    [InlineData("E", 0, true)]          // unbalanced: never below 0
    [InlineData("E E D", 1, false)]
    [InlineData("E D E", 0, true)]
    public void Camera_switches_are_counted(string calls, int count, bool on)
    {
        foreach (var c in calls.Split(' '))
            if (c == "D") Sys.DisableUICamera();
            else Sys.EnableUICamera();
        Assert.Equal(count, Sys.DisableUICamTimes);
        Assert.Equal(on, Sys.m_UICameraComp!.enabled);
    }

    [Fact]
    public void The_root_template_carries_the_camera_and_the_placement_objects()
    {
        var sys = Sys;
        Assert.Same(sys.m_UICamera!.gameObject, sys.gameObject);
        // A culling mask has one bit per layer, and 32 is 1 << 5, so the camera draws layer 5
        // alone.
        Assert.Equal(32, sys.m_originalCullingMask);
        Assert.NotNull(sys.m_UICameraComp);
        Assert.True(sys.m_UITable.ContainsKey("Loading") && sys.m_UITable.ContainsKey("Tip"));
        var hud = sys.hud3DRoot!;
        Assert.Null(hud.transform.parent);
        Assert.Equal(5, hud.layer);
        Assert.Equal(1f / 540, hud.transform.localScale.X, 6);
        foreach (var r in new[] { sys.hudRoot, sys.monsterRoot, sys.npcRoot, sys.petRoot }) Assert.Same(hud.transform, r!.transform.parent);
        Assert.Same(sys.transform, sys.skillRoot!.transform.parent);
        Assert.Same(sys.hurtRoot[1], sys.GetHurtTrans(4));
        Assert.Null(sys.GetHurtTrans(-1));
        sys.HideHurtTrans(true);
        Assert.All(sys.hurtRoot, h => Assert.False(h!.activeSelf));
        sys.HideUICameraAll();
        Assert.Equal(-10000f, sys.m_UICamera.farClipPlane);
        sys.ShowUICameraAll();
        Assert.Equal(10f, sys.m_UICamera.farClipPlane);
        // Recovery must bring back the mask remembered in m_originalCullingMask, not the 0 set
        // here.
        sys.ChangeUICameraCullingMask(0);
        sys.RecoveryUICameraCullingMask();
        Assert.Equal(32, sys.m_UICamera.cullingMask);
        sys.BlockTouch();
        Assert.False(sys.m_UICameraComp!.useMouse || sys.m_UICameraComp.useTouch);
        sys.ActiveTouch();
        Assert.True(sys.m_UICameraComp.useMouse && sys.m_UICameraComp.useTouch);
        // The head-up root has no parent, so it wouldn't go down with the UI root's own tree; its
        // end has to be checked separately, after a frame.
        GameAppInstaller.DestroyUIRoot();
        _e.Step();
        Assert.False(hud);
    }

    [Fact]
    public void A_built_in_child_is_placed_switched_on_and_its_anchors_get_the_parents_camera()
    {
        var cam = Sys.m_UICamera!.gameObject;
        var child = UIComponent<WinA>.AddChildToObject(cam, "Prefabs/UI/VersionUpdate/com_popupwindow_ui")!;
        Assert.True(child.activeSelf);
        Assert.Same(cam.transform, child.transform.parent);
        // An empty path, a path with ".." and a path without a resource all give null rather than
        // an exception.
        Assert.Null(UIComponent<WinA>.AddChildToObject(cam, ""));
        Assert.Null(UIComponent<WinA>.AddChildToObject(cam, "../RootUIPrefab/uiroot_vq"));
        Assert.Null(UIComponent<WinA>.AddChildToObject(cam, "Prefabs/UI/none"));
        Assert.Equal(0, _res.Live);
    }

    [Fact]
    public void Objects_made_from_a_template_go_under_the_root_on_the_ui_layer_and_lua_panels_are_destroyed_by_name()
    {
        var template = new GameObject("tpl");
        // Scale and position are set to unusual values so that their return to one and zero can be
        // seen in the made object.
        template.transform.localScale = new Vector3(3, 3, 3);
        template.transform.localPosition = new Vector3(5, 5, 5);
        new GameObject("child").transform.SetParent(template.transform, false);
        var made = Sys.CreateObjectByTemplate(template, "made");
        Assert.Equal(("made", 5, 5), (made.name, made.layer, made.transform.GetChild(0).gameObject.layer));
        Assert.Same(Sys.transform, made.transform.parent);
        Assert.Equal((Vector3.One, Vector3.Zero), (made.transform.localScale, made.transform.localPosition));
        Sys.m_LuaUITable["panel"] = made;
        Sys.DestroyLuaPanel("panel");
        Sys.DestroyLuaPanel("none");
        _e.Step();
        Assert.False(made);
        // Destroying a panel leaves its key in the table, so a key there doesn't prove that the
        // panel is alive.
        Assert.True(Sys.m_LuaUITable.ContainsKey("panel"));
    }

    [Fact]
    public void Without_the_three_d_head_up_display_the_root_stays_on_the_default_layer()
    {
        // The layer is chosen while the root is built, so the root from the constructor has to go
        // before the flag changes. UIKit.Reset turns the flag on again afterwards.
        GameAppInstaller.DestroyUIRoot();
        PostProcessLayer.Use3DHud = false;
        GameAppInstaller.CreateUIRoot();
        Assert.Equal(0, Sys.hud3DRoot!.layer);
    }
}
