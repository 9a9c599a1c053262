/*
 * Holds the skill, progression, buff and trigger views to a written table of their columns, and
 * checks that values survive being compiled into a table and read back. Views is the list of
 * types, Documented the expected layout as text, and ViewChecks does the comparing. Two theories
 * run once for each view name, which View resolves to its type, and one fact compares the two
 * collections as a whole. When a table's layout changes, its view and its entry in Documented have
 * to change together.
 */
using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

/// <summary>The skill, skill effect, progression, buff and trigger views against the places their tables keep.</summary>
public class CombatTableViewTests
{
    /// <summary>
    /// Only views of whole tables belong here. Their nested records, such as the effect groups of
    /// SkillConfig, are described in Documented under the owner's name, a dot and the nested type's
    /// name. SkillConfig and SkillConfigExtend each have their own nested EffectIDArray record, so
    /// a change to one is not carried over to the other. Names are kept exactly as the tables spell
    /// them, ExchangeSkillPionts and its Piont column among them; correcting the spelling on one
    /// side alone would break the match with the other.
    /// </summary>
    static readonly Type[] Views =
    {
        typeof(SkillConfig),
        typeof(SkillConfigExtend),
        typeof(SkillPerfConfig),
        typeof(SkillPerfKeyAttr),
        typeof(PassiveSkillConfig),
        typeof(StepConfig),
        typeof(StepConfigNew),
        typeof(StateRelationConfig),
        typeof(SkillUpgrade),
        typeof(SkillPoint),
        typeof(ExchangeSkillPionts),
        typeof(SkillGroup_Mapping),
        typeof(SkillGroup_UpgradeTips),
        typeof(SkillAdvise),
        typeof(Occup_SkillGroup),
        typeof(Occup_SkillGroup_Advise),
        typeof(Occup_SkillGroup_Open),
        typeof(Occup_SkillGroup_Upgrade),
        typeof(Occup_SkillTag),
        typeof(OccupModule),
        typeof(HeroNormalSkill),
        typeof(CpSkill),
        typeof(SkillIndicator),
        typeof(AngerConfig),
        typeof(AngerAdd),
        typeof(ClonedLv),
        typeof(SkillTest),
        typeof(BuffConfig),
        typeof(BuffTriggerCfg),
        typeof(IDSet),
        typeof(Element),
    };

    // Column, kind and place as the tables are documented: byte offsets of fixed columns, "v" + index of lists.
    static readonly Dictionary<string, string> Documented = new()
    {
        ["AngerAdd"] = "WeaponType:uint32@2 SkillOneAddValue:uint32@6 SkillOneAddValueDesc:string@10 SkillTwoAddValue:uint32@14 SkillTwoAddValueDesc:string@18 SkillThreeAddValue:uint32@22 SkillThreeAddValueDesc:string@26",
        ["AngerConfig"] = "WeaponType:uint32@2 UpperLimit:uint32@6 Consume:uint32@10 AttackNum:uint32@14 CritNum:uint32@18 HitNum:uint32@22 IncreaseTime:uint32@26 IncreaseNum:uint32@30 AngerEffect:uint32[]@v0 GuideSkill:uint32[]@v1",
        ["BuffConfig"] = "nBuffID:uint32@2 Name:string@6 Desc:string@10 BuffIconAtlas:string@14 BuffIcon:string@18 buffRateType:uint32@22 buffRate:uint32@26 nStepbuff:uint32@30 buffArea:uint32@34 nLastTime:uint32@38 nStepTime:uint32@42 TimeShow:uint32@46 nStatePriID:uint32@50 uStateID:uint32@54 uSkillID:uint32@58 clearWhenDie:uint32@62 clearWhenPass:uint32@66 offLineHandle:uint32@70 clearWhenCondition:uint32[]@v0 buffNature:uint32@74 mutexFlag:uint32@78 mutexID:uint32@82 mutexLevel:uint32@86 isMark:uint32@90 mutexType:uint32@94 num:uint32@98 layerBuff:uint32[]@v1 IDSet:uint32@102 buffEffectID:uint32@106 hangPoint:uint32@110 IsHud:uint32@114 buffEffect:string@118 uiEffect:uint32@122 buffMaterials:string@126 buffEndEffect:string@130 EndEffectTime:uint32@134 ChainID:uint32@138 buffTriggerID:uint32[]@v2 nBuffLogicID:uint32@142 paramList:{}@v3 ndotLogicID:uint32@146 dotTime:uint32@150 dotEffect:{}@v4 resid:uint32@154 synchro:uint32@158 buffType:uint32@162 rejectBuffType:uint32[]@v5 ShowPosition:uint32@166 modelScale:uint32@170 modelScaleTime:uint32@174 skillPerfIDList:uint32[]@v6 keyBuffPriority:uint32@178 OverlayEffectType:uint32@182 IsAddFighting:uint32@186 layerBuffEffectID:uint32@190 AttType:uint32[]@v7 AttEffect:uint32[]@v8 uiEffectEx:uint32[]@v9 CustomPets:uint32@194",
        ["BuffConfig.InternalType_dotEffect"] = "paramkey:uint32@2 paramvalue:int32@6 stepid:uint32@10",
        ["BuffConfig.InternalType_paramList"] = "key:uint32@2 value:int32@6 stepid:uint32@10",
        ["BuffTriggerCfg"] = "ID:uint32@2 lv:uint32@6 triggerCondition:uint32@10 triggerParams1:int32[]@v0 triggerParams2:int32[]@v1 triggerParams3:int32[]@v2 probability:uint32@14 cdTime:uint32@18 resetCDWhenRevive:uint32@22 triggerDelay:int32@26 conditionTarget:uint32[]@v3 triggerLogicID:uint32@30 logicParams1:int32[]@v4 logicParams2:int32[]@v5 logicParams3:int32[]@v6 triggerTarget:uint32[]@v7 targetParams1:int32[]@v8 targetParams2:int32[]@v9 targetParams3:int32[]@v10 targetParams4:int32[]@v11 targetParams5:int32[]@v12 delSelf:uint32@34 triggerPerform:uint32@38",
        ["ClonedLv"] = "lv:uint32@2 weapon:uint32@6 weaponModel:int32@10 clonedSkill:int32[]@v0 clonedSkill1:uint32@14 clonedSkill2:uint32@18 clonedFighting:uint32@22 Hp:uint32@26 OutAttack:uint32@30 OutDefence:uint32@34 InterAttack:uint32@38 InterDefence:uint32@42 FireAttack:uint32@46 FireDefence:uint32@50 WaterAttack:uint32@54 WaterDefence:uint32@58 EarthAttack:uint32@62 EarthDefence:uint32@66 WoodAttack:uint32@70 WoodDefence:uint32@74 AllDefence:uint32@78 IgnoreAllDef:uint32@82 CritRate:uint32@86 AntiCritRate:uint32@90 CritHurt:uint32@94 AntiCritHurt:uint32@98 HitRate:uint32@102 Dodge:uint32@106 HurtToHp:uint32@110 Speed:uint32@114",
        ["CpSkill"] = "index:uint32@2 ID:uint32@6 szPassiveSkillName:string@10 szDesc:string@14 skillEffectDesc:string@18 szPictureAtlas:string@22 szPicture:string@26 Power:uint32@30 Type:uint32@34 param1:uint32@38 param2:uint32@42 BuffSet:uint32[]@v0 Order:uint32@46 Star:uint32@50",
        ["Element"] = "ID:uint32@2 IconName:string@6 Icondepict:string@10 BuffID:uint32@14 Icon:string@18",
        ["ExchangeSkillPionts"] = "Piont:uint32@2 LevelBegin:uint32@6 ExchangePoint:uint32@10 NeedExp:uint32@14 NeedCost:uint32@18 NeedNum:uint32@22",
        ["HeroNormalSkill"] = "HeroChange1ID:uint32@2 HeroNormalSkill1:uint32[]@v0",
        ["IDSet"] = "id:uint32@2 type:uint32@6 set:uint32[]@v0",
        ["OccupModule"] = "id:uint32@2 paramList:{}@v0",
        ["OccupModule.InternalType_paramList"] = "intValue:int32@2 stringValue:string@6",
        ["Occup_SkillGroup"] = "GroupID:uint32@2 OccupationID:int32@6 SkillType:int32@10 IsBirthSkill:uint32@14 ReBirth:uint32@18 SkillSite:uint32@22 UpgradeCondtionID:int32@26 SkillTag:uint32[]@v0 UpgradeCondtion:{}@v1 SkillShowVideo1:string@30 SkillShowVideo2:string@34 ShowMonsterPos:uint32[]@v2 ShowCamPos:uint32[]@v3 ShowSkill:uint32[]@v4 TransferSkillPos:uint32[]@v5 TransferMonsterPos:uint32[]@v6",
        ["Occup_SkillGroup.InternalType_UpgradeCondtion"] = "Upanishad:int32@2",
        ["Occup_SkillGroup_Advise"] = "ID:uint32@2 Scheme:int32@6 SchemeIs:int32@10 OpenLevel:uint32@14 SchemeName:string@18 Trench:uint32[]@v0",
        ["Occup_SkillGroup_Open"] = "id:uint32@2 LowLevel:uint32[]@v0 DodgeOpenSkill:uint32[]@v1",
        ["Occup_SkillGroup_Upgrade"] = "ID:uint32@2 LevelLower:int32@6 Level_Up:int32@10 CompleteLimit:{}@v0 UpgradeItem:{}@v1",
        ["Occup_SkillGroup_Upgrade.InternalType_CompleteLimit"] = "CondtionType:uint32[]@v0 Step:uint32@2",
        ["Occup_SkillGroup_Upgrade.InternalType_UpgradeItem"] = "ItemID:uint32[]@v0 ItemStep:int32@2",
        ["Occup_SkillTag"] = "ID:uint32@2 Tag:string@6 SpecialTag:uint32@10 TagImage:string@14 TagFont:uint32@18",
        ["PassiveSkillConfig"] = "nPassiveSkillID:uint32@2 szPassiveSkillName:string@6 nLevel:uint32@10 nWeaponType:uint32@14 BuffSet:uint32[]@v0 szDesc:string@18 skillEffectDesc:string@22 szPictureAtlas:string@26 szPicture:string@30 paramList:{}@v1 condition:uint32@34 EnemyEffectID:uint32@38 FriendEffectID:uint32@42 SelfEffectID:uint32@46 NpcID:uint32@50 LevelUpType:int32@54 AttrType:uint32@58 valueIsSkillPerfKeyAttrID:uint32@62 AddAttrInfo:{}@v2 Fighting:uint32@66 SkillExp:uint32@70 AttType:uint32[]@v3 AttEffect:uint32[]@v4 SkillQualID:uint32@74",
        ["PassiveSkillConfig.InternalType_AddAttrInfo"] = "AttrType:uint32@2 Value:uint32@6 IsAttrRatio:uint32@10",
        ["PassiveSkillConfig.InternalType_paramList"] = "nParamID:uint32@2 nParamNum:int32@6 nStepID:int32@10",
        ["SkillAdvise"] = "skillGroup:uint32@2 id:uint32@6 paramList:{}@v0",
        ["SkillAdvise.InternalType_paramList"] = "name:string@2 fullName:string@6 desc:string@10 isEquip:uint32@14 priority:uint32@18 weight:uint32@22",
        ["SkillConfig"] = "nSkillID:uint32@2 szSkillFileName:string@6 nActionTime:uint32@10 priority:uint32@14 uStateID:uint32@18 uType:uint32@22 weaponType:uint32@26 uCategory:uint32@30 uTargetType:uint32@34 uCDTime:uint32@38 uCDCumulativeNumber:uint32[]@v0 nBatiExpend:int32@42 EffectIDArray:{}@v1 isLockTarget:uint32@46 lockAngle:uint32@50 lockInnerDist:uint32@54 lockOutDist:uint32@58 AutoFightPriority:int32@62 AutoFightWeight:int32@66 pvpNotMoveDis:uint32@70 Distance:uint32@74 skillIconAtals:string@78 skillIconName:string@82 skillIconLight:uint32@86 szSkillName:string@90 skillDesc:string@94 skillEffectDesc:string@98 weaponModelRule:int32@102 isBrokenScreen:bool@106 bOneEffect:bool@107 cdGroup:uint32@108 PoBatiLevel:int32@112 farestDistance:uint32@116 nearestDistance:uint32@120 actorHPPercent:uint32[]@v2 ConsumeType:uint32@124 ConsumeVal:uint32@128 ConsumeStepID:uint32@132 LevelUpType:int32@136 exShowTime:int32@140 AngerCorrect:uint32@144 AngerBuffAward:uint32@148 LocationPoint:int32@152 SummonPoint:int32[]@v3 NextSkillID:int32[]@v4 lightCountingBuff:uint32[]@v5 jumpToSkillID:uint32[]@v6 isDeleteBuff:uint32[]@v7 IntervalCD:uint32@156 TypeDamage:uint32@160 PublicCD:uint32@164 showscop:uint32@168 passiveSkillID:uint32[]@v8 SkillKind:uint32[]@v9 SkillRange:uint32[]@v10 allDamageCrit:uint32@172 fighting:uint32@176 TrueSkillEffectID:uint32@180 TrueSkillEffectID1:uint32[]@v11 nextSkillDesc:string@184 ShowSkillHud:uint32@188 SkillHudDeviation:int32@192 isParallelSkill:bool@196 CloselightCountingBuff:uint32@197 audioType:uint32@201 SkillQuallD:uint32@205 AttType:uint32[]@v12 AttEffect:uint32[]@v13",
        ["SkillConfig.InternalType_EffectIDArray"] = "EnemyEffectID:uint32[]@v0 FriendEffectID:uint32[]@v1 SelfEffectID:uint32[]@v2 NpcID:uint32@2",
        ["SkillConfigExtend"] = "SkillExtendID:uint32@2 szSkillFileName:string@6 nActionTime:uint32@10 uCDTime:uint32@14 uCDCumulativeNumber:uint32[]@v0 EffectIDArray:{}@v1 Altas:string@18 Image:string@22 szSkillName:string@26 skillDesc:string@30 fighting:uint32@34",
        ["SkillConfigExtend.InternalType_EffectIDArray"] = "EnemyEffectID:uint32[]@v0 FriendEffectID:uint32[]@v1 SelfEffectID:uint32[]@v2 NpcID:uint32@2",
        ["SkillGroup_Mapping"] = "GroupID:uint32@2 LevelLower:int32@6 Level_Up:int32@10 SkillTable:int32@14 SkillID:uint32[]@v0",
        ["SkillGroup_UpgradeTips"] = "ID:uint32@2 LevelLower:int32@6 Level_Up:int32@10 Fighting:int32@14 FightingStep:int32@18 SkillGroupDes1:string@22 SkillGroupDes:{}@v0",
        ["SkillGroup_UpgradeTips.InternalType_SkillGroupDes"] = "DesStepType:uint32[]@v0",
        ["SkillIndicator"] = "nSkillID:uint32@2 indicatorType:uint32@6 skillRange:uint32@10 skillSelectArea:uint32[]@v0",
        ["SkillPerfConfig"] = "nID:uint32@2 sType:uint32@6 EffectLevelType:uint32@10 nStatePriID:uint32@14 skillIDList:uint32[]@v0 condition:uint32@18 targetHPCondition:uint32[]@v1 selfBuffCon:uint32[]@v2 pr:uint32@22 nParamIsSkillPerfKeyAttrID:uint32@26 paramList:{}@v3 Target:uint32@30 hitsList:uint32[]@v4",
        ["SkillPerfConfig.InternalType_paramList"] = "nKey:uint32@2 nParam:int32@6 nStepID:int32@10",
        ["SkillPerfKeyAttr"] = "ID:uint32@2 formula:uint32@6 keyIDArray:{}@v0 target:uint32@10 keyID:uint32@14 coef:uint32@18",
        ["SkillPerfKeyAttr.InternalType_keyIDArray"] = "FormulaType:uint32@2 Param1:uint32@6 Param2:uint32@10 target:uint32@14 keyID:uint32@18 coef:uint32@22",
        ["SkillPoint"] = "Level:uint32@2 Point:uint32@6",
        ["SkillTest"] = "ID:uint32@2 LevelName:string@6 TotalTime:uint32@10 UpModel:string@14 LowModel:string@18 BGImg:string@22 IconPoint:{}@v0 UpLimit:uint32@26 LowLimit:uint32@30 Speed:uint32@34 Bubble:{}@v1 QuantitySpeed:{}@v2 OneReadyTime:uint32@38 OneTime:uint32@42 TwoTime:uint32@46 TwoReadyTime:uint32@50",
        ["SkillTest.InternalType_Bubble"] = "OneBubble:string@2",
        ["SkillTest.InternalType_IconPoint"] = "OneIcon:string@2 OnePoint:uint32@6 OneSize:uint32@10",
        ["SkillTest.InternalType_QuantitySpeed"] = "OneQuantity:uint32[]@v0 OneSpeed:uint32[]@v1 OneIntervals:uint32@2",
        ["SkillUpgrade"] = "nSkillID:uint32@2 SkillGroup:uint32@6 Weapon:int32@10 SkillType:int32@14 skillLv:uint32@18 PassiveType:uint32@22 IsBirthSkill:uint32@26 ReBirth:uint32@30 NextSkillID:uint32@34 playerLv:uint32@38 costSkillPoint:uint32@42 Attr:uint32[]@v0 CostItem:uint32[]@v1 Fighting:uint32@46 BreachPlayerLv:uint32@50 BreachGoodId:uint32@54 BreachGoodNum:uint32@58 skillDesc1:string@62 skillDesc2:string@66 skillDesc3:string@70 SkillSite:uint32@74",
        ["StateRelationConfig"] = "nID:uint32@2 paramList:{}@v0",
        ["StateRelationConfig.InternalType_paramList"] = "nParam:uint32@2",
        ["StepConfig"] = "ID:uint32@2 paramList:{}@v0",
        ["StepConfig.InternalType_paramList"] = "nStep:int32@2",
        ["StepConfigNew"] = "ID:uint32@2 LevelLower:int32@6 Level_Up:int32@10 CurveType:int32@14 Param1:int32@18 Param2:int32@22",
    };

    /// <summary>
    /// Supplies the cases of both theories. It passes simple type names, so a failing case can be
    /// read directly as the view at fault. Because the list is built from Views on each call,
    /// adding a type there is enough to have it tested for both layout and round trip; without a
    /// matching entry in Documented the layout case would have nothing to be compared with.
    /// </summary>
    public static TheoryData<string> ViewNames()
    {
        var data = new TheoryData<string>();
        // The simple name leaves out the namespace and any declaring type, which is why two types
        // with the same simple name could not share the list.
        foreach (var v in Views) data.Add(v.Name);
        return data;
    }

    /// <summary>
    /// Reverses the step from type to name made in ViewNames. Exactly one match is required: a
    /// misspelled name or a type listed twice makes Single throw, and the case then fails here
    /// before any check has run. Case counts, so names have to be written as the types are
    /// declared.
    /// </summary>
    static Type View(string name) => Views.Single(v => v.Name == name);

    /// <summary>
    /// Offsets count from byte 2, with four bytes for numbers and strings and one for a bool.
    /// SkillConfig shows it: two bools at 106 and 107, then cdGroup at 108; later isParallelSkill
    /// at 196 pushes CloselightCountingBuff to 197. Lists have their own numbering and leave no
    /// gap. Both numberings restart in a nested record: in the CompleteLimit record of
    /// Occup_SkillGroup_Upgrade the list CondtionType comes first as v0, yet Step still sits at 2.
    /// After a change, recount the offsets that follow within that record only.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ColumnsAndPlacesAreTheDocumentedOnes(string name) => ViewChecks.DocumentedPlaces(View(name), Documented);

    /// <summary>
    /// Guards the direction the theory above cannot see. That theory asks for each listed view
    /// whether its layout is right; a table described in Documented but left out of Views would
    /// never become a case. Here both collections go in together, so the description cannot run
    /// ahead of the views. Nested records count as documented entries too, although Views does not
    /// name them, so they have to be reached through the view that declares them.
    /// </summary>
    [Fact]
    public void EveryDocumentedRecordHasItsView() => ViewChecks.EveryDocumentedRecordDeclared(Views, Documented);

    /// <summary>
    /// Complements the layout check: that one compares places with the text in Documented, this one
    /// is given only the view and concerns the values read from a compiled row. The two can fail
    /// separately. A typing slip in the text breaks the layout case alone, while a column read from
    /// the wrong place tends to break both, so comparing the results of the two theories for one
    /// view name helps to tell whether the description or the view is wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void SentinelValuesRoundTripThroughTheCompiler(string name) => ViewChecks.SentinelRoundTrip(View(name));
}
