using cs;
using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>Server-driven monsters walking the server's path: lag handling, steps, forced moves, the forward variant.</summary>
public sealed class MonsterNavMoveTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly TestActor _monster;

    public MonsterNavMoveTests()
    {
        _monster = _kit.Actor("Monster", 5);
        _monster.AddComponent(BaseComponentFactory.New_ActorStateComp());
        _monster.AddComponent(BaseComponentFactory.New_SpeedComp());
        _monster.GetActorData()!.runSpeed = 5f;
        _kit.Engine.Clock.FrameDelta = 0.05f;
        _kit.Engine.Step(10);
    }

    public void Dispose() => _kit.Dispose();

    MonsterNavMoveComp Nav(bool forward = false)
    {
        var nav = (MonsterNavMoveComp)_monster.AddComponent(forward ? BaseComponentFactory.New_MonsterNavForwardMoveComp() : BaseComponentFactory.New_MonsterNavMoveComp());
        nav.Speed = 2f;
        return nav;
    }

    void Frame(MonsterNavMoveComp nav)
    {
        _kit.Engine.Step();
        nav.Update();
    }

    static Triple T(float x, float y, float z) => new() { x = (int)(x * 100), y = (int)(y * 100), z = (int)(z * 100) };

    // server place off the actor by dz -> placed there at once, the first two steps (speed 2, catch-up 30 % of 5 fading at 20/s²)
    [Theory]
    [InlineData(5.5f, true, 0.1f, 0.1f)]
    [InlineData(1f, false, 0.125f, 0.1f)]
    [InlineData(0.4f, false, 0.1f, 0.1f)]
    public void A_lagging_monster_jumps_beyond_root_30_and_catches_up_beyond_0_5(float dz, bool teleported, float step1, float step2)
    {
        var nav = Nav();
        nav.MoveByPathList(T(0f, 0f, dz), [T(0f, 0f, -10f)], true);
        var start = _monster.GetPosition();
        Assert.Equal(teleported, start.Z != 0f);
        Frame(nav);
        var p1 = _monster.GetPosition();
        Assert.Equal(step1, Vector3.Distance(start, p1), 3);
        Frame(nav);
        Assert.Equal(step2, Vector3.Distance(p1, _monster.GetPosition()), 3);
    }

    [Fact]
    public void A_step_stops_on_the_node_and_arrival_stands_the_monster()
    {
        var nav = Nav();
        nav.MoveByPathList(T(0f, 0f, 0f), [T(0.05f, 0f, 0f)], false);
        Frame(nav);
        Assert.Equal(UtilTool.TripleToVector3(T(0.05f, 0f, 0f)), _monster.GetPosition());
        Assert.True(nav.m_bStop);
    }

    [Fact]
    public void A_path_without_points_leaves_the_monster_where_it_is()
    {
        var nav = Nav();
        nav.MoveByPathList(T(3f, 0f, 0f), [], true);
        Frame(nav);
        Assert.Equal(Vector3.Zero, _monster.GetPosition());
        Assert.Empty(nav.m_path);
    }

    [Fact]
    public void A_forced_move_of_0_1_s_ends_on_the_target_facing_the_given_way_and_calls_back_once()
    {
        var nav = Nav();
        int done = 0;
        nav.SetMoveCompleteCallBack(() => done++);
        nav.SetForceTargetPos(new Vector3(1f, 0f, 1f), -Vector3.UnitX);
        for (int i = 0; i < 5; i++) Frame(nav);
        Assert.Equal(new Vector3(1f, 0f, 1f), _monster.GetPosition());
        Assert.True(Vector3.Distance(-Vector3.UnitX, _monster.GetDir()) < 1e-4f);
        Assert.Equal(1, done);
        Assert.False(nav.CheckTargetPosOutDist(new Vector3(1.05f, 0f, 1f)));
    }

    [Fact]
    public void The_forward_variant_turns_by_at_most_360_degrees_a_second_towards_its_step()
    {
        var nav = Nav(forward: true);
        _monster.SetDir(-Vector3.UnitZ);
        nav.MoveByPathList(T(0f, 0f, 0f), [T(10f, 0f, 0f)], true);
        Frame(nav);
        // 18 degrees of the 90 this frame: the facing moves a fifth of the way (a straight blend, not an arc)
        Assert.Equal(MathF.Atan2(0.2f, 0.8f) * 180f / MathF.PI, Vec3.Angle(-Vector3.UnitZ, _monster.GetDir()), 2);
        Assert.Same(nav, _monster.monsterNavMoveComp);
    }
}
