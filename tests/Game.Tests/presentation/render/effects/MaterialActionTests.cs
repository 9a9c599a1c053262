/*
 * Checks that the material setters report whether they wrote a value, and that buff parameters
 * start from fixed defaults.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.effects;

public sealed class MaterialActionTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose() => _e.Dispose();

    [Fact]
    public void The_setters_write_a_value_only_when_it_changes()
    {
        var m = new Material(Shader.Find("Unlit/Color")!);
        var tex = new Texture2D(2, 2);
        var f = new MaterialFloatAction(m, "_Alpha");
        var i = new MaterialIntAction(m, "_EffectType");
        var c = new MaterialColorAction(m, "_BoundedColor");
        var t = new MaterialTextureAction(m, "_EffectTex");
        // Tuple items are evaluated left to right, so the first Set writes and the second meets an
        // equal value.
        Assert.Equal((true, false), (f.Set(0.5f), f.Set(0.5f)));
        Assert.Equal((true, false), (i.Set(2), i.Set(2)));
        Assert.Equal((true, false), (c.Set(Color.red), c.Set(Color.red)));
        // Textures compare by identity: another 2x2 texture counts as a change.
        Assert.Equal((true, false, true), (t.Set(tex), t.Set(tex), t.Set(new Texture2D(2, 2))));
        Assert.Equal(0.5f, m.GetFloat("_Alpha"));
        // Without a material, Set returns false and doesn't throw.
        Assert.False(new MaterialFloatAction(null, "_Alpha").Set(1f));
    }

    [Fact]
    public void The_buff_parameters_start_from_their_defaults()
    {
        var p = new CharacterBuffController.BufferParams(BuffType.YinShen);
        Assert.Equal((BuffType.YinShen, 0.6f, 1.3f, 1f, 0f, 1f), (p.buffType, p.effectFactor, p.effectTexScale, p.fresnelPower, p.blendFactor, p.fresnelFactor));
        // The stored id must equal the one the engine gives for the property name, or values would
        // go to another property.
        Assert.Equal(Shader.PropertyToID("_FresnelFactor"), CharacterBuffController.BuffShaderId.fresnelFactor);
    }
}
