using System.Numerics;

namespace Engine;

/// <summary>A retained text element of the engine's own UI: drawn every frame at a screen position until changed.</summary>
public sealed class Text : MonoBehaviour
{
    public string text = "";
    public float fontSize = GUI.DefaultFontSize;
    public Color color = Color.white;
    /// <summary>Top left, in pixels from the screen's top left.</summary>
    public Vector2 position = new(4f, 4f);

    void OnGUI()
    {
        if (string.IsNullOrEmpty(text)) return;
        Graphics2D.DrawText(text, position, fontSize, color);
    }
}
