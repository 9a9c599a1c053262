using System.Text.Json;

namespace Engine;

/// <summary>One sprite of an atlas: its pixel rectangle (y from the texture's top), borders and padding.</summary>
public sealed class UISpriteData
{
    public string name = "Sprite";
    public int x;
    public int y;
    public int width;
    public int height;
    public int borderLeft;
    public int borderRight;
    public int borderTop;
    public int borderBottom;
    public int paddingLeft;
    public int paddingRight;
    public int paddingTop;
    public int paddingBottom;

    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;
    public bool hasPadding => (paddingLeft | paddingRight | paddingTop | paddingBottom) != 0;

    public void SetRect(int x, int y, int width, int height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public void SetBorder(int left, int bottom, int right, int top)
    {
        borderLeft = left;
        borderBottom = bottom;
        borderRight = right;
        borderTop = top;
    }
}

/// <summary>A texture with named sprites on it, on a template object; sprites of one atlas batch together.</summary>
public class UIAtlas : MonoBehaviour
{
    /// <summary>The atlases loaded now.</summary>
    public static readonly List<UIAtlas> loaded = new();

    public List<UISpriteData> spriteList = new();
    public float pixelSize = 1f;
    public bool premultipliedAlpha;

    Texture2D? mTexture;
    Material? mMaterial;
    Dictionary<string, int>? mIndex;

    public Texture2D? texture
    {
        get => mTexture;
        set
        {
            mTexture = value;
            if (mMaterial is not null) mMaterial.mainTexture = value;
        }
    }

    /// <summary>The material sprites of this atlas draw with (the UI's unlit textured shader).</summary>
    public Material? spriteMaterial
    {
        get
        {
            if (mMaterial is null && mTexture is not null)
                mMaterial = new Material(Shader.Find("UI/Default")) { name = name, mainTexture = mTexture };
            return mMaterial;
        }
        set => mMaterial = value;
    }

    protected virtual void Awake()
    {
        loaded.RemoveAll(a => a.m_Destroyed);
        if (!loaded.Contains(this)) loaded.Add(this);
    }

    protected virtual void OnDestroy() => loaded.Remove(this);

    /// <summary>The sprite of that name, or none.</summary>
    public UISpriteData? GetSprite(string? spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        if (mIndex is null || mIndex.Count != spriteList.Count) MarkSpriteListAsChanged();
        return mIndex!.TryGetValue(spriteName, out int i) && i < spriteList.Count ? spriteList[i] : null;
    }

    /// <summary>Rebuilds the name lookup after the sprite list changed.</summary>
    public void MarkSpriteListAsChanged()
    {
        mIndex = new Dictionary<string, int>(spriteList.Count, StringComparer.Ordinal);
        for (int i = 0; i < spriteList.Count; i++) mIndex.TryAdd(spriteList[i].name, i);
    }

    /// <summary>Sprite names in alphabetical order.</summary>
    public List<string> GetListOfSprites()
    {
        var list = new List<string>(spriteList.Count);
        foreach (var s in spriteList) list.Add(s.name);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Names that contain <paramref name="match"/> (case-insensitive), sorted.</summary>
    public List<string> GetListOfSprites(string? match)
    {
        if (string.IsNullOrEmpty(match)) return GetListOfSprites();
        var list = new List<string>();
        foreach (var s in spriteList)
            if (s.name.Contains(match, StringComparison.OrdinalIgnoreCase)) list.Add(s.name);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>A pixel rectangle (y from the top) as texture coordinates (v from the bottom).</summary>
    public static Rect ConvertToTexCoords(Rect rect, int width, int height)
    {
        if (width == 0 || height == 0) return rect;
        return Rect.MinMaxRect(rect.xMin / width, 1f - rect.yMax / height, rect.xMax / width, 1f - rect.yMin / height);
    }
}

/// <summary>
/// Reads atlases in the content build's form: a JSON description and the PNG beside it. The JSON is
/// <c>{"texture": "file.png", "pixelSize": 1, "premultipliedAlpha": false, "sprites": [{"name", "x", "y",
/// "width", "height", "borderLeft", "borderRight", "borderTop", "borderBottom", "paddingLeft", "paddingRight",
/// "paddingTop", "paddingBottom"}]}</c> with pixel rectangles measured from the image's top left. The asset system
/// calls these with a path or with the bytes it read from a package.
/// </summary>
public static class UIAtlasLoader
{
    /// <summary>Loads "name.json" and the texture it names (beside it); none, with a logged error, when either is bad.</summary>
    public static UIAtlas? Load(string jsonPath)
    {
        byte[] json;
        try
        {
            json = File.ReadAllBytes(jsonPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Atlas '{jsonPath}' could not be read: {e.Message}");
            return null;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(jsonPath)) ?? ".";
        string name = Path.GetFileNameWithoutExtension(jsonPath);
        return Load(json, textureName =>
        {
            // the texture must sit beside the description
            var full = Path.GetFullPath(Path.Combine(dir, textureName));
            if (!full.StartsWith(dir + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.GetFileName(full) != Path.GetFileName(textureName))
            {
                Debug.LogError($"Atlas '{jsonPath}' names a texture outside its folder: '{textureName}'");
                return null;
            }
            try
            {
                return File.ReadAllBytes(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Atlas texture '{full}' could not be read: {e.Message}");
                return null;
            }
        }, name);
    }

    /// <summary>Builds an atlas from its JSON and PNG bytes.</summary>
    public static UIAtlas? Load(byte[] json, byte[] png, string name) => Load(json, _ => png, name);

    /// <summary>Builds an atlas from its JSON; <paramref name="readTexture"/> gives the PNG bytes for the texture's name.</summary>
    public static UIAtlas? Load(byte[] json, Func<string, byte[]?> readTexture, string name)
    {
        var file = Parse(json, name);
        if (file is null) return null;
        var png = readTexture(TextureName(file, name));
        if (png is null) return null;
        var tex = new Texture2D(2, 2) { name = name };
        if (!tex.LoadImage(png))
        {
            Debug.LogError($"Atlas '{name}': the texture is not a readable image");
            return null;
        }
        return Create(file, tex, name);
    }

    /// <summary>Builds an atlas from its JSON over a texture that is already loaded (a package's own texture asset).</summary>
    public static UIAtlas? Load(byte[] json, Func<string, Texture2D?> resolveTexture, string name)
    {
        var file = Parse(json, name);
        if (file is null) return null;
        var tex = resolveTexture(TextureName(file, name));
        if (tex is null)
        {
            Debug.LogError($"Atlas '{name}': its texture '{TextureName(file, name)}' was not found");
            return null;
        }
        return Create(file, tex, name);
    }

    static string TextureName(AtlasFile file, string name) => string.IsNullOrEmpty(file.texture) ? name + ".png" : file.texture;

    static AtlasFile? Parse(byte[] json, string name)
    {
        AtlasFile? file;
        try
        {
            file = JsonSerializer.Deserialize<AtlasFile>(json, s_options);
        }
        catch (JsonException e)
        {
            Debug.LogError($"Atlas '{name}' is not valid JSON: {e.Message}");
            return null;
        }
        if (file is null || file.sprites is null)
        {
            Debug.LogError($"Atlas '{name}' has no sprite list");
            return null;
        }
        return file;
    }

    static UIAtlas Create(AtlasFile file, Texture2D tex, string name)
    {
        var entries = file.sprites ?? new List<SpriteEntry>();
        var sprites = new List<UISpriteData>(entries.Count);
        foreach (var s in entries)
        {
            if (string.IsNullOrEmpty(s.name) || s.width < 0 || s.height < 0 || s.x < 0 || s.y < 0 || s.x + s.width > tex.width || s.y + s.height > tex.height)
            {
                Debug.LogError($"Atlas '{name}': sprite '{s.name}' lies outside the {tex.width}x{tex.height} texture; skipped");
                continue;
            }
            sprites.Add(new UISpriteData
            {
                name = s.name, x = s.x, y = s.y, width = s.width, height = s.height,
                borderLeft = s.borderLeft, borderRight = s.borderRight, borderTop = s.borderTop, borderBottom = s.borderBottom,
                paddingLeft = s.paddingLeft, paddingRight = s.paddingRight, paddingTop = s.paddingTop, paddingBottom = s.paddingBottom,
            });
        }
        var go = new GameObject(name);
        go.SetActive(false);
        Object.DontDestroyOnLoad(go);
        var atlas = go.AddComponent<UIAtlas>();
        // an inactive template does not wake its components; list it here
        UIAtlas.loaded.RemoveAll(a => a.m_Destroyed);
        if (!UIAtlas.loaded.Contains(atlas)) UIAtlas.loaded.Add(atlas);
        atlas.texture = tex;
        atlas.pixelSize = file.pixelSize > 0f ? file.pixelSize : 1f;
        atlas.premultipliedAlpha = file.premultipliedAlpha;
        atlas.spriteList = sprites;
        atlas.MarkSpriteListAsChanged();
        return atlas;
    }

    static readonly JsonSerializerOptions s_options = new() { PropertyNameCaseInsensitive = true };

    sealed class AtlasFile
    {
        public string? texture { get; set; }
        public float pixelSize { get; set; } = 1f;
        public bool premultipliedAlpha { get; set; }
        public List<SpriteEntry>? sprites { get; set; }
    }

    sealed class SpriteEntry
    {
        public string? name { get; set; }
        public int x { get; set; }
        public int y { get; set; }
        public int width { get; set; }
        public int height { get; set; }
        public int borderLeft { get; set; }
        public int borderRight { get; set; }
        public int borderTop { get; set; }
        public int borderBottom { get; set; }
        public int paddingLeft { get; set; }
        public int paddingRight { get; set; }
        public int paddingTop { get; set; }
        public int paddingBottom { get; set; }
    }
}
