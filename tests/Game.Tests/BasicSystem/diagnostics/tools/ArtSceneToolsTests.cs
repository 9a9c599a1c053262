/*
 * Tests the tools for inspecting art scenes: a keyboard and joystick mover, the prefab that
 * bundles it, measuring components and a bench for face textures. Each class builds its scene from
 * code on its own TestEngine and advances it frame by frame with Step, since components start and
 * update only there. Input comes from a backend script polled by the engine or from a joystick
 * drag. The mover finds its camera through the static delegate `ArtMainCamera`, so classes that
 * replace it restore it in Dispose.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.tools;

public sealed class ArtSceneMoveCtrlTests : IDisposable
{
    readonly TestEngine _e = new(frameDelta: 0.02f);
    readonly GameObject _cam;
    readonly HashSet<KeyCode> _held = new();

    public ArtSceneMoveCtrlTests()
    {
        _cam = new GameObject("ArtCamera");
        _cam.AddComponent<Camera>();
        ArtSceneMoveCtrl.ArtMainCamera = () => _cam.GetComponent<Camera>();
        // Each poll sets every key either way, so removing a key from `_held` releases it on the
        // next frame.
        _e.Backend.InputScript = s =>
        {
            foreach (var k in new[] { KeyCode.Space, KeyCode.W, KeyCode.LeftShift }) s.SetKey(k, _held.Contains(k));
        };
        Floor();
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, which puts its upper face at height 0. The other test
    /// classes of the mover share it.
    /// </summary>
    internal static void Floor()
    {
        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
    }

    public void Dispose()
    {
        ArtSceneMoveCtrl.ArtMainCamera = () => Camera_Art.ThirdPersonCameraHall_ForArt.mainCamera;
        _e.Dispose();
    }

    /// <summary>
    /// The mover starts slightly above the floor by default; the controller's centre is raised by 1
    /// so that the object's origin lies near its feet.
    /// </summary>
    ArtSceneMoveCtrl Mover(float y = 0.02f)
    {
        var go = new GameObject("mover");
        go.transform.position = new Vector3(0f, y, 0f);
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0f, 1f, 0f);
        return go.AddComponent<ArtSceneMoveCtrl>();
    }

    [Fact]
    public void Walk_and_run_speeds_grow_fifteen_fold_at_start_and_the_walk_follows_the_camera()
    {
        var m = Mover();
        _e.Step();
        // Only two of the speeds are scaled, from 2 to 30 and from 6 to 90; trotting stays at 4.
        // The scaling happens at start, so a frame must run first.
        Assert.Equal((30f, 4f, 90f), (m.walkSpeed, m.trotSpeed, m.runSpeed));
        Assert.Contains(_e.Log.Messages, x => x.message == "No idle animation found. Turning off animations.");
        // With the camera looking along +x, "forward" has to move the mover along x and leave z
        // almost unchanged.
        _cam.transform.rotation = Quat.LookRotation(new Vector3(1f, 0f, 0f));
        _held.Add(KeyCode.W);
        _e.Step(20);
        Assert.True(m.transform.position.X > 1f);
        Assert.True(MathF.Abs(m.transform.position.Z) < 0.1f);
        Assert.Equal(ArtSceneMoveCtrl.CharacterState.Walking, m._characterState);
    }

    [Fact]
    public void Without_the_art_camera_the_keys_do_nothing_but_gravity_still_pulls()
    {
        ArtSceneMoveCtrl.ArtMainCamera = () => null;
        var m = Mover(y: 2f);
        _held.Add(KeyCode.W);
        // The 60 frames are 1.2 s, long enough to fall from height 2 and come to rest.
        _e.Step(60);
        Assert.Equal(0f, m.GetSpeed());
        Assert.True(m.IsGrounded());
        Assert.True(m.transform.position.Y < 0.1f);
    }

    [Theory]
    [InlineData(5, true)]   // 0.1 s before landing: within the 0.15 s the press is kept
    [InlineData(10, false)] // 0.2 s before
    public void Jump_pressed_shortly_before_landing_jumps_on_landing(int framesBefore, bool jumps)
    {
        // a first fall from the same height finds the landing frame
        var probe = Mover(y: 0.6f);
        int landing = 0;
        // The bound of 200 frames ends the loop even if the probe never lands.
        while (!probe.IsGrounded() && landing < 200)
        {
            _e.Step();
            landing++;
        }
        // The probe goes at once rather than at the end of a frame, so it cannot stand in the way
        // of the second mover, which falls from the same spot.
        Engine.Object.DestroyImmediate(probe.gameObject);
        var m = Mover(y: 0.6f);
        for (int f = 1; f <= landing; f++)
        {
            // Space is held for a single frame, so a jump on landing can only come from the
            // remembered press. The fall has to last longer than 10 frames for the second case to
            // press at all.
            if (f == landing - framesBefore) _held.Add(KeyCode.Space);
            else _held.Remove(KeyCode.Space);
            _e.Step();
        }
        _e.Step(2);
        Assert.Equal(jumps, m.IsJumping());
    }
}

public sealed class JoystickControllerTests : IDisposable
{
    readonly TestEngine _e = new(frameDelta: 0.02f);

    public void Dispose()
    {
        ArtSceneMoveCtrl.ArtMainCamera = () => Camera_Art.ThirdPersonCameraHall_ForArt.mainCamera;
        _e.Dispose();
    }

    [Fact]
    public void The_joystick_angle_steers_the_mover_and_without_a_joystick_nothing_is_bound()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        ArtSceneMoveCtrl.ArtMainCamera = () => cam;
        ArtSceneMoveCtrlTests.Floor();
        var lone = new GameObject("lone");
        lone.AddComponent<ArtSceneMoveCtrl>();
        var loneCtrl = lone.AddComponent<JoystickController>();
        // The controller looks for its joystick during its first frame, and none exists yet, so
        // the field stays null.
        _e.Step();
        Assert.Null(loneCtrl.mJoystick);
        // The joystick is created before the second controller starts, so that one finds and binds
        // it.
        var stick = new GameObject("Joystick").AddComponent<Joystick>();
        var go = new GameObject("mover");
        go.AddComponent<CharacterController>();
        var mover = go.AddComponent<ArtSceneMoveCtrl>();
        var ctrl = go.AddComponent<JoystickController>();
        _e.Step();
        Assert.Same(stick, ctrl.mJoystick);
        // straight up the screen is the camera's forward: +z
        stick.SetDrag(new Vector2(0f, 1f));
        _e.Step(3);
        Assert.True(mover.GetSpeed() > 0f);
        // A dot product above 0.99 allows a deviation of about 8 degrees between the two
        // directions.
        Assert.True(Vector3.Dot(mover.GetDirection(), Vector3.UnitZ) > 0.99f);
    }
}

public sealed class ArtToolsPrefabTests : IDisposable
{
    readonly TestEngine _e = new(frameDelta: 0.02f);

    public void Dispose()
    {
        ArtSceneMoveCtrl.ArtMainCamera = () => Camera_Art.ThirdPersonCameraHall_ForArt.mainCamera;
        _e.Dispose();
    }

    [Fact]
    public void The_art_tools_prefab_brings_a_steerable_mover_its_joystick_and_the_face_bench()
    {
        // The prefab names its components by type, so the assembly holding them must be registered
        // before the prefab is loaded.
        ComponentTypes.RegisterAssembly(typeof(ArtSceneMoveCtrl).Assembly);
        var dir = Path.Combine(_e.DataDir, "pkg");
        var package = ContentKit.WritePackage(dir, "prefabs", w => w
            .AddFile("prefabs/art/art_tools.prefab", File.ReadAllText(Path.Combine(RepoPaths.Content, "prefabs", "art", "art_tools.prefab")))
            .AddFile("materials/blue.mat", File.ReadAllText(Path.Combine(RepoPaths.Content, "materials", "blue.mat"))));
        var bundle = AssetBundle.LoadFromFile(package)!;
        var tools = Engine.Object.Instantiate(bundle.LoadAsset<GameObject>("prefabs/art/art_tools.prefab")!);
        // Passing false releases the bundle but keeps the objects already loaded from it, which
        // the instance still uses.
        bundle.Unload(false);
        var cam = new GameObject("cam").AddComponent<Camera>();
        ArtSceneMoveCtrl.ArtMainCamera = () => cam;
        ArtSceneMoveCtrlTests.Floor();
        _e.Step();
        var mover = tools.transform.Find("ArtMover")!;
        Assert.Equal("Player", mover.gameObject.tag);
        var ctrl = mover.GetComponent<JoystickController>()!;
        Assert.NotNull(ctrl.mJoystick);
        Assert.Same(faceTexTest.Instance, tools.transform.Find("FaceTestGui")!.GetComponent<faceTexTest>());
        ctrl.mJoystick!.SetDrag(new Vector2(1f, 0f));
        // Ten frames give the mover 0.2 s to react to the drag and travel.
        _e.Step(10);
        // the knob points right: the camera's right, +x
        Assert.True(mover.position.X > 0.1f);
        // the bench's four view buttons are drawn
        Assert.Contains(_e.Backend.Last2D, c => c.Kind == DrawCommandKind.Text && c.Text == "正脸");
    }
}

public sealed class ArtMeasurementTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void The_eye_to_screen_distance_squared_of_sixty_degrees_over_1080_pixels()
    {
        var c = new GameObject("m").AddComponent<ComputeMipmapLevel>();
        c.SetView(Vector3.Zero, 60f, 1080);
        // The distance in pixels is half the height over the tangent of half the angle: 540 / tan
        // 30° is about 935.3, and its square is 540² × 3 = 874800.
        Assert.Equal(874800f, c.CameraEyeToScreenDistanceSquared, 874800f * 1e-5f);
    }

    [Fact]
    public void Levels_follow_distance_texels_and_metric_with_zero_inside_and_the_lowest_integer_for_an_empty_metric()
    {
        var c = new GameObject("m").AddComponent<ComputeMipmapLevel>();
        c.SetView(Vector3.Zero, 60f, 1080);
        // with as many texels as the eye distance squared and a metric of 1 the level is log2 of the distance, cut toward zero
        var info = new MeshInfo { TexelCount = c.CameraEyeToScreenDistanceSquared, MeshUVDistributionMetric = 1f };
        // The viewpoint lies inside this unit box, so the level is 0 without any logarithm of a
        // distance.
        Assert.Equal(0, c.LevelFor(info, new Bounds(Vector3.Zero, Vector3.One)));
        // The base-2 logarithm of 11.3 is about 3.5, which is cut to 3.
        Assert.Equal(3, c.LevelFor(info, new Bounds(new Vector3(0f, 0f, 11.3f), Vector3.Zero)));
        // The base-2 logarithm of 0.3 is about -1.74. Cutting toward zero gives -1, where rounding
        // down would give -2.
        Assert.Equal(-1, c.LevelFor(info, new Bounds(new Vector3(0f, 0f, 0.3f), Vector3.Zero)));
        Assert.Equal(int.MinValue, c.LevelFor(new MeshInfo { TexelCount = 16, MeshUVDistributionMetric = 0f }, new Bounds(new Vector3(0f, 0f, 5f), Vector3.One)));
    }

    [Fact]
    public void Saving_merges_the_file_in_memory_order_first_with_the_share_at_level_two_and_above()
    {
        var c = new GameObject("m").AddComponent<ComputeMipmapLevel>();
        c.filePath = Path.Combine(_e.DataDir, "mipmaplevel.txt");
        // The second line has a level that is not a number, and reading it must not stop the
        // merge.
        File.WriteAllText(c.filePath, "wall 0:4 1:1 20%\nbad x:y 3 \n");
        c.Count("wall", 1);
        c.Count("wall", 4, 2);
        c.Count("floor", 0, 5);
        c.Count("floor", 2, 3);
        c.Count("floor", 3, 2);
        c.Save();
        var lines = File.ReadAllText(c.filePath).Split('\n');
        // Level 1 adds 1 from memory to 1 from the file, level 4 exists only in memory, and level
        // 0 comes from the file and so follows last. Of 8 counts, 2 lie at level 2 or above, which
        // is 25%.
        Assert.Equal("wall 1:2 4:2 0:4 25%", lines[0]);
        // Levels 2 and 3 hold 3 + 2 of the 10 counts, hence 50%.
        Assert.Equal("floor 0:5 2:3 3:2 50%", lines[1]);
        // Saving empties the counts in memory. Without that, the next save would add them again to
        // the figures already in the file.
        Assert.Empty(c.mipmapLevelDic);
        // a second save adds nothing twice
        c.Save();
        Assert.StartsWith("wall 1:2 4:2 0:4 25%", File.ReadAllText(c.filePath));
        // No temporary file may remain beside the result after a save.
        Assert.False(File.Exists(c.filePath + ".tmp"));
    }

    [Fact]
    public void A_measurement_counts_each_textured_mesh_once_per_pass_from_the_main_camera()
    {
        var cam = new GameObject("MainCamera");
        cam.AddComponent<Camera>().fieldOfView = 60f;
        var quad = GameObject.CreatePrimitive(PrimitiveType.Quad);
        quad.transform.position = new Vector3(0f, 0f, 50f);
        var tex = new Texture2D(256, 256) { name = "brick" };
        var block = new MaterialPropertyBlock();
        // The texture is set through a property block, so the measurement has to look there as
        // well as find the mesh.
        block.SetTexture("_MainTex", tex);
        quad.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        // This object has a mesh filter but no renderer or texture, so it must add no entry.
        new GameObject("plain").AddComponent<MeshFilter>();
        var c = new GameObject("m").AddComponent<ComputeMipmapLevel>();
        c.Measure();
        c.Measure();
        Assert.Equal(new[] { "brick" }, c.mipmapLevelDic.Keys);
        // Summing over all levels checks the count of two passes without depending on which level
        // the quad falls into.
        Assert.Equal(2, c.mipmapLevelDic["brick"].Values.Sum());
    }

    [Fact]
    public void The_grid_lines_stop_at_the_maxima_and_the_report_texts_keep_their_forms()
    {
        var g = new GameObject("g").AddComponent<DrawXZAxis>();
        g.max_x = 25;
        g.step_x = 10;
        g.step_z = 0;
        var lines = g.BuildLines();
        // Steps of 10 give 0, 10 and 20; the next would pass the maximum of 25, so the last line
        // is drawn at 25 itself.
        Assert.Equal(new[] { 0f, 10f, 20f, 25f }, lines.Where(l => l.color == Color.red).Select(l => l.from.X));
        // A step of 0 would never advance along the axis, so building the lines raises it to 1 and
        // stores it back.
        Assert.Equal(1, g.step_z);
        var r = new EffectPerformaceReport { path = "fx/a", loadTime = 1.5f, totalPsCount = 3, maxParticleCount = 9 };
        // The short form holds the path and five figures, whereas the CSV row has ten fields and
        // must match the header in number.
        Assert.Equal("fx/a 1.5 0 0 0 3", r.ToString());
        Assert.Equal("fx/a,1.5,0,0,0,0,0,0,3,9", r.GetCsvTuple());
        Assert.Equal(10, EffectPerformaceReport.GetCsvHeader().Split(',').Length);
    }

    [Fact]
    public void Depth_texture_follows_the_component_and_the_picture_rectangle_counts_from_the_parent_corner()
    {
        var cam = new GameObject("cam");
        var camera = cam.AddComponent<Camera>();
        var depth = cam.AddComponent<CameraDepthTexTest>();
        Assert.Equal(DepthTextureMode.DepthNormals, camera.depthTextureMode);
        // Disabling the component must take the depth mode off the camera again, not just stop
        // further updates.
        depth.enabled = false;
        Assert.Equal(DepthTextureMode.None, camera.depthTextureMode);
        var parent = new GameObject("parent");
        var pt = parent.AddComponent<UITexture>();
        pt.width = 200;
        pt.height = 100;
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        var ct = child.AddComponent<UITexture>();
        ct.width = 40;
        ct.height = 20;
        child.transform.localPosition = new Vector3(10f, 5f, 0f);
        // The child's corner is counted from the parent's upper left, with y downward: x = 100 +
        // 10 - 20 = 90 and y = 50 - 5 - 10 = 35. The centre offset of (10, 5) points right and up,
        // so y is subtracted.
        Assert.Equal("x:90 y:35 width:40 height:20", child.AddComponent<DIffGameTool>().OutputRect());
    }

    [Fact]
    public void Dragging_down_far_with_the_button_held_stops_the_face_camera_at_75_degrees_of_yaw()
    {
        var main = new GameObject("MainCamera") { tag = "MainCamera" };
        main.AddComponent<Camera>();
        var face = new GameObject("face");
        face.transform.position = new Vector3(0f, 1.6f, 0f);
        var bench = new GameObject("bench").AddComponent<FaceTestCamera>();
        bench.face = face.transform;
        float y = 300f;
        _e.Backend.InputScript = s =>
        {
            s.SetKey(KeyCode.Mouse0, true);
            s.SetMousePosition(new Vector2(200f, y));
            // Each poll moves the pointer 400 lower while the button stays down, so the bench sees
            // a long drag spread over frames.
            y -= 400f;
        };
        _e.Step(6);
        Assert.Equal(75f, bench.yawAngle);
        // The camera keeps its distance of 2 from the face even with the angle at its limit.
        Assert.Equal(2f, Vector3.Distance(main.transform.position, face.transform.position), 3);
        bench.CameraReset();
        Assert.Equal((0f, 2f), (bench.yawAngle, bench.distance));
    }
}

/// <summary>The face bench's six slider values: applied to its face once a value moves by 0.05 or more.</summary>
public sealed class FaceBenchTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void A_slider_move_of_a_twentieth_or_more_applies_six_texture_parameters_to_the_face_once()
    {
        var faces = FaceSystem.Instance;
        // the request queue is read here, not worked off
        faces.enabled = false;
        var bench = new GameObject("bench").AddComponent<faceTexTest>();
        // The queue may still be null before the first request, which counts as empty.
        int Requests() => faces.ChangeTexPropertyQueue?.Count ?? 0;
        _e.Step(2);
        // The starting slider values count as already applied, so the first frames send nothing.
        Assert.Equal(0, Requests());

        bench.hSliderValueList = new[] { 12.4f, 0.5f, 0.8f, 1f, 0.25f, 0f };
        _e.Step();
        Assert.Equal(1, Requests());
        var sent = faces.ChangeTexPropertyQueue!.Last();
        Assert.Same(bench.gameObject, sent.go);
        Assert.Equal(FaceSystem.QUALITY_GRADING.KNEADFACE, sent.grade);
        Assert.Equal(new[] { 12, 9, 3, 6, 11, 10 }, sent.textureParm!.Select(p => p.id));
        // Sliders 1 and 2 become saturation and alpha, and sliders 3 to 5 the red, green and blue
        // of an opaque colour. All six parameters get the same values and differ only in their id.
        Assert.All(sent.textureParm!, p => Assert.Equal((0.5f, 0.8f, new Color(1f, 0.25f, 0f, 1f)), (p.Saturation, p.alpha, p.changeColor)));

        // unchanged, or moved by less than a twentieth: nothing more
        _e.Step(3);
        // The change is measured against the applied 0.8: 0.04 is too little here, while 0.85
        // below is enough although it moves only 0.01 from this value.
        bench.hSliderValueList[2] = 0.84f;
        _e.Step();
        Assert.Equal(1, Requests());
        // a twentieth from the value applied last
        bench.hSliderValueList[2] = 0.85f;
        _e.Step();
        Assert.Equal(2, Requests());
        Assert.All(faces.ChangeTexPropertyQueue!.Last().textureParm!, p => Assert.Equal(0.85f, p.alpha));
        // The face system is a singleton that this test has disabled, so its object is destroyed
        // to keep that state from staying behind.
        Engine.Object.Destroy(faces.gameObject);
    }
}
