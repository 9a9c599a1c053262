/*
 * Pins the column places and reading behaviour of a fixed set of config table views. Views decides
 * which types are tested and Documented the places expected of them;
 * EveryDocumentedRecordHasItsView keeps the two in step, so a new table needs an entry in both.
 * Each theory receives a view's name, turns it back into a type through View and leaves the actual
 * check to ViewChecks. The reload theories draw on two separate name lists from
 * ViewChecks.ByReload, because held and remapped views are expected to behave differently after a
 * reload. Borrowed covers element records whose owner tables are not in Views.
 */
using System.Reflection;
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.items;

/// <summary>
/// The item views that only the scripts read (beast equipment, keepsakes, goods, shops and VIP, suits and evolution,
/// artifacts, wings, privileges, markets, dragons and luck, runes, star-rising) against the places their tables keep,
/// their companions, a sentinel round trip through the compiler, the scripts' reads by name and a reload.
/// </summary>
public class ScriptItemTableViewTests
{
    /// <summary>
    /// The root of nearly all tests here: a type missing from this array gets no theory case,
    /// however complete its documentation is. Only top-level views belong in it, since their nested
    /// InternalType_ records are reached through ViewKit.WithNested. Each type may appear once,
    /// because View looks names up with Single and the record check compares against unique
    /// dictionary keys. Order has no effect on the lookups or on the set comparisons, which sort
    /// first; the groups simply follow the headings used in Documented. Adding a view means adding
    /// its row there, plus one row for each nested record it declares.
    /// </summary>
    static readonly Type[] Views =
    {
        // divine beast equipment, career and gift tables
        typeof(ShenshouEquipAttr),
        typeof(ShenshouEquipBase),
        typeof(ShenshouEquipCareerRate),
        typeof(ShenshouEquipCareerRecast),
        typeof(ShenshouEquipCareerType),
        typeof(ShenshouEquipGrade),
        typeof(ShenshouEquipStrengthProgress),
        typeof(ShenshouEquipType),
        typeof(ShenshouGift),
        typeof(ShenshouQmd),
        // keepsake tables
        typeof(CpXinwu),
        typeof(CpXinwuLevel),
        typeof(CpXinwuEffect),
        // goods, auction order, lottery, jackpot, slot expansion and title box tables
        typeof(GoodConfig),
        typeof(GoodAuctionOrder),
        typeof(GoodsResolve),
        typeof(LotteryTicket),
        typeof(Jackpot),
        typeof(ExpandConfig),
        typeof(Titlebox),
        // shop, suit point shop and vip tables
        typeof(GoldShopConfig),
        typeof(GoldShopConfig_ios),
        typeof(GoldShopGoodsConfig),
        typeof(GoldShopGoodsConfig_ios),
        typeof(SuitPointShop),
        typeof(VIP),
        typeof(VIPAward),
        typeof(VipTemplate),
        // suit and evolution tables
        typeof(SuitAttrGroup),
        typeof(SuitBag),
        typeof(SuitCondition),
        typeof(SuitEvo),
        typeof(SuitStrengthen),
        typeof(MultipleSuitsAttr),
        typeof(NewSuitAttr),
        typeof(NewSuitEquip),
        typeof(EquipSuitTips),
        typeof(Evo1Config),
        typeof(Evo2Config),
        typeof(EvoBriAttrConfig),
        typeof(EvoMaster),
        typeof(EvoSPAttrConfig),
        typeof(EvoSuitConfig),
        // artifact and paid equipment tables
        typeof(ArtiGemLock),
        typeof(ArtiGemRec),
        typeof(ArtifactActivate),
        typeof(ArtifactBase),
        typeof(ArtifactGem),
        typeof(ArtifactGrade),
        typeof(Paidequipmentdrop),
        typeof(Paidequipmentlevel),
        typeof(Paidequipmentrank),
        // wing tables
        typeof(wingbase),
        typeof(winglevelup),
        typeof(wingres),
        typeof(wingskill),
        typeof(wingstar),
        // the vip level rights table
        typeof(vipLevelRight),
        // privilege tables
        typeof(Privilegebase),
        typeof(PrivilegeSkill),
        typeof(PrivilegeUpgrade),
        typeof(Privilegetask),
        // black market, trade, purchase-limit, warehouse, red packet and item value tables
        typeof(HeiShiDiscount),
        typeof(HeiShiFrequency),
        typeof(HeiShiGoods),
        typeof(HeiShiRefresh),
        typeof(HeiShiSlot),
        typeof(HeiShiUnlock),
        typeof(TradeWhiteList),
        typeof(TradeWindow),
        typeof(TradeWindow2),
        typeof(AuctionPreTabName),
        typeof(DayBuyLimit),
        typeof(warehouse),
        typeof(redbaglimit),
        typeof(redbagstring),
        typeof(MaterialValue),
        typeof(DraftResovle),
        typeof(Chargepointeffect),
        typeof(DressUp),
        // dragon, turntable and luck tables
        typeof(DragonBase),
        typeof(DragonType),
        typeof(DragonPage),
        typeof(DragonSlot),
        typeof(DragonNotice),
        typeof(DragonAward),
        typeof(DragonReward),
        typeof(DragonTurntable),
        typeof(RotaryCost),
        typeof(LuckyAddition),
        typeof(LuckyLimit),
        // rune tables
        typeof(Rune_Base),
        typeof(Rune_Box),
        typeof(Rune_Decompose),
        typeof(Rune_Place),
        typeof(Rune_Random_Attr),
        typeof(Rune_Suit),
        typeof(Rune_Suit_Skill),
        typeof(Rune_Upgrade),
        // star-rising and feeding tables
        typeof(RisingStar),
        typeof(FeedingGroup),
    };

    // Column, kind and place as the tables are documented: byte offsets of fixed columns, "v" + index of lists.
    static readonly Dictionary<string, string> Documented = new()
    {
        // divine beast equipment, career and gift tables
        ["ShenshouEquipAttr"] = "EquipmentId:uint32@2 StrengthLevel:uint32@6 EquipmentAttr:{}@v0 Fighting:uint32@10",
        ["ShenshouEquipAttr.InternalType_EquipmentAttr"] = "Type:uint32@2 Value:uint32@6",
        ["ShenshouEquipBase"] = "EquipmentId:uint32@2 CareerId:uint32@6 EquipmentTypeId:uint32@10 Grade:uint32@14 SelfGoodID:uint32@18 EquipmentDevourExp:uint32@22 EquipmentAttr:{}@v0 Fighting:uint32@26 EquipName:string@30 RecastID:uint32@34",
        ["ShenshouEquipBase.InternalType_EquipmentAttr"] = "Type:uint32@2 Value:uint32@6",
        ["ShenshouEquipCareerRate"] = "CareerTypeId:uint32@2 Grade:uint32@6 CareerWeight:uint32@10 CareerPencent:uint32@14 CareerName:string@18 CareerPicture:string@22 Tips:string@26",
        ["ShenshouEquipCareerRecast"] = "CareerTypeId:uint32@2 CareerWeight:uint32[]@v0",
        ["ShenshouEquipCareerType"] = "CareerTypeId:uint32@2 CareerWeight:uint32@6 CareerPencent:uint32@10 CareerName:string@14 CareerPicture:string@18 Tips:string@22",
        ["ShenshouEquipGrade"] = "Grade:uint32@2 GradeDesc:string@6 RGB:string@10",
        ["ShenshouEquipStrengthProgress"] = "Grade:uint32@2 StrengthLevel:uint32@6 StrengthExpMax:uint32@10",
        ["ShenshouEquipType"] = "CareerTypeId:uint32@2 CareerId:uint32@6 Icon:string@10 EquipTypeID:uint32@14 IconBackup:string@18",
        ["ShenshouGift"] = "ItemID:uint32@2 AddShenshouQmd:uint32@6 ShenshouGiftUse:uint32@10 ActList:{}@v0",
        ["ShenshouGift.InternalType_ActList"] = "ShenshouGiftAct:string@2 ShenshouActEffect:uint32@6 ShenshouGiftDialogue:string@10",
        ["ShenshouQmd"] = "ShenshouQmdLevel:uint32@2 ShenshouQmdValue:uint32@6 RewardList:{}@v0",
        ["ShenshouQmd.InternalType_RewardList"] = "ItemID:uint32@2 ItemNum:uint32@6",
        // keepsake tables
        ["CpXinwu"] = "ID:uint32@2 ResNum:uint32@6 model:uint32@10 Power:uint32@14 AttrList:{}@v0",
        ["CpXinwu.InternalType_AttrList"] = "AttrID:uint32@2 AttrValue:uint32@6",
        ["CpXinwuLevel"] = "level:uint32@2 Order:uint32@6 Star:uint32@10 ResID:uint32@14 ResNum:uint32@18 MaxNum:uint32@22 Power1:uint32@26 Power2:uint32@30 AttrList:{}@v0 AttrList1:{}@v1 OpenSkill:uint32@34 Effect:string@38",
        ["CpXinwuLevel.InternalType_AttrList"] = "AttrID:uint32@2 AttrValue:uint32@6",
        ["CpXinwuLevel.InternalType_AttrList1"] = "AttrID1:uint32@2 AttrValue1:uint32@6",
        ["CpXinwuEffect"] = "Order:uint32@2 Effect:string@6",
        // goods, auction order, lottery, jackpot, slot expansion and title box tables
        ["GoodConfig"] = "ID:uint32@2 Name:string@6 Desc:string@10 Atlas:string@14 Icon:string@18 IconType:uint32@22 Model:string@26 Scale:uint32@30 labelType:uint32[]@v0 Sequence:uint32@34 GoodTypeID:uint32@38 QuaID:uint32@42 QuaIcon:uint32@46 GoodDesc:string@50 GoodEffect:string@54 SellFlag:uint32@58 SaleType:uint32@62 Price:uint32@66 UseCondition:uint32@70 UseConditionValue:uint32@74 UseFlag:uint32@78 UseDirect:uint32@82 ShowTips:uint32@86 Boxswitch:int32[]@v1 FuncID:uint32@90 UseEffectParamList:{}@v2 SumMax:uint32@94 ExistTimeType:uint32@98 ExistTimeValue:uint32@102 AutoPick:uint32@106 broadcast:uint32@110 IsAutoOpen:uint32@114 ReplaceID:uint32@118 ReplaceNum:uint32@122 ShenShouQuality:uint32@126 NirvanaID:uint32@130 MaxUseTimes:uint32@134 DayUseTimes:uint32@138 AuctionStartPrice:uint32@142 AuctionFinalPrice:uint32@146 CanGift:uint32@150 IsCard:uint32@154 EquipTypeID:uint32@158 CommonCD:uint32@162 DropSound:string@166 special:uint32@170 ChestReward:uint32@174 FirstClearance:uint32@178 SuitMaterialTypeID:uint32@182 SuitMaterialAttrTypeID:uint32@186 LevelZhuan:uint32@190 UseAllbutton:uint32@194 UseAll:uint32@198 GoodsFilter:uint32@202 BoxType:uint32@206 IsTransaction:uint32@210 TransactionTab:uint32@214 TransactionPrice:uint32@218 Exhibit:uint32@222 resID_show:uint32@226 Anim:string@230 FightNum:uint32@234 NewUseCondition:uint32[]@v3 NewUseConditionValue:uint32[]@v4 ShowAttr:uint32@238 GoodModel:uint32@242 ModelArgument:string[]@v5 QuickUsetype:uint32@246 TagRes:string@250 TagText:string@254 IsWindow:uint32@258",
        ["GoodConfig.InternalType_UseEffectParamList"] = "EffectID:uint32@2 EffectValue:int64@6",
        ["GoodAuctionOrder"] = "ID:uint32@2 GoodID:uint32@6",
        ["GoodsResolve"] = "DraftID:uint32@2 DraftResolveItemID:uint32@6 DraftResolveItemNum:uint32@10",
        ["LotteryTicket"] = "MoneyType:uint32@2 MoneyTypeNum:uint32@6 Discount:uint32@10 BuyItem:uint32@14 BuyItemItemNum:uint32@18 ScoreRate:uint32@22 LuckyRate:uint32@26 Limit:uint32@30",
        ["Jackpot"] = "ID:uint32@2 HorseID:uint32@6 CornerMark:uint32@10 LuckyNum:uint32@14 ClearLucky:uint32@18",
        ["ExpandConfig"] = "SlotNum:uint32@2 CostMoney:uint32@6 CostGood:uint32@10",
        ["Titlebox"] = "ActivityID:uint32@2 PositionName:uint32@6 QuaID:uint32@10 itemID:uint32@14 Property:{}@v0",
        ["Titlebox.InternalType_Property"] = "PropertyID:uint32@2 Value:uint32@6",
        // shop, suit point shop and vip tables
        ["GoldShopConfig"] = "ShopID:uint32@2 ShopName:string@6 Weight:uint32@10 ShopType:uint32@14 Caption:string@18 OpenTime:string@22 CloseTime:string@26 Level:uint32@30 FlashDay:uint32@34 FlashTime:string@38 ZoneOpenDay:uint32@42 WeekOpenDays:uint32[]@v0 ZoneOpenDayClose:uint32@46 MallID:uint32@50 TypeID:uint32@54 Atlas:string@58 ShopIcon:string@62 MoneyView:uint32@66",
        ["GoldShopConfig_ios"] = "ShopID:uint32@2 ShopName:string@6 Weight:uint32@10 ShopType:uint32@14 Caption:string@18 OpenTime:string@22 CloseTime:string@26 Level:uint32@30 FlashDay:uint32@34 FlashTime:string@38 ZoneOpenDay:uint32@42 WeekOpenDays:uint32[]@v0 ZoneOpenDayClose:uint32@46 MallID:uint32@50 TypeID:uint32@54 Atlas:string@58 ShopIcon:string@62 MoneyView:uint32@66",
        ["GoldShopGoodsConfig"] = "GoodID:uint32@2 ShopID:uint32@6 ItemID:uint32@10 ItemNum:uint32@14 PosID:uint32@18 CurrencyID:uint32@22 CurrencyNum:uint32@26 Discount:uint32@30 LimitType:uint32@34 FlashDay:uint32@38 FlashTime:string@42 Limit:uint32@46 AssociatedItems:uint32[]@v0 Display:int32@50 OutWard:uint32@54 Labeltype:uint32@58 VIPlevel:uint32@62 VIPlimit:uint32@66 OpenDay:uint32@70 CloseDay:uint32@74 NoviceRecommend:uint32@78 ShowVIP:uint32@82 ShowLevel:uint32@86 PlayerTransfer:uint32@90 PlayerLevel:uint32@94 FactionGuidePoint:uint32@98 FactionOpen:uint32@102 FactionBuy:uint32@106 DragonClass:uint32@110 TransactionLock:uint32@114 IsPrivilegeGood:uint32@118",
        ["GoldShopGoodsConfig_ios"] = "GoodID:uint32@2 ShopID:uint32@6 ItemID:uint32@10 ItemNum:uint32@14 PosID:uint32@18 CurrencyID:uint32@22 CurrencyNum:uint32@26 Discount:uint32@30 LimitType:uint32@34 FlashDay:uint32@38 FlashTime:string@42 Limit:uint32@46 AssociatedItems:uint32[]@v0 Display:int32@50 OutWard:uint32@54 Labeltype:uint32@58 VIPlevel:uint32@62 VIPlimit:uint32@66 OpenDay:uint32@70 CloseDay:uint32@74 NoviceRecommend:uint32@78 ShowVIP:uint32@82 ShowLevel:uint32@86 PlayerTransfer:uint32@90 PlayerLevel:uint32@94 FactionGuidePoint:uint32@98 FactionOpen:uint32@102 FactionBuy:uint32@106 DragonClass:uint32@110",
        ["SuitPointShop"] = "ItemID:uint32@2 ShowLevel:uint32@6 EffectID:string@10 MoneyType:uint32@14 MoneyTypeNum:uint32@18 ResetType:uint32@22 LimitNum:uint32@26 Discount:uint32@30",
        ["VIP"] = "vip:uint32@2 num:uint32@6",
        ["VIPAward"] = "ID:uint32@2 Gift3:{}@v0 OriPrice:uint32@6 Price:uint32@10",
        ["VIPAward.InternalType_Gift3"] = "ItemId:uint32@2 ItemNum:uint32@6",
        ["VipTemplate"] = "KeyID:int32@2 Id:string@6 VipText:string@10 TypeID:uint32[]@v0",
        // suit and evolution tables
        ["SuitAttrGroup"] = "ID:uint32@2 Attrs:{}@v0",
        ["SuitAttrGroup.InternalType_Attrs"] = "IsAttrRatio:uint32@2 Attr:uint32@6 Value:uint32@10",
        ["SuitBag"] = "GoodsID:uint32@2 ClassifyID:uint32@6 Name:string@10",
        ["SuitCondition"] = "LevelZhuan:uint32@2 EquipTypeID:uint32@6 EvoLevel:uint32@10 QuaID:uint32@14",
        ["SuitEvo"] = "suitID:uint32@2 Evolevel:uint32@6 CharmNum:uint32@10 FightNum:uint32@14 Property:{}@v0 Items:{}@v1",
        ["SuitEvo.InternalType_Property"] = "PropertyID:uint32@2 Value:uint32@6 unlocklevel:uint32@10",
        ["SuitEvo.InternalType_Items"] = "ItemID:uint32@2 ItemNum:uint32@6",
        ["SuitStrengthen"] = "LevelZhuan:uint32@2 EquipTypeID:uint32@6 StrengthenLevel:uint32@10 StrengthenLimit:uint32@14 MaterialInfo:{}@v0 AddAttrInfo:{}@v1",
        ["SuitStrengthen.InternalType_MaterialInfo"] = "key:uint32@2 value:uint32@6",
        ["SuitStrengthen.InternalType_AddAttrInfo"] = "key:uint32@2 value:uint32@6 Fighting:uint32@10",
        ["MultipleSuitsAttr"] = "LevelZhuan:uint32@2 QuaID:uint32@6 SuitPartAttr:{}@v0 SuitPartBuff:{}@v1",
        ["MultipleSuitsAttr.InternalType_SuitPartAttr"] = "NeedNum:uint32@2 Fighting:uint32@6 AttrGroupID:uint32@10",
        ["MultipleSuitsAttr.InternalType_SuitPartBuff"] = "NeedNum:uint32@2 Fighting:uint32@6 buffID:uint32@10",
        ["NewSuitAttr"] = "SuitID:uint32@2 SuitNum:uint32@6 SuitPartAttr:{}@v0",
        ["NewSuitAttr.InternalType_SuitPartAttr"] = "Attr:uint32@2 Value:uint32@6 Fighting:uint32@10",
        ["NewSuitEquip"] = "SuitPartID:uint32@2 SuitPartName:string@6 LevelZhuan:uint32@10 AttrType:uint32@14 Icon:string@18 QuaID:uint32@22 EquipTypeID:uint32@26 SuitID:uint32[]@v0 SuitBaseValue:uint32@30 SuitSucMaxValue:uint32@34 MakeCost:{}@v1 SuitPartAttr:{}@v2",
        ["NewSuitEquip.InternalType_MakeCost"] = "Material:uint32@2 Num:uint32@6",
        ["NewSuitEquip.InternalType_SuitPartAttr"] = "Attr:uint32@2 Value:uint32@6 Fighting:uint32@10",
        ["EquipSuitTips"] = "EquipSuitID:uint32@2 LevelZhuan:uint32@6 QuaID:uint32@10 ZhuoyueID:uint32@14 StringColor:string@18",
        ["Evo1Config"] = "LoopNum:uint32@2 occId:uint32@6 PositionID:uint32@10 EvoStep:uint32@14 EvoBaseValue:uint32@18 EvoSucMaxValue:uint32@22 EvoCost:{}@v0 EvoBaseAttr:{}@v1 Fighting:uint32@26",
        ["Evo1Config.InternalType_EvoCost"] = "Material:uint32@2 Num:uint32@6",
        ["Evo1Config.InternalType_EvoBaseAttr"] = "Attr:uint32@2 Value:uint32@6",
        ["Evo2Config"] = "EvoID:uint32@2 MaterialEquip1ID:uint32@6 MaterialEquip2ID:uint32@10 EvoCost:{}@v0 EquipGainID:uint32@14",
        ["Evo2Config.InternalType_EvoCost"] = "Material:uint32@2 Num:uint32@6",
        ["EvoBriAttrConfig"] = "LoopNum:uint32@2 PositionID:uint32@6 WakingLevel:uint32@10 IfUse:uint32@14 EvoBriAttr:{}@v0",
        ["EvoBriAttrConfig.InternalType_EvoBriAttr"] = "IsStar:uint32@2 AttrSPName:string@6 Attr:uint32@10 Value:uint32@14 Weight:uint32@18 IsAttrRatio:uint32@22",
        ["EvoMaster"] = "EvoMasterLevel:uint32@2 EvoStarNum:uint32@6 EvoMasterAttr:{}@v0 IsCrown:uint32@10 Fighting:uint32@14",
        ["EvoMaster.InternalType_EvoMasterAttr"] = "Attr:uint32@2 Value:uint32@6",
        ["EvoSPAttrConfig"] = "UniqueID:uint32@2 EvoBriAttr:{}@v0 AttrRatio:{}@v1",
        ["EvoSPAttrConfig.InternalType_EvoBriAttr"] = "AttrSPName:string@2 Attr:uint32@6 Value:uint32@10",
        ["EvoSPAttrConfig.InternalType_AttrRatio"] = "AttrSPName:string@2 Key:uint32@6 Value:uint32@10",
        ["EvoSuitConfig"] = "EvoSuitID:uint32@2 SuitIncludeNum:uint32@6 NeedEquipNum:uint32@10 SuitAttr:{}@v0 AttrRatio:{}@v1 Fighting:uint32@14",
        ["EvoSuitConfig.InternalType_SuitAttr"] = "Attr:uint32@2 Value:uint32@6",
        ["EvoSuitConfig.InternalType_AttrRatio"] = "Key:uint32@2 Value:uint32@6",
        // artifact and paid equipment tables
        ["ArtiGemLock"] = "ArtifactID:uint32@2 LevelLock:uint32@6 GemNumber:uint32@10",
        ["ArtiGemRec"] = "ArtifactID:uint32@2 GemNumber:uint32@6 RecLevel_min:uint32@10 RecLevel_max:uint32@14 RecommendList:{}@v0",
        ["ArtiGemRec.InternalType_RecommendList"] = "LingShiID:uint32@2 LingshiList:uint32[]@v0",
        ["ArtifactActivate"] = "ArtifactID:uint32@2 Activate:int32@6 ArtifactName:string@10 ArtifactType:uint32@14 lowContortEffectName:string@18 szResFile:string@22 UiModelData:int32[]@v0 UiModelData2:int32[]@v1 Atlas:string@26 Icon:string@30 CostItemID:uint32@34 CostItemNum:uint32@38 CostItemFragmentID:uint32@42 ActiProperty:{}@v2 ActifactProperty:{}@v3 AttributeAdditional:{}@v4 ActiFightNum:uint32@46 ActivatebuffID:uint32@50 ActiBuffFightNum:uint32@54",
        ["ArtifactActivate.InternalType_ActiProperty"] = "keyID:uint32@2 Value:uint32@6",
        ["ArtifactActivate.InternalType_ActifactProperty"] = "keyID:uint32@2 Value:uint32@6",
        ["ArtifactActivate.InternalType_AttributeAdditional"] = "EffectID:uint32@2 EffectValue:uint32@6",
        ["ArtifactBase"] = "ArtifactID:uint32@2 ArtifactName:string@6 ArtifactType:uint32@10 ArtifactLock:uint32@14 Redenvelopesid:uint32@18 Artifactrank:uint32@22",
        ["ArtifactGem"] = "GemID:uint32@2 ArtifactID:uint32@6 GemNumber:uint32[]@v0 GemLevel:uint32@10 Quality:uint32@14 ComposeLevel:uint32@18 AddAttrInfo:{}@v1 EffectID:uint32@22 EffectValue:uint32@26 GradeActibuffID:uint32@30 MaxNumber:uint32@34 NextLevelID:uint32@38 Fighting:uint32@42 Identification:uint32@46 RMBAuctionDirectPrice:uint32@50",
        ["ArtifactGem.InternalType_AddAttrInfo"] = "key:uint32@2 value:uint32@6",
        ["ArtifactGrade"] = "ArtifactID:uint32@2 Grade:uint32@6 GradeLevel:uint32@10 CostItemID:uint32@14 CostItemNum:uint32@18 GradeProperty:{}@v0 GradeActibuffID:uint32@22 ActiGradeFightNum:uint32@26",
        ["ArtifactGrade.InternalType_GradeProperty"] = "keyID:uint32@2 Value:uint32@6",
        ["Paidequipmentdrop"] = "ID:uint32@2 Probability:uint32@6 itemID:uint32@10 ItemNum:uint32@14",
        ["Paidequipmentlevel"] = "ID:uint32@2 Level:uint32@6 ItemID:uint32@10 ItemNum:uint32@14 Attr:{}@v0",
        ["Paidequipmentlevel.InternalType_Attr"] = "Type:uint32@2 Value:uint32@6 IsAttrRatio:uint32@10",
        ["Paidequipmentrank"] = "ID:uint32@2 Rank:uint32@6 Name:string@10 Prefab:string@14 PlayerUIPos:int32[]@v0 goodID:int32[]@v1 PlayerScale:uint32@18 Rotation:int32@22 SkillID:int32@26 ItemID:int32@30 ItemNum:int32@34 Quality:int32@38 Itemincome:int32@42 Num:int32@46 Atlas:string@50 ActivityIcon:string@54 Attr:{}@v2",
        ["Paidequipmentrank.InternalType_Attr"] = "Type:uint32@2 Value:uint32@6 IsAttrRatio:uint32@10",
        // wing tables
        ["wingbase"] = "Wingid:uint32@2 Name:string@6 itemID1:uint32@10 Num:uint32@14 Levemax:uint32@18 Maxlevel:uint32@22 Sort_ID:uint32@26 BigTab_ID:uint32@30 Atlas:string@34 Icon:string@38 Display:uint32@42 Experience:{}@v0 Attr:{}@v1 ItemTime:{}@v2 Rarity:uint32@46 Disc:string@50 Wingtype:uint32@54 SuitID:uint32@58 SuitDanID:uint32@62 Fragmentid:uint32@66 CustomAtt:uint32@70 UnlockAttNum:uint32[]@v3 LevelScheme:uint32@74 StarScheme:uint32@78",
        ["wingbase.InternalType_Experience"] = "ItemID:uint32@2 Value:uint32@6",
        ["wingbase.InternalType_Attr"] = "ItemID:uint32@2 Use_Max:uint32@6",
        ["wingbase.InternalType_ItemTime"] = "ItemID:uint32@2 LastTime:uint32@6",
        ["winglevelup"] = "Wingid:uint32@2 Order:uint32@6 Level:uint32@10 Need_Exp:uint32@14 Attr:{}@v0 Fighting:uint32@18",
        ["winglevelup.InternalType_Attr"] = "Type:uint32@2 Value:uint32@6",
        ["wingres"] = "ResID:uint32@2 WingScale:uint32@6 DynamicBoneID:uint32@10 WingsPoint:uint32@14 FlyAble:uint32@18 FlyHide:uint32@22 FlySpeed:uint32@26 CameraPos:int32[]@v0 CameraRotateX:uint32@30 CameraFieldOfView:uint32@34 PlayerScale:uint32@38 Animationspeed:uint32@42 Attr:{}@v1 Speed:uint32[]@v2 uiActionride:string@46 Pos:uint32[]@v3 YRotation:uint32@50 Showpot:int32[]@v4 ShowScale:uint32@54",
        ["wingres.InternalType_Attr"] = "Value:uint32@2",
        ["wingskill"] = "Wingid:uint32@2 Sort_ID:uint32@6 Skill_Type:uint32@10 Skill_Level:uint32@14 Unlock:uint32[]@v0 name:string@18 szPictureAtlas:string@22 szPicture:string@26 szDesc:string@30 Skill_ID:uint32@34 Unlock_Text:string@38 Item_ID:uint32@42 Use_Num:uint32@46 Fighting:uint32@50 Skill_Color:uint32@54 Attr:{}@v1",
        ["wingskill.InternalType_Attr"] = "Type:uint32@2 Value:uint32@6",
        ["wingstar"] = "Wingid:uint32@2 Star_Level:uint32@6 Star_max:uint32@10 Use_Num:uint32@14 Attr:{}@v0 Fighting:uint64@18",
        ["wingstar.InternalType_Attr"] = "Type:uint32@2 Value:uint64@6 IsAttrRatio:uint32@14",
        // the vip level rights table
        ["vipLevelRight"] = "VipLevel:uint32@2 NeedMoney:uint32@6 TabMark:string@10 MaxView:uint32@14 Gift:{}@v0 CostID:uint32@18 OriPrice:uint32@22 Price:uint32@26 Gift2:{}@v1 ModelPath:string@30 ModelTipsLevel:uint32@34 WingsID:uint32@38 ShowClothesID:uint32@42 ShowAdornID:uint32@46 ShowTitleID:uint32@50 ShowFootID:uint32@54 EffectPath:string@58 PosAndRot:int32[]@v2 Action:string@62 ModID:uint32@66 ImgType:uint32@70 ImgUrl:uint32@74 MainPrivilege:string@78 MainPrivilegeUrl:uint32@82 VipLogo:uint32@86 HeadPortraitLevel:uint32@90 WorldSpeechTime:uint32@94 DonateTime:uint32@98 ArenaTime:uint32@102 VipStore:uint32@106 VipStoreUnlock:uint32@110 SanqiuDan:uint32@114 IntimacyRate:uint32@118 StallTime:uint32@122 RedRate:uint32@126 OfflineExpRate:uint32@130 FamilyGiftTime:uint32@134 FamilySpeekTime:uint32@138 OneMoney:uint32@142 ThreeMoney:uint32@146 SixMoney:uint32@150 SixtyEightMoney:uint32@154 SpeechIntervalTime:uint32@158 PassTime:uint32@162 SufferPassTime:uint32@166 LevelDisparity:uint32@170 HelpTime:uint32@174 SeekHelpTime:uint32@178 ByfordGodTime:uint32@182 StallItemNum:uint32@186 FontanaTreviRate:uint32@190 AddFriendsNum:uint32@194 ShenShouShopRefreshTime:uint32@198 ShenShouRecycleShopTime:uint32@202 ShiTuLevelDisparity:uint32@206 LevepUpTips:uint32@210 WingAutoUpdate:uint32@214 FairyAutoUpdate:uint32@218 HeroAutoUpdate:uint32@222 ContinuousConstruction:uint32@226 GiftClothe:uint32@230 FairylandTime:uint32@234 MoneyTreeExpTimes:uint32@238 MoneyTreeTimes:uint32@242 LavacastleSpeed:uint32@246 FairylandSpeed:uint32@250 ShijieBossSpeed:uint32@254 YunHaiSecretTime:uint32@258 LavaCastleTimes:uint32@262 JiuyuanStationTime:uint32@266 WorldBossTime:uint32@270 FreeStrengthenTime:uint32@274 FreeMiningTime:uint32@278 AddedActive:uint32@282 Text:string[]@v3 FairylandNum:uint32@286 JuntuanBossPayNumber:uint32@290 TeamFuBenNum:uint32@294 WorldBossNum:uint32@298 CSSpeechIntervalTime:uint32@302 TextSwich:uint32@306 MaxDayView:uint32@310 AdditionalExp:uint32@314 AddActiveReward:uint32@318 HouseWings:{}@v4 AddLeHou:uint32@322 AddMIHou:uint32@326 AddRIHou:uint32@330 AddLeWin:uint32@334 AddMIWin:uint32@338 AddRIWin:uint32@342 GambleTimes:uint32@346 Challenge:uint32@350 NormalCallDiscountTimes:uint32@354 HeartCallDiscountTimes:uint32@358 AddPrivilege:uint32[]@v5 JumpPrivilege:uint32[]@v6 ValleyNumber:uint32@362 ValleyTicket:uint32@366 TransactionNum:uint32@370 TransactionTaxi:uint32@374 SirenNumber:uint32@378 SirenTicket:uint32@382 EngulfAdd:uint32@386 HeroStarFreeTimes:uint32@390 TeQuan:{}@v7 GlamourPrivilege:uint32@394 GHpeechIntervalTim:uint32@398 ZYpeechIntervalTim:uint32@402 PPValue:uint32@406 GuardPrincess:uint32@410 JDChallenge:uint32@414 SpiritJadeNum:uint32@418 DragonsTime:uint32@422 GloryContendingNum:uint32@426 LevelText1:string@430 LevelText2:string@434 PreviewTitle:uint32@438 FairylandTicket:uint32@442",
        ["vipLevelRight.InternalType_Gift"] = "ItemId:uint32@2 ItemNum:uint32@6",
        ["vipLevelRight.InternalType_Gift2"] = "GiftID1:uint32@2 OpenTime1:uint32@6 RechargeID1:uint32@10",
        ["vipLevelRight.InternalType_HouseWings"] = "GoodID:uint32@2 AddNum:uint32@6",
        ["vipLevelRight.InternalType_TeQuan"] = "TempID:uint32[]@v0",
        // privilege tables
        ["Privilegebase"] = "ID:uint32@2 ChargingID:uint32@6 Price:uint32@10 PriceNum:uint32@14 Name:string@18 Prefab:string@22 PlayerUIPos:int32[]@v0 PlayerScale:uint32@26 Rotation:int32[]@v1 Text1:string@30 Text2:string@34 Text3:string@38 Tabname1:string@42 Tabname2:string@46 Tabname3:string@50 Tabname4:string@54",
        ["PrivilegeSkill"] = "ID:uint32@2 Sort_ID:uint32@6 Skill_Level:uint32@10 UnlocklOrder1:uint32@14 UnlocklOrder2:uint32@18 UnlockLevel:uint32@22 UnlockSkill:uint32[]@v0 Skill_ID:uint32@26 Unlock_Text:string@30 Item_ID:uint32@34 Use_Num:uint32@38 Skill_Color:uint32@42",
        ["PrivilegeUpgrade"] = "ID:uint32@2 Level:uint32@6 LevelName:string@10 Item_ID:uint32@14 Use_Num:uint32@18 Chance:uint32@22 Promote:uint32@26 Attr:{}@v0 Attr1:{}@v1",
        ["PrivilegeUpgrade.InternalType_Attr"] = "Type:uint32@2 Value:uint32@6 IsAttrRatio:uint32@10",
        ["PrivilegeUpgrade.InternalType_Attr1"] = "Type1:uint32@2 Value1:string@6",
        ["Privilegetask"] = "ID:uint32@2 taskID:uint32@6 Tasktype:uint32@10 Name:string@14 Desc:string@18 ElementNumber:{}@v0 EventType:uint32@22 EventParam1:uint32[]@v1 EventParam2:uint32[]@v2",
        ["Privilegetask.InternalType_ElementNumber"] = "ItemID:uint32@2 ItemNumber:uint32@6 dropID:uint32@10",
        // black market, trade, purchase-limit, warehouse, red packet and item value tables
        ["HeiShiDiscount"] = "DiscountID:uint32@2 Discount:uint32[]@v0 Probability:uint32[]@v1",
        ["HeiShiFrequency"] = "PayFrequency:uint32@2 Pay_Currency_id:uint32@6 Pay_CurrencyNum:uint32@10",
        ["HeiShiGoods"] = "Shop_item_id:uint32@2 Goods_id:uint32@6 Pool_id:uint32@10 GoodsNum:uint32@14 Weight:uint32@18 Pay_id:uint32@22 Price:uint32@26 Discount_ID:uint32@30 Discard:uint32@34",
        ["HeiShiRefresh"] = "RefreshTimes:uint32@2 Slot_id:uint32@6 Goods_id:uint32@10",
        ["HeiShiSlot"] = "Slot_id:uint32@2 Pool_id:uint32@6 SeeLevel:uint32@10 OpeningDays:uint32@14",
        ["HeiShiUnlock"] = "Slot_id:uint32@2 DefaultUnlock:uint32@6 EventType:uint32@10 EventParam:uint32@14 Describe:string@18",
        ["TradeWhiteList"] = "WhiteListID:uint32@2",
        ["TradeWindow"] = "ShowLevel:uint32@2 Property:{}@v0",
        ["TradeWindow.InternalType_Property"] = "EquipTypeID:uint32@2 AllEuipID:uint32[]@v0 EuipID:uint32@6",
        ["TradeWindow2"] = "EquipTypeID:uint32@2 EuipID:uint32@6",
        ["AuctionPreTabName"] = "ActiIdID:uint32@2 ActiId:uint32@6 ID:uint32@10 Name:string@14 Order:uint32@18 ItemType:uint32[]@v0",
        ["DayBuyLimit"] = "SetID:uint32@2 ControlNum:uint32@6",
        ["warehouse"] = "Grade:uint32@2 articleID:uint32@6 refreshType:uint32@10 refreshNumber:uint32@14 drawDate:uint32@18 drawNumber:uint32@22 disappearCountdown:uint32@26 disappearDisplay:uint32@30 purchaseValue:uint32@34 saleValue:uint32@38 level:uint32@42 broadcast:uint32@46",
        ["redbaglimit"] = "Id:uint32@2 level:uint32@6 VIP:uint32@10 daysYBlimit:uint32@14",
        ["redbagstring"] = "Id:uint32@2 StringId:uint32@6 StartorEnd:uint32@10 ChooseContent:string@14",
        ["MaterialValue"] = "Material:uint32@2 MoneyType:uint32@6 Value:uint32@10",
        ["DraftResovle"] = "DraftID:uint32@2 DraftResolveItemID:uint32@6 DraftResolveItemNum:uint32@10",
        ["Chargepointeffect"] = "Rank:uint32@2 Chargid:uint32@6 Level:uint32@10 Pricetext:string@14 Discount:string@18 Effecttype:uint32@22 ItemID:uint32@26 ItemNum:uint32@30",
        ["DressUp"] = "ID:uint32@2 OutWardDes:string@6 OutWardType:uint32@10 PicName1:string@14 PicName2:string@18 Atlas1:string@22 limitTime:uint32@26 PicName3:string@30 Atlas2:string@34 ItemID:uint32@38 Desc:string@42 Lengthtype:uint32@46",
        // dragon, turntable and luck tables
        ["DragonBase"] = "DragonID:uint32@2 DragonLevel:uint32@6 DragonClass:uint32@10 DragonType:uint32@14 ConsumeItem:{}@v0 Power:uint32@18 BaseAttr:{}@v1 DecomposeItem:{}@v2 PassiveSkill:uint32[]@v3 ConditionLevel:uint32@22",
        ["DragonBase.InternalType_ConsumeItem"] = "ItemID:uint32@2 ItemValue:uint32@6",
        ["DragonBase.InternalType_BaseAttr"] = "AttrType:uint32@2 AttrValue:uint32@6 IsRatioAttr:uint32@10",
        ["DragonBase.InternalType_DecomposeItem"] = "PropID:uint32@2 PropValue:uint64@6",
        ["DragonType"] = "DragonTypeID:uint32@2 DragonTypeName:string@6 EffectWay:string@10 DragonID:uint32@14",
        ["DragonPage"] = "DragonPageID:uint32@2 UnlockZsLevel:uint32@6 UnlockLevel:uint32@10 UnlockStar:uint32@14 UnlockDay:uint32@18 ShowZsLevel:uint32@22 ShowLevel:uint32@26 ShowStar:uint32@30 ShowDay:uint32@34 PageSlotMax:uint32@38 TypeName:uint32@42 BgImg:string@46 UiefName:string@50",
        ["DragonSlot"] = "DragonPageID:uint32@2 SlotID:uint32@6 UnlockStar:uint32@10 UnlockDay:uint32@14 UnlockLevel:uint32@18 DragonTypeList:uint32[]@v0 SlotPos1:int32[]@v1 SlotType:uint32@22 Itemid:uint32@26 Textshow:string@30",
        ["DragonNotice"] = "UnlockStar:uint32@2 Txt1:uint32@6 Icon:string@10 SlotID:uint32@14 Txt2:uint32@18",
        ["DragonAward"] = "StarNum:uint32@2 Preview:uint32@6 Drop:uint32@10",
        ["DragonReward"] = "TabNum:uint32@2 OpenLevel:uint32@6 LevelStarRequirements:uint32@10 ParamList:{}@v0 TabName:uint32@14 LevelNumber:uint32@18 Background:string@22",
        ["DragonReward.InternalType_ParamList"] = "TreasureId:uint32@2 Icon1:string@6 Icon2:string@10 Preview:uint32@14 Drop:uint32@18 StarRequirements:uint32@22",
        ["DragonTurntable"] = "AwardGroup:uint32@2 ID:uint32@6 ItemID:uint32@10 ItemNum:uint32@14 Weight:uint32@18 EffectID:string@22",
        ["RotaryCost"] = "TreasureNum:uint32@2 ItemID:uint32@6 ItemIDNum:uint32@10 Discount:uint32@14",
        ["LuckyAddition"] = "ID:uint32@2 Position:uint32@6 LevelZhuan:uint32@10 LevelLucky:uint32@14 key:uint32@18 value:uint32@22 Fighting:uint32@26 Magnification:uint32@30 Attr:{}@v0",
        ["LuckyAddition.InternalType_Attr"] = "AttrType:uint32@2 AttrValue:uint32@6",
        ["LuckyLimit"] = "LevelZhuan:uint32@2 MaxLevel:uint32@6",
        // rune tables
        ["Rune_Base"] = "RuneID:uint32@2 Name:string@6 RuneDes:string@10 Runeform:uint32@14 RuneQuaID:uint32@18 RuneType:uint32@22 MaxUpgradeLevel:uint32@26 MinPlayerLevel:uint32@30 FightNum:uint32@34 Rune_UpgradeID:uint32@38 Rune_Unlock_Level:uint32[]@v0 Random_Attr_Team:{}@v1 Random_Lock_Material:uint32[]@v2 Random_Lock_Num:uint32[]@v3 Wash_Item_Team:{}@v4 Rune_Random_Attr:uint32@42 RuneSkillId:uint32@46 RuneSpe:uint32[]@v5 CollectLevel:uint32@50 MaxNum:uint32@54 Rune_DecomposeID:uint32@58 IdentificationRune:uint32@62 IdentificationRune_ID:uint32@66 CurrencyID:uint32@70 CurrencyNum:uint32@74",
        ["Rune_Base.InternalType_Random_Attr_Team"] = "Random_Attr:uint32[]@v0",
        ["Rune_Base.InternalType_Wash_Item_Team"] = "itemid:uint32@2 num:uint32@6",
        ["Rune_Box"] = "ID:uint32@2 boxid:uint32@6 time:uint32@10 dropID:uint32@14 Quick_Material:uint32@18 Quick_Num:uint32@22 Color:string@26",
        ["Rune_Decompose"] = "DecomposeID:uint32@2 RuneLevel:uint32@6 ItemTeam:{}@v0",
        ["Rune_Decompose.InternalType_ItemTeam"] = "itemid:uint32@2 num:uint32@6",
        ["Rune_Place"] = "ID:uint32@2 Name:string@6 Condition:uint32@10 PlaceType:uint32@14 RunePage:uint32@18 RuneHole:uint32@22 CostType:uint32@26 CostPara:uint32@30 ShowLev:uint32@34 UnlockParalList:{}@v0 Unlock_ID:uint32@38 Unlock_num:uint32@42",
        ["Rune_Place.InternalType_UnlockParalList"] = "ConditionType:uint32@2 UnlockPara:uint32@6",
        ["Rune_Random_Attr"] = "id:uint32@2 AttrRangeGroup:uint32@6 Range_Min:uint32@10 Range_Max:uint32@14 AttrWeight:uint32@18 SuitID:uint32@22 AttrID:uint32@26 RangeMin:uint32@30 RangeMax:uint32@34 QuaID:uint32@38 FightingPerAttr:uint32@42 FightingNum:uint32@46",
        ["Rune_Suit"] = "SuitID:uint32@2 SuitName:string@6 Desc:string@10 SuitNum:uint32@14 Atlas:string@18 Icon:string@22 StarLevel:uint32@26 Suit_Team_ID:uint32@30 Fighting:uint32@34",
        ["Rune_Suit_Skill"] = "Suit_Team_ID:uint32@2 SuitStar:uint32@6 SuitName:string@10 SuitDesc:string@14 Suit_Skill_ID:uint32@18",
        ["Rune_Upgrade"] = "UpgradeID:uint32@2 UpgradeLevel:uint32@6 IFFailed_Drop_Level:uint32@10 Lucky_Direct_Level:uint32@14 Success_rate:uint32@18 Lucky_Weight_Total:uint32@22 IFFailed_Lucky_Weight:uint32@26 BaseAttr:{}@v0 Upgrade_Item_Team:{}@v1 FightNum:uint32@30",
        ["Rune_Upgrade.InternalType_BaseAttr"] = "AttrType:uint32@2 AttrValue:uint32@6",
        ["Rune_Upgrade.InternalType_Upgrade_Item_Team"] = "itemid:uint32@2 num:uint32@6",
        // star-rising and feeding tables
        ["RisingStar"] = "ID:uint32@2 Star:uint32@6 QuaID:uint32@10 LeadLevel:uint32@14 RisingStarAttr:{}@v0 SkillID:uint32@18 Level:uint32@22 StarMaterial:{}@v1 CommonSkillNum:uint32@26 CommonSkillOpenNum:uint32@30 TalentSkillLevel:uint32@34 Risingfhvcid:uint32@38 Risingfhvcqty:uint32@42 StarAttrCon:uint32@46 StarAttrConValue:uint32@50 StarDam:uint32@54 StarDamValue:uint32@58 Backlv:uint32@62 BackeGoodId:uint32@66 BackNum:uint32@70 baseattr:{}@v2 BackMaterial:{}@v3",
        ["RisingStar.InternalType_RisingStarAttr"] = "Type:uint32@2 Value:uint32@6",
        ["RisingStar.InternalType_StarMaterial"] = "Type:uint32@2 Num:uint32@6 Star:uint32@10 TargetID:uint32@14 Atlas:string@18 Icon:string@22",
        ["RisingStar.InternalType_baseattr"] = "Type:uint32@2 Value:uint32@6 display:uint32@10",
        ["RisingStar.InternalType_BackMaterial"] = "ItemId:uint32@2 ItemNum:uint32@6",
        ["FeedingGroup"] = "RareReward:uint32@2",
    };

    // element records of tables declared with the first item tables, documented again with these
    static readonly Dictionary<string, string> Borrowed = new()
    {
        ["SpecialWaking.InternalType_EvoBriAttr"] = "IsStar:uint32@2 AttrSPName:string@6 Attr:uint32@10 Value:uint32@14 Weight:uint32@18 IsAttrRatio:uint32@22",
        ["SystemEquip.InternalType_EquipBaseAttr"] = "AttrID:uint32@2 AttrNum:uint32@6",
        ["SystemEquip.InternalType_SupremeEquipAttr"] = "AttrID:uint32@2 AttrNum:uint32@6",
        ["SystemEquip.InternalType_MaterialList"] = "MateTypeID:uint32@2 MateNum:uint32@6",
        ["RecommendedShenShou.InternalType_RecommendedType"] = "TypeID:uint32@2",
        ["SeaElvesAdv.InternalType_EntryNum"] = "Key:uint32@2 Value:int32@6",
        ["SeaElvesBase.InternalType_EntryNum"] = "Key:uint32@2 Value:int32@6",
        ["SeaElvesBless.InternalType_AddAttrInfo"] = "Key:uint32@2 Value:int32@6",
        ["SeaElvesBlessUp.InternalType_Attr"] = "Realm:uint32@2 IfBigAttr:uint32@6 Key:uint32@10 Value:uint32@14",
        ["SeaElvesHole.InternalType_EntryNum"] = "EntrySort:uint32@2 Num:string@6 Star:uint32@10 Key:uint32@14 Value:int32@18",
        ["SeaElvesStar.InternalType_ValueNum"] = "Title:string@2 Value:int32@6 Key:uint32@10",
    };

    /// <summary>
    /// Feeds the four theories that hold for a view whichever way it behaves on reload: places,
    /// companions, sentinel round trip and reads by column name. It must stay public and static,
    /// because xUnit's MemberData finds it by name through reflection. Passing names rather than
    /// types gives each view a readable test case of its own, so a failure names the table, for
    /// example GoodConfig, and the remaining views still run. The list is built from Views alone,
    /// so a type added there joins all four theories without any change here.
    /// </summary>
    public static TheoryData<string> ViewNames()
    {
        // A single string column matches the one name parameter of the theories that use this
        // data; giving those tests a second parameter would need a second type argument here and
        // in the Add call. A new instance is built on each call, so no test run shares or changes
        // another's rows.
        var data = new TheoryData<string>();
        // Type.Name leaves out the namespace, so the case for typeof(wingbase) is just "wingbase".
        // That short form is also the key used in Documented and the value View compares with, so
        // all three must keep using it. Switching to FullName in this one place would give
        // "dataconfig.wingbase", which View could not find, and each case would end in an
        // exception instead of a layout check.
        foreach (var v in Views) data.Add(v.Name);
        return data;
    }

    // the evolution, luck, material value and feeding views read their handle as held, without the reload map
    static bool Held(Type v) => ViewChecks.Held(v);

    /// <summary>
    /// Names the views expected to follow their row when tables are reloaded, and feeds only
    /// ViewsFollowTheirRowAcrossAReload. The split is computed by ViewChecks from Views and not
    /// written out here, so a view whose handling changes moves to the other list by itself.
    /// GoodConfig, for instance, is not among the ten names pinned in the fact below, so it belongs
    /// on this side. Like ViewNames, it has to be public and static for MemberData.
    /// </summary>
    public static TheoryData<string> RemappedViewNames() => ViewChecks.ByReload(Views).Remapped;

    /// <summary>
    /// The other half of the same split, feeding only
    /// HeldViewsReadNothingAfterAReloadUntilLookedUpAgain. The two halves must not be swapped or
    /// merged: one theory expects an old view to show the reloaded row, the other expects that same
    /// old view to read nothing until it is looked up again. A view placed in the wrong half would
    /// therefore fail although its own code had not changed. MaterialValue is an example of a name
    /// that belongs here.
    /// </summary>
    public static TheoryData<string> HeldViewNames() => ViewChecks.ByReload(Views).Held;

    /// <summary>
    /// Writes the held views out by hand, because the two reload theories take their lists from a
    /// computed split. If a view changed from held to remapped, those theories would just test it
    /// under the other expectation and could still pass; this list is what makes the change
    /// visible. The expected names must be kept in ordinal order, since the actual ones are sorted
    /// with StringComparer.Ordinal: digits come before capitals and capitals before small letters,
    /// so Evo1Config precedes EvoBriAttrConfig, and EvoSPAttrConfig precedes EvoSuitConfig because
    /// 'P' sorts before 'u'.
    /// </summary>
    [Fact]
    public void TheHeldViewsAreTheEvolutionLuckMaterialValueAndFeedingOnes()
        => Assert.Equal(new[] { "Evo1Config", "Evo2Config", "EvoBriAttrConfig", "EvoMaster", "EvoSPAttrConfig", "EvoSuitConfig", "FeedingGroup", "LuckyAddition", "LuckyLimit", "MaterialValue" },
            Views.Where(Held).Select(v => v.Name).Order(StringComparer.Ordinal));

    /// <summary>
    /// Turns a theory's string back into the type it came from. The comparison is exact and
    /// case-sensitive, which matters in a set that mixes spellings such as VIP, VipTemplate and
    /// vipLevelRight. Single scans the whole array and throws InvalidOperationException when no
    /// entry matches or when two do, so a type listed twice in Views stops its own cases at once
    /// instead of being tested through whichever copy comes first. Names handed in should therefore
    /// come from Views, as those of the three data methods do.
    /// </summary>
    static Type View(string name) => Views.Single(v => v.Name == name);

    /// <summary>
    /// Hands over the whole Documented table and not one row, so the entries of nested records,
    /// keyed like "wingstar.InternalType_Attr", are within reach of the same check. To write a row,
    /// start the fixed columns at 2 and move on by column size: ShenshouEquipAttr has
    /// EquipmentId@2, StrengthLevel@6 and then Fighting@10, because the list between them takes an
    /// index and no bytes. An eight-byte column moves the next one by eight, as in wingstar's Attr,
    /// where Value:uint64@6 is followed by IsAttrRatio@14. List indexes start again at v0 inside
    /// each nested record.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ColumnsAndPlacesAreTheDocumentedOnes(string name) => ViewChecks.DocumentedPlaces(View(name), Documented);

    /// <summary>
    /// Guards the bookkeeping that the per-view theories rely on. They start from Views, so a row
    /// in Documented with no matching type would never be visited by them; this fact compares the
    /// two sets in both directions. It then looks beyond the list at the whole assembly that holds
    /// GlobalConfig, so a view declared elsewhere for a table already covered here is also caught.
    /// The checks run in order and the first failure ends the test, so a mismatch in the lists has
    /// to be settled before a name clash is reported.
    /// </summary>
    [Fact]
    public void EveryDocumentedRecordHasItsView()
    {
        // Expands each view into itself and its nested records, using the key form of Documented:
        // "VIPAward" brings "VIPAward.InternalType_Gift3" along with it. The owner's name in front
        // is what keeps the keys apart, since many tables declare a nested record with the same
        // short name, such as InternalType_Attr in wingbase, wingskill and RisingStar's
        // neighbours. ToList fixes the result once, because it is read again for both counts
        // below.
        var declared = Views.SelectMany(v => ViewKit.WithNested(v)).Select(n => n.key).ToList();
        // Both sides are sorted, so the order of the array and of the dictionary does not matter,
        // but the content must match exactly. A nested record added to a view without a row in
        // Documented leaves an extra key on the right; a row left behind after a record was
        // renamed leaves one on the left. Take care when adding rows: the dictionary is filled
        // through its indexer, so a key written twice raises no error and only the later layout is
        // kept.
        Assert.Equal(Documented.Keys.Order(), declared.Order());
        // States on its own that no record is declared twice. A type entered twice in Views would
        // bring all its keys twice: VIPAward with its one nested record would give four keys but
        // only two distinct ones. The rule matters to the rest of the class because View expects
        // exactly one match for a name.
        Assert.Equal(declared.Count, declared.Distinct().Count());
        // one table, one view: no other view reads the same table name
        var all = typeof(GlobalConfig).Assembly.GetTypes()
            .Where(t => t.Namespace == "dataconfig" && !t.IsNested && t.GetCustomAttributes().Any(a => a.GetType().Name == "ConfigTableAttribute"));
        // Groups by lower-case name, so two views whose names differ only in letter case count as
        // the same table: a type called Warehouse would clash with the existing warehouse.
        // ToLowerInvariant keeps the result the same under any system language. Nested types were
        // left out beforehand because their short names repeat from table to table. A group always
        // has at least one member, so the condition can fail only on two or more, and the message
        // then lists the full names of the types that share the table. The loop stops at the first
        // clash.
        foreach (var group in all.GroupBy(t => t.Name.ToLowerInvariant()))
            Assert.True(group.Count() == 1, string.Join(", ", group));
    }

    /// <summary>
    /// Covers element records that belong to tables outside Views, which the per-view theories and
    /// the bookkeeping fact therefore never reach. Only the records named in Borrowed are compared;
    /// the owner tables themselves and their other nested records are not judged here. For that
    /// reason a record added to one of these owners does not fail this test, while one added to a
    /// type in Views fails until it is documented. The layouts follow the same notation as
    /// Documented.
    /// </summary>
    [Fact]
    public void BorrowedElementRecordsKeepTheirDocumentedPlaces()
    {
        // Each name in front of the dot in Borrowed must have its type in this array. The nine
        // owners serve eleven records, because SystemEquip alone provides three of them:
        // EquipBaseAttr, SupremeEquipAttr and MaterialList. When a record of another table is
        // added to Borrowed, its owner has to be added here as well, or the lookup below will not
        // find the key.
        var owners = new[] { typeof(SpecialWaking), typeof(SystemEquip), typeof(RecommendedShenShou), typeof(SeaElvesAdv), typeof(SeaElvesBase),
            typeof(SeaElvesBless), typeof(SeaElvesBlessUp), typeof(SeaElvesHole), typeof(SeaElvesStar) };
        // Maps each key to its type so that the loop can fetch a record directly. Keys carry the
        // owner's name, which is why InternalType_EntryNum can occur in SeaElvesAdv, SeaElvesBase
        // and SeaElvesHole without a collision. ToDictionary throws on a repeated key, so an owner
        // entered twice above ends the test here, before any layout is compared. The map also
        // holds entries that Borrowed does not ask for, and these are simply not used.
        var nested = owners.SelectMany(o => ViewKit.WithNested(o)).ToDictionary(n => n.key, n => n.type);
        // Goes from the documented rows to the types: a row whose record was renamed or removed
        // ends in a KeyNotFoundException, and one whose columns moved ends in a failed comparison.
        // The layout is compared as one string, so names, kinds, places and the order of the
        // columns must all agree. Similar records still differ: in SeaElvesBase's EntryNum the Key
        // sits at 2 and Value at 6, whereas SeaElvesStar's ValueNum has Title at 2, Value at 6 and
        // Key at 10. A row cannot be copied from one table to another unchecked.
        foreach (var (key, layout) in Borrowed)
            Assert.Equal(layout, ViewKit.Layout(nested[key]));
    }

    // the scripts and the store build companions by name: "<Table>Array" holding the views as items
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void EachViewHasItsCompanionAndRecordMembers(string name) => ViewChecks.CompanionAndRecordMembers(View(name));

    /// <summary>
    /// Runs for held and remapped views alike, as no reload takes part in it. It complements the
    /// check of documented places: that one compares a view with a written description, while this
    /// one sends values through the compiler and reads them back through the view. A change to a
    /// column's kind or place therefore has to agree with Documented and with what the compiler
    /// produces, and correcting the text row alone does not settle both tests.
    /// </summary>
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void SentinelValuesRoundTripThroughTheCompiler(string name) => ViewChecks.SentinelRoundTrip(View(name));

    // the scripts read these tables by column name: the letters and the values must be the views' own
    [Theory]
    [MemberData(nameof(ViewNames))]
    public void ScriptsReadTheViewsValuesByColumnName(string name) => ViewChecks.ScriptsReadByColumnName(View(name));

    // a remapped view held across a reload reads the reloaded row
    [Theory]
    [MemberData(nameof(RemappedViewNames))]
    public void ViewsFollowTheirRowAcrossAReload(string name) => ViewChecks.FollowsRowAcrossReload(View(name));

    // a view that reads its handle as held reads nothing of the released tables; looked up again it reads the new row
    [Theory]
    [MemberData(nameof(HeldViewNames))]
    public void HeldViewsReadNothingAfterAReloadUntilLookedUpAgain(string name) => ViewChecks.HeldAcrossReloadReadsNothing(View(name));
}
