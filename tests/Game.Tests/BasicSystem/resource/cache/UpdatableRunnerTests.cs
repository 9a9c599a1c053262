/*
 * Checks the runner that calls registered objects once per frame, through Update or LateUpdate.
 * TestEngine supplies the frames: each Step runs them, and Counter records how often it was
 * called. The runner is reached through Instance, which creates it again after its game object is
 * destroyed, so a test must fetch it anew once that has happened.
 */
using Engine;
using Fixtures;
using Xunit;
using Zorv;

namespace Game.Tests.BasicSystem.resource.cache;

public class UpdatableRunnerTests
{
    sealed class Counter : ILateUpdate, IUpdate
    {
        public int Late, Frame;
        public Action? OnLate;
        public void LateUpdate()
        {
            Late++;
            OnLate?.Invoke();
        }
        public void Update() => Frame++;
    }

    [Fact]
    public void Participants_are_called_once_per_frame_however_often_they_register()
    {
        using var e = new TestEngine();
        var runner = UpdatableRunner.Instance;
        Assert.Equal("UpdatableRunner", runner.gameObject.name);
        var c = new Counter();
        runner.AddLateUpdate(c);
        runner.AddLateUpdate(c);
        runner.AddUpdate(c);
        e.Step(3);
        Assert.Equal((3, 3), (c.Late, c.Frame));

        runner.RemoveLateUpdate(c);
        runner.RemoveLateUpdate(c);
        // Removing a participant that was never added changes nothing: c still gets its fourth
        // Update, while its late calls stay at 3.
        runner.RemoveUpdate(new Counter());
        e.Step();
        Assert.Equal((3, 4), (c.Late, c.Frame));
    }

    [Fact]
    public void Participants_may_come_and_go_during_a_call_and_one_failure_stops_no_other()
    {
        using var e = new TestEngine();
        var runner = UpdatableRunner.Instance;
        var a = new Counter();
        var b = new Counter();
        var late = new Counter();
        a.OnLate = () =>
        {
            runner.RemoveLateUpdate(b);
            runner.AddLateUpdate(late);
            runner.RemoveLateUpdate(a);
            throw new InvalidOperationException("boom");
        };
        b.OnLate = () => runner.RemoveLateUpdate(a);
        runner.AddLateUpdate(a);
        runner.AddLateUpdate(b);
        e.Step();
        // whichever ran first, the other one saw the change; nothing was thrown out of the frame
        Assert.Equal(1, a.Late + b.Late);
        e.Step();
        // Only a's handler adds late, so this count needs a to have run before b. One call after
        // two frames also means that late was not called in the frame that added it.
        Assert.Equal(1, late.Late);
    }

    [Fact]
    public void A_destroyed_runner_is_made_again_empty_and_kept_across_scene_loads()
    {
        using var e = new TestEngine();
        var first = UpdatableRunner.Instance;
        Assert.Same(first, UpdatableRunner.Instance);
        var c = new Counter();
        first.AddLateUpdate(c);
        Engine.Object.Destroy(first.gameObject);
        e.Step();
        UpdatableRunner.Init();
        var second = UpdatableRunner.Instance;
        Assert.NotSame(first, second);
        // Read after the frame in which the first runner was destroyed, since c may still have
        // been called then; from here on the new runner must not know c.
        int before = c.Late;
        e.Step();
        Assert.Equal(before, c.Late);
        Assert.Equal("DontDestroyOnLoad", second.gameObject.scene.name);
    }
}
