namespace cs;

// The monsters of the minimap, and the state of the one-player image level of a task.

[ProtoMessage]
public partial class CSMiniMapInfoReq
{
}

/// <summary>The monsters to show. The list may be replaced, also by none, which encodes like an empty list.</summary>
[ProtoMessage]
public partial class CSMiniMapInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<MiniMonsterInfo>? _MonsterInfo;
}

/// <summary>One monster on the minimap.</summary>
[ProtoMessage]
public partial class MiniMonsterInfo
{
    [ProtoField(1)] private uint _MonsterID;
    [ProtoField(2, Required = true)] private MyUint64? _ActorID;
    [ProtoField(3, Required = true)] private Triple? _Pos;
}

[ProtoMessage]
public partial class CSDealSingleImageReq
{
    [ProtoField(1)] private int _State;
}

[ProtoMessage]
public partial class CSDealSingleImageRes
{
    [ProtoField(1)] private int _RetCode;
}
