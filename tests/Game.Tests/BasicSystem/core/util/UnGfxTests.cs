/*
 * Runs the UnGfx helpers for hierarchies, components, textures, screen size, mouse rays, rotations
 * and small maths inside a test engine. xUnit makes a new instance for each test and each theory
 * row, so the constructor and Dispose give every case its own engine. Node, Rig and MakeCamera
 * build the scenes, and the tests then read results back from the objects or from static engine
 * state such as Screen and Physics. Destroyed objects are checked only after _e.Step(), which
 * advances the engine. Expected values are worked by hand or taken from the camera's and the
 * matrix library's own methods.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

public sealed class UnGfxTests : IDisposable
{
    /// <summary>
    /// Kept for Step, Log and Platform; the rest of the engine is reached through static types.
    /// </summary>
    readonly TestEngine _e;

    public UnGfxTests()
    {
        // The core is reset before the engine is built, so that state left by an earlier test
        // cannot reach this one.
        GameKit.ResetCore();
        // The ray and frustum tests rely on this size: (320, 180) is the centre and 640 / 360 the
        // aspect ratio.
        _e = new TestEngine(width: 640, height: 360);
        _e.Manifest("{\"IsReleaseVer\": false}");
    }

    public void Dispose()
    {
        // Torn down in the reverse order of the constructor: engine first, then core.
        _e.Dispose();
        GameKit.ResetCore();
    }

    static GameObject Node(string name, GameObject? parent = null)
    {
        var go = new GameObject(name);
        // False keeps the local values, so a new node sits at its parent's origin wherever the
        // parent is.
        if (parent != null) go.transform.SetParent(parent.transform, false);
        return go;
    }

    // root { body { head { Eye } eye } Eye }
    static (GameObject root, GameObject body, GameObject head, GameObject eye1, GameObject eye2, GameObject eye3) Rig()
    {
        // The order of creation is the child order that the searches depend on: head comes before
        // eye, so the "Eye" under head is met first. Names that differ only in case separate the
        // exact search from the case-blind one.
        var root = Node("root");
        var body = Node("body", root);
        var head = Node("head", body);
        var eye1 = Node("Eye", head);
        var eye2 = Node("eye", body);
        var eye3 = Node("Eye", root);
        return (root, body, head, eye1, eye2, eye3);
    }

    [Fact]
    public void Nodes_are_found_depth_first_in_child_order()
    {
        var (root, body, head, eye1, eye2, eye3) = Rig();
        var cases = new (Func<Transform?> find, GameObject? expected)[]
        {
            (() => UnGfx.FindNode(root.transform, "root"), root),
            (() => UnGfx.FindNode(root.transform, "Eye"), eye1),
            (() => UnGfx.FindNode(root.transform, "eye"), eye2),
            (() => UnGfx.FindNode(root, "head"), head),
            (() => UnGfx.FindNode(root.transform, "HEAD"), null),
            (() => UnGfx.FindNodeNoCase(root.transform, "HEAD"), head),
            (() => UnGfx.FindNodeNoCase(root.transform, "EYE"), eye1),
            (() => UnGfx.FindNode(root.transform, "nose"), null),
        };
        // The comparison is by reference because two nodes share the name "Eye"; an equal name
        // would not prove that the right one was found.
        foreach (var (find, expected) in cases) Assert.Same(expected?.transform, find());

        var list = new List<Transform>();
        // Matches are collected in visiting order, and "eye" is left out because case counts.
        UnGfx.FindNodeList(root.transform, "Eye", list);
        Assert.Equal(new[] { eye1.transform, eye3.transform }, list);
        list.Clear();
        // The start node itself is not tested here, unlike in FindNode, which returns root for the
        // same name.
        UnGfx.FindNodeList(root.transform, "root", list);
        Assert.Empty(list);

        var order = new List<string>();
        // The start node is visited first, and each parent before its children.
        UnGfx.TraversalNode(root.transform, t => order.Add(t.name));
        Assert.Equal(new[] { "root", "body", "head", "Eye", "eye", "Eye" }, order);

        Assert.Equal("root/body/head/Eye", UnGfx.GetTransformPath(eye1.transform));
        Assert.Equal("root", UnGfx.GetTransformPath(root.transform));
    }

    [Fact]
    public void Objects_are_found_by_path()
    {
        var (root, body, head, _, _, _) = Rig();
        // Both objects are inactive, which shows that the path search also reaches inactive roots
        // and children.
        var hidden = Node("hidden");
        Node("inner", hidden).SetActive(false);
        hidden.SetActive(false);
        // Empty parts between slashes are skipped, so "/root//body/" means root, body. Each part
        // must name a direct child: "root/head" finds nothing, since head lies under body. A path
        // with no parts gives null.
        var cases = new (string path, GameObject? expected)[]
        {
            ("/root//body/", body),
            ("root/body/head", head),
            ("root/head", null),
            ("", null),
            ("///", null),
            ("hidden", hidden),
            ("hidden/inner", hidden.transform.GetChild(0).gameObject),
            ("nobody", null),
        };
        foreach (var (path, expected) in cases) Assert.Same(expected, UnGfx.FindGameObject(path));
    }

    [Fact]
    public void Attaching_keeps_the_local_or_the_world_placement()
    {
        var parent = Node("p");
        parent.transform.position = new Vector3(10, 0, 0);
        var a = Node("a");
        a.transform.position = new Vector3(1, 2, 3);
        // By default the local position is kept, so the node moves to (11, 2, 3) in the world.
        // With false, as for b, the world position stays and the local one becomes (-9, 2, 3).
        UnGfx.Attach(parent.transform, a.transform);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.localPosition);
        var b = Node("b");
        b.transform.position = new Vector3(1, 2, 3);
        UnGfx.Attach(parent.transform, b.transform, false);
        Assert.Equal(new Vector3(1, 2, 3), b.transform.position);
        // A null parent changes nothing; Detach is what takes a node out of its parent.
        UnGfx.Attach(null, b.transform, false);
        Assert.Same(parent.transform, b.transform.parent);
        UnGfx.Detach(b.transform);
        Assert.Null(b.transform.parent);

        var old = Node("slot", parent);
        old.transform.localPosition = new Vector3(0, 5, 0);
        var fresh = Node("fresh");
        // The new node takes over the name, parent and local position of the old one, which is
        // destroyed.
        UnGfx.ReplaceNode(old.transform, fresh.transform);
        // The engine has to advance before the old node is checked for being gone.
        _e.Step();
        Assert.Equal(("slot", new Vector3(0, 5, 0)), (fresh.name, fresh.transform.localPosition));
        Assert.Same(parent.transform, fresh.transform.parent);
        Assert.False(old.IsAlive());
        UnGfx.Identity(fresh.transform);
        Assert.Equal(Vector3.Zero, fresh.transform.localPosition);
    }

    [Fact]
    public void Components_upward_and_safe_adds()
    {
        var (root, body, head, eye1, _, _) = Rig();
        var box = body.AddComponent<BoxCollider>();
        // The search climbs from Eye over head to body. It does not go down, so starting at root
        // finds nothing although body has the collider.
        Assert.Same(box, UnGfx.GetFirstComponentUpward<BoxCollider>(eye1));
        Assert.Null(UnGfx.GetFirstComponentUpward<BoxCollider>(root));
        Assert.Null(UnGfx.GetFirstComponentUpward<BoxCollider>(null));
        // These calls get the component or add it: body keeps its single collider through both
        // overloads, while head, which has none, receives a new one.
        Assert.Same(box, UnGfx.GetSafeComponent<BoxCollider>(body));
        Assert.Same(box, UnGfx.GetSafeComponent(body.transform, typeof(BoxCollider)));
        Assert.Single(body.GetComponents<BoxCollider>());
        Assert.NotSame(box, UnGfx.GetSafeComponent<BoxCollider>(head));
        Assert.Same(box, UnGfx.GetComponentInChildren<BoxCollider>(root, "body"));
        Assert.Null(UnGfx.GetComponentInChildren<BoxCollider>(root, "nose"));

        // The start node and its descendants change; the parent root stays on layer 0.
        UnGfx.SetLayerRecursively(body.transform, 6);
        Assert.Equal((0, 6, 6, 6), (root.layer, body.layer, head.layer, eye1.layer));
    }

    /// <summary>
    /// Codes in the last row must give 0 bits, not an exception.
    /// </summary>
    [Theory]
    [InlineData(1, 8)] [InlineData(2, 16)] [InlineData(3, 24)] [InlineData(4, 32)] [InlineData(5, 32)] [InlineData(7, 16)]
    [InlineData(10, 4)] [InlineData(12, 8)] [InlineData(13, 16)] [InlineData(14, 32)] [InlineData(30, 2)] [InlineData(31, 2)]
    [InlineData(32, 4)] [InlineData(33, 4)] [InlineData(34, 4)] [InlineData(45, 4)] [InlineData(46, 4)] [InlineData(47, 8)]
    [InlineData(0, 0)] [InlineData(6, 0)] [InlineData(63, 0)]
    public void Bits_per_pixel_by_format_code(int format, int bits) => Assert.Equal(bits, UnGfx.GetBitsPerPixel(format));

    [Fact]
    public void Texture_sizes_sum_their_mip_levels()
    {
        var t = new Texture2D(256, 256, TextureFormat.RGBA32, true);
        // Halving 256 down to 1 takes nine levels. Their pixels sum to (4^9 - 1) / 3 = 87381, and
        // four bytes each make 349524.
        Assert.Equal(9, t.mipmapCount);
        Assert.Equal(349524, UnGfx.GetTextureSizeBytes(t));
        Assert.Equal(256 * 128 * 3, UnGfx.GetTextureSizeBytes(new Texture2D(256, 128, TextureFormat.RGB24, false)));
        // Null gives 0 for the size and, below, for the format.
        Assert.Equal(0, UnGfx.GetTextureSizeBytes(null));
        Assert.Equal(4, UnGfx.GetTextureFormat(t));
        Assert.Equal(0, UnGfx.GetTextureFormat(null));
    }

    // six faces at the top level: a cube map's mip chain is not counted
    [Theory]
    [InlineData(64, TextureFormat.RGBA32, true, 64 * 64 * 32 * 6 / 8)]
    [InlineData(128, TextureFormat.RGB24, false, 128 * 128 * 24 * 6 / 8)]
    [InlineData(32, TextureFormat.Alpha8, true, 32 * 32 * 8 * 6 / 8)]
    public void Cube_maps_count_six_faces_and_report_their_format(int size, TextureFormat format, bool mips, int bytes)
    {
        // Size and format vary between the rows, so both are seen to come from the cube map
        // itself: 64 × 64 × 32 bits × 6 / 8 is 98304 bytes.
        var cube = new Cubemap(size, format, mips);
        Assert.Equal(bytes, UnGfx.GetTextureSizeBytes(cube));
        Assert.Equal((int)format, UnGfx.GetTextureFormat(cube));
    }

    /// <summary>
    /// The longer side divided by the shorter gives the shape, so both ways of holding a device
    /// lead to 720 × 2400 / 1080 = 1600. The width must come out even.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 720, 1600)]
    [InlineData(1080, 2400, 720, 1600)]
    [InlineData(1366, 768, 720, 1280)] // 1280.6 truncated, already even
    [InlineData(1001, 1000, 1000, 1000)] // 1001 made even
    public void Resolution_keeps_the_screen_shape(int w, int h, int height, int width)
    {
        _e.Platform = RuntimePlatform.Android;
        Screen.SetResolution(w, h, true);
        // Full screen stays on although false is passed; in the desktop test below it stays off
        // although true is passed.
        UnGfx.SetResolution(height, false);
        Assert.Equal((width, height, true), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Fact]
    public void A_desktop_window_keeps_its_size_and_stays_a_window()
    {
        Screen.SetResolution(1280, 720, false);
        // The platform is not overridden here, and the requested height of 800 must leave the 720
        // window alone.
        UnGfx.SetResolution(800, true);
        Assert.Equal((1280, 720, false), (Screen.width, Screen.height, Screen.fullScreen));
    }

    [Fact]
    public void Missing_resources_are_logged_and_null()
    {
        Assert.Null(UnGfx.Load("no/such/thing"));
        // The message is matched literally, so a change of wording in Load breaks this check.
        Assert.True(_e.Log.Contains("Resource load fail, no/such/thing does not exists!!!"));
        Assert.Null(UnGfx.LoadTextAsset("no/such/text"));
        // Creating an object from a missing prefab throws, where the two loaders return null.
        Assert.Throws<ArgumentException>(() => UnGfx.CreateGameObject("no/such/prefab"));
    }

    static Camera MakeCamera(bool ortho)
    {
        // Position and rotation are both uneven, so a swapped axis or a forgotten offset would
        // show. The 60 degree field of view gives the tan 30° used in the frustum check.
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.orthographic = ortho;
        cam.transform.position = new Vector3(1, 2, -3);
        cam.transform.rotation = Quat.Euler(20, 35, 0);
        return cam;
    }

    /// <summary>
    /// The points are the centre, a corner and two uneven spots, given with y counted from the
    /// bottom.
    /// </summary>
    [Theory]
    [InlineData(320, 180)]
    [InlineData(0, 0)]
    [InlineData(600, 40)]
    [InlineData(100, 300)]
    public void Mouse_rays_agree_with_the_cameras_own(float x, float y)
    {
        var cam = MakeCamera(false);
        // y from the top of the screen here, from the bottom for the camera
        UnGfx.MouseToRay(x, Screen.height - y, cam, out var origin, out var dir);
        var ray = cam.ScreenPointToRay(new Vector3(x, y, 0));
        // Only the camera's direction is normalized; dir is compared as it comes, so it must have
        // unit length already.
        Assert.True(Vector3.Distance(Vector3.Normalize(ray.direction), dir) < 1e-4f, $"{dir} vs {ray.direction}");
        // For a perspective camera the origin is the camera's position, so it is not compared with
        // ray.origin.
        Assert.True(Vector3.Distance(cam.transform.position, origin) < 1e-4f);
        // the centre looks straight ahead
        UnGfx.MouseToRay(Screen.width / 2f, Screen.height / 2f, cam, out _, out var ahead);
        Assert.True(Vector3.Distance(cam.transform.forward, ahead) < 1e-5f);

        // The sides are measured at distance 1, not at the near plane: top is tan 30° = 0.577 and
        // right is that times 640 / 360, about 1.026.
        var f = UnGfx.GetCameraFrustum(cam);
        Assert.Equal(MathF.Tan(MathF.PI / 6f), f.top, 5);
        Assert.Equal(-f.top, f.bottom);
        Assert.Equal(f.top * 640f / 360f, f.right, 5);
        Assert.Equal((-f.right, cam.nearClipPlane, cam.farClipPlane, cam.orthographic), (f.left, f.near, f.far, f.ortho));
        // the seven arguments land in their fields in order
        var g = new UnFrustum(-2f, 2f, 1f, -1f, 0.3f, 500f, true);
        Assert.Equal((-2f, 2f, 1f, -1f, 0.3f, 500f, true), (g.left, g.right, g.top, g.bottom, g.near, g.far, g.ortho));
    }

    [Fact]
    public void Orthographic_mouse_rays_move_the_origin()
    {
        var cam = MakeCamera(true);
        // (640, 0) is the top right corner. The direction stays straight ahead, and the origin
        // moves by half the view's width and height instead.
        UnGfx.MouseToRay(640, 0, cam, out var origin, out var dir);
        var f = UnGfx.GetCameraFrustum(cam);
        Assert.True(Vector3.Distance(cam.transform.forward, dir) < 1e-5f);
        var expected = cam.transform.position + f.right * cam.transform.right + f.top * cam.transform.up;
        Assert.True(Vector3.Distance(expected, origin) < 1e-5f);
    }

    [Fact]
    public void Quaternions_from_matrices_match_the_library_on_random_rotations()
    {
        // The fixed seed gives the same 500 rotations on each run, so a failure can be repeated.
        var rng = new System.Random(7);
        for (int n = 0; n < 500; n++)
        {
            var q = Quaternion.Normalize(new Quaternion((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1,
                (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1));
            var m = Matrix4x4.CreateFromQuaternion(q);
            var expected = Quaternion.CreateFromRotationMatrix(m);
            // Both ways from a matrix to a quaternion are held against the library's answer.
            SameRotation(expected, UnGfx.ToQuaternion(m));
            UnGfx.Convert(m, out var viaSigns);
            SameRotation(expected, viaSigns);
            // The factor 3 checks that the conversion cancels the quaternion's length, which would
            // otherwise enter the matrix squared, as 9.
            SameRotation(q, Quaternion.CreateFromRotationMatrix(UnGfx.Convert(q * 3f)));
            foreach (var (axis, got) in new[] { (Vector3.UnitX, UnGfx.GetAxisX(q)), (Vector3.UnitY, UnGfx.GetAxisY(q)), (Vector3.UnitZ, UnGfx.GetAxisZ(q)) })
                Assert.True(Vector3.Distance(Vector3.Transform(axis, q), got) < 1e-5f);
        }
    }

    /// <summary>
    /// q and -q are the same rotation, so the sign of the dot product is ignored; only its size has
    /// to be close to 1.
    /// </summary>
    static void SameRotation(Quaternion a, Quaternion b) =>
        Assert.True(MathF.Abs(MathF.Abs(Quaternion.Dot(a, b)) - 1f) < 1e-4f, $"{a} vs {b}");

    [Fact]
    public void Quaternion_hand_values()
    {
        Assert.Equal(Quaternion.Identity, UnGfx.ToQuaternion(Matrix4x4.Identity));
        // 180 degrees about x: m11 = m22 = -1
        var flip = Mat4.FromRows(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1);
        Assert.Equal(new Quaternion(1, 0, 0, 0), UnGfx.ToQuaternion(flip));
        // a tie between y and z keeps the lower axis
        var aboutX90 = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        SameRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f), UnGfx.ToQuaternion(aboutX90));
        // The length is 5, from 9 + 16 = 25, hence 0.6 and 0.8.
        var q = new Quaternion(0, 3, 0, 4);
        UnGfx.QuaternionNormalize(ref q);
        Assert.Equal(new Quaternion(0, 0.6f, 0, 0.8f), q);
        // The tolerance has to lie between these two cases: a difference of 1e-7 passes and one of
        // 0.01 does not.
        Assert.True(UnGfx.Approximately(q, new Quaternion(0, 0.6f, 0, 0.8f + 1e-7f)));
        Assert.False(UnGfx.Approximately(q, new Quaternion(0, 0.6f, 0, 0.81f)));
        // Each component becomes its reciprocal: 1 / 2, 1 / -0.25 and 1 / 1.
        Assert.Equal(new Vector3(0.5f, -4, 1), UnGfx.InvScale(new Vector3(2, -0.25f, 1)));
    }

    /// <summary>
    /// The columns are start1, end1, start2, end2 and the expected point. In the first row the
    /// second line passes one unit away at z = 1, so the result is the nearest point on the first
    /// segment and not a real crossing. In the third, a is the squared length 10² and s = 15 / 10.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Closest => new()
    {
        // crossing lines meet inside the first segment
        { new(0, 0, 0), new(10, 0, 0), new(4, -5, 1), new(4, 5, 1), new(4, 0, 0) },
        // the nearest point lies before start1
        { new(0, 0, 0), new(10, 0, 0), new(-3, -5, 0), new(-3, 5, 0), new(0, 0, 0) },
        // beyond end1 (s = 1.5 while a = 100): kept at end1
        { new(0, 0, 0), new(10, 0, 0), new(15, -5, 0), new(15, 5, 0), new(10, 0, 0) },
        // parallel lines: start1
        { new(0, 0, 0), new(10, 0, 0), new(0, 1, 0), new(10, 1, 0), new(0, 0, 0) },
    };

    [Theory, MemberData(nameof(Closest))]
    public void Closest_point_stays_on_the_first_segment(Vector3 s1, Vector3 e1, Vector3 s2, Vector3 e2, Vector3 expected) =>
        Assert.True(Vector3.Distance(expected, UnGfx.ClosePointOfTwoLines(s1, e1, s2, e2)) < 1e-4f);

    [Fact]
    public void Angles_planes_and_small_sums()
    {
        // A full turn is added or taken off outside the half circle: 190 - 360 = -170. The bound
        // 180 itself is kept.
        Assert.Equal(-170f, UnGfx.ClampEulerAngle(190f));
        Assert.Equal(170f, UnGfx.ClampEulerAngle(-190f));
        Assert.Equal(180f, UnGfx.ClampEulerAngle(180f));
        // The full turn is removed before clamping; clamping 370 directly would give 90 and not
        // 10.
        Assert.Equal(10f, UnGfx.ClampAngle(370f, 0f, 90f));
        Assert.Equal(-10f, UnGfx.ClampAngle(-370f, -90f, 90f));
        Assert.Equal(90f, UnGfx.ClampAngle(100f, 0f, 90f));

        Assert.Equal(new Vector3(5, 0, 0), UnGfx.Sinerp(Vector3.Zero, new Vector3(5, 0, 0), 1f));
        // sin(3π/2) = -1, clamped to 0: back at the start
        Assert.Equal(Vector3.Zero, UnGfx.Sinerp(Vector3.Zero, new Vector3(5, 0, 0), 3f));
        // The weight is sin(t × π / 2), so halfway in t is already 0.707 of the way, here 1.414 of
        // 2.
        Assert.True(MathF.Abs(UnGfx.Sinerp(Vector3.Zero, new Vector3(2, 0, 0), 0.5f).X - 2f * MathF.Sin(MathF.PI / 4f)) < 1e-5f);

        // The plane lies at y = 2 and the start at y = 10. The direction covers 2 per unit, so
        // four of them reach the plane; it need not have unit length.
        var hit = UnGfx.TranslateOnPlane(new Vector3(0, 2, 0), Vector3.UnitY, new Vector3(1, 10, 1), new Vector3(0, -2, 0));
        Assert.Equal(new Vector3(1, 2, 1), hit);

        // A power of two maps to itself, while zero and negatives give 0. 1 << 30 is the largest
        // power an int can hold.
        foreach (var (v, p) in new[] { (1, 1), (5, 8), (64, 64), (65, 128), (0, 0), (-7, 0), (1 << 30, 1 << 30) })
            Assert.Equal(p, UnGfx.NextPowerOfTwo(v));
        Assert.Equal(-4, UnGfx.min(3, -4, 9));

        // Empty parts are skipped and numbers after the third ignored. Fewer than three numbers,
        // an unreadable one or null gives the zero vector.
        Assert.Equal(new Vector3(1.5f, -2, 3), UnGfx.Str2Vector3("1.5,,-2,3,9"));
        Assert.Equal(Vector3.Zero, UnGfx.Str2Vector3("1,2"));
        Assert.Equal(Vector3.Zero, UnGfx.Str2Vector3("1,x,3"));
        Assert.Equal(Vector3.Zero, UnGfx.Str2Vector3(null));
    }

    [Fact]
    public void Cone_directions_stay_inside_the_cone()
    {
        var dir = Vector3.Normalize(new Vector3(1, 1, 0));
        for (int i = 0; i < 200; i++)
        {
            var v = UnGfx.RandomVectorInsideCone(dir, 30f);
            // Rounding can push the dot product slightly above 1, where Acos returns NaN; the
            // clamp prevents that. 57.29578 turns radians into degrees, and 0.01 degree of slack
            // is allowed.
            float deg = MathF.Acos(Math.Clamp(Vector3.Dot(v, dir), -1f, 1f)) * 57.29578f;
            Assert.True(deg <= 30.01f, $"{deg}");
        }
    }

    [Fact]
    public void Launch_angles_and_texts()
    {
        // 45 degrees reaches furthest on flat ground: s = sp² / g
        Assert.True(UnGfx.CalculateGravityAngle(10f, 0f, 10f, 10f, out var angle));
        // Speed 10 and gravity 10 reach 10² / 10 = 10, exactly the distance asked for, so 45
        // degrees is the only angle that fits.
        Assert.Equal(45f, angle, 2);
        // Ten times that reach has no solution: the method returns false and logs it.
        Assert.False(UnGfx.CalculateGravityAngle(100f, 0f, 10f, 10f, out angle));
        Assert.True(_e.Log.Contains("Speed is not enough"));

        // The values fit 100 × (1 - edits / length of the first text): one edit in four gives 75,
        // and four edits against two letters give -100. So the result can be negative, and an
        // empty first text needs its own answer.
        Assert.Equal(75, UnGfx.TranslateCompareDegree("abcd", "abxd"));
        Assert.Equal(100, UnGfx.TranslateCompareDegree("abcd", "abcd"));
        Assert.Equal(-100, UnGfx.TranslateCompareDegree("ab", "xyzw"));
        Assert.Equal(0, UnGfx.TranslateCompareDegree("", "abc"));
        Assert.Equal(100, UnGfx.TranslateCompareDegree("", ""));
        // The three edits are k to s, e to i and an added g. The caller supplies the work table,
        // one larger than each length.
        Assert.Equal(3, UnGfx.compute_distance("kitten", 6, "sitting", 7, new int[7, 8]));

        // 90000 s is one day and one hour, expected without any shift for the local zone.
        Assert.Equal(new DateTime(1970, 1, 2, 1, 0, 0), UnGfx.ConvertIntDateTime(90000));
        var local = TimeZoneInfo.ConvertTime(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local);
        // This direction does take local time, so the epoch is first converted to the local zone.
        // The fraction is cut: 61.9 gives 61.
        Assert.Equal(61L, UnGfx.GenerateTimeStamp(DateTime.SpecifyKind(local, DateTimeKind.Unspecified).AddSeconds(61.9)));
        Assert.Equal("\u3000", UnGfx.Space);
        Assert.Equal(new Vector3(65536), UnGfx.hidePos);
    }

    [Fact]
    public void Renderers_shadows_queues_and_colliders_over_a_hierarchy()
    {
        // The root has no renderer or mesh, so these calls have an effect only if they go down
        // both levels.
        var root = Node("root");
        var a = Node("a", root);
        var b = Node("b", a);
        var shader = Shader.Register("Test/Queue");
        var ra = a.AddComponent<MeshRenderer>();
        var rb = b.AddComponent<MeshRenderer>();
        ra.sharedMaterial = new Material(shader);
        rb.sharedMaterial = new Material(Shader.Register("Test/Other"));
        a.AddComponent<MeshFilter>().sharedMesh = new Mesh();
        b.AddComponent<MeshFilter>().sharedMesh = new Mesh();

        UnGfx.SetShadowRecursively(root.transform, false, false);
        Assert.All(new[] { ra, rb }, r => Assert.Equal((ShadowCastingMode.Off, false), (r.shadowCastingMode, r.receiveShadows)));
        UnGfx.SetObjectCull(root, true);
        Assert.False(ra.enabled || rb.enabled);
        UnGfx.SetObjectCull(root, false);
        Assert.True(ra.enabled && rb.enabled);
        // Materials are chosen by shader name, so only the one using "Test/Queue" gets the new
        // queue.
        UnGfx.SetRenderQueue(root, "Test/Queue", 3100);
        Assert.Equal(3100, ra.sharedMaterial!.renderQueue);
        Assert.NotEqual(3100, rb.sharedMaterial!.renderQueue);
        UnGfx.AddCollider(root);
        // The collider shares the filter's mesh object; it is not given a copy.
        Assert.Same(a.GetComponent<MeshFilter>()!.sharedMesh, a.GetComponent<MeshCollider>()!.sharedMesh);
        Assert.NotNull(b.GetComponent<MeshCollider>());
        Assert.Same(ra.material, UnGfx.GetMainMaterial(a));
        // Only the object itself is looked at: root gives null although its children have
        // materials.
        Assert.Null(UnGfx.GetMainMaterial(root));
        Assert.Equal(0f, UnGfx.GetSkinMeshHeight(root));

        // The six numbers all differ, so a mix-up of centre, size or axes would show.
        var bounds = new Bounds(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        var box = root.AddComponent<BoxCollider>();
        UnGfx.Convert(bounds, box);
        Assert.Equal((bounds.center, bounds.size), (box.center, box.size));
    }

    [Fact]
    public void Ignored_layers_stop_colliding_with_every_layer()
    {
        // Bit 31 makes the mask a negative int, so this also checks that the top layer is not lost
        // to the sign.
        UnGfx.SetIgnoreCollisionLayer((1 << 3) | (1 << 31));
        try
        {
            Assert.True(Physics.GetIgnoreLayerCollision(3, 0));
            // The ignored layer comes second here, so the setting has to hold for either order of
            // the pair.
            Assert.True(Physics.GetIgnoreLayerCollision(17, 31));
            Assert.False(Physics.GetIgnoreLayerCollision(4, 5));
        }
        finally
        {
            // The pairs are static physics state, so they are undone even when an assertion fails;
            // otherwise later tests could miss collisions.
            for (int l = 0; l < 32; l++)
            {
                Physics.IgnoreLayerCollision(3, l, false);
                Physics.IgnoreLayerCollision(31, l, false);
            }
        }
    }

    [Fact]
    public void Destroying_takes_an_object_out_of_its_active_parent_first()
    {
        var parent = Node("parent");
        var child = Node("child", parent);
        UnGfx.Destroy(child);
        // The child leaves its parent at once, before the engine advances, so code that counts
        // children in the same frame no longer sees it.
        Assert.Null(child.transform.parent);
        Assert.Equal(0, parent.transform.childCount);
        _e.Step();
        Assert.False(child.IsAlive());

        Assert.Same(parent, UnGfx.GetObjectsInScene("parent"));
        // The lookup by name comes after the step, when the destroyed child is gone from the
        // scene.
        Assert.Null(UnGfx.GetObjectsInScene("child"));
        Assert.Equal(SceneManagerName(), UnGfx.loadedLevelName);
    }

    static string SceneManagerName() => SceneManager.GetActiveScene().name;
}
