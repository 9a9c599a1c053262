/*
 * Pins the exact bytes that role records encode to. Six tables pair a builder with its expected
 * bytes, and one theory encodes the record, compares, then decodes the expected bytes and encodes
 * again. Below them FullRole builds a large role and FullRoleBytes composes the same role's bytes
 * by hand through Cat and Nest, so the two must be changed together; the reuse tests call both as
 * well. A key is the field number times 8 plus the wire type (0 for a varint, 2 for a
 * length-prefixed body), itself written as a varint.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.RoleData;

/// <summary>The quoted byte vectors of the role data records, one table per group, and one role record with every
/// nested kind whose bytes are composed by hand from the layout.</summary>
public class RoleDataGoldenTests
{
    /// <summary>
    /// A negative int is widened to 64 bits before it is written: nine bytes hold seven one bits
    /// each, 63 in total, and the last byte holds bit 63. The tail from index 1 also serves small
    /// negatives such as -2, where the first byte alone differs.
    /// </summary>
    private static readonly byte[] MinusOne = B(255, 255, 255, 255, 255, 255, 255, 255, 255, 1);

    /// <summary>
    /// Zero numbers and empty texts are written, while unset nested records and empty lists leave
    /// no bytes. In the 64-bit row, 26, 4, 8, 0, 16, 1 is field 3 with a 4-byte body: High is field
    /// 1 with 0, Low is field 2 with 1. RoleHeadInfo is given a RoleID because it cannot be encoded
    /// without one.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> AttributesAndHead => new()
    {
        { "new AttrData: numbers and an empty text, no 64-bit value", () => new AttrData(), B(8, 0, 16, 0, 34, 0) },
        { "AttrData ikey -1 in ten bytes", () => new AttrData { ikey = -1 }, [8, .. MinusOne, 16, 0, 34, 0] },
        { "AttrData with a 64-bit value", () => new AttrData { uValue = 3, uValue64 = new MyUint64 { Low = 1 }, stValue = "v" },
            B(8, 0, 16, 3, 26, 4, 8, 0, 16, 1, 34, 1, 118) },
        { "new AttrPair", () => new AttrPair(), B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0) },
        { "empty RoleAttr", () => new RoleAttr(), B() },
        { "RoleAttr with a null list", () => new RoleAttr { AttrList = null }, B() },
        { "RoleAttr with one attribute", () => new RoleAttr { AttrList = [new AttrData { ikey = 38 }] }, B(10, 6, 8, 38, 16, 0, 34, 0) },
        { "new OfflineExp: sixteen bytes", () => new OfflineExp(), B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0, 64, 0) },
        { "RoleHeadInfo with a zero role id", () => new RoleHeadInfo { RoleID = new MyUint64() },
            B(10, 4, 8, 0, 16, 0, 18, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0, 64, 0) },
    };

    /// <summary>
    /// The bag rows set BagInfo because it is required; empty, it still costs 10, 0, whereas null
    /// and empty lists both come out as nothing. A new Equip writes 40, 1 since its slot kind
    /// starts as weapon, value 1. Its suit record has field number 16: 16 * 8 + 2 = 130, which no
    /// longer fits seven bits and becomes 130, 1.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> BagAndItems => new()
    {
        { "bag with empty sizes and no items", () => new PlayerBagData { BagInfo = new BagInfo() }, B(10, 0) },
        { "bag with null lists", () => new PlayerBagData { BagInfo = new BagInfo(), EquipList = null, GoodList = null, TmpBagList = null }, B(10, 0) },
        { "BagPair of zeros", () => new BagPair(), B(8, 0, 16, 0, 24, 0) },
        { "Good without base info", () => new Good(), B(16, 0, 24, 0, 32, 0, 40, 0) },
        { "SelectGoods", () => new SelectGoods { ItemNo = 5, Num = 2 }, B(8, 5, 16, 2) },
        { "fresh Equip: slot kind weapon", () => new Equip(), B(40, 1, 48, 0, 72, 0, 120, 0) },
        { "Equip weapon id -1", () => new Equip { WeaponID = -1 }, [40, 1, 48, .. MinusOne, 72, 0, 120, 0] },
        { "Equip suit record behind its two-byte key", () => new Equip { stSuitItemAttar = new SuitItemInfo() },
            B(40, 1, 48, 0, 72, 0, 120, 0, 130, 1, 12, 8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0) },
        { "ItemBaseInfo without item id: eight numbers", () => new ItemBaseInfo(), B(8, 0, 16, 0, 32, 0, 40, 0, 48, 0, 56, 0, 64, 0, 72, 0) },
        { "ItemData", () => new ItemData { ItemId = 1, ItemNum = 300 }, B(8, 1, 16, 172, 2) },
    };

    /// <summary>
    /// Keys 0xF0, 1 and 0xF8, 1 are fields 30 and 31, so a zero there takes three bytes. TapStatus
    /// repeats key 16 per element and writes the zero element too, which keeps the positions in the
    /// list. For -2 the low seven bits are 126, giving 254 with the continuation bit, and the other
    /// nine bytes match those of -1.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> SmallRecords => new()
    {
        { "fresh MedicineCDData: two-byte keys", () => new MedicineCDData(), B(0xF0, 1, 0, 0xF8, 1, 0) },
        { "MissionPanelData 3 with tabs 1, 0, 2", () => new MissionPanelData { TaskID = 3, TapStatus = [1, 0, 2] }, B(8, 3, 16, 1, 16, 0, 16, 2) },
        { "MissionPanelData with a null list", () => new MissionPanelData { TaskID = 3, TapStatus = null }, B(8, 3) },
        { "CSLimitTimeOutNotify of zeros", () => new CSLimitTimeOutNotify(), B(8, 0, 16, 0) },
        { "fresh FightSoul", () => new FightSoul(), B(8, 0, 16, 0) },
        { "fresh SoulDanData", () => new SoulDanData(), B(8, 0, 16, 0) },
        { "SoulID 300", () => new FightSoul { SoulID = 300 }, B(8, 172, 2, 16, 0) },
        { "CampAttr -1 and -2", () => new CampAttr { iKey = -1, iValue = -2 }, [8, .. MinusOne, 16, 254, .. MinusOne[1..]] },
    };

    /// <summary>
    /// Field numbers and writing order are both fixed here. PositionStrengthenInfo goes from key 24
    /// to key 40, and StrenMasterData starts at field 2. SuitPosData and SuitRebirthData write
    /// their list, key 18, before the number under key 24. Text lengths count UTF-8 bytes: the
    /// single character in the ForgeMsg row takes three, hence 10, 3.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> EquipmentSuitsAndStrengthening => new()
    {
        { "SingleEquipmentSuitInfo of zeros: 14 bytes", () => new SingleEquipmentSuitInfo(), B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0) },
        { "empty EquipAttr", () => new EquipAttr(), B() },
        { "empty NewEquipmentData", () => new NewEquipmentData(), B() },
        { "SuitTypeData 1, 300", () => new SuitTypeData { Type = 1, SuitEquipID = 300 }, B(8, 1, 16, 172, 2) },
        { "SuitPosData 2 without types", () => new SuitPosData { PosID = 2 }, B(8, 2, 24, 0) },
        { "SuitRebirthData: list before Type", () => new SuitRebirthData { RebirthID = 1, Type = 3, SuitPosInfo = [new SuitPosData { PosID = 2 }] },
            B(8, 1, 18, 4, 8, 2, 24, 0, 24, 3) },
        { "SuitPosData: list before Level", () => new SuitPosData { PosID = 1, Level = 9, SuitTypeInfo = [new SuitTypeData { Type = 2 }] },
            B(8, 1, 18, 4, 8, 2, 16, 0, 24, 9) },
        { "SuitItemInfo without quenching", () => new SuitItemInfo(), B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0) },
        { "SuitItemInfo with empty quenching", () => new SuitItemInfo { QuenchingFlag = new EquipAttr() }, B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 0x3A, 0) },
        { "PositionStrengthenInfo of zeros: no field 4", () => new PositionStrengthenInfo(), B(8, 0, 16, 0, 24, 0, 40, 0) },
        { "StrenMasterData level 0: no field 1", () => new StrenMasterData(), B(16, 0) },
        { "fresh ForgeMsg: empty name written", () => new ForgeMsg(), B(10, 0, 16, 0) },
        { "ForgeMsg with an item", () => new ForgeMsg { Rolename = "名", MsgID = 2, EquipInfo = new Equip() },
            B(10, 3, 0xE5, 0x90, 0x8D, 16, 2, 26, 8, 40, 1, 48, 0, 72, 0, 120, 0) },
        { "empty CSBroadForgeEquipNotify", () => new CSBroadForgeEquipNotify(), B() },
    };

    /// <summary>
    /// ViewOtherInfo mixes numbers and nested records by field number, so its filled row must place
    /// each body between the right zeros. Its eleven numbers make 22 bytes, which is the length 22
    /// seen in the ApperanceInfo row. There RoleID is 1 shifted by 40: five bytes of 128 carry 35
    /// zero bits, and 32 is bit 5 of the next group, 35 + 5 = 40.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> FaceAndAppearance => new()
    {
        { "empty PinchData", () => new PinchData(), B() },
        { "PairData of zeros", () => new PinchData.PairData(), B(8, 0, 16, 0) },
        { "MapData of zeros", () => new PinchData.MapData(), B(8, 0, 24, 0) },
        { "MapData colours one key each", () => new PinchData.MapData { Color = [1, -1], MatColor = [2] }, [8, 0, 16, 1, 16, .. MinusOne, 24, 0, 32, 2] },
        { "fresh ViewOtherInfo", () => new ViewOtherInfo(), B(8, 0, 16, 0, 40, 0, 48, 0, 56, 0, 64, 0, 72, 0, 80, 0, 96, 0, 104, 0, 120, 0) },
        { "ViewOtherInfo guardian pets 1 and 2", () => new ViewOtherInfo { GuardianPet = [1, 2] },
            B(8, 0, 16, 0, 40, 0, 48, 0, 56, 0, 64, 0, 72, 0, 80, 0, 96, 0, 104, 0, 120, 0, 128, 1, 1, 128, 1, 2) },
        { "ViewOtherInfo with every nested record", () => new ViewOtherInfo
            {
                OutWardInfo = [new SingleOutWardInfo()], RideInfo = new RideInfo(), PokemonInfo = new PokemonInfo(), Division = -1,
                HaloData = new HaloData(), NewHaloData = new NewHaloData(),
            },
            [8, 0, 16, 0, 26, 6, 8, 0, 16, 0, 24, 0, 34, 4, 8, 0, 16, 0, 40, 0, 48, 0, 56, 0, 64, 0, 72, 0, 80, 0, 90, 4, 8, 0, 32, 0,
                96, .. MinusOne, 104, 0, 114, 4, 8, 0, 16, 0, 120, 0, 138, 1, 2, 8, 0] },
        { "fresh ApperanceInfo: empty name written", () => new ApperanceInfo(), B(8, 0, 24, 0, 32, 0, 48, 0, 58, 0, 64, 0, 72, 0) },
        { "ApperanceInfo role id as a plain uint64", () => new ApperanceInfo { RoleID = 1UL << 40, OutWardInfo = new ViewOtherInfo { uiClothseID = 3 }, PinchData = new PinchData() },
            B(8, 128, 128, 128, 128, 128, 32, 18, 22, 8, 3, 16, 0, 40, 0, 48, 0, 56, 0, 64, 0, 72, 0, 80, 0, 96, 0, 104, 0, 120, 0, 24, 0, 32, 0, 42, 0, 48, 0, 58, 0, 64, 0, 72, 0) },
        { "fresh Appendix", () => new Appendix(), B(24, 0, 32, 0) },
        { "Appendix with both items", () => new Appendix { EquipAppendix = new Equip(), GoodAppendix = new Good(), PositionStrengLevel = -1, RingID = 2 },
            [10, 8, 40, 1, 48, 0, 72, 0, 120, 0, 18, 8, 16, 0, 24, 0, 32, 0, 40, 0, 24, .. MinusOne, 32, 2] },
        { "fresh SingleOutWardInfo", () => new SingleOutWardInfo(), B(8, 0, 16, 0, 24, 0) },
        { "SingleOutWardInfo three colours, three keys", () => new SingleOutWardInfo { OutWardPartType = 7, UserColor = [1, 2, 3] }, B(8, 7, 16, 0, 24, 0, 32, 1, 32, 2, 32, 3) },
        { "AvatarSystem skill ids", () => new AvatarSystem { AvatarID = 1, SkillID = [5, 6] }, B(8, 1, 16, 0, 24, 5, 24, 6) },
        { "fresh WingSystemInfo", () => new WingSystemInfo(), B(8, 0, 16, 0, 24, 0) },
        { "fresh ShiHunViewData", () => new ShiHunViewData(), B(8, 0) },
        { "empty AllSealCuttingData", () => new AllSealCuttingData(), B(8, 0, 24, 0) },
        { "AllSealCuttingData list between its levels", () => new AllSealCuttingData { OmamentsSealCuttingLevel = 1, EquipSealCutting = [new OneSealCuttingData { PositionID = 2, Qualite = 3 }], EquipSealCuttingLevel = 4 },
            B(8, 1, 18, 4, 8, 2, 16, 3, 24, 4) },
        { "fresh OneSealCuttingData", () => new OneSealCuttingData(), B(8, 0, 16, 0) },
    };

    /// <summary>
    /// The gaps matter as much as the values: HaloOneDatas skips field 6, and PokemonInfo goes from
    /// field 1 to field 4. AcquireMountData has its two lists at fields 6 and 7, keys 50 and 58, so
    /// they land between keys 40 and 64. Its eight zero numbers take 16 bytes, the length in the
    /// NewMountData row. Unsigned 2^64 - 1 has the same bit pattern as -1, so MinusOne serves for
    /// it.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> HalosMountsAndBeasts => new()
    {
        { "HaloOneDatas of zeros: no key 48", () => new HaloOneDatas(), B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 56, 0, 64, 0) },
        { "HaloData without a shape", () => new HaloData(), B(8, 0, 16, 0) },
        { "HaloData with a shape of zeros", () => new HaloData { haloDrawShape = new HaloDrawShape() }, B(8, 0, 16, 0, 0x1A, 6, 8, 0, 16, 0, 24, 0) },
        { "HaloInfo worn -1", () => new HaloInfo { HaloWearID = -1 }, [8, .. MinusOne, 16, 0, 24, 0] },
        { "HaloInfo with one halo", () => new HaloInfo { HaloNum = 1, HaloDatas = [new HaloOneDatas { HaloID = 7 }] },
            B(8, 0, 16, 0, 24, 1, 34, 14, 8, 7, 16, 0, 24, 0, 32, 0, 40, 0, 56, 0, 64, 0) },
        { "NewHaloPaintShape of zeros", () => new NewHaloPaintShape(), B(8, 0, 16, 0) },
        { "NewHaloData id 0, no parts", () => new NewHaloData(), B(8, 0) },
        { "RideInfo of zeros", () => new RideInfo(), B(8, 0, 16, 0) },
        { "RideInfo action -1", () => new RideInfo { ActionType = -1 }, [8, 0, 16, .. MinusOne] },
        { "MountSkillData of zeros", () => new MountSkillData(), B(8, 0, 16, 0, 24, 0) },
        { "AcquireMountData of zeros", () => new AcquireMountData(), B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 64, 0, 72, 0, 80, 0) },
        { "AcquireMountData lists between fields 5 and 8", () => new AcquireMountData { MountID = 1, SoulDanList = [new SoulDanData { SoulDanID = 2 }], MountSkillList = [new MountSkillData { ID = 3 }] },
            B(8, 1, 16, 0, 24, 0, 32, 0, 40, 0, 50, 4, 8, 2, 16, 0, 58, 6, 8, 0, 16, 0, 24, 3, 64, 0, 72, 0, 80, 0) },
        { "NewMountData with one mount", () => new NewMountData { NowRideMountID = 4, AcquireMountList = [new AcquireMountData()] },
            B(8, 4, 18, 16, 8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 64, 0, 72, 0, 80, 0) },
        { "PokemonInfo of zeros: no keys 16 and 24", () => new PokemonInfo(), B(8, 0, 32, 0) },
        { "PokemonInfo hidden: one byte 1", () => new PokemonInfo { IfHide = true }, B(8, 0, 32, 1) },
        { "BeastEquip of zeros", () => new BeastEquip(), B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0) },
        { "BeastEquip id 2^64-1 in ten bytes", () => new BeastEquip { GUID = ulong.MaxValue }, [8, .. MinusOne, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0] },
        { "empty BeastEquipData", () => new BeastEquipData(), B() },
    };

    /// <summary>
    /// The tables share one row shape, so a new record type needs a row and no new test; a new
    /// table must also be named here.
    /// </summary>
    [Theory]
    [MemberData(nameof(AttributesAndHead))]
    [MemberData(nameof(BagAndItems))]
    [MemberData(nameof(SmallRecords))]
    [MemberData(nameof(EquipmentSuitsAndStrengthening))]
    [MemberData(nameof(FaceAndAppearance))]
    [MemberData(nameof(HalosMountsAndBeasts))]
    public void Encodes_to_the_quoted_bytes_and_back(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        byte[] actual = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
        // The way back is judged by bytes and not by members, because a record with a null list
        // and one with an empty list encode alike but differ as objects.
        Assert.Equal(expected, Encode(Decode(message.GetType(), expected)));
    }

    /// <summary>
    /// Null and empty differ when writing: a fresh ForgeMsg starts with 10, 0, and a null name
    /// drops those two bytes. The difference is lost on reading, because an absent name decodes as
    /// the empty text.
    /// </summary>
    [Fact]
    public void A_null_name_is_left_out_and_decodes_as_empty_text()
    {
        Assert.Equal(B(16, 0), ForgeMsg.SerializeToBytes(new ForgeMsg { Rolename = null }));
        Assert.Equal("", ForgeMsg.Deserialize(B(16, 0)).Rolename);
        // The bytes of a fresh ApperanceInfo without 58, 0, its empty name.
        byte[] nameless = B(8, 0, 24, 0, 32, 0, 48, 0, 64, 0, 72, 0);
        Assert.Equal(nameless, ApperanceInfo.SerializeToBytes(new ApperanceInfo { RoleName = null }));
        Assert.Equal("", ApperanceInfo.Deserialize(nameless).RoleName);
    }

    [Fact]
    public void The_time_limit_push_has_its_command_id()
    {
        // Casting to int pins the numbers themselves; a renumbered enum member would still
        // compile.
        Assert.Equal(7786, (int)CSCmdType.CS_LIMIT_TIME_OUT_NOTIFY);
        Assert.Equal(3, (int)EnmLimitTimeOutMode.ENM_MODE_HALO);
        Assert.Equal(2, (int)EnmLimitTimeOutMode.ENM_MODE_NEW_MOUNT);
    }

    // ---- one role record with every nested kind ----

    private static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>A key, the body's byte count as a varint, then the body.</summary>
    private static byte[] Nest(byte[] key, params byte[][] body)
    {
        // The body has to be joined first, because its length stands before it.
        byte[] inner = Cat(body);
        var length = new List<byte>();
        uint n = (uint)inner.Length;
        // The low seven bits go first, with the top bit set while more follow. For 300 the first
        // pass adds (byte)(300 | 0x80) = 172 and leaves 2, which the line after the loop adds:
        // 172, 2. A body under 128 bytes skips the loop, and an empty one gives a single 0.
        for (; n >= 0x80; n >>= 7) length.Add((byte)(n | 0x80));
        length.Add((byte)n);
        return Cat(key, [.. length], inner);
    }

    /// <summary>
    /// One-byte keys reach up to 122, which is field 15 with wire type 2; from field 16 on the
    /// caller passes two key bytes to the other overload.
    /// </summary>
    private static byte[] Nest(int key, params byte[][] body) => Nest(B(key), body);

    /// <summary>A role with every field set, each nested kind once (lists of two where order shows).</summary>
    public static CSRoleData FullRole() => new()
    {
        RoleID = new MyUint64 { High = 1, Low = 2 },
        RoleName = "Ré",
        BagData = new PlayerBagData
        {
            BagInfo = new BagInfo { stBagList = [new BagPair { Type = 1, IdleSize = 2, MaxSize = 3 }] },
            EquipList =
            [
                new Equip
                {
                    // The set numbers differ (5, 6, 7), so a swap of two of these fields would
                    // change the bytes. The AttrPair members left out here still appear in
                    // FullRoleBytes as 32, 0, 40, 0.
                    stEquipAttr = new EquipAttr { stAttrPair = [new AttrPair { Type = 5, Value = 6, AttrRatio = 7 }] },
                    stBaseInfo = new ItemBaseInfo { BagType = 1, SlotID = 2, ItemGID = new MyUint64 { Low = 9 }, ItemNo = 1001 },
                    EquipTypeID = EnmEquipTypeID.ENM_EQUIP_TYPE_JACKET,
                    WeaponID = -1,
                    Lock = 1,
                    IsSuitItem = 1,
                    stSuitItemAttar = new SuitItemInfo
                    {
                        SuitItemID = 1, SuitID = 2, Position = 3, Rate = 4, Quality = 5, BuffID = 6,
                        QuenchingFlag = new EquipAttr { stAttrPair = [new AttrPair { Type = 9 }] },
                    },
                },
            ],
            GoodList =
            [
                new Good { stBaseInfo = new ItemBaseInfo { ItemNo = 7 }, Count = 3, GoodType = 1, DayHaveUseTimes = 2 },
                new Good { Count = 1 },
            ],
            TmpBagList = [new SelectGoods { ItemNo = 4, Num = 5 }],
        },
        RoleAttr =
        [
            new AttrData { ikey = 38, uValue = -1, uValue64 = new MyUint64 { High = 1 }, stValue = "x" },
            new AttrData { ikey = 1, uValue = 2 },
        ],
        SkillInfo = new SkillRoleInfo
        {
            SkillData = [new PBSkillData { SkillID = 100, SkillLevel = 2, Learned = true, Upanishad = [3] }],
            ButtonSkillID = [100, 101],
            LastSkillPoint = 4,
            ProjectID = 1,
            ProjectName = "p",
            normalSkillID = [7],
            PassiveSkillPointData = [new PBPassiveSkillPoint { PassiveType = 2, LastSkillPoint = 5 }],
            TotalSkillPoints = 9,
            PassiveSkillData = [new PBSkillData { SkillID = 200 }],
            DodgeID = 11,
            NormalID = 12,
            Project = [new ButtonProject { ProjectID = 1, GroupID = [1, 2] }],
        },
        AllCampAttr = [new CampAttr { iKey = 1, iValue = -2 }],
        GuidIDList = [5, 300],
        AccID = new MyUint64 { Low = 7 },
        BiaoCheID = new MyUint64(),
        OutWardInfo = [new SingleOutWardInfo { OutWardPartType = 1, OutWardID = 2, OutWardDyeID = 3, UserColor = [4, 5] }],
        FightSoulInfo = [new FightSoul { SoulID = 300, SoulGrade = 1 }],
        RideInfo = new RideInfo { RideID = 3, ActionType = 1 },
        OfflineExp = new OfflineExp { OfflineTime = 60 },
        PositionStrengthen = [new PositionStrengthenInfo { PositionID = 1, StrengLevel = 2, Exp = 3 }],
        FactionID = new MyUint64 { Low = 1 },
        CreatTime = 1_700_000_000,
        AvatarData = [new AvatarSystem { AvatarID = 1, Weapon = 2, SkillID = [3] }],
        CurMapID = 1001,
        HeroTransFormSkillID = 5,
        PinchData = new PinchData
        {
            BonesData = [new PinchData.PairData { Key = 1, Value = -1 }],
            MapDataList = [new PinchData.MapData { ID = 2, Color = [3], Saturation = 4, MatColor = [-5] }],
        },
        StrenMasterData = [new StrenMasterData { StrenMasterLevel = 3 }],
        MedicineCDList = [new MedicineCDData { MedicineType = 1, MedicineEndTime = 2 }],
        SuitData = new SuitData
        {
            SuitRebirthInfo =
            [
                new SuitRebirthData
                {
                    // Type stands before the list here, but the initializer's order has no effect
                    // on the bytes: the list is written first, then Type under key 24.
                    RebirthID = 1, Type = 5,
                    SuitPosInfo = [new SuitPosData { PosID = 2, Level = 4, SuitTypeInfo = [new SuitTypeData { Type = 1, SuitEquipID = 300 }] }],
                },
            ],
        },
        PokemonInfo = new PokemonInfo { PokemonID = 8, IfHide = true },
        BeastEquipData = new BeastEquipData
        {
            BeastEquips = [new BeastEquip { GUID = ulong.MaxValue, EquipID = 1, EquipType = 2, StrengthLevel = 3, Race = 4, Exp = 5 }],
        },
        ChangeCareersTimes = 1,
        CurrentSkillPro = 2,
        MissionPanelDataList = [new MissionPanelData { TaskID = 3, TapStatus = [1, 0, 2] }],
        HaloInfo = new HaloInfo
        {
            HaloWearID = -1, isHide = 1, HaloNum = 1,
            HaloDatas = [new HaloOneDatas { HaloID = 7, HaloStep = 1, Skylang = 2, Territory = 3, Human = 4, IsLimit = 1, LimitTime = 100 }],
        },
        AllSealCuttingData = new AllSealCuttingData
        {
            OmamentsSealCuttingLevel = 1, EquipSealCuttingLevel = 4,
            EquipSealCutting = [new OneSealCuttingData { PositionID = 2, Qualite = 3 }],
        },
        NewEquipmentData = new NewEquipmentData
        {
            EquipmentInfo = [new SingleEquipmentSuitInfo { EquipSlotID = 1, EquipID = 2, WashLevel = 3, SuitID = 4, EquipmentStar = 5, EquipOrderID = 6, SuitType = 7 }],
        },
        ShiHunViewData = new ShiHunViewData { Order = 9 },
        NewHaloData = new NewHaloData { ID = 1, NewHaloPaintShape = [new NewHaloPaintShape { NewHaloPSPos = 1, NewHaloPSAppear = 2 }] },
    };

    /// <summary>The bytes of <see cref="FullRole"/>, field by field in the server's writing order.</summary>
    public static byte[] FullRoleBytes()
    {
        // ItemNo 1001 is 233, 7: 1001 - 7 * 128 = 105, and 105 + 128 = 233. The five numbers that
        // FullRole leaves unset follow as zeros.
        byte[] itemBase = B(8, 1, 16, 2, 26, 4, 8, 0, 16, 9, 32, 233, 7, 40, 0, 48, 0, 56, 0, 64, 0, 72, 0);
        // The double Nest(10, Nest(10, ...)) is an EquipAttr holding one AttrPair, both under
        // field 1 of their owner. The jacket is value 5 under key 40. MinusOne must follow key 48
        // directly, being WeaponID's value. The suit record carries its quenching attributes as
        // field 7, key 58.
        byte[] equip = Cat(
            Nest(10, Nest(10, B(8, 5, 16, 6, 24, 7, 32, 0, 40, 0))),
            Nest(18, itemBase),
            B(40, 5, 48), MinusOne, B(72, 1, 120, 1),
            Nest(B(130, 1), B(8, 1, 16, 2, 24, 3, 32, 4, 40, 5, 48, 6), Nest(58, Nest(10, B(8, 9, 16, 0, 24, 0, 32, 0, 40, 0)))));
        // Two goods mean two bodies under key 26; the second has no base info, so it starts with
        // key 16. The finished bag is 141 bytes long, so its length in the role takes two bytes,
        // 141, 1.
        byte[] bag = Cat(
            Nest(10, Nest(10, B(8, 1, 16, 2, 24, 3))),
            Nest(18, equip),
            Nest(26, Nest(10, B(8, 0, 16, 0, 32, 7, 40, 0, 48, 0, 56, 0, 64, 0, 72, 0)), B(16, 3, 24, 1, 32, 0, 40, 2)),
            Nest(26, B(16, 1, 24, 0, 32, 0, 40, 0)),
            Nest(34, B(8, 4, 16, 5)));
        // The passive point body has PassiveType, field 4, before LastSkillPoint, field 3, hence
        // 32, 2, 24, 5: the order does not follow field numbers everywhere, and byte equality
        // depends on it. The second skill has no Upanishad, so key 72 is missing there; its
        // SkillID 200 takes two bytes, 200, 1.
        byte[] skills = Cat(
            Nest(10, B(8, 100, 16, 2, 24, 0, 32, 0, 40, 1, 48, 0, 56, 0, 64, 0, 72, 3)),
            B(16, 100, 16, 101, 24, 4, 32, 0, 40, 1, 50, 1, 112, 56, 7),
            Nest(66, B(32, 2, 24, 5)),
            B(72, 9, 80, 0, 88, 0),
            Nest(98, B(8, 200, 1, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0, 64, 0)),
            B(104, 11, 112, 12),
            Nest(122, B(8, 1, 16, 1, 16, 2)));
        // MatColor -5 starts with 251: its low seven bits are 123, plus 128. The other nine bytes
        // equal the tail of -1.
        byte[] pinch = Cat(
            Nest(10, B(8, 1, 16), MinusOne),
            Nest(26, B(8, 2, 16, 3, 24, 4, 32, 251), MinusOne[1..]));
        byte[] suits = Nest(10, B(8, 1), Nest(18, B(8, 2), Nest(18, B(8, 1, 16, 172, 2)), B(24, 4)), B(24, 5));
        byte[] halo = Cat(B(8), MinusOne, B(16, 1, 24, 1), Nest(34, B(8, 7, 16, 1, 24, 2, 32, 3, 40, 4, 56, 1, 64, 100)));

        // The order is the writer's own and not ascending throughout: field 34 (146, 2) comes
        // before field 33 (138, 2), so sorting these lines would break the comparison. Fields 22,
        // 23 and 25 appear as zeros because FullRole gives no value for them. CreatTime's five
        // bytes add up as 98 * 2^7 + 79 * 2^14 + 42 * 2^21 + 6 * 2^28 = 1,700,000,000. The name is
        // three UTF-8 bytes for two characters.
        return Cat(
            Nest(10, B(8, 1, 16, 2)),
            Nest(18, B(82, 0xC3, 0xA9)),
            Nest(26, bag),
            Nest(34, B(8, 38, 16), MinusOne, Nest(26, B(8, 1, 16, 0)), Nest(34, B(120))),
            Nest(34, B(8, 1, 16, 2, 34, 0)),
            Nest(42, skills),
            Nest(50, B(8, 1, 16, 254), MinusOne[1..]),
            B(64, 5, 64, 172, 2),
            Nest(74, B(8, 0, 16, 7)),
            Nest(82, B(8, 0, 16, 0)),
            Nest(90, B(8, 1, 16, 2, 24, 3, 32, 4, 32, 5)),
            Nest(98, B(8, 172, 2, 16, 1)),
            Nest(106, B(8, 3, 16, 1)),
            Nest(114, B(8, 60, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0, 64, 0)),
            Nest(122, B(8, 1, 16, 2, 24, 0, 40, 3)),
            Nest(B(130, 1), B(8, 0, 16, 1)),
            B(136, 1, 128, 226, 207, 170, 6),
            Nest(B(162, 1), B(8, 1, 16, 2, 24, 3)),
            B(168, 1, 233, 7, 176, 1, 0, 184, 1, 0, 192, 1, 5, 200, 1, 0),
            Nest(B(210, 1), pinch),
            Nest(B(218, 1), B(16, 3)),
            Nest(B(242, 1), B(240, 1, 1, 248, 1, 2)),
            Nest(B(146, 2), B(8, 8, 32, 1)),
            Nest(B(138, 2), suits),
            Nest(B(154, 2), Nest(10, B(8), MinusOne, B(16, 1, 24, 2, 32, 3, 40, 4, 48, 5))),
            B(160, 2, 1, 168, 2, 2),
            Nest(B(178, 2), B(8, 3, 16, 1, 16, 0, 16, 2)),
            Nest(B(186, 2), halo),
            Nest(B(194, 2), B(8, 1), Nest(18, B(8, 2, 16, 3)), B(24, 4)),
            Nest(B(202, 2), Nest(10, B(8, 1, 16, 2, 24, 3, 32, 4, 40, 5, 48, 6, 56, 7))),
            Nest(B(210, 2), B(8, 9)),
            Nest(B(218, 2), B(8, 1), Nest(18, B(8, 1, 16, 2))));
    }

    [Fact]
    public void A_full_role_record_encodes_to_its_composed_bytes_and_back()
    {
        byte[] expected = FullRoleBytes();
        byte[] actual = CSRoleData.SerializeToBytes(FullRole());
        // The arrays are long, so the message gives the first differing index and both lengths in
        // place of a dump.
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"first difference at {FirstDifference(expected, actual)} of {expected.Length}/{actual.Length}");

        var decoded = CSRoleData.Deserialize(expected);
        // Difference returns null when the two roles match. FullRole is called afresh, so the
        // decoded role is compared with an object no earlier step has touched.
        Assert.Null(Difference(FullRole(), decoded));
        Assert.Equal(expected, CSRoleData.SerializeToBytes(decoded));
    }

    private static int FirstDifference(byte[] a, byte[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return i;
        // When one array is the start of the other, the index returned is the shorter length: {1,
        // 2} against {1, 2, 3} gives 2. Equal arrays give their length, so the result alone does
        // not prove a mismatch.
        return n;
    }

    [Fact]
    public void A_minimal_role_writes_every_number_and_an_empty_name()
    {
        // RoleID, BagData and its BagInfo are what a role must be given, as the name starts empty.
        // After them come eight numbers with two-byte keys, fields 17, 21 to 25, 36 and 37, at
        // three bytes apiece; lists and unset nested records leave nothing.
        var role = new CSRoleData { RoleID = new MyUint64(), BagData = new PlayerBagData { BagInfo = new BagInfo() } };
        Assert.Equal(
            B(10, 4, 8, 0, 16, 0, 18, 0, 26, 2, 10, 0,
                136, 1, 0, 168, 1, 0, 176, 1, 0, 184, 1, 0, 192, 1, 0, 200, 1, 0, 160, 2, 0, 168, 2, 0),
            CSRoleData.SerializeToBytes(role));
    }
}
