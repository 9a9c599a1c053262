/*
 * Checks how encoding behaves when the message or the target stream is bad, and pins a few exact
 * byte layouts. The theory takes a message builder and an expected field name from its table and
 * calls the stream encoders by reflection, since the message type differs per row; the other tests
 * call the generated methods directly. The tests of bad messages look at the stream length
 * afterwards, while the tests of a failing stream and of parallel use compare against bytes
 * encoded beforehand. FailingStream, at the end, supplies the write errors.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol;

/// <summary>Encoding refuses unset required fields and null list elements before writing anything, and a stream
/// that fails midway leaves the encoder as it was.</summary>
public class EncodeFailureTests
{
    /// <summary>
    /// Each row pairs a builder with the field the error must name. For a nested message that is
    /// the inner field: a null Ip inside AddrList gives "Ip", not "AddrList". Where several fields
    /// are unset, the first one checked is named, so the GlobalRoleBriefInfo rows set AccID, then
    /// RoleID, to reach the next. Text fields are nulled explicitly because a new message encodes
    /// them as empty.
    /// </summary>
    public static TheoryData<Func<object>, string> RequiredFields => new()
    {
        { () => new CSPKG { Body = [] }, "Head" },
        { () => new CSPKG { Head = new CSPkgHead() }, "Body" },
        { () => new CSTestHelloReq { ask = null }, "ask" },
        { () => new CSTestHelloReq { say = null }, "say" },
        { () => new CSTestHelloRes { ans = null }, "ans" },
        { () => new CSQueryLatestVersionReq { gameName = null }, "gameName" },
        { () => new CSQueryLatestVersionReq { mobilePhoneType = null }, "mobilePhoneType" },
        { () => new CSQueryLatestVersionReq { channelType = null }, "channelType" },
        { () => new CSQueryLatestVersionReq { versionNo = null }, "versionNo" },
        { () => new CSQueryLatestVersionRes { patchInfoList = [new PatchInfo { patchNo = null }] }, "patchNo" },
        { () => new PatchInfo { patchURL = null }, "patchURL" },
        { () => new PatchInfo { patchMD5 = null }, "patchMD5" },
        { () => new GlobalRoleBriefInfo(), "AccID" },
        { () => new GlobalRoleBriefInfo { AccID = new MyUint64() }, "RoleID" },
        { () => new GlobalRoleBriefInfo { AccID = new MyUint64(), RoleID = new MyUint64(), RoleName = null }, "RoleName" },
        { () => new TconndAddr { Ip = null }, "Ip" },
        { () => new ZoneInfo { ZoneIndex = 4, ZoneName = null }, "ZoneName" },
        { () => new GameWorld { WorldName = null }, "WorldName" },
        { () => new GameWorld { AddrList = [new TconndAddr(), new TconndAddr { Ip = null }] }, "Ip" },
        { () => new CSCityHostNotify { Addr = new TconndAddr { Ip = null } }, "Ip" },
        { () => new CSClientVersionUptateReport { curClientVersion = null }, "curClientVersion" },
        { () => new QuirkMessage { Briefs = [new GlobalRoleBriefInfo()] }, "AccID" },
    };

    [Theory]
    [MemberData(nameof(RequiredFields))]
    public void An_unset_required_field_fails_before_anything_is_written(Func<object> build, string field)
    {
        object message = build();
        using var stream = new MemoryStream();
        // Bytes already in the stream make the later length check show that nothing was appended
        // or cut off. Both methods share this stream, so the count must still be 3 after each.
        stream.Write([1, 2, 3]);
        foreach (string method in new[] { "Serialize", "SerializeLengthDelimited" })
        {
            // Assert.Throws wants the exact exception type, so Call has to surface the encoder's
            // own exception and not reflection's TargetInvocationException.
            var error = Assert.Throws<ProtocolBufferException>(() =>
                Call(Static(message.GetType(), method, [typeof(Stream), message.GetType()]), [stream, message]));
            Assert.Equal(field + ProtoWire.RequiredSuffix, error.Message);
            Assert.Equal(3, stream.Length);
        }
        Assert.Throws<ProtocolBufferException>(() => Encode(message));
    }

    [Fact]
    public void Null_list_elements_fail_before_anything_is_written()
    {
        using var stream = new MemoryStream();
        // The valid element comes first, so an encoder that wrote elements as it checked them
        // would leave bytes behind and fail the length check below, which covers all three
        // messages.
        var world = new GameWorld { AddrList = [new TconndAddr(), null!] };
        Assert.Equal("AddrList holds a null element.", Assert.Throws<ProtocolBufferException>(() => GameWorld.Serialize(stream, world)).Message);
        var quirk = new QuirkMessage { Names = ["a", null!] };
        Assert.Equal("Names holds a null element.", Assert.Throws<ProtocolBufferException>(() => QuirkMessage.Serialize(stream, quirk)).Message);
        var log = new CSOSSLogReq { OSSLog = [null!] };
        Assert.Equal("OSSLog holds a null element.", Assert.Throws<ProtocolBufferException>(() => CSOSSLogReq.Serialize(stream, log)).Message);
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void A_required_text_set_to_empty_is_written_as_its_key_and_a_zero_count()
    {
        // 10 and 18 are the keys of fields 1 and 2 with a counted payload (1 * 8 + 2 and 2 * 8 +
        // 2); each is followed by a count of 0.
        Assert.Equal(B(10, 0, 18, 0), CSTestHelloReq.SerializeToBytes(new CSTestHelloReq()));
    }

    [Fact]
    public void Serialize_appends_and_SerializeLengthDelimited_prefixes_the_count()
    {
        using var stream = new MemoryStream();
        stream.WriteByte(99);
        MyUint64.Serialize(stream, new MyUint64 { High = 1, Low = 2 });
        MyUint64.SerializeLengthDelimited(stream, new MyUint64 { High = 1, Low = 2 });
        // 99 was there before. Then come 8, 1, 16, 2 for High and Low, and the same four bytes
        // again behind their count, 4.
        Assert.Equal(B(99, 8, 1, 16, 2, 4, 8, 1, 16, 2), stream.ToArray());
    }

    [Fact]
    public void A_stream_that_fails_while_writing_leaves_encoding_working()
    {
        var world = new GameWorld { AddrList = [new TconndAddr { Ip = "a" }, new TconndAddr { Ip = "b" }] };
        byte[] expected = GameWorld.SerializeToBytes(world);

        // Both capacities must stay below the encoded size, or no exception is thrown and the test
        // fails.
        Assert.Throws<IOException>(() => GameWorld.Serialize(new FailingStream(8), world));
        Assert.Throws<IOException>(() => GameWorld.SerializeLengthDelimited(new FailingStream(2), world));

        Assert.Equal(expected, GameWorld.SerializeToBytes(world));
        using var stream = new MemoryStream();
        GameWorld.Serialize(stream, world);
        Assert.Equal(expected, stream.ToArray());
    }

    [Fact]
    public void Encoding_on_several_threads_at_once_gives_the_same_bytes()
    {
        var world = new GameWorld { WorldName = "w", AddrList = [.. Enumerable.Range(0, 20).Select(i => new TconndAddr { Ip = "h" + i, Port = i })] };
        byte[] expected = GameWorld.SerializeToBytes(world);
        var results = new byte[8][];
        Parallel.For(0, results.Length, i =>
        {
            // The message is shared and only read, while each index writes its own slot. A slot
            // ends up with the last of its 200 encodings.
            for (int n = 0; n < 200; n++) results[i] = GameWorld.SerializeToBytes(world);
        });
        Assert.All(results, r => Assert.Equal(expected, r));
    }

    /// <summary>A stream that fails once it has taken a given number of bytes.</summary>
    private sealed class FailingStream(int capacity) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // The check runs before the base call, so a refused block leaves no partial bytes:
            // with capacity 8 and 6 bytes held, 2 more fit and 3 throw.
            if (Length + count > capacity) throw new IOException("disk full");
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > capacity) throw new IOException("disk full");
            base.Write(buffer);
        }

        public override void WriteByte(byte value)
        {
            if (Length + 1 > capacity) throw new IOException("disk full");
            base.WriteByte(value);
        }
    }
}
