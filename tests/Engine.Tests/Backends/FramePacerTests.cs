/*
 * Runs FramePacer on a simulated clock, which makes the timing exact and the tests instant.
 */
using Xunit;

namespace Engine.Tests.Backends;

public class FramePacerTests
{
    // a clock that moves only when the frame works or the pacer sleeps; sleeps overshoot a little, as the system's do
    sealed class Clock
    {
        public double T;
        public void Sleep(int ms) => T += ms / 1000.0 + 0.00008;
    }

    [Theory]
    [InlineData(60, 0.002)]
    [InlineData(60, 0.0)]
    [InlineData(30, 0.010)]
    public void Whole_millisecond_sleeps_keep_the_exact_rate(int rate, double work)
    {
        var c = new Clock();
        var pacer = new FramePacer(() => c.T, c.Sleep);
        // The first call starts the schedule, so the measurement begins after it.
        pacer.Wait(rate);
        double start = c.T;
        for (int i = 0; i < rate * 10; i++)
        {
            c.T += work;
            pacer.Wait(rate);
        }
        // A 60 Hz frame is 16.67 ms. Always sleeping 17 ms would drift 0.2 s over these 600
        // frames, so the pacer has to carry the remainder along.
        Assert.Equal(10.0, c.T - start, 0.01);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.020)]
    public void A_late_frame_is_not_held_back_and_restarts_the_schedule_instead_of_a_burst_to_catch_up(double late)
    {
        var c = new Clock();
        var pacer = new FramePacer(() => c.T, c.Sleep);
        pacer.Wait(60);
        c.T += late;
        double before = c.T;
        pacer.Wait(60);
        Assert.True(c.T - before < 0.001, $"a frame that took {late:F3} s then waited {c.T - before:F4} s");
        double after = c.T;
        pacer.Wait(60);
        // The frame after the late one must get a full period again, give or take about one
        // whole-millisecond sleep.
        Assert.True(c.T - after > 1.0 / 60 - 0.0011, $"the frame after a late one took {c.T - after:F4} s");
    }
}
