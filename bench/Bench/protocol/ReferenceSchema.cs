using System.Reflection;
using System.Text;
using cs;

namespace Bench.protocol;

/// <summary>
/// Writes the reference runtime's schema of a message and everything it holds, from the fields' declarations:
/// the same numbers and wire types, so the reference reads the bytes the client writes. Enumerations go as
/// int32 (the same varint); repeated fields stay unpacked, as the client writes them.
/// </summary>
internal static class ReferenceSchema
{
    public static string Write(Type root, string package)
    {
        var done = new HashSet<Type>();
        var order = new List<Type>();
        void Visit(Type t)
        {
            if (!done.Add(t)) return;
            order.Add(t);
            foreach (var (field, _) in Fields(t))
                if (Element(field.FieldType) is { } e && IsMessage(e)) Visit(e);
        }
        Visit(root);

        var sb = new StringBuilder();
        sb.AppendLine("// Written by the bench's --reference-schema mode from the client's message declarations; do not edit.");
        sb.AppendLine("syntax = \"proto2\";");
        sb.AppendLine($"package {package};");
        sb.AppendLine("option csharp_namespace = \"Bench.protocol.Reference\";");
        foreach (var t in order)
        {
            sb.AppendLine().AppendLine($"message {t.Name} {{");
            foreach (var (field, attr) in Fields(t).OrderBy(f => f.attr.Number))
            {
                bool repeated = field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(List<>);
                var e = Element(field.FieldType)!;
                sb.AppendLine($"  {(repeated ? "repeated" : "optional")} {ProtoType(e, attr)} {field.Name.TrimStart('_')} = {attr.Number};");
            }
            sb.AppendLine("}");
        }
        return sb.ToString();
    }

    static IEnumerable<(FieldInfo field, ProtoFieldAttribute attr)> Fields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            .Select(f => (f, f.GetCustomAttribute<ProtoFieldAttribute>()))
            .Where(p => p.Item2 != null)
            .Select(p => (p.f, p.Item2!));

    static Type? Element(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : Nullable.GetUnderlyingType(t) ?? t;

    static bool IsMessage(Type t) => t.IsClass && t != typeof(string) && t != typeof(byte[]);

    static string ProtoType(Type t, ProtoFieldAttribute a)
    {
        if (t.IsEnum) return "int32";
        if (t == typeof(uint)) return "uint32";
        if (t == typeof(int)) return a.ZigZag ? "sint32" : "int32";
        if (t == typeof(ulong)) return "uint64";
        if (t == typeof(long)) return a.ZigZag ? "sint64" : "int64";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(string)) return "string";
        if (t == typeof(byte[])) return "bytes";
        if (IsMessage(t)) return t.Name;
        throw new NotSupportedException($"{t} has no reference wire type");
    }
}
