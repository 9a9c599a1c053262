namespace cs;

/// <summary>The strengthening state of one equipment position; number 4 is unused.</summary>
[ProtoMessage]
public partial class PositionStrengthenInfo
{
    [ProtoField(1)] private uint _PositionID;
    [ProtoField(2)] private uint _StrengLevel;
    [ProtoField(3)] private uint _ExtraAddRate;
    [ProtoField(5)] private uint _Exp;
}

/// <summary>The strengthening-master level; number 1 is unused.</summary>
[ProtoMessage]
public partial class StrenMasterData
{
    [ProtoField(2)] private uint _StrenMasterLevel;
}

/// <summary>One forge announcement: who forged what.</summary>
[ProtoMessage]
public partial class ForgeMsg
{
    [ProtoField(1)] private string? _Rolename;
    [ProtoField(2)] private uint _MsgID;
    [ProtoField(3)] private Equip? _EquipInfo;
}

/// <summary>The forge broadcast; the scripts handle it.</summary>
[ProtoMessage]
public partial class CSBroadForgeEquipNotify
{
    [ProtoField(1)] private List<ForgeMsg>? _MsgList;
}
