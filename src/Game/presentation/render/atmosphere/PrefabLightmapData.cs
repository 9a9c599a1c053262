using Engine;

/// <summary>
/// The light-map placement of the renderers below a model, saved after a bake and applied again whenever the model
/// is loaded (its records travel with the object).
/// </summary>
public class PrefabLightmapData : MonoBehaviour
{
    [Serializable]
    public struct RendererInfo
    {
        public Renderer renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
        public Color color;
    }

    public RendererInfo[] m_SkinnedRendererInfo = Array.Empty<RendererInfo>();
    public RendererInfo[] m_RendererInfo = Array.Empty<RendererInfo>();

    void Awake() => Apply();

    public void Apply()
    {
        foreach (var set in new[] { m_SkinnedRendererInfo, m_RendererInfo })
            foreach (var info in set)
            {
                if (info.renderer == null) continue;
                info.renderer.lightmapIndex = info.lightmapIndex;
                info.renderer.lightmapScaleOffset = info.lightmapOffsetScale;
            }
    }

    public void SaveLightMapData(bool bForce)
    {
        if (m_SkinnedRendererInfo.Length == 0 || bForce)
        {
            var skins = new List<RendererInfo>();
            foreach (var r in GetComponentsInChildren<SkinnedMeshRenderer>(true))
            {
                if (r.lightmapIndex == -1) continue;
                r.enabled = true;
                skins.Add(new RendererInfo { renderer = r, lightmapIndex = r.lightmapIndex, lightmapOffsetScale = r.lightmapScaleOffset });
            }
            m_SkinnedRendererInfo = skins.ToArray();
        }
        var meshes = new List<RendererInfo>();
        foreach (var r in GetComponentsInChildren<MeshRenderer>(false))
        {
            if (!r.enabled || r.lightmapIndex == -1) continue;
            meshes.Add(new RendererInfo { renderer = r, lightmapIndex = r.lightmapIndex, lightmapOffsetScale = r.lightmapScaleOffset, color = new Color(0, 0, 0, 0) });
        }
        m_RendererInfo = meshes.ToArray();
    }
}
