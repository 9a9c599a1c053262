using Engine;
using Fixtures;
using Framework;
using Game.Tests.BasicSystem.core.lua;
using Game.Tests.presentation.ui.core;
using Xunit;

namespace Game.Tests.presentation.render.quality;

/// <summary>
/// The program's graphics-quality page on a slow device: 12.5 frames a second by the engine's clock, the page's own
/// frame hold switched off (the clock is exact here).
/// </summary>
public sealed class QualitySamplePageTests : IDisposable
{
    const float Frame = 0.08f;
    readonly TestEngine _e = new(Frame);
    readonly HardwareManager _hw = new();

    public QualitySamplePageTests()
    {
        UIKit.ResetWithKernel();
        PowerSaveTool.Reset();
    }

    public void Dispose()
    {
        _hw.UnInitialize();
        LuaClient.Instance?.Destroy();
        PowerSaveTool.Reset();
        UIKit.ResetWithKernel();
        _e.Dispose();
    }

    [Fact]
    public void The_quality_is_lowered_30_seconds_after_the_scene_load_and_never_during_it()
    {
        _e.InstallResources();
        GameAppInstaller.CreateUIRoot();
        _hw.Initialize();
        var lua = MemoryLuaClient.Start(
            ("Main", "function Main() page = require('sample.quality') page.show() end function Update(dt) page.update(dt) end"),
            ("sample/quality", UIKit.ContentScript("sample/quality.lua")),
            ("sample/status", UIKit.ContentScript("sample/status.lua")));
        lua.State.DoString("os.clock = function() return math.huge end");
        var lowered = new List<float>();
        lua.State.DoString("""
            local reduce = nil
            function watch(report)
              reduce = reduce or quality_setting.ReduceQualityLevel
              quality_setting.ReduceQualityLevel = function() report() reduce() end
            end
            """);
        bool watched = false;
        for (int i = 0; i < (int)(45 / Frame); i++)
        {
            _e.Step();
            if (!watched && lua.State["quality_setting"] != null)
            {
                watched = true;
                lua.State.GetFunction("watch").Call((Action)(() => lowered.Add(Time.time)));
            }
            KernelHooks.FrameCounter.Tick(Frame);
        }

        Assert.True(watched);
        Assert.Equal(0.5f, ((PowerSaveDesktop)PowerSaveTool.Instant().PowerSave!).Darkness, 3);
        // the pretend load ends at 10 s: the next 30 s of slow frames lower the quality once
        Assert.Single(lowered);
        Assert.InRange(lowered[0], 39.9f, 41.5f);
    }
}
