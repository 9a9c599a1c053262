using System.Numerics;
using NS_DataCenter;

namespace dataconfig;

/// <summary>The upper- and lower-body split in force while moving.</summary>
public readonly record struct UpperLowerSettings(
    bool Open,
    int Layer,
    float Weight,
    float WeightOpenSpeed,
    float WeightCloseSpeed,
    float MoveSpeedCoe,
    float AxisChangeTime,
    string XAxisName,
    string YAxisName)
{
    /// <summary>The axis values change by this much per step.</summary>
    public const float AxisStep = 0.02f;

    /// <summary>Without a row: off, layer 2, weight 0.5, raising 9, lowering 5, speed factor 0.6, axis time 0.2.</summary>
    public static readonly UpperLowerSettings Default = new(false, 2, 0.5f, 9f, 5f, 0.6f, 0.2f, "xAxis", "yAxis");
}

/// <summary>How the action rows are read: double action entries, furniture interactions, body modules and the body split.</summary>
public static class ActionRules
{
    public const string RolePlayMissing = "---------获取RolePlay表数据为空，ID为:";

    /// <summary>A double action entry can be used only when each of its state lists names both actors.</summary>
    public static bool Usable(DoubleAction.InternalType_ActionData entry)
        => entry.Animator.Count >= 2 && entry.RunMotion.Count >= 2 && entry.StandMotion.Count >= 2;

    /// <summary>The furniture interaction row of an id; a missing one is warned about.</summary>
    public static RolePlay RolePlayOf(uint id, IResBinData store)
    {
        var row = store.GetRolePlayCfgByID(id);
        if (row.Invalid()) Engine.Debug.LogWarning(RolePlayMissing + id);
        return row;
    }

    /// <summary>Whether an interaction casts a skill: type 1 with a skill id.</summary>
    public static bool CastsSkill(RolePlay row) => !row.Invalid() && row.Type == 1 && row.Param != 0;

    /// <summary>
    /// The state a body module plays with its owner's state: that of the module's first row for the state, else
    /// that of its first row; "" for a module without rows.
    /// </summary>
    public static string ModuleStateFor(uint moduleId, string ownerState, IResBinData store)
    {
        var state = store.GetModuleActionByTwoKey(moduleId, ownerState);
        return state.Length > 0 ? state : store.GetModuleFirstActionByID(moduleId);
    }

    /// <summary>Three values as a vector (offset in the table's units, or rotation in degrees); null with fewer.</summary>
    public static Vector3? Triple(Int32Array values) => values.Count >= 3 ? new Vector3(values[0], values[1], values[2]) : null;

    /// <summary>
    /// The split of a profession for the move control, or for the navigation movement component, which keeps it off
    /// for the hero.
    /// </summary>
    public static UpperLowerSettings UpperLowerFor(uint professionId, bool forNavigation, bool isHero, IResBinData store)
    {
        var row = store.GetUpperLowerConfigByID(professionId);
        if (row.Invalid()) return UpperLowerSettings.Default;
        bool open = row.Open == 1 && !(forNavigation && isHero);
        return new UpperLowerSettings(open, (int)row.Layer, row.Weight / 100f, row.WeightOpenSpeed / 100f,
            row.WeightCloseSpeed / 100f, row.MoveSpeedCoe / 100f, row.AxisChangeTime / 100f, row.XAxisName, row.YAxisName);
    }
}
