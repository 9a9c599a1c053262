namespace cs;

/// <summary>The kinds of monster, the <c>type</c> column of the monster table.</summary>
public enum Enum_Monster_Type
{
    Enum_Monster_Nomal = 1,
    Enum_Monster_Elite = 2,
    Enum_Monster_Goblin = 3,
    Enum_Monster_Boss = 4,
    Enum_Monster_Block = 5,
    Enum_Monster_Can_Smash = 6,
    /// <summary>A trap: it has no birth animation.</summary>
    Enum_Monster_XianJing = 7,
    Enum_Monster_Switch = 8,
    Enum_Monster_Bullet = 9,
    Enum_Monster_Tower = 10,
    Enum_Monster_Trigger = 11,
    Enum_Monster_Pick = 12,
    Enum_Monster_TakePut = 13,
    Enum_Monster_Fish = 14,
    Enum_Monster_Halo = 15,
    Enum_Monster_Shenshou = 16,
    Enum_Monster_Music_Game = 17,
    Enum_Dandelion = 18,
    Enum_FightBeast = 19,
    Enum_SpiritBeast = 20,
    Enum_Senior_Treasure_Package = 21,
    Enum_Monster_CP_Question = 22,
}
