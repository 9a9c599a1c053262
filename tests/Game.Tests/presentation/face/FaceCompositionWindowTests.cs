/*
 * Composes one makeup layer onto a plain grey face through the graphics backend, reads the picture
 * back and compares it pixel by pixel with the result of MixOnCpu. The constructor swaps in a fake
 * asset loader and clears the shared texture control and pool; Dispose undoes this, so other tests
 * find the static state as they expect it.
 */
using Engine;
using Fixtures;
using Xunit;
using static FaceSystem;

namespace Game.Tests.presentation.face;

/// <summary>The face composed by the graphics processor, read back and held against the same mix on the processor.</summary>
public sealed class FaceCompositionWindowTests : IDisposable
{
    readonly TestEngine _e;
    readonly FakeFaceLoader _loader = new();
    /// <summary>
    /// Remembered before the constructor body replaces the loader, so that Dispose can put it back.
    /// </summary>
    readonly IFaceAssetLoader _old = FaceAssets.Loader;

    public FaceCompositionWindowTests()
    {
        // A display must exist before the engine opens its window; a non-null answer is the reason
        // there is none.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        _e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        FaceAssets.Loader = _loader;
        FaceTextureControl.ResetInstance();
        FaceTexturePool.GetInstance().ClearPool();
    }

    public void Dispose()
    {
        FaceTexturePool.GetInstance().ClearPool();
        FaceTextureControl.ResetInstance();
        FaceSystem.CurFaceQuality = QUALITY_IMAGE.Medium;
        FaceSystem.Instance.makeupoffsetX = 0;
        FaceAssets.Loader = _old;
        // Comes last, so the pooled textures are cleared while the engine still runs.
        _e.Dispose();
    }

    [Fact]
    public void TheLayerSitsAtItsPixelPlaceAndMixesAsOnTheProcessor()
    {
        const int W = 64;
        var face = new Color[W * W];
        Array.Fill(face, new Color(0.8f, 0.8f, 0.8f, 1f));
        var baseTex = new Texture2D(W, W) { filterMode = FilterMode.Point };
        baseTex.SetPixels(face);
        baseTex.Apply();
        var layerPx = new Color[16 * 8];
        // The left half is opaque and the right half has alpha 0.5, so both strengths of mixing
        // are compared.
        for (int i = 0; i < layerPx.Length; i++) layerPx[i] = new Color(1f, 0.5f, 0.25f, i % 16 < 8 ? 1f : 0.5f);
        _loader.Assets["L"] = MakeLayer(layerPx);
        var ctl = FaceTextureControl.GetInstance();
        ctl.TexIdDic[3] = new FaceTextureControl.BakeOrgan { path = "L", offset_x = 20, offset_y = 10, width = 16, height = 8 };
        FaceSystem.Instance.makeupoffsetX = 4;
        FaceSystem.CurFaceQuality = QUALITY_IMAGE.Low; // OTHER at Low: 64
        var entry = new TextureParm { id = 3, Saturation = 0.5f, alpha = 0.8f, changeColor = new Color(1f, 1f, 0.5f, 1f), facetype = 1, curMeshPath = "", meshPath = "" };
        var rt = ctl.GetTexByGpu(baseTex, new[] { entry }, QUALITY_GRADING.OTHER)!;
        Assert.Equal(W, rt.width);

        // ReadPixels copies from the active render texture, so it must be set first.
        RenderTexture.active = rt;
        var read = new Texture2D(W, W);
        read.ReadPixels(new Rect(0, 0, W, W), 0, 0);
        RenderTexture.active = null;
        var gpu = read.GetPixels();
        // Changes face in place, which from here on holds the expected picture. The x of 24 is the
        // organ's 20 plus the offset of 4.
        FaceTextureControl.MixOnCpu(face, W, W, layerPx, 16, 8, 24, 10, entry);
        for (int y = 0; y < W; y++)
            for (int x = 0; x < W; x++)
            {
                Color a = gpu[y * W + x], b = face[y * W + x];
                Assert.True(Math.Abs(a.r - b.r) < 0.02f && Math.Abs(a.g - b.g) < 0.02f && Math.Abs(a.b - b.b) < 0.02f, $"({x}, {y}): {a} against {b}");
            }
        // the layer covers pixels 24 to 39 across and 10 to 17 up
        Assert.NotEqual(face[0], face[10 * W + 24]);
        // Column 40 is the first one past the layer (24 + 16) and must keep the base colour.
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f, 1f), face[10 * W + 40]);
    }

    static Texture2D MakeLayer(Color[] px)
    {
        var t = new Texture2D(16, 8) { filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        t.SetPixels(px);
        t.Apply();
        return t;
    }
}
