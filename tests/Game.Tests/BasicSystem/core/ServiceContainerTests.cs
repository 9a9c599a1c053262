/*
 * Checks ServiceContainer, which binds instances to a service type, looks them up and builds
 * ordered lists by capability. One test covers binding, its failures and both lookups; the other
 * covers SortServiceInOrder, which refills a caller's list with the bound services that implement
 * the list's element type.
 */
using Framework;
using Xunit;

namespace Game.Tests.BasicSystem.core;

public sealed class ServiceContainerTests
{
    interface IFoo { }
    sealed class Init : IInitializeable, IUpdateable { public void Initialize() { } public void UnInitialize() { } public void Update() { } }
    sealed class Upd : IUpdateable, ILateUpdateable, IFoo { public void Update() { } public void LateUpdate() { } }
    sealed class Plain { public override string ToString() => "plain"; }

    [Fact]
    public void BindingAndLookup()
    {
        var c = new ServiceContainer();
        var init = new Init();
        var upd = new Upd();
        c.BindService<Init>(init);
        c.BindService<IFoo>(upd);

        // The key is the service type, so a second instance under Init is refused and the first
        // stays bound.
        var dup = Assert.Throws<InvalidOperationException>(() => c.BindService<Init>(new Init()));
        Assert.StartsWith("KeyDuplicatedError when binding", dup.Message);
        Assert.Same(init, c.GetService<Init>());

        var wrong = Assert.Throws<InvalidCastException>(() => c.BindService<IFoo>(new Plain()));
        Assert.Contains("TypeError when binding plain of Type", wrong.Message);
        Assert.Contains("to TServiceInterface", wrong.Message);
        Assert.Throws<ArgumentNullException>(() => c.BindService<Plain>(null!));

        // The two lookups differ for an unbound type: the generic one returns null, the one taking
        // a Type throws.
        Assert.Null(c.GetService<Plain>());
        Assert.Throws<KeyNotFoundException>(() => c.GetService(typeof(Plain)));
        Assert.Same(upd, c.GetService(typeof(IFoo)));
        Assert.Equal(new object[] { init, upd }, c.AllServices);
    }

    [Fact]
    public void OrderedListsPutNamedServicesFirstThenTheRestInBindingOrder()
    {
        var c = new ServiceContainer();
        var a = new Init();
        var b = new Upd();
        var d = new Init();
        c.BindService<Init>(a);
        c.BindService<Upd>(b);
        c.BindService<IInitializeable>(d);

        // The list already holds a, yet the result has it once, so old content is replaced rather
        // than extended.
        var updates = new List<IUpdateable> { a };
        c.SortServiceInOrder(Array.Empty<Type>(), updates);
        Assert.Equal(new IUpdateable[] { a, b, d }, updates);

        c.SortServiceInOrder(new[] { typeof(IInitializeable) }, updates);
        Assert.Equal(new IUpdateable[] { d, a, b }, updates);

        var lates = new List<ILateUpdateable>();
        c.SortServiceInOrder(Array.Empty<Type>(), lates);
        Assert.Equal(new ILateUpdateable[] { b }, lates);

        // Init is bound but has no LateUpdate; Plain is not bound at all. Both are refused with
        // the same exception type.
        var bad = Assert.Throws<InvalidCastException>(() => c.SortServiceInOrder(new[] { typeof(Init) }, lates));
        Assert.StartsWith("TypeError in specified service order list:", bad.Message);
        Assert.Throws<InvalidCastException>(() => c.SortServiceInOrder(new[] { typeof(Plain) }, lates));
    }
}
