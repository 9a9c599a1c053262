/*
 * Holds the monster, attribute, profession, bullet and constant views to a written table of their
 * columns and tests how they behave when the tables are loaded again. Views lists the types under
 * test and Documented gives the expected kind and place of each column; the theories run once per
 * view name and turn the name back into its type through View. The checks themselves live in
 * ViewChecks. A view is either remapped or held across a reload, and each group has its own
 * theory.
 */
using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

/// <summary>The monster, attribute, profession, bullet and constant views against the places their tables keep.</summary>
public class CombatDataTableViewTests
{
    /// <summary>
    /// The views of whole tables. Records nested in a list column, such as the segments of
    /// BulletMove, are not listed here; they appear only in Documented, under the owner's name, a
    /// dot and the nested type's name. A new table needs an entry in both places: the type here
    /// brings it into the theories, and the text in Documented gives the layout check something to
    /// compare with.
    /// </summary>
    static readonly Type[] Views =
    {
        typeof(MonsterProperty),
        typeof(MonsterFightAttr),
        typeof(MonsterSpecialType),
        typeof(PreLoadMonster),
        typeof(GuardData),
        typeof(RoleBaseAttr),
        typeof(ExtraEffectConf),
        typeof(SecondAttrRate),
        typeof(attributeitem),
        typeof(AttributeUse),
        typeof(ProfessionState),
        typeof(counter),
        typeof(ProfessionModule),
        typeof(ProfessionType),
        typeof(ProfessionZS),
        typeof(BulletConfig),
        typeof(BulletMove),
        typeof(GlobalConfig),
        typeof(GeneralConfig),
    };

    // Column, kind and place as the tables are documented: byte offsets of fixed columns, "v" + index of lists.
    static readonly Dictionary<string, string> Documented = new()
    {
        ["AttributeUse"] = "TypeId:uint32@2 QuaID:uint32@6 QuaIDNum:{}@v0 QuaLv:uint32@10 QuaLvNum:{}@v1",
        ["AttributeUse.InternalType_QuaIDNum"] = "Item:uint32@2 Num:uint32@6",
        ["AttributeUse.InternalType_QuaLvNum"] = "Item:uint32@2 Num:uint32@6",
        ["BulletConfig"] = "id:uint32@2 note:string@6 effectID:uint32@10 effectName:string@14 hitEffectID:uint32@18 hitEffectName:string@22 effectDelay:string@26 flyingType:uint32@30 initSpeed:uint32@34 leftDir:int32@38 rightDir:int32@42 upDir:int32@46 downDir:int32@50 changeTime:uint32@54 flyingTime:uint32@58 hitEffectDir:uint32@62 startOffset:int32[]@v0 endOffset:int32[]@v1 startRange:int32[]@v2 endRange:int32[]@v3 bullets:uint32@66 maxDis:uint32@70",
        ["BulletMove"] = "BulletID:uint32@2 bIsRepeat:bool@6 paramList:{}@v0",
        ["BulletMove.InternalType_paramList"] = "StartTime:uint32@2 EndTime:uint32@6 RotationAngle:int32@10",
        ["ExtraEffectConf"] = "ID:uint32@2 StrDesc:string@6 Condition:uint32@10 SkillID:uint32@14 AttackPoind:uint32[]@v0 EnemyEffectID:uint32@18 FriendEffectID:uint32@22 SelfEffectID:uint32@26 NpcID:uint32@30",
        ["GeneralConfig"] = "id:uint32@2 desc:string@6 para1:string@10 para2:string@14 para3:string@18",
        ["GlobalConfig"] = "id:uint32@2 GlobalValue:uint32@6 GlobalArry:uint32[]@v0 Time:string[]@v1",
        ["GuardData"] = "id:uint32@2 guardType:uint32@6 guardParams:int32[]@v0 needShowArea:bool@10",
        ["MonsterFightAttr"] = "ID:uint32@2 AttrType:uint32@6 levelType:uint32@10 level:uint32@14 exp:string@18 Hp:string@22 OutAttack:string@26 BrokeDef:string@30 OutDefence:string@34 HitRate:string@38 Dodge:string@42 CritRate:string@46 AntiCritRate:string@50 AntiBlock:string@54 InterAttack:string@58 InterDefence:string@62 FireAttack:string@66 FireDefence:string@70 WaterAttack:string@74 WaterDefence:string@78 EarthAttack:string@82 EarthDefence:string@86 WoodAttack:string@90 WoodDefence:string@94 CrossSvrType:uint32@98",
        ["MonsterProperty"] = "id:uint32@2 name:string@6 type:uint32@10 dropType:uint32@14 dropteamID:uint32@18 IsCanBattle:bool@22 targetPriority:uint32[]@v0 restoreTime:uint32@23 belong:uint32@27 influence:uint32@31 desc:string@35 resID:uint32@39 PrefabAmplify:uint32@43 speed:uint32@47 walkSpeed:uint32@51 acce:int32@55 BulletMoveID:uint32@59 hitAwayProbability:uint32@63 monsterHpBarEffect:uint32@67 hpLevelNum:uint32@71 dropModeID:uint32@75 LeaveType:int32[]@v1 guardRange:int32@79 ChaseDis:uint32@83 ChaseTimeMax:uint32@87 AI:string@91 guardID:uint32@95 priorTargetType:uint32@99 priorTargetParam:uint32@103 attackInternal:uint32@107 skilllist:uint32[]@v2 releaseWeight:uint32[]@v3 HpLimit:uint32[]@v4 LowHpLimit:uint32[]@v5 oneTimeSkillList:uint32[]@v6 oneTimeLimit:uint32[]@v7 SpecialSkillList:uint32[]@v8 SpecialSkillLimit:uint32[]@v9 SpecialSkillWeight:uint32[]@v10 scenarioLevelID:uint32[]@v11 scenarioActionType:uint32[]@v12 scenarioParam:uint32[]@v13 comboSkills:uint32[]@v14 targetTypeVisible:uint32@111 intervalVisible:string@115 trigTimesVisible:uint32@119 trigTimeVisible:uint32@123 triggerTarget:uint32@127 triggerType:uint32@131 existTime:uint32@135 triggerTimes:uint32@139 destroyCondition:uint32@143 disappearColour:uint32[]@v15 disappearTime:uint32@147 specialSkills:uint32[]@v16 attributeFrom:uint32@151 radius:uint32@155 scaleFactor:uint32@159 intervalTime:uint32@163 summonMaxNum:uint32@167 DistReferncePoint:uint32@171 existDist:uint32@175 StopInFirstTriggered:bool@179 fightAttrID:uint32@180 deviation:int32[]@v17 BatiBuff:int32@184 BatiValue:int32@188 BaitiRecoverInterval:int32@192 strMscName:string@196 strPartClr:string@200 bossInfo:int32@204 strCMRPath:string@208 hideHud:bool@212 HPTrigger:uint32[]@v18 HPEvenType:uint32[]@v19 HPEvenParam1:int32[]@v20 skillTrigger:int32[]@v21 SkillEvenType:uint32[]@v22 SkillEvenParam1:int32[]@v23 SkillTriggerTimes:int32[]@v24 Score:uint32@213 Right:uint32@217 triggerRadius:uint32@221 PickedNum:uint32[]@v25 PickedTime:uint32[]@v26 MiniIcon:string@225 MiniIconAngle:uint32@229 skillNeedNotify:int32[]@v27 TargetType:int32@233 TargetParam:int32@237 SpecialBorn:int32@241 SpecialDeath:int32@245 SpecialDeathFly:int32@249 deathAudioEvent:string@253 SpecialStand:int32@257 BornEffect:int32@261 MonsterBornEffect:int32@265 DeathEffect:int32@269 IsHeadName:int32@273 BossIcon:string@277 BrokenScreen:uint32@281 IsAttackedRun:uint32@285 MonsterNote:uint32@289 IsFollowMaster:bool@293 AIBuffTargetList:uint32[]@v28 AIBuffIDList:uint32[]@v29 AIRunSkill:uint32@294 BossAnimation:uint32@298 AnimationName:string@302 ForcedMoving:int32[]@v30 SpecialType:uint32@306 BossMusic:string@310 PlaceTrigger:string@314 WaitTime:string@318 SpeakID:uint32@322 IsShakeMonster:uint32@326 MonsterGhost:uint32@330 Aimtype:uint32@334 IsInteract:uint32@338 DialogueID:uint32@342 IsSelectHP:int32@346 FindWayType:uint32@350 InteractiveParameters:uint32@354 BornBuff:uint32[]@v31 BornRate:uint32@358 TrapSpotting:uint32@362 TrapFollow:uint32@366 LockRound:uint32@370 TerritoryRound:uint32[]@v32 Falsebloodtype:uint32@374 IsSpecialView:uint32@378",
        ["MonsterSpecialType"] = "id:uint32@2 HitDist:uint32@6 DamageLock:uint32@10 ControlOrNot:uint32@14",
        ["PreLoadMonster"] = "levelID:uint32@2 MonsterList:{}@v0",
        ["PreLoadMonster.InternalType_MonsterList"] = "monsterID:uint32@2 count:uint32@6 isDelete:bool@10",
        ["ProfessionModule"] = "id:uint32@2 jian:string[]@v0 changqiang:string[]@v1 shuangqiang:string[]@v2 san:string[]@v3 gun:string[]@v4 liandao:string[]@v5 fashi:string[]@v6 defData:string[]@v7",
        ["ProfessionState"] = "id:uint32@2 desc:string@6 SexModeID:uint32@10 modeID:uint32@14 atkType:uint32@18 elemType:uint32@22 fightState:string@26 UIState:string@30 runSound:string@34 fastRunSound:string@38 CityWeaponPoint:uint32@42 BackPosOffset:int32[]@v0 FightWeaponPoint:uint32@46 WeaponScale:int32[]@v1 EndCmrAni:string@50 EffectGrp:{}@v2 WingScale:int32[]@v3 WingPosOffset:int32[]@v4 HeroBustAtlas:string@54 HeroBust:string@58 isLockTarget:uint32@62 lockAngle:uint32@66 lockInnerDist:uint32@70 lockOutDist:uint32@74 autoPlayInnerDist:uint32[]@v5 atkDamping:uint32@78 soluConSkillId:uint32@82 combatType:uint32@86 combatRes:uint32[]@v6 combatResUI:string@90 combatResUI2:string@94",
        ["ProfessionState.InternalType_EffectGrp"] = "effectGua:uint32@2 EndCmrEff:string@6",
        ["ProfessionType"] = "ProfessionID:uint32@2 ProfessionString:string@6",
        ["ProfessionZS"] = "ID:uint32@2 Type:uint32@6 Time:uint32@10 Atlas:string@14 Id:string@18 Name:string@22",
        ["RoleBaseAttr"] = "level:uint32@2 Weapon:uint32@6 strength:uint32@10 Endurance:uint32@14 Quality:uint32@18 Dexterity:uint32@22 Shenfa:uint32@26 Hp:uint32@30 HpSpeed:uint32@34 OutAttack:uint32@38 OutDefence:uint32@42 InterAttack:uint32@46 InterDefence:uint32@50 FireAttack:uint32@54 FireDefence:uint32@58 WaterAttack:uint32@62 WaterDefence:uint32@66 EarthAttack:uint32@70 EarthDefence:uint32@74 WoodAttack:uint32@78 WoodDefence:uint32@82 AllDefence:uint32@86 IgnoreAllDef:uint32@90 CritRate:uint32@94 AntiCritRate:uint32@98 CritHurt:uint32@102 AntiCritHurt:uint32@106 HitRate:uint32@110 Dodge:uint32@114 Block:uint32@118 AntiBlock:uint32@122 BlockHurtRate:uint32@126 DefBlockHurtRate:uint32@130 HolyAttack:uint32@134 HolyDefence:uint32@138 HurtToHp:uint32@142 DefAddHP:uint32@146 AttrEffectRate:uint32@150 DefAttrEffectRate:uint32@154 ErtigoRate:uint32@158 DefErtigoRate:uint32@162 FixedBodyRate:uint32@166 DefFixedBodyRate:uint32@170 SlowRate:uint32@174 DefSlowRate:uint32@178 SlientRate:uint32@182 DefSlientRate:uint32@186 AttrEffectTm:uint32@190 DefAttrEffectTm:uint32@194 ErtigoTm:uint32@198 DefErtigoTm:uint32@202 FixedBodyTm:uint32@206 DefFixedBodyTm:uint32@210 SlowTm:uint32@214 DefSlowTm:uint32@218 SilentTm:uint32@222 DefSilentTm:uint32@226 DefNegativeEffectRate:uint32@230 DefNegativeEffectTm:uint32@234 StrengthToOutAttack:uint32@238 StrengthToInterAttack:uint32@242 EnduranceToOutDefence:uint32@246 EnduranceToInterDefence:uint32@250 EnduranceToBlock:uint32@254 DexterityToHitRate:uint32@258 DexterityCirtRate:uint32@262 DexterityCirtRate2:uint32@266 DexterityCirtRate3:uint32@270 DexterityCirtRate4:uint32@274 DexterityCirtRate5:uint32@278 ShenfaToDodgeRate:uint32@282 ShenfaToAntiCritRateRate:uint32@286 ShenfaToAllDefRate:uint32@290 ShenfaToAntiBlock:uint32@294 QualityToHpRate:uint32@298 QualityToAntiCritRateRate:uint32@302 QualityToAntiCritRateRate2:uint32@306 QualityToAntiCritRateRate3:uint32@310 QualityToAntiCritRateRate4:uint32@314 QualityToAntiCritRateRate5:uint32@318 AllDefToFireDefRate:uint32@322 AllDefToWaterDefRate:uint32@326 AllDefToEarthDefRate:uint32@330 AllDefToWoodDefRate:uint32@334 AttrEffectRateToErtigoRate:uint32@338 AttrEffectRateToFixedBodyRate:uint32@342 AttrEffectRateToSlowRate:uint32@346 AttrEffectRateToSlientRate:uint32@350 DefRateToErtigoRate:uint32@354 DefRateToFixedBodyRate:uint32@358 DefRateToSlowRate:uint32@362 DefRateToSlientRate:uint32@366 AttrEffectTmToErtigoTmRate:uint32@370 AttrEffectTmToFixedBodyTmRate:uint32@374 AttrEffectTmToSlowTmRate:uint32@378 AttrEffectTmToSlientTmRate:uint32@382 DefAttrEffectTmToDefErtigoTmRate:uint32@386 DefAttrEffectTmToDefFixedBodyTmRate:uint32@390 DefAttrEffectTmToDefSlowTmRate:uint32@394 DefAttrEffectTmToDefSlientTmRate:uint32@398 Fighting:uint32@402",
        ["SecondAttrRate"] = "Level:int32@2 StrengthToAttack:int32@6 StrengthToSkillHit:int32@10 InterForceToAttack:int32@14 InterForceToSkillHit:int32@18 EnduranceToDefence:int32@22 EnduranceToHp:int32@26 SpiritToDefence:int32@30 SpiritToMp:int32@34 AgilityToCriHit:int32@38 AgilityToCriHitHp:int32@42 CriHitToRate:int32@46 SubDamage:int32@50 AttrAtk:int32@54 AttrDef:int32@58",
        ["attributeitem"] = "Item_ID:uint32@2 Sort_ID:uint32@6 Attr:{}@v0 Fighting:uint32@10 AttrRatio:uint32@14 AttrRatioValue:uint32@18 sysID:uint32@22 MaxNum:uint32@26",
        ["attributeitem.InternalType_Attr"] = "Type:uint32@2 Value:uint32@6",
        ["counter"] = "weapontype:uint32@2 id:uint32@6 desc:string@10 relation1:uint32@14 result1:int32@18 showResult1:int32@22 relation2:uint32@26 result2:int32@30 showResult2:int32@34",
    };

    /// <summary>
    /// Feeds the theories with names instead of types, so each case is reported under a readable
    /// view name. The data follows Views, so a view added there is picked up without further
    /// change.
    /// </summary>
    public static TheoryData<string> ViewNames()
    {
        var data = new TheoryData<string>();
        foreach (var v in Views) data.Add(v.Name);
        return data;
    }

    /// <summary>
    /// Turns a case name back into its type. Single throws when no view or more than one has the
    /// name, so simple type names must be unique within Views. The comparison is case-sensitive, as
    /// lower-case names like counter require.
    /// </summary>
    static Type View(string name) => Views.Single(v => v.Name == name);

    /// <summary>
    /// Fixed columns start at byte 2 and follow one another without padding: a uint32, int32 or
    /// string takes four bytes and a bool one. In MonsterProperty, IsCanBattle is a bool at 22, so
    /// restoreTime starts at 23. Lists take no room among the fixed columns and are numbered apart
    /// from v0: in AttributeUse, QuaID at 6 is followed by list v0 and then QuaLv at 10. Inserting
    /// a fixed column therefore moves every later offset, while inserting a list moves only the
    /// later list numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ColumnsAndPlacesAreTheDocumentedOnes(string name) => ViewChecks.DocumentedPlaces(View(name), Documented);

    /// <summary>
    /// The theories start from Views, so an entry in Documented whose type was never listed would
    /// pass unnoticed there. This test looks from the other side and takes both collections whole.
    /// </summary>
    [Fact]
    public void EveryDocumentedRecordHasItsView() => ViewChecks.EveryDocumentedRecordDeclared(Views, Documented);

    /// <summary>
    /// Documented is not passed here, so this check does not depend on the written layout. A wrong
    /// offset in the text fails only the documented-places test, whereas a view that misreads its
    /// compiled row is caught here as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void SentinelValuesRoundTripThroughTheCompiler(string name) => ViewChecks.SentinelRoundTrip(View(name));

    /// <summary>
    /// Gives the classification from ViewChecks a short name that can be passed to Where as a
    /// method group.
    /// </summary>
    static bool Held(Type v) => ViewChecks.Held(v);

    /// <summary>
    /// Takes one half of the split that ViewChecks.ByReload makes of Views. A view moves between
    /// the halves by its own classification, so there is no second list to maintain here.
    /// </summary>
    public static TheoryData<string> RemappedViewNames() => ViewChecks.ByReload(Views).Remapped;

    /// <summary>
    /// The other half of the same split. It must not become empty, since xUnit fails a theory whose
    /// data source yields no cases.
    /// </summary>
    public static TheoryData<string> HeldViewNames() => ViewChecks.ByReload(Views).Held;

    /// <summary>
    /// Pins the split by name. The reload theories draw their cases from the classification, so a
    /// view that changed sides would merely run under the other theory; this test is what makes
    /// such a change visible. The names are sorted ordinally, so the order of Views and the culture
    /// of the machine do not matter, and the expected names must be written in ordinal order too.
    /// </summary>
    [Fact]
    public void TheHeldViewsAreTheProfessionModuleAndTypeOnes()
        => Assert.Equal(new[] { "ProfessionModule", "ProfessionType" }, Views.Where(Held).Select(v => v.Name).Order(StringComparer.Ordinal));

    // every other view, the script-only ones included, follows its row to the new table after a zero-patch reload
    [Theory]
    [MemberData(nameof(RemappedViewNames))]
    public void ViewsFollowTheirRowAcrossAReload(string name) => ViewChecks.FollowsRowAcrossReload(View(name));

    /// <summary>
    /// Covers the two profession views named above. Code that keeps such a view over a reload has
    /// to fetch it again before reading, unlike code that keeps one of the remapped views.
    /// </summary>
    [Theory]
    [MemberData(nameof(HeldViewNames))]
    public void HeldViewsReadNothingAfterAReloadUntilLookedUpAgain(string name) => ViewChecks.HeldAcrossReloadReadsNothing(View(name));
}
