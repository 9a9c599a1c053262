/*
 * Times path queries and agent movement on the same floor, which BenchMesh builds for both
 * classes. Each Setup creates its own host before adding the mesh, and fixed random seeds repeat
 * the same positions from run to run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Navigation;

internal static class BenchMesh
{
    /// <summary>A 33 × 33 floor of unit squares with a few walls cut out: about 1,000 polygons.</summary>
    public static NavMeshData Floor()
    {
        // Cells per side; the vertices need one more, 34 by 34. The walls remove 26 cells from
        // each of two columns and 11 from one row, leaving 1,089 - 63 = 1,026 polygons.
        const int n = 33;
        var verts = new List<Vector3>();
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts.Add(new Vector3(x, 0, z));
        var polys = new List<int[]>();
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // walls across the floor with gaps, so that paths have to bend
                if ((x == 8 || x == 24) && z > 3 && z < n - 3) continue;
                if (z == 16 && x > 10 && x < 22) continue;
                // A row of vertices is n + 1 long, so the first cell is 0, 34, 35, 1.
                polys.Add(new[] { z * (n + 1) + x, (z + 1) * (n + 1) + x, (z + 1) * (n + 1) + x + 1, z * (n + 1) + x + 1 });
            }
        return new NavMeshData(verts.ToArray(), polys);
    }
}

/// <summary>Path queries (A* and funnel) between random points of a 1,000-polygon mesh.</summary>
[MemoryDiagnoser]
public class PathQueryBenchmark
{
    const int Queries = 256;
    EngineHost _host = null!;
    readonly Vector3[] _from = new Vector3[Queries], _to = new Vector3[Queries];
    readonly NavMeshPath _path = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 30f), Random = 1 });
        var data = BenchMesh.Floor();
        NavMesh.AddNavMeshData(data);
        var rnd = new System.Random(3);
        for (int i = 0; i < Queries; i++)
        {
            // Starts lie at x 0.5 to 3.5 and goals at 28.5 to 31.5, in cell centres, so each route
            // has to pass both wall columns.
            _from[i] = new Vector3(0.5f + rnd.Next(4), 0, 0.5f + rnd.Next(33));
            _to[i] = new Vector3(28.5f + rnd.Next(4), 0, 0.5f + rnd.Next(33));
        }
        NavMesh.CalculatePath(_from[0], _to[0], NavMesh.AllAreas, _path);
    }

    [Benchmark(OperationsPerInvoke = Queries)]
    public int CalculatePath()
    {
        // Returned so that the queries have a used result; failed ones add nothing.
        int corners = 0;
        for (int i = 0; i < Queries; i++)
            if (NavMesh.CalculatePath(_from[i], _to[i], NavMesh.AllAreas, _path)) corners += _path.m_Corners.Count;
        return corners;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>One frame of 150 agents walking between the two sides of the mesh.</summary>
[MemoryDiagnoser]
public class AgentsBenchmark
{
    EngineHost _host = null!;
    readonly List<NavMeshAgent> _agents = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 30f), Random = 1 });
        NavMesh.AddNavMeshData(BenchMesh.Floor());
        var rnd = new System.Random(5);
        for (int i = 0; i < 150; i++)
        {
            var go = new GameObject("agent" + i);
            go.transform.position = new Vector3(0.5f + rnd.Next(4), 0, 0.5f + rnd.Next(33));
            var a = go.AddComponent<NavMeshAgent>();
            a.speed = 4f;
            _agents.Add(a);
        }
        // Agents get a frame before their first target and another after it, so that timing begins
        // with them under way.
        _host.Step();
        Retarget();
        _host.Step();
    }

    void Retarget()
    {
        foreach (var a in _agents)
        {
            // Agents still waiting for a path or more than 0.5 from their goal keep their target.
            if (a.pathPending || a.remainingDistance > 0.5f) continue;
            var p = a.nextPosition;
            // Crosses to the other side and mirrors z: from (1.5, 8.5) the next goal is (30.5,
            // 24).
            a.SetDestination(new Vector3(p.X < 16 ? 30.5f : 1.5f, 0, 32.5f - p.Z));
        }
    }

    [Benchmark]
    public void MoveAgentsOneFrame()
    {
        // Runs the navigation update alone, not a whole host frame; retargeting is timed with it
        // and keeps agents from standing idle.
        World.Current.Navigation.UpdateAgents();
        Retarget();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
