using dataconfig;
using NS_DataCenter;

namespace NS_Battle;

/// <summary>
/// Whether a new action priority may replace the running one, from the priority matrix
/// (<see cref="StateRelationConfig"/>): row o, entry n, 0 forbids. A missing row or entry allows.
/// </summary>
public static class PriorityRule
{
    /// <summary>Running priority to (new priority to rule value).</summary>
    static readonly Dictionary<uint, Dictionary<uint, uint>> m_dictRule = new();
    static Dictionary<uint, uint>? m_dictValue;
    static bool ms_bInit;
    // the rows the matrix was built from: when the store reads the table again the matrix follows
    static StateRelationConfigArray? s_source;

    public static bool IsCheckPass(uint nOld, uint nNew)
    {
        LoadConfig();
        if (!m_dictRule.TryGetValue(nOld, out m_dictValue)) return true;
        return !m_dictValue.TryGetValue(nNew, out var rule) || rule != 0;
    }

    /// <summary>Builds the matrix on first use, and again after the table was loaded anew.</summary>
    public static void LoadConfig()
    {
        var rows = ResBinData.Instance.GetStateRelation();
        if (ms_bInit && ReferenceEquals(rows, s_source)) return;
        InitDict(rows);
        s_source = rows;
        ms_bInit = true;
    }

    /// <summary>Row <c>nID</c> maps k to the k-th <c>nParam</c>; a later row of the same id replaces an earlier one.</summary>
    public static void InitDict(StateRelationConfigArray? rows)
    {
        m_dictRule.Clear();
        m_dictValue = null;
        if (rows == null) return;
        foreach (var row in rows.items)
        {
            var values = new Dictionary<uint, uint>();
            var list = row.paramList;
            for (int k = 0; k < list.Count; k++) values[(uint)k] = list[k].nParam;
            m_dictRule[row.nID] = values;
        }
    }
}
