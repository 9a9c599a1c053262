/*
 * Compiles short source snippets in memory with the protocol generator attached and checks the
 * diagnostics that come out. Run is the shared path: it wraps a snippet, compiles it, runs the
 * generator over it and returns the generator's diagnostics apart from the compiler's errors on
 * the combined code. The faulty declarations are judged by the first list alone, while the sound
 * declaration must leave both lists empty.
 */
using System.Collections.Immutable;
using Generators.Protocol;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Xunit;

namespace Game.Tests.protocol;

/// <summary>A declaration the generator cannot encode is a compile error that names the field, never a message
/// that silently encodes wrongly.</summary>
public class GeneratorDiagnosticsTests
{
    private static (ImmutableArray<Diagnostic> Generator, ImmutableArray<Diagnostic> Compiler) Run(string source)
    {
        // The host lists the running process's assemblies here as one joined string, so snippets
        // compile against the same framework as the tests. A host that does not set it makes this
        // line throw.
        string[] platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var references = platform.Select(p => MetadataReference.CreateFromFile(p)).ToList();
        // Lets the attributes in namespace cs bind even if the platform list lacks their assembly.
        references.Add(MetadataReference.CreateFromFile(typeof(cs.ProtoFieldAttribute).Assembly.Location));
        // The prefix ends in a file-scoped namespace, so a snippet can hold only type
        // declarations, no usings of its own. Library output spares it a Main method.
        var compilation = CSharpCompilation.Create("Declarations",
            [CSharpSyntaxTree.ParseText("using System.Collections.Generic; using cs; namespace T; " + source)],
            references, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new ProtocolGenerator());
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // Read from the output compilation, so errors inside generated code count too. Warnings
        // are dropped.
        return (diagnostics, output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray());
    }

    /// <summary>
    /// Each row pairs one fault with the id it must raise. Rows sharing an id reach it differently:
    /// PROTO008 by a class that is not partial, then by a partial class inside an outer one that is
    /// not.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "PROTO001", "[ProtoMessage] public partial class M { [ProtoField(1)] private double _D; }" },
        { "PROTO001", "[ProtoMessage] public partial class M { [ProtoField(1)] private Dictionary<int, int>? _D; }" },
        { "PROTO002", "[ProtoMessage] public partial class M { [ProtoField(1)] private uint _A; [ProtoField(1)] private uint _B; }" },
        { "PROTO003", "[ProtoMessage] public partial class M { [ProtoField(1)] private uint a; }" },
        { "PROTO004", "[ProtoMessage] public partial class M { [ProtoField(1, Required = true)] private uint _A; }" },
        { "PROTO004", "[ProtoMessage] public partial class M { [ProtoField(1, Required = true)] private List<string>? _A; }" },
        { "PROTO005", "[ProtoMessage] public partial class M { [ProtoField(1, ZigZag = true)] private uint _A; }" },
        { "PROTO006", "[ProtoMessage] public partial class M { [ProtoField(0)] private uint _A; }" },
        { "PROTO007", "[ProtoMessage] public partial class M { [ProtoField(1, WriteAfter = 9)] private uint _A; }" },
        { "PROTO008", "[ProtoMessage] public class M { [ProtoField(1)] private uint _A; }" },
        { "PROTO008", "public class Outer { [ProtoMessage] public partial class M { [ProtoField(1)] private uint _A; } }" },
        { "PROTO009", "[ProtoMessage] public partial class M { [ProtoField(1, Default = 2)] private string? _A; }" },
        { "PROTO009", "[ProtoMessage] public partial class M { [ProtoField(1, Default = \"2\")] private uint _A; }" },
        { "PROTO009", "[ProtoMessage] public partial class M { [ProtoField(1, Default = \"\")] private List<string>? _A; }" },
        { "PROTO009", "[ProtoMessage] public partial class M { [ProtoField(1, Default = \"\")] private byte[]? _A; }" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faulty_declarations_are_compile_errors(string id, string source)
    {
        var (generator, _) = Run(source);
        // Other diagnostics may accompany the expected one, but it must be an error; a warning
        // with the same id fails.
        Assert.Contains(generator, d => d.Id == id && d.Severity == DiagnosticSeverity.Error);
    }

    [Fact]
    public void A_sound_declaration_compiles_cleanly_in_any_namespace_and_nesting()
    {
        // Sits close to the faulty rows: Required is accepted on a record, nesting works because
        // Outer is partial, and the enum has no zero member. Field 20 is declared ahead of field
        // 4, so numbers need not ascend.
        var (generator, compiler) = Run("""
            public enum E { A = 4, B }
            public partial class Outer
            {
                [ProtoMessage] public partial class Inner { [ProtoField(1)] private uint _V; }
            }
            [ProtoMessage] public partial class M
            {
                [ProtoField(1, Required = true)] private Outer.Inner? _In;
                [ProtoField(2)] private List<Outer.Inner>? _Many;
                [ProtoField(3, Default = E.B)] private E _Kind;
                [ProtoField(20)] private List<long>? _Far;
                [ProtoField(4)] private List<byte[]>? _Blobs;
                [ProtoField(5)] private string _Text;
                [ProtoField(6, Default = "none")] private string? _Named;
            }
            """);
        Assert.Empty(generator);
        Assert.Empty(compiler);
    }
}
