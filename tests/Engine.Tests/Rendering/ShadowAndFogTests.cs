/*
 * Draws small scenes in a real window and judges shadows, fog and light maps by the colour of
 * single pixels. Each test opens the engine through Window, builds a camera and white ground, then
 * takes a picture with Shot and looks up world points in it with At. The lookup uses the camera as
 * it stands at that moment, so the camera must not move between picture and probe. Channels run
 * from 0 to 255, and the limits leave some room around the computed colour.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>The sun's shadow map, the scene's fog and baked light maps, probed in the window's pixels.</summary>
public class ShadowAndFogTests
{
    /// <summary>
    /// The picture shows the scene as of these steps, so a changed setting needs a new call before
    /// it can be probed.
    /// </summary>
    static Texture2D Shot(TestEngine e)
    {
        e.Step(2);
        var shot = WindowShot.Take(e);
        return shot!;
    }

    /// <summary>
    /// Projects the point and cuts the result down to whole pixels. There is no check of bounds or
    /// of what covers the point, so callers must choose one that is in plain view.
    /// </summary>
    static Color32 At(Texture2D shot, Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return shot.GetPixel((int)s.X, (int)s.Y);
    }

    /// <summary>
    /// Ensure gives null when a display is ready and otherwise the reason, which becomes the
    /// failure message before any window is opened.
    /// </summary>
    static TestEngine Window()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        return new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
    }

    /// <summary>
    /// The black background makes a probe that misses the geometry read as 0. The two points must
    /// differ, and the view must not run straight along the y axis, which is used as up.
    /// </summary>
    static Camera LookAt(Vector3 from, Vector3 at)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = from;
        cam.transform.rotation = Rotation.LookRotation(at - from, Vector3.UnitY);
        return cam;
    }

    static GameObject Ground(string shader)
    {
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.transform.localScale = new Vector3(10, 1, 10);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(shader)) { color = Color.white };
        return ground;
    }

    [Fact]
    public void The_sun_darkens_the_ground_under_a_caster_and_nowhere_else()
    {
        using var e = Window();
        var cam = LookAt(new Vector3(0, 5, -8), Vector3.Zero);
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        // Turned to shine straight down, so the box shades a square of 0.75 each way around the
        // origin, and the probe at x = 2.5 lies outside it. The camera sees the origin from below
        // the box's underside.
        sun.transform.rotation = Rotation.Euler(90, 0, 0);
        sun.shadows = LightShadows.Hard;
        sun.shadowStrength = 1f;
        var ground = Ground("Standard");
        var box = GameObject.CreatePrimitive(PrimitiveType.Cube);
        box.transform.position = new Vector3(0, 2, 0);
        box.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);

        var shot = Shot(e);
        var under = At(shot, cam, Vector3.Zero);
        var open = At(shot, cam, new Vector3(2.5f, 0, 0));
        // lit ground: ambient 0.2 plus the sun 1.0, clipped; shadowed: the ambient alone
        Assert.True(open.g > 230, $"sunlit ground: {open}");
        // Ambient 0.2 of 255 is 51, in the middle of this range.
        Assert.True(under.g is > 35 and < 75, $"shadowed ground: {under}");

        // a receiver that opts out, a caster that opts out, and shadows switched off in the quality settings
        ground.GetComponent<MeshRenderer>()!.receiveShadows = false;
        Assert.True(At(Shot(e), cam, Vector3.Zero).g > 230);
        // Each switch is put back before the next is tried, so every bright result has a single
        // cause.
        ground.GetComponent<MeshRenderer>()!.receiveShadows = true;
        box.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        Assert.True(At(Shot(e), cam, Vector3.Zero).g > 230);
        box.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.On;
        var saved = QualitySettings.shadows;
        try
        {
            QualitySettings.shadows = ShadowQuality.Disable;
            Assert.True(At(Shot(e), cam, Vector3.Zero).g > 230);
        }
        finally
        {
            // The setting is static, so it is restored even when the check fails, to keep it from
            // reaching other tests.
            QualitySettings.shadows = saved;
        }
        // With everything back on the shadow must return, which shows that the bright results came
        // from the switches.
        Assert.True(At(Shot(e), cam, Vector3.Zero).g < 75);
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Linear_fog_thickens_with_distance()
    {
        using var e = Window();
        var cam = LookAt(new Vector3(0, 1, 0), new Vector3(0, 0, 10));
        Ground("Unlit/Color");
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = Color.red;
        RenderSettings.fogStartDistance = 5f;
        RenderSettings.fogEndDistance = 15f;
        var shot = Shot(e);
        foreach (var z in new[] { 6f, 14f })
        {
            var at = new Vector3(0, 0, z);
            // The distance is the straight line from the camera. For z = 6 it is about 6.08, and
            // linear fog from 5 to 15 leaves (15 - 6.08) / 10, or 0.89, so green is near 227; for
            // z = 14 it is near 25.
            float keep = RenderSettings.Fog.Factor(Vector3.Distance(cam.transform.position, at));
            var p = At(shot, cam, at);
            // the white ground mixed toward red by the fog: red stays, green is what the fog leaves
            Assert.True(p.r > 240, $"at {z}: {p}");
            Assert.InRange(p.g, keep * 255 - 20, keep * 255 + 20);
        }
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void A_baked_light_map_lights_the_renderers_that_name_it()
    {
        using var e = Window();
        // The small step in z keeps the view from being parallel to the up vector.
        var cam = LookAt(new Vector3(0, 8, -0.01f), Vector3.Zero);
        // No light is added either, so the map is the only thing that can brighten the ground.
        RenderSettings.ambientLight = Color.black;
        var map = new Texture2D(2, 2);
        map.SetPixels(new[] { Color.red, Color.red, Color.red, Color.red });
        map.Apply();
        LightmapSettings.lightmaps = new[] { new LightmapData { lightmapColor = map } };
        var baked = Ground("Standard");
        // A mesh of its own, so that the second UV set, which light maps are read with, is not
        // written into the primitive's mesh.
        var mesh = (Mesh)Object.Instantiate(baked.GetComponent<MeshFilter>()!.sharedMesh!);
        mesh.uv2 = mesh.uv;
        baked.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        baked.transform.localScale = new Vector3(0.3f, 1, 0.3f);
        baked.transform.position = new Vector3(-2, 0, 0);
        baked.GetComponent<MeshRenderer>()!.lightmapIndex = 0;
        var plain = Ground("Standard");
        plain.transform.localScale = new Vector3(0.3f, 1, 0.3f);
        plain.transform.position = new Vector3(2, 0, 0);
        var shot = Shot(e);
        var lit = At(shot, cam, new Vector3(-2, 0, 0));
        var dark = At(shot, cam, new Vector3(2, 0, 0));
        Assert.True(lit.r > 240 && lit.g < 15, $"light-mapped: {lit}");
        Assert.True(dark.r < 15, $"no light map, no light: {dark}");
        Assert.Empty(e.Log.Errors);
    }
}
