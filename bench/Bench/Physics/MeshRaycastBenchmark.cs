/*
 * Setup builds a wavy grid mesh, attaches it to a collider and prepares seeded random rays, so
 * that the benchmark does nothing but cast them and count the hits. One ray is cast during Setup
 * to keep the first-use cost out of the timing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Physics;

/// <summary>Rays against one 10,000-triangle mesh collider (rolling ground), straight down and slanted.</summary>
[MemoryDiagnoser]
public class MeshRaycastBenchmark
{
    const int Rays = 1024;
    EngineHost _host = null!;
    readonly Vector3[] _origins = new Vector3[Rays], _dirs = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { Headless = true, Clock = new TestClock(1f / 30f), Random = 1 });
        const int nx = 100, nz = 50;
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                verts[z * (nx + 1) + x] = new Vector3(x, MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f) * 2f, z);
        var tris = new List<int>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Each cell becomes two triangles sharing the diagonal from a to b + 1: the first
                // cell has a = 0 and b = 101, giving 0, 101, 102 and 0, 102, 1. With 100 x 50
                // cells that makes 10,000 triangles.
                int a = z * (nx + 1) + x, b = a + nx + 1;
                tris.AddRange(new[] { a, b, b + 1, a, b + 1, a + 1 });
            }
        var mesh = new Mesh { vertices = verts };
        mesh.triangles = tris.ToArray();
        new GameObject("ground").AddComponent<MeshCollider>().sharedMesh = mesh;
        var rnd = new System.Random(7);
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3((float)rnd.NextDouble() * nx, 10f, (float)rnd.NextDouble() * nz);
            // Even rays go straight down; odd ones lean by up to about 55 degrees, so those
            // starting near an edge can miss the ground.
            _dirs[i] = i % 2 == 0 ? -Vector3.UnitY : Vector3.Normalize(new Vector3((float)rnd.NextDouble() - 0.5f, -0.5f, (float)rnd.NextDouble() - 0.5f));
        }
        Engine.Physics.Raycast(_origins[0], _dirs[0], out _); // builds the tree
    }

    /// <summary>
    /// One call casts the whole batch, and this setting divides the figures by 1,024 to give them
    /// per ray.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (Engine.Physics.Raycast(_origins[i], _dirs[i], out _, 100f)) hits++;
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
