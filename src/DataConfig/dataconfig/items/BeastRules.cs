using System.Numerics;
using NS_DataCenter;

namespace dataconfig;

/// <summary>What the beast buff filter and the beast AI make of the divine beast and beast battle tables.</summary>
public static class BeastRules
{
    /// <summary>The chance, in whole percent, that a newly made skill choice keeps without a beast row.</summary>
    public const uint DefaultSkillChance = 50;

    /// <summary>
    /// Whether a beast passes the beast-type filter: a beast without a row never does; otherwise its type goes to
    /// the filter's own test.
    /// </summary>
    public static bool IsTargetType(uint beastID, Func<uint, bool> typeMatches)
    {
        var row = ResBinData.Instance.GetShenshouBaseByID(beastID);
        return !row.Invalid() && typeMatches(row.ShenShouType);
    }

    /// <summary>
    /// The chances, in whole percent (compared with a draw from 0 to 99), of using an active and a manual skill: the
    /// columns hold hundredths of a percent, the fraction dropped. Without a row the chances given stay.
    /// </summary>
    public static (uint active, uint manual) SkillChances(ShenShouBase row, uint active = DefaultSkillChance, uint manual = DefaultSkillChance)
        => row.Invalid() ? (active, manual) : (row.ProtectorSkillUseProb / 100, row.SkillUseProb / 100);

    // ---- beast battle settings of a level: switches are on only at 1 ----

    public static bool IsPetLock(Petbattle row) => row.isPetLock == 1;

    /// <summary>The beast fights from the start (and says so on its blackboard).</summary>
    public static bool StartsFighting(Petbattle row) => row.StartFight == 1;

    /// <summary>Whether the enemy choice of a rule type runs at this level.</summary>
    public static bool RuleApplies(Petbattle row, uint ruleType) => row.targetRule == ruleType;

    /// <summary>Whether a beast may cast its active skill by itself: the player's switch for the hero's beast, the robot's otherwise.</summary>
    public static bool MayAutoCastActive(Petbattle row, bool ownerIsHero)
        => ownerIsHero ? row.isPlayerAutoUseSkill01 == 1 : row.isRobotAutoUseSkill01 == 1;

    /// <summary>
    /// Whether a beast passes the first test for casting its unique skill by itself: the robot's switch at 1, or for
    /// the hero's beast any non-zero player's switch.
    /// </summary>
    public static bool MayAutoCastUnique(Petbattle row, bool ownerIsHero)
        => ownerIsHero ? row.isPlayerAutoUseSkill02 != 0 : row.isRobotAutoUseSkill02 == 1;

    /// <summary>A position column as x, y, z; false (and zero) unless it holds at least three values.</summary>
    public static bool TryPosition(Int32Array xyz, out Vector3 position)
    {
        if (xyz.Count < 3)
        {
            position = Vector3.Zero;
            return false;
        }
        position = new Vector3(xyz[0], xyz[1], xyz[2]);
        return true;
    }

    /// <summary>The stand offset of the beast with index 1 to 5; zero for any other index or a short column.</summary>
    public static Vector3 StandOffset(Petbattle row, int beastIndex)
    {
        var column = beastIndex switch
        {
            1 => row.Position1,
            2 => row.Position2,
            3 => row.Position3,
            4 => row.Position4,
            5 => row.Position5,
            _ => default,
        };
        TryPosition(column, out var offset);
        return offset;
    }
}

/// <summary>
/// The beast battle row of the current level, as the beast AI keeps it: looked up again while it reads as missing,
/// forgotten when a scene starts loading or a level is entered.
/// </summary>
public sealed class PetBattleOfLevel
{
    readonly IResBinData m_store;
    Petbattle m_row = Petbattle.DummyObj;

    public PetBattleOfLevel(IResBinData? store = null) => m_store = store ?? ResBinData.Instance;

    /// <summary>Keeps the row of a map: the level's <c>PetBattle</c> column as key, key 0 for map 0.</summary>
    public void Init(uint mapID)
    {
        uint key = mapID == 0 ? 0 : m_store.GetLevelInfoByID(mapID).PetBattle;
        m_row = m_store.GetPetBattleInfoByID(key);
    }

    public Petbattle Get(uint mapID)
    {
        if (m_row.Invalid()) Init(mapID);
        return m_row;
    }

    public bool IsPetLock(uint mapID) => BeastRules.IsPetLock(Get(mapID));

    /// <summary>On "MSG_SCENE_LOAD_PRE" and "MSG_ENTER_LEVEL_IMAGE".</summary>
    public void Reset() => m_row = Petbattle.DummyObj;
}
