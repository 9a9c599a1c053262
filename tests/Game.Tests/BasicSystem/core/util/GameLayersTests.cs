/*
 * Checks that GameLayers.Apply registers the layer names with the engine, after which LAYER_VAL
 * and LayerMask give matching bits.
 */
using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.util;

/// <summary>The game's layer names, as the program sets them at start-up.</summary>
public sealed class GameLayersTests : IDisposable
{
    readonly TestEngine _e = new();

    public void Dispose()
    {
        // Blank names go in before the two refreshes, so the layer constants are not refreshed
        // while the game's names still stand.
        foreach (var (layer, _) in GameLayers.Table) LayerMask.SetLayerName(layer, "");
        LAYER_VAL.Refresh();
        ObjectLayer.Refresh();
        _e.Dispose();
    }

    [Fact]
    public void Naming_the_layers_makes_the_hero_layer_and_its_masks_known()
    {
        GameLayers.Apply();
        Assert.Equal(8, LayerMask.NameToLayer("Hero"));
        Assert.Equal(1 << 8, LAYER_VAL.HERO);
        Assert.Equal(1 << 13, LayerMask.GetMask("Player_Effect"));
        Assert.Equal(5, LayerMask.NameToLayer("UI"));
    }
}
