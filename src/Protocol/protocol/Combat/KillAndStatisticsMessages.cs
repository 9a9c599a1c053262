namespace cs;

// Kill and assist tips, and the request and reply of an actor's attributes for the battle statistics. The scripts
// decode the pushes and the reply and build the request themselves (sent through their own send path).

/// <summary>One role shown in a kill tip.</summary>
[ProtoMessage]
public partial class KillRoleData
{
    [ProtoField(1)] private string? _RoleName;
    [ProtoField(2)] private uint _IconID;
}

/// <summary>A kill tip: who killed whom. Clear keeps both roles, emptied.</summary>
[ProtoMessage]
public partial class CSKillAssistTipsNotify
{
    [ProtoField(1)] private uint _ID;
    [ProtoField(2)] private uint _IsChop;
    [ProtoField(3)] private uint _Color;
    [ProtoField(4)] private KillRoleData? _RoleKill;
    [ProtoField(5)] private KillRoleData? _Rolekilled;
    [ProtoField(6)] private uint _KillBeastID;
}

/// <summary>The hero's assist count.</summary>
[ProtoMessage]
public partial class CSAssistKillNotify
{
    [ProtoField(1)] private uint _AsssitNo;
}

/// <summary>Asks for an actor's attributes; the id is a plain 64-bit varint here.</summary>
[ProtoMessage]
public partial class CSBattleStatisticsAttReq
{
    [ProtoField(1)] private ulong _ActorID;
}

/// <summary>The reply to <see cref="CSBattleStatisticsAttReq"/>: one entry per attribute id.</summary>
[ProtoMessage]
public partial class CSBattleStatisticsAttRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<AttrData>? _Atts;
}
