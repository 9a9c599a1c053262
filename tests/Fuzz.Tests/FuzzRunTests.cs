using Xunit;

namespace Fuzz.Tests;

public class FuzzRunTests
{
    // seconds of wall time and of processor time an input took
    [Theory]
    [InlineData(9, 9, false)]
    [InlineData(11, 6, true)]
    [InlineData(11, 1, false)]
    [InlineData(59, 0, false)]
    [InlineData(61, 0, true)]
    public void An_input_is_held_when_it_works_past_the_limit_or_waits_far_past_it(int wall, int cpu, bool held)
        => Assert.Equal(held, FuzzRun.Held(TimeSpan.FromSeconds(wall), TimeSpan.FromSeconds(cpu)));
}
