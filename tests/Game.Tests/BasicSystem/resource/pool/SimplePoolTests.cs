/*
 * Covers two ways of recycling: SimplePool, which keeps IPoolNode objects and calls their hooks,
 * and PooledLinkedList, which takes its list nodes from a free stack. That stack is static for
 * each element type, so every list of Item shares it and the tests clear it before checking exact
 * counts. Node writes down its hook calls, so a test can check their order as well as which object
 * came back.
 */
using Xunit;
using Zorv_Pool;

namespace Game.Tests.BasicSystem.resource.pool;

public class SimplePoolTests
{
    sealed class Node : IPoolNode
    {
        public readonly List<string> Calls = new();
        public void OnSpawm() => Calls.Add("spawn");
        public void OnDespawm() => Calls.Add("despawn");
        public void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Nodes_come_back_last_in_first_out_with_their_hooks()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new SimplePool<Node>();
        var fresh = pool.Spawm();
        Assert.Equal(new[] { "spawn" }, fresh.Calls);

        var a = pool.Spawm();
        // fresh goes back first and a second, so a must come out before fresh.
        pool.Despawm(fresh);
        pool.Despawm(a);
        Assert.Same(a, pool.Spawm());
        Assert.Same(fresh, pool.Spawm());
        Assert.Equal(new[] { "spawn", "despawn", "spawn" }, fresh.Calls);

        pool.Despawm(a);
        // Clear calls OnDestroy on the pooled node and drops it, so the next Spawm has to build
        // another.
        pool.Clear();
        Assert.Equal(0, pool.Count);
        Assert.Equal("destroy", a.Calls[^1]);
        Assert.NotSame(a, pool.Spawm());
    }

    [Fact]
    public void A_node_given_back_twice_or_null_is_refused()
    {
        using var e = new Fixtures.TestEngine();
        var pool = new SimplePool<Node>();
        var a = pool.Spawm();
        pool.Despawm(a);
        pool.Despawm(a);
        pool.Despawm(null!);
        Assert.Equal(1, pool.Count);
        // A refused return must not run OnDespawm again. The duplicate and the null each log an
        // error, hence the 2 below.
        Assert.Single(a.Calls, "despawn");
        Assert.Equal(2, e.Log.Errors.Count(m => m.Contains("SimplePool<Node>")));

        // handed out once, it may come back again
        Assert.Same(a, pool.Spawm());
        Assert.NotSame(a, pool.Spawm());
        pool.Despawm(a);
        Assert.Equal(1, pool.Count);
    }

    [Fact]
    public void The_shared_instance_is_one_per_type()
        => Assert.Same(SimplePool<Node>.Instance, SimplePool<Node>.Instance);
}

public class PooledLinkedListTests
{
    // an element type of its own, so no other test shares the free-node stack
    sealed record Item(int N);

    [Fact]
    public void Removed_nodes_are_reused_and_keep_no_value()
    {
        // The other test in this class uses the same stack, and the order of tests is not fixed.
        // xUnit runs the tests of one class one at a time, so clearing first is enough.
        PooledLinkedList<Item>.ClearStack();
        var list = new PooledLinkedList<Item>();
        var a = list.AddLast(new Item(1));
        list.AddLast(new Item(2));
        list.AddFirst(new Item(0));
        list.AddAfter(a, new Item(15));
        list.AddBefore(a, new Item(5));
        Assert.Equal(new[] { 0, 5, 1, 15, 2 }, list.Select(i => i.N));

        list.Remove(a);
        Assert.Equal(1, PooledLinkedList<Item>.FreeCount);
        // A free node that kept its value would hold the removed item in memory.
        Assert.Null(a.Value);
        Assert.Same(a, list.AddLast(new Item(3)));
        Assert.Equal(0, PooledLinkedList<Item>.FreeCount);

        // The list is 0, 5, 15, 2, 3 at this point. Dropping both ends leaves 5, 15, 2 and puts
        // two nodes on the stack.
        list.RemoveFirst();
        list.RemoveLast();
        Assert.Equal(2, PooledLinkedList<Item>.FreeCount);
        Assert.Equal(new[] { 5, 15, 2 }, list.Select(i => i.N));

        // a node of another list is the plain list's error, and nothing is freed
        var other = new PooledLinkedList<Item>();
        // This takes one of the two free nodes, so the count of 1 below shows that the failed
        // Remove pushed nothing.
        var foreign = other.AddLast(new Item(9));
        Assert.Throws<InvalidOperationException>(() => list.Remove(foreign));
        Assert.Equal(1, PooledLinkedList<Item>.FreeCount);
    }

    [Fact]
    public void Empty_lists_change_nothing_and_clearing_frees_the_shared_stack()
    {
        PooledLinkedList<Item>.ClearStack();
        var empty = new PooledLinkedList<Item>();
        var other = new PooledLinkedList<Item>();
        other.AddLast(new Item(1));
        other.AddLast(new Item(2));
        other.RemoveFirst();
        Assert.Equal(1, PooledLinkedList<Item>.FreeCount);

        empty.RemoveFirst();
        empty.RemoveLast();
        // Clearing an empty list must leave the shared stack alone, so the one free node is still
        // there.
        empty.Clear();
        Assert.Equal(1, PooledLinkedList<Item>.FreeCount);

        var full = new PooledLinkedList<Item>();
        // AddLast uses up the one free node. The 0 after Clear therefore shows that the cleared
        // node was not put on the stack.
        full.AddLast(new Item(3));
        full.Clear();
        Assert.Empty(full);
        Assert.Equal(0, PooledLinkedList<Item>.FreeCount);

        other.RemoveFirst();
        // ClearStack returns how many free nodes it dropped, here the one just removed from other.
        Assert.Equal(1, PooledLinkedList<Item>.ClearStack());
        Assert.Equal(0, PooledLinkedList<Item>.FreeCount);
    }
}
