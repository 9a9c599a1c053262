/*
 * Runs inside the compiler and turns marked classes into generated source or build errors.
 * Initialize sets up a pipeline in which MessageEmitter makes one EmitResult per class, and the
 * output step then publishes it or, when the generator is switched off for this compilation,
 * passes the message to GeneratorSwitch.ReportElsewhere. EmitResult and DiagnosticInfo carry data
 * between those steps, and Roslyn decides by their equality whether the output step must run
 * again. ProtoDiagnostics holds the rules that a DiagnosticInfo can name.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Generators.Protocol;

/// <summary>Writes each protocol message's properties, Serialize, Deserialize family, Clear and element caches
/// from a partial class marked [ProtoMessage] whose fields carry [ProtoField].</summary>
[Generator(LanguageNames.CSharp)]
public sealed class ProtocolGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The syntax test lets only class declarations through, so the cast to INamedTypeSymbol
        // holds; a marked struct or record is passed over silently.
        var messages = context.SyntaxProvider.ForAttributeWithMetadataName(
            MessageModel.MessageAttribute,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, ct) => MessageEmitter.Emit((INamedTypeSymbol)ctx.TargetSymbol, ct));

        // Combine pairs every message with the one switch value, so the callback runs per message
        // and flipping the switch reruns it for all.
        context.RegisterSourceOutput(messages.Combine(GeneratorSwitch.Runs(context, "Protocol")), static (spc, pair) =>
        {
            var (result, runs) = pair;
            if (!runs)
            {
                GeneratorSwitch.ReportElsewhere(spc, "Message " + result.HintName.Replace(".g.cs", ""), "protocol", "src/Protocol/protocol");
                return;
            }
            foreach (var diagnostic in result.Diagnostics) spc.ReportDiagnostic(diagnostic.ToDiagnostic());
            // A null source adds no file. Hint names must be unique within the generator, because
            // AddSource throws on a repeated one.
            if (result.Source != null) spc.AddSource(result.HintName, result.Source);
        });
    }
}

/// <summary>What one message produces: its source or the reasons it has none. Compared by value so that the
/// pipeline skips unchanged messages.</summary>
internal sealed class EmitResult : IEquatable<EmitResult>
{
    public EmitResult(string hintName, string? source, IReadOnlyList<DiagnosticInfo> diagnostics)
    {
        HintName = hintName;
        Source = source;
        Diagnostics = diagnostics;
    }

    public string HintName { get; }
    public string? Source { get; }
    public IReadOnlyList<DiagnosticInfo> Diagnostics { get; }

    /// <summary>
    /// The diagnostics are compared element by element and in order; comparing list references
    /// would make each fresh run look changed.
    /// </summary>
    public bool Equals(EmitResult? other) =>
        other != null && HintName == other.HintName && Source == other.Source && Diagnostics.SequenceEqual(other.Diagnostics);

    public override bool Equals(object? obj) => Equals(obj as EmitResult);

    /// <summary>
    /// Leaves the diagnostics out, which is allowed: equal results still hash alike, and Equals
    /// separates those that differ only there.
    /// </summary>
    public override int GetHashCode() => (HintName.GetHashCode() * 31) ^ (Source?.GetHashCode() ?? 0);
}

internal sealed class DiagnosticInfo : IEquatable<DiagnosticInfo>
{
    public DiagnosticInfo(DiagnosticDescriptor descriptor, Location? location, string argument)
    {
        Descriptor = descriptor;
        Location = location;
        Argument = argument;
    }

    public DiagnosticDescriptor Descriptor { get; }
    public Location? Location { get; }
    public string Argument { get; }

    public Diagnostic ToDiagnostic() => Diagnostic.Create(Descriptor, Location, Argument);

    /// <summary>
    /// Descriptors are compared by id alone, so each rule needs its own id. Two null locations
    /// count as equal.
    /// </summary>
    public bool Equals(DiagnosticInfo? other) =>
        other != null && Descriptor.Id == other.Descriptor.Id && Argument == other.Argument && Equals(Location, other.Location);

    public override bool Equals(object? obj) => Equals(obj as DiagnosticInfo);

    public override int GetHashCode() => Descriptor.Id.GetHashCode() ^ Argument.GetHashCode();
}

// The rules ship with the generator itself; no separate analyzer release notes are kept.
#pragma warning disable RS2008
internal static class ProtoDiagnostics
{
    /// <summary>
    /// Every rule is an error and so fails the build; {0} in the format receives
    /// DiagnosticInfo.Argument.
    /// </summary>
    private static DiagnosticDescriptor Error(string id, string title, string format) =>
        new(id, title, format, "Protocol", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor UnsupportedType = Error("PROTO001", "Unsupported field type",
        "{0}: a protocol field is uint, int, ulong, long, bool, float, string, byte[], an enum, a [ProtoMessage] class or a List of one of these");
    public static readonly DiagnosticDescriptor DuplicateNumber = Error("PROTO002", "Duplicate field number",
        "{0}: another field of the message has this number");
    /// <summary>
    /// For example, _iEffectType gives the property iEffectType; the letter case is kept.
    /// </summary>
    public static readonly DiagnosticDescriptor FieldName = Error("PROTO003", "Field name",
        "{0}: a protocol field is named '_' followed by its property name");
    public static readonly DiagnosticDescriptor RequiredKind = Error("PROTO004", "Required on a field that is always written",
        "{0}: only single string, bytes and message fields can be required");
    /// <summary>
    /// Zigzag maps 0, -1, 1, -2 to 0, 1, 2, 3, which keeps small negative numbers short; unsigned
    /// fields gain nothing from it.
    /// </summary>
    public static readonly DiagnosticDescriptor ZigZagKind = Error("PROTO005", "ZigZag on a field that is not an int",
        "{0}: only int fields can be zigzag-encoded");
    /// <summary>
    /// The upper bound is 2^29 - 1: a protobuf key is 32 bits wide and its low three bits hold the
    /// wire type.
    /// </summary>
    public static readonly DiagnosticDescriptor NumberRange = Error("PROTO006", "Field number out of range",
        "{0}: field numbers run from 1 to 536870911");
    public static readonly DiagnosticDescriptor WriteAfterMissing = Error("PROTO007", "WriteAfter names no field",
        "{0}: WriteAfter names a field number the message does not have");
    /// <summary>
    /// Generated members go into a second declaration of the class, and C# needs partial on each
    /// enclosing class too, as with PlayerChatData around ChatMsg.
    /// </summary>
    public static readonly DiagnosticDescriptor NotPartial = Error("PROTO008", "Message is not partial",
        "{0}: a protocol message and the classes around it are partial");
    public static readonly DiagnosticDescriptor DefaultKind = Error("PROTO009", "Default on a field without one",
        "{0}: only single number, bool and enum fields take a declared default of their kind, and single text fields a text");
}
#pragma warning restore RS2008
