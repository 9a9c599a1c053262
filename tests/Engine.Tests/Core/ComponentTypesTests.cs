using Xunit;

namespace Engine.Tests.Core
{
    /// <summary>Component types named by content and scripts, found in the assemblies registered for them.</summary>
    public class ComponentTypesTests
    {
        static ComponentTypesTests() => ComponentTypes.RegisterAssembly(typeof(ComponentTypesTests).Assembly);

        public static TheoryData<string, Type?> Names => new()
        {
            // a short name shared by a component in no namespace and one in a namespace: the former keeps it
            { "NamedTwice", typeof(global::NamedTwice) },
            { "ComponentNames.A.NamedTwice", typeof(ComponentNames.A.NamedTwice) },
            // two in namespaces: the last in the assembly's order of types
            { "SharedName", typeof(ComponentTypesTests).Assembly.GetTypes().Last(t => t.Name == "SharedName") },
            { "ComponentNames.A.SharedName", typeof(ComponentNames.A.SharedName) },
            // a nested one by its runtime name and by its own
            { "ComponentNames.Holder+Inner", typeof(ComponentNames.Holder.Inner) },
            { "Inner", typeof(ComponentNames.Holder.Inner) },
            // through bases of the assembly's own, a generic base and a nested one
            { "ChainedPart", typeof(ComponentNames.A.ChainedPart) },
            { "FromGenericBase", typeof(ComponentNames.A.FromGenericBase) },
            { "FromNestedBase", typeof(ComponentNames.A.FromNestedBase) },
            // the engine's own
            { "Camera", typeof(Camera) },
            // neither abstract nor generic components, nor other types, nor the transform
            { "AbstractPart", null },
            { "GenericPart`1", null },
            { "NotAComponent", null },
            { "Transform", null },
            { "No.Such.Type", null },
        };

        [Theory]
        [MemberData(nameof(Names))]
        public void A_name_resolves_to_its_registered_component(string name, Type? expected)
            => Assert.Equal(expected, ComponentTypes.Resolve(name));

        // the list the build writes, and the metadata's for an assembly built without one
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Only_types_whose_bases_may_lead_to_a_component_are_kept_for_a_later_look(bool fromMetadata)
        {
            var asm = typeof(ComponentTypesTests).Assembly;
            if (fromMetadata) ComponentTypes.IndexMetadata(asm, engine: false);
            else ComponentTypes.RegisterAssembly(asm);
            Assert.True(ComponentTypes.IsPending("ComponentNames.A.ChainedPart"));
            Assert.True(ComponentTypes.IsPending("ComponentNames.A.FromGenericBase"));
            foreach (var none in new[] { "ComponentNames.A.NotAComponent", "ComponentNames.A.NotAComponentEither", "ComponentNames.A.SomeKind", "ComponentNames.A.SomeValue" })
                Assert.False(ComponentTypes.IsPending(none), none);
        }

        // the build's list names what looking at every type would offer, in the assembly's order of types
        [Theory]
        [InlineData(typeof(Camera), true)]
        [InlineData(typeof(ComponentTypesTests), false)]
        public void The_built_list_names_the_assemblys_components_in_its_order(Type inAssembly, bool engine)
        {
            var asm = inAssembly.Assembly;
            var expected = asm.GetTypes().Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t)
                && (engine ? t.IsPublic && t != typeof(Transform) : !t.ContainsGenericParameters)).Select(t => t.FullName);
            var list = asm.GetCustomAttributes(typeof(ComponentNameListAttribute), false).Cast<ComponentNameListAttribute>().Single();
            Assert.Equal(expected, list.Names.Split(';'));
        }

        [Fact]
        public void A_component_registered_by_hand_comes_after_its_assembly()
        {
            ComponentTypes.Register(typeof(ComponentNames.A.LaterByHand));
            Assert.Equal(typeof(ComponentNames.A.LaterByHand), ComponentTypes.Resolve("LaterByHand"));
            Assert.Equal(typeof(ComponentNames.B.LaterByHand), ComponentTypes.Resolve("ComponentNames.B.LaterByHand"));
        }

        [Fact]
        public void An_assembly_registered_again_offers_its_components_again()
        {
            var asm = typeof(ComponentTypesTests).Assembly;
            var inOrder = asm.GetTypes().Where(t => t.Name == "Again").ToArray();
            ComponentTypes.Register(inOrder[0]);
            Assert.Equal(inOrder[0], ComponentTypes.Resolve("Again"));
            ComponentTypes.RegisterAssembly(asm);
            Assert.Equal(inOrder[^1], ComponentTypes.Resolve("Again"));
        }
    }
}

public class NamedTwice : Engine.MonoBehaviour { }

namespace ComponentNames.A
{
    public class NamedTwice : Engine.MonoBehaviour { }
    public class SharedName : Engine.MonoBehaviour { }
    public class LaterByHand : Engine.MonoBehaviour { }
    public class Again : Engine.MonoBehaviour { }
    public abstract class AbstractPart : Engine.MonoBehaviour { }
    public class GenericPart<T> : Engine.MonoBehaviour { }
    public class NotAComponent { }
    public class NotAComponentEither : NotAComponent { }
    public enum SomeKind { One }
    public struct SomeValue { }
    public class PartBase : Engine.MonoBehaviour { }
    public class ChainedPart : PartBase { }
    public class GenericBase<T> : Engine.MonoBehaviour { }
    public class FromGenericBase : GenericBase<int> { }
    public class FromNestedBase : ComponentNames.Holder.Inner { }
}

namespace ComponentNames.B
{
    public class SharedName : Engine.MonoBehaviour { }
    public class LaterByHand : Engine.MonoBehaviour { }
    public class Again : Engine.MonoBehaviour { }
}

namespace ComponentNames
{
    public class Holder
    {
        public class Inner : Engine.MonoBehaviour { }
    }
}
