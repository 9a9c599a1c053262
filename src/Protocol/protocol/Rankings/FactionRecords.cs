namespace cs;

// Two faction records that no message nests yet. Their ids are plain 64-bit numbers, not the two-half id record.

/// <summary>A faction with its score.</summary>
[ProtoMessage]
public partial class FactionScoreInfo
{
    [ProtoField(1)] private ulong _FactionID;
    [ProtoField(2)] private uint _Score;
    [ProtoField(3)] private string? _FactionName;
}

/// <summary>A role recommended as a faction member.</summary>
[ProtoMessage]
public partial class RecommendFactionMemInfo
{
    [ProtoField(1)] private string? _RoleName;
    [ProtoField(2)] private uint _Title;
    [ProtoField(3)] private uint _Icon;
    [ProtoField(4)] private uint _Grade;
    [ProtoField(5)] private uint _RoleClass;
    [ProtoField(6)] private ulong _RoleID;
    [ProtoField(7)] private uint _VipLevel;
}
