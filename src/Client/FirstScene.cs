using Engine;

namespace Client;

/// <summary>
/// The sample scene of the built content (the program now starts through the start-up sequence): a camera, a light, the ground, a
/// few coloured shapes and a line of text.
/// </summary>
public static class FirstScene
{
    public const string Name = "first";

    public static bool Load()
    {
        // the program's own components may appear in content
        ComponentTypes.RegisterAssembly(typeof(FirstScene).Assembly);
        var packages = Path.Combine(Application.streamingAssetsPath, "AssetBundles");
        var scene = ContentPackages.LoadScene(packages, Name);
        if (!scene.IsValid()) Debug.LogError($"The first scene could not be loaded from '{packages}'");
        return scene.IsValid();
    }
}

/// <summary>One line of text in the top left corner.</summary>
public sealed class CaptionText : MonoBehaviour
{
    public string text = "";
    public float size = 28f;
    public Color color = Color.white;

    void OnGUI() => Graphics2D.DrawText(text, new Vector2(16f, 12f), size, color);
}

static class ContentFolder
{
    /// <summary>The streaming folder beside the program, when the build put one there.</summary>
    public static string? StreamingAssets()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        return Directory.Exists(dir) ? dir : null;
    }
}
