namespace cs;

// The cross-server team queries: the own server's teams, a group's teams and the final's teams. The three
// replies share one layout and differ in field 2 only.

[ProtoMessage]
public partial class CSAcrossHuaShanMyServerTeamInfoReq
{
}

[ProtoMessage]
public partial class CSAcrossHuaShanMyServerTeamInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<AcrossHuaShanTeamList>? _AllServerTeamList;
}

[ProtoMessage]
public partial class CSAcrossHuaShanGroupInfoReq
{
}

[ProtoMessage]
public partial class CSAcrossHuaShanGroupInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<AcrossHuaShanTeamList>? _GroupInfo;
}

[ProtoMessage]
public partial class CSAcrossHuaShanFinalTeamInfoReq
{
}

[ProtoMessage]
public partial class CSAcrossHuaShanFinalTeamInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<ChallengeTeamInfo>? _TeamList;
}

/// <summary>A team list under an id the server assigns.</summary>
[ProtoMessage]
public partial class AcrossHuaShanTeamList
{
    [ProtoField(1)] private uint _ID;
    [ProtoField(2)] private List<ChallengeTeamInfo>? _TeamList;
}
