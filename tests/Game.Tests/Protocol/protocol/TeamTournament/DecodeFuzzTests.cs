using System.Reflection;
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.TeamTournament;

/// <summary>Random and mutated bytes through every decoder of every message (those added later included): a
/// decode either succeeds or fails with one of the runtime's own failures, and the instance it leaves behind is as
/// good as new after Clear.</summary>
public class DecodeFuzzTests
{
    public static TheoryData<Type> Messages()
    {
        var data = new TheoryData<Type>();
        foreach (var t in AllMessages(typeof(CSPkgHead).Assembly)) data.Add(t);
        return data;
    }

    /// <summary>Malformed input (an unknown wire type included) and a truncated stream: nothing else may escape.</summary>
    private static bool Documented(Exception e) => e is ProtocolBufferException or EndOfStreamException;

    /// <summary>A seed that does not change between runs (string hashes do).</summary>
    private static int Seed(Type type) => type.FullName!.Aggregate(17, (h, c) => unchecked(h * 31 + c));

    /// <summary>The type's own key bytes under every wire type, and the bytes that end or stretch varints.</summary>
    private static byte[] Interesting(Type type)
    {
        var bytes = new List<byte> { 0, 1, 2, 0x7F, 0x80, 0xFF, 0x0F, 0x10 };
        foreach (var field in ProtoFields(type))
        {
            int number = field.GetCustomAttribute<ProtoFieldAttribute>()!.Number;
            for (int wire = 0; wire < 8; wire++)
            {
                uint key = ((uint)number << 3) | (uint)wire;
                bytes.Add((byte)(key < 0x80 ? key : (key & 0x7F) | 0x80));
            }
        }
        return [.. bytes];
    }

    /// <summary>The first field that differs from a new instance's, nested records that Clear keeps being
    /// compared with new ones of their kind; null when the message is as good as new.</summary>
    internal static string? NotCleared(object message, string path = "")
    {
        object fresh = Activator.CreateInstance(message.GetType())!;
        foreach (var field in ProtoFields(message.GetType()))
        {
            object? value = field.GetValue(message);
            string at = path + "." + field.Name;
            if (value is System.Collections.IList list)
            {
                if (list.Count > 0) return at;
            }
            else if (value != null && field.FieldType.IsDefined(typeof(ProtoMessageAttribute), false))
            {
                if (NotCleared(value, at) is { } inner) return inner;
            }
            else if (Difference(value, field.GetValue(fresh)) != null)
            {
                return at;
            }
        }
        return null;
    }

    private static IEnumerable<byte[]> Inputs(Type type, Random rng)
    {
        byte[] interesting = Interesting(type);
        byte Pick() => rng.Next(3) == 0 ? (byte)rng.Next(256) : interesting[rng.Next(interesting.Length)];

        for (int i = 0; i < 150; i++)
        {
            var bytes = new byte[rng.Next(0, 48)];
            for (int k = 0; k < bytes.Length; k++) bytes[k] = Pick();
            yield return bytes;
        }

        for (int i = 0; i < 150; i++)
        {
            var list = Encode(ProtoTestKit.Random(type, rng)).ToList();
            int edits = 1 + rng.Next(3);
            for (int e = 0; e < edits; e++)
            {
                int at = list.Count == 0 ? 0 : rng.Next(list.Count);
                switch (rng.Next(5))
                {
                    case 0 when list.Count > 0: list[at] = Pick(); break;
                    case 1 when list.Count > 0: list[at] ^= (byte)(1 << rng.Next(8)); break;
                    case 2: list.Insert(at, Pick()); break;
                    case 3 when list.Count > 0: list.RemoveAt(at); break;
                    case 4 when list.Count > 0: list.RemoveRange(at, list.Count - at); break;
                    default: list.Add(Pick()); break;
                }
            }
            yield return [.. list];
        }
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Random_and_mutated_bytes_fail_only_with_the_documented_exceptions(Type type)
    {
        var rng = new Random(Seed(type));
        var fromStream = Static(type, "Deserialize", [typeof(Stream)]);
        var delimited = Static(type, "DeserializeLengthDelimited", [typeof(Stream)]);
        var bounded = Static(type, "DeserializeLength", [typeof(Stream), typeof(int)]);
        var clear = type.GetMethod("Clear")!;
        object reused = Activator.CreateInstance(type)!;

        foreach (byte[] input in Inputs(type, rng))
        {
            string shown = $"{type.Name} [{Convert.ToHexString(input)}]";
            void Run(string form, Func<object> decode)
            {
                object decoded;
                try
                {
                    decoded = decode();
                }
                catch (Exception e) when (Documented(e))
                {
                    return;
                }
                catch (Exception e)
                {
                    Assert.Fail($"{form} of {shown}: {e.GetType().Name}: {e.Message}");
                    return;
                }
                // What decoded cleanly encodes again (unless a required field was missing) and comes back the same.
                byte[] again;
                try
                {
                    again = Encode(decoded);
                }
                catch (ProtocolBufferException)
                {
                    return;
                }
                Assert.True(Difference(decoded, Decode(type, again)) == null, $"{form} of {shown} does not come back");
            }

            Run("bytes", () => Decode(type, input));
            Run("stream", () => { using var s = new MemoryStream(input); return Call(fromStream, [s])!; });
            Run("delimited", () => { using var s = new MemoryStream(input); return Call(delimited, [s])!; });
            int length = rng.Next(0, input.Length + 2);
            Run("bounded", () => { using var s = new MemoryStream(input); return Call(bounded, [s, length])!; });

            // Into a used instance: it may keep half of a failed decode, but Clear makes it whole again.
            Run("into", () => DecodeInto(reused, input));
            clear.Invoke(reused, null);
            Assert.True(NotCleared(reused) == null, $"{shown} left {NotCleared(reused)} after Clear");
        }
    }
}
