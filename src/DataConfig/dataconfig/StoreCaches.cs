using dataconfig;

namespace NS_DataCenter;

/// <summary>The whole-table lookups of the buff, monster and profession tables, and the store's cache control.</summary>
public partial interface IResBinData
{
    BuffConfigArray GetBuffBinDatas();
    MonsterPropertyArray GetMonsterAttrs();
    ProfessionStateArray GetProfessionStateList();
}

public sealed partial class ResBinData
{
    // whole tables asked for per hit or per actor, kept like the others while their table stays loaded
    (string table, BuffConfigArray rows)? m_buffConfigArray;
    (string table, MonsterPropertyArray rows)? m_listMonsterAttr;
    (string table, ProfessionStateArray rows)? m_ProfessionStateList;

    public BuffConfigArray GetBuffBinDatas()
        => KeptTable(ref m_buffConfigArray, "dataconfig_buffconfig", BuffConfig.Creator, l => new BuffConfigArray(l), a => a.items, r => r.m_dataPtr);

    public MonsterPropertyArray GetMonsterAttrs()
        => KeptTable(ref m_listMonsterAttr, "dataconfig_monsterproperty", MonsterProperty.Creator, l => new MonsterPropertyArray(l), a => a.items, r => r.m_dataPtr);

    public ProfessionStateArray GetProfessionStateList()
        => KeptTable(ref m_ProfessionStateList, "dataconfig_professionstate", ProfessionState.Creator, l => new ProfessionStateArray(l), a => a.items, r => r.m_dataPtr);

    /// <summary>Every text row; a new array on each call.</summary>
    public LocalChineseArray GetLocaleChineseArray() => new(GetConfigArray("dataconfig_localchinese", LocalChinese.Creator));

    /// <summary>Forgets the kept effect rows.</summary>
    public void ClearCacheData() => m_effectCfgDic.Clear();

    // A whole table read once and kept while it stays loaded under the current language's name; an empty read is
    // not kept, so a table that loads later is found.
    TArray KeptTable<TRow, TArray>(ref (string table, TArray rows)? kept, string configName, Func<IntPtr, TRow> creator,
        Func<List<TRow>, TArray> wrap, Func<TArray, List<TRow>> items, Func<TRow, IntPtr> handle) where TRow : struct
    {
        var table = GetMultiConfigName(configName);
        if (kept is { } k && k.table == table && StillLoaded(handle(items(k.rows)[0]))) return k.rows;
        var rows = wrap(GetConfigArray(configName, creator));
        kept = items(rows).Count > 0 ? (table, rows) : null;
        return rows;
    }

    /// <summary>Drops every row, table and name the lookups keep, so nothing of an old load or language survives.</summary>
    void ClearLookupCaches()
    {
        skillDic.Clear();
        m_effectCfgDic.Clear();
        m_listStateRelation = null;
        m_effectCfgArray = null;
        m_modifyColorArray = null;
        m_animatorConfigArray = null;
        m_animatorControllerDic = null;
        m_LevelDataList = null;
        m_listNpcInfo = null;
        m_diffPreLoad = null;
        m_buffConfigArray = null;
        m_listMonsterAttr = null;
        m_ProfessionStateList = null;
        m_moduleConfigArray = null;
        m_fightRows.Clear();
        Array.Clear(m_fightSlots);
    }
}
