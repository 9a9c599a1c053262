using Engine;

/// <summary>
/// What the sample scripts' scenario screens draw with (a sample, not the game's screens): a full-screen colour fading
/// from one alpha to another, a subtitle line, a boss name, and a movie's stand-in still with its skip key. It draws
/// over every camera, the hidden UI's included.
/// </summary>
public static class SampleScenarioScreen
{
    sealed class Painter : MonoBehaviour
    {
        void OnGUI() => Draw();
    }

    static Painter? s_painter;
    static float s_from, s_to, s_duration, s_start;
    static bool s_fading, s_keep;
    static Color s_color = Color.black;
    static string s_subtitle = "", s_boss = "", s_bossInfo = "", s_still = "";

    static void Ensure()
    {
        if (s_painter != null && s_painter) return;
        var go = new GameObject("sample_scenario_screen");
        Engine.Object.DontDestroyOnLoad(go);
        s_painter = go.AddComponent<Painter>();
    }

    /// <summary>A fade of the colour from alpha <paramref name="from"/> to <paramref name="to"/>; kept at its end when asked, else gone.</summary>
    public static void Fade(double from, double to, double duration, bool keep, Color color)
    {
        Ensure();
        s_from = (float)from;
        s_to = (float)to;
        s_duration = (float)Math.Max(0, duration);
        s_keep = keep;
        // a colour left unset means black
        s_color = color.a <= 0f && color.r <= 0f && color.g <= 0f && color.b <= 0f ? Color.black : color;
        s_start = Time.time;
        s_fading = true;
    }

    /// <summary>The fade's alpha now (0 without a fade).</summary>
    public static float FadeAlpha
    {
        get
        {
            if (!s_fading) return 0f;
            float t = s_duration <= 0f ? 1f : Math.Clamp((Time.time - s_start) / s_duration, 0f, 1f);
            if (t >= 1f && !s_keep) return 0f;
            return s_from + (s_to - s_from) * t;
        }
    }

    public static void Subtitle(string text)
    {
        Ensure();
        s_subtitle = text ?? "";
    }

    public static void BossName(string name, string info)
    {
        Ensure();
        s_boss = name ?? "";
        s_bossInfo = info ?? "";
    }

    public static void Still(string fileName)
    {
        Ensure();
        s_still = fileName ?? "";
    }

    /// <summary>Whether the still's skip key went down this frame.</summary>
    public static bool SkipPressed() => Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Escape);

    static void Draw()
    {
        float w = Screen.width, h = Screen.height;
        if (s_still.Length > 0)
        {
            Graphics2D.DrawRect(new Rect(0, 0, w, h), Color.black);
            Graphics2D.DrawText("movie: " + s_still, new Vector2(w * 0.3f, h * 0.45f), 32f, Color.white);
            Graphics2D.DrawText("Space: skip", new Vector2(w * 0.3f, h * 0.55f), 24f, new Color(0.8f, 0.8f, 0.8f, 1f));
        }
        if (s_boss.Length > 0)
        {
            Graphics2D.DrawText(s_boss, new Vector2(w * 0.35f, h * 0.12f), 48f, new Color(1f, 0.8f, 0.3f, 1f));
            if (s_bossInfo.Length > 0) Graphics2D.DrawText(s_bossInfo, new Vector2(w * 0.35f, h * 0.12f + 56f), 24f, Color.white);
        }
        if (s_subtitle.Length > 0)
        {
            Graphics2D.DrawRect(new Rect(0, h - 120f, w, 80f), new Color(0f, 0f, 0f, 0.6f));
            Graphics2D.DrawText(s_subtitle, new Vector2(w * 0.2f, h - 100f), 36f, Color.white);
        }
        float a = FadeAlpha;
        if (a > 0f) Graphics2D.DrawRect(new Rect(0, 0, w, h), new Color(s_color.r, s_color.g, s_color.b, Math.Clamp(a, 0f, 1f)));
    }
}
