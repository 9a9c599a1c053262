namespace cs;

/// <summary>One camp key and value pair.</summary>
[ProtoMessage]
public partial class CampAttr
{
    [ProtoField(1)] private int _iKey;
    [ProtoField(2)] private int _iValue;
}
