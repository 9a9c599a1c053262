/*
 * Checks that the table views read the right bytes, with the right width and sign, for layouts
 * where a mistake would still return a plausible value. The data-driven tests name a view type, a
 * text row and a column; they load the row through a TableKit and compare what the view returns
 * with the expected value or with the raw bytes at the column's offset. Other tests compare
 * layouts between related views and probe list bounds. The last two write table files, reload the
 * store and look at views obtained before the reload. The helpers imported from TrapKit and the
 * calls on ViewKit reach views by reflection or by name, so a renamed column breaks the strings
 * here at run time, not at compile time.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;
using static Game.Tests.dataconfig.TrapKit;

namespace Game.Tests.dataconfig.items;

/// <summary>
/// The places of the script-read item tables that a packing slip would get wrong without failing loudly: 64-bit
/// columns, lists declared among fixed columns, signed and unsigned columns side by side, twins, element records of
/// one name or one layout, lists inside elements, and views held across a reload.
/// </summary>
public class ScriptItemTableTrapTests
{
    static ResBinData Store => ResBinData.Instance;

    // view, one row, a column (or "List.Column" of its first element), the byte it is documented at, its value
    public static TheoryData<Type, string, string, int, object> Places => new()
    {
        // beast equipment and keepsakes
        { typeof(ShenshouEquipBase), "Fighting=1 EquipName=名 RecastID=4294967295", "EquipName", 30, "名" },
        { typeof(ShenshouGift), "ActList=[{\"动作\",7,\"台词\"}]", "ActList.ShenshouGiftAct", 2, "动作" },
        { typeof(ShenshouGift), "ActList=[{\"动作\",7,\"台词\"}]", "ActList.ShenshouGiftDialogue", 10, "台词" },
        { typeof(CpXinwuLevel), "Power2=1 AttrList=[{2,3}] AttrList1=[{4,5}] OpenSkill=6 Effect=e", "OpenSkill", 34, 6u },
        { typeof(DragonBase), "DecomposeItem=[{4294967295,18446744073709551615}]", "DecomposeItem.PropValue", 6, ulong.MaxValue },
        { typeof(DragonBase), "DragonType=3 ConsumeItem=[{1,2}] Power=4 BaseAttr=[{5,6,7}] DecomposeItem=[{8,9}] PassiveSkill=[10] ConditionLevel=11", "Power", 18, 4u },
        { typeof(DragonBase), "DragonType=3 ConsumeItem=[{1,2}] Power=4 BaseAttr=[{5,6,7}] DecomposeItem=[{8,9}] PassiveSkill=[10] ConditionLevel=11", "ConditionLevel", 22, 11u },
        { typeof(DragonReward), "ParamList=[{1,\"a\",\"b\",2,3,4}] TabName=5", "TabName", 14, 5u },
        { typeof(DragonReward), "ParamList=[{1,\"a\",\"b\",2,3,4}] TabName=5", "ParamList.StarRequirements", 22, 4u },
        // goods and shops
        { typeof(GoodConfig), "Scale=1 labelType=[2,3] Sequence=4", "Sequence", 34, 4u },
        { typeof(GoodConfig), "UseEffectParamList=[{1,-4294967297}]", "UseEffectParamList.EffectValue", 6, -4294967297L },
        { typeof(TradeWindow), "Property=[{1,[2,3],4}]", "Property.EuipID", 6, 4u },
        { typeof(GoldShopGoodsConfig), "DragonClass=1 TransactionLock=2 IsPrivilegeGood=3", "TransactionLock", 114, 2u },
        { typeof(GoldShopGoodsConfig), "DragonClass=1 TransactionLock=2 IsPrivilegeGood=3", "IsPrivilegeGood", 118, 3u },
        { typeof(GoldShopGoodsConfig_ios), "DragonClass=1", "DragonClass", 110, 1u },
        { typeof(PrivilegeUpgrade), "Attr1=[{1,\"一\"}]", "Attr1.Value1", 6, "一" },
        // suits, evolution and artifacts
        { typeof(Evo1Config), "EvoSucMaxValue=1 EvoCost=[{2,3}] EvoBaseAttr=[{4,5}] Fighting=6", "Fighting", 26, 6u },
        { typeof(EvoSPAttrConfig), "AttrRatio=[{\"名\",1,2}]", "AttrRatio.Key", 6, 1u },
        { typeof(ArtiGemRec), "RecommendList=[{7,[1,2]}]", "RecommendList.LingShiID", 2, 7u },
        { typeof(Paidequipmentrank), "PlayerUIPos=[-1] goodID=[-2] PlayerScale=4294967295 Rotation=-3 Num=-4 Atlas=a", "PlayerScale", 18, 4294967295u },
        { typeof(Paidequipmentrank), "PlayerUIPos=[-1] goodID=[-2] PlayerScale=4294967295 Rotation=-3 Num=-4 Atlas=a", "Num", 46, -4 },
        { typeof(Paidequipmentrank), "PlayerUIPos=[-1] goodID=[-2] PlayerScale=4294967295 Rotation=-3 Num=-4 Atlas=a", "Atlas", 50, "a" },
        // wings
        { typeof(wingstar), "Use_Num=1 Attr=[{1,4294967296,2}] Fighting=18446744073709551615", "Fighting", 18, ulong.MaxValue },
        { typeof(wingstar), "Use_Num=1 Attr=[{1,4294967296,2}] Fighting=18446744073709551615", "Attr.Value", 6, 4294967296UL },
        { typeof(wingstar), "Use_Num=1 Attr=[{1,4294967296,2}] Fighting=18446744073709551615", "Attr.IsAttrRatio", 14, 2u },
        { typeof(wingskill), "Skill_Level=1 Unlock=[2] name=翼", "name", 18, "翼" },
        { typeof(wingres), "Animationspeed=1 uiActionride=r YRotation=2 ShowScale=3", "Animationspeed", 42, 1u },
        { typeof(wingres), "Animationspeed=1 uiActionride=r YRotation=2 ShowScale=3", "uiActionride", 46, "r" },
        { typeof(wingres), "Animationspeed=1 uiActionride=r YRotation=2 ShowScale=3", "ShowScale", 54, 3u },
        // VIP, privileges and markets
        { typeof(vipLevelRight), "MaxView=1 Gift=[{2,3}] CostID=4 FairylandTicket=5", "CostID", 18, 4u },
        { typeof(vipLevelRight), "MaxView=1 Gift=[{2,3}] CostID=4 FairylandTicket=5", "FairylandTicket", 442, 5u },
        { typeof(Privilegebase), "Prefab=p PlayerUIPos=[-1] PlayerScale=2 Rotation=[-3] Text1=t", "PlayerScale", 26, 2u },
        { typeof(Privilegebase), "Prefab=p PlayerUIPos=[-1] PlayerScale=2 Rotation=[-3] Text1=t", "Text1", 30, "t" },
        { typeof(Privilegetask), "ElementNumber=[{1,2,3}] EventType=4", "EventType", 22, 4u },
        { typeof(AuctionPreTabName), "Order=1 ItemType=[2]", "Order", 18, 1u },
        { typeof(DressUp), "Atlas1=a limitTime=4294967295 PicName3=p", "limitTime", 26, 4294967295u },
        // runes and star-rising
        { typeof(Rune_Base), "Rune_UpgradeID=1 Rune_Unlock_Level=[2] Random_Attr_Team=[{[3]}] Rune_Random_Attr=4 RuneSkillId=5 RuneSpe=[6] CollectLevel=7", "Rune_Random_Attr", 42, 4u },
        { typeof(Rune_Base), "Rune_UpgradeID=1 Rune_Unlock_Level=[2] Random_Attr_Team=[{[3]}] Rune_Random_Attr=4 RuneSkillId=5 RuneSpe=[6] CollectLevel=7", "CollectLevel", 50, 7u },
        { typeof(Rune_Place), "ShowLev=1 UnlockParalList=[{2,3}] Unlock_ID=4", "Unlock_ID", 38, 4u },
        { typeof(Rune_Upgrade), "IFFailed_Lucky_Weight=1 BaseAttr=[{2,3}] FightNum=4", "FightNum", 30, 4u },
        { typeof(Rune_Random_Attr), "Range_Min=1 Range_Max=2 RangeMin=3 RangeMax=4", "Range_Min", 10, 1u },
        { typeof(Rune_Random_Attr), "Range_Min=1 Range_Max=2 RangeMin=3 RangeMax=4", "RangeMin", 30, 3u },
        { typeof(Rune_Box), "Quick_Num=1 Color=红", "Color", 26, "红" },
        { typeof(RisingStar), "LeadLevel=1 RisingStarAttr=[{2,3}] SkillID=4 Level=5 CommonSkillNum=6 BackNum=7", "SkillID", 18, 4u },
        { typeof(RisingStar), "LeadLevel=1 RisingStarAttr=[{2,3}] SkillID=4 Level=5 CommonSkillNum=6 BackNum=7", "CommonSkillNum", 26, 6u },
        { typeof(RisingStar), "LeadLevel=1 RisingStarAttr=[{2,3}] SkillID=4 Level=5 CommonSkillNum=6 BackNum=7", "BackNum", 70, 7u },
        { typeof(RisingStar), "StarMaterial=[{1,2,3,4,\"图集\",\"图标\"}]", "StarMaterial.Icon", 22, "图标" },
    };

    /// <summary>
    /// Offsets count from the start of the record, or of the first element for a dotted path. In
    /// the DragonBase cases Power is at 18 and ConditionLevel at 22, four bytes on, although three
    /// lists are declared between them: lists do not sit among the fixed columns. A string does
    /// take a four-byte place there, as in wingres, where uiActionride is at 46 and ShowScale at 54
    /// with YRotation between. To add a case, fill the neighbouring columns with different values,
    /// so that a shifted read returns a wrong number and not zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void ColumnsLieAtTheirDocumentedBytes(Type view, string row, string path, int offset, object value)
        => ColumnLiesAt(view, row, path, offset, value);

    // Signed and unsigned columns of one width: view, row, column (or "List.Column"), the value read through the
    // view, and what the same four bytes give under the other sign.
    public static TheoryData<Type, string, string, object, object> Signedness => new()
    {
        { typeof(GoldShopGoodsConfig), "Display=-1", "Display", -1, 4294967295u },
        { typeof(GoldShopGoodsConfig_ios), "Display=-2", "Display", -2, 4294967294u },
        { typeof(VipTemplate), "KeyID=-3", "KeyID", -3, 4294967293u },
        { typeof(Paidequipmentrank), "PlayerScale=4294967295", "PlayerScale", 4294967295u, -1 },
        { typeof(Paidequipmentrank), "Rotation=-5", "Rotation", -5, 4294967291u },
        { typeof(Paidequipmentrank), "SkillID=-6", "SkillID", -6, 4294967290u },
        { typeof(Paidequipmentrank), "Itemincome=-7", "Itemincome", -7, 4294967289u },
        { typeof(wingres), "DynamicBoneID=4294967295", "DynamicBoneID", 4294967295u, -1 },
        { typeof(SeaElvesHole), "EntryNum=[{1,\"n\",2,3,-5}]", "EntryNum.Value", -5, 4294967291u },
        { typeof(SeaElvesBlessUp), "Attr=[{1,2,3,4294967291}]", "Attr.Value", 4294967291u, -5 },
        { typeof(SeaElvesStar), "ValueNum=[{\"t\",-8,9}]", "ValueNum.Value", -8, 4294967288u },
        { typeof(SeaElvesAdv), "EntryNum=[{1,-9}]", "EntryNum.Value", -9, 4294967287u },
        { typeof(SeaElvesBless), "AddAttrInfo=[{1,-10}]", "AddAttrInfo.Value", -10, 4294967286u },
        { typeof(SeaElvesBase), "EntryNum=[{1,-11}]", "EntryNum.Value", -11, 4294967285u },
    };

    /// <summary>
    /// The two expected values are one bit pattern read two ways, and they differ by 2^32: -5 and
    /// 4294967291, for example. A new case needs a value that is negative or above 2147483647,
    /// since smaller ones read the same under both signs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Signedness))]
    public void SignedColumnsReadNegativeAndUnsignedOnesDoNot(Type view, string row, string path, object value, object otherSign)
    {
        using var kit = new TableKit();
        kit.LoadRows(view, row);
        // Walk gives back the record that really holds the column, which for a path such as
        // EntryNum.Value is the list's element and not the row. The offset and the handle used
        // below must both come from that record.
        var (record, column) = Walk(ViewKit.Create(view, Row(view)), path);
        Assert.Equal(value, Get(record, column));
        // The layout text is a run of entries separated by spaces, with the column name before a
        // colon and the offset after an at sign. Matching on the name plus its colon keeps Attr
        // from also finding Attr1, and Single throws if the column is absent or listed twice.
        var offset = int.Parse(ViewKit.Layout(record.GetType()).Split(' ').Single(c => c.StartsWith(column + ":")).Split('@')[1]);
        // The type of otherSign selects how the raw bytes are read, so the int or uint literal in
        // the case data matters as much as its number.
        Assert.Equal(otherSign, Raw(Handle(record), offset, otherSign));
    }

    // list columns of signed and unsigned items: view, row, column, its first item
    public static TheoryData<Type, string, string, object> ListSignedness => new()
    {
        { typeof(wingres), "CameraPos=[-1] Speed=[4294967295] Pos=[4294967294] Showpot=[-2]", "CameraPos", -1 },
        { typeof(wingres), "CameraPos=[-1] Speed=[4294967295] Pos=[4294967294] Showpot=[-2]", "Speed", 4294967295u },
        { typeof(wingres), "CameraPos=[-1] Speed=[4294967295] Pos=[4294967294] Showpot=[-2]", "Pos", 4294967294u },
        { typeof(wingres), "CameraPos=[-1] Speed=[4294967295] Pos=[4294967294] Showpot=[-2]", "Showpot", -2 },
        { typeof(DragonSlot), "DragonTypeList=[4294967295] SlotPos1=[-1]", "SlotPos1", -1 },
        { typeof(DragonSlot), "DragonTypeList=[4294967295] SlotPos1=[-1]", "DragonTypeList", 4294967295u },
        { typeof(Privilegebase), "PlayerUIPos=[-3] Rotation=[-4]", "PlayerUIPos", -3 },
        { typeof(Privilegebase), "PlayerUIPos=[-3] Rotation=[-4]", "Rotation", -4 },
        { typeof(Paidequipmentrank), "PlayerUIPos=[-5] goodID=[-6]", "PlayerUIPos", -5 },
        { typeof(Paidequipmentrank), "PlayerUIPos=[-5] goodID=[-6]", "goodID", -6 },
        { typeof(GoodConfig), "Boxswitch=[-7]", "Boxswitch", -7 },
        { typeof(ArtifactActivate), "UiModelData=[-8]", "UiModelData", -8 },
        { typeof(ShenshouEquipCareerRecast), "CareerWeight=[4294967295]", "CareerWeight", 4294967295u },
    };

    /// <summary>
    /// Lists have item types of their own, so a right sign on the fixed columns proves nothing
    /// about them. The wingres cases mix both kinds in one row: CameraPos must give -1 where Speed,
    /// holding the same bits, must give 4294967295.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListSignedness))]
    public void ListItemsKeepTheirSign(Type view, string row, string column, object first)
    {
        using var kit = new TableKit();
        kit.LoadRows(view, row);
        Assert.Equal(first, Item(Get(ViewKit.Create(view, Row(view)), column), 0));
    }

    // twins: one layout, or one layout and two columns more, under their own views and tables
    [Fact]
    public void ShopTwinsShareTheirLayouts()
    {
        Assert.Equal(ViewKit.Header(typeof(GoldShopConfig)), ViewKit.Header(typeof(GoldShopConfig_ios)));
        // The two extra columns come at the very end, so the columns the twins share keep the same
        // offsets. Inserting a column into one twin before that point would break this check.
        Assert.Equal(ViewKit.Header(typeof(GoldShopGoodsConfig_ios)) + "\tTransactionLock:uint32\tIsPrivilegeGood:uint32", ViewKit.Header(typeof(GoldShopGoodsConfig)));

        using var kit = new TableKit();
        kit.LoadRows(typeof(GoldShopConfig), "ShopID=7");
        // Only one twin is loaded, and key 7 is found there and nowhere in the other. This shows
        // that equal layouts do not make the two views read one table.
        Assert.NotEqual(IntPtr.Zero, GData.GetDataPtr(Table(typeof(GoldShopConfig)), "ShopID", 7u));
        Assert.Equal(IntPtr.Zero, GData.GetDataPtr(Table(typeof(GoldShopConfig_ios)), "ShopID", 7u));
    }

    // elements of one layout under two tables or two columns are distinct types; elements of one name differ
    [Fact]
    public void ElementRecordsOfOneNameOrOneLayoutStaySeparate()
    {
        // A pair belongs here when its two element types have identical columns, types and
        // offsets. The types stay distinct to the compiler, so one cannot be passed where the
        // other is expected, even though their bytes match.
        var sameLayout = new[]
        {
            (typeof(ShenshouEquipAttr.InternalType_EquipmentAttr), typeof(ShenshouEquipBase.InternalType_EquipmentAttr)),
            (typeof(CpXinwu.InternalType_AttrList), typeof(CpXinwuLevel.InternalType_AttrList)),
            (typeof(SystemEquip.InternalType_EquipBaseAttr), typeof(SystemEquip.InternalType_SupremeEquipAttr)),
            (typeof(SpecialWaking.InternalType_EvoBriAttr), typeof(EvoBriAttrConfig.InternalType_EvoBriAttr)),
        };
        foreach (var (one, other) in sameLayout)
        {
            Assert.NotEqual(one, other);
            Assert.Equal(ViewKit.Layout(one), ViewKit.Layout(other));
        }
        // the same places under other names
        Assert.Equal(ViewKit.Layout(typeof(CpXinwuLevel.InternalType_AttrList)).Replace("AttrID", "AttrID1").Replace("AttrValue", "AttrValue1"),
            ViewKit.Layout(typeof(CpXinwuLevel.InternalType_AttrList1)));
        // A shared element name is no promise of a shared layout: these two pairs differ, so code
        // written for one table's element cannot be carried over to the other by name.
        Assert.NotEqual(ViewKit.Layout(typeof(EvoBriAttrConfig.InternalType_EvoBriAttr)), ViewKit.Layout(typeof(EvoSPAttrConfig.InternalType_EvoBriAttr)));
        Assert.NotEqual(ViewKit.Layout(typeof(EvoSPAttrConfig.InternalType_AttrRatio)), ViewKit.Layout(typeof(EvoSuitConfig.InternalType_AttrRatio)));
        // Value1 is text while Value is a number, although the names suggest two copies of one
        // column.
        Assert.Equal(typeof(string), typeof(PrivilegeUpgrade.InternalType_Attr1).GetProperty("Value1")!.PropertyType);
        Assert.Equal(typeof(uint), typeof(PrivilegeUpgrade.InternalType_Attr).GetProperty("Value")!.PropertyType);
        // one column name, two kinds
        Assert.Equal(typeof(UInt32Array), typeof(HeiShiDiscount).GetProperty("Discount")!.PropertyType);
        Assert.Equal(typeof(string), typeof(Chargepointeffect).GetProperty("Discount")!.PropertyType);
        Assert.Equal(typeof(UInt32Array), typeof(ShenshouEquipCareerRecast).GetProperty("CareerWeight")!.PropertyType);
        Assert.Equal(typeof(uint), typeof(ShenshouEquipCareerRate).GetProperty("CareerWeight")!.PropertyType);
    }

    // unsigned lists answer 0 past their end without a word; signed and element lists log the store's line
    [Fact]
    public void ListsKeepTheirOwnCountsAndRefuseStrayIndices()
    {
        using var kit = new TableKit();
        // An empty cell after Speed= loads as a list of no items, while Showpot gets three, so its
        // first stray index is 3.
        kit.LoadRows(typeof(wingres), "ResID=1 Speed= Showpot=[1,2,3]");
        var wing = new wingres(Row(typeof(wingres)));
        Assert.Equal((0, 0u), (wing.Speed.Count, wing.Speed[5]));
        Assert.Empty(kit.Engine.Log.Errors);
        Assert.Equal(0, wing.Showpot[3]);
        // The signed list also answers 0, but it leaves this line in the log, whereas the unsigned
        // read above left the log empty.
        Assert.Contains("数组越界！", kit.Engine.Log.Errors);

        kit.LoadRows(typeof(HeiShiDiscount), "DiscountID=1 Discount=[1,2,3] Probability=[4]");
        var discount = new HeiShiDiscount(Row(typeof(HeiShiDiscount)));
        Assert.Equal((3, 1), (discount.Discount.Count, discount.Probability.Count));
        // Probability holds one item and Discount three, so index 1 is already past the end of the
        // first. If the lists shared a count, Probability[1] would read whatever bytes follow it.
        Assert.Equal((0u, 0u), (discount.Probability[1], discount.Discount[3]));

        // The log already holds the line from the signed list, so the checks below compare against
        // this count and cannot ask for an empty log.
        int logged = kit.Engine.Log.Errors.Count();
        kit.LoadRows(typeof(vipLevelRight), "VipLevel=1 Gift=[{1,2}] AddPrivilege= TeQuan=[{[5,6]},{[]}]");
        var vip = new vipLevelRight(Row(typeof(vipLevelRight)));
        Assert.Equal((0, 0u), (vip.AddPrivilege.Count, vip.AddPrivilege[0]));
        Assert.Equal(logged, kit.Engine.Log.Errors.Count());
        // The index equal to Count is the first one past the end. An element list answers it with
        // an invalid view and adds exactly one line to the log, where an unsigned list would stay
        // silent.
        Assert.True(vip.Gift[vip.Gift.Count].Invalid());
        Assert.Equal(logged + 1, kit.Engine.Log.Errors.Count());
        // The inner list belongs to its own element: the first gives 5 and 6, while the second,
        // written as [], counts 0 and does not run on into its neighbour's items.
        Assert.Equal(new[] { 5u, 6u }, (List<uint>)vip.TeQuan[0].TempID);
        Assert.Equal(0, vip.TeQuan[1].TempID.Count);

        // a list of lists: an empty inner list counts 0, an element past the end is invalid
        kit.LoadRows(typeof(Rune_Base), "RuneID=1 Random_Attr_Team=[{[1,2]},{[]}]");
        var rune = new Rune_Base(Row(typeof(Rune_Base)));
        Assert.Equal(2u, rune.Random_Attr_Team[0].Random_Attr[1]);
        Assert.Equal((0, 0u), (rune.Random_Attr_Team[1].Random_Attr.Count, rune.Random_Attr_Team[1].Random_Attr[0]));
        Assert.True(rune.Random_Attr_Team[rune.Random_Attr_Team.Count].Invalid());

        kit.LoadRows(typeof(ArtiGemRec), "ArtifactID=1 RecommendList=[{7,[8,9]}]");
        // The element holds a plain column, 7, ahead of its inner list. Reading 9 at index 1 shows
        // that the list starts after that column and does not count 7 as an item.
        Assert.Equal(9u, new ArtiGemRec(Row(typeof(ArtiGemRec))).RecommendList[0].LingshiList[1]);
    }

    /// <summary>
    /// Puts tables on disk and loads them from there, unlike LoadRows, so that a test can later
    /// rewrite a file and reload it. The list and the table files have to be written before Reload,
    /// which is the step that brings their rows into the store.
    /// </summary>
    static void WriteAndStart(TableKit kit, params (Type view, string row)[] tables)
    {
        kit.Host.IsZeroPatchVersion = true;
        // The list is a first line reading False followed by one table name per line, so two
        // tables give three lines, the last one also ended by a newline.
        kit.WriteList("False\n" + string.Concat(tables.Select(t => Table(t.view) + "\n")));
        foreach (var (view, row) in tables) kit.WriteTable(Table(view), ViewKit.Source(view, row));
        kit.Reload();
    }

    // the material value, luck and feeding views read their handle as held: kept over a reload they read nothing of
    // the released tables (their list was never recorded for one), and looked up again they read the new rows
    [Fact]
    public void HeldViewsReadTheReloadedRowsOnlyWhenLookedUpAgain()
    {
        // The order matters throughout: look up the views, rewrite the files, reload, read the old
        // views, and only then look the rows up again. Values go up by one between the versions,
        // so 10 would mean stale data, 11 new data and 0 a view cut off from its table.
        using var kit = new TableKit();
        WriteAndStart(kit,
            (typeof(MaterialValue), "Material=1 Value=10"),
            (typeof(LuckyAddition), "ID=1 Fighting=20 Attr=[{1,2}]"),
            (typeof(LuckyLimit), "LevelZhuan=1 MaxLevel=30"),
            (typeof(FeedingGroup), "RareReward=40"));
        var material = Store.GetData(Table(typeof(MaterialValue)), "Material", 1u, MaterialValue.Ctor);
        var lucky = Store.GetData(Table(typeof(LuckyAddition)), "ID", 1u, LuckyAddition.Ctor);
        var limit = Store.GetData(Table(typeof(LuckyLimit)), "LevelZhuan", 1u, LuckyLimit.Ctor);
        // its one column is its only key: the whole table is looked up
        var feeding = Store.GetConfigArray(Table(typeof(FeedingGroup)), FeedingGroup.Creator)[0];
        // The store's count of recorded pointers is taken before lucky.Attr is read and compared
        // after it. An unchanged count means that this list was not registered for following a
        // reload, which is why it comes back empty further down.
        int recorded = Store.GetPtr2ParamMapCount();
        var attr = lucky.Attr;
        Assert.Equal(recorded, Store.GetPtr2ParamMapCount());
        Assert.Equal((10u, 20u, 30u, 40u, 2u), (material.Value, lucky.Fighting, limit.MaxLevel, feeding.RareReward, attr[0].AttrValue));

        kit.WriteTable(Table(typeof(MaterialValue)), ViewKit.Source(typeof(MaterialValue), "Material=1 Value=11"));
        kit.WriteTable(Table(typeof(LuckyAddition)), ViewKit.Source(typeof(LuckyAddition), "ID=1 Fighting=21 Attr=[{1,3}]"));
        kit.WriteTable(Table(typeof(LuckyLimit)), ViewKit.Source(typeof(LuckyLimit), "LevelZhuan=1 MaxLevel=31"));
        kit.WriteTable(Table(typeof(FeedingGroup)), ViewKit.Source(typeof(FeedingGroup), "RareReward=41"));
        kit.Reload();
        // The old views still report themselves valid although their columns now read 0. Invalid()
        // therefore cannot tell a caller that a view has gone stale; code that keeps one of these
        // across a reload has to look it up again.
        Assert.False(material.Invalid() || lucky.Invalid() || limit.Invalid() || feeding.Invalid());
        Assert.Equal((0u, 0u, 0u, 0u, 0), (material.Value, lucky.Fighting, limit.MaxLevel, feeding.RareReward, lucky.Attr.Count));
        material = Store.GetData(Table(typeof(MaterialValue)), "Material", 1u, MaterialValue.Ctor);
        lucky = Store.GetData(Table(typeof(LuckyAddition)), "ID", 1u, LuckyAddition.Ctor);
        limit = Store.GetData(Table(typeof(LuckyLimit)), "LevelZhuan", 1u, LuckyLimit.Ctor);
        feeding = Store.GetConfigArray(Table(typeof(FeedingGroup)), FeedingGroup.Creator)[0];
        Assert.Equal((11u, 21u, 31u, 41u, 3u), (material.Value, lucky.Fighting, limit.MaxLevel, feeding.RareReward, lucky.Attr[0].AttrValue));

        // The shared placeholder views must still count as invalid after lookups and a reload,
        // since a caller can tell them from a real row only by that.
        Assert.True(MaterialValue.DummyObj.Invalid());
        Assert.True(LuckyAddition.DummyObj.Invalid());
        Assert.True(FeedingGroup.DummyObj.Invalid());
    }

    // lists inside elements are chains of handles: each link follows the reload
    [Fact]
    public void ListsInsideElementsFollowAReload()
    {
        // Here the lists themselves are held over the reload, in contrast to the views above. They
        // are reached through a row, an element list, an element and an inner list, and a break at
        // any of these links would leave the held list empty or on old data.
        using var kit = new TableKit();
        WriteAndStart(kit,
            (typeof(vipLevelRight), "VipLevel=1 TeQuan=[{[5,6]}]"),
            (typeof(Rune_Base), "RuneID=1 Random_Attr_Team=[{[1,2]}]"));
        var vip = Store.GetData(Table(typeof(vipLevelRight)), "VipLevel", 1u, vipLevelRight.Ctor);
        var rune = Store.GetData(Table(typeof(Rune_Base)), "RuneID", 1u, Rune_Base.Ctor);
        var tempIds = vip.TeQuan[0].TempID;
        var randomAttr = rune.Random_Attr_Team[0].Random_Attr;
        // a column read twice is recorded once
        int recorded = Store.GetPtr2ParamMapCount();
        // Reading the same columns again must not add to the recorded pointers; otherwise the map
        // would grow with repeated reads of one unchanged row.
        _ = vip.TeQuan[0].TempID;
        _ = rune.Random_Attr_Team[0].Random_Attr;
        Assert.Equal(recorded, Store.GetPtr2ParamMapCount());

        // The new lists differ in length as well as content: one grows from two items to three and
        // the other shrinks from two to one. A held list that had kept its old count would be
        // caught either way.
        kit.WriteTable(Table(typeof(vipLevelRight)), ViewKit.Source(typeof(vipLevelRight), "VipLevel=1 TeQuan=[{[7,8,9]}]"));
        kit.WriteTable(Table(typeof(Rune_Base)), ViewKit.Source(typeof(Rune_Base), "RuneID=1 Random_Attr_Team=[{[3]}]"));
        kit.Reload();
        // Neither list was fetched again after the reload, so the new items arrive through the
        // handles taken before it. The casts copy the items out for comparison.
        Assert.Equal(new[] { 7u, 8u, 9u }, (List<uint>)tempIds);
        Assert.Equal(new[] { 3u }, (List<uint>)randomAttr);
        Assert.Empty(kit.Engine.Log.Errors);
    }
}
