using Engine;

/// <summary>
/// The game's named layers beyond the engine's built-in ones. The program names them once at start-up, before any
/// layer is looked up by name (hero lights and shadows, casts, effect filters and cameras rely on them).
/// </summary>
public static class GameLayers
{
    public static readonly (int layer, string name)[] Table =
    [
        (8, "Hero"),
        (9, "OtherPlayer"),
        (10, "WalkMesh_land"),
        (11, "Monster"),
        (12, "Npc"),
        (13, "Player_Effect"),
        (14, "Collider_SkillHit"),
        (15, "Collider_SE"),
        (16, "SceneLagerObj"),
        (17, "OHLayer"),
        (18, "FarScene"),
        (19, "AtmosphereWall"),
        (20, "Pet"),
        (23, "Collider_Trigger"),
    ];

    /// <summary>Names the layers and looks the cached masks up again.</summary>
    public static void Apply()
    {
        foreach (var (layer, name) in Table) LayerMask.SetLayerName(layer, name);
        LAYER_VAL.Refresh();
        ObjectLayer.Refresh();
        ObjectLayerMask.Refresh();
    }
}
