/*
 * Checks the geometry built by trails, lines, projectors and blob shadows without reading pixels.
 * Each test makes an engine, adds a camera through Cam, steps some frames and then looks at point
 * counts, bounds, the drawn mesh or the number of items the camera received. The geometry follows
 * the frame, so a changed setting is followed by a Step before its result is read. The last test
 * swaps in a recording backend to compare the meshes themselves.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Effects;

public class LinesAndShadowsTests
{
    static Camera Cam()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void A_trail_keeps_the_points_of_its_last_seconds()
    {
        using var e = new TestEngine(frameDelta: 0.25f);
        Cam();
        var go = new GameObject("blade");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 1f;
        trail.sharedMaterial = new Material(Shader.Find("Unlit/Transparent"));
        for (int i = 0; i < 8; i++)
        {
            go.transform.position = new Vector3(i, 0, 0);
            e.Step();
        }
        // one point per frame, the ones older than a second gone
        Assert.Equal(5, trail.positionCount);
        Assert.Equal(new Vector3(3, 0, 0), trail.GetPosition(0));
        Assert.Equal(1, e.Backend.LastCameras.Single().items);

        // standing still adds nothing; stopping emission lets the trail run out
        e.Step();
        // The point x = 3 is now 1.25 s old and drops out, and the object has not moved, so no new
        // point replaces it.
        Assert.Equal(4, trail.positionCount);
        trail.emitting = false;
        // Five frames are 1.25 s, longer than the trail's time, so even the newest point expires.
        e.Step(5);
        Assert.Equal(0, trail.positionCount);
        Assert.Equal(0, e.Backend.LastCameras.Single().items);

        trail.emitting = true;
        e.Step();
        // Clear empties the trail at once; no frame is needed before the count reads 0.
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void A_line_takes_its_points_in_world_or_local_space()
    {
        using var e = new TestEngine();
        Cam();
        var go = new GameObject("chain");
        go.transform.position = new Vector3(5, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(Shader.Find("Unlit/Color"));
        line.positionCount = 3;
        line.SetPositions(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 1, 0) });
        line.startWidth = 0.2f;
        line.endWidth = 0.2f;
        Assert.Equal(new Vector3(2, 1, 0), line.GetPosition(2));
        // Valid indices are 0 to 2. Setting index 3 logs an error and does not throw, so the test
        // goes on with the line unchanged.
        line.SetPosition(3, Vector3.One);
        Assert.Contains(e.Log.Errors, m => m.Contains("index 3 outside the 3 positions"));
        e.Step();
        Assert.Equal(1, e.Backend.LastCameras.Single().items);
        var b = line.bounds;
        // The points are in world space at first, so the left edge stays near 0 although the
        // object stands at x = 5.
        Assert.InRange(b.min.X, -0.2f, 0.1f);

        line.useWorldSpace = false;
        e.Step();
        // The same points are now offset by the object: 5 less half the 0.2 width puts the edge
        // near 4.9.
        Assert.InRange(line.bounds.min.X, 4.8f, 5.1f);

        // One point spans no segment, so the line gives the camera no item.
        line.positionCount = 1;
        e.Step();
        Assert.Equal(0, e.Backend.LastCameras.Single().items);
    }

    [Fact]
    public void A_projector_falls_on_the_surfaces_in_its_box_and_skips_ignored_layers()
    {
        using var e = new TestEngine();
        Cam();
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane);
        var wall = GameObject.CreatePrimitive(PrimitiveType.Cube);
        wall.transform.position = new Vector3(0, 0.5f, 0);
        // The wall stands inside the projector's box, so only the layer mask, bit 3, keeps its
        // faces out of the mesh.
        wall.layer = 3;
        var far = GameObject.CreatePrimitive(PrimitiveType.Cube);
        far.transform.position = new Vector3(40, 0, 0);

        var p = new GameObject("shadow").AddComponent<Projector>();
        p.transform.position = new Vector3(0, 5, 0);
        p.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2); // looking down
        p.orthographic = true;
        p.orthographicSize = 2f;
        p.farClipPlane = 10f;
        p.ignoreLayers = 1 << 3;
        p.material = new Material(Shader.Find("Unlit/Transparent")) { name = "shadow" };
        // Reading material gives the shared instance back and makes no private copy.
        Assert.Same(p.sharedMaterial, p.material);
        e.Step();
        var mesh = p.DrawnMesh!;
        Assert.True(mesh.vertexCount > 0);
        // only the ground's upward faces, lifted toward the projector, with coordinates across the box
        Assert.All(mesh.vertices, v => Assert.Equal(0.01f, v.Y, 3));
        // The orthographic size of 2 reaches 2 units either side of the centre. Corners of ground
        // faces may lie beyond that, so the 0 to 1 range is asked only of vertices inside.
        var inside = mesh.vertices.Zip(mesh.uv).Where(x => MathF.Abs(x.First.X) < 2 && MathF.Abs(x.First.Z) < 2).ToList();
        Assert.NotEmpty(inside);
        Assert.All(inside, x => Assert.InRange(x.Second.X, 0f, 1f));
        // There are as many indices as vertices: triangles do not share corners.
        Assert.Equal(mesh.vertexCount, mesh.triangles.Length);

        // rebuilt every frame: out of reach it throws nothing, back in reach the same faces again
        int faces = mesh.vertexCount;
        // From height 50 the far plane of 10 ends the box at height 40, well above the ground.
        p.transform.position = new Vector3(0, 50, 0);
        e.Step();
        Assert.Null(p.DrawnMesh);
        p.transform.position = new Vector3(0, 5, 0);
        e.Step();
        Assert.Equal(faces, p.DrawnMesh!.vertexCount);
        Assert.Equal(faces, p.DrawnMesh.triangles.Length);
        Assert.All(p.DrawnMesh.vertices, v => Assert.Equal(0.01f, v.Y, 3));
    }

    [Fact]
    public void A_blob_shadow_lies_flat_under_its_object()
    {
        using var e = new TestEngine();
        Cam();
        var actor = new GameObject("actor");
        actor.transform.position = new Vector3(1, 2, 3);
        // The tilt is there to show that the shadow ignores the object's rotation.
        actor.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        var blob = actor.AddComponent<BlobShadow>();
        blob.size = 2f;
        e.Step();
        Assert.Equal(1, e.Backend.LastCameras.Single().items);
        var b = blob.bounds;
        // Size 2 reaches 1 unit either side of (1, 3) in X and Z. Both corners have Y 2.02, so the
        // quad is flat and sits 0.02 above the object's position.
        Assert.Equal(new Vector3(0, 2.02f, 2), b.min);
        Assert.Equal(new Vector3(2, 2.02f, 4), b.max);
        Assert.True(blob.sharedMaterial!.renderQueue >= 2500);
        blob.enabled = false;
        e.Step();
        Assert.Equal(0, e.Backend.LastCameras.Single().items);
    }

    [Fact]
    public void A_copy_draws_its_own_geometry_and_outlives_the_original()
    {
        var rec = new Engine.Tests.Rendering.RecordingBackend();
        using var e = new TestEngine(backend: rec);
        Cam();
        var line = new GameObject("a").AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(Shader.Find("Unlit/Color"));
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX });
        e.Step();
        var copy = ((GameObject)Object.Instantiate(line.gameObject)).GetComponent<LineRenderer>()!;
        copy.SetPosition(1, new Vector3(0, 5, 0));
        e.Step();
        Assert.Equal(2, rec.Items.Count);
        // With one shared mesh, whichever line was rebuilt last would set the shape of both.
        Assert.NotSame(rec.Items[0].Mesh, rec.Items[1].Mesh);
        Assert.True(copy.bounds.max.Y > 4f);
        Assert.True(line.bounds.max.Y < 1f);

        Object.Destroy(line.gameObject);
        e.Step(2);
        var left = Assert.Single(rec.Items);
        // The mesh itself is tested as a bool: it must still be alive after the original line is
        // destroyed.
        Assert.True(left.Mesh);
    }
}
