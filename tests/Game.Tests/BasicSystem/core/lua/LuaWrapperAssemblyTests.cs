extern alias LuaWrappers;
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core.lua;

/// <summary>
/// The generated wrappers are compiled above the game and loaded by name; a class's are registered when a script
/// first reaches the class, and answer from then on.
/// </summary>
public class LuaWrapperAssemblyTests
{
    [Fact]
    public void The_wrappers_of_the_registration_list_are_loaded_from_their_assembly()
    {
        LuaDirectBindings.EnsureRegistered();
        Assert.Equal(LuaWrappers::LuaBindListWrappers.Count, LuaDirectBindings.Generated);
        Assert.Contains(LuaWrappers::LuaBindListWrappers.Entries(), e => e.Type == typeof(cs.MyUint64) && e.Name == "High");
        LuaDirectBindings.EnsureClass(typeof(cs.MyUint64));
        Assert.True(LuaDirectBindings.IsClassRegistered(typeof(cs.MyUint64)));
    }

    [Fact]
    public void A_class_s_wrappers_are_made_when_a_script_first_reaches_it()
    {
        using var engine = new TestEngine();
        GameKit.ResetCore();
        try
        {
            int found = LuaBinder.ClassesFound;
            var c = MemoryLuaClient.Start(("Main", "function Main() end"));
            // binding the state made none: every class's at once would be hundreds of classes
            Assert.True(LuaDirectBindings.ClassesRegistered < LuaBindList.Classes.Length / 2, $"{LuaDirectBindings.ClassesRegistered} classes' wrappers made");
            // nor looked the list's classes up: naming them all loads them all
            Assert.True(LuaBinder.ClassesFound - found < LuaBindListNames.Count / 4, $"{LuaBinder.ClassesFound - found} classes found");
            var r = c.State.DoString("local ok, e = pcall(Util.md5, 1, 2, 3) return Util.md5('abc'), e");
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", r[0]);
            // the wrapper's own refusal, not the reflective path's
            Assert.Contains("Util.md5 takes no such number of arguments", (string)r[1]);
            Assert.True(LuaDirectBindings.IsClassRegistered(typeof(Util)));
        }
        finally
        {
            LuaClient.Instance?.Destroy();
            GameKit.ResetCore();
        }
    }

    [Fact]
    public void A_key_is_asked_for_by_its_name_or_its_code_through_its_wrapper()
    {
        using var engine = new TestEngine();
        GameKit.ResetCore();
        try
        {
            var c = MemoryLuaClient.Start(("Main", "function Main() end"));
            const string ask = "local ok, e = pcall(Engine.Input.GetKeyDown) "
                + "return Engine.Input.GetKeyDown('Return'), Engine.Input.GetKeyDown(13), Engine.Input.GetKeyDown('Space'), e";
            bool held = true;
            engine.Backend.InputScript = s => s.SetKey(Engine.KeyCode.Return, held);
            engine.Step();
            var r = c.State.DoString(ask);
            Assert.Equal(new object[] { true, true, false }, r[..3]);
            // the wrapper's own refusal: the reflective path has none of this text
            Assert.Contains("Input.GetKeyDown takes a key", (string)r[3]);
            held = false;
            engine.Step();
            Assert.Equal(new object[] { false, false, false }, c.State.DoString(ask)[..3]);
        }
        finally
        {
            LuaClient.Instance?.Destroy();
            GameKit.ResetCore();
        }
    }

    [Theory]
    // overloads of one count, a value type's method and field, delegates with results in a field and a property;
    [InlineData(typeof(Engine.Material), "GetFloat")]
    [InlineData(typeof(NS_Level.CameraAttr), "Set")]
    [InlineData(typeof(NS_Level.CameraAttr), "Speed")]
    [InlineData(typeof(Util), "RenderScaleRatio")]
    [InlineData(typeof(Framework.GameSetting), "IsOldIPhone")]
    // members named by a list of their own, which several classes share
    [InlineData(typeof(NS_Actor.HeroTransSyncComp), "SetSyncFast")]
    [InlineData(typeof(NS_Actor.BeastTransSyncComp), "Enable")]
    public void A_member_once_left_to_reflection_has_a_wrapper(Type type, string name)
        => Assert.Contains(LuaWrappers::LuaBindListWrappers.Entries(), e => e.Type == type && e.Name == name);

    [Fact]
    public void The_wrappers_go_through_the_native_gate()
    {
        LuaDirectBindings.EnsureRegistered();
        Assert.True(LuaDirect.NativeGate);
    }
}
