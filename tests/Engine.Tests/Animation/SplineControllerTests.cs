using Fixtures;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>The path follower: its points' times, where it is along the path, how it turns and what it does at the end.</summary>
public sealed class SplineControllerTests : IDisposable
{
    readonly TestEngine _e = new(frameDelta: 0.25f);

    public void Dispose() => _e.Dispose();

    // a root at (10, 0, 0) with points along +Z and then +X; the second point is turned 90° about Y
    static SplineController Follower(bool close, eWrapMode wrap, eOrientationMode orient, bool smooth = false, bool autoStart = true)
    {
        var root = new GameObject("root");
        root.transform.position = new Vector3(10, 0, 0);
        var at = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(4, 0, 4) };
        for (int i = 0; i < at.Length; i++)
        {
            var p = new GameObject("point_" + i);
            p.transform.SetParent(root.transform, false);
            p.transform.localPosition = at[i];
            if (i == 1) p.transform.localRotation = Quat.Euler(0, 90, 0);
        }
        var f = new GameObject("follower").AddComponent<SplineController>();
        f.Duration = 4f;
        f.smooth = smooth;
        f.AutoClose = close;
        f.WrapMode = wrap;
        f.OrientationMode = orient;
        f.AutoStart = autoStart;
        f.SplineRoot = root;
        return f;
    }

    [Theory]
    [InlineData(false, new[] { 0f, 2f, 4f })]
    // closing the path adds the first point again at the end
    [InlineData(true, new[] { 0f, 4f / 3f, 8f / 3f, 4f })]
    public void Points_are_timed_evenly_over_the_duration(bool close, float[] times)
    {
        var f = Follower(close, eWrapMode.ONCE, eOrientationMode.NODE);
        Assert.Equal(times, f.posList.Select(n => n.Time), new FloatEq());
        Assert.Equal(new Vector3(0, 0, 4), f.posList[1].pos);
    }

    [Fact]
    public void Once_it_moves_along_the_straight_path_and_stops_on_the_last_point()
    {
        var f = Follower(false, eWrapMode.ONCE, eOrientationMode.TANGENT);
        _e.Step();
        // Start puts it on the first point, the first update already moved it a quarter second
        Assert.True(f.IsRunning);
        Near(new Vector3(10, 0, 0.5f), f.transform.position);
        // going +Z it faces +Z
        Near(Vector3.UnitZ, f.transform.forward);
        _e.Step(9);
        Near(new Vector3(11, 0, 4), f.transform.position);
        Near(Vector3.UnitX, f.transform.forward);
        _e.Step(8);
        Assert.False(f.IsRunning);
        Near(new Vector3(14, 0, 4), f.transform.position);
    }

    [Fact]
    public void A_loop_wraps_its_time_and_node_orientation_follows_the_points_turn()
    {
        var f = Follower(true, eWrapMode.LOOP, eOrientationMode.NODE);
        _e.Step(18);
        // 4.5 s into a 4 s loop is 0.5 s in
        Assert.True(f.IsRunning);
        Assert.Equal(0.5f, f.CurrentTime, 4);
        f.Sample(4f / 3f, out _, out var atSecond);
        Near(Quat.Euler(0, 90, 0) * Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, atSecond));
    }

    [Fact]
    public void A_smooth_path_passes_through_its_points_and_bends_between_them()
    {
        var f = Follower(false, eWrapMode.ONCE, eOrientationMode.NODE, smooth: true, autoStart: false);
        f.Sample(2f, out var second, out _);
        Near(new Vector3(0, 0, 4), second);
        f.Sample(3f, out var between, out _);
        // a straight line would give (2, 0, 4): the curve overshoots beyond z = 4
        Assert.True(between.Z > 4f);
        _e.Step(3);
        Assert.False(f.IsRunning);
        Assert.Equal(Vector3.Zero, f.transform.position);
    }

    [Fact]
    public void Without_points_it_stays_where_it_is()
    {
        var f = new GameObject("f").AddComponent<SplineController>();
        f.transform.position = new Vector3(1, 2, 3);
        f.SplineRoot = new GameObject("empty");
        _e.Step(2);
        Assert.False(f.IsRunning);
        Assert.Equal(new Vector3(1, 2, 3), f.transform.position);
    }

    static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-3f, $"{want} != {got}");

    sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float v) => 0;
    }
}
