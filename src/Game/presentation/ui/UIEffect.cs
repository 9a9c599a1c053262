using Engine;

/// <summary>
/// A particle or mesh effect drawn inside the UI: its panel orders its materials right after the draw call of
/// <see cref="widgetInFrontOfMe"/> and hides it with the panel.
/// </summary>
public class UIEffect : MonoBehaviour, IUIPanelEffect
{
    /// <summary>The widget the effect draws after; none keeps the materials' own queues.</summary>
    public UIWidget? widgetInFrontOfMe;

    UIPanel? m_panel;
    readonly Dictionary<Renderer, bool> m_hidden = new();

    /// <summary>The panel that clips and orders the effect.</summary>
    public UIPanel? panel => m_panel;

    void OnEnable() => ResetClipper();

    void OnDestroy()
    {
        if (m_panel != null) m_panel.RemoveUIEffect(this);
        m_panel = null;
    }

    /// <summary>Hands the effect to the panel that now draws it (after a re-parent or a panel change).</summary>
    public void ResetClipper()
    {
        var p = UIPanel.Find(transform);
        if (ReferenceEquals(p, m_panel)) return;
        if (m_panel != null) m_panel.RemoveUIEffect(this);
        m_panel = p;
        if (p != null) p.AddUIEffect(this, transform);
    }

    public int UpdateUIEffect()
    {
        var renderers = GetComponentsInChildren<Renderer>(true);
        var dc = widgetInFrontOfMe == null ? null : widgetInFrontOfMe.drawCall;
        if (dc != null)
        {
            int rq = dc.renderQueue + 1;
            foreach (var r in renderers)
                foreach (var m in r.sharedMaterials)
                    if (m != null) m.renderQueue = rq;
        }
        return renderers.Length;
    }

    public void Hide()
    {
        foreach (var r in GetComponentsInChildren<Renderer>(true))
        {
            if (m_hidden.ContainsKey(r)) continue;
            m_hidden[r] = r.enabled;
            r.enabled = false;
        }
    }

    public void Show()
    {
        foreach (var (r, was) in m_hidden)
            if (r != null) r.enabled = was;
        m_hidden.Clear();
    }
}
