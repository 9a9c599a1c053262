/*
 * Tests the art preview tools on a CameraKit engine stepped by hand in frames of 0.1 s. Preview
 * builds a model with a camera that follows it and an input component that turns scripted mouse
 * and wheel input into pitch and distance. Settings take effect on the next Step, so the tests
 * change a value, step, then check. The last test uses ArtEditorSliced instead, which shows or
 * hides tagged objects and passes cull ratios to the shared CameraSet.
 */
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>The art previews' follow camera, its drag and pinch input, and the detail-set switch (desktop input).</summary>
public sealed class ArtPreviewToolsTests : IDisposable
{
    readonly CameraKit _kit = new(frameDelta: 0.1f);
    /// <summary>
    /// Counts the calls of the input script. xUnit makes a new instance for each test, so it starts
    /// at 0.
    /// </summary>
    int _frame;

    public void Dispose()
    {
        // Just the pinch test starts a Lua client, hence the null check. The client and the shared
        // CameraSet are cleared before the engine under them goes.
        LuaClient.Instance?.Destroy();
        CameraSet.ResetForTests();
        _kit.Dispose();
    }

    (ArtMyThirdPersonCamera cam, ArtCameraInput input, Transform target) Preview()
    {
        var target = new GameObject("model").transform;
        target.position = new Vector3(1f, 0f, 2f);
        var go = new GameObject("PreviewCamera");
        go.AddComponent<Camera>();
        var cam = go.AddComponent<ArtMyThirdPersonCamera>();
        cam.targetTransform = target;
        var input = go.AddComponent<ArtCameraInput>();
        return (cam, input, target);
    }

    [Fact]
    public void The_follow_camera_stands_at_its_capped_distance_and_carries_a_moved_target_at_once()
    {
        var (cam, _, target) = Preview();
        _kit.Engine.Step();
        // distance 20 capped at 16, pitch 9, yaw -90, looking at 1.2 above the model
        float p = 9f * Mathf.Deg2Rad;
        // With sin 9° about 0.156 and cos 9° about 0.988 the camera stands near (1, 3.70, -13.80).
        var expected = new Vector3(1f, 1.2f + 16f * MathF.Sin(p), 2f - 16f * MathF.Cos(p));
        Assert.True(Vector3.Distance(expected, cam.transform.position) < 1e-3f, cam.transform.position.ToString());
        target.position += new Vector3(3f, 0f, 0f);
        _kit.Engine.Step();
        Assert.True(Vector3.Distance(expected + new Vector3(3f, 0f, 0f), cam.transform.position) < 1e-3f, cam.transform.position.ToString());
        // The shake is added on top of the followed position, so y rises by exactly 0.5 and the
        // distance stays.
        cam.SetShakeDelta(new Vector3(0f, 0.5f, 0f));
        _kit.Engine.Step();
        Assert.True(Vector3.Distance(expected + new Vector3(3f, 0.5f, 0f), cam.transform.position) < 1e-3f, cam.transform.position.ToString());
    }

    [Fact]
    public void A_pinch_moves_a_fixed_step_a_frame_ends_one_frame_late_and_reports_every_5_units_and_at_the_end()
    {
        var (cam, _, _) = Preview();
        LuaNotifier.Instance.Initialize();
        var lua = MemoryLuaClient.Start(("Main", """
            sent = {}
            Notifier = { dispatchCmdForCSharp = function(cmd, v) sent[#sent + 1] = cmd .. " " .. string.format("%.2f", v) end }
            function Main() end
            """));
        _kit.Engine.Step();
        // Set after the first Step, so the zoom starts from a known 16.
        cam.distance = cam.maxDistance;
        // 20 frames of a wheel turn of 0.5 a frame, then none
        _kit.Engine.Backend.InputScript = s =>
        {
            if (_frame++ < 20) s.AddScroll(new Vector2(0f, 5f));
        };
        _kit.Engine.Step(23);
        // 20 wheel frames and one late frame make 21 steps of 0.3, or 6.3 units: 16 becomes 9.7.
        Assert.Equal(16f - 21 * 0.3f, cam.distance, 3);
        var sent = lua.State.DoString("return sent[1], sent[2], sent[3]");
        // 16 steps cover 4.8 units and 17 cover 5.1, so the first report comes at 10.90. The
        // second is sent when the pinch ends, and nil shows that the idle frames after it send
        // nothing.
        Assert.Equal(new object?[] { "MSG_TAKEPHOTO_SLIDERVALUE 10.90", "MSG_TAKEPHOTO_SLIDERVALUE 9.70", null }, sent);
    }

    [Fact]
    public void Dragging_down_at_the_lowest_pitch_walks_the_camera_in_and_lowers_the_floor_to_its_bottom()
    {
        var (cam, input, _) = Preview();
        _kit.Engine.Step();
        // Starting on the floor makes the drag press against it from the beginning, without first
        // having to turn the camera down.
        cam.pitchAngle = input.minPitchAngle;
        // the mouse held and moved up 100 px a frame: a pitch axis of 10 a frame, pressing the pitch below its floor
        _kit.Engine.Backend.InputScript = s =>
        {
            s.SetKey(KeyCode.Mouse0, true);
            s.SetMousePosition(new Vector2(400f, 100f + 100f * _frame++));
        };
        _kit.Engine.Step(12);
        // The floor that moves is the copy, which sinks together with the pitch while the distance
        // shrinks from 16 to 4.
        Assert.Equal((-15f, -15f, 4f), (input.minPitchAngleCopy, cam.pitchAngle, cam.distance));
    }

    [Fact]
    public void The_detail_switch_hides_the_sets_its_level_drops_and_sets_the_cull_ratios()
    {
        var high = new GameObject("high") { tag = ArtEditorSliced.HighTag };
        var mid = new GameObject("mid") { tag = ArtEditorSliced.MidTag };
        var plain = new GameObject("plain");
        var sliced = new GameObject("slicer").AddComponent<ArtEditorSliced>();
        // This Step lets the switch start and gather its tagged objects; late is made afterwards
        // on purpose.
        _kit.Engine.Step();
        var late = new GameObject("late") { tag = ArtEditorSliced.HighTag };
        foreach (var (level, highOn, midOn) in new[]
                 {
                     (ArtEditorSliced.eEditorSlice.eLow, false, false), (ArtEditorSliced.eEditorSlice.eMid, false, true),
                     (ArtEditorSliced.eEditorSlice.eHight, true, true),
                 })
        {
            sliced.eType = level;
            _kit.Engine.Step();
            // Going from low to high also checks that objects hidden by an earlier level are shown
            // again, so the switch must keep hold of them while they are inactive.
            Assert.Equal((highOn, midOn, true, true), (high.activeSelf, mid.activeSelf, plain.activeSelf, late.activeSelf));
        }
        sliced.eType = ArtEditorSliced.eEditorSlice.eLow;
        (sliced.cullVal, sliced.farCullVal) = (0.6f, 0.4f);
        _kit.Engine.Step();
        Assert.True(late.activeSelf); // made after the switch started: not among its objects
        Assert.Equal((0.6f, 0.4f), (CameraSet.Instance.nearDistRatio, CameraSet.Instance.farDistRatio));
    }
}
