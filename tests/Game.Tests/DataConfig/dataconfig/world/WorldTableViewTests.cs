/*
 * Compares the columns of the table view types with a fixed list of names, kinds and places, and
 * sends values through loaded tables to see them come back. `Views` holds the types and
 * `Documented` the expected places, and the simple type name links the two. The theories carry
 * that name as their case, `View` turns it back into the type, and `ViewChecks` does the
 * comparing. `coordinate`, which has no columns, stays out of the round trip and has a test of its
 * own. Both fields are only read, so the tests need no order among themselves.
 */
using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.world;

/// <summary>
/// The level, NPC, dialogue, fishing, mining and treasure views, and the resource, hero, mount and monster views
/// that the actor resource lookup reads, against the places their tables keep.
/// </summary>
public class WorldTableViewTests
{
    /// <summary>
    /// These are 37 top-level records. Records of list elements are not entered, because their
    /// simple names repeat between owners (`InternalType_PosList` occurs in five tables) and a name
    /// must pick out exactly one entry here. A new view goes into this array and, under the same
    /// name, into `Documented`, with a further line of the form `Owner.InternalType_X` for each
    /// element record it has, as `LevelRevive` has for `ReviveConsumeList`. The position in the
    /// array matters only for the order in which the cases are handed out.
    /// </summary>
    static readonly Type[] Views =
    {
        typeof(LevelConfig),
        typeof(LevelConfigExtend),
        typeof(LevelJumpPoint),
        typeof(LevelPrefabsSet),
        typeof(LevelUISet),
        typeof(LevelPicture),
        typeof(LevelRevive),
        typeof(lvUnlockNotice),
        typeof(DropTeam),
        typeof(coordinate),
        typeof(BigWorldBase),
        typeof(Worldplan),
        typeof(WorldlevelChange),
        typeof(NpcInfo),
        typeof(DialogueConfig),
        typeof(DialogueConfig_sp),
        typeof(DialogueConfig_sz),
        typeof(ScenePrompt_sz),
        typeof(FishCatch),
        typeof(FishConfig),
        typeof(FishDrop),
        typeof(FishGroup),
        typeof(WildFishGroup),
        typeof(MiningBase),
        typeof(MiningConfig),
        typeof(MiningDetail),
        typeof(SeaConfig),
        typeof(SeaGathering),
        typeof(ProtectTreasure),
        typeof(TreasureInfoConfig),
        typeof(ZhuangZhouArea),
        typeof(EnmRoomBeastCoordinate),
        typeof(EnmRoomBeastInvasion),
        // read by the resource lookup of an actor
        typeof(ResConfig),
        typeof(HeroProperty),
        typeof(rideres),
        typeof(MonsterProperty),
    };

    // Column, kind and place as the tables are documented: byte offsets of fixed columns, "v" + index of lists.
    static readonly Dictionary<string, string> Documented = new()
    {
        ["BigWorldBase"] = "ID:uint32@2 BronPoint:uint32[]@v0 Treasurer:uint32@6 RouteMap:string@10 RoutesmallMap:string@14 NpcList:{}@v1",
        ["BigWorldBase.InternalType_NpcList"] = "MonsterID:uint32@2 SparePoint:int32@6 ReviveTime:uint32@10 GraveID:int32[]@v0",
        ["coordinate"] = "",
        ["DialogueConfig"] = "ID:uint32@2 WhichMode:int32@6 DialogueTime:int32@10 fov:uint32@14 info_list:{}@v0 Operatorlist:{}@v1",
        ["DialogueConfig.InternalType_info_list"] = "npcID:int32@2 isRoleTalk:int32@6 side:int32@10 isRoleSound:int32@14 eventName:string@18 soundPath:string@22 time:int32@26 isContinuous:int32@30 text:string@34 moodID:int32@38 moodtime:int32@42 cameraPosID:int32@46 focal:int32@50 focalLength:int32@54 childNpcID:int32[]@v0 childNpcPosID:int32[]@v1 dontNeedNpc:int32[]@v2 TalkNPC:int32@58 TalkNPCPlace:int32[]@v3",
        ["DialogueConfig.InternalType_Operatorlist"] = "operatorCode:uint32@2 paras:uint32[]@v0 Text:string@6",
        ["DialogueConfig_sp"] = "ID:uint32@2 WhichMode:int32@6 DialogueTime:int32@10 fov:uint32@14 info_list:{}@v0 Operatorlist:{}@v1",
        ["DialogueConfig_sp.InternalType_info_list"] = "npcID:int32@2 isRoleTalk:int32@6 side:int32@10 isRoleSound:int32@14 eventName:string@18 soundPath:string@22 time:int32@26 isContinuous:int32@30 text:string@34 moodID:int32@38 moodtime:int32@42 cameraPosID:int32@46 focal:int32@50 focalLength:int32@54 childNpcID:int32[]@v0 childNpcPosID:int32[]@v1 dontNeedNpc:int32[]@v2 TalkNPC:int32@58 TalkNPCPlace:int32[]@v3",
        ["DialogueConfig_sp.InternalType_Operatorlist"] = "operatorCode:uint32@2 paras:uint32[]@v0 Text:string@6",
        ["DialogueConfig_sz"] = "ID:uint32@2 WhichMode:int32@6 DialogueTime:int32@10 fov:uint32@14 info_list:{}@v0 Operatorlist:{}@v1",
        ["DialogueConfig_sz.InternalType_info_list"] = "npcID:int32@2 isRoleTalk:int32@6 side:int32@10 isRoleSound:int32@14 eventName:string@18 soundPath:string@22 time:int32@26 isContinuous:int32@30 text:string@34 moodID:int32@38 moodtime:int32@42 cameraPosID:int32@46 focal:int32@50 focalLength:int32@54 childNpcID:int32[]@v0 childNpcPosID:int32[]@v1 dontNeedNpc:int32[]@v2 TalkNPC:int32@58 TalkNPCPlace:int32[]@v3",
        ["DialogueConfig_sz.InternalType_Operatorlist"] = "operatorCode:uint32@2 paras:uint32[]@v0 Text:string@6",
        ["DropTeam"] = "TeamID:uint32@2 NomalDrop:uint32[]@v0 EliteDrop:uint32[]@v1 GoblinDrop:uint32[]@v2 BossDrop:uint32[]@v3 SpecialDrop:uint32[]@v4 DesignatedDrop:{}@v5",
        ["DropTeam.InternalType_DesignatedDrop"] = "MonsterID:int32@2 DropID:uint32[]@v0",
        ["EnmRoomBeastCoordinate"] = "BossID:uint32@2 BossLv:uint32@6 StarID:uint32@10 ChallengeLv:uint32@14 ChallengeNum:uint32@18 MapID:uint32@22 ChallengeMapID:int32@26 PosList:{}@v0 ViolentTime:uint32@30 ViolentBUFF:uint32@34 MonsterSize:uint32@38",
        ["EnmRoomBeastCoordinate.InternalType_PosList"] = "Pos:int32[]@v0 Rotate:int32[]@v1",
        ["EnmRoomBeastInvasion"] = "StarID:uint32@2 FirstKillRP:uint32@6 FirstKillMail:uint32@10 BossName:string@14 ReconmendPower:uint32@18 AfterAttenuation:uint32@22 AfterMonsterID:uint32@26 AfterPercent:uint32@30 IconTeam:string@34 BossIcon:string@38 PosAndRot:int32[]@v0 BlowUpSize:uint32@42 RewardPreview:uint32@46",
        ["FishCatch"] = "AreaID:uint32@2 NameID:string@6 IntroID:string@10 CatchTime:uint32@14 GoodID:uint32@18 GoodNum:uint32@22 DropList:{}@v0 SkipGoodsID:uint32@26 SkipNum:uint32@30 RewardID:uint32@34 DropNum:uint32@38",
        ["FishCatch.InternalType_DropList"] = "DropID:uint32@2 DropTimes:uint32@6 MaxTypes:uint32@10",
        ["FishConfig"] = "FishID:uint32@2 Name:string@6 EnemyTags:int32[]@v0 PlayerTag:string@10 FishTag:string@14 Path:string@18 FishType:uint32@22 Rarity:uint32@26 FishEffect:uint32@30 LevelUp:uint32[]@v1 LevelEffect:uint32[]@v2 GoodID:uint32@34 MaxNum:uint32@38 BigIcon:string@42 RarityLevel:string@46",
        ["FishDrop"] = "ID:uint32@2 DropID:uint32@6 FishID:uint32@10 Weight:uint32@14",
        ["FishGroup"] = "ID:uint32@2 FishID:uint32@6 FishNum:uint32[]@v0 IsFullPath:uint32@10 CreateRange:uint32@14 OffsetRange:uint32[]@v1 DelayMove:uint32@18 ShakeSpeedRange:uint32@22 ShakeFrequencyRange:uint32@26 Duration:uint32@30 Smooth:uint32@34 ChangeStateDistance:uint32@38 EscapeTime:uint32@42 EscapeSpeed:uint32@46 GatherSpeed:uint32@50 GatherAddSpeed:uint32@54 GatherTurnAroundTime:uint32@58 FollowSpeed:uint32@62 FollowTime:uint32@66 OrientationMode:uint32@70 WrapMode:uint32@74 AutoStart:uint32@78 AutoClose:uint32@82 RootPos:int32[]@v2 PosList:{}@v3",
        ["FishGroup.InternalType_PosList"] = "Pos:int32[]@v0",
        ["HeroProperty"] = "id:uint32@2 name:string@6 belong:uint32@10 desc:string@14 resID:uint32@18",
        ["LevelConfig"] = "id:uint32@2 levelType:int32@6 RecommendPersonNum:int32@10 difficultyID:int32@14 MapType:int32@18 sceneName:string@22 levelDataName:string@26 name:string@30 uiType:uint32@34 canAutoPlay:int32@38 autoPlayRange:int32@42 groupID:uint32@46 sceneIcon:string@50 lifeTimeInS:uint32@54 allowMaxMonster:uint32@58 reviveMaxCount:uint32@62 bornPoint_1cm:int32[]@v0 bornPoint_2cm:int32[]@v1 bornPoint_3cm:int32[]@v2 bornPoint_4cm:int32[]@v3 entryConditionID:uint32@66 clearanceConditionID:uint32@70 dropGroupID:uint32@74 selfadaption:uint32@78 LevelDescription:string@82 LoadingPic:string@86 isSpecialLoading:uint32@90 specialUIEffectName:string@94 NavigationOpen:uint32@98 PlayEnterType:uint32@102 ThiefLevelOpen:uint32@106 ThiefLevelFirst:uint32@110 ThiefLevel:uint32[]@v4 ThiefLevelRate:uint32[]@v5 strMscName:string@114 EventName:string@118 BankNames:string[]@v6 HelpID:uint32[]@v7 cameraPos:int32[]@v8 assetPathIdList:uint32[]@v9 prehotAssetPathIdList:uint32[]@v10 bossMeet:int32@122 LevelExReward:uint32@126 SpecialChallengeType:uint32@130 SpecialChallengeParas:uint32[]@v11 AngerInitialValue:uint32@134 IsFightLevel:uint32@138 PkType:uint32@142 PkField:uint32@146 CtrlResistance:uint32@150 GhostList:uint32[]@v12 Pathfinding:uint32@154 IfCanOut:uint32@158 not_ride:uint32@162 not_runfast:uint32@166 SpecialRecoverHp:uint32@170 EvenCutNo:int32@174 isShowTarget:uint32@178 volumPer:int32@182 cameraPosAdjust:string@186 ShowSafety:int32@190 ShowSwitch:int32@194 FightImage:int32@198 IsMakeTeam:uint32@202 IsFollowFight:uint32@206 IsTransmit:uint32@210 StrengthID:uint32@214 LevelPic:string@218 IsFollowFightIn:uint32@222 IsGrayScene:uint32@226 isShowCombo:uint32@230 TeamerModel:uint32@234 notSpeedLoading:uint32@238 clonedType:uint32@242 StartNumber:uint32@246 SubNumber:uint32@250 ClearSkillCD:uint32@254 furnitureID:uint32[]@v13 SplitScene:uint32@258 herosUsable:uint32@262 bigworld:uint32@266 RelatedID:uint32[]@v14 WarSpoil:uint32@270 medicine:uint32@274 PetBattle:uint32@278 levelMajorization:uint32@282 OpenCondition:uint32@286 isHideTitle:uint32@290 canControlAutoPlay:uint32@294 ShowMainUI:uint32@298 EnterChange:uint32@302 isHideWings:uint32@306 AutoOpenSetting:uint32@310 SellWindow:uint32@314 Onlinehosting:uint32@318 isAutoPlayActive:uint32@322 TeleportMode:uint32@326 TargetMode:uint32@330 HpShowMode:uint32@334 PhotoLimit:uint32@338 CounterDisplay:uint32@342 TypeID:uint32@346 IsOpenBigWorld:uint32@350 BigWorldPkType:uint32@354 switchSkillGroups:uint32@358 ServerName:uint32@362 PkType_change:uint32[]@v15 BigWorldPkType_change:uint32[]@v16 Armyid:uint32@366 autoFightLockRange:int32@370 isSpawn:int32@374 SpiritFollow:int32@378 Pickup:int32@382 PickupTime:int32@386 VipInterface:int32@390 SpecialSpeed:int32@394 ActivityTips:int32@398 FlashTips:int32@402 GeneralButton:int32@406 ActivityLink:int32@410 ShowName:int32@414 Hateplace:int32@418 EffectHideOpen:int32@422 EffectHidePos:int32[]@v17",
        ["LevelConfigExtend"] = "id:uint32@2 modelHideDis:uint32@6 hubHideDis:uint32@10 hubTranslucentPart1Dis:uint32@14 hubTranslucentPart2alpha:uint32@18 hubCoverHide:uint32@22 showWarpetName:uint32@26 bloom:uint32@30 isDynamicBone:uint32@34 hurtCount:uint32@38 isCounterHud:uint32@42 isNotShowBeastHurt:uint32@46 ShowHud:uint32@50 isNEUtoTEAM:uint32@54 isBattlefield:uint32@58",
        ["LevelJumpPoint"] = "id:uint32@2 pos:int32[]@v0 redius:uint32@6 LevelID:uint32@10 aimPositionList:{}@v1",
        ["LevelJumpPoint.InternalType_aimPositionList"] = "aimPosition:int32[]@v0",
        ["LevelPicture"] = "LevelID:uint32@2 FirstPicID:uint32@6 SpecialRules:{}@v0",
        ["LevelPicture.InternalType_SpecialRules"] = "MinLevel:uint32@2 MaxLevel:uint32@6 PicID:uint32[]@v0",
        ["LevelPrefabsSet"] = "sceneName:string@2 assetPrefabPathList:string[]@v0 assetsToLoadAfterLoadingScene:string[]@v1",
        ["LevelRevive"] = "ID:uint32@2 ReviveType:uint32@6 specialBornPointIndex:int32@10 ReviveTimeOut:int32@14 ReviveConsumeList:{}@v0",
        ["LevelRevive.InternalType_ReviveConsumeList"] = "ReviveConsumeID:uint32@2 ReviveConsumeValue:uint32@6",
        ["LevelUISet"] = "assetPathListId:uint32@2 descri:string@6 assetPathList:string[]@v0",
        ["lvUnlockNotice"] = "ID:uint32@2 Systemid:uint32@6 HeadSystemid:uint32@10 Newbie:uint32@14 Duration:uint32@18 OpenName:string@22 OpenIconName:string@26 Atlas:string@30",
        ["MiningBase"] = "SeverLevel:uint32@2 FreeStrengthenNum:uint32@6 FreeMiningNum:uint32@10 FreeRobNum:uint32@14 AssistNum:uint32@18 MiningID1:uint32@22 MiningID2:uint32@26 MiningID3:uint32@30 MiningID4:uint32@34",
        ["MiningConfig"] = "SeverLevel:uint32@2 HardRob:uint32@6 NormalRob:uint32@10 EasyRob:uint32@14 Fail:uint32@18 Lose:uint32@22 Victory:uint32@26",
        ["MiningDetail"] = "MiningID:uint32@2 MiningTime:uint32@6 RewardInfo:{}@v0 Strengthen:uint32@10 StrengthenCostID:uint32@14 StrengthenCostNum:uint32@18 LuckyInfo:{}@v1 PRRoberRate:uint32@22 PRPlayerRate:uint32@26 SRRoberRate:uint32@30 SRPlayerRate:uint32@34 RobRewardPreview:uint32@38 PVPRRate:uint32@42 PVSRRate:uint32@46 SVPRRate:uint32@50 SVSRRate:uint32@54 PAPRAssistantRate:uint32@58 PAPRPlayerRate:uint32@62 SAPRAssistantRate:uint32@66 SAPRPlayerRate:uint32@70 PASRAssistantRate:uint32@74 PASRPlayerRate:uint32@78 SASRAssistantRate:uint32@82 SASRPlayerRate:uint32@86",
        ["MiningDetail.InternalType_LuckyInfo"] = "key:uint32@2 value:uint32@6",
        ["MiningDetail.InternalType_RewardInfo"] = "RewardID:uint32@2 RewardNum:uint32@6",
        ["MonsterProperty"] = "id:uint32@2 name:string@6 type:uint32@10 dropType:uint32@14 dropteamID:uint32@18 IsCanBattle:bool@22 targetPriority:uint32[]@v0 restoreTime:uint32@23 belong:uint32@27 influence:uint32@31 desc:string@35 resID:uint32@39 PrefabAmplify:uint32@43 speed:uint32@47 walkSpeed:uint32@51 acce:int32@55 BulletMoveID:uint32@59 hitAwayProbability:uint32@63 monsterHpBarEffect:uint32@67 hpLevelNum:uint32@71 dropModeID:uint32@75 LeaveType:int32[]@v1 guardRange:int32@79 ChaseDis:uint32@83 ChaseTimeMax:uint32@87 AI:string@91 guardID:uint32@95 priorTargetType:uint32@99 priorTargetParam:uint32@103 attackInternal:uint32@107 skilllist:uint32[]@v2 releaseWeight:uint32[]@v3 HpLimit:uint32[]@v4 LowHpLimit:uint32[]@v5 oneTimeSkillList:uint32[]@v6 oneTimeLimit:uint32[]@v7 SpecialSkillList:uint32[]@v8 SpecialSkillLimit:uint32[]@v9 SpecialSkillWeight:uint32[]@v10 scenarioLevelID:uint32[]@v11 scenarioActionType:uint32[]@v12 scenarioParam:uint32[]@v13 comboSkills:uint32[]@v14 targetTypeVisible:uint32@111 intervalVisible:string@115 trigTimesVisible:uint32@119 trigTimeVisible:uint32@123 triggerTarget:uint32@127 triggerType:uint32@131 existTime:uint32@135 triggerTimes:uint32@139 destroyCondition:uint32@143 disappearColour:uint32[]@v15 disappearTime:uint32@147 specialSkills:uint32[]@v16 attributeFrom:uint32@151 radius:uint32@155 scaleFactor:uint32@159 intervalTime:uint32@163 summonMaxNum:uint32@167 DistReferncePoint:uint32@171 existDist:uint32@175 StopInFirstTriggered:bool@179 fightAttrID:uint32@180 deviation:int32[]@v17 BatiBuff:int32@184 BatiValue:int32@188 BaitiRecoverInterval:int32@192 strMscName:string@196 strPartClr:string@200 bossInfo:int32@204 strCMRPath:string@208 hideHud:bool@212 HPTrigger:uint32[]@v18 HPEvenType:uint32[]@v19 HPEvenParam1:int32[]@v20 skillTrigger:int32[]@v21 SkillEvenType:uint32[]@v22 SkillEvenParam1:int32[]@v23 SkillTriggerTimes:int32[]@v24 Score:uint32@213 Right:uint32@217 triggerRadius:uint32@221 PickedNum:uint32[]@v25 PickedTime:uint32[]@v26 MiniIcon:string@225 MiniIconAngle:uint32@229 skillNeedNotify:int32[]@v27 TargetType:int32@233 TargetParam:int32@237 SpecialBorn:int32@241 SpecialDeath:int32@245 SpecialDeathFly:int32@249 deathAudioEvent:string@253 SpecialStand:int32@257 BornEffect:int32@261 MonsterBornEffect:int32@265 DeathEffect:int32@269 IsHeadName:int32@273 BossIcon:string@277 BrokenScreen:uint32@281 IsAttackedRun:uint32@285 MonsterNote:uint32@289 IsFollowMaster:bool@293 AIBuffTargetList:uint32[]@v28 AIBuffIDList:uint32[]@v29 AIRunSkill:uint32@294 BossAnimation:uint32@298 AnimationName:string@302 ForcedMoving:int32[]@v30 SpecialType:uint32@306 BossMusic:string@310 PlaceTrigger:string@314 WaitTime:string@318 SpeakID:uint32@322 IsShakeMonster:uint32@326 MonsterGhost:uint32@330 Aimtype:uint32@334 IsInteract:uint32@338 DialogueID:uint32@342 IsSelectHP:int32@346 FindWayType:uint32@350 InteractiveParameters:uint32@354 BornBuff:uint32[]@v31 BornRate:uint32@358 TrapSpotting:uint32@362 TrapFollow:uint32@366 LockRound:uint32@370 TerritoryRound:uint32[]@v32 Falsebloodtype:uint32@374 IsSpecialView:uint32@378",
        ["NpcInfo"] = "ID:uint32@2 Name:string@6 NpcTitle:string@10 MapTitle:string@14 MapOrder:int32@18 NamePostion:string@22 MapShow:int32@26 levelDialogueList:{}@v0 NPCActList:uint32[]@v1 FirstEnterTalkAct:string@30 FightNPCActList:uint32[]@v2 RunSpeed:string@34 RunAnimSpeed:string@38 Stand:string@42 Talk:string@46 Special01:string@50 bubbleTexts:string[]@v3 TalkbubbleTexts:string[]@v4 ResID:uint32@54 iconName:string@58 MoodLocation:int32[]@v5 interactType:uint32@62 stateExtraControl:bool@66 canRotate:bool@67 cameraAdjust:int32[]@v6 noCameraAnim:uint32@68 PatrolType:uint32@72 ClickNpcNotEnterTalk:uint32@76 AfterTalkState:uint32@80 HighModel:uint32@84 soundList:{}@v7 SoundSpac:uint32@88 SoundFlag:uint32@92 Sharp:uint32@96 SpecialNpc:uint32@100 SpecialState:uint32@104 NeedRealTimeShadow:uint32@108 NPCSpecialAct:string@112 ShowBubbleLevelIDList:uint32[]@v8 FontType:uint32@116 Fontsize:uint32@120",
        ["NpcInfo.InternalType_levelDialogueList"] = "levelIDList:uint32[]@v0 DialogueIDList:uint32[]@v1 StoryDialogueList:uint32[]@v2 ZSTalkList:uint32[]@v3",
        ["NpcInfo.InternalType_soundList"] = "soundPath:string@2",
        ["ProtectTreasure"] = "TreasureID:uint32@2 TreasureName:string@6 MonsterID:uint32@10 FactionID:uint32@14 TreasureType:uint32@18 TreasureAtlas:string@22 TreasureIcon:string@26 ModeID:uint32@30 ScaleUI:uint32[]@v0 RotationUI:int32[]@v1 ProtectRange:uint32@34 AttackRange:uint32@38 Cost:uint32@42 CostList:{}@v2 HardStar:uint32@46 Broken:uint32@50 RecoverTime:uint32@54 RecoverPercent:uint32@58 PosList:{}@v3 PerfectDrop:uint32@62 PerfectPre:uint32@66 NormalDrop:uint32@70 NormalPre:uint32@74 HighPerfectDrop:uint32@78 HighPerfectPre:uint32@82 HighNormalDrop:uint32@86 HighNormalPre:uint32@90 PerfectRob:uint32@94 PerfectRobPre:uint32@98 PerfectAssistID:uint32@102 NormalAssistID:uint32@106",
        ["ProtectTreasure.InternalType_CostList"] = "CostItem:uint32@2 CostNum:uint32@6",
        ["ProtectTreasure.InternalType_PosList"] = "RoutePoint:uint32[]@v0 CheckPoint:uint32[]@v1 MiddlePoint:uint32@2",
        ["ResConfig"] = "ResID:uint32@2 szResName:string@6 szResFile:string@10 Scale:int32@14 ImportantNPC:int32@18 UILihui:string@22 addmode:int32@26",
        ["rideres"] = "ResID:uint32@2 UIScale:uint32@6 Scale:uint32@10 DynamicBoneID:int32@14 UIPos:int32[]@v0 Xrot:int32@18 Yrot:int32@22 runSound:string@26 OnRideEffect:string@30 hangPoint1:uint32@34 UnderRideEffect:string@38 hangPoint2:uint32@42 actorRunAction:uint32@46 actorIdleAction:uint32@50 actorGoStopAction:uint32@54 RideBinder:string@58 BinderPos:int32[]@v1 BoxScale:int32[]@v2 BoxPos:int32[]@v3 CentreOffset:int32[]@v4 SpecialEffect:string@62 SpecialVoice:string@66 IsSpin:uint32@70 uiAction:string@74 uiActionride:string@78 CameraPos:int32[]@v5 CameraRotateX:uint32@82 CameraFieldOfView:uint32@86 backgroundSound:string@90 speed:uint32@94 ShowScale:uint32@98 Showpot:int32[]@v6 RideBinderB:string@102 actorRunAction1:uint32@106 actorIdleAction1:uint32@110 actorGoStopAction1:uint32@114 DoubleMount:uint32@118 IsYrot:uint32@122",
        ["ScenePrompt_sz"] = "id:uint32@2 Items:{}@v0 Headportrait:int32@6",
        ["ScenePrompt_sz.InternalType_Items"] = "npcIcon:string@2 Atlas:string@6 npcName:string@10 time:uint32@14 nsoundeTime:uint32@18 nsoundPath:string@22 text:string@26 pos:int32[]@v0 nisRoleTalk:int32@30",
        ["SeaConfig"] = "ID:uint32@2 LevelUp:uint32[]@v0 LevelEffect:uint32[]@v1 DailyTimes:uint32@6 OtherTimes:uint32@10 DropID:uint32[]@v2 PublicSeaID:uint32@14",
        ["SeaGathering"] = "GatherID:uint32@2 Level:uint32@6 MonsterID:uint32@10 GatherDuration:uint32@14 MinRespawn:uint32@18 MaxRespawn:uint32@22 GoodID:uint32@26",
        ["TreasureInfoConfig"] = "PublicSeaID:uint32@2 GeneralNum:uint32@6 AdvancedNum:uint32@10 ExquisiteNum:uint32@14 PerCollect:uint32@18 DailyCollect:uint32@22 EffectTime:uint32@26 EffectRange:uint32@30 CollectRange:uint32@34 TaskID:uint32@38 PosList:{}@v0",
        ["TreasureInfoConfig.InternalType_PosList"] = "Pos:int32[]@v0",
        ["WildFishGroup"] = "ID:uint32@2 FishID:uint32@6 FishNum:uint32[]@v0 IsFullPath:uint32@10 CreateRange:uint32@14 OffsetRange:uint32[]@v1 DelayMove:uint32@18 ShakeSpeedRange:uint32@22 ShakeFrequencyRange:uint32@26 Duration:uint32@30 Smooth:uint32@34 ChangeStateDistance:uint32@38 EscapeTime:uint32@42 EscapeSpeed:uint32@46 GatherSpeed:uint32@50 GatherAddSpeed:uint32@54 GatherTurnAroundTime:uint32@58 FollowSpeed:uint32@62 FollowTime:uint32@66 OrientationMode:uint32@70 WrapMode:uint32@74 AutoStart:uint32@78 AutoClose:uint32@82 RootPos:int32[]@v2 PosList:{}@v3",
        ["WildFishGroup.InternalType_PosList"] = "Pos:int32[]@v0",
        ["WorldlevelChange"] = "ID:uint32@2 Worldlevel:string@6",
        ["Worldplan"] = "id:uint32@2 open:uint32@6 Title:string@10 State:string@14 Subject:string@18 Condition:uint32@22 Time:uint32@26 Reachlist:uint32[]@v0 Coregameplay:uint32[]@v1 Gameplayicon:string[]@v2 GameplayAtlas:string@30 Preview:uint32@34 VersionAttribute:string@38 Reward:uint32[]@v3 Bigphoto:string@42 SmallphotoAtlas:string@46 Smallphotoicon:string@50 Record:string@54 BgEffect:uint32@58",
        ["ZhuangZhouArea"] = "AreaID:uint32@2 AreaType:uint32@6 LayerID:uint32@10 BossPoint:uint32[]@v0 WayFindingPoint:uint32[]@v1 BossNpcID:uint32@14",
    };

    /// <summary>
    /// xUnit reads `MemberData` from a public static member, so this is public while `Views` and
    /// `View` stay private. It yields a case for all 37 views, the one without columns included,
    /// because having no columns is also something the comparison with `Documented` can confirm.
    /// </summary>
    public static TheoryData<string> ViewNames()
    {
        // The type argument has to fit the single string parameter of the theory. A new collection
        // is built on each call, so nothing added for one theory reaches the other.
        var data = new TheoryData<string>();
        // `Name` leaves out the namespace: `typeof(NpcInfo)` gives "NpcInfo", spelled like the key
        // in `Documented`. The dictionary uses the default comparer, which heeds case, so
        // `rideres` and `lvUnlockNotice` must keep their small first letter in both places.
        foreach (var v in Views) data.Add(v.Name);
        return data;
    }

    /// <summary>
    /// The cases for the round trip, which needs at least one column to write a value to and read
    /// it back from. `coordinate` drops out, which leaves 36 names as long as the other views have
    /// columns. What can be checked on a view without columns is done by hand in the last test.
    /// </summary>
    public static TheoryData<string> ViewsWithColumns()
    {
        var data = new TheoryData<string>();
        // The filter asks the view type itself through `ViewKit.Columns`, not `Documented`. A view
        // that gains its first column therefore joins the round trip without any change here, and
        // one that loses its last column leaves it. In either event the comparison with
        // `Documented` still runs for that view, since `ViewNames` does not filter.
        foreach (var v in Views)
            if (ViewKit.Columns(v).Count > 0) data.Add(v.Name);
        return data;
    }

    /// <summary>
    /// The way back from a case name to its type. `Single` throws both when no entry has the name
    /// and when two have it, so a duplicate in `Views` stops the test here instead of letting one
    /// of the two be checked twice. The names come from the same array, so a lookup fails only if
    /// that array holds a name more than once.
    /// </summary>
    static Type View(string name) => Views.Single(v => v.Name == name);

    /// <summary>
    /// Four bytes go to a uint32, int32 or string column, one to a bool, and none of the fixed part
    /// to a list. In `MonsterProperty`, `IsCanBattle:bool@22` is followed by the list
    /// `targetPriority` at v0 and then by `restoreTime:uint32@23`: one byte on, without padding and
    /// without room for the list. Inserting a fixed column thus moves the later offsets, and
    /// inserting a list renumbers the later lists. A kind of `{}` is a list of element records,
    /// whose own places start again at 2 and v0.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ColumnsAndPlacesAreTheDocumentedOnes(string name) => ViewChecks.DocumentedPlaces(View(name), Documented);

    /// <summary>
    /// The theory above starts from a view, so it cannot notice a documented line to which no view
    /// belongs. This check receives the whole array and the whole dictionary at once. It matters
    /// when a type is renamed or taken out of `Views`: its old name disappears from the cases while
    /// its line stays behind in `Documented`. Of the 60 lines there, 23 describe element records,
    /// which are reached through the owner named before the dot and not through an entry of their
    /// own.
    /// </summary>
    [Fact]
    public void EveryDocumentedRecordHasItsView() => ViewChecks.EveryDocumentedRecordDeclared(Views, Documented);

    /// <summary>
    /// Only the type is passed on, not `Documented`, so the result here does not hang on the
    /// expected lines. The two theories answer different questions: one whether the columns stand
    /// where they are listed, the other whether values put into a table come back through the view.
    /// After a change of layout, a failure in the comparison alone points to a difference from the
    /// listed places, while a failure here concerns the reading of a loaded table.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewsWithColumns))]
    public void SentinelValuesRoundTripThroughTheCompiler(string name) => ViewChecks.SentinelRoundTrip(View(name));

    /// <summary>
    /// With no column to compare, what remains to be checked is the handle: that the dummy object
    /// counts as invalid, that an object made from a real row counts as valid, and that the row
    /// pointer is kept as given. This makes up for the case that `ViewsWithColumns` filters out.
    /// </summary>
    [Fact]
    public void TheViewWithoutColumnsOffersOnlyItsHandle()
    {
        // The premise of the test, and the same question that the filter for the round trip asks.
        // If `coordinate` ever gains a column, this line fails, while the view enters the round
        // trip by itself; the test then has to be reconsidered.
        Assert.Empty(ViewKit.Columns(typeof(coordinate)));
        // This stands before any table is loaded in this test, so the answer cannot come from a
        // row loaded below. It is the counterpart of the check on `Creator`: together they show
        // that `Invalid` tells the two states apart.
        Assert.True(coordinate.DummyObj.Invalid());
        // The kit is disposed at the end of the method, after the last assertion. The row taken
        // below is a bare pointer into a loaded table, so it is used only while the kit is in
        // scope.
        using var kit = new TableKit();
        // The row is borrowed from another table, as the test only needs a real pointer.
        // `WorldlevelChange` is a small record with two columns, and giving `ID` alone is enough,
        // because none of its values is read here.
        kit.LoadRows(typeof(WorldlevelChange), "ID=1");
        // The table name is the prefix "dataconfig_" followed by the type name in lower case.
        // Exactly one row was loaded, so index 0 is the one to take and the count can be dropped.
        var row = GData.GetAllData("dataconfig_worldlevelchange", out _)[0];
        // `Creator` gets a row of a foreign table, which does no harm to the check: without
        // columns, the view has no offset at which it could misread that row.
        Assert.False(coordinate.Creator(row).Invalid());
        // Comparing the pointers, not just their validity, shows that `Ctor` keeps the very
        // address it was given. Views with columns count their offsets from this pointer, as the
        // raw reads at `m_dataPtr` in the other tests of this namespace do, so a shifted handle
        // would displace every column.
        Assert.Equal(row, coordinate.Ctor(row).m_dataPtr);
    }
}
