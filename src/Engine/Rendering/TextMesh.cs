namespace Engine;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// Text standing in the world: flat glyphs in its object's x-y plane (lines run along +x, later lines down -y), drawn
/// by every camera that sees its layer, turned, scaled and hidden behind nearer geometry with its object, in its
/// renderer's material colour tinted by <see cref="color"/>. A line is <see cref="fontSize"/> ×
/// <see cref="characterSize"/> / 10 units high. It needs a <see cref="MeshRenderer"/> and adds one.
/// </summary>
public sealed class TextMesh : MonoBehaviour
{
    /// <summary>World units per glyph pixel at character size 1.</summary>
    public const float UnitsPerPixel = 0.1f;

    public string text = "";
    /// <summary>The font; the system UI font when none.</summary>
    public Font? font;
    /// <summary>The glyphs' size in pixels, the raster they are drawn from.</summary>
    public int fontSize = 16;
    public float characterSize = 1f;
    public Color color = Color.white;
    public TextAnchor anchor = TextAnchor.MiddleCenter;

    MeshRenderer? _renderer;
    readonly DrawList2D _glyphs = new();

    public MeshRenderer meshRenderer
    {
        get
        {
            if (_renderer is null || !_renderer) _renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
            return _renderer;
        }
    }

    void Awake() => _ = meshRenderer;

    void OnEnable() => World.Current.Render.TextMeshes.Add(this);

    void OnDisable() => World.Current.Render.TextMeshes.Remove(this);

    static (World?, Material?) s_default;

    static Material DefaultMaterial => Material.PerWorld(ref s_default, "Unlit/Transparent", "Font Material");

    /// <summary>This text's draw for a camera: its lines in the text's plane (pixels from the anchor, y down) and the
    /// matrix from that plane to the world; false when there is nothing to draw.</summary>
    internal bool Draw(Vector3 eye, Vector3 forward, int order, out DrawItem item)
    {
        item = default;
        if (string.IsNullOrEmpty(text)) return false;
        var r = meshRenderer;
        if (!r.enabled || !isActiveAndEnabled) return false;
        var f = font ?? Font.Default;
        if (f is null) return false;
        float size = Math.Max(1, fontSize);
        var mat = r.sharedMaterial is { } m && m ? m : DefaultMaterial;
        var tint = color;
        if (mat.HasProperty("_Color")) tint *= mat.color;
        _glyphs.Clear();
        var lines = text.Split('\n');
        float w = 0;
        foreach (var line in lines) w = MathF.Max(w, f.MeasureWidth(line, size));
        float h = size * lines.Length;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float left = -w * col * 0.5f, top = -h * row * 0.5f;
        for (int i = 0; i < lines.Length; i++)
            _glyphs.Text(f, lines[i], new Vector2(left, top + i * size), size, tint);
        float k = UnitsPerPixel * characterSize;
        // the plane's y runs down the lines: the object's -y
        var world = Matrix4x4.CreateScale(k, -k, k) * transform.localToWorldMatrix;
        var pos = transform.position;
        item = new DrawItem(null, 0, mat, world, null, mat.renderQueue, Vector3.Dot(pos - eye, forward))
            { Text = _glyphs, Order = order, LayerBit = 1 << gameObject.layer, SortingOrder = r.sortingOrder };
        return true;
    }
}
