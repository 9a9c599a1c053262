/*
 * Renders a red hero behind a blue block and checks, by pixels and by material values, that the
 * world camera fades what stands in its line of sight and restores it afterwards. The block is
 * first in the line, then moved away, then put back with the collider check off, so that the last
 * picture shows the restored material. Layer names and cached masks are static and are set up
 * first and cleared in the finally block.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>Pixel probes under Xvfb: a blue occluder between the world camera and a red hero, faded and restored.</summary>
public sealed class SeeThroughWindowTests
{
    [Fact]
    public void The_faded_occluder_lets_the_hero_show_through_and_the_restored_one_hides_it()
    {
        Assert.True(VirtualDisplay.Ensure() == null);
        using var kit = new CameraKit(frameDelta: 1f / 30f, backend: new RaylibBackend());
        GameLayers.Apply();
        // Drops masks cached from earlier tests, so they are worked out again from the layer names
        // just applied.
        FingerBaseCamera.ResetMasksForTests();
        try
        {
            GameShaderPrograms.EnsureRegistered();
            // The shader registry can outlive a test, so the shader is registered just when the
            // lookup finds none.
            var shader = Shader.Find("Zorv/Scene/SeeThrough")
                ?? Shader.Register("Zorv/Scene/SeeThrough", 2000, ShaderDrawMode.Lit, GameShaderPrograms.SceneSeeThrough);
            RenderSettings.ambientLight = new Color(1f, 1f, 1f, 1f);
            var hero = new GameObject("hero");
            var body = GameObject.CreatePrimitive(PrimitiveType.Cube);
            body.transform.SetParent(hero.transform, false);
            body.transform.localPosition = new Vector3(0, 1.2f, 0);
            body.transform.localScale = new Vector3(1f, 2.4f, 1f);
            body.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.red };

            var occluder = GameObject.CreatePrimitive(PrimitiveType.Cube);
            // The camera finds what blocks its view through colliders, and the layer set next
            // decides whether the block counts.
            occluder.AddComponent<BoxCollider>();
            occluder.layer = LayerMask.NameToLayer("OHLayer");
            occluder.transform.position = new Vector3(0f, 1.2f, -5f);
            occluder.transform.localScale = new Vector3(4f, 4f, 0.2f);
            var mat = new Material(shader) { color = Color.blue };
            // Starts fully opaque, so the alpha of 0.1 checked later can come just from the
            // camera's fade.
            mat.SetFloat("_Alpha", 1f);
            mat.SetInt("_SrcBlend", 1);
            mat.SetInt("_DstBlend", 0);
            var mr = occluder.GetComponent<MeshRenderer>()!;
            mr.sharedMaterial = mat;

            var camObj = CameraKit.CameraObject();
            var cam = camObj.GetComponent<Camera>()!;
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            var hall = CameraKit.Driver(enumCamera.FullView3D, hero, camObj);
            var world = (FullView3DCamera)hall.GetCurCamera()!;
            world.smoothTime = 0f;
            // The current values and their targets are set to the same numbers, here and below, so
            // no steering moves the camera while the fade runs.
            world.pitchAngle = world.targetPitchAngle = 0f;
            // Yaw -90 puts the camera on the -z side at distance 11, so the block at z = -5 lies
            // between it and the hero at the origin.
            world.yawAngle = world.targetYawAngle = -90f;
            world.distance = world.distanceDefault = 11f;
            world.CheckTargetOffset();
            kit.Engine.Step(30);
            // Kept in a variable, so the restore is later checked on the very material that was
            // faded.
            var faded = mr.sharedMaterial!;
            Assert.Equal((3500, 0.1f), (faded.renderQueue, MathF.Round(faded.GetFloat("_Alpha"), 3)));
            var centre = Centre(kit);
            Assert.True(centre.r > 180 && centre.b < 80, $"the hero through the faded occluder: {centre}");

            // gone from the line: restored to opaque, and put back by hand in front it hides the hero again
            occluder.transform.position = new Vector3(0f, 1.2f, 50f);
            // A second of frames, so the fade back is finished before the dictionary of faded
            // objects is expected to be empty.
            kit.Engine.Step(30);
            Assert.Empty(world.transObjDic);
            Assert.Equal(2000, faded.renderQueue);
            // With the check on, the camera would fade the returned block again and the picture
            // would not show the restored material.
            world.isCheckCollider = false;
            occluder.transform.position = new Vector3(0f, 1.2f, -5f);
            kit.Engine.Step(2);
            var hidden = Centre(kit);
            Assert.True(hidden.b > 100 && hidden.r < 80, $"the opaque occluder: {hidden}");
        }
        finally
        {
            // The names go first, because the refreshes below read them again; in the other order
            // the caches would keep this test's layers.
            foreach (var (layer, _) in GameLayers.Table) LayerMask.SetLayerName(layer, "");
            LAYER_VAL.Refresh();
            ObjectLayer.Refresh();
            FingerBaseCamera.ResetMasksForTests();
        }
    }

    /// <summary>
    /// Takes a new shot on each call, so the pixel belongs to the last stepped frame.
    /// </summary>
    static Color32 Centre(CameraKit kit)
    {
        var shot = WindowShot.Take(kit.Engine);
        return shot!.GetPixel(shot.width / 2, shot.height / 2);
    }
}
