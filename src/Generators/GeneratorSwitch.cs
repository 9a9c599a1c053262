using System.Linq;
using Microsoft.CodeAnalysis;

namespace Generators;

/// <summary>
/// Which of the generators a project runs: the MSBuild property <c>GameGenerators</c> lists them ("Protocol",
/// "Tables", "Lua", "LuaNames", "Components"), apart by commas (a semicolon starts a comment in the analyzer
/// configuration the property reaches them through); a project that sets none runs them all (the test and benchmark projects). A
/// message or table view met where its generator does not run is an error that names the folder it belongs in
/// (the scripts' registration list compiles in two projects and is simply passed over where wrappers are not made).
/// </summary>
internal static class GeneratorSwitch
{
    public static IncrementalValueProvider<bool> Runs(IncrementalGeneratorInitializationContext context, string name) =>
        context.AnalyzerConfigOptionsProvider.Select((options, _) =>
            !options.GlobalOptions.TryGetValue("build_property.GameGenerators", out var list) || string.IsNullOrWhiteSpace(list)
            || list.Split(';', ',').Any(s => s.Trim() == name));

#pragma warning disable RS2008 // the rules ship with the generators; no release tracking
    public static readonly DiagnosticDescriptor Elsewhere = new("GEN001", "Declaration in an assembly that does not generate it",
        "{0} is declared in a project that does not run the {1} generator: declare it under {2}", "Generators", DiagnosticSeverity.Error, true);
#pragma warning restore RS2008

    public static void ReportElsewhere(SourceProductionContext spc, string what, string generator, string folder) =>
        spc.ReportDiagnostic(Diagnostic.Create(Elsewhere, Location.None, what, generator, folder));
}
