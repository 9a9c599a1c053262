namespace cs;

/// <summary>One message saved by the packet recorder. <c>data</c> may hold trailing bytes after the body;
/// readers use its first <c>length</c> bytes.</summary>
[ProtoMessage]
public partial class MsgInfoForSave
{
    [ProtoField(1)] private uint _cmdID;
    [ProtoField(2)] private uint _timeStamp;
    [ProtoField(3)] private byte[]? _data;
    [ProtoField(4)] private uint _length;
}

/// <summary>The record file: the saved messages in the order received.</summary>
[ProtoMessage]
public partial class MsgInfoForSaveDatas
{
    [ProtoField(1)] private List<MsgInfoForSave>? _datas;
}
