/*
 * Keeps an effect's transparent materials one render queue away from a reference widget. Awake
 * records each renderer's source materials, and ReStart and OnUpdate register the effect with its
 * panel. UpdateUIEffect compares the wanted queue with lastRq and calls Repoint on a change, which
 * swaps in instances counted by UIEffectManager. MaterialInstanceDic holds this effect's own share
 * of those counts, keyed by source material id, and OnDestroy gives that share back.
 */
using Engine;

/// <summary>
/// A particle or mesh effect shown inside a UI window: a widget that draws nothing and places the effect's
/// transparent materials just after (or just before) the draw call of <see cref="widgetInFrontOfMe"/>, through
/// material instances shared by all effects (<see cref="UIEffectManager"/>). Its panel reserves the queues and moves
/// it out of view while fast-hidden.
/// </summary>
public class UIEffect : UIWidget, IUIPanelEffect
{
    public bool addQueue = true;
    public UIWidget? widgetInFrontOfMe;
    public bool IsNeedUpdate = true;
    public Renderer[]? renderers;
    public Dictionary<int, UIEffectManager.MaterialData>? MaterialInstanceDic;
    public int lastRq;
    public Vector4 curClipArea;
    public bool isClip;
    Dictionary<Renderer, List<Material>>? m_renderMaterialDic;
    GameObject? m_go;
    bool hasLogNullRenderInfo;
    UIPanel? m_effectPanel;
    Vector3? m_shownPos;

    /// <summary>The panel that orders the effect.</summary>
    public UIPanel? effectPanel => m_effectPanel;

    protected override void Awake()
    {
        m_go = gameObject;
        renderers = GetComponentsInChildren<Renderer>(true);
        MaterialInstanceDic = UIEffectGenericPool.GetMaterialDataDic();
        m_renderMaterialDic = UIEffectGenericPool.GetRendererMaterialDic();
        foreach (var r in renderers)
        {
            if (r is null) continue;
            var list = UIEffectGenericPool.GetMaterialList();
            // Null slots are kept so that a list index stays the renderer's material slot; Repoint
            // relies on that to put instances back in place.
            foreach (var m in r.sharedMaterials) list.Add(m!);
            if (list.Count == 0) UIEffectGenericPool.AddMaterialList(list);
            else m_renderMaterialDic[r] = list;
        }
        // The size component is added only when missing, so one already configured on the object
        // keeps its settings.
        if (GetComponent<UIEffectParticlesSize>() is null) gameObject.AddComponent<UIEffectParticlesSize>();
        base.Awake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ReStart();
    }

    protected override void OnStart()
    {
        base.OnStart();
        ReStart();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (FindEffectPanel() is { } p) p.AddUIEffect(this, transform);
    }

    UIPanel? FindEffectPanel()
    {
        // A cached panel is used until it is gone, so a re-parent to another live panel is noticed
        // only by ResetClipper.
        if (m_effectPanel is not null && m_effectPanel) return m_effectPanel;
        m_effectPanel = UIPanel.Find(transform);
        return m_effectPanel;
    }

    public void ReStart()
    {
        var p = FindEffectPanel();
        if (p is null) return;
        p.AddUIEffect(this, transform);
        // An effect that joins while the panel is fast-hidden has to be moved out of view as well.
        if (p.hideFlag) p.HideUIEffect();
        SearchParentWidgetInFront();
    }

    public void SearchParentWidgetInFront()
    {
        // A reference set on this effect wins. The search starts at the parent so that it does not
        // find this effect itself, and it lets nested effects follow the outer one's widget.
        if (widgetInFrontOfMe is not null || transform.parent is null) return;
        if (UnGfx.GetFirstComponentUpward<UIEffect>(transform.parent.gameObject) is { } outer) widgetInFrontOfMe = outer.widgetInFrontOfMe;
    }

    public void NeedToUpdate() => IsNeedUpdate = true;

    /// <summary>
    /// A material without the tag counts as opaque and keeps its original in the renderer.
    /// </summary>
    static bool Transparent(Material m) => m.GetTag("RenderType", true, "Opaque") == "Transparent";

    /// <summary>
    /// Returns the number of renderers, also while inactive, or 0 when there are none. Without a
    /// reference widget the materials are left as they are.
    /// </summary>
    public int UpdateUIEffect()
    {
        if (m_go is null || !m_go.activeInHierarchy) return renderers?.Length ?? 0;
        if (IsNeedUpdate && widgetInFrontOfMe is not null)
        {
            if (renderers is null)
            {
                if (!hasLogNullRenderInfo)
                    Debug.LogError("UIEffect Renders is null ! gameObject: " + name + ", widgetInFrontOfMe: " + widgetInFrontOfMe.name);
                hasLogNullRenderInfo = true;
                return 0;
            }
            var dc = widgetInFrontOfMe.drawCall;
            // A reference drawn at queue 3010 puts the effect at 3011, or at 3009 with addQueue
            // off; 3000 serves while the widget has no draw call yet. Comparing with lastRq spares
            // the material work when nothing moved.
            int rq = dc is null ? 3000 : addQueue ? dc.renderQueue + 1 : dc.renderQueue - 1;
            if (rq != lastRq) Repoint(rq);
        }
        return renderers?.Length ?? 0;
    }

    /// <summary>
    /// Moves each transparent slot from lastRq to rq, one reference per slot. On the first call
    /// lastRq is 0, so normally nothing is found there and instances are taken or made at rq.
    /// </summary>
    void Repoint(int rq)
    {
        var mgr = UIEffectManager.Instance;
        // Clears only this effect's own records. The manager's counts at lastRq must stay, because
        // the loop below gives them up slot by slot.
        ReleaseAllReleaseMaterial(false);
        foreach (var r in renderers!)
        {
            if (r is null || !r || m_renderMaterialDic is null || !m_renderMaterialDic.TryGetValue(r, out var sources)) continue;
            var m = r.sharedMaterials;
            for (int j = 0; j < sources.Count; j++)
            {
                var o = sources[j];
                if (o is null || !o || !Transparent(o)) continue;
                int id = o.GetInstanceID();
                Material? inst = null;
                // A sole user can take its instance along to the new queue instead of making
                // another. With one source in two slots the count is 2: the first slot releases
                // one and creates the new instance, then the second finds 1 left and is merged
                // into it, giving 2 at rq.
                if (mgr.GetMaterialData(lastRq, id) is { refCount: 1 }) inst = mgr.ChangeMaterialInstanceRQ(lastRq, id, rq);
                if (inst is null)
                {
                    mgr.ReleaseMaterialInstances(lastRq, id, 1);
                    inst = mgr.GetMaterialInstance(rq, id);
                }
                if (inst is null)
                {
                    inst = new Material(o) { renderQueue = rq };
                    mgr.SetMaterialInstance(rq, id, inst);
                    // An instance made after SetClipper ran would otherwise draw unclipped until
                    // the next geometry update.
                    if (isClip) ChangeShaderClip(inst, curClipArea);
                }
                if (j < m.Length) m[j] = inst;
                if (MaterialInstanceDic!.TryGetValue(id, out var rec)) rec.refCount++;
                else
                {
                    rec = UIEffectGenericPool.GetMaterialData();
                    rec.material = inst;
                    rec.refCount = 1;
                    MaterialInstanceDic[id] = rec;
                }
            }
            // Written back as a whole because the edits were made on the array held in m.
            r.sharedMaterials = m;
        }
        lastRq = rq;
    }

    public void ReleaseAllReleaseMaterial(bool isRecycle)
    {
        var map = MaterialInstanceDic;
        if (map is null) return;
        foreach (var (id, rec) in map)
        {
            // The instance's own renderQueue serves as the manager's key, so it must always match
            // the queue it is filed under. The whole count goes back at once, one for each slot.
            if (isRecycle && rec.material is not null) UIEffectManager.Instance.ReleaseMaterialInstances(rec.material.renderQueue, id, rec.refCount);
            rec.material = null;
            UIEffectGenericPool.AddMaterialData(rec);
        }
        if (isRecycle)
        {
            UIEffectGenericPool.AddMaterialDataDic(map);
            MaterialInstanceDic = null;
        }
        else map.Clear();
    }

    public void RecycleAllRenderMaterialList()
    {
        if (m_renderMaterialDic is null) return;
        foreach (var l in m_renderMaterialDic.Values) UIEffectGenericPool.AddMaterialList(l);
        UIEffectGenericPool.AddRendererMaterialDic(m_renderMaterialDic);
        m_renderMaterialDic = null;
    }

    public void SetClipper(float x, float y, float z, float w)
    {
        if (MaterialInstanceDic is null) return;
        // Remembered so that Repoint can clip instances it creates later.
        curClipArea = new Vector4(x, y, z, w);
        foreach (var rec in MaterialInstanceDic.Values)
            if (rec.material is not null) ChangeShaderClip(rec.material, curClipArea);
        isClip = true;
    }

    /// <summary>Stops clipping; also hands the effect to the panel that now holds it (after a re-parent).</summary>
    public void ResetClipper()
    {
        var p = UIPanel.Find(transform);
        if (!ReferenceEquals(p, m_effectPanel))
        {
            m_effectPanel?.RemoveUIEffect(this);
            m_effectPanel = p;
            p?.AddUIEffect(this, transform);
        }
        if (MaterialInstanceDic is null) return;
        foreach (var rec in MaterialInstanceDic.Values)
            if (rec.material is not null) CloseShaderClip(rec.material);
        isClip = false;
    }

    public void ChangeShaderClip(Material mat, Vector4 area)
    {
        mat.EnableKeyword("CLIP_ON_UI");
        mat.SetVector("_Area", area);
    }

    public void CloseShaderClip(Material mat) => mat.DisableKeyword("CLIP_ON_UI");

    /// <summary>Out of view while the panel is fast-hidden; an effect already beyond the hiding place is not remembered.</summary>
    void IUIPanelEffect.Hide()
    {
        var t = transform;
        // A second Hide finds the position already set and keeps it, so the hiding place is never
        // stored as the position to return to.
        if (m_shownPos is null && t.localPosition.X < UIPanel.X_POS) m_shownPos = t.localPosition;
        t.localPosition = UIPanel.NOT_VISIBLE_EFFECT_POS;
    }

    void IUIPanelEffect.Show()
    {
        if (m_shownPos is { } p) transform.localPosition = p;
        m_shownPos = null;
    }

    protected override void OnDestroy()
    {
        // References go back while the records still exist; afterwards both dictionaries are null,
        // and a late SetClipper or repeated release does nothing.
        ReleaseAllReleaseMaterial(true);
        RecycleAllRenderMaterialList();
        m_effectPanel?.RemoveUIEffect(this);
        base.OnDestroy();
        if (m_go is not null && m_go.GetComponent<UIEffectParticlesSize>() is { } size) Destroy(size);
        m_go = null;
    }
}
