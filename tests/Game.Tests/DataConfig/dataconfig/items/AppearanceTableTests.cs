/*
 * Checks how outward, dye, honour, star award and suit rows are found and what OutwardRules
 * derives from them. Each test fills a fresh TableKit, looks a row up through Store and usually
 * passes it on to a rule. A failed lookup gives an empty view and not null: Invalid() is true
 * while its columns still read as 0 or "", and several rules rely on that to fall back. Duplicate
 * rows are loaded on purpose to show that the first match wins.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.items;

/// <summary>The outward, dye, honour and star award lookups and what the appearance code and damage formula read.</summary>
public class AppearanceTableTests
{
    static ResBinData Store => ResBinData.Instance;

    public static TheoryData<uint, uint, string?> ProfessionCases => new()
    {
        // gender (model id), weapon type, the model file of the answer (null: the empty view)
        { 1u, 2u, "any" },      // role type 0 matches every weapon and wins over the later exact row
        { 1u, 9u, "any" },
        { 2u, 2u, "exact2" },   // the first row of the gender is for weapon 3; the exact row follows
        { 2u, 3u, "exact3" },
        { 2u, 4u, null },       // right gender, no weapon type
        { 3u, 2u, null },       // no row of that gender
    };

    [Theory]
    [MemberData(nameof(ProfessionCases))]
    public void TheFirstProfessionRowOfGenderAndWeaponWins(uint modelID, uint weaponType, string? model)
    {
        using var kit = new TableKit();
        // For gender 2 and weapon 2 the search must pass over "exact3" and go on to "exact2", so
        // it cannot stop at the first row of the right gender. The last row has weapon type 4 but
        // belongs to outward 6, which is why asking outward 5 for weapon 4 finds nothing.
        kit.LoadRows(typeof(FashionProfession),
            "OutWardID=5 RoleType=0 Gender=1 ModelFile=any",
            "OutWardID=5 RoleType=2 Gender=1 ModelFile=later",
            "OutWardID=5 RoleType=3 Gender=2 ModelFile=exact3",
            "OutWardID=5 RoleType=2 Gender=2 ModelFile=exact2",
            "OutWardID=6 RoleType=4 Gender=2 ModelFile=other");
        var row = Store.GetFashionProfession(5, modelID, weaponType);
        Assert.Equal(model == null, row.Invalid());
        Assert.Equal(model ?? "", row.ModelFile);
    }

    [Fact]
    public void HonourAndStarAwardRowsAreTheFirstThatMatch()
    {
        using var kit = new TableKit();
        // The row with id 0 carries level 9 so that the check of HonorLevel(0) below proves the
        // row is ignored; without it, 0 would also be the answer for a missing row.
        kit.LoadRows(typeof(HonorConfig), "ID=3 HonorLV=7", "ID=3 HonorLV=8", "ID=0 HonorLV=9");
        // The last two rows share weapon, LevelZhuan and type, and the one with StarLevel 20 comes
        // first and is the one returned.
        kit.LoadRows(typeof(StarAwardWeapon),
            "WeaponID=50 LevelZhuan=1 WeaponType=2 StarLevel=10",
            "WeaponID=50 LevelZhuan=2 WeaponType=2 StarLevel=20 AwardWeapon=[{4,40},{5,50},{5,51}]",
            "WeaponID=50 LevelZhuan=2 WeaponType=2 StarLevel=21");
        Assert.Equal(7u, Store.GetHonorConfigByID(3).HonorLV);
        Assert.True(Store.GetHonorConfigByID(4).Invalid());
        Assert.Equal(0u, Store.GetHonorConfigByID(4).HonorLV);
        // honour id 0 is level 0 whatever its row says
        Assert.Equal((7u, 0u, 0u), (OutwardRules.HonorLevel(3), OutwardRules.HonorLevel(0), OutwardRules.HonorLevel(4)));
        var award = Store.GetStarAwardWeapon(50, 2, 2);
        Assert.Equal(20u, award.StarLevel);
        Assert.True(Store.GetStarAwardWeapon(50, 1, 3).Invalid());
        Assert.True(Store.GetStarAwardWeapon(51, 1, 2).Invalid());
        // AwardWeapon holds pairs searched by their first value: 5 gives 50 from the earlier of
        // its two pairs, 4 gives 40, and 6 has no pair and gives null.
        Assert.Equal((50u, 40u, null), (OutwardRules.AwardEffect(award, 5), OutwardRules.AwardEffect(award, 4), OutwardRules.AwardEffect(award, 6)));
    }

    public static TheoryData<string?, WeaponOutwardModel> WeaponCases => new()
    {
        { "WeaponOrNot=1", WeaponOutwardModel.StarAward },
        { "WeaponOrNot=2", WeaponOutwardModel.Equipment },
        { "WeaponOrNot=0", WeaponOutwardModel.Own },
        { "WeaponOrNot=3", WeaponOutwardModel.Own },
        { null, WeaponOutwardModel.Own },   // no row: WeaponOrNot reads 0
    };

    [Theory]
    [MemberData(nameof(WeaponCases))]
    public void TheWeaponFlagChoosesWhereAWeaponOutwardsModelComesFrom(string? cells, WeaponOutwardModel model)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(FashionConfig), "OutWardID=1 " + (cells ?? ""));
        // A null case still loads row 1 but asks for id 2, so the rule receives an empty view from
        // a table that does have rows.
        Assert.Equal(model, OutwardRules.WeaponModel(Store.GetFashionConfig(cells == null ? 2u : 1u)));
    }

    [Fact]
    public void LevelsAndDyesComeFromTheFirstListItemAndAnEmptyListGivesNone()
    {
        using var kit = new TableKit();
        // The second items, 9 and 71, must not show up in the results: level and default dye come
        // from item 0, giving 3 and 70.
        kit.LoadRows(typeof(FashionConfig), "OutWardID=1 ZhuanAndLevel=[3,9] DyeID=[70,71]", "OutWardID=2");
        kit.LoadRows(typeof(OutWardDye), "DyeID=70 MatIndex=7", "DyeID=71 MatIndex=12", "DyeID=72 MatIndex=0");
        var dressed = Store.GetFashionConfig(1);
        var plain = Store.GetFashionConfig(2);
        Assert.Equal((3u, 70u), (OutwardRules.Level(dressed), OutwardRules.DefaultDye(dressed)));
        Assert.Equal((0u, 0u), (OutwardRules.Level(plain), OutwardRules.DefaultDye(plain)));
        // The suffix is padded to two digits, so 7 becomes "07" and 12 stays "12". Index 0 means
        // no suffix, and dye 73, which has no row, gives null in the same way.
        Assert.Equal("07", OutwardRules.DyeMaterialSuffix(Store.GetOutwardDyeConfigByID(70)));
        Assert.Equal("12", OutwardRules.DyeMaterialSuffix(Store.GetOutwardDyeConfigByID(71)));
        Assert.Null(OutwardRules.DyeMaterialSuffix(Store.GetOutwardDyeConfigByID(72)));
        Assert.Null(OutwardRules.DyeMaterialSuffix(Store.GetOutwardDyeConfigByID(73)));
        // Reading item 0 of the empty lists of outward 2 must not log anything either.
        Assert.Empty(kit.Engine.Log.Errors);
    }

    public static TheoryData<string?, bool, string?> ModelCases => new()
    {
        // row cells (null: no row), whether the new model's asset exists, the model named
        { "ModelFile=old ModelFile_New=new", true, "new" },
        { "ModelFile=old ModelFile_New=new", false, "old" },
        { "ModelFile=old", true, "old" },
        { "ModelFile_New=new", true, null },    // without a ModelFile the part stays as it is
        { null, true, null },
    };

    [Theory]
    [MemberData(nameof(ModelCases))]
    public void APartsModelIsTheNewFileWhenItExists(string? cells, bool newExists, string? model)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(FashionProfession), "OutWardID=1 Gender=1 " + (cells ?? ""));
        var row = Store.GetFashionProfession(cells == null ? 2u : 1u, 1, 0);
        // The lambda replaces the asset check and ignores the path it is given. A true answer
        // matters only if a new file is named: the row with just "old" still gives "old".
        Assert.Equal(model, OutwardRules.ModelFile(row, _ => newExists));
    }

    [Fact]
    public void SuitsAreFoundByTheirId()
    {
        using var kit = new TableKit();
        // The cells in braces fill the element's columns in order, so FightNum, read as 3 below,
        // is the third.
        kit.LoadRows(typeof(OutWardSuitConf), "OutWardSuitID=9 OutWardDes=套装 Property=[{1,2,3}]");
        var suit = Store.GetOutWardSuitConf(9);
        Assert.Equal(("套装", 3u), (suit.OutWardDes, suit.Property[0].FightNum));
        Assert.True(Store.GetOutWardSuitConf(8).Invalid());
    }
}
