using Engine;

/// <summary>
/// The UI root's component: the UI camera, the compiled windows by name, the head-up display's placement objects,
/// and the layer stack (one current window per layer except the main bar; a pushed-out window's name is queued and
/// comes back when the newer one hides).
/// </summary>
public class UISys : MonoBehaviour, IUIComponentContainer
{
    public const string LoadingPath = "Prefabs/UI/ui_loading";
    public const string TipPath = "Prefabs/UI/ui_tip";
    public const float Hud3DScale = 0.001851852f;

    static UISys? m_View;

    public readonly Dictionary<string, UIComponentBase?> m_UITable = new(StringComparer.Ordinal);
    public readonly Dictionary<string, GameObject?> m_LuaUITable = new(StringComparer.Ordinal);
    public Camera? m_UICamera;
    public UICamera? m_UICameraComp;
    public GameObject? hudRoot, monsterRoot, skillRoot, npcRoot, petRoot, bubbleRoot, hud3DRoot;
    public int m_originalCullingMask = 32;
    public GameObject?[] hurtRoot = new GameObject?[3];

    static readonly Dictionary<Vq_UILayer.Layer, string?> mCurPanelNameList = new();
    static readonly Dictionary<Vq_UILayer.Layer, List<string>> mPanelToCreateList = new();

    int disableUICamTimes;
    GameObject? cachedGo;

    public static UISys? Instance => m_View != null && m_View ? m_View : null;

    /// <summary>How many times the UI event component is switched off and not yet on again.</summary>
    public int DisableUICamTimes => disableUICamTimes;

    void Awake()
    {
        m_View = this;
        cachedGo = gameObject;
        // the toolkit's head-up hooks: shared materials, and its panel and widget notices on the event bus
        UIDrawCall.hudMaterialCache = HUDMaterialCache.Hook;
        UIPanel.onPanelRebuilt = p => Messenger.Broadcast(HUDHelper.MsgPanelRebuild, p);
        UIWidget.onHudWidgetActive = on => Messenger.Broadcast(HUDHelper.MsgWidgetActiveRefresh, on);
        HUDHelper.LoadSetting();
        UIEffectManager.Register();
        RegisterWindow<Loading>(LoadingPath, 1);
        // the tip window has no other registration; the scripts show it by name
        RegisterWindow<Tip>(TipPath, 1);
        RegisterWindow<PsdLayerSample>(PsdLayerSample.Path, 1);
        RegisterWindow<KneadFaceSample>(KneadFaceSample.Path, 1);
        RegisterWindow<DebugUI>(DebugUI.Path, 1);
        if (m_UICamera != null)
        {
            m_originalCullingMask = m_UICamera.cullingMask;
            m_UICameraComp = m_UICamera.GetComponent<UICamera>();
        }
        var own = transform;
        hudRoot = own.Find("playerRoot")?.gameObject;
        monsterRoot = own.Find("monsterRoot")?.gameObject;
        skillRoot = own.Find("skillRoot")?.gameObject;
        npcRoot = own.Find("npcRoot")?.gameObject;
        petRoot = own.Find("petRoot")?.gameObject;
        if (npcRoot == null)
        {
            npcRoot = new GameObject("npcRoot");
            npcRoot.transform.SetParent(own, false);
            npcRoot.transform.localScale = Vector3.One;
        }
        hud3DRoot = new GameObject("Hud3DRoot");
        if (PostProcessLayer.Use3DHud) hud3DRoot.layer = LayerMask.NameToLayer("UI");
        hud3DRoot.transform.localScale = new Vector3(Hud3DScale, Hud3DScale, Hud3DScale);
        DontDestroyOnLoad(hud3DRoot);
        foreach (var r in new[] { hudRoot, monsterRoot, npcRoot, petRoot })
            if (r != null) r.transform.SetParent(hud3DRoot.transform, true);
        bubbleRoot = own.Find("bubbleRoot")?.gameObject;
        for (int i = 0; i < 3; i++) hurtRoot[i] = own.Find("hurtRoot/hurt_" + (i + 1))?.gameObject;
    }

    void OnDestroy()
    {
        if (hud3DRoot != null) Destroy(hud3DRoot);
        m_UITable.Clear();
        if (ReferenceEquals(m_View, this)) m_View = null;
    }

    /// <summary>The window of that name when it is there to use (not destroyed, not on its way out).</summary>
    UIComponentBase? Live(string uiname) => m_UITable.GetValueOrDefault(uiname) is { } w && UIComponentBase.IsLive(w) ? w : null;

    // a name that was never registered is the caller's error: the call fails
    void Require(string? uiname, string op)
    {
        if (uiname == null || !m_UITable.ContainsKey(uiname)) throw new KeyNotFoundException($"{op}: no window registered as '{uiname}'");
    }

    public UIComponentBase? CreateUIByName(string uiname)
    {
        Require(uiname, nameof(CreateUIByName));
        if (Live(uiname) == null) UIComponentBase.CreateInstanceByName(uiname);
        var w = Live(uiname);
        if (w == null)
        {
            // a template that does not load is damaged content: logged, nothing shown, the stack unchanged; failing
            // here would also stop the update screen, which shows the loading window this way
            ReleaseLogger.LogError("UISys", 1, "Admin", $"CreateUIByName: window '{uiname}' could not be built");
            return null;
        }
        if (!w.gameObject.activeInHierarchy) SetVisableByUIName(uiname, true);
        return Live(uiname);
    }

    public void SetVisableByUIName(string uiname, bool bShow)
    {
        Require(uiname, nameof(SetVisableByUIName));
        var w = Live(uiname);
        if (w == null) return;
        var layer = w.GetUILayer();
        if (layer == Vq_UILayer.Layer.MainBarLayer)
        {
            w.Visable(bShow);
            return;
        }
        if (!mCurPanelNameList.ContainsKey(layer))
        {
            mCurPanelNameList[layer] = null;
            mPanelToCreateList[layer] = new List<string>();
        }
        var cur = mCurPanelNameList[layer];
        var queue = mPanelToCreateList[layer];
        w.Visable(bShow);
        if (bShow)
        {
            if (uiname == cur) return;
            if (!string.IsNullOrEmpty(cur))
            {
                UIComponentBase.DestroyInstanceByName(cur);
                queue.Add(cur);
            }
            mCurPanelNameList[layer] = uiname;
            return;
        }
        if (uiname != cur)
        {
            // a window that is not the layer's current one is hidden a second time, so its listeners hear it twice
            w.Visable(false);
            int at = queue.IndexOf(uiname);
            if (at < 0) return;
            if (!BuildManifestUtility.GetBuildManifest().IsReleaseVer) Debug.Log("----hidePanels.Contains(uiPanel)---------");
            // the queue turns round to it: the names that stood ahead of it go, in their order, behind the rest
            var ahead = queue.GetRange(0, at);
            queue.RemoveRange(0, at + 1);
            queue.AddRange(ahead);
            return;
        }
        mCurPanelNameList[layer] = null;
        if (!string.IsNullOrEmpty(cur) && queue.Count > 0)
        {
            var next = queue[0];
            queue.RemoveAt(0);
            mCurPanelNameList[layer] = next;
            CreateUIByName(next);
        }
    }

    public void DestroyUIByName(string uiname)
    {
        if (uiname == null || Live(uiname) == null) return;
        SetVisableByUIName(uiname, false);
        UIComponentBase.DestroyInstanceByName(uiname);
        m_UITable[uiname] = null;
    }

    public void DestroyLuaPanel(string name)
    {
        if (name != null && m_LuaUITable.GetValueOrDefault(name) is { } go && go) Destroy(go);
    }

    public GameObject CreateObjectByTemplate(GameObject template, string name)
    {
        var go = Instantiate(template);
        go.name = name;
        go.transform.SetParent(transform, false);
        SetLayerRecursively(go, LayerMask.NameToLayer("UI"));
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = Vector3.Zero;
        return go;
    }

    static void SetLayerRecursively(GameObject go, int layer)
    {
        go.layer = layer;
        foreach (Transform c in go.transform) SetLayerRecursively(c.gameObject, layer);
    }

    public void SetUIComponent<T>(T comp) where T : UIComponentBase => m_UITable[typeof(T).Name] = comp;

    void RegisterWindow<T>(string resPath, int releaseType) where T : UIComponent<T>
        => m_UITable[UIComponent<T>.WindowName] = UIComponent<T>.Create(this, cachedGo, m_UICamera, resPath, false, releaseType);

    public GameObject? GetHurtTrans(int index) => index >= 0 ? hurtRoot[index % 3] : null;

    public void HideHurtTrans(bool active)
    {
        foreach (var r in hurtRoot)
            if (r != null) r.SetActive(!active);
    }

    public void HideUICameraAll()
    {
        if (m_UICamera != null) m_UICamera.farClipPlane = -10000f;
    }

    public void ShowUICameraAll()
    {
        if (m_UICamera != null) m_UICamera.farClipPlane = 10f;
    }

    public void ChangeUICameraCullingMask(int newMask)
    {
        if (m_UICamera != null) m_UICamera.cullingMask = newMask;
    }

    public void RecoveryUICameraCullingMask()
    {
        if (m_UICamera != null) m_UICamera.cullingMask = m_originalCullingMask;
    }

    public void BlockTouch() => SetTouch(false);

    public void ActiveTouch() => SetTouch(true);

    void SetTouch(bool on)
    {
        if (m_UICameraComp == null) return;
        m_UICameraComp.useMouse = on;
        m_UICameraComp.useTouch = on;
    }

    public void DisableUICamera()
    {
        disableUICamTimes++;
        if (m_UICameraComp != null) m_UICameraComp.enabled = false;
    }

    // an unbalanced extra call is not counted below 0, so the next switch-off is answered by one switch-on
    public void EnableUICamera()
    {
        if (disableUICamTimes > 0) disableUICamTimes--;
        if (disableUICamTimes == 0 && m_UICameraComp != null) m_UICameraComp.enabled = true;
    }

    /// <summary>The current window name of a layer, and its queue (tests and diagnostics).</summary>
    public static (string? current, IReadOnlyList<string> queue) LayerState(Vq_UILayer.Layer layer)
        => (mCurPanelNameList.GetValueOrDefault(layer), mPanelToCreateList.GetValueOrDefault(layer) ?? new List<string>());

    internal static void ResetLayersForTests()
    {
        mCurPanelNameList.Clear();
        mPanelToCreateList.Clear();
    }
}
