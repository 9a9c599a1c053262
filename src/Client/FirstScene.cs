using Engine;

namespace Client;

/// <summary>
/// The scene shown until the start-up sequence exists: a camera, a light, the ground, a few coloured shapes and a
/// line of text.
/// </summary>
public static class FirstScene
{
    public const string Name = "Start";
    public const string Caption = "Client 客户端";

    public static void Load()
    {
        SceneManager.AddSource(new CodeSceneSource().Add(Name, Build));
        SceneManager.LoadScene(Name);
    }

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.18f, 0.22f, 0.3f, 1f);
        camera.fieldOfView = 50f;
        cam.transform.position = new Vector3(0f, 3f, -7f);
        cam.transform.LookAt(new Vector3(0f, 0.5f, 0f));

        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);

        var ground = Shape(PrimitiveType.Plane, "Ground", Vector3.Zero, new Color(0.35f, 0.5f, 0.3f, 1f));
        ground.transform.localScale = new Vector3(2f, 1f, 2f);
        Shape(PrimitiveType.Cube, "Cube", new Vector3(0f, 0.5f, 0f), new Color(0.85f, 0.15f, 0.1f, 1f));
        Shape(PrimitiveType.Sphere, "Sphere", new Vector3(-2.2f, 0.5f, 0.5f), new Color(0.95f, 0.8f, 0.2f, 1f));
        Shape(PrimitiveType.Cylinder, "Cylinder", new Vector3(2.2f, 1f, 0.5f), new Color(0.2f, 0.4f, 0.9f, 1f));

        new GameObject("Caption").AddComponent<CaptionText>().text = Caption;
    }

    static GameObject Shape(PrimitiveType type, string name, Vector3 position, Color color)
    {
        var go = GameObject.CreatePrimitive(type);
        go.name = name;
        go.transform.position = position;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = color };
        return go;
    }
}

/// <summary>One line of text in the top left corner.</summary>
public sealed class CaptionText : MonoBehaviour
{
    public string text = "";
    public float size = 28f;

    void OnGUI() => Graphics2D.DrawText(text, new Vector2(16f, 12f), size, Color.white);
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
