/*
 * Compares the typed view of each configuration table with a written description of where its
 * columns lie, then checks that values survive being written and read and that a view follows its
 * row when the table is reloaded. Views lists the types and Documented the expected layouts, and
 * ViewNames turns the types into test cases. The theories turn a name back into its type through
 * View and leave the comparison to ViewChecks. A new table therefore needs an entry in both Views
 * and Documented, but no new test method.
 */
using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.presentation;

/// <summary>The device, quality, camera, effect, animator controller and action views against the places their tables keep.</summary>
public class PresentationTableViewTests
{
    /// <summary>
    /// Holds top-level table types only. Records nested in a table, such as the one behind
    /// ModelEffect.EffectIDArray, are described in Documented under "Outer.InternalType_Name" and
    /// are not listed here. The global:: prefix on cameraConfig is needed because this namespace
    /// has a dataconfig part of its own: a plain dataconfig.cameraConfig would be searched for in
    /// Game.Tests.dataconfig. The using directive for dataconfig stands above the namespace line,
    /// so it does not meet that clash. Some names differ little, such as CpuModel and CPUGrade, and
    /// their letter case has to be kept.
    /// </summary>
    static readonly Type[] Views =
    {
        typeof(DeviceGrade),
        typeof(CpuModel),
        typeof(CPUGrade),
        typeof(CPUCoreGrade),
        typeof(MemoryGrade),
        typeof(OSGrade),
        typeof(AndroidGrade),
        typeof(WeightValue),
        typeof(QualitySetting),
        typeof(DefaultQuality),
        typeof(LodSettings),
        typeof(MaxFps),
        typeof(Resolution),
        typeof(PCResolution),
        typeof(global::dataconfig.cameraConfig),
        typeof(cameraConfigVietnam),
        typeof(featurePersonCamera),
        typeof(colliderEnable_lockView),
        typeof(EffectConfig),
        typeof(ModelEffect),
        typeof(GhostEffectConfig),
        typeof(WaterWaveEffectCfg),
        typeof(IsShowEffect),
        typeof(ModifyColorEffectConfig),
        typeof(specificEffect),
        typeof(AnimatorControllerConfig),
        typeof(RelaxAction),
        typeof(SingleAction),
        typeof(DoubleAction),
        typeof(RolePlay),
        typeof(BodyModuleAction),
        typeof(BodyModuleOffset),
        typeof(UpperLower),
    };

    // Column, kind and place as the tables are documented: byte offsets of fixed columns, "v" + index of lists.
    static readonly Dictionary<string, string> Documented = new()
    {
        ["AndroidGrade"] = "ID:uint32@2 Min:uint32@6 Max:uint32@10 Value:uint32@14",
        ["AnimatorControllerConfig"] = "AnimatorName:string@2 StateName:string@6 MotionPath:string@10 AlwaysMotion:uint32@14",
        ["BodyModuleAction"] = "ModuleID:uint32@2 MasterAction:string@6 ModuleAction:string@10",
        ["BodyModuleOffset"] = "ModuleID:uint32@2 ResID:uint32@6 PointID:uint32@10 OffsetLocation:int32[]@v0 DirectionRotation:int32[]@v1",
        ["CPUCoreGrade"] = "ID:uint32@2 Min:uint32@6 Max:uint32@10 Value:uint32@14",
        ["CPUGrade"] = "ID:uint32@2 Min:uint32@6 Max:uint32@10 Value:uint32@14",
        ["CpuModel"] = "Brand:string@2 Model:string@6 Value:uint32@10",
        ["DefaultQuality"] = "Level:uint32@2 quality:uint32@6 quality_min:uint32@10 quality_max:uint32@14",
        ["DeviceGrade"] = "DeviceName:string@2 Level:uint32@6 quality:uint32@10 lowestQuaToUseHighRes:uint32@14 highRes:uint32@18",
        ["DoubleAction"] = "ID:uint32@2 CanMove:bool@6 ActionName:string@7 Invite:string@11 Talk:uint32@15 ActionData:{}@v0",
        ["DoubleAction.InternalType_ActionData"] = "ModelID:uint32[]@v0 Animator:string[]@v1 RunMotion:string[]@v2 StandMotion:string[]@v3",
        ["EffectConfig"] = "id:uint32@2 note:string@6 effectName:string@10 lowEffectName:string@14 lowContortEffectName:string@18 lastTime:uint32@22 delayTime:uint32@26 visibleTarget:uint32@30 hangPoint:uint32@34 hangPointOffset:int32[]@v0 hangPoint2:uint32@38 hangPointOffset2:int32[]@v1 isFollow:bool@42 behitEffectDirection:uint32@43 XaxisRotation:int32[]@v2 YaxisRotation:int32[]@v3 conSexType:int32@47 conCampType:int32@51 effectIdSet:uint32[]@v4 uiEffType:uint32@55 uiEffLevel:uint32@59 visible:uint32@63 HighEffectName:string@67 uiEFadaption:uint32@71 OnlyFollowPosition:uint32@75 UIEfRePlay:uint32@79",
        ["GhostEffectConfig"] = "id:uint32@2 note:string@6 Emissive:uint32[]@v0 RimColor:uint32[]@v1 RimePower:uint32@10 AllPower:uint32@14 GhostMaxNum:uint32@18 FadeOutSpeed:uint32@22 AlphaWeight:uint32@26 CreateByDist:uint32@30 CreateTimeSpeed:uint32@34 CreateDist:uint32@38 Tex:string@42 uvScaleDir:uint32[]@v2 Amplify:uint32@46",
        ["IsShowEffect"] = "effectName:string@2 note:string@6 IsShowEffType:uint32@10",
        ["LodSettings"] = "ID:uint32@2 Other:uint32@6 MyModel:uint32@10 SpecialCamera:uint32@14",
        ["MaxFps"] = "Brand:string@2 AndroidMaxFps:uint32@6",
        ["MemoryGrade"] = "ID:uint32@2 Min:uint32@6 Max:uint32@10 Value:uint32@14",
        ["ModelEffect"] = "id:uint32@2 effectType:uint32@6 targetType:uint32[]@v0 effectPart:uint32@10 isBati:uint32[]@v1 visibleTarget:uint32@14 priorityLevel:uint32@18 uncoveredTime:uint32@22 delayedStartTime:uint32@26 effectTime:uint32@30 qualityID:uint32[]@v2 shakeTpye:uint32@34 shakeRange:uint32[]@v3 shake:uint32@38 normalz:uint32@42 rimPower:uint32@46 rimStep:int32@50 rimFeather:int32@54 rimStepOut:int32@58 rimFeatherOut:int32@62 EffectIDArray:{}@v4",
        ["ModelEffect.InternalType_EffectIDArray"] = "rimRef:uint32@2 rimColor:uint32[]@v0 time:uint32@6",
        ["ModifyColorEffectConfig"] = "info:string@2",
        ["OSGrade"] = "ID:uint32@2 Min:uint32@6 Max:uint32@10 Value:uint32@14",
        ["PCResolution"] = "ID:uint32@2 Horizontal:uint32@6 Vertical:uint32@10 Fullscreen:uint32@14 Desc:string@18",
        ["QualitySetting"] = "quality:uint32@2 DeviceGradeLevel:uint32[]@v0 shadow:uint32@6 WarpetShadow:uint32@10 npcShadow:uint32@14 LittleMonster:uint32@18 EliteMonster:uint32@22 BossMonster:uint32@26 PetShadow:uint32@30 MountShadow:uint32@34 OtherShadow:uint32@38 OtherWarpetShadow:uint32@42 OtherMountShadow:uint32@46 OtherPetShadow:uint32@50 shadowDis:uint32[]@v1 audio_num:uint32@54 effect_num:uint32@58 selfBehitEffect_num:uint32@62 behitEffect_num:uint32@66 selfEffect:uint32@70 theOthersEffect:uint32@74 selfEffectInMultiplayer:uint32@78 theOthersEffectInMultiplayer:uint32@82 selfOutWardEffect:uint32@86 theOthersOutWardEffect:uint32@90 effect_level:uint32@94 skille_ffect_level:uint32@98 sceneEffect_hide:uint32@102 resetDataVisible:uint32@106 sceneObj_hide:uint32@110 disturEffectsLevel:uint32@114 cameraCuttingDistance:uint32@118 water:uint32@122 showModelNum:uint32@126 showModelMax:uint32@130 isHighlightNew:uint32@134 isHighlightQinHuang:uint32@138 isHighlightUnderPalace:uint32@142 antiAliasing:uint32@146 dialogueQuaNPC:uint32@150 attackBossEffect:uint32@154 resolution:uint32@158 UIresolution:uint32@162 unityQuality:uint32@166 riderHighEffect:uint32@170 RadialBlur:uint32@174 Dissolve:uint32@178 IsDynamicBone:uint32[]@v2 bloom:uint32@182 Dist:uint32@186 farDist:uint32@190 mostFarDist:uint32@194 shaderLod:uint32@198 ModelLod:uint32@202 otherModelLod:uint32@206 mainHallLod:uint32@210 otherHallLod:uint32@214 DepthOfField:uint32@218 AsyncCount:uint32@222 footEffectCount:uint32@226 noAA:string[]@v3 DynamicLoading:uint32@230 DynamicLoadingIos:uint32@234 WaterWave:uint32@238 HighWingMaxNum:int32@242 HighMountMaxNum:int32@246 HighWardMaxNum:int32@250 DownloadSleepTime:uint32@254 RenderEnv:uint32@258 GhostEffect:uint32@262 GrassCullDis:uint32@266 SunShafts:uint32@270 CreateIsLow:uint32@274 HighHaloMaxNum:uint32@278 HighBrenikTailMaxNum:uint32@282 HighBrenikSoulMaxNum:uint32@286 HighPokemonMaxNum:uint32@290",
        ["RelaxAction"] = "ID:uint32@2 Profession:uint32@6 Sex:uint32@10 Parameter:{}@v0 SkillParameter:{}@v1",
        ["RelaxAction.InternalType_Parameter"] = "ActionName:string@2 Remark:string@6",
        ["RelaxAction.InternalType_SkillParameter"] = "SkillID:uint32@2 SkillRemark:uint32@6",
        ["Resolution"] = "DeviceName:string@2 ResolutionArray:{}@v0",
        ["Resolution.InternalType_ResolutionArray"] = "UIResolution:uint32@2 SceneResolution:uint32@6",
        ["RolePlay"] = "ID:uint32@2 Type:uint32@6 Param:uint32@10",
        ["SingleAction"] = "ID:uint32@2 ActionName:string@6 Sex:uint32@10 Skill:uint32@14 Talk:uint32@18 Icon:string@22",
        ["UpperLower"] = "ProfessionID:uint32@2 Open:uint32@6 Layer:uint32@10 MoveSpeedCoe:uint32@14 Weight:uint32@18 WeightOpenSpeed:uint32@22 WeightCloseSpeed:uint32@26 XAxisName:string@30 YAxisName:string@34 AxisChangeTime:uint32@38",
        ["WaterWaveEffectCfg"] = "effectID:uint32@2 wavePlayPosType:int32@6 screenOffset:int32[]@v0 timeFactor:int32@10 totalFactor:int32@14 waveWidth:int32@18 waveSpeed:int32@22 distanceFactor:int32@26 maxWaveRadius:int32@30",
        ["WeightValue"] = "ID:uint32@2 Weight:uint32@6",
        ["cameraConfig"] = "id:uint32@2 zoomSpeed:uint32@6 fov:uint32@10 fixationPointDeviation:int32@14 battleToDistance:uint32@18 fightRePitchAngle:int32@22 isSmoothChange:uint32@26 pitchAngleSD:int32@30 yawAngleSD:int32@34 distanceSD:uint32@38 pitchAngleTD:int32@42 yawAngleTD:int32@46 distanceTD:uint32@50 autoFightDelay:uint32@54 isAutoMoveReYawAngle:uint32@58 autoMoveToDistance:uint32@62 autoMoveRePitchAngle:int32@66 autoFastMoveToDistance:uint32@70 autoFastMoveRePitchAngle:int32@74 autoMoveDelay:uint32@78 autoMoveDurationTime:uint32@82 autoMoveSpeed:uint32@86 autoMoveSpeed3D:uint32@90 autoMoveAngle:int32@94 autoMoveHeartbeat:uint32@98 isTargetFocus:uint32@102 targetFocusType:uint32@106 horizontalFocusAngle:uint32@110 minPitchAngle:int32@114 maxPitchAngle:int32@118 focusSpeed:uint32@122 autoLockDistance:uint32@126 minDistance:uint32@130 countDown:uint32@134 maxDistance:uint32@138 isUseFeature:uint32@142 autoFocusAngle:uint32@146 autoFocusHorizontalAngle:uint32@150 AutoFocusSpeed:uint32@154 noAutoFocusDistance:uint32@158 noAutoFocusCameraParam:uint32[]@v0 isNeedTs:uint32@162 pitchAnglePre1:int32@166 yawAnglePre1:int32@170 distancePre1:uint32@174 pitchAnglePre2:int32@178 yawAnglePre2:int32@182 distancePre2:uint32@186 pitchAnglePre3:int32@190 yawAnglePre3:int32@194 distancePre3:uint32@198 pitchAnglePreSp:int32@202 yawAnglePreSp:int32@206 distancePreSp:uint32@210",
        ["cameraConfigVietnam"] = "id:uint32@2 zoomSpeed:uint32@6 fov:uint32@10 fixationPointDeviation:int32@14 battleToDistance:uint32@18 fightRePitchAngle:int32@22 isSmoothChange:uint32@26 pitchAngleSD:int32@30 yawAngleSD:int32@34 distanceSD:uint32@38 pitchAngleTD:int32@42 yawAngleTD:int32@46 distanceTD:uint32@50 autoFightDelay:uint32@54 isAutoMoveReYawAngle:uint32@58 autoMoveToDistance:uint32@62 autoMoveRePitchAngle:int32@66 autoMoveDelay:uint32@70 autoMoveDurationTime:uint32@74 autoMoveSpeed:uint32@78 autoMoveSpeed3D:uint32@82 autoMoveAngle:int32@86 autoMoveHeartbeat:uint32@90 isTargetFocus:uint32@94 targetFocusType:uint32@98 horizontalFocusAngle:uint32@102 minPitchAngle:int32@106 maxPitchAngle:int32@110 focusSpeed:uint32@114 autoLockDistance:uint32@118 minDistance:uint32@122 countDown:uint32@126 maxDistance:uint32@130 isUseFeature:uint32@134 autoFocusAngle:uint32@138 autoFocusHorizontalAngle:uint32@142 AutoFocusSpeed:uint32@146 noAutoFocusDistance:uint32@150 noAutoFocusCameraParam:uint32[]@v0 isNeedTs:uint32@154 fixationPointDeviationLock:int32@158 fovLock:uint32@162 pitchAngleLock:int32@166 yawAngleLock:int32@170 distanceLock:uint32@174",
        ["colliderEnable_lockView"] = "id:uint32@2 templateName:string@6",
        ["featurePersonCamera"] = "id:uint32@2 modelID:uint32@6 weaponType:uint32@10 offsetValue:uint32@14 minDistance:uint32@18 distance:uint32@22 maxDistance:uint32@26 moveSpeed:uint32@30 zoomSpeed:uint32@34 fov:uint32@38 noMovingXMaxSpeed:uint32@42 smoothTime:uint32@46",
        ["specificEffect"] = "effectID:uint32@2 edgeWidth:int32@6 edgeSpeed:int32@10 lastTime:int32@14 noiseTexture:string@18 edgeTexture:string@22",
    };

    /// <summary>
    /// xUnit reads MemberData from a public static member, so this stays public although only the
    /// theories here use it. The cases are rebuilt from Views on each call, so a type added there
    /// runs through the theories that use this method without further edits. Passing a name and not
    /// a Type also keeps the label of a failing case short, for example name: "MaxFps".
    /// </summary>
    public static TheoryData<string> ViewNames()
    {
        var data = new TheoryData<string>();
        // Name is the simple type name without its namespace, the same form as the top-level keys
        // in Documented. DoubleAction gives "DoubleAction", while its nested record is reached
        // only through the key "DoubleAction.InternalType_ActionData".
        foreach (var v in Views) data.Add(v.Name);
        return data;
    }

    /// <summary>
    /// Turns a case name back into its type. Single throws when no type or more than one matches,
    /// so the simple names in Views must be unique even across namespaces; a second type called
    /// Resolution would fail its cases here, before any layout is compared. The comparison is
    /// exact, including letter case.
    /// </summary>
    static Type View(string name) => Views.Single(v => v.Name == name);

    /// <summary>
    /// Places follow from column order. Fixed columns start at byte 2 and take four bytes, or one
    /// for a bool: in DoubleAction, CanMove is at 6 and ActionName at 7. Lists use no fixed bytes
    /// and are numbered apart, so in EffectConfig hangPoint is at 34, hangPointOffset is v0 and
    /// hangPoint2 is at 38. Nested records count again from 2 and v0. A missing column shifts all
    /// later fixed ones: cameraConfigVietnam lacks the two autoFastMove columns, so its
    /// autoMoveDelay is at 70, against 78 in cameraConfig.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ColumnsAndPlacesAreTheDocumentedOnes(string name) => ViewChecks.DocumentedPlaces(View(name), Documented);

    /// <summary>
    /// Looks from the other side, from the description to the types. The theories visit only what
    /// Views contains, so a table described in Documented but left out of Views would go unnoticed
    /// by them. The whole list is passed at once because a missing type has no case of its own to
    /// fail.
    /// </summary>
    [Fact]
    public void EveryDocumentedRecordHasItsView() => ViewChecks.EveryDocumentedRecordDeclared(Views, Documented);

    /// <summary>
    /// Takes the view type alone, without Documented, so the outcome does not rest on the written
    /// layout. It complements the layout test: that one compares declared places with text, while
    /// this one sends values through a row and reads them back. When a column is changed, both
    /// should be run, since either can fail without the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void SentinelValuesRoundTripThroughTheCompiler(string name) => ViewChecks.SentinelRoundTrip(View(name));

    // Every view, the script-only ones included, follows its row to the new table after a zero-patch reload.
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ViewsFollowTheirRowAcrossAReload(string name) => ViewChecks.FollowsRowAcrossReload(View(name));
}
