namespace cs;

// Entering, being placed in and leaving a map. The scripts send the requests and read the answers and the push;
// the fields named after a value set below travel as plain numbers and take any value.

/// <summary>Why a map is entered.</summary>
public enum EnterMapReason
{
    EnterMapReason_NULL = 0,
    EnterMapReason_TransmitLeader = 1,
}

/// <summary>The dynamic-entry kind of a map placement.</summary>
public enum EnmDynamicEnterType
{
    ENM_DYNAMIC_ENTER_TYPE_INIT = 0,
    ENM_DYNAMIC_ENTER_TYPE_IMAGE = 1,
}

/// <summary>The tower entry kind of a map placement; 0 names neither.</summary>
public enum EnmTTTEnterType
{
    ENM_ENTER_TTTOWER = 1,
    ENM_LEAVE_TTTOWER = 2,
}

/// <summary>The map to enter; all five numbers are written every time, so the shortest body is ten bytes.
/// <c>LevelType</c> is a level kind, <c>Reason</c> an <see cref="EnterMapReason"/>.</summary>
[ProtoMessage]
public partial class CSEnterMapReq
{
    [ProtoField(1)] private uint _MapID;
    [ProtoField(2)] private int _LevelType;
    [ProtoField(3)] private int _ImageCompleteTaskFlag;
    [ProtoField(4)] private int _ParamInt;
    [ProtoField(5)] private int _Reason;
}

[ProtoMessage]
public partial class CSEnterMapRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private uint _MapID;
}

/// <summary>The map the character now stands in, where and facing how.</summary>
[ProtoMessage]
public partial class CSEnterMapInfoNotify
{
    [ProtoField(1)] private uint _MapID;
    [ProtoField(2, Required = true)] private Triple? _Pos;
    [ProtoField(3)] private Triple? _Rotation;
    [ProtoField(4)] private int _PosType;
    [ProtoField(5)] private int _NodeID;
    [ProtoField(6)] private MyUint64? _RoomID;
    [ProtoField(7)] private int _DynamicEnterType;
    [ProtoField(8)] private int _TTTEnterType;
}

/// <summary>The client is ready in the map it was placed in.</summary>
[ProtoMessage]
public partial class CSEnterMapReadyReq
{
}

[ProtoMessage]
public partial class CSEnterMapReadyRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private uint _MapID;
}

[ProtoMessage]
public partial class CSLeaveMapReq
{
}

[ProtoMessage]
public partial class CSLeaveMapRes
{
    [ProtoField(1)] private int _RetCode;
}
