namespace cs;

// How a level is set up: the level's kind with one optional sub-record per special kind, the level event, and the
// extra parameter of the team-dungeon start push. The sub-records are created only when they arrive or are set.

public enum EnmJianghuTrialsModeType
{
    ENM_JHLL_DRINK_MODE = 0,
    ENM_JHLL_SHORTSHOP_MODE = 1,
    ENM_JHLL_MP_REGEN_MODE = 2,
    ENM_JHLL_LIMIT_MODE = 3,
    ENM_JHLL_PROTECT_MODE = 4,
    ENM_JHLL_NORMAL_MODE = 5,
    // The count of modes.
    ENM_JHLL_MAX_MODE = 6,
}

/// <summary>One single-player level's set-up. There is no selector besides the level type: each present
/// sub-record is written, in any combination.</summary>
[ProtoMessage]
public partial class SingleLevelConfig
{
    // A value of LevelType, carried as a plain int.
    [ProtoField(1)] private int _LevelType;
    [ProtoField(2)] private SingleOrdinaryLevelConfig? _OrdinaryLevelConfig;
    [ProtoField(3)] private SingleEndlessLevelConfig? _EndlessLevelConfig;
    [ProtoField(4)] private SingleExpLevelConfig? _SingleExpLevelConfig;
    [ProtoField(5)] private JianghuTrialsConfig? _JianghuTrialsConfig;
    [ProtoField(6)] private KnightChallengeConfig? _KnightChallenge;
}

/// <summary>An ordinary level: drops fixed before the fight, experience per monster kind, the wanted monster and
/// a treasure transfer.</summary>
[ProtoMessage]
public partial class SingleOrdinaryLevelConfig
{
    [ProtoField(1)] private List<DropGoodInfoList>? _PreDropGoodInfoList;
    [ProtoField(2)] private List<MonsterExpInfo>? _MonsterExpInfoList;
    [ProtoField(3)] private MonsterPosInfo? _WantedMonsterInfo;
    [ProtoField(4)] private uint _TreasureTransferID;
}

/// <summary>One run of an endless (wave) level. Number 1 is unused.</summary>
[ProtoMessage]
public partial class SingleEndlessLevelConfig
{
    [ProtoField(2)] private uint _WaveNum;
    [ProtoField(3)] private uint _WaveTimeInS;
    [ProtoField(4)] private uint _RemainderTimeInS;
    [ProtoField(5)] private List<MonsterInfo>? _MonsterInfoList;
    [ProtoField(6)] private List<string>? _MonsterAttrAdditionInfo;

    [ProtoMessage]
    public partial class MonsterInfo
    {
        [ProtoField(1)] private uint _MonsterID;
    }
}

[ProtoMessage]
public partial class SingleExpLevelConfig
{
    [ProtoField(1)] private List<MonsterExpInfo>? _MonsterExpInfoList;
}

/// <summary>A Jianghu trials level: full fight snapshots of the team mates, the enemies and the robots, and the
/// trial mode (a value of EnmJianghuTrialsModeType).</summary>
[ProtoMessage]
public partial class JianghuTrialsConfig
{
    [ProtoField(1)] private List<PlayerFightInfo>? _TeamMateFightData;
    [ProtoField(2)] private List<PlayerFightInfo>? _EnemyFightData;
    [ProtoField(3)] private uint _Mode;
    [ProtoField(4)] private List<PlayerFightInfo>? _RobotFightData;
}

[ProtoMessage]
public partial class KnightChallengeConfig
{
    [ProtoField(1)] private List<PlayerFightInfo>? _EnemyFightData;
}

/// <summary>An event of the level tied to a monster.</summary>
[ProtoMessage]
public partial class LevelEvent
{
    [ProtoField(1)] private uint _EventID;
    [ProtoField(2)] private uint _MonsterID;
}

public partial class CSMultiLevelStartNotify
{
    /// <summary>The start push's extra parameter. Number 1 is unused.</summary>
    [ProtoMessage]
    public partial class ExParameter
    {
        [ProtoField(2)] private uint _uParm;
    }
}
