/*
 * Renders small scenes through the windowed backend and compares single pixels of the result with
 * colours worked out by hand. A test opens an engine with Window, builds its scene from
 * SceneCamera, Shape and UIKit, and calls Shot, which steps a frame and captures it; At then picks
 * a pixel and Close compares it. The probe positions follow from the window size and the cameras'
 * orthographic size, so a change to either moves the expected edges. RenderTexture.active and the
 * Shader globals are static state shared by the calls of a test, which makes the order of those
 * calls matter. The two nested components hook into the pipeline to alter the picture during a
 * frame.
 */
using Engine.Tests.UI;
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>Pixel probes of the window backend under Xvfb: 320x240, one UI unit per pixel with the origin at the
/// centre; scene cameras are orthographic with 60 pixels per unit.</summary>
public class PipelineWindowTests
{
    /// <summary>
    /// At an orthographic size of 2 the 240 rows cover 4 units, which gives the 60 pixels per unit
    /// behind the probe positions. A scene x of 1.2 therefore lands at 160 + 72 = 232.
    /// </summary>
    const int W = 320, H = 240;

    /// <summary>
    /// GetPixel counts rows from the bottom while the probes count from the top, so the row is
    /// flipped: yFromTop 0 reads row 239 of a 240-row shot.
    /// </summary>
    static Color32 At(Texture2D shot, int x, int yFromTop) => shot.GetPixel(x, shot.height - 1 - yFromTop);

    /// <summary>
    /// Compares red, green and blue separately, each within the tolerance; alpha is not looked at,
    /// so an expected alpha of 255 asserts nothing.
    /// </summary>
    static void Close(Color32 expected, Color32 actual, string where, int tolerance = 12)
        => Assert.True(Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance,
            $"{where}: expected {expected.r},{expected.g},{expected.b}, got {actual.r},{actual.g},{actual.b}");

    /// <summary>
    /// The caller owns the engine and disposes it with a using declaration.
    /// </summary>
    static TestEngine Window()
    {
        // Ensure hands back null when a display is ready and otherwise the reason, which becomes
        // the failure message: without a display these tests fail instead of being skipped.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        var e = new TestEngine(width: W, height: H, backend: new RaylibBackend());
        // Guards the probes: they would mean nothing if the engine had come up without a window.
        Assert.True(e.Host.Backend.HasWindow);
        return e;
    }

    /// <summary>
    /// Advances the engine by one frame before capturing, so changes to the scene show only in the
    /// next Shot, and calling it twice renders two frames.
    /// </summary>
    static Texture2D Shot(TestEngine e)
    {
        e.Step();
        var shot = WindowShot.Take(e);
        return shot!;
    }

    /// <summary>
    /// The default mask of 1 shows layer 0 alone, the layer Shape uses by default. Cameras with a
    /// lower depth draw first, which matters when one camera's output is another's texture.
    /// </summary>
    static Camera SceneCamera(string name, Color background, int mask = 1, float depth = 0)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 2f;
        cam.transform.position = new Vector3(0, 0, -5);
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.cullingMask = mask;
        cam.depth = depth;
        return cam;
    }

    /// <summary>
    /// The scale is in units, so a quad of scale 2 is 120 pixels wide on the main cameras. Objects
    /// on a layer other than 0 need a camera whose mask includes that layer.
    /// </summary>
    static GameObject Shape(PrimitiveType type, Vector3 at, Vector3 scale, Material m, int layer = 0)
    {
        var go = GameObject.CreatePrimitive(type);
        go.layer = layer;
        go.transform.position = at;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        return go;
    }

    static Material Unlit(Color c, string shader = "Unlit/Color") => new(Shader.Find(shader)) { color = c };

    /// <summary>An immediate quad over the left half of the active target.</summary>
    static void PaintLeftHalf(Material m)
    {
        // LoadOrtho replaces the matrices so that 0..1 spans the target whatever its size, and the
        // push and pop keep that change from reaching later drawing. SetPass has to come before
        // Begin, since it selects the material the vertices are drawn with.
        GL.PushMatrix();
        GL.LoadOrtho();
        m.SetPass(0);
        GL.Begin(GL.QUADS);
        GL.Vertex3(0, 0, 0);
        GL.Vertex3(0, 1, 0);
        GL.Vertex3(0.5f, 1, 0);
        GL.Vertex3(0.5f, 0, 0);
        GL.End();
        GL.PopMatrix();
    }

    /// <summary>
    /// Follows one texture, red above green, through four ways of showing or copying it. A vertical
    /// flip in any of them would swap the two colours at the probes.
    /// </summary>
    [Fact]
    public void A_render_texture_shows_the_right_way_up_on_a_quad_on_a_UI_texture_and_through_ReadPixels()
    {
        using var e = Window();
        // the texture: red over its top half, green below
        var rt = new RenderTexture(64, 64, 24) { name = "probe" };
        // Depth -1 puts this camera before the main one, so the texture is filled by the time the
        // quad samples it. Layer 8 keeps the red cube out of the main view. The square target
        // shows 4 x 4 units, and a cube 4 wide and 2 high centred at y = 1 covers just the top
        // half.
        var rtCam = SceneCamera("rt camera", Color.green, mask: 1 << 8, depth: -1);
        rtCam.targetTexture = rt;
        Shape(PrimitiveType.Cube, new Vector3(0, 1, 0), new Vector3(4, 2, 1), Unlit(Color.red), layer: 8);

        SceneCamera("main", Color.blue);
        Shape(PrimitiveType.Quad, new Vector3(-1.5f, 0, 0), new Vector3(2, 2, 1), new Material(Shader.Find("Unlit/Texture")) { mainTexture = rt });
        var kit = new UIKit(H);
        // The UI camera must draw after the main camera at depth 0, whose blue clear would
        // otherwise wipe the UI texture.
        kit.Camera.depth = 1;
        var ui = UIKit.Add<UITexture>(kit.Root, "shown", 1, 80, 80, x: 100);
        ui.mainTexture = rt;

        var shot = Shot(e);
        // the quad spans x 10..130 and y 60..180 from the top
        Close(new Color32(255, 0, 0, 255), At(shot, 70, 80), "quad top");
        Close(new Color32(0, 255, 0, 255), At(shot, 70, 160), "quad bottom");
        Close(new Color32(0, 0, 255, 255), At(shot, 150, 120), "beside the quad");
        // the UI texture spans x 220..300 and y 80..160
        Close(new Color32(255, 0, 0, 255), At(shot, 260, 95), "UI texture top");
        Close(new Color32(0, 255, 0, 255), At(shot, 260, 145), "UI texture bottom");

        var read = new Texture2D(64, 64, TextureFormat.RGBA32, false);
        // ReadPixels takes its pixels from the active target, so the texture is made active first
        // and released afterwards. Row 56 of 64 lies near the top because rows count from the
        // bottom.
        RenderTexture.active = rt;
        read.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
        RenderTexture.active = null;
        Close(new Color32(255, 0, 0, 255), read.GetPixel(32, 56), "read top");
        Close(new Color32(0, 255, 0, 255), read.GetPixel(32, 8), "read bottom");

        // a copy through Graphics.Blit, then a blue quad over its left half drawn immediately with GL
        var copy = new RenderTexture(64, 64, 0) { name = "copy" };
        Graphics.Blit(rt, copy);
        // Blit leaves its destination active. Both PaintLeftHalf and the ReadPixels after it rely
        // on that, as neither is given a target.
        Assert.Same(copy, RenderTexture.active);
        PaintLeftHalf(Unlit(Color.blue));
        read.ReadPixels(new Rect(0, 0, 64, 64), 0, 0);
        RenderTexture.active = null;
        // The quad covers columns 0 to 31 of the copy, so column 16 shows the blue paint while
        // column 48 still shows what Blit copied.
        Close(new Color32(0, 0, 255, 255), read.GetPixel(16, 56), "GL quad");
        Close(new Color32(255, 0, 0, 255), read.GetPixel(48, 56), "copied top");
        Close(new Color32(0, 255, 0, 255), read.GetPixel(48, 8), "copied bottom");
    }

    /// <summary>
    /// The sprite sits in queue 3000. With the UI at 4000 the UI is drawn later and covers the
    /// centre in blue, although the sprite is nearer; at 2900 the sprite comes later and the centre
    /// is red.
    /// </summary>
    [Theory]
    [InlineData(4000, 0, 0, 255)]
    [InlineData(2900, 255, 0, 0)]
    public void A_UI_quad_and_a_sprite_on_the_UI_camera_draw_in_render_queue_order(int uiQueue, byte r, byte g, byte b)
    {
        using var e = Window();
        var kit = new UIKit(H);
        kit.Camera.clearFlags = CameraClearFlags.SolidColor;
        kit.Camera.backgroundColor = Color.black;
        // Explicit makes the panel take its queue from startingRenderQueue, the value the two
        // cases vary.
        kit.Panel.renderQueue = UIPanel.RenderQueue.Explicit;
        kit.Panel.startingRenderQueue = uiQueue;
        var quad = UIKit.Add<QuadWidget>(kit.Root, "ui", 1, 80, 80);
        quad.color = Color.blue;
        // a queue-3000 sprite in front of the UI plane
        var sprite = GameObject.CreatePrimitive(PrimitiveType.Quad);
        sprite.layer = UIKit.UILayer;
        sprite.transform.SetParent(kit.Root.transform, false);
        sprite.transform.localPosition = new Vector3(0, 0, -1);
        sprite.transform.localScale = new Vector3(60, 60, 1);
        sprite.GetComponent<MeshRenderer>()!.sharedMaterial = Unlit(Color.red, "Sprites/Default");

        var shot = Shot(e);
        Close(new Color32(r, g, b, 255), At(shot, 160, 120), $"centre with the UI at {uiQueue}");
        // The sprite is 60 pixels wide and ends at x = 190, while the UI quad reaches 200. Column
        // 195 is thus blue in both cases, which shows that the UI was drawn at all.
        Close(new Color32(0, 0, 255, 255), At(shot, 195, 120), $"UI outside the sprite, UI at {uiQueue}");
    }

    /// <summary>
    /// The four mask texels stretch over a 100-pixel region, 25 pixels each. The two opaque ones
    /// cover 50 pixels from x = 110, so the cut falls between columns 159 and 160.
    /// </summary>
    [Fact]
    public void A_texture_mask_cuts_at_its_exact_column()
    {
        using var e = Window();
        var kit = new UIKit(H);
        kit.Camera.clearFlags = CameraClearFlags.SolidColor;
        kit.Camera.backgroundColor = Color.black;
        // Point filtering keeps the cut hard; bilinear filtering would fade across the boundary
        // between the texels and spoil the neighbouring probes.
        var mask = new Texture2D(4, 1, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        mask.SetPixels32(new Color32[] { new(255, 255, 255, 255), new(255, 255, 255, 255), new(0, 0, 0, 0), new(0, 0, 0, 0) });
        mask.Apply();
        kit.Panel.clipping = UIDrawCall.Clipping.TextureMask;
        kit.Panel.baseClipRegion = new Vector4(0, 0, 100, 100);
        kit.Panel.clipTexture = mask;
        UIKit.Add<QuadWidget>(kit.Root, "masked", 1, 100, 100).color = Color.white;

        var shot = Shot(e);
        // the region spans x 110..210; the mask's left half ends at x = 160
        Close(new Color32(255, 255, 255, 255), At(shot, 112, 120), "left edge");
        Close(new Color32(255, 255, 255, 255), At(shot, 159, 120), "last masked-in column");
        Close(new Color32(0, 0, 0, 255), At(shot, 160, 120), "first masked-out column");
        Close(new Color32(0, 0, 0, 255), At(shot, 100, 120), "outside the region");
    }

    /// <summary>
    /// Draws the same half-transparent red with three shaders over mid grey, so that a difference
    /// between the results can only come from the blend mode.
    /// </summary>
    [Fact]
    public void Additive_and_alpha_shaders_blend_as_their_modes_say()
    {
        using var e = Window();
        SceneCamera("main", new Color(0.5f, 0.5f, 0.5f, 1f));
        var c = new Color(0.4f, 0f, 0f, 0.5f);
        Shape(PrimitiveType.Quad, new Vector3(-1.2f, 0, 0), new Vector3(1.5f, 1.5f, 1), Unlit(c, "Particles/Additive"));
        Shape(PrimitiveType.Quad, new Vector3(1.2f, 0, 0), new Vector3(1.5f, 1.5f, 1), Unlit(c, "Unlit/Transparent"));
        Shape(PrimitiveType.Quad, new Vector3(0, 1.5f, 0), new Vector3(0.6f, 0.6f, 1), Unlit(c));

        var shot = Shot(e);
        // additive: background + colour x alpha; alpha: a mix by alpha; opaque: the colour itself
        Close(new Color32(178, 128, 128, 255), At(shot, 160 - 72, 120), "additive", 6);
        // Alpha blending gives red 0.4 x 0.5 + 0.5 x 0.5 = 0.45, about 115, and green 0.5 x 0.5 =
        // 0.25, about 64.
        Close(new Color32(115, 64, 64, 255), At(shot, 160 + 72, 120), "alpha", 6);
        // The opaque shader ignores the alpha of 0.5, so red is 0.4 x 255 = 102. The quad's centre
        // at y = 1.5 is 90 pixels above the middle, hence row 30.
        Close(new Color32(102, 0, 0, 255), At(shot, 160, 30), "opaque", 6);
    }

    /// <summary>
    /// Shared with the broken-program test, where a vertex stage that compiles leaves the fragment
    /// stage as the only cause of failure.
    /// </summary>
    const string TintVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The output colour tells what reached the program: red means TINT_BLUE was not defined, blue
    /// means it was, and the green channel carries the value of _GlobalGreen.
    /// </summary>
    const string TintFragment = """
        #version 330
        uniform float _GlobalGreen;
        out vec4 finalColor;
        void main()
        {
        #ifdef TINT_BLUE
            finalColor = vec4(0.0, _GlobalGreen, 1.0, 1.0);
        #else
            finalColor = vec4(1.0, _GlobalGreen, 0.0, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// Two frames of the same two cubes: first with a keyword on one material only, then with a
    /// global keyword, a global value and a property block added.
    /// </summary>
    [Fact]
    public void Keywords_become_defines_and_global_values_and_blocks_reach_the_program()
    {
        using var e = Window();
        ShaderPrograms.Register("Test/Tint", TintVertex, TintFragment);
        var tint = Shader.Register("Test/Tint", 2000, ShaderDrawMode.Unlit, "Test/Tint");
        SceneCamera("main", Color.black);
        var plain = Shape(PrimitiveType.Cube, new Vector3(-1.2f, 0, 0), Vector3.One, new Material(tint));
        var blue = new Material(tint);
        blue.EnableKeyword("TINT_BLUE");
        var keyed = Shape(PrimitiveType.Cube, new Vector3(1.2f, 0, 0), Vector3.One, blue);

        var warm = new ShaderVariantCollection();
        warm.Add(new ShaderVariant(tint, PassType.ScriptableRenderPipeline, "TINT_BLUE"));
        warm.WarmUp();
        Assert.True(warm.isWarmedUp);
        // One shader with one keyword combination was added, so each count is 1.
        Assert.Equal((1, 1), (warm.shaderCount, warm.variantCount));
        var shot = Shot(e);
        // Nothing has set _GlobalGreen for this frame, so green is expected to be 0 in both cubes.
        Close(new Color32(255, 0, 0, 255), At(shot, 88, 120), "no keyword");
        Close(new Color32(0, 0, 255, 255), At(shot, 232, 120), "material keyword");

        Shader.SetGlobalFloat("_GlobalGreen", 1f);
        Shader.EnableKeyword("TINT_BLUE");
        var block = new MaterialPropertyBlock();
        block.SetFloat("_GlobalGreen", 0.5f);
        keyed.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        shot = Shot(e);
        // The left material never enabled the keyword itself, so its blue comes from the global
        // one, and its full green from the global value 1.
        Close(new Color32(0, 255, 255, 255), At(shot, 88, 120), "global keyword and value");
        // The block's 0.5 wins over the global 1 for this renderer alone: 0.5 x 255 is about 128.
        Close(new Color32(0, 128, 255, 255), At(shot, 232, 120), "block over the global");
        // The keyword was switched on through a static call and not on a material, so it is
        // switched off again here.
        Shader.DisableKeyword("TINT_BLUE");
        Assert.True(plain);
    }

    /// <summary>
    /// Both materials must still appear in their own colour, yellow and cyan, when their program
    /// cannot be used.
    /// </summary>
    [Fact]
    public void A_program_that_does_not_compile_or_does_not_exist_draws_plain_and_is_logged_once()
    {
        using var e = Window();
        ShaderPrograms.Register("Test/Broken", TintVertex, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = nonsense; }\n");
        SceneCamera("main", Color.black);
        Shape(PrimitiveType.Cube, new Vector3(-1.2f, 0, 0), Vector3.One, new Material(Shader.Register("Test/Broken", 2000, ShaderDrawMode.Unlit, "Test/Broken")) { color = new Color(1f, 1f, 0f, 1f) });
        Shape(PrimitiveType.Cube, new Vector3(1.2f, 0, 0), Vector3.One, new Material(Shader.Register("Test/Missing", 2000, ShaderDrawMode.Unlit, "Test/NoSuchProgram")) { color = Color.cyan });

        // The first of two frames. Drawing the same faulty programs again is what lets the Single
        // checks below prove that the message is not repeated each frame.
        Shot(e);
        var shot = Shot(e);
        Close(new Color32(255, 255, 0, 255), At(shot, 88, 120), "broken program, plain fallback");
        Close(new Color32(0, 255, 255, 255), At(shot, 232, 120), "missing program, plain fallback");
        var broken = e.Log.Messages.Where(m => m.message.Contains("'Test/Broken' did not compile")).ToList();
        Assert.Single(broken);
        // The undeclared identifier must appear in the message, which shows that the compiler's
        // own text is passed on.
        Assert.Contains("nonsense", broken[0].message);
        Assert.Single(e.Log.Messages, m => m.message.Contains("No shader program named 'Test/NoSuchProgram'"));
    }

    /// <summary>Radial blur towards the left edge's middle, written into the uber material before post-processing.</summary>
    sealed class RadialBlurFeature : ScriptableRendererFeature
    {
        sealed class Pass : ScriptableRenderPass
        {
            /// <summary>
            /// Draws nothing itself: it only sets values and a keyword on the uber material, which
            /// the post-processing pass uses afterwards. It therefore has to run before that pass.
            /// </summary>
            public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
            {
                var uber = renderingData.cameraData.renderer.postProcessPass.uberMaterial;
                uber.SetVector("_RadialCenter", new Vector4(0f, 0.5f, 0, 0));
                uber.SetFloat("_BlurSize", 2f);
                uber.SetFloat("_BlurCount", 8f);
                uber.SetFloat("_StartOffset", 0f);
                uber.SetFloat("_UVOffsetSign", 1f);
                uber.SetFloat("_InsideRadius", 0f);
                uber.SetFloat("_OutSideRadius", 0.01f);
                uber.EnableKeyword("_RADIAL_BLUR");
            }
        }

        Pass? _pass;

        /// <summary>
        /// Create has to run before AddRenderPasses, which enqueues the pass made here; the event
        /// places it ahead of post-processing.
        /// </summary>
        public override void Create() => _pass = new Pass { renderPassEvent = RenderPassEvent.BeforeRenderingPostProcessing };

        public override void AddRenderPasses(ScriptableRenderer renderer, ref RenderingData renderingData) => renderer.EnqueuePass(_pass!);
    }

    /// <summary>
    /// The blur belongs to the base camera's post-processing, while the bar comes from an overlay
    /// camera stacked on it. The edge must therefore soften while the bar's sides stay exact.
    /// </summary>
    [Fact]
    public void The_uber_radial_blur_smears_a_scene_edge_while_the_overlay_UI_stays_sharp()
    {
        using var e = Window();
        var main = SceneCamera("main", Color.black);
        // white over the left half of the screen: an edge at x = 160
        Shape(PrimitiveType.Cube, new Vector3(-2f, 0, 0), new Vector3(4f, 6f, 1f), Unlit(Color.white));
        var data = main.GetUniversalAdditionalCameraData();
        data.renderPostProcessing = true;
        GraphicsSettings.renderPipelineAsset.scriptableRendererData.rendererFeatures.Add(new RadialBlurFeature());
        var kit = new UIKit(H);
        kit.Camera.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Overlay;
        data.cameraStack.Add(kit.Camera);
        // a green bar from x 100 to 200, rows 100..140
        UIKit.Add<QuadWidget>(kit.Root, "bar", 1, 100, 40, x: -10).color = Color.green;

        var shot = Shot(e);
        var smeared = At(shot, 176, 60);
        // Column 176 lies 16 pixels into the black side, and row 60 is clear of the bar. Only a
        // value between the two extremes proves mixing: without blur red would be near 0.
        Assert.True(smeared.r > 40 && smeared.r < 215, $"the black side next to the edge takes white from it: {smeared.r}");
        Close(new Color32(255, 255, 255, 255), At(shot, 20, 60), "deep in the white");
        Close(new Color32(0, 0, 0, 255), At(shot, 310, 60), "far from the edge");
        Close(new Color32(0, 255, 0, 255), At(shot, 199, 120), "the bar's last column", 2);
        var beside = At(shot, 201, 120);
        // The scene is only black and white, so any blurred mix of it has equal red and green.
        // Green above red would mean that the bar had been smeared along with the scene.
        Assert.True(beside.g <= beside.r + 2, $"the scene just right of the bar, unmixed with it: {beside.r},{beside.g},{beside.b}");
    }

    /// <summary>
    /// The scene is drawn at 160 x 120 and enlarged, whereas the UI must be drawn at full size. The
    /// corner probes would fail if the small picture filled only part of the screen.
    /// </summary>
    [Fact]
    public void At_half_render_scale_the_scene_is_scaled_up_over_the_whole_screen_and_the_overlay_UI_keeps_its_exact_edges()
    {
        using var e = Window();
        var main = SceneCamera("main", Color.black);
        // white over the left half, with its edge at x = 160 on screen
        Shape(PrimitiveType.Cube, new Vector3(-2f, 0, 0), new Vector3(4f, 6f, 1f), Unlit(Color.white));
        GraphicsSettings.renderPipelineAsset.renderScale = 0.5f;
        var kit = new UIKit(H);
        kit.Camera.GetUniversalAdditionalCameraData().renderType = CameraRenderType.Overlay;
        main.GetUniversalAdditionalCameraData().cameraStack.Add(kit.Camera);
        // a green bar over x 101..200 (odd start: a half-size picture could not place it)
        UIKit.Add<QuadWidget>(kit.Root, "bar", 1, 99, 40, x: -9.5f).color = Color.green;

        var shot = Shot(e);
        Close(new Color32(255, 255, 255, 255), At(shot, 4, 4), "top left, scaled up");
        Close(new Color32(255, 255, 255, 255), At(shot, 150, 230), "bottom, left of the edge");
        Close(new Color32(0, 0, 0, 255), At(shot, 316, 236), "bottom right");
        Close(new Color32(255, 255, 255, 255), At(shot, 100, 120), "just left of the bar", 2);
        Close(new Color32(0, 255, 0, 255), At(shot, 101, 120), "the bar's first column", 2);
        Close(new Color32(0, 255, 0, 255), At(shot, 199, 120), "the bar's last column", 2);
        Close(new Color32(0, 0, 0, 255), At(shot, 200, 120), "just right of the bar", 2);
    }

    /// <summary>Copies the picture and paints its left half blue.</summary>
    sealed class BlueLeftHalf : MonoBehaviour
    {
        public Material? Blue;

        /// <summary>
        /// The copy has to come first, because it would overwrite the paint, and because Blit
        /// leaves the destination active for PaintLeftHalf to draw into.
        /// </summary>
        void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            Graphics.Blit(source, destination);
            PaintLeftHalf(Blue!);
        }
    }

    [Fact]
    public void An_image_effect_on_the_camera_takes_its_picture_and_hands_on_what_it_writes()
    {
        using var e = Window();
        var main = SceneCamera("main", Color.green);
        // Blue has to be set before the first frame, since OnRenderImage uses it without a null
        // check.
        main.gameObject.AddComponent<BlueLeftHalf>().Blue = Unlit(Color.blue);
        var shot = Shot(e);
        Close(new Color32(0, 0, 255, 255), At(shot, 80, 120), "painted by the effect");
        Close(new Color32(0, 255, 0, 255), At(shot, 240, 120), "the camera's own picture");
    }
}
