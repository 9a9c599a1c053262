using Engine;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.diagnostics.log;

public sealed class BaseLoggerInfoTests : IDisposable
{
    public BaseLoggerInfoTests() => BaseLoggerInfo.enable = false;

    public void Dispose() => BaseLoggerInfo.enable = false;

    [Fact]
    public void FrameRateIsSampledEveryHalfSecondWhileEnabled()
    {
        using var e = new TestEngine(frameDelta: 0.1f);
        var info = new GameObject("overlay").AddComponent<BaseLoggerInfo>();
        e.Step(10);
        Assert.Equal("FPS: 0.00FPS", info.DisplayFPS());
        BaseLoggerInfo.SetBaseLoggerInfoToggle(true);
        e.Step(7);
        Assert.Equal("FPS: 10.00FPS", info.DisplayFPS());
        Assert.Equal("Run Platform: ANDROID", info.DisplayPlatform());
    }
}
