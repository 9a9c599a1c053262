using dataconfig;
using Engine;
using NS_DataCenter;
using TextureParm = FaceSystem.TextureParm;

/// <summary>
/// Composes a face texture on the graphics processor: the base face of the face type, then each make-up layer
/// of the request tinted, desaturated and faded at its pixel place, one material pass per layer between two
/// temporary render textures.
/// </summary>
public sealed class FaceTextureControl
{
    public struct BakeOrgan
    {
        public string path;
        public Texture2D? tex;
        public int offset_x;
        public int offset_y;
        public int width;
        public int height;
    }

    public const string FaceShaderName = "Hidden/Face/FaceTexShader";
    static FaceTextureControl? instance;

    /// <summary>Where the tables are read (the data centre's table store unless a test says otherwise).</summary>
    public static Func<IResBinData> Store { get; set; } = () => ResBinData.Instance;

    facetypeArray? facetyped;
    public readonly Dictionary<int, BakeOrgan> TexIdDic = new();
    public Material? FaceMat;
    public Shader? FaceShader;

    static readonly int s_beMixTex = Shader.PropertyToID("_BeMixTex");
    static readonly int s_beMixTexSt = Shader.PropertyToID("_BeMixTex_ST");
    static readonly int s_alphat = Shader.PropertyToID("_Alphat");
    static readonly int s_saturation = Shader.PropertyToID("_Saturation");
    static readonly int s_changeColor = Shader.PropertyToID("_ChangeColor");

    public static FaceTextureControl GetInstance() => instance ??= new FaceTextureControl();

    /// <summary>Forgets the single instance, so that the next use reads the tables again.</summary>
    public static void ResetInstance()
    {
        if (instance?.FaceMat is { } mat && mat) Engine.Object.DestroyImmediate(mat);
        instance = null;
    }

    FaceTextureControl()
    {
        var store = Store();
        foreach (var (id, t) in FaceRules.MakeupTextures(store.GetoptionsmenuArray(), store.GetmakeupoffsetArray()))
            TexIdDic[(int)id] = new BakeOrgan { path = t.TexturesPath, offset_x = t.XOffset, offset_y = t.YOffset, width = (int)t.Width, height = (int)t.Height };
    }

    public facetypeArray FaceTyped => facetyped ??= Store().GetfacetypeArray();

    public Texture2D? GetTexture(int optionID)
    {
        if (TexIdDic.TryGetValue(optionID, out var bo)) return FaceTexturePool.GetInstance().GetRelyOnTex(bo.path);
        if (!FaceAssets.IsRelease) Debug.LogError("OptionID is not exist! " + optionID);
        return null;
    }

    public Texture2D? GetMainFace(int faceType)
    {
        foreach (var row in FaceTyped.items)
            if (row.Type == faceType) return FaceTexturePool.GetInstance().GetRelyOnTex(row.baseTexString);
        return null;
    }

    /// <summary>A freshly composed face, owned by the caller, or none without a base face or layers.</summary>
    public RenderTexture? BakeFace(TextureParm[] texIdList, FaceSystem.QUALITY_GRADING quality)
    {
        if (texIdList == null || texIdList.Length == 0) return null;
        var main = GetMainFace(texIdList[0].facetype);
        return main ? GetTexByGpu(main!, texIdList, quality) : null;
    }

    public Material? GenerateMaterial(Shader? shader)
    {
        if (shader == null || !shader || !shader.isSupported) return null;
        return new Material(shader) { name = "FaceTexMix", hideFlags = HideFlags.DontSave | HideFlags.DontUnloadUnusedAsset };
    }

    /// <summary>Where a layer lands: texture scale and offset that put its w by h pixels at (px, py) of a W by H face.</summary>
    public static Vector4 LayerPlacement(int W, int H, BakeOrgan bo, int offsetX, int offsetY)
    {
        float px = bo.offset_x + offsetX, py = bo.offset_y + offsetY;
        float sx = (float)W / bo.width, sy = (float)H / bo.height;
        return new Vector4(sx, sy, -sx * px / W, -sy * py / H);
    }

    public RenderTexture? GetTexByGpu(Texture mainTex, TextureParm[] texIdList, FaceSystem.QUALITY_GRADING quality)
    {
        if (FaceShader == null)
        {
            FaceShaders.Register();
            FaceShader = ShaderLibs.Find(FaceShaderName);
        }
        if (FaceMat == null || !FaceMat) FaceMat = GenerateMaterial(FaceShader);
        if (FaceMat == null) return null;
        FaceSystem.ImageClassification(out int side, out _, quality);
        var current = RenderTexture.GetTemporary(side, side, 0);
        current.name = "FaceTextureControl bte1";
        var other = RenderTexture.GetTemporary(side, side, 0);
        other.name = "FaceTextureControl bte2";
        var prev = RenderTexture.active;
        RenderTexture.active = current;
        GL.Clear(true, true, Color.clear);
        Graphics.Blit(mainTex, current);
        var fs = FaceSystem.Instance;
        foreach (var e in texIdList)
        {
            if (!TexIdDic.TryGetValue(e.id, out var bo) || string.IsNullOrEmpty(bo.path)) continue;
            var layer = FaceTexturePool.GetInstance().GetTex(bo.path);
            if (!layer)
            {
                if (!FaceAssets.IsRelease) Debug.Log(" bo.tex == null，找不到对应的妆容");
                continue;
            }
            var st = LayerPlacement(mainTex.width, mainTex.height, bo, fs.makeupoffsetX, fs.makeupoffsetY);
            FaceMat.SetTexture(s_beMixTex, layer);
            FaceMat.SetTextureScale("_BeMixTex", new Vector2(st.X, st.Y));
            FaceMat.SetTextureOffset("_BeMixTex", new Vector2(st.Z, st.W));
            FaceMat.SetVector(s_beMixTexSt, st);
            FaceMat.SetFloat(s_alphat, e.alpha);
            FaceMat.SetFloat(s_saturation, e.Saturation);
            FaceMat.SetColor(s_changeColor, e.changeColor);
            RenderTexture.active = other;
            GL.Clear(true, true, Color.clear);
            Graphics.Blit(current, other, FaceMat, 0);
            (current, other) = (other, current);
        }
        RenderTexture.ReleaseTemporary(other);
        RenderTexture.active = prev;
        return current;
    }

    /// <summary>
    /// The same mix on the processor, texel by texel (for checks of the shader): where the layer's alpha exceeds
    /// 0.05 its colour, tinted and moved from its grey by the saturation, is laid over the face by its alpha times
    /// the entry's alpha; the face keeps its own alpha.
    /// </summary>
    public static void MixOnCpu(Color[] face, int W, int H, Color[] layer, int w, int h, int px, int py, TextureParm e)
    {
        for (int y = Math.Max(0, py); y < Math.Min(H, py + h); y++)
            for (int x = Math.Max(0, px); x < Math.Min(W, px + w); x++)
            {
                var l = layer[(y - py) * w + (x - px)];
                if (l.a <= 0.05f) continue;
                Color c = e.changeColor;
                float r = l.r * c.r, g = l.g * c.g, b = l.b * c.b;
                float grey = 0.2125f * r + 0.7154f * g + 0.0721f * b;
                r = grey + (r - grey) * e.Saturation;
                g = grey + (g - grey) * e.Saturation;
                b = grey + (b - grey) * e.Saturation;
                float a = Math.Clamp(l.a * e.alpha, 0f, 1f);
                ref var f = ref face[y * W + x];
                f = new Color(f.r + (r - f.r) * a, f.g + (g - f.g) * a, f.b + (b - f.b) * a, f.a);
            }
    }
}
