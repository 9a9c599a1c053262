namespace cs;

/// <summary>Packet head in front of every message body. Every field is always written, so an encoded head is 8
/// to 24 bytes and fits the one-byte head length of the packet.</summary>
[ProtoMessage]
public partial class CSPkgHead
{
    [ProtoField(1)] private uint _CmdID;
    [ProtoField(2)] private uint _MsgSeqID;
    [ProtoField(3)] private uint _NotifyMsgSeqID;
    [ProtoField(4)] private uint _EncryptCompressType;
}

/// <summary>Head and body as one record; the wire never wraps a body in it.</summary>
[ProtoMessage]
public partial class CSPKG
{
    [ProtoField(1, Required = true)] private CSPkgHead? _Head;
    [ProtoField(2, Required = true)] private byte[]? _Body;
}

/// <summary>A 64-bit id carried as two 32-bit halves.</summary>
[ProtoMessage]
public partial class MyUint64
{
    [ProtoField(1)] private uint _High;
    [ProtoField(2)] private uint _Low;
}

/// <summary>Integer x, y, z in hundredths of a world unit; the only zigzag-encoded fields of the protocol.</summary>
[ProtoMessage]
public partial class Triple
{
    [ProtoField(1, ZigZag = true)] private int _x;
    [ProtoField(2, ZigZag = true)] private int _y;
    [ProtoField(3, ZigZag = true)] private int _z;
}
