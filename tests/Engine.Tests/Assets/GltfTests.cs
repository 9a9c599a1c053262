using Engine;
using Fixtures;
using Xunit;

namespace Engine.Tests.Assets;

public class GltfTests
{
    static Object[] Import(TestEngine e)
    {
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("model", w => w.AddFile("models/hero.glb", ContentKit.SkinnedGlb())))!;
        return b.LoadAssetWithSubAssets("hero");
    }

    [Fact]
    public void Node_tree_mesh_and_materials_are_read_in_the_left_handed_world()
    {
        using var e = new TestEngine();
        var objs = Import(e);
        var root = Assert.IsType<GameObject>(objs[0]);
        Assert.Equal("hero", root.name);
        var hips = root.transform.Find("Armature/Hips")!;
        // glTF's +X is this world's -X
        Assert.Equal(new Vector3(-1, 1, 0), hips.localPosition);
        Assert.Equal(new Vector3(0, 1, 0), hips.Find("Spine")!.localPosition);
        var body = root.transform.Find("Body")!;
        var mesh = body.GetComponent<SkinnedMeshRenderer>()!.sharedMesh!;
        Assert.Same(objs.OfType<Mesh>().Single(), mesh);
        Assert.Equal(new[] { new Vector3(-1, 0, 0), new Vector3(0, 2, 0), new Vector3(0, 1, 1) }, mesh.vertices);
        // winding reversed with the mirror
        Assert.Equal(new[] { 0, 2, 1 }, mesh.GetTriangles(0));
        Assert.Equal("Skin", body.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial!.name);
        Assert.Empty(e.Log.Errors);
    }

    [Fact]
    public void Skins_give_bind_poses_weights_and_bone_paths()
    {
        using var e = new TestEngine();
        var objs = Import(e);
        var mesh = objs.OfType<Mesh>().Single();
        var binds = mesh.bindposes;
        Assert.Equal(2, binds.Length);
        var root = (GameObject)objs[0];
        var hips = root.transform.Find("Armature/Hips")!;
        var spine = hips.Find("Spine")!;
        // a bind pose undoes its bone's pose at binding time
        AssertIdentity(hips.localToWorldMatrix * binds[0]);
        AssertIdentity(spine.localToWorldMatrix * binds[1]);
        var w = mesh.boneWeights;
        Assert.Equal((0, 1f), (w[0].boneIndex0, w[0].weight0));
        Assert.Equal((1, 1f), (w[1].boneIndex0, w[1].weight0));
        var avatar = objs.OfType<Avatar>().Single();
        var skin = avatar.skins.Single();
        Assert.Same(mesh, skin.mesh);
        Assert.Equal("Body", skin.nodePath);
        Assert.Equal(new[] { "Armature/Hips", "Armature/Hips/Spine" }, skin.bonePaths);
    }

    static void AssertIdentity(Matrix4x4 m)
    {
        var d = m - Matrix4x4.Identity;
        foreach (var v in new[] { d.M11, d.M12, d.M13, d.M14, d.M21, d.M22, d.M23, d.M24, d.M31, d.M32, d.M33, d.M34, d.M41, d.M42, d.M43, d.M44 })
            Assert.True(MathF.Abs(v) < 1e-4f, $"not identity: {m}");
    }

    [Fact]
    public void The_clip_keeps_its_curves_and_poses_the_bones()
    {
        using var e = new TestEngine();
        var objs = Import(e);
        var clip = objs.OfType<AnimationClip>().Single();
        Assert.Equal("Wave", clip.name);
        Assert.Equal(1f, clip.length, 4);
        var curve = clip.curves.Single();
        Assert.Equal(("Armature/Hips/Spine", TransformProperty.LocalRotation), (curve.path, curve.property));
        Assert.Equal(new[] { 0f, 1f }, curve.times);
        var copy = (GameObject)Object.Instantiate(objs[0]);
        clip.SampleAnimation(copy, 1f);
        var spine = copy.transform.Find("Armature/Hips/Spine")!;
        // 90° about glTF's +Z is -90° about Z here (mirrored X)
        var up = Vector3.Transform(Vector3.UnitY, spine.localRotation);
        Assert.Equal(1f, up.X, 3);
        Assert.Equal(0f, up.Y, 3);
    }

    [Fact]
    public void A_broken_model_is_a_clear_error()
    {
        using var e = new TestEngine();
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("badmodel", w => w.AddFile("models/broken.glb", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })))!;
        Assert.Null(b.LoadAsset<GameObject>("broken"));
        Assert.Contains(e.Log.Errors, m => m.Contains("models/broken.glb") && m.Contains("not a readable glTF model"));
    }

    static byte[] ChainGlb(int depth, int flat = 0)
    {
        var model = SharpGLTF.Schema2.ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var node = scene.CreateNode("n0");
        for (var i = 1; i < depth; i++) node = node.CreateNode("n" + i);
        for (var i = 0; i < flat; i++) scene.CreateNode("f" + i);
        byte[] glb = Array.Empty<byte>();
        // the writer walks the tree itself: give it room
        var writer = new Thread(() => glb = model.WriteGLB().ToArray(), 64 << 20);
        writer.Start();
        writer.Join();
        return glb;
    }

    [Fact]
    public void A_chain_of_nodes_as_deep_as_allowed_is_built_without_running_out_of_stack()
    {
        using var e = new TestEngine();
        const int Depth = GltfNodeLimits.MaxDepth;
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("chain", w => w.AddFile("models/chain.glb", ChainGlb(Depth))))!;
        // built on a small thread: a walk that recursed once per level would not fit
        GameObject? root = null;
        var import = new Thread(() => root = b.LoadAsset<GameObject>("chain"), 128 << 10);
        import.Start();
        import.Join();
        Assert.NotNull(root);
        var t = root!.transform;
        var depth = 0;
        while (t.childCount > 0)
        {
            t = t.GetChild(0);
            depth++;
        }
        Assert.Equal((Depth, "n" + (Depth - 1)), (depth, t.name));
    }

    /// <summary>The glTF library's checks grow with nodes times depth (8,000 chained nodes held it for seconds):
    /// trees past the limits are refused before it reads them, naming the file.</summary>
    [Theory]
    [InlineData("too deep", GltfNodeLimits.MaxDepth + 1, 0, "nested 257 deep, deeper than the 256")]
    [InlineData("too many", 1, GltfNodeLimits.MaxNodes, "16385 nodes")]
    public void A_node_tree_past_the_limits_is_a_clear_error(string name, int depth, int flat, string text)
    {
        using var e = new TestEngine();
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("big", w => w.AddFile("models/big.glb", ChainGlb(depth, flat))))!;
        Assert.Null(b.LoadAsset<GameObject>("big"));
        Assert.True(e.Log.Errors.Any(m => m.Contains("models/big.glb") && m.Contains(text)), name + ": " + string.Join(" | ", e.Log.Errors));
    }

    // a model with one node and a clip of three keys at 0, 1 and 2 s, for the damage cases below
    static byte[] KeyedGlb()
    {
        var model = SharpGLTF.Schema2.ModelRoot.CreateModel();
        var node = model.UseScene("Scene").CreateNode("n1");
        model.CreateAnimation("Move").CreateTranslationChannel(node, new Dictionary<float, Vector3>
        {
            [0f] = new Vector3(5, 5, 5),
            [1f] = new Vector3(6, 6, 6),
            [2f] = new Vector3(7, 7, 7),
        });
        return model.WriteGLB().ToArray();
    }

    static void Patch(byte[] data, ReadOnlySpan<byte> from, ReadOnlySpan<byte> to)
    {
        int at = data.AsSpan().IndexOf(from);
        Assert.True(at >= 0);
        to.CopyTo(data.AsSpan(at));
    }

    public static TheoryData<string, string> Damage => new()
    {
        // a node name with a byte no UTF-8 text holds
        { "name not UTF-8", "not UTF-8" },
        // a number kind glTF does not define (the library has no reader for it)
        { "unknown component type", "an accessor without a component type" },
        // the key times 0, 2, 1
        { "key times going back", "key times that go back" },
    };

    /// <summary>Damage the glTF library would fail on with errors of other types is refused by the reader, naming
    /// the file.</summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_model_is_a_clear_error(string damage, string text)
    {
        using var e = new TestEngine();
        var glb = KeyedGlb();
        switch (damage)
        {
            case "name not UTF-8":
                glb[glb.AsSpan().IndexOf("\"n1\""u8) + 1] = 0xFF;
                break;
            case "unknown component type":
                Patch(glb, "5126"u8, "5127"u8);
                break;
            default:
                Patch(glb, [0, 0, 0x80, 0x3F, 0, 0, 0, 0x40], [0, 0, 0, 0x40, 0, 0, 0x80, 0x3F]);
                break;
        }
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("bad", w => w.AddFile("models/bad.glb", glb)))!;
        Assert.Null(b.LoadAsset<GameObject>("bad"));
        Assert.True(e.Log.Errors.Any(m => m.Contains("models/bad.glb") && m.Contains(text)), damage + ": " + string.Join(" | ", e.Log.Errors));
    }

    [Fact]
    public void Cubic_clips_keep_their_tangents()
    {
        using var e = new TestEngine();
        var model = SharpGLTF.Schema2.ModelRoot.CreateModel();
        var node = model.UseScene("Scene").CreateNode("Bob");
        var anim = model.CreateAnimation("Bounce");
        // from 0 to 1 along glTF's +Y, leaving and arriving at 3 m/s: a cubic, not a line
        anim.CreateTranslationChannel(node, new Dictionary<float, (Vector3, Vector3, Vector3)>
        {
            [0f] = (Vector3.Zero, Vector3.Zero, new Vector3(0, 3, 0)),
            [1f] = (new Vector3(0, 3, 0), new Vector3(0, 1, 0), Vector3.Zero),
        });
        var b = AssetBundle.LoadFromMemory(ContentKit.Package("cubic", w => w.AddFile("models/bob.glb", model.WriteGLB().ToArray())))!;
        var clip = b.LoadAssetWithSubAssets("bob").OfType<AnimationClip>().Single();
        var y = clip.curves.Single().components[1];
        // the Hermite basis with the file's slopes: symmetric at the middle, ahead of the straight line early on
        Assert.Equal(0.5f, y.Evaluate(0.5f), 4);
        float s = 0.25f, h00 = 2 * s * s * s - 3 * s * s + 1, h10 = s * s * s - 2 * s * s + s, h01 = -2 * s * s * s + 3 * s * s, h11 = s * s * s - s * s;
        Assert.Equal(h00 * 0 + h10 * 3 + h01 * 1 + h11 * 3, y.Evaluate(0.25f), 4);
        Assert.NotEqual(0.25f, y.Evaluate(0.25f), 2);
    }
}
