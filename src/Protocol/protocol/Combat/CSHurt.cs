namespace cs;

/// <summary>One attribute change of a hit: an attribute id and, for current HP (37), the change; for any other key
/// the attribute's new value. Nested only; no element cache of its own.</summary>
[ProtoMessage]
public partial class CSHurt
{
    [ProtoField(1)] private int _key;
    [ProtoField(2)] private long _value;
}
