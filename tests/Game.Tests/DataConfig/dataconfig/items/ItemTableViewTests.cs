/*
 * Runs the same set of checks over a long list of table views, with one test case for each view
 * and check. Views supplies the types, ViewNames turns them into case names, and View turns a name
 * back into its type inside the test. Documented holds the expected columns, keyed by the view's
 * name, or by view name, dot and element type for the records inside lists. Two theories and a
 * fact pass these to ViewChecks, while the last theory uses reflection to inspect the empty object
 * and the holder class. The tests only read the two static collections, so the cases do not depend
 * on order.
 */
using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.items;

/// <summary>
/// The beast, pet, sea elf, hero, appearance, honour, mount, halo, ring, treasure-model and equipment views against
/// the places their tables keep, and their values read back through the table compiler.
/// </summary>
public class ItemTableViewTests
{
    /// <summary>
    /// The theories draw their cases from this array, so a view left out gets no case of its own,
    /// even if Documented describes it. A new view therefore needs its type here, an entry under
    /// its simple name in Documented, and one more entry for each element record, such as
    /// PetBase.InternalType_Goods beside PetBase. Element types are not listed here themselves.
    /// Simple names must stay unique, because View looks a type up by name and throws on a second
    /// match. The order affects only the order in which cases are produced.
    /// </summary>
    public static readonly Type[] Views =
    {
        typeof(ShenShouBase),
        typeof(ShenShouAttrNew),
        typeof(ShenShouGrade),
        typeof(ShenShouSkills),
        typeof(ShenShouSkillBarOpen),
        typeof(ShenShouTactics),
        typeof(ShenShouTaolu),
        typeof(ShenShouUpGrade),
        typeof(ShenShouUpGrade_sz),
        typeof(ShenShouBreach),
        typeof(ShenShouCultureZZ),
        typeof(ShenShouBook),
        typeof(ShenShouConfig),
        typeof(ShenShouFight),
        typeof(ShenShouEvolutionTask),
        typeof(ShenShou35Change),
        typeof(ShenShou7Change),
        typeof(RecommendedShenShou),
        typeof(PetBase),
        typeof(PetSkill),
        typeof(PetUpgrade),
        typeof(Petbattle),
        typeof(SeaElvesBase),
        typeof(SeaElvesAdv),
        typeof(SeaElvesAdvPt),
        typeof(SeaElvesBless),
        typeof(SeaElvesBlessUp),
        typeof(SeaElvesHole),
        typeof(SeaElvesSift),
        typeof(SeaElvesStar),
        typeof(HeroProperty),
        typeof(HeroSoul),
        typeof(HeroSoulSuit),
        typeof(HeroUpgrade),
        typeof(Heroequipcultivation),
        typeof(herocommon),
        typeof(heroequip),
        typeof(heroequipbase),
        typeof(heroequipsynthesis),
        typeof(herosuit),
        typeof(HeroBase),
        typeof(HeroAwake),
        typeof(HeroArray),
        typeof(HeroArrayList),
        typeof(SpecialWaking),
        typeof(FashionConfig),
        typeof(FashionProfession),
        typeof(FashionProperty),
        typeof(OutWardDye),
        typeof(OutWardSuitConf),
        typeof(OutWardSuitAtlas),
        typeof(Overview),
        typeof(HonorConfig),
        typeof(StarAwardWeapon),
        typeof(ridebase),
        typeof(ridelevel),
        typeof(rideres),
        typeof(rideskill),
        typeof(ridestar),
        typeof(GuanghuanBase),
        typeof(GuanghuanRes),
        typeof(GuanghuanUpgrade),
        typeof(ring_AttrGroup),
        typeof(ring_increase),
        typeof(ring_instal),
        typeof(ring_marking),
        typeof(ring_update),
        typeof(baojumodel),
        typeof(SystemEquip),
    };

    // Column, kind and place as the tables are documented: byte offsets of fixed columns, "v" + index of lists.
    static readonly Dictionary<string, string> Documented = new()
    {
        ["FashionConfig"] = "OutWardID:uint32@2 OutWardType:uint32@6 SuitID:uint32@10 OutWardLevel:uint32@14 WeaponOrNot:uint32@18 ZhuanAndLevel:uint32[]@v0 DyeID:uint32[]@v1 Isevo:uint32@22 ItemTime:{}@v2 IfUnLock:uint32@26 UnlockID1:uint32@30 OpenServerLevel1:uint32@34 PlayerLevel:uint32@38 Dragontail:uint32@42 Shentail:uint32@46 AssortID:uint32@50 SuitDanID:uint32@54",
        ["FashionConfig.InternalType_ItemTime"] = "ItemID:uint32@2 LastTime:uint32@6",
        ["FashionProfession"] = "OutWardID:uint32@2 OutWardDes:string@6 RoleType:uint32@10 Gender:uint32@14 dynamicBoneId:uint32@18 Atlas:string@22 IconID:string@26 ModelFile:string@30 BihuaPNG:string@34 CreateRole:uint32@38 ModelFile_New:string@42 muraleffect:int32@46",
        ["FashionProperty"] = "OutWardID:uint32@2 CharmNum:uint32@6 FightNum:uint32@10 Property:{}@v0",
        ["FashionProperty.InternalType_Property"] = "PropertyID:uint32@2 Value:uint32@6",
        ["GuanghuanBase"] = "ID:uint32@2 DecomposeID:uint32@6 ComposeNum:uint32@10 AtlasA:string@14 AtlasB:string@18 AtlasC:string@22 AtlasSkill:string@26 Icon:string@30 NoticeID:uint32@34 ShowDay:uint32@38 ShowPlayerLv:uint32@42 DescA:string@46 DescB:string@50 DescC:string@54 PracticeLevel:int32[]@v0 FightNum:uint32@58 EvoBriAttr:{}@v1 HalohangingPoint:uint32[]@v2 ItemTime:{}@v3",
        ["GuanghuanBase.InternalType_EvoBriAttr"] = "Attr:uint32@2 Value:uint32@6 IsAttrRatio:uint32@10",
        ["GuanghuanBase.InternalType_ItemTime"] = "ItemID:uint32@2 LastTime:uint32@6",
        ["GuanghuanRes"] = "DingweiID:uint32@2 ID:uint32@6 ResID:uint32@10 TypeB:uint32@14 TypeA:uint32@18 Atlas:string@22 Icon:string@26",
        ["GuanghuanUpgrade"] = "DingweiID:uint32@2 JiekouID:uint32@6 ID:uint32@10 Lv:uint32@14 SkillLv:uint32@18 QualID:uint32@22 MaterialInfo:{}@v0 FightNum:uint32@26 EvoBriAttr:{}@v1",
        ["GuanghuanUpgrade.InternalType_EvoBriAttr"] = "Attr:uint32@2 Value:uint32@6 IsAttrRatio:uint32@10",
        ["GuanghuanUpgrade.InternalType_MaterialInfo"] = "Material:uint32@2 Num:uint32@6",
        ["HeroArray"] = "HeroListNum:uint32@2 ArraySkill:uint32@6",
        ["HeroArrayList"] = "HeroListNum:uint32@2 ArrayLock:uint32@6 ArrayAttr:uint32@10",
        ["HeroAwake"] = "HeroID:uint32@2 AwakeLevel:uint32@6 ResID:uint32@10 HeroScale:uint32@14 HeroRotation:int32[]@v0 HeroPosition:int32[]@v1 HeroChangeID:uint32@18 chipID:uint32@22 chipNum:uint32@26 FightNum:uint32@30 SkillEffectIcon:uint32@34 Attr:{}@v2 SKI:{}@v3 herotype:uint32@38 Unlocktext:string@42",
        ["HeroAwake.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6",
        ["HeroAwake.InternalType_SKI"] = "HeroSkillID:uint32@2 SkillType:uint32@6 SkillTipsC:uint32@10",
        ["HeroBase"] = "HeroID:uint32@2 Name:string@6 Title:string@10 ResID:uint32@14 HeroScale:uint32@18 HeroRotation:int32[]@v0 HeroPosition:int32[]@v1 HeroIcon:string@22 HeroIconEffects:string@26 HeroSkillVideo:string@30 Special01Effect:int32[]@v2 Special02Effect:int32[]@v3 Special01Voice:string[]@v4 Special02Voice:string[]@v5 HeroBGM:string@34 Gender:uint32[]@v6 ActivateItemID:uint32@38 ActivateNum:uint32@42 HeroChangeID:uint32@46 HeroNormalSkill:uint32[]@v7 SkillSKI:{}@v8 SKI:{}@v9 OpenServerLevel:uint32@50 HeroList:uint32@54 Herorank:uint32@58 Maxclass:uint32@62 MaxAwakeLevel:uint32@66 BackGround:uint32@70 CameraAni:string@74 herotype:uint32@78 Unlocktext:string@82 skilltype:string@86 Disc:string@90 Time:string@94 Lable:{}@v10 Showpot:int32[]@v11 ShowScale:uint32@98 YRotation:int32[]@v12 LawQua:int32@102 Opentime:int32@106 IfActivate:int32@110",
        ["HeroBase.InternalType_Lable"] = "labletype:uint32@2 Text:string@6",
        ["HeroBase.InternalType_SKI"] = "HeroSkillID:uint32@2 SkillType:uint32@6 SkillTipsC:uint32@10",
        ["HeroBase.InternalType_SkillSKI"] = "SkillPlace:uint32@2 SkillID:uint32@6",
        ["HeroProperty"] = "id:uint32@2 name:string@6 belong:uint32@10 desc:string@14 resID:uint32@18",
        ["HeroSoul"] = "HeroSoulID:uint32@2 HeroSoulType:uint32@6 ID:uint32@10 Suit:uint32@14 HeroSoulLevel:uint32@18 LevelZhuan:uint32@22 NextLevelID:uint32@26 MaxNumber:uint32@30 ItemID:uint32@34 ItemNum:uint32@38 FightNum:uint32@42 Attr:{}@v0 CenterSoul:uint32@46",
        ["HeroSoul.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6",
        ["HeroSoulSuit"] = "ID:uint32@2 SuitID:uint32@6 SuitName:string@10 HeroSoulID:uint32[]@v0 SuitLevel:uint32@14 Attr:{}@v1",
        ["HeroSoulSuit.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6 SoulLevel:uint32@10 SuitTDesc:string@14",
        ["HeroUpgrade"] = "HeroID:uint32@2 HeroClass:uint32@6 HeroClassExp:uint32@10 ItemAttr:{}@v0 Attr:{}@v1 FightNum:uint32@14",
        ["HeroUpgrade.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6",
        ["HeroUpgrade.InternalType_ItemAttr"] = "ItemID:uint32@2 ItemExp:uint32@6",
        ["Heroequipcultivation"] = "NurturanceID:uint32@2 Order:uint32@6 Level:uint32@10 type:uint32@14 item:{}@v0 Attr:{}@v1 JcAttr:{}@v2 spAttr:{}@v3",
        ["Heroequipcultivation.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6 IsAttrRatio:uint32@10",
        ["Heroequipcultivation.InternalType_JcAttr"] = "AttrType:uint32@2 AttrValue:uint32@6 IsAttrRatio:uint32@10",
        ["Heroequipcultivation.InternalType_item"] = "itemID:uint32@2 itemnum:uint32@6",
        ["Heroequipcultivation.InternalType_spAttr"] = "AttrType:uint32@2 AttrValue:uint32@6 IsAttrRatio:uint32@10 rank:uint32@14",
        ["HonorConfig"] = "ID:uint32@2 Weapon:uint32@6 IDNext:uint32@10 HonorLV:uint32@14 Name:string@18 Level:uint32@22 color:string@26 Icon_3:string@30 Describe:string@34 DownValue:uint64@38 Property:{}@v0 AttrRatio:{}@v1 NeedItem:uint32@46 NeedNum:uint32@50 PromoteFighting:uint32@54 Picname:string@58 Notice:uint32@62 QuaID:uint32@66 LevelZhuan:uint32@70 LevelQiang:uint32@74 UpgradeCondition:{}@v2 BonusOnce:{}@v3 BonusEveryDay:{}@v4 PicnameTwo:string@78 StillEffects:string@82 MovingEffects:string@86",
        ["HonorConfig.InternalType_AttrRatio"] = "Key:uint32@2 Value:uint32@6",
        ["HonorConfig.InternalType_BonusEveryDay"] = "ItemID:uint32@2 Num:uint32@6",
        ["HonorConfig.InternalType_BonusOnce"] = "ItemID:uint32@2 Num:uint32@6",
        ["HonorConfig.InternalType_Property"] = "Type:uint32@2 Value:uint32@6",
        ["HonorConfig.InternalType_UpgradeCondition"] = "EventID:uint32@2",
        ["OutWardDye"] = "DyeID:uint32@2 DyeName:string@6 MatIndex:uint32@10 DyeGrade:uint32@14 AtlasName:string@18 Icon:string@22 Body:string@26 CharmNum:uint32@30 FightNum:uint32@34 Property:{}@v0 DiscountPeriod:uint32@38 MtrName:string@42 GoodsID:uint32@46 effectID:uint32[]@v1 CanGift:uint32@50 HairModel:string@54 SpecialModel:string@58 BodyType:{}@v2 UnlockID1:uint32@62 UnlockServerGrade1:uint32@66 PlayerLevel:uint32@70",
        ["OutWardDye.InternalType_BodyType"] = "RGB:string@2",
        ["OutWardDye.InternalType_Property"] = "PropertyID:uint32@2 Value:uint32@6",
        ["OutWardSuitAtlas"] = "OutWardSuitID:uint32@2 RoleType:uint32@6 Gender:uint32@10 Atlas:string@14 OutWardSuitIconID:string@18",
        ["OutWardSuitConf"] = "OutWardSuitID:uint32@2 OutWardDes:string@6 ShowSort:uint32@10 OutWardLevel:uint32@14 CharmNum:uint32@18 Atlas:string@22 OutWardSuitIconID:string@26 SuitNum:uint32@30 Property:{}@v0 UnlockId1:uint32@34 openserverlevel1:uint32@38 PlayerLevel:uint32@42 Dragontail:uint32@46 Shentail:uint32@50",
        ["OutWardSuitConf.InternalType_Property"] = "PropertyID:uint32@2 Value:uint32@6 FightNum:uint32@10",
        ["Overview"] = "SuitID:uint32@2 SuitName:string@6 LevelZhuan:uint32@10 QuaID:uint32@14 SuitType:uint32@18 SuitNumMax:uint32@22 SingleSuit:{}@v0",
        ["Overview.InternalType_SingleSuit"] = "QuaID:uint32@2 EquipTypeID:uint32[]@v0",
        ["PetBase"] = "PetID:uint32@2 PetName:string@6 Schedulelimit:uint32@10 Goods:{}@v0 Attr:{}@v1 FightNum:uint32@14 icon:string@18 PracticeLevel:int32[]@v2 Soul:{}@v3 PokemonID:uint32@22",
        ["PetBase.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6",
        ["PetBase.InternalType_Goods"] = "ItemID:uint32@2 ItemNum:uint32@6",
        ["PetBase.InternalType_Soul"] = "Item_ID:uint32@2 Use_Max:uint32@6",
        ["PetSkill"] = "ID:uint32@2 PracticeID:uint32@6 SkillSort:uint32@10 SkillID:uint32@14 SkillUpgraded:uint32@18 szPictureAtlas:string@22 szPicture:string@26 name:string@30 szDesc:string@34 MaterialID:uint32@38 MaterialNum:uint32@42 Attr:{}@v0 fighting:uint32@46 rank:uint32@50",
        ["PetSkill.InternalType_Attr"] = "IsAttrRatio:uint32@2 AttrType:uint32@6 AttrValue:uint32@10",
        ["PetUpgrade"] = "ID:uint32@2 PetID:uint32@6 Level:uint32@10 Schedulelimit:uint32@14 Attr:{}@v0 FightNum:uint32@18",
        ["PetUpgrade.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6",
        ["Petbattle"] = "ID:uint32@2 SwitchCD:uint32@6 RevivalCD:int32@10 AutoBattleCD:uint32@14 DisplayTime:uint32@18 ChangeCD:uint32@22 ResetCD:uint32[]@v0 WarningRange:uint32@26 Position1:int32[]@v1 PositionSpecial:int32[]@v2 Position2:int32[]@v3 Position3:int32[]@v4 Position4:int32[]@v5 Position5:int32[]@v6 Distance1:uint32@30 Distance2:uint32@34 Distance3:uint32@38 Distance4:uint32@42 SpeedUp:uint32@46 StartFight:uint32@50 ShenShouFormation:uint32@54 isPlayerAutoUseSkill01:uint32@58 isPlayerAutoUseSkill02:uint32@62 isRobotAutoUseSkill01:uint32@66 isRobotAutoUseSkill02:uint32@70 targetRule:uint32@74 friendlyModelNumber:uint32@78 enemyModelNumber:uint32@82 enemyModel:uint32[]@v7 selfName:uint32[]@v8 friendlyName:uint32[]@v9 enemyName:uint32[]@v10 selfHealth:uint32[]@v11 friendlyHealth:uint32[]@v12 enemyHealth:uint32[]@v13 Switch_orNot:uint32@86 isPetLock:uint32@90 Provisional:uint32@94",
        ["RecommendedShenShou"] = "RecommendedID:uint32@2 RecommendedNum:uint32@6 RecommendedType:{}@v0 QualityRes:string@10 BuffC:uint32@14",
        ["RecommendedShenShou.InternalType_RecommendedType"] = "TypeID:uint32@2",
        ["SeaElvesAdv"] = "SeaElvesID:uint32@2 HoleID:uint32@6 AdvLv:uint32@10 AdvPt:uint32@14 Item:uint32@18 ItemNum:uint32@22 EntryNum:{}@v0 MinStar:int32@26 MaxStar:int32@30",
        ["SeaElvesAdv.InternalType_EntryNum"] = "Key:uint32@2 Value:int32@6",
        ["SeaElvesAdvPt"] = "Type:uint32@2 Item:uint32@6 Class:uint32@10 Quality:uint32@14 AdvPt:uint32@18 Switch:uint32@22",
        ["SeaElvesBase"] = "SeaElvesID:uint32@2 SeaElves:string@6 Unlock:uint32@10 Camp:string@14 Identity:string@18 NameBg:string@22 ShowDay:uint32@26 ShowLevel:uint32@30 Atlas:string@34 Icon:string@38 SealQuaID:uint32@42 Level:uint32@46 Qua:uint32@50 Star:uint32[]@v0 ID:uint32@54 Weight:uint32@58 Desc:string@62 QuestDenominator:uint32@66 EventType:uint32@70 EventParam:uint32[]@v1 JumpID:uint32@74 ShowType:uint32[]@v2 PictureAtlas:string@78 ResID1:uint32@82 UiModelData11:int32[]@v3 UiModelData12:int32[]@v4 UiModelData13:int32[]@v5 ResID2:uint32@86 UiModelData21:int32[]@v6 UiModelData22:int32[]@v7 UiModelData23:int32[]@v8 ResID3:uint32@90 UiModelData31:int32[]@v9 UiModelData32:int32[]@v10 UiModelData33:int32[]@v11 ActionName1:string[]@v12 ActionName2:string[]@v13 Fighting:uint32@94 EntryNum:{}@v14",
        ["SeaElvesBase.InternalType_EntryNum"] = "Key:uint32@2 Value:int32@6",
        ["SeaElvesBless"] = "SeaElvesID:uint32@2 HoleID:uint32@6 BlessLv:uint32@10 Item:uint32@14 ItemNum:uint32@18 BuffID:uint32@22 BuffValue:uint32@26 AddAttrInfo:{}@v0",
        ["SeaElvesBless.InternalType_AddAttrInfo"] = "Key:uint32@2 Value:int32@6",
        ["SeaElvesBlessUp"] = "SeaElvesID:uint32@2 HoleID:uint32@6 BlessLv:uint32@10 Item:uint32@14 ItemNum:uint32@18 Attr:{}@v0",
        ["SeaElvesBlessUp.InternalType_Attr"] = "Realm:uint32@2 IfBigAttr:uint32@6 Key:uint32@10 Value:uint32@14",
        ["SeaElvesHole"] = "SeaElvesID:uint32@2 SeaElves:string@6 Hole:string@10 HoleID:uint32@14 Atlas:string@18 Icon:string@22 HoleSort:uint32@26 EntryNum:{}@v0",
        ["SeaElvesHole.InternalType_EntryNum"] = "EntrySort:uint32@2 Num:string@6 Star:uint32@10 Key:uint32@14 Value:int32@18",
        ["SeaElvesSift"] = "Id:uint32@2 Name:string@6 Condition:uint32@10 PlayerLVMin:uint32@14",
        ["SeaElvesStar"] = "StarNum:uint32@2 Atlas:string@6 Icon:string@10 High:int32@14 ValueNum:{}@v0",
        ["SeaElvesStar.InternalType_ValueNum"] = "Title:string@2 Value:int32@6 Key:uint32@10",
        ["ShenShou35Change"] = "InitAdvanceLevel:uint32@2 MaterialID:uint32@6 MaterialNum:uint32@10 ChangeTeam:{}@v0",
        ["ShenShou35Change.InternalType_ChangeTeam"] = "Type:uint32@2 Value:uint32[]@v0",
        ["ShenShou7Change"] = "InitAdvanceLevel:uint32@2 ShenshouNum:uint32@6 MaterialID:uint32@10 MaterialNum:uint32@14 ChangeTeamID:uint32[]@v0",
        ["ShenShouAttrNew"] = "ID:uint32@2 InitAdvanceLevel:uint32@6 ShenshouCareer:uint32@10 BaseZZ:{}@v0 StartStar:uint32@14 ScoreValue:uint32@18 SkillID:uint32@22 TalentSkill:uint32@26 TalentSkillUnlock:uint32[]@v1 CommonSkillID:uint32[]@v2 RecommendSkill:uint32[]@v3 EatedWeight:uint32@30 CollectLevel:uint32@34 Sorting:uint32@38 evolution:uint32@42 ShenShouLock:uint32@46 IFDecompose:uint32@50 baseattr:{}@v4",
        ["ShenShouAttrNew.InternalType_BaseZZ"] = "Type:uint32@2 Value:uint32@6",
        ["ShenShouAttrNew.InternalType_baseattr"] = "Type:uint32@2 Value:uint32@6",
        ["ShenShouBase"] = "ID:uint32@2 Name:string@6 Quality:uint32@10 QuaID:uint32@14 DecomposeItem:uint32@18 DecomposeNum:uint32@22 ComposeNum:uint32@26 ShenShouType:uint32@30 Noumenon:uint32@34 StrengthenGrowID:uint32@38 LevelGrowID:uint32@42 CollectLevel:uint32@46 Sorting:uint32@50 ExProperty:{}@v0 ExFightNum:uint32@54 ExtraStar:uint32[]@v1 Story:string@58 SkillUseProb:uint32@62 ProtectorSkillUseProb:uint32@66 RelationShip:uint32[]@v2 Source:string@70 Desc:string[]@v3 ShenShouItem:string@74 beastSkillScoreType:uint32@78 beastSkillScoreTime:uint32@82 ReturnCost:uint32@86 isAutoBattle:uint32@90 beastTowerScale:uint32@94 Atlas:string@98 ActivityIcon:string@102 Synthesis:int32@106 LawQua:int32@110 Unlocklevel:uint32@114 MaxStar:uint32@118",
        ["ShenShouBase.InternalType_ExProperty"] = "CollectType:uint32@2 Value:uint32@6",
        ["ShenShouBook"] = "ID:uint32@2 Star:uint32@6 Quality:uint32@10 Sorting:uint32@14 Property:{}@v0 Fighting:uint32@18",
        ["ShenShouBook.InternalType_Property"] = "key:uint32@2 Value:uint32@6",
        ["ShenShouBreach"] = "BreachLevel:uint32@2 Level:uint32@6 CultureZZ:uint32@10 LeadLevel:uint32@14 BreachAttr:{}@v0 Fighting:uint32@18 TalentSkillLevel:uint32@22 UpperLimitLevel:uint32@26 UpperLimitZZ:{}@v1 ConID:uint32@30 ConValue:uint32@34",
        ["ShenShouBreach.InternalType_BreachAttr"] = "Type:uint32@2 Value:uint32@6",
        ["ShenShouBreach.InternalType_UpperLimitZZ"] = "Type:uint32@2 Value:uint32@6",
        ["ShenShouConfig"] = "id:uint32@2 ShenShouValue:uint32@6",
        ["ShenShouCultureZZ"] = "ID:uint32@2 IntervalZZ_min:uint32@6 IntervalZZ_max:uint32@10 Random_min:int32@14 Random_max:uint32@18 MaterialID:uint32@22 MaterialNum:uint32@26 Deduction:uint32@30 baseattr:{}@v0",
        ["ShenShouCultureZZ.InternalType_baseattr"] = "Type:uint32@2 Value:uint32@6",
        ["ShenShouEvolutionTask"] = "TaskID:uint32@2 Name:string@6 GotoID:uint32@10 GotoParams:string@14 TaskName:string@18 TaskDesc:string@22 FinishGoal:uint32@26 Value1:uint32@30 Value2:uint32@34 GoalList:{}@v0 MaterialID:uint32@38 MaterialNum:uint32@42 TargetDays:uint32@46",
        ["ShenShouEvolutionTask.InternalType_GoalList"] = "BeforeGoal:uint32@2",
        ["ShenShouFight"] = "Id:uint32@2 Fight:uint32@6 TalentID:uint32@10 AttrConvID:uint32@14",
        ["ShenShouGrade"] = "IndexID:uint32@2 NirvanaID:uint32@6 NirvanaType:uint32@10 Preview:uint32@14 LimitLevel:uint32@18 Grade:uint32@22 NamePic:string@26 TaskGroup:uint32[]@v0 HeadSculpture:string@30 StarMax:uint32@34 Star:uint32@38 Displace1:int32[]@v1 Size1:uint32@42 Whirl1:int32[]@v2 Time:int32@46 Displace2:int32[]@v3 Size2:uint32@50 Whirl2:int32[]@v4 Displace3:int32[]@v5 Size3:uint32@54 Whirl3:int32[]@v6 List:{}@v7",
        ["ShenShouGrade.InternalType_List"] = "GoodID:uint32@2 Number:uint32@6",
        ["ShenShouSkillBarOpen"] = "SkillBar:uint32@2 MaterialNum:uint32@6",
        ["ShenShouSkills"] = "ShenShouSkillID:uint32@2 kind:uint32@6 SkillUpgraded:uint32@10 SkillType:uint32@14 name:string@18 skillQuaID:uint32@22 fighting:uint32@26 tpye:uint32@30 rushSkillID:uint32@34 IsSpiritBeast:uint32@38 spiritBeastDurationTime:uint32@42 skillID:uint32@46 buffID:int32[]@v0 spiritBeastProtectorSkill:uint32@50 spiritBeastPassiveSkill:uint32@54 hostBuffID:int32[]@v1 desc:string@58 descBulking:string@62 effectDesc:string@66 iconAtals:string@70 iconName:string@74 costProp:uint32@78 UpgradeMaterial:{}@v2 ResetCost:uint32@82 SkillInLevelMax:uint32@86",
        ["ShenShouSkills.InternalType_UpgradeMaterial"] = "MaterialID:uint32@2 MaterialNum:uint32@6",
        ["ShenShouTactics"] = "TacticsLv:uint32@2 NextGradeStar:uint32@6 TacticsAtlas:string@10 TacticsIcon:string@14 TacticsQuality:string@18 TacticsNameColour:string@22 TacticsName:string@26 UpGradeAttr:{}@v0",
        ["ShenShouTactics.InternalType_UpGradeAttr"] = "Type:uint32@2 Value:uint32@6 AttrValue:uint32@10",
        ["ShenShouTaolu"] = "id:uint32@2 Role_Type:uint32@6 Taolu_Name:string@10 Taolu_ShenShou1:uint32@14 Taolu_ShenShou2:uint32@18 Taolu_ShenShou3:uint32@22 Taolu_DescribeTeam:{}@v0",
        ["ShenShouTaolu.InternalType_Taolu_DescribeTeam"] = "Describe:string@2",
        ["ShenShouUpGrade"] = "Level:uint32@2 ItemID:uint32@6 NextGradeExp:uint64@10 PlayerLevel:uint32@18 BreachLevel:uint32@22 UpGradeAttr:{}@v0 Fighting:uint32@26",
        ["ShenShouUpGrade.InternalType_UpGradeAttr"] = "Type:uint32@2 Value:uint32@6",
        ["ShenShouUpGrade_sz"] = "Level:uint32@2 ItemID:uint32@6 NextGradeExp:uint64@10 PlayerLevel:uint32@18 BreachLevel:uint32@22 UpGradeAttr:{}@v0 Fighting:uint32@26",
        ["ShenShouUpGrade_sz.InternalType_UpGradeAttr"] = "Type:uint32@2 Value:uint32@6",
        ["SpecialWaking"] = "ID:uint32@2 LoopNum:uint32@6 PositionID:uint32@10 WakingLevel:uint32@14 EvoBriAttr:{}@v0",
        ["SpecialWaking.InternalType_EvoBriAttr"] = "IsStar:uint32@2 AttrSPName:string@6 Attr:uint32@10 Value:uint32@14 Weight:uint32@18 IsAttrRatio:uint32@22",
        ["StarAwardWeapon"] = "WeaponID:uint32@2 LevelZhuan:uint32@6 WeaponType:uint32@10 StarLevel:uint32@14 Level:uint32@18 AwardWeapon:{}@v0 ItemSource:string@22 UnlocZhuan:uint32@26",
        ["StarAwardWeapon.InternalType_AwardWeapon"] = "RoleType:uint32@2 Effect:uint32@6",
        ["SystemEquip"] = "ID:uint32@2 LevelZhuan:uint32@6 Star:uint32@10 LevelOrder:uint32@14 LevelRange:uint32@18 Name:string@22 Desc:string@26 SpecialType:uint32@30 Desc2:string@34 Desc1:string@38 Desc3:string@42 SpecialWeaponAtlas:string@46 Atlas:string@50 Icon:string@54 Model:string@58 labelType:uint32[]@v0 ItemLevel:uint32@62 QuaID:uint32@66 SuitID:uint32@70 EquipTypeID:uint32@74 AttrGroupID:uint32@78 EquipBaseAttr:{}@v1 EquipBestAttr:uint32[]@v2 RealEquipBestAttr:uint32[]@v3 SupremeEquipAttr:{}@v4 AttrRangeGroupID:uint32@82 AttrQuaPreset:uint32@86 LimitTypeID:uint32@90 StrengthenLevelMax:uint32@94 ItemSource:string@98 SellFlag:uint32@102 Price:uint32@106 DecomFlag:uint32@110 MaterialList:{}@v5 TimeLimit:uint32@114 EquipNumMax:uint32@118 EquipConType:uint32@122 DropModelID:string@126 RandomAttr:uint32@130 size:uint32@134 broadcast:uint32@138 Forge:uint32@142 AuctionStartPrice:uint32@146 AuctionFinalPrice:uint32@150 LevelUpMaterial:uint32@154 LevelUpMax:uint32@158 EnchantingNum:uint32@162 HoleNum:uint32@166 Wash:uint32@170 Recommend:uint32[]@v6 RoleType:uint32[]@v7 SexType:uint32@174 SaleType:uint32@178 Fighting:uint32@182 WashSpell:uint32@186 IsDesc:uint32@190 WashSpellDesc:string@194 EquipID:uint32@198 SuitEquipTypeID:uint32@202 SuitFighting:uint32@206 EvoID:uint32@210 MaterialValue:uint32@214 EvoSuitID:uint32@218 EvoSPAttrID:uint32@222 Evo1ID:uint32[]@v8 nPassiveSkillID:uint32@226 WakMaterialValue:uint32@230 SuitMaterialValue:uint32@234 SpecialEquAttrID:uint32[]@v9 DropSound:string@238 Sequence:uint32@242 UnequipBox:uint32@246 special:uint32@250 WeaponType:uint32@254 FirstClearance:uint32@258 EngulfExp:uint32@262 NewHoleNum:uint32@266 IsTransaction:uint32@270 TransactionTab:uint32@274 TransactionPrice:uint32@278 IsDot:uint32@282 IsResolve:uint32@286 Exhibit:uint32@290 ServerLevelMin:uint32@294 ServerLevelMax:uint32@298 PlayerLevelMin:uint32@302 PlayerLevelMax:uint32@306 IsWindow:uint32@310",
        ["SystemEquip.InternalType_EquipBaseAttr"] = "AttrID:uint32@2 AttrNum:uint32@6",
        ["SystemEquip.InternalType_MaterialList"] = "MateTypeID:uint32@2 MateNum:uint32@6",
        ["SystemEquip.InternalType_SupremeEquipAttr"] = "AttrID:uint32@2 AttrNum:uint32@6",
        ["baojumodel"] = "BaoJuID:uint32@2 UIScale:uint32@6 UIPos:int32[]@v0 Xrot:int32@10 Yrot:int32@14 speed:uint32[]@v1 Type:string@18 Time:uint32@22 ShowScale1:uint32@26 Showpot1:int32[]@v2 Xrot1:int32@30 Yrot1:int32@34 ShowScale2:uint32@38 Showpot2:int32[]@v3 Xrot2:int32@42 Yrot2:int32@46 actorRunAction:uint32@50 actorIdleAction:uint32@54 runSound:string@58 Minheight:uint32@62 Maxheight:uint32@66 Crossfade:uint32@70",
        ["herocommon"] = "PartID:uint32@2 id:uint32@6 GlobalValue:uint32@10 GlobalArry:uint32[]@v0 Time:string[]@v1",
        ["heroequip"] = "PartID:uint32@2 EquipmentID:uint32@6 Name:string@10 rank:uint32@14 star:uint32@18 LocationID:uint32@22 LevelupID:uint32@26 MaxOrder:uint32@30 Maxlevel:uint32@34 Attr:{}@v0 item:{}@v1",
        ["heroequip.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6 IsAttrRatio:uint32@10",
        ["heroequip.InternalType_item"] = "itemID:uint32@2 itemNum:uint32@6",
        ["heroequipbase"] = "PartID:uint32@2 ID:uint32@6 Slot:{}@v0 action:string@10 HeroScale:uint32@14 HeroRotation:int32[]@v1 HeroPosition:int32[]@v2 HeroScaleUI:uint32@18 HeroRotationUI:int32[]@v3 HeroPositionUI:int32[]@v4",
        ["heroequipbase.InternalType_Slot"] = "SlotID:uint32@2 Qualit:uint32@6",
        ["heroequipsynthesis"] = "PartID:uint32@2 Synthesistype:uint32@6 Text1:string@10 Synthesistype1:uint32@14 Text2:string@18 OpenLevel:uint32@22 OpenDay:uint32@26 EquipmentID:uint32@30 Equip:{}@v0 item:{}@v1",
        ["heroequipsynthesis.InternalType_Equip"] = "rank:uint32@2 star:uint32@6 LocationID:uint32@10 Order:uint32@14",
        ["heroequipsynthesis.InternalType_item"] = "itemID:uint32@2 itemNum:uint32@6",
        ["herosuit"] = "PartID:uint32@2 ID:uint32@6 suitID:uint32@10 Name:string@14 des:string@18 condition1:uint32@22 condition2:uint32@26 num:uint32@30 Attr:{}@v0",
        ["herosuit.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6 IsAttrRatio:uint32@10",
        ["ridebase"] = "Cultivate_ID:uint32@2 Name:string@6 Res_ID:uint32@10 Disc:string@14 Item_ID:uint32@18 Atlas:string@22 ActivityIcon:string@26 MountQuality:uint32@30 BigTab_ID:uint32@34 Sort_ID:uint32@38 On_Sale:uint32@42 Levemax:uint32@46 Maxlevel:uint32@50 Max_Star:uint32@54 Attr:{}@v0 Soul:{}@v1 ItemTime:{}@v2 Preview:uint32@58 DoubleMount:uint32@62 ridetype:uint32@66 SuitID:uint32@70 SuitDanID:uint32@74 CustomAtt:uint32@78 UnlockAttNum:uint32[]@v3 LevelScheme:uint32@82 StarScheme:uint32@86",
        ["ridebase.InternalType_Attr"] = "Item_ID:uint32@2 Value:uint32@6",
        ["ridebase.InternalType_ItemTime"] = "ItemID:uint32@2 LastTime:uint32@6",
        ["ridebase.InternalType_Soul"] = "Item_ID:uint32@2 Use_Max:uint32@6",
        ["ridelevel"] = "Cultivate_ID:uint32@2 Order:uint32@6 Level:uint32@10 DisLevel:uint32@14 Order_Name:string@18 Show:uint32@22 Need_Exp:uint32@26 Attr:{}@v0 Fighting:uint32@30",
        ["ridelevel.InternalType_Attr"] = "Type:uint32@2 Value:uint32@6",
        ["rideres"] = "ResID:uint32@2 UIScale:uint32@6 Scale:uint32@10 DynamicBoneID:int32@14 UIPos:int32[]@v0 Xrot:int32@18 Yrot:int32@22 runSound:string@26 OnRideEffect:string@30 hangPoint1:uint32@34 UnderRideEffect:string@38 hangPoint2:uint32@42 actorRunAction:uint32@46 actorIdleAction:uint32@50 actorGoStopAction:uint32@54 RideBinder:string@58 BinderPos:int32[]@v1 BoxScale:int32[]@v2 BoxPos:int32[]@v3 CentreOffset:int32[]@v4 SpecialEffect:string@62 SpecialVoice:string@66 IsSpin:uint32@70 uiAction:string@74 uiActionride:string@78 CameraPos:int32[]@v5 CameraRotateX:uint32@82 CameraFieldOfView:uint32@86 backgroundSound:string@90 speed:uint32@94 ShowScale:uint32@98 Showpot:int32[]@v6 RideBinderB:string@102 actorRunAction1:uint32@106 actorIdleAction1:uint32@110 actorGoStopAction1:uint32@114 DoubleMount:uint32@118 IsYrot:uint32@122",
        ["rideskill"] = "Cultivate_ID:uint32@2 Sort_ID:uint32@6 Skill_Type:uint32@10 Skill_Level:uint32@14 UnlocklOrder:uint32@18 UnlockLevel:uint32@22 name:string@26 szPictureAtlas:string@30 szPicture:string@34 szDesc:string@38 Skill_ID:uint32@42 Unlock_Text:string@46 Item_ID:uint32@50 Use_Num:uint32@54 Skill_Color:uint32@58 Attr:{}@v0",
        ["rideskill.InternalType_Attr"] = "Type:uint32@2 Value:uint32@6",
        ["ridestar"] = "Cultivate_ID:uint32@2 Star_Level:uint32@6 Use_Num:uint32@10 Attr:{}@v0 Fighting:uint64@14",
        ["ridestar.InternalType_Attr"] = "Type:uint32@2 Value:uint64@6 IsAttrRatio:uint32@14",
        ["ring_AttrGroup"] = "AttrGroupID:uint32@2 Attr:{}@v0",
        ["ring_AttrGroup.InternalType_Attr"] = "IsAttrRatio:uint32@2 AttrType:uint32@6 AttrValue:uint32@10",
        ["ring_increase"] = "ID:uint32@2 NextID:uint32@6 IncreaseNum:uint32@10 IncreaseMaxNum:uint32@14 Cost:{}@v0 Skill:{}@v1",
        ["ring_increase.InternalType_Cost"] = "CostItemID:uint32@2 CostItemNum:uint32@6",
        ["ring_increase.InternalType_Skill"] = "SkillId:uint32@2 SkillLevel:uint32@6 SkillMaxLevel:uint32@10",
        ["ring_instal"] = "ID:uint32@2 Name:string@6 LevelRange:uint32@10 SourceDESC:string@14 QuaID:uint32@18 Atlas:string@22 Icon:string@26 EffectPath:string@30 EffectPath2:string@34 ModelAtlasPath:string@38 ModelAtlas:string@42 Pos:int32[]@v0 Scal:int32@46 SeasonID:uint32@50 MaxLevel:uint32@54 Attr:{}@v1 FightValue:uint32@58",
        ["ring_instal.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6",
        ["ring_marking"] = "SeasonID:uint32@2 Attr:{}@v0",
        ["ring_marking.InternalType_Attr"] = "LevelLimit:uint32@2 CostItemID:uint32@6 CostItemNum:uint32@10 Type:uint32@14 SkillId:uint32@18 AttrGroupID:uint32@22 FightValue:uint32@26 MarkType:uint32@30",
        ["ring_update"] = "ID:uint32@2 level:uint32@6 Maxlevel:uint32@10 Cost:{}@v0 Attr:{}@v1 FightValue:uint32@14",
        ["ring_update.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6",
        ["ring_update.InternalType_Cost"] = "CostItemID:uint32@2 CostItemNum:uint32@6",
    };

    /// <summary>
    /// Feeds the three theories below through MemberData, which finds the method by name and needs
    /// it to be public and static. Cases carry the view's name instead of the Type, and a string is
    /// an argument xUnit can serialize and print, so a failing view can be recognised and rerun by
    /// its name. xUnit reports a theory without data as a failure, so an emptied Views array would
    /// not pass unnoticed.
    /// </summary>
    public static TheoryData<string> ViewNames()
    {
        // A new set is built on each call, so the theories share no mutable case data. The type
        // argument is string because each theory takes exactly one string parameter; changing a
        // theory's signature means changing this type as well.
        var data = new TheoryData<string>();
        // Name is the type's name without its namespace: typeof(PetBase) adds the single-argument
        // row "PetBase". The same text serves as the key of the record in Documented and as the
        // search text in View, so it must keep the exact spelling and case of the class, as in the
        // lower-case herosuit beside HeroSoulSuit.
        foreach (var v in Views) data.Add(v.Name);
        return data;
    }

    /// <summary>
    /// Compares whole names with case, which matters because some names begin with others:
    /// "ShenShouUpGrade" must not pick ShenShouUpGrade_sz, and "heroequip" must not pick
    /// heroequipbase. Single throws InvalidOperationException when nothing matches and also when
    /// two types do, so a wrong name or a type listed twice stops the case at once instead of
    /// checking the wrong view. The scan is linear, and runs once per case.
    /// </summary>
    static Type View(string name) => Views.Single(v => v.Name == name);

    /// <summary>
    /// Passes the whole map along with the one view, so the entries for its element records are at
    /// hand too. In the map the first fixed column sits at byte 2 and each later one starts where
    /// the last ended: 4 bytes for uint32, int32 and string, 8 for uint64. In ShenShouUpGrade,
    /// NextGradeExp is a uint64 at 10, so PlayerLevel is at 18. Lists are numbered apart and do not
    /// move the offsets: in HeroUpgrade, HeroClassExp is at 10, two lists follow, and FightNum is
    /// at 14.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ColumnsAndPlacesAreTheDocumentedOnes(string name) => ViewChecks.DocumentedPlaces(View(name), Documented);

    /// <summary>
    /// Hands over both collections whole, unlike the theories, which work on one view at a time.
    /// That matters for an entry in Documented whose type is not in Views: no theory case carries
    /// its name, so this is the place where the map is held against the complete list. Dotted keys
    /// such as Overview.InternalType_SingleSuit belong to the view before the dot and have no line
    /// of their own in Views. Numbering starts afresh inside such a record: its QuaID is at 2 and
    /// its EquipTypeID is list v0, although SingleSuit is itself v0 of Overview.
    /// </summary>
    [Fact]
    public void EveryDocumentedRecordHasItsView() => ViewChecks.EveryDocumentedRecordDeclared(Views, Documented);

    /// <summary>
    /// Takes only the view type and not Documented, so a mistake in the expected offsets fails the
    /// places theory and leaves this one unaffected. The two complement each other: one compares
    /// declared columns with the written layout, the other sends values through the table compiler
    /// and reads them back. When a column is added or moved, both the class and its entry in
    /// Documented have to change together, while this call needs no edit.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void SentinelValuesRoundTripThroughTheCompiler(string name) => ViewChecks.SentinelRoundTrip(View(name));

    /// <summary>
    /// Covers two things that each view class must bring along: a static DummyObj that reports
    /// itself invalid, and a companion class whose name is the view's name plus Array, with a typed
    /// items list. The lookups HeroTableTests exercises show why the first matters: asking for the
    /// missing hero 100003 gives an object on which Invalid() is true, not a null. Reflection is
    /// used because the type is known only from the case name, so a renamed member shows up when
    /// the test runs and not when it compiles.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void TheEmptyViewIsInvalidAndHasItsHolder(string name)
    {
        // Kept in a local because the type is needed three more ways below: for its own members,
        // for the assembly and full name of its holder, and as the type argument of the expected
        // list.
        var view = View(name);
        // The flags ask for a public static field, and without FlattenHierarchy a static inherited
        // from a base class is not returned, so DummyObj has to be declared on the view itself.
        // GetValue takes null because a static field has no instance. The exclamation marks only
        // quiet the compiler's null analysis: if the field is missing, GetField returns null and
        // the case fails with a NullReferenceException, not with an assert message.
        var dummy = view.GetField("DummyObj", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        // GetMethod without flags finds public methods only and throws AmbiguousMatchException if
        // Invalid gains an overload, so the name has to stay unique on the view. The null argument
        // list means no parameters. Invoke returns a boxed value, and the cast unboxes it only if
        // the method returns exactly bool; another return type makes the cast throw. An exception
        // raised inside Invalid itself arrives wrapped in a TargetInvocationException.
        Assert.True((bool)view.GetMethod("Invalid")!.Invoke(dummy, null)!);
        // The full name carries the namespace, so the holder must live in the same namespace and
        // the same assembly as its view. The suffix is added even when the view's own name already
        // ends in Array: for the view HeroArray the name looked up ends in HeroArrayArray, and
        // HeroArray itself is not taken for a holder. Assembly.GetType matches case and returns
        // null for an unknown name instead of throwing, so a missing holder surfaces on the next
        // line.
        var holder = view.Assembly.GetType(view.FullName + "Array")!;
        // Called without flags, so the field must be public, and its name must be spelled in lower
        // case as here. A property called items would not be found, since GetField looks at fields
        // only; the null would then fail the case when FieldType is read.
        var items = holder.GetField("items")!;
        // Closes the open List<> over the view at run time, so for PetBase the expected type is
        // List<PetBase>. The comparison is for the identical type: an array, an IList of the view,
        // or a list of some base class would fail, even if it could hold the same objects. Only
        // the declared type is checked; no holder is created and no row is loaded, which is why
        // this theory needs no TableKit.
        Assert.Equal(typeof(List<>).MakeGenericType(view), items.FieldType);
    }
}
