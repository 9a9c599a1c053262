using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.world;

/// <summary>
/// The views that only the scripts read (tasks, towers, bosses, activities, PVP, guild, campfire, robots, stages)
/// against the places their tables keep, their companions, and a sentinel round trip through the compiler.
/// </summary>
public class ScriptTableViewTests
{
    static readonly Type[] Views =
    {
        // tasks
        typeof(taskInfo),
        typeof(TaskNpc),
        typeof(TaskLib),
        typeof(TaskDetails),
        typeof(TaskTap),
        typeof(DailyTask),
        typeof(DemonMosterTask),
        typeof(MissionQueue),
        typeof(MatterList),
        typeof(MatterList_sz),
        typeof(node),
        typeof(exploreevent),
        typeof(labyrinth),
        typeof(labyrinthRandom),
        typeof(chuangong),
        typeof(additionalschedule),
        // towers
        typeof(ClimbingCondition),
        typeof(ClimbingDispatch),
        typeof(ClimbingTower),
        typeof(ClimbingTower_sz),
        typeof(SkyTower),
        typeof(SkytowerLevel),
        typeof(TowerConsume),
        typeof(TowerMoster),
        typeof(TowerScene),
        // bosses and challenges
        typeof(ShijieBoss),
        typeof(ShijieBossIntro),
        typeof(FireBoss),
        typeof(AcrossYeWaiBoss),
        typeof(DemonPk),
        typeof(DemonWorld),
        typeof(DemonWorldRankReward),
        typeof(FightWolf),
        typeof(FightWolfRefresh),
        typeof(CloudMysteriesClass),
        typeof(LFMingJiangBoy),
        typeof(LFMingJiangMonster),
        typeof(LFMJBoyBox),
        // activities and rewards
        typeof(ActivityAwardType),
        typeof(ActivityAwardTypeID),
        typeof(ActivityPlayType),
        typeof(Activityenroll),
        typeof(ActivityPreview),
        typeof(ActivityTrailer),
        typeof(CrossServeForeshow),
        typeof(ActPlayDownload),
        typeof(BusinessActiveDegree),
        typeof(EventIntegral),
        typeof(HomeReward),
        typeof(RewardFeedback),
        typeof(FeedbackController),
        typeof(SummonWelfare),
        typeof(SpecialBonus),
        typeof(RareBroad),
        // PVP and rankings
        typeof(PVPGrading),
        typeof(PVPDanAward),
        typeof(PVPRankAward),
        typeof(PVPSeasonAward),
        typeof(PVPSeasonReset),
        typeof(PVPDailyPlan),
        typeof(PVPVipScore),
        typeof(PVPWorldBalance),
        typeof(RankReward),
        typeof(FirstWinScore),
        typeof(ScoreTypeRatio),
        typeof(CpRqRankInfo),
        typeof(CpRqRankAward),
        typeof(HCMoment),
        typeof(HCRankScore),
        typeof(HCWinScore),
        typeof(LeagueRank),
        typeof(AcrossHuaShanCompet),
        // guild, territory and skyfall
        typeof(bh_skill),
        typeof(bh_skilllv),
        typeof(bh_KingSkill),
        typeof(bh_CounterID),
        typeof(bh_price),
        typeof(FactionCompeteConfig),
        typeof(FactionCompeteShow),
        typeof(FactionEscort),
        typeof(EnterfactionCD),
        typeof(factionranking),
        typeof(BigTerritory),
        typeof(BigTerritoryConfig),
        typeof(BigTerritoryDefaultConfig),
        typeof(BigTerritoryIntergral),
        typeof(TerritoryIntergral),
        typeof(MultiSkyfallGuildScoreReward),
        typeof(CsMultiSkyfallGuildScoreReward),
        typeof(MultiSkyfallStageAward),
        typeof(CsMultiSkyfallStageAward),
        typeof(CsMultiSkyfallAuctionReward),
        typeof(MultiSkyfallScoreTypeRatio),
        typeof(MultiSkyfallRobScoreRatio),
        typeof(RobScoreRatio),
        typeof(MultiplayerTeam),
        // campfire gathering
        typeof(FireMeetConfig),
        typeof(FireMeetExp),
        typeof(FireMeetDrink),
        typeof(FireMeetAnswer),
        typeof(FireMeetReply),
        typeof(FireMeetCookingGame),
        typeof(FireMeetBubble),
        typeof(FireMeetDouble),
        typeof(FireMeetCooking),
        typeof(FireMeetFood),
        typeof(FireMeetBossBox),
        // robots
        typeof(RobotSummary),
        typeof(RobotWeight),
        typeof(RobotAttribute),
        typeof(RobotVocationalSkill),
        typeof(RobotPassiveSkill),
        typeof(RobotPets),
        typeof(RobotFashion),
        typeof(RobotHorse),
        typeof(RobotTitleTX),
        typeof(RobotTitleCH),
        typeof(RobotPrefix),
        typeof(RobotRandomName),
        typeof(RobotSuffix),
        typeof(MainLineRobot),
        typeof(RobotStayTime),
        typeof(CloudMysteriesRobot),
        typeof(MultiSkyfallRobot),
        typeof(MiningRobot),
        typeof(BudoMassRobot),
        typeof(RobotVipAttr),
        // stages, power and king shows
        typeof(StageAward),
        typeof(StageConfig),
        typeof(ScoreAward),
        typeof(StarIconConfig),
        typeof(ForceTest),
        typeof(PowerDayChange),
        typeof(PowerTypePage),
        typeof(KingShowPage),
        typeof(KingShowPageTab),
    };

    // Column, kind and place as the tables are documented: byte offsets of fixed columns, "v" + index of lists.
    static readonly Dictionary<string, string> Documented = new()
    {
        // tasks
        ["taskInfo"] = "ID:uint32@2 Title:string@6 Desc:string@10 TaskType:uint32@14 GetTaskNpcID:uint32[]@v0 GetTalkID:uint32@18 WorkingTaskNpcID:uint32[]@v1 WorkingTalkID:uint32@22 FinishTaskNpcID:uint32[]@v2 FinishTalkID:uint32@26 TimeLimit:uint32@30 IsCanGiveUp:uint32@34 NextTask:uint32[]@v3 IsDerictAward:uint32@38 IsGetRewardWithNpc:uint32@42 BeforTaskList:uint32[]@v4 BelongTask:uint32@46 ChangeScenceID:uint32[]@v5 AfterComplete:{}@v6 NPCparam:uint32[]@v7 LevelMin:uint32@50 LevelMax:uint32@54 MustCount:uint32@58 CompleteLimit:{}@v8 GoldNum:uint32@62 EXPNum:uint32@66 NomalAward:{}@v9 RandomAward:{}@v10 ChooseAward:{}@v11 PickID:uint32@70 TaskMonstePreload:uint32@74 GetItem:{}@v12 JobAward:{}@v13 SpecialTask:uint32@78 changeBGM:string@82 ToptaskID:uint32[]@v14 Finisheffect:uint32@86 TaskRank:uint32@90 LevelID:uint32@94 ArrowEffect:uint32[]@v15 AiType:uint32@98 ItemSource:uint32@102 ExtraDrop:uint32[]@v16 ItemID2:uint32@106 Num1:uint32@110 RewardShow:uint32@114 ExitTimeLimit:uint32@118 AutoTask:uint32@122",
        ["taskInfo.InternalType_AfterComplete"] = "ActionID:uint32@2 param1:uint32@6 param2:uint32@10",
        ["taskInfo.InternalType_CompleteLimit"] = "IsMust:uint32@2 ActionType:uint32@6 Param:int32@10 Param2:uint32@14 Param3:uint32@18 NeedNum:uint32@22 TargetInfo:int32[]@v0 IsSpecial:uint32@26 TargetPositions:int32[]@v1 TaskDes:string@30 FinishDes:string@34",
        ["taskInfo.InternalType_NomalAward"] = "ItemID:uint32@2 Num:uint32@6",
        ["taskInfo.InternalType_RandomAward"] = "Weight:uint32@2 ItemID:uint32@6 Num:uint32@10",
        ["taskInfo.InternalType_ChooseAward"] = "SigleAward:{}@v0",
        ["taskInfo.InternalType_ChooseAward.InternalType_SigleAward"] = "ItemID:uint32@2 Num:uint32@6",
        ["taskInfo.InternalType_GetItem"] = "",
        ["taskInfo.InternalType_JobAward"] = "JobID:uint32@2 ItemID:uint32@6 Num:uint32@10",
        ["TaskNpc"] = "TaskID:uint32@2 NPCID:uint32@6 LevelID:uint32@10 NPCLocation:int32[]@v0 DestroyTaskID:uint32@14 NPCScale:int32[]@v1 NPCactionID:uint32@18 NPCGhost:uint32@22",
        ["TaskLib"] = "TaskTeamID:uint32@2 NextID:uint32@6 Chapter:string@10 Name:string@14 Des:string@18 Banner:string@22 Tasks:{}@v0 Reward:{}@v1",
        ["TaskLib.InternalType_Tasks"] = "Task:uint32@2",
        ["TaskLib.InternalType_Reward"] = "Item:uint32@2 Num:uint32@6 Des:string@10 Shine:uint32@14",
        ["TaskDetails"] = "TaskID:uint32@2 TaskName:string@6 AddType:uint32@10 Param:uint32@14 ActivityID:uint32@18",
        ["TaskTap"] = "TaskID:uint32@2 Tap:{}@v0",
        ["TaskTap.InternalType_Tap"] = "PrefabName:string@2 TapName:string@6",
        ["DailyTask"] = "ID:uint32@2 Title:string@6 Tag:uint32[]@v0 LevelMin:uint32@10 LevelMax:uint32@14 BeforTaskList:uint32[]@v1 TaskRank:uint32@18 IsDerictAward:uint32@22 ActionType:uint32@26 Param:int32@30 Param2:uint32@34 NeedNum:uint32@38 TargetInfo:int32[]@v2 TaskDes:string@42 GoldNum:uint32@46 EXPNum:uint32@50 NomalAward:{}@v3 Finisheffect:uint32@54 ItemID2:uint32@58 Num1:uint32@62",
        ["DailyTask.InternalType_NomalAward"] = "ItemID:uint32@2 Num:uint32@6",
        ["DemonMosterTask"] = "ID:uint32@2 TaskNum:uint32@6 Level:uint32@10 TaskPoint1:{}@v0 TaskPoint2:{}@v1 TaskPoint3:{}@v2 TaskPoint4:{}@v3 Drop1:uint32@14 Drop2:uint32@18",
        ["DemonMosterTask.InternalType_TaskPoint1"] = "TaskID:uint32@2 Weight:uint32@6",
        ["DemonMosterTask.InternalType_TaskPoint2"] = "TaskID:uint32@2 Weight:uint32@6",
        ["DemonMosterTask.InternalType_TaskPoint3"] = "TaskID:uint32@2 Weight:uint32@6",
        ["DemonMosterTask.InternalType_TaskPoint4"] = "TaskID:uint32@2 Weight:uint32@6",
        ["MissionQueue"] = "ID:uint32@2 Tittle:string@6 FirstTxtID:string@10 SecondType:uint32@14 SecondTxt:uint32@18 ButtonID:uint32@22 ButtonTxt:string@26 RedDot:uint32@30 status:uint32@34",
        ["MatterList"] = "PromoteID:uint32@2 Priority:uint32@6 MatterName:string@10 Interface:uint32@14 OpeningLevel:uint32@18 EndLevel:uint32@22 AppearMax:uint32@26 Appear:uint32@30 Icon:string@34 sort:uint32@38 Text:string@42 entryid:uint32@46",
        ["MatterList_sz"] = "PromoteID:uint32@2 Priority:uint32@6 MatterName:string@10 Interface:uint32@14 OpeningLevel:uint32@18 EndLevel:uint32@22 AppearMax:uint32@26 Appear:uint32@30 Icon:string@34 sort:uint32@38 Text:string@42 entryid:uint32@46",
        ["node"] = "nodeNum:uint32@2 nodeIntegration:uint32@6 MaterialInfo:{}@v0 FundID:uint32@10 FundNum:uint32@14",
        ["node.InternalType_MaterialInfo"] = "Material:uint32@2 Num:uint32@6",
        ["exploreevent"] = "SceneID:uint32@2 eventtype:uint32@6 resid:uint32@10 bornpos:uint32[]@v0",
        ["labyrinth"] = "Num:uint32@2 LevelFloorId:uint32@6 Id:uint32@10 MazeAttribute:uint32@14 LevelID:uint32@18 BossID:uint32[]@v0 BossPosition:int32[]@v1 BossAngle:int32[]@v2 BossScale:uint32@22 EventType:uint32@26 Bonus:uint32@30 BonuC:uint32@34 Recommend:uint32[]@v3 OpenId:uint32[]@v4 HouseId:uint32[]@v5 HouseIdNum:uint32[]@v6",
        ["labyrinthRandom"] = "Id:uint32@2 FloorID:uint32@6",
        ["chuangong"] = "level:uint32@2 TrainTimes:uint32@6 BeTrainTimes:uint32@10 TrainContribution:uint32@14 TrainExp:uint32@18 BeTrainExp:uint32@22 BeNPCTrainExp:uint32@26",
        ["additionalschedule"] = "openDay:uint32@2 AddRewardShowID:uint32@6 AddEfficiencyList:{}@v0 ItemID:uint32@10",
        ["additionalschedule.InternalType_AddEfficiencyList"] = "ItemID:uint32@2 ItemNum:int64@6",
        // towers
        ["ClimbingCondition"] = "SummonID:uint32@2 SummonNum:uint32@6 SummonQuality:uint32@10 SummonType:{}@v0 QualityRes:string@14 QualityShow:string@18",
        ["ClimbingCondition.InternalType_SummonType"] = "TypeID:uint32@2",
        ["ClimbingDispatch"] = "ID:uint32@2 EntrustQuality:uint32@6 QualityRes:string@10 ConsumeType:uint32@14 ConsumeNum:uint32@18 ExistTime:uint32@22 SummonID:uint32@26 EntrustName:string@30 EntrustDec:string@34 Img:string@38 ShowReward:uint32@42 Exp:uint32@46 IsGuide:uint32@50 IsActivity:uint32@54 NPCDec:string@58 IsPrivilege:uint32@62 PrivilegeReward:uint32@66 ShowReward1:uint32@70 DropID1:uint32@74",
        ["ClimbingTower"] = "ID:uint32@2 CID:uint32@6 SceneID:uint32@10 Level:uint32@14 Power:int64@18 CheckReward:uint32@26 RewardShowID:uint32@30 BOSSID:uint32@34 ViolentTime:uint32@38 ShowTime:uint32@42 ViolentBUFF:uint32@46 efficiencyList:{}@v0 CheckPos:uint32@50 IsShowReward:uint32@54 ShenShouResName:string@58 ShenShouID:uint32@62 judgment:uint32@66 PosAndRotx:int32[]@v1 PosAndRoty:int32[]@v2 PosAndRotz:int32[]@v3 BlowUpSize:uint32@70 angel:int32@74 SpecialAwardItemID:uint32@78 SpecialAwardDropID:uint32@82 PrivilegeReward:uint32@86 RewardShowID1:uint32@90 Wellen:uint32@94 Birthprotaposition:int32[]@v4 Birthprotagonist:int32[]@v5 Describe:string@98 ShowBOSSID:uint32@102 ReturnType:uint32@106 TypeArguments:uint32@110 RewardShowText:uint32@114 RewardTypeID:uint32@118 SpecialAwardItems:{}@v6 AwardShowText:string@122 Clock:{}@v7 WarPosition:int32[]@v8 Bg:string@126",
        ["ClimbingTower.InternalType_efficiencyList"] = "ItemID:uint32@2 ItemNum:int64@6",
        ["ClimbingTower.InternalType_SpecialAwardItems"] = "ShowType:uint32@2 SpecialAwardItemID:uint32@6 SpecialAwardItemNum:uint32@10",
        ["ClimbingTower.InternalType_Clock"] = "Scenes:int32@2 Waves:int32@6 Birthprotapositions:int32[]@v0 Birthprotagonists:int32[]@v1",
        ["ClimbingTower_sz"] = "ID:uint32@2 CID:uint32@6 SceneID:uint32@10 Level:uint32@14 Power:uint32@18 CheckReward:uint32@22 RewardShowID:uint32@26 BOSSID:uint32@30 ViolentTime:uint32@34 ShowTime:uint32@38 ViolentBUFF:uint32@42 efficiencyList:{}@v0 CheckPos:uint32@46 IsShowReward:uint32@50 ShenShouResName:string@54 ShenShouID:uint32@58 judgment:uint32@62 PosAndRotx:int32[]@v1 PosAndRoty:int32[]@v2 PosAndRotz:int32[]@v3 BlowUpSize:uint32@66 angel:int32@70 SpecialAwardItemID:uint32@74 SpecialAwardDropID:uint32@78 PrivilegeReward:uint32@82 RewardShowID1:uint32@86 Wellen:uint32@90 Birthprotaposition:int32[]@v4 Birthprotagonist:int32[]@v5 Describe:string@94 ShowBOSSID:uint32@98 ReturnType:uint32@102 TypeArguments:uint32@106 RewardShowText:uint32@110 SpecialAwardItems:{}@v6 AwardShowText:string@114 Clock:{}@v7",
        ["ClimbingTower_sz.InternalType_efficiencyList"] = "ItemID:uint32@2 ItemNum:int64@6",
        ["ClimbingTower_sz.InternalType_SpecialAwardItems"] = "ShowType:uint32@2 SpecialAwardItemID:uint32@6",
        ["ClimbingTower_sz.InternalType_Clock"] = "Scenes:int32@2 Waves:int32@6 Birthprotapositions:int32[]@v0 Birthprotagonists:int32[]@v1",
        ["SkyTower"] = "ID:uint32@2 MaxFloor:uint32@6 OpenDay:uint32@10 RewardPreview:uint32@14 FinalAward:uint32[]@v0",
        ["SkytowerLevel"] = "Floor:uint32@2 CID:uint32@6 PlayerPoint:uint32[]@v0 MonsterPoint:uint32[]@v1 TeleportPoint:uint32[]@v2 Reward:uint32@10 HelpReward:uint32@14 RewardPreview:uint32@18 HelpPreview:uint32@22 FreeAward:uint32@26 ReverseAward:uint32@30 Cost:uint32[]@v3 ViolentTime:uint32@34 ViolentBUFF:uint32[]@v4 RobDiffLv:uint32@38 ModelTimesBUFF:uint32@42 BOSSBox:string@46 BOSSBoxText:string@50 TPLocation:int32[]@v5",
        ["TowerConsume"] = "Times:uint32@2 ConsumeNum:uint32@6",
        ["TowerMoster"] = "ID:uint32@2 Wellen:uint32@6 BirthType:uint32@10 Birthparameter:uint32@14 Clock:{}@v0",
        ["TowerMoster.InternalType_Clock"] = "SparePoint:int32[]@v0 MonsterID:uint32@2 Number:uint32@6 Orientation:int32[]@v1 Size:uint32[]@v2",
        ["TowerScene"] = "SceneID:uint32@2 SceneName:string@6 SceneRes:string@10 SceneImg:string@14 ImgLong:uint32@18 bornpos1:uint32[]@v0 bornpos2:uint32[]@v1 bornpos3:uint32[]@v2 endpos1:uint32[]@v3 endpos2:uint32[]@v4 endpos3:uint32[]@v5 Long:uint32[]@v6 TriggerPos1:uint32[]@v7 TriggerPos2:uint32[]@v8 CameraParam:int32[]@v9",
        // bosses and challenges
        ["ShijieBoss"] = "GroupID:uint32@2 name:string@6 MapID:uint32@10 BossID:uint32@14 BossName:string@18 BossLevel:uint32@22 GroupType:uint32@26 CombatEffectiveness:uint32@30 RoleRT:uint32@34 IconTeam:string@38 BossIcon:string@42 PosAndRot:int32[]@v0 ScaleUI:uint32@46 BossModel:string@50 ScaleScene:int32@54 Bonus:uint32@58 BossBonus:uint32@62 MonthCard:uint32@66 BossRevive:uint32@70 UnlockLevel:string@74 bigworld:uint32@78",
        ["ShijieBossIntro"] = "GroupID:uint32@2 name:string@6 MapID:uint32@10 BossID:uint32@14 BossName:string@18 BossLevel:uint32@22 GroupType:uint32@26 CombatEffectiveness:uint32@30 IconTeam:string@34 BossIcon:string@38 BossModel:string@42 Bonus:uint32@46 BossBonus:uint32@50 WinerDrops:{}@v0 JoinerDrops:{}@v1 BossRevive:uint32@54",
        ["ShijieBossIntro.InternalType_WinerDrops"] = "ItemID:uint32@2 ItemNum:uint32@6",
        ["ShijieBossIntro.InternalType_JoinerDrops"] = "ItemID:uint32@2 ItemNum:uint32@6",
        ["FireBoss"] = "ID:uint32@2 StartDay:uint32@6 EndDay:uint32@10 Bossid:uint64@14 NormalBoxNpcID:uint32@22 GodBoxNpcID:uint32@26 NormalBoxDropID:uint32@30 GodBoxDropID:uint32@34 BossBorn:uint64[]@v0",
        ["AcrossYeWaiBoss"] = "BossID:uint32@2 BossLev:uint32@6 MapID:uint32@10 Coordination:int32[]@v0 AttackBonusItem:uint32[]@v1 LastBonusItem:uint32@14 UnionWinBonusGroup:uint32@18 GangWinBonusGroup:uint32@22 JoinBonusGroup:uint32@26 ScaleUI:uint32[]@v2 RotationUI:int32[]@v3 Icon:string@30 RewardPreview:uint32@34 ModeID:uint32@38",
        ["DemonPk"] = "Day:uint32@2 TaskRandList:{}@v0 Drop:uint32@6",
        ["DemonPk.InternalType_TaskRandList"] = "TaskID:uint32@2 Weight:uint32@6",
        ["DemonWorld"] = "BossID:uint32@2 BossName:string@6 Type:uint32@10 Score:uint32@14 LevelAdd:int32@18 Anger:uint32@22 BossIcon:string@26 ModeID:uint32@30 ScaleUI:uint32[]@v0 RotationUI:int32[]@v1 PositionUI:int32[]@v2 ScaleScene:int32[]@v3 ScaleGrave:int32[]@v4 BuyReviveTime:int32@34 coordinate:int32[]@v5 RefreshTime:uint32@38 SparePoint:int32[]@v6 Bonus:uint32@42 PowerDropShow:uint32@46 MonsterMaxMon:uint32@50 MonsterMaxTues:uint32@54 MonsterMaxWed:uint32@58 MonsterMaxThur:uint32@62 MonsterMaxFri:uint32@66 MonsterMaxSat:uint32@70 MonsterMaxSun:uint32@74 MonsterBornDate:int32[]@v7 TipsArea:uint32@78 BossArea:uint32@82 AssistNo:uint32@86 IconName:string@90 LastHurt:uint32@94 LastHurtPR:uint32@98 ParticiAwardPR:uint32@102 BOSSReFresh:string[]@v8 ExBossKillList:{}@v9 IsRecoverHP:uint32@106 IsResetDam:uint32@110 Stage:uint32@114 Grade:uint32@118 BossIconSmall:string@122 IconNameSmall:string@126",
        ["DemonWorld.InternalType_ExBossKillList"] = "ExBossKill:uint32[]@v0 ExLastHurt:uint32@2",
        ["DemonWorldRankReward"] = "StartRank:uint32@2 EndRank:uint32@6 RankRewardView:uint32@10 ScoreReward:uint32@14 ThumbsUpReward:uint32@18 ThumbsUpedReward:uint32@22",
        ["FightWolf"] = "BossID:uint32@2 BossLv:uint32@6 MapID:uint32@10 SortID:uint32@14 TeamType:uint32@18 SingleAttackLv:uint32@22 MailID:uint32@26 PosList:{}@v0",
        ["FightWolf.InternalType_PosList"] = "Pos:int32[]@v0 Rotate:int32[]@v1 ChallengeMapID:int32@2",
        ["FightWolfRefresh"] = "BossID:uint32@2 WorldLv:uint32@6 Num:uint32@10 MapID:uint32@14 EnterLevel:uint32@18",
        ["CloudMysteriesClass"] = "ID:uint32@2 Level:uint32[]@v0 Class:uint32[]@v1",
        ["LFMingJiangBoy"] = "ID:uint32@2 GroupID:uint32@6 Area:uint32@10 BossBoyID:uint32@14 BossBoyName:string@18 UintScore:uint32@22 BossBoxId:uint32@26 MJID:uint32@30 Quality:uint32@34",
        ["LFMingJiangMonster"] = "MonsterID:uint32@2",
        ["LFMJBoyBox"] = "AreaID:uint32@2 NormalBoxNpcID:uint32@6 NormalBoxNum:uint32@10 GodBoxNpcID:uint32@14 GodBoxNum:uint32@18 NormalBoxDropID:uint32@22 GodBoxDropID:uint32@26 MaxPickTimes:uint32@30 PosList:{}@v0",
        ["LFMJBoyBox.InternalType_PosList"] = "pos:int32[]@v0",
        // activities and rewards
        ["ActivityAwardType"] = "AwardID:uint32@2 AwardName:string@6 AwardSortID:uint32@10 LabelName:string@14 LabelFont:uint32@18 ActivityAwardTypeID:uint32@22 OpenLevel:uint32@26",
        ["ActivityAwardTypeID"] = "TypeID:uint32@2 TypeName:string@6 TypeSortID:uint32@10 OpenLevel:uint32@14 AwardID:uint32[]@v0",
        ["ActivityPlayType"] = "PlayTypeID:uint32@2 PlayName:string@6 LabelRes:string@10",
        ["Activityenroll"] = "Key:uint32@2",
        ["ActivityPreview"] = "ID:uint32@2 TabName:string@6 Title:string@10 Content:string@14 UIType:uint32@18 Link:uint32@22 Url:uint32@26 Func:uint32[]@v0 UrlNum:uint32[]@v1 LinkName:string@30 ActivityID:uint32@34 ActivityLevel:uint32@38 LevelLimit:uint32@42 openDay:uint32@46 openDayLimit:uint32@50 type:uint32@54 startTime:string@58 endTime:string@62 week:uint32[]@v2 Clock:{}@v3",
        ["ActivityPreview.InternalType_Clock"] = "dayStartTime:string@2 dayEndTime:string@6",
        ["ActivityTrailer"] = "TrailerId:uint32@2 IconTeam:string@6 Icon_Tj:string@10 Icon:string@14 ActivityName:string@18 OpenLevel:uint32@22 ButtonText:string@26 InterfaceText:string@30 BeforeText:string@34 BeforeTips:uint32@38 NowText:string@42 NowTips:uint32@46 EndText:string@50 Endtips:uint32@54 DropYL:uint32@58 DropNum:uint32@62",
        ["CrossServeForeshow"] = "Id:uint32@2 Name:string@6 ActivityId:uint32@10 Level:uint32@14 PageOrder:uint32@18 MainIcon:string@22 MainIconOrder:uint32@26 AdvanceDays:uint32@30 NoticeDays:uint32@34 Rule:uint32@38 AdvanceReward:{}@v0 NoticeReward:{}@v1 Bg:string@42 Text1:string@46 Text2:string@50 Type:uint32@54",
        ["CrossServeForeshow.InternalType_AdvanceReward"] = "Item:uint32@2 Num:uint32@6",
        ["CrossServeForeshow.InternalType_NoticeReward"] = "Item:uint32@2 Num:uint32@6",
        ["ActPlayDownload"] = "id:uint32@2 condition:uint32@6 AwardList:{}@v0",
        ["ActPlayDownload.InternalType_AwardList"] = "item_id:uint32@2 num:uint32@6",
        ["BusinessActiveDegree"] = "TypeId:uint32@2 ActivityName:string@6 ActiveDegree:uint32@10 DaysTime:uint32@14 JumpPage:uint32@18",
        ["EventIntegral"] = "EventType:uint32@2 EventNum:uint32@6",
        ["HomeReward"] = "",
        ["RewardFeedback"] = "ID:uint32@2 ServerIndex:uint32@6 ModuleID:uint32@10 TimesLimit:uint32@14 TimesStep:uint32@18 param1:uint32@22 param2:uint32@26 param3:uint32@30 param4:uint32[]@v0 Desc:string@34 AwardPassiveSkill:uint32[]@v1 AwardAttr:{}@v2 FightNum:uint32@38",
        ["RewardFeedback.InternalType_AwardAttr"] = "IsAttrRatio:uint32@2 Key:uint32@6 Value:uint32@10",
        ["FeedbackController"] = "RewardFeedbackID:uint32@2 Param1:uint32@6 Param2:uint32@10 Param3:uint32@14 Param4:uint32@18 OptType:uint32@22 Type:uint32@26",
        ["SummonWelfare"] = "Rebirth_id:uint32@2 Goal_num:uint32@6 Choose:uint32@10 Reward:{}@v0",
        ["SummonWelfare.InternalType_Reward"] = "Reward_id:uint32@2 Num:uint32@6",
        ["SpecialBonus"] = "SpecialDropID:uint32@2 DropTeamID:uint32@6 SelfLevel:uint32@10",
        ["RareBroad"] = "TypeID:uint32@2 DetailType:uint32@6 BroadType:uint32[]@v0 ChatLinkID:uint32@10 NoticeID:uint32@14",
        // PVP and rankings
        ["PVPGrading"] = "Grade:uint32@2 GradeMax:uint32@6 GradeNameMax:string@10 GradeName:string@14 UpScore:uint32@18 DownScore:uint32@22 LargeIcon:string@26 LargeEffect:string@30 SmallIcon:string@34 SmallEffect:string@38 Upgrade:string@42 Downgrade:string@46",
        ["PVPDanAward"] = "Grade:uint32@2 GradeMax:uint32@6 Priority:uint32@10 SpecialItem:uint32@14 Parameter:{}@v0",
        ["PVPDanAward.InternalType_Parameter"] = "ItemID:uint32@2 Num:uint32@6 ItemName:string@10",
        ["PVPRankAward"] = "ID:uint32@2 Grade:uint32@6 GradeMax:uint32@10 Priority:uint32@14 Parameter:{}@v0",
        ["PVPRankAward.InternalType_Parameter"] = "ItemID:uint32@2 Num:uint32@6 ItemName:string@10",
        ["PVPSeasonAward"] = "Grade:uint32@2 GradeMax:uint32@6 Priority:uint32@10 Parameter:{}@v0",
        ["PVPSeasonAward.InternalType_Parameter"] = "ItemID:uint32@2 Num:uint32@6 ItemName:string@10",
        ["PVPSeasonReset"] = "ID:uint32@2 RankFloor:uint32@6 RankCap:uint32@10 Proportion:uint32@14",
        ["PVPDailyPlan"] = "OpenDay:uint32@2 Parameter:{}@v0",
        ["PVPDailyPlan.InternalType_Parameter"] = "rank:uint32@2",
        ["PVPVipScore"] = "VipLevel:int32@2 Parameter:{}@v0",
        ["PVPVipScore.InternalType_Parameter"] = "rank:int32@2",
        ["PVPWorldBalance"] = "MyRank:uint32@2 Parameter:{}@v0",
        ["PVPWorldBalance.InternalType_Parameter"] = "rank:uint32@2",
        ["RankReward"] = "Rankmin:uint32@2 Rankmax:uint32@6 DropTeam:uint32@10",
        ["FirstWinScore"] = "Ranking:uint32@2 Integral:uint32@6",
        ["ScoreTypeRatio"] = "IndexID:uint32@2 AllScore:uint32@6 RewardScore:uint32@10 UnRewardScore:uint32@14",
        ["CpRqRankInfo"] = "Id:uint32@2 RankStart:uint32@6 RankEnd:uint32@10 Award:{}@v0 GoodId:uint32@14 Number:uint32@18",
        ["CpRqRankInfo.InternalType_Award"] = "GoodId:uint32@2 Number:uint32@6",
        ["CpRqRankAward"] = "Id:uint32@2 GoodId:uint32@6",
        ["HCMoment"] = "TimeID:uint32@2 Time:string@6 Monday:uint32@10 Tuesday:uint32@14 Wednesday:uint32@18 Thursday:uint32@22 Friday:uint32@26 Saturday:uint32@30 Sunday:uint32@34",
        ["HCRankScore"] = "Ranking:uint32@2 Parameter:{}@v0",
        ["HCRankScore.InternalType_Parameter"] = "rank:int32@2",
        ["HCWinScore"] = "RankID:uint32@2 win:int32@6 loss:int32@10",
        ["LeagueRank"] = "ranking:uint32@2 FactionType:uint32@6 PositionID:uint32@10 PreviewID:uint32@14 Dropteam:uint32@18",
        ["AcrossHuaShanCompet"] = "State:uint32@2 ActStateType:uint32@6 Turn:uint32@10 GroupFightTurn:uint32@14 Step:uint32@18 MaxTeamNum:uint32@22 GroupNum:uint32@26 ScenceTips:string@30 FightTips:string@34 ScenceSecTips:string@38",
        // guild, territory and skyfall
        ["bh_skill"] = "TypeID:uint32@2 ID:uint32@6 Name:string@10 Icon:string@14 OccId:uint32@18",
        ["bh_skilllv"] = "SkillID:uint32@2 SkillLevel:uint32@6 PlayerLevel:uint32@10 FactionLevel:uint32@14 OptionDesc:string@18 PropID:uint32@22 NeedNum:uint32@26 UpGradeAttr:{}@v0 Type:uint32@30 Fighting:uint32@34 KingFighting:uint32@38 NoKing:uint32@42 King:uint32@46",
        ["bh_skilllv.InternalType_UpGradeAttr"] = "Type:uint32@2 Value:uint32@6",
        ["bh_KingSkill"] = "KingSkillID:uint32@2 KingSkillLevel:uint32@6 KingSkillName:string@10 KingSkillType:string@14 KingSkillDesc:string@18 KingSkillLevelDesc:string@22 Effectking:string@26 EffectNoking:string@30",
        ["bh_CounterID"] = "weapontype:uint32@2 kangxing_id:uint32@6 kezhi_id:uint32@10",
        ["bh_price"] = "Times:uint32@2 Refresh:uint32@6 NeedNum:uint32@10",
        ["FactionCompeteConfig"] = "ActivityID:uint32@2 ActivityName:string@6 Brief:string@10 ActivityLevel:uint32@14 OpenDay:uint32@18 EndDay:uint32@22 CloseDay:uint32@26 PreEndMail:uint32@30 EndMail:uint32@34",
        ["FactionCompeteShow"] = "RewardID:uint32@2 ActivityID:uint32@6 OrderMin:uint32@10 OrderMax:uint32@14 DayItemID:uint32@18 DayItemNum:uint32@22 Title:string@26 Reward:{}@v0",
        ["FactionCompeteShow.InternalType_Reward"] = "ItemID:uint32@2 ItemNum:uint32@6",
        ["FactionEscort"] = "ID:uint32@2 Weight:uint32@6 FactionMoneyCost:uint32@10 DropTeamID:uint32@14 CaptureMoneyRatio:uint32@18 CaptureExpRatio:uint32@22 NPCID:uint32@26 QualityName:string@30",
        ["EnterfactionCD"] = "ExitTimes:uint32@2 cd1:uint32@6 cd2:uint32@10",
        ["factionranking"] = "",
        ["BigTerritory"] = "ID:uint32@2 Name:string@6 Desc:string@10 Type:uint32@14 ligeanceType:string@18 UIAttach:uint32@22 DownList:uint32[]@v0 UpID:uint32@26 LevelType:uint32@30 PlayType:uint32@34 LevelID:uint32@38 DrgaonData:{}@v1 DoorSwitchData:{}@v2 BOSSSwitchData:{}@v3",
        ["BigTerritory.InternalType_DrgaonData"] = "DragonID:uint32@2 StayOwnIntegral:uint32@6 OneDragonDamage:uint32@10 OneDragonIntergral:uint32@14 DragonHeadIcon:string@18",
        ["BigTerritory.InternalType_DoorSwitchData"] = "RebirthID:uint32@2 DoorID:uint32@6 SwitchID:uint32@10",
        ["BigTerritory.InternalType_BOSSSwitchData"] = "BOSSID:uint32@2 KillBossBuff:uint32@6 BOSSHeadIcon:string@10",
        ["BigTerritoryConfig"] = "id:uint32@2 GlobalValue:uint32@6 GlobalArry:int32[]@v0 Time:string[]@v1",
        ["BigTerritoryDefaultConfig"] = "LevelId:string@2 BirthPiont:string@6 MonsterId:uint32@10",
        ["BigTerritoryIntergral"] = "ID:uint32@2 UpLimit:uint32@6 RewardValue:uint32@10 Bonus:uint32@14",
        ["TerritoryIntergral"] = "ID:uint32@2 UpLimit:uint32@6 RewardValue:uint32@10 Bonus:uint32@14",
        ["MultiSkyfallGuildScoreReward"] = "OrderMin:uint32@2 OrderMax:uint32@6 Reward:{}@v0 DropTeam:uint32@10",
        ["MultiSkyfallGuildScoreReward.InternalType_Reward"] = "Item:uint32@2 Num:uint32@6",
        ["CsMultiSkyfallGuildScoreReward"] = "OrderMin:uint32@2 OrderMax:uint32@6 Reward:{}@v0 DropTeam:uint32@10",
        ["CsMultiSkyfallGuildScoreReward.InternalType_Reward"] = "Item:uint32@2 Num:uint32@6",
        ["MultiSkyfallStageAward"] = "IndexID:uint32@2 ServerLevel:uint32@6",
        ["CsMultiSkyfallStageAward"] = "IndexID:uint32@2 ServerLevel:uint32@6",
        ["CsMultiSkyfallAuctionReward"] = "",
        ["MultiSkyfallScoreTypeRatio"] = "IndexID:uint32@2 AllScore:uint32@6 RewardScore:uint32@10 UnRewardScore:uint32@14",
        ["MultiSkyfallRobScoreRatio"] = "IndexID:uint32@2 ScoreMin:uint32@6 ScoreMax:uint32@10",
        ["RobScoreRatio"] = "IndexID:uint32@2 ScoreMin:uint32@6 ScoreMax:uint32@10",
        ["MultiplayerTeam"] = "levelTypeID:uint32@2 LevelID:uint32@6 Difficulty:uint32@10 OpenDays:uint32@14 RecommendedCombatPower:uint32@18 RewardPreview:uint32@22 Reward:uint32@26 name:string@30 Txt:string@34 RewardIssuingTime:uint32@38 IfAddBuff:uint32@42 MapUI:string@46 HelpRuleID:uint32@50 Order:uint32@54 week:uint32[]@v0 Number:uint32@58 RecommendedID:uint32@62 BuffD:uint32@66 SpecialDropID:uint32@70 SignID:uint32@74 ForcedDisplay2:uint32[]@v1 Deadline2:uint32@78 MonsterBuff:uint32[]@v2 Experience:uint32@82 LevelLimit:uint32@86 ReincarnationLimit:uint32@90 Affix:string@94 TypefaceID:string@98",
        // campfire gathering
        ["FireMeetConfig"] = "id:uint32@2 GlobalValue:uint32@6 GlobalArry:uint32[]@v0",
        ["FireMeetExp"] = "Days:uint32@2 AddExp:uint64@6 AddExpMax:uint64@14 DrinkExp:uint64@22 DrinkExpMax:uint64@30",
        ["FireMeetDrink"] = "ID:uint32@2 ExpAdd:uint32@6 BanggongAdd:uint32@10 DrinkAdd:uint32@14 consume:uint32[]@v0 DrinkIcon:string@18 DrinkName:string@22",
        ["FireMeetAnswer"] = "ID:uint32@2 Question:string@6 PosList:{}@v0 ShowAnswer:string[]@v1",
        ["FireMeetAnswer.InternalType_PosList"] = "Answer:string@2",
        ["FireMeetReply"] = "ID:uint32@2 Desc:string@6 Marks:string@10",
        ["FireMeetCookingGame"] = "StarTime:uint32@2 EndTime:uint32@6 RefreshNum:uint32@10 RefreshTime:uint32@14 MaxNum:uint32@18 BubbleList:{}@v0",
        ["FireMeetCookingGame.InternalType_BubbleList"] = "BubbleType:uint32@2 BubbleWeight:uint32@6 BubbleDelTime:uint32@10",
        ["FireMeetBubble"] = "BubbleID:uint32@2 BubbleIcon:string@6 BubbleScore:uint32@10",
        ["FireMeetDouble"] = "StarDouble:uint32@2 EndDouble:uint32@6 DoubleScore:uint32@10",
        ["FireMeetCooking"] = "cakeID:uint32@2 cakeName:string@6 cakeIcon:string@10 FoodList:{}@v0 cakeDec:string@14",
        ["FireMeetCooking.InternalType_FoodList"] = "FoodID:uint32@2 Weight:uint32@6 Weight_max:uint32@10",
        ["FireMeetFood"] = "FoodID:uint32@2 FoodName:string@6 FoodIcon:string@10",
        ["FireMeetBossBox"] = "id:uint32@2 effectname:uint32@6 effectposition:uint32@10 MaxPickTimes:uint32@14 PosList:{}@v0",
        ["FireMeetBossBox.InternalType_PosList"] = "pos:int32[]@v0",
        // robots
        ["RobotSummary"] = "RobotType:uint32@2 AttributeID:uint32@6 VocSkillGroup:uint32@10 PasSkillGroup:uint32@14 PetsGroup:uint32@18 FashionID:uint32@22 HorseGroupID:uint32@26 TXTitleID:uint32@30 CHTitleID:uint32@34 RobotAI:uint32@38 RobotName:uint32@42",
        ["RobotWeight"] = "RobotID:uint32@2 Parameter:{}@v0",
        ["RobotWeight.InternalType_Parameter"] = "RobotType:uint32@2 Weight:uint32@6",
        ["RobotAttribute"] = "AttributeID:uint32@2 LevelFloor:uint32@6 ZhanLi:uint32[]@v0 hp:uint32@10 atk:uint32@14 out_def:uint32@18 hit_rate:uint32@22 dodge:uint32@26 atk_def:uint32@30 broke_def:uint32@34 crit:uint32@38 anti_crit:uint32@42 crit_hurt:uint32@46 anti_crithurt:uint32@50 crit3_rate:uint32@54 anti_crit3rate:uint32@58 crit3_hurt:uint32@62 anti_crit3hurt:uint32@66 crit_rate:uint32@70 anti_critrate:uint32@74 crit_increase:uint32@78 crit_reduce:uint32@82 crit2_rate:uint32@86 anti_crit2rate:uint32@90 crit2_increase:uint32@94 crit2_reduce:uint32@98 crit4_rate:uint32@102 anti_crit4rate:uint32@106 crit4_increase:uint32@110 crit4_reduce:uint32@114 block:uint32@118 puncture:uint32@122 block_reduce:uint32@126 block_ingnore:uint32@130 skill_increase:uint32@134 skill_reduce:uint32@138 pvp_increase:uint32@142 pvp_reduce:uint32@146 pve_increase:uint32@150 Defense_Ignore:uint32@154 Defense_Enhance:uint32@158 AttackSuccess_Rate:uint32@162 DefenseSuccess_Rate:uint32@166 crit5_rate:uint32@170 anti_crit5rate:uint32@174 crit5_increase:uint32@178 crit5_reduce:uint32@182 final_hurt:uint32@186 final_reduce:uint32@190",
        ["RobotVocationalSkill"] = "VocSkillGroup:uint32@2 Profession:uint32@6 LevelFloor:uint32@10 NormalAtk:uint32[]@v0 Parameter1:{}@v1 Parameter2:{}@v2",
        ["RobotVocationalSkill.InternalType_Parameter1"] = "ActSkill:uint32@2 ActLv:uint32@6",
        ["RobotVocationalSkill.InternalType_Parameter2"] = "PasSkill:uint32@2 PasLv:uint32@6",
        ["RobotPassiveSkill"] = "PasSkillGroup:uint32@2 LevelFloor:uint32@6 Parameter:{}@v0",
        ["RobotPassiveSkill.InternalType_Parameter"] = "Passive:uint32@2",
        ["RobotPets"] = "PetsGroup:uint32@2 LevelFloor:uint32@6 JoinNum:uint32@10 Parameter:{}@v0",
        ["RobotPets.InternalType_Parameter"] = "PetID:uint32@2 Weight:uint32@6 Advance:uint32@10 Level:uint32@14 Marrow:uint32@18 Skill1:uint32[]@v0 Skill2:uint32[]@v1 Skill3:uint32[]@v2 Skill4:uint32[]@v3",
        ["RobotFashion"] = "FashionID:uint32@2 LevelFloor:uint32@6 LevelCap:uint32@10 OpenDay01:uint32@14 OpenDay02:uint32@18 RobotJob:uint32@22 SuitWeight:uint32@26 MixWeight:uint32@30 Parameter:{}@v0 WeaponMix:{}@v1 ClothesMix:{}@v2 HairMix:{}@v3 FootPrintMix:{}@v4 WingMix:{}@v5",
        ["RobotFashion.InternalType_Parameter"] = "GroupWeight01:uint32@2 Suit01:uint32@6 Weapon01:uint32@10 Clothes01:uint32@14 Hair01:uint32@18 FootPrint01:uint32@22 Wing01:uint32@26",
        ["RobotFashion.InternalType_WeaponMix"] = "Weapon02:uint32@2 WeaponWeight02:uint32@6",
        ["RobotFashion.InternalType_ClothesMix"] = "Clothes02:uint32@2 ClothesWeight02:uint32@6",
        ["RobotFashion.InternalType_HairMix"] = "Hair02:uint32@2 HairWeight02:uint32@6",
        ["RobotFashion.InternalType_FootPrintMix"] = "FootPrint02:uint32@2 FootPrintWeight02:uint32@6",
        ["RobotFashion.InternalType_WingMix"] = "Wing02:uint32@2 WingWeight02:uint32@6",
        ["RobotHorse"] = "HorseGroupID:uint32@2 LevelFloor:uint32@6 OpenDay:uint32@10 Parameter:{}@v0",
        ["RobotHorse.InternalType_Parameter"] = "HorseID:uint32@2 Weight:uint32@6",
        ["RobotTitleTX"] = "TXTitleID:uint32@2 LevelFloor:uint32@6 OpenDay:uint32@10 Parameter:{}@v0",
        ["RobotTitleTX.InternalType_Parameter"] = "TXID:uint32@2 Weight:uint32@6",
        ["RobotTitleCH"] = "CHTitleID:uint32@2 LevelFloor:uint32@6 OpenDay:uint32@10 Parameter:{}@v0",
        ["RobotTitleCH.InternalType_Parameter"] = "CHID:uint32@2 Weight:uint32@6",
        ["RobotPrefix"] = "RobotProfession:uint32@2 RobotBodyType:uint32@6 RobotPrefixName:string@10",
        ["RobotRandomName"] = "NameNum:uint32@2 RobotName:string@6 RobotBodyType:uint32@10",
        ["RobotSuffix"] = "Num:uint32@2 RobotBodyType:uint32@6 RobotSuffixName:string@10",
        ["MainLineRobot"] = "TaskID:uint32@2 CreateRobot:uint32@6 MapRobotCount:uint32@10 PlayerRobotCount:uint32@14 RobotMount:uint32[]@v0 RobotPet:uint32@18 RobotTypeList:{}@v1",
        ["MainLineRobot.InternalType_RobotTypeList"] = "RobotType:uint32@2 RobotWeight:uint32@6 CreateLocation:uint32@10 RobotParameters:uint32@14 TaskRing:uint32[]@v0 DestructionTime:uint32@18",
        ["RobotStayTime"] = "TaskID:uint32@2 FastRobotStanding:uint32@6 SlowRobotStanding:uint32@10",
        ["CloudMysteriesRobot"] = "BossID:uint32@2 StartAdd:uint32@6 EndAdd:uint32@10 OpenWorldLevel:uint32@14 MapRobotCount:uint32@18 LevelCorrection:int32[]@v0 TimeLag:uint32[]@v1 RobotMount:uint32[]@v2 BossHP_01:uint32@22 Probability_01:uint32@26 BossHP_02:uint32@30 Probability_02:uint32@34 BossHP_03:uint32@38 Probability_03:uint32@42 ReviveTime:uint32[]@v3 DestructionProbability:uint32@46 DestructionTime1:uint32[]@v4 DestructionTime2:uint32[]@v5",
        ["MultiSkyfallRobot"] = "Openday:uint32@2 LevelCap:uint32@6 LevelFloor:uint32@10",
        ["MiningRobot"] = "key:uint32@2 SeverLevel:uint32@6 CurrentDay:uint32@10 RobotLevel:uint32@14 MiningID:uint32@18 MiningValue:uint32@22 RobotPlayerInfo:{}@v0",
        ["MiningRobot.InternalType_RobotPlayerInfo"] = "PickWay:uint32@2 PlayerKey:uint32[]@v0 PlayerValue:uint32@6",
        ["BudoMassRobot"] = "",
        ["RobotVipAttr"] = "",
        // stages, power and king shows
        ["StageAward"] = "IndexID:uint32@2 ServerLevel:uint32@6 Level:uint32[]@v0 HighestScore:uint32[]@v1 RewardGood:uint32[]@v2",
        ["StageConfig"] = "Level:uint32@2 BossTipTime:uint32@6",
        ["ScoreAward"] = "",
        ["StarIconConfig"] = "Star:uint32@2 Icon:string@6 Num:uint32@10 Bg:string@14",
        ["ForceTest"] = "ID:uint32@2 LevelName:string@6 LevelID:uint32@10 LevelStar:string@14 TopIcon:string@18 BossID:uint32@22 AwardID:uint32@26 Pos:uint32[]@v0 HalfLie:string@30 Condition:{}@v1 Element:uint32[]@v2 ChooseBuff:uint32@34 BattleTime:uint32@38 ReliveTime:uint32@42 PickTime:uint32@46 EndTime:uint32@50 DialogID:uint32@54",
        ["ForceTest.InternalType_Condition"] = "ScoreSSS:uint32@2",
        ["PowerDayChange"] = "Day:uint32@2 LevelID:uint32@6 RecommendedCombatPower:uint32@10 RecommendLevel:uint32@14 DeBuffA:uint32@18 DeBuffB:uint32@22 Recharge:uint32@26 RechargeNew:uint32[]@v0 RechargeBuff:uint32[]@v1",
        ["PowerTypePage"] = "TypeID:uint32@2 TypeName:string@6 SortID:uint32@10 OpenLevel:uint32@14 OpenDay:uint32@18",
        ["KingShowPage"] = "KingType:uint32@2 NetPageSelect:uint32@6 KingShowPageLocation:uint32@10 DisplayID:uint32@14 PositionName:string@18 ConverName:uint32@22 AwardDaily:uint32@26 TitleID:uint32@30 AwardSuit:uint32@34 AwardWeapon:uint32[]@v0 AwardMount:uint32@38 RoleGenderID:uint32@42 RoleTypeID:uint32@46 RoleclothesID:uint32[]@v1 RoleWeaponID:uint32@50 RoleActID:string@54 AwardPreview:uint32@58 OfficialsName:string@62 OffcialsAvailable:uint32@66 TitlePriority:uint32@70",
        ["KingShowPageTab"] = "KingType:uint32@2 NetPageSelect:uint32@6 Head:uint32@10 ShowUp:uint32@14 Items:{}@v0 DailyRewardShow:uint32@18",
        ["KingShowPageTab.InternalType_Items"] = "Position:uint32[]@v0",
    };

    public static TheoryData<string> ViewNames()
    {
        var data = new TheoryData<string>();
        foreach (var v in Views) data.Add(v.Name);
        return data;
    }

    public static TheoryData<string> ViewsWithColumns()
    {
        var data = new TheoryData<string>();
        foreach (var v in Views)
            if (ViewKit.Columns(v).Count > 0) data.Add(v.Name);
        return data;
    }

    static Type View(string name) => Views.Single(v => v.Name == name);

    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ColumnsAndPlacesAreTheDocumentedOnes(string name) => ViewChecks.DocumentedPlaces(View(name), Documented);

    [Fact]
    public void EveryDocumentedRecordHasItsView()
    {
        var declared = Views.SelectMany(v => ViewKit.WithNested(v)).Select(n => n.key).ToList();
        Assert.Equal(Documented.Keys.Order(), declared.Order());
        Assert.Equal(declared.Count, declared.Distinct().Count());
    }

    // the scripts and the store build companions by name: "<Table>Array" holding the views as items
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void EachViewHasItsCompanionAndRecordMembers(string name)
    {
        var view = View(name);
        var companion = view.Assembly.GetType("dataconfig." + name + "Array");
        Assert.NotNull(companion);
        var items = companion!.GetField("items");
        Assert.Equal(typeof(List<>).MakeGenericType(view), items?.FieldType);
        var list = Activator.CreateInstance(typeof(List<>).MakeGenericType(view))!;
        Assert.Same(list, items!.GetValue(Activator.CreateInstance(companion, list)));
        foreach (var (_, type) in ViewKit.WithNested(view).Skip(1))
        {
            Assert.NotNull(type.GetMethod("Init"));
            Assert.NotNull(type.GetField("DummyObj", BindingFlags.Public | BindingFlags.Static));
        }
        var dummy = view.GetField("DummyObj", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        Assert.True((bool)view.GetMethod("Invalid")!.Invoke(dummy, null)!);
    }

    [Theory]
    [MemberData(nameof(ViewsWithColumns))]
    public void SentinelValuesRoundTripThroughTheCompiler(string name) => ViewChecks.SentinelRoundTrip(View(name));

    // the scripts read these tables by column name: the letters and the values must be the views' own
    [Theory]
    [MemberData(nameof(ViewsWithColumns))]
    public void ScriptsReadTheViewsValuesByColumnName(string name)
    {
        var view = View(name);
        var table = "dataconfig_" + name.ToLowerInvariant();
        using var kit = new TableKit();
        kit.Load(table, ViewKit.SentinelSource(view, out var full, out _));
        var row = GDataLua.GetAll(table)[0];
        Assert.Equal(ViewKit.Render(full), ViewKit.Render(ReadByName(row, view)));
    }

    static Dictionary<string, object?> ReadByName(long handle, Type view)
    {
        var values = new Dictionary<string, object?>();
        foreach (var c in ViewKit.Columns(view))
        {
            var v = GDataLua.GetField(handle, c.Name);
            values[c.Name] = c.Kind == "{}" ? ((long[])v!).Select(e => (object?)ReadByName(e, c.Element!)).ToList()
                : c.Kind.EndsWith("]") ? ((object?[])v!).ToList()
                : v;
        }
        return values;
    }
}
