/*
 * Verifies how PlanarShadow appends a shadow material to each renderer of a model and takes it
 * away again. The constructor registers both shadow shaders and builds an inactive model with two
 * parts; Add attaches the component and then activates the model, which starts it. Names turns a
 * renderer's material array into one string, so order, duplicates and leftovers all show in a
 * single comparison.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.lighting;

public sealed class PlanarShadowTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the engine exists before the materials and the
    /// model are created.
    /// </summary>
    readonly TestEngine _e = new();
    readonly Material _own1 = new(Shader.Find("Standard")) { name = "own1" };
    readonly Material _own2 = new(Shader.Find("Standard")) { name = "own2" };
    readonly GameObject _model = new("model");
    readonly MeshRenderer _a, _b;

    public PlanarShadowTests()
    {
        Shader.Register(PlanarShadow.GoodPath, 2450, ShaderDrawMode.Transparent, GameShaderPrograms.PlanarShadow);
        Shader.Register(PlanarShadow.LowPath, 2010, ShaderDrawMode.Unlit, GameShaderPrograms.PlanarShadowLow);
        _a = Part("a", _own1);
        _b = Part("b", _own1, _own2);
        // This part stays inactive, so the tests also prove that the component reaches renderers
        // on inactive children.
        _b.gameObject.SetActive(false);
        _model.SetActive(false);
        // The height 1.5 is what _PlanarHeight is expected to hold until SetPlanarHeight replaces
        // it.
        _model.transform.position = new Vector3(0, 1.5f, 0);
    }

    MeshRenderer Part(string name, params Material[] mats)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube);
        go.name = name;
        go.transform.SetParent(_model.transform, false);
        var r = go.GetComponent<MeshRenderer>()!;
        r.sharedMaterials = mats;
        return r;
    }

    public void Dispose() => _e.Dispose();

    static string Names(Renderer r) => string.Join(",", r.sharedMaterials.Select(m => m?.name));

    PlanarShadow Add()
    {
        var p = _model.AddComponent<PlanarShadow>();
        _model.SetActive(true);
        return p;
    }

    [Fact]
    public void Switching_on_twice_appends_one_shadow_and_switching_off_restores_the_arrays()
    {
        var sunRoot = new GameObject("Scene");
        var light = new GameObject("light");
        light.transform.SetParent(sunRoot.transform, false);
        var sun = new GameObject("sun light");
        sun.transform.SetParent(light.transform, false);
        // A quarter turn about x makes the sun's direction vertical, so the comparison of Y below
        // is not merely zero with zero.
        sun.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var p = Add();
        p.enabled = false;
        p.enabled = true;
        Assert.Equal(("own1,Shadow/Shadow", "own1,own2,Shadow/Shadow"), (Names(_a), Names(_b)));
        var dir = p.shadowGood!.GetVector("_WorldSpaceLightDir");
        Assert.Equal(sun.transform.forward.Y, dir.Y, 4);
        var block = new MaterialPropertyBlock();
        _b.GetPropertyBlock(block);
        Assert.Equal(1.5f, block.GetFloat("_PlanarHeight"));
        // Sends OnEnable to a component that is already on, without a disable between. The arrays
        // must not gain a second shadow.
        p.SendMessage("OnEnable");
        Assert.Equal("own1,own2,Shadow/Shadow", Names(_b));

        // Passing true keeps the good shadow; passing false swaps it for the low one in place, so
        // each array keeps its length.
        p.ChangeQuality(true);
        Assert.Equal("own1,Shadow/Shadow", Names(_a));
        p.ChangeQuality(false);
        Assert.Equal(("own1,Shadow/ShadowLow", "own1,own2,Shadow/ShadowLow"), (Names(_a), Names(_b)));
        p.SetPlanarHeight(0.25f);
        _a.GetPropertyBlock(block);
        Assert.Equal(0.25f, block.GetFloat("_PlanarHeight"));

        p.enabled = false;
        Assert.Equal(("own1", "own1,own2"), (Names(_a), Names(_b)));
    }

    /// <summary>
    /// A missing sun costs only a log message: the good shadow is still appended and becomes the
    /// current one.
    /// </summary>
    [Fact]
    public void Without_a_sun_it_warns_and_still_appends_the_shadow()
    {
        var p = Add();
        Assert.True(_e.Log.Contains("can't find sun light to cast shadow!!"));
        Assert.Equal("own1,Shadow/Shadow", Names(_a));
        Assert.Same(p.shadowGood, p.CurrentShadow);
    }
}
