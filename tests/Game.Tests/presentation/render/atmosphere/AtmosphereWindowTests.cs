/*
 * Draws small scenes through the real Raylib backend and judges them by the colours of the pixels
 * read back. The constructor builds the common scene of camera, sun, white field and far wall;
 * each test then adds fog, grass or a hero with a projected shadow. At() projects a world point to
 * the screen and reads that pixel from a fresh shot, and Near() compares it with a tolerance. Fog,
 * shadow and quality settings are static, so the constructor and Dispose both put them into a
 * known state.
 */
using Engine;
using Fixtures;
using Game.Tests.presentation.render.lighting;
using Xunit;

namespace Game.Tests.presentation.render.atmosphere;

/// <summary>
/// Pixel probes under Xvfb: a camera over a long white field with a far wall, drawn with the scene shaders that
/// read the fog controller's values; grass at both densities; the hero's projected shadow by quality.
/// </summary>
public sealed class AtmosphereWindowTests : IDisposable
{
    static readonly Color Fog = new(0.2f, 0.4f, 0.9f, 1f);
    static readonly Color Special = new(0.9f, 0.3f, 0.1f, 1f);
    readonly TestEngine _e;
    readonly Camera _cam;
    readonly Shader _lit;

    public AtmosphereWindowTests()
    {
        // Without a display the window cannot open, so the test fails here, before the backend is
        // created.
        Assert.True(VirtualDisplay.Ensure() == null);
        // Quarter-second frames: four of them make up the one-second fog change used below.
        _e = new TestEngine(frameDelta: 0.25f, width: 320, height: 240, backend: new RaylibBackend());
        GameKit.ResetCore();
        Time.maximumDeltaTime = 1f;
        // A controller left in the static field by an earlier test would otherwise still be there
        // when this scene is drawn.
        FogController.instance = null;
        FogController.HasChangeState = false;
        GameShaderPrograms.EnsureRegistered();
        _lit = Shader.Register("Zorv/Scene/FogLit", 2000, ShaderDrawMode.Lit, AtmospherePrograms.SceneLit);
        Shader.Register("Zorv/Scene/GrassInstanced", 2000, ShaderDrawMode.Lit, AtmospherePrograms.Grass);
        _cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        _cam.clearFlags = CameraClearFlags.SolidColor;
        _cam.backgroundColor = Color.black;
        _cam.farClipPlane = 200f;
        _cam.transform.position = new Vector3(0, 4, -6);
        _cam.transform.rotation = Rotation.Euler(15, 0, 0);
        var sun = new GameObject("sun") { tag = "SunLight" }.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.6f;
        // The sun shines straight down, so the field is lit evenly.
        sun.transform.rotation = Rotation.Euler(90, 0, 0);
        RenderSettings.sun = sun;
        RenderSettings.fog = true;
        // The engine's own shadows are off, so a darker pixel in the shadow test comes from the
        // projector. Dispose turns them on again.
        QualitySettings.shadows = ShadowQuality.Disable;
        var field = GameObject.CreatePrimitive(PrimitiveType.Plane);
        field.transform.localScale = new Vector3(10, 1, 10);
        field.transform.position = new Vector3(0, 0, 40);
        field.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(_lit) { color = Color.white };
        var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
        // One unit thick and centred at z = 90, the wall has its front at 89.5; the fog test
        // probes 89.4, just before it.
        wall.transform.position = new Vector3(0, 10, 90);
        wall.transform.localScale = new Vector3(200, 20, 1);
        wall.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(_lit) { color = Color.white };
    }

    public void Dispose()
    {
        QualitySettings.shadows = ShadowQuality.All;
        FogController.instance = null;
        FogController.HasChangeState = false;
        ShadowProjector.s_instance = null;
        GameKit.ResetCore();
        _e.Dispose();
    }

    /// <summary>
    /// The wall lies far beyond the end distance of 40 and takes the full fog colour, while the
    /// near probe at z = 1 is about 8 units from the camera, little past the start of 5. Height,
    /// mie and ambient influences are set to nothing so that only fogColor shows.
    /// </summary>
    FogController Controller()
    {
        var fc = new GameObject("fog").AddComponent<FogController>();
        fc.fogColor = Fog;
        fc.fogStartDistance = 5f;
        fc.fogEndDistance = 40f;
        fc.heightAtt = 0f;
        fc.mieColor = Color.black;
        fc.AmbientBalance = 0f;
        return fc;
    }

    /// <summary>
    /// Returns the width with the pixels because the caller needs the picture's real row length to
    /// index them.
    /// </summary>
    Color32[] Shot(out int w)
    {
        var tex = WindowShot.Take(_e);
        w = tex!.width;
        return tex.GetPixels32();
    }

    /// <summary>
    /// Takes a new shot on each call, so a result reflects the scene at that moment. The point must
    /// lie inside the view, or the index is wrong.
    /// </summary>
    Color32 At(Vector3 world)
    {
        var px = Shot(out int w);
        var s = _cam.WorldToScreenPoint(world);
        return px[(int)s.Y * w + (int)s.X];
    }

    /// <summary>
    /// Compares red, green and blue as bytes from 0 to 255, each within the tolerance, and leaves
    /// alpha out.
    /// </summary>
    static void Near(Color want, Color32 got, int tolerance, string what)
    {
        Color32 c = want;
        Assert.True(Math.Abs(c.r - got.r) <= tolerance && Math.Abs(c.g - got.g) <= tolerance && Math.Abs(c.b - got.b) <= tolerance, $"{what}: {got}, want near {c}");
    }

    [Fact]
    public void A_far_pixel_takes_the_fog_colour_and_an_area_volume_blends_to_its_own()
    {
        Controller();
        _e.Step(2);
        var far = new Vector3(0, 10, 89.4f);
        Near(Fog, At(far), 12, "far wall");
        // The fog's red is only 51, so a red above 150 means that little fog lies over the near
        // field.
        var near = At(new Vector3(0, 0, 1));
        Assert.True(near.r > 150 && near.g > 150, $"the near field keeps its white: {near}");

        var vol = new GameObject("area").AddComponent<AreaFogChange>();
        vol.changeTime = 1f;
        vol.fogColor = Special;
        vol.fogStartDistance = 5f;
        vol.fogEndDistance = 40f;
        vol.heightAtt = 0f;
        vol.mieColor = Color.black;
        vol.AmbientBalance = 0f;
        _e.Step();
        vol.InitFog();
        // One frame is a quarter of changeTime, so the pixel should lie between the fogs: the red
        // bounds of 60 and 210 exclude both the 51 of the first and the roughly 230 of the second.
        _e.Step();
        var halfway = At(far);
        _e.Step(4);
        Near(Special, At(far), 12, "far wall inside the volume");
        Assert.True(halfway.r > 60 && halfway.r < 210, $"a blend between the two fogs: {halfway}");
    }

    [Fact]
    public void Low_grass_shows_about_half_the_pixels_of_high()
    {
        RenderSettings.fog = false;
        _cam.transform.position = new Vector3(0, 12, 0);
        _cam.transform.rotation = Rotation.Euler(90, 0, 0);
        var model = GameObject.CreatePrimitive(PrimitiveType.Cube);
        model.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Zorv/Scene/GrassInstanced")) { color = Color.white };
        // The fixed seed gives both densities the same positions.
        var rnd = new System.Random(5);
        int n = 400;
        // Five floats per instance: x at offset 0 within -7 to 7, z at offset 2 within -5 to 5,
        // and 0.3 at offset 4. Offsets 1 and 3 stay 0.
        var tr = new float[5 * n];
        for (int j = 0; j < n; j++)
        {
            tr[5 * j] = (float)(rnd.NextDouble() * 14 - 7);
            tr[5 * j + 2] = (float)(rnd.NextDouble() * 10 - 5);
            tr[5 * j + 4] = 0.3f;
        }
        // A single grid holds all 400 instances. Its type indexes are all 0, pointing at the only
        // prefab and transform set, and its transform indexes run from 0 to 399.
        var data = new GrassData
        {
            prefabs = new GameObject?[] { model },
            transArray = new[] { new TransArray { transforms = tr, colors = Enumerable.Repeat(new Color(1f, 0f, 1f, 1f), n).ToArray(), normals = Enumerable.Repeat(new Vector4(0, 1, 0, 0), n).ToArray() } },
            grids = new[] { new GridNode { center = Vector3.Zero, typeIndexes = new int[n], transformIndexes = Enumerable.Range(0, n).ToArray() } },
        };
        // Moves the model object itself below the field, so that only the instances are in view.
        model.transform.position = new Vector3(0, -50, 0);
        // Renders one density for six frames and keeps the count of the last. The renderer is
        // disposed before the next density is drawn, so the two counts do not mix.
        int Count(GrassLevel level)
        {
            var g = new GpuInstancingGrass { grassLevel = level };
            g.Init(data);
            int shown = 0;
            for (int f = 0; f < 6; f++)
            {
                g.Render(new[] { 80f }, false, true, ShadowCastingMode.Off);
                var px = Shot(out _);
                // The instances are magenta, so the limit on green rejects the white field and the
                // lower limits on red and blue reject black.
                shown = px.Count(c => c.r > 120 && c.g < 60 && c.b > 120);
            }
            g.Dispose();
            return shown;
        }
        int high = Count(GrassLevel.High), low = Count(GrassLevel.Low);
        // Makes sure there is enough grass for the ratio to mean something, and keeps the divisor
        // from being 0.
        Assert.True(low > 100, $"low grass: {low} pixels");
        float ratio = high / (float)low;
        Assert.True(ratio > 1.6f && ratio < 2.5f, $"high {high} over low {low} = {ratio}");
    }

    [Fact]
    public void The_ground_under_the_hero_is_darker_with_the_projected_shadow_and_alike_at_quality_zero()
    {
        RenderSettings.fog = false;
        ShadowProjectorKit.ShipModel(_e.DataDir);
        Shader.Register("Zorv/Projector/Shadow", 2450, ShaderDrawMode.Transparent, AtmospherePrograms.Projector);
        Shader.Register("Zorv/Projector/ShadowCaster", 2000, ShaderDrawMode.Unlit, AtmospherePrograms.ProjectorCaster);
        Shader.Register("Zorv/Projector/EraseBorder", 2000, ShaderDrawMode.Unlit, AtmospherePrograms.ProjectorErase);
        // Layer names are global, so the finally block clears this one even when an assertion
        // fails.
        LayerMask.SetLayerName(8, "Hero");
        try
        {
            // a sun from the front throws the shadow behind the hero; the camera looks at it from the side
            RenderSettings.sun!.transform.rotation = Rotation.Euler(60, 0, 0);
            _cam.transform.position = new Vector3(6, 5, 1.1f);
            _cam.transform.LookAt(new Vector3(0, 0, 1.1f));
            // the hero's transform at its feet, its body above
            var hero = new GameObject("hero") { layer = 8 };
            var body = GameObject.CreatePrimitive(PrimitiveType.Cube);
            body.layer = 8;
            body.transform.SetParent(hero.transform, false);
            body.transform.localPosition = new Vector3(0, 1.5f, 0);
            body.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(_lit) { color = Color.white };
            // With the sun at 60 degrees, the body between heights 1 and 2 throws its shadow from
            // about z = 0.08 to 1.65, so z = 1.1 lies inside it.
            var ground = new Vector3(0, 0, 1.1f);
            // Measured with the hero already standing there but no projector yet, so the later
            // difference is the shadow alone.
            var bare = At(ground);

            ShadowProjector.Create(hero.transform);
            var sp = ShadowProjector.s_instance!;
            // Only layer 8 is drawn by the projector's camera, which keeps the field and wall from
            // casting into the shadow.
            sp._camera!.cullingMask = 1 << 8;
            _e.Step(2);
            var shaded = At(ground);
            Assert.True(shaded.r + 40 < bare.r, $"under the hero {shaded}, bare {bare}");

            // OnUpdate is called directly to take up the new quality before the next frame; the
            // ground must then return to within 3 of its bare value.
            sp.shadowQuality!.Int = 0;
            sp.OnUpdate();
            _e.Step();
            var off = At(ground);
            Assert.True(Math.Abs(off.r - bare.r) <= 3, $"quality 0: {off}, bare {bare}");
        }
        finally
        {
            LayerMask.SetLayerName(8, "");
        }
    }
}
