using System.Collections;
using System.Reflection;
using cs;

namespace Game.Tests.protocol;

/// <summary>Calls the generated static members of any message by reflection, fills messages with random values
/// and compares them field by field, so that one test covers every declared message.</summary>
internal static class ProtoTestKit
{
    public static byte[] B(params int[] bytes) => bytes.Select(b => (byte)b).ToArray();

    public static IEnumerable<Type> AllMessages(Assembly assembly) =>
        assembly.GetTypes().Where(t => t.GetCustomAttribute<ProtoMessageAttribute>() != null).OrderBy(t => t.FullName);

    public static byte[] Encode(object message) =>
        (byte[])Call(Static(message.GetType(), "SerializeToBytes", [message.GetType()]), [message])!;

    public static object Decode(Type type, byte[] bytes) =>
        Call(Static(type, "Deserialize", [typeof(byte[])]), [bytes])!;

    public static object DecodeInto(object instance, byte[] bytes) =>
        Call(Static(instance.GetType(), "Deserialize", [typeof(byte[]), instance.GetType()]), [bytes, instance])!;

    public static T Decode<T>(byte[] bytes) => (T)Decode(typeof(T), bytes);

    public static MethodInfo Static(Type type, string name, Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.Static, parameters)
        ?? throw new MissingMethodException(type.Name, name);

    /// <summary>Runs a generated member and unwraps the reflection layer around its failure.</summary>
    public static object? Call(MethodInfo method, object?[] arguments)
    {
        try
        {
            return method.Invoke(null, arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw e.InnerException;
        }
    }

    /// <summary>The command id's name that a message's name gives: CS + its words in capitals, underscores between.</summary>
    public static string CommandName(Type message)
    {
        string n = message.Name[2..];
        return "CS_" + string.Concat(n.Select((c, i) =>
            i > 0 && char.IsUpper(c) && (char.IsLower(n[i - 1]) || (i + 1 < n.Length && char.IsLower(n[i + 1]))) ? "_" + c : c.ToString())).ToUpperInvariant();
    }

    public static IEnumerable<FieldInfo> ProtoFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic).Where(f => f.GetCustomAttribute<ProtoFieldAttribute>() != null);

    /// <summary>The message types of a table of cases whose first column is the type, and any more.</summary>
    public static Xunit.TheoryData<Type> FirstColumn(IEnumerable<object[]> rows, params Type[] more)
    {
        var data = new Xunit.TheoryData<Type>();
        foreach (var row in rows) data.Add((Type)row[0]);
        foreach (var type in more) data.Add(type);
        return data;
    }

    /// <summary>An empty body decodes as a new message, and so does a body of fields the message does not have.</summary>
    public static void EmptyAndUnknownDecodeAsNew(Type type, byte[] unknownFields)
    {
        object fresh = Activator.CreateInstance(type)!;
        Xunit.Assert.Null(Difference(fresh, Decode(type, B())));
        Xunit.Assert.Null(Difference(fresh, Decode(type, unknownFields)));
    }

    /// <summary>
    /// Encoding a message with an unset required field fails with that field's error before anything is written,
    /// plain or length-delimited.
    /// </summary>
    public static void RequiredFailsBeforeWriting(string name, object message, string field)
    {
        Type type = message.GetType();
        using var stream = new MemoryStream();
        var error = Xunit.Assert.Throws<ProtocolBufferException>(() => Call(Static(type, "Serialize", [typeof(Stream), type]), [stream, message]));
        Xunit.Assert.True(field + ProtoWire.RequiredSuffix == error.Message, $"{name}: {error.Message}");
        Xunit.Assert.Equal(0, stream.Length);
        Xunit.Assert.Throws<ProtocolBufferException>(() => Call(Static(type, "SerializeLengthDelimited", [typeof(Stream), type]), [stream, message]));
        Xunit.Assert.Equal(0, stream.Length);
    }

    /// <summary>A message body of <paramref name="count"/> random elements under the owner's repeated field.</summary>
    public static byte[] RepeatedBody(Type owner, string field, Type element, int count, Random rng, int depth = 0)
    {
        int number = ProtoFields(owner).Single(f => f.Name == "_" + field).GetCustomAttribute<ProtoFieldAttribute>()!.Number;
        using var body = new MemoryStream();
        for (int i = 0; i < count; i++)
        {
            ProtoWire.WriteUInt32(body, (uint)(number << 3 | 2));
            ProtoWire.WriteBytes(body, Encode(Random(element, rng, depth)));
        }
        return body.ToArray();
    }

    // ---- random values ----

    private static readonly string[] Texts = ["", "a", "level_07", "é ü ß", "中文名字", "🐉 dragon", new string('x', 300)];

    /// <summary>A message with every field random. Required fields are always set; optional strings always
    /// set too (an unset one decodes as empty text). With <paramref name="allNested"/> every single nested
    /// message is present, as a reused and cleared instance keeps its nested records.</summary>
    public static object Random(Type type, Random rng, int depth = 0, bool allNested = false)
    {
        object message = Activator.CreateInstance(type)!;
        foreach (var field in ProtoFields(type))
        {
            var attribute = field.GetCustomAttribute<ProtoFieldAttribute>()!;
            Type ft = field.FieldType;
            if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>))
            {
                Type element = ft.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(ft)!;
                int count = depth > 2 ? 0 : rng.Next(4);
                for (int i = 0; i < count; i++) list.Add(Value(element, rng, depth, attribute, allNested, inList: true));
                field.SetValue(message, list);
            }
            else
            {
                field.SetValue(message, Value(ft, rng, depth, attribute, allNested, inList: false));
            }
        }
        return message;
    }

    private static object? Value(Type t, Random rng, int depth, ProtoFieldAttribute attribute, bool allNested, bool inList)
    {
        int pick = rng.Next(6);
        if (t == typeof(uint)) return pick switch { 0 => 0u, 1 => 127u, 2 => 128u, 3 => uint.MaxValue, _ => (uint)rng.NextInt64(0, 1L << 32) };
        if (t == typeof(int)) return pick switch { 0 => 0, 1 => -1, 2 => int.MinValue, 3 => int.MaxValue, _ => rng.Next(int.MinValue, int.MaxValue) };
        if (t == typeof(ulong)) return pick switch { 0 => 0ul, 1 => ulong.MaxValue, _ => (ulong)rng.NextInt64() * 3 };
        if (t == typeof(long)) return pick switch { 0 => 0L, 1 => long.MinValue, 2 => -1L, _ => rng.NextInt64() - rng.NextInt64() };
        if (t == typeof(bool)) return rng.Next(2) == 1;
        if (t == typeof(float)) return pick == 0 ? float.NaN : BitConverter.Int32BitsToSingle(rng.Next());
        if (t == typeof(string)) return Texts[rng.Next(Texts.Length)];
        if (t == typeof(byte[]))
        {
            if (!inList && !attribute.Required && pick == 0) return null;
            var bytes = new byte[rng.Next(0, 40)];
            rng.NextBytes(bytes);
            return bytes;
        }
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            return pick == 0 ? Enum.ToObject(t, -5) : values.GetValue(rng.Next(values.Length));
        }
        if (!inList && !attribute.Required && (depth > 2 || (!allNested && pick == 0))) return null;
        return Random(t, rng, depth + 1, allNested);
    }

    // ---- comparison ----

    /// <summary>Field-by-field equality; returns the path of the first difference, or null.</summary>
    public static string? Difference(object? a, object? b, string path = "")
    {
        if (a == null || b == null) return a == null && b == null ? null : path + " (one side is null)";
        Type t = a.GetType();
        if (t != b.GetType()) return path + " (types differ)";
        if (a is float fa) return BitConverter.SingleToInt32Bits(fa) == BitConverter.SingleToInt32Bits((float)b) ? null : path;
        if (a is byte[] ba) return ba.AsSpan().SequenceEqual((byte[])b) ? null : path;
        if (a is string || t.IsPrimitive || t.IsEnum) return a.Equals(b) ? null : $"{path}: {a} vs {b}";
        if (a is IList la)
        {
            var lb = (IList)b;
            if (la.Count != lb.Count) return $"{path}: {la.Count} vs {lb.Count} elements";
            for (int i = 0; i < la.Count; i++)
                if (Difference(la[i], lb[i], $"{path}[{i}]") is { } d) return d;
            return null;
        }
        foreach (var field in ProtoFields(t))
            if (Difference(field.GetValue(a), field.GetValue(b), $"{path}.{field.Name}") is { } d) return d;
        return null;
    }
}
