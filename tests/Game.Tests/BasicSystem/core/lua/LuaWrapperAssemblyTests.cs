extern alias LuaWrappers;
using Xunit;

namespace Game.Tests.BasicSystem.core.lua;

/// <summary>The generated wrappers are compiled above the game and loaded by name: every one of them is registered.</summary>
public class LuaWrapperAssemblyTests
{
    [Fact]
    public void The_wrappers_of_the_registration_list_are_loaded_from_their_assembly()
    {
        LuaDirectBindings.EnsureRegistered();
        Assert.Equal(LuaWrappers::LuaBindListWrappers.Count, LuaDirectBindings.Generated);
        Assert.Contains(LuaWrappers::LuaBindListWrappers.Entries(), e => e.Type == typeof(cs.MyUint64) && e.Name == "High");
    }

    [Theory]
    // overloads of one count, a value type's method and field, delegates with results in a field and a property
    [InlineData(typeof(Engine.Material), "GetFloat")]
    [InlineData(typeof(NS_Level.CameraAttr), "Set")]
    [InlineData(typeof(NS_Level.CameraAttr), "Speed")]
    [InlineData(typeof(Util), "RenderScaleRatio")]
    [InlineData(typeof(Framework.GameSetting), "IsOldIPhone")]
    public void A_member_once_left_to_reflection_has_a_wrapper(Type type, string name)
        => Assert.Contains(LuaWrappers::LuaBindListWrappers.Entries(), e => e.Type == type && e.Name == name);

    [Fact]
    public void The_wrappers_go_through_the_native_gate()
    {
        LuaDirectBindings.EnsureRegistered();
        Assert.True(LuaDirect.NativeGate);
    }
}
