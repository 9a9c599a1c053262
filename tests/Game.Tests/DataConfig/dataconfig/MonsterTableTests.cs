/*
 * Checks the monster tables from row lookup to the numbers the game works with. Rows written as
 * "column=value" text are loaded through a TableKit, found again through the shared ResBinData
 * store, and then handed to MonsterRules, which turns raw columns into health, attributes, speeds,
 * skills and flags. Much of the weight lies on the fight attribute lookup, which picks a row by id
 * and level and answers repeated questions from a cache. That cache has to agree with a plain scan
 * of the table and to follow reloads and language changes.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig;

public class MonsterTableTests
{
    /// <summary>
    /// Id 7 has rising levels and id 8 falling ones, and each Hp is unique, so the health read back
    /// tells which row was chosen.
    /// </summary>
    static void LoadFightAttrs(TableKit kit) => kit.LoadRows(typeof(MonsterFightAttr),
        "ID=7 AttrType=1 level=10 Hp=100",
        "ID=7 AttrType=1 level=20 Hp=200",
        "ID=7 AttrType=1 level=30 Hp=300",
        // out of order: table order decides, not the level
        "ID=8 AttrType=1 level=30 Hp=830",
        "ID=8 AttrType=1 level=10 Hp=810");

    /// <summary>
    /// Level 15 of id 7 passes over the row for 10 and takes the one for 20, giving 200; level 99
    /// is above all its rows and takes the last, 300. For id 8, level 5 stops at the first row (30
    /// &gt;= 5, so 830), and level 31 falls through to the last, 810. Null means that the id has no
    /// rows.
    /// </summary>
    public static TheoryData<uint, uint, ulong?> FightAttrCases => new()
    {
        { 7u, 15u, 200UL },
        { 7u, 1u, 100UL },
        { 7u, 0u, 100UL },
        { 7u, 20u, 200UL },
        { 7u, 99u, 300UL },
        { 8u, 5u, 830UL },
        { 8u, 31u, 810UL },
        { 9u, 1u, null },
    };

    [Theory]
    [MemberData(nameof(FightAttrCases))]
    public void FightAttributesTakeTheFirstRowAtOrAboveTheLevelElseTheLast(uint id, uint level, ulong? hp)
    {
        using var kit = new TableKit();
        LoadFightAttrs(kit);
        var row = ResBinData.Instance.GetMonsterFightAttrByID(id, level);
        Assert.Equal(hp == null, row.Invalid());
        if (hp != null) Assert.Equal(hp, MonsterRules.Hp(row, level));
    }

    // ids whose levels rise, fall, repeat, dip, stand alone, sit at the top of the range
    static readonly (uint id, uint[] levels)[] FightLevels =
    {
        (1, new uint[] { 10, 20, 30 }),
        (2, new uint[] { 30, 10 }),
        (3, new uint[] { 5, 5, 15, 12, 40, 40, 7 }),
        (4, new uint[] { 0 }),
        (5, new uint[] { 1, uint.MaxValue }),
        // longer rising runs, odd and even, for the search's deeper halvings
        (7, Enumerable.Range(1, 17).Select(i => (uint)i * 2).ToArray()),
        (8, new uint[] { 3, 6, 9, 12, 15, 18, 21, 24 }),
        // two close levels under a far one: spans narrow enough to part them would be too many, so they are searched
        (9, new uint[] { 1, 2, 3, 1_000_000, 999, 1_000_001 }),
        // levels a hundred apart, each span holding one
        (10, Enumerable.Range(0, 50).Select(i => (uint)(i * 100 + 9)).ToArray()),
    };

    /// <summary>
    /// Every id has its own Hp, so a slot that answered without comparing ids would show as another
    /// monster's health, for example 70 where 3840 is due.
    /// </summary>
    [Fact]
    public void TwoIdsThatShareACacheSlotEachReadTheirOwnRows()
    {
        using var kit = new TableKit();
        // 7 and 384 fall in one slot of the lookup's small cache; a third id in another slot between them
        kit.LoadRows(typeof(MonsterFightAttr), "ID=7 AttrType=1 level=10 Hp=70", "ID=384 AttrType=1 level=10 Hp=3840", "ID=8 AttrType=1 level=10 Hp=80");
        var store = ResBinData.Instance;
        // The order makes 7 and 384 displace each other, puts 8 between them, and asks 384 twice
        // in a row, so that both a refilled slot and a repeated hit are read.
        foreach (var (id, hp) in new[] { (7u, 70UL), (384u, 3840UL), (7u, 70UL), (8u, 80UL), (384u, 3840UL), (384u, 3840UL), (7u, 70UL) })
            Assert.Equal(hp, MonsterRules.Hp(store.GetMonsterFightAttrByID(id, 5), 5));
        // an id of that slot without rows stays invalid after the slot holds another's
        Assert.True(store.GetMonsterFightAttrByID(617, 5).Invalid());
    }

    /// <summary>
    /// A row can be the answer only if its level is higher than all earlier ones of its id, or if
    /// it is the last. Id 3 shows both: its rising levels are 5, 15 and 40, so level 12 gets the
    /// row for 15 although a row for 12 follows, and level 41 gets the last row, whose level is 7.
    /// </summary>
    [Fact]
    public void TheFightRowIsTheFirstAtOrAboveTheLevelInTableOrderForEveryEdge()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(MonsterFightAttr), FightLevels.SelectMany(e => e.levels.Select((lv, i) => $"ID={e.id} level={lv} Hp={e.id * 100 + i}")).ToArray());
        var store = ResBinData.Instance;
        foreach (var (id, levels) in FightLevels)
        {
            var rows = store.GetDatas("dataconfig_monsterfightattr", "ID", id, MonsterFightAttr.Creator);
            // Each level is asked for exactly, one below and one above, since an error in the
            // search shows at those borders. The uint arithmetic wraps: 0 - 1 becomes the largest
            // value and the largest value + 1 becomes 0, both of which are valid questions.
            var asked = levels.SelectMany(lv => new[] { lv, lv - 1, lv + 1 }).Concat(new[] { 0u, uint.MaxValue, levels.Max() + 1 });
            // twice: the first read fills the id's rising levels, the second answers from them
            for (int round = 0; round < 2; round++)
                foreach (uint level in asked)
                {
                    // the rule read row by row
                    var expected = rows.FirstOrDefault(r => r.level >= level, rows[^1]);
                    // Row addresses are compared rather than contents, because id 3 repeats levels
                    // 5 and 40 and only the first of each pair is right.
                    Assert.True(expected.m_dataPtr == store.GetMonsterFightAttrByID(id, level).m_dataPtr, $"id {id}, level {level}");
                }
        }
        // Id 6 is left out of FightLevels, so it stands for an id without rows in a loaded table.
        Assert.True(store.GetMonsterFightAttrByID(6, 1).Invalid());
    }

    /// <summary>
    /// The steps build on each other: each changes what the same id should return after it has
    /// already been looked up, so an answer kept from the step before would fail the next check.
    /// </summary>
    [Fact]
    public void TheFightRowFollowsAReloadALanguageAndAZeroPatchRecord()
    {
        using var kit = new TableKit();
        var store = ResBinData.Instance;
        Assert.True(store.GetMonsterFightAttrByID(1, 1).Invalid());
        kit.LoadRows(typeof(MonsterFightAttr), "ID=1 level=10 Hp=1");
        // an id missing at first is found once its table loads
        Assert.Equal("1", store.GetMonsterFightAttrByID(1, 5).Hp);
        kit.LoadRows(typeof(MonsterFightAttr), "ID=1 level=10 Hp=2", "ID=1 level=20 Hp=3");
        // Level 15 passes over the row for 10 and takes the new one for 20.
        Assert.Equal("3", store.GetMonsterFightAttrByID(1, 15).Hp);
        kit.Load("dataconfig_monsterfightattr__en", ViewKit.Source(typeof(MonsterFightAttr), "ID=1 level=10 Hp=en"));
        kit.Host.CurrLang = Zorv.EnumLang.en;
        // The language table has only level 10, so level 15 falls back to that last row. Hp is
        // compared as text, which lets "en" mark the table it came from.
        Assert.Equal("en", store.GetMonsterFightAttrByID(1, 15).Hp);
        kit.Host.CurrLang = kit.Host.MainLang;
        // Switching back must bring the main table's rows again, not those kept for the other
        // language.
        Assert.Equal("2", store.GetMonsterFightAttrByID(1, 5).Hp);
        kit.Host.IsZeroPatchVersion = true;
        // Counted after the flag is set and just before the lookup, so the difference belongs to
        // that one call. Id 1 has been read before, and the lookup must still add its record.
        int before = store.GetPtr2ParamMapCount();
        var row = store.GetMonsterFightAttrByID(1, 15);
        Assert.Equal(before + 1, store.GetPtr2ParamMapCount());
        Assert.Equal("3", row.Hp);
    }

    /// <summary>
    /// Formula divisions drop the remainder: (10*3/2 + 4*5 + 6) / 7 is 41 / 7, hence 5. Too few
    /// numbers give 0 quietly, whereas a zero divisor, unreadable text or a number beyond 64 bits
    /// gives 0 and logs an error.
    /// </summary>
    public static TheoryData<uint, string, uint, ulong, bool> HpCases => new()
    {
        // a plain value is the row's own, above 32 bits included
        { 1u, "123456789012", 5u, 123456789012UL, false },
        { 1u, "", 5u, 0UL, false },
        { 1u, "12a", 5u, 0UL, true },
        // (a x b / c + d x e + f) / g with "LV" standing for the level
        { 2u, "LV,100,1,0,0,0,1", 15u, 1500UL, false },
        { 2u, "(LV*3/2+4*5+6)/7", 10u, 5UL, false },
        { 2u, "LV,100,1,0,0,0", 15u, 0UL, false },
        { 2u, "LV,100,0,0,0,0,1", 15u, 0UL, true },
        { 2u, "LV,100,1,0,0,0,0", 15u, 0UL, true },
        // held at the largest value rather than wrapping
        { 2u, "18446744073709551615,2,1,0,0,0,1", 1u, ulong.MaxValue, false },
        { 2u, "99999999999999999999,1,1,0,0,0,1", 1u, 0UL, true },
    };

    [Theory]
    [MemberData(nameof(HpCases))]
    public void HealthIsAPlainValueOrASevenNumberFormula(uint attrType, string hp, uint level, ulong expected, bool logs)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(MonsterFightAttr), $"ID=1 AttrType={attrType} level=3 Hp={hp}");
        // The lookup at level 1 only serves to fetch the single row; the level that goes into the
        // formula is the one passed to Hp below.
        var row = ResBinData.Instance.GetMonsterFightAttrByID(1, 1);
        Assert.Equal(expected, MonsterRules.Hp(row, level));
        Assert.Equal(logs, kit.Engine.Log.Errors.Any());
    }

    /// <summary>
    /// The formula is a x b + c, so "LV,LV,LV" at level 3 is 3 * 3 + 3 = 12. Two numbers are too
    /// few and give 0, and a result too large for an int is held at int.MaxValue.
    /// </summary>
    public static TheoryData<uint, string, uint, int> AttrCases => new()
    {
        { 1u, "-15", 4u, -15 },
        { 1u, " 42 ", 4u, 42 },
        { 1u, "", 4u, 0 },
        { 2u, "LV*10+5", 3u, 35 },
        { 2u, "LV,LV,LV", 3u, 12 },
        { 2u, "10,20", 3u, 0 },
        { 2u, "4294967295,4294967295,0", 1u, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(AttrCases))]
    public void OtherAttributesAreAPlainValueOrAThreeNumberFormula(uint attrType, string text, uint level, int expected)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(MonsterFightAttr), $"ID=1 AttrType={attrType} level=3");
        var row = ResBinData.Instance.GetMonsterFightAttrByID(1, 1);
        // The row supplies only the AttrType that selects plain value or formula; the text is
        // passed in separately, so the row needs no OutAttack column.
        Assert.Equal(expected, MonsterRules.Attr(row, "OutAttack", text, level));
        Assert.Empty(kit.Engine.Log.Errors);
    }

    /// <summary>
    /// Both rows are stored for level 30 and asked for at 12. The formula gives 12 * 2 + 1 = 25;
    /// with the row's own level it would give 61.
    /// </summary>
    [Fact]
    public void FormulaRowsWorkAtTheLevelAskedForPlainRowsAtTheirOwn()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(MonsterFightAttr), "ID=1 AttrType=1 level=30 WoodDefence=-7", "ID=2 AttrType=2 level=30 WoodDefence=LV,2,1");
        var plain = ResBinData.Instance.GetMonsterFightAttrByID(1, 12);
        var formula = ResBinData.Instance.GetMonsterFightAttrByID(2, 12);
        Assert.Equal(30u, MonsterRules.Level(plain, 12));
        Assert.Equal(12u, MonsterRules.Level(formula, 12));
        Assert.Equal(-7, MonsterRules.Attr(plain, "WoodDefence", plain.WoodDefence, 12));
        Assert.Equal(25, MonsterRules.Attr(formula, "WoodDefence", formula.WoodDefence, 12));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AMonsterWithoutFightAttributesIsLoggedOutsideRelease(bool release, bool logs)
    {
        using var kit = new TableKit();
        kit.Host.IsReleaseVer = release;
        kit.LoadRows(typeof(MonsterProperty), "id=201001 fightAttrID=5");
        // The table holds only id 7, so the monster's fightAttrID of 5 finds nothing. The row is
        // invalid in both cases, and the release flag decides only whether that is logged.
        kit.LoadRows(typeof(MonsterFightAttr), "ID=7 level=1");
        var row = MonsterRules.FightAttr(ResBinData.Instance.GetMonsterAttrByID(201001), 1);
        Assert.True(row.Invalid());
        Assert.Equal(logs, kit.Engine.Log.Errors.Contains("can not find the fight Attr data! monster configID : 201001"));
    }

    [Fact]
    public void MonsterColumnsAndTheirDefaults()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(MonsterProperty),
            "id=201001 type=4 radius=80 speed=35000 walkSpeed=15000 guardID=3 SpecialBorn=5 SpecialStand=6 AI=Boss_Fire BornRate=5000",
            "id=201002");
        var store = ResBinData.Instance;
        var boss = store.GetMonsterAttrByID(201001);
        Assert.Equal(cs.Enum_Monster_Type.Enum_Monster_Boss, (cs.Enum_Monster_Type)boss.type);
        // Radius is stored in hundredths (80 gives 0.8), the two speeds in ten-thousandths (35000
        // gives 3.5).
        Assert.Equal(0.8f, MonsterRules.Radius(boss), 5);
        Assert.Equal(3.5f, MonsterRules.Speed(boss), 5);
        Assert.Equal(1.5f, MonsterRules.WalkSpeed(boss), 5);
        Assert.Equal(3u, MonsterRules.GuardID(boss));
        Assert.Equal(5u, MonsterRules.BornSkill(boss));
        Assert.Equal(6u, MonsterRules.StandSkill(boss));
        // The AI name is put in lower case and placed under a fixed folder; a row without one
        // gives null rather than a bare folder path.
        Assert.Equal("BehaviourTree/Actor/boss_fire", MonsterRules.BehaviourTreePath(boss));
        // BornRate 5000 is compared with a roll as 50 percent, and the roll must be below it: 49
        // passes and 50 does not.
        Assert.True(MonsterRules.BornBuffsApply(boss, 49));
        Assert.False(MonsterRules.BornBuffsApply(boss, 50));

        var plain = store.GetMonsterAttrByID(201002);
        // Columns left out of a row take these fallback ids, not 0.
        Assert.Equal(1u, MonsterRules.GuardID(plain));
        Assert.Equal(19991u, MonsterRules.BornSkill(plain));
        Assert.Equal(300099u, MonsterRules.StandSkill(plain));
        Assert.Null(MonsterRules.BehaviourTreePath(plain));
        // Without a BornRate the buffs apply even at a roll of 99, so an empty column means no
        // restriction.
        Assert.True(MonsterRules.BornBuffsApply(plain, 99));

        var missing = store.GetMonsterAttrByID(201003);
        Assert.True(missing.Invalid());
        // The rules accept an invalid row and give usable defaults for it, so these calls need no
        // check beforehand.
        Assert.Equal(0.5f, MonsterRules.Radius(missing));
        Assert.Equal(19991u, MonsterRules.BornSkill(missing));
        Assert.Equal(300099u, MonsterRules.StandSkill(missing));
    }

    [Fact]
    public void PickUpNumbersAreOneValueOrARandomRange()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(MonsterProperty), "id=1 PickedNum=[4]", "id=2 PickedNum=[3,6]", "id=3");
        var store = ResBinData.Instance;
        var random = Engine.Random.Create(11);
        Assert.Equal(4, MonsterRules.Picked(store.GetMonsterAttrByID(1).PickedNum, random));
        // The upper bound is exclusive, so [3,6] gives 3, 4 or 5. With 200 draws, missing one of
        // the three values by chance is practically impossible.
        var seen = Enumerable.Range(0, 200).Select(_ => MonsterRules.Picked(store.GetMonsterAttrByID(2).PickedNum, random)).ToHashSet();
        Assert.Equal(new[] { 3, 4, 5 }, seen.Order());
        // An empty list gives 0 picks.
        Assert.Equal(0, MonsterRules.Picked(store.GetMonsterAttrByID(3).PickedNum, random));
    }

    [Fact]
    public void PreloadListsKeepTheFirstCountOfAMonster()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(PreLoadMonster), "levelID=10 MonsterList=[{201001,3,true},{201002,1,false},{201001,5,false}]");
        var store = ResBinData.Instance;
        // 201001 is listed with 3 and later with 5; the first count stays, and the counts are
        // neither added up nor overwritten.
        Assert.Equal(new Dictionary<int, int> { [201001] = 3, [201002] = 1 }, store.GetMonsterPreloadInfo(10));
        // A level without a preload row gives an empty collection.
        Assert.Empty(store.GetMonsterPreloadInfo(11));
        Assert.True(store.GetMonsterPreloadConfig(10).MonsterList[0].isDelete);
        Assert.False(store.GetMonsterPreloadConfig(10).MonsterList[1].isDelete);
    }

    [Fact]
    public void SpecialTypesAndGuardAreas()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(MonsterSpecialType), "id=1 HitDist=0 ControlOrNot=1", "id=2 HitDist=1 ControlOrNot=2");
        kit.LoadRows(typeof(GuardData), "id=1 guardType=2 guardParams=[-100,0,300] needShowArea=true");
        var store = ResBinData.Instance;
        Assert.True(MonsterRules.PassesHitDistance(store.GetMonsterSpecialTypeByID(1)));
        Assert.False(MonsterRules.PassesHitDistance(store.GetMonsterSpecialTypeByID(2)));
        // Id 3 has no row. A missing row must not pass as if its HitDist were a stored 0, so the
        // rule depends on the row being there as well as on the value.
        Assert.False(MonsterRules.PassesHitDistance(store.GetMonsterSpecialTypeByID(3)));
        Assert.True(MonsterRules.ImmuneToControl(store.GetMonsterSpecialTypeByID(1)));
        Assert.False(MonsterRules.ImmuneToControl(store.GetMonsterSpecialTypeByID(2)));
        var guard = store.GetGuardDataByID(1);
        // The parameters are signed, so -100 has to come back unchanged.
        Assert.Equal(new List<int> { -100, 0, 300 }, (List<int>)guard.guardParams);
        Assert.True(guard.needShowArea);
        Assert.True(store.GetGuardDataByID(2).Invalid());
    }
}
