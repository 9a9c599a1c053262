namespace cs;

/// <summary>A role's beast equipment pieces.</summary>
[ProtoMessage]
public partial class BeastEquipData
{
    [ProtoField(1)] private List<BeastEquip>? _BeastEquips;
}

/// <summary>One beast equipment piece; its id is a plain 64-bit number, not two halves.</summary>
[ProtoMessage]
public partial class BeastEquip
{
    [ProtoField(1)] private ulong _GUID;
    [ProtoField(2)] private uint _EquipID;
    [ProtoField(3)] private uint _EquipType;
    [ProtoField(4)] private uint _StrengthLevel;
    [ProtoField(5)] private uint _Race;
    [ProtoField(6)] private uint _Exp;
}

/// <summary>The collected creature a role shows; numbers 2 and 3 are unused.</summary>
[ProtoMessage]
public partial class PokemonInfo
{
    [ProtoField(1)] private uint _PokemonID;
    [ProtoField(4)] private bool _IfHide;
}
