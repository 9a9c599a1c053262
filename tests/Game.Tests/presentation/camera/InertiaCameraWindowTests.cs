/*
 * Renders a real window on a virtual display and reads pixels back to prove that the inertia
 * camera ends up centred on a hero who walked and then stopped. The test builds the scene, steps
 * the engine past the walk and the camera's ease, checks the camera's numbers, and then samples
 * the centre and a point beside it.
 */
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>Pixel probes under Xvfb: a red hero block on grey ground, walked and stopped, framed by the inertia camera.</summary>
public sealed class InertiaCameraWindowTests
{
    sealed class Walker : MonoBehaviour
    {
        public float Until = 1f;

        void Update()
        {
            // Walks along x at 3.64 units a second until the clock reaches Until. Scaling by the
            // frame time keeps the speed independent of the frame rate.
            if (Time.time < Until) transform.position += new Vector3(3.64f * Time.deltaTime, 0, 0);
        }
    }

    [Fact]
    public void The_stopped_hero_stands_in_the_middle_of_the_view_from_the_inertia_offset()
    {
        // Ensure returns null on success, so the test fails here when no display can be had,
        // before the rendering backend is created.
        Assert.True(VirtualDisplay.Ensure() == null);
        using var kit = new CameraKit(frameDelta: 1f / 30f, backend: new RaylibBackend());
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Rotation.Euler(50, -30, 0);
        RenderSettings.ambientLight = new Color(0.4f, 0.4f, 0.4f, 1f);
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        ground.transform.localScale = new Vector3(10, 1, 10);
        ground.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = new Color(0.5f, 0.5f, 0.5f, 1f) };
        var hero = new GameObject("hero");
        hero.AddComponent<ActorObjectData>();
        new TestActor { m_IsHero = true }.SetObject(7, hero, 100000, new ActorData());
        var body = GameObject.CreatePrimitive(PrimitiveType.Cube);
        body.transform.SetParent(hero.transform, false);
        body.transform.localPosition = new Vector3(0, 0.9f, 0);
        body.transform.localScale = new Vector3(0.6f, 1.8f, 0.6f);
        // An unlit material keeps the red independent of the sun and the ambient light, so the
        // colour thresholds below stay valid.
        body.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.red };
        hero.AddComponent<Walker>();

        var camObj = CameraKit.CameraObject();
        var cam = camObj.GetComponent<Camera>()!;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        var hall = CameraKit.Driver(enumCamera.Inertial, hero, camObj);
        var inertia = (InertiaCamera)hall.GetCurCamera()!;
        // At 30 frames a second this is 30 + 90 + 10 = 130 frames. With fewer, the ease could
        // still be running and the exact position check below would fail.
        kit.Engine.Step(30 + 3 * 30 + 10); // a second of walking, the three seconds of the ease and a little more
        Assert.False(inertia.m_bDelayStop);
        Assert.Equal(hero.transform.position, inertia.m_curPos);
        Assert.True(Vector3.Distance(hero.transform.position + new Vector3(7.8f, 8.9f, -7f), cam.transform.position) < 1e-4f);

        var shot = WindowShot.Take(kit.Engine);
        var centre = (Color32)shot!.GetPixel(shot.width / 2, shot.height / 2);
        // A quarter of the width to the right of the centre, past the narrow block, so a picture
        // filled with red cannot pass.
        var aside = (Color32)shot.GetPixel(shot.width / 2 + shot.width / 4, shot.height / 2);
        Assert.True(centre.r > 200 && centre.g < 60, $"the hero in the middle: {centre}");
        Assert.True(aside.r < 160 && aside.g > 90, $"the ground beside it: {aside}");
    }
}
