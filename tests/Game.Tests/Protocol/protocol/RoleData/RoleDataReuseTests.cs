/*
 * Exercises role records that live through several decodes. The facts decode into new or held
 * records, call Clear, and check by reference which objects survive; the theories run tables of
 * input bytes, cleared records and cache names. Decoding into a held record appends to its lists,
 * merges into its nested records and replaces the numbers that arrive. Clear moves list elements
 * into a cache list beside the list and keeps nested records but resets them, and the next decode
 * takes elements back from the cache. Sample roles come from RoleDataGoldenTests.
 */
using System.Collections;
using cs;
using Xunit;
using static Game.Tests.protocol.ProtoTestKit;

namespace Game.Tests.protocol.RoleData;

/// <summary>The role records reused as the client reuses them: decode, Clear, decode again; decoding into a held
/// record (append and merge); declared defaults; what Clear keeps; the element caches.</summary>
public class RoleDataReuseTests
{
    private static readonly byte[] MinusOne = B(255, 255, 255, 255, 255, 255, 255, 255, 255, 1);

    /// <summary>
    /// Looks at the record's own fields alone: lists inside nested records are not reached and need
    /// checks of their own. OfType drops nulls along with non-lists, so a null list goes uncounted.
    /// </summary>
    private static IEnumerable<IList> Lists(object message) =>
        ProtoFields(message.GetType()).Select(f => f.GetValue(message)).OfType<IList>();

    [Fact]
    public void Decode_Clear_decode_takes_back_the_same_records_and_gives_the_same_role()
    {
        byte[] bytes = RoleDataGoldenTests.FullRoleBytes();
        var role = CSRoleData.Deserialize(bytes, new CSRoleData());
        var bag = role.BagData!;
        var equip = bag.EquipList![0];
        var suitItem = equip.stSuitItemAttar!;
        // ToList copies the references, because Clear empties the role's own list; the copy still
        // shows where the two AttrData objects went.
        var attrs = role.RoleAttr!.ToList();
        var suitPos = role.SuitData!.SuitRebirthInfo![0].SuitPosInfo![0];

        role.Clear();

        Assert.All(Lists(role), list => Assert.Empty(list));
        Assert.Equal("", role.RoleName);
        Assert.Same(bag, role.BagData);
        Assert.Empty(bag.EquipList);
        Assert.Empty(bag.BagInfo!.stBagList!);
        // The cache holds the two removed elements and no others, in list order.
        Assert.Equal(attrs, role.RoleAttrCacheList);
        Assert.Equal("", attrs[0].stValue);
        Assert.Equal(0u, attrs[0].uValue64!.High);
        Assert.Equal(EnmEquipTypeID.ENM_EQUIP_TYPE_WEAPON, equip.EquipTypeID);
        Assert.Empty(role.SuitData.SuitRebirthInfo);
        Assert.Equal("", role.SkillInfo!.ProjectName);

        // The nested records that arrived are kept, cleared, so they are written again in their cleared form.
        byte[] cleared =
        [
            10, 4, 8, 0, 16, 0, 18, 0, 26, 2, 10, 0,
            42, 18, 24, 0, 32, 0, 40, 0, 50, 0, 72, 0, 80, 0, 88, 0, 104, 0, 112, 0,
            74, 4, 8, 0, 16, 0, 82, 4, 8, 0, 16, 0, 106, 4, 8, 0, 16, 0,
            114, 16, 8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 56, 0, 64, 0,
            130, 1, 4, 8, 0, 16, 0, 136, 1, 0, 168, 1, 0, 176, 1, 0, 184, 1, 0, 192, 1, 0, 200, 1, 0,
            210, 1, 0, 146, 2, 4, 8, 0, 32, 0, 138, 2, 0, 154, 2, 0, 160, 2, 0, 168, 2, 0,
            186, 2, 6, 8, 0, 16, 0, 24, 0, 194, 2, 4, 8, 0, 24, 0, 202, 2, 0, 210, 2, 2, 8, 0, 218, 2, 2, 8, 0,
        ];
        // Lists leave no trace in these bytes, while nested records do: 42, 18 is the skill record
        // with eight numbers and an empty project name, and PinchData, which held nothing but
        // lists, shrinks to 210, 1, 0.
        Assert.Equal(cleared, CSRoleData.SerializeToBytes(role));

        CSRoleData.Deserialize(bytes, role);
        Assert.Null(Difference(RoleDataGoldenTests.FullRole(), role));
        Assert.Equal(bytes, CSRoleData.SerializeToBytes(role));
        // The same object, not an equal copy: the second decode took it from the cache that Clear
        // had filled.
        Assert.Same(equip, bag.EquipList[0]);
        Assert.Same(suitItem, equip.stSuitItemAttar);
        Assert.Equal(attrs, role.RoleAttr);
        Assert.Same(suitPos, role.SuitData.SuitRebirthInfo[0].SuitPosInfo![0]);
        Assert.Empty(role.RoleAttrCacheList);
    }

    [Fact]
    public void Decoding_twice_without_Clear_doubles_every_list_and_merges_the_nested_records()
    {
        byte[] bytes = RoleDataGoldenTests.FullRoleBytes();
        var once = CSRoleData.Deserialize(bytes);
        var twice = CSRoleData.Deserialize(bytes);
        var bagInfo = twice.BagData!.BagInfo;
        CSRoleData.Deserialize(bytes, twice);

        // Lists yields both roles' lists in the same order, so the counts can be compared by
        // position. Lists within nested records are checked one at a time below, for instance
        // ButtonSkillID, which goes from 2 to 4.
        var expected = Lists(once).Select(l => l.Count * 2).ToList();
        Assert.Equal(expected, Lists(twice).Select(l => l.Count));
        Assert.Same(bagInfo, twice.BagData.BagInfo);
        Assert.Equal(2, bagInfo!.stBagList!.Count);
        Assert.Equal(2, twice.BagData.EquipList!.Count);
        Assert.Equal(4, twice.SkillInfo!.ButtonSkillID!.Count);
        Assert.Equal((2, 2), (twice.PinchData!.MapDataList!.Count, twice.SuitData!.SuitRebirthInfo!.Count));
        Assert.Equal(2, twice.HaloInfo!.HaloDatas!.Count);
        Assert.Equal(once.CurMapID, twice.CurMapID);
    }

    [Fact]
    public void Two_bags_into_one_concatenate_their_lists()
    {
        // Marks its two elements with the given numbers, so the order after the merge can be read
        // off: the first bag's come first, 1, 2 and 10, 20.
        byte[] Bag(uint type, uint item) => PlayerBagData.SerializeToBytes(new PlayerBagData
        {
            BagInfo = new BagInfo { stBagList = [new BagPair { Type = type }] },
            GoodList = [new Good { Count = item }],
        });
        var bag = PlayerBagData.Deserialize(Bag(1, 10));
        PlayerBagData.Deserialize(Bag(2, 20), bag);
        Assert.Equal([1u, 2u], bag.BagInfo!.stBagList!.Select(p => p.Type));
        Assert.Equal([10u, 20u], bag.GoodList!.Select(g => g.Count));
    }

    [Fact]
    public void Nested_records_that_arrive_again_merge_into_the_one_held()
    {
        // A 64-bit value in two pieces: the second overwrites only the half it carries.
        var attr = AttrData.Deserialize(B(26, 2, 8, 5, 26, 2, 16, 6));
        Assert.Equal((5u, 6u), (attr.uValue64!.High, attr.uValue64.Low));

        var halo = new HaloData { haloDrawShape = new HaloDrawShape { HaloDSSkylang = 1, HaloDSTerritory = 2, HaloDSHuman = 3 } };
        var shape = halo.haloDrawShape;
        // Key 26 opens the shape with a 2-byte body; 16, 9 sets its field 2, so (1, 2, 3) becomes
        // (1, 9, 3) in the same object.
        HaloData.Deserialize(B(26, 2, 16, 9), halo);
        Assert.Same(shape, halo.haloDrawShape);
        Assert.Equal((1u, 9u, 3u), (shape.HaloDSSkylang, shape.HaloDSTerritory, shape.HaloDSHuman));

        var role = new CSRoleData { RideInfo = new RideInfo { RideID = 4, ActionType = 2 } };
        var ride = role.RideInfo;
        // The body 16, 1 holds ActionType alone, which goes from 2 to 1; RideID 4 is not in the
        // input and stays.
        CSRoleData.Deserialize(B(106, 2, 16, 1), role);
        Assert.Same(ride, role.RideInfo);
        Assert.Equal((4u, 1), (ride.RideID, ride.ActionType));

        // A later occurrence of a number replaces it.
        Assert.Equal(7u, FightSoul.Deserialize(B(8, 1, 8, 7)).SoulID);
    }

    [Fact]
    public void The_server_may_send_suits_and_creature_in_either_order()
    {
        // Both inputs hold the same two pieces: 146, 2, 2, 8, 8 is field 34 with PokemonID 8, and
        // 138, 2, 2, 10, 0 is field 33 with one empty suit record. CSRoleData writes field 34
        // first, but reading must not depend on that.
        byte[] creatureFirst = B(146, 2, 2, 8, 8, 138, 2, 2, 10, 0);
        byte[] suitsFirst = B(138, 2, 2, 10, 0, 146, 2, 2, 8, 8);
        foreach (var bytes in new[] { creatureFirst, suitsFirst })
        {
            var role = CSRoleData.Deserialize(bytes);
            Assert.Equal(8u, role.PokemonInfo!.PokemonID);
            Assert.Single(role.SuitData!.SuitRebirthInfo!);
        }
    }

    [Fact]
    public void A_decode_checks_no_required_field()
    {
        // The input holds field 21 alone. The decode succeeds with RoleID and BagData null, so a
        // caller has to test for them before use, and Serialize would refuse such a role.
        var role = CSRoleData.Deserialize(B(168, 1, 3));
        Assert.Null(role.RoleID);
        Assert.Null(role.BagData);
        Assert.Equal("", role.RoleName);
        Assert.Equal(3u, role.CurMapID);
    }

    /// <summary>
    /// The key's low three bits tell how much to skip: 237, 1 is field 29 with wire type 5, four
    /// bytes, and 249, 1 is field 31 with type 1, eight bytes. Were the skip one byte off, the
    /// trailing 168, 1, 9 would not yield CurMapID 9. Expected values are boxed, so their types
    /// must match too: 9u, not 9. In the last row the packed run has length 0, adds nothing, and
    /// reading goes on with 8, 3.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, object> Skipped => new()
    {
        // Numbers the role record does not use, each followed by a field that must still be read.
        { "role field 7", B(56, 5, 168, 1, 9), b => CSRoleData.Deserialize(b).CurMapID, 9u },
        { "role field 18", B(144, 1, 5, 168, 1, 9), b => CSRoleData.Deserialize(b).CurMapID, 9u },
        { "role field 19 as bytes", B(154, 1, 2, 1, 2, 168, 1, 9), b => CSRoleData.Deserialize(b).CurMapID, 9u },
        { "role field 28", B(224, 1, 5, 168, 1, 9), b => CSRoleData.Deserialize(b).CurMapID, 9u },
        { "role field 29 as 32-bit", B(237, 1, 1, 2, 3, 4, 168, 1, 9), b => CSRoleData.Deserialize(b).CurMapID, 9u },
        { "role field 31 as 64-bit", B(249, 1, 1, 2, 3, 4, 5, 6, 7, 8, 168, 1, 9), b => CSRoleData.Deserialize(b).CurMapID, 9u },
        { "role field 32", B(128, 2, 5, 168, 1, 9), b => CSRoleData.Deserialize(b).CurMapID, 9u },
        // Known numbers under another wire type.
        { "role field 17 as bytes", B(138, 1, 1, 5, 168, 1, 9), b => { var r = CSRoleData.Deserialize(b); return (r.CreatTime, r.CurMapID); }, (0u, 9u) },
        { "role field 33 as a varint", B(136, 2, 5), b => CSRoleData.Deserialize(b).SuitData is null, true },
        { "equip field 16 as a varint", B(128, 1, 5, 72, 1), b => { var e = Equip.Deserialize(b); return (e.stSuitItemAttar is null, e.Lock); }, (true, 1u) },
        { "slot field 1 as bytes", B(0x0A, 1, 5, 16, 2), b => { var s = SingleEquipmentSuitInfo.Deserialize(b); return (s.EquipSlotID, s.EquipID); }, (0u, 2u) },
        { "medicine field 30 as bytes", B(242, 1, 2, 7, 7, 248, 1, 3), b => { var m = MedicineCDData.Deserialize(b); return (m.MedicineType, m.MedicineEndTime); }, (0u, 3u) },
        { "master level field 1", B(8, 5), b => StrenMasterData.Deserialize(b).StrenMasterLevel, 0u },
        { "strengthening field 4", B(32, 5, 40, 6), b => PositionStrengthenInfo.Deserialize(b).Exp, 6u },
        { "creature fields 2 and 3", B(16, 1, 24, 1, 8, 4), b => { var p = PokemonInfo.Deserialize(b); return (p.PokemonID, p.IfHide); }, (4u, false) },
        { "halo field 6", B(48, 5, 56, 1), b => HaloOneDatas.Deserialize(b).IsLimit, 1u },
        { "face form field 2", B(16, 5, 10, 0), b => PinchData.Deserialize(b).BonesData!.Count, 1 },
        { "view field 16 as bytes with a bad length", B(130, 1, 0, 8, 3), b => ViewOtherInfo.Deserialize(b).uiClothseID, 3u },
    };

    [Theory]
    [MemberData(nameof(Skipped))]
    public void Unlisted_numbers_and_foreign_wire_types_are_skipped(string name, byte[] input, Func<byte[], object> read, object expected)
    {
        // The message is built even when the check passes, so read runs twice; the rows allow it
        // because they decode into a new record on each call.
        Assert.True(Equals(expected, read(input)), $"{name}: {read(input)}");
    }

    /// <summary>
    /// Wire type 2 on a repeated number means one length and then the values back to back. In 66,
    /// 2, 5, 6, 64, 7 the packed 5 and 6 are followed by a single 7 under key 64, and the list
    /// joins them. Key 18 carries 11 bytes: one for 3 and ten for -1.
    /// </summary>
    public static TheoryData<string, byte[], Func<byte[], object>, string> PackedLists => new()
    {
        { "role id list under key 66", B(66, 2, 5, 6, 64, 7), b => string.Join(",", CSRoleData.Deserialize(b).GuidIDList!), "5,6,7" },
        { "face colours under key 18", [18, 11, 3, .. MinusOne], b => string.Join(",", PinchData.MapData.Deserialize(b).Color!), "3,-1" },
        { "user colours under key 34", B(34, 2, 1, 2), b => string.Join(",", SingleOutWardInfo.Deserialize(b).UserColor!), "1,2" },
        { "guardian pets under field 16", B(130, 1, 2, 1, 2), b => string.Join(",", ViewOtherInfo.Deserialize(b).GuardianPet!), "1,2" },
    };

    [Theory]
    [MemberData(nameof(PackedLists))]
    public void Repeated_numbers_sent_packed_are_read(string name, byte[] input, Func<byte[], object> read, string expected)
    {
        Assert.True(expected == (string)read(input), name);
    }

    [Fact]
    public void Declared_defaults_start_every_decode_again()
    {
        // An item that names no slot kind is a weapon, also when decoded into one that was a jacket.
        Assert.Equal(EnmEquipTypeID.ENM_EQUIP_TYPE_WEAPON, Equip.Deserialize(B(72, 1)).EquipTypeID);
        var equip = Equip.Deserialize(B(40, 5));
        Assert.Equal(EnmEquipTypeID.ENM_EQUIP_TYPE_JACKET, equip.EquipTypeID);
        // Even empty input resets a member that has a declared default, so a held record does not
        // pass its old slot kind on to the next item.
        Equip.Deserialize(B(), equip);
        Assert.Equal(EnmEquipTypeID.ENM_EQUIP_TYPE_WEAPON, equip.EquipTypeID);
        // A value outside the enumeration is kept as it came.
        Assert.Equal(42, (int)Equip.Deserialize(B(40, 42)).EquipTypeID);

        var appendix = new Appendix { PositionStrengLevel = -3, RingID = 2 };
        Appendix.Deserialize(B(), appendix);
        // PositionStrengLevel goes from -3 back to its default 0; RingID is not reset, so the
        // empty input leaves it at 2.
        Assert.Equal((0, 2u), (appendix.PositionStrengLevel, appendix.RingID));
    }

    /// <summary>
    /// The records are encoded after Clear, so the bytes show what is left. Equip's base info comes
    /// back as 18, 16 with eight zero numbers, which shows that the nested record was kept, and 40,
    /// 1 is the weapon default. Lists vanish from the output. A null text turns into an empty one,
    /// which is written, as in 10, 0 for ForgeMsg.
    /// </summary>
    public static TheoryData<string, Func<object>, byte[]> Cleared => new()
    {
        { "equip: base info kept, slot kind back to weapon", () => new Equip { EquipTypeID = EnmEquipTypeID.ENM_EQUIP_TYPE_JACKET, WeaponID = 3, stBaseInfo = new ItemBaseInfo { ItemNo = 1 } },
            B(18, 16, 8, 0, 16, 0, 32, 0, 40, 0, 48, 0, 56, 0, 64, 0, 72, 0, 40, 1, 48, 0, 72, 0, 120, 0) },
        { "suit item: quenching kept and emptied", () => new SuitItemInfo { SuitID = 3, QuenchingFlag = new EquipAttr { stAttrPair = [new AttrPair()] } },
            B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 48, 0, 0x3A, 0) },
        { "view: ride kept, pets emptied", () => new ViewOtherInfo { RideInfo = new RideInfo { RideID = 3 }, GuardianPet = [1], Division = -1 },
            B(8, 0, 16, 0, 34, 4, 8, 0, 16, 0, 40, 0, 48, 0, 56, 0, 64, 0, 72, 0, 80, 0, 96, 0, 104, 0, 120, 0) },
        { "appendix: position level back to its default", () => new Appendix { PositionStrengLevel = 4, RingID = 1 }, B(24, 0, 32, 0) },
        { "halo: shape kept and zeroed", () => new HaloData { ID = 1, haloDrawShape = new HaloDrawShape { HaloDSSkylang = 1, HaloDSTerritory = 2, HaloDSHuman = 3 } },
            B(8, 0, 16, 0, 26, 6, 8, 0, 16, 0, 24, 0) },
        { "appearance: a null name becomes empty", () => new ApperanceInfo { RoleName = null, RoleID = 5 }, B(8, 0, 24, 0, 32, 0, 48, 0, 58, 0, 64, 0, 72, 0) },
        { "forge message: item kept and cleared", () => new ForgeMsg { Rolename = null, MsgID = 2, EquipInfo = new Equip { Lock = 1 } },
            B(10, 0, 16, 0, 26, 8, 40, 1, 48, 0, 72, 0, 120, 0) },
        { "mount: lists emptied", () => new AcquireMountData { MountID = 1, SoulDanList = [new SoulDanData()], MountSkillList = [new MountSkillData()], Order = 2 },
            B(8, 0, 16, 0, 24, 0, 32, 0, 40, 0, 64, 0, 72, 0, 80, 0) },
    };

    [Theory]
    [MemberData(nameof(Cleared))]
    public void Clear_keeps_nested_records_and_restores_defaults(string name, Func<object> build, byte[] expected)
    {
        object message = build();
        // Clear must stay public, without parameters and without an overload, or this lookup by
        // name or the call fails.
        message.GetType().GetMethod("Clear")!.Invoke(message, null);
        byte[] actual = Encode(message);
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{name}: {string.Join(",", actual)}");
    }

    /// <summary>
    /// Owner, list and element type. Two tests read this table: the naming check runs per row, and
    /// the count check takes the CSRoleData rows as the full set, so a cache added to CSRoleData
    /// needs a row here.
    /// </summary>
    public static TheoryData<Type, string, Type> Caches => new()
    {
        { typeof(CSRoleData), "RoleAttr", typeof(AttrData) },
        { typeof(CSRoleData), "AllCampAttr", typeof(CampAttr) },
        { typeof(CSRoleData), "OutWardInfo", typeof(SingleOutWardInfo) },
        { typeof(CSRoleData), "FightSoulInfo", typeof(FightSoul) },
        { typeof(CSRoleData), "PositionStrengthen", typeof(PositionStrengthenInfo) },
        { typeof(CSRoleData), "AvatarData", typeof(AvatarSystem) },
        { typeof(CSRoleData), "StrenMasterData", typeof(StrenMasterData) },
        { typeof(CSRoleData), "MedicineCDList", typeof(MedicineCDData) },
        { typeof(CSRoleData), "MissionPanelDataList", typeof(MissionPanelData) },
        { typeof(RoleAttr), "AttrList", typeof(AttrData) },
        { typeof(PlayerBagData), "EquipList", typeof(Equip) },
        { typeof(PlayerBagData), "GoodList", typeof(Good) },
        { typeof(PlayerBagData), "TmpBagList", typeof(SelectGoods) },
        { typeof(BagInfo), "stBagList", typeof(BagPair) },
        { typeof(EquipAttr), "stAttrPair", typeof(AttrPair) },
        { typeof(NewEquipmentData), "EquipmentInfo", typeof(SingleEquipmentSuitInfo) },
        { typeof(SuitData), "SuitRebirthInfo", typeof(SuitRebirthData) },
        { typeof(SuitRebirthData), "SuitPosInfo", typeof(SuitPosData) },
        { typeof(SuitPosData), "SuitTypeInfo", typeof(SuitTypeData) },
        { typeof(CSBroadForgeEquipNotify), "MsgList", typeof(ForgeMsg) },
        { typeof(PinchData), "BonesData", typeof(PinchData.PairData) },
        { typeof(PinchData), "MapDataList", typeof(PinchData.MapData) },
        { typeof(ViewOtherInfo), "OutWardInfo", typeof(SingleOutWardInfo) },
        { typeof(AllSealCuttingData), "EquipSealCutting", typeof(OneSealCuttingData) },
        { typeof(HaloInfo), "HaloDatas", typeof(HaloOneDatas) },
        { typeof(NewHaloData), "NewHaloPaintShape", typeof(NewHaloPaintShape) },
        { typeof(NewMountData), "AcquireMountList", typeof(AcquireMountData) },
        { typeof(AcquireMountData), "SoulDanList", typeof(SoulDanData) },
        { typeof(AcquireMountData), "MountSkillList", typeof(MountSkillData) },
        { typeof(BeastEquipData), "BeastEquips", typeof(BeastEquip) },
    };

    [Theory]
    [MemberData(nameof(Caches))]
    public void Every_repeated_record_has_its_cache_under_its_name(Type owner, string field, Type element)
    {
        // For AttrList the three expected names are AttrListCacheList, GetFreeAttrListElement and
        // ReturnAttrListElement.
        Assert.NotNull(owner.GetProperty(field + "CacheList"));
        // Type.EmptyTypes picks the overload without parameters; a missing method yields null and
        // fails the comparison.
        Assert.Equal(element, owner.GetMethod("GetFree" + field + "Element", Type.EmptyTypes)?.ReturnType);
        Assert.NotNull(owner.GetMethod("Return" + field + "Element", [element]));
    }

    [Fact]
    public void The_role_has_exactly_nine_caches()
    {
        // Both sides are sorted because reflection promises no order.
        var names = typeof(CSRoleData).GetProperties().Where(p => p.Name.EndsWith("CacheList")).Select(p => p.Name).Order();
        Assert.Equal(Caches.Where(c => (Type)c[0] == typeof(CSRoleData)).Select(c => (string)c[1] + "CacheList").Order(), names);
    }

    [Fact]
    public void More_elements_than_a_filled_cache_holds_are_built_and_all_kept_by_Clear()
    {
        var data = new NewEquipmentData();
        for (uint i = 0; i < 60; i++) data.EquipmentInfo!.Add(new SingleEquipmentSuitInfo { EquipSlotID = i });
        byte[] bytes = NewEquipmentData.SerializeToBytes(data);

        var held = new NewEquipmentData();
        held.InitAllCacheList();
        // Copied before the decode, which takes the elements out of the cache.
        var spare = held.EquipmentInfoCacheList.ToList();
        NewEquipmentData.Deserialize(bytes, held);
        // The cached elements have to number exactly 50 and to be handed out in cache order. The
        // other ten of the 60 were built new.
        Assert.Equal(spare, held.EquipmentInfo!.Take(50));
        Assert.Equal(59u, held.EquipmentInfo![59].EquipSlotID);
        held.Clear();
        // The cache grows past the 50 it was filled with: Clear puts back the built elements as
        // well as the borrowed ones.
        Assert.Equal(60, held.EquipmentInfoCacheList.Count);

        // A suit tree's elements keep their own caches, so a cleared tree decodes again without building any.
        var tree = CSRoleData.Deserialize(RoleDataGoldenTests.FullRoleBytes()).SuitData!;
        var rebirth = tree.SuitRebirthInfo![0];
        var pos = rebirth.SuitPosInfo![0];
        tree.Clear();
        Assert.Same(rebirth, tree.SuitRebirthInfoCacheList[0]);
        // Clearing reaches down the tree: pos goes into the cache of rebirth, the element that
        // held it, and not into one kept by the root.
        Assert.Same(pos, rebirth.SuitPosInfoCacheList[0]);
        Assert.Empty(rebirth.SuitPosInfo);
    }
}
