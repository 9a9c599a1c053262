/*
 * Measures building, decoding and encoding of one large role record. Setup builds the record with
 * fixed values, keeps it for the encode benchmark and keeps its bytes for the two decode
 * benchmarks, which differ in whether they fill a held record or a new one. The decoders share one
 * input stream and so must rewind it before reading. Changing the contents in Build changes the
 * work behind the decode and encode figures, so results from before and after are not comparable.
 */
using BenchmarkDotNet.Attributes;
using cs;

namespace Bench.protocol;

/// <summary>The role record as the client meets it at login: 200 goods, 60 equipment items with suits and
/// attributes, 50 outward parts and the rest of a played role. Decoding into a held record after Clear should
/// allocate only the texts; a new record should cost little, as its caches fill on first use.</summary>
[MemoryDiagnoser]
public class RoleDataBench
{
    private readonly CSRoleData _into = new();
    /// <summary>
    /// Holds its buffer between calls, so the encode benchmark stops paying for growth once it has
    /// reached the record's size.
    /// </summary>
    private readonly MemoryStream _out = new();
    private MemoryStream _bytes = null!;
    /// <summary>
    /// Only read after Setup, so each Serialize call encodes the same content.
    /// </summary>
    private CSRoleData _role = null!;

    [GlobalSetup]
    public void Setup()
    {
        _role = Build();
        _bytes = new MemoryStream(CSRoleData.SerializeToBytes(_role));
        // Warm the held record's caches, as a client that already decoded one role.
        ClearAndDeserialize();
    }

    /// <summary>
    /// Uses no clock or random source, so each call yields equal content. Nested objects are
    /// created before the loops that add to their lists.
    /// </summary>
    public static CSRoleData Build()
    {
        var bag = new PlayerBagData { BagInfo = new BagInfo() };
        for (uint kind = 1; kind <= 4; kind++) bag.BagInfo.stBagList!.Add(new BagPair { Type = kind, IdleSize = 20, MaxSize = 300 });
        // Slot and item numbers rise with i so that the goods differ, and Count runs from 1 to 99
        // and then starts over, so it is never zero.
        for (uint i = 0; i < 200; i++)
            bag.GoodList!.Add(new Good
            {
                stBaseInfo = new ItemBaseInfo { BagType = 1, SlotID = i, ItemGID = new MyUint64 { High = 7, Low = 100_000 + i }, ItemNo = 20_000 + i, GetTime = 1_700_000_000 },
                Count = i % 99 + 1,
                GoodType = i % 5,
            });
        for (uint i = 0; i < 60; i++)
        {
            // A new attribute set for each item, as sharing one would pile the pairs of all 60
            // items into it. Item 5 gets the values 5, 105, 205 and 305.
            var attrs = new EquipAttr();
            for (uint a = 0; a < 4; a++) attrs.stAttrPair!.Add(new AttrPair { Type = a + 1, Value = 100 * a + i, AttrRatio = 10, AttrClass = 1, AttrRangeID = a });
            // Integer division puts six consecutive items into each suit, so 60 items give the
            // suits 0 to 9. EquipTypeID cycles through 1 to 11, while Position cycles through 0 to
            // 10.
            bag.EquipList!.Add(new Equip
            {
                stEquipAttr = attrs,
                stBaseInfo = new ItemBaseInfo { BagType = 2, SlotID = i, ItemGID = new MyUint64 { High = 8, Low = 200_000 + i }, ItemNo = 30_000 + i },
                EquipTypeID = (EnmEquipTypeID)(i % 11 + 1),
                WeaponID = (int)i,
                IsSuitItem = 1,
                stSuitItemAttar = new SuitItemInfo
                {
                    SuitItemID = i, SuitID = i / 6, Position = i % 11, Rate = 50, Quality = 3, BuffID = 900 + i,
                    QuenchingFlag = new EquipAttr { stAttrPair = [new AttrPair { Type = 9, Value = i }, new AttrPair { Type = 10, Value = i }] },
                },
            });
        }

        // The nested objects made here also serve the loops below, which add to the lists inside
        // SkillInfo, SuitData, NewEquipmentData, PinchData, BeastEquipData and HaloInfo.
        var role = new CSRoleData
        {
            RoleID = new MyUint64 { High = 1, Low = 123_456 },
            RoleName = "龙骑士Aldric",
            BagData = bag,
            SkillInfo = new SkillRoleInfo { ProjectName = "PvE", TotalSkillPoints = 40 },
            AccID = new MyUint64 { High = 2, Low = 42 },
            RideInfo = new RideInfo { RideID = 3 },
            OfflineExp = new OfflineExp { OfflineTime = 3600 },
            CreatTime = 1_700_000_000,
            CurMapID = 1001,
            PinchData = new PinchData(),
            SuitData = new SuitData(),
            PokemonInfo = new PokemonInfo { PokemonID = 5 },
            BeastEquipData = new BeastEquipData(),
            HaloInfo = new HaloInfo { HaloWearID = 2 },
            AllSealCuttingData = new AllSealCuttingData(),
            NewEquipmentData = new NewEquipmentData(),
            ShiHunViewData = new ShiHunViewData { Order = 1 },
            NewHaloData = new NewHaloData { ID = 1 },
        };
        // Only the entries 0, 20, 40 and 60 carry a text, so most of the list costs no string
        // content.
        for (int i = 0; i < 80; i++) role.RoleAttr!.Add(new AttrData { ikey = i, uValue = i * 10, stValue = i % 20 == 0 ? "t" + i : "" });
        for (uint i = 0; i < 50; i++) role.OutWardInfo!.Add(new SingleOutWardInfo { OutWardPartType = i % 10 + 1, OutWardID = 5000 + i, UserColor = [0xFF0000, 0x00FF00, i] });
        for (uint i = 0; i < 30; i++)
            role.SkillInfo.SkillData!.Add(new PBSkillData { SkillID = 10_000 + i, SkillLevel = 5, Learned = true, Upanishad = [i, i + 1] });
        for (uint i = 0; i < 12; i++) role.PositionStrengthen!.Add(new PositionStrengthenInfo { PositionID = i, StrengLevel = 20 });
        // Three levels of nesting: 3 records of 10 positions with 2 types each, 60 innermost
        // elements in all.
        for (uint r = 0; r < 3; r++)
        {
            var rebirth = new SuitRebirthData { RebirthID = r, Type = 1 };
            for (uint p = 0; p < 10; p++)
                rebirth.SuitPosInfo!.Add(new SuitPosData { PosID = p, Level = 2, SuitTypeInfo = [new SuitTypeData { Type = 1, SuitEquipID = p }, new SuitTypeData { Type = 2, SuitEquipID = p }] });
            role.SuitData.SuitRebirthInfo!.Add(rebirth);
        }
        for (uint i = 0; i < 11; i++) role.NewEquipmentData.EquipmentInfo!.Add(new SingleEquipmentSuitInfo { EquipSlotID = i, EquipID = 30_000 + i });
        // Values run from 0 down to -39, which brings negative numbers into the record.
        for (int i = 0; i < 40; i++) role.PinchData.BonesData!.Add(new PinchData.PairData { Key = i, Value = -i });
        // The shift binds tighter than the or, so bit 40 is set and i fills the low bits, giving
        // distinct values too large for 32 bits.
        for (uint i = 0; i < 6; i++) role.BeastEquipData.BeastEquips!.Add(new BeastEquip { GUID = 1UL << 40 | i, EquipID = i });
        for (uint i = 0; i < 5; i++) role.HaloInfo.HaloDatas!.Add(new HaloOneDatas { HaloID = i });
        return role;
    }

    /// <summary>
    /// The stream stands at its end after the previous decode, hence the rewind, and the held
    /// record is emptied before it is filled again. Setup also calls this once, so the timed calls
    /// do not start on a fresh record.
    /// </summary>
    [Benchmark]
    public int ClearAndDeserialize()
    {
        _bytes.Position = 0;
        _into.Clear();
        return CSRoleData.Deserialize(_bytes, _into).BagData!.GoodList!.Count;
    }

    /// <summary>
    /// Returning the object hands it to the benchmark runner, so the construction cannot be
    /// optimised away.
    /// </summary>
    [Benchmark]
    public CSRoleData Construct() => new();

    /// <summary>
    /// The counterpart of the held decode: the record and everything in it is created during the
    /// call, so the difference shows what reuse saves.
    /// </summary>
    [Benchmark]
    public int DeserializeNew()
    {
        _bytes.Position = 0;
        return CSRoleData.Deserialize(_bytes).BagData!.GoodList!.Count;
    }

    [Benchmark]
    public long Serialize()
    {
        // Also moves the position back to 0, so the length returned is that of one record.
        _out.SetLength(0);
        CSRoleData.Serialize(_out, _role);
        return _out.Length;
    }
}
