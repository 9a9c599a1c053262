using Engine;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Fixed seeds for a run that must play the same: the shared generator and the named streams.</summary>
public sealed class RandomTests
{
    static uint[] Draw(RandomStream s) => [s.NextUInt(), s.NextUInt(), s.NextUInt()];

    [Fact]
    public void Reproducible_seeds_give_each_named_stream_and_the_shared_generator_the_same_numbers_every_time()
    {
        var saved = Engine.Random.state;
        try
        {
            Engine.Random.reproducible = true;
            var shared = new[] { Engine.Random.Range(0, 1 << 30), Engine.Random.Range(0, 1 << 30) };
            Assert.Equal(Engine.Random.SeedFor("Hit.Rng"), Engine.Random.SeedFor("Hit.Rng"));
            Assert.NotEqual(Engine.Random.SeedFor("Hit.Rng"), Engine.Random.SeedFor("Knock.Rng"));
            var hit = Draw(Engine.Random.Create(Engine.Random.SeedFor("Hit.Rng")));
            // a second run: the same numbers from the start
            Engine.Random.reproducible = true;
            Assert.Equal(shared, new[] { Engine.Random.Range(0, 1 << 30), Engine.Random.Range(0, 1 << 30) });
            Assert.Equal(hit, Draw(Engine.Random.Create(Engine.Random.SeedFor("Hit.Rng"))));
        }
        finally
        {
            Engine.Random.reproducible = false;
            Engine.Random.state = saved;
        }
    }
}
