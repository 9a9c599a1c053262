using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.presentation.render.passes;

/// <summary>Pixel probes under Xvfb, 320x240 at 60 pixels per unit: thin red bars every half unit over a blue scene,
/// and a tagged heat-distortion quad (2 by 2 units, 120 pixels) in front of the centre.</summary>
public sealed class HeatDistortionWindowTests : IDisposable
{
    const int W = 320, H = 240;
    readonly RenderKit _kit;
    readonly GameObject _heat;

    public HeatDistortionWindowTests()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        _kit = new RenderKit(W, H, new RaylibBackend());
        var main = RenderKit.Camera("main", new Color(0f, 0f, 1f, 1f), main: true);
        main.gameObject.AddComponent<PostProcessLayer>();
        for (float x = -2.5f; x <= 2.5f; x += 0.5f) RenderKit.Quad(new Vector3(x, 0, 0), new Vector3(0.15f, 4f, 1f), new Color(1f, 0f, 0f, 1f));
        _heat = GameObject.CreatePrimitive(PrimitiveType.Quad);
        _heat.transform.position = new Vector3(0, 0, -1f);
        _heat.transform.localScale = new Vector3(2f, 2f, 1f);
        var m = new Material(Shader.Register("Test/R7_HeatDistortion", 3000, ShaderDrawMode.Transparent, GameShaderPrograms.ScreenEffect)) { color = Color.white };
        m.EnableKeyword("SCREEN_HEATDISTORTION");
        m.SetInt("_ScreenEffectType", 0);
        m.SetFloat("_ScreenEffectPower", 1f);
        _heat.GetComponent<MeshRenderer>()!.sharedMaterial = m;
        _heat.tag = ScreenEffectRenderPassFeature.ScreenEffectTag;
    }

    public void Dispose() => _kit.Dispose();

    Texture2D Shot()
    {
        _kit.E.Step();
        var shot = WindowShot.Take(_kit.E);
        return shot!;
    }

    /// <summary>How many pixels of a box (from the top left) differ clearly between two pictures.</summary>
    static int Differing(Texture2D a, Texture2D b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                Color32 p = a.GetPixel(x, a.height - 1 - y);
                Color32 q = b.GetPixel(x, b.height - 1 - y);
                if (Math.Abs(p.r - q.r) + Math.Abs(p.b - q.b) > 120) n++;
            }
        return n;
    }

    [Fact]
    public void A_heat_distortion_object_bends_the_bars_behind_it_and_leaves_the_rest_and_itself_unseen()
    {
        _heat.SetActive(false);
        var plain = Shot();
        _heat.SetActive(true);
        var bent = Shot();
        // the disc's middle (40 pixels round the centre) is bent; the corners, far from it, are not
        int inside = Differing(plain, bent, 140, 100, 180, 140);
        Assert.True(inside > 150, $"only {inside} of 1600 pixels behind the object moved");
        Assert.Equal(0, Differing(plain, bent, 0, 0, 60, 60) + Differing(plain, bent, 260, 180, 320, 240));
        // the object itself draws nothing over the scene: no green anywhere
        Color32 c = bent.GetPixel(160, H / 2);
        Assert.True(c.g < 40, $"{c.r},{c.g},{c.b}");
        Assert.False(_heat.GetComponent<MeshRenderer>()!.enabled);
    }
}
