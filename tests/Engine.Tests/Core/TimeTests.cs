using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Game time against real time: a captured run takes its fixed step whatever each frame really took, and
/// the real time that game code reads moves with it.</summary>
public sealed class TimeTests
{
    [Theory]
    // real seconds a frame takes, the captured frame rate (0: real time) -> the game's step
    [InlineData(0.1f, 0, 0.1f)]
    [InlineData(0.5f, 0, 1f / 3f)]
    [InlineData(0.1f, 60, 1f / 60f)]
    [InlineData(0.5f, 60, 1f / 60f)]
    [InlineData(0.001f, 30, 1f / 30f)]
    public void Each_frame_advances_game_time_by_the_captured_step_or_the_real_one(float frameDelta, int rate, float step)
    {
        using var e = new TestEngine(frameDelta: frameDelta);
        Time.captureFramerate = rate;
        float real = Time.realtimeSinceStartup, game = Time.time;
        e.Step(3);
        Assert.Equal(step, Time.deltaTime, 5);
        Assert.Equal(game + 3 * step, Time.time, 4);
        // real time as game code reads it: the clock's, or in a captured run the captured steps
        Assert.Equal(real + 3 * (rate > 0 ? 1f / rate : frameDelta), Time.realtimeSinceStartup, 4);
        Assert.Equal(rate, Time.captureFramerate);
    }

    sealed class RealtimeWaiter : MonoBehaviour
    {
        public int EndedAt = -1;
        public System.Collections.IEnumerator Wait(float seconds)
        {
            yield return new WaitForSecondsRealtime(seconds);
            EndedAt = Time.frameCount;
        }
    }

    [Fact]
    public void A_captured_runs_real_time_moves_by_frame_and_never_back_once_the_capture_ends()
    {
        // each frame really takes half a second, and more passes inside frames: neither moves a captured run
        using var e = new TestEngine(frameDelta: 0.5f);
        e.Step();
        Time.captureFramerate = 10;
        var waiter = new GameObject("waiter").AddComponent<RealtimeWaiter>();
        int start = Time.frameCount;
        waiter.StartCoroutine(waiter.Wait(0.35f));
        double before = Time.realtimeSinceStartupAsDouble;
        e.Clock.Advance(5);
        Assert.Equal(before, Time.realtimeSinceStartupAsDouble);
        e.Step(3);
        Assert.Equal(-1, waiter.EndedAt);
        e.Step();
        // 0.35 s of real time is four captured frames (the fourth frame after the start), whatever the clock says
        Assert.Equal(start + 3, waiter.EndedAt);
        Assert.Equal(before + 0.4, Time.realtimeSinceStartupAsDouble, 4);

        // the clock is far ahead of the captured time here; and once the capture ends, real time goes on from where it was
        e.Clock.Advance(-30);
        double captured = Time.realtimeSinceStartupAsDouble;
        Time.captureFramerate = 0;
        Assert.True(Time.realtimeSinceStartupAsDouble >= captured);
        e.Step();
        Assert.Equal(captured + 0.5, Time.realtimeSinceStartupAsDouble, 4);
    }
}
