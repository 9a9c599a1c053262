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
/// Text standing in the world: drawn each frame at its object's position as seen by the main camera, in its
/// renderer's material colour tinted by <see cref="color"/>. It needs a <see cref="MeshRenderer"/> and adds one.
/// </summary>
public sealed class TextMesh : MonoBehaviour
{
    public string text = "";
    /// <summary>The font; the system UI font when none.</summary>
    public Font? font;
    /// <summary>Pixel size of the glyphs on screen at character size 1.</summary>
    public int fontSize = 16;
    public float characterSize = 1f;
    public Color color = Color.white;
    public TextAnchor anchor = TextAnchor.MiddleCenter;

    MeshRenderer? _renderer;

    public MeshRenderer meshRenderer
    {
        get
        {
            if (_renderer is null || !_renderer) _renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
            return _renderer;
        }
    }

    void Awake() => _ = meshRenderer;

    void OnGUI()
    {
        if (string.IsNullOrEmpty(text)) return;
        var r = meshRenderer;
        if (!r.enabled) return;
        var cam = Camera.main;
        if (cam is null) return;
        var p = cam.WorldToScreenPoint(transform.position);
        if (p.Z < 0f) return;
        var f = font ?? Font.Default;
        if (f is null) return;
        float size = Math.Max(1f, fontSize * characterSize);
        var tint = color;
        var mat = r.sharedMaterial;
        if (mat is not null && mat.HasProperty("_Color")) tint *= mat.color;
        var lines = text.Split('\n');
        float w = 0;
        foreach (var line in lines) w = MathF.Max(w, f.MeasureWidth(line, size));
        float h = size * lines.Length;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        // screen points count from the bottom; the overlay from the top
        float left = p.X - w * col * 0.5f, top = Screen.height - p.Y - h * row * 0.5f;
        for (int i = 0; i < lines.Length; i++)
            Graphics2D.DrawText(lines[i], new Vector2(left, top + i * size), size, tint, f);
    }
}
