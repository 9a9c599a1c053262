namespace cs;

/// <summary>A role's face customisation as the server stores it: bone pairs and texture map entries. The values
/// are the scripts' to interpret; number 2 is unused.</summary>
[ProtoMessage]
public partial class PinchData
{
    [ProtoField(1)] private List<PairData>? _BonesData;
    [ProtoField(3)] private List<MapData>? _MapDataList;

    /// <summary>One bone pair.</summary>
    [ProtoMessage]
    public partial class PairData
    {
        [ProtoField(1)] private int _Key;
        [ProtoField(2)] private int _Value;
    }

    /// <summary>One texture map entry.</summary>
    [ProtoMessage]
    public partial class MapData
    {
        [ProtoField(1)] private int _ID;
        [ProtoField(2)] private List<int>? _Color;
        [ProtoField(3)] private int _Saturation;
        [ProtoField(4)] private List<int>? _MatColor;
    }
}
