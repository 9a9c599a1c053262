/*
 * Draws through the raylib backend in a real window and checks the result in three ways: by pixels
 * of a window shot, by the draw log, and by the bytes a warm frame allocates. The tests first make
 * sure of a display, then build a small scene on an engine of their own and step it. LitPair and
 * LoggedFrame are the shared scene and recording helpers. The log goes through a static field, so
 * a recording has to be closed before other frames run.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Backends;

public class RaylibBackendTests
{
    /// <summary>
    /// GetPixel counts rows from the bottom while the tests count from the top: in a 240-pixel
    /// shot, row 20 from the top is row 219.
    /// </summary>
    static Color32 At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.height - 1 - yFromTop);

    /// <summary>
    /// Compares red, green and blue within the tolerance and leaves alpha out. A failure prints
    /// both colours.
    /// </summary>
    static void Close(Color32 expected, Color32 actual, int tolerance = 12)
        => Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance,
            $"expected {expected.r},{expected.g},{expected.b}, got {actual.r},{actual.g},{actual.b}");

    [Fact]
    public void Draws_a_known_scene_where_the_camera_sees_it()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        Assert.True(e.Host.Backend.HasWindow);

        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
        cam.transform.position = new Vector3(0, 0, -5);
        var light = new GameObject("sun").AddComponent<Light>();
        light.type = LightType.Directional;
        light.transform.rotation = Rotation.Euler(0, 0, 0);

        // an unlit red cube in the middle, a lit white cube on the right (+X is right on screen)
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.red };
        var lit = GameObject.CreatePrimitive(PrimitiveType.Cube);
        lit.transform.position = new Vector3(2.5f, 0, 0);
        lit.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = Color.white };
        new GameObject("ui").AddComponent<GreenSquare>();

        e.Step(2);
        var shot = WindowShot.Take(e);
        Assert.Equal((320, 240), (shot!.width, shot.height));

        Close(new Color32(255, 0, 0, 255), At(shot, 160, 120));
        // Row 230 is near the bottom edge, below the cube, so only the camera's background shows.
        Close(new Color32(0, 0, 255, 255), At(shot, 160, 230));
        Close(new Color32(0, 255, 0, 255), At(shot, 20, 20));
        // the light shines along +Z onto the face the camera sees: brighter than ambient alone
        var right = At(shot, 160 + 95, 120);
        // Equal red and green mean the white material was lit without a tint, and a value over 200
        // that the directional light reached it.
        Assert.True(right.r > 200 && right.r == right.g, $"lit cube: {right.r},{right.g},{right.b}");
        // nothing on the left
        Close(new Color32(0, 0, 255, 255), At(shot, 160 - 95, 120));
    }

    [Fact]
    public void A_mesh_and_a_texture_sent_to_the_device_ahead_draw_as_ones_sent_at_their_first_draw()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 1f, 1f);
        cam.transform.position = new Vector3(0, 0, -5);
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        var filter = cube.GetComponent<MeshFilter>()!;
        var mesh = new Mesh { name = "ahead" };
        mesh.SetVertices(filter.sharedMesh!.vertices);
        mesh.SetTriangles(filter.sharedMesh.triangles, 0);
        filter.sharedMesh = mesh;
        var tex = new Texture2D(2, 2);
        // With every texel red, the colour at the centre depends only on the texture being used,
        // not on where it is sampled.
        tex.SetPixels32(Enumerable.Repeat(new Color32(255, 0, 0, 255), 4).ToArray());
        tex.Apply();
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Texture")) { mainTexture = tex };
        mesh.SetUVs(0, filter.sharedMesh.uv);
        // UploadNow fills BackendData before any frame has run. The references kept below then
        // show whether drawing reuses those copies or makes new ones.
        mesh.UploadNow();
        tex.UploadNow();
        var made = Assert.IsType<RaylibMesh>(mesh.BackendData);
        var sent = tex.BackendData;
        Assert.NotNull(sent);
        e.Step(2);
        // the copies made ahead are the ones drawn
        Assert.Same(made, mesh.BackendData);
        Assert.Same(sent, tex.BackendData);
        var shot = WindowShot.Take(e);
        Close(new Color32(255, 0, 0, 255), At(shot!, 160, 120));
        Close(new Color32(0, 0, 255, 255), At(shot!, 160, 230));
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void A_program_variant_is_found_again_by_its_keywords_in_any_order_and_a_material_back_on_them_gets_it()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 64, height: 64, backend: new RaylibBackend());
        using var programs = new RaylibPrograms();
        var plain = programs.Get(ShaderPrograms.Lit, new List<string>(), ShaderDrawMode.Lit);
        // The keywords are given as _B, _A but sorted in the key, so either order leads to one
        // cached program. Without the sorting, the same variant would be built once per order.
        var both = programs.Get(ShaderPrograms.Lit, new List<string> { "_B", "_A" }, ShaderDrawMode.Lit);
        Assert.Equal(ShaderPrograms.Lit, plain.Key);
        Assert.Equal(ShaderPrograms.Lit + "|_A _B", both.Key);
        Assert.Same(both, programs.Get(ShaderPrograms.Lit, new List<string> { "_A", "_B" }, ShaderDrawMode.Lit));
        Assert.Same(plain, programs.Get(ShaderPrograms.Lit, new List<string>(), ShaderDrawMode.Lit));
        // a material that a death's dissolve switches to a keyword and back
        var m = new Material(Shader.Find("Standard"));
        var first = programs.For(m);
        m.EnableKeyword("_A");
        m.EnableKeyword("_B");
        // For derives the variant from the material's shader and its enabled keywords, and so ends
        // at the same cached object as the direct Get calls.
        Assert.Same(both, programs.For(m));
        m.DisableKeyword("_A");
        m.DisableKeyword("_B");
        Assert.Same(first, programs.For(m));
        Assert.Empty(e.Log.Errors);
    }

    /// <summary>
    /// Builds a camera, one directional light and two white cubes 1.5 to each side of the centre,
    /// each with a material of its own. The caller owns the returned engine and must dispose it.
    /// </summary>
    static TestEngine LitPair(out GameObject left, out GameObject right)
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        Assert.True(e.Host.Backend.HasWindow);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -5);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        left = GameObject.CreatePrimitive(PrimitiveType.Cube);
        left.transform.position = new Vector3(-1.5f, 0, 0);
        right = GameObject.CreatePrimitive(PrimitiveType.Cube);
        right.transform.position = new Vector3(1.5f, 0, 0);
        foreach (var go in new[] { left, right }) go.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = Color.white };
        return e;
    }

    /// <summary>The draw log of the engine's next frame.</summary>
    internal static RaylibDrawLog LoggedFrame(TestEngine e)
    {
        var log = new RaylibDrawLog();
        // Current is static, and the backend writes to whatever log it holds. The finally block
        // clears it even when the step throws, or later frames would go on filling this log.
        RaylibDrawLog.Current = log;
        try
        {
            e.Step();
        }
        finally
        {
            RaylibDrawLog.Current = null;
        }
        return log;
    }

    [Fact]
    public void A_frame_written_down_holds_each_draw_and_the_values_its_program_was_given()
    {
        using var e = LitPair(out var left, out var right);
        e.Step();
        var log = LoggedFrame(e);
        var draws = log.Steps.Where(s => s.Op == RaylibDrawLog.Op.Draw).ToList();
        // raylib takes the transform transposed; the cubes are drawn where they stand, each once
        var places = draws.Select(d => Matrix4x4.Transpose(d.M1).Translation).ToList();
        Assert.Equal(2, places.Count);
        Assert.Contains(places, p => Vector3.Distance(p, left.transform.position) < 1e-4f);
        Assert.Contains(places, p => Vector3.Distance(p, right.transform.position) < 1e-4f);
        // the one light reached the draws' program before they ran
        var shader = draws[0].Shader;
        // The log keeps uniforms by location number, not by name, so the name has to be resolved
        // for the very shader that drew.
        int loc = Raylib_cs.Raylib.GetShaderLocation(shader, "lightCount");
        int first = log.Steps.IndexOf(draws[0]);
        // Steps are in the order they were issued. The last write to this location ahead of the
        // first draw is therefore the value the draw saw, and Offset says where its bytes lie in
        // the log.
        var count = log.Steps.Take(first).Last(s => s.Op == RaylibDrawLog.Op.Uniform && s.Shader.Id == shader.Id && s.A == loc);
        Assert.Equal(1, BitConverter.ToInt32(log.Bytes, count.Offset));
        // a frame with no log kept writes nothing
        log.Clear();
        // LoggedFrame has already cleared Current, so this step must leave the emptied log as it
        // is.
        e.Step();
        Assert.Empty(log.Steps);
    }

    [Fact]
    public void A_lit_frame_allocates_nothing_once_warm()
    {
        using var e = LitPair(out _, out _);
        e.Step(10);
        // This has to come before the first reading, or allocations of code still being recompiled
        // would be counted.
        UntilCompiled(e);
        // The counter covers this thread alone, so work on other threads does not disturb it. The
        // expected difference is exactly 0: a single boxed value in one of the 20 frames would
        // fail the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Step(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // warm means the runtime has finished recompiling the frame's hot methods: until then a frame may run an
    // instrumented copy that boxes what the optimised code does not
    static void UntilCompiled(TestEngine e)
    {
        // Two watches run side by side. The first restarts whenever a method was compiled, so the
        // loop ends after 300 ms without one. The second never restarts and ends the wait after 10
        // s even if compiling goes on, without failing.
        var quiet = System.Diagnostics.Stopwatch.StartNew();
        var cap = System.Diagnostics.Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (quiet.ElapsedMilliseconds < 300 && cap.ElapsedMilliseconds < 10_000)
        {
            e.Step();
            // The count is for the whole process, so compiling done for other code also prolongs
            // the wait.
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet.Restart();
            }
        }
    }

    /// <summary>
    /// Covers pixels 10 to 40 from the top left in both directions, which is why the scene test
    /// looks for green at (20, 20).
    /// </summary>
    sealed class GreenSquare : MonoBehaviour
    {
        void OnGUI() => Graphics2D.DrawRect(new Rect(10, 10, 30, 30), Color.green);
    }
}
