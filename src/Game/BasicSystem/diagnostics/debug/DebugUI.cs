/*
 * Shows and hides a button menu whose clicks take a few separate routes. Game jumps and the damage
 * statistics go to script functions through CallLua, the console window goes through the Logger's
 * switch, and scene parts, physics objects and colliders are changed directly on the live scene.
 * The menu and its side panels are shown and hidden through ShowConfigUI, which on hiding also
 * deals with the 3D camera objects. Awake puts the menu into its closed state and matches the
 * console label to the stored switch; after that, clicks drive everything.
 */
using System.Globalization;
using Engine;

/// <summary>
/// The on-screen debug panel of development builds: one button that opens a menu of shortcuts (hall and world
/// jumps through the scripts, the level selection, the console window switch, scene parts, physics objects and
/// colliders, the damage statistics, the GM and scene-part sections and the camera tuning pages). Its layout
/// ("DebugUI") binds every shortcut to a button; the panel has no per-frame work.
/// </summary>
public partial class DebugUI : UIComponent<DebugUI>
{
    public const string Path = "Prefabs/UI/ui_debug";
    /// <summary>
    /// Each label names what the next click will do, so this one is displayed while the console
    /// switch is on and OpenLabel while it is off.
    /// </summary>
    public const string CloseLabel = "关闭 DeBug弹窗";
    public const string OpenLabel = "开启 DeBug弹窗";

    public GameObject? debugBtn;
    public GameObject? configUI;
    public GameObject? gmPanel;
    public GameObject? sceneModifyPanel;
    /// <summary>
    /// Last state requested for each scene part. They start at true, so the first click on a part
    /// hides it; they are not read back from the scene.
    /// </summary>
    public bool treeShowed = true, plantShowed = true, rockShowed = true, backgroundShowed = true, lightShowed = true, buildingShowed = true;
    bool effectShowed = true;
    public UIGrid? configGrid;
    public GameObject? damageStatisticsObj;

    /// <summary>
    /// The null argument to OnClickDebugWindows refreshes the button's label from the stored switch
    /// without flipping it. The menu is already hidden by then, which does no harm because the
    /// label is looked up by path below configUI.
    /// </summary>
    void Awake()
    {
        ShowConfigUI(debugBtn, true);
        ShowConfigUI(configUI, false);
        ShowConfigUI(gmPanel, false);
        ShowConfigUI(sceneModifyPanel, false);
        OnClickDebugWindows(null);
        configGrid = configUI != null ? configUI.GetComponent<UIGrid>() : null;
        // the console-window button hands itself over: a layout's click carries no argument
        if (configUI != null && configUI.transform.Find("btn_debugwindows")?.GetComponent<UIButton>() is { } windows)
            EventDelegate.Add(windows.onClick, () => OnClickDebugWindows(windows.gameObject));
    }

    void Start()
    {
        ShowConfigUI(damageStatisticsObj, false);
    }


    /// <summary>
    /// A null object ends the call before the camera checks. Hiding any other object, whichever it
    /// is, also runs OnClick3DCamera and OnClick3DCameraFeature if their objects are active, so a
    /// new call with false can affect the cameras too.
    /// </summary>
    public void ShowConfigUI(GameObject? obj, bool bShow)
    {
        if (obj == null) return;
        obj.SetActive(bShow);
        if (bShow) return;
        if (objCamera3D != null && objCamera3D.activeSelf) OnClick3DCamera();
        if (objCamera3DFeature != null && objCamera3DFeature.activeSelf) OnClick3DCameraFeature();
    }

    void HideMenu() => ShowConfigUI(configUI, false);

    /// <summary>
    /// Decides by activeInHierarchy, so an object that is switched on below a hidden parent counts
    /// as hidden and is asked to show.
    /// </summary>
    static void Toggle(DebugUI ui, GameObject? obj)
    {
        if (obj == null) return;
        ui.ShowConfigUI(obj, !obj.activeInHierarchy);
    }

    /// <summary>
    /// The grid is laid out again on each opening, after the menu has become active.
    /// </summary>
    public void OnDebugBtnClicked()
    {
        if (configUI == null) return;
        if (!configUI.activeInHierarchy)
        {
            ShowConfigUI(configUI, true);
            if (configGrid != null) configGrid.Reposition();
        }
        else ShowConfigUI(configUI, false);
    }

    public void OnCloseClicked()
    {
        Destroy(gameObject);
    }

    public void OnHallBtnClicked()
    {
        HideMenu();
        CallLua("hall_system.RequestEnter", 200000);
    }

    public void OnNewWorldBtnClicked()
    {
        HideMenu();
        CallLua("hall_system.RequestEnter", 200001);
    }

    public void OnWorldBtnClicked()
    {
        HideMenu();
        CallLua("world_sys.RequestEnter");
    }

    /// <summary>
    /// Sends a notifier message instead of calling a script function, and leaves the menu open,
    /// unlike the hall and world jumps.
    /// </summary>
    public void OnLevelSelBtnClicked()
    {
        LuaNotifier.Instance?.dispatchCmd("MSG_OPEN_LEVELSEL_PANEL");
    }

    public void OnLevelBtnClicked()
    {
        HideMenu();
    }

    public void OnDamageStatisticsClicked()
    {
        HideMenu();
        CallLua("damage_statistics_ui.SwitchActive");
    }

    public void OnGMBtnClicked()
    {
        HideMenu();
        Toggle(this, gmPanel);
    }

    public void OnSceneModifyBtnClicked()
    {
        HideMenu();
        Toggle(this, sceneModifyPanel);
    }

    /// <summary>
    /// Looks the function up by its dotted name on every call. Without a script client or a
    /// function of that name the shortcut does nothing.
    /// </summary>
    static void CallLua(string name, params object[] args)
    {
        var f = LuaClient.Instance?.GetFunction(name);
        if (f == null) return;
        f.Call(args);
        f.Callback.Release();
    }

    /// <summary>
    /// A null obj means refresh: the switch keeps its value and the label is found by path. A
    /// button means click: the switch flips and the label is taken from the button or its children.
    /// For example, a click with the switch off stores true, shows the console and sets CloseLabel.
    /// </summary>
    public void OnClickDebugWindows(GameObject? obj)
    {
        var logger = Logger.Instance;
        bool current = logger?.switchState ?? false;
        UILabel? label;
        bool value;
        if (obj == null)
        {
            label = configUI != null ? configUI.transform.Find("btn_debugwindows/Label")?.GetComponent<UILabel>() : null;
            value = current;
        }
        else
        {
            label = obj.GetComponent<UILabel>() ?? obj.GetComponentInChildren<UILabel>(true);
            value = !current;
        }
        if (logger != null) logger.switchState = value;
        if (value)
        {
            // Only a click opens the console window; a refresh with the switch on changes just the
            // label. With the switch off, both cases hide the window.
            if (obj != null) logger?.cmd?.Show(true);
            if (label != null) label.text = CloseLabel;
        }
        else
        {
            logger?.cmd?.Show(false);
            if (label != null) label.text = OpenLabel;
        }
    }

    /// <summary>
    /// Applies the stored switch to the console window in both directions without changing it,
    /// whereas OnClickDebugWindows(null) does not open the window.
    /// </summary>
    public void InitDebugWindows()
    {
        var logger = Logger.Instance;
        bool on = logger?.switchState ?? false;
        logger?.cmd?.Show(on);
        var label = configUI != null ? configUI.transform.Find("Label")?.GetComponent<UILabel>() : null;
        if (label != null) label.text = on ? CloseLabel : OpenLabel;
    }

    public void OnClickTree() => Part("tree", ref treeShowed);
    public void OnClickPlant() => Part("plant", ref plantShowed);
    public void OnClickRock() => Part("rock", ref rockShowed);
    public void OnClickBackground() => Part("background", ref backgroundShowed);
    public void OnClickLight() => Part("light", ref lightShowed);
    public void OnClickEffect() => Part("effect", ref effectShowed);
    public void OnClickBuilding() => Part("building", ref buildingShowed);

    /// <summary>
    /// The flag is flipped through the reference before it is applied: the first click on "tree"
    /// turns treeShowed from true to false and passes false on as the new active state.
    /// </summary>
    void Part(string name, ref bool shown)
    {
        shown = !shown;
        OnClickSceneModify(name, shown);
    }

    public void OnClickSceneModify(string partName, bool showValue)
    {
        var world = GameObject.Find("Scene/World");
        if (world == null) return;
        // Find also accepts paths, so a name such as "a/b" could return a grandchild; the parent
        // check below refuses it.
        var part = world.transform.Find(partName);
        // a direct child only
        if (part == null || part.parent != world.transform) return;
        part.gameObject.SetActive(showValue);
    }

    /// <summary>
    /// Flips the active state of objects that carry a Rigidbody. Those that also carry a UIPanel
    /// are skipped, so interface panels with a body stay as they are.
    /// </summary>
    public void OnFPSInfoClicked()
    {
        Debug.LogError("OnFPSInfoClicked");
        foreach (var body in FindObjectsOfType<Rigidbody>())
        {
            var go = body.gameObject;
            if (go.GetComponent<UIPanel>() != null) continue;
            go.SetActive(!go.activeSelf);
        }
    }

    /// <summary>
    /// Flips box and capsule colliders; no camera is touched. Both passes use the same list of
    /// objects, taken once before anything is switched.
    /// </summary>
    public void OnClick25DCamera()
    {
        Debug.LogError("点击了Boxcollider");
        // colliders that are switched off count too: walk the active objects, not the enabled colliders
        var objects = FindObjectsOfType<Transform>();
        foreach (var t in objects)
            foreach (var c in t.GetComponents<BoxCollider>()) SwitchCollider(c);
        foreach (var t in objects)
            foreach (var c in t.GetComponents<CapsuleCollider>()) SwitchCollider(c);
    }

    /// <summary>
    /// A collider is spared only if its object has both a UIWidget and a UIEventListener, which
    /// keeps listening interface elements clickable. With just one of the two, it is flipped.
    /// </summary>
    static void SwitchCollider(Collider c)
    {
        var go = c.gameObject;
        if (go.GetComponent<UIWidget>() == null || go.GetComponent<UIEventListener>() == null) c.enabled = !c.enabled;
    }

    /// <summary>The value text of a row: two spaces and three decimals with a point.</summary>
    internal static string ValueText(float value) => "  " + value.ToString("f3", CultureInfo.InvariantCulture);
}
