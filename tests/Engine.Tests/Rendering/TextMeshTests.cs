using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Text standing in the world: drawn by the cameras that see its layer, turned with its object and hidden
/// behind what stands in front of it.</summary>
public class TextMeshTests
{
    static TextMesh Text(string text, Vector3 at, float turn = 0f)
    {
        var go = new GameObject(text);
        go.transform.position = at;
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        var t = go.AddComponent<TextMesh>();
        t.font = new Font(FontLocator.Find("DejaVuSansMono.ttf") ?? throw new InvalidOperationException("DejaVu Sans Mono is not installed"));
        t.fontSize = 40;
        t.characterSize = 0.25f;
        t.color = Color.green;
        t.text = "\u2588\u2588\u2588\u2588";
        return t;
    }

    [Fact]
    public void Each_camera_that_sees_the_layer_draws_the_text_in_its_objects_plane()
    {
        using var e = new TestEngine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -5);
        var other = new GameObject("other").AddComponent<Camera>();
        other.cullingMask = 1 << 3;
        var t = Text("hello", new Vector3(1, 2, 0), turn: 90f);
        t.text = "ab\ncd";
        e.Step(2);

        var drawn = Assert.Single(e.Backend.LastWorldText);
        Assert.Same(cam, drawn.camera);
        Assert.Equal(new[] { "ab", "cd" }, drawn.lines.Select(l => l.Text));
        // the plane's x runs along the object's turned x (world +y), its y down the object's y (world +x); 0.1
        // units a pixel at character size 1
        float k = TextMesh.UnitsPerPixel * t.characterSize;
        var along = Vector3.TransformNormal(Vector3.UnitX, drawn.world);
        var down = Vector3.TransformNormal(Vector3.UnitY, drawn.world);
        Assert.True(Vector3.Distance(new Vector3(0, k, 0), along) < 1e-5f, $"along {along}");
        Assert.True(Vector3.Distance(new Vector3(k, 0, 0), down) < 1e-5f, $"down {down}");
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), drawn.world.Translation) < 1e-5f);

        // hidden, disabled or empty: nothing
        t.meshRenderer.enabled = false;
        e.Step();
        Assert.Empty(e.Backend.LastWorldText);
        t.meshRenderer.enabled = true;
        t.enabled = false;
        e.Step();
        Assert.Empty(e.Backend.LastWorldText);
        t.enabled = true;
        t.text = "";
        e.Step();
        Assert.Empty(e.Backend.LastWorldText);
    }

    static Color32 At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.height - 1 - yFromTop);

    static bool Green(Color32 c) => c.g > 150 && c.r < 80;

    [Fact]
    public void The_window_draws_the_text_turned_with_its_object_and_behind_nearer_geometry()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, -5);
        // at the plane z = 0 a unit is about 42 pixels: each text is a bar about 100 long and 42 thick
        Text("turned", new Vector3(-2.5f, 0, 0), turn: 90f);
        Text("behind", new Vector3(1.8f, 0, 0));
        // a red cube between the camera and the second bar's right part
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.transform.position = new Vector3(1.26f, 0, -2f);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.red };
        e.Step(2);
        var shot = WindowShot.Take(e);

        int tx = 160 - 104;
        Assert.True(Green(At(shot, tx, 120 - 35)), "the turned bar reaches up");
        Assert.True(Green(At(shot, tx, 120 + 35)), "the turned bar reaches down");
        Assert.False(Green(At(shot, tx + 35, 120)), "the turned bar does not reach sideways");
        Assert.True(Green(At(shot, 200, 120)), "the second bar beside the cube");
        var hidden = At(shot, 255, 120);
        Assert.True(hidden.r > 200 && hidden.g < 60, $"the cube hides the bar behind it: {hidden.r},{hidden.g},{hidden.b}");
    }
}
