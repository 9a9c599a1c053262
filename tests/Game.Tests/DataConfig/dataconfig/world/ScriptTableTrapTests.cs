/*
 * Loads small text tables through TableKit and reads them back through the generated views, to pin
 * where columns lie, how wide they are and which element types they use. Most tests write one or
 * two rows, take a row pointer from the store and wrap it in a view; others compare only the
 * layouts and types that ViewKit reports by reflection. Rows written through one view are also
 * read through a second one, which shows whether two views agree byte for byte. The kit has to be
 * created before a table is loaded, and is disposed when the test ends.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;
using static Game.Tests.dataconfig.TrapKit;

namespace Game.Tests.dataconfig.world;

/// <summary>
/// The places of the script-read world tables that a packing slip would get wrong without failing loudly: 64-bit
/// columns, lists declared among fixed columns, a table and its twin, records without columns.
/// </summary>
public class ScriptTableTrapTests
{
    // view, one row, a column (or "List.Column" of its first element), the byte it is documented at, its value
    public static TheoryData<Type, string, string, int, object> Places => new()
    {
        // 64-bit columns read whole, and the next column starts eight bytes on
        { typeof(ClimbingTower), "Power=-8589934597 CheckReward=4294967295", "Power", 18, -8589934597L },
        { typeof(ClimbingTower), "Power=-8589934597 CheckReward=4294967295", "CheckReward", 26, 4294967295u },
        { typeof(ClimbingTower_sz), "Power=4294967295 CheckReward=7", "Power", 18, 4294967295u },
        { typeof(ClimbingTower_sz), "Power=4294967295 CheckReward=7", "CheckReward", 22, 7u },
        { typeof(ClimbingTower_sz), "AwardShowText=末", "AwardShowText", 114, "末" },
        { typeof(ClimbingTower), "efficiencyList=[{4000000000,-4294967297}]", "efficiencyList.ItemNum", 6, -4294967297L },
        { typeof(ClimbingTower_sz), "efficiencyList=[{1,9223372036854775807}]", "efficiencyList.ItemNum", 6, long.MaxValue },
        { typeof(additionalschedule), "AddEfficiencyList=[{1,6000000000}] ItemID=5", "AddEfficiencyList.ItemNum", 6, 6000000000L },
        { typeof(FireBoss), "Bossid=18446744073709551615 NormalBoxNpcID=9", "Bossid", 14, ulong.MaxValue },
        { typeof(FireBoss), "Bossid=18446744073709551615 NormalBoxNpcID=9", "NormalBoxNpcID", 22, 9u },
        { typeof(FireMeetExp), "Days=3 AddExp=4294967296 AddExpMax=2 DrinkExp=3 DrinkExpMax=18446744073709551614", "AddExp", 6, 4294967296UL },
        { typeof(FireMeetExp), "Days=3 AddExp=4294967296 AddExpMax=2 DrinkExp=3 DrinkExpMax=18446744073709551614", "AddExpMax", 14, 2UL },
        { typeof(FireMeetExp), "Days=3 AddExp=4294967296 AddExpMax=2 DrinkExp=3 DrinkExpMax=18446744073709551614", "DrinkExp", 22, 3UL },
        { typeof(FireMeetExp), "Days=3 AddExp=4294967296 AddExpMax=2 DrinkExp=3 DrinkExpMax=18446744073709551614", "DrinkExpMax", 30, 18446744073709551614UL },
        // a list declared among fixed columns takes no bytes
        { typeof(ShijieBoss), "BossIcon=b PosAndRot=[1,-2] ScaleUI=4294967295 ScaleScene=-3", "ScaleUI", 46, 4294967295u },
        { typeof(ShijieBoss), "BossIcon=b PosAndRot=[1,-2] ScaleUI=4294967295 ScaleScene=-3", "ScaleScene", 54, -3 },
        { typeof(ShijieBossIntro), "IconTeam=队 BossModel=m", "IconTeam", 34, "队" },
        { typeof(ShijieBossIntro), "IconTeam=队 BossModel=m", "BossModel", 42, "m" },
        { typeof(DemonWorld), "ModeID=1 ScaleUI=[2] ScaleGrave=[-3] BuyReviveTime=-4", "BuyReviveTime", 34, -4 },
        { typeof(CpRqRankInfo), "RankEnd=5 Award=[{1,2}] GoodId=7 Number=8", "GoodId", 14, 7u },
        { typeof(CpRqRankInfo), "RankEnd=5 Award=[{1,2}] GoodId=7 Number=8", "Number", 18, 8u },
        { typeof(bh_skilllv), "NeedNum=1 UpGradeAttr=[{2,3}] Type=4", "Type", 30, 4u },
        { typeof(BigTerritory), "UIAttach=1 DownList=[2] UpID=3", "UpID", 26, 3u },
        { typeof(MultiplayerTeam), "Order=1 week=[1,7] Number=2 SignID=3 ForcedDisplay2=[4] Deadline2=5 MonsterBuff=[6] Experience=7 TypefaceID=字", "Number", 58, 2u },
        { typeof(MultiplayerTeam), "Order=1 week=[1,7] Number=2 SignID=3 ForcedDisplay2=[4] Deadline2=5 MonsterBuff=[6] Experience=7 TypefaceID=字", "Deadline2", 78, 5u },
        { typeof(MultiplayerTeam), "Order=1 week=[1,7] Number=2 SignID=3 ForcedDisplay2=[4] Deadline2=5 MonsterBuff=[6] Experience=7 TypefaceID=字", "Experience", 82, 7u },
        { typeof(MultiplayerTeam), "Order=1 week=[1,7] Number=2 SignID=3 ForcedDisplay2=[4] Deadline2=5 MonsterBuff=[6] Experience=7 TypefaceID=字", "TypefaceID", 98, "字" },
        { typeof(FireMeetCooking), "cakeIcon=i FoodList=[{1,2,3}] cakeDec=d", "cakeDec", 14, "d" },
        { typeof(FireMeetDrink), "DrinkAdd=1 consume=[2] DrinkIcon=i", "DrinkIcon", 18, "i" },
        { typeof(RobotAttribute), "LevelFloor=1 ZhanLi=[2,3] hp=4", "hp", 10, 4u },
        { typeof(MainLineRobot), "RobotTypeList=[{1,2,4,3,[5,6],7}]", "RobotTypeList.DestructionTime", 18, 7u },
        { typeof(ActivityPreview), "Url=4294967295 Func=[1] UrlNum=[2] LinkName=l", "LinkName", 30, "l" },
        { typeof(RewardFeedback), "param3=1 param4=[2] Desc=d AwardPassiveSkill=[3] AwardAttr=[{4,5,6}] FightNum=7", "FightNum", 38, 7u },
        { typeof(ForceTest), "AwardID=1 Pos=[2] HalfLie=h Condition=[{3}] Element=[4] ChooseBuff=5", "HalfLie", 30, "h" },
        { typeof(ForceTest), "AwardID=1 Pos=[2] HalfLie=h Condition=[{3}] Element=[4] ChooseBuff=5", "ChooseBuff", 34, 5u },
        { typeof(KingShowPage), "AwardSuit=1 AwardWeapon=[2] AwardMount=3 RoleTypeID=4 RoleclothesID=[5] RoleWeaponID=6", "AwardMount", 38, 3u },
        { typeof(KingShowPage), "AwardSuit=1 AwardWeapon=[2] AwardMount=3 RoleTypeID=4 RoleclothesID=[5] RoleWeaponID=6", "RoleWeaponID", 50, 6u },
    };

    /// <summary>
    /// Offsets follow from the widths before them. FireMeetExp's 64-bit columns lie at 6, 14, 22
    /// and 30, eight bytes apart, while in ClimbingTower_sz CheckReward follows a four-byte Power
    /// at 18 and so lies at 22. For a "List.Column" path the offset counts within the element, so
    /// ItemNum at 6 is unrelated to where the list stands in its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void ColumnsLieAtTheirDocumentedBytes(Type view, string row, string path, int offset, object value)
        => ColumnLiesAt(view, row, path, offset, value);

    // the two climbing-tower tables: one logical column, two widths, and every later fixed column four bytes apart
    [Fact]
    public void TheSecondClimbingTowerKeepsPowerInFourBytes()
    {
        // A layout is text with one "name:type@place" entry per column, parted by spaces.
        // Splitting at '@' and then at ':' leaves a map from column name to place; a name that
        // came twice would make ToDictionary throw.
        var wide = ViewKit.Layout(typeof(ClimbingTower)).Split(' ').Select(c => c.Split('@')).ToDictionary(c => c[0].Split(':')[0], c => c[1]);
        var narrow = ViewKit.Layout(typeof(ClimbingTower_sz)).Split(' ').Select(c => c.Split('@')).ToDictionary(c => c[0].Split(':')[0], c => c[1]);
        // The names are sorted so that the comparison does not depend on dictionary order.
        // Together with the next check it fixes the exact difference in columns: three names more
        // in the wide table, none more in the narrow one.
        Assert.Equal(new[] { "Bg", "RewardTypeID", "WarPosition" }, wide.Keys.Except(narrow.Keys).Order());
        Assert.Empty(narrow.Keys.Except(wide.Keys));
        // The wide Power starts at 18 and takes eight bytes, so the first fixed column behind it
        // starts at 26.
        int firstAfterPower = 26;
        foreach (var (name, place) in narrow)
        {
            // A place beginning with 'v' belongs to a column without a fixed byte. It is no number
            // to parse and is unaffected by Power's width, so it must be the same text in both
            // tables.
            if (place.StartsWith('v')) { Assert.Equal(wide[name], place); continue; }
            // Worked through: CheckReward at 26 moves by 4 to 22. Columns past 118 move by 8, four
            // for the narrower Power and four for the absent RewardTypeID, so a column at 122
            // comes to 114, where AwardShowText is expected above.
            int w = int.Parse(wide[name]), n = int.Parse(place);
            int shift = w < firstAfterPower ? 0 : w > 118 ? 8 : 4; // RewardTypeID (118) is gone as well
            Assert.Equal(w - shift, n);
        }
        // Places alone would not show a change of sign, so the property types are pinned too:
        // signed 64-bit in one table, unsigned 32-bit in the other.
        Assert.Equal(typeof(long), typeof(ClimbingTower).GetProperty("Power")!.PropertyType);
        Assert.Equal(typeof(uint), typeof(ClimbingTower_sz).GetProperty("Power")!.PropertyType);
        // The twins' elements differ as well as their rows. Code written against one element type
        // cannot be moved to the other without minding this column.
        Assert.Null(typeof(ClimbingTower_sz.InternalType_SpecialAwardItems).GetProperty("SpecialAwardItemNum"));
        Assert.NotNull(typeof(ClimbingTower.InternalType_SpecialAwardItems).GetProperty("SpecialAwardItemNum"));
    }

    // twins: one layout, two tables with their own views and element types; a row of one is not a row of the other
    public static TheoryData<Type, Type> Twins => new()
    {
        { typeof(MatterList), typeof(MatterList_sz) },
        { typeof(MultiSkyfallGuildScoreReward), typeof(CsMultiSkyfallGuildScoreReward) },
        { typeof(MultiSkyfallStageAward), typeof(CsMultiSkyfallStageAward) },
        { typeof(MultiSkyfallRobScoreRatio), typeof(RobScoreRatio) },
        { typeof(BigTerritoryIntergral), typeof(TerritoryIntergral) },
        { typeof(ScoreTypeRatio), typeof(MultiSkyfallScoreTypeRatio) },
    };

    /// <summary>
    /// Equal headers make it easy to take one twin for the other, so the test holds three things
    /// apart: the layout, which is shared, the CLR types, which are not, and the loaded rows, which
    /// belong to one table name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Twins))]
    public void TwinsShareALayoutButNotTheirRows(Type one, Type other)
    {
        Assert.Equal(ViewKit.Header(one), ViewKit.Header(other));
        // The view and its nested element types are gathered together, so a twin that borrowed a
        // list element type from its partner would leave a non-empty intersection.
        var oneTypes = ViewKit.WithNested(one).Select(n => n.type).ToList();
        Assert.Empty(oneTypes.Intersect(ViewKit.WithNested(other).Select(n => n.type)));

        using var kit = new TableKit();
        // The first column serves as the key, whatever its name. The row text becomes for example
        // "ID=7", and the lookup passes 7u, so a new pair needs a numeric first column that fits
        // an unsigned key.
        var key = ViewKit.Columns(one)[0].Name;
        kit.LoadRows(one, key + "=7");
        Assert.NotEqual(IntPtr.Zero, GData.GetDataPtr(Table(one), key, 7u));
        // Just the first twin has been loaded here. A zero pointer and an empty row list from the
        // other show that the store goes by table name, not by layout.
        Assert.Equal(IntPtr.Zero, GData.GetDataPtr(Table(other), key, 7u));
        Assert.Empty(GData.GetAllData(Table(other), out int count).Take(count));
        // the same bytes read the same through either view
        kit.Load(Table(other), ViewKit.SentinelSource(one, out _, out _));
        // Rendering turns the values into text, so lists and nested elements are compared by
        // content instead of by reference.
        foreach (var row in GData.GetAllData(Table(other), out int n).Take(n))
            Assert.Equal(ViewKit.Render(ViewKit.Read(ViewKit.Create(one, row))), ViewKit.Render(ViewKit.Read(ViewKit.Create(other, row))));
    }

    // the two title pools differ only in two names; column for column they read the same numbers
    [Fact]
    public void TitlePoolsReadTheSameNumbersColumnForColumn()
    {
        // One table is loaded, and both views are laid over the same row pointer. Differences
        // could therefore come from the views alone, not from the data.
        using var kit = new TableKit();
        kit.Load(Table(typeof(RobotTitleTX)), ViewKit.SentinelSource(typeof(RobotTitleTX), out _, out _));
        var row = Row(typeof(RobotTitleTX));
        // TXID and CHID are both renamed to ID in the rendered text, as the names are the one
        // permitted difference. The values are compared in the order in which Read lists them, so
        // swapped columns would fail as well.
        var tx = ViewKit.Read(new RobotTitleTX(row)).Values.Select(ViewKit.Render).Select(v => v.Replace("TXID=", "ID="));
        var ch = ViewKit.Read(new RobotTitleCH(row)).Values.Select(ViewKit.Render).Select(v => v.Replace("CHID=", "ID="));
        Assert.Equal(tx, ch);
        // Index 1 is used because the second element is found by the element's size, which index 0
        // would not put to the test.
        Assert.Equal(new RobotTitleTX(row).Parameter[1].TXID, new RobotTitleCH(row).Parameter[1].CHID);
    }

    // elements of one layout under two columns are two lists and two types
    [Fact]
    public void SameLayoutListsOfOneRowStaySeparate()
    {
        // The two lists get different lengths and different numbers, so reading one in place of
        // the other shows at once: AdvanceReward has one element, while NoticeReward has two and
        // starts with Item 3.
        using var kit = new TableKit();
        kit.LoadRows(typeof(CrossServeForeshow), "AdvanceReward=[{1,2}] NoticeReward=[{3,4},{5,6}]");
        var row = new CrossServeForeshow(Row(typeof(CrossServeForeshow)));
        Assert.Equal((1, 3u), (row.AdvanceReward.Count, row.NoticeReward[0].Item));
        Assert.Equal(2, row.NoticeReward.Count);
        Assert.NotEqual(typeof(CrossServeForeshow.InternalType_AdvanceReward), typeof(CrossServeForeshow.InternalType_NoticeReward));
        Assert.NotEqual(typeof(ShijieBossIntro.InternalType_WinerDrops), typeof(ShijieBossIntro.InternalType_JoinerDrops));
        // Four distinct types but a single distinct layout text: the task points are
        // interchangeable in bytes and still not assignable to one another.
        var pools = new[] { typeof(DemonMosterTask.InternalType_TaskPoint1), typeof(DemonMosterTask.InternalType_TaskPoint2), typeof(DemonMosterTask.InternalType_TaskPoint3), typeof(DemonMosterTask.InternalType_TaskPoint4) };
        Assert.Equal(4, pools.Distinct().Count());
        Assert.Single(pools.Select(ViewKit.Layout).Distinct());
        // same name, own layout
        Assert.NotEqual(ViewKit.Layout(typeof(FightWolf.InternalType_PosList)), ViewKit.Layout(typeof(LFMJBoyBox.InternalType_PosList)));
        // A nested type's short name says nothing about its columns. These pairs share a name and
        // differ in layout, so they must not be merged into one common type.
        Assert.NotEqual(ViewKit.Layout(typeof(FireMeetAnswer.InternalType_PosList)), ViewKit.Layout(typeof(FireMeetBossBox.InternalType_PosList)));
        Assert.NotEqual(ViewKit.Layout(typeof(TowerMoster.InternalType_Clock)), ViewKit.Layout(typeof(ClimbingTower.InternalType_Clock)));
    }

    public static TheoryData<Type> ColumnlessViews => new()
    {
        typeof(HomeReward), typeof(ScoreAward), typeof(factionranking), typeof(CsMultiSkyfallAuctionReward), typeof(BudoMassRobot), typeof(RobotVipAttr),
    };

    // whatever the scripts keep in these rows, the views answer only whether a row is there
    [Theory]
    [MemberData(nameof(ColumnlessViews))]
    public void ViewsWithoutColumnsAnswerOnlyInvalid(Type view)
    {
        Assert.Empty(ViewKit.Columns(view));
        using var kit = new TableKit();
        // The loaded table does have columns, id and name, which the view does not expose. Two
        // rows are enough to show that the view still stands for a present row.
        kit.Load(Table(view), "id:uint32\tname:string\n1\ta\n2\tb\n");
        var rows = GData.GetAllData(Table(view), out int count).Take(count).ToList();
        // The view type is known only at run time, so a List of exactly that type is built by
        // reflection; the companion's constructor is then handed a list of the right element type.
        var items = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(view))!;
        foreach (var row in rows) items.Add(ViewKit.Create(view, row));
        // The companion is looked up by the naming rule "dataconfig." + view name + "Array", as in
        // HomeRewardArray. Its rows are read from a field called items, so renaming either breaks
        // this test.
        var companion = Activator.CreateInstance(view.Assembly.GetType("dataconfig." + view.Name + "Array")!, items)!;
        var held = (System.Collections.IList)companion.GetType().GetField("items")!.GetValue(companion)!;
        Assert.Equal(2, held.Count);
        var invalid = view.GetMethod("Invalid")!;
        foreach (var v in held) Assert.False((bool)invalid.Invoke(v, null)!);
        // DummyObj is a static field, hence the null target. It is the counterpart to the two rows
        // above: the view without a row must report itself invalid.
        Assert.True((bool)invalid.Invoke(view.GetField("DummyObj")!.GetValue(null), null)!);
    }

    // a task's items to get have no columns: the list still tells how many
    [Fact]
    public void ElementsWithoutColumnsStillCount()
    {
        // Empty braces still make an element, so three pairs give a count of 3. JobAward stands
        // behind the list and must read its third number, 3, undisturbed by elements that carry no
        // data.
        using var kit = new TableKit();
        kit.LoadRows(typeof(taskInfo), "ID=1 GetItem=[{},{},{}] JobAward=[{1,2,3}]", "ID=2");
        var task = ResBinData.Instance.GetTaskInfoByID(1);
        Assert.Equal(3, task.GetItem.Count);
        Assert.False(task.GetItem[2].Invalid());
        Assert.Equal(3u, task.JobAward[0].Num);
        // The second row leaves GetItem out altogether, which reads as a list of length zero and
        // not as null.
        Assert.Equal(0, ResBinData.Instance.GetTaskInfoByID(2).GetItem.Count);
    }

    // the list of 64-bit values reads whole; an index beyond it is refused with the store's log line
    [Fact]
    public void UnsignedLongListsReadWholeAndRefuseStrayIndices()
    {
        // Both numbers need more than 32 bits: the first is the largest ulong, and the second,
        // 4294967296, would turn into 0 if its upper half were lost.
        using var kit = new TableKit();
        kit.LoadRows(typeof(FireBoss), "ID=1 BossBorn=[18446744073709551615,4294967296]");
        var born = new FireBoss(Row(typeof(FireBoss))).BossBorn;
        Assert.Equal(new[] { ulong.MaxValue, 4294967296UL }, (List<ulong>)born);
        // The list has two elements, so index 2 is the first one past the end. The answer is zero
        // and no exception; the log entry is what tells it from a stored zero.
        Assert.Equal(0UL, born[2]);
        Assert.Contains(kit.Engine.Log.Errors, e => e.Contains("数组越界！"));
    }

    // the three lists of a stage award are read each on its own count
    [Fact]
    public void ListsOfOneRowKeepTheirOwnCounts()
    {
        // Lengths 1, 2 and 0 are chosen to differ, so a count taken from a neighbouring list is
        // noticed. "RewardGood=" with nothing after it is the written form of an empty list.
        using var kit = new TableKit();
        kit.LoadRows(typeof(StageAward), "IndexID=1 Level=[1] HighestScore=[2,3] RewardGood=");
        var row = new StageAward(Row(typeof(StageAward)));
        Assert.Equal((1, 2, 0), (row.Level.Count, row.HighestScore.Count, row.RewardGood.Count));
        Assert.Equal(3u, row.HighestScore[1]);
    }
}
