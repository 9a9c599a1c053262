using Generators.Lua;
using Generators.Protocol;
using Generators.Tables;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Xunit;

namespace Game.Tests.Generators;

/// <summary>
/// Each project runs only the generators its GameGenerators property names (unset: all); a message or table view
/// met where its generator does not run is an error, never a class left without its generated half. The scripts'
/// registration list compiles in the game and in the wrappers' project, so it is passed over where not generated.
/// </summary>
public class GeneratorSwitchTests
{
    static readonly MetadataReference[] References = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator)
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
        .Append(MetadataReference.CreateFromFile(typeof(cs.ProtoFieldAttribute).Assembly.Location))
        .Append(MetadataReference.CreateFromFile(typeof(NS_DataCenter.GData).Assembly.Location))
        .Append(MetadataReference.CreateFromFile(typeof(LuaBindingListAttribute).Assembly.Location))
        .Append(MetadataReference.CreateFromFile(typeof(Engine.Debug).Assembly.Location))
        .ToArray();

    const string Message = "using cs; namespace T; [ProtoMessage] public partial class M { [ProtoField(1)] private uint _A; }";
    const string View = "using dataconfig; namespace T; [ConfigTable] public partial struct V { public partial uint id { get; } }";
    const string List = "[LuaBindingList] public static class L { public static readonly LuaBind[] Classes = { new(typeof(System.Version), \"Major\") }; }";

    static (IReadOnlyList<Diagnostic> Diagnostics, int Sources) Run(IIncrementalGenerator generator, string source, string? list)
    {
        var compilation = CSharpCompilation.Create("Switched", [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Preview))],
            References, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create([generator.AsSourceGenerator()], parseOptions: new CSharpParseOptions(LanguageVersion.Preview),
            optionsProvider: new Options(list));
        var result = driver.RunGenerators(compilation).GetRunResult();
        return (result.Diagnostics, result.GeneratedTrees.Length);
    }

    public enum Outcome { Generated, Refused, PassedOver }

    public static TheoryData<string, string, string?, Outcome> Cases => new()
    {
        // generator, source, GameGenerators, outcome
        { "Protocol", Message, null, Outcome.Generated },
        { "Protocol", Message, "Protocol", Outcome.Generated },
        { "Protocol", Message, "Lua", Outcome.Refused },
        { "Tables", View, "Tables", Outcome.Generated },
        { "Tables", View, "Protocol;Lua", Outcome.Refused },
        { "Tables", View, "None", Outcome.Refused },
        { "Lua", List, "Lua", Outcome.Generated },
        { "Lua", List, "None", Outcome.PassedOver },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_generator_runs_only_where_its_project_names_it(string name, string source, string? list, Outcome outcome)
    {
        IIncrementalGenerator generator = name switch
        {
            "Protocol" => new ProtocolGenerator(),
            "Tables" => new RecordViewGenerator(),
            _ => new LuaBindingGenerator(),
        };
        var (diagnostics, sources) = Run(generator, source, list);
        switch (outcome)
        {
            case Outcome.Generated:
                Assert.DoesNotContain(diagnostics, d => d.Id == "GEN001");
                Assert.True(sources > 0);
                break;
            case Outcome.Refused:
                var error = Assert.Single(diagnostics, d => d.Id == "GEN001");
                Assert.Equal(DiagnosticSeverity.Error, error.Severity);
                Assert.Equal(0, sources);
                break;
            default:
                Assert.Empty(diagnostics);
                Assert.Equal(0, sources);
                break;
        }
    }

    sealed class Options(string? list) : AnalyzerConfigOptionsProvider
    {
        public override AnalyzerConfigOptions GlobalOptions { get; } = new Values(list);
        public override AnalyzerConfigOptions GetOptions(SyntaxTree tree) => new Values(null);
        public override AnalyzerConfigOptions GetOptions(AdditionalText textFile) => new Values(null);

        sealed class Values(string? list) : AnalyzerConfigOptions
        {
            public override bool TryGetValue(string key, out string value)
            {
                value = list ?? "";
                return list != null && key == "build_property.GameGenerators";
            }
        }
    }
}
