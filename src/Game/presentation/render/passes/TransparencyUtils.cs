using Engine;

public static partial class RenderUtilTool
{
    static readonly int s_alpha = Shader.PropertyToID("_Alpha");
    static readonly int s_srcBlend = Shader.PropertyToID("_SrcBlend");
    static readonly int s_dstBlend = Shader.PropertyToID("_DstBlend");

    /// <summary>Fades a model to <paramref name="alpha"/> with alpha blending; shared materials get a private copy
    /// first, so that other models with the same material keep their look.</summary>
    public static void SetPlayerTransparent(GameObject? player, float alpha) => SetAlpha(player, alpha, BlendMode.SrcAlpha, BlendMode.OneMinusSrcAlpha);

    /// <summary>Back to opaque: alpha 1, blending one and zero.</summary>
    public static void ResumePlayerTransparent(GameObject? player) => SetAlpha(player, 1f, BlendMode.One, BlendMode.Zero);

    static void SetAlpha(GameObject? player, float alpha, BlendMode src, BlendMode dst)
    {
        if (player == null) return;
        foreach (var r in player.GetComponentsInChildren<Renderer>(true))
        {
            var shared = r.sharedMaterials;
            for (int j = 0; j < shared.Length; j++)
            {
                var m = shared[j];
                if (m == null || !m.HasProperty(s_alpha)) continue;
                // a material already named "Instance" is this model's own copy: changed in place
                if (!m.name.Contains("Instance", StringComparison.Ordinal)) m = r.materials[j];
                if (m == null) continue;
                m.SetFloat(s_alpha, alpha);
                m.SetInt(s_srcBlend, (int)src);
                m.SetInt(s_dstBlend, (int)dst);
            }
        }
    }
}

public static partial class RenderAPI
{
    public const string OcclusionShader = "Hidden/Transparent/OcclusionHandling";
    public const string OcclusionShaderZWrite = "Hidden/Transparent/OcclusionHandling_ZWrite";

    static readonly int s_alpha = Shader.PropertyToID("_Alpha");

    /// <summary>Each renderer's shader names before the first occlusion swap, per material slot.</summary>
    public static readonly Dictionary<Renderer, List<string>> transObjDic = new();

    /// <summary>Draws an object see-through with the occlusion shader at <paramref name="alpha"/>. Effects (the
    /// "Player_Effect" layer) and particles keep their shaders. The shaders first replaced are remembered once.</summary>
    public static void SetObjectTransparent(GameObject? obj, float alpha, bool needZWrite)
    {
        if (obj == null) return;
        var shader = ShaderLibs.Find(needZWrite ? OcclusionShaderZWrite : OcclusionShader);
        int effectLayer = LayerMask.NameToLayer("Player_Effect");
        foreach (var r in obj.GetComponentsInChildren<Renderer>())
        {
            if (r.gameObject.layer == effectLayer || r.GetComponent<ParticleSystem>() != null) continue;
            if (transObjDic.ContainsKey(r))
            {
                foreach (var m in r.sharedMaterials) Swap(m, shader, alpha);
                continue;
            }
            var names = new List<string>();
            foreach (var m in r.materials)
            {
                names.Add(m?.shader.name ?? "");
                Swap(m, shader, alpha);
            }
            transObjDic[r] = names;
        }
    }

    static void Swap(Material? m, Shader? shader, float alpha)
    {
        if (m == null) return;
        if (shader != null) m.shader = shader;
        m.SetFloat(s_alpha, alpha);
    }

    /// <summary>Gives the remembered shaders back. The record stays, so a later swap keeps the first names; slots
    /// beyond the record keep what they have, and destroyed renderers are forgotten.</summary>
    public static void ResumeObjectTransparent(GameObject? obj)
    {
        DropDestroyed();
        if (obj == null) return;
        foreach (var r in obj.GetComponentsInChildren<Renderer>())
        {
            if (!transObjDic.TryGetValue(r, out var names)) continue;
            var mats = r.sharedMaterials;
            for (int j = 0; j < mats.Length && j < names.Count; j++)
            {
                var m = mats[j];
                var old = names[j].Length == 0 ? null : ShaderLibs.Find(names[j]);
                if (m != null && old != null && !ReferenceEquals(m.shader, old)) m.shader = old;
            }
        }
    }

    static readonly List<Renderer> s_gone = new();

    static void DropDestroyed()
    {
        s_gone.Clear();
        foreach (var r in transObjDic.Keys)
            if (r == null) s_gone.Add(r!);
        foreach (var r in s_gone) transObjDic.Remove(r);
        s_gone.Clear();
    }
}
