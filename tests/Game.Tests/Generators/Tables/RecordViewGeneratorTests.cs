using System.Reflection;
using Generators.Tables;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Xunit;

namespace Game.Tests.Generators.Tables;

public class RecordViewGeneratorTests
{
    static readonly MetadataReference[] References = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator)
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .Append(MetadataReference.CreateFromFile(typeof(NS_DataCenter.GData).Assembly.Location))
        .Append(MetadataReference.CreateFromFile(typeof(Engine.Debug).Assembly.Location))
        .ToArray();

    static (Compilation output, IReadOnlyList<Diagnostic> generator, GeneratorDriver driver) Run(string source, GeneratorDriver? driver = null)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var compilation = CSharpCompilation.Create("Views", new[] { CSharpSyntaxTree.ParseText(source, parse) }, References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        driver ??= CSharpGeneratorDriver.Create(new[] { new RecordViewGenerator().AsSourceGenerator() }, parseOptions: parse,
            driverOptions: new GeneratorDriverOptions(IncrementalGeneratorOutputKind.None, trackIncrementalGeneratorSteps: true));
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (output, diagnostics, driver);
    }

    const string Valid = """
        using dataconfig;
        namespace dataconfig.test;
        [ConfigTable]
        public partial struct Mixed
        {
            public partial uint id { get; }
            public partial StringArray Names { get; }
            public partial long Big { get; }
            public partial bool On { get; }
            public partial StructArray<InternalType_Part> Parts { get; }
            public partial string Label { get; }
            public partial struct InternalType_Part { public partial uint A { get; } public partial ulong B { get; } }
        }
        """;

    [Fact]
    public void ValidDeclarationCompilesWithThePackedPlaces()
    {
        var (output, diagnostics, _) = Run(Valid);
        Assert.Empty(diagnostics);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var text = string.Join("\n", output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        // fixed columns from byte 2: id 2, Big 6, On 14, Label 15; variable columns 0 and 1; element A 2, B 6
        foreach (var expected in new[] { "ReadUInt32(global::NS_DataCenter.GData.RefreshPtr(m_dataPtr), 2)", "ReadSInt64(global::NS_DataCenter.GData.RefreshPtr(m_dataPtr), 6)",
                     "ReadBool(global::NS_DataCenter.GData.RefreshPtr(m_dataPtr), 14)", "ReadString(global::NS_DataCenter.GData.RefreshPtr(m_dataPtr), 15)",
                     "GetVariableAttributePtr(global::NS_DataCenter.GData.RefreshPtr(m_dataPtr), 1)", "ReadUInt64(global::NS_DataCenter.GData.RefreshPtr(m_dataPtr), 6)",
                     "public sealed class MixedArray",
                     // the table compiler's check of a source reads the same columns
                     "[\"dataconfig_mixed\"] = (\"Mixed\", \"id:uint32\\tNames:string[]\\tBig:int64\\tOn:bool\\tParts:{A:uint32,B:uint64}[]\\tLabel:string\", false)" })
            Assert.Contains(expected, text);
    }

    public static TheoryData<string, string> Mistakes => new()
    {
        { "public partial float Speed { get; }", "TBL001" },
        { "public partial uint Settable { get; set; }", "TBL001" },
        { "public partial StructArray<Outside> Parts { get; }", "TBL001" },
        { "public struct InternalType_Closed { }", "TBL002" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void MistakesAreReportedAtTheColumn(string member, string id)
    {
        var (_, diagnostics, _) = Run($$"""
            using dataconfig;
            namespace dataconfig.test;
            public struct Outside : ConfigInit { public void Init(System.IntPtr p) { } }
            [ConfigTable]
            public partial struct Bad
            {
                public partial uint id { get; }
                {{member}}
            }
            """);
        Assert.Contains(diagnostics, d => d.Id == id && d.Severity == DiagnosticSeverity.Error);
    }

    // a view that holds its handle as found reads and hands out its lists without the reload map, and records none
    [Fact]
    public void HeldViewsNeitherRemapNorRecordTheirLists()
    {
        var (output, diagnostics, _) = Run(Valid.Replace("[ConfigTable]", "[ConfigTable(RefreshPtr = false)]"));
        Assert.Empty(diagnostics);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var text = string.Join("\n", output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        Assert.Contains("GetVariableAttributePtr(m_dataPtr, 1)", text);
        Assert.Contains("ReadUInt64(m_dataPtr, 6)", text);
        Assert.DoesNotContain("RefreshPtr(m_dataPtr)", text);
        Assert.DoesNotContain("AddParam2MapIfNeed_intptr_int", text);
        Assert.Contains("AddParam2MapIfNeed_intptr_int", string.Join("\n", Run(Valid).output.SyntaxTrees.Skip(1).Select(t => t.ToString())));
    }

    [Fact]
    public void InternalViewsGetAnInternalArrayCompanion()
    {
        var (output, diagnostics, _) = Run("using dataconfig;\nnamespace dataconfig.test;\n[ConfigTable] internal partial struct Hidden { public partial uint id { get; } }");
        Assert.Empty(diagnostics);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    [Fact]
    public void UnchangedDeclarationsAreNotRegenerated()
    {
        var (_, _, driver) = Run(Valid);
        var (_, _, again) = Run(Valid, driver);
        var steps = again.GetRunResult().Results[0].TrackedOutputSteps.SelectMany(s => s.Value).SelectMany(s => s.Outputs);
        Assert.NotEmpty(steps);
        Assert.All(steps, o => Assert.True(o.Reason is IncrementalStepRunReason.Cached or IncrementalStepRunReason.Unchanged, o.Reason.ToString()));
    }

    [Fact]
    public void ArrayViewsAreGeneratedFromTheirItemKind()
    {
        var members = typeof(global::dataconfig.Int64Array).GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Select(m => m.Name).ToHashSet();
        Assert.Superset(new HashSet<string> { "m_data", "Init", "Count", "Item", "op_Implicit" }, members);
        Assert.True(typeof(global::dataconfig.ConfigInit).IsAssignableFrom(typeof(global::dataconfig.StringArray)));
    }
}
