/*
 * Tests how MOCTrigger turns the displacements given to AddDetaPos into movement. A hero moves
 * through its CharacterController and is held to the navigation mesh, while another actor moves
 * through its NavMeshAgent. Actor state alters both routes: hit-stop stores steps in m_detaPos,
 * death blocks them, and floating frees them down to the ground. Each test starts on a fresh 20 by
 * 20 mesh, builds its actor with Actor and, where solid ground matters, adds a box with Ground.
 */
using Engine;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.LogicSystem.actor;
using Game.Tests.LogicSystem.actor.builder;
using NS_Actor;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>The position applicator: displacements through the hero's controller and other actors' agents.</summary>
public sealed class MOCTriggerTests : IDisposable
{
    readonly BuilderKit _kit = new();

    public MOCTriggerTests()
    {
        // Mesh data is static, so leftovers are removed before the floor is added; two meshes at
        // once would blur where the edge lies.
        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(Floor());
    }

    public void Dispose()
    {
        // Only the sea test starts a Lua client, hence the null check.
        LuaClient.Instance?.Destroy();
        NavMesh.RemoveAllNavMeshData();
        _kit.Dispose();
    }

    /// <summary>A flat 20 × 20 walkable square from (-10, 0, -10).</summary>
    internal static NavMeshData Floor()
        => new(new[] { new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10) }, new[] { new[] { 0, 1, 2, 3 } });

    // an actor whose logic object carries the applicator itself, a hero with a controller or another actor with an agent
    (TestActor actor, MOCTrigger moc) Actor(bool hero, Vector3 at)
    {
        var go = new GameObject(hero ? "hero" : "other") { tag = hero ? "Player" : "Monster" };
        go.transform.position = at;
        go.AddComponent<MOCTrigger>();
        if (hero)
        {
            var cc = go.AddComponent<CharacterController>();
            cc.center = new Vector3(0, 1, 0);
        }
        else
        {
            // Starts disabled, so tests can see whether the applicator itself turns the agent on.
            go.AddComponent<NavMeshAgent>().enabled = false;
        }
        BuilderHelper.InitLogicObjComp(go, hero, 0, 0.3f);
        var a = new TestActor();
        a.SetObject(0, go, 100000, new ActorData());
        // Gives the actor its actorStateCtrl, through which the tests set hit-stop, death and
        // floating.
        a.AddComponent(BaseComponentFactory.New_ActorStateComp());
        var moc = a.mocTrigger!;
        moc.InitCtrl();
        return (a, moc);
    }

    static GameObject Ground(float top, bool walkable)
    {
        // Layer 10 is the one a dead actor's ground probe looks for. The box is 1 high, so its
        // centre goes half a unit under the wanted top: for -1.5 it is at -2.
        var g = new GameObject("ground") { layer = walkable ? 10 : 0 };
        g.transform.position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        return g;
    }

    [Fact]
    public void The_sea_s_bounds_are_told_to_the_scripts_only_while_collisions_are_judged()
    {
        var c = MemoryLuaClient.Start(("Main", "cmds = {} Notifier = { dispatchCmdForCSharp = function(cmd) cmds[#cmds + 1] = cmd end } function Main() end"));
        LuaNotifier.Instance.Initialize();
        Ground(0f, false);
        var sea = new GameObject("sea") { tag = "SeaBounding" };
        // The sea box spans x from 1.5 to 2.5. Four pushes of 0.6 would carry the hero to 2.4, so
        // it must run into the box.
        sea.transform.position = new Vector3(2f, 1f, 0f);
        sea.AddComponent<BoxCollider>().size = new Vector3(1, 2, 40);
        var (hero, moc) = Actor(true, Vector3.Zero);
        var cc = hero.m_gameObject!.GetComponent<CharacterController>()!;
        int Told() => Convert.ToInt32(c.State.DoString("return #cmds")[0]);
        void PushIntoTheSea()
        {
            for (int i = 0; i < 4; i++)
            {
                // The small downward part presses the controller onto the ground while it moves.
                cc.Move(new Vector3(0.6f, -0.1f, 0f));
                _kit.Engine.Step();
            }
        }

        PushIntoTheSea();
        // The hero has met the sea by now, but with JudgeCollision off nothing is sent.
        Assert.Equal(0, Told());
        moc.JudgeCollision = true;
        PushIntoTheSea();
        Assert.True(Told() > 0);
        Assert.Equal("MSG_ON_COLLISION_SEA_BOUNDING", c.State.DoString("return cmds[1]")[0]);
        // a copy of the hero judges as the original did, for itself
        var copy = (GameObject)Engine.Object.Instantiate(hero.m_gameObject!);
        Assert.Same(copy.GetComponent<MOCTrigger>(), copy.GetComponent<SeaBoundingHits>()!.Trigger);
        // Removed at once, so that the copy can't take part in the pushes below.
        Engine.Object.DestroyImmediate(copy);

        moc.JudgeCollision = false;
        // Turning the judging off also removes the component that listens for hits.
        Assert.Null(hero.m_gameObject!.GetComponent<SeaBoundingHits>());
        int told = Told();
        // Back to the start, so the same pushes meet the sea again and an unchanged count means
        // something.
        cc.transform.position = Vector3.Zero;
        PushIntoTheSea();
        Assert.Equal(told, Told());
        Assert.False(moc.JudgeCollision);
    }

    [Fact]
    public void The_hero_moves_by_its_controller_and_a_step_with_only_height_leaves_it_standing()
    {
        Ground(0f, false);
        var (hero, moc) = Actor(true, Vector3.Zero);
        _kit.Engine.Step();
        var start = hero.m_transform!.position;
        moc.AddDetaPos(0f, -0.3f, 0f);
        Assert.Equal(start, hero.m_transform.position);
        moc.AddDetaPos(1f, 0f, 0f);
        Assert.Equal(start.X + 1f, hero.m_transform.position.X, 3);
        // A step that was carried out leaves nothing stored.
        Assert.Equal(Vector3.Zero, moc.m_detaPos);

        // a standing hero's fall moves nothing and is not kept for the next step to land all at once
        for (int i = 0; i < 600; i++) moc.AddDetaPos(0f, -0.3f, 0f);
        // Had the falls been kept, 600 steps of -0.3 would have piled up to -180.
        Assert.Equal(Vector3.Zero, moc.m_detaPos);

        // in hit-stop the hero's controller takes nothing, and what it was given waits
        hero.actorStateCtrl!.SetBitMaskState(EnumActorState.eStopFrame, true);
        var held = hero.m_transform.position;
        moc.AddDetaPos(1f, 0f, 0f);
        moc.AddDetaPos(0f, -0.3f, 0f);
        Assert.Equal(held, hero.m_transform.position);
        // Unlike in normal walking, the step with only height is kept here: (1, 0, 0) plus (0,
        // -0.3, 0).
        Assert.Equal(new Vector3(1f, -0.3f, 0f), moc.m_detaPos);
    }

    [Fact]
    public void The_hero_walks_to_the_edge_of_the_walkable_ground_slides_along_it_and_is_left_alone_off_it()
    {
        // a solid ground twice as wide as the walkable square: only the mesh keeps the hero on it
        Ground(0f, false);
        var (hero, moc) = Actor(true, new Vector3(9f, 0f, 0f));
        _kit.Engine.Step();
        var t = hero.m_transform!;
        for (int i = 0; i < 10; i++) moc.AddDetaPos(0.5f, 0f, 0f);
        // Ten steps of 0.5 from x = 9 would reach 14; the mesh ends at 10 and stops the hero
        // there.
        Assert.Equal(10f, t.position.X, 3);
        Assert.Equal(0f, t.position.Z, 3);

        // pushed into the edge at a slant it slides along it
        for (int i = 0; i < 4; i++) moc.AddDetaPos(0.5f, 0f, 0.5f);
        Assert.Equal(10f, t.position.X, 3);
        // The part of the step along the edge survives: 4 steps of 0.5 give z = 2 while x stays at
        // 10.
        Assert.Equal(2f, t.position.Z, 3);
        // and walks back in freely
        moc.AddDetaPos(-1f, 0f, 0f);
        Assert.Equal(9f, t.position.X, 3);

        // a hero put off the mesh walks as the ground lets it
        t.position = new Vector3(15f, t.position.Y, 0f);
        moc.AddDetaPos(1f, 0f, 0f);
        // The box reaches to x = 20, so at 15 the hero has ground but no mesh, and the whole step
        // is taken.
        Assert.Equal(16f, t.position.X, 3);
    }

    [Fact]
    public void Hit_stop_keeps_another_actor_s_steps_until_it_ends()
    {
        var (other, moc) = Actor(false, new Vector3(0, 0, 0));
        _kit.Engine.Step();
        other.actorStateCtrl!.SetBitMaskState(EnumActorState.eStopFrame, true);
        moc.AddDetaPos(1f, 0f, 0f);
        moc.AddDetaPos(0f, 0f, 2f);
        // AddDetaPos has enabled the agent even though the steps themselves are held back.
        Assert.True(moc.mNavMeshAgent!.enabled);
        Assert.Equal(new Vector3(1, 0, 2), moc.m_detaPos);
        Assert.Equal(Vector3.Zero, other.m_transform!.position);
        other.actorStateCtrl.SetBitMaskState(EnumActorState.eStopFrame, false);
        // No new step is given: the engine step alone must apply the stored (1, 0, 2).
        _kit.Engine.Step();
        Assert.Equal(Vector3.Zero, moc.m_detaPos);
        var p = other.m_transform.position;
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(2f, p.Z, 3);
    }

    // ground under the probe on the walkable layer or none: a dead actor lands on it or sinks 0.98 a second
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dead_actor_lands_on_the_ground_under_it_or_sinks_slowly(bool ground)
    {
        if (ground) Ground(-1.5f, true);
        var (other, moc) = Actor(false, new Vector3(0, 0, 0));
        other.actorStateCtrl!.SetBitMaskState(EnumActorState.eDeath, true);
        moc.AddDetaPos(1f, 0f, 0f);
        // A dead actor ignores AddDetaPos; the move below goes through UpdatePos instead.
        Assert.Equal(Vector3.Zero, other.m_transform!.position);
        moc.UpdatePos(new Vector3(0.5f, 0f, 0f), true);
        var p = other.m_transform.position;
        Assert.Equal(0.5f, p.X, 3);
        // With ground the actor lands right on its top at -1.5; without it, one frame of sinking
        // is expected.
        Assert.Equal(ground ? -1.5f : -MOCTrigger.SinkSpeed * Time.deltaTime, p.Y, 3);
        Assert.True(moc.mIsCheckBrokenScreen);
        Assert.False(moc.mCanBrokenScreen);
    }

    [Fact]
    public void An_enabled_obstacle_hands_over_to_the_agent_after_a_wait_and_drops_the_steps_meanwhile()
    {
        var (other, moc) = Actor(false, Vector3.Zero);
        var obstacle = other.m_gameObject!.AddComponent<NavMeshObstacle>();
        moc.m_NavObstacle = obstacle;
        _kit.Engine.Step();
        moc.AddDetaPos(1f, 0f, 0f);
        // The first step turns the obstacle off and starts a wait; the agent stays off until that
        // ends, and m_corWait marks the time between.
        Assert.False(obstacle.enabled);
        Assert.False(moc.mNavMeshAgent!.enabled);
        Assert.NotNull(moc.m_corWait);
        moc.AddDetaPos(5f, 0f, 0f);
        Assert.Equal(Vector3.Zero, moc.m_detaPos);
        _kit.Engine.Step(3);
        Assert.Null(moc.m_corWait);
        Assert.True(moc.mNavMeshAgent.enabled);
        // The x of 1 shows that the first step was applied after the wait and that the 5 given
        // meanwhile was lost; otherwise it would be 6.
        Assert.Equal(1f, other.m_transform!.position.X, 3);

        // a reset cancels a waiting hand-over
        moc.mNavMeshAgent.enabled = false;
        // Obstacle on and agent off restore the starting state, so that the next step begins a
        // second wait.
        obstacle.enabled = true;
        moc.AddDetaPos(1f, 0f, 0f);
        moc.Reset();
        _kit.Engine.Step(3);
        // The cancelled wait neither enables the agent nor applies its step, so x stays at 1.
        Assert.False(moc.mNavMeshAgent.enabled);
        Assert.Equal(1f, other.m_transform.position.X, 3);
    }

    [Fact]
    public void A_floating_actor_moves_freely_but_never_below_the_ground()
    {
        var (other, moc) = Actor(false, new Vector3(0, 2, 0));
        other.actorStateCtrl!.SetBitMaskState(EnumActorState.eBlowingFly, true);
        moc.mNavMeshAgent!.enabled = true;
        moc.AddDetaPos(1f, -5f, 0f);
        var p = other.m_transform!.position;
        Assert.Equal(1f, p.X, 3);
        // From y = 2 a fall of 5 would end at -3, but the height is held at the ground, 0, while
        // the sideways part is taken in full.
        Assert.Equal(0f, p.Y, 3);
        Assert.Equal(Vector3.Zero, moc.m_detaPos);
    }
}
