/*
 * Renders one real frame through the Raylib backend and judges the floor reflection by pixel
 * colour. A red cube hangs over a dark floor, and three world points are projected with the same
 * camera that drew the picture: the cube, its mirror image and an open stretch of floor. The
 * engine must have stepped before the screenshot is taken.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

/// <summary>Under Xvfb: a red block over a dark polished floor shows its mirror image where the mirrored point
/// projects, and nothing red where no mirror image can be.</summary>
public sealed class PlanarReflectionWindowTests
{
    [Fact]
    public void The_block_is_mirrored_in_the_floor_at_the_computed_pixel()
    {
        // Ensure has to return null for the test to go on; any other result fails it here, before
        // a window is opened.
        Assert.True(VirtualDisplay.Ensure() == null);
        using var e = new TestEngine(frameDelta: 1f / 30f, width: 320, height: 240, backend: new RaylibBackend());
        GameShaderPrograms.EnsureRegistered();
        var floorShader = Shader.Register("Zorv/Scene/ReflectiveFloor", 2000, ShaderDrawMode.Lit, GameShaderPrograms.ReflectiveFloor);
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0, 3, -6);
        cam.transform.rotation = Rotation.LookRotation(new Vector3(0, -3, 6), Vector3.UnitY);
        RenderSettings.ambientLight = Color.white;
        var block = GameObject.CreatePrimitive(PrimitiveType.Cube);
        block.transform.position = new Vector3(0, 1.2f, 0);
        block.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.red };
        var floor = GameObject.CreatePrimitive(PrimitiveType.Plane);
        var mat = new Material(floorShader) { color = new Color(0.1f, 0.1f, 0.1f, 1f) };
        mat.SetFloat("_ReflectionStrength", 1f);
        floor.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
        floor.AddComponent<PlanarReflection>().camera = cam;

        e.Step(2);
        var shot = WindowShot.Take(e);
        // Projects a world point to a screen position and cuts it to whole pixels, so the camera
        // must not move after the shot.
        Color32 At(Vector3 w)
        {
            var s = cam.WorldToScreenPoint(w);
            return shot!.GetPixel((int)s.X, (int)s.Y);
        }
        // The cube's centre is at y = 1.2 and the floor at 0, so the mirrored centre lies at -1.2,
        // seen through the floor.
        var mirror = At(new Vector3(0, -1.2f, 0));
        var bare = At(new Vector3(3.5f, 0, 3.5f));
        var real = At(block.transform.position);
        Assert.True(real.r > 200 && real.g < 40, $"the block: {real}");
        Assert.True(mirror.r > 150 && mirror.g < 60, $"its mirror image: {mirror}");
        Assert.True(bare.r < 60, $"open floor: {bare}");
    }
}
