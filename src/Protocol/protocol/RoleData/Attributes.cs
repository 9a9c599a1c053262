namespace cs;

/// <summary>One attribute: <c>ikey</c> says which, and the value sits in whichever value field that attribute
/// uses.</summary>
[ProtoMessage]
public partial class AttrData
{
    [ProtoField(1)] private int _ikey;
    [ProtoField(2)] private int _uValue;
    [ProtoField(3)] private MyUint64? _uValue64;
    [ProtoField(4)] private string? _stValue;
}

[ProtoMessage]
public partial class RoleAttr
{
    [ProtoField(1)] private List<AttrData>? _AttrList;
}

/// <summary>One equipment attribute.</summary>
[ProtoMessage]
public partial class AttrPair
{
    [ProtoField(1)] private uint _Type;
    [ProtoField(2)] private uint _Value;
    [ProtoField(3)] private uint _AttrRatio;
    [ProtoField(4)] private uint _AttrClass;
    [ProtoField(5)] private uint _AttrRangeID;
}
