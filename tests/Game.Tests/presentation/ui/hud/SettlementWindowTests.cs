using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.ui.hud;

/// <summary>The level's end panel drawn in a window: what stands behind it (the actors' names and bars) does not
/// show through it.</summary>
public sealed class SettlementWindowTests : IDisposable
{
    readonly TestEngine _e;

    public SettlementWindowTests()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        UIKit.ResetWithKernel();
        _e = new TestEngine(width: 1280, height: 720, backend: new RaylibBackend());
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        UIKit.ResetWithKernel();
        _e.Dispose();
    }

    [Theory]
    [InlineData("ShowSettlement('Victory', '6 monsters defeated', '240 damage dealt', '8 s')")]
    [InlineData("ShowDefeat('Defeat', '0 monsters defeated', '0 damage dealt', '8 s')")]
    public void The_end_panel_hides_what_stands_behind_it(string show)
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        var c = MemoryLuaClient.Start(("Main", FightScreenSampleTests.FightMain), ("sample/fighthud", UIKit.ContentScript("sample/fighthud.lua")));
        // a magenta name plate under the page, where the panel opens (the window's middle)
        var names = UIScreenKit.AddPanel(GameAppInstaller.GetUIParent()!, "names", 30);
        var plate = new GameObject("plate") { layer = names.layer };
        plate.transform.SetParent(names.transform, false);
        var tex = plate.AddComponent<UITexture>();
        tex.mainTexture = Texture2D.whiteTexture;
        tex.color = Color.magenta;
        tex.width = 540;
        tex.height = 280;
        c.State.DoString("UIFightSample.Current:" + show);
        _e.Step(2);
        var shot = WindowShot.Take(_e, "end-panel-over-names").GetPixels32();
        // rows bottom first; the panel's plain back between its lines, left and right of the text
        foreach (var (x, y) in new[] { (380, 360), (900, 360), (380, 300), (900, 420) })
        {
            var p = shot[y * 1280 + x];
            Assert.True(p.r < 40 && p.b < 40 && p.g < 40, $"at ({x}, {y}) the panel lets ({p.r}, {p.g}, {p.b}) through");
        }
    }
}
