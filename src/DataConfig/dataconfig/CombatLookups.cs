using dataconfig;

namespace NS_DataCenter;

/// <summary>The typed lookups of the skill and buff tables.</summary>
public partial interface IResBinData
{
    SkillConfig GetSkillXlsData(uint skillID);
    SkillConfigArray GetSkillConfigArray();
    SkillConfigExtend GetSkillConfigExtendByID(uint id);
    SkillPerfConfig GetSkillPerfInfo(uint perfID);
    SkillPerfKeyAttr GetSkillPerfKeyAttrBinData(uint id);
    PassiveSkillConfig GetPassiveSkillConfig(uint ID);
    StepConfig GetStepConfigByID(uint ID);
    StateRelationConfigArray GetStateRelation();
    List<SkillUpgrade> GetSkillupGradeInfos(uint skillID);
    OccupModule GetOccupModuleByID(uint id);
    int GetOccupModuleIntById(uint id, int weaponType);
    string GetOccupModuleStringById(uint id, int weaponType);
    AngerConfig GetAngerEffect(uint ID);
    uint GetAngerAdd(uint weaponType, int order);
    BuffConfig GetBuffBinData(uint buffID);
    BuffTriggerCfg GetBuffTriggerConfigByTwoKey(uint ID, uint level);
    IDSet GetIDSetByID(uint ID);
}

public sealed partial class ResBinData : IResBinData
{
    /// <summary>
    /// Skill rows by id. A row is answered from here only while its table is still the one it was read from (a
    /// reload or release drops it); a miss is not kept, so a table that loads later is found.
    /// </summary>
    internal readonly Dictionary<uint, SkillConfig> skillDic = new();

    StateRelationConfigArray? m_listStateRelation;

    internal const string SkillPerfTable = "dataconfig_skillperfconfig", SkillPerfKey = "nID";
    internal const string BuffTable = "dataconfig_buffconfig", BuffKey = "nBuffID";
    internal const string OccupModuleTable = "dataconfig_occupmodule";

    /// <summary>
    /// Builds, with the level, the key indexes a fight's first hit, buff and weapon look-up would otherwise build:
    /// the skill performances, the buffs and the class models.
    /// </summary>
    public static void PrepareFightLookups()
    {
        GDataModule.PrepareIndex(SkillPerfTable, SkillPerfKey);
        GDataModule.PrepareIndex(BuffTable, BuffKey);
        GDataModule.PrepareIndex(OccupModuleTable, ResBinData.id);
    }

    /// <summary>True while a row handle handed out earlier still denotes a row of a loaded table.</summary>
    internal static bool StillLoaded(IntPtr row) => GDataModule.IsLive(row);

    public SkillConfig GetSkillXlsData(uint skillID)
    {
        if (skillDic.TryGetValue(skillID, out var kept) && StillLoaded(kept.m_dataPtr)) return kept;
        var cfg = GetData("dataconfig_skillconfig", "nSkillID", skillID, SkillConfig.Ctor);
        if (cfg.Invalid()) skillDic.Remove(skillID);
        else skillDic[skillID] = cfg;
        return cfg;
    }

    public SkillConfigArray GetSkillConfigArray() => new(GetConfigArray("dataconfig_skillconfig", SkillConfig.Creator));

    public SkillConfigExtend GetSkillConfigExtendByID(uint id)
        => GetData("dataconfig_skillconfigextend", "SkillExtendID", id, SkillConfigExtend.Ctor);

    public SkillPerfConfig GetSkillPerfInfo(uint perfID) => GetData(SkillPerfTable, SkillPerfKey, perfID, SkillPerfConfig.Ctor);

    public SkillPerfKeyAttr GetSkillPerfKeyAttrBinData(uint id) => GetData("dataconfig_skillperfkeyattr", "ID", id, SkillPerfKeyAttr.Ctor);

    public PassiveSkillConfig GetPassiveSkillConfig(uint ID)
        => GetData("dataconfig_passiveskillconfig", "nPassiveSkillID", ID, PassiveSkillConfig.Ctor);

    public StepConfig GetStepConfigByID(uint ID) => GetData("dataconfig_stepconfig", "ID", ID, StepConfig.Ctor);

    const string StateRelationTable = "dataconfig_staterelationconfig";

    /// <summary>Every priority row, read once and kept while the table stays loaded; an empty read is kept only while
    /// the table has no rows, so that a table loaded later is read then (every action change asks).</summary>
    public StateRelationConfigArray GetStateRelation()
    {
        var kept = m_listStateRelation;
        if (kept != null && (kept.items.Count > 0 ? StillLoaded(kept.items[0].m_dataPtr) : GDataModule.GetEntryCount(StateRelationTable) == 0)) return kept;
        var rows = new StateRelationConfigArray(GetConfigArray(StateRelationTable, StateRelationConfig.Creator));
        m_listStateRelation = rows;
        return rows;
    }

    public List<SkillUpgrade> GetSkillupGradeInfos(uint skillID) => GetDatas("dataconfig_skillupgrade", "nSkillID", skillID, SkillUpgrade.Creator);

    public OccupModule GetOccupModuleByID(uint id) => GetData(OccupModuleTable, ResBinData.id, id, OccupModule.Ctor);

    /// <summary>The module's integer for a weapon type; element 1 stands in for a missing or zero one.</summary>
    public int GetOccupModuleIntById(uint id, int weaponType)
    {
        var row = GetOccupModuleByID(id);
        if (row.Invalid()) return 0;
        var list = row.paramList;
        if (weaponType >= 0 && weaponType < list.Count)
        {
            int v = list[weaponType].intValue;
            if (v != 0) return v;
        }
        return list[1].intValue;
    }

    /// <summary>The module's text for a weapon type; element 1 stands in for a missing or empty one.</summary>
    public string GetOccupModuleStringById(uint id, int weaponType)
    {
        var row = GetOccupModuleByID(id);
        if (row.Invalid()) return "";
        var list = row.paramList;
        if (weaponType >= 0 && weaponType < list.Count)
        {
            var s = list[weaponType].stringValue;
            if (s.Length != 0) return s;
        }
        return list[1].stringValue;
    }

    public AngerConfig GetAngerEffect(uint ID) => GetData("dataconfig_angerconfig", "WeaponType", ID, AngerConfig.Ctor);

    /// <summary>The anger a skill of order 1, 2 or 3 adds; 0 for any other order or a missing row.</summary>
    public uint GetAngerAdd(uint weaponType, int order)
    {
        var row = GetData("dataconfig_angeradd", "WeaponType", weaponType, AngerAdd.Ctor);
        if (row.Invalid()) return 0;
        return order switch
        {
            1 => row.SkillOneAddValue,
            2 => row.SkillTwoAddValue,
            3 => row.SkillThreeAddValue,
            _ => 0,
        };
    }

    public BuffConfig GetBuffBinData(uint buffID) => GetData(BuffTable, BuffKey, buffID, BuffConfig.Ctor);

    /// <summary>
    /// The trigger row of an id at a level: the first row of the id with that <c>lv</c>; a level without rows
    /// falls back to level 1, so a trigger configured only for level 1 serves every level.
    /// </summary>
    public BuffTriggerCfg GetBuffTriggerConfigByTwoKey(uint ID, uint level)
    {
        var rows = GetDatas("dataconfig_bufftriggercfg", "ID", ID, BuffTriggerCfg.Creator);
        if (rows.Count == 0) return BuffTriggerCfg.DummyObj;
        foreach (var row in rows)
            if (row.lv == level) return row;
        if (level != 1)
        {
            foreach (var row in rows)
                if (row.lv == 1) return row;
        }
        return BuffTriggerCfg.DummyObj;
    }

    public IDSet GetIDSetByID(uint ID) => GetData("dataconfig_idset", ResBinData.id, ID, IDSet.Ctor);
}
