namespace cs;

/// <summary>A role's seal cutting state.</summary>
[ProtoMessage]
public partial class AllSealCuttingData
{
    [ProtoField(1)] private uint _OmamentsSealCuttingLevel;
    [ProtoField(2)] private List<OneSealCuttingData>? _EquipSealCutting;
    [ProtoField(3)] private uint _EquipSealCuttingLevel;
}

/// <summary>One equipment position's seal cutting.</summary>
[ProtoMessage]
public partial class OneSealCuttingData
{
    [ProtoField(1)] private uint _PositionID;
    [ProtoField(2)] private uint _Qualite;
}
