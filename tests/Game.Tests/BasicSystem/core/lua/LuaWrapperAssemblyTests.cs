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
}
