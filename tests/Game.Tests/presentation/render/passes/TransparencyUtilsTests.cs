using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.render.passes;

/// <summary>Fading models through "_Alpha" and the occlusion shader swap, from C# and from a script.</summary>
public sealed class TransparencyUtilsTests : IDisposable
{
    readonly TestEngine _e = new(1f / 30f);

    public TransparencyUtilsTests()
    {
        GameKit.ResetCore();
        RenderAPI.transObjDic.Clear();
        Shader.Register(RenderAPI.OcclusionShader, 3000, ShaderDrawMode.Transparent, GameShaderPrograms.OcclusionHandling);
        Shader.Register(RenderAPI.OcclusionShaderZWrite, 3000, ShaderDrawMode.Transparent, GameShaderPrograms.OcclusionHandling).SetTag("ZWrite", "On");
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        RenderAPI.transObjDic.Clear();
        GameKit.ResetCore();
        _e.Dispose();
    }

    static Material Mat(string name, bool alpha = true)
    {
        var m = new Material(Shader.Find("Standard")) { name = name };
        if (alpha) m.SetFloat("_Alpha", 1f);
        return m;
    }

    static MeshRenderer Part(GameObject parent, params Material[] mats)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.transform.SetParent(parent.transform, false);
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterials = mats;
        return r;
    }

    [Fact]
    public void A_player_fades_through_private_copies_and_an_instance_material_changes_in_place()
    {
        var player = new GameObject("player");
        var shared = Mat("body");
        var own = Mat("hair (Instance)");
        var plain = Mat("eyes", alpha: false);
        var r = Part(player, shared, own, plain);
        var other = Part(new GameObject("other"), shared);
        var hidden = Part(player, Mat("cape"));
        hidden.gameObject.SetActive(false);

        RenderUtilTool.SetPlayerTransparent(player, 0.3f);
        var mats = r.sharedMaterials;
        Assert.NotSame(shared, mats[0]);
        Assert.Equal((0.3f, 5, 10), (mats[0]!.GetFloat("_Alpha"), mats[0]!.GetInt("_SrcBlend"), mats[0]!.GetInt("_DstBlend")));
        Assert.Equal(0.3f, own.GetFloat("_Alpha"));
        Assert.False(plain.HasProperty("_SrcBlend"));
        Assert.Equal(1f, shared.GetFloat("_Alpha"));
        Assert.Same(shared, other.sharedMaterial);
        Assert.Equal(0.3f, hidden.sharedMaterial!.GetFloat("_Alpha"));

        RenderUtilTool.ResumePlayerTransparent(player);
        mats = r.sharedMaterials;
        Assert.Equal((1f, 1, 0), (mats[0]!.GetFloat("_Alpha"), mats[0]!.GetInt("_SrcBlend"), mats[0]!.GetInt("_DstBlend")));
    }

    [Fact]
    public void Set_twice_records_the_first_shaders_effects_and_particles_keep_theirs()
    {
        LayerMask.SetLayerName(12, "Player_Effect");
        try
        {
            var obj = new GameObject("wall");
            var body = Part(obj, Mat("a"), Mat("b"));
            var unlit = new Material(Shader.Find("Unlit/Color")) { name = "c" };
            body.sharedMaterials = [body.sharedMaterial!, unlit];
            var fx = Part(obj, Mat("fx"));
            fx.gameObject.layer = 12;
            var sparks = new GameObject("sparks");
            sparks.transform.SetParent(obj.transform, false);
            sparks.AddComponent<ParticleSystem>();
            var sparkR = sparks.GetComponent<ParticleSystemRenderer>() ?? sparks.AddComponent<ParticleSystemRenderer>();
            sparkR.sharedMaterial = Mat("spark");

            RenderAPI.SetObjectTransparent(obj, 0.4f, false);
            RenderAPI.SetObjectTransparent(obj, 0.2f, true);
            var names = body.sharedMaterials.Select(m => m!.shader.name).ToArray();
            Assert.Equal(new[] { RenderAPI.OcclusionShaderZWrite, RenderAPI.OcclusionShaderZWrite }, names);
            Assert.Equal(0.2f, body.sharedMaterials[1]!.GetFloat("_Alpha"));
            Assert.Equal(new[] { "Standard", "Unlit/Color" }, RenderAPI.transObjDic[body]);
            Assert.Equal("Standard", fx.sharedMaterial!.shader.name);
            Assert.Equal("Standard", sparkR.sharedMaterial!.shader.name);

            RenderAPI.ResumeObjectTransparent(obj);
            Assert.Equal(new[] { "Standard", "Unlit/Color" }, body.sharedMaterials.Select(m => m!.shader.name));
            Assert.True(RenderAPI.transObjDic.ContainsKey(body));

            // a slot added after the record keeps its shader; a destroyed renderer is forgotten
            var extra = new Material(Shader.Find(RenderAPI.OcclusionShader)) { name = "late" };
            body.sharedMaterials = [.. body.sharedMaterials, extra];
            RenderAPI.ResumeObjectTransparent(obj);
            Assert.Equal(RenderAPI.OcclusionShader, body.sharedMaterials[2]!.shader.name);
            Engine.Object.DestroyImmediate(body.gameObject);
            RenderAPI.ResumeObjectTransparent(obj);
            Assert.Empty(RenderAPI.transObjDic);
        }
        finally
        {
            LayerMask.SetLayerName(12, "");
        }
    }

    [Fact]
    public void Scripts_reach_the_transparency_calls()
    {
        var obj = new GameObject("wall");
        var r = Part(obj, Mat("a"));
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        lua.State["obj"] = obj;
        lua.State.DoString("RenderUtilTool.SetPlayerTransparent(obj, 0.5) RenderAPI.SetObjectTransparent(obj, 0.25, false)");
        Assert.Equal(RenderAPI.OcclusionShader, r.sharedMaterial!.shader.name);
        Assert.Equal(0.25f, r.sharedMaterial.GetFloat("_Alpha"));
        lua.State.DoString("RenderAPI.ResumeObjectTransparent(obj) RenderUtilTool.ResumePlayerTransparent(obj)");
        Assert.Equal(("Standard", 1f), (r.sharedMaterial!.shader.name, r.sharedMaterial.GetFloat("_Alpha")));
    }
}
