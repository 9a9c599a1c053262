using Engine;

/// <summary>Small shared helpers for per-renderer looks.</summary>
public static partial class RenderUtilTool
{
    static MaterialPropertyBlock? s_block;

    /// <summary>One shared scratch block: read a renderer's block into it, change it, write it back.</summary>
    public static MaterialPropertyBlock ComPropertyBlock => s_block ??= new MaterialPropertyBlock();

    /// <summary>Makes the shared block with its room and the spare boxes of the values a ground warning's block
    /// holds (two floats, two colours, two vectors: read back whole when its fill is set), left empty: the fight's
    /// first warning boxes none of its values.</summary>
    public static void PrepareComPropertyBlock()
    {
        var block = ComPropertyBlock;
        if (!block.isEmpty) return;
        block.SetFloat(0, 0f);
        block.SetFloat(1, 0f);
        block.SetColor(2, default);
        block.SetColor(3, default);
        block.SetVector(4, default);
        block.SetVector(5, default);
        block.Clear();
    }

    public static void SetTransparentPerMat(Material? material, float alpha, BlendMode src, BlendMode dst)
    {
        if (material == null) return;
        if (material.HasProperty(CharacterBuffController.BuffShaderId.alpha)) material.SetFloat(CharacterBuffController.BuffShaderId.alpha, alpha);
        if (material.HasProperty(CharacterBuffController.BuffShaderId.srcBlend)) material.SetInt(CharacterBuffController.BuffShaderId.srcBlend, (int)src);
        if (material.HasProperty(CharacterBuffController.BuffShaderId.dstBlend)) material.SetInt(CharacterBuffController.BuffShaderId.dstBlend, (int)dst);
    }
}

public enum BuffType
{
    Dongjie_ShiHua = 0,
    BaTi = 1,
    YinShen = 2,
}

/// <summary>
/// A character model's buff look in its renderers' property blocks, and the switch of its materials between an opaque
/// setup and a transparent one whose draw order is spread per character.
/// </summary>
public class CharacterBuffController : MonoBehaviour
{
    public static class BuffShaderId
    {
        public static readonly int srcBlend = Shader.PropertyToID("_SrcBlend");
        public static readonly int dstBlend = Shader.PropertyToID("_DstBlend");
        public static readonly int alpha = Shader.PropertyToID("_Alpha");
        public static readonly int effectType = Shader.PropertyToID("_EffectType");
        public static readonly int effectTex = Shader.PropertyToID("_EffectTex");
        public static readonly int effectFactor = Shader.PropertyToID("_EffectFactor");
        public static readonly int effectTexScale = Shader.PropertyToID("_EffectTexScale");
        public static readonly int fresnelPower = Shader.PropertyToID("_FresnelPower");
        public static readonly int boundedColor = Shader.PropertyToID("_BoundedColor");
        public static readonly int blendFactor = Shader.PropertyToID("_BlendFactor");
        public static readonly int fresnelFactor = Shader.PropertyToID("_FresnelFactor");
    }

    public class BufferParams
    {
        public BuffType buffType;
        public Texture? effectTex;
        public float effectFactor = 0.6f;
        public float effectTexScale = 1.3f;
        public float fresnelPower = 1f;
        public Color boundedColor = Color.white;
        public float blendFactor;
        public float fresnelFactor = 1f;

        public BufferParams() { }
        public BufferParams(BuffType bufType) => buffType = bufType;
    }

    /// <summary>Transparent draw orders stay in 2501 .. 3050: the spread wraps instead of leaving the transparent range.</summary>
    const int TopQueue = 3050, QueueSpan = TopQueue - 2500;

    public static int TotalOrder;

    public bool enableEffects;
    public readonly List<Material> buffMats = new();
    public readonly List<MaterialPropertyBlock> buffMaterialPropBlock = new();
    public BufferParams dataBlock = new(BuffType.Dongjie_ShiHua);
    // the renderers the blocks were collected from, in the same order
    readonly List<SkinnedMeshRenderer> m_renderers = new();
    readonly List<SkinnedMeshRenderer> m_scratch = new();

    void Awake()
    {
        TotalOrder++;
        GetCharacterMaterialProps();
    }

    void OnEnable() => GetCharacterMaterialProps();

    void OnDestroy()
    {
        enableEffects = false;
        ResumeBack();
    }

    public void EnableEffects(bool val)
    {
        enableEffects = val;
        if (!val) ResumeBack();
    }

    public bool GetEffectState() => enableEffects;

    public void GetCharacterMaterialProps()
    {
        buffMaterialPropBlock.Clear();
        buffMats.Clear();
        m_renderers.Clear();
        ActiveRenderers(m_renderers);
        foreach (var r in m_renderers)
        {
            var block = new MaterialPropertyBlock();
            r.GetPropertyBlock(block);
            buffMaterialPropBlock.Add(block);
            foreach (var m in r.sharedMaterials)
                if (m != null) buffMats.Add(m);
        }
    }

    void ActiveRenderers(List<SkinnedMeshRenderer> into)
    {
        into.Clear();
        gameObject.GetComponentsInChildren(false, into);
        into.RemoveAll(r => !r.enabled);
    }

    public void SetBuffParams(MaterialPropertyBlock block)
    {
        var d = dataBlock;
        block.SetInt(BuffShaderId.effectType, (int)d.buffType);
        if (d.effectTex != null) block.SetTexture(BuffShaderId.effectTex, d.effectTex);
        block.SetFloat(BuffShaderId.effectTexScale, d.effectTexScale);
        block.SetFloat(BuffShaderId.effectFactor, d.effectFactor);
        block.SetColor(BuffShaderId.boundedColor, d.boundedColor);
        block.SetFloat(BuffShaderId.fresnelFactor, d.fresnelFactor);
        block.SetFloat(BuffShaderId.blendFactor, d.blendFactor);
        block.SetFloat(BuffShaderId.fresnelPower, d.fresnelPower);
        block.SetFloat(BuffShaderId.alpha, MathF.Max(0f, 1f - d.blendFactor));
    }

    public void SyncTo()
    {
        if (buffMats.Count == 0 || !enableEffects) return;
        // renderers added or removed since the last collection: collect again rather than pair the wrong blocks
        ActiveRenderers(m_scratch);
        if (!m_scratch.SequenceEqual(m_renderers)) GetCharacterMaterialProps();
        foreach (var block in buffMaterialPropBlock) SetBuffParams(block);
        for (int i = 0; i < m_renderers.Count && i < buffMaterialPropBlock.Count; i++)
            m_renderers[i].SetPropertyBlock(buffMaterialPropBlock[i]);
    }

    public void SaveParams() => SyncTo();

    public void ValidateHiddenEffect()
    {
        if (!enableEffects) return;
        ValidateHiddenEffectO(buffMats);
    }

    public void ValidateHiddenEffectO(List<Material> mats)
    {
        for (int i = 0; i < mats.Count; i++) ValidateHiddenEffectO(mats[i], mats.Count, i);
    }

    public void ValidateHiddenEffectO(Material? mat, int matCount, int order)
    {
        if (mat == null) return;
        mat.renderQueue = SpreadQueue(matCount, order);
        RenderUtilTool.SetTransparentPerMat(mat, 1f, BlendMode.SrcAlpha, BlendMode.OneMinusSrcAlpha);
    }

    public void ValidateHiddenEffectO(Material? mat)
    {
        if (mat == null) return;
        mat.SetFloat(BuffShaderId.alpha, 1f);
        mat.SetInt(BuffShaderId.srcBlend, (int)BlendMode.SrcAlpha);
        mat.SetInt(BuffShaderId.dstBlend, (int)BlendMode.OneMinusSrcAlpha);
    }

    public void EnableCharacterBuffAndValidate(Material? mat, bool open, BuffType type, int matCount, int order)
    {
        if (mat == null) return;
        mat.renderQueue = type == BuffType.YinShen ? SpreadQueue(matCount, order) : -1;
    }

    /// <summary>3050 − order − matCount × TotalOrder, wrapped into the transparent range.</summary>
    public static int SpreadQueue(int matCount, int order)
    {
        long step = ((long)order + (long)matCount * TotalOrder) % QueueSpan;
        if (step < 0) step += QueueSpan;
        return TopQueue - (int)step;
    }

    public void ResumeBack() => ResumeBackO(buffMats);

    public void ResumeBackO(List<Material> mats)
    {
        foreach (var m in mats) ResumeBackO(m);
    }

    public void ResumeBackO(Material? mat)
    {
        if (mat == null) return;
        mat.renderQueue = -1;
        RenderUtilTool.SetTransparentPerMat(mat, 1f, BlendMode.One, BlendMode.Zero);
    }

    public static int CountOrder() => TotalOrder++;
    public static int DecreaseOrder() => TotalOrder--;
}

/// <summary>A scene prop whose material the level's environment change replaces.</summary>
public class ChangeMaterialComp : MonoBehaviour
{
    public Material? MaterialToChange;
    public MeshRenderer? mr;

    void Awake() => mr = GetComponent<MeshRenderer>();

    public void Change()
    {
        if (mr && MaterialToChange != null) mr!.sharedMaterial = MaterialToChange;
    }
}

/// <summary>A scene prop whose material's main colour the level's environment change sets.</summary>
public class ChangeMaterialColorComp : MonoBehaviour
{
    public Color ColorTOChange = new(188f / 255f, 137f / 255f, 91f / 255f, 1f);
    public Color OriginalColor = Color.white;
    public Material? _targetMaterial;

    void Awake() => _targetMaterial = GetComponent<MeshRenderer>()?.sharedMaterial;

    void Start()
    {
        if (_targetMaterial != null) _targetMaterial.color = OriginalColor;
    }

    public void Change()
    {
        if (_targetMaterial != null) _targetMaterial.color = ColorTOChange;
    }
}

/// <summary>Materials assigned in a scene for the scripts to read and write.</summary>
public class MaterialsData : MonoBehaviour
{
    public List<Material> ScenarioMatList = new();
}
