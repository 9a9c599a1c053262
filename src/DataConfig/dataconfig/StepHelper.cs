using dataconfig;
using NS_DataCenter;

namespace NS_SkillSys;

/// <summary>Reads the per-level step curves (<see cref="StepConfig"/>) and keeps their rows by id.</summary>
public sealed class StepHelper
{
    static StepHelper? s_instance;
    public static StepHelper Instance => s_instance ??= new StepHelper();

    /// <summary>Rows by step id; one read from a table released or parsed again since is read afresh.</summary>
    internal readonly Dictionary<uint, StepConfig> m_dict = new(RowRoom);
    // a hero's skills read a few curves: room for them with the helper, made with the level
    const int RowRoom = 8;

    /// <summary>The row of a step id; id 0 is the empty row.</summary>
    public StepConfig GetStepConfig(uint id)
    {
        if (id == 0) return StepConfig.DummyObj;
        if (m_dict.TryGetValue(id, out var kept) && ResBinData.StillLoaded(kept.m_dataPtr)) return kept;
        var row = ResBinData.Instance.GetStepConfigByID(id);
        if (row.Invalid()) m_dict.Remove(id);
        else m_dict[id] = row;
        return row;
    }

    /// <summary>
    /// The curve's value at a level: ten times each full block's increment plus the rest of the level times the
    /// increment of the block it falls in. A level whose block lies past the curve answers 0, a level closing the
    /// last block (its block is the next one) included.
    /// </summary>
    public int GetStepVal(uint id, int level)
    {
        if (level < 0) return 0;
        var row = GetStepConfig(id);
        if (row.Invalid()) return 0;
        var steps = row.paramList;
        int count = steps.Count;
        int blocks = level / 10, rest = level % 10;
        if (blocks >= count) return 0;
        int value = 0;
        for (int i = 0; i < blocks; i++) value += steps[i].nStep * 10;
        value += rest * steps[blocks].nStep;
        return value;
    }
}
