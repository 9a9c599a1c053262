namespace Engine;

/// <summary>A text or binary file shipped as an asset (scripts, tables, level and skill files).</summary>
public sealed class TextAsset : Object
{
    readonly byte[] _bytes;
    string? _text;

    public TextAsset(string text) : this(System.Text.Encoding.UTF8.GetBytes(text ?? "")) => _text = text ?? "";

    public TextAsset(byte[] bytes)
    {
        _bytes = bytes ?? Array.Empty<byte>();
        World.Current.Assets.Add(this);
    }

    /// <summary>The bytes as stored; the array is shared, as callers only read it.</summary>
    public byte[] bytes => _bytes;

    public long dataSize => _bytes.Length;

    /// <summary>The bytes read as UTF-8 (a leading byte-order mark dropped).</summary>
    public string text => _text ??= AssetTypes.DecodeText(_bytes);

    public override string ToString() => text;
}

/// <summary>A scene file held in a package or content folder; loaded through <see cref="SceneManager"/>.</summary>
public sealed class SceneAsset : Object
{
    internal SceneAsset(string name, string json)
    {
        this.name = name;
        Json = json;
    }

    internal string Json { get; }
}

/// <summary>A rectangle of a texture with borders (for sliced drawing) and padding, in pixels.</summary>
public sealed class Sprite : Object
{
    internal Sprite(string name, Texture2D? texture, Rect rect, Vector4 border, Vector4 padding, Vector2 pivot, float pixelsPerUnit)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.border = border;
        this.padding = padding;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        World.Current.Assets.Add(this);
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        => new("", texture, rect, border, default, pivot, pixelsPerUnit);

    public Texture2D? texture { get; }

    /// <summary>Pixel rectangle, measured from the texture's bottom-left corner.</summary>
    public Rect rect { get; }

    public Rect textureRect => rect;

    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>Left, bottom, right, top padding in pixels.</summary>
    public Vector4 padding { get; }

    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>The rectangle in texture coordinates (0..1, v up).</summary>
    public Rect uv
    {
        get
        {
            if (texture is null || !texture) return new Rect(0, 0, 1, 1);
            float w = texture.width, h = texture.height;
            return new Rect(rect.x / w, rect.y / h, rect.width / w, rect.height / h);
        }
    }
}

/// <summary>A texture with named sprites, read from an atlas file (JSON beside its PNG).</summary>
public sealed class SpriteAtlas : Object
{
    readonly List<Sprite> _sprites;

    internal SpriteAtlas(string name, Texture2D? texture, List<Sprite> sprites)
    {
        this.name = name;
        this.texture = texture;
        _sprites = sprites;
        World.Current.Assets.Add(this);
    }

    public Texture2D? texture { get; }
    public int spriteCount => _sprites.Count;
    public IReadOnlyList<Sprite> sprites => _sprites;

    public Sprite? GetSprite(string name)
    {
        foreach (var s in _sprites)
            if (s.name == name) return s;
        return null;
    }

    public int GetSprites(Sprite[] result)
    {
        int n = Math.Min(result.Length, _sprites.Count);
        for (int i = 0; i < n; i++) result[i] = _sprites[i];
        return n;
    }

    public List<string> GetListOfSprites() => _sprites.Select(s => s.name).ToList();

    /// <summary>The loaded atlases (developer tools list them).</summary>
    public static SpriteAtlas[] GetLoadedAtlases() => World.Current.Assets.Live().OfType<SpriteAtlas>().ToArray();
}

/// <summary>How a content shader draws; the window backend picks its program from this.</summary>
public enum ShaderDrawMode
{
    Lit,
    Unlit,
    Transparent,
    Additive,
}

/// <summary>A shader with a set of keywords: one program variant.</summary>
public readonly struct ShaderVariant
{
    public readonly Shader shader;
    public readonly PassType passType;
    public readonly string[] keywords;

    public ShaderVariant(Shader shader, PassType passType, params string[] keywords)
    {
        this.shader = shader;
        this.passType = passType;
        this.keywords = keywords ?? Array.Empty<string>();
    }
}

public enum PassType
{
    Normal = 0,
    Vertex = 1,
    ForwardBase = 4,
    ScriptableRenderPipeline = 13,
    ScriptableRenderPipelineDefaultUnlit = 14,
}

/// <summary>
/// The content's list of shader names, each with how it draws. Loading it registers the names so that
/// <see cref="Shader.Find"/> answers them; <see cref="WarmUp"/> is the shader warm-up step.
/// </summary>
public sealed class ShaderVariantCollection : Object
{
    readonly List<Shader> _shaders = new();

    public ShaderVariantCollection()
    {
        World.Current.Assets.Add(this);
    }

    /// <summary>The tag that carries a content shader's draw mode ("Lit", "Unlit", "Transparent", "Additive").</summary>
    public const string DrawModeTag = "DrawMode";

    readonly List<ShaderVariant> _variants = new();

    public int shaderCount => _shaders.Count;
    /// <summary>Keyword sets listed, plus the plain variant of each shader listed without one.</summary>
    public int variantCount => _variants.Count + _shaders.Count(s => !_variants.Any(v => ReferenceEquals(v.shader, s)));

    /// <summary>Lists a shader with a keyword set; false when it is listed already.</summary>
    public bool Add(ShaderVariant variant)
    {
        if (variant.shader is null || Contains(variant)) return false;
        if (!_shaders.Contains(variant.shader)) _shaders.Add(variant.shader);
        _variants.Add(variant);
        isWarmedUp = false;
        return true;
    }

    public bool Contains(ShaderVariant variant)
        => _variants.Any(v => ReferenceEquals(v.shader, variant.shader) && v.keywords.Order(StringComparer.Ordinal).SequenceEqual(variant.keywords.Order(StringComparer.Ordinal)));

    public void Clear()
    {
        _shaders.Clear();
        _variants.Clear();
        isWarmedUp = false;
    }
    public bool isWarmedUp { get; private set; }
    public IReadOnlyList<Shader> shaders => _shaders;

    public Shader Add(string shaderName, ShaderDrawMode mode, int renderQueue = -1, string? program = null, string[]? passes = null)
    {
        int queue = renderQueue >= 0 ? renderQueue : mode is ShaderDrawMode.Transparent or ShaderDrawMode.Additive ? 3000 : 2000;
        var s = Shader.Register(shaderName, queue, mode, program, passes ?? Array.Empty<string>());
        _shaders.RemoveAll(x => x.name == shaderName);
        _shaders.Add(s);
        return s;
    }

    public bool Contains(string shaderName) => _shaders.Any(s => s.name == shaderName);

    /// <summary>Makes sure every listed shader is registered (a new engine run starts with the built-in names only).</summary>
    public void WarmUp()
    {
        foreach (var s in _shaders.ToArray())
        {
            if (Shader.Find(s.name) is null)
            {
                var mode = Enum.TryParse<ShaderDrawMode>(s.Tags.GetValueOrDefault(DrawModeTag), out var m) ? m : ShaderDrawMode.Lit;
                Add(s.name, mode, s.renderQueue, s.programName, s.passNames.ToArray());
            }
        }
        // the window backend compiles and links each variant and draws one triangle off-screen with it
        var backend = World.Current.Backend;
        foreach (var s in _shaders)
            if (!_variants.Any(v => ReferenceEquals(v.shader, s))) backend.WarmUp(s, Array.Empty<string>());
        foreach (var v in _variants) backend.WarmUp(v.shader, v.keywords);
        isWarmedUp = true;
    }

    /// <summary>The draw mode of a shader: its tag when content declared one, else from its name.</summary>
    public static ShaderDrawMode DrawModeOf(Shader shader)
    {
        if (Enum.TryParse<ShaderDrawMode>(shader.Tags.GetValueOrDefault(DrawModeTag), out var m)) return m;
        var n = shader.name;
        if (n.Contains("Additive", StringComparison.OrdinalIgnoreCase)) return ShaderDrawMode.Additive;
        if (n.Contains("Transparent", StringComparison.OrdinalIgnoreCase) || shader.renderQueue >= 2500) return ShaderDrawMode.Transparent;
        if (n.StartsWith("Unlit", StringComparison.OrdinalIgnoreCase)) return ShaderDrawMode.Unlit;
        return ShaderDrawMode.Lit;
    }
}
