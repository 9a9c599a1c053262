using Fixtures;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>A two-bone column made in code: "Lower" at the root's origin, "Upper" one metre above; the bottom and
/// middle vertices follow Lower, the top ones Upper.</summary>
internal static class Column
{
    public static (GameObject root, SkinnedMeshRenderer renderer) Build(string name, float width = 0.5f, Color? color = null)
    {
        var root = new GameObject(name);
        var lower = new GameObject("Lower").transform;
        lower.SetParent(root.transform, false);
        var upper = new GameObject("Upper").transform;
        upper.SetParent(lower, false);
        upper.localPosition = new Vector3(0, 1, 0);
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        var r = body.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = Mesh(width);
        r.bones = new[] { lower, upper };
        r.rootBone = lower;
        r.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = color ?? Color.red };
        return (root, r);
    }

    public static Mesh Mesh(float width)
    {
        float h = width / 2;
        var m = new Mesh { name = "column" };
        m.vertices = new[]
        {
            new Vector3(-h, 0, 0), new Vector3(h, 0, 0), new Vector3(-h, 1, 0), new Vector3(h, 1, 0), new Vector3(-h, 2, 0), new Vector3(h, 2, 0),
        };
        var tris = new List<int>();
        foreach (int b in new[] { 0, 2 })
        {
            // both windings, so that the column shows from either side
            tris.AddRange(new[] { b, b + 2, b + 3, b, b + 3, b + 1 });
            tris.AddRange(new[] { b, b + 3, b + 2, b, b + 1, b + 3 });
        }
        m.triangles = tris.ToArray();
        var lower = new BoneWeight { boneIndex0 = 0, weight0 = 1 };
        var upper = new BoneWeight { boneIndex0 = 1, weight0 = 1 };
        m.boneWeights = new[] { lower, lower, lower, lower, upper, upper };
        // bound where the bones stand when built: Lower at the origin, Upper at (0, 1, 0)
        m.bindposes = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0) };
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Bends Upper from upright to 90 degrees about Z over a second (held afterwards).</summary>
    public static AnimationClip Bend()
    {
        var clip = new AnimationClip { name = "Bend", wrapMode = WrapMode.Once };
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        clip.AddCurve(new TransformCurve("Lower/Upper", TransformProperty.LocalRotation, new[] { 0f, 1f }, new[] { new Vector4(0, 0, 0, 1), new Vector4(q.X, q.Y, q.Z, q.W) }));
        return clip;
    }
}

public class SkinnedMeshRendererTests
{
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // the draw's distance is taken from the root bone, read from its skeleton once one holds it: it must follow the
    // bone as it moves, a new root bone, a copy's own bone, and fall back to the renderer when the bone is gone
    [Fact]
    public void The_draw_distance_follows_the_root_bone_its_copy_and_its_end()
    {
        using var e = new TestEngine();
        // a camera, so that the frame poses the bones into their skeleton
        new GameObject("cam").AddComponent<Camera>().transform.position = new Vector3(0, 0, -10);
        var (root, r) = Column.Build("column");
        var lower = root.transform.Find("Lower")!;
        var upper = lower.Find("Upper")!;
        e.Step();
        Assert.NotNull(lower.m_Skeleton);
        Assert.Equal(lower.position, r.SortPosition);
        root.transform.position = new Vector3(3, 0, 7);
        Assert.Equal(new Vector3(3, 0, 7), r.SortPosition);
        r.rootBone = upper;
        Assert.Equal(new Vector3(3, 1, 7), r.SortPosition);
        var copy = Object.Instantiate(root);
        var cr = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        copy.transform.position = new Vector3(-5, 0, 2);
        e.Step();
        Assert.Equal(new Vector3(-5, 1, 2), cr.SortPosition);
        Assert.Equal(new Vector3(3, 1, 7), r.SortPosition);
        Object.DestroyImmediate(upper.gameObject);
        Assert.Equal(r.transform.position, r.SortPosition);
    }

    [Fact]
    public void Each_vertex_is_moved_by_its_bones_as_weighted()
    {
        var bones = new[] { Matrix4x4.CreateTranslation(1, 0, 0), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 2, 0) };
        var cases = new (BoneWeight w, Vector3 position, Vector3 normal)[]
        {
            // on one bone alone
            (new BoneWeight { boneIndex0 = 1, weight0 = 1 }, new Vector3(0, 3, 0), Vector3.UnitY),
            // half on each
            (new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f }, new Vector3(1, 1.5f, 0), Vector3.Normalize(new Vector3(1, 1, 0))),
            // one bone at less than full weight: the weight scales its matrix
            (new BoneWeight { boneIndex0 = 1, weight0 = 0.5f }, new Vector3(0, 1.5f, 0), Vector3.UnitY),
            // no weights: left as it is
            (new BoneWeight(), new Vector3(1, 0, 0), Vector3.UnitX),
        };
        var v = new Vector3[1];
        var n = new Vector3[1];
        foreach (var (w, position, normal) in cases)
        {
            Skinning.Apply(new[] { new Vector3(1, 0, 0) }, new[] { Vector3.UnitX }, new[] { w }, bones, v, n);
            Near(position, v[0]);
            Near(normal, n[0]);
        }
    }

    [Fact]
    public void Bones_bend_the_mesh_and_move_its_bounds()
    {
        using var e = new TestEngine();
        var (root, r) = Column.Build("actor");
        var baked = new Mesh();
        r.BakeMesh(baked);
        Near(new Vector3(-0.25f, 2, 0), baked.vertices[4]);

        var upper = root.transform.Find("Lower/Upper")!;
        upper.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        e.Step();
        r.BakeMesh(baked);
        // the top pair swings about the joint at (0, 1, 0); the lower vertices stay
        Near(new Vector3(-1, 0.75f, 0), baked.vertices[4]);
        Near(new Vector3(-1, 1.25f, 0), baked.vertices[5]);
        Near(new Vector3(0.25f, 1, 0), baked.vertices[3]);
        // the mesh's box carried by each bone: it holds the bent top
        var b = r.bounds;
        Assert.Equal(-1f, b.min.X, 3);
        Assert.True(b.Contains(new Vector3(-0.9f, 1.2f, 0)), $"bounds {b}");

        // moving the actor moves the snapshot only through the renderer's own matrix
        root.transform.position = new Vector3(10, 0, 0);
        e.Step();
        r.BakeMesh(baked);
        Near(new Vector3(-1, 0.75f, 0), baked.vertices[4]);
        Assert.Equal(9f, r.bounds.min.X, 3);
    }

    [Fact]
    public void Parts_bound_to_one_skeleton_pose_alike_yet_each_keeps_its_own_bind_poses_bones_and_place()
    {
        using var e = new TestEngine();
        var (root, body) = Column.Build("actor");
        var lower = root.transform.Find("Lower")!;
        var upper = root.transform.Find("Lower/Upper")!;
        SkinnedMeshRenderer Part(string name, Transform parent, Mesh mesh, Vector3 at)
        {
            var go = new GameObject(name);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = at;
            var r = go.AddComponent<SkinnedMeshRenderer>();
            r.sharedMesh = mesh;
            r.bones = new[] { lower, upper };
            return r;
        }
        var shifted = Column.Mesh(0.5f);
        shifted.bindposes = new[] { Matrix4x4.CreateTranslation(0, -0.5f, 0), Matrix4x4.CreateTranslation(0, -1.5f, 0) };
        // the body's siblings, and each alike alone under a parent of its own (working its pose out itself)
        var face = Part("face", root.transform, body.sharedMesh!, new Vector3(3, 0, 0));
        var tail = Part("tail", root.transform, shifted, Vector3.Zero);
        var faceAlone = Part("face", new GameObject("a").transform, body.sharedMesh!, new Vector3(3, 0, 0));
        var tailAlone = Part("tail", new GameObject("b").transform, shifted, Vector3.Zero);
        void Alike()
        {
            e.Step();
            Assert.Equal(faceAlone.bounds, face.bounds);
            Assert.Equal(tailAlone.bounds, tail.bounds);
        }

        upper.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Alike();
        Assert.Equal(body.bounds, face.bounds);
        // the first part bound elsewhere: the others keep their own bones
        body.bones = new[] { upper, lower };
        Alike();
        // a missing bone stays at each renderer's own place
        foreach (var r in new[] { body, face, faceAlone })
            r.bones = new[] { lower, null };
        Alike();
        Assert.NotEqual(body.bounds, face.bounds);

        // a part reading the first part's matrices works its own out into its own array: a bone gone in the frame
        // moves the baking part's vertices to its own place, never the first part's pose
        foreach (var r in new[] { body, face })
            r.bones = new[] { lower, upper };
        e.Step();
        Assert.True(face.Pose().matrices.SequenceEqual(body.Pose().matrices));
        var lead = body.Pose().matrices.ToArray();
        Object.DestroyImmediate(upper.gameObject);
        face.BakeMesh(new Mesh());
        Assert.True(body.PoseData.matrices.SequenceEqual(lead));
        Assert.False(face.PoseData.matrices.SequenceEqual(lead));
    }

    // a column actor and a second part on its bones, the face beside the body
    static (GameObject root, SkinnedMeshRenderer body, SkinnedMeshRenderer face) BodyAndFace()
    {
        var (root, body) = Column.Build("actor");
        var go = new GameObject("face");
        go.transform.SetParent(root.transform, false);
        var face = go.AddComponent<SkinnedMeshRenderer>();
        face.sharedMesh = body.sharedMesh;
        face.bones = body.bones;
        return (root, body, face);
    }

    [Theory]
    [InlineData("body")]
    [InlineData("face")]
    public void A_part_reads_the_first_parts_matrices_only_while_the_two_stay_siblings(string moved)
    {
        using var e = new TestEngine();
        var (_, body, face) = BodyAndFace();
        e.Step();
        Assert.Same(body.Pose().Matrices, face.Pose().Matrices);

        // either given another parent: the part works its matrices out itself, the same values in its own array
        (moved == "body" ? body : face).transform.SetParent(new GameObject("elsewhere").transform, false);
        e.Step();
        Assert.NotSame(body.Pose().Matrices, face.Pose().Matrices);
        Assert.True(face.Pose().matrices.SequenceEqual(body.Pose().matrices));
    }

    [Fact]
    public void The_box_over_the_bones_is_kept_only_while_the_matrices_it_was_worked_from_stand()
    {
        using var e = new TestEngine();
        var (root, body, face) = BodyAndFace();
        e.Step();
        var upright = (body.bounds, face.bounds);
        Assert.Equal(upright, (body.bounds, face.bounds));

        // in the same frame: the bone bent and the first part's matrices worked out again (a snapshot); the part
        // reading them takes the new box, as does the first part
        root.transform.Find("Lower/Upper")!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        body.BakeMesh(new Mesh());
        Assert.Equal(-1f, face.bounds.min.X, 3);
        Assert.Equal(body.bounds, face.bounds);
        // the mesh's own box set anew
        var mesh = body.sharedMesh!;
        mesh.bounds = new Bounds(mesh.bounds.center, mesh.bounds.size * 2f);
        Assert.NotEqual(upright.Item1.size, body.bounds.size);
        Assert.Equal(body.bounds, face.bounds);
        Assert.True(body.bounds.size.X > 2f, $"bounds {body.bounds}");
    }

    // the cull leaves a skinned renderer that lies wholly outside by its bones before posing it: it must still see
    // every renderer whose own bounds reach into the view (at an edge, or bent in from outside), and pose only those
    [Theory]
    [InlineData("in front", 0f, 0f, false)]
    [InlineData("across the right edge", 10.4f, 0f, false)]
    [InlineData("outside, its top bent into view", 10.9f, 0f, true)]
    [InlineData("outside, its top bent further out", -10.9f, 0f, true)]
    [InlineData("far to the side", 20f, 0f, false)]
    [InlineData("behind the camera", 0f, -20f, false)]
    public void The_cull_poses_only_the_skinned_renderers_its_view_reaches(string place, float x, float z, bool bent)
    {
        using var e = new TestEngine();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 1, -10);
        var (root, r) = Column.Build("column");
        root.transform.position = new Vector3(x, 0, z);
        if (bent) root.transform.Find("Lower/Upper")!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        e.Step();
        int version = r.PoseData.Version;
        e.Step();
        bool posed = r.PoseData.Version != version;
        // the view's answer on the renderer's own bounds, worked out after the frame
        var frustum = new Frustum();
        frustum.Set(cam.worldToCameraMatrix * cam.projectionMatrix);
        var b = r.bounds;
        bool inView = frustum.Intersects(b.center, b.extents);
        Assert.True(inView == r.isVisible, $"{place}: bounds {b}, in view {inView}, seen {r.isVisible}");
        Assert.True(inView == posed, $"{place}: in view {inView}, posed {posed}");
    }

    [Fact]
    public void A_swapped_mesh_is_bounded_by_its_own_weighted_bones()
    {
        using var e = new TestEngine();
        var (root, r) = Column.Build("actor");
        root.transform.Find("Lower/Upper")!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // two meshes changed as often (the same version), their vertices on the lower bone or on the upper one
        Mesh On(int bone)
        {
            var m = Column.Mesh(0.5f);
            m.boneWeights = Enumerable.Repeat(new BoneWeight { boneIndex0 = bone, weight0 = 1 }, 6).ToArray();
            return m;
        }
        var (low, high) = (On(0), On(1));
        r.sharedMesh = low;
        e.Step();
        var lowBounds = r.bounds;
        r.sharedMesh = high;
        e.Step();
        var (alone, ar) = Column.Build("alone");
        alone.transform.Find("Lower/Upper")!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        ar.sharedMesh = high;
        e.Step();
        Assert.Equal(ar.bounds, r.bounds);
        Assert.NotEqual(lowBounds, r.bounds);
    }

    [Fact]
    public void A_swapped_body_part_follows_the_actors_own_bones_by_name()
    {
        using var e = new TestEngine();
        var (actor, body) = Column.Build("actor");
        var (part, partRenderer) = Column.Build("part", width: 2f);
        part.transform.position = new Vector3(50, 0, 0);

        // the swap: the new part's mesh and materials into the actor's renderer, its bones bound by name
        body.sharedMesh = partRenderer.sharedMesh;
        body.sharedMaterials = partRenderer.sharedMaterials;
        body.bones = partRenderer.bones;
        Assert.Equal(0, body.RemapBones(actor.transform));
        Assert.Equal(new[] { "Lower", "Upper" }, body.bones.Select(t => t!.name));
        Assert.All(body.bones, t => Assert.True(t!.IsChildOf(actor.transform)));
        Assert.Same(actor.transform.Find("Lower"), body.rootBone);
        Object.DestroyImmediate(part);

        actor.transform.Find("Lower/Upper")!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        e.Step();
        var baked = new Mesh();
        body.BakeMesh(baked);
        // the wide part's top corners, bent by the actor's Upper bone
        Near(new Vector3(-1, 0, 0), baked.vertices[4]);
        Near(new Vector3(-1, 2, 0), baked.vertices[5]);

        // a bone missing from the skeleton is counted and keeps its transform
        var stray = new GameObject("Tail").transform;
        body.bones = new[] { actor.transform.Find("Lower"), stray };
        Assert.Equal(1, body.RemapBones(actor.transform));
        Assert.Same(stray, body.bones[1]);
    }

    [Fact]
    public void An_animator_poses_an_imported_skinned_model()
    {
        using var e = new TestEngine(frameDelta: 0.25f);
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("model", w => w.AddFile("models/hero.glb", ContentKit.SkinnedGlb())))!;
        var prefab = b.LoadAsset<GameObject>("hero")!;
        var clip = b.LoadAssetWithSubAssets("hero").OfType<AnimationClip>().Single();
        var hero = (GameObject)Object.Instantiate(prefab);
        var r = hero.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Equal(new[] { "Hips", "Spine" }, r.bones.Select(t => t!.name));
        Assert.True(r.bones.All(t => t!.IsChildOf(hero.transform)));

        var layer = Rig.Layer("Base Layer", clip);
        var a = hero.AddComponent<Animator>();
        a.runtimeAnimatorController = Rig.Controller(layer);
        var before = new Mesh();
        r.BakeMesh(before);
        e.Step(4);
        var after = new Mesh();
        r.BakeMesh(after);
        // the vertex bound to the spine has moved with the wave; the hips vertex has not
        Near(before.vertices[0], after.vertices[0]);
        Assert.True(Vector3.Distance(before.vertices[1], after.vertices[1]) > 0.5f, $"{before.vertices[1]} -> {after.vertices[1]}");
        Assert.Empty(e.Log.Errors);
    }
}
