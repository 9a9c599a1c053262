/*
 * Checks the static navigation queries (paths, nearest points, raycasts, closest edges) and the
 * building and removal of mesh data. The tests share one hand-made floor whose distances can be
 * worked out on paper; Floor is also what the agent tests walk on. A TestEngine is opened first in
 * each test, then data is added to NavMesh, and only then do the queries have something to find.
 * Results come back through a reused NavMeshPath or an out hit, so each call's values are checked
 * before the next call replaces them.
 */
using System.Numerics;
using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Navigation;

public class NavMeshTests
{
    /// <summary>A 10 × 10 floor of unit squares with a hole (the obstacle) over x 3-7, z 2-8; optional far island.</summary>
    internal static NavMeshData Floor(bool island = false, Func<int, int, int>? area = null)
    {
        // 11 × 11 grid points, row by row along X; neighbouring squares share these indices and so
        // are connected.
        var verts = new List<Vector3>();
        for (int z = 0; z <= 10; z++)
            for (int x = 0; x <= 10; x++)
                verts.Add(new Vector3(x, 0, z));
        // Index of a grid point, for example V(3, 2) = 2 × 11 + 3 = 25.
        int V(int x, int z) => z * 11 + x;
        var polys = new List<int[]>();
        var areas = new List<int>();
        for (int z = 0; z < 10; z++)
            for (int x = 0; x < 10; x++)
            {
                // Skips 4 × 6 = 24 of the 100 squares, leaving 76. The bounds name a square's
                // lower corner, so x < 7 ends the hole at x = 7.
                if (x >= 3 && x < 7 && z >= 2 && z < 8) continue;
                // In this corner order the cross product of the first two edges points up (+Y).
                polys.Add(new[] { V(x, z), V(x, z + 1), V(x + 1, z + 1), V(x + 1, z) });
                // The callback gets the square's lower corner; without one, the area is 0.
                areas.Add(area?.Invoke(x, z) ?? 0);
            }
        if (island)
        {
            // The island uses four new vertices and shares none with the floor, so no path can
            // cross the gap from x = 10 to x = 20.
            int b = verts.Count;
            verts.AddRange(new[] { new Vector3(20, 0, 0), new Vector3(20, 0, 4), new Vector3(24, 0, 4), new Vector3(24, 0, 0) });
            polys.Add(new[] { b, b + 1, b + 2, b + 3 });
            areas.Add(0);
        }
        return new NavMeshData(verts.ToArray(), polys, areas);
    }

    /// <summary>
    /// Drawn in by 0.01 on each side, so points on the hole's border or corners, where shortest
    /// paths run, do not count as inside.
    /// </summary>
    static bool InHole(Vector3 p) => p.X > 3.01f && p.X < 6.99f && p.Z > 2.01f && p.Z < 7.99f;

    /// <summary>
    /// Sums the straight legs between corners; zero or one corner gives 0.
    /// </summary>
    static float Length(Vector3[] corners)
    {
        float d = 0;
        for (int i = 1; i < corners.Length; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
        return d;
    }

    [Fact]
    public void Path_goes_around_the_obstacle_through_its_corners()
    {
        using var e = new TestEngine();
        NavMesh.AddNavMeshData(Floor());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 5), new Vector3(9, 0, 5), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        Assert.Equal(new Vector3(1, 0, 5), c[0]);
        Assert.Equal(new Vector3(9, 0, 5), c[^1]);
        // round one side of the obstacle by its two corners: the shortest way
        Assert.True(c.Length == 4, string.Join(" ", c));
        // The start and target lie level with the middle of the hole, so both ways round are
        // equally long and either one is accepted.
        Assert.True(c[1] == new Vector3(3, 0, 2) && c[2] == new Vector3(7, 0, 2) || c[1] == new Vector3(3, 0, 8) && c[2] == new Vector3(7, 0, 8), string.Join(" ", c));
        // From (1, 5) to (3, 2) is 2 across and 3 along, √13; the leg beside the hole is 4, and
        // the last mirrors the first: about 11.21 in all.
        Assert.Equal(2f * MathF.Sqrt(13f) + 4f, Length(c), 3);
        Assert.All(c, p => Assert.False(InHole(p)));
        // segments between corners stay on the mesh
        for (int i = 1; i < c.Length; i++) Assert.False(NavMesh.Raycast(c[i - 1], c[i], out var h, NavMesh.AllAreas), $"{c[i - 1]} {c[i]} {h.position}");

        // a straight path where nothing is in the way
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(9, 0, 1.5f), NavMesh.AllAreas, path));
        Assert.Equal(2, path.corners.Length);
        var into = new Vector3[1];
        // The path has two corners but the array one slot, so the return value is the number
        // written, not the number available.
        Assert.Equal(1, path.GetCornersNonAlloc(into));
    }

    [Fact]
    public void Areas_outside_the_mask_are_avoided_and_unreachable_targets_give_partial_paths()
    {
        using var e = new TestEngine();
        // the row below the obstacle is area 3
        NavMesh.AddNavMeshData(Floor(island: true, area: (x, z) => z < 2 && x >= 3 && x < 7 ? 3 : 0));
        var path = new NavMeshPath();
        // The mask clears the bit of area 3, which closes the way past z = 2 and leaves only the
        // one past z = 8.
        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 5), new Vector3(9, 0, 5), ~(1 << 3), path));
        Assert.All(path.corners, p => Assert.True(p.Z >= 5f - 1e-3f, $"{p}"));

        Assert.True(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(22, 0, 2), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        // The partial path ends on the floor's edge nearest the island, at x = 10.
        Assert.Equal(10f, path.corners[^1].X, 3);
        Assert.False(NavMesh.CalculatePath(new Vector3(1, 0, 1), new Vector3(50, 0, 50), NavMesh.AllAreas, path));
        // The failed call also clears the partial path that the same object held before.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    /// <summary>
    /// The reach is compared with the full 3D distance. From x = 15 the floor's edge at 10 is 5
    /// away: a reach of 2 misses it, 6 finds it. A point 3 above the floor drops straight down. The
    /// middle of the hole is 2 from its sides in x and 3 in z, so a reach of 1 finds nothing and 3
    /// finds a point 2 away.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 5f, 2f, false, 0f, 0f)]
    [InlineData(15f, 0f, 5f, 6f, true, 10f, 5f)]
    [InlineData(5f, 3f, 1f, 5f, true, 5f, 3f)]
    [InlineData(5f, 3f, 1f, float.MaxValue, true, 5f, 3f)]
    [InlineData(5f, 0f, 5f, 1f, false, 0f, 0f)]
    [InlineData(5f, 0f, 5f, 3f, true, 3f, 2f)]
    public void SamplePosition_finds_the_nearest_point_within_reach(float x, float y, float z, float reach, bool found, float expectX, float expectDistance)
    {
        using var e = new TestEngine();
        NavMesh.AddNavMeshData(Floor());
        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, reach, NavMesh.AllAreas));
        // For the rows that find nothing, the expected position and distance are not compared.
        if (!found) return;
        Assert.True(hit.hit);
        Assert.Equal(0f, hit.position.Y, 4);
        // From the middle of the hole, x = 3 and x = 7 are equally near, so both pass.
        Assert.True(MathF.Abs(hit.position.X - expectX) < 1e-3f || (x == 5f && z == 5f && MathF.Abs(hit.position.X - 7f) < 1e-3f), $"{hit.position}");
        Assert.Equal(expectDistance, hit.distance, 3);
    }

    [Fact]
    public void Raycast_stops_at_the_border_and_closest_edge_is_found()
    {
        using var e = new TestEngine();
        NavMesh.AddNavMeshData(Floor());
        Assert.True(NavMesh.Raycast(new Vector3(1, 0, 5), new Vector3(9, 0, 5), out var hit, NavMesh.AllAreas));
        Assert.Equal(3f, hit.position.X, 3);
        // The normal points out of the mesh, here into the hole and along the ray, not back at its
        // start as a physics hit's would.
        Assert.Equal(new Vector3(1, 0, 0), hit.normal);
        Assert.Equal(2f, hit.distance, 3);
        Assert.False(NavMesh.Raycast(new Vector3(1, 0, 1), new Vector3(9, 0, 1), out hit, NavMesh.AllAreas));
        // With nothing in the way the call returns false, yet the hit still carries the end point
        // of the ray.
        Assert.Equal(9f, hit.position.X, 3);

        Assert.True(NavMesh.FindClosestEdge(new Vector3(1, 0, 5), out hit, NavMesh.AllAreas));
        Assert.Equal(1f, hit.distance, 3);
        // The nearest border is the outer edge at x = 0, one unit away; its normal also points off
        // the mesh.
        Assert.Equal(new Vector3(-1, 0, 0), hit.normal);
        Assert.False(NavMesh.FindClosestEdge(new Vector3(50, 0, 50), out _, NavMesh.AllAreas));
    }

    [Fact]
    public void Bad_polygons_are_left_out_with_an_error_and_removal_empties_queries()
    {
        using var e = new TestEngine();
        var verts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0), new Vector3(0.5f, 0, 0.5f) };
        // Only the first polygon is usable. The second has two corners, the third names vertex 9
        // of five, and the fourth visits the corners in an order that crosses itself.
        var data = new NavMeshData(verts, new[] { new[] { 0, 1, 2, 3 }, new[] { 0, 1 }, new[] { 0, 9, 2 }, new[] { 0, 2, 1, 3 } });
        Assert.Equal(1, data.polygonCount);
        // The error is logged while the data is built, before it is added to NavMesh, so the
        // engine and its log must exist by then.
        Assert.Contains(e.Log.Errors, m => m.Contains("3 polygon(s) left out"));
        var inst = NavMesh.AddNavMeshData(data);
        Assert.True(inst.valid);
        Assert.True(NavMesh.SamplePosition(new Vector3(0.5f, 0, 0.5f), out _, 0.1f, NavMesh.AllAreas));
        inst.Remove();
        Assert.False(inst.valid);
        // The same query succeeded before Remove, so the miss comes from the removal alone.
        Assert.False(NavMesh.SamplePosition(new Vector3(0.5f, 0, 0.5f), out _, 0.1f, NavMesh.AllAreas));
    }
}
