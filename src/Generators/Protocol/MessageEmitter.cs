using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Generators.Protocol;

/// <summary>Reads one message declaration and writes its generated half. The encoding follows the protocol's
/// message pattern: literal key bytes, every number written, strings/bytes/messages written when set, one key
/// per list element (never packed, read in both forms). Encoding is a size pass, then one forward write into a
/// span with each nested length taken from its size; decoding reads a span at an int position.</summary>
internal static class MessageEmitter
{
    private const string W = "global::cs.ProtoWire";

    private static readonly SymbolDisplayFormat Qualified =
        SymbolDisplayFormat.FullyQualifiedFormat.AddMiscellaneousOptions(
            SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    private static readonly SymbolDisplayFormat QualifiedPlain = SymbolDisplayFormat.FullyQualifiedFormat;

    private static string CaseMark(string name)
    {
        var places = new System.Text.StringBuilder();
        for (int i = 0; i < name.Length; i++)
            if (char.IsUpper(name[i])) places.Append('.').Append(i);
        return places.Length == 0 ? "" : ".U" + places.ToString().Substring(1).Replace('.', '_');
    }

    public static EmitResult Emit(INamedTypeSymbol type, CancellationToken ct)
    {
        // hint names are compared without case, so names that differ only in case ("AllAssetbundleInfo",
        // "AllAssetBundleInfo") carry their upper-case letter places as well
        string display = type.ToDisplayString();
        string hint = display.Replace('<', '_').Replace('>', '_') + CaseMark(display) + ".g.cs";
        var diagnostics = new List<DiagnosticInfo>();
        var fields = new List<FieldModel>();

        for (INamedTypeSymbol? t = type; t != null; t = t.ContainingType)
        {
            bool partial = t.DeclaringSyntaxReferences.Any(r =>
                r.GetSyntax(ct) is TypeDeclarationSyntax d && d.Modifiers.Any(m => m.IsKind(SyntaxKind.PartialKeyword)));
            if (!partial) diagnostics.Add(new DiagnosticInfo(ProtoDiagnostics.NotPartial, t.Locations.FirstOrDefault(), t.Name));
        }

        foreach (var field in MessageModel.ProtoFields(type))
        {
            ct.ThrowIfCancellationRequested();
            var model = ReadField(field, diagnostics);
            if (model != null) fields.Add(model);
        }

        foreach (var group in fields.GroupBy(f => f.Number).Where(g => g.Count() > 1))
            foreach (var f in group.Skip(1))
                diagnostics.Add(new DiagnosticInfo(ProtoDiagnostics.DuplicateNumber, LocationOf(type, f.FieldName), f.FieldName));

        var order = WriteOrder(fields, type, diagnostics);
        if (diagnostics.Count > 0) return new EmitResult(hint, null, diagnostics);

        bool needsCheck = MessageModel.NeedsCheck(type);
        return new EmitResult(hint, Render(type, fields, order, needsCheck), diagnostics);
    }

    private static Location? LocationOf(INamedTypeSymbol type, string fieldName) =>
        type.GetMembers(fieldName).FirstOrDefault()?.Locations.FirstOrDefault();

    private static FieldModel? ReadField(IFieldSymbol field, List<DiagnosticInfo> diagnostics)
    {
        var attribute = MessageModel.FieldAttributeOf(field)!;
        var location = field.Locations.FirstOrDefault();
        var model = new FieldModel { FieldName = field.Name };
        model.Number = attribute.ConstructorArguments.Length > 0 && attribute.ConstructorArguments[0].Value is int n ? n : 0;

        bool zigZag = false, noDecodeReset = false;
        TypedConstant? declaredDefault = null;
        foreach (var argument in attribute.NamedArguments)
        {
            switch (argument.Key)
            {
                case "Required": model.Required = argument.Value.Value is true; break;
                case "ZigZag": zigZag = argument.Value.Value is true; break;
                case "NoDecodeReset": noDecodeReset = argument.Value.Value is true; break;
                case "WriteAfter": model.WriteAfter = argument.Value.Value is int after ? after : 0; break;
                case "CacheSize": model.CacheSize = argument.Value.Value is int size ? size : 50; break;
                case "Default": if (!argument.Value.IsNull) declaredDefault = argument.Value; break;
            }
        }

        bool ok = true;
        if (field.Name.Length < 2 || field.Name[0] != '_')
        {
            diagnostics.Add(new DiagnosticInfo(ProtoDiagnostics.FieldName, location, field.Name));
            ok = false;
        }
        model.PropertyName = field.Name.Length > 1 ? field.Name.Substring(1) : field.Name;

        if (model.Number < 1 || model.Number > 536870911)
        {
            diagnostics.Add(new DiagnosticInfo(ProtoDiagnostics.NumberRange, location, field.Name));
            ok = false;
        }

        var element = MessageModel.ListElement(field.Type);
        model.Repeated = element != null;
        var valueType = element ?? field.Type;
        var kind = MessageModel.KindOf(valueType, zigZag);
        if (kind == null)
        {
            diagnostics.Add(new DiagnosticInfo(ProtoDiagnostics.UnsupportedType, location, field.Name));
            return null;
        }
        model.Kind = kind.Value;
        model.DeclaredType = field.Type.ToDisplayString(Qualified);
        model.ValueType = valueType.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(QualifiedPlain);

        if (zigZag && valueType.SpecialType != SpecialType.System_Int32)
        {
            diagnostics.Add(new DiagnosticInfo(ProtoDiagnostics.ZigZagKind, location, field.Name));
            ok = false;
        }
        if (model.Required && (model.Repeated || model.IsScalar))
        {
            diagnostics.Add(new DiagnosticInfo(ProtoDiagnostics.RequiredKind, location, field.Name));
            ok = false;
        }
        // A number, bool or enum takes a value of its own kind; a text field takes a text.
        bool textField = !model.Repeated && model.Kind == FieldKind.String;
        if (declaredDefault is { } given &&
            (model.Repeated || !(model.IsScalar || textField) || (given.Value is string) != textField))
        {
            diagnostics.Add(new DiagnosticInfo(ProtoDiagnostics.DefaultKind, location, field.Name));
            ok = false;
        }

        if (declaredDefault is { } value)
        {
            string literal = SymbolDisplay.FormatPrimitive(value.Value!, quoteStrings: true, useHexadecimalNumbers: false);
            model.DefaultExpression = textField ? literal : $"({model.ValueType})({literal})";
        }
        model.ClearExpression = model.DefaultExpression ?? model.Kind switch
        {
            FieldKind.String => "\"\"",
            FieldKind.Bool => "false",
            FieldKind.Enum => FirstMember(valueType),
            _ => "0",
        };
        // NoDecodeReset keeps a field through a decode that does not mention it, declared default or not.
        model.ResetOnDecode = !model.Repeated && !noDecodeReset &&
            (model.DefaultExpression != null || model.Kind == FieldKind.Enum);
        if (model.Kind == FieldKind.Message)
            model.NestedNeedsCheck = MessageModel.NeedsCheck((INamedTypeSymbol)valueType);

        return ok ? model : null;
    }

    /// <summary>An enumeration's default is its first member.</summary>
    private static string FirstMember(ITypeSymbol enumType)
    {
        var first = enumType.GetMembers().OfType<IFieldSymbol>().FirstOrDefault(f => f.HasConstantValue);
        string name = enumType.ToDisplayString(QualifiedPlain);
        return first != null ? name + "." + first.Name : $"default({name})";
    }

    /// <summary>Field-number order, with each WriteAfter field moved behind the field it names.</summary>
    private static List<FieldModel> WriteOrder(List<FieldModel> fields, INamedTypeSymbol type, List<DiagnosticInfo> diagnostics)
    {
        var order = fields.OrderBy(f => f.Number).ToList();
        foreach (var moved in fields.Where(f => f.WriteAfter != 0))
        {
            order.Remove(moved);
            int index = order.FindIndex(f => f.Number == moved.WriteAfter);
            if (index < 0)
            {
                diagnostics.Add(new DiagnosticInfo(ProtoDiagnostics.WriteAfterMissing, LocationOf(type, moved.FieldName), moved.FieldName));
                order.Add(moved);
                continue;
            }
            order.Insert(index + 1, moved);
        }
        return order;
    }

    // ---------------------------------------------------------------- rendering

    private static string Render(INamedTypeSymbol type, List<FieldModel> fields, List<FieldModel> order, bool needsCheck)
    {
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable enable");
        sb.AppendLine("#pragma warning disable CS0108, CS0649, CS8618");
        string ns = type.ContainingNamespace.IsGlobalNamespace ? "" : type.ContainingNamespace.ToDisplayString();
        if (ns.Length > 0) sb.Append("namespace ").Append(ns).AppendLine(";").AppendLine();

        var outer = new Stack<INamedTypeSymbol>();
        for (var t = type.ContainingType; t != null; t = t.ContainingType) outer.Push(t);
        int depth = 0;
        foreach (var t in outer)
        {
            Line(sb, depth, $"partial {(t.TypeKind == TypeKind.Struct ? "struct" : "class")} {t.Name}");
            Line(sb, depth++, "{");
        }

        string self = type.ToDisplayString(QualifiedPlain);
        var body = new Body(sb, depth + 1);
        Line(sb, depth, $"partial class {type.Name}");
        Line(sb, depth, "{");

        EmitCommon(body, self, fields);
        EmitCaches(body, fields);
        EmitConstructorAndClear(body, type.Name, fields);
        EmitDecoders(body, self, fields);
        EmitEncoders(body, self, order, needsCheck);

        Line(sb, depth, "}");
        while (depth > 0) Line(sb, --depth, "}");
        return sb.ToString();
    }

    private static void Line(StringBuilder sb, int depth, string text) => sb.Append(' ', depth * 4).AppendLine(text);

    private sealed class Body
    {
        private readonly StringBuilder _sb;
        public int Depth;

        public Body(StringBuilder sb, int depth)
        {
            _sb = sb;
            Depth = depth;
        }

        public void L(string text = "")
        {
            if (text.Length == 0)
            {
                _sb.AppendLine();
                return;
            }
            if (text.StartsWith("}")) Depth--;
            _sb.Append(' ', Depth * 4).AppendLine(text);
            if (text.EndsWith("{")) Depth++;
        }
    }

    private static void EmitCommon(Body b, string self, List<FieldModel> fields)
    {
        b.L("/// <summary>The encoded size found by the last size pass, read by the write pass of a parent.</summary>");
        b.L("internal int __protoSize;");
        b.L("/// <summary>Set while this record sits in an element cache, so it is never pooled twice.</summary>");
        b.L("internal bool __protoInCache;");
        // what a new instance takes on the heap, near enough: the object with its fields, and its empty lists
        int allocation = 24 + 8 * fields.Count + 32 * fields.Count(f => f.Repeated);
        b.L("/// <summary>Bytes a new instance takes, charged to a decode's allocation budget.</summary>");
        b.L($"internal const int __protoAllocation = {allocation};");
        b.L();
        foreach (var f in fields)
            b.L($"public {f.DeclaredType} {f.PropertyName} {{ get => {f.FieldName}; set => {f.FieldName} = value; }}");
        b.L();
        b.L("/// <summary>Runs at the end of Clear: a message's own reset work.</summary>");
        b.L("partial void OnClear();");
    }

    private static IEnumerable<FieldModel> Pooled(List<FieldModel> fields) =>
        fields.Where(f => f.Repeated && f.Kind == FieldKind.Message);

    private static void EmitCaches(Body b, List<FieldModel> fields)
    {
        var pooled = Pooled(fields).ToList();
        if (pooled.Count == 0) return;
        b.L();
        foreach (var f in pooled)
        {
            string cache = $"_{f.PropertyName}Cache";
            string t = f.ValueType;
            b.L($"private global::cs.ProtoElementCache<{t}>? {cache};");
            b.L($"/// <summary>Element pool of {f.PropertyName}: filled as elements are first needed and given back by Clear.</summary>");
            b.L($"public global::cs.ProtoElementCache<{t}> {f.PropertyName}CacheList => {cache} ??= new global::cs.ProtoElementCache<{t}>({f.CacheSize});");
            b.L();
            b.L($"public {t} GetFree{f.PropertyName}Element()");
            b.L("{");
            b.L($"{t}? element = {cache}?.Take();");
            b.L($"if (element == null) return new {t}();");
            b.L("element.__protoInCache = false;");
            b.L("return element;");
            b.L("}");
            b.L();
            b.L($"public void Return{f.PropertyName}Element({t} element)");
            b.L("{");
            b.L("if (element.__protoInCache) return;");
            b.L("element.Clear();");
            b.L("element.__protoInCache = true;");
            b.L($"{f.PropertyName}CacheList.Add(element);");
            b.L("}");
            b.L();
        }
        b.L("/// <summary>Empties every element pool and refills it with newly built elements.</summary>");
        b.L("public void InitAllCacheList()");
        b.L("{");
        foreach (var f in pooled)
        {
            b.L($"var {f.PropertyName}Pool = {f.PropertyName}CacheList;");
            b.L($"{f.PropertyName}Pool.Clear(static e => e.__protoInCache = false);");
            b.L($"for (int i = 0; i < {f.CacheSize}; i++)");
            b.L("{");
            b.L($"var element = new {f.ValueType}();");
            b.L("element.__protoInCache = true;");
            b.L($"{f.PropertyName}Pool.Add(element);");
            b.L("}");
        }
        b.L("}");
    }

    private static void EmitConstructorAndClear(Body b, string name, List<FieldModel> fields)
    {
        b.L();
        b.L($"public {name}()");
        b.L("{");
        foreach (var f in fields)
        {
            if (f.Repeated) b.L($"{f.FieldName} = new global::System.Collections.Generic.List<{f.ValueType}>();");
            else if (f.Kind == FieldKind.String) b.L($"{f.FieldName} = {f.ClearExpression};");
            else if (f.IsScalar && f.ClearExpression != "0" && f.ClearExpression != "false") b.L($"{f.FieldName} = {f.ClearExpression};");
        }
        b.L("}");
        b.L();
        b.L("/// <summary>Resets the message for reuse: numbers and texts back to their defaults (texts empty unless");
        b.L("/// declared), bytes none, nested messages cleared in place, list elements back to their pools.</summary>");
        b.L("public void Clear()");
        b.L("{");
        foreach (var f in fields)
        {
            if (f.Repeated)
            {
                b.L($"if ({f.FieldName} != null)");
                b.L("{");
                if (f.Kind == FieldKind.Message)
                {
                    b.L($"for (int i = 0; i < {f.FieldName}.Count; i++)");
                    b.L("{");
                    b.L($"if ({f.FieldName}[i] is {{ }} element) Return{f.PropertyName}Element(element);");
                    b.L("}");
                }
                b.L($"{f.FieldName}.Clear();");
                b.L("}");
            }
            else if (f.Kind == FieldKind.String) b.L($"{f.FieldName} = {f.ClearExpression};");
            else if (f.Kind == FieldKind.Message) b.L($"{f.FieldName}?.Clear();");
            // Bytes go back to none too, so a reused message never carries an earlier message's bytes.
            else if (f.Kind == FieldKind.Bytes) b.L($"{f.FieldName} = null;");
            else b.L($"{f.FieldName} = {f.ClearExpression};");
        }
        b.L("OnClear();");
        b.L("}");
    }

    private static string ReadExpression(FieldModel f) => f.Kind switch
    {
        FieldKind.UInt32 => "input.ReadUInt32()",
        FieldKind.Int32 => "input.ReadInt32()",
        FieldKind.SInt32 => "input.ReadSInt32()",
        FieldKind.UInt64 => "input.ReadUInt64()",
        FieldKind.Int64 => "input.ReadInt64()",
        FieldKind.Bool => "input.ReadBool()",
        FieldKind.Float => "input.ReadFloat()",
        FieldKind.String => "input.ReadString()",
        FieldKind.Bytes => "input.ReadBytes()",
        FieldKind.Enum => $"({f.ValueType})input.ReadInt32()",
        _ => throw new InvalidOperationException(),
    };

    private static void EmitDecoders(Body b, string self, List<FieldModel> fields)
    {
        b.L();
        b.L($"public static {self} Deserialize(global::System.IO.Stream stream) => Deserialize(stream, new {self}());");
        b.L($"public static {self} DeserializeLengthDelimited(global::System.IO.Stream stream) => DeserializeLengthDelimited(stream, new {self}());");
        b.L($"public static {self} DeserializeLength(global::System.IO.Stream stream, int length) => DeserializeLength(stream, length, new {self}());");
        b.L($"public static {self} Deserialize(byte[] buffer) => Deserialize(buffer, new {self}());");
        b.L();
        b.L("/// <summary>Decodes fields until the stream ends, into <paramref name=\"instance\"/>: scalars are replaced,");
        b.L("/// nested messages merged in place, list elements appended.</summary>");
        EmitStreamDecode(b, self, "Deserialize", "", "-1");
        EmitStreamDecode(b, self, "DeserializeLengthDelimited", "", "reader.ReadLimit()");
        EmitStreamDecode(b, self, "DeserializeLength", ", int length", "reader.LimitAfter(length)");
        b.L($"public static {self} Deserialize(byte[] buffer, {self} instance) => Deserialize((global::System.ReadOnlySpan<byte>)buffer, instance);");
        b.L();
        b.L("/// <summary>Decodes the whole span into <paramref name=\"instance\"/>.</summary>");
        b.L($"public static {self} Deserialize(global::System.ReadOnlySpan<byte> buffer, {self} instance)");
        b.L("{");
        b.L("var reader = new global::cs.ProtoReader(buffer);");
        b.L("return ReadFields(ref reader, -1, instance);");
        b.L("}");
        b.L();
        // Nested records are most of a long list's bytes: their loop knows its limit lies within the input (the
        // byte count was checked), so it tests the position once per key and never meets the input's end.
        b.L("/// <summary>A nested record: its byte count, then its fields, into the given instance.</summary>");
        b.L($"internal static {self} ReadDelimited(ref global::cs.ProtoReader input, {self} instance)");
        b.L("{");
        b.L("int limit = input.ReadLimit();");
        EmitDecodeStart(b, fields);
        b.L("while (input.Position < limit)");
        b.L("{");
        b.L("int b = input.ReadByte();");
        EmitFieldSwitch(b, fields);
        b.L("}");
        b.L($"if (input.Position != limit) throw {W}.PastLimit();");
        b.L("return instance;");
        b.L("}");
        b.L();
        b.L("/// <summary>The decode loop; a negative limit reads to the end of the input.</summary>");
        b.L($"private static {self} ReadFields(ref global::cs.ProtoReader input, int limit, {self} instance)");
        b.L("{");
        EmitDecodeStart(b, fields);
        b.L("while (true)");
        b.L("{");
        b.L("if (limit >= 0 && input.AtLimit(limit)) return instance;");
        b.L("int b = input.ReadByte();");
        b.L("if (b < 0)");
        b.L("{");
        b.L("if (limit < 0) return instance;");
        b.L($"throw {W}.EndOfInput();");
        b.L("}");
        EmitFieldSwitch(b, fields);
        b.L("}");
        b.L("}");
    }

    private static void EmitDecodeStart(Body b, List<FieldModel> fields)
    {
        foreach (var f in fields.Where(f => f.ResetOnDecode)) b.L($"instance.{f.FieldName} = {f.ClearExpression};");
        foreach (var f in fields.Where(f => f.Repeated))
            b.L($"instance.{f.FieldName} ??= new global::System.Collections.Generic.List<{f.ValueType}>();");
    }

    /// <summary>The cases of one key whose first byte is in <c>b</c>; an unknown field is skipped.</summary>
    private static void EmitFieldSwitch(Body b, List<FieldModel> fields)
    {
        var small = new List<(uint Key, FieldModel Field, bool Packed)>();
        var large = new List<(uint Key, FieldModel Field, bool Packed)>();
        foreach (var f in fields)
        {
            (f.Number < 16 ? small : large).Add((f.Key, f, false));
            if (f.Repeated && f.IsScalar) (f.Number < 16 ? small : large).Add((f.PackedKey, f, true));
        }
        if (small.Count > 0)
        {
            b.L("switch (b)");
            b.L("{");
            foreach (var c in small) EmitCase(b, c.Key, c.Field, c.Packed);
            b.L("}");
        }
        b.L("ulong key = input.ReadKey(b);");
        b.L($"if ((key >> 3) == 0) throw {W}.FieldZero();");
        if (large.Count > 0)
        {
            b.L("switch (key)");
            b.L("{");
            foreach (var c in large) EmitCase(b, c.Key, c.Field, c.Packed);
            b.L("}");
        }
        b.L("input.SkipField((int)(key & 7));");
    }

    private static void EmitCase(Body b, uint key, FieldModel f, bool packed)
    {
        b.L($"case {key}:");
        b.Depth++;
        string target = "instance." + f.FieldName;
        if (packed)
        {
            b.L("{");
            b.L("int end = input.ReadLimit();");
            b.L($"var list = {target}!;");
            b.L("while (!input.AtLimit(end))");
            b.L("{");
            b.L($"input.Charge({ListSlot(f)});");
            b.L($"list.Add({ReadExpression(f)});");
            b.L("}");
            b.L("continue;");
            b.L("}");
        }
        else if (f.Kind == FieldKind.Message && f.Repeated)
        {
            b.L("{");
            b.L($"input.Charge({f.ValueType}.__protoAllocation + {ListSlot(f)});");
            b.L($"var element = instance.GetFree{f.PropertyName}Element();");
            b.L($"{f.ValueType}.ReadDelimited(ref input, element);");
            b.L($"{target}!.Add(element);");
            b.L("continue;");
            b.L("}");
        }
        else if (f.Kind == FieldKind.Message)
        {
            b.L($"if ({target} == null)");
            b.L("{");
            b.L($"input.Charge({f.ValueType}.__protoAllocation);");
            b.L($"{target} = new {f.ValueType}();");
            b.L("}");
            b.L($"{f.ValueType}.ReadDelimited(ref input, {target});");
            b.L("continue;");
        }
        else if (f.Repeated)
        {
            b.L($"input.Charge({ListSlot(f)});");
            b.L($"{target}!.Add({ReadExpression(f)});");
            b.L("continue;");
        }
        else
        {
            b.L($"{target} = {ReadExpression(f)};");
            b.L("continue;");
        }
        b.Depth--;
    }

    /// <summary>What one list element costs the list, its growth by doubling included.</summary>
    private static int ListSlot(FieldModel f) => 2 * f.Kind switch
    {
        FieldKind.Bool => 1,
        FieldKind.UInt32 or FieldKind.Int32 or FieldKind.SInt32 or FieldKind.Float or FieldKind.Enum => 4,
        _ => 8,
    };

    private static void EmitStreamDecode(Body b, string self, string name, string parameter, string limit)
    {
        b.L($"public static {self} {name}(global::System.IO.Stream stream{parameter}, {self} instance)");
        b.L("{");
        b.L("var source = global::cs.ProtoInput.Begin(stream);");
        b.L("var reader = source.Reader();");
        b.L("try");
        b.L("{");
        b.L($"return ReadFields(ref reader, {limit}, instance);");
        b.L("}");
        b.L("finally");
        b.L("{");
        b.L("source.End(reader.Position);");
        b.L("}");
        b.L("}");
        b.L();
    }

    private static int KeyLength(FieldModel f)
    {
        int n = 1;
        for (uint key = f.Key; key >= 0x80; key >>= 7) n++;
        return n;
    }

    private static string KeyBytes(FieldModel f)
    {
        var bytes = new List<uint>();
        uint key = f.Key;
        while (key >= 0x80)
        {
            bytes.Add((key & 0x7F) | 0x80);
            key >>= 7;
        }
        bytes.Add(key);
        if (bytes.Count == 1) return $"output.WriteRawByte({bytes[0]});";
        if (bytes.Count == 2) return $"output.WriteRawBytes({bytes[0]}, {bytes[1]});";
        return string.Join(" ", bytes.Select(x => $"output.WriteRawByte({x});"));
    }

    private const string P = "global::cs.ProtoWriter";

    /// <summary>The bytes of one value after its key, or null for a fixed width handled by the caller.</summary>
    private static string SizeExpression(FieldModel f, string value) => f.Kind switch
    {
        FieldKind.UInt32 => $"{P}.SizeOfUInt32({value})",
        FieldKind.Int32 => $"{P}.SizeOfInt32({value})",
        FieldKind.SInt32 => $"{P}.SizeOfSInt32({value})",
        FieldKind.UInt64 => $"{P}.SizeOfUInt64({value})",
        FieldKind.Int64 => $"{P}.SizeOfUInt64((ulong){value})",
        FieldKind.Bool => "1",
        FieldKind.Float => "4",
        FieldKind.String => $"{P}.SizeOfString({value})",
        FieldKind.Bytes => $"{P}.SizeOfBytes({value})",
        FieldKind.Enum => $"{P}.SizeOfInt32((int){value})",
        FieldKind.Message => $"{P}.SizeOfNested({f.ValueType}.SizeOf({value}))",
        _ => throw new InvalidOperationException(),
    };

    private static string WriteStatement(FieldModel f, string value) => f.Kind switch
    {
        FieldKind.UInt32 => $"output.WriteUInt32({value});",
        FieldKind.Int32 => $"output.WriteInt32({value});",
        FieldKind.SInt32 => $"output.WriteSInt32({value});",
        FieldKind.UInt64 => $"output.WriteUInt64({value});",
        FieldKind.Int64 => $"output.WriteInt64({value});",
        FieldKind.Bool => $"output.WriteBool({value});",
        FieldKind.Float => $"output.WriteFloat({value});",
        FieldKind.String => $"output.WriteString({value});",
        FieldKind.Bytes => $"output.WriteBytes({value});",
        FieldKind.Enum => $"output.WriteInt32((int){value});",
        FieldKind.Message => $"output.WriteUInt32((uint){value}.__protoSize); {f.ValueType}.WriteFields(ref output, {value});",
        _ => throw new InvalidOperationException(),
    };

    private static void EmitEncoders(Body b, string self, List<FieldModel> order, bool needsCheck)
    {
        b.L();
        b.L("/// <summary>Appends the encoding (no length prefix). Required fields are checked before anything is");
        b.L("/// written, so a failure leaves the stream as it was.</summary>");
        b.L($"public static void Serialize(global::System.IO.Stream stream, {self} instance)");
        b.L("{");
        if (needsCheck) b.L("instance.ThrowIfUnwritable();");
        b.L("int size = SizeOf(instance);");
        b.L("if (size <= global::cs.ProtoOutput.SmallSize)");
        b.L("{");
        b.L("// a small message is written on the stack and handed over in one call");
        b.L("global::System.Span<byte> small = stackalloc byte[global::cs.ProtoOutput.SmallSize];");
        b.L($"var direct = new {P}(small.Slice(0, size));");
        b.L("WriteFields(ref direct, instance);");
        b.L("stream.Write(small.Slice(0, size));");
        b.L("return;");
        b.L("}");
        b.L("var target = global::cs.ProtoOutput.Begin(stream, size);");
        b.L($"var output = new {P}(target.Span);");
        b.L("WriteFields(ref output, instance);");
        b.L("target.End();");
        b.L("}");
        b.L();
        b.L($"public static byte[] SerializeToBytes({self} instance)");
        b.L("{");
        if (needsCheck) b.L("instance.ThrowIfUnwritable();");
        b.L("byte[] bytes = new byte[SizeOf(instance)];");
        b.L($"var output = new {P}(bytes);");
        b.L("WriteFields(ref output, instance);");
        b.L("return bytes;");
        b.L("}");
        b.L();
        b.L($"public static void SerializeLengthDelimited(global::System.IO.Stream stream, {self} instance)");
        b.L("{");
        if (needsCheck) b.L("instance.ThrowIfUnwritable();");
        b.L("int size = SizeOf(instance);");
        b.L($"var target = global::cs.ProtoOutput.Begin(stream, {P}.SizeOfNested(size));");
        b.L($"var output = new {P}(target.Span);");
        b.L("output.WriteUInt32((uint)size);");
        b.L("WriteFields(ref output, instance);");
        b.L("target.End();");
        b.L("}");
        b.L();
        b.L("/// <summary>The encoded size in bytes, after the same checks as Serialize.</summary>");
        b.L($"public static int CalculateSize({self} instance)");
        b.L("{");
        if (needsCheck) b.L("instance.ThrowIfUnwritable();");
        b.L("return SizeOf(instance);");
        b.L("}");
        b.L();
        b.L("/// <summary>Writes the encoding at the start of <paramref name=\"destination\"/> and returns its length.</summary>");
        b.L($"public static int Serialize(global::System.Span<byte> destination, {self} instance)");
        b.L("{");
        if (needsCheck) b.L("instance.ThrowIfUnwritable();");
        b.L("int size = SizeOf(instance);");
        b.L("if (destination.Length < size) throw new global::System.ArgumentException(\"The destination holds \" + destination.Length + \" bytes; the message needs \" + size + \".\", nameof(destination));");
        b.L($"var output = new {P}(destination.Slice(0, size));");
        b.L("WriteFields(ref output, instance);");
        b.L("return size;");
        b.L("}");

        if (needsCheck)
        {
            b.L();
            b.L("/// <summary>Fails on an unset required field or a null list element, here or in a nested message.</summary>");
            b.L("internal void ThrowIfUnwritable()");
            b.L("{");
            foreach (var f in order)
            {
                if (f.Repeated && !f.IsScalar)
                {
                    b.L($"if ({f.FieldName} != null)");
                    b.L("{");
                    b.L($"for (int i = 0; i < {f.FieldName}.Count; i++)");
                    b.L("{");
                    b.L($"if ({f.FieldName}[i] == null) throw {W}.NullElement(\"{f.PropertyName}\");");
                    if (f.Kind == FieldKind.Message && f.NestedNeedsCheck) b.L($"{f.FieldName}[i].ThrowIfUnwritable();");
                    b.L("}");
                    b.L("}");
                }
                else if (!f.Repeated && !f.IsScalar)
                {
                    if (f.Required) b.L($"if ({f.FieldName} == null) throw {W}.Required(\"{f.PropertyName}\");");
                    if (f.Kind == FieldKind.Message && f.NestedNeedsCheck) b.L($"{f.FieldName}?.ThrowIfUnwritable();");
                }
            }
            b.L("}");
        }

        // The size pass: every nested message keeps its own size for the write pass.
        b.L();
        b.L("/// <summary>The size pass of a checked message; nested messages keep their sizes for the write.</summary>");
        b.L($"internal static int SizeOf({self} instance)");
        b.L("{");
        b.L("int size = 0;");
        foreach (var f in order)
        {
            string v = "instance." + f.FieldName;
            int k = KeyLength(f);
            if (f.Repeated)
            {
                b.L($"if ({v} is {{ }} {f.PropertyName}List)");
                b.L("{");
                if (f.Kind is FieldKind.Bool or FieldKind.Float)
                    b.L($"size += {f.PropertyName}List.Count * {k + (f.Kind == FieldKind.Bool ? 1 : 4)};");
                else
                {
                    b.L($"size += {f.PropertyName}List.Count * {k};");
                    b.L($"for (int i = 0; i < {f.PropertyName}List.Count; i++) size += {SizeExpression(f, $"{f.PropertyName}List[i]")};");
                }
                b.L("}");
            }
            else if (f.IsScalar) b.L($"size += {k} + {SizeExpression(f, v)};");
            else b.L($"if ({v} is {{ }} {f.PropertyName}Value) size += {k} + {SizeExpression(f, $"{f.PropertyName}Value")};");
        }
        b.L("instance.__protoSize = size;");
        b.L("return size;");
        b.L("}");

        b.L();
        b.L("/// <summary>Writes the fields of a message whose size pass has run.</summary>");
        b.L($"internal static void WriteFields(ref {P} output, {self} instance)");
        b.L("{");
        foreach (var f in order)
        {
            string v = "instance." + f.FieldName;
            if (f.Repeated)
            {
                b.L($"if ({v} is {{ }} {f.PropertyName}List)");
                b.L("{");
                b.L($"for (int i = 0; i < {f.PropertyName}List.Count; i++)");
                b.L("{");
                b.L(KeyBytes(f));
                b.L(WriteStatement(f, $"{f.PropertyName}List[i]"));
                b.L("}");
                b.L("}");
            }
            else if (f.IsScalar)
            {
                b.L(KeyBytes(f));
                b.L(WriteStatement(f, v));
            }
            else
            {
                b.L($"if ({v} is {{ }} {f.PropertyName}Value)");
                b.L("{");
                b.L(KeyBytes(f));
                b.L(WriteStatement(f, $"{f.PropertyName}Value"));
                b.L("}");
            }
        }
        b.L("}");
    }
}
