using Engine;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>Another player following the places the server announces: the queue, its speed, the kinds of places, the forced moves.</summary>
public sealed class MoveByNavmeshTests : IDisposable
{
    readonly ActorKit _kit = new();
    readonly TestPlayer _other = new();
    readonly MoveByNavmeshComp _nav;
    readonly PlayerTransSyncComp _sync;

    public MoveByNavmeshTests()
    {
        _other.gameObject = new GameObject("other");
        _other.AddComponent(BaseComponentFactory.New_ActorStateComp());
        _other.AddComponent(BaseComponentFactory.New_SpeedComp());
        _other.Data.runSpeed = 5f;
        _nav = (MoveByNavmeshComp)_other.AddComponent(BaseComponentFactory.New_MoveByNavmeshComp());
        _sync = (PlayerTransSyncComp)_other.AddComponent(BaseComponentFactory.New_PlayerTransSyncComp());
        _nav.m_angleSpeed = 720f;
        _kit.Engine.Step(10);
    }

    public void Dispose() => _kit.Dispose();

    // a direction carrying the place's kind in its y
    static Vector3 Kind(int kind, float x = 0f, float z = 1f) => new(x, kind / 100f, z);

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _kit.Engine.Step();
            _other.UpdateComponents(0f);
        }
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // nodes queued -> the speed they are walked at (5 a second; 10 % more per node from three on)
    [Theory]
    [InlineData(1, 5f)]
    [InlineData(2, 5f)]
    [InlineData(3, 6.5f)]
    [InlineData(5, 7.5f)]
    public void Queued_nodes_speed_the_walk_up_from_three_on(int nodes, float speed)
    {
        for (int i = 1; i <= nodes; i++) _sync.SetPlayerPos(new Vector3(i, 0f, 0f), Kind(1, 1f, 0f));
        Assert.Equal(speed, _nav.GetSpeed(), 4);
        Frames(1);
        Near(new Vector3(speed * 0.1f, 0f, 0f), _other.GetPosition());
        Assert.True(_sync.m_bPosValid == false && _nav.IsMoving);
    }

    [Fact]
    public void A_step_passes_nodes_and_the_walk_ends_on_the_last_facing_its_direction_then_stands()
    {
        _sync.SetPlayerPos(new Vector3(0.2f, 0f, 0f), Kind(1, 1f, 0f));
        _sync.SetPlayerPos(new Vector3(0.2f, 0f, 0.3f), Kind(1, 0f, -1f));
        // 0.5 in one frame: through the first node and on to the last
        Frames(1);
        Near(new Vector3(0.2f, 0f, 0.3f), _other.GetPosition());
        Assert.False(_nav.IsMoving);
        Assert.Contains("Run", _other.Calls);
        Frames(2);
        Near(new Vector3(0f, 0f, -1f), _other.GetDir());
        Assert.Equal("Stand", _other.Calls[^1]);
    }

    [Fact]
    public void A_place_where_the_player_stands_facing_the_same_way_queues_nothing()
    {
        _sync.SetPlayerPos(Vector3.Zero, Kind(1));
        Assert.False(_nav.IsEnabled);
        Assert.Empty(_nav.m_lstPos);
    }

    [Fact]
    public void A_predicted_place_alone_moves_nothing_until_the_next_place_arrives()
    {
        _sync.SetPlayerPos(new Vector3(1f, 0f, 0f), Kind(2, 1f, 0f));
        Assert.Empty(_nav.m_lstPos);
        Frames(10);
        Assert.Equal(Vector3.Zero, _other.GetPosition());
        Assert.Empty(_nav.m_lstPos);

        // the next place queues the cached one (predicted 0.1 s ahead at 5 a second: 1.5) before itself
        _sync.SetPlayerPos(new Vector3(2f, 0f, 0f), Kind(1, 1f, 0f));
        Assert.Equal(new[] { new Vector3(1.5f, 0f, 0f), new Vector3(2f, 0f, 0f) }, _nav.m_lstPos);
    }

    [Fact]
    public void The_walk_turns_once_per_node()
    {
        _nav.m_angleSpeed = 90f; // a tenth of the way per 0.1 s frame
        var start = _other.GetDir();
        _sync.SetPlayerPos(new Vector3(2.2f, 0f, 0f), Kind(1, 1f, 0f));
        _sync.SetPlayerPos(new Vector3(2.2f, 0f, -2f), Kind(1, 0f, -1f));
        Frames(1);
        var first = _other.GetDir();
        Assert.NotEqual(start, first);
        // the first node counts as reached at 2 (within 0.5) in the fourth frame, without a second turn
        Frames(3);
        Near(first, _other.GetDir());
        Assert.Equal(1, _nav.m_currNodeIndex);
        // the next frame turns once towards the second node, and the one after keeps that facing
        Frames(1);
        var second = _other.GetDir();
        Assert.True(Vector3.Distance(first, second) > 0.01f, $"no turn from {first}");
        Frames(1);
        Near(second, _other.GetDir());
    }

    // kind -> the nodes queued, whether a forced move runs, whether a forced turn runs; the place is (2, 3, 0),
    // facing +x, with one node (1, 0, 0) queued before, and walkable ground at 0.7 under it
    [Theory]
    [InlineData(1, "(1,0,0) (2,3,0)", false, false)]
    [InlineData(2, "(1,0,0)", false, false)]
    [InlineData(3, "(1,0,0) (2,3,0) (2.5,0.7,0)", false, false)]
    [InlineData(4, "(1,0,0) (2,3,0)", true, false)]
    [InlineData(5, "(1,0,0) (2,3,0)", true, false)]
    [InlineData(8, "(1,0,0)", false, true)]
    [InlineData(9, "(1,0,0) (2,3,0)", false, false)]
    public void The_kind_of_a_place_decides_how_it_is_corrected(int kind, string nodes, bool forced, bool turning)
    {
        LayerMask.SetLayerName(10, "WalkMesh_land");
        LAYER_VAL.Refresh();
        try
        {
            var ground = new GameObject("ground") { layer = 10 };
            ground.transform.position = new Vector3(2f, 0.2f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 2f);
            _kit.Engine.Step();
            Place(kind, nodes, forced, turning);
        }
        finally
        {
            LayerMask.SetLayerName(10, "");
            LAYER_VAL.Refresh();
        }
    }

    void Place(int kind, string nodes, bool forced, bool turning)
    {
        _nav.Enable(true);
        _nav.MoveTo(new Vector3(1f, 0f, 0f), Kind(1, 1f, 0f));
        if (kind == 3) _nav.m_lstPos.Add(new Vector3(9f, 9f, 9f));

        _nav.MoveTo(new Vector3(2f, 3f, 0f), Kind(kind, 1f, 0f));

        var queued = _nav.m_lstPos.Where(p => p != new Vector3(9f, 9f, 9f))
            .Select(p => FormattableString.Invariant($"({p.X:0.##},{p.Y:0.##},{p.Z:0.##})"));
        Assert.Equal(nodes, string.Join(" ", queued));
        Assert.Equal(forced, _nav.m_forceBeginTime >= 0f);
        Assert.Equal(turning, _nav.m_forceRotateBeginTime >= 0f);
    }

    [Fact]
    public void A_place_more_than_6_units_away_is_reached_by_a_forced_move_in_0_1_s_and_runs_the_callback_once()
    {
        int done = 0;
        _sync.SetPlayerPos(new Vector3(7f, 0f, 0f), Kind(1));
        Assert.False(_sync.m_bPosValid);
        Assert.Empty(_nav.m_lstPos);
        _sync.SetMoveCompleteCallBack(() => done++);
        _nav.SetForceMoveTarget(new Vector3(7f, 0f, 0f), 0.1f);
        _kit.Engine.Clock.FrameDelta = 0.05f;
        Frames(1);
        Near(new Vector3(3.5f, 0f, 0f), _other.GetPosition());
        Frames(3);
        Assert.Equal(new Vector3(7f, 0f, 0f), _other.GetPosition());
        Assert.Equal(1, done);

        // nearer than 6: queued and walked
        _sync.SetPlayerPos(new Vector3(9f, 0f, 0f), Kind(1, 1f, 0f));
        Assert.True(_sync.m_bPosValid);
        Assert.Single(_nav.m_lstPos);
        Assert.False(_sync.ImmediatelyMoveComplete());
    }
}
