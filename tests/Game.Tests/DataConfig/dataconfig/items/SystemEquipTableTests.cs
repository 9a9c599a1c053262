using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.items;

/// <summary>The equipment row behind a part's model path, its fall-back, the weapon fit and the weapon level award.</summary>
public class SystemEquipTableTests
{
    const string Missing = "The SystemEquip data id = {0} is null or the field Model is null!";

    static List<string> Warnings(TableKit kit) => kit.Engine.Log.Messages.Where(m => m.type == LogType.Warning).Select(m => m.message).ToList();

    public static TheoryData<string, uint, uint?, string[]> ModelRowCases => new()
    {
        // table rows ("-" for none), equipment id, id of the row answered (null: none), warnings
        { "ID=5|Model=sword", 5u, 5u, new string[0] },
        { "ID=5|Model=null ID=11000101|Model=base", 5u, 11000101u, new[] { "5" } },
        { "ID=5|Model= ID=11000101|Model=base", 5u, 11000101u, new[] { "5" } },
        { "ID=11000101|Model=base", 6u, 11000101u, new[] { "6" } },
        { "ID=5|Model=NULL", 5u, 5u, new string[0] },                     // only the exact lower-case text counts
        // the stand-in is tried once: missing or unusable, the search ends
        { "ID=5|Model=null", 5u, null, new[] { "5", "11000101" } },
        { "ID=5|Model=null ID=11000101|Model=null", 5u, null, new[] { "5", "11000101" } },
        { "-", 11000101u, null, new[] { "11000101" } },
    };

    [Theory]
    [MemberData(nameof(ModelRowCases))]
    public void AnUnusableRowIsReplacedOnceByTheStandIn(string rows, uint equipID, uint? answered, string[] warned)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(SystemEquip), rows == "-" ? Array.Empty<string>() : rows.Split(' ').Select(r => r.Replace('|', ' ')).ToArray());
        var row = EquipRules.ModelRow(equipID, "weapon");
        Assert.Equal(answered == null, row.Invalid());
        if (answered != null) Assert.Equal(answered.Value, row.ID);
        Assert.Equal(warned.Select(id => string.Format(Missing, id)), Warnings(kit));
    }

    [Fact]
    public void IdZeroBuildsNoPathAndReleaseBuildsStayQuietAboutMissingRows()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(SystemEquip), "ID=0 Model=zero", "ID=11000101 Model=base");
        Assert.True(EquipRules.ModelRow(0, "body").Invalid());
        Assert.Equal(new[] { "The parameter name of equipID is 0! part = body" }, Warnings(kit));
        kit.Host.IsReleaseVer = true;
        Assert.Equal(11000101u, EquipRules.ModelRow(7, "body").ID);
        Assert.Single(Warnings(kit));
    }

    public static TheoryData<string, bool> FitCases => new()
    {
        { "[1,0,2]", true },
        { "[0]", true },
        { "[1,2]", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void AnItemFitsTheWeaponWhenAnyRoleTypeIsZero(string roles, bool fits)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(SystemEquip), "ID=1 Model=m RoleType=" + roles);
        var row = ResBinData.Instance.GetSystemEquipByID(1);
        Assert.Equal(fits, EquipRules.IsAdaptedToWeapon(row));
        // past the end: 0 without a line for the number list, a logged empty element for the record list
        Assert.Equal(0u, row.RoleType[row.RoleType.Count]);
        Assert.Empty(kit.Engine.Log.Errors);
        Assert.True(row.MaterialList[row.MaterialList.Count].Invalid());
        Assert.Single(kit.Engine.Log.Errors, "数组越界！");
    }

    public static TheoryData<string, uint, uint?> AwardCases => new()
    {
        // outward's levels, current weapon, star level of the award (null: none, the stand-in weapon's path serves)
        { "[2]", 100u, 22u },           // the current weapon is of the outward's level: its type
        { "[1]", 100u, 13u },           // another level: the type of the actor's weapon of that level
        { "[]", 100u, 30u },            // an empty list reads level 0: the level-0 weapon's type
        { "[1]", 999u, 13u },           // no row for the current weapon: its level reads 0, so the level-1 weapon is asked
        { "[4]", 100u, null },
    };

    [Theory]
    [MemberData(nameof(AwardCases))]
    public void AWeaponOutwardsAwardTakesTheWeaponTypeOfItsLevel(string levels, uint currentWeapon, uint? starLevel)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(SystemEquip), "ID=100 LevelZhuan=2 WeaponType=2 Model=a", "ID=101 LevelZhuan=1 WeaponType=3 Model=b", "ID=102 LevelZhuan=0 WeaponType=0 Model=c");
        kit.LoadRows(typeof(FashionConfig), "OutWardID=60 WeaponOrNot=1 ZhuanAndLevel=" + levels);
        kit.LoadRows(typeof(StarAwardWeapon), "WeaponID=60 LevelZhuan=2 WeaponType=2 StarLevel=22", "WeaponID=60 LevelZhuan=1 WeaponType=3 StarLevel=13",
            "WeaponID=60 LevelZhuan=1 WeaponType=2 StarLevel=12", "WeaponID=60 LevelZhuan=0 WeaponType=0 StarLevel=30");
        var asked = new List<uint>();
        uint WeaponOfLevel(uint level)
        {
            asked.Add(level);
            return level == 1 ? 101u : level == 0 ? 102u : 0u;
        }
        var award = EquipRules.LevelAward(ResBinData.Instance.GetFashionConfig(60), currentWeapon, WeaponOfLevel);
        Assert.Equal(starLevel == null, award.Invalid());
        if (starLevel != null) Assert.Equal(starLevel.Value, award.StarLevel);
        // the weapon of the outward's level is asked for only when the current weapon is of another level
        Assert.Equal(levels == "[2]" && currentWeapon == 100 ? 0 : 1, asked.Count);
    }
}
