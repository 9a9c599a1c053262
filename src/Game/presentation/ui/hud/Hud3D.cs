/*
 * Places 3D head-up elements over their mounts and, when the optimised mode is off, collects the
 * draw calls the pipeline draws for them. HudUpdater3D tags its widgets in Awake, keeps them in
 * HUDHelper's static widget set while it is shown, and moves, turns and scales itself in
 * LateUpdate. HUDHelper rebuilds its panel and draw call sets and HUDFeature.renderers from that
 * widget set, so a change to it takes effect only at the next Refresh3DHUD. In the optimised mode
 * widgets are tagged and batched dynamically instead of registered. HUDMaterialCache separately
 * holds materials by texture and depth.
 */
using Engine;
using NS_DataCenter;

/// <summary>The renderers the render pipeline's head-up feature draws: here the UI draw calls of head-up widgets.</summary>
public static class HUDFeature
{
    public static readonly HashSet<UIDrawCall> renderers = new();
}

/// <summary>One shared material per (texture, widget depth) for the draw calls of optimised head-up widgets.</summary>
public static class HUDMaterialCache
{
    public readonly struct HUDMatCacheKey : IEquatable<HUDMatCacheKey>
    {
        public readonly Texture texture;
        public readonly int depth;

        public HUDMatCacheKey(Texture texture, int depth)
        {
            this.texture = texture;
            this.depth = depth;
        }

        /// <summary>
        /// Textures compare by identity, so two textures with equal content are different keys;
        /// GetHashCode uses the identity hash to agree with this.
        /// </summary>
        public bool Equals(HUDMatCacheKey o) => ReferenceEquals(texture, o.texture) && depth == o.depth;
        public override bool Equals(object? obj) => obj is HUDMatCacheKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(texture), depth);
    }

    static readonly Dictionary<HUDMatCacheKey, DynamicMaterial> cache = new();

    /// <summary>The engine's draw calls reach the cache through this.</summary>
    public static readonly IUIHudMaterialCache Hook = new Bridge();

    /// <summary>
    /// A static class cannot implement an interface, so this instance forwards to the static
    /// methods.
    /// </summary>
    sealed class Bridge : IUIHudMaterialCache
    {
        public DynamicMaterial? Get(Texture? texture, int widgetDepth) => HUDMaterialCache.Get(texture, widgetDepth);
        public void Set(Texture? texture, DynamicMaterial? material, int widgetDepth) => HUDMaterialCache.Set(texture, material, widgetDepth);
        public bool CheckIsHudMat(DynamicMaterial? material) => HUDMaterialCache.CheckIsHudMat(material);
    }

    /// <summary>
    /// A miss returns null silently, while a null texture also logs an error.
    /// </summary>
    public static DynamicMaterial? Get(Texture? texture, int widgetDepth)
    {
        if (texture is null)
        {
            Debug.LogError("texture can not be null");
            return null;
        }
        return cache.TryGetValue(new HUDMatCacheKey(texture, widgetDepth), out var m) ? m : null;
    }

    public static void Set(Texture? texture, DynamicMaterial? material, int widgetDepth)
    {
        if (texture is null || material is null)
        {
            Debug.LogError("texture or DynamicMaterial can not be null");
            return;
        }
        // The first material stored for a key stays; a second Set with the same texture and depth
        // changes nothing.
        cache.TryAdd(new HUDMatCacheKey(texture, widgetDepth), material);
    }

    /// <summary>
    /// Scans the cached values by reference, since the keys cannot look up a material; the cost
    /// grows with the number of entries.
    /// </summary>
    public static bool CheckIsHudMat(DynamicMaterial? material)
    {
        if (material is null) return false;
        foreach (var m in cache.Values)
            if (ReferenceEquals(m, material)) return true;
        return false;
    }

    /// <summary>
    /// Only forgets the entries: the materials are not destroyed here, but CheckIsHudMat no longer
    /// recognises them.
    /// </summary>
    public static void Release() => cache.Clear();
}

/// <summary>
/// The head-up optimisation switch, and in the non-optimised 3D mode the registry of head-up widgets whose draw
/// calls the pipeline's head-up feature draws.
/// </summary>
public class HUDHelper : MonoBehaviour
{
    public const string SettingKey = "optimizationHud";
    public const string HudTag = "HUD";
    public const string MsgWidgetActiveRefresh = "MSG_HUB_WIDGET_ACTIVE_REFRESH";
    public const string MsgPanelRebuild = "MSG_LUMO_PANEL_REBUILD";

    /// <summary>
    /// The source the next two sets are derived from; Refresh3DHUD empties and refills those, so
    /// anything added to them directly is lost.
    /// </summary>
    public static readonly HashSet<UIWidget> widgets = new();
    public static readonly HashSet<UIDrawCall> dcSet = new();
    public static readonly HashSet<UIPanel> panels = new();
    public static int optimizationHud = 1;

    public int frame;

    public static bool OptimizationHud
    {
        get => optimizationHud == 1;
        set
        {
            optimizationHud = value ? 1 : 0;
            PlayerPrefs.SetInt(SettingKey, optimizationHud);
        }
    }

    /// <summary>Takes the stored switch (on when never stored).</summary>
    public static void LoadSetting() => optimizationHud = PlayerPrefs.GetInt(SettingKey, 1) == 0 ? 0 : 1;

    /// <summary>
    /// Kept in fields so that OnDestroy hands RemoveListener the same delegates Awake added.
    /// </summary>
    readonly Callback<bool> _onActive;
    readonly Callback<UIPanel> _onRebuild;

    public HUDHelper()
    {
        _onActive = _ => frame = 0;
        // Refreshes at once, but only for panels found by the last refresh; other panels wait for
        // the frame counter.
        _onRebuild = p => { if (panels.Contains(p)) Refresh3DHUD(); };
    }

    void Awake()
    {
        Messenger.AddListener(MsgWidgetActiveRefresh, _onActive);
        Messenger.AddListener(MsgPanelRebuild, _onRebuild);
    }

    void OnDestroy()
    {
        Messenger.RemoveListener(MsgWidgetActiveRefresh, _onActive);
        Messenger.RemoveListener(MsgPanelRebuild, _onRebuild);
    }

    void Update()
    {
        if (frame > 2) return;
        // The refresh falls on the second Update after a reset: the first turns 0 into 1, the
        // second finds 1 and refreshes, the third leaves 3 and the counting stops. Another reset
        // before the second Update postpones it.
        if (frame++ == 1) Refresh3DHUD();
    }

    public static void AddWidgets(UIWidget[]? ws)
    {
        if (ws is null) return;
        foreach (var w in ws)
            if (w is not null) widgets.Add(w);
    }

    public static void RemoveWidgets(UIWidget[]? ws)
    {
        if (ws is null) return;
        foreach (var w in ws)
            if (w is not null) widgets.Remove(w);
    }

    public static void RefreshHudTag(GameObject? hudGo, string tag)
    {
        if (hudGo is null || !hudGo) return;
        foreach (var w in hudGo.GetComponentsInChildren<UIWidget>()) w.gameObject.tag = tag;
    }

    public static void Refresh3DHUD()
    {
        HUDFeature.renderers.Clear();
        panels.Clear();
        dcSet.Clear();
        foreach (var w in widgets)
        {
            // A destroyed widget can still be in the set with a non-null reference; the second
            // test catches it.
            if (w is null || !w) continue;
            if (w.panel is { } p) panels.Add(p);
            var dc = w.drawCall;
            // Widgets can share a draw call, so three batched into one give a single entry. A draw
            // call without a panel is left out.
            if (dc is not null && dc.panel is not null && dcSet.Add(dc)) HUDFeature.renderers.Add(dc);
        }
    }
}

/// <summary>A 3D head-up element: kept above its mount, turned to the camera, scaled with depth.</summary>
public class HudUpdater3D : MonoBehaviour
{
    public const uint ScaleDiffConst = 507, MaxZDiffConst = 508;

    public Transform? mountTrans;
    public float yHudOffset;
    public bool autoUpdate = true;
    public UIWidget[]? _rects;
    public string _mountName = "E_top";
    public float hudScale = 5f, scalTo = 15f, scalMin = 0.2f;
    public float scalMax = 25f;
    public float scaleDiffMax = 0.3f;
    public float maxZDiff = 10f;
    public float scaleFactor;
    public bool showFlag;
    public static Vector3 camSpaceHeroPos_curFrame;
    public static int curFrameIndex = -1;
    public readonly HashSet<int> recordTagSelfSet = new();
    public static readonly HashSet<int> recordTagPublicSet = new();

    void Awake()
    {
        var store = ResBinData.Instance;
        var a = store.GetGlobalConfig(ScaleDiffConst);
        // The configured value is a percentage: 30 gives 0.3. An invalid entry leaves the field as
        // it was.
        if (!a.Invalid()) scaleDiffMax = a.GlobalValue / 100f;
        var b = store.GetGlobalConfig(MaxZDiffConst);
        if (!b.Invalid()) maxZDiff = b.GlobalValue;
        InitTag();
    }

    void InitTag()
    {
        var ws = GetComponentsInChildren<UIWidget>(true);
        if (HUDHelper.OptimizationHud)
        {
            foreach (var w in ws)
            {
                w.batchMode = UIBatchMode.Dynamic;
                w.gameObject.tag = UIDrawCall.HudTag;
            }
            // Leaves before _rects is assigned, as this mode does not use the widget registry.
            return;
        }
        _rects = ws;
        foreach (var w in ws) w.gameObject.tag = HUDHelper.HudTag;
    }

    void OnEnable()
    {
        if (HUDHelper.OptimizationHud || !PostProcessLayer.Use3DHud) return;
        HUDHelper.AddWidgets(_rects);
        // Records that this element's widgets are registered; Place relies on it to add or remove
        // them only on a change.
        showFlag = true;
    }

    void OnDisable()
    {
        if (HUDHelper.OptimizationHud || !PostProcessLayer.Use3DHud || _rects is null) return;
        HUDHelper.RemoveWidgets(_rects);
        showFlag = false;
    }

    public void SetTarget(Transform? mount, float yOffset)
    {
        // A missing mount is ignored together with its offset, so the previous target stays.
        if (mount is null || !mount) return;
        mountTrans = mount;
        yHudOffset = yOffset;
    }

    public void SetAutoUpdateFlag(bool flag) => autoUpdate = flag;

    /// <summary>
    /// Places the element at once even with autoUpdate off; the result is true even when no mount
    /// or camera was found.
    /// </summary>
    public bool ForceUpdate()
    {
        Place();
        return true;
    }

    public void SetRectUpdate(bool show)
    {
        if (_rects is null) return;
        foreach (var w in _rects)
        {
            if (w is null || !w) continue;
            if (show) w.Show();
            else w.Hide();
        }
    }

    public void RefreshHUD()
    {
        if (!PostProcessLayer.Use3DHud) return;
        // The old list must leave the registry before InitTag replaces _rects, or widgets no
        // longer under this element would stay registered.
        if (showFlag) HUDHelper.RemoveWidgets(_rects);
        InitTag();
        if (showFlag) HUDHelper.AddWidgets(_rects);
    }

    public void RefreshHUD(GameObject? compGo, bool isPublicUse)
    {
        if (HUDHelper.OptimizationHud)
        {
            if (compGo is not null && compGo) RefreshHUDOtherComp(compGo, isPublicUse);
        }
        else RefreshHUD();
    }

    public void RefreshHUDOtherComp(GameObject? compGo, bool isPublicUse)
    {
        // The public set is static, so a component shared by several elements is handled once for
        // them all; the other set belongs to this element.
        var set = isPublicUse ? recordTagPublicSet : recordTagSelfSet;
        if (compGo is null || !compGo || set.Contains(compGo.GetInstanceID())) return;
        var ws = compGo.GetComponentsInChildren<UIWidget>(true);
        // Returns without recording the object, so a later call looks again once it has widgets.
        if (ws.Length == 0) return;
        foreach (var w in ws)
        {
            w.batchMode = UIBatchMode.Dynamic;
            w.gameObject.tag = UIDrawCall.HudTag;
        }
        set.Add(compGo.GetInstanceID());
    }

    /// <summary>1 at or in front of the hero's depth, 1 − <see cref="scaleDiffMax"/> at <see cref="maxZDiff"/> or more behind it.</summary>
    public static float DepthFactor(float z, float heroZ, float scaleDiffMax, float maxZDiff)
    {
        // Camera-space z falls with distance. With the hero at -20, a difference of 0.3 and a
        // range of 10, z = -25 gives d = -5 and 0.85, z = -40 is clamped to 0.7, and z = -15 gives
        // 1. The range is a divisor and must be above zero.
        float d = Mathf.Clamp(z - heroZ, -maxZDiff, 0f);
        return 1f - scaleDiffMax + scaleDiffMax * (d + maxZDiff) / maxZDiff;
    }

    void LateUpdate()
    {
        // Runs after the Update calls, so it follows a mount moved there in the same frame.
        if (autoUpdate) Place();
    }

    void Place()
    {
        var cam = HudPlace.GameCamera;
        bool optimised = HUDHelper.OptimizationHud;
        if (mountTrans is null || !mountTrans || cam is null)
        {
            // Losing the mount or camera withdraws the widgets once; the end of this method
            // registers them again when both are back.
            if (showFlag && !optimised)
            {
                HUDHelper.RemoveWidgets(_rects);
                showFlag = false;
            }
            return;
        }
        var t = transform;
        t.position = mountTrans.position + new Vector3(0f, yHudOffset, 0f);
        t.rotation = cam.transform.rotation;
        var toCam = cam.worldToCameraMatrix;
        // Must follow the move above, since the depth is taken from the new position.
        float z = Vector3.Transform(t.position, toCam).Z;
        float s = 1f;
        bool scale = true;
        if (z < 0f)
        {
            if (HeroDepth(cam, toCam, optimised) is { } h)
            {
                scaleFactor = DepthFactor(z, h, scaleDiffMax, maxZDiff);
                // Grows with distance to offset perspective; z is negative here, so -0.5 makes the
                // result positive. With z = -20, factor 1 and a field of view of 55 it is 10; z =
                // -60 gives 30, which scalMax cuts to 25 by default.
                s = z * scaleFactor * -0.5f * (cam.fieldOfView / 55f);
            }
            else scale = false; // no hero: the scale step is skipped
        }
        if (scale)
        {
            float v = MathF.Min(s, scalMax);
            t.localScale = new Vector3(v, v, v);
        }
        if (!showFlag && !optimised)
        {
            HUDHelper.AddWidgets(_rects);
            showFlag = true;
        }
    }

    static float? HeroDepth(Camera cam, in Matrix4x4 toCam, bool optimised)
    {
        // In the optimised mode the first element placed in a frame stores the hero's position for
        // the rest. Without a hero nothing is stored, so the next element tries again.
        if (optimised && curFrameIndex == Time.frameCount) return camSpaceHeroPos_curFrame.Z;
        var hero = Framework.GameKernel.GetPlayer()?.gameObject;
        if (hero is null || !hero) return null;
        var p = Vector3.Transform(hero.transform.position, toCam);
        if (optimised)
        {
            camSpaceHeroPos_curFrame = p;
            curFrameIndex = Time.frameCount;
        }
        return p.Z;
    }
}
