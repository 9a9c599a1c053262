namespace cs;

/// <summary>One buff on one actor as the server reports it: id, remaining time in milliseconds, level, caster and
/// layers. Carried by the buff messages, the hit records and the enter-view records alike.</summary>
[ProtoMessage]
public partial class SingleBuffInfo
{
    [ProtoField(1)] private uint _uiBuffID;
    [ProtoField(2)] private uint _uiLastTime;
    [ProtoField(3)] private uint _uiBuffLevel;
    [ProtoField(4)] private MyUint64? _CasterID;
    [ProtoField(5)] private uint _uiBuffLayer;
}
