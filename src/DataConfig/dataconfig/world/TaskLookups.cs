using dataconfig;

namespace NS_DataCenter;

/// <summary>The typed lookups of the task tables; every other table of tasks is the scripts' to read.</summary>
public partial interface IResBinData
{
    taskInfo GetTaskInfoByID(uint ID);
    taskInfoArray GettaskInfoArray();
    TaskNpcArray GetTaskNpcArray();
}

public sealed partial class ResBinData
{
    const string taskinfo = "dataconfig_taskinfo";

    /// <summary>The task of an id; the empty view when no row holds it.</summary>
    public taskInfo GetTaskInfoByID(uint ID) => GetData(taskinfo, "ID", ID, taskInfo.Ctor);

    /// <summary>Every task, in table order; a new array each call, empty when the table has no rows.</summary>
    public taskInfoArray GettaskInfoArray() => new(GetConfigArray(taskinfo, taskInfo.Creator));

    /// <summary>Every NPC that tasks place, in table order; a new array each call.</summary>
    public TaskNpcArray GetTaskNpcArray() => new(GetConfigArray("dataconfig_tasknpc", TaskNpc.Creator));
}
