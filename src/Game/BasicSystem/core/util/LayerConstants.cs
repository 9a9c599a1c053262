using Engine;

/// <summary>
/// Ray and shape cast masks of the collision layers, looked up by name once, when the class is first used. Masks are
/// combined with bitwise OR: adding two masks that share a bit would carry into another layer.
/// </summary>
public static class LAYER_VAL
{
    public static int Default { get; private set; }
    public static int WalkMesh_land { get; private set; }
    public static int Collider_SkillHit { get; private set; }
    public static int MONSTER { get; private set; }
    public static int Collider_SE { get; private set; }
    public static int PLAYER { get; private set; }
    public static int HERO { get; private set; }
    public static int NPC { get; private set; }
    public static int UI { get; private set; }
    public static int SceneLagerObj { get; private set; }

    static LAYER_VAL() => Refresh();

    /// <summary>Looks the layers up again (after the content named its layers).</summary>
    internal static void Refresh()
    {
        Default = LayerNames.Mask("Default");
        WalkMesh_land = LayerNames.Mask("WalkMesh_land");
        Collider_SkillHit = LayerNames.Mask("Collider_SkillHit");
        MONSTER = LayerNames.Mask("Monster");
        Collider_SE = LayerNames.Mask("Collider_SE");
        PLAYER = LayerNames.Mask("OtherPlayer");
        HERO = LayerNames.Mask("Hero");
        NPC = LayerNames.Mask("Npc");
        UI = LayerNames.Mask("UI");
        SceneLagerObj = LayerNames.Mask("SceneLagerObj");
    }
}

/// <summary>Layer numbers (not masks) of the built-in layers; -1 for a layer the content does not name.</summary>
public static class ObjectLayer
{
    public static int Default { get; private set; }
    public static int IgnoreRayCast { get; private set; }
    public static int UI { get; private set; }
    public static int Water { get; private set; }

    static ObjectLayer() => Refresh();

    /// <summary>Looks the layers up again (after the content named its layers).</summary>
    internal static void Refresh()
    {
        Default = LayerMask.NameToLayer("Default");
        IgnoreRayCast = LayerMask.NameToLayer("Ignore Raycast");
        UI = LayerMask.NameToLayer("UI");
        Water = LayerMask.NameToLayer("Water");
    }
}

/// <summary>Masks of <see cref="ObjectLayer"/>'s layers.</summary>
public static class ObjectLayerMask
{
    public static int Default { get; private set; }
    public static int UI { get; private set; }
    public static int Water { get; private set; }

    static ObjectLayerMask() => Refresh();

    /// <summary>Looks the layers up again (after the content named its layers).</summary>
    internal static void Refresh()
    {
        Default = LayerNames.MaskOf(ObjectLayer.Default, "Default");
        UI = LayerNames.MaskOf(ObjectLayer.UI, "UI");
        Water = LayerNames.MaskOf(ObjectLayer.Water, "Water");
    }
}

internal static class LayerNames
{
    public static int Mask(string name) => MaskOf(LayerMask.NameToLayer(name), name);

    /// <summary>
    /// 1 shifted by the layer number. An unknown layer (-1) gives 0 rather than bit 31, so that a cast against it hits
    /// nothing instead of whatever sits on layer 31.
    /// </summary>
    public static int MaskOf(int layer, string name)
    {
        if (layer < 0 || layer > 31)
        {
            ReleaseLogger.LogError("LAYER_VAL", 1, "Admin", "Unknown layer {0}: its mask is 0", name);
            return 0;
        }
        return 1 << layer;
    }
}
