namespace Engine;

/// <summary>The 32 named layers. Names beyond the built-in ones come from the content's layer table.</summary>
public struct LayerMask
{
    static readonly string[] s_names = new string[32];

    static LayerMask() => ResetNames();

    internal static void ResetNames()
    {
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    int _mask;

    public int value
    {
        get => _mask;
        set => _mask = value;
    }

    public static implicit operator int(LayerMask m) => m._mask;
    public static implicit operator LayerMask(int v) => new() { _mask = v };

    /// <summary>Names a layer (from the content's layer table). Built-in layers keep their names.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        s_names[layer] = name ?? "";
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => (uint)layer > 31 ? "" : s_names[layer];

    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }
}
