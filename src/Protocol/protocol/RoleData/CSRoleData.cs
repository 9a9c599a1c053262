/*
 * Declares the wire layout of a player's own role as a tree: plain values sit here, while bag,
 * skills, mounts, halos and the rest hang off it as nested records or lists. Only id, name and bag
 * are required, so readers must expect any other record or list to be null. The numbers are the
 * contract with the server; renumbering a field breaks decoding.
 */
namespace cs;

/// <summary>The whole of the player's own role as the server keeps it. Numbers 7, 18, 19, 28, 29, 31 and 32 are
/// unused. The caches fill as elements are first needed, so a new record is cheap; reuse one with Clear.</summary>
[ProtoMessage]
public partial class CSRoleData
{
    [ProtoField(1, Required = true)] private MyUint64? _RoleID;
    [ProtoField(2, Required = true)] private string? _RoleName;
    /// <summary>
    /// The requirement nests: PlayerBagData itself requires BagInfo, so item lists alone do not
    /// make a complete bag.
    /// </summary>
    [ProtoField(3, Required = true)] private PlayerBagData? _BagData;
    /// <summary>
    /// The entries repeat directly under number 4, without the RoleAttr message that wraps the same
    /// element type.
    /// </summary>
    [ProtoField(4)] private List<AttrData>? _RoleAttr;
    [ProtoField(5)] private SkillRoleInfo? _SkillInfo;
    [ProtoField(6)] private List<CampAttr>? _AllCampAttr;
    [ProtoField(8)] private List<uint>? _GuidIDList;
    [ProtoField(9)] private MyUint64? _AccID;
    [ProtoField(10)] private MyUint64? _BiaoCheID;
    /// <summary>
    /// ViewOtherInfo carries this list too, but under number 3, so the two layouts cannot be
    /// swapped.
    /// </summary>
    [ProtoField(11)] private List<SingleOutWardInfo>? _OutWardInfo;
    [ProtoField(12)] private List<FightSoul>? _FightSoulInfo;
    [ProtoField(13)] private RideInfo? _RideInfo;
    [ProtoField(14)] private OfflineExp? _OfflineExp;
    [ProtoField(15)] private List<PositionStrengthenInfo>? _PositionStrengthen;
    [ProtoField(16)] private MyUint64? _FactionID;
    [ProtoField(17)] private uint _CreatTime;
    [ProtoField(20)] private List<AvatarSystem>? _AvatarData;
    [ProtoField(21)] private uint _CurMapID;
    [ProtoField(22)] private uint _WingModelID;
    [ProtoField(23)] private uint _FairyModelID;
    [ProtoField(24)] private uint _HeroTransFormSkillID;
    [ProtoField(25)] private uint _HeroSkillCD;
    [ProtoField(26)] private PinchData? _PinchData;
    [ProtoField(27)] private List<StrenMasterData>? _StrenMasterData;
    [ProtoField(30)] private List<MedicineCDData>? _MedicineCDList;
    // The server's layout puts the creature ahead of the suits.
    [ProtoField(33, WriteAfter = 34)] private SuitData? _SuitData;
    [ProtoField(34)] private PokemonInfo? _PokemonInfo;
    [ProtoField(35)] private BeastEquipData? _BeastEquipData;
    [ProtoField(36)] private uint _ChangeCareersTimes;
    [ProtoField(37)] private uint _CurrentSkillPro;
    [ProtoField(38)] private List<MissionPanelData>? _MissionPanelDataList;
    [ProtoField(39)] private HaloInfo? _HaloInfo;
    [ProtoField(40)] private AllSealCuttingData? _AllSealCuttingData;
    [ProtoField(41)] private NewEquipmentData? _NewEquipmentData;
    [ProtoField(42)] private ShiHunViewData? _ShiHunViewData;
    [ProtoField(43)] private NewHaloData? _NewHaloData;
}
