using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.kernel;
using Xunit;

namespace Game.Tests.LogicSystem.level.flow;

/// <summary>One fish on a fixed step with seeded randomness: its path, and fleeing, following and swimming back.</summary>
public sealed class FishBehaviorTests : IDisposable
{
    const float Dt = 0.125f;
    readonly TestEngine _e = new(Dt);

    public FishBehaviorTests() => KernelKit.Reset();

    public void Dispose()
    {
        KernelKit.Reset();
        _e.Dispose();
    }

    // nodes one unit and one second apart along x
    static List<SplineInterpolator.Node> Line(int n) => Enumerable.Range(0, n)
        .Select(i => new SplineInterpolator.Node { Point = new Vector3(i, 0, 0), Rot = Quaternion.Identity, Time = i, EaseIO = new Vector2(0, 1) })
        .ToList();

    FishBehavior Fish(int nodes, string mode, string tag = "SmallFish")
    {
        var go = new GameObject("fish");
        var f = go.AddComponent<FishBehavior>();
        f.nodes = Line(nodes);
        f.moveMode = mode;
        f.isfullpath = true;
        f.fishTag = tag;
        f.offset = new Vector3(0, -1, 0);
        return f;
    }

    static GameObject Hero(Vector3 at)
    {
        var go = new GameObject("hero") { tag = "Player" };
        go.transform.position = at;
        return go;
    }

    [Theory]
    [InlineData(3, "Loop")]
    [InlineData(6, "Reset")]
    [InlineData(6, "Stopped")]
    public void A_short_path_or_a_resting_mode_never_moves_the_fish(int nodes, string mode)
    {
        var f = Fish(nodes, mode);
        f.transform.position = new Vector3(5, 5, 5);
        _e.Step(20);
        Assert.Equal(new Vector3(5, 5, 5), f.transform.position);
    }

    [Fact]
    public void A_looping_path_restarts_at_node_one_when_the_time_reaches_the_second_to_last_node()
    {
        var f = Fish(5, "Loop");
        var seen = new List<(int idx, float time, float x)>();
        for (int i = 0; i < 25; i++)
        {
            _e.Step();
            seen.Add((f.mCurrentIdx, f.mCurrentTime, f.transform.position.X));
        }
        // on its offset along the line between nodes 1 and 3
        Assert.Equal((1, 1.5f, 1.5f), seen[11]);
        Assert.Equal(new Vector3(2.5f, -1, 0), new Vector3(seen[19].x, f.transform.position.Y, 0));
        Assert.Equal(2, seen[22].idx);
        Assert.Equal((1, 0f), (seen[23].idx, seen[23].time));
    }

    [Fact]
    public void A_path_run_once_stops_at_its_second_to_last_node()
    {
        var f = Fish(5, "Once");
        _e.Step(30);
        Assert.Equal("Stopped", f.moveMode);
        Assert.Equal(new Vector3(3, 0, 0), f.transform.position);
    }

    [Theory]
    [InlineData("SmallFish", FishState.ESCAPE)]
    [InlineData("BigFish", FishState.FOLLOW)]
    [InlineData("Carp", FishState.MOVE)]
    public void Near_the_hero_a_small_fish_flees_a_big_one_follows_and_others_keep_to_the_path(string tag, FishState near)
    {
        Hero(new Vector3(1, 0, 1));
        var f = Fish(6, "Loop", tag);
        _e.Step(12);
        Assert.Equal(near, f.curState);
        if (near == FishState.MOVE) Assert.Equal(f.nextPos, f.transform.position);
    }

    [Fact]
    public void A_small_fish_flees_ten_seconds_after_the_hero_leaves_turns_two_then_swims_back_ever_faster()
    {
        var hero = Hero(new Vector3(100, 0, 0));
        var f = Fish(4, "Reset");
        f.escapeSpeed = 0.5f;
        _e.Step();
        Assert.Equal(FishState.MOVE, f.curState);
        hero.transform.position = new Vector3(6, 0, 0);
        _e.Step();
        Assert.Equal(FishState.ESCAPE, f.curState);
        hero.transform.position = new Vector3(100, 0, 0);
        var states = new List<FishState>();
        var positions = new List<Vector3>();
        for (int i = 0; i < 400 && !(states.Count > 0 && states[^1] == FishState.MOVE); i++)
        {
            _e.Step();
            states.Add(f.curState);
            positions.Add(f.transform.position);
        }
        // 10 s of fleeing at 8 frames a second
        Assert.Equal(80, states.TakeWhile(s => s == FishState.ESCAPE).Count());
        var gather = states.Skip(80).TakeWhile(s => s == FishState.GATHER).Count();
        Assert.Equal(FishState.MOVE, states[^1]);
        Assert.Equal(80 + gather + 1, states.Count);
        // 2 s of turning only (the frames while the turn time is not below zero), then steps growing by 0.003 × 0.01
        for (int g = 80; g < 80 + 17; g++) Assert.Equal(positions[79], positions[g]);
        float step1 = Vector3.Distance(positions[96], positions[97]), step2 = Vector3.Distance(positions[97], positions[98]);
        Assert.Equal((5f + 0.003f * 18) * 0.01f, step1, 5);
        Assert.Equal(0.003f * 0.01f, step2 - step1, 5);
        // back where it started, on its path point
        Assert.True(Vector3.Distance(f.originPos, positions[^1]) <= 0.05f);
    }
    [Fact]
    public void Without_a_hero_the_fish_and_the_stream_focus_look_for_one_each_frame_allocating_nothing()
    {
        // a start screen's worth of other objects, one of them a hero that is switched off
        for (int i = 0; i < 40; i++) new GameObject("prop " + i) { tag = i % 4 == 0 ? "Respawn" : "Untagged" };
        var asleep = Hero(new Vector3(1, 0, 1));
        asleep.SetActive(false);
        var f = Fish(6, "Loop", "SmallFish");
        var focus = new GameObject("camera").AddComponent<SceneLoad.SceneStreamFocus>();
        var update = typeof(SceneLoad.SceneStreamFocus).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(focus);
        _e.Step();

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                f.Step(Dt);
                update();
            }
        }
        Frames(4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(8);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(FishState.MOVE, f.curState);

        // a hero that turns up is seen on the next frame
        asleep.SetActive(true);
        Frames(1);
        Assert.Equal(FishState.ESCAPE, f.curState);
    }
}
