using cs;
using Google.Protobuf;
using Xunit;

namespace Game.Tests.protocol;

/// <summary>The wire primitives against the reference protobuf runtime, on random and malformed input. Where the
/// protocol is stricter than the reference (32-bit varints of more than five bytes, a tenth varint byte above 1,
/// bools other than one byte 0 or 1) the difference itself is checked.</summary>
public class WireDifferentialTests
{
    private const int Rounds = 3000;

    private static byte[] Ours(Action<Stream> write)
    {
        using var stream = new MemoryStream();
        write(stream);
        return stream.ToArray();
    }

    private static byte[] Theirs(Action<CodedOutputStream> write)
    {
        using var stream = new MemoryStream();
        var coded = new CodedOutputStream(stream);
        write(coded);
        coded.Flush();
        return stream.ToArray();
    }

    [Fact]
    public void Writers_give_the_reference_bytes()
    {
        var rng = new Random(1);
        for (int i = 0; i < Rounds; i++)
        {
            uint u32 = (uint)(rng.NextInt64(0, 1L << 32) >> rng.Next(32));
            int i32 = (int)u32 * (rng.Next(2) == 0 ? 1 : -1);
            ulong u64 = (ulong)rng.NextInt64() >> rng.Next(64) | (rng.Next(4) == 0 ? 1ul << 63 : 0);
            long i64 = (long)u64;
            float f = BitConverter.Int32BitsToSingle(rng.Next() ^ (rng.Next(2) << 31));
            string text = RandomText(rng);
            byte[] bytes = new byte[rng.Next(300)];
            rng.NextBytes(bytes);
            uint field = (uint)rng.Next(1, 1 << 20);
            int wire = new[] { 0, 1, 2, 5 }[rng.Next(4)];

            Assert.Equal(Theirs(c => c.WriteUInt32(u32)), Ours(s => ProtoWire.WriteUInt32(s, u32)));
            Assert.Equal(Theirs(c => c.WriteInt32(i32)), Ours(s => ProtoWire.WriteInt32(s, i32)));
            Assert.Equal(Theirs(c => c.WriteSInt32(i32)), Ours(s => ProtoWire.WriteSInt32(s, i32)));
            Assert.Equal(Theirs(c => c.WriteUInt64(u64)), Ours(s => ProtoWire.WriteUInt64(s, u64)));
            Assert.Equal(Theirs(c => c.WriteInt64(i64)), Ours(s => ProtoWire.WriteInt64(s, i64)));
            Assert.Equal(Theirs(c => c.WriteBool(i % 2 == 0)), Ours(s => ProtoWire.WriteBool(s, i % 2 == 0)));
            Assert.Equal(Theirs(c => c.WriteFloat(f)), Ours(s => ProtoWire.WriteFloat(s, f)));
            Assert.Equal(Theirs(c => c.WriteString(text)), Ours(s => ProtoWire.WriteString(s, text)));
            Assert.Equal(Theirs(c => c.WriteBytes(ByteString.CopyFrom(bytes))), Ours(s => ProtoWire.WriteBytes(s, bytes)));
            Assert.Equal(Theirs(c => c.WriteTag((int)field, (WireFormat.WireType)wire)), Ours(s => ProtoWire.WriteUInt32(s, field << 3 | (uint)wire)));
        }
    }

    private static string RandomText(Random rng)
    {
        string[] pieces = ["a", "Z", "é", "中", "🐉", " ", "\0", "ß"];
        var parts = new string[rng.Next(0, 120)];
        for (int i = 0; i < parts.Length; i++) parts[i] = pieces[rng.Next(pieces.Length)];
        return string.Concat(parts);
    }

    /// <summary>Varint-like input: well-formed, over-long, with large last bytes, cut short, or noise.</summary>
    private static byte[] RandomVarintInput(Random rng)
    {
        var bytes = new List<byte>();
        switch (rng.Next(4))
        {
            case 0:
                int length = rng.Next(1, 12);
                for (int i = 0; i < length - 1; i++) bytes.Add((byte)(rng.Next(256) | 0x80));
                bytes.Add((byte)rng.Next(128));
                break;
            case 1:
                ulong value = (ulong)rng.NextInt64() >> rng.Next(64);
                do
                {
                    bytes.Add((byte)(value & 0x7F | (value >= 0x80 ? 0x80u : 0)));
                    value >>= 7;
                } while (value != 0);
                break;
            case 2:
                for (int i = rng.Next(0, 11); i > 0; i--) bytes.Add((byte)(rng.Next(256) | 0x80));
                break;
            default:
                for (int i = rng.Next(0, 12); i > 0; i--) bytes.Add((byte)rng.Next(256));
                break;
        }
        return bytes.ToArray();
    }

    /// <summary>Runs both readers; when ours succeeds the reference must agree on value and bytes used.</summary>
    private static void Compare<T>(byte[] input, Func<Stream, T> ours, Func<CodedInputStream, T> theirs, Action<Exception>? whenOnlyOursFails = null)
    {
        using var stream = new MemoryStream(input);
        T? ourValue = default;
        Exception? ourError = null;
        try
        {
            ourValue = ours(stream);
        }
        catch (IOException e)
        {
            ourError = e;
        }

        var coded = new CodedInputStream(input);
        T? theirValue = default;
        Exception? theirError = null;
        try
        {
            theirValue = theirs(coded);
        }
        catch (InvalidProtocolBufferException e)
        {
            theirError = e;
        }

        string shown = string.Join(",", input);
        if (ourError == null)
        {
            Assert.True(theirError == null, $"[{shown}] reference failed: {theirError?.Message}");
            Assert.Equal(theirValue, ourValue);
            Assert.Equal(coded.Position, stream.Position);
        }
        else if (theirError == null)
        {
            Assert.True(whenOnlyOursFails != null, $"[{shown}] only ours failed: {ourError.Message}");
            whenOnlyOursFails(ourError);
        }
    }

    [Fact]
    public void Varint_readers_agree_with_the_reference()
    {
        var rng = new Random(2);
        for (int i = 0; i < Rounds * 3; i++)
        {
            byte[] input = RandomVarintInput(rng);
            Compare(input, ProtoWire.ReadUInt32, c => c.ReadUInt32(), e =>
            {
                // The reference reads up to ten bytes and drops the high bits; the protocol refuses them.
                Assert.Equal(ProtoWire.VarInt32TooLarge, e.Message);
                Assert.True(input.Length >= 5 && input[4] >= 16);
            });
            Compare(input, ProtoWire.ReadSInt32, c => c.ReadSInt32(), e => Assert.Equal(ProtoWire.VarInt32TooLarge, e.Message));
            Compare(input, ProtoWire.ReadInt32, c => c.ReadInt32(), e =>
            {
                Assert.Equal(ProtoWire.VarInt64TooLarge, e.Message);
                Assert.True(input.Length >= 10 && input[9] > 1);
            });
            Compare(input, ProtoWire.ReadUInt64, c => c.ReadUInt64(), e =>
            {
                Assert.Equal(ProtoWire.VarInt64TooLarge, e.Message);
                Assert.True(input.Length >= 10 && input[9] > 1);
            });
            Compare(input, ProtoWire.ReadInt64, c => c.ReadInt64(), e => Assert.Equal(ProtoWire.VarInt64TooLarge, e.Message));
            Compare(input, ProtoWire.ReadBool, c => c.ReadBool(), e =>
            {
                // Only the single bytes 0 and 1 are bools here; the reference takes any varint.
                Assert.Equal(ProtoWire.InvalidBoolean, e.Message);
                Assert.True(input[0] > 1);
            });
        }
    }

    [Fact]
    public void Length_prefixed_and_fixed_readers_agree_with_the_reference()
    {
        var rng = new Random(3);
        for (int i = 0; i < Rounds; i++)
        {
            var stream = new MemoryStream();
            byte[] body;
            if (rng.Next(2) == 0) rng.NextBytes(body = new byte[rng.Next(0, 200)]);
            else body = System.Text.Encoding.UTF8.GetBytes(RandomText(rng));
            // Sometimes more declared than there is: a forged length.
            int declared = rng.Next(3) == 0 ? body.Length + rng.Next(1, 300) : body.Length;
            ProtoWire.WriteUInt32(stream, (uint)declared);
            stream.Write(body);
            byte[] input = stream.ToArray();

            Compare(input, s => Convert.ToHexString(ProtoWire.ReadBytes(s)), c => Convert.ToHexString(c.ReadBytes().ToByteArray()));
            if (IsUtf8(body)) Compare(input, ProtoWire.ReadString, c => c.ReadString());
            else if (declared == body.Length)
            {
                // The reference refuses bad UTF-8; the protocol's texts read it with replacement characters.
                using var text = new MemoryStream(input);
                Assert.Contains('\uFFFD', ProtoWire.ReadString(text));
            }
            Compare(input, ProtoWire.ReadFloat, c => c.ReadFloat());
        }
    }

    private static bool IsUtf8(byte[] bytes)
    {
        try
        {
            new System.Text.UTF8Encoding(false, true).GetString(bytes);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    [Fact]
    public void Keys_and_skipping_agree_with_the_reference_inside_the_input()
    {
        var rng = new Random(4);
        for (int i = 0; i < Rounds; i++)
        {
            var stream = new MemoryStream();
            int wire = new[] { 0, 1, 2, 5 }[rng.Next(4)];
            uint field = (uint)rng.Next(1, 1 << 24);
            ProtoWire.WriteUInt32(stream, field << 3 | (uint)wire);
            switch (wire)
            {
                case 0: ProtoWire.WriteUInt64(stream, (ulong)rng.NextInt64()); break;
                case 1: stream.Write(new byte[8]); break;
                case 2: ProtoWire.WriteBytes(stream, new byte[rng.Next(50)]); break;
                case 5: stream.Write(new byte[4]); break;
            }
            stream.WriteByte(8);
            byte[] input = stream.ToArray();

            using var ours = new MemoryStream(input);
            ulong key = ProtoWire.ReadKey(ours, ours.ReadByte());
            ProtoWire.SkipField(ours, (int)(key & 7));

            var theirs = new CodedInputStream(input);
            Assert.Equal(key, (ulong)theirs.ReadTag());
            theirs.SkipLastField();
            Assert.Equal(theirs.Position, ours.Position);
        }
    }
}
