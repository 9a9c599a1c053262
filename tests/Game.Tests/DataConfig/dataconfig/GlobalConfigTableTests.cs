/*
 * Checks how constants and general parameters held in configuration tables reach the code that
 * reads them. Short "column=value" rows are turned into table source, loaded through a TableKit,
 * and read back either from the shared ResBinData instance or through the statically imported
 * ConfigUtils members, which scale numbers and keep what they have read. Since both the store and
 * the kept values are shared static state, each test creates its own kit before the first read and
 * disposes it at the end.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;
using static NS_DataCenter.ConfigUtils;

namespace Game.Tests.dataconfig;

public class GlobalConfigTableTests
{
    const string Table = "dataconfig_globalconfig";

    static string Rows(params string[] rows) => ViewKit.Source(typeof(GlobalConfig), rows);

    /// <summary>
    /// Each case is an id, the stored number and the constant expected from it. The same 1500 reads
    /// as 15 for 1603051 (1500 / 100) and as 1.5 for 1603055 (1500 / 1000). A null stored number
    /// means that the table has no row for the id, which reads as 0.
    /// </summary>
    public static TheoryData<uint, uint?, float> ScaledCases => new()
    {
        // hundredths for the finger camera's slide speed, thousandths for every other id
        { 1603051u, 150u, 1.5f },
        { 1603051u, 1500u, 15f },
        { 1603055u, 1500u, 1.5f },
        { 5020101u, 2500u, 2.5f },
        { 2220220u, 0u, 0f },
        { 1603050u, null, 0f },
    };

    [Theory]
    [MemberData(nameof(ScaledCases))]
    public void ScaledConstantsAreThousandthsButOne(uint id, uint? stored, float expected)
    {
        using var kit = new TableKit();
        // In the null case the table still loads, holding row 1 alone, so the expected 0 comes
        // from a missing row and not from a missing table.
        kit.Load(Table, Rows(stored == null ? "id=1 GlobalValue=1" : $"id={id} GlobalValue={stored}"));
        Assert.Equal(expected, GetGlobalConfig((GlobalConfigEnum)id), 5);
        // the second read is the kept one
        Assert.Equal(expected, GetGlobalConfig((GlobalConfigEnum)id), 5);
    }

    [Fact]
    public void KeptConstantsFollowReloadsAndMissesAreAskedAgain()
    {
        using var kit = new TableKit();
        kit.WriteList("False\n" + Table + "\n");
        kit.WriteTable(Table, Rows("id=1 GlobalValue=1"));
        kit.Reload();
        Assert.Equal(0f, GetGlobalConfig(GlobalConfigEnum.DissolveTime));
        // A list constant whose row is missing reads as an empty list, so Count works on it.
        Assert.Equal(0, SampleNavMeshValue.Count);

        // the row arrives with a reload: a miss was not kept
        kit.WriteTable(Table, Rows("id=5020101 GlobalValue=2000", "id=602 GlobalArry=[2,50,100]", "id=2220101 Time=[\"step_a\",\"step_b\"]"));
        kit.Reload();
        // 2000 / 1000 gives 2. The two lists below come unscaled from the GlobalArry and Time
        // columns.
        Assert.Equal(2f, GetGlobalConfig(GlobalConfigEnum.DissolveTime), 5);
        Assert.Equal(new List<uint> { 2, 50, 100 }, (List<uint>)SampleNavMeshValue);
        Assert.Equal(new List<string?> { "step_a", "step_b" }, (List<string?>)FootSound);

        // a changed table is read afresh, not served from what was kept
        kit.WriteTable(Table, Rows("id=5020101 GlobalValue=3000", "id=602 GlobalArry=[1,2,3]", "id=2220101 Time=[\"step_c\"]"));
        kit.Reload();
        // 3000 / 1000; a value kept across the reload would still give 2 here.
        Assert.Equal(3f, GetGlobalConfig(GlobalConfigEnum.DissolveTime), 5);
        Assert.Equal(new List<uint> { 1, 2, 3 }, (List<uint>)SampleNavMeshValue);
        Assert.Equal(new List<string?> { "step_c" }, (List<string?>)FootSound);
        Assert.Empty(kit.Engine.Log.Errors);
    }

    [Fact]
    public void ListConstantsAndRowsOfAnyId()
    {
        using var kit = new TableKit();
        kit.Load(Table, Rows("id=1700000 GlobalArry=[30,40]", "id=2220219 GlobalArry=[100,50,0]", "id=10 GlobalValue=512"));
        Assert.Equal(new List<uint> { 30, 40 }, (List<uint>)ParallerSkillPriority);
        Assert.Equal(new List<uint> { 100, 50, 0 }, (List<uint>)FreezeColor);
        IResBinData store = ResBinData.Instance;
        Assert.Equal(512u, store.GetGlobalConfig(10).GlobalValue);
        // The uint overload returns the row itself, so 512 arrives unscaled, while the enum
        // overload returns the divided float.
        Assert.Equal(512u, ConfigUtils.GetGlobalConfig(10u).GlobalValue);
        Assert.True(store.GetGlobalConfig(11).Invalid());
        UnloadCfg();
        // Unloading must not leave an empty list behind: the constant has to read the same
        // afterwards.
        Assert.Equal(new List<uint> { 30, 40 }, (List<uint>)ParallerSkillPriority);
    }

    /// <summary>
    /// A null expectation means that parsing returns false and leaves 0 in the out value. Blank
    /// text fails quietly, while text that is present but is no decimal, such as "1,5" with a
    /// comma, also logs an error.
    /// </summary>
    public static TheoryData<string, float?, bool> ParamCases => new()
    {
        { "3", 3f, false },
        { " 12.5 ", 12.5f, false },
        { "\t-0.25\t", -0.25f, false },
        { "", null, false },
        { "  ", null, false },
        { "1,5", null, true },
        { "fast", null, true },
    };

    [Theory]
    [MemberData(nameof(ParamCases))]
    public void GeneralParametersAreTrimmedDecimals(string text, float? expected, bool logs)
    {
        using var kit = new TableKit();
        Assert.Equal(expected != null, TryParseCommParam(text, out var value));
        Assert.Equal(expected ?? 0f, value);
        Assert.Equal(logs, kit.Engine.Log.Errors.Any());
    }

    [Fact]
    public void GeneralRowsAreFoundById()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(GeneralConfig), "id=4 desc=碎屏 para1=8.5 para2=30 para3=2.25", "id=5 para1=12");
        var store = ResBinData.Instance;
        var row = store.GetCommConfigByID(4);
        Assert.Equal("碎屏", row.desc);
        Assert.True(TryParseCommParam(row.para3, out var distance));
        Assert.Equal(2.25f, distance);
        Assert.True(TryParseCommParam(store.GetCommConfigByID(5).para1, out var hits));
        Assert.Equal(12f, hits);
        // a row only some readers need: they keep their default without it
        Assert.True(store.GetCommConfigByID(1).Invalid());
        // Reading para1 from an invalid row gives text that fails to parse, and that false result
        // is what tells a reader to stay with its default.
        Assert.False(TryParseCommParam(store.GetCommConfigByID(1).para1, out _));
    }
}
