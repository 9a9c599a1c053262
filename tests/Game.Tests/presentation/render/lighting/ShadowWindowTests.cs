/*
 * Renders three kinds of shadow through the raylib backend on a virtual display and judges them by
 * single pixels. Each test builds a camera, a white ground and a block, steps the engine, takes a
 * screenshot and turns world points into pixels with the camera. One probe lies on the ground
 * under the block, the other 2.5 units to the side in the open. The scene uses only greys, so the
 * green channel is enough to measure brightness, and the limits are ranges so that small rendering
 * differences don't matter.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

/// <summary>
/// Pixel probes under Xvfb: an elite monster's block 2 units over white ground under a sun straight overhead,
/// with a black blob quad at its feet, seen from above and in front.
/// </summary>
public sealed class ShadowWindowTests
{
    [Theory]
    [InlineData("EliteMonster=1", true)]
    [InlineData("EliteMonster=0", false)]
    public void A_monster_shows_a_real_shadow_or_its_blob_by_quality(string columns, bool real)
    {
        // Null means a display is ready; anything else fails the test here, before a window is
        // opened.
        Assert.True(VirtualDisplay.Ensure() == null);
        using var k = new ShadowKit(columns, new RaylibBackend());
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 5, -8);
        // Looks along the negated position, straight at the world origin, so the ground around it
        // is in view.
        cam.transform.rotation = Rotation.LookRotation(-cam.transform.position, Vector3.UnitY);
        // Ambient light is what remains in full shadow: 0.2 * 255 = 51 on white ground. That is
        // why a real shadow is expected between 30 and 80 and can be told from the black blob,
        // below 15.
        RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        // Turned 90 degrees about X the light shines straight down, so the shadow falls directly
        // beneath the block.
        k.Sun.transform.rotation = Rotation.Euler(90, 0, 0);
        k.Sun.shadowStrength = 1f;
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.transform.localScale = new Vector3(10, 1, 10);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = Color.white };

        // Type 3 is an elite monster, the kind whose quality column the rows switch between 1 and
        // 0.
        var m = new TestMonster { Data = new TestMonsterData { Type = 3 } };
        k.Bind(m, 3);
        m.m_IsMonster = true;
        var body = m.m_gameObject!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The cube only lends its mesh to the monster's body. The mesh is taken before the cube is
        // destroyed, so no second block stays in the scene.
        var cube = GameObject.CreatePrimitive(PrimitiveType.Cube);
        body.sharedMesh = cube.GetComponent<MeshFilter>()!.sharedMesh;
        Engine.Object.Destroy(cube);
        body.sharedMaterial = new Material(Shader.Find("Standard")) { color = Color.white };
        body.transform.localPosition = new Vector3(0, 2, 0);
        // A 1.5 block centred at height 2 spans 1.25 to 2.75 in height and -0.75 to 0.75 sideways,
        // so its shadow covers that same square on the ground.
        body.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        var blob = ShadowKit.Blob(m.m_gameObject!);
        // Raised slightly so that the flat quad does not fight with the ground for the same depth.
        blob.transform.localPosition = new Vector3(0, 0.03f, 0);
        blob.transform.localRotation = Rotation.Euler(90, 0, 0);
        blob.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        blob.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.black };

        // Applied once the monster is bound and its renderers are set up, since this picks the
        // real shadow or the blob for it.
        ShadowSetting.SetShadowLevel(2, 18, 50, false);
        k.Actors.Engine.Step(2);
        var shot = WindowShot.Take(k.Actors.Engine);
        Color32 At(Vector3 w)
        {
            var s = cam.WorldToScreenPoint(w);
            return shot!.GetPixel((int)s.X, (int)s.Y);
        }
        // In shadow but not hidden by the block: the line from the camera to this point is only
        // about 0.17 high where it passes the block's front face at z = -0.75, well below its
        // underside at 1.25.
        var under = At(new Vector3(0, 0, -0.5f));
        var open = At(new Vector3(2.5f, 0, 0));
        Assert.True(open.g > 230, $"sunlit ground: {open}");
        if (real) Assert.True(under.g is > 30 and < 80, $"a real shadow: {under}");
        else Assert.True(under.g < 15, $"the black blob: {under}");
    }
}

/// <summary>A planar shadow under a white block 2 units over white unlit ground, the sun overhead.</summary>
public sealed class PlanarShadowWindowTests
{
    /// <summary>
    /// Half-transparent black over white leaves about 127, inside 100 to 160. The low material is
    /// opaque, so its range is that of its own dark colour.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 160)]  // half-transparent black
    [InlineData(false, 20, 45)]   // the low material's dark grey
    public void The_block_throws_its_flattened_shadow_on_the_plane(bool good, int low, int high)
    {
        Assert.True(VirtualDisplay.Ensure() == null);
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        GameShaderPrograms.EnsureRegistered();
        // Both shaders are registered before the model is switched on, so that the component can
        // find them when it starts.
        Shader.Register(PlanarShadow.GoodPath, 2450, ShaderDrawMode.Transparent, GameShaderPrograms.PlanarShadow);
        Shader.Register(PlanarShadow.LowPath, 2010, ShaderDrawMode.Unlit, GameShaderPrograms.PlanarShadowLow);
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 5, -8);
        cam.transform.rotation = Rotation.LookRotation(-cam.transform.position, Vector3.UnitY);
        var scene = new GameObject("Scene");
        var lights = new GameObject("light");
        lights.transform.SetParent(scene.transform, false);
        var sun = new GameObject("sun light");
        sun.transform.SetParent(lights.transform, false);
        // This sun is a rotated transform under Scene/light without a Light component. It gives
        // the direction in which the block is flattened; ground and block are unlit and need no
        // light.
        sun.transform.rotation = Rotation.Euler(90, 0, 0);
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.transform.localScale = new Vector3(10, 1, 10);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.white };
        var model = new GameObject("model");
        // The model stays inactive while it is built, so useAlpha is already set when the
        // component starts.
        model.SetActive(false);
        var box = GameObject.CreatePrimitive(PrimitiveType.Cube);
        box.transform.SetParent(model.transform, false);
        box.transform.localPosition = new Vector3(0, 2, 0);
        box.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        box.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.white };
        var planar = model.AddComponent<PlanarShadow>();
        planar.useAlpha = good;
        model.SetActive(true);

        e.Step(2);
        var shot = WindowShot.Take(e);
        Color32 At(Vector3 w)
        {
            var s = cam.WorldToScreenPoint(w);
            return shot!.GetPixel((int)s.X, (int)s.Y);
        }
        var under = At(new Vector3(0, 0, -0.5f));
        var open = At(new Vector3(2.5f, 0, 0));
        Assert.True(open.g > 240, $"open ground: {open}");
        Assert.True(under.g >= low && under.g <= high, $"the planar shadow: {under}");
    }
}

/// <summary>The focused model's own shadow map under Xvfb: a block 1.5 units over lit ground, the sun overhead, the
/// scene's own sun shadows off.</summary>
public sealed class CharacterShadowWindowTests
{
    [Fact]
    public void A_focused_model_casts_its_own_shadow_until_released()
    {
        Assert.True(VirtualDisplay.Ensure() == null);
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        // XCharacter keeps static state, so it is cleared before the test and again at the end.
        XCharacter.ResetForTests();
        GameShaderPrograms.EnsureRegistered();
        Shader.Register(XCharacter.ShadowShaderName, 2000, ShaderDrawMode.Unlit, GameShaderPrograms.CharacterShadowCast);
        // With the scene's own shadows off, any dark pixel under the block must come from the
        // character's map.
        QualitySettings.shadows = ShadowQuality.Disable;
        try
        {
            var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            cam.transform.position = new Vector3(0, 5, -8);
            cam.transform.rotation = Rotation.LookRotation(-cam.transform.position, Vector3.UnitY);
            cam.GetUniversalAdditionalCameraData();
            RenderSettings.ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.type = LightType.Directional;
            sun.transform.rotation = Rotation.Euler(90, 0, 0);
            RenderSettings.sun = sun;
            // Kept to check at the end that focusing and releasing the model leaves the sun
            // pointing the same way.
            var before = sun.transform.forward;
            var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
            ground.transform.localScale = new Vector3(10, 1, 10);
            ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")) { color = Color.white };
            var model = GameObject.CreatePrimitive(PrimitiveType.Cube);
            model.transform.position = new Vector3(0, 1.5f, 0);
            model.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
            var mat = new Material(Shader.Find("Standard")) { color = Color.white };
            mat.SetFloat("XCHAR_SHADOW_PROPERTY", 1f);
            model.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
            var x = new GameObject("xchar").AddComponent<XCharacter>();
            x.shadowDistance = 5f;
            // One frame passes first, so the new component has started before a model is focused.
            e.Step();
            XCharacter.OnMainCameraBegin(model, XCharacterType.showActor, -1, false, true);

            // Unlike a plain pixel read, this steps the engine and takes a new screenshot at each
            // call, so it shows the state after the latest focus or release.
            Color32 Probe(Vector3 w)
            {
                e.Step(2);
                var shot = WindowShot.Take(e);
                var s = cam.WorldToScreenPoint(w);
                return shot!.GetPixel((int)s.X, (int)s.Y);
            }
            var under = Probe(new Vector3(0, 0, -0.5f));
            var open = Probe(new Vector3(2.5f, 0, 0));
            Assert.True(open.g > 230, $"sunlit ground: {open}");
            Assert.True(under.g < 80, $"no character shadow: {under}");
            Assert.Equal(2048, x.ShadowMap!.width);

            XCharacter.OnMainCameraEnd(model, XCharacterType.showActor);
            // The same point that was dark must be fully lit again once the model is released.
            var after = Probe(new Vector3(0, 0, -0.5f));
            Assert.True(after.g > 230, $"the shadow stayed: {after}");
            Assert.True(Vector3.Distance(before, sun.transform.forward) < 1e-4f);
        }
        finally
        {
            // Runs even when an assertion fails, and before the engine is disposed, so that no
            // later test inherits the changed settings.
            QualitySettings.shadows = ShadowQuality.All;
            XCharacter.ResetForTests();
            RenderSettings.sun = null;
        }
    }
}
