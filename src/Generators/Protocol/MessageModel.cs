using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Generators.Protocol;

internal enum FieldKind
{
    UInt32,
    Int32,
    SInt32,
    UInt64,
    Int64,
    Bool,
    Float,
    String,
    Bytes,
    Enum,
    Message,
}

/// <summary>One [ProtoField] as the emitter needs it.</summary>
internal sealed class FieldModel
{
    public string FieldName = "";
    public string PropertyName = "";
    public int Number;
    public FieldKind Kind;
    public bool Repeated;
    /// <summary>The field's declared type, fully qualified, nullable annotations kept.</summary>
    public string DeclaredType = "";
    /// <summary>The single value's (or list element's) type, fully qualified, without annotation.</summary>
    public string ValueType = "";
    public bool Required;
    /// <summary>Declared default as a C# expression, or null.</summary>
    public string? DefaultExpression;
    /// <summary>What the constructor and Clear put in a number, bool or enum field.</summary>
    public string ClearExpression = "0";
    public bool ResetOnDecode;
    public int WriteAfter;
    public int CacheSize = 50;
    /// <summary>For message kinds: the nested type has something to check before writing.</summary>
    public bool NestedNeedsCheck;

    public int WireType => Kind switch
    {
        FieldKind.Float => 5,
        FieldKind.String or FieldKind.Bytes or FieldKind.Message => 2,
        _ => 0,
    };

    public bool IsScalar => Kind is not (FieldKind.String or FieldKind.Bytes or FieldKind.Message);

    public uint Key => ((uint)Number << 3) | (uint)WireType;

    /// <summary>The key of the packed form, read for repeated scalars although never written.</summary>
    public uint PackedKey => ((uint)Number << 3) | 2u;
}

internal static class MessageModel
{
    public const string MessageAttribute = "cs.ProtoMessageAttribute";
    public const string FieldAttribute = "cs.ProtoFieldAttribute";

    public static bool IsMessage(ITypeSymbol type) =>
        type is INamedTypeSymbol { TypeKind: TypeKind.Class } named &&
        named.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == MessageAttribute);

    public static AttributeData? FieldAttributeOf(IFieldSymbol field) =>
        field.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == FieldAttribute);

    public static IEnumerable<IFieldSymbol> ProtoFields(INamedTypeSymbol type) =>
        type.GetMembers().OfType<IFieldSymbol>().Where(f => FieldAttributeOf(f) != null);

    /// <summary>Whether encoding a value of this message type must first check something: a required field, a
    /// list that may hold a null, or a nested message that needs a check itself.</summary>
    public static bool NeedsCheck(INamedTypeSymbol type, HashSet<INamedTypeSymbol>? visiting = null)
    {
        // A message compiled elsewhere shows no private fields; its generated check says it all.
        if (type.DeclaringSyntaxReferences.Length == 0) return !type.GetMembers("ThrowIfUnwritable").IsEmpty;
        visiting ??= new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        // A message that contains itself is checked through the outer visit.
        if (!visiting.Add(type)) return false;
        foreach (var field in ProtoFields(type))
        {
            var attribute = FieldAttributeOf(field)!;
            if (attribute.NamedArguments.Any(a => a.Key == "Required" && a.Value.Value is true)) return true;
            var fieldType = field.Type;
            if (ListElement(fieldType) is { } element)
            {
                if (element.IsReferenceType) return true;
                continue;
            }
            if (IsMessage(fieldType) && NeedsCheck((INamedTypeSymbol)fieldType, visiting)) return true;
        }
        return false;
    }

    public static ITypeSymbol? ListElement(ITypeSymbol type) =>
        type is INamedTypeSymbol { IsGenericType: true } named &&
        named.OriginalDefinition.ToDisplayString() == "System.Collections.Generic.List<T>"
            ? named.TypeArguments[0]
            : null;

    public static FieldKind? KindOf(ITypeSymbol type, bool zigZag)
    {
        if (type is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte, Rank: 1 }) return FieldKind.Bytes;
        if (type.TypeKind == TypeKind.Enum) return FieldKind.Enum;
        switch (type.SpecialType)
        {
            case SpecialType.System_UInt32: return FieldKind.UInt32;
            case SpecialType.System_Int32: return zigZag ? FieldKind.SInt32 : FieldKind.Int32;
            case SpecialType.System_UInt64: return FieldKind.UInt64;
            case SpecialType.System_Int64: return FieldKind.Int64;
            case SpecialType.System_Boolean: return FieldKind.Bool;
            case SpecialType.System_Single: return FieldKind.Float;
            case SpecialType.System_String: return FieldKind.String;
        }
        return IsMessage(type) ? FieldKind.Message : null;
    }
}
