/*
 * Follows a follower from binding to clearing, once from C# and once from Lua. The constructor or
 * SetObject ties it to a logic object and a FollowerData record; it then moves by displacements
 * over a floor mesh, one engine frame per displacement. At the end ClearData, the record's
 * Recovery and the destruction of the objects must leave each load released once. Nav mesh data is
 * static, so it is installed and removed around each test.
 */
using Engine;
using Game.Tests.LogicSystem.actor.builder;
using Game.Tests.LogicSystem.move;
using NS_Actor;
using NS_Follower;
using Xunit;

namespace Game.Tests.LogicSystem.actor.follower;

/// <summary>Followers: binding to a logic object, their pooled record, walking by displacements, clearing.</summary>
public sealed class FollowerTests : IDisposable
{
    readonly BuilderKit _kit = new();

    public FollowerTests()
    {
        // Old data is removed first so that the floor is the only mesh the agent can walk on.
        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(MOCTriggerTests.Floor());
    }

    public void Dispose()
    {
        NavMesh.RemoveAllNavMeshData();
        _kit.Dispose();
    }

    [Fact]
    public void A_follower_binds_its_record_walks_across_the_mesh_by_displacements_and_clears_and_every_UID_goes_back()
    {
        var logic = new TestBuilder("Follower", "Default").CreateActorObjSync_Impl(100000)!;
        ActorFactory.InitLogicObjComp(logic, false);
        var data = FollowerData.Get();
        var f = new Follower(41, logic, 100000, data);
        Assert.True(f.m_IsFollower);
        Assert.Same(data, f.GetFollowerData());
        Assert.Equal(41ul, f.GetID());
        Assert.True(data.IsFirstInited());
        Assert.NotNull(data.m_resBinData);
        f.SetMasterID(7);
        Assert.Equal(7ul, f.GetMasterID());
        f.AddComponent(BaseComponentFactory.New_ActorStateComp());

        // a record of another kind is not taken: a pooled one is
        var other = new Follower();
        // Without a logic object the binding is refused and null comes back.
        Assert.Null(other.SetObject(1, null!, 1, new ActorData()));
        var otherGo = new GameObject("f2") { tag = "Follower" };
        // A plain ActorData is not a FollowerData, so the follower ends up holding a record of the
        // right kind instead of the one passed.
        other.SetObject(2, otherGo, 100000, new ActorData());
        Assert.IsType<FollowerData>(other.GetFollowerData());

        // a frame passes before it walks: the applicator starts and finds the agent
        _kit.Engine.Step();
        var start = logic.transform.position;
        // Ten displacements of 0.5 and 0.25 add up to 5 along x and 2.5 along z, each applied in
        // its own frame.
        for (int i = 0; i < 10; i++)
        {
            f.AddDetlaPostion(0.5f, 0f, 0.25f, false);
            _kit.Engine.Step();
        }
        var end = logic.transform.position;
        Assert.Equal(start.X + 5f, end.X, 2);
        Assert.Equal(start.Z + 2.5f, end.Z, 2);
        Assert.True(logic.GetComponent<NavMeshAgent>()!.enabled);

        // The point lies 3 units ahead along z, and its height of 0 is ignored, so the expected
        // direction is flat.
        f.LookAt(end.X, 0f, end.Z + 3f);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, logic.transform.forward), 3);
        // while the hero moves vertically the point's height counts: it faces up the slope to the point
        MoveCtrl.Instance.yMove = true;
        try
        {
            // The offset to the point is (0, 3, 3), which normalizes to about (0, 0.707, 0.707).
            f.LookAt(end.X, end.Y + 3f, end.Z + 3f);
            Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(new Vector3(0f, 1f, 1f)), logic.transform.forward), 3);
        }
        finally
        {
            // MoveCtrl is a shared instance, so the flag must be cleared even when the assertion
            // fails.
            MoveCtrl.Instance.yMove = false;
        }

        // The flag is raised by hand so that the check after ClearData proves it was reset and was
        // not merely false from the start.
        f.m_bInActorPool = true;
        f.ClearData();
        Assert.False(f.m_bInActorPool);
        Assert.Null(f.actorStateCtrl);
        FollowerData.Recovery(data);
        Engine.Object.Destroy(logic);
        Engine.Object.Destroy(otherGo);
        _kit.Engine.Step();
        _kit.Res.AssertAllReleasedOnce();
    }

    [Fact]
    public void The_scripts_bind_a_follower_and_read_its_master()
    {
        var go = new GameObject("f") { tag = "Follower" };
        _kit.Actors.Lua.State["go"] = go;
        _kit.Actors.Lua.State.DoString("""
            local d = NS_Follower.FollowerData.Get()
            d:InitializeToLua(-5, 100000)
            f = NS_Follower.Follower()
            f:SetObjectToLua(-5, go, 100000, d)
            f:SetMasterID(9)
            master = f:GetMasterID()
            """);
        var f = Assert.IsType<Follower>(_kit.Actors.Lua.State["f"]);
        // Lua integers are signed 64-bit, so -5 arrives as the unsigned value with the same bits,
        // 18446744073709551611.
        Assert.Equal(unchecked((ulong)-5L), f.GetID());
        // Converting to double accepts the number whether Lua hands it over as an integer or as a
        // float.
        Assert.Equal(9.0, Convert.ToDouble(_kit.Actors.Lua.State["master"]));
    }
}
