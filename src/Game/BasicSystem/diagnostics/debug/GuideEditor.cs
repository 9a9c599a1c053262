/*
 * Works on two separate objects: the editor window that carries this component, and guideWin, a
 * preview instantiated in Awake and hung under the UI camera. Typing a guide type runs
 * OnGuideTypeChange, which clears the preview and then sets guide, focus, mask and tips; the
 * toggle, rotation and nudge code acts on these fields and does nothing while the one it needs is
 * null. Update polls the keys: a pick goes through FillNodeInfo, which stores targetTran and then
 * runs a callback that fills the input fields or has the scripts move the list item. Nudging needs
 * a picked target first.
 */
using System.Text;
using Engine;
using NLua;

/// <summary>
/// The tutorial designers' tool window: previews a guide type's overlay (focus marker with its finger, mask, tips
/// bubble with a background variant, left or mirrored) over the running game UI, picks the UI element under the
/// mouse as the step's target (Left Control + keypad 1 fills its paths, state and id; + keypad 2 brings its list item
/// first), and nudges the focus (Left Control) or the bubble (Right Control) with keypad 4/6/5/8, showing the offset
/// from the target. The window is the engine's own UI; the preview is the game's UI toolkit.
/// </summary>
public class GuideEditor : MonoBehaviour, IBeginDragHandler, IDragHandler
{
    public const string GuideModule = "logic/guide_sys/NewGuideSys";
    public const string RangeError = "GuideType 超出范围";
    public const string NumberError = "GuideType 请输入数字";
    public const string TipsPlaceholder = "恭喜发财";

    public InputField? input_guideType, input_focusOffset, input_tipsOffset, input_nodePath, input_ctrNodePath, input_nodeState, input_nodeId, input_focusRotation;
    public Toggle? toggle_isMirror, toggle_hideFocus;
    public Button? btn_close, btn_changeTxtColor;
    public Text? text_log;
    /// <summary>
    /// Scratch storage for GetCtrNodePath, cleared on each use. Names go in from the child upwards,
    /// so popping them yields the path with the root first.
    /// </summary>
    readonly Stack<string> nodeNameStack = new();
    readonly StringBuilder sb = new();
    /// <summary>
    /// Pointer position at the previous drag event, not the position of the window.
    /// </summary>
    Vector2 winPos;
    public float dragSensitivity = 1f;
    /// <summary>
    /// Local units added per frame while a key is held. No frame time is involved, so the pace
    /// follows the frame rate.
    /// </summary>
    public float fingerSpeed = 3f;
    Camera? camera;
    public Transform? movingWin;
    public GameObject? guideWinPrefab;
    public Text[] txtList = Array.Empty<Text>();
    public Color[] colorList = Array.Empty<Color>();
    public int curColorIndex;
    GameObject? guideWin;
    Transform? guideGroup;
    GameObject? guide, focus, mask, tips;
    /// <summary>
    /// Set by FillNodeInfo when a pick hits something. Clear leaves it alone, so offsets keep being
    /// measured from the same target after another guide type is typed.
    /// </summary>
    Transform? targetTran;

    static GuideEditor? instance;
    static LuaTable? newGuideSys;

    public static GuideEditor? Instance => instance;

    /// <summary>The guide system's script table, required on first use.</summary>
    public static LuaTable? NewGuideSys
    {
        // Only a found table is cached. While the script client or its state is missing, or the
        // global is not a table, the result is null and the next access tries again.
        get
        {
            if (newGuideSys != null) return newGuideSys;
            var client = LuaClient.Instance;
            var state = LuaClient.GetMainState();
            if (client == null || state == null) return null;
            if (client.FindFunction("require") is { } require) client.SafeCall(require, "require", GuideModule);
            newGuideSys = client.FindValue(null, "newGuideSys") as LuaTable;
            return newGuideSys;
        }
    }

    /// <summary>The target picked last (for tests and the scripts' tools).</summary>
    public Transform? TargetTran => targetTran;

    public GameObject? GuideWin => guideWin;

    public GameObject? CurGuide => guide;
    public GameObject? CurFocus => focus;
    public GameObject? CurTips => tips;

    /// <summary>
    /// Clear has to come last because it works on guideGroup, which is found inside the freshly
    /// created preview. Without the camera the preview gets no parent and picking does nothing.
    /// </summary>
    void Awake()
    {
        toggle_isMirror?.onValueChanged.AddListener(OnMirrorClick);
        toggle_hideFocus?.onValueChanged.AddListener(OnHideFocusClick);
        camera = GameObject.Find("uiroot_vq/Camera")?.GetComponent<Camera>();
        if (guideWinPrefab != null)
        {
            guideWin = Instantiate(guideWinPrefab);
            if (guideWin.GetComponent<UIPanel>() is { } panel) panel.depth = UIComponentBase.m_nCurMaxDepth;
            // Passing false keeps the prefab's local position, rotation and scale, so its layout
            // is taken relative to the camera.
            if (camera != null) guideWin.transform.SetParent(camera.transform, false);
            // the template may wait inactive inside the window's layout
            guideWin.SetActive(true);
            guideGroup = guideWin.transform.Find("guideTypes");
        }
        btn_close?.onClick.AddListener(OnCloseClick);
        btn_changeTxtColor?.onClick.AddListener(OnChangeTxtColor);
        input_guideType?.onValueChanged.AddListener(OnGuideTypeChange);
        input_focusRotation?.onValueChanged.AddListener(OnFocusRotationChanged);
        instance = this;
        Clear();
    }

    /// <summary>
    /// The static instance is cleared only if it is still this window, so a newer one stays
    /// registered. The scripts are told to drop the current guide object before the cached table is
    /// let go. The field is used rather than the property, so closing does not load the guide
    /// module.
    /// </summary>
    void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (newGuideSys == null) return;
        CallTable(newGuideSys, "SetCurGuideObj", null);
        newGuideSys = null;
    }

    /// <summary>
    /// Names are pushed from the node up to the root, and a stack is enumerated from its top, so
    /// the root comes first: Label below Item below Root gives "Root/Item/Label".
    /// </summary>
    public static string GetNodePath(Component comp)
    {
        var names = new Stack<string>();
        for (var t = comp.transform; t != null; t = t.parent) names.Push(t.name);
        return string.Join("/", names);
    }

    /// <summary>
    /// Climbs from the picked node to the nearest one, itself included, whose script object has at
    /// least one of the two guide functions. The controller path ends at that node: picking
    /// root/list/item/icon, with the functions on item, gives "root/list/item". Both functions
    /// receive the picked object, not the controller's. If no node qualifies, the controller path
    /// is empty and state and id are null.
    /// </summary>
    public (string? nodePath, string? ctrNodePath, string? nodeState, string? id) GetCtrNodePath(Transform subTran)
    {
        string nodePath = GetNodePath(subTran);
        string? nodeState = null, id = null;
        nodeNameStack.Clear();
        bool found = false;
        for (var t = subTran; t != null; t = t.parent)
        {
            if (!found && LuaObjOf(t.gameObject) is { } obj)
            {
                var state = obj["GetNodeStateForGuide"] as LuaFunction;
                var getId = obj["GetIDForGuide"] as LuaFunction;
                if (state != null || getId != null)
                {
                    found = true;
                    if (state != null) nodeState = CallText(state, "GetNodeStateForGuide", subTran.gameObject);
                    if (getId != null) id = CallText(getId, "GetIDForGuide", subTran.gameObject);
                }
            }
            // Names are collected only from the controller upwards; the nodes passed below it are
            // left out of the path.
            if (found) nodeNameStack.Push(t.name);
        }
        sb.Clear();
        while (nodeNameStack.Count > 0)
        {
            if (sb.Length > 0) sb.Append('/');
            sb.Append(nodeNameStack.Pop());
        }
        return (nodePath, sb.ToString(), nodeState, id);
    }

    /// <summary>
    /// Stricter than GetCtrNodePath: the nearest ancestor must have both functions, and one with a
    /// single function is passed over. The id reaches the move function as text, even if the script
    /// returned a number. Nothing happens when no ancestor qualifies.
    /// </summary>
    public void MoveNodeToFirstForGuide(Transform itemTran)
    {
        for (var t = itemTran; t != null; t = t.parent)
        {
            if (LuaObjOf(t.gameObject) is not { } obj) continue;
            var getId = obj["GetIDForGuide"] as LuaFunction;
            var move = obj["MoveNodeToFirstForGuide"] as LuaFunction;
            if (getId == null || move == null) continue;
            var id = CallText(getId, "GetIDForGuide", itemTran.gameObject);
            // The script object is made current before its move function runs; OnDestroy later
            // resets it with null.
            if (NewGuideSys is { } sys) CallTable(sys, "SetCurGuideObj", obj);
            LuaClient.Instance?.SafeCall(move, "MoveNodeToFirstForGuide", id);
            return;
        }
    }

    /// <summary>
    /// A missing client, lookup function or result, or a result that is not a table, comes back as
    /// null alike, which callers take as "no script object here" and climb on.
    /// </summary>
    static LuaTable? LuaObjOf(GameObject go)
    {
        var client = LuaClient.Instance;
        if (client?.FindFunction("logicLuaObjMgr.getLuaObjByGameObj") is not { } f) return null;
        var r = client.SafeCall(f, "logicLuaObjMgr.getLuaObjByGameObj", go);
        return r is { Length: > 0 } ? r[0] as LuaTable : null;
    }

    static string? CallText(LuaFunction f, string name, object? arg)
    {
        var r = LuaClient.Instance?.SafeCall(f, name, arg);
        return r is { Length: > 0 } ? r[0]?.ToString() : null;
    }

    /// <summary>
    /// The function is read from the table and called with arg alone; the table itself is not
    /// passed as a first argument.
    /// </summary>
    static object? CallTable(LuaTable table, string name, object? arg)
    {
        if (table[name] is not LuaFunction f) return null;
        var r = LuaClient.Instance?.SafeCall(f, "newGuideSys." + name, arg);
        return r is { Length: > 0 } ? r[0] : null;
    }

    /// <summary>
    /// Returns 0 when the scripts give no scale, which makes each axis of the displayed offset 0. A
    /// fractional scale is rounded to the nearest whole number, not cut.
    /// </summary>
    static int PositionScale()
    {
        if (NewGuideSys is not { } sys || sys["GetPositionValueScale"] is not LuaFunction f) return 0;
        var r = LuaClient.Instance?.SafeCall(f, "newGuideSys.GetPositionValueScale");
        return r is { Length: > 0 } && r[0] is { } v ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    /// <summary>
    /// The callback runs only after targetTran has been set, which is why the callbacks may use it
    /// without a null check. If nothing is hit, the previous target stays and the callback is not
    /// run.
    /// </summary>
    public void FillNodeInfo(Action callback)
    {
        if (camera == null) return;
        var m = Input.mousePosition;
        // A depth of -1000 places the start 1000 units behind the camera, so the ray of 10000
        // units also catches colliders behind it and reaches 9000 units in front.
        var origin = camera.ScreenToWorldPoint(new Vector3(m.X, m.Y, -1000f));
        var hits = Physics.RaycastAll(origin, camera.transform.forward, 10000f, 1 << LayerMask.NameToLayer("UI"));
        if (hits.Length == 0) return;
        var hitTransforms = new List<Transform>(hits.Length);
        foreach (var h in hits)
            if (h.transform is { } t) hitTransforms.Add(t);
        if (hitTransforms.Count == 0) return;
        targetTran = PickHit(hitTransforms);
        callback();
    }

    /// <summary>The hit in the deepest panel, then of the deepest widget; the first hit when none beats depth 0.</summary>
    internal static Transform PickHit(IReadOnlyList<Transform> hits)
    {
        var chosen = hits[0];
        int panelDepth = 0, widgetDepth = 0;
        foreach (var hit in hits)
        {
            var widget = hit.GetComponent<UIWidget>();
            var panel = UIPanel.Find(hit);
            if (widget == null || panel == null) continue;
            // Panel depth decides first and widget depth only breaks ties. For hits with
            // panel/widget depths 5/2, 5/7 and 3/99, the second wins. The comparisons are strict,
            // so of two equal hits the earlier one is kept.
            if (panel.depth > panelDepth || (panel.depth == panelDepth && widget.depth > widgetDepth))
            {
                chosen = hit;
                panelDepth = panel.depth;
                widgetDepth = widget.depth;
            }
        }
        return chosen;
    }

    public static GameObject? GetPrefab() => null;

    public void OnBeginDrag(PointerEventData eventData) => winPos = eventData.position;

    /// <summary>
    /// Moves the window by the step since the last event and then stores the new pointer position,
    /// so that no distance is counted twice. With a sensitivity of 2, a pointer going from 100 to
    /// 110 moves the window by 20.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (movingWin != null)
        {
            var d = (eventData.position - winPos) * dragSensitivity;
            movingWin.position += new Vector3(d.X, d.Y, 0f);
        }
        winPos = eventData.position;
    }

    public void Clear()
    {
        input_focusOffset?.SetTextWithoutNotify("");
        input_tipsOffset?.SetTextWithoutNotify("");
        // Changing isOn fires OnMirrorClick, which shows the left side of the guide still
        // selected. This must therefore happen before the loop below hides everything; done after
        // it, the old guide's parts would be switched on again.
        if (toggle_isMirror != null) toggle_isMirror.isOn = false;
        if (guideGroup != null)
            for (int i = 0; i < guideGroup.childCount; i++)
            {
                var g = guideGroup.GetChild(i);
                g.gameObject.SetActive(false);
                Show(g, "focus/L", false);
                Show(g, "focus/R", false);
                Show(g, "mask", false);
                // Guide types without a bubble have nothing more to reset.
                if (g.Find("tips") == null) continue;
                Show(g, "tips/L", false);
                Show(g, "tips/R", false);
                SetLabel(g, "tips/L/content", TipsPlaceholder);
                SetLabel(g, "tips/R/content", TipsPlaceholder);
            }
        guide = focus = mask = tips = null;
    }

    /// <summary>
    /// A missing node is ignored, so the same paths can be tried on each guide type even though
    /// their layouts differ.
    /// </summary>
    static void Show(Transform root, string path, bool on)
    {
        if (root.Find(path) is { } t) t.gameObject.SetActive(on);
    }

    static void SetLabel(Transform root, string path, string text)
    {
        if (root.Find(path)?.GetComponent<UILabel>() is { } l) l.text = text;
    }

    void Log(string text)
    {
        if (text_log != null) text_log.text = text;
    }

    bool Mirrored => toggle_isMirror != null && toggle_isMirror.isOn;

    bool FingerHidden => toggle_hideFocus != null && toggle_hideFocus.isOn;

    /// <summary>
    /// The first digit picks the guide type and the second its bubble background; further digits
    /// are ignored. "23" selects the second child of guideTypes and the third background. An empty
    /// text just clears the preview. Clear also turns the mirror toggle off, so a newly typed type
    /// starts on the left side.
    /// </summary>
    public void OnGuideTypeChange(string value)
    {
        Clear();
        if (string.IsNullOrEmpty(value)) return;
        // The digit test on the first character is needed as well, since "-1" parses as a number
        // but would give a meaningless type. A number too large for an int is reported as not a
        // number.
        if (!int.TryParse(value, out _) || !char.IsAsciiDigit(value[0]))
        {
            Log(NumberError);
            return;
        }
        int type = value[0] - '0';
        int bg = value.Length >= 2 && char.IsAsciiDigit(value[1]) ? value[1] - '0' : 0;
        if (guideGroup == null || type < 1 || type > guideGroup.childCount)
        {
            Log(RangeError);
            return;
        }
        var g = guideGroup.GetChild(type - 1);
        guide = g.gameObject;
        guide.SetActive(true);
        mask = g.Find("mask")?.gameObject;
        ShowFocus(g);
        // For other types tips stays null here, so Right Control has no bubble to nudge.
        if (type is 2 or 3 or 4)
        {
            tips = g.Find(Mirrored ? "tips/R" : "tips/L")?.gameObject;
            tips?.SetActive(true);
        }
        if (g.Find("tips") != null)
        {
            // Clear does not touch the backgrounds, so one shown for an earlier entry is hidden
            // first. A digit of 0, or one above the number of backgrounds, leaves them all hidden.
            HideBackgrounds(g);
            if (bg != 0 && g.Find(Mirrored ? "tips/R/bg" : "tips/L/bg") is { } side && side.childCount >= bg) side.GetChild(bg - 1).gameObject.SetActive(true);
        }
        Log("");
    }

    /// <summary>
    /// Shows one side only, so callers must have hidden both before. The rotation is applied after
    /// focus is assigned, because OnFocusRotationChanged works on that field.
    /// </summary>
    void ShowFocus(Transform g)
    {
        focus = g.Find(Mirrored ? "focus/R" : "focus/L")?.gameObject;
        OnFocusRotationChanged(input_focusRotation?.text);
        if (focus == null) return;
        focus.SetActive(true);
        if (!FingerHidden) focus.transform.Find("finger")?.gameObject.SetActive(true);
    }

    static void HideBackgrounds(Transform g)
    {
        foreach (var path in new[] { "tips/L/bg", "tips/R/bg" })
            if (g.Find(path) is { } bgs)
                for (int i = 0; i < bgs.childCount; i++) bgs.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>
    /// Accepts exactly "1" to "4", for 0, 90, 180 and -90 degrees around the z axis, converted to
    /// radians. Any other text keeps the current rotation.
    /// </summary>
    public void OnFocusRotationChanged(string? value)
    {
        if (value == null || focus == null) return;
        float? z = value switch { "1" => 0f, "2" => 90f, "3" => 180f, "4" => -90f, _ => null };
        if (z is { } angle) focus.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }

    /// <summary>
    /// The toggle has already changed when this runs, so ShowFocus, which reads the toggle, and the
    /// bubble code, which uses value, choose the same side.
    /// </summary>
    public void OnMirrorClick(bool value)
    {
        if (guide == null) return;
        var g = guide.transform;
        Show(g, "focus/L", false);
        Show(g, "focus/R", false);
        ShowFocus(g);
        if (g.Find("tips") == null) return;
        Show(g, "tips/L", false);
        Show(g, "tips/R", false);
        tips = g.Find(value ? "tips/R" : "tips/L")?.gameObject;
        tips?.SetActive(true);
        HideBackgrounds(g);
        // The background digit is not stored anywhere, so it is read again from the typed text:
        // with "23" the third background of the new side is shown. A "0" is excluded because it
        // would give index -1.
        var text = input_guideType?.text ?? "";
        if (text.Length >= 2 && char.IsAsciiDigit(text[1]) && text[1] != '0')
        {
            int d = text[1] - '0';
            if (g.Find(value ? "tips/R/bg" : "tips/L/bg") is { } side && side.childCount >= d) side.GetChild(d - 1).gameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Hides only the finger; the focus marker around it is made active either way.
    /// </summary>
    public void OnHideFocusClick(bool value)
    {
        if (focus == null) return;
        focus.SetActive(true);
        focus.transform.Find("finger")?.gameObject.SetActive(!value);
    }

    /// <summary>
    /// The preview hangs under the camera rather than under this window, so it has to be destroyed
    /// separately.
    /// </summary>
    public void OnCloseClick()
    {
        Destroy(gameObject);
        if (guideWin != null) Destroy(guideWin);
    }

    /// <summary>
    /// The index is used before it is raised, so three colors come in the order 0, 1, 2, 0. The
    /// check for an empty list also prevents a division by zero in the modulo.
    /// </summary>
    public void OnChangeTxtColor()
    {
        if (colorList.Length == 0) return;
        var c = colorList[curColorIndex % colorList.Length];
        foreach (var t in txtList)
            if (t != null) t.color = c;
        curColorIndex++;
    }

    /// <summary>
    /// Only the window registered last reacts to the keys. When opposite keys are held, 4 wins over
    /// 6 and 5 over 8, and Right Control wins over Left Control for nudging. Holding Control
    /// without a direction key moves nothing but still refreshes the displayed offset.
    /// </summary>
    void Update()
    {
        if (instance != this) return;
        bool left = Input.GetKey(KeyCode.LeftControl), right = Input.GetKey(KeyCode.RightControl);
        if (left && Input.GetKeyDown(KeyCode.Keypad1)) FillNodeInfo(FillFields);
        else if (left && Input.GetKeyDown(KeyCode.Keypad2)) FillNodeInfo(() => MoveNodeToFirstForGuide(targetTran!));
        if (targetTran == null) return;
        int dx = Input.GetKey(KeyCode.Keypad4) ? -1 : Input.GetKey(KeyCode.Keypad6) ? 1 : 0;
        int dy = Input.GetKey(KeyCode.Keypad5) ? -1 : Input.GetKey(KeyCode.Keypad8) ? 1 : 0;
        GameObject? moved;
        InputField? output;
        if (right)
        {
            moved = tips;
            output = input_tipsOffset;
        }
        else if (left)
        {
            moved = focus;
            output = input_focusOffset;
        }
        else return;
        if (moved == null) return;
        // a nudge per frame held, as designers tune by eye
        moved.transform.localPosition += new Vector3(dx * fingerSpeed, dy * fingerSpeed, 0f);
        // The nudge is applied in local space, but the offset is measured between world positions.
        // With a scale of 100, a difference of (0.129, -0.058, 0) reads "12;-5;0".
        output?.SetTextWithoutNotify(OffsetText(moved.transform.position - targetTran.position, PositionScale()));
    }

    /// <summary>
    /// Nulls are written as empty text, so a pick without a controller wipes the state and id left
    /// by the previous one.
    /// </summary>
    void FillFields()
    {
        var (nodePath, ctrNodePath, nodeState, id) = GetCtrNodePath(targetTran!);
        input_nodePath?.SetTextWithoutNotify(nodePath ?? "");
        input_ctrNodePath?.SetTextWithoutNotify(ctrNodePath ?? "");
        input_nodeState?.SetTextWithoutNotify(nodeState ?? "");
        input_nodeId?.SetTextWithoutNotify(id ?? "");
    }

    /// <summary>An offset in the guide's units: each axis times the scale, cut toward zero, as "x;y;z".</summary>
    internal static string OffsetText(Vector3 offset, int scale)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0};{1};{2}", (int)(offset.X * scale), (int)(offset.Y * scale), (int)(offset.Z * scale));
}
