/*
 * Tests the DebugUI panel: its menu, the console switch, the scene and collider toggles, the
 * script shortcuts and the camera tuning pages. PanelKit builds the object tree the panel works on
 * and activates it last; the tests then call the click handlers directly and read back object
 * states, labels and camera values. Logger.Instance and the core are shared between tests, so
 * DevToolTestBase resets the core before each test and clears both after it. Lua tests start their
 * client before the panel is built and destroy it in a finally block.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.camera;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.debug;

/// <summary>The state the developer tools share, put back afterwards.</summary>
public abstract class DevToolTestBase : IDisposable
{
    /// <summary>
    /// Field initialisers of a derived class run before this constructor, so a subclass's engine
    /// already exists when the core is reset.
    /// </summary>
    protected DevToolTestBase() => GameKit.ResetCore();

    /// <summary>
    /// Subclasses override this to dispose of their engine first and call the base last, so the
    /// shared state is cleared after the engine is gone.
    /// </summary>
    public virtual void Dispose()
    {
        Logger.Instance = null;
        GameKit.ResetCore();
    }
}

/// <summary>The debug panel's layout built in code: the objects the panel names, and tuning page rows.</summary>
static class PanelKit
{
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static UILabel Label(GameObject parent, string name) => Child(parent, name).AddComponent<UILabel>();

    /// <summary>
    /// Builds rows named Row0, Row1 and so on: a slider on the row itself, a caption, and an input
    /// whose text label is its own child. The names are kept exactly as spelled here, "InputFiled"
    /// included.
    /// </summary>
    public static void Rows(GameObject list, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var row = Child(list, "Row" + i);
            row.AddComponent<UISlider>();
            Label(row, "Label");
            var field = Child(row, "InputFiled");
            var input = field.AddComponent<UIInput>();
            input.label = Label(field, "LabelValue");
        }
    }

    public static DebugUI Panel()
    {
        var root = new GameObject("DebugUI");
        // The root stays inactive while its fields are assigned, so the panel wakes only at the
        // SetActive(true) below, with every reference made here in place. Activating it earlier
        // would wake it on null fields.
        root.SetActive(false);
        var ui = root.AddComponent<DebugUI>();
        ui.debugBtn = Child(root, "debugBtn");
        ui.configUI = Child(root, "configUI");
        ui.configUI.AddComponent<UIGrid>();
        var windows = Child(ui.configUI, "btn_debugwindows");
        windows.AddComponent<UIButton>();
        Label(windows, "Label");
        // A second "Label", directly under the menu and apart from the one inside the button; the
        // console switch test reads both.
        Label(ui.configUI, "Label");
        ui.gmPanel = Child(root, "gm");
        ui.sceneModifyPanel = Child(root, "parts");
        ui.damageStatisticsObj = Child(root, "damage");
        ui.objCamera3D = Child(root, "camera3D");
        var list = Child(ui.objCamera3D, "List");
        // Twenty rows, the number of entries infoList holds for the full-view and role cameras;
        // the close-up page below gets fifteen for the same reason.
        Rows(list, 20);
        ui.transParentList = list.transform;
        ui.objCamera3DFeature = Child(root, "camera3DFeature");
        var flist = Child(ui.objCamera3DFeature, "List");
        Rows(flist, 15);
        ui.transParentListFeature = flist.transform;
        root.SetActive(true);
        return ui;
    }

    public static string WindowsLabel(DebugUI ui) => ui.configUI!.transform.Find("btn_debugwindows/Label")!.GetComponent<UILabel>()!.text;
}

/// <summary>
/// Keeps the flags passed to Show in call order and drops the log text, so a test can tell both
/// whether the window was switched and in which order.
/// </summary>
sealed class RecordingConsole : IConsoleSink
{
    public readonly List<bool> Shown = new();
    public void Log(string str) { }
    public void LogWarning(string str) { }
    public void LogError(string str) { }
    public void Show(bool flag) => Shown.Add(flag);
}

public sealed class DebugUITests : DevToolTestBase
{
    readonly TestEngine _e = new();

    public override void Dispose()
    {
        _e.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Creation_shows_the_button_hides_the_rest_and_the_debug_button_toggles_the_menu_closing_an_open_tuning_page()
    {
        new GameObject("MainCamera").AddComponent<Camera>();
        var ui = PanelKit.Panel();
        // The panel's start has to run before the initial visibility is read.
        _e.Step();
        Assert.True(ui.debugBtn!.activeSelf);
        Assert.False(ui.configUI!.activeSelf || ui.gmPanel!.activeSelf || ui.sceneModifyPanel!.activeSelf || ui.damageStatisticsObj!.activeSelf);
        ui.OnDebugBtnClicked();
        Assert.True(ui.configUI.activeSelf);
        // Child objects are created active, so the page is switched off first; the click then has
        // to open it.
        ui.objCamera3D!.SetActive(false);
        ui.OnClick3DCamera();
        Assert.True(ui.objCamera3D.activeSelf);
        // a shortcut that hides the menu also closes the page
        ui.OnLevelBtnClicked();
        Assert.False(ui.configUI.activeSelf);
        Assert.False(ui.objCamera3D.activeSelf);
        // The level shortcut left the menu hidden, so the first of these two clicks opens it and
        // the second closes it.
        ui.OnDebugBtnClicked();
        ui.OnDebugBtnClicked();
        Assert.False(ui.configUI.activeSelf);
    }

    [Fact]
    public void The_console_switch_keeps_its_value_at_creation_and_a_click_flips_it_with_the_window_and_the_label()
    {
        var console = new RecordingConsole();
        // The object is not kept in a variable: constructing it is what fills Logger.Instance,
        // which the test reads further down.
        new Logger { switchState = true, cmd = console };
        var ui = PanelKit.Panel();
        // at creation the switch keeps its value and does not open the window
        Assert.Equal(DebugUI.CloseLabel, PanelKit.WindowsLabel(ui));
        Assert.Empty(console.Shown);
        var button = ui.configUI!.transform.Find("btn_debugwindows")!.gameObject;
        // The label names what the next click will do. Starting from true, the first click gives
        // false and OpenLabel, the second gives true and CloseLabel, so Shown ends as false, true.
        ui.OnClickDebugWindows(button);
        Assert.False(Logger.Instance!.switchState);
        Assert.Equal(DebugUI.OpenLabel, PanelKit.WindowsLabel(ui));
        ui.OnClickDebugWindows(button);
        Assert.Equal(new[] { false, true }, console.Shown);
        Assert.Equal(DebugUI.CloseLabel, PanelKit.WindowsLabel(ui));
        ui.InitDebugWindows();
        Assert.Equal(DebugUI.CloseLabel, ui.configUI.transform.Find("Label")!.GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void Each_scene_part_alternates_on_its_own_state_even_before_the_scene_has_it()
    {
        var ui = PanelKit.Panel();
        ui.OnClickEffect();
        ui.OnClickEffect();
        // no "Scene/World" yet: the states still alternate
        ui.OnClickRock();
        // The scene appears only now, after one press for the rock and none for the tree. The next
        // tree press is its first and hides it; the next rock press is its second and shows it, so
        // the rock stays active.
        var world = PanelKit.Child(new GameObject("Scene"), "World");
        var tree = PanelKit.Child(world, "tree");
        var rock = PanelKit.Child(world, "rock");
        var nested = PanelKit.Child(tree, "plant");
        ui.OnClickTree();
        Assert.False(tree.activeSelf);
        ui.OnClickRock();
        Assert.True(rock.activeSelf);
        // only direct children count
        ui.OnClickPlant();
        // The tree above it is hidden by now, so activeSelf is read: it gives the plant's own
        // flag, whatever its parent's state.
        Assert.True(nested.activeSelf);
    }

    [Fact]
    public void The_collider_switch_skips_objects_with_a_widget_and_a_listener_and_a_second_press_restores()
    {
        var ui = PanelKit.Panel();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        var capsule = new GameObject("capsule").AddComponent<CapsuleCollider>();
        // One collider starts disabled to show that the switch inverts each state instead of
        // forcing all off: box goes true to false while capsule goes false to true.
        capsule.enabled = false;
        var widgetOnly = new GameObject("widget");
        widgetOnly.AddComponent<UIWidget>();
        var half = widgetOnly.AddComponent<BoxCollider>();
        var button = new GameObject("button");
        button.AddComponent<UIWidget>();
        button.AddComponent<UIEventListener>();
        // Only this object has both a widget and a listener, so it stays enabled through both
        // presses; the one with just a widget is switched like any other.
        var ui2 = button.AddComponent<BoxCollider>();
        ui.OnClick25DCamera();
        Assert.Equal((false, true, false, true), (box.enabled, capsule.enabled, half.enabled, ui2.enabled));
        ui.OnClick25DCamera();
        Assert.Equal((true, false, true, true), (box.enabled, capsule.enabled, half.enabled, ui2.enabled));
        Assert.Contains(_e.Log.Errors, m => m == "点击了Boxcollider");
    }

    [Fact]
    public void Physics_objects_hide_on_a_press_and_a_second_press_does_not_bring_them_back()
    {
        var ui = PanelKit.Panel();
        var body = new GameObject("body");
        body.AddComponent<Rigidbody>();
        var panelBody = new GameObject("panel");
        panelBody.AddComponent<Rigidbody>();
        // The UIPanel is the only difference between the two bodies, and it is what keeps this one
        // visible.
        panelBody.AddComponent<UIPanel>();
        ui.OnFPSInfoClicked();
        ui.OnFPSInfoClicked();
        Assert.False(body.activeSelf);
        Assert.True(panelBody.activeSelf);
    }

    [Fact]
    public void The_hall_and_world_shortcuts_call_the_scripts_with_their_arguments()
    {
        // The stubs record each call as text. The hall stub adds the argument count and math.type,
        // so an id passed as a float would read "float" and fail the comparison; select('#', ...)
        // counts nil arguments too, so "world 0" means that nothing at all was passed.
        var lua = MemoryLuaClient.Start(("Main", """
            calls = {}
            hall_system = { RequestEnter = function(...) local a = {...} calls[#calls + 1] = "hall " .. #a .. " " .. math.type(a[1]) .. " " .. a[1] end }
            world_sys = { RequestEnter = function(...) calls[#calls + 1] = "world " .. select('#', ...) end }
            function Main() end
            """));
        try
        {
            var ui = PanelKit.Panel();
            ui.OnDebugBtnClicked();
            ui.OnHallBtnClicked();
            Assert.False(ui.configUI!.activeSelf);
            // This shortcut also enters through hall_system, with id 200001 where the hall button
            // passes 200000; only the next one calls world_sys.
            ui.OnNewWorldBtnClicked();
            ui.OnWorldBtnClicked();
            // a missing script function is skipped after the menu closed
            ui.OnDamageStatisticsClicked();
            var calls = (NLua.LuaTable)lua.State["calls"];
            Assert.Equal(new[] { "hall 1 integer 200000", "hall 1 integer 200001", "world 0" }, calls.Values.Cast<object>().Select(o => o.ToString()));
            // the scripts reach the panel themselves
            lua.State["panel"] = ui;
            lua.State.DoString("panel:OnClickTree()");
            // One press turns the flag off even though this test has no scene.
            Assert.False(ui.treeShowed);
        }
        finally
        {
            lua.Destroy();
        }
    }

    [Fact]
    public void A_release_build_runs_the_shortcuts_as_a_development_build_does()
    {
        // The manifest is set before the panel is built, and the assertion below proves that it
        // was read as a release build; without it the test could pass on development settings.
        _e.Manifest("{\"IsReleaseVer\": true}");
        Assert.True(BuildManifestUtility.GetBuildManifest().IsReleaseVer);
        var ui = PanelKit.Panel();
        ui.OnDebugBtnClicked();
        ui.OnClickTree();
        Assert.True(ui.configUI!.activeSelf);
        Assert.False(ui.treeShowed);
    }
}

/// <summary>
/// Covers the camera tuning pages. CameraKit supplies the engine here, so frames are stepped
/// through _kit.Engine.
/// </summary>
public sealed class DebugUICameraPageTests : DevToolTestBase
{
    readonly CameraKit _kit = new();

    public override void Dispose()
    {
        _kit.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Writes the text only; nothing reaches the camera until the row is submitted.
    /// </summary>
    static void Type(DebugUI.ParamItem row, string text) => row.labelValue!.text = text;

    [Fact]
    public void The_free_camera_rows_clamp_typed_values_move_the_slider_and_show_three_decimals()
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D);
        _kit.Engine.Step();
        var ui = PanelKit.Panel();
        // the panel's start hides the damage line, and any hiding closes an open page: open it after
        _kit.Engine.Step();
        ui.OnClick3DCamera();
        // the sliders tell their changes once started
        _kit.Engine.Step();
        Assert.True(ui.objCamera3D!.activeSelf);
        Assert.Equal(20, ui.infoList.Count);
        var cam = (FullView3DCamera)hall.GetCurCamera()!;
        Assert.Same(cam, ui.fullviewCamera);

        // Looked up by caption so the test does not depend on the row's position; an absent
        // caption gives -1 and the indexer below throws.
        int x = ui.infoList.FindIndex(r => r.strDes == "X轴全屏划多少度");
        Type(ui.infoList[x], "700");
        ui.OnTextSubmit(x);
        // 700 is cut to the upper limit 600, which puts the slider at its end, 1. The speed
        // follows as degrees per pixel: 600 divided by the screen width.
        Assert.Equal(600f, cam.widthDegree);
        Assert.Equal(1f, ui.infoList[x].sliderItem!.value, 4);
        Assert.Equal(600f / Screen.width, cam.baseXSpeed, 5);

        int zoom = ui.infoList.FindIndex(r => r.strDes == "缩放速度");
        Type(ui.infoList[zoom], "-5");
        ui.OnTextSubmit(zoom);
        Assert.Equal(0f, cam.zoomSpeed);
        Assert.Equal(0f, ui.infoList[zoom].sliderItem!.value);

        Type(ui.infoList[zoom], "1.5");
        ui.OnTextSubmit(zoom);
        // The text is padded on the left to seven characters: two spaces and "1.500".
        Assert.Equal("  1.500", ui.infoList[zoom].labelValue!.text);
        // text that is no number changes nothing
        Type(ui.infoList[zoom], "abc");
        ui.OnTextSubmit(zoom);
        Assert.Equal(1.5f, cam.zoomSpeed);

        // the current angle only reads
        float before = cam.currRangeDegree;
        ui.infoList[7].sliderItem!.value = 0.5f;
        Assert.Equal(before, cam.currRangeDegree);
        // Half of the range 0.01 to 360 is 0.01 + 0.5 * 359.99 = 180.005. The label follows the
        // slider although the camera's angle stays as it was.
        Assert.Equal(DebugUI.ValueText(0.01f + 0.5f * (360f - 0.01f)), ui.infoList[7].labelValue!.text);

        // the FOV slider writes the engine's main camera
        ui.infoList[0].sliderItem!.value = 0.25f;
        Assert.Equal(15f, Camera.main!.fieldOfView, 3);
        // bloom without a post-processing layer reads 0 and writes nothing
        int bloom = ui.infoList.FindIndex(r => r.strDes == "B-Intensity");
        Assert.Equal(DebugUI.ValueText(0f), ui.infoList[bloom].labelValue!.text);
        Type(ui.infoList[bloom], "50");
        // Submitting must pass without an exception while there is no bloom to write to.
        ui.OnTextSubmit(bloom);
        Assert.Null(ui.bloom);
    }

    [Fact]
    public void Rows_built_for_the_role_camera_are_refreshed_later_whichever_camera_is_current()
    {
        var hall = CameraKit.Driver(enumCamera.CreateRole);
        _kit.Engine.Step();
        var ui = PanelKit.Panel();
        ui.OnClick3DCamera();
        Assert.Equal(20, ui.infoList.Count);
        Assert.Equal("提高lookat", ui.infoList[0].strDes);
        Assert.Equal("FOV", ui.infoList[19].strDes);
        // The second click closes the page, so that the third, after the camera change, opens it
        // again. The count stays at 20 and the first caption is still the role camera's: the rows
        // are reused, yet fullviewCamera is picked up.
        ui.OnClick3DCamera();
        hall.ChangeCamera(enumCamera.FullView3D);
        ui.OnClick3DCamera();
        Assert.Equal(20, ui.infoList.Count);
        Assert.Equal("提高lookat", ui.infoList[0].strDes);
        Assert.NotNull(ui.fullviewCamera);
    }

    [Fact]
    public void Without_a_hub_the_page_shows_the_two_bloom_rows_and_writes_the_layer_volume()
    {
        // A bare camera object with no driver, which leaves the page with only the bloom rows.
        var camera = CameraKit.CameraObject();
        var layer = camera.AddComponent<PostProcessLayer>();
        var volume = camera.AddComponent<Volume>();
        volume.profile = new VolumeProfile();
        var bloom = volume.profile.Add<Bloom>();
        bloom.intensity.value = 2f;
        _kit.Engine.Step();
        var ui = PanelKit.Panel();
        ui.OnClick3DCamera();
        Assert.Equal(new[] { "B-Intensity", "B-Threshold" }, ui.infoList.Select(r => r.strDes));
        Assert.Equal(DebugUI.ValueText(2f), ui.infoList[0].labelValue!.text);
        Type(ui.infoList[1], "7");
        ui.OnTextSubmit(1);
        // The typed 7 is cut to the threshold's upper limit, 5.
        Assert.Equal(5f, bloom.threshold.value);
        Assert.NotNull(layer);
    }

    [Fact]
    public void A_value_typed_on_the_close_up_page_goes_to_the_close_up_camera_only()
    {
        var hall = CameraKit.Driver(enumCamera.FeaturePerson);
        _kit.Engine.Step();
        var ui = PanelKit.Panel();
        ui.OnClick3DCameraFeature();
        Assert.True(ui.objCamera3DFeature!.activeSelf);
        Assert.Equal(15, ui.infoListFeature.Count);
        var close = (FeaturePersonCamera)hall.GetCurCamera()!;
        ui.infoListFeature[2].labelValue!.text = "7";
        // Submits through the input itself instead of calling a panel handler, so this also checks
        // that the row's input is connected to the panel.
        ui.infoListFeature[2].inputText!.Submit();
        Assert.Equal(7f, close.distance);
        Assert.Empty(ui.infoList);
        // the FOV row reads the role camera, which the camera page has not captured
        Assert.Equal(DebugUI.ValueText(0f), ui.infoListFeature[0].labelValue!.text);
    }
}
