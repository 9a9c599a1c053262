using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Game time against real time: a captured run takes its fixed step whatever each frame really took.</summary>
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
        // real time runs on as it does
        Assert.Equal(real + 3 * frameDelta, Time.realtimeSinceStartup, 4);
        Assert.Equal(rate, Time.captureFramerate);
    }
}
