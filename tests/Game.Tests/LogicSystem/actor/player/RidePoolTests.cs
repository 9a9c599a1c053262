using Engine;
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using NS_Player;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.player;

/// <summary>The ride pool: mounts lent, seated on the saddle, parked by model path and cleared.</summary>
public sealed class RidePoolTests : IDisposable
{
    const uint Ride = 510017;
    const string Path = "actors/mount510017_mode";
    readonly ActorKit _kit = new();
    readonly Maker _maker = new();
    readonly IRidePoolHooks _before = RidePool.Hooks;
    readonly RidePool _pool = new();

    /// <summary>New mounts made by hand (a saddle under a body), counted.</summary>
    sealed class Maker : IRidePoolHooks
    {
        public readonly List<Rider> Made = new();
        public bool MountDownloadComplete => true;

        public IActor? CreateRide(ActorObjectData owner, uint rideId, string layerName)
        {
            var go = new GameObject("mount" + Made.Count) { tag = "Ride" };
            var body = new GameObject("body");
            body.transform.SetParent(go.transform, false);
            new GameObject("saddle").transform.SetParent(body.transform, false);
            var r = Rider.Get();
            r.SetObject(0, go, (int)rideId, RiderData.Get());
            r.lodComp!.GetModelLodPath(Path);
            Made.Add(r);
            return r;
        }
    }

    public RidePoolTests()
    {
        AvatarKit.InstallTables(_kit.Engine.DataDir, Array.Empty<SampleTable>());
        AvatarKit.Load(new SampleTable("dataconfig_rideres", "a test mount that spins, its rider 1.5 above the saddle's centre",
            new[] { "ResID=510017", "RideBinder=saddle", "IsSpin=1", "BinderPos=[100,200]", "CentreOffset=[0,500,0]" }));
        AvatarKit.Load(new SampleTable("dataconfig_resconfig", "the test mount's model", new[] { "ResID=510017", "szResFile=actors/mount510017" }));
        RidePool.Hooks = _maker;
        _pool.Initialize();
    }

    public void Dispose()
    {
        _pool.ClearPoolOnReturn();
        RidePool.Hooks = _before;
        AvatarKit.ReleaseTables();
        _kit.Dispose();
    }

    (TestPlayer player, ActorObjectData link, GameObject model) Owner(string name)
    {
        var go = new GameObject(name) { tag = "OtherPlayer" };
        var p = new TestPlayer();
        p.gameObject = go;
        var link = p.actorObjectData!;
        var model = new GameObject(name + "_mode");
        model.transform.SetParent(go.transform, false);
        link.ModelRootGo = model;
        return (p, link, model);
    }

    [Fact]
    public void Two_owners_of_one_ride_get_two_mounts_seated_on_the_saddle_and_both_are_parked_after()
    {
        var (_, a, modelA) = Owner("a");
        var (_, b, _) = Owner("b");
        var ma = (Rider)_pool.GetRide(a, Ride, 100000)!;
        var mb = (Rider)_pool.GetRide(b, Ride, 100000)!;
        Assert.NotSame(ma, mb);
        Assert.Equal(2, _maker.Made.Count);

        // a two-entry BinderPos seats the model at the saddle's origin; the mount stands at its centre offset
        Assert.Same(ma.bindTransform, modelA.transform.parent);
        Assert.Equal(Vector3.Zero, modelA.transform.localPosition);
        Assert.Same(a.transform, ma.m_gameObject!.transform.parent);
        Assert.Equal(Vector3.Zero, ma.m_gameObject.transform.localPosition);

        _pool.RecoveryRide(a, ma);
        _pool.RecoveryRide(b, mb);
        Assert.Same(a.transform, modelA.transform.parent);
        Assert.Equal(2, _pool.ParkedCount(Path));
        Assert.False(ma.m_gameObject.activeSelf);
        Assert.Same(RidePool.RidePoolRoot, ma.m_gameObject.transform.parent);

        // the next rider of that model takes a parked one
        var again = _pool.GetRide(a, Ride, 100000);
        Assert.Same(ma, again);
        Assert.True(ma.m_gameObject.activeSelf);
        Assert.Equal(2, _maker.Made.Count);
        Assert.Equal(1, _pool.ParkedCount(Path));
    }

    [Fact]
    public void A_parked_mount_taken_by_another_owner_seats_that_owner_and_comes_back_to_the_first()
    {
        var (_, a, modelA) = Owner("a");
        var (_, b, modelB) = Owner("b");
        var m = (Rider)_pool.GetRide(a, Ride, 100000)!;
        for (int round = 0; round < 2; round++)
        {
            _pool.RecoveryRide(a, m);
            Assert.Same(m, _pool.GetRide(b, Ride, 100000));
            Assert.Same(m.bindTransform, modelB.transform.parent);
            Assert.Same(b.transform, m.m_gameObject!.transform.parent);
            // the first owner's model stays on its own object
            Assert.Same(a.transform, modelA.transform.parent);
            _pool.RecoveryRide(b, m);
            Assert.Same(b.transform, modelB.transform.parent);
            Assert.Same(m, _pool.GetRide(a, Ride, 100000));
            Assert.Same(m.bindTransform, modelA.transform.parent);
            Assert.Same(a.transform, m.m_gameObject.transform.parent);
            Assert.True(m.m_gameObject.activeSelf);
        }
        Assert.Single(_maker.Made);
        Assert.Equal(0, _pool.ParkedCount(Path));
    }

    [Fact]
    public void A_substitute_or_pathless_mount_is_released_not_parked_and_clearing_above_the_key_count_clears_all()
    {
        var (_, a, _) = Owner("a");
        var fake = (Rider)_pool.GetRide(a, Ride, 100000)!;
        fake.fakeModel = true;
        var fakeGo = fake.m_gameObject!;
        _pool.RecoveryRide(a, fake);
        Assert.Equal(0, _pool.ParkedCount(Path));
        _kit.Engine.Step();
        Assert.True(fakeGo == null);

        var pathless = (Rider)_pool.GetRide(a, Ride, 100000)!;
        pathless.RemoveComponent(ComponentType.COMP_LOD_RIDER);
        _pool.RecoveryRide(a, pathless);
        Assert.Equal(0, _pool.ParkedCount(Path));

        var kept = _pool.GetRide(a, Ride, 100000)!;
        _pool.RecoveryRide(a, kept);
        Assert.Equal(1, _pool.ParkedCount(Path));
        _pool.ClearTargetCount(5);
        Assert.Equal(0, _pool.ParkedCount(Path));
        Assert.Null(kept.GetActorData());
    }
}
