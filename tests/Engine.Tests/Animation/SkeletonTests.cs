using Fixtures;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>
/// Bones a skinned renderer has taken into its skeleton (their poses kept together, written by the animator and
/// read by the renderer without the transforms) against the same rig with no renderer, whose transforms keep their
/// own: every read of every transform, and the drawn bone matrices, are the same to the bit after each change.
/// </summary>
public class SkeletonTests
{
    // Hips -> Spine -> Head, Hips -> Tail, and the body beside Hips: the bones in the mesh's order
    static string[] Bones() => new[] { "Hips", "Hips/Spine", "Hips/Spine/Head", "Hips/Tail" };

    sealed class PutHead : MonoBehaviour
    {
        public Quaternion? Put;

        // after the animator has posed the bones
        void LateUpdate()
        {
            if (Put is { } q) transform.Find("Hips/Spine/Head")!.localRotation = q;
        }
    }

    static AnimationClip Sway()
    {
        var clip = new AnimationClip { name = "Sway", wrapMode = WrapMode.Loop };
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        var b = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 0)), -0.7f);
        clip.AddCurve(new TransformCurve("Hips", TransformProperty.LocalPosition, new[] { 0f, 0.5f, 1f }, new[] { new Vector4(0, 1, 0, 0), new Vector4(0.1f, 1.2f, 0.05f, 0), new Vector4(0, 1, 0, 0) }));
        clip.AddCurve(new TransformCurve("Hips/Spine", TransformProperty.LocalRotation, new[] { 0f, 0.5f, 1f }, new[] { new Vector4(0, 0, 0, 1), new Vector4(a.X, a.Y, a.Z, a.W), new Vector4(0, 0, 0, 1) }));
        clip.AddCurve(new TransformCurve("Hips/Tail", TransformProperty.LocalRotation, new[] { 0f, 1f }, new[] { new Vector4(0, 0, 0, 1), new Vector4(b.X, b.Y, b.Z, b.W) }));
        return clip;
    }

    static GameObject Rig(string name, bool skinned)
    {
        var root = new GameObject(name);
        Transform Bone(string n, Transform parent, Vector3 at)
        {
            var t = new GameObject(n).transform;
            t.SetParent(parent, false);
            t.localPosition = at;
            return t;
        }
        var hips = Bone("Hips", root.transform, new Vector3(0, 1, 0));
        var spine = Bone("Spine", hips, new Vector3(0, 0.5f, 0.1f));
        var head = Bone("Head", spine, new Vector3(0, 0.4f, 0.2f));
        var tail = Bone("Tail", hips, new Vector3(0, -0.1f, -0.4f));
        tail.localScale = new Vector3(1, 1.5f, 1);
        var bones = new[] { hips, spine, head, tail };
        if (skinned)
        {
            var body = new GameObject("body");
            body.transform.SetParent(root.transform, false);
            var r = body.AddComponent<SkinnedMeshRenderer>();
            var mesh = new Mesh { name = "rig" };
            mesh.vertices = bones.Select(b => b.position).ToArray();
            mesh.triangles = new[] { 0, 1, 2, 0, 2, 3 };
            mesh.boneWeights = Enumerable.Range(0, 4).Select(i => new BoneWeight { boneIndex0 = i, weight0 = 1 }).ToArray();
            mesh.bindposes = bones.Select(b => b.worldToLocalMatrix).ToArray();
            mesh.RecalculateBounds();
            r.sharedMesh = mesh;
            r.bones = bones;
            r.rootBone = hips;
            r.sharedMaterial = new Material(Shader.Find("Unlit/Color"));
        }
        else new GameObject("body").transform.SetParent(root.transform, false);
        root.AddComponent<Animator>().runtimeAnimatorController = Engine.Tests.Animation.Rig.Controller(Engine.Tests.Animation.Rig.Layer("Base Layer", Sway()));
        root.AddComponent<PutHead>();
        return root;
    }

    static IEnumerable<Transform> Tree(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.childCount; i++)
            foreach (var c in Tree(t.GetChild(i))) yield return c;
    }

    // every transform of the two rigs read alike, and the drawn matrices the plain rig's bones give
    static void Alike(string step, GameObject skinned, GameObject plain, string[] bones)
    {
        var a = Tree(skinned.transform).ToArray();
        var b = Tree(plain.transform).ToArray();
        Assert.Equal(b.Select(t => t.name), a.Select(t => t.name));
        for (int i = 0; i < a.Length; i++)
        {
            string at = $"{step}: {a[i].name}";
            Assert.True(b[i].localToWorldMatrix == a[i].localToWorldMatrix, at);
            Assert.True(b[i].localPosition == a[i].localPosition && b[i].localRotation == a[i].localRotation && b[i].localScale == a[i].localScale, at);
            Assert.True(b[i].position == a[i].position && b[i].rotation == a[i].rotation && b[i].lossyScale == a[i].lossyScale, at);
            Assert.True(b[i].hasChanged == a[i].hasChanged, $"{at}: changed {a[i].hasChanged}, plain {b[i].hasChanged}");
        }
        var r = skinned.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var binds = r.sharedMesh!.bindposes;
        // as this frame's camera drew them (no pose worked out here)
        var drawn = r.PoseData.matrices;
        Assert.Equal(bones.Length, drawn.Length);
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = plain.transform.Find(bones[i]);
            // a bone gone leaves its vertices at the renderer
            var want = bone is null ? r.transform.localToWorldMatrix : binds[i] * bone.localToWorldMatrix;
            Assert.True(want == drawn[i], $"{step}: bone {bones[i]} drawn {drawn[i]}, plain {want}");
        }
    }

    [Fact]
    public void Bones_kept_together_read_write_and_draw_as_the_same_rig_without_them()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        // the camera looks at the rigs: the cull poses the renderers it sees
        new GameObject("camera").AddComponent<Camera>().transform.position = new Vector3(0, 1, -10);
        var skinned = Rig("actor", true);
        var plain = Rig("actor", false);
        var steps = new (string name, Action<GameObject> change)[]
        {
            ("posed", _ => { }),
            ("posed again", _ => { }),
            ("actor moved and turned", g => g.transform.SetPositionAndRotation(new Vector3(3, 0, -2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f))),
            ("marks cleared", g => { foreach (var t in Tree(g.transform)) t.hasChanged = false; }),
            ("head put after the animator", g => g.GetComponent<PutHead>()!.Put = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f)),
            ("a bone set by code", g => g.transform.Find("Hips/Spine/Head")!.localPosition = new Vector3(0.2f, 0.3f, 0.1f)),
            ("something hung on a bone", g =>
            {
                var fx = new GameObject("fx").transform;
                fx.SetParent(g.transform.Find("Hips/Spine/Head"), false);
                fx.localPosition = new Vector3(0, 0.1f, 0.3f);
            }),
            ("marks cleared again", g => { foreach (var t in Tree(g.transform)) t.hasChanged = false; }),
            // more children outside the skeleton than it has bones: its own child list is not theirs
            ("more hung on every bone", g =>
            {
                foreach (var bone in new[] { "Hips", "Hips/Spine", "Hips/Spine/Head", "Hips/Tail" })
                    for (int i = 0; i < 3; i++) new GameObject("fx" + i).transform.SetParent(g.transform.Find(bone), false);
            }),
            ("the actor moved under it", g => g.transform.position += new Vector3(0, 0, 1)),
            ("the tail moved to the spine", g => g.transform.Find("Hips/Tail")!.SetParent(g.transform.Find("Hips/Spine"), true)),
            ("the spine taken off the hips", g => g.transform.Find("Hips/Spine")!.SetParent(g.transform, false)),
            ("the head gone", g => Object.DestroyImmediate(g.transform.Find("Spine/Head")!.gameObject)),
        };
        var bones = Bones();
        foreach (var (name, change) in steps)
        {
            change(skinned);
            change(plain);
            e.Step();
            // the bones' paths after the moves
            bones[1] = skinned.transform.Find("Hips/Spine") is null ? "Spine" : "Hips/Spine";
            bones[2] = bones[1] + "/Head";
            bones[3] = skinned.transform.Find("Hips/Tail") is null ? bones[1] + "/Tail" : "Hips/Tail";
            Alike(name, skinned, plain, bones);
            // put after the animator, it stays (and is drawn) where it was put
            if (skinned.transform.Find(bones[2]) is { } head && skinned.GetComponent<PutHead>()!.Put is { } put)
                Assert.True(MathF.Abs(Quaternion.Dot(put, head.localRotation)) > 0.99999f, $"{name}: head at {head.localRotation}");
        }
    }

    // a rig posed for three frames, its copy and a plain rig beside the copy, both not yet posed
    static (GameObject original, GameObject copy, GameObject plain) CopyOfAPosedRig(TestEngine e)
    {
        new GameObject("camera").AddComponent<Camera>().transform.position = new Vector3(0, 1, -10);
        var original = Rig("actor", true);
        e.Step(3);
        var copy = (GameObject)Object.Instantiate(original);
        var plain = Rig("actor(Clone)", false);
        copy.transform.position = plain.transform.position = new Vector3(5, 0, 0);
        return (original, copy, plain);
    }

    [Fact]
    public void A_copy_of_a_posed_rig_poses_its_own_bones()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var (original, copy, plain) = CopyOfAPosedRig(e);
        var before = original.GetComponentInChildren<SkinnedMeshRenderer>()!.PoseData.matrices.ToArray();
        // the copy's animator starts afresh, as the plain rig's does
        for (int i = 0; i < 4; i++)
        {
            e.Step();
            Alike($"copy, frame {i}", copy, plain, Bones());
        }
        Assert.False(before.SequenceEqual(copy.GetComponentInChildren<SkinnedMeshRenderer>()!.PoseData.matrices.ToArray()));
        original.transform.position = new Vector3(-5, 0, 0);
        e.Step();
        Alike("copy after the original moved", copy, plain, Bones());
    }

    [Fact]
    public void A_copy_made_ahead_takes_its_bones_and_pose_before_its_first_frame_and_draws_as_one_that_did_not()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var (original, copy, plain) = CopyOfAPosedRig(e);
        var r = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        r.PrepareBones();
        var pose = r.PoseData;
        var hips = copy.transform.Find("Hips")!;
        var skeleton = hips.m_Skeleton;
        Assert.NotNull(skeleton);
        Assert.NotSame(original.transform.Find("Hips")!.m_Skeleton, skeleton);
        for (int i = 0; i < 3; i++)
        {
            e.Step();
            Alike($"copy made ahead, frame {i}", copy, plain, Bones());
        }
        // its first frame kept what was made ahead: the same pose and skeleton, not new ones
        Assert.Same(pose, r.PoseData);
        Assert.Same(skeleton, hips.m_Skeleton);
    }
}
