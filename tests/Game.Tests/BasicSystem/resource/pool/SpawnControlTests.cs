/*
 * Checks that both spawn components return an object to its pool when its life ends and then
 * remove their own carrier object. Each engine step advances time by 0.1, which makes the moment
 * of return predictable.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.resource.pool;

public class SpawnControlTests
{
    sealed class Pool : ISpawnPool
    {
        public readonly List<Transform> Back = new();
        public void Despawn(Transform instance) => Back.Add(instance);
    }

    [Fact]
    public void Both_components_give_the_object_back_after_its_life_and_remove_their_carrier()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var pool = new Pool();
        var obj1 = new GameObject("one");
        var obj2 = new GameObject("two");
        var c1 = new GameObject("c1").AddComponent<SpawnControl>();
        var c2 = new GameObject("c2").AddComponent<SpawnController>();
        c1.Initialize(0.45f, pool, obj1);
        c2.Initialize(0.45f, pool, obj2);

        // Four steps reach 0.4, short of the 0.45 life, and two more reach 0.6. The margin keeps
        // float rounding from deciding the result.
        e.Step(4);
        Assert.Empty(pool.Back);
        e.Step(2);
        // Sorting by name keeps the check independent of which component runs first.
        Assert.Equal(new[] { obj1.transform, obj2.transform }.OrderBy(t => t.name), pool.Back.OrderBy(t => t.name));
        // A destroyed engine object converts to false, although the C# reference is not null.
        Assert.False(c1.gameObject);
        Assert.False(c2.gameObject);
        e.Step(3);
        Assert.Equal(2, pool.Back.Count);
    }

    [Fact]
    public void An_object_destroyed_meanwhile_is_not_given_back()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var pool = new Pool();
        var obj = new GameObject("gone");
        var carrier = new GameObject("c");
        // This overload takes no life, so the 12 steps below have to outlast the default one.
        carrier.AddComponent<SpawnControl>().Initialize(pool, obj);
        Engine.Object.Destroy(obj);
        e.Step(12);
        Assert.Empty(pool.Back);
        Assert.False(carrier);
    }
}
