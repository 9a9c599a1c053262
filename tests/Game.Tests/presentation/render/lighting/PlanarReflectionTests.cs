/*
 * Checks a planar mirror from its arithmetic up to its behaviour in running frames, without a
 * window. The first tests call the matrix, projection and size calculations directly and compare
 * them with values worked out by hand. The last one lets the engine render, counts reflection
 * cameras through the static render pipeline event, and follows the texture through creation,
 * resizing and release. The engine is fixed at 1920x1080 because the expected texture sizes derive
 * from it.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

/// <summary>The mirror, the oblique near plane, the texture's size and which cameras start a reflection (headless).</summary>
public sealed class PlanarReflectionTests : IDisposable
{
    readonly TestEngine _e = new(1f / 30f, width: 1920, height: 1080);

    public void Dispose()
    {
        // One test lowers this shared render scale to 0.8; left that way, it would shrink the
        // textures in tests that follow.
        GraphicsSettings.renderPipelineAsset.renderScale = 1f;
        _e.Dispose();
    }

    static Camera MainCamera()
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 3, -8);
        cam.transform.rotation = Rotation.Euler(15, 0, 0);
        return cam;
    }

    /// <summary>
    /// For a level surface at height 1, y becomes 2*1 - 3 = -1 while x and z stay. In the tilted
    /// case the plane passes through the origin, so x = 2 simply changes sign.
    /// </summary>
    [Theory]
    // surface up through (0, 1, 0): (2, 3, 4) mirrors to (2, -1, 4)
    [InlineData(0f, 0f, 1f, 2f, 3f, 4f, 2f, -1f, 4f)]
    // tilted 90° about z: the up direction points to -x, the plane x = 0 mirrors x
    [InlineData(90f, 0f, 0f, 2f, 3f, 4f, -2f, 3f, 4f)]
    public void The_reflection_matrix_mirrors_points_in_the_surface(float rz, float px, float py, float x, float y, float z, float mx, float my, float mz)
    {
        var go = new GameObject("floor");
        go.transform.position = new Vector3(px, py, 0);
        go.transform.rotation = Rotation.Euler(0, 0, rz);
        var r = go.AddComponent<PlanarReflection>().CaculateReflectMatrix();
        var m = Vector3.Transform(new Vector3(x, y, z), r);
        Assert.Equal(mx, m.X, 4);
        Assert.Equal(my, m.Y, 4);
        Assert.Equal(mz, m.Z, 4);
    }

    /// <summary>
    /// The divisor 0.98 is 1 - 2/100, from the clip distance 2 and the far distance 100. At z = -2
    /// the depth is 2.0816 - 4.0816 = -2 and w is 2, giving -1, the near limit. At z = -5 it is
    /// about 1.122 / 5 = 0.22, inside the range.
    /// </summary>
    [Fact]
    public void The_oblique_projection_puts_the_near_plane_on_the_clip_plane()
    {
        var cam = new GameObject("c").AddComponent<Camera>();
        cam.fieldOfView = 90;
        cam.aspect = 1;
        cam.nearClipPlane = 1;
        cam.farClipPlane = 100;
        // camera space plane z = -2, visible side beyond it
        var p = cam.CalculateObliqueMatrix(new Vector4(0, 0, -1, -2));
        // worked by hand: the third row becomes (0, 0, -2/0.98 + 1, -4/0.98)
        Assert.Equal(-1.0408163f, p.M33, 5);
        Assert.Equal(-4.0816326f, p.M43, 5);
        Assert.Equal(cam.projectionMatrix.M11, p.M11);
        var onPlane = Vector4.Transform(new Vector4(0.5f, -0.3f, -2f, 1f), p);
        Assert.Equal(-1f, onPlane.Z / onPlane.W, 4);
        var beyond = Vector4.Transform(new Vector4(0, 0, -5f, 1f), p);
        Assert.InRange(beyond.Z / beyond.W, -1f, 1f);
    }

    /// <summary>
    /// Size is screen times render scale times multiplier, cut to whole pixels: 1920 * 0.8 * 0.25 =
    /// 384. Third behaves as 0.33 and not as an exact third, so 633.6 becomes 633 and 356.4 becomes
    /// 356. The undefined value 7 falls back to half size.
    /// </summary>
    [Theory]
    [InlineData(ResolutionMulltiplier.Quarter, 1f, 480, 270)]
    [InlineData(ResolutionMulltiplier.Quarter, 0.8f, 384, 216)]
    [InlineData(ResolutionMulltiplier.Full, 1f, 1920, 1080)]
    [InlineData(ResolutionMulltiplier.Third, 1f, 633, 356)]
    [InlineData((ResolutionMulltiplier)7, 1f, 960, 540)]
    public void The_texture_is_the_screen_scaled_by_the_render_scale_and_the_multiplier(ResolutionMulltiplier m, float scale, int w, int h)
    {
        var r = new GameObject("floor").AddComponent<PlanarReflection>();
        r.resolutionMulltiplier = m;
        Assert.Equal((w, h), r.ReflectionResolution(null, scale));
    }

    [Fact]
    public void Only_the_source_camera_reflects_and_the_texture_follows_the_render_size()
    {
        var cam = MainCamera();
        var other = new GameObject("other").AddComponent<Camera>();
        other.depth = 5;
        var floor = GameObject.CreatePrimitive(PrimitiveType.Plane);
        var mat = new Material(Shader.Find("Standard"));
        floor.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
        // The floor is inactive while the component is added, so the multiplier is already set
        // when the component is first enabled.
        floor.SetActive(false);
        var r = floor.AddComponent<PlanarReflection>();
        r.resolutionMulltiplier = ResolutionMulltiplier.Quarter;
        floor.SetActive(true);
        int begins = 0;
        void Count(ScriptableRenderContext c, Camera k)
        {
            if (k.cameraType == CameraType.Reflection) begins++;
        }
        RenderPipelineManager.beginCameraRendering += Count;
        // The event is static, so the handler must come off even when an assertion fails, or it
        // would go on counting in other tests.
        try
        {
            _e.Step(3);
            // the unset camera became the main camera; one reflection a frame, none from the other camera or itself
            Assert.Same(cam, r.camera);
            Assert.Equal(3, begins);
            Assert.Same(r.ReflectionTexture, mat.GetTexture("_ReflectionTex"));
            Assert.Equal((480, 270), (r.ReflectionTexture!.width, r.ReflectionTexture.height));
            var rc = r.ReflectionCamera!;
            Assert.Equal(CameraType.Reflection, rc.cameraType);
            Assert.False(rc.enabled);
            Assert.False(GL.invertCulling);
            // the mirrored view: the camera's mirror image sees the world as the camera sees its mirror
            var p = new Vector3(1, 2, 3);
            // Viewing a point through the reflection camera must equal viewing its mirrored point
            // through the main camera, which checks the order in which the two matrices are
            // combined.
            var mirrored = Vector3.Transform(p, r.CaculateReflectMatrix());
            var a = Vector3.Transform(p, rc.worldToCameraMatrix);
            var b = Vector3.Transform(mirrored, cam.worldToCameraMatrix);
            Assert.True(Vector3.Distance(a, b) < 1e-4f);

            // Changing the scale between frames has to be noticed by the next one: 480x270 becomes
            // 384x216.
            GraphicsSettings.renderPipelineAsset.renderScale = 0.8f;
            _e.Step();
            Assert.Equal((384, 216), (r.ReflectionTexture!.width, r.ReflectionTexture.height));

            // Deactivating the floor must stop new reflections and release the texture, so the
            // counter restarts from zero here.
            floor.SetActive(false);
            begins = 0;
            _e.Step(2);
            Assert.Equal(0, begins);
            Assert.Null(r.ReflectionTexture);
        }
        finally
        {
            RenderPipelineManager.beginCameraRendering -= Count;
        }
    }
}
