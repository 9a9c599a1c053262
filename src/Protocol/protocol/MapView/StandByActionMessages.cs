namespace cs;

// The stand-by (idle) action a player chooses for the role's class.

[ProtoMessage]
public partial class CSClassStandByActionReq
{
    [ProtoField(1)] private uint _ActionID;
}

[ProtoMessage]
public partial class CSClassStandByActionRes
{
    [ProtoField(1)] private uint _RetCode;
}

/// <summary>Which stand-by action a role now uses; the role id is a plain 64-bit number here.</summary>
[ProtoMessage]
public partial class CSClassStandByActionNotify
{
    [ProtoField(1)] private uint _ActionID;
    [ProtoField(2)] private ulong _RoleID;
}
