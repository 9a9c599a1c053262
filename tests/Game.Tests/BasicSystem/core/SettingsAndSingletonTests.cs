/*
 * Tests the GameSetting store and the Singleton base class on a TestEngine. The settings tests
 * write values and read them back through typed access; the singleton tests create, destroy and
 * look up components in the engine's scene. GameSetting keeps static state, so it is reset around
 * a test.
 */
using Engine;
using Fixtures;
using Framework;
using Xunit;

namespace Game.Tests.BasicSystem.core;

public sealed class SettingsAndSingletonTests : IDisposable
{
    readonly TestEngine _e = new();

    /// <summary>
    /// The engine field is initialised before this body runs, so the reset happens with an engine
    /// in place; Dispose likewise resets before it disposes the engine.
    /// </summary>
    public SettingsAndSingletonTests() => GameSetting.ResetForTests();

    public void Dispose()
    {
        GameSetting.ResetForTests();
        _e.Dispose();
    }

    [Fact]
    public void Settings_read_false_until_set_and_a_wrong_type_is_an_error()
    {
        var s = GameSetting.Instance;
        Assert.False(s.GetValue(ENUM_SETTING_KEYS.ENUM_MOVE_DEBUG_ISOPEN, false));
        s.SetValue(ENUM_SETTING_KEYS.ENUM_MOVE_DEBUG_ISOPEN, true);
        Assert.True(s.GetValue(ENUM_SETTING_KEYS.ENUM_MOVE_DEBUG_ISOPEN, false));
        s.SetValue(7u, "text");
        Assert.Equal("text", s.GetValue(7u, null));
        // The default covers a missing key, not a wrong type: key 7 holds a string, so reading it
        // as bool throws.
        Assert.Throws<InvalidCastException>(() => s.GetValue<bool>(7u, false));
        Assert.Equal(ENUM_PERFORMANCE_SET.TOPSPEED, s.ePerformanceValue);
        s.SetPerformanceValue(ENUM_PERFORMANCE_SET.PERFECT);
        Assert.True(s.IsPrefectPerformance());
    }

    [Theory]
    [InlineData(false, ENUM_DISTORT.DISTORT)]
    [InlineData(true, ENUM_DISTORT.CLOSE)]
    public void Distortion_is_forced_off_on_an_old_iphone(bool oldPhone, ENUM_DISTORT expected)
    {
        // Replaces the device check with the case's value, so that both outcomes can be tested on
        // one machine.
        GameSetting.IsOldIPhone = () => oldPhone;
        new GameObject("MainCamera").AddComponent<ThirdPersonCameraHall>().defaultType = enumCamera.Inertial;
        GameSetting.Instance.SetDistort(ENUM_DISTORT.DISTORT);
        Assert.Equal(expected, GameSetting.Instance.GetDistortLevel());
    }

    [Fact]
    public void InitSetting_on_the_desktop_aims_at_60_frames_and_never_sleeps()
    {
        GameSetting.Instance.InitSetting();
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    public sealed class Manager : Singleton<Manager>
    {
    }

    [Fact]
    public void A_singleton_is_made_once_found_when_present_and_made_again_after_destruction()
    {
        var a = Manager.Instance;
        Assert.Same(a, Manager.Instance);
        Assert.Equal("(singleton) " + typeof(Manager).FullName, a.gameObject.name);
        Assert.Single(Engine.Object.FindObjectsOfType<Manager>());
        Engine.Object.Destroy(a.gameObject);
        // Destroy alone is not enough here; the engine is stepped before the destruction is
        // checked.
        _e.Step();
        Assert.True(Manager.IsDestroy());
        var b = Manager.Instance;
        Assert.NotSame(a, b);
        // The flag stays true even though a new instance now exists, so it records a past
        // destruction, not the current state.
        Assert.True(Manager.IsDestroy());
    }

    [Fact]
    public void A_component_already_in_the_scene_is_taken_as_the_instance()
    {
        var placed = new GameObject("placed").AddComponent<Placed>();
        Assert.Same(placed, Placed.Instance);
        Assert.Single(Engine.Object.FindObjectsOfType<Placed>());
    }

    public sealed class Placed : Singleton<Placed>
    {
    }
}
