/*
 * Checks the layer numbers and bit masks that the constants expose, and how LayerNames.Mask turns
 * a name into a bit. Built-in layers are read without a test engine; the lookups by name start one
 * to inspect its log.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

public sealed class LayerConstantsTests
{
    [Fact]
    public void Built_in_layers_give_their_numbers_and_masks()
    {
        Assert.Equal(0, ObjectLayer.Default);
        Assert.Equal(2, ObjectLayer.IgnoreRayCast);
        Assert.Equal(5, ObjectLayer.UI);
        Assert.Equal(4, ObjectLayer.Water);
        Assert.Equal(1, ObjectLayerMask.Default);
        Assert.Equal(1 << 5, ObjectLayerMask.UI);
        Assert.Equal(1 << 4, ObjectLayerMask.Water);
        Assert.Equal(1, LAYER_VAL.Default);
        Assert.Equal(1 << 5, LAYER_VAL.UI);
    }

    [Fact]
    public void An_unknown_layer_gives_no_mask_and_says_so()
    {
        using var e = new TestEngine();
        Assert.Equal(0, LayerNames.Mask("No Such Layer"));
        Assert.True(e.Log.Contains("No Such Layer"));
    }

    [Fact]
    public void A_named_layer_gives_its_bit()
    {
        using var e = new TestEngine();
        LayerMask.SetLayerName(31, "Layer31");
        try
        {
            // Layer 31 is the sign bit, so 1 << 31 is int.MinValue: a valid mask may be negative,
            // and only 0 means no layer.
            Assert.Equal(int.MinValue, LayerNames.Mask("Layer31"));
            Assert.Empty(e.Log.Errors);
        }
        finally
        {
            // The name is cleared even when an assertion fails, so that it does not linger for
            // later tests.
            LayerMask.SetLayerName(31, "");
        }
    }
}
