namespace cs;

// Four level modes: the daily levels of a level type, the guard mode's lives, score and waves, the knight
// challenge's fought levels, and entering the XLJD mode.

/// <summary>The kinds of level and room the server knows; values have gaps and the declaration order is not the
/// order of the values.</summary>
public enum LevelType
{
    EnmUnknowTypeLevel = 0,
    EnmOrdinaryLevel = 1,
    EnmEndlessLevel = 4,
    EnmExpLevel = 5,
    EnmCHDDBossLevel = 61,
    EnmDTBossLevel = 62,
    EnmYLNMBossLevel = 63,
    EnmJYDDBossLevel = 64,
    EnmDABossLevel = 51,
    EnmSingleTowerDefendLevel = 7,
    EnmMultiPvpMap1 = 11,
    EnmMultiPvpMap2 = 12,
    EnmSinglePvpMap = 13,
    EnmPTMPVPLevel = 14,
    EnmRobBiaoche = 15,
    EnmYeWaiLevel = 16,
    EnmFamilyScene = 17,
    EnmImageRoom = 18,
    EnmJianghuTrialsLevel = 19,
    EnmWarOfRoyalCity = 20,
    EnmWeaponFightMix = 21,
    EnmWeaponFightFinal = 22,
    EnmZhuangZhouDream = 23,
    EnmTerritoryWar = 24,
    EnmNormal = 25,
    EnmQuickRescue = 26,
    EnmTTTower = 27,
    EnmHLZFLevel = 28,
    EnmNewHandLevel = 29,
    EnmWarOfRoyalCityWaitScene = 30,
    EnmTowerGuardLevel = 31,
    EnmLDMJLevel = 32,
    EnmSkyFall = 34,
    EnmDreamLand = 35,
    EnmGuideWarOfRoyalCity = 36,
    EnmFourLikeValleyLevel = 37,
    EnmPurifyLeaderLevel = 33,
    EnmWeddingLevel = 38,
    EnmTreasureMapLevel = 39,
    EnmEnemyLevel = 40,
    EnmKnightChallengeLevel = 41,
    EnmArrestLevel = 42,
    EnmViceTerritory = 43,
    EnmTournamentLevel = 44,
    EnmSkyfallRobLevel = 45,
    EnmSevenCrimeLevel = 46,
    EnmFirstMeetLevel = 47,
    EnmNightPlayLevel = 48,
    EnmSevenCpDailyLevel = 49,
    EnmSmallGameWaitScene = 50,
    EnmHeroicChallenge = 52,
    EnmHuntGuideLevel = 53,
    EnmBecomeCpLevel = 65,
    EnmGroupHeroWaitLevel = 66,
    EnmGroupHeroLevel = 67,
    EnmFoundPlayer = 68,
    EnmHuaShanCompetitionWaitScene = 69,
    EnmHuaShanCompetitionLevel = 70,
    EnmHuaShanCompetitionFinalLevel = 71,
    EnmBattleWorldBoss = 74,
    EnmUnionScene = 75,
    EnmRoomHomeLandSpa = 77,
    EnmRoomHomeLandSea = 78,
    EnmTaskImageSingleLevel = 79,
    EnmBattleYeWaiLevel = 80,
    EnmFairylandRoom = 81,
    EnmHeroPkRoom = 82,
    EnmRoomPvpDeduction = 83,
    EnmRoomMaterial = 84,
    EnmRoomCloudMysteries = 85,
    EnmRoomLavacastle = 86,
    EnmRoomHomeLand = 87,
    EnmLocalWorldBoss = 88,
    EnmSeniorScene = 89,
    EnmLocalWorldBossGuide = 90,
    EnmDragonTrial = 91,
    EnmMining = 92,
    EnmMiningTakeBack = 93,
    EnmChaosLand = 94,
    EnmDemonWorldLevel = 95,
    EnmSealOfChaos = 96,
    EnmKingFightNornalLevel = 98,
    EnmKingFightPeakLevel = 99,
    EnmKingFightPeakFightLevel = 100,
    EnmRoomBeastClimbTower = 101,
    EnmRoomTeamImage = 102,
    EnmRoomMultiSkyFall = 103,
    EnmMultiSkyfallRobLevel = 104,
    EnmSkyTowerLevel = 105,
    EnmRoomBeastInvasion = 106,
    EnmRoomKFCloudMysteries = 107,
    EnmRoomFightWolf = 108,
    EnmUnionTerritory = 109,
    EnmRoomNewWorldBoss = 110,
    EnmRoomDevilNest = 112,
    EnmMoonRabbitTrial = 115,
    EnmRoomCouple = 116,
    EnmRoomCoupleWedding = 117,
    EnmRoomLegionBoss = 118,
    EnmRoomLegionRace = 119,
    EnmRoomGuildMaze = 120,
    EnmRoomLegionBigFight = 121,
    EnmRoomHeroTask = 122,
    EnmRoomGoldDreamLand = 123,
    EnmRoomPracticeValley = 124,
    EnmRoomHeroIncubus = 125,
    EnmRoomGodBeastIsland = 126,
    EnmRoomEpigraphTrial = 127,
    EnmRoomHszd = 128,
    EnmRoomOccupyPoint = 133,
    EnmRoomIceFire = 134,
    EnmRoomOldGodCapture = 135,
    EnmRoomOldGodLocal = 136,
    EnmRoomFloatCloud = 137,
    EnmRoomRuinBoss = 138,
    EnmRoomProvideDragon = 139,
    EnmRoomSwordRoom = 140,
    EnmRoomSkyChanllenge = 141,
    EnumRoomCross3v3Waite = 143,
    EnumRoomDragonCemetery = 145,
    EnumDemonGodBoss = 146,
    EnmVisitLevel = 1000,
    EnmAdventureLevel = 1001,
    EnmWantedLevel = 1002,
    EnmRoomBeastExpedition = 1004,
    EnmBeginnerGuideLevel = 9999,
}

public enum EnmLevelCompleteState
{
    ENM_LEVEL_ONGOING = 0,
    ENM_LEVEL_COMPLETE = 1,
    ENM_LEVEL_UNOPEN = 2,
}

/// <summary>Which guard-mode value a base-info push updates; there is no member 0.</summary>
public enum EnmUpdateGuardData
{
    ENM_UPDATE_GUARD_SCORE = 1,
    ENM_UPDATE_GUARD_LIFE = 2,
    ENM_UPDATE_GUARD_WAVENUM = 3,
}

[ProtoMessage]
public partial class CSQueryDailyLevelBaseInfoReq
{
    // A value of LevelType.
    [ProtoField(1)] private int _LevelType;
}

[ProtoMessage]
public partial class CSQueryDailyLevelBaseInfoRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<DailyLevelBaseInfo>? _DailyLevelBaseInfoList;
}

/// <summary>One daily level: the battles that remain and its completion state (EnmLevelCompleteState).</summary>
[ProtoMessage]
public partial class DailyLevelBaseInfo
{
    [ProtoField(1)] private uint _LevelID;
    [ProtoField(2)] private uint _RemainderBattleNum;
    [ProtoField(3)] private int _LevelCompleteState;
}

[ProtoMessage]
public partial class CSGuardEnterNotify
{
    [ProtoField(1)] private uint _LeftLife;
    [ProtoField(2)] private uint _Score;
    [ProtoField(3)] private uint _WaveNum;
}

/// <summary>One guard-mode value: Type (EnmUpdateGuardData) names which.</summary>
[ProtoMessage]
public partial class CSGuardBaseInfoNotify
{
    [ProtoField(1)] private uint _Type;
    [ProtoField(2)] private uint _Data;
}

[ProtoMessage]
public partial class CSGuardSelectNpcReq
{
    [ProtoField(1)] private uint _NpcID;
}

[ProtoMessage]
public partial class CSGuardSelectNpcRes
{
    [ProtoField(1)] private int _RetCode;
}

[ProtoMessage]
public partial class CSGetKnightChallengeReq
{
}

[ProtoMessage]
public partial class CSGetKnightChallengeRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<LevelInfo>? _FightedLevel;
    [ProtoField(3)] private int _CurLevel;
    [ProtoField(4)] private int _LeftNum;

    /// <summary>One level already fought, with the head record of a role, which must be set before writing.
    /// Once present the head record stays, also while the element waits in the cache.</summary>
    [ProtoMessage]
    public partial class LevelInfo
    {
        [ProtoField(1)] private int _LevelNum;
        [ProtoField(2, Required = true)] private RoleHeadInfo? _RoleHead;
    }
}

/// <summary>Entering the XLJD mode. Its command id is the scripts' and the server's to agree; the catalogue has
/// none.</summary>
[ProtoMessage]
public partial class CSXLJDEnterReq
{
}

[ProtoMessage]
public partial class CSXLJDEnterRes
{
    [ProtoField(1)] private int _RetCode;
    [ProtoField(2)] private List<uint>? _PassList;
    [ProtoField(3)] private uint _NotPassLevel;
}
