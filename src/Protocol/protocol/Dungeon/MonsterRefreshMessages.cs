namespace cs;

// Monster deaths reported with a refresh request, its answer, and a room's flock (wave) progress.

[ProtoMessage]
public partial class CSRefreshMonsterReq
{
    [ProtoField(1)] private List<NpcDieLog>? _NpcDieList;
}

[ProtoMessage]
public partial class CSRefreshMonsterRes
{
    [ProtoField(1)] private int _RetCode;
}

[ProtoMessage]
public partial class CSRoomMonsterFlockNotify
{
    [ProtoField(1)] private uint _CurFlock;
    [ProtoField(2)] private uint _TotalFlock;
    [ProtoField(3)] private uint _NextFlockTm;
    [ProtoField(4)] private uint _GroupID;
}
