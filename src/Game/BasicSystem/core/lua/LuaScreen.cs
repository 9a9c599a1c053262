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

    public static void Show(string name, string title, string line)
    {
        if (s_screen != null) Engine.Object.Destroy(s_screen);
        if (GameAppInstaller.GetUIRoot() is not { } r || !r) GameAppInstaller.CreateUIRoot();
        var root = GameAppInstaller.GetUIParent()!;
        s_screen = UIScreenKit.AddPanel(root, name, 20);
        UIScreenKit.AddLabel(s_screen, TitleName, title ?? "", 44, new Vector2(0, 50), Color.white);
        UIScreenKit.AddLabel(s_screen, LineName, line ?? "", 26, new Vector2(0, -20), new Color(0.55f, 0.95f, 0.6f, 1f));
    }

    public static void SetLine(string line)
    {
        var label = s_screen?.transform.Find(LineName)?.GetComponent<UILabel>();
        if (label != null) label.text = line ?? "";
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
