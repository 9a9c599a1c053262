/*
 * Checks three object pools by their counts and by the identity of the objects they hand out.
 * SelfObjectPool holds mixed subtypes and picks by the requested type, ObjectPoolArray works on a
 * fixed array filled in advance, and MG_ObjectPool takes a factory and a reset callback. The
 * assertions in a test build on each other: each relies on what the earlier calls left in the
 * pool, so moving a line changes the expected numbers.
 */
using Utility;
using Xunit;

namespace Game.Tests.BasicSystem.resource.pool;

public class SelfObjectPoolTests
{
    class Base { }

    sealed class A : Base { }

    sealed class B : Base { }

    // equal to every other: the pools must tell objects apart by identity
    sealed class Same
    {
        public override bool Equals(object? obj) => obj is Same;
        public override int GetHashCode() => 1;
    }

    [Fact]
    public void Recovery_is_bounded_and_refuses_duplicates()
    {
        // With a limit of 2, the repeat of a and the null leave the count at 1. The next A fills
        // the pool and the one after it is turned away.
        var pool = new SelfObjectPool<Base>(2);
        var a = new A();
        pool.RecoverObject(a);
        pool.RecoverObject(a);
        pool.RecoverObject(null!);
        Assert.Equal(1, pool.Length());
        pool.RecoverObject(new A());
        pool.RecoverObject(new A());
        Assert.Equal(2, pool.Length());

        var same = new SelfObjectPool<Same>(5);
        same.RecoverObject(new Same());
        same.RecoverObject(new Same());
        Assert.Equal(2, same.Length());
    }

    [Fact]
    public void Creation_takes_the_last_object_of_the_asked_type_or_makes_one()
    {
        var pool = new SelfObjectPool<Base>(5);
        Assert.IsType<A>(pool.CreateObject<A>());

        var a = new A();
        pool.RecoverObject(a);
        Assert.Same(a, pool.CreateObject<A>());
        Assert.Equal(0, pool.Length());

        // a pooled object of another type stays for a caller that asks for it
        var b = new B();
        pool.RecoverObject(b);
        // Only b is pooled, so asking for an A makes a new object and the count stays at 1.
        var made = pool.CreateObject<A>();
        Assert.IsType<A>(made);
        Assert.Equal(1, pool.Length());
        Assert.Same(b, pool.CreateObject<B>());
    }

    [Fact]
    public void Pre_creation_and_the_threshold_check()
    {
        var pool = new SelfObjectPool<Base>(2);
        // The limit of 2 cuts a single request, not the running total: 5 becomes 2, one more makes
        // 3, and a negative count adds nothing.
        pool.PreCreateObject<A>(5);
        Assert.Equal(2, pool.Length());
        pool.PreCreateObject<A>(1);
        Assert.Equal(3, pool.Length());
        pool.PreCreateObject<A>(-3);
        Assert.Equal(3, pool.Length());

        var five = new SelfObjectPool<Base>(5);
        // ToArray fixes the five instances. Without it each enumeration would build new objects
        // and the identity checks below could not hold.
        var items = Enumerable.Range(0, 5).Select(_ => new A()).ToArray();
        foreach (var i in items) five.RecoverObject(i);
        five.Threshold = 3;
        five.CheckThreshold();
        Assert.Equal(3, five.Length());
        // the two oldest went: the newest comes out first
        Assert.Same(items[4], five.CreateObject<A>());
        Assert.Same(items[3], five.CreateObject<A>());
        Assert.Same(items[2], five.CreateObject<A>());

        five.RecoverObject(new A());
        five.ClearPool();
        Assert.Equal(0, five.Length());
    }

    sealed class Item { }

    [Fact]
    public void The_array_pool_hands_out_its_premade_objects_then_new_ones()
    {
        var pool = new ObjectPoolArray<Item>(3);
        Assert.Equal(3, pool.Length());
        var got = new[] { pool.GetObject(), pool.GetObject(), pool.GetObject() };
        // Item does not override equality, so Distinct compares references and 3 means three
        // separate objects.
        Assert.Equal(3, got.Distinct().Count());
        Assert.Equal(0, pool.Length());
        var extra = pool.GetObject();
        Assert.DoesNotContain(extra, got);
        Assert.Equal(0, pool.Length());

        foreach (var g in got) pool.RecoverObject(g);
        // The three earlier returns already filled the array, so extra is dropped and got[2],
        // stored last, comes out first.
        pool.RecoverObject(extra);
        Assert.Equal(3, pool.Length());
        Assert.Same(got[2], pool.GetObject());

        // a second return of a pooled object and a null are refused
        pool.RecoverObject(got[0]);
        pool.RecoverObject(null!);
        Assert.Equal(2, pool.Length());

        // Despite its name, this call leaves the pool empty: the count is 0 and the next object is
        // none of the earlier ones.
        pool.ForceRecoverAllObject();
        Assert.Equal(0, pool.Length());
        Assert.DoesNotContain(pool.GetObject(), got);
        pool.RecoverObject(extra);
        Assert.Same(extra, pool.GetObject());

        // a threshold raised past the array keeps to the array
        pool.Threshold = 10;
        for (int i = 0; i < 5; i++) pool.RecoverObject(new Item());
        Assert.Equal(3, pool.Length());
        pool.ClearPool();
        Assert.Equal(0, pool.Length());
    }

    [Fact]
    public void The_stack_pool_resets_on_store_and_on_hand_out()
    {
        int made = 0;
        var resets = new List<Item>();
        // The constructor fills the pool through the factory, so made is 2 at once. These objects
        // are not reset yet, as the next check finds only the one handed out.
        var pool = new MG_ObjectPool<Item>(2, () => { made++; return new Item(); }, resets.Add);
        Assert.Equal((2, 2), (pool.Count, made));

        var a = pool.GetObject();
        Assert.Equal(new[] { a }, resets);
        // The first Store resets a for the second time. The duplicate and the null are refused
        // before any reset, so the total stays at 2.
        pool.Store(a);
        pool.Store(a);
        pool.Store(null!);
        Assert.Equal(2, pool.Count);
        Assert.Equal(2, resets.Count);

        var order = new List<Item>();
        // Iteration starts at the top of the stack, so the object stored last comes first.
        for (var it = pool.GetIter(); it.MoveNext();) order.Add(it.Current);
        Assert.Same(a, order[0]);

        pool.Clear();
        Assert.Equal(0, pool.Count);

        // With no factory and nothing premade, GetObject still returns an object, and a newly made
        // one skips the reset callback.
        var zero = new MG_ObjectPool<Item>();
        zero.Init(0, null, resets.Add);
        Assert.Equal(0, zero.Count);
        resets.Clear();
        Assert.NotNull(zero.GetObject());
        Assert.Empty(resets);

        // A pool that was never initialised must still work: it counts 0, iterates over nothing,
        // creates on demand and accepts returns.
        var bare = new MG_ObjectPool<Item>();
        Assert.Equal(0, bare.Count);
        Assert.False(bare.GetIter().MoveNext());
        Assert.NotNull(bare.GetObject());
        bare.Store(new Item());
        Assert.Equal(1, bare.Count);
    }
}
