/*
 * Declares two independent records: a head card identified by its required id and name, and the
 * offline earnings that CSRoleData carries as number 14.
 */
namespace cs;

/// <summary>A role's head card.</summary>
[ProtoMessage]
public partial class RoleHeadInfo
{
    [ProtoField(1, Required = true)] private MyUint64? _RoleID;
    [ProtoField(2, Required = true)] private string? _RoleName;
    [ProtoField(3)] private uint _IconID;
    [ProtoField(4)] private uint _Grade;
    [ProtoField(5)] private uint _WeaponID;
    /// <summary>
    /// HonorTitle and Fighting are unsigned here but int in RankInfo.RoleBriefInfo, so copying
    /// between them needs a conversion.
    /// </summary>
    [ProtoField(6)] private uint _HonorTitle;
    [ProtoField(7)] private uint _Fighting;
    [ProtoField(8)] private uint _HeadFrameID;
}

/// <summary>What the role earned while offline and the two offers for raising it.</summary>
[ProtoMessage]
public partial class OfflineExp
{
    [ProtoField(1)] private uint _OfflineTime;
    [ProtoField(2)] private uint _FreeOfflineExp;
    [ProtoField(3)] private uint _FreeOfflineCoin;
    [ProtoField(4)] private uint _FreeOfflineGold;
    /// <summary>
    /// Each offer is a rate followed by its price: 5 pairs with 6, 7 with 8.
    /// </summary>
    [ProtoField(5)] private uint _SanQiuDanRate;
    [ProtoField(6)] private uint _SanQiuDanPrice;
    [ProtoField(7)] private uint _DaHuanDanRate;
    [ProtoField(8)] private uint _DaHuanDanPrice;
}
