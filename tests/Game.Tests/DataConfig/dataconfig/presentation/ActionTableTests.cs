/*
 * Checks the rules that turn action tables into what an actor plays: paired actions for two
 * models, body module states and offsets, role-play skills and the upper and lower body split.
 * Rows are loaded as text into a TableKit, then ActionRules or the shared ResBinData.Instance
 * looks them up. Log warnings are part of the expected result for paired actions and role play, so
 * those tests read them through Warnings.
 */
using dataconfig;
using Engine;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;

namespace Game.Tests.dataconfig.presentation;

public class ActionTableTests
{
    /// <summary>
    /// One row with three entries, each a model list followed by three text lists. The first entry
    /// has a single model and so can match no pair; the third lists the pair in reverse and is one
    /// text short in its second text list, which makes it unusable.
    /// </summary>
    const string Pairs =
        "ID=7 CanMove=true ActionData=[{[100001],[\"a\",\"b\"],[\"r\",\"r\"],[\"s\",\"s\"]}," +
        "{[100001,100002],[\"A1\",\"A2\"],[\"R1\",\"R2\"],[\"S1\",\"S2\"]}," +
        "{[100002,100001],[\"B1\",\"B2\"],[\"R1\"],[\"S1\",\"S2\"]}]";

    static IEnumerable<string> Warnings(TableKit kit) => kit.Engine.Log.Messages.Where(m => m.type == LogType.Warning).Select(m => m.message);

    public static TheoryData<uint, uint, string?, int> PairCases => new()
    {
        // an entry with one model is skipped with a warning, and a later entry for the pair is still found
        { 100001, 100002, "A1", 1 },
        // the order of the pair matters
        { 100002, 100001, "B1", 1 },
        { 100001, 100003, null, 1 },
        { 100003, 100001, null, 1 },
    };

    [Theory]
    [MemberData(nameof(PairCases))]
    public void TheEntryForTwoModelsIsTheFirstListingThemInOrder(uint model1, uint model2, string? animator, int warnings)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(DoubleAction), Pairs);
        var store = ResBinData.Instance;
        Assert.True(store.GetDoubleActionCfgByID(7).CanMove);
        var entry = store.GetDAActionData(7, model1, model2);
        Assert.Equal(animator, entry.Invalid() ? null : entry.Animator[0]);
        var warned = Warnings(kit).ToArray();
        // The one-model entry stands first, so the search passes it on every lookup here and warns
        // once, whether or not a later entry matches.
        Assert.Equal(warnings, warned.Length);
        Assert.Equal($"cfg.ActionData[i].ModelID.Count < 2! ID:7 model1:{model1} model2:{model2}", warned[0]);
        Assert.Empty(kit.Engine.Log.Errors);
    }

    [Fact]
    public void AnEntryIsUsableOnlyWithBothActorsStates()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(DoubleAction), Pairs);
        var store = ResBinData.Instance;
        Assert.True(ActionRules.Usable(store.GetDAActionData(7, 100001, 100002)));
        Assert.False(ActionRules.Usable(store.GetDAActionData(7, 100002, 100001)));
        // Id 8 has no row, so the entry handed over is an invalid one, which Usable must answer
        // with false.
        Assert.False(ActionRules.Usable(store.GetDAActionData(8, 100001, 100002)));
        Assert.True(store.GetDAActionData(8, 1, 2).Invalid());
    }

    public static TheoryData<uint, string, string> ModuleCases => new()
    {
        { 3, "Run", "m_run" },
        { 3, "Idle", "m_idle" },
        // an owner state without a row: the module's first row
        { 3, "Jump", "m_run" },
        // a module without rows plays a state with an empty name
        { 4, "Run", "" },
    };

    [Theory]
    [MemberData(nameof(ModuleCases))]
    public void ABodyModulePlaysTheStateOfItsOwnersStateElseItsFirst(uint module, string owner, string state)
    {
        using var kit = new TableKit();
        // Run occurs twice for module 3 and the earlier m_run wins. Jump exists only under module
        // 5, so asking module 3 for it must give module 3's first row and not that one.
        kit.LoadRows(typeof(BodyModuleAction),
            "ModuleID=3 MasterAction=Run ModuleAction=m_run", "ModuleID=5 MasterAction=Jump ModuleAction=other",
            "ModuleID=3 MasterAction=Idle ModuleAction=m_idle", "ModuleID=3 MasterAction=Run ModuleAction=m_run2");
        var store = ResBinData.Instance;
        Assert.Equal(state, ActionRules.ModuleStateFor(module, owner, store));
        Assert.Equal(module == 3 ? "m_run" : "", store.GetModuleFirstActionByID(module));
    }

    [Fact]
    public void AModuleObjectHangsWithThreeValuesOrNone()
    {
        using var kit = new TableKit();
        // DirectionRotation has two values where Triple needs three, so it gives null instead of a
        // partly filled vector.
        kit.LoadRows(typeof(BodyModuleOffset), "ModuleID=1 ResID=40 PointID=3 OffsetLocation=[1,-2,3] DirectionRotation=[90,0]");
        var row = ResBinData.Instance.GetBodyModuleOffsetByID(1);
        Assert.Equal((40u, 3u), (row.ResID, row.PointID));
        Assert.Equal(new System.Numerics.Vector3(1, -2, 3), ActionRules.Triple(row.OffsetLocation));
        Assert.Null(ActionRules.Triple(row.DirectionRotation));
        Assert.True(ResBinData.Instance.GetBodyModuleOffsetByID(2).Invalid());
    }

    public static TheoryData<uint, uint, uint, bool> RolePlayCases => new()
    {
        { 1, 1, 3001, true },
        { 2, 1, 0, false },
        { 3, 2, 3001, false },
    };

    [Theory]
    [MemberData(nameof(RolePlayCases))]
    public void AnInteractionCastsASkillOnlyOfTypeOneWithASkill(uint id, uint type, uint param, bool casts)
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(RolePlay), $"ID={id} Type={type} Param={param}");
        Assert.Equal(casts, ActionRules.CastsSkill(ActionRules.RolePlayOf(id, ResBinData.Instance)));
        Assert.Empty(Warnings(kit));
        // A missing row casts nothing and logs one warning with its id; the check before this
        // shows that a found row logs none.
        Assert.False(ActionRules.CastsSkill(ActionRules.RolePlayOf(99, ResBinData.Instance)));
        Assert.Equal(new[] { "---------获取RolePlay表数据为空，ID为:99" }, Warnings(kit));
    }

    public static TheoryData<bool, bool, bool> SplitCases => new()
    {
        // navigation, hero, open
        { false, true, true },
        { false, false, true },
        { true, true, false },
        { true, false, true },
    };

    [Theory]
    [MemberData(nameof(SplitCases))]
    public void TheBodySplitIsOnWhereTheRowOpensItExceptInTheHerosNavigation(bool navigation, bool hero, bool open)
    {
        using var kit = new TableKit();
        // Weight, the speeds, the coefficient and the change time are stored in hundredths: 75
        // becomes 0.75, 1000 becomes 10 and 30 becomes 0.3. Layer is taken as it is.
        kit.LoadRows(typeof(UpperLower), "ProfessionID=2 Open=1 Layer=3 MoveSpeedCoe=80 Weight=75 WeightOpenSpeed=1000 WeightCloseSpeed=400 XAxisName=mx YAxisName=my AxisChangeTime=30",
            "ProfessionID=3 Open=2 Layer=1");
        var store = ResBinData.Instance;
        var split = ActionRules.UpperLowerFor(2, navigation, hero, store);
        // Only the open flag depends on the navigation and hero arguments; the other settings come
        // from the row even when the split is closed.
        Assert.Equal(new UpperLowerSettings(open, 3, 0.75f, 10f, 4f, 0.8f, 0.3f, "mx", "my"), split);
        // only 1 opens it
        Assert.False(ActionRules.UpperLowerFor(3, navigation, hero, store).Open);
        // Profession 4 has no row, so the defaults come back in all four cases, closed even
        // outside navigation.
        Assert.Equal(UpperLowerSettings.Default, ActionRules.UpperLowerFor(4, navigation, hero, store));
    }

    [Fact]
    public void WithoutARowTheSplitTakesItsDefaults()
        => Assert.Equal(new UpperLowerSettings(false, 2, 0.5f, 9f, 5f, 0.6f, 0.2f, "xAxis", "yAxis"), UpperLowerSettings.Default);
}
