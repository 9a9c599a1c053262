using Fixtures;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>A mesh rewritten with the same counts writes into its own arrays: what was read or given before stays as
/// it was, every write still counts as a change, and counts that do not fit are refused as the array setters refuse them.</summary>
public sealed class MeshWriteTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    static readonly Vector3[] Quad = { new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0) };

    [Fact]
    public void Rewrites_in_place_leave_earlier_copies_and_the_callers_arrays_alone()
    {
        var m = new Mesh();
        var verts = (Vector3[])Quad.Clone();
        var uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1) };
        var cols = new[] { Color.red, Color.red, Color.red, Color.red };
        var tris = new[] { 0, 1, 2, 2, 1, 3 };
        m.SetVertices(verts);
        m.SetColors(cols);
        m.SetTriangles(tris, 0);
        m.SetUVs(0, uv);
        var (readVerts, readUv, readCols, readTris) = (m.vertices, m.uv, m.colors, m.triangles);
        int version = m.version;

        // the caller's arrays written again and handed in again
        for (int i = 0; i < 4; i++) (verts[i], uv[i], cols[i]) = (verts[i] * 2, uv[i] * 0.5f, Color.blue);
        (tris[1], tris[2]) = (tris[2], tris[1]);
        m.SetVertices(verts);
        m.SetColors(cols);
        m.triangles = tris;
        m.SetUVs(0, uv);
        Assert.Equal(version + 4, m.version);
        Assert.Equal(verts, m.vertices);
        Assert.Equal(uv, m.uv);
        Assert.Equal(cols, m.colors);
        Assert.Equal(tris, m.triangles);
        Assert.Equal(new Bounds(new Vector3(1, 1, 0), new Vector3(2, 2, 0)), m.bounds);
        // what was read before is a copy of the first geometry
        Assert.Equal(Quad, readVerts);
        Assert.Equal(new Vector2(1, 1), readUv[3]);
        Assert.Equal(Color.red, readCols[0]);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3 }, readTris);
        // the mesh keeps its own: the caller's arrays changing afterwards change nothing
        verts[0] = new Vector3(9, 9, 9);
        tris[0] = 3;
        Assert.Equal(Vector3.Zero, m.vertices[0]);
        Assert.Equal(0, m.triangles[0]);
        Assert.Empty(_e.Log.Errors);
    }

    [Fact]
    public void Counts_that_do_not_fit_are_refused_and_logged()
    {
        var m = new Mesh();
        m.SetVertices(Quad);
        m.SetColors(new[] { Color.red, Color.red, Color.red, Color.red });
        m.SetUVs(1, new Vector2[4]);
        m.SetTriangles(new[] { 0, 1, 2 }, 0);

        m.SetColors(new Color[3]);
        Assert.Empty(m.colors);
        Assert.Contains(_e.Log.Errors, e => e.Contains("Mesh.colors: 3 values for 4 vertices"));
        m.SetUVs(0, new Vector2[5]);
        Assert.Empty(m.uv);
        m.SetUVs(2, new Vector2[4]);
        Assert.Contains(_e.Log.Errors, e => e.Contains("Mesh.SetUVs: channel 2"));
        Assert.Equal(4, m.uv2.Length);
        m.SetTriangles(new[] { 0, 1 }, 0);
        m.SetTriangles(new[] { 0, 1, 4 }, 0);
        Assert.Equal(new[] { 0, 1, 2 }, m.triangles);
        Assert.Contains(_e.Log.Errors, e => e.Contains("index 4 is out of range"));
    }
}
