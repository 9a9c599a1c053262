/*
 * Checks the map messages at their edges: objects lacking a required field must refuse to encode,
 * and odd bytes must be skipped, read in a defined way, or rejected with a given exception and
 * text. Apart from the list of field-less types, the tables here hold a label, a delegate, the
 * input where there is one, and the expected outcome, and the theory after each table runs its
 * rows. Encoding goes through the reflection helpers Static, Call and Encode because the message
 * type changes from row to row, while the decoding tables call the typed decoders directly. Sample
 * objects and the message catalogue come from MapViewGoldenTests, and a label only shows up when
 * its row fails.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;
using static Game.Tests.protocol.MapView.MapViewGoldenTests;

namespace Game.Tests.protocol.MapView;

/// <summary>Map, view and movement messages that cannot be encoded as they stand, and what the decoders make of
/// unexpected and malformed input: unknown numbers, foreign wire types, wide varints, the field-less messages, and
/// the exact failure texts.</summary>
public class MapViewInputTests
{
    /// <summary>
    /// Builds one list element for the leave rows; passing null leaves its required ActorID unset,
    /// which makes a list with one good and one bad element easy to write.
    /// </summary>
    private static CSActorLeaveViewNotify.LeaveInfo Leave(MyUint64? id) => new() { ActorID = id };

    /// <summary>
    /// The last column names the field that must be reported, which also pins the order of the
    /// checks. A player with only RoleID set lacks both Direct and Pos, and the row expects Direct;
    /// once Direct is set too, the next row expects Pos. Reordering the checks in a serializer
    /// therefore breaks rows here even though the message is still refused. Where the gap is in a
    /// nested record or a list element, the expected name is the inner field, such as Pos for an
    /// NPC inside an enter view, and not the name of the list that holds it.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Unwritable => new()
    {
        { "leave record without id", () => new CSActorLeaveViewNotify.LeaveInfo(), "ActorID" },
        { "leave notification with one element lacking its id", () => new CSActorLeaveViewNotify { HeroList = [Leave(Id(0, 1))], NpcList = [Leave(null)] }, "ActorID" },
        { "escape without anything", () => new CSActorEscapeNotify(), "ActorID" },
        { "escape without a place", () => new CSActorEscapeNotify { ActorID = new MyUint64() }, "ToPos" },
        { "new player record", () => new HeroEnterViewInfo(), "RoleID" },
        { "player without direction", () => new HeroEnterViewInfo { RoleID = new MyUint64() }, "Direct" },
        { "player without position", () => new HeroEnterViewInfo { RoleID = new MyUint64(), Direct = new Triple() }, "Pos" },
        { "player whose name is none", () => { var h = Hero(1); h.RoleName = null; return h; }, "RoleName" },
        { "player without appearance", () => { var h = Hero(1); h.OtherView = null; return h; }, "OtherView" },
        { "player with a beast lacking its id", () => { var h = Hero(1); h.FightBeastInfo = [new FightBeastEnterViewInfo()]; return h; }, "ActorID" },
        { "new NPC record", () => new NpcEnterViewInfo(), "ActorID" },
        { "NPC without direction", () => new NpcEnterViewInfo { ActorID = new MyUint64(), NpcID = 3 }, "Direct" },
        { "NPC without position", () => new NpcEnterViewInfo { ActorID = new MyUint64(), Direct = new Triple() }, "Pos" },
        { "new beast record", () => new FightBeastEnterViewInfo(), "ActorID" },
        { "enter view with an NPC lacking its position", () => new CSActorEnterViewNotify { HeroInfo = [Hero(1)], NpcInfo = [new NpcEnterViewInfo { ActorID = new MyUint64(), Direct = new Triple() }] }, "Pos" },
        { "detail answer with a player lacking appearance", () => { var h = Hero(1); h.OtherView = null; return new CSGetViewPlayerDetailInfoRes { HeroInfo = [h] }; }, "OtherView" },
        { "move without id", () => new CSActorMoveNotify(), "ActorID" },
        { "move without direction", () => new CSActorMoveNotify { ActorID = new MyUint64() }, "Direct" },
        { "move without position", () => new CSActorMoveNotify { ActorID = new MyUint64(), Direct = new Triple() }, "Pos" },
        { "path without id", () => new CSActorMovePathNotify { Pos = new Triple() }, "ActorID" },
        { "path without start", () => new CSActorMovePathNotify { ActorID = new MyUint64() }, "Pos" },
        { "stop without id", () => new CSStopMoveNotify(), "ActorID" },
        { "stop without position", () => new CSStopMoveNotify { ActorID = new MyUint64(), Toward = new Triple() }, "Pos" },
        { "stop without facing", () => new CSStopMoveNotify { ActorID = new MyUint64(), Pos = new Triple() }, "Toward" },
        { "hero move without direction", () => new CSHeroMoveReq { Pos = new Triple() }, "Direct" },
        { "hero move without position", () => new CSHeroMoveReq { Direct = new Triple() }, "Pos" },
        { "position sync without id", () => new CSSynPositionReq { Pos = new Triple() }, "ActorID" },
        { "position sync without position", () => new CSSynPositionReq { ActorID = new MyUint64() }, "Pos" },
        { "hero report without direction", () => new CSReportHeroLocation(), "Direct" },
        { "hero report without position", () => new CSReportHeroLocation { Direct = new Triple() }, "Pos" },
        { "AI report without role", () => new CSAIPlayerAndFightBeastReport { Direct = new Triple(), Pos = new Triple() }, "RoleID" },
        { "AI report without direction", () => new CSAIPlayerAndFightBeastReport { RoleID = new MyUint64() }, "Direct" },
        { "AI report without position", () => new CSAIPlayerAndFightBeastReport { RoleID = new MyUint64(), Direct = new Triple() }, "Pos" },
        { "map placement without position", () => new CSEnterMapInfoNotify { MapID = 1001 }, "Pos" },
        { "scene placement without position", () => new CSJumpPosInSceneNotify { ActorID = new MyUint64() }, "Pos" },
        { "minimap monster without id", () => new MiniMonsterInfo { MonsterID = 1, Pos = new Triple() }, "ActorID" },
        { "minimap monster without position", () => new MiniMonsterInfo { ActorID = new MyUint64() }, "Pos" },
        { "minimap answer with an incomplete second monster", () => new CSMiniMapInfoRes
            {
                MonsterInfo = [new MiniMonsterInfo { ActorID = new MyUint64(), Pos = new Triple() }, new MiniMonsterInfo { ActorID = new MyUint64() }],
            }, "Pos" },
        { "new application", () => new CSApplyDoubleInteractionReq(), "InvitedRoleID" },
        { "never-filled application answer", () => new CSApplyDoubleInteractionRes { RetCode = 1 }, "InvitedRoleID" },
        { "invitation without applicant", () => new CSInviteDoubleInteractionNotify(), "RoleID" },
        { "invitation whose name is none", () => new CSInviteDoubleInteractionNotify { RoleID = new MyUint64(), InteractionName = null }, "InteractionName" },
        { "answer without the invitation's id", () => new CSAgreeOrRefuseDoubleInteractionReq { IsAgree = 1 }, "InvitedRoleID" },
        { "refusal: the id is tested before the name", () => new CSRefuseDoubleInteractionNotify { InteractionName = null }, "InvitedRoleID" },
        { "refusal whose name is none", () => new CSRefuseDoubleInteractionNotify { InvitedRoleID = new MyUint64(), InteractionName = null }, "InteractionName" },
        { "agreement notice without id", () => new CSAgreeDoubleInteractionNotify(), "InvitedRoleID" },
    };

    /// <summary>Required fields are checked before anything is written, so a refused message leaves the target
    /// as it was (the stream a reused sender holds never carries half a message).</summary>
    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unset_required_field_fails_before_anything_is_written(string name, Func<object> build, string field)
    {
        // The delegate runs inside the test, so rows that take a sample player and unset one of
        // its fields change an object made for this run.
        object message = build();
        using var stream = new MemoryStream();
        // One byte is put in first so that the length check can tell an untouched stream from one
        // that was written to or truncated: both would move the length away from 1.
        stream.WriteByte(7);
        // Both entry points share the stream, so the delimited one is also checked for not having
        // written a length prefix before it found the gap.
        foreach (string method in new[] { "Serialize", "SerializeLengthDelimited" })
        {
            // Assert.Throws accepts this exact exception type only, so Call has to let the
            // serializer's own exception through rather than reflection's
            // TargetInvocationException. The method is looked up by its parameter types, with the
            // message's runtime type as the second one.
            var error = Assert.Throws<ProtocolBufferException>(() =>
                Call(Static(message.GetType(), method, [typeof(Stream), message.GetType()]), [stream, message]));
            // The full text is compared, field name plus the shared suffix, so a failure caused by
            // a different missing field does not pass.
            Assert.True(field + ProtoWire.RequiredSuffix == error.Message, $"{name}: {error.Message}");
            Assert.Equal(1, stream.Length);
        }
    }

    /// <summary>
    /// These types have no fields to encode, so one theory can hold them to the same byte-level
    /// results; another message of this kind only needs its type added.
    /// </summary>
    public static TheoryData<Type> FieldlessMessages => new()
    {
        typeof(CSEnterMapReadyReq), typeof(CSLeaveMapReq), typeof(CSMiniMapInfoReq), typeof(CSQuitDoubleInteractionReq), typeof(CSQuitDoubleInteractionNotify),
    };

    [Theory]
    [MemberData(nameof(FieldlessMessages))]
    public void A_message_without_fields_writes_nothing_skips_everything_and_fails_only_on_field_0(Type type)
    {
        // Only the type is known here, so the instance is made through the public parameterless
        // constructor.
        object message = Activator.CreateInstance(type)!;
        Assert.Empty(Encode(message));
        using (var stream = new MemoryStream())
        {
            // The delimited form still has to announce its body, so an empty message becomes the
            // single length byte 0 rather than no bytes.
            Call(Static(type, "SerializeLengthDelimited", [typeof(Stream), type]), [stream, message]);
            Assert.Equal(B(0), stream.ToArray());
        }
        Decode(type, B());
        // Walks through the four wire types a decoder can skip: 8 is field 1 as a varint, 0x12
        // field 2 with one byte, 0x1D field 3 with four bytes and 0x21 field 4 with eight. The
        // last key, 0x80 1, takes two bytes and is field 16 as a varint. A wrong skip length would
        // make the decoder read a payload byte as a key.
        Decode(type, B(8, 5, 0x12, 1, 7, 0x1D, 1, 2, 3, 4, 0x21, 1, 2, 3, 4, 5, 6, 7, 8, 0x80, 1, 3));
        // The pair 8, 1 is skipped first, so the failure comes from the key 0 that follows and
        // shows that field 0 is refused even where other unknown fields are ignored.
        Assert.Equal(ProtoWire.InvalidFieldZero, Assert.Throws<ProtocolBufferException>(() => Decode(type, B(8, 1, 0))).Message);
    }

    [Theory]
    [MemberData(nameof(Catalogue), MemberType = typeof(MapViewGoldenTests))]
    public void An_empty_body_gives_a_new_message_and_an_unknown_field_is_dropped(Type type, CSCmdType command, int value)
    {
        // The shared catalogue supplies three values per row and this test needs only the type;
        // the discard marks the other two as deliberately unused.
        _ = (command, value);
        object fresh = Activator.CreateInstance(type)!;
        // Difference returns null when it finds the two objects alike, so an empty body must leave
        // the decoded message at the values its constructor gives.
        Assert.Null(Difference(fresh, Decode(type, B())));
        // Field 29 as a varint and field 30 as bytes: no class here has them.
        object skipped = Decode(type, B(0xE8, 1, 5, 0xF2, 1, 2, 8, 1));
        // The payload of field 30 is 8, 1, which would read as field 1 with value 1 if the decoder
        // skipped the key and length but not the content, and this comparison would then show a
        // changed field in a message that has a varint field 1.
        Assert.Null(Difference(fresh, skipped));
    }

    /// <summary>
    /// Apart from the PinchInfo row, the skipped field comes first and a known field follows, which
    /// proves that reading resumes at the right byte. For the first row, 0xA8 1 is key 168, that is
    /// field 21 as a varint with value 5, and 0x98 1 is key 152, field 19, whose 4 must arrive in
    /// ChangeCareersTimes. A list field with a foreign wire type adds no element and leaves an
    /// empty list, hence the counts of 0. The birth flag row carries the byte 2, which would be an
    /// invalid boolean as a varint, so the wire type has to be looked at before the value.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> Skipped => new()
    {
        { "player field 21", B(0xA8, 1, 5, 0x98, 1, 4), b => HeroEnterViewInfo.Deserialize(b).ChangeCareersTimes, 4u },
        { "player field 16 as a varint", B(0x80, 1, 5, 0x78, 2), b => { var h = HeroEnterViewInfo.Deserialize(b); return (h.FightBeastInfo!.Count, h.PetLevel); }, (0, 2) },
        { "player field 17 as a varint", B(0x88, 1, 5), b => HeroEnterViewInfo.Deserialize(b).PinchInfo is null, true },
        { "NPC field 15", B(0x78, 5, 0x10, 3), b => NpcEnterViewInfo.Deserialize(b).NpcID, 3u },
        { "NPC birth flag as bytes: no boolean check", B(0x5A, 1, 2, 0x60, 6), b => { var n = NpcEnterViewInfo.Deserialize(b); return (n.IsBirth, n.CanPickTm); }, (false, 6u) },
        { "beast position list element as a varint", B(0x38, 5, 0x40, 1), b => { var m = CSActorMoveNotify.Deserialize(b); return (m.BeastPosList!.Count, m.IsRobotPet); }, (0, 1u) },
        { "path points as a 32-bit value", B(0x25, 1, 2, 3, 4, 0x10, 9), b => { var p = CSActorMovePathNotify.Deserialize(b); return (p.PathList!.Count, p.Speed); }, (0, 9) },
        { "map placement field 9 as a varint", B(0x48, 5, 8, 1), b => CSEnterMapInfoNotify.Deserialize(b).MapID, 1u },
        { "map placement field 12 as bytes", B(0x62, 2, 1, 2, 8, 1), b => CSEnterMapInfoNotify.Deserialize(b).MapID, 1u },
        { "jump answer field 4", B(0x20, 5, 8, 3), b => CSJumpSceneRes.Deserialize(b).RetCode, 3 },
        { "minimap monsters as a varint", B(0x10, 5, 8, 2), b => { var r = CSMiniMapInfoRes.Deserialize(b); return (r.MonsterInfo!.Count, r.RetCode); }, (0, 2) },
        { "beast record id as bytes", B(0x0A, 1, 5, 0x20, 7), b => { var p = CSFightBeastPosInfo.Deserialize(b); return (p.ActorID, p.BeastSpeed); }, (0ul, 7u) },
        { "stand-by role id as bytes", B(0x12, 1, 5, 8, 7), b => { var n = CSClassStandByActionNotify.Deserialize(b); return (n.RoleID, n.ActionID); }, (0ul, 7u) },
        { "hang point skills as a varint", B(0x10, 5, 0x18, 4), b => { var p = PointInfo.Deserialize(b); return (p.SkillInfo!.Count, p.ConfigID); }, (0, 4u) },
    };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void Unlisted_numbers_and_foreign_wire_types_are_skipped(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        // Equals compares boxed values, so the expected literal must have the member's exact type:
        // 4u matches a uint, while a plain 4 would fail. Tuples are compared item by item under
        // the same rule.
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// Seven low bits per byte, lowest group first, give these numbers. In the first row 133
    /// contributes 5, the three 128s contribute 0 and 16 shifted by 28 bits is 2^32, so the total
    /// is 2^32 + 5 and an int keeps 5. Four 255s and a 15 set exactly 32 bits, which is -1 for a
    /// signed field and 2^32 - 1 for an unsigned one. A negative int is thus accepted in both the
    /// five-byte and the ten-byte form.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> WideValues => new()
    {
        { "int level kind: low 32 bits of 2^32 + 5", B(0x10, 133, 128, 128, 128, 16), b => CSEnterMapReq.Deserialize(b).LevelType, 5 },
        { "actor type -1 in ten bytes", [0x18, .. MinusOne], b => CSStopMoveNotify.Deserialize(b).ActorType, -1 },
        { "actor type -1 in five bytes", B(0x20, 255, 255, 255, 255, 15), b => CSActorMoveNotify.Deserialize(b).ActorType, -1 },
        { "pet -1", [0x58, .. MinusOne], b => HeroEnterViewInfo.Deserialize(b).PetID, -1 },
        { "lower-case result -1", [8, .. MinusOne], b => CSMoveIntoNpcAreaRes.Deserialize(b).retcode, -1 },
        { "unsigned result 2^32 - 1", B(8, 255, 255, 255, 255, 15), b => CSQuitDoubleInteractionRes.Deserialize(b).RetCode, uint.MaxValue },
        { "stand-by role of 64 set bits", [16, .. MinusOne], b => CSClassStandByActionNotify.Deserialize(b).RoleID, ulong.MaxValue },
        { "a scalar met twice keeps the last", B(8, 1, 8, 7), b => CSDealSingleImageReq.Deserialize(b).State, 7 },
    };

    [Theory]
    [MemberData(nameof(WideValues))]
    public void Wide_and_repeated_values_read_as_the_protocol_says(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        // As in the skip table, the expected literal's type counts: 5 for an int, uint.MaxValue or
        // ulong.MaxValue for the unsigned fields.
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// Adapts a decoder that takes a stream to the byte-array delegate used by the malformed rows,
    /// so delimited and plain decoding can share one table.
    /// </summary>
    private static object Delimited<T>(byte[] bytes, Func<Stream, T> decode) where T : class
    {
        using var stream = new MemoryStream(bytes);
        return decode(stream);
    }

    /// <summary>
    /// Two kinds of overrun are told apart. When the bytes exist but lie beyond the declared count,
    /// the result is a ProtocolBufferException with ReadPastMaxLimit: in 1, 8, 0x80, 1 the count 1
    /// covers only the key, and the value runs over it. When the input itself ends first, it is an
    /// EndOfStreamException: an NPC announces 9 bytes and only 2 follow. A text is the exception to
    /// this, since a length of 9 with 1 byte left gives a ProtocolBufferException naming both
    /// numbers. The map id row uses six value bytes, one more than the five that the wide values
    /// show to be accepted.
    /// </summary>
    public static TheoryData<string, Func<byte[], object>, byte[], Type, string> Malformed => new()
    {
        { "leave notification byte 0", b => CSActorLeaveViewNotify.Deserialize(b), B(0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "player field 0 in a two-byte key", b => HeroEnterViewInfo.Deserialize(b), B(0x80, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "field 0 inside a leave record", b => CSActorLeaveViewNotify.Deserialize(b), B(0x0A, 1, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "NPC birth byte 2", b => NpcEnterViewInfo.Deserialize(b), B(0x58, 2), typeof(ProtocolBufferException), ProtoWire.InvalidBoolean },
        { "spirit beast byte 2", b => FightBeastEnterViewInfo.Deserialize(b), B(0x58, 2), typeof(ProtocolBufferException), ProtoWire.InvalidBoolean },
        { "spirit beast flag at the end", b => FightBeastEnterViewInfo.Deserialize(b), B(0x58), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "delimited leave answer whose count ends inside a value", b => Delimited(b, CSLeaveMapRes.DeserializeLengthDelimited), B(1, 8, 0x80, 1),
            typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "player inside enter view running past its count", b => CSActorEnterViewNotify.Deserialize(b), B(0x0A, 2, 0x0A, 4, 8, 0, 16, 1), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "NPC count beyond the input", b => CSActorEnterViewNotify.Deserialize(b), B(0x12, 9, 0x10, 1), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "escape place cut short", b => CSActorEscapeNotify.Deserialize(b), B(0x12, 6, 8, 2, 16), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "path point inside a path running past it", b => CSActorMovePathNotify.Deserialize(b), B(0x22, 1, 8, 2), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "unsigned map id in six bytes", b => CSCheckSelfLocReq.Deserialize(b), B(8, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 1), typeof(ProtocolBufferException), ProtoWire.VarInt32TooLarge },
        { "jump answer field 3 with wire type 3", b => CSJumpSceneRes.Deserialize(b), B(8, 0, 0x1B), typeof(ProtocolBufferException), "Unknown wire type: 3" },
        { "interaction name longer than the input", b => CSInviteDoubleInteractionNotify.Deserialize(b), B(0x1A, 9, 65), typeof(ProtocolBufferException),
            "Length 9 runs past the end of the input (1 bytes left)" },
        { "delimited stand-by notice with a count beyond the input", b => Delimited(b, CSClassStandByActionNotify.DeserializeLengthDelimited), B(4, 8, 1),
            typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "hang point skill inside a point running past it", b => CSModifyAIHangPointNotify.Deserialize(b), B(0x12, 3, 0x12, 4, 8, 1, 16, 2), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_fails_with_the_exact_text(string name, Func<byte[], object> decode, byte[] input, Type exception, string text)
    {
        // The expected type is a column of the table, so any exception is caught first and its
        // exact type compared afterwards; a derived type would not pass.
        var error = Assert.ThrowsAny<Exception>(() => decode(input));
        Assert.True(exception == error.GetType() && text == error.Message, $"{name}: {error.GetType().Name} {error.Message}");
    }

    /// <summary>
    /// Covers a decode that stops halfway, first with elements taken from a filled cache and then
    /// with a message whose cache was not set up by the test.
    /// </summary>
    [Fact]
    public void A_failed_decode_keeps_what_it_read_and_the_failing_element_is_neither_cached_nor_listed()
    {
        var res = new CSMiniMapInfoRes();
        res.InitAllCacheList();
        // Both references are taken before decoding, because decoding removes records from the
        // cache and they could not be identified there later.
        var first = res.MonsterInfoCacheList[0];
        var second = res.MonsterInfoCacheList[1];
        // RetCode 4, one good monster, then one whose body holds a field 0.
        Assert.Throws<ProtocolBufferException>(() => CSMiniMapInfoRes.Deserialize(B(8, 4, 0x12, 2, 8, 7, 0x12, 1, 0), res));
        // What was read before the failure is not rolled back, so a caller that catches the
        // exception holds a partly filled message.
        Assert.Equal(4, res.RetCode);
        Assert.Equal([first], res.MonsterInfo!);
        // The good monster carries only its MonsterID. Decoding accepts it without ActorID and
        // Pos, although encoding the same record would be refused.
        Assert.Equal(7u, first.MonsterID);
        Assert.Equal(48, res.MonsterInfoCacheList.Count);
        // The second record was taken for the failing element and is in neither the list nor the
        // cache afterwards, so the message no longer refers to it through either.
        Assert.DoesNotContain(second, res.MonsterInfoCacheList);

        var path = new CSActorMovePathNotify();
        // The second point announces 5 bytes and only the key 8 remains, so the input ends inside
        // it, after Speed 3 and one complete point have been read.
        Assert.Throws<EndOfStreamException>(() => CSActorMovePathNotify.Deserialize(B(0x10, 3, 0x22, 2, 8, 4, 0x22, 5, 8), path));
        Assert.Equal(3, path.Speed);
        // Single also proves that the broken point was not listed. The wire value 4 reads as x 2,
        // because these coordinates are zigzag encoded.
        Assert.Equal(2, path.PathList!.Single().x);
    }
}
