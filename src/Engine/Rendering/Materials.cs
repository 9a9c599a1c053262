namespace Engine;

/// <summary>
/// A named shader. Shaders are entries of a registry filled from content; the window backend maps each name to a
/// program and draws unknown names with its plain lit program.
/// </summary>
public sealed class Shader : Object
{
    static readonly Dictionary<string, Shader> s_registry = new(StringComparer.Ordinal);
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> s_ids = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_globalKeywords = new(StringComparer.Ordinal);
    static readonly Dictionary<int, object> s_globals = new();
    static readonly List<string> s_names = new() { "" };
    static World? s_world;

    Shader(string name, int queue)
    {
        this.name = name;
        renderQueue = queue;
        hideFlags = HideFlags.DontUnloadUnusedAsset;
    }

    /// <summary>The GLSL program the shader draws with; null means the one of its draw mode.</summary>
    public string? programName { get; private set; }

    /// <summary>Blend, depth and lighting, from the content's draw mode (or the name).</summary>
    public ShaderDrawMode drawMode { get; private set; }

    /// <summary>Named passes ("TransparentSecondPass", "MultiPass0"...) that pass-filtered drawing selects.</summary>
    public IReadOnlyList<string> passNames => _passes;
    readonly List<string> _passes = new();

    /// <summary>Moves when global keywords change, so that cached program variants are looked up again.</summary>
    internal static int GlobalKeywordVersion;
    internal static HashSet<string> GlobalKeywords => s_globalKeywords;
    internal static Dictionary<int, object> Globals
    {
        get
        {
            EnsureWorld();
            return s_globals;
        }
    }

    internal static string NameOfId(int id)
    {
        lock (s_names) return id > 0 && id < s_names.Count ? s_names[id] : "";
    }

    public int renderQueue { get; }
    public bool isSupported => true;
    public int maximumLOD { get; set; } = 600;
    public static int globalMaximumLOD { get; set; } = int.MaxValue;

    /// <summary>Tags such as "RenderType"; filled by the content's shader list.</summary>
    public IReadOnlyDictionary<string, string> Tags => _tags;
    readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);

    static void EnsureWorld()
    {
        if (ReferenceEquals(s_world, World.Current)) return;
        s_world = World.Current;
        s_registry.Clear();
        s_globalKeywords.Clear();
        s_globals.Clear();
        Register("Standard", 2000);
        Register("Unlit/Color", 2000);
        Register("Unlit/Texture", 2000);
        Register("Unlit/Transparent", 3000, ("RenderType", "Transparent"));
        Register("Sprites/Default", 3000, ("RenderType", "Transparent"));
        Register("UI/Default", 3000, ("RenderType", "Transparent"));
        Register("Particles/Additive", 3000, ("RenderType", "Transparent"));
        Register("Hidden/Blit", 2000, ShaderDrawMode.Unlit, ShaderPrograms.Blit);
        Register("Hidden/Uber", 2000, ShaderDrawMode.Unlit, ShaderPrograms.Uber);
    }

    /// <summary>Adds a shader name to the registry (content lists call this).</summary>
    public static Shader Register(string name, int renderQueue = 2000, params (string key, string value)[] tags)
    {
        EnsureWorld();
        var s = new Shader(name, renderQueue);
        foreach (var (k, v) in tags) s._tags[k] = v;
        s.drawMode = ShaderVariantCollection.DrawModeOf(s);
        s_registry[name] = s;
        return s;
    }

    /// <summary>A shader drawn by a named GLSL program (see <see cref="ShaderPrograms"/>) with a draw mode, and the
    /// named passes it has.</summary>
    public static Shader Register(string name, int renderQueue, ShaderDrawMode mode, string? program, params string[] passes)
    {
        var s = Register(name, renderQueue, (ShaderVariantCollection.DrawModeTag, mode.ToString()),
            ("RenderType", mode is ShaderDrawMode.Transparent or ShaderDrawMode.Additive ? "Transparent" : "Opaque"));
        s.programName = program;
        s._passes.AddRange(passes);
        return s;
    }

    /// <summary>Sets a tag ("ZWrite" = "On": a blended shader that still writes depth).</summary>
    public void SetTag(string key, string value) => _tags[key] = value;

    /// <summary>Whether the shader has a pass of that name; every shader has its unnamed first pass.</summary>
    public bool HasPass(string passName) => _passes.Contains(passName);

    /// <summary>The shader of that name, or null (logged once per name) when the content names no such shader.</summary>
    public static Shader? Find(string name)
    {
        EnsureWorld();
        if (name != null && s_registry.TryGetValue(name, out var s)) return s;
        if (name != null && s_missing.Add(name)) Debug.LogWarning($"Shader.Find: no shader named '{name}'");
        return null;
    }

    static readonly HashSet<string> s_missing = new();

    public static int PropertyToID(string name)
    {
        // asked for every frame by many renderers and skills: a known name is read without taking the lock
        if (s_ids.TryGetValue(name, out var id)) return id;
        lock (s_names)
        {
            if (!s_ids.TryGetValue(name, out id))
            {
                id = s_names.Count;
                s_names.Add(name);
                s_ids[name] = id;
            }
            return id;
        }
    }

    public static void EnableKeyword(string keyword)
    {
        EnsureWorld();
        if (s_globalKeywords.Add(keyword)) GlobalKeywordVersion++;
    }

    public static void DisableKeyword(string keyword)
    {
        EnsureWorld();
        if (s_globalKeywords.Remove(keyword)) GlobalKeywordVersion++;
    }

    public static bool IsKeywordEnabled(string keyword)
    {
        EnsureWorld();
        return s_globalKeywords.Contains(keyword);
    }

    static void SetGlobal<T>(int id, T v) where T : struct
    {
        EnsureWorld();
        BoxedValues.Set(s_globals, id, v);
    }

    static void SetGlobal(int id, object v)
    {
        EnsureWorld();
        s_globals[id] = v;
    }

    public static void SetGlobalFloat(string name, float v) => SetGlobal(PropertyToID(name), v);
    public static void SetGlobalFloat(int id, float v) => SetGlobal(id, v);
    // ints are kept as floats, as materials keep them
    public static void SetGlobalInt(string name, int v) => SetGlobal(PropertyToID(name), (float)v);
    public static void SetGlobalInt(int id, int v) => SetGlobal(id, (float)v);
    public static void SetGlobalVector(string name, Vector4 v) => SetGlobal(PropertyToID(name), v);
    public static void SetGlobalVector(int id, Vector4 v) => SetGlobal(id, v);
    public static void SetGlobalColor(string name, Color v) => SetGlobal(PropertyToID(name), v);
    public static void SetGlobalColor(int id, Color v) => SetGlobal(id, v);
    public static void SetGlobalTexture(string name, Texture? v) => SetGlobalTexture(PropertyToID(name), v);

    public static void SetGlobalTexture(int id, Texture? v)
    {
        EnsureWorld();
        if (v is null) s_globals.Remove(id);
        else s_globals[id] = v;
    }

    public static void SetGlobalMatrix(string name, Matrix4x4 v) => SetGlobal(PropertyToID(name), v);
    public static void SetGlobalMatrix(int id, Matrix4x4 v) => SetGlobal(id, v);
    public static void SetGlobalVectorArray(string name, Vector4[] v) => SetGlobalArray(PropertyToID(name), v);
    public static void SetGlobalVectorArray(int id, Vector4[] v) => SetGlobalArray(id, v);
    public static void SetGlobalFloatArray(string name, float[] v) => SetGlobalArray(PropertyToID(name), v);

    // the caller's array is copied; a value set every frame reuses the copy of the same length
    static void SetGlobalArray<T>(int id, T[]? v)
    {
        EnsureWorld();
        v ??= Array.Empty<T>();
        if (s_globals.TryGetValue(id, out var old) && old is T[] kept && kept.Length == v.Length) Array.Copy(v, kept, v.Length);
        else s_globals[id] = v.ToArray();
    }

    static T GetGlobal<T>(int id, T fallback)
    {
        EnsureWorld();
        return s_globals.TryGetValue(id, out var v) && v is T t ? t : fallback;
    }

    public static float GetGlobalFloat(string name) => GetGlobal(PropertyToID(name), 0f);
    public static float GetGlobalFloat(int id) => GetGlobal(id, 0f);
    public static int GetGlobalInt(string name) => (int)GetGlobal(PropertyToID(name), 0f);
    public static int GetGlobalInt(int id) => (int)GetGlobal(id, 0f);
    public static Vector4 GetGlobalVector(string name) => GetGlobal(PropertyToID(name), Vector4.Zero);
    public static Vector4 GetGlobalVector(int id) => GetGlobal(id, Vector4.Zero);
    public static Color GetGlobalColor(string name) => GetGlobal(PropertyToID(name), Color.clear);
    public static Color GetGlobalColor(int id) => GetGlobal(id, Color.clear);
    public static Matrix4x4 GetGlobalMatrix(string name) => GetGlobal(PropertyToID(name), Matrix4x4.Identity);
    public static Texture? GetGlobalTexture(string name) => GetGlobal<Texture?>(PropertyToID(name), null) is { } t && t ? t : null;
    public static Vector4[] GetGlobalVectorArray(string name) => GetGlobal<Vector4[]?>(PropertyToID(name), null)?.ToArray() ?? Array.Empty<Vector4>();
    public static float[] GetGlobalFloatArray(string name) => GetGlobal<float[]?>(PropertyToID(name), null)?.ToArray() ?? Array.Empty<float>();

    /// <summary>A global value by id, if one is set (materials fall back to globals for properties they lack).</summary>
    internal static bool TryGetGlobal<T>(int id, out T value)
    {
        EnsureWorld();
        if (s_globals.TryGetValue(id, out var v) && v is T t)
        {
            value = t;
            return true;
        }
        value = default!;
        return false;
    }
}

/// <summary>A shader with property values: colours, floats, vectors, textures, matrices and keywords.</summary>
public sealed class Material : Object, ICloneableAsset
{
    /// <summary>A built-in material kept for the current world: made again for a new world or once destroyed.</summary>
    internal static Material PerWorld(ref (World? world, Material? material) slot, string shader, string name)
    {
        if (!ReferenceEquals(slot.world, World.Current) || slot.material is null || !slot.material)
            slot = (World.Current, new Material(Shader.Find(shader)) { name = name, hideFlags = HideFlags.DontUnloadUnusedAsset });
        return slot.material!;
    }

    readonly Dictionary<int, object> _props = new();
    readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    readonly Dictionary<int, (Vector2 offset, Vector2 scale)> _st = new();
    Shader _shader;
    int _queue = -1;

    static readonly int s_color = Shader.PropertyToID("_Color");
    static readonly int s_mainTex = Shader.PropertyToID("_MainTex");

    public Material(Shader? shader)
    {
        _shader = shader ?? Shader.Find("Standard")!;
        name = _shader.name;
        World.Current.Assets.Add(this);
    }

    public Material(Material source)
    {
        _shader = source._shader;
        name = source.name;
        CopyPropertiesFromMaterial(source);
        _queue = source._queue;
        World.Current.Assets.Add(this);
    }

    static Material? s_default;
    static World? s_world;

    /// <summary>The grey lit material of primitives made in code.</summary>
    public static Material Default
    {
        get
        {
            if (!ReferenceEquals(s_world, World.Current) || s_default is null || !s_default)
            {
                s_world = World.Current;
                s_default = new Material(Shader.Find("Standard")) { name = "Default-Material", hideFlags = HideFlags.DontUnloadUnusedAsset };
            }
            return s_default;
        }
    }

    public Shader shader
    {
        get => _shader;
        set => _shader = value ?? _shader;
    }

    /// <summary>-1 means the shader's own queue.</summary>
    public int renderQueue
    {
        get => _queue < 0 ? _shader.renderQueue : _queue;
        set => _queue = value;
    }

    internal int rawRenderQueue => _queue;

    public Color color
    {
        get => GetColor(s_color);
        set => SetColor(s_color, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(s_mainTex);
        set => SetTexture(s_mainTex, value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    public int passCount => 1 + _shader.passNames.Count;

    public string[] shaderKeywords
    {
        get => _keywords.ToArray();
        set
        {
            _keywords.Clear();
            foreach (var k in value) _keywords.Add(k);
            keywordVersion++;
        }
    }

    /// <summary>Moves when the keywords change (backends cache the program variant per material).</summary>
    internal int keywordVersion;
    internal HashSet<string> Keywords => _keywords;
    internal Dictionary<int, object> Properties => _props;
    internal object? BackendData;
    // what the backend's program variant was found for (the shader, program name and keyword versions): kept in the
    // material itself, so that a material first drawn in a fight makes no record of its own
    internal Shader? BackendShader;
    internal string? BackendProgramName;
    internal int BackendKeywords = -1, BackendGlobalKeywords = -1;

    /// <summary>Texture scale and offset of a texture property as (scale x, scale y, offset x, offset y).</summary>
    internal Vector4 TextureST(int id)
        => _st.TryGetValue(id, out var st) ? new Vector4(st.scale.X, st.scale.Y, st.offset.X, st.offset.Y) : new Vector4(1, 1, 0, 0);

    public bool HasProperty(string name) => _props.ContainsKey(Shader.PropertyToID(name)) || IsBuiltin(name);
    public bool HasProperty(int id) => _props.ContainsKey(id);

    static bool IsBuiltin(string n) => n is "_Color" or "_MainTex";

    T Get<T>(int id, T fallback) => _props.TryGetValue(id, out var v) && v is T t ? t : fallback;

    public void SetFloat(string name, float v) => BoxedValues.Set(_props, Shader.PropertyToID(name), v);
    public void SetFloat(int id, float v) => BoxedValues.Set(_props, id, v);
    public float GetFloat(string name) => Get(Shader.PropertyToID(name), 0f);
    public float GetFloat(int id) => Get(id, 0f);
    public void SetInt(string name, int v) => BoxedValues.Set(_props, Shader.PropertyToID(name), (float)v);
    public void SetInt(int id, int v) => BoxedValues.Set(_props, id, (float)v);
    public int GetInt(string name) => (int)GetFloat(name);
    public int GetInt(int id) => (int)GetFloat(id);
    public void SetColor(string name, Color v) => BoxedValues.Set(_props, Shader.PropertyToID(name), v);
    public void SetColor(int id, Color v) => BoxedValues.Set(_props, id, v);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => Get(id, id == s_color ? Color.white : Color.clear);
    public void SetVector(string name, Vector4 v) => BoxedValues.Set(_props, Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v) => BoxedValues.Set(_props, id, v);
    public Vector4 GetVector(string name) => Get(Shader.PropertyToID(name), Vector4.Zero);
    public Vector4 GetVector(int id) => Get(id, Vector4.Zero);
    public void SetTexture(string name, Texture? v) => SetTexture(Shader.PropertyToID(name), v);

    public void SetTexture(int id, Texture? v)
    {
        if (v is null) _props.Remove(id);
        else _props[id] = v;
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => _props.TryGetValue(id, out var v) && v is Texture t && t ? t : null;

    public void SetMatrix(string name, Matrix4x4 v) => BoxedValues.Set(_props, Shader.PropertyToID(name), v);
    public Matrix4x4 GetMatrix(string name) => Get(Shader.PropertyToID(name), Matrix4x4.Identity);
    public void SetFloatArray(string name, float[] v) => _props[Shader.PropertyToID(name)] = v.ToArray();
    public float[] GetFloatArray(string name) => Get<float[]?>(Shader.PropertyToID(name), null)?.ToArray() ?? Array.Empty<float>();
    public void SetVectorArray(string name, Vector4[] v) => _props[Shader.PropertyToID(name)] = v.ToArray();
    public Vector4[] GetVectorArray(string name) => Get<Vector4[]?>(Shader.PropertyToID(name), null)?.ToArray() ?? Array.Empty<Vector4>();

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var id = Shader.PropertyToID(name);
        var cur = _st.TryGetValue(id, out var st) ? st : (Vector2.Zero, Vector2.One);
        _st[id] = (offset, cur.Item2);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var id = Shader.PropertyToID(name);
        var cur = _st.TryGetValue(id, out var st) ? st : (Vector2.Zero, Vector2.One);
        _st[id] = (cur.Item1, scale);
    }

    public Vector2 GetTextureOffset(string name) => _st.TryGetValue(Shader.PropertyToID(name), out var st) ? st.offset : Vector2.Zero;
    public Vector2 GetTextureScale(string name) => _st.TryGetValue(Shader.PropertyToID(name), out var st) ? st.scale : Vector2.One;

    public void EnableKeyword(string k)
    {
        if (_keywords.Add(k)) keywordVersion++;
    }

    public void DisableKeyword(string k)
    {
        if (_keywords.Remove(k)) keywordVersion++;
    }
    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);

    /// <summary>Room for <paramref name="count"/> keywords, so that switching that many on later takes no room.</summary>
    internal void ReserveKeywords(int count) => _keywords.EnsureCapacity(count);

    public string GetTag(string tag, bool searchFallbacks, string defaultValue = "")
        => _shader.Tags.TryGetValue(tag, out var v) ? v : defaultValue;

    /// <summary>The index of a named pass (the unnamed first pass is 0), or -1.</summary>
    public int FindPass(string passName)
    {
        if (string.IsNullOrEmpty(passName)) return -1;
        for (int i = 0; i < _shader.passNames.Count; i++)
            if (_shader.passNames[i] == passName) return i + 1;
        return -1;
    }

    public void CopyPropertiesFromMaterial(Material m)
    {
        _props.Clear();
        foreach (var (k, v) in m._props) _props[k] = BoxedValues.Copy(v);
        _keywords.Clear();
        foreach (var k in m._keywords) _keywords.Add(k);
        keywordVersion++;
        _st.Clear();
        foreach (var (k, v) in m._st) _st[k] = v;
    }

    /// <summary>
    /// This copy made equal to a fresh copy of <paramref name="m"/> ("name (Instance)"), its values written into the
    /// room and boxes it has; answers this.
    /// </summary>
    internal Material RefreshFrom(Material m)
    {
        _shader = m._shader;
        _queue = m._queue;
        if (!IsInstanceNameOf(name, m.name)) name = m.name + " (Instance)";
        // removing while walking the dictionary itself is allowed, and its key view is not made
        foreach (var (k, _) in _props)
            if (!m._props.ContainsKey(k)) _props.Remove(k);
        foreach (var (k, v) in m._props) BoxedValues.CopyInto(_props, k, v);
        _keywords.Clear();
        foreach (var k in m._keywords) _keywords.Add(k);
        keywordVersion++;
        _st.Clear();
        foreach (var (k, v) in m._st) _st[k] = v;
        return this;
    }

    static bool IsInstanceNameOf(string name, string source)
        => name.Length == source.Length + 11 && name.StartsWith(source, StringComparison.Ordinal) && name.EndsWith(" (Instance)", StringComparison.Ordinal);

    public object CloneAsset() => new Material(this);

    /// <summary>Makes this the material of the next immediate (<see cref="GL"/>) draws.</summary>
    public bool SetPass(int pass)
    {
        GL.CurrentMaterial = this;
        GL.CurrentPass = pass;
        return true;
    }
}

/// <summary>
/// Property values are kept boxed; a value of the same type is written into its own box, so that setting a value
/// every frame allocates nothing. Boxes are never shared: copies between materials and blocks box afresh.
/// </summary>
internal static class BoxedValues
{
    public static void Set<T>(Dictionary<int, object> values, int id, T v) where T : struct
    {
        if (values.TryGetValue(id, out var box) && box is T) System.Runtime.CompilerServices.Unsafe.Unbox<T>(box) = v;
        else values[id] = v;
    }

    /// <summary>Sets <paramref name="id"/> to a copy of <paramref name="v"/>, into the box already there when it holds the same type.</summary>
    public static void CopyInto(Dictionary<int, object> values, int id, object v)
    {
        if (values.TryGetValue(id, out var box) && box.GetType() == v.GetType())
        {
            switch (v)
            {
                case float f: System.Runtime.CompilerServices.Unsafe.Unbox<float>(box) = f; return;
                case Vector4 x: System.Runtime.CompilerServices.Unsafe.Unbox<Vector4>(box) = x; return;
                case Color c: System.Runtime.CompilerServices.Unsafe.Unbox<Color>(box) = c; return;
                case Matrix4x4 m: System.Runtime.CompilerServices.Unsafe.Unbox<Matrix4x4>(box) = m; return;
                case Vector4[] va when ((Vector4[])box).Length == va.Length: va.CopyTo((Vector4[])box, 0); return;
            }
        }
        values[id] = Copy(v);
    }

    // a fresh box for each value type (the runtime's own helper hands primitives back in the same box)
    public static object Copy(object v) => v switch
    {
        Array a => a.Clone(),
        float f => f,
        Vector4 x => x,
        Color c => c,
        Matrix4x4 m => m,
        _ => System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(v)!,
    };
}
