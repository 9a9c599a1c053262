using System.Numerics;
using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Xunit;

namespace Game.Tests.presentation.render.quality;

/// <summary>The power-saving brightness and the global scene objects, driven from a script as the game drives them.</summary>
public sealed class PowerSaveAndGlobalSceneTests : IDisposable
{
    readonly TestEngine _e = new();

    public PowerSaveAndGlobalSceneTests()
    {
        GameKit.ResetCore();
        PowerSaveTool.Reset();
        GloableData.Reset();
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        PowerSaveTool.Reset();
        GloableData.Reset();
        GameKit.ResetCore();
        _e.Dispose();
    }

    internal static MemoryLuaClient Scripts() => MemoryLuaClient.Start(("Main", "function Main() end"));

    static float Darkness() => ((PowerSaveDesktop)PowerSaveTool.Instant().PowerSave!).Darkness;

    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("0", 1f)]
    [InlineData("1", 0f)]
    [InlineData("1.5", 0f)]
    // a negative brightness gives the screen its own back
    [InlineData("-1", 0f)]
    public void A_script_brightness_becomes_the_overlay_darkness(string brightness, float darkness)
    {
        var lua = Scripts();
        lua.State.DoString("PowerSaveTool.Initialize() PowerSaveTool.Instant():SetApplicationBrightness(0.2)");
        lua.State.DoString($"PowerSaveTool.Instant():SetApplicationBrightness({brightness})");
        Assert.Equal(darkness, Darkness(), 3);
        Assert.Equal(false, lua.State.DoString("return PowerSaveTool.Instant():GetPowerSaveState()")[0]);
        Assert.Same(PowerSaveTool.Instant(), PowerSaveTool.Instant());
    }

    [Fact]
    public void A_brightness_that_is_no_number_is_refused_and_the_screen_keeps_its_light()
    {
        PowerSaveTool.Instant().SetApplicationBrightness(0.3f);
        PowerSaveTool.Instant().SetApplicationBrightness(float.NaN);
        Assert.Equal(0.7f, Darkness(), 3);
        Assert.Contains(_e.Log.Errors, m => m.Contains("brightness is not a number"));
    }

    [Fact]
    public void The_overlay_comes_back_when_something_destroyed_it()
    {
        PowerSaveTool.Instant().SetApplicationBrightness(0.5f);
        var go = GameObject.Find(PowerSaveDesktop.ObjectName)!;
        Engine.Object.Destroy(go);
        _e.Step();
        PowerSaveTool.Instant().SetApplicationBrightness(0.25f);
        Assert.Equal(0.75f, Darkness(), 3);
        Assert.NotNull(GameObject.Find(PowerSaveDesktop.ObjectName));
    }

    /// <summary>"Gloable" with its "HeroLight" as a scene provides them.</summary>
    static GameObject SceneLight()
    {
        var root = new GameObject(GloableData.StrGloableRoot);
        var light = new GameObject(GloableData.StrHeroLight);
        light.transform.SetParent(root.transform);
        light.transform.localScale = new Vector3(3, 3, 3);
        light.transform.localEulerAngles = new Vector3(0, 90, 0);
        return light;
    }

    [Fact]
    public void The_hero_light_moves_onto_the_hero_and_a_cleared_light_is_gone_until_the_scene_brings_another()
    {
        var lua = Scripts();
        var light = SceneLight();
        var hero = new GameObject("hero");
        hero.transform.position = new Vector3(10, 0, 5);
        lua.State["hero"] = hero;

        lua.State.DoString("GloableData.Instance:SetHeroLight(hero)");
        Assert.Same(hero.transform, light.transform.parent);
        Assert.Equal(new Vector3(0.17f, 2.8f, -0.01f), light.transform.localPosition);
        Assert.Equal(Vector3.One, light.transform.localScale);
        Assert.Equal(Quaternion.Identity, light.transform.localRotation);
        Assert.Equal(new Vector3(10.17f, 2.8f, 4.99f), light.transform.position);
        Assert.Same(light, lua.State.DoString("return GloableData.Instance.MainHeroLight")[0]);

        lua.State.DoString("GloableData.Instance:ClearHeroLight(hero)");
        Assert.Null(lua.State.DoString("return GloableData.Instance.MainHeroLight")[0]);
        _e.Step();
        Assert.False(light);
        Assert.Null(GloableData.Instance.MainHeroLight);

        var next = new GameObject(GloableData.StrHeroLight);
        next.transform.SetParent(GloableData.Instance.GetRoot!.transform);
        Assert.Same(next, GloableData.Instance.MainHeroLight);
    }

    [Fact]
    public void Without_a_target_or_a_light_nothing_moves_and_no_hair_light_is_needed_at_shutdown()
    {
        var lua = Scripts();
        lua.State["hero"] = new GameObject("hero");
        lua.State.DoString("GloableData.Instance:SetHeroLight(hero) GloableData.Instance:ClearHeroLight(hero)");
        Assert.Null(GloableData.Instance.GetRoot);

        var light = SceneLight();
        lua.State.DoString("GloableData.Instance:SetHeroLight(nil) GloableData.Instance:ClearHeroLight(nil)");
        Assert.Equal(GloableData.StrGloableRoot, light.transform.parent!.name);
        lua.State.DoString("GloableData.Instance:CreateHairLight() GloableData.Instance:DestoryHairLight()");
        Assert.Empty(_e.Log.Errors);
    }
}

/// <summary>The dimmed window as the player sees it.</summary>
public sealed class PowerSaveWindowTests : IDisposable
{
    readonly TestEngine _e;

    public PowerSaveWindowTests()
    {
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        _e = new TestEngine(width: 320, height: 240, backend: new RaylibBackend());
        GameKit.ResetCore();
        PowerSaveTool.Reset();
    }

    public void Dispose()
    {
        LuaClient.Instance?.Destroy();
        PowerSaveTool.Reset();
        GameKit.ResetCore();
        _e.Dispose();
    }

    Color Probe()
    {
        var shot = WindowShot.Take(_e);
        return shot!.GetPixel(shot.width / 2, shot.height / 2);
    }

    [Fact]
    public void The_window_at_half_brightness_shows_half_the_light()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(1f, 0.6f, 0.2f, 1f);
        _e.Step();
        var full = Probe();
        PowerSaveAndGlobalSceneTests.Scripts().State.DoString("PowerSaveTool.Instant():SetApplicationBrightness(0.5)");
        var half = Probe();
        PowerSaveTool.Instant().SetApplicationBrightness(1f);
        var back = Probe();

        Assert.Equal(1f, full.r, 0.02f);
        Assert.Equal(full.r / 2, half.r, 0.03f);
        Assert.Equal(full.g / 2, half.g, 0.03f);
        Assert.Equal(full.b / 2, half.b, 0.03f);
        Assert.Equal(full.g, back.g, 0.01f);
    }
}
