using Engine;
using Game.Tests.LogicSystem.actor.avatar;
using NS_Actor;
using NS_Player;
using Tools.SampleTables;
using Xunit;

namespace Game.Tests.LogicSystem.actor.player;

/// <summary>The mount actor: its saddle node, its postures, and its way back to the pool.</summary>
public sealed class RiderTests : IDisposable
{
    readonly ActorKit _kit = new();

    public RiderTests()
    {
        AvatarKit.InstallTables(_kit.Engine.DataDir, Array.Empty<SampleTable>());
        AvatarKit.Load(new SampleTable("dataconfig_rideres", "two test mounts, one spinning",
            new[] { "ResID=510017", "RideBinder=saddle", "IsSpin=0" },
            new[] { "ResID=510018", "RideBinder=saddle", "IsSpin=1" }));
        ActorKit.SkillRows(19977, 19978, 19979, 19991);
        _kit.RecordSkills();
    }

    public void Dispose()
    {
        AvatarKit.ReleaseTables();
        _kit.Dispose();
    }

    (Rider rider, GameObject go) Mount(int id, bool withSaddle = true)
    {
        var go = new GameObject("mount") { tag = "Ride" };
        var body = new GameObject("body");
        body.transform.SetParent(go.transform, false);
        new GameObject("saddle_not").transform.SetParent(body.transform, false);
        if (withSaddle)
        {
            var deep = new GameObject("spine");
            deep.transform.SetParent(body.transform, false);
            new GameObject("saddle").transform.SetParent(deep.transform, false);
        }
        var r = Rider.Get();
        r.SetObject(3, go, id, RiderData.Get());
        r.AddComponent(BaseComponentFactory.New_SkillCtrl());
        return (r, go);
    }

    List<string> Casts() => _kit.Asked.Where(a => a.StartsWith("SkillCtrl CastSkill ", StringComparison.Ordinal)).Select(a => a.Split(' ')[2]).ToList();

    // (mount, posture calls) -> the skills cast
    [Theory]
    [InlineData(510017, "Run", "")]
    [InlineData(510018, "Run", "19977")]
    [InlineData(510017, "Walk", "19977")]
    [InlineData(510017, "Walk Stand Stand", "19977 19979 19978")]
    [InlineData(510017, "Born NoTransitionStand", "19991 19978")]
    public void Postures_cast_the_mount_s_move_and_stop_skills(int id, string calls, string casts)
    {
        var (r, _) = Mount(id);
        _kit.Asked.Clear();
        foreach (var call in calls.Split(' '))
        {
            switch (call)
            {
                case "Run": r.Run(); break;
                case "Walk": r.Walk(); break;
                case "Stand": r.Stand(); break;
                case "Born": r.Born(); break;
                default: r.NoTransitionStand(); break;
            }
        }
        Assert.Equal(casts, string.Join(" ", Casts()));
    }

    [Fact]
    public void The_saddle_is_the_first_node_of_its_name_depth_first_and_a_late_one_is_found_on_refresh()
    {
        var (r, go) = Mount(510017);
        Assert.Equal("saddle", r.bindTransform!.name);
        Assert.Equal("spine", r.bindTransform.parent!.name);
        Assert.True(r.m_IsRider);
        Assert.IsType<RiderData>(r.GetRiderData());
        Assert.NotNull(r.lodComp);

        var (late, lateGo) = Mount(510017, withSaddle: false);
        Assert.Null(late.bindTransform);
        new GameObject("saddle").transform.SetParent(lateGo.transform, false);
        late.RefreshSelf(true);
        Assert.NotNull(late.bindTransform);

        var record = (RiderData)r.GetRiderData()!;
        Rider.Recovery(r);
        _kit.Engine.Step();
        Assert.True(go == null);
        Assert.Null(r.GetActorData());
        Assert.Same(record, RiderData.Get());
        Assert.Same(r, Rider.Get());
    }
}
