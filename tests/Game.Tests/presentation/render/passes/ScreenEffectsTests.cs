using Engine;
using Fixtures;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.render.passes;

public sealed class ScreenEffectsTests : IDisposable
{
    RenderKit? _kit;

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        _kit?.Dispose();
    }

    [Theory]
    [InlineData("1,0,0,1000,1000,1000,1000,1000,1000", true, false, false, 1f, 1f, 1f)]
    [InlineData("0,1,1,500,250,2000,1500,0,0", false, true, true, 0.5f, 0.25f, 2f)]
    [InlineData("1,0", true, false, false, 0f, 0f, 0f)]
    [InlineData(" 1 ,0,0,1e3", true, false, false, 1f, 0f, 0f)]
    public void The_filter_text_gives_flags_and_thousandths(string text, bool colourful, bool grey, bool mask, float r, float g, float b)
    {
        _kit = new RenderKit();
        var k = new GameObject("cam").AddComponent<CameraKenko>();
        k.SetFilterValue(text);
        Assert.Equal((colourful, grey, mask), (k.isColorful, k.isGrey, k.isTexture));
        Assert.Equal((r, g, b), (k.R_RATIO, k.G_RATIO, k.B_RATIO));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,0,0,1000,1000,1000,1000,1000,1000,7")]
    [InlineData("1,x,0")]
    public void A_bad_filter_text_fails_before_anything_changes(string text)
    {
        _kit = new RenderKit();
        var k = new GameObject("cam").AddComponent<CameraKenko>();
        k.brightness = 0.7f;
        Assert.ThrowsAny<Exception>(() => k.SetFilterValue(text));
        Assert.Equal((true, 0.7f), (k.isColorful, k.brightness));
    }

    [Fact]
    public void The_grey_filter_set_by_a_script_greys_the_picture_and_the_passthrough_ends_after_a_second()
    {
        Assert.True(VirtualDisplay.Ensure() == null);
        _kit = new RenderKit(160, 120, new RaylibBackend());
        Shader.Register(CameraKenko.ShaderName, 2000, ShaderDrawMode.Unlit, GameShaderPrograms.Kenko);
        Shader.Register(PassthroughEffect.ShaderName, 2000, ShaderDrawMode.Unlit, GameShaderPrograms.Passthrough);
        GameShaderPrograms.EnsureRegistered();
        var cam = RenderKit.Camera("main", new Color(1f, 0f, 0f, 1f), main: true);
        var kenko = cam.gameObject.AddComponent<CameraKenko>();
        var pass = cam.gameObject.AddComponent<PassthroughEffect>();
        var c = MemoryLuaClient.Start(("Main", "function Main() end"));
        c.State["kenko"] = kenko;
        c.State.DoString("kenko:SetFilterValue('0,1,0,1000,1000,1000,1000,1000,1000')");
        Assert.True(kenko.isGrey);
        _kit.E.Step();
        pass.Play();
        var shot = WindowShot.Take(_kit.E);
        Color32 p = shot!.GetPixel(80, 60);
        // red's grey is 0.299
        Assert.True(Math.Abs(p.r - p.g) < 6 && Math.Abs(p.g - p.b) < 6 && Math.Abs(p.r - 76) < 12, $"{p.r},{p.g},{p.b}");
        Assert.True(pass.enabled);
        _kit.E.Step(12);
        Assert.False(pass.enabled);
    }
}
