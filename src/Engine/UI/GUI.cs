using System.Numerics;

namespace Engine;

/// <summary>
/// Immediate-mode drawing for developer overlays: called from <c>OnGUI</c>, drawn over the frame. Text may carry the
/// rich-text size tag "&lt;size=n&gt;...&lt;/size&gt;"; other tags are shown as they stand.
/// </summary>
public static class GUI
{
    public const float DefaultFontSize = 14f;

    public static Color color = Color.white;

    /// <summary>The drawing depth of what follows (lower draws on top); kept for callers that set and restore it.</summary>
    public static int depth;

    /// <summary>Draws a texture stretched over a rectangle (top-left origin).</summary>
    public static void DrawTexture(Rect position, Texture? image) => Graphics2D.DrawTexture(position, image, color);

    // the parsed form of each label text; texts that change every frame make new entries, so it is bounded
    static readonly Dictionary<string, (string text, float size)> s_parsed = new(StringComparer.Ordinal);

    public static void Label(Rect position, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        var (body, size) = Parse(text);
        Graphics2D.DrawText(body, new Vector2(position.x, position.y), size, color);
    }

    /// <summary>
    /// Draws characters that stay unchanged until the frame is drawn (a figure written into a held buffer), at the
    /// default size; no size tag is read.
    /// </summary>
    public static void Label(Rect position, ReadOnlyMemory<char> text)
    {
        if (text.IsEmpty) return;
        Graphics2D.DrawText(text, new Vector2(position.x, position.y), DefaultFontSize, color);
    }

    /// <summary>Draws a button and answers whether it was clicked this frame.</summary>
    public static bool Button(Rect position, string? text)
    {
        Graphics2D.DrawRect(position, new Color(0.2f, 0.2f, 0.2f, 0.8f));
        if (!string.IsNullOrEmpty(text))
        {
            var (body, size) = Parse(text);
            Graphics2D.DrawText(body, new Vector2(position.x + 4f, position.y + Math.Max(0f, (position.height - size) * 0.5f)), size, color);
        }
        if (!Input.GetMouseButtonDown(0)) return false;
        var m = Input.mousePosition;
        // the mouse counts from the bottom of the screen, the layout from the top
        return position.Contains(new Vector2(m.X, Screen.height - m.Y));
    }

    /// <summary>The text without its size tag, and the size it asks for.</summary>
    internal static (string text, float size) Parse(string text)
    {
        if (s_parsed.TryGetValue(text, out var hit)) return hit;
        var result = (text, DefaultFontSize);
        const string open = "<size=";
        if (text.StartsWith(open, StringComparison.Ordinal))
        {
            int close = text.IndexOf('>');
            if (close > open.Length && int.TryParse(text.AsSpan(open.Length, close - open.Length), out int n) && n > 0)
            {
                string body = text[(close + 1)..];
                if (body.EndsWith("</size>", StringComparison.Ordinal)) body = body[..^"</size>".Length];
                result = (body, n);
            }
        }
        if (s_parsed.Count >= 256) s_parsed.Clear();
        s_parsed[text] = result;
        return result;
    }

    /// <summary>Height of one line of text at a size.</summary>
    internal static float LineHeight(float size) => MathF.Ceiling(size * 1.25f);
}

/// <summary>Immediate-mode labels in the automatic flow: one under the other from the top left, anew each frame.</summary>
public static class GUILayout
{
    static int s_frame = -1;
    static float s_y;

    public static void Label(string? text)
    {
        int frame = Time.frameCount;
        if (frame != s_frame)
        {
            s_frame = frame;
            s_y = 0f;
        }
        if (string.IsNullOrEmpty(text)) return;
        var (_, size) = GUI.Parse(text);
        GUI.Label(new Rect(4f, s_y, Screen.width, GUI.LineHeight(size)), text);
        s_y += GUI.LineHeight(size);
    }

    /// <summary>Characters that stay unchanged until the frame is drawn, at the default size, in the flow.</summary>
    public static void Label(ReadOnlyMemory<char> text)
    {
        int frame = Time.frameCount;
        if (frame != s_frame)
        {
            s_frame = frame;
            s_y = 0f;
        }
        if (text.IsEmpty) return;
        float height = GUI.LineHeight(GUI.DefaultFontSize);
        GUI.Label(new Rect(4f, s_y, Screen.width, height), text);
        s_y += height;
    }
}
