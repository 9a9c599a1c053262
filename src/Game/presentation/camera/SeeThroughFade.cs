using Engine;
using TransObjAttr = FingerBaseCamera.TransObjAttr;

/// <summary>
/// What the orbit cameras of the game and of the art scenes do alike for obstruction: the near-plane corners and the
/// see-through fading of occluding renderers. Colliders are only read; a fade steps once per alpha material a frame.
/// </summary>
static class SeeThroughFade
{
    public const int QueueOpaque = 2000, QueueSeeThrough = 3500;
    internal static readonly int Alpha = Shader.PropertyToID("_Alpha");
    internal static readonly int SrcBlend = Shader.PropertyToID("_SrcBlend");
    internal static readonly int DstBlend = Shader.PropertyToID("_DstBlend");

    public static (Vector3 r, Vector3 u, Vector3 f) Axes(Camera? camera)
    {
        var t = camera != null ? camera.transform : null;
        return t != null ? (t.right, t.up, t.forward) : (Vector3.Zero, Vector3.Zero, Vector3.Zero);
    }

    /// <summary>The near-plane corners at <paramref name="pos"/> with half width w, half height h and near distance n.</summary>
    public static FingerBaseCamera.ClipPlaneVertexes ClipPlaneAt(Camera? camera, Vector3 pos, float w, float h, float n)
    {
        if (camera == null) return default;
        var (r, u, f) = Axes(camera);
        return new FingerBaseCamera.ClipPlaneVertexes
        {
            UpperLeft = pos - r * w + u * h + f * n,
            UpperRight = pos + r * w + u * h + f * n,
            LowerLeft = pos - r * w - u * h + f * n,
            LowerRight = pos + r * w - u * h + f * n,
        };
    }

    /// <summary>The renderers hit this frame fade on toward <paramref name="destAlpha"/>; their marks are cleared.</summary>
    public static void FadeIn(Dictionary<Renderer, TransObjAttr> dic, float fadeTime, float destAlpha)
    {
        float dt = Time.deltaTime;
        foreach (var attr in dic.Values)
        {
            if (!attr.transFlag) continue;
            // the fade steps once per alpha material, so a renderer of two such materials fades twice as fast
            foreach (var m in attr.newMaterials)
            {
                if (m == null || !m.HasProperty(Alpha)) break;
                if (attr.curFadeTime <= fadeTime) attr.curFadeTime += dt;
                m.SetFloat(Alpha, Mathf.Lerp(1f, destAlpha, attr.curFadeTime / fadeTime));
            }
            attr.transFlag = false;
        }
    }

    /// <summary>
    /// Marks every renderer under the hit collider's object; <paramref name="style"/> dresses a renderer's material
    /// the first time it is marked.
    /// </summary>
    public static void MarkHit(Dictionary<Renderer, TransObjAttr> dic, Collider? collider, List<Renderer> scratch, Dictionary<int, bool> copied, Action<Material> style)
    {
        if (collider == null) return;
        collider.gameObject.GetComponentsInChildren(false, scratch);
        foreach (var r in scratch) Mark(dic, r, copied, style);
        scratch.Clear();
    }

    public static void Mark(Dictionary<Renderer, TransObjAttr> dic, Renderer? renderer, Dictionary<int, bool> copied, Action<Material> style)
    {
        if (renderer == null) return;
        if (dic.TryGetValue(renderer, out var known))
        {
            known.transFlag = true;
            return;
        }
        var attr = new TransObjAttr();
        dic[renderer] = attr;
        int key = renderer.GetHashCode();
        // one own copy per renderer for the whole run: repeated occlusion makes no new materials
        Material? mat;
        if (copied.ContainsKey(key)) mat = renderer.sharedMaterial;
        else
        {
            mat = renderer.material;
            copied[key] = true;
        }
        if (mat != null)
        {
            mat.renderQueue = QueueSeeThrough;
            style(mat);
        }
        attr.newMaterials = renderer.sharedMaterials;
        attr.transFlag = true;
    }

    /// <summary>Alpha blending, where the material can blend.</summary>
    public static void Blend(Material m)
    {
        if (!m.HasProperty(SrcBlend) || !m.HasProperty(DstBlend)) return;
        m.SetInt(SrcBlend, 5);
        m.SetInt(DstBlend, 10);
    }

    /// <summary>Renderers not hit this frame fade back; those back within 0.05 of opaque are restored and dropped.</summary>
    public static void FadeBack(Dictionary<Renderer, TransObjAttr> dic, List<Renderer> clearList, float fadeTime, float destAlpha)
    {
        if (dic.Count == 0) return;
        clearList.Clear();
        float dt = Time.deltaTime;
        foreach (var (renderer, attr) in dic)
        {
            if (attr.transFlag || renderer == null || attr.newMaterials.Length == 0) continue;
            foreach (var m in attr.newMaterials)
            {
                if (m == null || !m.HasProperty(Alpha)) break;
                if (Math.Abs(m.GetFloat(Alpha) - 1f) <= 0.05f)
                {
                    // the material that was made see-through is the renderer's own: a later one may come back first
                    Restore(renderer.sharedMaterial ?? m);
                    if (!clearList.Contains(renderer)) clearList.Add(renderer);
                    continue;
                }
                if (attr.curFadeTime >= 0f) attr.curFadeTime -= dt;
                m.SetFloat(Alpha, Mathf.Lerp(1f, destAlpha, attr.curFadeTime / fadeTime));
            }
        }
        foreach (var r in clearList) dic.Remove(r);
    }

    public static void Restore(Material m)
    {
        m.renderQueue = QueueOpaque;
        if (!m.HasProperty(SrcBlend) || !m.HasProperty(DstBlend)) return;
        m.SetInt(SrcBlend, 1);
        m.SetInt(DstBlend, 0);
        m.SetFloat(Alpha, 1f);
    }
}
