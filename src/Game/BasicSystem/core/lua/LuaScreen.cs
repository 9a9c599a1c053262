using Engine;
using Framework;

/// <summary>
/// The sample scripts' screen: one panel under the UI root's camera with a title and a status line. Showing another
/// screen replaces it.
/// </summary>
public static class LuaScreen
{
    public const string TitleName = "title";
    public const string LineName = "line";
    public const string RoleName = "role", PromptName = "prompt";
    // the widest a line may print before its letters shrink: the reference window less a margin each side
    public const int LineWidth = 1220;

    static GameObject? s_screen;

    /// <summary>The sample page that the command line asked for ("" for the default screen).</summary>
    public static string Sample { get; set; } = "";

    /// <summary>Whether the default run's play-through plays itself (the program's --autoplay).</summary>
    public static bool Autoplay { get; set; }

    /// <summary>The post-processing control of the sample scene's camera; none without the sample scene.</summary>
    public static URPControlBehaviour? Backdrop => s_backdrop ? s_backdrop : null;

    static URPControlBehaviour? s_backdrop;

    public static void SetBackdrop(URPControlBehaviour? control) => s_backdrop = control;

    /// <summary>The effects page's actor and the colour filter on the sample camera; none on other pages.</summary>
    public static NS_Actor.IActor? EffectActor { get; set; }

    /// <summary>The shadows page's walking actor.</summary>
    public static NS_Actor.IActor? ShadowActor { get; set; }

    /// <summary>The skills page's hero and its foe.</summary>
    public static NS_Actor.IActor? SkillHero { get; set; }
    public static NS_Actor.IActor? SkillFoe { get; set; }

    /// <summary>The cameras page's hero, which its script's cameras frame.</summary>
    public static NS_Actor.IActor? CameraHero { get; set; }

    /// <summary>The world page's pillar, which its script makes see-through.</summary>
    public static Engine.GameObject? WorldPillar { get; set; }
    /// <summary>The atmosphere page's walker on the "Hero" layer.</summary>
    public static Engine.Transform? AtmosphereWalker { get; set; }

    public static CameraKenko? Kenko => s_kenko ? s_kenko : null;

    static CameraKenko? s_kenko;

    public static void SetKenko(CameraKenko? kenko) => s_kenko = kenko;

    const int ScreenDepth = 20, TitleSize = 44, LineSize = 26;
    static readonly Vector2 TitleAt = new(0, 50), LineAt = new(0, -20);
    static readonly Color LineColor = new(0.55f, 0.95f, 0.6f, 1f);

    public static void Show(string name, string title, string line)
    {
        if (GameAppInstaller.GetUIRoot() is not { } r || !r) GameAppInstaller.CreateUIRoot();
        var root = GameAppInstaller.GetUIParent()!;
        // the same screen shown again (the fight's end clears the level's lines) keeps its panel and labels, set as
        // new ones stand; any other screen is replaced
        if (s_screen != null && s_screen && Reusable(s_screen, name, root) is (UILabel titleLabel, UILabel lineLabel))
        {
            Set(titleLabel, title, TitleSize, TitleAt, Color.white);
            Fit(Set(lineLabel, line, LineSize, LineAt, LineColor));
            // the role and the prompt stay only until the screen is shown again
            var t = s_screen.transform;
            for (int i = t.childCount - 1; i >= 0; i--)
            {
                var child = t.GetChild(i);
                if (child.name is not (RoleName or PromptName)) continue;
                child.SetParent(null, false);
                Engine.Object.Destroy(child.gameObject);
            }
            return;
        }
        if (s_screen != null) Engine.Object.Destroy(s_screen);
        s_screen = UIScreenKit.AddPanel(root, name, ScreenDepth);
        UIScreenKit.AddLabel(s_screen, TitleName, title ?? "", TitleSize, TitleAt, Color.white);
        Fit(UIScreenKit.AddLabel(s_screen, LineName, line ?? "", LineSize, LineAt, LineColor));
    }

    // the screen's own labels when it holds nothing but what this class puts there, unchanged where scripts could reach
    static (UILabel title, UILabel line)? Reusable(GameObject screen, string name, GameObject parent)
    {
        var t = screen.transform;
        if (screen.name != name || !screen.activeSelf || !ReferenceEquals(t.parent, parent.transform)) return null;
        if (screen.GetComponent<UIPanel>() is not { } panel || panel.depth != ScreenDepth || panel.alpha != 1f) return null;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).name is not (TitleName or LineName or RoleName or PromptName)) return null;
        if (t.Find(TitleName)?.GetComponent<UILabel>() is not { } title || t.Find(LineName)?.GetComponent<UILabel>() is not { } line) return null;
        return (title, line);
    }

    // a label set as the kit makes one (its colour sets its alpha too)
    static UILabel Set(UILabel label, string? text, int size, Vector2 at, Color color)
    {
        label.transform.localPosition = new Vector3(at.X, at.Y, 0);
        label.fontSize = size;
        label.color = color;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.text = text ?? "";
        return label;
    }

    // one line within the window: a longer text prints smaller instead of running off both edges
    static void Fit(UILabel label)
    {
        label.maxLineCount = 1;
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        Refit(label);
        if (s_screen != null && s_screen.GetComponent<LineFit>() == null) s_screen.AddComponent<LineFit>();
    }

    static bool Fitted(UILabel label) => label.maxLineCount == 1 && label.overflowMethod == UILabel.Overflow.ShrinkContent;

    static void Refit(UILabel label) => label.SetDimensions(FitWidth(label), (int)MathF.Ceiling(label.fontSize * 1.4f));

    /// <summary>The widest a fitted line prints where it stands: the reference window's less a margin each side, or
    /// less when the window shows fewer UI units across (a window resized narrower than the reference's shape).</summary>
    internal static int FitWidth(UILabel label)
    {
        var root = label.GetComponentInParent<UIRoot>();
        float height = root != null ? root.activeHeight : 720f;
        float half = height * Math.Max(1, Screen.width) / Math.Max(1, Screen.height) / 2f;
        float room = 2f * (half - MathF.Abs(label.transform.localPosition.X)) - (1280 - LineWidth);
        return (int)Math.Clamp(room, 100f, LineWidth);
    }

    static readonly string[] s_fittedNames = [LineName, RoleName, PromptName];

    /// <summary>Keeps the screen's one-line labels within the window when it is resized.</summary>
    sealed class LineFit : MonoBehaviour
    {
        int _width, _height;

        void LateUpdate()
        {
            if (Screen.width == _width && Screen.height == _height) return;
            _width = Screen.width;
            _height = Screen.height;
            foreach (var name in s_fittedNames)
                if (transform.Find(name)?.GetComponent<UILabel>() is { } label && Fitted(label)) Refit(label);
        }
    }

    /// <summary>
    /// Two lines under the status line that stay until the screen is replaced: the role (e.g. the role list's) and a
    /// prompt of what to press; "" leaves a line empty.
    /// </summary>
    public static void SetPrompt(string role, string prompt)
    {
        if (s_screen == null) return;
        Set(RoleName, role, 28, -70, new Color(0.95f, 0.95f, 1f, 1f));
        Set(PromptName, prompt, 28, -115, new Color(1f, 0.85f, 0.4f, 1f));

        static void Set(string name, string text, int size, float y, Color color)
        {
            var label = s_screen!.transform.Find(name)?.GetComponent<UILabel>();
            if (label == null)
            {
                label = UIScreenKit.AddLabel(s_screen, name, "", size, new Vector2(0, y), color);
                Fit(label);
            }
            label.text = text ?? "";
        }
    }

    public static void SetLine(string line)
    {
        var label = s_screen?.transform.Find(LineName)?.GetComponent<UILabel>();
        if (label != null) label.text = line ?? "";
    }

    /// <summary>The status line from characters: an unchanged line costs nothing, a changed one no string.</summary>
    public static void SetLineText(ReadOnlySpan<char> line)
    {
        var label = s_screen?.transform.Find(LineName)?.GetComponent<UILabel>();
        label?.SetText(line);
    }

    /// <summary>The title's opacity (0 hides it), so that a page can fade it once its moment is over.</summary>
    public static void SetTitleAlpha(float alpha)
    {
        if (s_screen?.transform.Find(TitleName)?.GetComponent<UILabel>() is { } label) label.alpha = Mathf.Clamp01(alpha);
    }

    /// <summary>Moves the title (UI units from the screen's centre) and sizes its text (0 keeps the size).</summary>
    public static void PlaceTitle(float x, float y, int size) => Place(TitleName, x, y, size);

    /// <summary>Moves the status line (UI units from the screen's centre) and sizes its text, e.g. to an edge out of the way.</summary>
    public static void PlaceLine(float x, float y, int size) => Place(LineName, x, y, size);

    static void Place(string name, float x, float y, int size)
    {
        if (s_screen?.transform.Find(name)?.GetComponent<UILabel>() is not { } label) return;
        label.transform.localPosition = new Vector3(x, y, 0);
        if (size > 0) label.fontSize = size;
        // a line moved aside keeps within the window's edge on that side
        if (Fitted(label)) Refit(label);
    }

    public static GameObject? Current => s_screen;

    /// <summary>Places an object template of the resources in the scene; none (logged) when it cannot be loaded.</summary>
    public static GameObject? Place(string path)
    {
        GameObject? template = null;
        try
        {
            Zorv.ResourceSys.ResourceManager.Instance?.LoadSync(path, out template);
        }
        catch (Exception e)
        {
            ReleaseLogger.LogError("LuaScreen", 1, "Admin", "Template {0} could not be loaded: {1}", path, e.Message);
            return null;
        }
        if (template == null)
        {
            ReleaseLogger.LogError("LuaScreen", 1, "Admin", "No template {0}", path);
            return null;
        }
        return Engine.Object.Instantiate(template);
    }
}
