/*
 * Checks how the store finds one task by id and hands out the whole task and task NPC tables, then
 * pins the task action codes that the rows hold as plain numbers. The lookup tests create a
 * TableKit, load rows as text and ask the shared ResBinData instance, which reads what is loaded
 * at that moment. Only the test of the action names needs no table.
 */
using dataconfig;
using Game.Tests.BasicSystem.config;
using NS_DataCenter;
using Xunit;
using Zorv;

namespace Game.Tests.dataconfig.world;

/// <summary>The store's three task lookups, and the code sets that the task and robot tables' columns hold.</summary>
public class TaskLookupsTests
{
    static ResBinData Store => ResBinData.Instance;

    /// <summary>
    /// With two rows of ID 5 the earlier one wins, so the title is the first row's and not "later".
    /// An id without a row gives a view whose Invalid() is true, and that miss is not logged as an
    /// error.
    /// </summary>
    [Fact]
    public void ATaskIsFoundByItsIdAndAMissingOneIsTheEmptyView()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(taskInfo), "ID=5 Title=先", "ID=6 Title=second", "ID=5 Title=later");
        var task = Store.GetTaskInfoByID(5);
        Assert.False(task.Invalid());
        Assert.Equal("先", task.Title);
        Assert.Equal("second", Store.GetTaskInfoByID(6).Title);
        Assert.True(Store.GetTaskInfoByID(7).Invalid());
        Assert.Empty(kit.Engine.Log.Errors);
    }

    /// <summary>
    /// The ids 3, 1, 2 are out of order on purpose: sorting the result would fail. Two calls must
    /// also give separate lists.
    /// </summary>
    [Fact]
    public void WholeTablesComeInTableOrderAsNewArrays()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(taskInfo), "ID=3", "ID=1", "ID=2");
        kit.LoadRows(typeof(TaskNpc), "TaskID=9 NPCID=900001 NPCLocation=[-100,0,250]", "TaskID=8 NPCID=900002");
        var tasks = Store.GettaskInfoArray();
        Assert.Equal(new uint[] { 3, 1, 2 }, tasks.items.Select(t => t.ID));
        Assert.NotSame(tasks.items, Store.GettaskInfoArray().items);
        var npcs = Store.GetTaskNpcArray();
        Assert.Equal(new uint[] { 900001, 900002 }, npcs.items.Select(n => n.NPCID));
        Assert.Equal(new[] { -100, 0, 250 }, (List<int>)npcs.items[0].NPCLocation);
    }

    // a table with no rows, or none at all, gives an empty list rather than none
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EmptyOrMissingTablesGiveEmptyArrays(bool loaded)
    {
        // The loaded case has tables with a header and no rows; the other loads nothing at all.
        // Callers can loop over items in both without a null check.
        using var kit = new TableKit();
        if (loaded)
        {
            kit.Load("dataconfig_taskinfo", ViewKit.Source(typeof(taskInfo)));
            kit.Load("dataconfig_tasknpc", ViewKit.Source(typeof(TaskNpc)));
        }
        Assert.Empty(Store.GettaskInfoArray().items);
        Assert.Empty(Store.GetTaskNpcArray().items);
    }

    /// <summary>
    /// The language picks the table by a suffix such as "__en" and takes effect at the next call.
    /// Switching back to cn at the end shows that the English row has not stuck.
    /// </summary>
    [Fact]
    public void LookupsReadTheCurrentLanguagesTables()
    {
        using var kit = new TableKit();
        kit.LoadRows(typeof(taskInfo), "ID=1 Title=中文");
        kit.Load("dataconfig_taskinfo__en", ViewKit.Source(typeof(taskInfo), "ID=1 Title=english", "ID=2 Title=more"));
        kit.Load("dataconfig_tasknpc__en", ViewKit.Source(typeof(TaskNpc), "TaskID=1 NPCID=900003"));
        kit.Host.CurrLang = EnumLang.en;
        Assert.Equal("english", Store.GetTaskInfoByID(1).Title);
        Assert.Equal(2, Store.GettaskInfoArray().items.Count);
        Assert.Equal(900003u, Assert.Single(Store.GetTaskNpcArray().items).NPCID);
        kit.Host.CurrLang = EnumLang.cn;
        Assert.Equal("中文", Store.GetTaskInfoByID(1).Title);
    }

    // a completion condition's parameter is signed, the two after it are not
    [Fact]
    public void ConditionParametersKeepTheirSigns()
    {
        // 4294967295 and 4294967294 would read as -1 and -2 if signed, while -5 must stay
        // negative. Two lists stand among the fixed columns, [-1] and [-2,-3]; TargetPositions has
        // to find the second.
        using var kit = new TableKit();
        kit.LoadRows(typeof(taskInfo), "ID=1 CompleteLimit=[{1,1,-5,4294967295,4294967294,3,[-1],0,[-2,-3],\"杀\",\"完\"}]");
        var limit = Store.GetTaskInfoByID(1).CompleteLimit[0];
        Assert.Equal((-5, 4294967295u, 4294967294u), (limit.Param, limit.Param2, limit.Param3));
        Assert.Equal(cs.EnmTaskActionType.ENM_TASK_ACTION_TYPE_KILL_MONSTER, (cs.EnmTaskActionType)limit.ActionType);
        Assert.Equal(new[] { -2, -3 }, (List<int>)limit.TargetPositions);
        Assert.Equal("完", limit.FinishDes);
    }

    // the task action names carry one of three prefixes by range, and some numbers have no name
    [Fact]
    public void TaskActionNamesFollowTheirRanges()
    {
        // Count and highest number pin the set as a whole. With 163 names up to 185, at least 22
        // of the numbers 1 to 185 have no name, so the list of missing numbers below is a
        // selection.
        var values = Enum.GetValues<cs.EnmTaskActionType>();
        Assert.Equal(163, values.Length);
        Assert.Equal(185, (int)values.Max());
        foreach (var v in values)
        {
            int n = (int)v;
            // The order of the tests matters: the first takes out the ranges up to 40, 44 to 51
            // and 106 to 137, so "n <= 105" is left with 41 to 43 and 52 to 105, and the rest
            // starts at 138.
            var prefix = n <= 40 || (n >= 44 && n <= 51) || (n >= 106 && n <= 137) ? "ENM_TASK_ACTION_TYPE_"
                : n <= 105 ? "ENM_TASK_ACTION_" : "ENUM_TASK_ACTION_TYPE_";
            Assert.StartsWith(prefix, v.ToString());
        }
        foreach (int missing in new[] { 55, 56, 75, 116, 121, 123, 129, 132, 135, 138, 177, 181, 183 })
            Assert.False(Enum.IsDefined((cs.EnmTaskActionType)missing), missing.ToString());
        // Two names that differ only in "TYPE_" stand for different numbers, 85 and 50, so neither
        // can replace the other.
        Assert.Equal("ENM_TASK_ACTION_BEAST_LEARN_SKILL", ((cs.EnmTaskActionType)85).ToString());
        Assert.Equal("ENM_TASK_ACTION_TYPE_BEAST_LEARN_SKILL", ((cs.EnmTaskActionType)50).ToString());
    }
}
