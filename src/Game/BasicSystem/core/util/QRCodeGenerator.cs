using Engine;
using EngineObject = Engine.Object;

/// <summary>Makes QR code textures for the scripts (share and invite codes).</summary>
public sealed class QRCodeGenerator
{
    public const int MinVersion = 5, MaxVersion = 40, MaskPattern = 2;

    public static QRCodeGenerator? instance;

    /// <summary>The last texture made; <see cref="ClearTexture"/> destroys it.</summary>
    public static Texture2D? texture;

    public static QRCodeGenerator Instance => instance ??= new QRCodeGenerator();

    /// <summary>
    /// A square texture of one pixel per module, no quiet zone, black on white. Module row 0 (the top of the
    /// symbol) is the texture's top row, so the code reads the right way round where the texture is shown.
    /// Throws when the text does not fit.
    /// </summary>
    public Texture2D GeneratorTexture2D(string content)
    {
        var dark = QrEncoder.Encode(content, MinVersion, MaxVersion, MaskPattern);
        int size = dark.GetLength(0);
        var px = new Color32[size * size];
        var black = new Color32(0, 0, 0, 255);
        var white = new Color32(255, 255, 255, 255);
        // texture rows run from the bottom up
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                px[(size - 1 - y) * size + x] = dark[y, x] ? black : white;

        var tex = new Texture2D(size, size, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point, name = "QRCode" };
        tex.SetPixels32(px);
        tex.Apply();
        texture = tex;
        return tex;
    }

    public void ClearTexture()
    {
        if (texture is null) return;
        EngineObject.DestroyImmediate(texture);
        texture = null;
    }
}
