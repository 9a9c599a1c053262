/*
 * Checks how an agent plans and walks a path over the floor that NavMeshTests.Floor builds. Each
 * test opens a TestEngine and adds the mesh before it creates an agent, since an agent off the
 * mesh refuses destinations. SetDestination only asks for a path; stepping the engine computes it
 * and moves the agent, so most assertions follow a call to Step.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// Places the object before adding the component, so the agent starts out on the mesh at that
    /// point.
    /// </summary>
    static NavMeshAgent Agent(Vector3 at)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void Agent_walks_around_the_obstacle_and_stops_within_the_stopping_distance(float stopping, bool braking)
    {
        using var e = new TestEngine(frameDelta: 0.05f);
        NavMesh.AddNavMeshData(NavMeshTests.Floor());
        var a = Agent(new Vector3(1, 0, 5));
        a.stoppingDistance = stopping;
        a.autoBraking = braking;
        Assert.True(a.isOnNavMesh);
        Assert.True(a.SetDestination(new Vector3(9, 0, 5)));
        Assert.True(a.pathPending);
        e.Step();
        Assert.False(a.pathPending);
        Assert.True(a.hasPath);
        Assert.Equal(NavMeshPathStatus.PathComplete, a.pathStatus);
        float start = a.remainingDistance;
        // The shortest way round is 2 × √13 + 4 ≈ 11.21; the lower bound leaves room for what the
        // first step may already have walked.
        Assert.InRange(start, 11f, 11.3f);
        // 200 steps of 0.05 s give ten seconds, enough to arrive and come to rest.
        for (int i = 0; i < 200; i++)
        {
            e.Step();
            var p = a.transform.position;
            Assert.False(p.X > 3.01f && p.X < 6.99f && p.Z > 2.01f && p.Z < 7.99f, $"inside the obstacle at {p}");
            Assert.True(a.velocity.Length() <= a.speed + 1e-3f);
        }
        Assert.True(a.remainingDistance <= stopping + 1e-3f, $"remaining {a.remainingDistance}");
        // Straight-line distance, so an agent that braked too early or overran fails even if
        // remainingDistance looks right.
        Assert.InRange(Vector3.Distance(a.transform.position, new Vector3(9, 0, 5)), stopping - 0.2f, stopping + 1e-3f);
        Assert.Equal(Vector3.Zero, a.velocity);
    }

    [Fact]
    public void Speed_acceleration_and_turning()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        NavMesh.AddNavMeshData(NavMeshTests.Floor());
        var a = Agent(new Vector3(0.5f, 0, 0.5f));
        a.speed = 2f;
        a.acceleration = 10f;
        a.angularSpeed = 90f;
        a.SetDestination(new Vector3(9.5f, 0, 0.5f));
        e.Step(); // path
        Assert.Equal(1f, a.velocity.Length(), 3);   // 10 × 0.1 on the first frame
        e.Step();
        Assert.Equal(2f, a.velocity.Length(), 3);   // capped at the speed
        // facing turns towards +X by at most 9° per frame
        var f = a.transform.forward;
        // Two frames at 90° per second × 0.1 s turn it 18° from +Z, the angle Atan2(X, Z)
        // measures.
        Assert.Equal(18f, MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 1);
        a.isStopped = true;
        var before = a.transform.position;
        // Braking from 2 at 10 per second squared takes 0.2 s, so three frames are enough.
        e.Step(3);
        Assert.True(a.velocity.Length() < 1e-3f);
        Assert.True(a.transform.position.X - before.X < 0.5f);
    }

    [Fact]
    public void Move_Warp_updatePosition_and_off_mesh_calls()
    {
        using var e = new TestEngine();
        NavMesh.AddNavMeshData(NavMeshTests.Floor());
        var a = Agent(new Vector3(1, 0, 5));
        // Would end at x = -2, off the floor, so the move is held at the border x = 0.
        a.Move(new Vector3(-3, 0, 0));
        Assert.True(a.transform.position.X >= 0f && a.transform.position.X < 0.01f, $"{a.transform.position}");
        a.Move(new Vector3(0, 0, 1));
        Assert.Equal(6f, a.transform.position.Z, 3);

        Assert.False(a.Warp(new Vector3(50, 0, 50)));
        // The point is half a unit above the floor; Warp accepts it and puts the agent on the
        // surface.
        Assert.True(a.Warp(new Vector3(9, 0.5f, 9)));
        Assert.Equal(new Vector3(9, 0, 9), a.transform.position);

        a.updatePosition = false;
        a.SetDestination(new Vector3(9, 0, 1));
        // With updatePosition off the walk shows only in nextPosition, while the transform stays
        // put.
        e.Step(5);
        Assert.Equal(new Vector3(9, 0, 9), a.transform.position);
        Assert.True(a.nextPosition.Z < 9f);

        var off = Agent(new Vector3(40, 0, 40));
        Assert.False(off.isOnNavMesh);
        Assert.False(off.SetDestination(Vector3.Zero));
        Assert.Contains(e.Log.Errors, m => m.Contains("SetDestination"));
    }

    [Fact]
    public void A_copied_agent_has_its_own_path()
    {
        using var e = new TestEngine();
        NavMesh.AddNavMeshData(NavMeshTests.Floor());
        var a = Agent(new Vector3(1, 0, 1));
        a.speed = 1.5f;
        a.SetDestination(new Vector3(9, 0, 1));
        e.Step();
        var b = Object.Instantiate(a.gameObject).GetComponent<NavMeshAgent>()!;
        Assert.Equal(1.5f, b.speed);
        // The copy takes over the settings but not the path in progress.
        Assert.False(b.hasPath);
        b.SetDestination(new Vector3(1, 0, 9));
        e.Step();
        // Were the path shared, b's new destination would have moved a's last corner to x = 1.
        Assert.Equal(9f, a.path.corners[^1].X, 3);
        Assert.Equal(9f, b.path.corners[^1].Z, 3);
    }
}
