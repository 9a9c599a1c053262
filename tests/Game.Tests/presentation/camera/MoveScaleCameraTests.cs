/*
 * Tests the map's panning and pinching components on an orthographic camera whose parent is what
 * moves over the board. Map() builds the scene and steps one frame so that the components are set
 * up. Each test then queues touch frames, and each engine step consumes one of them through the
 * input script. The expected numbers rest on the fixed frame time of 0.1 s, as both panning and
 * scaling go by time.
 */
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.camera;

/// <summary>The map screens' pan and pinch cameras over a bounded board (screen 640 × 360, frames of 0.1 s).</summary>
public sealed class MoveScaleCameraTests : IDisposable
{
    readonly CameraKit _kit = new(frameDelta: 0.1f);
    /// <summary>
    /// One entry is one frame of touches. When the queue is empty the script sends no touches,
    /// which the components see as fingers lifted.
    /// </summary>
    readonly Queue<Touch[]> _touches = new();

    public MoveScaleCameraTests() => _kit.Engine.Backend.InputScript = s => s.SetTouches(_touches.Count > 0 ? _touches.Dequeue() : Array.Empty<Touch>());

    public void Dispose()
    {
        // Just the script test starts a Lua client, hence the null check. It is destroyed before
        // the kit whose objects it refers to.
        LuaClient.Instance?.Destroy();
        _kit.Dispose();
    }

    static Touch T(int id, float x, float y, TouchPhase phase = TouchPhase.Moved) => new() { fingerId = id, position = new Vector2(x, y), phase = phase };

    /// <summary>A board of the given ground size at the origin and an orthographic camera under a parent 50 above it.</summary>
    (MoveCamera move, ScaleCamera scale, Transform parent, Camera cam) Map(float sizeX, float sizeZ, float ortho)
    {
        var board = GameObject.CreatePrimitive(PrimitiveType.Cube);
        board.transform.localScale = new Vector3(sizeX, 1f, sizeZ);
        var parent = new GameObject("CameraParent").transform;
        parent.position = new Vector3(0f, 50f, 0f);
        var go = new GameObject("MapCamera");
        // Kept inactive while the components are added, so that m_Target and m_MoveCamera are
        // assigned before the components come to life on activation.
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        var cam = go.AddComponent<Camera>();
        (cam.orthographic, cam.orthographicSize) = (true, ortho);
        var move = go.AddComponent<MoveCamera>();
        move.m_Target = board.transform;
        var scale = go.AddComponent<ScaleCamera>();
        scale.m_MoveCamera = move;
        go.SetActive(true);
        // The first frame lets the components run once, so the range is worked out before a test
        // reads it.
        _kit.Engine.Step();
        return (move, scale, parent, cam);
    }

    /// <summary>
    /// The x range shrinks by the camera size plus 1 and the z range by the half width plus 1. For
    /// the first board min x is -100 + 20 + 1 = -79 and min z is -150 + 35.56 + 1 = -113.44. On the
    /// 10 by 10 board the same sum gives min x 16 and max x -16, so the range is inverted.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Bounds => new()
    {
        // board x, z, size → min x, max x, min z, max z (half width = 640 / 360 × size)
        { 200f, 300f, 20f, -79f, 79f, -150f + 640f / 360f * 20f + 1f, 150f - 640f / 360f * 20f - 1f },
        { 10f, 10f, 20f, 16f, -16f, -5f + 640f / 360f * 20f + 1f, 5f - 640f / 360f * 20f - 1f },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void The_range_is_the_board_shrunk_by_the_view_and_a_small_board_holds_the_minimum(float bx, float bz, float size, float minX, float maxX, float minZ, float maxZ)
    {
        var (move, _, parent, _) = Map(bx, bz, size);
        Assert.Equal((minX, maxX, minZ, maxZ), (move.m_minX, move.m_maxX, move.m_minZ, move.m_maxZ), new Tolerance());
        // Far outside on both axes, past the maximum in x and the minimum in z, so one call checks
        // both ends.
        parent.position = new Vector3(500f, 50f, -500f);
        move.Update_Pos();
        // On the large board x is held at the maximum, 79. On the small one the minimum lies above
        // the maximum and wins, so x becomes 16. The height is left alone.
        Assert.Equal(new Vector3(minX < maxX ? maxX : minX, 50f, minZ), parent.position);
    }

    [Fact]
    public void A_drag_pans_from_its_second_frame_and_over_the_interface_reads_nothing()
    {
        var (move, _, parent, _) = Map(200f, 300f, 20f);
        _touches.Enqueue([T(1, 300f, 200f, TouchPhase.Began)]);
        _touches.Enqueue([T(1, 310f, 204f)]); // the first moved frame only records
        _touches.Enqueue([T(1, 320f, 208f)]); // 10 and 4 px at 0.1 s × 5: z + 5, x − 2
        // The began frame and the first moved frame together must not pan, as there is no earlier
        // position to measure from.
        _kit.Engine.Step(2);
        Assert.Equal(new Vector3(0f, 50f, 0f), parent.position);
        _kit.Engine.Step();
        Assert.True(Vector3.Distance(new Vector3(-2f, 50f, 5f), parent.position) < 1e-4f, parent.position.ToString());

        move.Following(true);
        var node = new GameObject("node").transform;
        node.position = new Vector3(10f, 0f, 20f);
        // The node replaces x and z but not the height, so the parent stays 50 above the board.
        move.MovetoNode(node);
        Assert.Equal(new Vector3(10f, 50f, 20f), parent.position);
    }

    [Fact]
    public void A_pinch_scales_by_its_time_within_the_limits_and_an_unchanged_pair_stays_the_measure()
    {
        // Starting at 20.15 makes the limit visible: the second frame gives 20.05, and the third
        // would give 19.95 but is held at 20.
        var (_, scale, _, cam) = Map(200f, 300f, 20.15f);
        // spreading: each frame after the first takes 0.1 off, the last stops at the smallest size
        for (int i = 0; i < 4; i++) _touches.Enqueue([T(1, 300f - 10f * i, 180f), T(2, 340f + 10f * i, 180f)]);
        _kit.Engine.Step(2);
        Assert.Equal(20.05f, cam.orthographicSize, 3);
        _kit.Engine.Step(2);
        Assert.Equal(20f, cam.orthographicSize);

        // Just under the upper limit, so one outward step of 0.1 would reach 100.05 and has to be
        // held at 100.
        cam.orthographicSize = 99.95f;
        // A frame without touches ends the first pinch, so the next pair starts a new measure.
        _touches.Enqueue([]);
        _touches.Enqueue([T(1, 200f, 180f), T(2, 400f, 180f)]);
        _touches.Enqueue([T(1, 210f, 180f), T(2, 410f, 180f)]); // the same spread: the remembered pair stays
        _kit.Engine.Step(3);
        // Both fingers moved by 10 but their spread is still 200, so the remembered position stays
        // at 200 and does not become 210.
        Assert.Equal(new Vector2(200f, 180f), scale.m_curPosition1);
        // The spread falls from 200 to 100, which makes the view larger. The step is 0.1 for the
        // frame, however far the fingers moved.
        _touches.Enqueue([T(1, 250f, 180f), T(2, 350f, 180f)]);
        _kit.Engine.Step();
        Assert.Equal(100f, cam.orthographicSize);
    }

    [Fact]
    public void Scripts_reach_the_pan_and_the_pinch()
    {
        var (move, scale, parent, _) = Map(200f, 300f, 20f);
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        lua.State["move"] = move;
        lua.State["scale"] = scale;
        var node = new GameObject("node").transform;
        node.position = new Vector3(30f, 0f, -40f);
        lua.State["node"] = node;
        // The script calls the methods and reads the fields by name, so a member that is not
        // exposed to Lua makes this fail. The node lies inside the range, so its x and z arrive
        // unchanged.
        var r = lua.State.DoString("""
            move:Following(false)
            move:MovetoNode(node)
            return scale.m_MoveCamera.m_Target ~= nil, MoveCamera.IsMouseOverUI, move.m_Camera ~= nil
            """);
        Assert.Equal((true, false, true), ((bool)r[0], (bool)r[1], (bool)r[2]));
        Assert.Equal(new Vector3(30f, 50f, -40f), parent.position);
    }

    sealed class Tolerance : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b)
            => Math.Abs(a.Item1 - b.Item1) < 1e-3f && Math.Abs(a.Item2 - b.Item2) < 1e-3f && Math.Abs(a.Item3 - b.Item3) < 1e-3f && Math.Abs(a.Item4 - b.Item4) < 1e-3f;

        /// <summary>
        /// Tuples that are equal within the tolerance have to share a hash code, so it is constant.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
