/*
 * Exercises the orbit camera frame by frame at 0.1 s a step. Simple rules are checked on a bare
 * camera without a scene, and the rest on the world camera that the World helper places behind the
 * hero and lets settle for two frames. Tests then set angles, send slides and pinches or put boxes
 * in the line of sight, step the engine and read the resulting pose, fade or material. The layer
 * names and the masks built from them are static, so the constructor sets them up before any
 * camera exists and Dispose clears them for other fixtures.
 */
using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.widgets;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>
/// The orbit camera on a fixed step: its look-at height, distance rules, angle steering, finger slides and pinches,
/// the walls that pull it in and the scenery it sees through.
/// </summary>
public sealed class FingerBaseCameraTests : IDisposable
{
    readonly CameraKit _kit = new(frameDelta: 0.1f);
    readonly GameObject _hero = new("hero");

    /// <summary>
    /// The names have to exist before the masks are looked up again, since a mask made from an
    /// unknown name would match nothing.
    /// </summary>
    public FingerBaseCameraTests()
    {
        GameLayers.Apply();
        FingerBaseCamera.ResetMasksForTests();
    }

    /// <summary>
    /// Clearing the names is not enough: the values derived from them are refreshed and the
    /// camera's masks dropped, or the next fixture would go on using these layers.
    /// </summary>
    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        _kit.Dispose();
        foreach (var (layer, _) in GameLayers.Table) LayerMask.SetLayerName(layer, "");
        LAYER_VAL.Refresh();
        ObjectLayer.Refresh();
        FingerBaseCamera.ResetMasksForTests();
    }

    /// <summary>The world camera behind the hero along −z, pitch 0, no look-at smoothing, at a given distance.</summary>
    FullView3DCamera World(float distance)
    {
        var hall = CameraKit.Driver(enumCamera.FullView3D, _hero);
        var w = (FullView3DCamera)hall.GetCurCamera()!;
        w.smoothTime = 0f;
        // Angle and target are set together, here and for the yaw, because the camera would
        // otherwise steer away from the pose during the steps.
        w.pitchAngle = w.targetPitchAngle = 0f;
        w.yawAngle = w.targetYawAngle = -90f;
        // The default is the distance the camera returns to after an obstruction, so it has to
        // match the current one.
        w.distance = w.distanceDefault = distance;
        w.CheckTargetOffset();
        _kit.Engine.Step(2); // the first frame records the look-at point the obstruction test starts from
        return w;
    }

    /// <summary>
    /// A unit cube with a collider, so its scale is its size and each face lies half of that from
    /// the centre. The layer decides whether the camera treats it as a wall or as scenery to see
    /// through.
    /// </summary>
    static GameObject Box(string layer, Vector3 centre, Vector3 size)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.AddComponent<BoxCollider>();
        go.layer = LayerMask.NameToLayer(layer);
        go.transform.position = centre;
        go.transform.localScale = size;
        return go;
    }

    /// <summary>
    /// A material with the properties that the fade writes, set to opaque values so that a test can
    /// check they are restored.
    /// </summary>
    static Material SeeThrough()
    {
        var m = new Material(Shader.Find("Standard")!);
        m.SetFloat("_Alpha", 1f);
        m.SetInt("_SrcBlend", 1);
        m.SetInt("_DstBlend", 0);
        return m;
    }

    [Theory]
    [InlineData(7f, 1.2f)]
    [InlineData(12f, 1.2f)]
    [InlineData(5f, 1.5f)]
    [InlineData(3f, 1.8f)]
    public void Zooming_in_below_seven_raises_the_look_point_from_body_to_head(float distance, float height)
    {
        var cam = new FingerBaseCamera(null);
        cam.InitCamerInfo();
        cam.distance = distance;
        cam.CheckTargetOffset();
        // The rise of 0.6 is spread evenly from distance 7 down to the closest, 3: at 5 half of it
        // is added, 1.2 + 0.3 = 1.5. Beyond 7 nothing is added.
        Assert.Equal(height, cam.tempLookAtPos.Y, 4);
    }

    [Fact]
    public void A_closest_distance_of_seven_or_more_keeps_the_body_height()
    {
        // With the closest distance at 7 there is no span left to spread the rise over, so the
        // rise for each unit of distance has to be zero.
        var cam = new FingerBaseCamera(null) { minDistance = 7f, distance = 7f };
        cam.InitCamerInfo();
        Assert.Equal(Vector3.Zero, cam.unitDistancePos);
        Assert.Equal(1.2f, cam.tempLookAtPos.Y, 4);
    }

    [Theory]
    [InlineData(true, 0.011f)]
    [InlineData(false, 3f)]
    public void The_orbit_camera_keeps_a_forced_distance_above_a_hundredth_and_others_within_the_limits(bool force, float applied)
    {
        var cam = new FingerBaseCamera(null);
        // 0.005 is below both limits: forced, it is raised to 0.011; unforced, it is raised to the
        // closest distance, 3.
        Assert.Equal(applied, cam.SetDistance(0.005f, force), 5);
        Assert.Equal(applied, cam.distance, 5);
    }

    [Fact]
    public void Scripts_set_the_world_cameras_distance_and_hear_each_change()
    {
        var w = World(10f);
        // Started after the camera has settled, so only the two calls made by the script can be
        // among the commands heard.
        var lua = WidgetKit.Start();
        var r = lua.State.DoString("""
            local cam = ThirdPersonCameraHall.GetThirdPersonCamera():GetCurCamera()
            local forced = cam:SetDistance(0.005, true)
            local kept = cam:SetDistance(0.005, false)
            return forced, kept
            """);
        // the world camera does not limit a forced distance at all
        Assert.Equal(0.005, Convert.ToDouble(r[0]), 5);
        Assert.Equal(3.0, Convert.ToDouble(r[1]), 5);
        Assert.Equal(3f, w.distance);
        var heard = lua.Commands();
        Assert.Equal(2, heard.Length);
        Assert.All(heard, c => Assert.StartsWith("MSG_DISTANCE_CHANGE ", c));
        Assert.Equal(3.0, double.Parse(heard[1]["MSG_DISTANCE_CHANGE ".Length..], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Angle_steering_takes_the_short_way_and_ends_within_a_thousandth()
    {
        var w = World(10f);
        w.yawAngle = 170f;
        // From 170 to -170 the short way is 20 degrees, so the target is written as 190, beyond
        // 180, rather than turning back through 340.
        w.MoveToTarget(30f, -170f, 3f);
        Assert.Equal(190f, w.targetYawAngle);
        _kit.Engine.Step(200);
        Assert.True(w.isStopSmoothTarAngle && w.isStopTiggerInitCameraMove);
        Assert.True(Math.Abs(w.yawAngle - 190f) <= FingerBaseCamera.EPSINON);
        Assert.True(Math.Abs(w.pitchAngle - 30f) <= FingerBaseCamera.EPSINON);

        // a focus swing with yaw 0 keeps the yaw target; a pitch beyond the limits is clamped
        w.MoveToFocusTarget(99f, 0f, 1f);
        Assert.Equal(70f, w.targetPitchAngle);
        Assert.True(Math.Abs(w.targetYawAngle - 190f) <= FingerBaseCamera.EPSINON);
    }

    [Fact]
    public void A_slide_records_its_first_step_then_turns_by_the_screen_share_of_540_degrees()
    {
        var w = World(10f);
        float start = w.yawAngle;
        w.OnSingleMove(0f, 0f, new Vector2(300f, 200f));
        Assert.True(w.isSliderOverAngle);
        Assert.Equal(start, w.targetXAngle);
        w.OnSingleMove(0f, 0f, new Vector2(400f, 200f));
        // 100 pixels turn the view by 540 × 100 / width degrees, and sliding to the right lowers
        // the yaw.
        float expected = start - 540f * 100f / Screen.width;
        Assert.Equal(expected, w.targetYawAngle, 3);
        w.OnSlideMoveFinish(0f, 0f);
        _kit.Engine.Step(100);
        Assert.True(w.isSliderOverAngle);
        Assert.Equal(expected, w.yawAngle, 3);
    }

    [Fact]
    public void An_upright_slide_stops_at_each_pitch_limit_and_leaves_it_at_once_when_slid_back()
    {
        var w = World(10f);
        // Slides in 20 even steps after a first call that only records the start. The 4000 pixels
        // used here are more than enough to run into a pitch limit.
        float Slide(float fromY, float toY)
        {
            w.OnSingleMove(0f, 0f, new Vector2(300f, fromY));
            for (int i = 1; i <= 20; i++) w.OnSingleMove(0f, 0f, new Vector2(300f, fromY + (toY - fromY) * i / 20f));
            return w.targetPitchAngle;
        }
        float one = Slide(200f, 4200f);
        w.OnSlideMoveFinish(0f, 0f);
        _kit.Engine.Step(200);
        Assert.Equal(one, w.pitchAngle, 3);

        // the second slide starts at the limit: the first pixels back move off it
        w.OnSingleMove(0f, 0f, new Vector2(300f, 4200f));
        w.OnSingleMove(0f, 0f, new Vector2(300f, 4190f));
        Assert.True(w.targetPitchAngle > -30f + 0.01f && w.targetPitchAngle < 70f - 0.01f, "left the limit: " + w.targetPitchAngle);
        float other = Slide(4190f, -3800f);
        // Smallest and largest are compared, so the check holds whichever way a slide up tilts the
        // view.
        Assert.Equal((-30f, 70f), (Math.Min(one, other), Math.Max(one, other)));
        // the yaw stays where it was: an upright slide turns nothing sideways
        Assert.Equal(-90f, w.targetYawAngle, 3);
    }

    [Theory]
    [InlineData(ZoomTouchState.OUTING, 10.65f)]
    [InlineData(ZoomTouchState.INTING, 9.35f)]
    [InlineData(ZoomTouchState.STAY, 10f)]
    [InlineData(ZoomTouchState.NONE, 10f)]
    public void A_pinch_step_moves_the_distance_by_the_zoom_speed_whatever_the_finger_speed(ZoomTouchState state, float after)
    {
        var w = World(10f);
        // With the close-up feature off, pinching in only changes the distance.
        w.isUseFeature = false;
        w.FreshZoom(123f, state);
        // One step is 0.65 either way; the finger speed of 123 has no part in it. The default
        // distance moves too, so the camera does not slide back to the old one.
        Assert.Equal(after, w.distance, 4);
        Assert.Equal(after, w.distanceDefault, 4);
    }

    [Fact]
    public void A_wall_pulls_the_camera_in_front_of_it_and_once_cleared_it_slides_back_to_the_chosen_distance()
    {
        var w = World(10f);
        w.SetSliderSpeed(5f);
        // the look point stands at z 0; the wall's face 4.05 behind it
        var wall = Box("AtmosphereWall", new Vector3(0f, 1f, -4.05f - 0.5f), new Vector3(20f, 20f, 1f));
        _kit.Engine.Step();
        Assert.Equal(3.95f, w.distance, 3);
        Assert.Equal(3.95f, w.lastCloseDistance, 3);
        _kit.Engine.Step(3);
        Assert.Equal(3.95f, w.distance, 3); // held while the wall stands

        // Moving the wall far to the side clears the line of sight while keeping the object alive.
        // The six seconds after it leave time to slide from 3.95 back to 10.
        wall.transform.position = new Vector3(100f, 0f, 0f);
        _kit.Engine.Step(60);
        Assert.Equal(0f, w.lastCloseDistance);
        Assert.True(Math.Abs(w.distance - 10f) < 0.01f);
        Assert.True(w.isStopSlideToTarDistance);
    }

    [Fact]
    public void A_wall_almost_at_the_look_point_leaves_the_smallest_forced_distance()
    {
        var w = World(10f);
        Box("AtmosphereWall", new Vector3(0f, 1f, -0.05f - 0.5f), new Vector3(20f, 20f, 1f));
        _kit.Engine.Step();
        // The face is 0.05 away, so keeping 0.1 in front of it would give a negative distance; the
        // forced minimum of 0.011 applies instead.
        Assert.Equal(0.011f, w.distance, 4);
    }

    [Fact]
    public void An_occluder_fades_to_the_alpha_its_distance_gives_then_back_with_one_material_copy()
    {
        var w = World(12f);
        var box = Box("OHLayer", new Vector3(0f, 1.2f, -6f), new Vector3(2f, 2f, 0.5f));
        var renderer = box.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = SeeThrough();
        _kit.Engine.Step(10);
        // Read after the fade has begun, so this is the copy put on the renderer, the one the
        // later checks must find again.
        var mat = renderer.sharedMaterial!;
        Assert.Equal(0.15f, w.ohDestAlpha, 4);
        Assert.Equal(0.15f, mat.GetFloat("_Alpha"), 3);
        Assert.Equal((3500, 5, 10), (mat.renderQueue, mat.GetInt("_SrcBlend"), mat.GetInt("_DstBlend")));
        Assert.NotNull(box.GetComponent<Collider>()); // its physics stays as it was
        Assert.False(box.GetComponent<Collider>()!.isTrigger);

        box.transform.position = new Vector3(100f, 0f, 0f);
        _kit.Engine.Step(10);
        // An empty dictionary means the fade back is complete and the renderer is no longer
        // tracked. Queue, blend values and alpha then have to be those from before.
        Assert.Empty(w.transObjDic);
        Assert.Equal((2000, 1, 0, 1f), (mat.renderQueue, mat.GetInt("_SrcBlend"), mat.GetInt("_DstBlend"), mat.GetFloat("_Alpha")));

        box.transform.position = new Vector3(0f, 1.2f, -6f);
        _kit.Engine.Step(3);
        Assert.Same(mat, renderer.sharedMaterial); // no second copy
        Assert.Equal(3500, mat.renderQueue);
    }

    [Fact]
    public void A_renderer_of_two_alpha_materials_fades_two_steps_a_frame()
    {
        var w = World(12f);
        var box = Box("OHLayer", new Vector3(0f, 1.2f, -6f), new Vector3(2f, 2f, 0.5f));
        var renderer = box.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterials = new Material?[] { SeeThrough(), SeeThrough() };
        // The first frame finds the box and the second fades it, so the time is 2 materials × 0.1
        // s = 0.2.
        _kit.Engine.Step(2);
        // one frame's fade, stepped once for each alpha material
        Assert.Equal(0.2f, w.transObjDic[renderer].curFadeTime, 4);
    }

    [Fact]
    public void The_locked_view_never_pulls_the_camera_in()
    {
        var w = World(10f);
        // In this mode neither the wall nor the scenery may change the distance, though both stand
        // between the camera and the look point.
        w.currCameraType = CameraMode.CameraLock2_5D;
        Box("AtmosphereWall", new Vector3(0f, 1f, -4.55f), new Vector3(20f, 20f, 1f));
        Box("OHLayer", new Vector3(0f, 1.2f, -6f), new Vector3(2f, 2f, 0.5f));
        _kit.Engine.Step(3);
        Assert.Equal(10f, w.distance);
    }

    [Fact]
    public void Switching_the_checks_off_leaves_walls_and_occluders_alone()
    {
        var w = World(10f);
        // One switch covers both checks: the wall must not shorten the distance and the box must
        // not be entered for fading.
        w.isCheckCollider = false;
        Box("AtmosphereWall", new Vector3(0f, 1f, -4.55f), new Vector3(20f, 20f, 1f));
        Box("OHLayer", new Vector3(0f, 1.2f, -2f), new Vector3(2f, 2f, 0.5f));
        _kit.Engine.Step(3);
        Assert.Equal(10f, w.distance);
        Assert.Empty(w.transObjDic);
    }
}
