/*
 * Encodes messages filled with seeded random values and checks that the decode paths give the same
 * values back, finding the message types by reflection so that no list needs upkeep. Messages
 * feeds both theories: the first goes through byte arrays and streams, the second decodes into one
 * instance that is reused after Clear. A last fact covers a message type that contains itself,
 * against bytes written out by hand.
 */
using System.Reflection;
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol;

/// <summary>Random values through every decode variant, for every declared message (those added later
/// included).</summary>
public class RoundTripTests
{
    public static TheoryData<Type> Messages()
    {
        var data = new TheoryData<Type>();
        foreach (var t in AllMessages(typeof(CSPkgHead).Assembly).Concat(AllMessages(typeof(RoundTripTests).Assembly))) data.Add(t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Random_values_come_back_through_every_decoder(Type type)
    {
        // The seed depends only on the length of the type's name, so a type that fails will fail
        // again with the same values on the next run.
        var rng = new Random(type.FullName!.Length * 7919);
        for (int round = 0; round < 40; round++)
        {
            object original = ProtoTestKit.Random(type, rng);
            byte[] bytes = Encode(original);

            Assert.Null(Difference(original, Decode(type, bytes)));

            // the stream encode writes the same bytes after what the stream holds, small and large, into a memory
            // stream and into another kind
            using (var stream = new MemoryStream())
            {
                stream.WriteByte(7);
                Call(Static(type, "Serialize", [typeof(Stream), type]), [stream, original]);
                Assert.Equal([7, .. bytes], stream.ToArray());
                Assert.Equal(stream.Length, stream.Position);
            }
            using (var inner = new MemoryStream())
            {
                // Disposing the 16-byte buffer flushes its remainder into inner and closes inner
                // too; ToArray still works on a closed MemoryStream.
                using (var stream = new BufferedStream(inner, 16)) Call(Static(type, "Serialize", [typeof(Stream), type]), [stream, original]);
                Assert.Equal(bytes, inner.ToArray());
            }

            using (var stream = new MemoryStream(bytes))
                Assert.Null(Difference(original, Call(Static(type, "Deserialize", [typeof(Stream)]), [stream])));

            // Length-delimited, followed by other bytes that the decode must not touch.
            using (var stream = new MemoryStream())
            {
                Call(Static(type, "SerializeLengthDelimited", [typeof(Stream), type]), [stream, original]);
                stream.WriteByte(0);
                stream.Position = 0;
                Assert.Null(Difference(original, Call(Static(type, "DeserializeLengthDelimited", [typeof(Stream)]), [stream])));
                Assert.Equal(stream.Length - 1, stream.Position);
            }

            // The body has no length prefix here, so the count argument alone must stop the decode
            // before the extra zero.
            using (var stream = new MemoryStream([.. bytes, 0]))
            {
                Assert.Null(Difference(original, Call(Static(type, "DeserializeLength", [typeof(Stream), typeof(int)]), [stream, bytes.Length])));
                Assert.Equal(bytes.Length, stream.Position);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_cleared_instance_decodes_like_a_new_one(Type type)
    {
        var rng = new Random(type.FullName!.Length * 104729);
        object reused = ProtoTestKit.Random(type, rng, allNested: true);
        for (int round = 0; round < 20; round++)
        {
            // A cleared instance keeps its nested records, so compare with values that have all of them.
            object next = ProtoTestKit.Random(type, rng, allNested: true);
            // Without Clear, list entries and fields from the previous round could survive
            // wherever the next bytes do not replace them.
            type.GetMethod("Clear")!.Invoke(reused, null);
            DecodeInto(reused, Encode(next));
            Assert.Null(Difference(next, reused));
        }
    }

    [Fact]
    public void A_message_nesting_its_own_kind_round_trips()
    {
        var tree = new TreeNode { Value = 1, Child = new TreeNode { Value = 2, Child = new TreeNode { Value = 3 } } };
        byte[] bytes = TreeNode.SerializeToBytes(tree);
        // Key 18 is field 2 with a length. The innermost node takes 2 bytes (8, 3), so the middle
        // one takes 2 + 2 + 2 = 6.
        Assert.Equal(B(8, 1, 18, 6, 8, 2, 18, 2, 8, 3), bytes);
        Assert.Equal(3u, TreeNode.Deserialize(bytes).Child!.Child!.Value);
    }
}
