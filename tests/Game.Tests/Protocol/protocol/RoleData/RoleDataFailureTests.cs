/*
 * Checks how role records fail to encode and to decode. Two tables feed the theories: Unwritable
 * holds builders of records with a required member unset, Malformed holds raw bytes with the
 * decoder to run on them. The encoding tests write to an empty stream and then look at its length,
 * while the malformed rows compare exception type and message text. The last two facts cover what
 * a decode leaves behind when it breaks off, and how wide varints narrow to int.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.RoleData;

/// <summary>Role records that cannot be encoded as they stand, and malformed role input.</summary>
public class RoleDataFailureTests
{
    /// <summary>
    /// Smallest bag that passes the BagInfo check, so a record using it fails for its own reason
    /// and not for the bag.
    /// </summary>
    private static PlayerBagData Bag() => new() { BagInfo = new BagInfo() };

    /// <summary>
    /// Rows lacking two required members also fix the order of the checks: a new role has neither
    /// RoleID nor BagData, and RoleID is the one reported.
    /// </summary>
    public static TheoryData<string, Func<object>, string> Unwritable => new()
    {
        { "new role", () => new CSRoleData(), "RoleID" },
        { "role without bag, name left as constructed", () => new CSRoleData { RoleID = new MyUint64() }, "BagData" },
        { "role with a null name", () => new CSRoleData { RoleID = new MyUint64(), RoleName = null, BagData = Bag() }, "RoleName" },
        { "role whose bag lacks its sizes", () => new CSRoleData { RoleID = new MyUint64(), BagData = new PlayerBagData() }, "BagInfo" },
        { "bag without sizes", () => new PlayerBagData(), "BagInfo" },
        { "new head card", () => new RoleHeadInfo(), "RoleID" },
        { "head card with a null name", () => new RoleHeadInfo { RoleID = new MyUint64(), RoleName = null }, "RoleName" },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unset_required_field_fails_before_anything_is_written(string name, Func<object> build, string field)
    {
        // The rows hold different record types, hence the call by reflection. Assert.Throws wants
        // the exact type, so Call has to let ProtocolBufferException out unwrapped.
        object message = build();
        using var stream = new MemoryStream();
        var error = Assert.Throws<ProtocolBufferException>(() =>
            Call(Static(message.GetType(), "Serialize", [typeof(Stream), message.GetType()]), [stream, message]));
        Assert.True(field + ProtoWire.RequiredSuffix == error.Message, $"{name}: {error.Message}");
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void A_null_list_element_fails_before_anything_is_written()
    {
        var role = new CSRoleData { RoleID = new MyUint64(), BagData = Bag(), OutWardInfo = [null!] };
        using var stream = new MemoryStream();
        Assert.Equal("OutWardInfo holds a null element.", Assert.Throws<ProtocolBufferException>(() => CSRoleData.Serialize(stream, role)).Message);
        Assert.Equal(0, stream.Length);
    }

    /// <summary>
    /// Truncation and overrun are told apart. In 26, 6, 10, 4, 10, 2 the bag claims 6 bytes and 4
    /// follow, so the stream ends early. In 18, 2, 18, 2, 8, 1, 16, 0 the item has 2 bytes, both
    /// used up by its inner key and length, so the inner record passes the item's limit although
    /// the input goes on.
    /// </summary>
    public static TheoryData<string, Func<byte[], object>, byte[], Type, string> Malformed => new()
    {
        { "role field 0", b => CSRoleData.Deserialize(b), B(168, 1, 3, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "role field 0 in a two-byte key", b => CSRoleData.Deserialize(b), B(128, 0), typeof(ProtocolBufferException), ProtoWire.InvalidFieldZero },
        { "hidden flag byte 2", b => PokemonInfo.Deserialize(b), B(32, 2), typeof(ProtocolBufferException), ProtoWire.InvalidBoolean },
        { "bag cut inside its sizes", b => CSRoleData.Deserialize(b), B(26, 6, 10, 4, 10, 2), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "item inside a bag running past it", b => PlayerBagData.Deserialize(b), B(18, 2, 18, 2, 8, 1, 16, 0), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "skill inside a skill state running past it", b => CSRoleData.Deserialize(b), B(42, 3, 10, 4, 8, 1, 16, 2), typeof(ProtocolBufferException), ProtoWire.ReadPastMaxLimit },
        { "two-byte key cut short", b => CSRoleData.Deserialize(b), B(168), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "medicine time cut short", b => MedicineCDData.Deserialize(b), B(248, 1, 200), typeof(EndOfStreamException), ProtoWire.StreamEndedTooEarly },
        { "role name longer than the input", b => CSRoleData.Deserialize(b), B(18, 9, 65), typeof(ProtocolBufferException), "Length 9 runs past the end of the input (1 bytes left)" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_role_input_fails_with_the_exact_text(string name, Func<byte[], object> decode, byte[] input, Type exception, string text)
    {
        var error = Assert.ThrowsAny<Exception>(() => decode(input));
        Assert.True(exception == error.GetType() && text == error.Message, $"{name}: {error.GetType().Name} {error.Message}");
    }

    [Fact]
    public void A_failed_decode_keeps_what_it_read()
    {
        var role = new CSRoleData();
        // Key 168, 1 is field 21 with value 3, then 64, 1 and 64, 2 append to the list, and key 0
        // stops the decode with those values already stored.
        Assert.Throws<ProtocolBufferException>(() => CSRoleData.Deserialize(B(168, 1, 3, 64, 1, 64, 2, 0), role));
        Assert.Equal(3u, role.CurMapID);
        Assert.Equal([1u, 2u], role.GuidIDList!);
    }

    [Fact]
    public void Int_fields_keep_the_low_32_bits_of_a_wider_value()
    {
        // 2^32 + 5 and 2^32 - 1 as five-byte varints.
        Assert.Equal(5, RideInfo.Deserialize(B(16, 133, 128, 128, 128, 16)).ActionType);
        Assert.Equal(-1, HaloInfo.Deserialize(B(8, 255, 255, 255, 255, 15)).HaloWearID);
        // Ten bytes carry 64 one bits; the low 32 of them are -1 as an int.
        Assert.Equal(-1, RideInfo.Deserialize(B(16, 255, 255, 255, 255, 255, 255, 255, 255, 255, 1)).ActionType);
    }
}
