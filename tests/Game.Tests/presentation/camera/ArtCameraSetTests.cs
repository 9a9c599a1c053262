using Engine;
using Game.Tests.presentation.ui.lists;
using Game.Tests.presentation.ui.widgets;
using Xunit;
using ArtHall = Camera_Art.ThirdPersonCameraHall_ForArt;
using ArtCamera = Camera_Art.FullView3DCamera;
using ArtInput = Camera_Art.CameraInputHelp;
using ArtZoom = Camera_Art.ZoomTouchState;

namespace Game.Tests.presentation.camera;

/// <summary>
/// The art scenes' camera set: the driver's cull distances, the art input's drag and pinch, and the touch camera's
/// walls, fades, ground and look height (screen 640 × 360, frames of 0.1 s, the camera on +x of its target).
/// </summary>
public sealed class ArtCameraSetTests : IDisposable
{
    CameraKit? _engine;
    readonly Queue<Touch[]> _touches = new();

    CameraKit _kit => _engine!;

    public void Dispose()
    {
        _engine?.Dispose();
        foreach (var (layer, _) in GameLayers.Table) LayerMask.SetLayerName(layer, "");
        LAYER_VAL.Refresh();
        ObjectLayer.Refresh();
        Camera_Art.FingerBaseCamera.ResetMasksForTests();
        FingerBaseCamera.ResetMasksForTests();
    }

    static Touch T(int id, float x, float y, TouchPhase phase = TouchPhase.Moved) => new() { fingerId = id, position = new Vector2(x, y), phase = phase };

    /// <summary>A followed object at the origin and a main camera carrying the art driver (yaw 0: the camera on +x).</summary>
    (ArtHall hall, ArtCamera cam, GameObject camObj) Rig(int qualityLevel = 5, bool parented = false, RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        _engine = new CameraKit(frameDelta: 0.1f, platform: platform);
        GameLayers.Apply();
        Camera_Art.FingerBaseCamera.ResetMasksForTests();
        FingerBaseCamera.ResetMasksForTests();
        var parent = parented ? new GameObject("holder").transform : null;
        var target = new GameObject("target");
        var camObj = CameraKit.CameraObject();
        if (parent != null) camObj.transform.SetParent(parent, false);
        camObj.SetActive(false);
        var hall = camObj.AddComponent<ArtHall>();
        (hall.objFollowTarget, hall.yawAngle, hall.qualityLevel) = (target, 0f, qualityLevel);
        camObj.SetActive(true);
        var cam = (ArtCamera)hall.curBaseCamera!;
        cam.smoothTime = 0f;
        return (hall, cam, camObj);
    }

    static GameObject Box(string name, string layer, Vector3 position, Vector3 scale)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.layer = LayerMask.NameToLayer(layer);
        go.AddComponent<BoxCollider>();
        go.transform.position = position;
        go.transform.localScale = scale;
        return go;
    }

    [Theory]
    // quality level: large objects, far scenery and ground, other layers (base 150, 1000, 50); out of range is clamped
    [InlineData(1, 150f * 40f, 1000f * 40f, 50f * 60f)]
    [InlineData(0, 150f * 40f, 1000f * 40f, 50f * 60f)]
    [InlineData(4, 150f * 80f, 1000f * 80f, 50f * 80f)]
    [InlineData(6, 150f * 100f, 1000f * 100f, 50f * 100f)]
    public void The_quality_level_scales_the_cull_distances_and_heroes_interface_and_monsters_keep_theirs(int level, float large, float far, float other)
    {
        var (_, _, camObj) = Rig(level);
        var cam = camObj.GetComponent<Camera>()!;
        var d = cam.layerCullDistances;
        int L(string n) => LayerMask.NameToLayer(n);
        Assert.Equal((large, far, far, 200f, 0f, 0f, other, other),
            (d[L("SceneLagerObj")], d[L("FarScene")], d[L("WalkMesh_land")], d[L("Hero")], d[L("UI")], d[L("Monster")], d[0], d[L("Npc")]));
        Assert.Equal(2000f, cam.farClipPlane);
        // a main camera at the top gets the root "Camera" at the origin
        Assert.Equal("Camera", camObj.transform.parent!.name);
        Assert.Equal(Vector3.Zero, camObj.transform.parent.position);
    }

    [Fact]
    public void A_main_camera_with_a_parent_keeps_it_and_destroying_the_driver_lets_the_input_go()
    {
        var (hall, cam, camObj) = Rig(parented: true);
        Assert.Equal("holder", camObj.transform.parent!.name);
        Assert.Same(camObj.transform.parent.gameObject, cam.m_cameraRoot);
        var input = camObj.GetComponent<ArtInput>()!;
        Assert.NotNull(input.singleMove);
        // the short component name stays with the game's own input
        ComponentTypes.RegisterAssembly(typeof(ArtHall).Assembly);
        Assert.Equal(typeof(CameraInputHelp), ComponentTypes.Resolve("CameraInputHelp"));
        Engine.Object.Destroy(hall);
        _kit.Engine.Step();
        Assert.Null(input.singleMove);
        Assert.Null(camObj.GetComponent<ArtInput>());
        Assert.Null(ArtHall.mainCamera);
    }

    [Fact]
    public void A_pinch_that_ends_finishes_once_and_the_camera_slides_one_further()
    {
        var (_, cam, camObj) = Rig(platform: RuntimePlatform.Android);
        _kit.Engine.Backend.InputScript = s => s.SetTouches(_touches.Count > 0 ? _touches.Dequeue() : Array.Empty<Touch>());
        var input = camObj.GetComponent<ArtInput>()!;
        var finishes = new List<(ArtZoom, ArtZoom)>();
        input.zoomMoveFinish += (a, b) => finishes.Add((a, b));
        _touches.Enqueue([T(1, 300f, 180f, TouchPhase.Began), T(2, 340f, 180f, TouchPhase.Began)]);
        _touches.Enqueue([T(1, 290f, 180f), T(2, 350f, 180f)]); // spread by 20: zoom in a step
        _touches.Enqueue([T(1, 288f, 180f), T(2, 352f, 180f)]); // by 4: not past the threshold
        _touches.Enqueue([T(1, 270f, 180f), T(2, 370f, 180f)]); // by 36: another step
        _kit.Engine.Step(4);
        Assert.Equal(11f - 2 * 0.65f, cam.distance, 3);
        Assert.Empty(finishes);
        _kit.Engine.Step(); // both fingers lifted
        Assert.Equal([(ArtZoom.INTING, ArtZoom.NONE)], finishes);
        Assert.False(cam.isStopSlideToTarDistance);
        Assert.Equal(11f - 2 * 0.65f - 1f, cam.targetDistance, 3);
        _kit.Engine.Step(40);
        Assert.Single(finishes);
        Assert.Equal(cam.targetDistance, cam.distance, 1);
    }

    [Theory]
    // where the drag starts (640 × 360): the lower-left 33 % × 38 % belongs to the joystick; one begun on the
    // interface's button (about 270 to 370 by 270 to 330) turns nothing even once it has left the button
    [InlineData(100f, 50f, false)]
    [InlineData(340f, 300f, false)]
    [InlineData(100f, 200f, true)]
    [InlineData(400f, 50f, true)]
    public void A_mouse_drag_turns_the_camera_except_in_the_joystick_corner(float x, float y, bool turns)
    {
        var (_, cam, _) = Rig();
        WidgetKit.Collided(ListKit.Root(), "button", 100, 60, 0, 120);
        int frame = 0;
        _kit.Engine.Backend.InputScript = s =>
        {
            s.SetKey(KeyCode.Mouse0, frame < 6);
            s.SetMousePosition(new Vector2(x + 10f * frame++, y));
        };
        _kit.Engine.Step(30);
        if (turns) Assert.True(cam.yawAngle < -5f, cam.yawAngle.ToString());
        else Assert.Equal(0f, cam.yawAngle);
        Assert.False(cam.isMoving);
    }

    [Fact]
    public void A_wall_pulls_the_camera_in_and_once_clear_it_slides_back_to_the_set_up_distance_not_the_zoomed_one()
    {
        var (_, cam, _) = Rig();
        cam.FreshZoom(-1f, ArtZoom.OUTING);
        _kit.Engine.Step(2);
        Assert.Equal((11.65f, 11f), (cam.distance, cam.distanceDefault));
        // walls on other layers change nothing
        var other = Box("other", "Default", new Vector3(6f, 3f, 0f), new Vector3(0.2f, 10f, 10f));
        _kit.Engine.Step();
        Assert.Equal(11.65f, cam.distance);
        other.layer = LayerMask.NameToLayer("AtmosphereWall");
        _kit.Engine.Step(2);
        Assert.InRange(cam.distance, 6f, 7f);
        Assert.True(cam.lastCloseDistance > 0f);
        other.transform.position = new Vector3(0f, 3f, 50f);
        _kit.Engine.Step();
        Assert.Equal((11f, 0f), (cam.targetDistance, cam.lastCloseDistance));
        _kit.Engine.Step(60);
        Assert.Equal(11f, cam.distance, 1);
    }

    [Fact]
    public void A_thin_occluder_before_a_wall_fades_one_step_a_frame_per_alpha_material_while_the_wall_holds_the_camera_and_comes_back_after()
    {
        var (_, cam, _) = Rig();
        _kit.Engine.Step(2);
        Box("wall", "AtmosphereWall", new Vector3(6f, 3f, 0f), new Vector3(0.2f, 10f, 10f)).GetComponent<MeshRenderer>()!.enabled = false;
        // thinner than the near plane is wide: the corner probes pass it and find the wall behind
        var pole = Box("pole", "OHLayer", new Vector3(3f, 2f, 0f), new Vector3(0.2f, 4f, 0.2f));
        var renderer = pole.GetComponent<MeshRenderer>()!;
        var mats = new[] { AlphaMaterial(), AlphaMaterial() };
        renderer.sharedMaterials = mats;
        _kit.Engine.Step(2);
        Assert.InRange(cam.distance, 6f, 7f);
        // marked in the first frame, faded in the second: one step per alpha material, whatever the checks a frame
        var faded = renderer.sharedMaterials.Select(m => m!).ToArray(); // the first is now its own copy
        Assert.Equal(1f - 0.7f / 3f, faded[0].GetFloat("_Alpha"), 3);
        Assert.Equal(1f - 1.4f / 3f, faded[1].GetFloat("_Alpha"), 3);
        Assert.Equal(3500, faded[0].renderQueue);
        _kit.Engine.Step(3);
        Assert.All(faded, m => Assert.Equal(0.3f, m.GetFloat("_Alpha"), 2));
        pole.transform.position = new Vector3(0f, 2f, 40f);
        _kit.Engine.Step(6);
        Assert.Empty(cam.transObjDic);
        Assert.Equal((2000, 1f), (faded[0].renderQueue, faded[0].GetFloat("_Alpha")));
    }

    static Material AlphaMaterial()
    {
        var m = new Material(Shader.Find("Standard"));
        m.SetFloat("_Alpha", 1f);
        m.SetInt("_SrcBlend", 1);
        m.SetInt("_DstBlend", 0);
        return m;
    }

    [Fact]
    public void A_camera_point_under_the_walkable_ground_stands_just_above_it_every_frame_without_climbing()
    {
        var (_, cam, camObj) = Rig();
        // a block whose top (y 8) lies over the camera point (about 5 up)
        Box("hill", "WalkMesh_land", new Vector3(11f, 4f, 0f), new Vector3(6f, 8f, 6f));
        _kit.Engine.Step(2);
        Assert.Equal(8.11f, camObj.transform.parent!.position.Y, 3);
        _kit.Engine.Step(3);
        Assert.Equal(8.11f, camObj.transform.parent!.position.Y, 3);
    }

    [Theory]
    [InlineData(11f, 1.2f)]
    [InlineData(7f, 1.2f)]
    [InlineData(5f, 1.5f)]
    [InlineData(3f, 1.8f)]
    public void Closing_in_raises_the_look_point_from_the_waist_to_the_head(float distance, float height)
    {
        var (_, cam, _) = Rig();
        _kit.Engine.Step(); // the root now looks down at the pitch of 20
        cam.distance = distance;
        cam.CheckTargetOffset();
        Assert.Equal(height, cam.tempLookAtPos.Y, 3);
    }
}
