using Engine;
using Xunit;

namespace Game.Tests.BasicSystem.core.startup;

/// <summary>The game's list of its components, written by its build, that the start reads in place of its metadata.</summary>
public class ComponentListTests
{
    // the names a look at every type would offer, in the order of the assembly's types (the last of a short name wins)
    [Fact]
    public void The_games_list_names_its_components_in_the_order_of_its_types()
    {
        var asm = typeof(Framework.GameAppInstaller).Assembly;
        var expected = asm.GetTypes().Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters)
            .Select(t => t.FullName).ToArray();
        var list = asm.GetCustomAttributes(typeof(ComponentNameListAttribute), false).Cast<ComponentNameListAttribute>().Single();
        Assert.Equal(expected, list.Names.Split(';'));
        Assert.Contains("Framework.GameAppInstaller", expected);
    }
}
