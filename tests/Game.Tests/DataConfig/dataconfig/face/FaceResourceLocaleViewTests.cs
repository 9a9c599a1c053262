/*
 * Pins down where each column of the face, role creation, package, loading, localisation and
 * switch tables is read from. Views lists the record types to test and Documented holds the
 * expected layout as text, keyed by simple type name, or by "Parent.Nested" for the element type
 * of a list. ViewNames turns the types into theory cases, each theory maps its name back to a type
 * through View, and ViewChecks does the checking. A new table therefore needs an entry in both
 * collections, under the same name with the same casing. The two static collections are only read
 * here, so the cases share no changing state through them.
 */
using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.face;

/// <summary>The face, role creation, resource, loading, localisation and client switch views against the places their tables keep.</summary>
public class FaceResourceLocaleViewTests
{
    /// <summary>
    /// Only top-level record types belong here. An element type such as InternalType_InitvalueList
    /// stays out because its simple name occurs under both prefacedefaultvalue and
    /// microexpdefaultvalue, which would break the lookup by name in View. Those element types are
    /// described in Documented under their parent's name instead. Where a type is qualified,
    /// global:: is needed: inside this namespace a plain "dataconfig." binds to
    /// Game.Tests.dataconfig and not to the namespace that holds the views. The order of the
    /// entries decides only the order in which the cases are produced.
    /// </summary>
    static readonly Type[] Views =
    {
        typeof(facetype),
        typeof(bone),
        typeof(facechange),
        typeof(faceinitvalue),
        typeof(facenet),
        typeof(optionsmenu),
        typeof(makeupoffset),
        typeof(hairmaterial),
        typeof(tabmenu),
        typeof(bodymatching),
        typeof(reflexmapping),
        typeof(preface),
        typeof(prefacedefaultvalue),
        typeof(microexp),
        typeof(microexpdefaultvalue),
        typeof(faceExpression),
        typeof(expression),
        typeof(LaceyFace),
        typeof(global::dataconfig.FaceCamera),
        typeof(CreateRole),
        typeof(global::dataconfig.CreateRoleCamera),
        typeof(DynamicBoneSetting),
        typeof(DynamicBoneColiderData),
        typeof(AnimationFenbao),
        typeof(EffectFenbao),
        typeof(MonsterFenBao),
        typeof(MusicFenBao),
        typeof(NPCFenBao),
        typeof(RestResourceFenBao),
        typeof(SceneRestFenbao),
        typeof(SoundFenBao),
        typeof(SoundMissionFenBao),
        typeof(VedioFenbao),
        typeof(ConfigFenBao),
        typeof(LevelConfigFenBao),
        typeof(LuaConfigFenBao),
        typeof(SkillConfigFenBao),
        typeof(NPCMissionFenBao),
        typeof(PlayerFenBao),
        typeof(SceneFenBao),
        typeof(UIFenBao),
        typeof(ResConfig),
        typeof(DiffPreLoad),
        typeof(DyLoading),
        typeof(PlayingDownloadSetting),
        typeof(ModuleSwitch),
        typeof(tips),
        typeof(LoadingPic),
        typeof(LoadingPicture),
        typeof(Language),
        typeof(LocalChinese),
        typeof(LocalizationConfig),
        typeof(FontMould),
        typeof(ClientDot),
        typeof(FunctionDiff),
        typeof(FunctionDiff_Kv),
        typeof(CsFunctionControl),
        typeof(ControlTable),
        typeof(Divider),
        typeof(Shortcutkey),
    };

    // Column, kind and place as the tables are documented: byte offsets of fixed columns, "v" + index of lists.
    static readonly Dictionary<string, string> Documented = new()
    {
        ["AnimationFenbao"] = "Name:string@2 Pakage:string@6",
        ["ClientDot"] = "stepPoint:uint32@2 isTransmission:uint32@6 pointDesc:string@10",
        ["ConfigFenBao"] = "Name:string@2",
        ["ControlTable"] = "TapsID:uint32@2 TabsName:string@6 TabsSortWeight:uint32@10",
        ["CreateRole"] = "Id:uint32@2 desc:string@6 IsNextStep:uint32@10 isOpen:uint32@14 isCreate:uint32@18 occId:uint32@22 genderId:uint32@26 modelId:uint32@30 timeOfShow:uint32@34 dynamicBoneId:uint32@38 lowModelPath:string@42 highModelPath:string@46 EventName:string@50 occSprite:string@54 occSpider:string@58 attSprite:string@62 difficulty:uint32@66 EnterAni:string@70 MenuID:uint32@74 noobEquip:{}@v0 Probability:uint32@78 CameraAni:string@82 ProfessionNameIcon:uint32@86 OutWardSuitID:int32[]@v1 BaseFaceShape:uint32[]@v2 SingleATK:uint32@90 Control:int32@94 AreaATK:uint32@98 Def:int32@102 Recover:uint32@106 CreateIcon:string@110 CreateOrder:uint32@114 Gender:string@118 CreateLight:string@122 JobDes:string@126 occSpriteAtlas:string@130 RoleIntroduce:int32[]@v3",
        ["CreateRole.InternalType_noobEquip"] = "equipID:uint32@2",
        ["CreateRoleCamera"] = "Id:uint32@2 Name:string@6 OffsetY:int32@10 pAngle:int32@14 yAngle:int32@18 minDistance:int32@22 distance:int32@26 maxDistance:int32@30 OffsetX:int32@34 Threshold:int32@38 Intensity:int32@42 FaceOffsetY:int32@46 FaceOffsetX:int32@50 FaceDistance:int32@54 MinPitchAngle:int32@58 MaxPitchAngle:int32@62 fov:int32@66 FollowBone:string@70 boneX:int32@74 boneY:int32@78 boneZ:int32@82",
        ["CsFunctionControl"] = "Id:uint32@2 Name:string@6 ConnectServerType:uint32@10 Type:uint32@14 DaysType:uint32@18 DaysTypeData:uint32@22 CloseControl:uint32@26 CloseControlData:uint32@30",
        ["DiffPreLoad"] = "maxLvl:uint32@2 minLvl:uint32@6 SceneInfo:{}@v0",
        ["DiffPreLoad.InternalType_SceneInfo"] = "SceneID:uint32@2 assetPathList:string[]@v0",
        ["Divider"] = "CareerID:uint32@2 LearningOrder:uint32@6 PlanA:uint32[]@v0 PlanB:uint32[]@v1 PlanC:uint32[]@v2",
        ["DyLoading"] = "LevelId:uint32@2 ListId:uint32[]@v0 Priority:uint32@6",
        ["DynamicBoneColiderData"] = "ColliderID:uint32@2 BipName:string@6 Center:int32[]@v0 Radius:uint32@10 Height:uint32@14 Direction:uint32@18 Bound:uint32@22",
        ["DynamicBoneSetting"] = "dynamicBoneId:uint32@2 Root:string[]@v0 UpDateRate:uint32@6 Damping:uint32@10 DampingDistrib:int32[]@v1 Elasticity:uint32@14 ElasticityDistrib:int32[]@v2 Siffness:uint32@18 SiffnessDistrib:int32[]@v3 Inert:uint32@22 InertDistrib:int32[]@v4 Radius:uint32@26 RadiusDistrib:int32[]@v5 EndLength:uint32@30 EndOffset:int32[]@v6 Gravity:int32[]@v7 Force:int32[]@v8 ColliderID:uint32@34 ExdusionsSize:uint32@38 FreezeAxis:uint32@42 DistantDisable:uint32@46 ReferenceObject:string@50 DistanceToObject:uint32@54",
        ["EffectFenbao"] = "Name:string@2 Pakage:string@6",
        ["FaceCamera"] = "ModelID:uint32@2 weapType:uint32@6 Scence:uint32@10 Forward:int32[]@v0 HorizontalMax:uint32@14 VerticalMax:uint32@18 VerticalMin:uint32@22 EyeSpeed:uint32@26 HeadSpeed:uint32@30 HeadAccSpeed:uint32@34 HeadVerticalOffset:int32@38 BodyOffset:int32@42 StartDistance:uint32@46",
        ["FontMould"] = "id:string@2 FontType:string@6 Size:int32@10 MainColor:string@14 GradientTop:string@18 GradientBottom:string@22 OutlineSize:int32@26 OutlineColor:string@30 OutlineAlpha:string@34 ShadowSize:int32@38 ShadowColor:string@42 HorizontalSpace:int32@46 verticalSpace:int32@50 FontStyleValue:int32@54",
        ["FunctionDiff"] = "FunctionID:uint32@2 OpenType:uint32@6",
        ["FunctionDiff_Kv"] = "channelID:string@2 self:uint32@6 locationForTitle:int32[]@v0 isPlayCG:uint32@10 isUserContractAdapted:uint32@14 isMixedPay:uint32@18 isOverAge:uint32@22 Kvchannel:uint32@26",
        ["LaceyFace"] = "ID:uint32@2 LaceyIcon:string@6 LaceyName:string@10",
        ["Language"] = "ID:uint32@2 language:string@6 main:uint32@10 desc:string@14",
        ["LevelConfigFenBao"] = "Name:string@2",
        ["LoadingPic"] = "id:uint32@2 PicName:string@6",
        ["LoadingPicture"] = "id:uint32@2 PicName:string@6 LoadingRule:uint32@10 MinDate:uint32@14 MaxDate:uint32@18 Probability:uint32@22 IsGlobal:uint32@26",
        ["LocalChinese"] = "ID:int32@2 LanguageStr:string@6",
        ["LocalizationConfig"] = "ID:int32@2 LanguageName:string@6 SheetName:string@10",
        ["LuaConfigFenBao"] = "Name:string@2",
        ["ModuleSwitch"] = "id:uint32@2 state:uint32@6 DirPath:string@10 FilePath:string@14 IgnorePath:string@18",
        ["MonsterFenBao"] = "Name:string@2 Pakage:string@6",
        ["MusicFenBao"] = "Name:string@2 Pakage:string@6",
        ["NPCFenBao"] = "Name:string@2 Pakage:string@6",
        ["NPCMissionFenBao"] = "Name:int32@2 Pakage:int32@6",
        ["PlayerFenBao"] = "Player:string@2 Pakage:uint32@6",
        ["PlayingDownloadSetting"] = "PlatformID:uint32@2 ChannelID:string@6 NetworkSignal:uint32@10 EarlyDownloadID:uint32[]@v0 SilenceDownloadPakage:uint32@14 ButtonPakage:uint32@18",
        ["ResConfig"] = "ResID:uint32@2 szResName:string@6 szResFile:string@10 Scale:int32@14 ImportantNPC:int32@18 UILihui:string@22 addmode:int32@26",
        ["RestResourceFenBao"] = "Name:string@2 Pakage:string@6",
        ["SceneFenBao"] = "Id:uint32@2 Pakage:uint32@6",
        ["SceneRestFenbao"] = "Name:string@2 Pakage:string@6",
        ["Shortcutkey"] = "ID:uint32@2 Category:uint32@6 Desc:string@10 Key:string@14",
        ["SkillConfigFenBao"] = "Name:string@2",
        ["SoundFenBao"] = "Name:string@2 Pakage:string@6",
        ["SoundMissionFenBao"] = "Name:string@2 Pakage:string@6",
        ["UIFenBao"] = "Name:string@2 Name2:string@6 Pakage:uint32@10",
        ["VedioFenbao"] = "Name:string@2 Pakage:string@6",
        ["bodymatching"] = "menuID:uint32@2 hairKind:uint32[]@v0 hairIcon:string[]@v1 atlas:string@6 faceID:uint32[]@v2 clothID:uint32[]@v3 prefaceID:uint32[]@v4 makeupID:uint32[]@v5",
        ["bone"] = "BoneID:uint32@2 ModelId:uint32@6 BoneName:string@10 PosMax:int32[]@v0 PosMin:int32[]@v1 RotaMax:int32[]@v2 RotaMin:int32[]@v3 ScaleMax:int32[]@v4 ScaleMin:int32[]@v5",
        ["expression"] = "ID:uint32@2 PictureName:string@6 Expressionname:string@10 canSelect:uint32@14 isDynamic:uint32@18 FrameNum:uint32@22",
        ["faceExpression"] = "ModelID:uint32@2 offestLEye:int32@6 offestREye:int32@10 offestDownLEye:int32@14 offestDownREye:int32@18 downFrames1:uint32@22 downFrames1Precent:uint32@26 downFrames2:uint32@30 upFrames:uint32@34 upFramesStop:uint32@38 spaceTime:uint32@42 EyeSpaceTime:uint32@46 EyeRotaTime:uint32@50 EyeStopTime:uint32[]@v0 EyeRota:uint32[]@v1 mouthPosRange:int32[]@v2 mouthRotaRange:int32[]@v3 mouthDownRange:int32[]@v4 mouthUpRange:int32[]@v5 mouthMoveTime:uint32@54 mouthMoveStopTime:uint32@58 mouthKeepTime:uint32@62",
        ["facechange"] = "ID:uint32@2 Type:uint32@6 Name:string@10 FacePart:uint32@14 OppositeNumber:uint32@18 Bones:{}@v0",
        ["facechange.InternalType_Bones"] = "ID:uint32@2 Property:uint32@6 Parms:uint32[]@v0",
        ["faceinitvalue"] = "ID:uint32@2 ModelID:uint32@6 InitValue:string@10",
        ["facenet"] = "ID:uint32@2 Type:uint32@6 titleName:string@10 NetName:string@14 Offset:uint32[]@v0",
        ["facetype"] = "Type:uint32@2 path:string@6 baseTexString:string@10 faceNetMatPath:string@14",
        ["hairmaterial"] = "optionsID:uint32@2 path:string@6 iconName:string@10",
        ["makeupoffset"] = "ID:uint32@2 Xoffset:int32@6 Yoffset:int32@10",
        ["microexp"] = "ID:uint32@2 FaceType:uint32@6 Name:string@10",
        ["microexpdefaultvalue"] = "ID:uint32@2 InitvalueList:{}@v0",
        ["microexpdefaultvalue.InternalType_InitvalueList"] = "PrefaceID:uint32@2 InitValue:string@6",
        ["optionsmenu"] = "optionsID:uint32@2 YiChuID:uint32@6 makeupOption:uint32@10 chbeizhu:string@14 titleName:string@18 spriteName:string@22 atlas:string@26 operationType:uint32@30 TetureType:uint32@34 twin:uint32@38 templatePath:string@42 ColorMaterial:uint32[]@v0 meshPath:string@46 offsetId:uint32@50 texturesPath:string@54 textureswidth:uint32@58 texturesheight:uint32@62 colorPath:string@66 forbid:uint32@70 TcolorValue:uint32@74 TsaturationValue:uint32@78 TalphaValue:uint32@82 changeBoneID:uint32[]@v1 changeBoneIDlabel:string[]@v2 TRSchange:uint32[]@v3 TRSlabel:string[]@v4 newPrefabPath:string@86",
        ["preface"] = "ID:uint32@2 FaceType:uint32@6 Name:string@10 makeupID:uint32[]@v0 hairID:uint32@14",
        ["prefacedefaultvalue"] = "ID:uint32@2 InitvalueList:{}@v0",
        ["prefacedefaultvalue.InternalType_InitvalueList"] = "PrefaceID:uint32@2 InitValue:string@6",
        ["reflexmapping"] = "optionsID_starter:int32@2 optionsID_bench:int32@6 IFbody:int32@10",
        ["tabmenu"] = "ID:uint32@2 menuID:uint32@6 chbeizhu:string@10 meanName:string@14 childMenu:{}@v0",
        ["tabmenu.InternalType_childMenu"] = "childName:string@2 CameraID:uint32@6 spriteName:string@10 optionsID:uint32[]@v0",
        ["tips"] = "ID:int32@2 tip:string@6 openday:int32@10",
    };

    /// <summary>
    /// Feeds the three theories, so one more type in Views adds one case to each of them without
    /// any other change. The method has to be static for MemberData to call it without an instance
    /// of the test class, and it is named through nameof, so a rename is caught when compiling.
    /// </summary>
    public static TheoryData<string> ViewNames()
    {
        var data = new TheoryData<string>();
        // Name is the bare type name without its namespace, for example "FaceCamera" for
        // global::dataconfig.FaceCamera. That is also the form of the top-level keys in
        // Documented, so the same string identifies the test case, the view and its expected
        // layout.
        foreach (var v in Views) data.Add(v.Name);
        return data;
    }

    /// <summary>
    /// Turns a case name back into its type by an exact, case-sensitive match. Single rather than
    /// First makes a mistake in Views loud: a type listed twice, or two types from different
    /// namespaces with one simple name, throws for that name instead of quietly testing the first
    /// of them twice. An unknown name throws as well, so a null type never reaches ViewChecks.
    /// </summary>
    static Type View(string name) => Views.Single(v => v.Name == name);

    /// <summary>
    /// The whole dictionary is passed and not just the entry of this view, because a column of kind
    /// {} has its element layout under a separate key, as CreateRole has for noobEquip. In the
    /// expected strings the fixed columns start at byte 2 and take 4 bytes each, strings included,
    /// while lists are numbered on their own and use up no fixed place. In DyLoading, LevelId is at
    /// 2, ListId is v0 and Priority follows at 6. An element type starts again at 2 and v0.
    /// Inserting a fixed column therefore moves every later fixed offset of that record, but no
    /// list index.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ColumnsAndPlacesAreTheDocumentedOnes(string name) => ViewChecks.DocumentedPlaces(View(name), Documented);

    /// <summary>
    /// Covers the direction that the theory above cannot see. That theory starts from Views, so a
    /// record that is present in Documented but was left out of Views would never become a case and
    /// its layout would go unchecked. Here both collections are handed over whole, in a single
    /// fact, so the result does not depend on which cases were generated.
    /// </summary>
    [Fact]
    public void EveryDocumentedRecordHasItsView() => ViewChecks.EveryDocumentedRecordDeclared(Views, Documented);

    /// <summary>
    /// Only the type is passed, not Documented, so this check cannot lean on the expected strings
    /// above. A wrong offset copied into both a view and its documented entry would satisfy the
    /// layout comparison, which is why values are also sent through the table compiler and read
    /// back.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void SentinelValuesRoundTripThroughTheCompiler(string name) => ViewChecks.SentinelRoundTrip(View(name));

    // Every view, the script-only ones included, follows its row to the new table after a zero-patch reload.
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ViewsFollowTheirRowAcrossAReload(string name) => ViewChecks.FollowsRowAcrossReload(View(name));
}
