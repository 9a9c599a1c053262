/*
 * Checks that ComponentEx fills its sibling lookups when it is handed a component and keeps them
 * until a different one is passed, and that BehaviourEx offers the same lookups through its own
 * cache.
 */
using Engine;
using Fixtures;
using Nedra;
using Xunit;

namespace Game.Tests.presentation.ui.layered;

public class ComponentExTests
{
    sealed class Probe : BehaviourEx { }

    [Fact]
    public void The_cache_is_filled_once_per_component()
    {
        using var e = new TestEngine();
        var go = new GameObject("x");
        var box = go.AddComponent<BoxCollider>();
        var c = new ComponentEx(go);
        Assert.Same(go.transform, c.com);
        Assert.Same(box, c.collider);
        Assert.Null(c.light);
        Assert.Null(c.mesh);

        // a later sibling is not seen while the same component is passed again
        go.AddComponent<Light>();
        c.Set(go.transform);
        Assert.Null(c.light);
        // Passing another component of the same object runs the lookup again, so the Light added
        // above now shows.
        c.Set(box);
        Assert.NotNull(c.light);

        var probe = go.AddComponent<Probe>();
        Assert.Same(go, probe.gameObject);
        Assert.Same(go.transform, probe.transform);
        Assert.Same(probe, probe.cache.com);
        Assert.NotNull(probe.light);
    }
}
