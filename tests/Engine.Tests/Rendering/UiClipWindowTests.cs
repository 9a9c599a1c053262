/*
 * Judges shaders by their output: each test draws one quad through the Raylib backend and reads
 * colours back from a picture of the window. The order is the same in both tests: secure a
 * display, create the engine, build camera, light and quad, step, then take the shot. A shot shows
 * only what was drawn before it, so a change to the material needs another step and another shot.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Under Xvfb: mesh and particle materials with "CLIP_ON_UI" draw only inside their "_Area" rectangle, and
/// the grey programs draw a red quad grey.</summary>
public class UiClipWindowTests
{
    [Theory]
    [InlineData("Unlit/Color")]
    [InlineData("Particles/Additive")]
    [InlineData("Standard")]
    public void A_clipped_quad_draws_only_inside_its_area(string shader)
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, -5);
        RenderSettings.ambientLight = Color.white;
        var quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
        quad.transform.localScale = new Vector3(4, 4, 1);
        var mat = new Material(Shader.Find(shader)) { color = Color.white };
        // The clip needs both the keyword and the rectangle. Here "_Area" runs from (-2, -2) to
        // (0, 2), so of the quad's x range -2 to 2 the point x = -1 is kept and x = 1 is cut.
        mat.EnableKeyword("CLIP_ON_UI");
        // the left half only
        mat.SetVector("_Area", new Vector4(-2, -2, 0, 2));
        quad.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
        e.Step(2);
        var shot = WindowShot.Take(e);
        // The local function reads the captured variable shot, so assigning a new shot later makes
        // the same call read the new picture.
        Color32 At(float x, float y)
        {
            var s = cam.WorldToScreenPoint(new Vector3(x, y, 0));
            return shot!.GetPixel((int)s.X, (int)s.Y);
        }
        Assert.True(At(-1, 0).r > 150, $"inside: {At(-1, 0)}");
        Assert.True(At(1, 0).r < 20, $"outside: {At(1, 0)}");
        // The same point must turn bright once the keyword is off; this shows that the earlier
        // black came from the clip and not from a quad that misses that spot.
        mat.DisableKeyword("CLIP_ON_UI");
        e.Step();
        shot = WindowShot.Take(e);
        Assert.True(At(1, 0).r > 150, $"unclipped: {At(1, 0)}");
    }

    [Theory]
    [InlineData(ShaderDrawMode.Lit, ShaderPrograms.LitGray)]
    [InlineData(ShaderDrawMode.Unlit, ShaderPrograms.UnlitGray)]
    public void The_grey_programs_draw_grey(ShaderDrawMode mode, string program)
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 0, -5);
        RenderSettings.ambientLight = Color.white;
        var quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
        quad.transform.localScale = new Vector3(4, 4, 1);
        quad.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Register("Test_Gray", 2000, mode, program)) { color = new Color(1, 0, 0, 1) };
        e.Step(2);
        var shot = WindowShot.Take(e);
        Color32 c = shot!.GetPixel(160, 120);
        // The floor of 40 rules out the black background, and near-equal channels rule out the
        // material's own red, whose channels lie 255 apart.
        Assert.True(c.r > 40 && Math.Abs(c.r - c.g) < 4 && Math.Abs(c.g - c.b) < 4, $"grey: {c}");
    }
}
