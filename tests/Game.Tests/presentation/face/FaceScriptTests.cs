using Engine;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.face;

public class FaceScriptTests
{
    [Fact]
    public void ScriptsSetTheFaceSettingsAndPickAHueOnThePalette()
    {
        using var kit = new FaceKit();
        var go = new GameObject("palette");
        go.SetActive(false);
        var ring = go.AddComponent<UITexture>();
        ring.height = 301;
        var p = go.AddComponent<KneadFacePaletteUI>();
        p.ringTexture = ring;
        var source = new Texture2D(301, 301) { wrapMode = TextureWrapMode.Clamp };
        var px = new Color[301 * 301];
        Array.Fill(px, Color.blue);
        source.SetPixels(px);
        source.Apply();
        p.colorBoardSource = source;
        go.SetActive(true);
        var lua = MemoryLuaClient.Start(("Main", "function Main() end"));
        try
        {
            var r = lua.State.DoString("""
                local fs = FaceSystem.Instance
                fs.makeupoffsetX = 10
                local side = FaceSystem.ImageClassificationSide(4)
                KneadFacePaletteUI.Instance:OnRefreshColorBoardToLua(10, 20)
                FaceTexturePool.GetInstance():ClearPool()
                return side, KneadFacePaletteUI.Instance.outerRingRadius
                """);
            Assert.Equal(128.0, Convert.ToDouble(r[0]));
            Assert.Equal(150.0, Convert.ToDouble(r[1]));
            Assert.Equal(10, FaceSystem.Instance.makeupoffsetX);
            Assert.Equal(new Color32(0, 0, 255, 255), (Color32)p.colorBoardResult!.GetPixel(255, 255));
        }
        finally
        {
            LuaClient.Instance?.Destroy();
        }
    }
}
