/*
 * Tests GuideEditor, the tool that previews guide types and reads node paths and ids for the guide
 * scripts. Editor() builds the preview prefab and the input fields, then activates the component,
 * which creates GuideWin and sets GuideEditor.Instance. After that, assigning a field's text or a
 * toggle's isOn is enough to update the preview, with no frame step between. The path test runs
 * against Lua stubs that must be started before the editor is built, because the editor calls them
 * while resolving nodes and when it is destroyed.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.debug;

public sealed class GuideEditorTests : DevToolTestBase
{
    readonly TestEngine _e = new();

    public override void Dispose()
    {
        _e.Dispose();
        base.Dispose();
    }

    static GameObject Child(GameObject parent, string name) => PanelKit.Child(parent, name);

    /// <summary>An editor over a preview of five guide types; types 2 to 5 have tips bubbles with three backgrounds.</summary>
    static GuideEditor Editor()
    {
        // The UI root and its camera are made before the editor is activated at the end, so they
        // already exist when it wakes.
        var root = new GameObject("uiroot_vq");
        Child(root, "Camera").AddComponent<Camera>();
        var prefab = new GameObject("guideWin");
        prefab.AddComponent<UIPanel>();
        var group = Child(prefab, "guideTypes");
        for (int t = 1; t <= 5; t++)
        {
            var g = Child(group, t.ToString());
            var focus = Child(g, "focus");
            Child(Child(focus, "L"), "finger");
            Child(Child(focus, "R"), "finger");
            Child(g, "mask");
            // Type 1 has a focus and a mask but no bubble, so a lookup of its tips finds nothing.
            if (t == 1) continue;
            var tips = Child(g, "tips");
            foreach (var side in new[] { "L", "R" })
            {
                var s = Child(tips, side);
                PanelKit.Label(s, "content");
                var bg = Child(s, "bg");
                for (int b = 1; b <= 3; b++) Child(bg, b.ToString());
            }
        }
        var go = new GameObject("editor");
        // Kept inactive until the prefab and all fields are assigned, since waking the editor
        // builds the preview from them.
        go.SetActive(false);
        var ed = go.AddComponent<GuideEditor>();
        ed.input_guideType = Child(go, "type").AddComponent<InputField>();
        ed.input_focusRotation = Child(go, "rotation").AddComponent<InputField>();
        ed.input_focusOffset = Child(go, "focusOffset").AddComponent<InputField>();
        ed.input_tipsOffset = Child(go, "tipsOffset").AddComponent<InputField>();
        ed.toggle_isMirror = Child(go, "mirror").AddComponent<Toggle>();
        ed.toggle_hideFocus = Child(go, "hide").AddComponent<Toggle>();
        ed.text_log = Child(go, "log").AddComponent<Text>();
        ed.movingWin = Child(go, "window").transform;
        ed.guideWinPrefab = prefab;
        go.SetActive(true);
        return ed;
    }

    /// <summary>
    /// Euler angles come back between 0 and 360, so values above 180 are turned negative: 270 reads
    /// as -90, while 180 stays as it is.
    /// </summary>
    static float Z(GuideEditor ed)
    {
        float z = ed.CurFocus!.transform.localEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    /// <summary>
    /// Reads the object's own flag, not whether its parents are shown, so the tests check each
    /// level of a path separately. A wrong path gives null and throws.
    /// </summary>
    static bool On(GuideEditor ed, string path) => ed.GuideWin!.transform.Find("guideTypes/" + path)!.gameObject.activeSelf;

    [Fact]
    public void A_type_with_a_background_digit_shows_its_left_bubble_then_the_mirror_moves_focus_and_bubble_right()
    {
        var ed = Editor();
        Assert.Same(ed, GuideEditor.Instance);
        Assert.Equal("恭喜发财", ed.GuideWin!.transform.Find("guideTypes/2/tips/R/content")!.GetComponent<UILabel>()!.text);
        // The first digit is the guide type and the second the background: "23" shows type 2 with
        // background 3.
        ed.input_guideType!.text = "23";
        Assert.True(On(ed, "2") && On(ed, "2/focus/L") && On(ed, "2/focus/L/finger") && On(ed, "2/tips/L") && On(ed, "2/tips/L/bg/3"));
        Assert.False(On(ed, "2/mask") || On(ed, "2/focus/R") || On(ed, "2/tips/L/bg/2") || On(ed, "1"));
        Assert.Equal("", ed.text_log!.text);
        ed.toggle_isMirror!.isOn = true;
        // The background number carries over to the right side, so bg/3 has to be on there as
        // well.
        Assert.True(On(ed, "2/focus/R") && On(ed, "2/tips/R") && On(ed, "2/tips/R/bg/3"));
        Assert.False(On(ed, "2/focus/L") || On(ed, "2/tips/L"));
        ed.toggle_hideFocus!.isOn = true;
        Assert.False(On(ed, "2/focus/R/finger"));
    }

    [Theory]
    [InlineData("0", GuideEditor.RangeError)]
    [InlineData("9", GuideEditor.RangeError)]
    [InlineData("a1", GuideEditor.NumberError)]
    [InlineData("-1", GuideEditor.NumberError)]
    public void A_bad_guide_type_is_reported_and_clears_the_preview(string text, string message)
    {
        var ed = Editor();
        // A valid type comes first, so there is a preview for the bad text to clear. Of the bad
        // ones, "0" and "9" are digits outside the five types, while "-1" counts as no number
        // because of its sign.
        ed.input_guideType!.text = "2";
        ed.input_guideType.text = text;
        Assert.Equal(message, ed.text_log!.text);
        Assert.Null(ed.CurGuide);
        Assert.False(On(ed, "2"));
    }

    [Fact]
    public void A_type_outside_two_to_four_shows_its_bubble_only_once_the_mirror_is_used_and_rotations_are_fixed_quarters()
    {
        var ed = Editor();
        ed.input_guideType!.text = "5";
        Assert.Null(ed.CurTips);
        Assert.False(On(ed, "5/tips/L"));
        ed.toggle_isMirror!.isOn = true;
        Assert.True(On(ed, "5/tips/R"));
        ed.input_focusRotation!.text = "4";
        Assert.Equal(-90f, Z(ed), 3);
        ed.input_focusRotation.text = "5";
        // "5" is no valid rotation, so the -90 set by "4" stays; "2" then gives 90, measured from
        // zero and not added to the old angle.
        Assert.Equal(-90f, Z(ed), 3);
        ed.input_focusRotation.text = "2";
        Assert.Equal(90f, Z(ed), 3);
    }

    [Theory]
    [InlineData(0.123f, 100, "12;0;0")]
    [InlineData(-0.5f, 100, "-50;0;0")]
    public void Offsets_are_scaled_and_cut_toward_zero(float dx, int scale, string text)
        => Assert.Equal(text, GuideEditor.OffsetText(new Vector3(dx, 0f, 0f), scale));

    [Fact]
    public void The_target_is_the_hit_in_the_deepest_panel_then_of_the_deepest_widget_else_the_first()
    {
        Transform Hit(int panelDepth, int widgetDepth)
        {
            var p = new GameObject("p" + panelDepth);
            p.AddComponent<UIPanel>().depth = panelDepth;
            var w = Child(p, "w" + widgetDepth);
            w.AddComponent<UIWidget>().depth = widgetDepth;
            return w.transform;
        }
        var a = Hit(3, 9);
        var b = Hit(5, 1);
        // Panel depth decides first: b wins with panel 5 against 3, although a's widget is deeper,
        // 9 against 1.
        Assert.Same(b, GuideEditor.PickHit(new[] { a, b }));
        var panel = new GameObject("same");
        panel.AddComponent<UIPanel>().depth = 3;
        var low = Child(panel, "low");
        low.AddComponent<UIWidget>().depth = 2;
        var high = Child(panel, "high");
        high.AddComponent<UIWidget>().depth = 4;
        // Both share one panel, so widget depth decides, 4 against 2. The winner is listed second,
        // so taking the first hit would fail.
        Assert.Same(high.transform, GuideEditor.PickHit(new[] { low.transform, high.transform }));
        var bare = new GameObject("bare").transform;
        Assert.Same(bare, GuideEditor.PickHit(new[] { bare, new GameObject("other").transform }));
    }

    [Fact]
    public void Dragging_moves_the_window_by_the_pointer_travel()
    {
        var ed = Editor();
        ed.dragSensitivity = 2f;
        ed.OnBeginDrag(new PointerEventData { position = new Vector2(100f, 100f) });
        ed.OnDrag(new PointerEventData { position = new Vector2(110f, 95f) });
        ed.OnDrag(new PointerEventData { position = new Vector2(111f, 95f) });
        // Each drag is measured from the previous pointer position: (10, -5) and then (1, 0) make
        // (11, -5), doubled by the sensitivity to (22, -10). Measuring both from the start point
        // would give (42, -20).
        Assert.Equal(new Vector3(22f, -10f, 0f), ed.movingWin!.position);
    }

    [Fact]
    public void Paths_and_ids_come_from_the_controlling_script_object_and_the_list_item_is_moved_first()
    {
        // Only objects named "panel" or "own" have a controlling script object here; the calls
        // table keeps the order in which the editor calls the guide functions.
        var lua = MemoryLuaClient.Start(("Main", """
            calls = {}
            local panel = {
              GetIDForGuide = function(go) return "id:" .. go.name end,
              GetNodeStateForGuide = function(go) return "state:" .. go.name end,
              MoveNodeToFirstForGuide = function(id) calls[#calls + 1] = "move " .. id end,
            }
            logicLuaObjMgr = { getLuaObjByGameObj = function(go) if go.name == "panel" or go.name == "own" then return panel end return nil end }
            newGuideSys = { SetCurGuideObj = function(obj) calls[#calls + 1] = "cur " .. tostring(obj ~= nil) end,
                            GetPositionValueScale = function() return 100 end }
            function Main() end
            """));
        try
        {
            var ed = Editor();
            var root = new GameObject("ui");
            var item = Child(Child(Child(root, "panel"), "list"), "item");
            var (path, ctr, state, id) = ed.GetCtrNodePath(item.transform);
            Assert.Equal(("ui/panel/list/item", "ui/panel", "state:item", "id:item"), (path, ctr, state, id));
            // The search starts at the node itself, so a node with its own script object is its
            // own controller; with none up to the root, the path is empty.
            var own = Child(root, "own");
            Assert.Equal("ui/own", ed.GetCtrNodePath(own.transform).ctrNodePath);
            Assert.Equal("", ed.GetCtrNodePath(new GameObject("loose").transform).ctrNodePath);
            ed.MoveNodeToFirstForGuide(item.transform);
            var calls = ((NLua.LuaTable)lua.State["calls"]).Values.Cast<object>().Select(o => o.ToString());
            // The current guide object is set before the move is requested.
            Assert.Equal(new[] { "cur true", "move id:item" }, calls);
            // the scripts reach the editor
            lua.State.DoString("name = GuideEditor.GetNodePath(GuideEditor.Instance.movingWin)");
            Assert.Equal("editor/window", lua.State["name"]);
            // leaving tells the guide system that nothing is current
            Engine.Object.DestroyImmediate(ed.gameObject);
            Assert.Null(GuideEditor.Instance);
            Assert.Equal("cur false", ((NLua.LuaTable)lua.State["calls"]).Values.Cast<object>().Last().ToString());
        }
        finally
        {
            lua.Destroy();
        }
    }
}
