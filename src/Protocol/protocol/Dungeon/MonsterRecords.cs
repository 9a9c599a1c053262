namespace cs;

// A monster's placement in a level, and the holes of a monster with the items that fill them. No message of the
// client carries the holes; the scripts build and read the monster-hole commands' bodies themselves.

public enum EnumMonsterGemErrCode
{
    ENM_MONSTER_GEM_NOT_ENOUGH = 600103,
    ENM_MONSTER_GEM_ALREADY_FULL = 600104,
    ENM_MONSTER_GEM_MONSTER_LOC_ILEGAL = 600105,
    ENM_MONSTER_GEM_FILL_LOC_ILEGAL = 600106,
    ENM_MONSTER_GEM_NOT_IN_LOC = 600107,
    ENM_MONSTER_GEM_CANNOT_REPLACE = 600108,
    ENM_MONSTER_GEM_NOT_UNIQUE = 600109,
    ENM_MONSTER_GEM_NO_HIGHER_LEVEL = 600110,
    ENM_MONSTER_GEM_HOLE_NOT_HAVE_GEM = 600111,
    ENM_MONSTER_GEM_NOT_FIND_CONF = 600112,
}

/// <summary>One monster's configuration id, position and facing. A new record has neither position nor facing,
/// so it cannot be written until both are set or decoded.</summary>
[ProtoMessage]
public partial class MonsterPosInfo
{
    [ProtoField(1)] private uint _ConfigID;
    [ProtoField(2, Required = true)] private Triple? _Pos;
    [ProtoField(3, Required = true)] private Triple? _Direct;
}

[ProtoMessage]
public partial class MonsterHole
{
    [ProtoField(1)] private int _HoleNum;
    [ProtoField(2)] private List<MonsterHoleInfo>? _HoleInfo;
}

[ProtoMessage]
public partial class MonsterHoleInfo
{
    [ProtoField(1)] private int _HoleOrder;
    [ProtoField(2)] private uint _FillItemID;
}
