/*
 * Checks on real pixels that the character and after-image shaders from the content turn grey and
 * get their colour back. Two red balls, one per shader, stand side by side under a single
 * UIModelGray, seen by an orthographic camera on black. The local Probe function draws a frame and
 * reads the middle of each ball, and the test calls it before the switch, after it and after
 * switching back.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.ui.effects;

/// <summary>Under Xvfb: the content's character and after-image shaders have grey variants that draw grey.</summary>
public sealed class UIModelGrayWindowTests
{
    [Fact]
    public void A_character_and_its_after_image_draw_grey_and_then_in_colour_again()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        using var e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        // The shader programs and the content are in place before the Shader.Find calls below ask
        // for shaders by name.
        GameShaderPrograms.EnsureRegistered();
        ContentFolder.Mount(RepoPaths.Content);
        // The scene has no light of its own, so white ambient light is there to make the lit ball
        // show its colour.
        RenderSettings.ambientLight = Color.white;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographic = true;
        // Half the view height is 2 units, so 4 units fill 240 pixels and one unit is 60. The
        // balls at -1 and 1 land on x = 100 and 220, about 72 pixels across.
        cam.orthographicSize = 2f;
        cam.transform.position = new Vector3(0, 0, -5);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;

        var model = new GameObject("model");
        var body = Ball(model, -1f, new Material(Shader.Find("Zorv/Character")) { color = Color.red });
        var ghost = new Material(Shader.Find("Actor/Character/GhostEffect"));
        ghost.SetColor("_Emissive", Color.red);
        ghost.SetTexture("_GhostTex", Texture2D.blackTexture);
        ghost.SetFloat("_AllPower", 1f);
        ghost.SetFloat("_Alpha", 1f);
        Ball(model, 1f, ghost);
        var gray = model.AddComponent<UIModelGray>();

        // Steps first, so a switch made just before the call is in the picture.
        Color32[] Probe()
        {
            e.Step();
            var shot = WindowShot.Take(e);
            // the balls' middles, one unit (60 pixels) either side of the centre
            return new Color32[] { shot!.GetPixel(160 - 60, 120), shot.GetPixel(160 + 60, 120) };
        }

        Assert.All(Probe(), c => Assert.True(c.r > 120 && c.g < 40 && c.b < 40, $"red: {c}"));
        gray.SwitchModelGray(true);
        Assert.Equal("Zorv/Character_Gray", body.material!.shader.name);
        // The black background also has equal channels, so red must exceed 20 to show that a ball
        // was really drawn. The channels may differ by up to 3 levels.
        Assert.All(Probe(), c => Assert.True(c.r > 20 && Math.Abs(c.r - c.g) < 4 && Math.Abs(c.g - c.b) < 4, $"grey: {c}"));
        gray.SwitchModelGray(false);
        Assert.All(Probe(), c => Assert.True(c.r > 120 && c.g < 40 && c.b < 40, $"red again: {c}"));
        Assert.Empty(e.Log.Errors);
    }

    /// <summary>
    /// The model stays at the origin, so the world position set after parenting is also the place
    /// within the model. The given material replaces the primitive's own.
    /// </summary>
    static MeshRenderer Ball(GameObject model, float x, Material mat)
    {
        var ball = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        ball.transform.SetParent(model.transform, false);
        ball.transform.position = new Vector3(x, 0, 0);
        ball.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        var r = ball.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = mat;
        return r;
    }
}
