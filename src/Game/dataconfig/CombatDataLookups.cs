using dataconfig;

namespace NS_DataCenter;

/// <summary>The typed lookups of the monster, attribute, profession, bullet and constant tables.</summary>
public partial interface IResBinData
{
    GlobalConfig GetGlobalConfig(uint id);
    GeneralConfig GetCommConfigByID(int ID);
    MonsterProperty GetMonsterAttrByID(int ID);
    GuardData GetGuardDataByID(uint ID);
    MonsterFightAttr GetMonsterFightAttrByID(uint ID, uint level);
    RoleBaseAttr GetRoleBaseAttrByLevel(uint level, uint weaponType);
    PreLoadMonster GetMonsterPreloadConfig(uint uiLevelID);
    Dictionary<int, int> GetMonsterPreloadInfo(uint uiLevelID);
    BulletMove GetBulletMoveByID(uint ID);
    ProfessionState GetProfessionStateByTowKey(uint weaponType, uint modeID);
    ExtraEffectConf GetExtraEffectConf(uint ID);
    MonsterSpecialType GetMonsterSpecialTypeByID(uint id);
    counter GetCounterConfigByID(uint id);
    BulletConfig GetBulletConfigByID(uint id);
}

public sealed partial class ResBinData
{
    // signed ids name unsigned key columns with the same 32 bits
    public GeneralConfig GetCommConfigByID(int ID) => GetData("dataconfig_generalconfig", ResBinData.id, ID, GeneralConfig.Ctor);

    public MonsterProperty GetMonsterAttrByID(int ID) => GetData("dataconfig_monsterproperty", ResBinData.id, ID, MonsterProperty.Ctor);

    public GuardData GetGuardDataByID(uint ID) => GetData("dataconfig_guarddata", ResBinData.id, ID, GuardData.Ctor);

    /// <summary>
    /// The fighting attributes of an id for a level: the first row in table order whose <c>level</c> is at least the
    /// level asked for, else the id's last row (levels above the table take its top row); invalid when the id has none.
    /// </summary>
    public MonsterFightAttr GetMonsterFightAttrByID(uint ID, uint level)
        => FirstData("dataconfig_monsterfightattr", "ID", ID, MonsterFightAttr.Ctor, static (row, lv) => row.level >= lv, level, NoMatch.LastRow);

    /// <summary>The row of a level and weapon type: the first row of the level whose <c>Weapon</c> is the weapon type.</summary>
    public RoleBaseAttr GetRoleBaseAttrByLevel(uint level, uint weaponType)
    {
        foreach (var row in GetDatas("dataconfig_rolebaseattr", "level", level, RoleBaseAttr.Creator))
            if (row.Weapon == weaponType) return row;
        return RoleBaseAttr.DummyObj;
    }

    public PreLoadMonster GetMonsterPreloadConfig(uint uiLevelID)
        => GetData("dataconfig_preloadmonster", "levelID", uiLevelID, PreLoadMonster.Ctor);

    /// <summary>Monster id to preload count of a level; the first entry of a monster wins. Empty without a row.</summary>
    public Dictionary<int, int> GetMonsterPreloadInfo(uint uiLevelID)
    {
        var result = new Dictionary<int, int>();
        var row = GetMonsterPreloadConfig(uiLevelID);
        if (row.Invalid()) return result;
        var list = row.MonsterList;
        for (int i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            result.TryAdd((int)entry.monsterID, (int)entry.count);
        }
        return result;
    }

    public BulletMove GetBulletMoveByID(uint ID) => GetData("dataconfig_bulletmove", "BulletID", ID, BulletMove.Ctor);

    /// <summary>The row of a weapon type and model: the first row of the weapon type whose <c>modeID</c> is the model.</summary>
    public ProfessionState GetProfessionStateByTowKey(uint weaponType, uint modeID)
    {
        foreach (var row in GetDatas("dataconfig_professionstate", ResBinData.id, weaponType, ProfessionState.Creator))
            if (row.modeID == modeID) return row;
        return ProfessionState.DummyObj;
    }

    public ExtraEffectConf GetExtraEffectConf(uint ID) => GetData("dataconfig_extraeffectconf", "ID", ID, ExtraEffectConf.Ctor);

    public MonsterSpecialType GetMonsterSpecialTypeByID(uint id)
        => GetData("dataconfig_monsterspecialtype", ResBinData.id, id, MonsterSpecialType.Ctor);

    public counter GetCounterConfigByID(uint id) => GetData("dataconfig_counter", "weapontype", id, counter.Ctor);

    public BulletConfig GetBulletConfigByID(uint id) => GetData("dataconfig_bulletconfig", ResBinData.id, id, BulletConfig.Ctor);
}
