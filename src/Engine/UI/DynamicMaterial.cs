namespace Engine;

/// <summary>
/// A UI draw call's material with a count of its holders: draw calls that share one (a clone, or head-up draw calls
/// of one texture and depth) hold it together, and the last <see cref="Destroy"/> destroys the material.
/// </summary>
public sealed class DynamicMaterial
{
    public Material? mat;
    public int count = 1;

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public DynamicMaterial(Material source) => mat = new Material(source);

    public DynamicMaterial(Shader? shader) => mat = new Material(shader);

    public void AddRef() => count++;

    public void Destroy()
    {
        count--;
        if (count > 0 || mat is null) return;
        if (Application.isEditor) Object.DestroyImmediate(mat);
        else Object.Destroy(mat);
        mat = null;
    }

    public int renderQueue
    {
        get => mat?.renderQueue ?? 0;
        set { if (mat is not null) mat.renderQueue = value; }
    }

    public string name
    {
        get => mat?.name ?? "";
        set { if (mat is not null) mat.name = value; }
    }

    public Shader? shader
    {
        get => mat?.shader;
        set { if (mat is not null && value is not null) mat.shader = value; }
    }

    public HideFlags hideFlags
    {
        get => mat?.hideFlags ?? HideFlags.None;
        set { if (mat is not null) mat.hideFlags = value; }
    }

    public Vector2 mainTextureOffset
    {
        get => mat?.mainTextureOffset ?? Vector2.Zero;
        set { if (mat is not null) mat.mainTextureOffset = value; }
    }

    public Vector2 mainTextureScale
    {
        get => mat?.mainTextureScale ?? Vector2.One;
        set { if (mat is not null) mat.mainTextureScale = value; }
    }

    public void CopyPropertiesFromMaterial(Material m) => mat?.CopyPropertiesFromMaterial(m);
    public void EnableKeyword(string keyword) => mat?.EnableKeyword(keyword);
    public void SetVector(int id, Vector4 v) => mat?.SetVector(id, v);
    public void SetVector(string name, Vector4 v) => mat?.SetVector(name, v);
    public void SetTexture(int id, Texture? t) => mat?.SetTexture(id, t);
    public void SetTexture(string name, Texture? t) => mat?.SetTexture(name, t);

    public static implicit operator Material?(DynamicMaterial? d) => d?.mat;
}

/// <summary>The game's shared materials of head-up draw calls, one per texture and widget depth.</summary>
public interface IUIHudMaterialCache
{
    DynamicMaterial? Get(Texture? texture, int widgetDepth);
    void Set(Texture? texture, DynamicMaterial? material, int widgetDepth);
    bool CheckIsHudMat(DynamicMaterial? material);
}
