/*
 * Pins the exact wire bytes of protocol messages in tables of name, builder and expected bytes.
 * One theory runs every table: it builds the message, compares its encoding with the vector, then
 * decodes the vector and encodes the result again. The separate facts cover what that round trip
 * leaves out: a null string, the size range of the packet head, and the numbering of the command
 * ids. B, Encode and Decode come from ProtoTestKit.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol;

/// <summary>The byte vectors that the message descriptions quote, one table per group of messages. Each case is
/// encoded and compared byte for byte, then decoded and encoded again.</summary>
public class GoldenVectorTests
{
    /// <summary>
    /// A key is the field number times 8 plus the wire type, written as a varint: field 1 gives 8
    /// for a number and 10 for text, while field 16 as a record gives 130, which needs two bytes
    /// (130, 1). A negative int32 is sign-extended to 64 bits, hence ten bytes, whereas sint32 maps
    /// -1 to 1 and 1 to 2. Field 34 (144, 2) goes before field 33 (136, 2), so the order is not
    /// simply ascending.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> EncodingPattern => new()
    {
        { "MyUint64 all zero: every number written", () => new MyUint64(), B(8, 0, 16, 0) },
        { "int32 -1 takes ten bytes", () => new CSNoHandleRes { RetCode = -1 }, B(8, 255, 255, 255, 255, 255, 255, 255, 255, 255, 1) },
        { "sint32 -1", () => new Triple { x = -1 }, B(8, 1, 16, 0, 24, 0) },
        { "sint32 1", () => new Triple { x = 1 }, B(8, 2, 16, 0, 24, 0) },
        { "repeated uint32 unpacked", () => new CSGetFunctionIsOpenReq { FunctionID = [5, 6] }, B(8, 5, 8, 6) },
        { "required string as empty text", () => new CSClientVersionUptateReport(), B(10, 0) },
        { "field 16 record: two-byte key", () => new QuirkMessage { Far = new MyUint64 { Low = 2 } }, QuirkBytes(B(130, 1, 4, 8, 0, 16, 2)) },
        { "field 34 written before field 33", () => new QuirkMessage { A = 1, B = 2 }, QuirkBytes(tail: B(144, 2, 2, 136, 2, 1)) },
        { "uint64 and int64", () => new QuirkMessage { Big = ulong.MaxValue, Signed = -2 },
            QuirkBytes(middle: B(48, 255, 255, 255, 255, 255, 255, 255, 255, 255, 1, 56, 254, 255, 255, 255, 255, 255, 255, 255, 255, 1)) },
    };

    /// <summary>A QuirkMessage's bytes with its always-written fields around the bytes of interest.</summary>
    private static byte[] QuirkBytes(byte[]? far = null, byte[]? middle = null, byte[]? tail = null) =>
    [
        8, 1, 16, 10, 32, 3, 40, 3,
        .. middle ?? B(48, 0, 56, 0),
        80, 7,
        .. far ?? [],
        .. tail ?? B(144, 2, 0, 136, 2, 0),
    ];

    /// <summary>
    /// Varints hold seven bits a byte, lowest first: 2140 is 16 * 128 + 92, written 220, 16. In
    /// Triple, -150 becomes 299 (171, 2) and 250 becomes 500 (244, 3). In CSPKG the 8 after key 10
    /// is the byte count of the nested head.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> PacketHead => new()
    {
        { "head 2140 seq 5", () => new CSPkgHead { CmdID = 2140, MsgSeqID = 5 }, B(8, 220, 16, 16, 5, 24, 0, 32, 0) },
        { "head with every field", () => new CSPkgHead { CmdID = 1, MsgSeqID = 2, NotifyMsgSeqID = 3, EncryptCompressType = 4 }, B(8, 1, 16, 2, 24, 3, 32, 4) },
        { "Triple (-150, 0, 250)", () => new Triple { x = -150, y = 0, z = 250 }, B(8, 171, 2, 16, 0, 24, 244, 3) },
        { "MyUint64 (1, 2)", () => new MyUint64 { High = 1, Low = 2 }, B(8, 1, 16, 2) },
        { "CSPKG head and body", () => new CSPKG { Head = new CSPkgHead { CmdID = 1 }, Body = [7, 8] }, B(10, 8, 8, 1, 16, 0, 24, 0, 32, 0, 18, 2, 7, 8) },
    };

    /// <summary>
    /// An unset data field leaves out key 26, but a zero length is still written as 32, 0. The
    /// length field is an ordinary number, not derived from data: the last row holds three bytes
    /// and still encodes the 2 it was given.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> RecordFile => new()
    {
        { "empty recording", () => new MsgInfoForSaveDatas(), B() },
        { "one entry without data", () => new MsgInfoForSaveDatas { datas = [new MsgInfoForSave { cmdID = 1027, timeStamp = 250, length = 0 }] },
            B(10, 8, 8, 131, 8, 16, 250, 1, 32, 0) },
        { "entry with data", () => new MsgInfoForSave { cmdID = 2, data = [1, 2, 3], length = 2 }, B(8, 2, 16, 0, 26, 3, 1, 2, 3, 32, 2) },
    };

    /// <summary>
    /// Strings in a new message start as empty text and so are written as a key and a zero count.
    /// The patch record's count of 10 covers its four fields, with 300 taking two bytes (172, 2).
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> VersionMessages => new()
    {
        { "new CSQueryLatestVersionReq", () => new CSQueryLatestVersionReq(), B(10, 0, 18, 0, 26, 0, 34, 0) },
        { "new CSQueryLatestVersionRes: channelUrl is empty text, set", () => new CSQueryLatestVersionRes(), B(8, 0, 16, 0, 26, 0) },
        { "CSQueryLatestVersionRes with a patch", () => new CSQueryLatestVersionRes { patchInfoList = [new PatchInfo { patchNo = "1", patchSIZE = 300 }] },
            B(8, 0, 16, 0, 26, 0, 34, 10, 10, 1, 49, 18, 0, 24, 172, 2, 34, 0) },
        { "CSTestHelloReq", () => new CSTestHelloReq { ask = "a", say = "b" }, B(10, 1, 97, 18, 1, 98) },
        { "CSTestHelloRes", () => new CSTestHelloRes { ans = "", val = 3 }, B(10, 0, 16, 3) },
        { "CSPCVersionRecommendNotify", () => new CSPCVersionRecommendNotify { RetCode = 1 }, B(8, 1) },
        { "ActivityTrailer", () => new ActivityTrailer { ActivityTrailerID = 5, Status = 1 }, B(8, 5, 16, 1) },
        { "GlobalRoleBriefInfo", () => new GlobalRoleBriefInfo { AccID = new MyUint64(), RoleID = new MyUint64 { Low = 1 }, Level = 2, RoleName = "r" },
            B(10, 4, 8, 0, 16, 0, 18, 4, 8, 0, 16, 1, 24, 0, 32, 2, 42, 1, 114, 48, 0) },
    };

    /// <summary>
    /// Each address in the list repeats key 34 with its own count of 4, and the whole run stands
    /// between fields 3 and 5. Port -1 takes ten bytes, as for other int32 values.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> ServerList => new()
    {
        { "new TconndAddr", () => new TconndAddr(), B(10, 0, 16, 0) },
        { "TconndAddr port -1", () => new TconndAddr { Port = -1 }, B(10, 0, 16, 255, 255, 255, 255, 255, 255, 255, 255, 255, 1) },
        { "ZoneInfo", () => new ZoneInfo { ZoneIndex = 2, ZoneName = "z" }, B(8, 2, 18, 1, 122) },
        { "GameWorld with three addresses between fields 3 and 5", () => new GameWorld
            {
                WorldName = "w", LoadType = EnmWorldLoadType.ENM_WORLD_LOAD_TYPE_BUSY,
                AddrList = [new TconndAddr { Port = 1 }, new TconndAddr { Port = 2 }, new TconndAddr { Port = 3 }],
            },
            B(10, 1, 119, 16, 0, 24, 2, 34, 4, 10, 0, 16, 1, 34, 4, 10, 0, 16, 2, 34, 4, 10, 0, 16, 3, 40, 0, 48, 0, 56, 0) },
    };

    /// <summary>
    /// Lists are written one whole field after another, not interleaved, and their lengths may
    /// differ: two ids, then one state. A record left null writes nothing, so a new
    /// CSCityHostNotify is empty.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> ClientModeMessages => new()
    {
        { "new CSFunctionSwitchFromClientReq", () => new CSFunctionSwitchFromClientReq(), B(10, 0, 16, 0, 24, 0) },
        { "CSGetFunctionIsOpenReq 3 and 300", () => new CSGetFunctionIsOpenReq { FunctionID = [3, 300] }, B(8, 3, 8, 172, 2) },
        { "CSGetFunctionIsOpenRes ids before states", () => new CSGetFunctionIsOpenRes { FunctionID = [1, 2], IsOpen = [true] }, B(8, 1, 8, 2, 16, 1) },
        { "new CSLockButtonFromClientReq", () => new CSLockButtonFromClientReq(), B(8, 0, 18, 0, 24, 0, 34, 0, 40, 0, 48, 0, 56, 0, 64, 0) },
        { "new CSManualModeFromClientReq", () => new CSManualModeFromClientReq(), B(10, 0, 16, 0, 24, 0, 32, 0, 40, 0) },
        { "CSChgCityTimeOutNotify has no fields", () => new CSChgCityTimeOutNotify(), B() },
        { "new CSCityHostNotify", () => new CSCityHostNotify(), B() },
        { "CSCityHostNotify with an address", () => new CSCityHostNotify { Addr = new TconndAddr { Ip = "h", Port = 8000 } }, B(18, 6, 10, 1, 104, 16, 192, 62) },
    };

    /// <summary>
    /// Key 45 is field 5 with wire type 5, followed by four little-endian bytes: 30 is 0x41F00000,
    /// so 0, 0, 240, 65. An empty list writes nothing, but a list holding one empty record writes
    /// 10, 0, which keeps the two apart.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> ReportMessages => new()
    {
        { "new CSPlayerSessionFpsReport", () => new CSPlayerSessionFpsReport(), B(8, 0, 16, 0, 24, 0, 32, 0, 45, 0, 0, 0, 0) },
        { "Fps 30", () => new CSPlayerSessionFpsReport { Fps = 30f }, B(8, 0, 16, 0, 24, 0, 32, 0, 45, 0, 0, 240, 65) },
        { "new CSPlayerLoadingReport", () => new CSPlayerLoadingReport(), B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0) },
        { "LastTime -1", () => new CSPlayerLoadingReport { LastTime = -1 }, B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 255, 255, 255, 255, 255, 255, 255, 255, 255, 1) },
        { "AnimationID 4294967295", () => new CSOSSLogAnimationReq { AnimationID = uint.MaxValue }, B(8, 0, 16, 0, 24, 255, 255, 255, 255, 15) },
        { "CSOSSLogReq empty", () => new CSOSSLogReq(), B() },
        { "CSOSSLogReq one empty record", () => new CSOSSLogReq { OSSLog = [[]] }, B(10, 0) },
        { "CSOSSLogReq records in order", () => new CSOSSLogReq { OSSLog = [[1], [2, 3]] }, B(10, 1, 1, 10, 2, 2, 3) },
        { "new CSClientVersionUptateReport", () => new CSClientVersionUptateReport(), B(10, 0) },
        { "CSClientPlayerReadyReport", () => new CSClientPlayerReadyReport(), B() },
    };

    [Theory]
    [MemberData(nameof(EncodingPattern))]
    [MemberData(nameof(PacketHead))]
    [MemberData(nameof(RecordFile))]
    [MemberData(nameof(VersionMessages))]
    [MemberData(nameof(ServerList))]
    [MemberData(nameof(ClientModeMessages))]
    [MemberData(nameof(ReportMessages))]
    public void Encodes_to_the_quoted_bytes_and_back(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        // Compared as spans so that a mismatch prints the case name and the bytes actually
        // produced.
        Assert.True(expected.AsSpan().SequenceEqual(Encode(message)), $"{name}: {string.Join(",", Encode(message))}");

        // Decodes the quoted bytes rather than the encoder's output, so the decoder is held to the
        // vector itself.
        object decoded = Decode(message.GetType(), expected);
        // A value lost in decoding changes these bytes, unless it equals what a new message
        // already writes.
        Assert.Equal(expected, Encode(decoded));
    }

    [Fact]
    public void An_unset_optional_string_is_left_out_and_decodes_as_empty_text()
    {
        // Null drops key 10 altogether, whereas a new request, whose LevelID is empty text, writes
        // 10, 0. Null therefore does not survive a round trip: it comes back as empty text.
        Assert.Equal(B(16, 0, 24, 0), CSFunctionSwitchFromClientReq.SerializeToBytes(new CSFunctionSwitchFromClientReq { LevelID = null }));
        Assert.Equal("", CSFunctionSwitchFromClientReq.Deserialize(B(16, 0, 24, 0)).LevelID);
    }

    [Fact]
    public void Head_length_byte_fits_the_head()
    {
        Assert.Equal(9, CSPkgHead.SerializeToBytes(new CSPkgHead { CmdID = 2140, MsgSeqID = 5 }).Length);
        // The longest head: four fields, each a one-byte key and a five-byte varint, make 24
        // bytes, well within the 255 a single length byte can hold.
        var largest = new CSPkgHead { CmdID = uint.MaxValue, MsgSeqID = uint.MaxValue, NotifyMsgSeqID = uint.MaxValue, EncryptCompressType = uint.MaxValue };
        Assert.Equal(24, CSPkgHead.SerializeToBytes(largest).Length);
    }

    [Fact]
    public void Command_ids_named_by_the_envelope()
    {
        Assert.Equal(9999, (int)CSCmdType.CS_MAX_CMD_TYPE);
        Assert.Equal(2326, (int)CSCmdType.CS_QUERY_LATEST_VERSION_REQ);
        Assert.Equal(2463, (int)CSCmdType.CS_ENTER_MAP_READY_RES);
        var values = Enum.GetValues<CSCmdType>().Select(v => (int)v).ToList();
        // GetValues returns an entry for each name, even when two names share a number, so a
        // reused id makes the distinct count smaller.
        Assert.Equal(values.Count, values.Distinct().Count());
        // Both bounds are inclusive: zero is not allowed as a command id, and CS_MAX_CMD_TYPE
        // itself sits on the upper bound.
        Assert.All(values, v => Assert.InRange(v, 1, 9999));
    }
}
