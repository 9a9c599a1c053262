using Engine;

/// <summary>The bridge from the damage-number tips to the script that owns their pool.</summary>
public sealed class HurtUpdateManager
{
    public const string luaFuncName = "hurt_number_mgr.RecycleTip";
    public const string luaClearDestroyTipObjFucName = "hurt_number_mgr.ClearDestroyTipObj";

    static HurtUpdateManager? s_instance;
    public static HurtUpdateManager Instance => s_instance ??= new HurtUpdateManager();

    // held as typed callbacks: a tip handed back every few frames passes its id without boxing or an argument array
    LuaFunc? luaRecycleTipFuc;
    LuaFunc? luaClearDestroyTipObjFuc;
    LuaClient? _state;

    /// <summary>Made where the fight's tips are staged, so that the first tip handed back in the fight finds it
    /// ready; while the script's function is not there yet the lookup is left to that first tip, as before.</summary>
    public static void Prepare()
    {
        if (s_instance != null) return;
        var m = new HurtUpdateManager();
        if (m.luaRecycleTipFuc != null) s_instance = m;
    }

    HurtUpdateManager()
    {
        _state = LuaClient.Instance;
        luaRecycleTipFuc = _state?.GetFunction(luaFuncName, false);
    }

    /// <summary>The functions belong to one script state: a new state (a restart) looks them up again.</summary>
    void CheckState()
    {
        if (ReferenceEquals(_state, LuaClient.Instance)) return;
        _state = LuaClient.Instance;
        luaRecycleTipFuc = _state?.GetFunction(luaFuncName, false);
        luaClearDestroyTipObjFuc = null;
    }

    public void RecycleTip(int instanceID)
    {
        CheckState();
        Call(luaRecycleTipFuc, instanceID);
    }

    public void ClearDestroyTipObj(int instanceID)
    {
        CheckState();
        luaClearDestroyTipObjFuc ??= _state?.GetFunction(luaClearDestroyTipObjFucName, false);
        Call(luaClearDestroyTipObjFuc, instanceID);
    }

    // a script error is logged with the function's name and its trace-back
    void Call(LuaFunc? f, int id)
    {
        if (f is null || _state is null) return;
        f.Callback.Call(id);
    }

    internal static void ResetForTests() => s_instance = null;
}

/// <summary>Places a damage-number tip over a world point while its animation plays, and hands it back to the script after.</summary>
public class HurtUpdater : MonoBehaviour
{
    public Transform? trans;
    public Camera? uiSysCamera;
    public Animation? anim;
    public MeshText? meshText;
    public UILabel? hurtLabel;
    public Vector3 hudPosTmp;
    public Vector3 farPos;
    public bool autoUpdate;
    public Vector3 tmpPos;
    public bool bInnnerUpdate;
    public int instanceID;
    public float maxY = 1f;
    public Vector3 sceneOffset;
    public readonly List<string> aniNameList = new();
    public int updateInterval = 2;
    public int timer;

    void Awake()
    {
        trans = transform;
        uiSysCamera = HudPlace.UICamera;
        instanceID = gameObject.GetInstanceID();
        farPos = new Vector3(10000f, 10000f, 10000f);
        anim ??= GetComponent<Animation>();
        if (anim is null)
        {
            Debug.LogError("请在Inspector 手动拖拽赋值预设下的Animation: tip: " + name);
            return;
        }
        foreach (AnimationState s in anim) aniNameList.Add(s.name);
    }

    public void PlayTipAnimByOffset(float x, float y, float z, int m_tipObjcetType, string text, float maxY, float sceneOffsetX, float sceneOffsetY, float sceneOffsetZ)
    {
        sceneOffset = new Vector3(sceneOffsetX, sceneOffsetY, sceneOffsetZ);
        PlayTipAnim(x, y, z, m_tipObjcetType, text, maxY);
    }

    public void PlayTipAnim(float x, float y, float z, int m_tipObjcetType, string text, float maxY)
    {
        if (!Begin(x, y, z, m_tipObjcetType, maxY)) return;
        if (meshText is not null && meshText) meshText.Text = text ?? "";
        if (hurtLabel is not null && hurtLabel) hurtLabel.text = text ?? "";
        Show();
    }

    /// <summary>As <see cref="PlayTipAnimByOffset"/> with a whole number's decimal text: a mesh text shows it without a
    /// text made for it (a label still takes one).</summary>
    public void PlayTipNumberByOffset(float x, float y, float z, int m_tipObjcetType, long number, float maxY, float sceneOffsetX, float sceneOffsetY, float sceneOffsetZ)
    {
        sceneOffset = new Vector3(sceneOffsetX, sceneOffsetY, sceneOffsetZ);
        if (!Begin(x, y, z, m_tipObjcetType, maxY)) return;
        if (meshText is not null && meshText) meshText.SetNumber(number);
        if (hurtLabel is not null && hurtLabel) hurtLabel.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Show();
    }

    bool Begin(float x, float y, float z, int m_tipObjcetType, float maxY)
    {
        if (!this || !gameObject)
        {
            if (instanceID != 0) HurtUpdateManager.Instance.ClearDestroyTipObj(instanceID);
            Debug.LogWarning("HurtUpdater.PlayTipAnim Faild >>> gameObject be destroyed, lua will clear destroyed tip obj: instanceID = " + instanceID);
            return false;
        }
        this.maxY = maxY;
        hudPosTmp = new Vector3(x, y, z);
        bInnnerUpdate = m_tipObjcetType != -1;
        return true;
    }

    void Show()
    {
        Place();
        timer = 0;
        autoUpdate = true;
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (!enabled) enabled = true;
    }

    public void PlayAnimationByIndex(int index)
    {
        if (anim is null || aniNameList.Count == 0) return;
        if (index < 0 || index >= aniNameList.Count) index = 0;
        anim.Play(aniNameList[index]);
    }

    public void SetTarget(float x, float y, float z) => hudPosTmp = new Vector3(x, y, z);

    public void SetTimeOffset(float x, float y, float z) => sceneOffset = new Vector3(x, y, z);

    public void SetUpdate(bool canUpdate)
    {
        autoUpdate = canUpdate;
        timer = 0;
    }

    void Place()
    {
        var cam = HudPlace.GameCamera;
        var uiCam = uiSysCamera is { } u && u ? u : uiSysCamera = HudPlace.UICamera;
        if (cam is null || uiCam is null || trans is null) return;
        var s = cam.WorldToScreenPoint(hudPosTmp);
        s.X += sceneOffset.X;
        s.Y += sceneOffset.Y;
        var w = uiCam.ScreenToWorldPoint(s);
        tmpPos = new Vector3(w.X, MathF.Min(w.Y, maxY), sceneOffset.Z);
        var cur = trans.position;
        if (cur.X != tmpPos.X || cur.Y != tmpPos.Y) trans.position = tmpPos;
    }

    void LateUpdate()
    {
        if (!autoUpdate) return;
        if (anim is null || !anim.isPlaying)
        {
            HurtUpdateManager.Instance.RecycleTip(instanceID);
            StopTipAinm();
            return;
        }
        if (++timer < updateInterval) return;
        if (bInnnerUpdate) Place();
        timer = 0;
    }

    public void StopTipAinm()
    {
        autoUpdate = false;
        if (trans is null || !trans) return;
        trans.position = farPos;
        if (anim is not null && anim.isPlaying) anim.Stop();
        enabled = false;
        timer = 0;
    }

    void OnDisable()
    {
        if (autoUpdate) StopTipAinm();
    }
}

/// <summary>A number as one mesh of quads, one atlas sprite per character, each <see cref="Size"/> high.</summary>
public class MeshText : MonoBehaviour
{
    public enum HorizontalAlignType
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    string? _text = "";
    public int Size = 1;
    public int Distance = 1;
    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;
    public string Prefix = "";
    public float alpha = 1f;
    public Material? material;
    public UIAtlas? uiAtlas;
    public Color color = Color.white;
    public MaterialPropertyBlock? mp;
    public HorizontalAlignType HAlignType = HorizontalAlignType.Left;
    public float before = 1f;
    public Mesh? mesh;

    Vector3[] _verts = Array.Empty<Vector3>();
    Vector2[] _uvs = Array.Empty<Vector2>();
    Color[] _cols = Array.Empty<Color>();
    int[] _tris = Array.Empty<int>();

    // a mesh and its arrays per text length, rewritten in place: a pooled tip showing numbers of a few lengths
    // allocates nothing once it has shown each length
    sealed class Geometry
    {
        public Mesh Mesh = null!;
        public Vector3[] Verts = null!;
        public Vector2[] Uvs = null!;
        public Color[] Cols = null!;
        public int[] Tris = null!;
    }

    readonly List<Geometry?> _byLength = new();
    // the glyph sprites' names (the prefix and a character), shared by the texts of one prefix; a number's
    // characters are named when the prefix is first used (a tip's creation), not at the first hit showing each
    static readonly Dictionary<string, Dictionary<char, string>> s_glyphNames = new(StringComparer.Ordinal);
    const string NumberChars = "0123456789-+.";
    Dictionary<char, string>? _glyphNames;
    string? _glyphPrefix;

    static Dictionary<char, string> GlyphNamesOf(string prefix)
    {
        if (s_glyphNames.TryGetValue(prefix, out var names)) return names;
        names = new Dictionary<char, string>(NumberChars.Length * 2);
        foreach (var c in NumberChars) names[c] = prefix + c;
        s_glyphNames[prefix] = names;
        return names;
    }

    public string Text
    {
        get => _text ??= new string(_digits, 0, _digitCount);
        set
        {
            _text = value ?? "";
            GenerateFilter();
        }
    }

    // a number's characters, written into this buffer; its text is made only when asked for
    readonly char[] _digits = new char[24];
    int _digitCount;

    /// <summary>Shows a whole number as <see cref="Text"/> would show its decimal text, without making the text.</summary>
    public void SetNumber(long value)
    {
        value.TryFormat(_digits, out _digitCount, default, System.Globalization.CultureInfo.InvariantCulture);
        _text = null;
        GenerateFilter();
    }

    ReadOnlySpan<char> Chars => _text != null ? _text.AsSpan() : _digits.AsSpan(0, _digitCount);

    void Awake()
    {
        mp = new MaterialPropertyBlock();
        meshFilter ??= GetComponent<MeshFilter>();
        meshRenderer ??= GetComponent<MeshRenderer>();
        if (meshRenderer is not null && uiAtlas?.spriteMaterial is { } m) meshRenderer.material = new Material(m);
        material = meshRenderer?.sharedMaterial;
        alpha = 1f;
        if (Chars.Length > 0 || Prefix.Length > 0) GenerateFilter();
    }

    void Update()
    {
        if (alpha == before) return;
        RefreshColor();
        before = alpha;
    }

    const string CutoffName = "_Cutoff";

    public void RefreshColor()
    {
        if (meshRenderer is null || mp is null) return;
        mp.SetFloat(CutoffName, alpha);
        meshRenderer.SetPropertyBlock(mp);
    }

    public Vector3 convert2World(Vector3 point) => transform.TransformPoint(point);

    public void GenerateFilter()
    {
        var chars = Chars;
        int n = Math.Max(1, chars.Length);
        if (!GeometryFor(n, out var g))
        {
            Array.Clear(g.Verts);
            Array.Clear(g.Uvs);
            Array.Clear(g.Cols);
        }
        (mesh, _verts, _uvs, _cols, _tris) = (g.Mesh, g.Verts, g.Uvs, g.Cols, g.Tris);
        NameGlyphs();
        float a = 0f, size = Size;
        var tex = uiAtlas?.texture;
        for (int k = 0; k < n; k++)
        {
            int i = 4 * k;
            string name = chars.Length == 0 ? Prefix : GlyphName(chars[k]);
            var sp = uiAtlas?.GetSprite(name);
            if (sp is null || sp.height == 0) continue;
            _verts[i] = new Vector3(a * size, 0.5f * size, 0f);
            _verts[i + 1] = new Vector3(a * size, -0.5f * size, 0f);
            a += sp.width / (float)sp.height;
            _verts[i + 2] = new Vector3(a * size, 0.5f * size, 0f);
            _verts[i + 3] = new Vector3(a * size, -0.5f * size, 0f);
            _cols[i] = _cols[i + 1] = _cols[i + 2] = _cols[i + 3] = color;
            var r = new Rect(sp.x + sp.borderLeft, sp.y + sp.borderTop, sp.width - sp.borderLeft - sp.borderRight, sp.height - sp.borderTop - sp.borderBottom);
            if (tex is not null) r = UIAtlas.ConvertToTexCoords(r, tex.width, tex.height);
            _uvs[i] = new Vector2(r.xMin, r.yMax);
            _uvs[i + 1] = new Vector2(r.xMin, r.yMin);
            _uvs[i + 2] = new Vector2(r.xMax, r.yMax);
            _uvs[i + 3] = new Vector2(r.xMax, r.yMin);
        }
        float shift = HAlignType switch
        {
            HorizontalAlignType.Center => a * 0.5f * size,
            HorizontalAlignType.Right => a * size,
            _ => 0f,
        };
        if (shift != 0f)
            for (int i = 0; i < _verts.Length; i++) _verts[i].X -= shift;
        for (int k = 0; k < n; k++)
        {
            int b = 4 * k, t = 6 * k;
            _tris[t] = b;
            _tris[t + 1] = b + 3;
            _tris[t + 2] = b + 1;
            _tris[t + 3] = b;
            _tris[t + 4] = b + 2;
            _tris[t + 5] = b + 3;
        }
        mesh.SetVertices(_verts);
        mesh.SetColors(_cols);
        mesh.SetTriangles(_tris, 0);
        mesh.SetUVs(0, _uvs);
        if (meshFilter is not null) meshFilter.sharedMesh = mesh;
    }

    // the mesh and arrays of texts of n characters; true when made now
    bool GeometryFor(int n, out Geometry g)
    {
        while (_byLength.Count <= n) _byLength.Add(null);
        if (_byLength[n] is { Mesh: not null } had)
        {
            g = had;
            return false;
        }
        var m = new Mesh { name = "MeshText" };
        m.MarkDynamic();
        _byLength[n] = g = new Geometry { Mesh = m, Verts = new Vector3[4 * n], Uvs = new Vector2[4 * n], Cols = new Color[4 * n], Tris = new int[6 * n] };
        return true;
    }

    void NameGlyphs()
    {
        if (_glyphNames is not null && string.Equals(_glyphPrefix, Prefix, StringComparison.Ordinal)) return;
        _glyphNames = GlyphNamesOf(Prefix);
        _glyphPrefix = Prefix;
    }

    /// <summary>Makes the meshes of texts of 1 to <paramref name="longest"/> characters, with their room, and names the
    /// prefix's glyphs now (a tip made ahead of a fight), so that its first numbers make neither; what it shows stays
    /// as it was.</summary>
    public void Prepare(int longest)
    {
        NameGlyphs();
        // and the fade's block: its value's room here, the renderer's copy of it ahead of the first fade
        if (mp is not null)
        {
            mp.SetFloat(CutoffName, alpha);
            meshRenderer?.PreparePropertyBlock(mp);
        }
        for (int n = 1; n <= longest; n++)
        {
            if (!GeometryFor(n, out var g)) continue;
            g.Mesh.SetVertices(g.Verts);
            g.Mesh.SetColors(g.Cols);
            g.Mesh.SetTriangles(g.Tris, 0);
            g.Mesh.SetUVs(0, g.Uvs);
            // and its device copy, with the room of the text's length
            g.Mesh.UploadNow();
        }
    }

    string GlyphName(char c)
    {
        var names = _glyphNames!;
        if (!names.TryGetValue(c, out var name)) names[c] = name = _glyphPrefix + c;
        return name;
    }
}
